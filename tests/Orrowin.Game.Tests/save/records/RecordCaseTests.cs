/*
 * Feeds hand-made JSON and byte arrays to the board-side records and checks what they accept,
 * replace or refuse. Missing or unreadable values mostly lead to a fallback, often with a report
 * in the engine log, while cut-off bytes, bad counts and values of the wrong kind throw. Board
 * object records come from a static pool, so the tests that count it clear it first and then check
 * that a failed read has given its records back. Log checks compare only the start of a message,
 * and the counts run over the whole test.
 */
using Orrowin.board;
using Orrowin.creatures.workers;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using static Orrowin.Game.Tests.save.records.GoldenRecordTests;
using static Orrowin.save.storage.SaveLoad;

namespace Orrowin.Game.Tests.save.records;

/// <summary>Key-value import cases, bad input and the mended faults of the board-side records.</summary>
public sealed class RecordCaseTests : FoundationTestBase
{
    private bool Logged(string start) => m_engineLog.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Counts from the start of the test, so a test that loads twice has to expect the reports of
    /// both loads.
    /// </summary>
    private int LoggedCount(string start) => m_engineLog.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    private static SaveData_DrawnObject ObjectFromJson(string json) => SaveData_DrawnObject.Get(new QoSyncObject(json));

    // ---- Key-value import cases ---------------------------------------------------------------------

    public static TheoryData<string, string, Action<SaveData_DrawnObject>, string?> ObjectImports() => new()
    {
        { "no key 35: None, not the new record's Level", """{"0":"1","1":"Stone_1"}""", o => Assert.Equal(BringHomeType.None, o.m_bringHomeType), null },
        { "no key 38: success and 0 left, even with key 39", """{"0":"1","1":"Stone_1","39":4}""", o => { Assert.True(o.TapBehaviorSuccess); Assert.Equal(0, o.TapLootLeftToDrop); }, null },
        { "key 34 an empty object: no trash can", """{"0":"1","1":"Stone_1","34":{}}""", o => Assert.Null(o.m_TrashcanInfo), null },
        { "key 37 an empty object: no work bar", """{"0":"1","1":"Stone_1","36":true,"37":{}}""", o => { Assert.False(o.m_Exists_WorkBar); Assert.Null(o.m_WorkBarData); }, null },
        { "an unparsable guid becomes 0", """{"0":"12ab","1":"Stone_1"}""", o => Assert.Equal(0UL, o.m_guid), "Failed to import DrawnObject guid: '12ab' -- user data is probably corrupted!" },
        { "a guid above 2^63 keeps every digit", """{"0":"18446744073709551615","1":"Stone_1"}""", o => Assert.Equal(ulong.MaxValue, o.m_guid), null },
        { "an empty template name keeps the record, not valid", """{"0":"1","1":""}""", o => Assert.False(o.IsValid), "m_prefabName is null!" },
        { "an unknown template name keeps the record, not valid", """{"0":"1","1":"No_Such_Object"}""", o => { Assert.False(o.IsValid); Assert.Equal("No_Such_Object", o.m_prefabName); }, null },
        { "a negative alarm start becomes 0", """{"0":"1","1":"Stone_1","21":"a","22":"-5"}""", o => { Assert.True(o.m_exists_alarmBonus); Assert.Equal(0, o.m_alarmBonusStartingTime); }, null },
    };

    /// <summary>
    /// The first argument only names the case in the test output. A null report means that the log
    /// is not looked at, not that it must be empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(ObjectImports))]
    public void A_board_object_imports_the_key_value_form_by_its_rules(string _, string json, Action<SaveData_DrawnObject> check, string? report)
    {
        SaveData_DrawnObject record = ObjectFromJson(json);
        check(record);
        if (report != null)
        {
            Assert.True(Logged(report), "expected: " + report);
        }
    }

