using System.Collections;
using System.Globalization;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.services.datapolicy;

namespace Orrowin.services.ads;

/// <summary>
/// The one place through which the game offers rewarded videos and asks for interstitials. It talks to the main ad
/// service (what the service locator holds under <see cref="IAdvertising"/>) and to the outside providers it owns,
/// numbers every show, and pays each show's own callback when its service reports the reward: the payment is first
/// committed to the journal "_RewardedVideos", then toasted, then the callback runs. A close without reward is
/// checked 5 real seconds later. Its state belongs to the running game.
/// </summary>
public static partial class QoAds
{
    /// <summary>The logical unit name of every rewarded-video operation.</summary>
    public const string ID_REWARDED_VIDEO = "REWARDED_VID";

    /// <summary>The save file of the paid videos whose effect is not yet saved.</summary>
    public const string k_journalFile = "_RewardedVideos";

    /// <summary>Real seconds after a close without reward before the facade tells the player it never came.</summary>
    public const double k_statusCheckSeconds = 5.0;

    public const string k_noStatusLine = "视频广告发放奖励,但是没有该id对应的广告状态,可能广告已经关闭了较长时间:TAG={0} ID={1}";
    public const string k_lateRewardLine = "广告奖励检测,关闭当时未收到,但是奖励物品已经交付:ID={0}";
    public const string k_noRewardLine = "广告奖励检测,一段时间后依然未收到奖励:ID={0},移除该状态";

    public const string k_notReadyTerm = "Script/EngineAdsNotInit";
    public const string k_rewardToastTerm = "Ads/Ads_Tips_3";
    public const string k_mapOpeningToastTerm = "Script/MapOpeningAdsEndTip";
    public const string k_elfOrderToastTerm = "Script/HomeExplore_16";
    public const string k_noRewardHeaderTerm = "Ads/Ads_Tips_1";
    public const string k_noRewardBodyTerm = "Ads/Ads_Tips_2";

    /// <summary>The tags whose reward toast is their own.</summary>
    public const string k_mapOpeningTag = "UnlockPlusDragonPowerMap";
    public const string k_elfOrderTag = "ElfWorkerOrder";

    /// <summary>The delivery state of one show: closed (never set by the services) and delivered (the reward came).</summary>
    public sealed class RewardAdsStatus
    {
        public bool Closed;
        public bool Deliverd;
    }

    /// <summary>A show waiting for its reward: its number, tag, data, callback and the service it went through.</summary>
    private sealed record PendingReward(int Show, string Tag, object? Data, RewardCallback Callback, IAdvertising Service);

    private sealed class State
    {
        public bool Initialized;
        public IAdvertising? ListenedMain;
        public List<IAdvertising>? ExternalAds;
        public int RewardVideoUnitID;
        public readonly Dictionary<int, RewardAdsStatus> StatusMap = new();
        public readonly SortedDictionary<int, PendingReward> Pending = new();
        public Action? Loaded;
        public readonly List<string> ShownTags = new();
        public readonly List<(string Tag, bool Personalized)> Loads = new();
        public readonly List<int> InsertAdPlacements = new();
        public RewardJournal? Journal;
        public readonly Dictionary<string, (RewardRedeemer Redeemer, bool AtLevelLoad)> Redeemers = new(StringComparer.Ordinal);
        public readonly HashSet<string> ReportedWithoutRedeemer = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Get<State>();

    // The listeners, made once so that a removal finds the same callables.
    private static readonly AdEventCallback s_loadedHandler = OnLoadedEvent;
    private static readonly AdEventCallback s_rewardHandler = OnRewardEvent;
    private static readonly AdEventCallback s_closedHandler = OnClosedEvent;

    /// <summary>Whether the game object has started the ad facade.</summary>
    public static bool Initialized => S.Initialized;

    /// <summary>The number of the last show (0 before the first; the first show is 1).</summary>
    public static int RewardVideoUnitID => S.RewardVideoUnitID;

