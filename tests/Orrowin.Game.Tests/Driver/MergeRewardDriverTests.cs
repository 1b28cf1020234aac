using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>What merges, offers and sales give the player in the whole game: bonus points of merged flowers, an offer's countdown, what sells where.</summary>
public sealed class MergeRewardDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private const string k_points = "Points_1_Root";

    private static int PointsOrbs() => DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == k_points && !o.IsDestroyed);

    [Fact]
    public void Merged_flowers_drop_points_orbs_only_once_the_player_has_won_two_stars_and_a_tapped_orb_adds_its_points()
    {
        // More sprouts than a level holds, made with the tester's debug panel.
        BootDebug();
        m_game.ToLevel("Level_Isles_1");
        m_game.Frames(3);
        int orbs = PointsOrbs();

        // A new player (no stars yet): merges give their creation points and nothing more (four merges of the
        // level's sprouts and nine more from the tester's panel, merged clear of the blooms lest they win the level).
        m_game.SpawnWithDebugTools("Dreamflower_1", 9);
        for (int i = 0; i < 4; i++)
        {
            m_game.MergeOnBoard("Dreamflower_1", apart: true);
        }
        m_game.Frames(30);
        Assert.Equal(orbs, PointsOrbs());

        // Goals skipped with gems until two are met, then the level's flower: won with two stars.
        Level level = m_game.Game!.CurrentLevel!;
        var goals = level.Data.ActiveStarGoals;
        for (int slot = 0; slot < goals.Count && goals.Count(g => g.Complete) < 2; slot++)
        {
            if (goals[slot].Complete)
            {
                continue;
            }
            m_game.Click("HUD_GoalButton_" + slot);
            m_game.Click("HUD_SkipQuestButton");
            m_game.Seconds(1.6);
            m_game.Click("HUD_GoalButtonFull_" + slot);
        }
        m_game.MergeOnBoard("Dreamflower_2");
        m_game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        m_game.Tap(new System.Numerics.Vector2(640f, 360f));
        m_game.UntilWorldMap();
        Assert.True(LevelDataManager.TotalStarsEarned >= Globals.DropBonusPoints_MinStars, "stars " + LevelDataManager.TotalStarsEarned);

        // Now a merged flower drops a points orb now and then (a 0.3 chance a plain merge).
        m_game.ToLevel("Level_Isles_2");
        m_game.Frames(3);
        orbs = PointsOrbs();
        for (int i = 0; i < 12 && PointsOrbs() == orbs; i++)
        {
            m_game.SpawnAndMerge("Dreamflower_1");
            m_game.Frames(30);
        }
        DrawnObject orb = DrawnObject.GetAllDrawnObjects().Last(o => o.PrefabName == k_points && !o.IsDestroyed);
        m_game.Until(() => orb.State == MatchStateID.Idle, "the orb to land");
        Level isles2 = m_game.Game!.CurrentLevel!;
        int points = isles2.Points;
        CameraManager.Instance!.CenterAt(orb.X, orb.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(orb));
        m_game.Until(() => isles2.Points >= points + 25, "the orb's points");
    }

    [Fact]
    public void An_offer_countdown_that_rounds_up_to_whole_hours_reads_without_leading_zeros()
    {
        Boot();
        m_game.ToCamp();
        m_game.Frames(3);
        ITimerService timers = QoServices.GetTimerService();
        timers.MarkRemoteTimeClear();
        // 1 h 59 m 50 s: two sections round the minutes up into the next hour.
        timers.AddTimer(new TimerData("timedbundlechest_1", timers.UtcNow(), 7190, false), true);
        m_game.Frames(2);
        DrawnObject chest = DrawnObject.CreateInFreeCell("TimedBundleChest_1", m_game.Board.GetRandomEmptyLivingCell()!.Center, false, CreateReason.BuyFromShop)!;
        m_game.Frames(2);
        Assert.Equal(ScriptLocalization.Get("Script/BonusVault") + "  2h 0m", chest.GetProgressBar()!.LabelText);
    }

    [Fact]
    public void A_dead_thing_sells_in_the_camp_but_not_in_a_level()
    {
        // A dead thing worth 10 coins (no shipped object is one yet).
        var dead = new MatchObjectDefinition { PrefabName = "Withered_Fixture", IsDeadThing = true, m_baseSellValue = 10 };
        Boot();
        m_game.ToCamp();
        Assert.Equal((true, 10), (dead.GetIsSellable(false), dead.GetSellValue(false)));

        m_game.ToLevel("Level_Isles_1");
        Assert.Equal((false, 0), (dead.GetIsSellable(false), dead.GetSellValue(false)));
    }
}
