using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.save.storage;

namespace Orrowin.shell;

/// <summary>The version entries of the settings store; nothing in the game writes them, a live-ops tool may.</summary>
public static class QoAppVersionConsts
{
    /// <summary>The force-update flag's key: the text of the boolean false, as the store has always had it.</summary>
    public const string FORCE_UPDATE = "False";

    /// <summary>The newest version on sale.</summary>
    public const string LOCAL_DB_LIVE_APP_VERSION = "liveAppVersion";
}

/// <summary>
/// The prompts the game object puts to the player (new version, notifications, rating), the restart after
/// an account switch, and the reload of the running game from replaced saves.
/// </summary>
public sealed partial class Game
{
    /// <summary>Opens the game's page in the store. The desktop edition has none: the request is only logged.</summary>
    public static Action OpenStorePage { get => s_openStorePageHook.Value; set => s_openStorePageHook.Value = value; }
    private static readonly Hook<Action> s_openStorePageHook = new("Game.OpenStorePage");

    /// <summary>Whether local notifications are switched on, and the switch itself (the notifications service wires them).</summary>
    public static Func<bool> IsLocalNotificationsOn { get => s_isLocalNotificationsOnHook.Value; set => s_isLocalNotificationsOnHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isLocalNotificationsOnHook = new("Game.IsLocalNotificationsOn");

    public static Action ToggleLocalNotifications { get => s_toggleLocalNotificationsHook.Value; set => s_toggleLocalNotificationsHook.Value = value; }
    private static readonly Hook<Action> s_toggleLocalNotificationsHook = new("Game.ToggleLocalNotifications");

    /// <summary>Whether the player is signed in (the sign-in facade's answer).</summary>
    public static Func<bool> IsLogin { get => s_isLoginHook.Value; set => s_isLoginHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isLoginHook = new("Game.IsLogin");

    /// <summary>Callbacks run first by <see cref="ReloadFromSave"/>: every part that keeps state from the saves resets it here.</summary>
    public event Action? reloadActions;

    /// <summary>In-app review of the platform (the desktop has none).</summary>
    public static bool SupportsInsideAppReview => Orrowin.services.QoAppRateUtils.SupportsInsideAppReview;

    /// <summary>The store page through the platform's open-address service, which on the desktop only logs the address.</summary>
    internal static void DefaultOpenStorePage() => QoUtils.OpenOrrowinStorePage();

    /// <summary>True only when the force-update flag is stored as true and the stored live version is newer than this one.</summary>
    public bool LiveAppVersionIsGreaterThanCurrentVersion()
    {
        IPersistencyService db;
        try
        {
            db = QoServices.GetDB();
        }
        catch (QoException)
        {
            return false;
        }
        if (!db.GetBool(QoAppVersionConsts.FORCE_UPDATE, false))
        {
            return false;
        }
        string current = CurrentAppVersion();
        string live = db.GetString(QoAppVersionConsts.LOCAL_DB_LIVE_APP_VERSION, current);
        return CompareAppVersions(live, current) > 0;
    }

    private static string CurrentAppVersion()
    {
        try
        {
            return QoApp.AppVersion ?? QoApp.ApplicationVersion;
        }
        catch (QoException)
        {
            return QoApp.ApplicationVersion;
        }
    }

    /// <summary>Below 0, 0 or above 0 as version A is lower, equal or higher than B; a text that is no version never counts as newer.</summary>
    public static int CompareAppVersions(string a, string b) => QoUtils.CompareAppVersions(a, b);

    /// <summary>At most once a run, while a newer live version is recorded: the new-version dialog.</summary>
    private void TryShowNewVersionPrompt()
    {
        if (hasShownUpdateMessage || !LiveAppVersionIsGreaterThanCurrentVersion())
        {
            return;
        }
        hasShownUpdateMessage = true;
        string body = ScriptLocalization.Script.Dialog_Update_NewVersion_Text.Replace("{0}", ScriptLocalization.Script.Dialog_Update_NewVersion_GoogleStore, StringComparison.Ordinal);
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_Update_NewVersion_Title, body,
            ScriptLocalization.Script.Dialog_Update_NewVersion_Button, true, OnUpdatePressed), PopupAdditionMode.STACK);
    }

    public void OnUpdatePressed() => OpenStorePage();

    public void TryAskForNotificationPermission() => _ = IsLocalNotificationsOn();

