using Orrowin.Engine.Tweens;

namespace Orrowin.Engine.Ui;

public static class UiTweens
{
    /// <summary>
    /// Fades a widget's alpha from its current value to <paramref name="to"/>. The tween belongs to the
    /// widget's object (stopping tweens on the object stops it) and is named "Fade".
    /// </summary>
    public static Tween Fade(this TweenModule tweens, UiWidget widget, float to, float duration) =>
        tweens.To(a => widget.Alpha = a, widget.Alpha, to, duration, widget.SceneObject).SetName("Fade");
}
