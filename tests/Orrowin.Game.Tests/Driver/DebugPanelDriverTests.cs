/*
 * Drives a running debug game through GameDriver and checks the debug options panel from the
 * tester's side: keys, fields, buttons and toasts go in, and game state, widgets, stored
 * preferences and logs are read back. Each test starts its own game with StartDebug and waits for
 * the world map or a level before touching the panel. Options are addressed by member name, and
 * the driver's option helpers do the typing and clicking. State is read through game.Read and
 * changed through game.Do. Two tests restart the same game to tell what was stored from what lived
 * only in memory.
 */
using Orrowin.debug;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The debug options panel on the real game: F1, its fields and buttons, pins across a restart, the gate.</summary>
public sealed class DebugPanelDriverTests
{
    [Fact]
    public void F1_opens_the_panel_over_the_camp_and_the_game_ignores_presses_until_F1_closes_it()
    {
        using var game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();

        // The three checks after opening look at separate things: the driver's view of the panel,
        // the game's own blocking flag, and who owns the pointer. The close below has to undo all
        // three.
        game.OpenDebugPanel();
        Assert.True(game.DebugPanelOpen);
        Assert.True(game.Read(static () => Orrowin.shell.Game.IsDebugPanelOrRewardedVideoShowing()));
        // Only the panel's canvas takes the pointer: the camp's own buttons are not hit.
        Assert.True(game.Read(() => game.Host.GetModule<UiModule>()!.InputOwner != null));

        game.CloseDebugPanel();
        Assert.False(game.DebugPanelOpen);
        Assert.Null(game.Read(() => game.Host.GetModule<UiModule>()!.InputOwner));
        Assert.False(game.Read(static () => Orrowin.shell.Game.IsDebugPanelOrRewardedVideoShowing()));

        // Over a dialog the back key closes the panel and nothing else; the next one closes the dialog.
        game.Frames(60);
        game.Click("SettingsButton");
        game.Until(() => game.Read(static () => PopupManager.CurrentDefinition) != null, "the settings");
        game.Frames(30);
        // Keeping the definition object lets the later check compare by reference, so a settings
        // dialog that closed and was replaced by another definition would not pass.
        object? settings = game.Read(static () => PopupManager.CurrentDefinition);
        game.OpenDebugPanel();
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Frames(30);
        Assert.False(game.DebugPanelOpen);
        Assert.Same(settings, game.Read(static () => PopupManager.CurrentDefinition));
        // The second press is needed because the first was used up by the panel. Only with the
        // panel gone does Escape reach the dialog.
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Until(() => game.Read(static () => PopupManager.CurrentDefinition) == null, "the settings closed by the back key");
    }

    [Fact]
    public void F1_lists_every_category_in_the_panels_order_with_its_count_and_each_option_under_its_label()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();
        game.OpenDebugPanel();
        game.Frame();

