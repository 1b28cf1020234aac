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

    /// <summary>The harvest wobble: 45° swings to and fro; every second swing the harvested object shows its effect.</summary>
    public static void PlayHarvest(Monster dragon)
    {
        if (Tweens is not { } tweens || AnimNode(dragon) is not { } node)
        {
            return;
        }
        tweens.Stop(node, k_harvestAnimName);
        node.Transform.LocalRotation = 0f;
        Swing(tweens, dragon, node, 1f, k_harvestAnimName, static d => d.TweenRotateByOnCompleteCallback());
    }

    public static void StopHarvest(Monster dragon)
    {
        if (Tweens is not { } tweens || AnimNode(dragon) is not { } node)
        {
            return;
        }
        if (tweens.Stop(node, k_harvestAnimName) > 0 || node.Transform.LocalRotation != 0f)
        {
            tweens.RotateTo(node, 0f, k_easeBackSeconds);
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
        Hop(tweens, dragon, node, new Vector3(x, y, 0f) * k_hopScale, 0);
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
            tweens.MoveTo(node, Vector2.Zero, k_easeBackSeconds);
        }
    }

    private static void Swing(TweenModule tweens, Monster dragon, SceneObject node, float direction, string name, Action<Monster> onSwing)
    {
        tweens.RotateBy(node, 45f * direction, k_swingSeconds).SetEase(Ease.OutQuad).SetName(name).OnComplete(() =>
        {
            if (node.IsDestroyed || dragon.IsDestroyed || dragon.MonsterState != MonsterStateID.Harvest)
            {
                return;
            }
            onSwing(dragon);
            Swing(tweens, dragon, node, -direction, name, onSwing);
        });
    }

    private static void Hop(TweenModule tweens, Monster dragon, SceneObject node, Vector3 by, int loops)
    {
        tweens.MoveBy(node, by, k_swingSeconds).SetEase(Ease.OutQuad).SetName(k_BuildMonsterAnimName).OnComplete(() =>
        {
            if (node.IsDestroyed || dragon.IsDestroyed || dragon.MonsterState != MonsterStateID.Build)
            {
                return;
            }
            if (loops % 2 == 1)
            {
                dragon.TweenBuildOnUpdateCallback();
            }
            Hop(tweens, dragon, node, -by, loops + 1);
        });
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
        tweens.ScaleTo(node, new Vector2(0f, 0.5f * (rest.X + rest.Y) * 0.5f), k_PlayGoInside_AnimTime).SetName(k_goInsideScale);
        if (home.SceneObject is { } homeNode)
        {
            tweens.PunchScale(homeNode, new Vector2(0.1f, 0.1f), 1.5f).SetName(k_goInsideHomePunch);
        }
    }
}
