/*
 * Checks how a board is built from map data: which positions get cells, objects or fog, which
 * cells form the outer ring, and how land is added later by clearing fog or laying another map on
 * top. Each test makes its own board with NewBoard, fills it through LoadNewBoard or by hand with
 * InitGrid and CreateCell, then compares it with what was put in. The tests that load Level_Home
 * call UseOfferBundles before loading. Where a call reports a problem instead of throwing, the
 * entries in m_engineLog are the evidence.
 */
using Orrowin.board;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.board;

public sealed class BoardConstructionTests : BoardPlayTestBase
{
    /// <summary>
    /// Expected values are read from this same merged map, so the camp tests follow the map data
    /// and hold no fixed coordinates.
    /// </summary>
    private static MapData Camp() => MapData.Load("Level_Home", BoardScene.s_campAdditiveMaps);

    [Fact]
    public void The_camp_gets_cells_and_objects_only_at_clear_positions_and_fog_everywhere_else()
    {
        UseOfferBundles();
        MapData map = Camp();
        Board board = NewBoard();
        board.LoadNewBoard(null, map);

        int clearGround = 0, objects = 0;
        for (int x = 0; x < map.Width; x++)
        {
            for (int y = 0; y < map.Height; y++)
            {
                Cell? cell = board.CellAt(x, y);
                string? ground = map.GroundTileAt(x, y);
                // Land is clear only with ground and no fog group. Fogged and groundless positions
                // must both stay null, and skipping them keeps clearGround equal to the number of
                // cells expected.
                if (map.FogGroupAt(x, y) != FogGroupID.NONE || ground == null)
                {
                    Assert.True(cell == null, $"no cell expected at ({x}, {y})");
                    continue;
                }
                clearGround++;
                Assert.NotNull(cell);
                Assert.Equal(ground, cell!.GroundTemplate);
                // Entities whose definition needs no cell never become a cell's occupant, so they
                // are left out of the comparison and the count.
                if (map.TileAt(MapTileLayerID.Entities, x, y)?.PrefabName is { } name && Def(name).RequiresCellPlacement)
                {
                    Assert.Equal(name, cell.Occupant?.PrefabName);
                    objects++;
                }
            }
        }
        // These two minimums stop the test from passing on a map where the loop found nothing to
        // compare.
        Assert.True(clearGround > 50, "the camp's clear land is built");
        Assert.True(objects > 5, "the camp's objects are placed");
        // The loop looks only at positions inside the map, so the total catches cells that are
        // listed twice or lie elsewhere.
        Assert.Equal(clearGround, board.AllCells.Count);
        Assert.True(board.m_fogMap!.FogAreas.Count > 1);
        // The premium lands brought in by the additive maps are gold fog.
        Assert.Contains(board.m_fogMap.FogAreas.Values, a => a.Pieces.Any(p => p.Template == "Fog_Gold"));
        Assert.NotNull(board.m_cameraStartPoint);
        Assert.DoesNotContain(m_engineLog, l => l.Level >= Orrowin.foundation.logging.EngineLogLevel.Error);
    }

