namespace Orrowin.save.records;

/// <summary>
/// The saved dead land of a cell: its level and how far its healing has come.
/// Binary form: int32 format 1, the four int32 values, the float multiplier.
/// </summary>
public sealed class SaveData_DeathComponent : IResetInstance
{
    public const int k_formatVersion = 1;

    /// <summary>int32 format + four int32 + one float.</summary>
    public const int k_binarySize = 24;

    public int m_deadLevel;
    public int m_HP_Target;
    public int m_maxHP;
    public int m_revivalPoints;
    public float m_revivalPointsMultiplier = 1f;

    public void ResetInstance()
    {
        m_deadLevel = 0;
        m_HP_Target = 0;
        m_maxHP = 0;
        m_revivalPoints = 0;
        m_revivalPointsMultiplier = 1f;
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_deadLevel);
        w.Write(m_HP_Target);
        w.Write(m_maxHP);
        w.Write(m_revivalPoints);
        w.Write(m_revivalPointsMultiplier);
    }

    public void Read(QoBinaryReader r)
    {
        int version = r.ReadInt32();
        if (version < 1 || version > k_formatVersion)
        {
            throw r.Refuse(r.Position - 4, "Dead land record of unknown format " + version);
        }
        m_deadLevel = r.ReadInt32();
        m_HP_Target = r.ReadInt32();
        m_maxHP = r.ReadInt32();
        m_revivalPoints = r.ReadInt32();
        m_revivalPointsMultiplier = r.ReadSingle();
    }
}
