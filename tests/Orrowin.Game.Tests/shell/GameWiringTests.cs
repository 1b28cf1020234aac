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
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-wiring-" + Guid.NewGuid().ToString("N"));

    public GameWiringTests()
    {
        CameraManager.ResetStatics();
        WexaTermUpdate.Reset();
    }

    public override void Dispose()
    {
        GameWiring.Reset();
        CameraManager.ResetStatics();
        WexaTermUpdate.Server?.Dispose();
        WexaTermUpdate.Reset();
        base.Dispose();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, true);
        }
    }

    [Fact]
    public void Install_joins_each_hook_to_its_owner_and_Reset_puts_the_defaults_back()
    {
        var cameraObject = new SceneObject(m_host, "Main Camera");
        cameraObject.AddComponent<OrthoCamera>();
        CameraManager manager = cameraObject.AddComponent<CameraManager>();
        var shaker = new SceneObject(m_host, "Shake", cameraObject);
        manager.SetShakeHandler(shaker.AddComponent<Component_ShakeWatcher>());
        Orrowin.objects.ObjectHooks.Reset(); // the base installs the objects' hooks; here the wiring itself must

        GameWiring.Install();

        Assert.Equal(Board.MapGridToWorld(new Vector2(-0.3f, 0f)), Orrowin.objects.components.ObjectAnim.PushLeft);
        Assert.NotNull(Orrowin.objects.components.Component_DragMomentum.InWideBounds_WorldSpace);
        Assert.True(Globals.DragonPowerHeadlineIsOverallDelta());
        Assert.Equal(Board.MapGridToWorld(2f, 3f), Utils.MapGridToWorld(2f, 3f));
        Assert.NotEqual(new Vector2(2f, 3f), Utils.MapGridToWorld(2f, 3f));
        Assert.Same(cameraObject, Tween.MainCamera());
        Assert.Same(shaker, Tween.CameraShakeHandler());
        Assert.Null(FloatingText.EventBarWorldPosition());
        Assert.Equal(0, ToastMgr.ScreenOrientation());
        FloatingText.PlayClip!("SFX_PointsEarned_Medium"); // no audio manager: nothing to play, nothing thrown

        GameWiring.Install();
        GameWiring.Reset();

        Assert.Equal(new Vector2(2f, 3f), Utils.MapGridToWorld(2f, 3f));
        Assert.Equal(new Vector2(-0.3f, 0f), Orrowin.objects.components.ObjectAnim.PushLeft);
        Assert.Throws<Orrowin.foundation.framework.HookNotInstalledException>(static () => Orrowin.objects.components.Component_DragMomentum.InWideBounds_WorldSpace);
        Assert.False(Globals.DragonPowerHeadlineIsOverallDelta());
        Assert.Null(Tween.MainCamera());
        Assert.Equal<Action<string>>(GameRoot.Seams.NoClip, FloatingText.PlayClip!);
        Assert.False(GameWiring.IsInstalled);
    }

    [Fact]
    public void The_resolution_panel_quits_through_the_game_quit_path()
    {
        GameWiring.Install();
        Component_ResolutionChange.QuitGame();
        Assert.True(m_host.QuitRequested);
    }

    [Fact]
    public void An_address_to_open_is_only_logged_shortened_on_one_line()
    {
        GameWiring.Install();
        string url = "https://example.test/" + new string('a', 400) + "\nnext";
        QoUtils.OpenUrl(url);
        string line = m_engineLog.Select(l => l.Text).Single(t => t.StartsWith("Open address", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain("next", line);
        Assert.Contains(url[..GameWiring.k_maxLoggedUrl], line);
    }

    [Fact]
    public void The_login_scene_asks_the_application_server_for_newer_terms()
    {
        var http = new ReplyHandler();
        WexaTermUpdate.Server = new WebRequests(new WebEndpoint(new Uri("https://app.example.test")), null, http);
        Directory.CreateDirectory(m_folder);
        GameBoot.Install(m_host, new GameBootOptions { DataFolder = m_folder, AutoPlay = false });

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
        GameBoot.Install(m_host, new GameBootOptions { AutoPlay = false });

        Assert.True(FramesUntil(() => Logged("the term update is skipped")));
        Frames(5);
        Assert.Empty(http.Forms);
    }
}
