/*
 * Carries the player's settings between the running game, a versioned binary stream and a numbered
 * key-value object that also serves as JSON. Saving starts with GetSaveDataObject, which copies
 * the game's static settings into a record for Write or ToJson. Loading fills a record through
 * Read or FromJson, after which InitSettingsFromSaveData and ApplyAudioSwitches each push their
 * share into the game. Reading alone changes only the record. A new setting needs a place in both
 * stored forms, in the snapshot and in one of the two apply methods.
 */
using Orrowin.creatures;
using Orrowin.liveops;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.save.records;

/// <summary>The settings record's key-value form; keys 14 to 27 have no member and go as bare numbers.</summary>
public sealed class SyncData_Settings : QoSyncObject
{
    /// <summary>
    /// Export and ImportFields use the bare numbers, not these members, so a change here does not
    /// change what is stored. Keep the two in agreement.
    /// </summary>
    public enum Keys
    {
        Sound = 0, Music = 1, Tutorial = 2, ChildMode = 3, Performance = 4, TapConfirm = 5, CampAutonomy = 6,
        PlayerName = 7, RvChaliceWatchCount = 8, RvChaliveWatchTime = 9, RvDragonSleepWatchCount = 10,
        RvDragonSleepWatchTime = 11, IsLurioEnabled = 12, PreferDragonMerge = 13,
    }
}

/// <summary>
/// The player's settings, the save file "_Settings". Binary format 21 (every older format is read): the
/// switches in the order they were added, the performance as a float, the name, the rewarded-video counters
/// with their UTC file times, and the display and tip options. Keys 0 to 27.
/// </summary>
public sealed class SaveData_Settings : ISyncObject, IBinarySerialization
{
    /// <summary>
    /// The newest layout Read understands and the number Write stores first. Each field added to
    /// the end needs a higher number and a matching check in Read.
    /// </summary>
    public const int Format = 21;

    public bool m_soundOn;
    public bool m_musicOn;
    public bool m_tutorialOn;
    public bool m_noPurchaseModeOn;
    /// <summary>
    /// Binary records below format 2 have no ratio and get 1 from OldPerformanceDefaults, not the 0
    /// of a new record.
    /// </summary>
    public float m_performanceVsBatteryRatio;
    public bool m_tapConfirmOn;
    /// <summary>
    /// False in a new record, but set to true when a binary record below format 4 is read.
    /// </summary>
    public bool m_campAutonomyOn;
    public string m_playerName = "";
    public int m_rvChaliceWatchCount;
    public long m_rvChaliceWatchTime;
    public int m_rvDragonSleepWatchCount;
    public long m_rvDragonSleepWatchTime;
    public bool m_isLurioEnabled;
    public bool m_preferDragonMerge;
    /// <summary>
    /// True has to be the initial value: binary formats below 9 and key-value records without key
    /// 14 leave it untouched.
    /// </summary>
    public bool m_effectToggle = true;
    public bool m_overlayMergeEnabled;
    public bool m_overlayTipsSeen;
    public int m_elfSizeIndex;
    /// <summary>
    /// Kept as true by binary formats below 12 and by key-value records without key 18.
    /// </summary>
    public bool m_bigPadUI = true;
    public bool m_event_dupe_disabled;
    public bool m_seen_hide_orb_turtorial;
    public bool m_LevelForbiddenChainReactions;
    public bool m_DragonBookAutoOpen;
    public bool m_extraBar;
    /// <summary>
    /// An unsigned 16-bit value in the binary form too, so Write and Read must both use that width.
    /// </summary>
    public ushort m_preferBarId;
    public bool m_blackHoleTipsSeen;
    public bool m_longTouchEnabled;
    public bool m_longTouchSeen;

    public SaveData_Settings() { }

    public SaveData_Settings(QoBinaryReader r) => Read(r);

