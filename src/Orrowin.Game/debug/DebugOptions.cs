using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;

namespace Orrowin.debug;

/// <summary>
/// The one object the debug options panel shows. Each option is a property (a field the tester edits) or a
/// method without parameters (a button), marked with <see cref="DebugOptionAttribute"/>; the families live in
/// the partial files beside this one (board and camp, levels and events, saves and accounts, runtime). The
/// container exists in every build once the first scene has loaded; the panel that shows it starts only in
/// debug mode.
/// </summary>
public sealed partial class DebugOptions
{
    /// <summary>The container of one game.</summary>
    private sealed class State
    {
        public DebugOptions? Current;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The cheat-command component, made on first use (<see cref="InitConsole"/>).</summary>
    private ConsoleCommands? _commands;

    /// <summary>The single container, or null before the first scene has loaded.</summary>
    public static DebugOptions? Current => S.Current;

    /// <summary>Creates the container and makes it <see cref="Current"/> (the first scene has loaded).</summary>
    public static DebugOptions OnStartup()
    {
        var options = new DebugOptions();
        S.Current = options;
        return options;
    }

    /// <summary>
    /// Makes sure the cheat-command component exists: a scene object "Commonds" with a <see cref="ConsoleCommands"/>
    /// in the current scene. A component whose scene is gone counts as none.
    /// </summary>
    public ConsoleCommands InitConsole()
    {
        if (_commands == null || _commands.IsDestroyed || _commands.SceneObject.IsDestroyed)
        {
            var holder = new SceneObject(ConsoleCommands.k_objectName);
            _commands = holder.AddComponent<ConsoleCommands>();
        }
        return _commands;
    }

    /// <summary>
    /// The board objects a tool acts on: the object shown in the info bar (group false), or every live object of
    /// its kind (group true). None found: the toast "没有找到任何物品" and null.
    /// </summary>
    public List<DrawnObject>? GetSelectedObjects(bool group)
    {
        Orrowin.ui.hud.Component_ObjectInfoBar? bar = InLevel_UIEventHandler.Current?.ObjectInfoBar;
        List<DrawnObject>? found = null;
        if (bar?.ActiveInfoObject is { } shown)
        {
            found = group ? bar.GM_GetAllSelectedTypeObjects(false) : [shown];
        }
        if (found == null || found.Count == 0)
        {
            Toast(k_nothingFound);
            return null;
        }
        return found;
    }

    public const string k_nothingFound = "没有找到任何物品";
    public const string k_nothingSelected = "当前未选中物品";
    public const string k_useInCamp = "请在家园使用";
    public const string k_useInCampToo = "请在家园中使用";
    public const string k_useOnWorldMap = "请在世界地图中使用";
    public const string k_useOnBigMap = "请在大地图使用";

    /// <summary>A short text for the tester (the toast layer).</summary>
    public static void Toast(string text) => ToastMgr.Instance?.Toast(text);
}
