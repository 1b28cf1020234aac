/*
 * Checks how sheet rows become definitions, recipes, projectiles and egg sets, and how the content
 * compiler judges the sheets before that. The loading tests write CSV text, which the base class
 * turns into binary sheets in memory, then run DesignData's load and look at the static tables,
 * the counts and the reported errors. Others read the starter data, or step the load by hand to
 * see how many rows it takes per frame. The compiler tests at the end need no game and work on
 * SheetCompiler alone. Header constants and the Row helper are shared between the classes and must
 * stay in step with each other.
 */
extern alias content;

using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.data;

/// <summary>
/// Small hand-written sheets, each row made to hit one rule of the readers: derived values,
/// rejected rows, duplicates, chain positions, merge outputs and load order.
/// </summary>
public sealed class DefinitionTests : DataTestBase
{
    /// <summary>
    /// Row writes its cells in exactly this order, so a column added or moved here needs the same
    /// change there. There is no comma at the end because the dragon and enemy columns are appended
    /// with a leading one.
    /// </summary>
    internal const string k_objectHeader =
        "Prefab,iLvl,Can Drag,Can Select,Strength,Saves,Visible Level,On Selected: Game Tip,Sort Order,Dragon Power,Key - Name,Key - Name - Plural,"
        + "Key - Chain,Chain Order,Prediscovered?,Hide Selection Info and Highlight,Creation Score,Categories,On Tap: Create,On Tap: Creation Count,"
        + "OT: Bonus List,On Tap: Die,On Tap: Custom Script,On Tap: Particles,On Tap: Audio,On Tap: Recharge Every N Seconds,On Tap: Num Taps,"
        + "Rarity,Disc Reward Level,SFX Unique Appear,On Created: Custom Function,On Destroyed: Custom Function,HP,Destroyed SFX,Unlock Hours,"
        + "Level Egg Home Proxy,LEHP_T2,Egg Proxy - Min DP";

    /// <summary>An object row: name, chain key and position, categories, num taps, unlock hours, egg proxy DP.</summary>
    internal static string Row(string prefab, string chain = "", string pos = "", string cats = "", string taps = "", string hours = "", string dp = "") =>
        $"{prefab},1,x,x,1,x,1,,1,0,Object/{prefab},Object/{prefab}_P,{chain},{pos},,,10,\"{cats}\",,,,,,,,,\"{taps}\",Common,0,,Created_Home,,,,{hours},"
        + (dp.Length > 0 ? $"Egg_X,Egg_X2,{dp}" : ",,");

    private void Objects(params string[] rows) => Sheet("_Data_Object Definitions", k_objectHeader + "\n" + string.Join("\n", rows) + "\n");

    private static void LoadObjects() => DesignData.LoadAllNow();

    [Fact]
    public void Row_reader_derivations()
    {
        // The egg proxy's dragon power is scaled by the locked-chest appearance test's value.
        Context context = Context.GetInstance();
        context.CreateContext(OWConsts.SETTINGS__CONTEXT_KEY);
        context.PutData(OWConsts.SETTINGS__CONTEXT_KEY, OWConsts.AB_TEST_KEY__LOCKED_CHEST_APPEARANCE, 0.5f, true);
        Objects(Row("Empty"), Row("Zero", taps: "0,0"), Row("Finite", taps: "1,3", hours: "1.5"), Row("EggA", dp: "5"), Row("EggB", dp: "7"));
        LoadObjects();
        var d = MatchObjectDefinition.Definitions;
        // An empty cell and "0,0" both mean taps without limit; "1,3" gives a finite range with
        // both ends kept.
        Assert.True(d["Empty"].InfiniteTaps);
        Assert.Equal(-1f, d["Empty"].TimedUnlockSeconds);
        Assert.True(d["Zero"].InfiniteTaps);
        Assert.False(d["Finite"].InfiniteTaps);
        Assert.Equal((1, 3), (d["Finite"].NumTaps.Min, d["Finite"].NumTaps.Max));
        // Hours are turned into seconds: 1.5 × 3600 = 5400. An empty cell gives -1 rather than 0,
        // so no timer can be told from a timer of no length.
        Assert.Equal(5400f, d["Finite"].TimedUnlockSeconds);
        // Scaled by 0.5, then rounded with halves going to the even number: 5 gives 2.5 and so 2,
        // 7 gives 3.5 and so 4. Rounding halves up would give 3 for the first, and cutting off
        // would give 3 for the second.
        Assert.Equal(2, d["EggA"].LEVEL_EGG_Proxy_MinDragonPower);
        Assert.Equal(4, d["EggB"].LEVEL_EGG_Proxy_MinDragonPower);
        // Row names Created_Home in the column for the creation function, and the name must
        // resolve to something callable.
        Assert.NotNull(d["Empty"].Event_CreatedFunction);
    }

