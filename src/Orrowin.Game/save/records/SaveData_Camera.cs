/*
 * Carries a camera's position and orthographic size through a binary record and a key-value
 * object, which holds the position under key 0 and the size under key 1. The binary fields have no
 * names, so Read must take them in the order Write puts them.
 */
using System.Numerics;

namespace Orrowin.save.records;

/// <summary>
/// The save record of a scene's camera: its world position and orthographic size. Binary form (format 1):
/// int32 format, three floats, float size.
/// </summary>
public sealed class SaveData_Camera : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public Vector3 m_position;
    public float m_orthographicSize;

    public SaveData_Camera() { }

    public SaveData_Camera(QoBinaryReader r) => Read(r);

    public SaveData_Camera(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_position.X);
        w.Write(m_position.Y);
        w.Write(m_position.Z);
        w.Write(m_orthographicSize);
    }

    public void Read(QoBinaryReader r)
    {
        int format = r.ReadInt32();
        // A format below 1 reads nothing further and leaves the fields as they were, which is zero
        // for a newly made record.
        if (format < 1)
        {
            RecordFormat.ReportUnsupported(format, this);
            return;
        }
        // C# evaluates arguments left to right, so the three reads match the X, Y, Z order of
        // Write.
        m_position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        m_orthographicSize = r.ReadSingle();
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(0, SyncData_Vector3.Migrate(m_position));
        data.SetValue(1, m_orthographicSize);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_position = SyncData_Vector3.ToVector3(data.GetSyncObject(0, deepCopy: true));
        m_orthographicSize = data.GetFloat(1);
    }

    public override string ToString() => "m_position:" + m_position + ",m_orthographicSize:" + m_orthographicSize;
}
