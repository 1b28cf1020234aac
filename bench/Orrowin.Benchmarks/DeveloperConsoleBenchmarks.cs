using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;

namespace Orrowin.Benchmarks;

/// <summary>
/// The developer console on a 1280x720 screen among 2,000 scene objects: a steady open frame with 10,000 output
/// lines (only the lines in view are drawn), the completion lists rebuilt for a typed object name and for a member
/// prefix, and the refresh of the scene-object name cache.
/// </summary>
[MemoryDiagnoser]
public class DeveloperConsoleBenchmarks
{
    public const int k_objects = 2000;
    public const int k_lines = 10_000;

    private GameHost m_host = null!;
    private ManualClock m_clock = null!;
    private DeveloperConsole m_console = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        m_host.AddModule(new InputModule(new HeadlessInputDevice()));
        m_host.AddModule(new UiModule(new Vector2(1280, 720)));
        GameDebugHelper.isDebugMode = true;
        for (int i = 0; i < k_objects; i++)
        {
            var o = new SceneObject(m_host, "Object" + i);
            if (i % 10 == 0)
            {
                new SceneObject(m_host, "Child" + i, o);
            }
        }
        m_console = DeveloperConsole.StartIfDebug(m_host)!;
        m_console.transitionTime = 0f;
        Frame();
        m_console.Toggle();
        for (int i = 0; i < k_lines; i++)
        {
            m_console.PrintToConsole("Log Output: line " + i);
        }
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
    }

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    [Benchmark]
    public void OpenFrameWith10000Lines() => Frame();

    [Benchmark]
    public int RebuildForAnObjectName()
    {
        m_console.RebuildCompletion("Object1");
        return m_console.FoundSceneObjectNames.Count;
    }

    [Benchmark]
    public int RebuildForAMemberPrefix()
    {
        m_console.RebuildCompletion("DeveloperConsole.DeveloperConsole.t");
        return m_console.FoundFieldNames.Count;
    }

    [Benchmark]
    public int NameCacheOver2000Objects()
    {
        m_console.RefreshSceneObjectNames();
        return m_console.SceneObjectNames.Count;
    }
}
