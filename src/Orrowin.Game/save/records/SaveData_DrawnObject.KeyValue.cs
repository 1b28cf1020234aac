/*
 * Converts a board object's record to and from an object with integer keys, in which a missing key
 * means that the optional part is absent. Export builds that object, WriteJson writes its text
 * directly, and Import fills the record again, turning the presence of keys back into the m_exists
 * flags. Get runs Import on a pooled record, while the static guid helpers and NonEmptyObjects
 * work on exported objects without making a record. Export, WriteJson and Import must agree on
 * each key number and on the condition under which it is written.
 */
using System.Globalization;
using Orrowin.foundation.logging;
using Orrowin.shell;
using static Orrowin.save.storage.SaveLoad;

namespace Orrowin.save.records;

/// <summary>Key set of a board object's key-value form.</summary>
public sealed class SyncData_DrawnObject : QoSyncObject
{
    /// <summary>
    /// Names for keys 0 to 25 only. Export, WriteJson and Import use the bare numbers, so changing
    /// a value here does not move the stored key.
    /// </summary>
    public enum Keys
    {
        Guid = 0,
        PrefabName = 1,
        Position = 2,
        TapsLeft = 3,
        StartingTaps = 4,
        TapCostPaid = 5,
        TapRechargeTimer = 6,
        HarvestChargesLeft = 7,
        StartingHarvestCharges = 8,
        DeathTimer = 9,
        ConstructibleData = 10,
        CustomLootData = 11,
        SpawnChargesLeft = 12,
        DynamicStrength = 13,
        ObjectLabel = 14,
        MonsterData = 15,
        EnemyNexus = 16,
        MonsterHome = 17,
        Hitpoints = 18,
        IsBeingCarried = 19,
        WasDeadWhenSaved = 20,
        AlarmBonusID = 21,
        AlarmBonusStartTime = 22,
        WidthInTiles = 23,
        HeightInTiles = 24,
        RequiresCellPlacement = 25,
    }
}

// The key-value form of a board object: integer keys 0 to 40 (26 on are bare numbers; 28 and 31 unused).
// Imports only read the objects they are given (nested ones are taken without a copy; no record keeps a map).
public sealed partial class SaveData_DrawnObject : ISyncObject
{
    /// <summary>
    /// These numbers are part of the stored data: renumbering one makes Import look for existing
    /// values under the wrong key.
    /// </summary>
    private const int k_adsLeft = 26, k_adsRefresh = 27, k_levelItem = 29, k_version = 30, k_nextTapRecharge = 32, k_giftItem = 33,
        k_trashcan = 34, k_bringHome = 35, k_existsWorkBar = 36, k_workBar = 37, k_tapSuccess = 38, k_tapLootLeft = 39, k_inactivation = 40;

    /// <summary>A pooled record imported from the key-value form; on a failed import it goes back to the pool.</summary>
    public static SaveData_DrawnObject Get(QoSyncObject data) => Pooled(data, static (record, source) => record.Import(source));

    /// <summary>True for an empty object, or when key 0 is the decimal text of an unsigned 64-bit guid.</summary>
    public static bool ValidateDrawnObjectGuid(QoSyncObject data) =>
        data.IsEmpty() || TryParseGuid(data.GetString(0), out _);

    /// <summary>The identity of an exported board object: the text at key 0, its guid.</summary>
    public static string GetGuid(QoSyncObject data) => data.GetString(0) ?? "";

