using System.Collections.Immutable;
using System.Numerics;
using Orrowin.accounts;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.creatures.enemies;
using Orrowin.creatures.workers;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.levels.maps;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using Orrowin.shell.particles;
using Orrowin.ui;

namespace Orrowin.shell;

/// <summary>
/// The composition root: every hook of the game is installed here, at start-up, by one installer per feature
/// (<see cref="s_installers"/>, the one ordered list), grouped within it by the holder that declares it. A hook
/// points at its owner, or, where a party outside the game answers it, at a stand-in named in
/// <see cref="Seams"/> at the end of this file, so the seams of the game are one list. Nothing
/// else installs a hook: where the answer depends on a scene (the board's home area and pointer queries, the
/// points label a screen shows), the hook installed here reads that scene's state in the game's context. Reading
/// a hook that was not installed is an error naming it (<see cref="Hook"/>).
///
/// A hook's value is its game's: every <see cref="GameContext"/> is born with the hooks of
/// <see cref="InstallHooks"/> (a host's context when the host first asks for it, the detached one of code
/// that runs with no host), so a new host is a new game with every hook in place, and a stand-in a test
/// puts in lasts for that game alone. <see cref="Install"/> runs from the boot
/// (<see cref="GameBoot.Install"/>) for one host: the game's own subscriptions. Calling
/// <see cref="InstallHooks"/> again puts the root's hooks back into the calling code's game, and subscribes
/// nothing a second time.
/// </summary>
public static partial class GameRoot
{
    /// <summary>The game's subscriptions, in the host's game (whose hooks came in with its context).</summary>
    public static void Install(GameHost host, GameBootOptions options)
    {
        using GameContext.Scope _ = GameContext.OfHost(host).Enter();
        InstallGameSubscriptions();
    }

    /// <summary>Installs every hook into the calling code's game (the detached one with no host).</summary>
    public static void InstallHooks()
    {
        GameContext game = GameContext.Current;
        foreach (FeatureInstaller installer in s_installers)
        {
            installer.Install(game);
        }
    }

    /// <summary>The installers of <see cref="InstallHooks"/>, in the order they run.</summary>
    internal static IReadOnlyList<FeatureInstaller> Installers => s_installers;

    /// <summary>
    /// Every feature's installs, in the order they run. The services' own hooks come first, each with its own
    /// answer; the joins after them replace the stand-ins of the hooks they join, so a join wins over a stand-in
    /// of the same hook. Where two joins set one hook, the later one is the one meant (each pair is named where
    /// the later one stands).
    /// </summary>
    private static readonly ImmutableArray<FeatureInstaller> s_installers =
    [
        // The services' own hooks, each with its own answer.
        new("wiring stand-ins", InstallWiringStandIns),
        new("clocks", InstallClockHooks),
        new("start-up", InstallStartUpHooks),
        new("saves", InstallSaveHooks),
        new("board", InstallBoardHooks),
        new("creatures", InstallCreatureHooks),
        new("levels", InstallLevelHooks),
        new("economy", InstallEconomyHooks),
        new("interface", InstallInterfaceHooks),
        // The joins of hooks to their owners.
        new("board geometry", InstallBoardGeometry),
        new("presentation", InstallPresentation),
        new("shell services", InstallShellServices),
        new("object links", InstallObjectLinks),
        new("object play", InstallObjectPlay),
        new("mover", InstallMoverHooks),
        new("feature panels", InstallFeatureHooks),
        new("interface manager", InstallGuiManagerHooks),
        // After the levels: the publisher's query replaces the levels' event information query.
        new("live events", InstallLiveOpsQueries),
        new("sign-in", InstallSignInHooks),
        // The player's guides and collections. The tutorial's guide expression replaces the board's record of it.
        new("tutorial", InstallTutorialHooks),
        new("daily quest", InstallDailyQuestHooks),
        new("dragon book", InstallDragonBookHooks),
        new("dragon naming", InstallNamingHooks),
        // The store and what its packs deliver, one deliverer per kind of pack.
        new("store", InstallStoreHooks),
        new("delivery", InstallDeliveryHooks),
        new("gem packs", InstallGemPackDelivery),
        new("lands", InstallLandDelivery),
        new("offers", InstallOfferDelivery),
        new("alarm bonuses", InstallAlarmBonusDelivery),
        new("event offers", InstallEventOfferDelivery),
        // The shops. After the delivery: the gem pack screen's own bought-gems dialog replaces the delivery's.
        new("gem screen", InstallGemScreenHooks),
        new("shop screen", InstallShopScreenHooks),
        // After the shop screen, whose no-timed-shop answers it replaces.
        new("timed shop and build", InstallTimedShopAndBuildHooks),
        new("energy", InstallEnergyHooks),
        // The level display's joins to the wallet and the fog.
        new("level display", InstallLevelDisplayHooks),
    ];

