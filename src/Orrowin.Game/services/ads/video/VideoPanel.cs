namespace Orrowin.services.ads.video;

/// <summary>How a video on the panel ended.</summary>
public enum VideoPanelEnd
{
    /// <summary>Played to the end and closed by the player (or by the network after the end).</summary>
    Completed = 0,

    /// <summary>Closed by the player before the end: nothing is paid.</summary>
    ClosedEarly = 1,

    /// <summary>Closed from outside (the network closed it, the scene changed, the game quit) before the end.</summary>
    Interrupted = 2,
}

/// <summary>What the panel plays: its title, its length in seconds, and when the network closes it by itself (0: only the player closes it).</summary>
public sealed record VideoPanelRequest(string Title, double Seconds, double CloseAfter = 0);

/// <summary>A video on the panel: the network closes it through here.</summary>
public sealed class VideoPanelHandle
{
    private readonly Action<VideoPanelEnd> m_close;

    public VideoPanelHandle(Action<VideoPanelEnd> close) => m_close = close;

    /// <summary>Takes the video down (once); a close before the end is <see cref="VideoPanelEnd.Interrupted"/>.</summary>
    public void Close() => m_close(VideoPanelEnd.Interrupted);
}

/// <summary>
/// The game's own video panel: a drawn video over everything with a countdown and a close button; it takes all input
/// while it shows and calls back exactly once when it ends.
/// </summary>
public static partial class VideoPanel
{
    /// <summary>Whether a video is on the panel now.</summary>
    public static bool IsShowing => false;

    /// <summary>
    /// Puts a video up and calls <paramref name="ended"/> once when it ends. SEAM (replaced by the panel): ends at
    /// once as completed.
    /// </summary>
    public static VideoPanelHandle Play(VideoPanelRequest request, Action<VideoPanelEnd> ended)
    {
        ended(VideoPanelEnd.Completed);
        return new VideoPanelHandle(static _ => { });
    }
}
