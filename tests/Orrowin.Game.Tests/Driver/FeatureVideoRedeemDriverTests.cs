using Orrowin.board;
using Orrowin.creatures;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui.hud;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// A feature video paid in a run that ended before its effect was saved is paid again at the next start, on the
/// object its entry names, once; a target that is gone is reported and the entry is done with.
/// </summary>
public sealed class FeatureVideoRedeemDriverTests
{
    private static RewardEntry Entry(string tag, ulong guid) => new(1, 1, tag, nameof(LocalVideoAds), Globals.k_homeLevelID, guid, -1, -1);

    private static bool Redeem(string tag, ulong guid) => RewardRedeemers.FeatureRedeemer(tag)(Entry(tag, guid));

    [Fact]
    public void The_home_wakes_its_best_sleeper_the_can_cuts_its_time_and_the_object_turns_inactive_on_their_guids()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // A trash can built and fed first, while the dragons are awake to build it.
        Component_TrashCan can = FeatureVideosDriverTests.DigestingCan(game);
        Monster.Cheat_AllAutonomyOn = false;

        // A home with two sleepers: the best one wakes, the video is counted, the other sleeps on.
        Component_MonsterHome home = Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First();
        List<Monster> dragons = CampPlacement.Dragons(game, 2);
        foreach (Monster m in dragons)
        {
            m.m_workCapacityLeft = 0;
            Assert.True(m.SendIntoHome(home, HomeEnterReasonID.Sleep));
        }
        game.Frames(2);
        ulong best = home.GetBestMonster();
        int counted = G.Instance!.player.rvDragonSleepWatchCount;
        Assert.True(Redeem(Component_MonsterHome.k_videoTag, home.HomeGuid));
        game.Frames(2);
        Assert.DoesNotContain(best, home.SleepersGUID);
        Assert.Single(home.SleepersGUID);
        Assert.Equal(counted + 1, G.Instance.player.rvDragonSleepWatchCount);

        // The digesting trash can loses its share of the time left.
        long end = can.EndTime;
        Assert.True(Redeem(Component_TrashCan.k_videoTag, can.m_drawnObject!.GUID));
        Assert.InRange(end - can.EndTime, 299, 300);

        // The object that asked to be made inactive is made so.
        DrawnObject rock = CampPlacement.Own(game, "Stone_2_Root");
        Assert.True(Redeem(Component_FunctionalBar.k_inactivationVideoTag, rock.GUID));
        Assert.True(rock.IsInactivation);
    }

    public static TheoryData<string> ObjectTags => new()
    {
        Component_MonsterHome.k_videoTag, Component_TrashCan.k_videoTag, Orrowin.creatures.workers.ElfWorkDialogs.k_videoTagWork,
        Orrowin.creatures.workers.ElfWorkDialogs.k_videoTagOrder, Component_FunctionalBar.k_inactivationVideoTag, Component_WUI_BringHomeFromLevel.k_videoTag,
    };

    [Theory]
    [MemberData(nameof(ObjectTags))]
    public void An_entry_whose_object_is_gone_or_is_no_such_object_is_reported_and_done_with(string tag)
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // Gone: no object has the guid. Wrong: a plain stone has none of the feature's parts.
        DrawnObject stone = CampPlacement.Own(game, "Stone_1_Root");
        int reports = game.Log.Count(l => l.Level == Orrowin.foundation.logging.EngineLogLevel.Error);

        Assert.True(Redeem(tag, 987_654_321));
        Assert.True(Redeem(tag, 0));
        bool onStone = Redeem(tag, stone.GUID);

        Assert.True(onStone);
        Assert.True(game.Log.Count(l => l.Level == Orrowin.foundation.logging.EngineLogLevel.Error) >= reports + 2);
        Assert.Contains(game.Log, l => l.Text.Contains("无法补发", StringComparison.Ordinal) && l.Text.Contains("TAG=" + tag, StringComparison.Ordinal));
        Assert.False(stone.IsDestroyed);
    }

    [Fact]
    public void The_fog_unlock_lowers_the_one_met_unpaid_area_and_with_none_open_says_it_cannot_tell()
    {
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        List<Component_FogArea> plus = Board.Instance!.m_fogMap!.FogAreas.Values.Where(a => a.GoalType == FogGoalTypeID.DragonPowerPlus && a.FogGoal != null).ToList();
        Assert.NotEmpty(plus);
        Assert.All(plus, a => Assert.False(a.FogGoal!.Complete));

        // None met: nothing lowered, reported.
        Assert.True(RewardRedeemers.FeatureRedeemer(Orrowin.levels.hud.InLevel_UIEventHandler.k_unlockVideoTag)(Entry("UnlockPlusDragonPowerMap", 0)));
        Assert.Contains(game.Log, l => l.Text.Contains("无法确定(0个)", StringComparison.Ordinal));

        // The tester's dragon power meets the first area's goal (and no other of its kind).
        Goal goal = plus[0].FogGoal!;
        game.SetDragonPowerWithDebugTools(goal.TimesToComplete);
        Assert.Single(plus, a => a.FogGoal!.Complete);
        int premium = goal.CostPremium;
        Assert.True(RewardRedeemers.FeatureRedeemer(Orrowin.levels.hud.InLevel_UIEventHandler.k_unlockVideoTag)(Entry("UnlockPlusDragonPowerMap", 0)));
        Assert.True(goal.CostPremium < premium);
    }
}
