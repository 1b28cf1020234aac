/*
 * Gives the rest of the game one place for the exact texts and numbers it uses as setting keys,
 * store and funnel values, bundle ids and default amounts. Nearly all of it is const, so the
 * compiler copies each value into the code that uses it, and an assembly that refers to one must
 * be rebuilt after a change. The spin-cost table is the exception: it is read at run time through
 * EventDoubleSpinCost, which clamps the spin count to a valid index. Nothing here looks up a
 * setting or applies a default; callers bring key and default together. The settings context key
 * has the same text as EditionSettings.k_settingsContextObject, and the two must change together.
 */
using System.Collections.Immutable;
namespace Orrowin.foundation.config;

/// <summary>The game's named constants: persistency and settings keys, store types, funnel values, bundle ids.</summary>
public static class OWConsts
{
    // Numbers
    public const int EVENT_POPUP_DRAGON_POWER = 7;
    /// <summary>
    /// As a float this is slightly more than 0.15 (about 0.150000006). Rounding a product up can
    /// therefore cost one extra: 100 times this value in double arithmetic is about 15.0000006,
    /// which rounds up to 16 rather than 15.
    /// </summary>
    public const float GEM_COST_PER_EVENT_CURRENCY_EVENT_OVER_OFFER = 0.15f;
    public const int NUMBER_OF_REWARDS_TO_UNLOCK_EVENT_OVER_OFFER = 3;
    /// <summary>
    /// The default that goes with AUTO_SAVE_INTERVAL_FIELD. The number carries no unit, so check
    /// how the reader counts time before changing it.
    /// </summary>
    public const int AUTO_SAVE_INTERVAL_DEFAULT = 60;
    public const int FRIENDS_REPORT_MIN_CHARACTER = 1;
    /// <summary>
    /// An int, unlike the string keys further down, so it cannot be passed where a setting name is
    /// expected. Being negative, it is not a valid array or list index either.
    /// </summary>
    public const int SYNC_DATA_VERSION_KEY = -1;
    /// <summary>
    /// The home and event durations have separate defaults and separate keys (the two
    /// progressionDupeDuration fields), so changing one leaves the other alone. The home default is
    /// six times the event one, 3600 against 600.
    /// </summary>
    public const int PROGRESSION_DUPE_DURATION_HOME_DEFAULT = 3600;
    public const int PROGRESSION_DUPE_DURATION_EVENT_DEFAULT = 600;
    /// <summary>
    /// Only the two bounds are given here. Whether 5 itself can be reached depends on how the
    /// reader compares or draws, so check that before moving either end.
    /// </summary>
    public const int RIGGED_VICTORY_MIN = 0;
    public const int RIGGED_VICTORY_MAX = 5;
    public const int RIGGED_VICTORY_SLOT = 4;
    public const int FRIENDS_NOTIFICATIONS_POLLING_INTERVAL_DEFAULT = 30;
    /// <summary>
    /// A const bool is fixed when the code is compiled. It can only serve as the starting value for
    /// the setting under FRIENDS_ENABLED_FIELD; no setting can change the constant itself.
    /// </summary>
    public const bool FRIENDS_ENABLED_DEFAULT = true;
    /// <summary>
    /// Separate from the key CRM_SERVER_ATTRIBUTES_ENABLED: a value stored under that key does not
    /// alter this constant, and a branch that tests only the constant is settled at compile time.
    /// </summary>
    public const bool crmUseServerAttributes = false;
    /// <summary>
    /// Indexed by spin count. From count 1 the cost doubles, 20, 40, 80, 160, up to 320 at count 5;
    /// count 7 is clamped to index 5 and also costs 320, while a negative count uses index 0. The
    /// table must keep at least one entry, because with none the upper bound would be -1 and
    /// Math.Clamp throws when the minimum exceeds the maximum. An immutable array keeps callers
    /// from overwriting an entry, which readonly alone would not do for a plain array.
    /// </summary>
    public static readonly ImmutableArray<int> EVENT_DOUBLE_SPIN_COSTS = [170, 20, 40, 80, 160, 320];

