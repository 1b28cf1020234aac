/*
 * Checks the board's geometry and cell lookup: grid and world conversion, the cell under a point,
 * bounds tests, error reports, neighbour links and the walls and tufts that depend on them. Tests
 * call Build with a width and height, or with a TestMap whose rows show holes as spaces, and then
 * query m_board. World points are mostly made with MapGridToWorld, so the lookup tests rely on the
 * conversion being right. A failed lookup gives null, and Errors gains an entry only when the
 * arguments ask for one.
 */
using System.Numerics;
using Orrowin.board;

namespace Orrowin.Game.Tests.board;

public sealed class BoardGridTests : BoardTestBase
{
    [Fact]
    public void Grid_to_world_uses_the_isometric_coefficients_in_single_precision()
    {
        Assert.Equal(Vector2.Zero, Board.MapGridToWorld(0, 0));
        // These two images fix the whole conversion, as each axis adds its own multiple. Grid (1,
        // 1), for example, lands at about (0.7024, 0.8685) in the world.
        Assert.Equal(new Vector2(1.2021069526672363f, 0.26109400391578674f), Board.MapGridToWorld(1, 0));
        Assert.Equal(new Vector2(-0.4997499883174896f, 0.607450008392334f), Board.MapGridToWorld(0, 1));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(9.5f, 0.5f)]
    [InlineData(0.5f, 9.5f)]
    [InlineData(9.999f, 9.999f)]
    [InlineData(10f, 10f)]
    [InlineData(-3f, 13f)]
    [InlineData(149.5f, 149.5f)]
    [InlineData(3.25f, 7.75f)]
    public void World_to_grid_round_trips(float gx, float gy)
    {
        Vector2 back = Board.MapWorldToGrid(Board.MapGridToWorld(gx, gy));
        // Three decimals are compared because the way there and back in single precision does not
        // return the exact input.
        Assert.Equal(gx, back.X, 3);
        Assert.Equal(gy, back.Y, 3);
    }

    [Fact]
    public void The_cell_under_every_cell_centre_is_that_cell_including_the_edges()
    {
        Build(10, 7);
        foreach (Cell cell in m_board.AllCells)
        {
            // The float overload takes a world point, while the integer overload on the next line
            // takes grid indices and two reporting flags.
            Assert.Same(cell, m_board.GetCell(cell.Center.X, cell.Center.Y));
            Assert.Same(cell, m_board.GetCell(cell.XIndex, cell.YIndex, true, true));
            Assert.True(cell.ContainsPoint(cell.Center));
        }
        Assert.Equal(70, m_board.AllCells.Count);
    }

    [Theory]
    [InlineData(-0.01f, 0.5f)]
    [InlineData(0.5f, -0.01f)]
    [InlineData(10.01f, 0.5f)]
    [InlineData(0.5f, 7.01f)]
    public void Points_just_outside_the_outline_have_no_cell_and_report_only_when_asked(float gx, float gy)
    {
        Build(10, 7);
        Vector2 w = Board.MapGridToWorld(gx, gy);
        Assert.Null(m_board.GetCell(w.X, w.Y));
        Assert.False(m_board.InBounds_WorldSpace(w, false));
        // The lookups so far asked for no report. The third argument of the next call turns on the
        // out-of-bounds message.
        Assert.Empty(Errors);
        Assert.Null(m_board.GetCell(w.X, w.Y, true, false));
        Assert.True(Reported("Trying to access Board Cell out of bounds: ["));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(1e30f, 1e30f)]
    public void Non_finite_or_huge_points_fall_outside_the_board(float wx, float wy)
    {
        Build(4, 4);
        // NaN fails every ordered comparison, so a check written as "below zero or past the end"
        // would let it through, and 1e30 does not fit an int. The range must be tested in a form
        // that rejects both.
        Assert.Null(m_board.GetCell(wx, wy));
        Assert.False(m_board.InBounds_WorldSpace(wx, wy, false));
    }

    [Fact]
    public void Grid_coordinate_bounds_do_not_truncate_negatives_into_column_zero()
    {
        Build(4, 4);
        // A cast to int turns -0.3 into 0, a valid column, so the bounds must be tested on the
        // float. The upper limit is exclusive: 4.0 is already outside a board four cells wide.
        Assert.False(m_board.InBounds(-0.3f, 2.0f, false));
        Assert.True(m_board.InBounds(0.7f, 2.0f, false));
        Assert.False(m_board.InBounds(4.0f, 0f, false));
    }

    [Fact]
    public void Missing_cells_are_reported_only_when_asked_with_the_row_counted_from_the_top()
    {
        Build(TestMap.FromRows("...", ". .", "..."));
        m_board.m_ownerLevelId = "Level_3";
        Assert.Null(m_board.GetCell(1, 1, false, false));
        Assert.Empty(Errors);
        Assert.Null(m_board.GetCell(1, 1, false, true));
        // The 2 × 2 block from (0, 0) covers the hole at (1, 1). Its message also carries the
        // owner level id set above.
        Assert.True(m_board.WouldMetaCellBeOutOfBounds_OrOverNullCell(0, 0, 2, 2, OOBErrorTypeID.ShowIfOverNullCell));
        Assert.True(Reported("Trying to access internal null Board Cell at: [1, 1]"));
        Assert.True(Reported("组合地块包含空地块: [1, 1]   :(Level_3)"));
    }

