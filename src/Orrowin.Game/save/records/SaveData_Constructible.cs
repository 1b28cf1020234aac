namespace Orrowin.save.records;

/// <summary>
/// A construction in progress on a board object. Binary form (format 3): int32 format, the target template
/// name, the countdown's record (no flag), int32 speed-up cost, then the elf, order, fog and work ids each as
/// a flag set for a non-empty text and the text. Format 1 ends after the cost, format 2 before the work id.
/// A construction without a countdown writes an empty countdown record (format 0, four bytes) and the restore
/// keeps the definition's build time.
/// </summary>
public sealed class SaveData_Constructible : ISyncObject, IBinarySerialization
{
    public const int Format = 3;

    public string m_targetPrefabName = "";
    public SaveData_Timer? m_timeLeft;
    public int m_speedUpCost;
    public string? m_elfId;
    public string? m_questId;
    public string? m_fogId;
    public string? m_workId;

    public SaveData_Constructible() { }

    public SaveData_Constructible(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_targetPrefabName ?? "");
        if (m_timeLeft != null)
        {
            m_timeLeft.Write(w);
        }
        else
        {
            w.Write(0);
        }
        w.Write(m_speedUpCost);
        WriteOptional(w, m_elfId);
        WriteOptional(w, m_questId);
        WriteOptional(w, m_fogId);
        WriteOptional(w, m_workId);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "construction");
        if (format < 1)
        {
            return;
        }
        m_targetPrefabName = r.ReadString();
        var timer = new SaveData_Timer();
        int at = r.Position;
        timer.Read(r);
        // A countdown record of format 0 is the four bytes of a construction saved without one.
        m_timeLeft = r.Position - at == 4 ? null : timer;
        m_speedUpCost = r.ReadInt32();
        if (format < 2)
        {
            return;
        }
        m_elfId = ReadOptional(r);
        m_questId = ReadOptional(r);
        m_fogId = ReadOptional(r);
        if (format < 3)
        {
            return;
        }
        m_workId = ReadOptional(r);
    }

    private static void WriteOptional(QoBinaryWriter w, string? text)
    {
        bool present = !string.IsNullOrEmpty(text);
        w.Write(present);
        if (present)
        {
            w.Write(text!);
        }
    }

    private static string? ReadOptional(QoBinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;

    public SaveData_Constructible(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(7);
        data.SetValue(0, m_targetPrefabName ?? "");
        if (m_timeLeft != null)
        {
            data.SetValue(1, m_timeLeft.Export());
        }
        data.SetValue(2, m_speedUpCost);
        if (!string.IsNullOrEmpty(m_elfId))
        {
            data.SetValue(3, m_elfId);
        }
        if (!string.IsNullOrEmpty(m_questId))
        {
            data.SetValue(4, m_questId);
        }
        data.SetValue(5, m_fogId);
        if (!string.IsNullOrEmpty(m_workId))
        {
            data.SetValue(6, m_workId);
        }
        return data;
    }

    /// <summary>Keys 1, 3, 4 and 6 only when present; without key 1 the construction has no countdown.</summary>
    public void Import(QoSyncObject data)
    {
        m_targetPrefabName = data.GetString(0) ?? "";
        m_timeLeft = data.TryGetSyncObject(1, out QoSyncObject timer, copy: false) ? new SaveData_Timer(timer) : null;
        m_speedUpCost = data.GetInt(2);
        m_elfId = Optional(data.ContainsKey(3) ? data.GetString(3) : m_elfId);
        m_questId = Optional(data.ContainsKey(4) ? data.GetString(4) : m_questId);
        m_fogId = Optional(data.GetString(5));
        m_workId = Optional(data.ContainsKey(6) ? data.GetString(6) : m_workId);
    }

    /// <summary>The binary form keeps an empty optional text as none: so does the import.</summary>
    private static string? Optional(string? text) => string.IsNullOrEmpty(text) ? null : text;

    public override string ToString() => "m_targetPrefabName:" + m_targetPrefabName + ",m_timeLeft:" + m_timeLeft + ",m_speedUpCost:" + m_speedUpCost;
}
