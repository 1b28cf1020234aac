namespace Orrowin.Engine.Tweens;

/// <summary>Easing curves (Penner's polynomial families).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuint, OutQuint, InOutQuint,
}

public enum LoopType
{
    /// <summary>Plays once; the loop count is ignored.</summary>
    Once,
    /// <summary>Each loop plays from the start again.</summary>
    Restart,
    /// <summary>Each loop is one leg, alternating forwards and backwards (two loops go there and back).</summary>
    PingPong,
}

public static class Easing
{
    /// <summary>The eased fraction for a linear fraction t in 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = t - 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * u * u,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => u * u * u + 1f,
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f + 4f * u * u * u,
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => u * u * u * u * u + 1f,
            Ease.InOutQuint => t < 0.5f ? 16f * t * t * t * t * t : 1f + 16f * u * u * u * u * u,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
        };
    }

    /// <summary>
    /// The punch curve: a decaying oscillation that starts and ends at 0, peaking near 1 early on
    /// (amplitude × 2^(−10t) × sin(2πt / 0.3)).
    /// </summary>
    public static float Punch(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }
        return MathF.Pow(2f, -10f * t) * MathF.Sin(t * (2f * MathF.PI) / 0.3f);
    }
}
