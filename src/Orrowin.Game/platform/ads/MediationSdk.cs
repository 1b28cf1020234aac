using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.services.ads.video;

namespace Orrowin.platform.ads;

/// <summary>The ad information of the newer rewarded-video events: the auction and the ad network that served.</summary>
public sealed record MediationAdInfo(string AuctionId, string AdNetwork);

/// <summary>The placement a reward came for (its reward name and amount are the network's, unused by the game).</summary>
public sealed record MediationPlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>Why a show failed: the network's code and description.</summary>
public sealed record MediationError(int Code, string Description);

/// <summary>
/// The mediation network's SDK on the desktop: its agent's calls under the SDK's own names and its rewarded-video
/// events, over our ad server's "mediation/" wire (<see cref="AdServerClient"/>). After <see cref="init"/> it loads a
/// rewarded video by itself, reports the availability, loads again after each show and retries a failed or empty
/// load every <see cref="k_retrySeconds"/>. A filled ad plays on the game's <see cref="VideoPanel"/>: watched to the end
/// it pays (before its close, or after it with the fill's delay, or never, as the fill says); closed before the end,
/// by the player or by the network at the fill's close-after, it pays nothing. Each opened, started, ended, rewarded,
/// closed and show failure is reported back to the server. All events are raised on the main thread.
/// </summary>
public sealed class MediationSdk : IDisposable
{
    /// <summary>The one ad unit the game starts the SDK with.</summary>
    public const string k_rewardedVideo = "rewardedVideo";

    /// <summary>Seconds before a failed or empty load (or a failed init) is tried again.</summary>
    public const float k_retrySeconds = 5f;

    public const int k_noAdsToShow = 509;
    public const int k_showFailed = 520;

    public const string k_termVideoTitle = "Ads/NetworkVideo_Title";

    /// <summary>Plays a video on the panel (the game's <see cref="VideoPanel.Play"/>; tests pass their own).</summary>
    public delegate VideoPanelHandle Player(VideoPanelRequest request, Action<VideoPanelEnd> ended);

    private readonly AdServerClient m_client;
    private readonly Func<AdPrivacy> m_privacy;
    private readonly Action<float, Action> m_later;
    private readonly Player m_player;
    private readonly List<AdMetaPair> m_metaData = new();
    private string m_appKey = "";
    private bool m_initStarted;
    private bool m_inited;
    private bool m_loading;
    private bool m_disposed;
    private AdFill? m_fill;
    private AdFill? m_playing;
    private VideoPanelHandle? m_handle;
    private int m_shows;
    private readonly Queue<AdEventReport> m_reports = new();
    private bool m_reporting;

    /// <param name="client">The "mediation" client of our ad server.</param>
    /// <param name="privacy">Child mode and consent as they stand (read at the init and at every load).</param>
    /// <param name="later">Runs an action after some seconds of game time (the main-thread dispatcher when null).</param>
    /// <param name="player">Plays a filled ad (<see cref="VideoPanel.Play"/> when null).</param>
    public MediationSdk(AdServerClient client, Func<AdPrivacy>? privacy = null, Action<float, Action>? later = null, Player? player = null)
    {
        m_client = client ?? throw new ArgumentNullException(nameof(client));
        m_privacy = privacy ?? AdPrivacy.Current;
        m_later = later ?? (static (seconds, action) => EngineMainThreadDispatcher.Instance.Enqueue(action, seconds));
        m_player = player ?? VideoPanel.Play;
    }

    // ---- the rewarded-video events ------------------------------------------------------------

    public event Action? onRewardedVideoAdOpenedEvent;
    public event Action? onRewardedVideoAdClosedEvent;
    public event Action<bool>? onRewardedVideoAvailabilityChangedEvent;
    public event Action? onRewardedVideoAdStartedEvent;
    public event Action? onRewardedVideoAdEndedEvent;
    public event Action<MediationPlacement>? onRewardedVideoAdRewardedEvent;
    public event Action<MediationError>? onRewardedVideoAdShowFailedEvent;

    // The newer events with ad information.
    public event Action<MediationAdInfo>? onAdOpenedEvent;
    public event Action<MediationPlacement, MediationAdInfo>? onAdRewardedEvent;
    public event Action<MediationAdInfo>? onAdClosedEvent;

    // The demand-only rewarded video's events (instance id first).
    public event Action<string>? onRewardedVideoAdLoadedDemandOnlyEvent;
    public event Action<string, MediationError>? onRewardedVideoAdLoadFailedDemandOnlyEvent;

    // ---- what the SDK holds --------------------------------------------------------------------

