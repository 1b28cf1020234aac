namespace Orrowin.services.ads;

/// <summary>The engine maker's ad network as ad service, chosen on low-memory devices; until its network is reached it shows no ads.</summary>
public sealed class EngineAds : InertAdService
{
    protected override string Tag => "[EngineAds]";
}