    /// <summary>
    /// The publisher's world-map query answers the event information the game asks for at start; the windows it
    /// gives decide which event maps open and the camp's Christmas countdown.
    /// </summary>
    private static void InstallLiveOpsQueries(GameContext context)
    {
        EventWorldMapMgr.EventInfoQuery = EventWorldMapMgr.QueryWorldMapWindows;
        EventWorldMapMgr.MapEnabled = EventWorldMapMgr.IsMapOpen;
        InLevel_UIEventHandler.EventMapTimeLeft = EventWorldMapMgr.MapCountdownSpin;
        Component_OnTapBehavior.s_eventCurrencyTapped = QoEventManager.OnEventCurrencyTapped;
        // The heads-up displays read the current event's view from the live-event service.
        HudLiveEvent.Source = QoEventManager.HudView;
        // The live events' records go with the player record.
        QoEventManager.SavePlayerData = static () => ShopSaveManager.SavePlayerData();
    }

    /// <summary>The pushes, glides and grid helpers follow the board's grid and its wide bounds.</summary>
    private static void InstallBoardGeometry(GameContext context)
    {
        Utils.MapGridToWorld = Board.MapGridToWorld;
        Orrowin.objects.components.ObjectAnim.MapGridToWorld = Board.MapGridToWorld;
        Component_DragMomentum.InWideBounds_WorldSpace = static p => !Board.Exists || Board.Instance!.InWideBounds_WorldSpace(p);
    }

    /// <summary>Tweens find the camera and its shaker; floating texts play their clips; toasts know the window's shape.</summary>
    private static void InstallPresentation(GameContext context)
    {
        Tween.MainCamera = static () => CameraManager.Camera?.SceneObject;
        Tween.CameraShakeHandler = static () => CameraManager.ShakeHandler?.SceneObject;
        FloatingText.PlayClip = GameWiring.PlayClipByName;
        FloatingText.EventBarWorldPosition = QoEventManager.EventBarWorldPosition;
        // The desktop window is always wider than tall.
        ToastMgr.ScreenOrientation = static () => 0;
    }

    /// <summary>
    /// Addresses go to the platform's opener and copied texts to its clipboard; the resolution panel quits
    /// through the game's own quit; the notifications switch is the settings'.
    /// </summary>
    private static void InstallShellServices(GameContext context)
    {
        QoUtils.OpenUrl = GameWiring.OpenAddress;
        Modal_Settings.SetClipboard = GameWiring.CopyToClipboard;
        Orrowin.data.Component_ResolutionChange.QuitGame = GameWiring.QuitGame;
        // The notifications switch answers from the settings: the game object's, or a fresh reader before the
        // game object exists (it keeps nothing of its own).
        Game.IsLocalNotificationsOn = static () => Notifications().isLocalNotificationsOn;
        Game.ToggleLocalNotifications = static () => Notifications().ToggleLocalNotifications();
    }

    /// <summary>What the object components ask of the game: the pause, the headline style and its creatures, dying owners, dead land, the camp's music.</summary>
    private static void InstallObjectLinks(GameContext context)
    {
        Component_BurstToTarget.IsSimulationPaused = static () => Game.IsSimulationPaused;
        Globals.DragonPowerHeadlineIsOverallDelta = static () => DrawnObject.DragonPowerHeadlineStyle == DragonPowerHeadlineStyleID.OverallDelta;
        // A creature's dragon-power text waits longer (the root of a dragon or an enemy).
        Globals.IsCreatureObject = static root => root.GetComponentInChildren<DrawnObject>(true) is Being;
        // The camp's music plays while a dragon is awake on the board.
        MusicManager.AnyDragonActive = static () => Monster.ActiveMonsters.Count > 0;
        Component_ParticleStopDeath.IsOwnerDying = static owner => owner is DrawnObject o && (o.IsDying || o.IsDestroyed);
        Component_EffectController.HasDeadLand = GameObjectLinks.StandsOnDeadLand;
    }

