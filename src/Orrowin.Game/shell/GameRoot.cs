using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.storage;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using Orrowin.shell.particles;

namespace Orrowin.shell;

/// <summary>
/// The composition root: every hook of the game is installed here, at start-up, grouped by the holder
/// that declares it. A hook points at its owner, or, where its owner is not built yet, at a stand-in
/// named in <see cref="Seams"/> at the end of this file, so the seams of the game are one list. Nothing
/// else installs a hook (a board scene sets only what belongs to the board it builds: the home area, the
/// pointer queries; a screen sets only what it shows: the points label), and reading a hook that was not
/// installed is an error naming it (<see cref="Hook"/>).
///
/// <see cref="Install"/> runs from the boot (<see cref="GameBoot.Install"/>) for one host: the hooks of
/// that game and the game's own subscriptions. <see cref="InstallHooks"/> is the part that needs no host:
/// code that makes board objects without booting the game (plain tests, benchmarks, the debug boards)
/// calls it into the context it runs in.
/// </summary>
public static partial class GameRoot
{
    /// <summary>Installs the hooks of the host's game and the game's subscriptions.</summary>
    public static void Install(GameHost host, GameBootOptions options)
    {
        using GameContext.Scope _ = GameContext.OfHost(host).Enter();
        InstallHooks();
        InstallGameSubscriptions();
    }

    /// <summary>Installs every hook into the calling code's game (the detached one with no host).</summary>
    public static void InstallHooks()
    {
        // The groups below join hooks to their owners; a group that installs the services' own stand-ins goes
        // first, so that a join here wins over a stand-in of the same hook.
        InstallBoardGeometry();
        InstallPresentation();
        InstallShellServices();
        InstallObjectLinks();
        InstallObjectPlay();
        InstallMoverHooks();
        InstallFeatureHooks();
        InstallGuiManagerHooks();
    }

    /// <summary>The pushes, glides and grid helpers follow the board's grid and its wide bounds.</summary>
    private static void InstallBoardGeometry()
    {
        Utils.MapGridToWorld = Board.MapGridToWorld;
        Orrowin.objects.components.ObjectAnim.MapGridToWorld = Board.MapGridToWorld;
        Component_DragMomentum.InWideBounds_WorldSpace = static p => !Board.Exists || Board.Instance!.InWideBounds_WorldSpace(p);
    }

    /// <summary>Tweens find the camera and its shaker; floating texts play their clips; toasts know the window's shape.</summary>
    private static void InstallPresentation()
    {
        Tween.MainCamera = static () => CameraManager.Camera?.SceneObject;
        Tween.CameraShakeHandler = static () => CameraManager.ShakeHandler?.SceneObject;
        FloatingText.PlayClip = GameWiring.PlayClipByName;
        FloatingText.EventBarWorldPosition = Seams.NoEventBar;
        // The desktop window is always wider than tall.
        ToastMgr.ScreenOrientation = static () => 0;
    }

    /// <summary>Addresses are logged, not opened; the resolution panel quits through the game's own quit.</summary>
    private static void InstallShellServices()
    {
        QoUtils.OpenUrl = GameWiring.LogOpenUrl;
        Orrowin.data.Component_ResolutionChange.QuitGame = GameWiring.QuitGame;
    }

    /// <summary>What the object components ask of the game: the pause, the headline style, dying owners, dead land.</summary>
    private static void InstallObjectLinks()
    {
        Component_BurstToTarget.IsSimulationPaused = static () => Game.IsSimulationPaused;
        Globals.DragonPowerHeadlineIsOverallDelta = static () => DrawnObject.DragonPowerHeadlineStyle == DragonPowerHeadlineStyleID.OverallDelta;
        Component_ParticleStopDeath.IsOwnerDying = static owner => owner is DrawnObject o && (o.IsDying || o.IsDestroyed);
        Component_EffectController.HasDeadLand = GameObjectLinks.StandsOnDeadLand;
    }

