using System.Globalization;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.services.analytics;

/// <summary>
/// The game's analytics events: every builder puts its own keys into a new text map, usually adds the player's
/// snapshot (common fields) and the fields of the object or pack it is about, and hands it to the analytics
/// service. When the service's adapters take no named events, nothing is built at all.
/// </summary>
public static partial class QoAnalyticsHelper
{
    public const string k_commonDragonPower = "家园龙力";
    public const string k_commonCampStars = "家园星星总数";
    public const string k_commonLevelStars = "关卡获得的星星数量";
    public const string k_commonTimestamp = "时间戳";
    public const string k_commonFps = "帧率";
    public const string k_commonEnergy = "精力";
    public const string k_commonPremium = "金叶";
    public const string k_commonEmblems = "宝石";
    public const string k_commonStone = "食材";
    public const string k_commonEmblemsCap = "宝石上限";
    public const string k_commonStoneCap = "食材上限";

    /// <summary>The camp figures of the common fields, read once per frame (they only move with play, not per event).</summary>
    private sealed class CampStats
    {
        public int Frame = -1;
        public int DragonPower;
        public int CampStars;
        public int LevelStars;
    }

    private static CampStats Stats => GameContext.Current.Get<CampStats>();

    /// <summary>
    /// The service that takes named events, or none: none registered yet, or a fan-out whose adapters all drop
    /// named events (then the event is not even built).
    /// </summary>
    private static IAnalyticsService? EventSink()
    {
        IAnalyticsService? service = Service();
        return service is AnalyticsService { TakesEvents: false } ? null : service;
    }

    private static IAnalyticsService? Service()
    {
        ServiceLocator locator = ServiceLocator.Instance;
        return locator.HasService<IAnalyticsService>() ? locator.GetService<IAnalyticsService>() : null;
    }

    /// <summary>Whether a named event would reach an adapter that takes it; callers with costly arguments may ask first.</summary>
    public static bool TakesEvents => EventSink() != null;

    private static void Send(IAnalyticsService sink, string name, Dictionary<string, string> map) => sink.TrackEvent(name, map);

    // ---- value formats ----

