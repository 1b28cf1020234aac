using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.debug;

/// <summary>A short word the console expands into a longer command line.</summary>
public sealed class DeveloperConsoleAlias
{
    public string aliasName = "";
    public string aliasValue = "";

    public DeveloperConsoleAlias()
    {
    }

    public DeveloperConsoleAlias(string name, string value)
    {
        aliasName = name;
        aliasValue = value;
    }
}

/// <summary>
/// The developer console: a text console that slides down from the top of the screen. A line names a scene
/// object, one of its components by type name and a public member, then the arguments, e.g.
/// "Commonds.ConsoleCommands.SetCoins 500"; the console runs the method or reads or writes the field or property.
/// Completion lists of object, component and member names (Tab takes the selected entry), aliases and a history
/// of entered lines help the typing; engine log lines are copied into the output. It lives in the persistent scene
/// and exists only in debug mode; the back-quote key or the level display's console button opens and closes it.
/// </summary>
public sealed partial class DeveloperConsole : Component
{
    public const string k_objectName = "DeveloperConsole";
    public const string k_backgroundName = "ConsoleBackground";
    public const string k_textFieldName = "ConsoleTextField";
    public const string k_outputName = "ConsoleOutput";
    public const string k_logPrefix = "Log Output: ";
    public const string k_failedToSet = "Failed to set variable of type ";
    public const string k_defaultAliasName = "fast";
    public const string k_defaultAliasValue = "Commonds.ConsoleCommands.TimeScale";
    public const int k_canvasSortOrder = 900;
    private const string k_print = "print ";

    // --- Settings (as a designer would set them on the object) -------------------------------------

    public float ySizePercent = 0.5f;
    public float xSizePercent = 0.9f;
    public float textFieldHeight = 24f;
    public float lineHeight = 22f;
    /// <summary>Seconds for the full slide in or out; below 0 counts as 0 (no slide).</summary>
    public float transitionTime = 1f;
    public char[] disallowedChars = ['`'];
    public Vector2 autocompleteBoxMaxSize = new(200f, 250f);
    public Color autocompleteSelectedColor = new(0, 255, 0);
    public KeyCode toggleKeyCode = KeyCode.BackQuote;
    public KeyCode autocompleteKeyCode = KeyCode.Tab;
    public bool copyLogOutput = true;
    public bool onlyAcceptAliases;
    public List<DeveloperConsoleAlias> aliasList = [new(k_defaultAliasName, k_defaultAliasValue)];
    public float findObjectsFrequency = 5f;
    public float autocompleteButtonHeight = 20f;
    public float autocompleteTitleHeight = 26f;
    public float autocompleteBoxBottomPadding = 4f;
    public float autocompleteScrollBarBuffer = 16f;
    public float autocompleteWindowPadding = 10f;
    public float timeBetweenAutocompleteSelectionChange = 0.1f;

    // --- Per game -----------------------------------------------------------------------------------

    private sealed class State
    {
        public bool ShowConsoleButtonPressed;
        public DeveloperConsole? Console;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The request of the level display's console button to open or close the console.</summary>
    public static bool ShowConsoleButtonPressed
    {
        get => S.ShowConsoleButtonPressed;
        set => S.ShowConsoleButtonPressed = value;
    }

    /// <summary>This game's console, or null (not in debug mode).</summary>
    public static DeveloperConsole? Current => S.Console is { IsDestroyed: false } c ? c : null;

    /// <summary>The console in the persistent scene, in debug mode only; null otherwise.</summary>
    public static DeveloperConsole? StartIfDebug(GameHost host)
    {
        if (!GameDebugHelper.isDebugMode || host.GetModule<UiModule>() == null)
        {
            return null;
        }
        State s = GameContext.OfHost(host).Get<State>();
        if (s.Console is { IsDestroyed: false } existing)
        {
            return existing;
        }
        var holder = new SceneObject(host, k_objectName);
        holder.KeepAcrossScenes();
        holder.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        s.Console = holder.AddComponent<DeveloperConsole>();
        return s.Console;
    }

    // --- Run-time state -----------------------------------------------------------------------------

