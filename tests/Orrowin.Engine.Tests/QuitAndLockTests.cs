using System.Runtime.InteropServices;
using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Tests;

/// <summary>One run per data folder, and the quit signals that end a run the way its window's close button does.</summary>
public sealed class QuitAndLockTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_run_on_the_folder_is_refused_until_the_first_host_shuts_down()
    {
        var first = new GameHost(new ManualClock());
        DataFolderLock held = first.AddModule(DataFolderLock.TryTake(m_folder, out string? none, out _)!);
        Assert.Null(none);
        Assert.True(held.IsHeld);

        Assert.Null(DataFolderLock.TryTake(m_folder, out string? refused, out bool byAnother));
        Assert.True(byAnother);
        Assert.Contains(m_folder, refused);

        first.Dispose();
        using DataFolderLock? second = DataFolderLock.TryTake(m_folder, out _, out _);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_host_shut_down_on_another_thread_is_no_longer_the_host_of_the_thread_that_made_it()
    {
        var host = new GameHost(new ManualClock());
        Assert.Same(host, GameHost.CurrentOrNull);
        var closer = new Thread(host.Dispose);
        closer.Start();
        closer.Join();
        Assert.Null(GameHost.CurrentOrNull);
        Assert.False(GameHost.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => GameHost.Current);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_is_no_other_run()
    {
        Directory.CreateDirectory(m_folder);
        string file = Path.Combine(m_folder, "not-a-folder");
        File.WriteAllText(file, "");
        Assert.Null(DataFolderLock.TryTake(file, out string? refused, out bool byAnother));
        Assert.False(byAnother);
        Assert.Contains("cannot take its lock file", refused);
    }

    [Fact]
    public void The_first_quit_signal_quits_at_the_next_frame_with_the_quit_handlers_and_a_second_is_let_through()
    {
        using var host = new GameHost(new ManualClock());
        int quits = 0;
        host.Quitting += () => quits++;
        QuitSignals signals = QuitSignals.For(host);

        var term = new PosixSignalContext(PosixSignal.SIGTERM);
        var arrival = new Thread(() => signals.Handle(term)); // signals arrive on a thread of their own
        arrival.Start();
        arrival.Join();
        Assert.True(term.Cancel);
        Assert.False(host.QuitRequested);

        host.Step();
        Assert.True(host.QuitRequested);
        Assert.Equal(1, quits);

        var again = new PosixSignalContext(PosixSignal.SIGINT);
        signals.Handle(again);
        Assert.False(again.Cancel);
    }
}
