namespace Orrowin.board;

// The board over the frames: each dead cell's land eases its health and returns to life when healed, and
// fog areas that were opened clear piece by piece (a cleared area leaves the fog map).
public sealed partial class Board
{
    /// <summary>A cell died or came back to life (the board's drawing redraws it).</summary>
    public event Action<Cell>? DeadLandChanged;

    internal void RaiseDeadLandChanged(Cell cell) => DeadLandChanged?.Invoke(cell);

    private readonly List<FogGroupID> m_clearedAreas = new();

    /// <summary>A fog area has cleared its last piece and left the fog map.</summary>
    public event Action<Component_FogArea>? FogAreaCleared;

    protected override void Update()
    {
        if (shell.Game.IsSimulationPaused)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        UpdateFogClearing(dt);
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

    private void UpdateFogClearing(float dt)
    {
        if (m_fogMap == null)
        {
            return;
        }
        foreach (Component_FogArea area in m_fogMap.FogAreas.Values)
        {
            if (area.Unfogged && area.UpdateClearing(this, dt))
            {
                m_clearedAreas.Add(area.m_fogGroup);
            }
        }
        foreach (FogGroupID group in m_clearedAreas)
        {
            if (!m_fogMap.FogAreas.TryGetValue(group, out Component_FogArea? cleared))
            {
                continue;
            }
            m_fogMap.FogAreas.Remove(group);
            // The land just loaded may now stand next to the areas around it: they look again.
            foreach (Component_FogArea? neighbour in cleared.m_fogAreaNeighbors.Values)
            {
                if (neighbour != null && m_fogMap.FogAreas.ContainsKey(neighbour.m_fogGroup))
                {
                    neighbour.SetVisibilityBasedOnNeighbors(this, m_fogMap.MapPositionsOfGroup(neighbour.m_fogGroup));
                }
            }
            FogAreaCleared?.Invoke(cleared);
        }
        m_clearedAreas.Clear();
    }
}
