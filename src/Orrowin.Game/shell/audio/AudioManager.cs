/*
 * Picks clips from single fields or bundles, starts them on player objects and tracks those
 * players until they end. A request holding a bundle first goes through AudioBundle.GetClip, then
 * PlayAt or LoopAt takes a player from CreatePlayer and starts it with Init or InitLoop. From
 * there the player's own Update drives its fades and its end, and Invokable_AudioDone reports back
 * through AudioStopped before the player is kept by TakeBack or destroyed. The count of one-shots
 * and the place in each bundle's sequence live in the current GameContext, not in the manager.
 */
using System.Numerics;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Resources;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell.camera;

namespace Orrowin.shell.audio;

public enum BundlePlayTypeID
{
    Sequential = 0,
    Random = 1,
    BasedOnItemLevel = 2,
}

/// <summary>
/// Plays every sound of the game: one-shots at a point, at the camera, on a scene object or under a
/// widget, and loops by id. Each playing sound is a short-lived "AudioPlayer3D" object carrying
/// <see cref="Component_PlayingAudio"/>. At most 15 counted one-shots play at once and a clip starts at
/// most once per frame, so bursts (a large merge, many coins) do not stack identical sounds.
/// </summary>
public sealed partial class AudioManager : Singleton<AudioManager>
{
    public const string k_prefabName_AudioPlayer3D = "AudioPlayer3D";
    /// <summary>
    /// Compared with Component_PlayingAudio.PlayingAudioCnt, which only one-shots raise; loops and
    /// music take no place under this cap.
    /// </summary>
    public const int k_maxPlayingOneShots = 15;

    private static HashSet<string>? s_clipFields;
    private static HashSet<string>? s_bundleFields;

    /// <summary>
    /// Built on first use from the list of field names. The comparison is ordinal, so a name in
    /// another letter case counts as unknown.
    /// </summary>
    private static HashSet<string> ClipFields => s_clipFields ??= new HashSet<string>(k_clipFieldNames, StringComparer.Ordinal);
    private static HashSet<string> BundleFields => s_bundleFields ??= new HashSet<string>(k_bundleFieldNames, StringComparer.Ordinal);

    /// <summary>
    /// Holds null for a name whose clip was not found, so a missing clip is looked up once and not
    /// on each play.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> m_clipCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip[]> m_bundleCache = new(StringComparer.Ordinal);
    private readonly List<Component_PlayingAudio> m_playingAudio = new();
    private readonly Dictionary<int, Component_PlayingAudio> m_loopedSounds = new();
    // Sound players at a point that finished, switched off until the next sound at a point: a harvest's swoosh or
    // a tap's click plays on one of these rather than on a new object.
    private readonly Stack<Component_PlayingAudio> m_idlePlayers = new();

    /// <summary>Finished players kept for the next sounds at a point; any more are destroyed as they finish.</summary>
    public const int k_idlePlayersKept = 16;

    /// <summary>Finished sound players waiting for the next sound (tests).</summary>
    public int IdlePlayerCount => m_idlePlayers.Count;
    /// <summary>
    /// Names of the clips started in frame preFrame; PlayAt empties it when the frame number
    /// changes.
    /// </summary>
    private readonly HashSet<string> currentAudios = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised before use, so the first loop gets id 2. Ids count up from there and stay apart from
    /// the negative k_NONE and k_MUSIC.
    /// </summary>
    private int m_currentLoopClipGuid = 1;
    private int preFrame = -1;

    /// <summary>Sound effects on; written by the settings dialog and restored from the settings record.</summary>
    public bool IsSoundOn { get; set; } = true;
    public bool IsSoundOff => !IsSoundOn;

    /// <summary>Where the sound fields find their files; without it a field name is the clip name itself.</summary>
    public SoundIndex? Index { get; set; }

    /// <summary>Clip per currency that hits the interface.</summary>
    public Dictionary<CurrencyID, AudioClip?> CurrencyHitUI_SFX { get; } = new();

    public IReadOnlyList<Component_PlayingAudio> PlayingOneShots => m_playingAudio;
    public int LoopCount => m_loopedSounds.Count;

