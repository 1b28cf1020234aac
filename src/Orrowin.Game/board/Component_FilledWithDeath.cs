using Orrowin.save.records;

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

    /// <summary>The dead level the map gave this land (kept when the save restores a healed-down level).</summary>
    public int m_startingDeadLevel;

    /// <summary>Healing points the land needs in all, and the revival points it has collected.</summary>
    public int m_maxHP = 1;
    public int m_revivalPoints;
    public float m_revivalPointsMultiplier = 1f;

    public void InitDeadLevel(int level)
    {
        DeadLevel = Math.Max(1, level);
        m_startingDeadLevel = DeadLevel;
    }

    /// <summary>Land that has returned to life, or has no healing left to do, is not worth a record.</summary>
    public bool DeadEnoughToSave => !Destroyed && HP > 0f;

    public SaveData_DeathComponent GetSaveDataObject()
    {
        SaveData_DeathComponent record = IResetInstance<SaveData_DeathComponent>.Get();
        record.m_deadLevel = DeadLevel;
        record.m_HP_Target = (int)MathF.Ceiling(HP);
        record.m_maxHP = m_maxHP;
        record.m_revivalPoints = m_revivalPoints;
        record.m_revivalPointsMultiplier = m_revivalPointsMultiplier;
        return record;
    }

    /// <summary>Takes the saved level and healing; a record with impossible values is clamped into range.</summary>
    public void InitFromSave(SaveData_DeathComponent record)
    {
        DeadLevel = Math.Max(1, record.m_deadLevel);
        m_maxHP = Math.Max(1, record.m_maxHP);
        HP = Math.Clamp(record.m_HP_Target, 1, m_maxHP);
        m_revivalPoints = Math.Max(0, record.m_revivalPoints);
        m_revivalPointsMultiplier = float.IsFinite(record.m_revivalPointsMultiplier) ? record.m_revivalPointsMultiplier : 1f;
    }

    /// <summary>Drops the remaining HP at once; the revival follows in the land's own update.</summary>
    public void InstantHeal(float pointsMultiplier)
    {
        HP = 0f;
        LastHealMultiplier = pointsMultiplier;
        InstantHealCount++;
    }
}
