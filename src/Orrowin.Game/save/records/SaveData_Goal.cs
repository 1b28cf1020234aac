namespace Orrowin.save.records;

public sealed class SyncData_Goal : QoSyncObject
{
    public enum Keys
    {
        LocalID = 0,
        TimesDoneSoFar = 1,
        IsCompleted = 2,
        EverViewed = 3,
    }

    public const int k_skipCost = 4;
    public const int k_resource = 5;
    public const int k_score = 6;
    public const int k_plusCompleted = 7;
    public const int k_newVersion = 8;
}

/// <summary>
/// One goal's progress (format 4), inside the level record; pooled. The three costs are of the current
/// kind only when stored with the format-4 marker; older ones read as -1 (none stored).
/// </summary>
public sealed class SaveData_Goal : IBinarySerialization, ISyncObject, IResetInstance, IResetAble
{
    public const int Format = 4;

    public string? m_localID;
    public int m_timesDoneSoFar;
    public bool m_completed;
    public bool m_everViewed;
    public int m_skipCost = -1;
    public int m_Resource = -1;
    public int m_Score = -1;
    public bool m_PlusCompleted;
    public bool m_newVersion;

    /// <summary>A goal from the pool, read from its binary form.</summary>
    public static SaveData_Goal Get(QoBinaryReader reader)
    {
        SaveData_Goal goal = IResetInstance<SaveData_Goal>.Get();
        goal.Read(reader);
        return goal;
    }

    /// <summary>A goal from the pool, imported from its key-value form.</summary>
    public static SaveData_Goal Get(QoSyncObject data)
    {
        SaveData_Goal goal = IResetInstance<SaveData_Goal>.Get();
        goal.Import(data);
        return goal;
    }

    /// <summary>The identity of a goal's key-value object in a parallel export: the text of entry "0".</summary>
    public static string GetLocalID(QoSyncObject data) => data.GetString("0") ?? "";

    public void ResetInstance()
    {
        m_localID = null;
        m_timesDoneSoFar = 0;
        m_completed = false;
        m_everViewed = false;
        m_skipCost = -1;
        m_Resource = -1;
        m_Score = -1;
        m_PlusCompleted = false;
        m_newVersion = false;
    }

    /// <summary>Clears the goal and returns it to the pool.</summary>
    public void Reset()
    {
        ResetInstance();
        IResetInstance<SaveData_Goal>.Return(this);
    }

    public QoSyncObject Export()
    {
        var data = new SyncData_Goal();
        data.SetValue(SyncData_Goal.Keys.LocalID, m_localID);
        data.SetValue(SyncData_Goal.Keys.TimesDoneSoFar, m_timesDoneSoFar);
        data.SetValue(SyncData_Goal.Keys.IsCompleted, m_completed);
        data.SetValue(SyncData_Goal.Keys.EverViewed, m_everViewed);
        data.SetValue(SyncData_Goal.k_skipCost, m_skipCost);
        data.SetValue(SyncData_Goal.k_resource, m_Resource);
        data.SetValue(SyncData_Goal.k_score, m_Score);
        data.SetValue(SyncData_Goal.k_plusCompleted, m_PlusCompleted);
        data.SetValue(SyncData_Goal.k_newVersion, true);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_localID = data.GetString(SyncData_Goal.Keys.LocalID);
        m_timesDoneSoFar = data.GetInt(SyncData_Goal.Keys.TimesDoneSoFar);
        m_completed = data.GetBool(SyncData_Goal.Keys.IsCompleted);
        m_everViewed = data.GetBool(SyncData_Goal.Keys.EverViewed);
        m_skipCost = data.GetInt(SyncData_Goal.k_skipCost);
        m_Resource = data.GetInt(SyncData_Goal.k_resource);
        m_Score = data.GetInt(SyncData_Goal.k_score);
        m_PlusCompleted = data.GetBool(SyncData_Goal.k_plusCompleted);
        if (data.ContainsKey(SyncData_Goal.k_newVersion))
        {
            m_newVersion = data.GetBool(SyncData_Goal.k_newVersion);
        }
        else
        {
            m_skipCost = m_Resource = m_Score = -1;
        }
    }

    public void Write(QoBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_localID!);
        writer.Write(m_timesDoneSoFar);
        writer.Write(m_completed);
        writer.Write(m_everViewed);
        writer.Write(m_skipCost);
        writer.Write(m_Resource);
        writer.Write(m_Score);
        writer.Write(m_PlusCompleted);
        writer.Write(true);
    }

    public void Read(QoBinaryReader reader)
    {
        int format = reader.ReadInt32();
        m_everViewed = false;
        if (format >= 1)
        {
            m_localID = reader.ReadString();
            m_timesDoneSoFar = reader.ReadInt32();
            m_completed = reader.ReadBoolean();
            if (format >= 2)
            {
                m_everViewed = reader.ReadBoolean();
            }
        }
        if (format >= 3)
        {
            m_skipCost = reader.ReadInt32();
            m_Resource = reader.ReadInt32();
            m_Score = reader.ReadInt32();
            m_PlusCompleted = reader.ReadBoolean();
            if (format >= 4)
            {
                m_newVersion = reader.ReadBoolean();
                return;
            }
        }
        m_skipCost = m_Resource = m_Score = -1;
    }
}
