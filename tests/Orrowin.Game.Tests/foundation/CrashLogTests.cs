using Orrowin.services;

namespace Orrowin.Game.Tests.foundation;

/// <summary>The local crash log never grows without end: past its size it moves aside once and starts anew.</summary>
public sealed class CrashLogTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("orrowin-crashlog-").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    [Fact]
    public void A_log_past_its_size_moves_to_its_one_older_copy_and_the_copy_before_is_dropped()
    {
        string path = Path.Combine(m_folder, "crash.log");
        var log = new LocalCrashLog(path) { MaxBytes = 200 };
        for (int i = 0; i < 40; i++)
        {
            log.Log("line " + i + " of a repeated report");
        }
        Assert.True(new FileInfo(path).Length < 200 + 100);
        Assert.True(new FileInfo(path + ".1").Length < 200 + 100);
        Assert.Equal(["crash.log", "crash.log.1"], Directory.GetFiles(m_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("line 39 ", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
