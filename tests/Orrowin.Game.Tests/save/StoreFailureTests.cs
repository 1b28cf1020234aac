/*
 * Checks how StoreFailure.CauseOf sorts a store error into read-only, full or neither. Some errors
 * settle the cause themselves, while others depend on whether the folder takes a write, so the
 * cases run against a real writable folder that the constructor makes and Dispose removes.
 */
using Microsoft.Data.Sqlite;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

[Collection(RunsBeside.Others + nameof(StoreFailureTests))]
public sealed class StoreFailureTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-fault-" + Guid.NewGuid().ToString("N"));

    public StoreFailureTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, true);

    /// <summary>
    /// SQLite errors carry result codes, 28 and 30 are errno values, and 0x80070070 wraps Windows
    /// error 112 (0x70); the cast is unchecked because that value exceeds int.MaxValue. The repair
    /// error has its cause in the inner exception, so the outer type alone would not name it.
    /// </summary>
    public static TheoryData<string, Exception, StoreFailureCause> Cases => new()
    {
        { "SQLite: read-only", new SqliteException("attempt to write a readonly database", 8), StoreFailureCause.ReadOnly },
        { "SQLite: full", new SqliteException("database or disk is full", 13), StoreFailureCause.Full },
        { "no permission", new UnauthorizedAccessException("denied"), StoreFailureCause.ReadOnly },
        { "ENOSPC", new IOException("No space left on device", 28), StoreFailureCause.Full },
        { "Windows: disk full", new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)), StoreFailureCause.Full },
        { "EROFS", new IOException("Read-only file system", 30), StoreFailureCause.ReadOnly },
        { "full, inside a repair error", new InvalidDataException("Rebuilding failed", new SqliteException("database or disk is full", 13)), StoreFailureCause.Full },
        // Failures that may be the folder's are proved by writing into it: this folder takes writes, so they are not blamed on it.
        { "SQLite: cannot open, folder writable", new SqliteException("unable to open database file", 14), StoreFailureCause.None },
        { "a plain I/O error, folder writable", new IOException("disk gone"), StoreFailureCause.None },
        { "SQLite: malformed", new SqliteException("database disk image is malformed", 11), StoreFailureCause.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_read_only_or_full_folder_is_named_as_the_cause(string _, Exception error, StoreFailureCause cause)
    {
        Assert.Equal(cause, StoreFailure.CauseOf(error, m_folder));
        // Testing the folder by writing into it must leave no file behind.
        Assert.Empty(Directory.GetFiles(m_folder));
    }
}
