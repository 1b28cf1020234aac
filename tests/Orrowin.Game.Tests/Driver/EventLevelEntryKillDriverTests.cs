using Orrowin.DevServer;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.liveops.server;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// An event level's entry under a kill, and the start after it on a machine too loaded to run the game's request
/// jobs: the live-event dialog's "Play" charges the level's energy; killed before its first autosave, the next start,
/// with every server down and every reply held back while the clock runs on, waits for the cached event to be read
/// back and goes into the event level again, charged once.
/// </summary>
public sealed class EventLevelEntryKillDriverTests : IDisposable
{
    private const string k_level = "Level_Event_Desert";

    private readonly EventServerInProcess m_server = new();

    public void Dispose() => m_server.Dispose();

    private static string? LevelId(GameDriver game) => game.Read(static () => Orrowin.shell.Game.Instance?.CurrentLevel?.ID);

    private static int Energy(GameDriver game) => game.Read(static () => Currencies.Energy);

    private static void UntilBoard(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "a board", 60);

    /// <summary>Closes whatever dialogs the camp put up by itself, by their close box.</summary>
    private static void CloseOpenDialogs(GameDriver game)
    {
        while (game.Read(static () => PopupManager.ModalDialogs.Count) > 0)
        {
            game.Frames(60);
            game.Click(game.Read(static () => PopupManager.GetCurrentTransition()?.SceneObject.FindChild("CloseBox") != null) ? "CloseBox" : "BlueButton");
            game.Frames(30);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killed_before_the_first_autosave_a_loaded_start_with_every_server_down_goes_back_into_the_event_level_charged_once(bool playing)
    {
        m_server.Events.SetSchedule([new EventStandIn.Run("Desert", "Desert_1", EventServerInProcess.T0 - 3600)]);
        using var game = GameDriver.Start(m_server.Options());
        m_server.KeepServerTime(game);
        UntilBoard(game);
        EventServerInProcess.UntilEvent(game, "Desert_1");
        game.Do(static () =>
        {
            for (int i = 0; i < 3 && DrawnObject.GetCampDragonPower() < 25; i++)
            {
                DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10 + 2 * i, 10), false, CreateReason.Default);
            }
        });
        int held = Energy(game);
        game.Seconds(2.1);
        CloseOpenDialogs(game);
        game.ToWorldMap();
        game.Seconds(1);
        if (game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().Any(w => w.SceneObject.Name == "CloseButton" && w.SceneObject.ActiveInHierarchy)))
        {
            game.Click("CloseButton");
            game.Frames(30);
        }
        game.Click("EventButton");
        game.Frames(90);
        int cost = game.Read(static () => WorldMapManager.GetEnergyCost(LevelDataManager.Get(k_level)!, 0, false));
        Assert.True(cost >= 1);
        game.Click("BlueButton");
        Assert.Equal(held - cost, Energy(game));
        if (playing)
        {
            game.Until(() => game.State == GameStateID.InLevel && LevelId(game) == k_level && game.Read(static () => Orrowin.board.Board.Exists), "the event level");
            game.Seconds(0.5);
        }

        foreach (string b in EventStandIn.k_bases)
        {
            m_server.Events.Fail(b, -1);
        }
        m_server.HoldReplies(static uri => uri.AbsolutePath.Contains("getEvent.php", StringComparison.Ordinal) || uri.AbsolutePath.Contains(QoEventServers.k_listFile, StringComparison.Ordinal));
        game.KillAndRestart();
        // The machine runs the game's frames and its clock, not its request jobs: well past every wait counted in time.
        game.Seconds(30);
        m_server.ReleaseReplies();
        UntilBoard(game);
        Assert.Equal(k_level, LevelId(game));
        Assert.True(game.Read(static () => QoEventManager.CurrentDefinition?.liveEventResponse.IsCached));
        Assert.Equal(held - cost, Energy(game));
    }
}
