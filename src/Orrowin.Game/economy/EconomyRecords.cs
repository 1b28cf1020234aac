using Orrowin.save.records;

namespace Orrowin.economy;

// The economy's parts of the save records as plain records. Their binary and key-value forms, and the
// snapshot and restore around them, belong to the save-record work.

public sealed class SaveData_Shop
{
    public List<string> UnlocksActivatedByPlayer = new();
    public List<string> HardCoinIDsPurchased = new();
    public SaveData_DailyPass? m_dailyPass;
    public bool DidPurchasePremiumLand;
    public bool DidPurchaseStarterPack;
    public List<string> EventTimedOffersPurchased = new();
    public List<string> PurchasedTimedBundleChests = new();
    public List<string> PurchasedProgressionDupes = new();
    public List<SaveData_TimedShopEntry> SmartTimedShopEntries = new();
    public bool DidPurchasePremiumLand2;
    public bool DidPurchasePremiumLand3;
    public bool DidPurchasePremiumLand4;
    public bool DidPurchasePremiumLand5;
    public bool DidPurchasePremiumLand6;
    public bool DidPurchasePremiumLand7;
    public List<SaveData_ShopLimitedItem> ShopLimitedItems = new();
    public List<SaveData_GiftMetaInfo> GiftRecords = new();
    public List<SaveData_GiftPack> GiftItems = new();
    public List<string> unCheckedOrders = new();
    public string m_iapIndicator = "{}";
    public List<string> m_deliveredReceipt = new();
}

public sealed class SaveData_DailyPass
{
    public const int k_format = 2;
    public int GemsPerDay;
    public int TotalDaysStartedWith;
    public int DaysCollected;
    public int DaysLeftToCollect;
    public DateTime CreationTime;
    public DateTime LastCollectedTime;
    public DateTime LastUpdatedTime;
}

public sealed class SaveData_TimedShopEntry
{
    public const int k_format = 1;
    public string m_timedShopId = "";
    public string m_prefabId = "";
    public int m_saleLimit;
    public int m_timesPurchased;
}

public sealed class SaveData_ShopLimitedItem
{
    public string m_prefabId = "";
    public int m_totalPurchased;
}

public sealed class SaveData_GiftMetaInfo
{
    public string GiftId = "";
    public long buyer;
}

public sealed class SaveData_GiftPack
{
    public string GiftId = "";
    public long GiftUID;
    public bool purchased;
}

public sealed class SaveData_PermaCostIncs
{
    public const int k_format = 1;
    public Dictionary<string, int> PermaIncrements = new(StringComparer.Ordinal);
}

public sealed class SaveData_PurchaseHistory
{
    public Dictionary<string, int> Counts = new(StringComparer.Ordinal);
}

/// <summary>
/// A saved object instance inside a loot bundle: the object itself (taken off the board) while the game runs,
/// or the board-object record it came back from. SEAM: the board-object capture (the object's whole state
/// into its record and back) replaces the object; until then the record keeps the template, the id and the
/// currency remainder (as its dynamic strength).
/// </summary>
public sealed class SaveData_DrawnObjectSeam
{
    public string m_prefabName = "";
    public objects.DrawnObject? m_object;
    public SaveData_DrawnObject? m_record;
    public bool m_retained;

    public data.MatchObjectDefinition? Definition =>
        m_object?.MatchDefinition ?? (data.MatchObjectDefinition.Definitions.TryGetValue(m_prefabName, out data.MatchObjectDefinition? def) ? def : null);

    /// <summary>The instance from a board-object record of a loaded bundle.</summary>
    public static SaveData_DrawnObjectSeam FromRecord(SaveData_DrawnObject record) =>
        new() { m_prefabName = record.m_prefabName ?? "", m_record = record.SetPrevention(true), m_retained = true };

    /// <summary>The board-object record of the instance (the loaded one, or one made from the held object).</summary>
    public SaveData_DrawnObject ToRecord()
    {
        if (m_record != null && m_object == null)
        {
            return m_record;
        }
        var record = new SaveData_DrawnObject { m_prefabName = m_prefabName, m_guid = m_object?.m_guid ?? 0 };
        if (m_object != null && shell.Globals.s_remainderInfo.TryGetValue(m_object, out shell.Globals.RemainderInfo? remainder))
        {
            record.m_exists_dynamicStrength = true;
            record.m_dynamicStrength = remainder.Strength;
        }
        return record.SetPrevention(true);
    }

    public SaveData_DrawnObjectSeam SetPrevention(bool retained)
    {
        m_retained = retained;
        return this;
    }

    /// <summary>The record of an object that existed (its state goes with it).</summary>
    public static SaveData_DrawnObjectSeam FromInstance(objects.DrawnObject obj) => new() { m_prefabName = obj.PrefabName, m_object = obj, m_retained = true };

