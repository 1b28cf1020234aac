using System.Collections;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.save.storage;
using Orrowin.shell.audio;

namespace Orrowin.shell;

/// <summary>
/// The data load: 38 numbered steps over frames behind the loading bar. A step that throws is reported
/// under its own error name and loading goes on; the saved-game step (12) holds loading until the saved
/// game has loaded, and behind the fatal-failure screen when it cannot.
/// </summary>
public sealed partial class Game
{
    /// <summary>One step: its work, the bar entry it fills, whether a frame follows, its error name and preparation.</summary>
    public sealed record DataLoadStep(int Number, string Name, LoadScriptID Bar, bool Pause, string ErrorName, Action Work, Func<IEnumerator>? Prepare = null);

    public bool _didStartGameDataLoad;
    public bool _didFinishGameDataLoad;
    public bool _didFailGameDataLoad;
    public bool _didDailyQuestLoad;

    /// <summary>
    /// Whether the audio managers are ready: made by the sound set-up, or that set-up found no sound device
    /// and decided the game runs silent. Until then the saved-game and audio steps wait.
    /// </summary>
    public static Func<bool> AudioManagerLoaded { get => s_audioManagerLoadedHook.Value; set => s_audioManagerLoadedHook.Value = value; }
    private static readonly Hook<Func<bool>> s_audioManagerLoadedHook = new("Game.AudioManagerLoaded");

    /// <summary>Step names reported as failed in this run, in order.</summary>
    public readonly List<string> FailedDataLoadSteps = new();

    /// <summary>Step numbers that ran to completion, in order.</summary>
    public readonly List<int> CompletedDataLoadSteps = new();

    /// <summary>Replaces a step's work (the owners of later subsystems, and tests).</summary>
    public static Dictionary<int, Action> StepOverrides => S.StepOverrides;

    private static readonly string[] k_namedNoOps =
    {
        "", "Globals", "TomeTips", "PrimeTilesets", "Currencies", "LootTables", "MatchRecipes", "MatchObjectDefinitions",
        "ProjectileDefinitions", "MonsterDefinitions", "EnemyDefinitions", "EnemyScenarioDefinitions", "SavedGame", "LevelData",
        "BuildMenu_ItemDefinitions", "ShopMenu_ItemDefinitions", "Goals", "Shouts", "EggNestChestMap", "RetentionChests",
        "MatchRecipeCleanup", "TimedShopMenu_ItemDefinitions", "SleepingTimeData", "CinematicsData", "EggBankItemDropData",
        "Billing", "LoadPlayerData", "LoadSettings", "LoadAllOwnedMonsters", "LoadTutorial", "LoadObjectDefState", "Nothing",
        "LoadAudioManager", "LoadEggBank", "LoadPurchaseHistory", "LoadWorldMap", "Events", "LoadBreeds", "SaveEssentials",
    };

    private static string ErrorNameOf(int n) => n switch
    {
        1 => "Globals_error",
        >= 3 and <= 25 => "load_" + k_namedNoOps[n] + "_error",
        >= 26 and <= 37 => "load_Script" + n + "_error",
        38 => "load_SaveEssentials_error",
        _ => "",
    };

    private static readonly LoadScriptID[] k_bars =
    {
        LoadScriptID.NONE, LoadScriptID.Globals, LoadScriptID.NONE, LoadScriptID.PrimeTilesets, LoadScriptID.Currencies,
        LoadScriptID.LootTables, LoadScriptID.MatchRecipes, LoadScriptID.MatchObjectDefinitions, LoadScriptID.ProjectileDefinitions,
        LoadScriptID.MonsterDefinitions, LoadScriptID.EnemyDefinitions, LoadScriptID.EnemyScenarioDefinitions, LoadScriptID.NONE,
        LoadScriptID.LevelData, LoadScriptID.BuildMenu_ItemDefinitions, LoadScriptID.ShopMenu_ItemDefinitions, LoadScriptID.Goals,
        LoadScriptID.Shouts, LoadScriptID.EggNestChestMap, LoadScriptID.RetentionChests, LoadScriptID.MatchRecipeCleanup,
        LoadScriptID.TimedShopMenu_ItemDefinitions, LoadScriptID.SleepingTimeData, LoadScriptID.CinematicsData,
        LoadScriptID.EggBankItemDropData, LoadScriptID.Billing, LoadScriptID.LoadPlayerData, LoadScriptID.LoadSettings,
        LoadScriptID.LoadAllOwnedMonsters, LoadScriptID.LoadTutorial, LoadScriptID.LoadObjectDefState, LoadScriptID.NONE,
        LoadScriptID.LoadAudioManager, LoadScriptID.LoadEggBank, LoadScriptID.LoadPurchaseHistory, LoadScriptID.LoadWorldMap,
        LoadScriptID.Events, LoadScriptID.LoadBreeds, LoadScriptID.NONE,
    };

