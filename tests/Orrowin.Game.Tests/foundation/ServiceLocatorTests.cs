/*
 * Boots small services through ServiceLocator.Instance and checks the order of booting, the
 * filling of dependencies, and the error codes and log lines when a lookup fails.
 * LoadServicesStepwise returns an iterator that does nothing until it is moved: Run queues it on
 * the main thread dispatcher, and the Frame calls then carry it forward. BootService and
 * ReplaceService work at once, without a frame. Tables and direct calls within a test fill the
 * same locator, so what was booted earlier can serve as a dependency later.
 */
using System.Collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.Game.Tests.foundation;

public interface IAlpha : IService { }
public interface IBeta : IService { }

/// <summary>
/// Writes down its lifecycle calls, so a test can check that Awake came before Start. The Status
/// that the tests read comes with AbstractService.
/// </summary>
public sealed class AlphaService : AbstractService, IAlpha
{
    public readonly List<string> Log = new();
    public void Awake() => Log.Add("alpha.awake");
    public void Start() => Log.Add("alpha.start");
    public void Destroy() => Log.Add("alpha.destroy");
}

public sealed class BetaService : AbstractService, IBeta
{
    [ServiceDependency(typeof(IAlpha))]
    public IAlpha? m_alpha;

    /// <summary>
    /// Copied during Awake, so it proves that m_alpha was filled before Awake ran and not merely by
    /// the end of the boot.
    /// </summary>
    public IAlpha? AlphaAtAwake;
    public void Awake() => AlphaAtAwake = m_alpha;
    public void Start() { }
    public void Destroy() { }
}

/// <summary>
/// Implements the interface directly instead of through AbstractService, so it has no status for
/// the locator to report.
/// </summary>
public sealed class V1Service : IAlpha
{
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
}

/// <summary>
/// Asks for its own key during Awake. It keeps the exception for the test instead of letting it
/// out, so the boot itself goes on.
/// </summary>
public sealed class SelfSeekingService : IBeta
{
    public Exception? Error;
    public void Awake()
    {
        try
        {
            ServiceLocator.Instance.GetService<IBeta>();
        }
        catch (QoException ex)
        {
            Error = ex;
        }
    }
    public void Start() { }
    public void Destroy() { }
}

public sealed class ServiceLocatorTests : FoundationTestBase
{
    /// <summary>
    /// A list of pairs keeps the order of the entries, which is the boot order; a service must
    /// stand after those it depends on.
    /// </summary>
    private static List<KeyValuePair<Type, IService>> Table(params (Type, IService)[] entries) =>
        entries.Select(e => new KeyValuePair<Type, IService>(e.Item1, e.Item2)).ToList();

    /// <summary>
    /// Only queues the routine. The first step is taken in the next Frame.
    /// </summary>
    private void Run(IEnumerator routine) => EngineMainThreadDispatcher.Instance.Enqueue(routine);

    [Fact]
    public void Stepwise_boot_fills_dependencies_one_service_per_frame_and_reports_progress()
    {
        var progress = new List<string>();
        ServiceLocator.LoadProgress += progress.Add;
        var alpha = new AlphaService();
        var beta = new BetaService();
        bool completed = false;
        Run(ServiceLocator.Instance.LoadServicesStepwise(Table((typeof(IAlpha), alpha), (typeof(IBeta), beta)), () => completed = true));

        Frame(); // drain: progress "1/14", suspend
        Assert.Equal(new[] { "1/14" }, progress);
        Assert.False(ServiceLocator.Instance.HasService<IAlpha>());
        Frame(); // alpha boots, "2/14"
        Assert.True(ServiceLocator.Instance.HasService<IAlpha>());
        Assert.Equal(EnumServiceStatus.STARTED, alpha.Status);
        Assert.Equal(new[] { "alpha.awake", "alpha.start" }, alpha.Log);
        // A report announces the coming service: "1/14" came out a frame before alpha booted, and
        // "2/14" stands here while beta is still missing.
        Assert.Equal(new[] { "1/14", "2/14" }, progress);
        Assert.False(ServiceLocator.Instance.HasService<IBeta>());
        Frame(); // beta boots
        Assert.Same(alpha, beta.AlphaAtAwake);
        // The callback and isBooted come in the same frame as the last service, with no extra
        // frame to wait for.
        Assert.True(completed);
        Assert.True(ServiceLocator.Instance.isBooted);
        Assert.Same(beta, ServiceLocator.Instance.GetService<IBeta>());
        Assert.Contains(m_logs.Records, r => r.message == "Injecting service \"" + typeof(AlphaService).FullName + "\" as dependency to \"" + typeof(BetaService).FullName + "\"");
    }

