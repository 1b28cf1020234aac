using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.services.analytics.lintrove;
using Polly;
using Polly.Retry;

namespace Orrowin.services.analytics.uplink;

/// <summary>What one send of a lane came to.</summary>
public enum SendOutcome
{
    /// <summary>Nothing (more) to send, or the lane cannot send at all: it stops.</summary>
    Done,

    /// <summary>The server took the batch: its records left the queue.</summary>
    Acknowledged,

    /// <summary>Not taken: the batch stays queued and goes again after the retry pause.</summary>
    Retry,
}

/// <summary>One event on its way to the collector.</summary>
public sealed class QueuedEvent
{
    public string id = "";
    public string name = "";
    public string time = "";
    public string customer_id = "";
    public Dictionary<string, string> data = new(StringComparer.Ordinal);
}

/// <summary>The stored event queue: its events and the number of the newest journal line they hold.</summary>
public sealed class StoredEvents
{
    public int number;
    public List<QueuedEvent> events = new();
}

/// <summary>A batch of events as the collector takes it.</summary>
public sealed class EventBatch
{
    public List<QueuedEvent> events = new();
}

/// <summary>
/// The uplink of one game: the pay reports of the publisher's analytics server and the events of our collector,
/// each kept in its queue on the device before it is sent and until its server acknowledges it.
/// <list type="bullet">
/// <item>Pay reports live in the preferences under <see cref="k_payKey"/> as the JSON array of their records (one per
/// order); a single report goes to "/api/product/pay_report", the queue as "/api/product/restore_pay_report" batches.
/// A queued report is appended to the journal <see cref="k_payJournalFile"/> at once; a worker writes the whole list
/// back under the key later (one write for any number of reports queued meanwhile) and drops the journal's lines.</item>
/// <item>Events live in the file <see cref="k_eventsFile"/> of the data folder, sent to the collector in batches; the
/// collector answers "ok". A queued event is appended to the journal <see cref="k_eventsJournalFile"/>; a worker
/// writes the whole list to the file (a temporary file, renamed) once the journal has grown by a batch or events
/// left the queue, and drops the journal's lines the file holds.</item>
/// <item>A record leaves its queue only when acknowledged: a 2xx reply whose <c>success</c> is true (a "duplicate" of an
/// order the server already has is such a reply), or the collector's "ok". A record is in one request at a time.</item>
/// <item>A batch not taken goes again after 2 s, doubling to 5 min, jittered, on the game clock.</item>
/// <item>Caps: <see cref="k_maxPayReports"/> and <see cref="k_maxEvents"/>; past them the oldest is dropped, reported once.</item>
/// <item>Nothing leaves before the gate opens (the data-policy boot is complete).</item>
/// </list>
/// Queue work runs on the game's main thread; requests run off it.
/// </summary>
public sealed class UplinkCore : IDisposable
{
    public const string k_payKey = "_sdk_analytics_restore_pay_report";

    /// <summary>The orders whose report or purchase event was acknowledged (the last <see cref="k_rememberedOrders"/>): a repeat is not sent.</summary>
    public const string k_acknowledgedKey = "_uplink_acknowledged_orders";

    /// <summary>The number of the newest report the stored list holds (journal lines up to it are in the list).</summary>
    public const string k_payNumberKey = "_uplink_pay_report_number";
    public const int k_rememberedOrders = 500;
    public const string k_eventsFile = "analytics-events.json";
    public const string k_payJournalFile = "analytics-pay-reports.log";
    public const string k_eventsJournalFile = "analytics-events.log";
    public const int k_maxPayReports = 500;
    public const int k_maxEvents = 1000;
    public const int k_batch = 50;
    public const string k_initPath = "/api/user/init";
    public const string k_setUserIdPath = "/api/user/set_user_id";
    public const string k_payPath = "/api/product/pay_report";
    public const string k_restorePath = "/api/product/restore_pay_report";
    public const string k_collectorPath = "events";
    public const string k_purchaseEvent = "af_purchase";

    /// <summary>The pause before a restore batch after a good init.</summary>
    public static readonly TimeSpan k_restoreWait = TimeSpan.FromSeconds(3);

    /// <summary>The pause before binding a login user id.</summary>
    public static readonly TimeSpan k_setUserIdWait = TimeSpan.FromSeconds(2);

    public static readonly TimeSpan k_firstRetry = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan k_longestRetry = TimeSpan.FromMinutes(5);

    private const long k_maxReplyBytes = 64 * 1024;

