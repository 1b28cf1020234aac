using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.levels.hud;

// The to-win star with its panel, and the victory banner of the level's celebrations.
public sealed partial class InLevel_UIEventHandler
{
    public Component_ToWinPanel? ToWinPanel;
    public UiButton? ToWinStar;
    public Component_VictoryPopup? VictoryPopup;

    private void BuildLevelPanels(GameHost host, SceneObject root)
    {
        ToWinPanel = Component_ToWinPanel.Create(host, root);
        ToWinStar = new SceneObject(host, "ToWinGoalStar", root).AddComponent(new UiButton { Color = new Color(90, 70, 30, 230), CornerRadius = 30f, Text = "\u2605", FontSize = 34f, TextColor = k_goldColor });
        // Bottom centre, above the tip line; the challenge clock has the top centre.
        ToWinStar.AnchorMin = ToWinStar.AnchorMax = ToWinStar.Pivot = new Vector2(0.5f, 1f);
        ToWinStar.Position = new Vector2(0f, -92f);
        ToWinStar.Size = new Vector2(60f, 60f);
        ToWinStar.Clicked += _ => ToWinGoal_InfoPanelToggle();
        ToWinStar.SceneObject.AddComponent(new Component_ToWinStar { Button = ToWinStar });
        ToWinStar.SceneObject.SetActive(false);
        VictoryPopup = Component_VictoryPopup.Create(host, root);
    }

    /// <summary>The to-win star shows in a level that can be won by making something; not in the camp.</summary>
    private void SetUpLevelPanels(Level level)
    {
        ToWinStar?.SceneObject.SetActive(!level.Data.IsAHomeArea && level.Data.HasWinCondition && level.m_state == LevelStateID.Playing);
    }

    /// <summary>The star pressed: the guide's goal bubble goes, the panel toggles.</summary>
    public void ToWinGoal_InfoPanelToggle()
    {
        // Under the pointer the star's hover already shows the panel; the press keeps it.
        if (ToWinPanel is { Showing: true } && ToWinStar?.SceneObject.GetComponent<Component_ToWinStar>() is not { Hovered: true })
        {
            ToWinPanel.Hide();
        }
        else
        {
            ShowToWinInfoPanel();
        }
    }

    /// <summary>The to-win panel, never together with a goal's panel.</summary>
    public void ShowToWinInfoPanel()
    {
        HideGoalInfoPanel();
        ToWinPanel?.Show();
        Orrowin.ui.tips.BouncingArrow.Disable(Orrowin.ui.tips.HelpArrowTypeID.LevelWinGoal);
    }

    public void HideToWinInfoPanel() => ToWinPanel?.Hide();

    /// <summary>At the win the star and its panel go.</summary>
    private void HideToWinWidgets()
    {
        ToWinStar?.SceneObject.SetActive(false);
        ToWinPanel?.Hide();
    }
}
