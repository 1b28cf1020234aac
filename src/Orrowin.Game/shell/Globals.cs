using System.Diagnostics;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;

namespace Orrowin.shell;

/// <summary>
/// Global tuning values and helpers of the game. Only the shared random generator and the helpers the
/// foundation needs are here; the shell brings the rest of the type (tuning from the "Globals" sheet,
/// scene helpers) later.
/// </summary>
public static partial class Globals
{
    /// <summary>The one generator of gameplay draws, seeded from the clock once unless a seed is given.</summary>
    public static System.Random s_randomNumberGenerator = new(WallClock.Seed());

    /// <summary>Restarts the shared generator from a fixed seed (replays, tests).</summary>
    public static void Seed(int seed) => s_randomNumberGenerator = new System.Random(seed);

    /// <summary>(max − min) × u + min in single precision, u the next double in [0, 1) rounded to float: max is reachable.</summary>
    public static float Random(float min, float max)
    {
        float u = (float)s_randomNumberGenerator.NextDouble();
        return (max - min) * u + min;
    }

    public static float Random(float max) => Random(0f, max);

    /// <summary>
    /// An integer from min to max, both ends included, every value equally likely (also for negative
    /// ranges: the draw is floored, never truncated toward zero). Bounds given the wrong way round swap.
    /// </summary>
    public static int RandomInt(int min, int max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }
        long span = (long)max - min + 1;
        long result = min + (long)Math.Floor(span * s_randomNumberGenerator.NextDouble());
        if (result > max)
        {
            GuiManager.ErrorMessage("Error in RandomInt()");
            return max;
        }
        return (int)result;
    }

    public static float RandomFloat() => (float)s_randomNumberGenerator.NextDouble();

    /// <summary>True when the probability is not less than a uniform draw in [0, 1).</summary>
    public static bool Chance(float probability, string? message = null, bool showDebug = false) =>
        probability >= (float)s_randomNumberGenerator.NextDouble();

    public static string GetStackTrace() => new StackTrace(1, true).ToString();
}
