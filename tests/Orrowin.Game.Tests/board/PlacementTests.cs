/*
 * Drops objects onto small grids through the placement helpers of Globals and checks which cells
 * they take, in which state they are left and what is reported. Most tests build a grid, fill it
 * with plants where room must be scarce, vacate chosen cells and then drop an object from NewAt,
 * which stands over a cell without occupying it. When no block of the right size is free, the
 * helpers either leave the object where it is or store it in a loot orb. The last two tests cover
 * the repair of bad positions, which needs no placed object.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.board;

public sealed class PlacementTests : BoardTestBase
{
    private readonly TestDefinition m_plant = new("Plant_1");
    private readonly TestDefinition m_statue = new("Statue", 2, 2);

    /// <summary>
    /// Only the position is set, so m_metaCell stays null until a helper places the object. The
    /// depth of 3 lets a test see that a drop changes x and y but keeps z.
    /// </summary>
    private DrawnObject NewAt(IBoardObjectDefinition def, int x, int y)
    {
        DrawnObject obj = DrawnObject.Create(def);
        obj.Position = new Vector3(CenterOf(x, y), 3f);
        return obj;
    }

    [Fact]
    public void A_jump_takes_the_nearest_free_block_of_the_objects_size()
    {
        Build(6, 6);
        FillAll(m_plant);
        // This frees one 2 × 2 block at (4, 4) and the single cell (0, 1). The statue has to pass
        // over the nearer single cell, which is then the only one left for the plant.
        foreach ((int x, int y) in new[] { (4, 4), (4, 5), (5, 4), (5, 5), (0, 1) })
        {
            m_board.CellAt(x, y)!.Occupant!.VacateMetaCell();
        }
        DrawnObject statue = NewAt(m_statue, 0, 0);
        Globals.JumpDropToFreeMetaCell(statue);
        Assert.Equal((4, 4), (statue.m_metaCell!.m_xCellIndexLowerLeft, statue.m_metaCell.m_yCellIndexLowerLeft));
        Assert.Equal(new Vector3(statue.m_metaCell.Center, 3f), statue.Position);
        Assert.True(statue.m_metaCell.IsFullyOccupiedBy(statue, true));

        DrawnObject plant = NewAt(m_plant, 0, 0);
        Globals.SwoopDropToFreeMetaCell(plant);
        // The cell is assigned as soon as the swoop starts, while the state still says the plant
        // is on its way.
        Assert.Same(m_board.CellAt(0, 1), plant.m_metaCell!.Anchor);
        Assert.Equal(MatchStateID.SwoopingToCell, plant.State);
    }

    [Fact]
    public void A_large_object_without_room_becomes_a_loot_orb_that_takes_a_free_cell()
    {
        Build(4, 4);
        FillAll(m_plant);
        // Five cells are free, but every 2 × 2 block still holds a plant; (2, 2) and (3, 3) touch
        // only at a corner. The statue therefore has no room although the board isn't full.
        foreach ((int x, int y) in new[] { (0, 0), (2, 0), (0, 2), (2, 2), (3, 3) })
        {
            m_board.CellAt(x, y)!.Occupant!.VacateMetaCell();
        }
        DrawnObject statue = NewAt(m_statue, 1, 1);
        Assert.True(m_board.BoardTooFullFor(m_statue));

        DrawnObject result = Globals.MoveDropToFreeMetaCell_OrShoveIntoOrb(statue, true, ObjectPlacementMoveTypeID.Jump);
        Assert.NotSame(statue, result);
        Assert.Same(statue, Assert.Single(result.CustomLootBundle.InstanceLoot).m_object);
        // The statue is initialized although it never reached a cell, and then destroyed with the
        // reason ToBubble; the orb's loot record still refers to it.
        Assert.True(statue.IsInitialized);
        Assert.True(statue.IsDestroyed);
        Assert.Equal(DeathReasonID.ToBubble, statue.DeathReason);
        Assert.NotNull(result.m_metaCell);
        Assert.Same(result, result.m_metaCell!.Anchor!.Occupant);
        // The orb takes one of the five free cells, which leaves four.
        Assert.Equal(4, m_board.EmptyLivingCells.Count);
    }

    [Fact]
    public void With_room_the_object_itself_is_placed()
    {
        Build(4, 4);
        DrawnObject statue = NewAt(m_statue, 1, 1);
        Assert.Same(statue, Globals.SwoopDropToFreeMetaCell_OrShoveIntoOrb(statue, false));
        Assert.Equal(MatchStateID.SwoopingToCell, statue.State);
        Assert.False(statue.IsDestroyed);
    }

    [Fact]
    public void No_free_place_without_the_orb_fallback_is_reported_and_the_object_stays()
    {
        Build(2, 1);
        FillAll(m_plant);
        DrawnObject plant = NewAt(m_plant, 0, 0);
        Vector3 before = plant.Position;
        Globals.JumpDropToFreeMetaCell(plant);
        Assert.True(Reported(Globals.k_noFreeCellMessage));
        Assert.Equal(before, plant.Position);
        Assert.Null(plant.m_metaCell);

        // The same object is dropped again on the same full board, and only the orb fallback
        // differs: now it is destroyed instead of staying.
        Globals.MoveDropToFreeMetaCell(plant, ObjectPlacementMoveTypeID.Jump, autoOrb: true);
        Assert.True(plant.IsDestroyed);
    }

    [Fact]
    public void An_object_kept_at_its_birth_point_never_moves()
    {
        Build(3, 3);
        var statueDef = new TestDefinition("Idol") { KeepAtBirthPoint = true };
        DrawnObject idol = NewAt(statueDef, 1, 1);
        Vector3 before = idol.Position;
        Globals.JumpDropToFreeMetaCell(idol);
        Globals.SwoopDropToFreeMetaCell(idol);
        // An explicitly given free target is refused just like a searched one, so the rule doesn't
        // depend on how the target was chosen.
        Globals.SwoopDropToMetaCell(idol, new MetaCell(m_board, 0, 0, 1, 1), Vector2.Zero);
        Assert.Equal(before, idol.Position);
        Assert.Null(idol.m_metaCell);
        Assert.Equal(MatchStateID.Idle, idol.State);
    }

    [Fact]
    public void An_off_grid_object_glides_to_a_point_inside_a_free_cell()
    {
        Build(3, 3);
        var dragonDef = new TestDefinition("Dragon") { RequiresCellPlacement = false };
        DrawnObject dragon = NewAt(dragonDef, 1, 1);
        Place(m_plant, 1, 1);
        Globals.SwoopDropToFreeMetaCell(dragon);
        Assert.Equal(MatchStateID.SwoopingToOffGridLocation, dragon.State);
        // The glide has only begun, so its goal is read from SwoopTarget and not from Position.
        Vector2 target = dragon.SwoopTarget!.Value;
        Cell? cell = m_board.GetCell(target);
        Assert.True(cell == null || !cell.Occupied);
        // The plant holds the cell under the dragon, so the nearest goal lies one step away from
        // (1, 1).
        Assert.Equal(1, m_board.GetCellNear(target)!.GetDistance(m_board.CellAt(1, 1)!));
    }

    [Fact]
    public void Corrupt_positions_are_repaired_to_an_internal_grid_joint()
    {
        Build(6, 6);
        var far = new TestDefinition("Cloud") { CanDropFarOutOfBounds = true };
        // Permission to drop far out doesn't cover a coordinate like 1e30: it is still repaired.
        Vector3 fixedFar = Globals.WideLevelBoundsCheck(far, new Vector3(1e30f, 0, 0));
        Assert.True(Reported("Fixing a position that seems crazy for Cloud with position: "));
        Assert.Equal(0f, fixedFar.Z);
        Vector2 g = Board.MapWorldToGrid(new Vector2(fixedFar.X, fixedFar.Y));
        // On a grid 6 wide the inner joints have x from 1 to 5, as 0 and 6 are the outer edges.
        // The next check makes sure that x is a whole grid number.
        Assert.InRange(MathF.Round(g.X), 1, 5);
        Assert.Equal(MathF.Round(g.X), g.X, 3);

        // Two cells outside the board is still accepted, with z kept, while 20 cells outside is
        // reported for a plant. The last line shows that 9000 units out is fine for the definition
        // that may drop far away.
        Vector3 ok = new(Board.MapGridToWorld(-2, -2), 4);
        Assert.Equal(ok, Globals.WideLevelBoundsCheck(m_plant, ok));
        Globals.WideLevelBoundsCheck(m_plant, new Vector3(Board.MapGridToWorld(-20, 3), 0));
        Assert.True(Reported("Fixing a position that isout of level bounds for Plant_1"));
        Assert.Equal(new Vector3(9000, -9000, 0), Globals.WideLevelBoundsCheck(far, new Vector3(9000, -9000, 0)));
    }

    [Fact]
    public void Non_finite_components_become_zero_with_one_report()
    {
        Assert.Equal(new Vector3(0, 2, 0), Globals.InfinityAndNaNCheck(new Vector3(float.NaN, 2, float.PositiveInfinity)));
        // Two components were bad, yet one report is made for the whole vector. The finite vector
        // below adds none, so the count stays at 1.
        Assert.Equal(1, ReportCount("Found vector with NaN or Infinity:"));
        Assert.Equal(new Vector2(1, 2), Globals.InfinityAndNaNCheck(new Vector2(1, 2)));
        Assert.Equal(1, ReportCount("Found vector with NaN or Infinity:"));
    }
}
