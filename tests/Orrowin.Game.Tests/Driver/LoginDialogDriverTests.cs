/*
 * Drives the login dialog in a running game whose sign-in service is replaced by a recording
 * double. DialogTestBackend.Install puts the double into SignInBackends.Create, so a pressed
 * sign-in button ends in its Login, which notes the platform, may change User and dispatch
 * LOGIN_STATUS_CHANGED, and then answers the callback. The tests start a GameDriver, wait with
 * UntilSignInReady and UntilDialog, click objects by their scene names, and check both the screen
 * and the backend's Asked and User. The waits must come before the clicks, since the screen and
 * the dialog take time to appear.
 */
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// A sign-in service's stand-in: it signs in as <see cref="NextUser"/> with the answer <see cref="Next"/>,
/// keeps its user across restarts (a test holds one for the whole data folder), and tells the game of each
/// change as the cloud sign-in does. It records the platforms asked for.
/// </summary>
public sealed class DialogTestBackend : IUserInfo
{
    public enum Answer { Success, Cancelled, Failed }

    /// <summary>
    /// Null means signed out. It is written only in ChangeFromOutside, so each change of user is
    /// also announced to the game.
    /// </summary>
    public string? User { get; private set; }
    public string NextUser { get; set; } = "user-A";
    public Answer Next { get; set; } = Answer.Success;
    public List<AuthMgr.LoginPlatformId> Asked { get; } = new();

    /// <summary>Installs this backend as every build's choice, in each boot of the driver.</summary>
    public void Install(GameDriver _) => SignInBackends.Create = _ => this;

    /// <summary>The service changes its user by itself (signed out elsewhere, another account): the game hears it.</summary>
    public void ChangeFromOutside(string? user)
    {
        // User is set before the event goes out, so a listener that asks IsLogin or GetUserId
        // while handling it gets the new state.
        User = user;
        GameEventMgr.Instance().DispatchEvent(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED);
    }

    public bool IsLogin() => User != null;
    public bool SupportCloudDB() => true;
    public bool SupportLogin() => true;
    /// <summary>
    /// Signed out, this gives the default id and not null, so only IsLogin tells the two states
    /// apart.
    /// </summary>
    public string GetUserId() => User ?? AuthMgr.k_defaultUserId;

    public void Login(Action<bool, bool> callback, AuthMgr.LoginPlatformId platformId)
    {
        // Noted before the answer is looked at, so cancelled and failed attempts are listed too.
        Asked.Add(platformId);
        if (Next == Answer.Success)
        {
            // The change is announced before the callback runs, so the caller hears of a success
            // when User is already the new one. Cancelled and Failed leave User alone and dispatch
            // nothing.
            ChangeFromOutside(NextUser);
        }
        // The two flags carry three answers: Success gives (true, false), Cancelled gives (false,
        // true) and Failed gives (false, false).
        callback(Next == Answer.Success, Next == Answer.Cancelled);
    }

    public void Logout()
    {
        // A logout while signed out dispatches no event.
        if (User != null)
        {
            ChangeFromOutside(null);
        }
    }

    /// <summary>
    /// Answers within the call, like the other callback members here, so no test has to wait for
    /// the service itself.
    /// </summary>
    public void Init(Action<bool> callback) => callback(true);
    public void LoginForMigrate(Action<AuthMgr.MigrateStatus, string> callback, AuthMgr.LoginPlatformId platform) => callback(AuthMgr.MigrateStatus.LoginFailed, "");
    public void MigrateFromLocal(string dbName) { }
    public void MigrateFromSdCard(string dbName, Action<int> callback) => callback(2);
    public void BackupDatabase(string dbName) { }
    public void DeleteSdCardDb(Action<bool> callback) => callback(false);
    public void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel) => callback(false);
    public List<AuthMgr.LoginPlatformId> Platforms { get; set; } = [AuthMgr.LoginPlatformId.Google];
    public List<AuthMgr.LoginPlatformId> SupportPlatform() => Platforms;
    public void AsyncToken(Action<string> token) => token("");
    public string AuthType() => "test";
    public string SecondType() => "";
}

