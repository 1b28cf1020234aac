using System.Globalization;
using System.Text.Json;
using Orrowin.economy;
using Orrowin.foundation.framework;
using Orrowin.save.storage;

namespace Orrowin.foundation.config;

/// <summary>
/// Feature flags and tunables. Each flag has one source (the settings context "owsettingsctx", a persistency
/// key, the player preferences, a date window on the server-adjusted clock, or a fixed value) and a default
/// for when the source holds nothing.
/// </summary>
public static class ReraderIppConfig
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public string APPLICATION_ID_NIMBREL = "reraderi";
        public int CHALLENGE_LEVEL_MAX_WIN_STARS = 3;
        public bool COMPLETE_TRANSACTIONS = true;
        public string PRAVO_APP_ID = "1048576";
        public bool? s_childModeOn;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public static readonly DateTime k_premiumLand2WindowStart = new(2018, 7, 31, 10, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime k_premiumLand2WindowEnd = new(2018, 8, 9, 10, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime k_babyDragonPack2End = new(2018, 9, 25, 23, 59, 59, DateTimeKind.Utc);

    public static bool COMPLETE_TRANSACTIONS { get => F.COMPLETE_TRANSACTIONS; set => F.COMPLETE_TRANSACTIONS = value; }
    public static int CHALLENGE_LEVEL_MAX_WIN_STARS { get => F.CHALLENGE_LEVEL_MAX_WIN_STARS; set => F.CHALLENGE_LEVEL_MAX_WIN_STARS = value; }
    public static string APPLICATION_ID_NIMBREL { get => F.APPLICATION_ID_NIMBREL; set => F.APPLICATION_ID_NIMBREL = value; }
    /// <summary>
    /// The attribution SDK's app token: the deployment's setting ORROWIN_ADJUST_APP_TOKEN, as the settings
    /// contexts and the attribution events carry it; empty while the deployment sets none.
    /// </summary>
    public static string APPLICATION_TOKEN_ADJUST => Orrowin.shell.ContextInitializer.Secrets.AdjustAppToken;
    /// <summary>The parent company's numeric application id (a setting of the build).</summary>
    public static string PRAVO_APP_ID { get => F.PRAVO_APP_ID; set => F.PRAVO_APP_ID = value; }

    private static bool? s_childModeOn { get => F.s_childModeOn; set => F.s_childModeOn = value; }

    /// <summary>Decided once, from the player preference "child_mode_on", when first asked; later changes wait for the next start.</summary>
    public static bool CHILD_MODE_ON => s_childModeOn ??= PlayerPrefs.Store.GetInt("child_mode_on", 0) == 1;

    public static bool PROGRESS_LOSS_DETECTION_ENABLED => QoServices.GetDB().GetBool(OWConsts.PROGRESS_LOSS_DETECTION_ENABLED, true);
    public static bool CHALLENGE_LEVELS_OPTIONAL => ContextBool(OWConsts.AB_TEST_KEY__CHALLENGE_LEVELS_OPTIONAL, false);
    public static bool PREMIUM_LAND_ENABLED => true;
    public static bool STARTER_PACK_ENABLED => true;
    public static bool LOCAL_NOTIFICATIONS_ENABLED => true;
    public static bool REWARDED_VIDEO_ENABLED => true;
    public static bool USE_OPX_FOR_EVENTS => QoServices.GetDB().GetBool(OWConsts.USE_OPX_FOR_EVENTS, true);
    public static bool ALARM_BONUSES_ENABLED => ContextBool(OWConsts.AB_TEST_KEY__ALARM_BONUSES_ENABLED, false);
    public static ChaliceTestData? CUSTOM_CHALICE_DATA => ContextRecord(OWConsts.AB_TEST_KEY__CHALICE_DATA, SettingsContextJson.Default.ChaliceTestData);
    public static bool RETENTION_CHESTS_ENABLED => true;
    public static QoEggBankVariant EGG_BANK_DATA => ContextRecord(OWConsts.AB_TEST_KEY__EGG_BANK, SettingsContextJson.Default.QoEggBankVariant) ?? new QoEggBankVariant();
    public static bool DAILY_QUEST_ENABLED => true;
    public static bool TIMED_BUNDLE_CHESTS_ENABLED => ContextBool(OWConsts.AB_TEST_KEY__TIMED_BUNDLES_ENABLED, false);
    public static int PREMIUM_TIMED_BUNDLE_CHESTS_STATE => ContextInt(OWConsts.AB_TEST_KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE, 0);
    public static int RV_CHALICE_REWARD => QoServices.GetDB().GetInt(OWConsts.RV_CHALICE_REWARD, 1);
    public static int RV_CHALICE_COOLDOWN => QoServices.GetDB().GetInt(OWConsts.RV_CHALICE_COOLDOWN, -1);
    public static int RV_CHALICE_DAILY_THRESHOLD => QoServices.GetDB().GetInt(OWConsts.RV_CHALICE_DAILY_THRESHOLD, 2);
    public static int RV_DRAGON_SLEEP_COOLDOWN => QoServices.GetDB().GetInt(OWConsts.RV_DRAGON_SLEEP_COOLDOWN, 1440);
    public static int RV_DRAGON_SLEEP_DAILY_THRESHOLD => QoServices.GetDB().GetInt(OWConsts.RV_DRAGON_SLEEP_DAILY_THRESHOLD, 2);
    public static string FRIENDS_INVITE_URL => QoServices.GetDB().GetString(OWConsts.FRIENDS_INVITE_URL, "https://orrowin.game/invite");
    public static bool CHALLENGE_LEVELS_ENABLED => true;

    /// <summary>3 strictly inside 2018-07-31 10:00 to 2018-08-09 10:00 UTC on the server-adjusted clock, else 2.</summary>
    public static int PREMIUM_LAND_2_STATE
    {
        get
        {
            if (!QoServices.GetGameBackendService().IsAvailable)
            {
                return 2;
            }
            DateTime now = AdjustedNow();
            return k_premiumLand2WindowStart < now && now < k_premiumLand2WindowEnd ? 3 : 2;
        }
    }

    public static bool BABY_DRAGON_PACK_2_ENABLED
    {
        get
        {
            if (!QoServices.GetGameBackendService().IsAvailable)
            {
                return false;
            }
            return AdjustedNow() < k_babyDragonPack2End && QoServices.GetDB().GetBool(OWConsts.BABY_DRAGON_PACK_TWO_TOGGLE, false);
        }
    }

    public static bool MANUAL_WAKE_SLEEP_ENABLED => false;
    public static int PREMIUM_SHOP_2_STATE => 1;
    public static bool CHALLENGE_LEVEL_VERSION_2_ACTIVE => true;
    public static int CHALLENGE_LEVEL_VERSION_2_VARIANT => 1;
    public static int CHALLENGE_LEVEL_VARIANT => 0;
    public static int PURPLE_STARS_AB_TEST => ContextInt(OWConsts.AB_TEST_KEY__PURPLE_STAR_DROP_RATE, 0);
    public static bool IN_LURIO_TEST => ContextBool(OWConsts.AB_TEST_KEY__LURIO_ENABLED, false);

    /// <summary>The player record's alternative dialog set; false while there is no game object or player record.</summary>
    public static bool LURIO_ENABLED => s_lurioSource?.Invoke() ?? false;

    /// <summary>Set by the game object once it holds a player record; answers that record's switch.</summary>
    public static Func<bool?>? s_lurioSource { get => s_lurioSourceHook.Value; set => s_lurioSourceHook.Value = value; }
    private static readonly Hook<Func<bool?>> s_lurioSourceHook = new("ReraderIppConfig.s_lurioSource");

    /// <summary>No player record yet: the switch reads as unset (the player record joins when it loads).</summary>
    public static bool? NoPlayerRecordSwitch() => null;

    public static bool ASSET_BUNDLE_ENABLED => QoServices.GetDB().GetBool(OWConsts.ASSET_BUNDLE_ENABLED, false);
    public static bool MINUTE_TRACKING_ENABLED => QoServices.GetDB().GetBool(OWConsts.MINUTE_TRACKING_ENABLED, true);
    public static bool LOOT_BOX_INFO_ENABLED => false;
    public static bool UPDATE_OPTIMISATION_ENABLED => QoServices.GetDB().GetBool(OWConsts.UPDATE_OPTIMISATION_ENABLED, true);
    public static int FRIENDS_NOTIFICATIONS_POLLING_INTERVAL => QoServices.GetDB().GetInt(OWConsts.FRIENDS_NOTIFICATIONS_POLLING_INTERVAL_FIELD, OWConsts.FRIENDS_NOTIFICATIONS_POLLING_INTERVAL_DEFAULT);
    public static bool UPLOAD_CAMP_TO_NAKAMA_ENABLED => false;
    public static bool FRIEND_REPORTING_ENABLED => QoServices.GetDB().GetBool(OWConsts.REPORTING_ENABLED, true);
    public static bool CRM_SERVER_ATTRIBUTES_ENABLED => OWConsts.crmUseServerAttributes;
    public static bool IN_BUNDLE_TEST => ContextBool(OWConsts.AB_TEST_KEY__DOWNLOAD_ASSET_BUNDLES, false);
    public static bool REMOTE_TIMED_BUNDLES_ENABLED => ContextBool(OWConsts.AB_TEST_KEY__REMOTE_TIMED_BUNDLES_ENABLED, false);
    public static float LOCKED_CHEST_APPEARANCE_MULTIPLIER => ContextFloat(OWConsts.AB_TEST_KEY__LOCKED_CHEST_APPEARANCE, 1f);
    public static float LOCKED_CHEST_FREQUENCY_MULTIPLIER => ContextFloat(OWConsts.AB_TEST_KEY__LOCKED_CHEST_FREQUENCY, 1f);
    public static float LOCKED_CHEST_TIER_CONST => ContextFloat(OWConsts.AB_TEST_KEY__LOCKED_CHEST_TIER, 2f);
    public static int ZORE_REFRESH_TIME => ContextInt(OWConsts.AB_TEST_KEY__ZORE_REFRESH_TIME, 24);
    public static int AUTO_SAVE_INTERVAL => QoServices.GetDB().GetInt(OWConsts.AUTO_SAVE_INTERVAL_FIELD, OWConsts.AUTO_SAVE_INTERVAL_DEFAULT);
    public static int PROGRESSION_HOME_DUPE_DURATION => QoServices.GetDB().GetInt(OWConsts.PROGRESSION_DUPE_DURATION_HOME_FIELD, OWConsts.PROGRESSION_DUPE_DURATION_HOME_DEFAULT);
    public static int PROGRESSION_EVENT_DUPE_DURATION => QoServices.GetDB().GetInt(OWConsts.PROGRESSION_DUPE_DURATION_EVENT_FIELD, OWConsts.PROGRESSION_DUPE_DURATION_EVENT_DEFAULT);

    /// <summary>Device UTC now plus the timer service's correction.</summary>
    private static DateTime AdjustedNow() => QoServices.GetTimerService().UtcNow();

    // A context value of the wrong kind is a conversion failure raised to the reader. Values from the settings
    // file arrive as JSON and are converted here; JSON of the wrong shape is reported and counts as absent.
    private static object? ContextValue(string key) => Context.GetInstance().GetData(OWConsts.SETTINGS__CONTEXT_KEY, key);

    private static bool ContextBool(string key, bool defaultValue) => ContextValue(key) switch
    {
        null => defaultValue,
        JsonElement { ValueKind: JsonValueKind.True } => true,
        JsonElement { ValueKind: JsonValueKind.False } => false,
        JsonElement e => WrongShape(key, e, "true or false", defaultValue),
        var v => (bool)v,
    };

    private static int ContextInt(string key, int defaultValue) => ContextValue(key) switch
    {
        null => defaultValue,
        JsonElement e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : WrongShape(key, e, "a whole number", defaultValue),
        var v => Convert.ToInt32(v, CultureInfo.InvariantCulture),
    };

    private static float ContextFloat(string key, float defaultValue) => ContextValue(key) switch
    {
        null => defaultValue,
        JsonElement e => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) ? f : WrongShape(key, e, "a number", defaultValue),
        var v => Convert.ToSingle(v, CultureInfo.InvariantCulture),
    };

    private static T? ContextRecord<T>(string key, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> json) where T : class
    {
        switch (ContextValue(key))
        {
            case null:
                return null;
            case JsonElement e:
                try
                {
                    return e.Deserialize(json) ?? WrongShape<T?>(key, e, "a " + typeof(T).Name, null);
                }
                catch (JsonException)
                {
                    return WrongShape<T?>(key, e, "a " + typeof(T).Name, null);
                }
            case var v:
                return (T)v;
        }
    }

    private static T WrongShape<T>(string key, JsonElement value, string expected, T defaultValue)
    {
        Orrowin.foundation.logging.EngineLog.Error("[settings] \"" + OWConsts.SETTINGS__CONTEXT_KEY + "." + key + "\" is not " + expected + " and is left out: " + value.GetRawText());
        return defaultValue;
    }
}

/// <summary>The settings context's records as the settings file writes them.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(QoEggBankVariant))]
[System.Text.Json.Serialization.JsonSerializable(typeof(ChaliceTestData))]
internal sealed partial class SettingsContextJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
