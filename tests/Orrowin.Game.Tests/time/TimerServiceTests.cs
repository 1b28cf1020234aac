/*
 * Checks the timer service from the outside: a test boots it, adds timers, moves time, and then
 * reads listener calls, timer states and the text stored in the preferences. The preferences
 * outlive the service, so Restart brings up a second service that knows the timers only from that
 * text. The device clock and the frame time are driven separately, so a test can let one run while
 * the other stands still. Strict timers also depend on the faked reply of the time server, which
 * has to be set before the service asks for it.
 */
using Orrowin.foundation.config;
using Orrowin.foundation.time;

namespace Orrowin.Game.Tests.time;

public sealed class TimerServiceTests : TimeTestBase
{
    /// <summary>
    /// Filled by Listen in the order of the ticks, so an index into it is a tick number counted
    /// from the listener's registration.
    /// </summary>
    private readonly List<(string Id, double Duration, double Left, EnumTimerStatus Status)> m_calls = new();

    /// <summary>
    /// The assertion is part of the helper because AddListener can refuse: it returns false for a
    /// timer that still waits for server time, and a test would then count calls that never come.
    /// </summary>
    private void Listen(TimerService s, string id) =>
        Assert.True(s.AddListener(id, (i, d, r, st) => m_calls.Add((i, d, r, st))));

    [Fact]
    public void A_ten_second_timer_expires_once_on_the_eleventh_tick_and_stays_registered()
    {
        TimerService s = BootTimerService();
        // The second argument decides whether the timer starts now. With true it goes to STARTED;
        // with false it is registered and stored with status 0, as the expected text of the next
        // test shows.
        s.AddTimer(new TimerData("life", m_device.Now, 10, false), true);
        Listen(s, "life");

        Seconds(15);

        // Ten ticks report 9 down to 0 seconds left and the eleventh reports the expiry. The
        // seconds after that add no calls, because the expiry also drops the listener.
        Assert.Equal(11, m_calls.Count);
        // The tenth call already has 0 left but still carries STARTED, so a listener must take the
        // end from the status and not from the remaining time.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 9.0 - i), m_calls.Take(10).Select(c => c.Left));
        Assert.All(m_calls.Take(10), c => Assert.Equal(EnumTimerStatus.STARTED, c.Status));
        Assert.Equal(("life", 10.0, 0.0, EnumTimerStatus.EXPIRED), m_calls[10]);
        Assert.False(s.HasListener("life"));
        Assert.Equal(EnumTimerStatus.EXPIRED, s.GetTimer("life")!.Status);
    }

    /// <summary>
    /// Stored saves have to stay readable, so field names, their order, number format and date
    /// format are compared as one literal string. Renaming or reordering a serialized field breaks
    /// this test.
    /// </summary>
    [Fact]
    public void The_stored_text_has_the_exact_shape()
    {
        TimerService s = BootTimerService();
        // 2,500,000 ticks of 100 ns are 0.25 s, which must appear as "12.25Z" without trailing
        // zeros. The other stored timer starts on a whole second and must show no fraction.
        s.AddTimer(new TimerData("cool", new DateTime(2024, 5, 1, 8, 30, 12, DateTimeKind.Utc).AddTicks(2_500_000), 120, false), false);
        // The temp timer is registered between the two others but is missing from the expected
        // text: TempFlag keeps a timer out of the stored list.
        s.AddTimer(new TimerData("temp", m_device.Now, 5, false, tempFlag: true), false);
        var strict = new TimerData("work", m_device.Now, 90.5, true, strict: true);
        s.AddTimer(strict, false);

        Assert.Equal(
            "[{\"ID\":\"cool\",\"ActivationTime\":\"2024-05-01T08:30:12.25Z\",\"RemainingTime\":0.0,\"Duration\":120.0,\"Status\":0,\"RemoteSyncFlag\":false,\"TempFlag\":false,\"IsStrict\":false,\"IsStarted\":true,\"dirty\":false}," +
            "{\"ID\":\"work\",\"ActivationTime\":\"2024-05-01T08:30:12Z\",\"RemainingTime\":0.0,\"Duration\":90.5,\"Status\":0,\"RemoteSyncFlag\":true,\"TempFlag\":false,\"IsStrict\":true,\"IsStarted\":false,\"dirty\":false}]",
            m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA));

