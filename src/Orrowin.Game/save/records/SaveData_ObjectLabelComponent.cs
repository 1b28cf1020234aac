/*
 * Saves a board object's label as a single text, after a format number in the binary form and
 * under key 0 in the sync form.
 */
namespace Orrowin.save.records;

/// <summary>The saved label of a board object. Binary form (format 1): int32 format, the text.</summary>
public sealed class SaveData_ObjectLabelComponent : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public string? m_labelText;

    public SaveData_ObjectLabelComponent() { }

    public SaveData_ObjectLabelComponent(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_labelText ?? "");
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "label");
        // Below format 1 no text follows, and the label keeps its value, null in a new record.
        if (format > 0)
        {
            m_labelText = r.ReadString();
        }
    }

    public SaveData_ObjectLabelComponent(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        data.SetValue(0, m_labelText);
        return data;
    }

    /// <summary>
    /// A missing text becomes "", matching what Write stores for a null label.
    /// </summary>
    public void Import(QoSyncObject data) => m_labelText = data.GetString(0) ?? "";

    public override string ToString() => m_labelText ?? "";
}
