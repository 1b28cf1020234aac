using Orrowin.Game.Tests.Driver;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The whole game booted as the desktop boots it, on the real content, through the whole-game driver
/// (its own data folder, a new game at each boot). <see cref="Boot"/> starts it.
/// </summary>
public abstract class RealContentGameTestBase : IDisposable
{
    private GameDriver? m_driver;

    protected GameDriver m_game => m_driver ?? throw new InvalidOperationException("Boot() first");

    protected GameDriver Boot(GameDriverOptions? options = null)
    {
        m_driver?.Dispose();
        m_driver = GameDriver.Start(options);
        return m_driver;
    }

    /// <summary>As <see cref="Boot"/>, with the debug gate on (a Release build checks the gate shut and skips).</summary>
    protected GameDriver BootDebug(GameDriverOptions? options = null)
    {
        m_driver?.Dispose();
        m_driver = null;
        m_driver = GameDriver.StartDebug(options);
        return m_driver;
    }

    public virtual void Dispose() => m_driver?.Dispose();
}
