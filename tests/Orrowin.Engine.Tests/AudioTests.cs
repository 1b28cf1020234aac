/*
 * Runs the audio module against a headless device that records what it is told to play, on a clock
 * moved by hand. Clips are byte arrays in m_files, which the module asks for by name, and errors
 * the host reports gather in m_errors. A test acts on an AudioSource or on the module's
 * MusicPlayer, steps frames so that delays and fades move on, and then reads the device's plays,
 * voices and music volume.
 */
using System.Text;
using Orrowin.Engine.Audio;

namespace Orrowin.Engine.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly HeadlessAudioDevice m_device;
    private readonly AudioModule m_audio;
    private readonly Dictionary<string, byte[]> m_files = new();
    private readonly List<string> m_errors = new();

    public AudioTests()
    {
        m_host = new GameHost(m_clock);
        m_host.ErrorReported += m_errors.Add;
        // The device shares the host's clock, so the times in its play records can be compared
        // with the frames stepped.
        m_device = new HeadlessAudioDevice(m_clock);
        // The lookup reads the dictionary when it is called, so the clips put in below are found
        // although the module is made first. An unknown name gives null.
        m_audio = m_host.AddModule(new AudioModule(m_device, name => m_files.GetValueOrDefault(name)));
        m_files["pop"] = Wav(seconds: 0.5);
        m_files["theme"] = Wav(seconds: 10);
        m_files["other"] = Wav(seconds: 10);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>A 16-bit mono WAV of silence, 8 kHz, with an extra chunk before the data as real files often have.</summary>
    internal static byte[] Wav(double seconds, int rate = 8000)
    {
        // Whole samples are counted before the two bytes of each, so the size is even and needs no
        // pad byte: 0.5 s makes 4000 samples and 8000 bytes.
        int dataSize = (int)(seconds * rate) * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size covers what follows this field: the WAVE tag, the fmt chunk, the LIST
        // chunk with its pad byte, the data header and the samples. That is 48 + dataSize, or 8048
        // for half a second.
        w.Write(4 + 8 + 16 + 8 + 3 + 1 + 8 + dataSize);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second, with two bytes a sample; the data size divided by it is the clip's
        // length.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("LIST"u8);
        // The stated size leaves the pad byte out, though four bytes follow. A reader that skips
        // only three would look for the next chunk one byte too early.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        return ms.ToArray();
    }

    private void Frame(double dt = 0.1)
    {
        m_clock.Advance(dt);
        m_host.Step();
    }

    private AudioSource Source(string clip)
    {
        var o = new SceneObject("speaker");
        return o.AddComponent(new AudioSource { ClipName = clip });
    }

    [Fact]
    public void Clip_lengths_are_read_from_wav_and_ogg_vorbis()
    {
        Assert.True(AudioFormat.TryRead(Wav(1.25), out var wav, out _));
        Assert.Equal(AudioEncoding.Wav, wav.Encoding);
        Assert.Equal(1.25f, wav.Length, 3);

        // Identification header page, then a last page whose granule position is 2 s at 22050 Hz.
        var ogg = new List<byte>();
        ogg.AddRange("OggS"u8.ToArray());
        // Fills the page header up to the segment count at offset 26.
        ogg.AddRange(new byte[22]);
        ogg.Add(1);   // one segment
        ogg.Add(30);  // of 30 bytes
        // From here the packet takes 1 + 6 + 4 + 1 + 4 + 14 = 30 bytes, which is the segment
        // length given above.
        ogg.Add(1);
        ogg.AddRange("vorbis"u8.ToArray());
        ogg.AddRange(new byte[4]);
        ogg.Add(2);
        ogg.AddRange(BitConverter.GetBytes(22050));
        ogg.AddRange(new byte[14]);
        ogg.AddRange("OggS"u8.ToArray());
        ogg.AddRange(new byte[2]);
        // The granule position sits at offset 6 of the page and counts samples: 44100 / 22050 = 2
        // s.
        ogg.AddRange(BitConverter.GetBytes(44100L));
        // Completes the 27-byte page header, with a segment count of zero.
        ogg.AddRange(new byte[13]);
        Assert.True(AudioFormat.TryRead(ogg.ToArray(), out var vorbis, out string err), err);
        Assert.Equal(AudioEncoding.OggVorbis, vorbis.Encoding);
        Assert.Equal(2f, vorbis.Length, 3);

        Assert.False(AudioFormat.TryRead(Encoding.ASCII.GetBytes("not a sound"), out _, out _));
    }

    [Fact]
    public void A_source_plays_records_and_ends_after_its_clip()
    {
        AudioSource s = Source("pop");
        s.Volume = 0.5f;
        // Moves the clock to 0.1, which is the time the play record must carry.
        Frame();
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.ClipLength, 3);
        Assert.Equal(new HeadlessAudioDevice.PlayRecord("pop", 0.5f, false, 0.1), Assert.Single(m_device.Plays));
        // Six frames make 0.6 s, one frame past the 0.5 s clip, so rounding in the summed times
        // cannot decide the result.
        for (int i = 0; i < 6; i++)
        {
            Frame();
        }
        Assert.False(s.IsPlaying);
        Assert.Equal(0, m_device.ActiveVoiceCount);
    }

    [Fact]
    public void Delayed_start_waits_real_time_and_counts_as_playing_meanwhile()
    {
        AudioSource s = Source("pop");
        m_host.Time.TimeScale = 0f; // a paused game still starts delayed sounds
        Frame();
        s.PlayDelayed(0.3f);
        Assert.True(s.IsPlaying);
        Assert.Empty(m_device.Plays);
        Frame();
        Frame();
        Assert.Empty(m_device.Plays);
        Frame();
        // Asked for at 0.1 s with a delay of 0.3 s: the frames at 0.2 and 0.3 s must play nothing,
        // and the one at 0.4 s starts the sound.
        Assert.Equal(0.4, Assert.Single(m_device.Plays).Time, 6);
    }

    [Fact]
    public void Destroying_the_object_stops_its_sound_and_pause_keeps_position()
    {
        AudioSource s = Source("theme");
        // A looping clip does not run out by itself, so only the destruction can bring the voice
        // count to zero.
        s.Loop = true;
        Frame();
        s.Play();
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.True(m_device.Plays[0].Loop);
        s.SceneObject.Destroy();
        // Destruction is carried out during a frame, so the voice is counted only after one.
        Frame();
        Assert.Equal(0, m_device.ActiveVoiceCount);
    }

    [Fact]
    public void Mute_and_master_volume_scale_the_voice()
    {
        AudioSource s = Source("theme");
        Frame();
        s.Play();
        // The number expected for the first voice of a fresh device.
        int voice = 1;
        m_audio.MasterVolume = 0.5f;
        // The master volume is read after a frame, while the mute below is read with no frame in
        // between.
        Frame();
        Assert.Equal(0.5f, m_device.VoiceVolume(voice), 3);
        s.Mute = true;
        Assert.Equal(0f, m_device.VoiceVolume(voice));
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_is_reported_once_and_plays_nothing()
    {
        AudioSource a = Source("nothing");
        // A second source with the same name shows that the report comes once for the clip and not
        // once for each source.
        AudioSource b = Source("nothing");
        Frame();
        a.Play();
        b.Play();
        Assert.False(a.IsPlaying);
        Assert.Empty(m_device.Plays);
        Assert.Single(m_errors, e => e.Contains("'nothing'"));
    }

    [Fact]
    public void Music_fades_out_the_old_track_then_fades_in_the_new_one()
    {
        MusicPlayer music = m_audio.Music;
        Assert.True(music.Play("theme", volume: 0.8f));
        Assert.Equal(0.8f, m_device.MusicVolume, 3);
        Assert.True(music.Play("theme", volume: 0.4f)); // same track: only the volume changes
        Assert.Single(m_device.MusicPlays);

        // The fade time counts for each half: one second down from 0.4, then one second up to 1.
        // The old track is therefore at 0.2 after two frames of 0.25 s, the new one begins silent
        // on the fourth, and it is full four frames later.
        music.Play("other", volume: 1f, fadeSeconds: 1f);
        Frame(0.25);
        Frame(0.25);
        Assert.Equal("theme", m_device.CurrentMusic);
        Assert.Equal(0.2f, m_device.MusicVolume, 3);
        Frame(0.25);
        Frame(0.25);
        Assert.Equal("other", m_device.CurrentMusic);
        Assert.Equal(0f, m_device.MusicVolume, 3);
        for (int i = 0; i < 4; i++)
        {
            Frame(0.25);
        }
        Assert.Equal(1f, m_device.MusicVolume, 3);

        music.Pause();
        Assert.False(music.IsPlaying);
        music.Resume();
        music.Stop(fadeSeconds: 0.2f);
        // One frame longer than the 0.2 s fade is enough to end the track.
        Frame(0.3);
        Assert.Null(m_device.CurrentMusic);
        Assert.Null(music.Track);
    }
}