    [Fact]
    public void A_bad_row_is_reported_and_skipped_and_the_rows_after_it_still_load()
    {
        // Three numbers are no valid tap range, which makes the middle row fail while it is being
        // read. The row after it shows that the failure ends that row and not the sheet.
        Objects(Row("Before"), Row("Broken", taps: "1,2,3"), Row("After"));
        DesignDataCounts counts = DesignData.LoadAllNow();
        Assert.True(MatchObjectDefinition.Definitions.ContainsKey("Before"));
        Assert.True(MatchObjectDefinition.Definitions.ContainsKey("After"));
        Assert.False(MatchObjectDefinition.Definitions.ContainsKey("Broken"));
        Assert.Equal(1, counts.Objects.Skipped);
        Assert.True(Reported("Skipped row 3 [Broken]"));
    }

    [Fact]
    public void A_duplicate_template_keeps_the_first_and_joins_neither_its_chain_nor_its_categories()
    {
        // The repeated Plant_1 claims chain position 2 and the category Seeds. Had it joined
        // either, Plant_2 would find its position taken and Seeds would have a member.
        Objects(Row("Plant_1", "Chain/P", "1", "LifeFlowers"), Row("Plant_1", "Chain/P", "2", "LifeFlowers,Seeds"), Row("Plant_2", "Chain/P", "2"));
        LoadObjects();
        Assert.True(Reported("ERROR: Found two Match Object Definitions with the same Prefab Name! --> [Plant_1]"));
        Assert.Single(MatchObjectDefinition.GetDefinitionsForCategories(new[] { "LifeFlowers" }));
        Assert.Empty(MatchObjectDefinition.GetDefinitionsForCategories(new[] { "Seeds" }));
        MatchObjectDefinition first = MatchObjectDefinition.Definitions["Plant_1"];
        Assert.Same(MatchObjectDefinition.Definitions["Plant_2"], first.ChainObj!.GetNextAfter(first));
    }

    /// <summary>
    /// A chain is started by its member at position 1, so sheet order matters: Early_2 comes before
    /// Early_1 and stays without a chain. In chain G, G_2b wants a position already held and G_19
    /// lies past the last allowed one; both are reported and left out, and the gap at 3 is
    /// accepted.
    /// </summary>
    [Fact]
    public void Chain_order_errors_and_gaps()
    {
        Objects(Row("Early_2", "Chain/E", "2"), Row("Early_1", "Chain/E", "1"), Row("G_1", "Chain/G", "1"), Row("G_2", "Chain/G", "2"),
            Row("G_4", "Chain/G", "4"), Row("G_2b", "Chain/G", "2"), Row("G_19", "Chain/G", "19"));
        LoadObjects();
        var d = MatchObjectDefinition.Definitions;
        Assert.Null(d["Early_2"].ChainObj);
        Assert.True(Reported("没有该`道具链`[Chain/E(getvalue)]的数据"));
        Assert.True(Reported("此物品和另一个物品在发现链里使用了相同的位置[G_2b].[2]"));
        Assert.True(Reported("[G_19].[19]在发现链上的位置不合法 [1,18"));
        DiscoveryChain chain = d["G_1"].ChainObj!;
        // Counts members, not positions: G_1, G_2 and G_4 make 3 although the highest position is
        // 4.
        Assert.Equal(3, chain.ChainSize);
        // The walk skips the empty position 3 and ends after the highest member.
        Assert.Same(d["G_4"], chain.GetNextAfter(d["G_2"]));
        Assert.Null(chain.GetNextAfter(d["G_4"]));
        // The index is the chain position, so 4 finds G_4 even though it is the third member.
        Assert.Same(d["G_4"], DiscoveryChain.GetChainSiblingAtIndex(d["G_1"], 4));
    }

