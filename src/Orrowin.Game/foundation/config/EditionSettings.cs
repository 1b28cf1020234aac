using System.Text.Json;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.foundation.config;

/// <summary>
/// The deployment's settings and secrets, read from an untracked JSON file ("orrowin.settings.json" in the
/// user's data folder or next to the program; listed in .gitignore) and from environment variables of the
/// same names, which win over the file. Every value is empty by default. Values are never logged: only the
/// names that were set and where they came from.
/// </summary>
public sealed class EditionSettings
{
    public const string k_fileName = "orrowin.settings.json";

    public const string SharedSecret = "ORROWIN_SHARED_SECRET";
    public const string AdjustAppToken = "ORROWIN_ADJUST_APP_TOKEN";
    public const string AdjustRevenueToken = "ORROWIN_ADJUST_REVENUE_TOKEN";
    public const string GdprHashSecret = "ORROWIN_GDPR_HASH_SECRET";
    public const string AppServer = "ORROWIN_APP_SERVER";
    public const string PacksNotDownloaded = "ORROWIN_PACKS_NOT_DOWNLOADED";
    public const string BundleServer = "ORROWIN_BUNDLE_SERVER";
    /// <summary>The maker's time server of the server-adjusted clock; none: the clock stays on device time.</summary>
    public const string TimeServer = "ORROWIN_TIME_SERVER";
    /// <summary>Web sites whose "date" header the clock may use (comma-separated); none by default.</summary>
    public const string TimeSites = "ORROWIN_TIME_SITES";
    /// <summary>The primary and backup servers of the network log; none: log lines stay on this machine.</summary>
    public const string LogServer = "ORROWIN_LOG_SERVER";
    public const string LogBackupServer = "ORROWIN_LOG_BACKUP_SERVER";

    /// <summary>The publisher's save server (upload check, uploads, download); none: every save-server call answers its error at once.</summary>
    public const string SaveServer = "ORROWIN_SAVE_SERVER";
    /// <summary>The publisher's tool server (error reports with the save database).</summary>
    public const string ToolServer = "ORROWIN_TOOL_SERVER";
    /// <summary>The cloud document database of the cloud save.</summary>
    public const string CloudDocs = "ORROWIN_CLOUD_DOCS";

    /// <summary>The publisher's event file server, whose pictures live under "/Game/Zar/Event/"; none: no event picture is downloaded from it.</summary>
    public const string EventFiles = "ORROWIN_EVENT_FILES";
    /// <summary>The content-delivery network of event pictures (under "/Images/"), tried first for the file server's pictures.</summary>
    public const string EventCdn = "ORROWIN_EVENT_CDN";

    /// <summary>The publisher's event service (its "…/product/" base, the development base "…/dev/" beside it); none: no event is asked for.</summary>
    public const string EventServer = "ORROWIN_EVENT_SERVER";
    /// <summary>The second production base of the event service, asked when the first gives no event.</summary>
    public const string EventServer2 = "ORROWIN_EVENT_SERVER_2";