    /// <summary>The record of a freshly built object of the template.</summary>
    public static SaveData_DrawnObjectSeam Create_SaveData(string prefabName, objects.CreateReason reason) => new() { m_prefabName = prefabName, m_retained = true };

    /// <summary>
    /// The object again, from its record: a new object of the template that takes over what the held object
    /// carried (its currency remainder). The record work restores the full saved state.
    /// </summary>
    public objects.DrawnObject? LoadFromSave_Entity()
    {
        objects.DrawnObject? obj = objects.DrawnObject.Create(m_prefabName, objects.CreateReason.FromSave);
        if (obj == null)
        {
            return null;
        }
        if (m_object != null && shell.Globals.s_remainderInfo.TryGetValue(m_object, out shell.Globals.RemainderInfo? remainder))
        {
            shell.Globals.s_remainderInfo.AddOrUpdate(obj, remainder);
        }
        else if (m_record is { m_exists_dynamicStrength: true } saved)
        {
            shell.Globals.s_remainderInfo.AddOrUpdate(obj, new shell.Globals.RemainderInfo(saved.m_dynamicStrength, shell.Globals.RemainderLabel(saved.m_dynamicStrength)));
        }
        return obj;
    }
}

/// <summary>
/// The economy's part of the player record (data-load step 26): a loaded record's wallet and shop state
/// applied, or a new game's wallet. Until the records work writes the wallet into the stored record, a
/// record without it starts a new wallet. Player-record saves of the shop are held until this step has
/// applied, so a save in between cannot write a wallet of zeros over the saved one.
/// </summary>
public static class EconomyPlayerData
{
    /// <summary>Whether step 26 has applied (saves of the player record wait for it).</summary>
    public static bool Applied { get; private set; }

    public static void ApplyOrStartNew(SaveData_PlayerData? record)
    {
        if (record is { m_hasWallet: true })
        {
            InitGameWithLoadedPlayerData(record);
        }
        else
        {
            foreach (CurrencyID c in Currencies.CurrencyAmounts.Keys.ToList())
            {
                Currencies.CurrencyAmounts[c] = 0;
            }
            Currencies.SetNewGameData();
        }
        Applied = true;
        ShopSaveManager.FlushHeldSave();
    }

    /// <summary>Applies a loaded record: the four caps directly, the amounts through the wallet (overflow allowed).</summary>
    public static void InitGameWithLoadedPlayerData(SaveData_PlayerData record)
    {
        Currencies.CurrencyCaps[CurrencyID.Emblems] = record.m_cap_emblems;
        Currencies.CurrencyCaps[CurrencyID.Stone] = record.m_cap_stone;
        Currencies.CurrencyCaps[CurrencyID.Premium] = record.m_cap_premium;
        Currencies.CurrencyCaps[CurrencyID.Energy] = record.m_cap_energy;
        Currencies.Emblems = record.m_emblems;
        Currencies.Stone = record.m_stone;
        Currencies.Premium = record.m_premium;
        Currencies.Energy = record.m_energy;
        if (record.m_saveDataNextEnergyTimestamp != null)
        {
            Currencies.s_nextEnergyTime = record.m_saveDataNextEnergyTimestamp.m_timestamp;
        }
        if (record.m_permaCostIncs != null)
        {
            PermaCostIncManager.InitFromSaveData(record.m_permaCostIncs);
        }
        if (record.m_shopSaveData != null)
        {
            ShopSaveManager.InitFromSaveData(record.m_shopSaveData);
        }
        shell.Game.ShowOrbNumber = record.ShowOrbNumber;
        shell.Game.ShowOrbColor = record.ShowOrbColor;
    }

    /// <summary>Puts the wallet and shop state into a player record being built.</summary>
    public static SaveData_PlayerData FillWallet(SaveData_PlayerData record)
    {
        record.m_hasWallet = true;
        record.m_cap_emblems = Currencies.GetCap(CurrencyID.Emblems);
        record.m_cap_stone = Currencies.GetCap(CurrencyID.Stone);
        record.m_cap_premium = Currencies.GetCap(CurrencyID.Premium);
        record.m_cap_energy = Currencies.GetCap(CurrencyID.Energy);
        record.m_emblems = Currencies.Emblems;
        record.m_stone = Currencies.Stone;
        record.m_premium = Currencies.Premium;
        record.m_energy = Currencies.Energy;
        record.m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = Currencies.s_nextEnergyTime };
        record.m_shopSaveData = ShopSaveManager.GetSaveDataObject();
        record.m_permaCostIncs = PermaCostIncManager.GetSaveDataObject();
        record.ShowOrbNumber = shell.Game.ShowOrbNumber;
        record.ShowOrbColor = shell.Game.ShowOrbColor;
        return record;
    }

    public static void ResetStaticFields() => Applied = false;
}
