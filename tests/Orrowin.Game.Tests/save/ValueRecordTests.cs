/*
 * Checks the small save records against hand-written bytes and exact JSON, so that saves in older
 * formats stay readable. Hex turns a spaced fixture into bytes, Bytes runs a record's Write and
 * Read<T> its Read, while Export and the constructors taking a QoSyncObject cover the key-value
 * form. Each binary record starts with a 4-byte format number that decides which members follow.
 * Numbers are little-endian, so 5A000000 00000000 is 90.
 */
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save;

/// <summary>The small records against byte fixtures written from their layouts.</summary>
[Collection(RunsBeside.Others + nameof(ValueRecordTests))]
public sealed class ValueRecordTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    private static byte[] Bytes(IBinarySerialization record)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, so anything it buffers has reached
        // the stream; ToArray works even on a closed MemoryStream.
        using (var writer = new QoBinaryWriter(stream))
        {
            record.Write(writer);
        }
        return stream.ToArray();
    }

    private static T Read<T>(string hex) where T : IBinarySerialization, new()
    {
        var record = new T();
        using var reader = new QoBinaryReader(Hex(hex), typeof(T).Name);
        record.Read(reader);
        // A fixture must be used up to its last byte. This catches a Read that stops early, which
        // would shift whatever record follows in a real save.
        Assert.Equal(0, reader.Remaining);
        return record;
    }

    // format 2; 1.5; 2.0; range flag; range record (format 1, 1.0, 3.0); real-time flag; end time 90
    private const string k_timer2 = "02000000 0000C03F 00000040 01 01000000 0000803F 00004040 01 5A00000000000000";

    [Fact]
    public void A_timer_writes_its_range_as_the_range_record_with_its_own_format()
    {
        var timer = new SaveData_Timer
        {
            m_timeLeft = 1.5f,
            m_originalTime = 2f,
            m_exists_timeRange = true,
            m_timeRange = new SaveData_RangeF { m_min = 1f, m_max = 3f },
            m_isRealTime = true,
            m_endTime = 90,
        };
        Assert.Equal(Hex(k_timer2), Bytes(timer));
        // 4 for the format, 8 for two floats, 1 for the flag, 12 for the range record, 1 for the
        // flag and 8 for the end time make 34.
        Assert.Equal(34, Bytes(timer).Length);
        SaveData_Timer back = Read<SaveData_Timer>(k_timer2);
        Assert.Equal((1f, 3f), (back.m_timeRange!.m_min, back.m_timeRange.m_max));
        Assert.Equal(90UL, back.m_endTime);
    }

    [Fact]
    public void Older_and_ordinary_timers_carry_no_end_time_in_bytes_but_always_in_key_value()
    {
        // Format 1 ends after the range flag, so the real-time flag and the end time keep their
        // defaults.
        SaveData_Timer old = Read<SaveData_Timer>("01000000 0000C03F 00000040 00");
        Assert.False(old.m_isRealTime);
        Assert.Equal(0UL, old.m_endTime);
        // Writing upgrades the record to format 2 and adds the real-time flag; as that is 0, the 8
        // bytes of the end time are left out.
        Assert.Equal(Hex("02000000 0000C03F 00000040 00 00"), Bytes(old));
        Assert.Equal("{\"0\":1.5,\"1\":2,\"3\":false,\"4\":0}", old.Export().WriteToJson());

        // Only the range is given here and its flag is not set. After the trip through text the
        // flag is true, because the import found a range.
        var flagCleared = new SaveData_Timer { m_timeRange = new SaveData_RangeF { m_max = 2 } };
        var imported = new SaveData_Timer(new QoSyncObject(flagCleared.Export().WriteToJson()));
        Assert.True(imported.m_exists_timeRange);
        Assert.Equal(2f, imported.m_timeRange!.m_max);
    }

    [Fact]
    public void A_time_stamp_exports_text_and_imports_a_number_too()
    {
        var stamp = new SaveData_TimeStamp { m_timestamp = 1_700_000_000 };
        Assert.Equal("{\"0\":\"1700000000\"}", stamp.Export().WriteToJson());
        // The export writes the number as text, but the import must take a bare number as well.
        Assert.Equal(1_700_000_000UL, new SaveData_TimeStamp(new QoSyncObject("{\"0\":1700000000}")).m_timestamp);
        Assert.Equal(Hex("01000000 00F1536500000000"), Bytes(stamp));
    }

    /// <summary>
    /// Both rows carry the costs 10, 11 and 12. Format 3 has to read past them and then gives -1,
    /// while format 4, with one more byte at the end, keeps them.
    /// </summary>
    [Theory]
    [InlineData("03000000 026731 05000000 01 01 0A000000 0B000000 0C000000 01", -1)]
    [InlineData("04000000 026731 05000000 01 01 0A000000 0B000000 0C000000 01 01", 10)]
    public void A_goal_keeps_its_costs_only_from_format_4(string hex, int skipCost)
    {
        SaveData_Goal goal = Read<SaveData_Goal>(hex);
        Assert.Equal(("g1", 5, true, true), (goal.m_localID, goal.m_timesDoneSoFar, goal.m_completed, goal.m_everViewed));
        Assert.Equal(skipCost, goal.m_skipCost);
        Assert.Equal(skipCost == -1 ? -1 : 12, goal.m_Score);
    }

    /// <summary>
    /// The presence of key "8" decides, not its value: with "8":false the costs 3, 4 and 5 survive,
    /// without the key each becomes -1. The export writes the key as true in both cases, so a goal
    /// read once keeps what it has.
    /// </summary>
    [Theory]
    [InlineData("{\"0\":\"g\",\"4\":3,\"5\":4,\"6\":5}", -1)]
    [InlineData("{\"0\":\"g\",\"4\":3,\"5\":4,\"6\":5,\"8\":false}", 3)]
    public void A_goal_imported_without_the_marker_has_no_costs(string json, int skipCost)
    {
        SaveData_Goal goal = SaveData_Goal.Get(new QoSyncObject(json));
        Assert.Equal(skipCost, goal.m_skipCost);
        Assert.Equal("{\"0\":\"g\",\"1\":0,\"2\":false,\"3\":false,\"4\":" + skipCost + ",\"5\":" + (skipCost == -1 ? -1 : 4) + ",\"6\":" + (skipCost == -1 ? -1 : 5) + ",\"7\":false,\"8\":true}",
            goal.Export().WriteToJson());
        // Reset hands the goal back for reuse, so the next Get returns this same instance; a
        // reference kept after Reset would see its values change.
        goal.Reset();
        Assert.Same(goal, IResetInstance<SaveData_Goal>.Get());
    }

    [Theory]
    // format 1: the five first members, a text list ["a","bc"] and an integer, read and dropped
    [InlineData("01000000 02000000 01000000 03000000 64000000 0000C03F 00 02000000 0161 026263 07000000", 0, 0)]
    // format 2: the same, then the two reward counters
    [InlineData("02000000 02000000 01000000 03000000 64000000 0000C03F 00 02000000 0161 026263 07000000 04000000 05000000", 4, 5)]
    public void Old_level_statistics_read_past_what_they_dropped(string hex, int sinceReward, int collected)
    {
        // The dropped list and integer still have to be read, since in format 2 the two counters
        // come after them. The exit count is in neither fixture and stays at its default of 1.
        SaveData_LevelStats stats = Read<SaveData_LevelStats>(hex);
        Assert.Equal((2, 1, 3, 100, 1.5f), (stats.m_timesWon, stats.m_timesLost, stats.m_maxStarsAchieved, stats.m_highScore, stats.m_bestTime));
        Assert.Equal((sinceReward, collected, 1), (stats.m_timesWonSinceLastReward, stats.m_numProgressRewardsCollected, stats.m_timesExitedWithoutEnd));
    }

    [Fact]
    public void Current_level_statistics_round_trip_in_both_forms()
    {
        var stats = new SaveData_LevelStats { m_timesWon = 1, m_timesExitedWithoutEnd = 4, m_eventID = null };
        SaveData_LevelStats back = Read<SaveData_LevelStats>(Convert.ToHexString(Bytes(stats)));
        // The binary form has no null text, so a null event id returns as an empty one; the
        // key-value form keeps the null.
        Assert.Equal(("", 4), (back.m_eventID, back.m_timesExitedWithoutEnd));
        Assert.Equal("{\"0\":1,\"1\":0,\"2\":0,\"3\":0,\"4\":0,\"5\":0,\"6\":0,\"7\":4,\"8\":null}", stats.Export().WriteToJson());
    }

    [Fact]
    public void Format_1_camp_statistics_keep_the_later_defaults()
    {
        SaveData_HomeStats home = Read<SaveData_HomeStats>("01000000 09000000 01000000 02000000 03000000 04000000 0161 0162 0163 05000000");
        // The fixture ends with the 5 stars. The discount of 1 and "MonsterHouse_1" are not in it,
        // so they must come from the record's defaults.
        Assert.Equal((9, "c", 5, 1, "MonsterHouse_1"), (home.m_dragonPower, home.m_bestDragon3, home.m_starsEarned, home.m_homeSleepDiscount, home.m_bestHomeId));
        // Comparing the bytes after a trip through the key-value form covers the members the line
        // above does not name.
        Assert.Equal(Bytes(home), Bytes(new SaveData_HomeStats(home.Export())));
    }

    [Fact]
    public void The_camera_and_the_new_world_map_in_both_forms()
    {
        var camera = new SaveData_Camera { m_position = new System.Numerics.Vector3(1.5f, 2f, -10f), m_orthographicSize = 3f };
        Assert.Equal("{\"0\":{\"x\":1.5,\"y\":2,\"z\":-10},\"1\":3}", camera.Export().WriteToJson());

        // The map's format, then the camera record with its own format, three position floats and
        // size, then one closing byte: 4 + 4 + 16 + 1 = 25 bytes.
        byte[] expected = new byte[] { 1, 0, 0, 0, 1, 0, 0, 0 }
            .Concat(BitConverter.GetBytes(2.56f)).Concat(BitConverter.GetBytes(21.41f)).Concat(BitConverter.GetBytes(-10f)).Concat(BitConverter.GetBytes(3f))
            .Append((byte)0).ToArray();
        Assert.Equal(expected, Bytes(SaveData_Map_World.GetNewData()));
        SaveData_Map_World back = Read<SaveData_Map_World>(Convert.ToHexString(expected));
        Assert.Equal(SaveData_Map_World.GetNewData().Export().WriteToJson(), back.Export().WriteToJson());
    }

    /// <summary>
    /// The fixtures hold nothing but the format number, so a Read that went on would run out of
    /// bytes. FFFFFFFF is -1 as a signed integer and counts as below 1.
    /// </summary>
    [Fact]
    public void Formats_below_1_read_nothing_further()
    {
        Assert.Equal(0f, Read<SaveData_Timer>("00000000").m_timeLeft);
        Assert.Equal(1, Read<SaveData_LevelStats>("00000000").m_timesExitedWithoutEnd);
        Assert.Equal(0f, Read<SaveData_RangeF>("00000000").m_max);
        Assert.Equal(0f, Read<SaveData_Camera>("FFFFFFFF").m_orthographicSize);
    }

    [Fact]
    public void The_writer_encodes_the_forms_of_the_binary_layout()
    {
        using var stream = new MemoryStream();
        using (var writer = new QoBinaryWriter(stream))
        {
            writer.Write(new string('a', 200));
            writer.WriteList(new List<string> { "a", "bc" });
            writer.WriteList(new List<byte> { 1, 2 });
            writer.Write("");
        }
        byte[] bytes = stream.ToArray();
        // Lengths are written seven bits at a time, lowest first, with the high bit meaning that
        // more follows: 200 is 72 + 1 * 128, so 48 with the high bit gives C8, then 01.
        Assert.Equal(Hex("C801"), bytes[..2]);
        // The 2 length bytes and 200 letters end at 202. Each list then has a 00 byte, a 4-byte
        // count and its items; the items of a byte list take 4 bytes each, and the empty text is a
        // single 00.
        Assert.Equal(Hex("00 02000000 0161 026263 00 02000000 01000000 02000000 00"), bytes[202..]);
        // A boolean byte other than 1 also reads as true.
        using var reader = new QoBinaryReader(Hex("02"));
        Assert.True(reader.ReadBoolean());
    }
}
