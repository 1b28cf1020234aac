/*
 * Keeps the shop part of a save and carries it through two forms: a positional binary stream,
 * handled by Write and Read, and a keyed sync object, handled by Export and Import. The binary
 * form depends on order, so Read walks the fields in the sequence Write put them down and uses the
 * stored format number to know where an older record ends. The keyed form depends on key numbers
 * instead, and Export leaves some keys out when there is nothing to store. Both loading paths fall
 * back to TakeIndicatorFromDB when the data has no pending-purchase text of its own. The nested
 * records do their own reading and writing.
 */
using Orrowin.foundation.framework;

namespace Orrowin.save.records;

/// <summary>
/// The shop and purchase state, inside the player record (field after the cost increments, key 55). Binary
/// (format 17): counted text lists of unlocks and gem packs, the daily pass behind a presence flag, premium
/// land and starter pack, counted lists of timed offers, bundle chests and duplicates, the timed-shop
/// entries, lands 2 and 3, the limited items, lands 4 to 7, gift records and gift packs, unchecked orders,
/// the pending-purchase text, the delivered receipts and the delivered receipts whose revenue has not gone out
/// yet. Keys 0 to 11 by name, 12 to 21 as bare numbers.
/// </summary>
public sealed class SaveData_Shop : ISyncObject
{
    /// <summary>
    /// Goes up by one when a field is added to the end of Write, together with a matching "format
    /// &gt;= n" branch at the end of Read. Inserting a field in the middle would shift the bytes
    /// that follow it and misread stored records.
    /// </summary>
    public const int Format = 17;
    public const string k_indicatorKey = "19";
    public const string k_receiptsKey = "20";
    /// <summary>
    /// Export writes under this text key while Import reads the same slot as the number 21, so the
    /// two have to change together; the same holds for key 20 above.
    /// </summary>
    public const string k_revenueOwedKey = "21";
    /// <summary>
    /// Starting value of the pending-purchase text. It is not an empty string, so Export writes it
    /// out like any other text.
    /// </summary>
    public const string k_emptyIndicator = "{}";

    /// <summary>The persistency service's pending-purchase text ("IAP_BILLING_INDICATOR"); empty when none.</summary>
    public static Func<string> GetIndicatorFromDB { get => s_getIndicatorFromDBHook.Value; set => s_getIndicatorFromDBHook.Value = value; }
    /// <summary>
    /// Holds the delegate behind GetIndicatorFromDB; whatever is set here is what
    /// TakeIndicatorFromDB calls while a record loads, so it has to be in place before old records
    /// are read.
    /// </summary>
    private static readonly Hook<Func<string>> s_getIndicatorFromDBHook = new("SaveData_Shop.GetIndicatorFromDB");

    public List<string> UnlocksActivatedByPlayer = new();
    public List<string> HardCoinIDsPurchased = new();
    /// <summary>
    /// Null means no pass: Write then stores a false flag with nothing after it, and Export leaves
    /// key 2 out.
    /// </summary>
    public SaveData_DailyPass? m_dailyPass;
    public bool DidPurchasePremiumLand;
    public bool DidPurchaseStarterPack;
    public List<string> EventTimedOffersPurchased = new();
    public List<string> PurchasedTimedBundleChests = new();
    public List<string> PurchasedProgressionDupes = new();
    public List<SaveData_TimedShopEntry> SmartTimedShopEntries = new();
    public bool DidPurchasePremiumLand2;
    public bool DidPurchasePremiumLand3;
    public List<SaveData_ShopLimitedItem> ShopLimitedItems = new();
    public bool DidPurchasePremiumLand4;
    public bool DidPurchasePremiumLand5;
    public bool DidPurchasePremiumLand6;
    public bool DidPurchasePremiumLand7;
    public List<SaveData_GiftMetaInfo> GiftRecords = new();
    public List<SaveData_GiftPack> GiftItems = new();
    public List<string> unCheckedOrders = new();
    /// <summary>
    /// Stays "{}" until a load replaces it. A stored empty text does replace it in Read, while an
    /// empty answer from the persistency service does not.
    /// </summary>
    public string m_iapIndicator = k_emptyIndicator;
    public List<string> m_deliveredReceipt = new();

