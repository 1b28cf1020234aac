using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Benchmarks;

/// <summary>
/// Validating a hostile download of 64 MiB before anything local changes: a raw pack whose LZ4 trailer lies,
/// a text form with one bad character at its very end (the whole text is scanned), and a text form that decodes
/// but holds no pack. Time and allocation per refusal; the peak is the decoded bytes, never a copy of the text.
/// The cloud save's worker step (LZ4 of every file and the chunk walk) runs on a camp-sized save beside them.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    private byte[] m_rawLie = [];
    private byte[] m_badTail = [];
    private byte[] m_noPack = [];
    private QoKeyValuePair[] m_camp = [];

    [GlobalSetup]
    public void Setup()
    {
        const int size = 64 * 1024 * 1024 - 16;
        var random = new Random(7);
        m_rawLie = new byte[size];
        random.NextBytes(m_rawLie);
        byte[] text = new byte[size];
        for (int i = 0; i < text.Length; i++)
        {
            text[i] = (byte)"ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_"[random.Next(64)];
        }
        byte[] marker = Encoding.ASCII.GetBytes("ver:1:");
        m_noPack = [.. marker, .. text.AsSpan(0, text.Length - text.Length % 4 - marker.Length)];
        m_badTail = [.. marker, .. text.AsSpan(0, text.Length - marker.Length)];
        m_badTail[^1] = (byte)'+';
        var level = new SaveData_LevelStats { m_eventID = new string('x', 400_000) };
        m_camp = Enumerable.Range(0, 40).Select(i => new QoKeyValuePair(i % 4 == 0 ? "Level_" + i : "Level_" + i + "_stats", level.Export().WriteToJson())).ToArray();
    }

    [Benchmark]
    public bool RawPackWithALyingTrailer() => SaveDownload.FilesOfAnswer(m_rawLie, out _) == null;

    [Benchmark]
    public bool TextFormWithABadLastCharacter() => SaveDownload.FilesOfAnswer(m_badTail, out _) == null;

    [Benchmark]
    public bool TextFormThatHoldsNoPack() => SaveDownload.FilesOfAnswer(m_noPack, out _) == null;

    [Benchmark]
    public int CloudSaveCompressAndChunk() => Firestore.Chunks(Firestore.Compress(m_camp)!).Count;
}
