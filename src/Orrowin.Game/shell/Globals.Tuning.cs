/*
 * Holds the shared constants and the tunable values of the game, and fills the latter from the
 * design sheet through one table, GlobalRows, whose entries pair a row name with a default text
 * and an action that stores the value. Init calls LoadGlobalVariables, which walks that table
 * once, writing to this class, to GlobalTuning and to a few board and data classes. The loaded
 * flag makes later calls do nothing, so a reload has to go through ResetTuning first. Values read
 * before the load are not yet the sheet's. To add a tunable value, add a table entry and, for a
 * field of this class, a line in ResetTuning.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.presentation;
using T = Orrowin.shell.GlobalTuning;

namespace Orrowin.shell;

/// <summary>
/// Global tuning values of the "Globals" sheet and the constants several parts share. The sheet is read
/// once, in the first step of the data load; every value lands in a static field of its user.
/// </summary>
public static partial class Globals
{
    public const string k_homeLevelID = "Level_Home";
    public const string k_DataResourceFileName = "_Data_Globals";
    public const string k_defaultDialogTextColorRed = "[63020B]";
    public const string k_LEVEL_EGG = "LEVEL_EGG";
    public const string k_DEFAULT_EGG = "Egg_Crimson";
    /// <summary>
    /// This and the two tile minimums below are compiled in and have no entry in GlobalRows, so
    /// editing the sheet does not change them.
    /// </summary>
    public const int k_minFreeLivingTiles = 2;
    public const int k_minFreeLivingTilesToInitiateHarvests = 3;
    public const int k_minFreeLivingTilesForBeingToCreateObjects = 5;
    public const float k_chanceOfTier2HomeEggProxyChest = 0.2f;
    /// <summary>
    /// A static readonly field because a RangeF built with new cannot be a const.
    /// </summary>
    public static readonly RangeF k_CRAZY_FLOAT_POSITION_CHECK_RANGE = new(-9999f, 9999f);
    /// <summary>
    /// Open bound of IsFloatNearZero on both sides, so exactly this value no longer counts as near
    /// zero. It is finer than float steps around 1 (about 0.00000006 just below it), so the
    /// difference of two floats of that size passes only when they are equal.
    /// </summary>
    public const float k_FloatPrecision = 0.00000001f;
    /// <summary>
    /// Pi / 180, to be multiplied with an angle in degrees: 90 gives about 1.5708. The constant
    /// below is its reciprocal for the way back.
    /// </summary>
    public const float k_DegreesToRadians = 0.017453292f;
    public const float k_RadiansToDegrees = 57.29578f;
    public const string k_HSV_BLACK_MaterialName = "Resource_Material_HSV_0-0-0";

    /// <summary>
    /// Storage for each of the three booster currencies. It has no sheet row; LoadGlobalVariables
    /// writes it itself.
    /// </summary>
    public const int k_boosterBaseStorage = 99;

    /// <summary>Whether this game's data load has read the sheet.</summary>
    public static bool loaded { get => F.Loaded; set => F.Loaded = value; }
    /// <summary>
    /// Base storage per currency, written by key during the load. ResetTuning puts a new table
    /// here, so read it through this property each time: a reference kept across a reset still
    /// points to the old table.
    /// </summary>
    public static UberDictionary<CurrencyID, int> CurrencyBaseStorageAmounts { get => F.CurrencyBaseStorageAmounts; set => F.CurrencyBaseStorageAmounts = value; }
    /// <summary>
    /// Stays 0 until the load applies its row, and 0.3 is used when the sheet lacks that row.
    /// </summary>
    public static float k_chanceToGetFreeItemOnLevelRecomplete;
    public static bool DropBonusPoints_InHomeLevels { get => F.DropBonusPoints_InHomeLevels; set => F.DropBonusPoints_InHomeLevels = value; }
    public static bool DropBonusPoints_InAwayLevels { get => F.DropBonusPoints_InAwayLevels; set => F.DropBonusPoints_InAwayLevels = value; }
    public static int DropBonusPoints_MinStars { get => F.DropBonusPoints_MinStars; set => F.DropBonusPoints_MinStars = value; }
    public static float k_rareEggChance;
    public static float k_pickAndChoose_EliteNestChance;
    public static float k_pickAndChoose_ExaltedNestChance;
    public static float k_pickAndChoose_BasicEggIsFreeChance;
    /// <summary>
    /// Tuned by its own row, apart from the plain free chance above (defaults 0.6 and 0.5), so
    /// changing one leaves the other as it is.
    /// </summary>
    public static float k_pickAndChoose_BasicEggIsFreeChance_VictoryChest;
    public static float k_pickAndChoose_ChanceOfBasicEggIfNotFree;

    /// <summary>The names of the rows this game's last load did not find; they took their defaults.</summary>
    public static List<string> MissingGlobalRows => F.MissingGlobalRows;

    /// <summary>The tier-2 proxy chest needs this multiple of the egg's minimum dragon power in the camp.</summary>
    public static float k_minDragonPowerMultiplierToDropT2ProxyChest =>
        ReraderIppConfig.LOCKED_CHEST_TIER_CONST * ReraderIppConfig.LOCKED_CHEST_APPEARANCE_MULTIPLIER;

    /// <summary>One row of the sheet: its exact name, the text used when the row is missing, and where it goes.</summary>
    public sealed record GlobalRow(string Variable, string DefaultText, Action<ExcelCell> Apply);

    /// <summary>The rows in the order they are applied. The defaults are the shipped sheet's values.</summary>
    public static readonly IReadOnlyList<GlobalRow> GlobalRows = new GlobalRow[]
    {
        new("Base Coin Storage", "500", c => CurrencyBaseStorageAmounts[CurrencyID.Emblems] = c.Int32),
        new("Base Stone Storage", "300", c => CurrencyBaseStorageAmounts[CurrencyID.Stone] = c.Int32),
        new("Base Premium Storage", "9999", c => CurrencyBaseStorageAmounts[CurrencyID.Premium] = c.Int32),
        new("Base Energy Storage", "60", c => CurrencyBaseStorageAmounts[CurrencyID.Energy] = c.Int32),
        new("Base Life Storage", "250", c => CurrencyBaseStorageAmounts[CurrencyID.Life] = c.Int32),
        new("Chance of Free Item on Level Recomplete", "0.3", c => k_chanceToGetFreeItemOnLevelRecomplete = c.Float),
        new("Max Concurrent Monsters Harvesting", "3", c => T.Monster.s_baseNumConcurrentHarvesters = c.Int32),
        new("Speed Bonus Points Multiplier Range", "1,2", c => T.Level.s_speedBonusPointsMutliplierRange = c.RangeF ?? new RangeF(0f, 0f)),
        new("Multiplier of Level Good Time to get Default Best Time", "1.5", c => T.LevelData.k_goodTimeMultForDefaultBestTime = c.Float),
        new("Dead Tile Revival Points Multiplier On Level Win", "0.5", c => T.Level.s_winDeadTileRestorePointsMult = c.Float),
        new("Dead Tile Revival Points Multiplier On Pull Object Off", "1", c => Orrowin.board.Cell.k_pointMultiplierForHealingDeadTileByPullingObjectFromIt = c.Float),
        new("Tiles Left At Which To Add Level Dying VFX", "6", c => Orrowin.board.Board.k_tilesLeftAtWhichToAddLevelDyingVFX = c.Int32),
        new("Premium Cost per Energy", "2", c => T.Currencies.k_energyCostInPremium = c.Int32),
        new("Energy Every N Minutes", "5", c => T.Currencies.k_energyEveryNSeconds = T.Currencies.GetChaliceRefreshDurationInSeconds(c.Int32 * 60)),
        new("DropBonusPoints_InHomeLevels", "false", c => DropBonusPoints_InHomeLevels = c.Bool),
        new("DropBonusPoints_InAwayLevels", "x", c => DropBonusPoints_InAwayLevels = c.Bool),
        new("DropBonusPoints_MinStars", "2", c => DropBonusPoints_MinStars = c.Int32),
        new("Rare Egg Chance in Level Rewards", "0.1", c => k_rareEggChance = c.Float),
        new("Pick and Choose Rewards: Elite Nest Chance", "0.2", c => k_pickAndChoose_EliteNestChance = c.Float),
        new("Pick and Choose Rewards: Exalted Nest Chance", "0.05", c => k_pickAndChoose_ExaltedNestChance = c.Float),
        new("Pick and Choose Rewards: Basic Egg Free Chance", "0.5", c => k_pickAndChoose_BasicEggIsFreeChance = c.Float),
        new("Pick and Choose Rewards: Basic Egg Free Chance - Victory Chests", "0.6", c => k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = c.Float),
        new("Pick and Choose Rewards: Chance of Basic Egg if Not Free", "0.4", c => k_pickAndChoose_ChanceOfBasicEggIfNotFree = c.Float),
        new("Level_Progress_Reward_2", "Chest_Wood_2", c => T.LevelData.k_levelProgressReward2 = c.String),
        new("Level_Progress_Reward_3", "EggChest_Crimson", c => T.LevelData.k_levelProgressReward3 = c.String),
        new("Level_WinsToReward1", "1", c => T.LevelData.k_baseWinsToReward1 = c.Int32),
        new("Level_WinsToReward2", "3", c => T.LevelData.k_baseWinsToReward2 = c.Int32),
        new("Level_WinsToReward3", "6", c => T.LevelData.k_baseWinsToReward3 = c.Int32),
        new("Level_WinsToReward_Inc", "10", c => T.LevelData.k_winRequirementIncrement = c.Int32),
        new("BringHome_CountRangePerNormalFreeItem", "1,3", c => T.LevelData.k_countRangePerNormalFreeItem = c.RangeI ?? new RangeI(0, 0)),
        new("BringHome_ChanceOfFreeNestChest", "0.25", c => T.LevelData.k_chanceOfFreeEggChest = c.Float),
        new("BringHome_ChanceOfFreeVaultInsteadOfChest", "0.2", c => T.LevelData.k_chanceOfFreeEggVaultInsteadOfChest = c.Float),
        new("Premium Cost per Life", "1", c => T.Currencies.k_lifeCostPerEachInPremium = c.Int32),
        new("Premium Cost to refill Life", "20", c => T.Currencies.k_lifeCostToRefill = c.Int32),
        new("Life Every N Minutes", "20", c => T.Currencies.k_lifeEveryNSeconds = c.Int32 * 60),
        new("Booster_Initial_Value_Shovel", "3", c => T.Currencies.k_Booster_Initial_Value_Shovel = c.Int32),
        new("Booster_Initial_Value_Bomb", "2", c => T.Currencies.k_Booster_Initial_Value_Bomb = c.Int32),
        new("Booster_Initial_Value_Swapper", "2", c => T.Currencies.k_Booster_Initial_Value_Swapper = c.Int32),
        new("Premium Cost per Shovel", "10", c => T.Currencies.k_PremiumCostShovel = c.Int32),
        new("Premium Cost per Bomb", "15", c => T.Currencies.k_PremiumCostBomb = c.Int32),
        new("Premium Cost per Swapper", "12", c => T.Currencies.k_PremiumCostSwapper = c.Int32),
        new("Premium Cost per Many Shovel", "40", c => T.Currencies.k_PremiumCostBundleShovel = c.Int32),
        new("Premium Cost per Many Bomb", "60", c => T.Currencies.k_PremiumCostBundleBomb = c.Int32),
        new("Premium Cost per Many Swapper", "48", c => T.Currencies.k_PremiumCostBundleSwapper = c.Int32),
        new("Shovel Bundle Size", "5", c => T.Currencies.k_ShovelBundleSize = c.Int32),
        new("Bomb Bundle Size", "5", c => T.Currencies.k_BombBundleSize = c.Int32),
        new("Swapper Bundle Size", "5", c => T.Currencies.k_SwapperBundleSize = c.Int32),
        new("InactivationMatchObjectDefinition", "Inactivation_Cocoon", c => MatchObjectDefinition.InactivationMatchObjectDefKey = c.String),
    };

    /// <summary>Step 1 of the data load.</summary>
    public static void Init() => LoadGlobalVariables();

    /// <summary>
    /// Reads the sheet and applies its rows in table order. A row the sheet lacks takes its default and is
    /// reported; the other rows still apply, so one missing row never leaves the later values at zero.
    /// A sheet that cannot be read at all raises to the data-load step, and nothing is marked loaded.
    /// </summary>
    public static void LoadGlobalVariables()
    {
        // A repeated call keeps the values already in place and does not touch the sheet.
        if (loaded)
        {
            return;
        }
        // Read before anything is changed: if this throws, the earlier values and the earlier list
        // of missing rows remain.
        UberDictionary<string, ExcelCell> table = ExcelTextDatabase.GetTwoColumnDictionary("Variable", "Value", ExcelTextDatabase.Globals);
        // A load that broke off may have left names here, and they would otherwise be reported
        // twice.
        MissingGlobalRows.Clear();
        // There is no catch, so a row that throws stops the load and the exception reaches the
        // caller once the cells are handed back. Rows applied before it keep their new values, but
        // loaded stays false, and the next call starts again from the first row.
        try
        {
            // The table drives the loop, not the sheet, so a sheet row whose name no entry asks
            // for has no effect.
            foreach (GlobalRow row in GlobalRows)
            {
                if (table.TryGetValue(row.Variable, out ExcelCell? cell))
                {
                    // The action must take its value out of the cell here and not keep the cell,
                    // which is handed back below.
                    row.Apply(cell);
                }
                else
                {
                    MissingGlobalRows.Add(row.Variable);
                    // The default runs through the same action as a sheet cell, so it is written
                    // in the sheet's units: "20" for "Life Every N Minutes" is stored as 20 * 60 =
                    // 1200 seconds. This cell is not in the table and so is not handed back.
                    row.Apply(new ExcelCell(row.DefaultText, "Value"));
                }
            }
            // Set in code after the rows, so the three boosters get 99 whatever the sheet holds.
            CurrencyBaseStorageAmounts[CurrencyID.Booster_Shovel] = k_boosterBaseStorage;
            CurrencyBaseStorageAmounts[CurrencyID.Booster_Bomb] = k_boosterBaseStorage;
            CurrencyBaseStorageAmounts[CurrencyID.Booster_Swapper] = k_boosterBaseStorage;
        }
        finally
        {
            // Hands back every cell read, used by a row or not, and also when a row threw. No cell
            // of the table may be used after this.
            foreach (ExcelCell cell in table.Values)
            {
                ExcelTextDatabase.ExcelCell_Push(cell);
            }
        }
        // One message for all missing rows. Without "Base Coin Storage" and "Bomb Bundle Size" it
        // counts 2 and ends in "[Base Coin Storage], [Bomb Bundle Size]".
        if (MissingGlobalRows.Count > 0)
        {
            GuiManager.ErrorMessage("Globals sheet is missing " + MissingGlobalRows.Count + " row(s), using their defaults: ["
                + string.Join("], [", MissingGlobalRows) + "]");
        }
        // Set last, so an exception anywhere above leaves the load open to another try.
        loaded = true;
    }

    /// <summary>
    /// Builds a new table on each call. A load then fills it with five currencies from sheet rows
    /// and the three boosters.
    /// </summary>
    private static UberDictionary<CurrencyID, int> NewStorageTable() =>
        new("CurrencyBaseStorageAmounts", "Globals", 8);

    /// <summary>Back to the state before any load (tests, reload of the design data).</summary>
    public static void ResetTuning()
    {
        ResetEffects();
        // Lets the next LoadGlobalVariables past its early return. The reset itself reads nothing,
        // so the values below stay at zero or false until that load.
        loaded = false;
        // Replaced rather than cleared, so the entries of the last load are gone in one step.
        CurrencyBaseStorageAmounts = NewStorageTable();
        // From here on come the values that rows store in this class. A new one needs its line
        // here too, or it would carry its old value over a reset.
        k_chanceToGetFreeItemOnLevelRecomplete = 0f;
        DropBonusPoints_InHomeLevels = false;
        DropBonusPoints_InAwayLevels = false;
        DropBonusPoints_MinStars = 0;
        k_rareEggChance = 0f;
        k_pickAndChoose_EliteNestChance = 0f;
        k_pickAndChoose_ExaltedNestChance = 0f;
        k_pickAndChoose_BasicEggIsFreeChance = 0f;
        k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = 0f;
        k_pickAndChoose_ChanceOfBasicEggIfNotFree = 0f;
        MissingGlobalRows.Clear();
        // Many rows store their values in GlobalTuning instead, and resetting those is left to
        // that class.
        GlobalTuning.ResetStaticFields();
    }
}
