/*
 * Exercises merging from the search for partners to the finished outputs. Most tests put like
 * objects on a small board, call CheckForMatchPartners and then TryActivateMatch, and run frames
 * until the group is gone or back at rest. The checks then read the live objects of a definition,
 * the recorded game actions and the reported errors. Other tests cover merges off the grid, a drag
 * session that finds partners by itself, and the points and bonus drops a merged object gives.
 * Definitions, tuning values and hooks are static, so a test sets them before it places the
 * objects that depend on them.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Game.Tests.board;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.objects;

public sealed class MergeTests : ObjectTestBase
{
    /// <summary>
    /// Merges into m_bigFlower by name, "Flower_2". Some tests take one of the two names out of the
    /// static definitions first, to redefine it or to leave the output unresolved.
    /// </summary>
    private readonly MatchObjectDefinition m_flower;
    private readonly MatchObjectDefinition m_bigFlower;

    public MergeTests()
    {
        m_flower = Def("Flower_1", "Flower_2");
        m_bigFlower = Def("Flower_2");
    }

    [Fact]
    public void A_merge_finished_at_once_makes_its_outputs_in_the_call_without_the_glide()
    {
        Build(6, 3);
        DrawnObject a = Put(m_flower, 0, 0), b = Put(m_flower, 1, 0), c = Put(m_flower, 2, 0);
        Frames(2);
        c.CheckForMatchPartners();
        Assert.True(c.TryActivateMatch());
        // No frame runs between this call and the checks below, so they pass only if the call
        // itself destroys the inputs and creates the output.
        c.FinishMatchImmediately();
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
        Assert.Single(Live(m_bigFlower));
        Assert.Equal(1, ActionCount(GameActionTypeID.Match));
    }

    [Fact]
    public void A_leftover_that_lands_beside_two_like_objects_leads_the_next_merge_of_the_chain()
    {
        Build(10, 6);
        DrawnObject master = Put(m_flower, 3, 3);
        // Together with the master at x 3 this makes a row of four: three inputs give one Flower_2
        // and the fourth comes back as a leftover.
        foreach (int x in new[] { 0, 1, 2 })
        {
            Put(m_flower, x, 3);
        }
        Frames(2);
        master.CheckForMatchPartners();
        Assert.True(master.TryActivateMatch());
        master.FinishMatchImmediately();
        DrawnObject leftover = Live(m_flower).Single();
        Assert.True(leftover.IsLeftoverFromMatch);

        // Two like objects wait in a line beside the cell the leftover glides to.
        MetaCell target = leftover.m_targetMetaCell!;
        // Looks for a direction with two free cells in a row. With the target at (4, 3), direction
        // (1, 0) needs (5, 3) and (6, 3). The property pattern also rejects a null cell, so places
        // outside the board drop out, and First throws if no direction fits.
        int tx = target.m_xCellIndexLowerLeft, ty = target.m_yCellIndexLowerLeft;
        (int dx, int dy) = new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }.First(d =>
            m_board.CellAt(tx + d.Item1, ty + d.Item2) is { Occupied: false } && m_board.CellAt(tx + 2 * d.Item1, ty + 2 * d.Item2) is { Occupied: false });
        Put(m_flower, tx + dx, ty + dy);
        Put(m_flower, tx + 2 * dx, ty + 2 * dy);

        // The leftover plus the two waiting flowers make a second group of three, which uses up
        // the last Flower_1. Waiting for the first idle update of the outputs as well matters,
        // because the check for an empty chain list comes right after.
        FramesUntil(() => Live(m_flower).Count == 0 && Live(m_bigFlower).All(o => o.Idle && o.m_didFirstIdleUpdate));
        Assert.Equal(2, Live(m_bigFlower).Count);
        Assert.Equal(2, ActionCount(GameActionTypeID.Match));
        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_off_grid_merge_output_that_finds_no_partners_closes_its_chain_and_starts_again_at_depth_0(bool outputMergesFurther)
    {
        Build(8, 8);
        // The output is tried with and without a further merge of its own. Either way only one
        // Wisp_2 exists, so it can't find partners.
        MatchObjectDefinition wisp = Def("Wisp_1", "Wisp_2"), bigWisp = Def("Wisp_2", outputMergesFurther ? "Wisp_3" : null);
        wisp.RequiresCellPlacement = bigWisp.RequiresCellPlacement = false;
        var wisps = new List<DrawnObject>();
        foreach (Vector2 offset in new[] { Vector2.Zero, new Vector2(0.1f, 0f), new Vector2(0f, 0.1f) })
        {
            DrawnObject o = DrawnObject.Create(wisp);
            // The three wisps get positions at most about 0.14 apart instead of cells, and each
            // position is set before MainInitialization runs.
            o.SetRootPosition(Cell(4, 4) + offset);
            o.MainInitialization();
            wisps.Add(o);
        }
        Frames(2);
        wisps[2].CheckForMatchPartners_OffGrid();
        Assert.True(wisps[2].TryActivateMatch());
        // The list pattern demands exactly one live output that is idle and has had its first idle
        // update. Until then the output may still carry its chain values, which the checks below
        // expect to be cleared to depth 0 and guid 0.
        FramesUntil(() => Live(bigWisp) is [{ Idle: true, m_didFirstIdleUpdate: true }]);

        Assert.Empty(ChainMatchInfo.ChainMatchInfos);
        DrawnObject output = Live(bigWisp)[0];
        Assert.Equal(0, output.ChainReactionDepth);
        Assert.Equal(0UL, output.MatchChainOriginatorGuid);
    }

    [Fact]
    public void An_off_grid_object_made_at_a_point_takes_the_dead_land_of_the_cell_at_that_point()
    {
        Build(6, 6);
        // Only cell (4, 4) gets dead land. The object made at (1, 1) is the control that shows the
        // state comes from the cell and not from the way of creation.
        m_board.AddDeathComponentToCell(m_board.CellAt(4, 4)!);
        MatchObjectDefinition wisp = Def("Wisp");
        wisp.RequiresCellPlacement = false;

        DrawnObject onDead = DrawnObject.CreateAtPointAndSwoopToFreeCell("Wisp", Cell(4, 4), CreateReason.Merge)!;
        DrawnObject onLiving = DrawnObject.CreateAtPointAndSwoopToFreeCell("Wisp", Cell(1, 1), CreateReason.Merge)!;
        Assert.True(onDead.Dead);
        Assert.False(onLiving.Dead);
    }

    [Fact]
    public void Dragging_a_third_like_object_next_to_two_finds_them_during_the_drag_and_the_release_merges_them()
    {
        Build(6, 3);
        DrawnObject a = Put(m_flower, 0, 0), b = Put(m_flower, 1, 0), mover = Put(m_flower, 5, 2);
        Frames(2);

        var session = new ObjectDragSession(mover, mover.Position2D);
        // Cell (4, 1) touches neither flower, at (0, 0) and (1, 0), so the search during the drag
        // must come up empty.
        session.DragTo(m_board, Cell(4, 1));
        Frames(1);
        Assert.Null(mover.m_matchPartners);
        // Cell (2, 0) touches b at (1, 0), and a is reached only through b. That is why the
        // expected partner order is b, then a.
        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        // The partners are claimed and glow before the release.
        Assert.Equal([b, a], mover.m_matchPartners!);
        Assert.All(new[] { a, b }, p => Assert.Equal(MatchStateID.ReservedForMatch, p.State));
        Assert.True(a.IsHighlightedAsMatchPartner);
        // Finding and reserving partners must not count as a merge; the Match action may come only
        // after the release.
        Assert.DoesNotContain(m_actions, x => x.Type == GameActionTypeID.Match);

        session.Release();
        FramesUntil(() => Live(m_bigFlower).Count == 1);

        Assert.Empty(Live(m_flower));
        Assert.All(new[] { a, b, mover }, o => Assert.True(o.IsDestroyed));
        Assert.Equal(DeathReasonID.MasterMatched, mover.DeathReason);
        Assert.Equal(DeathReasonID.SlaveMatched, a.DeathReason);
        DrawnObject output = Live(m_bigFlower)[0];
        Assert.True(output.CreatedByMatch);
        // The dragged object acts as master, so it starts the chain: its output has depth 1 and
        // carries the mover's guid as originator.
        Assert.Equal(1, output.ChainReactionDepth);
        Assert.Equal(mover.m_guid, output.MatchChainOriginatorGuid);
        Assert.Equal(1, ActionCount(GameActionTypeID.Match));
        Assert.Equal(0, ActionCount(GameActionTypeID.Match5Plus));
        Assert.Equal(0, ActionCount(GameActionTypeID.Match5Groups));
        Assert.Equal(1, LevelUtils.levelStats.mergeCount);
        // An output can exist before it has settled in a cell, so the test waits for both
        // conditions before it looks at the errors.
        FramesUntil(() => output.State == MatchStateID.Idle && output.m_metaCell != null);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rows can be read as groups of five, which give two outputs with one of them a bonus, and
    /// groups of three, which give one. Eight is 5 + 3: three outputs, one bonus. Twelve is 5 + 3 +
    /// 3 with one left over: four outputs, one bonus, one leftover, and not four plain threes.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, 0)]
    [InlineData(4, 1, 0, 1)]
    [InlineData(5, 2, 1, 0)]
    [InlineData(6, 2, 0, 0)]
    [InlineData(7, 2, 0, 1)]
    [InlineData(8, 3, 1, 0)]
    [InlineData(9, 3, 0, 0)]
    [InlineData(10, 4, 2, 0)]
    [InlineData(11, 4, 1, 0)]
    [InlineData(12, 4, 1, 1)]
    [InlineData(13, 5, 2, 0)]
    [InlineData(14, 5, 1, 0)]
    [InlineData(15, 6, 3, 0)]
    public void A_group_gives_its_outputs_bonus_outputs_and_leftovers(int inputs, int outputs, int bonus, int leftovers)
    {
        (int extra, int b, int r) = DrawnObject.TallyMergeOutputs(inputs);
        // The tally leaves out the main output, hence the 1. Five inputs give 1 + 0 + 1 = 2 and
        // ten give 1 + 1 + 2 = 4.
        Assert.Equal((outputs, bonus, leftovers), (1 + extra + b, b, r));

        Build(8, 8);
        var group = new List<DrawnObject>();
        for (int i = 0; i < inputs; i++)
        {
            group.Add(Put(m_flower, i % 8, i / 8));
        }
        DrawnObject master = group[0];
        master.CheckForMatchPartners();
        // The partner list doesn't contain the master itself.
        Assert.Equal(inputs - 1, master.m_matchPartners!.Count);
        Assert.True(master.TryActivateMatch());
        FramesUntil(() => master.IsDestroyed);

        List<DrawnObject> made = Live(m_bigFlower);
        List<DrawnObject> left = Live(m_flower);
        Assert.Equal(outputs, made.Count);
        Assert.Equal(bonus, made.Count(o => o.BonusLabel == DrawnObject.k_bonusTerm));
        Assert.Equal(leftovers, left.Count);
        Assert.All(left, o => Assert.True(o.IsLeftoverFromMatch));
        Assert.All(left, o => Assert.Equal(CreateReason.MergeOverflow, o.CreatedWith));
        // ActionCount counts reports and doesn't add up their counts: ten inputs make two groups
        // of five but still one Match5Groups report.
        Assert.Equal(inputs >= 5 ? 1 : 0, ActionCount(GameActionTypeID.Match5Groups));
        Assert.Equal(inputs >= 5 ? 1 : 0, ActionCount(GameActionTypeID.Match5Plus));
        Assert.Equal(1, ActionCount(GameActionTypeID.Match));
    }

    [Fact]
    public void Chance_items_of_one_draw_come_with_the_main_output()
    {
        // The constructor has already defined this name, so its entry goes first and the name can
        // be defined again with another recipe.
        MatchObjectDefinition.Definitions.Remove("Flower_1");
        var seed = Def("Seed_1");
        var flower = Def("Flower_1");
        // A chance of 1 makes the extra Seed_1 certain, so the test doesn't depend on luck.
        flower.MatchRecipe = Recipe("Flower_1", "Flower_2", "Seed_1", 1f);
        Build(6, 2);
        DrawnObject a = Put(flower, 0, 0);
        Put(flower, 1, 0);
        Put(flower, 2, 0);
        a.CheckForMatchPartners();
        a.TryActivateMatch();
        FramesUntil(() => a.IsDestroyed);
        Assert.Single(Live(m_bigFlower));
        Assert.Single(Live(seed));
    }

    [Fact]
    public void A_recipe_without_an_output_leaves_the_group_on_the_board()
    {
        MatchObjectDefinition.Definitions.Remove("Flower_1");
        var broken = Def("Flower_1", "");
        Build(3, 1);
        DrawnObject a = Put(broken, 0, 0), b = Put(broken, 1, 0), c = Put(broken, 2, 0);
        a.CheckForMatchPartners();
        Assert.True(a.TryActivateMatch());
        // Activation still succeeds here; the missing output shows only when the merge tries to
        // finish. All three inputs must then return to Idle, alive and without a Match report.
        FramesUntil(() => a.State == MatchStateID.Idle && b.State == MatchStateID.Idle && c.State == MatchStateID.Idle);
        Assert.All(new[] { a, b, c }, o => Assert.False(o.IsDestroyed));
        Assert.Equal(3, Live(broken).Count);
        Assert.Equal(0, ActionCount(GameActionTypeID.Match));
        Assert.True(Reported("合并[Flower_1]的合成结果数量为0!"));
    }

    [Fact]
    public void An_output_without_a_definition_becomes_a_loot_orb_holding_its_name()
    {
        // The recipe of m_flower still names Flower_2, so the merge runs normally until it has to
        // create an output that no definition describes.
        MatchObjectDefinition.Definitions.Remove("Flower_2");
        Build(5, 1);
        DrawnObject a = Put(m_flower, 0, 0);
        Put(m_flower, 1, 0);
        Put(m_flower, 2, 0);
        a.CheckForMatchPartners();
        a.TryActivateMatch();
        FramesUntil(() => a.IsDestroyed);
        DrawnObject orb = Assert.Single(DrawnObject.GetAllDrawnObjects(), o => o.HasCustomLoot);
        Assert.Equal(["Flower_2"], orb.CustomLootBundle.PrefabLoot);
        Assert.Empty(Live(m_flower));
    }

    [Fact]
    public void A_partner_destroyed_while_the_group_glides_in_is_dropped_from_the_finale()
    {
        Build(4, 1);
        DrawnObject a = Put(m_flower, 0, 0), b = Put(m_flower, 1, 0), c = Put(m_flower, 3, 0);
        Put(m_flower, 2, 0);
        a.CheckForMatchPartners();
        a.TryActivateMatch();
        // One frame puts the merge under way, so c is lost after it was accepted as a partner.
        // Three of the four inputs remain, enough for one output.
        Frames(1);
        c.DestroyDrawnObject(DeathReasonID.Debug);
        FramesUntil(() => a.IsDestroyed);
        Assert.Single(Live(m_bigFlower));
        Assert.True(b.IsDestroyed);
        // The text is the start of a merge error message; losing a partner must not raise it.
        Assert.DoesNotContain(Errors, e => e.Contains("合成发生错误", StringComparison.Ordinal));
    }

    [Fact]
    public void Five_dragons_in_a_home_area_with_the_five_merge_preference_and_four_plants()
    {
        // Category 18 is Dragons.
        var dragon = new TestDefinition("Dragon_1");
        dragon.Categories.Add(18);
        // Both hooks stay on for the whole test, so the dragons and the plants are searched under
        // the same conditions.
        ObjectPlay.IsInHomeArea = static () => true;
        ObjectPlay.PreferDragonMerge5 = static () => true;
        Build(6, 2);
        DrawnObject d = Put(dragon, 0, 0);
        for (int x = 1; x < 4; x++)
        {
            Put(dragon, x, 0);
        }
        // Four dragons would do for a normal merge, yet the preference makes the search give up.
        // The fifth dragon completes the group, and the master then has four partners.
        d.CheckForMatchPartners();
        Assert.Null(d.m_matchPartners);
        Put(dragon, 4, 0);
        d.CheckForMatchPartners();
        Assert.Equal(4, d.m_matchPartners!.Count);

        DrawnObject p = Put(m_flower, 0, 1);
        for (int x = 1; x < 4; x++)
        {
            Put(m_flower, x, 1);
        }
        // Four plants are accepted under the same preference, which shows that the higher minimum
        // applies to dragons and not to the board as a whole.
        p.CheckForMatchPartners();
        Assert.Equal(3, p.m_matchPartners!.Count);
    }

    [Fact]
    public void Matching_is_off_while_the_debug_switch_is_set_and_two_like_objects_release_their_partner()
    {
        Build(3, 1);
        DrawnObject a = Put(m_flower, 0, 0), b = Put(m_flower, 1, 0);
        // Two objects are one short of a group. The state of b matters as much as the null list: a
        // failed search must not leave it reserved.
        a.CheckForMatchPartners();
        Assert.Null(a.m_matchPartners);
        Assert.Equal(MatchStateID.Idle, b.State);
        // The third flower makes the group large enough, so the debug switch is the only thing
        // left that can stop the match.
        Put(m_flower, 2, 0);
        Orrowin.debug.DEBUG.DisableMatching = true;
        a.CheckForMatchPartners();
        Assert.Null(a.m_matchPartners);
        Assert.False(a.TryActivateMatch());
    }

    /// <summary>A merged Flower_2 of the given chain depth whose chain-bonus table drops a Rock, under the shipped tuning.</summary>
    private DrawnObject MergedFlower(int depth, int x, int y)
    {
        m_bigFlower.CreationScore = 10;
        // The table reference is created on the first call and kept, since the tests call this
        // method many times on the same definition.
        m_bigFlower._chainBonusLootTableRef ??= new Orrowin.economy.loot.LootTableRef("Rock");
        DrawnObject made = Put(m_bigFlower, x, y);
        // The merge marks are set by hand, so points and drops can be tested at any depth without
        // running a chain.
        made.CreatedByMatch = true;
        made.ChainReactionDepth = depth;
        return made;
    }

    /// <summary>
    /// Needs at least 2 stars and allows drops only away from home. The values are static, so both
    /// callers put the tuning back in a finally block.
    /// </summary>
    private void ShippedBonusTuning(int stars)
    {
        Def("Rock");
        Globals.DropBonusPoints_MinStars = 2;
        Globals.DropBonusPoints_InHomeLevels = false;
        Globals.DropBonusPoints_InAwayLevels = true;
        LevelDataManager.TotalLevelStarsEarned = stars;
    }

    /// <summary>
    /// The first row meets both conditions. The second fails on stars alone and the third on the
    /// area alone.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(1, false, 0)]
    [InlineData(5, true, 0)]
    public void Bonus_points_drop_from_the_chain_bonus_table_only_with_the_stars_and_in_the_areas_the_tuning_allows(int stars, bool camp, int rocks)
    {
        try
        {
            ShippedBonusTuning(stars);
            ObjectPlay.IsInHomeArea = () => camp;
            Build(6, 6);
            // Depth 4 has three steps past the first, so the score is 10 + 3 × 0.8 × 10 = 34. It
            // is the same in all rows: stars and area decide only about the drop.
            DrawnObject made = MergedFlower(4, 2, 2);

            // Depth 4: 4 × 0.25 + 0.05 is sure to roll the drop.
            Assert.Equal(10 + (int)(3 * 0.8f * 10), made.TryGiveCreationPoints());
            Frames(2);
            Assert.Equal(rocks, DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Rock" && !o.IsDestroyed));
        }
        finally
        {
            Globals.ResetTuning();
        }
    }

    /// <summary>
    /// The chance is depth × 0.25 + 0.05, so depth 2 gives 0.55.
    /// </summary>
    [Theory]
    [InlineData(1, 0.30)]
    [InlineData(2, 0.55)]
    [InlineData(3, 0.80)]
    public void The_bonus_points_chance_grows_a_quarter_with_each_step_of_the_chain(int depth, double chance)
    {
        try
        {
            ShippedBonusTuning(2);
            Build(30, 30);
            const int k_merges = 200;
            for (int i = 0; i < k_merges; i++)
            {
                // Each merge gets a cell of its own: 200 objects fill six rows of 30 and 20 cells
                // of the seventh.
                MergedFlower(depth, i % 30, i / 30).TryGiveCreationPoints();
            }
            int rocks = DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Rock" && !o.IsDestroyed);
            // Drops are random, so the share is checked within a band. At depth 1 it runs from
            // 0.22 to 0.38, about 44 to 76 rocks.
            Assert.InRange(rocks / (double)k_merges, chance - 0.08, chance + 0.08);
        }
        finally
        {
            Globals.ResetTuning();
        }
    }
}
