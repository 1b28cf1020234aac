/*
 * Turns one row of a sheet into the field values of a definition, and holds the state the class
 * keeps per game. LoadRowGuarded makes an empty definition, has LoadRowBaseData fill it, then
 * registers it; an exception thrown here ends that row before it is registered. Cells are fetched
 * in two ways: Required for columns the sheet must have, Opt for columns it may lack. The read
 * also uses tables outside the row: rarities, projectiles and match recipes are looked up, so they
 * must be filled first, and the game's highest starting hit points are raised as rows pass.
 */
using Orrowin.debug;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.data;

public partial class MatchObjectDefinition
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        /// <summary>
        /// Empty means that no inactivation object is named: the stepped load then leaves
        /// InactivationMatchObjectDefinition null without a lookup.
        /// </summary>
        public string InactivationMatchObjectDefKey = "";
        /// <summary>
        /// Resolved from the key once the stepped load has read the last row, since the named
        /// object may stand in any row. Null when the key is empty or names no definition.
        /// </summary>
        public MatchObjectDefinition? InactivationMatchObjectDefinition;
        public List<string> TapArrow_EverTappedList = new();
        /// <summary>
        /// Set back to 0 by CleanUpAfterLoad.
        /// </summary>
        public int currentLoadRow;
    }

    /// <summary>
    /// Asks the current game context on each access. ResetStaticFields renews the object behind it,
    /// so a reference kept across a reset would still point at the old game's state.
    /// </summary>
    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>A row asked for a value that it cannot give (a missing column, a tap count that does not read).</summary>
    public sealed class RowReadException : Exception
    {
        public RowReadException(string message) : base(message) { }
    }

    /// <summary>
    /// Gives null only when the sheet has no such column; an empty cell in an existing column still
    /// comes back as a cell. Sheets with different column sets can thus share one reader.
    /// </summary>
    private static ExcelCell? Opt(ExcelRow row, string header) => row.HasColumn(header) ? row.Required(header) : null;

    /// <summary>
    /// True only when the column exists and its cell is filled. Use it where an empty cell must
    /// leave the field's default alone; a bare null test on Opt lets an empty cell through.
    /// </summary>
    private static bool IsSet(ExcelCell? cell) => cell != null && cell.HasValue;

    /// <summary>
    /// Fills this definition from one row of the object, dragon or enemy sheet, column by column in the
    /// order later rules rely on. It joins no table: registering (and with it the chain and the category
    /// lists) is the caller's step.
    /// </summary>
    public void LoadRowBaseData(ExcelRow row)
    {
        // Read first because the rest of the method depends on it: error messages name the object
        // by it, the recipe lookup at the end uses it as key, and the definition is later
        // registered under it.
        PrefabName = row.Required("Prefab").cellData;
        // The comparison is exact and case-sensitive. Any other text, or a sheet without the
        // column, leaves Type at its initial value. It has to be settled before the destruction
        // columns, which are read only for the Trash type.
        if (Opt(row, "Type")?.cellData == "functionality")
        {
            Type = MatchObjectDefinitionTypeID.Trash;
        }
        ItemLevel = row.Required("iLvl").Int32;
        Draggable = row.Required("Can Drag").Bool;
        Selectable = row.Required("Can Select").Bool;
        Strength = row.Required("Strength").Float;
        Saves = row.Required("Saves").Bool;
        VisibleLevel = row.Required("Visible Level").Int32;
        Selected_GameTip = row.Required("On Selected: Game Tip").cellData;
        CollectionBookSortOrder = row.Required("Sort Order").Int32;
        DragonPower = row.Required("Dragon Power").Int32;
        // Here the column's presence decides, not its content: an empty cell is converted too and
        // its result replaces the default. The same holds for the other optional cells below that
        // are tested without IsSet.
        if (Opt(row, "Tap Confirm?") is { } tapConfirm)
        {
            ConfirmOnTap = tapConfirm.Bool;
        }
        m_locKey_Name = row.Required("Key - Name").cellData;
        m_locKey_NamePlural = row.Required("Key - Name - Plural").cellData;
        // Built from the key text and a suffix, with no translation lookup, so it does not change
        // with the player's language.
        EnglishName = m_locKey_Name + DiscoveryChain.k_englishSuffix;
        m_locKey_Description = Opt(row, "Key - Desc")?.cellData ?? "";
        m_locKey_Chain = Opt(row, "Key - Chain")?.cellData ?? "";
        m_locKey_Action = Opt(row, "Key - Action")?.cellData ?? "";
        m_locKey_Text2 = Opt(row, "Key - Text2")?.cellData ?? "";

        // A chain key is what makes an object part of a chain. The flag is read again at
        // registration, where it decides whether the definition is added to a DiscoveryChain, so
        // the chain name and position must be filled by then.
        HasChain = m_locKey_Chain.Length > 0;
        if (HasChain)
        {
            EnglishChainName = m_locKey_Chain + DiscoveryChain.k_englishSuffix;
            ChainPosition = row.Required("Chain Order").Int32;
            // Looked at only for chained objects; without a chain key the discovery state keeps
            // its initial value whatever this column says.
            if (row.Required("Prediscovered?").Bool)
            {
                m_discoveryState = DiscoveryItemStateID.Discovered;
            }
        }
        // Remembers the state the sheet gives, apart from the live one. It must follow the
        // prediscovered check, or a prediscovered object would be remembered with its initial
        // state.
        m_discoveryStateInExcel = m_discoveryState;

        if (Opt(row, "Tap Arrow?") is { } arrow)
        {
            ShowTapArrowBeforeFirstTap = arrow.Bool;
        }
        if (Opt(row, "UI?") is { } ui)
        {
            IsUIKindOfObject = ui.Bool;
        }
        // A missing column keeps the value the definition already has; an existing column replaces
        // it, even with an empty text.
        OnCreatedDialogID = Opt(row, "On Created: Dialog ID")?.cellData ?? OnCreatedDialogID;
        // Once a sheet has this column, the tier 2 proxy and minimum power columns become required
        // as well.
        if (Opt(row, "Level Egg Home Proxy") is { } proxy)
        {
            LEVEL_EGG_HomeProxy = proxy.cellData;
            LEVEL_EGG_HomeProxy_Tier2 = row.Required("LEHP_T2").cellData;
            // The sheet's power is scaled by the configured multiplier, then rounded to a whole
            // number with halves going to the even neighbour: a product of 12.5 becomes 12 and
            // 13.5 becomes 14.
            float minDp = row.Required("Egg Proxy - Min DP").Float * ReraderIppConfig.LOCKED_CHEST_APPEARANCE_MULTIPLIER;
            LEVEL_EGG_Proxy_MinDragonPower = (int)MathF.Round(minDp, MidpointRounding.ToEven);
        }

        HideInfoAndHighlight = row.Required("Hide Selection Info and Highlight").Bool;
        // Dragging depends on selecting, so the contradiction is reported and settled in favour of
        // dragging. The row still loads.
        if (Draggable && !Selectable)
        {
            GuiManager.ErrorMessage("Object " + PrefabName + " is set to be draggable but not selectable. This makes no sense. Temporarily letting it be selectable. Please fix the definition.");
            Selectable = true;
        }
        CreationScore = row.Required("Creation Score").Int32;

        // A filled cost makes "Force Home?" required. An empty one leaves all three take-home
        // fields at their defaults.
        if (IsSet(Opt(row, "Bring Home Cost")))
        {
            TakeHomeCost = row.Required("Bring Home Cost").Int32;
            ForceIntoTakeHomeList = row.Required("Force Home?").Bool;
            // Zero counts as a cost, so such an object can be taken home; a negative number such
            // as -1 rules it out.
            CanTakeHome = TakeHomeCost >= 0;
        }
        if (Opt(row, "Uses Dynamic Strength") is { } dyn)
        {
            UsesDynamicStrength = dyn.Bool;
        }
        if (IsSet(Opt(row, "Track Creation in Home Levels")))
        {
            TrackCreationInHomeLevels = row.Required("Track Creation in Home Levels").Bool;
        }
        if (IsSet(Opt(row, "Categories")))
        {
            ReadCategories(row.Required("Categories").StringArray);
        }
        if (Opt(row, "Can Spawn Directly") is { } spawnDirectly)
        {
            CanSpawnDirectly = spawnDirectly.Bool;
        }
        if (IsSet(Opt(row, "String Registers")))
        {
            RegisterStrings = new List<string>(row.Required("String Registers").StringArray!);
        }
        if (Opt(row, "Float Register 2") is { } f2)
        {
            FloatRegister2 = f2.Float;
        }
        if (Opt(row, "Float Register 3") is { } f3)
        {
            FloatRegister3 = f3.Float;
        }
        if (IsSet(Opt(row, "Is Egg")))
        {
            IsEgg = row.Required("Is Egg").Bool;
        }
        if (IsSet(Opt(row, "Is Dead")))
        {
            IsDeadThing = row.Required("Is Dead").Bool;
        }
        if (IsSet(Opt(row, "W")))
        {
            WidthInTiles = row.Required("W").Int32;
        }
        if (IsSet(Opt(row, "H")))
        {
            HeightInTiles = row.Required("H").Int32;
        }

        TapBehavior = OnTapBehaviorDefinition.CreateIfHasBehaviors(row);

        ExcelCell numTaps = row.Required("On Tap: Num Taps");
        if (numTaps.HasValue)
        {
            // A filled cell that is not a range rejects the whole row: LoadRowGuarded catches the
            // exception, reports it and counts the row as skipped.
            NumTaps = numTaps.RangeI ?? throw new RowReadException("\"On Tap: Num Taps\" [" + numTaps.cellData + "] of " + PrefabName + " is not a range");
            // A range whose upper end is below 1 stands for no limit: an upper end of 0 gives
            // infinite taps, one of 3 gives limited taps.
            InfiniteTaps = NumTaps.Max < 1;
        }
        else
        {
            // An empty cell also means no limit; NumTaps is then left untouched, so check
            // InfiniteTaps before relying on it.
            InfiniteTaps = true;
        }
        TapRechargeMax = 0;
        if (IsSet(Opt(row, "On Tap: Recharge Max")))
        {
            TapRechargeMax = row.Required("On Tap: Recharge Max").Int32;
        }

        // Only this type has a removal time and a loot group for shortening it. Missing values are
        // logged but do not reject the row.
        if (Type == MatchObjectDefinitionTypeID.Trash)
        {
            if (IsSet(Opt(row, "DestructionTime")))
            {
                destructionTime = row.Required("DestructionTime").Int32;
            }
            else
            {
                // The logged text says that no removal time is set for the object; the fallback of
                // 120 then applies.
                EngineLog.Error(PrefabName + " 没有设置删除的时间");
                destructionTime = 120;
            }
            if (IsSet(Opt(row, "DestructionLoot")))
            {
                destructionAdsLoot = row.Required("DestructionLoot").cellData;
            }
            else
            {
                // The logged text says that the loot group for the time taken off by each watched
                // ad is not set. The field keeps its initial value.
                EngineLog.Error(PrefabName + " 没有设置删除 每次看广告减少的时间的 掉落组");
            }
        }

        ExcelCell rarity = row.Required("Rarity");
        if (rarity.HasValue)
        {
            // A grade that is not in the table leaves Rarity null, while hasRarity still becomes
            // true: the flag tells that the cell was filled, not that a grade was found.
            Rarity.Rarities.TryGetValue(rarity.Enum<RarityID>(), out Rarity? grade);
            Rarity = grade;
            hasRarity = true;
        }

        // Applies only to sheets without the "AdsCount" column. Where that column exists, the
        // block below reads the loot group itself, so the two never both run for a row.
        if (Opt(row, "AdsCount") is null && Opt(row, "AdsLootID") is { HasValue: true } adsLootOnly)
        {
            // Sheets without the video count still name the loot group a watched video pays.
            AdsLootID = adsLootOnly.cellData;
        }
        // The column's presence marks a sheet with the full set of video and bring-home columns,
        // so the others are fetched as required even when the count itself is empty.
        if (Opt(row, "AdsCount") is { } ads)
        {
            try
            {
                if (ads.HasValue)
                {
                    AdsCount = ads.Int32;
                }
                ExcelCell adsLoot = row.Required("AdsLootID");
                if (adsLoot.HasValue)
                {
                    AdsLootID = adsLoot.cellData;
                }
                ExcelCell autoDie = row.Required("AdsAutoDie");
                if (autoDie.HasValue)
                {
                    AdsAutoDie = autoDie.Bool;
                }
                bringHomeMagic = row.Required("BackCostGem").Int32;
                bringHomeGold = row.Required("BackCostGold").Int32;
                bringHomeStone = row.Required("BackCostStone").Int32;
                bringHomeAds = row.Required("BackCostAds").Int32;
            }
            catch (Exception e)
            {
                // Logs the full exception with its stack, as the row report of LoadRowGuarded
                // builds its text from the message alone. The rethrow keeps a half-read definition
                // from being registered.
                EngineLog.Error(e.ToString());
                throw;
            }
        }
        if (IsSet(Opt(row, "Ver")))
        {
            version = row.Required("Ver").Int32;
        }
        ExcelCell discReward = row.Required("Disc Reward Level");
        if (discReward.HasValue)
        {
            DiscoveryRewardLevel = discReward.Int32;
        }
        if (IsSet(Opt(row, "Win Proxy")))
        {
            _winProxyPrefabName = row.Required("Win Proxy").cellData;
            _winProxyPrefabRef = new PrefabRef(_winProxyPrefabName);
        }
        // A filled sell value brings the confirm and stop-sell columns with it as required.
        // Without one, the sell fields keep their defaults.
        if (IsSet(Opt(row, "Sell Value")))
        {
            m_baseSellValue = row.Required("Sell Value").Int32;
            // The event price is optional even for sellable objects: a sheet without the column
            // gives 0.
            m_eventBaseSellValue = Opt(row, "Event Sell Value")?.Int32 ?? 0;
            ConfirmSell = row.Required("Confirm Sell?").Bool;
            ExcelCell stopSell = row.Required("Stop Sell if Last of Category");
            if (stopSell.HasValue)
            {
                PreventSellIfLastInThisCategory = stopSell.Enum<CategoryID>();
            }
        }
        if (IsSet(Opt(row, "Trashable In Event")))
        {
            m_preventTrashInEvent = row.Required("Trashable In Event").Bool;
        }
        ExcelCell appear = row.Required("SFX Unique Appear");
        if (appear.HasValue)
        {
            _sfxUniqueAppearByMatchingRef = new AudioClipRef(appear.cellData);
        }
        ExcelCell created = row.Required("On Created: Custom Function");
        if (created.HasValue)
        {
            Event_CreatedFunction = BindHook(created.cellData);
        }
        if (Opt(row, "GiftID") is { } gift)
        {
            GiftId = gift.cellData;
        }
        ExcelCell destroyed = row.Required("On Destroyed: Custom Function");
        if (destroyed.HasValue)
        {
            Event_DestroyedFunction = BindHook(destroyed.cellData);
        }
        if (IsSet(Opt(row, "Adjacent Tile Restored Callback")))
        {
            Event_AdjacentTileRestored = BindHook(row.Required("Adjacent Tile Restored Callback").cellData);
        }
        if (IsSet(Opt(row, "Chain Bonus Loot Drop")))
        {
            _chainBonusLootTableRef = new LootTableRef(row.Required("Chain Bonus Loot Drop").cellData);
        }
        if (IsSet(Opt(row, "Stores Currency Enum")))
        {
            CurrencyTypeStored = row.Required("Stores Currency Enum").Enum<CurrencyID>();
        }
        if (Opt(row, "Off-Grid") is { } offGrid)
        {
            // The sheet states the opposite of the field: off-grid true means no cell is needed,
            // and CreateInMetaCell then places the object without occupying the cell. Must be read
            // before the out-of-bounds check below, which tests the result.
            RequiresCellPlacement = !offGrid.Bool;
        }
        if (Opt(row, "Allow Drop Far Out Of Bounds") is { } far)
        {
            CanDropFarOutOfBounds = far.Bool;
            // The combination is only reported; both flags stay as read.
            if (CanDropFarOutOfBounds && RequiresCellPlacement)
            {
                GuiManager.ErrorMessage("Object " + PrefabName + " has CanDropFarOutOfBounds set true, but it isn't an off-grid object.");
            }
        }
        if (Opt(row, "On Creation: Keep At Birth Point") is { } keep)
        {
            KeepAtBirthPoint = keep.Bool;
        }
        if (Opt(row, "On Created by Other Object: Spawn at Root") is { } atRoot)
        {
            SpawnAtSpawnersRoot = atRoot.Bool;
        }
        if (Opt(row, "Immune to Death Component") is { } immune)
        {
            ImmuneToDeathComponent = immune.Bool;
        }
        if (IsSet(Opt(row, "Can Steal")))
        {
            Stealable = row.Required("Can Steal").Bool;
        }
        if (IsSet(Opt(row, "Unlock Hours")))
        {
            // Hours in the sheet, seconds in the field: 1.5 becomes 5400.
            TimedUnlockSeconds = row.Required("Unlock Hours").Float * 60f * 60f;
        }
        if (IsSet(Opt(row, "On Tap: InterceptTap")))
        {
            InterceptTapFunc = BindInterceptHook(row.Required("On Tap: InterceptTap").cellData);
        }
        if (IsSet(Opt(row, "OnWork:Data")))
        {
            WorkID = row.Required("OnWork:Data").cellData;
        }
        if (IsSet(Opt(row, "OnWork:CompletionScript")))
        {
            Event_WorkCompleteFunction = BindHook(row.Required("OnWork:CompletionScript").cellData);
        }
        if (Opt(row, "On Tap: Gem Cost") is { } gemCost)
        {
            OnTapGemCost = gemCost.Int32;
        }
        // Chance and gem cost go together: a filled chance makes the cost column required. The
        // event pair below works the same way and is independent of this one.
        if (IsSet(Opt(row, "Dupe Chance")))
        {
            m_dupeChance = row.Required("Dupe Chance").Float;
            m_dupeCostGems = row.Required("Dupe Cost").Int32;
        }
        if (IsSet(Opt(row, "Event Dupe Chance")))
        {
            m_eventDupeChance = row.Required("Event Dupe Chance").Float;
            m_eventDupeCostGems = row.Required("Event Dupe Cost").Int32;
        }
        ExcelCell hp = row.Required("HP");
        if (hp.HasValue)
        {
            StartingHP = hp.Int32;
            // Keeps the running maximum for the whole game, which starts at 1. After rows with 40
            // and 25 it stays 40, and a row with 0 or 1 never changes it. The value is complete
            // only when all sheets with hit points have been read.
            if (s_maxStartingHPFound < StartingHP)
            {
                s_maxStartingHPFound = StartingHP;
            }
        }
        if (IsSet(Opt(row, "Destroyed VFX")))
        {
            DieVFXPrefabName = row.Required("Destroyed VFX").cellData;
            // Depends on the hit points read just above. The effect name is kept even when the
            // object has none; the mismatch is only reported.
            if (StartingHP < 1)
            {
                GuiManager.ErrorMessage("Object Definition for " + PrefabName + " has value for Destroyed VFX, but has no HP defined.");
            }
        }
        if (IsSet(Opt(row, "Break: Breaks Into")))
        {
            _breaksIntoRef = new LootTableRef(row.Required("Break: Breaks Into").cellData);
            EnemyBreakable = row.Required("Enemy Breakable").Bool;
            DragonBreakable = row.Required("Dragon Breakable").Bool;
            ExcelCell count = row.Required("Break: Count Range");
            // Both an empty cell and one that does not read as a range fall back to 2 to 2. Unlike
            // the tap count, an unreadable range here does not reject the row.
            BreakIntoCountRange = (count.HasValue ? count.RangeI : null) ?? new RangeI(2, 2);
        }
        if (IsSet(Opt(row, "ZPush")))
        {
            ZPush = row.Required("ZPush").Float;
        }
        ExcelCell destroyedSfx = row.Required("Destroyed SFX");
        if (destroyedSfx.HasValue)
        {
            _sfxDestroyedRef = new AudioClipBundleRef(destroyedSfx.cellData);
        }
        if (Opt(row, "Projectile ID: Basic Attack") is { } projectile)
        {
            // Projectiles are read before any object sheet, so the id resolves here.
            ProjectileDef_BasicAttack = ProjectileDefinition.TryGetDef(projectile.cellData);
        }
        if (Opt(row, "Attack Initiation Range") is { } initiation)
        {
            AttackInitiationRange = initiation.Float;
        }
        if (Opt(row, "Attack Distance Range") is { } distance)
        {
            AttackDistanceRange = distance.RangeF;
        }
        if (IsSet(Opt(row, "Defeated: Loot 1")))
        {
            _onDefeated_Loot1Ref = new LootTableRef(row.Required("Defeated: Loot 1").cellData);
        }
        if (IsSet(Opt(row, "Defeated: Loot 2")))
        {
            _onDefeated_Loot2Ref = new LootTableRef(row.Required("Defeated: Loot 2").cellData);
            // Only the second loot has a count range, required once that loot is named. An
            // unreadable range is stored as null, with no fallback.
            OnDefeated_Loot2CountRange = row.Required("Defeated: Loot 2 Drop Count Range").RangeI;
        }
        if (Opt(row, "Lifetime Loot") is { } lifetimeLoot)
        {
            ExtraLootID = lifetimeLoot.cellData;
        }
        if (Opt(row, "ExtraTime Range") is { } extraTime)
        {
            ExtraTime = extraTime.RangeF;
        }
        if (Opt(row, "Lifetime Range") is { } lifetime)
        {
            LifetimeRange = lifetime.RangeF;
        }
        if (Opt(row, "Insta-Death on Die") is { } insta)
        {
            InstaDeathOnDie = insta.Bool;
        }
        if (Opt(row, "Lifetime / Tap / Harvest: On Die") is { } onDie)
        {
            _deathLootTableRef = new LootTableRef(onDie.cellData);
        }
        if (Opt(row, "Level End Loot Swap") is { } swap)
        {
            _transformOnLevelWinLootTableRef = new LootTableRef(swap.cellData);
        }
        if (IsSet(Opt(row, "Loot Spawn Nearby")))
        {
            // Not final for objects that also stand in the "Object Spawners" sheet:
            // LoadObjectSpawners runs after the object rows and replaces this definition with one
            // from its own row.
            SpawnDefinition = new SpawnBehaviorDefinition(row);
        }
        if (IsSet(Opt(row, "InactivationX")))
        {
            // The filled cell is itself the flag. Its content is not parsed, so any text in it,
            // even "false", turns inactivation off.
            DisableInactivation = true;
        }
        if (Opt(row, "DAPL") is { } dapl)
        {
            DisallowAsPrefabLoot = dapl.Bool;
        }
        if (Opt(row, "Max Concurrent Harvesters") is { } harvesters)
        {
            MaxConcurrentHarvesters = harvesters.Int32;
        }
        // A filled harvest loot makes the time, charge, timeout and land columns required; only
        // the shrink column may be missing. Without loot they are not read at all.
        if (IsSet(Opt(row, "Harvest Loot")))
        {
            _harvestLootRef = new LootTableRef(row.Required("Harvest Loot").cellData);
            HarvestSeconds = row.Required("Harvest Seconds").Float;
            HarvestCharges = row.Required("Harvest Charges").Int32;
            HarvestTimeoutSeconds = row.Required("Harvest Timeout Seconds").Float;
            HarvestRequiresDeadLand = row.Required("Harvest Requires Dead Land").Bool;
            PreventHomeAutonomyHarvest = row.Required("Stop Home Harvest?").Bool;
            if (Opt(row, "On Harvest: Shrink") is { } shrink)
            {
                ShrinkWithHarvest = shrink.Bool;
            }
        }
        // "Build Seconds" serves only as a sign that the sheet has build columns; the stored time
        // comes from the non-catalog column.
        if (row.HasColumn("Build Seconds"))
        {
            BuildTime_NonCatalog = row.Required("Non Catalog Build Seconds").Float;
        }
        if (IsSet(Opt(row, "On Tap:DontNeedConfirm")))
        {
            DontNeedConfirm = row.Required("On Tap:DontNeedConfirm").Bool;
        }
        if (IsSet(Opt(row, "Can Not Destruction")))
        {
            CanNotDestruction = row.Required("Can Not Destruction").Bool;
        }

        // Recipes are found by template name and must be loaded before the objects, because the
        // lookup happens once, here. Without a recipe the definition still loads, and the board
        // sees its merge input category as NONE. The log line below appears only with the debug
        // switch on.
        if (MatchRecipe.MatchRecipes != null && MatchRecipe.MatchRecipes.TryGetValue(PrefabName, out MatchRecipe? recipe))
        {
            MatchRecipe = recipe;
        }
        else if (DEBUG.PrintNoMatchRecipeWarning)
        {
            EngineLog.Log("Build Match Object Definition for [" + PrefabName + "]. It has no recipes to match into. Is this okay?");
        }
    }

    /// <summary>
    /// Fills two lists in step, so that index i in both stands for the same entry: the enum values,
    /// and the raw texts that registration uses as keys of CategoryObjects. Repeated entries are
    /// kept.
    /// </summary>
    private void ReadCategories(string[]? entries)
    {
        // Reached when the cell is filled but yields no entries. Both lists stay as they were, and
        // with no category texts registration adds the definition to no category list.
        if (entries == null || entries.Length == 0)
        {
            GuiManager.ErrorMessage("Expected a non-empty list of category strings if this method is called. Loading match object definition for: " + PrefabName);
            return;
        }
        Categories = new List<CategoryID>(entries.Length);
        m_categoryTexts = new List<string>(entries.Length);
        foreach (string entry in entries)
        {
            Categories.Add(Globals.GetEnumValue<CategoryID>(entry));
            m_categoryTexts.Add(entry);
        }
    }
}
