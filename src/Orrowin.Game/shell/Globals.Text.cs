using System.Collections;
using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;

namespace Orrowin.shell;

/// <summary>Random, text, date and math helpers, and the delayed action of the game.</summary>
public static partial class Globals
{
    public static bool CoinFlip() => Random(0f, 1f) > 0.5f;

    public static float RandomSignFlip(float f) => CoinFlip() ? f : -f;

    /// <summary>
    /// A random dragon among the objects; none for no list, an empty one, or one without dragons. Nothing in the
    /// game calls it: it stays one of the random helpers.
    /// </summary>
    public static creatures.Monster? GetRandomMonsterFromList(IList<objects.DrawnObject>? list)
    {
        if (list == null || list.Count == 0)
        {
            return null;
        }
        List<creatures.Monster> dragons = list.OfType<creatures.Monster>().ToList();
        return RandomElement(dragons);
    }

    /// <summary>Draws like Random(min, max) and reports when the result passes the integer bound.</summary>
    public static float RandomDEBUG(float min, float max, int lowerIntBound, int upperIntBound)
    {
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Random between: ({0},{1}). Range = {2}", min, max, max - min));
        float result = Random(min, max);
        if ((int)result > upperIntBound)
        {
            GuiManager.ErrorMessage("Big error in Random. Result is greater than max bound.");
        }
        return result;
    }

    public static string FormatWithCommas(long value) => string.Format(CultureInfo.InvariantCulture, "{0:n0}", value);

    /// <summary>A number text with exactly n decimals after its last point (n = 0 keeps the point).</summary>
    public static string TruncateFloatString(string text, int n)
    {
        if (!text.Contains('.', StringComparison.Ordinal))
        {
            text += ".0";
        }
        int point = text.LastIndexOf('.');
        int decimals = text.Length - point - 1;
        if (decimals > n)
        {
            return text[..(point + 1 + n)];
        }
        return decimals < n ? text + new string('0', n - decimals) : text;
    }

    public static float Truncate(float f, int decimals)
    {
        int m = (int)Math.Pow(10, decimals);
        return (int)(f * m) / (float)m;
    }

    public static string StripPathToFilename(string path)
    {
        int slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            return path;
        }
        if (slash == path.Length - 1)
        {
            GuiManager.ErrorMessage("Trying to use StripPathToFilename() on a string where the last character is a '/', which is awkward. I choose not to make this string a part of my reality: " + path);
            return path;
        }
        return path[(slash + 1)..];
    }

    public static string StripExtensionFromFilename(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    public static string StripPathAndFileExtension(string path) => StripExtensionFromFilename(StripPathToFilename(path));

    public static string BetterEscapeURL(string text) => Uri.EscapeDataString(text).Replace("+", "%20", StringComparison.Ordinal);

    public static string GetRepeatedCharacterString(char c, int n) => n <= 0 ? "" : new string(c, n);

    public static void LogEngineError(string text) => EngineLog.Error(text);

    public static bool IsToday(DateTime date, DateTime utcNow) => date.DayOfYear == utcNow.DayOfYear && date.Year == utcNow.Year;

    public static bool IsToday(DateTime date) => IsToday(date, QoDate.UtcNow);

    public static int DaysAgo(DateTime date, DateTime utcNow) => (int)(utcNow - date).TotalDays;

    public static int DaysAgo(DateTime date) => DaysAgo(date, QoDate.UtcNow);

    public static bool IsEven(int n) => (n & 1) == 0;

    /// <summary>True for every odd number, negative ones included.</summary>
    public static bool IsOdd(int n) => n % 2 != 0;

    public static float GetRemainder(float f) => Math.Abs(f) - MathF.Floor(Math.Abs(f));

    public static bool IsFloatNearZero(float f) => f > -k_FloatPrecision && f < k_FloatPrecision;

    /// <summary>Hash noise of an integer, in (-1, 1].</summary>
    public static double IntegerNoise(int seed)
    {
        unchecked
        {
            int n = seed ^ (seed >> 13);
            int h = (n * (n * n * 60493 + 19990303) + 1376312589) & 0x7fffffff;
            return 1.0 - h / 1073741824.0;
        }
    }

    public static double CoherentNoise(double x)
    {
        int i = (int)Math.Floor(x);
        double t = x - i;
        double w = SCurve_Quintic(t);
        return (1 - w) * IntegerNoise(i) + w * IntegerNoise(i + 1);
    }

    public static double SCurve_Cubic(double x) => 3 * x * x - 2 * x * x * x;

    public static double SCurve_Quintic(double x) => x * x * x * (10 + x * (-15 + 6 * x));

    public static float Lerp(float a, float b, float w) => b * w + (1 - w) * a;

    public static double LerpDouble(double a, double b, double w) => b * w + (1 - w) * a;

    /// <summary>
    /// Runs the action after the given seconds of game time, unless the scene changed meanwhile and the
    /// flag asks to give up then. Runs on the scene-attachment object; none exists without a host.
    /// </summary>
    public static void WaitThenDo(float seconds, Action actionOnComplete, bool abortIfSceneChanges = true)
    {
        SceneAttachment.AttachRoutine(WaitThenDoRoutine(seconds, actionOnComplete, abortIfSceneChanges));
    }

    private static IEnumerator WaitThenDoRoutine(float seconds, Action action, bool abortIfSceneChanges)
    {
        SceneID scene = Game.Instance?.m_currentScene ?? SceneID.APP_LOADER;
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        if (abortIfSceneChanges && (Game.Instance?.m_currentScene ?? SceneID.APP_LOADER) != scene)
        {
            yield break;
        }
        action();
    }
}
