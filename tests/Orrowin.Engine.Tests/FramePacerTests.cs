namespace Orrowin.Engine.Tests;

/// <summary>The frame loop's pacing on a simulated clock: frames that take their own time, sleeps that wake late.</summary>
public sealed class FramePacerTests
{
    private double m_now;
    private int m_sleeps;

    private FramePacer Pacer(double oversleep = 0.0) => new(() => m_now, s =>
    {
        Assert.True(s > 0.0);
        m_sleeps++;
        m_now += s + oversleep;
    });

    [Theory]
    [InlineData(60, 0.004, 0.0)]
    [InlineData(60, 0.012, 0.0008)]
    [InlineData(30, 0.004, 0.0008)]
    [InlineData(30, 0.020, 0.0)]
    public void Frames_keep_the_rate_on_average_whatever_the_work_and_the_late_wake_ups(int fps, double work, double oversleep)
    {
        FramePacer pacer = Pacer(oversleep);
        const int frames = 600;
        for (int i = 0; i < frames; i++)
        {
            m_now += work * (i % 3 == 0 ? 1.5 : 0.75);
            pacer.WaitForNextFrame(fps);
        }
        // The schedule starts when the first frame ends: its work and the last late wake-up come on top.
        Assert.InRange(m_now, frames / (double)fps, frames / (double)fps + work * 1.5 + oversleep + 1e-9);
    }

    [Fact]
    public void A_stall_starts_a_new_schedule_instead_of_a_burst_and_a_new_rate_takes_over_at_once()
    {
        FramePacer pacer = Pacer();
        for (int i = 0; i < 10; i++)
        {
            m_now += 0.005;
            pacer.WaitForNextFrame(60);
        }
        m_now += 0.5; // a slow frame
        pacer.WaitForNextFrame(60);
        double start = m_now;
        for (int i = 0; i < 6; i++)
        {
            m_now += 0.005;
            pacer.WaitForNextFrame(60);
        }
        // Six frames after the stall take their six periods, not a rush to make up the lost half second.
        Assert.Equal(6 / 60.0, m_now - start, 3);

        start = m_now;
        for (int i = 0; i < 30; i++)
        {
            m_now += 0.005;
            pacer.WaitForNextFrame(30);
        }
        Assert.InRange(m_now - start, 1.0, 1.005 + 1e-9);

        // No limit: no waiting at all.
        int sleeps = m_sleeps;
        pacer.WaitForNextFrame(0);
        Assert.Equal(sleeps, m_sleeps);
    }
}