    private readonly Func<IPreferencesStore> m_prefs;
    private readonly string m_eventsPath;
    private readonly TimeProvider m_time;
    private readonly Action<Action> m_toMain;
    private readonly Func<bool> m_gateCheck;
    private readonly Func<(WebRequests Analytics, WebRequests Collector)> m_clients;
    // Made at the first send, not with the queue: building a pipeline validates its options through the data
    // annotations' reflection, 10 ms of the start's main thread that no start needs before data may leave.
    private readonly Lazy<ResiliencePipeline<SendOutcome>> m_retry;
    private readonly HashSet<string> m_payInFlight = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_eventsInFlight = new(StringComparer.Ordinal);
    private readonly List<Action<ResponseHelper<InitInfoRes>>> m_initWaiting = new();
    private TaskCompletionSource m_gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenSource m_stop = new();
    private List<QueuedEvent>? m_events;
    private List<PayInfoReq>? m_pays;
    private IPreferencesStore? m_paysStore;
    private string? m_paysText;
    private readonly QueueJournal m_journal;
    private readonly QueueJournal m_eventsJournal;
    private readonly object m_eventsFileLock = new();
    private int m_eventNumber;
    private int m_eventsJournaled;
    private bool m_eventsCompacting;
    private bool m_eventsCompactAgain;
    private int m_writes;
    private int m_payNumber;
    private bool m_compacting;
    private bool m_compactAgain;
    private string? m_acknowledgedText;
    private HashSet<string> m_acknowledged = new(StringComparer.Ordinal);
    private WebRequests? m_analytics;
    private WebRequests? m_collector;
    private volatile bool m_open;
    private int m_generation;
    private bool m_initRunning;
    private bool m_restoreRunning;
    private bool m_restoreAgain;
    private int m_restoreUserId = -1;
    private bool m_collectorRunning;
    private bool m_collectorAgain;
    private bool m_payCapReported;
    private bool m_eventCapReported;
    private bool m_offReported;

    /// <param name="prefs">The game's preferences store (read at each use: start-up replaces it).</param>
    /// <param name="folder">The data folder of the events file.</param>
    /// <param name="time">The game clock of the retry pauses.</param>
    /// <param name="toMain">Runs an action on the game's main thread.</param>
    /// <param name="gate">Whether data may leave the device yet; asked each frame until it says yes.</param>
    /// <param name="clients">The analytics server's and the collector's clients, made when the gate opens.</param>
    public UplinkCore(Func<IPreferencesStore> prefs, string folder, TimeProvider time, Action<Action> toMain, Func<bool> gate,
        Func<(WebRequests Analytics, WebRequests Collector)> clients)
    {
        m_prefs = prefs;
        m_eventsPath = Path.Combine(folder, k_eventsFile);
        m_journal = new QueueJournal(folder, k_payJournalFile);
        m_eventsJournal = new QueueJournal(folder, k_eventsJournalFile);
        m_time = time;
        m_toMain = toMain;
        m_gateCheck = gate;
        m_clients = clients;
        m_retry = new Lazy<ResiliencePipeline<SendOutcome>>(() => new ResiliencePipelineBuilder<SendOutcome> { TimeProvider = time }
            .AddRetry(new RetryStrategyOptions<SendOutcome>
            {
                ShouldHandle = static args => ValueTask.FromResult(args.Outcome.Exception != null || args.Outcome.Result == SendOutcome.Retry),
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = k_firstRetry,
                MaxDelay = k_longestRetry,
                MaxRetryAttempts = int.MaxValue,
            })
            .Build());
    }

    /// <summary>Whether the gate is open (data may leave).</summary>
    public bool IsOpen => m_open;

    /// <summary>Whether the collector is set (events are sent at all).</summary>
    public Func<bool>? CollectorSet { get; init; }

    /// <summary>Whether any queue holds records its server has not acknowledged.</summary>
    public bool HasPending => ReadPays().Count > 0 || Events.Count > 0;

    /// <summary>The pay reports in a request now.</summary>
    public int PayReportsInFlight => m_payInFlight.Count;

    /// <summary>The pay reports waiting, oldest first.</summary>
    public List<PayInfoReq> PayReports => [.. ReadPays()];

    /// <summary>The events waiting, oldest first.</summary>
    public IReadOnlyList<QueuedEvent> Events => m_events ??= LoadEvents();

    /// <summary>The frame: opens the gate once it may, fires the retry pauses that are due. Allocates nothing when idle.</summary>
    public void Pump()
    {
        if (!m_open && m_gateCheck())
        {
            Open();
        }
        (m_time as GameClockTime)?.Tick();
    }

    private void Open()
    {
        m_open = true;
        (m_analytics, m_collector) = m_clients();
        EngineLog.Log("[uplink] open: analytics reports and events may leave the device");
        m_gate.TrySetResult();
        if (Events.Count > 0)
        {
            StartCollector();
        }
    }

