namespace Orrowin.objects.components;

// The tap component of a board object. Tap scripts named in the object sheet ("On Tap: Custom Script")
// are its public parameterless methods, found by name. The board-objects issue brings the component's
// behaviour; until then the scripts the starter data names are no-ops.
public class Component_OnTapBehavior
{
    public void RechargeSparkle() { }
    public void OpenChestLid() { }
    public void WakeNest() { }
}
