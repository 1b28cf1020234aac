using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Orrowin.Engine.Web;

/// <summary>
/// Web requests to one server: GET, url-encoded form POST, multipart POST and raw POST over one
/// HttpClient, with the server's cookies kept across requests (a session cookie set by one reply goes
/// with the next requests) and a time-out per request.
///
/// Requests never throw into the game: every failure comes back as a <see cref="WebResult"/> with an
/// error. The callback forms run their callback on the main thread, in the frame after the reply.
/// Relative addresses are resolved against the endpoint's base address; absolute ones must be on the
/// same server (scheme, host and port), since the cookie jar and the switch belong to that server.
/// Every reply body goes through <see cref="ReplyReader"/> under the request's cap, on the wire and decoded.
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly MainThreadContext? m_mainThread;
    private readonly HttpMessageHandler? m_handler;
    private readonly TimeProvider m_time;
    private readonly object m_clientGate = new();
    private HttpClient? m_client;
    private bool m_disposed;

    private const string k_offError = "Web requests are off: no server address is set.";

    // A client that is off refuses every request alike, before any of its parts is made: one finished refusal
    // serves them all (a result is not changed once made).
    private static readonly Task<WebResult> s_refusedAsOff = Task.FromResult(WebResult.Failure(k_offError, disabled: true));

    /// <param name="endpoint">The server; <see cref="WebEndpoint.Off"/> for none.</param>
    /// <param name="mainThread">Where callbacks run (the host's <see cref="GameHost.MainThread"/>); required for the callback forms.</param>
    /// <param name="handler">
    /// The transport (tests pass a fake, the boot one for all its clients); a standard socket handler when null.
    /// A given transport stays its giver's: the client leaves it open; only a transport it made goes with it.
    /// </param>
    /// <param name="time">The clock the requests' time-outs run on; the system's when null.</param>
    public WebRequests(WebEndpoint endpoint, MainThreadContext? mainThread = null, HttpMessageHandler? handler = null, TimeProvider? time = null)
    {
        Endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        m_mainThread = mainThread;
        m_handler = handler;
        m_time = time ?? TimeProvider.System;
    }

    /// <summary>
    /// The HTTP client, made for the first request that goes out: a client whose server is off (every server of a
    /// default start) never makes one, so the start spends nothing on the HTTP stack for the servers it has no address of.
    /// </summary>
    private HttpClient Client
    {
        get
        {
            if (Volatile.Read(ref m_client) is { } made)
            {
                return made;
            }
            lock (m_clientGate)
            {
                ObjectDisposedException.ThrowIf(m_disposed, this);
                return m_client ??= MakeClient();
            }
        }
    }

    private HttpClient MakeClient()
    {
        var cookies = new CookieHandler(Cookies)
        {
            // The reply reader undoes the content encoding itself, so that it can count the bytes on the wire.
            InnerHandler = m_handler == null
                ? new SocketsHttpHandler { UseCookies = false, AutomaticDecompression = DecompressionMethods.None }
                : new BorrowedHandler(m_handler),
        };
        var client = new HttpClient(cookies, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        foreach (string encoding in ReplyReader.s_acceptedEncodings)
        {
            client.DefaultRequestHeaders.AcceptEncoding.Add(new StringWithQualityHeaderValue(encoding));
        }
        if (Endpoint.UserAgent != null)
        {
            client.DefaultRequestHeaders.UserAgent.ParseAdd(Endpoint.UserAgent);
        }
        return client;
    }

    public WebEndpoint Endpoint { get; }

    /// <summary>The cookies of the server, kept for the life of the client.</summary>
    public CookieContainer Cookies { get; } = new();

    public bool IsEnabled => Endpoint.IsEnabled;

    public Task<WebResult> GetAsync(string url, WebRequestOptions? options = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Get, url, null, options, cancel);

    /// <summary>POST of url-encoded form fields.</summary>
    public Task<WebResult> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, WebRequestOptions? options = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Post, url, () => new FormUrlEncodedContent(fields), options, cancel);

    /// <summary>POST of a multipart form with text fields and files.</summary>
    public Task<WebResult> PostMultipartAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, IEnumerable<WebFile> files, WebRequestOptions? options = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Post, url, () =>
        {
            var content = new MultipartFormDataContent();
            foreach ((string name, string value) in fields)
            {
                content.Add(new StringContent(value, Encoding.UTF8), name);
            }
            foreach (WebFile file in files)
            {
                var part = new ByteArrayContent(file.Data);
                part.Headers.ContentType = MediaTypeHeaderValue.Parse(file.ContentType);
                content.Add(part, file.FieldName, file.FileName);
            }
            return content;
        }, options, cancel);

    /// <summary>POST of a body as it stands (JSON and the like).</summary>
    public Task<WebResult> PostAsync(string url, byte[] body, string contentType, WebRequestOptions? options = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Post, url, () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            return content;
        }, options, cancel);

    public Task<WebResult> PostJsonAsync(string url, string json, WebRequestOptions? options = null, CancellationToken cancel = default) =>
        PostAsync(url, Encoding.UTF8.GetBytes(json), "application/json; charset=utf-8", options, cancel);

    // Callback forms: the callback runs on the main thread, whatever happened. A callback that throws on its
    // reply (a reply its reader did not foresee) does not end the game: the failure is logged, naming the
    // request, and the callback is called once more with that request failed, so that its failure path runs.

    public void Get(string url, Action<WebResult> callback, WebRequestOptions? options = null) =>
        OnMainThread("GET " + url, GetAsync(url, options), callback);

    public void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<WebResult> callback, WebRequestOptions? options = null) =>
        OnMainThread("POST " + url, PostFormAsync(url, fields, options), callback);

    public void PostMultipart(string url, IEnumerable<KeyValuePair<string, string>> fields, IEnumerable<WebFile> files, Action<WebResult> callback, WebRequestOptions? options = null) =>
        OnMainThread("POST " + url, PostMultipartAsync(url, fields, files, options), callback);

    public void PostJson(string url, string json, Action<WebResult> callback, WebRequestOptions? options = null) =>
        OnMainThread("POST " + url, PostJsonAsync(url, json, options), callback);

    private void OnMainThread(string request, Task<WebResult> sent, Action<WebResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        MainThreadContext main = m_mainThread ?? throw new InvalidOperationException("This WebRequests client has no main thread for callbacks.");
        sent.ContinueWith(t =>
        {
            WebResult result = t.IsCompletedSuccessfully ? t.Finished() : WebResult.Failure(t.Exception?.GetBaseException().Message ?? "request cancelled");
            main.Enqueue(() => Deliver(main, request, result, callback));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Handlers whose reply made them throw, counted as their request's failure.</summary>
    public static int FailedHandlerCount => s_failedHandlers;

    private static int s_failedHandlers;

    private void Deliver(MainThreadContext main, string request, WebResult result, Action<WebResult> callback)
    {
        try
        {
            callback(result);
            return;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Interlocked.Increment(ref s_failedHandlers);
            string what = Endpoint.BaseAddress?.GetLeftPart(UriPartial.Authority) + " " + request;
            main.ReportError("[web] the reply to " + what + " could not be handled, so the request counts as failed: "
                + ex.GetType().Name + ": " + ex.Message);
            if (!result.Success)
            {
                return; // it failed on the failure already: once is enough
            }
            try
            {
                callback(WebResult.Failure("the reply could not be handled: " + ex.Message));
            }
            catch (Exception again) when (again is not OutOfMemoryException)
            {
                main.ReportError("[web] the failure of " + what + " could not be handled either: " + again.GetType().Name + ": " + again.Message);
            }
        }
    }

    /// <summary>The address a request goes to, or null with the reason.</summary>
    public Uri? Resolve(string url, out string? error)
    {
        error = null;
        Uri? baseAddress = Endpoint.BaseAddress;
        if (baseAddress == null)
        {
            error = k_offError;
            return null;
        }
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "The request has no address.";
            return null;
        }
        if (!Uri.TryCreate(baseAddress, url, out Uri? target) || (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps))
        {
            error = $"'{url}' is not a valid web address.";
            return null;
        }
        if (Uri.Compare(target, baseAddress, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            error = $"'{url}' is not on the server {baseAddress.GetLeftPart(UriPartial.Authority)}.";
            return null;
        }
        return target;
    }

    private Task<WebResult> SendAsync(HttpMethod method, string url, Func<HttpContent>? makeContent, WebRequestOptions? options, CancellationToken cancel) =>
        !m_disposed && !IsEnabled ? s_refusedAsOff : SendOnAsync(method, url, makeContent, options, cancel);

    // Apart from the check above: its exchange's closure is made as the method is entered.
    private Task<WebResult> SendOnAsync(HttpMethod method, string url, Func<HttpContent>? makeContent, WebRequestOptions? options, CancellationToken cancel) =>
        ExchangeAsync(url, options, cancel, async (target, token) =>
        {
            using var request = new HttpRequestMessage(method, target);
            if (makeContent != null)
            {
                request.Content = makeContent();
            }
            AddHeaders(request, options);
            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            byte[] bytes = await ReplyReader.ReadAllAsync(response.Content, options?.MaxReplyBytes ?? WebEndpoint.k_defaultMaxReplyBytes, token).ConfigureAwait(false);
            bool ok = response.IsSuccessStatusCode;
            return new WebResult
            {
                Success = ok,
                StatusCode = (int)response.StatusCode,
                Bytes = bytes,
                Text = DecodeText(bytes, response.Content.Headers.ContentType?.CharSet),
                Headers = CollectHeaders(response),
                Error = ok ? null : HttpError(response),
            };
        });

    /// <summary>
    /// GET whose body is copied into <paramref name="destination"/> as it arrives (large files), with the bytes
    /// so far and the announced length (when the server gave one) reported along the way. The result carries
    /// status and headers but no body; a body longer than <paramref name="maxBytes"/> (on the wire or after
    /// decoding) or shorter than its announced length is a failure. The caller owns the stream and what was
    /// written to it on failure.
    /// </summary>
    public async Task<WebResult> DownloadAsync(string url, Stream destination, Action<long, long?>? progress = null,
        long maxBytes = long.MaxValue, WebRequestOptions? options = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(destination);
        return await ExchangeAsync(url, options, cancel, async (target, token) =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, target);
            AddHeaders(request, options);
            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            Dictionary<string, string> headers = CollectHeaders(response);
            if (!response.IsSuccessStatusCode)
            {
                return new WebResult { StatusCode = status, Headers = headers, Error = HttpError(response) };
            }
            long? announced = ReplyReader.IsEncoded(response.Content) ? null : response.Content.Headers.ContentLength;
            long total;
            try
            {
                total = await ReplyReader.CopyToAsync(response.Content, destination, maxBytes, progress, token).ConfigureAwait(false);
            }
            catch (ReplyTooLargeException tooLarge)
            {
                return new WebResult { StatusCode = status, Headers = headers, Error = tooLarge.Message };
            }
            if (announced is { } expected && total != expected)
            {
                return new WebResult { StatusCode = status, Headers = headers, Error = $"The reply ended after {total} of {expected} bytes." };
            }
            return new WebResult { Success = true, StatusCode = status, Headers = headers };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// What every request goes through: refused once the client is shut down or when the address is not on
    /// the server, run under its time-out and the caller's cancel, and any fault turned into a failed result.
    /// </summary>
    private async Task<WebResult> ExchangeAsync(string url, WebRequestOptions? options, CancellationToken cancel,
        Func<Uri, CancellationToken, Task<WebResult>> exchange)
    {
        if (m_disposed)
        {
            return WebResult.Failure("The web client was shut down.");
        }
        Uri? target = Resolve(url, out string? addressError);
        if (target == null)
        {
            return WebResult.Failure(addressError!, disabled: !IsEnabled);
        }
        TimeSpan timeout = options?.Timeout ?? Endpoint.DefaultTimeout ?? WebEndpoint.k_defaultTimeout;
        using var timer = new CancellationTokenSource(timeout, m_time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancel);
        try
        {
            return await exchange(target, linked.Token).ConfigureAwait(false);
        }
        catch (Exception) when (timer.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            // The time-out reaches us as a cancel, or as the transport's own fault for the aborted exchange.
            return WebResult.Failure($"The request to {target} timed out after {timeout.TotalSeconds:0.###} s.", timedOut: true);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failure($"The request to {target} was cancelled.");
        }
        catch (Exception ex)
        {
            return WebResult.Failure($"The request to {target} failed: {ex.GetBaseException().Message}");
        }
    }

    /// <summary>The caller's headers; one the request does not take goes on the content, when there is one.</summary>
    private static void AddHeaders(HttpRequestMessage request, WebRequestOptions? options)
    {
        if (options?.Headers == null)
        {
            return;
        }
        foreach ((string name, string value) in options.Headers)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value) && request.Content != null)
            {
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
    }

    private static string HttpError(HttpResponseMessage response) => $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    private static string DecodeText(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // Unknown charset: UTF-8.
            }
        }
        return encoding.GetString(bytes);
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> h in response.Headers)
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }
        foreach (KeyValuePair<string, IEnumerable<string>> h in response.Content.Headers)
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }
        return headers;
    }

    /// <summary>A transport the client was given: requests go through it, and disposing the client leaves it open.</summary>
    private sealed class BorrowedHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override void Dispose(bool disposing)
        {
            // The giver's transport outlives this client.
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        lock (m_clientGate)
        {
            m_disposed = true;
            m_client?.Dispose();
        }
    }

    /// <summary>Sends the jar's cookies with each request and stores the ones each reply sets.</summary>
    private sealed class CookieHandler(CookieContainer jar) : DelegatingHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Uri uri = request.RequestUri!;
            string header = jar.GetCookieHeader(uri);
            if (header.Length > 0)
            {
                request.Headers.Remove("Cookie");
                request.Headers.TryAddWithoutValidation("Cookie", header);
            }
            HttpResponseMessage response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            if (response.Headers.TryGetValues("Set-Cookie", out IEnumerable<string>? set))
            {
                foreach (string cookie in set)
                {
                    try
                    {
                        jar.SetCookies(uri, cookie);
                    }
                    catch (CookieException)
                    {
                        // A malformed cookie is dropped; the reply itself stands.
                    }
                }
            }
            return response;
        }
    }
}
