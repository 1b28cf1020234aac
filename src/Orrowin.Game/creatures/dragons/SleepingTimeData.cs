using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.creatures.dragons;

public enum SleepingTimeVariant { Low = 0, Mid = 1, High = 2 }

public enum WorkCapacityVariant { VeryLow = 0, Low = 1, Mid = 2, High = 3 }

/// <summary>
/// One row of the mastery table (sheet "DataSleepingTime"): from how many camp stars it holds, the dragons'
/// base actions, sleep times and gem costs to skip a sleep. Rows are kept in sheet order, ascending by stars.
/// </summary>
public sealed class SleepingTimeData
{
    /// <summary>The rows one game's data load read (each game has its own, in its context).</summary>
    private sealed class Table
    {
        public List<SleepingTimeData> Rows = new();
    }

    /// <summary>The game's rows, ascending by stars.</summary>
    public static List<SleepingTimeData> Rows { get => GameContext.Current.Get<Table>().Rows; set => GameContext.Current.Get<Table>().Rows = value; }

    public int StarThreshold;
    public int VeryLowActionCount, LowActionCount, MidActionCount, HighActionCount;
    public int LowSleepingTime, MidSleepingTime, HighSleepingTime;
    public int VeryLowGemSkipCost, LowGemSkipCost, MidGemSkipCost, HighGemSkipCost;

    /// <summary>Reads the sheet into the table, replacing it; a row that cannot be read is reported and skipped.</summary>
    public static int LoadData()
    {
        var rows = new List<SleepingTimeData>();
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kSleepTime))
        {
            try
            {
                rows.Add(new SleepingTimeData
                {
                    StarThreshold = row.Required("STAR AMOUNT").Int32,
                    VeryLowActionCount = row.Required("VERY LOW ACTION COUNT").Int32,
                    LowActionCount = row.Required("LOW ACTION COUNT").Int32,
                    MidActionCount = row.Required("MID ACTION COUNT").Int32,
                    HighActionCount = row.Required("HIGH ACTION COUNT").Int32,
                    LowSleepingTime = row.Required("LOW SLEEP TIME").Int32,
                    MidSleepingTime = row.Required("MID SLEEP TIME").Int32,
                    HighSleepingTime = row.Required("HIGH SLEEP TIME").Int32,
                    VeryLowGemSkipCost = row.Required("VERY LOW COST").Int32,
                    LowGemSkipCost = row.Required("LOW COST").Int32,
                    MidGemSkipCost = row.Required("MID COST").Int32,
                    HighGemSkipCost = row.Required("HIGH COST").Int32,
                });
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage(e, "Skipped sleeping-time row " + row.SourceRow);
            }
        }
        Rows = rows;
        return rows.Count;
    }

    /// <summary>The first row whose threshold is above the stars; the last row when there is none (none for an empty table).</summary>
    public static SleepingTimeData? GetDataAtLevel(int stars)
    {
        List<SleepingTimeData> rows = Rows;
        foreach (SleepingTimeData row in rows)
        {
            if (row.StarThreshold > stars)
            {
                return row;
            }
        }
        return rows.Count > 0 ? rows[^1] : null;
    }

    /// <summary>How many leading rows the stars have reached.</summary>
    public static int GetMasteryLevel(int stars)
    {
        List<SleepingTimeData> rows = Rows;
        int level = 0;
        while (level < rows.Count && rows[level].StarThreshold <= stars)
        {
            level++;
        }
        return level;
    }

    /// <summary>The mastery level, the stars gained in the current tier and the stars the tier spans (0 past the last row).</summary>
    public static (int Level, int Progress, int Points) GetMasteryLevelDataFromStarCount(int stars)
    {
        List<SleepingTimeData> rows = Rows;
        int level = GetMasteryLevel(stars);
        int passed = level > 0 ? rows[level - 1].StarThreshold : 0;
        int points = level < rows.Count ? rows[level].StarThreshold - passed : 0;
        return (level, stars - passed, points);
    }

    public static int GetSleepingTimeAtStarCount(int stars, SleepingTimeVariant variant) => GetDataAtLevel(stars) is not { } row ? 0 : variant switch
    {
        SleepingTimeVariant.Low => row.LowSleepingTime,
        SleepingTimeVariant.Mid => row.MidSleepingTime,
        SleepingTimeVariant.High => row.HighSleepingTime,
        _ => 0,
    };

    public static int GetBaseWorkCapacityAtMasteryLevel(int masteryLevel, WorkCapacityVariant variant)
    {
        List<SleepingTimeData> rows = Rows;
        return masteryLevel < 0 || masteryLevel >= rows.Count ? 0 : ActionCount(rows[masteryLevel], variant);
    }

    public static int GetBaseWorkCapacityAtStarCount(int stars, WorkCapacityVariant variant) =>
        GetDataAtLevel(stars) is { } row ? ActionCount(row, variant) : 0;

    private static int ActionCount(SleepingTimeData row, WorkCapacityVariant variant) => variant switch
    {
        WorkCapacityVariant.VeryLow => row.VeryLowActionCount,
        WorkCapacityVariant.Low => row.LowActionCount,
        WorkCapacityVariant.Mid => row.MidActionCount,
        WorkCapacityVariant.High => row.HighActionCount,
        _ => 0,
    };

    public static int GetGemSkipCost(int stars, WorkCapacityVariant variant) => GetDataAtLevel(stars) is not { } row ? 0 : variant switch
    {
        WorkCapacityVariant.Low => row.LowGemSkipCost,
        WorkCapacityVariant.Mid => row.MidGemSkipCost,
        WorkCapacityVariant.High => row.HighGemSkipCost,
        _ => row.VeryLowGemSkipCost,
    };

    public static void ResetStaticFields() => GameContext.Current.Renew<Table>();
}
