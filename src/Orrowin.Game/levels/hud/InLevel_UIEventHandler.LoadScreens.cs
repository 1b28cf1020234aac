using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The load screens the display puts up while a scene change is on its way (their own type, answered for here
// under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The load screens.</summary>
    public HUD_LoadScreens LoadScreens { get; }

    /// <summary>The load screens, made last so that they cover the whole display.</summary>
    private void BuildLoadScreens(GameHost host, SceneObject root) => LoadScreens.Build(host, root);

    public SceneObject? LoadTransitionScreen => LoadScreens.LoadTransitionScreen;
    public SceneObject? LoadingPanel => LoadScreens.LoadingPanel;
    public UiLabel? LoadTransitionLabel => LoadScreens.LoadTransitionLabel;
    public UiLabel? LoadTransitionProgressLabel => LoadScreens.LoadTransitionProgressLabel;
    public UiLabel? LoadingLabel => LoadScreens.LoadingLabel;
    public UiImage? LoadTransitionProgressBar => LoadScreens.LoadTransitionProgressBar;

    /// <summary>The full-screen load transition with its text, the bar at 0 and no progress text.</summary>
    public void ShowLoadTransition(string loadingText) => LoadScreens.ShowLoadTransition(loadingText);

    public void HideLoadTransition() => LoadScreens.HideLoadTransition();

    public bool LoadTransitionShowing => LoadScreens.LoadTransitionShowing;

    public void ShowLoading(string label) => LoadScreens.ShowLoading(label);

    public void HideLoading() => LoadScreens.HideLoading();
}
