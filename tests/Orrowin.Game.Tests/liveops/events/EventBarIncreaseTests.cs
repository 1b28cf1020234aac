using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>
/// The event bar's rise from one progress to another: its length, the reward dialog of every tier completed
/// on the way (the rise held while one is open), the points it counts inside a tier, and a full bar at the end.
/// </summary>
public sealed class EventBarIncreaseTests
{
    /// <summary>Tiers 100, 200 (width 200), 400 (width 200), 700 (width 300).</summary>
    private static readonly QoEventRewardTier[] s_tiers =
    [
        new(0, 100, "T0", 100),
        new(1, 300, "T1", 200),
        new(2, 500, "T2", 200),
        new(3, 800, "T3", 300),
    ];

    private sealed class Run
    {
        public readonly EventBarIncrease Increase;
        public readonly List<string> Dialogs = new();
        public readonly List<(float Fraction, int Points, int OutOf)> Bars = new();
        public float Running;

        public Run(float from, float to)
        {
            Increase = new EventBarIncrease(from, to, s_tiers);
            Increase.TierCompleted += tier =>
            {
                Dialogs.Add(tier.rewardId);
                Increase.Paused = true;
            };
            Increase.Stepped += (f, p, o) => Bars.Add((f, p, o));
        }

        /// <summary>Frames of <paramref name="dt"/> until the rise ends, each open dialog closed after a frame; the frames' count.</summary>
        public int Play(float dt, int limit = 10_000)
        {
            int frames = 0;
            while (frames++ < limit)
            {
                if (Increase.Paused)
                {
                    Increase.Paused = false;
                    continue;
                }
                float before = Increase.Elapsed;
                bool done = Increase.Step(dt);
                Running += Increase.Elapsed - before;
                if (done)
                {
                    return frames;
                }
            }
            throw new InvalidOperationException("the rise did not end");
        }
    }

    [Theory]
    [InlineData(0.8f, 1.15f, 0.3f)]
    [InlineData(0.5f, 2.5f, 0.9f)]
    [InlineData(0.2f, 0.9f, 0.3f)]
    [InlineData(0f, 4f, 1.5f)]
    public void A_rise_takes_three_tenths_of_a_second_plus_as_much_per_whole_tier(float from, float to, float seconds)
    {
        var run = new Run(from, to);
        Assert.Equal(seconds, run.Increase.Duration, 4);
        run.Play(1f / 60f);
        Assert.Equal(seconds, run.Running, 3);
    }

    [Fact]
    public void Crossing_a_tier_holds_the_rise_for_its_dialog_then_counts_the_next_tier_from_zero()
    {
        var run = new Run(0.8f, 1.15f);
        while (run.Dialogs.Count == 0)
        {
            run.Increase.Step(0.02f);
        }
        Assert.Equal(["T0"], run.Dialogs);
        Assert.Equal(1, run.Increase.Level);
        // The step that crossed counts the next tier from its start.
        Assert.Equal(200, run.Bars[^1].OutOf);
        Assert.InRange(run.Bars[^1].Points, 0, 30);
        // Held: time does not run and nothing ends while the dialog is open.
        float held = run.Increase.Elapsed;
        Assert.False(run.Increase.Step(1f));
        Assert.Equal(held, run.Increase.Elapsed);
        run.Play(0.02f);
        Assert.Equal(1.15f, run.Increase.Value, 4);
        Assert.Equal((30, 200), (run.Bars[^1].Points, run.Bars[^1].OutOf));
        Assert.Single(run.Dialogs);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(5f)]
    public void Two_tiers_crossed_show_two_dialogs_one_after_the_other_even_in_a_single_step(float dt)
    {
        var run = new Run(0.5f, 2.5f);
        run.Play(dt);
        Assert.Equal(["T0", "T1"], run.Dialogs);
        Assert.Equal(2, run.Increase.Level);
        Assert.Equal((0.5f, 100, 200), run.Bars[^1]);
        Assert.Equal(0.9f, run.Running, 3);
    }

    [Fact]
    public void The_last_tier_completed_shows_a_full_bar_and_a_rise_from_past_the_last_tier_does_nothing()
    {
        var run = new Run(3.5f, 5f);
        run.Play(0.05f);
        Assert.Equal(["T3"], run.Dialogs);
        Assert.Equal((1f, 300, 300), run.Bars[^1]);

        var past = new Run(4f, 5f);
        Assert.True(past.Increase.Done);
        Assert.True(past.Increase.Step(1f));
        Assert.Empty(past.Bars);
    }

}
