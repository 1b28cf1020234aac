using System.Collections.Immutable;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.shell.audio;

/// <summary>The kind of scene whose music plays.</summary>
public enum MusicSceneKind
{
    None = 0,
    Home = 1,
    Level = 2,
    WorldMap = 3,
}

/// <summary>
/// Plays one music track at a time through a single <see cref="Component_PlayingAudio"/>, picks the
/// track and its volume by the kind of scene (home camp, level, world map), moves between tracks with a
/// fade-out, a pause and an optional fade-in, and applies the music switch and the volume step, which
/// also scales every sound effect.
/// </summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int s_musicMultiple = 1;
        public int EditMultiple;
        public int HomeMusicIndex;
        public bool InEditMode;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public static readonly ImmutableArray<float> MusicMultipleList = [1.0f, 0.8f, 0.5f, 0.3f, 0.15f];

    /// <summary>Chosen home track; saved in the player record.</summary>
    public static int HomeMusicIndex { get => F.HomeMusicIndex; set => F.HomeMusicIndex = value; }

    private static int s_musicMultiple { get => F.s_musicMultiple; set => F.s_musicMultiple = value; }

    /// <summary>The home music dialog is open and <see cref="EditMultiple"/> is being tried.</summary>
    public static bool InEditMode { get => F.InEditMode; set => F.InEditMode = value; }

    public static int EditMultiple { get => F.EditMultiple; set => F.EditMultiple = value; }

    /// <summary>Whether any dragon is awake on the board; a camp whose dragons all sleep starts its track silent. Set by the creatures.</summary>
    public static Func<bool> AnyDragonActive { get => s_anyDragonActiveHook.Value; set => s_anyDragonActiveHook.Value = value; }
    private static readonly Hook<Func<bool>> s_anyDragonActiveHook = new("MusicManager.AnyDragonActive");

    public float LEVEL_MUSIC_DELAY = 3f;

    public AudioClip[] MUSIC_Home = [];
    public AudioClip[] MUSIC_Level = [];
    public AudioClip[] MUSIC_World = [];
    public float[] VOLUME_Home = [];
    public float[] VOLUME_Level = [];
    public float[] VOLUME_World = [];

    private Component_PlayingAudio? m_audioPlayer;
    private AudioClip? m_nextTrack;
    private float m_nextTrackVolume = 0.5f;
    private float m_delayBetweenTracks;
    private bool m_fadeInNextTrack;
    private float m_fadeInNextTrackTime = 1f;

    public bool IsMusicOn { get; private set; } = true;
    public bool IsMusicOff => !IsMusicOn;
    public AudioClip? CurrentMusicTrack { get; private set; }

    /// <summary>
    /// Chosen volume step, an index into <see cref="MusicMultipleList"/>; saved in the player record. A
    /// stored value outside the list is clamped into it (with a report) so a damaged record cannot break
    /// every sound.
    /// </summary>
    public static int MusicMultiple
    {
        get => s_musicMultiple;
        set => s_musicMultiple = ClampStep(value);
    }

    public static Component_PlayingAudio? AudioPlayer => Exists ? Instance!.m_audioPlayer : null;

    public AudioSource? CurrentMusicSource => m_audioPlayer?.Source;

    private static int ClampStep(int step)
    {
        if (step >= 0 && step < MusicMultipleList.Length)
        {
            return step;
        }
        GuiManager.ErrorMessage("Music volume step " + step + " is outside 0.." + (MusicMultipleList.Length - 1) + "; using the nearest one.");
        return Math.Clamp(step, 0, MusicMultipleList.Length - 1);
    }

    /// <summary>The volume step in use (the one being tried while the home music dialog is open).</summary>
    public static float GetMusicMultiple() => MusicMultipleList[InEditMode ? ClampStep(EditMultiple) : s_musicMultiple];

    protected override void Awake()
    {
        var player = new SceneObject(Host, "MusicPlayer", SceneObject);
        player.AddComponent<AudioSource>();
        m_audioPlayer = player.AddComponent<Component_PlayingAudio>();
        Component_PlayingAudio.FadeCompleted += Event_FadeOutComplete;
    }

    protected override void OnDestroy() => Component_PlayingAudio.FadeCompleted -= Event_FadeOutComplete;

    public static bool Is(AudioStateID state) => AudioPlayer?.AudioState == state;

    public float GetHomeMusicVolumeDefault(int index, float fallback = 0f) => At(VOLUME_Home, index, fallback);

    public float GetHomeMusicVolumeFinal(int index, float fallback = 0f) => GetHomeMusicVolumeDefault(index, fallback) * GetMusicMultiple();

    public float GetWorldMusicVolumeFinal() => At(VOLUME_World, 0, 0f) * GetMusicMultiple();

    private static float At(float[] list, int index, float fallback) => index >= 0 && index < list.Length ? list[index] : fallback;

    public void MusicToggled(bool isOn)
    {
        IsMusicOn = isOn;
        UpdateMute();
    }

    public void UpdateMute()
    {
        if (CurrentMusicSource != null)
        {
            CurrentMusicSource.Mute = IsMusicOff;
        }
    }

    public AudioClip? GetCurrentMusicTrack() => CurrentMusicTrack;

    /// <summary>
    /// Starts the music of the scene the game is in: the home track in a home area, the level's own track in
    /// any other level, the world map's track on the world map.
    /// </summary>
    public void StartTrack()
    {
        Orrowin.levels.Level? level = Game.Instance?.CurrentLevel;
        if (level != null)
        {
            if (level.Data.IsAHomeArea)
            {
                StartTrack(MusicSceneKind.Home, 0, AnyDragonActive());
            }
            else
            {
                StartTrack(MusicSceneKind.Level, level.Data.MusicTrackIndex);
            }
            return;
        }
        // The world map's own music index comes with the world map manager; until then its first track.
        StartTrack(Game.GameState == GameStateID.WorldMap ? MusicSceneKind.WorldMap : MusicSceneKind.None);
    }

    /// <summary>
    /// Starts the music of the scene kind. <paramref name="trackIndex"/> is the level's or world map's track
    /// from the level data; an index outside the scene's tracks is clamped into them with a report.
    /// </summary>
    public void StartTrack(MusicSceneKind scene, int trackIndex = 0, bool anyDragonActive = true)
    {
        if (scene == MusicSceneKind.Home && MUSIC_Home.Length > 0)
        {
            int index = HomeMusicIndex >= 0 && HomeMusicIndex < MUSIC_Home.Length ? HomeMusicIndex : 0;
            float volume = anyDragonActive ? GetHomeMusicVolumeFinal(index) : 0f;
            RequestTrack(MUSIC_Home[index], volume, true, 1f, LEVEL_MUSIC_DELAY, false);
            return;
        }
        if (scene == MusicSceneKind.Level && MUSIC_Level.Length > 0)
        {
            int index = ClampTrack(trackIndex, MUSIC_Level.Length, "level");
            RequestTrack(MUSIC_Level[index], At(VOLUME_Level, index, 0.5f) * GetMusicMultiple(), true, 1f, LEVEL_MUSIC_DELAY, false);
            return;
        }
        if (scene == MusicSceneKind.WorldMap && MUSIC_World.Length > 0)
        {
            int index = ClampTrack(trackIndex, MUSIC_World.Length, "world map");
            RequestTrack(MUSIC_World[index], At(VOLUME_World, index, 0.5f) * GetMusicMultiple(), true, 1f, 0f, true, 3f);
            return;
        }
        GuiManager.ErrorMessage("Trying to start a music track from an unhandled scene in MusicManager.");
    }

    private static int ClampTrack(int index, int count, string what)
    {
        if (index >= 0 && index < count)
        {
            return index;
        }
        GuiManager.ErrorMessage("Music track " + index + " of the " + what + " is outside its " + count + " tracks; playing the nearest one.");
        return Math.Clamp(index, 0, count - 1);
    }

    /// <summary>Run when a dragon is born or leaves its home: brings back the music that the sleeping camp silenced.</summary>
    public void TryStartOrContinueTrack(MusicSceneKind scene)
    {
        Component_PlayingAudio? player = m_audioPlayer;
        if (player == null)
        {
            return;
        }
        // The camp started its track silent for want of an awake dragon: the track keeps playing at no volume,
        // so the first dragon about again gives it the chosen home volume back, fading in.
        if (scene == MusicSceneKind.Home && player.BaselineVolume <= 0f && MUSIC_Home.Length > 0 && CurrentMusicTrack != null
            && Array.IndexOf(MUSIC_Home, CurrentMusicTrack) is var index and >= 0 && GetHomeMusicVolumeFinal(index) > 0f)
        {
            player.SetBaseVolume(GetHomeMusicVolumeFinal(index));
        }
        switch (player.AudioState)
        {
            case AudioStateID.Paused:
                player.UnPause(fadeIn: true);
                break;
            case AudioStateID.NotStarted:
                StartTrack(scene);
                break;
            case AudioStateID.FadingOut:
                player.FadeIn(1f, false);
                break;
            case AudioStateID.PlayingNormally when player.Volume < player.BaselineVolume:
                player.FadeIn(1f, false);
                break;
        }
    }

    public void RequestTrack(AudioClip? track, float volume, bool fadeOutCurrentTrack = true, float fadeOutTime = 1f,
        float pauseBetweenTracks = 3f, bool fadeInNextTrack = false, float fadeInTime = 1f)
    {
        if (track == null || ReferenceEquals(track, CurrentMusicTrack))
        {
            return;
        }
        m_nextTrack = track;
        m_nextTrackVolume = volume;
        m_delayBetweenTracks = pauseBetweenTracks;
        m_fadeInNextTrack = fadeInNextTrack;
        m_fadeInNextTrackTime = fadeInTime;
        if (fadeOutCurrentTrack && CurrentMusicTrack != null)
        {
            // The next track begins when this fade completes (at once for a silent or paused player).
            m_audioPlayer!.FadeOut(fadeOutTime, 0f, false);
            return;
        }
        if (CurrentMusicTrack != null)
        {
            m_audioPlayer!.KillAudioManually();
        }
        BeginNextTrack(m_fadeInNextTrack, m_fadeInNextTrackTime);
    }

    private void BeginNextTrack(bool fadeIn, float fadeInTime)
    {
        CurrentMusicTrack = null;
        if (m_nextTrack == null)
        {
            GuiManager.ErrorMessage("BeginNextTrack() in MusicManager cannot play next track because m_nextTrack is null.");
            return;
        }
        m_audioPlayer!.InitMusic(m_nextTrack, m_nextTrackVolume, m_delayBetweenTracks, fadeIn, fadeInTime, IsMusicOff);
        CurrentMusicTrack = m_nextTrack;
        m_nextTrack = null;
        UpdateMute();
    }

    public void Event_FadeOutComplete()
    {
        if (m_nextTrack != null)
        {
            BeginNextTrack(m_fadeInNextTrack, m_fadeInNextTrackTime);
        }
    }

    public void StopTrack()
    {
        m_audioPlayer?.FadeOut(1f, 0f, false);
        CurrentMusicTrack = null;
    }
}
