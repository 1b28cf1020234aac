/*
 * Plays out drags and tap-tap swaps on small boards and checks which cell each object ends in. A
 * drag is a session that gets DragTo calls with frames run between them and then Release; the
 * outcome shows only once the objects have glided back to Idle, so the tests wait for that state
 * before looking at occupants.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.objects;

namespace Orrowin.Game.Tests.objects;

public sealed class DragTests : ObjectTestBase
{
    private readonly MatchObjectDefinition m_rock;
    private readonly MatchObjectDefinition m_tree;

    public DragTests()
    {
        // In the constructor, not as field initializers: those run before the base class makes the test's game.
        m_rock = Def("Rock");
        m_tree = Def("Tree");
    }

    [Fact]
    public void Dropping_on_an_unlike_object_pushes_it_to_the_nearest_free_cell()
    {
        Build(4, 1);
        DrawnObject rock = Put(m_rock, 0, 0), tree = Put(m_tree, 2, 0);
        var session = new ObjectDragSession(rock, rock.Position2D);
        session.DragTo(m_board, Cell(1, 0));
        Frames(1);
        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        // The push is already worked out while the rock hovers, before Release.
        Assert.Equal([tree], rock.m_pushList!);
        session.Release();
        FramesUntil(() => rock.State == MatchStateID.Idle && tree.State == MatchStateID.Idle);
        Assert.Same(rock, m_board.CellAt(2, 0)!.Occupant);
        Assert.NotNull(tree.m_metaCell);
        // The rock now holds cell 2, so the tree may have gone to cell 1 or 3, both one step away;
        // the test accepts either.
        Assert.NotSame(tree, m_board.CellAt(2, 0)!.Occupant);
        Assert.Equal(tree.m_metaCell!.Center, tree.Position2D);
    }

    [Fact]
    public void A_drop_on_an_object_that_cannot_move_sends_the_dragged_object_back()
    {
        Build(2, 1);
        DrawnObject rock = Put(m_rock, 0, 0), tree = Put(m_tree, 1, 0);
        // This is what makes the push impossible.
        tree.Draggable = false;
        MetaCell home = rock.m_metaCell!;
        Drag(rock, (1, 0));
        FramesUntil(() => rock.State == MatchStateID.Idle);
        Assert.Equal(home, rock.m_metaCell);
        Assert.Equal(home.Center, rock.Position2D);
        Assert.Same(tree, m_board.CellAt(1, 0)!.Occupant);
        Assert.Equal(1, rock.InvalidPlacementSounded);
    }

    [Fact]
    public void A_grid_object_let_go_outside_the_board_glides_back_to_its_cell()
    {
        Build(3, 1);
        DrawnObject rock = Put(m_rock, 0, 0);
        var session = new ObjectDragSession(rock, rock.Position2D);
        session.DragTo(m_board, Cell(1, 0));
        Frames(1);
        // By now the rock has settled in cell 1 while still held, so cell 1, not its starting cell
        // 0, is where it must return.
        FramesUntil(() => rock.State == MatchStateID.PostSwoopStillSelected);
        session.DragTo(m_board, Cell(1, 0) + new System.Numerics.Vector2(0f, 40f));
        session.Release();
        FramesUntil(() => rock.State == MatchStateID.Idle);
        Assert.Same(rock, m_board.CellAt(1, 0)!.Occupant);
    }

    [Fact]
    public void Tap_tap_on_an_unlike_object_swaps_them_and_on_a_like_group_overlaps_to_merge()
    {
        Build(5, 1);
        DrawnObject rock = Put(m_rock, 0, 0), tree = Put(m_tree, 1, 0);
        Assert.True(rock.TrySwapObjectWith_OrMatchOverlap(tree));
        Assert.Same(rock, m_board.CellAt(1, 0)!.Occupant);
        Assert.Same(tree, m_board.CellAt(0, 0)!.Occupant);
        Assert.False(rock.TrySwapObjectWith_OrMatchOverlap(rock));
        Assert.True(Reported("Trying to swap an object with itself: "));

        var flower = Def("Flower_1", "Flower_2");
        Def("Flower_2");
        DrawnObject a = Put(flower, 2, 0);
        Put(flower, 3, 0);
        DrawnObject c = Put(flower, 4, 0);
        rock.Deselect();
        Assert.True(a.TrySwapObjectWith_OrMatchOverlap(c));
        Assert.True(a.EnoughMatchPartners);
        // The flower joins c's cell as a second, overlapping occupant instead of trading places as
        // the unlike pair did.
        Assert.Same(a, m_board.CellAt(4, 0)!.OverlapOccupant);
        FramesUntil(() => DrawnObject.GetObjectCountOfType(flower) == 0);
        // Three flowers went in and a single Flower_2 comes out.
        Assert.Equal(1, DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Flower_2"]));
    }
}
