/*
 * Drives the whole game through a GameDriver and checks what ends up on the screen: text layout,
 * opaque panels, dialog order, button colours, reward wording and progress bars. A test boots a
 * game, steers it to a screen by clicks, taps and keys, lets some frames run so that the interface
 * can react, and then reads the live widgets or the last drawn frame. Layout findings come from
 * ScreenTextLayout as a list of problems, which AssertReadable turns into one failure. Much is
 * read through static access points such as PopupManager, WorldMapManager.Instance and
 * InLevel_UIEventHandler.Current, which follow the running game, so the order of steps within a
 * test matters.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.save.storage.cloud;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// What the player reads is true and visible: texts on the screen and clear of buttons, panels nothing shows
/// through, the back key closing what opened last, warning colours on the choices that cannot be undone, and
/// the first win's reward saying what it is and where it went.
/// </summary>
public sealed class ReadableScreensDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// An empty list passes. Otherwise the failure names the screen and puts each problem on its
    /// own line, so a test that checks many screens still tells at which one it stopped.
    /// </summary>
    private static void AssertReadable(string screen, List<string> problems) =>
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));

    /// <summary>
    /// Looks the button up anew at each call and skips inactive ones, so a hidden button of the
    /// same name is not picked. First throws when no active button has the name, which makes the
    /// lookup itself a check.
    /// </summary>
    private static UiButton Button(GameDriver game, string name) =>
        game.Host.FindAll<UiButton>().First(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Read live from the popup manager at each use. Null means that no dialog is current, which is
    /// how the tests assert that the last one has closed.
    /// </summary>
    private static string? Dialog => PopupManager.CurrentDefinition?.PrefabName;

    [Fact]
    public void Texts_stay_on_the_screen_and_clear_of_buttons_on_the_screens_a_newcomer_meets()
    {
        // Auto play is off because the test has to stay on the login screen to read it, and
        // presses the play button itself later.
        GameDriver game = Boot(new GameDriverOptions { AutoPlay = false });
        game.UntilLoginScreen();
        game.Frames(3);
        // The picture-quality button shares the title's row.
        Assert.True(Button(game, "ResolutionButton").SceneObject.ActiveInHierarchy);
        AssertReadable("login", ScreenTextLayout.Problems(game.Host));
        // A first start offers the sign-in once; the newcomer reads it and closes it.
        SignInSteps.UntilDialog(game);
        AssertReadable("login with the sign-in dialog", ScreenTextLayout.Problems(game.Host));
        SignInSteps.CloseFirstStartDialog(game);
        game.Click("PlayButton");
        game.UntilWorldMap();
        game.Frames(30);

        // The guide's bubble beside the cloud button, and with the level panel open beside it.
        WorldMapManager map = WorldMapManager.Instance!;
        map.Hud!.GuideButton!.Click();
        game.Frames(2);
        Assert.True(map.Hud.GuideBubbleShowing);
        AssertReadable("world map with the guide", ScreenTextLayout.Problems(game.Host, acrossCanvases: true));
        map.LevelInfoPanelScript!.ShowForLevel("Level_Start_1", 0);
        game.Frames(2);
        // The bubble must still be up here, or the layout check below would pass without having
        // compared it with the level panel.
        Assert.True(map.Hud.GuideBubbleShowing);
        AssertReadable("world map with the level panel", ScreenTextLayout.Problems(game.Host, acrossCanvases: true));
        // Alpha 255 is fully opaque, so nothing behind the panel can show through. Single also
        // fails the test if no panel or more than one has this name.
        Assert.Equal(255, game.Host.FindAll<UiPanel>().Single(p => p.SceneObject.Name == "LevelInfoContainer").Color.A);

        // The camp as it opens: its heads-up display and the fog areas' goals at the view's edges.
        game.ToCamp();
        game.Frames(30);
        // Makes sure at least one fog area's indicator is showing, so that the camp checks below
        // have such a goal to look at.
        Assert.Contains(game.Host.FindAll<Orrowin.board.FogAreaIndicator>(), i => i.Showing);
        AssertReadable("camp", ScreenTextLayout.Problems(game.Host));
        AssertReadable("camp's board", ScreenTextLayout.BoardTextProblems(game.Host, game.Camera));

        game.Click(Component_WUI_BuildMenu.k_buttonName);
        game.Frames(5);
        Assert.True(Component_WUI_BuildMenu.Current!.PanelOpen);
        AssertReadable("build menu", ScreenTextLayout.Problems(game.Host));
        Assert.Equal(255, game.Host.FindAll<UiPanel>().Single(p => p.SceneObject.Name == Component_WUI_BuildMenu.k_backgroundName && p.SceneObject.ActiveInHierarchy).Color.A);
        // The menu is put away before the settings open, so that the settings are read without it.
        Component_WUI_BuildMenu.Current.HideBuildMenu();

        game.Click("SettingsButton");
        game.Frames(30);
        Assert.Equal(Modal_Settings.k_templateName, Dialog);
        AssertReadable("settings", ScreenTextLayout.Problems(game.Host));
    }

    [Fact]
    public void The_guide_tells_a_levels_goal_with_the_goal_objects_picture_and_count()
    {
        GameDriver game = Boot();
        game.UntilWorldMap();
        game.ToLevel("Level_Start_1");
        // The null-conditional chain compared with true counts a missing handler or guide as "not
        // yet", so the wait can begin before the level's interface exists.
        game.Until(() => InLevel_UIEventHandler.Current?.ruzaHud?.BubbleShowing == true, "the guide's goal bubble", 300);
        QoRuzaHud guide = InLevel_UIEventHandler.Current!.ruzaHud!;
        MatchObjectDefinition clover = MatchObjectDefinition.Definitions["Dreamflower_2"];
        Assert.Equal("Make 1 \u00d7 " + clover.Name + " to win this land!", guide.BubbleText!.Text);
        // She speaks through her generic bubble: the goal object's picture beside the words, which hold the count.
        Assert.Same(guide.genericBubble!.textLabel, guide.BubbleText);
        Assert.Equal("Dreamflower_2", guide.BubbleIcon!.Sprite);
        Assert.True(guide.BubbleIcon.SceneObject.ActiveInHierarchy);
        Assert.False(guide.BubbleInfo!.SceneObject.ActiveInHierarchy);
        // The sprite name being set is not enough: the graphics must know a picture by that name,
        // and the next check looks for the words among the last frame's draw calls instead of
        // trusting the widget's state.
        Assert.True(game.Graphics.HasSprite(guide.BubbleIcon.Sprite!));
        Assert.True(game.Graphics.LastFrame.Any(c => c.Text == guide.BubbleText.Text), "the bubble's words are not drawn");
        AssertReadable("level with the goal bubble", ScreenTextLayout.Problems(game.Host));
        // A tap on the bubble sends it away.
        game.Click("RuzaBubble");
        Assert.False(guide.BubbleShowing);
    }

    [Fact]
    public void The_back_key_closes_the_panel_or_dialog_opened_last_and_leaves_the_board_alone()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(10);
        // Kept to compare by reference later: Assert.Same fails if the camp was left, and also if
        // it was left and loaded again as a new object.
        Orrowin.levels.Level camp = game.Game!.CurrentLevel!;

        // The build menu.
        game.Click(Component_WUI_BuildMenu.k_buttonName);
        Assert.True(Component_WUI_BuildMenu.Current!.PanelOpen);
        game.Key(KeyCode.Escape);
        game.Frames(2);
        Assert.False(Component_WUI_BuildMenu.Current.PanelOpen);
        Assert.Same(camp, game.Game.CurrentLevel);

        // The dragon book, which an outside tap leaves open (the new camp's power is below the button's 5).
        InLevel_UIEventHandler.Current!.ShowDragonBook();
        game.Frames(20);
        Assert.Equal(Orrowin.liveops.dragonbook.DragonBookView.k_prefabName, Dialog);
        // If this tap closed the book, the Escape press below would prove nothing, so the book is
        // asserted to be open still before the key is sent.
        game.Tap(new Vector2(20f, 360f));
        game.Frames(20);
        Assert.Equal(Orrowin.liveops.dragonbook.DragonBookView.k_prefabName, Dialog);
        game.Key(KeyCode.Escape);
        game.Frames(30);
        Assert.Null(Dialog);

        // Two dialogs stacked: one press closes the top one only, the next the one under it.
        game.Click("SettingsButton");
        game.Frames(20);
        Assert.Equal(Modal_Settings.k_templateName, Dialog);
        game.Click("DeleteSaves");
        game.Frames(20);
        Assert.Equal(PrefabDB.kPrefabName_Modal_2Button, Dialog);
        game.Key(KeyCode.Escape);
        game.Frames(30);
        Assert.Equal(Modal_Settings.k_templateName, Dialog);
        game.Key(KeyCode.Escape);
        game.Frames(30);
        Assert.Null(Dialog);
        Assert.Equal(GameStateID.InLevel, game.State);
        Assert.Same(camp, game.Game.CurrentLevel);

        // More frames pass before the camp is compared once more, so that a level change set off
        // by the last key press would have had time to show.
        game.Frames(60);
        Assert.Same(camp, game.Game.CurrentLevel);

        // The level panel on the world map, and the level options in a level: closed, and the player stays.
        game = Boot();
        game.UntilWorldMap();
        game.Frames(10);
        Component_WUI_LevelInfoPanel panel = WorldMapManager.Instance!.LevelInfoPanelScript!;
        panel.ShowForLevel("Level_Start_1", 0);
        game.Frames(2);
        game.Key(KeyCode.Escape);
        game.Frames(60);
        Assert.False(panel.Showing);
        Assert.Equal(GameStateID.WorldMap, game.State);
        game.ToLevel("Level_Start_1");
        game.Frames(5);
        Orrowin.levels.Level level = game.Game!.CurrentLevel!;
        game.Click("OptionsButton");
        // The component is fetched while it is open and kept, so that its Showing flag can be read
        // again after the key has closed it.
        Component_WUI_ModalLevelOptions options = game.Host.FindFirst<Component_WUI_ModalLevelOptions>()!;
        Assert.True(options.Showing);
        game.Key(KeyCode.Escape);
        game.Frames(60);
        Assert.False(options.Showing);
        Assert.Same(level, game.Game.CurrentLevel);
        Assert.Equal(GameStateID.InLevel, game.State);
    }

    [Fact]
    public void A_choice_that_cannot_be_undone_wears_the_warning_colour_and_its_cancel_the_neutral_one()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Start_1" });
        game.UntilInLevel();
        game.Frames(5);
        // Local functions, not variables, because several dialogs come and go below and each check
        // must find the buttons of the one now open. The names do not tell the colour:
        // "BlueButton" confirms and wears red on a destructive question, while "RedButton"
        // cancels.
        UiButton Confirm() => Button(game, "BlueButton");
        UiButton Cancel() => Button(game, "RedButton");

        // The level options' reset.
        game.Click("OptionsButton");
        game.Click("ResetLevelButton");
        game.Frames(20);
        Assert.Equal((DialogTemplates.k_redButtonColor, DialogTemplates.k_neutralButtonColor), (Confirm().Color, Cancel().Color));
        game.Click("RedButton");
        game.Frames(30);
        Assert.Equal("Level_Start_1", game.Game!.CurrentLevel!.ID);

        // Deleting every save: the settings' button and its question.
        game.Click("SettingsButton");
        game.Frames(20);
        Assert.Equal(DialogTemplates.k_redButtonColor, Button(game, "DeleteSaves").Color);
        // The counter-check: a neighbouring button that destroys nothing keeps the blue, so
        // painting every settings button red would fail.
        Assert.Equal(DialogTemplates.k_blueButtonColor, Button(game, "CloudSave").Color);
        game.Click("DeleteSaves");
        game.Frames(20);
        Assert.Equal((DialogTemplates.k_redButtonColor, DialogTemplates.k_neutralButtonColor), (Confirm().Color, Cancel().Color));
        game.Click("RedButton");
        game.Frames(30);
        // The question was stacked over the settings, so cancelling it must bring them back as the
        // current dialog.
        Assert.Equal(Modal_Settings.k_templateName, Dialog);

        // Loading the local backup in place of this progress: its summary names the coins as the wallet does.
        game.Click("LocalBackup");
        // Waits for the kind of dialog and its Destructive flag instead of a fixed number of
        // frames. Once it matches, the cast below cannot fail on a different popup.
        game.Until(() => PopupManager.CurrentDefinition is ModalGeneric2ButtonDefinition { Destructive: true }, "the backup's summary", 120);
        game.Frames(20);
        // The leading line break ties the label to the start of a line, so a longer label that
        // merely ends in "Coins: " does not count.
        Assert.Contains("\nCoins: ", ((ModalGeneric2ButtonDefinition)PopupManager.CurrentDefinition!).BodyText, StringComparison.Ordinal);
        Assert.Equal((DialogTemplates.k_redButtonColor, DialogTemplates.k_neutralButtonColor), (Confirm().Color, Cancel().Color));
        AssertReadable("backup summary", ScreenTextLayout.Problems(game.Host));
        game.Click("RedButton");
        game.Frames(30);
        // Closes the settings only if cancelling led back to them; a click on a button that is not
        // there is avoided when no dialog is left.
        if (Dialog == Modal_Settings.k_templateName)
        {
            game.Click("Close");
        }
        game.Frames(30);

        // A question that changes nothing for good keeps the template's colours on the same, reused dialog.
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button("?", "?", "Yes", true, null), PopupAdditionMode.STACK);
        game.Frames(20);
        // This has to come after the destructive questions: only then could their red and neutral
        // colours be left over on the dialog, and blue and red here show that they were set back.
        Assert.Equal((DialogTemplates.k_blueButtonColor, DialogTemplates.k_redButtonColor), (Confirm().Color, Cancel().Color));
    }

    [Fact]
    public void The_level_panels_reset_of_a_level_in_progress_asks_with_the_warning_colour_and_cancel_keeps_the_level()
    {
        GameDriver game = Boot();
        game.UntilWorldMap();
        game.ToLevel("Level_Start_1");
        game.Frames(5);
        game.Click("OptionsButton");
        // Leaving through the options puts the level in progress without winning it, the state in
        // which the map's panel is expected to offer its reset button.
        game.Click("WorldButton");
        game.UntilWorldMap();
        game.Frames(10);
        Component_WUI_LevelInfoPanel panel = WorldMapManager.Instance!.LevelInfoPanelScript!;
        panel.ShowForLevel("Level_Start_1", 0);
        game.Frames(2);
        Assert.True(panel.ResetBtn!.SceneObject.ActiveInHierarchy);
        panel.ResetBtn.Click();
        game.Frames(20);
        Assert.Equal((DialogTemplates.k_redButtonColor, DialogTemplates.k_neutralButtonColor), (Button(game, "BlueButton").Color, Button(game, "RedButton").Color));
        AssertReadable("reset question", ScreenTextLayout.Problems(game.Host));
        game.Click("RedButton");
        game.Frames(30);
        // The level's save file is the evidence that cancelling kept the progress.
        Assert.True(WorldMapManager.LevelSaveFileExists("Level_Start_1"));
    }

    [Fact]
    public void The_first_wins_reward_says_what_it_is_and_that_it_waits_in_the_camps_bubble_which_shows_its_picture()
    {
        GameDriver game = Boot();
        game.UntilWorldMap();
        DriverWins.WinTheFirstLevelByAMerge(game);
        AssertReadable("win", ScreenTextLayout.Problems(game.Host));
        DriverWins.ContinueToTheRewardOnTheMap(game);

        var dialog = (ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!;
        MatchObjectDefinition chest = MatchObjectDefinition.Definitions["Chest_Wood_2"];
        string name = ScriptLocalization.Get(chest.m_locKey_Name);
        // The expected text is built from the same localisation terms as the game's, with the
        // chest's name put in for {0}, so a change of wording does not break the test but a wrong
        // term, name or order of the two lines does.
        Assert.Equal(ScriptLocalization.Get("Script/Level_FirstWinRewardGotten_Body").Replace("{0}", name, StringComparison.Ordinal)
            + "\n" + ScriptLocalization.Get("Script/Level_RewardSentToCamp"), dialog.BodyText);
        Assert.DoesNotContain("again", dialog.BodyText, StringComparison.OrdinalIgnoreCase);
        // The dialog shows the chest's picture over its words.
        Component_WUI_FocalObject focal = game.Host.FindAll<Component_WUI_FocalObject>().Single(f => f.SceneObject.ActiveInHierarchy);
        Assert.Same(chest, focal.Shown);
        // The chest itself, fitted into the focal box and drawn among the dialog's widgets.
        game.Frames(2);
        Assert.Equal(chest.PrefabName, focal.m_drawnIcon!.PrefabNameOfDrawnObject);
        Assert.True(focal.m_drawnIcon.IsLaidOut);
        // Fitted: as wide as its box, no taller than it.
        Assert.True(focal.m_drawnIcon.TryGetBox(out Vector2 box));
        Assert.Equal(box.X, focal.m_drawnIcon.m_drawnObjectBounds.Width, 1);
        // The width above has to match when rounded to one decimal, while the height may pass the
        // box by up to half a unit.
        Assert.True(focal.m_drawnIcon.m_drawnObjectBounds.Height <= box.Y + 0.5f);
        var sprites = new List<Orrowin.Engine.Rendering.SpriteRenderer>();
        focal.ShownObject!.Root!.GetComponentsInChildren(sprites);
        // One renderer must meet all the conditions at once: visible, drawn by the interface, and
        // holding a sprite the graphics really have.
        Assert.Contains(sprites, r => r.Visible && r.DrawnByInterface && r.Sprite != null && game.Graphics.HasSprite(r.Sprite));
        Rect slot = focal.m_drawnIcon.SceneObject.GetComponent<UiObjectView>()!.ScreenRect;
        // Ties the widget's state to what was drawn: the last frame must hold a sprite draw of the
        // chest centred inside the slot and at most one unit wider than it.
        Assert.Contains(game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Sprite && c.Sprite == chest.PrefabName
            && slot.Contains(c.Dest.Center) && c.Dest.Width <= slot.Width + 1f);
        AssertReadable("reward dialog", ScreenTextLayout.Problems(game.Host));
        game.Click("BlueButton");
        game.Frames(30);
        // The map after a win: the next level's panel, the camp's label and the guide's bubble side by side.
        WorldMapManager.Instance!.Hud!.GuideButton!.Click();
        game.Frames(2);
        AssertReadable("world map after the win", ScreenTextLayout.Problems(game.Host, acrossCanvases: true));

        // The camp drops it in its reward bubble, drawn with the chest inside.
        game.ToCamp();
        game.Frames(10);
        // Assert.Single returns the one element and fails on none or on two, so a reward delivered
        // twice is caught as well.
        DrawnObject bubble = Assert.Single(game.Game!.CurrentLevel!.BroughtHomeOrbs);
        Assert.Equal("Chest_Wood_2", bubble.LootOrbContentsSprite);
        Assert.True(game.Graphics.HasSprite(bubble.LootOrbContentsSprite!));
    }

    /// <summary>
    /// The cases sit on both sides of the boundary: one win takes the first-win text, two wins
    /// already take the repeated one, and seven shows that it stays so.
    /// </summary>
    [Theory]
    [InlineData(1, "Script/Level_FirstWinRewardGotten_Body")]
    [InlineData(2, "Script/Level_MultiWinRewardGotten_Body")]
    [InlineData(7, "Script/Level_MultiWinRewardGotten_Body")]
    public void A_reward_says_again_only_after_a_win_before_it(int timesWon, string term)
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        string text = WorldMapManager.RewardEarnedText(new LevelData { LevelID = "L", TimesWon = timesWon }, "Wooden Chest");
        Assert.Equal(ScriptLocalization.Get(term).Replace("{0}", "Wooden Chest", StringComparison.Ordinal) + "\n" + ScriptLocalization.Get("Script/Level_RewardSentToCamp"), text);
        // Compares two truth values, so the word must be there for 2 and 7 wins and must be
        // missing for 1.
        Assert.Equal(timesWon > 1, text.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void The_backup_summary_names_each_currency_as_the_wallet_does()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        // The raw template is read, before any amounts are filled in, so no backup has to exist
        // for this test.
        string summary = ScriptLocalization.Get("Script/Login_LoaddateSave_Info");
        foreach (string term in new[] { "Script/CurrencyName_Emblems", "Script/CurrencyName_Premium", "Script/CurrencyName_Stone" })
        {
            string currency = ScriptLocalization.Get(term);
            // Capitalises the first letter and adds a colon: a currency called "coins" gives
            // "Coins:". An empty name would throw at currency[0] and fail the test.
            string label = char.ToUpperInvariant(currency[0]) + currency[1..] + ":";
            Assert.Contains("\n" + label + " ", summary, StringComparison.Ordinal);
        }
        Assert.DoesNotContain("Emblem", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void The_loader_and_the_scene_switch_show_their_bar_filling()
    {
        GameDriver game = Boot(new GameDriverOptions { AutoPlay = true });
        var loaderBar = new List<float>();
        // The condition does more than wait: each time it is evaluated it also records the bar, so
        // the list holds the fill levels in the order they appeared.
        game.Until(() =>
        {
            if (GameLoader.Instance is { } loader && loader.SceneObject.ActiveInHierarchy)
            {
                UiImage bar = game.Host.FindAll<UiImage>().Single(i => i.SceneObject.Name == "ProgressBar" && i.SceneObject.ActiveInHierarchy);
                // The bar must really be seen while it is sampled: more than half opaque, and with
                // its centre on the screen.
                Assert.True(bar.EffectiveAlpha > 0.5f && ScreenTextLayout.k_screen.Contains(bar.ScreenRect.Center));
                loaderBar.Add(bar.FillAmount);
            }
            return game.State == GameStateID.WorldMap;
        }, "the world map");
        // Demands a value strictly between empty and full, so a bar that jumps straight from 0 to
        // 1 fails.
        Assert.Contains(loaderBar, v => v > 0f && v < 1f);
        // Equal to its own sorted copy means the bar never runs backwards. Repeats are allowed: 0,
        // 0.4, 0.4, 1 passes, while 0.4, 0.2 fails.
        Assert.Equal(loaderBar.OrderBy(v => v), loaderBar);

        // Leaving for a level: the cover shows its bar until the level is there.
        var switchBar = new List<float>();
        WorldMapManager.Instance!.LevelInfoPanelScript!.ShowForLevel("Level_Start_1", 0);
        game.Frames(2);
        WorldMapManager.Instance.LevelInfoPanelScript.PlayButton!.Click();
        game.Until(() =>
        {
            if (ScreenTransition.Instance is { Showing: true } cover)
            {
                switchBar.Add(cover.Progress);
            }
            return game.State == GameStateID.InLevel && Orrowin.board.Board.Exists;
        }, "the level");
        // Needed before the order check, since an empty list equals its sorted copy and would pass
        // even if the cover had never shown.
        Assert.NotEmpty(switchBar);
        Assert.Equal(switchBar.OrderBy(v => v), switchBar);
    }
}
