using System.Runtime.CompilerServices;

namespace Orrowin.Benchmarks;

/// <summary>
/// Every benchmark process (the runner and each job it starts load this assembly) keeps its preferences, saves
/// and crash log in a temporary folder of its own, never in the player's data folder.
/// </summary>
internal static class BenchmarkDataFolder
{
#pragma warning disable CA2255 // the benchmark assembly is the program here: this must run before every benchmark
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        // The platform's per-user data root ($XDG_DATA_HOME, read on Linux) of this process: the folder of a game
        // booted without one of its own, and of code that runs with no game.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Directory.CreateTempSubdirectory("orrowin-bench-").FullName);
    }
}