    /// <summary>
    /// NumberStyles.None admits digits only, so "42" parses, while "+42", " 42", "-1", an empty
    /// text and null all give false. Validation and Import share this test and so agree on what
    /// counts as a guid.
    /// </summary>
    private static bool TryParseGuid(string? text, out ulong guid) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out guid);

    /// <summary>The non-empty nested objects of a container, in stored order (empty ones are skipped).</summary>
    public static IEnumerable<QoSyncObject> NonEmptyObjects(QoSyncObject container)
    {
        foreach (object? value in container.Data.Values)
        {
            // Nested objects are matched as raw maps; numbers, texts and maps without entries fall
            // through. The wrapper shares the map with the container, so a change made through it
            // shows in the container too.
            if (value is QoSyncObject.Map { Count: > 0 } map)
            {
                yield return new QoSyncObject(map, deepCopy: false);
            }
        }
    }

    /// <summary>
    /// Most optional nested parts need both their flag and a non-null object to be written. A flag
    /// set without its object therefore leaves the key out, and Import reads the part back as
    /// absent.
    /// </summary>
    public QoSyncObject Export()
    {
        var data = new SyncData_DrawnObject();
        data.SetValue(0, GuidText);
        data.SetValue(1, m_prefabName);
        if (m_exists_position)
        {
            // The checked value is stored back into the field, so exporting can change the record
            // itself. JSON has no number for NaN or infinity, which is why the check comes before
            // the value is passed on.
            m_position = Globals.InfinityAndNaNCheck(m_position);
            data.SetValue(2, SyncData_Vector3.Migrate(m_position));
        }
        // One flag covers both counts, and Import tests key 3 alone before reading 3 and 4, so the
        // two keys have to be written together. Keys 7 and 8 follow the same rule.
        if (m_exists_tapsLeft)
        {
            data.SetValue(3, m_tapsLeft);
            data.SetValue(4, m_startingTaps);
        }
        data.SetValue(5, m_onTapCostPaid);
        if (m_exists_tapRechargeTimer && m_tapRechargeTimer != null)
        {
            data.SetValue(6, m_tapRechargeTimer.Export());
        }
        if (m_exists_harvestCharges)
        {
            data.SetValue(7, m_harvestChargesLeft);
            data.SetValue(8, m_startingHarvestCharges);
        }
        if (m_exists_deathTimer && m_deathTimerData != null)
        {
            data.SetValue(9, m_deathTimerData.Export());
        }
        if (m_exists_constructible && m_constructibleData != null)
        {
            data.SetValue(10, m_constructibleData.Export());
        }
        if (m_exists_customLootBundle && m_customLootData != null)
        {
            data.SetValue(11, m_customLootData.Export());
        }
        if (m_exists_spawnChargesLeft)
        {
            data.SetValue(12, m_spawnChargesLeft);
        }
        if (m_exists_dynamicStrength)
        {
            data.SetValue(13, m_dynamicStrength);
        }
        if (m_exists_objectLabelComponent && m_objectLabelComponent != null)
        {
            data.SetValue(14, m_objectLabelComponent.Export());
        }
        if (m_exists_monsterData && m_monsterData != null)
        {
            data.SetValue(15, m_monsterData.Export());
        }
        if (m_exists_enemyNexus && m_enemyNexus != null)
        {
            data.SetValue(16, m_enemyNexus.Export());
        }
        if (m_exists_monsterHome && m_monsterHomeComponent != null)
        {
            data.SetValue(17, m_monsterHomeComponent.Export());
        }
        data.SetValue(18, m_hp);
        data.SetValue(19, m_isBeingCarried);
        data.SetValue(20, m_wasDeadWhenSaved);
        // Key 21 stands for the whole pair on import. The start time is written as
        // culture-invariant text, so the device's language cannot alter its form, and Import reads
        // it with GetLong.
        if (m_exists_alarmBonus)
        {
            data.SetValue(21, m_alarmBonusId);
            data.SetValue(22, m_alarmBonusStartingTime.ToString(CultureInfo.InvariantCulture));
        }
        data.SetValue(23, m_widthInTiles);
        data.SetValue(24, m_heightInTiles);
        data.SetValue(25, m_requiresCellPlacement);
        data.SetValue(k_adsLeft, m_adsLeftCount);
        data.SetValue(k_adsRefresh, m_adsRefreshTime);
        // The level item has no m_exists flag; being non-null is what decides whether its key
        // appears.
        if (MLevelItem != null)
        {
            data.SetValue(k_levelItem, MLevelItem.Export());
        }
        data.SetValue(k_version, m_version);
        data.SetValue(k_nextTapRecharge, m_nextTapRechargeStamp);
        data.SetValue(k_giftItem, m_giftItemId);
        // This key is written even without a trashcan, as an empty object, which Import turns back
        // into null.
        data.SetValue(k_trashcan, m_TrashcanInfo?.Export() ?? new QoSyncObject());
        // The enum travels as a byte, and Import asks for the value as a byte before casting it
        // back; both casts must change together.
        data.SetValue(k_bringHome, (byte)m_bringHomeType);
        data.SetValue(k_existsWorkBar, m_Exists_WorkBar);
        // The flag is stored in its own key, so the bar's key can hold an empty object when the
        // flag is set but the data is null. Import resolves that pair to no work bar.
        if (m_Exists_WorkBar)
        {
            data.SetValue(k_workBar, m_WorkBarData?.Export() ?? new QoSyncObject());
        }
        data.SetValue(k_tapSuccess, TapBehaviorSuccess);
        data.SetValue(k_tapLootLeft, TapLootLeftToDrop);
        data.SetValue(k_inactivation, Inactivation);
        return data;
    }

    /// <summary>
    /// The JSON text of <see cref="Export"/>, key for key, written without building the object (the camp's
    /// export on worker jobs). Any key added to <see cref="Export"/> must be added here in the same place.
    /// </summary>
    public void WriteJson(QoJsonWriter w)
    {
        w.BeginObject();
        // The guid is written from the number without making a string first; it has to come out as
        // the same text that Export takes from GuidText.
        w.Key(0).TextOf(m_guid);
        w.Key(1).Value(m_prefabName);
        if (m_exists_position)
        {
            // The same check as in Export, with the same write-back to the field, so both forms
            // carry equal coordinates.
            m_position = Globals.InfinityAndNaNCheck(m_position);
            // The vector is spelled out by hand here, so its names and their order must match the
            // object SyncData_Vector3.Migrate gives to Export.
            w.Key(2).BeginObject();
            w.Key("x").Value(m_position.X);
            w.Key("y").Value(m_position.Y);
            w.Key("z").Value(m_position.Z);
            w.EndObject();
        }
        if (m_exists_tapsLeft)
        {
            w.Key(3).Value(m_tapsLeft);
            w.Key(4).Value(m_startingTaps);
        }
        w.Key(5).Value(m_onTapCostPaid);
        if (m_exists_tapRechargeTimer && m_tapRechargeTimer != null)
        {
            // Key returns the writer, so the timer writes its own object straight in as the value
            // of key 6. The death timer does the same at key 9.
            m_tapRechargeTimer.WriteJson(w.Key(6));
        }
        if (m_exists_harvestCharges)
        {
            w.Key(7).Value(m_harvestChargesLeft);
            w.Key(8).Value(m_startingHarvestCharges);
        }
        if (m_exists_deathTimer && m_deathTimerData != null)
        {
            m_deathTimerData.WriteJson(w.Key(9));
        }
        if (m_exists_constructible && m_constructibleData != null)
        {
            // Unlike the timers, this part is first exported to an object and then written, as are
            // the other nested parts below. Only the outer record and the timers avoid the
            // intermediate object.
            w.Key(10).Value(m_constructibleData.Export());
        }
        if (m_exists_customLootBundle && m_customLootData != null)
        {
            w.Key(11).Value(m_customLootData.Export());
        }
        if (m_exists_spawnChargesLeft)
        {
            w.Key(12).Value(m_spawnChargesLeft);
        }
        if (m_exists_dynamicStrength)
        {
            w.Key(13).Value(m_dynamicStrength);
        }
        if (m_exists_objectLabelComponent && m_objectLabelComponent != null)
        {
            w.Key(14).Value(m_objectLabelComponent.Export());
        }
        if (m_exists_monsterData && m_monsterData != null)
        {
            w.Key(15).Value(m_monsterData.Export());
        }
        if (m_exists_enemyNexus && m_enemyNexus != null)
        {
            w.Key(16).Value(m_enemyNexus.Export());
        }
        if (m_exists_monsterHome && m_monsterHomeComponent != null)
        {
            w.Key(17).Value(m_monsterHomeComponent.Export());
        }
        w.Key(18).Value(m_hp);
        w.Key(19).Value(m_isBeingCarried);
        w.Key(20).Value(m_wasDeadWhenSaved);
        if (m_exists_alarmBonus)
        {
            w.Key(21).Value(m_alarmBonusId);
            w.Key(22).Value(m_alarmBonusStartingTime.ToString(CultureInfo.InvariantCulture));
        }
        w.Key(23).Value(m_widthInTiles);
        w.Key(24).Value(m_heightInTiles);
        w.Key(25).Value(m_requiresCellPlacement);
        w.Key(k_adsLeft).Value(m_adsLeftCount);
        w.Key(k_adsRefresh).Value(m_adsRefreshTime);
        if (MLevelItem != null)
        {
            w.Key(k_levelItem).Value(MLevelItem.Export());
        }
        w.Key(k_version).Value(m_version);
        w.Key(k_nextTapRecharge).Value(m_nextTapRechargeStamp);
        w.Key(k_giftItem).Value(m_giftItemId);
        w.Key(k_trashcan).Value(m_TrashcanInfo?.Export());
        w.Key(k_bringHome).Value((byte)m_bringHomeType);
        w.Key(k_existsWorkBar).Value(m_Exists_WorkBar);
        if (m_Exists_WorkBar)
        {
            w.Key(k_workBar).Value(m_WorkBarData?.Export());
        }
        w.Key(k_tapSuccess).Value(TapBehaviorSuccess);
        w.Key(k_tapLootLeft).Value(TapLootLeftToDrop);
        w.Key(k_inactivation).Value(Inactivation);
        w.EndObject();
    }

    /// <summary>
    /// Presence of a key sets the matching m_exists flag, so a stored 0 differs from no value at
    /// all. Optional nested records are made anew or set to null, which drops what a reused record
    /// held. Position, tap counts, harvest charges and alarm bonus are assigned only when present;
    /// otherwise the old values stay behind a false flag.
    /// </summary>
    public void Import(QoSyncObject data)
    {
        string? guidText = data.GetString(0);
        if (TryParseGuid(guidText, out ulong guid))
        {
            m_guid = guid;
        }
        else
        {
            // A bad guid is logged and replaced by 0, and the import goes on with the remaining
            // fields. An empty object passes ValidateDrawnObjectGuid and still ends up here when
            // its key 0 gives no text.
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Failed to import DrawnObject guid: '{0}' -- user data is probably corrupted!", guidText));
            m_guid = 0;
        }
        m_prefabName = data.GetString(1) ?? "";
        // Takes no argument and works from the record's own state, so it has to come after
        // m_prefabName is assigned.
        SetDefFromLoadedPrefabNameIfValid();
        m_exists_position = data.TryGetSyncObject(2, out QoSyncObject position, copy: false);
        if (m_exists_position)
        {
            m_position = SyncData_Vector3.ToVector3(position);
        }
        m_exists_tapsLeft = data.ContainsKey(3);
        if (m_exists_tapsLeft)
        {
            m_tapsLeft = data.GetInt(3);
            m_startingTaps = data.GetInt(4);
        }
        m_onTapCostPaid = data.GetBool(5);
        // Flag and timer are set from the same lookup, so after an import the flag is true exactly
        // when the timer is non-null.
        m_exists_tapRechargeTimer = data.TryGetSyncObject(6, out QoSyncObject recharge, copy: false);
        m_tapRechargeTimer = m_exists_tapRechargeTimer ? new SaveData_Timer(recharge) : null;
        m_exists_harvestCharges = data.ContainsKey(7);
        if (m_exists_harvestCharges)
        {
            m_harvestChargesLeft = data.GetInt(7);
            m_startingHarvestCharges = data.GetInt(8);
        }
        m_exists_deathTimer = data.TryGetSyncObject(9, out QoSyncObject death, copy: false);
        m_deathTimerData = m_exists_deathTimer ? new SaveData_Timer(death) : null;
        // An empty object counts as no construction here, whereas for the loot bundle below an
        // empty object still yields a record and a true flag.
        m_exists_constructible = data.TryGetSyncObject(10, out QoSyncObject construction, copy: false) && !construction.IsEmpty();
        m_constructibleData = m_exists_constructible ? new SaveData_Constructible(construction) : null;
        m_exists_customLootBundle = data.TryGetSyncObject(11, out QoSyncObject loot, copy: false);
        m_customLootData = m_exists_customLootBundle ? new SaveData_LootBundle(loot) : null;
        // The flag comes from the key, but the value is read either way; without the key the field
        // takes GetInt's result for a missing key rather than keeping its old number. The dynamic
        // strength is handled alike.
        m_exists_spawnChargesLeft = data.ContainsKey(12);
        m_spawnChargesLeft = data.GetInt(12);
        m_exists_dynamicStrength = data.ContainsKey(13);
        m_dynamicStrength = data.GetFloat(13);
        m_exists_objectLabelComponent = data.TryGetSyncObject(14, out QoSyncObject label, copy: false);
        m_objectLabelComponent = m_exists_objectLabelComponent ? new SaveData_ObjectLabelComponent(label) : null;
        m_exists_monsterData = data.TryGetSyncObject(15, out QoSyncObject monster, copy: false);
        m_monsterData = m_exists_monsterData ? new SaveData_Monster(monster) : null;
        m_exists_enemyNexus = data.TryGetSyncObject(16, out QoSyncObject nexus, copy: false);
        m_enemyNexus = m_exists_enemyNexus ? new SaveData_EnemyNexus(nexus) : null;
        m_exists_monsterHome = data.TryGetSyncObject(17, out QoSyncObject home, copy: false);
        m_monsterHomeComponent = m_exists_monsterHome ? new SaveData_MonsterHome(home) : null;
        m_hp = data.GetFloat(18);
        m_isBeingCarried = data.GetBool(19);
        m_wasDeadWhenSaved = data.GetBool(20);
        m_exists_alarmBonus = data.ContainsKey(21);
        if (m_exists_alarmBonus)
        {
            m_alarmBonusId = data.GetString(21) ?? "";
            // Negative start times are raised to 0: a stored -5 becomes 0, while 5 stays 5.
            m_alarmBonusStartingTime = Math.Max(0, data.GetLong(22));
        }
        m_widthInTiles = data.GetInt(23);
        m_heightInTiles = data.GetInt(24);
        m_requiresCellPlacement = data.GetBool(25);
        m_adsLeftCount = data.GetInt(k_adsLeft);
        m_adsRefreshTime = data.GetLong(k_adsRefresh);
        // Any nested object found under the key makes a level item, even an empty one; only a
        // failed lookup gives null.
        MLevelItem = data.TryGetSyncObject(k_levelItem, out QoSyncObject levelItem, copy: false) ? new SaveData_LevelItem(levelItem) : null;
        m_version = data.GetInt(k_version);
        m_nextTapRechargeStamp = data.GetLong(k_nextTapRecharge);
        m_giftItemId = data.GetLong(k_giftItem);
        m_TrashcanInfo = data.TryGetSyncObject(k_trashcan, out QoSyncObject trash, copy: false) && !trash.IsEmpty() ? new SaveData_Trashcan(trash) : null;
        m_bringHomeType = (BringHomeType)data.GetValue<byte>(k_bringHome);
        m_Exists_WorkBar = data.GetBool(k_existsWorkBar);
        // The stored flag must be read first, since it decides whether the bar is looked up at
        // all, and it is then recomputed from the result. With key 36 true and key 37 empty, the
        // data is null and the flag ends false, so flag and data agree after an import.
        m_WorkBarData = m_Exists_WorkBar && data.TryGetSyncObject(k_workBar, out QoSyncObject bar, copy: false) && !bar.IsEmpty() ? new SaveData_WorkerBar(bar) : null;
        m_Exists_WorkBar = m_WorkBarData != null;
        // An object without key 38 is taken as a finished tap with nothing left to drop, so a
        // missing key is not mistaken for a stored false.
        if (data.ContainsKey(k_tapSuccess))
        {
            TapBehaviorSuccess = data.GetBool(k_tapSuccess);
            // Loot can be left over only from an unsuccessful tap. With key 39 at 3, a false at
            // key 38 gives 3 left to drop, and a true gives 0 whatever key 39 holds.
            TapLootLeftToDrop = TapBehaviorSuccess ? 0 : data.GetInt(k_tapLootLeft);
        }
        else
        {
            TapBehaviorSuccess = true;
            TapLootLeftToDrop = 0;
        }
        Inactivation = data.GetBool(k_inactivation);
    }
}
