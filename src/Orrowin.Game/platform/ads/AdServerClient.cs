using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.shell;

namespace Orrowin.platform.ads;

/// <summary>
/// The client of our ad server, one per ad network ("mediation" or "engine"), under the base ORROWIN_AD_SERVER
/// (empty: off, and every call fails at once without touching the network). Every call is a JSON POST to
/// "{base}{network}/{init|load|event}"; its answer comes back once, on the main thread.
///
/// The wire form (the stand-in's AdsStandIn.cs serves the same):
/// <code>
/// init  {"appKey","gameId","testMode","childMode","consent","personalized","metadata":[{"key","value"}...],"adUnits":[...]}
///       → {"ok":true} | {"ok":false,"error":"..."}
/// load  {"appKey","unit","childMode","consent","personalized"}
///       → {"fill":true,"adId","seconds","closeAfter","reward":"before"|"after"|"none","rewardDelay","auctionId","adNetwork","showFailure"?}
///       | {"fill":false,"reason"?}
/// event {"appKey","adId","show","event","detail"} → any 2xx
/// </code>
/// Replies are read up to <see cref="k_maxReplyBytes"/> and checked whole: only the fields above, of their types, an
/// ad id of 1–128 characters, seconds 1–300, close-after 0–300, reward delay 0–60; anything else (and an error status,
/// no answer within <see cref="k_timeout"/>, a switched-off client) is a failure of that call.
/// </summary>
public sealed class AdServerClient : IDisposable
{
    public const string k_mediation = "mediation";
    public const string k_engine = "engine";

    /// <summary>The version text our networks report.</summary>
    public const string k_version = "orrowin-ads 1.0";

    /// <summary>No reply of the ad server is read beyond this.</summary>
    public const int k_maxReplyBytes = 64 * 1024;

    /// <summary>A call unanswered this long has failed.</summary>
    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(15);

    public const double k_minSeconds = 1;
    public const double k_maxSeconds = 300;
    public const double k_maxRewardDelay = 60;
    public const int k_maxIdLength = 128;

    private static readonly ImmutableArray<string> s_fillFields = ["fill", "adId", "seconds", "closeAfter", "reward", "rewardDelay", "auctionId", "adNetwork", "showFailure"];
    private static readonly ImmutableArray<string> s_noFillFields = ["fill", "reason"];
    private static readonly ImmutableArray<string> s_initFields = ["ok", "error"];

    private readonly WebRequests m_web;
    private readonly bool m_ownsWeb;
    private readonly WebRequestOptions m_options;

    /// <param name="web">The ad server's client (its base is ORROWIN_AD_SERVER); answers come on its main thread.</param>
    /// <param name="network">"mediation" or "engine": the path under the base.</param>
    /// <param name="timeout">How long a call may stay unanswered (<see cref="k_timeout"/> unless a test says otherwise).</param>
    public AdServerClient(WebRequests web, string network, TimeSpan? timeout = null, bool ownsWeb = false)
    {
        m_web = web ?? throw new ArgumentNullException(nameof(web));
        if (network != k_mediation && network != k_engine)
        {
            throw new ArgumentException("no ad network '" + network + "'", nameof(network));
        }
        Network = network;
        m_ownsWeb = ownsWeb;
        m_options = new WebRequestOptions(Timeout: timeout ?? k_timeout, MaxReplyBytes: k_maxReplyBytes);
    }

    /// <summary>The client of a network from the game's settings, answering on the current game's main thread.</summary>
    public static AdServerClient ForNetwork(string network)
    {
        string address = GameBoot.Options.AddressOf(EditionSettings.AdServer);
        if (address.Length > 0 && !address.EndsWith('/'))
        {
            address += "/";
        }
        WebEndpoint endpoint = Orrowin.accounts.providers.PeerClient.EndpointOf(address, EditionSettings.AdServer, k_timeout);
        var web = new WebRequests(endpoint, GameHost.HasCurrent ? GameHost.Current.MainThread : null, GameBoot.Options.HttpHandler);
        return new AdServerClient(web, network, null, ownsWeb: true);
    }

    /// <summary>The app key of the settings (ORROWIN_AD_APP_KEY).</summary>
    public static string SettingAppKey => GameBoot.Options.AddressOf(EditionSettings.AdAppKey);

    /// <summary>The engine network's game id of the settings (ORROWIN_AD_GAME_ID).</summary>
    public static string SettingGameId => GameBoot.Options.AddressOf(EditionSettings.AdGameId);

