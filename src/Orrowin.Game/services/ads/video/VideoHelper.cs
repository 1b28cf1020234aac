using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.services.ads.video;

/// <summary>
/// Puts the publisher's own video up in its overlay and takes it down: one per game, on the game object (kept across
/// scenes), registered as <see cref="Ins"/> when it wakes. One overlay at a time: a second <see cref="PlayVideo"/>
/// while one shows is refused (its callback hears false at once). Every end of the overlay gives the game's input
/// back and calls the caller back once; a scene change under the overlay ends it unearned.
/// </summary>
public sealed partial class VideoHelper : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public VideoHelper? Ins;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>The ad folder under the data folder, where the shipped video is copied to.</summary>
    public const string k_adsFolder = "LintroveAds";

    private CoolDownInfo? m_current;
    private Action<bool>? m_callback;
    private VideoInputHold? m_input;

    /// <summary>The helper of the running game; none before the game object has made it.</summary>
    public static VideoHelper? Ins { get => F.Ins; set => F.Ins = value; }

    /// <summary>
    /// The clip file the overlay plays; none: the copy in the ad folder, or the shipped one while there is no copy yet.
    /// </summary>
    public string? VideoSource { get; set; }

    /// <summary>The overlay on screen now, if any.</summary>
    public CoolDownInfo? current => m_current;

    /// <summary>Whether the overlay is up.</summary>
    public bool IsPlaying => m_current != null;

    protected override void Awake() => Ins = this;

    protected override void Update() => m_input?.SwallowBackKey();

    protected override void OnDestroy()
    {
        Close(false);
        if (ReferenceEquals(Ins, this))
        {
            Ins = null;
        }
    }

    /// <summary>
    /// Plays the video in its overlay and calls <paramref name="callback"/> once when the overlay closes, with whether
    /// the player earned the reward.
    /// </summary>
    public void PlayVideo(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_current != null)
        {
            EngineLog.Warning("[自定义视频]视频正在播放,拒绝再次播放");
            callback(false);
            return;
        }
        m_callback = callback;
        m_input = new VideoInputHold(this);
        m_input.Take();
        m_current = CoolDownInfo.Create(Host, SourcePath());
        m_current.closeAction = Close;
        Host.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The copy in the ad folder when it is there, else the shipped file.</summary>
    public string SourcePath()
    {
        if (VideoSource is { Length: > 0 } set)
        {
            return set;
        }
        string data = Host.GetModule<Application>()?.DataPath ?? Orrowin.shell.GameBoot.DataFolder;
        string copy = Path.Combine(data, k_adsFolder, VideoFiles.k_publisherVideo);
        return File.Exists(copy) ? copy : Path.Combine(VideoFiles.StreamingAssetsPath, VideoFiles.k_publisherVideo);
    }

    private void OnSceneUnloaded(string _) => m_current?.Close(false);

    /// <summary>The overlay's end: input back, the overlay down, the caller told once.</summary>
    private void Close(bool success)
    {
        if (m_current == null)
        {
            return;
        }
        CoolDownInfo overlay = m_current;
        Action<bool>? callback = m_callback;
        m_current = null;
        m_callback = null;
        Host.Scenes.SceneUnloaded -= OnSceneUnloaded;
        m_input?.Release();
        m_input = null;
        overlay.closeAction = null;
        overlay.SceneObject.SetActive(false);
        overlay.SceneObject.Destroy();
        try
        {
            callback?.Invoke(success);
        }
        catch (Exception ex)
        {
            Host.ReportException(ex, "publisher video callback");
        }
    }
}
