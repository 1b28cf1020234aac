/*
 * Runs two maintenance routines on small inputs: the keyhole summary's text, and FixDeathCell,
 * which the test steps by hand to record each value it yields.
 */
using System.Collections;
using Orrowin.board;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

/// <summary>The board's maintenance over keyed and dead land: the keyhole summary's chain text, removing a copy, and the dead-land repair's batches.</summary>
public sealed class BoardMaintenanceTests : BoardTestBase
{
    [Fact]
    public void The_chain_summary_lists_each_position_with_its_count_on_its_own_line()
    {
        var prefab = new Board.KeyHolePrefab { chainInfo = new SortedDictionary<int, int> { [1] = 2, [3] = 1 } };
        Assert.Equal("等级1 - 数量2\n等级3 - 数量1\n", prefab.GetChainInfo());
        // A prefab whose chainInfo was not set gives an empty string instead of throwing.
        Assert.Equal("", new Board.KeyHolePrefab().GetChainInfo());
    }

    [Theory]
    [InlineData(62, 2)]
    [InlineData(31, 1)]
    [InlineData(30, 0)]
    public void The_dead_land_repair_pauses_a_frame_after_every_31_objects_it_moves_into_orbs(int occupied, int pauses)
    {
        Build(occupied, 1);
        var def = new TestDefinition("Plant_1");
        for (int x = 0; x < occupied; x++)
        {
            Place(def, x, 0);
            m_board.AddDeathComponentToCell(m_board.CellAt(x, 0)!).InitDeadLevel(1, 1f, 1, 10, 1f);
        }

        // The routine advances only when MoveNext is called, so no frames need to run. A yielded
        // null is one pause: 62 objects give two, 31 give one and 30 none.
        IEnumerator repair = m_board.FixDeathCell();
        var steps = new List<object?>();
        while (repair.MoveNext())
        {
            steps.Add(repair.Current);
        }

        Assert.Equal(pauses, steps.Count(s => s == null));
        // The last yielded value is true, which marks completion and is not counted as a pause.
        Assert.Equal(true, steps[^1]);
        Assert.All(m_board.AllCells, c => Assert.False(c.Occupied));
        Assert.Equal(occupied, DrawnObject.GetAllDrawnObjects().Count(o => o.IsLootOrb));
    }
}