    /// <summary>
    /// The chance columns come in groups of item, weight and drop count. A recipe row leaves the
    /// cells of unused groups empty but keeps their commas.
    /// </summary>
    internal const string k_comboHeader = "Match Input Item,Default Output,Also Drop Default Even if Chance Drops,Chance of a Chance Drop,Merge Category,"
        + "Additional Input Item,Chance Item 1,Weight 1,Drop Count 1,Chance Item 2,Weight 2,Drop Count 2";

    /// <summary>
    /// Three recipes cover the three ways an output list is put together. The random one is
    /// measured over many draws, and the other two have a chance of 1 and a single chance item, so
    /// their lists are exact.
    /// </summary>
    [Fact]
    public void Merge_outputs_follow_the_recipe_rules_and_the_weights()
    {
        Objects(Row("A"), Row("B"), Row("C"), Row("Gem"), Row("Orb"), Row("D"));
        Sheet("_Data_Combos", DefinitionTests.k_comboHeader + "\n"
            + "A,B,,0.5,,,Gem,1,1,Orb,3,\"2,3\"\n"   // chance drop replaces the default half of the time
            + "C,B,x,1,,,Gem,1,1,,,\n"               // default always first, then the chance output
            + "D,B,,1,,,Gem,1,oops,,,\n");           // unreadable drop count counts as 1..1
        LoadObjects();
        var d = MatchObjectDefinition.Definitions;
        int defaults = 0, gems = 0, orbs = 0;
        for (int i = 0; i < 10_000; i++)
        {
            List<string?> outputs = d["A"].GetMatchOutputList()!;
            switch (outputs[0])
            {
                case "B": Assert.Single(outputs); defaults++; break;
                case "Gem": Assert.Single(outputs); gems++; break;
                // One draw picks one chance item and repeats it by its drop count, so an Orb
                // result is two or three Orbs and never a mix.
                case "Orb": Assert.InRange(outputs.Count, 2, 3); Assert.All(outputs, o => Assert.Equal("Orb", o)); orbs++; break;
                default: Assert.Fail(outputs[0]); break;
            }
        }
        // Half of 10,000 draws should be defaults, so about 5000, with a standard deviation of 50.
        // The bounds leave six of those on each side.
        Assert.InRange(defaults, 4700, 5300);
        // The weights 1 and 3 split the other half into about 1250 Gems and 3750 Orbs, a ratio of
        // 3. It is taken over draws, not over the number of Orbs dropped.
        Assert.InRange(orbs / (double)gems, 2.6, 3.4);
        Assert.Equal(new[] { "B", "Gem" }, d["C"].GetMatchOutputList());
        Assert.Equal(new[] { "Gem" }, d["D"].GetMatchOutputList());
        // An object without a recipe gives null, not an empty list, and the call is reported as an
        // error.
        Assert.Null(d["B"].GetMatchOutputList());
        Assert.True(Reported("Trying to create a match output from an object that isn't matchable: B"));
    }

    [Fact]
    public void Projectiles_are_read_before_the_objects_that_name_them()
    {
        // The first Shot row fires 3 bullets but has no multishot delay, which is reported without
        // losing the row. The second repeats the id and is dropped.
        Sheet("_Data_Projectiles", "Projectile ID,Prefab,Move Speed,Reload Seconds,Damage per Hit,Hit Effect Prefab,Seconds to Fire,Seconds to Fire Deviation,"
            + "Bullets per Shot,Multishot Delay,SFX - Chamber,SFX - Loop,SFX - Shoot,SFX - Hit\n"
            + "Shot,P,1,1,1,H,2,0.5,3,,,,,\nShot,P,1,1,1,H,2,0.5,1,,,,,\nLater,P,1,1,1,H,1,0,1,,,,,\n");
        Objects(Row("A"));
        Sheet("_Data_Monster Definitions", k_objectHeader + ",Projectile ID: Basic Attack,Harvests,Harvest Multiplier,Walk Speed,Carry Speed,Type,Work Capacity,Build Multiplier\n"
            + Row("Dragon") + ",Shot,x,,3,1,Miner,1,\n");
        DesignDataCounts counts = DesignData.LoadAllNow();
        Assert.Equal(2, counts.Projectiles); // the repeated id is reported, the next row still read
        var dragon = (MonsterDefinition)MatchObjectDefinition.Definitions["Dragon"];
        // The dragon row holds just the id. Getting the very same object back shows that the
        // projectile table was filled by the time the dragon was read.
        Assert.Same(ProjectileDefinition.Definitions["Shot"], dragon.ProjectileDef_BasicAttack);
        // The deviation is applied to both sides of the firing time: 2 - 0.5 = 1.5 and 2 + 0.5 =
        // 2.5.
        Assert.Equal((1.5f, 2.5f), (dragon.ProjectileDef_BasicAttack!.SecondsToFireRange.Min, dragon.ProjectileDef_BasicAttack.SecondsToFireRange.Max));
        Assert.True(Reported("no multishot delay is defined: Shot"));
        // A walk speed of 3 gives a fast speed of 6. The two multipliers below are both empty
        // cells but default differently, harvesting to 0 and building to 1.
        Assert.Equal(6f, dragon.FastSpeed);
        Assert.Equal(0f, dragon.HarvestSpeedMultiplier);
        Assert.Equal(1f, dragon.BuildSpeedMultiplier);
        Assert.EndsWith(" ", dragon.InfoPanelHeadlineText);
    }
}