    /// <summary>ObjectPlay (per game): the place, the pause and merge options of the game, the mover, the wallet, tips and analytics.</summary>
    internal static void InstallObjectPlay(GameContext context)
    {
        // The board built last says whether it is a home area (no board yet: an away level).
        ObjectPlay.IsInHomeArea = static () => BoardScene.InHomeArea;
        ObjectPlay.IsScorePuzzleEventLevel = static () => Game.InAnEventArea_Type2_ScorePuzzle;
        ObjectPlay.IsPaused = static () => Game.IsSimulationPaused;
        ObjectPlay.CampMergeRequiresOverlapToInitiate = static () => Game.CampMergeRequiresOverlapToInitiate;
        ObjectPlay.LevelMergeRequiresOverlapToInitiate = static () => Game.LevelMergeRequiresOverlapToInitiate;
        ObjectPlay.CampAllowChainReactions = static () => Game.CampAllowChainReactions;
        ObjectPlay.LevelForbiddenChainReactions = static () => Game.LevelForbiddenChainReactions;
        ObjectPlay.PreferDragonMerge5 = static () => Game.PreferDragonMerge5;
        ObjectPlay.MoverObject = static () => MasterObjectMover.Instance.ActiveObject ?? MasterObjectMover.Instance.PreviousObject;
        ObjectPlay.CameraWorldSize = CameraManager.ViewWorldSize;
        ObjectPlay.UpdateOptimisationEnabled = ReadUpdateOptimisation;
        ObjectPlay.CanAfford = static (currency, amount) => Currencies.CanAfford(currency, amount);
        ObjectPlay.SpendCurrency = SpendThroughWallet;
        ObjectPlay.SaveGrantWithBoard = Game.SaveGrantWithBoard;
        ObjectPlay.GemLockedChestUnlocked = GemLockedChestUnlocked;
        // A tap that ran refreshes the info bar's action button (its taps left may have changed).
        ObjectPlay.RefreshInfoBarActionButton = static () => InLevel_UIEventHandler.Current?.ObjectInfoBar?.UpdateActionButtonState();
        ObjectPlay.SendRewardClaimEvent = services.analytics.QoAnalyticsHelper.SendRewardClaimEvent;
        ObjectPlay.SendEggBankEvent = static (step, item, id) => services.analytics.QoAnalyticsHelper.SendEggBankEvent(step, Game.Instance?.CurrentLevel?.ID ?? "",
            services.analytics.QoAnalyticsHelper.Definition(item), (long)id);
    }

    /// <summary>A chest unlocked with gems: the tracking hears of the spend, and the gem-opened chests count toward their milestones.</summary>
    private static void GemLockedChestUnlocked(DrawnObject chest, int gems)
    {
        services.analytics.Track.SpendGems(services.analytics.Track.k_SpendLocation_UnlockChest, gems, services.analytics.Track.GetDrawnObjDisplayName(chest));
        services.analytics.AdjustEvents.OnChestOpenedWithGem();
    }

    /// <summary>Idle objects may turn their update off: the remote setting, and always while the setting store is not up.</summary>
    private static bool ReadUpdateOptimisation() =>
        !ServiceLocator.Instance.HasService<IPersistencyService>() || ReraderIppConfig.UPDATE_OPTIMISATION_ENABLED;

    /// <summary>Charges through the wallet, with the spend type the reason text names (none when it names none).</summary>
    private static void SpendThroughWallet(economy.wallet.CurrencyID currency, int cost, string reason) =>
        economy.wallet.Currencies.Charge(currency, cost, Enum.TryParse(reason, true, out economy.wallet.EnumEconSpendType type) ? type : economy.wallet.EnumEconSpendType.NONE);

    /// <summary>
    /// MasterObjectMover (per game): what a tap, a double tap and a touch on dead land do to board objects; and
    /// the input order and the camera joined to the mover (the input steps it in levels, the camera asks it
    /// whether a press or a drag is the mover's).
    /// </summary>
    internal static void InstallMoverHooks(GameContext context)
    {
        MasterObjectMover.Hooks.Tapped = BoardObjectTapped;
        MasterObjectMover.Hooks.DoubleTapped = CreatureScene.DoubleTapped;
        MasterObjectMover.Hooks.OnlyOneTap = static o => o.OnlyOneTap();
        MasterObjectMover.Hooks.InFarming = static o => o.InFarming || o.State == MatchStateID.Farming;
        MasterObjectMover.Hooks.TapForFarm = static o => CustomCalls.CustomCall_TapForFarm(o);
        MasterObjectMover.Hooks.IsMonster = static o => o is Monster;
        MasterObjectMover.Hooks.IsEnemy = static o => o is Orrowin.creatures.enemies.Enemy;
        MasterObjectMover.Hooks.InitiatePlayerDirectedAttackOn = static (dragon, enemy) => (dragon as Monster)?.InitiatePlayerDirectedAttackOn(enemy);
        MasterObjectMover.Hooks.TouchedDeadLand = ShowDeadLandMeter;
        MasterObjectMover.IsAnyShopShowing = static () => InLevel_UIEventHandler.IsAnyShopShowing();
        // The level's scroll lock is the camera's: with it on, a press near the screen's edge still selects.
        MasterObjectMover.ScrollLockActive = static () => CameraManager.Instance?.isLocked == true;

        // The board of the scene that is up answers what lies under the pointer.
        InputManager.ObjectUnderScreenPointQuery = BoardScene.ObjectUnderScreenPoint;
        InputManager.CellUnderWorldPointQuery = BoardScene.CellUnderWorldPoint;
        CameraManager.IsObjectMoverDragging = MasterObjectMover.IsDraggingObject;
        CameraManager.PressBelongsToObjectMover = static () =>
            InputManager.allowDrag && MasterObjectMover.MainActionDownInsideSelectionArea()
            && !MasterObjectMover.HasSelectedObjectAndClickOnDifferentObject()
            && InputManager.GetObjectUnderCursor<DrawnObject>() is { } o && o.IsInADraggableState;
    }

