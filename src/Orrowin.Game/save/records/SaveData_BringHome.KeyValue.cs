/*
 * Converts the bring-home lists and their event entries to and from nested key-value objects,
 * beside the binary Write and Read. Export passes object lists through ExportByGuid, and Import
 * rebuilds them through ImportMarked. ImportLists gathers all three lists in locals and assigns
 * the fields last. Records taken from the pool carry the prevention mark, so each failure path has
 * to release what was gathered so far.
 */
namespace Orrowin.save.records;

/// <summary>Key set of the bring-home file (keys 1 and 2 have no names).</summary>
public sealed class SyncData_BringHome : QoSyncObject
{
    public enum Keys
    {
        DrawnObjects = 0,
    }
}

// The key-value form of the bring-home file: all three keys always, objects keyed by guid text, event
// entries by index.
public sealed partial class SaveData_BringHome : ISyncObject
{
    public SaveData_BringHome(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new SyncData_BringHome();
        data.SetValue(QoSyncObject.Key(0), ExportByGuid(m_drawnObjectsData, "bring-home"), useRef: true);
        var events = new QoSyncObject(m_drawnObjectsEvent?.Count ?? 0);
        for (int i = 0; i < (m_drawnObjectsEvent?.Count ?? 0); i++)
        {
            events.SetValue(QoSyncObject.Key(i), m_drawnObjectsEvent![i].Export(), useRef: true);
        }
        data.SetValue(QoSyncObject.Key(1), events, useRef: true);
        data.SetValue(QoSyncObject.Key(2), ExportByGuid(m_drawnObjectsDataFromEvent, "bring-home from events"), useRef: true);
        return data;
    }

    /// <summary>Each named object's export under the full decimal text of its guid.</summary>
    internal static QoSyncObject ExportByGuid(List<SaveData_DrawnObject>? objects, string container)
    {
        // The binary WriteObjects applies this same filter, so both forms keep the same objects.
        List<SaveData_DrawnObject> kept = SaveData_DrawnObject.NamedOnly(objects, container);
        var result = new QoSyncObject(kept.Count);
        foreach (SaveData_DrawnObject obj in kept)
        {
            result.SetValue(obj.GuidText, obj.Export(), useRef: true);
        }
        return result;
    }

    /// <summary>The non-empty objects of a key into pooled records carrying the prevention mark.</summary>
    internal static List<SaveData_DrawnObject> ImportMarked(QoSyncObject data, int key)
    {
        var objects = new List<SaveData_DrawnObject>();
        // An absent key gives an empty list rather than null.
        if (!data.TryGetSyncObject(key, out QoSyncObject stored, copy: false))
        {
            return objects;
        }
        try
        {
            foreach (QoSyncObject obj in SaveData_DrawnObject.NonEmptyObjects(stored))
            {
                objects.Add(SaveData_DrawnObject.Get(obj).SetPrevention(true));
            }
        }
        catch
        {
            // Marked records ignore a plain Reset, so ReleaseMarked clears the mark first;
            // otherwise those already gathered would not return to the pool.
            ReleaseMarked(objects);
            throw;
        }
        return objects;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("bring-home", () => ImportLists(data));

    private void ImportLists(QoSyncObject data)
    {
        // Stays outside the try because ImportMarked releases its own records on failure; once it
        // returns, the catch below answers for them.
        List<SaveData_DrawnObject> waiting = ImportMarked(data, 0);
        var events = new List<SaveData_BringEvent>();
        List<SaveData_DrawnObject> fromEvents;
        try
        {
            if (data.TryGetSyncObject(1, out QoSyncObject stored, copy: false))
            {
                foreach (QoSyncObject entry in SaveData_DrawnObject.NonEmptyObjects(stored))
                {
                    var bringEvent = new SaveData_BringEvent();
                    bringEvent.Import(entry);
                    // Added only after its import succeeds; when ImportMarked fails inside an
                    // entry, it has already released that entry's records.
                    events.Add(bringEvent);
                }
            }
            fromEvents = ImportMarked(data, 2);
        }
        catch
        {
            // If the third event fails, for example, this releases the waiting objects and those
            // of the first two events.
            ReleaseAll(waiting, events);
            throw;
        }
        // The fields change only from here on, so a failed import leaves the earlier lists in
        // place.
        m_drawnObjectsData = waiting;
        m_drawnObjectsEvent = events;
        m_drawnObjectsDataFromEvent = fromEvents;
    }
}

public sealed partial class SaveData_BringEvent : ISyncObject
{
    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(QoSyncObject.Key(0), SaveData_BringHome.ExportByGuid(m_drawnObjectsData, "bring-home event"), useRef: true);
        data.SetValue(1, m_eventId);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        List<SaveData_DrawnObject> objects = SaveData_BringHome.ImportMarked(data, 0);
        m_eventId = data.GetString(1) ?? "";
        m_drawnObjectsData = objects;
    }
}