    protected override void Awake()
    {
        // Gives these currencies an entry from the start, so reading one before its clip is
        // assigned yields null instead of a missing-key exception.
        foreach (CurrencyID id in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy })
        {
            CurrencyHitUI_SFX[id] = null;
        }
    }

    /// <summary>
    /// Only sets the flag, which PlayAt and LoopAt read when a sound starts; sounds already playing
    /// run on. Does nothing while no manager exists.
    /// </summary>
    public static void SoundToggled(bool isOn)
    {
        if (Exists)
        {
            Instance!.IsSoundOn = isOn;
        }
    }

    // --- Field lookup --------------------------------------------------------------------------

    private AudioClip? ClipField(string name)
    {
        if (!m_clipCache.TryGetValue(name, out AudioClip? clip))
        {
            clip = Host.GetModule<AudioModule>()?.GetClip(name);
            m_clipCache[name] = clip;
        }
        return clip;
    }

    /// <summary>
    /// Resolves a bundle name to files through Index, or takes the name as the one file when there
    /// is no index or no entry, and leaves out files without a clip. The result is cached on first
    /// use, even when empty, so Index has to be set before a bundle is first asked for.
    /// </summary>
    private AudioClip[] BundleField(string name)
    {
        if (!m_bundleCache.TryGetValue(name, out AudioClip[]? clips))
        {
            AudioModule? module = Host.GetModule<AudioModule>();
            IReadOnlyList<string> files = Index?.ResolveBundle(name) ?? [name];
            var list = new List<AudioClip>(files.Count);
            foreach (string file in files)
            {
                if (module?.GetClip(file) is { } c)
                {
                    list.Add(c);
                }
            }
            clips = list.ToArray();
            // The same array must be handed out each time: AudioBundle finds a bundle's place in
            // its sequence by array reference, so a fresh array with equal clips would start again
            // at the first one.
            m_bundleCache[name] = clips;
        }
        return clips;
    }

    /// <summary>The clip held in the sound field of that name, or null with a report when there is no such field.</summary>
    public AudioClip? GetClipByVariableName(string name)
    {
        if (!ClipFields.Contains(name))
        {
            GuiManager.ErrorMessage("Could not get audio clip variable via variable name with reflection in AudioManager. Trying to find variable: " + name);
            return null;
        }
        return ClipField(name);
    }

    /// <summary>The clips of the bundle field of that name, or null with a report when there is no such field.</summary>
    public AudioClip[]? GetBundleByVariableName(string name)
    {
        if (!BundleFields.Contains(name))
        {
            GuiManager.ErrorMessage("Could not get audio clip bundle variable via variable name with reflection in AudioManager. Trying to find variable: " + name);
            return null;
        }
        // A known bundle that resolved to no clips also gives null, but without a report; callers
        // see null in both cases.
        AudioClip[] clips = BundleField(name);
        return clips.Length == 0 ? null : clips;
    }

    // --- Playing -------------------------------------------------------------------------------

    private static Vector3 CameraPoint
    {
        // The camera's X and Y on the plane z = 0, or the origin while there is no camera.
        get
        {
            CameraManager? cam = CameraManager.Instance;
            return cam != null ? new Vector3(cam.X, cam.Y, 0f) : Vector3.Zero;
        }
    }

    public void Play(AudioClip? clip, float share = 1f) => PlayAt(clip, null, CameraPoint, share);

    /// <summary>
    /// The bundle picks its clip before PlayAt checks the sound switch, the cap and the frame
    /// filter, so a sequential bundle moves on even when the sound is then dropped. The other
    /// bundle overloads work the same way.
    /// </summary>
    public void Play(AudioClip[]? bundle, BundlePlayTypeID playType) => Play(AudioBundle.GetClip(bundle, playType), 1f);

    public void PlayAt(AudioClip? clip, Vector3 location, float share = 1f) => PlayAt(clip, null, location, share);

    public void PlayAt(AudioClip[]? bundle, BundlePlayTypeID playType, Vector3 location, float share = 1f) =>
        PlayAt(AudioBundle.GetClip(bundle, playType), null, location, share);

    public void PlayAt(AudioClip? clip, SceneObject? source) => PlayAt(clip, source, source?.Transform.Position ?? CameraPoint, 1f);

    public void PlayAt(AudioClip[]? bundle, BundlePlayTypeID playType, SceneObject? source, float share = 1f) =>
        PlayAt(AudioBundle.GetClip(bundle, playType), source, source?.Transform.Position ?? CameraPoint, share);

    /// <summary>
    /// The level matters only when playType is BasedOnItemLevel; the other play types ignore it.
    /// </summary>
    public void PlayAt_ItemLevelBased(AudioClip[]? bundle, BundlePlayTypeID playType, SceneObject? source, int itemLevel, float share = 1f) =>
        PlayAt(AudioBundle.GetClip(bundle, playType, itemLevel), source, source?.Transform.Position ?? CameraPoint, share);

    public void PlayAt_ItemLevelBased(AudioClip[]? bundle, BundlePlayTypeID playType, Vector3 location, int itemLevel, float share = 1f) =>
        PlayAt(AudioBundle.GetClip(bundle, playType, itemLevel), null, location, share);

    /// <summary>At the world point under a widget (given as that world point by the caller).</summary>
    public void PlayAtGui(AudioClip? clip, Vector3 widgetWorldPosition) => PlayAt(clip, null, widgetWorldPosition, 1f);

    /// <summary>A page-flip clip picked at random: a panel or dialog opens.</summary>
    public static void PlayPageFlipSound()
    {
        if (Exists)
        {
            Instance!.Play(Instance.SFX_Bundle_PageFlipSound, BundlePlayTypeID.Random);
        }
    }

    /// <summary>
    /// The third page-flip clip at full volume: a panel closes. A bundle with fewer clips (one the sound
    /// index only fills with its shared fallback) plays its last clip instead, so closing is still heard.
    /// </summary>
    public static void PlayDialogClosedSound()
    {
        if (!Exists)
        {
            return;
        }
        AudioClip[] pages = Instance!.SFX_Bundle_PageFlipSound;
        if (pages.Length > 0)
        {
            // With five clips this takes index 2, with two clips index 1 and with a single clip
            // index 0.
            Instance.Play(pages[Math.Min(2, pages.Length - 1)], 1f);
        }
    }

    /// <summary>Every one-shot ends here: the cap of 15, the once-per-frame filter, then a new sound object.</summary>
    public Component_PlayingAudio? PlayAt(AudioClip? clip, SceneObject? source, Vector3 location, float share)
    {
        // Tested before the clip name is recorded below, so a clip refused by the cap can still
        // start later in the same frame if a place comes free.
        if (clip == null || !IsSoundOn || Component_PlayingAudio.PlayingAudioCnt >= k_maxPlayingOneShots)
        {
            return null;
        }
        int frame = Host.Time.FrameCount;
        if (frame != preFrame)
        {
            currentAudios.Clear();
            preFrame = frame;
        }
        // Add returns false when the name is already in the set. The filter goes by clip name
        // alone: a second request in the frame is dropped even at another place or volume.
        if (!currentAudios.Add(clip.Name))
        {
            return null;
        }
        Component_PlayingAudio audio = CreatePlayer(source, location);
        audio.Init(clip, source, share);
        m_playingAudio.Add(audio);
        return audio;
    }

    public int LoopAt(AudioClip? clip, SceneObject? source, bool killSoundWhenSourceDies = true) =>
        LoopAt(clip, source, source?.Transform.Position ?? Vector3.Zero);

    public int LoopAt(AudioClip[]? bundle, SceneObject? source, bool killSoundWhenSourceDies = true) =>
        LoopAt(AudioBundle.GetClip(bundle, BundlePlayTypeID.Random), source, killSoundWhenSourceDies);

    public int LoopAt(AudioClip? clip, Vector3 location, bool killSoundWhenSourceDies = true) => LoopAt(clip, null, location);

    /// <summary>
    /// Starts a loop and returns its id for StopLoop, or k_NONE when sound is off or the clip is
    /// null. Neither the one-shot cap nor the once-per-frame filter applies here, so two calls in
    /// one frame give two loops.
    /// </summary>
    private int LoopAt(AudioClip? clip, SceneObject? source, Vector3 location)
    {
        if (!IsSoundOn || clip == null)
        {
            return Component_PlayingAudio.k_NONE;
        }
        int id = ++m_currentLoopClipGuid;
        Component_PlayingAudio audio = CreatePlayer(source, location);
        if (source != null)
        {
            // Puts the player exactly on its source; location is not used when there is one.
            audio.Transform.LocalPosition = Vector3.Zero;
        }
        audio.InitLoop(clip, source, id, autoKillIfParentDies: true);
        m_loopedSounds[id] = audio;
        return id;
    }

    public void StopLoop(int loopId)
    {
        // An id no longer in the table, or k_NONE from a loop that never started, is ignored, so
        // stopping twice does no harm. The entry is removed by AudioStopped, which the kill calls.
        if (m_loopedSounds.TryGetValue(loopId, out Component_PlayingAudio? audio))
        {
            audio.KillAudioManually();
        }
    }

    /// <summary>A sound tells the manager that it ended.</summary>
    public void AudioStopped(Component_PlayingAudio audio)
    {
        // Relies on the player's loop id, so it has to run before ResetForReuse sets that id back
        // to k_NONE; otherwise a loop would stay in the table.
        if (audio.IsLooped)
        {
            m_loopedSounds.Remove(audio.LoopID);
        }
        else
        {
            m_playingAudio.Remove(audio);
        }
    }

    /// <summary>
    /// Gives a player ready for Init or InitLoop. Without a source it takes the most recently
    /// finished idle player, or builds one when none is left; with a source it builds a new object
    /// under it and ignores location.
    /// </summary>
    private Component_PlayingAudio CreatePlayer(SceneObject? source, Vector3 location)
    {
        if (source == null)
        {
            while (m_idlePlayers.TryPop(out Component_PlayingAudio? idle))
            {
                // An idle player may have been destroyed while it waited. Such entries are popped
                // and dropped, and the search goes on until a live one turns up or the stack is
                // empty.
                if (!idle.IsDestroyed && !idle.SceneObject.IsDestroyed)
                {
                    idle.SceneObject.Transform.Position = new Vector3(location.X, location.Y, 0f);
                    idle.SceneObject.SetActive(true);
                    return idle;
                }
            }
        }
        var obj = new SceneObject(Host, k_prefabName_AudioPlayer3D, source);
        if (source == null)
        {
            obj.Transform.Position = new Vector3(location.X, location.Y, 0f);
        }
        // Added before the player component, whose Awake looks for an AudioSource on the object
        // and adds one only if it finds none.
        obj.AddComponent<AudioSource>();
        var audio = obj.AddComponent<Component_PlayingAudio>();
        audio.Manager = this;
        return audio;
    }

    /// <summary>A finished player at a point is kept, switched off, for the next sound; false when it is not kept.</summary>
    internal bool TakeBack(Component_PlayingAudio player)
    {
        // Only parentless players of this same Host are kept, because CreatePlayer hands idle
        // players out just for sounds without a source. On false the caller destroys the object.
        if (IsDestroyed || m_idlePlayers.Count >= k_idlePlayersKept || player.SceneObject.Parent != null || !ReferenceEquals(player.Host, Host))
        {
            return false;
        }
        // The reset returns the player's share of the one-shot count; without it each waiting
        // player would go on filling a place under the cap.
        player.ResetForReuse();
        player.SceneObject.SetActive(false);
        m_idlePlayers.Push(player);
        return true;
    }
}

