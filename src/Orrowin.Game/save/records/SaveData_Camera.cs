using System.Globalization;
using System.Numerics;

namespace Orrowin.save.records;

/// <summary>Key set of a camera: 0 the position ("x", "y", "z"), 1 the orthographic size.</summary>
public sealed class SyncData_Camera : QoSyncObject
{
    public enum Keys
    {
        Position = 0,
        OrthoSize = 1,
    }
}

/// <summary>The save record of a scene's camera (format 1): its world position and orthographic size.</summary>
public sealed class SaveData_Camera : IBinarySerialization, ISyncObject
{
    public const int Format = 1;

    public Vector3 m_position;
    public float m_orthographicSize;

    public SaveData_Camera() { }

    public SaveData_Camera(QoBinaryReader reader) => Read(reader);

    public SaveData_Camera(QoSyncObject data) => Import(data);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "m_position:{0},m_orthographicSize:{1}", m_position, m_orthographicSize);

    public QoSyncObject Export()
    {
        var data = new SyncData_Camera();
        data.SetValue(SyncData_Camera.Keys.Position, SyncData_Vector3.Migrate(m_position));
        data.SetValue(SyncData_Camera.Keys.OrthoSize, m_orthographicSize);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_position = SyncData_Vector3.ToVector3(data.GetSyncObject(SyncData_Camera.Keys.Position, true));
        m_orthographicSize = data.GetFloat(SyncData_Camera.Keys.OrthoSize);
    }

    public void Write(QoBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_position);
        writer.Write(m_orthographicSize);
    }

    public void Read(QoBinaryReader reader)
    {
        int format = reader.ReadInt32();
        if (format < 1)
        {
            SaveFormatReport.Unsupported(format, this);
            return;
        }
        m_position = reader.ReadVector3();
        m_orthographicSize = reader.ReadSingle();
    }
}
