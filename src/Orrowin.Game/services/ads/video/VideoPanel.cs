using System.Collections.Immutable;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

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
/// while it shows and calls back exactly once when it ends. One video at a time per game: a second
/// <see cref="Play"/> ends the first as <see cref="VideoPanelEnd.Interrupted"/>.
/// </summary>
public static partial class VideoPanel
{
    public const string k_rootName = "VideoPanel";
    public const string k_titleName = "VideoPanel_Title";
    public const string k_countdownName = "VideoPanel_Countdown";
    public const string k_progressName = "VideoPanel_Progress";
    public const string k_closeName = "VideoPanel_Close";

    /// <summary>The clip the panel plays, among the shipped streaming files; stretched to each video's length.</summary>
    public const string k_clipFile = "LocalVideo.clip";

    /// <summary>Above every canvas of the game, the toasts and the data-policy dialogs included.</summary>
    public const int k_sortOrder = 2000;

    /// <summary>Whether a video is on the panel now.</summary>
    public static bool IsShowing => S.Current != null;

    /// <summary>The panel on screen now, if any (the tests read its parts).</summary>
    public static VideoPanelView? Current => S.Current;

    private sealed class State
    {
        public VideoPanelView? Current;
        public VideoClip? Clip;
        public bool ClipRead;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>
    /// Puts a video up and calls <paramref name="ended"/> once when it ends: the player's close before the end is
    /// <see cref="VideoPanelEnd.ClosedEarly"/>, after it <see cref="VideoPanelEnd.Completed"/>. Without a game to
    /// show it in, it ends at once as interrupted.
    /// </summary>
    public static VideoPanelHandle Play(VideoPanelRequest request, Action<VideoPanelEnd> ended)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(ended);
        State s = S;
        s.Current?.End(VideoPanelEnd.Interrupted);
        if (GameHost.CurrentOrNull is not { } host)
        {
            EngineLog.Warning("[VideoPanel] no game to show the video in: " + request.Title);
            ended(VideoPanelEnd.Interrupted);
            return new VideoPanelHandle(static _ => { });
        }
        double seconds = Math.Clamp(request.Seconds, 1, VideoClip.k_maxSeconds);
        VideoClip clip = ClipFor(s, seconds);
        VideoPanelView view = VideoPanelView.Create(host, request with { Seconds = seconds }, clip, ended);
        s.Current = view;
        return new VideoPanelHandle(view.CloseFromOutside);
    }

    internal static void Ended(VideoPanelView view)
    {
        State s = S;
        if (ReferenceEquals(s.Current, view))
        {
            s.Current = null;
        }
    }

    /// <summary>The shipped clip stretched to the length; a plain sky when the clip cannot be read (reported once).</summary>
    private static VideoClip ClipFor(State s, double seconds)
    {
        if (!s.ClipRead)
        {
            s.ClipRead = true;
            string path = Path.Combine(VideoFiles.StreamingAssetsPath, k_clipFile);
            try
            {
                s.Clip = File.Exists(path) ? VideoClip.Decode(File.ReadAllBytes(path), out string why) : null;
                if (s.Clip == null)
                {
                    EngineLog.Warning("[VideoPanel] the clip " + path + " cannot be read: the video shows its sky only");
                }
            }
            catch (IOException ex)
            {
                EngineLog.Warning("[VideoPanel] the clip " + path + " cannot be read: " + ex.Message);
            }
        }
        VideoClip clip = s.Clip ?? new VideoClip(seconds, 24, new Color(92, 180, 234), new Color(228, 246, 255), []);
        return clip.Stretched(seconds);
    }
}

/// <summary>Where the game's shipped streaming files are (the art build's "streaming" output).</summary>
public static class VideoFiles
{
    /// <summary>The publisher's video, shipped and copied to the ad folder under this name.</summary>
    public const string k_publisherVideo = "CloudSave.mp4";

    public static string StreamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "content", "streaming");
}

/// <summary>
/// The panel on screen: a canvas above everything, kept across scenes, with a full-screen backdrop that takes every
/// press, the video, the title, the countdown, the progress bar and the close button (pressable at once).
/// </summary>
public sealed class VideoPanelView : Component
{
    private static readonly Color k_closeBefore = new(90, 90, 104);
    private static readonly Color k_closeAfter = new(80, 180, 90);

    private VideoPanelRequest m_request = null!;
    private Action<VideoPanelEnd> m_ended = null!;
    private VideoInputHold m_input = null!;
    private int m_shownSeconds = -1;
    private bool m_done;

    public VideoPlayer Player { get; private set; } = null!;
    public UiLabel Title { get; private set; } = null!;
    public UiLabel Countdown { get; private set; } = null!;
    public UiImage Progress { get; private set; } = null!;
    public UiButton CloseButton { get; private set; } = null!;

    /// <summary>Whether the video has played to its end.</summary>
    public bool Finished => Player.Position >= m_request.Seconds;

    internal static VideoPanelView Create(GameHost host, VideoPanelRequest request, VideoClip clip, Action<VideoPanelEnd> ended)
    {
        var root = new SceneObject(host, "VideoPanelCanvas");
        root.KeepAcrossScenes();
        root.AddComponent(new UiCanvas { SortOrder = VideoPanel.k_sortOrder, ReferenceResolution = new Vector2(VideoClip.k_referenceWidth, VideoClip.k_referenceHeight) });
        VideoPanelView view = root.AddComponent<VideoPanelView>();
        view.m_request = request;
        view.m_ended = ended;
        view.m_input = new VideoInputHold(view);
        view.Build(host, clip);
        view.m_input.Take();
        host.Scenes.SceneUnloaded += view.OnSceneUnloaded;
        host.Quitting += view.OnQuitting;
        view.Player.Play();
        view.Refresh();
        return view;
    }

