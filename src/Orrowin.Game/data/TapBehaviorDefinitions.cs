/*
 * Turns the tap and spawn columns of an object's sheet row into settings that play code reads.
 * CreateIfHasBehaviors decides whether a row gets a tap definition, and its constructor then reads
 * the columns, binding script names to methods of Component_OnTapBehavior. At play time
 * ActivateTapBehavior takes a tap on a drawn object, either asking for payment or running the
 * component's scripts and using up a tap. SpawnBehaviorDefinition reads the timed loot columns and
 * holds data only. Columns guarded by HasColumn may be absent from the sheet; the others are read
 * without that check.
 */
using System.Reflection;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell.audio;

namespace Orrowin.data;

/// <summary>What an object does when tapped, read from the tap columns of its object row.</summary>
public sealed class OnTapBehaviorDefinition
{
    /// <summary>
    /// In premium currency. Zero or less means that tapping is free, as HasOnTapGemCost tests.
    /// </summary>
    public int OnTapGemCost;
    public LootTableRef? _createOnTapRef;
    /// <summary>
    /// Read only together with the loot table of "On Tap: Create", so it stays null when that cell
    /// is blank.
    /// </summary>
    public RangeI? CreationCount_Range;
    public bool ShrinkOnTap;
    public bool DieOnTap;
    /// <summary>Particle template name (resolved through the template lookup when it is in place).</summary>
    public string? _onTapParticlesName;
    /// <summary>The particle template made at the object on a tap, resolved on first use.</summary>
    public PrefabRef? _onTapParticlesRef;

    /// <summary>The tap particle template, or none (a name without a template is reported when read).</summary>
    public Prefab? OnTapParticles => _onTapParticlesRef?.Prefab;
    /// <summary>
    /// Three states: null when the row creates nothing on tap or the sheet lacks the column,
    /// otherwise the cell's value.
    /// </summary>
    public bool? UseLootOrb;
    public AudioClipRef? _audioClipRef;
    public Action<Component_OnTapBehavior>? Event_CustomTapFunction;
    public Action<Component_OnTapBehavior>? Event_CustomTapFunctionAlways;
    public bool Has_AutoTap;
    /// <summary>
    /// Stays -1 when the row sets no auto tap. Has_AutoTap is the flag that says whether the value
    /// came from the sheet.
    /// </summary>
    public float AutoTap_Seconds = -1f;
    /// <summary>
    /// A count, not a flag: each valid recharge column adds one. Zero means the taps do not
    /// recharge, 1 that one column is set, 2 that both are.
    /// </summary>
    public int RechargesTaps;
    public bool UseRealTime;
    public float RechargeTapEveryNSeconds;
    public LootListDefinition? BonusLootList;
    public LootTableRef? _bonusLootRef;
    public RangeI? BonusLootCount_Range;
    public LootTableRef? _bonusLoot_2Ref;
    public RangeI? BonusLoot_2_CountRange;
    /// <summary>
    /// Keeps 1 when the chance column is absent or its cell blank, so a second bonus without a
    /// stated chance is not reduced.
    /// </summary>
    public float BonusLoot_2_Chance = 1f;

    public bool HasOnTapGemCost => OnTapGemCost > 0;
    public LootTable? CreateOnTap => _createOnTapRef?.LootTable;
    public LootTable? BonusLoot => _bonusLootRef?.LootTable;
    public LootTable? BonusLoot_2 => _bonusLoot_2Ref?.LootTable;

    /// <summary>A tap definition, or none when the row has none of the tap columns that make one.</summary>
    public static OnTapBehaviorDefinition? CreateIfHasBehaviors(ExcelRow row)
    {
        // Only these columns make a definition. A row that sets just a gem cost, a recharge time,
        // an auto tap, a shrink or bonus loot gets none, and those cells are not read. The test is
        // whether a cell is filled, not what it says, so "On Tap: Die" filled in as false still
        // makes one.
        bool any = row.Required("On Tap: Create").HasValue || row.Required("On Tap: Die").HasValue
            || row.Required("On Tap: Particles").HasValue || row.Required("On Tap: Custom Script").HasValue
            || (row.HasColumn("On Tap: Custom Script Always") && row.Required("On Tap: Custom Script Always").HasValue)
            || row.Required("On Tap: Audio").HasValue;
        return any ? new OnTapBehaviorDefinition(row) : null;
    }

