using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.services.ads.video;

namespace Orrowin.Benchmarks;

/// <summary>
/// A steady headless frame of each video overlay: the game's own video panel and the publisher's video overlay,
/// each moving its clip's layers, its countdown and its bar. The texts change once a second, from second counts made
/// once, so a frame should allocate nothing. A video that reaches its end is played again from the start.
/// </summary>
[MemoryDiagnoser]
public class VideoOverlayBenchmarks
{
    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private VideoPlayer m_panelPlayer = null!;
    private VideoPlayer m_overlayPlayer = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = BoardBenchSetup.NewHostWithDesignData(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        m_host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        m_host.AddModule(new UiModule(new System.Numerics.Vector2(1280f, 720f)));
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        VideoPanel.Play(new VideoPanelRequest("A video", 60), static _ => { });
        m_panelPlayer = VideoPanel.Current!.Player;
        VideoHelper helper = new SceneObject(m_host, "Game").AddComponent<VideoHelper>();
        helper.PlayVideo(static _ => { });
        for (int i = 0; i < 3; i++)
        {
            Frame();
        }
        m_overlayPlayer = helper.current!.Player;
        if (m_overlayPlayer.Duration <= 0)
        {
            throw new InvalidOperationException("the publisher video did not load: " + m_overlayPlayer.Error);
        }
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
        ReplayAtTheEnd(m_panelPlayer);
        ReplayAtTheEnd(m_overlayPlayer);
    }

    private static void ReplayAtTheEnd(VideoPlayer? player)
    {
        if (player != null && player.Duration > 0 && !player.IsPlaying)
        {
            player.Play();
        }
    }

    [Benchmark]
    public void FrameWithBothVideoOverlays() => Frame();
}
