using System.Numerics;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.objects.components;

/// <summary>
/// What a currency pick-up is worth and what it credits when its flight reaches the interface. The worth is
/// the object's strength as a whole number: a remainder object's own strength, else its definition's.
/// </summary>
public abstract class PickupComponent : Component
{
    public DrawnObject? m_drawnObject;

    public static T For<T>(DrawnObject obj) where T : PickupComponent, new()
    {
        T? pickup = obj.SceneObject.GetComponent<T>();
        if (pickup == null)
        {
            pickup = obj.SceneObject.AddComponent(new T());
            pickup.m_drawnObject = obj;
        }
        return pickup;
    }

    /// <summary>The object's strength: what a remainder object carries, else its definition's.</summary>
    public static float StrengthOf(DrawnObject obj) =>
        Globals.s_remainderInfo.TryGetValue(obj, out Globals.RemainderInfo? info) ? info.Strength : obj.MatchDefinition?.Strength ?? 0f;

    public static int AmountOf(DrawnObject obj) => (int)Math.Max(0f, StrengthOf(obj));

    /// <summary>Credits the amount; what does not fit under the cap comes back as an overflow object from the bar's icon.</summary>
    protected void CreditWithOverflow(CurrencyID currency, string? overflowTemplate)
    {
        DrawnObject? obj = m_drawnObject;
        if (obj == null)
        {
            return;
        }
        int overflow = Currencies.Credit(currency, AmountOf(obj), EnumEconEarnType.COLLECT, obj);
        if (overflow <= 0 || overflowTemplate == null)
        {
            return;
        }
        try
        {
            Vector2 start = CurrencyPickup.BarIconWorldPosition(currency) ?? obj.Position2D;
            Globals.HandleCurrencyRemainderCreation(start, overflowTemplate, overflow);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Could not create the overflow " + overflowTemplate + " of " + overflow);
        }
    }
}

/// <summary>A coin pick-up.</summary>
public sealed class Component_MagicEmblem : PickupComponent
{
    public void Event_EmblemHitUI() => CreditWithOverflow(CurrencyID.Emblems, CurrencyPickup.k_coinOverflow);
}

/// <summary>A stone pick-up.</summary>
public sealed class Component_Stone : PickupComponent
{
    public void Event_StoneHitUI() => CreditWithOverflow(CurrencyID.Stone, CurrencyPickup.k_stoneOverflow);
}

/// <summary>A gem pick-up (gems have no cap to overflow).</summary>
public sealed class Component_PremiumCurrency : PickupComponent
{
    public void Event_PremiumCurrencyHitUI() => CreditWithOverflow(CurrencyID.Premium, null);
}

/// <summary>An energy pick-up: what the bar cannot take comes back as an energy object of that strength.</summary>
public sealed class Component_Energy : PickupComponent
{
    public void Event_EnergyHitUI() => CreditWithOverflow(CurrencyID.Energy, CurrencyPickup.k_energyOverflow);
}

/// <summary>A points pick-up: its strength goes to the level's points as bonus points.</summary>
public sealed class Component_PointsObject : PickupComponent
{
    public void Event_PointsHitUI()
    {
        if (m_drawnObject != null)
        {
            Game.Instance?.CurrentLevel?.UpdatePointsCount(AmountOf(m_drawnObject), true);
        }
    }
}
