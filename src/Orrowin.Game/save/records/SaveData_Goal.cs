/*
 * Tracks one goal's progress in instances that are borrowed from a shared pool and filled from a
 * binary stream or a key-value object. The Get methods borrow and load; Reset hands the instance
 * back, after which the caller must not use it. Write, Export and WriteJson give the same nine
 * values, and both loaders replace costs saved without the current-kind marker by -1. A new field
 * has to be added to all of these and to ResetInstance.
 */
namespace Orrowin.save.records;

/// <summary>
/// One goal's progress inside a level record; pooled. Binary form (format 4): int32 format, local id,
/// int32 progress, completed flag, viewed flag (since 2), three int32 costs and the extra-goal flag (since 3),
/// the current-kind marker (since 4). Costs of formats below 4 are not of the current kind and read as -1.
/// </summary>
public sealed class SaveData_Goal : IResetInstance, ISyncObject, IBinarySerialization, IResetAble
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
    /// <summary>
    /// Set only by loading. Write, Export and WriteJson ignore it and store true, because old costs
    /// have already become -1 by the time a loaded goal is saved.
    /// </summary>
    public bool m_newVersion;

    public static SaveData_Goal Get(QoBinaryReader r)
    {
        SaveData_Goal goal = IResetInstance<SaveData_Goal>.Get();
        try
        {
            goal.Read(r);
        }
        catch
        {
            // The goal was already taken from the pool and the caller will get no reference to it,
            // so it is handed back here before the error goes on.
            goal.Reset();
            throw;
        }
        return goal;
    }

    public static SaveData_Goal Get(QoSyncObject data)
    {
        SaveData_Goal goal = IResetInstance<SaveData_Goal>.Get();
        try
        {
            goal.Import(data);
        }
        catch
        {
            // Same rule as for the binary Get: a failed import must not keep the borrowed
            // instance.
            goal.Reset();
            throw;
        }
        return goal;
    }

    /// <summary>The identity of an exported goal: the text of its entry "0".</summary>
    public static string GetLocalID(QoSyncObject data) => data.GetString(0) ?? "";

    public void ResetInstance()
    {
        // These values must match the field initialisers, including -1 for the costs. A field left
        // out would carry the previous goal's value into the next use.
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

    public void Reset()
    {
        IResetInstance<SaveData_Goal>.Return(this);
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_localID ?? "");
        w.Write(m_timesDoneSoFar);
        w.Write(m_completed);
        w.Write(m_everViewed);
        w.Write(m_skipCost);
        w.Write(m_Resource);
        w.Write(m_Score);
        w.Write(m_PlusCompleted);
        w.Write(true);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "goal");
        m_everViewed = false;
        if (format >= 1)
        {
            m_localID = r.ReadString();
            m_timesDoneSoFar = r.ReadInt32();
            m_completed = r.ReadBoolean();
            // The format test comes first so that format 1, which has no viewed flag, doesn't
            // consume a byte that belongs to the next value.
            m_everViewed = format >= 2 && r.ReadBoolean();
        }
        if (format >= 3)
        {
            // A format 3 record still holds the three costs, so they must be read to reach the
            // flag behind them, although they are replaced by -1 below. Costs of 5, 10 and 20 in
            // format 3 all end as -1, while in format 4 they are kept.
            m_skipCost = r.ReadInt32();
            m_Resource = r.ReadInt32();
            m_Score = r.ReadInt32();
            m_PlusCompleted = r.ReadBoolean();
            if (format >= 4)
            {
                m_newVersion = r.ReadBoolean();
                return;
            }
        }
        m_skipCost = -1;
        m_Resource = -1;
        m_Score = -1;
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(9);
        // A null id is passed on as null, whereas Write stores empty text; Import turns null into
        // empty text.
        data.SetValue(0, m_localID);
        data.SetValue(1, m_timesDoneSoFar);
        data.SetValue(2, m_completed);
        data.SetValue(3, m_everViewed);
        data.SetValue(4, m_skipCost);
        data.SetValue(5, m_Resource);
        data.SetValue(6, m_Score);
        data.SetValue(7, m_PlusCompleted);
        data.SetValue(8, true);
        return data;
    }

    /// <summary>The text of the object <see cref="Export"/> gives, character for character, without building it.</summary>
    public void WriteJson(QoJsonWriter w)
    {
        // Keys, order and values must follow Export exactly, so change both together.
        w.BeginObject();
        w.Key(0).Value(m_localID);
        w.Key(1).Value(m_timesDoneSoFar);
        w.Key(2).Value(m_completed);
        w.Key(3).Value(m_everViewed);
        w.Key(4).Value(m_skipCost);
        w.Key(5).Value(m_Resource);
        w.Key(6).Value(m_Score);
        w.Key(7).Value(m_PlusCompleted);
        w.Key(8).Value(true);
        w.EndObject();
    }

    public void Import(QoSyncObject data)
    {
        m_localID = data.GetString(0) ?? "";
        m_timesDoneSoFar = data.GetInt(1);
        m_completed = data.GetBool(2);
        m_everViewed = data.GetBool(3);
        m_skipCost = data.GetInt(4);
        m_Resource = data.GetInt(5);
        m_Score = data.GetInt(6);
        m_PlusCompleted = data.GetBool(7);
        // The presence of key 8 decides, not its value: a stored false still keeps the costs.
        if (data.ContainsKey(8))
        {
            m_newVersion = data.GetBool(8);
        }
        else
        {
            m_skipCost = -1;
            m_Resource = -1;
            m_Score = -1;
        }
    }

    public override string ToString() => "m_localID:" + m_localID + ",m_timesDoneSoFar:" + m_timesDoneSoFar + ",m_completed:" + m_completed;
}
