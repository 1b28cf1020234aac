using System.Globalization;

namespace Orrowin.save.records;

/// <summary>The save record of a float range. Binary form: int32 format 1, float min, float max.</summary>
public sealed class SaveData_RangeF : ISyncObject
{
    public const int Format = 1;

    public float m_min;
    public float m_max;

    public SaveData_RangeF() { }

    public SaveData_RangeF(QoBinaryReader r) => Read(r);

    public SaveData_RangeF(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_min);
        w.Write(m_max);
    }

    public void Read(QoBinaryReader r)
    {
        int format = r.ReadInt32();
        if (format < 1)
        {
            RecordFormat.ReportUnsupported(format, this);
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

    public void Import(QoSyncObject data)
    {
        m_min = data.GetFloat(0);
        m_max = data.GetFloat(1);
    }

    public override string ToString() =>
        "m_min:" + m_min.ToString(CultureInfo.InvariantCulture) + ",m_max:" + m_max.ToString(CultureInfo.InvariantCulture);
}
