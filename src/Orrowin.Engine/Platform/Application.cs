namespace Orrowin.Engine.Platform;

/// <summary>
/// What the game asks of the running application: quit, the data folder, the platform, the version,
/// and whether it is paused (kept from the host's <see cref="GameHost.PauseChanged"/>; pause, resume
/// and quit themselves are the host's events).
/// </summary>
public sealed class Application
{
    private readonly GameHost m_host;

    public Application(GameHost host, DeviceInfo device)
    {
        m_host = host ?? throw new ArgumentNullException(nameof(host));
        Device = device ?? throw new ArgumentNullException(nameof(device));
        host.PauseChanged += paused => IsPaused = paused;
    }

    public DeviceInfo Device { get; }

    /// <summary>Folder for files that survive between runs (saves, preferences, caches).</summary>
    public string DataPath => Device.DataFolder;

    public string Platform => DeviceInfo.PlatformName;

    public string Version => Device.AppVersion;

    public bool IsPaused { get; private set; }

    public bool IsQuitting => m_host.QuitRequested;

    /// <summary>Quits after this frame; the host's Quitting event runs now.</summary>
    public void Quit() => m_host.Quit();
}