    /// <summary>ObjectPlay (per game): the place, the pause and merge options of the game, the mover, the wallet, tips and analytics.</summary>
    internal static void InstallObjectPlay()
    {
        // No board yet: an away level. The board scene sets the home area of each board it builds.
        ObjectPlay.IsInHomeArea = static () => false;
        ObjectPlay.IsScorePuzzleEventLevel = Seams.NoScorePuzzleEvent;
        ObjectPlay.IsPaused = static () => Game.IsSimulationPaused;
        ObjectPlay.CampMergeRequiresOverlapToInitiate = static () => Game.CampMergeRequiresOverlapToInitiate;
        ObjectPlay.LevelMergeRequiresOverlapToInitiate = static () => Game.LevelMergeRequiresOverlapToInitiate;
        ObjectPlay.CampAllowChainReactions = static () => Game.CampAllowChainReactions;
        ObjectPlay.LevelForbiddenChainReactions = static () => Game.LevelForbiddenChainReactions;
        ObjectPlay.PreferDragonMerge5 = static () => Game.PreferDragonMerge5;
        ObjectPlay.MoverObject = static () => MasterObjectMover.Instance.ActiveObject ?? MasterObjectMover.Instance.PreviousObject;
        ObjectPlay.CameraWorldSize = Seams.FixedCameraWorldSize;
        ObjectPlay.UpdateOptimisationEnabled = ReadUpdateOptimisation;
        ObjectPlay.CanAfford = static (currency, amount) => Orrowin.ui.PurchaseDialogHooks.CanAfford(currency, amount);
        ObjectPlay.SpendCurrency = SpendThroughWallet;
        ObjectPlay.SaveGrantWithBoard = Game.SaveGrantWithBoard;
        ObjectPlay.GemLockedChestUnlocked = Seams.NoGemSpendAnalytics;
        ObjectPlay.RefreshInfoBarActionButton = Seams.NoInfoBar;
        ObjectPlay.ShowGameTip = Seams.NoTipBook;
        ObjectPlay.SendRewardClaimEvent = Seams.NoRewardClaimAnalytics;
        ObjectPlay.SendEggBankEvent = Seams.NoEggBankAnalytics;
    }

    /// <summary>Idle objects may turn their update off: the remote setting, and always while the setting store is not up.</summary>
    private static bool ReadUpdateOptimisation() =>
        !ServiceLocator.Instance.HasService<IPersistencyService>() || ReraderIppConfig.UPDATE_OPTIMISATION_ENABLED;

    /// <summary>Charges through the wallet, with the spend type the reason text names (none when it names none).</summary>
    private static void SpendThroughWallet(economy.CurrencyID currency, int cost, string reason) =>
        economy.Currencies.Charge(currency, cost, Enum.TryParse(reason, true, out economy.EnumEconSpendType type) ? type : economy.EnumEconSpendType.NONE);

