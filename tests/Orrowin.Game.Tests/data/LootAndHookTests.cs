using System.Reflection;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.objects;
using Orrowin.shell;
using static Orrowin.Game.Tests.objects.TapTests;

namespace Orrowin.Game.Tests.data;

/// <summary>The loot stand-in the tap behaviours draw from, and the binding of the script hooks named in the sheets.</summary>
[Collection("DesignData")]
public sealed class LootAndHookTests : DataTestBase
{
    private static LootTable Table(string name, string defaultDrop, params (string Item, float Chance)[] entries)
    {
        var table = new LootTable(name, defaultDrop);
        foreach ((string item, float chance) in entries)
        {
            table.AddEntry(item, chance);
        }
        LootTable.Register(table);
        return table;
    }

    [Fact]
    public void A_name_without_a_table_gives_itself_and_entries_are_tried_in_order_before_the_default()
    {
        LootTable single = Globals.TryGetLoot("Magic_Coin_1_Root")!;
        Assert.Same(single, LootTable.GetLoot_CreateIfNecessary("Magic_Coin_1_Root"));
        Assert.Equal("Magic_Coin_1_Root", single.DropPrefab());
        Assert.Equal(new[] { "Magic_Coin_1_Root" }, single.GetAllLootPairs().Select(p => p.LootItemPrefabName));
        Assert.Null(Globals.TryGetLoot(""));
        Assert.Null(new LootTableRef("").LootTable);

        Assert.Equal("B", Table("Never", "D", ("A", -1f), ("B", 1f)).DropPrefab());
        Assert.Equal("A", Table("First", "D", ("A", 1f), ("B", 1f)).DropPrefab());
        Assert.Equal("D", Table("None", "D", ("A", -1f)).DropPrefab());

        // Each entry rolls on its own: a quarter chance comes out about a quarter of the time.
        Globals.Seed(99);
        LootTable quarter = Table("Quarter", "D", ("Q", 0.25f));
        int hits = Enumerable.Range(0, 10_000).Count(_ => quarter.DropPrefab() == "Q");
        Assert.InRange(hits, 2_300, 2_700);
        Assert.Empty(m_errors);
    }

    [Fact]
    public void Sub_tables_and_level_tables_roll_in_place_of_their_entry()
    {
        Table("Gems", "Gem_1");
        LootTable chest = Table("ChestLoot", "Coin", ("Gems", 1f));
        LootItemChancePair pair = chest.GetAllLootPairs()[0];
        Assert.Equal("", pair.LootItemPrefabName);
        Assert.Equal("Gem_1", chest.DropPrefab());

        LootTable level = LootTable.GetLoot_CreateIfNecessary("#LevelLoot_Chest");
        Assert.True(level.IsLevelLoot);
        Assert.Null(level.DropPrefab());
        Assert.True(Reported("No level loot table stands for [#LevelLoot_Chest] in the current level."));
        LootTable.LevelLootTableFor = suffix => suffix == "Chest" ? chest : null;
        Assert.Equal("Gem_1", level.DropPrefab());

        // A table that names itself stops its roll instead of overflowing the stack.
        LootTable loop = Table("Loop", "X");
        loop.AddEntry("Loop", 1f);
        Assert.Null(loop.DropPrefab());
        Assert.True(Reported("Loot table [Loop] names itself"));
        Assert.Equal(new[] { "X" }, loop.GetAllPossiblePrefabNames());
    }

    [Fact]
    public void Scraping_a_tap_behaviour_lists_every_creatable_name_with_sub_tables_walked()
    {
        Table("Gems", "Gem_1", ("Gem_2", 0.1f));
        Table("ChestLoot", "Coin", ("Gems", 0.5f), ("Stone", 0.5f));
        OnTapBehaviorDefinition tap = TapRow(("On Tap: Create", "ChestLoot"), ("On Tap: Creation Count", "1"),
            ("OT: Bonus Loot", "Bonus_Item"), ("OT: Bonus Loot Count", "1"));
        LootListDefinition.Definitions["Starter"] = new LootListDefinition { ID = "Starter", Items = { ("Listed", 2) } };
        MatchObjectDefinition.Definitions.Add("Listed", new MatchObjectDefinition { PrefabName = "Listed" });
        tap.BonusLootList = LootListDefinition.Definitions["Starter"];
        Assert.Equal(new[] { "Listed", "Gem_2", "Gem_1", "Stone", "Coin", "Bonus_Item" }, tap.ScrapePrefabNames());
    }

