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

    private int m_shownEggs = -1;

    /// <summary>Whether the dragon book's button shows (the book's rule: in the home camp from a dragon power of 5).</summary>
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
        // The badge follows the board on the display's root (the button may be hidden).
        root.AddComponent<Orrowin.liveops.dragonbook.DragonBookPip>();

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
        Orrowin.liveops.dragonbook.DragonBookPip.ForceUpdatePIPCount();
    }

    /// <summary>The dragon book, kept after it closes and not closed by a tap outside it.</summary>
    public void ShowDragonBook() => Orrowin.liveops.dragonbook.DragonBookView.Show();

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
        DragonBookButtonVisible = static () => Orrowin.liveops.dragonbook.DragonBookPip.ShouldDragonBookButtonBeVisible;
        EggBankActive = static () => EconomyDataLoad.EggBankLoaded;
    }
}
