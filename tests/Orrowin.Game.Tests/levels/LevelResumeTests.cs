/*
 * Checks the rules of Level, LevelDataManager and Goal on hand-made saves, rows and costs, without
 * playing a level. The constructor refills the shared level rows before each test case. Several
 * tests then set further static state, such as the purchase flags, the review switch or the
 * reduction roll, before they call the rule. That order matters, because the rules read this state
 * at the moment of the call.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.economy.shops;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.levels;

/// <summary>Which level saves resume, the camp's additive maps, the old camp's growth, the defeat onslaught and area cost reductions.</summary>
public sealed class LevelResumeTests
{
    // The level rows, the shop's records and the level saves are this game's: they go with it.
    private readonly OwnGame m_game = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and runs the field initializer first, so the
    /// game exists before its rows are touched. The challenge flag is what separates the two rows;
    /// Level_Home gets none.
    /// </summary>
    public LevelResumeTests()
    {
        LevelDataManager.LevelData.Clear();
        LevelDataManager.LevelData["Level_Challenge"] = new LevelData { LevelID = "Level_Challenge", IsChallenge = true };
        LevelDataManager.LevelData["Level_Plain"] = new LevelData { LevelID = "Level_Plain" };
    }

    /// <summary>
    /// An ordinary level resumes only with status 0, not complete and with no rewards saved; each
    /// failing row breaks just one of these. A challenge also needs time left, so 0 s fails and 0.5
    /// s passes. The last row breaks all three conditions and still resumes, because the camp is
    /// exempt.
    /// </summary>
    [Theory]
    // level, status, complete, rewards saved, time remaining → resumable
    [InlineData("Level_Plain", 0, false, false, 0f, true)]
    [InlineData("Level_Plain", -3, false, false, 0f, false)]
    [InlineData("Level_Plain", -1, false, false, 0f, false)]
    [InlineData("Level_Plain", 0, true, false, 0f, false)]
    [InlineData("Level_Plain", 0, false, true, 0f, false)]
    [InlineData("Level_Challenge", 0, false, false, 0f, false)]
    [InlineData("Level_Challenge", 0, false, false, 0.5f, true)]
    [InlineData("Level_Home", -3, true, true, 0f, true)]
    public void A_saved_level_resumes_only_while_it_is_being_played(string id, int status, bool complete, bool rewards, float timeLeft, bool resumable)
    {
        var record = new SaveData_Level { m_levelStatus = status, m_levelComplete = complete, m_rewardsSavedToFile = rewards, m_timeRemaining = timeLeft };
        Assert.Equal(resumable, Level.IsResumable(id, record));
    }

    /// <summary>
    /// Lands 2, 8 and 9 are merged even with nothing bought, and each purchase n adds n and n + 1.
    /// Buying 2 and 7 therefore gives 2, 3, 7, 8, 9: the overlap on 2 and 8 appears once and the
    /// list stays ascending. In review, 2 to 9 are merged without any purchase.
    /// </summary>
    [Theory]
    [InlineData(false, new int[0], new[] { 2, 8, 9 })]
    [InlineData(false, new[] { 3 }, new[] { 2, 3, 4, 8, 9 })]
    [InlineData(false, new[] { 2, 7 }, new[] { 2, 3, 7, 8, 9 })]
    [InlineData(true, new int[0], new[] { 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void The_camp_merges_the_premium_lands_bought_and_the_one_after_each(bool review, int[] bought, int[] expected)
    {
        Level.InReview = () => review;
        // All three flags are written in every case, false included, so no purchase carries over
        // from another row.
        ShopSaveManager.DidPurchasePremiumLand2 = bought.Contains(2);
        ShopSaveManager.DidPurchasePremiumLand3 = bought.Contains(3);
        ShopSaveManager.DidPurchasePremiumLand7 = bought.Contains(7);
        Assert.Equal(expected.Select(n => "Levels/Level_Home - Add PL" + n), Level.GetAdditiveMapResourceNames("Level_Home"));
        Assert.Empty(Level.GetAdditiveMapResourceNames("Level_Plain"));
        // The plinth map has to be the last board map of the camp, whatever was bought.
        Assert.Equal("Levels/Level_Home_PlinthOnly", Level.GetBoardMapResourceNames("Level_Home")[^1]);
    }

    [Fact]
    public void A_camp_saved_with_25_rows_grows_to_the_map_height_with_the_new_rows_at_the_bottom()
    {
        // The fog map is indexed by column first, then row, so each array here is one column of 25
        // rows.
        FogGroupID[] Column(FogGroupID g) => Enumerable.Repeat(g, 25).ToArray();
        var save = new SaveData_Level
        {
            m_boardData = new SaveData_Board
            {
                m_cellsData = [new SaveData_Cell { m_xIndex = 1, m_yIndex = 0 }, new SaveData_Cell { m_xIndex = 0, m_yIndex = 24 }],
                m_fogMapData = new SaveData_FogMap { m_fogMap = [Column(FogGroupID.A), Column(FogGroupID.B)] },
            },
            m_drawnObjectsData = [new SaveData_DrawnObject { m_exists_position = true, m_position = new Vector3(1f, 2f, 3f) }],
        };
        // Migration is asked for by level and by height: the same 25-row save needs it as the camp
        // but not as another level.
        Assert.True(Level.NeedsMigrationForPremiumLand("Level_Home", save));
        Assert.False(Level.NeedsMigrationForPremiumLand("Level_Plain", save));

        // A grid where one row down is (0.5, −0.25) in the world.
        Level.MigrateCampForPremiumLand(save, 35, (x, y) => y == 0 ? FogGroupID.C : FogGroupID.NONE, (gx, gy) => new Vector2(0.5f * gy, -0.25f * gy));

        // Growing from 25 to 35 rows puts 10 new ones at indices 0 to 9. Their fog comes from the
        // callback, C for row 0 and NONE for the others, while the saved A rows move up to start
        // at index 10.
        FogGroupID[] first = save.m_boardData.m_fogMapData.m_fogMap![0];
        Assert.Equal(35, first.Length);
        Assert.Equal(FogGroupID.C, first[0]);
        Assert.Equal(FogGroupID.NONE, first[9]);
        Assert.All(first[10..], g => Assert.Equal(FogGroupID.A, g));
        // Saved cells keep their place on the land by moving up 10 rows: 0 becomes 10, and 24
        // becomes 34, the last valid row.
        Assert.Equal([10, 34], save.m_boardData.m_cellsData.Select(c => c.m_yIndex));
        // Objects are stored in world space, so they move by the grid callback's offset for 10
        // rows, (5, −2.5): (1, 2) becomes (6, −0.5), and z stays 3.
        Assert.Equal(new Vector3(6f, -0.5f, 3f), save.m_drawnObjectsData[0].m_position);
        // The grown save no longer qualifies, so a second load doesn't shift it again.
        Assert.False(Level.NeedsMigrationForPremiumLand("Level_Home", save));
    }

    [Fact]
    public void The_star_tally_counts_won_stars_challenge_wins_and_the_camp_stars_saved_with_its_statistics()
    {
        // The constructor's rows must go first: Level_Challenge would raise the possible challenge
        // stars from 3 to 6.
        LevelDataManager.LevelData.Clear();
        LevelDataManager.LevelData["L1"] = new LevelData { LevelID = "L1", MaxStarsAchieved = 3 };
        LevelDataManager.LevelData["L2"] = new LevelData { LevelID = "L2", MaxStarsAchieved = 1 };
        // Five wins exceed what a challenge can add, so this row shows the cap of 3.
        LevelDataManager.LevelData["C1"] = new LevelData { LevelID = "C1", IsChallenge = true, MaxStarsAchieved = 2, TimesWon = 5 };
        LevelDataManager.LevelData["H1"] = new LevelData { LevelID = "H1", IsAHomeArea = true, HomeStats = new SaveData_HomeStats { m_starsEarned = 7 } };
        // A camp never entered has no statistics: its won stars (none) count with the levels.
        LevelDataManager.LevelData["H2"] = new LevelData { LevelID = "H2", IsAHomeArea = true, MaxStarsAchieved = 0 };
        LevelDataManager.ReTallyNumStarsEarned();
        // 3 + 1 + (2 + the challenge's 3 wins counted) ; 7 from the camp's statistics ; 3 possible per challenge.
        Assert.Equal((9, 7, 3), (LevelDataManager.TotalLevelStarsEarned, LevelDataManager.TotalHomeStarsEarned, LevelDataManager.TotalChallengePossible));
    }

    /// <summary>
    /// Both arguments matter, and a small ring still forces enemies: 3 free places with 5 enemies
    /// give 2. Rings of 29 and 30 with 2 enemies both give 12.
    /// </summary>
    [Theory]
    [InlineData(30, 2, 12)]
    [InlineData(9, 2, 3)]
    [InlineData(3, 5, 2)]
    [InlineData(29, 2, 12)]
    [InlineData(7, 3, 2)]
    public void A_lost_level_forces_enemies_by_the_free_outer_ring(int outerRing, int enemies, int forced) =>
        Assert.Equal(forced, Level.DefeatOnslaughtCount(outerRing, enemies));

    /// <summary>
    /// The rolled id is read as the fraction to take off: 0.2 turns 100 into 80, 1.5 stops at 0 and
    /// −3 takes nothing. Without an item the minimum step applies, 100 − 5 = 95. It also applies to
    /// a cost under the floor of 10, so 8 becomes 3 rather than 6.4, and 3 stops at 0.
    /// </summary>
    [Theory]
    // cost, floor, minimum step, rolled id (null: no item), → new cost
    [InlineData(-1, 10, 5, "0.2", -1)]
    [InlineData(100, 10, 5, "0.2", 80)]
    [InlineData(100, 10, 5, "1.5", 0)]
    [InlineData(100, 10, 5, "-3", 100)]
    [InlineData(100, 10, 5, null, 95)]
    [InlineData(8, 10, 5, "0.2", 3)]
    [InlineData(3, 10, 5, "0.2", 0)]
    public void Reducing_an_area_cost_keeps_no_cost_as_it_is_and_never_goes_below_zero(int cost, int floor, int step, string? rolled, int expected)
    {
        // Replacing the roll makes the outcome fixed for each row.
        Goal.RollReductionGroup = _ => (true, rolled);
        var goal = new Goal("Level_Home", "P1", Orrowin.levels.GameActionTypeID.DragonPowerPlus, GoalChainID.NONE, FogGroupID.A, "", "", "", Orrowin.data.CategoryID.NONE, "", 1, -1, -1)
        {
            CostScore = cost,
            ScoreFloor = floor,
            ScoreMin = step,
            CostResource = -1,
            CostPremium = cost,
            PremiumFloor = floor,
            PremiumMin = step,
        };
        goal.ReduceCost();
        // The resource cost of −1 stays put while the other two drop, so each cost is reduced on
        // its own.
        Assert.Equal((expected, -1, expected), (goal.CostScore, goal.CostResource, goal.CostPremium));
    }
}
