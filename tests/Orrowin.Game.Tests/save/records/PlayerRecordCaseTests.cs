/*
 * Checks the records that belong to the player rather than to a level: player data, shop, daily
 * pass, events, wallet, purchase history, settings, egg bank, metrics, tutorial and dragon book.
 * Most tests build a record, write it as bytes or key-value text, read it back and compare; others
 * feed in damaged or older input and check the error or the default. Several records mirror static
 * managers such as Currencies, PurchaseHistoryManager and QoEggBankManager. For the purchase
 * history and the egg bank, reading a record is separate from applying it, so the tests look at
 * the manager before and after Apply.
 */
using Orrowin.economy.eggbank;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using static Orrowin.Game.Tests.save.records.GoldenRecordTests;

namespace Orrowin.Game.Tests.save.records;

/// <summary>The player-side records' key-value and write cases, and the bytes they refuse.</summary>
public sealed class PlayerRecordCaseTests : FoundationTestBase
{
    /// <summary>
    /// Overwrites four bytes in a clone, so the caller's array stays intact. The value must fit: at
    /// + 4 may not pass the end, or CopyTo throws.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }

    /// <summary>Offset of the victory-chest count in the player fixture (found by writing the record up to it).</summary>
    private static int ChestCountOffset()
    {
        // Writes the same record with and without its chests and returns the first byte that
        // differs, the low byte of the count. This needs a fixture with at least one chest and a
        // count stored ahead of the quest and event data, which are cleared as well. The result is
        // applied to the stored fixture bytes, so those must match this record up to that point.
        SaveData_PlayerData p = PlayerRecordValues.Player();
        byte[] all = p.ToBytes();
        p.victoryChestsInventory.Clear();
        p.m_dailyQuestData = null;
        p.eventsData.Clear();
        byte[] without = p.ToBytes();
        // Everything after the chest list is the same in both; the count sits where they first differ.
        int i = 0;
        while (all[i] == without[i])
        {
            i++;
        }
        return i;
    }

