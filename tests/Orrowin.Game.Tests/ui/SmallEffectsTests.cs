/*
 * Checks small visual components one at a time on a GameHost whose time comes from a ManualClock.
 * Each test builds its scene objects, calls the component directly and moves time with Frames, so
 * expected values follow from counting sixtieths of a second. Modules are added by the tests that
 * need them: tweens for the flying mark and a fake device for the gyroscope parts. The host is
 * created for each test and disposed after it.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.ui.widgets;

namespace Orrowin.Game.Tests.ui;

/// <summary>The small effects on a bare host stepped at 60 frames a second.</summary>
public sealed class SmallEffectsTests : IDisposable
{
    private const double k_dt = 1.0 / 60.0;
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public SmallEffectsTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The clock moves before the step, so each step sees a full sixtieth of a second; a call to
    /// Frames(60) is one second.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            m_clock.Advance(k_dt);
            m_host.Step();
        }
    }

    /// <summary>
    /// The two cases share one path and differ in the call made and its limit: a press may add 0.35
    /// to the scale, a hover 0.16.
    /// </summary>
    [Theory]
    [InlineData(true, 0.35f)]
    [InlineData(false, 0.16f)]
    public void Touch_scale_grows_at_two_units_a_second_to_its_limit_and_shrinks_back_from_the_fourth_quiet_frame(bool pressed, float limit)
    {
        var location = new SceneObject(m_host, "Location");
        location.Transform.LocalScale = new Vector2(1.5f, 1.5f);
        SceneObjectTouchScale touch = location.AddComponent<SceneObjectTouchScale>();
        Frames(1);
        void Touch()
        {
            if (pressed)
            {
                touch.Pressed();
            }
            else
            {
                touch.Hovered();
            }
        }
        Touch();
        // No frame has run since the touch, so the call itself applies the growth: 2 / 60, about
        // 0.033, on top of 1.5.
        Assert.Equal(1.5f + 2f / 60f, location.Transform.LocalScale.X, 4);
        // Sixty more touches would add 2.0 without a limit. A press reaches 0.35 at about the
        // eleventh touch, and the exact comparison below shows that the last step is cut to the
        // limit.
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            Touch();
        }
        Assert.Equal(new Vector2(1.5f + limit), location.Transform.LocalScale);
        float held = location.Transform.LocalScale.X;
        // Three frames without a touch leave the scale alone; the fourth takes off the first
        // 0.033.
        Frames(3);
        Assert.Equal(held, location.Transform.LocalScale.X);
        Frames(1);
        Assert.Equal(held - 2f / 60f, location.Transform.LocalScale.X, 4);
        // Shrinking ends exactly on the starting 1.5, not on 1, and the component then switches
        // itself off.
        Frames(60);
        Assert.Equal(new Vector2(1.5f), location.Transform.LocalScale);
        Assert.False(touch.Enabled);
    }

    [Fact]
    public void A_flying_object_bobs_up_and_back_after_its_pause_and_stops_when_told()
    {
        m_host.AddModule(new Orrowin.Engine.Tweens.TweenModule());
        var mark = new SceneObject(m_host, "Mark");
        mark.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        QoFlying flying = mark.AddComponent<QoFlying>();
        // Rises by 0.5, takes 0.25 seconds each way and pauses between 0.5 and 0.5 seconds; equal
        // bounds make the pause fixed, so frames can be counted.
        flying.Init(0.5f, 0.25f, new Orrowin.foundation.collections.RangeF(0.5f, 0.5f));
        flying.StartFlying();
        float highest = 2f;
        // The pause first: the mark stays where it is.
        Frames(25);
        Assert.Equal(2f, mark.Transform.LocalPosition.Y);
        // The pause ends near frame 30 and the bob near frame 60. These 40 frames run to frame 65,
        // past the landing but still inside the next pause.
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, mark.Transform.LocalPosition.Y);
        }
        // Up by its height and back down within the two halves.
        Assert.Equal(2.5f, highest, 2);
        Assert.Equal(2f, mark.Transform.LocalPosition.Y, 2);
        flying.StopFlying();
        // Two seconds would hold further bobs if the stop had not taken effect.
        Frames(120);
        Assert.Equal(2f, mark.Transform.LocalPosition.Y, 2);
        Assert.False(flying.Enabled);
    }

    [Fact]
    public void The_sprite_sequence_plays_one_to_five_and_again_at_fifteen_frames_a_second()
    {
        var lids = new SceneObject(m_host, "Lids");
        lids.AddComponent(new UiImage());
        WuiGIF gif = lids.AddComponent(new WuiGIF { spriteName = "Blink_{0}" });
        var seen = new List<string>();
        // At 15 sprites a second each name lasts four frames, so 26 frames cover the five names,
        // the wrap to Blink_1 and the start of Blink_2. Only changes of name are kept.
        for (int i = 0; i < 26; i++)
        {
            Frames(1);
            if (seen.Count == 0 || seen[^1] != gif.CurrentSprite)
            {
                seen.Add(gif.CurrentSprite!);
            }
        }
        Assert.Equal(new[] { "Blink_1", "Blink_2", "Blink_3", "Blink_4", "Blink_5", "Blink_1", "Blink_2" }, seen);
    }

    [Fact]
    public async Task Waiting_for_the_close_moment_answers_false_when_it_comes_and_true_when_the_component_goes_first()
    {
        var window = new SceneObject(m_host, "Window");
        Component_AnimationEvent events = window.AddComponent<Component_AnimationEvent>();
        var heard = new List<Component_AnimationEvent.EventTime>();
        void Hear(Component_AnimationEvent.EventTime t) => heard.Add(t);
        events.onAnimationEvent += Hear;
        // Subscribed twice on purpose: the heard list below has each moment once, so a repeated
        // handler must not be called twice.
        events.onAnimationEvent += Hear;

        Task<bool> closing = events.WaitComplete();
        events.OnEvent(Component_AnimationEvent.EventTime.Middle);
        Frames(2);
        Assert.False(closing.IsCompleted);
        events.OnEvent(Component_AnimationEvent.EventTime.Close);
        Frames(1);
        Assert.Equal(new[] { Component_AnimationEvent.EventTime.Middle, Component_AnimationEvent.EventTime.Close }, heard);
        // Asked after the close moment: false at once.
        Task<bool> late = events.WaitComplete();
        Assert.True(late.IsCompleted);

        // Start opens a new wait. Without it the next WaitComplete would answer false at once, as
        // the late one did, and destroying the component could not give true.
        events.OnEvent(Component_AnimationEvent.EventTime.Start);
        Task<bool> destroyed = events.WaitComplete();
        events.Destroy();
        Frames(1);
        // The time limit turns a wait that does not finish into a failure instead of a hung run.
        Assert.False(await closing.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.False(await late);
        Assert.True(await destroyed.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void The_gyroscope_parts_move_only_with_a_gyroscope_by_the_rotation_rate_in_degrees()
    {
        // The desktop has none: the parallax switches itself off and nothing moves.
        var still = new SceneObject(m_host, "Still");
        GyroscopeEffect_TransformMovement off = still.AddComponent<GyroscopeEffect_TransformMovement>();
        Frames(2);
        Assert.False(off.Enabled);
        Assert.Equal(Vector3.Zero, still.Transform.LocalPosition);

        // Roll is the negated Y rate and pitch is the X rate, so this device gives roll 0.5 and
        // pitch 1.
        var fake = new FakeGyroscope { Rate = new Vector3(1f, -0.5f, 0f) };
        m_host.AddModule(new GyroscopeModule { Device = fake });
        var layer = new SceneObject(m_host, "Layer");
        GyroscopeEffect_TransformMovement parallax = layer.AddComponent<GyroscopeEffect_TransformMovement>();
        var frames = new SceneObject(m_host, "Frames");
        GyroReflectionOffsetController reflections = frames.AddComponent<GyroReflectionOffsetController>();
        reflections.InitTextures(new[] { new SceneObject(m_host, "Frame1"), new SceneObject(m_host, "Frame2") });
        // Adding the components is enough to switch the device on, before any frame runs.
        Assert.True(fake.Enabled);
        Frames(1);
        float dt = m_host.Time.DeltaTime;
        Assert.Equal((0.5f, 1f), (parallax.GyroRollRate, parallax.GyroPitchRate));
        // 57.29578 turns radians into degrees: 0.5 / 60 * 57.29578 is about 0.477 units in the
        // first frame.
        Assert.Equal(0.5f * dt * 57.29578f, layer.Transform.LocalPosition.X, 4);
        Assert.Equal(1f * dt * 57.29578f, layer.Transform.LocalPosition.Y, 4);
        // Reflections shift against the layer's movement and at 0.02 of its size, here about
        // -0.0095. The second texture is read to show that the offset reaches more than the first.
        Assert.Equal(-0.5f * dt * 57.29578f * 0.02f, reflections.gyroTextures![1].X, 5);
        Assert.Equal(-1f * dt * 57.29578f * 0.02f, reflections.gyroTextures[1].Y, 5);
        parallax.Enabled = false;
        Assert.False(fake.Enabled);
    }
}
