using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.objects;

// Taps: the player's (or an automatic) tap on the object, the gem payment some chests ask for first, the
// shrinking of objects that use their taps up, and the tap recharge.
public partial class DrawnObject
{
    /// <summary>The one-time gem payment of the object's taps has been made.</summary>
    public bool m_onTapCostPaid;

    private Vector2? m_unshrunkRestingScale;

    /// <summary>The object's tap component, once it was tapped.</summary>
    public Component_OnTapBehavior? TapComponent => IsDestroyed ? null : SceneObject.GetComponent<Component_OnTapBehavior>();

    /// <summary>
    /// A tap on the object: the intercept hook first (true: the tap is handled), then, for an object that asks
    /// for it while the setting is on, the in-world confirmation; otherwise the tap itself. An object that is
    /// carried, flying off, dying or gone, only a picture, or inactivated takes no tap; neither does one on a
    /// sticky cell of a score-puzzle area other than the puzzle's generator.
    /// </summary>
    public void Tapped()
    {
        if (!Verify() || !InTappableState || StuckOnScorePuzzleCell || IsInactivation)
        {
            return;
        }
        MatchObjectDefinition? def = MatchDefinition;
        if (def?.InterceptTapFunc is { } intercept && RunInterceptHook(intercept))
        {
            return;
        }
        if (def is { ConfirmOnTap: true } && TapConfirmSettingOn())
        {
            ShowConfirmationPopup();
            return;
        }
        ConfirmedTap();
    }

    /// <summary>A tap counts: the object is not carried, flying to the interface, dying, dead or a picture.</summary>
    public bool InTappableState => _matchState is not (MatchStateID.BeingCarried or MatchStateID.FlyingToUI
        or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly);

    /// <summary>In a score-puzzle area the sticky cells hold the puzzle; only its generator answers taps there.</summary>
    private bool StuckOnScorePuzzleCell =>
        PrefabName != Component_OnTapBehavior.k_scorePuzzleGenerator && m_metaCell is { HasCell: true, Anchor.IsSticky: true }
        && ObjectPlay.IsScorePuzzleEventLevel();

    private bool RunInterceptHook(Func<DrawnObject, bool> intercept)
    {
        try
        {
            return intercept(this);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Script hook " + intercept.Method.Name + " failed on " + this);
            return false;
        }
    }

    /// <summary>The work on the object is done: the definition's work-complete hook.</summary>
    public void WorkCompleted() => InvokeScriptHook(MatchDefinition?.Event_WorkCompleteFunction);

    /// <summary>Marks the kind as tapped at least once (its tap arrow stops showing).</summary>
    public void UpdateEverTapped()
    {
        MatchObjectDefinition? def = MatchDefinition;
        if (def == null || def.EverTapped)
        {
            return;
        }
        def.EverTapped = true;
        if (!MatchObjectDefinition.TapArrow_EverTappedList.Contains(PrefabName))
        {
            MatchObjectDefinition.TapArrow_EverTappedList.Add(PrefabName);
        }
    }

    // ---- Payment ----

    /// <summary>The taps cost gems (1 or more), they are not paid for yet, and the object stands in a home area.</summary>
    public bool OnTapRequiresPayment =>
        (MatchDefinition?.TapBehavior?.OnTapGemCost ?? 0) >= 1 && !m_onTapCostPaid && ObjectPlay.IsInHomeArea();

    /// <summary>
    /// The player confirmed the gem payment: charged when affordable ("unlock"), the unlock of an egg chest or
    /// nest vault reported, and the object's taps unlocked; otherwise reported and nothing is charged.
    /// </summary>
    public void TapPaymentConfirmed()
    {
        int cost = MatchDefinition?.TapBehavior?.OnTapGemCost ?? 0;
        const CurrencyID currency = CurrencyID.Premium;
        if (!ObjectPlay.CanAfford(currency, cost))
        {
            GuiManager.ErrorMessage("Somehow confirmed a tap unlock payment when it wasn't affordable. Cost: " + cost + " " + currency);
            return;
        }
        ObjectPlay.SpendCurrency(currency, cost, "unlock");
        if (IsChestForAnalytics)
        {
            SendChestEvent("unlock");
        }
        if (OWUtils.IsGemLockedChest(this))
        {
            ObjectPlay.GemLockedChestUnlocked(this, cost);
        }
        m_onTapCostPaid = true;
        WasUnlockedWithGems = true;
        TryRemoveLock(true);
    }

    /// <summary>Egg chests and nest vaults report their unlock, sale and destruction to the analytics.</summary>
    public bool IsChestForAnalytics => MatchDefinition is { } def && (def.HasCategory(CategoryID.EggChests) || def.HasCategory(CategoryID.NestVaults));

    internal void SendChestEvent(string action) =>
        services.analytics.QoAnalyticsHelper.SendChestEvent(action, Game.Instance?.CurrentLevel?.ID ?? "", MatchDefinition, (long)m_guid);

    // ---- Shrink and recharge ----

    /// <summary>An object that shrinks with its taps or harvests is drawn from full size down to half as they run out.</summary>
    public void RefreshShrinkScaleFromTapOrHarvest()
    {
        MatchObjectDefinition? def = MatchDefinition;
        if (def == null)
        {
            return;
        }
        float share;
        if (def.TapBehavior is { ShrinkOnTap: true } && !def.InfiniteTaps && m_startingTaps > 0)
        {
            share = Math.Clamp((float)m_tapsLeft / m_startingTaps, 0f, 1f);
        }
        else if (def.ShrinkWithHarvest && m_startingHarvestCharges > 0)
        {
            share = Math.Clamp((float)m_harvestChargesLeft / m_startingHarvestCharges, 0f, 1f);
        }
        else
        {
            return;
        }
        m_unshrunkRestingScale ??= m_restingScale;
        float factor = k_MIN_SHRINK_SCALE_FROM_TAP_AND_HARVEST + (1f - k_MIN_SHRINK_SCALE_FROM_TAP_AND_HARVEST) * share;
        m_restingScale = m_unshrunkRestingScale.Value * factor;
        Transform.LocalScale = m_restingScale;
    }

    /// <summary>A loot orb holding the names, standing at the point and gliding to a free cell when a board is up.</summary>
    public static DrawnObject? CreateLootOrbHoldingAt(IReadOnlyList<string> names, Vector2 point, CreateReason reason)
    {
        if (names.Count == 0)
        {
            return null;
        }
        DrawnObject orb = CreateLootOrbHolding(names[0], point, board.Board.Exists ? board.Board.Instance : null, reason);
        for (int i = 1; i < names.Count; i++)
        {
            economy.loot.LootOrb.AddTreasure(orb, names[i]);
        }
        return orb;
    }

    /// <summary>A loot orb holding rolls of the table (or the whole bundle, which is emptied), standing at the point and gliding to a free cell.</summary>
    public static DrawnObject CreateLootOrbAt(LootTable? table, int rolls, LootBundle? bundle, Vector3 point, CreateReason reason)
    {
        DrawnObject orb = Create(s_lootOrbDefinition ?? BuiltInDefinition.PlainLootOrb, reason);
        if (bundle != null)
        {
            orb.CustomLootBundle.AddLoot(bundle);
            bundle.Clear();
        }
        else if (table != null)
        {
            orb.CustomLootBundle.AddLoot(table, rolls);
        }
        orb.SetRootPosition(point.X, point.Y, point.Z);
        orb.MainInitialization();
        ObjectAnim.PlayNewObjectAppear(orb);
        if (board.Board.Exists)
        {
            Globals.SwoopDropToFreeMetaCell(orb);
        }
        return orb;
    }
}
