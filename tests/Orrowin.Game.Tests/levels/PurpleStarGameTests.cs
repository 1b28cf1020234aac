using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.levels;

/// <summary>The purple star that may fall in place of a level's fallen-star goal reward, in the booted game.</summary>
public sealed class PurpleStarGameTests : RealContentGameTestBase
{
    private const string k_level = "Level_Grasslands_3";
    private const double k_goalFeedback = Orrowin.levels.hud.InLevel_UIEventHandler.k_goalFeedbackDelay;

    /// <summary>Every draw of the game's random numbers gives the same value while it is in place.</summary>
    private sealed class FixedDraw(double value) : Random
    {
        protected override double Sample() => value;
    }

    private static int Live(string prefab) => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed
        && (o.PrefabName == prefab || (o.IsLootOrb && o.CustomLootBundle.GetAllItems().Contains(prefab))));

    /// <summary>
    /// The level's goal played as a player plays it: three merges of its sprouts (clear of the blooms, whose merge
    /// would win the level), its five pebbles merged at once for two rocks, and for the score whatever else lies
    /// three of a kind (not the third-tier blooms, whose merge makes the level's goal) until the points are made.
    /// </summary>
    private void PlayGoal(string id)
    {
        switch (id)
        {
            case "1":
                for (int i = 0; i < 3; i++)
                {
                    m_game.MergeOnBoard("Dreamflower_1", apart: true);
                }
                break;
            case "2":
                m_game.MergeOnBoard("Stone_1_Root", 5);
                break;
            default:
                Goal score = m_game.Game!.CurrentLevel!.Data.GetGoal(id)!;
                for (int merge = 0; merge < 10 && !score.Complete; merge++)
                {
                    string kind = m_game.Board.LivingCells.Select(c => c.Occupant).OfType<DrawnObject>()
                        .Where(o => !o.IsDestroyed && o.Draggable && o.MatchDefinition != null && o.PrefabName != "Dreamflower_3")
                        .Distinct().GroupBy(o => o.PrefabName).Where(g => g.Count() >= 3).Select(g => g.Key).First();
                    m_game.MergeOnBoard(kind, apart: true);
                }
                break;
        }
    }

    private static void SetDropRateTest(int variant)
    {
        Context context = Context.GetInstance();
        if (!context.HasContext(OWConsts.SETTINGS__CONTEXT_KEY))
        {
            context.CreateContext(OWConsts.SETTINGS__CONTEXT_KEY);
        }
        context.PutData(OWConsts.SETTINGS__CONTEXT_KEY, OWConsts.AB_TEST_KEY__PURPLE_STAR_DROP_RATE, variant, true);
    }

    [Fact]
    public void A_fallen_star_goal_reward_becomes_a_purple_star_when_the_drop_rate_and_the_draw_allow_it()
    {
        Boot();
        m_game.ToLevel(k_level);
        using GameDriver.Scope inGame = m_game.Enter();
        Level level = m_game.Game!.CurrentLevel!;
        string reward = level.Data.GoalRewardPrefab!;
        Assert.Equal("Fallen_Star_1", reward);
        Assert.Equal(3, level.Data.EnergyCost);
        Assert.Equal("Fallen_Star_2", level.Data.GetGoal("3")!.GetNormalRewardPrefab());

        // (goal, drop-rate test, draw, purchases off, purple star expected). The flat 10 % takes a draw of
        // 0.095 that the energy-cost table (9 % at cost 3) refuses; with purchases off no draw makes one.
        (string Goal, int Variant, double Draw, bool NoPurchases, bool Purple)[] cases =
        [
            ("1", 3, 0.05, false, true),
            ("2", 6, 0.095, false, false),
            ("3", 3, 0.0, true, false),
        ];
        foreach ((string id, int variant, double draw, bool noPurchases, bool purple) in cases)
        {
            SetDropRateTest(variant);
            G.NoPurchaseModeOn = noPurchases;
            Assert.Equal(variant, ReraderIppConfig.PURPLE_STARS_AB_TEST);
            Goal goal = level.Data.GetGoal(id)!;
            // The score goal names its own fallen star; the others drop the level's.
            string own = goal.GetNormalRewardPrefab()!;
            int stars = Live(own);
            int purples = Live(PrefabDB.kPrefabName_PurpleStar);
            PlayGoal(id);
            Assert.True(goal.Complete, "goal " + id + " played");
            m_game.Seconds(k_goalFeedback + 1.0);
            Random kept = Globals.RandomSource;
            Globals.RandomSource = new FixedDraw(draw);
            try
            {
                m_game.Seconds(1.0);
            }
            finally
            {
                Globals.RandomSource = kept;
            }
            string what = "goal " + id;
            Assert.True((purple ? purples + 1 : purples) == Live(PrefabDB.kPrefabName_PurpleStar), what);
            Assert.True((purple ? stars : stars + 1) == Live(own), what);
        }
        G.NoPurchaseModeOn = false;

        // The purple star is a gem pick-up: tapped, it flies to the gems and pays there.
        DrawnObject star = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.PrefabName == PrefabDB.kPrefabName_PurpleStar);
        int gems = Currencies.Premium;
        CameraManager.Instance!.CenterAt(star.X, star.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(star));
        m_game.Until(() => Currencies.Premium == gems + (int)star.MatchDefinition!.Strength, "the purple star's gems", 60 * 5);
        Assert.True(star.MatchDefinition!.Strength > 0);
    }
}