    /// <summary>
    /// The bytes come from functions, so fixtures are loaded and patched when a test runs, not when
    /// the cases are listed. The third value is text the error message must contain.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BadBytes() => new()
    {
        { "cut in the caps", () => RecordFixture.Bytes("p_player")[..20], "SaveData_PlayerData" },
        { "cut one byte short", () => RecordFixture.Bytes("p_player")[..^1], "SaveData_PlayerData" },
        // The shop's daily pass starts at byte 142: a damaged pass fails the whole record, granting no pass.
        { "cut inside the daily pass", () => RecordFixture.Bytes("p_player")[..150], "SaveData_PlayerData" },
        { "a newer format", () => Patch(RecordFixture.Bytes("p_player"), 0, 33), "newer than this game reads" },
        { "a chest count beyond the bytes", () => Patch(RecordFixture.Bytes("p_player"), ChestCountOffset(), 1_000_000), "victory chests" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bad_bytes_fail_with_an_error_naming_the_record_and_nothing_is_restored(string _, Func<byte[]> bytes, string named)
    {
        // 77 is a marker: if the failed read had touched the running wallet, the amount would no
        // longer be 77 at the end.
        Currencies.CurrencyAmounts[CurrencyID.Premium] = 77;
        byte[] data = bytes();
        QoBinaryFormatException e = Assert.Throws<QoBinaryFormatException>(() => SaveData_PlayerData.FromBytes(data));
        Assert.Contains(named, e.Message);
        // The record name stays that of the whole player record even where the message points at a
        // part, such as the victory chests.
        Assert.Equal("SaveData_PlayerData", e.RecordName);
        Assert.Equal(77, Currencies.Premium);
        Assert.Null(DailyPass.Instance);
    }

    /// <summary>
    /// One text is not JSON, one is an array instead of an object, and one is an object whose key 8
    /// holds a nested object where a number belongs. All three must end in the same exception type,
    /// so callers need to catch only that one.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"8\":{\"0\":1}}")]
    public void A_stored_text_that_is_no_player_record_fails_naming_it(string json)
    {
        SaveRecordImportException e = Assert.Throws<SaveRecordImportException>(() => SaveData_PlayerData.FromJson(json));
        Assert.Equal("SaveData_PlayerData", e.RecordName);
    }

    [Fact]
    public void A_player_object_without_the_late_keys_imports_their_defaults_and_no_events_means_no_key_33()
    {
        // The guid counter is given as the string "12" and must still be read as the number 12.
        // The other keys are left out to bring up their defaults.
        var p = new SaveData_PlayerData(new QoSyncObject("{\"3\":\"12\",\"8\":5}"));
        Assert.Equal((0, (byte)255, 0, true), (p.CampVer, p._orb_settings, p._objectBarStatus, p.m_FarmEffectOn));
        Assert.Equal(12UL, p.m_guidCounter);
        Assert.Empty(p.eventsData);
        Assert.Null(p.m_shopSaveData);
        Assert.False(p.Export().HasKey(33));

        // Imported without its shop and cost increments, the record still writes readable bytes.
        var again = SaveData_PlayerData.FromBytes(p.ToBytes());
        // The shop was null when the record was written, yet reading gives a shop that starts with
        // the current format number and equals the empty-shop fixture. The writer therefore has to
        // put an empty shop in the bytes, or everything after it would be read from the wrong
        // place.
        Assert.Equal(SaveData_Shop.Format, BitConverter.ToInt32(Bytes(again.m_shopSaveData!.Write), 0));
        Assert.Equal(RecordFixture.Bytes("p_shop_empty"), Bytes(again.m_shopSaveData!.Write));
        Assert.Empty(again.m_permaCostIncs!.PermaIncrements);
    }

    /// <summary>
    /// A missing quest is tolerated in both forms: the bytes carry a false flag, so the reader gets
    /// null and stays aligned, and the key-value form leaves out key 20. The error line is the only
    /// sign of the gap.
    /// </summary>
    [Fact]
    public void A_write_without_a_daily_quest_logs_and_writes_a_false_flag()
    {
        SaveData_PlayerData p = PlayerRecordValues.Player();
        p.m_dailyQuestData = null;
        var back = SaveData_PlayerData.FromBytes(p.ToBytes());
        Assert.Null(back.m_dailyQuestData);
        Assert.Contains(SaveData_PlayerData.k_dailyQuestMissing, EngineLines(EngineLogLevel.Error));
        Assert.False(p.Export().HasKey(20));
    }

    /// <summary>
    /// Each case is a function that builds a new record, because the test calls it several times
    /// and one export must not affect the next.
    /// </summary>
    public static TheoryData<string, Func<SaveData_PlayerData>> TextCases() => new()
    {
        { "every part", PlayerRecordValues.Player },
        { "a new record: no shop, quests, stamps or events, no event map", static () => new SaveData_PlayerData() },
        {
            "lists that are none, text to escape, extreme numbers", static () =>
            {
                SaveData_PlayerData p = PlayerRecordValues.Player();
                p.spawnedStarGoals = null!;
                p.startedEvents = null!;
                // A quote, a non-ASCII letter with a line break, and a null entry each take a
                // different path through the string writer.
                p.m_cachedFindFriendsIds = ["a\"b", "火\n", null!];
                // Mixes a surrogate pair, a control character and markup characters, whose
                // escaping must agree between the two writers.
                p.m_headIcon = "\ud83d\ude00 \u0001 </é>";
                // ulong.MaxValue does not fit a signed 64-bit number, so a writer that went
                // through long would give a different text.
                p.m_guidCounter = ulong.MaxValue;
                p.timeOfEventEnd = long.MinValue;
                p.m_totalDragonActions = int.MinValue;
                p.m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = Orrowin.foundation.time.QoDate.k_maxUnixSeconds };
                p.m_shopSaveData = new SaveData_Shop();
                p.victoryChestsInventory = [PlayerRecordValues.VictoryChest(), new SaveData_VictoryChest()];
                return p;
            }
        },
        {
            "two events sharing an id, one without an id", static () =>
            {
                SaveData_PlayerData p = PlayerRecordValues.Player();
                SaveData_Event later = PlayerRecordValues.Event();
                // The changed progress tells the two events apart, so the comparison shows which
                // one was kept under the shared id.
                later.m_eventProgress = 999;
                p.eventsData.Add(later);
                p.eventsData.Add(new SaveData_Event { m_eventId = null! });
                return p;
            }
        },
        { "an event without an id alone", static () => new SaveData_PlayerData { eventsData = [new SaveData_Event { m_eventId = null! }] } },
    };

    /// <summary>
    /// The text written straight is the key-value export's, character for character, whatever the kept text held
    /// before; its object answers for its nested objects as the key-value one does and imports the same record.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextCases))]
    public void The_player_records_text_written_straight_is_its_key_value_exports(string _, Func<SaveData_PlayerData> record)
    {
        QoSyncObject exported = record().Export();
        // The builder starts with leftover text. ExportAsText has to clear it first, or the old
        // characters would lead the new text.
        var kept = new System.Text.StringBuilder("left from the save before");
        QoSyncObject straight = record().ExportAsText(kept);
        string expected = exported.WriteToJson();
        Assert.Equal(expected, straight.WriteToJson());
        // Asks both objects about the top-level keys, since the one made from text has to answer
        // the question without the key-value map that the other is built on.
        foreach (string key in exported.Data.Keys)
        {
            Assert.Equal(exported.HoldsNonEmptyObject(key), straight.HoldsNonEmptyObject(key));
        }
        Assert.Equal(new SaveData_PlayerData(exported).ToJson(), new SaveData_PlayerData(straight).ToJson());
        Assert.Equal(expected, record().ExportAsText(kept).WriteToJson()); // the kept text again
    }

    [Fact]
    public void Two_events_or_gift_packs_with_one_key_collapse_to_the_later_one()
    {
        SaveData_PlayerData p = PlayerRecordValues.Player();
        SaveData_Event later = PlayerRecordValues.Event();
        later.m_eventProgress = 999;
        p.eventsData.Add(later);
        SaveData_GiftPack pack = PlayerRecordValues.GiftPack();
        // The copy differs from the fixture pack only in this flag, so reading false back proves
        // that the later pack replaced the earlier one.
        pack.purchased = false;
        p.m_shopSaveData!.GiftItems.Add(pack);
        var back = new SaveData_PlayerData(new QoSyncObject(p.ToJson()));
        Assert.Equal(999, Assert.Single(back.eventsData).m_eventProgress);
        Assert.False(Assert.Single(back.m_shopSaveData!.GiftItems).purchased);

        // A uid past 32 bits keeps its own entry instead of wrapping onto another.
        var wrapped = PlayerRecordValues.GiftPack();
        // 3000000000 cut to 32 bits is 3000000000 - 4294967296 = -1294967296, the uid given here.
        // If keys were narrowed to int, both uids would become one key.
        wrapped.GiftUID = 3000000000L - (1L << 32);
        p.m_shopSaveData.GiftItems.Add(wrapped);
        // The shop now lists three packs: two share a uid and collapse into one, and the third
        // keeps its own key, which makes two.
        Assert.Equal(2, new SaveData_Shop(new QoSyncObject(p.m_shopSaveData.Export().WriteToJson())).GiftItems.Count);
    }

    /// <summary>
    /// The same noon is stored both times. Without key -1 it counts as local time at UTC+2 and
    /// becomes 10:00 UTC; with format 2 it is already UTC and stays 12:00.
    /// </summary>
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 12)]
    public void A_daily_pass_without_its_format_key_is_read_as_local_time(bool withFormatKey, int expectedHour)
    {
        // A fixed zone without daylight saving keeps the expected hour independent of the machine
        // that runs the test.
        SaveData_DailyPass.LocalZone = () => TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        var noon = new DateTime(2024, 5, 1, 12, 0, 0);
        string ticks = noon.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string json = "{" + (withFormatKey ? "\"-1\":2," : "") + "\"0\":20,\"4\":\"" + ticks + "\",\"5\":\"" + ticks + "\",\"6\":\"" + ticks + "\"}";
        var pass = new SaveData_DailyPass(new QoSyncObject(json));
        Assert.Equal(expectedHour, pass.CreationTime.Hour);
        Assert.Equal(expectedHour, pass.LastUpdatedTime.Hour);
        Assert.Equal(DateTimeKind.Utc, pass.CreationTime.Kind);
    }

    /// <summary>
    /// The end second itself still belongs to the event: at 1700000000 it is running, and half a
    /// second later it is over. The comparison must therefore keep fractions of a second; cutting
    /// the clock to whole seconds would leave the event open too long.
    /// </summary>
    [Fact]
    public void An_event_is_over_only_after_its_end_second()
    {
        var e = new SaveData_Event { m_timeOfEventEnd = 1700000000 };
        SaveData_Event.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1700000000);
        Assert.False(e.IsEventOver);
        SaveData_Event.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1700000000.5);
        Assert.True(e.IsEventOver);
        // A new challenge starts at -1, which keeps it distinct from a score of 0.
        Assert.Equal(-1, new SaveData_Event_Challenge().m_cumulativeScore);
    }

    /// <summary>
    /// The keys are names rather than numbers and appear in a fixed order, so renaming one would
    /// lose that amount in stored texts. The wallet has no binary form of its own: Write adds no
    /// bytes.
    /// </summary>
    [Fact]
    public void The_wallet_keys_by_member_name_only()
    {
        var wallet = new SaveData_Wallet { m_emblems = 1, m_stone = 2, m_premium = 3, m_energy = 4, m_cap_emblems = 5, m_cap_stone = 6, m_cap_premium = 7, m_cap_energy = 8 };
        string json = wallet.Export().WriteToJson();
        Assert.Equal("{\"emblems\":1,\"stone\":2,\"premium\":3,\"energy\":4,\"cap_emblems\":5,\"cap_stone\":6,\"cap_premium\":7,\"cap_energy\":8}", json);
        var back = new SaveData_Wallet();
        back.Import(new QoSyncObject(json));
        Assert.Equal(json, back.Export().WriteToJson());
        Assert.Empty(Bytes(wallet.Write));
    }

    [Fact]
    public void The_purchase_history_copies_the_manager_and_a_load_replaces_it()
    {
        // An empty history writes just four zero bytes, and its key-value form leaves out key 0
        // instead of holding an empty object.
        Assert.Equal(new byte[4], Bytes(SaveData_PurchaseHistory.GetSaveDataObject().Write));
        Assert.False(SaveData_PurchaseHistory.GetSaveDataObject().Export().HasKey(0));

        PurchaseHistoryManager.SetPurchaseCount("Egg_1", 2);
        PurchaseHistoryManager.SetPurchaseCount("Gem_1", 5);
        byte[] bytes = Bytes(SaveData_PurchaseHistory.GetSaveDataObject().Write);
        string json = SaveData_PurchaseHistory.GetSaveDataObject().ToJson();
        Assert.Equal("{\"0\":{\"Egg_1\":2,\"Gem_1\":5}}", json);

        // Reading a record leaves the running history alone; applying it replaces the history.
        PurchaseHistoryManager.SetPurchaseCount("Only_Here", 1);
        var read = new SaveData_PurchaseHistory(new QoBinaryReader(bytes));
        Assert.Equal(1, PurchaseHistoryManager.GetPurchaseCount("Only_Here"));
        read.Apply();
        Assert.Equal(0, PurchaseHistoryManager.GetPurchaseCount("Only_Here"));
        Assert.Equal(5, PurchaseHistoryManager.GetPurchaseCount("Gem_1"));

        PurchaseHistoryManager.SetPurchaseCount("Only_Here", 1);
        // LoadJson reads and applies in one call, so the extra purchase disappears at once and the
        // two stored ones remain.
        SaveData_PurchaseHistory.LoadJson(json);
        Assert.Equal(0, PurchaseHistoryManager.GetPurchaseCount("Only_Here"));
        Assert.Equal(2, PurchaseHistoryManager.Count);
        // A count that is not a number fails the load, and the count of 2 afterwards shows that
        // the running history was not cleared before the failure.
        Assert.Throws<SaveRecordImportException>(() => SaveData_PurchaseHistory.LoadJson("{\"0\":{\"Egg_1\":\"many\"}}"));
        Assert.Equal(2, PurchaseHistoryManager.Count);
    }

    [Fact]
    public void The_player_records_reset_gives_its_gift_packs_back_to_the_pool()
    {
        SaveData_PlayerData p = PlayerRecordValues.Player();
        SaveData_GiftPack pack = p.m_shopSaveData!.GiftItems[0];
        // The pool is static and may already hold packs from elsewhere, so the test compares with
        // the count taken before the reset rather than with a fixed number.
        int pooled = SaveData_GiftPack.PooledCount;
        p.Reset();
        Assert.Null(p.m_shopSaveData);
        Assert.Equal(pooled + 1, SaveData_GiftPack.PooledCount);
        // Get hands out the very pack just given back, with its fields blanked. Code that keeps a
        // reference to a pack after Reset would therefore see it change under a new owner.
        Assert.Same(pack, SaveData_GiftPack.Get());
        Assert.Equal(("", 0L, false), (pack.GiftId, pack.GiftUID, pack.purchased));
    }
}

