using CsCheck;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// What a file's import accepts can be packed and read back: generated key-value objects (the files of real
/// records with values swapped, dropped or emptied at any depth) are either refused by the import with the
/// record's own error, or they pack, decode and export the same object again. A few hundred cases per file;
/// ORROWIN_FUZZ_ITER runs more.
/// </summary>
public sealed class ImportPackPropertyTests : FoundationTestBase
{
    private static readonly long s_iter = long.TryParse(Environment.GetEnvironmentVariable("ORROWIN_FUZZ_ITER"), out long n) && n > 0 ? n : 300;

    // A repaired time stamp is "now": one clock for the import and the pack.
    public ImportPackPropertyTests() => SaveData_InnerMetrics.NowSeconds = static () => 1_750_000_000;

    /// <summary>Values that break records: out of every range, of the wrong kind, lone surrogates, absent.</summary>
    private static readonly object?[] s_values =
    [
        null, true, false, 0L, 1L, -1L, 6L, -2_100_000_000L, 2_147_483_648L, -2_147_483_649L, 1_700_000_000_000L, long.MaxValue, long.MinValue,
        0.5, -0.5, 2.5, 1e20, -1e20, 3.4e39, double.NaN, "", "x", "12", "-3", "1.5", "True", "\ud800", "Obj/Chain/Dragon", "Obj/Egg",
        new QoSyncObject.Map(), "9999999999999999999999",
    ];

    /// <summary>Each save file's record with values of its fixtures (or its defaults), as the game's files hold them.</summary>
    public static TheoryData<string> Files() => new(s_seeds.Keys);

    private static readonly Dictionary<string, Func<ISyncObject>> s_seeds = new()
    {
        ["Level_Home"] = RecordValues.Level,
        [QoSaveLoad.k_homeStats] = () => new SaveData_HomeStats { m_dragonPower = 40, m_healedLand = 12, m_starsEarned = 3, m_bestDragon1 = "Dragon_Crimson_2_Root" },
        [SaveData_Map_World.WorldMapSuffix] = SaveData_Map_World.GetNewData,
        ["Level_Start_1_stats"] = () => new SaveData_LevelStats { m_timesWon = 2, m_maxStarsAchieved = 3, m_highScore = 1200, m_bestTime = 61.5f, m_eventID = "ev" },
        [SaveData_OwnedMonsters.k_saveFileName] = RecordValues.OwnedDragons,
        [SaveData_ObjectDefState.k_saveFileName] = RecordValues.Discovery,
        [SaveData_BringHome.k_saveFileName] = RecordValues.BringHome,
        [SaveData_EnterLevelItem.k_saveFileName] = RecordValues.EnteredLevels,
        [QoSaveLoad.k_playerData] = PlayerRecordValues.Player,
        [QoSaveLoad.k_settings] = PlayerRecordValues.Settings,
        [SaveData_InnerMetrics.k_saveFileName] = PlayerRecordValues.Metrics,
        [SaveData_Tutorial.SaveFileNameStart] = PlayerRecordValues.Tutorial,
        [SaveData_EggBank.k_fileName] = () => new SaveData_EggBank(),
        [SaveData_PurchaseHistory.k_fileName] = () => new SaveData_PurchaseHistory(),
        [SaveData_DragonBook.k_fileName] = PlayerRecordValues.DragonBook,
    };

    /// <summary>Every nested map of an object with the keys it holds, the object itself first.</summary>
    private static List<QoSyncObject.Map> Maps(QoSyncObject.Map root)
    {
        var maps = new List<QoSyncObject.Map> { root };
        for (int i = 0; i < maps.Count; i++)
        {
            foreach (object? value in maps[i].Values)
            {
                if (value is QoSyncObject.Map inner)
                {
                    maps.Add(inner);
                }
            }
        }
        return maps;
    }

