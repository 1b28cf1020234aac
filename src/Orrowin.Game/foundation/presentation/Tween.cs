/*
 * Starts, names, loops and stops small animations on scene objects through the TweenModule of each
 * object's own host. Calls that take an ITweenedObject first choose which of its scene objects to
 * animate: its own for scales and rotations, LocalPositionAnimTarget for moves, Root for the _Root
 * variants. The stop methods reach the object and its move target, then ask it to restore its
 * pose. Camera shakes find their target through two hooks, while fades go to the RenderModule of
 * the current host. A routine can wait for a returned tween with VeltraneExtensions.Wait, and
 * DetectDestroy reports the end of a scene object.
 */
using System.Collections;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.framework;
using EngineTween = Orrowin.Engine.Tweens.Tween;

namespace Orrowin.foundation.presentation;

/// <summary>The kinds of tween, for stopping by kind.</summary>
public enum TweenTypeID
{
    /// <summary>
    /// Selects position punches only; scale punches have their own value below.
    /// </summary>
    Punch = 0,
    PunchScale = 1,
    Move = 2,
    MoveBy = 3,
    Scale = 4,
    ScaleBy = 5,
    Rotate = 6,
    RotateBy = 7,
}

/// <summary>The idle animation of a board object.</summary>
public interface IBaseAnimTween
{
    void StopAnim();
    void DisableAnim();
    void EnableAnim();
}

/// <summary>
/// What the tweens need of a board object: its own scene object (punches, scales, rotations), the child that
/// position animations move (so a move never changes its place on the board), its root, its resting pose, its
/// idle animation and the callbacks after a root move and a rotate-by.
/// </summary>
public interface ITweenedObject
{
    SceneObject SceneObject { get; }
    /// <summary>
    /// May be null: moves are then skipped without a message, and the stop methods pass over it.
    /// </summary>
    SceneObject? LocalPositionAnimTarget { get; }
    /// <summary>
    /// May be null, in which case MoveTo_Root and ScaleTo_Root do nothing and the move's completion
    /// callback is not called.
    /// </summary>
    SceneObject? Root { get; }
    /// <summary>
    /// The base that punches multiply their growth by, and the target of EaseBackToOriginalScale.
    /// </summary>
    Vector2 RestingScale { get; }
    /// <summary>
    /// Read in the local coordinates of LocalPositionAnimTarget; easing home uses X and Y and
    /// leaves the current depth alone.
    /// </summary>
    Vector3 OriginalPosition { get; }
    /// <summary>
    /// Only Z is used here, as the target angle in degrees when easing home.
    /// </summary>
    Vector3 OriginalRotation { get; }
    IBaseAnimTween? BaseAnim { get; }
    /// <summary>
    /// Called after the tweens have been stopped, so the pose it sets is not overwritten by one of
    /// them.
    /// </summary>
    void RestoreLocalPositionScaleRotation();
    void Tween_MoveTo_Root_OnCompleteCallback();
    /// <summary>
    /// Receives the name given to RotateByWithCallback, so one handler can tell several rotations
    /// apart.
    /// </summary>
    void TweenRotateByOnCompleteCallback(string animationName);
}

/// <summary>
/// The game's vocabulary of small animations over the engine's tweens: every tween carries its name, runs in
/// local coordinates unless stated and eases quadratically out by default.
/// </summary>
public static class Tween
{
    public const string k_noShakeHandler = "Trying to shake a camera that doesn't have a shake handler. It's best to only shake a camera's shake target, otherwise the shake will stop all normal camera movement.";

    /// <summary>The main camera's object and its shake target (the camera subsystem sets them).</summary>
    public static Func<SceneObject?> MainCamera { get => s_mainCameraHook.Value; set => s_mainCameraHook.Value = value; }
    private static readonly Hook<Func<SceneObject?>> s_mainCameraHook = new("Tween.MainCamera");
    public static Func<SceneObject?> CameraShakeHandler { get => s_cameraShakeHandlerHook.Value; set => s_cameraShakeHandlerHook.Value = value; }
    private static readonly Hook<Func<SceneObject?>> s_cameraShakeHandlerHook = new("Tween.CameraShakeHandler");

