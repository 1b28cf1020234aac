using System.Reflection;

namespace Orrowin.foundation.framework;

/// <summary>The package facts the platform reports for the running application.</summary>
public sealed record PackageInfo(string PackageName, string VersionName, int VersionCode, int Flags);

/// <summary>Facts about the application: its version, build number, package name and locale.</summary>
public static class AppSettings
{
    /// <summary>The version one game's start-up set (each game has its own, in its context).</summary>
    private sealed class State
    {
        public string? Version;
    }

    /// <summary>The application's version text: the one this game's start-up set, else the game assembly's own.</summary>
    public static string version
    {
        get => GameContext.Current.Get<State>().Version ?? AssemblyVersion();
        set => GameContext.Current.Get<State>().Version = string.IsNullOrEmpty(value) ? null : value;
    }

    public static int buildNumber => 1;

    /// <summary>Always 0; setting it does nothing (there is no icon badge here).</summary>
    public static int applicationIconBadgeNumber
    {
        get => 0;
#pragma warning disable IDE0060, CA1822 // the setter is there for callers and does nothing
        set { }
#pragma warning restore IDE0060, CA1822
    }

    /// <summary>The game's own package name (what the analytics and the device report it as).</summary>
    public static string bundleIdentifier => Orrowin.foundation.config.OWConsts.APPLICATION_PACKAGE_ID;

    /// <summary>The locale the data-policy service sends.</summary>
    public static string CurrentLocale => "zh_CN";

    /// <summary>The package information of the application's own package (flags 0).</summary>
    public static PackageInfo GetPackageInfo() => new(bundleIdentifier, version, buildNumber, 0);

    private static string AssemblyVersion() => Orrowin.Engine.Platform.AppVersion.Text;
}

public static class QoDeviceInfo
{
    public static bool IsPhoneX => false;
}
