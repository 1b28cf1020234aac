/*
 * Converts one list of tip ids to and from a binary stream and a key-value object, leaving the
 * format number to RecordFormat and the list's encoding to RecordLists.
 */
namespace Orrowin.save.records;

/// <summary>The ids of the tutorial tips already shown, the save file "Tutorial". Binary (format 1): count, then the ids. Key 0.</summary>
public sealed class SaveData_Tutorial : ISyncObject, IBinarySerialization
{
    public const int Format = 1;
    public const string SaveFileNameStart = "Tutorial";

    public List<string>? m_tipsShownBefore;

    public SaveData_Tutorial() { }

    public SaveData_Tutorial(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        RecordLists.WriteStrings(w, m_tipsShownBefore);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, nameof(SaveData_Tutorial));
        // Returning here leaves the list as it was and the ids unread in the stream.
        if (format < 1)
        {
            RecordFormat.ReportUnsupported(format, nameof(SaveData_Tutorial));
            return;
        }
        m_tipsShownBefore = RecordLists.ReadStrings(r, "tips shown");
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        // A null list leaves key 0 unset, while an empty one is still stored.
        if (m_tipsShownBefore != null)
        {
            data.SetValue(0, QoSyncUtils.SerializeList(m_tipsShownBefore));
        }
        return data;
    }

    /// <summary>
    /// The field is assigned only after the list is read, so a throw there keeps the old list.
    /// </summary>
    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("Tutorial", () => m_tipsShownBefore = RecordLists.Strings(data, 0));
}
