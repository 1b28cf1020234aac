using System.Numerics;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.services.ads.video;

/// <summary>
/// The publisher video's overlay and its controller: the video full screen, a countdown ("40s" … "X") in a ring that
/// empties until the close button opens <see cref="CloseSeconds"/> into the video, and a "did not work" button when
/// playback has not really started 4 seconds in. Earned: closed by <see cref="CloseAds"/> after the countdown, or
/// skipped through the "did not work" dialog when playback really failed (never past 2 seconds by then, or an error).
/// </summary>
public sealed class CoolDownInfo : Component
{
    public const string k_rootName = "PublisherVideo";
    public const string k_coolDownName = "PublisherVideo_CoolDown";
    public const string k_indicatorName = "PublisherVideo_Indicator";
    public const string k_closeName = "PublisherVideo_Close";
    public const string k_didNotWorkName = "PublisherVideo_DidNotWork";

    public const string k_termDidNotWork = "Script/VideoDidNotWork";
    public const string k_termDialogTitle = "Dialogs/Settings_OpenTipsButton";
    public const string k_termDidNotWorkInfo = "Script/VideoDidNotWorkInfo";
    public const string k_termSkip = "Script/VideoSkip";
    public const string k_termRetry = "Script/VideoRetry";

    /// <summary>Seconds after the start at which the monitor looks whether the video plays.</summary>
    public const float k_monitorSeconds = 4f;
    /// <summary>A video that has played past this by the monitor's look plays.</summary>
    public const double k_playingSeconds = 2;

    public const string k_didNotWorkLine = "[自定义视频]检测到视频没有正常播放,允许跳过";
    public const string k_errorLine = "[自定义视频]收到错误信息Code=[{0}] eventType=[{1}]-";

    public VideoPlayer Player = null!;
    public UiLabel CoolDown = null!;
    public UiImage CoolDownIndicator = null!;
    public UiButton BtnClose = null!;
    public UiButton didNotWorkBtn = null!;

    /// <summary>How long the close button stays disabled.</summary>
    public float CloseSeconds = 30f;

    /// <summary>The video's length in seconds, once the player has read it.</summary>
    public double duration;

    /// <summary>Told once when the overlay closes: whether the reward was earned.</summary>
    public Action<bool>? closeAction;

    private UiCanvas m_canvas = null!;
    private float m_monitorTime;
    private bool m_monitorDone;
    private bool m_playbackFailed;
    private bool m_closed;
    private bool m_dialogOpen;
    private int m_shownSeconds = int.MinValue;

    /// <summary>Whether the monitor found the playback failed (the did-not-work skip then pays).</summary>
    public bool PlaybackFailed => m_playbackFailed;

    /// <summary>The overlay kept across scenes above every canvas, playing the clip at <paramref name="source"/>.</summary>
    internal static CoolDownInfo Create(GameHost host, string source)
    {
        var root = new SceneObject(host, "PublisherVideoCanvas");
        root.KeepAcrossScenes();
        root.SetActive(false);
        UiCanvas canvas = root.AddComponent(new UiCanvas { SortOrder = VideoPanel.k_sortOrder, ReferenceResolution = new Vector2(VideoClip.k_referenceWidth, VideoClip.k_referenceHeight) });
        CoolDownInfo info = root.AddComponent<CoolDownInfo>();
        info.m_canvas = canvas;
        info.Build(host, source);
        root.SetActive(true);
        return info;
    }

    private void Build(GameHost host, string source)
    {
        UiPanel backdrop = new SceneObject(host, k_rootName, SceneObject).AddComponent(new UiPanel { Color = Color.Black });
        backdrop.SetStretch();
        var screen = new SceneObject(host, "PublisherVideo_Screen", backdrop.SceneObject);
        screen.AddComponent(new UiRect()).SetStretch();
        Player = screen.AddComponent(new VideoPlayer { Source = source });

        BtnClose = new SceneObject(host, k_closeName, backdrop.SceneObject).AddComponent(new UiButton
        {
            Color = new Color(20, 20, 28, 200),
            CornerRadius = 36f,
        });
        BtnClose.AnchorMin = BtnClose.AnchorMax = BtnClose.Pivot = new Vector2(1f, 0f);
        BtnClose.Position = new Vector2(-24f, 24f);
        BtnClose.Size = new Vector2(72f, 72f);
        BtnClose.Clicked += _ => CloseAds();
        CoolDownIndicator = new SceneObject(host, k_indicatorName, BtnClose.SceneObject).AddComponent(new UiImage
        {
            Color = new Color(255, 210, 63, 200),
            FillMethod = UiFillMethod.Radial,
            RaycastTarget = false,
        });
        CoolDownIndicator.SetStretch(6f);
        CoolDown = new SceneObject(host, k_coolDownName, BtnClose.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 24f,
            Effect = UiLabelEffect.Outline,
        });
        CoolDown.SetStretch();

