using Orrowin.accounts.providers;
using Orrowin.foundation.framework;

namespace Orrowin.platform;

/// <summary>How an authentication page ended: the redirect it reached, or an error with a code and a message.</summary>
public sealed record AuthBrowserResult(string? RedirectUrl, long ErrorCode = 0, string ErrorMessage = "")
{
    /// <summary>The error code of a page the player closed, or that timed out: the sign-in was cancelled.</summary>
    public const long k_closed = 1;

    /// <summary>The error code of a callback this browser cannot receive (a custom scheme): the page is open, no redirect comes back.</summary>
    public const long k_noRedirect = 2;

    /// <summary>The error code of a page that could not be opened.</summary>
    public const long k_notOpened = 3;

    public bool Success => RedirectUrl != null;

    public override string ToString() => Success ? "AuthBrowserResult(redirect)" : "AuthBrowserResult(error " + ErrorCode + ": " + ErrorMessage + ")";
}

/// <summary>
/// The authentication browser: opens a sign-in page and reports the redirect to the callback address (a
/// loopback address, or a custom scheme), or an error when the player closed the page or it failed.
/// </summary>
public interface IAuthBrowser
{
    Task<AuthBrowserResult> StartAsync(string startUrl, string callbackUri, CancellationToken cancel);

    /// <summary>
    /// A loopback callback address this browser can receive a redirect on ("http://127.0.0.1:PORT/callback/",
    /// RFC 8252): a port free at the time of asking.
    /// </summary>
    string LoopbackCallbackUri() => "http://127.0.0.1:" + FreeLoopbackPort().ToString(System.Globalization.CultureInfo.InvariantCulture) + "/callback/";

    /// <summary>A TCP port on 127.0.0.1 that nothing listens on right now.</summary>
    static int FreeLoopbackPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

/// <summary>What an OAuth sign-in with one of the sign-in providers gave: its tokens and the provider's user.</summary>
public sealed record OAuthSignInResult(ResultStatus Status, string IdToken = "", string AccessToken = "", string UserId = "", string UserName = "", string Error = "")
{
    public override string ToString() => "OAuthSignInResult(" + Status + (Error.Length > 0 ? ": " + Error : "") + ")";
}

/// <summary>
/// The OAuth 2 sign-in with a provider ("google", "facebook", "github", "wechat", "qq"): the code flow with
/// PKCE through the authentication browser. Status TOKEN with the tokens, CANCELED, or FAILED with the error.
/// </summary>
public interface IOAuthSignIn
{
    Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel);
}

public static class OAuthSignIn
{
    public const string k_google = "google";
    public const string k_facebook = "facebook";
    public const string k_github = "github";
    public const string k_wechat = "wechat";
    public const string k_qq = "qq";

    /// <summary>The sign-in of this game (its browser and the providers' settings).</summary>
    public static Func<IOAuthSignIn> Current { get => s_currentHook.Value; set => s_currentHook.Value = value; }
    private static readonly Hook<Func<IOAuthSignIn>> s_currentHook = new("OAuthSignIn.Current");

    /// <summary>The browser sign-in pages open in; tests put one that follows the consent page.</summary>
    public static Func<IAuthBrowser> Browser { get => s_browserHook.Value; set => s_browserHook.Value = value; }
    private static readonly Hook<Func<IAuthBrowser>> s_browserHook = new("OAuthSignIn.Browser");
}