    // ---- pay reports ----

    private List<string> ReadAcknowledged()
    {
        try
        {
            return LintroveJson.Read<string>(m_prefs().GetString(k_acknowledgedKey, "[]")) ?? new List<string>();
        }
        catch (JsonException)
        {
            return new List<string>();
        }
    }

    /// <summary>Whether the order was acknowledged; the stored list is read again only when its text changed.</summary>
    private bool WasAcknowledged(string key)
    {
        string text = m_prefs().GetString(k_acknowledgedKey, "[]");
        if (!string.Equals(text, m_acknowledgedText, StringComparison.Ordinal))
        {
            m_acknowledged = new HashSet<string>(ReadAcknowledged(), StringComparer.Ordinal);
            m_acknowledgedText = text;
        }
        return m_acknowledged.Contains(key);
    }

    /// <summary>Remembers acknowledged orders ("pay:" or "event:" and the order id); written with the queue's own save.</summary>
    private void RememberAcknowledged(IEnumerable<string> keys)
    {
        List<string> list = ReadAcknowledged();
        list.AddRange(keys.Where(k => !list.Contains(k)).ToList());
        if (list.Count > k_rememberedOrders)
        {
            list.RemoveRange(0, list.Count - k_rememberedOrders);
        }
        m_prefs().SetString(k_acknowledgedKey, LintroveJson.Write(list));
    }

    /// <summary>
    /// The queued reports: the stored list and, after it, the journal's reports it does not hold yet (neither
    /// acknowledged nor past the cap). Read again only when the stored text changed (start-up may put another
    /// store in place, and the stored text is what counts); callers change the list and <see cref="Compact"/>.
    /// </summary>
    private List<PayInfoReq> ReadPays()
    {
        IPreferencesStore store = m_prefs();
        string text = store.GetString(k_payKey, "[]");
        if (m_pays == null || !ReferenceEquals(store, m_paysStore) || !string.Equals(text, m_paysText, StringComparison.Ordinal))
        {
            List<PayInfoReq> list = LintroveJson.ReadList(text);
            var orders = new HashSet<string>(list.Select(static r => r.order_id), StringComparer.Ordinal);
            int stored = store.GetInt(k_payNumberKey, 0);
            m_payNumber = Math.Max(m_payNumber, stored);
            foreach ((int number, PayInfoReq journaled) in m_journal.Read(ReadJournaledPay))
            {
                m_payNumber = Math.Max(m_payNumber, number);
                if (number > stored && orders.Add(journaled.order_id) && !WasAcknowledged("pay:" + journaled.order_id))
                {
                    list.Add(journaled);
                }
            }
            if (list.Count > k_maxPayReports)
            {
                list.RemoveRange(0, list.Count - k_maxPayReports);
            }
            m_pays = list;
            m_paysStore = store;
            m_paysText = text;
        }
        return m_pays;
    }

    private static PayInfoReq? ReadJournaledPay(string json)
    {
        try
        {
            return LintroveJson.ReadOne<PayInfoReq>(json) is { order_id.Length: > 0 } record ? record : null;
        }
        catch (JsonException)
        {
            // The line a kill tore: only its report is lost.
            return null;
        }
    }

    private static PayInfoReq Copy(PayInfoReq r, int userId) => new()
    {
        user_id = userId,
        version = r.version,
        order_id = r.order_id,
        item_name = r.item_name,
        price = r.price,
        currency = r.currency,
        target_api = r.target_api,
    };

    /// <summary>Writes the whole list under the key and saves the preferences now; the journal's lines are then held by the list.</summary>
    private void WritePays(List<PayInfoReq> list)
    {
        string? json = LintroveJson.ToJson(list);
        if (string.IsNullOrEmpty(json))
        {
            return;
        }
        IPreferencesStore prefs = m_prefs();
        prefs.SetString(k_payKey, json);
        prefs.SetInt(k_payNumberKey, m_payNumber);
        m_pays = list;
        m_paysStore = prefs;
        m_paysText = json;
        m_writes++;
        if (!prefs.Save())
        {
            GuiManager("[uplink] the pay reports could not be written to the device");
            return;
        }
        m_journal.Clear();
    }