    /// <summary>Delivered receipts whose revenue report is still due: saved with the order, dropped once it went out.</summary>
    public List<string> m_revenueOwed = new();

    public SaveData_Shop() { }

    public SaveData_Shop(QoBinaryReader r) => Read(r);

    public SaveData_Shop(QoSyncObject data) => Import(data);

    /// <summary>Hands every gift pack back to its pool and empties the list.</summary>
    public void Reset()
    {
        // Each pack is reset while the list still refers to it; clearing first would leave nothing
        // to hand back. The other fields of the record keep their values.
        foreach (SaveData_GiftPack pack in GiftItems)
        {
            pack.Reset();
        }
        GiftItems.Clear();
    }

    public void Write(QoBinaryWriter w)
    {
        // The current format goes first, whatever format the record was loaded from, so saving an
        // old record upgrades it.
        w.Write(Format);
        RecordLists.WriteStrings(w, UnlocksActivatedByPlayer);
        RecordLists.WriteStrings(w, HardCoinIDsPurchased);
        // The flag tells Read whether pass bytes follow; without it the next boolean would be
        // taken for the start of a pass.
        w.Write(m_dailyPass != null);
        m_dailyPass?.Write(w);
        w.Write(DidPurchasePremiumLand);
        w.Write(DidPurchaseStarterPack);
        RecordLists.WriteStrings(w, EventTimedOffersPurchased);
        RecordLists.WriteStrings(w, PurchasedTimedBundleChests);
        RecordLists.WriteStrings(w, PurchasedProgressionDupes);
        w.Write(SmartTimedShopEntries.Count);
        SmartTimedShopEntries.ForEach(e => e.Write(w));
        w.Write(DidPurchasePremiumLand2);
        w.Write(DidPurchasePremiumLand3);
        w.Write(ShopLimitedItems.Count);
        ShopLimitedItems.ForEach(e => e.Write(w));
        w.Write(DidPurchasePremiumLand4);
        w.Write(DidPurchasePremiumLand5);
        w.Write(DidPurchasePremiumLand6);
        w.Write(DidPurchasePremiumLand7);
        w.Write(GiftRecords.Count);
        GiftRecords.ForEach(e => e.Write(w));
        w.Write(GiftItems.Count);
        GiftItems.ForEach(e => e.Write(w));
        RecordLists.WriteStrings(w, unCheckedOrders);
        // A null text is stored as an empty one, so it comes back from Read as "" and not as null.
        w.Write(m_iapIndicator ?? "");
        RecordLists.WriteStrings(w, m_deliveredReceipt);
        RecordLists.WriteStrings(w, m_revenueOwed);
    }

