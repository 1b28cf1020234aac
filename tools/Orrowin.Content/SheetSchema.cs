/*
 * Describes as data which sheets exist, which columns they may have and what their cells must
 * hold. SheetCompiler finds a sheet's schema in SheetSchemas.All by title, gets a header's
 * ColumnSpec through Find and hands its CellKind to CheckCell, where the tests themselves are.
 * Sheets with a common layout are built by helpers that run while All is initialised, so the lists
 * those helpers read must be declared above it. A new sheet needs an entry in All, and a new kind
 * needs a case in CheckCell or its cells pass unchecked.
 */
namespace Orrowin.Content;

/// <summary>What a cell of a column must hold for the game's reader to take it as meant.</summary>
public enum CellKind
{
    /// <summary>
    /// Accepts anything, since CheckCell has no case for it. It also stands for cells whose meaning
    /// is checked elsewhere, such as the "Value" column of Globals, which CheckGlobals judges by
    /// variable.
    /// </summary>
    Text,
    /// <summary>
    /// Must fit a 32-bit int: "12" and "-3" pass, while "1.5" and "3000000000" are reported.
    /// </summary>
    Int,
    /// <summary>
    /// Read with the point as decimal mark whatever the machine's locale; "0.25" and "1,250.5" both
    /// pass.
    /// </summary>
    Float,
    /// <summary>
    /// Takes x, true, t, 1, false, f or 0 in either case. Words such as "yes" are reported, because
    /// the game would read them as false without a sign.
    /// </summary>
    Bool,
    /// <summary>
    /// One whole number or two split by a comma: "4" and "2,5" pass, while "2.5" and "2," don't.
    /// </summary>
    RangeI,
    /// <summary>
    /// Like RangeI but with decimals. The comma splits before any number is read, so "1,5" means 1
    /// and 5, not one and a half, and "0.5,1.5" is a pair.
    /// </summary>
    RangeF,
    /// <summary>
    /// Not split or checked by CheckCell, so the code that uses the list has to do both.
    /// LevelLinks, for one, splits "Level Unlocks" at commas, trims the items and drops empty ones.
    /// </summary>
    TextList,
    /// <summary>
    /// The exact name of a CategoryID member. Case counts, and a member's number is refused even
    /// though Enum.TryParse would take it.
    /// </summary>
    Category,
    /// <summary>
    /// Category names split by commas, with spaces around each one ignored. An empty item is
    /// refused, so a comma at the end of the cell is an error.
    /// </summary>
    CategoryList,
    /// <summary>
    /// The exact name of a RarityID member, under the same rules as Category.
    /// </summary>
    Rarity,
    /// <summary>
    /// The exact name of a MonsterTypeID member. The dragon sheet uses it for "Type", a column that
    /// the shared object columns declare as plain Text.
    /// </summary>
    MonsterType,
    /// <summary>
    /// The exact name of a CurrencyID member; unlike CategoryList, spaces around the name aren't
    /// trimmed by the compiler's check.
    /// </summary>
    Currency,
    /// <summary>A template name that must be an object of the object, dragon or enemy sheets.</summary>
    ObjectRef,
    /// <summary>An object, a loot table, a loot group id, or "#LevelLoot_" + S where every level prefix has prefix + S.</summary>
    LootRef,
    /// <summary>The id of a loot list of the loot list sheets.</summary>
    LootListRef,
    /// <summary>The id of a loot group of the sheet "Loot".</summary>
    LootGroupRef,
    /// <summary>
    /// Must equal a "Projectile ID" of the projectile sheet, not the "Prefab" in that sheet's next
    /// column.
    /// </summary>
    ProjectileRef,
    /// <summary>A game action name of the goal sheet's "Objective Type".</summary>
    GameAction,
    /// <summary>
    /// One of the capital letters A, B or C. The column is optional and empty cells aren't checked,
    /// so a goal may leave it blank.
    /// </summary>
    GoalChain,
    /// <summary>
    /// The exact name of a FogGroupID member; a blank cell passes because CheckRows skips empty
    /// cells.
    /// </summary>
    FogGroup,
    /// <summary>The id of an area of the level sheet.</summary>
    LevelRef,
    /// <summary>A hint arrow's name (<c>HelpArrowTypeID</c>).</summary>
    HelpArrow,
    /// <summary>The id of a row of the cinematics sheet.</summary>
    CinematicRef,
}

/// <summary>
/// Required means that the header must be present, not that its cells must be filled: a sheet may
/// have "Icon Prefab" with empty cells but may not leave the column out. Header is matched exactly,
/// with case and punctuation, as in "Tap Confirm?".
/// </summary>
public sealed record ColumnSpec(string Header, CellKind Kind, bool Required = false);

/// <summary>
/// The columns one sheet may have. <see cref="Key"/> is the column whose empty cell makes the game skip
/// the row; <see cref="RequiredWhenSet"/> lists columns the game reads without a presence test once the
/// first column of the pair holds a value in any row.
/// </summary>
public sealed class SheetSchema
{
    /// <summary>
    /// The same text as the schema's key in SheetSchemas.All. Error messages about unknown columns
    /// show it.
    /// </summary>
    public required string Title { get; init; }
    /// <summary>
    /// Must be the header of one of Columns, and each schema in All marks that column as required.
    /// CheckRows skips a row whose key cell is empty, so the rest of that row isn't checked there.
    /// </summary>
    public required string Key { get; init; }
    /// <summary>
    /// The full set of allowed headers: one outside it is an error. The order here doesn't bind a
    /// sheet, although the parts of a split sheet must agree with one another.
    /// </summary>
    public required IReadOnlyList<ColumnSpec> Columns { get; init; }
    /// <summary>
    /// Empty by default, so CheckColumns can loop over it without a null test. The columns after
    /// "when" are best declared optional, since a required one would be demanded anyway.
    /// </summary>
    public IReadOnlyList<(string when, string[] then)> RequiredWhenSet { get; init; } = Array.Empty<(string, string[])>();
    /// <summary>Whether two rows may share a key (the game drops or fails the later one).</summary>
    public bool UniqueKey { get; init; } = true;

    /// <summary>
    /// Gives null for a header the sheet doesn't know; CheckColumns turns that into an error and
    /// CheckRows passes over the column. CheckRows calls this for each cell, so the cost grows with
    /// the length of Columns.
    /// </summary>
    public ColumnSpec? Find(string header)
    {
        foreach (ColumnSpec c in Columns)
        {
            // An exact, case-sensitive match, and the first one wins. If a header stood twice in
            // Columns, the second spec would have no effect, which is why Objects drops a shared
            // column before adding its replacement.
            if (c.Header == header)
            {
                return c;
            }
        }
        return null;
    }
}

