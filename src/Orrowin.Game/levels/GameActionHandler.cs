using Orrowin.board;
using Orrowin.objects;

namespace Orrowin.levels;

/// <summary>What a fog action does; the unlock-area script raises <see cref="Appear"/> before it clears the area.</summary>
public enum GameFogActionTypeID
{
    Appear = 0,
}

/// <summary>
/// The game-action hub: the doers report what the player did on a board, and the goals, the live event, the
/// dragon book and the fog map listen. Each event is one immutable array of handlers, replaced whole by an
/// atomic compare-and-swap when a handler is added or removed, so a raise in progress keeps calling the list
/// it started with and a handler may remove itself while it is called.
/// </summary>
public static class GameActionHandler
{
    public delegate void ActionDelegate(GameActionTypeID type, DrawnObject? target, int count);

    public delegate void ActionFogDelegate(GameFogActionTypeID action, FogGroupID fogGroup, string additiveData);

    private static ActionDelegate[] s_onAction = Array.Empty<ActionDelegate>();
    private static ActionFogDelegate[] s_onFogAction = Array.Empty<ActionFogDelegate>();

    /// <summary>Raised with the action type, the object it concerns (or none) and the count.</summary>
    public static event ActionDelegate OnAction
    {
        add => Swap(ref s_onAction, list => [.. list, value]);
        remove => Swap(ref s_onAction, list => Without(list, value));
    }

    /// <summary>Raised with the fog action, the fog group and the name of the additive map it concerns.</summary>
    public static event ActionFogDelegate OnFogAction
    {
        add => Swap(ref s_onFogAction, list => [.. list, value]);
        remove => Swap(ref s_onFogAction, list => Without(list, value));
    }

    public static int ActionHandlerCount => Volatile.Read(ref s_onAction).Length;

    /// <summary>Calls every handler in subscription order with the three values; nothing without handlers.</summary>
    public static void RegisterAction(GameActionTypeID type, DrawnObject? target, int count)
    {
        foreach (ActionDelegate handler in Volatile.Read(ref s_onAction))
        {
            handler(type, target, count);
        }
    }

    public static void RegisterFogAction(GameFogActionTypeID action, FogGroupID fogGroup, string additiveData)
    {
        foreach (ActionFogDelegate handler in Volatile.Read(ref s_onFogAction))
        {
            handler(action, fogGroup, additiveData);
        }
    }

    private static void Swap<T>(ref T[] field, Func<T[], T[]> change) where T : class
    {
        while (true)
        {
            T[] seen = Volatile.Read(ref field);
            T[] next = change(seen);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen))
            {
                return;
            }
        }
    }

    /// <summary>The list without the last subscription of the handler (a handler added twice stays once).</summary>
    private static T[] Without<T>(T[] list, T handler) where T : Delegate
    {
        int at = Array.LastIndexOf(list, handler);
        if (at < 0)
        {
            return list;
        }
        var next = new T[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        return next;
    }

    public static void ResetStatics()
    {
        Volatile.Write(ref s_onAction, Array.Empty<ActionDelegate>());
        Volatile.Write(ref s_onFogAction, Array.Empty<ActionFogDelegate>());
    }
}
