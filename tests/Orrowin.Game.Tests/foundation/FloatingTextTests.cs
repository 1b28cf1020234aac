/*
 * Checks the texts that float over the board: their scales and sounds, their life from growing to
 * vanishing, and the reuse of finished ones. Each test creates texts through the static
 * FloatingText methods and then steps frames, in which the tween module and the manual clock of
 * the base class move them along. Finished texts are kept per template name and handed out again,
 * so the tests that count them depend on what was created and ended before. Muting runs on a
 * separate clock in seconds, which a test moves by hand.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.presentation;

namespace Orrowin.Game.Tests.foundation;

public sealed class FloatingTextTests : FoundationTestBase
{
    /// <summary>
    /// A minimal board object: root, object and animation target nested in that order, with fixed
    /// values so that the expected texts and positions can be worked out.
    /// </summary>
    private sealed class Anchor : ITextAnchor
    {
        public Anchor(GameHost host)
        {
            Root = new SceneObject(host, "root");
            SceneObject = new SceneObject(host, "obj", Root);
            LocalPositionAnimTarget = new SceneObject(host, "anim", SceneObject);
            // Two units high around the origin, so the top of its bounds lies at 1, where the info
            // text test expects it.
            SceneObject.AddComponent(new ShapeRenderer { Size = new Vector2(2, 2) });
        }

        public SceneObject SceneObject { get; }
        public SceneObject? LocalPositionAnimTarget { get; }
        public SceneObject? Root { get; }
        public Vector2 RestingScale => Vector2.One;
        public Vector3 OriginalPosition => Vector3.Zero;
        public Vector3 OriginalRotation => Vector3.Zero;
        public IBaseAnimTween? BaseAnim => null;
        public Vector3 Position => SceneObject.Transform.Position;
        public Vector3 PositionTopCenter => Position + new Vector3(0, 1, 0);
        public int DragonPower => 4200;
        public bool Verify() => true;
        public void RestoreLocalPositionScaleRotation() { }
        public void Tween_MoveTo_Root_OnCompleteCallback() { }
        public void TweenRotateByOnCompleteCallback(string animationName) { }
    }

    private long m_now = 1_000_000;

    public FloatingTextTests()
    {
        // The lambda reads the field at each call, so raising m_now later moves this clock without
        // setting it again.
        FloatingText.UnixNow = () => m_now;
        // Without this module the frames would pass but no tween would advance.
        m_host.AddModule(new TweenModule());
    }

    private void Run(double seconds)
    {
        // The small margin keeps rounding in the sum from adding a frame: 0.1 seconds gives the
        // steps 0 and 0.05, two frames.
        for (double t = 0; t < seconds - 1e-9; t += 0.05)
        {
            Frame(0.05);
        }
    }

    /// <summary>
    /// The log of 1 is 0, so the first row pins the base scale; the second row is three times as
    /// large.
    /// </summary>
    [Theory]
    [InlineData(1, 0.85f)]
    [InlineData(525000, 2.55f)]
    public void Points_texts_scale_with_the_log_of_the_points(int points, float scale) =>
        Assert.Equal(scale, FloatingText.MatchedPointsScale(points), 3);

    /// <summary>
    /// Five levels add 1 to the scale, which fits a step of 0.2 a level.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(6, 2f)]
    public void Currency_texts_scale_with_the_item_level(int level, float scale) =>
        Assert.Equal(scale, FloatingText.CurrencyScale(level), 4);

    /// <summary>
    /// 6 and 7 lie on either side of a border between short and medium, and 0 counts as medium, not
    /// as the smallest short one.
    /// </summary>
    [Theory]
    [InlineData(6, "SFX_PointsEarned_Short_2")]
    [InlineData(7, "SFX_PointsEarned_Medium")]
    [InlineData(0, "SFX_PointsEarned_Medium")]
    [InlineData(9, "SFX_PointsEarned_Long_2")]
    public void Event_currency_clips_follow_the_delta(int delta, string clip) =>
        Assert.Equal(clip, FloatingText.EventCurrencyClip(delta));

    [Fact]
    public void A_text_grows_rises_flattens_and_goes_away()
    {
        var anchor = new Anchor(m_host);
        FloatingText ft = FloatingText.CreateDragonPowerUp(anchor)!;
        SceneObject obj = ft.SceneObject;
        Assert.Equal("+4200", obj.GetComponent<TextRenderer>()!.Text);
        // The checks follow one timeline: full size at 0.6 seconds, risen but still full size at
        // 1.8, flattening at 1.9, gone at 2.1.
        Run(0.6);
        Assert.Equal(4f, obj.Transform.LocalScale.X, 2);
        Run(1.2);
        Assert.True(obj.Transform.LocalPosition.Y > 0.9f);
        Assert.Equal(4f, obj.Transform.LocalScale.Y, 2);
        Run(0.1);
        Assert.True(obj.Transform.LocalScale.Y < 3.9f, "flattening: " + obj.Transform.LocalScale);
        // The height shrinks ahead of the width, which is what makes it a flattening and not an
        // even shrink.
        Assert.True(obj.Transform.LocalScale.X > obj.Transform.LocalScale.Y);
        Run(0.2);
        // Gone from view, and kept switched off for the next text of its template.
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, FloatingText.KeptTexts("FloatingTextPro_DragonPower_Up"));
    }

    [Fact]
    public void A_finished_text_is_shown_again_as_a_new_one_would_be_and_one_moved_elsewhere_is_not_kept()
    {
        const string template = "FloatingTextPro_Points";
        FloatingText first = FloatingText.Create("+5", TextTypeID.Text, template, new Vector3(1, 2, 0), 1, 0, 0, 2)!;
        bool called = false;
        // Gives the first use a flight and a callback, the state that must not leak into the next
        // use.
        first.FlyToPosition(new Vector2(4, 4), 0.3f).AddCompleteCallback(() => called = true);
        Run(2.5);
        Assert.True(called);
        Assert.False(first.SceneObject.ActiveSelf);

        FloatingText again = FloatingText.Create("+123", TextTypeID.Text, template, new Vector3(-3, 0, 0), 0.5f, 0, 0, 1.5f)!;
        FloatingText fresh = FloatingText.Create("+123", TextTypeID.Text, template, new Vector3(-3, 0, 0), 0.5f, 0, 0, 1.5f)!;
        // The first call takes the one kept object; the second finds none left and builds a new
        // one. The two then run side by side with equal arguments.
        Assert.Same(first, again);
        Assert.NotSame(again, fresh);
        Assert.Equal(0, FloatingText.KeptTexts(template));
        // Compared before each step, so the starting state counts too; 45 steps of 0.05 cover 2.25
        // seconds, past the end of both.
        for (int frame = 0; frame < 45; frame++)
        {
            Transform a = again.SceneObject.Transform, b = fresh.SceneObject.Transform;
            Assert.Equal((b.Position, b.LocalScale, b.LocalRotation, b.SceneObject.ActiveSelf), (a.Position, a.LocalScale, a.LocalRotation, a.SceneObject.ActiveSelf));
            Assert.Equal("+123", again.SceneObject.GetComponent<TextRenderer>()!.Text);
            Frame(0.05);
        }
        // No fly-to and no callback carried over: both end together, and both are kept.
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.False(fresh.SceneObject.ActiveSelf);
        Assert.Equal(2, FloatingText.KeptTexts(template));

        // A speech bubble goes under its speaker: it is not as the template made it, so it goes for good.
        var speaker = new Anchor(m_host);
        // Takes one of the two kept texts, and since it is destroyed instead of returned, the
        // count ends at 1.
        FloatingText speech = FloatingText.CreateOverheadSpeech("hi", template, Vector3.Zero, speaker.SceneObject)!;
        Run(2.5);
        Assert.True(speech.SceneObject.IsDestroyed);
        Assert.Equal(1, FloatingText.KeptTexts(template));
    }

    [Fact]
    public void A_fly_to_lengthens_the_life_and_runs_the_callback_at_the_end()
    {
        bool done = false;
        FloatingText ft = FloatingText.CreateEventCurrencyAtLocation(Vector3.Zero, 3)!.AddCompleteCallback(() => done = true);
        ft.FlyToPosition(new Vector2(5, 5), 0.5f);
        Run(2.2);
        // At 2.2 seconds the text is still alive because of the flight; by 2.6 it has ended and
        // run the callback.
        Assert.False(done);
        Run(0.4);
        Assert.True(done);
    }

    [Fact]
    public void Muted_matched_points_are_skipped_while_other_texts_show()
    {
        var anchor = new Anchor(m_host);
        FloatingText.MuteFor(10);
        Assert.Null(FloatingText.CreateObjectMatchedPointsText(50, "FloatingTextPro_Points", anchor));
        // The mute covers matched points only, so healed points show at the same moment.
        Assert.NotNull(FloatingText.CreateDeathHealedPointsText(50, "FloatingTextPro_Points", Vector3.Zero));
        // One second past the ten of the mute.
        m_now += 11;
        Assert.NotNull(FloatingText.CreateObjectMatchedPointsText(50, "FloatingTextPro_Points", anchor));
    }

    [Fact]
    public void Chain_text_beyond_the_templates_uses_the_last_and_missing_templates_are_reported()
    {
        // Index 99 has no template of its own, so the last of the chain, number 3, is used.
        FloatingText ft = FloatingText.CreateChainText("Misc/Combo_3B", 99, Vector3.Zero)!;
        Assert.Equal("FloatingTextPro_Chain_3", ft.SceneObject.Name);
        // A missing template gives null and an engine log line holding the text, not an exception.
        Assert.Null(FloatingText.Create("x", TextTypeID.Text, "NoSuchTemplate", Vector3.Zero, 1, 0, 0, 1));
        Assert.Contains(m_engineLog, l => l.Text.Contains("Could not instantiate Text from FloatingText::Create(): x"));
    }

    [Fact]
    public void Info_text_above_stands_on_the_top_of_the_bounds()
    {
        var anchor = new Anchor(m_host);
        FloatingText ft = FloatingText.CreateInfoText("hello", InfoTextColorID.Green, anchor)!;
        TextRenderer label = ft.SceneObject.GetComponent<TextRenderer>()!;
        Assert.Equal("FloatingTextPro_InfoNormal_Green", ft.SceneObject.Name);
        // Top of the bounds at 1 plus half the font size: the middle of the text is lifted so that
        // its lower edge rests on the object.
        Assert.Equal(1f + 0.5f * label.FontSize, ft.SceneObject.Transform.Position.Y, 2);
        Assert.Equal(0f, ft.SceneObject.Transform.Position.X, 3);
    }
}
