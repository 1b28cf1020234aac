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

    private static TweenModule? Tweens => GameHost.HasCurrent ? GameHost.Current.GetModule<TweenModule>() : null;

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
