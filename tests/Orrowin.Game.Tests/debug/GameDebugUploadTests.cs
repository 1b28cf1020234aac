/*
 * Checks what the debug screen sends and where it may send it: a copy of the SQLite database, the
 * form that carries it, and the rule for accepting a server address. Each test instance has its
 * own temporary folder, made in the constructor and removed in Dispose. Rows opens a database file
 * on its own connection, so a copy is judged by what SQLite can read from it.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Orrowin.debug;
using Orrowin.Engine.Web;

namespace Orrowin.Game.Tests.debug;

/// <summary>The debug screen's upload: a copy of the database that holds every committed row, and the form it goes in.</summary>
public sealed class GameDebugUploadTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-debug-upload-" + Guid.NewGuid().ToString("N"));

    public GameDebugUploadTests() => Directory.CreateDirectory(m_folder);

    /// <summary>
    /// Pooled connections can keep database files open, which on Windows makes the delete fail, so
    /// the pools are cleared first.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    /// <summary>
    /// Returns -1 when the storage table does not exist, because counting rows in a missing table
    /// would throw.
    /// </summary>
    private static long Rows(string file)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand count = c.CreateCommand();
        count.CommandText = "SELECT count(*) FROM sqlite_master WHERE name='storage'";
        if ((long)count.ExecuteScalar()! == 0)
        {
            return -1;
        }
        count.CommandText = "SELECT count(*) FROM storage";
        return (long)count.ExecuteScalar()!;
    }

    [Fact]
    public void The_copy_holds_rows_committed_but_still_in_the_journal_that_the_raw_file_misses()
    {
        string live = Path.Combine(m_folder, "ow_db.db");
        // The writer stays open until the test ends: closing the last connection would move the
        // journal into the main file, and the raw copy would then hold the rows too.
        using var writer = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = live, Pooling = false }.ToString());
        writer.Open();
        using (SqliteCommand setup = writer.CreateCommand())
        {
            // Committed rows that stay in the write-ahead journal while the connection is open.
            setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE storage (file TEXT PRIMARY KEY, data TEXT);"
                + "INSERT INTO storage VALUES ('a','1'),('b','2'),('c','3');";
            setup.ExecuteNonQuery();
        }
        string raw = Path.Combine(m_folder, "raw.db");
        File.WriteAllBytes(raw, File.ReadAllBytes(live));
        // Proves the setup works: the main file alone must lack the rows, or the next check would
        // show nothing.
        Assert.NotEqual(3, Rows(raw));

        string copy = Path.Combine(m_folder, "copy.db");
        File.WriteAllBytes(copy, GameDebug.CopyOfDatabase(live, 1 << 20));
        Assert.Equal(3, Rows(copy));
        // The second argument limits the size in bytes. An SQLite file has at least one page of
        // 512 bytes, so 100 is too small for any database.
        Assert.Throws<InvalidDataException>(() => GameDebug.CopyOfDatabase(live, 100));
    }

    [Theory]
    [InlineData("", new[] { "data" })]
    [InlineData("/data/external/", new[] { "data", "sddata" })]
    public void The_form_has_the_external_path_only_when_the_platform_gives_one(string sdPath, string[] fields)
    {
        // The first argument becomes the folder in both file names and the second the number in
        // them; the external path travels as the UTF-8 content of the second file.
        List<WebFile> form = GameDebug.UploadForm("default_1767000000", 1767000005, [1, 2, 3], sdPath);
        Assert.Equal(fields, form.Select(f => f.FieldName));
        Assert.Equal("default_1767000000/ow_1767000005.db", form[0].FileName);
        Assert.Equal([1, 2, 3], form[0].Data);
        if (form.Count > 1)
        {
            Assert.Equal("default_1767000000/sddata_1767000005.txt", form[1].FileName);
            Assert.Equal(sdPath, Encoding.UTF8.GetString(form[1].Data));
        }
    }

    /// <summary>
    /// HTTPS is accepted for a remote host, plain HTTP only for the loopback address; another
    /// scheme or an empty address leaves the endpoint disabled.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("https://files.example.com:8091/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://files.example.com:8091/", false)]
    [InlineData("ftp://files.example.com/", false)]
    public void The_server_takes_plain_http_only_on_this_machine(string address, bool enabled) =>
        Assert.Equal(enabled, GameDebug.Endpoint(address).IsEnabled);
}
