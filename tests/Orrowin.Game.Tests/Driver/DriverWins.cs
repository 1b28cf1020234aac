using System.Numerics;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Levels won as a player wins them: by moving objects on the board until the goal is met.</summary>
internal static class DriverWins
{
    public const string k_firstLevel = "Level_Start_1";

    /// <summary>
    /// From wherever the game is, into the guide's first level, where the third sprout dragged beside the other
    /// two merges them into the clover that wins it. Returns on the tally's continue tap.
    /// </summary>
    public static Level WinTheFirstLevelByAMerge(GameDriver game)
    {
        game.ToLevel(k_firstLevel);
        game.Frames(5);
        Level level = game.Game!.CurrentLevel!;
        Assert.Equal(("Dreamflower_2", 1), (level.Data.LevelCompletion_PrefabName, level.Data.LevelCompletion_PrefabAmount));
        Assert.Equal(["Dreamflower_1", "Dreamflower_1", "Dreamflower_1"], new[] { (6, 7), (7, 7), (7, 5) }.Select(c => game.Board.CellAt(c.Item1, c.Item2)!.Occupant?.PrefabName));
        game.DragTo(game.Board.CellAt(7, 5)!.Occupant!, 7, 6);
        game.Until(() => level.State == LevelStateID.Complete, "the win", 600);
        game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        return level;
    }

    /// <summary>
    /// The level in progress won by merges up its goal's chain (<see cref="DriverMerges.MergeToTheWin"/>), its win
    /// sequence watched to the tally, and the tally's continue tap.
    /// </summary>
    public static Level WinByMergesAndContinue(GameDriver game)
    {
        Level level = game.Read(() => game.Game!.CurrentLevel!);
        game.MergeToTheWin();
        game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        game.Tap(new Vector2(640f, 360f));
        return level;
    }

    /// <summary>Every tip window that shows read to its end, page by page, as a player taps through it.</summary>
    public static void ReadTips(GameDriver game)
    {
        for (int page = 0; page < 12 && game.Read(() => TipWindowShowing(game)); page++)
        {
            game.Click("TomeTipPanel");
            game.Frames(3);
        }
        Assert.False(game.Read(() => TipWindowShowing(game)), "a tip window that does not close");
    }

    private static bool TipWindowShowing(GameDriver game) => game.State == Orrowin.shell.GameStateID.WorldMap
        ? Orrowin.levels.worldmap.WorldMapManager.Instance?.Hud?.TomeTipWindowComponent is { IsShowing: true }
        : Orrowin.levels.hud.InLevel_UIEventHandler.Current?.TomeTipWindowComponent is { IsShowing: true };

    /// <summary>The tally's continue tap: back on the world map, where the win's reward dialog comes up.</summary>
    public static void ContinueToTheRewardOnTheMap(GameDriver game)
    {
        game.Tap(new Vector2(640f, 360f));
        game.UntilWorldMap();
        game.Until(() => PopupManager.CurrentDefinition != null, "the reward dialog", 120);
    }

    /// <summary>
    /// The first level won by a merge, its reward read, and the camp entered again (the camp's info bar shows
    /// only to a player who has won a level).
    /// </summary>
    public static void WinALevelAndGoToCamp(GameDriver game)
    {
        WinTheFirstLevelByAMerge(game);
        ContinueToTheRewardOnTheMap(game);
        CloseWhatShows(game);
        game.ToCamp();
        game.Frames(30);
        // The player reads what the camp shows on the way back (a reward, a notice) and closes it.
        CloseWhatShows(game);
        Assert.True(LevelDataManager.GetNumLevelsWon() > 0);
    }

    /// <summary>Closes the dialogs on the screen by their okay or close buttons, as a player reads them away.</summary>
    public static void CloseWhatShows(GameDriver game)
    {
        for (int i = 0; i < 6 && game.Read(() => PopupManager.CurrentDefinition) != null; i++)
        {
            string? button = game.Read(() => game.Host.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy
                && b.SceneObject.Name is "BlueButton" or "ConfirmButton" or "CloseButton")?.SceneObject.Name);
            if (button == null)
            {
                break;
            }
            game.Click(button);
            game.Frames(30);
        }
    }
}