    /// <summary>The metadata pairs set so far, in order (they go with the init).</summary>
    public IReadOnlyList<AdMetaPair> MetaData => m_metaData;

    public bool ClientSideCallbacks { get; private set; }

    /// <summary>The audience network's data-processing options, set before the init.</summary>
    public string[] FacebookDataProcessingOptions { get; set; } = [];

    /// <summary>The audience network's mixed-audience flag (a child-directed audience), set before the init.</summary>
    public bool FacebookMixedAudience { get; set; }

    /// <summary>Whether the init was answered ok.</summary>
    public bool IsInitialized => m_inited;

    /// <summary>The application's pause state as last passed in.</summary>
    public bool Paused { get; private set; }

    /// <summary>Whether a filled ad is on the panel now.</summary>
    public bool IsShowing => m_playing != null;

    /// <summary>The fill waiting to be shown, if any.</summary>
    public AdFill? Fill => m_fill;

    // ---- the agent's calls ---------------------------------------------------------------------

    public void setMetaData(string key, string value) => m_metaData.Add(new AdMetaPair(key, value));

    public void setClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;

    /// <summary>Checks what the SDK needs and logs the result.</summary>
    public void validateIntegration() =>
        EngineLog.Log("[MediationSdk] integration: ad server " + (m_client.IsEnabled ? "set" : "not set (ORROWIN_AD_SERVER is empty: nothing loads)")
            + ", " + m_metaData.Count.ToString(CultureInfo.InvariantCulture) + " metadata pairs, client-side callbacks " + (ClientSideCallbacks ? "on" : "off"));

    /// <summary>Starts the SDK with the app key and its ad units; once the server takes it, the first load starts.</summary>
    public void init(string appKey, params string[] adUnits)
    {
        if (m_initStarted)
        {
            return;
        }
        m_initStarted = true;
        m_appKey = appKey ?? "";
        string[] units = adUnits.Length > 0 ? adUnits : [k_rewardedVideo];
        SendInit(units);
    }

    private void SendInit(string[] units)
    {
        if (m_disposed)
        {
            return;
        }
        if (!m_client.IsEnabled)
        {
            EngineLog.Warning("[MediationSdk] init failed: no ad server is set; no video will load");
            return;
        }
        var request = new AdInitRequest(m_appKey, "", false, m_privacy(), m_metaData.ToArray(), units);
        m_client.Init(request, result =>
        {
            if (m_disposed)
            {
                return;
            }
            if (!result.Ok)
            {
                EngineLog.Warning("[MediationSdk] init failed: " + result.Error + "; trying again in " + k_retrySeconds.ToString(CultureInfo.InvariantCulture) + " s");
                m_later(k_retrySeconds, () => SendInit(units));
                return;
            }
            m_inited = true;
            Load();
        });
    }

    public void onApplicationPause(bool paused)
    {
        if (Paused == paused)
        {
            return;
        }
        Paused = paused;
        if (m_playing is { } ad)
        {
            Report(ad, paused ? AdEventReport.k_pause : AdEventReport.k_resume);
        }
    }

    public bool isRewardedVideoAvailable() => m_inited && m_fill != null && m_playing == null;

    /// <summary>Shows the loaded rewarded video; with none, or one whose show fails, the show-failed event says why.</summary>
    public void showRewardedVideo()
    {
        if (!isRewardedVideoAvailable())
        {
            onRewardedVideoAdShowFailedEvent?.Invoke(new MediationError(k_noAdsToShow, "No ads to show"));
            return;
        }
        AdFill ad = m_fill!;
        m_fill = null;
        int show = ++m_shows;
        onRewardedVideoAvailabilityChangedEvent?.Invoke(false);
        if (ad.ShowFailure is { } failure)
        {
            Report(ad, AdEventReport.k_showFailed, failure, show);
            onRewardedVideoAdShowFailedEvent?.Invoke(new MediationError(k_showFailed, failure));
            Load();
            return;
        }
        m_playing = ad;
        var info = new MediationAdInfo(ad.AuctionId, ad.AdNetwork);
        Report(ad, AdEventReport.k_opened, "", show);
        onRewardedVideoAdOpenedEvent?.Invoke();
        onAdOpenedEvent?.Invoke(info);
        Report(ad, AdEventReport.k_started, "", show);
        onRewardedVideoAdStartedEvent?.Invoke();
        bool ended = false;
        VideoPanelHandle handle = m_player(new VideoPanelRequest(ScriptLocalization.Get(k_termVideoTitle), ad.Seconds, ad.CloseAfter), end =>
        {
            if (ended || m_disposed)
            {
                return; // the panel ends once; a second answer is not a second show
            }
            ended = true;
            Ended(ad, info, show, end);
        });
        if (!ended)
        {
            m_handle = handle;
        }
    }

