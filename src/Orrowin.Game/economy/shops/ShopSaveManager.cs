/*
 * Keeps the purchase memory of the shops and the store in one State object per game context, and
 * turns it into the shop part of the player record and back. Mutators change this state in memory;
 * some then call SavePlayerData, the others leave saving to their caller. InitFromSaveData applies
 * a loaded record and GetSaveDataObject builds the next one, and both share list instances with
 * the live state. Saves asked for before the loaded record is applied are only marked, and
 * FlushHeldSave writes them as one. DeliveredSet and ShopLimitedItemsMap are lookups over saved
 * lists and have to change together with them.
 */
using System.Text.Json;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.economy.shops;

/// <summary>
/// Everything the shops and the store remember about the player's purchases, saved inside the player record:
/// activated unlocks, one-time packs, land and starter flags, bought offers, chests and duplicates, the timed
/// shop's entries, limited-item counts, the pending-pack indicator and the delivered orders.
/// </summary>
public static class ShopSaveManager
{
    /// <summary>
    /// Key of the text that ApplyIndicatorText falls back on when the record's own indicator text
    /// cannot be parsed.
    /// </summary>
    public const string k_indicatorKey = "IAP_BILLING_INDICATOR";

    /// <summary>The purchases, unlocks and orders of one game's player, and its save state.</summary>
    private sealed class State
    {
        /// <summary>
        /// Holds ShopMenu_ItemDefinition.SaveID values; an item with a star lock counts as unlocked
        /// once its id is in here.
        /// </summary>
        public List<string> PlayerActivatedUnlocks = new();
        public List<string> HardCoinIDsPurchased = new();
        public HashSet<string> EventTimedOffersPurchased = new(StringComparer.Ordinal);
        /// <summary>
        /// Saved as a list, and replaced by the record's on load, not joined with it.
        /// </summary>
        public HashSet<string> UncheckedOrders = new(StringComparer.Ordinal);
        public bool DidPurchasePremiumLand;
        public bool DidPurchasePremiumLand2;
        public bool DidPurchasePremiumLand3;
        public bool DidPurchasePremiumLand4;
        public bool DidPurchasePremiumLand5;
        public bool DidPurchasePremiumLand6;
        public bool DidPurchasePremiumLand7;
        public bool DidPurchaseStarterPack;
        public List<string> PurchasedTimedBundleChests = new();
        public List<string> PurchasedProgressionDupes = new();
        public List<SaveData_TimedShopEntry> SmartTimedShopEntries = new();
        public List<SaveData_ShopLimitedItem> ShopLimitedItems = new();
        /// <summary>
        /// Maps a store product id to the EngineID of the pack being paid for under it. It is saved
        /// as JSON text inside the shop record.
        /// </summary>
        public Dictionary<string, string> IapIndicator = new(StringComparer.Ordinal);
        public List<string> DeliveredReceipt = new();
        public List<string> RevenueOwed = new();
        /// <summary>
        /// Lookup of ShopLimitedItems by m_prefabId. It is not saved; InitFromSaveData rebuilds it
        /// from the list.
        /// </summary>
        public Dictionary<string, SaveData_ShopLimitedItem> ShopLimitedItemsMap = new(StringComparer.Ordinal);
        /// <summary>
        /// The ids of DeliveredReceipt as a set, so HasDeliveredOrder need not scan a list that
        /// grows with each order. It is not saved.
        /// </summary>
        public HashSet<string> DeliveredSet = new(StringComparer.Ordinal);
        /// <summary>
        /// Set when a save was asked for before the saved record had been applied; one flag stands
        /// for any number of such requests.
        /// </summary>
        public bool SaveHeld;
        /// <summary>
        /// True only while SavePlayerDataInBackground is running; DefaultSavePlayerRecord reads it
        /// to choose how to write.
        /// </summary>
        public bool SaveInBackground;
        public int SaveCount;
        public readonly List<string> ReplacementWarnings = new();
    }

    /// <summary>
    /// Resolved again on each access, so the static members below act on whichever game context is
    /// current at that moment.
    /// </summary>
    private static State S => GameContext.Current.Get<State>();

