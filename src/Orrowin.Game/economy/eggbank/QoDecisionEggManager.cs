using Orrowin.foundation.framework;

namespace Orrowin.economy.eggbank;

/// <summary>
/// The choice a decision egg offers: one candidate for each of the three decision slots, drawn when first asked
/// and kept until the player submits a choice (closing the choice keeps them, so the same three come back).
/// </summary>
public static class QoDecisionEggManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public EggContentSlot SelectedSlot;
        public QoEggBankItemDefinition? ProcessedEgg;
        public Action? Updated;
        public readonly Dictionary<EggContentSlot, string?> _eggContentCache = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_drawsPerSlot = 10;

    /// <summary>The decision egg being resolved.</summary>
    public static QoEggBankItemDefinition? ProcessedEgg { get => F.ProcessedEgg; set => F.ProcessedEgg = value; }

    /// <summary>The candidate the player picked; <see cref="EggContentSlot.None"/> when none.</summary>
    public static EggContentSlot SelectedSlot { get => F.SelectedSlot; set => F.SelectedSlot = value; }

    private static Dictionary<EggContentSlot, string?> _eggContentCache => F._eggContentCache;

    /// <summary>Raised when the selection changed.</summary>
    public static event Action? Updated { add => F.Updated += value; remove => F.Updated -= value; }

    /// <summary>One fresh draw for the slot, weighed by the player's purchases where the row says so.</summary>
    public static string? GetEggNameForSlot(EggContentSlot slot) =>
        QoEggBankItemDropManager.GetEggContent(slot) is { } row ? QoEggBankItemDropManager.ResolveContent(row, weighByPurchases: true) : null;

    /// <summary>
    /// The slot's candidate: the kept one, else the first of up to ten draws that is acceptable (the last draw
    /// when none is), kept from now on.
    /// </summary>
    public static string? GetEgg(EggContentSlot slot)
    {
        if (_eggContentCache.TryGetValue(slot, out string? kept))
        {
            return kept;
        }
        string? name = null;
        for (int i = 0; i < k_drawsPerSlot; i++)
        {
            name = GetEggNameForSlot(slot);
            if (Acceptable(name))
            {
                break;
            }
        }
        _eggContentCache[slot] = name;
        return name;
    }

    /// <summary>A name that is no egg and no candidate kept for another slot.</summary>
    public static bool Acceptable(string? name) =>
        name != null && !_eggContentCache.ContainsValue(name)
        && !QoEggBankItemDefinition.IsUnopened(name) && !QoEggBankItemDefinition.IsDecision(name);

    public static void Select(EggContentSlot slot)
    {
        if (slot == SelectedSlot)
        {
            return;
        }
        SelectedSlot = slot;
        F.Updated?.Invoke();
    }

    /// <summary>
    /// The decision egg becomes the selected candidate; then the selection and the candidates are forgotten.
    /// False (nothing changes) with no selection, no egg being resolved, or a card without a candidate.
    /// </summary>
    public static bool Submit()
    {
        if (SelectedSlot == EggContentSlot.None || ProcessedEgg == null || GetEgg(SelectedSlot) is not { } chosen)
        {
            return false;
        }
        QoEggBankManager.Open(ProcessedEgg, chosen);
        SelectedSlot = EggContentSlot.None;
        ProcessedEgg = null;
        _eggContentCache.Clear();
        return true;
    }

    /// <summary>This game's decision egg forgotten: no slot chosen, nothing drawn (tests).</summary>
    public static void ResetStaticFields() => GameContext.Current.Renew<Fields>();
}