    private bool m_showing;
    private float m_displayAmount;
    private string m_previousConsoleText = "";
    /// <summary>The field's text as the console last saw or set it: a difference is the tester's typing.</summary>
    private string m_fieldTextSeen = "";
    private readonly List<string> m_previousTextEntries = new();
    private int m_previousEntriesIndex;
    private readonly List<string> m_consoleOutput = new();
    private readonly List<string> m_sceneObjectNames = new();
    private float m_nextNameRefresh;
    private bool m_closeAutocomplete;
    private bool m_focusOnTextField;
    private float m_timeUntilAutocompleteSelectionChangeAllowed;
    private readonly OrderedDictionary<string, string> m_dictionaryOfAliases = new(StringComparer.Ordinal);
    private Action<EngineLogLevel, string>? m_logHandler;
    private Action? m_onQuit;
    private bool m_scrollToEnd;

    private UiPanel m_background = null!;
    private UiScrollView m_outputView = null!;
    private UiTextLines m_outputLines = null!;
    private UiTextInput m_field = null!;

    public bool Showing => m_showing;

    /// <summary>0 hidden, 1 fully shown.</summary>
    public float DisplayAmount => m_displayAmount;

    /// <summary>The input line.</summary>
    public string ConsoleText
    {
        get => m_field.Text;
        set
        {
            m_field.Text = value;
            m_fieldTextSeen = value;
        }
    }

    /// <summary>The entered lines, oldest first.</summary>
    public IReadOnlyList<string> History => m_previousTextEntries;

    public int HistoryIndex => m_previousEntriesIndex;

    /// <summary>The output lines, oldest first.</summary>
    public IReadOnlyList<string> Output => m_consoleOutput;

    /// <summary>The names of the active scene objects as of the last refresh.</summary>
    public IReadOnlyList<string> SceneObjectNames => m_sceneObjectNames;

    /// <summary>The output's scroll position, in pixels from the top.</summary>
    public float ScrollPosition => m_outputView.ScrollPosition.Y;

    /// <summary>The output widget (how many lines it drew).</summary>
    public UiTextLines OutputLines => m_outputLines;

    public UiTextInput TextField => m_field;

    // --- Life ---------------------------------------------------------------------------------------

    protected override void Awake()
    {
        m_background = new SceneObject(Host, k_backgroundName, SceneObject).AddComponent(new UiPanel { Color = new Color(20, 22, 30, 240) });
        m_outputView = new SceneObject(Host, k_outputName, m_background.SceneObject).AddComponent(new UiScrollView { WheelStep = lineHeight * 3f });
        m_outputLines = new SceneObject(Host, "ConsoleLines", m_outputView.SceneObject).AddComponent(new UiTextLines
        {
            Lines = m_consoleOutput,
            FontSize = 16f,
            Color = new Color(225, 230, 240),
        });
        m_field = new SceneObject(Host, k_textFieldName, m_background.SceneObject).AddComponent(new UiTextInput
        {
            FontSize = 16f,
            SubmitEndsEditing = false,
            EscapeEndsEditing = false,
            Background = new Color(245, 245, 245),
        });
        BuildCompletionWindows();
        m_background.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        foreach (DeveloperConsoleAlias alias in aliasList)
        {
            m_dictionaryOfAliases[alias.aliasName] = alias.aliasValue;
        }
        RefreshSceneObjectNames();
    }

