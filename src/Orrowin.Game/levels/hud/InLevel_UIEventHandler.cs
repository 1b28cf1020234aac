using System.Numerics;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.input;
using Orrowin.ui;
using Orrowin.ui.tips;

namespace Orrowin.levels.hud;

/// <summary>
/// The heads-up display of the level scene, for away levels and the camp alike. It is the registry of the
/// scene's heads-up widgets (the currency bars and the points counter it takes over, goal buttons and their
/// info panel, shop and world-map buttons, banners, the win screen, the challenge clock and the cinematic
/// bars), sets them up when the level is ready, and carries the handlers of the buttons.
/// </summary>
public sealed partial class InLevel_UIEventHandler : Singleton<InLevel_UIEventHandler>, ICinematicHud
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action? ShopRequested;
        public Action<int>? LevelOptionsInterstitialRequested;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_NO_ACTIVE_GOAL_PANEL = -1;
    public const int k_canvasSortOrder = 7;
    public const int k_goalSlots = 3;
    public const string k_worldMapConfirmKey = "WORLD_MAP_CONFIRM";
    public const int k_healMetersHome = 32;
    public const int k_healMetersAway = 16;

    public static readonly Color k_panelColor = new(28, 34, 52, 220);
    public static readonly Color k_textColor = new(240, 242, 250);
    public static readonly Color k_goldColor = new(255, 226, 150);

    // ---- state ----
    public readonly Queue<Action> _actions = new();
    public bool isChallengeLevel;
    public bool _initialCheck = true;
    public bool didShowRuzaHudQuestDialog;
    public Orrowin.foundation.collections.ObjectPool? progressBarPool;

    // ---- widgets taken over from the board scene ----
    public Component_CurrencyBar? Bar_Coins, Bar_Stone, Bar_Premium, Bar_Energy;
    public SceneObject? Obj_Bar_Coins, Obj_Bar_Stone, Obj_ChalicesEnergy;
    public UiLabel? ScoreLabel;
    public UiLabel? ScoreLabel_PointsAmount;
    public SceneObject? ScorePointsFlyTarget;
    public SceneObject? Obj_PointsArea;

    // ---- buttons ----
    public UiButton? UberShopButton;
    public UiLabel? UberShopBadge;

    /// <summary>The shop button's new-item sash: rows of the shops wait for their unlock tap, or the timed shop's offer is unseen.</summary>
    public SceneObject? UberShopNewSash;

    /// <summary>The combined shop of the scene, which the shop button opens.</summary>
    public Component_WUI_UberShop? UberShop;
    public UiButton? Obj_NormalLevel_ExitButton;
    public UiButton? Obj_HomeArea_ExitToWorldButton;

    // ---- headlines ----
    public SceneObject? HeadlineGeneric_Transitioner;
    public UiLabel? HeadlineGeneric_Label;
    public SceneObject? Headline_LevelCompleteBanner;

    // ---- mission bar ----
    public SceneObject? EventMissionProgressBarObj;
    public UiImage? EventMissionProgressBar;
    public UiLabel? EventMissionProgressLabel;

    /// <summary>The cinematic bars and camera moments of the level.</summary>
    public QoCinematicController? QoCinematicController;

    /// <summary>The challenge clock of a challenge level (disabled elsewhere).</summary>
    public QoChallengeLevelController? ChallengeController;

    private UiCanvas? m_canvas;

    public InLevel_UIEventHandler()
    {
        WinScreen = new HUD_WinScreen(this);
        GoalPanel = new HUD_GoalPanel(this);
        ToWinGoal = new HUD_ToWinGoal(this);
        EventWidgets = new HUD_EventWidgets(this);
        TimedBundle = new HUD_TimedBundle(this);
        SpendBanners = new HUD_SpendBanners(this);
        Tips = new HUD_Tips(this);
        InfoBar = new HUD_InfoBar(this);
        XMasEntrance = new HUD_XMasEntrance(this);
        Video = new HUD_Video(this);
        FogPanels = new HUD_FogPanels(this);
        StarTally = new HUD_StarTally(this);
        EggBank = new HUD_EggBank(this);
        LoadScreens = new HUD_LoadScreens();
        ChallengeScreens = new HUD_ChallengeScreens(this);
    }

    /// <summary>The display of the current scene without the missing-instance report (none in a bare test scene).</summary>
    public static InLevel_UIEventHandler? Current => Exists ? Instance : null;

    /// <summary>Builds the display of the board scene, taking over the currency bars and the points counter.</summary>
    public static InLevel_UIEventHandler Create(GameHost host, HUD_CurrencyBars? bars, HUD_Points? points)
    {
        var root = new SceneObject(host, "InLevel_UIEventHandler");
        UiCanvas canvas = root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        InLevel_UIEventHandler hud = root.AddComponent<InLevel_UIEventHandler>();
        hud.m_canvas = canvas;
        hud.TakeOver(bars, points);
        hud.Build(host, root);
        return hud;
    }

    private void TakeOver(HUD_CurrencyBars? bars, HUD_Points? points)
    {
        if (bars != null)
        {
            Bar_Coins = bars.Bars.GetValueOrDefault(CurrencyID.Emblems);
            Bar_Stone = bars.Bars.GetValueOrDefault(CurrencyID.Stone);
            Bar_Premium = bars.Bars.GetValueOrDefault(CurrencyID.Premium);
            Bar_Energy = bars.Bars.GetValueOrDefault(CurrencyID.Energy);
            Obj_Bar_Coins = Bar_Coins?.SceneObject;
            Obj_Bar_Stone = Bar_Stone?.SceneObject;
            Obj_ChalicesEnergy = Bar_Energy?.SceneObject;
            m_barsRoot = bars.SceneObject;
        }
        if (points?.Number != null)
        {
            ScoreLabel_PointsAmount = points.Number;
            ScorePointsFlyTarget = points.Number.SceneObject;
            Obj_PointsArea = points.Number.SceneObject.Parent;
            ScoreLabel = points.Caption;
            m_pointsRoot = points.SceneObject;
        }
    }

    private void Build(GameHost host, SceneObject root)
    {
        GoalPanel.Build(host, root);
        // Early, so that every panel and dialog of the display draws over the scroll lock.
        BuildWidgets(host, root);
        UberShopButton = CornerButton(host, root, "HUD_ShopButton", ScriptLocalization.Get("Script/HUD_Shop"), new Vector2(1f, 1f), new Vector2(-18f, -84f), DialogTemplates.k_orangeButtonColor);
        UberShopButton.Clicked += _ => ButtonHandler.UberShop_Buton_Pressed();
        // The count on its red disc at the button's top-right corner (the "NEW" sash takes the top-left one).
        var badge = new SceneObject(host, "Badge", UberShopButton.SceneObject);
        badge.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 15f, RaycastTarget = false }).SetRect(126f, -10f, 30f, 30f);
        UberShopBadge = Label(host, badge, "Count", "", 18f, Color.White);
        UberShopBadge.SetStretch();
        badge.SetActive(false);
        UberShopNewSash = new SceneObject(host, "NewItemSash", UberShopButton.SceneObject);
        UberShopNewSash.AddComponent(new UiPanel { Color = new Color(70, 180, 90), CornerRadius = 6f, RaycastTarget = false }).SetRect(-8f, -10f, 50f, 20f);
        Label(host, UberShopNewSash, "Label", ScriptLocalization.Get("Script/UberShop_New"), 13f, Color.White).SetStretch();
        UberShopNewSash.SetActive(false);

        Obj_NormalLevel_ExitButton = CornerButton(host, root, "HUD_WorldMapButton", ScriptLocalization.Get("Script/HUD_WorldMap"), new Vector2(0f, 1f), new Vector2(18f, -18f), DialogTemplates.k_blueButtonColor);
        Obj_NormalLevel_ExitButton.Clicked += _ => Event_WorldMapButtonClicked();
        Obj_HomeArea_ExitToWorldButton = Obj_NormalLevel_ExitButton;

        HeadlineGeneric_Transitioner = Banner(host, root, "HeadlineGeneric", -170f, out UiLabel generic, new Color(40, 60, 110, 230));
        HeadlineGeneric_Label = generic;
        Headline_LevelCompleteBanner = Banner(host, root, "Headline_LevelComplete", -190f, out UiLabel complete, new Color(190, 130, 30, 240));
        complete.Text = ScriptLocalization.Get("Script/LevelCompleteBanner");
        complete.FontSize = 44f;
        // The level-complete headline is the gold ribbon, a little taller than the plain banners.
        if (Headline_LevelCompleteBanner.GetComponent<UiPanel>() is { } ribbon)
        {
            ribbon.Sprite = k_headlineRibbonSprite;
            ribbon.Color = Color.White;
            ribbon.Size = k_headlineSize;
        }
        complete.Color = Color.White;
        complete.Effect = UiLabelEffect.Outline;
        complete.EffectColor = new Color(120, 60, 10, 220);

        BuildMissionBar(host, root);
        BuildCampWidgets(host, root);
        BuildHeadPanel(host, root);
        BuildFogPanels(host, root);
        BuildEventWidgets(host, root);
        BuildPanelWidgets(host, root);
        BuildServerOffers(host, root);
        BuildDailyQuestModal(host, root);
        WinScreen.Build(host, root);
        BuildSparks(host, root);
        firstDragonAnim = Component_FirstDragonAnimation.Create(host, root);
        QoCinematicController = QoCinematicController.Create(host, root, this);
        ChallengeController = QoChallengeLevelController.Create(host, root, this);
        BuildLoadScreens(host, root);
        BuildChallengeScreens(host, root);
        BuildLevelPanels(host, root);
        BuildTipWidgets(host, root);
        BuildDailyPassButton(host, root);
        BuildDiscoveryWidgets(host, root);
        BuildReceiveRewardButton(host, root);
        BuildTimedBundleWidgets(host, root);
        BuildSmallWidgets(host, root);
        BuildDevConsoleButton(host, root);
        BuildInfoBar(host, root);
        UberShop = Component_WUI_UberShop.Create(host);
    }

    // ---- widget helpers ----

    internal static UiLabel Label(GameHost host, SceneObject parent, string name, string text, float size, Color color)
    {
        return new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = size, Color = color, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
    }

    internal static UiButton CornerButton(GameHost host, SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Color color)
    {
        var button = new SceneObject(host, name, parent).AddComponent(new UiButton { Color = color, Text = text, FontSize = 20f, CornerRadius = 12f });
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.Position = offset;
        button.Size = new Vector2(150f, 52f);
        return button;
    }

    /// <summary>A banner across the middle of the screen with its label, hidden until shown.</summary>
    private static SceneObject Banner(GameHost host, SceneObject parent, string name, float y, out UiLabel label, Color color)
    {
        var banner = new SceneObject(host, name, parent);
        UiPanel panel = banner.AddComponent(new UiPanel { Color = color, CornerRadius = 14f, RaycastTarget = false });
        panel.SetCentered(640f, 86f, 0f, y);
        label = Label(host, banner, "Label", "", 36f, k_goldColor);
        label.SetStretch(8f);
        banner.SetActive(false);
        return banner;
    }

    // ---- level ready ----

    /// <summary>
    /// Sets the display up for the level that has just finished loading: the camp's or an away level's
    /// buttons, the banner, the goal buttons, the star tally and mission bar, the challenge clock, the heal meters.
    /// </summary>
    public void CurrentLevelReady()
    {
        Level? level = Game.Instance?.CurrentLevel;
        if (level == null)
        {
            return;
        }
        bool home = level.Data.IsAHomeArea;
        Obj_NormalLevel_ExitButton?.SceneObject.SetActive(true);
        UberShopButton?.SceneObject.SetActive(home || (level.Data.ShopTags?.Count ?? 0) > 0);
        if (home)
        {
            StartRoutine(CheckActionQueue());
            StartRoutine(CheckEventPopups());
            // The channel looks for open orders each time the camp's display is ready.
            Orrowin.economy.store.Billing.CheckOrder();
            // And the publisher's server asks whether rewards wait for the player.
            Orrowin.liveops.server.ServerRewardMgr.RequestReward();
            // The notice server says whether the camp shows a notice now.
            Orrowin.liveops.NoticeHelper.Instance?.RequestNotice(Orrowin.liveops.NoticeHelper.NoticeScene.Home);
        }
        UpdateEventUIState(true);
        StartRoutine(EventStatusChecker());
        ShowBanner(level.Data.LevelBanner);
        SetLevelGoalsTextAndState(level.Data.ActiveStarGoals, level.ID);
        SetUpLevelPanels(level);
        TryUpdateHomeStarTally(false);
        SetUpHeadPanel(home);
        UpdateMissionProgress();
        isChallengeLevel = level.Data.IsChallenge;
        if (isChallengeLevel && ChallengeController != null)
        {
            ChallengeController.SetUpForLevel(level);
            UberShopButton?.SceneObject.SetActive(true);
            SetUpChallengeScreens(level);
        }
        else
        {
            ChallengeController?.SetAsDisabled();
        }
        // The start tip (and its cinematic) once the display is set up; a won level goes straight home instead.
        if (level.m_state == LevelStateID.Playing)
        {
            // With a start tip the guide tells the goal once the tip is done.
            if (!TomeTip.ShowDialog(level.Data.LevelStartTipID) && !level.Data.IsEventLevel)
            {
                ShowGuideGoalBubble();
            }
        }
        SetRuzaHudActive(Orrowin.foundation.config.ReraderIppConfig.LURIO_ENABLED && level.ID != "Level_Start_1");
        Land2TimedOfferButton?.SceneObject.SetActive(false);
        StartRoutine(TryToStartLandOfferChecker());
        RefreshDragonBookButton();
        UpdateDailyPassButton();
        EggBankOnLevelReady();
        ServerOffersOnLevelReady(home);
        InfoBarOnLevelReady();
        Orrowin.economy.loot.Component_WUI_VictoryChestsEntryButton.ShowChestHUD(false);
        SceneObject meters = Orrowin.board.Board.InWorldUIRoot ?? SceneObject;
        progressBarPool ??= new Orrowin.foundation.collections.ObjectPool(meters, new Prefab(k_healMeterTemplate, NewHealMeter), home ? k_healMetersHome : k_healMetersAway);
        Orrowin.board.Component_FilledWithDeath.MeterPool = progressBarPool;
        RefreshUberShop();
        WidgetsOnLevelReady(level);
        if (level.m_state == LevelStateID.Complete)
        {
            HideNonLevelWinUI();
        }
    }

    public const string k_headlineRibbonSprite = "WinHeadline_Ribbon";

    public const string k_healMeterTemplate = Orrowin.board.Component_FilledWithDeath.MeterPoolTemplate;

    /// <summary>One healing meter over dead land: its label in the world, over the board's in-world interface.</summary>
    private static SceneObject NewHealMeter(GameHost host, SceneObject? parent)
    {
        var meter = new SceneObject(host, k_healMeterTemplate, parent);
        meter.AddComponent(Orrowin.board.Component_FilledWithDeath.NewMeterLabel());
        meter.SetActive(false);
        return meter;
    }

    /// <summary>Shows the generic headline with a text for a few seconds (the level's banner, the all-land-healed banner).</summary>
    public void ShowBanner(string text)
    {
        if (HeadlineGeneric_Transitioner == null || HeadlineGeneric_Label == null || text.Length == 0)
        {
            return;
        }
        HeadlineGeneric_Label.Text = text;
        HeadlineGeneric_Transitioner.SetActive(true);
        StartRoutine(HideAfter(HeadlineGeneric_Transitioner, k_bannerSeconds));
    }

    public const float k_bannerSeconds = 3f;

    internal static System.Collections.IEnumerator HideAfter(SceneObject obj, float seconds)
    {
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        if (!obj.IsDestroyed)
        {
            obj.SetActive(false);
        }
    }

    // ---- buttons ----

    /// <summary>The world-map button: back to the world map, after a confirmation when the player asked for one.</summary>
    public void Event_WorldMapButtonClicked()
    {
        void Return()
        {
            if (Game.Instance is { } game)
            {
                AndroidBackPathItem.AddLevel(game.CurrentLevel?.ID ?? "");
                ShowLoadTransition(ScriptLocalization.Get("Script/Loading_WorldMap"));
                Game.worldMapName = Game.k_legacyWorldMapName;
                game.Request_LoadWorldMap(true);
            }
        }
        if (!QoServices.GetDB().GetBool(k_worldMapConfirmKey, false))
        {
            Return();
            return;
        }
        var dialog = new ModalGeneric2ButtonDefinition(PrefabDB.kPrefabName_Modal_2ButtonMute);
        dialog.SetTexts(ScriptLocalization.Get("Script/WorldMapConfirmLabel_Head"), ScriptLocalization.Get("Script/WorldMapConfirm"));
        // The green (confirm) button stays in the level; the red one leaves.
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Cancel"));
        dialog.SetDeclineLabel(ScriptLocalization.Get("Script/Button_Okay"));
        dialog.SetDeclineCallback(Return);
        dialog.SetExternalTapClose(true);
        dialog.SetObscureScreen(false);
        PopupManager.Show(dialog);
    }

    /// <summary>Opens the combined shop unless it shows already (the challenge's shop tutorial moves on when it waits for this).</summary>
    public void ShowUberShop()
    {
        if (ChallengeController is { ShopTutorialState: QoChallengeLevelController.TutorialState.ShowShopButton })
        {
            // The tabs are built again with the tutorial's rows.
            Component_WUI_ShopMenu.ClearGrid();
        }
        ChallengeController?.ShopOpenedFromTutorial();
        ShopOpenCount++;
        if (UberShop is { IsDestroyed: false, Showing: false } shop)
        {
            shop.Show();
        }
        F.ShopRequested?.Invoke();
    }

    /// <summary>Told each time the shop button asks for the shop (after the combined shop has opened).</summary>
    public static event Action? ShopRequested { add => F.ShopRequested += value; remove => F.ShopRequested -= value; }

    /// <summary>How often the shop button opened the shop in this scene.</summary>
    public int ShopOpenCount { get; private set; }

    /// <summary>Whether a shop panel is open (the challenge clock stands still while one is).</summary>
    public static Func<bool> IsAnyShopShowing { get => s_isAnyShopShowingHook.Value; set => s_isAnyShopShowingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isAnyShopShowingHook = new("InLevel_UIEventHandler.IsAnyShopShowing");

    /// <summary>The shop badge: what the player can afford in the shops (the combined shop's recount).</summary>
    public static Func<int> ShopPipCount { get => s_shopPipCountHook.Value; set => s_shopPipCountHook.Value = value; }
    private static readonly Hook<Func<int>> s_shopPipCountHook = new("InLevel_UIEventHandler.ShopPipCount");

    internal static int ReadyToUnlockCount()
    {
        int n = 0;
        foreach (ShopMenu_ItemDefinition item in ShopMenu_ItemDefinition.All)
        {
            if (item.ReadyToUnlock)
            {
                n++;
            }
        }
        return n;
    }

    private int m_shownPips = -1;

    /// <summary>Recounts the shop badge; the label's text is set only when the count changes.</summary>
    public void RefreshUberShop()
    {
        int pips = ShopPipCount();
        if (UberShopBadge == null || pips == m_shownPips)
        {
            return;
        }
        m_shownPips = pips;
        UberShopBadge.Text = pips.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UberShopBadge.SceneObject.Parent!.SetActive(pips > 0);
    }

    private SceneObject? m_pointsRoot, m_barsRoot;

    /// <summary>Shows or hides the whole display (cinematics hide it); the cinematic bars have their own canvas.</summary>
    public void SetHudVisible(bool visible)
    {
        // The canvases go, not the objects: the display's routines and the clock keep running behind a cinematic.
        SetCanvas(SceneObject, visible);
        SetCanvas(m_pointsRoot, visible);
        SetCanvas(m_barsRoot, visible);
    }

    private static void SetCanvas(SceneObject? root, bool visible)
    {
        if (root?.GetComponent<UiCanvas>() is { } canvas)
        {
            canvas.Enabled = visible;
        }
    }

    public bool HudVisible => m_canvas?.Enabled ?? true;

    /// <summary>The dragon of the first-dragon moment (home areas only), for its naming.</summary>
    public Orrowin.creatures.Monster? FirstDragon { get; private set; }

    /// <summary>The camp's first-dragon moment, shown over the display.</summary>
    public Component_FirstDragonAnimation? firstDragonAnim;

    /// <summary>
    /// The first-dragon moment in a home area: the first dragon on the board is remembered, the moment shows it
    /// and then stacks the naming dialog for it (a record of the dragon by its guid, definition and name).
    /// </summary>
    public void PlayFirstDragonAnimation()
    {
        if (!Game.InAHomeArea || Orrowin.creatures.Monster.Monsters.Count == 0)
        {
            return;
        }
        Orrowin.creatures.Monster dragon = Orrowin.creatures.Monster.Monsters[0];
        FirstDragon = dragon;
        HudSound.Play("SFX_Celebrate_FirstDragon");
        var naming = new Orrowin.ui.SetDragonNamePopupDefinition(true,
            new Orrowin.creatures.MonsterInfo { Guid = dragon.GUID, Definition = dragon.MonsterDef, Name = dragon.FirstName }, null);
        if (firstDragonAnim == null)
        {
            PopupManager.Show(naming, PopupAdditionMode.STACK);
            return;
        }
        firstDragonAnim.Show(dragon.MonsterDef, () => PopupManager.Show(naming, PopupAdditionMode.STACK));
    }

    // ---- routines ----

    /// <summary>Actions posted by other parts run on a 2-second beat (home areas only), oldest first.</summary>
    public System.Collections.IEnumerator CheckActionQueue()
    {
        // One 2-second wait, made once and begun again for every beat.
        Orrowin.Engine.Routines.WaitInstruction beat = Orrowin.Engine.Routines.Wait.Seconds(k_actionQueueSeconds);
        while (true)
        {
            yield return beat;
            while (_actions.Count > 0)
            {
                _actions.Dequeue()();
            }
        }
    }

    public const float k_actionQueueSeconds = 2f;

    public void PostAction(Action action) => _actions.Enqueue(action);

    /// <summary>Queues the home notice: its dialog, stacked, opens the notice page when its turn comes.</summary>
    public void ShowNotice() => PostAction(static () => PopupManager.Show(Orrowin.liveops.server.NoticeWuiHelper.Definition(), PopupAdditionMode.STACK));

    protected override void OnDestroy()
    {
        DailyPass.Changed -= DailyPassPanel.UpdateDailyPassButton;
        Orrowin.liveops.server.ServerRewardMgr.ReceiveRewardEvent -= ServerRewards.MgrOnReceiveRewardEvent;
        F.ShopRequested = null;
        if (ReferenceEquals(Orrowin.board.Component_FilledWithDeath.MeterPool, progressBarPool))
        {
            Orrowin.board.Component_FilledWithDeath.MeterPool = null;
        }
    }
}