    public void Read(QoBinaryReader r)
    {
        // Each branch below covers what one format added. A format 9 record, for example, is read
        // down to the timed-shop entries, leaves the later fields as they were, and then asks the
        // persistency service for the pending text because 9 <= 14.
        int format = RecordFormat.ReadFormat(r, Format, nameof(SaveData_Shop));
        if (format >= 1)
        {
            UnlocksActivatedByPlayer = RecordLists.ReadStrings(r, "shop unlocks");
        }
        HardCoinIDsPurchased = format >= 2 ? RecordLists.ReadStrings(r, "gem packs bought") : new List<string>();
        // The format is tested before the flag is read: a format 2 record has no flag, and reading
        // one would consume a byte belonging to whatever follows this record.
        if (format >= 3 && r.ReadBoolean())
        {
            m_dailyPass = new SaveData_DailyPass(r);
        }
        if (format >= 4)
        {
            DidPurchasePremiumLand = r.ReadBoolean();
        }
        if (format >= 5)
        {
            DidPurchaseStarterPack = r.ReadBoolean();
        }
        EventTimedOffersPurchased = format >= 6 ? RecordLists.ReadStrings(r, "timed offers bought") : new List<string>();
        if (format >= 7)
        {
            // Appends to the list, unlike the assignments above, so the result matches the stored
            // list when the record starts out empty, as it does in the reading constructor.
            PurchasedTimedBundleChests.AddRange(RecordLists.ReadStrings(r, "bundle chests bought"));
        }
        if (format >= 8)
        {
            PurchasedProgressionDupes.AddRange(RecordLists.ReadStrings(r, "duplicates bought"));
        }
        if (format >= 9)
        {
            // The 4 is the smallest size of an entry in bytes: the int32 format number each one
            // opens with.
            ReadRecords(r, "timed-shop entries", 4, SmartTimedShopEntries, static r => new SaveData_TimedShopEntry(r));
        }
        if (format >= 10)
        {
            DidPurchasePremiumLand2 = r.ReadBoolean();
            DidPurchasePremiumLand3 = r.ReadBoolean();
        }
        if (format >= 11)
        {
            ReadRecords(r, "limited items", 4, ShopLimitedItems, static r => new SaveData_ShopLimitedItem(r));
        }
        if (format >= 12)
        {
            DidPurchasePremiumLand4 = r.ReadBoolean();
            DidPurchasePremiumLand5 = r.ReadBoolean();
            DidPurchasePremiumLand6 = r.ReadBoolean();
            DidPurchasePremiumLand7 = r.ReadBoolean();
        }
        if (format >= 13)
        {
            ReadRecords(r, "gift records", 4, GiftRecords, static r => new SaveData_GiftMetaInfo(r));
            // Packs come from the pooled Get and not from a constructor, which is why Reset has to
            // give them back.
            ReadRecords(r, "gift packs", 4, GiftItems, SaveData_GiftPack.Get);
        }
        if (format >= 14)
        {
            unCheckedOrders = RecordLists.ReadStrings(r, "unchecked orders");
        }
        if (format >= 15)
        {
            m_iapIndicator = r.ReadString();
        }
        if (format >= 16)
        {
            m_deliveredReceipt = RecordLists.ReadStrings(r, "delivered receipts");
        }
        if (format >= 17)
        {
            m_revenueOwed = RecordLists.ReadStrings(r, "revenue owed");
        }
        // Complements the "format >= 15" branch: records up to format 14 carry no pending text, so
        // it is fetched from the persistency service instead.
        if (format <= 14)
        {
            TakeIndicatorFromDB();
        }
    }

    /// <summary>
    /// Reads a count and then that many records, adding them to the list in stored order. The list
    /// is not cleared first, and a count of 0 leaves it as it was.
    /// </summary>
    private static void ReadRecords<T>(QoBinaryReader r, string what, int minBytes, List<T> into, Func<QoBinaryReader, T> read)
    {
        int count = r.ReadCount(what, minBytes);
        for (int i = 0; i < count; i++)
        {
            into.Add(read(r));
        }
    }

    private void TakeIndicatorFromDB()
    {
        string stored = GetIndicatorFromDB();
        // Null or empty means the service has nothing pending, and the text already in the record
        // stays, "{}" for a new one.
        if (!string.IsNullOrEmpty(stored))
        {
            m_iapIndicator = stored;
        }
    }

