using Orrowin.data;
using Orrowin.foundation.presentation;

namespace Orrowin.levels;

/// <summary>
/// A challenge level's record: its time limit, the reward for beating the clock, the gems a duplicate of the
/// reward costs, and its difficulty. Built from the level row's columns with the variant suffix.
/// </summary>
public sealed class ChallengeLevelData
{
    public float TimeLimit { get; private set; }
    public MatchObjectDefinition? Reward { get; private set; }
    public int RewardDupeCostGems { get; private set; }
    public int Difficulty { get; private set; } = 1;

    public void Init(float timeLimit, string rewardId, int dupeCost, int difficulty)
    {
        TimeLimit = timeLimit;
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
    public const string k_challengeVariant = "1";

    /// <summary>The challenge record of a challenge level; none for other areas.</summary>
    public ChallengeLevelData? ChallengeData;

    /// <summary>The progress reward the last win earned (the world map shows it, then clears it); not saved.</summary>
    public string RewardPrefabNameEarned = "";

    public ChallengeLevelData? GetChallengeV2Data() => ChallengeData;

    private void ReadChallengeRecord(ExcelRow row)
    {
        if (!IsChallenge)
        {
            return;
        }
        ChallengeData = new ChallengeLevelData();
        ChallengeData.Init(ChallengeTimeLimitSecondsVersion1, Text(row, "Challenge Reward " + k_challengeVariant),
            Cell(row, "Reward Dupe Cost Gems " + k_challengeVariant).Int32, 1);
    }
}
