namespace Orrowin.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its scene object: volume, loop, mute, pause, a delayed start. The sound
/// stops when the component is disabled or destroyed, so a sound never outlives its object.
/// Needs an <see cref="AudioModule"/> on the host.
/// </summary>
public sealed class AudioSource : Component
{
    private string? m_clipName;
    private AudioClip? m_clip;
    private bool m_clipResolved;
    private float m_volume = 1f;
    private bool m_loop;
    private bool m_mute;
    private int m_voice;
    private bool m_pending;
    private double m_delayLeft;
    private bool m_paused;
    private int m_appliedVolumeVersion;
    private AudioModule? m_module;

    /// <summary>Name of the clip in the resources; changing it stops the current sound.</summary>
    public string? ClipName
    {
        get => m_clipName;
        set
        {
            if (m_clipName == value)
            {
                return;
            }
            Stop();
            m_clipName = value;
            m_clip = null;
            m_clipResolved = false;
        }
    }

    /// <summary>The loaded clip, or null when there is no clip name or the clip is missing.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (!m_clipResolved && m_clipName != null && Module is { } module)
            {
                m_clip = module.GetClip(m_clipName);
                m_clipResolved = true;
            }
            return m_clip;
        }
    }

    /// <summary>Length of the clip in seconds (0 without a clip).</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => m_mute;
        set
        {
            m_mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the clip starts over when it ends; may change while it plays.</summary>
    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (m_voice != 0)
            {
                Module?.Device.SetVoiceLoop(m_voice, value);
            }
        }
    }

    /// <summary>Start playing when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True from Play (also while a delayed start waits) until the clip ends or is stopped; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (m_paused)
            {
                return false;
            }
            if (m_pending)
            {
                return true;
            }
            return m_voice != 0 && Module != null && Module.Device.IsVoicePlaying(m_voice);
        }
    }

    public bool IsPaused => m_paused;

    private AudioModule? Module
    {
        get
        {
            if (m_module == null && SceneObjectOrNull != null)
            {
                m_module = Host.GetModule<AudioModule>();
            }
            return m_module;
        }
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="seconds"/> of real time (0 = now); replaces what was playing.</summary>
    public void PlayDelayed(float seconds)
    {
        StopVoice();
        m_paused = false;
        if (IsDestroyed)
        {
            return;
        }
        if (Module == null)
        {
            Host.ReportError($"AudioSource on '{Name}' cannot play: the host has no AudioModule.");
            return;
        }
        if (seconds > 0f)
        {
            m_pending = true;
            m_delayLeft = seconds;
            return;
        }
        StartVoice();
    }

    public void Stop()
    {
        StopVoice();
        m_paused = false;
    }

    public void Pause()
    {
        if (m_paused || (!m_pending && m_voice == 0))
        {
            return;
        }
        m_paused = true;
        if (m_voice != 0)
        {
            Module?.Device.PauseVoice(m_voice);
        }
    }

    public void UnPause()
    {
        if (!m_paused)
        {
            return;
        }
        m_paused = false;
        if (m_voice != 0)
        {
            Module?.Device.ResumeVoice(m_voice);
        }
    }

    protected override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (m_paused)
        {
            return;
        }
        if (m_pending)
        {
            m_delayLeft -= Host.Time.UnscaledDeltaTime;
            if (m_delayLeft <= 1e-6)
            {
                StartVoice();
            }
            return;
        }
        if (m_voice == 0 || Module is not { } module)
        {
            return;
        }
        if (!module.Device.IsVoicePlaying(m_voice))
        {
            m_voice = 0;
            return;
        }
        if (m_appliedVolumeVersion != module.VolumeVersion)
        {
            ApplyVolume();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void StartVoice()
    {
        m_pending = false;
        AudioClip? clip = Clip;
        if (clip == null || Module is not { } module)
        {
            if (m_clipName == null)
            {
                Host.ReportError($"AudioSource on '{Name}' has no clip to play.");
            }
            return;
        }
        m_appliedVolumeVersion = module.VolumeVersion;
        m_voice = module.Device.PlayVoice(clip, EffectiveVolume(module), m_loop);
    }

    private void StopVoice()
    {
        m_pending = false;
        if (m_voice != 0)
        {
            Module?.Device.StopVoice(m_voice);
            m_voice = 0;
        }
    }

    private float EffectiveVolume(AudioModule module) => m_mute ? 0f : m_volume * module.MasterVolume;

    private void ApplyVolume()
    {
        if (m_voice != 0 && Module is { } module)
        {
            m_appliedVolumeVersion = module.VolumeVersion;
            module.Device.SetVoiceVolume(m_voice, EffectiveVolume(module));
        }
    }
}
