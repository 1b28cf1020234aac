/*
 * Handles alarm clock packs by passing the pack's EngineID to QoAlarmClockManager, which decides
 * whether it can be bought and carries out the purchase.
 */
using Orrowin.economy.store;
using Orrowin.foundation.logging;

namespace Orrowin.liveops;

/// <summary>An alarm clock's bonus: only for an alarm clock of the pack's id.</summary>
public sealed class AlarmBonusDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.AlarmBonus;

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => QoAlarmClockManager.CanPurchase(pack.EngineID);

    /// <summary>
    /// Looks for a clock with this store id; without one it logs an error through the delivery's
    /// manager and answers false.
    /// </summary>
    public override ValueTask<bool> Check(Delivery delivery)
    {
        if (QoAlarmClockManager.GetAlarmClockWithStoreId(delivery.Pack.EngineID) != null)
        {
            return ValueTask.FromResult(true);
        }
        delivery.Manager.Warn(NetLogLevel.Error, "闹钟礼包" + delivery.Pack.EngineID + "没有对应的闹钟");
        return ValueTask.FromResult(false);
    }

    public override void Give(Delivery delivery) => QoAlarmClockManager.OnPurchaseAlarm(delivery.Pack.EngineID, delivery.BringHome);
}
