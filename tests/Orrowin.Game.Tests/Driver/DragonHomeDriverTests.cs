using Orrowin.creatures;
using Orrowin.economy.wallet;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Dragons sleep in the camp's homes one after another on wall-clock appointments, come out when their time
/// is over (also while the game was closed), and can be woken for gems, a video or the sleep control.
/// </summary>
public sealed class DragonHomeDriverTests
{
    private static (GameDriver Game, Component_MonsterHome Home) CampWithHome()
    {
        GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // The camp's first hut.
        Component_MonsterHome home = Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First();
        Assert.Equal("Hut_1", home.m_drawnObject!.PrefabName);
        Component_MonsterHome.FocusedHome = home;
        return (game, home);
    }

    private static Component_MonsterHome TheHome(ulong guid) => Component_MonsterHome.Of(DrawnObject.GuidMap[guid])!;

    private static void Sleep(GameDriver game, Component_MonsterHome home, IEnumerable<Monster> dragons)
    {
        foreach (Monster m in dragons.ToList())
        {
            m.m_workCapacityLeft = 0;
            Assert.True(m.SendIntoHome(home, HomeEnterReasonID.Sleep));
        }
        game.Frames(2);
    }

    [Fact]
    public void Sleepers_wake_one_after_another_on_their_appointments_and_those_due_while_closed_come_out_at_the_start()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, 3);
        ulong[] guids = dragons.Select(d => d.GUID).ToArray();
        int capacity = dragons[0].MonsterDef!.WorkCapacity;
        float sleep = home.SleepSeconds;
        Assert.Equal(30 * 60f, sleep);

        Sleep(game, home, dragons);
        Assert.Empty(Monster.Monsters);
        Assert.Equal(3, Monster.InActiveMonsters.Count);
        Assert.Equal(guids, home.SleepersGUID);
        Assert.Equal(guids[0], home.currentSleeperGuid);
        Assert.True(home.ShowsZzz);
        Assert.False(home.ShowsChimneySmoke);
        Component_ProgressMeter meter = home.m_progressMeter!;
        Assert.StartsWith("(3) Sleeping", meter.HeaderText, StringComparison.Ordinal);
        Assert.Contains(game.Graphics.LastFrame, d => d.Text?.StartsWith("(3) Sleeping", StringComparison.Ordinal) == true);

        // Half the sleep time on the wall clock fills half the meter.
        game.Clock.Advance(sleep / 2);
        game.Frames(2);
        Assert.InRange(meter.Value, 0.49f, 0.52f);

        // The first sleeper's time is over: it comes out rested (plus the new player's bonus), the second starts a full sleep.
        game.Clock.Advance(sleep / 2);
        game.Frames(3);
        Monster first = Assert.Single(Monster.Monsters);
        Assert.Equal(guids[0], first.GUID);
        Assert.True(first.m_workCapacityLeft >= capacity, "capacity " + first.m_workCapacityLeft);
        Assert.Equal(guids[1..], home.SleepersGUID);
        Assert.Equal(guids[1], home.currentSleeperGuid);
        Assert.InRange(home.sleepAppointmentFinishTime!.SecondsLeft(), (int)sleep - 2, (int)sleep);
        Assert.StartsWith("(2) Sleeping", home.m_progressMeter!.HeaderText, StringComparison.Ordinal);

        // The application paused for a full sleep time: the second sleeper is out when it comes back.
        game.Pause(true);
        game.Clock.Advance(sleep);
        game.Pause(false);
        game.Frames(2);
        Assert.Contains(Monster.Monsters, m => m.GUID == guids[1]);
        Assert.Equal(new[] { guids[2] }, home.SleepersGUID);
        Monster second = Monster.Monsters.First(m => m.GUID == guids[1]);
        second.m_workCapacityLeft = 0;
        Assert.True(second.SendIntoHome(home, HomeEnterReasonID.Sleep));
        game.Frames(2);
        Assert.Equal(new[] { guids[2], guids[1] }, home.SleepersGUID);
        guids = [guids[0], guids[2], guids[1]];

        // Closed for one and a half sleep times: the second is due and leaves at the start, the third has half its sleep left.
        ulong homeGuid = home.HomeGuid;
        game.Restart(sleep * 1.5);
        CampPlacement.InCamp(game);
        home = TheHome(homeGuid);
        Assert.Contains(Monster.Monsters, m => m.GUID == guids[1]);
        Assert.Equal(new[] { guids[2] }, home.SleepersGUID);
        Assert.Equal(guids[2], home.currentSleeperGuid);
        Assert.InRange(home.sleepAppointmentFinishTime!.SecondsLeft(), (int)(sleep / 2) - 3, (int)(sleep / 2) + 1);
        Assert.True(Monster.InActiveMonsters.ContainsKey(guids[2]));
        Assert.Equal(3, Monster.NumMonsters);
    }

    [Fact]
    public void The_sleep_meters_dots_step_through_the_same_four_headers_until_the_count_of_sleepers_changes()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, 3);
        Sleep(game, home, dragons.Take(2));
        Component_ProgressMeter meter = home.m_progressMeter!;
        // Two rounds of the ellipsis, read once per step: the second round shows the very texts of the first.
        int n = Component_MonsterHome.k_ellipses.Length;
        var seen = new List<string>();
        for (int i = 0; i < 2 * n; i++)
        {
            int step = home.m_ellispisCount;
            while (home.m_ellispisCount == step)
            {
                game.Frames(1);
            }
            game.Frames(1);
            seen.Add(meter.HeaderText);
        }
        Assert.Equal(n, seen.Take(n).Distinct(StringComparer.Ordinal).Count());
        Assert.All(seen.Take(n), h => Assert.StartsWith("(2) Sleeping", h, StringComparison.Ordinal));
        for (int i = 0; i < n; i++)
        {
            Assert.Same(seen[i], seen[i + n]);
        }
        // A third sleeper changes the count in the header at once, at the dots where they stand.
        Sleep(game, home, dragons.Skip(2));
        Assert.Equal("(3) Sleeping" + Component_MonsterHome.k_ellipses[home.m_ellispisCount], meter.HeaderText);
    }

    [Theory]
    // Appointment 1,000 s ahead with 1,800 s sleep times, back after 9,000 s: (9,000 − 1,000) / 1,800 + 1 = 5 ≥ 3, all out;
    // the appointment moves to now + 1,800 − 8,000 mod 1,800 = now + 1,000.
    [InlineData(9000, 3, 1000)]
    // Back after 2,000 s: 1,000 s past it, one out, the next has 800 s left.
    [InlineData(2000, 1, 800)]
    // Back before the appointment: nobody.
    [InlineData(500, 0, 500)]
    public void A_home_restored_after_a_time_away_wakes_as_many_as_whole_sleep_times_passed(int awaySeconds, int woken, int leftAfter)
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, 3);
        ulong[] guids = dragons.Select(d => d.GUID).ToArray();
        Sleep(game, home, dragons);
        home.sleepAppointmentFinishTime!.ResetTo(1000);

        ulong homeGuid = home.HomeGuid;
        game.Restart(awaySeconds);
        CampPlacement.InCamp(game);
        home = TheHome(homeGuid);

        Assert.Equal(woken, Monster.Monsters.Count(m => guids.Contains(m.GUID)));
        Assert.Equal(guids.Skip(woken), home.SleepersGUID);
        Assert.InRange(home.sleepAppointmentFinishTime!.SecondsLeft(), leftAfter - 3, leftAfter);
    }

    [Fact]
    public void The_gem_wake_up_frees_every_sleeper_with_bonus_work_and_charges_the_price_shown()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, 2);
        int capacity = dragons[0].MonsterDef!.WorkCapacity;
        Sleep(game, home, dragons);
        int gems = Currencies.Premium;
        int cost = home.GetSpeedUpCost();
        // 30 minutes left at half a gem a minute, plus 30 gems for the second sleeper.
        Assert.Equal(45, cost);

        home.m_progressMeter!.SpeedUpButton!.Press();
        game.Frames(30);
        game.Click("ConfirmButton");
        game.Until(() => Monster.Monsters.Count == 2, "the sleepers out", 120);

        Assert.Equal(gems - cost, Currencies.Premium);
        Assert.Equal(2, Monster.Monsters.Count);
        Assert.Empty(home.SleepersGUID);
        Assert.Null(home.m_progressMeter);
        int bonus = Math.Min(15, Component_MonsterHome.CalculateBonusWorkCapacityPerDragonForPurchaseWakeAll(2, 2) + Component_MonsterHome.NewPlayerBonus(2, DrawnObject.TotalDragonPower));
        Assert.All(Monster.Monsters, m => Assert.Equal(capacity + bonus, m.m_workCapacityLeft));
    }

    [Theory]
    // The mastery row for the camp's stars gives a first hut's skip price: 2 gems below 10 stars, 4 from 60.
    [InlineData(0, 2)]
    [InlineData(100, 4)]
    public void A_sleep_nearly_over_still_costs_the_mastery_tables_skip_price_for_the_camps_stars(int stars, int gems)
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        int before = Orrowin.levels.LevelDataManager.TotalHomeStarsEarned;
        try
        {
            Sleep(game, home, [Monster.Monsters[0]]);
            home.sleepAppointmentFinishTime!.ResetTo(30);
            Orrowin.levels.LevelDataManager.TotalHomeStarsEarned = stars;
            Assert.Equal(gems, home.GetSpeedUpCost());
        }
        finally
        {
            Orrowin.levels.LevelDataManager.TotalHomeStarsEarned = before;
        }
    }

    [Fact]
    public void The_camps_stars_set_a_huts_sleep_time_by_the_mastery_table_and_with_it_the_price_of_waking()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, 2);
        ulong[] guids = dragons.Select(d => d.GUID).ToArray();
        int before = Orrowin.levels.LevelDataManager.TotalHomeStarsEarned;
        try
        {
            // A first hut sleeps for the table's low minutes of the row the stars reach: the row begins where the
            // previous one's stars end, and past the last row the last one holds.
            foreach ((int stars, int minutes) in new[] { (0, 30), (9, 30), (10, 60), (45, 120), (500, 120) })
            {
                Orrowin.levels.LevelDataManager.TotalHomeStarsEarned = stars;
                Sleep(game, home, guids.Select(g => Monster.Monsters.Single(m => m.GUID == g)));
                Assert.Equal(guids, home.SleepersGUID);
                Assert.Equal(minutes * 60f, home.SleepSeconds);
                Assert.InRange(home.sleepAppointmentFinishTime!.SecondsLeft(), minutes * 60 - 2, minutes * 60);
                // Half a gem a minute for the current sleeper and a gem a minute of full sleep for the other.
                Assert.Equal(minutes / 2 + minutes, home.GetSpeedUpCost());

                foreach (ulong guid in guids)
                {
                    Assert.NotNull(home.ForceWakeUpDragon(guid));
                }
                game.Frames(2);
                Assert.Empty(home.SleepersGUID);
            }
        }
        finally
        {
            Orrowin.levels.LevelDataManager.TotalHomeStarsEarned = before;
        }
    }

    [Fact]
    public void The_video_offer_wakes_the_best_sleeper_once_paid_counts_it_and_the_rest_sleep_on()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, 2);
        ulong[] guids = dragons.Select(d => d.GUID).ToArray();
        Sleep(game, home, dragons);
        // A video service that has a video and pays it as soon as it is shown.
        var ads = new Orrowin.Game.Tests.services.ads.ScriptedAds { PayAtOnce = true };
        QoAds.ReplaceService(ads);
        game.Frames(2);
        int counted = Orrowin.shell.Game.Instance!.player.rvDragonSleepWatchCount;

        // With a minute or less left only the current sleeper may be woken, and no home is offered.
        home.sleepAppointmentFinishTime!.ResetTo(45);
        Assert.Equal(guids[0], home.GetBestMonster());
        Assert.Null(Component_MonsterHome.GetRewardedVideoCandidateHome(Component_MonsterHome.GetAllMonsterHomes()));
        home.sleepAppointmentFinishTime.ResetTo(1000);
        Assert.Same(home, Component_MonsterHome.GetRewardedVideoCandidateHome(Component_MonsterHome.GetAllMonsterHomes()));

        WorldButton video = home.VideoButton!;
        Assert.True(video.SceneObject.ActiveInHierarchy);
        video.Press();
        game.Frames(3);

        Assert.Equal(new[] { Component_MonsterHome.k_videoTag }, QoAds.ShownTags);
        Assert.Equal(counted + 1, Orrowin.shell.Game.Instance.player.rvDragonSleepWatchCount);
        Assert.Equal(guids[0], Assert.Single(Monster.Monsters).GUID);
        Assert.Equal(new[] { guids[1] }, home.SleepersGUID);
        Assert.Equal(guids[1], home.currentSleeperGuid);

        // No video any more (child mode, nothing loaded): the offer goes; one again: it is back.
        home.sleepAppointmentFinishTime!.ResetTo(1000);
        ads.Available = false;
        game.Frames(2);
        Assert.False(home.VideoButton is { SceneObject.ActiveInHierarchy: true });
        ads.Available = true;
        game.Frames(2);
        Assert.True(home.VideoButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void In_a_crowded_camp_rested_dragons_walk_into_homes_by_themselves_to_relax_and_the_camp_thins_out()
    {
        (GameDriver game, Component_MonsterHome _) = CampWithHome();
        using GameDriver __ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, Monster.k_maxActiveMonsters + 1);
        foreach (Monster m in dragons)
        {
            m.m_workCapacityLeft = 1000;
        }
        Assert.True(Monster.IsBoardTooFullOfActiveMonsters);
        int all = Monster.NumMonsters;

        // Nobody sends them: their own decisions take some in, as relaxers, not sleepers.
        game.Until(() => Monster.InActiveMonsters.Values.Any(i => i.State == MonsterStateID.Relax), "a dragon gone in to relax", 60 * 60);
        MonsterInfo relaxing = Monster.InActiveMonsters.Values.First(i => i.State == MonsterStateID.Relax);
        Assert.Contains(Component_MonsterHome.GetAllMonsterHomes()!, h => h.RelaxersGUID.Contains(relaxing.Guid));
        Assert.DoesNotContain(Monster.Monsters, m => m.GUID == relaxing.Guid);
        Assert.Equal(all, Monster.NumMonsters);
        Assert.All(Component_MonsterHome.GetAllMonsterHomes()!, h => Assert.Empty(h.SleepersGUID));
    }

    [Fact]
    public void The_sleep_control_sends_everyone_to_bed_and_wakes_them_all_and_relaxers_smoke_until_tapped_out()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        CampPlacement.Dragons(game, 2);
        Component_DragonSleepControl control = home.SleepControl!;
        Assert.Same(home, Component_MonsterHome.FocusedHome);
        Assert.True(control.SceneObject.ActiveInHierarchy);
        Assert.Contains(game.Graphics.LastFrame, d => d.Text == "☀");
        Assert.False(control.ButtonWake!.Interactable);

        // Each goes to the home with the least sleep left: the two end up in two homes.
        control.ButtonForceSleeping!.Press();
        game.Frames(2);
        Assert.Empty(Monster.Monsters);
        List<Component_MonsterHome> homes = Component_MonsterHome.GetAllMonsterHomes()!;
        Assert.Equal(2, homes.Sum(h => h.SleepersGUID.Count));
        Assert.Single(home.SleepersGUID);
        Assert.False(control.ButtonForceSleeping.Interactable);
        Assert.True(control.ButtonWake.Interactable);

        // The wake button empties its own home only.
        control.ButtonWake.Press();
        game.Frames(2);
        Assert.Single(Monster.Monsters);
        Assert.Empty(home.SleepersGUID);
        Assert.Equal(1, homes.Sum(h => h.SleepersGUID.Count));
        homes.First(h => h.SleepersGUID.Count > 0).WakeAllSleepers();
        game.Frames(2);

        // A relaxer makes smoke; with the chance held off it stays until the home is tapped.
        Component_MonsterHome.Chance = static _ => false;
        Monster relaxer = Monster.Monsters[0];
        ulong guid = relaxer.GUID;
        Assert.True(relaxer.SendIntoHome(home, HomeEnterReasonID.Relax));
        game.Frames(3);
        Assert.True(home.ShowsChimneySmoke);
        Assert.Equal(new[] { guid }, home.RelaxersGUID);
        game.Tap(game.ScreenOf(home.m_drawnObject!));
        game.Frames(3);
        Assert.Empty(home.RelaxersGUID);
        Assert.Contains(Monster.Monsters, m => m.GUID == guid);
        Assert.False(home.ShowsChimneySmoke);
    }

    [Fact]
    public void Dragons_napping_and_woken_again_and_again_come_back_the_same_after_a_kill_one_asleep_one_awake()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        Monster.Cheat_AllAutonomyOn = false;
        List<Monster> dragons = CampPlacement.Dragons(game, 2);
        (ulong a, ulong b) = (dragons[0].GUID, dragons[1].GUID);
        // The second has a name the player gave, shown over it (its record holds the label too).
        dragons[1].FirstName = "\"Ember\"";
        dragons[1].SetLabel(dragons[1].FirstName);
        OwnedMonsterManager.UpdateMonsterData(dragons[1]);
        Monster Awake(ulong guid) => Monster.Monsters.Single(m => m.GUID == guid);
        // Three rounds of both going in and coming out, each nap written over the bytes of the dragon's last one.
        for (int round = 0; round < 3; round++)
        {
            Sleep(game, home, [Awake(a), Awake(b)]);
            Assert.Equal(new[] { a, b }, home.SleepersGUID);
            Assert.Equal(2, home.WakeAllSleepers());
            game.Frames(2);
        }
        // The last: the first asleep, the second awake; the owned file's entry of the sleeper as the game holds it.
        Sleep(game, home, [Awake(a)]);
        string held = Monster.InActiveMonsters[a].ReadRecord()!.Export().ToString();
        string owned = OwnedMonsterManager.Data!.OwnedMonsters[a].Export().ToString();
        Assert.Equal(held, owned);
        int saves = game.Game!.CurrentLevel!.AutoSaves;
        game.Until(() => game.Game!.CurrentLevel!.AutoSaves > saves, "the next autosave", (int)(Orrowin.levels.Level.AutoSaveIntervalInForce * 60) + 120);
        game.Seconds(1);

        game.KillAndRestart();
        CampPlacement.InCamp(game);
        home = TheHome(home.HomeGuid);
        Assert.Equal(new[] { a }, home.SleepersGUID);
        Assert.Equal(owned, OwnedMonsterManager.Data!.OwnedMonsters[a].Export().ToString());
        Assert.Equal(held, Monster.InActiveMonsters[a].ReadRecord()!.Export().ToString());
        Assert.Equal("\"Ember\"", Awake(b).FirstName);
        Monster back = Assert.Single(home.Wake_N_Sleepers(1, 0));
        Assert.Equal((a, dragons[0].FirstName, MonsterStateID.Idle), (back.GUID, back.FirstName, back.MonsterState));
        Assert.Equal(2, Monster.NumMonsters);
    }

    [Fact]
    public void A_held_dragon_whose_record_does_not_read_stays_in_its_home_and_a_destroyed_home_lets_everyone_out()
    {
        (GameDriver game, Component_MonsterHome home) = CampWithHome();
        using GameDriver _ = game;
        List<Monster> dragons = CampPlacement.Dragons(game, 2);
        ulong[] guids = dragons.Select(d => d.GUID).ToArray();
        Sleep(game, home, dragons);
        byte[] good = Monster.InActiveMonsters[guids[0]].SaveData;
        Monster.InActiveMonsters[guids[0]].SaveData = good[..8];

        Assert.Null(home.ExitHomeForce(guids[0]));
        Assert.True(Monster.InActiveMonsters.ContainsKey(guids[0]));
        Assert.Contains(game.Log, l => l.Text.Contains("stays in its home", StringComparison.Ordinal));

        Monster.InActiveMonsters[guids[0]].SaveData = good;
        home.SleepersGUID.Insert(0, guids[0]);
        home.m_drawnObject!.DestroyDrawnObject(DeathReasonID.Sold);
        game.Frames(2);
        Assert.Empty(Monster.InActiveMonsters);
        Assert.Equal(guids.Order(), Monster.Monsters.Select(m => m.GUID).Order());
    }
}
