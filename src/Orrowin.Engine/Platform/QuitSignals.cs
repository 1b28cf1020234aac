using System.Runtime.InteropServices;

namespace Orrowin.Engine.Platform;

/// <summary>
/// SIGTERM and SIGINT (a logout, a shutdown, Ctrl+C in a terminal) ask the game to quit the way a window close
/// does: the host's quit runs on the main thread at the next frame, with the quit's saves, and the loop ends.
/// A second signal is let through (the process ends at once), so a game that hangs can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly GameHost m_host;
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private int m_asked;

    private QuitSignals(GameHost host) => m_host = host;

    /// <summary>Starts listening for the signals on behalf of the host (where the platform has them).</summary>
    public static QuitSignals Install(GameHost host)
    {
        var signals = new QuitSignals(host);
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.m_registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                host.ReportError($"The quit signal {signal} cannot be caught here ({ex.Message}).");
            }
        }
        return signals;
    }

    /// <summary>For a detached host (tests): the handling of one signal as it arrives on its own thread.</summary>
    public static QuitSignals For(GameHost host) => new(host);

    public void Handle(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref m_asked, 1) == 1)
        {
            return; // the second signal: the default action (the process ends)
        }
        context.Cancel = true;
        m_host.MainThread.Post(_ => m_host.Quit(), null);
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in m_registrations)
        {
            r.Dispose();
        }
        m_registrations.Clear();
    }
}