    /// <summary>
    /// A tap on the dragons' monument asks whether to send every free dragon to work on it; a tap on something
    /// dragons can break sends a dragon to attack it; any other tap is the creatures' (a dragon's own tap).
    /// </summary>
    private static void BoardObjectTapped(DrawnObject o)
    {
        if (o.SceneObject?.GetComponent<RididareMonument>() is { } monument)
        {
            monument.Tapped();
            return;
        }
        if (o.MatchDefinition is { DragonBreakable: true } && o.AvailableForGeneralUse && Monster.TrySendAttackerToTarget(o) != null)
        {
            return;
        }
        CreatureScene.Tapped(o);
    }

    /// <summary>A touch on dead land shows its meter in the camp; immune land tells the player so everywhere.</summary>
    private static void ShowDeadLandMeter(Cell cell)
    {
        if (cell.DeathComponent is { Destroyed: false } death && (ObjectPlay.IsInHomeArea() || death.IsImmune))
        {
            death.TryShowMeterFromPlayerTouch();
        }
    }

    /// <summary>FeatureHookSeams: the panels the tap scripts hand over to.</summary>
    internal static void InstallFeatureHooks(GameContext context)
    {
        FeatureHookSeams.OpenXmasWorldMap = static hud => hud.Event_XMAS_WorldMapButtonClicked();
        FeatureHookSeams.ShowTimedBonusObjectOffer = static (clock, secondsLeft) => Orrowin.liveops.Modal_TimedBonus.Show(clock, secondsLeft);
        FeatureHookSeams.ShowGiftIapPanel = static obj => Orrowin.economy.offers.Component_GiftPack.Of(obj)?.ShowIapPanel();
        FeatureHookSeams.ProgressionDupeDialogOpen = Orrowin.economy.offers.QoProgressionDupeController.CustomCall_ProgressionDupeDialogOpen;
        FeatureHookSeams.ProgressionDupePurchasedTap = Orrowin.economy.offers.QoProgressionDupeController.CustomCall_ProgressionDupePurchasedTap;
    }

    /// <summary>GuiManager: the cameras, the input switch, the level and its points counter, the tick sound.</summary>
    internal static void InstallGuiManagerHooks(GameContext context)
    {
        GuiManager.MainCamera = GuiManager.CameraOfTheScene;
        GuiManager.UIVFXCamera = GuiManager.CameraOfTheScene;
        GuiManager.GameInputSwitch = static enabled => InputManager.Enabled = enabled;
        GuiManager.CurrentLevel = static () => Game.Instance?.CurrentLevel;
        // The points counter the interface shows (none outside a board's screens).
        GuiManager.PointsLabel = static () => HUD_Points.Showing?.NumberLabel;
        GuiManager.PointsFlyTarget = static () => HUD_Points.Showing?.Number?.SceneObject;
        GuiManager.EggBankFlyTarget = InLevel_UIEventHandler.EggBankButtonTarget;
        GuiManager.PlayBonusPointsTick = GuiManager.PlayBonusPointsTickSound;
    }

    /// <summary>The game's own subscriptions: the chain-combo text, and the registries cleared at every scene change.</summary>
    private static void InstallGameSubscriptions()
    {
        ChainMatchInfo.ChainTextRequested -= GameObjectLinks.ShowChainText;
        ChainMatchInfo.ChainTextRequested += GameObjectLinks.ShowChainText;
        // In the order the old scene's registries go; the menus of the level interface add theirs when they exist.
        CleanUpAtSceneChange(DrawnObject.SceneChangeCleanup);
        CleanUpAtSceneChange(DrawnObject.SceneChangeCleanup_DragonPower);
        CleanUpAtSceneChange(ParticleManager.SceneChangeCleanup);
        CleanUpAtSceneChange(FloatingText.SceneChangeCleanup);
        CleanUpAtSceneChange(GameObjectLinks.ResetObjectMover);
        CleanUpAtSceneChange(CriticalMassRemoval.SceneChangeCleanup);
        CleanUpAtSceneChange(ChainMatchInfo.SceneChangeCleanup);
    }

