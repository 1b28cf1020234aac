/*
 * Checks what the game's start-up code connects. GameRoot.InstallHooks fills static delegates on
 * other classes, and the tests call those delegates to see what they reach: the board mapping, the
 * camera, the address opener or the log. The two term tests run GameBoot.Install instead, step
 * frames and look at the forms that a reply handler has collected. WexaTermUpdate.Server is
 * static, so a test sets it before the boot and Dispose releases it afterwards.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.data;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.shell;

public sealed class GameWiringTests : ShellTestBase
{
    /// <summary>
    /// The GUID gives each test instance its own folder. The folder is not created here, which is
    /// why Dispose checks that it exists before deleting it.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-wiring-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        WexaTermUpdate.Server?.Dispose();
        base.Dispose();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, true);
        }
    }

    [Fact]
    public void The_root_joins_each_hook_to_its_owner()
    {
        var cameraObject = new SceneObject(m_host, "Main Camera");
        cameraObject.AddComponent<OrthoCamera>();
        CameraManager manager = cameraObject.AddComponent<CameraManager>();
        var shaker = new SceneObject(m_host, "Shake", cameraObject);
        // The shake hook returns the object this handler sits on, so the handler must be
        // registered before CameraShakeHandler is asked below.
        manager.SetShakeHandler(shaker.AddComponent<Component_ShakeWatcher>());

        GameRoot.InstallHooks();

        Assert.Equal(Board.MapGridToWorld(new Vector2(-0.3f, 0f)), Orrowin.objects.components.ObjectAnim.PushLeft);
        Assert.NotNull(Orrowin.objects.components.Component_DragMomentum.InWideBounds_WorldSpace);
        Assert.True(Globals.DragonPowerHeadlineIsOverallDelta());
        Assert.Equal(Board.MapGridToWorld(2f, 3f), Utils.MapGridToWorld(2f, 3f));
        // Shows that (2, 3) really is transformed, so the equality above cannot hold merely
        // because both sides return their input.
        Assert.NotEqual(new Vector2(2f, 3f), Utils.MapGridToWorld(2f, 3f));
        Assert.Same(cameraObject, Tween.MainCamera());
        Assert.Same(shaker, Tween.CameraShakeHandler());
        Assert.Null(FloatingText.EventBarWorldPosition());
        Assert.Equal(0, ToastMgr.ScreenOrientation());
        FloatingText.PlayClip!("SFX_PointsEarned_Medium"); // no audio manager: nothing to play, nothing thrown
    }

    [Fact]
    public void The_resolution_panel_quits_through_the_game_quit_path()
    {
        // Quitting has to arrive as a request on the host, which the test can read without ending
        // its own process.
        Component_ResolutionChange.QuitGame();
        Assert.True(m_host.QuitRequested);
    }

    /// <summary>
    /// Each address is paired with whether it may be opened. https and mailto pass, plain http
    /// passes for the loopback address but not for example.com, and the other schemes are refused.
    /// Both http rows carry a query value starting with "secret-", the text the log check searches
    /// for, so the check covers an opened address as well as a refused one.
    /// </summary>
    public static TheoryData<string, bool> AddressesToOpen => new()
    {
        { "https://orrowin.example/help", true },
        { "mailto:support@orrowin.example", true },
        { "http://127.0.0.1:40000/callback?code=secret-code", true },
        { "http://example.com/?token=secret-token", false },
        { "javascript:alert(1)", false },
        { "file:///home/player/notes", false },
        { "market://details?id=com.orrowin.game", false },
    };

    [Theory]
    [MemberData(nameof(AddressesToOpen))]
    public void An_address_reaches_the_platform_opener_only_when_the_rule_allows_it_and_its_query_is_never_logged(string url, bool opened)
    {
        var opener = new Orrowin.Engine.Platform.RecordingAddressOpener();
        m_host.AddModule(new Orrowin.Engine.Platform.PlatformServices(new Orrowin.Engine.Platform.MemoryClipboard(), opener));
        GameRoot.InstallHooks();

        QoUtils.OpenUrl(url);

        // An allowed address must arrive exactly once as the same Uri; a refused one must leave
        // the list empty and appear as a log entry instead.
        Assert.Equal(opened ? [new Uri(url)] : [], opener.Opened);
        Assert.Equal(!opened, Logged("Address not opened"));
        Assert.DoesNotContain(m_engineLog, l => l.Text.Contains("secret-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_logged_address_is_shortened_on_one_line_without_its_query()
    {
        // One address combines a long path, a line break and a query, so shortening, flattening
        // and hiding are checked together.
        string shown = GameWiring.ShownAddress("https://orrowin.example/" + new string('a', 400) + "\nnext?code=1");
        Assert.DoesNotContain('\n', shown);
        Assert.DoesNotContain("code", shown, StringComparison.Ordinal);
        Assert.True(shown.Length <= GameWiring.k_maxLoggedUrl + 1);
        Assert.Equal("http://127.0.0.1:5/cb?…", GameWiring.ShownAddress("http://127.0.0.1:5/cb?code=1&state=2"));
        // A fragment is hidden just like a query, because it can carry login values too:
        // "#oauth_verifier=x" comes out as "?…".
        Assert.Equal("https://orrowin.example/?…", GameWiring.ShownAddress("https://orrowin.example/#oauth_verifier=x"));
    }

    [Fact]
    public void An_opener_that_fails_is_reported_not_thrown()
    {
        m_host.AddModule(new Orrowin.Engine.Platform.PlatformServices(new Orrowin.Engine.Platform.MemoryClipboard(), new FailingOpener()));
        GameRoot.InstallHooks();
        QoUtils.OpenUrl("https://orrowin.example/");
        Assert.True(Logged("no opener here"));
    }

    /// <summary>
    /// Throws the exception type that .NET's Process.Start raises when the system cannot open
    /// something. The hook must catch it and log its message, since OpenUrl is called without any
    /// guard.
    /// </summary>
    private sealed class FailingOpener : Orrowin.Engine.Platform.IAddressOpener
    {
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception("no opener here");
    }

    [Fact]
    public void The_login_scene_asks_the_application_server_for_newer_terms()
    {
        var http = new ReplyHandler();
        // Set before Install, so that the request made during the boot ends in the reply handler
        // and not on the network.
        WexaTermUpdate.Server = new WebRequests(new WebEndpoint(new Uri("https://app.example.test")), null, http);
        Directory.CreateDirectory(m_folder);
        GameBoot.Install(m_host, new GameBootOptions { DataFolder = m_folder, Credentials = TestAssemblySetup.TemporaryCredentials, AutoPlay = false, DataPolicy = Orrowin.services.datapolicy.DataPolicyAnswers.Accept });

        Assert.True(FramesUntil(() => http.Forms.Count > 0));
        Assert.Contains("hardCore=", http.Forms[0]);
        Assert.Equal(m_folder, WexaTermUpdate.PersistentDataPath);
        Assert.True(FramesUntil(() => Logged("[wexa] ")));
    }

    [Fact]
    public void Without_a_data_folder_the_term_check_is_skipped_rather_than_writing_in_the_working_folder()
    {
        var http = new ReplyHandler();
        WexaTermUpdate.Server = new WebRequests(new WebEndpoint(new Uri("https://app.example.test")), null, http);
        GameBoot.Install(m_host, new GameBootOptions { AutoPlay = false, DataPolicy = Orrowin.services.datapolicy.DataPolicyAnswers.Accept });

        // Waits for the skip message first and then runs five more frames, so that a request sent
        // late would still be caught.
        Assert.True(FramesUntil(() => Logged("the term update is skipped")));
        Frames(5);
        Assert.Empty(http.Forms);
    }
}
