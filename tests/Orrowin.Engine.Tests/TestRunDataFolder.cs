using System.Runtime.CompilerServices;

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
        // The platform's per-user data root ($XDG_DATA_HOME, read on Linux) of this process: the folder of every
        // device made without a folder of its own.
        Directory.CreateDirectory(s_root);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", s_root);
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