    /// <summary>
    /// Writes the queue back under the key off the main thread: the list is written as JSON on a worker, stored
    /// under the key on the main thread, and the preferences saved on a worker, after which the journal's lines
    /// that the list holds are dropped. One compaction at a time; changes made meanwhile start another.
    /// </summary>
    private void Compact()
    {
        if (m_compacting)
        {
            m_compactAgain = true;
            return;
        }
        m_compacting = true;
        m_compactAgain = false;
        List<PayInfoReq> snapshot = [.. ReadPays()];
        int number = m_payNumber;
        (int Epoch, long Length) mark = m_journal.Mark;
        IPreferencesStore prefs = m_prefs();
        int generation = m_generation;
        int writes = m_writes;
        _ = Task.Run(() =>
        {
            string? json = LintroveJson.ToJson(snapshot);
            m_toMain(() =>
            {
                if (generation != m_generation)
                {
                    return;
                }
                if (string.IsNullOrEmpty(json) || writes != m_writes || !ReferenceEquals(prefs, m_prefs()))
                {
                    // Nothing to write, a newer list was written whole meanwhile, or another store took over: the
                    // journal keeps what the stored list lacks, and a change made meanwhile compacts again.
                    Compacted();
                    return;
                }
                prefs.SetString(k_payKey, json);
                prefs.SetInt(k_payNumberKey, number);
                if (ReferenceEquals(m_paysStore, prefs))
                {
                    m_paysText = json;
                }
                _ = Task.Run(() =>
                {
                    bool saved = prefs.Save();
                    if (saved)
                    {
                        m_journal.DropUpTo(mark);
                    }
                    m_toMain(() =>
                    {
                        if (!saved)
                        {
                            GuiManager("[uplink] the pay reports could not be written to the device");
                        }
                        if (generation == m_generation)
                        {
                            Compacted();
                        }
                    });
                });
            });
        });
    }

    private void Compacted()
    {
        m_compacting = false;
        if (m_compactAgain)
        {
            Compact();
        }
    }

    /// <summary>Whether a compaction is writing a queue back now (tests and tools wait for it).</summary>
    public bool IsCompacting => m_compacting || m_eventsCompacting;

    /// <summary>
    /// Queues a pay report on the device before anything is sent: its line is appended to the journal (only
    /// that report is written), and the whole list follows later off the main thread. An order already queued
    /// is not queued twice.
    /// </summary>
    public void EnqueuePay(PayInfoReq report)
    {
        try
        {
            List<PayInfoReq> list = ReadPays();
            if (list.Exists(r => r.order_id == report.order_id) || WasAcknowledged("pay:" + report.order_id))
            {
                EngineLog.Log("[uplink] the pay report of this order is queued or acknowledged already");
                return;
            }
            if (LintroveJson.ToJson(report) is not { Length: > 0 } line || !m_journal.Append(m_payNumber + 1, line))
            {
                GuiManager("[uplink] the pay report could not be written to the device");
                return;
            }
            m_payNumber++;
            list.Add(report);
            if (list.Count > k_maxPayReports)
            {
                list.RemoveRange(0, list.Count - k_maxPayReports);
                if (!m_payCapReported)
                {
                    m_payCapReported = true;
                    GuiManager("[uplink] more than " + k_maxPayReports + " pay reports are waiting: the oldest are dropped");
                }
            }
            Compact();
        }
        catch (Exception ex)
        {
            EngineLog.Error("PayProxy Error [AddRestorePayReportData]: " + ex.Message);
            return;
        }
        PurchaseKillPoints.Hit(PurchaseKillPoints.k_reportQueued);
    }

    /// <summary>Sends one queued report now (not when it is in a request already, or no longer queued).</summary>
    public void SendPay(string orderId, int userId)
    {
        if (m_payInFlight.Contains(orderId) || ReadPays().Find(r => r.order_id == orderId) is not { } stored)
        {
            return;
        }
        string? json = LintroveJson.ToJson(Copy(stored, userId));
        if (string.IsNullOrEmpty(json))
        {
            return;
        }
        m_payInFlight.Add(orderId);
        int generation = m_generation;
        CancellationToken stop = m_stop.Token;
        _ = Task.Run(async () =>
        {
            WebResult result = await PostAnalytics(k_payPath, json, stop).ConfigureAwait(false);
            await OnMain(() =>
            {
                if (generation != m_generation)
                {
                    return 0;
                }
                m_payInFlight.Remove(orderId);
                if (Taken<PayInfoRes>("PayProxy", result))
                {
                    Remove([orderId]);
                }
                else if (m_restoreUserId >= 1)
                {
                    // Kept; the restore lane sends it again after its pause.
                    StartRestore(m_restoreUserId);
                }
                return 0;
            }).ConfigureAwait(false);
        });
    }

