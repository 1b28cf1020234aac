using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Ui;

namespace Orrowin.services.ads.video;

/// <summary>What a video player reports to its listeners (the numbers are the ones the overlays log).</summary>
public enum VideoPlayerEvent
{
    /// <summary>The clip was read: its length is known.</summary>
    MetaDataReady = 0,
    Started = 2,
    /// <summary>Played to the end; the last frame stays.</summary>
    FinishedPlaying = 4,
    /// <summary>The media was closed.</summary>
    Closing = 5,
    /// <summary>The clip could not be played; the error code says why.</summary>
    ErrorReceived = 6,
}

/// <summary>Why a clip could not be played (0: no error).</summary>
public enum VideoPlayerError
{
    None = 0,
    /// <summary>No file at the source.</summary>
    FileMissing = 1,
    /// <summary>The file is there but is no clip, or is cut short or changed.</summary>
    Damaged = 2,
    /// <summary>The file could not be read.</summary>
    Unreadable = 3,
}

/// <summary>
/// Plays one of the game's own clips (<see cref="VideoClip"/>) on the widget it sits on: a sky from the clip's top
/// to its bottom colour and the clip's sprite layers, moved frame by frame. Time runs with the frames' real time and
/// stands while the application is paused; at the end the last frame stays until the media is closed. The clip comes
/// from <see cref="Clip"/>, else from the file at <see cref="Source"/>; a missing or damaged file is reported as
/// <see cref="VideoPlayerEvent.ErrorReceived"/> with its <see cref="VideoPlayerError"/> code and nothing plays.
/// </summary>
public sealed class VideoPlayer : Component
{
    public const int k_skyBands = 24;
    /// <summary>Clip files larger than this are not clips.</summary>
    public const int k_maxFileBytes = VideoClip.k_maxBodyBytes + 128;

    private readonly List<UiImage> m_layers = new();
    private readonly List<UiPanel> m_sky = new();
    private VideoClip? m_loaded;
    private int m_shownFrame = -1;
    private bool m_finished;

    /// <summary>The file the clip is read from at <see cref="Play"/> when no <see cref="Clip"/> is set.</summary>
    public string? Source { get; set; }

    /// <summary>A clip to play as it is, in place of <see cref="Source"/>.</summary>
    public VideoClip? Clip { get; set; }

    /// <summary>Seconds played.</summary>
    public double Position { get; private set; }

    /// <summary>The clip's length in seconds; 0 until a clip is read.</summary>
    public double Duration => m_loaded?.Seconds ?? 0;

    public bool IsPlaying { get; private set; }

    /// <summary>The last error of <see cref="Play"/>.</summary>
    public VideoPlayerError Error { get; private set; }

    /// <summary>The player's events, with an error code (0 but for <see cref="VideoPlayerEvent.ErrorReceived"/>).</summary>
    public event Action<VideoPlayerEvent, VideoPlayerError>? Event;

    /// <summary>The sprite layers drawn now (for the screen's tests): one image per clip layer.</summary>
    public IReadOnlyList<UiImage> Layers => m_layers;

    /// <summary>Reads the clip and plays it from the start (again, when it played before).</summary>
    public void Play()
    {
        VideoPlayerError error = VideoPlayerError.None;
        VideoClip? clip = Clip ?? Load(out error);
        if (clip == null)
        {
            CloseMedia();
            Error = error;
            Raise(VideoPlayerEvent.ErrorReceived, error);
            return;
        }
        Error = VideoPlayerError.None;
        if (!ReferenceEquals(clip, m_loaded))
        {
            Build(clip);
        }
        Position = 0;
        m_finished = false;
        m_shownFrame = -1;
        IsPlaying = true;
        ShowFrame();
        Raise(VideoPlayerEvent.MetaDataReady, VideoPlayerError.None);
        Raise(VideoPlayerEvent.Started, VideoPlayerError.None);
    }

