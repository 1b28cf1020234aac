using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.foundation.config;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The builds that select another sign-in backend (the setting ORROWIN_SIGNIN_BACKEND in the data folder's settings
/// file): the social SDK's QQ and WeChat, checked again at each start, and the platform's Google sign-in. Against
/// the stand-in server in process, through the login screen's sign-in dialog.
/// </summary>
public sealed class PluginSignInDriverTests : IDisposable
{
    private const string k_address = "http://127.0.0.1:5080/";

    /// <summary>The transport to the stand-in, which a test can point at a fresh stand-in (one that knows no earlier sign-in).</summary>
    private sealed class Swappable(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        public volatile HttpMessageInvoker? Other;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Other is { } other ? other.SendAsync(request, cancellationToken) : base.SendAsync(request, cancellationToken);
    }

    private readonly List<WebApplication> m_apps = new();
    private readonly Swappable m_http;

    public PluginSignInDriverTests() => m_http = new Swappable(StartStandIn().GetTestServer().CreateHandler());

    private WebApplication StartStandIn()
    {
        WebApplication app = Orrowin.DevServer.DevServer.Build([], null, h => h.UseTestServer());
        app.StartAsync().GetAwaiter().GetResult();
        m_apps.Add(app);
        return app;
    }

    public void Dispose()
    {
        m_http.Dispose();
        foreach (WebApplication app in m_apps)
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private GameDriver Start(string backend, string consentUser) => GameDriver.Start(new GameDriverOptions
    {
        Server = k_address,
        Http = m_http,
        ConsentChoice = consentUser,
        AutoPlay = false,
        BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, EditionSettings.k_fileName), "{\"" + EditionSettings.SigninBackend + "\": \"" + backend + "\"}"),
    });

    private static string UidLabel(GameDriver game) => game.Read(() => game.Host.FindFirst<InitializeServices>()!.LoginContainer!.UserIdLabel!.Text);

    private static void SignInWith(GameDriver game, string button)
    {
        // A first start offers the dialog by itself.
        SignInSteps.UntilDialog(game);
        game.Click(button);
        game.UntilWithThreads(() => SignInSteps.Toasted(game, "Script/LoginSuccess"), "the sign-in's toast", 30);
    }

    [Theory]
    [InlineData("QQLoginBtn", "user-1")]
    [InlineData("WechatLoginBtn", "user-2")]
    public void The_social_sign_in_keeps_its_user_while_the_check_passes_and_forgets_them_when_it_fails(string button, string consentUser)
    {
        using GameDriver game = Start(SignInBackends.k_shareSdk, consentUser);
        SignInSteps.UntilSignInReady(game);
        Assert.Equal([AuthMgr.LoginPlatformId.QQ, AuthMgr.LoginPlatformId.Wechat], AuthMgr.Instance.SupportPlatform());
        SignInWith(game, button);
        Assert.True(AuthMgr.Instance.IsLogin());
        string user = AuthMgr.Instance.GetUserId();
        Assert.EndsWith(consentUser, user, StringComparison.Ordinal);
        Assert.Equal(LoginPanel.UserIdText(user), UidLabel(game));

        // The next start checks the remembered authorization with the publisher's server: it passes.
        game.Restart();
        SignInSteps.UntilSignInReady(game);
        game.UntilWithThreads(() => game.Read(() => AuthMgr.Instance.IsLogin()), "the checked sign-in", 30);
        Assert.Equal(user, AuthMgr.Instance.GetUserId());
        Assert.DoesNotContain(game.Log, l => l.Text == ShareSDKForIos.k_clearLogin);

        // A server that no longer knows the authorization answers "401": the sign-in is forgotten.
        m_http.Other = new HttpMessageInvoker(StartStandIn().GetTestServer().CreateHandler());
        game.Restart();
        SignInSteps.UntilSignInReady(game);
        game.UntilWithThreads(() => game.Log.Any(l => l.Text == ShareSDKForIos.k_clearLogin), "the forgotten sign-in", 30);
        Assert.False(AuthMgr.Instance.IsLogin());
        Assert.StartsWith(AuthMgr.k_defaultUserId, AuthMgr.Instance.GetUserId(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_platform_Google_sign_in_signs_in_through_its_own_flow()
    {
        using GameDriver game = Start(SignInBackends.k_google, "user-3");
        SignInSteps.UntilSignInReady(game);
        Assert.Equal([AuthMgr.LoginPlatformId.Google], AuthMgr.Instance.SupportPlatform());
        SignInWith(game, "GoogleLoginBtn");
        Assert.True(AuthMgr.Instance.IsLogin());
        Assert.Single(game.Consent!.Opened);
        Assert.Equal(LoginPanel.UserIdText(AuthMgr.Instance.GetUserId()), UidLabel(game));
    }
}
