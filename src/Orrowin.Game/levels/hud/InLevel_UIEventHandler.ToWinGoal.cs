using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.levels.hud;

// The level's panels on the display: the to-win star with its panel (its own type, answered for here under
// its names) and the victory banner of the level's celebrations.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The to-win star and its panel.</summary>
    public HUD_ToWinGoal ToWinGoal { get; }

    public Component_ToWinPanel? ToWinPanel => ToWinGoal.ToWinPanel;
    public UiButton? ToWinStar => ToWinGoal.ToWinStar;
    public Component_VictoryPopup? VictoryPopup;

    private void BuildLevelPanels(GameHost host, SceneObject root)
    {
        ToWinGoal.Build(host, root);
        VictoryPopup = Component_VictoryPopup.Create(host, root);
    }

    private void SetUpLevelPanels(Level level) => ToWinGoal.SetUp(level);

    /// <summary>The star pressed: the guide's goal bubble goes, the panel toggles.</summary>
    public void ToWinGoal_InfoPanelToggle() => ToWinGoal.ToWinGoal_InfoPanelToggle();

    /// <summary>The to-win panel, never together with a goal's panel.</summary>
    public void ShowToWinInfoPanel() => ToWinGoal.ShowToWinInfoPanel();

    public void HideToWinInfoPanel() => ToWinGoal.HideToWinInfoPanel();

    private void HideToWinWidgets() => ToWinGoal.HideToWinWidgets();
}