        List<DebugOption> options = game.Read(static () => DebugOptionRegistry.Current.Options.ToList());
        // Distinct yields the categories in order of first appearance, so this array also carries
        // the registry's sort order, not just the set of names.
        string[] categories = options.Select(o => o.Category).Distinct().ToArray();
        // Filtering k_order down to the categories in use gives the expected order. A category
        // missing from k_order makes the two sequences differ and fails here, so a new category
        // has to be added there too.
        Assert.Equal(DebugCategories.k_order.Where(categories.Contains), categories);
        // Headers are recognised by their object name prefix and sorted by screen Y, so the
        // comparison is with what is laid out on screen rather than with creation order.
        List<string> headers = game.Read(() => game.Host.FindAll<UiButton>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name.StartsWith(DebugPanel.k_categoryPrefix, StringComparison.Ordinal))
            .OrderBy(b => b.ScreenRect.Y).Select(b => b.Text ?? "").ToList());
        // The prefix marks a closed category and the number counts its options: 测试Pain, with the
        // two options checked below, must read "[+] 测试Pain (2)".
        Assert.Equal(categories.Select(c => "[+] " + c + " (" + options.Count(o => o.Category == c) + ")"), headers);
        Assert.Contains(options, o => o.Member == "CompleteLevel" && o.Category == "关卡" && o.Label == "通关当前关卡");

        // Each category opens by its header (scrolled into view, as a tester scrolls) and shows its options under their labels.
        foreach (DebugOption option in options.Where(o => o.Category is "关卡" or "配置文件" or "测试Pain"))
        {
            game.ShowDebugOption(option.Member);
            // A button carries its label as its own text, while the other kinds have a separate
            // label widget named "DebugLabel/" plus the member. A missing widget becomes a message
            // naming the member, so the failed comparison tells which option was not shown.
            string shown = game.Read(() => game.Host.FindAll<UiWidget>().FirstOrDefault(w => w.SceneObject.ActiveInHierarchy
                && w.SceneObject.Name == (option.Kind == DebugOptionKind.Button ? DebugPanel.k_optionPrefix : "DebugLabel/") + option.Member) switch
            {
                UiButton b => b.Text ?? "",
                UiLabel l => l.Text,
                null => "(no widget for " + option.Member + ")",
                _ => "",
            });
            Assert.Equal(option.Label, shown);
        }
        // These comparisons are ordered, so they fix the sequence of options inside a category as
        // well as its contents.
        Assert.Equal(["LoadPainObject", "SavePainObject"], options.Where(o => o.Category == "测试Pain").Select(o => o.Member));
        Assert.Equal(["IsReadConfFilesFromPersistentDataPath", "ClearConfFilesInPersistentDataPath"], options.Where(o => o.Category == "配置文件").Select(o => o.Member));
    }

    [Fact]
    public void Pins_saved_by_the_panel_come_back_after_a_restart_with_LoadPainObject()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();
        string[] pins = ["SavePainObject", "ClearConfFilesInPersistentDataPath", "IsReadConfFilesFromPersistentDataPath"];
        foreach (string member in pins)
        {
            game.TogglePinDebugOption(member);
        }
        // Pinning alone is not what the restart test relies on; this press writes the pins out so
        // that LoadPainObject has something to bring back.
        game.PressDebugOption("SavePinnedInfo");

        game.Restart();
        game.UntilWorldMap();
        // Pins are not restored by starting up. Seeing none here proves that those found below
        // came from the load button and were not left over in the registry.
        Assert.Empty(game.Read(static () => DebugOptionRegistry.Current.Pinned));
        game.PressDebugOption("LoadPainObject");

        // Both sides are sorted, so the test requires the same three members but not the same pin
        // order.
        Assert.Equal(pins.Order(), game.Read(static () => DebugOptionRegistry.Current.Pinned).Order());
    }

    [Fact]
    public void The_override_switch_is_a_toggle_kept_as_the_preference_text()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();

        game.SetDebugOption("IsReadConfFilesFromPersistentDataPath", "True");
        Assert.Equal("True", game.DebugOptionText("IsReadConfFilesFromPersistentDataPath"));
        // The preference is read as a string: the stored form is the word "True" or "False", the
        // same text the panel shows, not a number.
        Assert.Equal("True", game.Read(static () => PlayerPrefs.Store.GetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, "")));
        game.SetDebugOption("IsReadConfFilesFromPersistentDataPath", "False");
        Assert.Equal("False", game.Read(static () => PlayerPrefs.Store.GetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, "")));
    }

    [Fact]
    public void With_the_gate_off_the_companion_file_and_the_stored_switch_change_nothing_and_F1_opens_no_panel()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();
        // The switch is turned on and seen to work while the gate is open. Without this, finding
        // it off after the restart would say nothing about the gate.
        game.SetDebugOption("IsReadConfFilesFromPersistentDataPath", "True");
        Assert.True(game.Read(static () => Orrowin.data.ExcelDatabase.ReadConfFilesFromPersistentDataPath));

        // The companion file stays: a Release build never reads it, a Debug build finds "isDebug" off.
        game.DebugGate = false;
        if (Orrowin.platform.CompanionConfig.IsDebugBuild)
        {
            File.WriteAllText(Path.Combine(game.DataFolder, Orrowin.platform.CompanionConfig.k_fileName), "{\"isDebug\": false}");
        }
        // The gate and the companion file are changed before the restart, so the new run starts
        // with the gate already off.
        game.Restart();
        game.UntilWorldMap();
        // Both keys are tried, then a few frames run so that a panel or console opened by either
        // would have appeared before the checks.
        game.Key(Orrowin.Engine.Input.KeyCode.F1);
        game.Key(Orrowin.Engine.Input.KeyCode.BackQuote);
        game.Frames(5);

        Assert.False(game.DebugPanelOpen);
        Assert.Null(game.Read(static () => DebugPanel.Instance));
        Assert.False(game.Read(() => game.Host.FindAll<UiCanvas>().Any(c => c.SceneObject.Name == DebugPanel.k_objectName)));
        Assert.False(game.Read(() => game.Host.FindAll<ConsoleCommands>().Any()));
        // These two checks belong together: the stored switch still says "True", yet the database
        // does not follow it. Closing the gate leaves the preference alone and stops it from
        // taking effect.
        Assert.Equal("True", game.Read(static () => PlayerPrefs.Store.GetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, "")));
        Assert.False(game.Read(static () => Orrowin.data.ExcelDatabase.ReadConfFilesFromPersistentDataPath));
        // The container is there in every build.
        Assert.NotNull(game.Read(static () => DebugOptions.Current));
    }

    /// <summary>A container of every field kind the panel edits (the game's own containers mix them over 36 categories).</summary>
    private sealed class Kinds
    {
        public enum Speed { Slow, Normal, Fast }

        [DebugOption("测试", "text")] public string? Name { get; set; }
        [DebugOption("测试", "count")] public int Count { get; set; } = 1;
        [DebugOption("测试", "factor")] public float Factor { get; set; } = 1f;
        [DebugOption("测试", "flag")] public bool Flag { get; set; }
        [DebugOption("测试", "speed")] public Speed Pace { get; set; } = Speed.Normal;
        /// <summary>
        /// With no setter this option can be shown but not edited: its text reads "42", and the
        /// test expects an attempt to set it to throw.
        /// </summary>
        [DebugOption("测试", "shown only")] public int Fixed => 42;
        /// <summary>
        /// Carries no DebugOption attribute; it only counts the calls to Bump, so one press of the
        /// button must leave it at 1.
        /// </summary>
        public int Presses;
        [DebugOption("测试", "press")] public void Bump() => Presses++;
    }

    [Fact]
    public void Each_field_kind_is_edited_as_a_tester_types_clicks_or_picks_and_a_bad_number_changes_nothing()
    {
        using var game = GameDriver.StartDebug();
        game.UntilWorldMap();
        var kinds = new Kinds();
        // The container joins the live registry after start-up, and the panel has to offer its
        // members without a restart. The test keeps the reference so it can read the edited
        // properties directly.
        game.Do(() => DebugOptionRegistry.Current.AddContainer(kinds));

        game.SetDebugOption("Name", "Dreamflower_2 x");
        game.SetDebugOption("Count", "-5");
        game.SetDebugOption("Factor", "0.25");
        game.SetDebugOption("Flag", "True");
        game.SetDebugOption("Pace", "Fast");
        game.PressDebugOption("Bump");

        // The properties are checked as typed values first, then the panel's text for the same
        // members. A field that shows the new text without writing it back would fail here.
        Assert.Equal(("Dreamflower_2 x", -5, 0.25f, true, Kinds.Speed.Fast, 1), (kinds.Name, kinds.Count, kinds.Factor, kinds.Flag, kinds.Pace, kinds.Presses));
        Assert.Equal(["Dreamflower_2 x", "-5", "0.25", "True", "Fast", "42"],
            new[] { "Name", "Count", "Factor", "Flag", "Pace", "Fixed" }.Select(game.DebugOptionText));
        Assert.Throws<InvalidOperationException>(() => game.SetDebugOption("Fixed", "1"));

        // A text that is no integer must leave the last good value: the property stays -5, the
        // field goes back to "-5", and a toast quotes the rejected input.
        game.SetDebugOption("Count", "x");
        Assert.Equal(-5, kinds.Count);
        Assert.Equal("-5", game.DebugOptionText("Count"));
        Assert.Contains(game.Toasts(), t => t.Contains("\"x\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_developer_screens_open_from_the_panel_in_the_camp_which_closes_for_them_and_elsewhere_say_use_it_in_the_camp()
    {
        using var game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, SkipInitialEvent = true });
        game.UntilInLevel();
        game.Seconds(1.1);
        // Gives the template name of the current dialog, or null when none is open, which is what
        // the check away from the camp expects.
        string? Shown() => game.Read(static () => PopupManager.CurrentDefinition?.PrefabName);
        // Looks for an active widget by object name instead of asking PopupManager; the hype popup
        // and the leaderboard panel are checked this way.
        bool Active(string name) => game.Read(() => game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));
        // Waits before clicking, then until both the modal list and the current definition are
        // empty, so the next screen does not open over a dialog still closing.
        void CloseDialog(string button)
        {
            game.Frames(60);
            game.Click(button);
            game.Until(() => game.Read(static () => PopupManager.ModalDialogs.Count == 0 && PopupManager.CurrentDefinition == null), "the dialog closed");
        }

        game.PressDebugOption("ShowReportSent");
        Assert.False(game.DebugPanelOpen);
        game.Until(() => Shown() == Component_WUI_ModalReportOkay.k_template, "the report-sent dialog");
        CloseDialog("ReportOkayButton");

        game.PressDebugOption("ShowGiftDraw");
        game.Until(() => Shown() == Component_WUI_NormalDialog.k_template, "the gift draw");
        // Takes the newest gift line from the log and slices off its prefix, leaving the reward
        // id. The draw is random as far as the test goes, so it only requires a configured gift
        // with a chance above zero.
        string gift = game.Log.Last(l => l.Text.StartsWith("[debug] gift draw: ", StringComparison.Ordinal)).Text["[debug] gift draw: ".Length..];
        Assert.Contains(QoGiftManager.GiftData, g => g.rewardId == gift && g.chance > 0f);
        CloseDialog("ConfirmButton");

        game.PressDebugOption("ShowMysticCloudLock");
        game.Until(() => Shown() == Modal_MysticCloudLock.k_template, "the mystic-cloud lock");
        game.Frames(30);
        // The dialog being open is not enough: the property pattern also requires that both icons
        // have a drawn object.
        Assert.True(game.Read(() => game.Host.FindFirst<Modal_MysticCloudLock>() is { m_drawnIcon_lock.DrawnObject: not null, m_drawnIcon_howTo.DrawnObject: not null }));
        CloseDialog("MysticCloudOkay");

        // The hype popup keeps to its cap, which nothing in the game sets: it shows only once a cap is stored.
        game.PressDebugOption("ShowHype");
        game.Frames(30);
        Assert.False(Active(Modal_Hype.k_template));
        // Stores a cap of 1, which leaves room for one showing. The same button that did nothing a
        // moment ago must now bring up the popup.
        game.Do(static () => Orrowin.foundation.framework.QoServices.GetDB().SetInt(HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT, 1, true));
        game.PressDebugOption("ShowHype");
        game.Frames(30);
        Assert.True(Active(Modal_Hype.k_template));
        game.Click("HypeConfirm");
        game.Frames(30);
        Assert.False(Active(Modal_Hype.k_template));

        game.PressDebugOption("ShowLeaderboard");
        Assert.True(Active(CompetitionDevEntries.k_panelName));

        // Off the camp the screens stay shut and the panel says where they work.
        game.ToWorldMap();
        game.PressDebugOption("ShowReportSent");
        Assert.True(game.DebugPanelOpen);
        Assert.Null(Shown());
        Assert.Contains(DebugOptions.k_useInCamp, game.Toasts());
    }

    [Fact]
    public void CompleteLevel_as_the_first_press_of_a_run_wins_the_level_on_the_board_and_leaves_the_camp_alone()
    {
        using var game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        // The camp's Level is held from before the press, so the check reads that object even if
        // the current level changes.
        Level camp = game.Game!.CurrentLevel!;
        game.PressDebugOption("CompleteLevel");
        game.Frames(30);
        Assert.NotEqual(LevelStateID.Complete, camp.State);
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("debug option", StringComparison.Ordinal));

        // While the panel shows the camp's buttons take no press: closed, the player goes on to a level.
        game.CloseDebugPanel();
        game.ToLevel(DriverWins.k_firstLevel);
        game.Frames(5);
        // Read again after the move, because the camp's Level object is no longer the current one.
        // The win must land on this level.
        Level level = game.Game!.CurrentLevel!;
        game.PressDebugOption("CompleteLevel");
        game.Until(() => level.State == LevelStateID.Complete, "the win", 600);
        Assert.Equal(ConsoleCommands.k_objectName, game.Read(static () => ConsoleCommands.Instance!.SceneObject.Name));
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("debug option", StringComparison.Ordinal));
    }
}