public enum AudioStateID
{
    /// <summary>
    /// Also the state of a finished player that waits for reuse, since ResetForReuse puts it back
    /// here.
    /// </summary>
    NotStarted = 0,
    PlayingNormally = 1,
    Paused = 2,
    FadingIn = 3,
    FadingOut = 4,
    Finished = 5,
}

/// <summary>One playing sound: its source, volume, fades and end. The music player is one too.</summary>
public sealed class Component_PlayingAudio : Component
{
    /// <summary>
    /// The loop id of a one-shot or an unused player. Both constants are negative to keep clear of
    /// real loop ids; k_MUSIC differs from k_NONE, so IsLooped is true for the music player.
    /// </summary>
    public const int k_NONE = -1;
    public const int k_MUSIC = -2;

    /// <summary>The master volume: the volume the sound template gives its source.</summary>
    public static float k_MASTER_BASELINE_VOLUME = 1f;

    /// <summary>Counted one-shot sounds alive.</summary>
    /// <summary>The one-shots of one game: how many play, who listens to the end of a fade.</summary>
    private sealed class Playing
    {
        public int Count;
        public Action? FadeCompleted;
    }

    /// <summary>
    /// Looked up in the current GameContext on each access, so the count and the fade listeners are
    /// those of the game that is current at that moment.
    /// </summary>
    private static Playing P => Orrowin.foundation.framework.GameContext.Current.Get<Playing>();

