using System.Globalization;
using Orrowin.data;

namespace Orrowin.levels;

/// <summary>
/// The three tiers of a challenge level as the level panel shows them: tier i is played at the i-th win, with
/// the good, great and epic time targets as base limits, each given a quarter more.
/// </summary>
public static class ChallengeTiers
{
    public const int k_tiers = 3;

    /// <summary>A tier's limit: the base × 1.25, to the nearest whole second, halves to the even one.</summary>
    public static float TimeLimit(float baseSeconds) => MathF.Round(baseSeconds * 1.25f, MidpointRounding.ToEven);

    public static float BaseLimit(LevelData row, int tier) => tier switch
    {
        0 => row.TimeTarget_Good,
        1 => row.TimeTarget_Great,
        _ => row.TimeTarget_Epic,
    };

    /// <summary>The limit of the tier at index <paramref name="tier"/>; 600 s for a level without tiers.</summary>
    public static float GetChallengeTimeLimit(LevelData row, int tier) =>
        row.IsChallenge && tier is >= 0 and < k_tiers ? TimeLimit(BaseLimit(row, tier)) : 600f;

    /// <summary>The panel's block: a row per tier, complete below the wins, then the limit of the tier to play.</summary>
    public static string PanelText(LevelData row)
    {
        var lines = new List<string>();
        for (int tier = 0; tier < k_tiers; tier++)
        {
            string limit = Component_WUI_LevelInfoPanel.FormatTime(GetChallengeTimeLimit(row, tier));
            bool complete = tier < row.TimesWon;
            string reward = row.GetChallengeTier(tier)?.Reward is { } d ? ScriptLocalization.Get(d.m_locKey_Name) : "";
            lines.Add((complete ? "\u2714 " : "\u25CB ") + (complete ? "" : reward + "  ") + limit);
        }
        if (row.TimesWon < k_tiers)
        {
            lines.Add(ScriptLocalization.Get("Script/Time Limit") + " " + Component_WUI_LevelInfoPanel.FormatTime(GetChallengeTimeLimit(row, row.TimesWon)));
        }
        return string.Join("\n", lines);
    }
}
