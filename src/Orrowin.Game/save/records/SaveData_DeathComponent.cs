using System.Globalization;

namespace Orrowin.save.records;

/// <summary>
/// The saved dead land of a cell: its level and how far its healing has come; pooled.
/// Binary form: int32 format 1, the four int32 values, the float multiplier.
/// </summary>
public sealed class SaveData_DeathComponent : IResetInstance, ISyncObject, IBinarySerialization, IResetAble
{
    public const int k_formatVersion = 1;

    /// <summary>int32 format + four int32 + one float.</summary>
    public const int k_binarySize = 24;

    public int m_deadLevel;
    public int m_HP_Target;
    public int m_maxHP;
    public int m_revivalPoints;
    public float m_revivalPointsMultiplier;

    public void ResetInstance()
    {
        m_deadLevel = 0;
        m_HP_Target = 0;
        m_maxHP = 0;
        m_revivalPoints = 0;
        m_revivalPointsMultiplier = 0f;
    }

    /// <summary>All five fields to 0 and back to the pool.</summary>
    public void Reset()
    {
        IResetInstance<SaveData_DeathComponent>.Return(this);
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_deadLevel);
        w.Write(m_HP_Target);
        w.Write(m_maxHP);
        w.Write(m_revivalPoints);
        w.Write(m_revivalPointsMultiplier);
    }

    public void Read(QoBinaryReader r)
    {
        int version = RecordFormat.ReadFormat(r, k_formatVersion, "dead land");
        if (version < 1)
        {
            return;
        }
        m_deadLevel = r.ReadInt32();
        m_HP_Target = r.ReadInt32();
        m_maxHP = r.ReadInt32();
        m_revivalPoints = r.ReadInt32();
        m_revivalPointsMultiplier = r.ReadSingle();
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(5);
        data.SetValue(0, m_deadLevel);
        data.SetValue(1, m_HP_Target);
        data.SetValue(2, m_maxHP);
        data.SetValue(3, m_revivalPoints);
        data.SetValue(4, m_revivalPointsMultiplier);
        return data;
    }

    /// <summary>The text of the object <see cref="Export"/> gives, character for character, without building it.</summary>
    public void WriteJson(QoJsonWriter w)
    {
        w.BeginObject();
        w.Key(0).Value(m_deadLevel);
        w.Key(1).Value(m_HP_Target);
        w.Key(2).Value(m_maxHP);
        w.Key(3).Value(m_revivalPoints);
        w.Key(4).Value(m_revivalPointsMultiplier);
        w.EndObject();
    }

    public void Import(QoSyncObject data)
    {
        m_deadLevel = data.GetInt(0);
        m_HP_Target = data.GetInt(1);
        m_maxHP = data.GetInt(2);
        m_revivalPoints = data.GetInt(3);
        m_revivalPointsMultiplier = data.GetFloat(4);
    }

    public override string ToString() =>
        "m_deadLevel:" + m_deadLevel + ",m_HP_Target:" + m_HP_Target + ",m_maxHP" + m_maxHP + ",m_revivalPoints:" + m_revivalPoints +
        ",m_revivalPointsMultiplier" + m_revivalPointsMultiplier.ToString(CultureInfo.InvariantCulture);
}
