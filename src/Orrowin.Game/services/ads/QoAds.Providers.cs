namespace Orrowin.services.ads;

public static partial class QoAds
{
    // The outside providers in order of preference: the publisher's own video.
    private static partial void AddExternalProviders(List<IAdvertising> providers) => providers.Add(new LintroveAds());
}