/// <summary>
/// Covers the starter data as a whole and the pacing of the load, together with the bad-row rule
/// for the sheets other than the object sheet.
/// </summary>
public sealed class StarterDataTests : DataTestBase
{
    /// <summary>
    /// Puts no sheet in memory and so reads the starter data. Objects and recipes have lower bounds
    /// and may grow freely; the other counts are exact and must be changed here when such a row is
    /// added or removed.
    /// </summary>
    [Fact]
    public void The_starter_set_loads_frame_by_frame_and_reports_its_counts()
    {
        DesignDataCounts counts = DesignData.LoadAllNow();
        Assert.True(counts.Objects.Loaded >= 70, counts.ToString());
        Assert.Equal(0, counts.Objects.Skipped);
        Assert.Equal(15, counts.Monsters.Loaded);
        Assert.Equal(4, counts.Enemies.Loaded);
        Assert.Equal(3, counts.Projectiles);
        Assert.Equal(3, counts.Scenarios);
        Assert.Equal(3, counts.EggSets);
        Assert.True(counts.Recipes >= 50);
        Assert.Empty(m_errors);
        var d = MatchObjectDefinition.Definitions;
        foreach (string name in new[] { "Life_Particle_1_Root", "Loot_Orb_1_Root", "Stone_Overflow", "Magic_Coin_Overflow", "Dreamflower_2", "Premium_1_Root",
                     "Energy_1", "Enemy_Spawn_Nexus_0_Root", "Vadodad_1_Root", "Magic_Coin_1_Root", "Stone_1_Root" })
        {
            Assert.True(d.ContainsKey(name), name);
        }
        Assert.Same(d["Inactivation_Cocoon"], MatchObjectDefinition.InactivationMatchObjectDefinition);
        Assert.Same(d["EggChest_Crimson"], EggNestChestMap.TryGetChestDefinition("Egg_Crimson"));
        Assert.True(DiscoveryChain.IsDiscoveredBreed("Chain/LifeFlowers"));
        // The dragon chain starts with its egg in the object sheet and goes on in the dragon sheet.
        Assert.Same(d["Dragon_Crimson_1_Root"], d["Egg_Crimson"].ChainObj!.GetNextAfter(d["Egg_Crimson"]));
        Assert.NotNull(d["Dreamflower_1"].TapBehavior!.Event_CustomTapFunction);
        Assert.Equal(1, d["Dreamflower_1"].TapBehavior!.RechargesTaps);
    }

