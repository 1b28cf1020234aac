using Orrowin.data;
using Orrowin.foundation.logging;

namespace Orrowin.economy;

/// <summary>
/// The eggs collected in the egg bank (saved as "EggBank"). SEAM: the collection and the bank's screen come
/// with the egg bank; this holds what the record saves and restores.
/// </summary>
public static class QoEggBankManager
{
    public const int k_maxEggs = 6;

    public static readonly List<MatchObjectDefinition> CollectedEggs = new();

    public static int GetCollectedEggsCount() => CollectedEggs.Count;

    public static MatchObjectDefinition GetEggAt(int index) => CollectedEggs[index];

    /// <summary>
    /// Replaces the collected eggs with the first six stored names that are known objects. Both stored forms
    /// come through here; every name left out is reported by name, so no egg is dropped silently.
    /// </summary>
    public static void LoadEggsFromSaveData(IReadOnlyList<string> names)
    {
        CollectedEggs.Clear();
        if (names.Count > k_maxEggs)
        {
            EngineLog.Error("[EggBank] Tried to load more than MaxEggs from save data, count=" + names.Count);
        }
        for (int i = 0; i < names.Count; i++)
        {
            if (i >= k_maxEggs)
            {
                EngineLog.Error("[EggBank] Egg beyond the bank's " + k_maxEggs + " places left out: " + names[i]);
            }
            else if (MatchObjectDefinition.Definitions.TryGetValue(names[i], out MatchObjectDefinition? def))
            {
                CollectedEggs.Add(def);
            }
            else
            {
                EngineLog.Error("[EggBank] Egg with no object definition left out: " + names[i]);
            }
        }
    }

    /// <summary>Raised when the bank's eggs changed and the change was confirmed (an egg reached the bank's button).</summary>
    public static event Action? Changed;

    public static bool IsFull => CollectedEggs.Count >= k_maxEggs;

    /// <summary>Puts one egg into the bank; false (nothing added) when the bank is full or the egg has no definition.</summary>
    public static bool AddEgg(MatchObjectDefinition? egg)
    {
        if (egg == null || IsFull)
        {
            return false;
        }
        CollectedEggs.Add(egg);
        return true;
    }

    /// <summary>Tells the bank's listeners that its eggs changed.</summary>
    public static void ConfirmUpdate() => Changed?.Invoke();

    public static void ResetStaticFields()
    {
        CollectedEggs.Clear();
        Changed = null;
    }
}
