namespace Orrowin.board;

/// <summary>
/// One fog group's area: the fogged positions it clears together.
/// SEAM: the least the fog map needs (group, pieces, premium kind); the fog-area work replaces it with the
/// full behaviour (goal, indicator, neighbours, clearing, appear animation).
/// </summary>
public sealed class Component_FogArea
{
    public readonly FogGroupID m_fogGroup;

    /// <summary>The template the area was made from ("FloatingTextPro_Fog_Goal" or the cloud-dungeon one).</summary>
    public readonly string m_prefabName;

    /// <summary>The fog pieces of the area: grid position, template and whether it plays the appear animation.</summary>
    public readonly List<(int X, int Y, string Template, bool Animated)> Pieces = new();

    public Component_FogArea(FogGroupID group, string prefabName)
    {
        m_fogGroup = group;
        m_prefabName = prefabName;
    }

    /// <summary>The fog goal type of the area, set from the level's fog goals.</summary>
    public FogGoalTypeID GoalType;

    public bool IsAnyPremiumType => GoalType is FogGoalTypeID.PremiumLand or FogGoalTypeID.PremiumLand2 or FogGoalTypeID.PremiumLand3
        or FogGoalTypeID.PremiumLand4 or FogGoalTypeID.PremiumLand5 or FogGoalTypeID.PremiumLand6 or FogGoalTypeID.PremiumLand7;

    public int AppearCount { get; private set; }
    public bool Unfogged { get; private set; }

    public void Add(int x, int y, string template, bool animated) => Pieces.Add((x, y, template, animated));

    public void Appear() => AppearCount++;

    public void Unfog() => Unfogged = true;
}

/// <summary>
/// The fog goal types, as values of the game actions they belong to (<c>GameActionTypeID</c>).
/// Seam: the goals work owns the full enumeration; these are the members the fog map reads.
/// </summary>
public enum FogGoalTypeID
{
    None = 0,
    DragonPower = 17,
    PremiumLand = 18,
    CloudDungeon = 19,
    PremiumLand2 = 20,
    PremiumLand3 = 21,
    PremiumLand4 = 24,
    PremiumLand5 = 25,
    PremiumLand6 = 26,
    PremiumLand7 = 27,
    DragonPowerPlus = 28,
    WorkFog = 30,
}
