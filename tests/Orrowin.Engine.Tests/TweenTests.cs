/*
 * Exercises the tween module by moving a manual clock forward and reading the values that tweens
 * have written. TweenTests adds the module to a host in its constructor, and its tests start
 * tweens, call Frame to let time pass, then compare positions, scales, callbacks or pool counts
 * with numbers worked out by hand. ScreenFadeTweenTests adds a render module beside the tweens and
 * steps its host directly. No real time is involved, so the expected values depend only on the
 * clock advances.
 */
using System.Numerics;
using Orrowin.Engine.Tweens;

namespace Orrowin.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly TweenModule m_tweens;

    /// <summary>
    /// The host steps once before the test body, with no time advanced, so tweens are added to a
    /// host that is already running.
    /// </summary>
    public TweenTests()
    {
        m_host = new GameHost(m_clock);
        m_tweens = m_host.AddModule(new TweenModule());
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>Runs frames of at most 1/8 s (the host clips long frames) until <paramref name="seconds"/> have passed.</summary>
    private void Frame(double seconds)
    {
        // The small tolerance ends the loop when repeated subtraction leaves a rounding remainder
        // instead of an exact zero. For example, 0.3 runs as 0.125, 0.125 and 0.05; zero runs no
        // frame.
        while (seconds > 1e-9)
        {
            double dt = Math.Min(seconds, 0.125);
            m_clock.Advance(dt);
            m_host.Step();
            seconds -= dt;
        }
    }

    /// <summary>
    /// Each row is ease, elapsed share and eased share. OutQuad at 0.25 is 1 - 0.75² = 0.4375, and
    /// InOutQuint at 0.75 is 1 - 0.5⁵ / 2 = 0.984375. The in-out eases have a row on each side of
    /// the middle because their two halves use different formulas.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseValues => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.25f, 0.0625f },
        { Ease.OutQuad, 0.25f, 0.4375f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.25f, 0.015625f },
        { Ease.OutCubic, 0.25f, 0.578125f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InOutQuint, 0.75f, 0.984375f },
    };

    [Theory]
    [MemberData(nameof(EaseValues))]
    public void A_float_tween_follows_its_ease_at_fixed_times(Ease ease, float at, float expected)
    {
        // Starting from NaN makes the test fail if the tween never calls its setter.
        float value = float.NaN;
        m_tweens.To(v => value = v, 10f, 20f, 2f).SetEase(ease);
        // The tween lasts two seconds, so at × 2 seconds brings it to the share in the row. With
        // OutQuad at 0.25, the value after half a second is 10 + 10 × 0.4375 = 14.375.
        Frame(at * 2f);
        Assert.Equal(10f + 10f * expected, value, 4);
        Assert.Equal(expected, Easing.Evaluate(ease, at), 6);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    public void Each_family_starts_at_zero_ends_at_one_and_mirrors_itself(Ease easeIn, Ease easeOut, Ease inOut)
    {
        foreach (Ease e in new[] { easeIn, easeOut, inOut })
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 6);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 6);
        }
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 6);
        // An ease-out is its ease-in turned round: out(t) = 1 - in(1 - t). The first half of an
        // in-out is the ease-in at double speed and half height, so the quadratic one at 0.3 gives
        // 0.6² / 2 = 0.18.
        for (float t = 0.1f; t < 1f; t += 0.2f)
        {
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 5);
            if (t < 0.5f)
            {
                Assert.Equal(Easing.Evaluate(easeIn, 2f * t) / 2f, Easing.Evaluate(inOut, t), 5);
            }
        }
    }

    [Fact]
    public void Move_waits_for_its_delay_then_takes_its_start_from_where_the_object_is()
    {
        var o = new SceneObject(m_host, "o");
        m_tweens.MoveTo(o, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frame(0.25);
        // The object is moved while the delay still runs. A start taken when the tween was created
        // would be 0, and the later checks would then fail.
        o.Transform.LocalPosition = new Vector3(2, 0, 0);
        Frame(0.25);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4);
        // Half of the one-second move is over, so X is midway between the late start 2 and the
        // target 10, which is 6.
        Frame(0.5);
        Assert.Equal(6f, o.Transform.LocalPosition.X, 4);
        Frame(0.5);
        Assert.Equal(10f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(0, m_tweens.Count);
    }

    [Fact]
    public void Ping_pong_goes_there_and_back_once_per_two_loops_and_fires_completion_once()
    {
        var o = new SceneObject(m_host, "o");
        int done = 0;
        // Each direction counts as one loop, so two loops take two seconds and end back at the
        // start.
        m_tweens.MoveBy(o, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong).OnComplete(() => done++);
        Frame(0.5);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4);
        Frame(0.25);
        Assert.Equal(3f, o.Transform.LocalPosition.X, 4);
        // At 1.25 s the way back is a quarter done, so X is 3 again, as it was at 0.75 s on the
        // way out.
        Frame(0.5);
        Assert.Equal(3f, o.Transform.LocalPosition.X, 4);
        Frame(0.5);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(0, done);
        // This passes the end at 2 s by 0.75 s; the callback must still have run just once.
        Frame(1);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Restart_loops_begin_again_from_the_start()
    {
        var o = new SceneObject(m_host, "o");
        m_tweens.RotateBy(o, 90f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        // Halfway through the second loop the angle is 45 and not 135, so a restart goes back to
        // the start instead of adding to the last turn.
        Frame(1.5);
        Assert.Equal(45f, o.Transform.LocalRotation, 3);
        // The clock is now at 3.5 s, past the third loop. The object rests at the end value of 90
        // and does not jump back to 0.
        Frame(2);
        Assert.Equal(90f, o.Transform.LocalRotation, 3);
    }

    [Fact]
    public void Punch_and_shake_move_the_object_and_return_it_to_the_start()
    {
        var o = new SceneObject(m_host, "o");
        o.Transform.LocalScale = new Vector2(2, 1);
        o.Transform.LocalPosition = new Vector3(1, 1, 0);
        m_tweens.PunchScale(o, new Vector2(1, 0.5f), 1.5f).SetName("PunchScale");
        m_tweens.ShakePosition(o, new Vector2(0.1f, 0.1f), 0.5f, seed: 7);
        Frame(0.05);
        Assert.NotEqual(new Vector2(2, 1), o.Transform.LocalScale);
        Assert.NotEqual(new Vector3(1, 1, 0), o.Transform.LocalPosition);
        Assert.True(m_tweens.IsTweening(o, t => t.Name!.Contains("Scale")));
        // Two more seconds outlast both the 1.5 s punch and the 0.5 s shake. The comparisons after
        // it are exact, so both effects must put back the very start values and not merely come
        // close.
        for (int i = 0; i < 20; i++) Frame(0.1);
        Assert.Equal(new Vector2(2, 1), o.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 1, 0), o.Transform.LocalPosition);
        Assert.False(m_tweens.IsTweening(o));
    }

    [Fact]
    public void A_recyclable_tween_is_reused_fresh_once_over_and_a_kept_one_never_is()
    {
        var a = new SceneObject(m_host, "a");
        var b = new SceneObject(m_host, "b");
        int done = 0;
        // The pool starts with its spare tweens; the kept one, taken from it, never goes back.
        const int spare = TweenModule.k_spareTweens;
        Tween first = m_tweens.MoveBy(a, new Vector3(1f, 0f, 0f), 0.5f).SetName("bob").SetLoops(2, LoopType.PingPong).SetDelay(0.1f).OnComplete(() => done++).SetRecyclable();
        Tween kept = m_tweens.MoveBy(b, new Vector3(1f, 0f, 0f), 0.5f);
        // The recyclable tween needs 0.1 s of delay and two loops of 0.5 s, so it is over at 1.1
        // s. Two tweens left the pool and one came back, which leaves one fewer than the spare
        // count.
        Frame(1.25);
        Assert.Equal(1, done);
        Assert.Equal(spare - 1, m_tweens.PooledCount);

        // The next tween is the same object, with nothing of the old one left: name, loops, delay, callback, target.
        Tween second = m_tweens.ScaleTo(b, new Vector2(2f, 2f), 0.25f);
        Assert.Same(first, second);
        Assert.Equal(spare - 2, m_tweens.PooledCount);
        Assert.Equal((TweenKind.Scale, (string?)null, 1, 0f, true), (second.Kind, second.Name, second.Loops, second.Delay, second.IsActive));
        Assert.Same(b, second.Target);
        // The reused tween runs to its own end here. If the earlier callback had survived the
        // reuse, done would rise to 2.
        Frame(0.5);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(2f, 2f), b.Transform.LocalScale);
        Assert.False(m_tweens.IsTweening(a));

        // A tween handed out without the mark stays what it was after its end.
        Assert.True(kept.IsComplete);
        // The test still holds a reference to the kept tween, so handing that object out again
        // would change what its holder sees.
        Assert.NotSame(kept, m_tweens.MoveBy(a, Vector3.One, 0.1f));
    }

    [Fact]
    public void A_reserve_keeps_a_new_endless_tween_from_leaving_the_pool_short_and_the_pool_is_capped()
    {
        // A short effect ran once, so its tween waits in the pool (beside the pool's spare ones); then an object is
        // made and reserves its bob.
        const int spare = TweenModule.k_spareTweens;
        var effect = new SceneObject(m_host, "effect");
        Tween shortOne = m_tweens.MoveBy(effect, Vector3.One, 0.1f).SetRecyclable();
        Frame(0.25);
        Assert.Equal(spare, m_tweens.PooledCount);
        // A reservation adds a tween to the pool at once, on top of the spare ones and the
        // returned one.
        m_tweens.Reserve(1);
        Assert.Equal(spare + 1, m_tweens.PooledCount);

        // The bob starts later and keeps one; the next short effect still finds its tween in the pool.
        var bobbing = new SceneObject(m_host, "bobbing");
        Tween bob = m_tweens.MoveBy(bobbing, new Vector3(0f, 0.05f, 0f), 1.5f).SetLoops(-1, LoopType.PingPong).SetRecyclable();
        Tween again = m_tweens.MoveBy(effect, Vector3.One, 0.1f).SetRecyclable();
        Assert.Equal(spare - 1, m_tweens.PooledCount);
        // Either caller may have received the returned tween, so the test does not rely on which
        // of the two did.
        Assert.Contains(shortOne, new[] { bob, again });
        // The short effect ends and returns its tween, while the bob, with a loop count of -1, has
        // no end and keeps its own.
        Frame(0.25);
        Assert.Same(again, m_tweens.MoveBy(effect, Vector3.One, 0.1f));
        Assert.True(bob.IsActive);

        // However many objects go at once, the pool keeps no more than its cap of their tweens.
        var many = new List<SceneObject>();
        // Each tween is endless and so stays out of the pool until its object goes. There are 40
        // more of them than the pool may hold, so the surplus must be dropped when they come back.
        for (int i = 0; i < TweenModule.k_poolCap + 40; i++)
        {
            var o = new SceneObject(m_host, "o" + i);
            m_tweens.MoveBy(o, Vector3.One, 5f).SetLoops(-1, LoopType.PingPong).SetRecyclable();
            many.Add(o);
        }
        many.ForEach(o => o.Destroy());
        Frame(0.25);
        Assert.Equal(TweenModule.k_poolCap, m_tweens.PooledCount);
        // At the cap a reservation adds nothing.
        m_tweens.Reserve(1);
        Assert.Equal(TweenModule.k_poolCap, m_tweens.PooledCount);
    }

    [Fact]
    public void Shake_with_the_same_seed_repeats_exactly()
    {
        var a = new SceneObject(m_host, "a");
        var b = new SceneObject(m_host, "b");
        // Both objects start at the same position and share seed, strength and duration, so the
        // comparison can be exact.
        m_tweens.ShakePosition(a, Vector2.One, 1f, seed: 3);
        m_tweens.ShakePosition(b, Vector2.One, 1f, seed: 3);
        Frame(0.3);
        Assert.Equal(a.Transform.LocalPosition, b.Transform.LocalPosition);
    }

    [Fact]
    public void Stop_by_name_or_target_with_and_without_jumping_to_the_end()
    {
        var a = new SceneObject(m_host, "a");
        var b = new SceneObject(m_host, "b");
        int completions = 0;
        m_tweens.MoveTo(a, new Vector3(10, 0, 0), 1f).SetName("slide").OnComplete(() => completions++);
        m_tweens.MoveTo(b, new Vector3(10, 0, 0), 1f).SetName("slide").OnComplete(() => completions++);
        m_tweens.ScaleTo(b, new Vector2(3, 3), 1f).SetName("grow").OnComplete(() => completions++);
        Frame(0.5);
        float aHalf = a.Transform.LocalPosition.X;

        Assert.Equal(1, m_tweens.Stop(a));
        // The call itself must return 1: both moves carry the name "slide", but the one on a was
        // already stopped by target.
        Assert.Equal(2, m_tweens.StopByName("slide", jumpToEnd: true) + 1);
        Assert.Equal(10f, b.Transform.LocalPosition.X);
        Assert.Equal(1, m_tweens.Stop(b, "grow", jumpToEnd: true));
        Assert.Equal(new Vector2(3, 3), b.Transform.LocalScale);
        Frame(1);
        Assert.Equal(aHalf, a.Transform.LocalPosition.X);
        // Jumping to the end counts as completing, which gives the two calls for b. The plain stop
        // of a fires no completion and leaves a where it was.
        Assert.Equal(2, completions);
        Assert.Equal(0, m_tweens.Count);
    }

    [Theory]
    [InlineData("completes")]
    [InlineData("stopped")]
    [InlineData("stopped to its end")]
    [InlineData("stopped by name")]
    [InlineData("target destroyed")]
    public void The_end_callback_runs_once_however_the_tween_ends(string how)
    {
        var o = new SceneObject(m_host, "o");
        var log = new List<string>();
        Tween t = m_tweens.MoveBy(o, new Vector3(1, 0, 0), 1f).SetName("bob").OnComplete(() => log.Add("complete")).OnEnd(() => log.Add("end"));
        Frame(0.5);
        Assert.Empty(log);
        // Each case ends the tween in its own way, halfway through. Completion is logged only when
        // the end value is reached, and then before the end callback.
        switch (how)
        {
            case "completes": Frame(1); break;
            case "stopped": m_tweens.Stop(o); break;
            case "stopped to its end": m_tweens.Stop(t, jumpToEnd: true); break;
            case "stopped by name": m_tweens.StopByName("bob"); break;
            case "target destroyed": o.Destroy(); Frame(0.1); break;
        }
        // Another second passes so that a callback wrongly fired a second time would appear in the
        // log.
        Frame(1);
        Assert.Equal(how is "completes" or "stopped to its end" ? ["complete", "end"] : ["end"], log);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_stop_silently()
    {
        var o = new SceneObject(m_host, "o");
        bool done = false;
        var errors = new List<string>();
        // The host reports exceptions through this event, so the test must listen to it to notice
        // a tween that fails on the destroyed object.
        m_host.ExceptionReported += (ex, where) => errors.Add(where);
        Tween t = m_tweens.MoveTo(o, new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        Frame(0.1);
        o.Destroy();
        Frame(0.1);
        Frame(2);
        Assert.False(done);
        Assert.True(t.IsKilled);
        Assert.Empty(errors);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var o = new SceneObject(m_host, "o");
        float paused = 0f;
        // With scaled time stopped, the unscaled tween still gets to 0.25 after a quarter second
        // while the ordinary move stays at 0.
        m_host.Time.TimeScale = 0f;
        m_tweens.To(v => paused = v, 0f, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        m_tweens.MoveTo(o, new Vector3(1, 0, 0), 1f);
        Frame(0.25);
        Assert.Equal(0.25f, paused, 4);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        var o = new SceneObject(m_host, "o");
        Assert.Throws<ArgumentOutOfRangeException>(() => m_tweens.MoveTo(o, Vector3.One, -1f));
        // The tween itself is valid here and SetLoops is what throws. Zero loops are refused,
        // although -1 is accepted elsewhere as endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => m_tweens.MoveTo(o, Vector3.One, 1f).SetLoops(0, LoopType.Restart));
        Assert.Throws<ArgumentOutOfRangeException>(() => m_tweens.MoveTo(o, Vector3.One, 1f).SetDelay(-0.1f));
    }
}

/// <summary>
/// Checks that a screen fade keeps running while the time scale is 0, and that a second fade
/// replaces the first. After 0.1 s of 0.4 s the alpha is 0.25; the new fade starts from there, so
/// halfway to 0 it is 0.125. Only one tween may then be left, or two would write the same alpha.
/// </summary>
public sealed class ScreenFadeTweenTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public ScreenFadeTweenTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_screen_fade_runs_on_real_time_and_a_new_one_takes_over_from_the_current_alpha()
    {
        var tweens = m_host.AddModule(new TweenModule());
        var render = m_host.AddModule(new Orrowin.Engine.Rendering.RenderModule(new Orrowin.Engine.Rendering.HeadlessGraphics()));
        m_host.Time.TimeScale = 0f;
        tweens.FadeScreen(render, 1f, 0.4f);
        m_clock.Advance(0.1);
        m_host.Step();
        Assert.Equal(0.25f, render.FadeAlpha, 4);
        tweens.FadeScreen(render, 0f, 0.25f);
        m_clock.Advance(0.125);
        m_host.Step();
        Assert.Equal(0.125f, render.FadeAlpha, 4);
        Assert.Equal(1, tweens.Count);
    }
}
