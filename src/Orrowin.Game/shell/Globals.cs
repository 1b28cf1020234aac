using System.Diagnostics;
using Orrowin.foundation.presentation;

namespace Orrowin.shell;

/// <summary>
/// Global tuning values and helpers of the game. Only the game's random generator and the helpers the
/// foundation needs are here; the shell brings the rest of the type (tuning from the "Globals" sheet,
/// scene helpers) later.
/// </summary>
public static partial class Globals
{
    /// <summary>
    /// The one generator of this game's draws, seeded from the clock when the game is made unless a seed is
    /// given: each game of a process draws from its own.
    /// </summary>
    public static System.Random RandomSource { get => F.Random; set => F.Random = value; }

    /// <summary>Restarts this game's generator from a fixed seed (replays, tests).</summary>
    public static void Seed(int seed) => F.Random = new System.Random(seed);

    /// <summary>(max − min) × u + min in single precision, u the next double in [0, 1) rounded to float: max is reachable.</summary>
    public static float Random(float min, float max)
    {
        float u = (float)F.Random.NextDouble();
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
        long result = min + (long)Math.Floor(span * F.Random.NextDouble());
        if (result > max)
        {
            GuiManager.ErrorMessage("Error in RandomInt()");
            return max;
        }
        return (int)result;
    }

    public static float RandomFloat() => (float)F.Random.NextDouble();

    /// <summary>True when the probability is not less than a uniform draw in [0, 1).</summary>
    public static bool Chance(float probability, string? message = null, bool showDebug = false) =>
        probability >= (float)F.Random.NextDouble();

    public static string GetStackTrace() => new StackTrace(1, true).ToString();
}
