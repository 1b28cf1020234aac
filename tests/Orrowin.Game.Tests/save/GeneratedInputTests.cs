/*
 * Feeds generated values and damaged bytes to the readers for records, timers, sheets, maps,
 * packed data, term updates and bundle archives. Most tests have two halves: generated values are
 * written, read back and compared, then valid bytes go through Mutations and the reader must
 * return or throw its one expected exception. ValueOr swallows that exception type and lets others
 * through, failed assertions included. Sheet and map tests serve their bytes through the inherited
 * m_files, which the cases share, so the sheet samples run on one thread.
 */
extern alias content;
using System.IO.Compression;
using System.Text;
using content::Orrowin.Content;
using CsCheck;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.levels;
using Orrowin.Game.Tests.save.records;
using Orrowin.levels.maps;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save;

/// <summary>
/// Generated input for every reader: a round trip of generated values gives the values back, and any bytes
/// (mutations of the real compiled content, truncations, forged counts and length prefixes) give either a
/// value or the reader's one documented error. A few hundred cases each in the normal run; the environment
/// setting ORROWIN_FUZZ_ITER runs more.
/// </summary>
public sealed class GeneratedInputTests : MapTestBase
{
    /// <summary>
    /// A setting that is missing, not a number, zero or negative falls back to 300 cases.
    /// </summary>
    private static readonly long s_iter = long.TryParse(Environment.GetEnvironmentVariable("ORROWIN_FUZZ_ITER"), out long n) && n > 0 ? n : 300;

    /// <summary>
    /// Compiled on first use and then shared by the tests that need real content. The arrays must
    /// stay unchanged, which holds because Mutate works on a copy.
    /// </summary>
    private static readonly Lazy<Dictionary<string, byte[]>> s_compiled = new(RepoContent.CompileAll);

    /// <summary>Counts and lengths that break readers: negative, huge, at the limits.</summary>
    private static readonly int[] s_forgedCounts = [-1, -2, int.MinValue, int.MaxValue, 1 << 20, (1 << 20) + 1, 1 << 24, 16_777_217, 20_000, 0x7FFF_FFF0];

