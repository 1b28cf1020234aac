/*
 * Drives the settings dialog through the running game and checks what its controls show, store,
 * report and play. Each test boots a game, waits for the world map or the camp, and calls
 * OpenSettings, which returns only once FullyShown holds, so presses land on a dialog at rest.
 * Press scrolls a control into view and taps it, and IsOn, Shown and SettingsWrites read the
 * outcome back. s_switches and s_settingOf are joined by switch name and feed the test that walks
 * the switches. MergeRow lays out eggs in the camp and leaves a spare cell in m_awayX and m_awayY
 * for its caller.
 */
using System.Numerics;
using Orrowin.accounts;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.services;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.particles;
using Orrowin.ui.dialogs;
using GameObj = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The settings dialog as a player reaches it: from the world map's and the camp's settings button.</summary>
public sealed class SettingsDialogDriverTests : RealContentGameTestBase
{
    /// <summary>
    /// A test that asserts on events passes its Join to Boot as BeforeBoot, so the capture is in
    /// place before the game starts.
    /// </summary>
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    /// <summary>
    /// Looked up anew on each read. The dialog must have been opened once before, because the
    /// null-forgiving operator checks nothing at run time.
    /// </summary>
    private Component_WUI_ModalSettings View => m_game.Read(() => m_game.Host.FindFirst<Component_WUI_ModalSettings>()!);