    public SaveData_Settings(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        // The order below is the layout itself, because no names are stored. Inserting a field in
        // the middle would break every record already saved; add it after the last one.
        w.Write(Format);
        w.Write(m_soundOn);
        w.Write(m_musicOn);
        w.Write(m_tutorialOn);
        w.Write(m_noPurchaseModeOn);
        w.Write(m_performanceVsBatteryRatio);
        w.Write(m_tapConfirmOn);
        w.Write(m_campAutonomyOn);
        // Null is stored as an empty text, so a loaded name is not null.
        w.Write(m_playerName ?? "");
        w.Write(m_rvChaliceWatchCount);
        w.Write(m_rvChaliceWatchTime);
        w.Write(m_rvDragonSleepWatchCount);
        w.Write(m_rvDragonSleepWatchTime);
        w.Write(m_isLurioEnabled);
        w.Write(m_preferDragonMerge);
        w.Write(m_effectToggle);
        w.Write(m_overlayMergeEnabled);
        w.Write(m_overlayTipsSeen);
        w.Write(m_elfSizeIndex);
        w.Write(m_bigPadUI);
        w.Write(m_event_dupe_disabled);
        w.Write(m_seen_hide_orb_turtorial);
        w.Write(m_LevelForbiddenChainReactions);
        w.Write(m_DragonBookAutoOpen);
        w.Write(m_extraBar);
        w.Write(m_preferBarId);
        w.Write(m_blackHoleTipsSeen);
        w.Write(m_longTouchEnabled);
        w.Write(m_longTouchSeen);
    }

    public void Read(QoBinaryReader r)
    {
        int f = RecordFormat.ReadFormat(r, Format, nameof(SaveData_Settings));
        // Format 0 has no fields to read. The performance, tap and autonomy values get their old
        // defaults and the rest stay as initialized.
        if (f < 1)
        {
            OldPerformanceDefaults(1);
            return;
        }
        m_soundOn = r.ReadBoolean();
        m_musicOn = r.ReadBoolean();
        m_tutorialOn = r.ReadBoolean();
        m_noPurchaseModeOn = r.ReadBoolean();
        // Passing 1 asks for all three old defaults. The switches read above are kept.
        if (f < 2) { OldPerformanceDefaults(1); return; }
        m_performanceVsBatteryRatio = r.ReadSingle();
        // A format 2 record has its own ratio by now, so the argument 2 leaves it alone and sets
        // only tap confirmation and autonomy.
        if (f < 3) { OldPerformanceDefaults(2); return; }
        m_tapConfirmOn = r.ReadBoolean();
        if (f < 4) { OldPerformanceDefaults(3); return; }
        m_campAutonomyOn = r.ReadBoolean();
        // From format 4 on the three special values have been read, so the remaining returns need
        // no defaults call and rely on the field initializers. A format 10 record, for example,
        // stops after m_overlayTipsSeen and keeps m_bigPadUI true.
        if (f < 5) { return; }
        m_playerName = r.ReadString();
        if (f < 6) { return; }
        m_rvChaliceWatchCount = r.ReadInt32();
        m_rvChaliceWatchTime = r.ReadInt64();
        m_rvDragonSleepWatchCount = r.ReadInt32();
        m_rvDragonSleepWatchTime = r.ReadInt64();
        if (f < 7) { return; }
        m_isLurioEnabled = r.ReadBoolean();
        if (f < 8) { return; }
        m_preferDragonMerge = r.ReadBoolean();
        if (f < 9) { return; }
        m_effectToggle = r.ReadBoolean();
        if (f < 10) { return; }
        m_overlayMergeEnabled = r.ReadBoolean();
        m_overlayTipsSeen = r.ReadBoolean();
        if (f < 11) { return; }
        m_elfSizeIndex = r.ReadInt32();
        if (f < 12) { return; }
        m_bigPadUI = r.ReadBoolean();
        if (f < 13) { return; }
        m_event_dupe_disabled = r.ReadBoolean();
        if (f < 14) { return; }
        m_seen_hide_orb_turtorial = r.ReadBoolean();
        if (f < 15) { return; }
        m_LevelForbiddenChainReactions = r.ReadBoolean();
        if (f < 16) { return; }
        m_DragonBookAutoOpen = r.ReadBoolean();
        if (f < 17) { return; }
        m_extraBar = r.ReadBoolean();
        if (f < 18) { return; }
        m_preferBarId = r.ReadUInt16();
        if (f < 19) { return; }
        m_blackHoleTipsSeen = r.ReadBoolean();
        if (f < 20) { return; }
        m_longTouchEnabled = r.ReadBoolean();
        if (f < 21) { return; }
        m_longTouchSeen = r.ReadBoolean();
    }

