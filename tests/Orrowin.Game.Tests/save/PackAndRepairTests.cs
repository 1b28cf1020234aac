/*
 * Tests the binary save pack, the repair of the save database from such a pack, and the small SQL
 * layer beneath the store. The repair tests first put a database file into a chosen state, then
 * set LocalBinaryDBMgr.ReadOverride to supply the backup, and only then start the store and call
 * the repair. Packs and databases are given different keys or values, so the rows found afterwards
 * tell which source won. Several tests also compare the file's bytes, to prove that a failed
 * repair leaves it alone and a finished one keeps the old file aside.
 */
using System.Buffers.Binary;
using System.Text;
using Microsoft.Data.Sqlite;
using Orrowin.foundation.framework;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Game.Tests.save;

public sealed class PackAndRepairTests : SaveTestBase
{
    private static readonly string s_worldMap = SaveData_Map_World.GetNewData().Export().WriteToJson();

    /// <summary>
    /// Goes through the same Make call for good and bad input, so a file that cannot be packed
    /// throws from here.
    /// </summary>
    private static byte[] Pack(params (string Name, string Json)[] files) =>
        SaveBinaryPack.Make(files.Select(f => new KeyValuePair<string, QoSyncObject>(f.Name, new QoSyncObject(f.Json))))!;

