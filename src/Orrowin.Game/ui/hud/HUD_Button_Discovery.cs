using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.shell;

namespace Orrowin.ui.hud;

/// <summary>The level display's discovery button: it shows while new discoveries wait, and opens the menu on the first one's chain.</summary>
public sealed class HUD_Button_Discovery : Component
{
    public const string k_buttonName = "HUD_DiscoveryButton";

    /// <summary>The level display's button while a level or the camp is current, else none.</summary>
    public static HUD_Button_Discovery? Instance =>
        Game.Instance?.CurrentLevel != null && Game.InLevelOrHome && InLevel_UIEventHandler.Current?.DiscoveryHudButton is { IsDestroyed: false } button ? button : null;

    public static SceneObject? DiscoveryButtonObj => Instance?.SceneObject;

    /// <summary>A level or the camp is loaded and playing and new discoveries wait.</summary>
    public static bool WantsToShow =>
        Game.Instance?.CurrentLevel is { m_state: LevelStateID.Playing } && Game.InLevelOrHome && Menu_ItemsDiscovered.NewDiscoveryList.Count > 0;

    public bool IsShowing => SceneObject.ActiveSelf;

    public void Pressed()
    {
        if (Menu_ItemsDiscovered.NewDiscoveryList.Count > 0)
        {
            if (InLevel_UIEventHandler.Current?.DiscoveryMenu is { IsDestroyed: false } menu)
            {
                menu.ShowFor(Menu_ItemsDiscovered.NewDiscoveryList[0], DiscoveryMenuTypeID.Discovery);
            }
            return;
        }
        GuiManager.ErrorMessage("The Discovery button was showing, but the Discovery Queue is empty! Inconcievable!");
        SceneObject.SetActive(false);
    }
}
