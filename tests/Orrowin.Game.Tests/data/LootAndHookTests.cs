/*
 * Loads the design data and checks two links that the sheets make by name: from a tap to the
 * objects it creates, and from a hook name to a static method of CustomCalls. The first test walks
 * the tap behaviours and draws from their loot. The hook tests compare a fixed list of names with
 * the methods found by reflection, then check that loading has bound the hooks of known objects.
 * Errors reported on the way are read from m_errors, which must stay empty until a test provokes
 * some.
 */
using System.Reflection;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.objects;
using Orrowin.shell;
using static Orrowin.Game.Tests.objects.TapTests;

namespace Orrowin.Game.Tests.data;

/// <summary>The starter data's tap loot, and the binding of the script hooks named in the sheets.</summary>
public sealed class LootAndHookTests : DataTestBase
{
    [Fact]
    public void Every_starter_tap_behaviour_creates_objects_that_exist()
    {
        // The definitions are static and filled by this call, so it must come before any lookup.
        // The level sheet is loaded next, as the tables with a level prefix depend on it.
        DesignData.LoadAllNow();
        // The level tables ("#LevelLoot_") give what every level's prefix gives: the level sheet names the prefixes.
        Orrowin.levels.LevelDataManager.LoadSheet();
        var d = MatchObjectDefinition.Definitions;
        // The level egg in the chest's tables stands for the default egg and the camp chests it becomes.
        List<string> woodChest = d["Chest_Wood_1"].TapBehavior!.ScrapePrefabNames();
        // The first argument is the larger set: the chest must be able to give every name listed
        // here and may give others as well.
        Assert.Subset(woodChest.ToHashSet(), new HashSet<string> { "Premium_1_Root", "Stone_2_Root", "Magic_Coin_2_Root", "Energy_1", "Magic_Coin_1_Root", "Stone_1_Root", "Egg_Crimson", "EggChest_Crimson", "NestVault_Crimson", "Chest_Wood_2" });
        Assert.DoesNotContain(Globals.k_LEVEL_EGG, woodChest);
        // This one compares the whole list, so an added, missing or reordered drop of the nest
        // fails.
        Assert.Equal(new[] { "Magic_Coin_1_Root", "Egg_Crimson" }, d["Nest_Crimson_3"].TapBehavior!.ScrapePrefabNames());
        int withTaps = 0;
        foreach (MatchObjectDefinition def in d.Values.Where(v => v.TapBehavior?.CreateOnTap != null))
        {
            withTaps++;
            // These are the names the behaviour could give, so even a rare drop with an unknown
            // name is caught without having to be drawn.
            foreach (string name in def.TapBehavior!.ScrapePrefabNames())
            {
                Assert.True(d.ContainsKey(name), def.PrefabName + " creates unknown " + name);
            }
            // Loot that depends on the level asks this delegate for the level and its table
            // prefix. With no level running, the test answers as the camp, so a "#LevelLoot_"
            // entry resolves to a "Home_" table.
            LootTable.CurrentLevelLoot = () => ("Level_Home", "Home_");
            // A real draw follows the name check, as it also runs the step from table to object:
            // it must give a name, and that name must be a defined object.
            Assert.True(def.TapBehavior.CreateOnTap!.DropPrefab() is { } drawn && d.ContainsKey(drawn), def.PrefabName + " drew no object");
        }
        // Guards against an empty pass: if loading gave no tap behaviours, the loop would check
        // nothing and still succeed.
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
        "AddXMasEntranceComponent", "AddGiftPackComponent", "AddDailyQuestShipComponent", "AddDailyChestView", "AddTomeTipObjComponent", "CustomCall_ShowBundleDetail", "BecomeTrashcan", "CustomCall_CheckUnlockWorkFog",
        "CustomCall_TapForFarm", "CustomCall_TriggerTap", "CustomCall_SetToDie", "CustomCall_ReLifeCell", "CustomCall_AddConstruction",
        "TryUnlockArea", "UnlockFogArea", "CustomCall_TapUnlockFog", "Tap_OfferBundleObject",
    ];

    [Fact]
    public void Every_hook_takes_the_board_object_and_binds_by_its_exact_name()
    {
        // Each public static method of the class counts as a hook, so a helper added there must
        // not be public, or it has to join the list above.
        MethodInfo[] methods = typeof(CustomCalls).GetMethods(BindingFlags.Public | BindingFlags.Static);
        // Both sides are sorted, so only the names matter. A method missing from the list fails
        // just as a listed name without a method does.
        Assert.Equal(s_hookNames.OrderBy(n => n), methods.Select(m => m.Name).OrderBy(n => n));
        // Assert.Single also requires that there is exactly one parameter, the form that the
        // binder's delegates need.
        Assert.All(methods, m => Assert.Equal(typeof(DrawnObject), Assert.Single(m.GetParameters()).ParameterType));
        Assert.All(s_hookNames, n => Assert.NotNull(MatchObjectDefinition.BindHook(n)));
        Assert.All(s_hookNames, n => Assert.NotNull(MatchObjectDefinition.BindInterceptHook(n)));

        // Called with null, these two must answer false without touching the object.
        Assert.False(MatchObjectDefinition.BindInterceptHook("CustomCall_TriggerTap")!(null!));
        Assert.False(MatchObjectDefinition.BindInterceptHook("Created_Home")!(null!));
        // Checked before the unknown names below, which add errors on purpose.
        Assert.Empty(m_errors);

        // Names bind exactly; a name that matches no hook is reported once, however many rows name it.
        Assert.Null(MatchObjectDefinition.BindHook("created_home"));
        // The same unknown name goes through both binders, yet line-by-line counting further down
        // expects one error for it, so the two share their record of reported names.
        Assert.Null(MatchObjectDefinition.BindHook("NoSuchHook"));
        Assert.Null(MatchObjectDefinition.BindInterceptHook("NoSuchHook"));
        Assert.Single(m_errors, e => e.Contains("Script hook NoSuchHook names no hook method", StringComparison.Ordinal));
        Assert.Single(m_errors, e => e.Contains("Script hook created_home names no hook method", StringComparison.Ordinal));
    }

    [Fact]
    public void Hook_names_in_the_sheet_are_bound_when_it_is_read()
    {
        DesignData.LoadAllNow();
        var d = MatchObjectDefinition.Definitions;
        // Reads the method behind the bound delegate, which proves that loading bound the right
        // hook and not just some hook. nameof makes a renamed method break the build here.
        Assert.Equal(nameof(CustomCalls.Created_Home), d["Hut_1"].Event_CreatedFunction!.Method.Name);
        Assert.Equal(nameof(CustomCalls.Destroyed_MonsterHome), d["Hut_1"].Event_DestroyedFunction!.Method.Name);
        // An object whose row names no created hook keeps null, so callers have to expect that.
        Assert.Null(d["Dreamflower_1"].Event_CreatedFunction);
        // Tap functions can also bind to a method of Component_OnTapBehavior, outside the
        // CustomCalls class.
        Assert.Equal(nameof(Orrowin.objects.components.Component_OnTapBehavior.RechargeSparkle),
            d["Dreamflower_1"].TapBehavior!.Event_CustomTapFunction!.Method.Name);
    }
}