    private static void CleanUpAtSceneChange(Action cleanup)
    {
        Game.SceneChangeCleanupActions -= cleanup;
        Game.SceneChangeCleanupActions += cleanup;
    }

    // ---- The services' hooks ----------------------------------------------------------------------------

    /// <summary>
    /// What the hooks answer until the board scene or a screen joins them to their owners (the hooks the root
    /// joins itself, in the joins of <see cref="s_installers"/>, have no stand-in of their own).
    /// </summary>
    private static void InstallWiringStandIns(GameContext context)
    {
        // Monster: the dragons fight the enemies of the board (none while there is no board).
        Monster.LivingEnemies = static () => Enemy.Enemies;
        // BundleDownloaderQueue: a failed download marks the bundle of the game's asset bundle manager.
        BundleDownloaderQueue.SetBundleFailed = static name => AssetBundleMgr.Instance.MarkFailed(name);
        // AtlasConfig: atlases load through the resolver's loader once it has started (none before).
        AtlasConfig.AtlasResolver = SpriteAtlasResolver.ResolveAtlas;
        // ReraderIppConfig: the switch of the game object's player record (unset while there is no game object).
        ReraderIppConfig.s_lurioSource = static () => Game.Instance?.player.isLurioEnabled;
    }

    /// <summary>The clocks the game reads its time from (tests pin them).</summary>
    private static void InstallClockHooks(GameContext context)
    {
        // QoDate, QoLogger, LoggerManager: the device clock and the local time of the logs.
        QoDate.Clock = WallClock.UtcNow;
        QoLogger.Clock = WallClock.LocalNow;
        LoggerManager.Clock = WallClock.LocalNow;
        // Utils: local time and zone.
        Utils.LocalNow = WallClock.LocalNow;
        Utils.LocalZone = static () => TimeZoneInfo.Local;
        // QoPlayer, SaveData_Event, SaveData_DailyPass, SaveData_InnerMetrics: the records' clocks.
        QoPlayer.UtcNow = WallClock.UtcNow;
        SaveData_Event.UtcNow = WallClock.UtcNow;
        SaveData_DailyPass.LocalZone = static () => TimeZoneInfo.Local;
        SaveData_InnerMetrics.NowSeconds = static () => (ulong)WallClock.UnixSeconds();
        // Currencies: the wallet's regeneration clock is the device clock.
        Currencies.UtcNow = static () => QoDate.UtcNow;
        // FloatingText, QoAppVersionTracker: Unix seconds.
        FloatingText.UnixNow = WallClock.UnixSeconds;
        QoAppVersionTracker.UnixNow = WallClock.UnixSeconds;
        // Component_TrashCan: the timer service's time, in Unix seconds.
        Component_TrashCan.NowUnix = static () => new DateTimeOffset(QoServices.GetTimerService().UtcNow()).ToUnixTimeSeconds();
        // DrawnObject: real seconds for the tap recharges.
        DrawnObject.RealNowSeconds = DrawnObject.DefaultRealNowSeconds;
    }

