/*
 * Tests the camp's small rules by calling them directly, without booting and driving the game.
 * Most are functions of their arguments and are checked with tables of cases. The goal's text also
 * depends on the current language, and the list's lock on the static level table, so those tests
 * set that state first.
 */
using System.Numerics;
using Orrowin.foundation.collections;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;

namespace Orrowin.Game.Tests.levels;

/// <summary>The small rules of the camp's pieces: dragon counts, camp names, camp bounds and the list's locks.</summary>
public sealed class CampPiecesTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one starts with its own
    /// OwnGame.
    /// </summary>
    private readonly OwnGame m_game = new();

    /// <summary>
    /// The text is kept until the count or the language differs from the one it was made for.
    /// Assert.Same compares references, so an equal but newly built string would fail.
    /// </summary>
    [Fact]
    public void A_goal_text_is_made_once_while_its_count_and_language_stay_and_follows_either_when_it_changes()
    {
        var goal = new Goal("Level_Home", "Index_Text", GameActionTypeID.UnlockLevel, GoalChainID.NONE, Orrowin.board.FogGroupID.NONE,
            "Goals/Merge_Dreamflower", "", "", Orrowin.data.CategoryID.NONE, "", 3, -1, 0);
        Orrowin.data.LanguageManager.CurrentLangaugeCode = "en";
        string three = goal.Text;
        Assert.StartsWith("Merge ", three);
        Assert.EndsWith(" 3 times", three);
        // The fog indicators ask every frame: the same text comes back, not a new one.
        Assert.Same(three, goal.Text);
        goal.TimesToComplete = 5;
        Assert.EndsWith(" 5 times", goal.Text);
        Orrowin.data.LanguageManager.CurrentLangaugeCode = "de";
        Assert.StartsWith("5-mal ", goal.Text);
    }

    /// <summary>
    /// The share is rounded up: 15 % of 10 is 1.5 and gives 2, 33.3 % of 3 is 0.999 and gives 1. A
    /// limit of 0 gives 0 whatever the share.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 0)]
    [InlineData(10f, 10, 1)]
    [InlineData(15f, 10, 2)]
    [InlineData(50f, 3, 2)]
    [InlineData(33.3f, 3, 1)]
    [InlineData(100f, 7, 7)]
    [InlineData(1f, 0, 0)]
    public void The_dragon_count_is_the_ceiling_of_the_share_of_the_limit(float percentage, int limit, int expected) =>
        Assert.Equal(expected, QoCamp.GetDragonCount(percentage, limit));

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Sunny Glade", true)]
    [InlineData("s.h_i t", false)]
    [InlineData("www.mycamp", false)]
    [InlineData("WWW.MYCAMP", false)]
    [InlineData("wwwcamp", true)]
    [InlineData("see http://x", false)]
    [InlineData("mycamp.com", false)]
    [InlineData("dotcom camp", true)]
    public void A_camp_name_is_refused_when_empty_profane_without_its_separators_or_like_a_web_address(string? name, bool valid) =>
        Assert.Equal(valid, Component_WUI_EditCampProfile.IsValidCampName(name));

    /// <summary>
    /// With these axes a column moves a point by (1, 0.5) and a row by (-1, 0.5). For 4 by 2 the
    /// corners run from x = -2 to 4 and y = 0 to 3, hence a size of 6 by 3 around (1, 1.5).
    /// </summary>
    [Fact]
    public void The_camp_bounds_span_the_grid_corners_and_are_as_deep_as_anything()
    {
        var iso = new QoIsometric(1f, -1f, 0.5f, 0.5f);
        (Vector3 centre, Vector3 size) = QoCamp.GetBounds(iso, 2, 2);
        Assert.Equal(new Vector3(0f, 1f, 0f), centre);
        Assert.Equal(new Vector3(4f, 2f, 999999f), size);
        (centre, size) = QoCamp.GetBounds(iso, 4, 2);
        Assert.Equal(new Vector3(1f, 1.5f, 0f), centre);
        Assert.Equal(new Vector3(6f, 3f, 999999f), size);
    }

    /// <summary>
    /// A win opens the level whatever its goal says; without one, only a paid goal does. A missing
    /// goal therefore keeps an unwon level locked.
    /// </summary>
    [Theory]
    // won, goal (none / unpaid / paid) → locked
    [InlineData(false, "none", true)]
    [InlineData(false, "unpaid", true)]
    [InlineData(false, "paid", false)]
    [InlineData(true, "none", false)]
    [InlineData(true, "unpaid", false)]
    public void A_list_level_is_locked_until_its_goal_is_paid_and_never_once_won(bool won, string goalState, bool locked)
    {
        // IsLocked gets only the ID and finds the wins through this table, so the level has to be
        // entered before the call.
        LevelDataManager.LevelData["Level_Test_List"] = new LevelData { LevelID = "Level_Test_List", TimesWon = won ? 1 : 0 };
        Goal? goal = goalState == "none" ? null
            : new Goal("Level_Home", "Index_Test", GameActionTypeID.UnlockLevel, GoalChainID.NONE, Orrowin.board.FogGroupID.NONE, "", "", "", Orrowin.data.CategoryID.NONE, "", 1, -1, 0)
            {
                PlusCompleted = goalState == "paid",
            };
        Assert.Equal(locked, ShowLevelPanelBtn.IsLocked("Level_Test_List", goal));
    }
}