    /// <summary>The delivery state of the shows not yet settled, by show number.</summary>
    public static IReadOnlyDictionary<int, RewardAdsStatus> RewardAdsStatusMap => S.StatusMap;

    /// <summary>The numbers of the shows whose reward has not come, lowest first.</summary>
    public static IEnumerable<int> PendingShows => S.Pending.Keys;

    /// <summary>Videos shown by tag, in order (for the analytics and the tests).</summary>
    public static List<string> ShownTags => S.ShownTags;

    /// <summary>The rewarded-video loads, in order, each with whether it asked for personalized ads.</summary>
    public static List<(string Tag, bool Personalized)> Loads => S.Loads;

    /// <summary>The interstitials asked for, by placement, in order.</summary>
    public static List<int> InsertAdPlacements => S.InsertAdPlacements;

    /// <summary>The paid videos whose effect may not be saved yet (read from the save when first needed).</summary>
    public static RewardJournal Journal => EnsureJournal(S);

    /// <summary>A rewarded video has finished loading; subscribers are called without arguments.</summary>
    public static event Action? OnRewardedVideoLoaded
    {
        add => S.Loaded += value;
        remove => S.Loaded -= value;
    }

    /// <summary>The outside providers, in order of preference (made when first needed).</summary>
    public static IReadOnlyList<IAdvertising> ExternalAds => EnsureExternalAds(S);

    private static List<IAdvertising> EnsureExternalAds(State s)
    {
        if (s.ExternalAds == null)
        {
            s.ExternalAds = new List<IAdvertising>();
            AddExternalProviders(s.ExternalAds);
        }
        return s.ExternalAds;
    }

    // The outside providers of this edition (the publisher's own video) add themselves here.
    private static partial void AddExternalProviders(List<IAdvertising> providers);

    /// <summary>Puts other outside providers in place of the edition's own, before <see cref="Init"/> (tests).</summary>
    internal static void UseExternalProviders(params IAdvertising[] providers)
    {
        State s = S;
        s.ExternalAds = new List<IAdvertising>(providers);
        if (s.Initialized)
        {
            StartExternalProviders(s);
        }
    }

    /// <summary>The main ad service, or none before the services are registered.</summary>
    private static IAdvertising? MainService()
    {
        ServiceLocator locator = ServiceLocator.Instance;
        return locator.HasService<IAdvertising>() ? locator.GetService<IAdvertising>() : null;
    }

    /// <summary>The main service with the facade's three listeners on it (moved over when the locator holds a new one).</summary>
    private static IAdvertising? ListenedMainService(State s)
    {
        IAdvertising? main = MainService();
        if (s.Initialized && !ReferenceEquals(main, s.ListenedMain))
        {
            if (s.ListenedMain is { } old)
            {
                RemoveListeners(old, closed: true);
            }
            s.ListenedMain = main;
            if (main != null)
            {
                main.AddListener(AdEvent.REWARDED_LOADED, s_loadedHandler, false);
                main.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, s_rewardHandler, false);
                main.AddListener(AdEvent.REWARDED_DISMISSED, s_closedHandler, false);
            }
        }
        return main;
    }

    private static void RemoveListeners(IAdvertising service, bool closed)
    {
        service.RemoveListener(AdEvent.REWARDED_LOADED, s_loadedHandler);
        service.RemoveListener(AdEvent.REWARDED_REWARD_RECEIVED, s_rewardHandler);
        if (closed)
        {
            service.RemoveListener(AdEvent.REWARDED_DISMISSED, s_closedHandler);
        }
    }

    /// <summary>
    /// Starts the ad facade; the game object calls it once when it brings up its services: the listeners on the main
    /// service, the outside providers woken and started, the journal's save file and the features' redeemers.
    /// </summary>
    public static void Init()
    {
        State s = S;
        if (s.Initialized)
        {
            return;
        }
        s.Initialized = true;
        ListenedMainService(s);
        StartExternalProviders(s);
        QoSaveLoad.RegisterEssentialFile(k_journalFile, static () => S.Journal?.TextToSave());
        RewardRedeemers.RegisterAll();
        // The ad networks start with the player's answer to the advertising consent.
        EngineLog.Log("[QoAds] ad facade started (main service " + (s.ListenedMain?.GetType().Name ?? "none") + "), personalized: " + Flag(IsPersonalized()));
    }