    /// <summary>The double-items spin cost for a spin count; a count past the end takes the last.</summary>
    public static int EventDoubleSpinCost(int spinCount) => EVENT_DOUBLE_SPIN_COSTS[Math.Clamp(spinCount, 0, EVENT_DOUBLE_SPIN_COSTS.Length - 1)];

    // Server and persistency setting keys
    public const string AUTO_SAVE_INTERVAL_FIELD = "autoSaveInterval";
    /// <summary>
    /// The texts in this group mix camel case and underscores. They are identifiers matched against
    /// outside data, so making the style uniform would turn them into different keys.
    /// </summary>
    public const string AUTO_SAVE_OPTIMISATION = "autoSaveOptimisation";
    public const string UPLOAD_ADS_LOG = "uploadAdsLog";
    public const string ENABLE_SERVER_CMD = "enableServerCmd";
    /// <summary>
    /// This and the toggle below are two different keys despite their similar names; a value set
    /// under one is not seen under the other.
    /// </summary>
    public const string BABY_DRAGON_PACK_TWO_FIELD = "enableBabyDragonPackTwo";
    public const string BABY_DRAGON_PACK_TWO_TOGGLE = "baby_dragon_pack_two_enabled";
    public const string ASSET_BUNDLE_ENABLED = "asset_bundle_enabled";
    public const string MINUTE_TRACKING_ENABLED = "minute_tracking_enabled";
    public const string PROGRESS_LOSS_DETECTION_ENABLED = "ploss_detection_enabled";
    public const string USE_OPX_FOR_EVENTS = "use_opx_for_events";
    public const string RV_CHALICE_REWARD = "rv_chalice_reward";
    public const string RV_CHALICE_COOLDOWN = "rv_chalice_cooldown";
    /// <summary>
    /// The constant says threshold but the text says limit, and the dragon sleep counterpart drops
    /// "daily" from its text as well. Search by the text, not the constant name, when tracing a
    /// value that comes from outside.
    /// </summary>
    public const string RV_CHALICE_DAILY_THRESHOLD = "rv_chalice_daily_limit";
    public const string RV_DRAGON_SLEEP_COOLDOWN = "rv_dragon_sleep_cooldown";
    public const string RV_DRAGON_SLEEP_DAILY_THRESHOLD = "rv_dragon_sleep_limit";
    public const string FRIENDS_INVITE_URL = "friends_invite_url";
    public const string PROGRESSION_DUPE_DURATION_HOME_FIELD = "progressionDupeDurationHome";
    public const string PROGRESSION_DUPE_DURATION_EVENT_FIELD = "progressionDupeDurationEvent";
    public const string LOOT_BOX_INFO_ENABLED_FIELD = "lootBoxInfoEnabled";
    /// <summary>
    /// The suffix is part of the key, so a value stored under the same text without "_v2" is not
    /// found through this constant.
    /// </summary>
    public const string FRIENDS_NOTIFICATIONS_POLLING_INTERVAL_FIELD = "friendsNotificationsPollingInterval_v2";
    public const string FRIENDS_ENABLED_FIELD = "friendsEnabledField";
    public const string UPLOAD_CAMP_TO_NAKAMA = "upload_camp_to_nakama_enabled";
    public const string REPORTING_ENABLED = "reporting_enabled";
    public const string UPDATE_OPTIMISATION_ENABLED = "update_optimisation_enabled";
    public const string CRM_SERVER_ATTRIBUTES_ENABLED = "crm_server_attributes_enabled";
    /// <summary>
    /// A prefix rather than a whole key. It already ends in a slash, so an id is appended directly:
    /// adding "abc" gives "bundlestatus/abc".
    /// </summary>
    public const string PERSISTENCY_KEY__BUNDLE_STATUS_KEY_PREFIX = "bundlestatus/";
    /// <summary>
    /// Changing a persistency key leaves data already saved under the old text unreachable unless
    /// it is moved over.
    /// </summary>
    public const string PERSISTENCY_KEY__TIMER_MANAGER_DATA = "ow__timermanager";
    public const string TAG_FIELD_DEFAULT = "default";
    public const string IAP_AB_TEST_DATA_KEY = "iap_tags";

