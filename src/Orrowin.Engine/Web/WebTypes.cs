using System.Globalization;

namespace Orrowin.Engine.Web;

/// <summary>
/// Where a <see cref="WebRequests"/> client may go. A null base address switches the client off: every
/// request then fails at once without touching the network (the default for every server of the game).
/// </summary>
public sealed record WebEndpoint(Uri? BaseAddress, TimeSpan? DefaultTimeout = null, string? UserAgent = null)
{
    public static readonly TimeSpan k_defaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The longest reply body a request reads unless its options say otherwise (8 MiB).</summary>
    public const long k_defaultMaxReplyBytes = 8L * 1024 * 1024;

    public static WebEndpoint Off { get; } = new((Uri?)null);

    public bool IsEnabled => BaseAddress != null;

    /// <summary>An endpoint from a setting text; null, empty or blank gives the switched-off endpoint.</summary>
    public static WebEndpoint FromSetting(string? baseAddress, TimeSpan? defaultTimeout = null)
    {
        if (string.IsNullOrWhiteSpace(baseAddress))
        {
            return Off;
        }
        if (!Uri.TryCreate(baseAddress.Trim(), UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"'{baseAddress}' is not an http or https address.", nameof(baseAddress));
        }
        return new WebEndpoint(uri, defaultTimeout);
    }
}

/// <summary>
/// Per-request settings: time-out (the endpoint's default when null), extra headers, and the longest reply
/// body read (<see cref="WebEndpoint.k_defaultMaxReplyBytes"/> when null; a longer reply is a failure).
/// </summary>
public sealed record WebRequestOptions(TimeSpan? Timeout = null, IReadOnlyDictionary<string, string>? Headers = null, long? MaxReplyBytes = null);

/// <summary>A file part of a multipart form.</summary>
public sealed record WebFile(string FieldName, string FileName, byte[] Data, string ContentType = "application/octet-stream");

/// <summary>
/// What a request gave. <see cref="Success"/> only for a 2xx reply; otherwise <see cref="Error"/> says why
/// (no reply: status 0; a reply with another status: that status, with its body still readable).
/// </summary>
public sealed record WebResult
{
    private static readonly IReadOnlyDictionary<string, string> s_noHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public bool Success { get; init; }

    /// <summary>HTTP status code; 0 when no reply came (off, time-out, network error, bad address).</summary>
    public int StatusCode { get; init; }

    public string Text { get; init; } = "";
    public byte[] Bytes { get; init; } = [];

    /// <summary>Reply headers (content headers included), by case-insensitive name; several values are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = s_noHeaders;

    public string? Error { get; init; }
    public bool TimedOut { get; init; }

    /// <summary>The request was refused because the endpoint is off.</summary>
    public bool Disabled { get; init; }

    /// <summary>The reply's "date" header, if present and readable.</summary>
    public DateTimeOffset? Date =>
        Headers.TryGetValue("date", out string? text) &&
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset d)
            ? d
            : null;

    public string? Header(string name) => Headers.TryGetValue(name, out string? v) ? v : null;

    public static WebResult Failure(string error, bool timedOut = false, bool disabled = false) =>
        new() { Success = false, Error = error, TimedOut = timedOut, Disabled = disabled };

    public override string ToString() => Success ? $"{StatusCode} ({Bytes.Length} bytes)" : $"failed {StatusCode}: {Error}";
}