    /// <summary>The demand-only instance id of the settings (ORROWIN_AD_INSTANCE_ID).</summary>
    public static string SettingInstanceId => GameBoot.Options.AddressOf(EditionSettings.AdInstanceId);

    public string Network { get; }

    /// <summary>Whether an ad server is set: off, every call fails at once.</summary>
    public bool IsEnabled => m_web.IsEnabled;

    public void Init(AdInitRequest request, Action<AdInitResult> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        m_web.PostJson(Network + "/init", InitJson(request), r => answered(ReadInit(TimedOut(r, started))), m_options);
    }

    public void Load(AdLoadRequest request, Action<AdLoadResult> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        m_web.PostJson(Network + "/load", LoadJson(request), r => answered(ReadLoad(TimedOut(r, started))), m_options);
    }

    /// <summary>Reports what happened to a shown ad; <paramref name="answered"/> (if any) hears whether the server took it.</summary>
    public void Report(string appKey, AdEventReport report, Action<bool>? answered = null) =>
        m_web.PostJson(Network + "/event", EventJson(appKey, report), r => answered?.Invoke(r.Success), m_options);

    public void Dispose()
    {
        if (m_ownsWeb)
        {
            m_web.Dispose();
        }
    }

    // ---- writing ------------------------------------------------------------------------------

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WritePrivacy(Utf8JsonWriter w, AdPrivacy privacy)
    {
        w.WriteBoolean("childMode", privacy.ChildMode);
        w.WriteString("consent", privacy.Consent);
        w.WriteBoolean("personalized", privacy.Personalized);
    }

    public static string InitJson(AdInitRequest request) => Write(w =>
    {
        w.WriteString("appKey", request.AppKey);
        w.WriteString("gameId", request.GameId);
        w.WriteBoolean("testMode", request.TestMode);
        WritePrivacy(w, request.Privacy);
        w.WriteStartArray("metadata");
        foreach (AdMetaPair pair in request.Metadata)
        {
            w.WriteStartObject();
            w.WriteString("key", pair.Key);
            w.WriteString("value", pair.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("adUnits");
        foreach (string unit in request.AdUnits)
        {
            w.WriteStringValue(unit);
        }
        w.WriteEndArray();
    });

    public static string LoadJson(AdLoadRequest request) => Write(w =>
    {
        w.WriteString("appKey", request.AppKey);
        w.WriteString("unit", request.Unit);
        WritePrivacy(w, request.Privacy);
    });

    public static string EventJson(string appKey, AdEventReport report) => Write(w =>
    {
        w.WriteString("appKey", appKey);
        w.WriteString("adId", report.AdId);
        w.WriteNumber("show", report.Show);
        w.WriteString("event", report.Event);
        w.WriteString("detail", report.Detail);
    });

    // ---- reading ------------------------------------------------------------------------------

    /// <summary>A call that got no reply once its time had run out timed out, whichever way the transport put it.</summary>
    private WebResult TimedOut(WebResult result, long started)
    {
        TimeSpan timeout = m_options.Timeout ?? k_timeout;
        if (result.Success || result.StatusCode != 0 || result.Disabled
            || (!result.TimedOut && System.Diagnostics.Stopwatch.GetElapsedTime(started) < timeout))
        {
            return result;
        }
        return result with { TimedOut = true, Error = "no answer within " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s" };
    }

    private static string Failed(WebResult result) => result.Error ?? ("HTTP " + result.StatusCode.ToString(CultureInfo.InvariantCulture));

    private static AdInitResult ReadInit(WebResult result)
    {
        if (!result.Success)
        {
            return new AdInitResult(false, Failed(result));
        }
        return ParseInit(result.Text);
    }

    private static AdLoadResult ReadLoad(WebResult result)
    {
        if (!result.Success)
        {
            return AdLoadResult.Failure(Failed(result));
        }
        return ParseLoad(result.Text);
    }

    /// <summary>An init reply as the wire form has it; anything else is a failed init.</summary>
    public static AdInitResult ParseInit(string json)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(json, 2);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return new AdInitResult(false, "the init reply is not an object");
            }
            if (Unknown(root, s_initFields) is { } unknown)
            {
                return new AdInitResult(false, "the init reply has an unknown field '" + unknown + "'");
            }
            if (!root.TryGetProperty("ok", out JsonElement ok) || ok.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return new AdInitResult(false, "the init reply has no \"ok\" flag");
            }
            if (!Text(root, "error", false, out string error, out string? why))
            {
                return new AdInitResult(false, why!);
            }
            return ok.GetBoolean() ? new AdInitResult(true, "") : new AdInitResult(false, error.Length > 0 ? error : "the ad server refused the init");
        }
        catch (JsonException ex)
        {
            return new AdInitResult(false, "the init reply is not JSON: " + ex.Message);
        }
    }

