using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>The developer console's button on the level display, in debug mode only: one press opens the console, the next closes it.</summary>
public sealed class HUD_DevConsole
{
    public const string k_devConsoleButtonName = "HUD_DevConsoleButton";

    /// <summary>Opens and closes the developer console; null outside debug mode.</summary>
    public UiButton? DevConsoleButton { get; private set; }

    internal void Build(GameHost host, SceneObject root)
    {
        if (!Orrowin.debug.GameDebugHelper.isDebugMode)
        {
            return;
        }
        DevConsoleButton = CornerButton(host, root, k_devConsoleButtonName, ScriptLocalization.Get("Script/HUD_DevConsole"),
            new Vector2(0f, 1f), new Vector2(18f, -235f), DialogTemplates.k_neutralButtonColor);
        DevConsoleButton.Size = new Vector2(110f, 40f);
        DevConsoleButton.FontSize = 16f;
        DevConsoleButton.Clicked += _ => DevConsoleButtonClicked();
    }

    /// <summary>The console button: one press opens the console, the next closes it.</summary>
    public void DevConsoleButtonClicked()
    {
        Orrowin.services.analytics.QoAnalyticsHelper.SendUIEvent("InLevel", "DevConsoleButton");
        Orrowin.debug.DeveloperConsole.ShowConsoleButtonPressed = true;
    }
}
