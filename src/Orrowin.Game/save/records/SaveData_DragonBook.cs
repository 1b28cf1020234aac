/*
 * Keeps two lists of dragon book ids and moves them through a binary stream (Write, Read) or a
 * two-key object (Export, Import); only the import path passes the ids through Mend.
 */
namespace Orrowin.save.records;

/// <summary>
/// The dragon book's seen and discovered entries, the save file "DragonBook". Binary (format 1): two counted
/// text lists. Keys 0 and 1. Entries imported as "Obj/Chain…" lose their "Obj/" (the book's ids begin with "Chain").
/// </summary>
public sealed class SaveData_DragonBook : ISyncObject, IBinarySerialization
{
    public const int Format = 1;
    public const string k_fileName = "DragonBook";

    public List<string> seenBreeds = new();
    public List<string> discoveredBreeds = new();

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        RecordLists.WriteStrings(w, seenBreeds);
        RecordLists.WriteStrings(w, discoveredBreeds);
    }

    public void Read(QoBinaryReader r)
    {
        // Below format 1 no lists are read, and both fields keep their present contents.
        if (RecordFormat.ReadFormat(r, Format, nameof(SaveData_DragonBook)) < 1)
        {
            return;
        }
        seenBreeds = RecordLists.ReadStrings(r, "seen breeds");
        discoveredBreeds = RecordLists.ReadStrings(r, "discovered breeds");
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(0, QoSyncUtils.SerializeList(seenBreeds));
        data.SetValue(1, QoSyncUtils.SerializeList(discoveredBreeds));
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("DragonBook", () => ImportFields(data));

    private void ImportFields(QoSyncObject data)
    {
        // ToList runs Mend at once, so the field is replaced only after its whole list has been
        // built.
        seenBreeds = RecordLists.Strings(data, 0).Select(Mend).ToList();
        discoveredBreeds = RecordLists.Strings(data, 1).Select(Mend).ToList();
    }

    /// <summary>
    /// "Obj/Chain7" becomes "Chain7", while "Obj/Tree" stays as it is. Replace also takes out any
    /// later "Obj/" in a matching id, not just the leading one.
    /// </summary>
    private static string Mend(string id) => id.StartsWith("Obj/Chain", StringComparison.Ordinal) ? id.Replace("Obj/", "", StringComparison.Ordinal) : id;

    /// <summary>
    /// Seen "a", "b" and discovered "c" give "a,b,c,", with no mark between the two lists.
    /// </summary>
    public override string ToString() => string.Concat(seenBreeds.Select(static s => s + ",")) + string.Concat(discoveredBreeds.Select(static s => s + ","));
}