    private static readonly byte[][] s_forgedPrefixes =
    [
        [0xFF, 0xFF, 0xFF, 0xFF, 0xFF], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x80, 0x80, 0x80, 0x80, 0x70], [0x80, 0x80, 0x80, 0x80, 0x80, 0x01], [0xFF, 0xFF, 0x7F],
    ];

    /// <summary>One mutation of a seed, drawn from the given number: truncate, flip, forge a count, forge a prefix, or several flips.</summary>
    private static byte[] Mutate(byte[] seed, uint draw)
    {
        // The same seed bytes and draw give the same damage, so a failing case can be repeated
        // from its draw. The cast may turn a large draw negative, which Random accepts.
        var random = new Random((int)draw);
        var bytes = new List<byte>(seed);
        // An empty seed gets position 0, which keeps the removal and the insertion below within
        // range.
        int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
        switch (random.Next(5))
        {
            case 0:
                // Keeps the first at bytes. As at lies below the length, a seed that is not empty
                // loses at least one byte, and at 0 leaves nothing.
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 1:
                if (bytes.Count > 0)
                {
                    // The range starts at 1 because XOR with 0 would leave the byte as it was.
                    bytes[at] ^= (byte)random.Next(1, 256);
                }
                break;
            case 2:
                byte[] count = BitConverter.GetBytes(s_forgedCounts[random.Next(s_forgedCounts.Length)]);
                for (int i = 0; i < 4; i++)
                {
                    // A count forged near the end is cut off: with two bytes left, two of its four
                    // are written and the length stays the same.
                    if (at + i < bytes.Count)
                    {
                        bytes[at + i] = count[i];
                    }
                }
                break;
            case 3:
                // Inserted and not written over, so all that follows moves back and later fields
                // are read from the wrong places.
                bytes.InsertRange(at, s_forgedPrefixes[random.Next(s_forgedPrefixes.Length)]);
                break;
            default:
                // Makes 2 to 15 writes. One may hit the same place twice or write the value
                // already there, so the result can differ in fewer bytes.
                for (int k = random.Next(2, 16); k > 0 && bytes.Count > 0; k--)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }
                break;
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Both ends of the index range are included, hence the minus one; an empty seed list has no
    /// valid range.
    /// </summary>
    private static Gen<byte[]> Mutations(IReadOnlyList<byte[]> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Gen.UInt, (i, draw) => Mutate(seeds[i], draw));

    private static byte[][] CompiledWhere(Func<string, bool> pick) =>
        s_compiled.Value.Where(kv => pick(kv.Key)).Select(kv => kv.Value).ToArray();

    /// <summary>Runs the read; only the documented exception type may come out of it.</summary>
    private static void ValueOr<TError>(Action read) where TError : Exception
    {
        // Catches the expected type alone. An assertion inside the read throws another type and
        // still fails the test, so callers may check the value they have just read there.
        try
        {
            read();
        }
        catch (TError)
        {
        }
    }

    private static readonly Gen<string> s_text = Gen.Char['a', 'z'].Array[0, 12].Select(a => new string(a));
    /// <summary>
    /// Covers the whole char range, including halves of surrogate pairs that are no valid text
    /// alone. Tests that expect the text back filter those out first.
    /// </summary>
    private static readonly Gen<string> s_anyText = Gen.Char.Array[0, 40].Select(a => new string(a));

    [Fact]
    public void The_length_decoder_round_trips_every_length_and_reads_any_bytes_without_throwing()
    {
        Gen.Int[0, int.MaxValue].Sample(value =>
        {
            // Five bytes are enough: at 7 bits a byte they hold 35, and the largest int needs 31.
            var buffer = new byte[5];
            int size = SevenBitLength.Encode(buffer, value);
            Assert.Equal(SevenBitStatus.Ok, SevenBitLength.Decode(buffer.AsSpan(0, size), out int back, out int consumed));
            Assert.Equal((value, size), (back, consumed));
        }, iter: s_iter);
        // Goes up to 7 bytes, past the longest encoding, so the upper bound on consumed shows that
        // the decoder stops at 5. Other statuses are accepted, and an exception fails the sample.
        Gen.Byte.Array[0, 7].Sample(bytes =>
        {
            if (SevenBitLength.Decode(bytes, out int value, out int consumed) == SevenBitStatus.Ok)
            {
                Assert.InRange(value, 0, int.MaxValue);
                Assert.InRange(consumed, 1, 5);
            }
        }, iter: s_iter);
    }

    /// <summary>
    /// Names follow their flags, so a cell without a keyhole carries null and not a stray name.
    /// Unlocked cells need a keyhole and an even x: 4 gives an unlocked one, 3 a locked one.
    /// </summary>
    private static readonly Gen<SaveData_Board> s_boards =
        Gen.Select(Gen.Int, Gen.Int, Gen.Bool, s_text, Gen.Bool, s_text, (x, y, keyhole, name, work, workName) => new SaveData_Cell
        {
            m_xIndex = x,
            m_yIndex = y,
            m_isKeyhole = keyhole,
            m_isUnlocked = keyhole && x % 2 == 0,
            m_keyedFogGroupIdName = keyhole ? name : null,
            m_keyObjectPrefabName = keyhole ? name + "_key" : null,
            m_isWorkKey = work,
            m_keyedFogGroupIdForWork = work ? workName : null,
        }).List[0, 8].Select(cells => new SaveData_Board { m_cellsData = cells });

    [Fact]
    public void Board_records_round_trip_and_any_bytes_give_a_board_or_the_record_error()
    {
        s_boards.Sample(board =>
        {
            SaveData_Board back = SaveData_Board.FromBytes(board.ToBytes());
            Assert.Equivalent(board.m_cellsData, back.m_cellsData, strict: true);
        }, iter: s_iter);
        // Draws a single sample of 20 boards and keeps their bytes as seeds, so the damage starts
        // from valid records of several sizes.
        byte[][] seeds = s_boards.Array[20].Single().Select(b => b.ToBytes()).ToArray();
        Mutations(seeds).Sample(bytes => ValueOr<QoBinaryFormatException>(() => SaveData_Board.FromBytes(bytes)), iter: s_iter);
    }

    /// <summary>Every record with a binary form, seeded from the values of its golden fixtures.</summary>
    public static TheoryData<string, byte[], Action<QoBinaryReader>> Records() => new()
    {
        { "level", Bytes(RecordValues.Level().Write), r => new SaveData_Level().Read(r) },
        { "drawn object", Bytes(RecordValues.ObjectFull().Write), r => new SaveData_DrawnObject().Read(r) },
        { "owned dragons", Bytes(RecordValues.OwnedDragons().Write), r => new SaveData_OwnedMonsters().Read(r) },
        { "bring home", Bytes(RecordValues.BringHome().Write), r => new SaveData_BringHome().Read(r) },
        { "enemy director", Bytes(RecordValues.Director().Write), r => new SaveData_EnemyDirector().Read(r) },
        { "discovery", Bytes(RecordValues.Discovery().Write), r => new SaveData_ObjectDefState().Read(r) },
        { "dragon home", Bytes(RecordValues.Home().Write), r => new SaveData_MonsterHome().Read(r) },
        { "construction", Bytes(RecordValues.Construction().Write), r => new SaveData_Constructible().Read(r) },
        { "loot bundle", Bytes(RecordValues.LootBundle().Write), r => new SaveData_LootBundle().Read(r) },
        { "fog map", Bytes(RecordValues.FogMap().Write), r => new SaveData_FogMap().Read(r) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Any_bytes_give_a_record_or_the_record_error(string _, byte[] seed, Action<QoBinaryReader> read) =>
        Mutations([seed]).Sample(bytes => ValueOr<QoBinaryFormatException>(() => read(new QoBinaryReader(bytes))), iter: s_iter, threads: 1);

    /// <summary>
    /// The generator keeps the record consistent: a range object exists exactly when its flag is
    /// set, and the end time is 0 unless the timer runs in real time. Time left may be negative,
    /// the original length not.
    /// </summary>
    private static readonly Gen<SaveData_Timer> s_timers =
        Gen.Select(Gen.Float[-1e6f, 1e6f], Gen.Float[0f, 1e6f], Gen.Bool, Gen.Float[0f, 100f], Gen.Bool, Gen.ULong[0, (ulong)QoDate.k_maxUnixSeconds],
            (left, length, range, min, realTime, end) => new SaveData_Timer
            {
                m_timeLeft = left,
                m_originalTime = length,
                m_exists_timeRange = range,
                m_timeRange = range ? new SaveData_RangeF { m_min = min, m_max = min * 2 } : null,
                m_isRealTime = realTime,
                m_endTime = realTime ? end : 0,
            });

    /// <summary>
    /// The writer is disposed before the bytes are taken, so nothing it holds back is missed;
    /// ToArray also works on a closed MemoryStream.
    /// </summary>
    private static byte[] Bytes(Action<QoBinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new QoBinaryWriter(stream))
        {
            write(w);
        }
        return stream.ToArray();
    }

    [Fact]
    public void Timer_and_stamp_records_round_trip_and_any_bytes_give_a_record_or_the_record_error()
    {
        s_timers.Sample(timer =>
        {
            var back = new SaveData_Timer();
            back.Read(new QoBinaryReader(Bytes(timer.Write)));
            Assert.Equivalent(timer, back, strict: true);
        }, iter: s_iter);
        byte[][] seeds = s_timers.Array[20].Single().Select(t => Bytes(t.Write))
            .Append(Bytes(new SaveData_TimeStamp { m_timestamp = 1_700_000_000 }.Write)).ToArray();
        // Seeds of both records are mixed, and the same bytes go to both readers, so each also
        // meets the other's layout.
        Mutations(seeds).Sample(bytes =>
        {
            ValueOr<QoBinaryFormatException>(() =>
            {
                var t = new SaveData_Timer();
                t.Read(new QoBinaryReader(bytes));
                // Bytes that read without an error must still give usable numbers. These checks
                // throw no QoBinaryFormatException, so ValueOr does not hide them.
                Assert.True(SaveData_Timer.IsTime(t.m_timeLeft) && SaveData_Timer.IsTime(t.m_originalTime));
                Assert.InRange(t.m_endTime, 0ul, (ulong)QoDate.k_maxUnixSeconds);
            });
            ValueOr<QoBinaryFormatException>(() => _ = new SaveData_TimeStamp(new QoBinaryReader(bytes)));
        }, iter: s_iter, threads: 1);
    }

    /// <summary>
    /// Ids are not empty and have no surrogates, and the start lies before the year 9980, which
    /// leaves some room below the last date a DateTime can hold.
    /// </summary>
    private static readonly Gen<TimerData> s_namedTimers =
        Gen.Select(s_anyText.Where(t => t.Length > 0 && !t.Any(char.IsSurrogate)), Gen.Long[0, new DateTime(9980, 1, 1).Ticks], Gen.Double, Gen.Double, Gen.Int[0, 4],
            Gen.Bool, Gen.Bool, Gen.Bool, (id, ticks, duration, left, status, remote, strict, dirty) =>
                new TimerData(id, new DateTime(ticks, DateTimeKind.Utc), duration, remote, false, strict) { RemainingTime = left, Status = (EnumTimerStatus)status, dirty = dirty });

    [Fact]
    public void Named_timers_round_trip_every_value_a_setter_accepts_and_any_text_reads_without_throwing()
    {
        s_namedTimers.List[0, 4].Sample(timers =>
        {
            string text = TimerJson.Write(timers);
            // Parsed by the platform's own JSON reader as well, so the text must be valid JSON and
            // not merely something TimerJson can read back.
            using (System.Text.Json.JsonDocument.Parse(text))
            {
            }
            var problems = new List<string>();
            List<TimerData> back = TimerJson.Read(text, problems);
            Assert.Empty(problems);
            // Compares with the timers as built, so what must come back is whatever the
            // constructor and setters made of the generated numbers.
            Assert.Equivalent(timers, back, strict: true);
        }, iter: s_iter);

        string good = TimerJson.Write(s_namedTimers.List[3].Single());
        // Damages one good text in four ways: cut at a position, insert a character, insert null,
        // or turn each false into null and, at an odd position, rename the ID keys to X. Position
        // 0 of the first kind gives an empty text.
        Gen.Select(Gen.Int[0, good.Length], Gen.Char, Gen.Int[0, 3], (at, c, kind) => kind switch
        {
            0 => good[..at],
            1 => good[..at] + c + good[at..],
            2 => good[..at] + "null" + good[at..],
            _ => good.Replace("false", "null", StringComparison.Ordinal).Replace("\"ID\"", at % 2 == 0 ? "\"ID\"" : "\"X\"", StringComparison.Ordinal),
        }).Sample(text =>
        {
            // There is no ValueOr here: faults go into this list, an exception fails the sample,
            // and the timers that are returned must have an id and finite times.
            var problems = new List<string>();
            foreach (TimerData t in TimerJson.Read(text, problems))
            {
                Assert.False(string.IsNullOrEmpty(t.ID));
                Assert.True(double.IsFinite(t.Duration) && double.IsFinite(t.RemainingTime));
                // The result is dropped; the call is there to show that a huge duration from a
                // damaged text does not throw when added to the start.
                _ = t.ActivationTime.AddSecondsSaturated(t.Duration);
            }
        }, iter: s_iter);
    }

    /// <summary>
    /// The column count is drawn first because headers and rows must share it. Headers are distinct
    /// and not empty since cells are looked up by header, and the extra empty text makes blank
    /// cells common.
    /// </summary>
    private static readonly Gen<(string[] headers, List<string[]> rows)> s_sheets =
        Gen.Int[1, 6].SelectMany(columns => Gen.Select(
            s_text.Where(t => t.Length > 0).Array[columns].Where(h => h.Distinct().Count() == h.Length),
            Gen.OneOf(s_anyText.Where(t => !t.Any(char.IsSurrogate)), Gen.Const("")).Array[columns].List[0, 6]));

    [Fact]
    public void Sheets_round_trip_and_any_bytes_give_rows_or_the_sheet_error()
    {
        s_sheets.Sample(sheet =>
        {
            // Rows are numbered from 2, so the first one is (2, cells). The entry is replaced for
            // every case, and a second thread could swap it during a read.
            m_files["_Data_Combos"] = SheetBinaryWriter.WriteSheet(sheet.headers,
                sheet.rows.Select((r, i) => (i + 2, (IReadOnlyList<string>)r)).ToList());
            var read = new List<string[]>();
            foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos))
            {
                read.Add(sheet.headers.Select(h => row[h]!.cellData).ToArray());
            }
            Assert.Equal(sheet.rows, read);
        }, iter: s_iter, threads: 1);

        // Catalogs share the prefix but go to a different reader, so they are left out here and
        // damaged in a loop of their own below.
        byte[][] seeds = CompiledWhere(n => n.StartsWith("_Data_", StringComparison.Ordinal) && !n.EndsWith("_catalog", StringComparison.Ordinal));
        Mutations(seeds).Sample(bytes =>
        {
            m_files["_Data_Combos"] = bytes;
            ValueOr<SheetFormatException>(() =>
            {
                // The loop belongs inside ValueOr because the error may come while rows are being
                // read, after some were already handed out; those rows must have no null cell.
                foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos))
                {
                    Assert.Equal(row.Data!.Length, row.Data.Count(c => c != null));
                }
            });
        }, iter: s_iter, threads: 1);

        byte[][] catalogs = CompiledWhere(n => n.EndsWith("_catalog", StringComparison.Ordinal));
        Mutations(catalogs).Sample(bytes =>
        {
            m_files["_Data_Combos_catalog"] = bytes;
            ValueOr<SheetFormatException>(() => Assert.NotNull(ExcelTextDatabase.ConvertFilesFromCatalog(["_Data_Combos"])));
        }, iter: s_iter, threads: 1);
    }

    [Fact]
    public void Any_tileset_or_map_bytes_give_a_value_or_the_map_error()
    {
        // Puts all compiled content in place first. The damaged bytes are passed straight to the
        // readers and replace no entry here.
        foreach ((string name, byte[] bytes) in s_compiled.Value)
        {
            m_files[name] = bytes;
        }
        // A name under Levels/ counts as a tileset when a matching _Data_Tiles_ entry exists:
        // Levels/A needs _Data_Tiles_A. The rest under Levels/ are taken as maps further down.
        string[] tilesetNames = s_compiled.Value.Keys.Where(k => k.StartsWith("Levels/", StringComparison.Ordinal)
            && s_compiled.Value.ContainsKey("_Data_Tiles_" + k["Levels/".Length..])).ToArray();
        byte[][] tilesets = tilesetNames.Select(n => s_compiled.Value[n]).ToArray();
        Mutations(tilesets).Sample(bytes => ValueOr<MapFormatException>(() => TiledTileset.ReadBinary(bytes, "Levels/Fuzz")), iter: s_iter, threads: 1);

        byte[][] maps = s_compiled.Value.Where(kv => kv.Key.StartsWith("Levels/", StringComparison.Ordinal) && !tilesetNames.Contains(kv.Key)).Select(kv => kv.Value).ToArray();
        Mutations(maps).Sample(bytes => ValueOr<MapFormatException>(() => _ = new MapData(bytes, "Levels/Fuzz")), iter: s_iter, threads: 1);
    }

    [Fact]
    public void Unpackers_round_trip_and_any_bytes_give_content_or_none()
    {
        Gen.Byte.Array[1, 2000].Sample(bytes =>
        {
            Assert.Equal(bytes, SevenZipHelper.LZ4Decompress(SevenZipHelper.LZ4Compress(bytes), QoLimits.k_maxTermDataBytes));
            Assert.Equal(bytes, SevenZipHelper.Decompress(SevenZipHelper.Compress(bytes)));
        }, iter: s_iter);

        byte[] text = Encoding.UTF8.GetBytes(string.Join(",", Enumerable.Range(0, 500)));
        // One seed for each of three packings of short texts, the longer being 1889 bytes. Each
        // damaged seed then goes to all three unpackers, so they also meet formats that are not
        // theirs.
        byte[][] seeds = [SevenZipHelper.LZ4Compress(text)!, SevenZipHelper.Compress(text)!, Convert.FromBase64String(StringUtils.CompressGZIP("terms, terms"))];
        Mutations(seeds).Sample(bytes =>
        {
            byte[]? lz4 = SevenZipHelper.LZ4Decompress(bytes, QoLimits.k_maxTermDataBytes);
            // Limits the output by what the input could hold: 4 bytes are set aside and each other
            // byte yields at most 255, so 24 bytes give no more than 5100, whatever length they
            // claim. Input under 4 bytes must give null.
            Assert.True(lz4 == null || lz4.Length <= (bytes.Length - 4) * 255);
            // Neither caught nor compared: bad input has to come back as a return value, since an
            // exception would fail the sample.
            SevenZipHelper.Decompress(bytes, 1 << 20);
            ValueOr<InvalidDataException>(() => StringUtils.DecompressGZIP(Convert.ToBase64String(bytes), 1 << 20));
        }, iter: s_iter);
    }

    [Fact]
    public void Term_data_round_trip_and_any_term_bytes_read_or_are_refused_without_throwing()
    {
        Gen.Select(s_text, s_anyText.Where(t => !t.Any(char.IsSurrogate))).List[0, 4].Sample(records =>
        {
            var written = records.Select(r => new WexaRecord(r.Item1, r.Item2)).ToList();
            Assert.True(WexaTermUpdate.TryParseRecords(WexaTermUpdate.WriteRecords(written), out List<WexaRecord> back, out _));
            Assert.Equal(written, back);
        }, iter: s_iter);
        byte[] data = WexaTermUpdate.WriteRecords([new WexaRecord("Script", "Key,English\nButton_Okay,OK\n"), new WexaRecord("UI", "Key,English\n")]);
        Mutations([data]).Sample(bytes =>
        {
            // Both readers answer with a bool, and either answer is accepted; what fails the
            // sample is an exception, so they are called without ValueOr.
            WexaTermUpdate.TryParseRecords(bytes, out _, out _);
            WexaTermUpdate.TryReadLocalFile(bytes, out _, out _);
        }, iter: s_iter);
    }

    [Fact]
    public void Any_bundle_archive_bytes_unpack_or_are_refused()
    {
        using var zipStream = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so the seed is taken
        // after this block, and leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(zipStream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (string name in new[] { "AtlasConfig.json", "index.json", "pages/objects_0.png" })
            {
                // Disposed at the end of each pass, because an archive in create mode allows one
                // open entry at a time.
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(string.Concat(Enumerable.Repeat(name, 40)));
            }
        }
        byte[] seed = zipStream.ToArray();
        string root = Path.Combine(Path.GetTempPath(), "orrowin-zipfuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            int i = 0;
            // The cases share a.zip and the folder counter, so they must run one after another.
            // Each one touches the disk, so there are fewer of them: a third of the usual count
            // but at least 50, which makes 100 for 300.
            Mutations([seed]).Sample(bytes =>
            {
                string file = Path.Combine(root, "a.zip");
                File.WriteAllBytes(file, bytes);
                string folder = Path.Combine(root, "out" + i++);
                ValueOr<InvalidDataException>(() => BundleArchive.ExtractToDirectory(file, folder, 1 << 20, 16));
                // GetFiles does not list the out folders, so a.zip has to be the one name found.
                // An entry unpacked one level too high would show up beside it.
                Assert.Equal(["a.zip"], Directory.GetFiles(root).Select(Path.GetFileName));
            }, iter: Math.Max(50, s_iter / 3), threads: 1);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
