using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>The to-win star of the level's display with its panel: what the level asks to be made to win it.</summary>
public sealed class HUD_ToWinGoal
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_ToWinGoal(InLevel_UIEventHandler hud) => m_hud = hud;

    public Component_ToWinPanel? ToWinPanel;
    public UiButton? ToWinStar;

    internal void Build(GameHost host, SceneObject root)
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
    }

    /// <summary>The to-win star shows in a level that can be won by making something; not in the camp.</summary>
    internal void SetUp(Level level)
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
        m_hud.HideGoalInfoPanel();
        ToWinPanel?.Show();
        Orrowin.ui.tips.BouncingArrow.Disable(Orrowin.ui.tips.HelpArrowTypeID.LevelWinGoal);
    }

    public void HideToWinInfoPanel() => ToWinPanel?.Hide();

    /// <summary>At the win the star and its panel go.</summary>
    internal void HideToWinWidgets()
    {
        ToWinStar?.SceneObject.SetActive(false);
        ToWinPanel?.Hide();
    }
}
