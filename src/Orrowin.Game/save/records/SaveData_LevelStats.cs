/*
 * Keeps two save records, one for a level's results and one for the camp's totals, and lets each
 * travel as a keyed sync object or as a flat binary stream. Export and Import meet through the
 * numbers in the matching key enum, while Write and Read agree purely by the order of the values
 * after a leading format number. A new field therefore needs a key, a line in Export, ImportFields
 * and Write, and a higher Format with its own branch in Read. Streams of older formats stay
 * readable because Read skips or fills in what they hold differently.
 */
using System.Globalization;

namespace Orrowin.save.records;

public sealed class SyncData_LevelStats : QoSyncObject
{
    /// <summary>
    /// The numbers are the stored keys, so renumbering or reusing one would make ImportFields take
    /// another field's value from data already saved.
    /// </summary>
    public enum Keys
    {
        TimesWon = 0,
        TimesLost = 1,
        MaxStarsAchieved = 2,
        HighScore = 3,
        BestTime = 4,
        TimesWonSinceLastReward = 5,
        NumProgressRewardsCollected = 6,
        TimesExitedWithoutEnd = 7,
    }

    /// <summary>
    /// Follows the last enum key, 7, so the event id gets a slot of its own, with Export and
    /// ImportFields both using this constant.
    /// </summary>
    public const int k_eventId = 8;
}

/// <summary>One level's statistics (format 5), saved as "&lt;level id&gt;_stats".</summary>
public sealed class SaveData_LevelStats : IBinarySerialization, ISyncObject
{
    /// <summary>
    /// Write stamps this number on each record and Read picks its branches by it, so it must rise
    /// whenever the binary layout changes.
    /// </summary>
    public const int Format = 5;

    public int m_timesWon;
    public int m_timesLost;
    public int m_maxStarsAchieved;
    public int m_highScore;
    public float m_bestTime;
    public int m_timesWonSinceLastReward;
    public int m_numProgressRewardsCollected;
    public int m_timesExitedWithoutEnd;
    /// <summary>
    /// Stays "" when a stream older than format 5 is read into a new record, since those carry no
    /// event id.
    /// </summary>
    public string? m_eventID = "";

    public SaveData_LevelStats() { }

    public SaveData_LevelStats(QoBinaryReader reader) => Read(reader);

    public SaveData_LevelStats(QoSyncObject data) => Import(data);

