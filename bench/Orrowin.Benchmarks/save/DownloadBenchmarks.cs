using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Benchmarks.save;

/// <summary>
/// Validating a hostile download of 64 MiB before anything local changes: a raw pack whose LZ4 trailer lies,
/// a text form with one bad character at its very end (the whole text is scanned), and a text form that decodes
/// but holds no pack. Time and allocation per refusal; the peak is the decoded bytes, never a copy of the text.
/// The cloud save's worker step (LZ4 of every file and the chunk walk) runs on a camp-sized save beside them,
/// and the check of a whole cloud copy before it may replace anything: a camp of 2,000 objects, the player
/// and camp records and 60 level statistics, every file parsed and imported into its record.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    private byte[] m_rawLie = [];
    private byte[] m_badTail = [];
    private byte[] m_noPack = [];
    private QoKeyValuePair[] m_camp = [];
    private QoKeyValuePair[] m_copy = [];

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
        m_copy = CampCopy(2000);
    }

    /// <summary>A cloud copy as the cloud read hands it over: the camp of <paramref name="objects"/> objects and the player-wide files.</summary>
    private static QoKeyValuePair[] CampCopy(int objects)
    {
        var camp = new SaveData_Level { m_drawnObjectsData = new List<SaveData_DrawnObject>(objects), m_mapVersion = 3 };
        for (int i = 0; i < objects; i++)
        {
            camp.m_drawnObjectsData.Add(new SaveData_DrawnObject
            {
                m_guid = (ulong)i + 1,
                m_prefabName = "Flower_" + (i % 9),
                m_exists_position = true,
                m_position = new System.Numerics.Vector3(i % 50, i / 50, 0f),
                m_exists_tapsLeft = true,
                m_tapsLeft = i % 4,
                m_startingTaps = 3,
            });
        }
        var files = new List<QoKeyValuePair>
        {
            new(QoSaveLoad.k_playerData, new SaveData_PlayerData { m_premium = 200, m_emblems = 95, m_cap_emblems = 500 }.Export().WriteToJson()),
            new(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 40, m_healedLand = 900 }.Export().WriteToJson()),
            new("Level_Home", camp.Export().WriteToJson()),
        };
        for (int i = 0; i < 60; i++)
        {
            files.Add(new("Level_" + i + "_stats", new SaveData_LevelStats { m_timesWon = i % 3, m_eventID = "" }.Export().WriteToJson()));
        }
        return files.ToArray();
    }

    [Benchmark]
    public bool RawPackWithALyingTrailer() => SaveDownload.FilesOfAnswer(m_rawLie, out _) == null;

    [Benchmark]
    public bool TextFormWithABadLastCharacter() => SaveDownload.FilesOfAnswer(m_badTail, out _) == null;

    [Benchmark]
    public bool TextFormThatHoldsNoPack() => SaveDownload.FilesOfAnswer(m_noPack, out _) == null;

    /// <summary>The cloud load's check before the apply dialog: every file of a camp-sized copy read into its record.</summary>
    [Benchmark]
    public int CheckWholeCloudCopy() => SaveDownload.FilesOfPairs(m_copy, out _)!.Files.Count;

    [Benchmark]
    public int CloudSaveCompressAndChunk() => Firestore.Chunks(Firestore.Compress(m_camp)!).Count;
}
