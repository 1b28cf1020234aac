namespace Orrowin.platform.ads;

/// <summary>Why the engine's ad network did not start.</summary>
public enum EngineAdsInitializationError
{
    UNKNOWN = 0,
    INTERNAL_ERROR = 1,
    INVALID_ARGUMENT = 2,
    AD_BLOCKER_DETECTED = 3,
}

/// <summary>Why a placement did not load.</summary>
public enum EngineAdsLoadError
{
    INITIALIZE_FAILED = 0,
    INTERNAL_ERROR = 1,
    INVALID_ARGUMENT = 2,
    NO_FILL = 3,
    TIMEOUT = 4,
    UNKNOWN = 5,
}

/// <summary>Why a show could not be played.</summary>
public enum EngineAdsShowError
{
    NOT_INITIALIZED = 0,
    NOT_READY = 1,
    VIDEO_PLAYER_ERROR = 2,
    INVALID_ARGUMENT = 3,
    NO_CONNECTION = 4,
    ALREADY_SHOWING = 5,
    INTERNAL_ERROR = 6,
    TIMEOUT = 7,
    UNKNOWN = 8,
}

/// <summary>How a show ended: watched to its end, or not.</summary>
public enum EngineAdsShowCompletionState
{
    SKIPPED = 0,
    COMPLETED = 1,
    UNKNOWN = 2,
}

public interface IEngineAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(EngineAdsInitializationError error, string message);
}

public interface IEngineAdsLoadListener
{
    void OnAdLoaded(string placementId);

    void OnFailedToLoad(string placementId, EngineAdsLoadError error, string message);
}

/// <summary>Per show: <see cref="OnShowStart"/>, then exactly one of <see cref="OnShowComplete"/> or <see cref="OnShowFailure"/>.</summary>
public interface IEngineAdsShowListener
{
    void OnShowFailure(string placementId, EngineAdsShowError error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, EngineAdsShowCompletionState state);
}

/// <summary>
/// The engine maker's ad network as the game calls it. Every callback comes on the main thread, never from inside
/// the call that asked for it: one initialisation callback, per load one loaded or failed-to-load, per show a start
/// and then one complete or failure (a failure may come without a start). Child mode and consent go with the start
/// and every load.
/// </summary>
public interface IEngineAdNetwork
{
    /// <summary>The network's version text.</summary>
    string Version { get; }

    void Initialize(string gameId, bool testMode, AdPrivacy privacy, IEngineAdsInitializationListener listener);

    void Load(string placementId, AdPrivacy privacy, IEngineAdsLoadListener listener);

    void Show(string placementId, IEngineAdsShowListener listener);
}