    public static int PlayingAudioCnt { get => P.Count; set => P.Count = value; }

    private AudioSource? m_source;
    private int m_clipLoopID = k_NONE;
    private SceneObject? m_attachedTo;
    /// <summary>
    /// Makes Update end this sound once the object it is attached to is gone; InitLoop passes it
    /// on, while one-shots and music leave it off.
    /// </summary>
    private bool m_autoKillIfParentDies;
    private bool m_isMusic;
    /// <summary>
    /// The full volume of this sound. Fades compute their targets from it and ResetVolume returns
    /// to it, while a fade itself changes only the source's current volume.
    /// </summary>
    private float m_baselineVolume = 1f;
    private float m_fadeFromVolume, m_fadeToVolume;
    private bool m_fadeToPause;
    private float m_fadeTotal, m_fadeElapsed;
    /// <summary>
    /// How many one-shot starts this player has added to PlayingAudioCnt and not yet given back.
    /// ResetForReuse and OnDestroy subtract exactly this and zero it, so no start is given back
    /// twice.
    /// </summary>
    private int autoReference;
    /// <summary>
    /// Time left until a one-shot ends, counted down by Update. A negative value means no countdown
    /// is running, as for loops and music, which have no end of their own.
    /// </summary>
    private float m_endCountdown = -1f;

