/*
 * Feeds small comma-separated sheets to the level, goal and cinematics loaders, and drives goals
 * and a level's autosave timer directly. The sheet tests hand in text through Sheet, run a loader,
 * then read static registries such as LevelDataManager.LevelData, while Reported and m_errors show
 * what was complained about. Levels load before goals, because a goal is filed on the LevelData
 * its Level ID names. The two sheet theories flatten the registries into one string, so a changed
 * order fails them as surely as a missing row.
 */
using Orrowin.Game.Tests.data;
using Orrowin.levels;
using Orrowin.levels.goals;

namespace Orrowin.Game.Tests.levels;

/// <summary>The level and goal sheets as the game reads them: slips in a row are reported and the rows after it still load.</summary>
public sealed class LevelAndGoalSheetTests : DataTestBase
{
    /// <summary>
    /// The first row of a repeated ID wins, so L1 stays at version 1. Rows without an ID are passed
    /// over silently, even with other cells filled. A version that is not a number leaves its row
    /// registered with 0.
    /// </summary>
    public static TheoryData<string, string, string?> LevelSheets => new()
    {
        // rows after the header "Level ID,Ver,Level Loot Prefix" → the registry as id:version, and a report
        { "L1,1,A_\nL1,2,B_\nL2,3,C_", "L1:1 L2:3", "重复的 Level ID [L1]" },
        { "L1,1,A_\n,,\n,4,X_\nL2,3,C_", "L1:1 L2:3", null },
        { "L1,abc,A_\nL2,3,C_", "L1:0 L2:3", "格式转换错误" },
    };

    [Theory]
    [MemberData(nameof(LevelSheets))]
    public void The_level_sheet_keeps_reading_past_a_bad_row(string rows, string registry, string? report)
    {
        Sheet("_Data_Levels", "Level ID,Ver,Level Loot Prefix\n" + rows);
        Orrowin.data.DesignData.RunNow(LevelDataManager.LoadLevelData(1));
        Assert.Equal(registry, string.Join(" ", LevelDataManager.LevelData.Values.Select(d => d.LevelID + ":" + d.MapVersion)));
        // A null report demands that nothing was logged as an error, so skipping blank rows must
        // stay silent.
        if (report != null)
        {
            Assert.True(Reported(report), string.Join("\n", m_errors));
        }
        else
        {
            Assert.Empty(m_errors);
        }
    }

    /// <summary>
    /// An unknown objective type becomes None with its count still read, and an unreadable count
    /// becomes 1. A second goal for fog group A is dropped, whereas a second PremiumLand4 goal
    /// keeps its fog group and only the premium entry stays with p1. In the last case both goals
    /// named g1 stay filed, but g3 (a chain outside the home area) and h1 (no chain inside it) are
    /// left out.
    /// </summary>
    public static TheoryData<string, string, string> GoalSheets => new()
    {
        // rows after the header "Level ID,Goal ID,Objective Type,Chain,Fog Group,Count" → the goals filed per area
        { "L1,g1,Matchh,,,3\nL1,g2,Match,,,2", "L1[g1:None/3,g2:Match/2] H[]", "转换枚举值错误 From [Matchh]" },
        { "L1,g1,Match,,,many\nL1,g2,Match,,,2", "L1[g1:Match/1,g2:Match/2] H[]", "格式转换错误" },
        { "H,f1,DragonPower,,A,10\nH,f2,DragonPower,,A,20\nH,a1,Match,A,,3", "L1[] H[a1:Match/3,fogA=f1]", "迷雾区域 A" },
        { "H,p1,PremiumLand4,,B,1\nH,p2,PremiumLand4,,C,1\nH,a1,Match,A,,3", "L1[] H[a1:Match/3,fogB=p1,fogC=p2] premium4=p1", "重复的付费土地任务" },
        { "Nope,g1,Match,,,1\n,,,,,\nL1,g2,Match,,,1", "L1[g2:Match/1] H[]", "不存在该任务对应的关卡[Nope]" },
        { "L1,g1,Match,,,1\nL1,g1,Create,,,1\nL1,g3,Match,A,,1\nH,h1,Match,,,1", "L1[g1:Match/1,g1:Create/1] H[]", "相同的Goal ID g1" },
    };

    [Theory]
    [MemberData(nameof(GoalSheets))]
    public void The_goal_sheet_files_goals_by_role_and_keeps_reading_past_a_bad_row(string rows, string filed, string report)
    {
        // H is the home area through its "x" and L1 is an ordinary level, so one goal sheet can
        // exercise both ways of filing.
        Sheet("_Data_Levels", "Level ID,Ver,Is a Home Area\nL1,1,\nH,1,x");
        Sheet("_Data_Goals", "Level ID,Goal ID,Objective Type,Chain,Fog Group,Count\n" + rows);
        LevelDataManager.LoadSheet();
        Orrowin.data.DesignData.RunNow(GoalsDataLoad.InitAndLoadGoals(1));
        // Adds nothing when no premium goal was filed, which is why only the PremiumLand4 case
        // expects this suffix.
        string premium = string.Concat(GoalManager.PremiumGoals.Select(p => " premium" + p.Key + "=" + p.Value.LocalID));
        Assert.Equal(filed, string.Join(" ", LevelDataManager.LevelData.Values.Select(Filed)) + premium);
        Assert.True(Reported(report), string.Join("\n", m_errors));
    }

    /// <summary>
    /// Writes saved goals as id:type/count, then fog goals as fog plus group=id, for example
    /// H[a1:Match/3,fogA=f1]. An area without goals gives empty brackets.
    /// </summary>
    private static string Filed(LevelData d) => d.LevelID + "[" + string.Join(",",
        d.SavedGoals().Select(g => g.LocalID + ":" + g.GoalType + "/" + g.TimesToComplete)
            .Concat(d.FogGoals.Select(f => "fog" + f.Key + "=" + f.Value.LocalID))) + "]";

