/*
 * Stores and reloads the player-wide state as a binary stream without field names, so Write and
 * the Read methods must visit the fields in the same order. Read takes the format number and
 * everything up to the shop record, ReadFrom2 goes on from there, and ReadFrom14 takes the later
 * groups; both stop where the stored format ends. Fields not reached keep their initial values,
 * except where OldDefaults or Read sets them. Loading appends to the lists, so it expects a new
 * record. A new field goes last in Write and ReadFrom14, with Format raised and a check of its
 * own.
 */
using Orrowin.foundation.logging;

namespace Orrowin.save.records;

/// <summary>The key-value form of the player record; keys 60 to 78 have no member and go as bare numbers.</summary>
public sealed class SyncData_Player : QoSyncObject
{
    /// <summary>
    /// The numbers are the stored keys, so a member can be renamed but not renumbered. 38 to 43
    /// have no member here: the list jumps from 37 to 44.
    /// </summary>
    public enum Keys
    {
        ShowingInfoBar = 0, ScrollLockActive = 1, OptOutFromAnalytics = 2, GuidCounter = 3,
        CapEmblems = 4, CapStone = 5, CapPremium = 6, CapEnergy = 7,
        Emblems = 8, Stone = 9, Premium = 10, Energy = 11,
        SaveDataNextEnergyTimestamp = 12, EarnedAdditionalConcurrentHarvesters = 13, MostRecentHomeId = 14,
        UnlockedAnyCamps = 15, WasSavedInLevel = 16, SavedInLevelId = 17, PermaCostIncs = 18,
        PurpleStarManagerData = 19, DailyQuestData = 20, NotificationsPermissionAsked1 = 21,
        NotificationsPermissionAsked2 = 22, SpawnedStarGoals = 23, PurchasedAlarmIds = 24, TotalSleepReduction = 25,
        EventCurrencyValue = 26, TimeOfLastFreeGacha = 27, StartedEvents = 28, TimeOfEventEnd = 29,
        TimeOfLastDailyChest = 30, TotalDailyChestsReceived = 31, VictoryChestsInventory = 32, EventsData = 33,
        HasReceivedFreeTimeBoost = 34, CapLife = 35, Life = 36, SaveDataNextLifeTimestamp = 37,
        CampMergeRequiresOverlap = 44, CampAllowChainReactions = 45, DragonWakingTimestamp = 46,
        TotalDragonActions = 47, SocialDragonClaimed = 48, InvitesSent = 49, InviteResetTimestamp = 50,
        GiftsSent = 51, GiftResetTimestamp = 52, FindFriendsResetTimestamp = 53, CachedFindFriendsIds = 54,
        ShopSaveData = 55,
    }
}

/// <summary>
/// The player's global state, the save file "_playerData": wallet and caps, the object-id counter, where the
/// game was left, the shop and cost increments, the alarm-clock, chest, event and challenge state, the daily
/// quest and the display options. Binary format 32 (every older format is read); key-value keys 0 to 55 by
/// <see cref="SyncData_Player.Keys"/>, 60 to 78 bare. Filling it from the game and applying it back are in
/// the other half of this class.
/// </summary>
public sealed partial class SaveData_PlayerData : ISyncObject, ITextExport, IBinarySerialization, IResetAble
{
    /// <summary>
    /// Written as the first value of the record and given to ReadFormat as the highest format this
    /// code can read. Raise it whenever Write gains a field, or the reader cannot tell which
    /// records carry that field.
    /// </summary>
    public const int Format = 32;
    public const string k_dailyQuestMissing = "m_dailyQuestData 不应该为null";