    /// <summary>
    /// The invariant culture keeps the text the same on every machine: a best time of 12.5 prints
    /// with a point even where the system locale uses a comma.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}, {8}: {9}, {10}: {11}, {12}: {13}, {14}: {15}, {16}: {17}, {18}",
        "m_timesWon", m_timesWon, "m_timesLost", m_timesLost, "m_maxStarsAchieved", m_maxStarsAchieved, "m_highScore", m_highScore,
        "m_bestTime", m_bestTime, "m_timesWonSinceLastReward", m_timesWonSinceLastReward, "m_numProgressRewardsCollected", m_numProgressRewardsCollected,
        "m_timesExitedWithoutEnd", m_timesExitedWithoutEnd, "m_eventid", m_eventID, "m_inProgress");

    public QoSyncObject Export()
    {
        var data = new SyncData_LevelStats();
        data.SetValue(SyncData_LevelStats.Keys.TimesWon, m_timesWon);
        data.SetValue(SyncData_LevelStats.Keys.TimesLost, m_timesLost);
        data.SetValue(SyncData_LevelStats.Keys.MaxStarsAchieved, m_maxStarsAchieved);
        data.SetValue(SyncData_LevelStats.Keys.HighScore, m_highScore);
        data.SetValue(SyncData_LevelStats.Keys.BestTime, m_bestTime);
        data.SetValue(SyncData_LevelStats.Keys.TimesWonSinceLastReward, m_timesWonSinceLastReward);
        data.SetValue(SyncData_LevelStats.Keys.NumProgressRewardsCollected, m_numProgressRewardsCollected);
        data.SetValue(SyncData_LevelStats.Keys.TimesExitedWithoutEnd, m_timesExitedWithoutEnd);
        data.SetValue(SyncData_LevelStats.k_eventId, m_eventID);
        return data;
    }

    /// <summary>
    /// The whole field import runs inside Guard, which is given the record's name along with the
    /// work.
    /// </summary>
    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("level statistics", () => ImportFields(data));

    private void ImportFields(QoSyncObject data)
    {
        m_timesWon = data.GetInt(SyncData_LevelStats.Keys.TimesWon);
        m_timesLost = data.GetInt(SyncData_LevelStats.Keys.TimesLost);
        m_maxStarsAchieved = data.GetInt(SyncData_LevelStats.Keys.MaxStarsAchieved);
        m_highScore = data.GetInt(SyncData_LevelStats.Keys.HighScore);
        m_bestTime = data.GetFloat(SyncData_LevelStats.Keys.BestTime);
        m_timesWonSinceLastReward = data.GetInt(SyncData_LevelStats.Keys.TimesWonSinceLastReward);
        m_numProgressRewardsCollected = data.GetInt(SyncData_LevelStats.Keys.NumProgressRewardsCollected);
        m_timesExitedWithoutEnd = data.GetInt(SyncData_LevelStats.Keys.TimesExitedWithoutEnd);
        // A missing event id becomes "", the same value a new record starts with.
        m_eventID = data.GetString(SyncData_LevelStats.k_eventId) ?? "";
    }

    /// <summary>
    /// Read takes the values back by position alone, so this order must match its format 5 path
    /// exactly. Swapping two int32 values would raise no error and would silently exchange the two
    /// statistics.
    /// </summary>
    public void Write(QoBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_timesWon);
        writer.Write(m_timesLost);
        writer.Write(m_maxStarsAchieved);
        writer.Write(m_highScore);
        writer.Write(m_bestTime);
        writer.Write(m_timesWonSinceLastReward);
        writer.Write(m_numProgressRewardsCollected);
        writer.Write(m_timesExitedWithoutEnd);
        writer.Write(m_eventID ?? "");
    }

    /// <summary>
    /// Five values are common to formats 1 and up, and the rest depends on the format. Format 1
    /// goes on with a text list and an int32; format 2 has those and then the two reward counters;
    /// format 3 has just the counters; format 4 adds the exit count and format 5 the event id. A
    /// field the format lacks keeps its present value, except the exit count.
    /// </summary>
    public void Read(QoBinaryReader reader)
    {
        int format = RecordFormat.ReadFormat(reader, Format, "level statistics");
        if (format >= 1)
        {
            m_timesWon = reader.ReadInt32();
            m_timesLost = reader.ReadInt32();
            m_maxStarsAchieved = reader.ReadInt32();
            m_highScore = reader.ReadInt32();
            m_bestTime = reader.ReadSingle();
            // Formats 1 and 2 hold a text list and a number that no field takes. They must still
            // be read, or the reward counters of format 2 would be taken from the wrong bytes.
            if (format <= 2)
            {
                _ = reader.ReadList("level-statistics texts");
                _ = reader.ReadInt32();
            }
            if (format >= 2)
            {
                m_timesWonSinceLastReward = reader.ReadInt32();
                m_numProgressRewardsCollected = reader.ReadInt32();
            }
            if (format >= 4)
            {
                m_timesExitedWithoutEnd = reader.ReadInt32();
            }
            if (format >= 5)
            {
                m_eventID = reader.ReadString();
            }
        }
        // Records before format 4 have no exit count and get 1 instead of 0. This sits outside the
        // block above, so a format below 1 gets it too.
        if (format <= 3)
        {
            m_timesExitedWithoutEnd = 1;
        }
    }
}

public sealed class SyncData_HomeStats : QoSyncObject
{
    /// <summary>
    /// As with the level keys, these numbers are what is stored, so new entries need unused numbers
    /// and old ones must keep theirs.
    /// </summary>
    public enum Keys
    {
        DragonPower = 0,
        UnhealedLand = 1,
        HealedLand = 2,
        FogTilesLeft = 3,
        RunningScore = 4,
        BestDragon1 = 5,
        BestDragon2 = 6,
        BestDragon3 = 7,
        StarsEarned = 8,
        HomeSleepDiscount = 9,
        BestHomeId = 10,
    }
}

/// <summary>The camp's statistics (format 2), saved as "_homeStats".</summary>
public sealed class SaveData_HomeStats : IBinarySerialization, ISyncObject
{
    public const int Format = 2;

    public int m_dragonPower;
    public int m_unhealedLand;
    public int m_healedLand;
    public int m_fogTilesLeft;
    public int m_runningScore;
    public string? m_bestDragon1 = "";
    public string? m_bestDragon2 = "";
    public string? m_bestDragon3 = "";
    public int m_starsEarned;
    /// <summary>
    /// This default and the home id below are what a format 1 stream leaves in a new record,
    /// because both values came in with format 2.
    /// </summary>
    public int m_homeSleepDiscount = 1;
    public string? m_bestHomeId = "MonsterHouse_1";

    public SaveData_HomeStats() { }

    public SaveData_HomeStats(QoBinaryReader reader) => Read(reader);

