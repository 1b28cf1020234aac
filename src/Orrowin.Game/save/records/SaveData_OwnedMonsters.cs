using System.Text;
using Orrowin.foundation.collections;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.save.records;

/// <summary>
/// The owned-dragons save file: every dragon that belongs to the camp, each as a full board-object record,
/// by guid. Binary form (format 1): int32 format, int32 count, the records in the map's order.
/// A record without a template name, without a dragon part, or repeating a guid already read is skipped with
/// a report; the rest load.
/// </summary>
public sealed class SaveData_OwnedMonsters : ISyncObject, IBinarySerialization, IAwaitExporter
{
    public const int k_format = 1;
    public const string k_saveFileName = "_ownedMonsters";

    /// <summary>At or below this many dragons the export runs on the calling thread.</summary>
    public const int k_maxPlainExport = 20;

    public int SaveFormat = k_format;
    public UberDictionary<ulong, SaveData_DrawnObject> OwnedMonsters = NewMap();

    /// <summary>Stored entries the last read skipped (unreadable or repeated); not saved.</summary>
    public int SkippedEntries;

    /// <summary>
    /// The key-value entries the last import skipped, each under its stored key with its stored object, for the
    /// owner to keep aside before the file is saved again without them. Not part of the record's forms.
    /// </summary>
    public readonly List<KeyValuePair<string, QoSyncObject>> UnreadableEntries = new();

    public SaveData_OwnedMonsters() { }

    public SaveData_OwnedMonsters(QoBinaryReader r) => Read(r);

    private static UberDictionary<ulong, SaveData_DrawnObject> NewMap() => new("Owned Monsters", "OwnedMonsterManager");