/// <summary>
/// Holds the titles, the shared column lists and the finished schemas. It is all static data that
/// the compiler reads, and the private helpers here run once, during type initialisation.
/// </summary>
public static class SheetSchemas
{
    /// <summary>
    /// The titles are more than labels: each is the stem of the source file and part of the
    /// resource name, so "Globals" ties "Globals.csv" to "_Data_Globals". Changing a value renames
    /// both. This sheet is a list of name and value pairs, typed through GlobalVariables.
    /// </summary>
    public const string k_globals = "Globals";
    /// <summary>
    /// One row for each "Match Input Item". The four chance items are optional, but once "Chance
    /// Item 2" is filled in any row, "Weight 2" and "Drop Count 2" must exist as columns.
    /// </summary>
    public const string k_combos = "Combos";
    /// <summary>
    /// The first of three sheets that define templates. A "Prefab" name must be unique across all
    /// three, and chains are followed through them in the order objects, dragons, enemies.
    /// </summary>
    public const string k_objects = "Object Definitions";
    /// <summary>
    /// Its "Projectile ID" values are gathered before rows are checked, because object rows point
    /// at them through "Projectile ID: Basic Attack".
    /// </summary>
    public const string k_projectiles = "Projectiles";
    /// <summary>
    /// Has the shared object columns and some of its own, with a stricter "Type". Error texts call
    /// these rows dragons.
    /// </summary>
    public const string k_monsters = "Monster Definitions";
    /// <summary>
    /// Read last of the three template sheets, so a chain that starts here can't have its later
    /// positions in the object or dragon sheet. It adds three column rules of its own to the shared
    /// ones.
    /// </summary>
    public const string k_enemies = "Enemy Definitions";
    /// <summary>
    /// A filled "Onslaught: Every Time Range" in any row makes the three other onslaught columns
    /// necessary. That first column is itself required, but a sheet whose cells there are all empty
    /// can do without the others.
    /// </summary>
    public const string k_scenarios = "Enemy Scenarios";
    /// <summary>
    /// Ties an egg to its nest, chest and vault. All four columns are object references, and an egg
    /// may have one row only because the key is unique.
    /// </summary>
    public const string k_eggMap = "EggNestChestMap";
    /// <summary>
    /// Shares its layout with the event sheet below through LootTableSchema, so a change there
    /// alters both. CheckRows looks for repeated names within one title, not between the two.
    /// </summary>
    public const string k_lootTables = "Loot Tables";
    public const string k_lootTablesEvent = "Loot Tables - Event";
    /// <summary>
    /// Lists hold object templates with counts, while loot tables hold loot references with
    /// chances. An "Item" cell here can't name a loot table, although one in a table can.
    /// </summary>
    public const string k_lootLists = "Loot Lists";
    public const string k_lootListsEvent = "Loot Lists - Event";
    /// <summary>
    /// The target of LootGroupRef cells. "ItemID", "ItemCnt" and "ItemProb" are text lists, so
    /// CheckCell accepts whatever they hold.
    /// </summary>
    public const string k_lootGroups = "Loot";
    /// <summary>
    /// Keyed by "Prefab" but not unique, so the same template may be on sale in several rows.
    /// </summary>
    public const string k_catalogShop = "Catalog - Shop";
    /// <summary>
    /// Keyed by "Save ID" and unique, unlike the shop sheet, where "Save ID" is an ordinary text
    /// column that the row check doesn't compare.
    /// </summary>
    public const string k_catalogBuild = "Catalog - Build";
    /// <summary>
    /// Keyed by "Engine ID". The three bundle items are object references with a count column each;
    /// their headers are required, but a pack without a bundle may leave the cells empty as far as
    /// the row check goes.
    /// </summary>
    public const string k_catalogGems = "Catalog - Dragon Gems";
    /// <summary>
    /// "Loot or Prefab ID" is a loot reference, so an offer may name loot as well as a single
    /// object, whereas the shop sheet takes objects only.
    /// </summary>
    public const string k_catalogTimedShop = "Catalog - Timed Shop";
    /// <summary>
    /// The target of LevelRef cells. "Timed Chest Prefix" is plain Text because the cell holds only
    /// the start of a name; CheckVictoryChests adds the tiers, so a prefix "P" is tested as "PT1"
    /// to "PT3_Big".
    /// </summary>
    public const string k_levels = "Levels";
    /// <summary>
    /// Keyed by "Level ID" but not unique, so a level can have many goals. The key is also a
    /// LevelRef, so a goal for an unknown area is reported.
    /// </summary>
    public const string k_goals = "Goals";
    /// <summary>
    /// Borrows header names such as "On Tap: Create" from the object sheets, but without their
    /// column rules: here "On Tap: Creation Count" stays optional even when "On Tap: Create" is
    /// filled.
    /// </summary>
    public const string k_work = "Work";
    /// <summary>
    /// "Loot ID" must name a loot group. Checking it also marks the group as referenced, so these
    /// rows have an effect beyond their own errors.
    /// </summary>
    public const string k_order = "Order";
    /// <summary>
    /// All its headers are in capitals and have to be written so, because headers are matched by
    /// case. Each column is required and holds whole numbers.
    /// </summary>
    public const string k_sleepingTime = "SleepingTime";
    /// <summary>
    /// The key "Category" isn't unique, so several rows may give texts for one category. Despite
    /// its name the column is plain Text and isn't tested against CategoryID.
    /// </summary>
    public const string k_shouts = "Shouts";
    /// <summary>
    /// "Scale Set" is a whole number, but keys are compared as text, so "1" and "01" count as two
    /// different sets in the duplicate check.
    /// </summary>
    public const string k_monsterScaleDefine = "MonsterScaleDefine";
    /// <summary>
    /// Repeats the "Loot Spawn" columns of the object sheets for a template named by "Prefab". They
    /// are optional there but required here, except for "Loot Spawn SFX".
    /// </summary>
    public const string k_objectSpawners = "Object Spawners";
    /// <summary>
    /// The dialog sheets refer to its rows through CinematicRef. Its own "Level ID" and "Target
    /// Name" are plain Text, so the row check doesn't test whether they exist.
    /// </summary>
    public const string k_cinematics = "Cinematics";
    /// <summary>
    /// Built by DialogSheet, as is the next title. Its key may repeat, since two pages can show the
    /// same body text.
    /// </summary>
    public const string k_dialogs = "Dialogs";
    /// <summary>
    /// Same layout as the sheet above but compiled as its own resource, so its rows aren't parts of
    /// "Dialogs" and the two aren't held to each other's column order.
    /// </summary>
    public const string k_dialogsLurio = "Dialogs Lurio";
    /// <summary>
    /// One row for each "Breed Chain ID". "Type" and "Rarity" must be enum names, whereas "Hidden"
    /// is a whole number and not a flag, so "x" is refused there.
    /// </summary>
    public const string k_breeds = "Breeds";
    /// <summary>
    /// The requested item must be a single object template, while the rewards are loot references
    /// and may name other kinds of loot.
    /// </summary>
    public const string k_dailyQuests = "DailyQuests";
    /// <summary>
    /// The same event may have several rows, each with its own chance and count. "Event" is plain
    /// Text, so CheckCell accepts any name.
    /// </summary>
    public const string k_eggBankDropRates = "EggBankDropRates";
    /// <summary>
    /// A slot may have many rows, each with a chance. "Type" and "Misc" are plain Text, so a wrong
    /// word passes the row check.
    /// </summary>
    public const string k_eggBankEggContent = "EggBankEggContent";
    /// <summary>
    /// "Min Drops" and "Max Drops" are two whole numbers instead of one range, so CheckCell sees
    /// each alone and doesn't compare them.
    /// </summary>
    public const string k_eggBankMysteryItems = "EggBankMysteryItems";
    /// <summary>
    /// One row for each "IapId". "Allowed Prefabs" is a text list, so its names aren't looked up
    /// among the templates while rows are checked.
    /// </summary>
    public const string k_catalogServerOffers = "Catalog - Server Offers";
    /// <summary>
    /// The header "Prafabs" is matched as it is spelled. A sheet that wrote "Prefabs" would get two
    /// errors, one for an unknown column and one for a missing required column.
    /// </summary>
    public const string k_gift = "Gift";
    /// <summary>
    /// "Step" may repeat, so CheckRows accepts two chests for one step. Each filled "Chest ID" must
    /// be an object template.
    /// </summary>
    public const string k_dailyChests = "DailyChests";