    public SaveData_HomeStats(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new SyncData_HomeStats();
        data.SetValue(SyncData_HomeStats.Keys.DragonPower, m_dragonPower);
        data.SetValue(SyncData_HomeStats.Keys.UnhealedLand, m_unhealedLand);
        data.SetValue(SyncData_HomeStats.Keys.HealedLand, m_healedLand);
        data.SetValue(SyncData_HomeStats.Keys.FogTilesLeft, m_fogTilesLeft);
        data.SetValue(SyncData_HomeStats.Keys.RunningScore, m_runningScore);
        data.SetValue(SyncData_HomeStats.Keys.BestDragon1, m_bestDragon1);
        data.SetValue(SyncData_HomeStats.Keys.BestDragon2, m_bestDragon2);
        data.SetValue(SyncData_HomeStats.Keys.BestDragon3, m_bestDragon3);
        data.SetValue(SyncData_HomeStats.Keys.StarsEarned, m_starsEarned);
        data.SetValue(SyncData_HomeStats.Keys.HomeSleepDiscount, m_homeSleepDiscount);
        data.SetValue(SyncData_HomeStats.Keys.BestHomeId, m_bestHomeId);
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("_homeStats", () => ImportFields(data));

    /// <summary>
    /// The four texts go through RequireText with a label for each, while the level record above
    /// replaces a missing event id with "". The enum keys are cast because RequireText is given the
    /// key as an int.
    /// </summary>
    private void ImportFields(QoSyncObject data)
    {
        m_dragonPower = data.GetInt(SyncData_HomeStats.Keys.DragonPower);
        m_unhealedLand = data.GetInt(SyncData_HomeStats.Keys.UnhealedLand);
        m_healedLand = data.GetInt(SyncData_HomeStats.Keys.HealedLand);
        m_fogTilesLeft = data.GetInt(SyncData_HomeStats.Keys.FogTilesLeft);
        m_runningScore = data.GetInt(SyncData_HomeStats.Keys.RunningScore);
        m_bestDragon1 = RecordFormat.RequireText(data, (int)SyncData_HomeStats.Keys.BestDragon1, "best dragon 1");
        m_bestDragon2 = RecordFormat.RequireText(data, (int)SyncData_HomeStats.Keys.BestDragon2, "best dragon 2");
        m_bestDragon3 = RecordFormat.RequireText(data, (int)SyncData_HomeStats.Keys.BestDragon3, "best dragon 3");
        m_starsEarned = data.GetInt(SyncData_HomeStats.Keys.StarsEarned);
        m_homeSleepDiscount = data.GetInt(SyncData_HomeStats.Keys.HomeSleepDiscount);
        m_bestHomeId = RecordFormat.RequireText(data, (int)SyncData_HomeStats.Keys.BestHomeId, "best home id");
    }

    /// <summary>
    /// The order is the contract with Read. The two format 2 values come last, so the first nine
    /// keep the positions they have in format 1.
    /// </summary>
    public void Write(QoBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_dragonPower);
        writer.Write(m_unhealedLand);
        writer.Write(m_healedLand);
        writer.Write(m_fogTilesLeft);
        writer.Write(m_runningScore);
        // The null-forgiving mark has no effect at run time: a null text goes to the writer as it
        // is, with no "" put in its place as the level record does.
        writer.Write(m_bestDragon1!);
        writer.Write(m_bestDragon2!);
        writer.Write(m_bestDragon3!);
        writer.Write(m_starsEarned);
        writer.Write(m_homeSleepDiscount);
        writer.Write(m_bestHomeId!);
    }

    public void Read(QoBinaryReader reader)
    {
        int format = RecordFormat.ReadFormat(reader, Format, "camp statistics");
        // Below format 1 no values are read and the record keeps what it had, which for a new one
        // is the field defaults.
        if (format < 1)
        {
            return;
        }
        m_dragonPower = reader.ReadInt32();
        m_unhealedLand = reader.ReadInt32();
        m_healedLand = reader.ReadInt32();
        m_fogTilesLeft = reader.ReadInt32();
        m_runningScore = reader.ReadInt32();
        m_bestDragon1 = reader.ReadString();
        m_bestDragon2 = reader.ReadString();
        m_bestDragon3 = reader.ReadString();
        m_starsEarned = reader.ReadInt32();
        // A format 1 stream ends at the stars. Reading on would consume bytes belonging to
        // whatever follows the record.
        if (format >= 2)
        {
            m_homeSleepDiscount = reader.ReadInt32();
            m_bestHomeId = reader.ReadString();
        }
    }
}
