using Orrowin.foundation.framework;

namespace Orrowin.shell;

public enum BufferType
{
    SYNC = 0,
    ASYNC = 1,
}

/// <summary>
/// The deployment's secrets and tokens for the settings contexts. They are configured per deployment
/// (settings file or environment), never built into the code; empty until configured.
/// </summary>
public sealed class DeploymentSecrets
{
    public string SharedSecret { get; init; } = "";
    public string AdjustAppToken { get; init; } = "";
    public string AdjustRevenueEventToken { get; init; } = "";
    public string GdprHashSecret { get; init; } = "";
    public IReadOnlyDictionary<string, string> MilestoneTokens { get; init; } = new Dictionary<string, string>();

    public static readonly string[] k_milestoneEvents =
    {
        "event_day_7", "event_day_30", "event_first_purchase", "event_level_1_complete", "event_level_5_complete",
        "event_level_10_complete", "event_level_20_complete", "event_level_30_complete", "event_level_100_complete",
        "event_home_unlocked", "event_chest_open5plus", "event_chest_open7plus",
    };

    /// <summary>Reads the values from environment variables ORROWIN_SHARED_SECRET and the like.</summary>
    public static DeploymentSecrets FromEnvironment() => new()
    {
        SharedSecret = Environment.GetEnvironmentVariable("ORROWIN_SHARED_SECRET") ?? "",
        AdjustAppToken = Environment.GetEnvironmentVariable("ORROWIN_ADJUST_APP_TOKEN") ?? "",
        AdjustRevenueEventToken = Environment.GetEnvironmentVariable("ORROWIN_ADJUST_REVENUE_TOKEN") ?? "",
        GdprHashSecret = Environment.GetEnvironmentVariable("ORROWIN_GDPR_HASH_SECRET") ?? "",
    };
}

/// <summary>Fills the settings contexts the core and game services read when they start.</summary>
public static class ContextInitializer
{
    public const string k_settingsContext = "owsettingsctx";

    /// <summary>
    /// What one game read from its deployment settings (each game has its own, in its context: two games of a
    /// process may run on two data folders, each with its own settings file); none until its start-up reads them.
    /// </summary>
    private sealed class State
    {
        public DeploymentSecrets Secrets = new();
        public IReadOnlyDictionary<string, System.Text.Json.JsonElement> SettingsValues = new Dictionary<string, System.Text.Json.JsonElement>();
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>This game's deployment secrets: the ones its start-up read, or the ones the program set before.</summary>
    public static DeploymentSecrets Secrets { get => S.Secrets; set => S.Secrets = value ?? new(); }

    /// <summary>The settings file's values for the settings context (its "owsettingsctx" object), put in after the built-in ones.</summary>
    public static IReadOnlyDictionary<string, System.Text.Json.JsonElement> SettingsValues
    {
        get => S.SettingsValues;
        set => S.SettingsValues = value ?? new Dictionary<string, System.Text.Json.JsonElement>();
    }

    public static void Initialize()
    {
        DeploymentSecrets s = Secrets;
        var tokens = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string name in DeploymentSecrets.k_milestoneEvents)
        {
            tokens[name] = s.MilestoneTokens.TryGetValue(name, out string? t) ? t : "";
        }
        ContextBuilder.Create()
            .BeginContext("ctx/common")
                .PutData("shared_s", s.SharedSecret)
            .EndContext()
            .BeginContext("AnalyticsService")
                .PutData("ApplicationId", "niykdrdh")
                .PutData("AdjustAppToken", s.AdjustAppToken)
                .PutData("BufferType", BufferType.ASYNC)
                .PutData("AdjustAttributionEventToken", "...")
                .PutData("AdjustRevenueEventToken", s.AdjustRevenueEventToken)
                .PutData("AdjustCustomEventTokenMap", tokens)
                .PutData("PayloadExtras", new Dictionary<string, Func<string>>())
            .EndContext()
            .BeginContext("GDPRClientService")
                .PutData("GDPRSkipConsentApproval", false)
                .PutData("HashSecretCode", s.GdprHashSecret)
                .PutData("RollbackTimeScaleValue", 1.0f)
            .EndContext()
            .BeginContext("ctx/gamebackend")
                .PutData("payload", new Dictionary<string, Func<object>>())
            .EndContext()
            .BeginContext("SocialNetworkService")
                .PutData("FacebookDetailedProfileFlag", true)
            .EndContext()
            .BeginContext(k_settingsContext)
                .PutData("sttg/iapvpolicy", 2, replace: true)
                .PutData("sttg/iapitemfilterenabled", false, replace: true)
                .PutData("sttg/rewardedenabled", true, replace: true)
            .EndContext();
        foreach ((string key, System.Text.Json.JsonElement value) in SettingsValues)
        {
            Context.GetInstance().PutData(k_settingsContext, key, value, true);
        }
    }
}
