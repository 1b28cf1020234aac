using Orrowin.liveops;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// A current live event without the event server: the shipped "Frost" record is accepted as the game accepts a
/// fetched one (a stand-in for the fetch): its times are set around the driver's fake clock, its definition is
/// built and published as the current event, and the manager makes (or keeps) its save record. Installed again
/// after a restart with the same times, it is the same event, as its cached copy would be.
/// </summary>
internal static class ShippedEvent
{
    /// <summary>The event's start: an hour before the driver's first device time; it runs a week.</summary>
    public static readonly long k_start = new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    public static QoEventDefinition InstallFrost(GameDriver game) => game.Read(() =>
    {
        QoLiveEventResponse record = QoEventContent.GetLocalEvent("Frost") ?? throw new InvalidOperationException("no shipped Frost record");
        record.TeaserStartDateTimestamp += k_start;
        record.StartDateTimestamp += k_start;
        record.EndDateTimestamp += k_start;
        return Orrowin.Game.Tests.liveops.events.ShippedEventInstall.Publish(record);
    });

    /// <summary>Into the event's level (as the desktop's debug entry enters a level), the event installed first.</summary>
    public static QoEventDefinition InEventLevel(GameDriver game)
    {
        game.Until(() => game.State is Orrowin.shell.GameStateID.WorldMap or Orrowin.shell.GameStateID.InLevel, "the world map or a level");
        RaiseCampDragons(game);
        // Installed before the level loads, as a fetched event is: the level's display finds it playable and marks it started.
        QoEventDefinition definition = InstallFrost(game);
        if (game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) != "Level_Event_Frost" || game.State != Orrowin.shell.GameStateID.InLevel)
        {
            game.ToLevel("Level_Event_Frost");
        }
        game.UntilInLevel();
        return definition;
    }

    /// <summary>Dragons raised in the camp, enough for the event's dragon power (Frost asks 25), saved with the camp on the way out.</summary>
    private static void RaiseCampDragons(GameDriver game)
    {
        CampPlacement.InCamp(game);
        game.Do(() =>
        {
            for (int i = 0; i < 3 && Orrowin.objects.DrawnObject.GetCampDragonPower() < 25; i++)
            {
                Orrowin.objects.DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10 + 2 * i, 10), false, Orrowin.objects.CreateReason.Default);
            }
        });
        game.Frames(3);
        Assert.True(game.Read(() => Orrowin.objects.DrawnObject.GetCampDragonPower()) >= 25);
    }
}