    /// <summary>
    /// The setters here swap the whole collection, as loading and resetting do. A reference taken
    /// earlier then points at the old collection, so read the property afresh instead of keeping
    /// its value.
    /// </summary>
    public static List<string> PlayerActivatedUnlocks { get => S.PlayerActivatedUnlocks; set => S.PlayerActivatedUnlocks = value; }
    public static List<string> HardCoinIDsPurchased { get => S.HardCoinIDsPurchased; set => S.HardCoinIDsPurchased = value; }
    public static HashSet<string> EventTimedOffersPurchased { get => S.EventTimedOffersPurchased; set => S.EventTimedOffersPurchased = value; }
    public static HashSet<string> UncheckedOrders { get => S.UncheckedOrders; set => S.UncheckedOrders = value; }
    public static bool DidPurchasePremiumLand { get => S.DidPurchasePremiumLand; set => S.DidPurchasePremiumLand = value; }
    public static bool DidPurchasePremiumLand2 { get => S.DidPurchasePremiumLand2; set => S.DidPurchasePremiumLand2 = value; }
    public static bool DidPurchasePremiumLand3 { get => S.DidPurchasePremiumLand3; set => S.DidPurchasePremiumLand3 = value; }
    public static bool DidPurchasePremiumLand4 { get => S.DidPurchasePremiumLand4; set => S.DidPurchasePremiumLand4 = value; }
    public static bool DidPurchasePremiumLand5 { get => S.DidPurchasePremiumLand5; set => S.DidPurchasePremiumLand5 = value; }
    public static bool DidPurchasePremiumLand6 { get => S.DidPurchasePremiumLand6; set => S.DidPurchasePremiumLand6 = value; }
    public static bool DidPurchasePremiumLand7 { get => S.DidPurchasePremiumLand7; set => S.DidPurchasePremiumLand7 = value; }
    public static bool DidPurchaseStarterPack { get => S.DidPurchaseStarterPack; set => S.DidPurchaseStarterPack = value; }
    public static List<string> PurchasedTimedBundleChests { get => S.PurchasedTimedBundleChests; set => S.PurchasedTimedBundleChests = value; }
    public static List<string> PurchasedProgressionDupes { get => S.PurchasedProgressionDupes; set => S.PurchasedProgressionDupes = value; }
    public static List<SaveData_TimedShopEntry> SmartTimedShopEntries { get => S.SmartTimedShopEntries; set => S.SmartTimedShopEntries = value; }
    public static List<SaveData_ShopLimitedItem> ShopLimitedItems { get => S.ShopLimitedItems; set => S.ShopLimitedItems = value; }
    public static Dictionary<string, string> IapIndicator { get => S.IapIndicator; set => S.IapIndicator = value; }
    /// <summary>
    /// Assigning this does not touch the lookup set: code that swaps the list must rebuild
    /// S.DeliveredSet too, as InitFromSaveData and ResetAllData do.
    /// </summary>
    public static List<string> DeliveredReceipt { get => S.DeliveredReceipt; set => S.DeliveredReceipt = value; }
    /// <summary>Delivered orders whose revenue report has not gone out yet (saved with the order's goods).</summary>
    public static List<string> RevenueOwed { get => S.RevenueOwed; set => S.RevenueOwed = value; }
    public static Dictionary<string, SaveData_ShopLimitedItem> ShopLimitedItemsMap { get => S.ShopLimitedItemsMap; set => S.ShopLimitedItemsMap = value; }

    /// <summary>Saves the player record ("_playerData") of the running game; tests replace it.</summary>
    public static Action SavePlayerRecord { get => s_savePlayerRecordHook.Value; set => s_savePlayerRecordHook.Value = value; }
    private static readonly Hook<Action> s_savePlayerRecordHook = new("ShopSaveManager.SavePlayerRecord");

    /// <summary>
    /// Writes the record text of the running game under the player-data key, through the save
    /// worker or the ordinary save call depending on SaveInBackground. With no game running it
    /// writes nothing.
    /// </summary>
    internal static void DefaultSavePlayerRecord()
    {
        if (shell.Game.Instance is not { } game)
        {
            return;
        }
        if (S.SaveInBackground)
        {
            // The record text is built here, before the asynchronous save is handed over, so
            // changes made to the state afterwards are not part of this write.
            save.storage.QoSaveLoad.SaveFor(save.storage.QoSaveLoad.SaveUserId(),
                [(save.storage.QoSaveLoad.k_playerData, new save.records.QoSyncObject(game.PlayerRecordText()))], save.storage.SyncType.Asynchronous);
            return;
        }
        save.storage.QoSaveLoad.Save(save.storage.QoSaveLoad.k_playerData, game.PlayerRecordText());
    }

