namespace Orrowin.platform;

/// <summary>
/// The rewarded-video facade the game asks for a video with a tag and a payload. No ad network is linked into
/// this edition: the stand-in "plays" the video at once and reports it watched, unless a test or the debug panel
/// says the player gave up. A finished video calls the caller back with its tag and payload.
/// </summary>
public static class QoAds
{
    /// <summary>Whether the stand-in counts the video as watched; asked once per request with its tag.</summary>
    public static Func<string, bool> StandInWatches = static _ => true;

    /// <summary>Every finished video (tag, payload), for the analytics and the tests.</summary>
    public static event Action<string, object?>? OnRewardedVideoFinished;

    /// <summary>Videos asked for so far in this run, by tag.</summary>
    public static readonly List<string> Requested = new();

    public static void ShowRewardedVideo(string tag, object? data, Action<string, object?>? finished)
    {
        Requested.Add(tag);
        if (!StandInWatches(tag))
        {
            return;
        }
        finished?.Invoke(tag, data);
        OnRewardedVideoFinished?.Invoke(tag, data);
    }

    public static void ResetStatics()
    {
        StandInWatches = static _ => true;
        OnRewardedVideoFinished = null;
        Requested.Clear();
    }
}
