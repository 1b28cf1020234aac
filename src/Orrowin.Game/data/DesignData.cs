using System.Collections;
using Orrowin.economy;
using Orrowin.economy.loot;
using Orrowin.foundation.presentation;

namespace Orrowin.data;

/// <summary>What loading the design data read, for the loading screen and the log.</summary>
public sealed class DesignDataCounts
{
    public int Recipes;
    public int Projectiles;
    public readonly SheetLoadCounts Objects = new();
    public readonly SheetLoadCounts Monsters = new();
    public readonly SheetLoadCounts Enemies = new();
    public int Scenarios;
    public int EggSets;
    public int Chains;
    public int Frames;

    public override string ToString() =>
        $"recipes {Recipes}, projectiles {Projectiles}, objects {Objects.Loaded} (skipped {Objects.Skipped}), dragons {Monsters.Loaded}, "
        + $"enemies {Enemies.Loaded}, scenarios {Scenarios}, egg sets {EggSets}, chains {Chains}, frames {Frames}";
}

/// <summary>
/// The design-data steps of the game's data load, in their order: global keys, recipes (500 rows a
/// frame), projectiles, objects (2,000 rows a frame), dragons (500 a frame), enemies, scenarios, the egg
/// map. Projectiles come before every sheet that names them. Each step is guarded: a failure is reported
/// as "load_" + step + "_error" and loading goes on. The shell's data-load routine runs this.
/// </summary>
public static class DesignData
{
    public const int k_recipeRowsPerFrame = 500;
    public const int k_objectRowsPerFrame = 2000;
    public const int k_monsterRowsPerFrame = 500;

    public static void ResetStaticFields()
    {
        ExcelTextDatabase.ResetStaticFields();
        MatchRecipe.ResetStaticFields();
        ProjectileDefinition.ResetStaticFields();
        MatchObjectDefinition.ResetStaticFields();
        DiscoveryChain.ResetStaticFields();
        Orrowin.ui.hud.Menu_ItemsDiscovered.ResetStaticFields();
        EnemyScenarioDefinition.ResetStaticFields();
        EggNestChestMap.ResetStaticFields();
        LootTable.ResetStaticFields();
        LootListDefinition.ResetStaticFields();
        LootAdsDefinition.ResetStaticFields();
        EconomyDataLoad.ResetStaticFields();
    }

    public static IEnumerator LoadAll(DesignDataCounts counts)
    {
        ExcelTextDatabase.InitExcelCell(150);
        ExcelTextDatabase.ExcelRow_Init(5);

        Guard("Globals", () =>
        {
            var globals = ExcelTextDatabase.GetTwoColumnDictionary("Variable", "Value", ExcelTextDatabase.Globals);
            if (globals.TryGetValue("InactivationMatchObjectDefinition", out ExcelCell? inactivation))
            {
                MatchObjectDefinition.InactivationMatchObjectDefKey = inactivation.cellData;
            }
            foreach (ExcelCell cell in globals.Values)
            {
                ExcelTextDatabase.ExcelCell_Push(cell);
            }
        });
        if (HasSheet("_Data_Loot Tables"))
        {
            Guard("LootTables", EconomyDataLoad.LoadLootTables);
        }
        if (HasSheet("_Data_Loot"))
        {
            yield return Steps("LootGroups", EconomyDataLoad.LoadAdLootBundles(k_recipeRowsPerFrame), counts);
        }
        yield return Steps("MatchRecipes", MatchRecipe.LoadRecipes(k_recipeRowsPerFrame), counts);
        counts.Recipes = MatchRecipe.MatchRecipes?.Count ?? 0;
        Guard("ProjectileDefinitions", () => counts.Projectiles = ProjectileDefinition.LoadProjectileDefinitions());
        yield return Steps("MatchObjectDefinitions", MatchObjectDefinition.LoadMatchObjectDefs(k_objectRowsPerFrame, counts.Objects), counts);
        yield return Steps("MonsterDefinitions", MonsterDefinition.LoadMonsterDefs(k_monsterRowsPerFrame, counts.Monsters), counts);
        Guard("EnemyDefinitions", () => EnemyDefinition.LoadEnemyDefs(counts.Enemies));
        Guard("EnemyScenarioDefinitions", () => counts.Scenarios = EnemyScenarioDefinition.LoadEnemyScenarioDefs());
        yield return null;
        counts.Frames++;
        Guard("EggNestChestMap", () => counts.EggSets = EggNestChestMap.Load());
        MatchRecipe.CleanUp();
        counts.Chains = DiscoveryChain.DiscoveryChains.Count;
        ExcelTextDatabase.Clear();
    }

    /// <summary>Runs every step at once (tests, tools, benchmarks).</summary>
    public static DesignDataCounts LoadAllNow()
    {
        var counts = new DesignDataCounts();
        RunNow(LoadAll(counts));
        return counts;
    }

    /// <summary>Runs a loading routine to its end at once, nested routines included.</summary>
    public static void RunNow(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
        }
    }

    /// <summary>Whether a sheet (or its catalogue of parts) is built in; fixtures without the loot sheets skip their steps.</summary>
    private static bool HasSheet(string resource) =>
        ExcelDatabase.GetBuiltIn(resource) != null || ExcelDatabase.GetBuiltIn(resource + ExcelTextDatabase.k_catalogSuffix) != null;

    private static void Guard(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "load_" + step + "_error");
        }
    }

    private static IEnumerator Steps(string step, IEnumerator routine, DesignDataCounts counts)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage(e, "load_" + step + "_error");
                yield break;
            }
            if (!more)
            {
                yield break;
            }
            counts.Frames++;
            yield return routine.Current;
        }
    }
}
