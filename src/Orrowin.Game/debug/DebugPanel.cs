using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.debug;

/// <summary>
/// The debug options panel of a debug-mode game: F1 opens and closes it over every scene. It lists the options of
/// the registry (<see cref="DebugOptionRegistry"/>) under collapsible category headers, pinned options on top, each
/// as its kind asks: a button, a text or number input (Enter sets it), a toggle, or an enumeration picker. While it
/// shows, its canvas owns the widget kit's input and the game's late update leaves input and camera alone. Rows are
/// built on the first opening; afterwards an open frame only lays out what shows.
/// </summary>
public sealed class DebugPanel : Component
{
    public const KeyCode k_key = KeyCode.F1;
    public const string k_objectName = "DebugPanel";
    public const string k_optionPrefix = "DebugOption/";
    public const string k_pinPrefix = "DebugPin/";
    public const string k_categoryPrefix = "DebugCategory/";
    public const string k_enumPrefix = "DebugEnum/";
    public const string k_pinnedHeader = "DebugCategory/Pinned";
    public const string k_closeName = "DebugPanel/Close";
    public const string k_listName = "DebugPanel/List";
    public const string k_pickerName = "DebugPanel/Picker";

    /// <summary>Over the dialogs (the panel owns the input), under the toasts (the buttons' results show over it).</summary>
    public const int k_sortOrder = 950;

    public const float k_rowHeight = 34f;
    public const float k_rowGap = 4f;
    public const float k_headerHeight = 30f;
    public const float k_margin = 16f;
    public const float k_fontSize = 16f;
    public const float k_pinWidth = 56f;
    public const float k_wheelStep = 120f;

    private static readonly Color k_back = new(18, 22, 34, 250);
    private static readonly Color k_fieldRowColor = new(32, 38, 58);
    private static readonly Color k_headerColor = new(52, 62, 96);
    private static readonly Color k_buttonColor = new(60, 96, 160);
    private static readonly Color k_pinColor = new(90, 90, 110);
    private static readonly Color k_pinnedColor = new(190, 140, 40);

    /// <summary>One option's widgets.</summary>
    private sealed class Row
    {
        public required DebugOption Option;
        public required SceneObject Root;
        public UiButton? Button;
        public UiTextInput? Input;
        public UiToggle? Toggle;
        public UiButton? Picker;
        public UiLabel? Value;
        public required UiButton Pin;
    }

    /// <summary>One category's header and rows.</summary>
    private sealed class Group
    {
        public required string Name;
        public required UiButton Header;
        public readonly List<Row> Rows = new();
        public bool Expanded;
    }

    private readonly List<Row> m_rows = new();
    private readonly Dictionary<string, Row> m_rowByMember = new(StringComparer.Ordinal);
    private readonly List<Group> m_groups = new();
    private readonly List<Row> m_revert = new();
    private DebugOptionRegistry m_registry = null!;
    private SceneObject? m_window;
    private UiCanvas m_canvas = null!;
    private UiScrollView? m_list;
    private UiRect? m_content;
    private UiButton? m_pinnedHeader;
    private SceneObject? m_picker;
    private Row? m_pickerRow;
    private int m_builtVersion = -1;
    private int m_laidOutVersion = -1;
    private bool m_pinnedExpanded = true;

    /// <summary>The panel of the current game, or null when the game is not in debug mode.</summary>
    public static DebugPanel? Instance => GameContext.Current.Get<Holder>().Panel is { IsDestroyed: false } p ? p : null;

    private sealed class Holder
    {
        public DebugPanel? Panel;
    }

    /// <summary>Whether the panel of the current game shows.</summary>
    public static bool Showing => Instance?.Visible == true;

    /// <summary>Whether it shows now.</summary>
    public bool Visible { get; private set; }

    /// <summary>Fired with the new visibility when the panel opens or closes.</summary>
    public event Action<bool>? VisibilityChanged;

    /// <summary>Whether F1 opens and closes it (the start-up enables it once the panel is set up).</summary>
    public bool TriggerEnabled { get; set; }