    public void TryAskForNotificationPermission_PreRequestDialog_CONFIRMED() =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Notifications_Ask_Confirmed_Header,
            ScriptLocalization.Script.Notifications_Ask_Confirmed_Body, ScriptLocalization.Script.Button_OkayExclaim, true,
            TryAskForNotificationPermission_PreRequestDialog_CONFIRMED_AndClosed), PopupAdditionMode.STACK);

    public void TryAskForNotificationPermission_PreRequestDialog_CONFIRMED_AndClosed() => ToggleLocalNotifications();

    public void TryAskForNotificationPermission_PreRequestDialog_DENIED() =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Notifications_Ask_Denied_Header,
            ScriptLocalization.Script.Notifications_Ask_Denied_Body), PopupAdditionMode.STACK);

    /// <summary>The platform's own review where it has one; where it is missing or refuses, the world map's rating dialog at its next update.</summary>
    public void ShowSimpleAppRateFlowiOS()
    {
        if (!SupportsInsideAppReview || !Orrowin.services.NativeReviewRequest.RequestReview())
        {
            Orrowin.levels.worldmap.WorldMap_UIEventHandler.needShowRate = true;
        }
    }

    /// <summary>The platform says the sign-in changed: signed out means a restart (the saves belong to the old id).</summary>
    public void OnLoginStatusChanged(string previousUserId)
    {
        if (!IsLogin() && _didStartGameDataLoad)
        {
            // Before the load the saved-game step hands the store to the device's player instead.
            QuickGameByChangeUser(previousUserId);
        }
    }

    /// <summary>
    /// The saved records were replaced (cloud load, download, backup reload, deletion): every holder of saved
    /// state in the running game forgets what it holds from the old records and takes the new ones, in one go
    /// before anything can save, then the game goes to the world map without saving, so its old state is not
    /// written over them. A holder that fails is reported under its own name and the others still reload.
    /// </summary>
    public void ReloadFromSave()
    {
        reloadActions?.Invoke();
        string? player = QoSaveLoad.LoadPlayerData();
        foreach ((string name, Action reload) in SaveHolders(player))
        {
            try
            {
                reload();
            }
            catch (Exception ex)
            {
                GuiManager.ErrorMessage(ex, "reload_" + name + "_error");
            }
        }
        Log("Reloaded from save (" + (player != null ? "player record" : "new game") + "), going to the world map.");
        Request_LoadWorldMap(false);
    }

    /// <summary>
    /// Every part of the running game that holds state read from the save files, in the order the data load
    /// reads them (the wallet and player-wide state first, the level statistics before the goals that count
    /// their stars, the world map's towers from those statistics).
    /// </summary>
    private IEnumerable<(string Name, Action Reload)> SaveHolders(string? player) =>
    [
        ("PendingHomes", static () =>
        {
            Orrowin.creatures.Monster.LoadingSleeperToHomeGuidMap.Clear();
            Orrowin.creatures.Monster.LoadingRelaxerToHomeGuidMap.Clear();
        }),
        ("Shop", Orrowin.economy.shops.ShopSaveManager.ResetAllData),
        ("PlayerData", () => ApplyPlayerRecord(player)),
        ("Settings", () =>
        {
            if (QoSaveLoad.LoadSettings() is { } settings)
            {
                ApplySettingsRecord(settings);
                Orrowin.save.records.SaveData_Settings.FromJson(settings).ApplyAudioSwitches();
            }
        }),
        ("OwnedMonsters", QoSaveLoad.LoadAllOwnedMonsters),
        ("Tutorial", Orrowin.ui.UiDataLoad.InitTutorialFromSave),
        ("ObjectDefState", QoSaveLoad.LoadObjectDefState),
        ("InnerMetrics", static () => Orrowin.services.analytics.AnalyticsDataLoad.InitInnerMetrics(QoSaveLoad.LoadMetrics())),
        ("EggBank", Orrowin.economy.EconomyDataLoad.LoadEggBank),
        ("PurchaseHistory", Orrowin.economy.EconomyDataLoad.LoadPurchaseHistory),
        ("TimedShop", Orrowin.economy.shops.Component_WUI_TimedShopMenu.ReloadFromSave),
        ("DailyQuests", () => Orrowin.liveops.LiveOpsDataLoad.CreateDailyQuestManager(fromRecord: player != null)),
        ("LevelData", static () =>
        {
            Orrowin.levels.LevelDataManager.TotalLevelStarsPossible = 0;
            Orrowin.levels.LevelDataManager.TotalHomeStarsPossible = 0;
            Orrowin.levels.LevelDataManager.ReloadFromSave();
        }),
        ("Goals", static () =>
        {
            Orrowin.levels.goals.GoalManager.PremiumGoals.Clear();
            Orrowin.levels.goals.GoalManager.LoadSheet();
            Orrowin.levels.LevelDataManager.ReTallyNumStarsEarned();
        }),
        ("WorldMap", static () =>
        {
            Orrowin.ui.UiDataLoad.SetTakeHomeRewardCount(QoSaveLoad.LoadBringHomeData());
            Orrowin.levels.worldmap.WorldMapManager.Init();
        }),
        ("Breeds", Orrowin.liveops.LiveOpsDataLoad.LoadBreeds),
        ("Events", QoEventManager.ClearCurrentEvent),
    ];

    /// <summary>No player record (a new game, or after a reload): the new-game defaults were applied.</summary>
    public static event Action<Game>? NewGameDataApplied
    {
        add => S.NewGameDataApplied += value;
        remove => S.NewGameDataApplied -= value;
    }

    /// <summary>A stored settings record was applied (its text; listeners of later parts).</summary>
    public static event Action<Game, string>? SettingsRecordLoaded
    {
        add => S.SettingsRecordLoaded += value;
        remove => S.SettingsRecordLoaded -= value;
    }
}