    /// <summary>
    /// Adds the module on first use, so even a stop or a query creates it on a host that has none.
    /// The host is the target's, not the current one.
    /// </summary>
    private static TweenModule Module(SceneObject target) =>
        target.Host.GetModule<TweenModule>() ?? target.Host.AddModule(new TweenModule());

    private static LoopType Loop(int loopType) => loopType switch
    {
        1 => LoopType.Restart,
        2 => LoopType.PingPong,
        _ => LoopType.Once,
    };

    /// <summary>
    /// Loop type 1 restarts and 2 goes back and forth, both with a count of -1. Any other value,
    /// such as the 0 of ScaleToZero, leaves the tween as it was made.
    /// </summary>
    private static EngineTween Looped(EngineTween t, int loopType) => loopType is 1 or 2 ? t.SetLoops(-1, Loop(loopType)) : t;

    // Punches and shakes -------------------------------------------------------------------------------

    public static void PunchScale(ITweenedObject? drawnObject, string animationName, float time = 1.5f, float xGrowth = 0.5f, float yGrowth = 0.5f, bool resetToRestingScaleFirst = true)
    {
        // A null object is accepted here and simply ignored; the methods for moves and rotations
        // need a real one.
        if (drawnObject == null)
        {
            return;
        }
        SceneObject obj = drawnObject.SceneObject;
        Vector2 rest = drawnObject.RestingScale;
        if (resetToRestingScaleFirst)
        {
            // Without this, a punch begun while an earlier one still has the object enlarged would
            // start from that enlarged scale. Pass false to keep the current scale.
            obj.Transform.LocalScale = rest;
        }
        // Growth is a share of the resting scale, so large and small objects punch in proportion:
        // a rest of 0.8 with growth 0.5 punches by 0.4.
        Module(obj).PunchScale(obj, new Vector2(rest.X * xGrowth, rest.Y * yGrowth), time).SetName(animationName);
    }

    public static void PunchScale(ITweenedObject? drawnObject, string animationName, bool resetToRestingScaleFirst) =>
        PunchScale(drawnObject, animationName, 1.5f, 0.5f, 0.5f, resetToRestingScaleFirst);

    public static void PunchScale(ITweenedObject? drawnObject, string animationName, float xyGrowth, bool resetToRestingScaleFirst) =>
        PunchScale(drawnObject, animationName, 1.5f, xyGrowth, xyGrowth, resetToRestingScaleFirst);

    /// <summary>
    /// Here the growth is an absolute amount, not multiplied by any resting scale, and the scale is
    /// not reset beforehand.
    /// </summary>
    public static void PunchScale(SceneObject sceneObject, string animationName, float time = 1.5f, float xyGrowth = 0.5f) =>
        Module(sceneObject).PunchScale(sceneObject, new Vector2(xyGrowth, xyGrowth), time).SetName(animationName);

    /// <summary>
    /// Magnitude stretches both duration and growth: 2 gives a punch of 1 over 3 seconds.
    /// </summary>
    public static void PunchScaleMagnitude(SceneObject sceneObject, string animationName, float magnitude) =>
        PunchScale(sceneObject, animationName, 1.5f * magnitude, 0.5f * magnitude);

    public static void PunchPosition(SceneObject sceneObject, string animationName, float time, float x, float y, int loopType) =>
        Looped(Module(sceneObject).PunchPosition(sceneObject, new Vector2(x, y), time).SetName(animationName), loopType);

    public static void ShakePosition(SceneObject sceneObject, string animationName, float xAmount, float yAmount) =>
        Module(sceneObject).ShakePosition(sceneObject, new Vector2(xAmount, yAmount), 0.5f).SetName(animationName);

    public static void ShakeCamera(float amount, float seconds)
    {
        // With no main camera there is nothing to shake and the call is dropped silently.
        if (MainCamera() is { } camera)
        {
            Module(camera).ShakePosition(camera, new Vector2(amount, amount), seconds).SetName("ShakeCamera");
        }
    }

