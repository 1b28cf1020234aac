namespace Orrowin.services.ads;

/// <summary>
/// The game's own rewarded video, the main ad service of a run without an ad server: a video of our own on the video
/// panel, paid when watched to the end. SEAM (replaced by the local video service): shows nothing yet.
/// </summary>
public sealed class LocalVideoAds : InertAdService
{
    protected override string Tag => "[LocalVideoAds]";
}