    [Fact]
    public void The_pack_holds_length_prefixed_entries_and_ends_with_its_length()
    {
        // The last entry has no known record but is empty, so it is left out without an error; the
        // same name with a value in it fails the pack in the next test.
        byte[] packed = Pack(("_WorldMap", s_worldMap), ("Level_7_stats", "{\"0\":3}"), ("_noSuchRecord", "{}"));
        byte[] raw = SevenZipHelper.LZ4Decompress(packed)!;
        // The last four bytes of the packed form hold the unpacked length, little-endian.
        Assert.Equal((uint)raw.Length, BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 4)));

        // Each entry is name length, name, payload length, payload. Here the name length 9 fills
        // bytes 0 to 3, the name bytes 4 to 12, the payload length 25 bytes 13 to 16, and the
        // payload starts at 17.
        Assert.Equal(9, BinaryPrimitives.ReadInt32LittleEndian(raw));
        Assert.Equal("_WorldMap", Encoding.UTF8.GetString(raw, 4, 9));
        int payload = BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(13));
        Assert.Equal(25, payload);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 0, 0, 0 }, raw[17..25]);

        OrderedDictionary<string, QoSyncObject> back = SaveBinaryPack.Decode(packed);
        Assert.Equal(new[] { "_WorldMap", "Level_7_stats" }, back.Keys);
        Assert.Equal(s_worldMap, back["_WorldMap"].WriteToJson());
        Assert.Equal(3, back["Level_7_stats"].GetInt(0));
    }

    [Theory]
    [InlineData("_noSuchRecord", "{\"a\":1}")]
    [InlineData("_WorldMap", "{\"1\":\"Level_3\"}")]
    [InlineData("_InnerMetrics", "{\"5\":{\"0\":1700000000000}}")]
    public void A_file_the_pack_cannot_carry_fails_the_whole_pack_naming_it(string name, string json)
    {
        // The good world map comes first, yet no partial pack is returned: one bad file throws for
        // them all.
        SavePackException e = Assert.Throws<SavePackException>(() => Pack(("_WorldMap", s_worldMap), (name, json)));
        Assert.Equal(name, e.FileName);
        Assert.Contains(m_engineLog, l => l.Text.StartsWith("存档[" + name + "]转换2进制错误", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases spoil the packed bytes. The next three compress hand-made entries
    /// properly, so the fault is met when the entries are read: FF FF 00 00 is a name length of
    /// 65535 with three bytes left, and four FF bytes are a payload length of -1. The huge trailer
    /// claims 4294967280 unpacked bytes. Whatever the damage, the reader must answer with the same
    /// exception type.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", p => p[..(p.Length / 2)] },
        { "huge trailer", p => { var q = (byte[])p.Clone(); BinaryPrimitives.WriteUInt32LittleEndian(q.AsSpan(q.Length - 4), 0xFFFFFFF0); return q; } },
        { "name longer than the bytes left", _ => SevenZipHelper.LZ4Compress(new byte[] { 0xFF, 0xFF, 0x00, 0x00, 1, 2, 3 })! },
        { "negative payload length", _ => SevenZipHelper.LZ4Compress(new byte[] { 1, 0, 0, 0, (byte)'a', 0xFF, 0xFF, 0xFF, 0xFF })! },
        { "a repeated file", _ => SevenZipHelper.LZ4Compress(new byte[] { 1, 0, 0, 0, (byte)'a', 0, 0, 0, 0, 1, 0, 0, 0, (byte)'a', 0, 0, 0, 0 })! },
        { "nothing", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_pack_is_an_error(string _, Func<byte[], byte[]> spoil)
    {
        byte[] packed = Pack(("_WorldMap", s_worldMap));
        Assert.Throws<InvalidDataException>(() => SaveBinaryPack.Decode(spoil(packed)));
    }

    /// <summary>
    /// Builds the file with plain SQL before the store starts, so states that the store would not
    /// leave in normal play can be set up. Rows need the storage table, otherwise the insert fails.
    /// </summary>
    private void MakeDatabase(bool markTable, bool storageTable, bool storageRows)
    {
        using SqliteConnection c = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME);
        using SqliteCommand cmd = c.CreateCommand();
        var sql = new StringBuilder();
        if (markTable)
        {
            // This row in storage_b is the mark of a repair that was begun and not finished.
            sql.Append("CREATE TABLE storage_b (file STRING PRIMARY KEY,data BLOB); INSERT INTO storage_b VALUES ('InRepaired', x'00');");
        }
        if (storageTable)
        {
            sql.Append("CREATE TABLE storage (file TEXT PRIMARY KEY,data TEXT NOT NULL);");
        }
        if (storageRows)
        {
            sql.Append("INSERT INTO storage VALUES ('_playerData', '{\"old\":1}');");
        }
        cmd.CommandText = sql.ToString();
        cmd.ExecuteNonQuery();
    }

    public static TheoryData<bool, bool, bool, bool, string> Matrix => new()
    {
        // storage_b, storage, rows in it, a backup pack → rows afterwards ("anew": nothing anywhere, the file kept aside)
        { false, true, true, true, "_playerData" },
        { false, true, true, false, "_playerData" },
        { true, true, true, true, "_playerData" },
        { true, true, true, false, "_playerData" },
        { true, true, false, true, "_WorldMap" },
        { true, true, false, false, "anew" },
        { true, false, false, true, "_WorldMap" },
        { true, false, false, false, "anew" },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void An_unfinished_repair_is_passed_rebuilt_from_the_backup_or_kept(bool mark, bool storage, bool rows, bool pack, string outcome)
    {
        MakeDatabase(mark, storage, rows);
        if (pack)
        {
            // The pack holds only _WorldMap and the database rows only _playerData, so the single
            // key left at the end names the source.
            LocalBinaryDBMgr.ReadOverride = _ => Pack(("_WorldMap", s_worldMap));
        }
        StartStore();
        bool passed = QoSyncManagerSQLite.CommonCheck();
        // The check fails only for a marked file without rows. Rows in storage outweigh the mark,
        // and then the backup is not used even when there is one.
        Assert.Equal(!mark || rows, passed);
        if (outcome == "anew")
        {
            QoSyncManagerSQLite.CheckAndRepairDB();
            Assert.Empty(Rows());
            Assert.True(QoSyncManagerSQLite.TakeStartedAnewNotice());
            // Taking the notice clears it, so the player is told once.
            Assert.False(QoSyncManagerSQLite.TakeStartedAnewNotice());
            using SqliteConnection c = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME + QoSyncManagerSQLite.k_corruptSuffix);
            using SqliteCommand cmd = c.CreateCommand();
            // The mark's table is found in the file kept aside, which shows it is the old database
            // and not a fresh one.
            cmd.CommandText = "SELECT COUNT(*) FROM storage_b";
            Assert.Equal(1L, cmd.ExecuteScalar());
            return;
        }
        // Also called when the check passed, where it must leave the existing rows as they are.
        QoSyncManagerSQLite.CheckAndRepairDB();
        Assert.Equal(outcome, Assert.Single(Rows()).Key);
        if (outcome == "_WorldMap")
        {
            Assert.Equal(s_worldMap, Rows()["_WorldMap"]);
            bool? loaded = null;
            QoSyncManager.instance!.LoadGameState(ok => loaded = ok);
            Assert.True(loaded);
            // A rebuilt store must also take new writes: the restored row and this one make two.
            Assert.True(SaveNow(("_playerData", "{\"after\":1}")));
            Assert.Equal(2, Rows().Count);
        }
    }

    [Fact]
    public void A_damaged_backup_changes_nothing_local()
    {
        MakeDatabase(markTable: true, storageTable: false, storageRows: false);
        byte[] packed = Pack(("_WorldMap", s_worldMap));
        // The byte just before the four-byte length, so the compressed data is spoiled while the
        // stated length stays right.
        packed[^5] ^= 0xFF;
        LocalBinaryDBMgr.ReadOverride = _ => packed;
        StartStore();
        Assert.False(QoSyncManagerSQLite.CommonCheck());
        string path = SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME);
        // Read after the store has started and been checked, so the comparison covers the repair
        // call alone.
        byte[] before = File.ReadAllBytes(path);
        var error = Assert.Throws<InvalidDataException>(QoSyncManagerSQLite.CheckAndRepairDB);
        Assert.Contains("no backup", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_database_that_cannot_be_opened_is_replaced_only_by_a_finished_rebuild(bool pack)
    {
        string path = SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME);
        // Has no SQLite header, so opening it fails outright, unlike the marked databases above,
        // which open normally.
        byte[] garbage = Encoding.ASCII.GetBytes(new string('x', 4096));
        File.WriteAllBytes(path, garbage);
        if (pack)
        {
            LocalBinaryDBMgr.ReadOverride = _ => Pack(("_WorldMap", s_worldMap));
        }
        Assert.ThrowsAny<SqliteException>(() => StartStore());
        // Marking must work although the database cannot be opened, and must not touch its bytes,
        // as the next line checks.
        Assert.True(QoSyncManagerSQLite.MarkInRepair());
        Assert.Equal(garbage, File.ReadAllBytes(path));
        if (!pack)
        {
            // With nothing to rebuild from, the repair throws and the unreadable file stays in
            // place; a database that opens but is empty is started anew instead.
            Assert.Throws<InvalidDataException>(QoSyncManagerSQLite.CheckAndRepairDB);
            Assert.Equal(garbage, File.ReadAllBytes(path));
            return;
        }
        QoSyncManagerSQLite.CheckAndRepairDB();
        Assert.Equal(s_worldMap, Rows()["_WorldMap"]);
        // The old file is moved aside byte for byte once the rebuild is done, and the separate
        // repair file is gone.
        Assert.Equal(garbage, File.ReadAllBytes(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME + QoSyncManagerSQLite.k_corruptSuffix)));
        Assert.False(File.Exists(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME_b)));
        Assert.True(SaveNow(("_playerData", "{\"after\":1}")));
    }

    /// <summary>
    /// The argument 1 stops the check at its first problem, and the first row is either that
    /// problem or "ok".
    /// </summary>
    private static string Pragma(string pragma)
    {
        using SqliteConnection c = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME, SqliteOpenMode.ReadOnly);
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA " + pragma + "(1)";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Spoils one key in the primary-key index only (its pages stay well formed, so the quick check passes
    /// and only the full integrity check sees it), and bumps the change counter so open connections read again.
    /// </summary>
    private static void SpoilIndexKey(string key)
    {
        int root;
        using (SqliteConnection c = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME, SqliteOpenMode.ReadOnly))
        using (SqliteCommand cmd = c.CreateCommand())
        {
            // The text primary key gives the table an index of its own, whose root page number is
            // read here.
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type='index' AND tbl_name='storage'";
            root = Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // Pooled connections would keep the file open while it is rewritten below.
        SqliteConnection.ClearAllPools();
        string path = SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME);
        byte[] bytes = File.ReadAllBytes(path);
        // The SQLite header holds the page size as two big-endian bytes at offset 16. Pages count
        // from 1, so with 4096-byte pages root page 3 starts at byte 8192.
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        int at = bytes.AsSpan((root - 1) * pageSize, pageSize).IndexOf(Encoding.ASCII.GetBytes(key));
        Assert.True(at >= 0, "the key is in the index page");
        // Changes the second character, so _playerData becomes _qlayerData in the index only. The
        // length is the same and it still sorts after _WorldMap, so the page stays well formed but
        // no longer matches the table.
        bytes[(root - 1) * pageSize + at + 1] = (byte)'q';
        // The change counter is four big-endian bytes at offset 24; a connection that sees a new
        // value drops its cached pages.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(24), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(24)) + 1);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_failing_as_malformed_on_a_file_that_fails_the_integrity_check_is_repaired_from_the_backup_at_the_next_start(bool damaged)
    {
        QoSyncManagerSQLite store = StartStore();
        Assert.True(SaveNow(("_playerData", "{\"old\":1}"), ("_WorldMap", s_worldMap)));
        if (damaged)
        {
            SpoilIndexKey("_playerData");
            Assert.Equal("ok", Pragma("quick_check"));
            Assert.NotEqual("ok", Pragma("integrity_check"));
        }
        // Code 11 is SQLite's error for a malformed database. Both cases get the same error, so
        // only the state of the file can decide whether a repair is asked for.
        store.Database!.BeforeRowWrite = (_, _) => throw new SqliteException("database disk image is malformed", 11);
        Assert.False(SaveNow(("_playerData", "{\"new\":1}")));
        store.Database!.BeforeRowWrite = null;
        string mark = SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME_b);
        // A sound file gets no mark, so one failed write does not send a good database to repair.
        Assert.Equal(damaged, File.Exists(mark));
        byte[] before = File.ReadAllBytes(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME));

        // The next start: the mark asks for the full check before the engine opens the file.
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = m_folder;
        // The premium of 77 is not in the local row, so the _playerData found at the end shows
        // whether the backup or the old database was used.
        byte[] pack = Pack(("_WorldMap", s_worldMap), ("_playerData", new SaveData_PlayerData { m_premium = 77 }.Export().WriteToJson()));
        LocalBinaryDBMgr.ReadOverride = _ => pack;
        Assert.Equal(damaged ? StoreCondition.Damaged : StoreCondition.Usable, QoSyncManagerSQLite.CheckBeforeOpen());
        StartStore();
        QoSyncManagerSQLite.CommonCheck();
        QoSyncManagerSQLite.CheckAndRepairDB();
        // The sound file keeps its old row even though a backup is on offer, and the refused write
        // is in neither outcome.
        Assert.Equal(damaged ? SaveBinaryPack.Decode(pack)["_playerData"].WriteToJson() : "{\"old\":1}", Rows()["_playerData"]);
        Assert.False(File.Exists(mark));
        string corrupt = SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME + QoSyncManagerSQLite.k_corruptSuffix);
        Assert.Equal(damaged, File.Exists(corrupt));
        if (damaged)
        {
            // Matches the bytes read after the failed write, so neither the check nor the repair
            // altered the damaged file before moving it.
            Assert.Equal(before, File.ReadAllBytes(corrupt));
        }
    }

    [Fact]
    public void An_empty_database_marked_for_a_backup_that_no_longer_reads_goes_on_as_it_would_have_without_the_mark()
    {
        MakeDatabase(markTable: false, storageTable: true, storageRows: false);
        byte[]? pack = Pack(("_WorldMap", s_worldMap));
        // The lambda reads the variable at each call, so setting it to null later makes the backup
        // vanish.
        LocalBinaryDBMgr.ReadOverride = _ => pack;
        Assert.Equal(StoreCondition.Empty, QoSyncManagerSQLite.CheckBeforeOpen());
        // An empty store with a readable backup is marked for repair by the check itself.
        Assert.True(QoSyncManagerSQLite.RepairPending);

        pack = null; // gone, or another player's by the time the saved game loads
        QoSyncManagerSQLite store = StartStore();
        // Must not throw here, unlike for a file that cannot be opened: the database is sound, so
        // the mark is dropped and play starts from empty.
        QoSyncManagerSQLite.CheckAndRepairDB();
        Assert.False(QoSyncManagerSQLite.RepairPending);
        Assert.False(File.Exists(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME_b)));
        bool? loaded = null;
        store.LoadGameState(ok => loaded = ok);
        Assert.True(loaded);
        // The new player's state is written by the engine's next pass, on the save worker.
        Assert.True(FramesUntil(() => store.PendingCount == 0 && !store.IsWriting));
        Assert.Contains("_WorldMap", Rows().Keys);
    }

    [Fact]
    public void The_access_layer_texts_and_results()
    {
        var table = new SqliteTable("storage", "file", SqliteFieldType.String).AddField("data", SqliteFieldType.String);
        var schema = new SqliteSchema("ow_db", table);
        // A schema made from another must give the same command, with the added field as NOT NULL.
        Assert.Equal(new[] { "CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL);" }, new SqliteSchema(schema).GetCreateCommands());
        Assert.Equal("SELECT * FROM storage ORDER BY file DESC LIMIT 5;", new SqliteQuery("storage") { orderByFieldName = "file", orderType = SqliteOrderType.Descending, limit = 5 }.GetCommandText());
        Assert.Equal("SELECT * FROM storage;", new SqliteQuery("storage").GetCommandText());

        using var db = new SqliteDatabase(schema);
        // Deleting a missing row is no error and counts zero rows; failures are told apart by -1.
        Assert.Equal(0, db.DeleteRowInTable("storage", new SqliteField("file", SqliteFieldType.String, "none")));
        var good = new[] { new SqliteField("file", SqliteFieldType.String, "a"), new SqliteField("data", SqliteFieldType.String, "1") };
        var bad = new[] { new SqliteField("file", SqliteFieldType.String, "b"), new SqliteField("nope", SqliteFieldType.String, "2") };
        // The second row names a column that does not exist. The batch is all or nothing, so the
        // good row before it must not stay either.
        Assert.Equal(-1, db.ReplaceRowsInTable("storage", new[] { good, bad }));
        Assert.Empty(db.QueryTable(new SqliteQuery("storage"))!.rows);
        db.CloseConnectionImmediately();
        // With the connection closed, a second close reports false, a query gives null and a write
        // gives -1, none of them throwing.
        Assert.False(db.TryCloseConnection());
        Assert.False(db.IsConnectionOpen());
        Assert.Null(db.QueryTable(new SqliteQuery("storage")));
        Assert.Equal(-1, db.ReplaceRowInTable("storage", good));
        // The same object can be opened again, and the row refused while it was closed now goes
        // in.
        db.OpenConnection();
        Assert.Equal(1, db.ReplaceRowInTable("storage", good));
    }
}
