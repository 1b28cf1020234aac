using System.Numerics;
using Orrowin.DevServer;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The live events of the whole game against the stand-in (in process): its events and its time server run on
/// a fake clock, the device on the driver's; the game is quit and started again between the steps.
/// </summary>
public sealed class LiveEventFetchDriverTests : IDisposable
{
    private const long k_day = 86400;
    private const long k_frostLength = 7 * k_day;

    private readonly EventServerInProcess m_server = new();

    public void Dispose() => m_server.Dispose();

    private EventStandIn Events => m_server.Events;

    private static long T0 => EventServerInProcess.T0;

    private GameDriverOptions Options(bool skipNovice = true, double deviceAhead = 0, string? companion = null) =>
        m_server.Options(skipNovice, () => deviceAhead, companion);

    /// <summary>Quits, lets the time pass on both sides, and starts again into the camp.</summary>
    private void Restart(GameDriver game, double closedSeconds)
    {
        game.Restart(closedSeconds);
        KeepServerTime(game);
        UntilCamp(game);
    }

    private void KeepServerTime(GameDriver game) => m_server.KeepServerTime(game);

    /// <summary>Into the camp; the start-up waits for the stand-in's replies, which come on other threads.</summary>
    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "the camp", 60);

    private static QoEventDefinition UntilEvent(GameDriver game, string id) => EventServerInProcess.UntilEvent(game, id);

    [Fact]
    public void An_event_goes_from_pending_to_live_survives_the_servers_going_down_and_makes_way_for_the_next_run()
    {
        long frostStart = T0 + 2 * k_day;
        Events.SetSchedule([new EventStandIn.Run("Frost", "Frost_1", frostStart)]);
        using var game = GameDriver.Start(Options());
        UntilCamp(game);
        Assert.Equal(EventState.Pending, UntilEvent(game, "Frost_1").GetEventState());

        Restart(game, 1.5 * k_day);
        Assert.Equal(EventState.Countdown, UntilEvent(game, "Frost_1").GetEventState());

        Restart(game, 1 * k_day);
        QoEventDefinition live = UntilEvent(game, "Frost_1");
        Assert.Equal(EventState.Live, live.GetEventState());
        Assert.False(live.liveEventResponse.IsCached);
        Assert.Equal(["Frost_1"], game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()));
        // Its pictures come from the stand-in's hosts: the teaser, the button icon and the countdown icon.
        // Each picture arrives on its own: the teaser is waited for as the icons are.
        game.UntilWithThreads(() => live.GetEventButtonIconTexture() != null && live.GetEventCountdownIconTexture() != null
            && live.HasEventTeaserTexture, "the event's pictures");
        Assert.Equal((512, 256), live.GetEventTeaserTexture() is Orrowin.liveops.server.PictureTexture t ? (t.Width, t.Height) : (0, 0));

        // Every server down: the copy cached by the last run.
        foreach (string b in EventStandIn.k_bases)
        {
            Events.Fail(b, -1);
        }
        Restart(game, 60);
        QoEventDefinition cached = UntilEvent(game, "Frost_1");
        Assert.True(cached.liveEventResponse.IsCached);
        Assert.Equal(EventState.Live, cached.GetEventState());

        // Back up, with the next run on the same level a day after the first ends; the game comes back just before the end.
        foreach (string b in EventStandIn.k_bases)
        {
            Events.Fail(b, 0);
        }
        long frostEnd = frostStart + k_frostLength;
        Events.SetSchedule([new EventStandIn.Run("Frost", "Frost_1", frostStart), new EventStandIn.Run("Frost", "Frost_2", frostEnd + k_day)]);
        Restart(game, frostEnd - 5 - (T0 + game.Clock.Seconds));
        Assert.False(UntilEvent(game, "Frost_1").liveEventResponse.IsCached);
        game.Seconds(10);
        KeepServerTime(game);
        Assert.Equal(EventState.Finished, game.Read(() => QoEventManager.CurrentDefinition!.GetEventState()));

        // The world map's button: the world map's arrival asks again (the driver's start then brings the camp back).
        game.Click("HUD_WorldMapButton");
        Assert.Equal(EventState.Countdown, UntilEvent(game, "Frost_2").GetEventState());
        Assert.Equal(["Frost_1", "Frost_2"], game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()));
    }

    [Fact]
    public void A_device_clock_ten_days_ahead_changes_nothing_while_the_servers_time_holds()
    {
        Events.SetSchedule([new EventStandIn.Run("Frost", "Frost_1", T0 - 3600)]);
        using var game = GameDriver.Start(Options(deviceAhead: 10 * k_day));
        UntilCamp(game);

        QoEventDefinition live = UntilEvent(game, "Frost_1");

        Assert.Equal(EventState.Live, live.GetEventState());
        Assert.InRange(game.Read(QoEventManager.ServerNowSeconds) - T0, -5, 120);
        // A resume in the first half hour of play asks for no event.
        int asked = Events.Seen.Count;
        game.Pause(true);
        game.Pause(false);
        game.UntilWithThreads(() => game.Read(static () => QoServices.GetTimerService().isDirty) == false, "the clock after the resume");
        game.Frames(120);
        Assert.Equal(asked, Events.Seen.Count);
        Restart(game, 60);
        Assert.Equal(EventState.Live, UntilEvent(game, "Frost_1").GetEventState());
    }

    [Fact]
    public void The_companion_files_switch_passes_over_the_novice_event_in_a_development_build_only()
    {
        Events.SetSchedule([new EventStandIn.Run("Frost", "Frost_1", T0 - 3600)]);
        using var game = GameDriver.Start(Options(skipNovice: false, companion: "{ \"skipInitialEvent\": true }"));
        UntilCamp(game);
        bool development = Orrowin.platform.CompanionConfig.IsDebugBuild;
        Assert.Equal(development, game.Read(static () => Orrowin.debug.GameDebugHelper.skipInitialEvent));
        if (development)
        {
            // Straight to the servers' event, with no novice trigger in the camp.
            Assert.Equal(EventState.Live, UntilEvent(game, "Frost_1").GetEventState());
            Assert.Empty(game.Host.FindAll<Component_InitalEvent>());
        }
        else
        {
            // A release build reads no file: the novice event is offered as to any newcomer.
            game.Until(() => game.Host.FindAll<Component_InitalEvent>().Count == 1, "the novice trigger");
            Assert.Null(game.Read(() => QoEventManager.CurrentDefinition));
        }
    }

    [Fact]
    public void The_novice_event_starts_once_the_camps_dragon_power_reaches_its_threshold_behind_one_trigger()
    {
        Events.SetSchedule([new EventStandIn.Run("Frost", "Frost_1", T0 - 3600)]);
        using var game = GameDriver.Start(Options(skipNovice: false));
        UntilCamp(game);
        game.Until(() => game.Host.FindAll<Component_InitalEvent>().Count == 1, "the novice trigger");
        game.ToWorldMap();
        game.ToCamp();
        game.Frames(120);
        Assert.Single(game.Host.FindAll<Component_InitalEvent>());
        Assert.True(game.Read(QoEventManager.IsEventLoadInProgress));
        Assert.Null(game.Read(() => QoEventManager.CurrentDefinition));
        Assert.DoesNotContain(Events.Seen, q => q.Contains("getEvent.php", StringComparison.Ordinal));

        // The camp gets dragons up to the novice record's threshold.
        int threshold = game.Read(() => QoEventManager.GetInitialEvent()!.CustomParameters!.dragonPowerThreshold);
        game.Do(() =>
        {
            Vector2 at = DrawnObject.GuidMap.Values.First(o => o.PrefabName.StartsWith("Dragon_", StringComparison.Ordinal)).Position2D;
            while (DrawnObject.GetCampDragonPower() < threshold)
            {
                DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", at, false, CreateReason.Default);
            }
        });
        game.Until(() => game.Read(() => QoEventManager.CurrentDefinition?.GetID()) == QoLiveEventResponse.k_noviceEventId, "the novice event", 300);

        Assert.Empty(game.Host.FindAll<Component_InitalEvent>());
        QoEventDefinition novice = game.Read(() => QoEventManager.CurrentDefinition!);
        Assert.Equal((Globals.k_homeLevelID, EventState.Live), (novice.GetLevelId(), novice.GetEventState()));
        long start = novice.liveEventResponse.StartDateTimestamp;
        Assert.Equal(start + GlobalDefine.Desktop().initalEventDuration, novice.liveEventResponse.EndDateTimestamp);

        // Started, it comes back with the game and is never cached; no trigger again.
        Restart(game, 3600);
        game.Until(() => game.Read(() => QoEventManager.CurrentDefinition?.GetID()) == QoLiveEventResponse.k_noviceEventId, "the novice event after the restart");
        Assert.Equal(start, game.Read(() => QoEventManager.CurrentDefinition!.liveEventResponse.StartDateTimestamp));
        game.Frames(120);
        Assert.Empty(game.Host.FindAll<Component_InitalEvent>());
        Assert.Equal("", game.Read(() => QoServices.GetDB().GetString(QoEventManager.CACHED_EVENT_KEY, "")));
    }
}