    /// <summary>Globals variables, in the order the shell applies them, with what each must convert to.</summary>
    public static readonly IReadOnlyList<(string name, CellKind kind)> GlobalVariables = new (string, CellKind)[]
    {
        ("Base Coin Storage", CellKind.Int), ("Base Stone Storage", CellKind.Int), ("Base Premium Storage", CellKind.Int),
        ("Base Energy Storage", CellKind.Int), ("Base Life Storage", CellKind.Int),
        ("Chance of Free Item on Level Recomplete", CellKind.Float), ("Max Concurrent Monsters Harvesting", CellKind.Int),
        ("Speed Bonus Points Multiplier Range", CellKind.RangeF), ("Multiplier of Level Good Time to get Default Best Time", CellKind.Float),
        ("Dead Tile Revival Points Multiplier On Level Win", CellKind.Float), ("Dead Tile Revival Points Multiplier On Pull Object Off", CellKind.Float),
        ("Tiles Left At Which To Add Level Dying VFX", CellKind.Int), ("Premium Cost per Energy", CellKind.Int), ("Energy Every N Minutes", CellKind.Int),
        ("DropBonusPoints_InHomeLevels", CellKind.Bool), ("DropBonusPoints_InAwayLevels", CellKind.Bool), ("DropBonusPoints_MinStars", CellKind.Int),
        ("Rare Egg Chance in Level Rewards", CellKind.Float), ("Pick and Choose Rewards: Elite Nest Chance", CellKind.Float),
        ("Pick and Choose Rewards: Exalted Nest Chance", CellKind.Float), ("Pick and Choose Rewards: Basic Egg Free Chance", CellKind.Float),
        ("Pick and Choose Rewards: Basic Egg Free Chance - Victory Chests", CellKind.Float),
        ("Pick and Choose Rewards: Chance of Basic Egg if Not Free", CellKind.Float),
        ("Level_Progress_Reward_2", CellKind.Text), ("Level_Progress_Reward_3", CellKind.Text),
        ("Level_WinsToReward1", CellKind.Int), ("Level_WinsToReward2", CellKind.Int), ("Level_WinsToReward3", CellKind.Int), ("Level_WinsToReward_Inc", CellKind.Int),
        ("BringHome_CountRangePerNormalFreeItem", CellKind.RangeI), ("BringHome_ChanceOfFreeNestChest", CellKind.Float),
        ("BringHome_ChanceOfFreeVaultInsteadOfChest", CellKind.Float), ("Premium Cost per Life", CellKind.Int), ("Premium Cost to refill Life", CellKind.Int),
        ("Life Every N Minutes", CellKind.Int), ("Booster_Initial_Value_Shovel", CellKind.Int), ("Booster_Initial_Value_Bomb", CellKind.Int),
        ("Booster_Initial_Value_Swapper", CellKind.Int), ("Premium Cost per Shovel", CellKind.Int), ("Premium Cost per Bomb", CellKind.Int),
        ("Premium Cost per Swapper", CellKind.Int), ("Premium Cost per Many Shovel", CellKind.Int), ("Premium Cost per Many Bomb", CellKind.Int),
        ("Premium Cost per Many Swapper", CellKind.Int), ("Shovel Bundle Size", CellKind.Int), ("Bomb Bundle Size", CellKind.Int),
        ("Swapper Bundle Size", CellKind.Int), ("InactivationMatchObjectDefinition", CellKind.ObjectRef),
    };

    /// <summary>
    /// Short form for a column whose header must be present in each part of the sheet; empty cells
    /// are still allowed by the row check.
    /// </summary>
    private static ColumnSpec R(string h, CellKind k) => new(h, k, Required: true);
    /// <summary>
    /// Short form for a column the sheet may leave out. It can still become necessary through
    /// RequiredWhenSet, and a filled cell is checked as strictly as in a required column.
    /// </summary>
    private static ColumnSpec O(string h, CellKind k) => new(h, k);

