using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Orrowin.Engine.Prefs;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Game.Tests.save;

/// <summary>
/// The save files under a kill at any moment: a test-only program runs numbered flushes (every save file
/// and the preferences carry the number, then it is printed) and is killed at random moments and at named
/// points; the files must then open whole with one number no lower than the last printed.
/// ORROWIN_KILL_RUNS sets the number of killed pairs of runs (12 by default: 24 random kills).
/// </summary>
public sealed class KillTests : FoundationTestBase
{
    private const string k_backupUser = "kill-test";
    private static readonly int k_parallel = Math.Max(4, Environment.ProcessorCount);

    internal static string ProgramPath()
    {
        // tests/Orrowin.Game.Tests/bin/<config>/<tfm>/ → tests/Orrowin.KillTest/bin/<config>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name;
        string config = here.Parent!.Name;
        string tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(tests, "Orrowin.KillTest", "bin", config, tfm, "Orrowin.KillTest.dll");
    }

    private sealed record Run(string Folder, int LastPrinted, string Output);

    /// <summary>Starts the program and kills it once <paramref name="killAtLine"/> says so for a line (or after the delay once it is ready).</summary>
    private static Run KillOnce(string folder, string args, Func<string, bool>? killAtLine, int delayMs)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet", "\"" + ProgramPath() + "\" \"" + folder + "\" " + args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using Process process = Process.Start(start)!;
        int last = 0;
        var lines = new List<string>();
        var ready = new ManualResetEventSlim();
        var stop = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                stop.Set();
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
                if (int.TryParse(e.Data, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                {
                    last = n;
                }
            }
            if (e.Data == "READY")
            {
                ready.Set();
            }
            if (killAtLine?.Invoke(e.Data) == true)
            {
                stop.Set();
            }
        };
        process.BeginOutputReadLine();
        string errors = "";
        process.ErrorDataReceived += (_, e) => errors += e.Data;
        process.BeginErrorReadLine();
        // A program starting while the whole suite runs beside it may take long to get going: the limit only catches one that never does.
        TimeSpan startLimit = TimeSpan.FromMinutes(2);
        try
        {
            if (killAtLine == null)
            {
                Assert.True(ready.Wait(startLimit), "the program did not start: " + errors);
                Thread.Sleep(delayMs);
            }
            else
            {
                Assert.True(stop.Wait(startLimit), "the program did not reach its point: " + errors);
            }
        }
        finally
        {
            // Killed at its point, or left behind by a failed wait: no program outlives its test.
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It had already ended; the check below says why.
            }
        }
        process.WaitForExit();
        lock (lines)
        {
            return new Run(folder, last, string.Join("\n", lines.TakeLast(3)) + " " + errors);
        }
    }

    /// <summary>Reopens the files as the game does and checks them against the last printed number.</summary>
    private static void Check(Run run, bool expectFlushes = true)
    {
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = run.Folder;
        try
        {
            var store = new QoSyncManagerSQLite();
            QoSyncManager.CreateInstance(store, null);
            using (SqliteConnection c = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME))
            using (SqliteCommand cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", cmd.ExecuteScalar());
            }
            var numbers = new HashSet<int>();
            int files = 0;
            foreach (QoKeyValuePair row in store.QueryAllDataSaveToKeyValuePairs()!)
            {
                if (row.key.StartsWith("file_", StringComparison.Ordinal))
                {
                    files++;
                    numbers.Add(new QoSyncObject(row.value).GetInt(0));
                }
            }
            if (files > 0 || (expectFlushes && run.LastPrinted > 0))
            {
                Assert.True(files == 12, "torn flush: " + files + " files after " + run.LastPrinted + " (" + run.Output + ")");
                int n = Assert.Single(numbers);
                Assert.True(n >= run.LastPrinted, "rows of flush " + n + " after " + run.LastPrinted + " was printed");
            }
            CheckBackupPair(run, numbers.Count == 1 ? numbers.Single() : 0);
            var problems = new List<string>();
            PreferencesStore prefs = PreferencesStore.InFolder(run.Folder, problems.Add);
            Assert.Empty(problems);
            Assert.True(prefs.GetInt("n", 0) >= run.LastPrinted, "preferences of flush " + prefs.GetInt("n", 0) + " after " + run.LastPrinted);
        }
        finally
        {
            QoSyncManager.ResetStaticFields();
            SqliteUtilities.DataFolder = null;
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>The backup pair decodes as one: the pack's files and the meta carry the same number, not below the last printed one nor above the store's.</summary>
    private static void CheckBackupPair(Run run, int storeNumber)
    {
        // A new game reads the folder, nothing of an earlier read held in memory.
        using GameContext.Scope next = new GameContext().Enter();
        SqliteUtilities.DataFolder = run.Folder;
        byte[]? packed = LocalBinaryDBMgr.GetInstance().ReadDataFromBin(k_backupUser);
        if (packed == null)
        {
            Assert.True(run.LastPrinted == 0, "no backup after " + run.LastPrinted + " was printed");
            return;
        }
        OrderedDictionary<string, QoSyncObject> files = SaveBinaryPack.Decode(packed);
        List<QoSyncObject> numbered = files.Where(f => f.Key.StartsWith("file_", StringComparison.Ordinal)).Select(f => f.Value).ToList();
        Assert.Equal(12, numbered.Count);
        int n = Assert.Single(numbered.Select(f => f.GetInt(0)).Distinct());
        string folder = LocalBinaryDBMgr.UserFolder(k_backupUser)!;
        var meta = LocalBinaryDBMgr.MetaInfoSaveData.FromJson(File.ReadAllText(Path.Combine(folder, LocalBinaryDBMgr.k_metaFile)));
        Assert.True(meta.DragonPower == n, "pack of flush " + n + " beside the meta of flush " + meta.DragonPower);
        Assert.True(n >= run.LastPrinted && n <= Math.Max(storeNumber, run.LastPrinted), "backup of flush " + n + " after " + run.LastPrinted + " (store " + storeNumber + ")");
        Assert.Equal(["meta.json", "saveData.bin"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "orrowin-kill-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Killed_at_random_moments_the_files_hold_one_whole_flush()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("ORROWIN_KILL_RUNS"), out int n) && n > 0 ? n : 12;
        var random = new Random(1234);
        int[] delays = Enumerable.Range(0, runs).Select(_ => random.Next(0, 250)).ToArray();
        var results = new ConcurrentBag<Run>();
        try
        {
            Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = k_parallel }, i =>
            {
                string folder = NewFolder();
                // Every other run writes its flushes as restores.
                string mode = i % 2 == 0 ? "" : "--restore";
                Run first = KillOnce(folder, mode, null, delays[i]);
                // A second life on the same files, killed again: it goes on from what the first left.
                Run second = KillOnce(folder, mode, null, delays[(i + 1) % runs]);
                results.Add(second with { LastPrinted = Math.Max(first.LastPrinted, second.LastPrinted) });
            });
            foreach (Run run in results)
            {
                Check(run);
            }
        }
        finally
        {
            foreach (Run run in results)
            {
                TryDelete(run.Folder);
            }
        }
    }

    [Theory]
    [InlineData(SaveKillPoints.k_insideTransaction, "")]
    [InlineData(SaveKillPoints.k_insideTransaction, "--restore")]
    [InlineData(SaveKillPoints.k_betweenPrefsTempAndRename, "")]
    [InlineData(SaveKillPoints.k_betweenMoveAsideAndRename, "--repair")]
    [InlineData(SaveKillPoints.k_betweenBackupTempsAndRenames, "")]
    [InlineData(SaveKillPoints.k_betweenBackupRenames, "")]
    public void Killed_at_a_named_point_the_files_are_as_before_or_after(string point, string mode)
    {
        string folder = NewFolder();
        try
        {
            int flush = mode == "--repair" ? 0 : 3;
            Run run = KillOnce(folder, mode + " --stop-at " + point + " " + flush, line => line == "AT " + point, 0);
            Assert.Contains("AT " + point, run.Output, StringComparison.Ordinal);
            Check(run);
            if (mode == "--repair")
            {
                Assert.True(File.Exists(Path.Combine(folder, "ow_db.corrupt.db")));
                Assert.False(File.Exists(Path.Combine(folder, "ow_db_repair.db")));
            }
        }
        finally
        {
            TryDelete(folder);
        }
    }

    internal static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