/// <summary>The login screen's sign-in as a player meets it, against a stand-in sign-in service.</summary>
public sealed class LoginDialogDriverTests
{
    private static GameDriver Start(DialogTestBackend backend, bool autoPlay = false, Action<GameDriver>? beforeBoot = null, string? enter = null) =>
        GameDriver.Start(new GameDriverOptions
        {
            AutoPlay = autoPlay,
            EnterLevelFromWorldMap = enter,
            BeforeBoot = beforeBoot,
            AfterHooks = backend.Install,
        });

    /// <summary>The login screen up with its sign-in started (the companion file is read on a worker: real time passes).</summary>
    private static LoginPanel UntilSignInReady(GameDriver game)
    {
        // Before InitializeServices exists FindFirst gives null, which fails the pattern and keeps
        // the wait going. Once the pattern matches, LoginContainer is known not to be null, which
        // the return below relies on.
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<InitializeServices>()) is { ServicesReady: true, LoginPanelShowing: true, LoginContainer.SignInReady: true },
            "the login screen with its sign-in started", 30);
        return game.Read(() => game.Host.FindFirst<InitializeServices>()!.LoginContainer!);
    }

    /// <summary>
    /// Two things must hold: an active dialog object, and the popup manager naming its template as
    /// the current one. A dialog object that is still active after its definition stopped being
    /// current gives null.
    /// </summary>
    private static Component_WUI_ModalLoginDialog? OpenDialog(GameDriver game) =>
        game.Read(() => game.Host.FindAll<Component_WUI_ModalLoginDialog>().FirstOrDefault(d => d.SceneObject.ActiveInHierarchy
            && PopupManager.CurrentDefinition?.PrefabName == LoginDialogDefinition.k_template));

    /// <summary>
    /// OpenDialog already finds the dialog while it is still moving in, so the transition's state
    /// is awaited as well before a test clicks.
    /// </summary>
    private static void UntilDialog(GameDriver game) =>
        game.Until(() => OpenDialog(game) is { } d && d.SceneObject.GetComponent<Component_WUI_UITransition>()!.State == UIStateTransitionID.FullyVisible, "the login dialog");

    /// <summary>
    /// Waits for the popup manager to have no current definition at all, so any other popup would
    /// hold it up too.
    /// </summary>
    private static void UntilNoDialog(GameDriver game) =>
        game.Until(() => game.Read(() => PopupManager.CurrentDefinition) == null, "no dialog");

    /// <summary>
    /// Looks through all active labels for the term's localized text, so the term must be one whose
    /// text the screen doesn't show elsewhere.
    /// </summary>
    private static bool Toasted(GameDriver game, string term) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == ScriptLocalization.Get(term)));

    /// <summary>
    /// A null button counts as not shown, so Assert.False(Shows(x)) also passes when the button
    /// doesn't exist.
    /// </summary>
    private static bool Shows(UiButton? button) => button is { SceneObject.ActiveInHierarchy: true };

    /// <summary>Every text of the screen is readable and none is a raw term key.</summary>
    private static void AssertReadable(GameDriver game, string screen)
    {
        // Two frames pass first, so that texts changed by the last step can reach the screen
        // before they are checked.
        game.Frames(2);
        List<string> problems = game.Read(() => ScreenTextLayout.Problems(game.Host));
        // A button may have no text; the empty string in its place keeps StartsWith from throwing
        // on null.
        problems.AddRange(game.Read(() => game.Host.FindAll<UiLabel>().Concat<UiWidget>(game.Host.FindAll<UiButton>())
            .Where(w => w.SceneObject.ActiveInHierarchy)
            .Select(w => w is UiLabel l ? l.Text : ((UiButton)w).Text ?? "")
            .Where(t => t.StartsWith("Script/", StringComparison.Ordinal) || t.StartsWith("Settings/", StringComparison.Ordinal))
            .Select(t => "raw term " + t)));
        // The problems are gathered first and reported together, so one failing run lists them
        // all.
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Three boots share one backend: the first closes the dialog without signing in, the second
    /// signs in through the button, and the third starts with user-A still held by the backend.
    /// </summary>
    [Fact]
    public void The_dialog_opens_by_itself_once_and_its_Google_button_signs_in_from_the_login_screen()
    {
        var backend = new DialogTestBackend();
        using var game = Start(backend);
        LoginPanel login = UntilSignInReady(game);
        UntilDialog(game);
        Component_WUI_ModalLoginDialog dialog = OpenDialog(game)!;
        Assert.Equal([AuthMgr.LoginPlatformId.Google], dialog.ShownPlatforms);
        Assert.False(Shows(dialog.m_AppleLoginBtn));
        Assert.Equal(ScriptLocalization.Get(LoginDialogTemplates.k_titleTerm), game.Read(() => game.Host.FindAll<UiLabel>().First(l => l.SceneObject.Name == "Header" && l.SceneObject.ActiveInHierarchy).Text));
        Assert.True(Shows(login.LoginBtn));
        Assert.False(Shows(login.CopyIdButton));
        game.Click("CloseBox");
        UntilNoDialog(game);

        // The next start leaves it closed; the sign-in button opens it.
        game.Restart();
        // The panel is fetched again after each restart, because the earlier reference belongs to
        // the run that ended.
        login = UntilSignInReady(game);
        // Gives the dialog time to open by itself; without these frames the null check could pass
        // merely by being early.
        game.Frames(30);
        Assert.Null(OpenDialog(game));
        game.Click(login.LoginBtn!.SceneObject.Name);
        UntilDialog(game);
        game.Click("GoogleLoginBtn");

        // One entry after two boots also shows that closing the dialog in the first boot asked for
        // no sign-in.
        Assert.Equal([AuthMgr.LoginPlatformId.Google], backend.Asked);
        game.Until(() => Toasted(game, LoginPanel.k_loginSuccessTerm), "the signed-in toast");
        UntilNoDialog(game);
        // The card says whose id it is: the player's account, not the install the settings name.
        Assert.Equal("Account ID: user-A", login.UserIdLabel!.Text);
        Assert.False(Shows(login.LoginBtn));
        Assert.True(Shows(login.CopyIdButton));
        AssertReadable(game, "the login screen signed in");

        game.Click(login.CopyIdButton!.SceneObject.Name);
        // The clipboard gets the bare id, without the "Account ID: " that the label puts before
        // it.
        Assert.Equal("user-A", PlatformServices.Of(game.Host).Clipboard.GetText());
        game.Until(() => Toasted(game, LoginPanel.k_copySuccessTerm), "the copied toast");

        // Signed in, a restart keeps the user and offers no sign-in.
        game.Restart();
        login = UntilSignInReady(game);
        Assert.Equal(LoginPanel.UserIdText("user-A"), login.UserIdLabel!.Text);
        Assert.False(Shows(login.LoginBtn));
    }

    /// <summary>
    /// Six offered entries become three buttons: Default and Facebook have none, the second Wechat
    /// is dropped, and the offered order is kept as Wechat, Apple, QQ.
    /// </summary>
    [Fact]
    public void The_dialog_shows_a_button_for_each_offered_platform_it_has_one_for_and_each_signs_in_with_its_own()
    {
        // Cancelled answers keep the dialog open, so the loop can press all three buttons; a
        // success would close it after the first.
        var backend = new DialogTestBackend
        {
            Platforms = [AuthMgr.LoginPlatformId.Wechat, AuthMgr.LoginPlatformId.Default, AuthMgr.LoginPlatformId.Apple, AuthMgr.LoginPlatformId.Facebook, AuthMgr.LoginPlatformId.Wechat, AuthMgr.LoginPlatformId.QQ],
            Next = DialogTestBackend.Answer.Cancelled,
        };
        using var game = Start(backend);
        UntilSignInReady(game);
        UntilDialog(game);
        Component_WUI_ModalLoginDialog dialog = OpenDialog(game)!;
        Assert.Equal([AuthMgr.LoginPlatformId.Wechat, AuthMgr.LoginPlatformId.Apple, AuthMgr.LoginPlatformId.QQ], dialog.ShownPlatforms);
        Assert.False(Shows(dialog.m_GoogleLoginBtn));
        AssertReadable(game, "the login dialog");
        foreach (string button in new[] { "WechatLoginBtn", "AppleLoginBtn", "QQLoginBtn" })
        {
            game.Click(button);
        }
        Assert.Equal([AuthMgr.LoginPlatformId.Wechat, AuthMgr.LoginPlatformId.Apple, AuthMgr.LoginPlatformId.QQ], backend.Asked);
        // The buttons of the grid stand apart, all inside the dialog.
        var rects = game.Read(() => new[] { dialog.m_WechatBtn!, dialog.m_AppleLoginBtn!, dialog.m_QQLoginBtn! }.Select(b => b.ScreenRect).ToArray());
        Rect box = game.Read(() => dialog.SceneObject.GetComponent<UiPanel>()!.ScreenRect);
        // The comparisons are strict, so touching edges don't count: spans 0 to 10 and 10 to 20
        // fail 10 < 10 and are apart.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.All(rects, r => Assert.True(r.X >= box.X && r.Y >= box.Y && r.XMax <= box.XMax && r.YMax <= box.YMax, r + " inside " + box));
        Assert.False(Overlap(rects[0], rects[1]) || Overlap(rects[0], rects[2]) || Overlap(rects[1], rects[2]));
    }

    /// <summary>
    /// The backend answers (false, true) for Cancelled, which must stay silent, and (false, false)
    /// for Failed, which must bring the failure toast.
    /// </summary>
    [Theory]
    [InlineData(DialogTestBackend.Answer.Cancelled, false)]
    [InlineData(DialogTestBackend.Answer.Failed, true)]
    public void A_sign_in_that_does_not_succeed_keeps_the_dialog_and_only_a_failure_is_told(DialogTestBackend.Answer answer, bool told)
    {
        var backend = new DialogTestBackend { Next = answer };
        using var game = Start(backend);
        LoginPanel login = UntilSignInReady(game);
        UntilDialog(game);
        string before = login.UserIdLabel!.Text;
        game.Click("GoogleLoginBtn");
        // Time for a toast to appear or the dialog to close, so that the checks for their absence
        // mean something.
        game.Frames(20);

        Assert.Equal(told, Toasted(game, LoginPanel.k_loginFailedTerm));
        Assert.False(Toasted(game, LoginPanel.k_loginSuccessTerm));
        Assert.NotNull(OpenDialog(game));
        Assert.Equal(before, login.UserIdLabel.Text);
        Assert.True(Shows(login.LoginBtn));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_button_shows_only_in_the_debug_mode_and_its_panel_runs_the_sign_in_options(bool companionSaysDebug)
    {
        var backend = new DialogTestBackend();
        // Stays null until the game hands a pin to DebugOptions.GivePin, which the hook below
        // redirects here.
        string? pin = null;
        using var game = GameDriver.Start(new GameDriverOptions
        {
            AutoPlay = false,
            BeforeBoot = d =>
            {
                if (companionSaysDebug)
                {
                    // Written before the boot, so the start-up can read it. In the other case no
                    // file is written at all, rather than one that says false.
                    File.WriteAllText(Path.Combine(d.DataFolder, Orrowin.platform.CompanionConfig.k_fileName), "{\"isDebug\": true}");
                }
            },
            AfterHooks = d =>
            {
                backend.Install(d);
                DebugOptions.GivePin = p => pin = p;
            },
        });
        LoginPanel login = UntilSignInReady(game);
        UntilDialog(game);
        game.Click("CloseBox");
        UntilNoDialog(game);
        // Only a development build reads the companion file: a release build has no debug mode.
        bool debug = companionSaysDebug && Orrowin.platform.CompanionConfig.IsDebugBuild;
        Assert.Equal(debug, Shows(login.DebugButton));
        AssertReadable(game, "the login screen");
        if (!debug)
        {
            // A release build ends here in both cases, so the options below are exercised only by
            // a development build with the companion file.
            return;
        }

        game.Click(login.DebugButton!.SceneObject.Name);
        game.Until(() => game.DebugPanelOpen, "the debug options panel");
        game.Frames(15);
        AssertReadable(game, "the debug options");
        // The sign-in category first, its options by their sort priority.
        string[] rows = game.Read(() => DebugOptionRegistry.Current.Options.Where(o => o.Category == "登录").Select(o => o.Member).ToArray());
        Assert.Equal(["LoginWithFacebook", "LoginWithGithub", "LogoutFirebase", "LoginWithTwitter", "TwitterPin", "LoginWithTwitterPin"], rows);

        // Each press succeeds with the same user-A, so the platforms in Asked are what tells the
        // three options apart.
        game.PressDebugOption(nameof(DebugOptions.LoginWithFacebook));
        game.PressDebugOption(nameof(DebugOptions.LoginWithGithub));
        game.PressDebugOption(nameof(DebugOptions.LoginWithTwitter));
        Assert.Equal([AuthMgr.LoginPlatformId.Facebook, AuthMgr.LoginPlatformId.Github, AuthMgr.LoginPlatformId.Twitter], backend.Asked);
        game.Until(() => login.UserIdLabel!.Text == LoginPanel.UserIdText("user-A"), "the layout after the debug sign-in");

        // Setting the option only stores the text; the pin reaches GivePin when
        // LoginWithTwitterPin is pressed.
        game.SetDebugOption(nameof(DebugOptions.TwitterPin), "4711");
        Assert.Equal("4711", game.DebugOptionText(nameof(DebugOptions.TwitterPin)));
        game.PressDebugOption(nameof(DebugOptions.LoginWithTwitterPin));
        Assert.Equal("4711", pin);

        // The backend's user is gone as soon as the press returns, but the screen follows through
        // the event, so the button is awaited.
        game.PressDebugOption(nameof(DebugOptions.LogoutFirebase));
        Assert.Null(backend.User);
        game.Until(() => Shows(login.LoginBtn), "the sign-in button after signing out");
    }

    /// <summary>
    /// Null is a sign-out from elsewhere and "user-B" a switch to another account; both must lead
    /// to the same notice.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("user-B")]
    public void A_sign_in_change_in_play_saves_under_the_old_user_and_asks_for_the_restart(string? next)
    {
        var backend = new DialogTestBackend();
        using var game = Start(backend, autoPlay: false);
        UntilSignInReady(game);
        UntilDialog(game);
        game.Click("GoogleLoginBtn");
        UntilNoDialog(game);
        game.Click("PlayButton");
        game.UntilWorldMap();
        Assert.Equal("user-A", game.Read(() => QoSaveLoad.CurrentUserId()));

        game.Do(() => backend.ChangeFromOutside(next));
        game.Until(() => game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText) == G.RestartNoticeTitle, "the restart notice");
        Assert.True(SaveLoad.SAVE_DISABLED);
        // The last save of this run is the old user's: the store still names that user.
        Assert.Equal("user-A", game.Read(() => game.SaveStore!.QueryAllDataSaveToKeyValuePairs()!.Single(r => r.key == Orrowin.save.storage.sqlite.QoSyncManagerSQLite.k_userIdRow).value));
        // The current id has already moved on while the stored row still says user-A: it is
        // "user-B" in one case and, signed out, whatever AuthMgr reports.
        Assert.Equal(next ?? AuthMgr.Instance.GetUserId(), game.Read(() => QoSaveLoad.CurrentUserId()));
        game.Frames(15);
        game.Click("BlueButton");
        Assert.True(game.Host.QuitRequested);
    }
}
