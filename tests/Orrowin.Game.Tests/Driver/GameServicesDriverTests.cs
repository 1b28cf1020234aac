using Orrowin.liveops;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The game object's own services from the real start: what it brings up, what a pause tells the cloud save, and where the place decision reports it sent the player.</summary>
public sealed class GameServicesDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private readonly List<(string Type, int Step)> m_loadEvents = new();

    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private void Record(Orrowin.Game.Tests.services.CapturedAnalytics e)
    {
        if (e.Name == QoAnalyticsHelper.k_loadEvent)
        {
            m_loadEvents.Add((e["type"], int.Parse(e["step"], System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    [Fact]
    public void The_start_brings_up_the_services_a_pause_marks_a_running_cloud_sync_failed_and_the_place_decision_is_reported()
    {
        GameDriver game = Boot(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            BeforeBoot = m_analytics.Join,
        });
        m_analytics.Tracked += Record;
        game.UntilInLevel();
        Orrowin.shell.Game g = game.Game!;
        Assert.NotNull(g.Notifications);
        Assert.Same(g.CloudSaveManager, QoSaveLoad.cloudManager);
        Assert.NotNull(QoSaveLoad.localManager);
        Assert.Equal(1, EventWorldMapMgr.EventInfoRequests);
        Assert.True(QoAds.Initialized);
        // A first start has no level to resume: the world map, reported once as step 12.
        Assert.Equal([(GameLoader.k_loadIntoWorld, 12)], m_loadEvents.Where(e => e.Step == 12));

        // Losing the focus in the middle of a cloud sync: the sync counts as failed and the pending files are kept.
        QoCloudSaveManager cloud = g.CloudSaveManager!;
        cloud.isActive = true;
        cloud.isSyncing = true;
        cloud.lastSync = new QoCloudSaveManager.SyncInfo(DateTime.UtcNow, false);
        game.Pause(true);
        Assert.True(cloud.lastSync!.Value.didFail);
        game.Pause(false);

        // Quit in the camp and start again: the camp is resumed and reported as a level load.
        m_loadEvents.Clear();
        game.Restart();
        game.UntilInLevel();
        Assert.Equal([(GameLoader.k_loadIntoLevel, 12)], m_loadEvents.Where(e => e.Step == 12));
    }

}
