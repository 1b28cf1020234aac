/*
 * Keeps an enemy director's progress and converts it between the fields and two stored forms.
 * Write and Read use a positional binary stream in which the range and the three timers are always
 * present; Export and Import use an object with numbered keys in which those four may be missing.
 * Loading sets all four, as Read creates them and Import fills gaps through Missing, except that
 * Read leaves the record as it was for a format below 1.
 */
using Orrowin.creatures;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.save.records;

/// <summary>
/// The enemy director of a level: spawning phase, onslaught waves and their countdowns. Binary form
/// (format 1): int32 format, the two phases as member names, the interval float, seven int32 counters, the
/// onslaught range and the three countdown records (no flags), int32 spawn-point item level total.
/// </summary>
public sealed class SaveData_EnemyDirector : ISyncObject
{
    public const int Format = 1;

    /// <summary>
    /// Stored by member name in the binary form and by number in the keyed form, so renaming a
    /// member and renumbering one each affect existing saves. The same holds for m_onslaughtState.
    /// </summary>
    public EnemyDirectorSpawnStateID m_spawnState;
    public OnslaughtStateID m_onslaughtState;
    public float m_normalSpawnIntervalSeconds;
    public int m_numToSpawnThisInterval;
    public int m_totalSpawned_Normal;
    public int m_numSpawned_thisOnslaught;
    public int m_numSpawnedThisInterval;
    public int m_onslaughtWave;
    public int m_numToSpawnThisOnslaught;
    /// <summary>
    /// May be null on a record that was not loaded. Write then stores a fresh range and Export
    /// leaves key 9 out; the three timers are treated alike with keys 10 to 12.
    /// </summary>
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
        // The four parts after this number have no presence flag, so a null one must still be
        // written as a fresh record. Leaving it out would make Read take the next part's bytes for
        // it.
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
        // Nothing past the format number is read in this case, so a new record keeps its null
        // range and timers.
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
        // Reads without asking for a flag, so the result is never null and the stream must hold a
        // timer at this place.
        var timer = new SaveData_Timer();
        timer.Read(r);
        return timer;
    }

    public SaveData_EnemyDirector(QoSyncObject data) => Import(data);

    /// <summary>The two phases as numbers (the binary form stores names).</summary>
    public QoSyncObject Export()
    {
        // The size 14 matches keys 0 to 13. Import finds the values by these same numbers, so a
        // key must keep its meaning.
        var data = new QoSyncObject(14);
        data.SetValue(0, (int)m_spawnState);
        data.SetValue(1, (int)m_onslaughtState);
        data.SetValue(2, m_normalSpawnIntervalSeconds);
        data.SetValue(3, m_numToSpawnThisInterval);
        data.SetValue(4, m_totalSpawned_Normal);
        data.SetValue(5, m_numSpawned_thisOnslaught);
        data.SetValue(6, m_numSpawnedThisInterval);
        data.SetValue(7, m_onslaughtWave);
        data.SetValue(8, m_numToSpawnThisOnslaught);
        // A null part leaves its key unset instead of storing a fresh record; Import then replaces
        // it and names the key in its report.
        if (m_onslaughtTimeRange != null)
        {
            data.SetValue(9, m_onslaughtTimeRange.Export());
        }
        if (m_spawnTimer != null)
        {
            data.SetValue(10, m_spawnTimer.Export());
        }
        if (m_onslaughtTimer != null)
        {
            data.SetValue(11, m_onslaughtTimer.Export());
        }
        if (m_onslaughtRapidSpawnTimer != null)
        {
            data.SetValue(12, m_onslaughtRapidSpawnTimer.Export());
        }
        data.SetValue(13, m_initialSpawnPointItemLevelTotal);
        return data;
    }

    /// <summary>
    /// A director needs its range and three countdowns to be restored; any of keys 9 to 12 that is missing
    /// gets a fresh record (range 0 to 0, countdowns of 0 s), with one report.
    /// </summary>
    public void Import(QoSyncObject data)
    {
        // The cast takes any number, so a value without a matching member is kept as it stands.
        m_spawnState = (EnemyDirectorSpawnStateID)data.GetInt(0);
        m_onslaughtState = (OnslaughtStateID)data.GetInt(1);
        m_normalSpawnIntervalSeconds = data.GetFloat(2);
        m_numToSpawnThisInterval = data.GetInt(3);
        m_totalSpawned_Normal = data.GetInt(4);
        m_numSpawned_thisOnslaught = data.GetInt(5);
        m_numSpawnedThisInterval = data.GetInt(6);
        m_onslaughtWave = data.GetInt(7);
        m_numToSpawnThisOnslaught = data.GetInt(8);
        // Gathers the absent keys in the order 9 to 12 as the next four steps run. If 10 and 12
        // are absent, the report lists "10, 12", while the range and the timer of key 11 keep
        // their saved values.
        var missing = new List<int>();
        m_onslaughtTimeRange = data.TryGetSyncObject(9, out QoSyncObject range, copy: false) ? new SaveData_RangeF(range) : Missing(missing, 9, new SaveData_RangeF());
        m_spawnTimer = ImportTimer(data, 10, missing);
        m_onslaughtTimer = ImportTimer(data, 11, missing);
        m_onslaughtRapidSpawnTimer = ImportTimer(data, 12, missing);
        m_initialSpawnPointItemLevelTotal = data.GetInt(13);
        if (missing.Count > 0)
        {
            GuiManager.ErrorMessage("The saved enemy director lacks key(s) " + string.Join(", ", missing) + "; it resumes with an onslaught range of 0 to 0 and countdowns of 0 s there.");
        }
    }

    private static SaveData_Timer ImportTimer(QoSyncObject data, int key, List<int> missing) =>
        data.TryGetSyncObject(key, out QoSyncObject timer, copy: false) ? new SaveData_Timer(timer) : Missing(missing, key, new SaveData_Timer());

    private static T Missing<T>(List<int> missing, int key, T fresh)
    {
        // Notes the key and passes the fresh value through, so that the fallback fits into a
        // conditional expression. That branch runs only when the key lookup fails, so a present
        // key is neither noted nor given a spare record.
        missing.Add(key);
        return fresh;
    }
}
