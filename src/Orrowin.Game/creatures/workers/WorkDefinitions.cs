using System.Globalization;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.creatures.workers;

/// <summary>The tap and loot settings a work gives its work object while it carries the work; each part only when set.</summary>
public sealed class WorkTapDefinition
{
    private LootTableRef? m_createOnTap;
    private LootTableRef? m_deathLoot;
    public bool? OnTapUseLootOrb;
    public RangeI? OnTapCreationCnt;

    public LootTable? CreateOnTap => m_createOnTap?.LootTable;
    public LootTable? DeathLootTable => m_deathLoot?.LootTable;
    public string? CreateOnTapName => m_createOnTap?.Name;

    internal void Read(ExcelRow row)
    {
        if (WorkDefinition.Opt(row, "On Tap: Create") is { HasValue: true } create)
        {
            m_createOnTap = new LootTableRef(create.cellData);
        }
        if (WorkDefinition.Opt(row, "On Tap: Use Loot Orb") is { HasValue: true } orb)
        {
            OnTapUseLootOrb = orb.Bool;
        }
        if (WorkDefinition.Opt(row, "On Tap: Creation Count") is { HasValue: true } count)
        {
            OnTapCreationCnt = count.RangeI;
        }
        if (WorkDefinition.Opt(row, "Lifetime / Tap / Harvest: On Die") is { HasValue: true } die)
        {
            m_deathLoot = new LootTableRef(die.cellData);
        }
    }
}

/// <summary>
/// One kind of elf work on a camp object (sheet "DataWork"): how long it takes, which elf is expected, what
/// finishing early costs, how much a video takes off, and how the work object taps meanwhile.
/// </summary>
public sealed class WorkDefinition
{
    public const int k_adsTime1UpTo = 7200;
    public const int k_adsTime2UpTo = 43200;
    public const int k_adsTime3UpTo = 172800;
    public const int k_defaultVideoReductionSeconds = 3600;

    /// <summary>The work one game's data load read (each game has its own, in its context).</summary>
    private sealed class Table
    {
        public readonly Dictionary<string, WorkDefinition> Rows = new(StringComparer.Ordinal);
    }

    /// <summary>The game's work by id.</summary>
    public static Dictionary<string, WorkDefinition> WorkDefinitions => GameContext.Current.Get<Table>().Rows;

    public string Id = "";
    public string QuestId = "";
    public string ElfId = "";
    public int WorkTime;
    public string QuestIdLoot = "";
    public int ResourceType = 1;
    public int ResourceCost;
    public int GemsCost;
    public string Ads2 = "";
    public string Ads12 = "";
    public string Ads48 = "";
    public string AdsMax = "";
    public RangeI? OnTapNumRangeI;
    public WorkTapDefinition workTapDefinition = new();

    public CurrencyID ResourceCurrency => ResourceType == 1 ? CurrencyID.Emblems : CurrencyID.Stone;

    internal static ExcelCell? Opt(ExcelRow row, string header) => row.HasColumn(header) ? row.Required(header) : null;

    private static string Text(ExcelRow row, string header) => Opt(row, header)?.cellData ?? "";

    private static int Int(ExcelRow row, string header) => Opt(row, header) is { HasValue: true } c ? c.Int32 : 0;

    public static WorkDefinition FromRow(ExcelRow row)
    {
        var work = new WorkDefinition
        {
            Id = row.Required("ID").cellData,
            QuestId = Text(row, "OrderID"),
            ElfId = Text(row, "ElfID"),
            WorkTime = Int(row, "WorkTime"),
            QuestIdLoot = Text(row, "OrderLootID"),
            ResourceType = Int(row, "ResourceType"),
            ResourceCost = Int(row, "ResourceCost"),
            GemsCost = Int(row, "GemsCost"),
            Ads2 = Text(row, "AdsTime1"),
            Ads12 = Text(row, "AdsTime2"),
            Ads48 = Text(row, "AdsTime3"),
            AdsMax = Text(row, "AdsTime4"),
        };
        if (work.ResourceType == 0)
        {
            work.ResourceType = 1;
        }
        if (Opt(row, "On Tap: Num Taps") is { HasValue: true } taps)
        {
            work.OnTapNumRangeI = taps.RangeI;
        }
        work.workTapDefinition.Read(row);
        return work;
    }

    /// <summary>
    /// Reads every row of "DataWork". A second row with an id already read is reported and skipped: the first
    /// row stays and the rows after it are still read.
    /// </summary>
    public static int Load() => LoadInto(WorkDefinitions, ExcelTextDatabase.kWorkData, FromRow, w => w.Id, "DataWork");

