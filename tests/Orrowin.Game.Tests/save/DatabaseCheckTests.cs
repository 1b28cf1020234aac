/*
 * Checks the comparison that writes a record out and reads it back in its key-value and binary
 * forms, then reports the result in the engine log. Probe is a record whose forms can be made to
 * lose a field or fail to read, which drives CheckDatabase.IsEqual into each verdict. The second
 * test fills a store with named files and runs CheckDatabase.VerifyDatabase over all of it. Both
 * tests read their results from the captured log by level: successes are warnings, failures are
 * errors.
 */
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

/// <summary>The developer database check: each file through both forms, the failures it tells apart, unknown names.</summary>
public sealed class DatabaseCheckTests : SaveTestBase
{
    /// <summary>A record whose forms can be spoilt one at a time.</summary>
    public sealed class Probe : ISyncObject, IBinarySerialization
    {
        /// <summary>
        /// The switches are static so that they hold for whichever instance does the writing or
        /// reading. They outlive a test for the same reason, and Dispose has to reset them.
        /// </summary>
        public static bool s_binaryDropsB;
        public static bool s_keyValueDropsB;
        public static bool s_binaryUnreadable;
        public int m_a = 1;
        public int m_b = 2;

        public QoSyncObject Export()
        {
            var data = new QoSyncObject();
            data.SetValue("0", m_a);
            data.SetValue("1", m_b);
            return data;
        }

        public void Import(QoSyncObject data)
        {
            m_a = data.GetInt("0");
            // Export still writes both fields, so the loss appears after an import: a record
            // holding 7 comes back with 0.
            m_b = s_keyValueDropsB ? 0 : data.GetInt("1");
        }

        public void Write(QoBinaryWriter writer)
        {
            writer.Write(m_a);
            // Read tests the same switch, so a dropped field leaves both sides in step. The copy
            // then differs in value instead of running past the end of the data.
            if (!s_binaryDropsB)
            {
                writer.Write(m_b);
            }
        }

        public void Read(QoBinaryReader reader)
        {
            if (s_binaryUnreadable)
            {
                throw new QoBinaryFormatException("Probe", 0, "spoilt");
            }
            m_a = reader.ReadInt32();
            m_b = s_binaryDropsB ? 0 : reader.ReadInt32();
        }
    }

    public override void Dispose()
    {
        Probe.s_binaryDropsB = Probe.s_keyValueDropsB = Probe.s_binaryUnreadable = false;
        base.Dispose();
    }

    private List<string> Lines(EngineLogLevel level) => m_engineLog.Where(l => l.Level == level).Select(l => l.Text).ToList();

    [Theory]
    [InlineData(false, false, false, null)]
    [InlineData(true, false, false, ":二进制比对失败")] // a binary form that drops a field is a binary failure
    [InlineData(true, true, false, ":json比对失败")] // the key-value comparison comes first
    [InlineData(false, false, true, ":二进制比对失败")] // a binary copy that does not read back
    public void Each_form_is_compared_with_the_records_own_text(bool binaryDrops, bool keyValueDrops, bool unreadable, string? error)
    {
        Probe.s_binaryDropsB = binaryDrops;
        Probe.s_keyValueDropsB = keyValueDrops;
        Probe.s_binaryUnreadable = unreadable;
        string name = typeof(Probe).FullName!;

        // 7 is neither the field's default of 2 nor the 0 of a dropped field, so a copy that
        // missed the value cannot pass as equal.
        bool equal = CheckDatabase.IsEqual(new Probe { m_b = 7 });

        Assert.Equal(error == null, equal);
        if (error == null)
        {
            Assert.Contains("验证" + name + "成功", Lines(EngineLogLevel.Warning));
        }
        else
        {
            Assert.Contains(name + error, Lines(EngineLogLevel.Error));
        }
    }

    /// <summary>
    /// Stores a file through the sync manager and asserts that the action was accepted, so a
    /// refused file fails here and not as a missing log line later.
    /// </summary>
    private static void Put(QoSyncManager sync, string name, QoSyncObject data) =>
        Assert.True(sync.ApplyActionToGameState(SyncType.Offline, new SyncAction_ReplaceFile(name, data, false)));

    [Fact]
    public void Every_file_of_the_game_state_is_checked_by_its_type_and_an_unknown_name_is_reported_and_skipped()
    {
        QoSyncManager sync = StartStore();
        Put(sync, "Mystery", new QoSyncObject("{\"0\":1}"));
        Put(sync, "Level_Home_stats", new SaveData_LevelStats().Export());
        Put(sync, "Autumn_WorldMap", SaveData_Map_World.GetNewData().Export());
        Put(sync, QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 4 }.Export());
        Put(sync, "Plain_level", new QoSyncObject("{}")); // no "Level_" prefix: unknown to the check

        CheckDatabase.VerifyDatabase();

        List<string> passed = Lines(EngineLogLevel.Warning).Where(t => t.StartsWith("验证", StringComparison.Ordinal)).ToList();
        // The order counts as well. The time stamp leads although the test puts none, so it is
        // already in the started store; Mystery, put before the others, does not stop the files
        // after it.
        Assert.Equal(
            new[] { typeof(SaveData_TimeStamp), typeof(SaveData_LevelStats), typeof(SaveData_Map_World), typeof(SaveData_HomeStats) }
                .Select(t => "验证" + t.FullName + "成功"),
            passed);
        Assert.Contains("找不到该 文件对应的 类型 -> Mystery", Lines(EngineLogLevel.Error));
        Assert.Contains("找不到该 文件对应的 类型 -> Plain_level", Lines(EngineLogLevel.Error));
        Assert.DoesNotContain(Lines(EngineLogLevel.Error), t => t.Contains("比对失败", StringComparison.Ordinal));
    }
}