    public OnTapBehaviorDefinition(ExcelRow row)
    {
        ExcelCell create = row.Required("On Tap: Create");
        if (create.HasValue)
        {
            _createOnTapRef = new LootTableRef(create.cellData);
            CreationCount_Range = row.Required("On Tap: Creation Count").RangeI;
            if (row.HasColumn("On Tap: Use Loot Orb"))
            {
                UseLootOrb = row.Required("On Tap: Use Loot Orb").Bool;
            }
        }
        ExcelCell bonusList = row.Required("OT: Bonus List");
        if (bonusList.HasValue)
        {
            // Looked up now, while the loot tables are kept as references. The loot lists must
            // therefore be loaded before object rows are read; an unknown ID is reported and
            // leaves BonusLootList null, and the rest of the row is still read.
            if (LootListDefinition.Definitions.TryGetValue(bonusList.cellData, out LootListDefinition? list))
            {
                BonusLootList = list;
            }
            else
            {
                GuiManager.ErrorMessage("Could not find Loot List with ID: " + bonusList.cellData + " in [" + row["Prefab"]?.cellData + "]");
            }
        }
        if (row.HasColumn("OT: Bonus Loot") && row.Required("OT: Bonus Loot").HasValue)
        {
            _bonusLootRef = new LootTableRef(row.Required("OT: Bonus Loot").cellData);
            BonusLootCount_Range = row.Required("OT: Bonus Loot Count").RangeI;
        }
        // Count and chance belong to the second bonus table and are read only when that table is
        // named. A chance without a table is ignored.
        if (row.HasColumn("OT: BL2") && row.Required("OT: BL2").HasValue)
        {
            _bonusLoot_2Ref = new LootTableRef(row.Required("OT: BL2").cellData);
            BonusLoot_2_CountRange = row.Required("OT: BL2 Count").RangeI;
            if (row.HasColumn("OT: BL2 Chance") && row.Required("OT: BL2 Chance").HasValue)
            {
                BonusLoot_2_Chance = row.Required("OT: BL2 Chance").Float;
            }
        }
        DieOnTap = row.Required("On Tap: Die").Bool;
        // The name is bound to a method when the row is read, so a misspelled script is reported
        // at load and not at the first tap.
        Event_CustomTapFunction = TapMethod(row.Required("On Tap: Custom Script"));
        if (row.HasColumn("On Tap: Custom Script Always"))
        {
            Event_CustomTapFunctionAlways = TapMethod(row.Required("On Tap: Custom Script Always"));
        }
        if (row.HasColumn("On Tap: Shrink"))
        {
            ShrinkOnTap = row.Required("On Tap: Shrink").Bool;
        }
        ExcelCell particles = row.Required("On Tap: Particles");
        if (particles.HasValue)
        {
            _onTapParticlesName = particles.cellData;
            _onTapParticlesRef = new PrefabRef(particles.cellData);
        }
        ExcelCell audio = row.Required("On Tap: Audio");
        if (audio.HasValue)
        {
            _audioClipRef = new AudioClipRef(audio.cellData);
        }
        if (row.HasColumn("Auto Tap After Num Seconds") && row.Required("Auto Tap After Num Seconds").HasValue)
        {
            Has_AutoTap = true;
            AutoTap_Seconds = row.Required("Auto Tap After Num Seconds").Float;
        }
        ExcelCell recharge = row.Required("On Tap: Recharge Every N Seconds");
        if (recharge.HasValue)
        {
            RechargeTapEveryNSeconds = recharge.Float;
            // Counted first and taken back if the time is zero or negative, so an invalid cell is
            // reported and adds nothing to RechargesTaps.
            RechargesTaps++;
            if (RechargeTapEveryNSeconds <= 0f)
            {
                GuiManager.ErrorMessage("Found an invalid On Tap Recharge Time: " + RechargeTapEveryNSeconds);
                RechargesTaps--;
            }
        }
        // Read after the plain recharge column and stored in the same field, so it wins when both
        // are filled. With 30 in the plain column and 60 here, the result is 60 seconds,
        // UseRealTime true and RechargesTaps 2.
        if (row.HasColumn("On Tap: Recharge Every N Seconds RealTime") && row.Required("On Tap: Recharge Every N Seconds RealTime").HasValue)
        {
            RechargeTapEveryNSeconds = row.Required("On Tap: Recharge Every N Seconds RealTime").Float;
            UseRealTime = true;
            RechargesTaps++;
            if (RechargeTapEveryNSeconds <= 0f)
            {
                GuiManager.ErrorMessage("Found an invalid On Tap Recharge Time RealTime: " + RechargeTapEveryNSeconds);
                UseRealTime = false;
                RechargesTaps--;
            }
        }
        if (row.HasColumn("On Tap: Gem Cost"))
        {
            OnTapGemCost = row.Required("On Tap: Gem Cost").Int32;
        }
    }