    private static readonly bool[] k_pauses =
    {
        false, true, true, true, true, true, true, true, false, false, false, true, false, true, false, false, true, false, false,
        true, false, false, false, false, false, true, true, true, true, true, true, false, true, true, true, true, true, true, true,
    };

    public const int k_tipRowsPerFrame = 1000;
    public const int k_levelRowsPerFrame = 1000;
    public const int k_shopRowsPerFrame = 500;
    public const int k_goalRowsPerFrame = 500;
    public const int k_adBundleRowsPerFrame = 500;

    /// <summary>
    /// The 38 steps. Each does its work, or calls its owner's named loader, which says in the log that its
    /// owner is not built yet (<see cref="DataLoadSeam"/>); only step 31 has no work, as it always had.
    /// </summary>
    public List<DataLoadStep> BuildDataLoadSteps()
    {
        var counts = new SheetLoadCounts();
        var monsters = new SheetLoadCounts();
        var enemies = new SheetLoadCounts();
        var steps = new List<DataLoadStep>(38);
        for (int n = 1; n <= 38; n++)
        {
            Action? work = n switch
            {
                1 => Globals.Init,
                3 => PrimeTilesets,
                4 => static () =>
                {
                    Orrowin.creatures.workers.WorkersDataLoad.LoadOrdersAndWork();
                    Orrowin.economy.EconomyDataLoad.InitCurrencies();
                }
                ,
                5 => Orrowin.economy.EconomyDataLoad.LoadLootTables,
                6 => static () => RequireLoaded(MatchRecipe.MatchRecipes != null, "the merge recipes"),
                7 => static () => RequireLoaded(MatchObjectDefinition.Definitions.Count > 0, "the object definitions"),
                8 => static () => RequireLoaded(ProjectileDefinition.isLoaded, "the projectile definitions"),
                9 => static () => RequireLoaded(MonsterDefinition.Definitions.Count > 0, "the dragon definitions"),
                10 => () => EnemyDefinition.LoadEnemyDefs(enemies),
                11 => static () => EnemyScenarioDefinition.LoadEnemyScenarioDefs(),
                14 => Orrowin.economy.EconomyDataLoad.LoadBuildMenuItems,
                17 => Orrowin.creatures.CreaturesDataLoad.LoadShouts,
                18 => static () => EggNestChestMap.Load(),
                19 => Orrowin.economy.EconomyDataLoad.LoadDailyChests,
                20 => MatchRecipe.CleanUp,
                21 => Orrowin.economy.EconomyDataLoad.LoadTimedShopItems,
                22 => Orrowin.creatures.CreaturesDataLoad.LoadSleepingTimes,
                23 => LevelsDataLoad.LoadCinematics,
                24 => Orrowin.economy.EconomyDataLoad.InitEggBankDrops,
                25 => static () =>
                {
                    Orrowin.services.analytics.AnalyticsDataLoad.InitInnerMetrics(QoSaveLoad.LoadMetrics());
                    LoadScript.IncLoadProgress(LoadScriptID.LoadInnerMetrics, 1f);
                    Orrowin.economy.EconomyDataLoad.InitializeBilling();
                }
                ,
                26 => Step26_PlayerData,
                27 => Step27_Settings,
                28 => QoSaveLoad.LoadAllOwnedMonsters,
                29 => Orrowin.ui.UiDataLoad.InitTutorialFromSave,
                30 => QoSaveLoad.LoadObjectDefState,
                32 => Step32_AudioSwitches,
                33 => Orrowin.economy.EconomyDataLoad.LoadEggBank,
                34 => Orrowin.economy.EconomyDataLoad.LoadPurchaseHistory,
                35 => static () =>
                {
                    Orrowin.ui.UiDataLoad.SetTakeHomeRewardCount(QoSaveLoad.LoadBringHomeData());
                    Orrowin.levels.worldmap.WorldMapDataLoad.InitWorldMap();
                }
                ,
                36 => Orrowin.liveops.LiveOpsDataLoad.LoadEvents,
                37 => Orrowin.liveops.LiveOpsDataLoad.LoadBreeds,
                // The start-up's save of the loaded records: the save worker writes it, so no start-up frame waits on the disk.
                38 => static () => QoSaveLoad.SaveEssentials(SyncType.Asynchronous),
                _ => null, // 2, 13, 15, 16: the preparation is the step; 12: the saved game, run by the routine; 31: nothing
            };
            Func<IEnumerator>? prepare = n switch
            {
                2 => static () => Orrowin.ui.UiDataLoad.LoadTips(k_tipRowsPerFrame),
                6 => static () => Sequence(Orrowin.economy.EconomyDataLoad.LoadAdLootBundles(k_adBundleRowsPerFrame), MatchRecipe.LoadRecipes(DesignData.k_recipeRowsPerFrame)),
                // Projectiles come before the object sheet that names them; step 8 then checks they loaded.
                7 => () => Sequence(Once(() => ProjectileDefinition.LoadProjectileDefinitions()), MatchObjectDefinition.LoadMatchObjectDefs(DesignData.k_objectRowsPerFrame, counts)),
                9 => () => MonsterDefinition.LoadMonsterDefs(DesignData.k_monsterRowsPerFrame, monsters),
                13 => static () => LevelsDataLoad.LoadLevelData(k_levelRowsPerFrame),
                15 => static () => Orrowin.economy.EconomyDataLoad.LoadShopItems(k_shopRowsPerFrame),
                19 => static () => SheetToCache(ExcelTextDatabase.kDailyChests, "the economy"),
                16 => static () => Orrowin.levels.goals.GoalsDataLoad.InitAndLoadGoals(k_goalRowsPerFrame),
                25 => static () => SheetToCache(ExcelTextDatabase.kCatalogGems, "the economy"),
                26 => static () => SheetToCache(ExcelTextDatabase.kDailyQuests, "live operations"),
                37 => static () => SheetToCache(ExcelTextDatabase.kBreeds, "live operations"),
                _ => null,
            };
            steps.Add(new DataLoadStep(n, k_namedNoOps[n], k_bars[n], k_pauses[n], ErrorNameOf(n), work ?? NoWork, prepare));
        }
        return steps;
    }

