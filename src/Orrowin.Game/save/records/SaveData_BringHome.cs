namespace Orrowin.save.records;

/// <summary>
/// The "_BringHome" save file: objects waiting to be brought into the camp, per-event lists for event levels,
/// and objects from events. Binary form (format 3): int32 format, int32 count and the waiting objects, int32
/// count and the event entries, int32 count and the objects from events; formats 1 and 2 hold the first list.
/// Every record read into these lists carries the prevention mark.
/// </summary>
public sealed partial class SaveData_BringHome : IBinarySerialization
{
    public const int Format = 3;
    public const string k_saveFileName = "_BringHome";

    public static string SaveFileName => k_saveFileName + ".txt";
    public static string TempSaveFileName => k_saveFileName + "_TEMP.txt";
    public static string BackupSaveFileName => k_saveFileName + "_BACKUP.txt";

    public List<SaveData_DrawnObject>? m_drawnObjectsData;
    public List<SaveData_DrawnObject>? m_drawnObjectsDataFromEvent;
    public List<SaveData_BringEvent>? m_drawnObjectsEvent;

    public SaveData_BringHome() { }

    public SaveData_BringHome(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        WriteObjects(w, m_drawnObjectsData, "bring-home");
        w.Write(m_drawnObjectsEvent?.Count ?? 0);
        foreach (SaveData_BringEvent entry in m_drawnObjectsEvent ?? [])
        {
            entry.Write(w);
        }
        WriteObjects(w, m_drawnObjectsDataFromEvent, "bring-home from events");
    }

    internal static void WriteObjects(QoBinaryWriter w, List<SaveData_DrawnObject>? objects, string container)
    {
        List<SaveData_DrawnObject> kept = SaveData_DrawnObject.NamedOnly(objects, container);
        w.Write(kept.Count);
        foreach (SaveData_DrawnObject obj in kept)
        {
            obj.Write(w);
        }
    }

    /// <summary>A count and that many pooled records, each with the prevention mark; a failed read gives none back.</summary>
    internal static List<SaveData_DrawnObject> ReadMarkedObjects(QoBinaryReader r, string what)
    {
        int count = r.ReadCount(what, SaveData_DrawnObject.k_minBinarySize);
        var objects = new List<SaveData_DrawnObject>(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                objects.Add(SaveData_DrawnObject.Get(r).SetPrevention(true));
            }
        }
        catch
        {
            ReleaseMarked(objects);
            throw;
        }
        return objects;
    }

    /// <summary>Clears the mark of records that never reached a holder and returns them to the pool.</summary>
    internal static void ReleaseMarked(List<SaveData_DrawnObject>? objects)
    {
        if (objects == null)
        {
            return;
        }
        foreach (SaveData_DrawnObject obj in objects)
        {
            obj.SetPrevention(false).Reset();
        }
        objects.Clear();
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "bring-home");
        if (format < 1)
        {
            return;
        }
        List<SaveData_DrawnObject> waiting = ReadMarkedObjects(r, "bring-home objects");
        if (format < 3)
        {
            m_drawnObjectsData = waiting;
            return;
        }
        var events = new List<SaveData_BringEvent>();
        try
        {
            int count = r.ReadCount("bring-home events", 8);
            for (int i = 0; i < count; i++)
            {
                var entry = new SaveData_BringEvent();
                events.Add(entry);
                entry.Read(r);
            }
            m_drawnObjectsDataFromEvent = ReadMarkedObjects(r, "bring-home objects from events");
        }
        catch
        {
            ReleaseAll(waiting, events);
            throw;
        }
        m_drawnObjectsData = waiting;
        m_drawnObjectsEvent = events;
    }

    /// <summary>The records of a read or import that failed half way back to their pool.</summary>
    internal static void ReleaseAll(List<SaveData_DrawnObject> waiting, List<SaveData_BringEvent> events)
    {
        ReleaseMarked(waiting);
        foreach (SaveData_BringEvent entry in events)
        {
            ReleaseMarked(entry.m_drawnObjectsData);
        }
    }

    /// <summary>The waiting objects go back to the pool (their mark cleared); the list becomes none.</summary>
    public void CleanHomeData()
    {
        ReleaseMarked(m_drawnObjectsData);
        m_drawnObjectsData = null;
    }

    public void CleanEventData()
    {
        foreach (SaveData_BringEvent entry in m_drawnObjectsEvent ?? [])
        {
            entry.Reset();
        }
        m_drawnObjectsEvent?.Clear();
        m_drawnObjectsEvent = null;
    }

    public void Clean()
    {
        CleanHomeData();
        CleanEventData();
        SaveData_DrawnObject.ResetAll(m_drawnObjectsDataFromEvent);
        m_drawnObjectsDataFromEvent = null;
    }
}

/// <summary>
/// One live event's rewarded objects waiting for its level. Binary form (format 1): int32 format, int32 count
/// and the object records, the event id.
/// </summary>
public sealed partial class SaveData_BringEvent : IBinarySerialization, IResetAble
{
    public const int Format = 1;

    public List<SaveData_DrawnObject> m_drawnObjectsData = new();
    public string m_eventId = "";

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        SaveData_BringHome.WriteObjects(w, m_drawnObjectsData, "bring-home event");
        w.Write(m_eventId ?? "");
    }

    public void Read(QoBinaryReader r)
    {
        RecordFormat.ReadFormat(r, Format, "bring-home event");
        List<SaveData_DrawnObject> objects = SaveData_BringHome.ReadMarkedObjects(r, "bring-home event objects");
        try
        {
            m_eventId = r.ReadString();
        }
        catch
        {
            SaveData_BringHome.ReleaseMarked(objects);
            throw;
        }
        m_drawnObjectsData = objects;
    }

    /// <summary>Resets every object (marked ones ignore it) and empties the list.</summary>
    public void Reset()
    {
        SaveData_DrawnObject.ResetAll(m_drawnObjectsData);
    }
}
