/*
 * Runs the testers' board tools against small boards built for each test. Fog clearing is a
 * routine that needs frames, while the corner move and the tapper switch return their result at
 * once. The auto tapper is a component driven by frame time, so its tests set the static
 * GM_AutoTap settings, add the component and then count taps or report lines over frames of known
 * length.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Game.Tests.board;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;

namespace Orrowin.Game.Tests.debug;

/// <summary>The testers' board tools on a small board: fog in batches, the move to the lower-left corner, the auto tapper.</summary>
public sealed class BoardToolsTests : ObjectTestBase
{
    [Fact]
    public void The_fog_tool_clears_five_areas_a_frame_until_all_are_cleared()
    {
        // Twelve areas do not divide by the batch of five, so the last frame has to handle a rest
        // of two.
        FogGroupID[] groups = Enum.GetValues<FogGroupID>().Where(g => g.ToString().StartsWith("AA", StringComparison.Ordinal)).Take(12).ToArray();
        var map = new TestMap(13, 1);
        for (int i = 0; i < groups.Length; i++)
        {
            // Each group gets one cell, from x = 1 to 12, which leaves the cell at x = 0 without
            // fog.
            map.Fog(i + 1, 0, groups[i]);
        }
        Board board = Build(map);
        var fog = new FogMap(map, _ => FogGoalTypeID.None, null, null);
        board.m_fogMap = fog;
        fog.FinishInitialization(board);
        int Cleared() => fog.FogAreas.Values.Count(a => a.Unfogged);

        m_host.Routines.Start(BoardTools.UnlockGround(board));
        // Starting the routine clears nothing yet; the first batch comes with the next frame.
        Assert.Equal(0, Cleared());
        Frames(1);
        Assert.Equal(5, Cleared());
        Frames(1);
        Assert.Equal(10, Cleared());
        Frames(1);
        Assert.Equal(12, Cleared());
        // A second run finds nothing left to clear.
        Assert.All(fog.FogAreas.Values, a => Assert.False(a.TryUnfog()));
    }

    [Fact]
    public void The_corner_move_takes_the_first_objects_of_the_kind_and_turns_what_stood_there_into_orbs()
    {
        Build(8, 8);
        MatchObjectDefinition temple = Def("Temple");
        MatchObjectDefinition rock = Def("Rock");
        DrawnObject stone = Put(rock, 0, 0);
        var temples = new List<DrawnObject>();
        for (int i = 0; i < 12; i++)
        {
            // The temples fill x 4 to 7 and y 2 to 4 row by row, so number 5 stands at (5, 3),
            // well away from the corner.
            temples.Add(Put(temple, 4 + i % 4, 2 + i / 4));
        }
        Cell? nearest = m_board.GetCellNear(Vector2.Zero);
        Assert.NotNull(nearest);

        List<DrawnObject> moved = BoardTools.MoveKindToLowerLeft(m_board, temples[5], 5);

        // The temple passed in only tells the kind. The first five in order of placement are
        // moved, and temples[5] itself stays.
        Assert.Equal(temples.Take(5), moved);
        Assert.All(moved, t => Assert.True(t.m_metaCell!.Anchor!.GetDistance(nearest!) <= 2, t + " landed far from the corner"));
        // Five different anchors prove that no moved temple was put on top of another.
        Assert.Equal(5, moved.Select(t => t.m_metaCell!.Anchor).Distinct().Count());
        Assert.All(temples.Skip(5), t => Assert.True(t.m_metaCell!.Anchor!.XIndex >= 4));
        // The rock stood on the nearest cell: it is inside an orb now.
        Assert.True(stone.IsDestroyed || stone.IsDying);
        DrawnObject orb = Assert.Single(DrawnObject.GetAllOrbs());
        Assert.Contains(orb.CustomLootBundle.InstanceLoot, i => i.m_prefabName == "Rock");
    }

    [Fact]
    public void The_auto_tapper_taps_at_once_and_then_once_an_interval()
    {
        MatchObjectDefinition gate = Def("Gate");
        gate.InfiniteTaps = true;
        int seen = 0;
        // Returning true marks the tap as handled, so the test counts taps without any effect of
        // the gate itself.
        gate.InterceptTapFunc = _ =>
        {
            seen++;
            return true;
        };
        Build(4, 4);
        DrawnObject obj = Put(gate, 0, 0);
        GM_AutoTap.HARVEST = false;
        GM_AutoTap.Auto_Tap_Interval = 0.5f;
        obj.SceneObject.AddComponent<GM_AutoTap>();
        // The first tap does not wait for the interval. The four frames after it add 1.0 second,
        // which is two intervals of 0.5, so the count goes from 1 to 3.
        Frames(1, 0.25f);
        Assert.Equal(1, seen);
        Frames(4, 0.25f);
        Assert.Equal(3, seen);
        obj.SceneObject.GetComponent<GM_AutoTap>()!.Destroy();
        // One frame passes before the count is taken, so a tap during the removal would not be
        // mistaken for one after it.
        Frames(1, 0.25f);
        int removed = seen;
        Frames(8, 0.25f);
        Assert.Equal(removed, seen);
    }

    [Theory]
    [InlineData(true, "]收获不可用")]
    [InlineData(false, "]自动点击无效")]
    public void A_tap_that_cannot_work_writes_its_line_each_interval(bool tapsLeft, string line)
    {
        MatchObjectDefinition bush = Def("Bush");
        bush.InfiniteTaps = tapsLeft;
        Build(4, 4);
        DrawnObject obj = Put(bush, 0, 0);
        // With no taps left, infinite taps decide which line is written: the harvest line when
        // they are on, the invalid tap line when they are off.
        obj.m_tapsLeft = 0;
        GM_AutoTap.HARVEST = true;
        GM_AutoTap.Auto_Tap_Interval = 0.5f;
        obj.SceneObject.AddComponent<GM_AutoTap>();
        Frames(5, 0.25f);
        // Five frames of 0.25 seconds reach the tapper at once, after 0.5 and after 1.0 second,
        // which makes three lines.
        Assert.Equal(3, ReportCount("GM:物品[" + obj.SceneObject.Name + line));
    }

    [Fact]
    public void The_auto_tapper_removes_itself_from_an_object_that_is_no_board_object()
    {
        var plain = new SceneObject("Plain");
        GM_AutoTap tapper = plain.AddComponent<GM_AutoTap>();
        // Only the component goes; the scene object it sat on must stay.
        Frames(2);
        Assert.True(tapper.IsDestroyed);
        Assert.False(plain.IsDestroyed);
    }

    [Fact]
    public void The_tapper_switch_puts_one_tapper_on_each_object_and_says_what_it_did()
    {
        Build(4, 4);
        MatchObjectDefinition flower = Def("Dreamflower_2");
        DrawnObject[] flowers = [Put(flower, 0, 0), Put(flower, 1, 0)];
        Assert.Equal("[Dreamflower_2]开启自动点击[该种类]", BoardTools.SetAutoTap(flowers, true, true));
        // A second switch-on must not add a second tapper, which would double the taps.
        BoardTools.SetAutoTap(flowers, true, true);
        Assert.All(flowers, f =>
        {
            var tappers = new List<GM_AutoTap>();
            f.SceneObject.GetComponents(tappers);
            Assert.Single(tappers);
        });
        Assert.Equal("[Dreamflower_2]移除[当前物体]", BoardTools.SetAutoTap([flowers[0]], false, false));
        // The removed component is gone only after a frame. The other flower keeps its tapper,
        // because only the objects passed in are changed.
        Frames(1);
        Assert.Null(flowers[0].SceneObject.GetComponent<GM_AutoTap>());
        Assert.NotNull(flowers[1].SceneObject.GetComponent<GM_AutoTap>());
    }

    /// <summary>
    /// The template is not always the member's own name: the sixth orb maps to "Loot_Orb_6_Root",
    /// while the B612 key maps to itself.
    /// </summary>
    [Fact]
    public void The_predefined_items_name_their_templates_and_none_names_nothing()
    {
        Assert.Equal("", DebugItemType.None.Template());
        Assert.Equal("GhostCrucible_Test", DebugItemType.测试物品.Template());
        Assert.Equal("Loot_Orb_6_Root", DebugItemType.能量球6.Template());
        Assert.Equal("B612_Land_KeyB", DebugItemType.B612_Land_KeyB.Template());
    }
}
