using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage;
using Orrowin.services;

namespace Orrowin.shell;

/// <summary>
/// What an exception nobody handled does: it goes to the crash log with its stack and the log lines before it,
/// and the game stops behind the fatal-failure screen. The engine hands over what it caught on the main thread
/// (a component's hook, a routine, posted work, a worker's job handed back); an exception that escapes on
/// another thread ends the process, and is written first. From the crash on nothing more is saved: the quit
/// keeps what was stored before it, not a state the failed code may have left half done.
/// </summary>
public static class CrashReporter
{
    public const string k_termBody = "Script/Crash_Body";

    /// <summary>How the log line of a failed task nobody awaited starts.</summary>
    public const string k_unobservedTaskLine = "[crash] a background task failed and nobody looked at it: ";

    private static readonly Action<EngineLogLevel, string> s_remember = Remember;
    private static int s_remembering;

    /// <summary>Whether the calling thread is writing a crash entry (its own log lines stay out of the trail).</summary>
    [ThreadStatic]
    private static bool s_writing;

    /// <summary>
    /// The game the process-wide handlers report into (the last one installed): an exception on a thread of no
    /// game (the finalizer, the process's exit) goes to that game's crash log, in its data folder. The handlers
    /// are the process's, hooked once, by the first game installed.
    /// </summary>
    private static GameContext? s_processGame;

    /// <summary>One game's crashes: how many stopped it, and whether one is being reported on its main thread.</summary>
    private sealed class State
    {
        public int CrashCount;
        public bool Reporting;
    }

    /// <summary>The crashes of this game's run that stopped it on the fatal screen; later ones behind the screen are only noted.</summary>
    public static int CrashCount => GameContext.Current.Get<State>().CrashCount;

    public static void Install(GameHost host)
    {
        GameContext game = GameContext.OfHost(host);
        host.ExceptionReported += (ex, where) => OnMainThreadCrash(host, game.Get<State>(), ex, where);
        // A failure the engine goes on after (a reply handler that threw, a sound that cannot play) is a line of the log.
        host.ErrorReported += EngineLog.Warning;
        // Once a process: games installed beside each other must not add it twice.
        if (Interlocked.Exchange(ref s_remembering, 1) == 0)
        {
            EngineLog.Written += s_remember;
        }
        if (Interlocked.Exchange(ref s_processGame, game) != null)
        {
            return;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            ReportUnhandled(e.ExceptionObject as Exception ?? new Exception(Convert.ToString(e.ExceptionObject, CultureInfo.InvariantCulture)));
            // The process ends after this: the preferences a worker is still writing get their moment to land.
            Orrowin.Engine.Prefs.PreferencesStore.WaitForPendingWrites(TimeSpan.FromSeconds(2));
        };
        // A failed task nobody awaited does not stop the game (it is found only when the task is collected, long
        // after): it is an error of the log, and so in the trail of a crash that may follow, not a crash itself.
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            EngineLog.Error(k_unobservedTaskLine + e.Exception);
            e.SetObserved();
        };
    }

    /// <summary>An exception that stops the process, from any thread: into the crash log of the game last installed.</summary>
    public static void ReportUnhandled(Exception ex)
    {
        using GameContext.Scope inGame = (Volatile.Read(ref s_processGame) ?? GameContext.Current).Enter();
        Write(ex, "unhandled exception on thread '" + (Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)) + "'");
    }

    private static void OnMainThreadCrash(GameHost host, State crashes, Exception ex, string where)
    {
        if (crashes.Reporting)
        {
            Console.Error.WriteLine("[crash] while reporting a crash, in " + where + ": " + ex);
            return;
        }
        if (crashes.CrashCount > 0)
        {
            // The run already stopped on the fatal screen; code behind it that goes on failing each frame would
            // only fill the log with copies.
            Console.Error.WriteLine("[crash] after the crash, in " + where + ": " + ex.Message);
            return;
        }
        crashes.Reporting = true;
        try
        {
            Write(ex, "crash in " + where);
            if (host.QuitRequested)
            {
                return; // a quit handler failed: the run is ending anyway
            }
            crashes.CrashCount++;
            SaveLoad.SAVE_DISABLED = true;
            string body = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(k_termBody), CrashLogPath());
            FatalFailureScreen.Show(host, body, null);
        }
        catch (Exception inner)
        {
            Console.Error.WriteLine("[crash] the crash screen failed: " + inner);
        }
        finally
        {
            crashes.Reporting = false;
        }
    }

    private static void Write(Exception ex, string what)
    {
        s_writing = true;
        try
        {
            // The crash screen names the local crash file, so the entry goes there whether or not the cloud
            // services are up (their crash log keeps only what comes once they are).
            IFirebase firebase = FirebaseWrapper.Ins.Impl;
            firebase.LogException(ex, what);
            if (!firebase.IsEnabled() && FirebaseWrapper.LocalFileOf(firebase) is { } local)
            {
                local.Record(ex, what);
            }
        }
        catch (Exception failed)
        {
            Console.Error.WriteLine("[crash] the crash log failed: " + failed.Message);
        }
        finally
        {
            s_writing = false;
        }
    }

    /// <summary>The engine log's lines go to the local crash log's trail (kept in memory), so a crash shows what led to it.</summary>
    private static void Remember(EngineLogLevel level, string text)
    {
        if (s_writing || level == EngineLogLevel.Exception || FirebaseWrapper.LocalFileOf(FirebaseWrapper.Ins.Impl) is not { } local)
        {
            return; // the crash's own lines, or a stack the entry carries anyway
        }
        local.Log(level == EngineLogLevel.Log ? text : level + ": " + text);
    }

    private static string CrashLogPath() => FirebaseWrapper.LocalFileOf(FirebaseWrapper.Ins.Impl) is { } local ? local.FilePath : "crash.log";
}
