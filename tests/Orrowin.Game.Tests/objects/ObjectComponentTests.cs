/*
 * Runs small boards through live scene objects to check four parts of a board object: the loot
 * spawner, the wind drift, the container of an optional part and the template helpers. Tests build
 * a board first, then put an object of a registered definition on it, and only then reach its
 * component. Behaviour that depends on time is driven by stepping frames, while single decisions
 * such as a pulse or a death check are called directly. Results are read from the live objects and
 * from the object's own fields.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.objects;

/// <summary>The spawner's pulses and charges, and the wind that blows loot off the board.</summary>
public sealed class ObjectComponentTests : ObjectTestBase
{
    /// <summary>
    /// Headers and values pair up by position, and the index maps each header to its column, so a
    /// new column has to go into both arrays at the same place. The ranges are text in "min,max"
    /// form; "1,1" leaves no randomness.
    /// </summary>
    private static SpawnBehaviorDefinition Spawn(string loot, string count, string pulse, string charges)
    {
        string[] headers = ["Loot Spawn Nearby", "Loot Spawn Count Range", "Loot Spawn Pulse Time Range", "Loot Spawn Suppress Swoop", "Loot Spawn Radius", "Loot Spawn Cycle Charges"];
        string[] values = [loot, count, pulse, "x", "3", charges];
        var index = headers.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i);
        return new SpawnBehaviorDefinition(new ExcelRow(values.Select((v, i) => new ExcelCell(v, headers[i])).ToArray(), index, "test spawns"));
    }

    /// <summary>
    /// The loot table holds the Pebble definition under the same name the spawn row asks for, so
    /// both strings must change together. The pulse range is fixed at "1,1", which makes the moment
    /// of a pulse predictable.
    /// </summary>
    private MatchObjectDefinition Spawner(string charges, string count = "1,1")
    {
        Def("Pebble");
        LootTable.Register(new LootTable("Pebble", "Loot_Spawner_Pebbles"));
        MatchObjectDefinition well = Def("Well");
        well.SpawnDefinition = Spawn("Loot_Spawner_Pebbles", count, "1,1", charges);
        return well;
    }

    [Fact]
    public void A_pulse_that_finds_room_for_only_some_items_keeps_its_charge_and_restarts()
    {
        // A 4 by 1 board with the well on one cell leaves three free cells, so nine items can
        // never all fit and the pulse ends early with one to three pebbles.
        MatchObjectDefinition well = Spawner("3", count: "9,9");
        Build(4, 1);
        DrawnObject source = Put(well, 0, 0);
        Component_Spawner spawner = source.SceneObject!.GetComponent<Component_Spawner>()!;
        Assert.Equal(3, source.m_spawnChargesLeft);

        spawner.TrySpawn();

        Assert.InRange(Live(MatchObjectDefinition.Definitions["Pebble"]).Count, 1, 3);
        // A pulse that falls short is not paid for: the count stays at 3, and the timer goes back
        // to its full initial time.
        Assert.Equal(3, source.m_spawnChargesLeft);
        Assert.Equal(spawner.m_initialTimeToNextSpawn, spawner.m_timeToNextSpawn);
    }

    [Fact]
    public void A_spawner_spends_a_charge_a_pulse_and_stops_for_good_when_none_is_left()
    {
        MatchObjectDefinition well = Spawner("1");
        Build(4, 1);
        DrawnObject source = Put(well, 0, 0);
        Component_Spawner spawner = source.SceneObject!.GetComponent<Component_Spawner>()!;

        // Eighty frames are enough for one pulse at the fixed range of 1, and the single charge
        // allows just that one pebble.
        Frames(80);
        Assert.Single(Live(MatchObjectDefinition.Definitions["Pebble"]));
        Assert.Equal(0, source.m_spawnChargesLeft);
        // The switch-off is checked a little later than the last charge, because the spawner needs
        // further frames to act on the empty count.
        Frames(2);
        Assert.True(spawner.SwitchedOff);

        source.m_spawnChargesLeft = 5; // charges added later do not wake it
        Frames(80);
        Assert.Single(Live(MatchObjectDefinition.Definitions["Pebble"]));
    }

    [Fact]
    public void Wind_loot_drifts_while_it_rests_and_goes_past_a_third_of_the_boards_width_beyond_its_edge()
    {
        Build(4, 4);
        MatchObjectDefinition leaf = Def("Leaf");
        leaf.RequiresCellPlacement = false;
        DrawnObject blown = Put(leaf, 0, 0);
        Component_WindCarried wind = Component_WindCarried.Attach(blown, 2f);
        Rect bounds = m_board.BoundsRect;
        float edge = bounds.X + bounds.Width;

        Frames(1);
        blown.SetMatchState(MatchStateID.Idle);
        // Starting at 30% of the width keeps the one unit of drift well inside the board.
        blown.SetRootPosition(new Vector2(bounds.X + bounds.Width * 0.3f, bounds.Y + bounds.Height * 0.5f));
        float x = blown.X;
        Frames(30);
        // Thirty frames at strength 2 move the object by 1 unit: 2 × 30/60, with 60 frames to a
        // second.
        Assert.Equal(x + 1f, blown.X, 3);
        // The two death checks bracket the limit: 0.34 of a width past the right edge is still
        // alive, 0.36 is removed.
        blown.SetRootPosition(new Vector2(edge + 0.34f * bounds.Width, blown.Y));
        Assert.False(wind.CheckForDeath());

        blown.SetMatchState(MatchStateID.SwoopingToCell); // held or gliding: no drift, but still removed past the edge
        blown.SetRootPosition(new Vector2(edge + 0.36f * bounds.Width, blown.Y));
        Assert.True(wind.CheckForDeath());
    }
}

/// <summary>The container of an object's optional part: found from one step below the object only, and it shows or hides the part.</summary>
public sealed class ObjectContainerTests : ObjectTestBase
{
    [Fact]
    public void A_container_one_step_below_registers_with_its_object_and_shows_or_hides_its_part_while_a_deeper_one_is_reported()
    {
        Build(2, 1);
        DrawnObject obj = Put(Def("Signpost"), 0, 0);
        var mark = new SceneObject("QuestionMark");
        Component_ObjectContainer container = Component_ObjectContainer.AddTo(obj, mark)!;
        Assert.Same(container, obj.ObjContainer);
        // Hidden first, so that the later activation has a change to show.
        container.SetActive(false);
        Assert.False(container.ObjectShown);
        container.ActivateObject();
        Assert.True(container.ObjectShown);

        // "Between" puts this container two steps below the object. It finds no owner, reports
        // that, and must not replace the one already registered.
        var deeper = new SceneObject("Deeper", new SceneObject("Between", obj.SceneObject));
        deeper.AddComponent(new Component_ObjectContainer());
        Assert.True(Reported(Component_ObjectContainer.k_noOwnerError));
        Assert.Same(container, obj.ObjContainer);
    }
}

/// <summary>What a template's helper parts hand the object: its stacking markers and, for a pivot, the animation node.</summary>
public sealed class TemplateHelperTests : ObjectTestBase
{
    [Fact]
    public void The_object_takes_its_markers_onto_the_animation_node_drops_the_helper_and_sets_up_its_pivot()
    {
        Build(2, 1);
        DrawnObject obj = Put(Def("Carrier"), 0, 0);
        var helperNode = new SceneObject("Markers", obj.SceneObject);
        var top = new SceneObject("Top", helperNode);
        var bottom = new SceneObject("Bottom", helperNode);
        // Both markers are children of the helper's own node, so they must be moved to the
        // animation node before the helper goes, or they would go with it.
        var helper = helperNode.AddComponent(new Component_DrawnPositionHelper { Top = top, Bottom = bottom });
        var point = new SceneObject("ScalePoint", obj.SceneObject);
        point.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0f);
        PivotHelper pivot = obj.SceneObject.AddComponent(new PivotHelper { scalePoint = point });

        obj.TakeTemplateHelpers();
        Frames(1);

        Assert.Same(top, obj.m_top);
        Assert.Same(bottom, obj.m_bottom);
        Assert.Same(obj.LocalPositionAnimTarget, top.Parent);
        Assert.True(helper.IsDestroyed);
        // The expected offset is the scale point's world position minus the animation node's, with
        // the depth dropped.
        Vector3 d = point.Transform.Position - obj.LocalPositionAnimTarget!.Transform.Position;
        Assert.Equal(new Vector2(d.X, d.Y), pivot.PivotOffset);
    }
}
