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
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

// The camp's dragon book button with its pip (built with the egg bank's below it), the egg bank's rules, and
// the load screens the display puts up while a scene change is on its way.
public sealed partial class InLevel_UIEventHandler
{
    public UiButton? Obj_DragonBookButton;
    public SceneObject? DragonBook_Pip;
    public UiLabel? Label_DragonBook_PipCount;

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

    /// <summary>Where a tapped jewelled egg flies: the egg bank's button while the bank is open to the player in a home area.</summary>
    public static SceneObject? EggBankButtonTarget() =>
        Current is { EggBankButton: { } button } && Game.InAHomeArea && EggBankActive() ? button.SceneObject : null;

    /// <summary>The egg bank is open to the player: switched on, and its record loaded.</summary>
    public static bool EggBankOpenToPlayer() => QoEggBankManager.IsFeatureActive() && EconomyDataLoad.EggBankLoaded;

    // ---- load screens ----

    /// <summary>The load screens (their own type).</summary>
    public HUD_LoadScreens LoadScreens { get; }

    /// <summary>The load screens, made last so that they cover the whole display.</summary>
    private void BuildLoadScreens(GameHost host, SceneObject root) => LoadScreens.Build(host, root);

    public SceneObject? LoadTransitionScreen => LoadScreens.LoadTransitionScreen;
    public SceneObject? LoadingPanel => LoadScreens.LoadingPanel;
    public UiLabel? LoadTransitionLabel => LoadScreens.LoadTransitionLabel;
    public UiLabel? LoadTransitionProgressLabel => LoadScreens.LoadTransitionProgressLabel;
    public UiLabel? LoadingLabel => LoadScreens.LoadingLabel;
    public UiImage? LoadTransitionProgressBar => LoadScreens.LoadTransitionProgressBar;

    /// <summary>The full-screen load transition with its text, the bar at 0 and no progress text.</summary>
    public void ShowLoadTransition(string loadingText) => LoadScreens.ShowLoadTransition(loadingText);

    public void HideLoadTransition() => LoadScreens.HideLoadTransition();

    public bool LoadTransitionShowing => LoadScreens.LoadTransitionShowing;

    public void ShowLoading(string label) => LoadScreens.ShowLoading(label);

    public void HideLoading() => LoadScreens.HideLoading();
}