    [Fact]
    public void Levels_work_bars_directors_and_constructions_import_their_missing_keys_by_rule()
    {
        // Only the points are given. The missing object list stays null and causes a warning, and
        // the level still loads.
        var level = new SaveData_Level(new QoSyncObject("""{"0":77}"""));
        Assert.Equal(77UL, level.m_totalPoints);
        Assert.Null(level.m_drawnObjectsData);
        Assert.Contains(m_engineLog, l => l.Level == EngineLogLevel.Warning && l.Text == "Drawn objects not found in level data import!!");

        // Both bars have 3 under key 5 and yet get a different status, so it is key 2 that
        // decides: true gives Working and false gives Waiting.
        var bar = new SaveData_WorkerBar(new QoSyncObject("""{"0":"w","1":"o","2":true,"5":3}"""));
        Assert.Equal(ElfWorkManager.WorkStatus.Working, bar.Status);
        Assert.Equal(ElfWorkManager.WorkStatus.Waiting, new SaveData_WorkerBar(new QoSyncObject("""{"2":false,"5":3}""")).Status);

        // Key 10 gives the spawn timer its 4 left. The timers and ranges under the missing keys 9,
        // 11 and 12 are still created, filled with zeros, and one message names the three
        // together.
        var director = new SaveData_EnemyDirector(new QoSyncObject("""{"0":2,"1":1,"10":{"0":4,"1":4}}"""));
        Assert.Equal(4f, director.m_spawnTimer!.m_timeLeft);
        Assert.Equal(0f, director.m_onslaughtTimer!.m_timeLeft);
        Assert.Equal(0f, director.m_onslaughtTimeRange!.m_max);
        Assert.Equal(1, LoggedCount("The saved enemy director lacks key(s) 9, 11, 12"));

        var construction = new SaveData_Constructible(new QoSyncObject("""{"0":"House_2","2":5}"""));
        Assert.Null(construction.m_timeLeft);
        byte[] bytes = Bytes(construction.Write);
        // Skips the first 4 bytes and the 8 taken by House_2, one more than its seven characters.
        // The next 4 hold the time left: null is written as zero, and zero reads back as null.
        Assert.Equal([0, 0, 0, 0], bytes.Skip(4 + 8).Take(4));
        var back = new SaveData_Constructible(new QoBinaryReader(bytes));
        Assert.Null(back.m_timeLeft);
        Assert.Equal(5, back.m_speedUpCost);
    }

    // ---- Bad input ----------------------------------------------------------------------------------

    [Fact]
    public void Every_fixture_cut_short_fails_naming_the_record_and_gives_its_pooled_records_back()
    {
        IResetInstance<SaveData_DrawnObject>.Clear();
        // A known stock of 20 makes it possible to see at the end whether a failed read kept a
        // record.
        IResetInstance<SaveData_DrawnObject>.FillPool(20);
        foreach (TheoryDataRow<string, Kind> row in Fixtures())
        {
            (string fixture, Kind kind) = row.Data;
            byte[] bytes = RecordFixture.Bytes(fixture);
            // Tries each length short of the full one, so a file of 28 bytes would be cut to 0 up
            // to 27 bytes. The fixture name goes to the reader and has to come back in the
            // exception.
            for (int n = 0; n < bytes.Length; n++)
            {
                // A new record for each cut, so nothing half-read carries over into the next
                // attempt.
                object record = kind.Empty();
                QoBinaryFormatException e = Assert.Throws<QoBinaryFormatException>(() => kind.Read(record, new QoBinaryReader(bytes[..n], fixture)));
                Assert.Equal(fixture, e.RecordName);
            }
        }
        // At least 20 and not exactly 20, because a read that needs more records than the pool
        // holds creates new ones, and these join the pool when they are given back.
        Assert.True(IResetInstance<SaveData_DrawnObject>.PooledCount >= 20);
    }