    [Fact]
    public void The_object_sheet_reads_two_thousand_rows_a_frame()
    {
        var rows = new List<(int, IReadOnlyList<string>)>();
        // The sheet is written directly, without the CSV step. Columns missing from this list,
        // such as the chain, category and unlock ones, are therefore ones the object reader has to
        // manage without.
        string[] headers = { "Prefab", "iLvl", "Can Drag", "Can Select", "Strength", "Saves", "Visible Level", "On Selected: Game Tip", "Sort Order",
            "Dragon Power", "Key - Name", "Key - Name - Plural", "Hide Selection Info and Highlight", "Creation Score", "On Tap: Create", "OT: Bonus List",
            "On Tap: Die", "On Tap: Custom Script", "On Tap: Particles", "On Tap: Audio", "On Tap: Recharge Every N Seconds", "On Tap: Num Taps", "Rarity",
            "Disc Reward Level", "SFX Unique Appear", "On Created: Custom Function", "On Destroyed: Custom Function", "HP", "Destroyed SFX" };
        for (int i = 0; i < 4500; i++)
        {
            var cells = new string[headers.Length];
            Array.Fill(cells, "");
            cells[0] = "Obj_" + i;
            rows.Add((i + 2, cells));
        }
        m_files["_Data_Object Definitions"] = SheetBinaryWriter.WriteSheet(headers, rows);
        // Filling m_files by hand skips the Sheet helper, which otherwise switches the source to
        // memory.
        UseMemorySheets();
        var counts = new SheetLoadCounts();
        System.Collections.IEnumerator routine = MatchObjectDefinition.LoadMatchObjectDefs(2000, counts);
        int frames = 0;
        while (routine.MoveNext())
        {
            frames++;
        }
        // With 2000 rows a frame the routine pauses after 2000 and 4000; the last 500 rows finish
        // in the step that ends it, which is not counted. Hence 2 and not 3.
        Assert.Equal(2, frames);
        Assert.Equal(4500, counts.Loaded);
    }

    /// <summary>
    /// Follows the object columns directly, so it starts with the comma that closes them. The enemy
    /// tail in SheetCase fills these columns in this order.
    /// </summary>
    internal const string k_enemyColumns = ",Projectile ID: Basic Attack,Move Speed (Normal),Move Speed (Fast),Idle Time Range Seconds,Evil Action Chance,"
        + "Attack Object Range,Channel Spell Particle Prefab,Break Obj: Weight,Break Obj: Up to Level,Break Obj: Seconds to Attack For,Kill Tile: Weight,"
        + "Kill Tile: Death Level,Kill Tile: Seconds,Steal: Weight,Steal: Up To Level,Steal: Secs per Item Level";

    internal const string k_projectileHeader = "Projectile ID,Prefab,Move Speed,Reload Seconds,Damage per Hit,Hit Effect Prefab,Seconds to Fire,"
        + "Seconds to Fire Deviation,Bullets per Shot,Multishot Delay,SFX - Chamber,SFX - Loop,SFX - Shoot,SFX - Hit";

    /// <summary>
    /// Per sheet: resource, header, a good row for a name, the bad third row (unreadable taps, or a repeated id where a
    /// row has nothing else to fail), whether a name loaded, and how the bad row is reported.
    /// </summary>
    private static (string Resource, string Header, Func<string, string> Row, string Bad, Func<string, bool> Loaded, string Reported) SheetCase(string sheet)
    {
        // These tails fill the extra dragon and enemy columns behind a row from
        // DefinitionTests.Row. Their first cell, the projectile id, is empty, so neither sheet
        // depends on a projectile sheet.
        const string dragon = ",,x,,3,1,Miner,1,", enemy = ",,1.5,3,\"2,5\",0.5,1,P,,,,,,,,,";
        // Dragons and enemies land in the same table as plain objects, so their check also asks
        // for the type. Projectiles and egg sets have tables of their own, where finding the key
        // is enough.
        return sheet switch
        {
            "dragons" => ("_Data_Monster Definitions", DefinitionTests.k_objectHeader + k_monsterColumns, n => DefinitionTests.Row(n) + dragon,
                DefinitionTests.Row("Bad", taps: "1,2,3") + dragon,
                n => MatchObjectDefinition.Definitions.TryGetValue(n, out MatchObjectDefinition? d) && d is MonsterDefinition, "Skipped row 3 [Bad] of"),
            "enemies" => ("_Data_Enemy Definitions", DefinitionTests.k_objectHeader + k_enemyColumns, n => DefinitionTests.Row(n) + enemy,
                DefinitionTests.Row("Bad", taps: "1,2,3") + enemy,
                n => MatchObjectDefinition.Definitions.TryGetValue(n, out MatchObjectDefinition? d) && d is EnemyDefinition, "Skipped row 3 [Bad] of"),
            "projectiles" => ("_Data_Projectiles", k_projectileHeader, n => n + ",P,1,1,1,H,2,0.5,1,,,,,", "Before,Other,1,1,1,H,2,0.5,1,,,,,",
                n => ProjectileDefinition.Definitions.ContainsKey(n), "Duplicate projectile definition [Before] in _Data_Projectiles row 3"),
            _ => ("_Data_EggNestChestMap", "Egg,Nest,Chest,Vault", n => n + ",,,", "Before,A,,",
                n => EggNestChestMap.Map.ContainsKey(n), "Second egg map row for [Before] (row 3)"),
        };
    }

