using System.Collections;
using Orrowin.Engine.Routines;

namespace Orrowin.levels.hud;

// The live-event side of the display: while the player is in a running event's level the event layout shows
// (the energy group and the score caption give way). Checked once a second.
public sealed partial class InLevel_UIEventHandler
{
    public const float k_eventStatusSeconds = 1f;

    /// <summary>Whether the display shows the live-event layout.</summary>
    public bool _isEvent;

    /// <summary>
    /// SEAM: whether the player is in the level of a live event that is running. There are no live events in
    /// this build, so it answers no; tests switch it to fake a running event.
    /// </summary>
    public static Func<bool> IsPlayerInEventLevelAndEventIsPlayable = static () => false;

    /// <summary>Switches the event layout when the event state changed (always with <paramref name="force"/>).</summary>
    public void UpdateEventUIState(bool force)
    {
        bool isEvent = IsPlayerInEventLevelAndEventIsPlayable();
        if (isEvent == _isEvent && !force)
        {
            return;
        }
        _isEvent = isEvent;
        if (LevelWon)
        {
            return;
        }
        Obj_ChalicesEnergy?.SetActive(!isEvent);
        ScoreLabel?.SceneObject.SetActive(!isEvent);
    }

    /// <summary>Every second, in every level: the event layout follows the event.</summary>
    public IEnumerator EventStatusChecker()
    {
        while (true)
        {
            yield return Wait.Seconds(k_eventStatusSeconds);
            UpdateEventUIState(false);
        }
    }

    public static void ResetEventStatics() => IsPlayerInEventLevelAndEventIsPlayable = static () => false;
}
