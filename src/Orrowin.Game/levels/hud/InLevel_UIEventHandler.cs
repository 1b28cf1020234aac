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
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The heads-up display of the level scene, for away levels and the camp alike. It owns the display's panels,
/// one type each (goal buttons and their info panel, mission bar, shop and world-map buttons, headlines, the win
/// screen, the challenge's screens, ...) beside the currency bars and the points counter it takes over, the
/// challenge clock and the cinematic bars; it builds them, sets them up when the level is ready, routes the
/// level's events between them, and answers for each panel under its own names.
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
    public const int k_healMetersHome = 32;
    public const int k_healMetersAway = 16;

    // ---- state ----
    public readonly Queue<Action> _actions = new();
    public bool isChallengeLevel;
    public bool _initialCheck = true;
    public Orrowin.foundation.collections.ObjectPool? progressBarPool;

    // ---- widgets taken over from the board scene ----
    public Component_CurrencyBar? Bar_Coins, Bar_Stone, Bar_Premium, Bar_Energy;
    public SceneObject? Obj_Bar_Coins, Obj_Bar_Stone, Obj_ChalicesEnergy;
    public UiLabel? ScoreLabel;
    public UiLabel? ScoreLabel_PointsAmount;
    public SceneObject? ScorePointsFlyTarget;
    public SceneObject? Obj_PointsArea;

    /// <summary>The cinematic bars and camera moments of the level.</summary>
    public QoCinematicController? QoCinematicController;

    /// <summary>The challenge clock of a challenge level (disabled elsewhere).</summary>
    public QoChallengeLevelController? ChallengeController;

    private UiCanvas? m_canvas;

    public InLevel_UIEventHandler()
    {
        WinScreen = new HUD_WinScreen(this);
        AfterTally = new HUD_AfterTally(this);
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
        MissionBar = new HUD_MissionBar(this);
        LevelOptionsPanel = new HUD_LevelOptions(this);
        Effects = new HUD_Effects(this);
        DragonBook = new HUD_DragonBookButton(this);
        ShopButton = new HUD_ShopButton(this);
        Headlines = new HUD_Headlines(this);
        WorldMapButton = new HUD_WorldMapButton(this);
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
        ScrollLock.Build(host, root);
        ShopButton.Build(host, root);
        WorldMapButton.Build(host, root);
        Headlines.Build(host, root);
        MissionBar.Build(host, root);
        StarTally.Build(host, root);
        Guide.Build(host, root);
        BuildHeadPanel(host, root);
        BuildFogPanels(host, root);
        BuildEventWidgets(host, root);
        DragonBook.Build(host, root);
        BuildEggBankWidgets(host, root);
        BuildServerOffers(host, root);
        BuildDailyQuestModal(host, root);
        WinScreen.Build(host, root);
        Effects.Build(host, root);
        FirstDragonMoment.Build(host, root);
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
        Discuss.Build(host, root);
        DevConsole.Build(host, root);
        BuildInfoBar(host, root);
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
        ScrollLock.OnLevelReady(level);
        if (level.m_state == LevelStateID.Complete)
        {
            HideNonLevelWinUI();
        }
    }

    public const string k_healMeterTemplate = Orrowin.board.Component_FilledWithDeath.MeterPoolTemplate;

    /// <summary>One healing meter over dead land: its label in the world, over the board's in-world interface.</summary>
    private static SceneObject NewHealMeter(GameHost host, SceneObject? parent)
    {
        var meter = new SceneObject(host, k_healMeterTemplate, parent);
        meter.AddComponent(Orrowin.board.Component_FilledWithDeath.NewMeterLabel());
        meter.SetActive(false);
        return meter;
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
