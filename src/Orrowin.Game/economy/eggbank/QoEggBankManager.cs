using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.economy.eggbank;

/// <summary>One egg in the egg bank: what it is now (unopened, a decision egg, or the object it opened into).</summary>
public sealed class QoEggBankItemDefinition
{
    public const string InitialEgg = "JeweledEggNormal";
    public const string DecisionEgg = "JeweledEggDecision";

    public string Name = InitialEgg;

    public QoEggBankItemDefinition() { }

    public QoEggBankItemDefinition(string name) => Name = name;

    /// <summary>The egg's template name (the name under which it is saved).</summary>
    public string PrefabName => Name;

    public static bool IsUnopened(string? name) => name == InitialEgg;

    public static bool IsDecision(string? name) => name == DecisionEgg;

    public override string ToString() => Name;
}

/// <summary>What buying the bank gives: the objects in bank order, and a mystery egg when the bank was full.</summary>
public sealed record QoRoyalEggBankContents(string[] prefabs, bool rewardMysteryEgg);

/// <summary>The mystery egg's rolled loot: one object, so many times.</summary>
public sealed record QoEggBankMysteryEggLoot(string prefabId, int count);

/// <summary>
/// The egg bank: up to six jewelled eggs, saved as "EggBank". Eggs come in unopened, are opened one by one
/// (some into decision eggs, which the player resolves by a choice of three), and once all are opened the
/// whole bank can be bought for gems. The feature is off unless the settings context's "egg_bank" turns it on.
/// </summary>
public static class QoEggBankManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly List<QoEggBankItemDefinition> CollectedEggs = new();
        public Action? Updated;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_maxEggs = 6;

    public static int MaxEggs => k_maxEggs;

    public static List<QoEggBankItemDefinition> CollectedEggs => F.CollectedEggs;

    /// <summary>Raised after every change the screens must show.</summary>
    public static event Action? Updated { add => F.Updated += value; remove => F.Updated -= value; }

    /// <summary>The same event as <see cref="Updated"/>, by its older name.</summary>
    public static event Action? Changed
    {
        add => Updated += value;
        remove => Updated -= value;
    }

    public static QoEggBankVariant GetAbTestVariant() => ReraderIppConfig.EGG_BANK_DATA;

    public static bool IsFeatureActive() => GetAbTestVariant().isEnabled;

    public static int GetCollectedEggsCount() => CollectedEggs.Count;

    /// <summary>The egg at the index; none past the count.</summary>
    public static QoEggBankItemDefinition? GetEggAt(int index) => index >= 0 && index < CollectedEggs.Count ? CollectedEggs[index] : null;

    public static bool IsFull => CollectedEggs.Count >= k_maxEggs;

    public static bool CanGetMysteryEgg() => IsFull;

    public static int GetRemainingEggCountForMysteryEgg() => Math.Max(0, k_maxEggs - CollectedEggs.Count);

    public static bool HasUnopenedEggs() => CollectedEggs.Exists(static e => QoEggBankItemDefinition.IsUnopened(e.Name));

    public static bool HasDecisionEggs() => CollectedEggs.Exists(static e => QoEggBankItemDefinition.IsDecision(e.Name));

    /// <summary>A new unopened egg; false (nothing changed) with a full bank. The event is raised now only when asked.</summary>
    public static bool AddEgg(bool updateNow)
    {
        if (IsFull)
        {
            return false;
        }
        CollectedEggs.Add(new QoEggBankItemDefinition());
        if (updateNow)
        {
            F.Updated?.Invoke();
        }
        return true;
    }

    /// <summary>A tapped jewelled egg goes into the bank unopened, the event waiting for <see cref="ConfirmUpdate"/>; false with a full bank or no egg.</summary>
    public static bool AddEgg(MatchObjectDefinition? egg) => egg != null && AddEgg(false);

    /// <summary>Tells the bank's listeners that its eggs changed (an egg reached the bank's button).</summary>
    public static void ConfirmUpdate() => F.Updated?.Invoke();

    /// <summary>The name of one egg of the bank, every egg equally likely; none with an empty bank.</summary>
    public static string? GetRandomEggName() => Globals.RandomElement(CollectedEggs)?.Name;

    /// <summary>The egg becomes what it opened into.</summary>
    public static void Open(QoEggBankItemDefinition egg, string name)
    {
        egg.Name = name;
        F.Updated?.Invoke();
    }

    /// <summary>The gems the whole bank costs now: flat, or per egg.</summary>
    public static int GetCost()
    {
        QoEggBankVariant.Pricing pricing = GetAbTestVariant().pricing ?? new QoEggBankVariant.Pricing();
        int value = Math.Max(0, pricing.value);
        return pricing.isFlat ? value : (int)Math.Min(int.MaxValue, (long)value * CollectedEggs.Count);
    }

    /// <summary>Empties the bank: the objects in bank order, with the mystery egg when it was full. The caller has been paid.</summary>
    public static QoRoyalEggBankContents OpenBank()
    {
        string[] names = CollectedEggs.Select(static e => e.Name).ToArray();
        bool full = IsFull;
        CollectedEggs.Clear();
        F.Updated?.Invoke();
        return new QoRoyalEggBankContents(names, full);
    }

    /// <summary>
    /// Replaces the bank with the first six stored names that are known objects. Both stored forms come through
    /// here; every name left out is reported by name, so no egg is dropped silently. The event is not raised.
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
            else if (MatchObjectDefinition.Definitions.ContainsKey(names[i]))
            {
                CollectedEggs.Add(new QoEggBankItemDefinition(names[i]));
            }
            else
            {
                EngineLog.Error("[EggBank] Egg with no object definition left out: " + names[i]);
            }
        }
    }

    /// <summary>This game's bank emptied, nobody listening (tests).</summary>
    public static void ResetStaticFields() => GameContext.Current.Renew<Fields>();
}
