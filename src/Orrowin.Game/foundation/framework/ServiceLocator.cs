using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.foundation.framework;

public enum EnumServiceStatus
{
    NOT_STARTED = 0,
    AWAKING = 1,
    AWAKE = 2,
    STARTING = 3,
    STARTED = 4,
    DESTROYING = 5,
    DESTROYED = 6,
}

/// <summary>Every registered service.</summary>
public interface IService
{
    void Awake();
    void Start();
    void Destroy();
}

/// <summary>A sub-context a service checks while it wakes.</summary>
public interface ISubContextDef
{
    void Init();
    bool Validate(out string details);
}

/// <summary>Marker of providers handed to services by their creator.</summary>
public interface IProvider
{
}

/// <summary>A service that receives another service from its creator rather than by declaration.</summary>
public interface IHasOPDependency<in T>
{
    void RegisterProvider(T provider);
}

/// <summary>Declares that the field must hold the registered service of <see cref="Dependency"/> before the service wakes.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class ServiceDependencyAttribute : Attribute
{
    public ServiceDependencyAttribute(Type dependency) => Dependency = dependency;

    public Type Dependency { get; }
}

/// <summary>Run when a table has been booted.</summary>
public delegate bool ConfigurationFunction();

/// <summary>Base of the services that keep a life status.</summary>
public abstract class AbstractService
{
    protected EnumServiceStatus status = EnumServiceStatus.NOT_STARTED;
    protected LogWriter? logger;
    protected readonly ISubContextDef? contextDef;

    protected AbstractService(ISubContextDef? contextDef = null) => this.contextDef = contextDef;

    public EnumServiceStatus Status => status;

    /// <summary>Status, logger, declared dependencies, then the sub-context check.</summary>
    internal void preAwake()
    {
        status = EnumServiceStatus.AWAKING;
        Type concrete = GetType();
        logger = QoLogger.GetLogWriter(concrete);
        foreach (FieldInfo field in DependencyFields(concrete))
        {
            foreach (ServiceDependencyAttribute mark in field.GetCustomAttributes<ServiceDependencyAttribute>(false))
            {
                object? found;
                try
                {
                    found = ServiceLocator.Instance.GetService(mark.Dependency);
                }
                catch (QoException ex) when (ex.ErrorCode == QoCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND)
                {
                    throw DependencyMissing(concrete, mark.Dependency);
                }
                if (found == null)
                {
                    throw DependencyMissing(concrete, mark.Dependency);
                }
                field.SetValue(this, found);
                ServiceLocator.logger.Info("Injecting service \"" + found.GetType().FullName + "\" as dependency to \"" + concrete.FullName + "\"");
            }
        }
        if (contextDef != null)
        {
            contextDef.Init();
            if (!contextDef.Validate(out string details))
            {
                throw QoExceptionHelper.CreateException(QoCoreErrors.SDK_SUB_CONTEXT_CANNOT_BE_VALIDATED, concrete, new[] { details });
            }
        }
    }

    internal void postAwake() => status = EnumServiceStatus.AWAKE;
    internal void preStart() => status = EnumServiceStatus.STARTING;
    internal void postStart() => status = EnumServiceStatus.STARTED;
    internal void preDestroy() => status = EnumServiceStatus.DESTROYING;
    internal void postDestroy() => status = EnumServiceStatus.DESTROYED;

    private static QoException DependencyMissing(Type concrete, Type dependency) =>
        QoExceptionHelper.CreateException(QoCoreErrors.SERVICE_DEPENDENCY_NOT_INITIALIZED_OR_NOT_FOUND, concrete, new[] { dependency.FullName ?? dependency.Name });

    /// <summary>Instance fields in declaration order, the concrete type's own first, then its bases'.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only fields the service's own code uses are dependencies; the trimmer keeps those.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above, for the fields of its base types.")]
    private static IEnumerable<FieldInfo> DependencyFields(Type concrete)
    {
        for (Type? t = concrete; t != null && t != typeof(AbstractService); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }
}

/// <summary>The registry's wrapper of one service; brackets its operations with the status steps.</summary>
public sealed class ServiceDecorator : IService
{
    private readonly IService? m_serviceToDecorate;
    private readonly AbstractService? m_serviceAsAbstractService;

    public ServiceDecorator(IService? service)
    {
        m_serviceToDecorate = service;
        m_serviceAsAbstractService = service as AbstractService;
    }

    public IService? getOriginalService() => m_serviceToDecorate;

    internal AbstractService? AsAbstractService => m_serviceAsAbstractService;

    public void Awake()
    {
        m_serviceAsAbstractService?.preAwake();
        m_serviceToDecorate?.Awake();
        m_serviceAsAbstractService?.postAwake();
    }

