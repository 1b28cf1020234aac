namespace Orrowin.board;

/// <summary>
/// Dead land over a cell: its dead level and the healing it still needs.
/// SEAM: the least the grid needs (dead or not, level, instant heal); the dead-land work replaces it with the
/// full behaviour (HP per level, meters, revival, visuals, save record).
/// </summary>
public sealed class Component_FilledWithDeath
{
    public Component_FilledWithDeath(Cell cell) => Cell = cell;

    public Cell Cell { get; }

    /// <summary>The dead level, from 1.</summary>
    public int DeadLevel = 1;

    /// <summary>Healing points still needed.</summary>
    public float HP = 1f;

    /// <summary>Set once the land has returned to life; the cell is no longer dead.</summary>
    public bool Destroyed;

    /// <summary>The multiplier of the revival points from the last instant heal.</summary>
    public float LastHealMultiplier;

    public int InstantHealCount { get; private set; }

    public bool NeedsMoreHealing => !Destroyed && HP > 0f;

    public void InitDeadLevel(int level) => DeadLevel = Math.Max(1, level);

    /// <summary>Drops the remaining HP at once; the revival follows in the land's own update.</summary>
    public void InstantHeal(float pointsMultiplier)
    {
        HP = 0f;
        LastHealMultiplier = pointsMultiplier;
        InstantHealCount++;
    }
}
