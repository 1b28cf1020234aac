using System.Globalization;
using Orrowin.economy.loot;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.levels.goals;

// The purchase costs of a dragon-power or unlock-level area, and their reduction after a rewarded video: each
// cost above its floor shrinks by a factor rolled from its loot group, a cost at or under its floor by its
// minimum step. −1 means "no cost" and stays so.
public sealed partial class Goal
{
    /// <summary>The factor used when a group rolls no item.</summary>
    public const float k_defaultReduceFactor = 0.95f;

    public int ResourceType = 1;
    public int ResourceFloor, ScoreFloor, PremiumFloor;
    public int ResourceMin, ScoreMin, PremiumMin;
    public string ResourceLoot = "", ScoreLoot = "", PremiumLoot = "";

    /// <summary>The id of a loot group's roll (its first item); none when the group rolls nothing or is unknown.</summary>
    public static Func<string, (bool GroupFound, string? FirstItem)> RollReductionGroup { get => s_rollReductionGroupHook.Value; set => s_rollReductionGroupHook.Value = value; }
    private static readonly Hook<Func<string, (bool GroupFound, string? FirstItem)>> s_rollReductionGroupHook = new("Goal.RollReductionGroup");

    internal static (bool, string?) DefaultRoll(string groupId)
    {
        if (groupId.Length == 0 || !LootAdsDefinition.Definitions.ContainsKey(groupId))
        {
            return (false, null);
        }
        return (true, LootAdsDefinition.FirstIdOfRoll(groupId));
    }

    /// <summary>Reads the cost columns of a goal row (the costs themselves are read with the goal).</summary>
    public void ReadCostColumns(Func<string, data.ExcelCell> cell)
    {
        ResourceType = Int(cell("ResourceType"), 1);
        ResourceFloor = Int(cell("ResourceFloor"), 0);
        ScoreFloor = Int(cell("ScoreFloor"), 0);
        PremiumFloor = Int(cell("PremiumFloor"), 0);
        ResourceMin = Int(cell("ResourceMin"), 0);
        ScoreMin = Int(cell("ScoreMin"), 0);
        PremiumMin = Int(cell("PremiumMin"), 0);
        ResourceLoot = cell("ResourceLoot").cellData ?? "";
        ScoreLoot = cell("ScoreLoot").cellData ?? "";
        PremiumLoot = cell("PremiumLoot").cellData ?? "";
    }

    private static int Int(data.ExcelCell c, int fallback) => c.HasValue ? c.Int32 : fallback;

    /// <summary>Shrinks the three costs after the player watched a rewarded video in the area's panel.</summary>
    public void ReduceCost()
    {
        CostScore = Reduce(CostScore, ScoreFloor, ScoreMin, Factor(ScoreLoot, "分数使用默认概率0.95"));
        CostResource = Reduce(CostResource, ResourceFloor, ResourceMin, Factor(ResourceLoot, "资源使用默认概率0.95"));
        CostPremium = Reduce(CostPremium, PremiumFloor, PremiumMin, Factor(PremiumLoot, null));
    }

    /// <summary>1 − the rolled id as a decimal, held to [0, 1]; 0.95 when the roll has no item or the group gives none.</summary>
    private static float Factor(string group, string? defaultMessage)
    {
        (bool found, string? item) = RollReductionGroup(group);
        if (!found)
        {
            if (defaultMessage != null)
            {
                EngineLog.Error(defaultMessage);
            }
            return k_defaultReduceFactor;
        }
        if (item == null || !double.TryParse(item, NumberStyles.Float, CultureInfo.InvariantCulture, out double rolled) || !double.IsFinite(rolled))
        {
            return k_defaultReduceFactor;
        }
        return (float)Math.Clamp(1.0 - rolled, 0.0, 1.0);
    }

    /// <summary>One cost reduced; "no cost" (below 0) stays as it is, and no cost goes below 0.</summary>
    public static int Reduce(int cost, int floor, int minStep, float factor)
    {
        if (cost < 0)
        {
            return cost;
        }
        long reduced = cost > floor ? (long)(Math.Clamp(factor, 0f, 1f) * cost) : (long)cost - Math.Max(0, minStep);
        return (int)Math.Clamp(reduced, 0L, int.MaxValue);
    }
}