    /// <summary>The start-up: the services, the first scene, the loader, the version check.</summary>
    private static void InstallStartUpHooks(GameContext context)
    {
        // QoServices: the machine, the shipped asset folders and the settings folders.
        QoServices.TotalMemoryMB = QoServices.DefaultMemory;
        QoServices.AssetDelivery = QoServices.DefaultDelivery;
        QoServices.SettingsFolders = QoServices.DefaultSettingsFolders;
        QoServices.AnalyticsAdapters = QoServices.DefaultAnalyticsAdapters;
        // QoServices: a deletion of the player's data erases the save files and the sync store's rows.
        QoServices.DeleteAllBinaryFiles = QoServices.DeleteSaveFiles;
        QoServices.ClearAllSyncData = QoServices.ClearSyncData;
        // QoApp: the core services (persistency, user, analytics, data policy) once QoServices.Init has started them.
        QoApp.CoreServices = QoServices.StartedCoreServices;
        // FirstSceneStartUp: the thread pool's limits.
        FirstSceneStartUp.SetThreadPoolLimits = FirstSceneStartUp.DefaultThreadPoolLimits;
        // AppLoader: the update dialog and the store page.
        AppLoader.ShowUpdateDialog = AppLoader.DefaultShowUpdateDialog;
        AppLoader.OpenStorePage = static () => Game.OpenStorePage();
        // InitializeServices: the services' start and the store's repair mark.
        InitializeServices.StartServices = InitializeServices.DefaultStartServices;
        InitializeServices.MarkInRepair = QoSyncManagerSQLite.MarkInRepair;
        // ServiceBootFailurePrompt: the game's own quit.
        ServiceBootFailurePrompt.QuitGame = GameWiring.QuitGame;
        // GameLoader: the services are ready once started; texts from the terms.
        GameLoader.ServicesReady = static () => true;
        GameLoader.Localize = static key => ScriptLocalization.Get(key);
        // QoAppVersionTracker: the version of this build and the first-install test.
        QoAppVersionTracker.CurrentVersion = static () => QoApp.AppVersion ?? "";
        QoAppVersionTracker.CurrentBuildNumber = static () => QoApp.AppBuildNumber;
        QoAppVersionTracker.IsFirstInstall = QoAppVersionTracker.DefaultIsFirstInstall;
        // QoUtils: the version shown to the player; no daily gems dialog; no loading panel.
        QoUtils.AppVersion = QoUtils.DefaultAppVersion;
        QoUtils.OpenDailyGemsDialog = QoUtils.NoDailyGemsDialog;
        Utils.ShowLoadingPanel = Utils.NoLoadingPanel;
        Utils.HideLoadingPanel = Utils.NoLoadingPanelToHide;
        // Game: the prompts and the account.
        Game.OpenStorePage = Game.DefaultOpenStorePage;
        Game.ShowRestartNotice = Game.DefaultRestartNotice;
        Game.IsLogin = static () => AuthMgr.Instance.IsLogin();
        // The back key as the game object's watcher sees it (never released on a host without input).
        Game.BackKeyReleased = static () => Game.Instance?.BackKey is { IsDestroyed: false } watcher && watcher.Released();
        // The debug panel and a playing rewarded video hold the late input step.
        Game.IsDebugPanelOrRewardedVideoShowing = static () => Orrowin.debug.DebugPanel.Showing || QoAds.IsPlayingRewardVideo();
        Game.AudioManagerLoaded = static () => GameAudio.Decided;
        Game.EndLevel = LevelUtils.EndLevel;
    }

    private static bool IsConnectionActive() =>
        ServiceLocator.Instance.HasService<Orrowin.services.server.IGameBackendService>() && QoServices.GetGameBackendService().IsAvailable
        && (GameHost.CurrentOrNull?.GetModule<Orrowin.Engine.Platform.Application>()?.InternetReachability
            ?? Orrowin.Engine.Platform.Application.OperatingSystemNetwork()) != Orrowin.Engine.Platform.NetworkReachability.NotReachable;

    private static QoNotifications Notifications() => Game.Instance?.Notifications ?? new QoNotifications();

    /// <summary>The saves: the store, the user, the records and their debug probes.</summary>
    private static void InstallSaveHooks(GameContext context)
    {
        // QoSaveLoad: the signed-in user, the database file, the old event levels, the collection after an export.
        QoSaveLoad.CurrentUserId = static () => AuthMgr.Instance.GetUserId();
        QoSaveLoad.HasDbFile = QoSaveLoad.DefaultHasDbFile;
        QoSaveLoad.IsOldEventLevel = static name =>
            LevelDataManager.Get(name) is { IsEventLevel: true } data && data.LevelID != QoEventManager.CurrentDefinition?.GetLevelId();
        QoSaveLoad.CollectAfterExport = static () => GC.Collect(2, GCCollectionMode.Optimized, blocking: false);
        // QoSyncManager: the progress-loss setting.
        QoSyncManager.ProgressLossDetectionSetting = QoSyncManager.DefaultProgressLossSetting;
        // SaveKillPoints: nothing waits at a kill point.
        SaveKillPoints.OnPoint = static _ => { };
        // PurchaseKillPoints: nothing waits at a purchase's kill point either.
        Orrowin.platform.PurchaseKillPoints.OnPoint = static _ => { };
        // LocalBinaryDBMgr: the backups' folder.
        LocalBinaryDBMgr.DataFolder = LocalBinaryDBMgr.DefaultDataFolder;
        // SaveData_Shop, ShopSaveManager: the stored indicator and the player record's save.
        SaveData_Shop.GetIndicatorFromDB = static () => ShopSaveManager.StoredIndicatorText();
        ShopSaveManager.StoredIndicatorText = ShopSaveManager.ReadStoredIndicator;
        ShopSaveManager.SavePlayerRecord = ShopSaveManager.DefaultSavePlayerRecord;
        // QoAlarmClockManager, HomeMusicSelection: the player record's save.
        QoAlarmClockManager.SavePlayerData = static () => ShopSaveManager.SavePlayerData();
        HomeMusicSelection.SavePlayerData = HomeMusicSelection.DefaultSavePlayerData;
    }

