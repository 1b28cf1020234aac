/*
 * Checks how TimerService corrects the device clock from remote time. A test fills the fake HTTP
 * handler's reply table, boots the service, calls UpdateRemoteTime and steps frames, since replies
 * are taken up while frames run. The service asks a time server and can fall back on the Date
 * header of public sites; hosts without a reply fail as if offline. The tests then read isDirty,
 * the correction in whole seconds and the list of hosts that were asked.
 */
using Orrowin.foundation.time;

namespace Orrowin.Game.Tests.time;

public sealed class ServerClockTests : TimeTestBase
{
    /// <summary>
    /// Whole seconds, with any fraction dropped, read from the hand-moved clock at the moment of
    /// the call.
    /// </summary>
    private long DeviceUnix => new DateTimeOffset(m_device.Now).ToUnixTimeSeconds();

    [Fact]
    public void The_time_server_reply_sets_a_whole_second_correction_from_the_rounded_down_device_time()
    {
        m_device.Now = m_device.Now.AddTicks(6_000_000); // device at .6 of a second
        long reply = DeviceUnix + 12; // 11.4 s after the device's now
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json("{\"status\":\"whatever\",\"responseTimestamp\":" + reply + "}");
        TimerService s = BootTimerService();
        Assert.True(s.isDirty);

        s.UpdateRemoteTime();
        Frame();

        Assert.False(s.isDirty);
        // Counted from the rounded-down device second the gap is 12; counted from the true .6 it
        // would be 11.4. UtcNow then adds 12 to the unrounded device time, so the .6 survives.
        Assert.Equal(12, s.RemoteLocalTimeDelta);
        Assert.Equal(m_device.Now.AddSeconds(12), s.UtcNow());
        Assert.Equal(["time.test"], m_http.Requests);
    }

    [Fact]
    public void Without_time_sources_nobody_is_asked_the_clock_stays_on_device_time_and_it_is_said_once()
    {
        // Booted by hand because BootTimerService supplies test addresses. The handler is still
        // passed in, so any request made would show up in m_http.Requests.
        var db = new Orrowin.save.storage.PersistencyService(m_prefs);
        Orrowin.foundation.framework.ServiceLocator.Instance.BootService(typeof(Orrowin.save.storage.IPersistencyService), db);
        var s = new TimerService(() => m_device.Now, new ServerTimeSources { Handler = m_http });
        Orrowin.foundation.framework.ServiceLocator.Instance.BootService(typeof(ITimerService), s);
        Assert.True(new ServerTimeSources().IsEmpty);

        s.UpdateRemoteTime();
        for (int i = 0; i < 120 * 60; i += 30)
        {
            Frame(0.5); // two minutes: long past every retry delay
        }
        s.UpdateRemoteTime();
        Frame();

        Assert.Empty(m_http.Requests);
        // With nobody to ask, the clock counts as settled on device time instead of staying dirty
        // and retrying.
        Assert.False(s.isDirty);
        Assert.Equal(m_device.Now, s.UtcNow());
        Assert.Single(m_engineLog, l => l.Text.Contains("no time source is set", StringComparison.Ordinal));
    }

    [Fact]
    public void A_time_reply_past_2038_is_read_as_64_bit_seconds()
    {
        // 2208988800 seconds, above the signed 32-bit limit of 2147483647.
        long reply = new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json("{\"responseTimestamp\":" + reply + "}");
        TimerService s = BootTimerService();
        s.UpdateRemoteTime();
        Frame();
        Assert.False(s.isDirty);
        Assert.Equal(reply, (long)s.RemoteLastUpdatedTime);
    }

    /// <summary>
    /// A zero time, a missing field and a body that is not JSON must each count as no answer.
    /// </summary>
    [Theory]
    [InlineData("{\"responseTimestamp\":0}")]
    [InlineData("{\"status\":\"ok\"}")]
    [InlineData("not json")]
    public void An_unusable_time_server_reply_falls_back_to_the_date_header_of_a_public_site(string body)
    {
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json(body);
        // One minute ahead of the device's 08:30:12, hence the correction of 60. The other public
        // sites have no reply, so the answer can only come from this one.
        m_http.Replies["c.test"] = () => FakeHttpHandler.WithDate("Wed, 01 May 2024 08:31:12 GMT");
        TimerService s = BootTimerService();

        s.UpdateRemoteTime();
        Frame();

        Assert.False(s.isDirty);
        Assert.Equal(60, s.RemoteLocalTimeDelta);
    }

