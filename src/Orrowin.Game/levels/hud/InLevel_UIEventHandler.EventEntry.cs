namespace Orrowin.levels.hud;

// The event button's tap in the camp and the ordinary levels (the event widgets' own, answered for here).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>
    /// The event button: a notice while the clock has no server time (or when this version lacks the event's
    /// level); during the countdown the teaser, while live the live-event dialog, once over the over note.
    /// </summary>
    public void EventButtonClicked() => EventWidgets.EventButtonClicked();
}