    /// <summary>A load reply as the wire form has it; anything else is a failed load.</summary>
    public static AdLoadResult ParseLoad(string json)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(json, 2);
            return ParseLoad(doc.RootElement);
        }
        catch (JsonException ex)
        {
            return AdLoadResult.Failure("the load reply is not JSON: " + ex.Message);
        }
    }

    private static AdLoadResult ParseLoad(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return AdLoadResult.Failure("the load reply is not an object");
        }
        if (!root.TryGetProperty("fill", out JsonElement fill) || fill.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return AdLoadResult.Failure("the load reply has no \"fill\" flag");
        }
        if (!fill.GetBoolean())
        {
            if (Unknown(root, s_noFillFields) is { } extra)
            {
                return AdLoadResult.Failure("the no-fill reply has an unknown field '" + extra + "'");
            }
            if (!Text(root, "reason", false, out string reason, out string? why))
            {
                return AdLoadResult.Failure(why!);
            }
            return AdLoadResult.NoFill(reason.Length > 0 ? reason : "no fill");
        }
        if (Unknown(root, s_fillFields) is { } unknown)
        {
            return AdLoadResult.Failure("the fill has an unknown field '" + unknown + "'");
        }
        if (!Text(root, "adId", true, out string adId, out string? error)
            || !Number(root, "seconds", true, k_minSeconds, k_maxSeconds, out double seconds, out error)
            || !Number(root, "closeAfter", false, 0, k_maxSeconds, out double closeAfter, out error)
            || !Text(root, "reward", true, out string reward, out error)
            || !Number(root, "rewardDelay", false, 0, k_maxRewardDelay, out double rewardDelay, out error)
            || !Text(root, "auctionId", false, out string auctionId, out error)
            || !Text(root, "adNetwork", false, out string adNetwork, out error))
        {
            return AdLoadResult.Failure(error!);
        }
        if (adId.Length == 0 || adId.Length > k_maxIdLength || auctionId.Length > k_maxIdLength || adNetwork.Length > k_maxIdLength)
        {
            return AdLoadResult.Failure("the fill's ad id must have 1 to " + k_maxIdLength + " characters, its auction id and network at most as many");
        }
        AdRewardTiming? timing = reward switch
        {
            "before" => AdRewardTiming.Before,
            "after" => AdRewardTiming.After,
            "none" => AdRewardTiming.None,
            _ => null,
        };
        if (timing == null)
        {
            return AdLoadResult.Failure("the fill's reward '" + reward + "' is none of before, after, none");
        }
        string? showFailure = null;
        if (root.TryGetProperty("showFailure", out JsonElement failure) && failure.ValueKind != JsonValueKind.Null)
        {
            if (failure.ValueKind != JsonValueKind.String || (failure.GetString() ?? "").Length is 0 or > 512)
            {
                return AdLoadResult.Failure("the fill's \"showFailure\" must be a text of 1 to 512 characters");
            }
            showFailure = failure.GetString();
        }
        return AdLoadResult.Filled(new AdFill(adId, seconds, closeAfter, timing.Value, rewardDelay, auctionId, adNetwork, showFailure));
    }

    private static string? Unknown(JsonElement root, ImmutableArray<string> known)
    {
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (known.IndexOf(property.Name) < 0)
            {
                return property.Name;
            }
        }
        return null;
    }

    private static bool Text(JsonElement root, string name, bool required, out string value, out string? error)
    {
        value = "";
        error = null;
        if (!root.TryGetProperty(name, out JsonElement element))
        {
            error = required ? "the reply has no \"" + name + "\"" : null;
            return !required;
        }
        if (element.ValueKind != JsonValueKind.String)
        {
            error = "the reply's \"" + name + "\" is not a text";
            return false;
        }
        value = element.GetString() ?? "";
        return true;
    }

    private static bool Number(JsonElement root, string name, bool required, double min, double max, out double value, out string? error)
    {
        value = 0;
        error = null;
        if (!root.TryGetProperty(name, out JsonElement element))
        {
            error = required ? "the reply has no \"" + name + "\"" : null;
            return !required;
        }
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out value) || double.IsNaN(value) || value < min || value > max)
        {
            error = "the reply's \"" + name + "\" is not a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        return true;
    }
}
