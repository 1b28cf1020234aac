/*
 * Checks the board's searches and counts: rings of cells and blocks, the nearest empty place,
 * fullness limits, land statistics, dead land, and lookups by chain or definition. Most tests
 * build a small board, fill it with Place or FillAll, free chosen cells with VacateMetaCell, and
 * compare the exact result, often including its order. Vacating goes through the occupant, so an
 * object leaves its whole block at once. Fullness depends on both the number of usable empty cells
 * and, for large objects, their shape.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

public sealed class BoardQueryTests : BoardTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this definition is not shared
    /// between tests.
    /// </summary>
    private readonly TestDefinition m_plant = new("Plant_1");

    private static (int, int)[] Indices(IEnumerable<Cell> cells) => cells.Select(c => (c.XIndex, c.YIndex)).ToArray();

    [Fact]
    public void Cell_ring_of_radius_one_runs_top_right_bottom_left()
    {
        Build(5, 5);
        Cell center = m_board.CellAt(2, 2)!;
        // The ring starts at the top left and runs clockwise, with y growing upwards.
        Assert.Equal([(1, 3), (2, 3), (3, 3), (3, 2), (3, 1), (2, 1), (1, 1), (1, 2)], Indices(m_board.GetCellRing(center, 1)));
        // At a corner, positions off the board are dropped and the rest keep their order, so three
        // of the eight remain.
        Assert.Equal([(0, 1), (1, 1), (1, 0)], Indices(m_board.GetCellRing(m_board.CellAt(0, 0)!, 1)));
        Assert.Equal([(2, 2)], Indices(m_board.GetCellRing(center, 0)));
        // A full ring of radius r has 8r cells, so radius 2 gives 16.
        Assert.Equal(16, m_board.GetCellRing(center, 2).Count);
    }

    [Fact]
    public void Empty_cell_near_a_point_takes_the_nearest_ring_and_nothing_on_a_full_board()
    {
        Build(5, 5);
        Place(m_plant, 2, 2);
        // A limit of -1 lets the search widen over the whole board, while 0 below allows only the
        // cell under the point.
        Cell? near = m_board.GetEmptyCellNear(CenterOf(2, 2), -1, CellProximitySearchTypeID.PreferCloser, false);
        Assert.Equal(1, near!.GetDistance(m_board.CellAt(2, 2)!));
        Assert.Null(m_board.GetEmptyCellNear(CenterOf(2, 2), 0, CellProximitySearchTypeID.PreferCloser, false));
        Assert.Same(m_board.CellAt(1, 1), m_board.GetEmptyCellNear(CenterOf(1, 1), 0, CellProximitySearchTypeID.PreferCloser, false));

        FillAll(m_plant);
        Assert.Null(m_board.GetEmptyCellNear(CenterOf(2, 2), -1, CellProximitySearchTypeID.PreferCloser, false));
        // On a full board the point version gives back the point it was given, so its result alone
        // does not prove that an empty cell was found.
        Assert.Equal(CenterOf(2, 2), m_board.GetEmptyWorldPointNear(CenterOf(2, 2), -1, CellProximitySearchTypeID.PreferCloser, false));
    }

    [Fact]
    public void A_point_off_the_board_or_over_a_hole_finds_the_nearest_cell()
    {
        Build(TestMap.FromRows("...", ". .", "..."));
        Assert.Same(m_board.CellAt(0, 0), m_board.GetCellNear(Board.MapGridToWorld(-5, -5)));
        // Cells step 0.8 world units along grid y and 1.23 along grid x: the cell below the hole is nearest, and first.
        Assert.Same(m_board.CellAt(1, 0), m_board.GetCellNear(CenterOf(1, 1)));
    }

    [Fact]
    public void Meta_cell_ring_of_2x2_blocks_around_a_cell_visits_twelve_corners_in_order()
    {
        Build(9, 9);
        const int ax = 4, ay = 4;
        List<MetaCell> ring = m_board.GetMetaCellRing(m_board.CellAt(ax, ay)!, 1, 1, false, 1, 2, 2, true, true, true);
        (int, int)[] expected =
        [
            (ax - 2, ay + 1), (ax - 1, ay + 1), (ax, ay + 1), (ax + 1, ay + 1), (ax + 1, ay), (ax + 1, ay - 1),
            (ax + 1, ay - 2), (ax, ay - 2), (ax - 1, ay - 2), (ax - 2, ay - 2), (ax - 2, ay - 1), (ax - 2, ay),
        ];
        // A 2 × 2 block that touches (4, 4) without covering it has its lower-left corner on the
        // rim of the square from 2 to 5 on both axes. That is 16 corners less the 4 whose blocks
        // would cover the cell.
        Assert.Equal(expected, ring.Select(m => (m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft)).ToArray());
        Assert.All(ring, m => Assert.DoesNotContain(m_board.CellAt(ax, ay), m.CellsInOrder()));
    }

    /// <summary>
    /// An odd block is placed around the cell that holds the point: 3.7 with size 3 gives 2,
    /// covering 2 to 4. An even block is placed around the nearest grid line: 3.7 with size 2 gives
    /// 3, but 3.3 gives 2. The result can be negative, as 0.2 with size 2 shows, so it must be
    /// fitted to the board before it is used as an index.
    /// </summary>
    [Theory]
    [InlineData(3.7f, 1, 3)]
    [InlineData(3.7f, 3, 2)]
    [InlineData(3.7f, 2, 3)]
    [InlineData(3.3f, 2, 2)]
    [InlineData(0.2f, 3, 0)]
    [InlineData(0.2f, 2, -1)]
    public void Lower_left_corner_of_a_centred_block(float c, int n, int expected) =>
        Assert.Equal(expected, Board.GetLowerLeftMetaCellCornerIndex(c, n));

    [Fact]
    public void A_centred_block_is_clamped_to_the_board_and_moves_off_holes()
    {
        Build(TestMap.FromRows(".....", ".....", "... .", ".....", "....."));
        // Centred on the corner cell, a 3 × 3 block would reach column and row -1, so it is
        // shifted to start at (0, 0).
        MetaCell? m = m_board.GetMetaCell_CenteredOn(CenterOf(0, 0).X, CenterOf(0, 0).Y, 3, 3, false);
        Assert.Equal((0, 0), (m!.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft));

        MetaCell? off = m_board.GetMetaCell_CenteredOn(CenterOf(3, 2).X, CenterOf(3, 2).Y, 1, 1, true);
        Assert.True(Reported("尝试获取中心点在("));
        // The hole at (3, 2) is reported and the block moves to the nearest cell, one step down.
        // With the extra argument set to true, the next call throws instead, and the exception
        // carries the hole's indices.
        Assert.Same(m_board.CellAt(3, 1), off!.Anchor);
        var thrown = Assert.Throws<NoneMetaCellException>(() => m_board.GetMetaCell_CenteredOn(CenterOf(3, 2).X, CenterOf(3, 2).Y, 1, 1, false, true));
        Assert.Equal((3, 2), (thrown.x, thrown.y));
    }

    [Fact]
    public void Empty_meta_cell_near_finds_the_nearest_free_block_of_the_size()
    {
        Build(8, 8);
        FillAll(m_plant);
        // Leaves a free 2 × 2 block far from the search point and a free pair right at it, so size
        // decides which one is found.
        foreach ((int x, int y) in new[] { (5, 5), (5, 6), (6, 5), (6, 6), (1, 1), (1, 2) })
        {
            m_board.CellAt(x, y)!.Occupant!.VacateMetaCell();
        }
        MetaCell? block = m_board.GetEmptyMetaCellNear(CenterOf(1, 1), 1, 1, true, -1, 2, 2, CellProximitySearchTypeID.PreferCloser,
            CellAdjacencySearchTypeID.AllowAll, false, true);
        // The free pair at (1, 1) and (1, 2) is nearer but too narrow, so the search goes on to
        // (5, 5).
        Assert.Equal((5, 5), (block!.m_xCellIndexLowerLeft, block.m_yCellIndexLowerLeft));
        MetaCell? single = m_board.GetEmptyMetaCellNear(CenterOf(1, 1), 1, 1, true, -1, 1, 1, CellProximitySearchTypeID.PreferCloser,
            CellAdjacencySearchTypeID.AllowAll, false, true);
        Assert.Equal((1, 1), (single!.m_xCellIndexLowerLeft, single.m_yCellIndexLowerLeft));
        // Even with no distance limit, a size that fits nowhere gives null.
        Assert.Null(m_board.GetEmptyMetaCellNear(CenterOf(1, 1), 1, 1, true, -1, 3, 3, CellProximitySearchTypeID.PreferCloser,
            CellAdjacencySearchTypeID.AllowAll, false, true));
    }

    [Fact]
    public void A_search_into_a_callers_block_places_that_block_where_a_new_one_would_stand_and_keeps_nothing_of_its_last_place()
    {
        Build(8, 8);
        FillAll(m_plant);
        foreach ((int x, int y) in new[] { (5, 5), (5, 6), (6, 5), (6, 6), (1, 1) })
        {
            m_board.CellAt(x, y)!.Occupant!.VacateMetaCell();
        }
        MetaCell? Search(int size, MetaCell? into) => m_board.GetEmptyMetaCellNear(CenterOf(1, 1), 1, 1, true, -1, size, size,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, true, into);
        // A block made with only a board and a size stands nowhere yet, which is why HasCell is
        // false until a search places it.
        var own = new MetaCell(m_board, 2, 2);
        Assert.False(own.HasCell);

        // A 2 × 2 block, then a single cell and the 2 × 2 again: each time the same block, set as a new search's.
        foreach (int size in new[] { 2, 1, 2 })
        {
            // Searching occupies nothing, so this search and the one into the caller's block see
            // the same board and must agree.
            MetaCell fresh = Search(size, null)!;
            Assert.Same(own, Search(size, own));
            Assert.Equal(fresh, own);
            Assert.Equal(fresh.Center, own.Center);
            // After shrinking to one cell and growing again, the cell array must match the new
            // size, or cells of the last place would remain in it.
            Assert.Equal((size, size), (own.Cells!.GetLength(0), own.Cells.GetLength(1)));
            Assert.Equal(fresh.CellsInOrder(), own.CellsInOrder());
            Assert.False(own.Occupied);
        }
        // Nothing found leaves the block where it was.
        Assert.Null(Search(3, own));
        Assert.Equal((5, 5), (own.m_xCellIndexLowerLeft, own.m_yCellIndexLowerLeft));
    }

    [Fact]
    public void Prefer_adjacent_keeps_candidates_in_the_inner_blocks_rows_or_columns()
    {
        Build(7, 7);
        // Four of the eight neighbours are diagonal and must not be returned. One search could
        // miss them by luck, so it is repeated on the unchanged board.
        for (int i = 0; i < 30; i++)
        {
            MetaCell? m = m_board.GetEmptyMetaCellNear(CenterOf(3, 3), 1, 1, false, 1, 1, 1, CellProximitySearchTypeID.PreferCloser,
                CellAdjacencySearchTypeID.PreferAdjacent, false, true);
            Assert.True(m!.m_xCellIndexLowerLeft == 3 || m.m_yCellIndexLowerLeft == 3);
        }
    }

    [Fact]
    public void Too_full_for_a_single_cell_object_counts_usable_empty_living_cells()
    {
        Build(5, 1);
        Place(m_plant, 0, 0);
        Place(m_plant, 1, 0);
        // Three empty cells are still enough for a single-cell object; two are not.
        Assert.False(m_board.BoardTooFullFor(m_plant));
        Place(m_plant, 2, 0);
        Assert.True(m_board.BoardTooFullFor(m_plant));

        Build(5, 1);
        var key = new TestDefinition("Key");
        m_board.CellAt(4, 0)!.InitKeyhole(FogGroupID.Key_A, "Key", false, _ => key);
        Place(m_plant, 0, 0);
        // The keyhole cell is empty but not usable. Five cells less the keyhole and one plant
        // leave three, and the next plant leaves two.
        Assert.False(m_board.BoardTooFullFor(m_plant));
        Place(m_plant, 1, 0);
        Assert.True(m_board.BoardTooFullFor(m_plant));
        // An object that needs no cell is not held back, even on a board that is too full for a
        // plant.
        Assert.False(m_board.BoardTooFullFor(new TestDefinition("Dragon") { RequiresCellPlacement = false }));
    }

    [Fact]
    public void Too_full_for_a_large_object_needs_a_free_block()
    {
        var statue = new TestDefinition("Statue", 2, 2);
        Build(5, 1);
        // Five empty cells in one row are enough by number, but no 2 × 2 block fits in a single
        // row.
        Assert.True(m_board.BoardTooFullFor(statue));

        Build(4, 4);
        FillAll(m_plant);
        foreach ((int x, int y) in new[] { (0, 0), (2, 0), (0, 2), (2, 2), (3, 3), (1, 3) })
        {
            m_board.CellAt(x, y)!.Occupant!.VacateMetaCell();
        }
        // Six cells are free, more than the four needed, yet no four of them form a block. Freeing
        // (3, 2) and (2, 3) completes the one at (2, 2).
        Assert.True(m_board.BoardTooFullFor(statue));
        m_board.CellAt(3, 2)!.Occupant!.VacateMetaCell();
        m_board.CellAt(2, 3)!.Occupant!.VacateMetaCell();
        Assert.False(m_board.BoardTooFullFor(statue));
    }

    [Theory]
    [InlineData(6, false, false)]
    [InlineData(5, true, false)]
    [InlineData(4, true, false)]
    [InlineData(3, true, true)]
    public void Creature_fullness_thresholds(int empty, bool tooFullToMake, bool tooFullToHarvest)
    {
        // Two extra cells hold the plants, so exactly the given number stays empty. Making new
        // objects stops at five or fewer empty cells and harvesting at three or fewer.
        Build(empty + 2, 1);
        Place(m_plant, 0, 0);
        Place(m_plant, 1, 0);
        Assert.Equal(tooFullToMake, m_board.BoardTooFullForBeingToMakeNewObjects);
        Assert.Equal(tooFullToHarvest, m_board.BoardTooFullForBeingToHarvest);
        // The board is too full for a count unless more cells than that are empty: with 6 empty, 6
        // is refused and 5 is allowed.
        Assert.True(m_board.BoardTooFullForCount(empty));
        Assert.False(m_board.BoardTooFullForCount(empty - 1));
    }

    [Fact]
    public void Land_statistics_count_fog_with_ground_as_unhealed()
    {
        var map = new TestMap(3, 2).Fog(0, 0, FogGroupID.A).Fog(1, 0, FogGroupID.A).NoGround(1, 0).NoGround(2, 1);
        Build(map);
        m_board.m_fogMap = new FogMap(map, _ => FogGoalTypeID.DragonPower, null, null);
        m_board.AddDeathComponentToCell(m_board.CellAt(2, 0)!);
        m_board.SetLandHealthStats(out int unhealed, out int healed, out int fogged);
        // Unhealed is the dead cell (2, 0) plus the fogged ground at (0, 0). Fogged counts (0, 0)
        // again, and (1, 0) although it has no ground. Healed is (0, 1) and (1, 1), and the bare
        // position (2, 1) is in no count.
        Assert.Equal((2, 2, 2), (unhealed, healed, fogged));
        Assert.False(m_board.IsAllLandHealed_ExcludingFoggedPremium());
    }

    [Fact]
    public void Dead_cells_closest_to_a_point()
    {
        Build(6, 1);
        // With no dead land the result is null, not an empty list, so callers must check for it.
        Assert.Null(m_board.GetDeadCellsClosestTo(CenterOf(0, 0), 3, DeadCellSearchID.Any));
        foreach (int x in new[] { 5, 1, 3 })
        {
            m_board.AddDeathComponentToCell(m_board.CellAt(x, 0)!);
        }
        // A target of zero leaves the cell dead but no longer in need of healing, so it is found
        // by Any and skipped by NeedsHealing.
        m_board.CellAt(1, 0)!.DeathComponent!.m_HP_Target = 0;
        Assert.Equal([(1, 0), (3, 0)], Indices(m_board.GetDeadCellsClosestTo(CenterOf(0, 0), 2, DeadCellSearchID.Any)!));
        // Five were asked for and two qualify, so the result may be shorter than the requested
        // count. It is ordered by distance.
        Assert.Equal([(3, 0), (5, 0)], Indices(m_board.GetDeadCellsClosestTo(CenterOf(0, 0), 5, DeadCellSearchID.NeedsHealing)!));
    }

    [Fact]
    public void Same_chain_bias_keeps_every_nearest_position_in_order()
    {
        Build(4, 1);
        var positions = new[] { 1, 4, 2, 4 };
        for (int x = 0; x < 4; x++)
        {
            Place(new TestDefinition("Tree_" + x) { HasChain = true, EnglishChainName = "Trees", ChainPosition = positions[x] }, x, 0);
        }
        List<MetaCell> found = m_board.GetMetaCellsWithOccupantOfSameChainAs("Trees", 3);
        // The distances from position 3 are 2, 1, 1 and 1, so every position tied at 1 is kept, in
        // board order. Passing -1 turns the bias off and returns all four.
        Assert.Equal([4, 2, 4], found.Select(m => m.Anchor!.Occupant!.Definition.ChainPosition));
        Assert.Equal(4, m_board.GetMetaCellsWithOccupantOfSameChainAs("Trees", -1).Count);
    }

    [Fact]
    public void Occupants_of_a_definition_are_listed_once_per_object()
    {
        Build(4, 4);
        var statue = new TestDefinition("Statue", 2, 2);
        Place(statue, 0, 0);
        Place(statue, 2, 2);
        Place(m_plant, 3, 0);
        // Each statue is the occupant of four cells, so listing by cell would give eight entries
        // instead of two.
        Assert.Equal(2, m_board.GetMetaCellsWithOccupantOfType(statue).Count);
    }

    [Fact]
    public void Level_dying_effect_follows_the_living_cell_count()
    {
        Build(8, 1);
        // The threshold is static, so it applies to every board and is not tied to the one built
        // here.
        Board.k_tilesLeftAtWhichToAddLevelDyingVFX = 5;
        for (int x = 0; x < 3; x++)
        {
            m_board.AddDeathComponentToCell(m_board.CellAt(x, 0)!);
            m_board.TryAddLevelDyingVFX();
        }
        // Living cells fall to 7, 6 and 5 in the loop, and only the last reaches the threshold.
        Assert.Equal(["levelDyingParticles5"], m_board.LevelDyingParticleKeys);
        m_board.AddDeathComponentToCell(m_board.CellAt(3, 0)!);
        m_board.TryAddLevelDyingVFX();
        m_board.TryRemoveLevelDyingVFX();
        // With four living cells the effect is neither added a second time nor removed, since the
        // count is still under the threshold.
        Assert.Equal(["levelDyingParticles5"], m_board.LevelDyingParticleKeys);

        Board.k_tilesLeftAtWhichToAddLevelDyingVFX = -1;
        m_board.LevelDyingParticleKeys.Clear();
        m_board.AddDeathComponentToCell(m_board.CellAt(4, 0)!);
        m_board.TryAddLevelDyingVFX();
        // A negative threshold switches the effect off, however few living cells are left.
        Assert.Empty(m_board.LevelDyingParticleKeys);
    }

    [Fact]
    public void Off_grid_buckets_are_emptied_only_where_this_pass_puts_objects()
    {
        Build(3, 1);
        var dragon = new TestDefinition("Dragon") { RequiresCellPlacement = false };
        DrawnObject a = DrawnObject.Create(dragon), b = DrawnObject.Create(dragon);
        // Off-grid objects join the registry in their main initialisation.
        a.MainInitialization();
        b.MainInitialization();
        a.Position = new Vector3(CenterOf(0, 0), 0);
        b.Position = new Vector3(CenterOf(1, 0), 0);
        m_board.UpdateOffGridMatchLocations([a, b]);
        b.Position = new Vector3(CenterOf(0, 0), 0);
        // Both objects are now over the first cell, and nothing is placed over the second.
        m_board.UpdateOffGridMatchLocations([a, b]);
        // The first cell's bucket was emptied before refilling, so a appears once and not twice.
        Assert.Equal([a, b], m_board.CellAt(0, 0)!.m_offGridMatchObjects);
        // The second cell received nothing in this pass, so b stays listed there. Reading this
        // field directly can therefore give objects that have moved away.
        Assert.Equal([b], m_board.CellAt(1, 0)!.m_offGridMatchObjects);
        Assert.Equal([a, b], m_board.CellAt(0, 0)!.GetOffGridObjectsAboveMe());
    }
}
