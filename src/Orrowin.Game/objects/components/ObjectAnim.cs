using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.framework;
using Orrowin.shell;
using EngineTween = Orrowin.Engine.Tweens.Tween;

namespace Orrowin.objects.components;

/// <summary>
/// The parts of a board object that its animations move: its own scene object (scale tweens), its root
/// (drop moves), its animation child (position jolts, pushes, wobbles), its resting scale, the original
/// local position of the animation child, and its idle tween. The board object implements it.
/// </summary>
public interface IAnimatedObject
{
    SceneObject SceneObject { get; }
    SceneObject Root { get; }
    SceneObject AnimTarget { get; }
    Vector2 RestingScale { get; }
    Vector3 OriginalPosition { get; }
    Component_BaseAnimTween? BaseAnim { get; }
    bool IsDestroyed { get; }
}

/// <summary>
/// The short feedback animations of board objects. Each call starts one or two named tweens and returns
/// at once; the names are the handles by which later calls stop them or test whether they still run.
/// One scale animation runs at a time: appear, grab, boundary and icon punches are skipped while any scale
/// tween runs on the object.
/// </summary>
public static class ObjectAnim
{
    public const string k_potentialMatch = "PotentialMatch_ObjectAnim";
    public const string k_dropFromCarry = "DropFromCarry";
    public const string k_easeScaleHome = "EaseScaleHome";
    public const string k_spawnedSomething = "SpawnedSomething";
    public const string k_dieFromTimeout = "DieFromTimeout";
    public const string k_hitABoundary = "HitABoundary_ObjectAnim";
    public const string k_grabbed = "Grabbed_ObjectAnim";
    public const string k_push = "Push";
    public const string k_newObjectAppear = "NewObjectAppear_Scale_ObjectAnim";
    public const string k_newEnemyAppear = "NewEnemyAppear_Scale_ObjectAnim";
    public const string k_newUIIconAppear = "NewUIIconObjectAppear_Scale_ObjectAnim";
    public const string k_greenArrowAppear = "GreenArrowAppear";
    public const string k_targettedByEnemy = "ObjectTargettedByEnemy";
    public const string k_beingFiredProjectile = "BeingFiredProjectile";
    public const string k_cellAppear = "CellAppear";
    public const string k_cellAppearOccupant = "CellAppear_EntityOccupant";
    public const string k_tapBehaviorSuccess = "ObjectOnTapBehaviorSuccess";
    public const float k_punchTime = 1.5f;
    public const float k_easeHomeTime = 0.2f;

    /// <summary>The board's grid-to-world transform (the board sets it; plain grid units until then).</summary>
    public static Func<Vector2, Vector2> MapGridToWorld { get => s_mapGridToWorldHook.Value; set => s_mapGridToWorldHook.Value = value; }
    private static readonly Hook<Func<Vector2, Vector2>> s_mapGridToWorldHook = new("ObjectAnim.MapGridToWorld");

    /// <summary>The scratch list of the calling thread (each game steps on its own thread), empty between uses.</summary>
    [ThreadStatic]
    private static List<SpriteRenderer>? t_sprites;

    public static Vector2 PushLeft => MapGridToWorld(new Vector2(-0.3f, 0f));
    public static Vector2 PushRight => MapGridToWorld(new Vector2(0.3f, 0f));

    private static TweenModule? Tweens => GameHost.HasCurrent ? GameHost.Current.GetModule<TweenModule>() : null;

    // Made with the type, at the start: a lambda cached by the compiler is made on its first use, which is a
    // dragon's first drop in steady play (the delegate and its holder, 88 B).
    private static readonly Func<EngineTween, bool> s_isScaleTween = static t => t.Kind is TweenKind.Scale or TweenKind.ScaleBy or TweenKind.PunchScale;

    /// <summary>A tween whose kind scales runs on the object.</summary>
    public static bool ObjectHasScaleAnimPlaying(SceneObject obj) => Tweens?.IsTweening(obj, s_isScaleTween) ?? false;

    public static bool IsPlaying(SceneObject obj, string name) => Tweens?.IsTweening(obj, t => t.Name == name) ?? false;

