using System.Numerics;
using Orrowin.board;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

public sealed class CellAndMetaCellTests : BoardTestBase
{
    private readonly TestDefinition m_plant = new("Plant_1");
    private readonly TestDefinition m_key = new("Key_Gold");

    private IBoardObjectDefinition? FindDefinition(string name) => name == m_key.PrefabName ? m_key : null;

    [Fact]
    public void Placement_rules_of_one_cell()
    {
        Build(3, 1);
        DrawnObject stone = Place(m_plant, 0, 0);
        DrawnObject other = DrawnObject.Create(m_plant);
        Cell cell = m_board.CellAt(0, 0)!;

        Assert.True(cell.CanBeOccupiedBy(stone));
        Assert.False(cell.CanBeOccupiedBy(other));
        Assert.True(cell.CanBeOverlapOccupiedBy(other));
        Assert.True(cell.OccupantsCanBePushedOutAndOccupiedBy(other));
        stone.State = MatchStateID.Matching;
        Assert.False(cell.OccupantsCanBePushedOutAndOccupiedBy(other));

        Cell dead = m_board.CellAt(1, 0)!;
        m_board.AddDeathComponentToCell(dead);
        Assert.False(dead.CanBeOccupiedBy(other));
        Assert.False(dead.CanBeOverlapOccupiedBy(other));
        Assert.False(dead.OccupantsCanBePushedOutAndOccupiedBy(other));
        Assert.DoesNotContain(dead, m_board.EmptyLivingCells);
        Assert.DoesNotContain(dead, m_board.LivingCells);
    }

    [Fact]
    public void A_locked_keyhole_takes_only_its_key_until_unlocked()
    {
        Build(2, 1);
        Cell hole = m_board.CellAt(0, 0)!;
        hole.InitKeyhole(FogGroupID.Key_C, m_key.PrefabName, false, FindDefinition);
        DrawnObject plant = DrawnObject.Create(m_plant);
        DrawnObject key = DrawnObject.Create(m_key);
        Assert.False(hole.CanBeOccupiedBy(plant));
        Assert.False(hole.CanBeOverlapOccupiedBy(plant));
        Assert.False(hole.OccupantsCanBePushedOutAndOccupiedBy(plant));
        Assert.True(hole.CanBeOccupiedBy(key));
        Assert.True(hole.SetOccupant(key));
        Assert.True(hole.KeyholePendingMatch);
        hole.ClearOccupant();
        Assert.False(hole.KeyholePendingMatch);

        hole.IsUnlocked = true;
        Assert.True(hole.CanBeOccupiedBy(plant));
    }

