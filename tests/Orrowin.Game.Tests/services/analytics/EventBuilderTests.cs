/*
 * Calls the static senders of QoAnalyticsHelper and compares what arrives at a capturing adapter
 * with literal expectations. The constructor fixes the clock and registers that adapter, a test
 * calls one or more senders, then it reads the adapter's separate lists for named events,
 * revenues, missions and mission failures. One table of sender calls with their expected names and
 * keys serves two tests: one runs each row as its own case, the other runs all rows against an
 * adapter that only counts calls. The clock is static state shared beyond one test, so it has to
 * be put back on dispose.
 */
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.services.analytics;
using H = Orrowin.services.analytics.QoAnalyticsHelper;

namespace Orrowin.Game.Tests.services.analytics;

/// <summary>
/// The event builders on a small fixture, the game not loaded: each event's name and keys in order (the
/// snapshot, item, pack and stamina fields where they belong), the value tables, the revenue report, and that
/// nothing is built while no adapter takes named events.
/// </summary>
public sealed class EventBuilderTests : Orrowin.Game.Tests.foundation.FoundationTestBase
{
    /// <summary>
    /// The snapshot keys, in the order they must appear. They usually follow an event's own keys
    /// and precede the item, pack or stamina keys, but rows such as load, save and daily_quest
    /// carry none of them. This field and the next three must stay above s_builders: static fields
    /// initialize in textual order and the table calls Keys at once, so an array declared below it
    /// would still be null and put a null key into the expectation.
    /// </summary>
    private static readonly string[] C = ["家园龙力", "家园星星总数", "关卡获得的星星数量", "时间戳", "帧率", "精力", "金叶", "宝石", "食材", "宝石上限", "食材上限"];
    /// <summary>
    /// Values in this order for s_stone sent with 9 are BigStone, 2, StoneChain, 9, Stone_2_Root,
    /// 1. The crm_offer_spend and egg_bank_spend rows spell the same keys out because those events
    /// order them differently.
    /// </summary>
    private static readonly string[] I = ["item", "item_level", "item_fid", "item_iid", "item_id", "item_co"];
    /// <summary>
    /// The first four item keys only: an event about a pack has no item_id and no item_co.
    /// </summary>
    private static readonly string[] P = ["item", "item_level", "item_fid", "item_iid"];
    /// <summary>
    /// Expected in the merge_home, use_home and endgame_home rows and absent from merge_away and
    /// use_away. The endgame event puts them before challenge and the snapshot, not at the end.
    /// </summary>
    private static readonly string[] S = ["stamina_total", "stamina_left"];

    /// <summary>
    /// The values are picked to expose mix-ups: two blanks in a row in the name show whether all
    /// blanks go or just one, and level 2 against chain position 1 shows a swap of item_level and
    /// item_co.
    /// </summary>
    private static readonly MatchObjectDefinition s_stone = new()
    {
        PrefabName = "Stone_2_Root",
        EnglishName = "Big  Stone",
        EnglishChainName = "Stone Chain",
        ItemLevel = 2,
        ChainPosition = 1,
    };

    /// <summary>
    /// The two texts differ so that a test can tell which one was used: EngineID ends up in the
    /// revenue's mc_in_game_id, the store item name in the item field of the store funnel.
    /// </summary>
    private static readonly PremiumCurrencyPackDefinition s_pack = new() { EngineID = "gems_small", DebugAnalyticsStoreItemName = "Small Gems" };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the lists start empty and
    /// Assert.Single sees just that case's sends.
    /// </summary>
    private readonly CaptureAnalyticsAdapter m_analytics;

