using Orrowin.foundation.framework;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.ui.tips;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The tutorial tips and the guide: the board's tip requests go to the tips, a tap on a level's tip object
    /// shows the level's tip, and the board's expressions go to the guide on the display.
    /// </summary>
    private static void InstallTutorialHooks(GameContext context)
    {
        ObjectPlay.ShowGameTip = ShowTipByName;
        FeatureHookSeams.TomeTipObjectTapped = TipObjectTapped;
        DrawnObject.SetGuideExpression = GuideExpression;
        CleanUpAtSceneExit(BouncingArrow.SceneExitCleanup);
        CleanUpAtSceneExit(Orrowin.shell.input.InputManager.ClearInputBlock);
    }

    /// <summary>Runs the cleanup when a scene is left, once however often the hooks are installed again.</summary>
    private static void CleanUpAtSceneExit(Action cleanup)
    {
        Game.SceneExitCleanupActions -= cleanup;
        Game.SceneExitCleanupActions += cleanup;
    }

    /// <summary>A tip asked by name: a game tip's name through its type (an unknown one is reported), else a dialog id.</summary>
    private static void ShowTipByName(string tipId)
    {
        if (Enum.TryParse(tipId, ignoreCase: false, out GameTipTypeID type) && !int.TryParse(tipId, out _))
        {
            TomeTip.ShowGameTip(type);
        }
        else
        {
            TomeTip.ShowDialog(tipId);
        }
    }

    private static void TipObjectTapped(DrawnObject? obj)
    {
        if (obj is { IsDestroyed: false })
        {
            Component_TomeTipObj.Of(obj)?.Tapped();
        }
    }

    private static void GuideExpression(GuideExpressionID expression, float chance)
    {
        DrawnObject.RecordGuideExpression(expression, chance);
        InLevel_UIEventHandler.Current?.ruzaHud?.SetExpression(expression, chance);
    }
}
