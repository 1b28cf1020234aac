using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.server;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The publisher's notices as a player meets them, at the stand-in's notice server: on the login screen and on entering the camp.</summary>
public sealed class NoticeDriverTests : IDisposable
{
    /// <summary>
    /// Used both as the game's server and as its notice server. Requests travel through the test
    /// server's handler, so no port is opened.
    /// </summary>
    private const string k_address = "http://127.0.0.1:5080/";
    private const string k_pageText = "News from Orrowin";

    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_http;

    /// <summary>
    /// xUnit creates the class anew for each test, so the reply and the query counts never carry
    /// over from one test to another.
    /// </summary>
    public NoticeDriverTests()
    {
        // No sample timed offer and no event: only the notice opens anything by itself.
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Events:Schedule"] = "",
            ["TimedBundle:Reply"] = "empty",
        }), h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        m_http = m_app.GetTestServer().CreateHandler();
    }

    /// <summary>
    /// Runs after the test body, whose using declaration has already disposed the game, so the
    /// server outlives its client.
    /// </summary>
    public void Dispose()
    {
        m_http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private NoticeStandIn Notices => m_app.Services.GetRequiredService<NoticeStandIn>();

    /// <summary>A build whose notice server is the stand-in (its setting in the data folder's settings file).</summary>
    private GameDriverOptions Options(bool autoPlay = true) => new()
    {
        Server = k_address,
        Http = m_http,
        AutoPlay = autoPlay,
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        BeforeBoot = game => File.WriteAllText(Path.Combine(game.DataFolder, Orrowin.foundation.config.EditionSettings.k_fileName),
            "{\"" + Orrowin.foundation.config.EditionSettings.NoticeServer + "\": \"" + k_address + "\"}"),
    };

    /// <summary>
    /// Gives null when there is no helper yet, when the open view is not a text page, or when the
    /// notice object is destroyed.
    /// </summary>
    private static TextWebView? OpenPage(GameDriver game) =>
        game.Read(() => NoticeHelper.Instance?.OpenWebView as TextWebView is { } page && NoticeHelper.Instance._webview is { IsDestroyed: false } ? page : null);

    /// <summary>Waits for the notice page to show its text, with its spinner gone.</summary>
    private static void UntilPage(GameDriver game, string where)
    {
        game.UntilWithThreads(() => OpenPage(game) is { } page && page.PageLabel.Text.Contains(k_pageText, StringComparison.Ordinal)
            && game.Read(() => NoticeHelper.Instance!._webview!.GetComponent<NoticeInit>()!.LoadingContent!.ActiveSelf) == false, "the notice page " + where, 30);
    }

    /// <summary>The player presses the notice's close box.</summary>
    private static void ClosePage(GameDriver game)
    {
        UiButton close = game.Read(() => NoticeHelper.Instance!._webview!.GetComponentInChildren<UiButton>()!);
        game.Tap(close.ScreenRect.Center);
        // Both the page and the dialog that carries it must be gone, or the next step would meet a
        // popup still closing.
        game.Until(() => NoticeHelper.Instance!._webview == null && PopupManager.CurrentDefinition?.PrefabName != NoticeWuiHelper.k_template, "the notice and its dialog closed");
    }

    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);

    /// <summary>The camp once the notice switch was asked for on this entry and the action queue had its beats: no notice came.</summary>
    private void NoNoticeAfterAsking(GameDriver game, int asked)
    {
        // Without this wait the check could pass simply because the game had not asked yet. The
        // caller must read the count before the entry it tests.
        game.UntilWithThreads(() => Notices.StatusQueries > asked, "the notice switch asked for", 30);
        // Two beats of the HUD's action queue and half a second more give a queued notice time to
        // open.
        game.Seconds(2 * Orrowin.levels.hud.InLevel_UIEventHandler.k_actionQueueSeconds + 0.5);
        game.Frames(30);
        Assert.Null(game.Read(() => NoticeHelper.Instance?._webview));
        Assert.NotEqual(NoticeWuiHelper.k_template, game.Read(() => PopupManager.CurrentDefinition?.PrefabName));
    }

    [Fact]
    public void Flags_6_show_the_notice_on_every_camp_entry_and_flags_2_on_the_first_entry_of_a_run_only()
    {
        Notices.Reply = "1:6";
        using GameDriver game = GameDriver.Start(Options());
        UntilCamp(game);
        UntilPage(game, "on the first camp entry");
        Assert.Equal(NoticeWuiHelper.k_template, game.Read(() => PopupManager.CurrentDefinition?.PrefabName));
        Assert.Contains(("en", "Google"), Notices.PageRequests);
        Assert.Equal("Notice", game.Read(() => NoticeHelper.Instance!._webview!.GetComponent<NoticeInit>()!.Title!.Text));
        ClosePage(game);

        game.ToWorldMap();
        game.ToCamp();
        UntilPage(game, "on the second camp entry");
        ClosePage(game);

        // Once a run: this run has shown it already.
        Notices.Reply = "1:2";
        // Read before leaving for the map, so that only a query made from here on ends the wait.
        int asked = Notices.StatusQueries;
        game.ToWorldMap();
        game.ToCamp();
        NoNoticeAfterAsking(game, asked);

        // A restart begins a new run, so the same reply shows the notice once more.
        game.Restart();
        UntilCamp(game);
        UntilPage(game, "on the first camp entry of the next run");
        ClosePage(game);
        Assert.NotEqual("", game.Read(() => Orrowin.foundation.framework.QoServices.GetDB().GetString(NoticeHelper.k_lastNotieShowedTime, "")));
    }

    [Fact]
    public void Flags_1_open_the_notice_by_itself_on_the_login_screen_with_its_button_and_never_in_the_camp()
    {
        Notices.Reply = "1:1";
        using GameDriver game = GameDriver.Start(Options(autoPlay: false));
        // With AutoPlay off the game stays on the login screen until the play button is clicked.
        LoginPanel login = SignInSteps.UntilSignInReady(game);
        UntilPage(game, "on the login screen");
        Assert.True(game.Read(() => login.NoticeButton!.SceneObject.ActiveInHierarchy));
        ClosePage(game);
        SignInSteps.CloseFirstStartDialog(game);

        // The button opens it again.
        game.Click("NoticeButton");
        UntilPage(game, "from the login screen's button");
        ClosePage(game);

        // The login screen's own queries are already in this number, so the wait needs a new one
        // made after play is pressed.
        int asked = Notices.StatusQueries;
        game.Click("PlayButton");
        UntilCamp(game);
        NoNoticeAfterAsking(game, asked);
    }
}