    public void Start()
    {
        m_serviceAsAbstractService?.preStart();
        m_serviceToDecorate?.Start();
        m_serviceAsAbstractService?.postStart();
    }

    public void Destroy()
    {
        m_serviceAsAbstractService?.preDestroy();
        m_serviceToDecorate?.Destroy();
        m_serviceAsAbstractService?.postDestroy();
    }
}

/// <summary>A table boot that stopped: what failed, and a way to try the rest again.</summary>
public sealed class ServiceBootFailure
{
    private readonly Func<IEnumerator> m_retry;

    internal ServiceBootFailure(Type key, Exception error, Func<IEnumerator> retry)
    {
        ServiceKey = key;
        Error = error;
        m_retry = retry;
    }

    public Type ServiceKey { get; }
    public Exception Error { get; }

    /// <summary>A routine that boots the failed service and the rest of its table again, one per frame.</summary>
    public IEnumerator Retry() => m_retry();
}

/// <summary>
/// The registry of long-lived services, keyed by the interface type callers ask for. Tables boot one
/// service per frame: wake (declared dependencies filled first), start, then register.
/// </summary>
public sealed class ServiceLocator
{
    private const string k_red = "#ff0000";

    /// <summary>The services of one game: its locator and who listens to its boot.</summary>
    private sealed class State
    {
        public ServiceLocator? Instance;
        public Action<string>[] LoadProgress = Array.Empty<Action<string>>();
        public Action<ServiceBootFailure>? BootFailed;
    }

    private static State S => GameContext.Current.Get<State>();

    internal static LogWriter logger => QoLogger.GetLogWriter(typeof(ServiceLocator));

    private readonly Dictionary<Type, ServiceDecorator> m_serviceDict = new();
    private bool m_firstRun = true;
    private bool m_isBooted;
    private int m_initedServicesCnt = 1;
    private readonly int m_maxServicesCnt = 14;

    public static ServiceLocator Instance
    {
        get
        {
            State s = S;
            return s.Instance ??= new ServiceLocator();
        }
    }

    /// <summary>Progress of the stepwise boot: "booted/total", one frame before each service boots.</summary>
    public static event Action<string> LoadProgress
    {
        add => Swap(list => list.Append(value).ToArray());
        remove
        {
            Swap(list =>
            {
                int i = Array.LastIndexOf(list, value);
                return i < 0 ? list : list.Where((_, j) => j != i).ToArray();
            });
        }
    }

    /// <summary>Raised when a table boot stops on a failed service; the start-up screen offers retry or quit.</summary>
    public static event Action<ServiceBootFailure>? BootFailed
    {
        add => S.BootFailed += value;
        remove => S.BootFailed -= value;
    }

    private static void Swap(Func<Action<string>[], Action<string>[]> change)
    {
        State s = S;
        while (true)
        {
            Action<string>[] current = Volatile.Read(ref s.LoadProgress);
            Action<string>[] next = change(current);
            if (ReferenceEquals(Interlocked.CompareExchange(ref s.LoadProgress, next, current), current))
            {
                return;
            }
        }
    }

    public static void Init() => S.Instance = null;

    public static void Clear() => S.Instance = null;

    public bool isBooted => m_isBooted;

