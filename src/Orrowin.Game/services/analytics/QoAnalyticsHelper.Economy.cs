/*
 * Turns economy happenings (currency earned and spent, store and offer steps, reward chests,
 * purchase revenue) into string maps and hands them to analytics. Most methods first ask
 * EventSink() for a sink and return before building anything when there is none. They then fill
 * their own keys, let addCommonFields and, for an object or a pack, addItemFields or addPackFields
 * complete the map, and pass it to Send under the event name. SendRevenueEvent takes another path:
 * it checks the amount and calls TrackRevenue on the service itself, without the common fields. No
 * method here keeps state between calls.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;

namespace Orrowin.services.analytics;

/// <summary>The events of the economy: earning and spending, the stores, offers, chests and the revenue of a purchase.</summary>
public static partial class QoAnalyticsHelper
{
    /// <summary>
    /// Shared by SendEconEarnEvent and the two redeem methods that go through SendRedeemed, so a
    /// change of this text renames the event for them all.
    /// </summary>
    public const string k_econEarnEvent = "econ_earn";
    public const string k_econSpendEvent = "econ_spend";
    /// <summary>
    /// Board objects and store packs both go out under this name: SendStoreFunnelEvent adds item
    /// fields, SendStoreFunnelIAPEvent adds pack fields.
    /// </summary>
    public const string k_storeFunnelEvent = "store_funnel";
    public const string k_offersEvent = "offers";
    public const string k_progressionDupeEvent = "progression_dupe_funnel";
    public const string k_rewardChestEvent = "reward_chests";
    public const string k_alarmFunnelEvent = "alarm_funnel";
    /// <summary>
    /// Unlike its neighbours this names a field, not an event: it is the key of the whole-cent
    /// amount in the map SendRevenueEvent builds.
    /// </summary>
    public const string k_revenueCentField = "mc_revenue_cent";

    /// <summary>Currency earned; a redeemed code carries the code and no item or level.</summary>
    public static void SendEconEarnEvent(CurrencyID currency, EnumEconEarnType earnType, string levelId, MatchObjectDefinition? definition,
        long instanceId, long amount, string? redeemedCode, string? redeemedGiftId)
    {
        // The gift id is discarded and reaches no field of this event;
        // SendCRMGiftRedeemEconEarnEvent is the path that writes one.
        _ = redeemedGiftId;
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The 21 is only the starting capacity, which spares the map from growing while the
        // helpers fill it. More keys would still fit.
        var map = new Dictionary<string, string>(21)
        {
            [EVENT_DATA_KEY__CURRENCY] = getCurrencyStrValue(currency),
            [EVENT_DATA_KEY__TYPE] = EarnTypeText(earnType),
        };
        // The earn type decides the shape of the event. A redeemed code was not earned on a board,
        // so levelId, definition and instanceId are ignored for it; for other types redeemedCode
        // is ignored instead. The amount and the common fields go in either way.
        if (earnType == EnumEconEarnType.CRM_CODE_REDEEM)
        {
            map.Add(EVENT_DATA_KEY__REDEEMED_CODE, redeemedCode!);
            map.Add(EVENT_DATA_KEY__AMOUNT, Num(amount));
            addCommonFields(map);
        }
        else
        {
            map.Add(EVENT_DATA_KEY__LEVEL, levelId);
            map.Add(EVENT_DATA_KEY__AMOUNT, Num(amount));
            addCommonFields(map);
            addItemFields(map, definition, instanceId);
        }
        Send(sink, k_econEarnEvent, map);
    }

    /// <summary>
    /// Gives the same own keys as the CRM_CODE_REDEEM branch of SendEconEarnEvent, but the type is
    /// the fixed value set in SendRedeemed instead of the result of EarnTypeText.
    /// </summary>
    public static void SendCRMCodeRedeemEconEarnEvent(CurrencyID currency, long amount, string code) =>
        SendRedeemed(k_econEarnEvent, currency, EVENT_DATA_KEY__REDEEMED_CODE, code, amount);

    /// <summary>
    /// The type stays the redeemed-code value for a gift too, so only the key that holds the id
    /// tells a gift from a code.
    /// </summary>
    public static void SendCRMGiftRedeemEconEarnEvent(CurrencyID currency, long amount, string giftId) =>
        SendRedeemed(k_econEarnEvent, currency, EVENT_DATA_KEY__REDEEMED_GIFT_ID, giftId, amount);

    /// <summary>
    /// Taking back a code's currency uses the same map as granting it. The amount is passed on
    /// without a change of sign, so the event name alone marks it as a spend.
    /// </summary>
    public static void SendCRMCodeReturnEconSpendEvent(CurrencyID currency, long amount, string code) =>
        SendRedeemed(k_econSpendEvent, currency, EVENT_DATA_KEY__REDEEMED_CODE, code, amount);

    /// <summary>
    /// The caller picks the key its id goes under. It must differ from the currency, type and
    /// amount keys: the initializer assigns through the indexer, so a clash would silently
    /// overwrite a value instead of throwing.
    /// </summary>
    private static void SendRedeemed(string name, CurrencyID currency, string key, string value, long amount)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__CURRENCY] = getCurrencyStrValue(currency),
            [EVENT_DATA_KEY__TYPE] = EVENT_DATA_VALUE__REDEEMED_CODE,
            [key] = value,
            [EVENT_DATA_KEY__AMOUNT] = Num(amount),
        };
        addCommonFields(map);
        Send(sink, name, map);
    }

    /// <summary>Currency spent: on what, where, how much, and the object (by definition, or by name and family).</summary>
    public static void SendEconSpendEvent(CurrencyID currency, EnumEconSpendType spendType, string levelId, MatchObjectDefinition? definition,
        long instanceId, long amount, string? objectName, string? objectFamilyId)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(21)
        {
            [EVENT_DATA_KEY__CURRENCY] = getCurrencyStrValue(currency),
            [EVENT_DATA_KEY__TYPE] = SpendTypeText(spendType),
            [EVENT_DATA_KEY__LEVEL] = levelId,
            [EVENT_DATA_KEY__AMOUNT] = Num(amount),
        };
        addCommonFields(map);
        addItemFields(map, definition, instanceId, objectName, objectFamilyId);
        Send(sink, k_econSpendEvent, map);
    }

    /// <summary>
    /// The offer has no board object, so its id travels in the item id field of SendFixedSpend.
    /// </summary>
    public static void SendCRMOfferEconSpendEvent(string offerId, long amount) =>
        SendFixedSpend(EVENT_DATA_VALUE__CRM_OFFER, amount, offerId, "");

    /// <summary>What buying the egg bank cost.</summary>
    public static void SendEggBankEconSpendEvent(int amount, CurrencyID currency) =>
        SendFixedSpend(EVENT_DATA_VALUE__ROYAL_EGG_BANK, amount, null, getCurrencyStrValue(currency));

    /// <summary>
    /// Writes the item keys by hand, with "-1" for the item level, instance id and chain order,
    /// because there is no definition to give to addItemFields. The egg bank passes a null itemId;
    /// the ! only quiets the nullable check, so the key is then present with a null value.
    /// </summary>
    private static void SendFixedSpend(string type, long amount, string? itemId, string currency)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__TYPE] = type,
            [EVENT_DATA_KEY__AMOUNT] = Num(amount),
            [EVENT_DATA_KEY__ITEM_ID] = itemId!,
            [EVENT_DATA_KEY__ITEM] = "",
            [EVENT_DATA_KEY__ITEM_LEVEL] = "-1",
            [EVENT_DATA_KEY__ITEM_FAMILY_ID] = "",
            [EVENT_DATA_KEY__ITEM_INSTANCE_ID] = "-1",
            [EVENT_DATA_KEY__CHAIN_ORDER] = "-1",
            [EVENT_DATA_KEY__CURRENCY] = currency,
            [EVENT_DATA_KEY__LEVEL] = "",
        };
        addCommonFields(map);
        Send(sink, k_econSpendEvent, map);
    }

    /// <summary>A step of a store funnel for a board object ("storeOpen", "itemClicked", "success", "fail").</summary>
    public static void SendStoreFunnelEvent(string storeType, string eventType, MatchObjectDefinition? definition, long instanceId, string screen)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(20)
        {
            [EVENT_DATA_KEY__STORE_TYPE] = storeType,
            [EVENT_DATA_KEY__TYPE] = eventType,
            [EVENT_DATA_KEY__SCREEN] = screen,
        };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        Send(sink, k_storeFunnelEvent, map);
    }

    /// <summary>A step of a store funnel for a store pack; "transaction_id" only when one is given.</summary>
    public static void SendStoreFunnelIAPEvent(string storeType, string eventType, PremiumCurrencyPackDefinition? pack, string screen, string? transactionId = null)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(19)
        {
            [EVENT_DATA_KEY__STORE_TYPE] = storeType,
            [EVENT_DATA_KEY__TYPE] = eventType,
            [EVENT_DATA_KEY__SCREEN] = screen,
        };
        // Without a transaction the key is absent, not blank. The test is for null only, so an
        // empty id would still be written.
        if (transactionId != null)
        {
            map.Add(EVENT_DATA_KEY__TRANSACTION_ID, transactionId);
        }
        addCommonFields(map);
        // A pack is no board object, so its own helper describes it; a null pack is handed on as
        // it is.
        addPackFields(map, pack);
        Send(sink, k_storeFunnelEvent, map);
    }

    /// <summary>A step of a timed offer ("timed_bundle", "starter_pack"); the chest id goes in lower case.</summary>
    public static void SendTimedBundleEvent(string offerType, string step, string chestId, double cooldown)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The invariant lower-casing gives the same id under any system language: "Chest_A"
        // becomes "chest_a". SendRewardChestEvent writes its chest id under the same key in the
        // case it was given, so compare ids of the two events without regard to case.
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__OFFER_TYPE] = offerType,
            [EVENT_DATA_KEY__STEP] = step,
            [EVENT_DATA_KEY__CHEST_ID] = chestId.ToLowerInvariant(),
            [EVENT_DATA_KEY__CHEST_COOLDOWN] = Num(cooldown),
        };
        addCommonFields(map);
        Send(sink, k_offersEvent, map);
    }

    /// <summary>A step of the duplicate offer, with the copy's item fields and what it cost.</summary>
    public static void SendProgressionDupeEvent(string step, MatchObjectDefinition? definition, long instanceId, double cooldown, long amount)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(20) { [EVENT_DATA_KEY__STEP] = step, [EVENT_DATA_KEY__COOLDOWN] = Num(cooldown) };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        // Add throws on a key that is already present, so neither addCommonFields nor
        // addItemFields may write the amount key.
        map.Add(EVENT_DATA_KEY__AMOUNT, Num(amount));
        Send(sink, k_progressionDupeEvent, map);
    }

    /// <summary>A step of a reward chest: its type, the step, the chest, its slot and its cooldown.</summary>
    public static void SendRewardChestEvent(string chestType, string step, string chestId, int chestRoomSlot, long cooldown)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__CHEST_TYPE] = chestType,
            [EVENT_DATA_KEY__STEP] = step,
            [EVENT_DATA_KEY__CHEST_ID] = chestId,
            [EVENT_DATA_KEY__CHEST_ROOM_SLOT] = Num(chestRoomSlot),
            [EVENT_DATA_KEY__CHEST_COOLDOWN] = Num(cooldown),
        };
        addCommonFields(map);
        Send(sink, k_rewardChestEvent, map);
    }

    /// <summary>A step of an alarm-clock offer (type, the offer, the attached object's id).</summary>
    public static void SendAlarmFunnelEvent(string type, string alarmId, string alarmIndex)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__TYPE] = type, ["alarm_id"] = alarmId, ["alarm_index"] = alarmIndex };
        addCommonFields(map);
        Send(sink, k_alarmFunnelEvent, map);
    }

    /// <summary>
    /// The revenue of a delivered purchase, to every adapter (the payment report and the attribution event read
    /// the seven parameters). Cents that do not fit 32 bits are refused and reported; nothing goes then.
    /// </summary>
    public static void SendRevenueEvent(PremiumCurrencyPackDefinition? pack, BillingData? data)
    {
        // The pack supplies the in-game id and the billing data all the rest, so both are needed.
        // A missing one ends the call without a message.
        if (pack == null || data == null)
        {
            return;
        }
        // Decimal arithmetic keeps prices exact, and a half cent goes to the even neighbour: 4.99
        // gives 499, 0.125 gives 12.5 and then 12, 0.135 gives 13.5 and then 14.
        decimal cents = decimal.Round(data.REVENUE * 100m, MidpointRounding.ToEven);
        // Tested after rounding, on the very value that is cast below; a decimal outside the int
        // range would make that cast throw. 21474836.47 gives 2147483647 and passes, 21474836.48
        // is refused. It also comes before the service lookup, so a refused amount is reported
        // even when there is no service.
        if (cents > int.MaxValue || cents < int.MinValue)
        {
            GuiManager.ErrorMessage("The revenue of order " + data.ORDER_ID + " does not fit in cents (" + data.REVENUE.ToString(CultureInfo.InvariantCulture)
                + "); it is not reported.");
            return;
        }
        // Lost revenue leaves a warning with the order id, whereas the other events here are
        // dropped silently when they have no sink.
        if (Service() is not { } service)
        {
            Orrowin.foundation.logging.EngineLog.Warning("No analytics service: the revenue of order " + data.ORDER_ID + " is not reported.");
            return;
        }
        // The amount goes twice: "mc_revenue" is unrounded with a point as decimal separator, the
        // cent field is the rounded whole number, so 0.125 gives "0.125" and "12". Keep "receipt"
        // in the receipt key: PurchaseEventCapture recognises the fields it leaves out of its log
        // line by that word.
        service.TrackRevenue(0, new Dictionary<string, string>
        {
            ["mc_in_game_id"] = pack.EngineID,
            ["mc_content_id"] = data.CONTENT_ID,
            ["mc_order_id"] = data.ORDER_ID,
            ["mc_currency"] = data.CURRENCY,
            ["mc_receipt_id"] = data.RECEIPT_ID,
            ["mc_revenue"] = data.REVENUE.ToString(CultureInfo.InvariantCulture),
            [k_revenueCentField] = ((int)cents).ToString(CultureInfo.InvariantCulture),
        });
    }
}
