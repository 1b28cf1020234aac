using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.accounts.providers;

/// <summary>
/// The GitHub sign-in component of the template "Auth/GithubLogin": starts the template's GitHub OAuth flow
/// and completes with TOKEN and the access token, or FAILED with "Error happened: &lt;code&gt; &lt;message&gt;".
/// </summary>
public sealed class GithubAuthenticationController : Component
{
    public const string k_templateName = "Auth/GithubLogin";

    private static LogWriter logger => QoLogger.GetLogWriter(typeof(GithubAuthenticationController));

    /// <summary>The GitHub OAuth flow, set on the template with its handlers bound.</summary>
    public WebOAuthFlow? FlowGitHub { get; set; }

    private TaskCompletionSource<AuthResult>? _completionSource;

    public Task<AuthResult> StartLogin() => WebSignInController.Start(FlowGitHub, ref _completionSource, logger);

    public void GitHubOAuthDone(OAuthTokenRecord token) => WebSignInController.Done(_completionSource, token, logger);

    public void GitHubOAuthFailed(long errorCode, string errorMessage) => WebSignInController.Failed(_completionSource, errorCode, errorMessage, logger);
}

/// <summary>What the web sign-in controllers share: one completion per start, TOKEN with the access token only, or FAILED.</summary>
internal static class WebSignInController
{
    public static Task<AuthResult> Start(WebOAuthFlow? flow, ref TaskCompletionSource<AuthResult>? completion, LogWriter logger)
    {
        completion = new TaskCompletionSource<AuthResult>();
        if (flow == null)
        {
            Failed(completion, WebOAuthFlow.k_errorFailed, "the template has no OAuth flow", logger);
            return completion.Task;
        }
        flow.StartAuthenticationFlow();
        return completion.Task;
    }

    public static void Done(TaskCompletionSource<AuthResult>? completion, OAuthTokenRecord token, LogWriter logger)
    {
        logger.Debug("OAuth token received");
        completion?.TrySetResult(new AuthResult { Result = ResultStatus.TOKEN, Token = token.access_token });
    }

    public static void Failed(TaskCompletionSource<AuthResult>? completion, long errorCode, string errorMessage, LogWriter logger)
    {
        string text = "Error happened: " + errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + errorMessage;
        logger.Debug(text);
        completion?.TrySetResult(new AuthResult { Result = ResultStatus.FAILED, ErrorMsg = text });
    }
}