    /// <summary>The public parameterless method of the tap component with that name (an answer it gives is dropped); none, reported, when the sheet names one that does not exist.</summary>
    private static Action<Component_OnTapBehavior>? TapMethod(ExcelCell cell)
    {
        // The empty type list picks the overload without parameters. The match is exact and
        // case-sensitive, so renaming a public method of the component breaks sheets that name it.
        MethodInfo? method = cell.HasValue
            ? typeof(Component_OnTapBehavior).GetMethod(cell.cellData, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            : null;
        // A blank cell and an unknown name both give null; only the unknown name is reported.
        if (method == null)
        {
            if (cell.HasValue)
            {
                GuiManager.ErrorMessage("Tap script [" + cell.cellData + "] of column \"" + cell.ColumnHeader + "\" is no public parameterless method of Component_OnTapBehavior; the tap runs without it.");
            }
            return null;
        }
        if (method.ReturnType == typeof(void))
        {
            // No target is bound: the delegate takes the component as its argument, so one
            // delegate per definition serves all objects that share it.
            return method.CreateDelegate<Action<Component_OnTapBehavior>>();
        }
        // A method that returns a value cannot be bound to an Action, so it is called by
        // reflection and its result dropped. An exception it throws arrives wrapped in a
        // TargetInvocationException, unlike one from the delegate above.
        return tap => method.Invoke(tap, null);
    }

    /// <summary>
    /// The tap entry point. An unpaid gem cost at home asks for the payment and takes no tap. Otherwise the
    /// always-script runs; with a tap left (or endless taps) one is used, the object shrinks and starts
    /// recharging as its row says, and the tap itself runs.
    /// </summary>
    public void ActivateTapBehavior(DrawnObject tapped)
    {
        // While payment is due, not even the always-script runs, and no tap is used up.
        if (tapped.OnTapRequiresPayment)
        {
            TryCollectTapPayment(tapped);
            return;
        }
        Component_OnTapBehavior? tap = Component_OnTapBehavior.GetOrAdd(tapped);
        if (tap == null)
        {
            GuiManager.ErrorMessage("Could create and add Component_OnTapBehavior to Drawn Object " + tapped);
            return;
        }
        // Comes before the check of the taps left, so this script also runs on an object that has
        // none.
        tap.TapAlways();
        bool infinite = tapped.MatchDefinition?.InfiniteTaps ?? false;
        // An object without a match definition counts as limited. With one tap left, this call
        // goes on and leaves 0; the next call runs the always-script and returns here.
        if (tapped.m_tapsLeft <= 0 && !infinite)
        {
            return;
        }
        // Endless taps skip all of this: nothing is counted, shrunk or recharged.
        if (!infinite)
        {
            // Lowered before the shrink scale and the recharge are refreshed, and before the tap
            // runs, so all three see the count after this tap.
            tapped.m_tapsLeft--;
            tapped.RefreshShrinkScaleFromTapOrHarvest();
            tapped.TryRechargeTap();
        }
        tap.Tap();
        ObjectPlay.RefreshInfoBarActionButton();
    }

    /// <summary>Asks for the gem payment of the taps: the unlock confirmation, stacked on the dialogs shown; confirming pays.</summary>
    public void TryCollectTapPayment(DrawnObject tapped)
    {
        // The dialog shows the definition's name, or the prefab name when there is none to show.
        // Nothing is paid and no tap is made here: the dialog gets TapPaymentConfirmed of this
        // same object to call on confirmation.
        MatchObjectDefinition? def = tapped.MatchDefinition;
        string name = def?.Name ?? tapped.PrefabName;
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Script.UnlockAsk,
            ScriptLocalization.Script.Dialog_ConfirmUnlock_Body.Replace("{0}", name, StringComparison.Ordinal), CurrencyID.Premium,
            OnTapGemCost, true, def, true, tapped.TapPaymentConfirmed, null), PopupAdditionMode.STACK);
    }

    /// <summary>Every template name the behaviour can create; duplicates kept, chances not applied.</summary>
    public List<string> ScrapePrefabNames()
    {
        var names = new List<string>();
        if (BonusLootList != null)
        {
            foreach ((string item, int _) in BonusLootList.Items)
            {
                // Items without an object definition are skipped silently, and the number paired
                // with each item is not used. A list with one known and one unknown item adds one
                // name.
                if (MatchObjectDefinition.Definitions.TryGetValue(item, out MatchObjectDefinition? def))
                {
                    names.Add(def.PrefabName);
                }
            }
        }
        // Tables the row does not name are null and add nothing, so a definition without loot
        // gives an empty list, not null.
        foreach (LootTable? table in new[] { CreateOnTap, BonusLoot, BonusLoot_2 })
        {
            if (table != null)
            {
                names.AddRange(table.GetAllPossiblePrefabNames());
            }
        }
        return names;
    }
}

