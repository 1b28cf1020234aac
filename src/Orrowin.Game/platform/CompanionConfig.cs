using System.Globalization;
using System.Text.Json;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.platform;

/// <summary>
/// The companion configuration: the developer flags a tester puts beside the game. On the desktop it is the
/// file "gamedebugconfig.json" in the data folder, a JSON object of up to eight booleans:
/// <code>{ "isDebug": true, "skipInitialEvent": true }</code>
/// The file is read on a worker; its answer comes to the main thread, where the waiting actions (the start-up's
/// flag copy) run once. No file answers at once with every flag off; an unreadable file, a flag that is not a
/// boolean, or no answer within <see cref="k_answerTimeout"/> answer with the defaults and say so in the log,
/// so the start-up never waits for ever. Release builds read no file: their flags are always off.
/// </summary>
public static class CompanionConfig
{
    public const string k_fileName = "gamedebugconfig.json";

    /// <summary>The longest the start-up waits for the answer.</summary>
    public static readonly TimeSpan k_answerTimeout = TimeSpan.FromSeconds(3);

    /// <summary>A larger file is not a flag file: refused unread.</summary>
    public const int k_maxFileBytes = 64 * 1024;

    public const string k_isDebug = "isDebug";
    public const string k_testStuck = "testStuck";
    public const string k_invalidDBFile = "InvalidDBFile";
    public const string k_testDevelop = "testDevelop";
    public const string k_skipInitialEvent = "skipInitialEvent";
    public const string k_isInReview = "IsInReview";
    public const string k_isDisableEngineAds = "IsDisableEngineAds";
    public const string k_useLanAssetBundle = "UseLanAssetBundle";

    /// <summary>The eight flags, in their order.</summary>
    public static readonly IReadOnlyList<string> k_keys =
        [k_isDebug, k_testStuck, k_invalidDBFile, k_testDevelop, k_skipInitialEvent, k_isInReview, k_isDisableEngineAds, k_useLanAssetBundle];

    private static readonly IReadOnlyDictionary<string, bool> s_none = new Dictionary<string, bool>(StringComparer.Ordinal);

    private sealed class State
    {
        public bool Started;
        public bool ConfigLoaded;
        public readonly List<Action> Waiting = new();
        public IReadOnlyDictionary<string, bool> Flags = s_none;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>Whether this build is a development (Debug) build.</summary>
    public static bool IsDebugBuild
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    /// <summary>The file a build reads its flags from: none in a Release build or without a data folder.</summary>
    public static string? FileToRead(string? dataFolder, bool debugBuild) =>
        debugBuild && !string.IsNullOrEmpty(dataFolder) ? Path.Combine(dataFolder, k_fileName) : null;

    /// <summary>Whether the forced crash of the developer tools may run: development builds only.</summary>
    public static bool CrashAllowed(bool debugBuild) => debugBuild;

    /// <summary>The configuration has answered (once per game; never goes back).</summary>
    public static bool ConfigLoaded => S.ConfigLoaded;

    /// <summary>Starts reading the flags of this build from the data folder; the answer arrives on the game's main thread.</summary>
    public static void Begin(string? dataFolder) =>
        Begin(FileToRead(dataFolder, IsDebugBuild), GameHost.Current.MainThread.Enqueue, TimeProvider.System, ReadCappedAsync);

    /// <summary>
    /// Starts reading <paramref name="file"/> (none: no configuration) with <paramref name="read"/> on a worker;
    /// the answer, or the defaults once <paramref name="time"/> has let <see cref="k_answerTimeout"/> pass, is
    /// handed to <paramref name="toMainThread"/> exactly once. A second call does nothing.
    /// </summary>
    public static void Begin(string? file, Action<Action> toMainThread, TimeProvider time, Func<string, CancellationToken, Task<string>> read)
    {
        State s = S;
        if (s.Started)
        {
            return;
        }
        s.Started = true;
        if (file == null || !File.Exists(file))
        {
            Answer(s, s_none);
            return;
        }
        int delivered = 0;
        var stop = new CancellationTokenSource();
        void Deliver(IReadOnlyDictionary<string, bool> flags, string? report)
        {
            if (Interlocked.Exchange(ref delivered, 1) != 0)
            {
                return;
            }
            stop.Cancel();
            toMainThread(() =>
            {
                if (report != null)
                {
                    EngineLog.Warning("[debug config] " + report);
                }
                Answer(s, flags);
            });
        }
        _ = Task.Delay(k_answerTimeout, time, stop.Token).ContinueWith(t =>
        {
            if (!t.IsCanceled)
            {
                Deliver(s_none, string.Format(CultureInfo.InvariantCulture,
                    "no answer from {0} in {1:0} s: every debug flag stays off", k_fileName, k_answerTimeout.TotalSeconds));
            }
        }, TaskScheduler.Default);
        _ = Task.Run(async () =>
        {
            try
            {
                string text = await read(file, stop.Token).ConfigureAwait(false);
                IReadOnlyDictionary<string, bool> flags = Parse(text, out string? problem);
                Deliver(flags, problem);
            }
            catch (Exception ex) when (ex is not OperationCanceledException || !stop.IsCancellationRequested)
            {
                Deliver(s_none, k_fileName + " could not be read (" + ex.GetType().Name + "): every debug flag stays off");
            }
            catch (OperationCanceledException)
            {
                // Answered already (the wait ran out).
            }
        });
    }