    [Fact]
    public void Progress_counter_runs_across_tables_and_stays_without_listener()
    {
        // Without a listener the counter does not advance.
        Run(ServiceLocator.Instance.LoadServicesStepwise(Table((typeof(IAlpha), new AlphaService()))));
        Frames(3);
        var progress = new List<string>();
        Action<string> listener = progress.Add;
        ServiceLocator.LoadProgress += listener;
        Run(ServiceLocator.Instance.LoadServicesStepwise(Table((typeof(IBeta), new BetaService()))));
        Frames(3);
        // Had the earlier table been counted, this one would not start at 1. A table with one
        // service gives one report.
        Assert.Equal(new[] { "1/14" }, progress);
        ServiceLocator.LoadProgress -= listener;
        Run(ServiceLocator.Instance.LoadServicesStepwise(Table((typeof(IDisposableService), new Disposable()))));
        Frames(3);
        // The third table boots with the listener removed, so the list keeps its single entry.
        Assert.Single(progress);
    }

    public interface IDisposableService : IService { }
    private sealed class Disposable : IDisposableService
    {
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    [Fact]
    public void A_dependency_in_the_wrong_order_gives_10003_stops_the_table_and_skips_the_callback()
    {
        ServiceBootFailure? failure = null;
        bool completed = false;
        var alpha = new AlphaService();
        // Beta comes first although it needs alpha, so its injection fails. The table stops there:
        // alpha is never booted, the callback is not run and isBooted stays false.
        Run(ServiceLocator.Instance.LoadServicesStepwise(
            Table((typeof(IBeta), new BetaService()), (typeof(IAlpha), alpha)),
            () => completed = true,
            f => failure = f));
        Frames(5);

        Assert.NotNull(failure);
        var error = Assert.IsType<QoException>(failure!.Error);
        Assert.Equal(10003, error.ErrorCode);
        string name = typeof(IAlpha).FullName!;
        // The text names the missing dependency by its interface, and the source by the class of
        // the service that needed it.
        Assert.Equal("[10003] Service has dependency to \"" + name + "\" but cannot dependent service is null or not initialized. [source:" + typeof(BetaService).FullName + "]", error.Message);
        Assert.False(completed);
        Assert.False(ServiceLocator.Instance.HasService<IAlpha>());
        Assert.False(ServiceLocator.Instance.isBooted);
        // The failed lookup was logged Critical with the 10002 text.
        Assert.Contains(m_logs.Records, r => r.logLevel == LogLevel.Critical && r.message.StartsWith("[10002] Somebody is trying to access \"" + name + "\""));
        // The failure reaches the error channel too.
        Assert.Contains(EngineLines(EngineLogLevel.Exception), l => l.Contains("10003"));
    }

