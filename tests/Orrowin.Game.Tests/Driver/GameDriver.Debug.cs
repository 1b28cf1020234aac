namespace Orrowin.Game.Tests.Driver;

/// <summary>What a tester does with the debug tools: the gate, the options panel (F1), its fields and buttons.</summary>
public sealed partial class GameDriver
{
    /// <summary>Boots a game with the debug gate on, as a tester's debug build with "isDebug" runs (any build configuration).</summary>
    public static GameDriver StartDebug(GameDriverOptions? options = null) => throw new NotImplementedException();

    /// <summary>Whether the options panel shows.</summary>
    public bool DebugPanelOpen => throw new NotImplementedException();

    /// <summary>Opens the options panel with F1 (nothing when it already shows).</summary>
    public void OpenDebugPanel() => throw new NotImplementedException();

    /// <summary>Closes the options panel with F1 (nothing when it is closed).</summary>
    public void CloseDebugPanel() => throw new NotImplementedException();

    /// <summary>
    /// Presses the button of an option (by its member name, e.g. "CompleteLevel"): opens the panel if needed, brings
    /// the option into view and clicks it; the panel stays open.
    /// </summary>
    public void PressDebugOption(string member) => throw new NotImplementedException();

    /// <summary>
    /// Edits a field option (by member name) as a tester does: types the text into a text or number input and
    /// submits it, clicks a toggle until it shows "True"/"False", or picks an enumeration entry by its name.
    /// </summary>
    public void SetDebugOption(string member, string value) => throw new NotImplementedException();

    /// <summary>The text the panel shows for a field option now.</summary>
    public string DebugOptionText(string member) => throw new NotImplementedException();
}
