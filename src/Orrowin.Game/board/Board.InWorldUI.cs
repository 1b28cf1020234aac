using Orrowin.Engine;
using Orrowin.foundation.presentation;

namespace Orrowin.board;

/// <summary>
/// The in-world interface panel of a board: the scene objects under which widgets over objects (progress
/// bars, popups) and the shadows of flying objects are placed.
/// </summary>
public sealed class GUI_InWorld : Component
{
    public SceneObject? OverWorldUI;
    public SceneObject? FlyingShadowUI;

    /// <summary>Makes the panel with its two roots as a child of the board's scene object.</summary>
    public static GUI_InWorld CreateUnder(SceneObject boardObject)
    {
        var panel = new SceneObject(boardObject.Host, "GUI_InWorld", boardObject);
        GUI_InWorld gui = panel.AddComponent<GUI_InWorld>();
        gui.OverWorldUI = new SceneObject(boardObject.Host, "OverWorldUI", panel);
        gui.FlyingShadowUI = new SceneObject(boardObject.Host, "FlyingShadowUI", panel);
        return gui;
    }
}

public sealed partial class Board
{
    public const string k_noInWorldUIMessage = "Could not find a game object on the Board instance that has a UI Panel for drawing in-world UI.";

    /// <summary>Where in-world widgets go: found on the board's in-world panel on first use, again after a scene change.</summary>
    public static SceneObject? InWorldUIRoot
    {
        get
        {
            PerGame s = S;
            if (s.InWorldUIRoot is not { IsDestroyed: false })
            {
                s.InWorldUIRoot = FindInWorldPanel()?.OverWorldUI;
            }
            return s.InWorldUIRoot;
        }
    }

    /// <summary>The in-world root when the board has its in-world panel; none, without a report, on a board built without one.</summary>
    public static SceneObject? InWorldUIRootIfAny => S.InWorldUIRoot is { IsDestroyed: false } root ? root : FindInWorldPanelQuietly()?.OverWorldUI;

    /// <summary>Where the shadows of flying objects go (found like <see cref="InWorldUIRoot"/>).</summary>
    public static SceneObject? InWorldUIRootFlyingShadow
    {
        get
        {
            PerGame s = S;
            if (s.InWorldUIRootFlyingShadow is not { IsDestroyed: false })
            {
                s.InWorldUIRootFlyingShadow = FindInWorldPanel()?.FlyingShadowUI;
            }
            return s.InWorldUIRootFlyingShadow;
        }
    }

    private static GUI_InWorld? FindInWorldPanelQuietly()
    {
        GUI_InWorld? panel = Exists ? Instance!.SceneObject.GetComponentInChildren<GUI_InWorld>(includeInactive: true) : null;
        return panel?.OverWorldUI == null || panel.FlyingShadowUI == null ? null : panel;
    }

    private static GUI_InWorld? FindInWorldPanel()
    {
        GUI_InWorld? panel = FindInWorldPanelQuietly();
        if (panel == null)
        {
            GuiManager.ErrorMessage(k_noInWorldUIMessage);
            return null;
        }
        return panel;
    }
}
