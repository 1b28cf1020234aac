namespace Orrowin.board;

// Dead land over the frames: each dead cell's land eases its health and returns to life when healed.
public sealed partial class Board
{
    /// <summary>A cell died or came back to life (the board's drawing redraws it).</summary>
    public event Action<Cell>? DeadLandChanged;

    internal void RaiseDeadLandChanged(Cell cell) => DeadLandChanged?.Invoke(cell);

    protected override void Update()
    {
        if (shell.Game.IsSimulationPaused)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        // Backwards: a cell that comes back to life leaves the list.
        for (int i = DeadCells.Count - 1; i >= 0; i--)
        {
            if (i < DeadCells.Count && DeadCells[i].m_deathComponent is { } death)
            {
                int level = death.DeadLevel;
                death.Update(dt);
                if (!death.Destroyed && death.DeadLevel != level)
                {
                    DeadLandChanged?.Invoke(DeadCells[i]);
                }
            }
        }
    }
}
