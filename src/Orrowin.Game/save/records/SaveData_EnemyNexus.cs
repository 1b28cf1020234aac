/*
 * Stores a spawn cave's enemy name and spawned flag in two forms: a binary one through Write and
 * Read, and a keyed one through Export and Import, with key 0 for the name and key 1 for the flag.
 */
namespace Orrowin.save.records;

/// <summary>An enemy spawn cave. Binary form (format 1): int32 format, the enemy template name, the spawned flag.</summary>
public sealed class SaveData_EnemyNexus : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public string? m_enemyPrefabName;
    public bool m_spawned;

    public SaveData_EnemyNexus() { }

    public SaveData_EnemyNexus(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_enemyPrefabName ?? "");
        w.Write(m_spawned);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "spawn cave");
        // A format of 0 or less leaves both fields as they were.
        if (format > 0)
        {
            m_enemyPrefabName = r.ReadString();
            m_spawned = r.ReadBoolean();
        }
    }

    public SaveData_EnemyNexus(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(0, m_enemyPrefabName);
        data.SetValue(1, m_spawned);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        // A missing name becomes an empty string, the same result as a null name gets in the
        // binary form.
        m_enemyPrefabName = data.GetString(0) ?? "";
        m_spawned = data.GetBool(1);
    }

    public override string ToString() => "m_enemyPrefabName:" + m_enemyPrefabName + ",m_spawned:" + m_spawned;
}
