namespace Orrowin.Engine.Audio;

/// <summary>
/// The one music stream. A new track can replace the current one at once or with a fade: the old track
/// fades out, then the new one fades in over the same time. Fades run on real time, so a paused game
/// (time scale 0) still fades its music.
/// </summary>
public sealed class MusicPlayer
{
    private readonly AudioModule m_module;
    private float m_volume = 1f;
    private bool m_mute;
    private float m_fade = 1f;
    private float m_fadeTarget = 1f;
    private float m_fadeSpeed;
    private bool m_paused;
    private bool m_stopAfterFade;
    private (string Track, byte[] Data, float Volume, bool Loop, float FadeIn)? m_next;

    internal MusicPlayer(AudioModule module) => m_module = module;

    /// <summary>The track playing, fading or paused; null when none.</summary>
    public string? Track { get; private set; }

    /// <summary>The track that starts once the current one has faded out, if any.</summary>
    public string? NextTrack => m_next?.Track;

    public bool IsPaused => m_paused;

    public bool IsPlaying => Track != null && !m_paused && m_module.Device.IsMusicPlaying;

    /// <summary>Volume of the track (0 to 1) before fades, mute and the master volume.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the music without stopping it.</summary>
    public bool Mute
    {
        get => m_mute;
        set
        {
            m_mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The volume sent to the device now.</summary>
    public float EffectiveVolume => m_mute ? 0f : m_volume * m_fade * m_module.MasterVolume;

    /// <summary>
    /// Plays <paramref name="track"/>. The same track, already playing, only takes the new volume.
    /// With <paramref name="fadeSeconds"/> above 0 the current track fades out first and the new one fades in.
    /// Returns false (and reports) when the track cannot be loaded; the current track then goes on.
    /// </summary>
    public bool Play(string track, float volume = 1f, bool loop = true, float fadeSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (Track == track && m_next == null && !m_stopAfterFade)
        {
            Volume = volume;
            return true;
        }
        byte[]? data = m_module.LoadBytes(track);
        if (data == null)
        {
            return false;
        }
        volume = Math.Clamp(volume, 0f, 1f);
        if (fadeSeconds > 0f && Track != null && !m_paused && m_fade > 0f)
        {
            m_next = (track, data, volume, loop, fadeSeconds);
            m_stopAfterFade = false;
            FadeTo(0f, fadeSeconds);
            return true;
        }
        return Begin(track, data, volume, loop, fadeSeconds);
    }

    /// <summary>Stops the music, at once or after a fade-out.</summary>
    public void Stop(float fadeSeconds = 0f)
    {
        m_next = null;
        if (Track == null)
        {
            return;
        }
        if (fadeSeconds > 0f && !m_paused && m_fade > 0f)
        {
            m_stopAfterFade = true;
            FadeTo(0f, fadeSeconds);
            return;
        }
        StopNow();
    }

    public void Pause()
    {
        if (Track == null || m_paused)
        {
            return;
        }
        m_paused = true;
        m_module.Device.PauseMusic();
    }

    public void Resume()
    {
        if (!m_paused)
        {
            return;
        }
        m_paused = false;
        m_module.Device.ResumeMusic();
    }

    internal void Update(float unscaledDelta)
    {
        if (Track == null || m_paused)
        {
            return;
        }
        if (m_fade != m_fadeTarget)
        {
            m_fade = m_fadeSpeed <= 0f ? m_fadeTarget : MoveTowards(m_fade, m_fadeTarget, m_fadeSpeed * unscaledDelta);
            ApplyVolume();
            if (m_fade == 0f && m_fadeTarget == 0f)
            {
                if (m_next is { } next)
                {
                    m_next = null;
                    Begin(next.Track, next.Data, next.Volume, next.Loop, next.FadeIn);
                }
                else if (m_stopAfterFade)
                {
                    StopNow();
                }
            }
            return;
        }
        if (!m_module.Device.IsMusicPlaying)
        {
            // A track without loop has ended.
            Track = null;
        }
    }

    internal void ApplyVolume()
    {
        if (Track != null)
        {
            m_module.Device.SetMusicVolume(EffectiveVolume);
        }
    }

    private bool Begin(string track, byte[] data, float volume, bool loop, float fadeInSeconds)
    {
        m_paused = false;
        m_stopAfterFade = false;
        m_volume = volume;
        m_fade = fadeInSeconds > 0f ? 0f : 1f;
        FadeTo(1f, fadeInSeconds);
        if (!m_module.Device.PlayMusic(track, data, EffectiveVolume, loop, out string error))
        {
            m_module.Report($"The music '{track}' could not be read: {error}.");
            Track = null;
            return false;
        }
        Track = track;
        return true;
    }

    private void StopNow()
    {
        m_stopAfterFade = false;
        m_paused = false;
        m_fade = m_fadeTarget = 1f;
        Track = null;
        m_module.Device.StopMusic();
    }

    private void FadeTo(float target, float seconds)
    {
        m_fadeTarget = target;
        m_fadeSpeed = seconds > 0f ? 1f / seconds : 0f;
        if (seconds <= 0f)
        {
            m_fade = target;
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? Math.Min(from + step, to) : Math.Max(from - step, to);
}
