/*
 * Checks the developer tapper by adding it to a scene object, running frames and counting what
 * happens. With a board object beside it, it taps once a frame while On is set; without one, it
 * reports the problem and destroys itself.
 */
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;

namespace Orrowin.Game.Tests.debug;

/// <summary>The developer component that taps its board object every frame.</summary>
public sealed class DebugAutoTapperTests : ObjectTestBase
{
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void It_taps_its_object_once_a_frame_while_on(bool on, int taps)
    {
        MatchObjectDefinition gate = Def("Gate");
        int seen = 0;
        gate.InterceptTapFunc = _ =>
        {
            seen++;
            return true;
        };
        Build(4, 4);
        DrawnObject obj = Put(gate, 0, 0);
        obj.SceneObject.AddComponent(new DebugAutoTapper { On = on });
        Frame();
        // The count restarts after the first frame, so start-up does not matter and three frames
        // must give exactly three taps.
        seen = 0;
        Frames(3);
        Assert.Equal(taps, seen);
    }

    [Fact]
    public void On_an_object_without_a_board_object_it_reports_once_and_removes_itself()
    {
        var plain = new SceneObject("Plain");
        DebugAutoTapper tapper = plain.AddComponent(new DebugAutoTapper { On = true });
        // Three frames run so that a report repeated each frame would be counted.
        Frames(3);
        Assert.True(tapper.IsDestroyed);
        Assert.False(plain.IsDestroyed);
        Assert.Equal(1, ReportCount(DebugAutoTapper.k_needsDrawnObject));
    }
}