    [Fact]
    public void Every_starter_tap_behaviour_creates_objects_that_exist()
    {
        DesignData.LoadAllNow();
        var d = MatchObjectDefinition.Definitions;
        Assert.Equal(new[] { "Magic_Coin_1_Root" }, d["Chest_Wood_1"].TapBehavior!.ScrapePrefabNames());
        Assert.Equal(new[] { "Egg_Crimson" }, d["Nest_Crimson_3"].TapBehavior!.ScrapePrefabNames());
        int withTaps = 0;
        foreach (MatchObjectDefinition def in d.Values.Where(v => v.TapBehavior?.CreateOnTap != null))
        {
            withTaps++;
            foreach (string name in def.TapBehavior!.ScrapePrefabNames())
            {
                Assert.True(d.ContainsKey(name), def.PrefabName + " creates unknown " + name);
            }
            Assert.True(def.TapBehavior.CreateOnTap!.DropPrefab() is { } drawn && d.ContainsKey(drawn));
        }
        Assert.True(withTaps >= 20);
        Assert.Empty(m_errors);
    }

    /// <summary>Every hook the object sheets may name, as the hook class offers them.</summary>
    public static readonly string[] s_hookNames =
    [
        "NeighborHealerActivate_Tapped", "NeighborHealerActivate", "Created_CurrencyStorage", "Destroyed_CurrencyStorage", "Destroyed_MonsterHome",
        "Created_EnemyNexus_Vadodad1", "InitEnemyNexus", "Created_EnemyNexus_Vadodad2", "Created_EnemyNexus_Vadodad3", "Created_EnemyNexus_Vadodad4",
        "Created_DragonPortal_Random", "SummonDragonFromPortal", "Created_DragonPortal_Harvester", "Created_DragonPortal_Builder",
        "Created_DragonPortal_Defender", "Created_DragonPortal_Zoomer", "Created_PlayFireworks_1", "Created_GoldChest_SetCustomLootContents",
        "Created_TimeBundleChest", "CreatedTimedBundle", "Created_GoldVault_SetCustomLootContents", "AttachProgressMeterTimer",
        "Created_DragonGrass_1_Root", "Created_ProgressionDupe_Case", "Created_ProgressionDupe_Case_Purchased", "Created_Home", "AddTimerService",
        "AddXMasEntranceComponent", "AddGiftPackComponent", "CustomCall_ShowBundleDetail", "BecomeTrashcan", "CustomCall_CheckUnlockWorkFog",
        "CustomCall_TapForFarm", "CustomCall_TriggerTap", "CustomCall_SetToDie", "CustomCall_ReLifeCell", "CustomCall_AddConstruction",
        "TryUnlockArea", "UnlockFogArea", "CustomCall_TapUnlockFog",
    ];

    [Fact]
    public void Every_hook_takes_the_board_object_and_binds_by_its_exact_name()
    {
        MethodInfo[] methods = typeof(CustomCalls).GetMethods(BindingFlags.Public | BindingFlags.Static);
        Assert.Equal(s_hookNames.OrderBy(n => n), methods.Select(m => m.Name).OrderBy(n => n));
        Assert.All(methods, m => Assert.Equal(typeof(DrawnObject), Assert.Single(m.GetParameters()).ParameterType));
        Assert.All(s_hookNames, n => Assert.NotNull(MatchObjectDefinition.BindHook(n)));
        Assert.All(s_hookNames, n => Assert.NotNull(MatchObjectDefinition.BindInterceptHook(n)));

        Assert.Null(MatchObjectDefinition.BindHook("created_home"));
        Assert.Null(MatchObjectDefinition.BindHook("NoSuchHook"));
        Assert.False(MatchObjectDefinition.BindInterceptHook("CustomCall_TriggerTap")!(null!));
        Assert.False(MatchObjectDefinition.BindInterceptHook("Created_Home")!(null!));
        Assert.Empty(m_errors);
    }

    [Fact]
    public void Hook_names_in_the_sheet_are_bound_when_it_is_read()
    {
        DesignData.LoadAllNow();
        var d = MatchObjectDefinition.Definitions;
        Assert.Equal(nameof(CustomCalls.Created_Home), d["Hut_1"].Event_CreatedFunction!.Method.Name);
        Assert.Equal(nameof(CustomCalls.Destroyed_MonsterHome), d["Hut_1"].Event_DestroyedFunction!.Method.Name);
        Assert.Null(d["Dreamflower_1"].Event_CreatedFunction);
        Assert.Equal(nameof(Orrowin.objects.components.Component_OnTapBehavior.RechargeSparkle),
            d["Dreamflower_1"].TapBehavior!.Event_CustomTapFunction!.Method.Name);
    }
}