    /// <summary>Player-record saves made (held ones count once they are written).</summary>
    public static int SaveCount { get => S.SaveCount; private set => S.SaveCount = value; }

    /// <summary>The persistency text under "IAP_BILLING_INDICATOR", when the store has one.</summary>
    public static Func<string> StoredIndicatorText { get => s_storedIndicatorTextHook.Value; set => s_storedIndicatorTextHook.Value = value; }
    private static readonly Hook<Func<string>> s_storedIndicatorTextHook = new("ShopSaveManager.StoredIndicatorText");

    /// <summary>
    /// Goes further than ResetAllData, which leaves the daily pass, the save counter and the
    /// held-save flag alone. Dropping the flag means a save that was still waiting is forgotten,
    /// and a later FlushHeldSave writes nothing for it.
    /// </summary>
    public static void ResetStaticFields()
    {
        ResetAllData();
        DailyPass.Instance = null;
        SaveCount = 0;
        S.SaveHeld = false;
    }

    /// <summary>
    /// A QoException from the store gives the same result as a missing key, which
    /// ApplyIndicatorText takes as having no fallback.
    /// </summary>
    internal static string ReadStoredIndicator()
    {
        try
        {
            return QoServices.GetDB().GetString(k_indicatorKey, "");
        }
        catch (QoException)
        {
            return "";
        }
    }

    // ---- Unlocks and one-time purchases ----

    public static bool DidPlayerActivateUnlock(string shopItemSaveID) => PlayerActivatedUnlocks.Contains(shopItemSaveID);

    /// <summary>
    /// Changes memory only, so the caller has to save. A second activation of the same id is
    /// reported and leaves the list as it was.
    /// </summary>
    public static void NewUnlockActivated(string shopItemSaveID)
    {
        if (PlayerActivatedUnlocks.Contains(shopItemSaveID))
        {
            GuiManager.ErrorMessage("ShopSaveManager already contains " + shopItemSaveID + " in its PlayerAcivatedUnlocks list, but you're trying to add it again.");
            return;
        }
        PlayerActivatedUnlocks.Add(shopItemSaveID);
    }

    /// <summary>
    /// Recorded by the pack's SaveID, not by its store product id, and without saving.
    /// </summary>
    public static void HardCoinPurchaseMade(PremiumCurrencyPackDefinition pack) => AddOnce(HardCoinIDsPurchased, pack.SaveID);

    public static bool HardCoinEverPurchased(PremiumCurrencyPackDefinition pack) => HardCoinIDsPurchased.Contains(pack.SaveID);

    public static void EventTimedOfferPurchased(string id) => EventTimedOffersPurchased.Add(id);

    public static bool DidPurchaseEventTimedOffer(string id) => EventTimedOffersPurchased.Contains(id);

    public static void PurchasedTimedBundleChest(string id) => AddOnce(PurchasedTimedBundleChests, id);

    public static bool HasPurchasedTimedBundleChest(string id) => PurchasedTimedBundleChests.Contains(id);

    public static void PurchasedProgressionDupe(string id) => AddOnce(PurchasedProgressionDupes, id);

    public static bool HasPurchasedProgressionDupe(string id) => PurchasedProgressionDupes.Contains(id);

    /// <summary>
    /// List.Remove takes out the first match only, so this relies on AddOnce having kept a single
    /// copy. Afterwards the same id can be recorded again.
    /// </summary>
    public static void RemovePurchasedProgressionDupe(string id) => PurchasedProgressionDupes.Remove(id);

    public static bool HasUncheckedOrder(string id) => UncheckedOrders.Contains(id);

    /// <summary>
    /// Returns true only when the id was not yet in the set, so a caller can tell a new order from
    /// a known one. Saving is left to the caller.
    /// </summary>
    public static bool AddUncheckedOrder(string id) => UncheckedOrders.Add(id);