    /// <summary>What a record older than the performance (2), tap confirmation (3) or camp autonomy (4) fields gives them.</summary>
    private void OldPerformanceDefaults(int format)
    {
        // The argument is the last format the record reached: 1 sets all three values, 2 sets tap
        // confirmation and autonomy, 3 sets autonomy alone.
        if (format < 2)
        {
            m_performanceVsBatteryRatio = 1f;
        }
        if (format < 3)
        {
            m_tapConfirmOn = false;
        }
        // Needs no test, since the method is called only for records below format 4, and none of
        // them has this field.
        m_campAutonomyOn = true;
    }

    public QoSyncObject Export()
    {
        // Keys 0 to 27 are all set, even when a value equals its default. A switch that is off is
        // therefore stored as false, which ImportFields can tell from a missing key 14 or 18.
        var d = new SyncData_Settings();
        d.SetValue(0, m_soundOn);
        d.SetValue(1, m_musicOn);
        d.SetValue(2, m_tutorialOn);
        d.SetValue(3, m_noPurchaseModeOn);
        d.SetValue(4, m_performanceVsBatteryRatio);
        d.SetValue(5, m_tapConfirmOn);
        d.SetValue(6, m_campAutonomyOn);
        d.SetValue(7, m_playerName ?? "");
        d.SetValue(8, m_rvChaliceWatchCount);
        // Both watch times go out through RecordLists.Text, unlike the counters, and come back
        // through GetLong; change the two sides together.
        d.SetValue(9, RecordLists.Text(m_rvChaliceWatchTime));
        d.SetValue(10, m_rvDragonSleepWatchCount);
        d.SetValue(11, RecordLists.Text(m_rvDragonSleepWatchTime));
        d.SetValue(12, m_isLurioEnabled);
        d.SetValue(13, m_preferDragonMerge);
        d.SetValue(14, m_effectToggle);
        d.SetValue(15, m_overlayMergeEnabled);
        d.SetValue(16, m_overlayTipsSeen);
        d.SetValue(17, m_elfSizeIndex);
        d.SetValue(18, m_bigPadUI);
        d.SetValue(19, m_event_dupe_disabled);
        d.SetValue(20, m_seen_hide_orb_turtorial);
        d.SetValue(21, m_LevelForbiddenChainReactions);
        d.SetValue(22, m_DragonBookAutoOpen);
        d.SetValue(23, m_extraBar);
        d.SetValue(24, m_preferBarId);
        d.SetValue(25, m_blackHoleTipsSeen);
        d.SetValue(26, m_longTouchEnabled);
        d.SetValue(27, m_longTouchSeen);
        return d;
    }

    /// <summary>
    /// Guard runs the field reads under the save name "_Settings", so a failure can be traced to
    /// this record.
    /// </summary>
    public void Import(QoSyncObject d) => SaveRecordImportException.Guard("_Settings", () => ImportFields(d));

    /// <summary>
    /// Fields are assigned one by one, so a failure part way leaves the earlier ones changed.
    /// Callers that need all or nothing should import into a new record, as FromJson does.
    /// </summary>
    private void ImportFields(QoSyncObject d)
    {
        m_soundOn = d.GetBool(0);
        m_musicOn = d.GetBool(1);
        m_tutorialOn = d.GetBool(2);
        m_noPurchaseModeOn = d.GetBool(3);
        m_performanceVsBatteryRatio = d.GetFloat(4);
        m_tapConfirmOn = d.GetBool(5);
        m_campAutonomyOn = d.GetBool(6);
        m_playerName = d.GetString(7) ?? "";
        m_rvChaliceWatchCount = d.GetInt(8);
        m_rvChaliceWatchTime = d.GetLong(9);
        m_rvDragonSleepWatchCount = d.GetInt(10);
        m_rvDragonSleepWatchTime = d.GetLong(11);
        m_isLurioEnabled = d.GetBool(12);
        m_preferDragonMerge = d.GetBool(13);
        // Without the test a record lacking key 14 could not keep the initial true. The same holds
        // for key 18 below.
        if (d.HasKey(14))
        {
            m_effectToggle = d.GetBool(14);
        }
        m_overlayMergeEnabled = d.GetBool(15);
        m_overlayTipsSeen = d.GetBool(16);
        m_elfSizeIndex = d.GetInt(17);
        if (d.HasKey(18))
        {
            m_bigPadUI = d.GetBool(18);
        }
        // Here a missing key gives false and overwrites what the field held, unlike keys 14 and
        // 18, which leave it alone.
        m_event_dupe_disabled = d.HasKey(19) && d.GetBool(19);
        m_seen_hide_orb_turtorial = d.HasKey(20) && d.GetBool(20);
        m_LevelForbiddenChainReactions = d.HasKey(21) && d.GetBool(21);
        m_DragonBookAutoOpen = d.HasKey(22) && d.GetBool(22);
        m_extraBar = d.HasKey(23) && d.GetBool(23);
        // The 16-bit getter is called with a key built by QoSyncObject.Key. A record without key
        // 24 gets 0.
        m_preferBarId = d.HasKey(24) ? d.GetUShort(QoSyncObject.Key(24)) : (ushort)0;
        m_blackHoleTipsSeen = d.GetBool(25);
        m_longTouchEnabled = d.GetBool(26);
        m_longTouchSeen = d.GetBool(27);
    }

