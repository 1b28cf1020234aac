/*
 * Feeds a made-up run of nine frames to the counter and compares its sums and its report. The
 * counter gets running totals, from which it must take the growth of each frame, and sorts each
 * frame into one of three groups: save under way, something made, or steady.
 */
using Orrowin.Engine.Raylib;

namespace Orrowin.Engine.Tests;

public sealed class FrameAllocationCountTests
{
    [Fact]
    public void A_saves_frames_of_any_size_and_the_frames_that_made_something_are_apart_from_the_steady_rest()
    {
        var count = new FrameAllocationCount();
        // The totals at the start are not zero, so a counter that forgot to subtract them would be
        // off by 1000 and 200.
        count.Start(1_000, 200);
        long at = 1_000, main = 200;
        // (bytes, the main thread's share, made components, save under way): a save's small tail counts with its big
        // frame, a frame that made something while saving with the save; a steady frame's bytes may be a worker's.
        (long Bytes, long Main, bool Made, bool Saving)[] frames =
        [
            (0, 0, false, false), (24, 24, false, false), (1_000_000, 400_000, false, true), (70_000, 0, false, true), (336, 336, false, true),
            (4_000, 4_000, true, false), (500, 500, true, true), (0, 0, false, false), (100_000, 88, false, false),
        ];
        foreach ((long bytes, long onMain, bool made, bool saving) in frames)
        {
            at += bytes;
            main += onMain;
            count.FrameEnded(at, main, made, saving);
        }

        Assert.Equal((9, 7, 1_000_000L), (count.Frames, count.AllocatingFrames, count.LargestFrame));
        // 1000000 + 70000 + 336 + 500; the last of these also made something, but the save takes
        // precedence.
        Assert.Equal((4, 1_070_836L), (count.SaveFrames, count.SaveBytes));
        Assert.Equal((1, 4_000L), (count.MakingFrames, count.MakingBytes));
        // The four frames with neither mark hold 0, 24, 0 and 100000 bytes. Frames that allocate
        // nothing still count, which lowers the average in the report to 25006.
        Assert.Equal((4, 100_024L, 2, 100_000L), (count.SteadyFrames, count.SteadyBytes, count.SteadyAllocatingFrames, count.LargestSteadyFrame));
        // The main thread's part of those frames is 24 + 88, so the rest of the 100000 bytes
        // belongs to other threads.
        Assert.Equal((112L, 88L), (count.SteadyMainBytes, count.LargestSteadyMainFrame));
        string[] report = count.Report(at);
        Assert.StartsWith("Allocated 1174860 B on all threads over the last 9 frames", report[0], StringComparison.Ordinal);
        Assert.Contains("4 frames with a save under way allocated 1070836 B", report[1], StringComparison.Ordinal);
        Assert.Equal("The steady rest: 4 frames 100024 B (25006.00 B a frame), 2 of them allocating, the largest 100000 B; the main thread's own 112 B, its largest frame 88 B.", report[2]);
    }
}
