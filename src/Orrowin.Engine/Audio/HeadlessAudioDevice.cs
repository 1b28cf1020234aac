/*
 * Simulates playback by bookkeeping alone: clips and music are parsed for their length, and time
 * read from the clock decides when each one ends. Starting a voice files it under a new id, and
 * the other voice methods look that id up, ignoring one that has ended. Update moves voices and
 * music forward by the clock time since the previous call, so nothing ends by itself between
 * calls; AudioModule makes that call in BeginFrame. Play records are only ever appended, so they
 * outlast the voices and tracks they describe.
 */
namespace Orrowin.Engine.Audio;

/// <summary>
/// An audio device without output, for tests and machines without sound: it reads clip lengths, keeps
/// voices alive for their clip's length on the given clock, and records every play.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    /// <summary>One start of a clip (or of a music track) at a clock time.</summary>
    public readonly record struct PlayRecord(string Clip, float Volume, bool Loop, double Time);

    private sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public double Position;
        public bool Paused;
    }

    private readonly IClock m_clock;
    private readonly Dictionary<int, Voice> m_voices = new();
    /// <summary>
    /// Ids gathered while walking m_voices, removed only after the walk by RemoveFinished; empty
    /// again between calls.
    /// </summary>
    private readonly List<int> m_finished = new();
    private readonly List<PlayRecord> m_plays = new();
    private readonly List<PlayRecord> m_musicPlays = new();
    private int m_nextClip;
    private int m_nextVoice;
    private double m_lastUpdate;
    private string? m_music;
    private bool m_musicPaused;
    private bool m_musicLoop;
    private double m_musicPosition;
    private float m_musicLength;

    public HeadlessAudioDevice(IClock clock)
    {
        m_clock = clock;
        // Starts from the clock's present reading, so the first Update does not count time that
        // passed before the device existed.
        m_lastUpdate = clock.Seconds;
    }

    public bool IsAvailable => true;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<PlayRecord> Plays => m_plays;

    /// <summary>Every music track started, in order.</summary>
    public IReadOnlyList<PlayRecord> MusicPlays => m_musicPlays;

    public int LoadedClipCount { get; private set; }
    public int ActiveVoiceCount => m_voices.Count;
    public string? CurrentMusic => m_music;
    public float MusicVolume { get; private set; }

    /// <summary>
    /// An id that has ended gives 0, the same as a muted voice.
    /// </summary>
    public float VoiceVolume(int voice) => m_voices.TryGetValue(voice, out Voice? v) ? v.Volume : 0f;

    public AudioClip? LoadClip(string name, byte[] data, out string error)
    {
        if (!AudioFormat.TryRead(data, out AudioFormat.Info info, out error))
        {
            return null;
        }
        LoadedClipCount++;
        // Every successful call makes a new clip with its own handle, even for a repeated name;
        // reuse by name happens in AudioModule.GetClip.
        return new AudioClip(name, info.Encoding, info.Length, ++m_nextClip);
    }

    public void UnloadClip(AudioClip clip)
    {
        // A second unload must not lower LoadedClipCount again.
        if (clip.IsReleased)
        {
            return;
        }
        foreach ((int id, Voice v) in m_voices)
        {
            if (v.Clip == clip)
            {
                m_finished.Add(id);
            }
        }
        RemoveFinished();
        clip.IsReleased = true;
        LoadedClipCount--;
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop)
    {
        if (clip.IsReleased)
        {
            // 0 means no voice: ids are incremented before use and so start at 1, and AudioSource
            // tests for 0. A refused play is not recorded either.
            return 0;
        }
        int id = ++m_nextVoice;
        m_voices[id] = new Voice { Clip = clip, Loop = loop, Volume = volume };
        m_plays.Add(new PlayRecord(clip.Name, volume, loop, m_clock.Seconds));
        return id;
    }

    public void StopVoice(int voice) => m_voices.Remove(voice);

    public void PauseVoice(int voice)
    {
        if (m_voices.TryGetValue(voice, out Voice? v))
        {
            v.Paused = true;
        }
    }

    public void ResumeVoice(int voice)
    {
        if (m_voices.TryGetValue(voice, out Voice? v))
        {
            v.Paused = false;
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (m_voices.TryGetValue(voice, out Voice? v))
        {
            v.Volume = volume;
        }
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        if (m_voices.TryGetValue(voice, out Voice? v))
        {
            v.Loop = loop;
        }
    }

    /// <summary>
    /// A paused voice also gives false, though it still exists and counts in ActiveVoiceCount.
    /// </summary>
    public bool IsVoicePlaying(int voice) => m_voices.TryGetValue(voice, out Voice? v) && !v.Paused;

    public bool PlayMusic(string name, byte[] data, float volume, bool loop, out string error)
    {
        // Parsed before any state changes, so unreadable data leaves the current track playing.
        if (!AudioFormat.TryRead(data, out AudioFormat.Info info, out error))
        {
            return false;
        }
        m_music = name;
        m_musicLoop = loop;
        m_musicLength = info.Length;
        m_musicPosition = 0;
        m_musicPaused = false;
        MusicVolume = volume;
        m_musicPlays.Add(new PlayRecord(name, volume, loop, m_clock.Seconds));
        return true;
    }

    public void StopMusic() => m_music = null;
    public void PauseMusic() => m_musicPaused = true;
    public void ResumeMusic() => m_musicPaused = false;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public bool IsMusicPlaying => m_music != null && !m_musicPaused;

    public void Update()
    {
        double now = m_clock.Seconds;
        double dt = now - m_lastUpdate;
        // Moved on even while everything is paused, so paused time is not added after a resume.
        m_lastUpdate = now;
        foreach ((int id, Voice v) in m_voices)
        {
            if (v.Paused)
            {
                continue;
            }
            v.Position += dt;
            if (v.Position >= v.Clip.Length)
            {
                // A zero-length clip ends even when looping, because the remainder by 0 is NaN,
                // which would never reach the end test again.
                if (v.Loop && v.Clip.Length > 0)
                {
                    // Keeps the overshoot: a 2 s clip at 1.9 s advanced by 0.3 s reaches 2.2 and
                    // continues at 0.2.
                    v.Position %= v.Clip.Length;
                }
                else
                {
                    m_finished.Add(id);
                }
            }
        }
        RemoveFinished();
        if (m_music != null && !m_musicPaused)
        {
            m_musicPosition += dt;
            // Looping music is not wrapped; its position just grows, as only this end test reads
            // it.
            if (m_musicPosition >= m_musicLength && !m_musicLoop)
            {
                m_music = null;
            }
        }
    }

    private void RemoveFinished()
    {
        foreach (int id in m_finished)
        {
            m_voices.Remove(id);
        }
        m_finished.Clear();
    }

    public void Dispose()
    {
        m_voices.Clear();
        m_music = null;
    }
}
