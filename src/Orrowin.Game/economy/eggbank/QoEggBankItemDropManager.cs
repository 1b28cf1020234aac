using System.Globalization;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.economy.eggbank;

/// <summary>What drops jewelled eggs.</summary>
public enum QoEggBankItemDropEvent
{
    None = 0,
    DailyChest = 1,
    Zore = 2,
}

/// <summary>Which content table an egg is opened from: an unopened egg, or one of the three cards of a decision egg.</summary>
public enum EggContentSlot
{
    None = 0,
    Unopened = 1,
    Decision1 = 2,
    Decision2 = 3,
    Decision3 = 4,
}

/// <summary>How a content row picks its object: plainly, a copy of an egg of the bank, or by the player's purchases.</summary>
public enum SpecialSelector
{
    None = 0,
    Dupe = 1,
    Purchased = 2,
    PurchasedWeighted = 3,
}

public sealed record QoEggBankItemDropChanceData(float Chance, int Count);

public sealed record QoEggBankEggContentData(string Type, SpecialSelector Selector, float Chance);

public sealed record QoEggBankMysteryEggLootData(string saveId, string prefabId, int weight, RangeI rangeDrop);

/// <summary>
/// The egg bank's design data: how many eggs an event drops ("DataEggBankDropRates"), what an egg opens into
/// ("DataEggBankEggContent") and the mystery egg's loot ("DataEggBankMysteryItems"). A table with nothing in
/// it gives nothing (no eggs, an egg that stays shut, no mystery loot) and is reported once.
/// </summary>
public static class QoEggBankItemDropManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
        public readonly Dictionary<QoEggBankItemDropEvent, List<QoEggBankItemDropChanceData>> DropChances = new();
        public readonly Dictionary<EggContentSlot, List<QoEggBankEggContentData>> EggContent = new();
        public readonly List<QoEggBankMysteryEggLootData> MysteryEggLoots = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string DropRatesDataFileName = "DataEggBankDropRates";
    public const string EggContentDataFileName = "DataEggBankEggContent";
    public const string MysteryEggContentDataFileName = "DataEggBankMysteryItems";

    /// <summary>This game's tables, as its data load read them from its sheets.</summary>
    public static Dictionary<QoEggBankItemDropEvent, List<QoEggBankItemDropChanceData>> DropChances => F.DropChances;
    public static Dictionary<EggContentSlot, List<QoEggBankEggContentData>> EggContent => F.EggContent;
    public static List<QoEggBankMysteryEggLootData> MysteryEggLoots => F.MysteryEggLoots;

    private static HashSet<string> s_reported => F.s_reported;

    /// <summary>Reads the three sheets, drop rates first, then egg content, then the mystery items.</summary>
    public static void Init()
    {
        ResetStaticFields();
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(DropRatesDataFileName))
        {
            AddDropRow(row["Event"]?.String ?? "", row["Chance"]?.Float ?? 0f, row["Count"]?.Int32 ?? 0);
        }
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(EggContentDataFileName))
        {
            AddContentRow(ParseSlot(row["Slot"]?.String ?? ""), row["Type"]?.String ?? "", ParseSelector(row["Misc"]?.String ?? ""), row["Chance"]?.Float ?? 0f);
        }
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(MysteryEggContentDataFileName))
        {
            MysteryEggLoots.Add(new QoEggBankMysteryEggLootData(row["Save ID"]?.String ?? "", row["Prefab ID"]?.String ?? "", row["Weight"]?.Int32 ?? 0,
                new RangeI(row["Min Drops"]?.Int32 ?? 0, row["Max Drops"]?.Int32 ?? 0)));
        }
    }

    /// <summary>One drop-rate row; an event word the game does not know is a warning and the row is skipped.</summary>
    public static void AddDropRow(string eventName, float chance, int count)
    {
        QoEggBankItemDropEvent e = eventName switch
        {
            "Daily Chest" => QoEggBankItemDropEvent.DailyChest,
            "Zore" => QoEggBankItemDropEvent.Zore,
            _ => QoEggBankItemDropEvent.None,
        };
        if (e == QoEggBankItemDropEvent.None)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "Parsing egg bank drop chances: event {0} not recognized!", eventName));
            return;
        }
        if (!DropChances.TryGetValue(e, out List<QoEggBankItemDropChanceData>? list))
        {
            list = new List<QoEggBankItemDropChanceData>();
            DropChances[e] = list;
        }
        list.Add(new QoEggBankItemDropChanceData(chance, count));
    }

    public static void AddContentRow(EggContentSlot slot, string type, SpecialSelector selector, float chance)
    {
        if (!EggContent.TryGetValue(slot, out List<QoEggBankEggContentData>? list))
        {
            list = new List<QoEggBankEggContentData>();
            EggContent[slot] = list;
        }
        list.Add(new QoEggBankEggContentData(type, selector, chance));
    }

    public static EggContentSlot ParseSlot(string text) => text switch
    {
        "Unopened" => EggContentSlot.Unopened,
        "Decision:1" => EggContentSlot.Decision1,
        "Decision:2" => EggContentSlot.Decision2,
        "Decision:3" => EggContentSlot.Decision3,
        _ => EggContentSlot.None,
    };

    public static SpecialSelector ParseSelector(string text) => text switch
    {
        "Dupe" => SpecialSelector.Dupe,
        "Unweighted" => SpecialSelector.Purchased,
        "Weighted" => SpecialSelector.PurchasedWeighted,
        _ => SpecialSelector.None,
    };

    /// <summary>"JeweledEggNormal" once for every egg the event drops (possibly none).</summary>
    public static List<string> TrySpawnEggBankItems(QoEggBankItemDropEvent dropEvent)
    {
        int count = GetSpawnedEggCount(dropEvent);
        var names = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            names.Add(QoEggBankItemDefinition.InitialEgg);
        }
        return names;
    }

    /// <summary>
    /// How many eggs the event drops: each row's count with its chance, and none with what the chances leave of 1.
    /// Chances over 1 in total are a warning, and then some count always drops. An event without rows drops none.
    /// </summary>
    public static int GetSpawnedEggCount(QoEggBankItemDropEvent dropEvent)
    {
        if (!DropChances.TryGetValue(dropEvent, out List<QoEggBankItemDropChanceData>? rows) || rows.Count == 0)
        {
            ReportOnce("event:" + dropEvent, "[EggBank] The egg bank's drop rates have no row for the event " + dropEvent + ": it drops no eggs.");
            return 0;
        }
        float rest = 1f;
        var weights = new Dictionary<int, float>();
        foreach (QoEggBankItemDropChanceData row in rows)
        {
            rest -= row.Chance;
            weights[row.Count] = row.Chance;
        }
        if (rest < 0f)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "Check drop egg chances for event {0}. It appears to be more then 100% in total", dropEvent));
        }
        else if (rest > 0f)
        {
            weights[0] = rest;
        }
        return Globals.RandomElementWeighted(weights);
    }

    /// <summary>One content row of the slot, by the rows' chances; none (reported once) when the slot has no row.</summary>
    public static QoEggBankEggContentData? GetEggContent(EggContentSlot slot)
    {
        if (!EggContent.TryGetValue(slot, out List<QoEggBankEggContentData>? rows) || rows.Count == 0)
        {
            ReportOnce("slot:" + slot, "[EggBank] The egg bank's egg content has no row for the slot " + slot + ": such an egg stays shut.");
            return null;
        }
        var weights = new Dictionary<QoEggBankEggContentData, float>(rows.Count);
        foreach (QoEggBankEggContentData row in rows)
        {
            weights[row] = row.Chance;
        }
        return Globals.RandomElementWeighted(weights);
    }

    /// <summary>
    /// The object a content row gives: a copy of an egg of the bank (selector Dupe), the named object, or one object
    /// of the named categories, uniformly or, for a decision card, by how often the player bought each. None when
    /// the categories hold no object (reported once).
    /// </summary>
    public static string? ResolveContent(QoEggBankEggContentData row, bool weighByPurchases)
    {
        if (row.Selector == SpecialSelector.Dupe && QoEggBankManager.GetCollectedEggsCount() > 0)
        {
            return QoEggBankManager.GetRandomEggName();
        }
        if (MatchObjectDefinition.Definitions.TryGetValue(row.Type, out MatchObjectDefinition? named))
        {
            return named.PrefabName;
        }
        List<MatchObjectDefinition> objects = MatchObjectDefinition.GetDefinitionsForCategories(
            row.Type.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        if (objects.Count == 0)
        {
            ReportOnce("type:" + row.Type, "[EggBank] The egg content \"" + row.Type + "\" names no object and no category with objects: it gives nothing.");
            return null;
        }
        if (!weighByPurchases || row.Selector is not (SpecialSelector.Purchased or SpecialSelector.PurchasedWeighted))
        {
            return Globals.RandomElement(objects)!.PrefabName;
        }
        Dictionary<MatchObjectDefinition, float>? weights = null;
        foreach (MatchObjectDefinition def in objects)
        {
            int bought = PurchaseHistoryManager.GetPurchaseCount(def.PrefabName);
            if (bought > 0)
            {
                weights ??= new Dictionary<MatchObjectDefinition, float>();
                weights[def] = row.Selector == SpecialSelector.Purchased ? 1f : bought;
            }
        }
        return weights == null ? Globals.RandomElement(objects)!.PrefabName : Globals.RandomElementWeighted(weights)!.PrefabName;
    }

    /// <summary>The mystery egg's loot: a row by weight, its object with a count from its range (both ends included); none without rows.</summary>
    public static QoEggBankMysteryEggLoot? GetRandomMysteryEggLoot()
    {
        var weights = new Dictionary<QoEggBankMysteryEggLootData, float>();
        foreach (QoEggBankMysteryEggLootData row in MysteryEggLoots)
        {
            weights[row] = row.weight;
        }
        if (weights.Count == 0)
        {
            ReportOnce("mystery", "[EggBank] The mystery egg's loot has no row: the mystery egg holds nothing.");
            return null;
        }
        QoEggBankMysteryEggLootData pick = Globals.RandomElementWeighted(weights)!;
        return new QoEggBankMysteryEggLoot(pick.prefabId, pick.rangeDrop.Random);
    }

    private static void ReportOnce(string key, string message)
    {
        if (s_reported.Add(key))
        {
            EngineLog.Error(message);
        }
    }

    /// <summary>Empties this game's tables and forgets what it reported (before a load, tests).</summary>
    public static void ResetStaticFields() => GameContext.Current.Renew<Fields>();
}