    /// <summary>
    /// Null when no dialog is up, so comparing it with a template name also proves that a dialog is
    /// there.
    /// </summary>
    private string? Shown => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName);

    /// <summary>
    /// Both conditions are needed: a dialog becomes the current definition while its transition may
    /// still be running, and only FullyVisible says it has arrived. A missing dialog or transition
    /// gives false instead of throwing, so this can be polled from the start.
    /// </summary>
    private bool FullyShown(string template) => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName == template
        && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible });

    /// <summary>
    /// Serves the world map and the camp alike, since it finds the button by the same name in both.
    /// No other dialog may be in the way of that button.
    /// </summary>
    private void OpenSettings()
    {
        m_game.Click("SettingsButton");
        m_game.Until(() => FullyShown(Modal_Settings.k_templateName), "the settings dialog");
    }

    /// <summary>
    /// Waits on the dialog's object, not on the popup queue: closed means absent or inactive, as
    /// the object is kept for the next opening. The extra frames let work that follows the close
    /// finish before a test counts writes or kills the game.
    /// </summary>
    private void CloseSettings()
    {
        m_game.Click("Close");
        m_game.Until(() => m_game.Read(() => m_game.Host.FindFirst<Component_WUI_ModalSettings>() is not { SceneObject.ActiveInHierarchy: true }), "the settings closed");
        m_game.Frames(5);
    }

    /// <summary>Turns the wheel over the settings' list until the widget shows whole, then taps it as a player does.</summary>
    internal static void PressInList(GameDriver game, string name)
    {
        // The active check picks the widget in use over a hidden one of the same name. First
        // throws if there is none, so a misspelt name fails here and not as a missed tap.
        UiWidget widget = game.Read(() => game.Host.FindAll<UiWidget>().First(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));
        UiScrollView list = game.Read(() => game.Host.FindAll<UiScrollView>().First(s => s.SceneObject.Name == "SettingsScroll" && s.SceneObject.ActiveInHierarchy));
        // Only the vertical extent counts, and the whole widget must fit. With a list from 100 to
        // 500, a widget at 480 with height 50 ends at 530 and is still outside.
        bool Inside() => game.Read(() => widget.ScreenRect.Y >= list.ScreenRect.Y && widget.ScreenRect.Y + widget.ScreenRect.Height <= list.ScreenRect.Y + list.ScreenRect.Height);
        // The rectangles are read again on each pass, since scrolling moves the widget. The limit
        // of 60 turns ends the loop for a widget that can never fit.
        for (int i = 0; i < 60 && !Inside(); i++)
        {
            // The pointer is set on the middle of the list before each turn, so the wheel acts
            // over the list and not over whatever was tapped last.
            using (game.Enter())
            {
                game.Input.Move(list.ScreenRect.Center.X, list.ScreenRect.Center.Y);
            }
            // A widget above the list's top edge gets +1 and one below gets -1. With a top edge at
            // 100, a widget at 80 turns the wheel by +1, one at 480 that overhangs the bottom by
            // -1.
            game.Wheel(game.Read(() => widget.ScreenRect.Y < list.ScreenRect.Y) ? 1f : -1f);
        }
        // The loop also ends when its turns run out, so the position is checked once more;
        // otherwise the tap could land outside the list.
        Assert.True(Inside(), name + " never scrolled into the settings' list");
        game.Tap(game.Read(() => widget.ScreenRect.Center));
        game.Frames(2);
    }

    private void Press(string name) => PressInList(m_game, name);

    /// <summary>
    /// Single makes a duplicate as much a failure as a missing switch: two active toggles with one
    /// name would leave it unclear which one a test reads.
    /// </summary>
    private ToggleButton Toggle(string name) => m_game.Read(() => m_game.Host.FindAll<ToggleButton>().Single(t => t.SceneObject.Name == name && t.SceneObject.ActiveInHierarchy));

    private bool IsOn(string name) => m_game.Read(() => Toggle(name).isOn);

    /// <summary>
    /// Counts over the log kept so far, so a single value means little. Tests take it before an
    /// action and compare it afterwards.
    /// </summary>
    private int SettingsWrites => m_game.Log.Count(l => l.Text == QoSaveLoad.k_savingSettingsLine);

    [Fact]
    public void From_the_world_map_it_stacks_stays_on_an_outside_tap_shows_version_and_id_and_a_new_games_switches_and_always_writes_the_settings()
    {
        Boot(new GameDriverOptions { Tutorials = true, BeforeBoot = m_analytics.Join });
        m_game.UntilWorldMap();
        m_game.Frames(30);
        OpenSettings();
        // The flag and the behaviour are checked separately: first the definition's setting, then
        // a real tap near the left edge, after which the settings must still be the current
        // dialog.
        Assert.False(m_game.Read(() => PopupManager.CurrentDefinition!.CloseWithExternalTap));
        m_game.Tap(new Vector2(10f, 360f));
        m_game.Frames(30);
        Assert.Equal(Modal_Settings.k_templateName, Shown);

        Component_WUI_ModalSettings view = View;
        (string version, string id) = m_game.Read(() => (
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "v{0} b{1}", QoApp.AppVersion, QoApp.AppBuildNumber), QoServices.GetUserService().GetUserID()));
        Assert.Equal(version, m_game.Read(() => view.m_versionLabel!.Text));
        // At least one dotted part is required and the build number may be negative: "v1.2 b-1"
        // matches, "v1 b3" does not. This catches a malformed version that the label and the
        // expected text would share.
        Assert.Matches(@"^v\d+(\.\d+)+ b-?\d+$", version);
        // The install's id, named as such: the login card's "Account ID:" is the signed-in account's, another id.
        Assert.Equal("Install ID: " + id, m_game.Read(() => view.m_userID!.Text));
        // Without this, an empty id would pass the label check above, as both sides would read
        // "Install ID: " with nothing behind it.
        Assert.False(string.IsNullOrEmpty(id));

        // A new game: these show on, the rest off; the dragon book's switch shows "stays closed", the notifications off with nothing stored.
        string[] on = ["SoundToggle", "MusicToggle", "TutorialToggle", "TapConfirmToggle", "CampAutonomyToggle", "CampChainReactionsToggle",
            Component_WUI_ModalSettings.k_effectToggleName, "NotchToggle", "DragonBookAutoOpenToggle"];
        string[] off = ["NotificationsToggle", "NoPurchaseModeToggle", "CampMergeOverlapToggle", "LevelChainReactionsToggle", "PreferMerge5Toggle",
            "WorldMapConfirmToggle", "OverlayMergeToggle", "LongIndicatorToggle", "DragonSizeToggle", "DoubleDupeToggle", "ExtraBarToggle",
            "SignInBackendToggle", "AdsPersonalizationToggle"];
        Assert.All(on, n => Assert.True(IsOn(n), n));
        Assert.All(off, n => Assert.False(IsOn(n), n));
        Assert.True(m_game.Read(() => view.m_togglePadBigUI!.isOn && GameObj.BigPadUI));
        Assert.False(m_game.Read(() => QoServices.GetDB().HasKey(QoNotifications.k_toggleKey)));
        // The 16:9 window shows neither the tablet switch nor the metrics switch, and the invitations never.
        Assert.False(m_game.Read(() => view.m_padToggleContainer!.ActiveInHierarchy || view.dataToggleContainer!.ActiveInHierarchy
            || view.m_receiveInvite!.SceneObject.ActiveInHierarchy));
        Assert.True(m_game.Read(() => view.m_btnCloudSave!.ActiveInHierarchy && view.m_btnCloudLoad!.ActiveInHierarchy));
        Assert.Equal("English", m_game.Read(() => view.m_languageButtonLabel!.Text));

        // Closed with nothing changed, the settings are written all the same.
        int writes = SettingsWrites;
        // The count was taken with the dialog still open, so earlier writes drop out and exactly
        // one must come from closing.
        CloseSettings();
        Assert.Equal(writes + 1, SettingsWrites);
        Assert.Contains(m_analytics.Named(QoAnalyticsHelper.k_uiEvent, "screen", "ModalSettings"), e => e["type"] == "Done");

        // The notifications switch stores its key through the game's switch; this device grants no permission, so it shows off and says why.
        // The dialog is the one of the first opening, kept between openings.
        OpenSettings();
        Assert.Same(view, View);
        Press("NotificationsToggle");
        m_game.Frames(3);
        // The default given is the opposite of the expected value, so a key that was never stored
        // fails the check. The read after the second press does the same with true.
        Assert.True(m_game.Read(() => QoServices.GetDB().GetBool(QoNotifications.k_toggleKey, false)));
        Assert.False(IsOn("NotificationsToggle"));
        Assert.Contains(m_game.Log, l => l.Text.Contains(PushNotificationServiceMock.k_registerLine, StringComparison.Ordinal));
        // The switch shows off while its key holds true, yet this press must store false. The
        // handler therefore cannot simply store the opposite of what the switch shows.
        Press("NotificationsToggle");
        Assert.False(m_game.Read(() => QoServices.GetDB().GetBool(QoNotifications.k_toggleKey, true)));
        CloseSettings();
    }

    /// <summary>Every switch a player can press: its UI event, its tracking name, its sound, the setting it moves and what the switch shows.</summary>
    private static readonly (string Name, string? UiEvent, string? Track, bool Sound)[] s_switches =
    [
        ("SoundToggle", "Sound", "Sounds", true),
        ("MusicToggle", "Music", "Music", true),
        ("TutorialToggle", "Tutorial", Track.k_tutorialSetting, true),
        ("TapConfirmToggle", "TapConfirm", "TapConfirm", true),
        ("CampAutonomyToggle", "AutonomyToggle", "CampAutonomy", true),
        ("CampMergeOverlapToggle", "CampMergeOverlapToggle", "CampMergeOverlapToggle", true),
        ("PreferMerge5Toggle", "PreferMerge5", "PreferMerge5", true),
        ("CampChainReactionsToggle", null, null, true),
        ("LevelChainReactionsToggle", null, null, true),
        ("WorldMapConfirmToggle", null, null, true),
        ("NotchToggle", null, null, false),
        (Component_WUI_ModalSettings.k_effectToggleName, null, null, false),
        ("DragonSizeToggle", null, null, false),
        ("OverlayMergeToggle", null, null, false),
        ("ExtraBarToggle", null, null, false),
        ("LongIndicatorToggle", null, null, false),
        ("DoubleDupeToggle", null, null, false),
        ("DragonBookAutoOpenToggle", null, null, false),
        ("AdsPersonalizationToggle", null, null, false),
    ];

    /// <summary>
    /// Gives, for each name in s_switches, the value its switch should show. A switch added there
    /// needs an entry here, or the lookup throws. Entries follow the switch's sense, not the
    /// setting's name: LevelChainReactionsToggle is on when reactions are forbidden, and
    /// DragonSizeToggle only at index 1. They touch live game objects, so they are run through
    /// m_game.Read.
    /// </summary>
    private static readonly Dictionary<string, Func<bool>> s_settingOf = new()
    {
        ["SoundToggle"] = () => AudioManager.Instance!.IsSoundOn,
        ["MusicToggle"] = () => MusicManager.Instance!.IsMusicOn,
        ["TutorialToggle"] = () => GameObj.TutorialOn,
        ["TapConfirmToggle"] = () => GameObj.TapConfirmSettingOn,
        ["CampAutonomyToggle"] = () => GameObj.CampAutonomyOn,
        ["CampMergeOverlapToggle"] = () => GameObj.CampMergeRequiresOverlapToInitiate,
        ["PreferMerge5Toggle"] = () => GameObj.PreferDragonMerge5,
        ["CampChainReactionsToggle"] = () => GameObj.CampAllowChainReactions,
        ["LevelChainReactionsToggle"] = () => GameObj.LevelForbiddenChainReactions,
        ["WorldMapConfirmToggle"] = () => QoServices.GetDB().GetBool(InLevel_UIEventHandler.k_worldMapConfirmKey, false),
        ["NotchToggle"] = () => QoServices.GetDB().GetBool(ToastMgr.NotchedStr, true) && ToastMgr.Instance!.IsNotchUIEnabled(),
        [Component_WUI_ModalSettings.k_effectToggleName] = () => Component_EffectController.EffectEnabled,
        ["DragonSizeToggle"] = () => MonsterScale.MonsterIndex == 1,
        ["OverlayMergeToggle"] = () => GameObj.OverlayMergeEnabled,
        ["ExtraBarToggle"] = () => GameObj.EnableExtraBar,
        ["LongIndicatorToggle"] = () => GameObj.LongTouchIndicatorEnabled,
        ["DoubleDupeToggle"] = () => GameObj.Event_Dupe_Disabled,
        // The switch reads "the book stays closed".
        ["DragonBookAutoOpenToggle"] = () => !GameObj.DragonBookAutoOpen,
        ["AdsPersonalizationToggle"] = () => GameObj.AdsPersonalization,
    };

    /// <summary>
    /// Each switch is pressed twice and ends where it began, so the rows do not influence each
    /// other and their order is free.
    /// </summary>
    [Fact]
    public void Each_switch_sends_its_ui_event_and_tracking_name_plays_its_sound_and_a_second_press_restores_it()
    {
        Boot(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        m_game.UntilWorldMap();
        m_game.Frames(30);
        // The listener stays attached for the whole loop. The total of two checked afterwards
        // covers both presses of the ads switch and also shows that no other switch raises the
        // event.
        int adsEvents = 0;
        m_game.Do(() => GameEventMgr.Instance().AddEventListener(GameEventMgr.EVENT_ID.ADS_PERSONALIZATION, () => adsEvents++));
        OpenSettings();
        foreach ((string name, string? uiEvent, string? track, bool sound) in s_switches)
        {
            bool before = m_game.Read(s_settingOf[name]);
            Assert.Equal(before, IsOn(name));
            // The expected values come from the state found, not from fixed defaults: a switch
            // found on is expected off after the first press and on after the second.
            foreach (bool expected in new[] { !before, before })
            {
                // The three totals are taken just before the press, so skipping that many entries
                // afterwards leaves only what this press caused.
                int events = m_analytics.Named(QoAnalyticsHelper.k_uiEvent).Count;
                int reports = m_game.Read(() => Track.SettingReports.Count);
                int sounds = m_game.Read(() => HudSound.Played.Count);
                Press(name);
                Assert.True(expected == m_game.Read(s_settingOf[name]), name + " setting");
                Assert.True(expected == IsOn(name), name + " switch");
                var sent = m_analytics.Named(QoAnalyticsHelper.k_uiEvent).Skip(events).ToList();
                // A null event or tracking name, or a false sound flag, does not skip the check:
                // the expected list is then empty, so the switch must send or play nothing. The
                // exact list also rules out a press that reports twice.
                Assert.Equal(uiEvent == null ? [] : [("ModalSettings", uiEvent)], sent.Select(e => (e["screen"], e["type"])).ToList());
                Assert.Equal(track == null ? [] : [new Track.SettingReport(track, expected)], m_game.Read(() => Track.SettingReports.Skip(reports).ToList()));
                // The sound follows the new state, so a switch going from on to off plays
                // SFX_OptionToggleOff.
                Assert.Equal(sound ? [expected ? "SFX_OptionToggleOn" : "SFX_OptionToggleOff"] : [], m_game.Read(() => HudSound.Played.Skip(sounds).ToList()));
            }
        }
        Assert.Equal(2, adsEvents);

        // The tablet layout's switch shows only on 4:3 screens; its handler flips the layout and the pad scale with it.
        Component_WUI_ModalSettings view = View;
        // Called on the view because this window hides the switch and a tap could not reach it.
        // The layout starts on in a new game, so the first call gives off with scale 0.5 and the
        // second gives on with 0.75.
        m_game.Do(view.Event_BigPadUI);
        Assert.Equal((false, false, 0.5f), m_game.Read(() => (GameObj.BigPadUI, view.m_togglePadBigUI!.isOn, GameObj.PadScale)));
        m_game.Do(view.Event_BigPadUI);
        Assert.Equal((true, true, 0.75f), m_game.Read(() => (GameObj.BigPadUI, view.m_togglePadBigUI!.isOn, GameObj.PadScale)));

        // A dragon scale of an older save other than 0 or 1 shows off, and one press goes back to the first set.
        CloseSettings();
        // Set while the dialog is closed, so the next opening has to work out the switch from
        // index 2.
        m_game.Do(() => MonsterScale.MonsterIndex = 2);
        OpenSettings();
        Assert.False(IsOn("DragonSizeToggle"));
        Press("DragonSizeToggle");
        // In the loop above, a press on this switch from off led to index 1. From index 2 it leads
        // to 0, and the switch goes on showing off.
        Assert.Equal((0, false), m_game.Read(() => (MonsterScale.MonsterIndex, Toggle("DragonSizeToggle").isOn)));

        // Receive-invite is built but kept off the list: its handler changes nothing and says nothing.
        view = View;
        // One sum over the analytics events, the purchase events and the setting reports: anything
        // recorded in any of the three raises it.
        int before2 = m_analytics.Events.Count + m_game.Read(() => PurchaseEventCapture.Events.Count + Track.SettingReports.Count);
        // The button is inactive, so it is clicked through its component; a tap on the screen
        // would not find it.
        m_game.Do(() => view.m_receiveInvite!.SceneObject.GetComponent<UiButton>()!.Click());
        Assert.Equal(before2, m_analytics.Events.Count + m_game.Read(() => PurchaseEventCapture.Events.Count + Track.SettingReports.Count));
        CloseSettings();
    }

    [Fact]
    public void Sound_and_music_switched_off_stay_silent_after_a_restart()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.Frames(30);
        OpenSettings();
        Press("SoundToggle");
        Press("MusicToggle");
        CloseSettings();
        // Run both before and after the restart, so the two states are held to the same rules.
        void AssertSilent()
        {
            Assert.False(m_game.Read(() => AudioManager.Instance!.IsSoundOn || MusicManager.Instance!.IsMusicOn));
            // No music source at all also counts as silent. That is why a separate check after the
            // restart demands a source: there the mute is proved on a real one.
            Assert.True(m_game.Read(() => MusicManager.Instance!.CurrentMusicSource is null or { Mute: true }));
            // Silence is proved by trying: a sound is requested directly, and the number of
            // playing one-shots must not move.
            int playing = m_game.Read(() => AudioManager.Instance!.PlayingOneShots.Count);
            m_game.Do(() => AudioManager.Instance!.Play(AudioManager.Instance.SFX_OptionToggleOn));
            Assert.Equal(playing, m_game.Read(() => AudioManager.Instance!.PlayingOneShots.Count));
        }
        AssertSilent();

        m_game.Restart();
        m_game.UntilWorldMap();
        m_game.Frames(30);
        AssertSilent();
        Assert.NotNull(m_game.Read(() => MusicManager.Instance!.CurrentMusicSource));
        OpenSettings();
        Assert.False(IsOn("SoundToggle") || IsOn("MusicToggle"));
        // Counterpart to the silent checks: with the sound on again, one-shots must be playing.
        // Without it, a count stuck at zero would pass everywhere above.
        Press("SoundToggle");
        m_game.Do(() => AudioManager.Instance!.Play(AudioManager.Instance.SFX_OptionToggleOn));
        Assert.True(m_game.Read(() => AudioManager.Instance!.PlayingOneShots.Count) > 0);
    }

    /// <summary>
    /// The two switches start at opposite values in a new game, overlap off and chain reactions on,
    /// so the expected true and false both differ from the defaults and can only come from what was
    /// stored.
    /// </summary>
    [Fact]
    public void The_camp_rules_switched_in_the_camp_survive_a_kill_right_after_closing()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(10);
        OpenSettings();
        Press("CampMergeOverlapToggle");
        Press("CampChainReactionsToggle");
        CloseSettings();
        // The kill follows the close with nothing between that could save, so the settings must
        // already be stored by then. The game comes back into the camp, hence the wait for the
        // level and not for the world map.
        m_game.KillAndRestart();
        m_game.UntilInLevel();
        Assert.True(m_game.Read(() => GameObj.CampMergeRequiresOverlapToInitiate));
        Assert.False(m_game.Read(() => GameObj.CampAllowChainReactions));
    }

    [Fact]
    public void With_five_merge_preferred_three_camp_eggs_wait_for_a_fifth()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(10);
        OpenSettings();
        Press("PreferMerge5Toggle");
        CloseSettings();
        const string egg = "Egg_Azure";
        // Guards the test's premise: if this definition were not in the egg category, the waiting
        // row would say nothing about eggs.
        Assert.True(m_game.Read(() => MatchObjectDefinition.Definitions[egg].HasCategory(CategoryID.Eggs)));

        // Three in a row wait...
        (int x, int y, int dx, int dy) = MergeRow(egg, 3, 5);
        // Gives a merge of three ample time to happen before its absence is checked.
        m_game.Frames(120);
        // Looks at the three cells themselves, since a total for the board could be held up by
        // eggs elsewhere in the camp. An empty cell compares as null and is not counted.
        Assert.Equal(3, m_game.Read(() => Enumerable.Range(0, 3).Count(i => m_game.Board.CellAt(x + i * dx, y + i * dy)?.Occupant?.PrefabName == egg)));

        // ...and two more complete five.
        int eggsBefore = EggCount(egg);
        // The fourth egg is created in place on the cell after the three. MergeRow was asked for a
        // line of five cells, so this one and the next were free when it chose the line.
        DrawnObject placed = m_game.Read(() => MatchObjectDefinition.Definitions[egg].CreateInMetaCell(
            m_game.Board.GetMetaCell(x + 3 * dx, y + 3 * dy, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true)!);
        m_game.Frames(3);
        // The away cell is empty again because MergeRow dragged its egg into the row. The fifth
        // egg starts there and is dropped by a drag, as a player would complete the five.
        DrawnObject last = m_game.Read(() => MatchObjectDefinition.Definitions[egg].CreateInMetaCell(m_game.Board.GetMetaCell(m_awayX, m_awayY, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true)!);
        m_game.Frames(3);
        m_game.DragTo(last, x + 4 * dx, y + 4 * dy);
        m_game.Until(() => EggCount(egg) < eggsBefore, "the merge of five eggs", 600);
        // With only the row's three eggs on the board, the result is 3 + 2 - 5 = 0; other eggs of
        // the kind must be left untouched.
        Assert.Equal(eggsBefore + 2 - 5, EggCount(egg));
        Assert.NotNull(placed);
    }

    /// <summary>
    /// Grid position of the cell MergeRow drags from. It has no meaning until MergeRow has run, and
    /// each call overwrites it.
    /// </summary>
    private int m_awayX, m_awayY;

    /// <summary>
    /// Destroyed objects and icons are left out, as either would inflate the count and hide a
    /// merge.
    /// </summary>
    private int EggCount(string egg) => m_game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == egg));

    /// <summary>
    /// A free line of <paramref name="room"/> cells: <paramref name="n"/> − 1 eggs placed from its start, one more
    /// dragged to cell n − 1 from a cell that touches none of the line; the line and the away cell are kept.
    /// </summary>
    private (int X, int Y, int Dx, int Dy) MergeRow(string prefab, int n, int room)
    {
        using GameDriver.Scope inGame = m_game.Enter();
        Board board = m_game.Board;
        // A snapshot from before any egg is placed, so the search for the line and the away cell
        // below work on the same set. Keyhole cells are left out.
        HashSet<Cell> free = board.EmptyLivingCells.Where(c => !c.IsKeyhole).ToHashSet();
        // Null for a cell off the board or not free. The search below takes a start only if the
        // next room - 1 cells all pass, offsets 1 to 4 for a room of 5. Starts nearest the middle
        // of the screen come first, and each is tried along x before y.
        Cell? At(int x, int y) => board.CellAt(x, y) is { } c && free.Contains(c) ? c : null;
        (Cell start, int dx, int dy) = free.OrderBy(c => Vector2.Distance(m_game.ScreenOfCell(c.m_xIndex, c.m_yIndex), m_game.Camera.ViewportSize * 0.5f))
            .SelectMany(c => new[] { (c, 1, 0), (c, 0, 1) })
            .First(t => Enumerable.Range(1, room - 1).All(i => At(t.c.m_xIndex + i * t.Item2, t.c.m_yIndex + i * t.Item3) != null));
        int x0 = start.m_xIndex, y0 = start.m_yIndex;
        // The offsets run from -1 to room, one cell past each end of the line, and the away cell
        // must be more than one step from each, diagonals included. For a row of 5 starting at x
        // 10, columns 8 to 16 are barred in the row itself and in the rows up to one above and
        // below. The nearest remaining cell keeps the drag short.
        Cell away = free.Where(c => Enumerable.Range(-1, room + 2).All(i => Math.Max(Math.Abs(c.m_xIndex - (x0 + i * dx)), Math.Abs(c.m_yIndex - (y0 + i * dy))) > 1))
            .OrderBy(c => Math.Abs(c.m_xIndex - x0) + Math.Abs(c.m_yIndex - y0)).First();
        (m_awayX, m_awayY) = (away.m_xIndex, away.m_yIndex);
        MatchObjectDefinition def = MatchObjectDefinition.Definitions[prefab];
        // For n = 3 this fills cells 0 and 1; cell 2 stays open for the dragged egg.
        for (int i = 0; i < n - 1; i++)
        {
            def.CreateInMetaCell(board.GetMetaCell(x0 + i * dx, y0 + i * dy, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
        }
        DrawnObject last = def.CreateInMetaCell(board.GetMetaCell(m_awayX, m_awayY, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true)!;
        m_game.Frames(3);
        // The middle of the whole line in world units; the added 0.5 moves from a cell's corner to
        // its centre. For a room of 5 along x this is x0 + 2.5, the centre of the third cell.
        Vector2 end = Board.MapGridToWorld(x0 + (room - 1) * dx * 0.5f + 0.5f, y0 + (room - 1) * dy * 0.5f + 0.5f);
        // Centred halfway between the egg to drag and the line, to bring both ends of the drag
        // into view. It has to come before the drag, which works on screen positions.
        CameraManager.Instance!.CenterAt((last.X + end.X) / 2f, (last.Y + end.Y) / 2f);
        m_game.Frames(2);
        m_game.DragTo(last, x0 + (n - 1) * dx, y0 + (n - 1) * dy);
        return (x0, y0, dx, dy);
    }

    [Fact]
    public void The_tutorial_resets_only_from_the_second_button_and_says_so()
    {
        Boot(new GameDriverOptions { Tutorials = true });
        m_game.UntilWorldMap();
        m_game.Frames(30);
        OpenSettings();
        // Switched off first, so that the reset turning the tutorial on again can be seen, and so
        // that the cancelled question can be shown to leave it off.
        Press("TutorialToggle");
        Assert.False(m_game.Read(() => GameObj.TutorialOn));
        string cancel = ScriptLocalization.Get("Script/Button_Cancel"), reset = ScriptLocalization.Get("Script/Button_ResetTutorial");

        Press("ResetTutorialButton");
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_2Button), "the reset question");
        // The first (confirm) button cancels, the second (decline) resets.
        var question = m_game.Read(() => (ModalGeneric2ButtonDefinition)PopupManager.CurrentDefinition!);
        Assert.Equal((cancel, reset), (question.ConfirmButtonLabel, question.DeclineButtonLabel));
        // Both sides are compared in ordinal text order, not by position on the screen. This holds
        // only while the cancel label sorts before the reset label, as in the English texts.
        Assert.Equal([cancel, reset], Buttons().Order(StringComparer.Ordinal).ToList());
        TapButtonText(cancel);
        m_game.Until(() => FullyShown(Modal_Settings.k_templateName), "the settings again");
        Assert.False(m_game.Read(() => GameObj.TutorialOn));
        Assert.DoesNotContain(m_game.Read(() => Track.SettingReports.ToList()), r => r.Name == Track.k_resetTutorial);

        Press("ResetTutorialButton");
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_2Button), "the reset question");
        TapButtonText(reset);
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_1Button), "the reset's success");
        Assert.Equal(ScriptLocalization.Get("Script/SuccessExclamation"), m_game.Read(() => ((ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!).HeaderText));
        Assert.True(m_game.Read(() => GameObj.TutorialOn));
        Assert.Contains(new Track.SettingReport(Track.k_resetTutorial, true), m_game.Read(() => Track.SettingReports.ToList()));
        Assert.Contains("SFX_OtherSettingTriggered", m_game.Read(() => HudSound.Played.ToList()));
        Assert.False(m_game.Read(() => QoSaveLoad.HasGameData("Tutorial")));
    }

    /// <summary>
    /// As &amp;&amp; binds tighter than ||, a button counts if it is active and either a direct
    /// child of the current dialog or anywhere inside the two-button template. Buttons without text
    /// are dropped, the rest run from left to right, and a repeated label appears once.
    /// </summary>
    private List<string> Buttons() => m_game.Read(() => m_game.Host.FindAll<UiButton>()
        .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Parent?.Name == PopupManager.CurrentDefinition!.PrefabName || b.SceneObject.ActiveInHierarchy && IsIn(b, PrefabDB.kPrefabName_Modal_2Button))
        .Where(b => !string.IsNullOrEmpty(b.Text)).OrderBy(b => b.ScreenRect.X).Select(b => b.Text!).Distinct().ToList());

    private static bool IsIn(UiButton b, string template)
    {
        // Starts at the parent, so the button's own name never matches, and climbs until the root
        // has no parent left.
        for (Orrowin.Engine.SceneObject? o = b.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.Name == template)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The search is limited to the current dialog, because the settings stay stacked beneath it
    /// and may hold a button with the same text. It throws if the dialog has no such button.
    /// </summary>
    private void TapButtonText(string text)
    {
        m_game.Tap(m_game.Read(() => m_game.Host.FindAll<UiButton>().First(b => b.SceneObject.ActiveInHierarchy && b.Text == text && IsIn(b, PopupManager.CurrentDefinition!.PrefabName)).ScreenRect.Center));
        m_game.Frames(2);
    }

    [Fact]
    public void Contact_feedback_and_hints_use_the_configured_addresses_and_say_so_when_none_is_set()
    {
        // The file is written before the boot so that the game starts with these addresses. Two
        // are usable mail addresses; the hints page is not an https address on purpose.
        Boot(new GameDriverOptions
        {
            BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, EditionSettings.k_fileName),
                "{\"" + EditionSettings.SupportEmail + "\": \"help@orrowin.example\", \"" + EditionSettings.FeedbackEmail + "\": \"ideas@orrowin.example\", \""
                + EditionSettings.HintsPage + "\": \"javascript:alert(1)\"}"),
        });
        m_game.UntilWorldMap();
        m_game.Frames(30);
        string? copied = null;
        // Catches the copied text in a local variable, so the test can read it without the
        // system's clipboard.
        m_game.Do(() => Modal_Settings.SetClipboard = text => copied = text);
        OpenSettings();

        Press("ContactButton");
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_1Button), "the support address");
        var contact = m_game.Read(() => (ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!);
        Assert.Equal((ScriptLocalization.Get(Component_WUI_ModalSettings.k_contactHeaderTerm), "help@orrowin.example"), (contact.HeaderText, contact.BodyText));
        Assert.NotEqual("Email", contact.HeaderText);
        TapButtonText(ScriptLocalization.Get("Script/CopyEmailButton"));
        Assert.Equal("help@orrowin.example", copied);
        m_game.Until(() => FullyShown(Modal_Settings.k_templateName), "the settings again");

        Press("FeedbackButton");
        // Compared only up to the question mark: the recipient is fixed here, the mail's further
        // fields are not.
        m_game.Until(() => m_game.Log.Any(l => l.Text.StartsWith("Opened address: mailto:ideas@orrowin.example?", StringComparison.Ordinal)), "the feedback mail");

        // A hints page that is no https address never opens: the player is told it is not set up.
        Press("HintsButton");
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_1Button), "the hints page's notice");
        Assert.Equal(ScriptLocalization.Get(Globals.k_notConfiguredTerm), m_game.Read(() => ((ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!).BodyText));
        // Both conditions must meet in one line, so a log line that merely mentions the refused
        // address does not fail the test.
        Assert.DoesNotContain(m_game.Log, l => l.Text.Contains("javascript", StringComparison.Ordinal) && l.Text.StartsWith("Opened address", StringComparison.Ordinal));
    }

    [Fact]
    public void The_other_dialogs_stack_over_the_settings_without_an_outside_tap_close()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.Frames(30);
        OpenSettings();
        foreach ((string button, string template) in new[]
        {
            ("BatteryButton", Component_WUI_ModalSettings.k_batteryTemplate), ("LanguageButton", Component_WUI_ModalSettings.k_languageTemplate),
            ("NoPurchaseModeToggle", Component_WUI_ModalSettings.k_noPurchaseTemplate), ("CloudSettings", Component_WUI_ModalSettings.k_cloudSettingsTemplate),
            ("ResolutionButton", Component_ResolutionChange.k_template),
        })
        {
            Press(button);
            // Waits only until something other than the settings is current. It cannot wait for
            // the template by name, since a dialog missing from this build is replaced by a
            // notice.
            m_game.Until(() => Shown != Modal_Settings.k_templateName, "the dialog of " + button);
            m_game.Frames(30);
            bool built = m_game.Read(() => PrefabDB.PrefabExists(template));
            if (built)
            {
                Assert.Equal(template, Shown);
                Assert.False(m_game.Read(() => PopupManager.CurrentDefinition!.CloseWithExternalTap));
            }
            else
            {
                // A dialog this build lacks is named in the log and the player is told.
                Assert.Equal(ScriptLocalization.Get(Component_WUI_ModalSettings.k_notAvailableTerm), m_game.Read(() => ((ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!).BodyText));
            }
            if (!built)
            {
                // The notice is not one of the listed dialogs and has none of their close
                // controls, so Escape dismisses it.
                m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
            }
            else
            {
                // Each dialog is left by its own close control, as a player leaves it.
                m_game.Click(template switch
                {
                    Component_WUI_ModalSettings.k_batteryTemplate => Modal_Battery.k_closeName,
                    Component_WUI_ModalSettings.k_languageTemplate => Modal_LanguageSelector.k_closeName,
                    Component_WUI_ModalSettings.k_noPurchaseTemplate => Modal_NoPurchaseModeEntry.k_closeName,
                    Component_WUI_ModalSettings.k_cloudSettingsTemplate => "CloseBox",
                    _ => "Close",
                });
            }
            // The settings must be fully back before the next button, as the next press needs
            // their list on top.
            m_game.Until(() => FullyShown(Modal_Settings.k_templateName), "the settings again after " + button);
            // The no-purchase switch only opens its dialog; the mode itself is switched there.
            Assert.False(IsOn("NoPurchaseModeToggle"));
        }
    }

    [Fact]
    public void The_purchase_restore_asks_first_and_tells_either_answer()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.Frames(30);
        OpenSettings();
        // This edition's configuration hides the section: the desktop store cannot restore.
        Assert.False(m_game.Read(() => View.m_RestorePurchaseContainer!.ActiveInHierarchy));
        // Called on the view because the hidden section offers nothing to tap.
        m_game.Do(View.Event_RestorePurchasesButtonPressed);
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_2Button), "the restore question");
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_RestorePurchases_Header"), m_game.Read(() => ((ModalGeneric2ButtonDefinition)PopupManager.CurrentDefinition!).HeaderText));
        TapButtonText(ScriptLocalization.Get("Script/Dialog_RestorePurchases_ConfirmButton"));
        // The desktop store never answers a restore (it only logs why); the answers' dialogs follow a store that does.
        m_game.Until(() => FullyShown(Modal_Settings.k_templateName), "the settings after the question");
        // RestoreFinished is called directly in place of a store's answer, once for each outcome.
        foreach ((bool success, string header) in new[] { (true, "Script/Dialog_PurchasesRestored_Header"), (false, "Script/Dialog_PurchasesRestoreFailed_Header") })
        {
            m_game.Do(() => Component_WUI_ModalSettings.RestoreFinished(success));
            m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_1Button), "the restore's answer");
            Assert.Equal(ScriptLocalization.Get(header), m_game.Read(() => ((ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!).HeaderText));
            TapButtonText(ScriptLocalization.Script.Button_Okay);
            // Both answers use the same template. These frames let the first dialog go, so the
            // next wait does not take it for the second answer.
            m_game.Frames(30);
        }
    }

    [Fact]
    public void The_sign_in_backend_choice_is_kept_and_its_confirmation_quits()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.Frames(30);
        OpenSettings();
        Press("SignInBackendToggle");
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_2Button), "the restart question");
        // The choice is stored as soon as the switch is pressed, before the question is answered.
        // Cancelling therefore only declines the quit, and the switch stays on.
        Assert.True(m_game.Read(() => QoServices.GetDB().GetBool(Component_WUI_ModalSettings.k_signInBackendKey, false)));
        TapButtonText(ScriptLocalization.Script.Button_Cancel);
        m_game.Until(() => FullyShown(Modal_Settings.k_templateName), "the settings again");
        Assert.False(m_game.Host.QuitRequested);
        Assert.True(IsOn("SignInBackendToggle"));

        Press("SignInBackendToggle");
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_2Button), "the restart question");
        TapButtonText(ScriptLocalization.Script.Button_Okay);
        m_game.Until(() => m_game.Host.QuitRequested, "the quit");
        // The second press turned the choice off again, so false is what must be stored when the
        // game quits. The default of true makes a missing key fail.
        Assert.False(m_game.Read(() => QoServices.GetDB().GetBool(Component_WUI_ModalSettings.k_signInBackendKey, true)));
    }

    [Fact]
    public void Low_picture_quality_confirmed_from_the_settings_saves_quits_and_starts_on_the_low_atlases()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.Frames(30);
        OpenSettings();
        Press("ResolutionButton");
        m_game.Until(() => FullyShown(Component_ResolutionChange.k_template), "the resolution panel");
        Assert.False(m_game.Read(() => PopupManager.CurrentDefinition!.CloseWithExternalTap));
        m_game.Click("Low");
        m_game.Frames(2);
        m_game.Click("Save");
        m_game.Until(() => FullyShown(PrefabDB.kPrefabName_Modal_1Button), "the switch's confirmation", 600);
        // Counted once the confirmation is up, so writes made while the quality was being switched
        // are not taken for the save on quitting.
        int writes = SettingsWrites;
        TapButtonText(ScriptLocalization.Script.Button_Okay);
        m_game.Until(() => m_game.Host.QuitRequested, "the quit");
        // Either trace counts as saved: a further settings write or the log line of the essentials
        // save.
        Assert.True(SettingsWrites > writes || m_game.Log.Any(l => l.Text == "[Save] Saving essentials."));

        m_game.Restart();
        m_game.UntilWorldMap();
        // The two checks differ: the service shows that the choice outlived the restart, the
        // loader's level that the pictures really come from the low atlases.
        Assert.Equal(ResolutionEnum.Low, m_game.Read(() => QoServices.GetService<IResolutionService>().QueryCurrentResolution()));
        Assert.Equal("low", m_game.Read(() => SpriteAtlasResolver.Loader!.Level));
    }
}
