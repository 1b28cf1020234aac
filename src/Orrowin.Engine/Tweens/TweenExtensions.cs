using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Tweens;

public static class TweenExtensions
{
    public const string k_screenFadeName = "ScreenFade";

    /// <summary>
    /// Fades the render module's full-screen fade from its current alpha to <paramref name="alpha"/>
    /// (1 = covered) over real seconds, linearly; a new screen fade replaces a running one.
    /// </summary>
    public static Tween FadeScreen(this TweenModule tweens, RenderModule render, float alpha, float seconds)
    {
        tweens.StopByName(k_screenFadeName);
        return tweens.To(a => render.FadeAlpha = a, render.FadeAlpha, Math.Clamp(alpha, 0f, 1f), seconds)
            .SetEase(Ease.Linear).SetUnscaled().SetName(k_screenFadeName);
    }
}
