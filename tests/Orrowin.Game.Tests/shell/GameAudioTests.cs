using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Resources;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.levels;
using Orrowin.Game.Tests.objects;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.Game.Tests.shell;

/// <summary>The sound index the art build writes beside the tests, as the desktop game reads it.</summary>
internal static class BuiltSounds
{
    public static SoundIndex Open() =>
        SoundIndex.Open(Path.Combine(AppContext.BaseDirectory, "content", "sounds"))
        ?? throw new InvalidOperationException("the art build wrote no sound index beside the tests");
}

/// <summary>
/// The booted game with the real sound index on the headless device: the camp starts its own track, and the
/// world map changes it, without a single error on the way.
/// </summary>
public sealed class SceneMusicTests : RealContentGameTestBase
{
    private static bool AboutSound(string text) =>
        new[] { "music", "audio", "sound", ".wav" }.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));

    private bool Sounding(string clip) => m_game.Audio!.Plays.Any(p => p.Clip == clip && p.Loop);

    [Fact]
    public void The_camp_starts_its_track_and_the_world_map_changes_it()
    {
        Boot();
        MusicManager music = MusicManager.Instance!;
        Assert.Equal(["music_camp.wav"], music.MUSIC_Home.Select(c => c.Name));
        Assert.Equal(["music_world.wav"], music.MUSIC_World.Select(c => c.Name));

        // A new game comes to the world map first, which fades its own track in.
        m_game.UntilWorldMap();
        Assert.Equal("music_world.wav", music.CurrentMusicTrack?.Name);
        m_game.Until(() => Sounding("music_world.wav"), "the world map's track");

        // Entering the camp fades the world map's track out; after the pause the camp's own track loops,
        // at the track volume times the default volume step.
        m_game.ToCamp();
        m_game.Until(() => Sounding("music_camp.wav"), "the camp's track");
        Assert.Equal("music_camp.wav", music.CurrentMusicTrack?.Name);
        Assert.Equal(GameAudio.k_trackVolume * MusicManager.MusicMultipleList[1], m_game.Audio!.Plays.Last(p => p.Clip == "music_camp.wav").Volume, 3);

        // Back to the world map: its track again.
        int worldStarts = m_game.Audio.Plays.Count(p => p.Clip == "music_world.wav");
        m_game.ToWorldMap();
        m_game.Until(() => m_game.Audio.Plays.Count(p => p.Clip == "music_world.wav") > worldStarts, "the world map's track again");
        Assert.Equal("music_world.wav", music.CurrentMusicTrack?.Name);
        // The music player and the manager outlive the scenes; nothing about sound was reported.
        Assert.True(MusicManager.Exists && AudioManager.Exists);
        Assert.DoesNotContain(m_game.HostErrors, AboutSound);
        Assert.DoesNotContain(m_game.Log, l => l.Level == EngineLogLevel.Error && AboutSound(l.Text));
    }

    [Fact]
    public void A_host_without_sound_gets_no_managers_and_scene_changes_stay_quiet()
    {
        Boot(new GameDriverOptions { Sound = false });
        using var silent = new GameHost(m_game.Clock);
        Assert.Null(GameAudio.Install(silent, BuiltSounds.Open()));
        GameAudio.StartSceneMusic();
        Assert.DoesNotContain(m_game.Log, l => l.Level == EngineLogLevel.Error);
    }
}

/// <summary>Board sounds through the real sound index: a merge plays its tier's clip, fields without a file play the fallback.</summary>
public sealed class BoardSoundTests : ObjectTestBase
{
    private readonly HeadlessAudioDevice m_device;
    private readonly SoundIndex m_index = BuiltSounds.Open();
    private readonly AudioManager m_audio;
    private readonly List<string> m_hostErrors = new();

    public BoardSoundTests()
    {
        m_host.AddModule(new Orrowin.Engine.Tweens.TweenModule());
        m_device = new HeadlessAudioDevice(m_clock);
        m_host.AddModule(new AudioModule(m_device, m_index.ReadClip));
        m_host.ErrorReported += m_hostErrors.Add;
        MusicManager music = GameAudio.Install(m_host, m_index)!;
        m_audio = music.SceneObject.GetComponent<AudioManager>()!;
    }

