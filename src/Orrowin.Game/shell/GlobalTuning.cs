/*
 * Keeps the tuning numbers of one running game in a single Values record and exposes them through
 * nested static classes grouped by the code that uses them. The section properties store nothing:
 * each get and set goes through S, which fetches the record from the current GameContext, so the
 * same property can give another number once the current game changes. Two members of the sections
 * go beyond plain forwarding: the progress reward formula, which combines four of the values, and
 * the energy refresh hook, which lives outside the record. ResetStaticFields renews the record and
 * also sets two values that belong to the board classes.
 */
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

/// <summary>
/// The tuning values of the "Globals" sheet that belong to the board, the creatures, the levels and the
/// wallet. Their owners read them here; each section is named after the class that uses its values.
/// </summary>
public static class GlobalTuning
{
    /// <summary>The game's tuning values, as its data load read them from its own "Globals" sheet (zero until then).</summary>
    internal sealed class Values
    {
        public int s_baseNumConcurrentHarvesters;
        public RangeF s_speedBonusPointsMutliplierRange = new(0f, 0f);
        public float s_winDeadTileRestorePointsMult;
        public float k_goodTimeMultForDefaultBestTime;
        /// <summary>
        /// The reward names start as empty strings, so code that reads them before the data load
        /// gets text of length zero and not null.
        /// </summary>
        public string k_levelProgressReward2 = "";
        public string k_levelProgressReward3 = "";
        public int k_baseWinsToReward1;
        public int k_baseWinsToReward2;
        public int k_baseWinsToReward3;
        public int k_winRequirementIncrement;
        public RangeI k_countRangePerNormalFreeItem = new(0, 0);
        public float k_chanceOfFreeEggChest;
        public float k_chanceOfFreeEggVaultInsteadOfChest;
        public int k_energyCostInPremium;
        public int k_energyEveryNSeconds;
        public int k_lifeCostPerEachInPremium;
        public int k_lifeCostToRefill;
        public int k_lifeEveryNSeconds;
        public int k_Booster_Initial_Value_Shovel;
        public int k_Booster_Initial_Value_Bomb;
        public int k_Booster_Initial_Value_Swapper;
        public int k_PremiumCostShovel;
        public int k_PremiumCostBomb;
        public int k_PremiumCostSwapper;
        public int k_PremiumCostBundleShovel;
        public int k_PremiumCostBundleBomb;
        public int k_PremiumCostBundleSwapper;
        public int k_ShovelBundleSize;
        public int k_BombBundleSize;
        public int k_SwapperBundleSize;
        /// <summary>
        /// Starts at 1, which leaves points unchanged when multiplied, while the other numbers here
        /// start at zero. No section below forwards it, so it is reached through S.
        /// </summary>
        public float k_pointMultiplierForHealingDeadTileByPullingObjectFromIt = 1f;
    }

    /// <summary>
    /// Looked up again on each access and not kept in a static field; a kept reference would go on
    /// pointing at the old record after a renewal or a change of the current game.
    /// </summary>
    internal static Values S => GameContext.Current.Get<Values>();

    /// <summary>
    /// A value set here lands in the current game's record, so it does not survive
    /// ResetStaticFields.
    /// </summary>
    public static class Monster
    {
        /// <summary>Dragons allowed to harvest at the same time, before earned extras.</summary>
        public static int s_baseNumConcurrentHarvesters { get => S.s_baseNumConcurrentHarvesters; set => S.s_baseNumConcurrentHarvesters = value; }
    }

    public static class Level
    {
        /// <summary>Range of the speed-bonus multiplier of the completion score.</summary>
        public static RangeF s_speedBonusPointsMutliplierRange { get => S.s_speedBonusPointsMutliplierRange; set => S.s_speedBonusPointsMutliplierRange = value; }

        /// <summary>Points multiplier for dead land healed by winning the level.</summary>
        public static float s_winDeadTileRestorePointsMult { get => S.s_winDeadTileRestorePointsMult; set => S.s_winDeadTileRestorePointsMult = value; }
    }

    /// <summary>
    /// Apart from the formula at the end, these are plain pass-through properties: a set does no
    /// range check, so whatever the loader writes is what the formula works with.
    /// </summary>
    public static class LevelData
    {
        public static float k_goodTimeMultForDefaultBestTime { get => S.k_goodTimeMultForDefaultBestTime; set => S.k_goodTimeMultForDefaultBestTime = value; }
        public static string k_levelProgressReward2 { get => S.k_levelProgressReward2; set => S.k_levelProgressReward2 = value; }
        public static string k_levelProgressReward3 { get => S.k_levelProgressReward3; set => S.k_levelProgressReward3 = value; }
        public static int k_baseWinsToReward1 { get => S.k_baseWinsToReward1; set => S.k_baseWinsToReward1 = value; }
        public static int k_baseWinsToReward2 { get => S.k_baseWinsToReward2; set => S.k_baseWinsToReward2 = value; }
        public static int k_baseWinsToReward3 { get => S.k_baseWinsToReward3; set => S.k_baseWinsToReward3 = value; }
        public static int k_winRequirementIncrement { get => S.k_winRequirementIncrement; set => S.k_winRequirementIncrement = value; }
        public static RangeI k_countRangePerNormalFreeItem { get => S.k_countRangePerNormalFreeItem; set => S.k_countRangePerNormalFreeItem = value; }
        public static float k_chanceOfFreeEggChest { get => S.k_chanceOfFreeEggChest; set => S.k_chanceOfFreeEggChest = value; }
        public static float k_chanceOfFreeEggVaultInsteadOfChest { get => S.k_chanceOfFreeEggVaultInsteadOfChest; set => S.k_chanceOfFreeEggVaultInsteadOfChest = value; }

