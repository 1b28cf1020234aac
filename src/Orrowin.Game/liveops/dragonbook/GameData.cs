using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.liveops.dragonbook;

/// <summary>One dragon breed: a merge chain of dragons, keyed by the chain key its eggs and dragons share.</summary>
public sealed record DragonBreed(string id, string type, RarityID rarity, string shortNameKey, int sortOrder);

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
        }
    }

    /// <summary>Whether a breed with the chain key <paramref name="breedId"/> has the rarity <paramref name="rarity"/>.</summary>
    public static bool HasBreedOfRarity(string breedId, RarityID rarity) =>
        S.RarityById.TryGetValue(breedId, out RarityID found) && found == rarity;

    public static void ResetStaticFields() => GameContext.Current.Renew<State>();
}

/// <summary>Reads the breeds sheet.</summary>
public static class DragonBreedLoader
{
    /// <summary>The breeds of the loaded sheet, in row order; a row with an unknown rarity keeps its breed with none.</summary>
    public static DragonBreed[] Load()
    {
        if (ExcelTextDatabase.GetExcel(ExcelTextDatabase.kBreeds)?.Rows is not { } rows)
        {
            EngineLog.Warning("[DragonBook] the breeds sheet is not loaded; no breeds");
            return [];
        }
        var list = new List<DragonBreed>(rows.Count);
        foreach (ExcelRow row in rows)
        {
            string id = row["Breed Chain ID"]?.cellData ?? "";
            string rarityText = row["Rarity"]?.cellData ?? "";
            if (!Enum.TryParse(rarityText, ignoreCase: false, out RarityID rarity) || !Enum.IsDefined(rarity) || char.IsDigit(rarityText.FirstOrDefault()))
            {
                EngineLog.Warning("[DragonBook] breed " + id + " has no known rarity: " + rarityText);
                rarity = RarityID.NONE;
            }
            int.TryParse(row["Sort Order"]?.cellData, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int sort);
            list.Add(new DragonBreed(id, row["Type"]?.cellData ?? "", rarity, row["Short Name Key"]?.cellData ?? "", sort));
        }
        return list.ToArray();
    }
}