    internal static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string Num(double value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string Flag(bool value) => value ? "True" : "False";

    // ---- shared fields ----

    /// <summary>The player's snapshot: camp and level progress, time, frame rate and wallet (eleven keys, in order).</summary>
    public static Dictionary<string, string> addCommonFields(Dictionary<string, string>? map)
    {
        map ??= new Dictionary<string, string>();
        CampStats stats = CampStatsNow();
        long ticks = QoDate.UtcNow.Ticks;
        string fps = QoUtils.GetFramesPerSecond() is { Length: > 0 } f ? f : "";
        int energy = Currencies.GetCurrencyAmount(CurrencyID.Energy);
        int premium = Currencies.GetCurrencyAmount(CurrencyID.Premium);
        int emblems = Currencies.GetCurrencyAmount(CurrencyID.Emblems);
        int stone = Currencies.GetCurrencyAmount(CurrencyID.Stone);
        map.Add(k_commonDragonPower, Num(stats.DragonPower));
        map.Add(k_commonCampStars, Num(stats.CampStars));
        map.Add(k_commonLevelStars, Num(stats.LevelStars));
        map.Add(k_commonTimestamp, Num(ticks));
        map.Add(k_commonFps, fps);
        map.Add(k_commonEnergy, Num(energy));
        map.Add(k_commonPremium, Num(premium));
        map.Add(k_commonEmblems, Num(emblems));
        map.Add(k_commonStone, Num(stone));
        map.Add(k_commonEmblemsCap, Num(Currencies.GetCap(CurrencyID.Emblems)));
        map.Add(k_commonStoneCap, Num(Currencies.GetCap(CurrencyID.Stone)));
        return map;
    }

    /// <summary>The camp's dragon power and stars and the stars of the levels: computed on the first event of a frame.</summary>
    private static CampStats CampStatsNow()
    {
        CampStats stats = Stats;
        int frame = Orrowin.Engine.GameHost.HasCurrent ? Orrowin.Engine.GameHost.Current.Time.FrameCount : -1;
        if (frame >= 0 && stats.Frame == frame)
        {
            return stats;
        }
        stats.Frame = frame;
        bool hasCamp = LevelDataManager.LevelData.TryGetValue(Globals.k_homeLevelID, out LevelData? camp);
        stats.DragonPower = hasCamp ? DrawnObject.GetCampDragonPower() : 0;
        stats.CampStars = camp?.HomeStats?.m_starsEarned ?? 0;
        stats.LevelStars = LevelDataManager.TotalStarsEarned;
        return stats;
    }

    /// <summary>The six fields of a board object: from its definition, else from its name and family, else blanks.</summary>
    public static Dictionary<string, string> addItemFields(Dictionary<string, string>? map, MatchObjectDefinition? definition, long instanceId,
        string? name = null, string? familyId = null)
    {
        map ??= new Dictionary<string, string>();
        if (definition != null)
        {
            map.Add(EVENT_DATA_KEY__ITEM, NoBlanks(definition.EnglishName));
            map.Add(EVENT_DATA_KEY__ITEM_LEVEL, Num(definition.ItemLevel));
            map.Add(EVENT_DATA_KEY__ITEM_FAMILY_ID, NoBlanks(definition.EnglishChainName));
            map.Add(EVENT_DATA_KEY__ITEM_INSTANCE_ID, Num(instanceId));
            map.Add(EVENT_DATA_KEY__ITEM_ID, definition.PrefabName ?? "");
            map.Add(EVENT_DATA_KEY__CHAIN_ORDER, Num(definition.ChainPosition));
            return map;
        }
        bool named = !string.IsNullOrEmpty(name);
        map.Add(EVENT_DATA_KEY__ITEM, named ? name! : "");
        map.Add(EVENT_DATA_KEY__ITEM_LEVEL, "-1");
        map.Add(EVENT_DATA_KEY__ITEM_FAMILY_ID, named ? familyId ?? "" : "");
        map.Add(EVENT_DATA_KEY__ITEM_INSTANCE_ID, "-1");
        map.Add(EVENT_DATA_KEY__ITEM_ID, "");
        map.Add(EVENT_DATA_KEY__CHAIN_ORDER, "-1");
        return map;
    }

    /// <summary>The four fields of a store pack (item, level 0, family "PremiumCurrencyPack", instance -1); blanks without one.</summary>
    public static Dictionary<string, string> addPackFields(Dictionary<string, string>? map, PremiumCurrencyPackDefinition? pack)
    {
        map ??= new Dictionary<string, string>();
        map.Add(EVENT_DATA_KEY__ITEM, pack != null ? NoBlanks(pack.DebugAnalyticsStoreItemName) : "");
        map.Add(EVENT_DATA_KEY__ITEM_LEVEL, pack != null ? "0" : "-1");
        map.Add(EVENT_DATA_KEY__ITEM_FAMILY_ID, pack != null ? "PremiumCurrencyPack" : "");
        map.Add(EVENT_DATA_KEY__ITEM_INSTANCE_ID, "-1");
        return map;
    }

    /// <summary>The summed first and remaining work capacity of the dragons on the board.</summary>
    public static void addStaminaFields(Dictionary<string, string> map)
    {
        int total = 0;
        int left = 0;
        List<Monster> monsters = Monster.Monsters;
        for (int i = 0; i < monsters.Count; i++)
        {
            total += monsters[i].m_workCapacityInitial;
            left += monsters[i].m_workCapacityLeft;
        }
        map.Add(EVENT_DATA_KEY__STAMINA_TOTAL, Num(total));
        map.Add(EVENT_DATA_KEY__STAMINA_LEFT, Num(left));
    }

    /// <summary>The object definition of a template name, for the item fields; none for an empty or unknown name.</summary>
    public static MatchObjectDefinition? Definition(string? prefabName) =>
        !string.IsNullOrEmpty(prefabName) && MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? definition) ? definition : null;

