/*
 * Exercises the rewarded-video counters on a UTC clock that the tests move by hand. Each counter
 * pairs a count with the file time at which its window started, and an increment either adds to
 * the count or, once the window has passed, restarts it at 1 with a new start time. The static
 * expiry check decides which of the two happens, so it is also tested alone, at its boundary and
 * with stored values that are no date.
 */
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.services;

namespace Orrowin.Game.Tests.services;

/// <summary>The rewarded-video counters and their windows, on a clock the test moves (no settings store: the default windows).</summary>
public sealed class QoPlayerTests : FoundationTestBase
{
    private DateTime m_now = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The lambda reads the field at each call, so moving m_now later also moves the player's
    /// clock. The hook is static, and the constructor points it at this test's own field.
    /// </summary>
    public QoPlayerTests() => QoPlayer.UtcNow = () => m_now;

    [Fact]
    public void The_energy_count_starts_again_at_every_video_and_the_dragon_sleep_count_keeps_its_day()
    {
        var player = new QoPlayer();
        player.IncrementRvChaliceCount();
        long firstWindow = player.rvChaliceWatchTime;
        m_now = m_now.AddSeconds(40);
        player.IncrementRvChaliceCount();
        // The energy window is -1 minutes: it has always passed, so the count is 1 again and its window moves on.
        Assert.Equal(1, player.rvChaliceWatchCount);
        Assert.Equal(m_now.ToFileTimeUtc(), player.rvChaliceWatchTime);
        Assert.NotEqual(firstWindow, player.rvChaliceWatchTime);

        player.IncrementRvDragonSleepCount();
        long sleepWindow = player.rvDragonSleepWatchTime;
        m_now = m_now.AddHours(23);
        // After 23 hours the window is still open, so the count rises to 2 and the start time
        // stays. The plain reset below respects the window too and leaves the 2 alone.
        player.IncrementRvDragonSleepCount();
        Assert.Equal(2, player.rvDragonSleepWatchCount);
        Assert.Equal(sleepWindow, player.rvDragonSleepWatchTime);
        player.ResetRvDragonSleepCount();
        Assert.Equal(2, player.rvDragonSleepWatchCount);

        // 25 hours after the first: the window has passed; the next video counts 1 and starts a new one.
        m_now = m_now.AddHours(2);
        player.IncrementRvDragonSleepCount();
        Assert.Equal(1, player.rvDragonSleepWatchCount);
        Assert.Equal(m_now.ToFileTimeUtc(), player.rvDragonSleepWatchTime);

        player.ForceResetChaliceCount();
        Assert.Equal(0, player.rvChaliceWatchCount);
    }

    [Fact]
    public void A_window_has_passed_exactly_at_its_end_and_one_never_started_has_passed()
    {
        long start = m_now.ToFileTimeUtc();
        // The end is inclusive: 60 minutes gone is enough for a 60-minute window but not for one
        // of 61. A start of 0 is a valid file time in 1601, so it counts as long past without an
        // error in the log.
        m_now = m_now.AddMinutes(60);
        Assert.True(QoPlayer.IsTimerExpired(start, 60));
        Assert.False(QoPlayer.IsTimerExpired(start, 61));
        Assert.True(QoPlayer.IsTimerExpired(0, 1440));
        Assert.DoesNotContain(m_engineLog, e => e.Level == EngineLogLevel.Error);
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void A_stored_window_that_is_no_date_is_reported_and_counts_as_passed(long stored)
    {
        // Both values lie outside what a file time can hold. Treating them as passed keeps a bad
        // stored value from blocking the counter: the reset takes 5 to 0, and the next video
        // writes 1 with a valid start time.
        var player = new QoPlayer { rvDragonSleepWatchCount = 5, rvDragonSleepWatchTime = stored };
        Assert.True(QoPlayer.IsTimerExpired(stored, 1440));
        player.ResetRvDragonSleepCount();
        Assert.Equal(0, player.rvDragonSleepWatchCount);
        player.IncrementRvDragonSleepCount();
        Assert.Equal(1, player.rvDragonSleepWatchCount);
        Assert.Equal(m_now.ToFileTimeUtc(), player.rvDragonSleepWatchTime);
        Assert.Contains(m_engineLog, e => e.Level == EngineLogLevel.Error && e.Text.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is no date", StringComparison.Ordinal));
    }
}