    /// <summary>The board, its land and its objects.</summary>
    private static void InstallBoardHooks(GameContext context)
    {
        // Board: the aspect of the grid and the saved objects' restore.
        Board.IsAspect4x3 = Board.DefaultIsAspect4x3;
        Board.SavedEntitiesLoader = Board.RestoreSavedObjects;
        // Cell: the level's end when all land is dead.
        Cell.s_allLandDead = Cell.DefaultAllLandDead;
        // CloudDungeon: the key silhouettes.
        CloudDungeon.SilhouetteFactory = CloudDungeon.DefaultSilhouetteFactory;
        // Component_FilledWithDeath: the dead-level table and the life particles on the board.
        Component_FilledWithDeath.Table = static () => TilesetManager.Instance.DeadLevels as DeadLevelRowTable;
        Component_FilledWithDeath.LifeParticlesOnBoard = static () =>
            DrawnObject.CategoryObjects.TryGetValue(CategoryID.LifeParticles, out DrawnObjectList? list) ? list.Count : 0;
        // Component_FogArea: the level's fog goals (its information panel is the level display's).
        Component_FogArea.FogGoalOf = static g => Game.Instance?.CurrentLevel?.Data.FogGoals.GetValueOrDefault(g);
        // DrawnObject: sprites, taps, the guide's face.
        DrawnObject.HasSprite = DrawnObject.DefaultHasSprite;
        DrawnObject.TapConfirmSettingOn = static () => Game.TapConfirmSettingOn;
        DrawnObject.SendDragonFromDoubleTap = Monster.TrySendDragonToInteractWithTarget_FromDoubleTap;
        DrawnObject.SendAttackerOnTap = static o => Monster.TrySendAttackerToTarget(o);
        DrawnObject.SetGuideExpression = DrawnObject.RecordGuideExpression;
        // Component_OnTapBehavior: the back-end is there and the device reaches the network (event points are
        // joined to the live events below).
        Component_OnTapBehavior.s_isConnectionActive = IsConnectionActive;
        // Component_LifeParticle: no enemies to feed.
        Component_LifeParticle.EnemyWithLeastLife = static () => Enemy.GetEnemyWithLeastLife();
        Component_LifeParticle.IsKilled = static o => o is Enemy { Killed: true };
        // ParticleManager: effects from their templates.
        ParticleManager.CreateFromPrefab = ParticleManager.FromTemplate;
        // Globals: the dragon-power text and the fireworks' sound.
        Globals.CreateDragonPowerUpAtLocation = Globals.DefaultDragonPowerText;
        Globals.PlayFireworksSound = static () =>
        {
            if (AudioManager.Exists && AudioManager.Instance is { } audio)
            {
                audio.Play(audio.SFX_Bundle_RuzaAppear_Fireworks, BundlePlayTypeID.Random);
            }
        };
    }

    /// <summary>The creatures: chance, workers, enemies.</summary>
    private static void InstallCreatureHooks(GameContext context)
    {
        // CreatureRandom, Component_MonsterHome: the creatures' random numbers.
        CreatureRandom.Next01 = CreatureRandom.DefaultNext;
        Component_MonsterHome.Chance = static p => CreatureRandom.Chance(p);
        // Enemy: whether the board is an event area.
        Enemy.InEventArea = static () => Game.InAnEventArea;
        // FarmAreaMgr, Component_ElfWorkerBar, ElfWorkDialogs: the workers' delays, timers and toasts.
        FarmAreaMgr.Delay = FarmAreaMgr.DefaultDelay;
        Component_ElfWorkerBar.Timers = Component_ElfWorkerBar.DefaultTimers;
        ElfWorkDialogs.Toast = ElfWorkDialogs.DefaultToast;
    }

