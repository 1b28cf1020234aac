using System.Diagnostics.Tracing;

namespace Orrowin.Benchmarks;

/// <summary>
/// The frame counters' mark after each counted frame (its index, the bytes it allocated, whether it made new
/// components), written only while a listener asks for it: a trace of sampled allocations
/// (<c>dotnet-trace collect --providers Microsoft-Windows-DotNETRuntime:0x1280019:5,Orrowin-BenchFrames</c>) is
/// cut into frames at these marks, so each sample is known by the frame it was made in.
/// </summary>
[EventSource(Name = "Orrowin-BenchFrames")]
public sealed class BenchFrameEvents : EventSource
{
    public static readonly BenchFrameEvents Log = new();

    /// <summary>The frame's index, its bytes, and 1 when it made new components (0 when not).</summary>
    [Event(1, Level = EventLevel.Informational)]
    public void Frame(long index, long bytes, long made)
    {
        if (IsEnabled())
        {
            WriteEvent(1, index, bytes, made);
        }
    }
}
