using Orrowin.services;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// The local crash log: only an exception writes to it, with the log lines that led there; and it never grows
/// without end: past its size it moves aside once and starts anew.
/// </summary>
public sealed class CrashLogTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("orrowin-crashlog-").FullName;

    private string FilePath => Path.Combine(m_folder, "crash.log");

    public void Dispose() => Directory.Delete(m_folder, true);

    [Fact]
    public void Log_lines_alone_write_nothing_and_an_exception_takes_the_newest_of_them_along_once()
    {
        var log = new LocalCrashLog(FilePath, () => new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        for (int i = 0; i < LocalCrashLog.k_trailLines + 10; i++)
        {
            log.Log("step " + i + ";");
        }
        Assert.False(File.Exists(FilePath));

        log.LogException(new InvalidOperationException("broken"), "while testing");
        log.LogException(new FormatException("second"), null);
        string text = File.ReadAllText(FilePath);
        Assert.Contains("[2026-03-01 08:00:00Z][exception] while testing", text);
        Assert.Contains("InvalidOperationException: broken", text);
        Assert.Contains("[2026-03-01 08:00:00Z][log] step " + (LocalCrashLog.k_trailLines + 9) + ";", text);
        Assert.Contains("step 10;", text);
        Assert.DoesNotContain("step 9;", text); // older than the trail keeps
        Assert.Equal(1, text.Split("step 20;").Length - 1); // the second exception does not repeat the first one's trail
    }

    [Fact]
    public void A_log_past_its_size_moves_to_its_one_older_copy_and_the_copy_before_is_dropped()
    {
        var log = new LocalCrashLog(FilePath) { MaxBytes = 600 };
        for (int i = 0; i < 40; i++)
        {
            log.LogException(new InvalidOperationException("report " + i), "line " + i + " of a repeated report");
        }
        Assert.True(new FileInfo(FilePath).Length < 600 + 800);
        Assert.True(new FileInfo(FilePath + ".1").Length < 600 + 800);
        Assert.Equal(["crash.log", "crash.log.1"], Directory.GetFiles(m_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("line 39 ", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }
}
