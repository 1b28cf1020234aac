/*
 * Holds one board object's saved state and moves it to and from a versioned binary stream, reusing
 * record instances through a pool. Get takes a record from the pool and runs Read, which goes
 * through ReadFields and, for format 4 and later, ReadFrom4; Write produces the newest layout in
 * the same field order. Fields that an old format lacks are left as they were, so reading counts
 * on the defaults that ResetInstance sets. Reset gives back the loot, monster and trashcan parts
 * before the record itself, unless IsPrevention is set. NamedOnly sifts a container's records
 * before they are saved.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using static Orrowin.save.storage.SaveLoad;

namespace Orrowin.save.records;

/// <summary>
/// The save record of one board object: identity, place and every optional part. Binary form format 17
/// (formats 1 to 16 still read); pooled. A record carrying the prevention mark belongs to a container that
/// keeps it beyond one save, and <see cref="Reset"/> leaves it alone.
/// </summary>
public sealed partial class SaveData_DrawnObject : IResetInstance, IBinarySerialization, IResetAble
{
    /// <summary>
    /// Write stores this number first, and ReadFields branches on the number it finds. A new field
    /// needs a higher value and a guarded read after the existing ones, because older saves have no
    /// bytes for it.
    /// </summary>
    public const int Format = 17;

    /// <summary>The smallest record on disk: format 1 with an empty name, every flag clear.</summary>
    public const int k_minBinarySize = 4 + 8 + 1 + 10 + 4 + 3;

    /// <summary>
    /// Cache behind Definition. It does not follow later changes of m_prefabName: after a new name
    /// is assigned, Definition must be set to null, or the getter goes on returning the definition
    /// of the old name.
    /// </summary>
    private MatchObjectDefinition? _definition;

    public ulong m_guid;
    public string? m_prefabName;
    /// <summary>
    /// The m_exists_ flags decide what Write stores: with the flag clear, the value beside it is
    /// dropped even if it is set. For a part held by reference, a set flag with a null part is
    /// stored as absent too.
    /// </summary>
    public bool m_exists_position;
    public Vector3 m_position;
    public bool m_exists_tapsLeft;
    public int m_tapsLeft;
    public int m_startingTaps;
    public bool m_onTapCostPaid;
    public bool m_exists_tapRechargeTimer;
    public SaveData_Timer? m_tapRechargeTimer;
    public bool m_exists_harvestCharges;
    public int m_harvestChargesLeft;
    public int m_startingHarvestCharges;
    public bool m_exists_deathTimer;
    public SaveData_Timer? m_deathTimerData;
    public bool m_exists_constructible;
    public SaveData_Constructible? m_constructibleData;
    public bool m_exists_customLootBundle;
    public SaveData_LootBundle? m_customLootData;
    public bool m_exists_spawnChargesLeft;
    public int m_spawnChargesLeft;
    public bool m_exists_dynamicStrength;
    public float m_dynamicStrength;
    public bool m_exists_objectLabelComponent;
    public SaveData_ObjectLabelComponent? m_objectLabelComponent;
    public bool m_exists_monsterData;
    public SaveData_Monster? m_monsterData;
    public bool m_exists_enemyNexus;
    public SaveData_EnemyNexus? m_enemyNexus;
    public bool m_exists_monsterHome;
    public SaveData_MonsterHome? m_monsterHomeComponent;
    public float m_hp;
    public bool m_isBeingCarried;
    public bool m_wasDeadWhenSaved;
    public bool m_exists_alarmBonus;
    public string? m_alarmBonusId;
    public long m_alarmBonusStartingTime;
    public int m_widthInTiles;
    public int m_heightInTiles;
    public bool m_requiresCellPlacement;
    public int m_adsLeftCount;
    public long m_adsRefreshTime;
    /// <summary>
    /// Level is also the result for saves older than format 7, and for formats 7 to 13 when neither
    /// of their old markers is set, since those paths never assign the field.
    /// </summary>
    public BringHomeType m_bringHomeType = BringHomeType.Level;
    /// <summary>
    /// Has no m_exists_ flag; null itself means absent, as it does for m_TrashcanInfo.
    /// </summary>
    public SaveData_LevelItem? MLevelItem;
    public int m_version;
    public long m_nextTapRechargeStamp;
    public long m_giftItemId;
    public SaveData_Trashcan? m_TrashcanInfo;
    public bool m_Exists_WorkBar;
    public SaveData_WorkerBar? m_WorkBarData;
    /// <summary>
    /// Starts as true so that a save of format 15 or older, which holds no value for it, loads as
    /// true.
    /// </summary>
    public bool TapBehaviorSuccess = true;
    public int TapLootLeftToDrop;
    public bool Inactivation;
    /// <summary>
    /// Neither Write nor the read methods touch this mark, so it is not carried through a save and
    /// has to be set again on a loaded record.
    /// </summary>
    public bool IsPrevention;

    /// <summary>The definition of <see cref="m_prefabName"/>, looked up once; none for an unknown name.</summary>
    public MatchObjectDefinition? Definition
    {
        get
        {
            if (_definition == null && m_prefabName != null)
            {
                // Only a hit is cached. TryGetValue sets _definition to null on a miss, so each
                // later access with an unknown name searches and logs again.
                if (!MatchObjectDefinition.Definitions.TryGetValue(m_prefabName, out _definition))
                {
                    EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "找不到物品定义 {0}", m_prefabName));
                }
            }
            return _definition;
        }
        // An assigned definition is returned without any lookup; assigning null makes the next
        // access look up m_prefabName again.
        set => _definition = value;
    }

    /// <summary>
    /// Asks the dictionary afresh and logs nothing, so it can test a name that may be unknown. A
    /// definition assigned through the setter does not count here.
    /// </summary>
    public bool IsValid => m_prefabName != null && MatchObjectDefinition.Definitions.ContainsKey(m_prefabName);

    /// <summary>
    /// Goes through the getter, so an unknown name gives null and an error log entry as well.
    /// </summary>
    public MatchObjectDefinition? GetDefIfValid() => Definition;

    /// <summary>The guid as stored in every key: its full unsigned decimal text.</summary>
    public string GuidText => m_guid.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the record itself so that calls can be chained. Clearing the mark does not release
    /// the record; Reset has to be called afterwards for that.
    /// </summary>
    public SaveData_DrawnObject SetPrevention(bool prevention)
    {
        IsPrevention = prevention;
        return this;
    }

    private void SetDefFromLoadedPrefabNameIfValid()
    {
        // Drops the definition of whatever name the record held before, which the getter would
        // otherwise keep returning.
        _definition = null;
        if (string.IsNullOrEmpty(m_prefabName))
        {
            GuiManager.ErrorMessage("m_prefabName is null!");
            return;
        }
        // A miss is silent here and leaves null; the error is logged once Definition is asked for.
        MatchObjectDefinition.Definitions.TryGetValue(m_prefabName, out _definition);
    }

    // ---- Pool ----------------------------------------------------------------------------------------

    /// <summary>A pooled record read from the binary form; on a failed read the record goes back to the pool.</summary>
    public static SaveData_DrawnObject Get(QoBinaryReader r) => Pooled(r, static (record, reader) => record.Read(reader));

    /// <summary>A pooled record filled by the given step; when the step fails the record goes back to the pool.</summary>
    private static SaveData_DrawnObject Pooled<TSource>(TSource source, Action<SaveData_DrawnObject, TSource> fill)
    {
        SaveData_DrawnObject record = IResetInstance<SaveData_DrawnObject>.Get();
        try
        {
            fill(record, source);
        }
        catch
        {
            // When Read is the step that failed, it has already reset its pooled parts and set
            // them to null, so this call returns just the record and no part goes back twice.
            record.Reset();
            throw;
        }
        return record;
    }

    /// <summary>Resets each record of the list (marked ones ignore it) and empties it.</summary>
    public static void ResetAll(List<SaveData_DrawnObject>? records)
    {
        if (records == null)
        {
            return;
        }
        foreach (SaveData_DrawnObject record in records)
        {
            record.Reset();
        }
        // Marked records leave the list too, so whoever set the mark must hold its own reference
        // to them.
        records.Clear();
    }

    /// <summary>Back to the pool with every field at its default; does nothing while the prevention mark is set.</summary>
    public void Reset()
    {
        // Tested before any part is touched, so a marked record keeps its loot, monster and
        // trashcan data as well.
        if (IsPrevention)
        {
            return;
        }
        // The parts go first, while the fields still refer to them; ResetInstance only sets those
        // fields to null. After Return the record must not be used, since a later Get may hand it
        // out for another object.
        m_customLootData?.Reset();
        m_monsterData?.Reset();
        m_TrashcanInfo?.Reset();
        IResetInstance<SaveData_DrawnObject>.Return(this);
    }

    public void ResetInstance()
    {
        // Covers each field declared above, because a reused instance would otherwise carry values
        // of its previous object into the next. A new field belongs here too, with the same
        // default as its initializer, as with Level for m_bringHomeType and true for
        // TapBehaviorSuccess.
        _definition = null;
        m_guid = 0;
        m_prefabName = null;
        m_exists_position = false;
        m_position = Vector3.Zero;
        m_exists_tapsLeft = false;
        m_tapsLeft = 0;
        m_startingTaps = 0;
        m_onTapCostPaid = false;
        m_exists_tapRechargeTimer = false;
        m_tapRechargeTimer = null;
        m_exists_harvestCharges = false;
        m_harvestChargesLeft = 0;
        m_startingHarvestCharges = 0;
        m_exists_deathTimer = false;
        m_deathTimerData = null;
        m_exists_constructible = false;
        m_constructibleData = null;
        m_exists_customLootBundle = false;
        m_customLootData = null;
        m_exists_spawnChargesLeft = false;
        m_spawnChargesLeft = 0;
        m_exists_dynamicStrength = false;
        m_dynamicStrength = 0f;
        m_exists_objectLabelComponent = false;
        m_objectLabelComponent = null;
        m_exists_monsterData = false;
        m_monsterData = null;
        m_exists_enemyNexus = false;
        m_enemyNexus = null;
        m_exists_monsterHome = false;
        m_monsterHomeComponent = null;
        m_hp = 0f;
        m_isBeingCarried = false;
        m_wasDeadWhenSaved = false;
        m_exists_alarmBonus = false;
        m_alarmBonusId = null;
        m_alarmBonusStartingTime = 0;
        m_widthInTiles = 0;
        m_heightInTiles = 0;
        m_requiresCellPlacement = false;
        m_adsLeftCount = 0;
        m_adsRefreshTime = 0;
        m_bringHomeType = BringHomeType.Level;
        MLevelItem = null;
        m_version = 0;
        m_nextTapRechargeStamp = 0;
        m_giftItemId = 0;
        m_TrashcanInfo = null;
        m_Exists_WorkBar = false;
        m_WorkBarData = null;
        TapBehaviorSuccess = true;
        TapLootLeftToDrop = 0;
        Inactivation = false;
        IsPrevention = false;
    }

    // ---- Unnamed records -----------------------------------------------------------------------------

    /// <summary>
    /// The records of a container that are written in every form: those with a template name. A record
    /// without one cannot be rebuilt, so every container leaves it out the same way, with one report; the
    /// container's own list is not changed.
    /// </summary>
    public static List<SaveData_DrawnObject> NamedOnly(List<SaveData_DrawnObject>? records, string container)
    {
        if (records == null)
        {
            return new List<SaveData_DrawnObject>();
        }
        // Counting first avoids building a second list when each record has a name.
        int unnamed = 0;
        foreach (SaveData_DrawnObject record in records)
        {
            if (string.IsNullOrEmpty(record.m_prefabName))
            {
                unnamed++;
            }
        }
        if (unnamed == 0)
        {
            // This is the caller's own list and not a copy, so changing the result would change
            // the container.
            return records;
        }
        GuiManager.ErrorMessage("Left " + unnamed + " object record(s) without a template name out of the " + container + " save.");
        // With 5 records of which 2 are unnamed, the new list gets room for 3; the named ones keep
        // their order.
        var named = new List<SaveData_DrawnObject>(records.Count - unnamed);
        foreach (SaveData_DrawnObject record in records)
        {
            if (!string.IsNullOrEmpty(record.m_prefabName))
            {
                named.Add(record);
            }
        }
        return named;
    }

    // ---- Binary form ---------------------------------------------------------------------------------

    public void Write(QoBinaryWriter w)
    {
        // From here on the order is the layout: ReadFields and ReadFrom4 take the fields back in
        // the same sequence, and nothing in the stream marks where one begins. Swapping two writes
        // here without the matching reads would shift or mix up the loaded values.
        w.Write(Format);
        w.Write(m_guid);
        // A null name is stored as an empty string, so it comes back empty and not null, and
        // SetDefFromLoadedPrefabNameIfValid then reports it.
        w.Write(m_prefabName ?? "");
        w.Write(m_exists_position);
        if (m_exists_position)
        {
            // The checked value is also put back into the record, so saving can change m_position
            // in memory.
            m_position = Globals.InfinityAndNaNCheck(m_position);
            w.Write(m_position.X);
            w.Write(m_position.Y);
            w.Write(m_position.Z);
        }
        w.Write(m_exists_tapsLeft);
        if (m_exists_tapsLeft)
        {
            w.Write(m_tapsLeft);
            w.Write(m_startingTaps);
        }
        WriteTimer(w, m_exists_tapRechargeTimer, m_tapRechargeTimer);
        w.Write(m_onTapCostPaid);
        w.Write(m_exists_harvestCharges);
        if (m_exists_harvestCharges)
        {
            w.Write(m_harvestChargesLeft);
            w.Write(m_startingHarvestCharges);
        }
        WriteTimer(w, m_exists_deathTimer, m_deathTimerData);
        WritePart(w, m_exists_constructible ? m_constructibleData : null);
        WritePart(w, m_exists_customLootBundle ? m_customLootData : null);
        w.Write(m_exists_spawnChargesLeft);
        if (m_exists_spawnChargesLeft)
        {
            w.Write(m_spawnChargesLeft);
        }
        WritePart(w, m_exists_objectLabelComponent ? m_objectLabelComponent : null);
        WritePart(w, m_exists_monsterData ? m_monsterData : null);
        // Follows the monster directly; formats 1 and 2 had a flag and a list of names in between,
        // which is no longer written.
        WritePart(w, m_exists_enemyNexus ? m_enemyNexus : null);
        w.Write(m_hp);
        w.Write(m_exists_dynamicStrength);
        if (m_exists_dynamicStrength)
        {
            w.Write(m_dynamicStrength);
        }
        WritePart(w, m_exists_monsterHome ? m_monsterHomeComponent : null);
        w.Write(m_isBeingCarried);
        w.Write(m_wasDeadWhenSaved);
        w.Write(m_exists_alarmBonus);
        if (m_exists_alarmBonus)
        {
            w.Write(m_alarmBonusId ?? "");
            w.Write(m_alarmBonusStartingTime);
        }
        w.Write(m_widthInTiles);
        w.Write(m_heightInTiles);
        w.Write(m_requiresCellPlacement);
        w.Write(m_adsLeftCount);
        w.Write(m_adsRefreshTime);
        // Takes a single byte, so a member of BringHomeType needs a value from 0 to 255 to come
        // back unchanged.
        w.Write((byte)m_bringHomeType);
        WritePart(w, MLevelItem);
        w.Write(m_version);
        w.Write(m_nextTapRechargeStamp);
        w.Write(m_giftItemId);
        WritePart(w, m_TrashcanInfo);
        WritePart(w, m_Exists_WorkBar ? m_WorkBarData : null);
        w.Write(TapBehaviorSuccess);
        w.Write(TapLootLeftToDrop);
        w.Write(Inactivation);
    }

    private static void WriteTimer(QoBinaryWriter w, bool exists, SaveData_Timer? timer)
    {
        // The stored flag is worked out from both the flag and the reference. A set flag with a
        // null timer is written as false with no body after it, which is what ReadTimer expects
        // for an absent timer.
        bool present = exists && timer != null;
        w.Write(present);
        if (present)
        {
            timer!.Write(w);
        }
    }

    // A part written through its own binary form: no delegate is made for it, on any thread.
    private static void WritePart<T>(QoBinaryWriter w, T? part) where T : class, IBinarySerialization
    {
        // Callers pass null when their own flag is clear, so one null test covers both cases. With
        // m_exists_monsterData set and m_monsterData null, the stream gets a single false and the
        // record loads without a monster.
        w.Write(part != null);
        if (part != null)
        {
            part.Write(w);
        }
    }

    /// <summary>Reads the binary form; on a failed read the pooled records it holds go back to their pools.</summary>
    public void Read(QoBinaryReader r)
    {
        try
        {
            ReadFields(r);
        }
        catch
        {
            // The record may be half filled at this point. Its other fields keep whatever was read
            // before the failure, so the caller must not use it as loaded data.
            ReleasePooledParts();
            throw;
        }
    }

    private void ReleasePooledParts()
    {
        // Each reference is set to null after its reset so that a later Reset of this record
        // cannot return the same part again. The two m_exists_ flags are cleared along with them
        // to keep flag and part in agreement.
        m_customLootData?.Reset();
        m_customLootData = null;
        m_exists_customLootBundle = false;
        m_monsterData?.Reset();
        m_monsterData = null;
        m_exists_monsterData = false;
        m_TrashcanInfo?.Reset();
        m_TrashcanInfo = null;
    }

    private void ReadFields(QoBinaryReader r)
    {
        // The format decides which of the following reads take place: formats 1, 2 and 3 end
        // within this method, while format 4 and later go on in ReadFrom4.
        int format = RecordFormat.ReadFormat(r, Format, "board object");
        m_guid = r.ReadUInt64();
        m_prefabName = r.ReadString();
        SetDefFromLoadedPrefabNameIfValid();
        m_exists_position = r.ReadBoolean();
        if (m_exists_position)
        {
            // C# evaluates arguments from left to right, so the three floats are taken as X, Y and
            // Z, the order in which Write stores them.
            m_position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        }
        m_exists_tapsLeft = r.ReadBoolean();
        if (m_exists_tapsLeft)
        {
            m_tapsLeft = r.ReadInt32();
            m_startingTaps = r.ReadInt32();
        }
        m_tapRechargeTimer = ReadTimer(r, out m_exists_tapRechargeTimer);
        m_onTapCostPaid = r.ReadBoolean();
        m_exists_harvestCharges = r.ReadBoolean();
        if (m_exists_harvestCharges)
        {
            m_harvestChargesLeft = r.ReadInt32();
            m_startingHarvestCharges = r.ReadInt32();
        }
        m_deathTimerData = ReadTimer(r, out m_exists_deathTimer);
        m_exists_constructible = r.ReadBoolean();
        m_constructibleData = m_exists_constructible ? new SaveData_Constructible(r) : null;
        m_exists_customLootBundle = r.ReadBoolean();
        m_customLootData = m_exists_customLootBundle ? new SaveData_LootBundle(r) : null;
        m_exists_spawnChargesLeft = r.ReadBoolean();
        if (m_exists_spawnChargesLeft)
        {
            m_spawnChargesLeft = r.ReadInt32();
        }
        m_exists_objectLabelComponent = r.ReadBoolean();
        m_objectLabelComponent = m_exists_objectLabelComponent ? new SaveData_ObjectLabelComponent(r) : null;
        m_exists_monsterData = r.ReadBoolean();
        m_monsterData = m_exists_monsterData ? new SaveData_Monster(r) : null;
        // The format test must stand first: && then skips ReadBoolean for format 3 and later,
        // where this flag does not exist. For the older formats the names are read and thrown
        // away, just to bring the reader to the enemy nexus flag.
        if (format <= 2 && r.ReadBoolean())
        {
            r.ReadList("old object names");
        }
        m_exists_enemyNexus = r.ReadBoolean();
        m_enemyNexus = m_exists_enemyNexus ? new SaveData_EnemyNexus(r) : null;
        m_hp = r.ReadSingle();
        m_exists_dynamicStrength = r.ReadBoolean();
        if (m_exists_dynamicStrength)
        {
            m_dynamicStrength = r.ReadSingle();
        }
        m_exists_monsterHome = r.ReadBoolean();
        m_monsterHomeComponent = m_exists_monsterHome ? new SaveData_MonsterHome(r) : null;
        m_isBeingCarried = r.ReadBoolean();
        // Format 1 ends after m_isBeingCarried. The position check is made here as well, since
        // this return skips the one at the end.
        if (format <= 1)
        {
            m_wasDeadWhenSaved = false;
            CheckPosition();
            return;
        }
        m_wasDeadWhenSaved = r.ReadBoolean();
        // Formats 2 and 3 have nothing after m_wasDeadWhenSaved; reading on would take bytes of
        // whatever follows this record.
        if (format >= 4)
        {
            ReadFrom4(r, format);
        }
        CheckPosition();
    }

    private void ReadFrom4(QoBinaryReader r, int format)
    {
        // Each format test below ends the read where that format's data stops, so the steps must
        // stay in rising order. A format 9 record is read up to m_version and returns at the test
        // for 11; a format 17 record passes them all and reads Inactivation last.
        m_exists_alarmBonus = r.ReadBoolean();
        if (m_exists_alarmBonus)
        {
            m_alarmBonusId = r.ReadString();
            m_alarmBonusStartingTime = r.ReadInt64();
        }
        if (format < 5)
        {
            return;
        }
        m_widthInTiles = r.ReadInt32();
        m_heightInTiles = r.ReadInt32();
        m_requiresCellPlacement = r.ReadBoolean();
        if (format < 6)
        {
            return;
        }
        m_adsLeftCount = r.ReadInt32();
        m_adsRefreshTime = r.ReadInt64();
        if (format < 7)
        {
            return;
        }
        // Formats 7 to 13 hold a plain flag here, and a clear one leaves the field alone. From
        // format 14 on a byte holds the enum value itself; the cast also accepts a number that no
        // member has.
        if (format < 14)
        {
            if (r.ReadBoolean())
            {
                m_bringHomeType = BringHomeType.EventBringHomeItem;
            }
        }
        else
        {
            m_bringHomeType = (BringHomeType)r.ReadByte();
        }
        if (format < 8)
        {
            return;
        }
        MLevelItem = r.ReadBoolean() ? new SaveData_LevelItem(r) : null;
        if (format < 9)
        {
            return;
        }
        m_version = r.ReadInt32();
        // Formats 10 to 13 carry a string of which only the length matters, and a non-empty one
        // outranks the flag read above: a format 11 record with both set ends as EventFinalReward.
        // For other formats the pattern fails first, so no string is taken from the stream.
        if (format is >= 10 and <= 13 && r.ReadString().Length > 0)
        {
            m_bringHomeType = BringHomeType.EventFinalReward;
        }
        if (format < 11)
        {
            return;
        }
        m_nextTapRechargeStamp = r.ReadInt64();
        if (format < 12)
        {
            return;
        }
        m_giftItemId = r.ReadInt64();
        if (format < 13)
        {
            return;
        }
        m_TrashcanInfo = r.ReadBoolean() ? new SaveData_Trashcan(r) : null;
        if (format < 15)
        {
            return;
        }
        m_Exists_WorkBar = r.ReadBoolean();
        m_WorkBarData = m_Exists_WorkBar ? new SaveData_WorkerBar(r) : null;
        if (format < 16)
        {
            return;
        }
        TapBehaviorSuccess = r.ReadBoolean();
        TapLootLeftToDrop = r.ReadInt32();
        if (format < 17)
        {
            return;
        }
        Inactivation = r.ReadBoolean();
    }

    private void CheckPosition()
    {
        // Called on both ways out of ReadFields, so loaded coordinates pass the same check as
        // those that Write stores. Without a position there is nothing to check and m_position
        // stays as it is.
        if (m_exists_position)
        {
            m_position = Globals.InfinityAndNaNCheck(m_position);
        }
    }

    private static SaveData_Timer? ReadTimer(QoBinaryReader r, out bool exists)
    {
        // The result is null exactly when the stored flag is false, so after a read the flag and
        // the timer field agree.
        exists = r.ReadBoolean();
        if (!exists)
        {
            return null;
        }
        var timer = new SaveData_Timer();
        timer.Read(r);
        return timer;
    }

    public override string ToString()
    {
        // Text for people, not a stored form. It leaves out some fields, among them m_version,
        // m_giftItemId, the trashcan and the worker bar, so two records with the same text can
        // still differ. A null part or name shows as nothing after its colon.
        var s = new StringBuilder(256);
        s.Append("m_guid:").Append(m_guid).Append(',')
            .Append("m_prefabName:").Append(m_prefabName).Append(',')
            .Append("m_exists_position:").Append(m_exists_position).Append(',')
            .Append("m_position:").Append(m_position).Append(',')
            .Append("m_exists_tapsLeft:").Append(m_exists_tapsLeft).Append(',')
            .Append("m_tapsLeft:").Append(m_tapsLeft).Append(',')
            .Append("m_startingTaps:").Append(m_startingTaps).Append(',')
            .Append("m_onTapCostPaid:").Append(m_onTapCostPaid).Append(',')
            .Append("m_exists_tapRechargeTimer:").Append(m_exists_tapRechargeTimer).Append(',')
            .Append("m_tapRechargeTimer:").Append(m_tapRechargeTimer).Append(',')
            .Append("m_exists_harvestCharges:").Append(m_exists_harvestCharges).Append(',')
            .Append("m_harvestChargesLeft:").Append(m_harvestChargesLeft).Append(',')
            .Append("m_startingHarvestCharges:").Append(m_startingHarvestCharges).Append(',')
            .Append("m_exists_deathTimer:").Append(m_exists_deathTimer).Append(',')
            .Append("m_deathTimerData:").Append(m_deathTimerData).Append(',')
            .Append("m_exists_constructible:").Append(m_exists_constructible).Append(',')
            .Append("m_constructibleData:").Append(m_constructibleData).Append(',')
            .Append("m_exists_customLootBundle:").Append(m_exists_customLootBundle).Append(',')
            .Append("m_customLootData:").Append(m_customLootData).Append(',')
            .Append("m_exists_spawnChargesLeft:").Append(m_exists_spawnChargesLeft).Append(',')
            .Append("m_spawnChargesLeft:").Append(m_spawnChargesLeft).Append(',')
            .Append("m_exists_dynamicStrength:").Append(m_exists_dynamicStrength).Append(',')
            .Append("m_dynamicStrength:").Append(m_dynamicStrength).Append(',')
            .Append("m_exists_objectLabelComponent:").Append(m_exists_objectLabelComponent).Append(',')
            .Append("m_objectLabelComponent:").Append(m_objectLabelComponent).Append(',')
            .Append("m_exists_monsterData:").Append(m_exists_monsterData).Append(',')
            .Append("m_monsterData:").Append(m_monsterData).Append(',')
            .Append("m_exists_enemyNexus:").Append(m_exists_enemyNexus).Append(',')
            .Append("m_enemyNexus:").Append(m_enemyNexus).Append(',')
            .Append("m_exists_monsterHome:").Append(m_exists_monsterHome).Append(',')
            .Append("m_monsterHomeComponent:").Append(m_monsterHomeComponent).Append(',')
            .Append("m_hp:").Append(m_hp).Append(',')
            .Append("m_isBeingCarried:").Append(m_isBeingCarried).Append(',')
            .Append("m_wasDeadWhenSaved:").Append(m_wasDeadWhenSaved).Append(',')
            .Append("m_exists_alarmBonus:").Append(m_exists_alarmBonus).Append(',')
            .Append("m_alarmBonusId:").Append(m_alarmBonusId).Append(',')
            .Append("m_alarmBonusStartingTime:").Append(m_alarmBonusStartingTime).Append(',')
            .Append("m_widthInTiles:").Append(m_widthInTiles).Append(',')
            .Append("m_heightInTiles:").Append(m_heightInTiles).Append(',')
            .Append("m_requiresCellPlacement:").Append(m_requiresCellPlacement).Append(',')
            .Append("m_adsLeftCount:").Append(m_adsLeftCount).Append(',')
            .Append("m_adsRefreshTime:").Append(m_adsRefreshTime).Append(',')
            .Append("m_bringHomeType:").Append(m_bringHomeType).Append(',')
            .Append("MLevelItem:").Append(MLevelItem).Append(',')
            .Append("Inactivation:").Append(Inactivation);
        return s.ToString();
    }
}