    internal static int LoadInto<T>(Dictionary<string, T> table, string sheetId, Func<ExcelRow, T> read, Func<T, string> key, string sheetName)
    {
        int added = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(sheetId))
        {
            if (!row.HasColumn("ID") || row.Required("ID").cellData.Length == 0)
            {
                continue;
            }
            try
            {
                T item = read(row);
                if (!table.TryAdd(key(item), item))
                {
                    GuiManager.ErrorMessage(sheetName + " has a second row for the id [" + key(item) + "] (row " + row.SourceRow + "); the first one stays.");
                    continue;
                }
                added++;
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage(e, "Skipped " + sheetName + " row " + row.SourceRow);
            }
        }
        return added;
    }

    public static void ResetStaticFields() => GameContext.Current.Renew<Table>();

    /// <summary>The ad-loot group that gives the video reduction for this much time left.</summary>
    public string AdsGroupFor(double secondsLeft) =>
        secondsLeft <= k_adsTime1UpTo ? Ads2 : secondsLeft <= k_adsTime2UpTo ? Ads12 : secondsLeft <= k_adsTime3UpTo ? Ads48 : AdsMax;

    /// <summary>
    /// Seconds a watched video takes off: the first key of a draw from the group for the time left; 3600 with a
    /// report when the group is missing or its key is no whole number above 0.
    /// </summary>
    public int VideoReductionSeconds(double secondsLeft)
    {
        string group = AdsGroupFor(secondsLeft);
        if (group.Length > 0 && FirstKeyOfDraw(group) is { } key
            && int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds) && seconds != 0)
        {
            return seconds;
        }
        EngineLog.Error("[工作观看广告]没有找到对应的广告减少时间的配置,减少1小时" + Id);
        return k_defaultVideoReductionSeconds;
    }

    /// <summary>The order of this work: drawn from the order group when it has one, else the fixed one.</summary>
    public string DrawOrderId() => QuestIdLoot.Length == 0 ? QuestId : FirstKeyOfDraw(QuestIdLoot) ?? "";

    internal static string? FirstKeyOfDraw(string group)
    {
        if (!LootAdsDefinition.Definitions.TryGetValue(group, out LootAdsDefinition? def))
        {
            return null;
        }
        List<OrderedDictionary<string, int>>? draw = def.Prob();
        if (draw is not { Count: > 0 } || draw[0].Count == 0)
        {
            return null;
        }
        foreach (KeyValuePair<string, int> pair in draw[0])
        {
            return pair.Key;
        }
        return null;
    }
}

/// <summary>One order (sheet "DataOrder"): the items to hand in, and what paying the work's price takes off.</summary>
public sealed class OrderDefinition
{
    /// <summary>The orders one game's data load read (each game has its own, in its context).</summary>
    private sealed class Table
    {
        public readonly Dictionary<string, OrderDefinition> Rows = new(StringComparer.Ordinal);
    }

    /// <summary>The game's orders by id.</summary>
    public static Dictionary<string, OrderDefinition> OrderDefinitions => GameContext.Current.Get<Table>().Rows;

    public string Id = "";
    public string lootId = "";
    public int rewardType;
    public int rewardValueType;
    public float rewardValue;

    public static OrderDefinition FromRow(ExcelRow row) => new()
    {
        Id = row.Required("ID").cellData,
        lootId = WorkDefinition.Opt(row, "Loot ID")?.cellData ?? "",
        rewardType = WorkDefinition.Opt(row, "RewardType") is { HasValue: true } t ? t.Int32 : 0,
        rewardValueType = WorkDefinition.Opt(row, "RewardValueType") is { HasValue: true } v ? v.Int32 : 0,
        rewardValue = WorkDefinition.Opt(row, "RewardValue") is { HasValue: true } r ? r.Float : 0f,
    };

    /// <summary>Reads every row of "DataOrder"; a repeated id is reported and skipped, the first row stays.</summary>
    public static int Load() => WorkDefinition.LoadInto(OrderDefinitions, ExcelTextDatabase.kOrder, FromRow, o => o.Id, "DataOrder");

    public static void ResetStaticFields() => GameContext.Current.Renew<Table>();

    /// <summary>The items to hand in: the first dictionary of a draw from the order's loot group (template → count).</summary>
    public OrderedDictionary<string, int> DrawGoods()
    {
        if (LootAdsDefinition.Definitions.TryGetValue(lootId, out LootAdsDefinition? def) && def.Prob() is { Count: > 0 } draw)
        {
            return draw[0];
        }
        return new OrderedDictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>The seconds paying the work's price takes off the work.</summary>
    public int SecondsOffFor(WorkDefinition work) => rewardValueType switch
    {
        1 => (int)rewardValue,
        2 => (int)(work.WorkTime * rewardValue),
        _ => 0,
    };
}
