using System.Collections;
using System.Globalization;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.liveops;
using Orrowin.shell;

namespace Orrowin.foundation.framework;

/// <summary>
/// The publisher's query server: a GET of "&lt;command&gt;.php" with the common parameters, answered with a short
/// text. Queries run as routines on the main thread and answer through their callback; they never throw into
/// the game. The server is the publisher's base (ORROWIN_SERVER, <see cref="Game.PublisherWeb"/>).
/// </summary>
public static partial class Utils
{
    public const string k_commandWorldMapEvent = "CheckWorldMapEvent";

    /// <summary>How long a query may take (a reply that never comes would hold its caller for ever).</summary>
    public static readonly TimeSpan k_queryTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The longest reply of a query read.</summary>
    public const long k_maxQueryReplyBytes = 64 * 1024;

    private const string k_queryFormat = "{0}/{1}.php?version={2}&language={3}&req_language={3}&req_channel={4}&platform={4}&hardCode={5}&dev={6}";

    /// <summary>The query's address: <paramref name="forceUrl"/>, or the server's base, then the command and the common parameters (not escaped).</summary>
    public static string QueryAddress(string cmd, string? forceUrl, WebRequests? server)
    {
        string baseAddress = !string.IsNullOrEmpty(forceUrl) ? forceUrl.TrimEnd('/') : server?.Endpoint.BaseAddress?.ToString().TrimEnd('/') ?? "";
        return string.Format(CultureInfo.InvariantCulture, k_queryFormat, baseAddress, cmd, QoApp.ApplicationVersion,
            LanguageManager.CurrentLangaugeCode, "Google", GlobalDefine.Current.hardVersionCode, GameDebugHelper.isEventDevelopMode ? "true" : "false");
    }

    /// <summary>The common query: the body of a 200 reply (possibly empty), else none.</summary>
    public static IEnumerator CheckNoticeEnabled(string cmd, Action<string?> callback, string? forceUrl = null)
    {
        WebRequests? server = Game.PublisherWeb;
        string address = QueryAddress(cmd, forceUrl, server);
        if (GameDebugHelper.isDebugMode)
        {
            EngineLog.Warning("请求网址:[" + address + "]");
        }
        Task<WebResult> request = server?.GetAsync(address, new WebRequestOptions(k_queryTimeout, MaxReplyBytes: k_maxQueryReplyBytes))
            ?? Task.FromResult(WebResult.Failure("no publisher server", disabled: true));
        yield return request;
        WebResult result = request.IsCompletedSuccessfully ? request.Result : WebResult.Failure("query failed");
        callback(result.Success && result.StatusCode == 200 ? result.Text : null);
    }

    /// <summary>
    /// The open windows of the event world maps: the parsed list, or none when the reply is empty or missing.
    /// A reply with a time that is not a whole number answers nothing (the error is logged), so the windows
    /// known before stay.
    /// </summary>
    public static void CheckWorldMapEvent(Action<List<EventWorldMapMgr.EventWorldMapDef>?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        IEnumerator query = CheckNoticeEnabled(k_commandWorldMapEvent, reply =>
        {
            if (string.IsNullOrEmpty(reply))
            {
                callback(null);
                return;
            }
            if (ParseWorldMapEvents(reply, out string? error) is { } maps)
            {
                callback(maps);
            }
            else
            {
                EngineLog.Error("[CheckWorldMapEvent] " + error);
            }
        });
        if (SceneAttachment.AttachRoutine(query) == null)
        {
            EngineLog.Warning("[CheckWorldMapEvent] no routine host while quitting; the query is not sent");
        }
    }

    /// <summary>"Map:start:end" items split at "|": three parts make a window, other items are skipped; none when a time is not an integer.</summary>
    public static List<EventWorldMapMgr.EventWorldMapDef>? ParseWorldMapEvents(string reply, out string? error)
    {
        var maps = new List<EventWorldMapMgr.EventWorldMapDef>();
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
            if (!long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long start) ||
                !long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long end))
            {
                error = "the window \"" + (item.Length > 120 ? item[..120] : item) + "\" has a time that is not a whole number";
                return null;
            }
            maps.Add(new EventWorldMapMgr.EventWorldMapDef { worldMap = parts[0], startTime = start, endTime = end });
        }
        error = null;
        return maps;
    }
}