    // Store links
    public const string APPLICATION_PACKAGE_ID = "com.orrowin.game";
    /// <summary>
    /// Joined at compile time, which works only while APPLICATION_PACKAGE_ID is itself a const. The
    /// market scheme needs an app on the device that handles it, unlike an ordinary web address.
    /// </summary>
    public const string GOOGLE_PLAY_LINK = "market://details?id=" + APPLICATION_PACKAGE_ID;
    /// <summary>
    /// Written out in full, so a new package id changes the Google Play link but not this one.
    /// </summary>
    public const string APPLE_STORE_LINK = "https://apps.apple.com/app/orrowin";

    // Store types
    public const string STORE_TYPE__EGG = "egg_shop";
    public const string STORE_TYPE__IAP = "iap";
    public const string STORE_TYPE__BUILD = "build_shop";
    public const string STORE_TYPE__SHOP = "shop";
    /// <summary>
    /// This text is the beginning of the numbered premium land types and also occurs inside the CRM
    /// bundle's type. Compare store types for equality; a prefix or substring test would mix them
    /// up.
    /// </summary>
    public const string STORE_TYPE__PREMIUM_LAND = "premium_land";
    public const string STORE_TYPE__PREMIUM_LAND_2 = "premium_land_2";
    public const string STORE_TYPE__PREMIUM_LAND_2a = "premium_land_2a";
    public const string STORE_TYPE__PREMIUM_LAND_2b = "premium_land_2b";
    public const string STORE_TYPE__PREMIUM_LAND_2c = "premium_land_2c";
    public const string STORE_TYPE__PREMIUM_LAND_3 = "premium_land_3";
    public const string STORE_TYPE__CRM_PREMIUM_LAND_BUNDLE = "crm_premium_land_bundle";
    /// <summary>
    /// The same text as BUNDLE__STARTER_PACK__PREMIUM_PACK_ID, but one is a store type and the
    /// other a pack id. They are independent constants, so changing one does not change the other.
    /// </summary>
    public const string STORE_TYPE__STARTER_PACK = "starter_pack";
    public const string STORE_TYPE__GACHA = "gacha";
    public const string STORE_TYPE__EVENT_TIMED_OFFER = "event_offer";
    public const string STORE_TYPE__TIMEDBUNDLECHEST = "timedbundlechest";

    // Store funnel analytics values
    public const string STORE_FUNNEL_EVENT_TYPE__STORE_OPEN = "storeOpen";
    public const string STORE_FUNNEL_EVENT_TYPE__ITEM_CLICKED = "itemClicked";
    public const string STORE_FUNNEL_EVENT_TYPE__CANCEL = "cancel";
    public const string STORE_FUNNEL_EVENT_TYPE__FAIL = "fail";
    public const string STORE_FUNNEL_EVENT_TYPE__SUCCESS = "success";
    public const string STORE_FUNNEL_EVENT_TYPE__RESTORE = "restore";
    public const string STORE_FUNNEL_EVENT_TYPE__ACHIEVE = "achieve";
    public const string STORE_FUNNEL_EVENT_TYPE__STARTER_PACK_CLICKED = "starterPackClicked";

