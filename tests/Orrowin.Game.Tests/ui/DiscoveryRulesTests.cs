/*
 * Runs the booted game in its home camp and checks how a new kind of object becomes a discovery
 * and how that reaches the list of waiting discoveries, the menu, the sounds, the save file and
 * the HUD. Each test enters the camp first, then usually makes objects on the board and reads the
 * outcome. The discovery state sits on the shared definition of an object, not on the object, so a
 * second object of the same kind is no news. A new member goes from Undiscovered to
 * JustDiscoveredAndUnlockable when made during play, and to Discovered when the player taps its
 * menu item.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.Engine.Input;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.ui;

/// <summary>The discovery rules in the camp of the real game: when an object is a discovery, the menu's items, the unlock sounds, the lazy file and the shared spot.</summary>
public sealed class DiscoveryRulesTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    // Flowers the camp does not show (its blooms and clovers are known at sight, the bushes lie under the fog).
    private const string k_bush = "Dreamflower_4";
    /// <summary>
    /// The sapling and the bush are the two members directly before the tree in the chain; the
    /// description test depends on this order.
    /// </summary>
    private const string k_sapling = "Dreamflower_5";
    private const string k_tree = "Dreamflower_6";

    /// <summary>
    /// Goes straight to the camp and lets three more frames pass before the test touches the board.
    /// It has to come before any use of definitions or of the board.
    /// </summary>
    private void InCamp()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Orrowin.shell.Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(3);
    }

    /// <summary>
    /// Throws on an unknown name. The definition is shared by all objects of that prefab, so
    /// setting its discovery state here changes the state for the whole game.
    /// </summary>
    private static MatchObjectDefinition Def(string prefab) => MatchObjectDefinition.Definitions[prefab];

    /// <summary>
    /// Counts over the whole log of played sounds, which may already hold some from entering the
    /// camp. Tests therefore take a count first and compare the difference.
    /// </summary>
    private int Count(string sound) => m_game.Read(() => HudSound.Played.Count(s => s == sound));

    private Menu_ItemsDiscovered Menu => m_game.Read(() => InLevel_UIEventHandler.Current!.DiscoveryMenu!);

    /// <summary>An object of the template on a free cell of the camp, as play makes one.</summary>
    private DrawnObject Make(string prefab)
    {
        // Only fits objects that stand on one cell, since the meta cell asked for is 1x1. First
        // throws when the camp has no free living cell left, and keyhole cells are passed over.
        Board board = m_game.Board;
        Cell free = board.EmptyLivingCells.First(c => !c.IsKeyhole);
        return Def(prefab).CreateInMetaCell(board.GetMetaCell(free.m_xIndex, free.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true)!;
    }

    /// <summary>An undiscovered member of another chain than the flowers', one that stands on a single cell.</summary>
    private static MatchObjectDefinition OtherNewMember() => MatchObjectDefinition.Definitions.Values
        .Where(d => d.HasChain && d.m_discoveryState == DiscoveryItemStateID.Undiscovered && d.EnglishChainName != Def(k_bush).EnglishChainName
                    && d is not BeingDefinition && !d.RequiresCellPlacement && d.ChainPosition >= 2)
        .OrderBy(d => d.PrefabName, StringComparer.Ordinal).First();

    [Fact]
    public void Nothing_is_discovered_while_the_level_is_not_playing_and_two_objects_of_one_new_member_in_a_frame_make_one_discovery()
    {
        InCamp();
        Level camp = m_game.Game!.CurrentLevel!;
        int sounds = Count(Menu_ItemsDiscovered.k_discoveredSound);
        m_game.Do(() =>
        {
            // The state is put back within the same step, so no frame of the game runs with a
            // completed level. The bush stays on the board, but making it outside play counts for
            // nothing, even afterwards.
            camp.m_state = LevelStateID.Complete;
            Make(k_bush);
            camp.m_state = LevelStateID.Playing;
        });
        Assert.Equal(DiscoveryItemStateID.Undiscovered, Def(k_bush).m_discoveryState);
        Assert.Empty(m_game.Read(() => Menu_ItemsDiscovered.NewDiscoveryList.ToList()));

        m_game.Do(() =>
        {
            // Both are made in one step. The first changes the definition's state, so the second
            // finds it no longer Undiscovered: one list entry and one sound.
            Make(k_bush);
            Make(k_bush);
        });
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, Def(k_bush).m_discoveryState);
        Assert.Equal([k_bush], m_game.Read(() => Menu_ItemsDiscovered.NewDiscoveryList.Select(d => d.PrefabName).ToList()));
        Assert.Equal(sounds + 1, Count(Menu_ItemsDiscovered.k_discoveredSound));
    }

    [Fact]
    public void Two_discoveries_open_in_their_order_and_the_chain_info_of_the_bar_can_unlock_a_waiting_member_too()
    {
        InCamp();
        // Chosen after the camp is loaded, because the filter looks at the current discovery
        // states. The candidates are sorted by name so that each run picks the same one.
        MatchObjectDefinition other = m_game.Read(OtherNewMember);
        m_game.Do(() =>
        {
            // The bush is made first, so the menu has to open on its chain first; the order of
            // these two lines is what the test checks.
            Make(k_bush);
            Make(other.PrefabName);
        });
        m_game.Frames(2);
        m_game.Click(HUD_Button_Discovery.k_buttonName);
        m_game.Frames(10);
        Assert.Same(Def(k_bush), m_game.Read(() => Menu.ShownFor));
        // Items are numbered from 0 and chain positions from 1, so a member at position 6 is item
        // 5. The same shift is used for GridChildren below.
        m_game.Click(ScrollItem_ItemDiscovered.k_itemNamePrefix + (Def(k_bush).ChainPosition - 1));
        m_game.Frames(3);
        // Opening the menu is not enough; the tap on the item is what turns the waiting state into
        // Discovered.
        Assert.Equal(DiscoveryItemStateID.Discovered, m_game.Read(() => Def(k_bush).m_discoveryState));
        m_game.Key(KeyCode.Escape);
        m_game.Frames(20);

        // B still waits: the button stays and opens B's chain.
        m_game.Click(HUD_Button_Discovery.k_buttonName);
        m_game.Frames(10);
        Assert.Same(other, m_game.Read(() => Menu.ShownFor));
        // Closed without tapping the item, so this member is still waiting when the chain info
        // opens.
        m_game.Key(KeyCode.Escape);
        m_game.Frames(20);

        // The info bar's chain button: its own header, and the waiting member still unlocks there.
        m_game.Do(() => Menu_ItemsDiscovered.OpenFor(other, DiscoveryMenuTypeID.ChainInfo));
        m_game.Frames(10);
        Assert.True(m_game.Read(() => Menu.m_headerChainInfo!.ActiveSelf && !Menu.m_headerDiscovery!.ActiveSelf));
        ScrollItem_ItemDiscovered item = m_game.Read(() => Menu.GridChildren[other.ChainPosition - 1]);
        Assert.True(m_game.Read(() => item.m_tapToUnlock!.ActiveInHierarchy));
        m_game.Click(item.SceneObject.Name);
        m_game.Frames(3);
        Assert.Equal(DiscoveryItemStateID.Discovered, m_game.Read(() => other.m_discoveryState));
        // The button shows only while something waits. This unlock was the last one, and it has to
        // hide the button although it did not come through the discovery menu.
        Assert.False(m_game.Read(() => InLevel_UIEventHandler.Current!.DiscoveryHudButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_description_further_along_the_chain_waits_for_one_of_the_two_members_before_it_and_a_creature_shows_its_power_and_actions()
    {
        InCamp();
        m_game.Do(() =>
        {
            MatchObjectDefinition tree = Def(k_tree);
            Assert.Equal(6, tree.ChainPosition);
            // Neither of the two members before the tree is known yet, so its text stays hidden.
            Assert.False(ScrollItem_ItemDiscovered.ShouldShowDescription(tree));
            // One known member is enough, even the one two steps back; the sapling directly before
            // the tree is still unknown here.
            Def(k_bush).m_discoveryState = DiscoveryItemStateID.Discovered;
            Assert.True(ScrollItem_ItemDiscovered.ShouldShowDescription(tree));
            // A member that waits for its unlock does not count as known. Treating every state but
            // Undiscovered as known would fail here.
            Def(k_bush).m_discoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            Assert.False(ScrollItem_ItemDiscovered.ShouldShowDescription(tree));
            Def(k_sapling).m_discoveryState = DiscoveryItemStateID.Discovered;
            Assert.True(ScrollItem_ItemDiscovered.ShouldShowDescription(tree));
            // An early member of the chain shows its text without any preparation by this test.
            Assert.True(ScrollItem_ItemDiscovered.ShouldShowDescription(Def("Dreamflower_2")));

            var dragon = (MonsterDefinition)Def("Dragon_Crimson_2_Root");
            // Creatures show their numbers in place of a description. Each "[-]" ends the colour
            // opened last: the inner ones end after each number, and the final one ends the outer
            // grey that frames the text.
            Assert.Equal("[2B2B2B]Dragon Power: [FFF858]" + dragon.DragonPower + "[-]\nCamp Actions: [EDAEFF]" + dragon.WorkCapacity + "[-][-]",
                ScrollItem_ItemDiscovered.DescriptionText(dragon));
            Assert.Equal("[2B2B2B]" + tree.DescriptionShort_Base + "[-]", ScrollItem_ItemDiscovered.DescriptionText(tree));
        });
    }

    [Fact]
    public void Three_unlocks_within_five_minutes_play_the_reveal_once_and_the_unlock_sound_each_time_and_level_time_counts_the_wait_down()
    {
        InCamp();
        int unlocks = Count(ScrollItem_ItemDiscovered.k_unlockSound);
        int reveals = Count(ScrollItem_ItemDiscovered.k_revealSoundObject);
        m_game.Do(() =>
        {
            // Three calls in one step, with no level time between them. The first plays the reveal
            // and starts the wait; the other two find it running and play only the unlock sound.
            for (int i = 0; i < 3; i++)
            {
                ScrollItem_ItemDiscovered.PlayUnlockSounds(false);
            }
        });
        Assert.Equal(unlocks + 3, Count(ScrollItem_ItemDiscovered.k_unlockSound));
        Assert.Equal(reveals + 1, Count(ScrollItem_ItemDiscovered.k_revealSoundObject));
        float left = m_game.Read(() => Level.TimeUntilCanReplayDiscoverySound!.TimeLeft);
        // Compared to one decimal, as the countdown starts from the full length of the wait.
        Assert.Equal(ScrollItem_ItemDiscovered.k_revealSoundSeconds, left, 1);
        m_game.Seconds(1);
        // One second of play takes about one second off; the tenth on either side allows for
        // frames that do not add up exactly.
        Assert.InRange(m_game.Read(() => Level.TimeUntilCanReplayDiscoverySound!.TimeLeft), left - 1.1f, left - 0.9f);
        m_game.Do(() =>
        {
            // Jumps to the end of the wait instead of playing through it. The next call may then
            // play a reveal again, and the argument true selects the dragon's sound.
            Level.TimeUntilCanReplayDiscoverySound!.TimeTravelTo(0f);
            ScrollItem_ItemDiscovered.PlayUnlockSounds(true);
        });
        Assert.Contains(ScrollItem_ItemDiscovered.k_revealSoundDragon, m_game.Read(() => HudSound.Played.ToList()));
    }

    [Fact]
    public void The_lazy_discovery_file_joins_a_save_only_while_something_changed()
    {
        InCamp();
        // Not a plain read: gathering the data also clears the dirty flag, as the check after the
        // second gathering shows. Each call therefore changes what the next one returns.
        List<string> Gathered() => m_game.Read(() =>
        {
            var set = new List<KeyValuePair<string, Orrowin.save.records.IBinarySerialization>>();
            QoSaveLoad.AddLazySaveDataIfDirty(set);
            return set.Select(e => e.Key).ToList();
        });
        // The result is dropped on purpose. This call takes out whatever entering the camp left
        // dirty, so the next one starts from a clean state.
        Gathered();
        Assert.DoesNotContain(QoSaveLoad.k_objectDefState, Gathered());
        m_game.Do(() => Make(k_bush));
        Assert.True(m_game.Read(() => Menu_ItemsDiscovered.itemsDiscoveredLazySave.IsDirty));
        Assert.Contains(QoSaveLoad.k_objectDefState, Gathered());
        Assert.False(m_game.Read(() => Menu_ItemsDiscovered.itemsDiscoveredLazySave.IsDirty));
        Assert.DoesNotContain(QoSaveLoad.k_objectDefState, Gathered());
    }

    [Fact]
    public void A_reload_of_the_discovery_file_lists_only_what_the_file_holds_as_waiting()
    {
        InCamp();
        m_game.Do(() =>
        {
            Make(k_bush);
            // Proves that the entry exists before the reload; otherwise the empty list afterwards
            // would say nothing.
            Assert.Single(Menu_ItemsDiscovered.NewDiscoveryList);
            // The stored file says the member is known (a copy from elsewhere): the reload leaves no stale entry.
            Def(k_bush).m_discoveryState = DiscoveryItemStateID.Discovered;
            // The file is written with the bush as Discovered while the waiting list still holds
            // it. The load has to bring the list into line with the file and not merely add to it.
            QoSaveLoad.SaveObjectStates();
            QoSaveLoad.LoadObjectDefState();
            Assert.Empty(Menu_ItemsDiscovered.NewDiscoveryList);
            Assert.Equal(DiscoveryItemStateID.Discovered, Def(k_bush).m_discoveryState);
        });
        // Gives the HUD time to settle, so the button is judged after its own updates and not
        // right after the load.
        m_game.Frames(70);
        Assert.False(m_game.Read(() => InLevel_UIEventHandler.Current!.DiscoveryHudButton!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// All four combinations of the two conditions. Only the last one decides the priority: with
    /// both present, the daily gems win.
    /// </summary>
    public static TheoryData<bool, bool, HUDButtonSharedSpotIDs> Spots => new()
    {
        { false, false, HUDButtonSharedSpotIDs.NONE },
        { true, false, HUDButtonSharedSpotIDs.DailyGems },
        { false, true, HUDButtonSharedSpotIDs.Discovery },
        { true, true, HUDButtonSharedSpotIDs.DailyGems },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void The_shared_spot_shows_one_button_daily_gems_first_and_never_the_ad(bool dailyGems, bool discoveries, HUDButtonSharedSpotIDs owner)
    {
        InCamp();
        m_game.Do(() =>
        {
            // The null matters as much as the pass: it makes sure that the cases without daily
            // gems have none, whatever the booted game set.
            DailyPass.Instance = dailyGems ? new DailyPass { GemsPerDay = 5, TotalDaysStartedWith = 30, DaysLeftToCollect = 30 } : null;
            if (discoveries)
            {
                Make(k_bush);
            }
            // Called directly so that the result does not depend on when the HUD next refreshes
            // itself.
            HUDButtonSpotManager.UpdateButtonVisibility();
        });
        // The decision and the display are checked separately: first which button should own the
        // spot, then that only this one is active.
        Assert.Equal(owner, m_game.Read(HUDButtonSpotManager.GetButtonThatShouldBeShowing));
        InLevel_UIEventHandler hud = m_game.Read(() => InLevel_UIEventHandler.Current!);
        Assert.Equal(owner == HUDButtonSharedSpotIDs.DailyGems, m_game.Read(() => hud.DailyPassHudButton!.SceneObject.ActiveSelf));
        Assert.Equal(owner == HUDButtonSharedSpotIDs.Discovery, m_game.Read(() => hud.DiscoveryHudButton!.SceneObject.ActiveSelf));
        Assert.False(m_game.Read(() => hud.AdHudButton!.SceneObject.ActiveSelf));
        // The ad button does have rewards to offer, so it is not hidden for want of content.
        Assert.NotEmpty(m_game.Read(() => hud.AdHudButton!.PossibleRewardPrefabs));

        // The won level's display hides the spot.
        m_game.Do(HUDButtonSpotManager.HideAll);
        Assert.False(m_game.Read(() => hud.DailyPassHudButton!.SceneObject.ActiveSelf || hud.DiscoveryHudButton!.SceneObject.ActiveSelf));
    }
}
