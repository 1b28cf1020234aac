/*
 * Drives the adapter that puts widgets over board objects, then the countdown meter, the
 * long-press button and the detachable component. The constructor registers the templates, builds
 * the board and creates the in-world UI under it, and the tests rely on that order. Adapter tests
 * put rocks on the board, call Toggle or Hide, and compare the returned widget with the record in
 * storageDictionary, because the two must agree on what is showing and over whom. Countdown tests
 * set the seconds by hand and call Tick themselves, so the expected texts do not hang on frame
 * timing.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.ui;

/// <summary>The in-world adapter's shared and per-call widgets over board objects, and the countdown meter.</summary>
public sealed class InWorldAdapterTests : ObjectTestBase
{
    /// <summary>
    /// The template for the shared-widget tests. They toggle it with the fifth argument true, which
    /// keeps one widget and one record for whichever owner is current.
    /// </summary>
    private const string k_shared = Component_WUI_InWorld_Adapter.k_destructionItemTemplate;
    private readonly MatchObjectDefinition m_rock;

    public InWorldAdapterTests()
    {
        // In the constructor, not as field initializers: those run before the base class makes the test's game.
        m_rock = Def("Rock_1");
        Component_WUI_InWorld_Adapter.RegisterTemplates();
        Build(6, 6);
        // Comes after Build, because the UI is created under the board's own scene object.
        GUI_InWorld.CreateUnder(m_board.SceneObject);
    }

    /// <summary>
    /// Looks the record up anew on each call, so an assert placed after a toggle sees the state as
    /// it is then.
    /// </summary>
    private static ObjStruct Record(string template) => Component_WUI_InWorld_Adapter.storageDictionary[template];

    [Fact]
    public void The_shared_widget_shows_then_hides_for_one_owner_and_moves_to_another_without_hiding()
    {
        DrawnObject a = Put(m_rock, 1, 1), b = Put(m_rock, 4, 4);
        var updates = new List<string>();

        // The update callback runs inside Toggle itself: the list already holds one "a" before any
        // frame has passed.
        SceneObject? first = Component_WUI_InWorld_Adapter.Toggle(k_shared, a.SceneObject, (_, _) => updates.Add("a"), null, true, false);
        Assert.NotNull(first);
        Assert.True(first!.ActiveSelf && Record(k_shared).Active);
        Assert.Same(a.SceneObject, Record(k_shared).Owner);
        Assert.Equal(["a"], updates);
        Assert.Same(Board.InWorldUIRoot, first.Parent);

        // A to B: the same widget, still showing, now over B and writing B's values only.
        SceneObject? moved = Component_WUI_InWorld_Adapter.Toggle(k_shared, b.SceneObject, (_, _) => updates.Add("b"), null, true, false);
        Assert.Same(first, moved);
        Assert.True(moved!.ActiveSelf && Record(k_shared).Active);
        Frames(1);
        Assert.Equal("b", updates[^1]);
        // Skip(1) leaves out the "a" written by the first set-up. A list such as a, b, b passes,
        // while a later "a" would mean the former owner's callback is still running.
        Assert.DoesNotContain("a", updates.Skip(1));
        Vector3 over = b.Root!.Transform.Position;
        Assert.Equal(over.X, moved.Transform.Position.X, 3);
        // Only the direction is checked: the widget floats above its owner, by a lift this test
        // leaves open.
        Assert.True(moved.Transform.Position.Y > over.Y);

        // B again: hidden, the same object answered; B once more shows it without a new set-up.
        int before = updates.Count;
        // Toggling for the owner already shown means hide. The null callbacks do not matter here,
        // since no set-up takes place.
        Assert.Same(first, Component_WUI_InWorld_Adapter.Toggle(k_shared, b.SceneObject, null, null, true, false));
        Assert.False(first.ActiveSelf || Record(k_shared).Active);
        Component_WUI_InWorld_Adapter.Toggle(k_shared, b.SceneObject, null, null, true, false);
        Assert.True(first.ActiveSelf);
        Frames(1);
        // The last two toggles passed null, so this growth proves that the callback from B's first
        // set-up was kept while the widget was hidden.
        Assert.True(updates.Count > before);
    }

    [Fact]
    public void Hide_of_a_template_never_shown_makes_its_widget_hidden_and_per_call_widgets_are_new_each_time()
    {
        // Hide creates the widget when there is none yet, so the record ends with an object that
        // is inactive and has no owner.
        Component_WUI_InWorld_Adapter.Hide(Component_WUI_InWorld_Adapter.k_farmLandTemplate);
        ObjStruct rec = Record(Component_WUI_InWorld_Adapter.k_farmLandTemplate);
        Assert.False(rec.Active);
        Assert.NotNull(rec.Obj);
        Assert.False(rec.Obj!.ActiveSelf);
        Assert.Null(rec.Owner);

        DrawnObject pack = Put(m_rock, 2, 2);
        // With the fifth argument false the call makes a separate widget and leaves no record, so
        // a second call for the same owner adds another instead of hiding the first.
        SceneObject? one = Component_WUI_InWorld_Adapter.Toggle(Component_WUI_InWorld_Adapter.k_giftPackTemplate, pack.SceneObject, null, null, false, false);
        SceneObject? two = Component_WUI_InWorld_Adapter.Toggle(Component_WUI_InWorld_Adapter.k_giftPackTemplate, pack.SceneObject, null, null, false, false);
        Assert.NotSame(one, two);
        Assert.True(one!.ActiveSelf && two!.ActiveSelf);
        Assert.False(Component_WUI_InWorld_Adapter.storageDictionary.ContainsKey(Component_WUI_InWorld_Adapter.k_giftPackTemplate));
    }

    [Fact]
    public void A_destroyed_or_inactivated_owner_hides_the_widget_and_the_next_toggle_sets_it_up_again()
    {
        DrawnObject a = Put(m_rock, 1, 1), b = Put(m_rock, 4, 4);
        // The settings must be on the owner before the toggle, which copies offsetY into the
        // widget's diffY.
        a.SceneObject.AddComponent(new Component_WUI_InWorld_Settings { offsetY = 0.4f });
        SceneObject widget = Component_WUI_InWorld_Adapter.Toggle(k_shared, a.SceneObject, null, null, true, false)!;
        Assert.Equal(0.4f, widget.GetComponent<Component_WUI_InWorld_Adapter>()!.diffY);

        // No frame runs before the asserts, so hiding the widget and clearing both links to the
        // owner must happen during the destruction itself.
        a.DestroyDrawnObject(DeathReasonID.Sold);
        Assert.False(widget.ActiveSelf || Record(k_shared).Active);
        Assert.Null(Record(k_shared).Owner);
        Assert.Null(widget.GetComponent<Component_WUI_InWorld_Adapter>()!.crtDrawn);

        int ran = 0;
        Component_WUI_InWorld_Adapter.Toggle(k_shared, b.SceneObject, (_, _) => ran++, null, true, false);
        // One run straight after Toggle shows that a full set-up was done for the new owner, on
        // the same widget object.
        Assert.Equal(1, ran);
        Assert.True(widget.ActiveSelf);

        // A progress trigger updates at once; turning the owner inactive hides the widget.
        b.TriggerProgress();
        // One run from the set-up plus one from the trigger, with no frame in between.
        Assert.Equal(2, ran);
        b.IsInactivation = true;
        Assert.False(widget.ActiveSelf || Record(k_shared).Active);

        // The widget itself destroyed: the record is cleared and the next use makes a new one.
        m_host.Destroy(widget);
        // The frame lets the destruction go through before the record is read.
        Frames(1);
        Assert.Null(Record(k_shared).Obj);
        Assert.NotSame(widget, Component_WUI_InWorld_Adapter.Toggle(k_shared, b.SceneObject, null, null, true, false));
    }

    [Fact]
    public void The_speed_up_button_follows_the_owner_that_gave_one()
    {
        DrawnObject a = Put(m_rock, 1, 1), b = Put(m_rock, 4, 4);
        string pressed = "";
        Component_WUI_InWorld_Adapter.Toggle(k_shared, a.SceneObject, null, () => pressed += "a", true, false);
        Component_ProgressMeter meter = Component_WUI_InWorld_Adapter.Shown(k_shared)!.Meter!;
        // Presses while A's action is in place, so the string becomes "a".
        meter.SpeedUpButton!.Press();
        Component_WUI_InWorld_Adapter.Toggle(k_shared, b.SceneObject, null, null, true, false);
        // B gave no speed-up action, so the button must go; otherwise a press over B could still
        // run A's action.
        Assert.False(meter.SpeedUpButton.SceneObject.ActiveSelf);
        // Coming back to A is a change of owner, so the new action is taken. The last argument
        // true sets AlwaysShowSpeedUpBtn.
        Component_WUI_InWorld_Adapter.Toggle(k_shared, a.SceneObject, null, () => pressed += "A", true, true);
        Assert.True(meter.AlwaysShowSpeedUpBtn && meter.SpeedUpButton.SceneObject.ActiveSelf);
        meter.SpeedUpButton.Press();
        // Each press ran just the action of the latest set-up. Had the first one stayed attached,
        // the result would be longer, such as "aaA".
        Assert.Equal("aA", pressed);
    }

    // ---- countdown meter ----

    private ProgressMeter_TimeDown Countdown(TimeDownEndStateID end)
    {
        // Built from the bottom up: the meter needs a drawn object to hang over, and the countdown
        // needs the meter, which it then exposes as m_meter.
        DrawnObject owner = Put(m_rock, 3, 3);
        Component_ProgressMeter meter = Component_ProgressMeter.AttachOver(owner, "WUI_InWorld_TimedownMeter", new Color(1, 2, 3));
        return ProgressMeter_TimeDown.AddTo(meter, end);
    }

    /// <summary>
    /// The share is the time left over the duration, so 90 of 120 gives 0.75. For the text, 3725
    /// seconds split into 3600 + 120 + 5, hence "1h 2m 5s", and units above the first non-zero one
    /// are left out.
    /// </summary>
    [Theory]
    [InlineData(90f, 120f, "1m 30s", 0.75f)]
    [InlineData(1.4f, 10f, "1s", 0.14f)]
    [InlineData(0.4f, 10f, "0s", 0.04f)]
    [InlineData(0f, 10f, "", 0f)]
    [InlineData(5f, 0f, "5s", 1f)]       // no duration: a full bar
    [InlineData(3725f, 7200f, "1h 2m 5s", 0.5173611f)]
    public void The_countdown_shows_the_time_left_without_leading_zeros_and_its_share(float left, float duration, string text, float share)
    {
        ProgressMeter_TimeDown countdown = Countdown(TimeDownEndStateID.ShowExpired);
        countdown.m_secondsLeft = left;
        countdown.m_duration = duration;
        countdown.Tick();
        Assert.Equal(text, countdown.m_meter!.TimeText);
        Assert.Equal(share, countdown.m_meter.Value, 4);
        // Exactly zero is not yet expired: the text is empty and the clock stays. Expiry needs a
        // value below zero, as in the next test.
        Assert.False(countdown.m_expired);
        Assert.True(countdown.m_sprite_clock!.ActiveSelf);
    }

    [Fact]
    public void An_expired_countdown_shows_the_skull_or_takes_the_meter_away_and_then_stops()
    {
        ProgressMeter_TimeDown shown = Countdown(TimeDownEndStateID.ShowExpired);
        shown.m_duration = 60f;
        // Just below zero, the smallest step past the boundary that matters here.
        shown.m_secondsLeft = -0.01f;
        shown.Tick();
        Assert.True(shown.m_expired);
        Assert.Equal((0f, ScriptLocalization.Get("Script/Expired"), ScriptLocalization.Get("Script/ContentsPerished")),
            (shown.m_meter!.Value, shown.m_meter.HeaderText, shown.m_meter.TimeText));
        // Pins the actual English word. The comparison above looks up both sides by key and would
        // also pass if the lookup gave back something else.
        Assert.Equal("Expired", shown.m_meter.HeaderText);
        Assert.False(shown.m_sprite_clock!.ActiveSelf);
        Assert.True(shown.m_sprite_skull!.ActiveSelf);
        // Time added after expiry must not revive the countdown: the next tick leaves the expired
        // text in place.
        shown.m_secondsLeft = 30f;
        shown.Tick();
        Assert.Equal(ScriptLocalization.Get("Script/ContentsPerished"), shown.m_meter.TimeText);

        ProgressMeter_TimeDown killed = Countdown(TimeDownEndStateID.KillMeter);
        // Taken before the tick, so the node can still be asked about its destruction after the
        // meter is gone.
        SceneObject node = killed.SceneObject;
        killed.m_secondsLeft = -1f;
        killed.Tick();
        Frames(1);
        Assert.True(killed.m_expired);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void A_small_bar_countdown_writes_its_header_and_time_in_its_one_label_only_when_the_second_changes()
    {
        DrawnObject owner = Put(m_rock, 3, 3);
        Component_ProgressMeter bar = owner.AttachProgressBar("WUI_InWorld_TimedownMeter", true)!;
        ProgressMeter_TimeDown countdown = ProgressMeter_TimeDown.AddTo(bar, TimeDownEndStateID.ShowExpired);
        countdown.m_headerText = "Bonus Vault";
        // Two sections limit the text to its two largest units, so hours and minutes appear
        // without seconds. The zero minutes stay because they are not leading.
        countdown.m_sections = 2;
        countdown.m_duration = 7200f;
        countdown.m_secondsLeft = 7199.9f;
        countdown.Tick();
        string text = bar.LabelText!;
        Assert.Equal("Bonus Vault  2h 0m", text);
        // 7199.9 and 7199.2 share the whole second 7199, so this tick must not write. Assert.Same
        // compares the string instance, which means that even rewriting an equal text would fail.
        countdown.m_secondsLeft = 7199.2f;
        countdown.Tick();
        Assert.Same(text, bar.LabelText);
        countdown.m_secondsLeft = -1f;
        countdown.Tick();
        // On expiry the header set above gives way to the expired one, joined to the message by
        // two spaces in the single label.
        Assert.Equal("Expired  The contents perished.", bar.LabelText);
    }

    [Fact]
    public void A_long_press_runs_every_action_the_test_action_logs_and_a_detached_popup_is_gone()
    {
        var node = new SceneObject("LongPressButton");
        Component_WUILongClick click = node.AddComponent(new Component_WUILongClick());
        int ran = 0;
        click.OnLongPressed.Add(() => ran++);
        // A second action beside the counter: the count and the logged message together show that
        // one long press runs both.
        click.OnLongPressed.Add(click.TestOnLongPressed);
        click.OnLongPress();
        Assert.Equal(1, ran);
        Assert.True(Reported(Component_WUILongClick.k_testMessage));

        var popup = new SceneObject("Popup");
        popup.AddComponent(new Component_Detachable()).Detach();
        // Detaching takes effect by the end of a frame, so the popup is checked only after one has
        // run.
        Frames(1);
        Assert.True(popup.IsDestroyed);
    }
}
