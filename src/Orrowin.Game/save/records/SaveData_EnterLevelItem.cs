/*
 * Keeps a list of object guids and carries it through two forms, a versioned binary stream (Write
 * and Read) and a key-value object (Export and Import). Both ways in build a new list and assign
 * it last, so a load that throws partway leaves the former items.
 */
namespace Orrowin.save.records;

/// <summary>
/// The "_EnterLevelItem" save file: the camp objects whose levels have been completed. Binary form
/// (format 1): int32 format, int32 count, the uint64 guids.
/// </summary>
public sealed class SaveData_EnterLevelItem : ISyncObject, IBinarySerialization
{
    public const int Format = 1;
    public const string k_saveFileName = "_EnterLevelItem";

    public List<ulong> items = new();

    public SaveData_EnterLevelItem() { }

    public SaveData_EnterLevelItem(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(items.Count);
        foreach (ulong guid in items)
        {
            w.Write(guid);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "entered levels");
        if (format < 1)
        {
            return;
        }
        // The 8 matches the byte size of one guid. The list is filled locally, and a format below
        // 1 returns before this with items unchanged.
        int count = r.ReadCount("entered level objects", 8);
        var read = new List<ulong>(count);
        for (int i = 0; i < count; i++)
        {
            read.Add(r.ReadUInt64());
        }
        items = read;
    }

    public SaveData_EnterLevelItem(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        data.SetValue(0, QoSyncUtils.SerializeList(items));
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("_EnterLevelItem", () => items = QoSyncUtils.TryDeserializeList<ulong>(data, 0).ConvertAll(g => g));
}
