/*
 * Times a physics point query and a whole host step on a small scene with no window, driven by a
 * manual clock and a headless pointer. Setup adds the input and UI modules, builds 400 colliders
 * and 30 buttons, and runs a few frames before measuring starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Ui;

namespace Orrowin.Benchmarks;

/// <summary>
/// Per-frame costs of the pointer path: a point query over a board's worth of colliders, and one frame
/// of widget layout, hit test and drawing. Both should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class EngineInputBenchmarks
{
    private GameHost m_host = null!;
    private ManualClock m_clock = null!;
    /// <summary>
    /// Reused by every query, so that no new list is made per call.
    /// </summary>
    private readonly List<Collider2D> m_hits = new();

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        var device = new HeadlessInputDevice();
        m_host.AddModule(new InputModule(device));
        m_host.AddModule(new UiModule(new Vector2(1280, 720)));
        for (int x = 0; x < 20; x++)
        {
            for (int y = 0; y < 20; y++)
            {
                var o = new SceneObject(m_host, $"cell{x},{y}");
                o.Transform.Position = new Vector3(x, y, 0);
                // Boxes of 1.2 on a spacing of 1 overlap their neighbours.
                o.AddComponent(new BoxCollider2D { Size = new Vector2(1.2f, 1.2f) });
            }
        }
        var canvas = new SceneObject(m_host, "hud");
        canvas.AddComponent<UiCanvas>();
        for (int i = 0; i < 30; i++)
        {
            var b = new SceneObject(m_host, "button" + i, canvas).AddComponent<UiButton>();
            // Three rows of ten: button 13 sits at x = 10 + 3 * 120 = 370, y = 10 + 60 = 70.
            b.SetRect(10 + (i % 10) * 120, 10 + (i / 10) * 60, 110, 50);
            b.Text = "Button";
        }
        // This point lies inside button 2, which spans x 250 to 360 and y 10 to 60, so the hit
        // test has a target.
        device.Move(300, 40);
        for (int i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        // Time moves only here, so the clock must advance before the step.
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    [Benchmark]
    public int OverlapPoint() => Physics2D.OverlapPoint(m_host, new Vector2(7.3f, 9.1f), m_hits);

    [Benchmark]
    public void WidgetFrame() => Frame();
}