    // Cloud-save funnel analytics values
    public const string CLOUD_FUNNEL_EVENT_TYPE__OPEN_SETTINGS = "open";
    public const string CLOUD_FUNNEL_EVENT_TYPE__FB_CONNECT = "connect";
    public const string CLOUD_FUNNEL_EVENT_TYPE__FB_SUCCESS = "fb_success";
    public const string CLOUD_FUNNEL_EVENT_TYPE__FB_FAIL = "fb_fail";
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_SUCCESS = "cloud_success";
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_FAIL = "cloud_fail";
    public const string CLOUD_FUNNEL_EVENT_TYPE__GIFT_REWARDED = "claim_gift";
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_LOGOUT = "cloud_logout";
    public const string CLOUD_FUNNEL_EVENT_TYPE__CLOUD_DEACTIVATE = "deactivate";
    public const string CLOUD_FUNNEL_EVENT_TYPE__REMOTE_SAVE_FOUND = "save_found";
    /// <summary>
    /// Retrieving has two rounds of confirm and cancel, the second marked with a 2. The outcomes
    /// are "retrieve_success" and "retrieve_fail", so a filter on the prefix "retrieve_save"
    /// catches the choices but misses the results.
    /// </summary>
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE = "retrieve_save";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE_CONFIRM = "retrieve_save_confirm";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE_CONFIRM2 = "retrieve_save_confirm2";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE_CANCEL = "retrieve_save_cancel";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SAVE_CANCEL2 = "retrieve_save_cancel2";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_SUCCESS = "retrieve_success";
    public const string CLOUD_FUNNEL_EVENT_TYPE__RETRIEVE_REMOTE_FAIL = "retrieve_fail";
    public const string CLOUD_FUNNEL_EVENT_TYPE__KEEP_LOCAL_SAVE = "keep_current";
    /// <summary>
    /// Uploading has a single confirm and cancel, without the second round that retrieving has.
    /// </summary>
    public const string CLOUD_FUNNEL_EVENT_TYPE__UPLOAD_LOCAL_TO_REMOTE = "upload_save";
    public const string CLOUD_FUNNEL_EVENT_TYPE__UPLOAD_LOCAL_TO_REMOTE_CONFIRM = "upload_save_confirm";
    public const string CLOUD_FUNNEL_EVENT_TYPE__UPLOAD_LOCAL_TO_REMOTE_CANCEL = "upload_save_cancel";
    public const string CLOUD_FUNNEL_EVENT_TYPE__DONT_UPLOAD_LOCAL_TO_REMOTE = "dont_upload";
    public const string CLOUD_FUNNEL_SCREEN__MAP = "map";
    public const string CLOUD_FUNNEL_SCREEN__SETTINGS = "cloud_settings";
    public const string CLOUD_FUNNEL_SCREEN__SAVE_FOUND = "cloud_save_found";
    public const string CLOUD_FUNNEL_SCREEN__UPLOAD_CHOICE = "cloud_upload_choice";