    public ulong m_guidCounter;
    public int m_cap_emblems;
    public int m_cap_stone;
    public int m_cap_premium;
    public int m_cap_energy;
    public int m_emblems;
    public int m_stone;
    public int m_premium;
    public int m_energy;
    /// <summary>
    /// Null means no stamp is set. The binary form has no presence flag for it, so Write puts a new
    /// stamp in its place and Read passes the result through NoneWhenEmpty. The other stamps of
    /// this record are read without that step and come back as objects.
    /// </summary>
    public SaveData_TimeStamp? m_saveDataNextEnergyTimestamp;
    public int m_earnedAdditionalConcurrentHarvesters;
    public string m_mostRecentHomeID = "";
    public bool m_unlockedAnyCamps;
    public bool m_optOutFromAnalytics;
    public bool m_wasSavedInLevel;
    /// <summary>
    /// Binary records hold this text only when m_wasSavedInLevel is true; otherwise it is not
    /// written and reads back as "".
    /// </summary>
    public string m_savedInLevelID = "";
    public bool m_showingInfoBar;
    public bool m_scrollLockActive;
    public SaveData_PermaCostIncs? m_permaCostIncs;
    public SaveData_Shop? m_shopSaveData;
    /// <summary>
    /// Filled by a binary read only for formats up to 1. Write leaves it out, so a binary save in
    /// the present format drops it.
    /// </summary>
    public SaveData_PurpleStarManager? m_purpleStarManagerData;
    public bool m_notificationsPermission_asked_1;
    public bool m_notificationsPermission_asked_2;
    public List<int> spawnedStarGoals = new();
    public List<string> purchasedAlarmIds = new();
    public int totalSleepReduction;
    public int eventCurrencyValue;
    public long timeOfLastFreeGacha;
    public List<string> startedEvents = new();
    public long timeOfEventEnd;
    public long timeOfLastDailyChest;
    public int totalDailyChestsReceived;
    public List<SaveData_VictoryChest> victoryChestsInventory = new();
    public SaveData_DailyQuest? m_dailyQuestData;
    public List<SaveData_Event> eventsData = new();
    public bool HasReceivedFreeTimeBoost;
    public bool m_campMergeRequiresOverlap;
    /// <summary>
    /// Starts true because binary records below format 14 lack the switch and keep this value.
    /// </summary>
    public bool m_campAllowChainReactions = true;
    /// <summary>
    /// Write fills a null here with a new stamp and keeps it, so saving can change this field.
    /// </summary>
    public SaveData_TimeStamp? m_dragonWakingTimestamp;
    /// <summary>
    /// Records below format 16 keep the -1, which tells them apart from a stored count of 0.
    /// </summary>
    public int m_totalDragonActions = -1;
    public int m_socialDragonClaimed;
    public int m_invitesSent;
    public SaveData_TimeStamp? m_inviteResetTimestamp;
    public int m_giftsSent;
    public SaveData_TimeStamp? m_giftResetTimestamp;
    public SaveData_TimeStamp? m_findFriendsResetTimestamp;
    public List<string> m_cachedFindFriendsIds = new();
    public bool initalEventHasStart;
    public SaveData_TimeStamp? initalEventTimeStart;
    public bool recivedJapanPreregist;
    public SaveData_TimeStamp? cloudDBReadTime;
    public SaveData_TimeStamp? cloudDBSaveTime;
    public string m_headIcon = "";
    public string? eventMapName;
    public bool ConvertedRewardKey;
    public List<string> FixedRewardKeyIDs = new();
    /// <summary>
    /// A new record starts at 1, while Read sets 0 for a stored format below 25, so the two cases
    /// stay distinguishable.
    /// </summary>
    public int CampVer = 1;
    public int m_MusicMutiple;
    public int m_HomeMusicIndex;
    public bool m_hideHomeOrb;
    /// <summary>
    /// Formats below 27 carry no such byte and leave it at 255, not at 0.
    /// </summary>
    public byte _orb_settings = 255;
    public int _objectBarStatus;
    public bool m_ShowMerge3BtnWhenPrefer5;
    public bool m_CrackAllBubble;
    /// <summary>
    /// Starts true so that records below format 30, which lack it, load with the effect on.
    /// </summary>
    public bool m_FarmEffectOn = true;
    public bool m_CrackSingleBubble;

    public SaveData_PlayerData() { }

    public SaveData_PlayerData(QoBinaryReader r) => Read(r);

    public SaveData_PlayerData(QoSyncObject data) => Import(data);

    /// <summary>After an export: the shop record gives its pooled gift packs back and is dropped.</summary>
    public void Reset()
    {
        // Reset has to run while the reference is still held, as the next line lets the shop
        // record go. Writing this record afterwards would store an empty shop record.
        m_shopSaveData?.Reset();
        m_shopSaveData = null;
    }

