/*
 * Checks how QoSaveLoad stores and finds records by file name in its two modes. After StartStore
 * or CreateInstance and then SetEnabled(true), records travel through the sync engine as key-value
 * objects; tests that skip those calls get the legacy .txt files with their _TEMP copies. The
 * remaining tests cover the mapping from file name to record type, the listing of a legacy folder
 * and the migration from the files into the engine. File tests place bytes in m_folder by hand to
 * stage states such as an interrupted save.
 */
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

/// <summary>The save front's records by file name: through the sync engine, and through the legacy files when the engine is off.</summary>
public sealed class SaveFrontTests : SaveTestBase
{
    /// <summary>A pooled record: its parts go back on reset.</summary>
    private sealed class Pooled : ISyncObject, IBinarySerialization, IResetAble
    {
        public int m_value = 3;
        /// <summary>
        /// Set only by Reset, so true proves that the batch save handed the record back.
        /// </summary>
        public bool m_reset;

        public QoSyncObject Export()
        {
            var data = new QoSyncObject();
            data.SetValue("0", m_value);
            return data;
        }

        public void Import(QoSyncObject data) => m_value = data.GetInt("0");

        public void Write(QoBinaryWriter writer) => writer.Write(m_value);

        public void Read(QoBinaryReader reader) => m_value = reader.ReadInt32();

        public void Reset() => m_reset = true;
    }

    /// <summary>A record with only a binary form.</summary>
    private sealed class BinaryOnly : IBinarySerialization
    {
        /// <summary>
        /// With no Export method there is no key-value form for the engine to store, which is why
        /// the batch save has to skip this record.
        /// </summary>
        public void Write(QoBinaryWriter writer) => writer.Write(1);

        public void Read(QoBinaryReader reader) => reader.ReadInt32();
    }

    /// <summary>
    /// Healed land is twice the power, so records of different power differ in two fields, while
    /// equal power gives equal bytes for the file comparison.
    /// </summary>
    private static SaveData_HomeStats Stats(int power) => new() { m_dragonPower = power, m_healedLand = power * 2 };

    /// <summary>
    /// The rows include names that match more than one pattern: "Level_4_stats" starts like a level
    /// but is a stats record. A plain name such as "SomeLevel" falls back to a level, while the
    /// unrecognised "_unknown" gives null.
    /// </summary>
    [Theory]
    [InlineData("_homeStats", typeof(SaveData_HomeStats))]
    [InlineData("Level_4_stats", typeof(SaveData_LevelStats))]
    [InlineData("Autumn_WorldMap", typeof(SaveData_Map_World))]
    [InlineData("_WorldMap", typeof(SaveData_Map_World))]
    [InlineData("Level_Home", typeof(SaveData_Level))]
    [InlineData("SomeLevel", typeof(SaveData_Level))]
    [InlineData("_EnterLevelItem", typeof(SaveData_EnterLevelItem))]
    [InlineData("_ownedMonsters", typeof(SaveData_OwnedMonsters))]
    [InlineData("DragonBook", typeof(SaveData_DragonBook))] // a player-wide file is never read as a level
    [InlineData("EggBank", typeof(SaveData_EggBank))]
    [InlineData("_playerData", typeof(SaveData_PlayerData))]
    [InlineData("_Settings", typeof(SaveData_Settings))]
    [InlineData("_unknown", null)]
    public void A_file_name_gives_its_record_type(string name, Type? type) => Assert.Equal(type, QoSaveLoad.GetDataType(name));

    [Fact]
    public void With_the_engine_on_a_batch_saves_each_key_value_record_resets_pooled_ones_and_skips_the_rest()
    {
        StartStore();
        QoSyncManager.SetEnabled(true);
        var pooled = new Pooled { m_value = 9 };

        // The unsupported record sits in the middle, so the reset of "_pooled" after it proves
        // that skipping one entry doesn't end the batch.
        QoSaveLoad.Save([
            new KeyValuePair<string, IBinarySerialization>("_homeStats", Stats(5)),
            new KeyValuePair<string, IBinarySerialization>("Level_A", new BinaryOnly()),
            new KeyValuePair<string, IBinarySerialization>("_pooled", pooled),
        ]);

        Assert.True(pooled.m_reset);
        Assert.Equal(5, QoSaveLoad.Load<SaveData_HomeStats>("_homeStats")!.m_dragonPower);
        Assert.False(QoSaveLoad.HasGameData("Level_A"));
        Assert.Equal(0, QoSyncManager.instance!.PendingCount); // flushed at once
        // Two ways to get null: a name that was never saved, and a stored record requested as a
        // type without a key-value form. The latter also logs the error checked below.
        Assert.Null(QoSaveLoad.Load<SaveData_HomeStats>("Never_saved"));
        Assert.Null(QoSaveLoad.Load<BinaryOnly>("_homeStats"));
        Assert.Contains(m_engineLog, l => l.Level == EngineLogLevel.Error && l.Text == "[QoSyncManager] Detected unsupported save data: _homeStats");
    }