    // Settings context and its keys
    public const string SETTINGS__CONTEXT_KEY = "owsettingsctx";
    /// <summary>
    /// The "sttg/" prefix is part of each key in this group. These texts differ from the test-group
    /// keys below, and neither can be computed from the other: the starter pack switch is
    /// "sttg/starterpackenabled" here and "sp_enabled" there.
    /// </summary>
    public const string SETTINGS__KEY__IAP_VERIFICATION_POLICY = "sttg/iapvpolicy";
    public const string SETTINGS__KEY__IAP_ACTIVE_ITEMS_FILTER_ENABLED = "sttg/iapitemfilterenabled";
    public const string SETTINGS__KEY__IAP_ACTIVE_ITEMS_LIST = "sttg/iapactiveilist";
    public const string SETTINGS__KEY__STARTER_PACK_ENABLED = "sttg/starterpackenabled";
    public const string SETTINGS__KEY__PREMIUM_LAND_ENABLED = "sttg/premiumlandenabled";
    public const string SETTINGS__KEY__LOCAL_NOTIF_ENABLED = "sttg/localnotifenabled";
    public const string SETTINGS__KEY__REWARDED_VIDEO_ENABLED = "sttg/rewardedenabled";
    public const string SETTINGS__KEY__CHALICE_DATA = "sttg/chalicedata";
    public const string SETTINGS__KEY__ALARM_BONUSES_ENABLED = "sttg/alarmbonusenabled";
    public const string SETTINGS__KEY__RETENTION_CHESTS_ENABLED = "sttg/retentionchestsenabled";
    public const string SETTINGS__KEY__QUEST_ENABLED = "sttg/questenabled";
    public const string SETTINGS__KEY__TIMED_BUNDLES_ENABLED = "sttg/timedchestbundlesenabled";
    public const string SETTINGS__KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE = "sttg/premiumtimedbundlecheststate";
    public const string SETTINGS__KEY__CHALLENGE_LEVELS_ENABLED = "sttg/challengelevelsenabled";
    public const string SETTINGS__KEY__PREMIUM_LAND_2_STATE = "sttg/premiumland2state";
    public const string SETTINGS__KEY__PREMIUM_SHOP_2_STATE = "sttg/premiumshop2state";
    public const string SETTINGS__KEY__CHALLENGE_LEVEL_2_VARIANT = "sttg/challengeversion2";
    public const string SETTINGS__KEY__LOCKED_CHEST_MERGE_VARIANT = "sttg/lockedchestmerge";
    public const string SETTINGS__KEY__PURPLE_STAR_DROP_RATE = "sttg/purplestardroprate";
    public const string SETTINGS__KEY__DOWNLOAD_ASSET_BUNDLES = "sttg/downloadassetbundles";
    public const string SETTINGS__KEY__LURIO_ENABLED = "sttg/lurioenabled";
    public const string SETTINGS__KEY__MANUAL_WAKE_SLEEP_ENABLED = "sttg/manualwakesleepenabled";
    public const string SETTINGS__KEY__REMOTE_TIMED_BUNDLES_ENABLED = "sttg/remotetimedbundlesenabled";
    public const string SETTINGS__KEY__HOME_CAP_VALUE_FIX_EXECUTED = "sttg/homecapvaluefixexecuted";
    public const string SETTINGS__KEY__INITIAL_GEM_AMOUNT = "sttg/initialgemamount";
    /// <summary>
    /// From here to the end of the group the constant names have three underscores after KEY, while
    /// the texts keep the same "sttg/" form.
    /// </summary>
    public const string SETTINGS__KEY___LOCKED_CHEST_APPEARANCE = "sttg/lockedchestappearance";
    public const string SETTINGS__KEY___LOCKED_CHEST_FREQUENCY = "sttg/lockedchestfrequency";
    public const string SETTINGS__KEY___LOCKED_CHEST_TIER = "sttg/lockedchesttier";
    public const string SETTINGS__KEY___ZORE_REFRESH_TIME = "sttg/kalarefreshtime";
    public const string SETTINGS__KEY___EGG_BANK_DATA = "sttg/eggbankenabled";