    public static void ShakeCamera() => ShakeCamera(0.05f, 0.5f);

    /// <summary>
    /// The single argument is a factor on both default values, not an amount: 2 means 0.1 for 1
    /// second.
    /// </summary>
    public static void ShakeCamera(float scale) => ShakeCamera(0.05f * scale, 0.5f * scale);

    public static void ShakeCamera_LandKilled() => ShakeCamera(0.05f, 1f);

    public static void ShakeCamera_Defeated() => ShakeCamera(0.12f, 5f);

    public static void ShakeCamera_VerticalImpact(float amount = 0.075f)
    {
        SceneObject? target = CameraShakeHandler();
        if (target == null)
        {
            // The missing handler is reported, but the shake still goes ahead on the main camera
            // if there is one.
            GuiManager.ErrorMessage(k_noShakeHandler);
            target = MainCamera();
        }
        if (target != null)
        {
            // X stays 0, so the picture jolts only up and down.
            Module(target).ShakePosition(target, new Vector2(0, amount), 0.5f).SetName("ShakeCamera_VerticalImpact");
        }
    }

    public static void FadeCameraOut(float seconds) => Render()?.FadeTo(1f, seconds);

    public static void FadeCameraIn(float seconds)
    {
        if (Render() is { } render)
        {
            // Starts from full cover whatever the fade stood at, so fading in looks the same with
            // or without a fade out before it.
            render.FadeAlpha = 1f;
            render.FadeTo(0f, seconds);
        }
    }

    /// <summary>
    /// Checks for a current host before reading it; with no host or no render module the fades do
    /// nothing.
    /// </summary>
    private static RenderModule? Render() => GameHost.HasCurrent ? GameHost.Current.GetModule<RenderModule>() : null;

    // Moves ---------------------------------------------------------------------------------------------

    public static void MoveTo(ITweenedObject drawnObject, string animationName, float time, float x, float y)
    {
        if (drawnObject.LocalPositionAnimTarget is { } target)
        {
            MoveTo(target, animationName, true, time, x, y);
        }
    }

    public static EngineTween MoveTo(SceneObject sceneObject, string animationName, bool isLocal, float time, float x, float y)
    {
        // Depth is read in the same space the tween will run in. Mixing local and world Z would
        // shift the object in depth whenever its parent is not at Z 0.
        float z = isLocal ? sceneObject.Transform.LocalPosition.Z : sceneObject.Transform.Position.Z;
        EngineTween t = Module(sceneObject).MoveTo(sceneObject, new Vector3(x, y, z), time).SetName(animationName);
        return isLocal ? t : t.SetWorld();
    }

    public static void MoveTo_Root(ITweenedObject drawnObject, string animationName, float time, float x, float y)
    {
        if (drawnObject.Root is { } root)
        {
            // The callback is attached to the returned tween, so it belongs to this move alone.
            MoveTo(root, animationName, true, time, x, y).OnComplete(drawnObject.Tween_MoveTo_Root_OnCompleteCallback);
        }
    }

    public static void MoveBy(ITweenedObject drawnObject, string animationName, float time, float xDisplacement, float yDisplacement, int loopType, Ease easeType = Ease.OutQuad)
    {
        if (drawnObject.LocalPositionAnimTarget is { } target)
        {
            MoveBy(target, animationName, time, xDisplacement, yDisplacement, loopType, easeType);
        }
    }

    public static EngineTween MoveBy(SceneObject sceneObject, string animationName, float time, float xDisplacement, float yDisplacement, int loopType, Ease easeType = Ease.OutQuad) =>
        Looped(Module(sceneObject).MoveBy(sceneObject, new Vector3(xDisplacement, yDisplacement, 0), time).SetName(animationName).SetEase(easeType), loopType);

    // Scales and rotations ------------------------------------------------------------------------------

    public static void ScaleBy(ITweenedObject drawnObject, string animationName, float time, float scaleMultiplier, int loopType, Ease easeType = Ease.OutQuad) =>
        ScaleBy(drawnObject.SceneObject, animationName, time, scaleMultiplier, loopType, easeType);