    /// <summary>
    /// MasterObjectMover (per game): what a tap, a double tap and a touch on dead land do to board objects; and
    /// the input order and the camera joined to the mover (the input steps it in levels, the camera asks it
    /// whether a press or a drag is the mover's).
    /// </summary>
    internal static void InstallMoverHooks()
    {
        MasterObjectMover.Hooks.Tapped = BoardObjectTapped;
        MasterObjectMover.Hooks.DoubleTapped = CreatureScene.DoubleTapped;
        MasterObjectMover.Hooks.OnlyOneTap = Seams.NoSingleTapObjects;
        MasterObjectMover.Hooks.InFarming = static o => o.InFarming || o.State == MatchStateID.Farming;
        MasterObjectMover.Hooks.TapForFarm = Seams.NoFarmTap;
        MasterObjectMover.Hooks.IsMonster = static o => o is Monster;
        MasterObjectMover.Hooks.IsEnemy = Seams.NoEnemyTargets;
        MasterObjectMover.Hooks.InitiatePlayerDirectedAttackOn = static (dragon, enemy) => (dragon as Monster)?.InitiatePlayerDirectedAttackOn(enemy);
        MasterObjectMover.Hooks.TouchedDeadLand = ShowDeadLandMeter;
        MasterObjectMover.IsAnyShopShowing = static () => InLevel_UIEventHandler.IsAnyShopShowing();
        MasterObjectMover.ScrollLockActive = Seams.NoScrollLock;

        InputManager.ObjectMoverStep = static () => MasterObjectMover.Instance.LateUpdate_Custom();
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

    /// <summary>FeatureHookSeams: the panels the tap scripts hand over to, each a stand-in until its feature is built.</summary>
    internal static void InstallFeatureHooks()
    {
        FeatureHookSeams.OpenXmasWorldMap = Seams.OpenXmasWorldMap;
        FeatureHookSeams.ShowTimedBonusObjectOffer = FeatureHookSeams.TimedBonusOffer;
        FeatureHookSeams.OpenDailyQuests = Seams.OpenDailyQuests;
        FeatureHookSeams.TomeTipObjectTapped = Seams.TomeTipObjectTapped;
        FeatureHookSeams.ShowGiftIapPanel = Seams.ShowGiftIapPanel;
        FeatureHookSeams.ProgressionDupeDialogOpen = Seams.ProgressionDupeOffer;
        FeatureHookSeams.ProgressionDupePurchasedTap = Seams.ProgressionDupeOffer;
    }

    /// <summary>GuiManager: the cameras, the input switch, the level and its points counter, the tick sound.</summary>
    internal static void InstallGuiManagerHooks()
    {
        GuiManager.MainCamera = GuiManager.CameraOfTheScene;
        GuiManager.UIVFXCamera = GuiManager.CameraOfTheScene;
        GuiManager.GameInputSwitch = static enabled => InputManager.Enabled = enabled;
        GuiManager.CurrentLevel = static () => Game.Instance?.CurrentLevel;
        // No level interface yet: no points label; the interface's points counter sets both while it shows.
        GuiManager.PointsLabel = static () => null;
        GuiManager.PointsFlyTarget = static () => null;
        GuiManager.EggBankFlyTarget = Seams.NoEggBankButton;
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
        CleanUpAtSceneChange(GameObjectLinks.ResetObjectMover);
        CleanUpAtSceneChange(CriticalMassRemoval.SceneChangeCleanup);
        CleanUpAtSceneChange(ChainMatchInfo.SceneChangeCleanup);
    }

    private static void CleanUpAtSceneChange(Action cleanup)
    {
        Game.SceneChangeCleanupActions -= cleanup;
        Game.SceneChangeCleanupActions += cleanup;
    }

    /// <summary>
    /// The stand-ins of the parts that are not in this edition yet, each with what will replace it. A stand-in
    /// tells the player where a player would expect something (the "coming soon" dialog), and otherwise answers
    /// as the game plays without that part.
    /// </summary>
    public static class Seams
    {
        // --- tap panels: the feature's own panel replaces each ---

        /// <summary>The Christmas world map (replaced by the event world map's entrance).</summary>
        public static void OpenXmasWorldMap(InLevel_UIEventHandler hud) => FeatureHookSeams.ComingSoon("the Christmas world map", null);

        /// <summary>The daily quests panel.</summary>
        public static void OpenDailyQuests() => FeatureHookSeams.ComingSoon("the daily quests", null);

        /// <summary>The tip book's object.</summary>
        public static void TomeTipObjectTapped(DrawnObject? obj) => FeatureHookSeams.ComingSoon("the tip object", obj);

        /// <summary>The gift offer of the shop.</summary>
        public static void ShowGiftIapPanel(DrawnObject? obj) => FeatureHookSeams.ComingSoon("the gift offer", obj);

        /// <summary>The progression duplicate offer, both its dialog and its purchased tap.</summary>
        public static void ProgressionDupeOffer(DrawnObject? obj) => FeatureHookSeams.ComingSoon("the progression duplicate offer", obj);

        // --- places and interface parts not built: the game plays as without them ---

        /// <summary>No score-puzzle event levels yet (the event levels replace it).</summary>
        public static bool NoScorePuzzleEvent() => false;

        /// <summary>No live-event bar yet: event currency texts rise where they appear (the event bar replaces it).</summary>
        public static Vector2? NoEventBar() => null;

        /// <summary>The world size of a 16:9 view of the start camera (the camera manager's view replaces it).</summary>
        public static Vector2 FixedCameraWorldSize() => new(16f, 9f);

        /// <summary>No object information bar yet: nothing to refresh after a tap (the information bar replaces it).</summary>
        public static void NoInfoBar()
        {
        }

        /// <summary>No tip book yet: no tip shows (the tip book replaces it).</summary>
        public static void NoTipBook(string tipId)
        {
        }

        /// <summary>No egg bank button on screen yet: jewelled eggs fly to no target (the egg bank screen replaces it).</summary>
        public static SceneObject? NoEggBankButton() => null;

        /// <summary>No scroll-lock button yet: the screen edges do not select (the scroll-lock button replaces it).</summary>
        public static bool NoScrollLock() => false;

        // --- the mover's object kinds not built: every tap counts, no farm work, no enemy targets ---

        /// <summary>No object takes only one tap (the fog-goal text replaces it).</summary>
        public static bool NoSingleTapObjects(DrawnObject obj) => false;

        /// <summary>No farm work by tap (the farm workers replace it).</summary>
        public static void NoFarmTap(DrawnObject obj)
        {
        }

        /// <summary>No object is an enemy a selected dragon is sent at (the player-directed attack replaces it).</summary>
        public static bool NoEnemyTargets(DrawnObject obj) => false;

        // --- analytics builders not built: nothing is sent ---

        public static void NoGemSpendAnalytics(DrawnObject obj, int gems)
        {
        }

        public static void NoRewardClaimAnalytics(string names, string step)
        {
        }

        public static void NoEggBankAnalytics(string step, string template, ulong objectId)
        {
        }
    }
}