    // Test-group keys: the context keys the flags read
    public const string AB_TEST_KEY__STARTER_PACK_ENABLED = "sp_enabled";
    public const string AB_TEST_KEY__PREMIUM_LAND_ENABLED = "pl_enabled";
    public const string AB_TEST_KEY__LOCAL_NOTIF_ENABLED = "ln_enabled";
    public const string AB_TEST_KEY__REWARDED_VIDEO_ENABLED = "rv_enabled";
    public const string AB_TEST_KEY__CHALICE_DATA = "chalice_data";
    public const string AB_TEST_KEY__ALARM_BONUSES_ENABLED = "abonus_enabled";
    public const string AB_TEST_KEY__RETENTION_CHESTS_ENABLED = "retention_chests_enabled";
    public const string AB_TEST_KEY__QUEST_ENABLED = "dq_enabled";
    public const string AB_TEST_KEY__TIMED_BUNDLES_ENABLED = "timed_bundle_chests_enabled";
    public const string AB_TEST_KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE = "premium_timed_bundle_chests_state";
    public const string AB_TEST_KEY__CHALLENGE_LEVELS_ENABLED = "challenge_levels_enabled";
    public const string AB_TEST_KEY__CHALLENGE_LEVELS_OPTIONAL = "challenge_levels_optional";
    public const string AB_TEST_KEY__PREMIUM_LAND_2_STATE = "premium_land_2_state";
    public const string AB_TEST_KEY__PREMIUM_SHOP_2_STATE = "premium_shop_2_state";
    public const string AB_TEST_KEY__CHALLENGE_VERSION_2 = "challenge_version_2";
    public const string AB_TEST_KEY__LOCKED_CHEST_MERGE_VARIANT = "local_chest_merge_variant";
    public const string AB_TEST_KEY__PURPLE_STAR_DROP_RATE = "purple_star_drop_rate";
    public const string AB_TEST_KEY__LURIO_ENABLED = "lurio_enabled";
    public const string AB_TEST_KEY__DRAGON_SLEEP_MANUAL_CONTROL_ENABLED = "dragon_sleep_manual_control_enabled";
    public const string AB_TEST_KEY__REMOTE_TIMED_BUNDLES_ENABLED = "remote_bundles_enabled";
    public const string AB_TEST_KEY__DOWNLOAD_ASSET_BUNDLES = "download_asset_bundles";
    public const string AB_TEST_KEY__LOCKED_CHEST_APPEARANCE = "locked_chest_appearance";
    public const string AB_TEST_KEY__LOCKED_CHEST_FREQUENCY = "locked_chest_frequency";
    public const string AB_TEST_KEY__LOCKED_CHEST_TIER = "locked_chest_tier";
    public const string AB_TEST_KEY__ZORE_REFRESH_TIME = "zore_refresh_time";
    public const string AB_TEST_KEY__INITIAL_GEM_AMOUNT = "initial_gem_amount";
    /// <summary>
    /// In the settings file this is a property of the "owsettingsctx" object, and
    /// EditionSettings.Load copies it into ContextValues under its own name. That dictionary
    /// compares ordinally, so "Egg_Bank" would be a separate entry that this key does not find.
    /// </summary>
    public const string AB_TEST_KEY__EGG_BANK = "egg_bank";

    // Bundle ids
    public const string BUNDLE__STARTER_PACK__ID = "starter_pack_bundle";
    /// <summary>
    /// Not interchangeable with the bundle id above, which ends in "_bundle"; the constant names
    /// differ only in the PREMIUM_PACK part.
    /// </summary>
    public const string BUNDLE__STARTER_PACK__PREMIUM_PACK_ID = "starter_pack";
    public const string BUNDLE__STARTER_PACK_EXPIRED__ID = "starter_pack_expired_bundle";
    public const string BUNDLE__STARTER_PACK_GOLDCHEST__ID = "starter_pack_goldchest_bundle";
    /// <summary>
    /// The timed bundle ids run from 1 to 9 without a gap and keep their capitals, unlike the
    /// lower-case ids around them. An id built from a number must match this form exactly, and a
    /// tenth would need its own constant to be named here.
    /// </summary>
    public const string BUNDLE__TIMED_BUNDLE_1__ID = "TimedBundleChest_1";
    public const string BUNDLE__TIMED_BUNDLE_2__ID = "TimedBundleChest_2";
    public const string BUNDLE__TIMED_BUNDLE_3__ID = "TimedBundleChest_3";
    public const string BUNDLE__TIMED_BUNDLE_4__ID = "TimedBundleChest_4";
    public const string BUNDLE__TIMED_BUNDLE_5__ID = "TimedBundleChest_5";
    public const string BUNDLE__TIMED_BUNDLE_6__ID = "TimedBundleChest_6";
    public const string BUNDLE__TIMED_BUNDLE_7__ID = "TimedBundleChest_7";
    public const string BUNDLE__TIMED_BUNDLE_8__ID = "TimedBundleChest_8";
    public const string BUNDLE__TIMED_BUNDLE_9__ID = "TimedBundleChest_9";
    public const string BUNDLE__TIMED_REMOTE_TEST_ID = "remotetimedbundle_test";
    public const string BUNDLE__PREMIUM_BUNDLE_TEST__ID = "PremiumBundleTest_1";
    /// <summary>
    /// The first pack's text ends in 1 although its constant has no number; the second has 2 in
    /// both.
    /// </summary>
    public const string BUNDLE__BABY_DRAGON_PACK = "baby_dragons_1";
    public const string BUNDLE__BABY_DRAGON_PACK_2 = "baby_dragons_2";
}
