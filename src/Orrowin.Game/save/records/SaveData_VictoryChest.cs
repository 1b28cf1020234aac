namespace Orrowin.save.records;

/// <summary>
/// One victory-chest slot in the player record. Binary (format 1): int32 format, chest template name,
/// int64 unlock start as a UTC file time, bool started. Keys 0 to 2.
/// </summary>
public sealed class SaveData_VictoryChest : ISyncObject
{
    public const int Format = 1;

    public string m_chestPrefabName = "";
    public long m_timeUnlockStarted;
    public bool m_hasStartedUnlocking;

    public SaveData_VictoryChest() { }

    public SaveData_VictoryChest(QoBinaryReader r) => Read(r);

    public SaveData_VictoryChest(QoSyncObject data) => Import(data);

    /// <summary>The slot this record stores: the name, the start time from its UTC file time, the started flag.</summary>
    public Orrowin.liveops.VictoryChestVO ToVictoryChestVO() => new()
    {
        m_chestPrefabName = m_chestPrefabName,
        m_timeUnlockStarted = Orrowin.liveops.QoDailyChestsManager.FileTime(m_timeUnlockStarted),
        m_hasStartedUnlocking = m_hasStartedUnlocking,
    };

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_chestPrefabName ?? "");
        w.Write(m_timeUnlockStarted);
        w.Write(m_hasStartedUnlocking);
    }

    public void Read(QoBinaryReader r)
    {
        if (RecordFormat.ReadFormat(r, Format, nameof(SaveData_VictoryChest)) < 1)
        {
            return;
        }
        m_chestPrefabName = r.ReadString();
        m_timeUnlockStarted = r.ReadInt64();
        m_hasStartedUnlocking = r.ReadBoolean();
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(3);
        data.SetValue(0, m_chestPrefabName ?? "");
        data.SetValue(1, RecordLists.Text(m_timeUnlockStarted));
        data.SetValue(2, m_hasStartedUnlocking);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_chestPrefabName = data.GetString(0) ?? "";
        m_timeUnlockStarted = data.GetLong(1);
        m_hasStartedUnlocking = data.GetBool(2);
    }
}