    private void Ended(AdFill ad, MediationAdInfo info, int show, VideoPanelEnd end)
    {
        m_playing = null;
        m_handle = null;
        var placement = new MediationPlacement("DefaultRewardedVideo", "Reward", 1);
        if (end != VideoPanelEnd.Completed)
        {
            // Closed before the end (the player, or the network at its close-after): nothing is paid.
            Report(ad, AdEventReport.k_closed, end == VideoPanelEnd.ClosedEarly ? "closed early" : "interrupted", show);
            Closed(info);
        }
        else
        {
            Report(ad, AdEventReport.k_ended, "", show);
            onRewardedVideoAdEndedEvent?.Invoke();
            switch (ad.Reward)
            {
                case AdRewardTiming.Before:
                    Rewarded(ad, info, placement, show);
                    Report(ad, AdEventReport.k_closed, "", show);
                    Closed(info);
                    break;
                case AdRewardTiming.After:
                    Report(ad, AdEventReport.k_closed, "", show);
                    Closed(info);
                    m_later((float)ad.RewardDelay, () =>
                    {
                        if (!m_disposed)
                        {
                            Rewarded(ad, info, placement, show);
                        }
                    });
                    break;
                default:
                    Report(ad, AdEventReport.k_closed, "no reward", show);
                    Closed(info);
                    break;
            }
        }
        Load();
    }

    private void Rewarded(AdFill ad, MediationAdInfo info, MediationPlacement placement, int show)
    {
        Report(ad, AdEventReport.k_rewarded, "", show);
        onRewardedVideoAdRewardedEvent?.Invoke(placement);
        onAdRewardedEvent?.Invoke(placement, info);
    }

    private void Closed(MediationAdInfo info)
    {
        onRewardedVideoAdClosedEvent?.Invoke();
        onAdClosedEvent?.Invoke(info);
    }

    /// <summary>Loads the demand-only instance; its loaded or load-failed event answers (the instance's fill is not kept).</summary>
    public void loadISDemandOnlyRewardedVideo(string instanceId)
    {
        if (!m_client.IsEnabled)
        {
            onRewardedVideoAdLoadFailedDemandOnlyEvent?.Invoke(instanceId, new MediationError(k_noAdsToShow, "no ad server is set"));
            return;
        }
        m_client.Load(new AdLoadRequest(m_appKey, "demand:" + instanceId, m_privacy()), result =>
        {
            if (result.Outcome == AdLoadOutcome.Filled)
            {
                onRewardedVideoAdLoadedDemandOnlyEvent?.Invoke(instanceId);
            }
            else
            {
                onRewardedVideoAdLoadFailedDemandOnlyEvent?.Invoke(instanceId, new MediationError(k_noAdsToShow, result.Error));
            }
        });
    }

    // ---- loading -------------------------------------------------------------------------------

    private void Load()
    {
        if (m_disposed || !m_inited || m_loading || m_fill != null)
        {
            return;
        }
        m_loading = true;
        m_client.Load(new AdLoadRequest(m_appKey, k_rewardedVideo, m_privacy()), result =>
        {
            m_loading = false;
            if (m_disposed)
            {
                return;
            }
            if (result.Outcome == AdLoadOutcome.Filled)
            {
                m_fill = result.Fill;
                onRewardedVideoAvailabilityChangedEvent?.Invoke(true);
                return;
            }
            EngineLog.Log("[MediationSdk] no rewarded video (" + result.Error + "); loading again in " + k_retrySeconds.ToString(CultureInfo.InvariantCulture) + " s");
            m_later(k_retrySeconds, Load);
        });
    }

    // The reports leave one at a time, so the server hears them in the order they happened.
    private void Report(AdFill ad, string what, string detail = "", int? show = null)
    {
        m_reports.Enqueue(new AdEventReport(ad.AdId, show ?? m_shows, what, detail));
        if (!m_reporting)
        {
            SendReport();
        }
    }

    private void SendReport()
    {
        if (m_disposed || !m_reports.TryDequeue(out AdEventReport? report))
        {
            m_reporting = false;
            return;
        }
        m_reporting = true;
        m_client.Report(m_appKey, report, ok =>
        {
            if (!ok)
            {
                EngineLog.Warning("[MediationSdk] the ad server did not take the report " + report);
            }
            SendReport();
        });
    }

    /// <summary>Stops loading and takes a showing ad down (no event follows).</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        m_inited = false;
        m_fill = null;
        VideoPanelHandle? handle = m_handle;
        m_handle = null;
        m_playing = null;
        handle?.Close();
        m_client.Dispose();
    }
}
