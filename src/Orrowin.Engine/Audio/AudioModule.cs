namespace Orrowin.Engine.Audio;

/// <summary>
/// The engine's sound: owns the audio device, loads clips by name through the clip provider (once each),
/// runs the music player, and feeds the device once per frame. Sources (<see cref="AudioSource"/>) and
/// the music player find it through the host.
/// </summary>
public sealed class AudioModule : EngineModule
{
    private readonly Func<string, byte[]?> m_clipProvider;
    private readonly Dictionary<string, AudioClip?> m_clips = new(StringComparer.Ordinal);
    private float m_masterVolume = 1f;

    /// <param name="device">The output; the module disposes it at shutdown.</param>
    /// <param name="clipProvider">Bytes of a WAV or Ogg Vorbis resource by name, or null when there is none.</param>
    public AudioModule(IAudioDevice device, Func<string, byte[]?> clipProvider)
    {
        Device = device ?? throw new ArgumentNullException(nameof(device));
        m_clipProvider = clipProvider ?? throw new ArgumentNullException(nameof(clipProvider));
        Music = new MusicPlayer(this);
    }

    public IAudioDevice Device { get; }
    public MusicPlayer Music { get; }

    /// <summary>Scales every source and the music (0 to 1).</summary>
    public float MasterVolume
    {
        get => m_masterVolume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == m_masterVolume)
            {
                return;
            }
            m_masterVolume = v;
            VolumeVersion++;
            Music.ApplyVolume();
        }
    }

    /// <summary>Changes whenever a volume shared by all sources changes, so sources know to re-apply theirs.</summary>
    internal int VolumeVersion { get; private set; }

    /// <summary>
    /// The clip of that name, loaded on first use. A missing or unreadable clip is reported once and
    /// gives null from then on.
    /// </summary>
    public AudioClip? GetClip(string name)
    {
        if (m_clips.TryGetValue(name, out AudioClip? cached))
        {
            return cached;
        }
        AudioClip? clip = null;
        byte[]? data = LoadBytes(name);
        if (data != null)
        {
            clip = Device.LoadClip(name, data, out string error);
            if (clip == null)
            {
                Report($"The sound '{name}' could not be read: {error}.");
            }
        }
        m_clips[name] = clip;
        return clip;
    }

    /// <summary>Forgets a loaded clip and frees it in the device; voices playing it stop.</summary>
    public void UnloadClip(string name)
    {
        if (m_clips.Remove(name, out AudioClip? clip) && clip != null)
        {
            Device.UnloadClip(clip);
        }
    }

    internal byte[]? LoadBytes(string name)
    {
        byte[]? data;
        try
        {
            data = m_clipProvider(name);
        }
        catch (Exception ex)
        {
            Report($"The sound '{name}' could not be loaded: {ex.Message}");
            return null;
        }
        if (data == null || data.Length == 0)
        {
            Report($"The sound '{name}' does not exist.");
            return null;
        }
        return data;
    }

    internal void Report(string message)
    {
        if (Host != null)
        {
            Host.ReportError(message);
        }
        else
        {
            Console.Error.WriteLine($"[audio] {message}");
        }
    }

    protected internal override void BeginFrame() => Device.Update();

    protected internal override void Update() => Music.Update(Host.Time.UnscaledDeltaTime);

    protected internal override void Shutdown()
    {
        Music.Stop();
        foreach (AudioClip? clip in m_clips.Values)
        {
            if (clip != null)
            {
                Device.UnloadClip(clip);
            }
        }
        m_clips.Clear();
        Device.Dispose();
    }
}
