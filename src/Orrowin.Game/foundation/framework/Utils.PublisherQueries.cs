using System.Collections;
using System.Globalization;
using System.Text;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.liveops;
using Orrowin.shell;

namespace Orrowin.foundation.framework;

/// <summary>
/// The publisher's query server: a GET of "&lt;command&gt;.php" with the common parameters, answered with a short
/// text. Queries run as routines on the main thread and answer through their callback, exactly once; they never
/// throw into the game. The server is the publisher's base (ORROWIN_SERVER, <see cref="Game.PublisherWeb"/>).
/// </summary>
public static partial class Utils
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool _isInReview;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_commandNotice = "noticeEnabled";
    public const string k_commandWorldMapEvent = "CheckWorldMapEvent";
    public const string k_commandReview = "IsReview";
    public const string k_commandTimedBundle = "QueryTimedBundle";
    public const string k_commandRewardVideo = "CheckRewardVideo";

    /// <summary>The setting that remembers that a version has passed its store review ("ReviewComplete_" + version).</summary>
    public const string k_reviewCompletePrefix = "ReviewComplete_";

    /// <summary>How long a query may take: a reply that never comes would hold its caller for ever.</summary>
    public static readonly TimeSpan k_queryTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The longest reply of a query read; a longer one counts as no reply.</summary>
    public const long k_maxQueryReplyBytes = 1024 * 1024;

    private const string k_queryFormat = "{0}/{1}.php?version={2}&language={3}&req_language={3}&req_channel={4}&platform={4}&hardCode={5}&dev={6}";

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The query's address: <paramref name="forceUrl"/>, or the server's base, then the command and the common
    /// parameters. Every value is percent-encoded, so that a version or language holding "&amp;" or "#" cannot
    /// rewrite the query.
    /// </summary>
    public static string QueryAddress(string cmd, string? forceUrl, WebRequests? server)
    {
        string baseAddress = !string.IsNullOrEmpty(forceUrl) ? forceUrl.TrimEnd('/') : server?.Endpoint.BaseAddress?.ToString().TrimEnd('/') ?? "";
        return string.Format(CultureInfo.InvariantCulture, k_queryFormat, baseAddress, Escape(cmd), Escape(QoApp.ApplicationVersion),
            Escape(LanguageManager.CurrentLangaugeCode), "Google", Escape(GlobalDefine.Current.hardVersionCode.ToString(CultureInfo.InvariantCulture)),
            GameDebugHelper.isEventDevelopMode ? "true" : "false");
    }

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>
    /// The common query: the body of a 200 reply (possibly empty), else none. A reply longer than
    /// <see cref="k_maxQueryReplyBytes"/>, one that is not UTF-8 text, a time-out and a transport failure all
    /// answer none.
    /// </summary>
    public static IEnumerator CheckNoticeEnabled(string cmd, Action<string?> callback, string? forceUrl = null) =>
        CheckNoticeEnabled(cmd, callback, forceUrl, Game.PublisherWeb);

    /// <summary>The common query to another server of the publisher (none: no reply).</summary>
    public static IEnumerator CheckNoticeEnabled(string cmd, Action<string?> callback, string? forceUrl, WebRequests? server)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new PublisherQuery(cmd, callback, forceUrl, server, gamesServer: false);
    }

    /// <summary>
    /// One query as a routine: the request sent at its first step, the reply handed to the callback once the request
    /// is done (a routine phase later at the soonest), then the end. A caller that asks again and again keeps it and
    /// yields <see cref="Again"/> for each ask (one at a time), so that a repeated ask makes no new routine, callback
    /// or options.
    /// </summary>
    public sealed class PublisherQuery : IEnumerator
    {
        private static readonly WebRequestOptions s_options = new(k_queryTimeout, MaxReplyBytes: k_maxQueryReplyBytes);
        private static readonly Task<WebResult> s_noServer = Task.FromResult(WebResult.Failure("no publisher server", disabled: true));

        private readonly string m_cmd;
        private readonly Action<string?> m_callback;
        private readonly string? m_forceUrl;
        private readonly WebRequests? m_server;
        // The game's publisher client as it stands when each ask starts, not when the query was made.
        private readonly bool m_gamesServer;
        private Task<WebResult>? m_request;
        private bool m_sent, m_answered;

        internal PublisherQuery(string cmd, Action<string?> callback, string? forceUrl, WebRequests? server, bool gamesServer)
        {
            m_cmd = cmd;
            m_callback = callback;
            m_forceUrl = forceUrl;
            m_server = server;
            m_gamesServer = gamesServer;
        }

        public object? Current => m_request;

        /// <summary>The same query made ready for its next ask.</summary>
        public PublisherQuery Again()
        {
            Reset();
            return this;
        }

        public void Reset()
        {
            m_request = null;
            m_sent = m_answered = false;
        }

        public bool MoveNext()
        {
            if (!m_sent)
            {
                m_sent = true;
                m_request = Send();
                return true;
            }
            if (!m_answered)
            {
                m_answered = true;
                Task<WebResult> request = m_request!;
                m_request = null;
                Answer(request);
            }
            return false;
        }

        private Task<WebResult> Send()
        {
            WebRequests? server = m_gamesServer ? Game.PublisherWeb : m_server;
            bool logged = GameDebugHelper.isDebugMode;
            // A client that is off refuses the request whatever its address: the address is written for a client
            // that sends it, or for the debug line.
            string address = server is { IsEnabled: true } || logged ? QueryAddress(m_cmd, m_forceUrl, server) : "";
            if (logged)
            {
                EngineLog.Warning("请求网址:[" + address + "]");
            }
            return server?.GetAsync(address, s_options) ?? s_noServer;
        }

        private void Answer(Task<WebResult> request)
        {
            WebResult result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure("query failed");
            string? reply = null;
            if (result.Success && result.StatusCode == 200)
            {
                reply = StrictText(result.Bytes);
                if (reply == null)
                {
                    EngineLog.Warning("[Query] the reply to " + m_cmd + " is not UTF-8 text; it counts as none");
                }
            }
            else if (!result.Disabled)
            {
                EngineLog.Log("[Query] " + m_cmd + " got no reply: " + (result.Error ?? "HTTP " + result.StatusCode));
            }
            m_callback(reply);
        }
    }

    private static string? StrictText(byte[] bytes)
    {
        try
        {
            string text = s_strictUtf8.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>Starts a query on the main-thread dispatcher (its queue is locked, so any thread may ask).</summary>
    private static void Queue(IEnumerator query, string cmd)
    {
        if (!GameHost.HasCurrent)
        {
            EngineLog.Warning("[Query] no game runs; " + cmd + " is not sent");
            return;
        }
        EngineMainThreadDispatcher.Instance.Enqueue(query);
    }

    /// <summary>A text reply handed on, with none for an empty or missing one.</summary>
    private static Action<string?> NoneWhenEmpty(Action<string?> callback) => reply => callback(string.IsNullOrEmpty(reply) ? null : reply);

    /// <summary>
    /// The notice switch of the notice server (ORROWIN_NOTICE_SERVER): the reply split at every ":" (empty parts
    /// kept), or none for an empty or missing reply, and at once none when the server is off. A caller may name
    /// the server's client (which stays its own).
    /// </summary>
    public static void CheckNoticeStatus(Action<string[]?> callback, WebRequests? notices = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!GameHost.HasCurrent)
        {
            EngineLog.Warning("[Query] no game runs; " + k_commandNotice + " is not sent");
            return;
        }
        Queue(notices != null ? CheckNoticeEnabled(k_commandNotice, reply => callback(SplitNotice(reply)), null, notices) : NoticeStatus(callback), k_commandNotice);
    }

    private static IEnumerator NoticeStatus(Action<string[]?> callback)
    {
        using WebRequests notices = Orrowin.accounts.providers.PeerClient.Of(Orrowin.foundation.config.EditionSettings.NoticeServer, timeout: k_queryTimeout);
        if (!notices.IsEnabled)
        {
            callback(null);
            yield break;
        }
        yield return CheckNoticeEnabled(k_commandNotice, reply => callback(SplitNotice(reply)), null, notices);
    }

    public static string[]? SplitNotice(string? reply) => string.IsNullOrEmpty(reply) ? null : reply.Split(':');

    /// <summary>The query server's base given explicitly: the same as the default in this edition.</summary>
    private static string? BaseOfQueries() => Game.PublisherWeb?.Endpoint.BaseAddress?.ToString();

    /// <summary>
    /// The open windows of the event world maps: the parsed list, or none when the reply is empty or missing.
    /// Exactly one answer: an item whose times are not whole numbers is skipped and logged.
    /// </summary>
    public static void CheckWorldMapEvent(Action<List<EventWorldMapMgr.EventWorldMapDef>?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Queue(CheckNoticeEnabled(k_commandWorldMapEvent, reply =>
        {
            if (string.IsNullOrEmpty(reply))
            {
                callback(null);
                return;
            }
            List<EventWorldMapMgr.EventWorldMapDef> maps = ParseWorldMapEvents(reply, out IReadOnlyList<string> skipped);
            foreach (string item in skipped)
            {
                EngineLog.Error("[CheckWorldMapEvent] the window \"" + item + "\" has a time that is not a whole number; it is skipped");
            }
            callback(maps);
        }), k_commandWorldMapEvent);
    }

    /// <summary>
    /// "Map:start:end" items split at "|": three parts with whole-number times make a window; empty items and
    /// other part counts are skipped, and items whose times are not whole numbers come back in <paramref name="badItems"/>.
    /// </summary>
    public static List<EventWorldMapMgr.EventWorldMapDef> ParseWorldMapEvents(string reply, out IReadOnlyList<string> badItems)
    {
        var maps = new List<EventWorldMapMgr.EventWorldMapDef>();
        List<string>? bad = null;
        foreach (string item in reply.Split('|'))
        {
            if (item.Length == 0)
            {
                continue;
            }
            string[] parts = item.Split(':');
            if (parts.Length != 3)
            {
                continue;
            }
            if (!long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long start) ||
                !long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long end))
            {
                (bad ??= []).Add(item.Length > 120 ? item[..120] : item);
                continue;
            }
            maps.Add(new EventWorldMapMgr.EventWorldMapDef { worldMap = parts[0], startTime = start, endTime = end });
        }
        badItems = bad ?? (IReadOnlyList<string>)[];
        return maps;
    }

    /// <summary>
    /// Whether this version is in store review (true = in review). Once the server has said "false" the version
    /// remembers it and never asks again; "true" sets the game-wide review flag; any other reply, an empty one
    /// and none count as in review and store nothing.
    /// </summary>
    public static void CheckInReview(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string key = k_reviewCompletePrefix + QoApp.ApplicationVersion;
        // The settings service may not be up yet at the very start; then nothing is remembered.
        Orrowin.save.storage.IPersistencyService? db = ServiceLocator.Instance.HasService<Orrowin.save.storage.IPersistencyService>()
            ? QoServices.GetDB() : null;
        if (db != null && db.GetBool(key, false))
        {
            EngineLog.Log("通过审核不需要请求");
            callback(false);
            return;
        }
        Queue(CheckNoticeEnabled(k_commandReview, reply =>
        {
            switch (reply)
            {
                case "false":
                    db?.SetBool(key, true, true);
                    callback(false);
                    break;
                case "true":
                    _isInReview = true;
                    callback(true);
                    break;
                default:
                    callback(true);
                    break;
            }
        }, BaseOfQueries()), k_commandReview);
    }

    /// <summary>
    /// The timed-bundle definitions (JSON text), or none when the reply is empty or missing. The game asks the app
    /// server for its list through <see cref="economy.offers.ServerTimedBundleQuery"/> (the server that serves the bundles'
    /// packs and pictures too), so this publisher form of the query has no caller.
    /// </summary>
    public static void RequestTimeBundleDefinition(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Queue(CheckNoticeEnabled(k_commandTimedBundle, NoneWhenEmpty(callback)), k_commandTimedBundle);
    }

    /// <summary>
    /// The publisher's video switch: a routine the caller runs, and may run again (<see cref="PublisherQuery.Again"/>);
    /// the reply as it stands (empty possible), none when missing. Each ask goes to the game's publisher client of its time.
    /// </summary>
    public static IEnumerator CheckRewardVideo(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new PublisherQuery(k_commandRewardVideo, callback, null, null, gamesServer: true);
    }
}
