using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.shell.input;
using Orrowin.ui;
using Orrowin.ui.tips;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A newcomer walks the road from its first level with the tutorial on, each level won as its tips teach.</summary>
public sealed class RoadLevelsDriverTests
{
    /// <summary>The road in its order, each level with the merges (of three, or of five) that win it and what it wins with.</summary>
    private static readonly (string level, string win, (string prefab, int size)[] merges)[] s_road =
    [
        ("Level_Start_1", "Dreamflower_2", [("Stone_1_Root", 3), ("Dreamflower_1", 3)]),
        ("Level_Start_2", "Dreamflower_3", [("Dreamflower_1", 3), ("Dreamflower_1", 3), ("Dreamflower_2", 3)]),
        ("Level_Start_3", "Stone_3_Root", [("Stone_1_Root", 5), ("Stone_2_Root", 3)]),
        ("Level_Start_4", "Dreamflower_3", [("Chest_Wood_1", 3), ("Dreamflower_1", 3), ("Dreamflower_2", 3)]),
        ("Level_Grasslands_1", "Dreamflower_4", [("Dreamflower_1", 5), ("Dreamflower_2", 3), ("Dreamflower_3", 3)]),
    ];

    /// <summary>The texts of the win's tally (the scores, the new record's stamp, "Tap to continue").</summary>
    private static List<Orrowin.Engine.Ui.UiLabel> WinTexts()
    {
        var labels = new List<Orrowin.Engine.Ui.UiLabel>();
        InLevel_UIEventHandler.Current!.WinScreen.Win_AllScoreContainer!.GetComponentsInChildren(labels);
        return labels;
    }

    /// <summary>Whatever the game draws over the tally's texts, but the tally's own stamps (the new record's, the score's).</summary>
    private static List<string> DrawnOverTheTally(GameDriver game) => game.Read(() =>
    {
        var images = new List<Orrowin.Engine.Ui.UiImage>();
        InLevel_UIEventHandler.Current!.WinScreen.Win_AllScoreContainer!.GetComponentsInChildren(images);
        return ScreenTextLayout.DrawnOverTexts(game.Graphics.LastFrame, WinTexts(), images.Select(i => i.Sprite ?? "").ToHashSet(StringComparer.Ordinal));
    });

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_first_wins_tally_has_nothing_drawn_over_its_texts_on_a_tablet_or_a_wide_screen(int width, int height)
    {
        using var game = GameDriver.Start(new GameDriverOptions { Window = new System.Numerics.Vector2(width, height) });
        game.UntilWorldMap();
        DriverWins.WinTheFirstLevelByAMerge(game);
        game.Frames(3);
        List<string> problems = DrawnOverTheTally(game);
        problems.AddRange(ScreenTextLayout.Look(game, "the tally", acrossCanvases: true));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_checker_sees_a_picture_drawn_over_the_tallys_tap_to_continue()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        DriverWins.WinTheFirstLevelByAMerge(game);
        game.Frames(3);
        Assert.Empty(DrawnOverTheTally(game));
        // The goal's hint arrow, which pointed where the tally's last line lies, shown again over it.
        game.Do(() =>
        {
            Orrowin.Engine.Ui.UiLabel tap = InLevel_UIEventHandler.Current!.Win_Label_TapToContinue!;
            var arrow = new Orrowin.Engine.SceneObject(game.Host, "StrayArrow", tap.Canvas!.SceneObject);
            arrow.AddComponent(new Orrowin.Engine.Ui.UiImage { Sprite = "HintArrow", RaycastTarget = false })
                .SetRect(tap.ScreenRect.Center.X - 24f, tap.ScreenRect.Y - 20f, 48f, 60f);
        });
        game.Frames(3);
        List<string> over = DrawnOverTheTally(game);
        Assert.Contains(over, p => p.Contains("Tap to continue", StringComparison.Ordinal) && p.Contains("HintArrow", StringComparison.Ordinal));
    }

