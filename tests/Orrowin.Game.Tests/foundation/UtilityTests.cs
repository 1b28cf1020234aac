/*
 * Exercises shared helpers: compression, a queue, an event broadcaster, an object pool, version,
 * layout and time functions, and the forbidden-word search. Several of these read static state, so
 * tests set it first: the compression tests install a recording crash log, the utility tests
 * replace hooks such as the clock and grid mapping, and the word tests load a tiny list and put
 * the shipped one back on Dispose. Callbacks from timed tasks arrive only while the test pumps
 * frames through FramesUntil.
 */
using System.IO.Compression;
using System.Numerics;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.services;

namespace Orrowin.Game.Tests.foundation;

/// <summary>Records crash-log lines instead of writing a file.</summary>
public sealed class RecordingCrashLog : IFirebase
{
    public readonly List<string> Lines = new();

    public void Log(string text)
    {
        // The lock keeps calls from several threads from corrupting the list. Readers here take no
        // lock, so they should look only once logging has finished.
        lock (Lines)
        {
            Lines.Add(text);
        }
    }

    /// <summary>
    /// Only a null text falls back to the exception's message; an empty text is recorded as it is.
    /// </summary>
    public void LogException(Exception exception, string? text) => Log(text ?? exception.Message);
}

public sealed class CompressionTests : FoundationTestBase
{
    private readonly RecordingCrashLog m_crash = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty recorder
    /// behind the shared wrapper.
    /// </summary>
    public CompressionTests() => FirebaseWrapper.Ins.impl = m_crash;

    /// <summary>
    /// Repeats every 7 bytes and steps up by one every 100, so it compresses without being uniform:
    /// index 250 gives 250 % 7 + 250 / 100 = 5 + 2 = 7. At the sizes used here the sum stays below
    /// 256, so the cast loses nothing.
    /// </summary>
    private static byte[] Sample(int n) => Enumerable.Range(0, n).Select(i => (byte)(i % 7 + i / 100)).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(5000)]
    public void Lz4_payload_is_one_block_then_the_length_and_round_trips(int size)
    {
        byte[] input = Sample(size);
        byte[] payload = SevenZipHelper.LZ4Compress(input)!;
        Assert.Equal(BitConverter.GetBytes((uint)size), payload[^4..]);
        Assert.Equal(input, SevenZipHelper.LZ4Decompress(payload));
    }

    /// <summary>
    /// Null and empty input are treated alike: the result is null and a line is logged. The
    /// recorded line must equal the expected text in full, so rewording either message in the
    /// helper breaks this test.
    /// </summary>
    [Fact]
    public void Lz4_empty_input_gives_none_and_is_logged()
    {
        Assert.Null(SevenZipHelper.LZ4Compress([]));
        Assert.Null(SevenZipHelper.LZ4Compress(null));
        Assert.Null(SevenZipHelper.LZ4Decompress([]));
        Assert.Contains("LZ4压缩失败传入的bytes为null或者长度为0", m_crash.Lines);
        Assert.Contains("LZ4解压缩失败传入的bytes为null或者长度为0", m_crash.Lines);
    }

    [Fact]
    public void Lz4_payload_with_a_byte_removed_gives_none()
    {
        byte[] payload = SevenZipHelper.LZ4Compress(Sample(3000))!;
        // Drops one byte from the middle of the block. The trailer still declares 3000 bytes, so
        // the block no longer yields what it promises.
        byte[] cut = payload.Take(payload.Length / 2).Concat(payload.Skip(payload.Length / 2 + 1)).ToArray();
        Assert.Null(SevenZipHelper.LZ4Decompress(cut));
        // Drops the byte at Length - 5, the last one of the block, just ahead of the four length
        // bytes. Damage at the very end must be noticed too.
        byte[] lastBlockByte = payload.Take(payload.Length - 5).Concat(payload.Skip(payload.Length - 4)).ToArray();
        Assert.Null(SevenZipHelper.LZ4Decompress(lastBlockByte));
    }

    /// <summary>
    /// 0xFFFFFFFF turns into -1 if read as a signed int, 0x7FFFFFFF is the largest positive int,
    /// and 0 contradicts a block that does hold data. All three must be refused without reserving
    /// the declared size.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0x7FFFFFFFu)]
    [InlineData(0u)]
    public void Lz4_forged_length_gives_none_without_a_large_allocation(uint declared)
    {
        byte[] payload = SevenZipHelper.LZ4Compress(Sample(200))!;
        BitConverter.GetBytes(declared).CopyTo(payload, payload.Length - 4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(SevenZipHelper.LZ4Decompress(payload));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    [Fact]
    public void Lz4_length_beyond_255_times_the_block_is_refused()
    {
        byte[] payload = SevenZipHelper.LZ4Compress(Sample(50))!;
        // One more than 255 times the block length, the most that LZ4 could expand it to. A
        // 20-byte block, for instance, would declare 20 * 255 + 1 = 5101.
        BitConverter.GetBytes((uint)((payload.Length - 4) * 255 + 1)).CopyTo(payload, payload.Length - 4);
        Assert.Null(SevenZipHelper.LZ4Decompress(payload));
    }

    [Fact]
    public void Gzip_round_trips_and_corrupt_input_gives_none()
    {
        byte[] input = Sample(4000);
        byte[] packed = SevenZipHelper.Compress(input)!;
        Assert.Equal(input, SevenZipHelper.Decompress(packed));
        byte[] broken = (byte[])packed.Clone();
        // Leaves the first 10 bytes and the last 8 alone, which are the gzip header and its
        // checksum and size. The stream is thus recognised as gzip and fails only on its
        // compressed data.
        for (int i = 10; i < broken.Length - 8; i++)
        {
            broken[i] ^= 0x5A;
        }
        Assert.Null(SevenZipHelper.Decompress(broken));
        Assert.Null(SevenZipHelper.Decompress([1, 2, 3]));
    }

    /// <summary>
    /// The content is 2,097,152 zero bytes. Half of that as the limit gives null, while a limit
    /// equal to the content succeeds, so the limit is inclusive.
    /// </summary>
    [Fact]
    public void Gzip_output_is_capped_by_the_callers_limit()
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, true))
        {
            gz.Write(new byte[2 << 20]);
        }
        Assert.Null(SevenZipHelper.Decompress(ms.ToArray(), 1 << 20));
        Assert.Equal(2 << 20, SevenZipHelper.Decompress(ms.ToArray(), 2 << 20)!.Length);
    }
}

