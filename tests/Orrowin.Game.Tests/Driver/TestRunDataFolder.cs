using System.Runtime.CompilerServices;
using Orrowin.Engine.Platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Before any test runs, the process's per-user data folder becomes a temporary folder of this run, so no
/// test (with or without the driver) writes crash entries, preferences or caches into the player's own
/// folder. The folder goes when the run ends.
/// </summary>
internal static class TestRunDataFolder
{
#pragma warning disable CA2255 // the test assembly is the program here: this must run before every test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        DeviceInfo.DataFolderOverride = GameStatics.RunDataFolder;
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
}
