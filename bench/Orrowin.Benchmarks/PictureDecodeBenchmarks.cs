using BenchmarkDotNet.Attributes;
using Orrowin.Engine.Resources;

namespace Orrowin.Benchmarks;

/// <summary>
/// A downloaded 1024 × 512 PNG (an event teaser's size) decoded the two ways the game could: on the main
/// thread, which then stalls its frame for the whole decode, and on a worker, the way the picture downloader
/// does it, where the main thread only starts the job and takes the pixels (<see cref="HandOffOnMainThread"/>:
/// registering the decoded picture as a sprite). Goal: the main thread's share of a worker decode stays far
/// below one frame (16.7 ms), whatever the decode itself costs.
/// </summary>
[MemoryDiagnoser]
public class PictureDecodeBenchmarks
{
    private byte[] m_png = [];
    private DecodedPicture? m_decoded;
    private readonly ResourceLibrary m_library = new();

    [GlobalSetup]
    public void Setup()
    {
        const int width = 1024, height = 512;
        byte[] rgba = new byte[width * height * 4];
        var random = new Random(7);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // A soft gradient with some grain, compressing about as a painted picture does.
                rgba[i] = (byte)(x / 4 + random.Next(8));
                rgba[i + 1] = (byte)(y / 2 + random.Next(8));
                rgba[i + 2] = (byte)((x + y) / 6);
                rgba[i + 3] = 255;
            }
        }
        m_png = PictureCodec.EncodePng(new DecodedPicture(width, height, rgba));
        m_decoded = PictureCodec.Decode(m_png, PictureFormat.RGBA32, out _);
    }

    /// <summary>The decode where the frame runs: the frame waits for all of it.</summary>
    [Benchmark(Baseline = true)]
    public DecodedPicture? DecodeOnMainThread() => PictureCodec.Decode(m_png, PictureFormat.RGBA32, out _);

    /// <summary>The same decode on a worker, start to pixels back (the picture's latency, not the frame's cost).</summary>
    [Benchmark]
    public DecodedPicture? DecodeOnWorkerRoundTrip() => Task.Run(() => PictureCodec.Decode(m_png, PictureFormat.RGBA32, out _)).GetAwaiter().GetResult();

    /// <summary>What the main thread does with a worker's result: the picture becomes a sprite (the texture comes at its first draw).</summary>
    [Benchmark]
    public int HandOffOnMainThread()
    {
        m_library.AddPicture("bench-picture", m_decoded!);
        // The device's next frame takes the release of the picture it replaced.
        m_library.TryTakeReleasedPicture(out _);
        return m_library.PictureCount;
    }
}