    [Fact]
    public void The_outer_ring_of_a_full_grid_lists_every_border_cell_once_clockwise_from_the_top_left()
    {
        Board board = NewBoard();
        board.InitGrid(4, 3);
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                board.CreateCell(x, y);
            }
        }
        // One dead cell lies on the border and one inside, so the dead list at the end shows that
        // ring membership is checked as well as death. Both are marked before the ring lists are
        // set up.
        board.AddDeathComponentToCell(board.CellAt(3, 0)!);
        board.AddDeathComponentToCell(board.CellAt(1, 1)!);
        board.InitOutterRingDeadCells();

        (int, int)[] expected = [(0, 2), (1, 2), (2, 2), (3, 2), (3, 1), (3, 0), (2, 0), (1, 0), (0, 0), (0, 1)];
        // Row y = 2 is the top. The order runs along it to (3, 2), down to (3, 0), back to (0, 0)
        // and ends at (0, 1): 2 × 4 + 2 × 3 - 4 = 10 cells, with no corner repeated.
        Assert.Equal(expected, board.OutterRingCells.Select(c => (c.m_xIndex, c.m_yIndex)));
        Assert.All(board.OutterRingCells, c => Assert.True(c.IsOutterRingCell));
        Assert.False(board.CellAt(1, 1)!.IsOutterRingCell);
        Assert.Equal([board.CellAt(3, 0)!], board.OutterRingDeadCells);
    }

    [Fact]
    public void The_outer_ring_of_a_real_map_holds_only_cells_that_see_an_edge()
    {
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load("Level_Isles_1"));
        Assert.NotEmpty(board.OutterRingCells);
        Assert.All(board.OutterRingCells, c => Assert.True(c.IsOutterRingCell));
        // Assert.All accepts an empty list, so a map without dead border land passes here; only
        // the ring itself must be non-empty.
        Assert.All(board.OutterRingDeadCells, c => Assert.True(c.Dead && board.OutterRingCells.Contains(c)));
    }

    [Fact]
    public void A_position_loads_its_ground_dead_land_and_object_when_its_fog_clears()
    {
        UseOfferBundles();
        MapData map = Camp();
        Board board = NewBoard();
        board.LoadNewBoard(null, map);
        (int x, int y) = Enumerable.Range(0, map.Width).SelectMany(i => Enumerable.Range(0, map.Height).Select(j => (i, j)))
            .First(p => map.FogGroupAt(p.i, p.j) != FogGroupID.NONE && map.GroundTileAt(p.i, p.j) != null);
        // The chosen position is the first, column by column, with both fog and ground, so the map
        // has land here that the load held back.
        Assert.Null(board.CellAt(x, y));
        var unfogged = new List<(int, int)>();
        // Subscribing after the full load keeps its cells out of the list, which must then hold
        // just the one revealed position.
        board.CellUnfogged += (a, b) => unfogged.Add((a, b));

        board.m_fogMap!.Set(x, y, FogGroupID.NONE);
        board.LoadCellDuringGameplay_Unfogged(x, y);

        Cell cell = board.CellAt(x, y)!;
        Assert.Equal(map.GroundTileAt(x, y), cell.GroundTemplate);
        Assert.Equal([(x, y)], unfogged);
        // The left neighbour may be fogged or groundless, so the link is checked only if it
        // exists. Both directions matter, because a cell that was there before must be relinked to
        // the new one.
        if (board.CellAt(x - 1, y) is { } left)
        {
            Assert.Same(left, cell.m_left);
            Assert.Same(cell, left.m_right);
        }
    }

    [Fact]
    public void Additive_ground_only_fills_empty_positions_and_reports_the_ones_taken()
    {
        UseOfferBundles();
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load("Level_Home"));
        MapData plinth = MapData.Load("Level_Home_PlinthOnly");
        // The counts are taken before the layer is added; afterwards the filled positions could
        // not be told from those already taken. Ground under fog counts as neither.
        int before = board.AllCells.Count;
        int taken = 0, added = 0;
        for (int x = 0; x < plinth.Width; x++)
        {
            for (int y = 0; y < plinth.Height; y++)
            {
                if (plinth.GroundTileAt(x, y) != null && board.m_fogMap!.IsClearAt(x, y))
                {
                    if (board.CellAt(x, y) != null)
                    {
                        taken++;
                    }
                    else
                    {
                        added++;
                    }
                }
            }
        }
        board.AdditivelyAddBoardLayerFromData(MapTileLayerID.Ground, plinth);
        board.SetAllCellDirectionalLinks();

        Assert.Equal(before + added, board.AllCells.Count);
        // The match is on a fragment of the message, one entry per taken position, so rewording
        // that message breaks this test.
        Assert.Equal(taken, m_engineLog.Count(l => l.Text.Contains("where one exists", StringComparison.Ordinal)));
    }

    [Fact]
    public void Dependent_positions_of_a_block_and_the_first_cell_in_line_rules()
    {
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load("Level_Isles_1"));
        Assert.Null(board.Fog_PreLoadCellEntity_GetDependentCellCoords(0, 0));
        Assert.Null(board.GetFirstCellInLine(0, 0, 0, 0));
        Assert.Null(board.GetFirstCellInLine(0, 0, 1, 1));
        Assert.Null(board.GetFirstCellInLine(-1, 0, 1, 0));
        // The last two arguments are 0, 0 in the first call and 1, 1 in the second, and the third
        // starts at x = -1. Each returns null and logs one entry, which makes three.
        Assert.Equal(3, m_engineLog.Count(l => l.Text.Contains("GetFirstCellInLine", StringComparison.Ordinal)));
    }

    [Fact]
    public void Map_objects_are_created_through_the_objects_own_creation()
    {
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load("Level_Isles_1"));
        // An object larger than one cell is the occupant of each cell it covers, so Distinct
        // reduces it to one entry.
        List<DrawnObject> onCells = board.AllCells.Select(c => c.Occupant).OfType<DrawnObject>().Distinct().ToList();
        Assert.NotEmpty(onCells);
        Assert.All(onCells, o =>
        {
            Assert.True(o.CreatedDuringFreshMapLoad);
            Assert.False(o.MakeImmuneToDeathOnCreation);
            Assert.Equal(o.m_metaCell!.Center, o.Position2D);
        });
    }

    [Fact]
    public void The_small_level_starts_its_camera_on_its_start_tile_in_the_middle_of_the_board()
    {
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load("Level_Isles_1"));
        System.Numerics.Vector3 middle = board.m_bounds.Center;
        // The bounds are three-dimensional and the start point is flat, so only x and y are
        // compared, with a tolerance for float rounding.
        Assert.True(System.Numerics.Vector2.Distance(new(middle.X, middle.Y), board.m_cameraStartPoint!.Value) < 1e-3f);
    }
}
