using Orrowin.DevServer;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// One live event's whole life in one game, against the stand-in in process: the stand-in's events and time
/// server run on a fake clock, the device on the driver's, and the game is quit (or killed) and started again
/// between the steps. The player plays it as a player does: dialog buttons, the gacha button, drags.
/// </summary>
public sealed class LiveEventLifeDriverTests : IDisposable
{
    private const string k_level = "Level_Event_Frost";
    private const long k_day = 86400;
    private const long k_length = 7 * k_day;

    private readonly EventServerInProcess m_server = new();

    /// <summary>How far the device's clock stands ahead of the driver's, read at every start.</summary>
    private double m_deviceAhead;

    public void Dispose() => m_server.Dispose();

    private EventStandIn Events => m_server.Events;

    private static long T0 => EventServerInProcess.T0;

    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private GameDriverOptions Options() => m_server.Options(deviceAhead: () => m_deviceAhead, afterHooks: m_analytics.Join);

    private void KeepServerTime(GameDriver game) => m_server.KeepServerTime(game);

    /// <summary>Quits (or is killed), lets the time pass on both sides, starts again and waits for event <paramref name="id"/>.</summary>
    private QoEventDefinition Restart(GameDriver game, double closedSeconds, string id, bool kill = false)
    {
        if (kill)
        {
            game.KillAndRestart(closedSeconds);
        }
        else
        {
            game.Restart(closedSeconds);
        }
        KeepServerTime(game);
        UntilPlaying(game);
        return UntilEvent(game, id);
    }

    /// <summary>A board up (the camp, or the level left last); the start-up waits for the stand-in's replies on other threads.</summary>
    private static void UntilPlaying(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "a board", 60);

    private static QoEventDefinition UntilEvent(GameDriver game, string id) => EventServerInProcess.UntilEvent(game, id);

