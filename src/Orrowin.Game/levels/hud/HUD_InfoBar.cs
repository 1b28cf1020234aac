using Orrowin.Engine;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.ui.hud;

namespace Orrowin.levels.hud;

/// <summary>The selected object's info bar at the bottom of the level's display.</summary>
public sealed class HUD_InfoBar
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_InfoBar(InLevel_UIEventHandler hud) => m_hud = hud;

    public Component_ObjectInfoBar? ObjectInfoBar { get; private set; }

    internal void Build(GameHost host, SceneObject root) => ObjectInfoBar = Component_ObjectInfoBar.Create(host, root);

    /// <summary>
    /// A ready level starts with nothing selected and the bar as the player left it (without a sound); a player who
    /// has won no level yet does not see the bar or its arrow.
    /// </summary>
    internal void OnLevelReady()
    {
        Component_ObjectInfoBar? bar = ObjectInfoBar;
        if (bar == null)
        {
            return;
        }
        bar.ClearInfo();
        ObjectInfoData data = Game.Instance?.oInfoBarData ?? new ObjectInfoData();
        bar.UpdateVisibilityOfInfoBarBasedOnCurrentState(Component_ObjectInfoBar.SavedStatus(data), false);
        // The arrow and the chooser's button stand in the bar's container and go with it.
        bool shown = LevelDataManager.GetNumLevelsWon() > 0;
        bar.Container?.SetActive(shown);
        // The merge hint stands just above the bar while the bar is there.
        if (shown && m_hud.Host.FindFirst<Orrowin.ui.HUD_MergeHint>()?.SceneObject.FindChild("Box")?.GetComponent<Orrowin.Engine.Ui.UiPanel>() is { } hint)
        {
            hint.Position = new System.Numerics.Vector2(hint.Position.X, -(Component_ObjectInfoBar.k_containerHeight + Component_ObjectInfoBar.k_bottomMargin + 6f));
        }
    }

    /// <summary>The win clears the display: the bar goes with its arrows, function bars and chooser (its container holds them).</summary>
    internal void HideForWin() => ObjectInfoBar?.Container?.SetActive(false);

    /// <summary>The bar's action button: reported, then the selected object's action.</summary>
    public void Event_InfoBarActionButtonPressed()
    {
        QoAnalyticsHelper.SendUIEvent("InLevel", "ObjectInfo");
        ObjectInfoBar?.TryTriggerObjectAction();
    }
}
