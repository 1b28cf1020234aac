/*
 * Tests sound effects and music against a headless audio device, with silent clips made in memory.
 * The constructor registers the audio module, puts both managers on one scene object and runs a
 * frame; the tests then ask for sounds and step frames to let clips end and fades run. Playing
 * sounds are counted in a static, and the sound switch, bundle positions and music step are static
 * as well, so the exact numbers expected here rely on a fresh state at the start of a test.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.shell.audio;

namespace Orrowin.Game.Tests.shell;

public sealed class AudioTests : FoundationTestBase
{
    private readonly HeadlessAudioDevice m_device;
    private readonly AudioManager m_audio;
    private readonly MusicManager m_music;

    public AudioTests()
    {
        // The device runs on the test's clock, so sounds end by frames stepped and not by real
        // time.
        m_device = new HeadlessAudioDevice(m_clock);
        // The clip's length hangs on its name: "music_a" lasts 30 seconds and outlives its test,
        // while "click" lasts 2 and can run out within one.
        m_host.AddModule(new AudioModule(m_device, name => Wav(name.StartsWith("music", StringComparison.Ordinal) ? 30 : 2)));
        var root = new SceneObject(m_host, "Audio");
        m_audio = root.AddComponent<AudioManager>();
        m_music = root.AddComponent<MusicManager>();
        Frame();
    }

    /// <summary>
    /// Builds a silent mono WAV file with 16-bit samples. Two seconds at 8000 samples a second give
    /// 16,000 samples, so 32,000 data bytes after a 44-byte header.
    /// </summary>
    private static byte[] Wav(double seconds, int rate = 8000)
    {
        int samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The size field counts the bytes that follow it: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data chunk's header make 36, plus two per sample.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
        // The casts to short matter: these fields are two bytes wide, and a plain int would write
        // four and shift the rest of the header.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    private AudioClip Clip(string name) => m_host.GetModule<AudioModule>()!.GetClip(name)!;

    [Fact]
    public void A_clip_starts_once_per_frame_however_often_it_is_asked_for()
    {
        for (int i = 0; i < 3; i++)
        {
            m_audio.Play(m_audio.SFX_SelectObject1);
        }
        Assert.Single(m_audio.PlayingOneShots);
        Frame();
        // A new frame lets the same clip start again beside the first, which is still playing. The
        // sound's depth of 5 is dropped to 0.
        m_audio.PlayAt(m_audio.SFX_SelectObject1, new Vector3(1f, 2f, 5f));
        Assert.Equal(2, m_audio.PlayingOneShots.Count);
        Assert.Equal(new Vector3(1f, 2f, 0f), m_audio.PlayingOneShots[1].Transform.Position);
    }

    [Fact]
    public void At_most_fifteen_one_shots_play_while_loops_are_not_limited()
    {
        // Sixteen different names keep the once-per-frame rule out of the way, so only the limit
        // can turn the last one down.
        for (int i = 0; i < 16; i++)
        {
            m_audio.Play(Clip("clip" + i));
        }
        Assert.Equal(15, Component_PlayingAudio.PlayingAudioCnt);
        var owner = new SceneObject(m_host, "Owner");
        // The same clip is looped twice in one frame and both calls succeed with their own number,
        // so neither the limit nor the once-per-frame rule holds loops back.
        int first = m_audio.LoopAt(m_audio.SFX_DragonFireballBurn_LOOP, owner);
        int second = m_audio.LoopAt(m_audio.SFX_DragonFireballBurn_LOOP, owner);
        Assert.Equal(2, first);
        Assert.Equal(3, second);
        Assert.Equal(2, m_audio.LoopCount);

        // One-shots end after their clip length and make room again.
        Frames(130);
        Assert.Equal(0, Component_PlayingAudio.PlayingAudioCnt);
        Assert.Equal(2, m_audio.LoopCount);
        // A loop has no end of its own; here it ends because its owner is destroyed.
        owner.Destroy();
        Frames(2);
        Assert.Equal(0, m_audio.LoopCount);
    }

    [Fact]
    public void A_one_shot_on_an_object_that_dies_leaves_the_count_and_sound_off_plays_nothing()
    {
        var owner = new SceneObject(m_host, "Coin");
        m_audio.PlayAt(m_audio.SFX_CoinAppear1, owner);
        Assert.Equal(1, Component_PlayingAudio.PlayingAudioCnt);
        owner.Destroy();
        Frame();
        Assert.Equal(0, Component_PlayingAudio.PlayingAudioCnt);
        Assert.Empty(m_audio.PlayingOneShots);

        // With sound off, Play adds no player and LoopAt answers -1 in place of a loop number.
        AudioManager.SoundToggled(false);
        m_audio.Play(m_audio.SFX_CoinAppear2);
        Assert.Equal(-1, m_audio.LoopAt(m_audio.SFX_CoinAppear2, owner));
        Assert.Empty(m_audio.PlayingOneShots);
    }

    [Fact]
    public void Bundles_play_in_sequence_at_random_or_by_item_level()
    {
        AudioClip[] clips = [Clip("a"), Clip("b"), Clip("c")];
        // The position in a sequence outlives a call, so it is reset before the order is checked.
        // The fourth request wraps round to "a".
        AudioBundle.ResetSequentialPlayIndicesForAllBundles();
        string[] order = Enumerable.Range(0, 4).Select(_ => AudioBundle.GetClip(clips, BundlePlayTypeID.Sequential)!.Name).ToArray();
        Assert.Equal(["a", "b", "c", "a"], order);
        // Without this second reset the next clip would be "b", as the four requests above ended
        // on "a".
        AudioBundle.ResetSequentialPlayIndicesForAllBundles();
        Assert.Equal("a", AudioBundle.GetClip(clips, BundlePlayTypeID.Sequential)!.Name);
        // Level 5 selects the second of the three clips. Leaving the level out, as below, falls
        // back to the first clip and logs an error.
        Assert.Equal("b", AudioBundle.GetClip(clips, BundlePlayTypeID.BasedOnItemLevel, 5)!.Name);
        Assert.Contains(AudioBundle.GetClip(clips, BundlePlayTypeID.Random), clips);
        Assert.Equal("a", AudioBundle.GetClip(clips, BundlePlayTypeID.BasedOnItemLevel)!.Name);
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Trying to play bundle based on item level, but no item level was passed in."));
    }

    [Fact]
    public void A_finished_sound_at_a_point_plays_the_next_one_and_a_sound_on_an_object_goes_with_it()
    {
        Component_PlayingAudio first = m_audio.PlayAt(Clip("click"), null, new Vector3(1f, 2f, 0f), 1f)!;
        // With pauseAfterFade off the sound finishes for good: its player is switched off and kept
        // idle for reuse, not destroyed.
        first.FadeOut(0.5f, 0f, pauseAfterFade: false);
        Frames(150);
        Assert.Equal(0, Component_PlayingAudio.PlayingAudioCnt);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, m_audio.IdlePlayerCount);

        // The next sound at a point plays on it, as a new player would: its clip, its volume, counted once.
        Component_PlayingAudio second = m_audio.PlayAt(Clip("clack"), null, new Vector3(-4f, 5f, 0f), 0.5f)!;
        Assert.Same(first, second);
        Assert.Equal(0, m_audio.IdlePlayerCount);
        Assert.Equal((AudioStateID.PlayingNormally, 1, "clack", true), (second.AudioState, Component_PlayingAudio.PlayingAudioCnt, second.Source!.ClipName, second.Source.IsPlaying));
        // The idle player is taken, so this sound needs a new one. Both asked for volume 0.5, and
        // equal baselines show that the earlier fade to 0 left nothing behind.
        Component_PlayingAudio made = m_audio.PlayAt(Clip("clock"), null, Vector3.Zero, 0.5f)!;
        Assert.NotSame(second, made);
        Assert.Equal(made.BaselineVolume, second.BaselineVolume);
        Assert.Equal(new Vector3(-4f, 5f, 0f), second.SceneObject.Transform.Position);
        Assert.True(second.SceneObject.ActiveInHierarchy);

        var owner = new SceneObject(m_host, "Dragon");
        Component_PlayingAudio onOwner = m_audio.PlayAt(Clip("roar"), owner, Vector3.Zero, 1f)!;
        Assert.NotSame(second, onOwner);
        Frames(150);
        // A player on an owner is destroyed when its sound ends; the two players at points return
        // to the idle ones, hence 2.
        Assert.True(onOwner.IsDestroyed);
        Assert.Equal((0, 2), (Component_PlayingAudio.PlayingAudioCnt, m_audio.IdlePlayerCount));
    }

    [Fact]
    public void Fades_end_at_their_share_of_the_baseline()
    {
        // Despite its name this clip lasts 2 seconds, so the fades below must be over before it
        // ends.
        Component_PlayingAudio soft = m_audio.PlayAt(Clip("long"), null, Vector3.Zero, 1f)!;
        soft.SetCurrentVolume(0.8f, true);
        soft.FadeToSoft(0.5f);
        Frames(40);
        // A quarter of the 0.8 set above is 0.2, and the sound goes on playing at that level.
        Assert.Equal(0.2f, soft.Volume, 4);
        Assert.Equal(AudioStateID.PlayingNormally, soft.AudioState);

        // With pauseAfterFade on, the silent player stays paused and is not given back.
        soft.FadeOut(0.25f, 0f, pauseAfterFade: true);
        Frames(20);
        Assert.Equal(0f, soft.Volume);
        Assert.Equal(AudioStateID.Paused, soft.AudioState);
    }

    [Fact]
    public void Clip_references_resolve_by_field_name_and_bundle_names_only_as_bundles()
    {
        var page = new AudioClipBundleRef("SFX_Bundle_PageFlipSound");
        Assert.Null(page.AudioClip);
        Assert.NotNull(page.AudioBundleClip);
        Assert.NotNull(new AudioClipRef("SFX_ButtonClick1").AudioClip);
        // An unknown name yields null and a logged error, not an exception.
        Assert.Null(new AudioClipRef("SFX_NoSuchSound").AudioClip);
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Could not get audio clip variable via variable name with reflection in AudioManager. Trying to find variable: SFX_NoSuchSound", StringComparison.Ordinal));
    }

    [Fact]
    public void Music_follows_the_scene_with_the_volume_step_and_clamps_bad_indices()
    {
        m_music.MUSIC_Level = [Clip("music_a"), Clip("music_b")];
        m_music.VOLUME_Level = [0.5f, 0.6f];
        // Index 7 is past the two tracks, so the last one plays and the error names the bad index.
        m_music.StartTrack(MusicSceneKind.Level, trackIndex: 7);
        Assert.Same(m_music.MUSIC_Level[1], m_music.CurrentMusicTrack);
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Music track 7 of the level"));

        // The caller applies the music multiple itself: 0.5 times 0.8 gives the 0.4 checked below.
        // Without a fade-out the track changes within the call, so no frame is needed.
        m_music.RequestTrack(m_music.MUSIC_Level[0], 0.5f * MusicManager.GetMusicMultiple(), fadeOutCurrentTrack: false);
        // The default step is index 1: a level track of volume 0.5 plays at 0.4.
        Assert.Equal(0.4f, MusicManager.AudioPlayer!.BaselineVolume, 4);

        // Out-of-range steps are clamped, not refused: 9 becomes 4 and -3 becomes 0.
        MusicManager.MusicMultiple = 9;
        Assert.Equal(4, MusicManager.MusicMultiple);
        MusicManager.MusicMultiple = -3;
        Assert.Equal(0, MusicManager.MusicMultiple);
        MusicManager.InEditMode = true;
        MusicManager.EditMultiple = 12;
        Assert.Equal(0.15f, MusicManager.GetMusicMultiple());
    }

    [Fact]
    public void A_new_track_waits_for_the_fade_out_unless_the_player_is_paused()
    {
        AudioClip a = Clip("music_a"), b = Clip("music_b"), c = Clip("music_c");
        m_music.RequestTrack(a, 0.5f, fadeOutCurrentTrack: false, pauseBetweenTracks: 0f);
        Frame();
        // The old track stays current until its half-second fade is over, which the 35 frames
        // cover.
        m_music.RequestTrack(b, 0.5f, fadeOutTime: 0.5f, pauseBetweenTracks: 0f);
        Assert.Same(a, m_music.CurrentMusicTrack);
        Frames(35);
        Assert.Same(b, m_music.CurrentMusicTrack);
        // Asking again for the current track changes nothing, so the volume stays 0.5 and not 0.9.
        m_music.RequestTrack(b, 0.9f);
        Assert.Equal(0.5f, MusicManager.AudioPlayer!.BaselineVolume, 4);

        // A paused player has nothing to fade out, so the next track takes over within the call.
        MusicManager.AudioPlayer.Pause();
        m_music.RequestTrack(c, 0.5f);
        Assert.Same(c, m_music.CurrentMusicTrack);
    }
}
