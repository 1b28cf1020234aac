using System.Diagnostics;
using System.Globalization;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Input;
using Orrowin.Engine.Raylib;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.shell;

namespace Orrowin.Desktop;

/// <summary>
/// "--headless": the game's whole start-up without a window (no Raylib at all): the same scenes, services,
/// content and data folder as a windowed run, on the engine's headless devices, stepped as fast as the frames
/// compute with 1/60 s of game time each, until the first frame of the chosen board (the camp by default).
/// Then it quits through the shutdown path and prints how long that took since the process started. For
/// CI checks and the cold-start benchmark; "--frames N" caps the frames (3,000 by default). With
/// "--keep-running" it goes on in real time after that frame until a quit signal or the frame cap ends it.
/// With "--server" the frames before the board keep pace with the real clock: the replies the start waits for
/// come in real time, and frames stepped faster would spend the cap (and the start's time-outs) before they came.
/// A test program that runs the game this way may put its stand-ins into the game before it boots and look at
/// it after each frame (both in the game's context).
/// </summary>
public static class HeadlessRun
{
    public const int k_defaultFrameLimit = 3000;
    public const string k_firstFrameLine = "first board frame";
    private const int k_keepRunningFrameMs = 16;
    /// <summary>A frame stepped in less than this did next to nothing (it waited).</summary>
    private static readonly TimeSpan s_idleFrame = TimeSpan.FromMilliseconds(0.1);
    /// <summary>The longest an idle frame waits for the save worker's write to end.</summary>
    private static readonly TimeSpan s_saveWorkerWait = TimeSpan.FromMilliseconds(1);

    /// <param name="content">The content reads the program started early; null starts them here.</param>
    public static int Run(DesktopOptions desktop, RaylibAppOptions options, Action? afterEachFrame = null, Action? beforeBoot = null, StartContent? content = null)
    {
        if (RaylibApp.CheckContentFolder(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        using var signals = Orrowin.Engine.Platform.QuitSignals.Install(host);
        // Both indexes are read on workers (begun by the program before the hooks went in, or here).
        if (content?.Atlases == null)
        {
            content = StartContent.Read(options.ContentRoot, atlases: true);
        }
        Orrowin.Engine.Resources.SoundIndex? sounds = content.Sounds.GetAwaiter().GetResult();
        host.AddModule(new InputModule(new HeadlessInputDevice()));
        host.AddModule(new UiModule(options.VirtualSize));
        host.AddModule(new TweenModule());
        if (sounds != null)
        {
            host.AddModule(new AudioModule(new HeadlessAudioDevice(clock), sounds.ReadClip));
        }
        host.AddModule(new RenderModule(new HeadlessGraphics(options.VirtualSize, content.Atlases!.GetAwaiter().GetResult())));
        Orrowin.Engine.Platform.StartTrace.Mark("engine modules added");
        using (Orrowin.foundation.framework.GameContext.OfHost(host).Enter())
        {
            Orrowin.data.SpriteAtlasSettings.ResourceFolder = Path.Combine(options.ContentRoot, "atlases");
            beforeBoot?.Invoke();
        }
        GameBoot.Install(host, desktop.BootOptions(sounds, desktop.HeadlessLevelId, autoPlay: true, headless: true));
        Orrowin.Engine.Platform.StartTrace.Mark("game boot installed");
        using (Orrowin.foundation.framework.GameContext.OfHost(host).Enter())
        {
            Orrowin.debug.GameDebugHelper.skipInitialEvent = desktop.SkipInitialEvent;
        }
        if (GameBoot.Refused is { } refused)
        {
            Console.Error.WriteLine(refused);
            return 3;
        }
        int limit = options.Frames ?? k_defaultFrameLimit;
        bool reported = false;
        bool paced = desktop.Server != null;
        var real = Stopwatch.StartNew();
        GameStateID traced = (GameStateID)(-1);
        for (int frame = 1; frame <= limit && !host.QuitRequested; frame++)
        {
            if (paced && !reported)
            {
                KeepPace(real, frame - 1);
            }
            bool boardUp = Game.GameState == GameStateID.InLevel && Board.Exists;
            clock.Advance(1.0 / 60);
            long stepped = Stopwatch.GetTimestamp();
            host.Step();
            if (!paced && !reported && Stopwatch.GetElapsedTime(stepped) < s_idleFrame && SaveWorkerWriting(host) is { } store)
            {
                // The start waits for the save worker's disk: frames stepped as fast as an idle frame computes (tens
                // of microseconds) would spend the store's time-outs, seconds of game time, and the frame cap on a
                // disk sync of a few hundred milliseconds. Such a frame gives the worker up to a millisecond, and
                // goes on as soon as the write has ended (a sleep of a millisecond took 1–5 on a loaded machine).
                store.WaitForWrite(s_saveWorkerWait);
            }
            if (Orrowin.Engine.Platform.StartTrace.Enabled && !reported)
            {
                traced = Game.GameState;
                Orrowin.Engine.Platform.StartTrace.Mark(string.Format(CultureInfo.InvariantCulture, "frame {0} stepped, game state {1}", frame, traced));
            }
            if (afterEachFrame != null)
            {
                using (Orrowin.foundation.framework.GameContext.OfHost(host).Enter())
                {
                    afterEachFrame();
                }
            }
            if (boardUp && !reported)
            {
                reported = true;
                double ms = (Orrowin.foundation.time.WallClock.LocalNow() - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: frame {1}, {2:F0} ms after the process started", k_firstFrameLine, frame, ms));
                Console.Out.Flush();
                Orrowin.Engine.Platform.StartTrace.Write(Console.Error);
                if (!desktop.KeepRunning)
                {
                    host.Quit();
                    return 0;
                }
            }
            if (reported)
            {
                Thread.Sleep(k_keepRunningFrameMs);
            }
        }
        if (FatalFailureScreen.Current?.BodyLabel?.Text is { } fatal && FatalFailureScreen.Showing)
        {
            Console.Error.WriteLine("The game stopped on its failure screen: " + fatal);
            return 1;
        }
        if (reported)
        {
            // Asked to quit (a quit signal), or the frames given ran out: the quit's saves ran either way.
            host.Quit();
            return 0;
        }
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "The board did not come up within {0} frames (state {1}).", limit, Game.GameState));
        return 1;
    }

    /// <summary>The game's save store when it waits for the answer to a command that its worker is still writing; else null.</summary>
    private static Orrowin.save.storage.sqlite.QoSyncManagerSQLite? SaveWorkerWriting(GameHost host)
    {
        using (Orrowin.foundation.framework.GameContext.OfHost(host).Enter())
        {
            return Orrowin.save.storage.QoSyncManager.instance is Orrowin.save.storage.sqlite.QoSyncManagerSQLite { AwaitingReply: true, IsWriting: true } store ? store : null;
        }
    }

    /// <summary>Waits until the real time since the loop began has caught up with the game time of the frames stepped.</summary>
    private static void KeepPace(Stopwatch real, int framesStepped)
    {
        double ahead = framesStepped / 60.0 - real.Elapsed.TotalSeconds;
        if (ahead > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
