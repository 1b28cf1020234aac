using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.levels.worldmap;

/// <summary>Where a wandering creature walks to: one world point.</summary>
public sealed class QoDestination
{
    public Vector3 position;

    public QoDestination(float x, float y, float z) => position = new Vector3(x, y, z);
}

/// <summary>
/// The read-only view of another player's camp: the layout helpers of its cells, the catalogue of its dragons
/// and the camera bounds. Nothing in the game opens one yet; the shell has the game states for it.
/// </summary>
public sealed class QoCamp : Component
{
    /// <summary>The fog art by the fog goal's type.</summary>
    public static readonly IReadOnlyDictionary<GameActionTypeID, string> fogPrefabMap = new Dictionary<GameActionTypeID, string>
    {
        [GameActionTypeID.PremiumLand] = "Fog_Gold",
        [GameActionTypeID.PremiumLand2] = "Fog_Gold",
        [GameActionTypeID.PremiumLand3] = "Fog_Gold",
        [GameActionTypeID.DragonPower] = "Fog_Purple",
    };

    public sealed class DragonGroup
    {
        public readonly List<SaveData_DrawnObject> lowLevels = new();
        public readonly List<SaveData_DrawnObject> highLevels = new();
    }

    public sealed class DragonCatalog
    {
        public readonly DragonGroup highRarity = new();
        public readonly DragonGroup lowRarity = new();
        public readonly DragonGroup others = new();
    }

    /// <summary>The dragon level from which a dragon counts among the high levels of its group.</summary>
    public const int k_highLevelFrom = 5;

    public QoIsometric? iso;
    public readonly List<QoIndex> visibleIndices = new();
    public readonly List<QoIndex> foggedIndices = new();

    /// <summary>Whether a template exists (the template lookup; tests replace it).</summary>
    public static Func<string, bool> PrefabExists { get => Hook.Installed(field, "QoCamp.PrefabExists"); set; }

    public static void ResetStatics() => PrefabExists = PrefabDB.PrefabExists;

    // It has no per-frame work until a camp is shown in it.
    protected override void Awake() => Enabled = false;

    /// <summary>The ceiling of percentage × limit / 100, in floating point.</summary>
    public static int GetDragonCount(float percentage, int limit) => (int)MathF.Ceiling(percentage * limit / 100f);

    /// <summary>
    /// The dragons at home in their own camp, with a known template and a valid definition, by rarity (Event high,
    /// Common low, the rest others) and level (below 5 low), each list shuffled with one new random generator.
    /// </summary>
    public static DragonCatalog CreateCatalog(IEnumerable<SaveData_DrawnObject?> saved, Random? random = null)
    {
        var catalog = new DragonCatalog();
        foreach (SaveData_DrawnObject? record in saved)
        {
            if (record?.m_monsterData is not { IsAtHome: true } || !PrefabExists(record.m_prefabName ?? "") || record.GetDefIfValid() is not { } def)
            {
                continue;
            }
            DragonGroup group = def.Rarity?.Rareness switch
            {
                RarityID.Event => catalog.highRarity,
                RarityID.Common => catalog.lowRarity,
                _ => catalog.others,
            };
            (def.ItemLevel < k_highLevelFrom ? group.lowLevels : group.highLevels).Add(record);
        }
        random ??= new Random();
        foreach (List<SaveData_DrawnObject> list in new[]
        {
            catalog.highRarity.highLevels, catalog.highRarity.lowLevels, catalog.lowRarity.highLevels,
            catalog.lowRarity.lowLevels, catalog.others.highLevels, catalog.others.lowLevels,
        })
        {
            Shuffle(list, random);
        }
        return catalog;
    }

    private static void Shuffle<T>(List<T> list, Random random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The world point of the middle of a cell.</summary>
    public Vector3 GetCenterPosition(QoIndex index) => (iso ?? throw new InvalidOperationException("the camp has no grid transform")).GetPosition3D(new Vector2(index.x + 0.5f, index.y + 0.5f));

    /// <summary>
    /// The camera bounds of a camp of w × h cells: centred between the grid's left and right corners and its
    /// bottom and top corners, as deep as anything.
    /// </summary>
    public static (Vector3 Centre, Vector3 Size) GetBounds(QoIsometric iso, int w, int h)
    {
        float a = iso.GetPosition2D(new Vector2(0, h)).X;
        float c = iso.GetPosition2D(new Vector2(w, 0)).X;
        float b = iso.GetPosition2D(new Vector2(w, h)).Y;
        float d = iso.GetPosition2D(new Vector2(0, 0)).Y;
        return (new Vector3(a + (c - a) / 2f, d + (b - d) / 2f, 0f), new Vector3(c - a, b - d, 999999f));
    }

    /// <summary>A destination at a random open cell's grid point (none while every cell is fogged).</summary>
    public QoDestination? GetDragonDestination(Random? random = null)
    {
        if (visibleIndices.Count == 0 || iso == null)
        {
            return null;
        }
        QoIndex at = visibleIndices[(random ?? Random.Shared).Next(visibleIndices.Count)];
        Vector3 p = iso.GetPosition3D(new Vector2(at.x, at.y));
        return new QoDestination(p.X, p.Y, p.Z);
    }
}

/// <summary>The camp profile editor's checks: whether a camp name may be used, and the camp's score.</summary>
public static class Component_WUI_EditCampProfile
{
    /// <summary>
    /// False for an empty name, a name that is profane once " ", "." and "_" are taken out, or one that looks like
    /// a web address ("www." at the start, "://" anywhere, ".com" at the end); true otherwise.
    /// </summary>
    public static bool IsValidCampName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        string squeezed = name.Replace(" ", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        if (Orrowin.ui.dialogs.ProfanityCheck.IsProfane(squeezed))
        {
            return false;
        }
        string lower = name.ToLowerInvariant();
        return !(lower.StartsWith("www.", StringComparison.Ordinal) || lower.Contains("://", StringComparison.Ordinal) || lower.EndsWith(".com", StringComparison.Ordinal));
    }

    /// <summary>In the camp its points so far; elsewhere the camp's running score (0 without one).</summary>
    public static int GetCampScore()
    {
        if (Game.InHomeCampArea && Game.Instance?.CurrentLevel is { } camp)
        {
            return camp.Points;
        }
        if (!LevelDataManager.LevelData.TryGetValue(Globals.k_homeLevelID, out LevelData? row))
        {
            GuiManager.ErrorMessage("Could not find level with ID: " + Globals.k_homeLevelID);
            return 0;
        }
        return row.HomeStats?.m_runningScore ?? 0;
    }
}