/// <summary>The settings record's key-value cases and its restore into the running game's settings.</summary>
public sealed class SettingsRecordCaseTests : FoundationTestBase
{
    /// <summary>
    /// The first text has none of the keys, the second sets 14, 18 and 24, and the third has a word
    /// where key 24 needs a number. That word falls back to 0 and does not fail the import.
    /// </summary>
    [Theory]
    [InlineData("{}", true, true, 0)]
    [InlineData("{\"14\":false,\"18\":false,\"24\":7}", false, false, 7)]
    [InlineData("{\"24\":\"x\",\"9\":\"later\"}", true, true, 0)]
    public void Missing_late_keys_import_their_defaults(string json, bool effects, bool bigPad, int bar)
    {
        var s = new SaveData_Settings(new QoSyncObject(json));
        Assert.Equal((effects, bigPad, (ushort)bar, 0L), (s.m_effectToggle, s.m_bigPadUI, s.m_preferBarId, s.m_rvChaliceWatchTime));
    }

    [Fact]
    public void Export_writes_keys_0_to_27_without_gaps()
    {
        // The keys are compared in order as well as by name, so a new setting has to be added at
        // the end as key 28 and this range extended.
        Assert.Equal(Enumerable.Range(0, 28).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), new SaveData_Settings().Export().GetKeys());
    }

    /// <summary>
    /// The game keeps only an on or off state, so the stored ratio does not survive: 0.4 comes back
    /// as 0 and 0.5 as 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, true)]
    public void A_performance_from_one_half_restores_high_performance(float stored, bool high)
    {
        new SaveData_Settings { m_performanceVsBatteryRatio = stored }.InitSettingsFromSaveData();
        Assert.Equal(high, Orrowin.ui.dialogs.Modal_Battery.IsHighPerformance);
        Assert.Equal(high ? 1f : 0f, SaveData_Settings.GetSaveDataObject().m_performanceVsBatteryRatio);
    }

    [Fact]
    public void A_snapshot_restores_to_the_same_settings()
    {
        SaveData_Settings values = PlayerRecordValues.Settings();
        values.m_soundOn = true;
        values.InitSettingsFromSaveData();
        SaveData_Settings snapshot = SaveData_Settings.GetSaveDataObject();
        // The rewarded-video counters live on the game object; without one they are not kept.
        snapshot.m_rvChaliceWatchCount = values.m_rvChaliceWatchCount;
        snapshot.m_rvChaliceWatchTime = values.m_rvChaliceWatchTime;
        snapshot.m_rvDragonSleepWatchCount = values.m_rvDragonSleepWatchCount;
        snapshot.m_rvDragonSleepWatchTime = values.m_rvDragonSleepWatchTime;
        // This flag is copied across as well, so the comparison below says nothing about whether
        // it is restored.
        snapshot.m_isLurioEnabled = values.m_isLurioEnabled;
        Assert.Equal(values.ToJson(), snapshot.ToJson());
    }
}

