using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.storage;

namespace Orrowin.Benchmarks;

/// <summary>
/// The live-event fetch on the main thread: accepting the 30 KB record of <see cref="EventRecordBenchmarks"/> as the
/// event query's reply (read, checked against the game's levels and templates, built, published with its save
/// record and its cached copy written through), and reading the cached copy as the start-up's last source does.
/// Goal: each well under a frame.
/// </summary>
[MemoryDiagnoser]
public class EventFetchBenchmarks
{
    private WebResult m_reply = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        DesignData.LoadAllNow();
        LevelDataManager.LoadSheet();
        var record = new EventRecordBenchmarks();
        record.Setup();
        // Live now: the record's end moved to 2100.
        m_reply = new WebResult { Success = true, StatusCode = 200, Text = record.RecordText.Replace("\"EndDateTimestamp\":3,", "\"EndDateTimestamp\":4102444800,", StringComparison.Ordinal) };
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));
        }
        QoEventManager.SavePlayerData = static () => { };
        Orrowin.shell.GlobalDefine.Current = Orrowin.shell.GlobalDefine.Desktop();
        Accept30KbReply();
        if (QoEventManager.CurrentDefinition?.GetID() != "Bench_1" || QoEventManager.QueryEventFromCached() == null)
        {
            throw new InvalidOperationException("the bench record was not accepted: " + QoEventManager.eventFetchStatus);
        }
    }

    [Benchmark]
    public QoEventDefinition? Accept30KbReply()
    {
        QoEventManager.OnEventSuccess(QoEventManager.ReadEventReply("http://127.0.0.1/product/", m_reply, out _));
        return QoEventManager.CurrentDefinition;
    }

    [Benchmark]
    public QoLiveEventResponse? QueryEventFromCachedAtStartUp() => QoEventManager.QueryEventFromCached();
}
