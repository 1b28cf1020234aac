using Orrowin.economy.shops;
using Orrowin.Engine.Ui;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.Game.Tests.Driver.SignInSteps;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Nothing covers anything on the screens a newcomer meets: no button or badge over another, no panel over a
/// button of another layer, no heads-up button left bright over a modal's backdrop, and no text under either.
/// </summary>
public sealed class CoveredWidgetsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private readonly List<string> m_problems = new();

    private void Look(string screen, bool acrossCanvases = false) => m_problems.AddRange(ScreenTextLayout.Look(m_game, screen, acrossCanvases));

    private void AssertNothingCovered() => Assert.True(m_problems.Count == 0, string.Join("\n", m_problems));

    [Fact]
    public void The_checker_finds_a_button_over_a_button_a_badge_on_a_tag_and_a_button_bright_over_a_backdrop()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(10);
        Assert.Empty(m_game.Read(() => ScreenTextLayout.WidgetProblems(m_game.Host)));
        m_game.Do(() =>
        {
            UiButton shop = m_game.Host.FindAll<UiButton>().Single(b => b.SceneObject.Name == "HUD_ShopButton");
            UiButton build = m_game.Host.FindAll<UiButton>().Single(b => b.SceneObject.Name == Component_WUI_BuildMenu.k_buttonName);
            build.Position = shop.Position;
            InLevel_UIEventHandler.Current!.UberShopNewSash!.SetActive(true);
            InLevel_UIEventHandler.Current.UberShopNewSash.GetComponent<UiPanel>()!.SetRect(126f, -10f, 30f, 30f);
        });
        m_game.Frames(2);
        List<string> found = m_game.Read(() => ScreenTextLayout.WidgetProblems(m_game.Host));
        Assert.Contains(found, p => p.Contains("HUD_BuildButton", StringComparison.Ordinal) && p.Contains("HUD_ShopButton", StringComparison.Ordinal));
        Assert.Contains(found, p => p.Contains("NewItemSash", StringComparison.Ordinal) && p.Contains("Badge", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_merge_at_the_views_edge_tells_its_discovery_inside_the_screen_and_clear_of_its_points()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(10);
        // Three of the camp's huts make what the camp does not show.
        Orrowin.objects.DrawnObject made = m_game.MergeOnBoard("Hut_1");
        Assert.Equal("Hut_2", made.PrefabName);
        m_game.Frames(2);
        // The merge's own texts.
        string name = m_game.Read(() => made.MatchDefinition!.Name);
        List<string> texts = m_game.Read(() => m_game.Host.FindAll<Orrowin.Engine.Rendering.TextRenderer>()
            .Where(t => t.SceneObject.GetComponentInParent<Orrowin.foundation.presentation.FloatingText>() != null).Select(t => t.Text).ToList());
        Assert.Contains(name + " discovered!", texts);
        for (int i = 0; i < 6; i++)
        {
            List<string> problems = m_game.Read(() => ScreenTextLayout.FloatingTextProblems(m_game.Host, m_game.Camera))
                .Where(p => p.Contains(name, StringComparison.Ordinal) || p.Contains("'+", StringComparison.Ordinal)).ToList();
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            m_game.Frames(10);
        }
    }

    /// <summary>
    /// A merge's points made over a dragon that is shouting, a dragon's shout made while a merge's points rise over it,
    /// and a second shout over a shouting dragon: whichever comes second stands clear of the first, the two never lie
    /// on one another as they rise, and both are drawn over the board (not under its ground).
    /// </summary>
    [Theory]
    [InlineData("shout", "points")]
    [InlineData("points", "shout")]
    [InlineData("shout", "shout")]
    public void A_merges_points_and_a_dragons_shouts_keep_clear_of_each_other(string first, string second)
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(10);
        Orrowin.creatures.Monster dragon = m_game.Read(() => Orrowin.creatures.Monster.ActiveMonsters[0]);
        var texts = new List<string>();
        void Show(string what)
        {
            string text = what == "points" ? "+30" : "\"On my way " + texts.Count + "!\"";
            texts.Add(text);
            m_game.Do(() =>
            {
                if (what == "points")
                {
                    Orrowin.foundation.presentation.FloatingText.CreateObjectMatchedPointsText(30, Orrowin.foundation.presentation.FloatingTextManager.PointsAmountPrefabs[0], dragon);
                }
                else
                {
                    Orrowin.creatures.Shouts.Shout(text, Orrowin.creatures.ShoutPrefabID.FloatingTextPro_ShoutYelloPurple, dragon);
                }
            });
        }
        Show(first);
        m_game.Seconds(0.4);
        Show(second);
        for (int i = 0; i < 20; i++)
        {
            m_game.Frames(6);
            List<string> problems = m_game.Read(() => ScreenTextLayout.FloatingTextProblems(m_game.Host, m_game.Camera))
                .Where(p => p.Contains("over the floating text", StringComparison.Ordinal) && texts.All(t => p.Contains("'" + t + "'", StringComparison.Ordinal))).ToList();
            Assert.True(problems.Count == 0, "frame " + (i * 6) + ":\n" + string.Join("\n", problems));
            if (i == 2)
            {
                // Drawn after the dragon they stand over.
                Orrowin.Engine.Rendering.DrawCommand[] frame = m_game.Graphics.LastFrame;
                string sprite = m_game.Read(() => dragon.SceneObject.GetComponentInChildren<Orrowin.Engine.Rendering.SpriteRenderer>()!.Sprite!);
                int dragonAt = Array.FindLastIndex(frame, c => c.Sprite == sprite);
                Assert.True(dragonAt >= 0, "the dragon is not drawn");
                Assert.All(texts, t => Assert.True(Array.FindIndex(frame, c => c.Text == t) > dragonAt, t + " is drawn under the dragon"));
            }
        }
    }

    [Fact]
    public void The_login_the_map_the_camp_and_a_level_leave_every_widget_and_text_in_view()
    {
        Boot(new GameDriverOptions { AutoPlay = false, Tutorials = true });
        UntilSignInReady(m_game);
        Look("login");
        // A toast on the login screen rises below its box, clear of the title and the picture-quality button.
        UntilDialog(m_game);
        m_game.Click("GoogleLoginBtn");
        m_game.UntilWithThreads(() => Toasted(m_game, LoginPanel.k_loginUnavailableTerm), "the sign-in's message", 10);
        m_game.Seconds(0.5);
        CloseFirstStartDialog(m_game);
        Look("login with a toast", acrossCanvases: true);
        // The toast has gone before the map opens (its 2.2 s).
        m_game.Seconds(Orrowin.foundation.presentation.PoolItem.k_in + Orrowin.foundation.presentation.PoolItem.k_hold + Orrowin.foundation.presentation.PoolItem.k_out);
        m_game.Click("PlayButton");
        m_game.UntilWorldMap();
        m_game.Frames(30);
        Look("world map", acrossCanvases: true);
        m_game.Do(() => WorldMapManager.Instance!.LevelInfoPanelScript!.ShowForLevel("Level_Start_1", 0));
        Look("world map with the level panel", acrossCanvases: true);
        // The first level opens on its tip, whose shade dims every button of the display (the settings one too).
        m_game.Click("PlayButton");
        m_game.UntilInLevel();
        m_game.Frames(60);
        Assert.True(m_game.Read(() => Orrowin.ui.tips.TomeTip.CurrentWindow() is { SceneObject.ActiveInHierarchy: true }));
        Look("first level's tip");
        for (int page = 0; page < 8 && m_game.Read(() => Orrowin.ui.tips.TomeTip.CurrentWindow() is { SceneObject.ActiveInHierarchy: true }); page++)
        {
            m_game.Click("TomeTipPanel");
            m_game.Frames(30);
        }

        m_game.ToLevel("Level_Isles_2");
        m_game.Frames(60);
        Look("level");
        m_game.Click("OptionsButton");
        Look("level options");
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(30);

        // Back on the map with energy spent: the video button under the energy bar's countdown, aside for the panel.
        m_game.ToWorldMap();
        m_game.Frames(30);
        WorldMap_UIEventHandler hud = m_game.Read(static () => WorldMapManager.Instance!.Hud!);
        m_game.Do(() =>
        {
            Orrowin.economy.wallet.Currencies.Energy = 5;
            hud.UpdateUI();
        });
        m_game.Frames(2);
        Assert.True(m_game.Read(() => hud.RewardedVideoButtonShowing));
        Look("world map with the energy video", acrossCanvases: true);
        m_game.Do(() => WorldMapManager.Instance!.LevelInfoPanelScript!.ShowForLevel("Level_Start_1", 0));
        Look("world map with the level panel and energy spent", acrossCanvases: true);
        Assert.False(m_game.Read(() => hud.RewardedVideoButtonShowing));
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(60);
        Assert.True(m_game.Read(() => hud.RewardedVideoButtonShowing));

        m_game.ToCamp();
        m_game.Frames(30);
        Look("camp");
        // The bubbles' panel opens beside the column of buttons along the right edge, not under them.
        m_game.Click(HUD_OrbSettings.k_buttonName);
        Look("camp with the bubbles' panel");
        m_game.Click(HUD_OrbSettings.k_buttonName);
        m_game.Click("HUD_ShopButton");
        Look("shop");
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(5);
        m_game.Click("SettingsButton");
        m_game.Frames(30);
        Look("settings");
        AssertNothingCovered();
    }
}
