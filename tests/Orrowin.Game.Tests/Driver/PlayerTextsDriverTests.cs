/*
 * Walks one game through a fixed chain of screens and scans the visible texts of each with
 * PlayerTexts.Problems. Findings gather in one list that is asserted empty only at the end of the
 * walk, while messages whose wording matters are asserted on the spot. Each step starts from the
 * screen the step before it left open, so steps can't be reordered freely. A second test feeds
 * fixed strings straight to PlayerTexts.Fault, to show that the scan can tell bad texts from good
 * ones.
 */
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.save.storage.cloud;
using Orrowin.shell;
using static Orrowin.Game.Tests.Driver.SignInSteps;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// A newcomer's first hour reads as the game's own words: every screen they can open, from the login to the camp's
/// shop and settings, shows no raw term key, no untranslated Chinese and no placeholder; and the messages of a copy
/// of the game with no servers set say what happened.
/// </summary>
public sealed class PlayerTextsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// Grows with each Read and is never cleared during the walk; a text that stays up over several
    /// screens is listed once per screen.
    /// </summary>
    private readonly List<string> m_problems = new();

    /// <summary>
    /// Runs two frames so the preceding action can reach the screen, then scans. Problems skips
    /// inactive and almost transparent texts, so a panel read before it is up would pass unread;
    /// slower screens therefore get extra frames first. A finding reads like "shop: SomeLabel
    /// 'Level_Home': an identifier".
    /// </summary>
    private void Read(string screen)
    {
        m_game.Frames(2);
        m_problems.AddRange(m_game.Read(() => PlayerTexts.Problems(m_game.Host)).Select(p => screen + ": " + p));
    }

    /// <summary>
    /// Null when no dialog is open, and also when the open one is of another kind.
    /// </summary>
    private static string? Header => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText;

    /// <summary>
    /// Waits for the end of the opening transition, not just for a current definition, so that a
    /// following Read or click meets the finished dialog.
    /// </summary>
    private void UntilDialogShown(string what) =>
        m_game.Until(() => PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, what);

    /// <summary>
    /// Waits until no definition is left, so the next click is not made while the dialog is still
    /// current.
    /// </summary>
    private void CloseDialog()
    {
        m_game.Click("BlueButton");
        m_game.Until(() => PopupManager.CurrentDefinition == null, "the dialog closed");
    }

    /// <summary>
    /// Each bad string reaches a different branch of Fault. "Level_Home" has no slash, so it falls
    /// through to the identifier check; "Purchase Fail Title" has no underscore and is caught only
    /// because its words match the tail of a term key. "UID:default1aab" passes, as the identifier
    /// pattern needs an underscore.
    /// </summary>
    [Fact]
    public void Placeholders_raw_keys_and_chinese_are_found_and_the_games_own_words_pass()
    {
        Assert.Equal("a raw term key", PlayerTexts.Fault("Script/Dialog_Purchase_Fail_Title"));
        Assert.Equal("a Chinese text", PlayerTexts.Fault("未登录"));
        Assert.Equal("an identifier", PlayerTexts.Fault("Level_Home"));
        Assert.Equal("a placeholder key", PlayerTexts.Fault("Purchase Fail Title"));
        Assert.All(new[] { "Home Camp", "Cloud Save", "Meadow Road 1", "0", "★ 0/3", "UID:default1aab", "Okay" }, t => Assert.Null(PlayerTexts.Fault(t)));
    }

    [Fact]
    public void Every_screen_of_a_newcomers_first_hour_reads_as_the_games_words()
    {
        Boot(new GameDriverOptions { AutoPlay = false, Tutorials = true });
        UntilSignInReady(m_game);
        Read("login");
        Assert.Equal("Not connected", m_game.Read(() => m_game.Host.FindFirst<InitializeServices>()!.LoginContainer!.ServerStatusLabel!.Text));
        UntilDialog(m_game);
        Read("sign-in dialog");
        // No sign-in service in this copy: Google says so rather than a bare failure.
        m_game.Click("GoogleLoginBtn");
        m_game.UntilWithThreads(() => Toasted(m_game, LoginPanel.k_loginUnavailableTerm), "the sign-in's message", 10);
        Read("sign-in without a server");
        CloseFirstStartDialog(m_game);
        m_game.Click("SupportButton");
        Read("support panel");
        m_game.Click("SupportUpload");
        // The label must equal the whole text, prefix included, so a bare "error: " without a
        // reason does not end the wait.
        m_game.UntilWithThreads(() => m_game.Read(() => m_game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy
            && l.Text == "error: " + ScriptLocalization.Get(Orrowin.services.server.SupportPanel.k_noServerTerm))), "the support report's error", 10);
        Read("support report");
        m_game.Click("SupportClose");
        m_game.Click("PlayButton");
        m_game.UntilWorldMap();
        m_game.Frames(30);
        Read("world map");

        // The camp's panel, titled with its name; a road level's panel.
        WorldMapManager map = WorldMapManager.Instance!;
        // Opens the panel by a direct call, so the walk does not depend on where the level lies on
        // the map.
        m_game.Do(() => map.LevelInfoPanelScript!.ShowForLevel(Globals.k_homeLevelID, 0));
        Read("camp's panel");
        Assert.Equal(ScriptLocalization.Get("Levels/Home_Banner"), m_game.Read(() => map.LevelInfoPanelScript!.Label_LevelName!.Text));
        m_game.Do(() => map.LevelInfoPanelScript!.ShowForLevel("Level_Start_1", 0));
        Read("level panel");
        // Starts Level_Start_1, the level whose panel was shown last.
        m_game.Click("PlayButton");
        m_game.UntilInLevel();
        m_game.Frames(60);
        // The level's opening tips, read one page at a time.
        for (int page = 0; page < 8 && m_game.Read(() => Orrowin.ui.tips.TomeTip.CurrentWindow() is { SceneObject.ActiveInHierarchy: true }); page++)
        {
            // Stops as soon as no tip window is active; the cap of eight pages keeps a tip that
            // will not close from looping forever.
            Read("first level's tip " + page);
            m_game.Click("TomeTipPanel");
            m_game.Frames(30);
        }
        Read("first level");
        m_game.Click("OptionsButton");
        Read("level options");
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(30);

        m_game.ToCamp();
        m_game.Frames(30);
        Read("camp");
        m_game.Click(Component_WUI_BuildMenu.k_buttonName);
        Read("build menu");
        m_game.Do(() => Component_WUI_BuildMenu.Current!.HideBuildMenu());

        // Each tab of the shop. The build tab opens the build menu on its own, the gem tab (no store) the store's message.
        m_game.Click("HUD_ShopButton");
        Read("shop");
        // The lambda gives back the countdown only if it ends in " 0s", so null means a missing,
        // empty or otherwise ending text, and a failure prints the offending one.
        Assert.Null(m_game.Read(() => Component_WUI_UberShop.Current!.ZoreCountdownText!.Text is { Length: > 0 } t && t.EndsWith(" 0s", StringComparison.Ordinal) ? t : null));
        foreach (ShopButtonID tab in new[] { ShopButtonID.EggShop, ShopButtonID.ChestShop, ShopButtonID.NestShop, ShopButtonID.PremiumShop })
        {
            // The button's name is the prefix plus the enum member's name, so renaming a
            // ShopButtonID member changes what is clicked here.
            m_game.Click(Component_WUI_UberShop.k_tabPrefix + tab);
            Read("shop's " + tab);
        }
        // Kept out of the loop because it raises a dialog, which must be closed before the next
        // tab is clicked.
        m_game.Click(Component_WUI_UberShop.k_tabPrefix + ShopButtonID.IapShop);
        UntilDialogShown("the store's message");
        Assert.True(m_game.Read(() => Component_WUI_UberShop.Current!.Showing));
        Read("gem tab without a store");
        CloseDialog();
        m_game.Click(Component_WUI_UberShop.k_tabPrefix + ShopButtonID.BuildingShop);
        // The pair is compared as one value: the shop must have closed and the build panel opened.
        Assert.Equal((false, true), m_game.Read(() => (Component_WUI_UberShop.Current!.Showing, Component_WUI_BuildMenu.Current!.PanelOpen)));
        m_game.Do(() => Component_WUI_BuildMenu.Current!.HideBuildMenu());

        // The settings, and a cloud save by a player who is not signed in.
        m_game.Click("SettingsButton");
        m_game.Frames(30);
        Read("settings");
        m_game.Click("CloudSave");
        UntilDialogShown("the cloud save's question");
        Read("cloud save's question");
        m_game.Click("BlueButton");
        // Matches the start of the body, so the question dialog still on screen is not taken for
        // the failure.
        m_game.UntilWithThreads(() => m_game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText) is { } body
            && body.StartsWith(ScriptLocalization.Get("Script/DBCSaveError"), StringComparison.Ordinal), "the cloud save's failure", 10);
        UntilDialogShown("the cloud save's failure");
        // Pins the exact English words, including the reason and the code that follow the general
        // failure text.
        Assert.Equal(("Cloud Save", "The cloud save failed: please sign in first.\nError code: -3"),
            m_game.Read(() => (Header, ((ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!).BodyText)));
        Read("cloud save's failure");

        // Asserting once at the end lets a single run list the findings of all screens, one per
        // line.
        Assert.True(m_problems.Count == 0, string.Join("\n", m_problems));
    }
}