    public static bool RemoveUncheckedOrder(string id) => UncheckedOrders.Remove(id);

    /// <summary>
    /// Keeps the order of first purchase and ignores repeats, so recording the same purchase twice
    /// does no harm.
    /// </summary>
    private static void AddOnce(List<string> list, string id)
    {
        if (!list.Contains(id))
        {
            list.Add(id);
        }
    }

    // ---- Timed shop ----

    public static SaveData_TimedShopEntry? GetSaveDataForTimedShopId(string timedShopId) =>
        SmartTimedShopEntries.FirstOrDefault(e => e.m_timedShopId == timedShopId);

    /// <summary>
    /// The entry found is the very object in the saved list, so raising its count is enough for the
    /// save to carry it. An id without an entry counts nothing, yet the record is still saved.
    /// </summary>
    public static void PurchaseSmartTimedShopItem(string timedShopId)
    {
        if (GetSaveDataForTimedShopId(timedShopId) is { } entry)
        {
            entry.m_timesPurchased++;
        }
        SavePlayerData();
    }

    // ---- The pending-pack indicator ----

    public static void PreparePayForPack(PremiumCurrencyPackDefinition pack)
    {
        string product = pack.GooglePlayProductID;
        string id = pack.EngineID;
        // A slave pack shares its store product id with other packs, so the pack meant is noted
        // before payment. For example, with product "p1" pending for "A", preparing "B" logs a
        // warning, adds "p1" to ReplacementWarnings and leaves "p1" pointing at "B". Preparing "A"
        // again instead would change and save nothing.
        if (pack.IsSlave)
        {
            if (!IapIndicator.TryGetValue(product, out string? current))
            {
                IapIndicator[product] = id;
                SavePlayerData();
            }
            else if (current != id)
            {
                LoggerManager.Logger?.Log(NetLogLevel.Warning, LoggerManager.NetWorkEventID, "错误,当前iapid" + product + "有对应关系(旧)[" + current + "]-被(新)[" + id + "]替代");
                ReplacementWarnings.Add(product);
                IapIndicator[product] = id;
                SavePlayerData();
            }
            return;
        }
        // Any other pack is sold as itself, so a note left under its product id is removed;
        // otherwise GetPremiumPackFromMasterPack would still resolve the product to the earlier
        // slave pack.
        if (IapIndicator.Remove(product))
        {
            SavePlayerData();
        }
    }

    /// <summary>Product ids whose pending pack was replaced by another (the warning's subject), for the developer.</summary>
    public static List<string> ReplacementWarnings => S.ReplacementWarnings;

    /// <summary>
    /// Expects the same product id that PreparePayForPack used as key. It saves only when a pending
    /// entry was really removed.
    /// </summary>
    public static void PayComplete(string storeId)
    {
        if (IapIndicator.Remove(storeId))
        {
            SavePlayerData();
        }
    }

    /// <summary>
    /// Finds the pack that a store product stands for at present: the noted one when there is an
    /// entry, else the pack passed in. The result may be null, so callers must allow for an id that
    /// gives no definition.
    /// </summary>
    public static PremiumCurrencyPackDefinition? GetPremiumPackFromMasterPack(PremiumCurrencyPackDefinition pack) =>
        IapIndicator.TryGetValue(pack.GooglePlayProductID, out string? id) ? PremiumCurrencyPackDefinition.GetBundlePackDefinition(id) : pack;

    // ---- Delivered orders ----

    public static bool HasDeliveredOrder(string dataReceiptID) => S.DeliveredSet.Contains(dataReceiptID);

    /// <summary>
    /// Records first and saves second, so that the record written already contains the order.
    /// </summary>
    public static void DeliverOrder(string receiptId)
    {
        RecordDeliveredOrder(receiptId);
        SavePlayerData();
    }

    /// <summary>Appends a delivered order without saving: delivery writes it in the one save of the order's goods.</summary>
    public static void RecordDeliveredOrder(string receiptId)
    {
        // List and set grow together: the list is what gets saved, the set is what
        // HasDeliveredOrder asks, so the order counts as delivered at once, even before the save.
        DeliveredReceipt.Add(receiptId);
        S.DeliveredSet.Add(receiptId);
    }