        /// <summary>
        /// Wins needed for the progress reward n (counted from 0): (n div 3) × increment plus the base of
        /// position n mod 3.
        /// </summary>
        public static int WinsNeededForProgressReward(int n)
        {
            // The remainder picks the position within a group of three. The last arm takes
            // remainder 2, but also a negative n, since C# keeps the sign: -1 % 3 is -1. Callers
            // should therefore pass n from 0 up.
            int baseWins = (n % 3) switch
            {
                0 => k_baseWinsToReward1,
                1 => k_baseWinsToReward2,
                _ => k_baseWinsToReward3,
            };
            // Integer division comes first and drops the remainder, so the increment is added once
            // per full group of three; multiplying before dividing would change the result. With
            // bases 5, 10, 15 and an increment of 20, n = 4 gives 1 × 20 + 10 = 30. The results
            // keep rising from one group to the next only while the increment is larger than the
            // third base minus the first.
            return n / 3 * k_winRequirementIncrement + baseWins;
        }
    }

    public static class Currencies
    {
        public static int k_energyCostInPremium { get => S.k_energyCostInPremium; set => S.k_energyCostInPremium = value; }
        /// <summary>
        /// Reads 0 until a value is set, and the setter accepts zero or less, so code that divides
        /// by this interval has to check it first. The same holds for k_lifeEveryNSeconds.
        /// </summary>
        public static int k_energyEveryNSeconds { get => S.k_energyEveryNSeconds; set => S.k_energyEveryNSeconds = value; }
        public static int k_lifeCostPerEachInPremium { get => S.k_lifeCostPerEachInPremium; set => S.k_lifeCostPerEachInPremium = value; }
        public static int k_lifeCostToRefill { get => S.k_lifeCostToRefill; set => S.k_lifeCostToRefill = value; }
        public static int k_lifeEveryNSeconds { get => S.k_lifeEveryNSeconds; set => S.k_lifeEveryNSeconds = value; }
        public static int k_Booster_Initial_Value_Shovel { get => S.k_Booster_Initial_Value_Shovel; set => S.k_Booster_Initial_Value_Shovel = value; }
        public static int k_Booster_Initial_Value_Bomb { get => S.k_Booster_Initial_Value_Bomb; set => S.k_Booster_Initial_Value_Bomb = value; }
        public static int k_Booster_Initial_Value_Swapper { get => S.k_Booster_Initial_Value_Swapper; set => S.k_Booster_Initial_Value_Swapper = value; }
        public static int k_PremiumCostShovel { get => S.k_PremiumCostShovel; set => S.k_PremiumCostShovel = value; }
        public static int k_PremiumCostBomb { get => S.k_PremiumCostBomb; set => S.k_PremiumCostBomb = value; }
        public static int k_PremiumCostSwapper { get => S.k_PremiumCostSwapper; set => S.k_PremiumCostSwapper = value; }
        public static int k_PremiumCostBundleShovel { get => S.k_PremiumCostBundleShovel; set => S.k_PremiumCostBundleShovel = value; }
        public static int k_PremiumCostBundleBomb { get => S.k_PremiumCostBundleBomb; set => S.k_PremiumCostBundleBomb = value; }
        public static int k_PremiumCostBundleSwapper { get => S.k_PremiumCostBundleSwapper; set => S.k_PremiumCostBundleSwapper = value; }
        public static int k_ShovelBundleSize { get => S.k_ShovelBundleSize; set => S.k_ShovelBundleSize = value; }
        public static int k_BombBundleSize { get => S.k_BombBundleSize; set => S.k_BombBundleSize = value; }
        public static int k_SwapperBundleSize { get => S.k_SwapperBundleSize; set => S.k_SwapperBundleSize = value; }

        /// <summary>
        /// The energy refresh time in seconds given the sheet's: the remote A/B refresh time wins when
        /// present. The economy wires its chalice test here; without it the sheet's time holds.
        /// </summary>
        public static Func<int, int> GetChaliceRefreshDurationInSeconds { get => s_getChaliceRefreshDurationInSecondsHook.Value; set => s_getChaliceRefreshDurationInSecondsHook.Value = value; }
        /// <summary>
        /// Kept apart from Values, so renewing the record does not replace this hook, and
        /// ResetStaticFields does not assign it either. It is created with a name only, without a
        /// default function.
        /// </summary>
        private static readonly Hook<Func<int, int>> s_getChaliceRefreshDurationInSecondsHook = new("GlobalTuning.Currencies.GetChaliceRefreshDurationInSeconds");
    }

    public static void ResetStaticFields()
    {
        // Because the properties go through S on each call, they need no reset of their own.
        GameContext.Current.Renew<Values>();
        Orrowin.board.Cell.k_pointMultiplierForHealingDeadTileByPullingObjectFromIt = 0f;
        // Set explicitly because -1 is not the default of a number, so clearing the value to zero
        // would not give the same state.
        Orrowin.board.Board.k_tilesLeftAtWhichToAddLevelDyingVFX = -1;
    }
}
