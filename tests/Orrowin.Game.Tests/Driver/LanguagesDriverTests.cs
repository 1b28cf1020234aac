extern alias content;

using System.Text.RegularExpressions;
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.art;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.worldmap;
using Orrowin.save.storage.cloud;
using Orrowin.ui.dialogs;
using TermLint = content::Orrowin.Content.TermLint;

namespace Orrowin.Game.Tests.Driver;

/// <summary>What the language tests share: the whole languages, their words, the texts on the screen, the settings' language list.</summary>
public abstract partial class LanguageDriverTestBase : RealContentGameTestBase
{
    /// <summary>The languages whose tables are whole (the content tool holds the list of those still being translated).</summary>
    public static TheoryData<string> WholeLanguages
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string code in TermLanguages.Codes.Where(c => c != TermLanguages.k_english && !TermLint.IncompleteLanguages.Contains(c)))
            {
                data.Add(code);
            }
            return data;
        }
    }

    /// <summary>The languages written in Chinese, Japanese, Korean or Thai characters: fonts of their own, lines broken without spaces.</summary>
    private static readonly HashSet<string> s_eastAsianAndThai = new(StringComparer.Ordinal) { "ja", "ko", "th", "zh-CN", "zh-TW" };

    /// <summary>The whole languages of an alphabet (Latin, Cyrillic), or those of Chinese, Japanese, Korean or Thai characters.</summary>
    public static TheoryData<string> WholeLanguagesIn(bool eastAsianOrThai)
    {
        var data = new TheoryData<string>();
        foreach (string code in WholeLanguages.Select(static r => r.Data))
        {
            if (s_eastAsianAndThai.Contains(code) == eastAsianOrThai)
            {
                data.Add(code);
            }
        }
        return data;
    }

    protected static string TermsFolder => Path.Combine(ArtPaths.RepoRoot, "src", "Orrowin.Game", "content", "terms");

    /// <summary>The words (three letters or more, not part of a run with digits such as an id) of a table's texts.</summary>
    protected static HashSet<string> WordsOf(string code)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in File.ReadLines(Path.Combine(TermsFolder, code + ".tsv")))
        {
            if (line.Length > 0 && line[0] != '#' && line.IndexOf('\t') is int tab and > 0)
            {
                words.UnionWith(Words(line[(tab + 1)..]));
            }
        }
        return words;
    }

    protected static IEnumerable<string> Words(string text) => Word().Matches(text).Select(m => m.Value);

    [GeneratedRegex(@"(?<![\p{L}\p{N}])\p{L}{3,}(?![\p{L}\p{N}])")]
    private static partial Regex Word();

    /// <summary>The texts the player reads now: labels and captions of active widgets.</summary>
    protected List<string> ShownTexts() => m_game.Read(() => m_game.Host.FindAll<UiWidget>()
        .Where(w => w.IsActiveAndEnabled && w.SceneObject.ActiveInHierarchy && w.EffectiveAlpha > 0.01f)
        .Select(w => (w as UiLabel)?.Text ?? (w as UiButton)?.Text)
        .Where(t => !string.IsNullOrWhiteSpace(t)).Select(t => t!).ToList());

    /// <summary>Words of English texts on the screen that the language's own table never uses (names it keeps are in it).</summary>
    protected List<string> EnglishLeft(string code, HashSet<string> english, HashSet<string> own) =>
        ShownTexts().SelectMany(t => Words(t).Where(w => english.Contains(w) && !own.Contains(w)).Select(w => w + " in '" + t + "'")).Distinct().ToList();

    protected void UntilShown(string template) =>
        m_game.Until(() => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName == template
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), template);

    protected void OpenSettings()
    {
        m_game.Click("SettingsButton");
        UntilShown(Modal_Settings.k_templateName);
    }

    /// <summary>Taps a language of the open list, scrolling it into the list's view first.</summary>
    protected void ChooseLanguage(string code)
    {
        string name = LanguageSelectorItem.k_namePrefix + code;
        UiWidget item = m_game.Read(() => m_game.Host.FindAll<UiWidget>().First(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));
        UiScrollView? list = m_game.Read(() => m_game.Host.FindAll<UiScrollView>().FirstOrDefault(s => s.SceneObject.ActiveInHierarchy
            && item.SceneObject.Parent is { } p && IsBelow(item.SceneObject, s.SceneObject)));
        for (int i = 0; i < 40 && list != null && !m_game.Read(() => Inside(item.ScreenRect, list.ScreenRect)); i++)
        {
            using (m_game.Enter())
            {
                m_game.Input.Move(list.ScreenRect.Center.X, list.ScreenRect.Center.Y);
            }
            m_game.Wheel(m_game.Read(() => item.ScreenRect.Y < list.ScreenRect.Y) ? 1f : -1f);
        }
        m_game.Tap(m_game.Read(() => item.ScreenRect.Center));
        m_game.Frames(2);
    }

    private static bool IsBelow(Orrowin.Engine.SceneObject obj, Orrowin.Engine.SceneObject ancestor)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Inside(Orrowin.Engine.Rect inner, Orrowin.Engine.Rect outer) => inner.Y >= outer.Y && inner.YMax <= outer.YMax;

    protected static void AssertNone(string what, List<string> problems) =>
        Assert.True(problems.Count == 0, what + ":\n" + string.Join("\n", problems));

    /// <summary>
    /// A first start on a device in the language (which the game then speaks) through the main screens: the login
    /// screen and its sign-in dialog, the world map, a level's win and its reward, the camp's heads-up display, the
    /// build menu, the shop, the dragon book, the settings and, on the second camp visit, the daily quest. No text
    /// is cut, runs off the screen or lies under another.
    /// </summary>
    protected void MainScreensKeepEveryTextInItsBox(string code)
    {
        GameDriver game = Boot(new GameDriverOptions { AutoPlay = false, SystemLocale = code.Replace('-', '_') + ".UTF-8" });
        game.UntilLoginScreen();
        game.Frames(3);
        Assert.Equal(code, game.Read(() => LanguageManager.CurrentLangaugeCode));
        AssertNone(code + " login", game.Read(() => ScreenTextLayout.Problems(game.Host)));
        SignInSteps.UntilDialog(game);
        AssertNone(code + " sign-in dialog", game.Read(() => ScreenTextLayout.Problems(game.Host)));
        SignInSteps.CloseFirstStartDialog(game);
        game.Click("PlayButton");
        game.UntilWorldMap();
        game.Frames(30);
        AssertNone(code + " world map", game.Read(() => ScreenTextLayout.Problems(game.Host, acrossCanvases: true)));

        DriverWins.WinTheFirstLevelByAMerge(game);
        AssertNone(code + " win", game.Read(() => ScreenTextLayout.Problems(game.Host)));
        DriverWins.ContinueToTheRewardOnTheMap(game);
        AssertNone(code + " the win's reward", game.Read(() => ScreenTextLayout.Problems(game.Host)));

        game.ToCamp();
        game.Frames(30);
        AssertNone(code + " camp", game.Read(() => ScreenTextLayout.Problems(game.Host).Concat(ScreenTextLayout.WorldButtonProblems(game.Host)).ToList()));
        game.Click(Orrowin.economy.shops.Component_WUI_BuildMenu.k_buttonName);
        game.Frames(5);
        AssertNone(code + " build menu", game.Read(() => ScreenTextLayout.Problems(game.Host)));
        game.Do(() => Orrowin.economy.shops.Component_WUI_BuildMenu.Current!.HideBuildMenu());
        game.Frames(5);

        game.Click("HUD_ShopButton");
        game.Frames(5);
        AssertNone(code + " shop", game.Read(() => ScreenTextLayout.Problems(game.Host)));
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Frames(10);

        game.Do(() => Orrowin.levels.hud.InLevel_UIEventHandler.Current!.ShowDragonBook());
        game.Frames(20);
        AssertNone(code + " dragon book", game.Read(() => ScreenTextLayout.Problems(game.Host)));
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Frames(20);

        game.Click("SettingsButton");
        UntilShown(Modal_Settings.k_templateName);
        AssertNone(code + " settings", game.Read(() => ScreenTextLayout.Problems(game.Host)));
        // The no-purchase switch reads "off..."; an abbreviation's point is the ellipsis's first ("Выкл...").
        string locked = game.Read(() => game.Host.FindAll<Orrowin.ui.dialogs.ToggleButton>().First(t => t.ShowElipsisAfterText && t.SceneObject.ActiveInHierarchy).m_text!.Text);
        Assert.StartsWith(ScriptLocalization.Get("Script/Off").TrimEnd('.'), locked, StringComparison.Ordinal);
        Assert.EndsWith("...", locked, StringComparison.Ordinal);
        Assert.DoesNotContain("....", locked, StringComparison.Ordinal);
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Until(() => !Orrowin.ui.ModalDialogCounter.AreAnyPopupsShowing, "the settings to close", 120);

        // The second camp visit brings Zore's ship, its tip and its daily quest.
        game.ToCamp();
        game.Until(() => Orrowin.liveops.DailyQuestManager.GetShip() is { } s && Orrowin.liveops.Component_DailyQuest_Ship.Of(s) is { Scale: >= 1f }, "the quest ship", 60 * 10);
        game.Seconds(2);
        DriverWins.ReadTips(game);
        Orrowin.objects.DrawnObject ship = game.Read(() => Orrowin.liveops.DailyQuestManager.GetShip()!);
        game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(ship.DrawnCenter.X, ship.DrawnCenter.Y));
        game.Until(() => Orrowin.shell.camera.CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        game.Tap(game.Read(() => game.Camera.WorldToScreen(new System.Numerics.Vector3(ship.DrawnCenter, 0f))));
        game.Until(() => Orrowin.levels.hud.InLevel_UIEventHandler.Current?.DailyQuestModal is { } d && d.SceneObject.ActiveInHierarchy, "the daily quest", 120);
        game.Frames(20);
        AssertNone(code + " daily quest", game.Read(() => ScreenTextLayout.Problems(game.Host).Concat(ScreenTextLayout.WorldButtonProblems(game.Host)).ToList()));
    }
}