    /// <summary>
    /// The revenue of a delivered order is due: recorded without saving, in the same save as the order, so the
    /// report goes out after a kill between that save and the report too.
    /// </summary>
    public static void OweRevenue(string receiptId)
    {
        // One entry per receipt, so a single TakeOwedRevenue settles it and a second call for the
        // same receipt returns false.
        if (!RevenueOwed.Contains(receiptId))
        {
            RevenueOwed.Add(receiptId);
        }
    }

    /// <summary>Takes the order's revenue off the due list; true when it was due (its report is to go out now).</summary>
    public static bool TakeOwedRevenue(string receiptId) => RevenueOwed.Remove(receiptId);

    // ---- Persistence ----

    /// <summary>Builds and saves the player record; held until the player-data step has applied the saved one.</summary>
    public static void SavePlayerData()
    {
        // Before the saved record is applied, the live state has only what happened since the
        // start, and writing it would replace the player's stored purchases with that.
        if (!EconomyPlayerData.Applied)
        {
            // Requests merge here: three calls before the record is applied lead to one write and
            // raise SaveCount by one, not three.
            S.SaveHeld = true;
            return;
        }
        SaveCount++;
        SavePlayerRecord();
    }

    /// <summary>
    /// A player-record save that nothing waits for (a new timed offer drawn as the camp opens): the record goes
    /// into the game state now and the save worker writes it, so the frame does not wait on the disk. A save the
    /// player is told of (a purchase, a reward) uses <see cref="SavePlayerData"/>.
    /// </summary>
    public static void SavePlayerDataInBackground()
    {
        // Passed as a flag because the save runs through the SavePlayerRecord hook, which takes no
        // arguments. If the save is held, the flag is already cleared when FlushHeldSave runs, so
        // that write takes the ordinary path.
        S.SaveInBackground = true;
        try
        {
            SavePlayerData();
        }
        finally
        {
            // Runs also when the save throws; a flag left set would send later purchase saves to
            // the background as well.
            S.SaveInBackground = false;
        }
    }

    /// <summary>Writes a save that waited for the player-data step.</summary>
    internal static void FlushHeldSave()
    {
        if (S.SaveHeld)
        {
            // Cleared before the call, because SavePlayerData sets it again if the record is still
            // not applied. Clearing it afterwards would lose that request.
            S.SaveHeld = false;
            SavePlayerData();
        }
    }

    public static bool HasHeldSave => S.SaveHeld;

    /// <summary>
    /// Lists go into the record by reference, while the sets are copied because the record stores
    /// lists. An empty indicator is written as "{}", which on load empties the live one, unlike an
    /// empty text, which leaves it. The two lookups and ReplacementWarnings are not saved.
    /// </summary>
    public static SaveData_Shop GetSaveDataObject() => new()
    {
        UnlocksActivatedByPlayer = PlayerActivatedUnlocks,
        HardCoinIDsPurchased = HardCoinIDsPurchased,
        m_dailyPass = DailyPass.GetSaveDataObject(),
        DidPurchasePremiumLand = DidPurchasePremiumLand,
        DidPurchaseStarterPack = DidPurchaseStarterPack,
        EventTimedOffersPurchased = EventTimedOffersPurchased.ToList(),
        PurchasedTimedBundleChests = PurchasedTimedBundleChests,
        PurchasedProgressionDupes = PurchasedProgressionDupes,
        SmartTimedShopEntries = SmartTimedShopEntries,
        DidPurchasePremiumLand2 = DidPurchasePremiumLand2,
        DidPurchasePremiumLand3 = DidPurchasePremiumLand3,
        DidPurchasePremiumLand4 = DidPurchasePremiumLand4,
        DidPurchasePremiumLand5 = DidPurchasePremiumLand5,
        DidPurchasePremiumLand6 = DidPurchasePremiumLand6,
        DidPurchasePremiumLand7 = DidPurchasePremiumLand7,
        ShopLimitedItems = ShopLimitedItems,
        GiftRecords = GiftPackMgr.GetGiftRecords(),
        GiftItems = GiftPackMgr.GetGiftItems(),
        unCheckedOrders = UncheckedOrders.ToList(),
        m_iapIndicator = JsonSerializer.Serialize(IapIndicator, Orrowin.foundation.collections.GameJsonContext.Default.DictionaryStringString),
        m_deliveredReceipt = DeliveredReceipt,
        m_revenueOwed = RevenueOwed,
    };