    [Fact]
    public void Rectangle_tests_report_by_error_mode()
    {
        Build(5, 5);
        // Columns 4 and 5 are covered on a board whose last column is 4. The result is true in
        // either mode, but the anchor (4, 0) is inside, so this mode stays silent.
        Assert.True(m_board.WouldMetaCellBeOutOfBounds_OrOverNullCell(4, 0, 2, 1, OOBErrorTypeID.ShowIfLowerLeftAnchorIsOOB));
        Assert.Empty(Errors);
        Assert.True(m_board.WouldMetaCellBeOutOfBounds_OrOverNullCell(4, 0, 2, 1, OOBErrorTypeID.ShowIfAnyOOB));
        Assert.Single(Errors);
        Assert.True(Reported("组合地块的扩展将要超过地图的边界.左下角的坐标: [4, 0] 大小 2 x 1"));
        Assert.True(m_board.WouldMetaCellBeOutOfBounds_OrOverNullCell(-1, 0, 1, 1, OOBErrorTypeID.ShowIfLowerLeftAnchorIsOOB));
        Assert.True(Reported("组合地块超过了地图边界: [-1, 0]   :("));
        // Cells 3 and 4 on both axes fit the 5 × 5 board exactly.
        Assert.False(m_board.WouldMetaCellBeOutOfBounds_OrOverNullCell(3, 3, 2, 2, OOBErrorTypeID.ShowIfAnyOOB));
    }

    [Fact]
    public void Bounds_wrap_the_outline_and_the_wide_bounds_reach_three_cells_further()
    {
        Build(10, 10);
        Vector3 size = m_board.m_bounds.Size;
        // The grid is skewed, so both axes add to each side of the box: about 12.02 + 5.00 = 17.02
        // wide and 2.61 + 6.07 = 8.69 high.
        Assert.Equal(10 * 1.2021069526672363f + 10 * 0.4997499883174896f, size.X, 4);
        Assert.Equal(10 * 0.26109400391578674f + 10 * 0.607450008392334f, size.Y, 4);
        Assert.Equal(999999f, size.Z);
        Assert.True(m_board.InWideBounds_WorldSpace(new Vector3(Board.MapGridToWorld(-2.9f, 5), 0)));
        Assert.True(m_board.InWideBounds_WorldSpace(new Vector3(Board.MapGridToWorld(12.9f, 12.9f), 0)));
        Assert.False(m_board.InWideBounds_WorldSpace(new Vector3(Board.MapGridToWorld(14f, 14f), 0)));
    }

    [Theory]
    [InlineData(10, 15, true)]
    [InlineData(151, 1, false)]
    public void Appear_animations_on_load_only_on_small_boards(int w, int h, bool expected)
    {
        // The two cases have 150 and 151 cells, one apart, and fall on different sides of the
        // limit.
        Build(w, h);
        Assert.Equal(expected, m_board.PlayObjectAppearAnimsOnLoad);
    }

    [Fact]
    public void Links_skip_missing_cells_and_walls_and_tufts_follow_the_edges()
    {
        Build(TestMap.FromRows("...", ". .", "..."));
        Cell right = m_board.CellAt(2, 1)!;
        Assert.Null(right.m_left);
        Assert.Same(m_board.CellAt(2, 2), right.m_up);
        Assert.True(right.HasWall);
        Cell top = m_board.CellAt(1, 2)!;
        Assert.Null(top.m_down);
        // Two sides are open, the board edge above and the hole below, and each sets one bit.
        Assert.Equal(1 | 4, top.TuftSides);

        Build(3, 3);
        Cell interior = m_board.CellAt(1, 1)!;
        Assert.False(interior.HasWall);
        Assert.Equal(0, interior.TuftSides);
        Assert.False(interior.HasTuftLocators);
        Assert.Equal("Cell[0,2]", m_board.CellAt(0, 2)!.UniqueCellID);
    }

    [Fact]
    public void A_cell_added_during_play_relinks_its_neighbours()
    {
        Build(TestMap.FromRows("...", ". .", "..."));
        m_board.CreateCell(1, 1);
        // Creating the cell is not enough: the cells around it must have their links set too, so
        // that (0, 1) and (1, 0) point at the newcomer.
        m_board.SetCellDirectionalLinks_PlusNeighbors(1, 1);
        Assert.Same(m_board.CellAt(1, 1), m_board.CellAt(0, 1)!.m_right);
        Assert.Same(m_board.CellAt(1, 1), m_board.CellAt(1, 0)!.m_up);
        // This cell had a wall before the hole was filled. It still has the board edge on its
        // right, so the wall came from the gap on its left.
        Assert.False(m_board.CellAt(2, 1)!.HasWall);
        Assert.Contains(m_board.CellAt(1, 1)!, m_board.EmptyLivingCells);
    }

    [Fact]
    public void The_board_is_the_scene_singleton()
    {
        Assert.Same(m_board, Board.Instance);
    }
}
