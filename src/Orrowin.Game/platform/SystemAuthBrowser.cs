using System.Net;
using System.Text;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.foundation.logging;

namespace Orrowin.platform;

/// <summary>
/// The desktop's authentication browser (RFC 8252): the sign-in page opens in the player's own browser through
/// the platform's address opener (https, or plain http to this machine only), and the redirect comes back to a
/// one-shot listener on 127.0.0.1, which answers the browser with a small page and stops. The player has
/// <see cref="k_timeout"/> to finish; after that the sign-in counts as cancelled. A callback that is not a
/// loopback address (a custom scheme) cannot be received here: the page is opened and the browser answers at
/// once with <see cref="AuthBrowserResult.k_noRedirect"/> (a PIN flow then waits for the player's PIN).
/// </summary>
public sealed class SystemAuthBrowser : IAuthBrowser
{
    public static readonly TimeSpan k_timeout = TimeSpan.FromMinutes(5);

    public const string k_donePage =
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Orrowin</title></head>"
        + "<body style=\"font-family:sans-serif;text-align:center;margin-top:4em\"><p>You may close this window and return to the game.</p></body></html>";

    private readonly Action<Uri> m_open;
    private readonly TimeSpan m_timeout;

    /// <param name="open">Opens an address the address rule allowed (the platform's opener, on the main thread).</param>
    /// <param name="timeout">How long the player has to finish (<see cref="k_timeout"/> when null); real time.</param>
    public SystemAuthBrowser(Action<Uri> open, TimeSpan? timeout = null)
    {
        m_open = open;
        m_timeout = timeout ?? k_timeout;
    }

    /// <summary>The browser of a game: its platform's opener, called on the game's main thread.</summary>
    public static SystemAuthBrowser OfHost(GameHost host) => new(address =>
    {
        void Open() => PlatformServices.Of(host).Opener.Open(address);
        if (host.MainThread.IsMainThread)
        {
            Open();
        }
        else
        {
            host.MainThread.Send(_ => Open(), null);
        }
    });

    /// <summary>Whether the callback is an address a listener on this machine can take: http to 127.0.0.1 or [::1] with a port.</summary>
    public static bool IsLoopbackCallback(string callbackUri, out Uri? callback)
    {
        callback = null;
        if (!Uri.TryCreate(callbackUri, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttp || uri.IsDefaultPort
            || uri.HostNameType is not (UriHostNameType.IPv4 or UriHostNameType.IPv6) || !uri.IsLoopback || uri.UserInfo.Length > 0)
        {
            return false;
        }
        callback = uri;
        return true;
    }

    public async Task<AuthBrowserResult> StartAsync(string startUrl, string callbackUri, CancellationToken cancel)
    {
        if (!AddressRule.IsAllowed(startUrl, out Uri? start, out string reason))
        {
            return new AuthBrowserResult(null, AuthBrowserResult.k_notOpened, "the sign-in page is not opened: " + reason);
        }
        if (!IsLoopbackCallback(callbackUri, out Uri? callback))
        {
            // Nothing here can take such a redirect; the page still opens (its answer comes another way).
            string? opened = Open(start!);
            return new AuthBrowserResult(null, opened == null ? AuthBrowserResult.k_noRedirect : AuthBrowserResult.k_notOpened,
                opened ?? "the callback is not a loopback address: no redirect is received here");
        }

        string path = callback!.AbsolutePath.EndsWith('/') ? callback.AbsolutePath : callback.AbsolutePath + "/";
        // The whole port, not only the callback's path: a request outside the prefix is answered by the listener
        // itself, and on this platform that answer can close the connection the browser's next request (the
        // redirect) came on, sending an empty page for it. Every request comes here and is answered below.
        string prefix = "http://" + callback.Authority + "/";
        using var listener = new HttpListener();
        listener.Prefixes.Add(prefix);
        try
        {
            listener.Start();
        }
        catch (Exception ex) when (ex is HttpListenerException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            return new AuthBrowserResult(null, AuthBrowserResult.k_notOpened, "no listener on " + callback.Authority + ": " + ex.Message);
        }
        EngineLog.Log("[oauth] waiting for the sign-in's redirect on http://" + callback.Authority + path);
        if (Open(start!) is { } notOpened)
        {
            return new AuthBrowserResult(null, AuthBrowserResult.k_notOpened, notOpened);
        }

        using var timer = new CancellationTokenSource(m_timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancel);
        using CancellationTokenRegistration stop = linked.Token.Register(() =>
        {
            try
            {
                // Closed, not stopped: a close after a stop (the using's) binds the freed port again for a moment,
                // and fails when another program took it meanwhile.
                listener.Close();
            }
            catch (ObjectDisposedException)
            {
            }
        });
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                if (cancel.IsCancellationRequested)
                {
                    throw new OperationCanceledException(cancel);
                }
                return timer.IsCancellationRequested
                    ? new AuthBrowserResult(null, AuthBrowserResult.k_closed, "the sign-in page was not finished in time")
                    : new AuthBrowserResult(null, AuthBrowserResult.k_notOpened, "the listener stopped: " + ex.GetType().Name);
            }
            Uri? reached = context.Request.Url;
            // Only the callback itself; anything else the browser asks for (an icon) is not found.
            bool ours = reached != null && context.Request.HttpMethod == "GET"
                && (reached.AbsolutePath.EndsWith('/') ? reached.AbsolutePath : reached.AbsolutePath + "/") == path;
            Answer(context, ours);
            if (ours)
            {
                // The redirect as the provider wrote it: our callback with its query.
                return new AuthBrowserResult(callback.GetLeftPart(UriPartial.Path) + reached!.Query);
            }
        }
    }

    /// <summary>Opens the page; the reason when it could not be opened.</summary>
    private string? Open(Uri start)
    {
        try
        {
            m_open(start);
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or IOException or AggregateException)
        {
            return "the sign-in page could not be opened: " + ex.GetBaseException().Message;
        }
    }

    private static void Answer(HttpListenerContext context, bool done)
    {
        try
        {
            byte[] body = Encoding.UTF8.GetBytes(done ? k_donePage : "Not found");
            context.Response.StatusCode = done ? 200 : 404;
            context.Response.ContentType = done ? "text/html; charset=utf-8" : "text/plain; charset=utf-8";
            context.Response.Headers["Cache-Control"] = "no-store";
            context.Response.KeepAlive = false;
            context.Response.ContentLength64 = body.Length;
            // Sent in full before the listener goes away with the sign-in's end.
            context.Response.Close(body, willBlock: true);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The browser went away, or its connection was closed under the answer; the redirect it brought still counts.
        }
    }
}