    /// <summary>Stops and takes the frame away; raises <see cref="VideoPlayerEvent.Closing"/> when a clip was open.</summary>
    public void CloseMedia()
    {
        IsPlaying = false;
        if (m_loaded == null)
        {
            return;
        }
        SetFrameVisible(false);
        m_loaded = null;
        Raise(VideoPlayerEvent.Closing, VideoPlayerError.None);
    }

    protected override void Update()
    {
        if (!IsPlaying || m_loaded == null || Host.GetModule<Application>() is { IsPaused: true })
        {
            return;
        }
        Position = Math.Min(m_loaded.Seconds, Position + Host.Time.UnscaledDeltaTime);
        ShowFrame();
        if (Position >= m_loaded.Seconds && !m_finished)
        {
            m_finished = true;
            IsPlaying = false;
            Raise(VideoPlayerEvent.FinishedPlaying, VideoPlayerError.None);
        }
    }

    private VideoClip? Load(out VideoPlayerError error)
    {
        string? path = Source;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            error = VideoPlayerError.FileMissing;
            return null;
        }
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > k_maxFileBytes)
            {
                error = VideoPlayerError.Damaged;
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = VideoPlayerError.Unreadable;
            return null;
        }
        VideoClip? clip = VideoClip.Decode(bytes, out string why);
        if (clip == null)
        {
            Orrowin.foundation.logging.EngineLog.Warning("[VideoPlayer] " + path + ": " + why);
            error = VideoPlayerError.Damaged;
            return null;
        }
        error = VideoPlayerError.None;
        return clip;
    }

    /// <summary>The sky bands and one image per layer, under this object, once per clip.</summary>
    private void Build(VideoClip clip)
    {
        m_loaded = clip;
        for (int i = 0; i < k_skyBands; i++)
        {
            if (m_sky.Count <= i)
            {
                var band = new SceneObject(Host, "Sky" + i, SceneObject).AddComponent(new UiPanel { RaycastTarget = false });
                band.AnchorMin = new Vector2(0f, i / (float)k_skyBands);
                band.AnchorMax = new Vector2(1f, (i + 1) / (float)k_skyBands);
                band.Size = new Vector2(0f, 1f);
                m_sky.Add(band);
            }
            m_sky[i].Color = Color.Lerp(clip.SkyTop, clip.SkyBottom, i / (float)(k_skyBands - 1));
        }
        foreach (UiImage old in m_layers)
        {
            old.SceneObject.Destroy();
        }
        m_layers.Clear();
        foreach (VideoClipLayer layer in clip.Layers)
        {
            UiImage image = new SceneObject(Host, "Layer_" + layer.Sprite, SceneObject).AddComponent(new UiImage { Sprite = layer.Sprite, RaycastTarget = false });
            image.Pivot = new Vector2(0.5f, 0.5f);
            image.Size = new Vector2(layer.Width, layer.Height);
            m_layers.Add(image);
        }
        SetFrameVisible(true);
    }

    private void SetFrameVisible(bool visible)
    {
        foreach (UiPanel band in m_sky)
        {
            band.SceneObject.SetActive(visible);
        }
        foreach (UiImage image in m_layers)
        {
            image.SceneObject.SetActive(visible);
        }
    }

    /// <summary>Places the layers for the frame at the position, when the frame changed.</summary>
    private void ShowFrame()
    {
        VideoClip clip = m_loaded!;
        int frame = (int)Math.Floor(Position * clip.FrameRate + 1e-6);
        if (frame == m_shownFrame)
        {
            return;
        }
        m_shownFrame = frame;
        float t = clip.FrameTime(Position);
        for (int i = 0; i < m_layers.Count; i++)
        {
            (float x, float y) = clip.Layers[i].At(t);
            var at = new Vector2(x, y);
            m_layers[i].AnchorMin = at;
            m_layers[i].AnchorMax = at;
        }
    }

    private void Raise(VideoPlayerEvent e, VideoPlayerError code)
    {
        try
        {
            Event?.Invoke(e, code);
        }
        catch (Exception ex)
        {
            Host.ReportException(ex, "VideoPlayer event " + e);
        }
    }
}
