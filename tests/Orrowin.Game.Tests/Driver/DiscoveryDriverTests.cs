using Orrowin.data;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The discovery list through the whole game: a merge finds a new chain member, the heads-up button opens its chain, a tap unlocks it.</summary>
public sealed class DiscoveryDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private const string k_merged = "Dreamflower_1";
    private const string k_found = "Dreamflower_2";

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
        // The camp's own objects (placed by its map) discovered nothing.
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

        // After a restart on the same data the member is known: another one made (of sprouts the tester's panel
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
}
