namespace Orrowin.save.records;

/// <summary>
/// The save record of a float range: its two fields only. Save records bring its binary and
/// key-value forms later.
/// </summary>
public sealed class SaveData_RangeF
{
    public float m_min;
    public float m_max;
}
