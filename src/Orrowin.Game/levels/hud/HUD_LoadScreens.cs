using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The load screens of the level's display, made last so that they cover it: the full-screen transition with
/// its text and bar while a scene change is on its way, and the small loading panel.
/// </summary>
public sealed class HUD_LoadScreens
{
    public SceneObject? LoadTransitionScreen, LoadingPanel;
    public UiLabel? LoadTransitionLabel, LoadTransitionProgressLabel, LoadingLabel;
    public UiImage? LoadTransitionProgressBar;

    /// <summary>The load screens, made last so that they cover the whole display.</summary>
    internal void Build(GameHost host, SceneObject root)
    {
        LoadTransitionScreen = new SceneObject(host, "LoadTransitionScreen", root);
        LoadTransitionScreen.AddComponent(new UiPanel { Color = new Color(14, 18, 32, 250) }).SetStretch();
        LoadTransitionLabel = Label(host, LoadTransitionScreen, "LoadTransitionLabel", "", 34f, k_goldColor);
        LoadTransitionLabel.SetCentered(800f, 60f, 0f, -30f);
        var trough = new SceneObject(host, "Trough", LoadTransitionScreen);
        trough.AddComponent(new UiPanel { Color = new Color(50, 56, 80), CornerRadius = 10f, RaycastTarget = false }).SetCentered(520f, 24f, 0f, 40f);
        LoadTransitionProgressBar = new SceneObject(host, "LoadTransitionProgressBar", trough).AddComponent(new UiImage { Color = new Color(110, 200, 120), FillMethod = UiFillMethod.Horizontal, RaycastTarget = false });
        LoadTransitionProgressBar.SetStretch(3f);
        LoadTransitionProgressLabel = Label(host, LoadTransitionScreen, "LoadTransitionProgressLabel", "", 18f, k_textColor);
        LoadTransitionProgressLabel.SetCentered(520f, 30f, 0f, 76f);
        LoadTransitionScreen.SetActive(false);

        LoadingPanel = new SceneObject(host, "LoadingPanel", root);
        LoadingPanel.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 14f, RaycastTarget = true }).SetCentered(360f, 80f);
        LoadingLabel = Label(host, LoadingPanel, "LoadingLabel", "", 24f, k_textColor);
        LoadingLabel.SetStretch(8f);
        LoadingPanel.SetActive(false);
    }

    /// <summary>The full-screen load transition with its text, the bar at 0 and no progress text.</summary>
    public void ShowLoadTransition(string loadingText)
    {
        if (LoadTransitionScreen == null)
        {
            return;
        }
        LoadTransitionScreen.SetActive(true);
        SetText(LoadTransitionLabel, loadingText);
        if (LoadTransitionProgressBar != null)
        {
            LoadTransitionProgressBar.FillAmount = 0f;
        }
        SetText(LoadTransitionProgressLabel, "");
    }

    public void HideLoadTransition() => LoadTransitionScreen?.SetActive(false);

    public bool LoadTransitionShowing => LoadTransitionScreen is { ActiveSelf: true };

    public void ShowLoading(string label)
    {
        SetText(LoadingLabel, label);
        LoadingPanel?.SetActive(true);
    }

    public void HideLoading() => LoadingPanel?.SetActive(false);
}
