/*
 * Drives the static world map, level data and challenge code with rows built by hand and compares
 * the answers with tables of expected values. Row puts a level into the shared LevelDataManager
 * table and Link ties two rows together; a test then sets the tower counts or switches its rule
 * depends on and calls that rule. Much of this state is static and outlives a method call. xUnit
 * builds a new instance of the class for each case, so each one gets its own OwnGame and reruns
 * the constructor's defaults before its set-up.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.config;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;

namespace Orrowin.Game.Tests.levels.worldmap;

/// <summary>The world map's rules on hand-made level rows: unlocks, trophies, costs, towers, dead markers, the camp label.</summary>
public sealed class WorldMapRulesTests
{
    // The level rows, the map's state, the caps and the language are this game's: they go with it.
    private readonly OwnGame m_game = new();

    /// <summary>
    /// Sets the defaults the cases count on: a switch source that the v2 unlock cases replace with
    /// one returning true, and an energy cap of 5, the ceiling seen in CostCases.
    /// </summary>
    public WorldMapRulesTests()
    {
        ReraderIppConfig.s_lurioSource = ReraderIppConfig.NoPlayerRecordSwitch;
        Currencies.CurrencyCaps[CurrencyID.Energy] = 5;
    }

    /// <summary>
    /// Stores the row under its id, replacing a row already there, and returns that same object, so
    /// a test can go on changing it after the call and the map code sees the change.
    /// </summary>
    private static LevelData Row(string id, int won = 0, bool starts = false, bool home = false, bool secret = false, string tower = "")
    {
        var row = new LevelData { LevelID = id, TimesWon = won, StartsVisible = starts, IsAHomeArea = home, IsSecret = secret, VadodadTowerID = tower };
        LevelDataManager.LevelData[id] = row;
        return row;
    }

    /// <summary>
    /// Fills both directions, so a rule finds the link whether it walks from the child to its
    /// parents or the other way.
    /// </summary>
    private static void Link(LevelData parent, LevelData child)
    {
        parent.Children.Add(child);
        child.Parents.Add(parent);
    }

    /// <summary>
    /// The case names are also the set-up: the test looks for "v2", "camp", "8" and "fallen" in
    /// them and switches on the full text of others, so rewording a name can change what is tested.
    /// </summary>
    public static TheoryData<string, bool, bool> UnlockCases => new()
    {
        // case, unlocked, visible
        { "starts visible", true, true },
        { "unlock all", true, true },
        { "won without a won parent", true, true },
        { "challenge won", true, true },
        { "one of two parents won", true, true },
        { "no parent won", false, false },
        { "no parents, not start-visible", false, false },
        { "v2 camp with its parent won but a camp tower standing", false, true },
        { "v2 camp with every camp tower fallen", true, true },
        { "v2 Level_Grasslands_8 with its parent won but a star tower standing", false, true },
        { "v2 Level_Grasslands_8 with every star tower fallen", true, true },
        { "v2 locked secret", false, false },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Unlock_and_visibility_follow_the_rules_in_order(string name, bool unlocked, bool visible)
    {
        // The "8" case needs the real star tower level id, because the rule is tied to that level;
        // the camp cases need a home area row instead. Other cases use a plain "T".
        LevelData a = Row("A"), b = Row("B"), target = Row(name.Contains("8", StringComparison.Ordinal) ? WorldMapManager.k_starTowerLevel : "T", home: name.Contains("camp", StringComparison.Ordinal));
        LevelData? challenge = null;
        if (name.StartsWith("v2", StringComparison.Ordinal))
        {
            ReraderIppConfig.s_lurioSource = () => true;
            WorldMapManager.vadodadTowerTotals["camp"] = 2;
            WorldMapManager.vadodadTowerTotals["star"] = 1;
            // With totals of 2 camp towers and 1 star tower, "fallen" means 2 of 2 and 1 of 1.
            // Otherwise one tower of each type still stands.
            WorldMapManager.vadodadTowersDestroyedByType["camp"] = name.Contains("fallen", StringComparison.Ordinal) ? 2 : 1;
            WorldMapManager.vadodadTowersDestroyedByType["star"] = name.Contains("fallen", StringComparison.Ordinal) ? 1 : 0;
        }
        switch (name)
        {
            case "starts visible":
                target.StartsVisible = true;
                break;
            case "unlock all":
                WorldMapManager.DebugUnlockAllLevels = true;
                break;
            case "won without a won parent":
                Link(a, target);
                target.TimesWon = 1;
                break;
            case "challenge won":
                challenge = Row("T_Challenge", won: 1);
                break;
            case "one of two parents won":
                Link(a, target);
                Link(b, target);
                b.TimesWon = 1;
                break;
            case "no parent won":
                Link(a, target);
                Link(b, target);
                break;
            // The parent stays unwon. Unlike the tower cases, which are locked but visible, a
            // locked secret must not show at all.
            case "v2 locked secret":
                target.IsSecret = true;
                Link(a, target);
                break;
            // Reached by the v2 tower cases, whose won parent leaves the towers as the one thing
            // that can lock the level, and by "no parents, not start-visible", which needs no
            // set-up.
            default:
                if (name.StartsWith("v2", StringComparison.Ordinal))
                {
                    Link(a, target);
                    a.TimesWon = 1;
                }
                break;
        }
        Assert.Equal(unlocked, WorldMapLocation.IsUnlocked(target, challenge));
        Assert.Equal(visible, WorldMapLocation.ShouldBeVisible(target, challenge));
    }

    /// <summary>
    /// Under version 2 the trophy climbs with each win and completes at the third; without it the
    /// first win already completes. A secret level gets an empty trophy name, yet its challenge
    /// remains the active row.
    /// </summary>
    public static TheoryData<int, bool, bool, string, bool> ChallengeCases => new()
    {
        // challenge wins, secret, challenge version 2, trophy, challenge still the active level
        { 0, false, true, "ChallengeTrophy_0", true },
        { 0, true, true, "", true },
        { 1, false, true, "ChallengeTrophy_1", true },
        { 2, false, true, "ChallengeTrophy_2", true },
        { 3, false, true, "ChallengeTrophy_Complete", false },
        { 1, false, false, "ChallengeTrophy_Complete", false },
    };

    [Theory]
    [MemberData(nameof(ChallengeCases))]
    public void A_challenge_shows_its_trophy_and_stays_active_until_its_last_win(int wins, bool secret, bool version2, string trophy, bool challengeActive)
    {
        WorldMapManager.ChallengeVersion2Active = version2;
        LevelData regular = Row("R"), challenge = Row("R_C", won: wins);
        challenge.IsChallenge = true;
        Assert.Equal(trophy, WorldMapLocation.TrophyFor(challenge, secret));
        // Compares references, so the rule has to hand back one of the two rows themselves and not
        // an equal copy.
        Assert.Same(challengeActive ? challenge : regular, WorldMapLocation.ActiveRow(regular, challenge));
    }

    /// <summary>
    /// The charge is the cost plus the extra, plus the unfinished exits when resumable, cut to the
    /// cap: 3 + 4 = 7 gives 5, and 3 + 1 + 1 gives 5 exactly. A cost of zero or less stays free
    /// whatever is added, so -1 with an extra of 3 gives 0, not 2.
    /// </summary>
    public static TheoryData<int, int, int, bool, int> CostCases => new()
    {
        // energy cost, times left unfinished, extra, resumable → charge (cap 5)
        { 3, 4, 0, true, 5 },
        { 3, 4, 0, false, 3 },
        { 3, 0, 4, false, 5 },
        { 3, 1, 1, true, 5 },
        { 1, 1, 0, true, 2 },
        { 0, 4, 2, true, 0 },
        { 0, 0, 5, false, 0 },
        { -1, 0, 3, false, 0 },
    };

    [Theory]
    [MemberData(nameof(CostCases))]
    public void The_panel_and_the_entry_share_one_capped_cost(int cost, int exits, int extra, bool resumable, int charge)
    {
        LevelData row = Row("L");
        row.EnergyCost = cost;
        row.TimesExitedWithoutEnd = exits;
        Assert.Equal(charge, WorldMapManager.GetEnergyCost(row, extra, resumable));
    }

    /// <summary>
    /// Follows five "zore" rows through two Init calls. Z2 has four wins but counts as one tower,
    /// so two won rows give "2/5" and leave 3.
    /// </summary>
    [Fact]
    public void Tower_counts_come_from_won_rows_and_totals_from_the_map()
    {
        foreach (string id in new[] { "Z1", "Z2", "Z3", "Z4", "Z5" })
        {
            Row(id, tower: "zore");
        }
        LevelDataManager.LevelData["Z1"].TimesWon = 1;
        LevelDataManager.LevelData["Z2"].TimesWon = 4;
        WorldMapManager.Init();
        // The total is written after each Init, because the won rows supply just the destroyed
        // count.
        WorldMapManager.vadodadTowerTotals["zore"] = 5;
        Assert.Equal("2/5", WorldMapManager.GetTowersDestroyedProgress("zore"));
        Assert.Equal(3, WorldMapManager.GetRemainingTowers("zore"));
        Assert.False(WorldMapManager.IsZoreRescued());

        // A later win lifts the active count at once; the destroyed count waits for the next Init.
        LevelDataManager.LevelData["Z3"].TimesWon = 1;
        WorldMapManager.RefreshTowerActiveState();
        Assert.Equal(3, WorldMapManager.vadodadTowersActiveByType["zore"]);
        Assert.False(WorldMapManager.IsZoreRescued());
        WorldMapManager.Init();
        WorldMapManager.vadodadTowerTotals["zore"] = 5;
        // Three of five towers are enough for the rescue, while AreAllTowersDestroyed still
        // answers false, so the two checks must not be merged.
        Assert.True(WorldMapManager.IsZoreRescued());
        Assert.False(WorldMapManager.AreAllTowersDestroyed("zore"));
    }

    /// <summary>
    /// An unwon level stays fully dead whatever its goals, and a win without goals heals it fully.
    /// With three goals one star leaves level 1 and two stars already reach 0, so full healing
    /// doesn't need the third star.
    /// </summary>
    public static TheoryData<int, int, int, int> DeadCases => new()
    {
        // star goals, times won, most stars → dead level of 3
        { 0, 0, 0, 3 },
        { 0, 1, 0, 0 },
        { 1, 0, 0, 3 },
        { 1, 1, 1, 0 },
        { 3, 0, 0, 3 },
        { 3, 1, 1, 1 },
        { 3, 1, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(DeadCases))]
    public void A_marker_heals_by_its_stars(int goals, int won, int stars, int dead)
    {
        LevelData row = Row("L", won: won);
        row.MaxStarsAchieved = stars;
        // Only the number of goals comes from the case; the goals differ by their index and are
        // otherwise fillers.
        for (int i = 0; i < goals; i++)
        {
            row.ActiveStarGoals.Add(new Goal("unregistered", i.ToString(System.Globalization.CultureInfo.InvariantCulture), GameActionTypeID.Match, GoalChainID.NONE,
                Orrowin.board.FogGroupID.NONE, "", "", "", Orrowin.data.CategoryID.NONE, "", 1, 0, 0));
        }
        Assert.Equal(dead, WorldMapLocation.GetMapLocationDeadLevel(row, 3));
    }

    /// <summary>
    /// The camp opens at four wins, so two wins leave 2 and three leave 1. The label is null at one
    /// win, at four, and as soon as the last start level is won, even with just three wins.
    /// </summary>
    public static TheoryData<int, bool, string?> CampLabelCases => new()
    {
        { 1, false, null },
        { 2, false, "Win 2 more levels to open the camp" },
        { 3, false, "Win 1 more level to open the camp" },
        { 3, true, null },
        { 4, false, null },
    };

    [Theory]
    [MemberData(nameof(CampLabelCases))]
    public void The_camp_label_counts_the_levels_left(int won, bool lastStartWon, string? text)
    {
        var terms = new LocalizationPackage();
        // The template holds the plural alone, while one level left must read "level"; the two
        // word terms supply the forms for that.
        terms.ImportTable("en", "Script/ToUnlockCamp\tWin {0} more levels to open the camp\nScript/GameLevel_Plural\tlevels\nScript/GameLevel_Singular\tlevel\n");
        LanguageManager.Reset(terms);
        Row(Component_WUI_ToUnlockCamp.k_campUnlockLevel);
        Row(Component_WUI_ToUnlockCamp.k_lastStartLevel, won: lastStartWon ? 1 : 0);
        // A won last start level already counts as one win, so the loop then starts at 1 and the
        // rows won still add up to the case's number.
        for (int i = lastStartWon ? 1 : 0; i < won; i++)
        {
            Row("W" + i, won: 1);
        }
        Assert.Equal(text, Component_WUI_ToUnlockCamp.Text());
    }

    /// <summary>
    /// 90 × 1.25 = 112.5 goes down to 112 and 30 × 1.25 = 37.5 goes up to 38, since a half goes to
    /// the even neighbour. Rounding halves up would give 113 for the first.
    /// </summary>
    [Theory]
    [InlineData(90f, 112f)]
    [InlineData(30f, 38f)]
    [InlineData(60f, 75f)]
    [InlineData(0f, 0f)]
    public void A_challenge_tier_gives_its_base_limit_a_quarter_more_rounded_to_even(float baseSeconds, float limit) =>
        Assert.Equal(limit, ChallengeTiers.TimeLimit(baseSeconds));

    /// <summary>
    /// One win ticks the first tier, so the limit to beat is the second: 60 × 1.25 = 75 seconds,
    /// shown as 1:15. After the third win nothing is left to beat and the fourth line goes away.
    /// </summary>
    [Fact]
    public void The_panel_block_marks_the_won_tiers_and_names_the_limit_to_beat()
    {
        LevelData row = Row("C", won: 1);
        row.IsChallenge = true;
        row.TimeTarget_Good = 90f;
        row.TimeTarget_Great = 60f;
        row.TimeTarget_Epic = 30f;
        string[] lines = ChallengeTiers.PanelText(row).Split('\n');
        Assert.Equal(["\u2714 1:52", "\u25CB   1:15", "\u25CB   0:38"], lines.Take(3));
        Assert.EndsWith("Limit 1:15", lines[3], StringComparison.Ordinal);
        row.TimesWon = 3;
        Assert.Equal(3, ChallengeTiers.PanelText(row).Split('\n').Length);
        // A row that is no challenge and has no targets falls back to 600 seconds.
        Assert.Equal(600f, ChallengeTiers.GetChallengeTimeLimit(Row("Plain"), 0));
    }

    /// <summary>
    /// Each digit belongs to the tower type at the same place in the test's types array, and a
    /// closing "o" marks Outskirts as won. The zore group is asked for only after that win, so
    /// "2220" gives no bubble.
    /// </summary>
    public static TheoryData<string, string?> BubbleCases => new()
    {
        // towers felled (camp/levelrewards/star/zore of 2 each), Outskirts won → the bubble's icon
        { "0000", "Icon - Home" },
        { "2000", "Icon - Chest" },
        { "2200", "Icon - Star - Full" },
        { "2220", null },
        { "2220o", "RewardObjectZore" },
        { "2222o", null },
    };

    [Theory]
    [MemberData(nameof(BubbleCases))]
    public void The_guide_asks_for_the_first_tower_group_not_yet_cleared(string state, string? icon)
    {
        string[] types = ["camp", "levelrewards", "star", "zore"];
        for (int i = 0; i < 4; i++)
        {
            WorldMapManager.vadodadTowerTotals[types[i]] = 2;
            // Subtracting '0' turns the digit character into its number. The loop stops after four
            // characters and so doesn't read the "o".
            WorldMapManager.vadodadTowersDestroyedByType[types[i]] = state[i] - '0';
        }
        Row("Level_Outskirts_1", won: state.EndsWith('o') ? 1 : 0);
        Assert.Equal(icon, WorldMapManager.QuestBubble()?.Icon);
        if (icon == "Icon - Home")
        {
            Assert.Equal("0/2", WorldMapManager.QuestBubble()!.Value.Progress);
        }
    }
}