    private void Build(GameHost host, VideoClip clip)
    {
        UiPanel backdrop = new SceneObject(host, VideoPanel.k_rootName, SceneObject).AddComponent(new UiPanel { Color = Color.Black });
        backdrop.SetStretch();
        var screen = new SceneObject(host, "VideoPanel_Screen", backdrop.SceneObject);
        screen.AddComponent(new UiRect()).SetStretch();
        Player = screen.AddComponent(new VideoPlayer { Clip = clip });

        UiPanel bar = new SceneObject(host, "VideoPanel_Bar", backdrop.SceneObject).AddComponent(new UiPanel { Color = new Color(0, 0, 0, 120), RaycastTarget = false });
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.Size = new Vector2(0f, 64f);
        Title = new SceneObject(host, VideoPanel.k_titleName, bar.SceneObject).AddComponent(new UiLabel
        {
            Text = m_request.Title,
            FontSize = 26f,
            HorizontalAlign = UiTextAlign.Start,
            Effect = UiLabelEffect.Shadow,
        });
        Title.SetRect(24f, 0f, 900f, 64f);
        Countdown = new SceneObject(host, VideoPanel.k_countdownName, bar.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 26f,
            HorizontalAlign = UiTextAlign.End,
            Effect = UiLabelEffect.Shadow,
        });
        Countdown.AnchorMin = Countdown.AnchorMax = Countdown.Pivot = new Vector2(1f, 0.5f);
        Countdown.Position = new Vector2(-96f, 0f);
        Countdown.Size = new Vector2(120f, 48f);
        CloseButton = new SceneObject(host, VideoPanel.k_closeName, bar.SceneObject).AddComponent(new UiButton
        {
            Text = "X",
            FontSize = 26f,
            Color = k_closeBefore,
            CornerRadius = 24f,
        });
        CloseButton.AnchorMin = CloseButton.AnchorMax = CloseButton.Pivot = new Vector2(1f, 0.5f);
        CloseButton.Position = new Vector2(-20f, 0f);
        CloseButton.Size = new Vector2(48f, 48f);
        CloseButton.Clicked += _ => End(Finished ? VideoPanelEnd.Completed : VideoPanelEnd.ClosedEarly);

        UiPanel track = new SceneObject(host, "VideoPanel_Track", backdrop.SceneObject).AddComponent(new UiPanel { Color = new Color(0, 0, 0, 140), RaycastTarget = false });
        track.AnchorMin = new Vector2(0f, 1f);
        track.AnchorMax = new Vector2(1f, 1f);
        track.Pivot = new Vector2(0.5f, 1f);
        track.Size = new Vector2(0f, 10f);
        Progress = new SceneObject(host, VideoPanel.k_progressName, track.SceneObject).AddComponent(new UiImage
        {
            Color = new Color(255, 210, 63),
            FillMethod = UiFillMethod.Horizontal,
            FillAmount = 0f,
            RaycastTarget = false,
        });
        Progress.SetStretch();
    }

    protected override void Update()
    {
        if (m_done)
        {
            return;
        }
        m_input.SwallowBackKey();
        Refresh();
        if (m_request.CloseAfter > 0 && Player.Position >= m_request.CloseAfter)
        {
            End(Finished ? VideoPanelEnd.Completed : VideoPanelEnd.Interrupted);
        }
    }

    /// <summary>The countdown (whole seconds left, "0s" at the end), the bar, and the close button's colour once paid.</summary>
    private void Refresh()
    {
        double t = Player.Position;
        Progress.FillAmount = (float)(t / m_request.Seconds);
        int left = (int)Math.Ceiling(m_request.Seconds - t - 1e-9);
        if (left != m_shownSeconds)
        {
            m_shownSeconds = left;
            Countdown.Text = VideoText.Seconds(left);
            CloseButton.Color = left <= 0 ? k_closeAfter : k_closeBefore;
        }
    }

    internal void CloseFromOutside(VideoPanelEnd _) => End(Finished ? VideoPanelEnd.Completed : VideoPanelEnd.Interrupted);

    private void OnSceneUnloaded(string _) => CloseFromOutside(VideoPanelEnd.Interrupted);

    private void OnQuitting() => CloseFromOutside(VideoPanelEnd.Interrupted);

    /// <summary>Ends the video once: input back, the panel down, then the caller told how it ended.</summary>
    internal void End(VideoPanelEnd how)
    {
        if (m_done)
        {
            return;
        }
        m_done = true;
        Host.Scenes.SceneUnloaded -= OnSceneUnloaded;
        Host.Quitting -= OnQuitting;
        m_input.Release();
        Player.CloseMedia();
        SceneObject.SetActive(false);
        SceneObject.Destroy();
        VideoPanel.Ended(this);
        try
        {
            m_ended(how);
        }
        catch (Exception ex)
        {
            Host.ReportException(ex, "video panel end (" + how + ")");
        }
    }

    protected override void OnDestroy() => CloseFromOutside(VideoPanelEnd.Interrupted);
}

/// <summary>The overlays' second counts ("40s"), made once per number so a frame allocates nothing.</summary>
internal static class VideoText
{
    private static readonly ImmutableArray<string> s_seconds = [.. BuildSeconds()];

    public static string Seconds(int n) => n >= 0 && n < s_seconds.Length ? s_seconds[n] : (Math.Max(0, n)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";

    private static string[] BuildSeconds()
    {
        var all = new string[(int)VideoClip.k_maxSeconds + 1];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        }
        return all;
    }
}
