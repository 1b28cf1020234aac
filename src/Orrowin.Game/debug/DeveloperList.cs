using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops.server;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.debug;

/// <summary>
/// The developer's list of screens that nothing in the game opens by itself, on F9 in the camp (development
/// builds in debug mode, as the debug screen). Features add their entries with <see cref="Register"/>; a press
/// closes the list and opens the entry's screen.
/// </summary>
public sealed class DeveloperList : Component
{
    public const KeyCode k_key = KeyCode.F9;
    public const int k_canvasSortOrder = UIPanelManager.k_modalCanvasSortOrder - 10;
    public const string k_panelName = "DeveloperList";
    public const string k_entryPrefix = "DevEntry_";
    public const string k_reportSent = "Report sent dialog";
    public const string k_hype = "Hype popup";
    public const string k_gift = "Gift draw";
    public const string k_mysticCloud = "Mystic cloud lock";
    public const string k_videoFailed = "Video failed notice";
    public const string k_giftTitle = "Gift draw";
    public const float k_rowHeight = 46f;
    public const float k_width = 320f;

    /// <summary>One entry: its name on the list and what it opens.</summary>
    public sealed record Entry(string Name, Action Open);

    // The registration table, shared by every game of the process: features register once at start-up.
    private static readonly List<Entry> s_entries =
    [
        new(k_reportSent, static () => PopupManager.Show(Component_WUI_ModalReportOkay.k_template, PopupAdditionMode.STACK)),
        new(k_hype, static () => levels.hud.InLevel_UIEventHandler.Current?.DeveloperList?.ShowHype()),
        new(k_gift, ShowGiftDraw),
        new(k_mysticCloud, Modal_MysticCloudLock.ShowDialog),
        new(k_videoFailed, static () => Component_WUI_VideoFailed.ShowNotice()),
        .. liveops.events.CompetitionDevEntries.Names.Select(static name => new Entry(System.Text.RegularExpressions.Regex.Replace(name, "(?<=[a-z])(?=[A-Z])", " "), () => OpenCompetitionEntry(name))),
    ];

    // The competition pieces no event opens any more open on a panel of their own over the camp.
    private static void OpenCompetitionEntry(string name)
    {
        if (levels.hud.InLevel_UIEventHandler.Current is { } hud)
        {
            liveops.events.CompetitionDevEntries.Open(hud.Host, name);
        }
    }

    private SceneObject? m_panel;
    private Modal_Hype? m_hype;

    /// <summary>Whether this build offers the list: a development build in debug mode.</summary>
    public static bool Offered => platform.CompanionConfig.IsDebugBuild && GameDebugHelper.isDebugMode;

    /// <summary>Adds an entry, or replaces the entry of that name; the list shows them in the order they were first added.</summary>
    public static void Register(string name, Action open)
    {
        lock (s_entries)
        {
            int at = s_entries.FindIndex(e => e.Name == name);
            if (at >= 0)
            {
                s_entries[at] = new Entry(name, open);
            }
            else
            {
                s_entries.Add(new Entry(name, open));
            }
        }
    }

    public static IReadOnlyList<Entry> Entries
    {
        get
        {
            lock (s_entries)
            {
                return s_entries.ToArray();
            }
        }
    }

    public bool Open => m_panel is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The hype popup of the list (made on first use).</summary>
    public Modal_Hype Hype => m_hype ??= Modal_Hype.Create(Host, SceneObject);

    protected override void Update()
    {
        InputModule? input = Host.GetModule<InputModule>();
        if (input == null || input.IsKeyboardCapturedByWidget || !input.GetKeyDown(k_key))
        {
            return;
        }
        if (Open)
        {
            Close();
        }
        else if (Offered && Game.InAHomeArea)
        {
            Show();
        }
    }

    private int m_builtFor = -1;

    public void Show()
    {
        IReadOnlyList<Entry> entries = Entries;
        if (m_panel is { IsDestroyed: false } built && m_builtFor == entries.Count)
        {
            built.SetActive(true);
            return;
        }
        m_panel?.Destroy();
        m_builtFor = entries.Count;
        m_panel = new SceneObject(Host, k_panelName, SceneObject);
        m_panel.AddComponent(new Component_WUI_IsModal());
        UiPanel back = m_panel.AddComponent(new UiPanel { Color = new Color(24, 28, 44, 240), CornerRadius = 14f });
        back.SetCentered(k_width, 20f + (entries.Count + 1) * k_rowHeight);
        for (int i = 0; i < entries.Count; i++)
        {
            Entry entry = entries[i];
            UiButton button = new SceneObject(Host, k_entryPrefix + entry.Name.Replace(' ', '_'), m_panel).AddComponent(new UiButton
            {
                Text = entry.Name,
                FontSize = 18f,
                Color = new Color(60, 90, 150),
                CornerRadius = 8f,
            });
            button.SetRect(10f, 10f + i * k_rowHeight, k_width - 20f, k_rowHeight - 6f);
            button.Clicked += _ => Press(entry);
        }
        UiButton close = new SceneObject(Host, k_entryPrefix + "Close", m_panel).AddComponent(new UiButton
        {
            Text = "Close (F9)",
            FontSize = 18f,
            Color = DialogTemplates.k_neutralButtonColor,
            CornerRadius = 8f,
        });
        close.SetRect(10f, 10f + entries.Count * k_rowHeight, k_width - 20f, k_rowHeight - 6f);
        close.Clicked += _ => Close();
    }

    public void Close() => m_panel?.SetActive(false);

    private void Press(Entry entry)
    {
        Close();
        EngineLog.Log("[debug] developer list: " + entry.Name);
        entry.Open();
    }

    /// <summary>The hype popup for a player of its segment; when its cap keeps it away, a toast says why.</summary>
    public void ShowHype()
    {
        if (!Hype.Show([HypeConstants.HYPE_SEGMENT]))
        {
            ToastMgr.Instance?.Toast("Hype popup capped by " + HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT);
        }
    }

    /// <summary>One draw of the gift table, shown in a plain dialog with the object's name.</summary>
    public static void ShowGiftDraw()
    {
        QoGiftVO gift = QoGiftManager.GetRandomGift();
        string name = data.MatchObjectDefinition.Definitions.TryGetValue(gift.rewardId, out data.MatchObjectDefinition? d) ? d.Name : gift.rewardId;
        EngineLog.Log("[debug] gift draw: " + gift.rewardId);
        PopupManager.Show(Component_WUI_NormalDialog.Definition(k_giftTitle, name), PopupAdditionMode.STACK);
    }

    /// <summary>The list on the camp's display: its own canvas under the dialogs, closed until F9.</summary>
    public static DeveloperList Create(GameHost host, SceneObject root)
    {
        var canvas = new SceneObject(host, "DeveloperListCanvas", root);
        canvas.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        return canvas.AddComponent<DeveloperList>();
    }
}
