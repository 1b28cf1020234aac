/*
 * Keeps a table of tag and increment and carries it through two forms: Write and Read for a binary
 * stream, Export and Import for a key-value object. Both readers put a new dictionary in place of
 * the old one, so a record that is read again holds nothing from before.
 */
namespace Orrowin.save.records;

/// <summary>
/// Permanent cost increments by shop tag, inside the player record. Binary (format 1): int32 format, int32
/// count, then (tag, int32 increment) pairs. Key 0 holds a nested object of tag → increment.
/// </summary>
public sealed class SaveData_PermaCostIncs : ISyncObject
{
    public const int Format = 1;

    /// <summary>
    /// Tags compare by exact characters, so two that differ only in letter case are separate
    /// entries.
    /// </summary>
    public Dictionary<string, int> PermaIncrements = new(StringComparer.Ordinal);

    public SaveData_PermaCostIncs() { }

    public SaveData_PermaCostIncs(QoBinaryReader r) => Read(r);

    public SaveData_PermaCostIncs(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(PermaIncrements.Count);
        foreach ((string tag, int inc) in PermaIncrements)
        {
            w.Write(tag);
            w.Write(inc);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, nameof(SaveData_PermaCostIncs));
        // Replaced before the format is judged, so an unsupported format leaves an empty table and
        // not the earlier one.
        PermaIncrements = new Dictionary<string, int>(StringComparer.Ordinal);
        if (format < 1)
        {
            RecordFormat.ReportUnsupported(format, nameof(SaveData_PermaCostIncs));
            return;
        }
        int count = r.ReadCount("cost increments", 5);
        for (int i = 0; i < count; i++)
        {
            string tag = r.ReadString();
            // Set through the indexer, not Add: a tag that comes twice keeps its later increment
            // instead of throwing.
            PermaIncrements[tag] = r.ReadInt32();
        }
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        var map = new QoSyncObject(PermaIncrements.Count);
        foreach ((string tag, int inc) in PermaIncrements)
        {
            map.SetValue(tag, inc);
        }
        data.SetValue(0, map);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        PermaIncrements = new Dictionary<string, int>(StringComparer.Ordinal);
        // A missing entry, or one that is no map, leaves the new table empty without an error.
        if (data.GetValue(0) is QoSyncObject.Map)
        {
            QoSyncObject map = data.GetSyncObject(0);
            foreach (string tag in map.GetKeys())
            {
                PermaIncrements[tag] = map.GetInt(tag);
            }
        }
    }
}