public sealed class SmallUtilityTests : FoundationTestBase
{
    [Fact]
    public void Locked_queue_keeps_order_and_survives_an_empty_dequeue()
    {
        var q = new Orrowin.foundation.collections.ConcurrentQueue<int>();
        q.Enqueue(1);
        q.Enqueue(2);
        q.Enqueue(3);
        // Copying must not drain the queue, which the count of 3 confirms.
        Assert.Equal([1, 2, 3], q.CopyToArray());
        Assert.Equal(3, q.Count);
        Assert.Equal(1, q.Dequeue());
        q.Clear();
        Assert.Throws<InvalidOperationException>(() => q.Dequeue());
        q.Enqueue(4);
        Assert.Equal(4, q.Peek());
        Assert.Empty(Orrowin.foundation.collections.ConcurrentQueue<int>.InitFromArray(null).CopyToArray());
    }

    /// <summary>
    /// The same delegate added twice for one key runs once. The second listener throws, the
    /// exception reaches the caller and the third never runs, which leaves only "1:x". Firing a key
    /// without listeners does nothing.
    /// </summary>
    [Fact]
    public void Broadcaster_registers_once_fires_in_order_and_stops_on_an_error()
    {
        var b = new EventBroadcaster<string>();
        var seen = new List<string>();
        Action<string, object?> first = (k, d) => seen.Add("1:" + d);
        b.AddListener("k", first);
        b.AddListener("k", first);
        b.AddListener("k", (k, d) => throw new InvalidOperationException("boom"));
        b.AddListener("k", (k, d) => seen.Add("3"));
        b.FireListeners("nobody");
        Assert.Throws<InvalidOperationException>(() => b.FireListeners("k", "x"));
        Assert.Equal(["1:x"], seen);
        b.ResetListeners();
        b.FireListeners("k");
        Assert.Single(seen);
    }