    // ---- binary ----

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_guidCounter);
        w.Write(m_cap_emblems);
        w.Write(m_cap_stone);
        w.Write(m_cap_premium);
        w.Write(m_cap_energy);
        w.Write(m_emblems);
        w.Write(m_stone);
        w.Write(m_premium);
        w.Write(m_energy);
        Stamp(m_saveDataNextEnergyTimestamp).Write(w);
        w.Write(m_earnedAdditionalConcurrentHarvesters);
        w.Write(m_mostRecentHomeID ?? "");
        w.Write(m_unlockedAnyCamps);
        w.Write(m_optOutFromAnalytics);
        w.Write(m_wasSavedInLevel);
        // The text is in the stream only when the flag just written is true. Read tests the same
        // flag, so both sides must keep the condition or every later field shifts.
        if (m_wasSavedInLevel)
        {
            w.Write(m_savedInLevelID ?? "");
        }
        w.Write(m_showingInfoBar);
        w.Write(m_scrollLockActive);
        (m_permaCostIncs ?? new SaveData_PermaCostIncs()).Write(w);
        (m_shopSaveData ?? new SaveData_Shop()).Write(w);
        w.Write(m_notificationsPermission_asked_1);
        w.Write(m_notificationsPermission_asked_2);
        RecordLists.WriteInts(w, spawnedStarGoals);
        RecordLists.WriteStrings(w, purchasedAlarmIds);
        w.Write(totalSleepReduction);
        w.Write(eventCurrencyValue);
        w.Write(timeOfLastFreeGacha);
        RecordLists.WriteStrings(w, startedEvents);
        w.Write(timeOfEventEnd);
        w.Write(timeOfLastDailyChest);
        w.Write(totalDailyChestsReceived);
        // The count goes before the elements because ReadFrom2 loops by it; an empty list is a
        // single 0.
        w.Write(victoryChestsInventory.Count);
        victoryChestsInventory.ForEach(c => c.Write(w));
        // A missing quest is logged but does not stop the save; the flag below then records its
        // absence.
        if (m_dailyQuestData == null)
        {
            EngineLog.Error(k_dailyQuestMissing);
        }
        // Format 32 added this flag. With false, no quest follows and the reader goes straight on
        // to the event count.
        w.Write(m_dailyQuestData != null);
        m_dailyQuestData?.Write(w);
        w.Write(eventsData.Count);
        eventsData.ForEach(e => e.Write(w));
        w.Write(HasReceivedFreeTimeBoost);
        // Two old blocks, kept as constants so older readers stay in step.
        w.Write(0);
        // Together with the 0 before it, this opens the layout ReadFrom2 skips: two ints, a stamp,
        // two ints and a challenge count, then the three ints of format 13. Each literal 0 is a
        // four-byte int, so changing its type would shift all that follows.
        w.Write(0);
        new SaveData_TimeStamp().Write(w);
        w.Write(0);
        w.Write(0);
        // This zero is the challenge-event count; any other value would make the reader expect
        // that many records next.
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(m_campMergeRequiresOverlap);
        w.Write(m_campAllowChainReactions);
        (m_dragonWakingTimestamp ??= new SaveData_TimeStamp()).Write(w);
        w.Write(m_totalDragonActions);
        w.Write(m_socialDragonClaimed);
        w.Write(m_invitesSent);
        Stamp(m_inviteResetTimestamp).Write(w);
        w.Write(m_giftsSent);
        Stamp(m_giftResetTimestamp).Write(w);
        Stamp(m_findFriendsResetTimestamp).Write(w);
        RecordLists.WriteStrings(w, m_cachedFindFriendsIds);
        w.Write(initalEventHasStart);
        Stamp(initalEventTimeStart).Write(w);
        w.Write(recivedJapanPreregist);
        Stamp(cloudDBReadTime).Write(w);
        Stamp(cloudDBSaveTime).Write(w);
        w.Write(m_headIcon ?? "");
        // The assignment also changes the field: a null map name becomes "" once the record has
        // been written.
        w.Write(eventMapName ??= "");
        w.Write(ConvertedRewardKey);
        RecordLists.WriteStrings(w, FixedRewardKeyIDs);
        w.Write(CampVer);
        w.Write(m_MusicMutiple);
        w.Write(m_HomeMusicIndex);
        w.Write(m_hideHomeOrb);
        w.Write(_orb_settings);
        w.Write(_objectBarStatus);
        w.Write(m_ShowMerge3BtnWhenPrefer5);
        w.Write(m_CrackAllBubble);
        w.Write(m_FarmEffectOn);
        w.Write(m_CrackSingleBubble);
    }

    /// <summary>
    /// Gives a stand-alone empty stamp for null so the stream always has a stamp at that place; the
    /// field itself stays null.
    /// </summary>
    private static SaveData_TimeStamp Stamp(SaveData_TimeStamp? stamp) => stamp ?? new SaveData_TimeStamp();

    /// <summary>
    /// Values go straight into the fields as they are read, so an exception part way leaves the
    /// record partly filled. Use a new instance for each load, because the lists are added to and
    /// not cleared.
    /// </summary>
    public void Read(QoBinaryReader r)
    {
        int f = RecordFormat.ReadFormat(r, Format, nameof(SaveData_PlayerData));
        m_guidCounter = r.ReadUInt64();
        m_cap_emblems = r.ReadInt32();
        m_cap_stone = r.ReadInt32();
        m_cap_premium = r.ReadInt32();
        m_cap_energy = r.ReadInt32();
        m_emblems = r.ReadInt32();
        m_stone = r.ReadInt32();
        m_premium = r.ReadInt32();
        m_energy = r.ReadInt32();
        m_saveDataNextEnergyTimestamp = NoneWhenEmpty(new SaveData_TimeStamp(r));
        m_earnedAdditionalConcurrentHarvesters = r.ReadInt32();
        m_mostRecentHomeID = r.ReadString();
        m_unlockedAnyCamps = r.ReadBoolean();
        m_optOutFromAnalytics = r.ReadBoolean();
        m_wasSavedInLevel = r.ReadBoolean();
        m_savedInLevelID = m_wasSavedInLevel ? r.ReadString() : "";
        m_showingInfoBar = r.ReadBoolean();
        m_scrollLockActive = r.ReadBoolean();
        m_permaCostIncs = new SaveData_PermaCostIncs(r);
        m_shopSaveData = new SaveData_Shop(r);
        ReadFrom2(r, f);
        // Must come after ReadFrom2, which returns early for these formats and leaves CampVer at
        // its initial 1. A format 24 record thus ends with 0, and a format 25 record with the
        // number it stored.
        if (f < 25)
        {
            CampVer = 0;
        }
    }

    /// <summary>Everything after the shop record; an old format stops at its last group and takes the old defaults.</summary>
    private void ReadFrom2(QoBinaryReader r, int f)
    {
        // Formats up to 1 have the purple-star block directly after the shop record. It must be
        // consumed here even though Write no longer stores it.
        if (f <= 1)
        {
            m_purpleStarManagerData = new SaveData_PurpleStarManager(r);
        }
        // These checks compare with the format that introduced the next group. The end of the
        // stored data is not tested, so a wrong bound would read into whatever follows this
        // record.
        if (f < 3)
        {
            m_notificationsPermission_asked_1 = false;
            m_notificationsPermission_asked_2 = false;
            OldDefaults(5);
            return;
        }
        m_notificationsPermission_asked_1 = r.ReadBoolean();
        m_notificationsPermission_asked_2 = r.ReadBoolean();
        if (f < 4)
        {
            OldDefaults(5);
            return;
        }
        spawnedStarGoals.AddRange(RecordLists.ReadInts(r, "star goals"));
        purchasedAlarmIds.AddRange(RecordLists.ReadStrings(r, "alarm ids"));
        totalSleepReduction = r.ReadInt32();
        if (f < 5)
        {
            OldDefaults(5);
            return;
        }
        eventCurrencyValue = r.ReadInt32();
        // A format 5 record has just supplied its event currency, so the argument 6 keeps that
        // value and clears only the later ones.
        if (f < 6)
        {
            OldDefaults(6);
            return;
        }
        timeOfLastFreeGacha = r.ReadInt64();
        if (f < 7)
        {
            OldDefaults(9);
            return;
        }
        startedEvents.AddRange(RecordLists.ReadStrings(r, "started events"));
        if (f < 8)
        {
            OldDefaults(9);
            return;
        }
        timeOfEventEnd = r.ReadInt64();
        if (f < 9)
        {
            OldDefaults(9);
            return;
        }
        timeOfLastDailyChest = r.ReadInt64();
        totalDailyChestsReceived = r.ReadInt32();
        int chests = r.ReadCount("victory chests", 4);
        for (int i = 0; i < chests; i++)
        {
            victoryChestsInventory.Add(new SaveData_VictoryChest(r));
        }
        // The order of the two tests matters: formats 9 to 31 always hold a quest and have no
        // flag, so ReadBoolean must not run for them. For format 31 the left side is true and the
        // quest is read; for format 32 the flag decides.
        m_dailyQuestData = f < 32 || r.ReadBoolean() ? new SaveData_DailyQuest(r) : null;
        if (f < 10)
        {
            return;
        }
        int events = r.ReadCount("events", 4);
        for (int i = 0; i < events; i++)
        {
            eventsData.Add(new SaveData_Event(r));
        }
        if (f < 11)
        {
            return;
        }
        HasReceivedFreeTimeBoost = r.ReadBoolean();
        if (f < 12)
        {
            return;
        }
        // The values are thrown away, but reading them moves the reader to the next field.
        r.ReadInt32();
        r.ReadInt32();
        _ = new SaveData_TimeStamp(r);
        r.ReadInt32();
        r.ReadInt32();
        // Older records can hold challenge events here. Each is parsed only to get past its bytes,
        // since its length is known only by reading it.
        int challenges = r.ReadCount("challenge events", 4);
        for (int i = 0; i < challenges; i++)
        {
            _ = new SaveData_Event_Challenge(r);
        }
        if (f < 13)
        {
            return;
        }
        r.ReadInt32();
        r.ReadInt32();
        r.ReadInt32();
        if (f < 14)
        {
            return;
        }
        ReadFrom14(r, f);
    }

    /// <summary>The groups added from format 14 on, each read when the stored format carries it.</summary>
    private void ReadFrom14(QoBinaryReader r, int f)
    {
        // From here each check guards the group below it, and a return leaves the rest at their
        // initial values. A format 20 record ends after recivedJapanPreregist, so its cloud stamps
        // stay null and _orb_settings stays 255.
        m_campMergeRequiresOverlap = r.ReadBoolean();
        m_campAllowChainReactions = r.ReadBoolean();
        if (f < 15) { return; }
        m_dragonWakingTimestamp = new SaveData_TimeStamp(r);
        if (f < 16) { return; }
        m_totalDragonActions = r.ReadInt32();
        if (f < 17) { return; }
        m_socialDragonClaimed = r.ReadInt32();
        m_invitesSent = r.ReadInt32();
        m_inviteResetTimestamp = new SaveData_TimeStamp(r);
        m_giftsSent = r.ReadInt32();
        m_giftResetTimestamp = new SaveData_TimeStamp(r);
        if (f < 18) { return; }
        m_findFriendsResetTimestamp = new SaveData_TimeStamp(r);
        m_cachedFindFriendsIds.AddRange(RecordLists.ReadStrings(r, "friend ids"));
        if (f < 19) { return; }
        initalEventHasStart = r.ReadBoolean();
        initalEventTimeStart = new SaveData_TimeStamp(r);
        if (f < 20) { return; }
        recivedJapanPreregist = r.ReadBoolean();
        if (f < 21) { return; }
        cloudDBReadTime = new SaveData_TimeStamp(r);
        cloudDBSaveTime = new SaveData_TimeStamp(r);
        if (f < 22) { return; }
        m_headIcon = r.ReadString();
        if (f < 23) { return; }
        // Stays null for formats below 23, while a record that has the field gives at least "".
        eventMapName = r.ReadString();
        if (f < 24) { return; }
        ConvertedRewardKey = r.ReadBoolean();
        FixedRewardKeyIDs.AddRange(RecordLists.ReadStrings(r, "fixed reward keys"));
        if (f < 25) { return; }
        CampVer = r.ReadInt32();
        if (f < 26) { return; }
        m_MusicMutiple = r.ReadInt32();
        m_HomeMusicIndex = r.ReadInt32();
        m_hideHomeOrb = r.ReadBoolean();
        if (f < 27) { return; }
        _orb_settings = r.ReadByte();
        if (f < 28) { return; }
        _objectBarStatus = r.ReadInt32();
        if (f < 29) { return; }
        m_ShowMerge3BtnWhenPrefer5 = r.ReadBoolean();
        if (f < 30) { return; }
        m_CrackAllBubble = r.ReadBoolean();
        m_FarmEffectOn = r.ReadBoolean();
        if (f < 31) { return; }
        m_CrackSingleBubble = r.ReadBoolean();
    }

    /// <summary>The values an old record lacks, from the first format that carries each.</summary>
    private void OldDefaults(int firstMissing)
    {
        // The argument is the first format whose fields are missing: 5 clears currency, gacha time
        // and chest values, 6 spares the currency, and 9 clears the chest values alone.
        if (firstMissing <= 5)
        {
            eventCurrencyValue = 0;
        }
        if (firstMissing <= 6)
        {
            timeOfLastFreeGacha = 0;
        }
        timeOfLastDailyChest = 0;
        totalDailyChestsReceived = 0;
    }
}
