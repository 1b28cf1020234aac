/*
 * Plays game sounds and one music stream through raylib, handing callers integer voice ids instead
 * of native handles. LoadClip decodes bytes into a sound stored under the clip's handle, PlayVoice
 * starts an alias of that sound, and the other voice methods look the alias up by id. Update has
 * to run regularly: it feeds the music stream, restarts looping voices and retires those that have
 * ended. Without a device no native sound is made, so the lookups find nothing and the calls fall
 * through. Dispose releases music, aliases and sounds before it closes the device.
 */
using System.Runtime.InteropServices;
using Orrowin.Engine.Audio;
using Raylib_cs;

namespace Orrowin.Engine.Raylib;

/// <summary>
/// Sound through Raylib. Create it on the main thread. Each voice is an alias of its clip's sound, so one
/// clip can sound several times at once. When the machine has no audio device (a CI box, a headless X
/// server) or the native library fails, <see cref="IAudioDevice.IsAvailable"/> is false: clips still load
/// with their lengths, and every play is a no-op.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// One playing instance of a clip. Loop and Paused are kept here because Update needs both to
    /// decide what a silent alias means: paused, due for a restart, or finished.
    /// </summary>
    private sealed class Voice
    {
        public Sound Alias;
        public required AudioClip Clip;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>
    /// Keyed by AudioClip.Handle. A clip loaded without a device has a handle but no entry here.
    /// </summary>
    private readonly Dictionary<int, Sound> m_sounds = new();
    private readonly Dictionary<int, Voice> m_voices = new();
    /// <summary>
    /// Scratch list shared by UnloadClip and Update: ids are gathered while m_voices is enumerated
    /// and stopped afterwards, so the dictionary is not changed during the walk. RetireFinished
    /// leaves it empty for the next use.
    /// </summary>
    private readonly List<int> m_finished = new();
    private int m_nextClip;
    private int m_nextVoice;
    private Music m_music;
    private bool m_hasMusic;
    private bool m_musicPaused;
    /// <summary>
    /// Address of the native copy of the encoded music, or 0 when none is held.
    /// </summary>
    private nint m_musicData;

    public RaylibAudioDevice()
    {
        try
        {
            if (!MayHaveOutput())
            {
                // Opening the device here would only fill the console with the sound library's probing errors.
                IsAvailable = false;
                Console.Error.WriteLine("[audio] no audio device; the game runs silent.");
                return;
            }
            Raylib_cs.Raylib.InitAudioDevice();
            IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.Error.WriteLine($"[audio] no sound: {ex.Message}");
            IsAvailable = false;
        }
        // Also reached when InitAudioDevice returned normally but left no device ready; the early
        // return above has already printed its own line.
        if (!IsAvailable)
        {
            Console.Error.WriteLine("[audio] no audio device; the game runs silent.");
        }
    }

    public bool IsAvailable { get; private set; }

    /// <summary>
    /// False when this machine certainly has no sound output: on Linux, neither the kernel's sound cards nor a
    /// sound server's socket. Elsewhere the device is simply tried.
    /// </summary>
    public static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        try
        {
            const string cards = "/proc/asound/cards";
            // A kernel with sound support but no card still has this file, with "no soundcards" in
            // it, so existence alone proves nothing. In that case the sound server checks below
            // decide.
            if (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal))
            {
                return true;
            }
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
            {
                return true;
            }
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            return runtime is { Length: > 0 }
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed check does not prove silence, so the device gets its try.
            return true;
        }
    }

    public AudioClip? LoadClip(string name, byte[] data, out string error)
    {
        if (!AudioFormat.TryRead(data, out AudioFormat.Info info, out error))
        {
            return null;
        }
        // The number is taken before decoding, so a refused clip leaves a gap: if the first clip
        // fails here, the next one gets 2.
        int id = ++m_nextClip;
        if (IsAvailable)
        {
            Wave wave = Raylib_cs.Raylib.LoadWaveFromMemory(FileType(info.Encoding), data);
            if (!Raylib_cs.Raylib.IsWaveValid(wave))
            {
                error = "the decoder refused the data";
                return null;
            }
            Sound sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            // The sound holds its own converted samples, so the decoded wave can go at once.
            Raylib_cs.Raylib.UnloadWave(wave);
            if (!Raylib_cs.Raylib.IsSoundValid(sound))
            {
                error = "the sound could not be created";
                return null;
            }
            m_sounds[id] = sound;
        }
        return new AudioClip(name, info.Encoding, info.Length, id);
    }

    public void UnloadClip(AudioClip clip)
    {
        if (clip.IsReleased)
        {
            return;
        }
        // Set before anything is freed, so a second unload returns early and PlayVoice refuses the
        // clip from here on.
        clip.IsReleased = true;
        foreach ((int id, Voice v) in m_voices)
        {
            if (v.Clip == clip)
            {
                m_finished.Add(id);
            }
        }
        // The aliases share the clip's sample data, so they must be gone before the sound itself
        // is unloaded.
        RetireFinished();
        if (m_sounds.Remove(clip.Handle, out Sound sound))
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip.IsReleased || !m_sounds.TryGetValue(clip.Handle, out Sound sound))
        {
            // Voice ids start at 1, so 0 can mean that nothing was started; passing it to the
            // other voice methods finds no entry and does nothing.
            return 0;
        }
        Sound alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.PlaySound(alias);
        int id = ++m_nextVoice;
        m_voices[id] = new Voice { Alias = alias, Clip = clip, Loop = loop };
        return id;
    }

    public void StopVoice(int voice)
    {
        // Removing the entry first makes a repeated stop, or one for a voice Update has already
        // retired, do nothing.
        if (m_voices.Remove(voice, out Voice? v))
        {
            Raylib_cs.Raylib.StopSound(v.Alias);
            Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void PauseVoice(int voice)
    {
        if (m_voices.TryGetValue(voice, out Voice? v) && !v.Paused)
        {
            v.Paused = true;
            Raylib_cs.Raylib.PauseSound(v.Alias);
        }
    }

    public void ResumeVoice(int voice)
    {
        if (m_voices.TryGetValue(voice, out Voice? v) && v.Paused)
        {
            v.Paused = false;
            Raylib_cs.Raylib.ResumeSound(v.Alias);
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (m_voices.TryGetValue(voice, out Voice? v))
        {
            Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
        }
    }

    public void SetVoiceLoop(int voice, bool loop)
    {
        if (m_voices.TryGetValue(voice, out Voice? v))
        {
            // Only read when the alias falls silent, so clearing it lets the current pass play out
            // and then retires the voice.
            v.Loop = loop;
        }
    }

    // A looping voice counts as playing between its end and its restart in the next Update.
    public bool IsVoicePlaying(int voice) =>
        m_voices.TryGetValue(voice, out Voice? v) && !v.Paused && (v.Loop || Raylib_cs.Raylib.IsSoundPlaying(v.Alias));

    public bool PlayMusic(string name, byte[] data, float volume, bool loop, out string error)
    {
        // Checked before StopMusic, so data with an unreadable header leaves the current music
        // playing. Data that fails later, in the decoder, has already ended it.
        if (!AudioFormat.TryRead(data, out AudioFormat.Info info, out error))
        {
            return false;
        }
        StopMusic();
        if (!IsAvailable)
        {
            // Readable music counts as started even without a device, while m_hasMusic stays false
            // and IsMusicPlaying reports false.
            return true;
        }
        // The stream decodes from this memory while it plays, so it must stay put until the music is unloaded.
        m_musicData = (nint)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>((void*)m_musicData, data.Length));
        // raylib wants the file type as an extension with its dot, as a C string.
        ReadOnlySpan<byte> fileType = info.Encoding == AudioEncoding.Wav ? ".wav\0"u8 : ".ogg\0"u8;
        fixed (byte* type = fileType)
        {
            m_music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)m_musicData, data.Length);
        }
        if (!Raylib_cs.Raylib.IsMusicValid(m_music))
        {
            FreeMusicData();
            error = "the decoder refused the data";
            return false;
        }
        // Set only once the stream is valid; the other music methods test this flag before they
        // touch m_music.
        m_hasMusic = true;
        m_musicPaused = false;
        // Music is a struct, so the flag has to be set on the field that Update later passes to
        // UpdateMusicStream.
        m_music.Looping = loop;
        Raylib_cs.Raylib.SetMusicVolume(m_music, volume);
        Raylib_cs.Raylib.PlayMusicStream(m_music);
        return true;
    }

    public void StopMusic()
    {
        if (!m_hasMusic)
        {
            return;
        }
        m_hasMusic = false;
        Raylib_cs.Raylib.StopMusicStream(m_music);
        Raylib_cs.Raylib.UnloadMusicStream(m_music);
        // Only after the stream is unloaded, since it reads from this memory until then.
        FreeMusicData();
    }

    public void PauseMusic()
    {
        if (m_hasMusic && !m_musicPaused)
        {
            m_musicPaused = true;
            Raylib_cs.Raylib.PauseMusicStream(m_music);
        }
    }

    public void ResumeMusic()
    {
        if (m_hasMusic && m_musicPaused)
        {
            m_musicPaused = false;
            Raylib_cs.Raylib.ResumeMusicStream(m_music);
        }
    }

    public void SetMusicVolume(float volume)
    {
        if (m_hasMusic)
        {
            Raylib_cs.Raylib.SetMusicVolume(m_music, volume);
        }
    }

    public bool IsMusicPlaying => m_hasMusic && !m_musicPaused && Raylib_cs.Raylib.IsMusicStreamPlaying(m_music);

    public void Update()
    {
        if (!IsAvailable)
        {
            return;
        }
        if (m_hasMusic && !m_musicPaused)
        {
            // Refills the stream's buffers; if Update is not called often enough, the music breaks
            // up.
            Raylib_cs.Raylib.UpdateMusicStream(m_music);
        }
        foreach ((int id, Voice v) in m_voices)
        {
            // A paused alias also reports that it is not playing, so without the first test a
            // paused voice would be restarted or retired.
            if (v.Paused || Raylib_cs.Raylib.IsSoundPlaying(v.Alias))
            {
                continue;
            }
            if (v.Loop)
            {
                Raylib_cs.Raylib.PlaySound(v.Alias);
            }
            else
            {
                m_finished.Add(id);
            }
        }
        RetireFinished();
    }

    private void RetireFinished()
    {
        foreach (int id in m_finished)
        {
            StopVoice(id);
        }
        m_finished.Clear();
    }

    private void FreeMusicData()
    {
        if (m_musicData != 0)
        {
            NativeMemory.Free((void*)m_musicData);
            // Zeroing the address keeps a later call from freeing the same block twice.
            m_musicData = 0;
        }
    }

    private static string FileType(AudioEncoding encoding) => encoding == AudioEncoding.Wav ? ".wav" : ".ogg";

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }
        StopMusic();
        foreach (Voice v in m_voices.Values)
        {
            Raylib_cs.Raylib.StopSound(v.Alias);
            Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
        }
        // Aliases go before the sounds whose samples they share, and both before the device
        // closes.
        m_voices.Clear();
        foreach (Sound s in m_sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(s);
        }
        m_sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        // Makes a second Dispose return at once, and later plays and updates do nothing.
        IsAvailable = false;
    }
}
