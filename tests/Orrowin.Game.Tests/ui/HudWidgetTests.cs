/*
 * Checks the heads-up widgets one at a time: the level timer, map counters, a horizontal list, the
 * scroll starter, render order, toasts and the reward tooltip. Frames moves a manual clock and
 * then steps the host, so per-frame work runs when a test asks for it, while pure rules are called
 * as static functions without a scene. Canvas supplies the root that widgets hang from. Errors
 * written to the engine log are collected in m_errors through a static event, and Reported
 * searches them by fragment.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.liveops.events;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.hud;
using Orrowin.ui.widgets;

namespace Orrowin.Game.Tests.ui;

/// <summary>The heads-up widgets and the small widgets on a bare host stepped at 60 frames a second.</summary>
public sealed class HudWidgetTests : IDisposable
{
    private const double k_dt = 1.0 / 60.0;
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    /// <summary>
    /// Also serves as the lock object for OnLog and Reported.
    /// </summary>
    private readonly List<string> m_errors = new();

    public HudWidgetTests()
    {
        m_host = new GameHost(m_clock);
        // The host's game reports to the engine log as a development build does, in either build configuration.
        Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
        EngineLog.WrittenInGame += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting other tests' errors. It comes off before the host is disposed, so errors
        // logged during that disposal are not collected.
        EngineLog.WrittenInGame -= OnLog;
        m_host.Dispose();
    }

    /// <summary>
    /// Keeps errors and drops other levels. The lock stops a message written on another thread from
    /// changing the list while Reported walks it.
    /// </summary>
    private void OnLog(EngineLogLevel level, string text)
    {
        if (level == EngineLogLevel.Error)
        {
            lock (m_errors)
            {
                m_errors.Add(text);
            }
        }
    }

    private bool Reported(string text)
    {
        lock (m_errors)
        {
            return m_errors.Any(e => e.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The clock moves before the step, so each step sees the new time. Sixty frames make one
    /// second.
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
    /// The sort order matters to the render order test, where widgets draw at their canvas's order;
    /// the others just need a root.
    /// </summary>
    private SceneObject Canvas(int sortOrder = 7)
    {
        var root = new SceneObject(m_host, "Canvas");
        root.AddComponent(new UiCanvas { SortOrder = sortOrder });
        return root;
    }

    // ---- the challenge clock ----

    [Theory]
    [InlineData(112.5f, 450f, false, "yellow", false)]
    [InlineData(112f, 450f, false, "red", true)]
    [InlineData(0f, 450f, false, "red", true)]
    [InlineData(-5f, 450f, false, "red", true)]
    [InlineData(224.9f, 450f, false, "yellow", false)]
    [InlineData(225f, 450f, false, "green", false)]
    [InlineData(900f, 450f, false, "green", false)]
    [InlineData(112.5f, 450f, true, "yellow", false)]
    public void The_clock_is_yellow_from_exactly_a_quarter_red_with_the_plus_below_it_and_green_from_half(float current, float total, bool paused, string colour, bool plus)
    {
        // For a total of 450 the limits are 112.5 and 225. 112.5 is exactly a quarter and still
        // yellow, 112 is red; 224.9 is yellow, 225 is green. Values outside the range are clamped
        // for the bar: 900 gives a fraction of 1 and -5 gives 0.
        Component_WUI_LevelTimer timer = Component_WUI_LevelTimer.Create(m_host, Canvas());
        timer.SceneObject.SetActive(true);
        Frames(1);
        int offers = 0;
        timer.BuyTimeRequested = () => offers++;
        timer.SetTimerValue(current, total, paused);
        Color expected = colour switch { "red" => new Color(255, 0, 0, 255), "yellow" => new Color(255, 235, 4, 255), _ => new Color(0, 255, 0, 255) };
        Assert.Equal(expected, timer.BarColor);
        Assert.Equal(plus, timer.m_plusButton!.SceneObject.ActiveSelf);
        Assert.Equal(plus, timer.isBuyTimeActive);
        Assert.Equal(Math.Clamp(current / total, 0f, 1f), timer.Fraction);
        timer.OnTimerClicked();
        // A click on the clock asks for more time just when the plus is showing, so red yields one
        // offer and the other colours none.
        Assert.Equal(plus ? 1 : 0, offers);
        // Pausing replaces the time with a word but leaves the colour as it was. A negative time
        // is written as zero.
        Assert.Equal(paused ? Orrowin.data.ScriptLocalization.Get("Script/Paused") : Component_WUI_LevelTimer.FormatTimeSpan(Math.Max(0f, current)), timer.m_label!.Text);
    }

    [Fact]
    public void Below_a_quarter_the_clock_shakes_fifteen_units_at_sixty_radians_a_second_and_rests_again_above()
    {
        Component_WUI_LevelTimer timer = Component_WUI_LevelTimer.Create(m_host, Canvas());
        timer.SceneObject.SetActive(true);
        Frames(7);
        Assert.Equal((15f, 60f), (timer.shakeAmplitude, timer.shakeFrequency));
        Vector2 rest = timer.initialClockPosition;
        timer.SetTimerValue(10f, 450f, false);
        // The clock's place is set from the host's current time during SetTimerValue, with no
        // frame in between, so the same sine can be worked out here.
        float t = (float)m_host.Time.Time;
        Assert.Equal(rest.X + 15f * MathF.Sin(60f * t), timer.m_clock!.Position.X, 3);
        Assert.Equal(rest.Y, timer.m_clock.Position.Y);
        // Guards the check on X: at a zero crossing of the sine, a clock that never shook would
        // pass too.
        Assert.NotEqual(0f, MathF.Sin(60f * t), 3);
        // 300 of 450 is about 0.67, above a quarter, so the clock has to return to its stored
        // resting place exactly, with no remnant of the shake.
        timer.SetTimerValue(300f, 450f, false);
        Assert.Equal(rest, timer.m_clock.Position);
    }

    [Theory]
    [InlineData(45f, "Second", 45, null, 0)]
    [InlineData(125f, "Minute", 2, "Second", 5)]
    [InlineData(3 * 3600f + 60f * 7f, "Hour", 3, "Minute", 7)]
    [InlineData(90000f, "Day", 1, "Hour", 1)]
    public void The_time_left_reads_in_one_or_two_parts_joined_by_a_comma(float seconds, string unit, int count, string? second, int secondCount)
    {
        // The largest unit comes first, followed by the next smaller one: 125 seconds is 2 minutes
        // and 5 seconds, and 90000 is 86400 + 3600, one day and one hour. 45 seconds has a single
        // part. Both overloads must give the same text.
        string expected = QoEventDefinition.Counted(unit, count) + (second == null ? "" : ", " + QoEventDefinition.Counted(second, secondCount));
        Assert.Equal(expected, Component_WUI_LevelTimer.FormatTimeSpan(seconds));
        Assert.Equal(expected, Component_WUI_LevelTimer.FormatTimeSpan(TimeSpan.FromSeconds(seconds)));
    }

    // ---- map widgets ----

    [Theory]
    [InlineData(-1, "")]
    [InlineData(-7, "")]
    [InlineData(0, "0")]
    [InlineData(12, "12")]
    public void The_loot_count_is_empty_while_negative(int count, string text) =>
        Assert.Equal(text, Component_WUI_LevelLootWorldButton.CountText(count));

    /// <summary>
    /// 29 and 30 lie on either side of the limit, so changing "at least" to "more than" would fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(31, true)]
    public void The_gem_shortcut_waits_for_thirty_level_stars(int stars, bool shows) =>
        Assert.Equal(shows, Component_WUI_WorldPremiumShortcut.ShowsFor(stars));

    // ---- small widgets ----

    [Fact]
    public void The_score_shade_is_darker_in_score_puzzle_levels()
    {
        // The expected alphas are 173/255 and 46/255. Type1 is an event level too but keeps the
        // lighter shade, as does NONE.
        Assert.Equal(0.6784314f, ScoreBackdrop.AlphaFor(EventTypeID.Type2_ScorePuzzle), 6);
        Assert.Equal(0.18039216f, ScoreBackdrop.AlphaFor(EventTypeID.NONE), 6);
        Assert.Equal(0.18039216f, ScoreBackdrop.AlphaFor(EventTypeID.Type1_ResourceCollection), 6);
    }

    [Fact]
    public void A_header_without_a_drawn_size_takes_no_scale_and_says_so()
    {
        // The larger side decides, and both axes get the same scale: 64 / 2 = 32 for the wide
        // rectangle, 64 / 4 = 16 for the tall one.
        Assert.Equal(new Vector2(32f, 32f), Component_HeaderSpawn.FitScale(64f, new Rect(0f, 0f, 2f, 1f), Vector2.One));
        Assert.Equal(new Vector2(16f, 16f), Component_HeaderSpawn.FitScale(64f, new Rect(0f, 0f, 1f, 4f), Vector2.One));
        Assert.False(Reported("Found vector with NaN or Infinity"));
        // A default rectangle has zero size, so 64 over 0 is infinite, and 0 over 0 further down
        // is not a number. Both must come out as zero with an error logged.
        Assert.Equal(Vector2.Zero, Component_HeaderSpawn.FitScale(64f, default, Vector2.One));
        Assert.True(Reported("Found vector with NaN or Infinity"));
        // Cleared so that the last check needs a message of its own and cannot pass on the one
        // before.
        m_errors.Clear();
        Assert.Equal(Vector2.Zero, Component_HeaderSpawn.FitScale(0f, default, Vector2.One));
        Assert.True(Reported("Found vector with NaN or Infinity"));
    }

    /// <summary>
    /// Records the values in order of arrival. Items carry two of these, which shows that delivery
    /// does not stop at the first receiver on an object.
    /// </summary>
    private sealed class Receiver : Component, IListData
    {
        public readonly List<object?> Got = new();

        public void SetData(object? value) => Got.Add(value);
    }

    private UI_HorisontalList NewList()
    {
        var list = new SceneObject(m_host, "List", Canvas()).AddComponent(new UI_HorisontalList
        {
            Prefab = new Orrowin.data.Prefab("Item", static (host, parent) =>
            {
                var item = new SceneObject(host, "Item", parent);
                item.AddComponent<UiRect>().SetRect(0f, 0f, 20f, 20f);
                item.AddComponent<Receiver>();
                item.AddComponent<Receiver>();
                return item;
            }),
            Offset = 5f,
            Gap = 30f,
        });
        // Set before any data arrives, because the items made later are expected to take over the
        // list's layer.
        list.SceneObject.Layer = 3;
        return list;
    }

    [Fact]
    public void A_list_makes_one_item_per_value_in_a_row_and_every_receiver_hears_its_value()
    {
        UI_HorisontalList list = NewList();
        list.SetData(new[] { "a", "b", "c" });
        Assert.Equal(3, list.Items.Count);
        for (int i = 0; i < 3; i++)
        {
            SceneObject item = list.Items[i]!;
            Assert.Same(list.SceneObject, item.Parent);
            Assert.Equal(3, item.Layer);
            // Offset plus index times gap puts the three items at 5, 35 and 65.
            Assert.Equal(new Vector2(5f + 30f * i, 0f), item.GetComponent<UiRect>()!.Position);
            var receivers = new List<Receiver>();
            item.GetComponents(receivers);
            Assert.All(receivers, r => Assert.Equal(new object?[] { "abc"[i].ToString() }, r.Got));
        }
        // The same items hear the new values; none is made again.
        SceneObject first = list.Items[0]!;
        list.SetData(new[] { "x", "y", "z", "w" });
        Assert.Same(first, list.Items[0]);
        Assert.Equal(4, list.Items.Count);
        Assert.Equal(new Vector2(5f + 90f, 0f), list.Items[3]!.GetComponent<UiRect>()!.Position);
        // Both values on one receiver, in order, show that the item was kept and told again
        // instead of being rebuilt.
        Assert.Equal(new object?[] { "a", "x" }, first.GetComponent<Receiver>()!.Got);
    }

    [Fact]
    public void Fewer_values_take_the_surplus_items_from_the_end_and_no_values_take_them_all()
    {
        UI_HorisontalList list = NewList();
        list.SetData(new[] { 1, 2, 3, 4 });
        // A copy is needed: Items shrinks with the next SetData, and the removed objects still
        // have to be checked for destruction.
        SceneObject[] made = list.Items.Select(i => i!).ToArray();
        list.SetData(new[] { 7, 8 });
        Assert.Equal(new[] { made[0], made[1] }, list.Items);
        Assert.True(made[2].IsDestroyed && made[3].IsDestroyed);
        Assert.False(made[0].IsDestroyed);
        list.SetData(Array.Empty<int>());
        Assert.Empty(list.Items);
        Assert.True(made[0].IsDestroyed && made[1].IsDestroyed);
    }

    /// <summary>
    /// The grid sits on a child of the scroll view's object. The starter is added last, when both
    /// the view and the grid are already there for it to find.
    /// </summary>
    private (UiScrollView View, UiGridLayout Grid, ScrollView_StartItemsFlushAtOrigin Starter) ScrollView()
    {
        var root = new SceneObject(m_host, "Scroll", Canvas());
        UiScrollView view = root.AddComponent(new UiScrollView());
        view.SetRect(0f, 0f, 200f, 100f);
        UiGridLayout grid = new SceneObject(m_host, "Grid", root).AddComponent(new UiGridLayout());
        return (view, grid, root.AddComponent<ScrollView_StartItemsFlushAtOrigin>());
    }

    [Fact]
    public void The_scroll_starter_holds_the_view_at_its_origin_for_five_frames_with_items_then_goes()
    {
        (UiScrollView view, UiGridLayout grid, ScrollView_StartItemsFlushAtOrigin starter) = ScrollView();
        // Moved off the origin first, so that a reset by the starter can be seen.
        view.ScrollPosition = new Vector2(0f, 40f);
        Frames(3);
        // No items yet: the frames do not count.
        Assert.Equal((new Vector2(0f, 40f), 0), (view.ScrollPosition, starter.m_updateCount));
        new SceneObject(m_host, "Item", grid.SceneObject).AddComponent<UiRect>();
        for (int i = 1; i <= 5; i++)
        {
            // Pushed away again before each frame, so each of the five has to bring it back. The
            // fifth still resets the view and also destroys the starter.
            view.ScrollPosition = new Vector2(0f, 40f);
            Frames(1);
            Assert.Equal(Vector2.Zero, view.ScrollPosition);
            Assert.Equal(i < 5, !starter.IsDestroyed);
        }
        // With the starter gone, the view stays where it is put.
        view.ScrollPosition = new Vector2(0f, 40f);
        Frames(2);
        Assert.Equal(new Vector2(0f, 40f), view.ScrollPosition);
        Assert.False(Reported("ScrollView_StartItemsFlushAtOrigin"));
    }

    [Fact]
    public void A_scroll_starter_without_its_view_or_grid_says_which_is_missing_and_goes()
    {
        // The two halves remove one requirement each: first no scroll view, then a view without a
        // grid. Either way one frame is enough for the error and for the component to destroy
        // itself.
        var bare = new SceneObject(m_host, "NoView", Canvas());
        ScrollView_StartItemsFlushAtOrigin noView = bare.AddComponent<ScrollView_StartItemsFlushAtOrigin>();
        Frames(1);
        Assert.True(noView.IsDestroyed);
        Assert.True(Reported("has no scroll view"));
        var gridless = new SceneObject(m_host, "NoGrid", Canvas());
        gridless.AddComponent(new UiScrollView());
        ScrollView_StartItemsFlushAtOrigin noGrid = gridless.AddComponent<ScrollView_StartItemsFlushAtOrigin>();
        Frames(1);
        Assert.True(noGrid.IsDestroyed);
        Assert.True(Reported("has no child grid"));
    }

    [Fact]
    public void Renderers_follow_their_widgets_place_one_in_front_or_one_behind_and_wait_while_it_draws_nothing()
    {
        SceneObject canvas = Canvas(7);
        UiPanel widget = new SceneObject(m_host, "Widget", canvas).AddComponent(new UiPanel());
        // A disabled panel makes no draw call, so the modifiers have no order to follow yet.
        widget.Enabled = false;
        var behind = new SceneObject(m_host, "Behind");
        // The sprite sits on a child of the object that carries the modifier, so the change has to
        // reach descendants.
        var sprite = new SceneObject(m_host, "Sprite", behind).AddComponent(new SpriteRenderer { OrderInLayer = 3 });
        behind.AddComponent<Component_RenderQueueModifier>().Init(widget.SceneObject, RenderQueueModifierID.BACK);
        var back = new SceneObject(m_host, "InFront");
        var backSprite = back.AddComponent(new SpriteRenderer { OrderInLayer = 0 });
        back.AddComponent<Component_RenderQueueModifier>().Init(widget.SceneObject, RenderQueueModifierID.FRONT);
        // Read after Init, so the sums below compare against the order the renderer holds at that
        // point.
        int frontBase = backSprite.OrderInLayer;
        Frames(2);
        // No draw call yet: nothing moves.
        Assert.Equal((3, frontBase), (sprite.OrderInLayer, backSprite.OrderInLayer));
        widget.Enabled = true;
        Frames(1);
        // The canvas order is 7, so behind means 6 and in front means 8, each added to the
        // renderer's own order: 3 + 6 = 9 for the sprite.
        Assert.Equal((3 + 6, frontBase + 8), (sprite.OrderInLayer, backSprite.OrderInLayer));
        canvas.GetComponent<UiCanvas>()!.SortOrder = 20;
        Frames(1);
        // The new target is added to the first order again, not to the last result: 3 + 19 = 22,
        // where adding onto the earlier 9 would give 28.
        Assert.Equal((3 + 19, frontBase + 21), (sprite.OrderInLayer, backSprite.OrderInLayer));
        Assert.Equal(21, back.GetComponent<Component_RenderQueueModifier>()!._lastQueue);
        Assert.Equal(8, Component_RenderQueueModifier.TargetQueue(7, RenderQueueModifierID.FRONT));
        Assert.Equal(6, Component_RenderQueueModifier.TargetQueue(7, RenderQueueModifierID.BACK));
    }

    [Fact]
    public void A_long_toast_wraps_at_eight_hundred_units_and_the_next_message_starts_uncapped()
    {
        var item = new SceneObject(m_host, "Toast", Canvas(1000));
        item.AddComponent(new UiPanel()).SetCentered(320f, 56f);
        new SceneObject(m_host, "Text", item).AddComponent(new UiLabel { FontSize = 24f }).SetStretch(8f);
        PoolItem toast = item.AddComponent<PoolItem>();
        int completed = 0;
        toast.CompleteEvent += _ => completed++;
        Assert.Equal(800, toast.textMaxWidth);
        // 120 wide letters at size 24 exceed the limit, so after a frame the width is held at 800
        // and wrapping is on.
        toast.Toast(new string('w', 120));
        Frames(1);
        Assert.Equal(800f, toast.PreferredWidth);
        Assert.True(item.GetComponentInChildren<UiLabel>()!.Wrap);
        toast.Toast("short");
        // Checked before a frame has run: Toast itself lifts the cap back to -1, so the short
        // message never starts with the long one's width.
        Assert.Equal(-1f, toast.PreferredWidth);
        Frames(1);
        Assert.Equal(-1f, toast.PreferredWidth);
        Assert.False(item.GetComponentInChildren<UiLabel>()!.Wrap);
        toast.Toast(new string('w', 120));
        // The three phases in seconds times 60 give the frames of a whole toast; the cast cuts off
        // any fraction, and the three extra frames cover that.
        Frames((int)((PoolItem.k_in + PoolItem.k_hold + PoolItem.k_out) * 60) + 3);
        // One completion for three messages: the first two were overtaken after a frame each and
        // did not raise the event.
        Assert.Equal((1, -1f, 0f), (completed, toast.PreferredWidth, item.GetComponent<UiPanel>()!.Alpha));
    }

    [Fact]
    public void A_reward_tooltip_shows_only_while_hovered_and_the_marker_components_do_nothing()
    {
        var obj = new SceneObject(m_host, "Reward");
        var tooltip = new SceneObject(m_host, "Tooltip", obj);
        var reward = obj.AddComponent(new Component_RewardObject { tooltip = tooltip });
        reward.OnHover(true);
        Assert.True(tooltip.ActiveSelf);
        reward.OnHover(false);
        Assert.False(tooltip.ActiveSelf);
        // Has neither a tooltip nor a scene object, and hovering must still pass without an
        // exception.
        new Component_RewardObject().OnHover(true);
        obj.AddComponent<Component_RewardButtonBase>();
        obj.AddComponent(new SwitchLabel { ReplaceValue = "x" });
        obj.AddComponent<SwitchSprite>();
        obj.AddComponent<Component_WUI_InboxTab>();
        // Stepping with the markers attached is the whole check: nothing throws and their object
        // survives.
        Frames(2);
        Assert.False(obj.IsDestroyed);
    }
}
