namespace Orrowin.levels;

/// <summary>
/// The loot prefixes of the levels until the level sheet brings its "Level Loot Prefix" column: a level table
/// "#LevelLoot_" + S stands for prefix + S in each level. The content tool checks the loot sheets against them.
/// </summary>
public static class LevelLootPrefixes
{
    public static readonly IReadOnlyDictionary<string, string> k_prefixes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Level_Home"] = "Home_",
        ["Level_Isles_1"] = "Isles_",
    };
}
