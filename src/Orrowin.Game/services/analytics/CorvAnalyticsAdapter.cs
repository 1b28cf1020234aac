/*
 * Passes the analytics service's calls on to the static QoA client, using one config object that
 * lives as long as the adapter. SetService comes first, since it subscribes to the service's
 * implementation events and supplies the environment that Start reads. Start then fills the config
 * and initialises the client only if the config is accepted. Tracking calls go straight through
 * with no check here, while an attribution arrives as a published event and is held back by a
 * stored flag.
 */
using Orrowin.accounts;
using Orrowin.foundation.framework;
using Orrowin.services.analytics.maker;
using Orrowin.shell;

namespace Orrowin.services.analytics;

/// <summary>
/// The adapter to the maker's own analytics client (<see cref="QoA"/>): configured from the "AnalyticsService"
/// context when it starts, then every event, revenue and attribution goes to the client. The start-up never creates it.
/// </summary>
public sealed class CorvAnalyticsAdapter : AbstractAnalyticsAdapter
{
    public const string k_implementationId = "CorvAnalytics";
    public const string k_attributionSentKey = "AttributionSent";

    private readonly QoAConfig config = new QoAConfig().SetEnvironmentAutomatically();
    /// <summary>
    /// Called only in Start, after the config is accepted, so the data folder and settings are read
    /// then and not when the adapter is built.
    /// </summary>
    private readonly Func<MakerAnalyticsHost> m_host;

    /// <param name="host">Where the client keeps its files and how it posts; the player's data folder and the deployment settings when none is given.</param>
    public CorvAnalyticsAdapter(Func<MakerAnalyticsHost>? host = null) =>
        m_host = host ?? (static () => new MakerAnalyticsHost(Orrowin.shell.GameBoot.DataFolder, MakerAnalyticsSettings.From(QoServices.Settings)));

    public QoAConfig Config => config;

    public override void SetService(IAnalyticsService? service)
    {
        if (service != null)
        {
            service.AddImplementationEventListener(OnImplementationEvent);
        }
        else
        {
            // Unsubscribes from the service still held in the field, so this must run before the
            // field is overwritten. A second Destroy finds null there and does nothing.
            this.service?.RemoveImplementationEventListener(OnImplementationEvent);
        }
        this.service = service;
    }

    public override void Destroy() => SetService(null);

    /// <summary>Ready exactly when the configuration reads and the client accepts it; a ready adapter starts the client.</summary>
    public override void Start()
    {
        // A failed read skips the validation, and either failure leaves the client uninitialised.
        isReady = ReadConfig() && maker.QoA.IsValidConfig(config);
        if (isReady)
        {
            maker.QoA.Init(config, m_host());
        }
    }

    private bool ReadConfig()
    {
        // The version, and the ids when a user service is registered, go in first. They are read
        // back below as the starting values handed by ref to the context lookups.
        config.SetApplicationVersion(AppSettings.version);
        if (ServiceLocator.Instance.HasService<IUserService>())
        {
            IUserService users = ServiceLocator.Instance.GetService<IUserService>();
            config.SetIDFA(users.GetIDFA());
            config.SetUserId(users.GetUserID());
        }
        if (!Context.GetInstance().HasContext(k_contextName))
        {
            _logger.Critical("The context 'AnalyticsService' is not defined. Analytics Service will not be initialized.");
            return false;
        }
        string? applicationId = config.ApplicationId;
        string? version = config.ApplicationVersion;
        string? idfa = config.IDFA;
        string? user = config.UserUniqueId;
        Dictionary<string, Func<string>>? extras = null;
        // The first lookup to return false ends the read: later keys are not tried and none of
        // these values is written back to the config.
        if (!SetConfigFromContext(ref applicationId, "ApplicationId", ConfigOptions.Required)
            || !SetConfigFromContext(ref version, "ApplicationVersion")
            || !SetConfigFromContext(ref idfa, "IDFA")
            || !SetConfigFromContext(ref user, "UserUniqueId")
            || !SetConfigFromContext(ref extras, "PayloadExtras"))
        {
            return false;
        }
        config.SetApplicationId(applicationId ?? "").SetApplicationVersion(version ?? "").SetIDFA(idfa ?? "").SetUserId(user ?? "");
        foreach (KeyValuePair<string, Func<string>> extra in extras ?? new Dictionary<string, Func<string>>())
        {
            // Extras are handed over as functions, not as finished text.
            config.AddToPayload(extra.Key, extra.Value);
        }
        shell.BufferType buffer = shell.BufferType.SYNC;
        if (!SetConfigEnumFromContext(ref buffer, "BufferType"))
        {
            return false;
        }
        // Two enums share the name BufferType: the context uses the shell's, the client its own.
        // Anything but ASYNC becomes SYNC.
        config.SetBuffertype(buffer == shell.BufferType.ASYNC ? maker.BufferType.ASYNC : maker.BufferType.SYNC);
        // AnalyticsService sets its environment in Awake, so Start has to follow it; before that
        // the default PRODUCTION would give PROD. DEVELOPMENT and TEST give DEBUG, every other
        // value PROD.
        QoEnvironment environment = service?.environment ?? QoEnvironment.PRODUCTION;
        config.SetMode(environment is QoEnvironment.DEVELOPMENT or QoEnvironment.TEST ? Mode.DEBUG : Mode.PROD);
        return true;
    }

    public override void TrackEvent(string eventName, Dictionary<string, string>? eventData) => maker.QoA.TrackEvent(eventName, eventData);
    public override void TrackRevenue(int amount, Dictionary<string, string> parameters) => maker.QoA.TrackRevenue(amount, parameters);
    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => maker.QoA.CreateServerRevenueEvent(amount, parameters);
    /// <summary>
    /// Assigning by key means a repeated key replaces the earlier producer.
    /// </summary>
    public override void AddConfigFromContext(string key, Func<string> valueProducer) => config.PayloadAdditions[key] = valueProducer;
    public override void RemoveConfigFromContext(string key) => config.PayloadAdditions.Remove(key);
    public override string GetImplementationId() => k_implementationId;

    public override void DestroyAnalyticsData()
    {
        Orrowin.foundation.logging.EngineLog.Log("------------------------------- delete 002");
        maker.QoA.DestroyAnalyticsData();
    }

    public override void MissionEvent(string missionId, bool begin) { }
    public override void MissionFail(string missionId, string reason) { }

    /// <summary>The attribution's advertising id goes to the client once per installation.</summary>
    private void OnImplementationEvent(AnalyticsImplementationEvent e)
    {
        // Both the class and the type text must match, because type can be set after construction.
        if (e is not AdjustAttributionEvent attribution || e.type != AdjustAttributionEvent.k_type)
        {
            return;
        }
        save.storage.IPersistencyService? db = service?.GetDB();
        // Without a persistency service there is no flag to consult, so each attribution event is
        // sent.
        if (db != null && db.GetBool(k_attributionSentKey, false))
        {
            _logger.Debug("Adjust attribution sent previously. Skipping resending.");
            return;
        }
        maker.QoA.TrackAttribution(attribution.adId, "", "");
        // Set only after the client call returns: if that throws, the flag stays unset and the
        // next attribution event tries again.
        db?.SetBool(k_attributionSentKey, true);
    }
}