    /// <summary>
    /// Applies a loaded record. What the store may have delivered before the record came (one-time packs, the
    /// starter pack, timed bundle chests, delivered orders, lands) is kept: those are joined with the record's.
    /// </summary>
    public static void InitFromSaveData(SaveData_Shop record)
    {
        // Taken over as it stands: unlocks activated before the load are not joined in.
        PlayerActivatedUnlocks = record.UnlocksActivatedByPlayer;
        HardCoinIDsPurchased = Union(record.HardCoinIDsPurchased, HardCoinIDsPurchased);
        // Or-assignment lets a flag only go from false to true here: land bought before the record
        // arrived stays bought even if the record says false.
        DidPurchasePremiumLand |= record.DidPurchasePremiumLand;
        DidPurchaseStarterPack |= record.DidPurchaseStarterPack;
        UncheckedOrders = new HashSet<string>(record.unCheckedOrders, StringComparer.Ordinal);
        // The set drops ids that are in both the record and the live state.
        EventTimedOffersPurchased = new HashSet<string>(record.EventTimedOffersPurchased.Concat(EventTimedOffersPurchased), StringComparer.Ordinal);
        PurchasedTimedBundleChests = Union(record.PurchasedTimedBundleChests, PurchasedTimedBundleChests);
        PurchasedProgressionDupes = record.PurchasedProgressionDupes;
        SmartTimedShopEntries = record.SmartTimedShopEntries;
        DidPurchasePremiumLand2 |= record.DidPurchasePremiumLand2;
        DidPurchasePremiumLand3 |= record.DidPurchasePremiumLand3;
        DidPurchasePremiumLand4 |= record.DidPurchasePremiumLand4;
        DidPurchasePremiumLand5 |= record.DidPurchasePremiumLand5;
        DidPurchasePremiumLand6 |= record.DidPurchasePremiumLand6;
        DidPurchasePremiumLand7 |= record.DidPurchasePremiumLand7;
        ShopLimitedItems = record.ShopLimitedItems;
        // The index is rebuilt with the list: entries of the list it replaced must not answer for it.
        ShopLimitedItemsMap = new Dictionary<string, SaveData_ShopLimitedItem>(StringComparer.Ordinal);
        foreach (SaveData_ShopLimitedItem item in ShopLimitedItems)
        {
            // When two entries share a prefab id, the first one answers for it in the lookup; the
            // list keeps both.
            ShopLimitedItemsMap.TryAdd(item.m_prefabId, item);
        }
        GiftPackMgr.InitFromSaveData(record.GiftRecords, record.GiftItems);
        if (record.m_dailyPass != null)
        {
            DailyPass.InitFromSaveData(record.m_dailyPass);
        }
        else
        {
            // A record without a daily pass clears the live one, so that a pass from the earlier
            // state does not carry over.
            DailyPass.Instance = null;
        }
        ApplyIndicatorText(record.m_iapIndicator);
        DeliveredReceipt = Union(record.m_deliveredReceipt, DeliveredReceipt);
        // Built from the joined list, hence after the union. Built from the record's list alone,
        // it would not know orders delivered before the load, and HasDeliveredOrder would deny
        // them.
        S.DeliveredSet = new HashSet<string>(DeliveredReceipt, StringComparer.Ordinal);
        RevenueOwed = Union(record.m_revenueOwed, RevenueOwed);
    }

    /// <summary>
    /// Joins two id lists, saved ids first, then the live ones it lacks in their own order: saved
    /// [a, b] and live [b, c] give [a, b, c]. The saved list itself is extended and returned, so
    /// the record and the live state share it afterwards.
    /// </summary>
    private static List<string> Union(List<string> saved, List<string> live)
    {
        // A record built by GetSaveDataObject carries the live lists themselves, so both arguments
        // can be one list, and there is nothing to add.
        if (ReferenceEquals(saved, live))
        {
            return saved;
        }
        var seen = new HashSet<string>(saved, StringComparer.Ordinal);
        foreach (string id in live)
        {
            if (seen.Add(id))
            {
                saved.Add(id);
            }
        }
        return saved;
    }

