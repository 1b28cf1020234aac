using Orrowin.foundation.framework;

namespace Orrowin.foundation.logging;

public enum EngineLogLevel
{
    Log,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// The engine's console log. Lines go to the standard streams, to <see cref="Written"/>, where tools and
/// tests can watch them, and to <see cref="WrittenInGame"/> of the game that wrote them, whose listeners
/// hear that game's lines only.
/// </summary>
public static class EngineLog
{
    /// <summary>Every line written, with its level (called on the writing thread).</summary>
    public static event Action<EngineLogLevel, string>? Written;

    /// <summary>
    /// Every line the calling code's game writes (its main thread, and the work it started), with its level:
    /// each game has its own listeners, kept in its context.
    /// </summary>
    public static event Action<EngineLogLevel, string>? WrittenInGame
    {
        add
        {
            GameSink sink = Sink;
            lock (sink)
            {
                sink.Written += value;
            }
        }
        remove
        {
            GameSink sink = Sink;
            lock (sink)
            {
                sink.Written -= value;
            }
        }
    }

    private sealed class GameSink
    {
        public Action<EngineLogLevel, string>? Written;
    }

    private static GameSink Sink => GameContext.Current.Get<GameSink>();

    /// <summary>Whether lines also go to the console, the process's one (tests switch it off for their whole run).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Log(string text) => Write(EngineLogLevel.Log, text);

    public static void Warning(string text) => Write(EngineLogLevel.Warning, text);

    public static void Error(string text) => Write(EngineLogLevel.Error, text);

    public static void Exception(Exception ex) => Write(EngineLogLevel.Exception, ex.ToString());

    private static void Write(EngineLogLevel level, string text)
    {
        if (WriteToConsole)
        {
            TextWriter stream = level == EngineLogLevel.Log ? Console.Out : Console.Error;
            stream.WriteLine(text);
        }
        Written?.Invoke(level, text);
        Sink.Written?.Invoke(level, text);
    }
}
