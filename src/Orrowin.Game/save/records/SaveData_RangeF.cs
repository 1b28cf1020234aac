using System.Globalization;

namespace Orrowin.save.records;

/// <summary>
/// The save record of a float range. Binary form (format 1): int32 format, float min, float max.
/// </summary>
public sealed class SaveData_RangeF : ISyncObject, IBinarySerialization
{
    public const int k_formatVersion = 1;

    public float m_min;
    public float m_max;

    public SaveData_RangeF() { }

    public SaveData_RangeF(QoBinaryReader r) => Read(r);

    public SaveData_RangeF(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_min);
        w.Write(m_max);
    }

    /// <summary>
    /// A format below 1 is reported and read no further; a format newer than this one is refused, since its
    /// fields cannot be told apart from what follows.
    /// </summary>
    public void Read(QoBinaryReader r)
    {
        int version = RecordFormat.ReadFormat(r, k_formatVersion, "float range");
        if (version < 1)
        {
            RecordFormat.ReportUnsupported(version, this);
            return;
        }
        m_min = r.ReadSingle();
        m_max = r.ReadSingle();
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(0, m_min);
        data.SetValue(1, m_max);
        return data;
    }

    /// <summary>The text of the object <see cref="Export"/> gives, character for character, without building it.</summary>
    public void WriteJson(QoJsonWriter w)
    {
        w.BeginObject();
        w.Key(0).Value(m_min);
        w.Key(1).Value(m_max);
        w.EndObject();
    }

    public void Import(QoSyncObject data)
    {
        m_min = data.GetFloat(0);
        m_max = data.GetFloat(1);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "m_min:{0},m_max:{1}", m_min, m_max);
}