    public static EngineTween ScaleBy(SceneObject sceneObject, string animationName, float time, float scaleMultiplier, int loopType, Ease easeType = Ease.OutQuad) =>
        Looped(Module(sceneObject).ScaleBy(sceneObject, scaleMultiplier, time).SetName(animationName).SetEase(easeType), loopType);

    public static void ScaleTo(ITweenedObject drawnObject, string animationName, float time, float targetScaleX, float targetScaleY, int loopType) =>
        ScaleTo(drawnObject.SceneObject, animationName, time, targetScaleX, targetScaleY, loopType);

    /// <summary>
    /// Sets no ease, unlike ScaleBy, so the tween keeps the engine's default.
    /// </summary>
    public static EngineTween ScaleTo(SceneObject sceneObject, string animationName, float time, float targetScaleX, float targetScaleY, int loopType) =>
        Looped(Module(sceneObject).ScaleTo(sceneObject, new Vector2(targetScaleX, targetScaleY), time).SetName(animationName), loopType);

    public static void ScaleTo_Root(ITweenedObject drawnObject, string animationName, float time, float targetScaleX, float targetScaleY, int loopType)
    {
        if (drawnObject.Root is { } root)
        {
            ScaleTo(root, animationName, time, targetScaleX, targetScaleY, loopType);
        }
    }

    public static void ScaleToZero(ITweenedObject drawnObject, string animationName, float time) =>
        ScaleTo(drawnObject.SceneObject, animationName, time, 0, 0, 0);

    public static void RotateBy(ITweenedObject drawnObject, string animationName, float time, float rotationDegrees, int loopType, Ease easeType = Ease.OutQuad) =>
        RotateBy(drawnObject.SceneObject, animationName, time, rotationDegrees, loopType, easeType);

    public static EngineTween RotateBy(SceneObject sceneObject, string animationName, float time, float rotationDegrees, int loopType, Ease easeType = Ease.OutQuad) =>
        Looped(Module(sceneObject).RotateBy(sceneObject, rotationDegrees, time).SetName(animationName).SetEase(easeType), loopType);

    public static void RotateByWithCallback(ITweenedObject drawnObject, string animationName, float time, float rotationDegrees, int loopType, Ease easeType) =>
        RotateBy(drawnObject.SceneObject, animationName, time, rotationDegrees, loopType, easeType)
            .OnComplete(() => drawnObject.TweenRotateByOnCompleteCallback(animationName));

    public static void RotateTo(ITweenedObject drawnObject, string animationName, float time, float rotationDegreesTarget)
    {
        SceneObject obj = drawnObject.SceneObject;
        Module(obj).RotateTo(obj, rotationDegreesTarget, time).SetName(animationName);
    }

    // Stopping and easing home -------------------------------------------------------------------------

    public static void StopTweensOn(ITweenedObject drawnObject)
    {
        SceneObject obj = drawnObject.SceneObject;
        // Covers the object itself and, below, its move target. Tweens on Root go on running
        // unless Root is one of those two.
        Module(obj).Stop(obj);
        if (drawnObject.LocalPositionAnimTarget is { } target)
        {
            Module(target).Stop(target);
        }
        // Must come after the stops, or a tween still running could move the object off its pose
        // again. This is a jump; the EaseBack methods glide instead.
        drawnObject.RestoreLocalPositionScaleRotation();
    }

    public static void StopTweensOfTypeOn(ITweenedObject drawnObject, TweenTypeID type)
    {
        // Translates the game's kinds to the engine's. RotateBy has no arm of its own and takes
        // the default, as would any value outside the enum.
        TweenKind kind = type switch
        {
            TweenTypeID.Punch => TweenKind.PunchPosition,
            TweenTypeID.PunchScale => TweenKind.PunchScale,
            TweenTypeID.Move => TweenKind.Move,
            TweenTypeID.MoveBy => TweenKind.MoveBy,
            TweenTypeID.Scale => TweenKind.Scale,
            TweenTypeID.ScaleBy => TweenKind.ScaleBy,
            TweenTypeID.Rotate => TweenKind.Rotate,
            _ => TweenKind.RotateBy,
        };
        SceneObject obj = drawnObject.SceneObject;
        // Tweens of other kinds on the object keep running, yet the restore below asks for
        // position, scale and rotation together.
        Module(obj).Stop(obj, kind);
        if (drawnObject.LocalPositionAnimTarget is { } target)
        {
            Module(target).Stop(target, kind);
        }
        drawnObject.RestoreLocalPositionScaleRotation();
    }

