using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The developer console's button (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The developer console's button, in debug mode only.</summary>
    public HUD_DevConsole DevConsole { get; } = new();

    public const string k_devConsoleButtonName = HUD_DevConsole.k_devConsoleButtonName;

    /// <summary>Opens and closes the developer console; null outside debug mode.</summary>
    public UiButton? DevConsoleButton => DevConsole.DevConsoleButton;

    /// <summary>The console button: one press opens the console, the next closes it.</summary>
    public void DevConsoleButtonClicked() => DevConsole.DevConsoleButtonClicked();
}