    /// <summary>The cloud sign-in service ("/identity/"); none: sign-in fails at once and play goes on unsigned.</summary>
    public const string IdentityServer = "ORROWIN_IDENTITY_SERVER";
    /// <summary>The OAuth sign-in providers (their "/oauth/{provider}/" pages).</summary>
    public const string SigninProviders = "ORROWIN_SIGNIN_PROVIDERS";
    /// <summary>The Twitter API of the PIN sign-in.</summary>
    public const string TwitterApi = "ORROWIN_TWITTER_API";
    /// <summary>The publisher's authorization server of the social sign-in ("/check_authorized").</summary>
    public const string AuthorizationServer = "ORROWIN_AUTHORIZATION_SERVER";
    /// <summary>The Facebook Graph API.</summary>
    public const string GraphApi = "ORROWIN_GRAPH_API";
    /// <summary>The web server whose answer tells that the outside network is reachable (and whose "Date" gives the time).</summary>
    public const string NetworkProbe = "ORROWIN_NETWORK_PROBE";
    /// <summary>The remote configuration service.</summary>
    public const string RemoteConfig = "ORROWIN_REMOTE_CONFIG";
    public const string GoogleClientId = "ORROWIN_GOOGLE_CLIENT_ID";
    public const string FacebookAppId = "ORROWIN_FACEBOOK_APP_ID";
    public const string GithubClientId = "ORROWIN_GITHUB_CLIENT_ID";
    /// <summary>The social sign-in SDK's app id.</summary>
    public const string SocialAppId = "ORROWIN_SOCIAL_APP_ID";
    /// <summary>The consumer pair of the Twitter registration; empty: the Twitter sign-in fails at once.</summary>
    public const string TwitterConsumerKey = "ORROWIN_TWITTER_CONSUMER_KEY";
    public const string TwitterConsumerSecret = "ORROWIN_TWITTER_CONSUMER_SECRET";
    /// <summary>The sign-in backend of this build: "firebase" (the default), "google", "sharesdk" or "default".</summary>
    public const string SigninBackend = "ORROWIN_SIGNIN_BACKEND";
    /// <summary>The publisher's command server (its commands sit right after this base, which ends in "/app/").</summary>
    public const string CommandServer = "ORROWIN_COMMAND_SERVER";
    /// <summary>The publisher's real-name identification server ("/app/IdentifyUser/…"); https only off loopback.</summary>
    public const string IdentifyServer = "ORROWIN_IDENTIFY_SERVER";
    /// <summary>The public-holiday lookup service ("/api/holiday/info/{day}"); https only off loopback.</summary>
    public const string HolidayServer = "ORROWIN_HOLIDAY_SERVER";
    /// <summary>The publisher's second file server, which takes the debug screen's database uploads ("/app/upload_save_file").</summary>
    public const string DebugFileServer = "ORROWIN_DEBUG_FILE_SERVER";
    /// <summary>The web page of the game's hashtag search on Twitter.</summary>
    public const string TwitterSearch = "ORROWIN_TWITTER_SEARCH";

    /// <summary>The platform store ("…/store/" of the stand-in store); none: the store fails at once and nothing can be bought.</summary>
    public const string StoreServer = "ORROWIN_STORE_SERVER";

    /// <summary>The publisher's notice server ("noticeEnabled.php", the page "notice.php"); none: no notice is asked for.</summary>
    public const string NoticeServer = "ORROWIN_NOTICE_SERVER";
    /// <summary>The publisher's information pages ("&lt;file&gt;.html"); none: those pages cannot open.</summary>
    public const string InfoPages = "ORROWIN_INFO_PAGES";
    /// <summary>The web page of the game in the store ("{0}" stands for the app id); none: the rating's store page opens nothing.</summary>
    public const string StorePage = "ORROWIN_STORE_PAGE";
    /// <summary>The players' discussion page; none: the camp shows no discuss button.</summary>
    public const string DiscussPage = "ORROWIN_DISCUSS_PAGE";
    /// <summary>The players' support mail address (the settings' contact button); none: the button says it is not set.</summary>
    public const string SupportEmail = "ORROWIN_SUPPORT_EMAIL";
    /// <summary>The makers' hints web page, https only (the settings' hints button); none: the button says it is not set.</summary>
    public const string HintsPage = "ORROWIN_HINTS_PAGE";
    /// <summary>The address of the players' feedback mail (the settings' feedback button); none: the button says it is not set.</summary>
    public const string FeedbackEmail = "ORROWIN_FEEDBACK_EMAIL";

    /// <summary>The maker's analytics client (never started): its AES key and vector (32 hex digits each; empty: nothing is written) and its collectors.</summary>
    public const string MakerAnalyticsKey = "ORROWIN_MAKER_ANALYTICS_KEY";
    public const string MakerAnalyticsIv = "ORROWIN_MAKER_ANALYTICS_IV";
    public const string MakerAnalyticsServer = "ORROWIN_MAKER_ANALYTICS_SERVER";
    public const string MakerAnalyticsSandbox = "ORROWIN_MAKER_ANALYTICS_SANDBOX";

    /// <summary>The publisher's analytics server (user init and payment reports) and this game's numeric app id there.</summary>
    public const string AnalyticsServer = "ORROWIN_ANALYTICS_SERVER";
    public const string AnalyticsAppId = "ORROWIN_ANALYTICS_APP_ID";

    /// <summary>Our collector of the attribution and cloud SDK events (JSON batches).</summary>
    public const string Collector = "ORROWIN_COLLECTOR";

    /// <summary>The data-policy server (its address ends "/v2") and the publisher's legal pages.</summary>
    public const string DataPolicyServer = "ORROWIN_DATA_POLICY_SERVER";
    public const string TermsPage = "ORROWIN_TERMS_PAGE";
    public const string PrivacyPage = "ORROWIN_PRIVACY_PAGE";

