using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.DevServer;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The debug panel's sign-ins against the stand-in server in process, as a tester meets them: Facebook and
/// GitHub through their consent pages, Twitter through its PIN page with the PIN typed into the panel. Each
/// sign-in changes the user once.
/// </summary>
public sealed class DebugSignInDriverTests : IDisposable
{
    private const string k_address = "http://127.0.0.1:5080/";

    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_http;

    public DebugSignInDriverTests()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], null, h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        m_http = m_app.GetTestServer().CreateHandler();
    }

    public void Dispose()
    {
        m_http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Fact]
    public void Facebook_GitHub_and_Twitter_with_its_PIN_each_sign_in_from_the_debug_panel_and_change_the_user_once()
    {
        TwitterStandIn twitter = m_app.Services.GetRequiredService<TwitterStandIn>();
        IdentityStandIn identity = m_app.Services.GetRequiredService<IdentityStandIn>();
        // A tester's debug build (the gate on in any build configuration).
        using var game = GameDriver.StartDebug(new GameDriverOptions
        {
            Server = k_address,
            Http = m_http,
            ConsentChoice = "user-2",
            AutoPlay = false,
            BeforeBoot = d =>
            {
                File.WriteAllText(Path.Combine(d.DataFolder, EditionSettings.k_fileName), "{\"" + EditionSettings.TwitterConsumerKey + "\": \"" + twitter.ConsumerKey
                    + "\", \"" + EditionSettings.TwitterConsumerSecret + "\": \"" + twitter.ConsumerSecret + "\"}");
            },
        });
        LoginPanel login = SignInSteps.UntilSignInReady(game);
        SignInSteps.CloseFirstStartDialog(game);
        int changes = 0;
        game.Do(() => GameEventMgr.Instance().AddEventListener(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, () => changes++));

        game.Click(login.DebugButton!.SceneObject.Name);
        game.Until(() => game.DebugPanelOpen, "the debug options panel");

        void SignedInAs(string providerId, string providerUser, int change)
        {
            game.UntilWithThreads(() => identity.UidOf(providerId, providerUser) is { } uid && game.Read(() => AuthMgr.Instance.GetUserId()) == uid, providerUser + " signed in", 30);
            game.Until(() => login.UserIdLabel!.Text == LoginPanel.UserIdText(identity.UidOf(providerId, providerUser)!), "the uid of " + providerUser);
            game.Frames(5);
            Assert.Equal(change, changes);
        }

        game.PressDebugOption(nameof(DebugOptions.LoginWithFacebook));
        SignedInAs("facebook.com", "facebook-user-2", 1);

        game.Consent!.Choice = "user-3";
        game.PressDebugOption(nameof(DebugOptions.LoginWithGithub));
        SignedInAs("github.com", "github-user-3", 2);

        // Twitter shows its PIN on the page; the tester types it into the panel.
        game.Consent.Choice = "user-1";
        game.PressDebugOption(nameof(DebugOptions.LoginWithTwitter));
        game.UntilWithThreads(() => game.Consent.LastPin != null, "the Twitter PIN page", 30);
        game.SetDebugOption(nameof(DebugOptions.TwitterPin), game.Consent.LastPin!);
        game.PressDebugOption(nameof(DebugOptions.LoginWithTwitterPin));
        SignedInAs("twitter.com", "twitter-user-1", 3);
        Assert.Equal(3, game.Consent.Opened.Count);

        // Signing out is one change more, back to the device's own id.
        game.PressDebugOption(nameof(DebugOptions.LogoutFirebase));
        game.Until(() => changes == 4 && AuthMgr.Instance.GetUserId().StartsWith(AuthMgr.k_defaultUserId, StringComparison.Ordinal), "the sign-out");
    }
}