    /// <summary>The work of a step whose preparation did everything (or, for step 31, of the step that has none).</summary>
    private static void NoWork()
    {
    }

    /// <summary>A step that checks its preparation: what did not load is reported under the step's own name.</summary>
    private static void RequireLoaded(bool loaded, string what)
    {
        if (!loaded)
        {
            throw new InvalidOperationException(what + " did not load");
        }
    }

    /// <summary>Step 3: the tileset "Land" is read and cached before the first map needs it.</summary>
    private static void PrimeTilesets()
    {
        if (Orrowin.levels.maps.TilesetManager.Instance.GetTileset(k_primeTileset) == null)
        {
            throw new InvalidOperationException("the tileset \"" + k_primeTileset + "\" cannot be read");
        }
    }

    public const string k_primeTileset = "Land";

    /// <summary>
    /// Reads a whole sheet into the sheet cache over frames, when the game ships it; a sheet that is not
    /// shipped belongs to an owner not built yet, and says so.
    /// </summary>
    private static IEnumerator SheetToCache(string sheetId, string owner)
    {
        bool shipped = ExcelTextDatabase.ExcelMap[sheetId].All(part =>
            ExcelDatabase.GetBuiltIn(part) != null || ExcelDatabase.GetBuiltIn(part + ExcelTextDatabase.k_catalogSuffix) != null);
        return shipped ? ExcelTextDatabase.LoadExcel(sheetId) : DataLoadSeam.NotBuiltRoutine(owner, "sheet \"" + sheetId + "\" (not shipped)");
    }

    private static IEnumerator Once(Action action)
    {
        action();
        yield break;
    }

    private static IEnumerator Sequence(params IEnumerator[] parts)
    {
        foreach (IEnumerator part in parts)
        {
            yield return part;
        }
    }

