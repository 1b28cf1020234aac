using System.Runtime.CompilerServices;
using Orrowin.Engine.Platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Before any test runs, the process's per-user data root becomes a temporary folder of this run, so no
/// test writes crash entries, preferences or caches into the player's own folder: each test's game has a
/// folder of its own (its host's, or its context's), and code of a game that has none, or a desktop program a
/// test starts, finds the platform's folder inside this one. The folder goes when the run ends.
/// </summary>
internal static class TestRunDataFolder
{
#pragma warning disable CA2255 // the test assembly is the program here: this must run before every test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        UseAsPlatformFolder(GameStatics.RunDataFolder);
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try
            {
                if (Directory.Exists(GameStatics.RunDataFolder))
                {
                    Directory.Delete(GameStatics.RunDataFolder, true);
                }
            }
            catch (IOException)
            {
                // Left for the system's temporary-file clean-up.
            }
        };
    }

    /// <summary>
    /// Points the platform's per-user data root (<see cref="DeviceInfo.DefaultDataFolder"/>) of this process and its
    /// children at the folder, through $XDG_DATA_HOME (read on Linux, where the suite runs; elsewhere the games'
    /// own folders, and this one for the game of the code that runs with no host, keep the tests out of the player's).
    /// </summary>
    internal static void UseAsPlatformFolder(string root)
    {
        Directory.CreateDirectory(root);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
        Orrowin.foundation.framework.GameContext.Current.DataFolder ??= root;
    }
}
