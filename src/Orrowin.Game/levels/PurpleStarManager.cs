using Orrowin.foundation.config;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>
/// The chance that a goal's fallen-star reward also brings a purple star. The drop-rate test of the settings
/// chooses a flat chance (1 to 3) or a table by the level's energy cost (4 to 6); every other value keeps the
/// dragon-star chance. No purple star where purchases are off, in event levels or in challenge levels.
/// A goal asks when it drops a fallen-star reward.
/// </summary>
public static class PurpleStarManager
{
    public const float K_CHANCE_OF_DRAGON_STAR = 0.05f;
    public const float K_FLAT_CHANCE_LOW = 0.01f;
    public const float K_FLAT_CHANCE_MID = 0.025f;
    public const float K_FLAT_CHANCE_HIGH = 0.1f;
    public static readonly float[] K_CHALICE_BASED_LOW = [0.007f, 0.014f, 0.021f, 0.028f, 0.035f, 0.042f, 0.05f];
    public static readonly float[] K_CHALICE_BASED_MID = [0.014f, 0.028f, 0.0425f, 0.056f, 0.07f, 0.085f, 0.1f];
    public static readonly float[] K_CHALICE_BASED_HIGH = [0.03f, 0.06f, 0.09f, 0.12f, 0.15f, 0.18f, 0.21f];

    /// <summary>The chance for a test variant and the level's energy cost (tables at cost − 1, held to 0–6).</summary>
    public static float ChanceFor(int variant, int energyCost)
    {
        int index = Math.Clamp(energyCost - 1, 0, K_CHALICE_BASED_LOW.Length - 1);
        return variant switch
        {
            1 => K_FLAT_CHANCE_LOW,
            2 => K_FLAT_CHANCE_MID,
            3 => K_FLAT_CHANCE_HIGH,
            4 => K_CHALICE_BASED_LOW[index],
            5 => K_CHALICE_BASED_MID[index],
            6 => K_CHALICE_BASED_HIGH[index],
            _ => K_CHANCE_OF_DRAGON_STAR,
        };
    }

    public static bool CanCreatePurpleStar()
    {
        if (!Game.CanMakePurchase || Game.Instance?.CurrentLevel is not { } level || level.Data.IsEventLevel || level.Data.IsChallenge)
        {
            return false;
        }
        return Globals.Chance(ChanceFor(ReraderIppConfig.PURPLE_STARS_AB_TEST, level.Data.EnergyCost));
    }
}
