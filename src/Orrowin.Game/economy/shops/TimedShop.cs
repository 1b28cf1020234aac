using System.Globalization;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.economy.shops;

/// <summary>
/// One row of the timed shop's sheet: an object, or a loot table from which the offered object is drawn, in one of
/// the price tiers "1", "2", "3" or "Mystery", with its draw weight, the range its sale limit is drawn from, and a
/// price that rises by a fixed step with every purchase. The offer writes the drawn object and sale limit into the
/// row itself, so a row is at most once in the offer.
/// </summary>
public sealed class TimedShopMenu_ItemDefinition
{
    public const string k_mysteryTier = "Mystery";

    public string TimedShopId = "";
    public string LootOrPrefabId = "";
    public string? LootId;
    public string? PrefabId;
    public MatchObjectDefinition? ObjectDef;
    public string Slot = "";
    public int Weight;
    public RangeI? SaleLimitRange;
    public CurrencyID CurrencyType;
    public int BaseCost;
    public int CostIncrement;
    public List<string> Tags = new();
    public MatchObjectDefinition? RequireDiscoveryOf;

    /// <summary>The template name of the object offered now, and its sale limit.</summary>
    public string PrefabName = "";
    public int SaleLimit;

    /// <summary>The rows of each tier one game's data load read (each game has its own, in its context).</summary>
    private sealed class Tables
    {
        public readonly List<TimedShopMenu_ItemDefinition> Slot1 = new();
        public readonly List<TimedShopMenu_ItemDefinition> Slot2 = new();
        public readonly List<TimedShopMenu_ItemDefinition> Slot3 = new();
        public readonly List<TimedShopMenu_ItemDefinition> SlotMystery = new();

        public void Clear()
        {
            Slot1.Clear();
            Slot2.Clear();
            Slot3.Clear();
            SlotMystery.Clear();
        }
    }

    private static Tables T => GameContext.Current.Get<Tables>();

    /// <summary>The game's rows of each tier in sheet order (data-load step 21; they never change afterwards).</summary>
    public static List<TimedShopMenu_ItemDefinition> Slot1MenuItemDefinitions => T.Slot1;
    public static List<TimedShopMenu_ItemDefinition> Slot2MenuItemDefinitions => T.Slot2;
    public static List<TimedShopMenu_ItemDefinition> Slot3MenuItemDefinitions => T.Slot3;
    public static List<TimedShopMenu_ItemDefinition> SlotMysteryMenuItemDefinitions => T.SlotMystery;

    public TimedShopMenu_ItemDefinition() { }

    public TimedShopMenu_ItemDefinition(ExcelRow row)
    {
        TimedShopId = row.Required("Timed Shop ID").cellData;
        LootOrPrefabId = row.Required("Loot or Prefab ID").cellData;
        if (LootTable.Exists(LootOrPrefabId))
        {
            LootId = LootOrPrefabId;
        }
        else
        {
            PrefabId = LootOrPrefabId;
            MatchObjectDefinition.Definitions.TryGetValue(LootOrPrefabId, out ObjectDef);
        }
        Slot = row.Required("Price Tier").cellData;
        ExcelCell weight = row.Required("Weight");
        Weight = weight.HasValue ? weight.Int32 : 0;
        SaleLimitRange = row.Required("Sale Limit Range").RangeI;
        CurrencyType = row.Required("Currency").Enum<CurrencyID>();
        BaseCost = row.Required("Base Cost").Int32;
        CostIncrement = row.Required("Cost Increment").Int32;
        if (row.HasColumn("Tag") && row["Tag"] is { HasValue: true } tags)
        {
            Tags = tags.StringArray?.ToList() ?? new List<string>();
        }
        if (row.Required("Required Discovery") is { HasValue: true } discovery
            && !MatchObjectDefinition.Definitions.TryGetValue(discovery.cellData, out RequireDiscoveryOf))
        {
            GuiManager.ErrorMessage("Shop data has a bad entry in _Required Discovery_ of: " + discovery.cellData);
        }
    }

    public bool Unlocked => true;
    public bool ReadyToUnlock => false;
    public bool Locked => false;

    public bool IsMystery => Slot == k_mysteryTier;

    /// <summary>The tier as a slot number: 1, 2, 3, or 4 for the mystery tier; 0 for any other tier.</summary>
    public int SlotNumber => Slot switch { "1" => 1, "2" => 2, "3" => 3, k_mysteryTier => 4, _ => 0 };

