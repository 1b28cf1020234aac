using System.Numerics;

namespace Orrowin.save.records;

/// <summary>
/// The save record of a scene's camera: its world position and orthographic size. Save records bring
/// its binary and key-value forms later.
/// </summary>
public sealed class SaveData_Camera
{
    public Vector3 m_position;
    public float m_orthographicSize;
}
