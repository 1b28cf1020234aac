using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.shell.mover;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The chain's cards opened from the info bar for the camp's objects nearest each edge of the view, in a 16:9,
/// a tablet and a very wide window: the cards, their list and the menu lie whole on the screen, wherever the
/// object that opened them stood.
/// </summary>
public sealed class ChainCardsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>The camp's idle chain objects in view (clear of the display's buttons) nearest the left, right, top and bottom edges.</summary>
    private List<(string Edge, DrawnObject Object)> NearTheEdges()
    {
        Vector2 screen = m_game.Read(() => GuiManager.ScreenSize);
        List<(DrawnObject Object, Vector2 At)> shown = m_game.Read(() => DrawnObject.GetAllDrawnObjects()
            .Where(o => !o.IsDestroyed && !o.IsIcon && o.MatchState == MatchStateID.Idle && o.MatchDefinition is { HasChain: true } && !o.Dead)
            .Select(o => (Object: o, At: m_game.ScreenOf(o)))
            .Where(s => s.At.X > 40f && s.At.X < screen.X - 40f && s.At.Y > 40f && s.At.Y < screen.Y - 40f
                && !m_game.Host.FindAll<Orrowin.Engine.Ui.UiWidget>().Any(w => w.SceneObject.ActiveInHierarchy && w.RaycastTarget && w.EffectiveAlpha > 0.01f
                    && w.ScreenRect.Width * w.ScreenRect.Height < 0.5f * screen.X * screen.Y && w.ScreenRect.Contains(s.At)))
            .ToList());
        Assert.NotEmpty(shown);
        return
        [
            ("left", shown.MinBy(s => s.At.X).Object),
            ("right", shown.MaxBy(s => s.At.X).Object),
            ("top", shown.MinBy(s => s.At.Y).Object),
            ("bottom", shown.MaxBy(s => s.At.Y).Object),
        ];
    }

    [Fact]
    public void The_checker_finds_a_card_that_the_screens_edge_cuts()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Orrowin.shell.Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(10);
        // Three of the camp's rocks make what the camp does not show: a discovery, whose button opens the cards.
        m_game.MergeOnBoard("Stone_2_Root");
        m_game.Click(HUD_Button_Discovery.k_buttonName);
        m_game.Frames(20);
        Assert.Empty(m_game.Read(() => ScreenTextLayout.ChainCardProblems(m_game.Host)));
        // The menu pushed past the right edge: the cards there are cut.
        m_game.Do(() =>
        {
            Orrowin.Engine.Ui.UiWidget frame = InLevel_UIEventHandler.Current!.DiscoveryMenu!.SceneObject.GetComponent<Orrowin.ui.Component_WUI_Widget>()!.m_widget!;
            frame.Position += new Vector2(400f, 0f);
        });
        m_game.Frames(2);
        List<string> found = m_game.Read(() => ScreenTextLayout.ChainCardProblems(m_game.Host));
        Assert.Contains(found, p => p.Contains("is cut by the screen's edge", StringComparison.Ordinal));
        Assert.Contains(found, p => p.Contains("the chain's menu runs off the screen", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_chains_cards_of_objects_at_each_edge_lie_whole_on_a_screen_of_any_shape(int width, int height)
    {
        Boot(new GameDriverOptions { Window = new Vector2(width, height) });
        m_game.UntilWorldMap();
        DriverWins.WinALevelAndGoToCamp(m_game);
        // The camp of a player with a star: its tally among the top row, clear of the points and the currency bars.
        var problems = new List<string>(ScreenTextLayout.Look(m_game, width + "x" + height + ", the camp after a win", acrossCanvases: true));
        foreach ((string edge, DrawnObject obj) in NearTheEdges())
        {
            // A press held on the object selects it where it stands; the info bar's chain button opens its cards.
            m_game.Tap(m_game.ScreenOf(obj), holdFrames: 60);
            m_game.Seconds(0.5);
            Assert.True(ReferenceEquals(obj, m_game.Read(() => MasterObjectMover.Instance.ActiveObject)), "the " + edge + " object selected: " + obj);
            string chainButton = m_game.Read(() => obj.MatchDefinition is Orrowin.data.MonsterDefinition)
                ? Component_ObjectInfoBar.k_chainDragonsName : Component_ObjectInfoBar.k_chainOthersName;
            m_game.Click(chainButton);
            m_game.Frames(20);
            Menu_ItemsDiscovered menu = m_game.Read(() => InLevel_UIEventHandler.Current!.DiscoveryMenu!);
            Assert.True(m_game.Read(() => menu.IsShowing), "the cards of the " + edge + " object");
            string screen = width + "x" + height + ", the " + edge + " object's (" + obj.PrefabName + ") cards";
            problems.AddRange(ScreenTextLayout.Look(m_game, screen));
            problems.AddRange(m_game.Read(() => ScreenTextLayout.ChainCardProblems(m_game.Host)).Select(p => screen + ": " + p));
            m_game.Do(() => menu.m_scrollView!.ScrollPosition = menu.m_scrollView.MaxScroll);
            problems.AddRange(ScreenTextLayout.Look(m_game, screen + " at their end"));
            problems.AddRange(m_game.Read(() => ScreenTextLayout.ChainCardProblems(m_game.Host, scrolled: true)).Select(p => screen + " at their end: " + p));
            m_game.Key(KeyCode.Escape);
            m_game.Frames(30);
            Assert.False(m_game.Read(() => menu.SceneObject.ActiveSelf), "the cards closed by the back key");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