    private IEnumerator LoadGameData()
    {
        EngineLog.Log("Load game data - Start");
        // The paid-video journal is read again from the save this load brings.
        Orrowin.services.ads.QoAds.ForgetJournal();
        LoadScript.IncLoadProgress(LoadScriptID.ABTest, 1f);
        ExcelTextDatabase.InitExcelCell(150);
        ExcelTextDatabase.ExcelRow_Init(5);
        List<DataLoadStep> steps = BuildDataLoadSteps();
        int step = 1;
        int prepared = 0;
        while (step <= steps.Count)
        {
            DataLoadStep current = steps[step - 1];
            if (prepared != step)
            {
                prepared = step;
                if (current.Prepare != null)
                {
                    IEnumerator? prep = null;
                    try
                    {
                        prep = current.Prepare();
                    }
                    catch (Exception ex)
                    {
                        GuiManager.ErrorMessage(ex, current.ErrorName);
                    }
                    if (prep != null)
                    {
                        yield return Guarded(prep, current.ErrorName);
                    }
                }
            }
            bool pause;
            if (step == 12)
            {
                pause = !Step12_SavedGame();
                if (!pause)
                {
                    CompletedDataLoadSteps.Add(12);
                    step++;
                    continue;
                }
                yield return null;
                continue;
            }
            if (step == 32 && !AudioManagerLoaded())
            {
                yield return null;
                continue;
            }
            pause = RunStep(current);
            step++;
            if (pause)
            {
                yield return null;
            }
        }
        LoadScript.CleanUpAfterLoad();
        Orrowin.services.analytics.QoAnalyticsHelper.SendLoadEvent("all_data_loaded", 10);
        ExcelTextDatabase.Clear();
        // The sheets' texts are garbage now; the runtime takes them back when that pays, off the start's frames.
        Globals.AskForFullCollection();
        yield return Orrowin.Engine.Routines.Wait.Seconds(0.1);
        m_gameDataLoaded = true;
        IPersistencyService? db = TryGetDB();
        if (db != null)
        {
            autoSaveOptimize = db.GetBool("autoSaveOptimisation", true);
            Level.autoSaveInterval = RemoteGameSettings.CheckedAutoSaveInterval(db.GetInt("autoSaveInterval", RemoteGameSettings.k_defaultAutoSaveInterval));
            enableServerCmd = db.GetBool("enableServerCmd", true);
        }
        Orrowin.services.analytics.AnalyticsDataLoad.ReportLaunch();
        Orrowin.liveops.LiveOpsDataLoad.RefetchEventsAfterError();
        Orrowin.save.storage.StorageDataLoad.CloudSavePending();
        // Videos paid in an earlier run whose effect may not have been saved are paid now, once.
        Orrowin.services.ads.QoAds.RedeemAfterDataLoad();
        if (db != null)
        {
            SendOncePerInstall(db, k_noPurchaseModeSentKey, () => Orrowin.services.analytics.QoAnalyticsHelper.SendNoPurchaseModeEvent(false));
            SendOncePerInstall(db, k_deviceInfoSentKey, Orrowin.services.analytics.QoAnalyticsHelper.SendDeviceInfoEvent);
        }
        DataLoadSeam.WriteSummary();
        Orrowin.services.analytics.QoAnalyticsHelper.SendLoadEvent("game_data_load_finish", 11);
        yield return null;
    }

    public const string k_noPurchaseModeSentKey = "no_purchase_mode_state_sent";
    public const string k_deviceInfoSentKey = "device_info_event_sent";

    /// <summary>An analytics event sent once per installation: the persisted key says it went.</summary>
    private static void SendOncePerInstall(IPersistencyService db, string key, Action send)
    {
        if (db.GetBool(key, false))
        {
            return;
        }
        send();
        db.SetBool(key, true);
    }

    private static IPersistencyService? TryGetDB()
    {
        try
        {
            return QoServices.GetDB();
        }
        catch (QoException)
        {
            return null;
        }
    }

    /// <summary>Runs one step's work: true when it succeeded and asks for a frame of pause.</summary>
    private bool RunStep(DataLoadStep s)
    {
        try
        {
            (StepOverrides.TryGetValue(s.Number, out Action? over) ? over : s.Work)();
        }
        catch (Exception ex)
        {
            FailedDataLoadSteps.Add(s.ErrorName);
            GuiManager.ErrorMessage(ex, s.ErrorName);
            return false;
        }
        if (s.Bar != LoadScriptID.NONE)
        {
            LoadScript.IncLoadProgress(s.Bar, 1f);
        }
        CompletedDataLoadSteps.Add(s.Number);
        if (Orrowin.Engine.Platform.StartTrace.Enabled)
        {
            Orrowin.Engine.Platform.StartTrace.Mark("data-load step " + s.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + s.Name);
        }
        return s.Pause;
    }

