namespace Orrowin.economy;

// The economy's parts of the save records as plain records. Their binary and key-value forms, and the
// snapshot and restore around them, belong to the save-record work.

/// <summary>The wallet and shop fields of the player record ("_playerData").</summary>
public sealed class SaveData_PlayerData
{
    public int m_cap_emblems;
    public int m_cap_stone;
    public int m_cap_premium;
    public int m_cap_energy;
    public int m_emblems;
    public int m_stone;
    public int m_premium;
    public int m_energy;
    public SaveData_TimeStamp? m_saveDataNextEnergyTimestamp;
    public int eventCurrencyValue;
    public SaveData_Shop? m_shopSaveData;
    public SaveData_PermaCostIncs? m_permaCostIncs;
    public bool ShowOrbNumber = true;
    public bool ShowOrbColor = true;
}

public sealed class SaveData_TimeStamp
{
    public ulong m_timestamp;
}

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

/// <summary>The saved form of a loot bundle: names, then saved object instances.</summary>
public sealed class SaveData_LootBundle
{
    public List<string> m_lootPrefabNames = new();
    public List<SaveData_DrawnObjectSeam> m_instanceLoot = new();
}

/// <summary>
/// A saved object instance inside a loot bundle. SEAM: the board-object record replaces it; until then it
/// keeps the object itself (taken off the board) and its template name.
/// </summary>
public sealed class SaveData_DrawnObjectSeam
{
    public string m_prefabName = "";
    public objects.DrawnObject? m_object;
    public bool m_retained;

    public data.MatchObjectDefinition? Definition =>
        data.MatchObjectDefinition.Definitions.TryGetValue(m_prefabName, out data.MatchObjectDefinition? def) ? def : null;

    public SaveData_DrawnObjectSeam SetPrevention(bool retained)
    {
        m_retained = retained;
        return this;
    }
}

/// <summary>
/// The step that applies the player record to the economy (data-load step 26) or starts a new game. Until the
/// records work brings the stored player record, a new game starts every time. Player-record saves are held
/// until this step has applied, so a save in between cannot write a wallet of zeros over the saved one.
/// </summary>
public static class EconomyPlayerData
{
    /// <summary>The loaded player record to apply. SEAM: the records work sets it from "_playerData".</summary>
    public static Func<SaveData_PlayerData?> LoadedRecord = static () => null;

    /// <summary>Whether step 26 has applied (saves of the player record wait for it).</summary>
    public static bool Applied { get; private set; }

    public static void ApplyOrStartNew()
    {
        SaveData_PlayerData? record = LoadedRecord();
        if (record != null)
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

    /// <summary>The player record of the current global state.</summary>
    public static SaveData_PlayerData GetSaveDataObject() => new()
    {
        m_cap_emblems = Currencies.GetCap(CurrencyID.Emblems),
        m_cap_stone = Currencies.GetCap(CurrencyID.Stone),
        m_cap_premium = Currencies.GetCap(CurrencyID.Premium),
        m_cap_energy = Currencies.GetCap(CurrencyID.Energy),
        m_emblems = Currencies.Emblems,
        m_stone = Currencies.Stone,
        m_premium = Currencies.Premium,
        m_energy = Currencies.Energy,
        m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = Currencies.s_nextEnergyTime },
        m_shopSaveData = ShopSaveManager.GetSaveDataObject(),
        m_permaCostIncs = PermaCostIncManager.GetSaveDataObject(),
        ShowOrbNumber = shell.Game.ShowOrbNumber,
        ShowOrbColor = shell.Game.ShowOrbColor,
    };

    public static void ResetStaticFields()
    {
        LoadedRecord = static () => null;
        Applied = false;
    }
}
