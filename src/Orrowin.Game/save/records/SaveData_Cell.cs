namespace Orrowin.save.records;

/// <summary>
/// The saved state of one board cell: its dead land, its keyhole and its work key.
/// Binary form (format 4): int32 format, x, y; bool dead land (+ its record); bool keyhole (+ bool unlocked,
/// fog group name, key template name); bool work key (+ work fog group name). Formats 1 (no keyhole or
/// work-key part), 2 and 3 (no work-key part) are still read.
/// </summary>
public sealed class SaveData_Cell : IResetInstance
{
    public const int k_formatVersion = 4;

    /// <summary>The smallest record on disk: format 1 with no dead land (three int32 and one bool).</summary>
    public const int k_minBinarySize = 13;

    public int m_xIndex;
    public int m_yIndex;
    public bool m_exists_deathComponent;
    public SaveData_DeathComponent? m_deathSaveData;
    public bool m_isKeyhole;
    public bool m_isUnlocked;
    public string? m_keyedFogGroupIdName;
    public string? m_keyObjectPrefabName;
    public bool m_isWorkKey;
    public string? m_keyedFogGroupIdForWork;

    public void ResetInstance()
    {
        m_xIndex = 0;
        m_yIndex = 0;
        m_exists_deathComponent = false;
        m_deathSaveData = null;
        m_isKeyhole = false;
        m_isUnlocked = false;
        m_keyedFogGroupIdName = null;
        m_keyObjectPrefabName = null;
        m_isWorkKey = false;
        m_keyedFogGroupIdForWork = null;
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_xIndex);
        w.Write(m_yIndex);
        bool death = m_exists_deathComponent && m_deathSaveData != null;
        w.Write(death);
        if (death)
        {
            m_deathSaveData!.Write(w);
        }
        w.Write(m_isKeyhole);
        if (m_isKeyhole)
        {
            w.Write(m_isUnlocked);
            w.Write(m_keyedFogGroupIdName ?? "");
            w.Write(m_keyObjectPrefabName ?? "");
        }
        w.Write(m_isWorkKey);
        if (m_isWorkKey)
        {
            w.Write(m_keyedFogGroupIdForWork ?? "");
        }
    }

    public void Read(QoBinaryReader r)
    {
        ResetInstance();
        int version = r.ReadInt32();
        if (version < 1 || version > k_formatVersion)
        {
            throw r.Refuse(r.Position - 4, "Cell record of unknown format " + version);
        }
        m_xIndex = r.ReadInt32();
        m_yIndex = r.ReadInt32();
        m_exists_deathComponent = r.ReadBoolean();
        if (m_exists_deathComponent)
        {
            m_deathSaveData = new SaveData_DeathComponent();
            m_deathSaveData.Read(r);
        }
        if (version < 2)
        {
            return;
        }
        m_isKeyhole = r.ReadBoolean();
        if (m_isKeyhole)
        {
            m_isUnlocked = r.ReadBoolean();
            m_keyedFogGroupIdName = r.ReadString();
            m_keyObjectPrefabName = r.ReadString();
        }
        if (version < 4)
        {
            return;
        }
        m_isWorkKey = r.ReadBoolean();
        if (m_isWorkKey)
        {
            m_keyedFogGroupIdForWork = r.ReadString();
        }
    }
}