    private static Vector2 Direction(Vector2 to, Vector2 from)
    {
        Vector2 d = to - from;
        float len = d.Length();
        return len <= 1e-5f ? Vector2.Zero : d / len;
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    public static void PlayPotentialMatch(IAnimatedObject dragged, IAnimatedObject partner, Vector2? targetCellCenter)
    {
        if (Tweens is not { } tweens)
        {
            return;
        }
        Vector2 goal = targetCellCenter ?? XY(dragged.Root.Transform.Position);
        Vector2 dir = Direction(goal, XY(partner.Root.Transform.Position));
        partner.BaseAnim?.StopAnim();
        partner.SceneObject.Transform.LocalRotation = 0f;
        tweens.MoveBy(partner.AnimTarget, new Vector3(dir * 0.4f, 0f), 0.5f).SetLoops(-1, LoopType.PingPong).SetName(k_potentialMatch).SetRecyclable();
        tweens.ScaleBy(partner.SceneObject, 1.15f, 0.5f).SetLoops(-1, LoopType.PingPong).SetName(k_potentialMatch).SetRecyclable();
    }

    public static void StopPotentialMatch(IAnimatedObject partner)
    {
        if (Tweens is not { } tweens)
        {
            return;
        }
        tweens.Stop(partner.SceneObject, k_potentialMatch);
        tweens.Stop(partner.AnimTarget, k_potentialMatch);
        EaseBackToOriginalPosition(partner, k_easeHomeTime);
        EaseBackToOriginalScale(partner, k_easeHomeTime);
    }

    public static void PlayPotentialMatch_OnOwner(IAnimatedObject owner)
    {
        owner.BaseAnim?.DisableAnim();
        owner.AnimTarget.Transform.LocalPosition = owner.OriginalPosition;
        owner.SceneObject.Transform.LocalScale = owner.RestingScale;
        owner.SceneObject.Transform.LocalRotation = 0f;
    }

    public static void StopPotentialMatch_OnOwner(IAnimatedObject owner) => owner.BaseAnim?.EnableAnim();

    public static void PlayDropFromCarry(IAnimatedObject obj, float x, float y, Action? onLanded = null)
    {
        EngineTween? move = Tweens?.MoveTo(obj.Root, new Vector2(x, y), 0.5f).SetWorld().SetName(k_dropFromCarry);
        if (move != null && onLanded != null)
        {
            move.OnComplete(onLanded);
        }
        PlayDropFromCarry_ScaleUpOnly(obj);
    }

    public static void PlayDropFromCarry_ScaleUpOnly(IAnimatedObject obj)
    {
        if (Tweens is not { } tweens)
        {
            return;
        }
        if (ObjectHasScaleAnimPlaying(obj.SceneObject))
        {
            tweens.Stop(obj.SceneObject, k_newObjectAppear);
            EaseBackToOriginalScale(obj, k_easeHomeTime);
            return;
        }
        tweens.ScaleTo(obj.SceneObject, obj.RestingScale, 0.25f).SetDelay(0.75f).SetName(k_easeScaleHome).SetRecyclable();
    }

    public static void PlaySpawnedSomething(IAnimatedObject obj) =>
        Punch(obj, new Vector2(0.5f * obj.RestingScale.X, 0f), k_spawnedSomething, reset: true, guard: false);

    public static void PlayDieFromTimeout(IAnimatedObject obj)
    {
        if (Tweens is not { } tweens)
        {
            return;
        }
        List<SpriteRenderer> sprites = t_sprites ??= new();
        sprites.Clear();
        obj.Root.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (SpriteRenderer sprite in sprites)
        {
            tweens.ScaleTo(sprite.SceneObject, new Vector2(0.001f, 0.001f), 0.6f).SetName(k_dieFromTimeout).SetRecyclable();
        }
        sprites.Clear();
    }

    public static void PlayHitBoundary(IAnimatedObject obj) => Punch(obj, obj.RestingScale * 0.5f, k_hitABoundary, reset: true, guard: true);

    public static void PlayGrabbed(IAnimatedObject obj) => Punch(obj, obj.RestingScale * 0.2f, k_grabbed, reset: true, guard: true);

    public static void PlayNewObjectAppear(IAnimatedObject obj) => PlayNewObjectAppear(obj, true);

    public static void PlayNewObjectAppear(IAnimatedObject obj, bool resetToRestingScaleFirst) =>
        Punch(obj, obj.RestingScale * 0.5f, k_newObjectAppear, resetToRestingScaleFirst, guard: true);

    public static void PlayNewUIIconObjectAppear(IAnimatedObject obj) => Punch(obj, obj.RestingScale * 0.05f, k_newUIIconAppear, reset: true, guard: true);

    public static void PlayNewEnemyAppear(IAnimatedObject obj)
    {
        if (Tweens is not { } tweens || ObjectHasScaleAnimPlaying(obj.SceneObject))
        {
            return;
        }
        obj.Root.Transform.LocalScale = new Vector2(0.7f, 0f);
        tweens.ScaleTo(obj.Root, Vector2.One, 0.6f).SetName(k_newEnemyAppear).SetRecyclable();
    }

    private static void Punch(IAnimatedObject obj, Vector2 amplitude, string name, bool reset, bool guard)
    {
        if (Tweens is not { } tweens || (guard && ObjectHasScaleAnimPlaying(obj.SceneObject)))
        {
            return;
        }
        if (reset)
        {
            obj.SceneObject.Transform.LocalScale = obj.RestingScale;
        }
        tweens.PunchScale(obj.SceneObject, amplitude, k_punchTime).SetName(name).SetRecyclable();
    }

    /// <summary>Pushes the object aside: leftward along the grid when it has no meta cell or its cell overlaps the zone leftward.</summary>
    public static void PlayPushed(IAnimatedObject pushed, bool leftward) =>
        Tweens?.MoveBy(pushed.AnimTarget, new Vector3(leftward ? PushLeft : PushRight, 0f), 0.3f).SetName(k_push).SetRecyclable();

    public static void StopPushed(IAnimatedObject pushed) => EaseBackToOriginalPosition(pushed, k_easeHomeTime);

    public static void PlayGreenArrowAppear(SceneObject arrow) =>
        Tweens?.ScaleTo(arrow, Vector2.Zero, 0.25f).SetName(k_greenArrowAppear).SetRecyclable();

    public static void PlayObjectTargettedByEnemy(IAnimatedObject target) =>
        Tweens?.PunchPosition(target.AnimTarget, new Vector2(Globals.Random(0f, 0.3f), Globals.Random(0f, 0.2f)), 0.3f)
            .SetLoops(-1, LoopType.Restart).SetName(k_targettedByEnemy);

    public static void Stop_ObjectTargettedByEnemy(IAnimatedObject target)
    {
        Tweens?.Stop(target.AnimTarget, k_targettedByEnemy);
        EaseBackToOriginalPosition(target, k_easeHomeTime);
    }

    public static void PlayObjectHitByProjectile(IAnimatedObject target)
    {
        if (IsPlaying(target.AnimTarget, k_targettedByEnemy))
        {
            return;
        }
        Tweens?.PunchPosition(target.AnimTarget, new Vector2(Globals.Random(0f, 0.3f), Globals.Random(0f, 0.2f)), 0.3f).SetName(k_targettedByEnemy).SetRecyclable();
    }

    public static void PlayBeingFiredProjectile(IAnimatedObject shooter, Vector2 firedAt)
    {
        if (IsPlaying(shooter.AnimTarget, k_beingFiredProjectile))
        {
            return;
        }
        Vector2 dir = Direction(XY(shooter.Root.Transform.Position), firedAt);
        Tweens?.PunchPosition(shooter.AnimTarget, dir * Globals.Random(0.2f, 0.4f), k_punchTime).SetName(k_beingFiredProjectile).SetRecyclable();
    }

    /// <summary>Jolts the drawn cell at a board position, just revealed by fog, and what stands on it.</summary>
    public static void PlayCellAppears(int x, int y)
    {
        if (board.Board.Instance is not { } b || b.CellAt(x, y) is not { } cell)
        {
            return;
        }
        PlayCellAppears(b.SceneObject?.GetComponent<board.BoardView>()?.CellObject(cell), cell.Occupant);
    }

    /// <summary>Jolts a cell revealed by fog and its occupant; nothing without a cell.</summary>
    public static void PlayCellAppears(SceneObject? cell, IAnimatedObject? occupant)
    {
        if (cell == null || Tweens is not { } tweens)
        {
            return;
        }
        tweens.PunchPosition(cell, new Vector2(0f, 0.3f), k_punchTime).SetName(k_cellAppear).SetRecyclable();
        if (occupant != null)
        {
            tweens.PunchPosition(occupant.AnimTarget, new Vector2(0f, 0.3f), k_punchTime).SetName(k_cellAppearOccupant).SetRecyclable();
        }
    }

    public static void PlayTapBehaviorJitter(IAnimatedObject target) =>
        Tweens?.PunchPosition(target.AnimTarget, new Vector2(Globals.Random(0f, 0.6f), Globals.Random(0f, 0.2f)), 0.3f).SetName(k_tapBehaviorSuccess).SetRecyclable();

    public static void EaseBackToOriginalPosition(IAnimatedObject obj, float seconds) =>
        Tweens?.MoveTo(obj.AnimTarget, obj.OriginalPosition, seconds).SetRecyclable();

    public static void EaseBackToOriginalScale(IAnimatedObject obj, float seconds) =>
        Tweens?.ScaleTo(obj.SceneObject, obj.RestingScale, seconds).SetRecyclable();
}