    /// <summary>The row's saved entry in the current offer (none when it is not offered).</summary>
    public SaveData_TimedShopEntry? Entry
    {
        get
        {
            // A plain walk: the recount reads every row's entry once a frame at most, without allocating.
            foreach (SaveData_TimedShopEntry entry in ShopSaveManager.SmartTimedShopEntries)
            {
                if (entry.m_timedShopId == TimedShopId)
                {
                    return entry;
                }
            }
            return null;
        }
    }

    public bool SoldOut => Entry is { } e && e.m_timesPurchased >= e.m_saleLimit;

    public bool CanShowInShop => RequireDiscoveryOf == null
        || RequireDiscoveryOf.m_discoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered;

    /// <summary>The base price plus the increment for every purchase already made of the offer, kept within 0 to int.MaxValue.</summary>
    public int GetCurrentCost()
    {
        long bought = Entry?.m_timesPurchased ?? 0;
        return (int)Math.Clamp(BaseCost + bought * CostIncrement, 0L, int.MaxValue);
    }

    /// <summary>The object names a loot row may offer (those with a definition); an object row's own name.</summary>
    public List<string> OfferableNames()
    {
        var names = new List<string>();
        if (LootId == null)
        {
            if (ObjectDef != null)
            {
                names.Add(ObjectDef.PrefabName);
            }
            return names;
        }
        if (LootTable.Find(LootId) is { } table)
        {
            foreach (string name in table.GetAllLoots())
            {
                if (name.Length > 0 && MatchObjectDefinition.Definitions.ContainsKey(name))
                {
                    names.Add(name);
                }
            }
        }
        return names;
    }

    /// <summary>Whether the row can be drawn now: a positive weight, its discovery met, and an object to offer.</summary>
    public bool Drawable => Weight > 0 && CanShowInShop && (LootId == null ? ObjectDef != null : OfferableNames().Count > 0);

    public static List<TimedShopMenu_ItemDefinition> SlotList(int slot) => SlotList(T, slot);

    private static List<TimedShopMenu_ItemDefinition> SlotList(Tables tables, int slot) => slot switch
    {
        2 => tables.Slot2,
        3 => tables.Slot3,
        4 => tables.SlotMystery,
        _ => tables.Slot1,
    };

    /// <summary>
    /// Reads the sheet into the four tiers: rows without an id are skipped, a loot table or object already taken by
    /// an earlier row is dropped, and a row that names neither a loot table nor an object is reported and dropped.
    /// </summary>
    public static void Init_LoadDefinitions()
    {
        Tables tables = T;
        tables.Clear();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kTimedShop))
        {
            if (row["Timed Shop ID"] is not { HasValue: true })
            {
                continue;
            }
            var item = new TimedShopMenu_ItemDefinition(row);
            if (!taken.Add(item.LootOrPrefabId))
            {
                continue;
            }
            if (item.LootId == null && item.ObjectDef == null)
            {
                GuiManager.ErrorMessage("The timed shop's row " + item.TimedShopId + " names neither a loot table nor an object: " + item.LootOrPrefabId);
                continue;
            }
            if (item.SlotNumber > 0)
            {
                SlotList(tables, item.SlotNumber).Add(item);
            }
        }
    }

    public static void ResetStaticFields() => T.Clear();

    public override string ToString() => TimedShopId + " (" + Slot + ", " + LootOrPrefabId + ")";
}

/// <summary>
/// The timed shop: four objects offered in the camp for a limited time, one drawn from each of the price tiers 1, 2
/// and 3 and a mystery object that becomes available once the other three are sold out. The offer is drawn with each
/// new daily quest and restored otherwise; its entries (with their sale limits and purchase counts) are saved in the
/// shop state with the player record. The screen is <see cref="TimedShopScreen"/>.
/// </summary>
public static class Component_WUI_TimedShopMenu
{
    public const string k_seenKey = "have_new_timed_shop_items_been_seen";
    public const int k_mysterySlot = 4;

    /// <summary>The timed shop of one game: the current offer, its counts, the screen of the scene.</summary>
    private sealed class State
    {
        public List<TimedShopMenu_ItemDefinition> Offer = new();
        public int TimedShopCount;
        public int TimedShopNewItemCount;
        public TimedShopScreen? Screen;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The current offer: the chosen rows in tier order 1, 2, 3, mystery (a tier without a drawable row is left out).</summary>
    public static List<TimedShopMenu_ItemDefinition> smartTimedShopIds => S.Offer;

