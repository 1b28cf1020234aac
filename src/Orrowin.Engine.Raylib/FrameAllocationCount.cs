using System.Globalization;

namespace Orrowin.Engine.Raylib;

/// <summary>
/// What each counted window frame allocated, summed without allocating: the frames a save was under way in (its
/// records, its export on the workers, the store's write and reply), the frames that made new components (a new
/// board object, a shot, an effect), and the steady rest, which should allocate nothing. The steady rest's bytes
/// are also told apart by thread: the main thread's own (the game's frame) and the rest of the process's (the
/// runtime's and the workers').
/// </summary>
public sealed class FrameAllocationCount
{
    private long m_first, m_last, m_lastMain;

    public int Frames { get; private set; }
    public int AllocatingFrames { get; private set; }
    public long LargestFrame { get; private set; }

    public int SaveFrames { get; private set; }
    public long SaveBytes { get; private set; }

    /// <summary>Frames outside a save that made components (new objects or effects), and their bytes.</summary>
    public int MakingFrames { get; private set; }
    public long MakingBytes { get; private set; }

    /// <summary>The other frames: neither saving nor making anything.</summary>
    public int SteadyFrames { get; private set; }
    public long SteadyBytes { get; private set; }
    public int SteadyAllocatingFrames { get; private set; }
    public long LargestSteadyFrame { get; private set; }

    /// <summary>The steady rest's bytes the main thread allocated itself, and its largest frame of them.</summary>
    public long SteadyMainBytes { get; private set; }
    public long LargestSteadyMainFrame { get; private set; }

    /// <summary>The count begins from the process's allocated bytes and the main thread's own now.</summary>
    public void Start(long allocated, long mainThreadAllocated)
    {
        m_first = m_last = allocated;
        m_lastMain = mainThreadAllocated;
    }

    public void FrameEnded(long allocated, long mainThreadAllocated, bool madeComponents, bool saving)
    {
        long frame = Math.Max(0, allocated - m_last);
        long mainFrame = Math.Max(0, mainThreadAllocated - m_lastMain);
        m_last = allocated;
        m_lastMain = mainThreadAllocated;
        Frames++;
        if (frame > 0)
        {
            AllocatingFrames++;
            LargestFrame = Math.Max(LargestFrame, frame);
        }
        if (saving)
        {
            SaveFrames++;
            SaveBytes += frame;
        }
        else if (madeComponents)
        {
            MakingFrames++;
            MakingBytes += frame;
        }
        else
        {
            SteadyFrames++;
            SteadyBytes += frame;
            SteadyMainBytes += mainFrame;
            LargestSteadyMainFrame = Math.Max(LargestSteadyMainFrame, mainFrame);
            if (frame > 0)
            {
                SteadyAllocatingFrames++;
                LargestSteadyFrame = Math.Max(LargestSteadyFrame, frame);
            }
        }
    }

    /// <summary>The count's lines, with the process's allocated bytes at the end of the count.</summary>
    public string[] Report(long allocated)
    {
        long bytes = allocated - m_first;
        return
        [
            string.Create(CultureInfo.InvariantCulture,
                $"Allocated {bytes} B on all threads over the last {Frames} frames ({PerFrame(bytes, Frames)} B a frame)."),
            string.Create(CultureInfo.InvariantCulture,
                $"Frames that allocated: {AllocatingFrames}; the largest {LargestFrame} B. {SaveFrames} frames with a save under way allocated {SaveBytes} B; {MakingFrames} frames made new objects or effects ({MakingBytes} B)."),
            string.Create(CultureInfo.InvariantCulture,
                $"The steady rest: {SteadyFrames} frames {SteadyBytes} B ({PerFrame(SteadyBytes, SteadyFrames)} B a frame), {SteadyAllocatingFrames} of them allocating, the largest {LargestSteadyFrame} B; the main thread's own {SteadyMainBytes} B, its largest frame {LargestSteadyMainFrame} B."),
        ];
    }

    private static string PerFrame(long bytes, int frames) => ((double)bytes / Math.Max(1, frames)).ToString("0.00", CultureInfo.InvariantCulture);
}