/// <summary>The egg bank's record: both forms go through the bank's load, which keeps six known eggs and names what it leaves out.</summary>
public sealed class EggBankRecordTests : FoundationTestBase
{
    /// <summary>
    /// Registers seven eggs, one more than the bank keeps, so the limit can be tested with known
    /// names. A name not listed here counts as unknown to the bank.
    /// </summary>
    public EggBankRecordTests()
    {
        foreach (string name in new[] { "Egg_A", "Egg_B", "Egg_C", "Egg_D", "Egg_E", "Egg_F", "Egg_G" })
        {
            Orrowin.data.MatchObjectDefinition.Definitions[name] = new Orrowin.data.MatchObjectDefinition { PrefabName = name };
        }
    }

    private static string[] Bank() => QoEggBankManager.CollectedEggs.Select(e => e.PrefabName).ToArray();

    [Fact]
    public void The_bank_writes_the_fixture_in_both_forms_and_reads_it_back()
    {
        QoEggBankManager.LoadEggsFromSaveData(["Egg_A", "Egg_B"]);
        Assert.Equal(RecordFixture.Bytes("p_eggbank"), Bytes(SaveData_EggBank.GetSaveDataObject().Write));
        Assert.Equal(RecordFixture.Json("p_eggbank"), SaveData_EggBank.GetSaveDataObject().ToJson());
        // The bank is emptied before each form is read, so its content afterwards can only come
        // from that reading.
        QoEggBankManager.CollectedEggs.Clear();
        new SaveData_EggBank(new QoBinaryReader(RecordFixture.Bytes("p_eggbank"))).Apply();
        Assert.Equal(["Egg_A", "Egg_B"], Bank());
        QoEggBankManager.CollectedEggs.Clear();
        SaveData_EggBank.LoadJson(RecordFixture.Json("p_eggbank"));
        Assert.Equal(["Egg_A", "Egg_B"], Bank());
    }

