/*
 * Plays the booted game with its real content through m_game: a test boots, enters the camp, sets
 * up objects on the board, taps or drags at screen positions and waits with Until for the game's
 * answer. Static switches and delegates of the game are set after Boot, while the analytics
 * capture has to join before it. Times are measured on the host's game clock, and the elf's work
 * is ended by advancing m_game.Clock instead of waiting it out.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.creatures.enemies;
using Orrowin.creatures.workers;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The board's presses as the whole game answers them: a work object an elf walks to, a selected dragon sent at
/// an enemy, the wait of a dragon-power text, the premium land's store funnel, and the camp's music with and
/// without dragons about.
/// </summary>
public sealed class JoinedHooksDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// The list is a snapshot, so objects created or destroyed later do not change a result already
    /// taken.
    /// </summary>
    private static List<DrawnObject> Live(string prefab) =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.PrefabName == prefab).ToList();

    /// <summary>
    /// The screen position depends on the camera, so it is worked out only after the camera has had
    /// 1.5 seconds to reach the object.
    /// </summary>
    private void TapOn(DrawnObject obj)
    {
        CameraManager.Instance!.CenterAt(obj.X, obj.Y);
        m_game.Seconds(1.5);
        m_game.Tap(m_game.ScreenOf(obj));
        m_game.Frames(3);
    }

    /// <summary>
    /// Follows one work through its states: the first tap opens the work popup, its button sends
    /// the elf (Waiting), the elf arrives (Working), and the timer's end brings the site back to
    /// None.
    /// </summary>
    [Fact]
    public void A_press_on_a_work_object_an_elf_walks_to_is_the_work_tap_not_a_pick_up()
    {
        Boot();
        var toasts = new List<string>();
        ElfWorkDialogs.Toast = toasts.Add;
        CampPlacement.InCamp(m_game);
        Orrowin.shell.Game.FarmEffect = false;
        DrawnObject site = Assert.Single(Live("Elf_Worksite_1"));
        Component_ElfWorkerBar bar = site.WorkBar!;
        TapOn(site);
        Assert.IsType<SetFarmDefinition>(PopupManager.CurrentDefinition);
        m_game.Frames(20);
        m_game.Click("btn_work");
        // Waits for the popup to be gone as well, so that the next tap reaches the site and not
        // the popup.
        m_game.Until(() => PopupManager.CurrentDefinition == null && site.InFarming, "the elf on its way", 60 * 2);

        // The elf walks there: a press goes to the work, which has nothing to say yet; the object is not picked up.
        MasterObjectMover.Instance.DeselectActiveObject();
        // The selection was cleared just before, so an active object found below could only come
        // from this tap.
        m_game.Tap(m_game.ScreenOf(site));
        m_game.Frames(1);
        Assert.True(site.InFarming);
        Assert.Null(MasterObjectMover.Instance.ActiveObject);
        Assert.Equal(ObjectMovementStateID.None, MasterObjectMover.Instance.State);
        Assert.Null(PopupManager.CurrentDefinition);
        // Still Waiting: the tap did land before the elf arrived, which is the case under test.
        Assert.Equal(ElfWorkManager.WorkStatus.Waiting, bar.Status);

        // At work, the object holds the work in its constructible (a work, not a build site), and its end gives the
        // area back and leaves the object ready for the next work.
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.Working, "the elf at work", 60 * 30);
        Orrowin.objects.components.Component_Constructible work = site.Constructible!;
        Assert.False(work.IsBuilding);
        Assert.Equal((bar.Work!.ElfId, bar.fogGroupID), (work.ElfID, work.fogGroupID));
        // Work and building share the constructible component, so the site must not be listed or
        // offered as something to build.
        Assert.DoesNotContain(site, DrawnObject.Buildables);
        Assert.False(site.Build_IsAvailable);
        Orrowin.foundation.framework.QoServices.GetTimerService().MarkRemoteTimeClear();
        // The clock may move only once the timer has started. The advance then ends 5 past the
        // work time: a work of 60 is advanced by 65.
        m_game.Until(() => bar.IsStarted, "the work's timer on server time", 60 * 5);
        m_game.Clock.Advance(bar.Work.WorkTime + 5);
        // The status alone does not show that the elf is back, so the wait also needs a creature
        // in the monster list.
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.None && Monster.Monsters.Count > 0, "the work over and the elf back", 60 * 10);
        Assert.True(FarmAreaMgr.Instance.CanFarm(bar.fogGroupID));
        m_game.Frames(2);
        // Checked on the component taken while the elf worked: it must not stay marked as done, or
        // the site would not be ready for another work.
        Assert.False(work.Done);
    }

    [Fact]
    public void With_new_objects_not_always_selected_a_selected_dragon_is_sent_at_the_enemy_the_player_taps()
    {
        Boot();
        CampPlacement.InCamp(m_game);
        // With autonomy off, the attack checked below has to come from the player's tap and not
        // from the dragon's own choice.
        Monster.Cheat_AllAutonomyOn = false;
        Monster dragon = Monster.Monsters[0];
        DrawnObject enemy = DrawnObject.Create("Vadodad_1_Root", CreateReason.Default)!;
        // The enemy stands 1.5 units beside the dragon: far enough for a tap of its own, near
        // enough to be tapped with the camera still centred on the dragon.
        enemy.SetRootPosition(dragon.Position2D + new Vector2(1.5f, 0f));
        enemy.MainInitialization();
        m_game.Frames(3);
        Assert.IsType<Enemy>(enemy);
        // With this switch on, the press on the enemy would select the enemy instead of giving the
        // selected dragon its target.
        MasterObjectMover.MouseDownOnNewObjectAlwaysSelectsNewObject = false;

        TapOn(dragon);
        Assert.Same(dragon, MasterObjectMover.Instance.ActiveObject);
        m_game.Tap(m_game.ScreenOf(enemy));
        m_game.Frames(2);

        // The order uses up the selection: the dragon is let go and holds the tapped enemy itself
        // as its target.
        Assert.Null(MasterObjectMover.Instance.ActiveObject);
        Assert.Equal(MonsterStateID.Attack, dragon.MonsterState);
        Assert.Same(enemy, dragon.ActionTarget);
        Assert.NotNull(dragon.RedTargetMarker);
    }

    [Fact]
    public void A_dragon_power_text_over_a_creature_rises_after_four_seconds_and_over_anything_else_after_two()
    {
        Boot();
        var shown = new List<(double At, int Delta)>();
        // The wrapper notes the time and amount of a text and then calls the game's own delegate,
        // so the text still appears.
        Action<Vector3, int> show = Globals.CreateDragonPowerUpAtLocation;
        Globals.CreateDragonPowerUpAtLocation = (at, delta) =>
        {
            shown.Add((m_game.Host.Time.Time, delta));
            show(at, delta);
        };
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        DrawnObject stone = CampPlacement.Own(m_game, "Stone_1_Root");
        Monster dragon = Monster.Monsters[0];
        m_game.Frames(2);
        // Drops texts caused by the set-up, so that the count of two below covers just the pair
        // thrown here.
        shown.Clear();

        double start = m_game.Host.Time.Time;
        Globals.Specific_ThrowDragonPowerFloatingText(dragon.Root, 3);
        Globals.Specific_ThrowDragonPowerFloatingText(stone.Root, 5);
        m_game.Until(() => shown.Count == 2, "both dragon-power texts", 60 * 6);
        // The amounts tell the texts apart. The creature's 3 is thrown first but shows last: from
        // a start at 10.0, the stone's 5 comes near 12.0 and the 3 near 14.0.
        Assert.Equal(5, shown[0].Delta);
        Assert.InRange(shown[0].At - start, 1.9, 2.2);
        Assert.Equal(3, shown[1].Delta);
        Assert.InRange(shown[1].At - start, 3.9, 4.2);
    }

    [Fact]
    public void Three_eggs_merged_into_a_dragon_show_its_power_four_seconds_after_the_hatch()
    {
        Boot();
        var shown = new List<(double At, int Delta)>();
        Action<Vector3, int> show = Globals.CreateDragonPowerUpAtLocation;
        Globals.CreateDragonPowerUpAtLocation = (at, delta) =>
        {
            shown.Add((m_game.Host.Time.Time, delta));
            show(at, delta);
        };
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        Board board = m_game.Board;
        (int x, int y) = CampPlacement.FreeRow(board, Live("Elf_Worksite_1").FirstOrDefault()?.Position2D);
        MatchObjectDefinition egg = MatchObjectDefinition.Definitions["Egg_Crimson"];
        DrawnObject? last = null;
        // Leaves a gap in the row: with x at 10 the eggs lie at 10, 11 and 13. The last one made
        // is the one at 13, and dragging it to 12 puts three side by side.
        foreach (int i in new[] { 0, 1, 3 })
        {
            last = egg.CreateInMetaCell(board.GetMetaCell(x + i, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
        }
        m_game.Frames(3);
        CameraManager.Instance!.CenterAt(last!.X, last.Y);
        m_game.Frames(2);
        // Crimson dragons may already be in the camp, so the hatch is recognised by the count
        // growing.
        int dragons = Live("Dragon_Crimson_1_Root").Count;
        shown.Clear();
        m_game.DragTo(last, x + 2, y);
        m_game.Until(() => Live("Dragon_Crimson_1_Root").Count > dragons, "the hatched dragon", 60 * 5);
        double hatched = m_game.Host.Time.Time;

        m_game.Until(() => shown.Count > 0, "the dragon-power text", 60 * 6);
        Assert.Equal(2, shown[0].Delta);
        // The hatch time is read when the wait notices the new dragon, which can be slightly late,
        // so the measured gap may fall a little short of 4.
        Assert.InRange(shown[0].At - hatched, 3.8, 4.2);
    }

    [Fact]
    public void The_premium_lands_fog_tells_the_store_funnel_when_it_is_won_and_when_its_offer_is_tapped()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        // The capture joins before the boot because the land can be won while the camp loads,
        // before the test could listen.
        Boot(new GameDriverOptions { BeforeBoot = analytics.Join });
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        // Gives the types of the camp's funnel events for one land. The list grows over the test,
        // so the later check also shows that "achieve" was not sent again.
        List<string> Funnel(string land) =>
            analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_storeFunnelEvent, Orrowin.services.analytics.QoAnalyticsHelper.EVENT_DATA_KEY__STORE_TYPE, land)
                .Where(e => e[Orrowin.services.analytics.QoAnalyticsHelper.EVENT_DATA_KEY__SCREEN] == "camp")
                .Select(e => e[Orrowin.services.analytics.QoAnalyticsHelper.EVENT_DATA_KEY__TYPE]).ToList();
        BoardView view = m_game.Board.SceneObject.GetComponent<BoardView>()!;
        FogAreaIndicator indicator = view.FogIndicators.First(i => i.Showing && i.Area!.GoalType == FogGoalTypeID.PremiumLand);
        Component_FogArea area = indicator.Area!;

        // The land's goal is the camp's dragon power: the first dragon wins it, and the funnel hears the land is for sale.
        Assert.True(area.IsGoalComplete);
        Assert.Equal(["achieve"], Funnel("premium_land"));

        // The tap on the unbought land shows its offer and opens its funnel.
        CameraManager.Instance!.CenterAt(indicator.Transform.Position.X, indicator.Transform.Position.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.Camera.WorldToScreen(indicator.Transform.Position));
        m_game.Frames(2);
        Assert.True(InLevel_UIEventHandler.Current!.PremiumLandPanelShowing);
        Assert.Equal(["achieve", "itemClicked", "storeOpen"], Funnel("premium_land"));
    }

    /// <summary>Every dragon to bed through the hut's sleep control, then away to the world map and back into the camp.</summary>
    private Component_MonsterHome AllAsleepAndBackInCamp()
    {
        // The order by HomeGuid makes the choice repeatable, so the lookup at the end finds the
        // same hut after the scene change.
        Component_MonsterHome home = Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First();
        Component_MonsterHome.FocusedHome = home;
        home.SleepControl!.ButtonForceSleeping!.Press();
        m_game.Frames(3);
        Assert.Empty(Monster.ActiveMonsters);
        m_game.ToWorldMap();
        // The world's track must have taken over first, or the camp's track found later could be
        // the one from before leaving.
        m_game.Until(() => MusicManager.Instance!.CurrentMusicTrack is { } t && MusicManager.Instance.MUSIC_World.Contains(t), "the world map's track", 60 * 10);
        m_game.ToCamp();
        // PlayingNormally is part of the wait so that callers read a settled volume and not one in
        // the middle of a change.
        m_game.Until(() => MusicManager.Instance!.CurrentMusicTrack is { } t && MusicManager.Instance.MUSIC_Home.Contains(t)
            && MusicManager.AudioPlayer!.AudioState == AudioStateID.PlayingNormally, "the camp's track", 60 * 10);
        return Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First();
    }

    /// <summary>
    /// Asks the manager for the volume belonging to the current track, so no number is fixed here.
    /// A camp track must be playing; otherwise IndexOf gives -1.
    /// </summary>
    private static float HomeVolume()
    {
        MusicManager music = MusicManager.Instance!;
        return music.GetHomeMusicVolumeFinal(Array.IndexOf(music.MUSIC_Home, music.CurrentMusicTrack));
    }

    [Fact]
    public void The_camp_is_silent_while_no_dragon_is_about_and_its_music_comes_back_with_a_hatched_dragon_or_one_out_of_its_hut()
    {
        Boot();
        CampPlacement.InCamp(m_game);

        // Back in the camp with every dragon asleep: the home track plays at no volume.
        AllAsleepAndBackInCamp();
        // The helper has already seen a camp track playing normally, so the silence comes from the
        // volume and not from a missing track.
        Assert.Equal(0f, MusicManager.AudioPlayer!.Volume);

        // A dragon hatches: the music fades in to the home volume.
        DrawnObject born = DrawnObject.Create("Dragon_Crimson_1_Root", CreateReason.Default)!;
        born.SetRootPosition(m_game.Board.EmptyLivingCells.First().Center);
        born.MainInitialization();
        m_game.Seconds(2);
        // Compared to three decimals after two seconds of fading: 0.5004 would pass for 0.5.
        Assert.Equal(HomeVolume(), MusicManager.AudioPlayer!.Volume, 3);

        // Asleep again and back: silent, until the hut's wake button lets its sleepers out.
        Component_MonsterHome home = AllAsleepAndBackInCamp();
        Assert.Equal(0f, MusicManager.AudioPlayer!.Volume);
        Component_MonsterHome.FocusedHome = home;
        home.SleepControl!.ButtonWake!.Press();
        m_game.Seconds(2);
        // Shows that the wake button really let a dragon out, so the returning music is tied to
        // it.
        Assert.NotEmpty(Monster.ActiveMonsters);
        Assert.Equal(HomeVolume(), MusicManager.AudioPlayer!.Volume, 3);
    }
}
