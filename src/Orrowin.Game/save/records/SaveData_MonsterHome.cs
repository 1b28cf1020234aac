/*
 * Saves which dragons sleep or relax in a home and when the current sleep ends. Dragons are
 * referred to by guid: the binary form writes each as a raw uint64, the sync form as decimal text
 * that is parsed again on import. The sleep appointment is optional in both forms, and it is
 * stored only when its flag and its time stamp are both set.
 */
using System.Globalization;
using System.Text;
using Orrowin.foundation.logging;

namespace Orrowin.save.records;

/// <summary>
/// The dragon-home part of a board object's record: the dragons asleep and relaxing inside and when the
/// current sleep ends. Binary form (format 1): int32 format, int32 sleeper count and the uint64 guids, int32
/// relaxer count and the guids, a flag and the appointment's time-stamp record.
/// </summary>
public sealed class SaveData_MonsterHome : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public List<ulong>? m_sleeperGuids;
    public List<ulong>? m_relaxerGuids;
    public bool m_existsSleepAppt;
    public SaveData_TimeStamp? m_sleepTimeAppointment;

    public SaveData_MonsterHome() { }

    public SaveData_MonsterHome(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        WriteGuids(w, m_sleeperGuids);
        WriteGuids(w, m_relaxerGuids);
        // Combining flag and record keeps the stored flag true to what follows: it is true exactly
        // when a time stamp is written after it.
        bool appt = m_existsSleepAppt && m_sleepTimeAppointment != null;
        w.Write(appt);
        if (appt)
        {
            m_sleepTimeAppointment!.Write(w);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "dragon home");
        if (format < 1)
        {
            // Nothing past the format number is read here, so after the report the lists and the
            // appointment stay as they were.
            RecordFormat.ReportUnsupported(format, this);
            return;
        }
        m_sleeperGuids = ReadGuids(r, "sleeping dragons");
        m_relaxerGuids = ReadGuids(r, "relaxing dragons");
        m_existsSleepAppt = r.ReadBoolean();
        m_sleepTimeAppointment = m_existsSleepAppt ? new SaveData_TimeStamp(r) : null;
    }

    /// <summary>
    /// A null list is written as count 0, so it comes back from ReadGuids as an empty list, not as
    /// null.
    /// </summary>
    private static void WriteGuids(QoBinaryWriter w, List<ulong>? guids)
    {
        w.Write(guids?.Count ?? 0);
        foreach (ulong guid in guids ?? [])
        {
            w.Write(guid);
        }
    }

    private static List<ulong> ReadGuids(QoBinaryReader r, string what)
    {
        // The 8 is the size in bytes of one uint64 guid, and has to change if the stored element
        // does.
        int count = r.ReadCount(what, 8);
        var guids = new List<ulong>(count);
        for (int i = 0; i < count; i++)
        {
            guids.Add(r.ReadUInt64());
        }
        return guids;
    }

    public SaveData_MonsterHome(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(3);
        data.SetValue(0, GuidTexts(m_sleeperGuids));
        data.SetValue(1, GuidTexts(m_relaxerGuids));
        if (m_existsSleepAppt && m_sleepTimeAppointment != null)
        {
            data.SetValue(2, m_sleepTimeAppointment.Export());
        }
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_sleeperGuids = ParseGuids(data, 0, "Failed to import sleeper guid: ");
        m_relaxerGuids = ParseGuids(data, 1, "Failed to import relaxer guid: ");
        // The key's presence alone serves as the flag, which works because Export leaves slot 2
        // out when there is no appointment.
        m_existsSleepAppt = data.TryGetSyncObject(2, out QoSyncObject appt, copy: false);
        m_sleepTimeAppointment = m_existsSleepAppt ? new SaveData_TimeStamp(appt) : null;
    }

    /// <summary>
    /// Plain decimal digits in the invariant culture are what ParseGuids accepts, so the two
    /// methods must change together.
    /// </summary>
    private static QoSyncObject GuidTexts(List<ulong>? guids) =>
        QoSyncUtils.SerializeList(guids?.ConvertAll(g => g.ToString(CultureInfo.InvariantCulture)));

    private static List<ulong> ParseGuids(QoSyncObject data, int key, string failure)
    {
        var guids = new List<ulong>();
        foreach (string? text in QoSyncUtils.TryDeserializeList<string>(data, key))
        {
            // NumberStyles.None allows digits alone: "42" passes, while "+42", " 42", "-1" and
            // 18446744073709551616, one above the largest ulong, fail. A failed entry is logged
            // and left out, and the others keep their order.
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong guid))
            {
                guids.Add(guid);
            }
            else
            {
                EngineLog.Error(failure + text);
            }
        }
        return guids;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (ulong g in m_sleeperGuids ?? [])
        {
            text.Append(g);
        }
        foreach (ulong g in m_relaxerGuids ?? [])
        {
            text.Append(g);
        }
        return text.Append(m_existsSleepAppt).Append(m_sleepTimeAppointment?.ToString() ?? "null").ToString();
    }
}