    /// <summary>
    /// Each row gives the stored names, the names kept, and the texts the log must contain. Seven
    /// known eggs lose the seventh to the limit of six; six names with an unknown third keep the
    /// other five in order.
    /// </summary>
    public static TheoryData<string[], string[], string[]> Lists() => new()
    {
        { ["Egg_A", "Egg_B", "Egg_C", "Egg_D", "Egg_E", "Egg_F", "Egg_G"], ["Egg_A", "Egg_B", "Egg_C", "Egg_D", "Egg_E", "Egg_F"], ["count=7", "Egg_G"] },
        { ["Egg_A", "Egg_B", "Nope", "Egg_D", "Egg_E", "Egg_F"], ["Egg_A", "Egg_B", "Egg_D", "Egg_E", "Egg_F"], ["Nope"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Both_forms_keep_six_known_eggs_and_report_every_name_left_out(string[] stored, string[] kept, string[] reported)
    {
        byte[] bytes = Bytes(w => RecordLists.WriteStrings(w, stored));
        new SaveData_EggBank(new QoBinaryReader(bytes)).Apply();
        Assert.Equal(kept, Bank());
        var data = new QoSyncObject();
        data.SetValue(0, QoSyncUtils.SerializeList(stored));
        // Emptied so that the key-value form cannot pass on what the binary form left behind.
        QoEggBankManager.CollectedEggs.Clear();
        var imported = new SaveData_EggBank();
        imported.Import(data);
        imported.Apply();
        Assert.Equal(kept, Bank());
        foreach (string name in reported)
        {
            // Two lines are expected because the list was loaded twice, once in each form, and
            // each load has to report the name.
            Assert.Equal(2, EngineLines(EngineLogLevel.Error).Count(l => l.Contains(name)));
        }
    }
}

/// <summary>The metrics, tutorial and dragon-book records' cases.</summary>
public sealed class MetricsTutorialBookRecordTests : FoundationTestBase
{
    public MetricsTutorialBookRecordTests() => Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;

    [Fact]
    public void Metrics_carry_a_spend_time_only_with_purchases_and_a_missing_one_is_stamped_now()
    {
        // A fixed clock makes the stamped times below exact.
        SaveData_InnerMetrics.NowSeconds = () => 1_700_000_000;
        var none = new SaveData_InnerMetrics { TimeStamp_MostRecentSpend = new SaveData_TimeStamp { m_timestamp = 9 } };
        var withSpend = new SaveData_InnerMetrics { TimeStamp_MostRecentSpend = new SaveData_TimeStamp { m_timestamp = 9 }, NumPurchasesMade = 1 };
        // Both records hold a spend time, but the one without purchases leaves it out of its
        // bytes. The two lengths differ by the 12 bytes the time stamp takes.
        Assert.Equal(Bytes(withSpend.Write).Length - 12, Bytes(none.Write).Length);

        // Three purchases without a spend time contradict each other. The record is still written
        // and read, with the current time filled in and an error logged.
        var missing = new SaveData_InnerMetrics { NumPurchasesMade = 3 };
        var back = new SaveData_InnerMetrics(new QoBinaryReader(Bytes(missing.Write)));
        Assert.Equal(1_700_000_000UL, back.TimeStamp_MostRecentSpend!.m_timestamp);
        Assert.Contains(EngineLines(EngineLogLevel.Error), m => m.Contains("NumPurchasesMade is 3, but TimeStamp_MostRecentSpend is null"));
        Assert.Equal(1_700_000_000UL, new SaveData_InnerMetrics().TimeStamp_FirstSession!.m_timestamp);

        // Format 4 has no verified dollars; a later format's stored 0 reads as half the dollars.
        var old = new SaveData_InnerMetrics(new QoBinaryReader(RecordFixture.Bytes("p_old_metrics_4")));
        Assert.Equal((7, 0), (old.DollarsSpent, old.DollarsSpentVerified));
        // Writing the old record again stores it in the current format with 0 verified dollars.
        // Reading that 0 gives half of 7 in whole dollars, which is 3.
        Assert.Equal(3, new SaveData_InnerMetrics(new QoBinaryReader(Bytes(old.Write))).DollarsSpentVerified);
    }

    [Fact]
    public void A_tutorial_record_of_format_0_is_reported_and_an_old_book_entry_is_mended()
    {
        // Four zero bytes are read as format number 0. The record logs an error and leaves its
        // tips null, and the constructor does not throw.
        var tutorial = new SaveData_Tutorial(new QoBinaryReader(new byte[4]));
        Assert.Null(tutorial.m_tipsShownBefore);
        Assert.Contains(EngineLines(EngineLogLevel.Error), m => m.Contains("Unsupported save format (0) when loading: SaveData_Tutorial"));

        var book = new SaveData_DragonBook();
        // Entries for chains lose the stray Obj/ wherever it stands: Obj/Chain_Fire becomes
        // Chain_Fire and Obj/Chain_Obj/Ice becomes Chain_Ice. Obj/Egg_1 names no chain and stays
        // as it is.
        book.Import(new QoSyncObject("{\"0\":{\"0\":\"Obj/Chain_Fire\",\"1\":\"Obj/Egg_1\"},\"1\":{\"0\":\"Obj/Chain_Obj/Ice\"}}"));
        Assert.Equal(["Chain_Fire", "Obj/Egg_1"], book.seenBreeds);
        Assert.Equal(["Chain_Ice"], book.discoveredBreeds);
    }
}

/// <summary>The player-wide files travel in the binary pack as their records.</summary>
public sealed class PlayerFilesPackTests : FoundationTestBase
{
    [Fact]
    public void The_binary_pack_carries_the_seven_player_files_and_gives_them_back_unchanged()
    {
        var egg = new SaveData_EggBank { Names = ["Egg_A"] };
        var history = new SaveData_PurchaseHistory { Counts = { ["Egg_1"] = 2 } };
        // The keys are the save file names. A mistaken or doubled name would show as a missing
        // entry after decoding.
        var files = new Dictionary<string, QoSyncObject>
        {
            [Orrowin.save.storage.QoSaveLoad.k_playerData] = PlayerRecordValues.Player().Export(),
            [Orrowin.save.storage.QoSaveLoad.k_settings] = PlayerRecordValues.Settings().Export(),
            [SaveData_InnerMetrics.k_saveFileName] = PlayerRecordValues.Metrics().Export(),
            [SaveData_Tutorial.SaveFileNameStart] = PlayerRecordValues.Tutorial().Export(),
            [SaveData_EggBank.k_fileName] = egg.Export(),
            [SaveData_PurchaseHistory.k_fileName] = history.Export(),
            [SaveData_DragonBook.k_fileName] = PlayerRecordValues.DragonBook().Export(),
        };
        var back = Orrowin.save.storage.SaveBinaryPack.Decode(Orrowin.save.storage.SaveBinaryPack.Make(files));
        // The names are sorted on both sides, so the pack is free to store the files in another
        // order.
        Assert.Equal(files.Keys.Order(), back.Keys.Order());
        foreach ((string name, QoSyncObject obj) in files)
        {
            Assert.Equal(obj.WriteToJson(), back[name].WriteToJson());
        }
        // Packing and unpacking may build the history and egg bank records but must not apply
        // them, so both running managers are still empty.
        Assert.Equal(0, PurchaseHistoryManager.Count);
        Assert.Empty(QoEggBankManager.CollectedEggs);
    }
}