    private static string NoBlanks(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Contains(' ', StringComparison.Ordinal) ? text.Replace(" ", "", StringComparison.Ordinal) : text;

    // ---- value tables ----

    /// <summary>The analytics name of a currency; empty for boosters, none and unknown ids.</summary>
    public static string getCurrencyStrValue(CurrencyID currency) => currency switch
    {
        CurrencyID.Emblems => "宝石",
        CurrencyID.Stone => "石材",
        CurrencyID.Premium => "金叶",
        CurrencyID.Energy => "精力",
        CurrencyID.Life => "心",
        CurrencyID.Rewarded => "奖励",
        _ => "",
    };

    /// <summary>The text of an earn type (BUY_STONE is "stone"); empty for the types without one.</summary>
    public static string EarnTypeText(EnumEconEarnType type) => type switch
    {
        EnumEconEarnType.COLLECT => "collect",
        EnumEconEarnType.SELL => "sell",
        EnumEconEarnType.IAP => "iap",
        EnumEconEarnType.DAILY => "daily",
        EnumEconEarnType.TIME_PASS => "time_pass",
        EnumEconEarnType.BUY_ENERGY => "buy_energy",
        EnumEconEarnType.BUY_STONE => "stone",
        EnumEconEarnType.BUY_COIN => "buy_coin",
        EnumEconEarnType.CRM_CODE_REDEEM => "redeemed_code",
        EnumEconEarnType.REWARDED => "rewarded",
        EnumEconEarnType.CRM_OFFER => "crm_offer",
        _ => "",
    };

    /// <summary>The text of a spend type; empty for the types without one.</summary>
    public static string SpendTypeText(EnumEconSpendType type) => type switch
    {
        EnumEconSpendType.SPEEDUP => "加速",
        EnumEconSpendType.UNLOCK => "解锁",
        EnumEconSpendType.LEVEL_REWARD => "关卡奖励购买",
        EnumEconSpendType.WAKE_UP => "唤醒",
        EnumEconSpendType.BUY_ENERGY => "购买精力",
        EnumEconSpendType.BUY_STONE => "购买石材",
        EnumEconSpendType.BUY_COIN => "购买宝石",
        EnumEconSpendType.BUY_ITEM => "购买道具",
        EnumEconSpendType.PLAY_LEVEL => "购买关卡",
        EnumEconSpendType.BUY_GACHA => "购买活动Gacha",
        EnumEconSpendType.BUY_TIME => "购买时间",
        EnumEconSpendType.DOUBLE_REWARD => "双倍奖励",
        EnumEconSpendType.DUPLICATE => "duplicate",
        EnumEconSpendType.SPIN => "三倍转盘",
        EnumEconSpendType.RESPIN => "刷新三倍转盘",
        EnumEconSpendType.EVENT_FINAL_ITEM => "final_item",
        EnumEconSpendType.BUY_HEART => "buy_heart",
        EnumEconSpendType.PLAY_SCORE_ATTACK => "score_attack",
        EnumEconSpendType.BOOSTER_PURCHASE => "booster",
        EnumEconSpendType.SPINNER_STANDARD => "standard_spinner",
        EnumEconSpendType.SPINNER_PREMIUM => "premium_spinner",
        EnumEconSpendType.BUY_ITEM_ZORE => "buy_item_zore",
        EnumEconSpendType.UPGRADE_ZEN_TEMPLE => "upgrade_zen_temple",
        EnumEconSpendType.SKIP_GOAL => "skip_goal",
        _ => "",
    };

    /// <summary>The text of a level end; SUCCESS and anything unknown are "success".</summary>
    public static string EndTypeText(EnumLevelEndStatus status) => status switch
    {
        EnumLevelEndStatus.LOSE => "lose",
        EnumLevelEndStatus.LEAVE => "leave",
        EnumLevelEndStatus.CAMP => "camp",
        EnumLevelEndStatus.RESTART => "restart",
        _ => "success",
    };

    /// <summary>The screen the player is on, from the game's current scene; empty for the scenes without one.</summary>
    public static string GetCurrentScreenId()
    {
        if (Game.Instance is not { } game)
        {
            return "";
        }
        return game.m_currentScene switch
        {
            SceneID.APP_LOADER => EVENT_DATA_VALUE__SCREEN_APP_LOADER,
            SceneID.GAME_LOADER => EVENT_DATA_VALUE__SCREEN_GAME_LOADER,
            SceneID.SCENE_SWITCH => EVENT_DATA_VALUE__SCREEN_SCENE_SWITCH,
            SceneID.Scene_Level => Game.InAHomeArea ? EVENT_DATA_VALUE__SCREEN_IN_CAMP : EVENT_DATA_VALUE__SCREEN_IN_GAME,
            SceneID.Scene_WorldMap => EVENT_DATA_VALUE__SCREEN_WORLD_MAP,
            _ => "",
        };
    }
}