    /// <summary>
    /// "" leaves the indicator, "{}" empties it. A text that is no object of texts is reported; the stored
    /// "IAP_BILLING_INDICATOR" text is used when it parses, else the indicator stays as it was.
    /// </summary>
    public static void ApplyIndicatorText(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (TryParseIndicator(text, out Dictionary<string, string>? parsed))
        {
            // Replaces the whole indicator; pending entries noted before the load are not merged
            // in.
            IapIndicator = parsed;
            return;
        }
        GuiManager.ErrorMessage("The pending-pack indicator of the shop record is not readable: " + text);
        string stored = StoredIndicatorText();
        // The parse result is assigned only on success, so when both texts fail the live indicator
        // is untouched.
        if (stored.Length > 0 && TryParseIndicator(stored, out Dictionary<string, string>? fallback))
        {
            IapIndicator = fallback;
        }
    }

    /// <summary>
    /// All or nothing for the caller, though map may be partly filled when the result is false:
    /// {"p1":"A","p2":5} enters p1, then fails at p2. Use map only after true.
    /// </summary>
    private static bool TryParseIndicator(string text, out Dictionary<string, string> map)
    {
        map = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            // Valid JSON of another kind, such as an array, a number or null, is refused here,
            // before EnumerateObject, which throws on anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    return false;
                }
                // The indexer lets the last of two equal names win where Add would throw.
                // GetString cannot give null here, since the kind was checked to be String.
                map[p.Name] = p.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException)
        {
            // Only malformed JSON is turned into false; other exceptions pass on to the caller.
            return false;
        }
    }

    /// <summary>
    /// Assigns new collections where it can instead of clearing the old ones, because a record from
    /// GetSaveDataObject may share those lists and keeps its contents this way. It does not save.
    /// </summary>
    public static void ResetAllData()
    {
        PlayerActivatedUnlocks = new List<string>();
        HardCoinIDsPurchased = new List<string>();
        EventTimedOffersPurchased = new HashSet<string>(StringComparer.Ordinal);
        DidPurchasePremiumLand = DidPurchasePremiumLand2 = DidPurchasePremiumLand3 = DidPurchasePremiumLand4 = false;
        DidPurchasePremiumLand5 = DidPurchasePremiumLand6 = DidPurchasePremiumLand7 = false;
        DidPurchaseStarterPack = false;
        PurchasedTimedBundleChests = new List<string>();
        PurchasedProgressionDupes = new List<string>();
        SmartTimedShopEntries = new List<SaveData_TimedShopEntry>();
        ShopLimitedItems = new List<SaveData_ShopLimitedItem>();
        ShopLimitedItemsMap = new Dictionary<string, SaveData_ShopLimitedItem>(StringComparer.Ordinal);
        UncheckedOrders = new HashSet<string>(StringComparer.Ordinal);
        IapIndicator = new Dictionary<string, string>(StringComparer.Ordinal);
        DeliveredReceipt = new List<string>();
        RevenueOwed = new List<string>();
        // Must be emptied along with DeliveredReceipt, or HasDeliveredOrder would still say yes to
        // orders that are no longer listed.
        S.DeliveredSet = new HashSet<string>(StringComparer.Ordinal);
        ReplacementWarnings.Clear();
        GiftPackMgr.Reset();
    }

    /// <summary>
    /// Clears in place and does not save, so a record object sharing the list loses its entries
    /// too, and the stored record changes only with the next save.
    /// </summary>
    public static void Debug_ResetOneTimePurchases() => HardCoinIDsPurchased.Clear();

    /// <summary>
    /// Items with a star requirement are no longer unlocked after this; those needing no stars stay
    /// open, since they do not consult the list.
    /// </summary>
    public static void Debug_ResetShopUnlocks() => PlayerActivatedUnlocks.Clear();

    /// <summary>
    /// Purchase counts go with the entries, and GetSaveDataForTimedShopId returns null until new
    /// ones are added.
    /// </summary>
    public static void Debug_ResetTimedShopEntries() => SmartTimedShopEntries.Clear();
}
