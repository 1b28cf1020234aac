/*
 * Moves player-wide state between the running game and the record. GetSaveDataObject takes a
 * snapshot of the static settings, the wallet, the game object and several managers;
 * InitGameWithLoadedPlayerData puts a loaded record back into them. The managers with OnSave and
 * OnLoad get the record itself, so they work directly on its fields. Both methods use the same
 * meaning for special values, such as an empty map name or the bits of the orb settings, and a
 * change to one has to be matched in the other.
 */
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.save.records;

public sealed partial class SaveData_PlayerData
{
    /// <summary>A new record of the running game's player-wide state.</summary>
    public static SaveData_PlayerData GetSaveDataObject(Game game)
    {
        var r = new SaveData_PlayerData
        {
            m_guidCounter = DrawnObject.s_guidCounter,
            m_cap_emblems = Currencies.GetCap(CurrencyID.Emblems),
            m_cap_stone = Currencies.GetCap(CurrencyID.Stone),
            m_cap_premium = Currencies.GetCap(CurrencyID.Premium),
            m_cap_energy = Currencies.GetCap(CurrencyID.Energy),
            m_emblems = Currencies.Emblems,
            m_stone = Currencies.Stone,
            m_premium = Currencies.Premium,
            m_energy = Currencies.Energy,
        };
        // A next-energy time of 0 means none is set, so no stamp is made for it here; the load
        // side takes a missing stamp as a reason to keep the game's own time.
        if (Currencies.s_nextEnergyTime != 0)
        {
            r.m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = Currencies.s_nextEnergyTime };
        }
        r.m_earnedAdditionalConcurrentHarvesters = PlayerSwitches.s_earnedAdditionalConcurrentHarvesters;
        r.m_mostRecentHomeID = game.m_mostRecentHomeID ?? "";
        r.m_unlockedAnyCamps = PlayerSwitches.UnlockedAnyCamps;
        // The level is noted only while one is really current: in the middle of a scene change the
        // record does not claim to have been saved in a level, and the load then leaves the exit
        // level alone.
        if (Game.InLevelOrHome && !Game.IsChangingScenes && game.CurrentLevel is { } level)
        {
            r.m_wasSavedInLevel = true;
            r.m_savedInLevelID = level.ID;
        }
        r.m_showingInfoBar = game.ShowingObjectInfoBar;
        r._objectBarStatus = (int)game.oInfoBarData.Status;
        r.m_scrollLockActive = game.ScrollLock_SavedState;
        r.recivedJapanPreregist = game.hasRecivedJapenPreregist;
        // An empty icon is stored under a real name, because the load copies the stored icon to
        // the game without checking it.
        r.m_headIcon = string.IsNullOrEmpty(game.headIcon) ? "Grass" : game.headIcon;
        // The legacy world is stored as an empty name, which the load reads as no map to switch
        // to.
        r.eventMapName = Game.isLegacyWorld ? "" : Game.worldMapName;
        r.ConvertedRewardKey = game.ConvertedRewardKey;
        r.FixedRewardKeyIDs = game.FixedRewardKeyIDs;
        r.cloudDBReadTime = new SaveData_TimeStamp { m_timestamp = game.cloudDBReadTime };
        r.cloudDBSaveTime = new SaveData_TimeStamp { m_timestamp = game.cloudDBWriteTime };
        r.m_campMergeRequiresOverlap = Game.CampMergeRequiresOverlapToInitiate;
        r.m_campAllowChainReactions = Game.CampAllowChainReactions;
        r.m_permaCostIncs = PermaCostIncManager.GetSaveDataObject();
        r.m_shopSaveData = ShopSaveManager.GetSaveDataObject();
        r.m_notificationsPermission_asked_1 = game.NotificationPermissionPromptShown_1;
        r.m_notificationsPermission_asked_2 = game.NotificationPermissionPromptShown_2;
        // Without a quest manager this is null, and both key-value exports then leave the quest
        // entry out.
        r.m_dailyQuestData = game.m_dailyQuestManager?.GetSaveDataObject();
        // The three social stamps are filled before the OnSave calls below, so a manager that is
        // handed the record finds objects there and not null.
        r.m_inviteResetTimestamp = new SaveData_TimeStamp();
        r.m_giftResetTimestamp = new SaveData_TimeStamp();
        r.m_findFriendsResetTimestamp = new SaveData_TimeStamp();
        QoAlarmClockManager.OnSave(r);
        QoEventManager.OnSave(r);
        QoDailyChestsManager.OnSave(r);
        VictoryChestManager.OnSave(r);
        QoChallengeLevelController.OnSave(r);
        r.CampVer = Game.CampVer;
        r.m_MusicMutiple = MusicManager.MusicMultiple;
        r.m_HomeMusicIndex = MusicManager.HomeMusicIndex;
        r.m_hideHomeOrb = PlayerSwitches.m_hideOrbs;
        // Four switches share one byte, one bit each. With number and label on and the others off
        // this gives 1 | 4 = 5; the load tests the same bits, so their values must stay as they
        // are in stored records.
        r._orb_settings = (byte)((Game.ShowOrbNumber ? 1 : 0) | (Game.ShowOrbColor ? 2 : 0) | (Game.ShowOrbLabel ? 4 : 0) | (Game.ShowOrbInfo ? 8 : 0));
        r.m_ShowMerge3BtnWhenPrefer5 = PlayerSwitches.ShowMerge3Btn;
        r.m_CrackAllBubble = Game.CrackAll;
        r.m_CrackSingleBubble = Game.CrackSingle;
        r.m_FarmEffectOn = Game.FarmEffect;
        return r;
    }

    /// <summary>
    /// A stored cap of 0 or less (a damaged or very old record) would leave a wallet that can hold nothing: the
    /// cap goes back to the base storage, reported; the amount is kept as stored. A lowered cap above 0 stays.
    /// </summary>
    private static int CapAtLeastBase(CurrencyID currency, int stored)
    {
        if (stored > 0)
        {
            return stored;
        }
        // A currency without an entry in the base table gets 0 instead of an exception, so the
        // load goes on.
        int baseStorage = Globals.CurrencyBaseStorageAmounts.TryGetValue(currency, out int b) ? b : 0;
        GuiManager.ErrorMessage("The stored cap of " + currency + " (" + stored + ") holds nothing; the base storage (" + baseStorage + ") is used.");
        return baseStorage;
    }

    /// <summary>
    /// Applies the record to the running game. Caps go in before amounts (a gem amount above its cap raises the
    /// cap; other amounts may stay above theirs). The object-id counter is never lowered: files saved after this
    /// record (the owned dragons are saved alone) may already hold higher ids.
    /// </summary>
    public void InitGameWithLoadedPlayerData(Game game)
    {
        // With a running counter of 500 and a stored one of 420 the counter stays 500; with 620
        // stored it rises to 620. Lowering it could hand out an id that a saved object already
        // has.
        DrawnObject.s_guidCounter = Math.Max(DrawnObject.s_guidCounter, m_guidCounter);
        Currencies.CurrencyCaps[CurrencyID.Emblems] = CapAtLeastBase(CurrencyID.Emblems, m_cap_emblems);
        Currencies.CurrencyCaps[CurrencyID.Stone] = CapAtLeastBase(CurrencyID.Stone, m_cap_stone);
        Currencies.CurrencyCaps[CurrencyID.Premium] = CapAtLeastBase(CurrencyID.Premium, m_cap_premium);
        Currencies.CurrencyCaps[CurrencyID.Energy] = CapAtLeastBase(CurrencyID.Energy, m_cap_energy);
        Currencies.Emblems = m_emblems;
        Currencies.Stone = m_stone;
        Currencies.Premium = m_premium;
        Currencies.Energy = m_energy;
        if (m_saveDataNextEnergyTimestamp != null)
        {
            Currencies.s_nextEnergyTime = m_saveDataNextEnergyTimestamp.m_timestamp;
        }
        else if (Currencies.s_nextEnergyTime != 0)
        {
            // The record had no time, so the game's own is kept and also copied into the record,
            // which leaves the two in agreement.
            m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = Currencies.s_nextEnergyTime };
        }
        PlayerSwitches.s_earnedAdditionalConcurrentHarvesters = m_earnedAdditionalConcurrentHarvesters;
        game.m_mostRecentHomeID = m_mostRecentHomeID ?? "";
        PlayerSwitches.UnlockedAnyCamps = m_unlockedAnyCamps;
        if (m_wasSavedInLevel)
        {
            // Set only for a record saved in a level; otherwise the value the game already has
            // stays.
            game.GamePreviouslyExitedOnLevelID = m_savedInLevelID ?? "";
        }
        game.ShowingObjectInfoBar = m_showingInfoBar;
        game.oInfoBarData.Status = (ObjectInfoData.ObjectBarStatus)_objectBarStatus;
        game.ScrollLock_SavedState = m_scrollLockActive;
        game.hasRecivedJapenPreregist = recivedJapanPreregist;
        game.headIcon = m_headIcon;
        game.ConvertedRewardKey = ConvertedRewardKey;
        game.FixedRewardKeyIDs = FixedRewardKeyIDs;
        // A record without these stamps gives a time of 0.
        game.cloudDBReadTime = cloudDBReadTime?.m_timestamp ?? 0;
        game.cloudDBWriteTime = cloudDBSaveTime?.m_timestamp ?? 0;
        // An empty name leaves the current map as it is, rather than clearing it.
        if (!string.IsNullOrEmpty(eventMapName))
        {
            Game.worldMapName = eventMapName;
        }
        Game.CampMergeRequiresOverlapToInitiate = m_campMergeRequiresOverlap;
        Game.CampAllowChainReactions = m_campAllowChainReactions;
        // A null sub-record means nothing was stored: the manager is not called and keeps its
        // present state. The shop below follows the same rule.
        if (m_permaCostIncs != null)
        {
            PermaCostIncManager.InitFromSaveData(m_permaCostIncs);
        }
        if (m_shopSaveData != null)
        {
            ShopSaveManager.InitFromSaveData(m_shopSaveData);
        }
        game.NotificationPermissionPromptShown_1 = m_notificationsPermission_asked_1;
        game.NotificationPermissionPromptShown_2 = m_notificationsPermission_asked_2;
        // The player object is replaced before the OnLoad calls, so a manager that looks at it
        // during its load sees the new one.
        game.player = new Orrowin.services.QoPlayer();
        QoAlarmClockManager.OnLoad(this);
        QoEventManager.OnLoad(this);
        QoDailyChestsManager.OnLoad(this);
        VictoryChestManager.OnLoad(this);
        QoChallengeLevelController.OnLoad(this);
        Game.CampVer = CampVer;
        MusicManager.MusicMultiple = m_MusicMutiple;
        // A negative index, such as -1, becomes 0; there is no upper limit here.
        MusicManager.HomeMusicIndex = Math.Max(0, m_HomeMusicIndex);
        PlayerSwitches.m_hideOrbs = m_hideHomeOrb;
        // Unpacks the bits set by GetSaveDataObject: 5 turns on number and label only. The
        // key-value import gives 255 when the byte is missing, which turns on all four.
        Game.ShowOrbNumber = (_orb_settings & 1) != 0;
        Game.ShowOrbColor = (_orb_settings & 2) != 0;
        Game.ShowOrbLabel = (_orb_settings & 4) != 0;
        Game.ShowOrbInfo = (_orb_settings & 8) != 0;
        Game.CrackAll = m_CrackAllBubble;
        Game.CrackSingle = m_CrackSingleBubble;
        Game.FarmEffect = m_FarmEffectOn;
        PlayerSwitches.ShowMerge3Btn = m_ShowMerge3BtnWhenPrefer5;
    }
}
