using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.input;

namespace Orrowin.levels.worldmap;

/// <summary>
/// The world map scene's manager: registers the locations and links each to the locations it unlocks, moves
/// the pawn and the camera, opens the level panel on a tap, plays the appearance of newly unlocked locations
/// after a first win, counts felled towers by type, fills and reads the world-map record, and enters a level
/// while charging its energy.
/// </summary>
public sealed class WorldMapManager : Singleton<WorldMapManager>
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public WorldMapFormat? MapContent;
        public bool ChallengeVersion2Active = true;
        public bool DebugUnlockAllLevels;
        public readonly Dictionary<string, int> vadodadTowerTotals = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> vadodadTowersActiveByType = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> vadodadTowersDestroyedByType = new(StringComparer.Ordinal);
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const float k_newLevelSlideOutAndPawnMoveSeconds = 0.75f;
    public const float k_DOUBLE_CLICK_TIME = 0.6f;
    public const float k_LEVEL_COMPLETION_DELAY = 1.5f;
    public const string k_towerCamp = "camp";
    public const string k_towerLevelRewards = "levelrewards";
    public const string k_towerStar = "star";
    public const string k_towerZore = "zore";
    public const string k_starTowerLevel = "Level_Grasslands_8";
    public const string k_guideLevel = "Level_Start_1";
    public const float k_pawnHeight = 0.62f;

    // ---- statics: tower counts, debug switches ----------------------------------------------------

    public static Dictionary<string, int> vadodadTowersActiveByType => F.vadodadTowersActiveByType;
    public static Dictionary<string, int> vadodadTowersDestroyedByType => F.vadodadTowersDestroyedByType;

    /// <summary>The towers of each type, as the world map places them (one per placed level with a tower id).</summary>
    public static Dictionary<string, int> vadodadTowerTotals => F.vadodadTowerTotals;

    /// <summary>The debug switch that unlocks and shows every level.</summary>
    public static bool DebugUnlockAllLevels { get => F.DebugUnlockAllLevels; set => F.DebugUnlockAllLevels = value; }

    /// <summary>Challenge levels stay open for three wins (version 2 of the challenges).</summary>
    public static bool ChallengeVersion2Active { get => F.ChallengeVersion2Active; set => F.ChallengeVersion2Active = value; }

    /// <summary>The compiled map, read once per run; none when it cannot be read.</summary>
    public static WorldMapFormat? MapContent { get => F.MapContent; private set => F.MapContent = value; }

    /// <summary>
    /// Rebuilds both tower counts from the level table: every tower type of the table starts at 0 and rises by
    /// one per won level of that type. The tower totals come from the world map's own towers.
    /// </summary>
    public static void Init()
    {
        vadodadTowersActiveByType.Clear();
        vadodadTowersDestroyedByType.Clear();
        foreach (LevelData row in LevelDataManager.LevelData.Values)
        {
            if (!row.HasVadodadTower)
            {
                continue;
            }
            vadodadTowersActiveByType.TryAdd(row.VadodadTowerID, 0);
            vadodadTowersDestroyedByType.TryAdd(row.VadodadTowerID, 0);
            if (row.EverCompleted)
            {
                vadodadTowersActiveByType[row.VadodadTowerID]++;
                vadodadTowersDestroyedByType[row.VadodadTowerID]++;
            }
        }
        MapContent ??= LoadMapContent();
        vadodadTowerTotals.Clear();
        foreach (WorldMapTower tower in MapContent?.Towers ?? (IEnumerable<WorldMapTower>)Array.Empty<WorldMapTower>())
        {
            vadodadTowerTotals[tower.Type] = vadodadTowerTotals.GetValueOrDefault(tower.Type) + 1;
        }
    }

    private static WorldMapFormat? LoadMapContent()
    {
        try
        {
            return WorldMapFormat.Read(ExcelDatabase.GetGameConf(WorldMapFormat.k_resourceName));
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            GuiManager.ErrorMessage(e, "Could not read the world map " + WorldMapFormat.k_resourceName);
            return null;
        }
    }

    /// <summary>Counts the felled towers again for the active counts; the destroyed counts wait for the next <see cref="Init"/>.</summary>
    public static void RefreshTowerActiveState()
    {
        foreach (string type in vadodadTowersActiveByType.Keys.ToList())
        {
            vadodadTowersActiveByType[type] = 0;
        }
        foreach (LevelData row in LevelDataManager.LevelData.Values)
        {
            if (row.HasVadodadTower && row.EverCompleted && vadodadTowersActiveByType.ContainsKey(row.VadodadTowerID))
            {
                vadodadTowersActiveByType[row.VadodadTowerID]++;
            }
        }
    }

    public static int TowerCount(string type) => vadodadTowerTotals.GetValueOrDefault(type);

    public static int DestroyedCount(string type) => vadodadTowersDestroyedByType.GetValueOrDefault(type);

    public static bool AreAllTowersDestroyed(string type) => DestroyedCount(type) >= TowerCount(type);

    public static int GetRemainingTowers(string type) => TowerCount(type) - DestroyedCount(type);

    public static string GetTowersDestroyedProgress(string type) =>
        DestroyedCount(type).ToString(CultureInfo.InvariantCulture) + "/" + TowerCount(type).ToString(CultureInfo.InvariantCulture);

    public static bool IsZoreRescued() => DestroyedCount(k_towerZore) > 2;

    public static bool isWorldMapV2CampUnlocked => AreAllTowersDestroyed(k_towerCamp);

    /// <summary>Level rewards open once every "levelrewards" tower has fallen (and the map has at least one).</summary>
    public static bool UnlockedRewardsYet => TowerCount(k_towerLevelRewards) > 0 && AreAllTowersDestroyed(k_towerLevelRewards);

    public static bool IsLevelCompleted(string levelId) => LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? row) && row.EverCompleted;

    // ---- level saves ------------------------------------------------------------------------------

    /// <summary>Whether a resumable save of the level exists (the level's own rule).</summary>
    public static bool LevelSaveFileExists(string levelId) => levelId.Length > 0 && Level.LevelSaveFileExists(levelId);

    /// <summary>The map version stored with a level's save, −1 without one.</summary>
    public static int GetSaveFileMapVersion_IfSaveExists(string levelId) => Level.GetSaveFileMapVersion_IfSaveExists(levelId);

    /// <summary>
    /// The one energy cost of a level: free below 1; else its cost plus the caller's extra, plus the times it
    /// was left unfinished while a save can be resumed; capped at the energy cap.
    /// </summary>
    public static int GetEnergyCost(LevelData row, int extraCost, bool resumable)
    {
        if (row.EnergyCost < 1)
        {
            return 0;
        }
        long cost = (long)row.EnergyCost + Math.Max(0, extraCost) + (resumable ? Math.Max(0, row.TimesExitedWithoutEnd) : 0);
        int cap = Currencies.GetCap(CurrencyID.Energy);
        return (int)(cap > 0 ? Math.Min(cost, cap) : Math.Min(cost, int.MaxValue));
    }

    /// <summary>The dialog that tells the player energy is short of the charge.</summary>
    public static Action<int> ShowNotEnoughEnergyDialog { get => s_showNotEnoughEnergyDialogHook.Value; set => s_showNotEnoughEnergyDialogHook.Value = value; }
    private static readonly Hook<Action<int>> s_showNotEnoughEnergyDialogHook = new("WorldMapManager.ShowNotEnoughEnergyDialog");

    /// <summary>
    /// Enters a level and charges its energy. An outdated level save is dropped with the level-updated dialog
    /// and nothing is charged; a camp save of another version is reported and entered (also one from before
    /// map versions were recorded). Nothing is charged while the save store could not take the level's load,
    /// and not when the player cannot afford it (the not-enough-energy dialog; the most recent level stays).
    /// </summary>
    public static bool TryEnterLevelAndChargeProperEnergyCost(string levelId, bool addToBackHistory, Component_WUI_UITransition? transitionToHide,
        WorldMapLocation? location, ulong originId, int extraCost) =>
        TryEnter(levelId, addToBackHistory, transitionToHide, location, originId, extraCost, charge: true);

    private static bool TryEnter(string levelId, bool addToBackHistory, Component_WUI_UITransition? transitionToHide,
        WorldMapLocation? location, ulong originId, int extraCost, bool charge)
    {
        if (!LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? row))
        {
            GuiManager.ErrorMessage("Trying to enter a level that has no row in the level table: " + levelId);
            return false;
        }
        bool resumable = LevelSaveFileExists(levelId);
        if (resumable)
        {
            int saved = GetSaveFileMapVersion_IfSaveExists(levelId);
            if (saved != Level.GetMostCurrentMapVersionNumber(levelId))
            {
                if (!row.IsAHomeArea)
                {
                    transitionToHide?.Hide();
                    Level.DeleteSaveFileAndBackup(levelId);
                    location?.HideInProgressText();
                    PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_LevelUpdated_Title"),
                        ScriptLocalization.Get("Script/Dialog_LevelUpdated_Body")), PopupAdditionMode.STACK);
                    return false;
                }
                // A camp is never dropped for its version: a save from before versions were recorded (−1) is just older.
                GuiManager.ErrorMessage("Camp had an unexpected version number: " + saved.ToString(CultureInfo.InvariantCulture)
                    + ". Expected " + row.MapVersion.ToString(CultureInfo.InvariantCulture));
            }
        }
        if (QoSyncManager.IsEnabled && !QoSyncManager.IsConnected)
        {
            // The shell refuses the load; the energy stays with the player.
            GuiManager.ErrorMessage("Refusing to enter level " + levelId + ": QoSyncManager is disconnected!");
            return false;
        }
        int cost = GetEnergyCost(row, extraCost, resumable);
        if (charge && cost > 0)
        {
            if (!Currencies.CanAfford(CurrencyID.Energy, cost))
            {
                ShowNotEnoughEnergyDialog(cost);
                return false;
            }
            Currencies.Charge(CurrencyID.Energy, cost, EnumEconSpendType.PLAY_LEVEL);
        }
        if (charge && !SaveEntry(levelId, row, cost))
        {
            return false;
        }
        if (Exists)
        {
            Instance!.mostRecentLevelId = levelId;
        }
        if (addToBackHistory)
        {
            AndroidBackPathItem.AddWorldMap();
        }
        Game.MarkOrigin(originId);
        Game.Instance?.LoadLevel(levelId);
        return true;
    }

    /// <summary>
    /// The charge and the note of the entered level go into the store as one write before the level loads: a
    /// kill before the level's first save comes back into it without a second charge. A store that refuses the
    /// write gives the energy back and the level is not entered.
    /// </summary>
    private static bool SaveEntry(string levelId, LevelData row, int cost)
    {
        bool? stored = null;
        QoSaveLoad.SaveLevelEntry(levelId, row.Saves, ok => stored = ok);
        if (stored != false)
        {
            return true;
        }
        GuiManager.ErrorMessage("The entry into level " + levelId + " could not be saved; it is not entered.");
        if (cost > 0)
        {
            Currencies.UpdateCurrencyAmount(CurrencyID.Energy, cost, false);
        }
        return false;
    }

    /// <summary>The debug entry (the desktop's "--scene"): as the map enters a level, without charging energy.</summary>
    public static bool DebugEnterLevel(string levelId) => TryEnter(levelId, false, null, null, 0, 0, charge: false);

    // ---- scene ------------------------------------------------------------------------------------

    public readonly List<WorldMapLocation> worldMapLocations = new();
    public readonly Dictionary<string, WorldMapLocation> worldMapLocationById = new(StringComparer.Ordinal);
    public readonly Dictionary<string, WorldMapLocation> worldMapLocationByActiveId = new(StringComparer.Ordinal);
    public float lastClickTime = float.NegativeInfinity;
    public string mostRecentLevelId = "";

    public SceneObject? levelContainer;
    public SceneObject? markerPawn;
    public CameraManager? cameraManager;
    public Rect bounds;
    public Component_WUI_LevelInfoPanel? LevelInfoPanelScript;
    public WorldMap_UIEventHandler? Hud;

    /// <summary>The guide's level and the arrow pointing at it until it is won.</summary>
    public WorldMapLocation? EzrasLevel;
    public SceneObject? EzrasLevelArrow;
    public WorldMapLocation? Location_Home;
    public SceneObject? CampLevelArrow;

    /// <summary>Whether the first-win routine has finished its reveal (for the screen and tests).</summary>
    public bool RevealDone { get; private set; }

    /// <summary>The children the last reveal slid out, in order.</summary>
    public readonly List<string> LastRevealed = new();

    /// <summary>Collects and initialises the locations under the container, builds both tables and the unlock lists.</summary>
    protected override void Awake()
    {
        if (levelContainer == null)
        {
            return;
        }
        var found = new List<WorldMapLocation>();
        levelContainer.GetComponentsInChildren(found);
        foreach (WorldMapLocation location in found)
        {
            location.Init();
            // A location with a bad id removed itself: it stays out of the tables and the unlock lists.
            if (location.IsValid)
            {
                worldMapLocations.Add(location);
            }
        }
        RebuildTables();
        Orrowin.services.FirebaseWrapper.Ins.Impl.Log("InWorld: true");
    }

    private void RebuildTables()
    {
        worldMapLocationById.Clear();
        worldMapLocationByActiveId.Clear();
        foreach (WorldMapLocation location in worldMapLocations)
        {
            worldMapLocationById[location.m_levelID] = location;
            worldMapLocationByActiveId[location.ActiveLevelID] = location;
            location.m_unlockList.Clear();
        }
        foreach (WorldMapLocation location in worldMapLocations)
        {
            foreach (LevelData child in location.m_regularLevelData!.Children)
            {
                if (worldMapLocationById.TryGetValue(child.LevelID, out WorldMapLocation? target))
                {
                    location.m_unlockList.Add(target);
                }
            }
        }
    }

    protected override void Start()
    {
        bool guideWon = EzrasLevel?.m_regularLevelData is { EverCompleted: true };
        markerPawn?.SetActive(guideWon);
        EzrasLevelArrow?.SetActive(!guideWon);
        if (cameraManager != null)
        {
            cameraManager.ConfigureForWorldMap(bounds);
        }
        Hud?.ToggleCampLevelButtonArrow(IsCampOpen && Location_Home?.m_regularLevelData?.HomeStats == null);
        StartRoutine(OnLevelComplete());
    }

    /// <summary>The camp is open: on the version 2 map when every camp tower fell, else while its marker shows.</summary>
    public bool IsCampOpen => Game.WorldMapV2 ? isWorldMapV2CampUnlocked : Location_Home is { } home && home.SceneObject.ActiveSelf && !home.IsDestroyed;

    /// <summary>After the shell restored the record: music, then the pawn back from a camp when the path is not yet done.</summary>
    public void OnWorldFinishedLoading()
    {
        ForcePawnToMostRecentLevel();
        Orrowin.economy.loot.Component_WUI_VictoryChestsEntryButton.ShowChestHUD(false);
    }

    public void ForcePawnToMostRecentLevel()
    {
        if (!HasCompletedLevelPath() && Location_Home != null && IsPawnAtLocation(Location_Home))
        {
            JumpToHighestUnlockedLevel();
        }
    }

    // ---- queries ----------------------------------------------------------------------------------

    public WorldMapLocation? GetLocationForLevelID(string levelId) =>
        worldMapLocationById.TryGetValue(levelId, out WorldMapLocation? l) ? l : worldMapLocationByActiveId.GetValueOrDefault(levelId);

    /// <summary>The rightmost unlocked location that is neither a test nor a secret level; the first of equals wins.</summary>
    public WorldMapLocation? GetHighestUnlockedLevel() => Rightmost(l => l.Unlocked);

    public bool HasCompletedLevelPath() => Rightmost(_ => true) is { } last && last.ActiveLevelData is { EverCompleted: true };

    private WorldMapLocation? Rightmost(Func<WorldMapLocation, bool> filter)
    {
        WorldMapLocation? best = null;
        foreach (WorldMapLocation l in worldMapLocations)
        {
            if (l.IsDestroyed || l.ActiveLevelData is not { } row || row.IsTest || row.IsSecret || !filter(l))
            {
                continue;
            }
            if (best == null || l.m_originalPosition.X > best.m_originalPosition.X)
            {
                best = l;
            }
        }
        return best;
    }

    public bool IsPawnAtLocation(WorldMapLocation location)
    {
        if (markerPawn == null)
        {
            return false;
        }
        Vector3 p = markerPawn.Transform.Position;
        Vector3 l = location.Transform.Position + new Vector3(0f, k_pawnHeight, 0f);
        return MathF.Abs(p.X - l.X) < 0.05f && MathF.Abs(p.Y - l.Y) < 0.05f;
    }

    public bool IsPawnShowing => markerPawn is { ActiveSelf: true };

    // ---- pawn and camera --------------------------------------------------------------------------

    public void TeleportPawnTo(string levelId)
    {
        if (markerPawn == null || GetLocationForLevelID(levelId) is not { } location)
        {
            return;
        }
        Vector3 at = location.Transform.Position;
        markerPawn.Transform.Position = new Vector3(at.X, at.Y + k_pawnHeight, markerPawn.Transform.Position.Z);
    }

    public void PositionMarkerPawnAtMostRecentLevel()
    {
        if (mostRecentLevelId.Length > 0)
        {
            TeleportPawnTo(mostRecentLevelId);
        }
    }

    public void MovePawnTo(float x, float y)
    {
        if (markerPawn is not { ActiveSelf: true } pawn)
        {
            return;
        }
        Host.GetModule<TweenModule>()?.MoveTo(pawn, new Vector3(x, y + k_pawnHeight, pawn.Transform.Position.Z), k_newLevelSlideOutAndPawnMoveSeconds)
            .SetWorld().SetName("WorldPawnMoveToLevel");
    }

    public bool MovePawnTo(string levelId)
    {
        if (GetLocationForLevelID(levelId) is { } location)
        {
            MovePawnTo(location.Transform.Position.X, location.Transform.Position.Y);
        }
        return true;
    }

    /// <summary>Glides the camera so the location shows in the part of the screen the panel leaves free.</summary>
    public void MoveCameraTo(string levelId)
    {
        if (cameraManager == null || GetLocationForLevelID(levelId) is not { } location)
        {
            return;
        }
        int panel = (int)(LevelInfoPanelScript?.CameraScreenOffsetWidth ?? 0f);
        cameraManager.SwoopTo(location.m_originalPosition.X, cameraManager.HorizontalLockYPos, 0, -panel, 0, 0);
    }

    public void MoveToLevel(string levelId, bool onlyMove)
    {
        MovePawnTo(levelId);
        MoveCameraTo(levelId);
        if (!onlyMove)
        {
            LevelInfoPanelScript?.ShowForLevel(levelId, 0);
            PlaySelectionSound(levelId);
        }
    }

    public void JumpToHighestUnlockedLevel()
    {
        if (GetHighestUnlockedLevel() is { } location)
        {
            MoveToLevel(location.ActiveLevelID, false);
        }
    }

    private static void PlaySelectionSound(string levelId)
    {
        if (AudioManager.Instance is not { } audio)
        {
            return;
        }
        if (LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? row) && row.IsSecret)
        {
            audio.Play(audio.SFX_SelectSecretLevel);
        }
        else
        {
            AudioManager.PlayPageFlipSound();
        }
    }

    // ---- taps -------------------------------------------------------------------------------------

    public void LevelClicked(WorldMapLocation location) => LevelClicked(location.ActiveLevelID);

    /// <summary>
    /// A tap on a location: a second tap within 0.6 s while the panel shows that level presses play; a later
    /// one does nothing. Otherwise the pawn and camera move there and the panel opens.
    /// </summary>
    public void LevelClicked(string levelId)
    {
        if (EzrasLevel != null && levelId == EzrasLevel.m_levelID)
        {
            EzrasLevelArrow?.SetActive(false);
        }
        else if (Location_Home != null && levelId == Location_Home.m_levelID)
        {
            CampLevelArrow?.SetActive(false);
            Hud?.ToggleCampLevelButtonArrow(false);
        }
        float now = (float)Host.Time.Time;
        if (LevelInfoPanelScript != null && LevelInfoPanelScript.IsShowingFor(levelId))
        {
            if (now - lastClickTime <= k_DOUBLE_CLICK_TIME)
            {
                LevelInfoPanelScript.PlayLevelButtonClicked();
            }
            return;
        }
        lastClickTime = now;
        MovePawnTo(levelId);
        MoveCameraTo(levelId);
        LevelInfoPanelScript?.ShowForLevel(levelId, 0);
        PlaySelectionSound(levelId);
    }

    // ---- first win --------------------------------------------------------------------------------

    /// <summary>
    /// Once per arrival: the multi-win reward dialog, then for a first win the completion burst, and after
    /// 1.5 s the children slide out from the won location, the pawn walks to the first non-secret one and
    /// the panel opens for it.
    /// </summary>
    private IEnumerator OnLevelComplete()
    {
        yield return null;
        Game? game = Game.Instance;
        TryShowRewardsDialog(game);
        string firstWin = game?.LevelJustCompletedForFirstTime ?? "";
        if (game == null || firstWin.Length == 0)
        {
            RevealDone = true;
            yield break;
        }
        game.LevelJustWon = "";
        WorldMapLocation? won = GetLocationForLevelID(firstWin);
        if (won != null && won.m_unlockList.Count > 0)
        {
            PrepareLocationChildrenForAppearance(won);
            won.AddNewlyCompletedParticles();
            yield return Wait.Seconds(k_LEVEL_COMPLETION_DELAY);
            TriggerLocationChildrenAppearance(won, false);
        }
        game.LevelJustCompletedForFirstTime = "";
        RevealDone = true;
        // The map's tip waits for the reward dialog and any other to close.
        yield return Wait.Until(static () => PopupManager.CurrentDefinition == null && Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0);
        CheckForTomeTip(firstWin);
    }

    /// <summary>The tip the map offers once it showed the completion of the level (the first of the active set that names it).</summary>
    public void CheckForTomeTip(string levelId)
    {
        if (Orrowin.ui.tips.TomeTip.TipAfterLevel(levelId) is { } tip)
        {
            Orrowin.ui.tips.TomeTip.ShowDialog(tip.ID);
        }
    }

    private static void TryShowRewardsDialog(Game? game)
    {
        string just = game?.LevelJustWon ?? "";
        if (just.Length == 0 || !LevelDataManager.LevelData.TryGetValue(just, out LevelData? row) || row.RewardPrefabNameEarned.Length == 0)
        {
            return;
        }
        MatchObjectDefinition? reward = MatchObjectDefinition.Definitions.TryGetValue(row.RewardPrefabNameEarned, out MatchObjectDefinition? d) ? d : null;
        string name = reward != null ? ScriptLocalization.Get(reward.m_locKey_Name) : row.RewardPrefabNameEarned;
        // The dialog with the focal object shows the reward's picture above the words.
        var dialog = new ModalGeneric1ButtonDefinition(PrefabDB.kPrefabName_Modal_1ButtonFocalObject);
        dialog.SetTexts(ScriptLocalization.Get("Script/Level_MultiWinRewardGotten_Title"), RewardEarnedText(row, name));
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Awesome"));
        dialog.SetFocalObject(reward, false);
        dialog.SetObscureScreen(true);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_GotLevelProgressReward);
        }
        row.RewardPrefabNameEarned = "";
    }

    /// <summary>
    /// The reward dialog's text: won by the first win or won again, and where the reward went (it waits in the
    /// camp's reward bubble, which the next camp load drops).
    /// </summary>
    public static string RewardEarnedText(LevelData row, string rewardName)
    {
        string won = ScriptLocalization.Get(row.TimesWon <= 1 ? "Script/Level_FirstWinRewardGotten_Body" : "Script/Level_MultiWinRewardGotten_Body")
            .Replace("{0}", rewardName, StringComparison.Ordinal);
        return won + "\n" + ScriptLocalization.Get("Script/Level_RewardSentToCamp");
    }

    private static void PrepareLocationChildrenForAppearance(WorldMapLocation won)
    {
        if (Game.WorldMapV2)
        {
            return;
        }
        foreach (WorldMapLocation child in won.m_unlockList)
        {
            child.SceneObject.SetActive(false);
        }
    }

    private void TriggerLocationChildrenAppearance(WorldMapLocation won, bool tipShowing)
    {
        LastRevealed.Clear();
        bool first = true;
        TweenModule? tweens = Host.GetModule<TweenModule>();
        foreach (WorldMapLocation child in won.m_unlockList)
        {
            if (child.IsSecret)
            {
                child.SceneObject.SetActive(true);
                continue;
            }
            child.SceneObject.SetActive(true);
            child.UpdateElementVisibility();
            LastRevealed.Add(child.m_levelID);
            if (!Game.WorldMapV2)
            {
                child.Transform.Position = won.m_originalPosition with { Z = child.m_originalPosition.Z };
                if (child.IsCamp)
                {
                    child.Transform.Position = child.m_originalPosition;
                }
                else
                {
                    tweens?.MoveTo(child.SceneObject, child.m_originalPosition, k_newLevelSlideOutAndPawnMoveSeconds).SetWorld().SetName("NewLevelAppear_Slide");
                }
            }
            if (!child.IsCamp)
            {
                tweens?.PunchScale(child.SceneObject, new Vector2(0.5f, 0.5f), 1.5f).SetName("NewLevelAppear_PunchScale");
            }
            if (first)
            {
                first = false;
                MovePawnTo(child.m_originalPosition.X, child.m_originalPosition.Y);
                if (child.IsCamp)
                {
                    if (!tipShowing)
                    {
                        cameraManager?.SwoopTo(child.m_originalPosition.X, child.m_originalPosition.Y);
                    }
                }
                else
                {
                    if (!tipShowing)
                    {
                        MoveCameraTo(child.m_levelID);
                        LevelInfoPanelScript?.ShowForLevel(child.ActiveLevelID, 0);
                    }
                    PlaySelectionSound(child.ActiveLevelID);
                }
            }
            if (Location_Home != null && child == Location_Home)
            {
                Orrowin.services.analytics.AdjustEvents.OnHomeUnlock();
                if (!Game.WorldMapV2)
                {
                    CampLevelArrow?.SetActive(true);
                }
            }
        }
        WorldMapScene.RefreshPaths(this);
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_WorldLevelUnlock);
        }
    }

    // ---- the guide's quest bubble -------------------------------------------------------------------

    /// <summary>
    /// What the guide's bubble asks for: the first tower group not yet cleared (camp, level rewards, stars),
    /// then the "zore" towers once "Level_Outskirts_1" was won; none when nothing is left.
    /// </summary>
    public static (string Icon, string Text, string Progress)? QuestBubble()
    {
        string Remaining(string term, string type) =>
            ScriptLocalization.Get(term).Replace("{0}", GetRemainingTowers(type).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (!AreAllTowersDestroyed(k_towerCamp))
        {
            return ("Icon - Home", Remaining("Script/ToUnlockCampV2", k_towerCamp), GetTowersDestroyedProgress(k_towerCamp));
        }
        if (!AreAllTowersDestroyed(k_towerLevelRewards))
        {
            return ("Icon - Chest", ScriptLocalization.Get("Script/ToUnlockRewards"), GetTowersDestroyedProgress(k_towerLevelRewards));
        }
        if (!AreAllTowersDestroyed(k_towerStar))
        {
            return ("Icon - Star - Full", Remaining("Script/ToUnlockLevelQuests", k_towerStar), GetTowersDestroyedProgress(k_towerStar));
        }
        if (AreAllTowersDestroyed(k_towerZore) || !IsLevelCompleted("Level_Outskirts_1"))
        {
            return null;
        }
        return ("RewardObjectZore", Remaining("Script/ToSaveZore", k_towerZore), GetTowersDestroyedProgress(k_towerZore));
    }

    /// <summary>The guide's button: hides a showing bubble, else shows the quest bubble; the guide's sound plays either way.</summary>
    public void OnRuzaHudTap()
    {
        if (Hud == null)
        {
            return;
        }
        if (Hud.GuideBubbleShowing)
        {
            Hud.ruzaHud?.OnTapRuzaWorldMap();
        }
        else
        {
            ShowRuzaQuestBubble();
        }
        Hud.ruzaHud?.PlayRandomSound(Orrowin.objects.GuideExpressionID.Happy);
    }

    public void ShowRuzaQuestBubble()
    {
        Hud?.ruzaHud?.HideGenericBubble();
        if (QuestBubble() is { } bubble)
        {
            Hud?.ruzaHud?.ShowGenericBubble(bubble.Icon, bubble.Text, bubble.Progress);
        }
    }

    // ---- record -----------------------------------------------------------------------------------

    public SaveData_Map_World GetSaveDataObject() => new()
    {
        m_cameraData = cameraManager?.GetSaveDataObject() ?? SaveData_Map_World.GetNewData().m_cameraData,
        m_mostRecentLevelID = mostRecentLevelId,
    };

    public void InitFromSaveData(SaveData_Map_World record)
    {
        cameraManager?.InitFromSaveData(record.m_cameraData);
        mostRecentLevelId = record.m_mostRecentLevelID ?? "";
        PositionMarkerPawnAtMostRecentLevel();
    }

    // ---- debug ------------------------------------------------------------------------------------

    /// <summary>After levels were unlocked behind the map's back: each location shows or hides as its rows now say, and the paths follow.</summary>
    public void RefreshWorldMapLocation()
    {
        foreach (WorldMapLocation location in worldMapLocations)
        {
            if (location.IsDestroyed)
            {
                continue;
            }
            bool visible = location.ShouldBeVisible();
            if (location.SceneObject.ActiveSelf != visible)
            {
                location.SceneObject.SetActive(visible);
            }
            location.UpdateElementVisibility();
        }
        WorldMapScene.RefreshPaths(this);
    }

    /// <summary>
    /// Adds a location the map did not list (a hidden one a tester opened) to its tables; a location whose level
    /// is unknown removes itself and is not added.
    /// </summary>
    public void OpenLevel(WorldMapLocation location)
    {
        if (worldMapLocations.Contains(location))
        {
            location.SceneObject.SetActive(true);
            location.UpdateElementVisibility();
            return;
        }
        location.Init();
        if (!location.IsValid)
        {
            return;
        }
        worldMapLocations.Add(location);
        RebuildTables();
        location.SceneObject.SetActive(true);
        location.UpdateElementVisibility();
    }

    public void DEBUG_SHOW_ALL_LOCATIONS()
    {
        foreach (WorldMapLocation location in worldMapLocations)
        {
            location.SceneObject.SetActive(true);
            location.UpdateElementVisibility();
        }
        WorldMapScene.RefreshPaths(this);
    }
}
