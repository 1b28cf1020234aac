using System.Security.Cryptography;

namespace Orrowin.Desktop;

/// <summary>
/// Native libraries the start needs on its main thread, loaded and set up on workers from the top of the program,
/// while the main thread reads its options and installs the hooks: OpenSSL (the first hash or key of the start
/// loads libssl and libcrypto and reads their configuration) and SQLite (the native library, its set-up, the
/// ADO.NET layer's types and the code of the statements the save store's open, start-up check and first query
/// run, on a database in memory of its own: the main thread's start otherwise takes them), and the network
/// state the data-policy service's start asks the system for (read ahead for that first ask). A main thread that
/// gets there first waits for the worker's set-up rather than doing it twice; a warm-up that fails leaves the
/// failure to the real use, which reports it.
/// </summary>
public static class StartWarmUp
{
    public static void Begin()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Quietly(static () => SHA256.HashData(ReadOnlySpan<byte>.Empty)), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Quietly(static () => Orrowin.save.storage.sqlite.SqliteUtilities.WarmUpStorePaths()), null);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Quietly(static () => Orrowin.Engine.Platform.Application.ReadNetworkAhead()), null);
    }

    private static void Quietly(Action warm)
    {
        try
        {
            warm();
        }
        catch (Exception)
        {
        }
    }
}