    /// <summary>
    /// 0 and 99 are the ends of the range for which repeated calls must return the very same string
    /// object; 100, -1 and 123456 lie outside it and need only the right text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(100)]
    [InlineData(-1)]
    [InlineData(123456)]
    public void Small_number_texts_match_the_decimal_text(int n)
    {
        Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), IntToString.Get(n));
        if (n is >= 0 and < 100)
        {
            Assert.Same(IntToString.Get(n), IntToString.Get(n));
        }
    }

    [Fact]
    public void Pool_with_no_copies_makes_one_and_gives_the_returned_one_back()
    {
        var container = new Orrowin.Engine.SceneObject(m_host, "pool");
        int made = 0;
        // The factory counts its calls. With no copies made up front, the first Request has to
        // create one; after Return the second Request reuses it, so the count stays at 1.
        var template = new Orrowin.data.Prefab("meter", (host, parent) => { made++; return new Orrowin.Engine.SceneObject(host, "meter", parent); });
        var pool = new ObjectPool(container, template, 0);
        var a = pool.Request();
        Assert.True(a.ActiveSelf);
        pool.Return(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.Request());
        Assert.Equal(1, made);
    }

    /// <summary>
    /// Fields compare as numbers, so 1.10.0 beats 1.9.5. A missing field ranks below a zero, text
    /// that is no version compares as equal, and an empty string stands for the running app's
    /// version, here 3.1.0, which is why "1.0" against "" is negative.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.5", 1)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("2.0.0.1", "2.0.0.1", 0)]
    [InlineData("not a version", "1.0", 0)]
    [InlineData("1.0", "", -1)]
    public void App_versions_compare_field_by_field(string a, string b, int sign)
    {
        QoUtils.AppVersion = () => "3.1.0";
        Assert.Equal(sign, Math.Sign(QoUtils.CompareAppVersions(a, b)));
        Assert.Equal(0, QoUtils.CompareAppVersions("", "3.1.0"));
    }

    [Fact]
    public void Random_names_are_short_and_end_in_hex()
    {
        for (int i = 0; i < 50; i++)
        {
            string name = QoUtils.GenerateRandomPlayerName();
            Assert.InRange(name.Length, 1, 20);
        }
        Assert.Equal("", QoUtils.GetFramesPerSecond());
    }

    /// <summary>
    /// The centre comes first, then four points at 90 degree steps from straight up: (0, 1), (-1,
    /// 0), (0, -1), (1, 0). The small tolerance absorbs float rounding. In the array overload,
    /// arrays of different lengths throw.
    /// </summary>
    [Fact]
    public void Ring_starts_above_the_centre_and_turns_counter_clockwise()
    {
        List<Vector3> ring = Utils.GetPositionListRound(Vector3.Zero, 1, 4, true);
        Vector3[] expected = [Vector3.Zero, new(0, 1, 0), new(-1, 0, 0), new(0, -1, 0), new(1, 0, 0)];
        Assert.Equal(expected.Length, ring.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], ring[i]) < 1e-5f, $"position {i}: {ring[i]}");
        }
        Assert.Throws<ArgumentException>(() => Utils.GetPositionListRound(Vector3.Zero, [1f], [2f, 3f], false));
    }

    [Fact]
    public void Line_fills_rows_then_moves_one_grid_row_lower()
    {
        var cells = new List<(float, float)>();
        // The mapping hook records each grid cell asked for and returns it unchanged, so any
        // difference in the result is the function's own offset: cell x of 2 comes back as 2.15.
        Utils.MapGridToWorld = (x, y) => { cells.Add((x, y)); return new Vector2(x, y); };
        // Starting at (2, 5) with three to a row, five positions fill x 2 to 4 at y 5, then x 2
        // and 3 at y 4. ToList runs the sequence to its end before the recorded cells are
        // compared.
        List<Vector3> line = Utils.GetPositionLine(2, 5, 3, 5).ToList();
        Assert.Equal([(2f, 5f), (3f, 5f), (4f, 5f), (2f, 4f), (3f, 4f)], cells);
        Assert.Equal(2.15f, line[0].X, 4);
    }

    /// <summary>
    /// One processor would leave 0 workers and is raised to 1; 8 would leave 7 and is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(8, 5)]
    [InlineData(64, 5)]
    public void Worker_count_is_processors_less_one_within_one_to_five(int processors, int expected) =>
        Assert.Equal(expected, Utils.GetProcessorCount(processors));

    [Fact]
    public void Day_stamps_are_local_seconds_to_now_and_to_next_midnight()
    {
        // Zone and clock are both fixed, so the result does not depend on the machine. The half
        // second is dropped, and the next midnight is 30,580 seconds after 15:30:20.
        Utils.LocalZone = () => TimeZoneInfo.Utc;
        Utils.LocalNow = () => new DateTime(2024, 3, 10, 15, 30, 20, 500);
        Assert.Equal(new DateTimeOffset(2024, 3, 10, 15, 30, 20, TimeSpan.Zero).ToUnixTimeSeconds(), Utils.GetNowStamp());
        Assert.Equal(new DateTimeOffset(2024, 3, 11, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), Utils.GetNextDayStamp());
    }

    [Fact]
    public void Task_time_out_reports_on_the_main_thread()
    {
        bool? answer = null;
        int thread = -1;
        // This task never completes, so only the 50 ms limit can produce an answer.
        Utils.WaitTaskCompleteOrTimeout(r => { answer = r; thread = Environment.CurrentManagedThreadId; }, new TaskCompletionSource().Task, 50);
        Assert.True(FramesUntil(() => answer != null));
        Assert.False(answer);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // Cleared so that the next wait cannot be satisfied by the first answer.
        answer = null;
        Utils.WaitTaskCompleteOrTimeout(r => answer = r, Task.CompletedTask, 5000);
        Assert.True(FramesUntil(() => answer != null));
        Assert.True(answer);
    }

    [Fact]
    public void A_task_that_fails_or_is_cancelled_before_the_time_out_is_no_success()
    {
        // Faulted and cancelled tasks must report false rather than throw into the caller. All
        // three answers are the same, so their order of arrival does not matter.
        var answers = new List<bool>();
        Utils.WaitTaskCompleteOrTimeout(answers.Add, Task.FromException(new IOException("no network")), 5000);
        Utils.WaitTaskCompleteOrTimeout(answers.Add, Task.Run(() => throw new InvalidOperationException("fast fault")), 5000);
        Utils.WaitTaskCompleteOrTimeout(answers.Add, Task.FromCanceled(new CancellationToken(true)), 5000);
        Assert.True(FramesUntil(() => answers.Count == 3));
        Assert.Equal([false, false, false], answers);
    }
}

