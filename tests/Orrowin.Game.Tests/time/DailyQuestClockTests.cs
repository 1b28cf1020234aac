/*
 * Gives the device and the server clocks two days apart, lets TimerService take the server's time,
 * and then asks DailyQuestManager whether a quest is due.
 */
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.services.server;

namespace Orrowin.Game.Tests.time;

/// <summary>The daily quest runs on the server-corrected clock: a device clock set forward draws no new quest.</summary>
public sealed class DailyQuestClockTests : TimeTestBase
{
    [Fact]
    public void A_device_clock_two_days_ahead_of_the_server_does_not_make_the_quest_due()
    {
        DateTime server = m_device.Now;
        m_device.Now = server.AddDays(2);
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json("{\"responseTimestamp\":" + new DateTimeOffset(server).ToUnixTimeSeconds() + "}");
        ServiceLocator.Instance.BootService(typeof(IGameBackendService), new GameBackendServiceMock());
        TimerService timer = BootTimerService();
        timer.UpdateRemoteTime();
        // The reply is handled during this frame, and a clean timer shows that the correction has
        // arrived.
        Frame();
        Assert.False(timer.isDirty);

        var quests = new DailyQuestManager();
        // One hour after the refresh by server time leaves 23 of 24 hours; by the device clock 49
        // would have passed.
        quests.quest.lastRefreshTime = server.AddHours(-1);
        Assert.False(quests.ShouldRefresh());
        Assert.InRange(quests.GetTimeRemaining().TotalHours, 22.9, 23.1);
    }
}
