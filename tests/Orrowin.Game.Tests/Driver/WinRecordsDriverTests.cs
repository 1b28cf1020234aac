using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// What a win tells the player is what it keeps: the stars slammed, the score counted up and the record it
/// sets are the ones the level panel, the world map and the camp show after the game is started again, and
/// each reward the win sends to the camp waits there in the reward bubble.
/// </summary>
public sealed class WinRecordsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>Into a level by the map and won by merges, up to the tally's continue tap.</summary>
    private Level WinByMerges(string levelId, Action<InLevel_UIEventHandler>? beforeWin = null)
    {
        m_game.ToLevel(levelId);
        m_game.Frames(5);
        Level level = m_game.Game!.CurrentLevel!;
        beforeWin?.Invoke(InLevel_UIEventHandler.Current!);
        m_game.MergeToTheWin();
        m_game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        return level;
    }

    private static string Number(int n) => Globals.FormatWithCommas(n);

    private string MapStars() => m_game.Read(() => WorldMapManager.Instance!.Hud!.Label_StarCount!.Text);

    [Fact]
    public void A_win_shows_the_stars_and_score_it_keeps_and_the_record_only_when_beaten_through_restarts()
    {
        Boot();
        Level level = WinByMerges(DriverWins.k_firstLevel);
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        int stars = level.StarsEarned, points = level.Points;
        Assert.True(stars >= 1, "the first level's goal is made by its win");
        Assert.True(points > 0);
        // Earned stars in colour, the others grey; the counted-up score is the level's, and the stamp makes it the
        // high score shown beside it.
        for (int i = 0; i < level.Data.MaxStars; i++)
        {
            Assert.Equal(i < stars, hud.Win_Stars_Full[i]!.SceneObject.ActiveInHierarchy);
            Assert.Equal(i >= stars, hud.Win_Stars_Empty[i]!.SceneObject.ActiveInHierarchy);
        }
        Assert.Equal(points.ToString(CultureInfo.InvariantCulture), hud.Win_Label_YourScore!.Text);
        Assert.Equal(Number(points), hud.Win_Label_HighScore!.Text);
        Assert.Equal((stars, points), (level.Data.MaxStarsAchieved, level.Data.HighScore));
        Assert.Equal(1f, hud.Win_NewHighScoreStamp!.Alpha);
        // No win counts a speed bonus: the score part reads its score and record, with no line of a lone dash.
        Assert.False(hud.Win_Label_SpeedBonusMultiplier!.SceneObject.ActiveInHierarchy);
        var scoreLabels = new List<Orrowin.Engine.Ui.UiLabel>();
        hud.WinScreen.Win_AllScoreContainer!.GetComponentsInChildren(scoreLabels);
        Assert.DoesNotContain(scoreLabels, l => l.SceneObject.ActiveInHierarchy && l.Text.Trim() == "-");
        Assert.Contains("SFX_WinNewHighScore", HudSound.Played);
        Assert.Equal(stars == level.Data.MaxStars, HudSound.Played.Contains("SFX_GotAllStarsOnWinScreen"));
        Assert.DoesNotContain(m_game.Log, l => l.Text.Contains("Could not get audio clip", StringComparison.Ordinal));

        // Killed on the score: the record and the stars were kept, and the panel shows the record.
        m_game.KillAndRestart();
        m_game.UntilWorldMap();
        m_game.Frames(5);
        Assert.Equal((stars, points), (LevelDataManager.LevelData[DriverWins.k_firstLevel].MaxStarsAchieved, LevelDataManager.LevelData[DriverWins.k_firstLevel].HighScore));
        Assert.Equal("\u2605 " + LevelDataManager.TotalStarsEarned, MapStars());
        WorldMapManager.Instance!.LevelInfoPanelScript!.ShowForLevel(DriverWins.k_firstLevel, 0);
        m_game.Frames(2);
        Assert.EndsWith(": " + Number(points), WorldMapManager.Instance.LevelInfoPanelScript.Label_HighScore!.Text, StringComparison.Ordinal);
        WorldMapManager.Instance.LevelInfoPanelScript.Hide();

        // The same play again makes the same score: no new record is announced.
        HudSound.Played.Clear();
        // A player who has won a level has the info bar at the bottom; the win puts it away with the rest of the display.
        Level again = WinByMerges(DriverWins.k_firstLevel, hud => Assert.True(hud.ObjectInfoBar!.Container!.ActiveInHierarchy));
        Assert.False(InLevel_UIEventHandler.Current!.ObjectInfoBar!.Container!.ActiveInHierarchy);
        Assert.Equal((points, points), (again.m_highScoreBeforeWin, again.Points));
        Assert.Equal(Number(points), InLevel_UIEventHandler.Current!.Win_Label_HighScore!.Text);
        Assert.Equal(0f, InLevel_UIEventHandler.Current!.Win_NewHighScoreStamp!.Alpha);
        Assert.DoesNotContain("SFX_WinNewHighScore", HudSound.Played);
    }

    [Fact]
    public void Each_win_that_sends_its_reward_to_the_camp_leaves_it_in_the_bubble_and_the_star_counts_agree_at_every_start()
    {
        Boot();
        m_game.UntilWorldMap();
        var promised = new List<string>();
        foreach (string id in new[] { DriverWins.k_firstLevel, LevelDataManager.LevelData[DriverWins.k_firstLevel].Children[0].LevelID })
        {
            WinByMerges(id);
            DriverWins.ContinueToTheRewardOnTheMap(m_game);
            var dialog = (ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!;
            Assert.Contains(ScriptLocalization.Get("Script/Level_RewardSentToCamp"), dialog.BodyText, StringComparison.Ordinal);
            promised.Add(LevelDataManager.LevelData[id].LevelProgressReward1);
            m_game.Click("BlueButton");
            m_game.Frames(30);
        }
        m_game.Restart();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(60);
        Level camp = m_game.Game!.CurrentLevel!;
        Assert.Equal(promised.Order(), camp.BroughtHomeOrbs.SelectMany(o => o.CustomLootBundle.GetAllItems()).Order());

        // Tapped, the bubble shows each reward's picture with its name.
        DrawnObject bubble = camp.BroughtHomeOrbs.Single();
        m_game.Until(() => bubble.State == MatchStateID.Idle, "the bubble to land");
        CameraManager.Instance!.CenterAt(bubble.X, bubble.Y);
        m_game.Frames(3);
        m_game.Tap(m_game.ScreenOf(bubble));
        m_game.Frames(30);
        Component_LootDetailModel detail = m_game.Host.FindAll<Component_LootDetailModel>().Single(m => m.SceneObject.ActiveInHierarchy);
        Assert.Equal(promised.Order(), detail.items.Select(i => i.icon!.DrawnObject!.PrefabName).Order());
        Assert.All(detail.items, i => Assert.Equal(MatchObjectDefinition.Definitions[i.prefabName].Name, i.nameLabel!.Text));
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Until(() => Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0, "the bubble's dialog closed");

        // The camp's tally and the map's count the same stars, and the same at every start: nothing was won in between.
        string? first = null;
        for (int start = 0; start < 3; start++)
        {
            m_game.Frames(30);
            string campStars = m_game.Read(() => InLevel_UIEventHandler.Current!.StarTally_Label!.Text);
            Assert.Equal(first ??= campStars, campStars);
            m_game.ToWorldMap();
            m_game.Frames(5);
            Assert.Equal("\u2605 " + campStars, MapStars());
            m_game.Restart();
            m_game.UntilWorldMap();
            Assert.Equal("\u2605 " + campStars, MapStars());
            m_game.ToCamp();
        }
    }
}
