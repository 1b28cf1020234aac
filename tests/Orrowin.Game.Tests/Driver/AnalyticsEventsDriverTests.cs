/*
 * Plays one session from the camp through a level and back to the world map, and checks the fields
 * of the named events a capturing adapter collected on the way. The adapter joins before boot, so
 * the camp's start event is caught too. Events pile up in m_analytics for the whole test, so the
 * order of steps matters: Single proves that an event came exactly once so far, while Last picks
 * the newest when earlier ones may share its name.
 */
using Orrowin.Game.Tests.services;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Play in the whole game reaches an analytics adapter that takes named events: the camp's start, a merge and a
/// tap there with the dragons' stamina, a level's start with its mission, and leaving it through its options.
/// </summary>
public sealed class AnalyticsEventsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private readonly CaptureAnalyticsAdapter m_analytics = new();

    [Fact]
    public void A_merge_a_tap_and_the_starts_and_ends_of_levels_reach_the_adapter_with_their_fields()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, BeforeBoot = m_analytics.Join });
        game.Until(() => game.State == GameStateID.InLevel && Orrowin.levels.hud.InLevel_UIEventHandler.Current != null, "the camp");
        game.Frames(3);
        CapturedAnalytics camp = Assert.Single(m_analytics.Named(QoAnalyticsHelper.k_startEvent));
        Assert.Equal(("camp", Globals.k_homeLevelID), (camp["type"], camp["level"]));

        game.MergeOnBoard("Stone_2_Root");
        CapturedAnalytics merge = m_analytics.Named(QoAnalyticsHelper.k_mergeEvent).Last();
        Assert.Equal((Globals.k_homeLevelID, "3", "Stone_2_Root"), (merge["level"], merge["count"], merge["item_id"]));
        Assert.Contains("stamina_left", merge.Keys);
        // The balance is read after the merge, so this holds only while nothing changes it between
        // the event and the read; both sides are invariant-culture text.
        Assert.Equal(game.Read(() => Orrowin.economy.wallet.Currencies.Premium.ToString(System.Globalization.CultureInfo.InvariantCulture)), merge["金叶"]);

        DrawnObject well = game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => o.PrefabName == "Wishing_Well_1" && !o.IsDestroyed && !o.IsIcon));
        // The tap goes to the well's position on the screen, so the camera is brought over it
        // first.
        game.Do(() => CameraManager.Instance!.CenterAt(well.X, well.Y));
        game.Frames(2);
        game.Tap(game.ScreenOf(well));
        game.Seconds(1);
        CapturedAnalytics use = Assert.Single(m_analytics.Named(QoAnalyticsHelper.k_useEvent, "item_id", "Wishing_Well_1"));
        Assert.Equal((Globals.k_homeLevelID, well.m_guid.ToString(System.Globalization.CultureInfo.InvariantCulture)), (use["level"], use["item_iid"]));
        Assert.Contains("stamina_total", use.Keys);

        game.ToLevel("Level_Start_1");
        CapturedAnalytics level = m_analytics.Named(QoAnalyticsHelper.k_startEvent).Last();
        Assert.Equal(("newg", "Level_Start_1"), (level["type"], level["level"]));
        Assert.Contains(("Level_Start_1", true), m_analytics.Missions);

        // Left through the level's options: the interface event, then the end of the level.
        game.Frames(30);
        game.Do(() => Orrowin.levels.hud.InLevel_UIEventHandler.Current!.LevelOptionsButtonClicked());
        game.Frames(5);
        game.Click("WorldButton");
        game.UntilWorldMap();
        Assert.Single(m_analytics.Named(QoAnalyticsHelper.k_uiEvent, "type", "WorldButton"), e => e["screen"] == "LevelOptions");
        // Going from the camp into the level left no end event of its own, so the single one
        // belongs to Level_Start_1.
        CapturedAnalytics end = Assert.Single(m_analytics.Named(QoAnalyticsHelper.k_endGameEvent));
        Assert.Equal(("leave", "Level_Start_1", "False"), (end["type"], end["level"], end["quest_1"]));
        // The tap's event carried stamina_total; the end event must not.
        Assert.DoesNotContain("stamina_total", end.Keys);
    }
}