    /// <summary>The seed's object with one to three of its entries swapped for a listed value or removed.</summary>
    private static QoSyncObject Mutate(QoSyncObject seed, uint draw)
    {
        var random = new Random((int)draw);
        var obj = new QoSyncObject(seed);
        for (int k = random.Next(1, 4); k > 0; k--)
        {
            List<QoSyncObject.Map> maps = Maps(obj.Data);
            QoSyncObject.Map map = maps[random.Next(maps.Count)];
            if (map.Count == 0)
            {
                continue;
            }
            string key = map.Keys.ElementAt(random.Next(map.Count));
            if (random.Next(6) == 0)
            {
                map.Remove(key);
                continue;
            }
            object? value = s_values[random.Next(s_values.Length)];
            map[key] = value is QoSyncObject.Map ? new QoSyncObject.Map() : value;
        }
        return obj;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void What_a_file_import_accepts_packs_and_decodes_back_equal(string file)
    {
        QoSyncObject seed = s_seeds[file]().Export();
        Gen.UInt.Sample(draw =>
        {
            QoSyncObject input = Mutate(seed, draw);
            var record = (ISyncObject)SaveFileTypes.CreateRecord(file)!;
            try
            {
                record.Import(input);
            }
            catch (SaveRecordImportException)
            {
                return;
            }
            string expected = record.Export().WriteToJson();
            OrderedDictionary<string, QoSyncObject> back = SaveBinaryPack.Decode(SaveBinaryPack.Make([new(file, Mutate(seed, draw))]));
            QoSyncObject decoded = Assert.Contains(file, (IReadOnlyDictionary<string, QoSyncObject>)back);
            // The binary player record always carries a shop (a default one where the record had none), while the
            // key-value import keeps "no shop": the one difference the two forms are allowed.
            if (file == QoSaveLoad.k_playerData && !record.Export().HasKey((int)SyncData_Player.Keys.ShopSaveData)
                && decoded.GetValue((int)SyncData_Player.Keys.ShopSaveData) is QoSyncObject.Map shop
                && new QoSyncObject(shop).WriteToJson() == new SaveData_Shop().Export().WriteToJson())
            {
                decoded.Data.Remove(QoSyncObject.Key((int)SyncData_Player.Keys.ShopSaveData));
            }
            string actual = decoded.WriteToJson();
            Assert.True(expected == actual, "imported: " + expected + "\ndecoded:  " + actual);
        }, iter: s_iter, threads: 1, print: draw => file + ": " + Mutate(seed, draw).WriteToJson());
    }

    private static QoSyncObject LevelWithTimerRange(float min, float max)
    {
        SaveData_Level level = RecordValues.Level();
        level.m_playTimeData = new SaveData_Timer { m_timeLeft = 1, m_originalTime = 2, m_exists_timeRange = true, m_timeRange = new SaveData_RangeF { m_min = min, m_max = max } };
        return level.Export();
    }

    public static TheoryData<string, Func<QoSyncObject>, string> Unwritable => new()
    {
        { SaveData_InnerMetrics.k_saveFileName, () => new QoSyncObject("""{"5":{"0":1700000000000}}"""), "_InnerMetrics" },
        { QoSaveLoad.k_homeStats, () => new QoSyncObject("""{"0":40,"8":3}"""), "_homeStats" },
        { SaveData_Map_World.WorldMapSuffix, () => new QoSyncObject("""{"1":"Level_3"}"""), "_WorldMap" },
        { "Level_Home", () => LevelWithTimerRange(6, -2.1e9f), "level" },
        { QoSaveLoad.k_playerData, () => new QoSyncObject("{\"14\":\"\ud800\"}"), "_playerData" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void What_the_binary_form_cannot_hold_is_refused_on_import_naming_the_record(string file, Func<QoSyncObject> input, string recordName)
    {
        var record = (ISyncObject)SaveFileTypes.CreateRecord(file)!;
        SaveRecordImportException e = Assert.Throws<SaveRecordImportException>(() => record.Import(input()));
        Assert.Equal(recordName, e.RecordName);
    }
}