    // Dismissals of the outside providers are not listened to: their shows are never closed as far as the facade knows.
    private static void StartExternalProviders(State s)
    {
        foreach (IAdvertising provider in EnsureExternalAds(s))
        {
            provider.Awake();
            provider.Start();
            provider.AddListener(AdEvent.REWARDED_LOADED, s_loadedHandler, false);
            provider.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, s_rewardHandler, false);
        }
    }

    /// <summary>Takes the facade's listeners off the main service and every outside provider.</summary>
    public static void Destroy()
    {
        State s = S;
        if (s.ListenedMain is { } main)
        {
            RemoveListeners(main, closed: true);
            s.ListenedMain = null;
        }
        foreach (IAdvertising provider in EnsureExternalAds(s))
        {
            RemoveListeners(provider, closed: false);
        }
        s.Initialized = false;
    }

    /// <summary>Installs another main ad service (the debug tools' test ads): the old one is destroyed, the new one booted and listened to.</summary>
    public static void ReplaceService(IAdvertising service)
    {
        ArgumentNullException.ThrowIfNull(service);
        State s = S;
        ServiceLocator.Instance.ReplaceService(typeof(IAdvertising), service);
        ListenedMainService(s);
    }

    /// <summary>
    /// Registers the redeemer of a tag's journal entries: run once after the data load, or with
    /// <paramref name="atLevelLoad"/> each time the entry's level has loaded. A second registration replaces the first.
    /// </summary>
    public static void RegisterRedeemer(string tag, RewardRedeemer redeemer, bool atLevelLoad)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(redeemer);
        S.Redeemers[tag] = (redeemer, atLevelLoad);
    }

    /// <summary>
    /// Whether ads may be personalized: not when the player declined the advertising consent (the stored answer, so
    /// a change in the privacy settings holds for the next load and after a restart).
    /// </summary>
    public static bool IsPersonalized()
    {
        datapolicy.ConsentStatus consent = ServiceLocator.Instance.HasService<IGDPRClientService>() ? QoServices.GetGDPRService().GetConsentStatus() : StoredConsent();
        return consent != datapolicy.ConsentStatus.DENY;
    }

    private static datapolicy.ConsentStatus StoredConsent() =>
        ServiceLocator.Instance.HasService<IPersistencyService>()
            ? (datapolicy.ConsentStatus)ServiceLocator.Instance.GetService<IPersistencyService>().GetInt(GDPRClientService.k_consentKey, 0)
            : datapolicy.ConsentStatus.NO_RESPONSE;

    /// <summary>Notes a rewarded-video load with the consent as it stands now (the services read the same answer).</summary>
    private static void NoteLoad(State s, string tag)
    {
        bool personalized = IsPersonalized();
        s.Loads.Add((tag, personalized));
        EngineLog.Log("[QoAds] rewarded video load for " + tag + ", personalized: " + Flag(personalized));
    }

    private static string Flag(bool value) => value ? "true" : "false";

    private static bool ChildMode => ReraderIppConfig.CHILD_MODE_ON;

    /// <summary>Asks the main service to load a rewarded video, unless in child mode or one is loaded or loading.</summary>
    public static void PrepareRewardedVideo()
    {
        State s = S;
        if (ChildMode || ListenedMainService(s) is not { } main || main.IsRewardedVideoLoaded(ID_REWARDED_VIDEO) || main.IsRewardedVideoLoading(ID_REWARDED_VIDEO))
        {
            return;
        }
        NoteLoad(s, ID_REWARDED_VIDEO);
        main.PrepareRewardedVideo(ID_REWARDED_VIDEO);
    }

    /// <summary>Whether any service can show a rewarded video now (never in child mode).</summary>
    public static bool CanShowRewardedVideo
    {
        get
        {
            if (ChildMode)
            {
                return false;
            }
            State s = S;
            if (ListenedMainService(s) is { } main && main.CanShowRewardedVideo(ID_REWARDED_VIDEO))
            {
                return true;
            }
            List<IAdvertising> external = EnsureExternalAds(s);
            for (int i = 0; i < external.Count; i++)
            {
                if (external[i].CanShowRewardedVideo(ID_REWARDED_VIDEO))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Whether any service is playing a rewarded video now.</summary>
    public static bool IsPlayingRewardVideo()
    {
        State s = S;
        if (MainService() is { } main && main.IsRewardedVideoPlaying())
        {
            return true;
        }
        List<IAdvertising> external = EnsureExternalAds(s);
        for (int i = 0; i < external.Count; i++)
        {
            if (external[i].IsRewardedVideoPlaying())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Shows a rewarded video and calls <paramref name="callback"/> with the tag and the data of this show once its
    /// reward has come (and is committed to the journal). The data is the board object the video is for (or a
    /// component on one), else none. Nothing can show, or child mode: the "Script/EngineAdsNotInit" toast and no callback.
    /// </summary>
    public static void ShowRewardedVideo(string tag, object? data, RewardCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        State s = S;
        if (ChildMode)
        {
            EngineLog.Warning("[QoAds] child mode: no rewarded video for " + tag);
            Toast(ScriptLocalization.Get(k_notReadyTerm));
            return;
        }
        if (ListenedMainService(s) is { } main && main.CanShowRewardedVideo(ID_REWARDED_VIDEO))
        {
            ShowThrough(s, main, tag, data, callback);
            return;
        }
        List<IAdvertising> external = EnsureExternalAds(s);
        for (int i = 0; i < external.Count; i++)
        {
            if (external[i].CanShowRewardedVideo(ID_REWARDED_VIDEO))
            {
                ShowThrough(s, external[i], tag, data, callback);
                return;
            }
        }
        EngineLog.Warning("[QoAds] no rewarded video can be shown for " + tag);
        Toast(ScriptLocalization.Get(k_notReadyTerm));
    }

    private static void ShowThrough(State s, IAdvertising service, string tag, object? data, RewardCallback callback)
    {
        int id = ++s.RewardVideoUnitID;
        string type = service.GetType().FullName ?? service.GetType().Name;
        if (GameDebugHelper.isDebugMode)
        {
            EngineLog.Log("调用视频广告:[" + type + "]" + tag + " id:" + id.ToString(CultureInfo.InvariantCulture));
            FirebaseWrapper.Ins.Impl.Log("准备调用视频广告:[" + type + "]" + tag);
        }
        s.Pending[id] = new PendingReward(id, tag, data, callback, service);
        s.StatusMap[id] = new RewardAdsStatus();
        s.ShownTags.Add(tag);
        NoteLoad(s, tag);
        try
        {
            service.ShowRewardedVideo(ID_REWARDED_VIDEO, true, id);
        }
        catch (Exception ex)
        {
            // A service that throws shows nothing: this show is forgotten and the player told.
            s.Pending.Remove(id);
            s.StatusMap.Remove(id);
            GuiManager.ErrorMessage(ex, "[QoAds] " + type + " failed to show a rewarded video for " + tag);
            Toast(ScriptLocalization.Get(k_notReadyTerm));
        }
    }

    private static void OnLoadedEvent(AdEvent eventType, AdEventData? data) => S.Loaded?.Invoke();

    /// <summary>
    /// A reward: the show the record's number names is paid; a number no show ever had (a test service's 0) pays the
    /// latest show still waiting. A show already paid is never paid again.
    /// </summary>
    private static void OnRewardEvent(AdEvent eventType, AdEventData? data)
    {
        State s = S;
        int id = data?.ID ?? 0;
        if (!s.Pending.TryGetValue(id, out PendingReward? pending))
        {
            if (id > 0 && id <= s.RewardVideoUnitID)
            {
                EngineLog.Warning("[QoAds] a second reward for show " + id.ToString(CultureInfo.InvariantCulture) + " was ignored");
                return;
            }
            if (s.Pending.Count == 0)
            {
                return;
            }
            pending = s.Pending[s.Pending.Keys.Max()];
        }
        if (s.StatusMap.TryGetValue(id, out RewardAdsStatus? status))
        {
            status.Deliverd = true;
        }
        else
        {
            Logger.LogNetwork(string.Format(CultureInfo.InvariantCulture, k_noStatusLine, pending.Tag, id));
            if (s.StatusMap.TryGetValue(pending.Show, out RewardAdsStatus? paidStatus))
            {
                paidStatus.Deliverd = true;
            }
        }
        s.Pending.Remove(pending.Show);
        Pay(s, pending);
    }

    /// <summary>Commits the payment to the journal, toasts it, and runs the show's callback with the entry taken out.</summary>
    private static void Pay(State s, PendingReward pending)
    {
        RewardJournal journal = EnsureJournal(s);
        DrawnObject? target = pending.Data as DrawnObject ?? (pending.Data as Component)?.SceneObject.GetComponent<DrawnObject>();
        RewardEntry entry = journal.Add(pending.Show, pending.Tag, pending.Service.GetType().Name, Orrowin.shell.Game.Instance?.CurrentLevel?.ID ?? "",
            target?.GUID ?? 0, target?.m_metaCell?.m_xCellIndexLowerLeft ?? -1, target?.m_metaCell?.m_yCellIndexLowerLeft ?? -1);
        CommitJournal(journal);
        Toast(ScriptLocalization.Get(ToastTermOf(pending.Tag)));
        journal.Remove(entry);
        try
        {
            pending.Callback(pending.Tag, pending.Data);
        }
        catch (Exception ex)
        {
            // The effect did not happen as far as we know: the entry stays for its redeemer at the next start.
            journal.Restore(entry);
            GuiManager.ErrorMessage(ex, "[QoAds] the reward of " + pending.Tag + " (show " + pending.Show.ToString(CultureInfo.InvariantCulture) + ") failed; it is kept for the next start");
        }
    }

    /// <summary>The term of the reward toast of a tag.</summary>
    public static string ToastTermOf(string tag) => tag switch
    {
        k_mapOpeningTag => k_mapOpeningToastTerm,
        k_elfOrderTag => k_elfOrderToastTerm,
        _ => k_rewardToastTerm,
    };

    private static void CommitJournal(RewardJournal journal) =>
        QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), [(k_journalFile, journal.Export())], SyncType.Synchronous);

    /// <summary>A close of the main service: settled when paid, else checked after <see cref="k_statusCheckSeconds"/>.</summary>
    private static void OnClosedEvent(AdEvent eventType, AdEventData? data)
    {
        State s = S;
        if (data == null || !s.StatusMap.TryGetValue(data.ID, out RewardAdsStatus? status))
        {
            return;
        }
        if (status.Deliverd)
        {
            s.StatusMap.Remove(data.ID);
            return;
        }
        EngineMainThreadDispatcher.Instance.Enqueue(StatusCheck(s, data.ID, GameHost.Current.Clock));
    }

    /// <summary>Five real seconds after a close without reward: a late reward is logged, a missing one told to the player.</summary>
    private static IEnumerator StatusCheck(State s, int id, IClock clock)
    {
        double due = clock.Seconds + k_statusCheckSeconds;
        while (clock.Seconds < due)
        {
            yield return null;
        }
        if (!s.StatusMap.TryGetValue(id, out RewardAdsStatus? status))
        {
            yield break;
        }
        string number = id.ToString(CultureInfo.InvariantCulture);
        if (status.Deliverd)
        {
            Logger.LogNetwork(string.Format(CultureInfo.InvariantCulture, k_lateRewardLine, number));
        }
        else
        {
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_noRewardHeaderTerm), ScriptLocalization.Get(k_noRewardBodyTerm),
                ScriptLocalization.Script.Button_Okay), PopupAdditionMode.REPLACE);
            Logger.LogNetwork(string.Format(CultureInfo.InvariantCulture, k_noRewardLine, number));
        }
        s.StatusMap.Remove(id);
    }

    private static void Toast(string text) => ToastMgr.Instance?.Toast(text);

    /// <summary>
    /// The interstitial placements the game asks at: the world map loaded after a scene switch, its settings button,
    /// the shop button (<see cref="ui.hud.Component_UIButtonEventHandler.k_uberShopInterstitialPlacement"/>), the energy
    /// and currency information dialogs, the in-level options button, the bring-home menu.
    /// </summary>
    public const int k_insertWorldMapLoaded = 1;
    public const int k_insertWorldMapSettings = 2;
    public const int k_insertEnergyInfo = 4;
    public const int k_insertCurrencyInfo = 5;
    public const int k_insertLevelOptions = 6;
    public const int k_insertBringHome = 7;

    /// <summary>Asks the main service for an interstitial at the placement (no service of this edition shows one).</summary>
    public static void ShowInsertAds(int placement)
    {
        State s = S;
        s.InsertAdPlacements.Add(placement);
        EngineLog.Log("[QoAds] interstitial asked for at placement " + placement.ToString(CultureInfo.InvariantCulture));
        ListenedMainService(s)?.ShowInsertAds(placement);
    }

    // --- the journal at the start ---

    private static RewardJournal EnsureJournal(State s)
    {
        if (s.Journal != null)
        {
            return s.Journal;
        }
        s.Journal = RewardJournal.Read(QoSaveLoad.Load(k_journalFile), out List<string> corrupt);
        foreach (string line in corrupt)
        {
            GuiManager.ErrorMessage("[QoAds] a paid video's record in " + k_journalFile + " cannot be read and is dropped: " + line);
            EngineLog.Error("[QoAds] unreadable journal record dropped: " + line);
        }
        return s.Journal;
    }

    /// <summary>
    /// The game data starts loading (again): the journal in memory belonged to the save before it, so it is dropped and
    /// nothing of it is written; it is read again from the loaded save when first needed.
    /// </summary>
    public static void ForgetJournal() => S.Journal = null;

    /// <summary>The game data has loaded: the entries an earlier run left are handed to the redeemers that run now.</summary>
    public static void RedeemAfterDataLoad() => Redeem(S, atLevelLoad: false, level: null);

    /// <summary>A level has loaded: its entries are handed to the redeemers that run at their level's load.</summary>
    public static void RedeemAtLevelLoad(string levelId) => Redeem(S, atLevelLoad: true, level: levelId);

    private static void Redeem(State s, bool atLevelLoad, string? level)
    {
        RewardJournal journal = EnsureJournal(s);
        if (journal.Entries.Count == 0)
        {
            return;
        }
        foreach (RewardEntry entry in journal.Entries.ToArray())
        {
            if (!s.Redeemers.TryGetValue(entry.Tag, out (RewardRedeemer Redeemer, bool AtLevelLoad) registered))
            {
                if (s.ReportedWithoutRedeemer.Add(entry.Tag))
                {
                    EngineLog.Warning("[QoAds] no redeemer for the paid video " + entry.Tag + " (show " + entry.Show.ToString(CultureInfo.InvariantCulture) + "); it is kept");
                }
                continue;
            }
            if (registered.AtLevelLoad != atLevelLoad || (atLevelLoad && entry.Level != level))
            {
                continue;
            }
            // Taken out first, so the redeemer's own save writes the payment and the removal together.
            journal.Remove(entry);
            bool done;
            try
            {
                done = registered.Redeemer(entry);
            }
            catch (Exception ex)
            {
                GuiManager.ErrorMessage(ex, "[QoAds] redeeming the paid video " + entry.Tag + " failed; it is kept");
                done = false;
            }
            if (done)
            {
                EngineLog.Log("[QoAds] paid video redeemed: " + entry.Tag + " (show " + entry.Show.ToString(CultureInfo.InvariantCulture) + ")");
            }
            else
            {
                journal.Restore(entry);
            }
        }
    }
}