    /// <summary>
    /// Boots the table one service per frame. A service that fails to boot stops the table: the error is
    /// reported, the completion callback is skipped and <see cref="BootFailed"/> (and onFailure) is told.
    /// </summary>
    public IEnumerator LoadServicesStepwise(IEnumerable<KeyValuePair<Type, IService>> table, ConfigurationFunction? callback = null, Action<ServiceBootFailure>? onFailure = null)
    {
        var queue = new Queue<KeyValuePair<Type, IService>>(table);
        while (queue.Count > 0)
        {
            KeyValuePair<Type, IService> entry = queue.Dequeue();
            Action<string>[] listeners = Volatile.Read(ref S.LoadProgress);
            if (listeners.Length > 0)
            {
                string text = m_initedServicesCnt + "/" + m_maxServicesCnt;
                foreach (Action<string> l in listeners)
                {
                    l(text);
                }
                m_initedServicesCnt++;
            }
            yield return FrameWait.NextFrame();
            Exception? failure = null;
            try
            {
                BootService(entry.Key, entry.Value);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            if (failure != null)
            {
                var rest = new List<KeyValuePair<Type, IService>> { entry };
                rest.AddRange(queue);
                ReportBootFailure(entry.Key, failure, () => LoadServicesStepwise(rest, callback, onFailure), onFailure);
                yield break;
            }
        }
        if (m_firstRun)
        {
            m_firstRun = false;
            m_isBooted = true;
        }
        callback?.Invoke();
    }

    private static void ReportBootFailure(Type key, Exception error, Func<IEnumerator> retry, Action<ServiceBootFailure>? onFailure)
    {
        logger.Critical("Booting service \"" + key.FullName + "\" failed: " + error.Message);
        GuiManager.ErrorMessage(error, "Service boot stopped at \"" + key.FullName + "\"");
        var failure = new ServiceBootFailure(key, error, retry);
        onFailure?.Invoke(failure);
        S.BootFailed?.Invoke(failure);
    }

    /// <summary>Boots the whole table at once; the callback's result, or true without one.</summary>
    public bool LoadServices(IEnumerable<KeyValuePair<Type, IService>> table, ConfigurationFunction? callback = null)
    {
        foreach (KeyValuePair<Type, IService> entry in table)
        {
            BootService(entry.Key, entry.Value);
        }
        if (m_firstRun)
        {
            m_firstRun = false;
            m_isBooted = true;
        }
        bool result = callback?.Invoke() ?? true;
        logger.Info("Loading services " + (result ? "completed successfully!" : "failed!"));
        return result;
    }

    /// <summary>Wakes, starts and registers one service; false when skipped.</summary>
    public bool BootService(Type? key, IService? service)
    {
        if (service == null)
        {
            logger.Log(LogLevel.Custom, "Service object is null with service key \"" + key?.FullName + "\". Skipping in this load operation.", k_red);
            return false;
        }
        if (key == null)
        {
            logger.Log(LogLevel.Custom, "Service key is null! Skipping in this load operation.", k_red);
            return false;
        }
        if (m_serviceDict.ContainsKey(key))
        {
            logger.Log(LogLevel.Custom, "Service already loaded with service key \"" + key.FullName + "\". Skipping in this load operation.", k_red);
            return false;
        }
        ServiceDecorator decorator = WakeAndStart(key, service);
        m_serviceDict.Add(key, decorator);
        return true;
    }

    private static ServiceDecorator WakeAndStart(Type key, IService service)
    {
        var decorator = new ServiceDecorator(service);
        decorator.Awake();
        logger.Info("Service \"" + key.FullName + "\" is awake!");
        decorator.Start();
        logger.Info("Service \"" + key.FullName + "\" is started!");
        if (Orrowin.Engine.Platform.StartTrace.Enabled)
        {
            Orrowin.Engine.Platform.StartTrace.Mark("service " + key.Name + " awake and started");
        }
        return decorator;
    }

    /// <summary>The registered service; a missing key logs Critical and raises error 10002.</summary>
    public IService GetService(Type? type)
    {
        if (type != null && m_serviceDict.TryGetValue(type, out ServiceDecorator? decorator) && decorator.getOriginalService() is { } service)
        {
            return service;
        }
        string message = QoExceptionHelper.CreateErrorMessage(QoCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, type, new[] { type?.FullName ?? "UNKNOWN" });
        logger.Critical(message);
        throw new QoException(QoCoreErrors.SERVICE_NOT_INITIALIZED_OR_NOT_FOUND, message);
    }

    public T GetService<T>() => (T)GetService(typeof(T));

    public bool HasService(Type? type) => type != null && m_serviceDict.ContainsKey(type);

    public bool HasService<T>() => HasService(typeof(T));

    public bool IsServiceStarted(Type? type)
    {
        if (type == null || !m_serviceDict.TryGetValue(type, out ServiceDecorator? d) || d.getOriginalService() == null)
        {
            return false;
        }
        return d.AsAbstractService == null || d.AsAbstractService.Status == EnumServiceStatus.STARTED;
    }

    public EnumServiceStatus GetServiceStatus(Type? type)
    {
        if (type == null || !m_serviceDict.TryGetValue(type, out ServiceDecorator? d) || d.getOriginalService() == null)
        {
            return EnumServiceStatus.NOT_STARTED;
        }
        if (d.AsAbstractService == null)
        {
            logger.Critical("Trying to check status of a service which is implemented with Service API V1 from a V2 API method. \"ServiceLocator.Instance.GetServiceStatus(Type)\" method only works with services implemnented V2. Please update your service implementation.");
            return EnumServiceStatus.NOT_STARTED;
        }
        return d.AsAbstractService.Status;
    }

    /// <summary>Destroys the service under the key (if any), then wakes, starts and registers the new one there.</summary>
    public void ReplaceService(Type key, IService service)
    {
        if (m_serviceDict.TryGetValue(key, out ServiceDecorator? old))
        {
            old.Destroy();
        }
        m_serviceDict[key] = WakeAndStart(key, service);
    }

    /// <summary>Destroys every registered service; the entries stay.</summary>
    public void Destroy()
    {
        foreach (ServiceDecorator d in m_serviceDict.Values)
        {
            d.Destroy();
        }
        m_isBooted = false;
    }
}
