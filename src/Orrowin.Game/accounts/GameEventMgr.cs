using Orrowin.foundation.framework;

namespace Orrowin.accounts;

/// <summary>
/// The bus of the game moments a distribution channel hears about: a role created, the game entered, an item
/// bought, a login status change, an account switch, the ads-personalization choice. One per game; callbacks
/// run synchronously, in the order they were registered, on the thread that dispatches.
/// </summary>
public sealed class GameEventMgr
{
    public enum EVENT_ID
    {
        CREATE_ROLE = 0,
        ENTER_GAME = 1,
        BUY_ITEM = 2,
        LOGIN_STATUS_CHANGED = 3,
        SWITCH_ACCOUNT = 4,
        ADS_PERSONALIZATION = 5,
    }

    /// <summary>The callbacks of each event; a list, once made, stays (also when it becomes empty).</summary>
    public Dictionary<EVENT_ID, List<Action>> NormalEventQueue { get; } = new();

    public static GameEventMgr Instance() => GameContext.Current.Get<GameEventMgr>();

    /// <summary>Adds the callback; one added twice runs twice.</summary>
    public void AddEventListener(EVENT_ID id, Action callback)
    {
        if (!NormalEventQueue.TryGetValue(id, out List<Action>? list))
        {
            list = new List<Action>();
            NormalEventQueue[id] = list;
        }
        list.Add(callback);
    }

    /// <summary>Removes the first registration equal to the callback (the same method of the same object); nothing when there is none.</summary>
    public void RemoveEventListener(EVENT_ID id, Action callback)
    {
        if (NormalEventQueue.TryGetValue(id, out List<Action>? list))
        {
            int at = list.IndexOf(callback);
            if (at >= 0)
            {
                list.RemoveAt(at);
            }
        }
    }

    /// <summary>
    /// Runs the event's callbacks in order before it returns. A callback that throws ends the dispatch and the
    /// exception reaches the caller. The list is copied first, so a callback that changes the registrations
    /// of this event changes the next dispatch, not this one.
    /// </summary>
    public void DispatchEvent(EVENT_ID id)
    {
        if (NormalEventQueue.TryGetValue(id, out List<Action>? list))
        {
            foreach (Action callback in list.ToArray())
            {
                callback();
            }
        }
    }
}