    /// <summary>
    /// Our ad server (the mediation and engine networks' wire form under "mediation/" and "engine/"); empty: the networks'
    /// init fails at once and the game's own local video plays. The mediation app key (8 hex digits), its demand-only
    /// instance id, the engine network's game id, and the ad unit ids (comma-separated): empty by default.
    /// </summary>
    public const string AdServer = "ORROWIN_AD_SERVER";
    public const string AdAppKey = "ORROWIN_AD_APP_KEY";
    public const string AdInstanceId = "ORROWIN_AD_INSTANCE_ID";
    public const string AdGameId = "ORROWIN_AD_GAME_ID";
    public const string AdUnitIds = "ORROWIN_AD_UNIT_IDS";

    public static readonly string[] k_names =
        [SharedSecret, AdjustAppToken, AdjustRevenueToken, GdprHashSecret, AppServer, PacksNotDownloaded, BundleServer, TimeServer, TimeSites, LogServer, LogBackupServer,
         SaveServer, ToolServer, CloudDocs,
         EventFiles, EventCdn,
         EventServer, EventServer2,
         IdentityServer, SigninProviders, TwitterApi, AuthorizationServer, GraphApi, NetworkProbe, RemoteConfig,
         GoogleClientId, FacebookAppId, GithubClientId, SocialAppId, TwitterConsumerKey, TwitterConsumerSecret, SigninBackend,
         CommandServer, IdentifyServer, HolidayServer, DebugFileServer, TwitterSearch, StoreServer,
         NoticeServer, InfoPages, StorePage, DiscussPage,
         SupportEmail, HintsPage, FeedbackEmail,
         MakerAnalyticsKey, MakerAnalyticsIv, MakerAnalyticsServer, MakerAnalyticsSandbox,
         AnalyticsServer, AnalyticsAppId, Collector, DataPolicyServer, TermsPage, PrivacyPage,
         AdServer, AdAppKey, AdInstanceId, AdGameId, AdUnitIds];

    /// <summary>The object of the file that fills the settings context of the same name (feature switches such as "egg_bank").</summary>
    public const string k_settingsContextObject = "owsettingsctx";

    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> m_contextValues = new(StringComparer.Ordinal);

    /// <summary>The values of the file's "owsettingsctx" object, by key; none without one.</summary>
    public IReadOnlyDictionary<string, JsonElement> ContextValues => m_contextValues;

    public string this[string name] => m_values.TryGetValue(name, out string? v) ? v : "";

    /// <summary>The settings from the first file found among the folders, then the environment.</summary>
    public static EditionSettings Load(IEnumerable<string> folders, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new EditionSettings();
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, k_fileName);
            if (!File.Exists(path))
            {
                continue;
            }
            try
            {
                using JsonDocument doc = OutsideJson.Parse(File.ReadAllText(path));
                foreach (string name in k_names)
                {
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String)
                    {
                        settings.m_values[name] = value.GetString() ?? "";
                    }
                }
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(k_settingsContextObject, out JsonElement context))
                {
                    if (context.ValueKind == JsonValueKind.Object)
                    {
                        foreach (JsonProperty p in context.EnumerateObject())
                        {
                            settings.m_contextValues[p.Name] = p.Value.Clone();
                        }
                    }
                    else
                    {
                        EngineLog.Error("[settings] " + path + ": \"" + k_settingsContextObject + "\" is no object and was skipped");
                    }
                }
                EngineLog.Log("[settings] read " + path + ": " + string.Join(", ", settings.m_values.Keys.Concat(settings.m_contextValues.Keys.Select(k => k_settingsContextObject + "." + k))));
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("[settings] " + path + " is unreadable and was skipped: " + ex.GetType().Name);
            }
            break;
        }
        foreach (string name in k_names)
        {
            string? value = environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                settings.m_values[name] = value;
            }
        }
        return settings;
    }

    /// <summary>The secrets the settings contexts carry.</summary>
    public DeploymentSecrets ToSecrets() => new()
    {
        SharedSecret = this[SharedSecret],
        AdjustAppToken = this[AdjustAppToken],
        AdjustRevenueEventToken = this[AdjustRevenueToken],
        GdprHashSecret = this[GdprHashSecret],
    };

    public IReadOnlyList<string> List(string name) =>
        this[name].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
