using Orrowin.Engine;
using Orrowin.platform;

namespace Orrowin.accounts.providers;

/// <summary>What a finished web OAuth flow hands over: the provider's access token.</summary>
public sealed record OAuthTokenRecord(string access_token, string token_type = "Bearer")
{
    // The token stays out of every printed form.
    public override string ToString() => "OAuthTokenRecord(" + token_type + ")";
}

/// <summary>
/// The ready-made OAuth flow of one provider on a sign-in template: the OAuth sign-in of the game (its
/// authentication browser, the code flow with PKCE) for <see cref="ProviderName"/>. It reports on the main
/// thread, once per start: <see cref="Finished"/> with the token record, or <see cref="Errored"/> with a code
/// and a message. A cancelled page is an error too: the flow gives a token or an error, nothing else.
/// </summary>
public sealed class WebOAuthFlow : Component
{
    public const long k_errorFailed = 1;
    public const long k_errorCancelled = 2;

    public string ProviderName { get; set; } = "";

    public event Action<OAuthTokenRecord>? Finished;

    public event Action<long, string>? Errored;

    private CancellationTokenSource? m_cancel;

    /// <summary>Starts the sign-in with the provider; the answer comes through the events.</summary>
    public void StartAuthenticationFlow()
    {
        m_cancel?.Cancel();
        m_cancel = new CancellationTokenSource();
        MainThreadContext main = Host.MainThread;
        Task<OAuthSignInResult> signIn;
        try
        {
            signIn = OAuthSignIn.Current().SignInAsync(ProviderName, m_cancel.Token);
        }
        catch (Exception ex)
        {
            signIn = Task.FromException<OAuthSignInResult>(ex);
        }
        signIn.ContinueWith(t =>
        {
            OAuthSignInResult result = t.IsCompletedSuccessfully
                ? t.Finished()
                : t.IsCanceled
                    ? new OAuthSignInResult(ResultStatus.CANCELED)
                    : new OAuthSignInResult(ResultStatus.FAILED, Error: t.Exception?.GetBaseException().Message ?? "the sign-in failed");
            main.Enqueue(() => Report(result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Report(OAuthSignInResult result)
    {
        if (result.Status is ResultStatus.TOKEN or ResultStatus.SUCCESS && result.AccessToken.Length > 0)
        {
            Finished?.Invoke(new OAuthTokenRecord(result.AccessToken));
        }
        else if (result.Status == ResultStatus.CANCELED)
        {
            Errored?.Invoke(k_errorCancelled, "the sign-in was cancelled");
        }
        else
        {
            Errored?.Invoke(k_errorFailed, result.Error.Length > 0 ? result.Error : "no access token was given");
        }
    }

    protected override void OnDestroy()
    {
        m_cancel?.Cancel();
        m_cancel?.Dispose();
        m_cancel = null;
    }
}
