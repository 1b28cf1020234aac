/*
 * Follows objects through being replaced, swapped, shown as icons and defeated, and checks the
 * totals, cells and events left behind. The constructor registers a one-cell and a two-by-two
 * definition; tests add their own where power, recipes or loot matter. Boards and frames come from
 * the base class. Dragon power is a static total, so the checks on it depend on the order of
 * births and deaths within a test.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.objects;
using Orrowin.shell.particles;
using Orrowin.ui;

namespace Orrowin.Game.Tests.objects;

public sealed class ReplacementAndIconTests : ObjectTestBase
{
    private readonly MatchObjectDefinition m_small;
    private readonly MatchObjectDefinition m_big;

    public ReplacementAndIconTests()
    {
        // After the base constructor, which empties the definitions.
        m_small = Def("Pebble");
        m_big = Def("Boulder", size: 2);
    }

    /// <summary>
    /// Sets the power on the registered definition, so it has to be called before objects of that
    /// kind are put down.
    /// </summary>
    private static MatchObjectDefinition Powered(string name, int power, string? mergesInto = null)
    {
        MatchObjectDefinition def = Def(name, mergesInto);
        def.DragonPower = power;
        return def;
    }

    /// <summary>
    /// A new slot outside the board at each call, so icons in different slots do not replace one
    /// another.
    /// </summary>
    private Component_WUI_DrawnObjectIcon Slot() => new SceneObject("Slot").AddComponent<Component_WUI_DrawnObjectIcon>();

    [Fact]
    public void The_dragon_power_total_follows_births_merges_and_deaths_but_not_homes_pictures_or_unborn_objects()
    {
        MatchObjectDefinition seed = Powered("Seed", 5, "Tree"), tree = Powered("Tree", 20);
        Build(6, 3);
        var seen = new List<(int Before, int After)>();
        // Records both ends of each change, which shows single steps that the final total would
        // hide.
        DrawnObject.OnDragonPowerChanged += (b, a) => seen.Add((b, a));
        DrawnObject master = Put(seed, 0, 0);
        Put(seed, 1, 0);
        Put(seed, 2, 0);
        // Three seeds of 5 give 15, and the last recorded step, 10 to 15, shows that a seed is
        // added as it is initialised.
        Assert.Equal(15, DrawnObject.TotalDragonPower);
        Assert.Equal((10, 15), seen[^1]);

        // Starts the merge directly from the object's own partner check, without a drag.
        master.CheckForMatchPartners();
        Assert.True(master.TryActivateMatch());
        FramesUntil(() => master.IsDestroyed && Live(tree).Count == 1);
        // Three subtractions of 5 and one addition of 20.
        Assert.Equal(20, DrawnObject.TotalDragonPower);

        DrawnObject dragonGoingHome = Put(tree, 4, 0);
        // The second tree brings the total to 40. Going home is not a loss, so its 20 stay
        // counted, whereas the sale below takes 20 away.
        dragonGoingHome.DestroyDrawnObject(DeathReasonID.ToHouse);
        Assert.Equal(40, DrawnObject.TotalDragonPower);
        Live(tree)[0].DestroyDrawnObject(DeathReasonID.Sold);
        Assert.Equal(20, DrawnObject.TotalDragonPower);

        // Never initialised (a failed placement): nothing was added, so nothing is taken away.
        DrawnObject.Create(tree).DestroyDrawnObject_Immediate(DeathReasonID.Error);
        // The icon shows a kind worth 20, so a total that counted pictures would read 40.
        DrawnObject.CreateIcon_ForWUI("Tree", Slot(), true);
        Assert.Equal(20, DrawnObject.TotalDragonPower);
    }

    [Fact]
    public void A_slot_shows_one_icon_that_stays_off_the_board_and_is_destroyed_as_an_icon()
    {
        Build(3, 1);
        Component_WUI_DrawnObjectIcon slot = Slot();
        int destroyEvents = 0;
        // Counts destroy events across the whole test; two icons and a placeholder go away and
        // none of them may raise it.
        DrawnObject.OnObjectDestroy += _ => destroyEvents++;

        DrawnObject icon = DrawnObject.CreateIcon_ForWUI("Pebble", slot, true)!;
        Assert.Equal(MatchStateID.Icon, icon.State);
        Assert.True(icon.IsIcon);
        Assert.Same(slot, icon.IconOptions.container);
        // An icon stays out of both the count by type and the guid map, so board searches do not
        // find it.
        Assert.Equal(0, DrawnObject.GetObjectCountOfType(m_small));
        Assert.False(DrawnObject.GuidMap.ContainsKey(icon.m_guid));
        Assert.StartsWith("ICON: Pebble [", icon.Root!.Name);
        SceneObject anchor = icon.Icon_SuperRootForAnchor!;
        Assert.Equal(DrawnObject.k_iconAnchorName, anchor.Name);
        // The chain runs from slot to anchor to icon root; the anchor is a node of its own and has
        // to be cleaned up with the icon.
        Assert.Same(anchor, icon.Root.Parent);
        Assert.Same(slot.SceneObject, anchor.Parent);
        Assert.Equal("Default", icon.Renderer!.SortingLayer);
        // Hidden until the slot has laid it out, the next frame.
        Assert.False(icon.Renderer.Visible);
        Frames(1);
        Assert.True(icon.Renderer.Visible);
        Assert.Same(icon, slot.DrawnObject);

        // The same template again keeps the object; another one replaces it.
        Assert.Same(icon, DrawnObject.CreateIcon_ForWUI("Pebble", slot, true));
        DrawnObject boulder = DrawnObject.CreateIcon_ForWUI("Boulder", slot, false)!;
        Assert.True(icon.IsDestroyed);
        Assert.Same(boulder, slot.DrawnObject);
        Frames(1);
        // The replaced icon is gone at once, but its anchor is checked only after the next frame.
        Assert.True(anchor.IsDestroyed);

        // A name without design data still shows something: a placeholder standing for the name.
        DrawnObject unknown = DrawnObject.CreateIcon_ForWUI("NoSuchThing", slot, false)!;
        Assert.True(unknown.IsTemporary);
        Assert.Equal("NoSuchThing", unknown.PrefabName);
        Assert.Null(unknown.OriginalDefinition);

        // Closing the panel takes the icon with it; the safety net destroys it as an icon, quietly.
        slot.SceneObject.Destroy();
        // The icon notices the loss of its slot in the next frame. The message checked below says
        // that the DrawnObject has already been removed, and it must not appear.
        Frames(1);
        Assert.True(unknown.IsDestroyed);
        Assert.Equal(0, destroyEvents);
        Assert.Equal(0, DrawnObject.TotalDragonPower);
        Assert.False(Reported("DrawnObject 已经被移除"));
    }

    [Fact]
    public void A_replacement_keeps_to_the_footprint_it_had()
    {
        Build(4, 4);
        DrawnObject small = Put(m_small, 0, 0);
        // A one-cell object cannot become a two-by-two one. The call returns null with a report,
        // yet the old object is destroyed and its cell freed, so a caller must not expect to keep
        // it.
        Assert.Null(small.DestroyAndReplaceWith(m_big));
        Assert.True(Reported("A drawn object (Pebble) is trying to replace is trying to replace itself with one that has a larger grid footprint"));
        Assert.True(small.IsDestroyed);
        Assert.Empty(Live(m_big));
        Assert.Null(m_board.CellAt(0, 0)!.Occupant);

        DrawnObject big = Put(m_big, 1, 1);
        // Read before the replacement, because the old object gives up its place during the call.
        Vector2 centre = big.m_metaCell!.Center;
        DrawnObject built = big.DestroyAndReplaceWith(m_small, true)!;
        Assert.Equal(DeathReasonID.Replaced, big.DeathReason);
        Assert.True(built.m_justBuilt);
        Assert.Equal(1, built.m_metaCell!.m_widthInCells);
        // The centre of a two-by-two block lies where its four cells meet, so the board itself is
        // asked which single cell it picks for that point.
        Assert.True(m_board.GetMetaCell_CenteredOn(centre.X, centre.Y, 1, 1, false)!.Equals(built.m_metaCell));
        Assert.Equal(built.m_metaCell.Center, built.Position2D);
    }

    [Fact]
    public void A_placeholder_swaps_into_the_real_object_in_place_or_into_an_orb()
    {
        Build(4, 2);
        DrawnObject sameSize = DrawnObject.CreateTemporaryObject("Pebble", 1, 1, m_small);
        // The report, which says that this method should not be triggered, comes with the creation
        // itself; the placeholder is still made and usable.
        Assert.True(Reported("不应该触发的方法 CreateTemporaryObject:Pebble"));
        Assert.Equal("Temporary_Object_1x1", sameSize.Definition.PrefabName);
        Assert.Same(m_small, sameSize.OriginalDefinition);
        sameSize.MainInitialization();
        sameSize.OccupyMetaCell(m_board.GetMetaCell(0, 0, 1, 1, OOBErrorTypeID.SuppressErrors));
        // An unusual number of taps, to show that progress made on the placeholder carries over to
        // the real object.
        sameSize.m_tapsLeft = 4;

        DrawnObject real = sameSize.SwapWithOriginal()!;
        Assert.False(real.IsTemporary);
        Assert.Same(m_small, real.Definition);
        Assert.Equal(4, real.m_tapsLeft);
        Assert.Same(real, m_board.CellAt(0, 0)!.Occupant);

        // The placeholder covers one cell but stands for a two-by-two original, which cannot take
        // over its place, so the swap gives an orb.
        DrawnObject wrongSize = DrawnObject.CreateTemporaryObject("Boulder", 1, 1, m_big);
        wrongSize.MainInitialization();
        wrongSize.OccupyMetaCell(m_board.GetMetaCell(2, 0, 1, 1, OOBErrorTypeID.SuppressErrors));
        DrawnObject orb = wrongSize.SwapWithOriginal()!;
        Assert.True(orb.IsLootOrb);
        // The orb holds the placeholder object itself and not a new boulder, although that
        // object's death reason already reads Replaced.
        Assert.Same(wrongSize, Assert.Single(orb.CustomLootBundle.InstanceLoot).m_object);
        Assert.Equal(DeathReasonID.Replaced, wrongSize.DeathReason);

        // The remaining cases return null: an object that is already real, a placeholder without
        // an original definition, and an in-world icon. The last two are reported as well.
        Assert.Null(real.SwapWithOriginal());
        DrawnObject gone = DrawnObject.CreateTemporaryObject("Vanished", 1, 1, null);
        Assert.Null(gone.SwapWithOriginal());
        Assert.True(Reported("ObjectDefinitionMissing: We are trying to swap temp without having the original definition: Vanished"));
        DrawnObject pointer = DrawnObject.CreateIcon_ForInWorld("Pebble")!;
        pointer.SetAsTemporary("Pebble", DrawnObject.GetTemporaryObjectDef(1, 1), m_small);
        Assert.Null(pointer.SwapWithOriginal());
        Assert.True(Reported("InvalidSwap: We don't support swapping TapVisualiser objects: Pebble"));
    }

    [Fact]
    public void A_defeated_object_drops_its_defeat_loot_and_leaves_its_effect()
    {
        Def("Coin");
        var loot = new LootTable("Coin", "Loot_ReplacementTests_Defeat");
        LootTable.Register(loot);
        MatchObjectDefinition crate = Def("Crate");
        crate.StartingHP = 2;
        crate._onDefeated_Loot1Ref = new LootTableRef(loot.Name);
        crate._onDefeated_Loot2Ref = new LootTableRef(loot.Name);
        // Equal ends make the random count a fixed 2. The first loot has no range set here and
        // gives one coin, so 1 + 2 = 3 are expected.
        crate.OnDefeated_Loot2CountRange = new RangeI(2, 2);
        crate.DieVFXPrefabName = "VFX_CrateBurst";
        string? effect = null;
        Func<string, SceneObject> before = ParticleManager.CreateFromPrefab;
        // Notes the requested name while handing out a bare node, so the effect is checked without
        // its prefab.
        ParticleManager.CreateFromPrefab = name => new SceneObject(effect = name);
        try
        {
            // Twelve cells leave room for the coins beside the crate, so they land as objects that
            // can be counted.
            Build(6, 2);
            DrawnObject box = Put(crate, 0, 0);
            // A hit of 5 against 2 starting hit points kills in one go, and loot and effect must
            // both be there without a further frame.
            Assert.True(box.DoDamage(5f));
            Assert.Equal(3, Live(MatchObjectDefinition.Definitions["Coin"]).Count);
            Assert.Equal("VFX_CrateBurst", effect);
            Assert.Equal(MatchStateID.Dying, box.State);
        }
        finally
        {
            // The factory is static, so it is put back even when an assertion above throws.
            ParticleManager.CreateFromPrefab = before;
        }
    }
}