    [Theory]
    [InlineData("dragons")]
    [InlineData("enemies")]
    [InlineData("projectiles")]
    [InlineData("egg map")]
    public void One_bad_row_is_reported_and_the_rows_after_it_still_load(string sheet)
    {
        var c = SheetCase(sheet);
        Sheet("_Data_Object Definitions", DefinitionTests.k_objectHeader + "\n" + DefinitionTests.Row("A") + "\n");
        Sheet(c.Resource, c.Header + "\n" + c.Row("Before") + "\n" + c.Bad + "\n" + c.Row("After") + "\n" + c.Row("Last") + "\n");

        DesignData.LoadAllNow();
        Assert.True(c.Loaded("Before"), "Before");
        Assert.False(c.Loaded("Bad"), "Bad");
        Assert.True(c.Loaded("After"), "After");
        Assert.True(c.Loaded("Last"), "Last");
        Assert.True(Reported(c.Reported), string.Join("\n", m_errors));
    }

    /// <summary>
    /// Appended to the object columns, hence the leading comma. Rows for it leave the projectile,
    /// harvest multiplier and build multiplier cells empty where the defaults will do.
    /// </summary>
    internal const string k_monsterColumns = ",Projectile ID: Basic Attack,Harvests,Harvest Multiplier,Walk Speed,Carry Speed,Type,Work Capacity,Build Multiplier";

    /// <summary>Runs the design-data load a frame at a time; what <paramref name="progress"/> reads at each frame's end.</summary>
    private static List<int> LoadFrameByFrame(DesignDataCounts counts, Func<int> progress)
    {
        var seen = new List<int>();
        var stack = new Stack<System.Collections.IEnumerator>();
        // The load yields further enumerators for its parts. The stack runs the innermost one to
        // its end before the one that yielded it goes on, as a coroutine runner would.
        stack.Push(DesignData.LoadAll(counts));
        while (stack.Count > 0)
        {
            System.Collections.IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is System.Collections.IEnumerator nested)
            {
                // Yielding a nested routine starts it within the same frame, so no reading is
                // taken here. Any other yielded value ends the frame.
                stack.Push(nested);
            }
            else
            {
                seen.Add(progress());
            }
        }
        return seen;
    }

    /// <summary>
    /// The row counts cover both a sheet that ends in a part-filled frame (1200) and sheets that
    /// are an exact multiple of the budget (500 and 1000), where an extra or missing pause would
    /// show.
    /// </summary>
    [Theory]
    [InlineData("recipes", 1200)]
    [InlineData("recipes", 500)]
    [InlineData("dragons", 1200)]
    [InlineData("dragons", 1000)]
    public void Recipes_and_dragons_load_at_most_five_hundred_rows_a_frame(string sheet, int rows)
    {
        Sheet("_Data_Object Definitions", DefinitionTests.k_objectHeader + "\n" + DefinitionTests.Row("A") + "\n");
        var counts = new DesignDataCounts();
        Func<int> progress;
        if (sheet == "recipes")
        {
            // The R_ inputs have no object rows. The recipe table takes them all the same, which
            // keeps the object sheet down to one row.
            Sheet("_Data_Combos", DefinitionTests.k_comboHeader + "\n" + string.Concat(Enumerable.Range(0, rows).Select(i => $"R_{i},A,,0,,,,,,,,\n")));
            // The recipe table may still be null in the frames before its sheet is reached, which
            // counts as no rows read.
            progress = () => MatchRecipe.MatchRecipes?.Count ?? 0;
        }
        else
        {
            Sheet("_Data_Monster Definitions", DefinitionTests.k_objectHeader + k_monsterColumns + "\n"
                + string.Concat(Enumerable.Range(0, rows).Select(i => DefinitionTests.Row("Dragon_" + i) + ",,x,,3,1,Miner,1,\n")));
            progress = () => counts.Monsters.Loaded;
        }
        List<int> atFrameEnd = LoadFrameByFrame(counts, progress);
        // Turns running totals into rows per frame: 500, 1000, 1200 become 500, 500, 200. The
        // first frame has nothing before it and is compared with 0.
        var perFrame = atFrameEnd.Select((n, i) => n - (i == 0 ? 0 : atFrameEnd[i - 1])).ToList();
        // The last reading must already include the final, smaller batch, so the load has to pause
        // at least once after the sheet is finished.
        Assert.Equal(rows, atFrameEnd[^1]);
        // Zero is allowed because frames spent on other sheets add nothing to this count.
        Assert.All(perFrame, n => Assert.InRange(n, 0, 500));
        // Full frames of exactly the budget: the load neither stalls nor reads the sheet in one go.
        Assert.Equal(rows / 500, perFrame.Count(n => n == 500));
        // The checks above use a literal 500, so this ties them to the budgets in DesignData; a
        // changed budget fails here by name.
        Assert.Equal(500, sheet == "recipes" ? DesignData.k_recipeRowsPerFrame : DesignData.k_monsterRowsPerFrame);
        Assert.False(Reported(sheet == "recipes" ? "load_MatchRecipes_error" : "load_MonsterDefinitions_error"));
        Assert.False(Reported("Skipped row"));
    }
}

