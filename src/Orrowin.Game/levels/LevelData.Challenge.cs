using Orrowin.data;
using Orrowin.foundation.presentation;

namespace Orrowin.levels;

/// <summary>The three tiers of a challenge level, each beaten once: Level1 at the first win, Level3 at the third.</summary>
public enum ChallengeLevelDifficultyID
{
    Level1 = 0,
    Level2 = 1,
    Level3 = 2,
}

/// <summary>
/// One tier of a challenge level: its base time limit (the level's good, great or epic time target), the
/// reward for beating the clock, the gems a duplicate of the reward costs, and its difficulty.
/// </summary>
public sealed class ChallengeLevelData
{
    public float m_timeLimit { get; private set; }
    public MatchObjectDefinition? Reward { get; private set; }
    public int RewardDupeCostGems { get; private set; }
    public ChallengeLevelDifficultyID Difficulty { get; private set; }

    /// <summary>The limit played: the base a quarter longer, to the whole second (halves to the even one).</summary>
    public float TimeLimit => ChallengeTiers.TimeLimit(m_timeLimit);

    public void Init(float timeLimit, string rewardId, int dupeCost, ChallengeLevelDifficultyID difficulty)
    {
        m_timeLimit = timeLimit;
        RewardDupeCostGems = dupeCost;
        Difficulty = difficulty;
        if (rewardId.Length == 0)
        {
            return;
        }
        if (MatchObjectDefinition.Definitions.TryGetValue(rewardId, out MatchObjectDefinition? reward))
        {
            Reward = reward;
        }
        else
        {
            GuiManager.ErrorMessage("Challenge Level Data cannot find reward by ID: " + rewardId);
        }
    }
}

public sealed partial class LevelData
{
    /// <summary>The tiers of a challenge level; none for other areas.</summary>
    public ChallengeLevelData[]? ChallengeTierData;

    /// <summary>The progress reward the last win earned (the world map shows it, then clears it); not saved.</summary>
    public string RewardPrefabNameEarned = "";

    /// <summary>The tier to play: the one at the wins so far; none after three wins (or for other areas).</summary>
    public ChallengeLevelData? GetChallengeV2Data() => GetChallengeTier(TimesWon);

    public ChallengeLevelData? GetChallengeTier(int index) =>
        ChallengeTierData is { } tiers && index >= 0 && index < tiers.Length ? tiers[index] : null;

    /// <summary>The limit of a tier (600 s for a level without one).</summary>
    public float GetChallengeTimeLimit(int index) => ChallengeTiers.GetChallengeTimeLimit(this, index);

    private WindLoot? m_windLootFromRow;

    private void ReadWindLoot(ExcelRow row)
    {
        if (Text(row, "Wind Loot").Length > 0)
        {
            m_windLootFromRow = new WindLoot(row);
        }
    }

    private void ReadChallengeRecord(ExcelRow row)
    {
        if (!IsChallenge)
        {
            return;
        }
        ChallengeTierData = new ChallengeLevelData[ChallengeTiers.k_tiers];
        for (int i = 0; i < ChallengeTiers.k_tiers; i++)
        {
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var tier = new ChallengeLevelData();
            tier.Init(ChallengeTiers.BaseLimit(this, i), Text(row, "Challenge Reward " + n), Cell(row, "Reward Dupe Cost Gems " + n).Int32, (ChallengeLevelDifficultyID)i);
            ChallengeTierData[i] = tier;
        }
    }
}
