namespace Orrowin.board;

// The cell's side of dead land: wearing down by enemies, dying at a dead level, and coming back to life when
// its dead land is healed.
public sealed partial class Cell
{
    /// <summary>The board has no living cell left: the level is lost.</summary>
    public static Action<Board> s_allLandDead = DefaultAllLandDead;

    public static void DefaultAllLandDead(Board board) => shell.Game.Instance?.Defeated();

    /// <summary>Every dead cell healed and no dead land left under fog: the goals are told.</summary>
    public static event Action<Board>? AllLandHealed;

    /// <summary>A cell came back to life (the goals count a healed land cell).</summary>
    public static event Action<Cell>? LandCellHealed;

    /// <summary>An enemy works on the cell: at 1.0 or more it dies at a random level from 1 to the highest given.</summary>
    public void AddDeadeningProgress(float percentTowardDead, int maxPossibleDeadLevel)
    {
        if (Dead)
        {
            return;
        }
        m_deadeningProgressPercent += percentTowardDead;
        if (m_deadeningProgressPercent >= 1f)
        {
            MakeDead(shell.Globals.RandomInt(1, Math.Max(1, maxPossibleDeadLevel)));
        }
    }

    /// <summary>Dies at the level (capped at the highest the table knows); the progress starts again from 0 for the next life.</summary>
    public void MakeDead(int deadLevel)
    {
        if (m_board == null || Dead)
        {
            return;
        }
        int max = Component_FilledWithDeath.Table()?.MaxDeadLevel ?? 0;
        if (max > 0 && deadLevel > max)
        {
            foundation.presentation.GuiManager.ErrorMessage("Trying to make cell dead in MakeDead() with dead level ( " + deadLevel
                + " that is higher than the maximum dead level of " + max);
            deadLevel = max;
        }
        Component_FilledWithDeath death = m_board.AddDeathComponentToCell(this);
        death.InitDeadLevel(deadLevel);
        m_deadeningProgressPercent = 0f;
        // What stands here dies with the land (its overlay; taps no longer reach it).
        m_occupant?.TryAddDeathComponents();
        if (IsLockedKeyhole)
        {
            KeyObjectSilhoutte?.MakeDead();
        }
        m_board.RaiseDeadLandChanged(this);
        if (m_board.LivingCells.Count == 0)
        {
            s_allLandDead(m_board);
        }
    }

    /// <summary>The dead land was healed: the cell rejoins the living cells and the goals hear of it.</summary>
    public void CellReturnedToLife()
    {
        Board? board = m_board;
        if (board == null)
        {
            return;
        }
        board.DeadCells.Remove(this);
        board.OutterRingDeadCells.Remove(this);
        if (!board.LivingCells.Contains(this))
        {
            board.LivingCells.Add(this);
        }
        m_deathComponent = null;
        if (m_occupant == null && !board.EmptyLivingCells.Contains(this))
        {
            board.EmptyLivingCells.Add(this);
        }
        if (board.DeadCells.Count == 0 && !CloudDungeon.IsThereAnyCellWithFogAndDead(board, board.m_levelMap))
        {
            AllLandHealed?.Invoke(board);
        }
        LandCellHealed?.Invoke(this);
        // What stands here lives again once no dead cell is left under it.
        m_occupant?.TryRemoveDeathComponents();
        if (IsLockedKeyhole)
        {
            KeyObjectSilhoutte?.MakeAlive();
        }
        levels.GameActionHandler.RegisterAction(levels.GameActionTypeID.HealLandCell, m_occupant, 1);
        board.RaiseDeadLandChanged(this);
    }
}