    [Fact]
    public void Goals_count_their_objects_and_wait_while_a_level_loads()
    {
        Sheet("_Data_Levels", "Level ID,Ver\nL1,1");
        Sheet("_Data_Goals", "Level ID,Goal ID,Objective Type,Count\nL1,s,Score,100");
        LevelDataManager.LoadSheet();
        GoalManager.LoadSheet();
        Goal score = LevelDataManager.LevelData["L1"].GetGoal("s")!;

        // SetSatisfactionCount follows the total down and up to the target, and completes there.
        score.SetSatisfactionCount(40);
        // The count is set, not added: 10 after 40 leaves 10, where a sum would give 50.
        score.SetSatisfactionCount(10);
        Assert.Equal((10, "10 / 100", false), (score.TimesDoneSoFar, score.CountLabelText, score.Complete));
        score.SetSatisfactionCount(120);
        Assert.Equal((100, true), (score.TimesDoneSoFar, score.Complete));

        // A finished quest of a camp chain makes way for the chain's next one; a finished chain leaves its slot out.
        Sheet("_Data_Levels", "Level ID,Ver,Is a Home Area\nH,1,x");
        // Chain A has a second quest to move on to, while B and C have one each, so finishing a1
        // and b1 shows both outcomes.
        Sheet("_Data_Goals", "Level ID,Goal ID,Objective Type,Chain,Count\nH,a1,Match,A,1\nH,a2,Match,A,1\nH,b1,Match,B,1\nH,c1,Match,C,1");
        LevelDataManager.LoadSheet();
        GoalManager.Init();
        GoalManager.LoadSheet();
        LevelData home = LevelDataManager.LevelData["H"];
        home.TryUpdateActiveGoalSetIfChainsExist();
        Assert.Equal("a1 b1 c1", string.Join(" ", home.ActiveStarGoals.Select(g => g.LocalID)));
        home.GetGoal("a1")!.SatisfyOnce();
        // A skipped quest counts as finished too: a1 and b1 together make the 2 expected below.
        home.GetGoal("b1")!.Skip();
        Assert.Equal(("a2 c1", 2), (string.Join(" ", home.ActiveStarGoals.Select(g => g.LocalID)), home.GoalsCompleteInAllChains));

        // Two disables need two enables.
        GoalManager.DisableGoalProgression();
        // The lock counts down from 0 to -2 here, so a single enable only brings it back to -1 and
        // progress stays blocked.
        GoalManager.DisableGoalProgression();
        GoalManager.EnableGoalProgression();
        Assert.Equal(-1, GoalManager.s_progressAllowedLock);
        GoalManager.EnableGoalProgression();
        Assert.Equal(0, GoalManager.s_progressAllowedLock);
    }

    /// <summary>
    /// Both 10 and 600 are accepted as stored, while 0, -5, 601 and NaN fall back to 60. That
    /// fallback differs from the 30 a new game starts with.
    /// </summary>
    public static TheoryData<float, float> Intervals => new()
    {
        { 30f, 30f }, { 10f, 10f }, { 600f, 600f }, { 0f, 60f }, { -5f, 60f }, { 601f, 60f }, { float.NaN, 60f },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void The_level_saves_at_the_stored_interval_only_within_bounds(float stored, float inForce)
    {
        Level.autoSaveInterval = stored;
        Assert.Equal(inForce, Level.AutoSaveIntervalInForce);
        // The stored interval is this game's: a new game starts at the default.
        using (new Orrowin.foundation.framework.GameContext().Enter())
        {
            Assert.Equal(30f, Level.autoSaveInterval);
        }
    }

    [Fact]
    public void An_area_that_does_not_save_is_reported_and_left_unsaved_on_the_timer()
    {
        // The state is set directly to Playing, so the timer can be driven without loading a
        // board.
        var level = new Level("L", new LevelData { LevelID = "L", Saves = false }) { m_state = LevelStateID.Playing };
        var warnings = new List<string>();
        void OnLog(Orrowin.foundation.logging.EngineLogLevel lvl, string text) => warnings.Add(text);
        Orrowin.foundation.logging.EngineLog.WrittenInGame += OnLog;
        try
        {
            // Reaching the 30 s interval exactly does not trigger the timer; the further 0.5 s
            // takes it past.
            level.Update(30f);
            Assert.Empty(warnings);
            level.Update(0.5f);
        }
        finally
        {
            // The handler is removed even when an assertion fails, so it does not go on collecting
            // lines from later tests.
            Orrowin.foundation.logging.EngineLog.WrittenInGame -= OnLog;
        }
        // The elapsed time returns to 0 although nothing was saved, so the next report needs
        // another full interval rather than coming every frame.
        Assert.Equal((0, 0f), (level.AutoSaves, level.autoSaveElapsed));
        Assert.Contains(warnings, w => w.Contains("is marked \"Don't Save?\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeated_cinematics_id_is_reported_and_the_rows_after_it_still_load()
    {
        // The second C1 row is dropped with its L2, and C2 after it still loads, leaving L1 and
        // L3.
        Sheet("_Data_Cinematics", "Cinematics ID,Level ID,Zoom\nC1,L1,2\nC1,L2,3\nC2,L3,4");
        Orrowin.levels.hud.CinematicsDefinitions.Load();
        Assert.Equal("L1 L3", string.Join(" ", Orrowin.levels.hud.CinematicsDefinitions.Rows.Values.Select(c => c.LevelId)));
        Assert.True(Reported("重复的 Cinematics ID [C1]"), string.Join("\n", m_errors));
    }
}