    /// <summary>The columns of an object row, shared by the object, dragon and enemy sheets.</summary>
    public static readonly IReadOnlyList<ColumnSpec> ObjectColumns = new[]
    {
        R("Prefab", CellKind.Text), O("Type", CellKind.Text),
        R("iLvl", CellKind.Int), R("Can Drag", CellKind.Bool), R("Can Select", CellKind.Bool), R("Strength", CellKind.Float),
        R("Saves", CellKind.Bool), R("Visible Level", CellKind.Int), R("On Selected: Game Tip", CellKind.Text),
        R("Sort Order", CellKind.Int), R("Dragon Power", CellKind.Int), O("Tap Confirm?", CellKind.Bool),
        R("Key - Name", CellKind.Text), R("Key - Name - Plural", CellKind.Text), O("Key - Desc", CellKind.Text),
        O("Key - Chain", CellKind.Text), O("Key - Action", CellKind.Text), O("Key - Text2", CellKind.Text),
        O("Chain Order", CellKind.Int), O("Prediscovered?", CellKind.Bool), O("Tap Arrow?", CellKind.Bool), O("UI?", CellKind.Bool),
        O("On Created: Dialog ID", CellKind.Text), O("Level Egg Home Proxy", CellKind.ObjectRef), O("LEHP_T2", CellKind.ObjectRef),
        O("Egg Proxy - Min DP", CellKind.Float), R("Hide Selection Info and Highlight", CellKind.Bool), R("Creation Score", CellKind.Int),
        O("Bring Home Cost", CellKind.Int), O("Force Home?", CellKind.Bool), O("Uses Dynamic Strength", CellKind.Bool),
        O("Track Creation in Home Levels", CellKind.Bool), O("Categories", CellKind.CategoryList), O("Can Spawn Directly", CellKind.Bool),
        O("String Registers", CellKind.TextList), O("Float Register 2", CellKind.Float), O("Float Register 3", CellKind.Float),
        O("Is Egg", CellKind.Bool), O("Is Dead", CellKind.Bool), O("W", CellKind.Int), O("H", CellKind.Int),
        // tap behaviour
        R("On Tap: Create", CellKind.LootRef), O("On Tap: Creation Count", CellKind.RangeI), O("On Tap: Use Loot Orb", CellKind.Bool),
        R("OT: Bonus List", CellKind.LootListRef), O("OT: Bonus Loot", CellKind.LootRef), O("OT: Bonus Loot Count", CellKind.RangeI),
        O("OT: BL2", CellKind.LootRef), O("OT: BL2 Count", CellKind.RangeI), O("OT: BL2 Chance", CellKind.Float),
        R("On Tap: Die", CellKind.Bool), R("On Tap: Custom Script", CellKind.Text), O("On Tap: Custom Script Always", CellKind.Text),
        O("On Tap: Shrink", CellKind.Bool), R("On Tap: Particles", CellKind.Text), R("On Tap: Audio", CellKind.Text),
        O("Auto Tap After Num Seconds", CellKind.Float), R("On Tap: Recharge Every N Seconds", CellKind.Float),
        O("On Tap: Recharge Every N Seconds RealTime", CellKind.Float), O("On Tap: Gem Cost", CellKind.Int),
        R("On Tap: Num Taps", CellKind.RangeI), O("On Tap: Recharge Max", CellKind.Int),
        O("DestructionTime", CellKind.Int), O("DestructionLoot", CellKind.Text),
        R("Rarity", CellKind.Rarity), O("AdsCount", CellKind.Int), O("AdsLootID", CellKind.LootGroupRef), O("AdsAutoDie", CellKind.Bool),
        O("BackCostGem", CellKind.Int), O("BackCostGold", CellKind.Int), O("BackCostStone", CellKind.Int), O("BackCostAds", CellKind.Int),
        O("Ver", CellKind.Int), R("Disc Reward Level", CellKind.Int), O("Win Proxy", CellKind.Text),
        O("Sell Value", CellKind.Int), O("Event Sell Value", CellKind.Int), O("Confirm Sell?", CellKind.Bool),
        O("Stop Sell if Last of Category", CellKind.Category), O("Trashable In Event", CellKind.Bool),
        R("SFX Unique Appear", CellKind.Text), R("On Created: Custom Function", CellKind.Text), O("GiftID", CellKind.Text),
        R("On Destroyed: Custom Function", CellKind.Text), O("Adjacent Tile Restored Callback", CellKind.Text),
        O("Chain Bonus Loot Drop", CellKind.LootRef), O("Stores Currency Enum", CellKind.Currency), O("Off-Grid", CellKind.Bool),
        O("Allow Drop Far Out Of Bounds", CellKind.Bool), O("On Creation: Keep At Birth Point", CellKind.Bool),
        O("On Created by Other Object: Spawn at Root", CellKind.Bool), O("Immune to Death Component", CellKind.Bool),
        O("Can Steal", CellKind.Bool), O("Unlock Hours", CellKind.Float), O("On Tap: InterceptTap", CellKind.Text),
        O("OnWork:Data", CellKind.Text), O("OnWork:CompletionScript", CellKind.Text),
        O("Dupe Chance", CellKind.Float), O("Dupe Cost", CellKind.Int), O("Event Dupe Chance", CellKind.Float), O("Event Dupe Cost", CellKind.Int),
        R("HP", CellKind.Int), O("Destroyed VFX", CellKind.Text), O("Break: Breaks Into", CellKind.LootRef),
        O("Enemy Breakable", CellKind.Bool), O("Dragon Breakable", CellKind.Bool), O("Break: Count Range", CellKind.RangeI),
        O("ZPush", CellKind.Float), R("Destroyed SFX", CellKind.Text), O("Projectile ID: Basic Attack", CellKind.ProjectileRef),
        O("Attack Initiation Range", CellKind.Float), O("Attack Distance Range", CellKind.RangeF),
        O("Defeated: Loot 1", CellKind.LootRef), O("Defeated: Loot 2", CellKind.LootRef), O("Defeated: Loot 2 Drop Count Range", CellKind.RangeI),
        O("Lifetime Loot", CellKind.Text), O("ExtraTime Range", CellKind.RangeF), O("Lifetime Range", CellKind.RangeF),
        O("Insta-Death on Die", CellKind.Bool), O("Lifetime / Tap / Harvest: On Die", CellKind.LootRef), O("Level End Loot Swap", CellKind.LootRef),
        O("Loot Spawn Nearby", CellKind.LootRef), O("Loot Spawn Count Range", CellKind.RangeI), O("Loot Spawn Pulse Time Range", CellKind.RangeF),
        O("Loot Spawn Suppress Swoop", CellKind.Bool), O("Loot Spawn Show Progress Bar", CellKind.Bool), O("Loot Spawn Radius", CellKind.Int),
        O("Loot Spawn Cycle Charges", CellKind.Int), O("Loot Spawn SFX", CellKind.Text),
        O("InactivationX", CellKind.Text), O("DAPL", CellKind.Bool), O("Max Concurrent Harvesters", CellKind.Int),
        O("Harvest Loot", CellKind.LootRef), O("Harvest Seconds", CellKind.Float), O("Harvest Charges", CellKind.Int),
        O("Harvest Timeout Seconds", CellKind.Float), O("Harvest Requires Dead Land", CellKind.Bool), O("Stop Home Harvest?", CellKind.Bool),
        O("On Harvest: Shrink", CellKind.Bool), O("Build Seconds", CellKind.Float), O("Non Catalog Build Seconds", CellKind.Float),
        O("On Tap:DontNeedConfirm", CellKind.Bool), O("Can Not Destruction", CellKind.Bool),
    };

    /// <summary>
    /// Column rules shared by the object, dragon and enemy schemas. The columns on the right are
    /// optional in ObjectColumns, so these pairs are what makes them necessary: with "Dupe Chance"
    /// filled in any row, a sheet without "Dupe Cost" is refused, while one with no dupe columns at
    /// all passes. The headers are plain strings, so a renamed column has to be changed here too.
    /// All reads this array while it is initialised, so it must stay above it.
    /// </summary>
    private static readonly (string, string[])[] s_objectRequiredWhenSet =
    {
        ("Key - Chain", new[] { "Chain Order", "Prediscovered?" }),
        ("Level Egg Home Proxy", new[] { "LEHP_T2", "Egg Proxy - Min DP" }),
        ("Bring Home Cost", new[] { "Force Home?" }),
        ("AdsCount", new[] { "AdsLootID", "AdsAutoDie", "BackCostGem", "BackCostGold", "BackCostStone", "BackCostAds" }),
        ("Sell Value", new[] { "Confirm Sell?", "Stop Sell if Last of Category" }),
        ("Dupe Chance", new[] { "Dupe Cost" }),
        ("Event Dupe Chance", new[] { "Event Dupe Cost" }),
        ("Break: Breaks Into", new[] { "Enemy Breakable", "Dragon Breakable", "Break: Count Range" }),
        ("Defeated: Loot 2", new[] { "Defeated: Loot 2 Drop Count Range" }),
        ("Harvest Loot", new[] { "Harvest Seconds", "Harvest Charges", "Harvest Timeout Seconds", "Harvest Requires Dead Land", "Stop Home Harvest?" }),
        ("Build Seconds", new[] { "Non Catalog Build Seconds" }),
        ("On Tap: Create", new[] { "On Tap: Creation Count" }),
        ("Loot Spawn Nearby", new[] { "Loot Spawn Pulse Time Range", "Loot Spawn Suppress Swoop", "Loot Spawn Radius", "Loot Spawn Count Range", "Loot Spawn Cycle Charges" }),
    };