    /// <summary>
    /// The eight flags of a configuration text. Not a JSON object: no flag, and <paramref name="problem"/> says
    /// why. A flag that is not a boolean stays off and is named in <paramref name="problem"/>; other keys are ignored.
    /// </summary>
    public static IReadOnlyDictionary<string, bool> Parse(string text, out string? problem)
    {
        problem = null;
        JsonDocument document;
        try
        {
            document = OutsideJson.Parse(text);
        }
        catch (JsonException ex)
        {
            problem = k_fileName + " is not JSON (line " + ((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + "): every debug flag stays off";
            return s_none;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = k_fileName + " holds no JSON object: every debug flag stays off";
                return s_none;
            }
            var flags = new Dictionary<string, bool>(StringComparer.Ordinal);
            List<string>? wrong = null;
            foreach (string key in k_keys)
            {
                if (!document.RootElement.TryGetProperty(key, out JsonElement value))
                {
                    continue;
                }
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    flags[key] = value.GetBoolean();
                }
                else
                {
                    (wrong ??= new()).Add(key);
                }
            }
            if (wrong != null)
            {
                problem = k_fileName + ": not true or false, so off: " + string.Join(", ", wrong);
            }
            return flags;
        }
    }

    /// <summary>The file's text, refused when larger than <see cref="k_maxFileBytes"/>.</summary>
    private static async Task<string> ReadCappedAsync(string file, CancellationToken cancel)
    {
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
        if (stream.Length > k_maxFileBytes)
        {
            throw new InvalidDataException("larger than " + k_maxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        }
        using var reader = new StreamReader(stream);
        return await reader.ReadToEndAsync(cancel).ConfigureAwait(false);
    }

    private static void Answer(State s, IReadOnlyDictionary<string, bool> flags)
    {
        s.Flags = flags;
        s.ConfigLoaded = true;
        EngineLog.Log("ReceiveFromGameHelper======" + (flags.Count > 0 ? "True" : "False"));
        RunWaiting(s);
    }

    /// <summary>Runs <paramref name="action"/> once the configuration has answered: at once when it has, else when it does.</summary>
    public static void Regist(Action action)
    {
        State s = S;
        if (s.ConfigLoaded)
        {
            action();
            return;
        }
        s.Waiting.Add(action);
    }

    /// <summary>The loader is awake: runs the waiting actions when the configuration has answered already.</summary>
    public static void CheckStart()
    {
        State s = S;
        if (s.ConfigLoaded)
        {
            RunWaiting(s);
        }
    }

    private static void RunWaiting(State s)
    {
        if (s.Waiting.Count == 0)
        {
            return;
        }
        Action[] waiting = [.. s.Waiting];
        s.Waiting.Clear();
        foreach (Action action in waiting)
        {
            action();
        }
    }

    /// <summary>One flag of the answer; off before the answer and when not given.</summary>
    public static bool GetCfg(string key) => S.Flags.TryGetValue(key, out bool on) && on;

    public static bool GetDebugMode() => GetCfg(k_isDebug);

    public static bool GetTestStuck() => GetCfg(k_testStuck);

    public static bool GetInvalidDB() => GetCfg(k_invalidDBFile);

    public static bool GetEventDevelopMode() => GetCfg(k_testDevelop);

    public static bool GetSkipInitialEvent() => GetCfg(k_skipInitialEvent);

    public static bool GetIsInReview() => GetCfg(k_isInReview);

    public static bool GetIsDisableEngineAds() => GetCfg(k_isDisableEngineAds);

    public static bool GetUseLanAssetBundle() => GetCfg(k_useLanAssetBundle);

    /// <summary>The developer tools' forced crash: ends the process at once in a development build; refused in a release build.</summary>
    public static void MakeCrash()
    {
        if (!CrashAllowed(IsDebugBuild))
        {
            EngineLog.Warning("[debug config] the forced crash is for development builds only");
            return;
        }
        Environment.FailFast("forced crash from the developer tools");
    }
}