    public EventBuilderTests()
    {
        // A fixed instant makes the snapshot's 时间戳 predictable; with the running clock its ticks
        // could not be compared for equality.
        QoDate.Clock = static () => new DateTime(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        m_analytics = CaptureAnalyticsAdapter.Register();
    }

    public override void Dispose()
    {
        // The clock is static and outlives this instance. Left as it was, later tests in the same
        // process would go on reading noon of 1 March 2027.
        QoDate.Clock = static () => DateTime.UtcNow;
        base.Dispose();
    }

    /// <summary>
    /// Flattens single keys and key arrays into one list, keeping their order: Keys("level", C, I)
    /// gives 1 + 11 + 6 = 18 keys. A part that is neither a string nor a string array fails the
    /// cast, and since the table is built in a static initializer, that would fail the whole class
    /// and not one case.
    /// </summary>
    private static string[] Keys(params object[] parts) => parts.SelectMany(p => p as string[] ?? [(string)p]).ToArray();

    /// <summary>Every builder: the call, the event name, the keys in order.</summary>
    private static readonly Dictionary<string, (Action Send, string Name, string[] Keys)> s_builders = new()
    {
        ["load"] = (() => H.SendLoadEvent("core_services_init", 1), "load", Keys("type", "step")),
        ["save"] = (() => H.SendSaveEvent("fatal_error"), "save", Keys("type")),
        ["init"] = (() => H.SendInitEvent("start"), "init", Keys("type", "has_db_file", "sync_man_enabled", "binary_count")),
        ["language"] = (() => H.SendLanguageEvent("t", "en", "de", "en"), "language", Keys("type", "saved_lang", "system_lang", "supported_lang")),
        ["asset"] = (() => H.SendAssetBundleEvent("b", "cdn", true), "asset_bundle_download", Keys("bundle_id", "source", "success")),
        ["showcase"] = (H.SendZenShowcaseEvent, "showcase", Keys("showcase_item", C)),
        ["first_steps"] = (() => H.SendFirstStepsEvent("Level_Start_1", "first_merge", 1), "first_steps", Keys("level", "tutorial_id", "step_number", C)),
        ["profile"] = (() => H.SendProfileEvent("n"), "profile", Keys("name", C)),
        ["friends_invite"] = (() => H.SendFriendInviteEvent("t", ["a", "b"]), "friends_invite", Keys("type", "invited_user_fb_id", C)),
        ["friends"] = (() => H.SendFriendsEvent("t", "s", "f"), "friends", Keys("type", "nimbrel_id", "add_friend_type", C)),
        ["nickname"] = (() => H.SendNicknameEvent("n"), "nickname", Keys("nickname", C)),
        ["score_attack_endgame"] = (() => H.SendScoreAttackEndgameEvent("L", 1, 2, 3, 4, 5, 6), "score_attack_endgame",
            Keys("level", "level_index", "score", "duration", "shovels_used", "bombs_used", "swappers_used", C)),
        ["score_attack_object"] = (() => H.SendScoreAttackObjects("L", 1, s_stone, 9), "score_attack_object", Keys("level", "level_index", C, I)),
        ["event_over_popup"] = (() => H.SendEventOverPopupEvent("True", s_stone, 9, "0", "25"), "event_over_popup",
            Keys("taken", "fraction_of_tier_complete", "amount", C, I)),
        ["event_double_popup"] = (() => H.SendEventOverDoubleEvent("collect", [4, 5, 6], 3, 1, "10"), "event_double_popup",
            Keys("step", "spin_number", "amount", "total_objects", C, "object_1", "object_2", "object_3")),
        ["event_double_popup_spin"] = (() => H.SendEventOverDoubleEvent("spin", null, 3, 0, "10"), "event_double_popup",
            Keys("step", "spin_number", "amount", "total_objects", C)),
        ["progression_dupe"] = (() => H.SendProgressionDupeEvent("visible", s_stone, 0, 12.5, -1), "progression_dupe_funnel", Keys("step", "cooldown", C, I, "amount")),
        ["offers"] = (() => H.SendTimedBundleEvent("timed_bundle", "visible", "TimedBundleChest_1", 5), "offers", Keys("offer_type", "step", "chest_id", "chest_cooldown", C)),
        ["load_failed"] = (() => H.SendLoadFailedEvent("L"), "加载关卡失败", Keys("关卡", C)),
        ["reward_chests"] = (() => H.SendRewardChestEvent("victory", "received", "Chest_A", 1, -1), "reward_chests",
            Keys("chest_type", "step", "chest_id", "chest_slot", "chest_cooldown", C)),
        ["daily_quest"] = (() => H.SendDailyQuestEvent("q", "visible"), "daily_quest", Keys("quest_id", "step")),
        ["event_quest"] = (() => H.SendEventQuestEvent("q7"), "活动任务完成", Keys("任务ID")),
        ["event_funnel"] = (() => H.SendEventFunnelEvent("Frost", "click"), "event_funnel", Keys("event_name", "step", C)),
        ["event_score"] = (() => H.SendEventScoreEvent("Frost", "Match", "Stone_2_Root", 3, 9), "modular_event_score", Keys("event_name", "type", "item_id", "amount", "score", C)),
        ["event_reward"] = (() => H.SendEventRewardEvent("Frost", "1", s_stone), "event_reward", Keys("event_name", "tier_id", C, I)),
        ["claim_rewards"] = (() => H.SendRewardClaimEvent("a,b", "claimed"), "claim_rewards", Keys("payload", "step", C)),
        ["cloud_migrate"] = (() => H.SendCloudMigrateEvent("d", "f"), "cloud_migrate", Keys("device_id", "facebook_id", C)),
        ["alarm_funnel"] = (() => H.SendAlarmFunnelEvent("get", "alarm_1", "12"), "alarm_funnel", Keys("type", "alarm_id", "alarm_index", C)),
        ["rewarded_funnel"] = (() => H.SendRewardedFunnelEvent("精力广告", "显示"), "奖励漏斗", Keys("奖励类型", "步骤", C)),
        ["cloud"] = (() => H.SendCloudSaveEvent("open", "map", "x"), "fb_cloud_funnel", Keys("type", "screen", "details", C)),
        ["cloud_no_details"] = (() => H.SendCloudSaveEvent("open", "map"), "fb_cloud_funnel", Keys("type", "screen", C)),
        ["ui"] = (() => H.SendUIEvent("HUD", "Ad"), "ui", Keys("type", "screen", C)),
        ["tutorial"] = (() => H.SendTutorialEvent("World Map", "Tip_1", 2), "tutorial_funnel", Keys("level", "item", "step", C)),
        ["merge_home"] = (() => H.SendMergeEvent("Level_Home", s_stone, 9, 3, 0, true), "merge", Keys("level", "count", "combo", C, I, S)),
        ["merge_away"] = (() => H.SendMergeEvent("Level_Start_1", s_stone, 9, 5, 1, false), "merge", Keys("level", "count", "combo", C, I)),
        ["start"] = (() => H.SendStartLevelEvent(false, true, "L", 1, 2, 3, 4, 5, 6, false, false), "start",
            Keys("type", "level", "level_index", "game_index", "coin", "gem", "stone", "secret", "challenge", C)),
        ["endgame_home"] = (() => H.SendEndLevelEvent(EnumLevelEndStatus.CAMP, "Level_Home", 1, 2, 3f, 4, 5, 6, 7, 8, true, false, true, 9, 10, 11, 12, 13, 14, 15, false, false, true, false, false),
            "endgame", Keys("type", "level", "level_index", "game_index", "duration", "score", "merge_count", "moves_count", "order_count", "combo_count",
                "quest_1", "quest_2", "quest_3", "coin_earned", "gem_earned", "stone_earned", "lh_merge", "lh_heart", "lh_boost", "lh_end", "allHealed",
                "secret", "optional", S, "challenge", C)),
        ["earn_code"] = (() => H.SendEconEarnEvent(CurrencyID.Premium, EnumEconEarnType.CRM_CODE_REDEEM, "L", s_stone, 9, 5, "CODE", "gift"), "econ_earn",
            Keys("currency", "type", "redeemed_code", "amount", C)),
        ["earn_collect"] = (() => H.SendEconEarnEvent(CurrencyID.Stone, EnumEconEarnType.COLLECT, "L", s_stone, 9, 5, null, null), "econ_earn",
            Keys("currency", "type", "level", "amount", C, I)),
        ["crm_code_redeem"] = (() => H.SendCRMCodeRedeemEconEarnEvent(CurrencyID.Premium, 5, "C"), "econ_earn", Keys("currency", "type", "redeemed_code", "amount", C)),
        ["crm_gift_redeem"] = (() => H.SendCRMGiftRedeemEconEarnEvent(CurrencyID.Premium, 5, "G"), "econ_earn", Keys("currency", "type", "redeemed_gift_id", "amount", C)),
        ["crm_code_return"] = (() => H.SendCRMCodeReturnEconSpendEvent(CurrencyID.Premium, 5, "C"), "econ_spend", Keys("currency", "type", "redeemed_code", "amount", C)),
        ["spend"] = (() => H.SendEconSpendEvent(CurrencyID.Premium, EnumEconSpendType.DUPLICATE, "L", s_stone, 9, 25, null, null), "econ_spend",
            Keys("currency", "type", "level", "amount", C, I)),
        ["crm_offer_spend"] = (() => H.SendCRMOfferEconSpendEvent("offer_1", 5), "econ_spend",
            Keys("type", "amount", "item_id", "item", "item_level", "item_fid", "item_iid", "item_co", "currency", "level", C)),
        ["egg_bank_spend"] = (() => H.SendEggBankEconSpendEvent(60, CurrencyID.Premium), "econ_spend",
            Keys("type", "amount", "item_id", "item", "item_level", "item_fid", "item_iid", "item_co", "currency", "level", C)),
        ["level_reward"] = (() => H.SendLevelRewardEvent("L", s_stone, 9, true, CurrencyID.Premium, 5), "level_reward", Keys("level", "taken", "currency", "price", C, I)),
        ["store_funnel"] = (() => H.SendStoreFunnelEvent("shop", "itemClicked", s_stone, 9, "in_game"), "store_funnel", Keys("store_type", "type", "screen", C, I)),
        ["store_funnel_iap"] = (() => H.SendStoreFunnelIAPEvent("iap", "storeOpen", s_pack, "map"), "store_funnel", Keys("store_type", "type", "screen", C, P)),
        ["store_funnel_iap_txn"] = (() => H.SendStoreFunnelIAPEvent("iap", "success", s_pack, "map", "t-1"), "store_funnel",
            Keys("store_type", "type", "screen", "transaction_id", C, P)),
        ["destroy"] = (() => H.SendDestroyItemEvent("L", s_stone, 9), "destroy", Keys("level", C, I)),
        ["discover"] = (() => H.SendDiscoverEvent("L", s_stone, 9), "discover", Keys("level", C, I)),
        ["chest"] = (() => H.SendChestEvent("get", "L", s_stone, 9), "chest", Keys("type", "level", C, I)),
        ["egg_bank"] = (() => H.SendEggBankEvent("tap", "L", null, 0), "royal_egg_bank", Keys("step", "level", C, I)),
        ["dragon_book"] = (() => H.SendDragonBookEvent([new("Grass", [0, 2, 0, 5]), new("Fire", [0, 0])]), "dragon_book", Keys("Grass", C)),
        ["use_home"] = (() => H.SendUseEvent("Level_Home", s_stone, 9, true), "use", Keys("level", C, I, S)),
        ["use_away"] = (() => H.SendUseEvent("L", s_stone, 9, false), "use", Keys("level", C, I)),
        ["fb_profile"] = (() => H.SendFacebookProfileEvent("{}"), "fb_profile", Keys("fb_profile", C)),
        ["challenge"] = (() => H.SendChallengeFunnelEvent("L", "start", 1.5f, true), "challenge_funnel", Keys("level", "step", "cooldown", "optional", C)),
        ["no_purchase"] = (() => H.SendNoPurchaseModeEvent(true), "disable_purchase_state", Keys("state", C)),
        ["wake"] = (() => H.SendManualWakeEvent(3, 2.5f), "wake_dragons", Keys("type", "total_dragons", "duration", C)),
        ["sleep"] = (() => H.SendManualSleepEvent(3), "wake_dragons", Keys("type", "total_dragons", C)),
        ["hype"] = (() => H.SendHypeEvent("hype", "visible"), "viper_hype", Keys("type", "step", C)),
        ["device_info"] = (H.SendDeviceInfoEvent, "device_info", Keys("graphicsDeviceName", "graphicsDeviceType", "graphicsDeviceVendor", "graphicsDeviceVersion",
            "graphicsMemorySize", "graphicsMultiThreaded", "graphicsShaderLevel", "processorCount", "processorType", "systemMemorySize", C)),
        ["enter_activity"] = (() => H.EnterActivity("a", "5"), "进入活动关卡", Keys("ID", "积分", C)),
    };

    /// <summary>
    /// Hands out just the row names, because xUnit can serialize strings but not the delegates in
    /// the rows; each row thus shows up as its own named case and the test looks the rest up. A row
    /// added to s_builders is picked up here without further work.
    /// </summary>
    public static TheoryData<string> Builders => new(s_builders.Keys);

    /// <summary>
    /// Checks names and keys only; values are the subject of the tests below. Several rows share an
    /// event name, such as merge_home and merge_away, because the same sender adds or leaves out
    /// keys depending on its arguments.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void Every_builder_hands_its_event_with_its_keys_in_order(string builder)
    {
        (Action send, string name, string[] keys) = s_builders[builder];
        send();
        // Fails on no event as well as on two, so a sender that hands its event over twice is
        // caught here.
        CapturedAnalytics sent = Assert.Single(m_analytics.Events);
        Assert.Equal(name, sent.Name);
        // Compares the sequences position by position, so a missing, additional or swapped key
        // fails even when the set of keys is right.
        Assert.Equal(keys, sent.Keys);
    }

    [Fact]
    public void The_values_follow_the_callers_and_the_snapshot_reads_the_wallet_and_the_clock()
    {
        // The order of these seven sends fixes the indexes e[0] to e[6] used below; a send put in
        // between shifts the ones after it.
        H.SendUIEvent("HUD", "Ad");
        H.SendStartLevelEvent(true, true, "Level_Home", 1, 2, 3, 4, 5, 6, true, false);
        H.SendStartLevelEvent(false, false, "L", 1, 2, 3, 4, 5, 6, false, false);
        H.SendAssetBundleEvent("b", "cdn", true);
        H.SendDragonBookEvent([new("Grass", [0, 2, 0, 5]), new("Fire", [0, 0])]);
        H.SendTimedBundleEvent("timed_bundle", "visible", "TimedBundleChest_1", 5);
        H.SendFriendInviteEvent("t", ["a", "b"]);
        List<CapturedAnalytics> e = m_analytics.Events;
        // The button under "type", the screen under "screen", although the screen comes first.
        Assert.Equal(("Ad", "HUD"), (e[0]["type"], e[0]["screen"]));
        // The type text depends on the leading arguments: the Level_Home call with both flags true
        // is camp, the call for L with both false is midg. Of the six numbers, game_index takes
        // the third. The flag is written as .NET writes a bool, with a capital.
        Assert.Equal(("camp", "midg", "3", "True"), (e[1]["type"], e[2]["type"], e[1]["game_index"], e[1]["secret"]));
        // Lower case here, unlike the secret field above; the two spellings are separate
        // expectations and should not be unified.
        Assert.Equal("true", e[3]["success"]);
        // Each non-zero count is written as index:count, starting at index 0: [0, 2, 0, 5] gives
        // 1:2 and 3:5, joined without a blank. A family of zeros only, like Fire, gets no key at
        // all, as the dragon_book row of the table shows.
        Assert.Equal("1:2,3:5", e[4]["Grass"]);
        // The chest id passed in as TimedBundleChest_1 is lowered on the way.
        Assert.Equal("timedbundlechest_1", e[5]["chest_id"]);
        // This list is joined with a comma and a blank, unlike the dragon counts.
        Assert.Equal("a, b", e[6]["invited_user_fb_id"]);
        // The timestamp is the clock's DateTime.Ticks in plain digits, not a Unix time or a
        // formatted date.
        Assert.Equal(new DateTime(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), e[0]["时间戳"]);
        // The expectation is read from the wallet instead of written as a number, so the test
        // holds whatever balance the fixture starts with.
        Assert.Equal(Currencies.GetCurrencyAmount(CurrencyID.Premium).ToString(System.Globalization.CultureInfo.InvariantCulture), e[0]["金叶"]);
        // The key is present with an empty value, which keeps the snapshot at its eleven keys.
        Assert.Equal("", e[0]["帧率"]);
    }

    /// <summary>
    /// The five sends below become e[0] to e[4] in order: an item, no item, no item but two texts
    /// of its own, a pack, and no pack.
    /// </summary>
    [Fact]
    public void Item_and_pack_fields_lose_their_blanks_and_without_a_definition_or_pack_carry_blanks_and_minus_one()
    {
        H.SendDiscoverEvent("L", s_stone, 9);
        H.SendDiscoverEvent("L", null, 9);
        // With no definition, the last two arguments take its place: Chest_Event_Small goes to
        // item and family to item_fid, while the other fields keep their defaults.
        H.SendEconSpendEvent(CurrencyID.Premium, EnumEconSpendType.BUY_GACHA, "L", null, 9, 25, "Chest_Event_Small", "family");
        H.SendStoreFunnelIAPEvent("iap", "storeOpen", s_pack, "map");
        H.SendStoreFunnelIAPEvent("iap", "storeOpen", null, "map");
        List<CapturedAnalytics> e = m_analytics.Events;
        string[] Item(CapturedAnalytics x) => I.Select(k => x[k]).ToArray();
        Assert.Equal(["BigStone", "2", "StoneChain", "9", "Stone_2_Root", "1"], Item(e[0]));
        // The 9 passed in is not reported without a definition; item_iid falls back to -1 like the
        // other numbers.
        Assert.Equal(["", "-1", "", "-1", "", "-1"], Item(e[1]));
        Assert.Equal(["Chest_Event_Small", "-1", "family", "-1", "", "-1"], Item(e[2]));
        // Only the item name comes from the pack's own data. The level 0 and the family
        // PremiumCurrencyPack are set for a pack as such, and item_iid stays -1 because a pack has
        // no such number to pass.
        Assert.Equal(["SmallGems", "0", "PremiumCurrencyPack", "-1"], P.Select(k => e[3][k]));
        Assert.Equal(["", "-1", "", "-1"], P.Select(k => e[4][k]));
    }

    /// <summary>
    /// The texts cannot be worked out from the enum names: BUY_STONE reads stone, and
    /// CRM_GIFT_REDEEM reads redeemed_code. A type without a text, including a number cast to the
    /// enum, gives an empty string and not null or an exception.
    /// </summary>
    [Theory]
    [InlineData(EnumEconEarnType.BUY_STONE, "stone")]
    [InlineData(EnumEconEarnType.CRM_GIFT_REDEEM, "redeemed_code")]
    [InlineData(EnumEconEarnType.REWARDED, "rewarded")]
    [InlineData(EnumEconEarnType.BRING_HOME_CANCEL, "")]
    [InlineData(EnumEconEarnType.STARTER_PACK, "")]
    [InlineData((EnumEconEarnType)40, "")]
    public void Earn_types_read_from_their_table(EnumEconEarnType type, string text) => Assert.Equal(text, H.EarnTypeText(type));

    /// <summary>
    /// The texts mix languages, 加速 for SPEEDUP beside skip_goal for SKIP_GOAL, and are compared
    /// letter by letter. Renaming an enum member must therefore leave its text alone.
    /// </summary>
    [Theory]
    [InlineData(EnumEconSpendType.SPEEDUP, "加速")]
    [InlineData(EnumEconSpendType.NONE, "")]
    [InlineData(EnumEconSpendType.BUY_ITEM_ZORE, "buy_item_zore")]
    [InlineData(EnumEconSpendType.BUY_BUNDLE, "")]
    [InlineData(EnumEconSpendType.EGG_BANK, "")]
    [InlineData(EnumEconSpendType.SKIP_GOAL, "skip_goal")]
    [InlineData(EnumEconSpendType.BRING_HOME_ITEM, "")]
    [InlineData(EnumEconSpendType.UNLOCK_LEVEL_INDEX, "")]
    [InlineData((EnumEconSpendType)33, "")]
    public void Spend_types_read_from_their_table_and_from_28_up_are_empty(EnumEconSpendType type, string text) => Assert.Equal(text, H.SpendTypeText(type));

    /// <summary>
    /// The statuses are given as plain numbers so that 9 can be tried as well. It falls through to
    /// success, so a new status needs its own entry in the table if it means anything else.
    /// </summary>
    [Theory]
    [InlineData(0, "success")]
    [InlineData(1, "success")]
    [InlineData(2, "lose")]
    [InlineData(5, "restart")]
    [InlineData(9, "success")]
    public void Level_ends_read_from_their_table_and_anything_else_is_a_success(int status, string text) =>
        Assert.Equal(text, H.EndTypeText((EnumLevelEndStatus)status));

    /// <summary>
    /// A currency without a text gives an empty string, the booster just like NONE.
    /// </summary>
    [Theory]
    [InlineData(CurrencyID.Stone, "石材")]
    [InlineData(CurrencyID.Rewarded, "奖励")]
    [InlineData(CurrencyID.Booster_Bomb, "")]
    [InlineData(CurrencyID.NONE, "")]
    public void Currencies_read_from_their_table(CurrencyID currency, string text) => Assert.Equal(text, H.getCurrencyStrValue(currency));

    /// <summary>
    /// 0.995 is 99.5 cents and goes to the even 100; 1.985 is 198.5 cents and goes to the even 198,
    /// where rounding half up would give 199. The first case alone could not tell the two rules
    /// apart. Revenues are strings because an attribute cannot hold a decimal, and the same string
    /// is then compared with mc_revenue.
    /// </summary>
    [Theory]
    [InlineData("0.995", "100")]
    [InlineData("1.985", "198")]
    [InlineData("4.99", "499")]
    public void A_revenue_goes_to_the_service_with_its_seven_parameters_and_cents_rounded_half_to_even(string revenue, string cents)
    {
        H.SendRevenueEvent(s_pack, new BillingData
        {
            CONTENT_ID = "orrowin.gems",
            ORDER_ID = "o-1",
            CURRENCY = "USD",
            RECEIPT_ID = "r-1",
            REVENUE = decimal.Parse(revenue, System.Globalization.CultureInfo.InvariantCulture),
        });
        CapturedAnalytics sent = Assert.Single(m_analytics.Revenue);
        // The name reads 0 for all three prices; the money is found in the parameters alone.
        Assert.Equal("0", sent.Name);
        Assert.Equal(["mc_in_game_id", "mc_content_id", "mc_order_id", "mc_currency", "mc_receipt_id", "mc_revenue", "mc_revenue_cent"], sent.Keys);
        // Lines up with the keys checked just before, so the order matters here too. The revenue
        // keeps its digits as given, 0.995 staying 0.995, and only the cents are rounded.
        Assert.Equal(["gems_small", "orrowin.gems", "o-1", "USD", "r-1", revenue, cents], sent.Data.Values);
        // A purchase reaches the revenue list only and does not also appear as a named event.
        Assert.Empty(m_analytics.Events);
    }

    /// <summary>
    /// The limit is int.MaxValue, as the service takes whole cents in 32 bits: 21474836.48 is
    /// 2147483648 cents, one too many, and 21474836.47 is 2147483647, which still goes.
    /// </summary>
    [Fact]
    public void A_revenue_beyond_32_bit_cents_or_without_pack_or_record_is_not_reported_and_the_first_says_so()
    {
        H.SendRevenueEvent(s_pack, new BillingData { ORDER_ID = "o-big", REVENUE = 21474836.48m });
        H.SendRevenueEvent(null, new BillingData { ORDER_ID = "o-2", REVENUE = 1m });
        H.SendRevenueEvent(s_pack, null);
        Assert.Empty(m_analytics.Revenue);
        // The log entry must name the order, so that a purchase left out of the report can be
        // traced. The sends without a pack or a record are held only to reporting nothing.
        Assert.Contains(m_engineLog, l => l.Text.Contains("o-big", StringComparison.Ordinal) && l.Text.Contains("cents", StringComparison.Ordinal));
        // Comes after the check for an empty list, so the single revenue found next can only be
        // this one. It also shows that a record with just an order and a revenue is enough.
        H.SendRevenueEvent(s_pack, new BillingData { ORDER_ID = "o-max", REVENUE = 21474836.47m });
        Assert.Equal("2147483647", Assert.Single(m_analytics.Revenue)["mc_revenue_cent"]);
    }

    /// <summary>
    /// Only missing text is held back: the fb_profile row of the table sends an empty JSON object
    /// and does expect an event. Null must not throw either.
    /// </summary>
    [Fact]
    public void Empty_profile_data_sends_nothing()
    {
        H.SendFacebookProfileEvent("");
        H.SendFacebookProfileEvent(null);
        Assert.Empty(m_analytics.Events);
    }

    /// <summary>
    /// Missions have lists of their own in the capture and arrive with their arguments unchanged,
    /// the reason text included; the last check makes sure that they do not also go out as named
    /// events.
    /// </summary>
    [Fact]
    public void Missions_pass_straight_to_the_service()
    {
        H.SendMissonEvent("Level_Start_1", true);
        H.SendMissonFailed("Level_Start_1", "失败");
        Assert.Equal([("Level_Start_1", true)], m_analytics.Missions);
        Assert.Equal([("Level_Start_1", "失败")], m_analytics.MissionFails);
        Assert.Empty(m_analytics.Events);
    }

    /// <summary>An adapter that drops named events, as the game's two do; it counts what reaches it.</summary>
    private sealed class DroppingAdapter : IAnalyticsAdapter
    {
        /// <summary>
        /// Counts calls and not contents, so a single event reaching the adapter shows, whatever it
        /// holds.
        /// </summary>
        public int Events;
        public int Revenues;

        public void TrackEvent(string eventName, Dictionary<string, string>? eventData) => Events++;
        public void TrackRevenue(int amount, Dictionary<string, string> parameters) => Revenues++;
        public void SetService(IAnalyticsService? service) { }
        public IAnalyticsService? GetService() => null;
        public object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;
        public void AddConfigFromContext(string key, Func<string> valueProducer) { }
        public void RemoveConfigFromContext(string key) { }
        public void Start() { }
        public void Awake() { }
        public void Destroy() { }
        /// <summary>
        /// Answers true so that a count of zero events cannot be put down to an adapter that was
        /// not ready yet.
        /// </summary>
        public bool IsReady() => true;
        public string GetImplementationId() => "Dropping";
        public void DestroyAnalyticsData() { }
        public void MissionEvent(string missionId, bool begin) { }
        public void MissionFail(string missionId, string reason) { }
    }

    [Fact]
    public void While_no_adapter_takes_named_events_nothing_is_handed_over_and_the_revenue_still_goes()
    {
        var dropping = new DroppingAdapter();
        // Takes the place of the service set up for the other tests and has to come before
        // TakesEvents is read and before the first send.
        ServiceLocator.Instance.ReplaceService(typeof(IAnalyticsService), CaptureAnalyticsAdapter.Booted(dropping));
        // Secures the precondition: were this true, the count of zero below would not be about the
        // case under test.
        Assert.False(H.TakesEvents);
        // Runs the whole table, so it also shows that no sender throws while events are not taken.
        foreach ((Action send, _, _) in s_builders.Values)
        {
            send();
        }
        H.SendRevenueEvent(s_pack, new BillingData { ORDER_ID = "o-1", REVENUE = 4.99m });
        // Zero calls to TrackEvent means that the events are held back before the adapter, not
        // dropped inside it. The revenue takes a path that does not depend on TakesEvents, hence
        // the one.
        Assert.Equal((0, 1), (dropping.Events, dropping.Revenues));
    }
}