    protected override void OnEnable()
    {
        if (copyLogOutput && m_logHandler == null)
        {
            m_logHandler = OnEngineLog;
            EngineLog.Written += m_logHandler;
            // The process's log outlives the game: a game that quits without its scene torn down leaves no
            // listener behind (it would keep the whole game alive and hear every later game's lines).
            m_onQuit ??= Unsubscribe;
            Host.Quitting -= m_onQuit;
            Host.Quitting += m_onQuit;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        State s = GameContext.OfHost(Host).Get<State>();
        if (s.Console == this)
        {
            s.Console = null;
        }
    }

    private void Unsubscribe()
    {
        if (m_logHandler != null)
        {
            EngineLog.Written -= m_logHandler;
            m_logHandler = null;
        }
    }

    /// <summary>Adds an alias (a later one of the same name replaces the earlier).</summary>
    public void AddAlias(string name, string value) => m_dictionaryOfAliases[name] = value;

    // --- Opening and closing ------------------------------------------------------------------------

    /// <summary>Opens a hidden or closing console and closes an open one.</summary>
    public void Toggle()
    {
        if (m_showing)
        {
            m_showing = false;
            if (Ui?.Focused == m_field)
            {
                Ui.Focus(null);
            }
            return;
        }
        m_showing = true;
        m_focusOnTextField = true;
        m_background.SceneObject.SetActive(true);
        // The commands the console is mostly for, in the scene of this moment.
        DebugOptions.Current?.InitConsole();
        RefreshSceneObjectNames();
    }

    private UiModule? Ui => Host.GetModule<UiModule>();

    // --- Frame --------------------------------------------------------------------------------------

    protected override void Update()
    {
        InputModule? input = Host.GetModule<InputModule>();
        UiModule? ui = Ui;
        float dt = Host.Time.UnscaledDeltaTime;

        // Another text field with the keyboard (the options panel's) keeps its keys.
        bool keysElsewhere = ui?.Focused != null && ui.Focused != m_field;
        State game = GameContext.OfHost(Host).Get<State>();
        bool toggle = game.ShowConsoleButtonPressed || (input != null && !keysElsewhere && input.GetKeyUp(toggleKeyCode));
        if (toggle)
        {
            // One release of the key, or one press of the button, is one toggle.
            game.ShowConsoleButtonPressed = false;
            Toggle();
        }

        if (transitionTime < 0f)
        {
            transitionTime = 0f;
        }
        float step = transitionTime <= 0f ? 1f : dt / transitionTime;
        if (m_showing && m_displayAmount < 1f)
        {
            m_displayAmount += step;
        }
        else if (!m_showing && m_displayAmount > 0f)
        {
            m_displayAmount -= step;
        }
        m_displayAmount = Math.Clamp(m_displayAmount, 0f, 1f);

        m_nextNameRefresh -= dt;
        if (m_nextNameRefresh <= 0f)
        {
            RefreshSceneObjectNames();
        }

        if (m_timeUntilAutocompleteSelectionChangeAllowed > 0f)
        {
            // Per frame, not per second: the next change is allowed ten frames after the last.
            m_timeUntilAutocompleteSelectionChangeAllowed -= 0.01f;
            if (m_timeUntilAutocompleteSelectionChangeAllowed < 1e-4f)
            {
                m_timeUntilAutocompleteSelectionChangeAllowed = 0f;
            }
        }

        bool visible = m_showing || m_displayAmount > 0f;
        if (visible)
        {
            TakeTyping();
            if (input != null && ui != null && m_showing && ui.Focused == null && input.GetMouseButtonDown(MouseButton.Left)
                && m_background.ScreenRect.Contains(input.MousePosition))
            {
                // A click on the console gives the line the keyboard back.
                m_focusOnTextField = true;
            }
            if (m_focusOnTextField && ui != null)
            {
                ui.Focus(m_field);
                m_focusOnTextField = false;
            }
            if (m_field.Text != m_previousConsoleText && !m_closeAutocomplete)
            {
                RebuildCompletion(m_field.Text);
            }
            m_previousConsoleText = m_field.Text;
            if (input != null && !keysElsewhere && !toggle)
            {
                Keys(input);
            }
        }
        LayoutWidgets(ui, visible);
    }

    /// <summary>The field's new text, trimmed of the disallowed characters; typing reopens the lists and leaves the history.</summary>
    private void TakeTyping()
    {
        string text = m_field.Text;
        string trimmed = disallowedChars.Length == 0 ? text : text.Trim(disallowedChars);
        if (trimmed != text)
        {
            m_field.Text = trimmed;
        }
        if (trimmed != m_fieldTextSeen)
        {
            m_fieldTextSeen = trimmed;
            m_closeAutocomplete = false;
            m_previousEntriesIndex = m_previousTextEntries.Count;
        }
    }

    private void Keys(InputModule input)
    {
        bool lists = m_showingAutocomplete && !m_closeAutocomplete;
        if (lists && input.GetKeyDown(KeyCode.LeftArrow) && m_autocompleteWindowIndex > 0)
        {
            m_autocompleteWindowIndex--;
            ScrollToSelection();
        }
        else if (lists && input.GetKeyDown(KeyCode.RightArrow) && m_autocompleteWindowIndex < ShownWindowCount - 1)
        {
            m_autocompleteWindowIndex++;
            ScrollToSelection();
        }

        if (input.GetKeyUp(autocompleteKeyCode))
        {
            if (!m_closeAutocomplete)
            {
                ApplySelection();
            }
            m_closeAutocomplete = false;
        }

        if (!lists)
        {
            if (input.GetKeyUp(KeyCode.DownArrow))
            {
                HistoryForward();
            }
            else if (input.GetKeyUp(KeyCode.UpArrow))
            {
                HistoryBack();
            }
        }
        else if (m_timeUntilAutocompleteSelectionChangeAllowed <= 0f)
        {
            // A held arrow repeats; the cool-down spaces the moves.
            if (input.GetKey(KeyCode.DownArrow) || input.GetKeyUp(KeyCode.DownArrow))
            {
                MoveSelection(1);
            }
            else if (input.GetKey(KeyCode.UpArrow) || input.GetKeyUp(KeyCode.UpArrow))
            {
                MoveSelection(-1);
            }
        }

        if (input.GetKeyUp(KeyCode.Escape))
        {
            m_closeAutocomplete = true;
        }
        if (input.GetKeyUp(KeyCode.Enter))
        {
            Execute(m_field.Text);
        }
    }

    private void HistoryForward()
    {
        m_previousEntriesIndex = Math.Min(m_previousEntriesIndex + 1, m_previousTextEntries.Count);
        ConsoleText = m_previousEntriesIndex < m_previousTextEntries.Count ? m_previousTextEntries[m_previousEntriesIndex] : "";
    }

    private void HistoryBack()
    {
        if (m_previousTextEntries.Count == 0)
        {
            return;
        }
        m_previousEntriesIndex = Math.Clamp(m_previousEntriesIndex - 1, 0, m_previousTextEntries.Count - 1);
        ConsoleText = m_previousTextEntries[m_previousEntriesIndex];
    }

    private void MoveSelection(int by)
    {
        m_autocompleteIndex = Math.Clamp(m_autocompleteIndex + by, 0, Math.Max(0, SelectedList.Count - 1));
        m_timeUntilAutocompleteSelectionChangeAllowed = timeBetweenAutocompleteSelectionChange;
        ScrollToSelection();
    }

    // --- Output ---------------------------------------------------------------------------------------

    /// <summary>Appends one output line; an output scrolled to its end stays at its end.</summary>
    public void PrintToConsole(string text)
    {
        m_consoleOutput.Add(text);
        float screenHeight = Ui?.VirtualSize.Y ?? 0f;
        float bottom = lineHeight * m_consoleOutput.Count - ySizePercent * screenHeight - textFieldHeight;
        if (m_scrollToEnd || m_outputView.ScrollPosition.Y >= bottom)
        {
            // Taken at the next layout, once the output's height counts the new line.
            m_scrollToEnd = true;
        }
    }

    /// <summary>The engine log handler: each message once, as "Log Output: " and its first line.</summary>
    public void CopyLogOutout(string message, string stackTrace, EngineLogLevel type)
    {
        int end = message.IndexOf('\n');
        PrintToConsole(k_logPrefix + (end < 0 ? message : message[..end].TrimEnd('\r')));
    }

    private void OnEngineLog(EngineLogLevel level, string text)
    {
        if (IsDestroyed)
        {
            return;
        }
        GameHost host = Host;
        // Only this game's lines and those of code that runs for no game: another game may run beside it.
        if (GameContext.Current.Host is { } from && !ReferenceEquals(from, host))
        {
            return;
        }
        if (host.MainThread.IsMainThread)
        {
            CopyLogOutout(text, "", level);
        }
        else
        {
            // Lines written on a worker reach the output on the main thread.
            host.MainThread.Enqueue(() =>
            {
                if (!IsDestroyed)
                {
                    CopyLogOutout(text, "", level);
                }
            });
        }
    }

    // --- Widgets --------------------------------------------------------------------------------------

    private void LayoutWidgets(UiModule? ui, bool visible)
    {
        if (m_background.SceneObject.ActiveSelf != visible)
        {
            m_background.SceneObject.SetActive(visible);
        }
        if (!visible || ui == null)
        {
            HideCompletionWindows();
            return;
        }
        Vector2 screen = ui.VirtualSize;
        float h = ySizePercent * screen.Y, w = xSizePercent * screen.X;
        float x = (screen.X - w) / 2f, y = h * m_displayAmount - h;
        m_background.SetRect(x, y, w, h);
        m_outputView.SetRect(0f, 0f, w, Math.Max(0f, h - textFieldHeight));
        m_outputLines.LineHeight = lineHeight;
        m_outputLines.SetRect(0f, 0f, Math.Max(0f, w - 16f), Math.Max(lineHeight * m_consoleOutput.Count, h - textFieldHeight));
        m_field.SetRect(5f, h - textFieldHeight, Math.Max(0f, w - 10f), textFieldHeight);
        if (m_scrollToEnd)
        {
            m_outputView.ScrollPosition = new Vector2(0f, lineHeight * m_consoleOutput.Count);
            m_scrollToEnd = false;
        }
        LayoutCompletionWindows(y + h);
    }
}