    private void Remove(IReadOnlyCollection<string> orders)
    {
        List<PayInfoReq> list = ReadPays();
        int removed = list.RemoveAll(r => orders.Contains(r.order_id));
        if (removed > 0)
        {
            RememberAcknowledged(orders.Select(static o => "pay:" + o));
            // An acknowledgement is on the device before it counts: the list and the acknowledged orders are saved now.
            WritePays(list);
            PurchaseKillPoints.Hit(PurchaseKillPoints.k_reportAcknowledged);
        }
    }

    /// <summary>
    /// The device's registration; one at a time (a second asks while one runs and hears the same reply). Retried
    /// until the server answers; the completions hear the reply.
    /// </summary>
    public void PostInit(string json, Action<ResponseHelper<InitInfoRes>> completion)
    {
        m_initWaiting.Add(completion);
        if (m_initRunning)
        {
            return;
        }
        m_initRunning = true;
        int generation = m_generation;
        CancellationToken stop = m_stop.Token;
        _ = Task.Run(async () =>
        {
            ResponseHelper<InitInfoRes>? reply = null;
            SendOutcome outcome = await Run(async () =>
            {
                WebResult result = await PostAnalytics(k_initPath, json, stop).ConfigureAwait(false);
                return await OnMain(() =>
                {
                    if (!Logged("InitProxy", result))
                    {
                        return Off() ? SendOutcome.Done : SendOutcome.Retry;
                    }
                    reply = LintroveJson.GetResponseData<InitInfoRes>(result.Text);
                    return SendOutcome.Acknowledged;
                }).ConfigureAwait(false);
            }, stop).ConfigureAwait(false);
            await OnMain(() =>
            {
                if (generation != m_generation)
                {
                    return 0;
                }
                m_initRunning = false;
                Action<ResponseHelper<InitInfoRes>>[] waiting = [.. m_initWaiting];
                m_initWaiting.Clear();
                if (outcome == SendOutcome.Acknowledged && reply != null)
                {
                    foreach (Action<ResponseHelper<InitInfoRes>> done in waiting)
                    {
                        done(reply);
                    }
                }
                return 0;
            }).ConfigureAwait(false);
        });
    }