    /// <summary>The offered objects the player can buy now (the shop pip).</summary>
    public static int TimedShopCount { get => S.TimedShopCount; private set => S.TimedShopCount = value; }

    /// <summary>1 while the current offer has not been seen, else 0.</summary>
    public static int TimedShopNewItemCount { get => S.TimedShopNewItemCount; private set => S.TimedShopNewItemCount = value; }

    /// <summary>The screen of the current board scene, when it has one.</summary>
    public static TimedShopScreen? Screen { get => S.Screen is { IsDestroyed: false } s ? s : null; internal set => S.Screen = value; }

    public static bool ItemsSeen
    {
        get => QoServices.GetDB().GetBool(k_seenKey, false);
        set => QoServices.GetDB().SetBool(k_seenKey, value, true);
    }

    /// <summary>Draws a new offer, saves the player record with it and marks it unseen.</summary>
    public static void GenerateItemsForSmartTimedShop()
    {
        ShopSaveManager.SmartTimedShopEntries = new List<SaveData_TimedShopEntry>();
        S.Offer = new List<TimedShopMenu_ItemDefinition>();
        for (int slot = 1; slot <= k_mysterySlot; slot++)
        {
            AddEntryForSlot(slot);
        }
        RefreshCountButtonAndPips();
        ShopSaveManager.SavePlayerDataInBackground();
        ItemsSeen = false;
        Screen?.OfferReplaced();
    }

    public static void AddEntryForSlot(int slot)
    {
        if (GetRandomlyChosenItem(slot) is not { } row)
        {
            return;
        }
        row.SaleLimit = Math.Max(1, row.SaleLimitRange?.Random ?? 1);
        smartTimedShopIds.Add(row);
        ShopSaveManager.SmartTimedShopEntries.Add(new SaveData_TimedShopEntry
        {
            m_timedShopId = row.TimedShopId,
            m_prefabId = row.PrefabName,
            m_saleLimit = row.SaleLimit,
            m_timesPurchased = 0,
        });
    }

    /// <summary>
    /// The draw of one tier: a uniform draw over the summed weights of its drawable rows picks a row (a loot row then
    /// picks one of its objects uniformly). A tier with nothing to draw is reported and offers nothing.
    /// </summary>
    public static TimedShopMenu_ItemDefinition? GetRandomlyChosenItem(int slot)
    {
        List<TimedShopMenu_ItemDefinition> candidates = TimedShopMenu_ItemDefinition.SlotList(slot).Where(static r => r.Drawable).ToList();
        if (candidates.Count == 0)
        {
            GuiManager.ErrorMessage("The timed shop's tier " + slot.ToString(CultureInfo.InvariantCulture)
                + " has no row to draw (no positive weight, nothing discovered, or no object to offer); the slot stays empty.");
            return null;
        }
        float total = 0f;
        foreach (TimedShopMenu_ItemDefinition row in candidates)
        {
            total += row.Weight;
        }
        TimedShopMenu_ItemDefinition chosen = PickByWeight(candidates, Globals.Random(0f, total));
        if (chosen.LootId != null)
        {
            List<string> names = chosen.OfferableNames();
            chosen.ObjectDef = MatchObjectDefinition.Definitions[names[Globals.RandomInt(0, names.Count - 1)]];
        }
        chosen.PrefabName = chosen.ObjectDef!.PrefabName;
        return chosen;
    }

    /// <summary>
    /// The first row whose running sum of weights is above the draw. The draw lies in [0, total): a draw that reaches
    /// the total (the float draw may) takes the last row, and a row of weight 0 or less is never taken.
    /// </summary>
    public static TimedShopMenu_ItemDefinition PickByWeight(IReadOnlyList<TimedShopMenu_ItemDefinition> candidates, float draw)
    {
        float sum = 0f;
        TimedShopMenu_ItemDefinition? last = null;
        foreach (TimedShopMenu_ItemDefinition row in candidates)
        {
            if (row.Weight <= 0)
            {
                continue;
            }
            last = row;
            sum += row.Weight;
            if (sum > draw)
            {
                return row;
            }
        }
        return last ?? candidates[^1];
    }