    [Fact]
    public void A_newcomer_enters_each_road_level_by_the_map_taps_its_question_marks_and_wins_it_by_merges_alone()
    {
        using var game = GameDriver.Start(new GameDriverOptions { Tutorials = true });
        game.UntilWorldMap();
        var wins = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string id, string win, (string prefab, int size)[] merges) in s_road)
        {
            // Back on the map: its tips, its cinematic and the reward read away; the level's marker is open.
            game.Until(() => WorldMapManager.Instance?.Hud?.QoCinematicController is not { IsInCinematic: true }, "the map's cinematic", 60 * 15);
            DriverWins.ReadTips(game);
            DriverWins.CloseWhatShows(game);
            Assert.True(game.Read(() => WorldMapManager.Instance!.GetLocationForLevelID(id) is { Unlocked: true }), id + " open on the map");
            game.ToLevel(id);
            Level level = game.Game!.CurrentLevel!;
            Assert.Equal((id, win, 1), (level.Data.LevelID, level.Data.LevelCompletion_PrefabName, level.Data.LevelCompletion_PrefabAmount));
            game.Frames(10);
            DriverWins.ReadTips(game);

            // Each question-marked object: its mark in view over it, the board's hint asking for the tap, its tip on
            // the tap; read, the board is free.
            foreach (Component_TomeTipObj marked in game.Read(() => MarkedObjects(game)))
            {
                Assert.True(game.Read(() => InputManager.InputBlocked));
                System.Numerics.Vector3 mark = game.Read(() => marked.QuestionMark!.Transform.Position);
                Assert.True(game.Read(() => game.Camera.VisibleWorldRect.Contains(new System.Numerics.Vector2(mark.X, mark.Y))), "the mark in view");
                Assert.True(mark.Y > marked.Owner!.Y, "the mark over its object");
                Assert.Equal("Tap the question mark to read its hint!", game.Read(() => game.Host.FindFirst<HUD_MergeHint>()!.Label!.Text));
                game.Tap(game.ScreenOf(marked.Owner!));
                game.Until(() => InLevel_UIEventHandler.Current!.TomeTipWindowComponent!.IsShowing, "the tip of the question mark");
                DriverWins.ReadTips(game);
                game.Until(() => !InputManager.InputBlocked, "the board free again");
            }
            Assert.False(game.Read(() => InputManager.InputBlocked));
            Assert.Empty(game.Read(() => MarkedObjects(game)));

            foreach ((string prefab, int size) in merges)
            {
                Assert.Equal(LevelStateID.Playing, level.State);
                game.MergeOnBoard(prefab, size);
                // A first merge asks its tip a moment later.
                game.Seconds(3);
                DriverWins.ReadTips(game);
            }
            game.Until(() => level.State == LevelStateID.Complete, "the win of " + id, 600);
            game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
            // Nothing of the board (a flower's badge, a hint arrow) is drawn over the tally's texts.
            game.Frames(3);
            List<string> over = DrawnOverTheTally(game);
            Assert.True(over.Count == 0, id + "'s tally:\n" + string.Join("\n", over));
            DriverWins.ContinueToTheRewardOnTheMap(game);
            wins.Add(id);
            Assert.All(wins, w => Assert.True(LevelDataManager.LevelData[w].TimesWon > 0, w + " won"));
        }
        Assert.Contains("Tip_FirstMerge", TomeTip.TipsShownBefore);
        Assert.Contains("Tip_TipObject", TomeTip.TipsShownBefore);
        Assert.Contains("Tip_MergeFive", TomeTip.TipsShownBefore);
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    private static List<Component_TomeTipObj> MarkedObjects(GameDriver game) =>
        game.Board.LivingCells.Select(c => c.Occupant).OfType<DrawnObject>().Where(o => !o.IsDestroyed).Distinct()
            .Select(o => o.SceneObject.GetComponent<Component_TomeTipObj>()).OfType<Component_TomeTipObj>().Where(t => t.MarkerOn).ToList();
}