    [Fact]
    public void A_time_server_reply_that_never_ends_is_cut_at_its_cap_and_a_public_site_answers()
    {
        m_http.Replies["time.test"] = FakeHttpHandler.Endless;
        m_http.Replies["c.test"] = () => FakeHttpHandler.WithDate("Wed, 01 May 2024 08:31:12 GMT");
        TimerService s = BootTimerService();

        s.UpdateRemoteTime();
        // Waits on a condition because reading up to the cap may take more than a single frame.
        Assert.True(FramesUntil(() => !s.isDirty));

        Assert.Equal(60, s.RemoteLocalTimeDelta);
    }

    [Fact]
    public void Without_any_source_the_request_ends_after_the_race_and_retries_on_the_schedule()
    {
        TimerService s = BootTimerService();
        int finished = 0;
        // No host has a reply, so a finished request can only report false.
        s.RemoteTimeRequestFinished += ok => { Assert.False(ok); finished++; };

        var starts = new List<double>();
        double t = 0;
        int seen = 0;
        s.UpdateRemoteTime();
        while (starts.Count < 10)
        {
            // A grown request list marks the start of a new attempt. The hosts of one attempt are
            // taken together by moving seen up to the full count.
            if (m_http.Requests.Count > seen)
            {
                starts.Add(t);
                seen = m_http.Requests.Count;
            }
            // Half a second on either side of the 20 s race: at 19.5 the request is still open, at
            // 20.5 it has ended. Steps of 0.25 are exact in binary, so t does land on these
            // values.
            if (Math.Abs(t - 19.5) < 1e-9)
            {
                Assert.Equal(0, finished);
                Assert.True(s.IsMakingRequest);
            }
            if (Math.Abs(t - 20.5) < 1e-9)
            {
                Assert.Equal(1, finished);
                Assert.True(s.isDirty);
            }
            Seconds(0.25);
            t += 0.25;
        }
        // Each failed request takes the 20 s race; the waits before the retries are 1, 1, 2, 3, 5, 10, 15, 30, 30.
        var gaps = starts.Zip(starts.Skip(1), (a, b) => Math.Round(b - a - 20)).ToArray();
        Assert.Equal(new double[] { 1, 1, 2, 3, 5, 10, 15, 30, 30 }, gaps);
        // Nine retries have started by now, but the counter stops at 7, where the wait stays at 30
        // s.
        Assert.Equal(7, s.RetryCount);
    }

    [Fact]
    public void A_failure_after_a_success_keeps_the_old_correction_but_marks_the_clock_dirty()
    {
        bool online = true;
        // The lambda looks at online on each request, so flipping the flag later makes the same
        // host fail.
        m_http.Replies["time.test"] = () => online ? FakeHttpHandler.Json("{\"responseTimestamp\":" + (DeviceUnix + 30) + "}") : throw new HttpRequestException("down");
        TimerService s = BootTimerService();
        s.UpdateRemoteTime();
        Frame();
        Assert.Equal(30, s.RemoteLocalTimeDelta);

        online = false;
        s.MarkRemoteTimeDirty();
        s.UpdateRemoteTime();
        // One second longer than the race, so the failed request has certainly ended.
        Seconds(21);

        Assert.True(s.isDirty);
        Assert.Equal(30, s.RemoteLocalTimeDelta);
        Assert.Equal(m_device.Now.AddSeconds(30), s.UtcNow());
    }

    [Fact]
    public void Asking_again_while_a_request_is_in_flight_starts_nothing_new()
    {
        // With no replies the first request stays open for the whole race, so the second call
        // meets it in flight and must neither contact a host nor count as a retry.
        TimerService s = BootTimerService();
        s.UpdateRemoteTime();
        int requests = m_http.Requests.Count;
        s.UpdateRemoteTime();
        Assert.Equal(requests, m_http.Requests.Count);
        Assert.Equal(0, s.RetryCount);
    }

    [Fact]
    public void UntilConnectServerTime_completes_on_a_later_frame_check()
    {
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json("{\"responseTimestamp\":" + DeviceUnix + "}");
        TimerService s = BootTimerService();
        s.UpdateRemoteTime();
        Frame();
        Assert.False(s.isDirty);

        Task wait = s.UntilConnectServerTime();
        // The clock is already good, yet the task is not complete at once: the condition is looked
        // at only as frames pass.
        Assert.False(wait.IsCompleted);
        Frame();
        Frame();
        Assert.True(FramesUntil(() => wait.IsCompletedSuccessfully, 2));
    }
}
