using Orrowin.Engine;

namespace Orrowin.services.ads.video;

/// <summary>
/// Puts the publisher's own video up in its overlay and takes it down: one per game, registered as <see cref="Ins"/>
/// when it wakes.
/// </summary>
public sealed partial class VideoHelper : Component
{
    /// <summary>The helper of the running game; none before the game object has made it.</summary>
    public static VideoHelper? Ins { get; set; }

    /// <summary>
    /// Plays the video in its overlay and calls <paramref name="callback"/> once when the overlay closes, with whether
    /// the player earned the reward. SEAM (replaced by the overlay): answers at once, earned.
    /// </summary>
    public void PlayVideo(Action<bool> callback) => callback(true);
}
