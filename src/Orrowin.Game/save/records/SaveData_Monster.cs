/*
 * Stores what a board object needs when it is a dragon: its home and current level, the object it
 * carries, its work capacity, name, state and target. The carried object is a nested record taken
 * from SaveData_DrawnObject.Get, by Read from a stream or by Import from a sync object, and Reset
 * must run when this record is given up so that the nested one is reset as well. The carry flag
 * and the nested record belong together, and both save forms treat the dragon as empty-handed
 * unless both are set.
 */
namespace Orrowin.save.records;

/// <summary>
/// The dragon part of a board object's record. Binary form (format 3): int32 format, home level id, current
/// level id, a flag and the carried object's record, int32 work capacity left, name (since 2), int32 state and
/// uint64 target guid (since 3).
/// </summary>
public sealed class SaveData_Monster : ISyncObject, IBinarySerialization, IResetAble
{
    public const int Format = 3;
    public const string k_homeLevelId = "Level_Home";

    public string m_homeLevelID = "";
    public string m_currentLevelID = "";
    public bool m_exists_carryObject;
    public SaveData_DrawnObject? m_carryObject;
    public int m_workCapacityLeft;
    public string m_name = "";
    public int MonsterStatus;
    public ulong TargetUdid;

    public SaveData_Monster() { }

    public SaveData_Monster(QoBinaryReader r) => Read(r);

    /// <summary>
    /// Two empty ids are equal but do not count as home, so a new record gives false. After
    /// SetHomeAndCurrentIDsToBaseCamp both ids are "Level_Home" and this is true.
    /// </summary>
    public bool IsAtHome => !string.IsNullOrEmpty(m_homeLevelID) && m_homeLevelID == m_currentLevelID;

    public void SetHomeAndCurrentIDsToBaseCamp()
    {
        m_homeLevelID = k_homeLevelId;
        m_currentLevelID = k_homeLevelId;
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_homeLevelID ?? "");
        w.Write(m_currentLevelID ?? "");
        // The flag written comes from both fields, so a set flag without a record is stored as
        // false and Read does not look for a nested record that is not in the stream.
        bool carry = m_exists_carryObject && m_carryObject != null;
        w.Write(carry);
        if (carry)
        {
            m_carryObject!.Write(w);
        }
        w.Write(m_workCapacityLeft);
        w.Write(m_name ?? "");
        w.Write(MonsterStatus);
        w.Write(TargetUdid);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "dragon");
        if (format < 1)
        {
            return;
        }
        m_homeLevelID = r.ReadString();
        m_currentLevelID = r.ReadString();
        m_exists_carryObject = r.ReadBoolean();
        if (m_exists_carryObject)
        {
            m_carryObject = SaveData_DrawnObject.Get(r);
        }
        // The carried record has already been obtained by now. If the remaining values cannot be
        // read, Reset resets and drops it before the exception goes on to the caller.
        try
        {
            ReadFrom1(r, format);
        }
        catch
        {
            Reset();
            throw;
        }
    }

    /// <summary>
    /// Reads the tail by format: 1 ends after the work capacity, 2 adds the name, 3 the state and
    /// target. Fields beyond the format keep their values, "" and 0 in a new record.
    /// </summary>
    private void ReadFrom1(QoBinaryReader r, int format)
    {
        m_workCapacityLeft = r.ReadInt32();
        if (format < 2)
        {
            return;
        }
        m_name = r.ReadString();
        if (format < 3)
        {
            return;
        }
        MonsterStatus = r.ReadInt32();
        TargetUdid = r.ReadUInt64();
    }

    public SaveData_Monster(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(7);
        data.SetValue(0, m_homeLevelID);
        data.SetValue(1, m_currentLevelID);
        // Slot 2 is filled in either case; an empty sync object means nothing is carried, which
        // Import recognises by IsEmpty.
        data.SetValue(2, m_exists_carryObject && m_carryObject != null ? m_carryObject.Export() : new QoSyncObject());
        data.SetValue(3, m_workCapacityLeft);
        data.SetValue(4, m_name);
        data.SetValue(5, MonsterStatus);
        data.SetValue(6, TargetUdid);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_homeLevelID = data.GetString(0) ?? "";
        m_currentLevelID = data.GetString(1) ?? "";
        m_exists_carryObject = data.TryGetSyncObject(2, out QoSyncObject carry, copy: false) && !carry.IsEmpty();
        m_carryObject = m_exists_carryObject ? SaveData_DrawnObject.Get(carry) : null;
        m_workCapacityLeft = data.GetInt(3);
        m_name = data.GetString(4) ?? "";
        MonsterStatus = data.GetInt(5);
        TargetUdid = data.GetULong(6);
    }

    /// <summary>Resets the carried object's record and drops it.</summary>
    public void Reset()
    {
        // The nested record has to be reset before the reference is cleared, since nothing here
        // could reach it afterwards.
        m_carryObject?.Reset();
        m_carryObject = null;
        m_exists_carryObject = false;
    }

    public override string ToString() =>
        "m_homeLevelID:" + m_homeLevelID + ",m_currentLevelID:" + m_currentLevelID + ",m_exists_carryObject:" + m_exists_carryObject +
        ",m_carryObject:" + (m_carryObject?.ToString() ?? "null") + ",m_workCapacityLeft:" + m_workCapacityLeft + ",m_name:" + m_name;
}
