/*
 * Turns the player record into a key-value object and back, with wrappers for JSON text and bytes.
 * Export builds the object entry by entry, while ExportAsText writes the same entries straight as
 * JSON; both must keep the same keys, order, conditions and value forms, or their texts differ.
 * ImportFields reads the entries back by key, and is reached through Import or FromJson, which
 * each guard it under their own record name. A new field therefore needs a line in Export,
 * ExportAsText and ImportFields. ToBytes and FromBytes use the binary form instead.
 */
using K = Orrowin.save.records.SyncData_Player.Keys;

namespace Orrowin.save.records;

public sealed partial class SaveData_PlayerData
{
    /// <summary>
    /// Sets the entries in the order ExportAsText writes them. Sub-records and stamps checked for
    /// null leave their key out entirely, while null strings are stored as empty text, so the
    /// import can tell a missing sub-record from an empty one.
    /// </summary>
    public QoSyncObject Export()
    {
        var d = new SyncData_Player();
        d.SetValue(K.ShowingInfoBar, m_showingInfoBar);
        d.SetValue(K.ScrollLockActive, m_scrollLockActive);
        d.SetValue(K.OptOutFromAnalytics, m_optOutFromAnalytics);
        // Stored as decimal text in the invariant culture, so the full 64-bit range survives. As a
        // floating-point number, 9007199254740993 would come back as 9007199254740992, and the
        // counter could repeat an id.
        d.SetValue(K.GuidCounter, m_guidCounter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        d.SetValue(K.CapEmblems, m_cap_emblems);
        d.SetValue(K.CapStone, m_cap_stone);
        d.SetValue(K.CapPremium, m_cap_premium);
        d.SetValue(K.CapEnergy, m_cap_energy);
        d.SetValue(K.Emblems, m_emblems);
        d.SetValue(K.Stone, m_stone);
        d.SetValue(K.Premium, m_premium);
        d.SetValue(K.Energy, m_energy);
        // Leaving the key out is how "no time" is stored: the import gives null for it, and the
        // game then keeps its own next-energy time.
        if (m_saveDataNextEnergyTimestamp != null)
        {
            d.SetValue(K.SaveDataNextEnergyTimestamp, m_saveDataNextEnergyTimestamp.Export());
        }
        d.SetValue(K.EarnedAdditionalConcurrentHarvesters, m_earnedAdditionalConcurrentHarvesters);
        d.SetValue(K.MostRecentHomeId, m_mostRecentHomeID ?? "");
        d.SetValue(K.UnlockedAnyCamps, m_unlockedAnyCamps);
        d.SetValue(K.WasSavedInLevel, m_wasSavedInLevel);
        d.SetValue(K.SavedInLevelId, m_savedInLevelID ?? "");
        if (m_permaCostIncs != null)
        {
            d.SetValue(K.PermaCostIncs, m_permaCostIncs.Export());
        }
        if (m_shopSaveData != null)
        {
            d.SetValue(K.ShopSaveData, m_shopSaveData.Export());
        }
        if (m_purpleStarManagerData != null)
        {
            d.SetValue(K.PurpleStarManagerData, m_purpleStarManagerData.Export());
        }
        if (m_dailyQuestData != null)
        {
            d.SetValue(K.DailyQuestData, m_dailyQuestData.Export());
        }
        d.SetValue(K.NotificationsPermissionAsked1, m_notificationsPermission_asked_1);
        d.SetValue(K.NotificationsPermissionAsked2, m_notificationsPermission_asked_2);
        d.SetValue(K.SpawnedStarGoals, QoSyncUtils.SerializeList(spawnedStarGoals));
        d.SetValue(K.PurchasedAlarmIds, QoSyncUtils.SerializeList(purchasedAlarmIds));
        d.SetValue(K.TotalSleepReduction, totalSleepReduction);
        d.SetValue(K.EventCurrencyValue, eventCurrencyValue);
        // The three long times are stored through a text helper, as the guid counter is stored as
        // text; ExportAsText matches this with TextOf, and the import reads them with GetLong.
        d.SetValue(K.TimeOfLastFreeGacha, RecordLists.Text(timeOfLastFreeGacha));
        d.SetValue(K.StartedEvents, QoSyncUtils.SerializeList(startedEvents));
        d.SetValue(K.TimeOfEventEnd, RecordLists.Text(timeOfEventEnd));
        d.SetValue(K.TimeOfLastDailyChest, RecordLists.Text(timeOfLastDailyChest));
        d.SetValue(K.TotalDailyChestsReceived, totalDailyChestsReceived);
        d.SetValue(K.VictoryChestsInventory, QoSyncUtils.SerializeSyncObjectList(victoryChestsInventory));
        // With no events the key is left out, unlike the chest list above, which is written even
        // when it is empty. ExportAsText has the same test, and the two must agree.
        if (eventsData.Count > 0)
        {
            // Events are keyed by their id and not by position, so two events with one id take a
            // single place in the map. ExportAsText checks for that case before it writes
            // anything.
            d.SetValue(K.EventsData, RecordLists.ToMap(eventsData, static e => e.m_eventId));
        }
        d.SetValue(K.HasReceivedFreeTimeBoost, HasReceivedFreeTimeBoost);
        d.SetValue(K.CampMergeRequiresOverlap, m_campMergeRequiresOverlap);
        d.SetValue(K.CampAllowChainReactions, m_campAllowChainReactions);
        if (m_dragonWakingTimestamp != null)
        {
            d.SetValue(K.DragonWakingTimestamp, m_dragonWakingTimestamp.Export());
        }
        d.SetValue(K.TotalDragonActions, m_totalDragonActions);
        d.SetValue(K.SocialDragonClaimed, m_socialDragonClaimed);
        d.SetValue(K.InvitesSent, m_invitesSent);
        if (m_inviteResetTimestamp != null)
        {
            d.SetValue(K.InviteResetTimestamp, m_inviteResetTimestamp.Export());
        }
        d.SetValue(K.GiftsSent, m_giftsSent);
        if (m_giftResetTimestamp != null)
        {
            d.SetValue(K.GiftResetTimestamp, m_giftResetTimestamp.Export());
        }
        if (m_findFriendsResetTimestamp != null)
        {
            d.SetValue(K.FindFriendsResetTimestamp, m_findFriendsResetTimestamp.Export());
        }
        d.SetValue(K.CachedFindFriendsIds, QoSyncUtils.SerializeList(m_cachedFindFriendsIds));
        d.SetValue(60, initalEventHasStart);
        // This stamp and the two cloud times pass through the one-argument Stamp, so keys 61, 63
        // and 64 are set without a null test, unlike the optional stamps above.
        d.SetValue(61, Stamp(initalEventTimeStart).Export());
        d.SetValue(62, recivedJapanPreregist);
        d.SetValue(63, Stamp(cloudDBReadTime).Export());
        d.SetValue(64, Stamp(cloudDBSaveTime).Export());
        d.SetValue(65, m_headIcon ?? "");
        // The assignment also changes the record: a null map name becomes an empty one in the
        // field itself, not just in the export.
        d.SetValue(66, eventMapName ??= "");
        d.SetValue(67, ConvertedRewardKey);
        d.SetValue(68, QoSyncUtils.SerializeList(FixedRewardKeyIDs));
        d.SetValue(69, CampVer);
        d.SetValue(70, m_MusicMutiple);
        d.SetValue(71, m_HomeMusicIndex);
        d.SetValue(72, m_hideHomeOrb);
        d.SetValue(73, _orb_settings);
        d.SetValue(74, _objectBarStatus);
        d.SetValue(75, m_ShowMerge3BtnWhenPrefer5);
        d.SetValue(76, m_CrackAllBubble);
        d.SetValue(77, m_FarmEffectOn);
        d.SetValue(78, m_CrackSingleBubble);
        return d;
    }

    /// <summary>
    /// The game state's object of the record: the text <see cref="Export"/>'s object writes, character for
    /// character, written straight into <paramref name="text"/> (a kept text of the caller's, cleared first and
    /// free again on return: the object holds its own string of it), read into a map only when an entry is asked
    /// for. The shop, the quests, the chests and the events are still exported as key-value objects for their
    /// text; two events sharing an id (where the key-value export keeps the later in the earlier's place) take
    /// the key-value export whole.
    /// </summary>
    public QoSyncObject ExportAsText(System.Text.StringBuilder text)
    {
        // The writer only appends and cannot replace an earlier entry. For events with the ids a,
        // b, a it would write three entries, where the map holds two. This path returns before the
        // caller's builder is cleared.
        if (QoSyncUtils.SharesKey(eventsData, static e => e.m_eventId))
        {
            return Export();
        }
        text.Clear();
        // Gathers the keys of nested objects that hold entries, to be handed over with the
        // finished text. The 8 is only a starting capacity; the list grows when more keys are
        // added.
        List<string> nonEmpty = new(8);
        var w = new QoJsonWriter(text);
        w.BeginObject();
        w.Key((int)K.ShowingInfoBar).Value(m_showingInfoBar);
        w.Key((int)K.ScrollLockActive).Value(m_scrollLockActive);
        w.Key((int)K.OptOutFromAnalytics).Value(m_optOutFromAnalytics);
        w.Key((int)K.GuidCounter).TextOf(m_guidCounter);
        w.Key((int)K.CapEmblems).Value(m_cap_emblems);
        w.Key((int)K.CapStone).Value(m_cap_stone);
        w.Key((int)K.CapPremium).Value(m_cap_premium);
        w.Key((int)K.CapEnergy).Value(m_cap_energy);
        w.Key((int)K.Emblems).Value(m_emblems);
        w.Key((int)K.Stone).Value(m_stone);
        w.Key((int)K.Premium).Value(m_premium);
        w.Key((int)K.Energy).Value(m_energy);
        // Writes nothing at all for a null stamp, which matches the null test in Export.
        Stamp(w, nonEmpty, (int)K.SaveDataNextEnergyTimestamp, m_saveDataNextEnergyTimestamp);
        w.Key((int)K.EarnedAdditionalConcurrentHarvesters).Value(m_earnedAdditionalConcurrentHarvesters);
        w.Key((int)K.MostRecentHomeId).Value(m_mostRecentHomeID ?? "");
        w.Key((int)K.UnlockedAnyCamps).Value(m_unlockedAnyCamps);
        w.Key((int)K.WasSavedInLevel).Value(m_wasSavedInLevel);
        w.Key((int)K.SavedInLevelId).Value(m_savedInLevelID ?? "");
        // A null sub-record stays null through the conditional call, and Nested then writes no key
        // for it.
        Nested(w, nonEmpty, (int)K.PermaCostIncs, m_permaCostIncs?.Export());
        Nested(w, nonEmpty, (int)K.ShopSaveData, m_shopSaveData?.Export());
        Nested(w, nonEmpty, (int)K.PurpleStarManagerData, m_purpleStarManagerData?.Export());
        Nested(w, nonEmpty, (int)K.DailyQuestData, m_dailyQuestData?.Export());
        w.Key((int)K.NotificationsPermissionAsked1).Value(m_notificationsPermission_asked_1);
        w.Key((int)K.NotificationsPermissionAsked2).Value(m_notificationsPermission_asked_2);
        // List writes only the key and notes whether there are entries; the chained call writes
        // the value. A null list counts as 0, but its key is still written, as in Export.
        List(w, nonEmpty, (int)K.SpawnedStarGoals, spawnedStarGoals?.Count ?? 0).Value(spawnedStarGoals);
        List(w, nonEmpty, (int)K.PurchasedAlarmIds, purchasedAlarmIds?.Count ?? 0).Value(purchasedAlarmIds);
        w.Key((int)K.TotalSleepReduction).Value(totalSleepReduction);
        w.Key((int)K.EventCurrencyValue).Value(eventCurrencyValue);
        w.Key((int)K.TimeOfLastFreeGacha).TextOf(timeOfLastFreeGacha);
        List(w, nonEmpty, (int)K.StartedEvents, startedEvents?.Count ?? 0).Value(startedEvents);
        w.Key((int)K.TimeOfEventEnd).TextOf(timeOfEventEnd);
        w.Key((int)K.TimeOfLastDailyChest).TextOf(timeOfLastDailyChest);
        w.Key((int)K.TotalDailyChestsReceived).Value(totalDailyChestsReceived);
        // The chests form an object keyed by position: two chests give the keys 0 and 1. A null
        // list skips the loop and leaves an empty object under the key.
        List(w, nonEmpty, (int)K.VictoryChestsInventory, victoryChestsInventory?.Count ?? 0).BeginObject();
        for (int i = 0; victoryChestsInventory != null && i < victoryChestsInventory.Count; i++)
        {
            w.Key(i).Value(victoryChestsInventory[i].Export());
        }
        w.EndObject();
        if (eventsData.Count > 0)
        {
            List(w, nonEmpty, (int)K.EventsData, eventsData.Count).BeginObject();
            foreach (SaveData_Event e in eventsData)
            {
                // A null event id is written as an empty key, since an entry of a JSON object
                // needs a name.
                w.Key(e.m_eventId ?? "").Value(e.Export());
            }
            w.EndObject();
        }
        w.Key((int)K.HasReceivedFreeTimeBoost).Value(HasReceivedFreeTimeBoost);
        w.Key((int)K.CampMergeRequiresOverlap).Value(m_campMergeRequiresOverlap);
        w.Key((int)K.CampAllowChainReactions).Value(m_campAllowChainReactions);
        Stamp(w, nonEmpty, (int)K.DragonWakingTimestamp, m_dragonWakingTimestamp);
        w.Key((int)K.TotalDragonActions).Value(m_totalDragonActions);
        w.Key((int)K.SocialDragonClaimed).Value(m_socialDragonClaimed);
        w.Key((int)K.InvitesSent).Value(m_invitesSent);
        Stamp(w, nonEmpty, (int)K.InviteResetTimestamp, m_inviteResetTimestamp);
        w.Key((int)K.GiftsSent).Value(m_giftsSent);
        Stamp(w, nonEmpty, (int)K.GiftResetTimestamp, m_giftResetTimestamp);
        Stamp(w, nonEmpty, (int)K.FindFriendsResetTimestamp, m_findFriendsResetTimestamp);
        List(w, nonEmpty, (int)K.CachedFindFriendsIds, m_cachedFindFriendsIds?.Count ?? 0).Value(m_cachedFindFriendsIds);
        w.Key(60).Value(initalEventHasStart);
        // Two overloads work together here: the inner one supplies the stamp to write, and the
        // outer one writes the key and notes it as holding entries.
        Stamp(w, nonEmpty, 61, Stamp(initalEventTimeStart));
        w.Key(62).Value(recivedJapanPreregist);
        Stamp(w, nonEmpty, 63, Stamp(cloudDBReadTime));
        Stamp(w, nonEmpty, 64, Stamp(cloudDBSaveTime));
        w.Key(65).Value(m_headIcon ?? "");
        w.Key(66).Value(eventMapName ??= "");
        w.Key(67).Value(ConvertedRewardKey);
        List(w, nonEmpty, 68, FixedRewardKeyIDs?.Count ?? 0).Value(FixedRewardKeyIDs);
        w.Key(69).Value(CampVer);
        w.Key(70).Value(m_MusicMutiple);
        w.Key(71).Value(m_HomeMusicIndex);
        w.Key(72).Value(m_hideHomeOrb);
        w.Key(73).Value(_orb_settings);
        w.Key(74).Value(_objectBarStatus);
        w.Key(75).Value(m_ShowMerge3BtnWhenPrefer5);
        w.Key(76).Value(m_CrackAllBubble);
        w.Key(77).Value(m_FarmEffectOn);
        w.Key(78).Value(m_CrackSingleBubble);
        w.EndObject();
        return QoSyncObject.FromJsonText(text.ToString(), nonEmpty);
    }

    /// <summary>
    /// Writes a stamp under its key, or nothing for null. The key is noted without looking at the
    /// time, so a stamp with a time of 0 also counts as an object with entries.
    /// </summary>
    private static void Stamp(QoJsonWriter w, List<string> nonEmpty, int key, SaveData_TimeStamp? stamp)
    {
        if (stamp != null)
        {
            nonEmpty.Add(QoSyncObject.Key(key));
            stamp.WriteJson(w.Key(key));
        }
    }

    /// <summary>
    /// Three cases: null writes no key, an empty object is written but not noted, and an object
    /// with entries is both written and noted. The note has to match the written value, because it
    /// goes along with the text.
    /// </summary>
    private static void Nested(QoJsonWriter w, List<string> nonEmpty, int key, QoSyncObject? value)
    {
        if (value != null)
        {
            if (!value.IsEmpty())
            {
                nonEmpty.Add(QoSyncObject.Key(key));
            }
            w.Key(key).Value(value);
        }
    }

    /// <summary>The key of an object keyed by index, noted as holding entries when it has any.</summary>
    private static QoJsonWriter List(QoJsonWriter w, List<string> nonEmpty, int key, int count)
    {
        if (count > 0)
        {
            nonEmpty.Add(QoSyncObject.Key(key));
        }
        // The writer is returned right after the key, so the caller must write exactly one value
        // next, or the JSON is malformed.
        return w.Key(key);
    }

    public void Import(QoSyncObject d) => SaveRecordImportException.Guard("_playerData", () => ImportFields(d));

    /// <summary>
    /// Fills the fields one by one from the entries of the object. A wrong value can throw partway,
    /// so callers run this inside a Guard; FromJson works on a new record, which is never returned
    /// when that happens.
    /// </summary>
    private void ImportFields(QoSyncObject d)
    {
        m_showingInfoBar = d.GetBool(K.ShowingInfoBar);
        m_scrollLockActive = d.GetBool(K.ScrollLockActive);
        m_optOutFromAnalytics = d.GetBool(K.OptOutFromAnalytics);
        m_guidCounter = d.GetULong(K.GuidCounter);
        m_cap_emblems = d.GetInt(K.CapEmblems);
        m_cap_stone = d.GetInt(K.CapStone);
        m_cap_premium = d.GetInt(K.CapPremium);
        m_cap_energy = d.GetInt(K.CapEnergy);
        m_emblems = d.GetInt(K.Emblems);
        m_stone = d.GetInt(K.Stone);
        m_premium = d.GetInt(K.Premium);
        m_energy = d.GetInt(K.Energy);
        // A missing stamp and a stored time of 0 both end as null here, and
        // InitGameWithLoadedPlayerData then leaves the game's next-energy time alone.
        m_saveDataNextEnergyTimestamp = NoneWhenEmpty(Nested(d, (int)K.SaveDataNextEnergyTimestamp, static o => new SaveData_TimeStamp(o)));
        m_earnedAdditionalConcurrentHarvesters = d.GetInt(K.EarnedAdditionalConcurrentHarvesters);
        m_mostRecentHomeID = d.GetString(K.MostRecentHomeId) ?? "";
        m_unlockedAnyCamps = d.GetBool(K.UnlockedAnyCamps);
        // Has to be read before the level id, which is kept only when this is true.
        m_wasSavedInLevel = d.GetBool(K.WasSavedInLevel);
        // The binary form keeps the level only when the game was saved in one: so does the import.
        m_savedInLevelID = m_wasSavedInLevel ? d.GetString(K.SavedInLevelId) ?? "" : "";
        // The binary form always holds the cost increments (none as an empty record): the same here.
        m_permaCostIncs = Nested(d, (int)K.PermaCostIncs, static o => new SaveData_PermaCostIncs(o)) ?? new SaveData_PermaCostIncs();
        // These stay null when their entry is missing. For the shop, null tells
        // InitGameWithLoadedPlayerData not to touch the shop manager.
        m_shopSaveData = Nested(d, (int)K.ShopSaveData, static o => new SaveData_Shop(o));
        m_purpleStarManagerData = Nested(d, (int)K.PurpleStarManagerData, static o => new SaveData_PurpleStarManager(o));
        m_dailyQuestData = Nested(d, (int)K.DailyQuestData, static o => new SaveData_DailyQuest(o));
        m_notificationsPermission_asked_1 = d.GetBool(K.NotificationsPermissionAsked1);
        m_notificationsPermission_asked_2 = d.GetBool(K.NotificationsPermissionAsked2);
        // Entries are found by key, so the lists can be read together here although the exports
        // write them in other places.
        spawnedStarGoals = RecordLists.Ints(d, (int)K.SpawnedStarGoals);
        purchasedAlarmIds = RecordLists.Strings(d, (int)K.PurchasedAlarmIds);
        startedEvents = RecordLists.Strings(d, (int)K.StartedEvents);
        m_cachedFindFriendsIds = RecordLists.Strings(d, (int)K.CachedFindFriendsIds);
        FixedRewardKeyIDs = RecordLists.Strings(d, 68);
        totalSleepReduction = d.GetInt(K.TotalSleepReduction);
        eventCurrencyValue = d.GetInt(K.EventCurrencyValue);
        timeOfLastFreeGacha = d.GetLong(K.TimeOfLastFreeGacha);
        timeOfEventEnd = d.GetLong(K.TimeOfEventEnd);
        timeOfLastDailyChest = d.GetLong(K.TimeOfLastDailyChest);
        totalDailyChestsReceived = d.GetInt(K.TotalDailyChestsReceived);
        victoryChestsInventory = RecordLists.MapValues(d, (int)K.VictoryChestsInventory, static o => new SaveData_VictoryChest(o));
        // Only the stored object reaches the constructor, not the key it stood under, so an event
        // must get its id from its own entries.
        eventsData = RecordLists.MapValues(d, (int)K.EventsData, static o => new SaveData_Event(o));
        HasReceivedFreeTimeBoost = d.GetBool(K.HasReceivedFreeTimeBoost);
        m_campMergeRequiresOverlap = d.GetBool(K.CampMergeRequiresOverlap);
        m_campAllowChainReactions = d.GetBool(K.CampAllowChainReactions);
        // A missing waking time becomes a new stamp instead of null, so the next export writes the
        // key even if the stored object had none.
        m_dragonWakingTimestamp = Nested(d, (int)K.DragonWakingTimestamp, static o => new SaveData_TimeStamp(o)) ?? new SaveData_TimeStamp();
        m_totalDragonActions = d.GetInt(K.TotalDragonActions);
        m_socialDragonClaimed = d.GetInt(K.SocialDragonClaimed);
        m_invitesSent = d.GetInt(K.InvitesSent);
        // The binary form writes a missing social reset time as 0 and reads it as a time of 0: so does this.
        m_inviteResetTimestamp = Nested(d, (int)K.InviteResetTimestamp, static o => new SaveData_TimeStamp(o)) ?? new SaveData_TimeStamp();
        m_giftResetTimestamp = Nested(d, (int)K.GiftResetTimestamp, static o => new SaveData_TimeStamp(o)) ?? new SaveData_TimeStamp();
        m_findFriendsResetTimestamp = Nested(d, (int)K.FindFriendsResetTimestamp, static o => new SaveData_TimeStamp(o)) ?? new SaveData_TimeStamp();
        m_giftsSent = d.GetInt(K.GiftsSent);
        initalEventHasStart = d.GetBool(60);
        initalEventTimeStart = Nested(d, 61, static o => new SaveData_TimeStamp(o)) ?? new SaveData_TimeStamp();
        cloudDBReadTime = Nested(d, 63, static o => new SaveData_TimeStamp(o)) ?? new SaveData_TimeStamp();
        cloudDBSaveTime = Nested(d, 64, static o => new SaveData_TimeStamp(o)) ?? new SaveData_TimeStamp();
        recivedJapanPreregist = d.GetBool(62);
        // Without the key the field keeps what it held, which for a new record is its initial
        // value. A key with a null string gives an empty icon.
        if (d.HasKey(65))
        {
            m_headIcon = d.GetString(65) ?? "";
        }
        // A null name may end up in the field; the exports turn it into an empty one, and the load
        // treats null and empty alike as no map to switch to.
        if (d.HasKey(66))
        {
            eventMapName = d.GetString(66);
        }
        ConvertedRewardKey = d.GetBool(67);
        // A record without this key counts as version 0.
        CampVer = d.HasKey(69) ? d.GetInt(69) : 0;
        // Without the key the music setting keeps its present value, while the music index below
        // is read without such a test.
        if (d.HasKey(70))
        {
            m_MusicMutiple = d.GetInt(70);
        }
        m_HomeMusicIndex = d.GetInt(71);
        m_hideHomeOrb = d.GetBool(72);
        // A missing byte becomes 255, all bits set, so a record without this entry shows number,
        // color, label and info. A stored 0 still turns all four off.
        _orb_settings = d.HasKey(73) ? d.GetValue<byte>(73) : (byte)255;
        _objectBarStatus = d.HasKey(74) ? d.GetInt(74) : 0;
        m_ShowMerge3BtnWhenPrefer5 = d.GetBool(75);
        m_CrackAllBubble = d.GetBool(76);
        // On unless the record says otherwise: a missing key gives true, and a stored false gives
        // false. A plain read, as for the flags around it, would not set this default.
        m_FarmEffectOn = !d.HasKey(77) || d.GetBool(77);
        m_CrackSingleBubble = d.GetBool(78);
    }

    /// <summary>
    /// The binary form always holds a next-energy time and writes "none" as 0: both forms read 0 as none, so the
    /// game keeps its own next-energy time either way.
    /// </summary>
    private static SaveData_TimeStamp? NoneWhenEmpty(SaveData_TimeStamp? stamp) => stamp is { m_timestamp: 0 } ? null : stamp;

    /// <summary>
    /// Calls make only when an object is found under the key and gives null otherwise, so each
    /// caller picks its own fallback: null, or a new empty record after ??. The copy flag asks for
    /// an object separate from the one being imported.
    /// </summary>
    private static T? Nested<T>(QoSyncObject d, int key, Func<QoSyncObject, T> make) where T : class =>
        d.TryGetSyncObject(key, out QoSyncObject o, copy: true) ? make(o) : null;

    /// <summary>The record's JSON text, as the store keeps it.</summary>
    public string ToJson() => Export().WriteToJson();

    /// <summary>The record of a stored text; a text that is not a player record fails with an error naming it.</summary>
    public static SaveData_PlayerData FromJson(string json)
    {
        // The text is tested before any field is read. One that cannot be parsed and one that
        // parses to something other than a map, such as a list, both fail with the same error.
        if (!QoJsonText.TryRead(json, out object? parsed) || parsed is not QoSyncObject.Map)
        {
            throw new SaveRecordImportException(nameof(SaveData_PlayerData), new InvalidDataException("the stored text is no JSON object"));
        }
        var record = new SaveData_PlayerData();
        // Calls ImportFields directly and not Import, so a failure is reported under this type's
        // name and is not wrapped by a second guard with another name.
        SaveRecordImportException.Guard(nameof(SaveData_PlayerData), () => record.ImportFields(new QoSyncObject(json)));
        return record;
    }

    /// <summary>The record's binary form.</summary>
    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        // The writer has its own scope so that it is saved and disposed before the bytes are
        // taken; output it still held would otherwise be missing. ToArray works on a MemoryStream
        // even after it has been closed.
        using (var w = new QoBinaryWriter(stream))
        {
            Write(w);
            w.Save(false);
        }
        return stream.ToArray();
    }

    /// <summary>The record of stored bytes; bytes cut short, counts beyond them or a newer format fail naming the record.</summary>
    public static SaveData_PlayerData FromBytes(byte[] bytes)
    {
        using var r = new QoBinaryReader(bytes, nameof(SaveData_PlayerData));
        // The constructor reads the whole record here, while the reader is open; the reader is
        // disposed as the method returns, so the record must not keep it for later.
        return new SaveData_PlayerData(r);
    }
}
