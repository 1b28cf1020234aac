using System.Globalization;

namespace Orrowin.save.records;

/// <summary>Key set of the float range: 0 min, 1 max.</summary>
public sealed class SyncData_RangeF : QoSyncObject
{
    public enum Keys
    {
        Min = 0,
        Max = 1,
    }
}

/// <summary>The save record of a float range (format 1): minimum and maximum.</summary>
public sealed class SaveData_RangeF : IBinarySerialization, ISyncObject
{
    public const int Format = 1;

    public float m_min;
    public float m_max;

    public SaveData_RangeF() { }

    public SaveData_RangeF(QoBinaryReader reader) => Read(reader);

    public SaveData_RangeF(QoSyncObject data) => Import(data);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "m_min:{0},m_max:{1}", m_min, m_max);

    public QoSyncObject Export()
    {
        var data = new SyncData_RangeF();
        data.SetValue(SyncData_RangeF.Keys.Min, m_min);
        data.SetValue(SyncData_RangeF.Keys.Max, m_max);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_min = data.GetFloat(SyncData_RangeF.Keys.Min);
        m_max = data.GetFloat(SyncData_RangeF.Keys.Max);
    }

    public void Write(QoBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_min);
        writer.Write(m_max);
    }

    public void Read(QoBinaryReader reader)
    {
        int format = reader.ReadInt32();
        if (format < 1)
        {
            SaveFormatReport.Unsupported(format, this);
            return;
        }
        if (format > Format)
        {
            throw reader.Refuse(reader.Position - 4, "float range record of newer format " + format);
        }
        m_min = reader.ReadSingle();
        m_max = reader.ReadSingle();
    }
}
