/*
 * Checks which page-flip clip sounds when a panel hides, when a panel hides itself, and when a
 * dialog opens. The constructor builds a headless audio device, a UI module and an audio manager
 * with a small sound index, and the tests then step frames between Show and Hide calls. The
 * assertions read Playing, the clip names of the current one-shots, so a clip from an earlier step
 * has to end before the next step can be judged.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

/// <summary>The page-flip sounds of panels and dialogs, through the audio manager and the sound index.</summary>
public sealed class PageFlipSoundTests : FoundationTestBase
{
    /// <summary>
    /// Three named clips in the bundle let a test tell which one was picked, and the fallback has
    /// its own name so that it cannot be mistaken for a page.
    /// </summary>
    private const string k_index = """
        { "sampleRate": 8000, "fallback": "soft.wav",
          "bundles": { "SFX_Bundle_PageFlipSound": ["page_1.wav", "page_2.wav", "page_3.wav"] } }
        """;

    private readonly AudioManager m_audio;

    public PageFlipSoundTests()
    {
        // The count is static and outlives a test, so a modal left showing by an earlier one would
        // otherwise be counted here.
        Component_WUI_IsModal.s_numShowing = 0;
        // The loader ignores the requested name and returns silence, so the tests need no sound
        // files and compare clip names alone.
        m_host.AddModule(new AudioModule(new HeadlessAudioDevice(m_clock), _ => Wav.Silence(2, 8000)));
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        m_audio = new SceneObject(m_host, "Audio").AddComponent<AudioManager>();
        m_audio.Index = SoundIndex.Parse(k_index, "sounds");
        Frame();
    }

    private string[] Playing => m_audio.PlayingOneShots.Select(a => a.Source!.ClipName!).ToArray();

    private Component_WUI_UITransition Panel(bool hidesByItself = false)
    {
        var canvas = new SceneObject(m_host, "Canvas");
        canvas.AddComponent<UiCanvas>();
        var panel = new SceneObject(m_host, "Panel", canvas);
        panel.AddComponent<UiPanel>();
        panel.AddComponent<Component_WUI_Widget>();
        Component_WUI_UITransition t = panel.AddComponent<Component_WUI_UITransition>();
        t.m_triggerTransOutAfterTransIn = hidesByItself;
        return t;
    }

    [Fact]
    public void Hiding_a_visible_panel_plays_the_third_page_flip_unless_it_hides_by_itself()
    {
        Component_WUI_UITransition panel = Panel();
        panel.Show();
        Frames(10);
        // Before the game has loaded, opening is silent.
        Assert.Empty(Playing);
        panel.Hide();
        Assert.Equal(["page_3.wav"], Playing);

        // Lets page_3.wav run out; while it still played, the empty check after the self-hiding
        // panel would fail.
        Frames(130);
        Component_WUI_UITransition self = Panel(hidesByItself: true);
        self.Show();
        Frames(20);
        Assert.Equal(UIStateTransitionID.FullyHidden, self.State);
        Assert.Empty(Playing);

        panel.Show();
        Frames(10);
        // The same visible panel sounded on a plain Hide above, so silence here comes from the
        // parameter.
        panel.HideWithParams(playCloseSound: false);
        Assert.Empty(Playing);
    }

    [Fact]
    public void A_bundle_only_the_fallback_fills_still_sounds_on_close()
    {
        // Replaces the constructor's index with one that has no bundles, which leaves soft.wav as
        // the only clip to play.
        m_audio.Index = SoundIndex.Parse("""{ "sampleRate": 8000, "fallback": "soft.wav" }""", "sounds");
        Component_WUI_UITransition panel = Panel();
        panel.Show();
        Frames(10);
        panel.Hide();
        Assert.Equal(["soft.wav"], Playing);
    }

    [Fact]
    public void A_dialog_opening_with_the_camera_up_plays_a_page_flip()
    {
        var camera = new SceneObject(m_host, "Camera");
        camera.AddComponent<OrthoCamera>();
        camera.AddComponent<CameraManager>();
        DialogTemplates.Register();
        UIPanelManager.Create(m_host);
        new SceneObject(m_host, "PopupManager").AddComponent<PopupManager>();
        Frame();
        Assert.Empty(Playing);

        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("H", "B"));
        Frame();
        Assert.Single(Playing);
        // The page is not fixed for an opening dialog, so the check accepts any clip of the
        // bundle.
        Assert.Contains(Playing[0], new[] { "page_1.wav", "page_2.wav", "page_3.wav" });
    }
}
