using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.liveops.dragonbook;

/// <summary>One dragon breed: a merge chain of dragons, keyed by the chain key its eggs and dragons share.</summary>
public sealed record DragonBreed(string id, string type, RarityID rarity, string shortNameKey, int sortOrder);

/// <summary>A breed's head image, for the head-icon chooser and the camp header; <c>isSeen</c> 1 open, -1 locked.</summary>
public sealed record DragonHead(string id, string img, int sort, int isSeen, bool isHidden)
{
    public int isSeen { get; set; } = isSeen;
}

/// <summary>
/// The breed table of the game, read once from the breeds sheet ("DataBreeds"), with the rarity of each breed
/// by its id kept aside so that the event scoring finds it without a search.
/// </summary>
public static class GameData
{
    private sealed class State
    {
        public DragonBreed[] Breeds = [];
        public Dictionary<string, RarityID> RarityById = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>Every breed, in sheet row order.</summary>
    public static DragonBreed[] breeds
    {
        get => S.Breeds;
        set
        {
            State s = S;
            s.Breeds = value ?? [];
            s.RarityById = new Dictionary<string, RarityID>(s.Breeds.Length, StringComparer.Ordinal);
            foreach (DragonBreed breed in s.Breeds)
            {
                // The first row of an id is its breed, as a search in row order would find.
                s.RarityById.TryAdd(breed.id, breed.rarity);
            }
            // The board asks which eggs the book can merge by these ids.
            Orrowin.objects.DrawnObject.DragonBookBreedIds.Clear();
            Orrowin.objects.DrawnObject.DragonBookBreedIds.UnionWith(s.RarityById.Keys);
        }
    }

    /// <summary>Whether <paramref name="breedId"/> is the id of a breed of the table.</summary>
    public static bool IsBreed(string breedId) => S.RarityById.ContainsKey(breedId);

    /// <summary>The breed of <paramref name="breedId"/>, none for an id of no breed.</summary>
    public static DragonBreed? Find(string breedId)
    {
        foreach (DragonBreed breed in S.Breeds)
        {
            if (breed.id == breedId)
            {
                return breed;
            }
        }
        return null;
    }

    /// <summary>Whether a breed with the chain key <paramref name="breedId"/> has the rarity <paramref name="rarity"/>.</summary>
    public static bool HasBreedOfRarity(string breedId, RarityID rarity) =>
        S.RarityById.TryGetValue(breedId, out RarityID found) && found == rarity;
}

/// <summary>A breeds sheet row the game cannot take: the table is left unset.</summary>
public sealed class BreedSheetException(string message) : Exception(message);

/// <summary>Reads the breeds sheet, with the breeds' head images.</summary>
public static class DragonBreedLoader
{
    public const string k_defaultChainId = "Chain/Dragon_Verdant";
    public const string k_openHeadImage = "Grass";

    private sealed class State
    {
        public readonly List<DragonHead> Heads = new();
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The heads of the loaded sheet: open heads first, then by sort, then by id (ordinal).</summary>
    public static List<DragonHead> HeadList => S.Heads;

    /// <summary>
    /// The breeds of the loaded sheet, in row order; the heads are appended to <see cref="HeadList"/>, which is
    /// sorted after the last row. A row whose type or rarity names no value, or with a sort and no image, fails the read.
    /// </summary>
    public static DragonBreed[] Load()
    {
        if (ExcelTextDatabase.GetExcel(ExcelTextDatabase.kBreeds)?.Rows is not { } rows)
        {
            EngineLog.Warning("[DragonBook] the breeds sheet is not loaded; no breeds");
            return [];
        }
        return Load(rows);
    }

    public static DragonBreed[] Load(IEnumerable<ExcelRow> rows)
    {
        var list = new List<DragonBreed>();
        List<DragonHead> heads = HeadList;
        foreach (ExcelRow row in rows)
        {
            string id = row["Breed Chain ID"]?.cellData ?? "";
            string typeText = row["Type"]?.cellData ?? "";
            string rarityText = row["Rarity"]?.cellData ?? "";
            if (!IsValueName<MonsterTypeID>(typeText))
            {
                throw new BreedSheetException("breed " + id + ": the type \"" + typeText + "\" is not a dragon type");
            }
            if (!IsValueName<RarityID>(rarityText))
            {
                throw new BreedSheetException("breed " + id + ": the rarity \"" + rarityText + "\" is not a rarity");
            }
            RarityID rarity = Enum.Parse<RarityID>(rarityText);
            list.Add(new DragonBreed(id, typeText, rarity, row["Short Name Key"]?.cellData ?? "", IntOf(row["Sort Order"])));
            bool hidden = row.headerDictionary?.ContainsKey("Hidden") == true && row["Hidden"] is { HasValue: true } h && IntOf(h) == 1;
            if (row["Sort"] is not { HasValue: true } sortCell)
            {
                continue;
            }
            string img = row["Image"]?.cellData ?? "";
            if (img.Length == 0)
            {
                throw new BreedSheetException("breed " + id + " has a head sort but no head image");
            }
            int sort = IntOf(sortCell);
            if (sort >= 0)
            {
                heads.Add(new DragonHead(id, img, sort, img == k_openHeadImage ? 1 : -1, hidden));
            }
        }
        SortHeads(heads);
        return list.ToArray();
    }

    /// <summary>Open heads before locked ones, then by sort, then by id (ordinal).</summary>
    public static void SortHeads(List<DragonHead> heads) => heads.Sort(static (a, b) =>
    {
        int c = b.isSeen.CompareTo(a.isSeen);
        if (c != 0)
        {
            return c;
        }
        c = a.sort.CompareTo(b.sort);
        return c != 0 ? c : string.CompareOrdinal(a.id, b.id);
    });

    /// <summary>The breed of the first head showing <paramref name="img"/>; the "Grass" head's breed when none does.</summary>
    public static string GetChainIDByImg(string img)
    {
        foreach (DragonHead head in HeadList)
        {
            if (head.img == img)
            {
                return head.id;
            }
        }
        foreach (DragonHead head in HeadList)
        {
            if (head.img == k_openHeadImage)
            {
                return head.id;
            }
        }
        return k_defaultChainId;
    }

    /// <summary>The head image of the breed; none (reported) for a breed without a head.</summary>
    public static string? GetImgByChainId(string chainID)
    {
        foreach (DragonHead head in HeadList)
        {
            if (head.id == chainID)
            {
                return head.img;
            }
        }
        EngineLog.Warning("[DragonBook] no head image for the breed " + chainID);
        return null;
    }

    private static bool IsValueName<T>(string text) where T : struct, Enum =>
        text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(text, ignoreCase: false, out T value) && Enum.IsDefined(value);

    private static int IntOf(ExcelCell? cell) =>
        cell != null && int.TryParse(cell.cellData, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
