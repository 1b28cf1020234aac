using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using Orrowin.ui.hud;

namespace Orrowin.Benchmarks;

/// <summary>
/// A steady headless frame of the camp with 100 in-world adapter widgets (each writing its owner's share and
/// time on every meter update) and 50 countdown meters counting down on the clock. The texts change once a
/// second at most, so a steady frame should make no new text and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InWorldWidgetBenchmarks
{
    public const int k_adapterWidgets = 100;
    public const int k_countdownMeters = 50;

    private static readonly Func<long, string> s_countdown = Component_ProgressMeter.Countdown;

    private readonly ManualClock m_clock = new();
    private readonly List<ProgressMeter_TimeDown> m_countdowns = new();
    private GameHost m_host = null!;
    private double m_now;

    [GlobalSetup]
    public void Setup()
    {
        m_host = BoardBenchSetup.NewHostWithDesignData(m_clock);
        m_host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        m_host.AddModule(new Orrowin.Engine.Tweens.TweenModule());
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        Component_WUI_InWorld_Adapter.RegisterTemplates();
        Board board = BoardScene.Build(m_host, Globals.k_homeLevelID) ?? throw new InvalidOperationException("the camp did not build");
        MatchObjectDefinition stone = MatchObjectDefinition.Definitions["Stone_1_Root"];
        Rect bounds = board.BoundsRect;
        for (int i = 0; i < k_adapterWidgets + k_countdownMeters; i++)
        {
            DrawnObject owner = DrawnObject.Create(stone);
            owner.MainInitialization();
            owner.SetRootPosition(bounds.X + bounds.Width * (i % 15 + 0.5f) / 15f, bounds.Y + bounds.Height * (i / 15 + 0.5f) / 11f);
            if (i < k_adapterWidgets)
            {
                float share = i / (float)k_adapterWidgets;
                long seconds = 60 + i;
                Component_WUI_InWorld_Adapter.Toggle(Component_WUI_InWorld_Adapter.k_giftPackTemplate, owner, (meter, _) =>
                {
                    meter.SetValue(share);
                    meter.SetTimeSeconds(seconds, s_countdown);
                }, null, shared: false);
            }
            else
            {
                Component_ProgressMeter meter = Component_ProgressMeter.AttachOver(owner, "WUI_InWorld_TimedownMeter", new Color(74, 168, 236));
                ProgressMeter_TimeDown countdown = ProgressMeter_TimeDown.AddTo(meter, TimeDownEndStateID.ShowExpired);
                countdown.m_duration = 3600f;
                m_countdowns.Add(countdown);
            }
        }
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_now += 1.0 / 60;
        // The countdowns' owners write the time left on every update; it stays in one second for many frames.
        float left = 3000f - (float)(m_now % 1000.0) * 0.01f;
        foreach (ProgressMeter_TimeDown countdown in m_countdowns)
        {
            countdown.m_secondsLeft = left;
        }
        m_host.Step();
        InputManager.RunLateFrame(true, CameraManager.Instance, Orrowin.shell.mover.MasterObjectMover.Instance);
    }

    [Benchmark]
    public void CampFrameWith100AdapterWidgetsAnd50Meters() => Frame();
}
