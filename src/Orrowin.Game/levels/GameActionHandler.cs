using Orrowin.board;
using Orrowin.objects;

namespace Orrowin.levels;

/// <summary>What a fog action does; the unlock-area script raises <see cref="Appear"/> before it clears the area.</summary>
public enum GameFogActionTypeID
{
    Appear = 0,
}

/// <summary>
/// The game-action channel: every action reaches the subscribers at once, in subscription order.
/// SEAM: the least the board objects need; the goals work takes it over (fog actions, the goal manager).
/// </summary>
public static class GameActionHandler
{
    /// <summary>Raised with the action type, the object it concerns (or none) and the count.</summary>
    public static event Action<GameActionTypeID, DrawnObject?, int>? OnAction;

    public static void RegisterAction(GameActionTypeID type, DrawnObject? target, int count) => OnAction?.Invoke(type, target, count);

    /// <summary>Raised with the fog action, the fog group and the name of the additive map it concerns.</summary>
    public static event Action<GameFogActionTypeID, FogGroupID, string>? OnFogAction;

    public static void RegisterFogAction(GameFogActionTypeID action, FogGroupID fogGroup, string additiveData) =>
        OnFogAction?.Invoke(action, fogGroup, additiveData);

    public static void ResetStatics()
    {
        OnAction = null;
        OnFogAction = null;
    }
}

/// <summary>
/// Per-level counters reported with the end-of-level analytics.
/// SEAM: the least the board objects raise; the levels work owns the statistics record.
/// </summary>
public static class LevelUtils
{
    public static readonly LevelStats levelStats = new();

    public static void ResetStatics() => levelStats.Reset();
}

public sealed class LevelStats
{
    public int mergeCount;
    public int comboCount;
    public int movesCount;
    public int coinsEarned;
    public int gemsEarned;
    public int stonesEarned;
    public int lifeEarned;

    /// <summary>Dragons the player sent to work by orders (double taps, send all).</summary>
    public int orderCount;

    public void Reset()
    {
        orderCount = 0;
        mergeCount = 0;
        comboCount = 0;
        movesCount = 0;
        coinsEarned = 0;
        gemsEarned = 0;
        stonesEarned = 0;
        lifeEarned = 0;
    }
}
