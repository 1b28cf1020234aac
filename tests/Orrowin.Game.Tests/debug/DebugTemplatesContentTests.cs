using Orrowin.data;
using Orrowin.Game.Tests.foundation;

namespace Orrowin.Game.Tests.debug;

/// <summary>
/// The templates and levels the debug tools spawn or enter, checked against the shipped content: each one is
/// either there (a design-data template, drawn by its art recipe as every template is, or a level of the
/// levels sheet) or known to be absent, and a tool that meets an absent one tells the tester once and changes
/// nothing. A name that moves between the two sides is a change of content the tools must follow.
/// </summary>
public sealed class DebugTemplatesContentTests : FoundationTestBase
{
    /// <summary>(name, tool that uses it, shipped?) for every object template the tools spawn.</summary>
    public static readonly (string Name, string Tool, bool Shipped)[] k_objects =
    [
        ("Dreamflower_1", "auto tap, spawn mass", true),
        ("Dreamflower_5", "spawn from list", true),
        ("Stone_9_Root", "camp tools", true),
        ("Loot_Orb_2_Root", "orb display test", true),
        ("Loot_Orb_4_Root", "orb display test", true),
        ("Loot_Orb_5_Root", "orb display test", true),
        ("Loot_Orb_6_Root", "orb display test", true),
        ("Zore_Ship", "camp clean-up (kept)", true),
        ("Dreamflower_7", "spawn a predefined object", false),
        ("Dragon_AfterLife_4_Root", "dragons", false),
        ("GhostCrucible_Test", "feature test", false),
        ("GoldStorage_8", "resources", false),
        ("StoneStorage_8", "resources", false),
        ("Life_Orb_9_Root", "dragon power", false),
        ("Premium_200_Root", "resources", false),
        ("Premium_9999_Root", "resources, levels", false),
        ("Treasure_Gem_4", "resources", false),
        ("Valentine_Stage_Test_1", "event test", false),
        ("Gold_Chest_1", "special purchase gift", false),
        ("ItemLimit_HomeChest_1", "special purchase gift", false),
        ("Elder_Tree_9", "spawn from list", false),
        ("Elder_Tree_10", "spawn from list", false),
        ("Green_Treen_4", "spawn from list", false),
        ("Green_Treen_5", "spawn from list", false),
        ("Green_Treen_9", "spawn from list", false),
        ("LifeTree_7", "spawn from list", false),
        ("Sp_Elder_Tree_7", "spawn from list", false),
    ];

    /// <summary>(level id, shipped?) for the levels the level tools enter or unlock by name.</summary>
    public static readonly (string Name, bool Shipped)[] k_levels =
    [
        ("Level_Home", true),
        ("Level_Isles_1", true),
        ("Level_Isles_6", false),
        ("Level_FearIsle_3", false),
    ];

    [Fact]
    public void Every_name_the_debug_tools_use_is_shipped_or_known_absent()
    {
        DesignData.LoadAllNow();
        Assert.NotEmpty(MatchObjectDefinition.Definitions);
        string[] wrong = k_objects.Where(o => MatchObjectDefinition.Definitions.ContainsKey(o.Name) != o.Shipped)
            .Select(o => o.Name + " (" + o.Tool + "): " + (o.Shipped ? "missing from the design data" : "now shipped")).ToArray();
        Assert.Empty(wrong);
        // A shipped template the tools spawn must be one a player's board can hold: one with a size on the grid.
        Assert.All(k_objects.Where(o => o.Shipped), o => Assert.True(MatchObjectDefinition.Definitions[o.Name].WidthInTiles > 0, o.Name));

        HashSet<string> levels = Orrowin.Game.Tests.data.ShippedSheets.Texts.Value["Levels.csv"].Split('\n').Skip(1).Select(l => l.Split(',')[0].Trim()).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(k_levels.Where(l => levels.Contains(l.Name) != l.Shipped).Select(l => l.Name));
    }
}
