using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.accounts.providers;

/// <summary>
/// The Twitter OAuth 2 sign-in component of the template "Auth/TwitterLogin", as the GitHub one: TOKEN with
/// the access token, or FAILED. Only the page provider <see cref="TwitterProvider"/> uses it, and no backend
/// registers that provider (Twitter signs in through the PIN flow).
/// </summary>
public sealed class TwitterAuthenticationController : Component
{
    public const string k_templateName = "Auth/TwitterLogin";

    /// <summary>The provider name of the OAuth sign-in for Twitter's OAuth 2 flow.</summary>
    public const string k_providerName = "twitter";

    private static LogWriter logger => QoLogger.GetLogWriter(typeof(TwitterAuthenticationController));

    public WebOAuthFlow? FlowTwitter { get; set; }

    private TaskCompletionSource<AuthResult>? _completionSource;

    public Task<AuthResult> StartLogin() => WebSignInController.Start(FlowTwitter, ref _completionSource, logger);

    public void GitHubOAuthDone(OAuthTokenRecord token) => WebSignInController.Done(_completionSource, token, logger);

    public void GitHubOAuthFailed(long errorCode, string errorMessage) => WebSignInController.Failed(_completionSource, errorCode, errorMessage, logger);
}
