using System.Numerics;
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The screens of a newcomer's first hour that come one over another: the chain's cards over the board, the
/// win's tally over its objects, the map's tip over the level panel; each whole on the screen and on top.
/// </summary>
public sealed class FirstHourScreensDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private readonly List<string> m_problems = new();

    private void Look(string screen, bool acrossCanvases = false) => m_problems.AddRange(ScreenTextLayout.Look(m_game, screen, acrossCanvases));

    private void AssertNothingCovered() => Assert.True(m_problems.Count == 0, string.Join("\n", m_problems));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_first_discovery_and_its_chains_cards_lie_whole_on_the_screen_above_the_heads_up_display(int width, int height)
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, Window = new Vector2(width, height) });
        m_game.UntilInLevel();
        m_game.Frames(10);
        // Three of the camp's rocks make what the camp does not show: a first discovery.
        Orrowin.objects.DrawnObject made = m_game.MergeOnBoard("Stone_2_Root");
        string name = m_game.Read(() => made.MatchDefinition!.Name);
        // The green "… discovered!" below the new member, clear of the merge's points above it and inside the screen.
        for (int i = 0; i < 6; i++)
        {
            m_problems.AddRange(m_game.Read(() => ScreenTextLayout.FloatingTextProblems(m_game.Host, m_game.Camera))
                .Where(p => p.Contains(name, StringComparison.Ordinal)));
            m_game.Frames(10);
        }

        m_game.Click(HUD_Button_Discovery.k_buttonName);
        m_game.Frames(20);
        Menu_ItemsDiscovered menu = m_game.Read(() => InLevel_UIEventHandler.Current!.DiscoveryMenu!);
        Assert.True(m_game.Read(() => menu.IsShowing));
        Assert.True(m_game.Read(() => menu.GridChildren.Count) >= 4);
        Look("the chain's cards");
        m_problems.AddRange(m_game.Read(() => ScreenTextLayout.ChainCardProblems(m_game.Host)).Select(p => "the chain's cards: " + p));
        // Scrolled to its last card, every card read whole in turn.
        m_game.Do(() => menu.m_scrollView!.ScrollPosition = menu.m_scrollView.MaxScroll);
        Look("the chain's last cards");
        m_problems.AddRange(m_game.Read(() => ScreenTextLayout.ChainCardProblems(m_game.Host, scrolled: true)).Select(p => "the chain's last cards: " + p));
        AssertNothingCovered();
    }
    [Fact]
    public void The_first_wins_tally_and_the_maps_new_land_tip_lie_on_top_of_what_they_cover()
    {
        Boot(new GameDriverOptions { Tutorials = true });
        m_game.UntilWorldMap();
        m_game.ToLevel(DriverWins.k_firstLevel);
        Level level = m_game.Game!.CurrentLevel!;
        DriverWins.ReadTips(m_game);
        // The start tip's arrow points down at the goal's star, which this player never taps.
        Assert.True(m_game.Read(() => Orrowin.ui.tips.BouncingArrow.AnyShowing(Orrowin.ui.tips.HelpArrowTypeID.LevelWinGoal)));
        Look("the first level with the goal's arrow");
        m_game.MergeOnBoard("Stone_1_Root");
        m_game.Seconds(3);
        DriverWins.ReadTips(m_game);
        m_game.MergeOnBoard("Dreamflower_1");
        m_game.Until(() => level.State == LevelStateID.Complete, "the win", 600);
        for (int i = 0; i < 60 * 30 && m_game.Read(() => level.m_pointsTallyState) != PointsTallyStateID.WaitForContinueTap; i += 20)
        {
            Look("the win at " + i, acrossCanvases: true);
            m_game.Frames(20);
        }
        // The tally's "Tap to continue" lies where the arrow pointed: the won level's screen points at nothing.
        Assert.False(m_game.Read(() => Orrowin.ui.tips.BouncingArrow.AnyShowing(Orrowin.ui.tips.HelpArrowTypeID.LevelWinGoal)));
        Look("the win's tally", acrossCanvases: true);
        m_game.Tap(new Vector2(640f, 360f));
        m_game.UntilWorldMap();
        m_game.Until(() => PopupManager.CurrentDefinition != null, "the reward dialog", 120);
        Look("the win's reward");
        m_game.Click("BlueButton");
        // Back on the map the panel of the level the win opened comes up, and the tip of the new land over it.
        WorldMap_UIEventHandler map = m_game.Read(() => WorldMapManager.Instance!.Hud!);
        m_game.Until(() => map.TomeTipWindowComponent!.IsShowing, "the map's tip", 60 * 20);
        m_game.Frames(30);
        Assert.Equal(m_game.Read(() => ScriptLocalization.Get("Tips/Tip_MapAfterStart1_Header")), m_game.Read(() => map.TomeTipWindowComponent!.m_label_header!.Text));
        Assert.True(m_game.Read(() => WorldMapManager.Instance!.LevelInfoPanelScript!.Showing), "the next level's panel");
        // The tip's window is drawn above the panel it lies over: the panel's texts are under it, none of the tip's under anything.
        Component_WUI_LevelInfoPanel panel = m_game.Read(() => WorldMapManager.Instance!.LevelInfoPanelScript!);
        Assert.True(m_game.Read(() => map.TomeTipWindowComponent!.SceneObject.GetComponentInParent<UiCanvas>()!.SortOrder
            > panel.SceneObject.GetComponentInParent<UiCanvas>()!.SortOrder), "the tip's layer is under the level panel's");
        List<string> layers = m_game.Read(() => ScreenTextLayout.Problems(m_game.Host, acrossCanvases: true));
        Assert.Contains(layers, p => p.StartsWith("LevelName ", StringComparison.Ordinal) && p.Contains("TomeTipPanel", StringComparison.Ordinal));
        var tipLabels = new List<UiLabel>();
        m_game.Do(() => map.TomeTipWindowComponent!.SceneObject.GetComponentsInChildren(tipLabels));
        Assert.NotEmpty(tipLabels);
        List<string> tipTexts = tipLabels.Select(l => l.SceneObject.Name + " '").ToList();
        m_problems.AddRange(layers.Where(p => tipTexts.Any(t => p.StartsWith(t, StringComparison.Ordinal))));
        m_game.Frames(3);
        m_problems.AddRange(m_game.Read(() => ScreenTextLayout.Problems(m_game.Host)).Select(p => "the new land's tip: " + p));
        AssertNothingCovered();
    }
    /// <summary>The build and shop badges as the camp shows them a second after it opened, the wallet, and the timed shop's share of the shop's.</summary>
    private (string Build, string Shop, long Coins, long Stone, long Gems, int TimedShop) Badges()
    {
        m_game.Frames(60);
        return m_game.Read(() => (Orrowin.economy.shops.Component_WUI_BuildMenu.Current!.PipText,
            InLevel_UIEventHandler.Current!.UberShopBadge is { } shop && shop.SceneObject.Parent!.ActiveInHierarchy ? shop.Text : "",
            (long)Orrowin.economy.wallet.Currencies.Emblems, (long)Orrowin.economy.wallet.Currencies.Stone, (long)Orrowin.economy.wallet.Currencies.Premium,
            Orrowin.economy.shops.ShopScreens.TimedShopCount()));
    }

    [Fact]
    public void The_build_and_shop_badges_count_the_same_after_each_start_on_the_same_data()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        var first = Badges();
        Assert.NotEqual("", first.Build);
        Assert.NotEqual("", first.Shop);
        // The second visit of the camp brings Zore's ship and with it the timed shop's first offer: new rows the
        // player can afford, which the shop's badge counts on top of what it counted before. Nothing else changes.
        m_game.Restart();
        m_game.UntilInLevel();
        var second = Badges();
        Assert.True(second.TimedShop > 0, "the timed shop's first offer");
        Assert.Equal(first with { Shop = (int.Parse(first.Shop, System.Globalization.CultureInfo.InvariantCulture) + second.TimedShop).ToString(System.Globalization.CultureInfo.InvariantCulture), TimedShop = second.TimedShop }, second);
        // From then on a start brings nothing new: the badges stay.
        for (int start = 3; start <= 4; start++)
        {
            m_game.Restart();
            m_game.UntilInLevel();
            Assert.Equal(second, Badges());
        }
    }
}