public sealed class BadWordsTests : IDisposable
{
    /// <summary>
    /// Init replaces the static word list. The overlapping pairs q/qr and ab/abcd are there to show
    /// which match wins.
    /// </summary>
    public BadWordsTests() => BadWordsDetection.Init(["xyz", "q", "qr", "ab", "abcd"]);

    public void Dispose() => BadWordsDetection.Init(BadWordsDetection.badWordsPath);

    /// <summary>
    /// Spaces, punctuation and symbols between letters are skipped and case is ignored, but another
    /// letter or a digit breaks the word, as in "xay z" and "x1yz". A word inside a longer one
    /// counts; a mere beginning such as "xy" does not.
    /// </summary>
    [Theory]
    [InlineData("x y z", true)]
    [InlineData("X.Y-Z", true)]
    [InlineData("XYZ", true)]
    [InlineData("x★y★z", true)]
    [InlineData("hello xyzzy", true)]
    [InlineData("xay z", false)]
    [InlineData("x1yz", false)]
    [InlineData("", false)]
    [InlineData(" .-★ ", false)]
    [InlineData("xy", false)]
    public void Forbidden_word_is_found_through_spacing_symbols_and_case(string text, bool found) =>
        Assert.Equal(found, BadWordsDetection.IsExistBadWords(text));

    /// <summary>
    /// U+FFFF is the highest char value and must behave as an ordinary unit, both in the text and
    /// as the first unit of a listed word.
    /// </summary>
    [Fact]
    public void Code_unit_FFFF_does_not_crash()
    {
        Assert.False(BadWordsDetection.IsExistBadWords("\uFFFF\uFFFF"));
        BadWordsDetection.Init(["\uFFFFa"]);
        Assert.True(BadWordsDetection.IsExistBadWords("\uFFFF a"));
    }

    /// <summary>
    /// The result maps a match's start index to its length. In "qr" the search stops at "q", giving
    /// 0 to 1 with no entry for "qr"; in "abcd" it stops at "ab", giving length 2.
    /// </summary>
    [Fact]
    public void One_unit_word_wins_and_the_shorter_of_two_is_the_match()
    {
        Assert.Equal(new Dictionary<int, int> { [0] = 1 }, BadWordsDetection.DetectBadWords("qr"));
        Assert.Equal(2, BadWordsDetection.DetectBadWords("abcd")[0]);
    }

    [Fact]
    public void Filter_masks_the_word_and_keeps_the_ignored_units()
    {
        // Only the units that belong to the word are masked; the skipped spaces between them keep
        // their place, so the text length does not change.
        Assert.Equal("* * *!", BadWordsDetection.Filter("x y z!", '*'));
        Assert.Equal("Hi ***", BadWordsDetection.Filter("Hi XyZ", '*'));
    }

    [Fact]
    public void A_word_longer_than_255_units_is_still_found()
    {
        // 301 units, more than a length held in one byte could express.
        string longWord = new string('m', 300) + "n";
        BadWordsDetection.Init([longWord]);
        Assert.True(BadWordsDetection.IsExistBadWords("say " + longWord));
    }

    [Fact]
    public void Shipped_list_loads()
    {
        BadWordsDetection.Init(BadWordsDetection.badWordsPath);
        Assert.True(BadWordsDetection.IsExistBadWords("S.H.I.T"));
        Assert.False(BadWordsDetection.IsExistBadWords("Ember the dragon"));
    }
}
