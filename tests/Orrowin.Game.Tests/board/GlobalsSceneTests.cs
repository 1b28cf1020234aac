/*
 * Checks scene and board helpers through what they leave behind: renderer settings, bounds,
 * positions, cell occupants and lines in the engine log. The hierarchy tests need no board and
 * work on bare scene objects, mostly from WithSprites, while the picking, currency and fog tests
 * first load a real level through Isles. On that level, cells and prefabs are picked by their
 * properties instead of by fixed coordinates, so the tests lean on the map holding at least one
 * fitting object. Failures of the helpers are read from the log through Reported.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.board;

/// <summary>The scene helpers of Globals on a real board, and the reload of a fog group's land.</summary>
public sealed class GlobalsSceneTests : BoardPlayTestBase
{
    /// <summary>
    /// Matches only the beginning of a log line, so a message may go on with details. It searches
    /// the whole log of the test and tells whether a line is there, not how often.
    /// </summary>
    private bool Reported(string start) => m_engineLog.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    private Board Isles()
    {
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load("Level_Isles_1"));
        return board;
    }

    /// <summary>
    /// The children are added in the order of the given numbers, so an expected array can be
    /// compared with the renderers position by position. Each sprite is one unit square, which the
    /// bounds test relies on.
    /// </summary>
    private SceneObject WithSprites(params int[] orders)
    {
        var root = new SceneObject(m_host, "Root");
        foreach (int order in orders)
        {
            var child = new SceneObject(m_host, "Sprite" + order, root);
            child.AddComponent(new SpriteRenderer { OrderInLayer = order, Size = Vector2.One });
        }
        return root;
    }

    /// <summary>
    /// The remap shifts all orders by the same amount when the lowest is below 1: -2, 0, 5 move up
    /// by 3 to 1, 3, 8, which keeps their gaps. A lowest order of 2 already satisfies the minimum,
    /// so 2, 4 stay.
    /// </summary>
    [Theory]
    [InlineData(SortOrderTransferTypeID.RemapTo1AsMinimum, new[] { -2, 0, 5 }, new[] { 1, 3, 8 })]
    [InlineData(SortOrderTransferTypeID.RemapTo1AsMinimum, new[] { 2, 4 }, new[] { 2, 4 })]
    [InlineData(SortOrderTransferTypeID.LeaveAlone, new[] { -2, 7 }, new[] { -2, 7 })]
    [InlineData(SortOrderTransferTypeID.CollapseToZ, new[] { 2, -1 }, new[] { 0, 0 })]
    public void Sorting_layers_move_with_their_orders_remapped(SortOrderTransferTypeID remap, int[] orders, int[] expected)
    {
        SceneObject root = WithSprites(orders);
        Globals.SetSortingLayerOnAll(root, "UI", remap);
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.All(renderers, r => Assert.Equal("UI", r.SortingLayer));
        Assert.Equal(expected, renderers.Select(r => r.OrderInLayer));
        // Collapsing turns the lost order into depth at minus half a unit per step: order 2 gives
        // z -1 and order -1 gives z 0.5, so a higher order gets a lower z.
        if (remap == SortOrderTransferTypeID.CollapseToZ)
        {
            Assert.Equal([-1f, 0.5f], renderers.Select(r => r.Transform.Position.Z));
        }
    }

    [Fact]
    public void Bounds_visibility_and_layers_cover_the_whole_hierarchy()
    {
        SceneObject root = WithSprites(0, 1);
        root.Children[1].Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        Rect bounds = Globals.GetTotalBounds(root);
        // The first sprite spans x from -0.5 to 0.5 and the second, moved to 2, from 1.5 to 2.5,
        // so together they are 3 wide.
        Assert.Equal(3f, bounds.Width, 3);

        Globals.SetVisibility(root, VisibilityID.Invisible);
        Assert.All(root.Children, c => Assert.False(c.GetComponent<Renderer>()!.Enabled));
        Globals.SetLayerOnAll(root, 5);
        Assert.All(root.Children, c => Assert.Equal(5, c.Layer));

        var empty = new SceneObject(m_host, "Nothing");
        // Without renderers an active object gives the default rectangle and a report, while the
        // same object made inactive gives a unit square around its position.
        Assert.Equal(default, Globals.GetTotalBounds(empty));
        Assert.True(Reported("Trying to get the bounds of something with no sprite or mesh renderers: Nothing"));
        empty.SetActive(false);
        Assert.Equal(new Rect(-0.5f, -0.5f, 1f, 1f), Globals.GetTotalBounds(empty));
        Assert.Null(Globals.GetChildren(empty));
    }

    [Fact]
    public void Creating_from_a_missing_template_is_reported_twice_and_gives_none()
    {
        Assert.Null(Globals.CreateFromPrefabAt("No_Such_Template", new Vector3(1f, 2f, 0f)));
        Assert.True(Reported("Could not find a prefab to load with the name [No_Such_Template]"));
        Assert.True(Reported(Globals.k_nullPrefabMessage));
        // The registered factory sets no position, so the point checked below can only come from
        // CreateFromPrefabAt.
        PrefabDB.RegisterResource("Marker", (host, parent) => new SceneObject(host, "Marker", parent));
        SceneObject made = Globals.CreateFromPrefabAt("Marker", new Vector3(1f, 2f, 0f))!;
        Assert.Equal(new Vector3(1f, 2f, 0f), made.Transform.Position);
    }

    [Fact]
    public void The_object_under_a_screen_point_is_the_cells_occupant_unless_a_collider_is_hit()
    {
        Board board = Isles();
        Cell cell = board.AllCells.First(c => c.Occupied);
        Vector2 screen = ScreenOfCell(board, cell.m_xIndex, cell.m_yIndex);
        Assert.Same(cell.Occupant, Globals.GetObjectUnderScreenPoint(screen.X, screen.Y));

        // A collider of something that is no board object covers the point: nothing is picked.
        Vector3 world = m_camera.ScreenToWorld(screen);
        var panel = new SceneObject(m_host, "Panel");
        panel.Transform.Position = world;
        panel.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 2f) });
        Assert.Null(Globals.GetObjectUnderScreenPoint(screen.X, screen.Y));
        // The covering panel is still found when any scene object will do, whereas the query for
        // board objects at the same point comes back empty.
        Assert.Same(panel, Globals.GetSceneObjectUnderScreenPoint(screen.X, screen.Y));
        Assert.Empty(Globals.GetObjectsUnderWorldPoint(world.X, world.Y));
    }

    [Fact]
    public void A_currency_remainder_comes_back_as_one_object_with_its_amount_or_in_an_orb_on_a_full_board()
    {
        Board board = Isles();
        // A prefab of one cell is chosen so that one object per free cell is enough to fill the
        // board further down.
        string coin = MatchObjectDefinition.Definitions.Values.First(d => d.RequiresCellPlacement && d.WidthInTiles == 1 && d.HeightInTiles == 1).PrefabName;
        DrawnObject made = Globals.HandleCurrencyRemainderCreation(board.AllCells[0].Center, coin, 3f)!;
        Assert.Equal(coin, made.PrefabName);
        Assert.True(Globals.s_remainderInfo.TryGetValue(made, out Globals.RemainderInfo? info));
        Assert.Equal(new Globals.RemainderInfo(3f, "x3"), info);
        Assert.Equal("x2.5", Globals.RemainderLabel(2.5f));

        // The free cells are listed before the first is filled, because placing an object changes
        // the Occupied flag that the filter reads.
        foreach (Cell c in board.AllCells.Where(c => !c.Occupied && !c.Dead).ToList())
        {
            DrawnObject.CreateInMetaCell(Def(coin), board.GetMetaCell(c.m_xIndex, c.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!);
        }
        DrawnObject orb = Globals.HandleCurrencyRemainderCreation(board.AllCells[0].Center, coin, 12f)!;
        // The amount stays keyed to the object stored in the orb's loot, not to the orb, so the
        // lookup goes through the record's m_object.
        Orrowin.economy.SaveData_DrawnObjectSeam record = Assert.Single(orb.CustomLootBundle.InstanceLoot);
        Assert.Equal(coin, record.m_prefabName);
        Assert.Equal("x12", Globals.s_remainderInfo.TryGetValue(record.m_object!, out Globals.RemainderInfo? held) ? held.Label : null);
    }

    [Fact]
    public void Reloading_a_fog_groups_land_puts_the_objects_there_into_orbs_and_places_the_maps_objects_again()
    {
        Board board = Isles();
        MapData map = board.m_levelMap!;
        // The occupant must be the very prefab the map's entity layer names for this cell;
        // otherwise the object placed again could differ from the old one and the last check would
        // fail.
        Cell cell = board.AllCells.First(c => c.Occupant is { Definition.WidthInTiles: 1 } o && map.TileAt(MapTileLayerID.Entities, c.m_xIndex, c.m_yIndex)?.PrefabName == o.PrefabName);
        DrawnObject old = cell.Occupant!;
        // The land of the cell belongs to fog group AA2 once its fog has cleared, and the save had its record.
        map.GridOf(MapTileLayerID.Fog)![cell.m_xIndex][cell.m_yIndex] = new TiledTile { FogGroup = FogGroupID.AA2 };
        map.fogDict[FogGroupID.AA2] = [new Orrowin.foundation.collections.IntCoordinate2D(cell.m_xIndex, cell.m_yIndex)];
        board.CellsThatHadSaveDataWithLastLoad[cell.m_xIndex][cell.m_yIndex] = true;

        board.RecreateEntitiesUnderTargetGroup([FogGroupID.AA2]);

        Assert.True(old.IsDestroyed);
        Assert.NotNull(cell.Occupant);
        // An equal prefab name alone would also hold if nothing had happened, so the instance
        // itself has to be a different one.
        Assert.NotSame(old, cell.Occupant);
        Assert.Equal(old.PrefabName, cell.Occupant!.PrefabName);
    }
}