/// <summary>
/// Every whole language as a player meets it: chosen in the settings, kept over a restart, and the world map,
/// its level panel and the settings read in it, with no English word left but names, and no text cut or covered.
/// </summary>
public sealed partial class LanguagesDriverTests : LanguageDriverTestBase
{
    [Theory]
    [MemberData(nameof(WholeLanguages))]
    public void A_language_chosen_in_the_settings_stays_and_the_map_and_settings_read_in_it(string code)
    {
        HashSet<string> english = WordsOf(TermLanguages.k_english), own = WordsOf(code);
        Boot();
        m_game.UntilWorldMap();
        OpenSettings();
        SettingsDialogDriverTests.PressInList(m_game, "LanguageButton");
        UntilShown(Modal_LanguageSelector.k_template);
        ChooseLanguage(code);
        m_game.Click(Modal_LanguageSelector.k_saveName);
        // The open screen reads the new language on the next frame.
        m_game.Frames(1);
        Assert.Equal(code, m_game.Read(() => LanguageManager.CurrentLangaugeCode));
        Assert.Contains(ScriptLocalization.Get("Settings/Header"), ShownTexts());

        m_game.Restart();
        m_game.UntilWorldMap();
        m_game.Frames(30);
        Assert.Equal(code, m_game.Read(() => LanguageManager.CurrentLangaugeCode));
        AssertNone(code + " world map, English left", EnglishLeft(code, english, own));
        AssertNone(code + " world map", m_game.Read(() => ScreenTextLayout.Problems(m_game.Host, acrossCanvases: true)));

        m_game.Do(() => WorldMapManager.Instance!.LevelInfoPanelScript!.ShowForLevel("Level_Start_1", 0));
        m_game.Frames(2);
        AssertNone(code + " level panel, English left", EnglishLeft(code, english, own));
        AssertNone(code + " level panel", m_game.Read(() => ScreenTextLayout.Problems(m_game.Host, acrossCanvases: true)));
        m_game.Do(() => WorldMapManager.Instance!.LevelInfoPanelScript!.Hide());
        m_game.Frames(10);

        OpenSettings();
        m_game.Frames(10);
        AssertNone(code + " settings, English left", EnglishLeft(code, english, own));
        AssertNone(code + " settings", m_game.Read(() => ScreenTextLayout.Problems(m_game.Host)));
    }

