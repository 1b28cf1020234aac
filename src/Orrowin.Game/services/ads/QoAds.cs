using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.services.datapolicy;

namespace Orrowin.services.ads;

/// <summary>
/// Rewarded videos as the game asks for them: whether one can be shown, and showing one under a tag whose
/// reward callback hears the same tag back. SEAM: until the ad network is wired in, the stand-in asks the
/// player to confirm in a two-button dialog and answers "watched" with the tag when they do; closing the
/// dialog answers "not watched". Tests and the debug tools may replace <see cref="Player"/>.
/// </summary>
public static class QoAds
{
    /// <summary>The logical unit name of every rewarded-video operation.</summary>
    public const string ID_REWARDED_VIDEO = "REWARDED_VID";

    /// <summary>The save file of the paid videos whose effect is not yet saved.</summary>
    public const string k_journalFile = "_RewardedVideos";

    /// <summary>
    /// Shows a rewarded video and calls <paramref name="callback"/> with the tag and data of this show when it pays.
    /// SEAM (replaced by the facade): forwards to the confirmation stand-in.
    /// </summary>
    public static void ShowRewardedVideo(string tag, object? data, RewardCallback callback) => ShowRewardedVideo(tag, t => callback(t, data));

    /// <summary>Whether any ad service is playing a rewarded video now. SEAM (replaced by the facade).</summary>
    public static bool IsPlayingRewardVideo() => false;

    /// <summary>Asks the main service to load a rewarded video. SEAM (replaced by the facade).</summary>
    public static void PrepareRewardedVideo() { }

    /// <summary>Installs another main ad service (the debug tools' test ads). SEAM (replaced by the facade).</summary>
    public static void ReplaceService(IAdvertising service) { }

    /// <summary>
    /// Registers the redeemer of a tag's journal entries: run after the data load, or with
    /// <paramref name="atLevelLoad"/> when the entry's level has loaded. SEAM (replaced by the facade).
    /// </summary>
    public static void RegisterRedeemer(string tag, RewardRedeemer redeemer, bool atLevelLoad) { }

    /// <summary>Shows the video for a tag and calls back once: (tag, watched to the end).</summary>
    public delegate void VideoPlayer(string tag, Action<string, bool> done);

    public static Func<bool> CanShowRewardedVideoCheck { get => Hook.Installed(field, "QoAds.CanShowRewardedVideoCheck"); set; }

    public static VideoPlayer Player = ConfirmationStandIn;

    /// <summary>Videos shown by tag, in order (for the analytics and the tests).</summary>
    public static readonly List<string> ShownTags = new();

    public static bool CanShowRewardedVideo => CanShowRewardedVideoCheck();

    /// <summary>Whether the game object has started the ad facade.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>
    /// A rewarded video has finished loading and can be shown. SEAM: raised by the ad network when it is wired
    /// in (<see cref="RewardedVideoLoadedByNetwork"/>); the stand-in has a video at hand at all times and loads none.
    /// </summary>
    public static event Action? RewardedVideoLoaded;

    /// <summary>Starts the ad facade; the game object calls it once when it is created.</summary>
    public static void Init()
    {
        if (Initialized)
        {
            return;
        }
        Initialized = true;
        // The ad networks start with the player's answer to the advertising consent.
        EngineLog.Log("[QoAds] ad facade started (videos through the confirmation stand-in), personalized: " + Flag(IsPersonalized()));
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

    /// <summary>The rewarded-video loads, in order, each with whether it asked for personalized ads.</summary>
    public static readonly List<(string Tag, bool Personalized)> Loads = new();

    /// <summary>Loads a rewarded video for the tag, with the consent as it stands now.</summary>
    private static void LoadRewardedVideo(string tag)
    {
        bool personalized = IsPersonalized();
        Loads.Add((tag, personalized));
        EngineLog.Log("[QoAds] rewarded video load for " + tag + ", personalized: " + Flag(personalized));
    }

    private static string Flag(bool value) => value ? "true" : "false";

    /// <summary>The ad network's callback for a loaded rewarded video.</summary>
    public static void RewardedVideoLoadedByNetwork() => RewardedVideoLoaded?.Invoke();

    /// <summary>
    /// Shows a rewarded video under the tag; <paramref name="onRewarded"/> runs with the tag when it was
    /// watched, <paramref name="onSkipped"/> otherwise. False when no video can be shown now.
    /// </summary>
    public static bool ShowRewardedVideo(string tag, Action<string> onRewarded, Action<string>? onSkipped = null)
    {
        if (!CanShowRewardedVideo)
        {
            EngineLog.Warning("[QoAds] no rewarded video can be shown for " + tag);
            return false;
        }
        ShownTags.Add(tag);
        LoadRewardedVideo(tag);
        bool answered = false;
        Player(tag, (answeredTag, watched) =>
        {
            if (answered)
            {
                return;
            }
            answered = true;
            if (watched)
            {
                onRewarded(answeredTag);
            }
            else
            {
                onSkipped?.Invoke(answeredTag);
            }
        });
        return true;
    }

    /// <summary>The interstitials asked for, by placement, in order (this edition shows none).</summary>
    public static readonly List<int> InsertAdPlacements = new();

    /// <summary>
    /// Asks for an interstitial ad at the placement. SEAM: this edition has no interstitial network; the request
    /// is noted and logged, and the game goes on at once.
    /// </summary>
    public static void ShowInsertAds(int placement)
    {
        InsertAdPlacements.Add(placement);
        EngineLog.Log("[QoAds] interstitial asked for at placement " + placement.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (none in this edition)");
    }

    private static void ConfirmationStandIn(string tag, Action<string, bool> done)
    {
        bool watched = false;
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(
            ScriptLocalization.Get("Script/Dialog_WatchVideo_Title"), ScriptLocalization.Get("Script/Dialog_WatchVideo_Body"),
            ScriptLocalization.Get("Script/Button_WatchVideo"), ScriptLocalization.Script.Button_Cancel,
            () => { watched = true; done(tag, true); }, () => done(tag, false), () => { if (!watched) { done(tag, false); } }, true, true),
            PopupAdditionMode.STACK);
    }

    public static void ResetStatics()
    {
        CanShowRewardedVideoCheck = static () => true;
        Player = ConfirmationStandIn;
        ShownTags.Clear();
        Loads.Clear();
        InsertAdPlacements.Clear();
        Initialized = false;
        RewardedVideoLoaded = null;
    }
}
