using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.eggbank;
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
    public Component_WUI_EggBankButton? EggBankButton;
    public Modal_EggBank? Modal_EggBank;
    public Modal_DecisionEgg? Modal_DecisionEgg;
    public SceneObject? LoadTransitionScreen, LoadingPanel;
    public UiLabel? LoadTransitionLabel, LoadTransitionProgressLabel, LoadingLabel;
    public UiImage? LoadTransitionProgressBar;

    /// <summary>Whether the dragon book's button shows (the book's rule: in the home camp from a dragon power of 5).</summary>
    public static Func<bool> DragonBookButtonVisible { get => s_dragonBookButtonVisibleHook.Value; set => s_dragonBookButtonVisibleHook.Value = value; }
    private static readonly Hook<Func<bool>> s_dragonBookButtonVisibleHook = new("InLevel_UIEventHandler.DragonBookButtonVisible");

    /// <summary>Whether the egg bank is open to the player: the feature is switched on and its record loaded.</summary>
    public static Func<bool> EggBankActive { get => s_eggBankActiveHook.Value; set => s_eggBankActiveHook.Value = value; }
    private static readonly Hook<Func<bool>> s_eggBankActiveHook = new("InLevel_UIEventHandler.EggBankActive");

    private void BuildPanelWidgets(GameHost host, SceneObject root)
    {
        Obj_DragonBookButton = CornerButton(host, root, "HUD_DragonBookButton", ScriptLocalization.Get("Script/HUD_DragonBook"), new Vector2(1f, 0f), new Vector2(-18f, 84f), new Color(170, 70, 60));
        Obj_DragonBookButton.Clicked += _ => ButtonHandler.DragonBookButton_Pressed();
        DragonBook_Pip = new SceneObject(host, "DragonBook_Pip", Obj_DragonBookButton.SceneObject);
        DragonBook_Pip.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 14f, RaycastTarget = false }).SetRect(126f, -10f, 28f, 28f);
        Label_DragonBook_PipCount = Label(host, DragonBook_Pip, "Label_DragonBook_PipCount", "", 16f, Color.White);
        Label_DragonBook_PipCount.SetStretch();
        DragonBook_Pip.SetActive(false);
        Obj_DragonBookButton.SceneObject.SetActive(false);
        // The badge follows the board on the display's root (the button may be hidden).
        root.AddComponent<Orrowin.liveops.dragonbook.DragonBookPip>();

        BuildEggBankWidgets(host, root);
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

    /// <summary>The level is ready for the egg bank's button: hidden in away levels and with the feature off, else it follows the bank.</summary>
    public void EggBankOnLevelReady() => EggBankButton?.OnLevelReady(Game.InAHomeArea && EggBankActive());

    public bool EggBankShowing => Modal_EggBank is { Showing: true };

    public bool DecisionEggShowing => Modal_DecisionEgg is { Showing: true };

    /// <summary>The egg bank's dialog, when the bank is open to the player.</summary>
    public void ShowEggBank()
    {
        if (Modal_EggBank == null || !EggBankActive())
        {
            return;
        }
        Modal_EggBank.Show();
    }

    public void HideEggBank() => Modal_EggBank?.Hide();

    /// <summary>The decision egg's choice, in place of the bank dialog.</summary>
    public void ShowDecisionEggSelection()
    {
        if (Modal_DecisionEgg == null || !EggBankActive())
        {
            return;
        }
        HideEggBank();
        Modal_DecisionEgg.Show();
    }

    /// <summary>Back from the decision egg's choice to the bank dialog.</summary>
    public void HideDecisionEggSelection()
    {
        Modal_DecisionEgg?.Hide();
        ShowEggBank();
    }

    /// <summary>Where a tapped jewelled egg flies: the egg bank's button while the bank is open to the player in a home area.</summary>
    public static SceneObject? EggBankButtonTarget() =>
        Current is { EggBankButton: { } button } && Game.InAHomeArea && EggBankActive() ? button.SceneObject : null;

    /// <summary>The egg bank is open to the player: switched on, and its record loaded.</summary>
    public static bool EggBankOpenToPlayer() => QoEggBankManager.IsFeatureActive() && EconomyDataLoad.EggBankLoaded;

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
}
