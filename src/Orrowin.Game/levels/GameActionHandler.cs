using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.objects;

namespace Orrowin.levels;

/// <summary>What a fog action does; the unlock-area script raises <see cref="Appear"/> before it clears the area.</summary>
public enum GameFogActionTypeID
{
    Appear = 0,
}

/// <summary>
/// The game-action hub of one game: the doers report what the player did on a board, and the goals, the
/// live event, the dragon book and the fog map listen.
///
/// Every subscription has an owner: <see cref="Subscribe"/> and <see cref="SubscribeFog"/> name it, and
/// <see cref="Unsubscribe(object)"/> drops everything the owner holds at once. An owner that is a
/// component or scene object loses its subscriptions when it is destroyed, so a listener that forgets to
/// leave is never called on a dead object. The plain events <see cref="OnAction"/> and
/// <see cref="OnFogAction"/> still work; their owner is the handler's object.
///
/// A raise calls the list as it stood when the raise began, so a handler may leave (or another join)
/// while it is called; subscribing from several threads at once keeps every subscription.
/// </summary>
public static class GameActionHandler
{
    public delegate void ActionDelegate(GameActionTypeID type, DrawnObject? target, int count);

    public delegate void ActionFogDelegate(GameFogActionTypeID action, FogGroupID fogGroup, string additiveData);

    /// <summary>The subscriptions of one game.</summary>
    private sealed class State
    {
        public readonly Subscriptions<ActionDelegate> Actions = new();
        public readonly Subscriptions<ActionFogDelegate> FogActions = new();
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>Raised with the action type, the object it concerns (or none) and the count.</summary>
    public static event ActionDelegate OnAction
    {
        add => S.Actions.Add(OwnerOf(value), value);
        remove => S.Actions.Remove(value);
    }

    /// <summary>Raised with the fog action, the fog group and the name of the additive map it concerns.</summary>
    public static event ActionFogDelegate OnFogAction
    {
        add => S.FogActions.Add(OwnerOf(value), value);
        remove => S.FogActions.Remove(value);
    }

    /// <summary>Calls <paramref name="handler"/> on every game action until <paramref name="owner"/> leaves or is destroyed.</summary>
    public static void Subscribe(object owner, ActionDelegate handler) =>
        S.Actions.Add(owner ?? throw new ArgumentNullException(nameof(owner)), handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Calls <paramref name="handler"/> on every fog action until <paramref name="owner"/> leaves or is destroyed.</summary>
    public static void SubscribeFog(object owner, ActionFogDelegate handler) =>
        S.FogActions.Add(owner ?? throw new ArgumentNullException(nameof(owner)), handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Drops every subscription of the owner (both kinds); nothing when it has none.</summary>
    public static void Unsubscribe(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        State s = S;
        s.Actions.RemoveOwner(owner);
        s.FogActions.RemoveOwner(owner);
    }

    /// <summary>The action subscriptions whose owner is still alive.</summary>
    public static int ActionHandlerCount => S.Actions.LiveCount;

    /// <summary>Calls every handler in subscription order with the three values; nothing without handlers.</summary>
    public static void RegisterAction(GameActionTypeID type, DrawnObject? target, int count)
    {
        Subscriptions<ActionDelegate> actions = S.Actions;
        foreach (Subscription<ActionDelegate> sub in actions.Current)
        {
            if (IsGone(sub.Owner))
            {
                actions.RemoveOwner(sub.Owner);
                continue;
            }
            sub.Handler(type, target, count);
        }
    }

    public static void RegisterFogAction(GameFogActionTypeID action, FogGroupID fogGroup, string additiveData)
    {
        Subscriptions<ActionFogDelegate> fogActions = S.FogActions;
        foreach (Subscription<ActionFogDelegate> sub in fogActions.Current)
        {
            if (IsGone(sub.Owner))
            {
                fogActions.RemoveOwner(sub.Owner);
                continue;
            }
            sub.Handler(action, fogGroup, additiveData);
        }
    }

    /// <summary>The owner of a plain event subscription: the handler's object, or the handler itself for a static method.</summary>
    private static object OwnerOf(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return handler.Target ?? handler;
    }

    /// <summary>A destroyed component or scene object owns nothing any more.</summary>
    private static bool IsGone(object owner) => owner switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>One handler's subscription; <typeparamref name="T"/> is a delegate type (see <see cref="Subscriptions{T}"/>).</summary>
    private readonly record struct Subscription<T>(object Owner, T Handler) where T : class;

    /// <summary>
    /// One list of subscriptions: an immutable array replaced whole under a lock, so a raise reads it
    /// without one and keeps the array it started with. <typeparamref name="T"/> is a delegate type, constrained
    /// to a class only so the published build's ahead-of-time code holds this shared code, as for <see cref="Hook{T}"/>.
    /// </summary>
    private sealed class Subscriptions<T> where T : class
    {
        private readonly object m_gate = new();
        private Subscription<T>[] m_list = Array.Empty<Subscription<T>>();

        public Subscription<T>[] Current => Volatile.Read(ref m_list);

        public int LiveCount
        {
            get
            {
                int live = 0;
                foreach (Subscription<T> sub in Current)
                {
                    if (!IsGone(sub.Owner))
                    {
                        live++;
                    }
                }
                return live;
            }
        }

        /// <summary>Adds at the end; the subscriptions of destroyed owners go at the same time.</summary>
        public void Add(object owner, T handler)
        {
            lock (m_gate)
            {
                var next = new List<Subscription<T>>(m_list.Length + 1);
                foreach (Subscription<T> sub in m_list)
                {
                    if (!IsGone(sub.Owner))
                    {
                        next.Add(sub);
                    }
                }
                next.Add(new Subscription<T>(owner, handler));
                Volatile.Write(ref m_list, next.ToArray());
            }
        }

        /// <summary>Removes the last subscription of the handler (a handler added twice stays once).</summary>
        public void Remove(T handler)
        {
            if (handler == null)
            {
                return;
            }
            lock (m_gate)
            {
                Subscription<T>[] list = m_list;
                for (int at = list.Length - 1; at >= 0; at--)
                {
                    if (list[at].Handler.Equals(handler))
                    {
                        var next = new Subscription<T>[list.Length - 1];
                        Array.Copy(list, 0, next, 0, at);
                        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
                        Volatile.Write(ref m_list, next);
                        return;
                    }
                }
            }
        }

        /// <summary>Removes every subscription of the owner.</summary>
        public void RemoveOwner(object owner)
        {
            lock (m_gate)
            {
                Subscription<T>[] list = m_list;
                if (Array.FindIndex(list, sub => ReferenceEquals(sub.Owner, owner)) < 0)
                {
                    return;
                }
                Volatile.Write(ref m_list, Array.FindAll(list, sub => !ReferenceEquals(sub.Owner, owner)));
            }
        }
    }
}