    /// <summary>
    /// Builds the layout of both loot table sheets: a name, a default item and five pairs of item
    /// and chance, which makes 12 required columns.
    /// </summary>
    private static SheetSchema LootTableSchema(string title)
    {
        var columns = new List<ColumnSpec> { R("Loot Table Name", CellKind.Text), R("Default Item", CellKind.LootRef) };
        // Counts from 1 because the number is part of the header: the pairs run from "Item 1" and
        // "Chance 1" to "Item 5" and "Chance 5". Raising the limit would make existing sheets fail
        // for missing columns, since each is required.
        for (int k = 1; k <= 5; k++)
        {
            columns.Add(R("Item " + k, CellKind.LootRef));
            // Kind Float tests each chance alone; the sum of a row's chances isn't a matter for
            // the schema.
            columns.Add(R("Chance " + k, CellKind.Float));
        }
        // UniqueKey keeps its default of true, so a table name may stand only once within a title,
        // whichever part it is in.
        return new SheetSchema { Title = title, Key = "Loot Table Name", Columns = columns };
    }

    /// <summary>
    /// Builds the layout of both loot list sheets: an id and five pairs of item and count, which
    /// makes 11 required columns. A list shorter than five leaves cells empty, and those aren't
    /// checked.
    /// </summary>
    private static SheetSchema LootListSchema(string title)
    {
        var columns = new List<ColumnSpec> { R("List ID", CellKind.Text) };
        for (int k = 1; k <= 5; k++)
        {
            // An ObjectRef, not the LootRef that loot tables use, so a list's items must be
            // templates of the object, dragon or enemy sheets.
            columns.Add(R("Item " + k, CellKind.ObjectRef));
            columns.Add(R("Count " + k, CellKind.Int));
        }
        return new SheetSchema { Title = title, Key = "List ID", Columns = columns };
    }

    /// <summary>
    /// Joins the shared object columns with a creature sheet's own. Where both have the same
    /// header, the sheet's own column replaces the shared one: the dragon sheet's required
    /// MonsterType "Type" takes the place of the optional Text one, while the enemy sheet passes no
    /// "Type" and keeps the shared column.
    /// </summary>
    private static IReadOnlyList<ColumnSpec> Objects(params ColumnSpec[] extra)
    {
        // Sized for the case with no replaced column, so the list needn't grow; each replacement
        // leaves one place unused.
        var list = new List<ColumnSpec>(ObjectColumns.Count + extra.Length);
        foreach (ColumnSpec c in ObjectColumns)
        {
            // The creature readers take "Type" as their own column.
            if (extra.Any(e => e.Header == c.Header))
            {
                // Find returns the first match, so if the shared "Type" stayed in the list, it
                // would hide the stricter one and dragon types would pass as plain text.
                continue;
            }
            list.Add(c);
        }
        // The sheet's own columns go to the end. Their place doesn't matter to the checks, which
        // find columns by header.
        list.AddRange(extra);
        return list;
    }

    /// <summary>
    /// A tip sheet: one row a page; a row with a dialog id starts a tip, a row without one is a further page of
    /// the tip above it. A row with an empty body is skipped by the game, so it is the key.
    /// </summary>
    private static SheetSchema DialogSheet(string title) => new()
    {
        Title = title,
        Key = "Key - Body",
        UniqueKey = false,
        Columns = new[]
        {
            R("Dialog ID", CellKind.Text), R("Key - Header", CellKind.Text), R("Key - Body", CellKind.Text),
            O("Speaker Prefab", CellKind.ObjectRef), O("Focal Object Prefab", CellKind.ObjectRef), O("Arrow ID", CellKind.HelpArrow),
            O("Auto Win?", CellKind.Bool), O("Once Only?", CellKind.Bool), O("Lock Input?", CellKind.Bool), O("Delete on Done?", CellKind.Bool),
            O("Force?", CellKind.Bool), O("Cinematics ID", CellKind.CinematicRef), O("Show In World Map After Level", CellKind.LevelRef),
        },
    };

