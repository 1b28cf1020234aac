using Orrowin.foundation.framework;

namespace Orrowin.platform.ads;

/// <summary>The engine maker's ad network over our ad server; without a server its start fails at once.</summary>
public sealed class EngineAdNetwork : IEngineAdNetwork
{
    public string Version => "orrowin-ads 1.0";

    public static EngineAdNetwork FromSettings() => new();

    public void Initialize(string gameId, bool testMode, EngineAdsPrivacy privacy, IEngineAdsInitializationListener listener) =>
        EngineMainThreadDispatcher.Instance.Enqueue(() => listener.OnInitializationFailed(EngineAdsInitializationError.INVALID_ARGUMENT, "no ad server is set"));

    public void Load(string placementId, EngineAdsPrivacy privacy, IEngineAdsLoadListener listener) =>
        EngineMainThreadDispatcher.Instance.Enqueue(() => listener.OnFailedToLoad(placementId, EngineAdsLoadError.INITIALIZE_FAILED, "not initialized"));

    public void Show(string placementId, IEngineAdsShowListener listener) =>
        EngineMainThreadDispatcher.Instance.Enqueue(() => listener.OnShowFailure(placementId, EngineAdsShowError.NOT_INITIALIZED, "not initialized"));
}