    /// <summary>The settings of the running game.</summary>
    public static SaveData_Settings GetSaveDataObject()
    {
        // With no game instance a new player object supplies the counters and times, so a snapshot
        // can still be taken.
        Orrowin.services.QoPlayer player = Game.Instance?.player ?? new Orrowin.services.QoPlayer();
        // Sound and music count as on when their manager does not exist, because the left side of
        // each test is then true. The other switches come from static state, which needs no game
        // instance.
        return new SaveData_Settings
        {
            m_soundOn = !AudioManager.Exists || AudioManager.Instance!.IsSoundOn,
            m_musicOn = !MusicManager.Exists || MusicManager.Instance!.IsMusicOn,
            m_tutorialOn = Game.TutorialOn,
            m_noPurchaseModeOn = Game.NoPurchaseModeOn,
            m_performanceVsBatteryRatio = Orrowin.ui.dialogs.Modal_Battery.GetPerformanceAsFloat(),
            m_tapConfirmOn = Game.TapConfirmSettingOn,
            m_campAutonomyOn = Game.CampAutonomyOn,
            m_playerName = QoLeaderboardController.PlayerName ?? "",
            m_rvChaliceWatchCount = player.rvChaliceWatchCount,
            m_rvChaliceWatchTime = player.rvChaliceWatchTime,
            m_rvDragonSleepWatchCount = player.rvDragonSleepWatchCount,
            m_rvDragonSleepWatchTime = player.rvDragonSleepWatchTime,
            m_isLurioEnabled = player.isLurioEnabled,
            m_preferDragonMerge = Game.PreferDragonMerge5,
            m_effectToggle = Component_EffectController.EffectEnabled,
            m_overlayMergeEnabled = Game.OverlayMergeEnabled,
            m_overlayTipsSeen = Game.OverlayTipsSeen,
            m_elfSizeIndex = MonsterScale.MonsterIndex,
            m_bigPadUI = Game.BigPadUI,
            m_event_dupe_disabled = Game.Event_Dupe_Disabled,
            m_seen_hide_orb_turtorial = Game.HideOrbTutorialSeen,
            m_LevelForbiddenChainReactions = Game.LevelForbiddenChainReactions,
            m_extraBar = Game.EnableExtraBar,
            m_DragonBookAutoOpen = Game.DragonBookAutoOpen,
            m_preferBarId = Game.PreferBarId,
            m_blackHoleTipsSeen = Game.BlackHoleTipsSeen,
            m_longTouchEnabled = Game.LongTouchIndicatorEnabled,
            m_longTouchSeen = Game.LongTouchTipsSeen,
        };
    }