    /// <summary>
    /// The sheets the compiler knows; a source with any other title is refused, and the message
    /// lists these keys. Static fields are initialised in the order they are written, and this one
    /// reads ObjectColumns and s_objectRequiredWhenSet, directly and through Objects, so moving it
    /// above them would make it see null. Each entry's Title repeats its dictionary key, and the
    /// two must stay equal, because the lookup goes by the key while messages show the Title.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, SheetSchema> All = new Dictionary<string, SheetSchema>
    {
        [k_globals] = new SheetSchema
        {
            Title = k_globals,
            Key = "Variable",
            Columns = new[] { R("Variable", CellKind.Text), R("Value", CellKind.Text) },
        },
        [k_combos] = new SheetSchema
        {
            Title = k_combos,
            Key = "Match Input Item",
            Columns = new[]
            {
                R("Match Input Item", CellKind.ObjectRef), R("Default Output", CellKind.LootRef),
                R("Also Drop Default Even if Chance Drops", CellKind.Bool), R("Chance of a Chance Drop", CellKind.Float),
                R("Merge Category", CellKind.Category), R("Additional Input Item", CellKind.ObjectRef),
                O("Chance Item 1", CellKind.LootRef), O("Weight 1", CellKind.Float), O("Drop Count 1", CellKind.RangeI),
                O("Chance Item 2", CellKind.LootRef), O("Weight 2", CellKind.Float), O("Drop Count 2", CellKind.RangeI),
                O("Chance Item 3", CellKind.LootRef), O("Weight 3", CellKind.Float), O("Drop Count 3", CellKind.RangeI),
                O("Chance Item 4", CellKind.LootRef), O("Weight 4", CellKind.Float), O("Drop Count 4", CellKind.RangeI),
            },
            RequiredWhenSet = new (string, string[])[]
            {
                ("Chance Item 1", new[] { "Weight 1", "Drop Count 1" }), ("Chance Item 2", new[] { "Weight 2", "Drop Count 2" }),
                ("Chance Item 3", new[] { "Weight 3", "Drop Count 3" }), ("Chance Item 4", new[] { "Weight 4", "Drop Count 4" }),
            },
        },
        [k_objects] = new SheetSchema { Title = k_objects, Key = "Prefab", Columns = ObjectColumns, RequiredWhenSet = s_objectRequiredWhenSet },
        [k_projectiles] = new SheetSchema
        {
            Title = k_projectiles,
            Key = "Projectile ID",
            Columns = new[]
            {
                R("Projectile ID", CellKind.Text), R("Prefab", CellKind.Text), R("Move Speed", CellKind.Float), R("Reload Seconds", CellKind.Float),
                R("Damage per Hit", CellKind.Float), R("Hit Effect Prefab", CellKind.Text), R("Seconds to Fire", CellKind.Float),
                R("Seconds to Fire Deviation", CellKind.Float), R("Bullets per Shot", CellKind.Int), R("Multishot Delay", CellKind.Float),
                R("SFX - Chamber", CellKind.Text), R("SFX - Loop", CellKind.Text), R("SFX - Shoot", CellKind.Text), R("SFX - Hit", CellKind.Text),
            },
        },
        [k_monsters] = new SheetSchema
        {
            Title = k_monsters,
            Key = "Prefab",
            RequiredWhenSet = s_objectRequiredWhenSet,
            Columns = Objects(R("Harvests", CellKind.Bool), R("Harvest Multiplier", CellKind.Float), R("Walk Speed", CellKind.Float),
                R("Carry Speed", CellKind.Float), R("Type", CellKind.MonsterType), R("Work Capacity", CellKind.Int), R("Build Multiplier", CellKind.Float)),
        },
        [k_enemies] = new SheetSchema
        {
            Title = k_enemies,
            Key = "Prefab",
            RequiredWhenSet = s_objectRequiredWhenSet.Concat(new (string, string[])[]
            {
                ("Break Obj: Weight", new[] { "Break Obj: Up to Level", "Break Obj: Seconds to Attack For" }),
                ("Kill Tile: Weight", new[] { "Kill Tile: Death Level", "Kill Tile: Seconds" }),
                ("Steal: Weight", new[] { "Steal: Up To Level", "Steal: Secs per Item Level" }),
            }).ToArray(),
            Columns = Objects(R("Move Speed (Normal)", CellKind.Float), R("Move Speed (Fast)", CellKind.Float), R("Idle Time Range Seconds", CellKind.RangeF),
                R("Evil Action Chance", CellKind.Float), R("Attack Object Range", CellKind.Float), R("Channel Spell Particle Prefab", CellKind.Text),
                R("Break Obj: Weight", CellKind.Float), O("Break Obj: Up to Level", CellKind.Int), O("Break Obj: Seconds to Attack For", CellKind.RangeF),
                R("Kill Tile: Weight", CellKind.Float), O("Kill Tile: Death Level", CellKind.Int), O("Kill Tile: Seconds", CellKind.Float),
                R("Steal: Weight", CellKind.Float), O("Steal: Up To Level", CellKind.Int), O("Steal: Secs per Item Level", CellKind.Float)),
        },
        [k_scenarios] = new SheetSchema
        {
            Title = k_scenarios,
            Key = "Scenario ID",
            Columns = new[]
            {
                R("Scenario ID", CellKind.Text), R("Total Enemies", CellKind.Int), R("Max Concurrent Enemies", CellKind.Float),
                R("Enemy Level Range", CellKind.RangeI), R("Spawn Timer Range", CellKind.RangeF), R("Spawn At Once Range", CellKind.RangeI),
                R("Onslaught: Every Time Range", CellKind.RangeF), O("Onslaught: Lasts For Seconds", CellKind.RangeF),
                O("Onslaught: Num Enemies Range", CellKind.RangeI), O("Onslaught: Enemy Count Additional Multiplier Per Wave", CellKind.Float),
            },
            RequiredWhenSet = new (string, string[])[]
            {
                ("Onslaught: Every Time Range", new[] { "Onslaught: Lasts For Seconds", "Onslaught: Num Enemies Range", "Onslaught: Enemy Count Additional Multiplier Per Wave" }),
            },
        },
        [k_work] = new SheetSchema
        {
            Title = k_work,
            Key = "ID",
            Columns = new[]
            {
                R("ID", CellKind.Text), R("OrderID", CellKind.Text), R("ElfID", CellKind.Text), R("WorkTime", CellKind.Int),
                O("OrderLootID", CellKind.Text), O("ResourceType", CellKind.Int), R("ResourceCost", CellKind.Int), R("GemsCost", CellKind.Int),
                O("AdsTime1", CellKind.Text), O("AdsTime2", CellKind.Text), O("AdsTime3", CellKind.Text), O("AdsTime4", CellKind.Text),
                O("On Tap: Num Taps", CellKind.RangeI), O("On Tap: Create", CellKind.LootRef), O("On Tap: Use Loot Orb", CellKind.Bool),
                O("On Tap: Creation Count", CellKind.RangeI), O("Lifetime / Tap / Harvest: On Die", CellKind.LootRef),
            },
        },
        [k_order] = new SheetSchema
        {
            Title = k_order,
            Key = "ID",
            Columns = new[]
            {
                R("ID", CellKind.Text), R("Loot ID", CellKind.LootGroupRef), O("RewardType", CellKind.Int), R("RewardValueType", CellKind.Int),
                R("RewardValue", CellKind.Float),
            },
        },
        [k_sleepingTime] = new SheetSchema
        {
            Title = k_sleepingTime,
            Key = "STAR AMOUNT",
            Columns = new[]
            {
                R("STAR AMOUNT", CellKind.Int), R("VERY LOW ACTION COUNT", CellKind.Int), R("LOW ACTION COUNT", CellKind.Int),
                R("MID ACTION COUNT", CellKind.Int), R("HIGH ACTION COUNT", CellKind.Int), R("LOW SLEEP TIME", CellKind.Int),
                R("MID SLEEP TIME", CellKind.Int), R("HIGH SLEEP TIME", CellKind.Int), R("VERY LOW COST", CellKind.Int),
                R("LOW COST", CellKind.Int), R("MID COST", CellKind.Int), R("HIGH COST", CellKind.Int),
            },
        },
        [k_lootTables] = LootTableSchema(k_lootTables),
        [k_lootTablesEvent] = LootTableSchema(k_lootTablesEvent),
        [k_lootLists] = LootListSchema(k_lootLists),
        [k_lootListsEvent] = LootListSchema(k_lootListsEvent),
        [k_lootGroups] = new SheetSchema
        {
            Title = k_lootGroups,
            Key = "Id",
            Columns = new[]
            {
                R("Id", CellKind.Text), R("GroupProb", CellKind.Int), R("Type", CellKind.Int), O("ExType", CellKind.Int),
                R("ItemID", CellKind.TextList), R("ItemCnt", CellKind.TextList), R("ItemProb", CellKind.TextList), O("Txt", CellKind.Text),
            },
        },
        [k_catalogShop] = new SheetSchema
        {
            Title = k_catalogShop,
            Key = "Prefab",
            UniqueKey = false,
            Columns = new[]
            {
                R("Save ID", CellKind.Text), R("Prefab", CellKind.ObjectRef), R("Currency", CellKind.Currency), R("Cost", CellKind.Int),
                R("Cost Increment", CellKind.Int), R("Perma-Increment", CellKind.Int), R("Stars to Unlock", CellKind.Int), R("Slot", CellKind.Int),
                R("Items", CellKind.Int), R("Cost Increment Category", CellKind.Category), R("Perma-Increment Tag", CellKind.Text),
                R("Cost Cap", CellKind.Int), R("TabIndex", CellKind.Int), O("Tag", CellKind.TextList), R("Required Discovery", CellKind.ObjectRef),
                R("Icon Scale Factor", CellKind.Float), R("Purchase Limit", CellKind.Int), R("Order", CellKind.Int),
            },
        },
        [k_catalogBuild] = new SheetSchema
        {
            Title = k_catalogBuild,
            Key = "Save ID",
            Columns = new[]
            {
                R("Save ID", CellKind.Text), R("Prefab", CellKind.ObjectRef), R("Currency", CellKind.Currency), R("Cost", CellKind.Int),
                R("Cost Increment", CellKind.Int), R("Stars to Unlock", CellKind.Int), R("Cost Increment Category", CellKind.Category),
                R("Build Hrs", CellKind.Int), R("Build Mins", CellKind.Int), R("Build Secs", CellKind.Int),
                R("Build Site Prefab", CellKind.ObjectRef), R("Show in Home Menu", CellKind.Bool), R("Show in Level Menu", CellKind.Bool),
                R("Speed Up Cost", CellKind.Int), O("Tag", CellKind.TextList), R("Order", CellKind.Int),
            },
        },
        [k_catalogTimedShop] = new SheetSchema
        {
            Title = k_catalogTimedShop,
            Key = "Timed Shop ID",
            Columns = new[]
            {
                R("Timed Shop ID", CellKind.Text), R("Loot or Prefab ID", CellKind.LootRef), R("Price Tier", CellKind.Text), R("Weight", CellKind.Int),
                R("Sale Limit Range", CellKind.RangeI), R("Currency", CellKind.Currency), R("Base Cost", CellKind.Int), R("Cost Increment", CellKind.Int),
                O("Tag", CellKind.TextList), R("Required Discovery", CellKind.ObjectRef),
            },
        },
        [k_catalogGems] = new SheetSchema
        {
            Title = k_catalogGems,
            Key = "Engine ID",
            Columns = new[]
            {
                R("Engine ID", CellKind.Text), R("Save ID", CellKind.Text), O("Name", CellKind.Text), R("Type", CellKind.Text),
                R("Icon Prefab", CellKind.ObjectRef), R("Amount", CellKind.Int), R("AppleID", CellKind.Text), R("GooglePlayID", CellKind.Text),
                R("Analytics Name", CellKind.Text), R("Limite to One?", CellKind.Bool), R("Key - Sizzle", CellKind.Text), R("Currency Pack?", CellKind.Bool),
                R("Cost", CellKind.Float), R("Particle on Buy", CellKind.Text), R("Subscription Days", CellKind.Int),
                R("Value Sticker Multiple", CellKind.Text), O("Tag", CellKind.TextList),
                R("Bundle Item 1", CellKind.ObjectRef), R("Bundle Item 1 Count", CellKind.Int), R("Bundle Item 2", CellKind.ObjectRef),
                R("Bundle Item 2 Count", CellKind.Int), R("Bundle Item 3", CellKind.ObjectRef), R("Bundle Item 3 Count", CellKind.Int),
            },
        },
        [k_levels] = new SheetSchema
        {
            Title = k_levels,
            Key = "Level ID",
            Columns = new[]
            {
                R("Level ID", CellKind.Text), R("Ver", CellKind.Int), O("Chain #", CellKind.Text),
                R("Level Completion: Prefab Needed", CellKind.ObjectRef), R("Level Completion: Prefab Count", CellKind.Int), R("Music", CellKind.Int),
                R("Key - Banner", CellKind.Text), R("Key - Map Name Override", CellKind.Text), R("Is a Home Area", CellKind.Bool),
                R("Challenge?", CellKind.Bool), R("Secret?", CellKind.Bool), R("Test?", CellKind.Bool), R("Don't Save?", CellKind.Bool),
                R("Starts Visible", CellKind.Bool), R("Level Loot Prefix", CellKind.Text), R("Energy Cost", CellKind.Int),
                R("Tome Tip", CellKind.Text), R("Show Arrow on Tome Tip", CellKind.Bool), R("Level Start Tip", CellKind.Text),
                R("Level Unlocks", CellKind.TextList), O("Level Unlocks Challenge AB", CellKind.TextList), O("Event Type", CellKind.Int),
                O("UnlockIndexGoal", CellKind.Text), R("Vadodad Tower ID", CellKind.Text), R("Level Complete Sound Index", CellKind.Int),
                O("Goal Reward Prefab", CellKind.ObjectRef), O("Shop Tags", CellKind.TextList),
                O("Good Mins", CellKind.Float), O("Good Secs", CellKind.Float), O("Great Mins", CellKind.Float), O("Great Secs", CellKind.Float),
                O("Epic Mins", CellKind.Float), O("Epic Secs", CellKind.Float),
                O("Good Score", CellKind.Int), O("Great Score", CellKind.Int), O("Epic Score", CellKind.Int),
                O("v1 Mins", CellKind.Float), O("v1 Secs", CellKind.Float), O("Challenge Secs Inc", CellKind.Float),
                O("Start X", CellKind.Float), O("Start Y", CellKind.Float), O("Zoom 16x9", CellKind.Float), O("Zoom 4x3", CellKind.Float),
                O("Enemy Scenario ID", CellKind.Text), R("Max Free Loot", CellKind.Int), R("Progress Reward 1", CellKind.Text),
                O("Challenge Reward 1", CellKind.ObjectRef), O("Reward Dupe Cost Gems 1", CellKind.Int),
                O("Free Reward Egg", CellKind.ObjectRef), O("Rare Reward Egg", CellKind.ObjectRef), O("Premium Reward", CellKind.ObjectRef),
                O("Premium Reward Chance", CellKind.Float), O("Free Coin 1", CellKind.ObjectRef), O("Free Coin Count Range", CellKind.RangeI),
                O("Exalted Reward Nest", CellKind.ObjectRef), O("Elite Reward Nest", CellKind.ObjectRef),
                O("Free Reward 1", CellKind.ObjectRef), O("Free Reward 2", CellKind.ObjectRef), O("Creation Loot Disabled", CellKind.Bool),
                O("Challenge Reward 2", CellKind.ObjectRef), O("Reward Dupe Cost Gems 2", CellKind.Int),
                O("Challenge Reward 3", CellKind.ObjectRef), O("Reward Dupe Cost Gems 3", CellKind.Int),
                O("Wind Loot", CellKind.Text), O("Wind Loot Speed Range", CellKind.RangeF), O("Wind Loot Spawn Delay Range Seconds", CellKind.RangeF),
                O("Wind Loot Count per Wave Range", CellKind.RangeI), O("Wind Loot Wave Delay Range Seconds", CellKind.RangeF),
                O("Timed Chest Prefix", CellKind.Text),
            },
        },
        [k_goals] = new SheetSchema
        {
            Title = k_goals,
            Key = "Level ID",
            UniqueKey = false,
            Columns = new[]
            {
                R("Level ID", CellKind.LevelRef), R("Goal ID", CellKind.Text), R("Key - Text", CellKind.Text), R("Key - Help", CellKind.Text),
                R("Object Target Prefab Name", CellKind.Text), R("Icon Prefab", CellKind.Text), R("Count", CellKind.Int), R("Skip Cost", CellKind.Int),
                R("Objective Type", CellKind.GameAction), O("Chain", CellKind.GoalChain), O("Fog Group", CellKind.FogGroup),
                O("Object Target Category", CellKind.Category), O("Override Star Index", CellKind.Int),
                O("ResourceType", CellKind.Text), O("ResourceCost", CellKind.Int), O("ScoreCost", CellKind.Int), O("PremiumCost", CellKind.Int),
                O("ResourceFloor", CellKind.Int), O("ScoreFloor", CellKind.Int), O("PremiumFloor", CellKind.Int),
                O("ResourceMin", CellKind.Int), O("ScoreMin", CellKind.Int), O("PremiumMin", CellKind.Int),
                O("ScoreLoot", CellKind.Text), O("ResourceLoot", CellKind.Text), O("PremiumLoot", CellKind.Text),
            },
        },
        [k_shouts] = new SheetSchema
        {
            Title = k_shouts,
            Key = "Category",
            UniqueKey = false,
            Columns = new[] { R("Category", CellKind.Text), R("Loc Key", CellKind.Text) },
        },
        [k_objectSpawners] = new SheetSchema
        {
            Title = k_objectSpawners,
            Key = "Prefab",
            Columns = new[]
            {
                R("Prefab", CellKind.ObjectRef), R("Loot Spawn Nearby", CellKind.LootRef), R("Loot Spawn Count Range", CellKind.RangeI),
                R("Loot Spawn Pulse Time Range", CellKind.RangeF), R("Loot Spawn Suppress Swoop", CellKind.Bool),
                R("Loot Spawn Show Progress Bar", CellKind.Bool), R("Loot Spawn Radius", CellKind.Int),
                R("Loot Spawn Cycle Charges", CellKind.Int), O("Loot Spawn SFX", CellKind.Text),
            },
        },
        [k_monsterScaleDefine] = new SheetSchema
        {
            Title = k_monsterScaleDefine,
            Key = "Scale Set",
            Columns = new[]
            {
                R("Scale Set", CellKind.Int), R("Scale 1", CellKind.Float), R("Scale 2", CellKind.Float),
                R("Scale 3", CellKind.Float), R("Scale 4", CellKind.Float),
            },
        },
        [k_cinematics] = new SheetSchema
        {
            Title = k_cinematics,
            Key = "Cinematics ID",
            Columns = new[]
            {
                R("Cinematics ID", CellKind.Text), O("Screen Takeover ID", CellKind.Text), R("Timing", CellKind.Int),
                O("ScreenPositionX", CellKind.Float), O("ScreenPositionY", CellKind.Float), O("Zoom", CellKind.Float),
                O("Target Name", CellKind.Text), O("Level ID", CellKind.Text), R("Transition Duration", CellKind.Float),
                R("Cinematic Duration", CellKind.Float), O("Custom Call", CellKind.Text),
            },
        },
        [k_dialogs] = DialogSheet(k_dialogs),
        [k_dialogsLurio] = DialogSheet(k_dialogsLurio),
        [k_breeds] = new SheetSchema
        {
            Title = k_breeds,
            Key = "Breed Chain ID",
            Columns = new[]
            {
                R("Breed Chain ID", CellKind.Text), R("Type", CellKind.MonsterType), R("Rarity", CellKind.Rarity),
                R("Sort Order", CellKind.Int), R("Short Name Key", CellKind.Text), O("Hidden", CellKind.Int), O("Sort", CellKind.Int),
                O("Image", CellKind.Text),
            },
        },
        [k_dailyQuests] = new SheetSchema
        {
            Title = k_dailyQuests,
            Key = "Quest ID",
            Columns = new[]
            {
                R("Quest ID", CellKind.Text), R("Level Range", CellKind.RangeI), R("Weight", CellKind.Int),
                R("Requested Item ID", CellKind.ObjectRef), R("Requested Amount Range", CellKind.RangeI),
                R("Reward 1 ID", CellKind.LootRef), R("Reward 1 Amount", CellKind.Int), R("Bonus Chance", CellKind.Float),
                O("Bonus Reward ID", CellKind.LootRef), O("Bonus Reward Amount", CellKind.Int),
            },
        },
        [k_eggBankDropRates] = new SheetSchema
        {
            Title = k_eggBankDropRates,
            Key = "Event",
            UniqueKey = false,
            Columns = new[] { R("Event", CellKind.Text), R("Chance", CellKind.Float), R("Count", CellKind.Int) },
        },
        [k_eggBankEggContent] = new SheetSchema
        {
            Title = k_eggBankEggContent,
            Key = "Slot",
            UniqueKey = false,
            Columns = new[] { R("Slot", CellKind.Text), R("Type", CellKind.Text), O("Misc", CellKind.Text), R("Chance", CellKind.Float) },
        },
        [k_eggBankMysteryItems] = new SheetSchema
        {
            Title = k_eggBankMysteryItems,
            Key = "Save ID",
            Columns = new[]
            {
                R("Save ID", CellKind.Text), R("Prefab ID", CellKind.ObjectRef), R("Weight", CellKind.Int), R("Min Drops", CellKind.Int), R("Max Drops", CellKind.Int),
            },
        },
        [k_catalogServerOffers] = new SheetSchema
        {
            Title = k_catalogServerOffers,
            Key = "IapId",
            Columns = new[] { R("IapId", CellKind.Text), R("Allowed Prefabs", CellKind.TextList) },
        },
        [k_gift] = new SheetSchema
        {
            Title = k_gift,
            Key = "Id",
            Columns = new[]
            {
                R("Id", CellKind.Text), R("IapId", CellKind.Text), R("DiscountOff", CellKind.Text),
                R("Prafabs", CellKind.TextList), R("Amounts", CellKind.TextList), R("InCamp", CellKind.TextList),
                O("Gift Objects", CellKind.TextList),
            },
        },
        [k_dailyChests] = new SheetSchema
        {
            Title = k_dailyChests,
            Key = "Step",
            UniqueKey = false,
            Columns = new[] { R("Step", CellKind.Int), R("Chest ID", CellKind.ObjectRef) },
        },
        [k_eggMap] = new SheetSchema
        {
            Title = k_eggMap,
            Key = "Egg",
            Columns = new[] { R("Egg", CellKind.ObjectRef), R("Nest", CellKind.ObjectRef), R("Chest", CellKind.ObjectRef), R("Vault", CellKind.ObjectRef) },
        },
    };
}
