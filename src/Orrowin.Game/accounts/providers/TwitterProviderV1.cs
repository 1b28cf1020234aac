using Orrowin.foundation.logging;

namespace Orrowin.accounts.providers;

/// <summary>
/// Twitter sign-in through a new OAuth 1.0a PIN flow: TOKEN with the access token and its secret, or FAILED.
/// The flow ends once it failed or received the player's PIN.
/// </summary>
public sealed class TwitterProviderV1 : IAuthProvider
{
    private LogWriter _logger = QoLogger.GetLogWriter(typeof(TwitterProviderV1));

    public void Init(LogWriter logger) => _logger = logger;

    public async Task<AuthResult?> StartLogin() => await new VellpaneTwitterAuthFlow().StartAuth();
}
