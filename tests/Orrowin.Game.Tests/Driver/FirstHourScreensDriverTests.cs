using System.Numerics;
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

    private void Look(string screen, bool acrossCanvases = false)
    {
        m_game.Frames(3);
        m_problems.AddRange(m_game.Read(() => ScreenTextLayout.WidgetProblems(m_game.Host)).Select(p => screen + ": " + p));
        m_problems.AddRange(m_game.Read(() => ScreenTextLayout.Problems(m_game.Host, acrossCanvases)).Select(p => screen + ": " + p));
    }

    private void AssertNothingCovered() => Assert.True(m_problems.Count == 0, string.Join("\n", m_problems));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_first_discovery_and_its_chains_cards_lie_whole_on_the_screen_above_the_heads_up_display(int width, int height)
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, Window = new Vector2(width, height) });
        m_game.UntilInLevel();
        m_game.Frames(10);
        Orrowin.objects.DrawnObject made = m_game.MergeThreeInView("Dreamflower_1");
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
        // Scrolled to its last card, every card read whole in turn.
        m_game.Do(() => menu.m_scrollView!.ScrollPosition = menu.m_scrollView.MaxScroll);
        Look("the chain's last cards");
        AssertNothingCovered();
    }
}