    private static string? LevelId(GameDriver game) => game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID);

    private static void InCamp(GameDriver game)
    {
        if (LevelId(game) != Globals.k_homeLevelID)
        {
            game.ToCamp();
        }
        game.UntilInLevel();
    }

    private static List<string> Shown(GameDriver game) => game.Read(() => InLevel_UIEventHandler.Current?.EventDialogsShown.ToList() ?? []);

    /// <summary>The open dialog, once it has come in fully (a dialog on its way in takes no presses), closed by its button.</summary>
    private static void Press(GameDriver game, string button = "BlueButton")
    {
        game.Frames(60);
        game.Click(button);
        game.Until(() => game.Read(() => PopupManager.ModalDialogs.Count == 0), "the dialog closed");
    }

    /// <summary>An end-of-event offer left by its close box and the exit question's okay.</summary>
    private static void Leave(GameDriver game)
    {
        game.Frames(60);
        game.Click("CloseBox");
        Press(game);
    }

    /// <summary>Dragons raised in the camp up to the event's dragon power (Frost asks 25).</summary>
    private static void RaiseCampDragons(GameDriver game)
    {
        game.Do(() =>
        {
            for (int i = 0; i < 3 && DrawnObject.GetCampDragonPower() < 25; i++)
            {
                DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10 + 2 * i, 10), false, CreateReason.Default);
            }
        });
        game.Frames(3);
        Assert.True(game.Read(() => DrawnObject.GetCampDragonPower()) >= 25);
    }

    private static int Points(GameDriver game) => game.Read(QoEventManager.GetCurrentEventCurrency);

    private static SaveData_Event Record(GameDriver game, string id) => game.Read(() => QoEventManager.GetEventSaveDataByID(id)!);

    /// <summary>What must neither be paid twice nor lost: points, take-home rewards, gems, drawn chests, and whether the free draw is open.</summary>
    private static (int Points, int TakeHome, int Gems, int Chests, bool Free) Paid(GameDriver game) => game.Read(() =>
        (QoEventManager.GetCurrentEventCurrency(), EventScoringDriverTests.TakeHome(game).Count, Currencies.Premium,
         GachaDriverTests.Count("Chest_Event_Small"), QoGachaManager.IsGachaFree()));

    /// <summary>What the camp's orbs of event rewards hold, sorted.</summary>
    private static List<string> EventOrbsInCamp(GameDriver game) => game.Read(() => DrawnObject.GetAllDrawnObjects()
        .Where(o => !o.IsDestroyed && o.HasCustomLoot && o.LabelText == Orrowin.data.ScriptLocalization.Get(Level.k_eventRewardsLabelTerm))
        .SelectMany(o => o.CustomLootBundle.PrefabLoot.Concat(o.CustomLootBundle.InstanceLoot.Select(i => i.m_prefabName)))
        .Order(StringComparer.Ordinal).ToList());

    [Fact]
    public void A_live_event_from_its_teaser_to_its_next_run_pays_everything_once_across_restarts_kills_and_a_device_clock_ahead()
    {
        long start = T0 + 2 * k_day;
        Events.SetSchedule([new EventStandIn.Run("Frost", "Frost_1", start)]);
        using var game = GameDriver.Start(Options());
        UntilPlaying(game);
        Assert.Equal(EventState.Pending, UntilEvent(game, "Frost_1").GetEventState());
        RaiseCampDragons(game);
        game.Seconds(3.1);
        Assert.Empty(Shown(game));

        // Countdown: the camp shows the teaser once its picture is in, once; not again after a restart.
        QoEventDefinition ev = Restart(game, 1.5 * k_day, "Frost_1");
        Assert.Equal(EventState.Countdown, ev.GetEventState());
        game.UntilWithThreads(() => ev.GetEventTeaserTexture() != null, "the teaser's picture");
        game.Until(() => Shown(game).Count > 0, "the teaser", 300);
        Assert.Equal([EventDialogs.k_teaserTemplate], Shown(game));
        Press(game);
        game.Seconds(3.1);
        Assert.Single(Shown(game));
        Restart(game, 600, "Frost_1", kill: true);
        game.Seconds(3.1);
        Assert.Empty(Shown(game));
        Assert.True(Record(game, "Frost_1").m_hasTeaserBeenShown);

        // Live: the promotion once; its button enters the event level for the level's energy.
        ev = Restart(game, start + 3600 - (T0 + game.Clock.Seconds), "Frost_1");
        Assert.Equal(EventState.Live, ev.GetEventState());
        InCamp(game);
        game.Until(() => Shown(game).Count > 0, "the promotion", 300);
        Assert.Equal([EventDialogs.k_liveEventTemplate], Shown(game));
        int energy = game.Read(() => Currencies.Energy);
        int cost = game.Read(() => WorldMapManager.GetEnergyCost(LevelDataManager.Get(k_level)!, 0, false));
        Assert.True(cost > 0, "the event level costs energy");
        Press(game);
        game.Until(() => game.State == GameStateID.InLevel && LevelId(game) == k_level && game.Read(() => Orrowin.board.Board.Exists), "the event level");
        Assert.Equal(energy - cost, game.Read(() => Currencies.Energy));
        Assert.True(Record(game, "Frost_1").m_hasEventStartedBeenShown);
        // Killed after the level's first autosave: the game comes back in the event level, charged once, not promoted again.
        game.Until(() => game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.AutoSaves) > 0, "the event level's first autosave", 70 * 60);
        Restart(game, 1, "Frost_1", kill: true);
        Assert.Equal((k_level, energy - cost), (LevelId(game), game.Read(() => Currencies.Energy)));
        game.Seconds(3.1);
        Assert.Empty(Shown(game));

        // Merges earn points with their "+n"; two tiers reached go to the take-home rewards.
        game.Frames(3);
        game.MergeOnBoard("Stone_2_Root");
        Assert.Contains("+1", EventScoringDriverTests.EventFloatingTexts(game));
        Assert.Equal(1, Points(game));
        for (int i = 0; i < 3; i++)
        {
            int before = Points(game);
            EventScoringDriverTests.PlaceAndTap(game, "EventPoint_25");
            game.Until(() => Points(game) == before + 25, "an event point's 25 points");
            game.Seconds(1.5);
            DriverWins.CloseWhatShows(game);
        }
        Assert.Equal(["Chest_Wood_1", "Magic_Coin_3_Root"], EventScoringDriverTests.TakeHome(game).Select(t => t.Template));

        // A free draw from the level's gacha button.
        GachaDriverTests.OpenScreen(game);
        Assert.True(game.Read(QoGachaManager.IsGachaFree));
        (int Points, int TakeHome, int Gems, int Chests, bool Free) before0 = Paid(game);
        game.Click("GachaButton_Small");
        game.Frames(3);
        (int Points, int TakeHome, int Gems, int Chests, bool Free) paid = Paid(game);
        Assert.Equal((76, 2, before0.Gems, before0.Chests + 1, false), paid);
        Assert.Equal(1, GachaDriverTests.Spends(m_analytics));

        // A kill right after the draw, then a quit: nothing paid twice, nothing lost.
        Restart(game, 30, "Frost_1", kill: true);
        Assert.Equal(paid, Paid(game));
        Restart(game, 60, "Frost_1");
        Assert.Equal(paid, Paid(game));
        Assert.Equal(1, GachaDriverTests.Spends(m_analytics));
        game.Seconds(3.1);
        Assert.DoesNotContain(EventDialogs.k_liveEventTemplate, Shown(game));

        // Back in the event level left last, two more tiers (150, 250): each paid once, after the ones before.
        Assert.Equal(k_level, LevelId(game));
        while (Points(game) < 250)
        {
            int before = Points(game);
            EventScoringDriverTests.PlaceAndTap(game, "EventPoint_25");
            game.Until(() => Points(game) == before + 25, "an event point's 25 points");
            // A tier's reward notice comes up a moment later and is read away: a tap under a dialog never reaches the board.
            game.Seconds(1.5);
            DriverWins.CloseWhatShows(game);
        }
        Assert.Equal(["Chest_Wood_1", "Magic_Coin_3_Root", "Egg_Crimson", "Premium_1_Root"], EventScoringDriverTests.TakeHome(game).Select(t => t.Template));
        paid = Paid(game);
        Restart(game, 30, "Frost_1", kill: true);
        Assert.Equal(paid, Paid(game));

        // A device clock ten days ahead, the stand-in's time holding: still live, the draw not free again, nothing paid.
        m_deviceAhead = 10 * k_day;
        ev = Restart(game, 60, "Frost_1");
        Assert.Equal(EventState.Live, ev.GetEventState());
        Assert.InRange((game.Read(() => QoDate.UtcNow) - GameDriver.k_deviceStart).TotalSeconds - game.Clock.Seconds, 10 * k_day - 5, 10 * k_day + 5);
        Assert.InRange(game.Read(QoEventManager.ServerNowSeconds) - (T0 + (long)game.Clock.Seconds), -5, 120);
        game.Seconds(3.1);
        Assert.Equal(paid, Paid(game));
        Assert.Empty(Shown(game));
        m_deviceAhead = 0;

        // Every server down: the cached copy, progress kept.
        foreach (string b in EventStandIn.k_bases)
        {
            Events.Fail(b, -1);
        }
        ev = Restart(game, 60, "Frost_1");
        Assert.True(ev.liveEventResponse.IsCached);
        Assert.Equal(EventState.Live, ev.GetEventState());
        // The start chose the event level left last only once the failed fetches had read the cached copy back.
        Assert.Equal(k_level, LevelId(game));
        Assert.Equal(paid, Paid(game));
        foreach (string b in EventStandIn.k_bases)
        {
            Events.Fail(b, 0);
        }

        // Finished: the up-sell and the double items come up once each in the camp, are left, and stay settled across a restart.
        ev = Restart(game, start + k_length + 60 - (T0 + game.Clock.Seconds), "Frost_1");
        Assert.Equal(EventState.Finished, ev.GetEventState());
        InCamp(game);
        game.Seconds(3.1);
        Assert.Equal([EventRewardPopupDefinition.k_upsellTemplate], Shown(game));
        Leave(game);
        game.Seconds(2.1);
        Assert.Equal([EventRewardPopupDefinition.k_upsellTemplate, EventRewardPopupDefinition.k_doubleItemsTemplate], Shown(game));
        Leave(game);
        game.Seconds(3.1);
        Assert.Equal(2, Shown(game).Count);
        SaveData_Event record = Record(game, "Frost_1");
        Assert.True(record.m_hasUserSeenEventUpSellPopup && record.m_hasUserSeenDoubleOffer);
        // The camp took the four tier rewards home in its orb of event rewards; a kill neither drops them again nor loses them.
        string[] tiers = ["Chest_Wood_1", "Egg_Crimson", "Magic_Coin_3_Root", "Premium_1_Root"];
        Assert.Equal(tiers, EventOrbsInCamp(game));
        Assert.Empty(EventScoringDriverTests.TakeHome(game));
        Restart(game, 60, "Frost_1", kill: true);
        InCamp(game);
        game.Seconds(3.1);
        Assert.Empty(Shown(game));
        Assert.Equal(tiers, EventOrbsInCamp(game));
        Assert.Empty(EventScoringDriverTests.TakeHome(game));
        Assert.Equal(paid.Points, Record(game, "Frost_1").m_eventProgress);

        // A new run of the event on the same level: the level's board is reset and the new run starts fresh.
        long next = start + k_length + 2 * k_day;
        Events.SetSchedule([new EventStandIn.Run("Frost", "Frost_1", start), new EventStandIn.Run("Frost", "Frost_2", next)]);
        ev = Restart(game, next + 3600 - (T0 + game.Clock.Seconds), "Frost_2");
        Assert.Equal(EventState.Live, ev.GetEventState());
        InCamp(game);
        game.Until(() => Shown(game).Count > 0, "the new run's promotion", 300);
        Assert.Equal([EventDialogs.k_liveEventTemplate], Shown(game));
        int lines = game.Log.Count;
        Press(game);
        game.Until(() => game.State == GameStateID.InLevel && LevelId(game) == k_level && game.Read(() => Orrowin.board.Board.Exists), "the new run's level");
        Assert.Contains(game.Log.Skip(lines), l => l.Text.Contains("[EVENT]重置地图数据 Frost_1 -> Frost_2", StringComparison.Ordinal));
        Assert.Equal(0, Points(game));
        Assert.Equal(["Frost_1", "Frost_2"], game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()));
        Assert.Equal(0, game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == "Magic_Coin_3_Root")));
        Assert.Equal(0, game.Read(() => GachaDriverTests.Count("Chest_Event_Small")));
    }
}
