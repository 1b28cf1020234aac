using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.accounts.providers;

/// <summary>
/// The Facebook login with the read permission "public_profile". On the desktop the login is the OAuth sign-in
/// with the "facebook" provider: an access token and the player's Facebook id, or nobody signed in.
/// </summary>
public sealed class FacebookProvider : IAuthProvider
{
    /// <summary>The one read permission asked for.</summary>
    public const string k_readPermission = "public_profile";

    private LogWriter? _logger;

    public void Init(LogWriter logger) => _logger = logger;

    public Task<AuthResult?> StartLogin()
    {
        var result = new AuthResult();
        var done = new TaskCompletionSource<AuthResult?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<OAuthSignInResult> login;
        try
        {
            login = OAuthSignIn.Current().SignInAsync(OAuthSignIn.k_facebook, CancellationToken.None);
        }
        catch (Exception ex)
        {
            login = Task.FromException<OAuthSignInResult>(ex);
        }
        login.ContinueWithOnEngineThread(t =>
        {
            // Logged in means an access token came back; a closed, cancelled or failed page leaves nobody logged in.
            if (t.IsCompletedSuccessfully && t.Finished() is { Status: ResultStatus.TOKEN, AccessToken.Length: > 0 } answer)
            {
                _logger?.Debug("登录facebook 成功 ");
                result.Result = ResultStatus.TOKEN;
                result.Token = answer.AccessToken;
                result.UserId = answer.UserId;
                result.UserName = answer.UserName;
            }
            else
            {
                _ = t.Exception;
                _logger?.Critical("登录facebook 失败");
                result.Result = ResultStatus.CANCELED;
            }
            done.TrySetResult(result);
        });
        return done.Task;
    }
}