    /// <summary>Binds a login user id after its pause; the reply is logged only.</summary>
    public void PostSetUserId(string json)
    {
        CancellationToken stop = m_stop.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                await WaitOpen(stop).ConfigureAwait(false);
                await Task.Delay(k_setUserIdWait, m_time, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            WebResult result = await PostAnalytics(k_setUserIdPath, json, stop).ConfigureAwait(false);
            await OnMain(() => Logged("SetUserIdProxy", result)).ConfigureAwait(false);
        });
    }

    /// <summary>
    /// Resends the queued reports for this user id after the restore pause, in batches; a restore asked for while
    /// one runs is not a second one (it takes the newer id).
    /// </summary>
    public void StartRestore(int userId)
    {
        m_restoreUserId = userId;
        if (m_restoreRunning)
        {
            m_restoreAgain = true;
            return;
        }
        m_restoreRunning = true;
        m_restoreAgain = false;
        int generation = m_generation;
        CancellationToken stop = m_stop.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                await WaitOpen(stop).ConfigureAwait(false);
                await Task.Delay(k_restoreWait, m_time, stop).ConfigureAwait(false);
                while (await Run(() => RestoreBatch(generation, stop), stop).ConfigureAwait(false) == SendOutcome.Acknowledged)
                {
                }
            }
            catch (OperationCanceledException)
            {
            }
            await OnMain(() =>
            {
                if (generation == m_generation)
                {
                    m_restoreRunning = false;
                    if (m_restoreAgain && ReadPays().Exists(r => !m_payInFlight.Contains(r.order_id)))
                    {
                        StartRestore(m_restoreUserId);
                    }
                }
                return 0;
            }).ConfigureAwait(false);
        });
    }

    private async ValueTask<SendOutcome> RestoreBatch(int generation, CancellationToken stop)
    {
        (string? json, string[] orders) = await OnMain(() =>
        {
            if (generation != m_generation)
            {
                return (null, []);
            }
            List<PayInfoReq> batch = ReadPays().Where(r => !m_payInFlight.Contains(r.order_id)).Take(k_batch).Select(r => Copy(r, m_restoreUserId)).ToList();
            foreach (PayInfoReq r in batch)
            {
                m_payInFlight.Add(r.order_id);
            }
            return (batch.Count == 0 ? null : LintroveJson.ToJson(batch), batch.Select(static r => r.order_id).ToArray());
        }).ConfigureAwait(false);
        if (json == null)
        {
            return SendOutcome.Done;
        }
        WebResult result = await PostAnalytics(k_restorePath, json, stop).ConfigureAwait(false);
        return await OnMain(() =>
        {
            if (generation != m_generation)
            {
                return SendOutcome.Done;
            }
            foreach (string order in orders)
            {
                m_payInFlight.Remove(order);
            }
            if (Taken<PayInfoRes>("PayRecoveryProxy", result))
            {
                Remove(orders);
                return SendOutcome.Acknowledged;
            }
            return Off() ? SendOutcome.Done : SendOutcome.Retry;
        }).ConfigureAwait(false);
    }

    // ---- events ----

    /// <summary>
    /// The queued events: the stored list and, after it, the journal's events it does not hold yet (past the
    /// cap, the oldest dropped). The stored list is the JSON object of <see cref="StoredEvents"/>, or the plain
    /// array an earlier version wrote (which holds no journal line).
    /// </summary>
    private List<QueuedEvent> LoadEvents()
    {
        var events = new List<QueuedEvent>();
        int stored = 0;
        try
        {
            if (File.Exists(m_eventsPath))
            {
                string text = File.ReadAllText(m_eventsPath);
                if (text.TrimStart().StartsWith('['))
                {
                    events = LintroveJson.Read<QueuedEvent>(text) ?? events;
                }
                else if (LintroveJson.ReadOne<StoredEvents>(text) is { } file)
                {
                    events = file.events ?? events;
                    stored = file.number;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            GuiManager("[uplink] the queued analytics events could not be read (" + ex.Message + "): they are dropped");
            events = new List<QueuedEvent>();
        }
        m_eventNumber = Math.Max(m_eventNumber, stored);
        var ids = new HashSet<string>(events.Select(static e => e.id), StringComparer.Ordinal);
        foreach ((int number, QueuedEvent journaled) in m_eventsJournal.Read(ReadJournaledEvent))
        {
            m_eventNumber = Math.Max(m_eventNumber, number);
            if (number > stored && ids.Add(journaled.id))
            {
                events.Add(journaled);
                m_eventsJournaled++;
            }
        }
        if (events.Count > k_maxEvents)
        {
            events.RemoveRange(0, events.Count - k_maxEvents);
        }
        return events;
    }

    private static QueuedEvent? ReadJournaledEvent(string json)
    {
        try
        {
            return LintroveJson.ReadOne<QueuedEvent>(json) is { id.Length: > 0 } e ? e : null;
        }
        catch (JsonException)
        {
            // The line a kill tore: only its event is lost.
            return null;
        }
    }

    /// <summary>
    /// Writes the event queue back to its file off the main thread and then drops the journal's lines the file
    /// holds; an empty queue whose journal is empty too leaves no file. One compaction at a time; changes made
    /// meanwhile start another.
    /// </summary>
    private void CompactEvents()
    {
        if (m_eventsCompacting)
        {
            m_eventsCompactAgain = true;
            return;
        }
        m_eventsCompacting = true;
        m_eventsCompactAgain = false;
        m_eventsJournaled = 0;
        var snapshot = new StoredEvents { number = m_eventNumber, events = [.. Events] };
        (int Epoch, long Length) mark = m_eventsJournal.Mark;
        int generation = m_generation;
        _ = Task.Run(() =>
        {
            string? error = null;
            try
            {
                string json = LintroveJson.Write(snapshot);
                lock (m_eventsFileLock)
                {
                    // Deleting every queue (under this lock) ends the compactions begun before it.
                    if (generation == Volatile.Read(ref m_generation))
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(m_eventsPath)!);
                        string temp = m_eventsPath + ".tmp";
                        File.WriteAllText(temp, json);
                        File.Move(temp, m_eventsPath, overwrite: true);
                        m_eventsJournal.DropUpTo(mark);
                        if (snapshot.events.Count == 0 && m_eventsJournal.Mark.Length == 0)
                        {
                            File.Delete(m_eventsPath);
                        }
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The journal keeps what the file lacks.
                error = ex.Message;
            }
            m_toMain(() =>
            {
                if (error != null)
                {
                    GuiManager("[uplink] the queued analytics events could not be written (" + error + ")");
                }
                if (generation != m_generation)
                {
                    return;
                }
                m_eventsCompacting = false;
                if (m_eventsCompactAgain)
                {
                    CompactEvents();
                }
            });
        });
    }

    /// <summary>
    /// Queues an event for the collector (on the device first) and starts sending; a purchase event of an order
    /// already queued is not queued twice. Off (nothing queued) when no collector is set.
    /// </summary>
    public void EnqueueEvent(string name, IReadOnlyDictionary<string, string> data, string customerId = "")
    {
        if (CollectorSet != null && !CollectorSet())
        {
            return;
        }
        List<QueuedEvent> events = m_events ??= LoadEvents();
        if (name == k_purchaseEvent && data.TryGetValue("af_order_id", out string? order)
            && (WasAcknowledged("event:" + order) || events.Exists(e => e.name == k_purchaseEvent && e.data.TryGetValue("af_order_id", out string? o) && o == order)))
        {
            EngineLog.Log("[uplink] the purchase event of this order is queued or acknowledged already");
            return;
        }
        var queued = new QueuedEvent
        {
            id = Guid.NewGuid().ToString("N"),
            name = name,
            time = m_time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
            customer_id = customerId,
            data = new Dictionary<string, string>(data, StringComparer.Ordinal),
        };
        if (!m_eventsJournal.Append(m_eventNumber + 1, LintroveJson.Write(queued)))
        {
            GuiManager("[uplink] the analytics event could not be written to the device");
            return;
        }
        m_eventNumber++;
        m_eventsJournaled++;
        events.Add(queued);
        bool dropped = events.Count > k_maxEvents;
        if (dropped)
        {
            events.RemoveRange(0, events.Count - k_maxEvents);
            if (!m_eventCapReported)
            {
                m_eventCapReported = true;
                GuiManager("[uplink] more than " + k_maxEvents + " analytics events are waiting: the oldest are dropped");
            }
        }
        if (dropped || m_eventsJournaled >= k_batch)
        {
            CompactEvents();
        }
        if (m_open)
        {
            StartCollector();
        }
    }

    private void StartCollector()
    {
        if (m_collectorRunning)
        {
            m_collectorAgain = true;
            return;
        }
        m_collectorRunning = true;
        m_collectorAgain = false;
        int generation = m_generation;
        CancellationToken stop = m_stop.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                await WaitOpen(stop).ConfigureAwait(false);
                while (await Run(() => CollectorBatch(generation, stop), stop).ConfigureAwait(false) == SendOutcome.Acknowledged)
                {
                }
            }
            catch (OperationCanceledException)
            {
            }
            await OnMain(() =>
            {
                if (generation == m_generation)
                {
                    m_collectorRunning = false;
                    if (m_collectorAgain && Events.Any(e => !m_eventsInFlight.Contains(e.id)))
                    {
                        StartCollector();
                    }
                }
                return 0;
            }).ConfigureAwait(false);
        });
    }

    private async ValueTask<SendOutcome> CollectorBatch(int generation, CancellationToken stop)
    {
        (string? json, string[] ids) = await OnMain(() =>
        {
            if (generation != m_generation)
            {
                return (null, []);
            }
            List<QueuedEvent> batch = Events.Where(e => !m_eventsInFlight.Contains(e.id)).Take(k_batch).ToList();
            foreach (QueuedEvent e in batch)
            {
                m_eventsInFlight.Add(e.id);
            }
            return (batch.Count == 0 ? null : LintroveJson.Write(new EventBatch { events = batch }), batch.Select(static e => e.id).ToArray());
        }).ConfigureAwait(false);
        if (json == null)
        {
            return SendOutcome.Done;
        }
        WebRequests collector = m_collector!;
        WebResult result = collector.IsEnabled
            ? await collector.PostJsonAsync(collector.Endpoint.BaseAddress + k_collectorPath, json, new WebRequestOptions(MaxReplyBytes: k_maxReplyBytes), stop).ConfigureAwait(false)
            : WebResult.Failure("no collector is set (" + Orrowin.foundation.config.EditionSettings.Collector + ")");
        return await OnMain(() =>
        {
            if (generation != m_generation)
            {
                return SendOutcome.Done;
            }
            foreach (string id in ids)
            {
                m_eventsInFlight.Remove(id);
            }
            if (result.Success && result.Text.Trim() == "ok")
            {
                List<string> purchases = m_events!.Where(e => ids.Contains(e.id) && e.name == k_purchaseEvent && e.data.ContainsKey("af_order_id"))
                    .Select(static e => "event:" + e.data["af_order_id"]).ToList();
                if (purchases.Count > 0)
                {
                    RememberAcknowledged(purchases);
                    m_prefs().Save();
                }
                m_events!.RemoveAll(e => ids.Contains(e.id));
                CompactEvents();
                return SendOutcome.Acknowledged;
            }
            EngineLog.Warning("[uplink] the collector did not take " + ids.Length + " events: " + (result.Error ?? "reply of " + result.Text.Length + " characters")
                + " Code: " + result.StatusCode.ToString(CultureInfo.InvariantCulture));
            return collector.IsEnabled ? SendOutcome.Retry : SendOutcome.Done;
        }).ConfigureAwait(false);
    }

    // ---- the way out ----

    private Task WaitOpen(CancellationToken stop) => m_gate.Task.WaitAsync(stop);

    private async ValueTask<SendOutcome> Run(Func<ValueTask<SendOutcome>> send, CancellationToken stop)
    {
        try
        {
            await WaitOpen(stop).ConfigureAwait(false);
            return await m_retry.Value.ExecuteAsync(async _ => await send().ConfigureAwait(false), stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return SendOutcome.Done;
        }
    }

    private async Task<WebResult> PostAnalytics(string path, string json, CancellationToken stop)
    {
        try
        {
            await WaitOpen(stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failure("the uplink stopped");
        }
        WebRequests web = m_analytics!;
        if (!web.IsEnabled)
        {
            return WebResult.Failure("no analytics server is set (" + Orrowin.foundation.config.EditionSettings.AnalyticsServer + ")");
        }
        string url = web.Endpoint.BaseAddress!.ToString().TrimEnd('/') + path;
        try
        {
            return await web.PostAsync(url, System.Text.Encoding.UTF8.GetBytes(json), "application/json;charset=utf-8",
                new WebRequestOptions(MaxReplyBytes: k_maxReplyBytes), stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failure("the uplink stopped");
        }
    }

    /// <summary>An analytics server that is not set: said once; its lanes stop (the records stay queued).</summary>
    private bool Off()
    {
        if (m_analytics is { IsEnabled: true })
        {
            return false;
        }
        if (!m_offReported)
        {
            m_offReported = true;
            EngineLog.Warning("[uplink] no analytics server is set (" + Orrowin.foundation.config.EditionSettings.AnalyticsServer + "): reports stay queued");
        }
        return true;
    }

    /// <summary>The library's log of a reply: "Info:" and the reply for a good one, "Error:" with the code otherwise.</summary>
    private static bool Logged(string prefix, WebResult result)
    {
        if (result.Success)
        {
            EngineLog.Log(prefix + " Info: " + result.Text);
            return true;
        }
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, prefix + " Error: Code={0} ErrorStr={1} Msg={2}", result.StatusCode, result.Error, result.Text));
        return false;
    }

    /// <summary>Whether the server took the request: a 2xx reply whose <c>success</c> is true.</summary>
    private static bool Taken<T>(string prefix, WebResult result)
        where T : class
    {
        if (!Logged(prefix, result))
        {
            return false;
        }
        if (LintroveJson.GetResponseData<T>(result.Text).success)
        {
            return true;
        }
        EngineLog.Warning(prefix + " Error: the server did not take the report; it stays queued");
        return false;
    }

    private Task<T> OnMain<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_toMain(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    private static void GuiManager(string message)
    {
        Orrowin.foundation.presentation.GuiManager.ErrorMessage(message);
        NetworkLog(message);
    }

    private static void NetworkLog(string message)
    {
        try
        {
            Logger.LogNetwork(message);
        }
        catch (InvalidOperationException)
        {
            // No network log in this run.
        }
    }

    // ---- deletion ----

    /// <summary>Empties every queue and deletes their files; what is in a request is forgotten when it answers.</summary>
    public void DeleteAll()
    {
        m_generation++;
        m_stop.Cancel();
        m_stop = new CancellationTokenSource();
        m_payInFlight.Clear();
        m_eventsInFlight.Clear();
        m_initWaiting.Clear();
        m_initRunning = m_restoreRunning = m_collectorRunning = false;
        m_restoreAgain = m_collectorAgain = false;
        IPreferencesStore prefs = m_prefs();
        prefs.DeleteKey(k_payKey);
        prefs.DeleteKey(k_payNumberKey);
        prefs.DeleteKey(k_acknowledgedKey);
        m_pays = null;
        m_compacting = m_compactAgain = false;
        m_journal.Clear();
        prefs.Save();
        m_events = new List<QueuedEvent>();
        m_eventsCompacting = m_eventsCompactAgain = false;
        m_eventsJournaled = 0;
        try
        {
            lock (m_eventsFileLock)
            {
                m_eventsJournal.Clear();
                File.Delete(m_eventsPath);
                File.Delete(m_eventsPath + ".tmp");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GuiManager("[uplink] the queued analytics events could not be deleted (" + ex.Message + ")");
        }
        if (m_gate.Task.IsCompleted)
        {
            return;
        }
        // Lanes waiting for the gate were stopped; the gate stays what it was.
        m_gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Dispose()
    {
        m_generation++;
        m_stop.Cancel();
        m_stop.Dispose();
        m_analytics?.Dispose();
        m_collector?.Dispose();
        m_journal.Dispose();
        m_eventsJournal.Dispose();
    }
}
