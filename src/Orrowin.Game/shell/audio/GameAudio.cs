using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Resources;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.shell.audio;

/// <summary>
/// The game's sound in one place: the audio manager and the music manager on one object kept for the whole
/// run, the sound fields resolved through the sound index, and the music lists taken from the index's
/// "MUSIC_*" entries. A host without an <see cref="AudioModule"/> has no sound at all, and then no managers
/// either, so nothing asks for tracks that cannot exist.
/// </summary>
public static class GameAudio
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool Decided;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_objectName = "AudioManager";
    public const string k_musicHome = "MUSIC_Home";
    public const string k_musicLevel = "MUSIC_Level";
    public const string k_musicWorld = "MUSIC_World";

    /// <summary>Volume of every track before the player's volume step (0.8 by default, so 0.56 in all).</summary>
    public const float k_trackVolume = 0.7f;

    /// <summary>The sound set-up has run: the managers exist, or the host has no sound and the game runs silent.</summary>
    public static bool Decided { get => F.Decided; private set => F.Decided = value; }

    /// <summary>
    /// Creates the two managers once (a second call keeps the first). Returns the music manager, or null when
    /// the host has no sound.
    /// </summary>
    public static MusicManager? Install(GameHost host, SoundIndex? index)
    {
        if (MusicManager.Exists)
        {
            Decided = true;
            return MusicManager.Instance;
        }
        if (host.GetModule<AudioModule>() is not { } module)
        {
            EngineLog.Log("[audio] no sound module; the game runs silent");
            Decided = true;
            return null;
        }
        if (index == null)
        {
            EngineLog.Log("[audio] no sound index; every sound field is looked up by its own name");
        }
        var root = new SceneObject(host, k_objectName);
        root.KeepAcrossScenes();
        root.AddComponent<AudioManager>().Index = index;
        MusicManager music = root.AddComponent<MusicManager>();
        FillTracks(music, module, index);
        Decided = true;
        return music;
    }

    /// <summary>The music lists and their volumes from the sound index; a list the index lacks stays empty.</summary>
    public static void FillTracks(MusicManager music, AudioModule module, SoundIndex? index)
    {
        music.MUSIC_Home = Tracks(module, index, k_musicHome);
        music.MUSIC_Level = Tracks(module, index, k_musicLevel);
        music.MUSIC_World = Tracks(module, index, k_musicWorld);
        music.VOLUME_Home = Volumes(music.MUSIC_Home.Length);
        music.VOLUME_Level = Volumes(music.MUSIC_Level.Length);
        music.VOLUME_World = Volumes(music.MUSIC_World.Length);
    }

    /// <summary>The scene the game has just entered starts its music (the camp, a level or the world map).</summary>
    public static void StartSceneMusic()
    {
        if (MusicManager.Exists)
        {
            MusicManager.Instance!.StartTrack();
        }
    }

    private static AudioClip[] Tracks(AudioModule module, SoundIndex? index, string list)
    {
        IReadOnlyList<string> files = index?.ResolveMusic(list) ?? [];
        var clips = new List<AudioClip>(files.Count);
        foreach (string file in files)
        {
            // A track that cannot be read was reported by the module; the others still play.
            if (module.GetClip(file) is { } clip)
            {
                clips.Add(clip);
            }
        }
        return clips.ToArray();
    }

    private static float[] Volumes(int count) => Enumerable.Repeat(k_trackVolume, count).ToArray();
}