    [Fact]
    public void Retry_after_a_failed_boot_boots_the_rest_and_runs_the_callback()
    {
        ServiceBootFailure? failure = null;
        int completed = 0;
        // Here the failure arrives through the static event; no failure callback is passed to the
        // load.
        ServiceLocator.BootFailed += f => failure = f;
        Run(ServiceLocator.Instance.LoadServicesStepwise(Table((typeof(IBeta), new BetaService())), () => { completed++; return true; }));
        Frames(3);
        Assert.NotNull(failure);
        // Supplies what beta was missing before the retry. Retry only returns an iterator, so it
        // has to be queued like a first load.
        ServiceLocator.Instance.BootService(typeof(IAlpha), new AlphaService());
        Run(failure!.Retry());
        Frames(3);
        Assert.True(ServiceLocator.Instance.HasService<IBeta>());
        // Exactly one run: the failed attempt left the callback alone and the retry called it.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Missing_service_gives_10002_and_a_service_cannot_find_itself_while_booting()
    {
        var ex = Assert.Throws<QoException>(() => ServiceLocator.Instance.GetService(typeof(IAlpha)));
        Assert.Equal(10002, ex.ErrorCode);
        string name = typeof(IAlpha).FullName!;
        Assert.Equal("[10002] Somebody is trying to access \"" + name + "\" but service key not found or service is not ready yet. [source:" + name + "]", ex.Message);
        // A null key is answered with the same code as an unknown one, not with an argument
        // exception.
        Assert.Equal(10002, Assert.Throws<QoException>(() => ServiceLocator.Instance.GetService(null)).ErrorCode);

        var self = new SelfSeekingService();
        // The boot succeeds because the service caught its own error. The lookup inside Awake
        // failed since a service cannot be found until it is ready.
        Assert.True(ServiceLocator.Instance.BootService(typeof(IBeta), self));
        Assert.Equal(10002, Assert.IsType<QoException>(self.Error).ErrorCode);
    }

    [Fact]
    public void Duplicate_keys_are_skipped_and_replace_destroys_the_old_service_first()
    {
        var first = new AlphaService();
        Assert.True(ServiceLocator.Instance.BootService(typeof(IAlpha), first));
        // False tells the caller that the new instance was not taken. A null service is turned
        // down the same way, and the first service stays in place.
        Assert.False(ServiceLocator.Instance.BootService(typeof(IAlpha), new AlphaService()));
        Assert.False(ServiceLocator.Instance.BootService(typeof(IBeta), null));
        Assert.Same(first, ServiceLocator.Instance.GetService<IAlpha>());
        LogFormatter skip = m_logs.Records.Single(r => r.message.StartsWith("Service already loaded"));
        Assert.Equal(LogLevel.Custom, skip.logLevel);
        Assert.Equal("#ff0000", skip.color);

        var second = new AlphaService();
        ServiceLocator.Instance.ReplaceService(typeof(IAlpha), second);
        Assert.Equal(EnumServiceStatus.DESTROYED, first.Status);
        Assert.Same(second, ServiceLocator.Instance.GetService<IAlpha>());
        // No beta is loaded at this point, as the null above was refused, so replacing also works
        // as a plain boot for a free key.
        ServiceLocator.Instance.ReplaceService(typeof(IBeta), new V1ServiceB());
        Assert.True(ServiceLocator.Instance.HasService<IBeta>());
    }

    private sealed class V1ServiceB : IBeta
    {
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    [Fact]
    public void Status_queries_distinguish_v1_and_v2_services()
    {
        ServiceLocator.Instance.BootService(typeof(IAlpha), new V1Service());
        var beta = new BetaService();
        // A service without a status counts as started once it is booted, yet asking for its
        // status gives NOT_STARTED and a Critical line. Use IsServiceStarted where both kinds may
        // occur.
        Assert.True(ServiceLocator.Instance.IsServiceStarted(typeof(IAlpha)));
        Assert.Equal(EnumServiceStatus.NOT_STARTED, ServiceLocator.Instance.GetServiceStatus(typeof(IAlpha)));
        Assert.Contains(m_logs.Records, r => r.logLevel == LogLevel.Critical && r.message.Contains("implemnented V2"));
        ServiceLocator.Instance.BootService(typeof(IBeta), beta);
        Assert.Equal(EnumServiceStatus.STARTED, ServiceLocator.Instance.GetServiceStatus(typeof(IBeta)));
        ServiceLocator.Instance.Destroy();
        // Destroying the locator ends the services but keeps their entries, so HasService alone
        // does not tell that a service is still usable.
        Assert.False(ServiceLocator.Instance.IsServiceStarted(typeof(IBeta)));
        Assert.True(ServiceLocator.Instance.HasService<IBeta>());
    }

    [Fact]
    public void An_empty_table_completes_at_once()
    {
        bool completed = false;
        IEnumerator boot = ServiceLocator.Instance.LoadServicesStepwise(Table(), () => completed = true);
        // The first step already ends the iterator, so an empty table never suspends and needs no
        // frame; the callback has run by the time MoveNext returns.
        Assert.False(boot.MoveNext());
        Assert.True(completed);
        Assert.True(ServiceLocator.Instance.isBooted);
        Assert.True(ServiceLocator.Instance.LoadServices(Table()));
    }
}
