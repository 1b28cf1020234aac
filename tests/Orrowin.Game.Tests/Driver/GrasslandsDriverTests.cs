using System.Globalization;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The grasslands after the road, each entered from the map and played by a player who reads its goals: the
/// star well's meadow and the stony field are won with every goal met on the way, and the tally shows the
/// stars and the score that play earned.
/// </summary>
public sealed class GrasslandsDriverTests
{
    private static readonly string[] s_road = ["Level_Start_1", "Level_Start_2", "Level_Start_3", "Level_Start_4", "Level_Grasslands_1"];

    [Fact]
    public void The_stony_field_entered_from_the_map_after_the_road_is_won_with_every_goal_and_the_tally_shows_what_was_earned()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        foreach (string id in s_road)
        {
            Enter(game, id);
            DriverWins.WinByMergesAndContinue(game);
            BackOnTheMap(game);
        }

        // The stony field: five stones for the two big ones, then the flowers merged up to the fourth that wins it.
        Level field = Enter(game, "Level_Grasslands_3");
        Assert.Equal(("Dreamflower_4", 1), (field.Data.LevelCompletion_PrefabName, field.Data.LevelCompletion_PrefabAmount));
        game.MergeOnBoard("Stone_1_Root", 5);
        Assert.True(Goal(field, "2").Complete, "two big stones from the merge of five");
        Assert.Equal(LevelStateID.Playing, field.State);
        game.MergeToTheWin(beforeEachMerge: () =>
        {
            // The goal a merge met drops its star a moment later: the player waits for it and picks it up.
            game.Seconds(2);
            game.CollectThePoints();
        });
        Assert.All(new[] { "1", "2", "3" }, id => Assert.True(Goal(field, id).Complete, "goal " + id + " met by the win"));
        TallyShowsWhatWasEarned(game, field, WinStampTierID.Good);
        game.Tap(new System.Numerics.Vector2(640f, 360f));
        BackOnTheMap(game);

        Assert.Equal(3, LevelDataManager.LevelData["Level_Grasslands_3"].MaxStarsAchieved);
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("DestroyDrawnObject", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The meadow's marker shows the isles' challenge while that is open (three wins), so the meadow is entered by
    /// its own id; it is played as on the map, back to the map by the tally's continue tap.
    /// </summary>
    [Fact]
    public void The_star_well_meadow_is_won_with_every_goal_when_its_points_are_collected_and_the_tally_shows_what_was_earned()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        game.ToLevel("Level_Grasslands_2");
        game.Frames(5);
        // The meadow: the chests merged and the well's points collected while it brims over, the flowers merged five
        // and then three; only then the third flower, which wins it.
        Level meadow = game.Game!.CurrentLevel!;
        Assert.Equal("Level_Grasslands_2", meadow.ID);
        Assert.Equal(("Dreamflower_3", 1), (meadow.Data.LevelCompletion_PrefabName, meadow.Data.LevelCompletion_PrefabAmount));
        game.MergeOnBoard("Chest_Wood_1");
        for (int wait = 0; wait < 20 && !Goal(meadow, "3").Complete; wait++)
        {
            game.Seconds(5);
            game.CollectThePoints();
        }
        game.MergeOnBoard("Dreamflower_1", 5);
        game.MergeOnBoard("Dreamflower_1");
        AllGoalsMetAndStillPlaying(meadow);
        game.MergeOnBoard("Dreamflower_2");
        TallyShowsWhatWasEarned(game, meadow, WinStampTierID.Good);
        game.Tap(new System.Numerics.Vector2(640f, 360f));
        BackOnTheMap(game);
        Assert.Equal(3, LevelDataManager.LevelData["Level_Grasslands_2"].MaxStarsAchieved);
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("DestroyDrawnObject", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal));

    }

    private static Level Enter(GameDriver game, string id)
    {
        // Back on the map the player watches its cinematic and reads what it shows before tapping the level.
        game.Until(() => WorldMapManager.Instance?.Hud?.QoCinematicController is not { IsInCinematic: true }, "the map's cinematic", 60 * 15);
        game.Frames(60);
        DriverWins.ReadTips(game);
        DriverWins.CloseWhatShows(game);
        game.Until(() => Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0, "the dialogs to close", 120);
        Assert.True(game.TryEnterFromTheMap(id), id + " open on the map");
        game.UntilInLevel();
        game.Frames(5);
        Level level = game.Game!.CurrentLevel!;
        Assert.Equal(id, level.ID);
        return level;
    }

    private static void BackOnTheMap(GameDriver game)
    {
        game.UntilWorldMap();
        game.Until(() => WorldMapManager.Instance!.RevealDone, "the reveal", 600);
    }

    private static Orrowin.levels.goals.Goal Goal(Level level, string id) => level.Data.GetGoal(id)!;

    private static void AllGoalsMetAndStillPlaying(Level level)
    {
        Assert.All(new[] { "1", "2", "3" }, id => Assert.True(Goal(level, id).Complete, $"goal {id} of {level.ID}: {Goal(level, id).CountLabelText}"));
        Assert.Equal(LevelStateID.Playing, level.State);
    }

    /// <summary>The tally at its continue tap: three stars slammed in colour, the counted-up score the level's, its tier the one the score reaches.</summary>
    private static void TallyShowsWhatWasEarned(GameDriver game, Level level, WinStampTierID atLeast)
    {
        game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap of " + level.ID, 60 * 60);
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        Assert.Equal((3, 3), (level.StarsEarned, level.Data.MaxStars));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(hud.Win_Stars_Full[i]!.SceneObject.ActiveInHierarchy, "star " + (i + 1)));
        Assert.Equal(level.Points.ToString(CultureInfo.InvariantCulture), hud.Win_Label_YourScore!.Text);
        LevelData data = level.Data;
        WinStampTierID reached = level.Points >= data.ScoreTarget_Epic ? WinStampTierID.Epic
            : level.Points >= data.ScoreTarget_Great ? WinStampTierID.Great
            : level.Points >= data.ScoreTarget_Good ? WinStampTierID.Good : WinStampTierID.NONE;
        Assert.Equal(reached, level.m_scoreStamp);
        Assert.True(reached >= atLeast, $"{level.ID}: {level.Points} points reach only {reached}");
    }
}
