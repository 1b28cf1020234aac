using System.Globalization;

namespace Orrowin.save.records;

/// <summary>
/// The saved state of one board cell: its dead land, its keyhole and its work key; pooled.
/// Binary form (format 4): int32 format, x, y; bool dead land (+ its record); bool keyhole (+ bool unlocked,
/// fog group name, key template name); bool work key (+ work fog group name). Formats 1 (no keyhole or
/// work-key part), 2 and 3 (no work-key part) are still read; a format below 1 reads nothing more.
/// </summary>
public sealed class SaveData_Cell : IResetInstance, ISyncObject, IBinarySerialization, IResetAble
{
    public const int k_formatVersion = 4;

    /// <summary>The smallest record on disk: a format below 1 is its four bytes alone.</summary>
    public const int k_minBinarySize = 4;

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

    public string GUID => GetGuidForIndex(m_xIndex, m_yIndex);

    public static string GetGuidForIndex(int x, int y) => string.Create(CultureInfo.InvariantCulture, $"{x}_{y}");

    /// <summary>The identity of an exported cell: "x_y" of its entries 0 and 1.</summary>
    public static string GetGuid(QoSyncObject data) => GetGuidForIndex(data.GetInt(0), data.GetInt(1));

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

    /// <summary>Clears the cell, returns its dead land to that pool and itself to the cell pool.</summary>
    public void Reset()
    {
        m_deathSaveData?.Reset();
        IResetInstance<SaveData_Cell>.Return(this);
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
        int version = RecordFormat.ReadFormat(r, k_formatVersion, "cell");
        if (version < 1)
        {
            return;
        }
        m_xIndex = r.ReadInt32();
        m_yIndex = r.ReadInt32();
        m_exists_deathComponent = r.ReadBoolean();
        if (m_exists_deathComponent)
        {
            m_deathSaveData = IResetInstance<SaveData_DeathComponent>.Get();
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

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(9);
        data.SetValue(0, m_xIndex);
        data.SetValue(1, m_yIndex);
        data.SetValue(2, m_exists_deathComponent && m_deathSaveData != null ? m_deathSaveData.Export() : new QoSyncObject());
        data.SetValue(3, m_isKeyhole);
        data.SetValue(4, m_isUnlocked);
        data.SetValue(5, m_keyedFogGroupIdName);
        data.SetValue(6, m_keyObjectPrefabName);
        data.SetValue(7, m_isWorkKey);
        data.SetValue(8, m_keyedFogGroupIdForWork);
        return data;
    }

    /// <summary>The text of <see cref="Export"/>'s object, character for character, written without building it.</summary>
    public void WriteJson(QoJsonWriter w)
    {
        w.BeginObject();
        w.Key(0).Value(m_xIndex);
        w.Key(1).Value(m_yIndex);
        if (m_exists_deathComponent && m_deathSaveData != null)
        {
            m_deathSaveData.WriteJson(w.Key(2));
        }
        else
        {
            w.Key(2).Value((QoSyncObject?)null);
        }
        w.Key(3).Value(m_isKeyhole);
        w.Key(4).Value(m_isUnlocked);
        w.Key(5).Value(m_keyedFogGroupIdName);
        w.Key(6).Value(m_keyObjectPrefabName);
        w.Key(7).Value(m_isWorkKey);
        w.Key(8).Value(m_keyedFogGroupIdForWork);
        w.EndObject();
    }

    public void Import(QoSyncObject data)
    {
        m_xIndex = data.GetInt(0);
        m_yIndex = data.GetInt(1);
        m_exists_deathComponent = false;
        if (data.TryGetSyncObject(2, out QoSyncObject death, copy: false) && !death.IsEmpty())
        {
            m_exists_deathComponent = true;
            m_deathSaveData = IResetInstance<SaveData_DeathComponent>.Get();
            m_deathSaveData.Import(death);
        }
        // The binary form keeps the key names only for a keyhole or a work key, and writes an absent one as
        // empty text: both forms agree on what they hold.
        m_isKeyhole = data.GetBool(3);
        m_isUnlocked = m_isKeyhole && data.GetBool(4);
        m_keyedFogGroupIdName = m_isKeyhole ? data.GetString(5) ?? "" : null;
        m_keyObjectPrefabName = m_isKeyhole ? data.GetString(6) ?? "" : null;
        m_isWorkKey = data.GetBool(7);
        m_keyedFogGroupIdForWork = m_isWorkKey ? data.GetString(8) ?? "" : null;
    }

    public override string ToString() =>
        "m_xIndex:" + m_xIndex + ",m_yIndex:" + m_yIndex + ",m_exists_deathComponent:" + m_exists_deathComponent + ",m_deathSaveData:" + m_deathSaveData +
        ",m_isKeyhole:" + m_isKeyhole + ",m_isUnlocked:" + m_isUnlocked + ",m_keyedFogGroupIdName" + m_keyedFogGroupIdName + ",m_keyObjectPrefabName" + m_keyObjectPrefabName;
}
