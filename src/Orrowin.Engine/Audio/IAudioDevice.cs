namespace Orrowin.Engine.Audio;

/// <summary>
/// The sound output: loaded clips played on voices (several at once), and one streamed music track.
/// Every call comes from the main thread. A device without sound hardware reports
/// <see cref="IsAvailable"/> false and ignores every call, so the game runs silent.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }

    /// <summary>Loads WAV or Ogg Vorbis data; null with <paramref name="error"/> set when the data cannot be read.</summary>
    AudioClip? LoadClip(string name, byte[] data, out string error);

    void UnloadClip(AudioClip clip);

    /// <summary>Starts the clip on a new voice; returns its id, or 0 when nothing plays.</summary>
    int PlayVoice(AudioClip clip, float volume, bool loop);

    void StopVoice(int voice);
    void PauseVoice(int voice);
    void ResumeVoice(int voice);
    void SetVoiceVolume(int voice, float volume);

    /// <summary>Turns looping of a playing voice on or off; a voice that stops looping ends after its current pass.</summary>
    void SetVoiceLoop(int voice, bool loop);

    /// <summary>True while the voice sounds (not paused, not finished, not stopped).</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Replaces the music track with the given data and starts it; false when it cannot be read.</summary>
    bool PlayMusic(string name, byte[] data, float volume, bool loop, out string error);

    void StopMusic();
    void PauseMusic();
    void ResumeMusic();
    void SetMusicVolume(float volume);
    bool IsMusicPlaying { get; }

    /// <summary>Once per frame: feeds the music stream, restarts looping voices and retires finished ones.</summary>
    void Update();
}
