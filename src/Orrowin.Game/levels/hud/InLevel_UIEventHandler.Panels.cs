using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.hud;

// The camp's dragon book button with its pip, the egg bank button with its panel, and the load screens the
// display puts up while a scene change is on its way.
public sealed partial class InLevel_UIEventHandler
{
    public UiButton? Obj_DragonBookButton;
    public SceneObject? DragonBook_Pip;
    public UiLabel? Label_DragonBook_PipCount;
    public UiButton? Egg_Bank;
    public UiLabel? Egg_BankCount;
    public SceneObject? Modal_EggBank;
    public readonly UiImage?[] EggBankSlots = new UiImage?[QoEggBankManager.k_maxEggs];
    public SceneObject? LoadTransitionScreen, LoadingPanel;
    public UiLabel? LoadTransitionLabel, LoadTransitionProgressLabel, LoadingLabel;
    public UiImage? LoadTransitionProgressBar;

    private int m_shownDragonPips = -1;
    private int m_shownEggs = -1;

    /// <summary>Whether the dragon book's button shows: in a home area once a dragon has been seen. SEAM: the book's pip rules belong to the live operations.</summary>
    public static Func<bool> DragonBookButtonVisible { get => Hook.Installed(field, "InLevel_UIEventHandler.DragonBookButtonVisible"); set; }

    /// <summary>Whether the egg bank is open to the player (its record loaded).</summary>
    public static Func<bool> EggBankActive { get => Hook.Installed(field, "InLevel_UIEventHandler.EggBankActive"); set; }