    private IEnumerable<string> Played => m_device.Plays.Where(p => !p.Loop).Select(p => p.Clip);

    [Theory]
    [InlineData(1, "merge_1.wav")]
    [InlineData(3, "merge_3.wav")]
    [InlineData(8, "merge_8.wav")]
    [InlineData(9, "merge_1.wav")] // past the last tier the bundle wraps round
    public void A_merge_plays_the_clip_of_its_outputs_tier(int itemLevel, string clip)
    {
        MatchObjectDefinition flower = Def("Flower_1", "Flower_2");
        Def("Flower_2").ItemLevel = itemLevel;
        Build(6, 3);
        Put(flower, 0, 0);
        Put(flower, 1, 0);
        DrawnObject mover = Put(flower, 5, 2);
        Frames(2);
        var session = new ObjectDragSession(mover, mover.Position2D);
        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        session.Release();
        FramesUntil(() => Played.Contains(clip));

        Assert.Equal("SFX_SelectObject1", Played.First());
        Assert.Single(Played, c => c.StartsWith("merge_", StringComparison.Ordinal));
        Assert.Empty(m_hostErrors);
    }

    [Fact]
    public void A_drop_that_goes_back_plays_the_invalid_placement_sound_on_the_object()
    {
        MatchObjectDefinition rock = Def("Rock_1"), tree = Def("Tree_1");
        Build(2, 1);
        DrawnObject moved = Put(rock, 0, 0);
        Put(tree, 1, 0).Draggable = false;
        Drag(moved, (1, 0));
        FramesUntil(() => moved.State == MatchStateID.Idle);
        Assert.Contains("SFX_InvalidPlacement", Played);
        Assert.Equal(1, moved.InvalidPlacementSounded);
    }

    [Fact]
    public void Sound_fields_without_a_file_of_their_own_play_the_shared_fallback_without_an_error()
    {
        Assert.False(m_index.HasOwnClip("SFX_Moon_GachaOpen"));
        byte[] fallback = File.ReadAllBytes(Path.Combine(m_index.Folder, m_index.Fallback));
        Assert.Equal(fallback, m_index.ReadClip("SFX_Moon_GachaOpen"));

        m_audio.Play(m_audio.GetClipByVariableName("SFX_Moon_GachaOpen"));
        // A bundle plays its own clips (the win's quality stamps are mapped to theirs), never the fallback.
        AudioClip[] bundle = m_audio.GetBundleByVariableName("SFX_Bundle_WinQualityStamps")!;
        m_audio.Play(bundle, BundlePlayTypeID.Random);
        Frame();

        Assert.DoesNotContain(m_index.Fallback, bundle.Select(c => c.Name));
        List<string> played = Played.ToList();
        Assert.Equal(2, played.Count);
        Assert.Equal("SFX_Moon_GachaOpen", played[0]);
        Assert.Contains(played[1], bundle.Select(c => c.Name));
        Assert.Empty(m_hostErrors);
        Assert.Empty(Errors);
    }
}

/// <summary>Effects come from their templates; a name without one still gives a plain object named after it, noted once.</summary>
public sealed class EffectTemplateTests : Orrowin.Game.Tests.foundation.FoundationTestBase
{
    public EffectTemplateTests()
    {
    }

    [Fact]
    public void An_effect_is_made_from_its_template_or_as_a_plain_object_noted_once()
    {
        PrefabDB.RegisterResource("ParticleRoot_Test", (host, parent) =>
        {
            var root = new SceneObject(host, "ParticleRoot_Test");
            new SceneObject(host, "Sparks", root);
            return root;
        });
        SceneObject made = ParticleManager.CreateFromPrefab("ParticleRoot_Test");
        Assert.Single(made.Children);

        SceneObject plain = ParticleManager.CreateFromPrefab("ParticleRoot_None");
        ParticleManager.CreateFromPrefab("ParticleRoot_None");
        Assert.Equal("ParticleRoot_None", plain.Name);
        Assert.Single(m_engineLog, l => l.Text.Contains("'ParticleRoot_None' has no template", StringComparison.Ordinal));
        Assert.DoesNotContain(m_engineLog, l => l.Level == EngineLogLevel.Error);
    }
}
