namespace Orrowin.debug;

/// <summary>
/// The second option container of a debug-mode panel, added by <see cref="DebugOptions.AddSuperRoot"/>: the level
/// button that works before any other button has made the cheat-command component.
/// </summary>
public sealed class DebugOptionsSuperRoot
{
    /// <summary>The one container (it holds no state).</summary>
    public static readonly DebugOptionsSuperRoot Instance = new();

    private DebugOptionsSuperRoot()
    {
    }

    /// <summary>Wins the current level through the cheat commands, making their component first when there is none.</summary>
    [DebugOption("关卡", "通关当前关卡", Sort = -1)]
    public void CompleteLevel()
    {
        DebugOptions options = DebugOptions.Current ?? DebugOptions.OnStartup();
        options.InitConsole().Win();
    }
}
