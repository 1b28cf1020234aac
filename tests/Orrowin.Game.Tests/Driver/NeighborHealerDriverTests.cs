/*
 * Checks both ways a neighbour healer starts: land beside it coming alive, and a tap. Both tests
 * begin with HealerOnDeadLand, which kills three cells, puts a healer on the corner one and hands
 * back the running game, which the test must dispose. They then step game time and follow the
 * healer's state until it is done and the land around it lives.
 */
using Orrowin.board;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The neighbour healer wakes when land beside it comes back, pulses 10 s later (or when tapped), heals the land around it and dies.</summary>
public sealed class NeighborHealerDriverTests
{
    /// <summary>A healer on a dead cell with dead cells to its right and above it.</summary>
    private static (GameDriver Game, Component_NeighborHealer Healer, Cell Right, Cell Up) HealerOnDeadLand()
    {
        GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        creatures.Monster.Cheat_AllAutonomyOn = false;
        Board board = game.Board;
        // The corner cell needs a living, empty cell on its right and one above, because all three
        // are killed next and both neighbours are checked later.
        Cell at = board.AllCells.First(c => c.EmptyAndAlive && c.m_right is { EmptyAndAlive: true } && c.m_up is { EmptyAndAlive: true } && !c.IsKeyhole);
        foreach (Cell c in new[] { at, at.m_right!, at.m_up! })
        {
            board.AddDeathComponentToCell(c).InitDeadLevel(3);
        }
        DrawnObject healer = DrawnObject.Create("NeighborHealer_1")!;
        healer.MainInitialization();
        // Half a cell is added to each index to aim at the cell's middle: cell (4, 7) is looked up
        // at grid point (4.5, 7.5).
        MetaCell meta = board.GetMetaCell_CenteredOn(Board.MapGridToWorld(at.m_xIndex + 0.5f, at.m_yIndex + 0.5f).X, Board.MapGridToWorld(at.m_xIndex + 0.5f, at.m_yIndex + 0.5f).Y, healer, false)!;
        healer.SetRootPosition(meta.Center);
        healer.OccupyMetaCell(meta);
        game.Frames(3);
        return (game, Component_NeighborHealer.Of(healer)!, at.m_right!, at.m_up!);
    }

    [Fact]
    public void Land_healed_beside_it_wakes_the_healer_which_pulses_ten_seconds_later_heals_its_neighbours_and_dies()
    {
        (GameDriver game, Component_NeighborHealer healer, Cell right, Cell up) = HealerOnDeadLand();
        using GameDriver _ = game;
        Assert.Equal(NeighborHealStateID.NotStarted, healer.m_state);
        Assert.True(healer.m_drawnObject!.Dead);

        right.DeathComponent!.InstantHeal(1f);
        game.Until(() => !right.Dead, "the right cell alive");
        Assert.Equal(NeighborHealStateID.CountDownBeforeVFX, healer.m_state);
        game.Frames(5);
        // Once woken, the healer has its own cell alive within a few frames, long before the
        // pulse.
        Assert.False(healer.m_drawnObject.m_metaCell!.Anchor!.Dead);

        // Five frames and 9 s still fall short of the 10 s countdown; the next 1.2 s carry it past
        // the end.
        game.Seconds(9);
        Assert.Equal(NeighborHealStateID.CountDownBeforeVFX, healer.m_state);
        game.Seconds(1.2);
        Assert.Equal(NeighborHealStateID.CountDownToHeal, healer.m_state);
        game.Seconds(1);
        Assert.Equal(NeighborHealStateID.Done, healer.m_state);
        Assert.Equal(DeathReasonID.PurposeFulfilled, healer.m_drawnObject.DeathReason);
        game.Until(() => !up.Dead, "the cell above healed", 60 * 10);
    }

    [Fact]
    public void A_healer_tapped_on_dead_land_pulses_at_once_without_healing_itself_first()
    {
        (GameDriver game, Component_NeighborHealer healer, Cell right, Cell up) = HealerOnDeadLand();
        using GameDriver _ = game;
        Cell own = healer.m_drawnObject!.m_metaCell!.Anchor!;
        healer.m_drawnObject.Tapped();
        Assert.True(own.Dead);
        // Objects on dead land take no selection, so the board's tap does not reach it; its tap hook still pulses.
        game.Frames(2);
        // The comparison relies on the order of the enum's values, as the state may already have
        // moved past PlayVFX after two frames.
        Assert.True(healer.m_state >= NeighborHealStateID.PlayVFX, "state " + healer.m_state);
        game.Seconds(1.5);
        Assert.Equal(NeighborHealStateID.Done, healer.m_state);
        game.Until(() => !right.Dead && !up.Dead, "the neighbours healed", 60 * 10);
    }
}
