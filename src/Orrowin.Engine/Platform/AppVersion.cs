using System.Reflection;

namespace Orrowin.Engine.Platform;

/// <summary>
/// The game's version, set once for every project of the build (Directory.Build.props) and read here from the
/// engine's own assembly, so the login screen, "--version", the device facts and the version checks all show
/// the same one whichever program hosts the game.
/// </summary>
public static class AppVersion
{
    private static readonly string s_full = Read();

    /// <summary>The version alone, e.g. "1.1.0".</summary>
    public static string Text { get; } = s_full.Split('+')[0];

    /// <summary>The version with the build's source revision when it has one, e.g. "1.1.0+4f2c…".</summary>
    public static string Full => s_full;

    private static string Read()
    {
        Assembly assembly = typeof(AppVersion).Assembly;
        string? info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return !string.IsNullOrEmpty(info) ? info : assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
