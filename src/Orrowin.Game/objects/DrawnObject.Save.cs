using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects;

/// <summary>
/// The object's save record: identity, place, taps, harvest charges, hit points, lifetime and flags from the
/// live object; the parts whose components are not on the object yet travel as the records they were
/// restored from.
/// </summary>
public partial class DrawnObject
{
    /// <summary>
    /// The record this object was restored from, kept for the parts its components restore themselves when
    /// they start (dragon, home, enemy cave, alarm bonus, trash can, work bar and the like); a part no
    /// component reads goes back into the next save unchanged.
    /// </summary>
    public SaveData_DrawnObject? m_heldSaveParts;

    /// <summary>
    /// The object has been paid out already (a jewelled egg in the bank, say) and only finishes its flight:
    /// it is never saved again, so a save or a kill during the flight cannot pay it twice.
    /// </summary>
    public bool IsSpent { get; private set; }

    public void MarkSpent() => IsSpent = true;

    /// <summary>Whether the object goes into a save at all: a live, placed object whose definition saves (a dragon being unsummoned too).</summary>
    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public virtual bool ShouldSave()
    {
        if (IsDestroyed || !SceneObjectAlive || IsSpent)
        {
            return false;
        }
        // A key's silhouette comes back with its keyhole's cell.
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.Icon or MatchStateID.DrawOnly or MatchStateID.Keyhole)
        {
            return false;
        }
        if (_matchState is MatchStateID.Dying or MatchStateID.Death)
        {
            return this is creatures.Monster && m_deathReason == DeathReasonID.UnSummoned;
        }
        return MatchDefinition?.Saves ?? true;
    }

    /// <summary>Whether the object goes into its level's file: a dragon of the player's own file stays out of it.</summary>
    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool ShouldSaveToLevelFile() => ShouldSave() && !creatures.OwnedMonsterManager.SavedInOwnedFile(this);

    /// <summary>A pooled record filled from the live object; it does not fail.</summary>
    public SaveData_DrawnObject GetSaveDataObject() => GetSaveDataObject(Board.Exists ? Board.Instance : null);

    /// <summary>
    /// The same, with the current board given (the board singleton, or none without one): a level's
    /// record looks it up once for all its objects.
    /// </summary>
    public SaveData_DrawnObject GetSaveDataObject(Board? currentBoard) => FillSaveDataObject(currentBoard, IResetInstance<SaveData_DrawnObject>.Get());

    /// <summary>
    /// The records of the objects from the given place on that the level's file holds (<see cref="ShouldSaveToLevelFile"/>
    /// and a definition that saves), in their order, added to the list: the pooled records are taken at once.
    /// Given workers (<paramref name="acrossWorkers"/>: a level's autosave, after the level's first build, see
    /// <see cref="RecordBuildSplit.Begin"/>), it fills them on the calling thread and those workers at once; the
    /// records and their order are the same either way.
    /// </summary>
    public static void AddLevelFileRecords(List<DrawnObject> objects, int from, Board? currentBoard, List<SaveData_DrawnObject> into,
        foundation.framework.SplitWork? acrossWorkers = null)
    {
        int count = objects.Count - from;
        if (acrossWorkers != null && RecordBuildSplit.Current is var split && count >= split.MinObjects)
        {
            AddLevelFileRecordsAcrossWorkers(objects, from, currentBoard, into, acrossWorkers, split);
            return;
        }
        List<SaveData_DrawnObject> fresh = t_freshRecords ??= new List<SaveData_DrawnObject>();
        fresh.Clear();
        IResetInstance<SaveData_DrawnObject>.TakeInto(fresh, count);
        int used = 0;
        try
        {
            for (int i = from; i < objects.Count; i++)
            {
                DrawnObject obj = objects[i];
                if (obj.GoesIntoLevelFile())
                {
                    into.Add(obj.FillSaveDataObject(currentBoard, fresh[used++]));
                }
            }
        }
        finally
        {
            IResetInstance<SaveData_DrawnObject>.ReturnUnused(fresh, used);
            fresh.Clear();
        }
    }

    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool GoesIntoLevelFile() => ShouldSaveToLevelFile() && (MatchDefinition?.Saves ?? true);

    // What the split build found for each object: not saved, its record filled, or left to the calling thread.
    private const byte k_recordNotSaved = 0;
    private const byte k_recordFilled = 1;
    private const byte k_recordLeftToCaller = 2;

    /// <summary>
    /// The same records, filled on the calling thread and a few pool workers at once. Each object has its record
    /// (taken from the pool up front) at its own place; the filled ones are then added in the objects' order and
    /// the others given back, so the records and their order are those of the serial build.
    /// </summary>
    /// <remarks>
    /// Filling an object's record reads the object, its node, transform and components and the definitions, and
    /// writes only the object's record and the object's own kept behaviours (<see cref="CurrentSaveParts"/>), so
    /// different objects can be filled on different threads while the calling thread waits for all of them before
    /// the frame goes on (nothing changes meanwhile: the snapshot is the serial build's). What it reaches, checked:
    /// the pools lock (<see cref="IResetInstance{T}"/>); the copies of held parts go through each thread's own
    /// stream (<see cref="save.storage.QoSaveLoad.Serialize"/>) and the parts' record types hold no shared state;
    /// the part writers (<see cref="objects.components.ObjectComponentSaves.Write"/>: home, alarm, video offer,
    /// trash can, gift, level entrance, build site, spawn portal, work bar) and the loot bundle's record read their
    /// own fields and make new records (the currency remainders are a <see cref="System.Runtime.CompilerServices.ConditionalWeakTable{TKey, TValue}"/>,
    /// safe to read at once); the definitions' columns are plain fields read at load; the transform derives the
    /// position without caching it; nothing asserts the main thread or reads the game's hooks. A worker enters
    /// the game's context anyway, for the log lines a failed copy writes. Three things are left to the calling
    /// thread, after the workers are done and in the objects' order: a lifetime made at the save (it draws from
    /// the game's one random source, so the draws come in the serial build's order), a position off the board
    /// (its correction reports on the screen and draws a new place), and a label without its text (reported).
    /// The first build of a level runs on the main thread alone (<see cref="levels.Level.WarmRecordBuild"/>), so whatever
    /// is read on first use is read there before any build with workers.
    /// </remarks>
    private static void AddLevelFileRecordsAcrossWorkers(List<DrawnObject> objects, int from, Board? currentBoard, List<SaveData_DrawnObject> into,
        foundation.framework.SplitWork workers, RecordBuildSplit split)
    {
        int count = objects.Count - from;
        List<SaveData_DrawnObject> fresh = t_freshRecords ??= new List<SaveData_DrawnObject>();
        List<SaveData_DrawnObject> spare = t_spareRecords ??= new List<SaveData_DrawnObject>();
        fresh.Clear();
        spare.Clear();
        IResetInstance<SaveData_DrawnObject>.TakeInto(fresh, count);
        byte[] found = t_recordsFound is { } kept && kept.Length >= count ? kept : t_recordsFound = new byte[count];
        int placed = 0;
        try
        {
            split.LastOnWorkers = workers.Run(count, split.Batch, (lo, hi) => FillBatch(objects, from, currentBoard, fresh, found, lo, hi), split.CallerTakes);
            for (; placed < count; placed++)
            {
                switch (found[placed])
                {
                    case k_recordFilled:
                        into.Add(fresh[placed]);
                        break;
                    case k_recordLeftToCaller:
                        into.Add(objects[from + placed].FillSaveDataObject(currentBoard, fresh[placed]));
                        break;
                    default:
                        spare.Add(fresh[placed]);
                        break;
                }
            }
        }
        finally
        {
            IResetInstance<SaveData_DrawnObject>.ReturnUnused(spare, 0);
            // A failed build gives back every record it had not added yet, reset: a batch may have written into any.
            for (int i = placed; i < count; i++)
            {
                fresh[i].Reset();
            }
            fresh.Clear();
            spare.Clear();
        }
    }

    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void FillBatch(List<DrawnObject> objects, int from, Board? currentBoard, List<SaveData_DrawnObject> fresh, byte[] found, int lo, int hi)
    {
        for (int i = lo; i < hi; i++)
        {
            DrawnObject obj = objects[from + i];
            found[i] = !obj.GoesIntoLevelFile() ? k_recordNotSaved
                : obj.TryFillSaveDataObject(currentBoard, fresh[i], offMainThread: true) ? k_recordFilled : k_recordLeftToCaller;
        }
    }

    /// <summary>
    /// Compiles the objects' record fill on a worker, once a process, as a level loads: its methods are compiled
    /// optimised at their first call (<see cref="System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization"/>),
    /// not run first as precompiled code the runtime counts calls of and recompiles with counters of its own (all
    /// of them shared, so the threads of a split build took the counters' cache lines from each other: the split
    /// build was no faster than the serial one). The level's first build then finds the code ready.
    /// </summary>
    public static Task CompileRecordFillAhead() => s_recordFillCompiled.Value;

    private static readonly Lazy<Task> s_recordFillCompiled = new(() => Task.Run(static () =>
    {
        const System.Reflection.BindingFlags k_any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        System.Reflection.MethodInfo?[] methods =
        [
            typeof(DrawnObject).GetMethod(nameof(FillBatch), k_any),
            typeof(DrawnObject).GetMethod(nameof(TryFillSaveDataObject), k_any),
            typeof(DrawnObject).GetMethod(nameof(GoesIntoLevelFile), k_any),
            typeof(DrawnObject).GetMethod(nameof(ShouldSave), k_any),
            typeof(DrawnObject).GetMethod(nameof(ShouldSaveToLevelFile), k_any),
            typeof(DrawnObject).GetMethod(nameof(WriteRechargeTo), k_any),
            typeof(objects.components.ObjectComponentSaves).GetMethod(nameof(objects.components.ObjectComponentSaves.Write), k_any),
            typeof(creatures.OwnedMonsterManager).GetMethod(nameof(creatures.OwnedMonsterManager.SavedInOwnedFile), k_any),
            typeof(Globals).GetMethod(nameof(Globals.WideLevelBoundsCheck), [typeof(Board), typeof(IBoardObjectDefinition), typeof(Vector3)]),
            typeof(Globals).GetMethod(nameof(Globals.InWideLevelBounds), [typeof(Board), typeof(IBoardObjectDefinition), typeof(Vector3)]),
            typeof(Globals).GetMethod(nameof(Globals.InWideLevelBounds), [typeof(Board), typeof(bool), typeof(Vector3)]),
            typeof(Board).GetMethod(nameof(Board.InWideBounds_WorldSpace), k_any),
            typeof(Timer).GetMethod(nameof(Timer.GetSaveDataObject), k_any),
            typeof(foundation.collections.RangeF).GetMethod(nameof(foundation.collections.RangeF.GetSaveDataObject), k_any),
        ];
        foreach (System.Reflection.MethodInfo? method in methods)
        {
            if (method != null)
            {
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }));

    // The records a level's record build takes at once, per thread (games beside each other build on their own threads).
    [ThreadStatic]
    private static List<SaveData_DrawnObject>? t_freshRecords;

    // The records a split build took and found no saved object for, and what it found for each object, per thread.
    [ThreadStatic]
    private static List<SaveData_DrawnObject>? t_spareRecords;
    [ThreadStatic]
    private static byte[]? t_recordsFound;

    // The behaviours that write parts of the record as the last record build found them among the node's components,
    // and the node's components version then: a build walks the components again only after a component was added,
    // destroyed or removed (between two autosaves most objects' components do not change, and the walk over them
    // was a third of a build whose objects were no longer in the processor's caches). None kept when there are none.
    private objects.components.ObjectComponentSaves.KeptSaveParts? m_keptSaveParts;
    private int m_keptSavePartsVersion = -1;

    /// <summary>The first live one of each behaviour that writes a part of the record (<see cref="objects.components.ObjectComponentSaves.SaveParts.Of"/>), kept while the components stay the same.</summary>
    // Inlined into the record build, whose code the published build compiles ahead of time (this method is no
    // method its start profiles name); only the walk after a change is a call of its own.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private objects.components.ObjectComponentSaves.SaveParts CurrentSaveParts()
    {
        Orrowin.Engine.SceneObject node = SceneObject;
        return node.ComponentsVersion == m_keptSavePartsVersion ? m_keptSaveParts?.Parts ?? default : FindSaveParts(node);
    }

    private objects.components.ObjectComponentSaves.SaveParts FindSaveParts(Orrowin.Engine.SceneObject node)
    {
        objects.components.ObjectComponentSaves.SaveParts found = objects.components.ObjectComponentSaves.SaveParts.Of(node);
        if (found.IsEmpty)
        {
            m_keptSaveParts = null;
        }
        else
        {
            (m_keptSaveParts ??= new objects.components.ObjectComponentSaves.KeptSaveParts()).Parts = found;
        }
        m_keptSavePartsVersion = node.ComponentsVersion;
        return found;
    }

    /// <summary>Fills a reset record (from the pool) from the live object.</summary>
    private SaveData_DrawnObject FillSaveDataObject(Board? currentBoard, SaveData_DrawnObject record)
    {
        TryFillSaveDataObject(currentBoard, record, offMainThread: false);
        return record;
    }

    /// <summary>
    /// The object's record from the pool, filled from the live object, without a copy of the held dragon part: for
    /// a dragon's record, whose own part sets every field of that part again (<see cref="creatures.Monster.GetMonsterSaveRecord"/>).
    /// The record says the part exists when the held parts have one; the caller puts it in. A label shown goes into
    /// <paramref name="labelPart"/> when one is given (the record then holds it).
    /// </summary>
    private protected SaveData_DrawnObject GetSaveDataObjectForOwnDragonPart(SaveData_ObjectLabelComponent? labelPart)
    {
        SaveData_DrawnObject record = IResetInstance<SaveData_DrawnObject>.Get();
        TryFillSaveDataObject(Board.Exists ? Board.Instance : null, record, offMainThread: false, heldDragonPart: false, labelPart);
        return record;
    }

    /// <summary>
    /// Gives the held parts back to the record pool once the object is off the board for good (a dragon gone into its
    /// home: it comes back as a new object from its kept bytes). Nothing reads them after the object's set-up.
    /// </summary>
    private protected void ReleaseHeldParts()
    {
        if (m_heldSaveParts is { } held)
        {
            m_heldSaveParts = null;
            held.SetPrevention(false).Reset();
        }
    }

    /// <summary>
    /// Fills a reset record from the live object; <paramref name="offMainThread"/>, it leaves the record untouched and
    /// answers false for an object whose record only the main thread may fill: one that would draw its lifetime
    /// now, one whose position is corrected, one whose label has lost its text (see <see cref="AddLevelFileRecordsAcrossWorkers"/>).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool TryFillSaveDataObject(Board? currentBoard, SaveData_DrawnObject record, bool offMainThread, bool heldDragonPart = true,
        SaveData_ObjectLabelComponent? labelPart = null)
    {
        objects.components.ObjectComponentSaves.SaveParts parts = IsDestroyed ? default : CurrentSaveParts();
        MatchObjectDefinition? def = MatchDefinition;
        // A placeholder standing for a kind without a definition keeps the kind's name and size. The design row's
        // columns are read as its fields, not through the definition's interface: those calls were not inlined, and
        // the runtime's counters in them were written by every thread of a split build at once.
        // The rows are those kept as the definitions were set (no cast per object).
        IBoardObjectDefinition? original = IsTemporary ? m_originalDefinition : m_originalDefinition ?? m_definition;
        MatchObjectDefinition? originalRow = m_originalDefinition != null || IsTemporary ? m_originalRow : def;
        bool onCells = m_originalRow is { } row ? row.RequiresCellPlacement : RequiresCellPlacement;
        bool placed = MatchState is not (MatchStateID.Icon or MatchStateID.DrawOnly);
        Vector3 position = default;
        IBoardObjectDefinition? bounds = null;
        MatchObjectDefinition? boundsRow = null;
        if (placed)
        {
            Vector3 root = Position;
            position = onCells && m_metaCell != null ? new Vector3(m_metaCell.Center, root.Z) : root;
            (bounds, boundsRow) = m_originalDefinition != null ? (m_originalDefinition, m_originalRow) : IsTemporary ? (null, null) : (m_definition, def);
        }
        bool drawsLifetime = m_deathTimer == null && def?.LifetimeRange != null && !IsTemporary;
        bool inBounds = bounds == null
            || Globals.InWideLevelBounds(currentBoard, boundsRow?.CanDropFarOutOfBounds ?? bounds.CanDropFarOutOfBounds, position);
        if (offMainThread && (drawsLifetime || !inBounds
            || parts.Label is { TextObject: { IsDestroyed: false }, m_textObjectToggler: null }))
        {
            return false;
        }
        if (m_heldSaveParts != null)
        {
            // A dragon's own record sets its label again below while its node lives: that copy would be thrown away.
            CopyHeldParts(m_heldSaveParts, record, heldDragonPart, heldDragonPart || m_root is not { IsDestroyed: false });
        }
        record.Definition = def;
        record.m_guid = m_guid;
        if (originalRow != null)
        {
            record.m_prefabName = originalRow.PrefabName;
            record.m_widthInTiles = originalRow.WidthInTiles;
            record.m_heightInTiles = originalRow.HeightInTiles;
        }
        else
        {
            record.m_prefabName = original?.PrefabName ?? PrefabName;
            record.m_widthInTiles = original?.WidthInTiles ?? WidthCell;
            record.m_heightInTiles = original?.HeightInTiles ?? HeightCell;
        }
        record.m_requiresCellPlacement = onCells;
        if (def != null)
        {
            record.m_version = def.version;
        }
        if (placed)
        {
            record.m_exists_position = true;
            record.m_position = inBounds ? position : Globals.WideLevelBoundsCheck(currentBoard, bounds!, position);
        }
        record.m_exists_tapsLeft = def == null ? m_startingTaps > 0 || m_tapsLeft > 0 : def.NumTaps.Max > 0;
        record.m_tapsLeft = m_tapsLeft;
        record.m_startingTaps = m_startingTaps;
        record.m_onTapCostPaid = m_onTapCostPaid;
        WriteRechargeTo(record);
        record.m_exists_harvestCharges = def == null || def.HarvestCharges > 0;
        record.m_harvestChargesLeft = m_harvestChargesLeft;
        record.m_startingHarvestCharges = m_startingHarvestCharges;
        if (drawsLifetime)
        {
            m_deathTimer = new Timer(def!.LifetimeRange!);
        }
        record.m_exists_deathTimer = m_deathTimer != null;
        record.m_deathTimerData = m_deathTimer?.GetSaveDataObject();
        if (m_customLootBundle is { HasLoot: true } bundle)
        {
            record.m_exists_customLootBundle = true;
            record.m_customLootData = bundle.GetSaveDataObject();
        }
        else if (m_customLootBundle != null)
        {
            record.m_exists_customLootBundle = false;
            record.m_customLootData = null;
        }
        // The floating label (a dragon's name, an orb's rewards label) and the bring-home kind of a reward orb.
        if (parts.Label is { TextObject: { IsDestroyed: false } } labelComponent && labelComponent.Text is { Length: > 0 } label)
        {
            record.m_exists_objectLabelComponent = true;
            SaveData_ObjectLabelComponent labelRecord = labelPart ?? new SaveData_ObjectLabelComponent();
            labelRecord.m_labelText = label;
            record.m_objectLabelComponent = labelRecord;
        }
        else if (m_root is { IsDestroyed: false })
        {
            record.m_exists_objectLabelComponent = false;
            record.m_objectLabelComponent = null;
        }
        record.m_bringHomeType = BringHomeType;
        record.m_hp = HP;
        record.m_isBeingCarried = MatchState == MatchStateID.BeingCarried;
        record.m_wasDeadWhenSaved = WasDeadWhenSaved || MatchState is MatchStateID.Dying or MatchStateID.Death;
        record.Inactivation = IsInactivation;
        if (def?.SpawnDefinition is { HasInfiniteSpawns: false })
        {
            record.m_exists_spawnChargesLeft = true;
            record.m_spawnChargesLeft = m_spawnChargesLeft;
        }
        objects.components.Component_OnTapBehavior? tap = parts.Tap;
        record.TapBehaviorSuccess = tap?.m_tapBehaviorSuccess ?? true;
        record.TapLootLeftToDrop = record.TapBehaviorSuccess ? 0 : tap!.m_lootLeftToDrop;
        objects.components.ObjectComponentSaves.Write(this, record, parts);
        return true;
    }

    /// <summary>
    /// Takes the saved id, flags, counters and parts before the object's main initialisation. A record of an
    /// older definition version, and an inactivated object, keep only their id, place, label and flags and
    /// start their counters fresh from the definition. A saved position off the board (or not a number) is
    /// corrected, and the correction is written back into the record.
    /// </summary>
    public void InitFromSaveData(SaveData_DrawnObject record)
    {
        LoadedFromSave = true;
        SetSavedGuid(record.m_guid);
        BringHomeType = record.m_bringHomeType;
        _IsInactivation = record.Inactivation;
        WasDeadWhenSaved = record.m_wasDeadWhenSaved;
        m_heldSaveParts = IResetInstance<SaveData_DrawnObject>.Get().SetPrevention(true);
        CopyHeldParts(record, m_heldSaveParts);
        MatchObjectDefinition? def = MatchDefinition;
        ReloadFromSavedOldVersion = !IsTemporary && def != null && record.m_version < def.version;
        if (ReloadFromSavedOldVersion)
        {
            EngineLog.Log("[Save] " + PrefabName + " [" + record.m_guid + "] was saved with version " + record.m_version + " of its definition, now " + def!.version + "; its counters start fresh");
        }
        bool reduced = ReloadFromSavedOldVersion || record.Inactivation;
        // A tap price once paid stays paid, even when the other counters start fresh; a victory chest only ever
        // reaches a board given out of the chest room or bought, so it never asks for its gems again.
        m_onTapCostPaid = record.m_onTapCostPaid || def is { TimedUnlockSeconds: >= 0f, OnTapGemCost: > 0 };
        if (!reduced)
        {
            m_tapsLeft = record.m_tapsLeft;
            m_startingTaps = record.m_startingTaps;
            if (record.m_exists_harvestCharges)
            {
                m_harvestChargesLeft = record.m_harvestChargesLeft;
                m_startingHarvestCharges = record.m_startingHarvestCharges;
            }
            HP = record.m_hp;
            if (record.m_exists_spawnChargesLeft)
            {
                m_spawnChargesLeft = record.m_spawnChargesLeft;
            }
            m_deathTimer = record.m_exists_deathTimer && record.m_deathTimerData != null ? new Timer(record.m_deathTimerData) : null;
            if (record.m_exists_customLootBundle && record.m_customLootData != null)
            {
                if (HasCustomLoot)
                {
                    GuiManager.ErrorMessage("Loading a custom loot bundle from save file, but this object already has a loot bundle. Is that okay? --> " + PrefabName);
                }
                else
                {
                    CustomLootBundle.InitFromSaveData(record.m_customLootData);
                }
            }
        }
        else if (record.m_exists_customLootBundle && record.m_customLootData != null && !HasCustomLoot)
        {
            // What an object holds is the player's, whatever its definition's version.
            CustomLootBundle.InitFromSaveData(record.m_customLootData);
        }
        if (def != null)
        {
            record.m_version = def.version;
            m_heldSaveParts.m_version = def.version;
        }
        if (record.m_exists_position)
        {
            Vector3 p = record.m_position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                GuiManager.ErrorMessage("Saved position of " + PrefabName + " [" + record.m_guid + "] is not a number: " + p + "; it is placed on the board again.");
                p = new Vector3(float.IsFinite(p.X) ? p.X : 0f, float.IsFinite(p.Y) ? p.Y : 0f, float.IsFinite(p.Z) ? p.Z : 0f);
                p = Board.Exists ? new Vector3(Board.Instance!.BoundsRect.Center, p.Z) : p;
            }
            p = Globals.WideLevelBoundsCheck(OriginalDefinition ?? Definition, p);
            record.m_position = p;
            SetRootPosition(p.X, p.Y, p.Z);
        }
    }

    /// <summary>What kind of reward a reward orb brought home holds; Level, as a record starts, for every other object.</summary>
    public save.storage.SaveLoad.BringHomeType BringHomeType = save.storage.SaveLoad.BringHomeType.Level;

    /// <summary>The term of the label over the orbs of level rewards; such an orb's bundle counts as a level reward.</summary>
    public const string k_levelRewardsLabelTerm = "Script/Level_OrbRewardsLable";

    /// <summary>The saved label comes back; an orb labelled with the level-rewards label holds level rewards.</summary>
    private void RestoreLabel(SaveData_DrawnObject record)
    {
        if (!record.m_exists_objectLabelComponent || record.m_objectLabelComponent?.m_labelText is not { Length: > 0 } label)
        {
            return;
        }
        SetLabel(label);
        if (HasCustomLoot && label == ScriptLocalization.Get(k_levelRewardsLabelTerm))
        {
            CustomLootBundle.IsLevelReward = true;
        }
    }

    /// <summary>The definition loot orbs are made of.</summary>
    public static IBoardObjectDefinition LootOrbDefinition => s_lootOrbDefinition ?? BuiltInDefinition.PlainLootOrb;

    /// <summary>A new resting scale, taken at once.</summary>
    public void SetRestingScale(Vector2 scale)
    {
        m_restingScale = scale;
        m_unshrunkRestingScale = null;
        Transform.LocalScale = scale;
    }

    /// <summary>The object came out of a loot bundle's saved instance.</summary>
    public bool m_droppedFromInstanceLoot;

    /// <summary>A dragon coming out of a home.</summary>
    public bool FromHouse;

    /// <summary>
    /// The object of a saved record, initialised and standing where it was saved (on its cells when it needs
    /// them and it is to be placed: not when it comes out of a loot bundle). A kind that has no definition any more comes back as a placeholder of its saved size that keeps
    /// its id, place and counters, or, without a size, as a loot orb holding the record; an object whose cells
    /// are taken goes into a loot orb. None, with a report, for no record or no template name.
    /// </summary>
    /// <param name="fromHouse">a dragon coming out of a home, whose dragon power never left the total</param>
    public static DrawnObject? LoadFromSave_Entity(SaveData_DrawnObject? record, bool placeOnCells = true, bool fromHouse = false)
    {
        if (record == null || string.IsNullOrEmpty(record.m_prefabName))
        {
            GuiManager.ErrorMessage("Save file contains prefab that no longer exists: " + record?.m_prefabName);
            return null;
        }
        // The kind by the saved name (a cached definition of another name does not count).
        MatchObjectDefinition? def = MatchObjectDefinition.Definitions.TryGetValue(record.m_prefabName, out MatchObjectDefinition? named) ? named : null;
        DrawnObject obj;
        if (def != null)
        {
            obj = Create(def, CreateReason.FromSave);
        }
        else if (record.m_prefabName == LootOrbDefinition.PrefabName)
        {
            // A loot orb of the built-in kind (the design data name none of their own).
            obj = Create(LootOrbDefinition, CreateReason.FromSave);
        }
        else if (record.m_widthInTiles >= 1 && record.m_heightInTiles >= 1)
        {
            GuiManager.ErrorMessage("Save file contains prefab that no longer exists: " + record.m_prefabName + "; a placeholder of its size keeps its place.");
            obj = CreateTemporaryObject(record.m_prefabName, record.m_widthInTiles, record.m_heightInTiles, null);
        }
        else
        {
            GuiManager.ErrorMessage("Save file contains prefab that no longer exists: " + record.m_prefabName + "; a loot orb keeps it.");
            return CreateLootOrbHoldingRecord(record);
        }
        obj.m_droppedFromInstanceLoot = !placeOnCells;
        if (fromHouse && obj is creatures.Monster)
        {
            obj.FromHouse = true;
        }
        obj.InitFromSaveData(record);
        if (fromHouse)
        {
            obj.m_dragonPowerTalliedThisLoad = true;
            obj.m_dragonPowerCounted = obj.ShouldCountDragonPower;
        }
        // A loaded object registers its saved id itself (a repeated one is reported and renumbered).
        obj.AddToGuidMap();
        obj.MainInitialization();
        if (!obj.ReloadFromSavedOldVersion && !record.Inactivation)
        {
            obj.LoadChargeTimeFromSave(record, obj.IsTemporary);
            if (!record.TapBehaviorSuccess)
            {
                // A tap that stopped for lack of room goes on with its rest at the next tap.
                objects.components.Component_OnTapBehavior.GetOrAdd(obj)?.SetLootLeftCount(record.TapLootLeftToDrop);
            }
        }
        else
        {
            obj.TryRechargeTap();
        }
        obj.RefreshShrinkScaleFromTapOrHarvest();
        obj.RestoreLabel(record);
        if (obj.RequiresCellPlacement && placeOnCells && Board.Instance is { } board && record.m_exists_position && !record.m_isBeingCarried)
        {
            MetaCell? meta = board.GetMetaCell_CenteredOn(record.m_position.X, record.m_position.Y, obj, false);
            if (meta != null && meta.CanBeOccupiedBy(obj))
            {
                obj.OccupyMetaCell(meta);
                obj.SetRootPosition(meta.Center);
            }
            else
            {
                GuiManager.ErrorMessage("Saved " + obj + " has no free cells at " + record.m_position + "; a loot orb keeps it.");
                DrawnObject orb = CreateLootOrbFromInstance(obj);
                obj.DestroyDrawnObject_Immediate(DeathReasonID.ToBubble);
                return orb;
            }
        }
        return obj;
    }

    /// <summary>Copies of the parts that travel as records (by their binary form, so a reset of either side leaves the other whole).</summary>
    internal static void CopyHeldParts(SaveData_DrawnObject from, SaveData_DrawnObject to, bool dragonPart = true, bool label = true)
    {
        to.m_exists_tapRechargeTimer = from.m_exists_tapRechargeTimer;
        to.m_tapRechargeTimer = Copy(from.m_tapRechargeTimer);
        to.m_onTapCostPaid = from.m_onTapCostPaid;
        to.m_exists_constructible = from.m_exists_constructible;
        to.m_constructibleData = Copy(from.m_constructibleData);
        to.m_exists_customLootBundle = from.m_exists_customLootBundle;
        to.m_customLootData = Copy(from.m_customLootData);
        to.m_exists_spawnChargesLeft = from.m_exists_spawnChargesLeft;
        to.m_spawnChargesLeft = from.m_spawnChargesLeft;
        to.m_exists_dynamicStrength = from.m_exists_dynamicStrength;
        to.m_dynamicStrength = from.m_dynamicStrength;
        to.m_exists_objectLabelComponent = from.m_exists_objectLabelComponent;
        to.m_objectLabelComponent = label ? Copy(from.m_objectLabelComponent) : null;
        to.m_exists_monsterData = from.m_exists_monsterData;
        to.m_monsterData = dragonPart ? Copy(from.m_monsterData) : null;
        to.m_exists_enemyNexus = from.m_exists_enemyNexus;
        to.m_enemyNexus = Copy(from.m_enemyNexus);
        to.m_exists_monsterHome = from.m_exists_monsterHome;
        to.m_monsterHomeComponent = Copy(from.m_monsterHomeComponent);
        to.m_exists_alarmBonus = from.m_exists_alarmBonus;
        to.m_alarmBonusId = from.m_alarmBonusId;
        to.m_alarmBonusStartingTime = from.m_alarmBonusStartingTime;
        to.m_adsLeftCount = from.m_adsLeftCount;
        to.m_adsRefreshTime = from.m_adsRefreshTime;
        to.m_bringHomeType = from.m_bringHomeType;
        to.MLevelItem = Copy(from.MLevelItem);
        to.m_version = from.m_version;
        to.m_nextTapRechargeStamp = from.m_nextTapRechargeStamp;
        to.m_giftItemId = from.m_giftItemId;
        to.m_TrashcanInfo = Copy(from.m_TrashcanInfo);
        to.m_Exists_WorkBar = from.m_Exists_WorkBar;
        to.m_WorkBarData = Copy(from.m_WorkBarData);
        to.TapBehaviorSuccess = from.TapBehaviorSuccess;
        to.TapLootLeftToDrop = from.TapLootLeftToDrop;
    }

    /// <summary>
    /// The one copy of a save record (a whole object's or one of its parts): read back from its binary form, so
    /// a reset or change of either side leaves the other whole. None for none, and none, with a report, for a
    /// record that does not write or read back.
    /// </summary>
    public static T? Copy<T>(T? record) where T : class, IBinarySerialization, new()
    {
        if (record == null)
        {
            return null;
        }
        T? copy = save.storage.QoSaveLoad.Serialize(record) is { } bytes ? save.storage.QoSaveLoad.Deserialize<T>(bytes) : null;
        if (copy == null)
        {
            EngineLog.Error("[Save] A " + typeof(T).Name + " record could not be copied");
        }
        return copy;
    }
}