    public QoSyncObject Export()
    {
        // Room for the 22 keys 0 to 21.
        var data = new QoSyncObject(22);
        data.SetValue(0, QoSyncUtils.SerializeList(UnlocksActivatedByPlayer));
        data.SetValue(1, QoSyncUtils.SerializeList(HardCoinIDsPurchased));
        if (m_dailyPass != null)
        {
            data.SetValue(2, m_dailyPass.Export());
        }
        data.SetValue(3, DidPurchasePremiumLand);
        data.SetValue(4, DidPurchaseStarterPack);
        data.SetValue(5, QoSyncUtils.SerializeList(EventTimedOffersPurchased));
        data.SetValue(6, QoSyncUtils.SerializeList(PurchasedTimedBundleChests));
        data.SetValue(7, QoSyncUtils.SerializeList(PurchasedProgressionDupes));
        if (SmartTimedShopEntries.Count > 0)
        {
            // The entries become a map under their timed-shop id instead of a list by position,
            // and an empty list writes no key.
            data.SetValue(8, RecordLists.ToMap(SmartTimedShopEntries, static e => e.m_timedShopId));
        }
        data.SetValue(9, DidPurchasePremiumLand2);
        data.SetValue(10, DidPurchasePremiumLand3);
        if (ShopLimitedItems.Count > 0)
        {
            data.SetValue(11, RecordLists.ToMap(ShopLimitedItems, static e => e.m_prefabId));
        }
        data.SetValue(12, DidPurchasePremiumLand4);
        data.SetValue(13, DidPurchasePremiumLand5);
        data.SetValue(14, DidPurchasePremiumLand6);
        data.SetValue(15, DidPurchasePremiumLand7);
        if (GiftRecords.Count > 0)
        {
            data.SetValue(16, RecordLists.ToMap(GiftRecords, static e => e.GiftId));
        }
        if (GiftItems.Count > 0)
        {
            data.SetValue(17, RecordLists.ToMap(GiftItems, static e => e.MapKey));
        }
        data.SetValue(18, QoSyncUtils.SerializeList(unCheckedOrders));
        // An empty text leaves key 19 out, which Import takes as a sign to ask the persistency
        // service.
        if (!string.IsNullOrEmpty(m_iapIndicator))
        {
            data.SetValue(k_indicatorKey, m_iapIndicator);
        }
        data.SetValue(k_receiptsKey, QoSyncUtils.SerializeList(m_deliveredReceipt));
        data.SetValue(k_revenueOwedKey, QoSyncUtils.SerializeList(m_revenueOwed));
        return data;
    }

    public void Import(QoSyncObject data)
    {
        UnlocksActivatedByPlayer = RecordLists.Strings(data, 0);
        HardCoinIDsPurchased = RecordLists.Strings(data, 1);
        EventTimedOffersPurchased = RecordLists.Strings(data, 5);
        PurchasedTimedBundleChests = RecordLists.Strings(data, 6);
        PurchasedProgressionDupes = RecordLists.Strings(data, 7);
        // A missing key 2 sets the pass to null, so an import also removes a pass held before.
        m_dailyPass = data.TryGetSyncObject(2, out QoSyncObject pass, copy: true) ? new SaveData_DailyPass(pass) : null;
        DidPurchasePremiumLand = data.GetBool(3);
        DidPurchaseStarterPack = data.GetBool(4);
        SmartTimedShopEntries = RecordLists.MapValues(data, 8, static d => new SaveData_TimedShopEntry(d));
        DidPurchasePremiumLand2 = data.GetBool(9);
        DidPurchasePremiumLand3 = data.GetBool(10);
        ShopLimitedItems = RecordLists.MapValues(data, 11, static d => new SaveData_ShopLimitedItem(d));
        DidPurchasePremiumLand4 = data.GetBool(12);
        DidPurchasePremiumLand5 = data.GetBool(13);
        DidPurchasePremiumLand6 = data.GetBool(14);
        DidPurchasePremiumLand7 = data.GetBool(15);
        // Gift records and packs are appended, while the other lists are replaced; importing into
        // a record that already holds gifts keeps the old ones alongside the new.
        GiftRecords.AddRange(RecordLists.MapValues(data, 16, static d => new SaveData_GiftMetaInfo(d)));
        GiftItems.AddRange(RecordLists.MapValues(data, 17, SaveData_GiftPack.Get));
        unCheckedOrders = RecordLists.Strings(data, 18);
        // The presence of the key decides, not its content: a stored null becomes "" and does not
        // lead to the persistency service.
        if (data.HasKey(k_indicatorKey))
        {
            m_iapIndicator = data.GetString(k_indicatorKey) ?? "";
        }
        else
        {
            TakeIndicatorFromDB();
        }
        m_deliveredReceipt = RecordLists.Strings(data, 20);
        m_revenueOwed = RecordLists.Strings(data, 21);
    }
}
