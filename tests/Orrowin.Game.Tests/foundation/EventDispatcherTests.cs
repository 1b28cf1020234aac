/*
 * Checks the static event dispatcher: registering listeners, calling them, and dropping them by
 * reference, by callback or after one call. Listeners are held per event name, and the base class
 * gives each test its own game, so the short name "e" can be reused. Listener failures are read
 * back from the engine log that the base class records.
 */
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.Game.Tests.foundation;

public sealed class EventDispatcherTests : FoundationTestBase
{
    [Fact]
    public void Listeners_are_called_newest_first_with_type_and_payload()
    {
        var calls = new List<string>();
        var payload = new Dictionary<string, object> { ["sdk_version"] = "0.3.14" };
        EventDispatcher.AddEventListener("e", (t, p) => calls.Add("A" + t + p!["sdk_version"]));
        EventDispatcher.AddEventListener("e", (t, p) => calls.Add("B"));
        EventDispatcher.AddEventListener("e", (t, p) => calls.Add("C"));
        EventDispatcher.DispatchEvent("e", payload);
        // Newest first, so the first one registered comes last, and its entry joins "A", the event
        // type and the payload value.
        Assert.Equal(new[] { "C", "B", "Ae0.3.14" }, calls);
        // An event without listeners, and with a null payload, passes quietly.
        EventDispatcher.DispatchEvent("nobody", null);
    }

    [Fact]
    public void One_shot_listeners_go_after_one_call_and_the_list_remains()
    {
        int once = 0, always = 0;
        EventDispatcher.AddEventListener("gdpr-boot-complete", (_, _) => once++, dispatchOnce: true);
        EventDispatcher.AddEventListener("gdpr-boot-complete", (_, _) => always++);
        EventDispatcher.DispatchEvent("gdpr-boot-complete", null);
        EventDispatcher.DispatchEvent("gdpr-boot-complete", null);
        Assert.Equal(1, once);
        Assert.Equal(2, always);
        Assert.Equal(1, EventDispatcher.EventListenerCountByType("gdpr-boot-complete"));
    }

    [Fact]
    public void Removal_by_reference_and_by_callback()
    {
        int a = 0, b = 0;
        string? refA = EventDispatcher.AddEventListener("e", (_, _) => a++);
        // Kept in a variable because removal needs the same delegate; the same lambda written
        // again would be another one.
        EventDispatchAction cb = (_, _) => b++;
        EventDispatcher.AddEventListener("e", cb);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", refA);
        EventDispatcher.RemoveEventListener("e", refA);
        EventDispatcher.DispatchEvent("e", null);
        EventDispatcher.RemoveEventListener("e", cb);
        EventDispatcher.DispatchEvent("e", null);
        // The first listener left before the first dispatch and the second after it, hence 0 and
        // 1.
        Assert.Equal((0, 1), (a, b));
        Assert.Equal(0, EventDispatcher.EventListenerCountByType("e"));
    }

    [Fact]
    public void Invalid_arguments_register_nothing()
    {
        Assert.Null(EventDispatcher.AddEventListener("", (_, _) => { }));
        Assert.Null(EventDispatcher.AddEventListener("e", null));
        Assert.Equal(0, EventDispatcher.EventListenerCountByType("e"));
        EventDispatcher.RemoveEventListener("missing", "ref");
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_waits_for_the_next_one()
    {
        int late = 0;
        // Both listeners are one-shot: the outer adds the inner during the first dispatch and
        // goes, so the second dispatch calls just the inner.
        EventDispatcher.AddEventListener("e", (_, _) => EventDispatcher.AddEventListener("e", (_, _) => late++, true), true);
        EventDispatcher.DispatchEvent("e", null);
        Assert.Equal(0, late);
        EventDispatcher.DispatchEvent("e", null);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_rest_still_hear_the_event()
    {
        var calls = new List<string>();
        EventDispatcher.AddEventListener("e", (_, _) => calls.Add("old"));
        // Registered last and so called first: "old" is heard only if the dispatch goes on after
        // the throw.
        EventDispatcher.AddEventListener("e", (_, _) => throw new InvalidOperationException("listener broke"), dispatchOnce: true);
        EventDispatcher.DispatchEvent("e", null);
        Assert.Equal(new[] { "old" }, calls);
        Assert.Contains(EngineLines(EngineLogLevel.Exception), l => l.Contains("listener broke"));
        // The thrower was one-shot and is gone although its call failed.
        Assert.Equal(1, EventDispatcher.EventListenerCountByType("e"));
    }
}
