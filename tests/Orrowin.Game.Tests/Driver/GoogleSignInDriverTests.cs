using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The whole sign-in as a player meets it, against the stand-in server in process: the login screen's sign-in
/// button, the dialog's Google button, the provider's consent page (test user 1), the cloud sign-in, the uid on
/// the login screen; then restarts on the same data folder, with the stand-in up and down.
/// </summary>
public sealed class GoogleSignInDriverTests : IDisposable
{
    private const string k_address = "http://127.0.0.1:5080/";

    /// <summary>The stand-in's transport, which a test can take down (every request then fails as a network error).</summary>
    private sealed class Switchable(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        public volatile bool Down;
        public int Sent;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Sent);
            return Down ? Task.FromException<HttpResponseMessage>(new HttpRequestException("the stand-in is down")) : base.SendAsync(request, cancellationToken);
        }
    }

    private readonly WebApplication m_app;
    private readonly Switchable m_http;

    public GoogleSignInDriverTests()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], null, h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        m_http = new Switchable(m_app.GetTestServer().CreateHandler());
    }

    public void Dispose()
    {
        m_http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private IdentityStandIn Identity => m_app.Services.GetRequiredService<IdentityStandIn>();

    private static string UidLabel(GameDriver game) => game.Read(() => game.Host.FindFirst<InitializeServices>()!.LoginContainer!.UserIdLabel!.Text);

    private static void PlayToCamp(GameDriver game)
    {
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the login screen (" + PopupManager.CurrentDefinition?.PrefabName + ")");
        game.Click("PlayButton");
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);
        game.Frames(10);
    }

    [Fact]
    public void A_newcomer_signs_in_with_Google_keeps_the_coins_and_a_restart_keeps_the_user_without_the_browser_even_offline()
    {
        using var game = GameDriver.Start(new GameDriverOptions
        {
            Server = k_address,
            Http = m_http,
            ConsentChoice = "user-1",
            AutoPlay = false,
            EnterLevelFromWorldMap = "Level_Home",
        });

        // The newcomer: the dialog offers the sign-in once, the player closes it and plays.
        SignInSteps.UntilSignInReady(game);
        SignInSteps.CloseFirstStartDialog(game);
        string device = AuthMgr.Instance.GetUserId();
        Assert.StartsWith(AuthMgr.k_defaultUserId, device, StringComparison.Ordinal);
        PlayToCamp(game);
        int coins = game.Read(() => Currencies.Emblems);

        // Next start: the sign-in button, Google, the consent page's test user 1.
        game.Restart();
        LoginPanel panel = SignInSteps.UntilSignInReady(game);
        Assert.Equal(LoginPanel.UserIdText(device), UidLabel(game));
        game.Click("LoginBtn");
        SignInSteps.UntilDialog(game);
        game.Click("GoogleLoginBtn");
        game.UntilWithThreads(() => SignInSteps.Toasted(game, "Script/LoginSuccess"), "the sign-in's toast", 30);
        string? uid = Identity.UidOf("google.com", "google-user-1");
        Assert.NotNull(uid);
        Assert.Equal(LoginPanel.UserIdText(uid), UidLabel(game));
        Assert.Equal(uid, AuthMgr.Instance.GetUserId());
        Assert.Single(game.Consent!.Opened);
        PlayToCamp(game);
        Assert.Equal(coins, game.Read(() => Currencies.Emblems));

        // A restart: the same user and coins, no browser; and again with the stand-in down.
        foreach (bool down in new[] { false, true })
        {
            m_http.Down = down;
            game.Restart();
            SignInSteps.UntilSignInReady(game);
            Assert.Equal(LoginPanel.UserIdText(uid), UidLabel(game));
            PlayToCamp(game);
            Assert.Equal(uid, AuthMgr.Instance.GetUserId());
            Assert.Equal(coins, game.Read(() => Currencies.Emblems));
            Assert.Single(game.Consent!.Opened);
        }
        _ = panel;
    }

    [Fact]
    public void A_newcomer_who_signs_in_from_the_settings_in_play_goes_on_as_that_user_without_a_restart()
    {
        using var game = GameDriver.Start(new GameDriverOptions { Server = k_address, Http = m_http, ConsentChoice = "user-2", AutoPlay = true, EnterLevelFromWorldMap = "Level_Home" });
        // The start waits for the cloud services on real time.
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);
        int coins = game.Read(() => Currencies.Emblems);
        game.Click("SettingsButton");
        Orrowin.Game.Tests.save.SaveStandInHost.Press(game, "Login", Orrowin.save.storage.cloud.Modal_Settings.k_templateName);
        Assert.Equal(ScriptLocalization.Get("Script/LoginSuccess"), Orrowin.Game.Tests.save.SaveStandInHost.UntilBody(game, _ => true, "the sign-in's answer"));
        string? uid = Identity.UidOf("google.com", "google-user-2");
        Assert.Equal(uid, AuthMgr.Instance.GetUserId());
        game.Frames(30);
        Assert.False(Orrowin.save.storage.SaveLoad.SAVE_DISABLED);
        Assert.NotEqual(Orrowin.shell.Game.RestartNoticeTitle, game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText));
        Assert.Equal(uid, game.Read(() => Orrowin.save.storage.QoSaveLoad.CurrentUserId()));

        game.Restart();
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp again", 30);
        Assert.Equal(uid, AuthMgr.Instance.GetUserId());
        Assert.Equal(coins, game.Read(() => Currencies.Emblems));
    }

    /// <summary>A tap on the object with the camera over it, and time for the tap to count as one tap.</summary>
    private static void TapOn(GameDriver game, Orrowin.objects.DrawnObject obj)
    {
        game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(obj.X, obj.Y));
        game.Frames(2);
        game.Tap(game.ScreenOf(obj));
        game.Seconds(1.0);
    }

    /// <summary>The camp's gem chest is opened (its tap costs gems) and sold: the player's coins go up.</summary>
    private static int SellTheGemChest(GameDriver game)
    {
        Orrowin.objects.DrawnObject chest = game.Read(() => Orrowin.objects.DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == "Chest_Gem_1"));
        TapOn(game, chest);
        game.Click("ConfirmButton");
        game.Frames(30);
        game.Click(Orrowin.ui.hud.Component_ObjectInfoBar.k_sellButtonName);
        game.Frames(10);
        game.Click("BlueButton");
        game.Frames(60);
        Assert.True(chest.IsDestroyed);
        return game.Read(() => Currencies.Emblems);
    }

    private static void OpenDebugSignInOptions(GameDriver game, LoginPanel login)
    {
        game.Click(login.DebugButton!.SceneObject.Name);
        game.Until(() => game.DebugPanelOpen, "the debug options panel");
    }

    /// <summary>At the login screen: the debug panel's "登出firebase", and the panel closed again.</summary>
    private static void SignOutAtTheLoginScreen(GameDriver game)
    {
        LoginPanel login = SignInSteps.UntilSignInReady(game);
        game.Until(() => login.UserIdLabel!.Text != LoginPanel.UserIdText(AuthMgr.k_defaultUserId + AuthMgr.Instance.DeviceUniqueIdentifier), "the restored user");
        OpenDebugSignInOptions(game, login);
        game.PressDebugOption(nameof(Orrowin.debug.DebugOptions.LogoutFirebase));
        game.Until(() => !AuthMgr.Instance.IsLogin(), "the sign-out");
        game.CloseDebugPanel();
        game.Until(() => !game.DebugPanelOpen, "the debug panel closed");
    }

    /// <summary>In play: the settings' sign-in, Google, the consent page's user; whether the game then asks for a restart.</summary>
    private bool SignInFromTheSettings(GameDriver game, string consentUser)
    {
        game.Consent!.Choice = consentUser;
        game.Click("SettingsButton");
        Orrowin.Game.Tests.save.SaveStandInHost.Press(game, "Login", Orrowin.save.storage.cloud.Modal_Settings.k_templateName);
        Assert.Equal(ScriptLocalization.Get("Script/LoginSuccess"), Orrowin.Game.Tests.save.SaveStandInHost.UntilBody(game, _ => true, "the sign-in's answer"));
        Assert.Equal(Identity.UidOf("google.com", "google-" + consentUser), AuthMgr.Instance.GetUserId());
        Orrowin.Game.Tests.save.SaveStandInHost.Press(game, "BlueButton");
        game.Frames(30);
        return game.Read(() => PopupManager.ModalDialogs.Append(PopupManager.CurrentDefinition)
            .Any(d => (d as ModalGeneric1ButtonDefinition)?.BodyText == Orrowin.shell.Game.RestartNoticeMessage));
    }

    /// <summary>The restart notice comes up; its button quits the game.</summary>
    private static void QuitFromTheRestartNotice(GameDriver game)
    {
        game.Until(() => game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText) == Orrowin.shell.Game.RestartNoticeMessage
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the restart notice");
        game.Click("BlueButton");
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void Each_user_on_one_machine_plays_their_own_game_across_sign_outs_and_sign_ins()
    {
        Assert.SkipUnless(Orrowin.platform.CompanionConfig.IsDebugBuild, "only a development build reads the companion file that turns the debug sign-out on");
        using var game = GameDriver.Start(new GameDriverOptions
        {
            Server = k_address,
            Http = m_http,
            ConsentChoice = "user-1",
            AutoPlay = false,
            EnterLevelFromWorldMap = "Level_Home",
            BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, Orrowin.platform.CompanionConfig.k_fileName), "{\"isDebug\": true}"),
        });

        // A newcomer earns coins, then signs in with Google as test user 1: the coins are that user's.
        SignInSteps.UntilSignInReady(game);
        SignInSteps.CloseFirstStartDialog(game);
        PlayToCamp(game);
        // The info bar's sell button shows once a level was won.
        DriverWins.WinALevelAndGoToCamp(game);
        int newcomer = game.Read(() => Currencies.Emblems);
        int earned = SellTheGemChest(game);
        Assert.True(earned > newcomer);
        game.Restart();
        SignInSteps.UntilSignInReady(game);
        game.Click("LoginBtn");
        SignInSteps.UntilDialog(game);
        game.Click("GoogleLoginBtn");
        game.UntilWithThreads(() => SignInSteps.Toasted(game, "Script/LoginSuccess"), "the sign-in's toast", 30);
        PlayToCamp(game);
        Assert.Equal(earned, game.Read(() => Currencies.Emblems));

        // Signed out: a new player, whom test user 2 then takes over in play without a restart.
        game.Restart();
        SignOutAtTheLoginScreen(game);
        PlayToCamp(game);
        Assert.Equal(newcomer, game.Read(() => Currencies.Emblems));
        Assert.False(SignInFromTheSettings(game, "user-2"));
        Assert.False(Orrowin.save.storage.SaveLoad.SAVE_DISABLED);

        // Signed out again, and test user 1 signs in in play: their game is kept here, so the game asks for
        // the restart, and after it test user 1 has the coins again.
        game.Restart();
        SignOutAtTheLoginScreen(game);
        PlayToCamp(game);
        Assert.Equal(newcomer, game.Read(() => Currencies.Emblems));
        Assert.True(SignInFromTheSettings(game, "user-1"));
        Assert.True(Orrowin.save.storage.SaveLoad.SAVE_DISABLED);
        QuitFromTheRestartNotice(game);
        game.Restart();
        SignInSteps.UntilSignInReady(game);
        PlayToCamp(game);
        Assert.Equal(Identity.UidOf("google.com", "google-user-1"), AuthMgr.Instance.GetUserId());
        Assert.Equal(earned, game.Read(() => Currencies.Emblems));

        // And test user 2's game is theirs again after a switch: the new player's coins, not user 1's.
        game.Restart();
        SignOutAtTheLoginScreen(game);
        PlayToCamp(game);
        Assert.True(SignInFromTheSettings(game, "user-2"));
        QuitFromTheRestartNotice(game);
        game.Restart();
        SignInSteps.UntilSignInReady(game);
        PlayToCamp(game);
        Assert.Equal(Identity.UidOf("google.com", "google-user-2"), AuthMgr.Instance.GetUserId());
        Assert.Equal(newcomer, game.Read(() => Currencies.Emblems));
    }

    [Theory]
    [InlineData("cancel", null)]
    [InlineData("fail", "Script/loginFailed")]
    public void A_cancelled_consent_shows_nothing_and_a_failed_one_says_the_sign_in_failed(string choice, string? term)
    {
        using var game = GameDriver.Start(new GameDriverOptions { Server = k_address, Http = m_http, ConsentChoice = choice, AutoPlay = false });
        SignInSteps.UntilSignInReady(game);
        SignInSteps.UntilDialog(game);
        game.Click("GoogleLoginBtn");
        game.UntilWithThreads(() => game.Consent!.Opened.Count == 1, "the consent page", 30);
        if (term != null)
        {
            game.UntilWithThreads(() => SignInSteps.Toasted(game, term), "the failure's toast", 30);
        }
        else
        {
            game.Frames(60);
            Assert.False(SignInSteps.Toasted(game, "Script/loginFailed"));
            Assert.False(SignInSteps.Toasted(game, "Script/LoginSuccess"));
        }
        Assert.False(AuthMgr.Instance.IsLogin());
        Assert.StartsWith(AuthMgr.k_defaultUserId, AuthMgr.Instance.GetUserId(), StringComparison.Ordinal);
    }
}