/// <summary>
/// Feeds CSV text straight to the compiler and reads its errors and outputs. No game and no design
/// tables are involved, so the class does without DataTestBase.
/// </summary>
[Collection(RunsBeside.Others + nameof(ContentToolTests))]
public sealed class ContentToolTests
{
    /// <summary>
    /// No object, dragon or enemy sheet is added, so neither name can be found. Both cells must be
    /// reported, which shows that the check goes on after the first error in a row.
    /// </summary>
    [Fact]
    public void A_bad_reference_fails_with_file_line_and_column()
    {
        var compiler = new SheetCompiler();
        compiler.AddSource("Combos.csv", "Match Input Item,Default Output,Also Drop Default Even if Chance Drops,Chance of a Chance Drop,Merge Category,Additional Input Item\n"
            + "Nothing_1,Nothing_2,,,,\n");
        Assert.False(compiler.Compile());
        Assert.Contains(compiler.Errors, e => e.ToString() == "Combos.csv(2,1): error column \"Match Input Item\": \"Nothing_1\" names no object of the object, dragon or enemy sheets");
        Assert.Contains(compiler.Errors, e => e.File == "Combos.csv" && e.Line == 2 && e.Column == 2);
        Assert.Empty(compiler.Outputs);
    }

    /// <summary>
    /// A header without rows is enough, since columns are checked on their own. The first case
    /// lacks Move Speed too and may bring further errors, so the test looks for the one message
    /// among them.
    /// </summary>
    [Theory]
    [InlineData("Projectile ID,Prefab,Bogus\n", "unknown column \"Bogus\"")]
    [InlineData("Projectile ID,Prefab\n", "missing required column \"Move Speed\"")]
    public void Unknown_and_missing_columns_are_errors(string csv, string message)
    {
        var compiler = new SheetCompiler();
        compiler.AddSource("Projectiles.csv", csv);
        Assert.False(compiler.Compile());
        Assert.Contains(compiler.Errors, e => e.Message.Contains(message));
    }

    [Fact]
    public void The_starter_sheets_compile_clean()
    {
        // Tests run from the build output folder. Five steps up lead out of the framework,
        // configuration and bin folders, the project and the tests folder to the root that holds
        // content. A different output layout breaks this path.
        string dir = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "sheets");
        var compiler = new SheetCompiler();
        foreach (string file in Directory.GetFiles(dir, "*.csv"))
        {
            // Sources are added under the bare file name, the same form in which errors name them,
            // such as Combos.csv.
            compiler.AddSource(Path.GetFileName(file), File.ReadAllText(file));
        }
        Assert.True(compiler.Compile(), string.Join("\n", compiler.Errors));
        // The object sheet yields a catalog as a second output beside the sheet itself.
        Assert.Contains("_Data_Object Definitions_catalog", compiler.Outputs.Keys);
    }
}
