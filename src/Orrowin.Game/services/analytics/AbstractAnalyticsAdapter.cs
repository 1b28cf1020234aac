using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics;

/// <summary>How one configuration value is read from the "AnalyticsService" context.</summary>
[Flags]
public enum ConfigOptions
{
    None = 0,
    Required = 1,
    Nullable = 2,
}

/// <summary>
/// The common ground of the analytics adapters: the owning service, readiness, the adapter's own log category and
/// the readers of the "AnalyticsService" context.
/// </summary>
public abstract class AbstractAnalyticsAdapter : IAnalyticsAdapter
{
    public const string k_contextName = "AnalyticsService";

    protected IAnalyticsService? service;
    protected bool isReady;
    private LogWriter? m_logger;

    protected readonly string MISSING_MANDATORY_PROPERTY_MESSAGE = "The context does not contain mandotary property '{0}'. Analytics Service will not be initialized.";
    protected readonly string WRONG_TYPE_PROPERTY_MESSAGE = "The context does not contain a valid {0}. It should be type of {1}.";

    protected LogWriter _logger => m_logger ??= QoLogger.GetLogWriter(GetType());

    public virtual void SetService(IAnalyticsService? service) => this.service = service;
    public virtual IAnalyticsService? GetService() => service;
    public abstract object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters);
    public abstract void TrackRevenue(int amount, Dictionary<string, string> parameters);
    public abstract void TrackEvent(string eventName, Dictionary<string, string>? eventData);
    public abstract void AddConfigFromContext(string key, Func<string> valueProducer);
    public abstract void RemoveConfigFromContext(string key);
    public virtual void Start() { }
    public virtual void Awake() { }
    public virtual void Destroy() { }
    public virtual bool IsReady() => isReady;
    public abstract string GetImplementationId();
    public abstract void DestroyAnalyticsData();
    public abstract void MissionEvent(string missionId, bool begin);
    public abstract void MissionFail(string missionId, string reason);

    /// <summary>Whether every bit of <paramref name="option"/> is set in <paramref name="options"/>.</summary>
    protected static bool CheckOption(ConfigOptions options, ConfigOptions option) => (options & option) == option;

    /// <summary>
    /// Reads <paramref name="key"/> of the "AnalyticsService" context into <paramref name="target"/>: a present value of
    /// type <typeparamref name="T"/> is taken; a present value of another type (or none) clears the target when
    /// nullable, else is refused with a Critical line; an absent key leaves the target and fails only when required.
    /// </summary>
    protected bool SetConfigFromContext<T>(ref T? target, string key, ConfigOptions options = ConfigOptions.None)
    {
        Context context = Context.GetInstance();
        if (!context.HasContext(k_contextName) || !context.ContainsData(k_contextName, key))
        {
            if (CheckOption(options, ConfigOptions.Required))
            {
                _logger.Critical(string.Format(System.Globalization.CultureInfo.InvariantCulture, MISSING_MANDATORY_PROPERTY_MESSAGE, key));
                return false;
            }
            return true;
        }
        object? value = context.GetData(k_contextName, key);
        if (value is T typed)
        {
            target = typed;
            return true;
        }
        if (CheckOption(options, ConfigOptions.Nullable))
        {
            target = default;
            return true;
        }
        _logger.Critical(string.Format(System.Globalization.CultureInfo.InvariantCulture, WRONG_TYPE_PROPERTY_MESSAGE, key, typeof(T).Name));
        return false;
    }

    /// <summary>The same rule as <see cref="SetConfigFromContext{T}"/> for a value of an enumeration (none: its zero value).</summary>
    protected bool SetConfigEnumFromContext<T>(ref T target, string key, ConfigOptions options = ConfigOptions.None) where T : struct, Enum
    {
        object? boxed = target;
        bool ok = SetConfigFromContext(ref boxed, key, options);
        if (!ok)
        {
            return false;
        }
        if (boxed is T value)
        {
            target = value;
            return true;
        }
        if (boxed == null || CheckOption(options, ConfigOptions.Nullable))
        {
            target = default;
            return true;
        }
        _logger.Critical(string.Format(System.Globalization.CultureInfo.InvariantCulture, WRONG_TYPE_PROPERTY_MESSAGE, key, typeof(T).Name));
        return false;
    }
}
