/*
 * Exercises the home music picker: previewing tracks and volume steps, and what saving or plain
 * closing leaves behind in MusicManager. The constructor builds a silent audio module, a music
 * manager with two home tracks and the popup system, then starts the home music. A test opens the
 * picker, flips toggles and closes it, with frames run after each show or close. Much of the state
 * is static, including the save and toast hooks, which are pointed at this instance's counter and
 * list.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.shell.audio;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

public sealed class HomeMusicSelectionTests : FoundationTestBase
{
    private readonly MusicManager m_music;
    private readonly List<string> m_toasts = new();
    private int m_saves;

    public HomeMusicSelectionTests()
    {
        // This count is static and would otherwise carry over from dialogs of an earlier test.
        Component_WUI_IsModal.s_numShowing = 0;
        // The loader ignores the clip name and returns silence, so the track names below need no
        // sound files. The module has to be added before it is asked for clips.
        m_host.AddModule(new AudioModule(new HeadlessAudioDevice(m_clock), _ => Wav.Silence(30, 8000)));
        var audio = new SceneObject(m_host, "Audio");
        audio.AddComponent<AudioManager>();
        m_music = audio.AddComponent<MusicManager>();
        AudioModule module = m_host.GetModule<AudioModule>()!;
        m_music.MUSIC_Home = [module.GetClip("music_camp_day")!, module.GetClip("music_camp_night")!];
        // Paired with the tracks by index. The player's baseline is this value times the factor of
        // the volume step, 0.5 × 0.8 = 0.4 at step 1.
        m_music.VOLUME_Home = [0.5f, 0.5f];
        var modalPanel = new SceneObject(m_host, "ModalPanel");
        new SceneObject(m_host, "UI").AddComponent<UIPanelManager>().ModalPanel = modalPanel;
        new SceneObject(m_host, "Popups").AddComponent<PopupManager>();
        HomeMusicSelection.SavePlayerData = () => m_saves++;
        HomeMusicSelection.Toast = m_toasts.Add;
        Frame();
        m_music.StartTrack(MusicSceneKind.Home);
        Frames(3);
    }

    private HomeMusicSelection Open()
    {
        HomeMusicSelection.Show();
        Frames(3);
        SceneObject dialog = PopupManager.GetCurrentTransition()!.SceneObject;
        return dialog.GetComponent<HomeMusicSelection>()!;
    }

    /// <summary>
    /// Enough frames for the closing to finish; the dialog's loaded flag and the current popup
    /// definition are checked after it.
    /// </summary>
    private void CloseFully() => Frames(20);

    private static float PlayerBaseline => MusicManager.AudioPlayer!.BaselineVolume;

    [Fact]
    public void Trying_a_step_changes_every_volume_at_once_and_closing_without_saving_restores_the_saved_step()
    {
        Assert.Equal(0.4f, PlayerBaseline, 4); // 0.5 at the default step 1 (0.8)
        HomeMusicSelection dialog = Open();
        Assert.True(HomeMusicSelection.loaded);
        Assert.True(MusicManager.InEditMode);
        Assert.Equal(["music_camp_day", "music_camp_night"], dialog.Rows.Select(r => r.SceneObject.Name));
        Assert.True(dialog.Volumes[1].IsOn);

        dialog.Volumes[3].IsOn = true;
        Assert.False(dialog.Volumes[1].IsOn);
        // Step 3 has the factor 0.3, so the baseline falls to 0.5 × 0.3 = 0.15 at once, before
        // anything is saved.
        Assert.Equal(0.3f, MusicManager.GetMusicMultiple());
        Assert.Equal(0.15f, PlayerBaseline, 4);
        dialog.Volumes[3].IsOn = false; // the chosen step cannot be switched off
        Assert.True(dialog.Volumes[3].IsOn);

        dialog.Close();
        CloseFully();
        Assert.False(MusicManager.InEditMode);
        Assert.False(HomeMusicSelection.loaded);
        // The step goes back from the tried 3 to 1 and the baseline to 0.4, with no save made.
        Assert.Equal(1, MusicManager.MusicMultiple);
        Assert.Equal(0.4f, PlayerBaseline, 4);
        Assert.Equal(0, m_saves);
        Assert.Same(m_music.MUSIC_Home[0], m_music.CurrentMusicTrack);
    }

    [Fact]
    public void Saving_keeps_the_previewed_track_and_the_step_in_the_player_record()
    {
        HomeMusicSelection dialog = Open();
        dialog.Rows[1].Toggle!.IsOn = true;
        Assert.Equal(1, HomeMusicSelection.HomeMusicIndexSelected);
        Assert.Same(m_music.MUSIC_Home[1], m_music.CurrentMusicTrack);
        dialog.Rows[0].Toggle!.IsOn = true; // one row plays at a time
        Assert.False(dialog.Rows[1].Toggle!.IsOn);
        Assert.False(dialog.Rows[1].IsPlaying);
        Assert.Same(m_music.MUSIC_Home[0], m_music.CurrentMusicTrack);
        dialog.Rows[1].Toggle!.IsOn = true;
        // Step 0 is full volume: factor 1 leaves the track's own 0.5 as the baseline checked at
        // the end.
        dialog.Volumes[0].IsOn = true;

        dialog.SaveAndExit();
        CloseFully();
        Assert.Equal((1, 0, 1), (MusicManager.HomeMusicIndex, MusicManager.MusicMultiple, m_saves));
        Assert.Single(m_toasts);
        Assert.Null(PopupManager.CurrentDefinition);
        Assert.Same(m_music.MUSIC_Home[1], m_music.CurrentMusicTrack);
        Assert.Equal(0.5f, PlayerBaseline, 4);
    }

    [Fact]
    public void Saving_with_no_row_chosen_keeps_the_track_and_saves_the_step()
    {
        // Set before opening and different from the row previewed below, so a wrongly saved
        // preview would show up as 0.
        MusicManager.HomeMusicIndex = 1;
        HomeMusicSelection dialog = Open();
        dialog.Rows[0].Toggle!.IsOn = true;
        dialog.Rows[0].Toggle!.IsOn = false; // preview stopped: nothing chosen
        // With -1 for no choice, saving must leave the index at 1 and write just the step.
        Assert.Equal(-1, HomeMusicSelection.HomeMusicIndexSelected);
        dialog.Volumes[4].IsOn = true;
        dialog.SaveAndExit();
        CloseFully();
        Assert.Equal((1, 4), (MusicManager.HomeMusicIndex, MusicManager.MusicMultiple));
        Assert.Same(m_music.MUSIC_Home[1], m_music.CurrentMusicTrack);
    }
}
