/*
 * Times one frame of pointer input over a board built once in Setup. Setup fills a grid array and
 * a scene with the same 400 objects, then hands InputManager and CameraManager static callbacks
 * that read this instance's host and cells. It also presses the pointer and never releases it, so
 * each benchmark call continues the same drag. A call moves the pointer, steps the host, then runs
 * the touch, camera and end-of-frame calls by hand in that order.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.shell.camera;
using Orrowin.shell.input;

namespace Orrowin.Benchmarks;

/// <summary>
/// The game's input work of one frame while an object is dragged across a 20 x 20 board: the touch
/// update, the board object under the pointer (a collider point query), the drop-target cell under the
/// pointer (a grid lookup), the camera step and the end-of-frame bookkeeping. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InteractionBenchmarks
{
    private GameHost m_host = null!;
    private ManualClock m_clock = null!;
    private HeadlessInputDevice m_device = null!;
    private CameraManager m_camera = null!;
    private readonly List<Collider2D> m_hits = new();
    private readonly object[,] m_cells = new object[20, 20];
    private float m_x = 300f;

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        m_device = new HeadlessInputDevice { Dpi = 100f };
        InputManager.Attach(m_host.AddModule(new InputModule(m_device)));
        var cam = new SceneObject(m_host, "Main Camera");
        cam.Transform.Position = new Vector3(10f, 10f, -10f);
        cam.AddComponent<OrthoCamera>().Size = 8f;
        m_camera = cam.AddComponent<CameraManager>();
        m_camera.ConfigureForLevel(new Rect(0f, 0f, 20f, 20f));
        for (int x = 0; x < 20; x++)
        {
            for (int y = 0; y < 20; y++)
            {
                var o = new SceneObject(m_host, $"object{x},{y}");
                o.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                o.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
                m_cells[x, y] = o;
            }
        }
        // Both queries start from world space, and this one passes the same m_hits list each time
        // rather than making a new one per query.
        InputManager.ObjectUnderScreenPointQuery = screen =>
        {
            Vector3 w = InputManager.ScreenToWorld(screen);
            return Physics2D.OverlapPointTop(m_host, new Vector2(w.X, w.Y), m_hits)?.SceneObject;
        };
        InputManager.CellUnderWorldPointQuery = w =>
        {
            // Floor rather than a bare cast keeps points just off the board out: -0.5 floors to -1
            // and is rejected, while a cast would give cell 0.
            int x = (int)MathF.Floor(w.X), y = (int)MathF.Floor(w.Y);
            return x >= 0 && y >= 0 && x < 20 && y < 20 ? m_cells[x, y] : null;
        };
        CameraManager.PressBelongsToObjectMover = static () => InputManager.ObjectUnderCursor != null;
        CameraManager.IsObjectMoverDragging = static () => InputManager.MainActionDown;
        m_device.Press(m_x, 360f);
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
    }

    [Benchmark]
    public object? InputAndDropTargetFrame()
    {
        // The check comes before the step, so x runs 300, 303 and on to 903, then returns to 300:
        // 202 positions in a cycle.
        m_x = m_x > 900f ? 300f : m_x + 3f;
        m_device.Move(m_x, 360f);
        m_clock.Advance(1.0 / 60);
        m_host.Step();
        InputManager.UpdateTouches();
        object? target = InputManager.ObjectUnderCursor;
        object? cell = InputManager.CellUnderCursor;
        m_camera.LateUpdate_Custom();
        InputManager.FinalUpdate();
        return target ?? cell;
    }
}