    /// <summary>
    /// Set by CreatePlayer and kept through reuse. With null here the end of the sound is reported
    /// to no manager and the player cannot be kept.
    /// </summary>
    internal AudioManager? Manager;

    public AudioStateID AudioState { get; private set; } = AudioStateID.NotStarted;
    public int LoopID => m_clipLoopID;
    public bool IsLooped => m_clipLoopID != k_NONE;
    public float BaselineVolume => m_baselineVolume;
    public float Volume => m_source?.Volume ?? 0f;
    public AudioSource? Source => m_source;

    /// <summary>Told whenever any fade of any sound completes (the music manager starts its next track then).</summary>
    public static event Action? FadeCompleted
    {
        add => P.FadeCompleted += value;
        remove => P.FadeCompleted -= value;
    }

    protected override void Awake()
    {
        m_source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    public void Init(AudioClip clip, SceneObject? source, float share)
    {
        m_attachedTo = source;
        SharedStart(clip, loop: false, k_NONE, autoKill: false, share);
    }

    public void InitLoop(AudioClip clip, SceneObject? source, int loopId, bool autoKillIfParentDies)
    {
        m_attachedTo = source;
        SharedStart(clip, loop: true, loopId, autoKillIfParentDies, 1f);
    }

    private void SharedStart(AudioClip clip, bool loop, int loopId, bool autoKill, float share)
    {
        AudioSource src = m_source!;
        src.ClipName = clip.Name;
        // The product is held between 0 and 1: with a master volume of 1 and a music multiple of
        // 1, a share of 0.5 plays at 0.5 and a share of 2 still plays at 1. The clamped result
        // becomes the baseline.
        src.Volume = Math.Clamp(k_MASTER_BASELINE_VOLUME * share * MusicManager.GetMusicMultiple(), 0f, 1f);
        m_baselineVolume = src.Volume;
        if (loop)
        {
            m_clipLoopID = loopId;
            m_autoKillIfParentDies = autoKill;
            src.Loop = true;
        }
        else
        {
            // Counted per start and matched by autoReference, so the place under the cap is freed
            // whichever way the player ends.
            PlayingAudioCnt++;
            autoReference++;
            // The end is timed from the clip's length and not read from the source; a clip of
            // length 0 ends at the first Update.
            m_endCountdown = clip.Length;
        }
        src.Play();
        AudioState = AudioStateID.PlayingNormally;
    }

    /// <summary>Starts the music player on a track (looping, never destroyed when it ends).</summary>
    public AudioSource? InitMusic(AudioClip clip, float volume, float delay = 0f, bool fadeIn = false, float fadeInTime = 1f, bool mute = false)
    {
        AudioSource src = m_source!;
        src.Stop();
        src.ClipName = clip.Name;
        src.Loop = true;
        // Sets the baseline before any fade starts, since FadeIn rises to the baseline and not to
        // a volume of its own.
        SetCurrentVolume(volume, true);
        m_clipLoopID = k_MUSIC;
        m_autoKillIfParentDies = false;
        m_isMusic = true;
        src.Mute = mute;
        // Has to come before FadeIn, which returns at once when the state is still FadingIn from
        // the previous track.
        AudioState = AudioStateID.PlayingNormally;
        src.PlayDelayed(Math.Max(0f, delay));
        if (fadeIn)
        {
            FadeIn(fadeInTime, forceToNoVolumeFirst: true);
        }
        return src;
    }

    public void SetCurrentVolume(float volume, bool makeThisNewBaselineVolume)
    {
        if (m_source != null)
        {
            // Only the source is clamped to 1. The baseline below is held at zero or more but has
            // no upper limit, so the two can differ for a volume above 1.
            m_source.Volume = Math.Clamp(volume, 0f, 1f);
        }
        if (makeThisNewBaselineVolume)
        {
            m_baselineVolume = volume > 0f ? volume : 0f;
        }
    }

    public void SetBaseVolume(float volume) => m_baselineVolume = Math.Max(0f, volume);

    public void ResetVolume() => SetCurrentVolume(m_baselineVolume, false);

    public void Pause(bool fadeOut = false)
    {
        if (m_source == null || m_source.IsDestroyed)
        {
            return;
        }
        if (fadeOut)
        {
            // Fades to silence over one second. The state stays FadingOut until CompleteFade
            // pauses the source, so the player is not Paused right after this call.
            FadeOut(1f, 0f, true);
            return;
        }
        m_source.Pause();
        AudioState = AudioStateID.Paused;
    }

    public void UnPause(bool fadeIn = false)
    {
        if (m_source == null || m_source.IsDestroyed)
        {
            return;
        }
        if (fadeIn)
        {
            FadeIn(1f, false);
            m_source.UnPause();
            return;
        }
        m_source.UnPause();
        AudioState = AudioStateID.PlayingNormally;
    }

    /// <summary>
    /// Raises the volume to the baseline over the given time, starting from silence when forced or
    /// when paused, otherwise from the current volume. A second call during a fade-in is ignored
    /// and does not restart the timer.
    /// </summary>
    public void FadeIn(float seconds = 1f, bool forceToNoVolumeFirst = false)
    {
        if (AudioState == AudioStateID.FadingIn || m_source == null)
        {
            return;
        }
        if (forceToNoVolumeFirst)
        {
            SetCurrentVolume(0f, false);
        }
        else if (Volume == m_baselineVolume)
        {
            return;
        }
        if (AudioState == AudioStateID.Paused)
        {
            SetCurrentVolume(0f, false);
            m_source.UnPause();
        }
        if (Volume > m_baselineVolume)
        {
            // The sound is louder than its baseline, so reaching it means going down: at volume
            // 0.8 with baseline 0.5, the factor 1 makes FadeOut aim at 0.5.
            FadeOut(seconds, 1f, false);
            return;
        }
        m_fadeToVolume = m_baselineVolume;
        AudioState = AudioStateID.FadingIn;
        StartFadeTimer(seconds);
    }

    public void FadeOut(float seconds = 1f, float percentOfBaselineVolumeToFadeTo = 0f, bool pauseAfterFade = false)
    {
        // CompleteFade still runs when there is nothing to fade, so whoever waits for
        // FadeCompleted is told at once. A call during a running fade-out ends that fade
        // immediately at the target it already had.
        if (AudioState is AudioStateID.NotStarted or AudioStateID.Paused or AudioStateID.FadingOut || Volume <= 0f)
        {
            CompleteFade();
            return;
        }
        m_fadeToPause = pauseAfterFade;
        m_fadeToVolume = m_baselineVolume * percentOfBaselineVolumeToFadeTo;
        AudioState = AudioStateID.FadingOut;
        StartFadeTimer(seconds);
    }

    /// <summary>
    /// With a baseline of 0.8 this settles at 0.2. The baseline itself is kept, so a later FadeIn
    /// climbs back to 0.8.
    /// </summary>
    public void FadeToSoft(float seconds = 1f) => FadeOut(seconds, 0.25f, false);

    private void StartFadeTimer(float seconds)
    {
        // The lower limit keeps Update from dividing by zero when a fade of 0 seconds is asked
        // for.
        m_fadeTotal = Math.Max(seconds, 1e-4f);
        m_fadeElapsed = 0f;
        // Starts from the current volume, so a fade that interrupts another goes on from where
        // that one stood instead of jumping.
        m_fadeFromVolume = Volume;
    }

    /// <summary>
    /// Ends a fade-out: sets the exact target, pauses if asked and then tells the listeners. The
    /// event comes last, so a handler sees the final state and volume. Update finishes a fade-in by
    /// itself and does not come through here.
    /// </summary>
    private void CompleteFade()
    {
        SetCurrentVolume(m_fadeToVolume, false);
        if (m_fadeToPause)
        {
            m_source?.Pause();
            AudioState = AudioStateID.Paused;
        }
        else if (AudioState != AudioStateID.NotStarted && AudioState != AudioStateID.Finished)
        {
            AudioState = AudioStateID.PlayingNormally;
        }
        P.FadeCompleted?.Invoke();
    }

    public void KillAudioManually()
    {
        AudioState = AudioStateID.Finished;
        m_source?.Stop();
        Invokable_AudioDone();
    }

    /// <summary>
    /// Shared ending for a one-shot that ran out and for any sound that was killed. The order
    /// matters: the manager drops the player from its lists first, while the loop id is still
    /// valid, and only then is the player kept or destroyed.
    /// </summary>
    private void Invokable_AudioDone()
    {
        // With the state already Finished, the OnDestroy that follows a destroy does not report
        // the end a second time.
        AudioState = AudioStateID.Finished;
        m_endCountdown = -1f;
        // The music player is never destroyed here or handed back, so it can be given its next
        // track by InitMusic.
        if (m_isMusic)
        {
            return;
        }
        Manager?.AudioStopped(this);
        if (SceneObject.IsDestroyed)
        {
            GuiManager.ErrorMessage("AudioManager is trying to destroy an audio clip that is null. Perhaps something else destroyed it first?");
            return;
        }
        if (m_attachedTo == null && Manager is { } manager && manager.TakeBack(this))
        {
            return;
        }
        SceneObject.Destroy();
    }

    /// <summary>A finished player made ready for another sound: nothing counted, nothing faded, its source stopped.</summary>
    internal void ResetForReuse()
    {
        // Must come before autoReference is cleared, as that field holds the amount to give back.
        PlayingAudioCnt -= autoReference;
        autoReference = 0;
        m_clipLoopID = k_NONE;
        m_attachedTo = null;
        m_autoKillIfParentDies = false;
        m_baselineVolume = 1f;
        m_fadeFromVolume = m_fadeToVolume = 0f;
        m_fadeToPause = false;
        m_fadeTotal = m_fadeElapsed = 0f;
        m_endCountdown = -1f;
        AudioState = AudioStateID.NotStarted;
        // The source stays on the object for the next sound. Loop and mute are cleared because
        // SharedStart sets Loop only for loops and never touches Mute, so a one-shot would
        // otherwise inherit them.
        if (m_source is { IsDestroyed: false } source)
        {
            source.Stop();
            source.Loop = false;
            source.Mute = false;
        }
    }

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        if (AudioState == AudioStateID.FadingIn || AudioState == AudioStateID.FadingOut)
        {
            m_fadeElapsed += dt;
            // The part of the fade that has passed, from 0 to 1. Going from 0.8 to 0.2 over 2
            // seconds, after 0.5 seconds it is 0.25 and the volume is 0.8 - 0.25 * 0.6 = 0.65.
            float share = Math.Clamp(m_fadeElapsed / m_fadeTotal, 0f, 1f);
            bool timerDone = m_fadeElapsed >= m_fadeTotal;
            if (AudioState == AudioStateID.FadingIn)
            {
                float v = m_fadeFromVolume + share * (m_fadeToVolume - m_fadeFromVolume);
                SetCurrentVolume(v, false);
                // The timer check ends the fade even if rounding leaves the computed volume just
                // short of the target.
                if (v >= m_fadeToVolume || timerDone)
                {
                    SetCurrentVolume(m_fadeToVolume, false);
                    AudioState = AudioStateID.PlayingNormally;
                }
            }
            else
            {
                float v = m_fadeFromVolume - share * (m_fadeFromVolume - m_fadeToVolume);
                SetCurrentVolume(v, false);
                if (v <= m_fadeToVolume || timerDone)
                {
                    CompleteFade();
                }
            }
        }
        if (m_autoKillIfParentDies && (m_attachedTo == null || m_attachedTo.IsDestroyed) && AudioState != AudioStateID.Finished)
        {
            // Returns right after the kill because the player may by then be destroyed or reset
            // for reuse, so nothing more should be counted on it.
            KillAudioManually();
            return;
        }
        if (m_endCountdown >= 0f)
        {
            m_endCountdown -= dt;
            if (m_endCountdown <= 0f)
            {
                Invokable_AudioDone();
            }
        }
    }

