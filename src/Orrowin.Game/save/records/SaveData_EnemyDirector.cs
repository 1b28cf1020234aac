using Orrowin.creatures;
using Orrowin.shell;

namespace Orrowin.save.records;

/// <summary>
/// The enemy director of a level: spawning phase, onslaught waves and their countdowns. Binary form
/// (format 1): int32 format, the two phases as member names, the interval float, seven int32 counters, the
/// onslaught range and the three countdown records (no flags), int32 spawn-point item level total.
/// </summary>
public sealed class SaveData_EnemyDirector
{
    public const int Format = 1;

    public EnemyDirectorSpawnStateID m_spawnState;
    public OnslaughtStateID m_onslaughtState;
    public float m_normalSpawnIntervalSeconds;
    public int m_numToSpawnThisInterval;
    public int m_totalSpawned_Normal;
    public int m_numSpawned_thisOnslaught;
    public int m_numSpawnedThisInterval;
    public int m_onslaughtWave;
    public int m_numToSpawnThisOnslaught;
    public SaveData_RangeF? m_onslaughtTimeRange;
    public SaveData_Timer? m_spawnTimer;
    public SaveData_Timer? m_onslaughtTimer;
    public SaveData_Timer? m_onslaughtRapidSpawnTimer;
    public int m_initialSpawnPointItemLevelTotal;

    public SaveData_EnemyDirector() { }

    public SaveData_EnemyDirector(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_spawnState.ToString());
        w.Write(m_onslaughtState.ToString());
        w.Write(m_normalSpawnIntervalSeconds);
        w.Write(m_numToSpawnThisInterval);
        w.Write(m_totalSpawned_Normal);
        w.Write(m_numSpawned_thisOnslaught);
        w.Write(m_numSpawnedThisInterval);
        w.Write(m_onslaughtWave);
        w.Write(m_numToSpawnThisOnslaught);
        (m_onslaughtTimeRange ?? new SaveData_RangeF()).Write(w);
        (m_spawnTimer ?? new SaveData_Timer()).Write(w);
        (m_onslaughtTimer ?? new SaveData_Timer()).Write(w);
        (m_onslaughtRapidSpawnTimer ?? new SaveData_Timer()).Write(w);
        w.Write(m_initialSpawnPointItemLevelTotal);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "enemy director");
        if (format < 1)
        {
            return;
        }
        m_spawnState = Globals.GetEnumValue<EnemyDirectorSpawnStateID>(r.ReadString());
        m_onslaughtState = Globals.GetEnumValue<OnslaughtStateID>(r.ReadString());
        m_normalSpawnIntervalSeconds = r.ReadSingle();
        m_numToSpawnThisInterval = r.ReadInt32();
        m_totalSpawned_Normal = r.ReadInt32();
        m_numSpawned_thisOnslaught = r.ReadInt32();
        m_numSpawnedThisInterval = r.ReadInt32();
        m_onslaughtWave = r.ReadInt32();
        m_numToSpawnThisOnslaught = r.ReadInt32();
        m_onslaughtTimeRange = new SaveData_RangeF();
        m_onslaughtTimeRange.Read(r);
        m_spawnTimer = ReadTimer(r);
        m_onslaughtTimer = ReadTimer(r);
        m_onslaughtRapidSpawnTimer = ReadTimer(r);
        m_initialSpawnPointItemLevelTotal = r.ReadInt32();
    }

    private static SaveData_Timer ReadTimer(QoBinaryReader r)
    {
        var timer = new SaveData_Timer();
        timer.Read(r);
        return timer;
    }
}