    [Fact]
    public void With_the_engine_off_records_round_trip_through_txt_files()
    {
        QoSaveLoad.Save(Stats(7), "_homeStats");
        QoSaveLoad.Save(Stats(8), "_homeStats"); // the second save goes through the temporary copy

        string file = Path.Combine(m_folder, "_homeStats.txt");
        // Equal bytes show that the second save replaced the first completely, with nothing
        // appended or left over.
        Assert.Equal(QoSaveLoad.Serialize(Stats(8)), File.ReadAllBytes(file));
        Assert.False(File.Exists(Path.Combine(m_folder, "_homeStats_TEMP.txt")));
        Assert.Equal(8, QoSaveLoad.Load<SaveData_HomeStats>("_homeStats")!.m_dragonPower);
        Assert.True(QoSaveLoad.HasGameData("_homeStats"));
        Assert.Null(QoSaveLoad.Load<SaveData_HomeStats>("_BringHome"));

        File.WriteAllBytes(file, [1, 2]); // a spoilt file
        // Bytes that don't deserialize give null and a log entry; no exception reaches the caller.
        Assert.Null(QoSaveLoad.Load<SaveData_HomeStats>("_homeStats"));
        Assert.Contains(m_engineLog, l => l.Text == "[Save] Error while deserializing _homeStats.");
    }

    [Fact]
    public void A_save_whose_move_failed_is_found_in_its_temporary_copy_and_moved_into_place()
    {
        QoSaveLoad.Save(Stats(1), "_homeStats");
        // Stages a save cut short: the newer record, power 2, exists only under the temporary
        // name.
        File.WriteAllBytes(Path.Combine(m_folder, "_homeStats_TEMP.txt"), QoSaveLoad.Serialize(Stats(2))!);
        File.Delete(Path.Combine(m_folder, "_homeStats.txt")); // killed between the write and the move

        Assert.Equal(2, QoSaveLoad.Load<SaveData_HomeStats>("_homeStats")!.m_dragonPower);
        // Loading also finishes the interrupted move, so the record is back under its normal name
        // and the temporary file is gone.
        Assert.True(File.Exists(Path.Combine(m_folder, "_homeStats.txt")));
        Assert.False(File.Exists(Path.Combine(m_folder, "_homeStats_TEMP.txt")));
    }

    [Fact]
    public void Listing_the_legacy_folder_keeps_save_files_over_temporaries_adds_orphans_and_never_loads_backups()
    {
        // Each file below holds one distinct byte, so a loaded value tells which file it came
        // from.
        var local = new QoLocalSaveManager(m_folder);
        File.WriteAllBytes(Path.Combine(m_folder, "A.txt"), [1]);
        File.WriteAllBytes(Path.Combine(m_folder, "A_TEMP.txt"), [2]);
        File.WriteAllBytes(Path.Combine(m_folder, "B_TEMP.txt"), [3]);
        File.WriteAllBytes(Path.Combine(m_folder, "C_BACKUP.txt"), [4]);
        File.WriteAllBytes(Path.Combine(m_folder, "D.TXT"), [5]);
        File.WriteAllBytes(Path.Combine(m_folder, "notes.md"), [6]);

        // Counts A.txt, A_TEMP.txt, B_TEMP.txt, C_BACKUP.txt and D.TXT. Temporaries and backups
        // count here, while notes.md does not, so this can exceed the number of loadable saves.
        Assert.Equal(5, local.GetBinaryFileCount());
        Assert.Equal(["A", "B", "D"], local.LoadAllFilenames().Order(StringComparer.Ordinal));
        OrderedDictionary<string, byte[]?> all = local.LoadAllBinaryData();
        // A gives 1 and not the 2 of its temporary; B exists only as a temporary and gives 3; C is
        // absent because a backup is not loaded.
        Assert.Equal(new Dictionary<string, byte>(StringComparer.Ordinal) { ["A"] = 1, ["B"] = 3, ["D"] = 5 },
            all.ToDictionary(e => e.Key, e => e.Value![0], StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_migration_whose_store_write_fails_keeps_every_legacy_file(bool storeAnswers)
    {
        // With AnswerLater set, the store does not confirm the write during the call, and the
        // migration reports false.
        var store = new TestSyncManager { AnswerLater = !storeAnswers };
        QoSyncManager.CreateInstance(store, m_syncHost);
        QoSyncManager.SetEnabled(true);
        File.WriteAllBytes(Path.Combine(m_folder, "_homeStats.txt"), QoSaveLoad.Serialize(Stats(6))!);
        // A single byte is no readable record, so this file takes the unreadable path of the
        // migration.
        File.WriteAllBytes(Path.Combine(m_folder, "Level_9.txt"), [7]);
        bool? result = null;

        QoSaveLoad.MigrateAllSaveFilesToSyncManager(ok => result = ok);

        // No frame runs in between, so the callback must have come before the migration call
        // returned, in both cases.
        Assert.Equal(storeAnswers, result);
        // Legacy files leave the folder only after the store has confirmed. The unreadable Level_9
        // is then kept in a separate folder instead of being deleted, so its bytes are not lost.
        Assert.Equal(!storeAnswers, File.Exists(Path.Combine(m_folder, "_homeStats.txt")));
        Assert.Equal(!storeAnswers, File.Exists(Path.Combine(m_folder, "Level_9.txt")));
        Assert.Equal(storeAnswers, File.Exists(Path.Combine(m_folder, QoSaveLoad.k_unreadableFolder, "Level_9.txt")));
        if (storeAnswers)
        {
            Assert.Contains("_homeStats", store.Rows.Keys);
        }
    }
}