    private IEnumerator Guarded(IEnumerator routine, string errorName)
    {
        while (true)
        {
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception ex)
            {
                FailedDataLoadSteps.Add(errorName);
                GuiManager.ErrorMessage(ex, errorName);
                yield break;
            }
            if (!more)
            {
                yield break;
            }
            yield return routine.Current;
        }
    }

    /// <summary>
    /// The saved game. True once it has loaded; false while it is loading or failed (the fatal-failure
    /// screen then shows and its retry runs this again).
    /// </summary>
    private bool Step12_SavedGame()
    {
        if (!AudioManagerLoaded())
        {
            return false;
        }
        if (!_didStartGameDataLoad && !SignInSettled())
        {
            return false;
        }
        if (!_didStartGameDataLoad)
        {
            _didStartGameDataLoad = true;
            try
            {
                if (!QoSyncManager.IsEnabled)
                {
                    Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("syncmanager_disabled");
                    EngineLog.Error("QoSyncManager is not enabled! Is this intentional?");
                    _didFinishGameDataLoad = true;
                }
                else if (!SwitchStoreToCurrentUser())
                {
                    _didFailGameDataLoad = true;
                    ShowFatalFailurePopup();
                }
                else if (Orrowin.save.storage.sqlite.QoSyncManagerSQLite.RepairPending || QoSaveLoad.IsMigrated())
                {
                    Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("already_migrated");
                    try
                    {
                        Orrowin.save.storage.sqlite.QoSyncManagerSQLite.CheckAndRepairDB();
                        CheckSDCardDB();
                    }
                    catch (Exception ex)
                    {
                        Logger.UploadException("LoadGameState_exception", ex, false);
                        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("load_exception");
                        _didFailGameDataLoad = true;
                        ShowFatalFailurePopup();
                    }
                }
                else
                {
                    try
                    {
                        LoadGameStateAfterMigration();
                    }
                    catch (Exception ex)
                    {
                        // A first-time migration that fails must not let the game run without its store:
                        // later saves could overwrite progress that only failed to load.
                        Logger.UploadException("loadEmptySaveFileError", ex, false);
                        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("migrate_exception");
                        GuiManager.ErrorMessage("Failed to migrate game data: " + ex.Message);
                        _didFailGameDataLoad = true;
                        ShowFatalFailurePopup();
                    }
                }
            }
            catch (Exception ex)
            {
                Logger.UploadException("load12error", ex, true);
                EngineLog.Error("加载存档发生错误:" + ex.Message + ",存档可能已损坏,无法进入游戏:");
                _didFailGameDataLoad = true;
                ShowFatalFailurePopup();
            }
        }
        return _didFinishGameDataLoad && !_didFailGameDataLoad;
    }

    /// <summary>
    /// An empty store with legacy save files beside it: the files move into the store in one batch first;
    /// when that fails they stay and the fatal-failure screen offers a retry.
    /// </summary>
    private void LoadGameStateAfterMigration()
    {
        if (!QoSaveLoad.HasLegacyFiles())
        {
            CheckSDCardDB();
            return;
        }
        QoSaveLoad.MigrateAllSaveFilesToSyncManager(ok =>
        {
            if (ok)
            {
                LoadGameState();
                return;
            }
            _didFailGameDataLoad = true;
            ShowFatalFailurePopup();
        });
    }

    /// <summary>Loads the saved game from the sync store and marks the outcome.</summary>
    public void LoadGameState()
    {
        if (QoSyncManager.instance is not { } sync)
        {
            _didFailGameDataLoad = true;
            ShowFatalFailurePopup();
            return;
        }
        sync.LoadGameState(ok =>
        {
            if (ok)
            {
                EngineLog.Warning("[Game] Initialized game state from local database.");
                _didFinishGameDataLoad = true;
            }
            else
            {
                _didFailGameDataLoad = true;
                ShowFatalFailurePopup();
            }
        });
    }

    /// <summary>The fatal-failure screen's retry: the saved-game step runs again.</summary>
    public void RetryAfterFatalFailure()
    {
        m_fatalRetried = true;
        RunSavedGameAgain();
    }

    private bool m_fatalRetried;
    private bool m_backupFailed;

    /// <summary>The saved-game step runs again from the start (after a retry or with the backup marked in).</summary>
    private void RunSavedGameAgain()
    {
        FatalFailureScreen.Hide();
        FatalFailureShowing = false;
        m_perFrameWorkOff = false;
        _didStartGameDataLoad = false;
        _didFinishGameDataLoad = false;
        _didFailGameDataLoad = false;
    }

    /// <summary>The player's readable backup for the fatal-failure screen, with what it holds; none without one.</summary>
    private FatalFailureScreen.BackupOffer? BackupOfferAfterFailure()
    {
        if (m_backupFailed || QoSyncManager.instance is not Orrowin.save.storage.sqlite.QoSyncManagerSQLite
            || Orrowin.save.storage.sqlite.QoSyncManagerSQLite.ReadBackup(out _) is not { Count: > 0 } files)
        {
            return null;
        }
        // The backup is read whole as any copy is: one that does not import is not offered.
        if (Orrowin.save.storage.CheckedSave.Check(files, out _) is not { } backup)
        {
            return null;
        }
        var held = backup.Summary();
        string summary = string.Format(System.Globalization.CultureInfo.InvariantCulture, ScriptLocalization.Get(k_backupSummaryTerm),
            SaveRestoredNotice.TimeText(Orrowin.save.storage.sqlite.QoSyncManagerSQLite.BackupTakenAt()), held.Power, held.Heal, held.Premium);
        return new FatalFailureScreen.BackupOffer(summary, LoadBackupAfterFailure);
    }

    public const string k_backupSummaryTerm = "Script/FatalBackupSummary";

    /// <summary>
    /// The player chose the backup: the store is rebuilt from it as the saved-game step runs again (the
    /// current file is kept as "ow_db.corrupt.db"). When it cannot even be marked, the screen comes back without it.
    /// </summary>
    private void LoadBackupAfterFailure()
    {
        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("fatal_load_backup");
        if (!Orrowin.save.storage.sqlite.QoSyncManagerSQLite.RestoreFromBackup())
        {
            m_backupFailed = true;
            ShowFatalFailurePopup();
            return;
        }
        // Offered once: a backup that did not load either is not offered again.
        m_backupFailed = true;
        RunSavedGameAgain();
    }

    /// <summary>Step 26, once a run: the player record applied to the game, or the new-game data; the daily quests; the channel told.</summary>
    private void Step26_PlayerData()
    {
        if (_didDailyQuestLoad)
        {
            return;
        }
        bool hadRecord = ApplyPlayerRecord(QoSaveLoad.LoadPlayerData());
        Orrowin.accounts.AccountsDataLoad.ChannelEnterGame(firstTime: !hadRecord);
        Orrowin.liveops.LiveOpsDataLoad.CreateDailyQuestManager(fromRecord: hadRecord);
        _didDailyQuestLoad = true;
        // Purchases the store reported since step 25 are delivered now, on top of the applied record.
        Orrowin.economy.store.Billing.PlayerRecordApplied();
    }

    /// <summary>Step 27: the settings record applied, the alternative dialog test, performance and frame rate.</summary>
    private void Step27_Settings()
    {
        if (QoSaveLoad.LoadSettings() is { } settings)
        {
            ApplySettingsRecord(settings);
        }
        Orrowin.ui.UiDataLoad.ApplyAlternativeDialogTest(Orrowin.foundation.config.ReraderIppConfig.IN_LURIO_TEST);
        Orrowin.ui.UiDataLoad.ApplyPerformanceSettings();
    }

    /// <summary>Step 32 (once the audio managers are ready): the stored sound and music switches.</summary>
    private static void Step32_AudioSwitches()
    {
        if (QoSaveLoad.LoadSettings() is { } settings)
        {
            Orrowin.save.records.SaveData_Settings.FromJson(settings).ApplyAudioSwitches();
        }
    }

    /// <summary>A stored player record was applied to the running game (its text; listeners of later parts).</summary>
    public static event Action<Game, string>? PlayerRecordLoaded
    {
        add => S.PlayerRecordLoaded += value;
        remove => S.PlayerRecordLoaded -= value;
    }
}