    protected override void OnDestroy()
    {
        PlayingAudioCnt -= autoReference;
        autoReference = 0;
        // Covers a player destroyed from outside, such as along with its source, before its sound
        // ended; without this the manager would keep a dead entry in its lists.
        if (AudioState != AudioStateID.Finished && !m_isMusic)
        {
            AudioState = AudioStateID.Finished;
            Manager?.AudioStopped(this);
        }
    }
}

/// <summary>A group of alternative clips, played in sequence, at random or by item level.</summary>
public sealed class AudioBundle
{
    /// <summary>The bundles this game has played, by their clips (each keeps its place in its sequence).</summary>
    private sealed class Registry
    {
        /// <summary>
        /// Keyed by the array object and not by its contents, so two bundles with the same clips
        /// each keep their own place.
        /// </summary>
        public readonly Dictionary<AudioClip[], AudioBundle> Bundles = new(ReferenceEqualityComparer.Instance);
    }

    private static Dictionary<AudioClip[], AudioBundle> s_bundles => GameContext.Current.Get<Registry>().Bundles;

    private readonly AudioClip[] m_clips;
    private int m_nextIndexForSequentialPlay;

    private AudioBundle(AudioClip[] clips) => m_clips = clips;

    /// <summary>
    /// Finds or creates the bundle for an array. Null and empty arrays give null, which PlayAt and
    /// LoopAt treat as nothing to play, so a bundle that exists has at least one clip and the index
    /// arithmetic below holds.
    /// </summary>
    private static AudioBundle? For(AudioClip[]? clips)
    {
        if (clips == null || clips.Length == 0)
        {
            return null;
        }
        if (!s_bundles.TryGetValue(clips, out AudioBundle? bundle))
        {
            bundle = new AudioBundle(clips);
            s_bundles.Add(clips, bundle);
        }
        return bundle;
    }

