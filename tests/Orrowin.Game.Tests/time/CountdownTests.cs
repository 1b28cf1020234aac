/*
 * Covers the countdown text, timers that follow the server clock, and time stamps with their
 * repeating appointments. The clock is the m_device field of the base class, which the tests move
 * by hand, so nothing waits for real time. Timers and stamps are also written out and read back,
 * to show that their state survives a save.
 */
using Orrowin.foundation.collections;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.Game.Tests.time;

public sealed class CountdownTests : TimeTestBase
{
    /// <summary>
    /// When sections are cut off, the last one shown is rounded up and may carry: 7170 s is 1h 59m
    /// 30s, which in two sections becomes 2h 0m. Seconds are not rounded up (59.9 gives 59s),
    /// leading units that are zero are dropped, and a negative time shows its magnitude.
    /// </summary>
    [Theory]
    [InlineData(3725f, false, 3, "1h 2m 5s")]
    [InlineData(3725f, true, 3, "1h 02m 05s")]
    [InlineData(3725f, false, 2, "1h 3m")]
    [InlineData(3725f, false, 1, "2h")]
    [InlineData(3600f, false, 1, "2h")]
    [InlineData(7170f, false, 2, "2h 0m")]
    [InlineData(7170f, true, 2, "2h 00m")]
    [InlineData(7170f, false, 3, "1h 59m 30s")]
    [InlineData(3599f, false, 1, "1h")]
    [InlineData(3599f, false, 2, "59m 59s")]
    [InlineData(45f, false, 1, "45s")]
    [InlineData(45f, false, 3, "45s")]
    [InlineData(5f, true, 3, "05s")]
    [InlineData(-90f, false, 3, "1m 30s")]
    [InlineData(90f, false, 1, "2m")]
    [InlineData(0f, false, 3, "0s")]
    [InlineData(59.9f, false, 3, "59s")]
    public void Countdown_texts(float seconds, bool zeros, int sections, string expected) =>
        Assert.Equal(expected, Timer.GetDisplayString(seconds, zeros, sections));

    [Fact]
    public void Zero_sections_are_reported_and_read_as_three()
    {
        Assert.Equal("1h 2m 5s", Timer.GetDisplayString(3725f, false, 0));
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.Contains("only handles 1-3 significant sections. You are asking for: 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_real_time_timer_follows_the_server_clock_across_save_and_restore()
    {
        BootTimerService();
        var timer = new Timer(60f, true);
        timer.Update(0.1f);
        SaveData_Timer saved = timer.GetSaveDataObject();

        // The saved record is restored after 50 of its 60 seconds, so about 10 remain.
        m_device.Advance(50);
        Assert.InRange(new Timer(saved).TimeLeft, 9.5f, 10.5f);

        // Now 70 seconds have passed: the time left stops at 0 instead of going negative.
        m_device.Advance(20);
        var late = new Timer(saved);
        Assert.Equal(0f, late.TimeLeft);
        Assert.True(late.Done);
    }

    [Fact]
    public void A_real_time_timer_that_runs_out_early_takes_the_time_left_to_its_end_moment()
    {
        BootTimerService();
        var timer = new Timer(60f, true);
        // Frame time uses up the whole count while the clock has not moved. At 50 seconds the end
        // is still 10 away, so the timer is not done and takes those 10 seconds as its new count.
        timer.Update(60f);
        m_device.Advance(50);
        Assert.False(timer.Done);
        Assert.Equal(10f, timer.TimeLeft);
        timer.Update(10f);
        // The clock stands at 56 of 60 seconds, yet the spent count is accepted as done: 4 seconds
        // short is tolerated, 10 was not.
        m_device.Advance(6);
        Assert.True(timer.Done);

        // Reset clears the end moment, and the next Update sets it again even when no time has
        // passed.
        timer.Reset();
        Assert.Equal(0ul, timer.endTime);
        timer.Update(0f);
        Assert.NotEqual(0ul, timer.endTime);
    }

    [Fact]
    public void A_timer_with_a_range_survives_the_binary_record()
    {
        BootTimerService();
        var timer = new Timer(new RangeF(2f, 4f));
        var stream = new MemoryStream();
        using (var w = new QoBinaryWriter(stream))
        {
            timer.GetSaveDataObject().Write(w);
        }
        // The writer is disposed before the bytes are taken, and ToArray still works on a closed
        // MemoryStream.
        var read = new SaveData_Timer();
        read.Read(new QoBinaryReader(stream.ToArray()));
        var back = new Timer(read);
        Assert.Equal(timer.TimeLeft, back.TimeLeft);
        Assert.True(read.m_exists_timeRange);
        Assert.Equal((2f, 4f), (read.m_timeRange!.m_min, read.m_timeRange.m_max));
    }

    /// <summary>
    /// Offsets are seconds from now. From -100 with a cycle of 30, the due moments are -100, -70,
    /// -40 and -10, so four cycles have passed and the next is in 20 seconds. A moment that falls
    /// exactly on now counts as due.
    /// </summary>
    [Theory]
    [InlineData(-100, 30, 4, 20)]
    [InlineData(-60, 30, 3, 30)]
    [InlineData(0, 30, 1, 30)]
    [InlineData(1, 30, 0, 1)]
    public void Appointments_count_due_cycles_and_move_to_the_next_due_moment(int offset, int cycle, int cycles, int secondsUntilAfter)
    {
        var stamp = new TimeStamp(offset);
        // This call also moves the stamp forward, so it must come before the question about the
        // seconds left.
        Assert.Equal(cycles, stamp.Appointment_GetElapsedCycles(cycle, true));
        Assert.Equal(secondsUntilAfter, stamp.Appointment_SecondsUntil());
    }

    [Fact]
    public void Time_stamp_edges()
    {
        Assert.False(new TimeStamp(1).Done());
        Assert.True(new TimeStamp(0).Done());
        Assert.False(new TimeStamp(0).Going());
        // Two hours are 7200 seconds, and that limit is included. A moment in the future has not
        // happened, however near it is.
        Assert.True(new TimeStamp(-7200).HappenedWithin_Hours(2));
        Assert.False(new TimeStamp(-7201).HappenedWithin_Hours(2));
        Assert.False(new TimeStamp(10).HappenedWithin_Hours(2));

        m_device.Now = m_device.Now.AddTicks(9_999_999); // the stamp truncates the fraction
        var stamp = new TimeStamp();
        Assert.Equal((ulong)new DateTimeOffset(m_device.Now).ToUnixTimeSeconds(), stamp.m_timestamp);
        var stream = new MemoryStream();
        using (var w = new QoBinaryWriter(stream))
        {
            stamp.Write(w);
        }
        Assert.Equal(stamp.m_timestamp, new TimeStamp(new QoBinaryReader(stream.ToArray())).m_timestamp);
    }
}