    /// <summary>
    /// Rebuilds the offer from the saved entries, or draws a new one when there are none. Each tier takes the first
    /// saved entry whose id is one of its rows, whatever the entries' order or count; an entry whose row or object
    /// has left the sheet restores nothing (reported).
    /// </summary>
    public static void LoadItemsForSmartTimedShopFromSave()
    {
        S.Offer = new List<TimedShopMenu_ItemDefinition>();
        List<SaveData_TimedShopEntry> entries = ShopSaveManager.SmartTimedShopEntries;
        if (entries.Count == 0)
        {
            GenerateItemsForSmartTimedShop();
            return;
        }
        var restored = new HashSet<SaveData_TimedShopEntry>();
        for (int slot = 1; slot <= k_mysterySlot; slot++)
        {
            List<TimedShopMenu_ItemDefinition> tier = TimedShopMenu_ItemDefinition.SlotList(slot);
            foreach (SaveData_TimedShopEntry entry in entries)
            {
                if (!restored.Contains(entry) && tier.FirstOrDefault(r => r.TimedShopId == entry.m_timedShopId) is { } row && LoadItemFromSave(entry, row))
                {
                    restored.Add(entry);
                    break;
                }
            }
        }
        foreach (SaveData_TimedShopEntry entry in entries.Where(e => !restored.Contains(e)))
        {
            GuiManager.ErrorMessage("The timed shop's saved entry " + entry.m_timedShopId + " (" + entry.m_prefabId + ") matches no row of its tier; it is not offered.");
        }
        RefreshCountButtonAndPips();
        Screen?.OfferReplaced();
    }

    private static bool LoadItemFromSave(SaveData_TimedShopEntry entry, TimedShopMenu_ItemDefinition row)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(entry.m_prefabId, out MatchObjectDefinition? def))
        {
            return false;
        }
        row.ObjectDef = def;
        row.PrefabId = entry.m_prefabId;
        row.SaleLimit = entry.m_saleLimit;
        row.PrefabName = def.PrefabName;
        smartTimedShopIds.Add(row);
        return true;
    }

    /// <summary>The priced rows of the offer (tiers 1 to 3).</summary>
    public static IEnumerable<TimedShopMenu_ItemDefinition> PricedRows => smartTimedShopIds.Where(static r => !r.IsMystery);

    public static TimedShopMenu_ItemDefinition? MysteryRow => smartTimedShopIds.FirstOrDefault(static r => r.IsMystery);

    /// <summary>True once every priced row of the offer is sold out.</summary>
    public static bool IsMysteryItemUnlocked()
    {
        bool any = false;
        foreach (TimedShopMenu_ItemDefinition row in smartTimedShopIds)
        {
            if (row.IsMystery)
            {
                continue;
            }
            any = true;
            if (!row.SoldOut)
            {
                return false;
            }
        }
        return any;
    }

    /// <summary>
    /// Recounts (in a home area only) the offered objects the player can afford in their own currency that are not
    /// sold out (the mystery one only once unlocked), and whether the offer is new; then the heads-up pips.
    /// </summary>
    public static void RefreshCountButtonAndPips()
    {
        if (!Game.InAHomeArea)
        {
            return;
        }
        TimedShopCount = CountBuyable();
        TimedShopNewItemCount = ItemsSeen ? 0 : 1;
        levels.hud.InLevel_UIEventHandler.Current?.RefreshUberShop();
    }

    /// <summary>The offered objects that are not sold out, affordable in their own currency (the mystery one only once unlocked).</summary>
    public static int CountBuyable()
    {
        bool mysteryOpen = IsMysteryItemUnlocked();
        int count = 0;
        foreach (TimedShopMenu_ItemDefinition row in smartTimedShopIds)
        {
            if ((row.IsMystery && !mysteryOpen) || row.Entry == null || row.SoldOut)
            {
                continue;
            }
            if (Currencies.CanAfford(row.CurrencyType, row.GetCurrentCost()))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The offer is forgotten when the game reloads from its save files.</summary>
    public static void ReloadFromSave() => S.Offer = new List<TimedShopMenu_ItemDefinition>();

    /// <summary>The combined shop's first tab: the offer is seen now; the screen shows.</summary>
    public static void MenuButtonPressed()
    {
        if (Screen is not { } screen)
        {
            return;
        }
        ItemsSeen = true;
        screen.TriggerTimedShopMenu();
        RefreshCountButtonAndPips();
    }

    public static void HideTimedShopMenu() => Screen?.HideTimedShopMenu();

    public static bool Showing => Screen?.PanelOpen ?? false;

    public static void ResetStatics() => GameContext.Current.Renew<State>();
}
