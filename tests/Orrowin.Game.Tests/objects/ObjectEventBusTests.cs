/*
 * Follows one object's event bus from its creation through the object's id, over adding,
 * triggering and removing callbacks, to its end with the object.
 */
using Orrowin.objects;

namespace Orrowin.Game.Tests.objects;

/// <summary>The named callbacks of a board object: once per callback, only for live objects, gone with the object.</summary>
public sealed class ObjectEventBusTests : ObjectTestBase
{
    [Fact]
    public void A_callback_added_twice_runs_once_in_order_and_the_bus_goes_with_its_object()
    {
        Build(2, 1);
        DrawnObject obj = Put(Def("Lantern"), 0, 0);
        DrawnObjectEventBus bus = DrawnObjectEventBus.GetEventBus(obj.GUID)!;
        Assert.Same(bus, DrawnObjectEventBus.GetEventBus(obj.GUID));
        var calls = new List<string>();
        DrawnObjectEventBus.NormalFunction first = () => calls.Add("first");
        bus.AddNormalEvent(DrawnObjectEventBus.EVENT_TIMER_EXPIRED, first);
        bus.AddNormalEvent(DrawnObjectEventBus.EVENT_TIMER_EXPIRED, () => calls.Add("second"));
        // Adding the same delegate again neither doubles the call nor moves it behind "second";
        // identity counts, so the delegate is kept in a variable.
        bus.AddNormalEvent(DrawnObjectEventBus.EVENT_TIMER_EXPIRED, first);
        // A name without callbacks is simply passed over.
        bus.TriggerEvent("Nothing_Registered");
        bus.TriggerEvent(DrawnObjectEventBus.EVENT_TIMER_EXPIRED);
        Assert.Equal(["first", "second"], calls);
        bus.RemoveNormalEvent(DrawnObjectEventBus.EVENT_TIMER_EXPIRED, first);
        bus.TriggerEvent(DrawnObjectEventBus.EVENT_TIMER_EXPIRED);
        Assert.Equal(["first", "second", "second"], calls);

        obj.DestroyDrawnObject_Immediate();
        Frames(1);
        Assert.Null(DrawnObjectEventBus.FindEventBus(obj.GUID));
        // Asking for the bus of a destroyed object gives null and an error naming the id, and does
        // not make a new bus.
        Assert.Null(DrawnObjectEventBus.GetEventBus(obj.GUID));
        Assert.Contains(Errors, e => e.Contains("找不到guid=" + obj.GUID, StringComparison.Ordinal));
    }
}
