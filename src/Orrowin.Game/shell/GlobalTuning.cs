using Orrowin.foundation.collections;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

/// <summary>
/// The tuning values of the "Globals" sheet that belong to the board, the creatures, the levels and the
/// wallet. Their owners read them here; each section is named after the class that uses its values.
/// </summary>
public static class GlobalTuning
{
    public static class Monster
    {
        /// <summary>Dragons allowed to harvest at the same time, before earned extras.</summary>
        public static int s_baseNumConcurrentHarvesters;
    }

    public static class Level
    {
        /// <summary>Range of the speed-bonus multiplier of the completion score.</summary>
        public static RangeF s_speedBonusPointsMutliplierRange = new(0f, 0f);

        /// <summary>Points multiplier for dead land healed by winning the level.</summary>
        public static float s_winDeadTileRestorePointsMult;
    }

    public static class LevelData
    {
        public static float k_goodTimeMultForDefaultBestTime;
        public static string k_levelProgressReward2 = "";
        public static string k_levelProgressReward3 = "";
        public static int k_baseWinsToReward1;
        public static int k_baseWinsToReward2;
        public static int k_baseWinsToReward3;
        public static int k_winRequirementIncrement;
        public static RangeI k_countRangePerNormalFreeItem = new(0, 0);
        public static float k_chanceOfFreeEggChest;
        public static float k_chanceOfFreeEggVaultInsteadOfChest;

        /// <summary>
        /// Wins needed for the progress reward n (counted from 0): (n div 3) × increment plus the base of
        /// position n mod 3.
        /// </summary>
        public static int WinsNeededForProgressReward(int n)
        {
            int baseWins = (n % 3) switch
            {
                0 => k_baseWinsToReward1,
                1 => k_baseWinsToReward2,
                _ => k_baseWinsToReward3,
            };
            return n / 3 * k_winRequirementIncrement + baseWins;
        }
    }

    public static class Currencies
    {
        public static int k_energyCostInPremium;
        public static int k_energyEveryNSeconds;
        public static int k_lifeCostPerEachInPremium;
        public static int k_lifeCostToRefill;
        public static int k_lifeEveryNSeconds;
        public static int k_Booster_Initial_Value_Shovel;
        public static int k_Booster_Initial_Value_Bomb;
        public static int k_Booster_Initial_Value_Swapper;
        public static int k_PremiumCostShovel;
        public static int k_PremiumCostBomb;
        public static int k_PremiumCostSwapper;
        public static int k_PremiumCostBundleShovel;
        public static int k_PremiumCostBundleBomb;
        public static int k_PremiumCostBundleSwapper;
        public static int k_ShovelBundleSize;
        public static int k_BombBundleSize;
        public static int k_SwapperBundleSize;

        /// <summary>
        /// The energy refresh time in seconds given the sheet's: the remote A/B refresh time wins when
        /// present. The economy wires its chalice test here; without it the sheet's time holds.
        /// </summary>
        public static Func<int, int> GetChaliceRefreshDurationInSeconds { get => s_getChaliceRefreshDurationInSecondsHook.Value; set => s_getChaliceRefreshDurationInSecondsHook.Value = value; }
        private static readonly Hook<Func<int, int>> s_getChaliceRefreshDurationInSecondsHook = new("GlobalTuning.Currencies.GetChaliceRefreshDurationInSeconds");
    }

    public static void ResetStaticFields()
    {
        Monster.s_baseNumConcurrentHarvesters = 0;
        Level.s_speedBonusPointsMutliplierRange = new RangeF(0f, 0f);
        Level.s_winDeadTileRestorePointsMult = 0f;
        LevelData.k_goodTimeMultForDefaultBestTime = 0f;
        LevelData.k_levelProgressReward2 = "";
        LevelData.k_levelProgressReward3 = "";
        LevelData.k_baseWinsToReward1 = 0;
        LevelData.k_baseWinsToReward2 = 0;
        LevelData.k_baseWinsToReward3 = 0;
        LevelData.k_winRequirementIncrement = 0;
        LevelData.k_countRangePerNormalFreeItem = new RangeI(0, 0);
        LevelData.k_chanceOfFreeEggChest = 0f;
        LevelData.k_chanceOfFreeEggVaultInsteadOfChest = 0f;
        Orrowin.board.Cell.k_pointMultiplierForHealingDeadTileByPullingObjectFromIt = 0f;
        Orrowin.board.Board.k_tilesLeftAtWhichToAddLevelDyingVFX = -1;
        Currencies.k_energyCostInPremium = 0;
        Currencies.k_energyEveryNSeconds = 0;
        Currencies.k_lifeCostPerEachInPremium = 0;
        Currencies.k_lifeCostToRefill = 0;
        Currencies.k_lifeEveryNSeconds = 0;
        Currencies.k_Booster_Initial_Value_Shovel = 0;
        Currencies.k_Booster_Initial_Value_Bomb = 0;
        Currencies.k_Booster_Initial_Value_Swapper = 0;
        Currencies.k_PremiumCostShovel = 0;
        Currencies.k_PremiumCostBomb = 0;
        Currencies.k_PremiumCostSwapper = 0;
        Currencies.k_PremiumCostBundleShovel = 0;
        Currencies.k_PremiumCostBundleBomb = 0;
        Currencies.k_PremiumCostBundleSwapper = 0;
        Currencies.k_ShovelBundleSize = 0;
        Currencies.k_BombBundleSize = 0;
        Currencies.k_SwapperBundleSize = 0;
    }
}