    public static AudioClip? GetClip(AudioClip[]? clips, BundlePlayTypeID playType)
    {
        if (playType == BundlePlayTypeID.BasedOnItemLevel)
        {
            GuiManager.ErrorMessage("Trying to play bundle based on item level, but no item level was passed in. Use the AudioBundle.GetClip() that takes an int as an item level");
        }
        // The fixed level 1 means that a level-based request made without a level is reported and
        // then plays the first clip.
        return For(clips)?.GetClip(playType, 1);
    }

    public static AudioClip? GetClip(AudioClip[]? clips, BundlePlayTypeID playType, int itemLevel) => For(clips)?.GetClip(playType, itemLevel);

    public AudioClip GetClip(BundlePlayTypeID playType, int itemLevel)
    {
        switch (playType)
        {
            case BundlePlayTypeID.Sequential:
                AudioClip next = m_clips[m_nextIndexForSequentialPlay];
                // Wraps to the first clip after the last: with three clips the indices run 0, 1,
                // 2, 0.
                m_nextIndexForSequentialPlay = (m_nextIndexForSequentialPlay + 1) % m_clips.Length;
                return next;
            case BundlePlayTypeID.Random:
                return m_clips[Globals.RandomInt(0, m_clips.Length - 1)];
            case BundlePlayTypeID.BasedOnItemLevel:
                // Levels count from 1 and wrap around: with three clips, level 5 gives 4 % 3 = 1,
                // the second clip. For level 0 the remainder is -1, as C# keeps the sign, and
                // adding the length gives 2, the last clip.
                int i = (itemLevel - 1) % m_clips.Length;
                return m_clips[i < 0 ? i + m_clips.Length : i];
            default:
                GuiManager.ErrorMessage("Unimplemented BundlePlayTypeID in AudioBundle.GetClip(): " + playType);
                return m_clips[0];
        }
    }

    /// <summary>
    /// Rewinds the bundles of the current GameContext only. The entries stay, so the next
    /// sequential play of each takes its first clip.
    /// </summary>
    public static void ResetSequentialPlayIndicesForAllBundles()
    {
        foreach (AudioBundle b in s_bundles.Values)
        {
            b.m_nextIndexForSequentialPlay = 0;
        }
    }
}
