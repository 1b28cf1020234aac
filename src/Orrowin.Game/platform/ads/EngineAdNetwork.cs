using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.services.ads.video;

namespace Orrowin.platform.ads;

/// <summary>
/// The engine maker's ad network on the desktop, over our ad server's "engine/" wire (<see cref="AdServerClient"/>):
/// its start with the game id, a load per placement, a show that plays the loaded ad on the game's
/// <see cref="VideoPanel"/>. Watched to the end it completes and is used up; closed before the end by the player it is
/// skipped, taken down from outside (the network's close-after, a scene change) it ends unknown, and either way it stays
/// loaded for the next show. What happens to a shown ad is
/// reported back to the server. Every callback comes on the main thread, never from inside the call.
/// </summary>
public sealed class EngineAdNetwork : IEngineAdNetwork, IDisposable
{
    /// <summary>Plays a video on the panel (the game's <see cref="VideoPanel.Play"/>; tests pass their own).</summary>
    public delegate VideoPanelHandle Player(VideoPanelRequest request, Action<VideoPanelEnd> ended);

    /// <summary>The title over a network's video on the panel.</summary>
    public const string k_termVideoTitle = "Ads/EngineVideo_Title";

    private readonly AdServerClient m_client;
    private readonly Action<Action> m_post;
    private readonly Player m_player;
    private readonly Dictionary<string, AdFill> m_fills = new(StringComparer.Ordinal);
    private string m_gameId = "";
    private bool m_inited;
    private bool m_showing;
    private bool m_disposed;
    private int m_shows;

    /// <param name="client">The "engine" client of our ad server.</param>
    /// <param name="post">Runs an action on the main thread at the next frame (the main-thread dispatcher when null).</param>
    /// <param name="player">Plays a loaded ad (<see cref="VideoPanel.Play"/> when null).</param>
    public EngineAdNetwork(AdServerClient client, Action<Action>? post = null, Player? player = null)
    {
        m_client = client ?? throw new ArgumentNullException(nameof(client));
        m_post = post ?? (static (Action action) => EngineMainThreadDispatcher.Instance.Enqueue(action));
        m_player = player ?? VideoPanel.Play;
    }

    /// <summary>The network of the game's settings (ORROWIN_AD_SERVER; empty: its start fails at once).</summary>
    public static EngineAdNetwork FromSettings() => new(AdServerClient.ForNetwork(AdServerClient.k_engine));

    public string Version => AdServerClient.k_version;

    public bool IsShowing => m_showing;

    public void Initialize(string gameId, bool testMode, AdPrivacy privacy, IEngineAdsInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!m_client.IsEnabled)
        {
            m_post(() => listener.OnInitializationFailed(EngineAdsInitializationError.INVALID_ARGUMENT, "no ad server is set"));
            return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            m_post(() => listener.OnInitializationFailed(EngineAdsInitializationError.INVALID_ARGUMENT, "no game id is set"));
            return;
        }
        m_gameId = gameId;
        m_client.Init(new AdInitRequest("", gameId, testMode, privacy, [], []), result =>
        {
            if (m_disposed)
            {
                return;
            }
            if (result.Ok)
            {
                m_inited = true;
                listener.OnInitializationComplete();
            }
            else
            {
                listener.OnInitializationFailed(EngineAdsInitializationError.INTERNAL_ERROR, result.Error);
            }
        });
    }

    public void Load(string placementId, AdPrivacy privacy, IEngineAdsLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!m_inited)
        {
            m_post(() => listener.OnFailedToLoad(placementId, EngineAdsLoadError.INITIALIZE_FAILED, "the network has not started"));
            return;
        }
        m_client.Load(new AdLoadRequest(m_gameId, placementId, privacy), result =>
        {
            if (m_disposed)
            {
                return;
            }
            switch (result.Outcome)
            {
                case AdLoadOutcome.Filled:
                    m_fills[placementId] = result.Fill!;
                    listener.OnAdLoaded(placementId);
                    break;
                case AdLoadOutcome.NoFill:
                    listener.OnFailedToLoad(placementId, EngineAdsLoadError.NO_FILL, result.Error);
                    break;
                default:
                    listener.OnFailedToLoad(placementId, EngineAdsLoadError.INTERNAL_ERROR, result.Error);
                    break;
            }
        });
    }

    public void Show(string placementId, IEngineAdsShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!m_inited)
        {
            m_post(() => listener.OnShowFailure(placementId, EngineAdsShowError.NOT_INITIALIZED, "the network has not started"));
            return;
        }
        if (m_showing)
        {
            m_post(() => listener.OnShowFailure(placementId, EngineAdsShowError.ALREADY_SHOWING, "an ad is showing"));
            return;
        }
        if (!m_fills.Remove(placementId, out AdFill? ad))
        {
            m_post(() => listener.OnShowFailure(placementId, EngineAdsShowError.NOT_READY, "no ad is loaded for " + placementId));
            return;
        }
        int show = ++m_shows;
        if (ad.ShowFailure is { } failure)
        {
            Report(ad, AdEventReport.k_showFailed, failure, show);
            m_post(() => listener.OnShowFailure(placementId, EngineAdsShowError.VIDEO_PLAYER_ERROR, failure));
            return;
        }
        m_showing = true;
        m_post(() => Play(placementId, ad, show, listener));
    }

    private void Play(string placementId, AdFill ad, int show, IEngineAdsShowListener listener)
    {
        if (m_disposed)
        {
            m_showing = false;
            return;
        }
        Report(ad, AdEventReport.k_started, "", show);
        listener.OnShowStart(placementId);
        bool ended = false;
        m_player(new VideoPanelRequest(ScriptLocalization.Get(k_termVideoTitle), ad.Seconds, ad.CloseAfter), end =>
        {
            if (ended)
            {
                return; // the panel ends once; a second answer is not a second show
            }
            ended = true;
            m_showing = false;
            EngineAdsShowCompletionState state = Completion(end, ad.Reward);
            if (state != EngineAdsShowCompletionState.COMPLETED)
            {
                // An ad not watched to its end stays loaded (its service keeps saying so): the next show plays it again.
                m_fills.TryAdd(placementId, ad);
            }
            Report(ad, state == EngineAdsShowCompletionState.COMPLETED ? AdEventReport.k_rewarded : AdEventReport.k_closed, state.ToString(), show);
            if (!m_disposed)
            {
                listener.OnShowComplete(placementId, state);
            }
        });
    }

    /// <summary>Watched to the end and paying: completed; closed early by the player: skipped; anything else: unknown.</summary>
    public static EngineAdsShowCompletionState Completion(VideoPanelEnd end, AdRewardTiming reward) => end switch
    {
        VideoPanelEnd.Completed when reward != AdRewardTiming.None => EngineAdsShowCompletionState.COMPLETED,
        VideoPanelEnd.ClosedEarly => EngineAdsShowCompletionState.SKIPPED,
        _ => EngineAdsShowCompletionState.UNKNOWN,
    };

    private void Report(AdFill ad, string what, string detail, int show) => m_client.Report(m_gameId, new AdEventReport(ad.AdId, show, what, detail));

    public void Dispose()
    {
        m_disposed = true;
        m_client.Dispose();
    }
}