/// <summary>Loot an object spawns around itself on a timer.</summary>
public sealed class SpawnBehaviorDefinition
{
    public LootTableRef _spawnNearby_LootTableRef;
    /// <summary>
    /// One item per pulse unless the sheet gives a range.
    /// </summary>
    public RangeI SpawnCountPerPulse = new(1, 1);
    public RangeF? SpawnPulseSecondsRange;
    public bool SuppressSpawnSwoop;
    public bool ShowProgressBar;
    public int SpawnRadius;
    /// <summary>
    /// Negative means endless, which is what a blank cell leaves. Zero is a limit like any other
    /// number, not endless.
    /// </summary>
    public int SpawnCycleCharges = -1;
    public AudioClipRef? _sfxSpawnItemRef;

    public SpawnBehaviorDefinition(ExcelRow row)
    {
        // Read without testing whether the cell is filled, so the caller must build this only for
        // rows that name a loot table here.
        _spawnNearby_LootTableRef = new LootTableRef(row.Required("Loot Spawn Nearby").cellData);
        ExcelCell count = row.Required("Loot Spawn Count Range");
        if (count.HasValue)
        {
            // Falls back to one item when the cell is filled but yields no range.
            SpawnCountPerPulse = count.RangeI ?? new RangeI(1, 1);
        }
        SpawnPulseSecondsRange = row.Required("Loot Spawn Pulse Time Range").RangeF;
        SuppressSpawnSwoop = row.Required("Loot Spawn Suppress Swoop").Bool;
        if (row.HasColumn("Loot Spawn Show Progress Bar"))
        {
            ShowProgressBar = row.Required("Loot Spawn Show Progress Bar").Bool;
        }
        SpawnRadius = row.Required("Loot Spawn Radius").Int32;
        ExcelCell charges = row.Required("Loot Spawn Cycle Charges");
        // Blank keeps -1, so the spawning is endless. A cell of 3 gives 3 charges, and
        // HasInfiniteSpawns is then false.
        if (charges.HasValue)
        {
            SpawnCycleCharges = charges.Int32;
        }
        if (row.HasColumn("Loot Spawn SFX") && row.Required("Loot Spawn SFX").HasValue)
        {
            _sfxSpawnItemRef = new AudioClipRef(row.Required("Loot Spawn SFX").cellData);
        }
    }

    public LootTable? SpawnNearby_LootTable => _spawnNearby_LootTableRef.LootTable;
    public bool HasInfiniteSpawns => SpawnCycleCharges < 0;
}
