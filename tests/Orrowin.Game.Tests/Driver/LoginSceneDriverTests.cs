using System.Globalization;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.save;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.server;
using Orrowin.shell;
using static Orrowin.Game.Tests.Driver.SignInSteps;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A channel's login controller that answers only when the test says so; it counts the questions.</summary>
public sealed class DeferredLoginController : ILoginController
{
    private Action<bool>? m_waiting;

    public int Asked { get; private set; }
    public int Played { get; private set; }

    public void CanEnterGame(Action<bool> callback)
    {
        Asked++;
        m_waiting = callback;
    }

    public void PlayGame() => Played++;

    public void Answer(bool allowed) => m_waiting?.Invoke(allowed);
}

/// <summary>A culture by its name alone (the tests run without the culture data, where only the invariant one exists).</summary>
public sealed class NamedCulture(string name) : CultureInfo("")
{
    public override string Name => name;
}

/// <summary>The login screen as a player meets it: what it shows, play, the cloud upload, the support panel, the low-memory choice.</summary>
public sealed class LoginSceneDriverTests
{
    private static LoginPanel Login(GameDriver game) => game.Read(() => game.Host.FindFirst<InitializeServices>()!.LoginContainer!);

    private static string ZeroSummary() => string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(LoginPanel.k_summaryTerm), 0, 0, 0, "0", "0");

    private static bool ToastedText(GameDriver game, string text) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == text && l.SceneObject.Name != "SaveSummary"));

    private static void UntilToast(GameDriver game, string text) =>
        game.UntilWithThreads(() => ToastedText(game, text), "the toast \"" + text + "\"", 30);

    /// <summary>The upload panel's button, then the yes of the dialog that asks once more.</summary>
    private static void ConfirmUpload(GameDriver game)
    {
        game.Click("UploadButton");
        game.Frames(2);
        game.Click("UploadConfirm");
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition) is { } d
            && d.HeaderText == ScriptLocalization.Get(LoginPanel.k_uploadTitleTerm) && d.BodyText == ScriptLocalization.Get(LoginPanel.k_uploadConfirmTerm)
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the upload's confirmation");
        game.Click("BlueButton");
        game.Frames(2);
    }

    [Fact]
    public void A_newcomer_sees_the_empty_summary_is_refused_an_empty_upload_and_a_foreign_culture_then_plays_once_with_progress()
    {
        var backend = new DialogTestBackend();
        using var game = GameDriver.Start(new GameDriverOptions { AutoPlay = false, EnterLevelFromWorldMap = "Level_Home", AfterHooks = backend.Install });
        LoginPanel login = UntilSignInReady(game);
        game.Read(() =>
        {
            Assert.Equal(LoginPanel.LogoOf(LanguageManager.CurrentLangaugeCode), login.Logo!.Sprite);
            Assert.Equal(LoginPanel.k_versionPrefix + QoApp.ApplicationVersion, login.VersionLabel!.Text);
            Assert.Equal(LoginPanel.UserIdText(AuthMgr.k_defaultUserId + AuthMgr.Instance.DeviceUniqueIdentifier), login.UserIdLabel!.Text);
            Assert.Equal(ZeroSummary(), login.SummaryLabel!.Text);
            Assert.True(QoServices.GetDB().GetBool(LoginPanel.k_showFirstLoginKey, false));
            return 0;
        });
        CloseFirstStartDialog(game);
        Assert.False(game.Read(() => login.DebugScreenButton!.SceneObject.ActiveInHierarchy));

        // Nothing stored: no upload panel, only the toast.
        game.Click("UploadButton");
        UntilToast(game, ScriptLocalization.Get(LoginPanel.k_savedataEmptyTerm));
        Assert.Null(game.Read(() => login.UploadPanelShowing));

        // A culture other than the invariant one keeps the player here.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new NamedCulture("de-DE");
            game.Click("PlayButton");
            game.Frames(2);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        UntilToast(game, LoginPanel.k_cultureErrorToast);
        game.Frames(30);
        Assert.Null(game.Game);
        Assert.True(game.Read(() => login.IsVisible && login.PlayButton!.SceneObject.ActiveInHierarchy && !login.isLoading));

        // A second press while the channel has not answered is ignored; its yes loads the game with the slider.
        var channel = new DeferredLoginController();
        game.Do(() => login.LoginController = channel);
        game.Click("PlayButton");
        game.Frames(2);
        game.Click("PlayButton");
        game.Frames(2);
        Assert.Equal(1, channel.Asked);
        Assert.True(game.Read(() => login.LoadingIndicator!.SceneObject.ActiveInHierarchy && login.clickedPlayGame));
        game.Do(() => channel.Answer(true));
        Assert.Equal(1, channel.Played);
        // The data policy answered at start, so the play line with the device's id went out.
        Assert.True(game.Read(() => Orrowin.shell.QoApp.DataPolicyBootComplete));
        Assert.DoesNotContain(game.Log, l => l.Text == LoginPanel.k_playLineWaits);
        Assert.True(game.Read(() => login.LoadingSlider!.SceneObject.ActiveInHierarchy && !login.PlayButton!.SceneObject.ActiveSelf));
        game.Frame();
        string shown = game.Read(() => login.LoadingText!.Text);
        Assert.Matches("^[0-9]{1,3}%$", shown);
        game.UntilInLevel();
        Assert.False(game.Read(() => login.IsVisible));
        Assert.Equal(1, channel.Asked);

        // The next start reads the camp just played; signed out, its upload asks for a sign-in and sends nothing.
        game.Restart();
        login = UntilSignInReady(game);
        string summary = game.Read(() => login.SummaryLabel!.Text);
        Assert.NotEqual(ZeroSummary(), summary);
        ConfirmUpload(game);
        UntilToast(game, ScriptLocalization.Get(LoginPanel.k_pleaseLoginTerm));
    }

    [Fact]
    public void A_signed_in_player_sees_the_camp_summary_uploads_the_stored_rows_sends_a_support_report_and_keeps_the_low_memory_choice()
    {
        using var servers = new SaveStandInHost();
        GameDriverOptions on = servers.Options(signedIn: "player-1");
        using var game = GameDriver.Start(new GameDriverOptions
        {
            AutoPlay = false,
            Server = on.Server,
            Http = on.Http,
            SignInBackend = on.SignInBackend,
            EnterLevelFromWorldMap = "Level_Home",
            AfterHooks = _ => QoServices.TotalMemoryMB = static () => 2000,
        });
        LoginPanel login = UntilSignInReady(game);
        Assert.Equal(LoginPanel.UserIdText("player-1"), game.Read(() => login.UserIdLabel!.Text));

        // Signed in without stored rows: told, and nothing reaches the cloud copy.
        game.Click("UploadButton");
        UntilToast(game, ScriptLocalization.Get(LoginPanel.k_savedataEmptyTerm));
        game.Frames(30);
        Assert.Equal(0, servers.Docs.Commits);
        Assert.Empty(servers.Saves.PacksOf("player-1"));
        Assert.Equal(0, servers.Saves.Count("/" + Orrowin.foundation.logging.Logger.k_uploadTextPath));

        game.Click("PlayButton");
        game.UntilInLevel();
        game.Seconds(2);
        game.Do(() => QoSaveLoad.RequestSave(SaveReason.CloudSave));
        game.Frames(10);
        (int Power, int Heal, long Gems, string Coins, string Stone) camp = game.Read(() =>
        {
            SaveData_HomeStats home = QoSaveLoad.LoadRecord<SaveData_HomeStats>(QoSaveLoad.k_homeStats)!;
            SaveData_PlayerData player = QoSaveLoad.LoadRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData)!;
            return (home.m_dragonPower, home.m_healedLand, player.m_premium, player.m_emblems + "/" + player.m_cap_emblems, player.m_stone + "/" + player.m_cap_stone);
        });
        Assert.NotEqual("0/0", camp.Coins);

        game.Restart();
        login = UntilSignInReady(game);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(LoginPanel.k_summaryTerm), camp.Power, camp.Heal, camp.Gems, camp.Coins, camp.Stone),
            game.Read(() => login.SummaryLabel!.Text));

        // The stored rows go up as the cloud copy; its answer is told.
        ConfirmUpload(game);
        UntilToast(game, ScriptLocalization.Get("Script/DBCSaveSucc"));
        Assert.True(servers.Docs.Commits > 0);

        // The support report: the id shown and copied, the button off until the file server answers. The upload's
        // dialog may still be closing when its answer is told on a busy machine: the button is pressed once it has gone.
        game.Until(() => game.Read(() => PopupManager.CurrentDefinition == null && PopupManager.GetCurrentTransition() == null), "the upload's dialog closed");
        game.Click("SupportButton");
        game.Until(() => game.Read(() => game.Host.FindFirst<SupportPanel>() is { uid: not null }), "the support panel");
        SupportPanel support = game.Read(() => game.Host.FindFirst<SupportPanel>()!);
        Assert.Equal(SupportPanel.k_uidPrefix + "player-1", game.Read(() => support.uid!.Text));
        game.Click("SupportUpload");
        Assert.False(game.Read(() => support.uploadBtn!.Interactable));
        Assert.Equal("player-1", game.Read(() => PlatformServices.Of(game.Host).Clipboard.GetText()));
        UntilToast(game, SupportPanel.k_uploadSuccess);
        Assert.True(game.Read(() => support.uploadBtn!.Interactable));

        // The hidden social link asks first; its confirm opens the hashtag search of the setting.
        Assert.False(game.Read(() => game.Host.FindAll<UiButton>().Any(b => b.SceneObject.Name == "Twitter_Button" && b.SceneObject.ActiveInHierarchy)));
        game.Do(() => Twitter_Button.Instance!.Event_Pressed());
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition) is { HeaderText: Twitter_Button.k_header } d
            && d.BodyText == ScriptLocalization.Get(Twitter_Button.k_bodyTerm)
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the Twitter dialog");
        Assert.Contains(game.Read(() => game.Host.FindAll<UiButton>()), b => b.SceneObject.Name == "BlueButton" && b.Text == ScriptLocalization.Get(Twitter_Button.k_buttonTerm));
        game.Click("BlueButton");
        var opener = (RecordingAddressOpener)PlatformServices.Of(game.Host).Opener;
        Assert.Equal(new Uri(SaveStandInHost.k_address + "search"), Assert.Single(opener.Opened));
        game.Until(() => game.Read(() => PopupManager.CurrentDefinition) == null, "the Twitter dialog closed");
        game.Click("SupportClose");

        // The low-memory choice is on disk at once: a start after a crash uses the engine's ads on this small machine.
        game.Do(() => login.ToggleLowMemory(true));
        game.KillAndRestart();
        UntilSignInReady(game);
        Assert.IsType<EngineAds>(game.Read(() => ServiceLocator.Instance.GetService<IAdvertising>()));
    }

    [Fact]
    public void A_development_build_in_the_debug_mode_offers_the_debug_screen_where_nothing_covers_it()
    {
        Assert.SkipUnless(Orrowin.platform.CompanionConfig.IsDebugBuild, "only a development build reads the companion file that turns the debug mode on");
        var backend = new DialogTestBackend();
        using var game = GameDriver.Start(new GameDriverOptions
        {
            AutoPlay = false,
            AfterHooks = backend.Install,
            BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, Orrowin.platform.CompanionConfig.k_fileName), "{\"isDebug\": true}"),
        });
        LoginPanel login = UntilSignInReady(game);
        CloseFirstStartDialog(game);
        game.Do(() => login.ShowNoticeButton());
        game.Frames(2);
        Assert.True(game.Read(() => login.DebugScreenButton!.SceneObject.ActiveInHierarchy && login.DebugButton!.SceneObject.ActiveInHierarchy));
        // Every control of the fullest login screen stands inside the panel and apart from the others.
        List<Orrowin.Engine.Rect> rects = game.Read(() => game.Host.FindAll<UiButton>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.ScreenRect).ToList());
        Orrowin.Engine.Rect box = game.Read(() => login.Panel!.ScreenRect);
        static bool Overlap(Orrowin.Engine.Rect a, Orrowin.Engine.Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.True(rects.Count >= 7, rects.Count + " buttons");
        Assert.All(rects, r => Assert.True(r.X >= box.X && r.Y >= box.Y && r.XMax <= box.XMax && r.YMax <= box.YMax, r + " inside " + box));
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(Overlap(rects[i], rects[j]), rects[i] + " overlaps " + rects[j]);
            }
        }
        Assert.Empty(game.Read(() => ScreenTextLayout.Problems(game.Host)));
    }

    [Fact]
    public void Without_a_report_server_the_support_report_tells_its_error_and_the_button_comes_back()
    {
        using var game = GameDriver.Start(new GameDriverOptions { AutoPlay = false, AfterHooks = new DialogTestBackend().Install });
        UntilSignInReady(game);
        CloseFirstStartDialog(game);
        game.Click("SupportButton");
        game.Frames(2);
        game.Click("SupportUpload");
        UntilToast(game, "error: this copy of the game has no report service.");
        Assert.True(game.Read(() => game.Host.FindFirst<SupportPanel>()!.uploadBtn!.Interactable));
    }
}
