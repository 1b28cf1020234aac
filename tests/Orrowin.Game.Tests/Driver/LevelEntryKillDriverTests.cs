using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// A level's entry under a kill: "Play" charges the level's energy and notes the entry in one write, so a kill at
/// any moment before the level's first autosave starts again inside the entered level, charged once; the first
/// autosave takes the note out, and a level left afterwards is not entered again at the next start.
/// </summary>
public sealed class LevelEntryKillDriverTests
{
    private const string k_road = "Level_Start_2";

    public enum Moment
    {
        /// <summary>In the frame of the tap on "Play".</summary>
        AtThePress,

        /// <summary>While the transition loads the level's scene.</summary>
        Loading,

        /// <summary>Half a second into play.</summary>
        Playing,

        /// <summary>A second before the first autosave is due.</summary>
        BeforeTheAutosave,
    }

    private static int Energy(GameDriver game) => game.Read(static () => Currencies.Energy);

    private static string? LevelId(GameDriver game) => game.Read(static () => Orrowin.shell.Game.Instance?.CurrentLevel?.ID);

    private static void Until(GameDriver game, Moment moment)
    {
        switch (moment)
        {
            case Moment.AtThePress:
                return;
            case Moment.Loading:
                game.Until(() => game.State == GameStateID.LoadingLevel, "the level loading");
                game.Frames(2);
                return;
            case Moment.Playing:
                game.UntilInLevel();
                game.Seconds(0.5);
                return;
            case Moment.BeforeTheAutosave:
                game.UntilInLevel();
                game.Seconds(game.Read(static () => Level.AutoSaveIntervalInForce) - 1);
                Assert.Equal(0, game.Read(static () => Orrowin.shell.Game.Instance!.CurrentLevel!.AutoSaves));
                return;
        }
    }

    /// <summary>The ways into a level that charge its energy.</summary>
    public enum Way
    {
        /// <summary>A road level's panel on the world map.</summary>
        Road,

        /// <summary>The camp's first stage gate, opened for emblems, then its level's panel.</summary>
        StageGate,
    }

    /// <summary>The first-run camp with a new player's energy; the world map for a road level.</summary>
    private static GameDriver Started(Way way)
    {
        GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        if (way == Way.Road)
        {
            game.ToWorldMap();
        }
        game.Frames(5);
        return game;
    }

    /// <summary>"Play" in the level's panel, reached the player's way; the level entered and its cost.</summary>
    private static (string Level, int Cost) PressPlay(GameDriver game, Way way)
    {
        Component_WUI_LevelInfoPanel panel;
        if (way == Way.Road)
        {
            panel = game.Read(static () => WorldMapManager.Instance!.LevelInfoPanelScript!);
            game.Do(() => panel.ShowForLevel(k_road, 0));
        }
        else
        {
            Component_LevelMeter gate = game.Read(static () => Component_LevelMeter.Of(DrawnObject.GuidMap.Values.First(o => o.PrefabName == "LevelMeter_Stage_1" && !o.IsDestroyed))!);
            game.Tap(game.ScreenOf(gate.m_drawnObject!));
            game.Frames(2);
            if (gate.currentStatus == Component_LevelMeter.ItemLevelStaus.LOCKED)
            {
                game.Do(() => gate.m_progressMeter!.SpeedUpButton!.Press());
                game.Frames(40);
                game.Click("Currency1");
                game.Until(() => gate.currentStatus == Component_LevelMeter.ItemLevelStaus.NORMAL, "the gate opened");
                game.Until(() => PopupManager.CurrentDefinition == null, "the unlock dialog closed");
                game.Frames(20);
            }
            game.Do(() => gate.m_progressMeter!.SpeedUpButton!.Press());
            game.Until(() => PopupManager.CurrentDefinition is LevelInfoDefinition, "the stage's level dialog");
            game.Frames(40);
            panel = game.Read(() => game.Host.FindAll<Component_WUI_LevelInfoPanel>().Single(p => p.SceneObject.ActiveInHierarchy));
        }
        game.Until(() => panel.PlayButton is { SceneObject.ActiveInHierarchy: true }, "the level's panel");
        game.Frames(20);
        string level = game.Read(() => panel.m_currentLevelID);
        int cost = game.Read(() => panel.GetCost());
        game.Tap(panel.PlayButton!.ScreenRect.Center);
        return (level, cost);
    }

    [Theory]
    [InlineData(Way.Road, Moment.AtThePress)]
    [InlineData(Way.Road, Moment.Loading)]
    [InlineData(Way.Road, Moment.Playing)]
    [InlineData(Way.Road, Moment.BeforeTheAutosave)]
    [InlineData(Way.StageGate, Moment.AtThePress)]
    [InlineData(Way.StageGate, Moment.Loading)]
    [InlineData(Way.StageGate, Moment.Playing)]
    public void Killed_between_play_and_the_first_autosave_the_start_resumes_the_entered_level_charged_once(Way way, Moment moment)
    {
        using GameDriver game = Started(way);
        int held = Energy(game);
        (string level, int cost) = PressPlay(game, way);
        Assert.True(cost >= 1);
        Assert.Equal(held - cost, Energy(game));
        Until(game, moment);

        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal(level, LevelId(game));
        Assert.Equal(held - cost, Energy(game));
    }

    [Fact]
    public void The_first_autosave_ends_the_entry_and_a_level_left_then_is_not_entered_again_at_the_next_start()
    {
        using GameDriver game = Started(Way.Road);
        int held = Energy(game);
        (_, int cost) = PressPlay(game, Way.Road);
        Assert.True(cost >= 1);
        game.UntilInLevel();
        Assert.Equal(k_road, game.Read(static () => QoSaveLoad.EnteredLevelId()));
        game.Until(() => game.Read(static () => Orrowin.shell.Game.Instance!.CurrentLevel!.AutoSaves) > 0, "the first autosave",
            (int)(game.Read(static () => Level.AutoSaveIntervalInForce) * 60) + 120);
        // Its level file and the end of the entry are one batch, saved once the workers have exported the level.
        game.UntilWithThreads(() => game.Read(static () => !QoSaveLoad.AsyncSaveRunning), "the first autosave saved");
        Assert.Equal("", game.Read(static () => QoSaveLoad.EnteredLevelId()));

        game.ToWorldMap();
        game.KillAndRestart();
        game.UntilWorldMap();
        Assert.Equal(held - cost, Energy(game));
    }
}
