using Orrowin.foundation.logging;

namespace Orrowin.accounts.providers;

/// <summary>
/// Twitter sign-in through the template "Auth/TwitterLogin" and its OAuth 2 controller, as <see cref="GithubProvider"/>.
/// No backend registers it: Twitter signs in through <see cref="TwitterProviderV1"/>.
/// </summary>
public sealed class TwitterProvider : IAuthProvider
{
    private LogWriter _logger = QoLogger.GetLogWriter(typeof(TwitterProvider));

    public void Init(LogWriter logger) => _logger = logger;

    public Task<AuthResult?> StartLogin() =>
        WebPageSignIn.Run<TwitterAuthenticationController>(TwitterAuthenticationController.k_templateName, c => c.StartLogin(), _logger,
            "没有找到Auth/TwitterLogin 预制体", null);
}