    public static void StopBaseAnims(ITweenedObject drawnObject) => drawnObject.BaseAnim?.StopAnim();

    public static void DisableBaseAnims(ITweenedObject drawnObject) => drawnObject.BaseAnim?.DisableAnim();

    public static void EnableBaseAnims(ITweenedObject drawnObject) => drawnObject.BaseAnim?.EnableAnim();

    public static void EaseBackToOriginalPosition(ITweenedObject drawnObject) =>
        MoveTo(drawnObject, "EasePositionHome", 0.2f, drawnObject.OriginalPosition.X, drawnObject.OriginalPosition.Y);

    public static void EaseBackToOriginalScale(ITweenedObject drawnObject) =>
        ScaleTo(drawnObject, "EaseScaleHome", 0.2f, drawnObject.RestingScale.X, drawnObject.RestingScale.Y, 0);

    public static void EaseBackToOriginalRotation(ITweenedObject drawnObject) =>
        RotateTo(drawnObject, "EaseRotationHome", 0.2f, drawnObject.OriginalRotation.Z);

    /// <summary>
    /// Starts three separate tweens of 0.2 seconds that run side by side. Running tweens are not
    /// stopped first, and the position part is skipped when there is no move target.
    /// </summary>
    public static void EaseBackToOriginalEverything(ITweenedObject drawnObject)
    {
        EaseBackToOriginalPosition(drawnObject);
        EaseBackToOriginalScale(drawnObject);
        EaseBackToOriginalRotation(drawnObject);
    }

    /// <summary>
    /// Averages the two resting axes before applying the growth: a rest of 0.8 by 1.2 with growth
    /// 0.5 gives 1.0 * 0.5 = 0.5.
    /// </summary>
    public static float GetRelativeScaleFactor(ITweenedObject drawnObject, float xyGrowth) =>
        (drawnObject.RestingScale.X + drawnObject.RestingScale.Y) * 0.5f * xyGrowth;

    public static bool ObjectHasScaleAnimPlaying(ITweenedObject drawnObject) => ObjectHasScaleAnimPlaying(drawnObject.SceneObject);

    /// <summary>
    /// Counts scale-to, scale-by and scale punches on this very object; a scale running on its root
    /// is not seen.
    /// </summary>
    public static bool ObjectHasScaleAnimPlaying(SceneObject sceneObject) =>
        Module(sceneObject).IsTweening(sceneObject, t => t.Kind is TweenKind.Scale or TweenKind.ScaleBy or TweenKind.PunchScale);
}

/// <summary>Waits for a tween from a routine.</summary>
public static class VeltraneExtensions
{
    /// <summary>Ends when the tween has completed; replaces any completion callback the tween had.</summary>
    public static IEnumerator Wait(EngineTween tween)
    {
        // As an iterator, this body first runs when the routine steps it, so the completion
        // callback is replaced then and not at the call to Wait.
        bool done = false;
        tween.OnComplete(() => done = true);
        // The killed check lets the wait end for a tween that is stopped before it completes;
        // otherwise the routine would go on waiting for the flag.
        while (!done && !tween.IsKilled)
        {
            yield return null;
        }
    }
}

/// <summary>Tells when its scene object has been destroyed.</summary>
public sealed class DetectDestroy : Component
{
    /// <summary>
    /// Optional, and a plain field: assigning it replaces an earlier handler unless the caller
    /// combines them.
    /// </summary>
    public Action? callback;

    public bool IsDestoryed { get; private set; }

    protected override void OnDestroy()
    {
        // Set before the callback, so a handler that reads the flag already sees true.
        IsDestoryed = true;
        callback?.Invoke();
    }
}
