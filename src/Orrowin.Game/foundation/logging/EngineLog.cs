namespace Orrowin.foundation.logging;

public enum EngineLogLevel
{
    Log,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// The engine's console log. Lines go to the standard streams and to <see cref="Written"/>, where
/// tools and tests can watch them.
/// </summary>
public static class EngineLog
{
    /// <summary>Every line written, with its level (called on the writing thread).</summary>
    public static event Action<EngineLogLevel, string>? Written;

    /// <summary>Whether lines also go to the console (tests switch it off).</summary>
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
    }

    internal static void Reset()
    {
        Written = null;
        WriteToConsole = true;
    }
}