        didNotWorkBtn = new SceneObject(host, k_didNotWorkName, backdrop.SceneObject).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get(k_termDidNotWork),
            FontSize = 22f,
            Color = new Color(70, 110, 200, 230),
            CornerRadius = 12f,
        });
        didNotWorkBtn.AnchorMin = didNotWorkBtn.AnchorMax = didNotWorkBtn.Pivot = new Vector2(0.5f, 1f);
        didNotWorkBtn.Position = new Vector2(0f, -32f);
        didNotWorkBtn.Size = new Vector2(320f, 56f);
        didNotWorkBtn.Clicked += _ => SkipConfirm();
        didNotWorkBtn.SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        if (BtnClose != null)
        {
            BtnClose.Interactable = false;
        }
    }

    protected override void Start()
    {
        BtnClose.Interactable = false;
        Player.Event += OnPlayerEvent;
        Player.Play();
        Refresh();
    }

    protected override void Update()
    {
        if (m_closed)
        {
            return;
        }
        if (!m_monitorDone && Host.GetModule<Application>() is not { IsPaused: true })
        {
            m_monitorTime += Host.Time.UnscaledDeltaTime;
            if (m_monitorTime >= k_monitorSeconds)
            {
                Monitor();
            }
        }
        Refresh();
    }

    /// <summary>
    /// The look 4 seconds in: a video that is not playing past 2 seconds by now did not work; the player may skip it.
    /// Debug builds look the same way, so a working video is never skipped for a reward.
    /// </summary>
    private void Monitor()
    {
        m_monitorDone = true;
        if (Player.IsPlaying && Player.Position > k_playingSeconds)
        {
            return;
        }
        if (Player.Position >= Player.Duration && Player.Duration > k_playingSeconds && Player.Error == VideoPlayerError.None)
        {
            // A clip shorter than the look that already played to its end did work.
            return;
        }
        m_playbackFailed = true;
        didNotWorkBtn.SceneObject.SetActive(true);
        Logger.LogNetwork(k_didNotWorkLine);
    }

    /// <summary>The countdown, the ring and the close button for the position now.</summary>
    private void Refresh()
    {
        double t = Player.Position;
        if (CloseSeconds - t <= 0)
        {
            BtnClose.Interactable = true;
            if (m_shownSeconds != -1)
            {
                m_shownSeconds = -1;
                CoolDown.Text = "X";
            }
            CoolDownIndicator.FillAmount = 0f;
            return;
        }
        int left = (int)Math.Max(0, duration - t);
        if (left != m_shownSeconds)
        {
            m_shownSeconds = left;
            CoolDown.Text = VideoText.Seconds(left);
        }
        CoolDownIndicator.FillAmount = (float)((CloseSeconds - t) / CloseSeconds);
    }

    private void OnPlayerEvent(VideoPlayerEvent e, VideoPlayerError code)
    {
        if (GuiManager.DevelopmentBuild || GameDebugHelper.isDebugMode)
        {
            EngineLog.Warning("[自定义视频]eventType=" + e + " code=" + (int)code);
        }
        if (code != VideoPlayerError.None)
        {
            Logger.LogNetwork(string.Format(System.Globalization.CultureInfo.InvariantCulture, k_errorLine, (int)code, (int)e));
            m_playbackFailed = true;
        }
        switch (e)
        {
            case VideoPlayerEvent.MetaDataReady:
                duration = Player.Duration;
                if (duration <= CloseSeconds)
                {
                    CloseSeconds = (float)(duration - 1);
                }
                break;
            case VideoPlayerEvent.FinishedPlaying:
            case VideoPlayerEvent.Closing:
                Player.Event -= OnPlayerEvent;
                break;
        }
    }

    /// <summary>The close button: earned once the countdown is over; before, the button is off and nothing happens.</summary>
    public void CloseAds()
    {
        if (CloseSeconds - Player.Position > 0)
        {
            return;
        }
        Close(true);
    }

    /// <summary>Skipping a video that did not work: earned only when playback really failed.</summary>
    public void Skip() => Close(m_playbackFailed);

    /// <summary>Plays the video again from the start; the monitor looks again 4 seconds later.</summary>
    public void Retry()
    {
        if (m_closed)
        {
            return;
        }
        m_monitorTime = 0f;
        m_monitorDone = false;
        m_playbackFailed = false;
        didNotWorkBtn.SceneObject.SetActive(false);
        Player.Event -= OnPlayerEvent;
        Player.Event += OnPlayerEvent;
        Player.Play();
        Refresh();
    }

    /// <summary>
    /// The "did not work" button: the native two-button dialog, skip or retry. While it is up the overlay sits just
    /// below the dialogs so the dialog shows and takes the presses.
    /// </summary>
    public void SkipConfirm()
    {
        if (m_closed || m_dialogOpen)
        {
            return;
        }
        m_dialogOpen = true;
        m_canvas.SortOrder = Orrowin.ui.UIPanelManager.k_modalCanvasSortOrder - 1;
        NativeMgr.Ins.ShowDialog(skip =>
        {
            m_dialogOpen = false;
            m_canvas.SortOrder = VideoPanel.k_sortOrder;
            if (skip)
            {
                Skip();
            }
            else
            {
                Retry();
            }
        }, ScriptLocalization.Get(k_termDialogTitle), ScriptLocalization.Get(k_termDidNotWorkInfo), ScriptLocalization.Get(k_termSkip), ScriptLocalization.Get(k_termRetry));
    }

    /// <summary>Closes once: the media closed, then <see cref="closeAction"/> told whether the reward was earned.</summary>
    public void Close(bool success)
    {
        if (m_closed)
        {
            return;
        }
        m_closed = true;
        Player.CloseMedia();
        Action<bool>? close = closeAction;
        closeAction = null;
        close?.Invoke(success);
    }
}
