using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The shipped Desert event from its teaser into its level, against the stand-in in process: the event button
/// opens the teaser in the countdown and the live-event dialog once live, whose "Play" enters the event level
/// for energy; there merges raise the event bar, a tier completed stops it for its reward dialog, and a kill
/// and a start on the same folder show the bar where it stood.
/// </summary>
public sealed class EventEntryDriverTests : IDisposable
{
    private const string k_level = "Level_Event_Desert";
    private const long k_day = 86400;

    private readonly EventServerInProcess m_server = new();

    public void Dispose() => m_server.Dispose();

    private static long T0 => EventServerInProcess.T0;

    private static string? LevelId(GameDriver game) => game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID);

    private static int Points(GameDriver game) => game.Read(QoEventManager.GetCurrentEventCurrency);

    private static Component_WUI_EventBar Bar(GameDriver game) => game.Read(() => InLevel_UIEventHandler.Current?.EventBar) ?? throw new InvalidOperationException("no event bar");

    private static T? OpenDialog<T>(GameDriver game) where T : class => game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.GetComponent<T>());

    /// <summary>Closes whatever dialogs the camp put up by itself, by their close box.</summary>
    private static void CloseOpenDialogs(GameDriver game)
    {
        while (game.Read(() => PopupManager.ModalDialogs.Count) > 0)
        {
            game.Frames(60);
            game.Click(game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.FindChild("CloseBox") != null) ? "CloseBox" : "BlueButton");
            game.Frames(30);
        }
    }

    /// <summary>The world map, with the level panel it opens on closed (it lies over the event button).</summary>
    private static void ToWorldMap(GameDriver game)
    {
        game.ToWorldMap();
        game.Seconds(1);
        if (game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().Any(w => w.SceneObject.Name == "CloseButton" && w.SceneObject.ActiveInHierarchy)))
        {
            game.Click("CloseButton");
            game.Frames(30);
        }
    }

    private static void Press(GameDriver game, string button)
    {
        game.Frames(60);
        game.Click(button);
        game.Frames(30);
    }

    [Fact]
    public void The_event_button_opens_the_teaser_then_the_live_dialog_whose_play_enters_the_level_where_merges_raise_the_bar_tier_by_tier()
    {
        long start = T0 + k_day;
        m_server.Events.SetSchedule([new EventStandIn.Run("Desert", "Desert_1", start)]);
        using var game = GameDriver.Start(m_server.Options());
        m_server.KeepServerTime(game);
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "the camp", 60);
        QoEventDefinition ev = EventServerInProcess.UntilEvent(game, "Desert_1");
        Assert.Equal(EventState.Countdown, ev.GetEventState());
        game.Do(() =>
        {
            for (int i = 0; i < 3 && DrawnObject.GetCampDragonPower() < 25; i++)
            {
                DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10 + 2 * i, 10), false, CreateReason.Default);
            }
        });
        game.Seconds(2.1);
        CloseOpenDialogs(game);

        // Countdown: the event button opens the teaser, whose button only closes it.
        ToWorldMap(game);
        game.Click("EventButton");
        game.Frames(30);
        Modal_EventEntry entry = OpenDialog<Modal_EventEntry>(game) ?? throw new InvalidOperationException("no teaser: " + game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.Name) + " " + game.State + "\n" + string.Join("\n", game.Log.TakeLast(30).Select(l => l.Text)));
        Assert.Equal(game.Read(() => EventDialogsFormat("Script/ComingSoon", Orrowin.ui.EventDialogs.Title(ev))), game.Read(() => entry.EventDescription!.Text));
        Assert.True(game.Read(() => entry.TimeContainer!.ActiveSelf));
        Press(game, "BlueButton");
        Assert.Equal(0, game.Read(() => PopupManager.ModalDialogs.Count));

        // Live: the event button opens the live-event dialog over five tiers, and "Play" enters the event level.
        game.Restart(start + 3600 - (T0 + game.Clock.Seconds));
        m_server.KeepServerTime(game);
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "the camp", 60);
        ev = EventServerInProcess.UntilEvent(game, "Desert_1");
        Assert.Equal(EventState.Live, ev.GetEventState());
        game.Seconds(2.1);
        CloseOpenDialogs(game);
        ToWorldMap(game);
        game.Click("EventButton");
        game.Frames(30);
        Component_WUI_ModalLiveEvent live = OpenDialog<Component_WUI_ModalLiveEvent>(game) ?? throw new InvalidOperationException("no live-event dialog");
        game.Do(() =>
        {
            Assert.Equal((4, 5), (live.progressDividers.Length, live.rewardDiscs.Length));
            Assert.Equal("0/100", live.progressLabel!.Text);
            Assert.True(live.rewardDiscs[0].IsHighlighted);
            Assert.Equal(ScriptLocalization.Get("Script/Level_Play"), live.m_blueButton!.Text);
        });
        int energy = game.Read(() => Currencies.Energy);
        int cost = game.Read(() => WorldMapManager.GetEnergyCost(LevelDataManager.Get(k_level)!, 0, false));
        Press(game, "BlueButton");
        game.Until(() => game.State == GameStateID.InLevel && LevelId(game) == k_level && game.Read(static () => Orrowin.board.Board.Exists), "the event level");
        Assert.Equal(energy - cost, game.Read(() => Currencies.Energy));
        game.Seconds(1.1);
        Assert.True(game.Read(() => Bar(game).SceneObject.ActiveInHierarchy));
        Assert.Equal("0/100", game.Read(() => Bar(game).progressLabel!.Text));

        // A merge a player drags earns points; the bar rises to them once the "+n" reaches it.
        game.MergeOnBoard("Stone_1_Root");
        game.Until(() => Points(game) > 0, "the merge's points");
        int points = Points(game);
        game.Until(() => game.Read(() => Bar(game).progressLabel!.Text) == points + "/100" && Bar(game).Increase == null, "the bar at the merge's points", 600);
        Assert.Equal(points / 100f, game.Read(() => Bar(game).BarFraction), 3);

        // Event points up to the first tier's end: the bar stops there for the tier's reward dialog, then goes on in the next tier.
        while (Points(game) < 100)
        {
            int before = Points(game);
            EventScoringDriverTests.PlaceAndTap(game, "EventPoint_25");
            game.Until(() => Points(game) > before, "an event point's points");
        }
        game.Until(() => game.Read(() => Bar(game).RewardDialogsShown.Count) == 1, "the first tier's reward dialog", 600);
        Assert.Equal(["Chest_Wood_1"], game.Read(() => Bar(game).RewardDialogsShown.ToList()));
        Assert.True(game.Read(() => Bar(game).Increase is { Paused: true }));
        game.Frames(30);
        Assert.Contains(game.Read(() => ScriptLocalization.Get("Script/Event_Reward_Title")), game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiLabel>()
            .Where(l => l.SceneObject.Name == "Header" && l.SceneObject.ActiveInHierarchy).Select(l => l.Text).ToList()));
        Press(game, "BlueButton");
        game.Until(() => game.Read(() => Bar(game).Increase == null), "the bar's rise done");
        int total = Points(game);
        Assert.Equal((total - 100) + "/200", game.Read(() => Bar(game).progressLabel!.Text));
        Assert.Equal(("EventBar_Circle_Filled", "EventBar_Circle_Unfilled", "EventBar_Star_Unfilled"),
            game.Read(() => (Bar(game).progressIndicators[0].Sprite, Bar(game).progressIndicators[1].Sprite, Bar(game).progressIndicators[4].Sprite)));
        Assert.Equal("Magic_Coin_3_Root", game.Read(() => Bar(game).NextRewardShown));

        // Killed (no quit save) and started again on the same folder: back in the event level, the bar where it stood.
        game.Until(() => game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.AutoSaves) > 0, "the event level's autosave", 70 * 60);
        game.KillAndRestart(5);
        m_server.KeepServerTime(game);
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "the event level again", 60);
        EventServerInProcess.UntilEvent(game, "Desert_1");
        Assert.Equal(k_level, LevelId(game));
        game.Seconds(2.1);
        Assert.Equal(total, Points(game));
        Assert.Equal((total - 100) + "/200", game.Read(() => Bar(game).progressLabel!.Text));
        Assert.Equal("EventBar_Circle_Filled", game.Read(() => Bar(game).progressIndicators[0].Sprite));
        Assert.Empty(game.Read(() => Bar(game).RewardDialogsShown));
    }

    private static string EventDialogsFormat(string term, params object[] args) => Orrowin.ui.EventDialogs.Format(term, args);
}
