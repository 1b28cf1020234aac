namespace Orrowin.services.ads;

/// <summary>The mediation SDK's ad service, the main one on most devices; until its network is reached it shows no ads.</summary>
public sealed class IronSourceAds : InertAdService
{
    protected override string Tag => "[IronSourceAds]";
}