    /// <summary>Applies the record to the running game's settings. Sound and music are applied by the audio step.</summary>
    public void InitSettingsFromSaveData()
    {
        // Most values go into static members and apply with or without a game instance; only the
        // block for the player object depends on one.
        Game.TutorialOn = m_tutorialOn;
        Game.NoPurchaseModeOn = m_noPurchaseModeOn;
        Orrowin.ui.dialogs.Modal_Battery.InitPerformanceWithFloat(m_performanceVsBatteryRatio);
        Game.TapConfirmSettingOn = m_tapConfirmOn;
        Game.CampAutonomyOn = m_campAutonomyOn;
        Game.PreferDragonMerge5 = m_preferDragonMerge;
        // Without a game instance the video counters, their times and the Lurio switch are not
        // applied anywhere, so the game should exist before this call if they are to take effect.
        if (Game.Instance is { } game)
        {
            game.player.rvChaliceWatchCount = m_rvChaliceWatchCount;
            game.player.rvChaliceWatchTime = m_rvChaliceWatchTime;
            // Comes after the stored count and time are in place. If it ran first, the assignments
            // would overwrite anything it did to those two values. The dragon-sleep lines keep the
            // same order.
            game.player.ResetRvChaliceCount();
            game.player.rvDragonSleepWatchCount = m_rvDragonSleepWatchCount;
            game.player.rvDragonSleepWatchTime = m_rvDragonSleepWatchTime;
            game.player.ResetRvDragonSleepCount();
            game.player.isLurioEnabled = m_isLurioEnabled;
        }
        QoLeaderboardController.PlayerName = m_playerName ?? "";
        // The effect state is changed through the controller's open and close methods, while the
        // snapshot reads it back from EffectEnabled.
        if (m_effectToggle)
        {
            Component_EffectController.OpenEffect();
        }
        else
        {
            Component_EffectController.CloseEffect();
        }
        Game.OverlayMergeEnabled = m_overlayMergeEnabled;
        Game.OverlayTipsSeen = m_overlayTipsSeen;
        MonsterScale.MonsterIndex = m_elfSizeIndex;
        Game.BigPadUI = m_bigPadUI;
        Game.Event_Dupe_Disabled = m_event_dupe_disabled;
        Game.HideOrbTutorialSeen = m_seen_hide_orb_turtorial;
        Game.LevelForbiddenChainReactions = m_LevelForbiddenChainReactions;
        Game.DragonBookAutoOpen = m_DragonBookAutoOpen;
        Game.EnableExtraBar = m_extraBar;
        Game.PreferBarId = m_preferBarId;
        Game.BlackHoleTipsSeen = m_blackHoleTipsSeen;
        Game.LongTouchIndicatorEnabled = m_longTouchEnabled;
        Game.LongTouchTipsSeen = m_longTouchSeen;
    }

    /// <summary>
    /// Writes the sound and music switches into the two managers; the music playing already is muted or
    /// unmuted with it, so a player who switched the music off does not hear it on the next start.
    /// </summary>
    public void ApplyAudioSwitches()
    {
        // A manager that does not exist is skipped and the switch is not remembered for it, so
        // call this once the managers are there. The two are tested separately, and either can be
        // missing.
        if (AudioManager.Exists)
        {
            AudioManager.Instance!.IsSoundOn = m_soundOn;
        }
        if (MusicManager.Exists)
        {
            // Goes through MusicToggled, not the IsMusicOn property, so that music already playing
            // follows the switch.
            MusicManager.Instance!.MusicToggled(m_musicOn);
        }
    }

    /// <summary>
    /// Uses the key-value form, so the text has numbered keys and no format number. FromJson tells
    /// old records by their missing keys.
    /// </summary>
    public string ToJson() => Export().WriteToJson();

    /// <summary>The record of a stored text; a text that is no settings record fails with an error naming it.</summary>
    public static SaveData_Settings FromJson(string json)
    {
        // Valid JSON is not enough: a text such as [1] or 5 parses but is no map, and is refused
        // before any record is made.
        if (!QoJsonText.TryRead(json, out object? parsed) || parsed is not QoSyncObject.Map)
        {
            throw new SaveRecordImportException(nameof(SaveData_Settings), new InvalidDataException("the stored text is no JSON object"));
        }
        // A new record is filled, so a failed import gives the caller an exception and not a
        // half-filled record.
        var record = new SaveData_Settings();
        // The text is parsed again inside the guarded call, so a failure while building the object
        // is reported under this record's name as well.
        SaveRecordImportException.Guard(nameof(SaveData_Settings), () => record.Import(new QoSyncObject(json)));
        return record;
    }
}
