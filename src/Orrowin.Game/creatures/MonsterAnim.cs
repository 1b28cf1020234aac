using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.creatures;

/// <summary>The small tweens that show a dragon's actions; here the squash into a home.</summary>
public static class MonsterAnim
{
    public const float k_PlayGoInside_AnimTime = 0.5f;
    public const string k_goInsideScale = "Go Inside Home - Scale";
    public const string k_goInsideHomePunch = "Go Inside Home - Home Punch";

    public const string k_harvestAnimName = "Harvest_MonsterAnim";
    public const string k_BuildMonsterAnimName = "Build_MonsterAnim";
    public const float k_swingSeconds = 0.35f;
    public const float k_easeBackSeconds = 0.2f;
    private const float k_hopScale = 0.3f;

    private static TweenModule? Tweens => GameHost.HasCurrent ? GameHost.Current.GetModule<TweenModule>() : null;

    /// <summary>The node the action tweens move: the drawing, so the dragon's meters and labels stay still.</summary>
    private static SceneObject? AnimNode(DrawnObject o) => o.Renderer?.SceneObject is { IsDestroyed: false } n ? n : null;

    // A working dragon's tweens at once: the step running, and the next one its end starts before the module takes
    // the finished one back.
    private const int k_actionTweens = 2;

    /// <summary>
    /// A dragon being made gets its action loop, the pool's room for its steps and its decision's list, so its first
    /// harvest or build (and a swing that starts as the pool is empty) makes nothing in a frame of its own.
    /// </summary>
    public static void PrepareActions(Monster dragon)
    {
        _ = ActionLoop.For(dragon);
        dragon.SizeCandidates();
        Tweens?.Reserve(k_actionTweens);
    }

    /// <summary>The harvest wobble: 45° swings to and fro; every second swing the harvested object shows its effect.</summary>
    public static void PlayHarvest(Monster dragon)
    {
        if (Tweens is not { } tweens || AnimNode(dragon) is not { } node)
        {
            return;
        }
        tweens.Stop(node, k_harvestAnimName);
        node.Transform.LocalRotation = 0f;
        ActionLoop.For(dragon).StartSwing(tweens, node);
    }

    public static void StopHarvest(Monster dragon)
    {
        if (Tweens is not { } tweens || AnimNode(dragon) is not { } node)
        {
            return;
        }
        if (tweens.Stop(node, k_harvestAnimName) > 0 || node.Transform.LocalRotation != 0f)
        {
            tweens.RotateTo(node, 0f, k_easeBackSeconds).SetRecyclable();
        }
    }

    /// <summary>The build bounce: a hop to and fro above the site; every second loop the site shows its effect.</summary>
    public static void PlayBuild(Monster dragon)
    {
        if (Tweens is not { } tweens || AnimNode(dragon) is not { } node)
        {
            return;
        }
        tweens.Stop(node, k_BuildMonsterAnimName);
        float x = CreatureRandom.Range(-0.75f, 0.75f);
        float y = CreatureRandom.Range(0.5f, 0.7f);
        if (dragon.FlipController is { } facing)
        {
            // The builder keeps its facing while it hops about.
            dragon.DisableFlipController();
            x = CreatureRandom.Range(-0.5f, 0.5f);
            if (facing.Facing == objects.components.FacingDirectionID.Right)
            {
                x = -x;
            }
        }
        // The hop is measured in art units of a cell's width; the board's cells are smaller than that.
        ActionLoop.For(dragon).StartHop(tweens, node, new Vector3(x, y, 0f) * k_hopScale);
    }

    public static void StopBuild(Monster dragon)
    {
        dragon.EnableFlipController();
        if (Tweens is not { } tweens || AnimNode(dragon) is not { } node)
        {
            return;
        }
        if (tweens.Stop(node, k_BuildMonsterAnimName) > 0)
        {
            tweens.MoveTo(node, Vector2.Zero, k_easeBackSeconds).SetRecyclable();
        }
    }

    /// <summary>
    /// A dragon's harvest swing or build hop, one tween a step: each step's end starts the next until the dragon
    /// leaves the action. One per dragon, reused from action to action, so a working dragon allocates nothing.
    /// </summary>
    internal sealed class ActionLoop
    {
        private readonly Monster m_dragon;
        private readonly Action m_nextSwing, m_nextHop;
        private TweenModule? m_tweens;
        private SceneObject? m_node;
        private float m_direction;
        private Vector3 m_by;
        private int m_loops;

        private ActionLoop(Monster dragon)
        {
            m_dragon = dragon;
            m_nextSwing = NextSwing;
            m_nextHop = NextHop;
        }

        public static ActionLoop For(Monster dragon) => dragon.m_actionLoop ??= new ActionLoop(dragon);

        public void StartSwing(TweenModule tweens, SceneObject node)
        {
            (m_tweens, m_node, m_direction) = (tweens, node, 1f);
            Swing();
        }

        public void StartHop(TweenModule tweens, SceneObject node, Vector3 by)
        {
            (m_tweens, m_node, m_by, m_loops) = (tweens, node, by, 0);
            Hop();
        }

        private void Swing() =>
            m_tweens!.RotateBy(m_node!, 45f * m_direction, k_swingSeconds).SetEase(Ease.OutQuad).SetName(k_harvestAnimName).SetRecyclable().OnComplete(m_nextSwing);

        private void NextSwing()
        {
            if (m_node!.IsDestroyed || m_dragon.IsDestroyed || m_dragon.MonsterState != MonsterStateID.Harvest)
            {
                return;
            }
            m_dragon.TweenRotateByOnCompleteCallback();
            m_direction = -m_direction;
            Swing();
        }

        private void Hop() =>
            m_tweens!.MoveBy(m_node!, m_by, k_swingSeconds).SetEase(Ease.OutQuad).SetName(k_BuildMonsterAnimName).SetRecyclable().OnComplete(m_nextHop);

        private void NextHop()
        {
            if (m_node!.IsDestroyed || m_dragon.IsDestroyed || m_dragon.MonsterState != MonsterStateID.Build)
            {
                return;
            }
            if (m_loops % 2 == 1)
            {
                m_dragon.TweenBuildOnUpdateCallback();
            }
            m_by = -m_by;
            m_loops++;
            Hop();
        }
    }

    /// <summary>The dragon squashes to nothing wide and half high while the home punches out a little.</summary>
    public static void PlayGoInside(Monster dragon, DrawnObject? home)
    {
        if (home == null)
        {
            GuiManager.ErrorMessage("PlayGoInside(home) was passed a null home.");
            return;
        }
        if (Tweens is not { } tweens || dragon.SceneObject is not { } node)
        {
            return;
        }
        Vector2 rest = dragon.RestingScale;
        tweens.ScaleTo(node, new Vector2(0f, 0.5f * (rest.X + rest.Y) * 0.5f), k_PlayGoInside_AnimTime).SetName(k_goInsideScale).SetRecyclable();
        if (home.SceneObject is { } homeNode)
        {
            tweens.PunchScale(homeNode, new Vector2(0.1f, 0.1f), 1.5f).SetName(k_goInsideHomePunch).SetRecyclable();
        }
    }
}
