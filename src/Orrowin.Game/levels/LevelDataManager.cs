using System.Collections;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.levels;

/// <summary>
/// Every area of the level sheet by id, read once while the game data load, with the star totals. The areas
/// carry the player's progress (goals, stars, statistics), so each game has its own table.
/// </summary>
public static class LevelDataManager
{
    public const string k_DataResourceFileName = "_Data_Levels";
    public const int k_stringsPerFrame = 999;

    /// <summary>The areas and star totals of one game.</summary>
    private sealed class State
    {
        public UberDictionary<string, LevelData> LevelData = NewTable();
        public readonly List<LevelData> LevelsThatDestroyVadodadTowers = new();
        public int TotalLevelStarsEarned;
        public int TotalHomeStarsEarned;
        public int TotalChallengePossible;
        public int TotalLevelStarsPossible;
        public int TotalHomeStarsPossible;
    }

    private static State S => GameContext.Current.Get<State>();

    public static UberDictionary<string, LevelData> LevelData { get => S.LevelData; set => S.LevelData = value; }
    public static List<LevelData> LevelsThatDestroyVadodadTowers => S.LevelsThatDestroyVadodadTowers;

    public static int TotalLevelStarsEarned { get => S.TotalLevelStarsEarned; set => S.TotalLevelStarsEarned = value; }
    public static int TotalHomeStarsEarned { get => S.TotalHomeStarsEarned; set => S.TotalHomeStarsEarned = value; }
    public static int TotalChallengePossible { get => S.TotalChallengePossible; set => S.TotalChallengePossible = value; }
    public static int TotalLevelStarsPossible { get => S.TotalLevelStarsPossible; set => S.TotalLevelStarsPossible = value; }
    public static int TotalHomeStarsPossible { get => S.TotalHomeStarsPossible; set => S.TotalHomeStarsPossible = value; }

    public static int TotalStarsEarned => TotalLevelStarsEarned + TotalHomeStarsEarned;
    public static int TotalStarsPossible => TotalLevelStarsPossible + TotalHomeStarsPossible + TotalChallengePossible;

    /// <summary>The loot prefixes of the registered areas, each once ("#LevelLoot_" + S stands for prefix + S).</summary>
    public static IEnumerable<string> LevelLootPrefixes => LevelData.Values.Select(d => d.LevelLootPrefix).Where(p => p.Length > 0).Distinct(StringComparer.Ordinal);

    private static UberDictionary<string, LevelData> NewTable() => new("LevelData", "LevelDataManager");

    /// <summary>The area of an id; an unknown id is reported and gives none.</summary>
    public static LevelData? Get(string levelId)
    {
        if (LevelData.TryGetValue(levelId, out LevelData? data))
        {
            return data;
        }
        GuiManager.ErrorMessage("Trying to access data for a level [" + levelId + "] that doesn't have data.");
        return null;
    }

    /// <summary>The sheet over frames (at most <paramref name="cnt"/> areas, or until 999 strings were made, a frame), then the star tally.</summary>
    public static IEnumerator LoadLevelData(int cnt)
    {
        IEnumerator reading = LoadSheetSingle(cnt);
        while (reading.MoveNext())
        {
            yield return reading.Current;
        }
        ReTallyNumStarsEarned();
    }

    public static IEnumerator LoadSheetSingle(int cnt)
    {
        var reader = new ExcelTextDatabaseLoader(ExcelTextDatabase.kLevels);
        int n = 0;
        foreach (ExcelRow row in reader)
        {
            if (!AddRow(row))
            {
                continue;
            }
            n++;
            if (n >= cnt || reader.CreateStringCnt > k_stringsPerFrame)
            {
                yield return null;
                reader.ResetCreateStringCnt();
                n = 0;
            }
        }
        PostLoad();
    }

    /// <summary>The whole sheet in one go (the reload of the saved game).</summary>
    public static void LoadSheet()
    {
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kLevels))
        {
            AddRow(row);
        }
        PostLoad();
    }

    public static void ReloadFromSave()
    {
        LevelData = NewTable();
        LevelsThatDestroyVadodadTowers.Clear();
        LoadSheet();
        ReTallyNumStarsEarned();
    }

    /// <summary>
    /// One row into the registry: blank ids are skipped; a repeated id is reported and the first row kept, so
    /// one slip in the sheet does not lose every area after it.
    /// </summary>
    private static bool AddRow(ExcelRow row)
    {
        string id = levels.LevelData.Cell(row, "Level ID").cellData;
        if (id.Length == 0)
        {
            return false;
        }
        if (LevelData.ContainsKey(id))
        {
            GuiManager.ErrorMessage("填表错误: 关卡表中重复的 Level ID [" + id + "], 保留第一行 (sheet row " + row.SourceRow + ")");
            return false;
        }
        var data = new LevelData(row);
        LevelData.Add(id, data);
        if (data.HasVadodadTower)
        {
            LevelsThatDestroyVadodadTowers.Add(data);
        }
        return true;
    }

    private static void PostLoad()
    {
        foreach (LevelData data in LevelData.Values)
        {
            data.PostLoadProcess();
        }
    }

    /// <summary>Counts the stars earned: the camp being played live from its chains, other camps from their statistics, levels from their best.</summary>
    public static void ReTallyNumStarsEarned()
    {
        int level = 0, home = 0, challenge = 0;
        string? current = Orrowin.shell.Game.Instance?.CurrentLevel?.ID;
        foreach (LevelData data in LevelData.Values)
        {
            if (data.IsChallenge)
            {
                challenge += 3;
            }
            if (data.IsAHomeArea && current == data.LevelID)
            {
                home += data.GoalsCompleteInAllChains;
            }
            else if (data.IsAHomeArea && data.HomeStats != null)
            {
                home += data.HomeStats.m_starsEarned;
            }
            else
            {
                level += data.MaxStarsAchieved + (data.IsChallenge ? data.ChallengeStars : 0);
            }
        }
        TotalLevelStarsEarned = level;
        TotalHomeStarsEarned = home;
        TotalChallengePossible = challenge;
        // Star-priced shop items may have come within reach.
        economy.wallet.Currencies.UpdateShopPips();
        // The camp's tally follows the count, without its feedback.
        hud.InLevel_UIEventHandler.Current?.ForceUpdateHomeStarTally(false);
    }

    /// <summary>Logs the stars of every level and home area, then the totals.</summary>
    public static void PrintTallyNumStarsEarned()
    {
        var text = new System.Text.StringBuilder("星星详情:");
        foreach (LevelData data in LevelData.Values)
        {
            int stars = data.IsAHomeArea ? data.HomeStats?.m_starsEarned ?? 0 : data.MaxStarsAchieved;
            text.Append('\n').Append(data.LevelID).Append(": ").Append(stars.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        text.Append("\n关卡: ").Append(TotalLevelStarsEarned.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Append(" 家园: ").Append(TotalHomeStarsEarned.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Orrowin.foundation.logging.EngineLog.Log(text.ToString());
    }

    public static int GetNumLevelsWon() => LevelData.Values.Count(d => d.TimesWon > 0);
}
