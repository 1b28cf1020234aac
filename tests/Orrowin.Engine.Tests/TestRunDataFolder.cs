using System.Runtime.CompilerServices;
using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Tests;

/// <summary>
/// Before any test runs, the process's per-user data folder becomes a temporary folder of this run (named
/// "Orrowin" as the real one is), so no engine test writes a device id, preferences or a lock into the user's
/// own folder. The folder goes when the run ends.
/// </summary>
internal static class TestRunDataFolder
{
    private static readonly string s_root = Path.Combine(Path.GetTempPath(), "orrowin-engine-tests-" + Guid.NewGuid().ToString("N"));

#pragma warning disable CA2255 // the test assembly is the program here: this must run before every test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        DeviceInfo.DataFolderOverride = Path.Combine(s_root, "Orrowin");
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try
            {
                if (Directory.Exists(s_root))
                {
                    Directory.Delete(s_root, true);
                }
            }
            catch (IOException)
            {
                // Left for the system's temporary-file clean-up.
            }
        };
    }
}