    private void BuildPanelWidgets(GameHost host, SceneObject root)
    {
        Obj_DragonBookButton = CornerButton(host, root, "HUD_DragonBookButton", ScriptLocalization.Get("Script/HUD_DragonBook"), new Vector2(1f, 0f), new Vector2(-18f, 84f), new Color(170, 70, 60));
        Obj_DragonBookButton.Clicked += _ => ShowDragonBook();
        DragonBook_Pip = new SceneObject(host, "DragonBook_Pip", Obj_DragonBookButton.SceneObject);
        DragonBook_Pip.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 14f, RaycastTarget = false }).SetRect(126f, -10f, 28f, 28f);
        Label_DragonBook_PipCount = Label(host, DragonBook_Pip, "Label_DragonBook_PipCount", "", 16f, Color.White);
        Label_DragonBook_PipCount.SetStretch();
        DragonBook_Pip.SetActive(false);
        Obj_DragonBookButton.SceneObject.SetActive(false);

        Egg_Bank = CornerButton(host, root, "HUD_EggBankButton", ScriptLocalization.Get("Script/HUD_EggBank"), new Vector2(1f, 0f), new Vector2(-18f, 150f), new Color(200, 150, 70));
        Egg_Bank.Clicked += _ => ShowEggBank();
        Egg_BankCount = Label(host, Egg_Bank.SceneObject, "Count", "", 16f, Color.White);
        Egg_BankCount.SetRect(96f, 30f, 50f, 20f);
        Egg_Bank.SceneObject.SetActive(false);

        Modal_EggBank = CentrePanel(host, root, "Modal_EggBank", new Vector2(460f, 230f), HideEggBank);
        Label(host, Modal_EggBank, "Title", ScriptLocalization.Get("Script/EggBank_Title"), 26f, k_goldColor).SetRect(20f, 14f, 420f, 36f);
        for (int i = 0; i < EggBankSlots.Length; i++)
        {
            var slot = new SceneObject(host, "EggSlot_" + i, Modal_EggBank);
            slot.AddComponent(new UiPanel { Color = new Color(60, 66, 90), CornerRadius = 12f, RaycastTarget = false }).SetRect(20f + i * 71f, 70f, 64f, 64f);
            EggBankSlots[i] = new SceneObject(host, "Egg", slot).AddComponent(new UiImage { RaycastTarget = false });
            EggBankSlots[i]!.SetStretch(4f);
        }
        Label(host, Modal_EggBank, "Hint", ScriptLocalization.Get("Script/EggBank_Hint"), 16f, k_textColor).SetRect(20f, 150f, 420f, 60f);

    }

    /// <summary>The load screens, made last so that they cover the whole display.</summary>
    private void BuildLoadScreens(GameHost host, SceneObject root)
    {
        LoadTransitionScreen = new SceneObject(host, "LoadTransitionScreen", root);
        LoadTransitionScreen.AddComponent(new UiPanel { Color = new Color(14, 18, 32, 250) }).SetStretch();
        LoadTransitionLabel = Label(host, LoadTransitionScreen, "LoadTransitionLabel", "", 34f, k_goldColor);
        LoadTransitionLabel.SetCentered(800f, 60f, 0f, -30f);
        var trough = new SceneObject(host, "Trough", LoadTransitionScreen);
        trough.AddComponent(new UiPanel { Color = new Color(50, 56, 80), CornerRadius = 10f, RaycastTarget = false }).SetCentered(520f, 24f, 0f, 40f);
        LoadTransitionProgressBar = new SceneObject(host, "LoadTransitionProgressBar", trough).AddComponent(new UiImage { Color = new Color(110, 200, 120), FillMethod = UiFillMethod.Horizontal, RaycastTarget = false });
        LoadTransitionProgressBar.SetStretch(3f);
        LoadTransitionProgressLabel = Label(host, LoadTransitionScreen, "LoadTransitionProgressLabel", "", 18f, k_textColor);
        LoadTransitionProgressLabel.SetCentered(520f, 30f, 0f, 76f);
        LoadTransitionScreen.SetActive(false);

        LoadingPanel = new SceneObject(host, "LoadingPanel", root);
        LoadingPanel.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 14f, RaycastTarget = true }).SetCentered(360f, 80f);
        LoadingLabel = Label(host, LoadingPanel, "LoadingLabel", "", 24f, k_textColor);
        LoadingLabel.SetStretch(8f);
        LoadingPanel.SetActive(false);
    }

    // ---- dragon book ----

    /// <summary>The dragon book's button: shown when it should be, with the count of kinds the book could merge now on its pip.</summary>
    public void RefreshDragonBookButton()
    {
        if (Obj_DragonBookButton == null)
        {
            return;
        }
        bool visible = DragonBookButtonVisible() && !LevelWon;
        Obj_DragonBookButton.SceneObject.SetActive(visible);
        if (!visible)
        {
            return;
        }
        int pips = Orrowin.objects.DrawnObject.CountMergesForDragonBookPIP();
        DragonBook_Pip?.SetActive(pips > 0);
        if (pips != m_shownDragonPips)
        {
            m_shownDragonPips = pips;
            SetText(Label_DragonBook_PipCount, pips.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The dragon book, kept after it closes and not closed by a tap outside it.</summary>
    public void ShowDragonBook() => DragonBookDialog.Show();

    // ---- egg bank ----

    /// <summary>The level is ready for the egg bank's button: hidden in away levels and while the bank is closed, else it shows and follows the bank.</summary>
    public void EggBankOnLevelReady()
    {
        if (Egg_Bank == null)
        {
            return;
        }
        bool shown = Game.InAHomeArea && EggBankActive();
        Egg_Bank.SceneObject.SetActive(shown);
        QoEggBankManager.Changed -= RefreshEggBank;
        if (shown)
        {
            QoEggBankManager.Changed += RefreshEggBank;
            RefreshEggBank();
        }
    }

    private void RefreshEggBank()
    {
        int n = QoEggBankManager.GetCollectedEggsCount();
        if (n != m_shownEggs)
        {
            m_shownEggs = n;
            SetText(Egg_BankCount, n.ToString(CultureInfo.InvariantCulture) + "/" + QoEggBankManager.k_maxEggs.ToString(CultureInfo.InvariantCulture));
        }
        if (Modal_EggBank is { ActiveSelf: true })
        {
            FillEggBank();
        }
    }

    private void FillEggBank()
    {
        for (int i = 0; i < EggBankSlots.Length; i++)
        {
            if (EggBankSlots[i] is not { } slot)
            {
                continue;
            }
            bool egg = i < QoEggBankManager.GetCollectedEggsCount();
            slot.SceneObject.SetActive(egg);
            if (egg)
            {
                slot.Sprite = QoEggBankManager.GetEggAt(i).PrefabName;
            }
        }
    }

    public bool EggBankShowing => Modal_EggBank is { ActiveSelf: true };

    /// <summary>The egg bank's panel with the eggs collected, when the bank is open to the player.</summary>
    public void ShowEggBank()
    {
        if (Modal_EggBank == null || !EggBankActive())
        {
            return;
        }
        FillEggBank();
        Modal_EggBank.SetActive(true);
    }

    public void HideEggBank() => Modal_EggBank?.SetActive(false);

    // ---- load screens ----

    /// <summary>The full-screen load transition with its text, the bar at 0 and no progress text.</summary>
    public void ShowLoadTransition(string loadingText)
    {
        if (LoadTransitionScreen == null)
        {
            return;
        }
        LoadTransitionScreen.SetActive(true);
        SetText(LoadTransitionLabel, loadingText);
        if (LoadTransitionProgressBar != null)
        {
            LoadTransitionProgressBar.FillAmount = 0f;
        }
        SetText(LoadTransitionProgressLabel, "");
    }

    public void HideLoadTransition() => LoadTransitionScreen?.SetActive(false);

    public bool LoadTransitionShowing => LoadTransitionScreen is { ActiveSelf: true };

    public void ShowLoading(string label)
    {
        SetText(LoadingLabel, label);
        LoadingPanel?.SetActive(true);
    }

    public void HideLoading() => LoadingPanel?.SetActive(false);

    public static void ResetPanelStatics()
    {
        DragonBookButtonVisible = static () => Game.InAHomeArea && DragonBookDialog.DiscoveredCount() > 0;
        EggBankActive = static () => EconomyDataLoad.EggBankLoaded;
    }
}

/// <summary>
/// The dragon book ("ModalDragonBook_v2"): every kind of dragon in a grid, drawn when it has been discovered
/// (with its name and how many the player has on the board), a dark "?" when not yet; the count discovered at
/// the top. It is kept after closing and not closed by a tap outside it.
/// </summary>
public sealed class DragonBookDialog : Component, IModalDialog
{
    public const string k_prefabName = "ModalDragonBook_v2";
    public const string k_closeButtonName = "DragonBook_Close";
    public static readonly Vector2 k_size = new(640f, 520f);

    public UiLabel? m_header;
    public SceneObject? m_grid;

    /// <summary>The kinds shown, in order, with whether each shows as discovered (tests).</summary>
    public readonly List<(MonsterDefinition Kind, bool Discovered)> Entries = new();

    /// <summary>The kinds marked new in this opening: discovered, and not in the book when it was last open.</summary>
    public readonly List<MonsterDefinition> NewEntries = new();

    public static IEnumerable<MonsterDefinition> Kinds() =>
        MatchObjectDefinition.Definitions.Values.OfType<MonsterDefinition>().OrderBy(d => d.PrefabName, StringComparer.Ordinal);

    public static bool IsDiscovered(MonsterDefinition kind) =>
        kind.m_discoveryState is DiscoveryItemStateID.Discovered or DiscoveryItemStateID.JustDiscoveredAndUnlockable
        || Orrowin.liveops.DragonBook.IsDiscovered(kind.PrefabName)
        || Orrowin.creatures.Monster.Monsters.Any(m => ReferenceEquals(m.MonsterDef, kind));

    public static int DiscoveredCount() => Kinds().Count(IsDiscovered);

    public static void Show()
    {
        if (!PrefabDB.PrefabExists(k_prefabName))
        {
            PrefabDB.RegisterResource(k_prefabName, Build);
        }
        PopupManager.Show(ModalDialogDefinition.Create(k_prefabName).SetPersist(true).SetExternalTapClose(false), PopupAdditionMode.STACK);
    }

    public void InitFromDefinition(ModalDialogDefinition definition) => Fill();

    /// <summary>
    /// Builds the grid again from the kinds and what the player has found; a kind found since the book was last
    /// open is marked new. The book then remembers every kind shown as found as seen.
    /// </summary>
    public void Fill()
    {
        Entries.Clear();
        NewEntries.Clear();
        if (m_grid == null)
        {
            return;
        }
        for (int i = m_grid.Children.Count - 1; i >= 0; i--)
        {
            m_grid.Children[i].Destroy();
        }
        foreach (MonsterDefinition kind in Kinds())
        {
            bool found = IsDiscovered(kind);
            Entries.Add((kind, found));
            var cell = new SceneObject(Host, "Entry_" + kind.PrefabName, m_grid);
            cell.AddComponent(new UiPanel { Color = found ? new Color(70, 60, 90) : new Color(40, 40, 52), CornerRadius = 10f, RaycastTarget = false });
            var icon = new SceneObject(Host, "Icon", cell).AddComponent(new UiImage { Sprite = kind.PrefabName, Color = found ? Color.White : new Color(0, 0, 0, 200), RaycastTarget = false });
            icon.SetRect(14f, 6f, 72f, 72f);
            int owned = Orrowin.creatures.Monster.Monsters.Count(m => ReferenceEquals(m.MonsterDef, kind));
            string text = found ? kind.Name + (owned > 0 ? " ×" + owned.ToString(CultureInfo.InvariantCulture) : "") : "?";
            var label = new SceneObject(Host, "Name", cell).AddComponent(new UiLabel { Text = text, FontSize = 14f, Color = DialogTemplates.k_bodyColor, RaycastTarget = false });
            label.SetRect(2f, 80f, 96f, 30f);
            if (found && !Orrowin.liveops.DragonBook.IsSeen(kind.PrefabName))
            {
                NewEntries.Add(kind);
                var badge = new SceneObject(Host, "New", cell);
                badge.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 9f, RaycastTarget = false }).SetRect(48f, 4f, 48f, 20f);
                UiLabel mark = new SceneObject(Host, "Label", badge).AddComponent(new UiLabel { Text = ScriptLocalization.Get("Script/DragonBook_New"), FontSize = 12f, Color = Color.White, RaycastTarget = false });
                mark.SetStretch();
            }
        }
        Orrowin.liveops.DragonBook.MarkSeen(Entries.Where(e => e.Discovered).Select(e => e.Kind.PrefabName));
        if (m_header != null)
        {
            m_header.Text = ScriptLocalization.Get("Script/DragonBook_Discoveries") + "  " + Entries.Count(e => e.Discovered).ToString(CultureInfo.InvariantCulture)
                + "/" + Entries.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Close()
    {
        if (SceneObject.GetComponent<Component_WUI_UITransition>() is { } transition)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
        InLevel_UIEventHandler.Current?.RefreshDragonBookButton();
    }

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_prefabName, k_size);
        DragonBookDialog book = dialog.AddComponent<DragonBookDialog>();
        book.m_header = DialogTemplates.Header(host, dialog, 28f, k_size.X);
        var scroll = new SceneObject(host, "Scroll", dialog);
        scroll.AddComponent<UiScrollView>().SetRect(20f, 74f, k_size.X - 40f, k_size.Y - 160f);
        var grid = new SceneObject(host, "Grid", scroll);
        grid.AddComponent<UiRect>().SetRect(0f, 0f, k_size.X - 40f, k_size.Y - 160f);
        grid.AddComponent(new UiGridLayout { CellSize = new Vector2(100f, 112f), Spacing = new Vector2(10f, 10f), Columns = 5, FitHeight = true });
        book.m_grid = grid;
        UiButton close = DialogTemplates.Button(host, dialog, k_closeButtonName, DialogTemplates.k_blueButtonColor, (k_size.X - 180f) / 2f, k_size.Y - 72f, 180f, 52f);
        close.Text = ScriptLocalization.Get("Script/Button_Okay");
        close.Clicked += _ => book.Close();
        // An outside tap leaves the book open, but the back key closes it.
        dialog.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = book.Close });
        return dialog;
    }
}
