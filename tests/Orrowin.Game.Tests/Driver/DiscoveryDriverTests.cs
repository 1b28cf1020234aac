using Orrowin.data;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The discovery list through the whole game: a merge finds a new chain member, the heads-up button opens its chain, a tap unlocks it.</summary>
public sealed class DiscoveryDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    // The camp's own rocks: what three of them make is not among the camp's objects in view.
    private const string k_merged = "Stone_2_Root";
    private const string k_found = "Stone_3_Root";

    private bool Active(string name) => m_game.Read(() => m_game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));

    private MatchObjectDefinition Def(string prefab) => m_game.Read(() => MatchObjectDefinition.Definitions[prefab]);

    private int Count(string sound) => m_game.Read(() => HudSound.Played.Count(s => s == sound));

    private Menu_ItemsDiscovered Menu => m_game.Read(() => InLevel_UIEventHandler.Current!.DiscoveryMenu!);

    private bool GreenTextShown(string text) => m_game.Read(() => m_game.Host.FindAll<TextRenderer>()
        .Any(t => t.SceneObject.Name == "FloatingTextPro_InfoNormal_Green" && t.Text == text));

    [Fact]
    public void A_merge_that_makes_a_new_member_is_discovered_and_unlocked_from_the_heads_up_button_once_for_good()
    {
        BootDebug(new GameDriverOptions { EnterLevelFromWorldMap = Orrowin.shell.Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(3);
        Assert.Equal(DiscoveryItemStateID.Undiscovered, Def(k_found).m_discoveryState);
        // The camp's own objects (placed by its map) are known quietly: none waits in the list of new discoveries.
        Assert.Equal(DiscoveryItemStateID.Discovered, Def(k_merged).m_discoveryState);
        Assert.Empty(m_game.Read(() => Menu_ItemsDiscovered.NewDiscoveryList.ToList()));
        Assert.False(Active(HUD_Button_Discovery.k_buttonName));

        int seenSounds = Count(Menu_ItemsDiscovered.k_discoveredSound);
        m_game.MergeOnBoard(k_merged);
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, Def(k_found).m_discoveryState);
        Assert.True(GreenTextShown(Def(k_found).Name + " discovered!"), "the green discovery text");
        Assert.Equal(seenSounds + 1, Count(Menu_ItemsDiscovered.k_discoveredSound));
        Assert.True(Active(HUD_Button_Discovery.k_buttonName));

        // The button opens the menu on the flower chain, the new member waiting with its invitation.
        m_game.Click(HUD_Button_Discovery.k_buttonName);
        m_game.Frames(20);
        Assert.True(m_game.Read(() => Menu.IsShowing));
        Assert.Equal(Def(k_found).ChainName, m_game.Read(() => Menu.m_labelChain!.Text));
        Assert.True(m_game.Read(() => Menu.m_headerDiscovery!.ActiveSelf && !Menu.m_headerChainInfo!.ActiveSelf));
        ScrollItem_ItemDiscovered item = m_game.Read(() => Menu.GridChildren[Def(k_found).ChainPosition - 1]);
        Assert.Equal(m_game.Read(() => DiscoveryChain.DiscoveryChains[Def(k_found).EnglishChainName].ChainSize), m_game.Read(() => Menu.GridChildren.Count));
        Assert.True(m_game.Read(() => item.m_tapToUnlock!.ActiveInHierarchy && item.m_rays!.ActiveInHierarchy && item.m_baubelIcon!.ActiveInHierarchy));
        Assert.Equal("You found something new!", m_game.Read(() => item.m_questionMarks!.Text));

        int unlocks = Count(ScrollItem_ItemDiscovered.k_unlockSound);
        m_game.Click(item.SceneObject.Name);
        m_game.Frames(3);
        Assert.Equal(DiscoveryItemStateID.Discovered, Def(k_found).m_discoveryState);
        Assert.Equal(unlocks + 1, Count(ScrollItem_ItemDiscovered.k_unlockSound));
        Assert.Contains(ScrollItem_ItemDiscovered.k_revealSoundObject, m_game.Read(() => HudSound.Played.ToList()));
        Assert.True(m_game.Read(() => m_game.Host.FindAll<Orrowin.shell.Component_RenderQueueModifier>()
            .Any(p => p.SceneObject.Parent == item.m_particleBurstLocatorWidget!.SceneObject)), "the unlock particles over the item");
        Assert.True(m_game.Read(() => item.m_unlockedStateContainer!.ActiveInHierarchy && !item.m_lockedStateContainer!.ActiveInHierarchy));
        Assert.Equal(Def(k_found).Name, m_game.Read(() => item.m_labelName!.Text));
        // The last new discovery is unlocked: the button leaves.
        Assert.False(Active(HUD_Button_Discovery.k_buttonName));

        m_game.Key(KeyCode.Escape);
        m_game.Frames(30);
        Assert.False(m_game.Read(() => Menu.SceneObject.ActiveSelf));
        Assert.Empty(m_game.Read(() => Menu.GridChildren.ToList()));

        // After a restart on the same data the member is known: another one made (of rocks the tester's panel
        // makes, the camp's own three being merged) is no discovery.
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Frames(3);
        Assert.Equal(DiscoveryItemStateID.Discovered, Def(k_found).m_discoveryState);
        seenSounds = Count(Menu_ItemsDiscovered.k_discoveredSound);
        m_game.SpawnAndMerge(k_merged);
        Assert.Equal(seenSounds, Count(Menu_ItemsDiscovered.k_discoveredSound));
        Assert.False(Active(HUD_Button_Discovery.k_buttonName));
    }
    [Fact]
    public void The_camps_own_objects_are_known_in_their_chains_cards_quietly_and_stay_known_after_a_restart()
    {
        Boot();
        m_game.UntilWorldMap();
        // A player with a won level (the info bar shows) enters the camp: the camp's blooms were seen nowhere before.
        DriverWins.WinALevelAndGoToCamp(m_game);
        const string bloom = "Dreamflower_3", bush = "Dreamflower_4";
        DrawnObject shown = m_game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == bloom && o.MatchState == MatchStateID.Idle));
        Assert.Equal(DiscoveryItemStateID.Discovered, Def(bloom).m_discoveryState);
        // Known at sight, not found: no text, no sound and no unlock tap for it.
        Assert.DoesNotContain(m_game.Read(() => Menu_ItemsDiscovered.NewDiscoveryList.ToList()), d => d.PrefabName == bloom);
        Assert.False(GreenTextShown(Def(bloom).Name + " discovered!"));
        // What lies under the fog is not the player's yet.
        Assert.Equal(DiscoveryItemStateID.Undiscovered, Def(bush).m_discoveryState);

        // The bloom's chain cards, from its info bar: the bloom by its name, the bush still unknown.
        m_game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(shown.X, shown.Y));
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(shown), holdFrames: 60);
        m_game.Seconds(0.5);
        Assert.True(ReferenceEquals(shown, m_game.Read(() => Orrowin.shell.mover.MasterObjectMover.Instance.ActiveObject)), "the bloom selected");
        m_game.Click(Component_ObjectInfoBar.k_chainOthersName);
        m_game.Frames(20);
        Assert.True(m_game.Read(() => Menu.IsShowing));
        ScrollItem_ItemDiscovered bloomCard = m_game.Read(() => Menu.GridChildren[Def(bloom).ChainPosition - 1]);
        Assert.True(m_game.Read(() => bloomCard.m_unlockedStateContainer!.ActiveInHierarchy && !bloomCard.m_lockedStateContainer!.ActiveInHierarchy));
        Assert.Equal(Def(bloom).Name, m_game.Read(() => bloomCard.m_labelName!.Text));
        ScrollItem_ItemDiscovered bushCard = m_game.Read(() => Menu.GridChildren[Def(bush).ChainPosition - 1]);
        Assert.True(m_game.Read(() => bushCard.m_lockedStateContainer!.ActiveInHierarchy && !bushCard.m_unlockedStateContainer!.ActiveInHierarchy));
        // The cards' backdrop dims the display behind them: the frame draws nothing over the currency bars after it.
        DrawCommand[] frame = m_game.Graphics.LastFrame;
        System.Numerics.Vector2 screen = m_game.Read(() => GuiManager.ScreenSize);
        int backdrop = Array.FindLastIndex(frame, c => c.Color == DialogTemplates.k_backdropColor && c.Dest.Width >= screen.X - 1f && c.Dest.Height >= screen.Y - 1f);
        Assert.True(backdrop >= 0, "the cards' backdrop is drawn");
        List<Orrowin.Engine.Rect> bars = m_game.Read(() => HUD_CurrencyBars.Instance!.Bars.Values.Select(b => b.SceneObject.GetComponent<UiPanel>()!.ScreenRect).ToList());
        Assert.Equal(4, bars.Count);
        List<string> over = frame.Skip(backdrop + 1).Where(c => c.Kind is not (DrawKind.PushClip or DrawKind.PopClip) && c.Dest.Width > 0f
            && bars.Any(r => c.Dest.X < r.XMax && r.X < c.Dest.XMax && c.Dest.Y < r.YMax && r.Y < c.Dest.YMax)).Select(c => c.Kind + " '" + (c.Sprite ?? c.Text) + "' at " + c.Dest).ToList();
        Assert.True(over.Count == 0, "bright over the cards' backdrop:\n" + string.Join("\n", over));
        m_game.Key(KeyCode.Escape);
        m_game.Frames(30);

        // Left for the map and started again: the start, which builds no board before the map, reads the bloom known
        // from the discovery file.
        m_game.ToWorldMap();
        m_game.Restart();
        m_game.UntilWorldMap();
        m_game.Frames(3);
        Assert.Equal(DiscoveryItemStateID.Discovered, Def(bloom).m_discoveryState);
        Assert.Equal(DiscoveryItemStateID.Undiscovered, Def(bush).m_discoveryState);
    }
}
