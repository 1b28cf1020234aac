using System.Net.NetworkInformation;

namespace Orrowin.Engine.Platform;

/// <summary>How the device reaches the internet, as the operating system reports it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>
/// What the game asks of the running application: quit, the data folder, the platform, the version, the
/// device's facts, the network state, and whether it is paused (kept from the host's
/// <see cref="GameHost.PauseChanged"/>; pause, resume and quit themselves are the host's events). A module of
/// the host, so the game finds the one of its host (<c>host.GetModule&lt;Application&gt;()</c>).
/// </summary>
public sealed class Application : EngineModule
{
    private readonly GameHost m_host;
    private readonly Func<NetworkReachability> m_network;

    /// <param name="network">Reads the network state; the operating system's when null.</param>
    public Application(GameHost host, DeviceInfo device, Func<NetworkReachability>? network = null)
    {
        m_host = host ?? throw new ArgumentNullException(nameof(host));
        Device = device ?? throw new ArgumentNullException(nameof(device));
        m_network = network ?? OperatingSystemNetwork;
        host.PauseChanged += paused => IsPaused = paused;
    }

    public DeviceInfo Device { get; }

    /// <summary>Folder for files that survive between runs (saves, preferences, caches).</summary>
    public string DataPath => Device.DataFolder;

    public string Platform => DeviceInfo.PlatformName;

    public string Version => Device.AppVersion;

    public bool IsPaused { get; private set; }

    public bool IsQuitting => m_host.QuitRequested;

    /// <summary>The screen never dims while the game runs.</summary>
    public const int k_neverSleep = -1;

    /// <summary>The screen dims as the system's own setting says.</summary>
    public const int k_systemSetting = -2;

    /// <summary>
    /// How long the screen may stay idle before it dims: <see cref="k_neverSleep"/>, <see cref="k_systemSetting"/>
    /// (the start) or seconds. A desktop window leaves dimming to the system whatever is set.
    /// </summary>
    public int SleepTimeout { get; set; } = k_systemSetting;

    /// <summary>
    /// The network state: the one set here when set (headless runs and tests switch the network off and on),
    /// otherwise what the operating system reports now.
    /// </summary>
    public NetworkReachability InternetReachability => NetworkOverride ?? m_network();

    /// <summary>A fixed network state in place of the operating system's; null reads the system again.</summary>
    public NetworkReachability? NetworkOverride { get; set; }

    /// <summary>Quits after this frame; the host's Quitting event runs now.</summary>
    public void Quit() => m_host.Quit();

    /// <summary>The answer <see cref="ReadNetworkAhead"/> got (a <see cref="NetworkReachability"/>), or -1; and when it got it.</summary>
    private static int s_networkAhead = -1;
    private static long s_networkAheadAt;

    /// <summary>How old an answer read ahead may be for the next ask to take it.</summary>
    private static readonly TimeSpan s_networkAheadFresh = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Asks the operating system for the network state now, on the caller's thread (a worker at the top of the
    /// program), for the next <see cref="OperatingSystemNetwork"/>: the system's answer takes 2–3 ms (every
    /// interface and its addresses), and the start's first ask is on its main thread.
    /// </summary>
    public static void ReadNetworkAhead()
    {
        NetworkReachability state = QueryOperatingSystemNetwork();
        Volatile.Write(ref s_networkAheadAt, System.Diagnostics.Stopwatch.GetTimestamp());
        Interlocked.Exchange(ref s_networkAhead, (int)state);
    }

    /// <summary>
    /// Reachable over the local network when any interface other than the loopback is up. An answer read ahead
    /// (<see cref="ReadNetworkAhead"/>) under a second old is taken once; every other ask goes to the system.
    /// </summary>
    public static NetworkReachability OperatingSystemNetwork()
    {
        int ahead = Interlocked.Exchange(ref s_networkAhead, -1);
        if (ahead >= 0 && System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref s_networkAheadAt)) < s_networkAheadFresh)
        {
            return (NetworkReachability)ahead;
        }
        return QueryOperatingSystemNetwork();
    }

    private static NetworkReachability QueryOperatingSystemNetwork()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
