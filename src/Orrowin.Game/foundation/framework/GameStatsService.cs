/*
 * Keeps the latest value of each named statistic in memory and calls that key's listeners on every
 * write, even when the value is unchanged. Update replaces a value and Increment adds to it; both
 * store first, then notify on the caller's thread, so a listener already reads the new value
 * through Get. Values and listeners sit in separate maps, so a key can have either alone.
 */
namespace Orrowin.foundation.framework;

/// <summary>Game statistics by key with listeners (the camp's total star count "hometotalstar").</summary>
public interface IGameStatsService : IService
{
    void TrackStat(string key, Action<string, object> listener);
    void Update(string key, object value);
    void Increment(string key, int amount);
}

public sealed class GameStatsService : AbstractService, IGameStatsService
{
    public const string k_homeTotalStar = "hometotalstar";

    private readonly Dictionary<string, object> statMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<string, object>>> callbackMap = new(StringComparer.Ordinal);

    public void Awake() { }
    public void Start() { }
    public void Destroy() { }

    public void TrackStat(string key, Action<string, object> listener)
    {
        if (string.IsNullOrEmpty(key) || listener == null)
        {
            return;
        }
        if (!callbackMap.TryGetValue(key, out var list))
        {
            callbackMap[key] = list = new List<Action<string, object>>();
        }
        // A listener added twice is called twice per write; a value already stored is not replayed
        // to it.
        list.Add(listener);
    }

    public void Update(string key, object value)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        statMap[key] = value;
        Notify(key, value);
    }

    /// <summary>Adds to the stored integer (0 when absent); a stored value that is not an integer raises a conversion error.</summary>
    public void Increment(string key, int amount)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        // Unboxing needs an exact int: a stored 5L throws here, before anything changes.
        int current = statMap.TryGetValue(key, out object? stored) ? (int)stored : 0;
        object sum = current + amount;
        statMap[key] = sum;
        Notify(key, sum);
    }

    public object? Get(string key) => statMap.TryGetValue(key, out object? v) ? v : null;

    private void Notify(string key, object value)
    {
        if (!callbackMap.TryGetValue(key, out var list))
        {
            return;
        }
        // Walks the live list in adding order, so a listener that tracks this same key during its
        // call makes the loop throw.
        foreach (Action<string, object> listener in list)
        {
            listener(key, value);
        }
    }
}