    /// <summary>The levels, their goals and the level interface.</summary>
    private static void InstallLevelHooks(GameContext context)
    {
        // Level: loading, the map version, the enemies, the defeat and the win.
        Level.Loader = Level.LoadWithBoard;
        Level.SavedMapVersion = Level.DefaultSavedMapVersion;
        Level.OuterRingCellCount = Level.DefaultOuterRingCellCount;
        Level.EnemyCount = Level.DefaultEnemyCount;
        Level.ForceEnemies = Level.DefaultForceEnemies;
        Level.ShowDefeatHeadline = static level => HUD_DefeatHeadline.Show();
        Level.FadeCamera = static (_, seconds) => HUD_DefeatHeadline.FadeOut(seconds);
        Level.InReview = static () => Utils.IsInReview;
        Level.ContinueTapped = static () => InputManager.InputJustPressed();
        // Component_LevelMeter, Component_WUI_BringHomeFromLevel: the meter's timers, the bring-home toasts.
        Component_LevelMeter.Timers = Component_LevelMeter.DefaultTimers;
        Component_WUI_BringHomeFromLevel.Toast = Component_WUI_BringHomeFromLevel.DefaultToast;
        // Goal, GoalManager: the cost reductions and the level of the goals.
        Goal.RollReductionGroup = Goal.DefaultRoll;
        GoalManager.CurrentLevel = GoalManager.DefaultCurrentLevel;
        // InLevel_UIEventHandler: the level interface's buttons (the shops set theirs).
        InLevel_UIEventHandler.EggBankActive = InLevel_UIEventHandler.EggBankOpenToPlayer;
        InLevel_UIEventHandler.LevelOptions = static () => Component_WUI_ModalLevelOptions.Current;
        // QoCamp: the camp's prefabs.
        QoCamp.PrefabExists = PrefabDB.PrefabExists;
        // EventWorldMapMgr: the event information query.
        EventWorldMapMgr.EventInfoQuery = EventWorldMapMgr.DefaultEventInfoQuery;
        // AndroidBackPathItem: the back path enters a level through the game.
        AndroidBackPathItem.TryEnterLevelAndChargeProperEnergyCost = static id =>
        {
            Game.Instance?.LoadLevel(id);
            return Game.Instance != null;
        };
    }

    /// <summary>The economy: stars, shop, loot, store.</summary>
    private static void InstallEconomyHooks(GameContext context)
    {
        // BuildMenu_ItemDefinition, ShopMenu_ItemDefinition: the stars earned and the shop's category objects.
        BuildMenu_ItemDefinition.TotalStarsEarned = static () => LevelDataManager.TotalStarsEarned;
        ShopMenu_ItemDefinition.TotalStarsEarned = static () => LevelDataManager.TotalStarsEarned;
        ShopMenu_ItemDefinition.CategoryObjects = ShopMenu_ItemDefinition.DefaultCategoryObjects;
        // Currencies: the first gems.
        Currencies.InitialGemSetting = Currencies.ReadInitialGemSetting;
        // LootAdsDefinition, LootTable, LootController: the loot's random range, level and area.
        LootAdsDefinition.RandomRange = LootAdsDefinition.DefaultRandomRange;
        LootTable.CurrentLevelLoot = LootTable.DefaultCurrentLevelLoot;
        LootTable.DropTestMultiplier = LootTable.DefaultDropTestMultiplier;
        LootController.InAHomeArea = static () => Game.InAHomeArea;
        // CurrencyPickup: where the currency bars' icons are.
        CurrencyPickup.BarIconWorldPosition = static c => HUD_CurrencyBars.Instance?.IconWorldPosition(c);
    }

    /// <summary>The interface: toasts, the camera's debug text, the device.</summary>
    private static void InstallInterfaceHooks(GameContext context)
    {
        // HUD_OrbSorting, HomeMusicSelection: toasts.
        HUD_OrbSorting.Toast = static text => ToastMgr.Instance?.Toast(text);
        HomeMusicSelection.Toast = HomeMusicSelection.DefaultToast;
        // CameraManager: the scenes with the debug text, and the debug labels it writes into while they show.
        CameraManager.InDebugTextScene = static () => Game.InLevelOrHome || Game.InWorld;
        CameraManager.ScreenDebugLabels = Orrowin.debug.CameraDebugLabels.ShownCameraLabels;
        // HeadIconScrollItem: a chosen head goes to the camp display; in the book's index, the breed is the tab the
        // book opens next (the item then closes the index, and the book comes back).
        Orrowin.ui.dialogs.HeadIconScrollItem.iconCallback = static image => InLevel_UIEventHandler.SetHeadIcon(image);
        Orrowin.ui.dialogs.HeadIconScrollItem.DragonBookCallback = static breedId => Orrowin.liveops.dragonbook.DragonBookView.NextTabName = breedId;
        // Accelerometer: a desktop has none.
        Accelerometer.DeviceAcceleration = Seams.NoAccelerometer;
    }

    /// <summary>
    /// What stands in for a party outside the game (a store, an ad network, a social platform, a server, the
    /// device), each with the setting that swaps it. A stand-in whose owner is in the game is joined to it in the
    /// installs above, and the owners keep their own defaults for the time before they join.
    /// </summary>
    public static class Seams
    {
        /// <summary>
        /// The device's accelerometer, which tilts the parallax layers. It is the one stand-in for the device itself
        /// rather than for a party outside the game: a desktop has no accelerometer, so the layers never tilt, and
        /// there is nothing for a setting to swap in.
        /// </summary>
        public static Vector3 NoAccelerometer() => Vector3.Zero;
    }
}