    public void Write(QoBinaryWriter w)
    {
        w.Write(SaveFormat);
        w.Write(OwnedMonsters.Count);
        foreach (SaveData_DrawnObject dragon in OwnedMonsters.Values)
        {
            dragon.Write(w);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, k_format, "owned dragons");
        if (format < 1)
        {
            return;
        }
        SaveFormat = k_format;
        ResetRecords();
        OwnedMonsters = NewMap();
        int count = r.ReadCount("owned dragons", SaveData_DrawnObject.k_minBinarySize);
        int errors = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                SaveData_DrawnObject dragon = SaveData_DrawnObject.Get(r);
                if (IsInvalidMonsterData(dragon, i) || IsRepeatedGuid(dragon, i))
                {
                    errors++;
                    dragon.Reset();
                    continue;
                }
                OwnedMonsters.Add(dragon.m_guid, dragon);
            }
        }
        catch
        {
            ResetRecords();
            OwnedMonsters = NewMap();
            throw;
        }
        SkippedEntries = errors;
        ReportErrors(errors);
    }

    /// <summary>True, with a report, for a record without a template name or without a dragon part.</summary>
    public static bool IsInvalidMonsterData(SaveData_DrawnObject data, int position)
    {
        if (string.IsNullOrEmpty(data.m_prefabName))
        {
            GuiManager.ErrorMessage("Found invalid monster save data (empty prefab ID) when loading monster number " + position + " Other parts of its data may be corrupted as well.");
            return true;
        }
        if (!data.m_exists_monsterData || data.m_monsterData == null)
        {
            GuiManager.ErrorMessage("Found invalid monster save data (null monster data in the DrawnObject definition) when loading monster number " + position + " Other parts of its data may be corrupted as well.");
            return true;
        }
        return false;
    }

    private bool IsRepeatedGuid(SaveData_DrawnObject data, int position)
    {
        if (!OwnedMonsters.ContainsKey(data.m_guid))
        {
            return false;
        }
        GuiManager.ErrorMessage("Found invalid monster save data (guid " + data.m_guid + " already loaded) when loading monster number " + position + " Other parts of its data may be corrupted as well.");
        return true;
    }

    private static void ReportErrors(int errors)
    {
        if (errors > 0)
        {
            GuiManager.ErrorMessage("Total errors when loading saved monster data: " + errors);
        }
    }

    /// <summary>Returns every held record to its pool (the map itself is left for the caller to drop).</summary>
    public void ResetRecords()
    {
        foreach (SaveData_DrawnObject dragon in OwnedMonsters.Values)
        {
            dragon.Reset();
        }
        OwnedMonsters.Clear();
    }

    public SaveData_OwnedMonsters(QoSyncObject data) => Import(data);

    /// <summary>Key 0: each dragon's object under the full decimal text of its guid.</summary>
    public QoSyncObject Export()
    {
        var data = new SyncData_OwnedMonsters();
        var dragons = new QoSyncObject(OwnedMonsters.Count);
        foreach (SaveData_DrawnObject dragon in OwnedMonsters.Values)
        {
            dragons.SetValue(dragon.GuidText, dragon.Export(), useRef: true);
        }
        data.SetValue(QoSyncObject.Key(SyncData_OwnedMonsters.k_monstersKey), dragons, useRef: true);
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("owned dragons", () => ImportDragons(data));

    private void ImportDragons(QoSyncObject data)
    {
        ResetRecords();
        OwnedMonsters = NewMap();
        UnreadableEntries.Clear();
        object? list = data.GetValue(SyncData_OwnedMonsters.k_monstersKey);
        if (list is not QoSyncObject.Map)
        {
            if (list != null)
            {
                // Something other than a list of dragons stands where they belong: nothing reads; it is kept aside
                // as one unreadable entry under its own key.
                GuiManager.ErrorMessage("Found owned monsters data that is not a list of monsters; none of it can be read.");
                UnreadableEntries.Add(new(QoSyncObject.Key(SyncData_OwnedMonsters.k_monstersKey), Single(list)));
                SkippedEntries = 1;
            }
            return;
        }
        var dragons = new QoSyncObject((QoSyncObject.Map)list, deepCopy: false);
        // Each dragon is read on its own: a bad or repeated entry is reported and skipped (and kept aside in
        // UnreadableEntries), the rest are kept. An entry the binary form could not carry (no template name, no
        // dragon part) is skipped here as the binary reader skips it.
        int errors = 0;
        int invalid = 0;
        int position = 0;
        foreach ((string key, object? value) in dragons.Data)
        {
            if (value is not QoSyncObject.Map { Count: > 0 } map)
            {
                if (value is not QoSyncObject.Map)
                {
                    UnreadableEntries.Add(new(key, Single(value)));
                    invalid++;
                }
                continue;
            }
            var obj = new QoSyncObject(map, deepCopy: false);
            int at = position++;
            if (!SaveData_DrawnObject.ValidateDrawnObjectGuid(obj))
            {
                EngineLog.Error("Found invalid monster in owned monsters list!");
                UnreadableEntries.Add(new(key, new QoSyncObject(obj)));
                invalid++;
                continue;
            }
            SaveData_DrawnObject dragon;
            try
            {
                dragon = SaveData_DrawnObject.Get(obj);
            }
            catch (Exception e) when (e is SaveRecordImportException or InvalidCastException or FormatException or OverflowException or InvalidDataException or KeyNotFoundException)
            {
                GuiManager.ErrorMessage(e, "Found unreadable monster save data when loading monster number " + at + "; it is skipped.");
                UnreadableEntries.Add(new(key, new QoSyncObject(obj)));
                errors++;
                continue;
            }
            if (IsInvalidMonsterData(dragon, at) || IsRepeatedGuid(dragon, at))
            {
                UnreadableEntries.Add(new(key, new QoSyncObject(obj)));
                errors++;
                dragon.Reset();
                continue;
            }
            OwnedMonsters.Add(dragon.m_guid, dragon);
        }
        SkippedEntries = errors + invalid;
        ReportErrors(errors);
    }

    /// <summary>A stored value that is no object, kept as the one entry "value" of an object.</summary>
    private static QoSyncObject Single(object? value)
    {
        var kept = new QoSyncObject(1);
        kept.SetValue("value", value);
        return kept;
    }

    /// <summary>
    /// The export, on worker threads above <see cref="k_maxPlainExport"/> dragons; the same object as
    /// <see cref="Export"/>. A cancelled token gives nothing.
    /// </summary>
    public async Task<QoSyncObject?> UseAwaitExport(CancellationToken token, int threadNum)
    {
        if (OwnedMonsters.Count <= k_maxPlainExport)
        {
            return token.IsCancellationRequested ? null : Export();
        }
        var list = new List<SaveData_DrawnObject>(OwnedMonsters.Values);
        QoSyncObject dragons = await new MultiThreadArrayExporter<SaveData_DrawnObject>(threadNum, list).Export(SaveData_DrawnObject.GetGuid).ConfigureAwait(false);
        if (token.IsCancellationRequested)
        {
            return null;
        }
        var data = new SyncData_OwnedMonsters();
        data.SetValue(QoSyncObject.Key(SyncData_OwnedMonsters.k_monstersKey), dragons, useRef: true);
        return data;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (SaveData_DrawnObject dragon in OwnedMonsters.Values)
        {
            text.Append(dragon).Append(',');
        }
        return text.ToString();
    }
}