    /// <summary>
    /// The text before the colon picks the reader in the test below, so a label cannot be reworded
    /// freely. The dragon case overwrites bytes 4 to 7 of a good fixture with a count of 1000 and
    /// leaves the rest as it was, so the count promises more than the bytes can deliver.
    /// </summary>
    public static TheoryData<string, byte[]> BadCounts() => new()
    {
        { "owned dragons: a count beyond the bytes", [.. RecordFixture.Bytes("owneddragons")[..4], .. BitConverter.GetBytes(1000), .. RecordFixture.Bytes("owneddragons")[8..]] },
        { "level objects: a negative count", [.. BitConverter.GetBytes(11), .. BitConverter.GetBytes(3), .. BitConverter.GetBytes(1), (byte)0, (byte)1, .. BitConverter.GetBytes(-5)] },
        { "home: a negative sleeper count", [.. BitConverter.GetBytes(1), .. BitConverter.GetBytes(-1)] },
        { "level: a goal of an unknown format", RecordFixture.Bytes("bad_level_goal") },
        // Reads as a record without a camera, which could not be written again.
        { "world map: its format 0 alone", [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void A_bad_count_or_part_fails_the_whole_record(string what, byte[] bytes)
    {
        IResetInstance<SaveData_DrawnObject>.Clear();
        IResetInstance<SaveData_DrawnObject>.FillPool(5);
        // Labels without an arm of their own, here "level objects" and "level", are read as a
        // level.
        Action read = what.Split(':')[0] switch
        {
            "owned dragons" => () => new SaveData_OwnedMonsters().Read(new QoBinaryReader(bytes, "_ownedMonsters")),
            "home" => () => new SaveData_MonsterHome().Read(new QoBinaryReader(bytes, "home")),
            "world map" => () => new SaveData_Map_World().Read(new QoBinaryReader(bytes, SaveData_Map_World.WorldMapSuffix)),
            _ => () => new SaveData_Level().Read(new QoBinaryReader(bytes, "Level_Home")),
        };
        Assert.Throws<QoBinaryFormatException>(read);
        // Exactly the 5 put in before: records taken for the failed read are back, and no extra
        // ones were made.
        Assert.Equal(5, IResetInstance<SaveData_DrawnObject>.PooledCount);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_fails_the_import_naming_the_record_and_keeps_the_pool()
    {
        // The pool starts empty. The first object is sound and the second has the number 1 under
        // key 5 where a boolean is expected, so two records are created and both must end up in
        // the pool. The exception names the level as a whole, not the object inside it.
        IResetInstance<SaveData_DrawnObject>.Clear();
        string json = """{"0":1,"2":{"1":{"0":"1","1":"Stone_1"},"2":{"0":"2","1":"Stone_1","5":1}}}""";
        SaveRecordImportException e = Assert.Throws<SaveRecordImportException>(() => new SaveData_Level(new QoSyncObject(json)));
        Assert.Equal("level", e.RecordName);
        Assert.Contains("not a boolean", e.Message, StringComparison.Ordinal);
        Assert.Equal(2, IResetInstance<SaveData_DrawnObject>.PooledCount);
    }

    // ---- Mended faults ------------------------------------------------------------------------------

    [Fact]
    public void Guids_above_2_to_the_31_and_32_key_by_their_full_text_in_every_form()
    {
        // 4294967297 is 2^32 + 1. Cut to 32 bits it would become 1, the same key as the first
        // object, and one of the two would be lost.
        var level = new SaveData_Level
        {
            m_drawnObjectsData = [new SaveData_DrawnObject { m_guid = 1, m_prefabName = "A" }, new SaveData_DrawnObject { m_guid = 4294967297, m_prefabName = "B" }],
        };
        QoSyncObject objects = level.Export().GetSyncObject(2);
        Assert.Equal(["1", "4294967297"], objects.GetKeys());

        var owned = new SaveData_OwnedMonsters();
        // 2^31 would turn negative as a signed 32-bit key, and 2^32 would be cut to 0.
        foreach (ulong guid in new ulong[] { 2147483648, 4294967296 })
        {
            owned.OwnedMonsters.Add(guid, new SaveData_DrawnObject { m_guid = guid, m_prefabName = "D", m_exists_monsterData = true, m_monsterData = new SaveData_Monster() });
        }
        // Goes through the written JSON text and not just the exported object, so the keys are
        // also tested as text.
        var back = new SaveData_OwnedMonsters(new QoSyncObject(owned.Export().WriteToJson()));
        Assert.Equal([2147483648UL, 4294967296UL], back.OwnedMonsters.Keys.Order());
    }

    [Fact]
    public void Unnamed_object_records_are_left_out_of_every_form_by_one_rule_and_the_lists_keep_them()
    {
        var unnamed = new SaveData_DrawnObject { m_guid = 3, m_prefabName = "" };
        var bundle = new SaveData_LootBundle { m_lootPrefabNames = [], m_instanceLoot = [RecordValues.ObjectEmpty(), unnamed] };
        var level = new SaveData_Level { m_drawnObjectsData = [RecordValues.ObjectEmpty(), unnamed] };

        var bundleBack = new SaveData_LootBundle(new QoBinaryReader(Bytes(bundle.Write)));
        Assert.Single(bundleBack.m_instanceLoot!);
        Assert.Single(new SaveData_LootBundle(bundle.Export()).m_instanceLoot!);
        // Writing and exporting skip the unnamed record but must not remove it from the list in
        // memory.
        Assert.Equal(2, bundle.m_instanceLoot.Count);

        var levelBack = new SaveData_Level(new QoBinaryReader(Bytes(level.Write)));
        Assert.Single(levelBack.m_drawnObjectsData!);
        // Key 7 belongs to the named object; the unnamed one with guid 3 has no entry.
        Assert.Equal(["7"], level.Export().GetSyncObject(2).GetKeys());
        Assert.Equal(2, level.m_drawnObjectsData.Count);
        // One report for each write or export: the bundle and the level, each in bytes and in
        // key-value form, make 4.
        Assert.Equal(4, LoggedCount("Left 1 object record(s) without a template name out of the "));
    }

    [Fact]
    public void A_repeated_dragon_guid_is_skipped_with_a_report_and_the_other_dragons_load()
    {
        // The fixture repeats guid 3000000000. The repeat is skipped and counted as an error, and
        // the dragon with guid 9 still loads.
        var owned = new SaveData_OwnedMonsters(new QoBinaryReader(RecordFixture.Bytes("dup_dragons"), "_ownedMonsters"));
        Assert.Equal([9UL, 3000000000UL], owned.OwnedMonsters.Keys.Order());
        Assert.True(Logged("Found invalid monster save data (guid 3000000000 already loaded) when loading monster number 1"));
        Assert.True(Logged("Total errors when loading saved monster data: 1"));

        // Entry b repeats the guid of a, c has a guid that cannot be parsed, and d is empty, so
        // only guid 5 remains.
        string json = """{"0":{"a":{"0":"5","1":"D","15":{}},"b":{"0":"5","1":"D","15":{}},"c":{"0":"x5","1":"D"},"d":{}}}""";
        var imported = new SaveData_OwnedMonsters(new QoSyncObject(json));
        Assert.Equal([5UL], imported.OwnedMonsters.Keys);
        Assert.True(Logged("Found invalid monster in owned monsters list!"));
        // One total from each of the two loads. The second load drops three entries and still
        // reports 1, so not every dropped entry counts towards the total.
        Assert.Equal(2, LoggedCount("Total errors when loading saved monster data: 1"));
    }

    [Fact]
    public void An_unreadable_fog_name_in_the_key_value_form_keeps_the_grid_with_one_report()
    {
        var fog = new SaveData_FogMap();
        // Renamed and Gone are not known group names. Their positions (0, 1) and (0, 2) are
        // remembered, the readable cells keep their place, and the single report names the first
        // and counts the other as 1 more.
        fog.Import(new QoSyncObject("""{"0":{"0":{"0":"A","1":"Renamed","2":"Gone"},"1":{"0":"B","1":"A","2":"B"}}}"""));
        Assert.Equal(FogGroupID.A, fog.m_fogMap![0][0]);
        Assert.Equal(FogGroupID.B, fog.m_fogMap[1][0]);
        Assert.Equal([(0, 1), (0, 2)], fog.m_unreadablePositions!);
        Assert.Equal(1, LoggedCount("Failed to import FogGroupID[0][1] : Renamed (and 1 more"));
        // The input has no unlocked areas, which gives an empty list and not null.
        Assert.Empty(fog.m_unlockedFogArea!);
    }
}
