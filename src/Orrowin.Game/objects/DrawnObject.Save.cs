using System.Numerics;
using Orrowin.board;
using Orrowin.data;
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
    /// The parts of the record this object was restored from whose owners are not built yet: construction,
    /// loot bundle, label, dragon, spawn cave, home, level entrance, alarm bonus, trash can, work bar, tap
    /// recharge, spawn charges and strength. SEAM: each component's own save and restore replaces its part here.
    /// </summary>
    public SaveData_DrawnObject? m_heldSaveParts;

    /// <summary>
    /// The object has been paid out already (a jewelled egg in the bank, say) and only finishes its flight:
    /// it is never saved again, so a save or a kill during the flight cannot pay it twice.
    /// </summary>
    public bool IsSpent { get; private set; }

    public void MarkSpent() => IsSpent = true;

    /// <summary>A pooled record filled from the live object; it does not fail.</summary>
    public SaveData_DrawnObject GetSaveDataObject()
    {
        SaveData_DrawnObject record = IResetInstance<SaveData_DrawnObject>.Get();
        if (m_heldSaveParts != null)
        {
            CopyHeldParts(m_heldSaveParts, record);
        }
        MatchObjectDefinition? def = MatchDefinition;
        IBoardObjectDefinition? original = OriginalDefinition ?? Definition;
        record.Definition = def;
        record.m_guid = m_guid;
        record.m_prefabName = original?.PrefabName ?? PrefabName;
        record.m_widthInTiles = original?.WidthInTiles ?? WidthCell;
        record.m_heightInTiles = original?.HeightInTiles ?? HeightCell;
        record.m_requiresCellPlacement = RequiresCellPlacement;
        if (MatchState is not (MatchStateID.Icon or MatchStateID.DrawOnly))
        {
            record.m_exists_position = true;
            Vector3 root = Position;
            record.m_position = RequiresCellPlacement && m_metaCell != null ? new Vector3(m_metaCell.Center, root.Z) : root;
            if (Definition != null)
            {
                record.m_position = Globals.WideLevelBoundsCheck(Definition, record.m_position);
            }
        }
        record.m_exists_tapsLeft = def == null ? m_startingTaps > 0 : def.NumTaps.Max > 0;
        record.m_tapsLeft = m_tapsLeft;
        record.m_startingTaps = m_startingTaps;
        record.m_exists_harvestCharges = def == null || def.HarvestCharges > 0;
        record.m_harvestChargesLeft = m_harvestChargesLeft;
        record.m_startingHarvestCharges = m_startingHarvestCharges;
        if (m_deathTimer == null && def?.LifetimeRange != null)
        {
            m_deathTimer = new Timer(def.LifetimeRange);
        }
        record.m_exists_deathTimer = m_deathTimer != null;
        record.m_deathTimerData = m_deathTimer?.GetSaveDataObject();
        record.m_hp = HP;
        record.m_isBeingCarried = MatchState == MatchStateID.BeingCarried;
        record.m_wasDeadWhenSaved = WasDeadWhenSaved || MatchState is MatchStateID.Dying or MatchStateID.Death;
        record.Inactivation = IsInactivation;
        if (def?.SpawnDefinition is { HasInfiniteSpawns: false })
        {
            record.m_exists_spawnChargesLeft = true;
            record.m_spawnChargesLeft = m_spawnChargesLeft;
        }
        objects.components.Component_OnTapBehavior? tap = TapComponent;
        record.TapBehaviorSuccess = tap?.m_tapBehaviorSuccess ?? true;
        record.TapLootLeftToDrop = record.TapBehaviorSuccess ? 0 : tap!.m_lootLeftToDrop;
        objects.components.ObjectComponentSaves.Write(this, record);
        FillComponentSaveParts(record);
        return record;
    }

    /// <summary>
    /// Takes the saved id, flags, counters and parts before the object's main initialisation; an inactivated
    /// object keeps only its id, place and flags and starts fresh from its definition.
    /// </summary>
    public void InitFromSaveData(SaveData_DrawnObject record)
    {
        LoadedFromSave = true;
        SetSavedGuid(record.m_guid);
        _IsInactivation = record.Inactivation;
        WasDeadWhenSaved = record.m_wasDeadWhenSaved;
        m_heldSaveParts = IResetInstance<SaveData_DrawnObject>.Get().SetPrevention(true);
        CopyHeldParts(record, m_heldSaveParts);
        // SEAM: the sheets carry no object version yet, so only inactivation restarts an object from its definition;
        // the stored version travels on unchanged.
        if (record.Inactivation)
        {
            ReloadFromSavedOldVersion = false;
        }
        else
        {
            m_tapsLeft = record.m_tapsLeft;
            m_startingTaps = record.m_startingTaps;
            m_harvestChargesLeft = record.m_harvestChargesLeft;
            m_startingHarvestCharges = record.m_startingHarvestCharges;
            HP = record.m_hp;
            if (record.m_exists_spawnChargesLeft)
            {
                m_spawnChargesLeft = record.m_spawnChargesLeft;
            }
            m_deathTimer = record.m_exists_deathTimer && record.m_deathTimerData != null ? new Timer(record.m_deathTimerData) : null;
        }
        if (record.m_exists_position)
        {
            SetRootPosition(record.m_position.X, record.m_position.Y, record.m_position.Z);
        }
    }

    /// <summary>
    /// The object of a saved record, initialised and standing where it was saved (on its cells when it needs
    /// them, they are free and it is to be placed); none, with a report, for a record without a template name.
    /// </summary>
    /// <param name="fromHouse">a dragon coming out of a home, whose dragon power never left the total</param>
    public static DrawnObject? LoadFromSave_Entity(SaveData_DrawnObject? record, bool placeOnCells = true, bool fromHouse = false)
    {
        if (record == null || string.IsNullOrEmpty(record.m_prefabName))
        {
            GuiManager.ErrorMessage("Save file contains prefab that no longer exists: " + record?.m_prefabName);
            return null;
        }
        DrawnObject obj = record.Definition is { } def
            ? Create(def, CreateReason.FromSave)
            : CreateTemporaryObject(record.m_prefabName, Math.Max(1, record.m_widthInTiles), Math.Max(1, record.m_heightInTiles), null);
        obj.InitFromSaveData(record);
        if (fromHouse)
        {
            obj.m_dragonPowerTalliedThisLoad = true;
            obj.m_dragonPowerCounted = obj.ShouldCountDragonPower;
        }
        // A loaded object registers its saved id itself (a repeated one is reported and renumbered).
        obj.AddToGuidMap();
        obj.MainInitialization();
        if (!record.TapBehaviorSuccess && !record.Inactivation)
        {
            // A tap that stopped for lack of room goes on with its rest at the next tap.
            objects.components.Component_OnTapBehavior.GetOrAdd(obj)?.SetLootLeftCount(record.TapLootLeftToDrop);
        }
        if (placeOnCells && obj.RequiresCellPlacement && Board.Instance is { } board && record.m_exists_position)
        {
            MetaCell? meta = board.GetMetaCell_CenteredOn(record.m_position.X, record.m_position.Y, obj, false);
            if (meta != null && meta.CanBeOccupiedBy(obj))
            {
                obj.OccupyMetaCell(meta);
                obj.SetRootPosition(meta.Center);
            }
        }
        return obj;
    }

    /// <summary>Copies of the parts that travel as records (by their binary form, so a reset of either side leaves the other whole).</summary>
    private static void CopyHeldParts(SaveData_DrawnObject from, SaveData_DrawnObject to)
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
        to.m_objectLabelComponent = Copy(from.m_objectLabelComponent);
        to.m_exists_monsterData = from.m_exists_monsterData;
        to.m_monsterData = Copy(from.m_monsterData);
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

    private static T? Copy<T>(T? part) where T : class, IBinarySerialization, new()
    {
        if (part == null)
        {
            return null;
        }
        using var stream = new MemoryStream();
        using (var w = new QoBinaryWriter(stream))
        {
            part.Write(w);
        }
        var copy = new T();
        copy.Read(new QoBinaryReader(stream.ToArray(), typeof(T).Name));
        return copy;
    }
}