    /// <summary>The scroll view of the options (for the driver's scrolling into view).</summary>
    public UiScrollView? List => m_list;

    /// <summary>
    /// The panel of this game on the persistent scene, over the registry of the game (made once; a second call gives
    /// the same panel).
    /// </summary>
    public static DebugPanel Create(GameHost host)
    {
        if (Instance is { } existing)
        {
            return existing;
        }
        var root = new SceneObject(host, k_objectName);
        root.KeepAcrossScenes();
        UiCanvas canvas = root.AddComponent(new UiCanvas { SortOrder = k_sortOrder });
        DebugPanel panel = root.AddComponent(new DebugPanel());
        panel.m_canvas = canvas;
        panel.m_registry = DebugOptionRegistry.Current;
        GameContext.Current.Get<Holder>().Panel = panel;
        return panel;
    }

    protected override void Update()
    {
        if (m_revert.Count > 0)
        {
            foreach (Row row in m_revert)
            {
                if (row.Input is { IsFocused: false } field)
                {
                    field.Text = ReadSafely(row.Option);
                }
            }
            m_revert.Clear();
        }
        if (Visible && Orrowin.ui.BackKeyClosers.TakePress(this))
        {
            // The back key closes the panel, as it closes a dialog; the game underneath hears nothing of it.
            Close();
            return;
        }
        if (!TriggerEnabled)
        {
            return;
        }
        InputModule? input = Host.GetModule<InputModule>();
        if (input == null || !input.GetKeyDown(k_key))
        {
            return;
        }
        if (Visible)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    protected override void OnDestroy()
    {
        if (Visible)
        {
            SetOwner(false);
            Orrowin.ui.BackKeyClosers.Closed(this);
        }
    }

    /// <summary>Shows the panel (built on first use) with every field's value read again.</summary>
    public void Open()
    {
        if (Visible)
        {
            return;
        }
        EnsureBuilt();
        m_window!.SetActive(true);
        Visible = true;
        RefreshValues();
        SetOwner(true);
        Orrowin.ui.BackKeyClosers.Opened(this);
        EngineLog.Log("[debug] options panel open");
        VisibilityChanged?.Invoke(true);
    }

    public void Close()
    {
        if (!Visible)
        {
            return;
        }
        ClosePicker();
        m_window?.SetActive(false);
        Visible = false;
        SetOwner(false);
        Orrowin.ui.BackKeyClosers.Closed(this);
        VisibilityChanged?.Invoke(false);
    }

    /// <summary>Gives the widget kit's input to the panel's canvas alone (true) or back to every canvas (false).</summary>
    public void OwnInput(bool own) => SetOwner(own && Visible);

    private void SetOwner(bool own)
    {
        if (Host.GetModule<UiModule>() is { } ui)
        {
            if (own)
            {
                ui.InputOwner = m_canvas;
            }
            else if (ui.InputOwner == m_canvas)
            {
                ui.InputOwner = null;
            }
        }
    }

    /// <summary>The sign-in category of the debug options.</summary>
    public const string k_signInCategory = "登录";

    /// <summary>The login screen's debug button: the panel with its sign-in options open.</summary>
    public static void ShowSignIn()
    {
        if (Instance is not { } panel)
        {
            return;
        }
        panel.Open();
        panel.SetExpanded(k_signInCategory, true);
        if (panel.m_list != null)
        {
            panel.m_list.ScrollPosition = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>Whether the option's category is open (pinned options show whatever their category does).</summary>
    public bool IsExpanded(string category) => m_groups.Find(g => g.Name == category)?.Expanded == true;

    /// <summary>Opens or closes a category's rows.</summary>
    public void SetExpanded(string category, bool expanded)
    {
        EnsureBuilt();
        if (m_groups.Find(g => g.Name == category) is { } group && group.Expanded != expanded)
        {
            group.Expanded = expanded;
            LayOut();
        }
    }

    // ---- building ------------------------------------------------------------------------------

    private void EnsureBuilt()
    {
        if (m_window != null && m_builtVersion == m_registry.Version)
        {
            return;
        }
        if (m_window != null && m_builtVersion != m_registry.Version && SameOptions())
        {
            // Only the pins moved: the rows stay, their places change.
            m_builtVersion = m_registry.Version;
            LayOut();
            return;
        }
        Build();
    }

    private bool SameOptions()
    {
        IReadOnlyList<DebugOption> options = m_registry.Options;
        if (options.Count != m_rows.Count)
        {
            return false;
        }
        for (int i = 0; i < options.Count; i++)
        {
            if (!m_rowByMember.TryGetValue(options[i].Member, out Row? row) || row.Option != options[i])
            {
                return false;
            }
        }
        return true;
    }

    private void Build()
    {
        var expanded = new HashSet<string>(m_groups.Where(g => g.Expanded).Select(g => g.Name), StringComparer.Ordinal);
        bool wasActive = m_window?.ActiveSelf == true;
        m_window?.Destroy();
        m_rows.Clear();
        m_revert.Clear();
        m_rowByMember.Clear();
        m_groups.Clear();
        m_picker = null;
        m_pickerRow = null;

        Vector2 screen = Host.GetModule<UiModule>()?.VirtualSize ?? new Vector2(1280f, 720f);
        m_window = new SceneObject(Host, "DebugPanelWindow", SceneObject);
        UiPanel back = m_window.AddComponent(new UiPanel { Color = k_back, CornerRadius = 10f });
        back.SetStretch(k_margin);

        UiLabel title = new SceneObject(Host, "DebugPanel/Title", m_window).AddComponent(new UiLabel
        {
            Text = "Debug options (F1)",
            FontSize = 20f,
            HorizontalAlign = UiTextAlign.Start,
        });
        title.SetRect(16f, 8f, 400f, 32f);
        UiButton close = new SceneObject(Host, k_closeName, m_window).AddComponent(new UiButton
        {
            Text = "Close",
            FontSize = k_fontSize,
            Color = Orrowin.ui.DialogTemplates.k_neutralButtonColor,
            CornerRadius = 6f,
        });
        close.AnchorMin = close.AnchorMax = close.Pivot = new Vector2(1f, 0f);
        close.Position = new Vector2(-12f, 8f);
        close.Size = new Vector2(100f, 32f);
        close.Clicked += _ => Close();

        m_list = new SceneObject(Host, k_listName, m_window).AddComponent(new UiScrollView { WheelStep = k_wheelStep });
        m_list.AnchorMin = Vector2.Zero;
        m_list.AnchorMax = Vector2.One;
        m_list.Pivot = Vector2.Zero;
        m_list.Position = new Vector2(12f, 48f);
        m_list.Size = new Vector2(-24f, -60f);
        float width = screen.X - 2f * k_margin - 24f;
        m_content = new SceneObject(Host, "DebugPanel/Content", m_list.SceneObject).AddComponent(new UiRect());
        m_content.SetRect(0f, 0f, width, 0f);

        m_pinnedHeader = Header(k_pinnedHeader, width);
        m_pinnedHeader.Clicked += _ =>
        {
            m_pinnedExpanded = !m_pinnedExpanded;
            LayOut();
        };

        Group? group = null;
        foreach (DebugOption option in m_registry.Options)
        {
            if (group == null || group.Name != option.Category)
            {
                string name = option.Category;
                group = new Group { Name = name, Header = Header(k_categoryPrefix + name, width), Expanded = expanded.Contains(name) };
                Group g = group;
                g.Header.Clicked += _ =>
                {
                    g.Expanded = !g.Expanded;
                    LayOut();
                };
                m_groups.Add(group);
            }
            Row row = BuildRow(option, width);
            group.Rows.Add(row);
            m_rows.Add(row);
            m_rowByMember[option.Member] = row;
        }
        m_builtVersion = m_registry.Version;
        m_window.SetActive(wasActive);
        LayOut();
        if (wasActive)
        {
            RefreshValues();
        }
    }

    private UiButton Header(string name, float width)
    {
        UiButton header = new SceneObject(Host, name, m_content!.SceneObject).AddComponent(new UiButton
        {
            FontSize = k_fontSize,
            Color = k_headerColor,
            CornerRadius = 4f,
        });
        header.SetRect(0f, 0f, width, k_headerHeight);
        return header;
    }

    private Row BuildRow(DebugOption option, float width)
    {
        var root = new SceneObject(Host, "DebugRow/" + option.Member, m_content!.SceneObject);
        // A field's row has a band of its own, so its label and editor read as one line.
        UiWidget band = option.Kind == DebugOptionKind.Button ? root.AddComponent(new UiRect()) : root.AddComponent(new UiPanel { Color = k_fieldRowColor, CornerRadius = 4f });
        band.SetRect(0f, 0f, width - k_pinWidth - 8f, k_rowHeight);
        string name = k_optionPrefix + option.Member;
        float body = width - k_pinWidth - 8f;
        UiButton pin = new SceneObject(Host, k_pinPrefix + option.Member, root).AddComponent(new UiButton
        {
            Text = "Pin",
            FontSize = 14f,
            Color = k_pinColor,
            CornerRadius = 4f,
        });
        pin.SetRect(width - k_pinWidth, 2f, k_pinWidth, k_rowHeight - 4f);
        var row = new Row { Option = option, Root = root, Pin = pin };
        pin.Clicked += _ =>
        {
            if (!m_registry.Unpin(option.Member))
            {
                m_registry.Pin(option.Member);
            }
            EnsureBuilt();
        };
        if (option.Kind == DebugOptionKind.Button)
        {
            row.Button = new SceneObject(Host, name, root).AddComponent(new UiButton
            {
                Text = option.Label,
                FontSize = k_fontSize,
                Color = k_buttonColor,
                CornerRadius = 4f,
            });
            row.Button.SetRect(0f, 0f, body, k_rowHeight);
            row.Button.Clicked += _ => Run(option, option.Press);
            return row;
        }
        UiLabel label = new SceneObject(Host, "DebugLabel/" + option.Member, root).AddComponent(new UiLabel
        {
            Text = option.Label,
            FontSize = k_fontSize,
            HorizontalAlign = UiTextAlign.Start,
        });
        float labelWidth = MathF.Floor(body * 0.5f);
        label.SetRect(8f, 0f, labelWidth - 16f, k_rowHeight);
        float x = labelWidth, w = body - labelWidth;
        if (option.Info.ReadOnly)
        {
            row.Value = new SceneObject(Host, name, root).AddComponent(new UiLabel
            {
                FontSize = k_fontSize,
                HorizontalAlign = UiTextAlign.Start,
                Color = new Color(200, 200, 210),
            });
            row.Value.SetRect(x + 8f, 0f, w - 8f, k_rowHeight);
            return row;
        }
        switch (option.Kind)
        {
            case DebugOptionKind.Boolean:
                row.Toggle = new SceneObject(Host, name, root).AddComponent(new UiToggle());
                row.Toggle.SetRect(x, 3f, k_rowHeight - 6f, k_rowHeight - 6f);
                row.Toggle.ValueChanged += on => Run(option, () => option.Write(on ? "True" : "False"));
                break;
            case DebugOptionKind.Enumeration:
                row.Picker = new SceneObject(Host, name, root).AddComponent(new UiButton
                {
                    FontSize = k_fontSize,
                    Color = new Color(70, 80, 110),
                    CornerRadius = 4f,
                });
                row.Picker.SetRect(x, 2f, w, k_rowHeight - 4f);
                Row r = row;
                row.Picker.Clicked += _ => OpenPicker(r);
                break;
            default:
                row.Input = new SceneObject(Host, name, root).AddComponent(new UiTextInput
                {
                    FontSize = k_fontSize,
                    MaxLength = 256,
                });
                row.Input.SetRect(x, 2f, w, k_rowHeight - 4f);
                UiTextInput input = row.Input;
                input.Submitted += text => Run(option, () => option.Write(text));
                // Leaving the field without Enter drops the edit: it shows the value again on the next frame (Enter
                // ends the focus before it submits, so the text must still be there then).
                Row edited = row;
                input.FocusChanged += focused =>
                {
                    if (!focused && !m_revert.Contains(edited))
                    {
                        m_revert.Add(edited);
                    }
                };
                break;
        }
        return row;
    }

    // ---- places ----------------------------------------------------------------------------------

    /// <summary>Places the headers and rows: pinned first (under their header), then each category with its rows when open.</summary>
    private void LayOut()
    {
        if (m_content == null)
        {
            return;
        }
        float y = 0f;
        IReadOnlyList<string> pinned = m_registry.Pinned;
        m_pinnedHeader!.SceneObject.SetActive(pinned.Count > 0);
        if (pinned.Count > 0)
        {
            m_pinnedHeader.Text = (m_pinnedExpanded ? "[-] " : "[+] ") + "Pinned (" + pinned.Count + ")";
            m_pinnedHeader.Position = new Vector2(0f, y);
            y += k_headerHeight + k_rowGap;
            foreach (string member in pinned)
            {
                if (m_rowByMember.TryGetValue(member, out Row? row))
                {
                    Place(row, m_pinnedExpanded, ref y);
                }
            }
        }
        foreach (Group g in m_groups)
        {
            g.Header.Text = (g.Expanded ? "[-] " : "[+] ") + g.Name + " (" + g.Rows.Count + ")";
            g.Header.Position = new Vector2(0f, y);
            y += k_headerHeight + k_rowGap;
            foreach (Row row in g.Rows)
            {
                if (!m_registry.IsPinned(row.Option.Member))
                {
                    Place(row, g.Expanded, ref y);
                }
            }
        }
        m_content.Size = new Vector2(m_content.Size.X, y);
        m_laidOutVersion = m_registry.Version;
    }

    private static void Place(Row row, bool shown, ref float y)
    {
        row.Root.SetActive(shown);
        if (!shown)
        {
            return;
        }
        row.Root.GetComponent<UiWidget>()!.Position = new Vector2(0f, y);
        y += k_rowHeight + k_rowGap;
    }

    // ---- values ---------------------------------------------------------------------------------

    /// <summary>Reads every field again into its widget (after each press or edit: a button may change any field).</summary>
    public void RefreshValues()
    {
        foreach (Row row in m_rows)
        {
            bool pinned = m_registry.IsPinned(row.Option.Member);
            row.Pin.Text = pinned ? "Unpin" : "Pin";
            row.Pin.Color = pinned ? k_pinnedColor : k_pinColor;
            if (row.Option.Kind == DebugOptionKind.Button)
            {
                continue;
            }
            string text = ReadSafely(row.Option);
            if (row.Input != null && !row.Input.IsFocused)
            {
                row.Input.Text = text;
            }
            row.Toggle?.SetWithoutNotify(text == "True");
            if (row.Picker != null)
            {
                row.Picker.Text = text;
            }
            if (row.Value != null)
            {
                row.Value.Text = text;
            }
        }
    }

    /// <summary>The field's text, or the kind of failure when its getter throws (a tool not ready in this place).</summary>
    private static string ReadSafely(DebugOption option)
    {
        try
        {
            return option.ReadText();
        }
        catch (Exception ex)
        {
            return "(" + ex.GetType().Name + ")";
        }
    }

    /// <summary>
    /// Runs a press or an edit: a failure is logged with its option and told to the tester as a toast (the panel
    /// never swallows it silently); every value is read again afterwards.
    /// </summary>
    private void Run(DebugOption option, Action action)
    {
        // A dialog the option opens shows under the panel, which alone takes input while it shows: the panel
        // steps aside so the tester can answer it.
        int dialogsBefore = PopupManager.ModalDialogs.Count;
        ModalDialogDefinition? shownBefore = PopupManager.CurrentDefinition;
        try
        {
            EngineLog.Log("[debug] option " + option.Member);
            action();
        }
        catch (FormatException ex)
        {
            EngineLog.Warning("[debug] " + ex.Message);
            DebugOptions.Toast(ex.Message);
        }
        catch (Exception ex)
        {
            EngineLog.Error("[debug] option " + option.Member + " failed: " + ex);
            DebugOptions.Toast(option.Label + ": " + ex.GetType().Name + " " + ex.Message);
        }
        if (m_laidOutVersion != m_registry.Version || m_builtVersion != m_registry.Version)
        {
            EnsureBuilt();
        }
        if (Visible && (PopupManager.ModalDialogs.Count > dialogsBefore || !ReferenceEquals(PopupManager.CurrentDefinition, shownBefore)))
        {
            Close();
        }
        if (Visible)
        {
            RefreshValues();
        }
    }

    // ---- enumeration picker ----------------------------------------------------------------------

    private void OpenPicker(Row row)
    {
        ClosePicker();
        IReadOnlyList<string> names = row.Option.Info.EnumNames;
        m_pickerRow = row;
        m_picker = new SceneObject(Host, k_pickerName, m_window);
        UiPanel back = m_picker.AddComponent(new UiPanel { Color = new Color(10, 12, 20, 250), CornerRadius = 8f });
        float height = Math.Min(names.Count * (k_rowHeight + k_rowGap) + 16f, 420f);
        back.SetCentered(360f, height + 44f);
        UiLabel title = new SceneObject(Host, "DebugPanel/PickerTitle", m_picker).AddComponent(new UiLabel
        {
            Text = row.Option.Label,
            FontSize = k_fontSize,
        });
        title.SetRect(8f, 6f, 344f, 28f);
        UiScrollView list = new SceneObject(Host, "DebugPanel/PickerList", m_picker).AddComponent(new UiScrollView { WheelStep = k_wheelStep });
        list.SetRect(8f, 38f, 344f, height - 8f);
        UiRect content = new SceneObject(Host, "DebugPanel/PickerContent", list.SceneObject).AddComponent(new UiRect());
        content.SetRect(0f, 0f, 344f, names.Count * (k_rowHeight + k_rowGap));
        for (int i = 0; i < names.Count; i++)
        {
            string value = names[i];
            UiButton b = new SceneObject(Host, k_enumPrefix + value, content.SceneObject).AddComponent(new UiButton
            {
                Text = value,
                FontSize = k_fontSize,
                Color = k_buttonColor,
                CornerRadius = 4f,
            });
            b.SetRect(0f, i * (k_rowHeight + k_rowGap), 344f, k_rowHeight);
            b.Clicked += _ =>
            {
                ClosePicker();
                Run(row.Option, () => row.Option.Write(value));
            };
        }
    }

    private void ClosePicker()
    {
        m_picker?.Destroy();
        m_picker = null;
        m_pickerRow = null;
    }

    /// <summary>Whether an enumeration picker is open (for which option).</summary>
    public string? PickerFor => m_picker is { IsDestroyed: false } ? m_pickerRow?.Option.Member : null;

    /// <summary>The widget of an option's value or button, or null when the option is unknown.</summary>
    public UiWidget? WidgetOf(string member)
    {
        EnsureBuilt();
        if (!m_rowByMember.TryGetValue(member, out Row? row))
        {
            return null;
        }
        return (UiWidget?)row.Button ?? (UiWidget?)row.Input ?? (UiWidget?)row.Toggle ?? (UiWidget?)row.Picker ?? row.Value;
    }

    /// <summary>The text an option's widget shows now.</summary>
    public string? TextOf(string member) => WidgetOf(member) switch
    {
        UiTextInput i => i.Text,
        UiToggle t => t.IsOn ? "True" : "False",
        UiButton b => b.Text,
        UiLabel l => l.Text,
        _ => null,
    };
}
