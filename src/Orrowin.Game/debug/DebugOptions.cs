using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.storage;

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
        public bool SuperRootAdded;
        public int DragonPower;
        public int ActivityDev;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The cheat-command component, made on first use (<see cref="InitConsole"/>).</summary>
    private ConsoleCommands? _commands;

    /// <summary>The single container, or null before the first scene has loaded.</summary>
    public static DebugOptions? Current => S.Current;

    /// <summary>The preference of the last dragon power a tester set (default 2000).</summary>
    public const string EDITOR_POWER_KEY = "Debugpad_Editor_DragonPower_key";

    /// <summary>The preference of the last development event value a tester set (default 0).</summary>
    public const string EDITOR_DEV_EVENT_KEY = "Debugpad_DEV_EVENT_key";

    public const int k_defaultDragonPower = 2000;

    /// <summary>The dragon power the tools give, as loaded at start (<see cref="PlayerInit"/>).</summary>
    private static int _dragonPower { get => S.DragonPower; set => S.DragonPower = value; }

    /// <summary>The development event value, as loaded at start (<see cref="PlayerInit"/>).</summary>
    private static int _activityDev { get => S.ActivityDev; set => S.ActivityDev = value; }

    /// <summary>The dragon power and development event value as loaded at start.</summary>
    internal static (int DragonPower, int ActivityDev) RememberedToolValues => (_dragonPower, _activityDev);

    /// <summary>
    /// Creates the container, makes it <see cref="Current"/> and registers it with the panel's option registry (the
    /// first scene has loaded; every build). A second call keeps the container there is.
    /// </summary>
    public static DebugOptions OnStartup()
    {
        State s = S;
        if (s.Current is { } existing)
        {
            return existing;
        }
        var options = new DebugOptions();
        s.Current = options;
        DebugOptionRegistry.Current.AddContainer(options);
        return options;
    }

    /// <summary>Reads the remembered tool values from the preferences (the player's preferences are up).</summary>
    public static void PlayerInit()
    {
        IPreferencesStore prefs = PlayerPrefs.Store;
        _dragonPower = prefs.GetInt(EDITOR_POWER_KEY, k_defaultDragonPower);
        _activityDev = prefs.GetInt(EDITOR_DEV_EVENT_KEY, 0);
    }

    /// <summary>
    /// Adds the super root's options once the container exists (checked once a frame on the main-thread dispatcher),
    /// and follows the panel's visibility. Called by the start-up in debug mode, after the panel is set up; a second
    /// call does nothing.
    /// </summary>
    public static void AddSuperRoot()
    {
        State s = S;
        if (s.SuperRootAdded)
        {
            return;
        }
        s.SuperRootAdded = true;
        EngineMainThreadDispatcher.Instance.Enqueue(AddSuperRootWhenReady());
        if (DebugPanel.Instance is { } panel)
        {
            panel.VisibilityChanged += InstanceOnPanelVisibilityChanged;
        }
    }

    private static System.Collections.IEnumerator AddSuperRootWhenReady()
    {
        EngineLog.Log("[debug] waiting for the debug options");
        while (Current == null)
        {
            yield return null;
        }
        EngineLog.Log("[debug] debug options are there: adding the super root");
        DebugOptionRegistry.Current.AddContainer(DebugOptionsSuperRoot.Instance);
    }

    /// <summary>While the panel shows, only its canvas takes input; the game's late update leaves input and camera alone.</summary>
    private static void InstanceOnPanelVisibilityChanged(bool visible)
    {
        EngineLog.Warning("[debug] options panel visible: " + (visible ? "True" : "False"));
        DebugPanel.Instance?.OwnInput(visible);
    }

    /// <summary>
    /// The debug tools of a game at its start, once the player's preferences are up: the container (every build),
    /// the remembered values, and in debug mode the panel on F1 with the super root.
    /// </summary>
    public static void StartUp(GameHost host)
    {
        OnStartup();
        PlayerInit();
        if (!GameDebugHelper.isDebugMode)
        {
            return;
        }
        DebugPanel panel = DebugPanel.Create(host);
        panel.TriggerEnabled = true;
        AddSuperRoot();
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