    /// <summary>
    /// A start as a new process makes it (no table read yet) in a language up to the world map reads that
    /// language's table and no other, English included.
    /// </summary>
    [Theory]
    [InlineData("de")]
    [InlineData("ja")]
    public void A_start_reads_the_table_of_its_language_alone(string code)
    {
        GameDriver game = Boot(new GameDriverOptions { SystemLocale = code + ".UTF-8", BeforeBoot = _ => LanguageManager.Reset() });
        game.UntilWorldMap();
        game.Frames(30);
        Assert.Equal(code, game.Read(() => LanguageManager.CurrentLangaugeCode));
        Assert.Equal([code], game.Read(() => LanguageManager.Package.LoadedLanguages));
    }

    /// <summary>
    /// The live event's dialog as a player of the language opens it from the world map's event button (the event
    /// installed live, as the fetch installs it; one camp dragon, too little power to join): no text is cut or
    /// covered, and the requirement reads in the language.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeLanguages))]
    public void The_live_event_dialog_keeps_every_text_of_a_language_in_its_box(string code)
    {
        HashSet<string> english = WordsOf(TermLanguages.k_english), own = WordsOf(code);
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Orrowin.shell.Globals.k_homeLevelID, SystemLocale = code.Replace('-', '_') + ".UTF-8" });
        game.UntilInLevel();
        Assert.Equal(code, game.Read(() => LanguageManager.CurrentLangaugeCode));
        game.Do(() => Orrowin.objects.DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10, 10), false, Orrowin.objects.CreateReason.Default));
        game.Frames(3);
        game.Do(() => Orrowin.Game.Tests.liveops.popups.EventInstall.FrostFromNow(-7200, -10, 86_400));
        game.ToWorldMap();
        game.Seconds(1);
        if (game.Read(() => game.Host.FindAll<UiButton>().Any(w => w.SceneObject.Name == "CloseButton" && w.SceneObject.ActiveInHierarchy)))
        {
            game.Click("CloseButton");
            game.Frames(30);
        }
        game.Click("EventButton");
        game.Frames(60);
        AssertNone(code + " live event dialog, English left", EnglishLeft(code, english, own));
        AssertNone(code + " live event dialog", game.Read(() => ScreenTextLayout.Problems(game.Host)));
    }
}

/// <summary>The main screens in each whole language of an alphabet (Latin, Cyrillic).</summary>
public sealed class MainScreensInAlphabetsDriverTests : LanguageDriverTestBase
{
    [Theory]
    [MemberData(nameof(WholeLanguagesIn), false)]
    public void The_main_screens_keep_every_text_of_a_language_in_its_box(string code) => MainScreensKeepEveryTextInItsBox(code);
}

/// <summary>The main screens in each whole language of Chinese, Japanese, Korean or Thai characters.</summary>
public sealed class MainScreensInEastAsianAndThaiDriverTests : LanguageDriverTestBase
{
    [Theory]
    [MemberData(nameof(WholeLanguagesIn), true)]
    public void The_main_screens_keep_every_text_of_a_language_in_its_box(string code) => MainScreensKeepEveryTextInItsBox(code);
}
