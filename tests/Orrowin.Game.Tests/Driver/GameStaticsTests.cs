using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.levels;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The tests' reset between games: it empties what the process shares and leaves every game's own state alone.</summary>
public sealed class GameStaticsTests : IDisposable
{
    private readonly OwnGame m_game = new();

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>The game of code that runs with no host and no game flowing to it (a thread started with the flow held back).</summary>
    private static GameContext DetachedGame()
    {
        GameContext? seen = null;
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() => seen = GameContext.Current);
            thread.Start();
            thread.Join();
        }
        return seen!;
    }

    [Fact]
    public void The_reset_empties_the_design_tables_and_leaves_the_tests_game_and_the_detached_one_as_they_were()
    {
        GameContext detached = DetachedGame();
        MatchObjectDefinition.Definitions.Add("Probe", new MatchObjectDefinition { PrefabName = "Probe", EnglishName = "Probe" });
        LevelDataManager.LevelData["Level_Probe"] = new LevelData { LevelID = "Level_Probe" };
        Level.autoSaveInterval = 45f;

        GameStatics.ResetAll();

        Assert.Empty(MatchObjectDefinition.Definitions);
        Assert.True(LevelDataManager.LevelData.ContainsKey("Level_Probe"));
        Assert.Equal(45f, Level.autoSaveInterval);
        Assert.Same(m_game.Context, GameContext.Current);
        Assert.Same(detached, DetachedGame());
    }
}