    [Fact]
    public void A_keyhole_whose_key_no_longer_exists_is_reported_once_and_counts_as_unlocked()
    {
        Build(3, 1);
        Cell hole = m_board.CellAt(0, 0)!;
        hole.InitKeyhole(FogGroupID.Key_A, "Key_Removed", false, FindDefinition);
        DrawnObject plant = DrawnObject.Create(m_plant);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(hole.CanBeOccupiedBy(plant));
            Assert.True(new MetaCell(hole).MeetsRequirements(false, false, false));
        }
        Assert.False(m_board.BoardTooFullFor(m_plant));
        Assert.Equal(1, ReportCount("Keyhole Cell[0,0] waits for the key [Key_Removed]"));
        Assert.Equal("Key_Removed", hole.m_keyObjectPrefabName);
    }

    [Fact]
    public void Occupancy_changes_keep_the_board_lists_and_refuse_a_second_occupant()
    {
        Build(2, 1);
        Cell cell = m_board.CellAt(0, 0)!;
        DrawnObject a = DrawnObject.Create(m_plant), b = DrawnObject.Create(m_plant);
        Assert.True(cell.SetOccupant(a));
        Assert.DoesNotContain(cell, m_board.EmptyCells);
        Assert.DoesNotContain(cell, m_board.EmptyLivingCells);
        Assert.False(cell.SetOccupant(b));
        Assert.Same(a, cell.Occupant);
        Assert.True(Reported("Trying to set the occupant of a cell that's already full.\nExisting occupant: Plant_1"));
        Assert.True(cell.SetOverlapOccupant(b));
        Assert.False(cell.SetOverlapOccupant(a));
        cell.ClearOccupant();
        Assert.Contains(cell, m_board.EmptyCells);
        Assert.Contains(cell, m_board.EmptyLivingCells);
        Assert.Equal("Cell: [0, 0] (empty)", cell.ToString());
    }

    [Fact]
    public void Pulling_an_object_off_dead_land_heals_it_at_once_and_counts_a_match_on_dead_land()
    {
        Build(2, 1);
        Cell.k_pointMultiplierForHealingDeadTileByPullingObjectFromIt = 2.5f;
        var counted = new List<DrawnObject>();
        Cell.MatchedOnDeadLand += counted.Add;
        Cell cell = m_board.CellAt(0, 0)!;
        Component_FilledWithDeath death = m_board.AddDeathComponentToCell(cell);
        DrawnObject plant = DrawnObject.Create(m_plant);
        cell.SetOccupant(plant);
        cell.ClearOccupant();
        Assert.Equal(2.5f, death.LastHealMultiplier);
        Assert.Equal(1, death.InstantHealCount);
        Assert.Equal([plant], counted);
        Assert.Contains(cell, m_board.EmptyCells);
        Assert.DoesNotContain(cell, m_board.EmptyLivingCells);

        cell.ClearOccupant();
        Assert.Equal(2, death.InstantHealCount);
        Assert.Single(counted);
    }

    [Fact]
    public void Contains_point_rejects_slightly_negative_grid_coordinates()
    {
        Build(2, 2);
        Cell origin = m_board.CellAt(0, 0)!;
        Assert.False(origin.ContainsPoint(Board.MapGridToWorld(-0.2f, 0.5f)));
        Assert.False(origin.ContainsPoint(Board.MapGridToWorld(0.5f, -0.2f)));
        Assert.True(origin.ContainsPoint(Board.MapGridToWorld(0.01f, 0.99f)));
    }

    [Fact]
    public void A_meta_cell_covers_its_rectangle_in_cell_order()
    {
        Build(8, 8);
        var m = new MetaCell(m_board, 3, 4, 2, 2);
        Assert.Equal(["Cell[3,4]", "Cell[3,5]", "Cell[4,4]", "Cell[4,5]"], m.CellsInOrder().Select(c => c.UniqueCellID));
        Assert.Equal("Cell[3,4]", m.Anchor!.UniqueCellID);
        Assert.Equal("Cell[4,5]", m.OppositeAnchor!.UniqueCellID);
        Assert.Equal(4, m.CellIndex_Right);
        Assert.Equal(Board.MapGridToWorld(4, 5), m.Center);
        Assert.Equal("-=MetaCell=- Size(2, 2) Lower Left Cell Index: [3, 4]", m.ToString());

        var same = new MetaCell(m_board, 3, 4, 2, 2);
        Assert.True(m.Equals(same));
        Assert.Equal(m.GetHashCode(), same.GetHashCode());
        Assert.False(m.Equals(new MetaCell(m_board, 3, 4, 1, 2)));
        Assert.False(m.Equals((object?)null));
    }

    [Fact]
    public void An_unaligned_meta_cell_reports_why_and_holds_no_cells()
    {
        Build(3, 3);
        var m = new MetaCell(m_board, 2, 2, 2, 2);
        Assert.False(m.HasCell);
        Assert.Equal(-1, m.m_widthInCells);
        Assert.True(Reported("组合地块的扩展将要超过地图的边界"));
        Assert.False(m.Occupied);
    }

    [Theory]
    [InlineData(new[] { 3, 0, 0, 0 }, 1)]
    [InlineData(new[] { 3, 3, 3, 3 }, 3)]
    [InlineData(new[] { 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 5, 2, 0, 0 }, 1)]
    public void Average_death_level_uses_integer_division_and_is_at_least_one_when_dead(int[] levels, int expected)
    {
        Build(2, 2);
        var m = new MetaCell(m_board, 0, 0, 2, 2);
        int k = 0;
        foreach (Cell c in m.CellsInOrder().ToList())
        {
            if (levels[k] > 0)
            {
                m_board.AddDeathComponentToCell(c).InitDeadLevel(levels[k]);
            }
            k++;
        }
        Assert.Equal(expected, m.GetAverageDeathLevel());
    }

    [Fact]
    public void Requirements_all_allowed_skip_every_cell_even_a_locked_keyhole()
    {
        Build(2, 2);
        m_board.CellAt(1, 1)!.InitKeyhole(FogGroupID.Key_B, m_key.PrefabName, false, FindDefinition);
        var m = new MetaCell(m_board, 0, 0, 2, 2);
        Assert.True(m.MeetsRequirements(true, true, true));
        Assert.False(m.MeetsRequirements(true, true, false));
        Assert.False(m.MeetsRequirements(false, true, true));
    }

    [Fact]
    public void A_trash_object_under_any_cell_takes_a_plain_object()
    {
        Build(4, 4);
        var trashDef = new TestDefinition("TrashCan") { IsTrashType = true, IsBaseType = false };
        Place(trashDef, 1, 1);
        DrawnObject big = DrawnObject.Create(new TestDefinition("Statue", 2, 2));
        var m = new MetaCell(m_board, 0, 0, 2, 2);
        Assert.True(m.CanBeCustomerOccupiedBy(big));
        var precious = new TestDefinition("Wonder", 2, 2) { CanNotDestruction = true };
        Assert.False(m.CanBeCustomerOccupiedBy(DrawnObject.Create(precious)));
    }

    [Fact]
    public void Size_checked_changes_refuse_a_mismatch()
    {
        Build(3, 3);
        DrawnObject big = DrawnObject.Create(new TestDefinition("Statue", 2, 2));
        var one = new MetaCell(m_board, 0, 0, 1, 1);
        Assert.False(one.CanBeOccupiedBy(big));
        one.SetOccupant(big);
        Assert.False(one.Occupied);
        Assert.True(Reported("Size mismatch in MetaCell. Object size: [2, 2] and MetaCell Size: [1, 1]"));
    }

    [Fact]
    public void Ring_separation_and_axis_overlap()
    {
        Build(10, 10);
        var center = new MetaCell(m_board, 5, 5, 1, 1);
        var a = new MetaCell(m_board, 6, 6, 1, 1);
        var b = new MetaCell(m_board, 4, 6, 1, 1);
        var far = new MetaCell(m_board, 8, 5, 1, 1);
        Assert.False(a.IsCloserToInCellRingCount(b, center));
        Assert.True(a.IsCloserToInCellRingCount(far, center));

        var block = new MetaCell(m_board, 2, 2, 3, 3);
        Assert.True(new MetaCell(m_board, 2, 6, 1, 1).SharesXorYOverlap(block));
        Assert.True(new MetaCell(m_board, 3, 7, 1, 1).SharesXorYOverlap(block));
        Assert.False(new MetaCell(m_board, 6, 6, 1, 1).SharesXorYOverlap(block));
    }

    [Fact]
    public void Occupants_are_listed_once_and_vacate_reports_a_stranger()
    {
        Build(3, 3);
        DrawnObject big = Place(new TestDefinition("Statue", 2, 2), 0, 0);
        var m = new MetaCell(m_board, 0, 0, 2, 2);
        Assert.Equal([big], m.GetOccupants());
        Assert.True(m.IsFullyOccupiedBy(big, true));
        Assert.Null(new MetaCell(m_board, 2, 2, 1, 1).GetOccupants());

        DrawnObject stranger = DrawnObject.Create(m_plant);
        new MetaCell(m_board, 2, 2, 1, 1).Vacate(stranger);
        Assert.True(Reported("Plant_1 is trying to vacate a MetaCell, but it's not there."));

        big.VacateMetaCell();
        Assert.False(m.Occupied);
        Assert.Equal(9, m_board.EmptyLivingCells.Count);
    }
}