        s.RemoveTimer("cool");
        s.RemoveTimer("work");
        // The temp timer is still registered here, yet the list is an empty array, since temp
        // timers are left out of it.
        Assert.Equal("[]", m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA));
        s.RemoveTimer("temp");
        Assert.Equal("", m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA));
    }

    [Fact]
    public void The_changes_of_one_frame_are_written_once_at_its_end_and_read_back_after_a_restart()
    {
        TimerService s = BootTimerService();
        s.AddTimer(new TimerData("kept", m_device.Now, 30, false), true);
        int saves = m_prefs.SaveCount;
        string before = m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA);
        string? inFrame = null;
        // The changes have to happen inside a frame to be gathered. Outside one, as in the test of
        // the stored text, AddTimer has written by the time it returns.
        m_host.MainThread.Enqueue(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                s.AddTimer(new TimerData("life-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), m_device.Now, 60 + i, false), true);
            }
            s.StopTimer("life-3");
            // Read inside the callback, because once Frame returns the write at the end of the
            // frame has already happened.
            inFrame = m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA);
        });

        Frame();

        // Nothing was written while the frame made its changes; its end wrote them in one save.
        Assert.Equal(before, inFrame);
        Assert.Equal(saves + 1, m_prefs.SaveCount);
        TimerService after = Restart();
        // One kept timer plus twenty new ones minus the stopped life-3 makes 20. StopTimer
        // therefore also takes the timer out of the list.
        Assert.Equal(20, after.GetTimerIDList()!.Count);
        Assert.DoesNotContain("life-3", after.GetTimerIDList()!);
        // The last pass of the loop has i = 19, so its duration is 60 + 19 = 79.
        Assert.Equal((EnumTimerStatus.STARTED, 79.0), (after.GetTimer("life-19")!.Status, after.GetTimer("life-19")!.Duration));
    }

    [Fact]
    public void Timers_are_restored_after_a_restart_and_count_on_from_their_activation()
    {
        TimerService s = BootTimerService();
        s.AddTimer(new TimerData("egg", m_device.Now, 100, false), true);
        // A second timer under a known ID must not replace the first: the duration is still 100
        // after the restart, not 5.
        s.AddTimer(new TimerData("egg", m_device.Now, 5, false), true);

        // Only the device clock moves, with no frames run, as when the game is closed. The
        // remaining 60 can then only come from the activation time: 100 - 40.
        m_device.Advance(40);
        TimerService after = Restart();

        Assert.Equal(["egg"], after.GetTimerIDList()!);
        TimerData egg = after.GetTimer("egg")!;
        Assert.Equal(100, egg.Duration);
        Assert.Equal(60, egg.RemainingTime);
        Assert.Equal(EnumTimerStatus.STARTED, egg.Status);
    }

    [Fact]
    public void A_paid_speed_up_is_stored_at_the_next_tick()
    {
        TimerService s = BootTimerService();
        s.AddTimer(new TimerData("build", m_device.Now, 100, false), true);
        Listen(s, "build");
        // The speed-up is made on the timer's data and not through a method of the service, so the
        // service has to pick up the change itself at its next tick. A factor of 0.5 takes the
        // duration from 100 to 50.
        s.GetTimer("build")!.SpeedUp(0.5);

        // One and a half seconds are sure to contain a whole one-second tick.
        Seconds(1.5);

        Assert.Contains("\"Duration\":50.0", m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA));
        Assert.Equal(50, Restart().GetTimer("build")!.Duration);
    }

    [Fact]
    public void A_damaged_entry_costs_only_itself_and_the_raw_text_is_kept()
    {
        string good = "{\"ID\":\"a\",\"ActivationTime\":\"2024-05-01T08:30:12Z\",\"RemainingTime\":0.0,\"Duration\":30.0,\"Status\":1,\"RemoteSyncFlag\":false,\"TempFlag\":false,\"IsStrict\":false,\"IsStarted\":true,\"dirty\":false}";
        // Four entries: "a" and "c" are sound, "b" has an unreadable date, and "d" breaks off
        // inside a field name, so the array itself never closes. A reader that parses the text as
        // one JSON document would lose all of them.
        string stored = "[" + good + ",{\"ID\":\"b\",\"ActivationTime\":\"not a date\",\"Duration\":5.0}," + good.Replace("\"a\"", "\"c\"") + ",{\"ID\":\"d\",\"Dura";
        m_prefs.SetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA, stored);

        TimerService s = BootTimerService();

        Assert.Equal(["a", "c"], s.GetTimerIDList()!);
        // The backup holds the complete text as it was found, damaged entries included, so nothing
        // is lost when the next save writes only the readable timers.
        Assert.Equal(stored, m_prefs.GetString(TimerService.k_unreadableTimersKey));
        Assert.Contains(EngineLines(Orrowin.foundation.logging.EngineLogLevel.Error), l => l.Contains("Stored timers could not all be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_strict_timer_waits_for_server_time_but_is_stored_at_once()
    {
        // The reply is built anew for each request, so the server clock moves along with the
        // device clock and stays 100 seconds ahead of it.
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json("{\"responseTimestamp\":" + (new DateTimeOffset(m_device.Now).ToUnixTimeSeconds() + 100) + "}");
        TimerService s = BootTimerService();
        s.AddTimer(new TimerData("worker", m_device.Now, 60, true, strict: true), true);

        // Start was requested, but a strict timer may not count from the device clock, so it is
        // parked in NeedServerTime, which is stored as status 4.
        Assert.Equal(EnumTimerStatus.NeedServerTime, s.GetTimer("worker")!.Status);
        Assert.Contains("\"Status\":4", m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA));
        Assert.False(s.AddListener("worker", (_, _, _, _) => { }));
        Seconds(2);
        Assert.Equal(EnumTimerStatus.NeedServerTime, s.GetTimer("worker")!.Status);

        // After a restart the stored strict timer starts once server time is known.
        TimerService after = Restart();
        TimerData worker = after.GetTimer("worker")!;
        after.UpdateRemoteTime();
        Seconds(1);
        Assert.Equal(EnumTimerStatus.STARTED, worker.Status);
        // The activation moves to the server's time at the start. As the server is 100 seconds
        // ahead, keeping the device time of AddTimer would miss by far more than the 1.1 seconds
        // allowed for the tick.
        Assert.Equal(after.UtcNow().AddSeconds(-1).Ticks, worker.ActivationTime.Ticks, TimeSpan.FromSeconds(1.1).Ticks);
        Assert.Contains("\"Status\":1", m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA));
    }

    [Fact]
    public void A_strict_timer_that_runs_out_early_on_the_local_count_expires_exactly_when_server_time_says()
    {
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json("{\"responseTimestamp\":" + new DateTimeOffset(m_device.Now).ToUnixTimeSeconds() + "}");
        TimerService s = BootTimerService();
        s.UpdateRemoteTime();
        Seconds(0.5);
        Assert.False(s.isDirty);
        s.AddTimer(new TimerData("worker", m_device.Now, 3, true, strict: true), true);
        Seconds(0.5);
        TimerData worker = s.GetTimer("worker")!;
        Assert.Equal(EnumTimerStatus.STARTED, worker.Status);
        // Taken from the activation time that the start set, so this is the end as the server
        // clock sees it; the later checks measure against it.
        DateTime end = worker.ActivationTime.AddSeconds(3);

        // Each call is recorded with the server time at that moment, so the expiry can be compared
        // with the server-side end.
        var calls = new List<(DateTime ServerNow, double Left, EnumTimerStatus Status)>();
        Assert.True(s.AddListener("worker", (_, _, left, status) => calls.Add((s.UtcNow(), left, status))));

        // The local count runs out while the device clock stands still (a paused game, say): the server
        // clock shows the whole duration left, so the timer goes back to counting and keeps telling its listener.
        for (int i = 0; i < 30; i++)
        {
            Frame(0.25);
        }
        Assert.DoesNotContain(calls, c => c.Status == EnumTimerStatus.EXPIRED);
        Assert.Equal(EnumTimerStatus.STARTED, worker.Status);
        // When the local count runs out, the listener hears NeedServerTime instead of EXPIRED and
        // must not treat it as the end.
        Assert.Contains(calls, c => c.Status == EnumTimerStatus.NeedServerTime);
        Assert.True(calls.Count(c => c.Status == EnumTimerStatus.STARTED) >= 5);

        // Now real time runs again, device and server together: the expiry comes at the first tick at or
        // after the server-side end (never before it), and exactly once.
        calls.Clear();
        Seconds(6);
        var expiries = calls.Where(c => c.Status == EnumTimerStatus.EXPIRED).ToList();
        Assert.Single(expiries);
        Assert.True(expiries[0].ServerNow >= end, "expired at " + expiries[0].ServerNow.ToString("O") + ", before the end " + end.ToString("O"));
        // Expiry is noticed only on a one-second tick, so it may come up to a second late; the
        // remaining quarter is slack.
        Assert.True(expiries[0].ServerNow - end < TimeSpan.FromSeconds(1.25), "expired at " + expiries[0].ServerNow.ToString("O") + ", more than a tick after the end " + end.ToString("O"));
        Assert.All(calls.Where(c => c.ServerNow < end), c => Assert.NotEqual(EnumTimerStatus.EXPIRED, c.Status));
        Assert.Equal(EnumTimerStatus.EXPIRED, calls[^1].Status);
        Assert.Equal(EnumTimerStatus.EXPIRED, worker.Status);
        Assert.False(s.HasListener("worker"));
        Assert.Contains("\"Status\":3", m_prefs.GetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA));
    }
}
