using System.Runtime.CompilerServices;
using Orrowin.Engine.Platform;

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
        if (DeviceInfo.DataFolderOverride is not { Length: > 0 })
        {
            DeviceInfo.DataFolderOverride = Directory.CreateTempSubdirectory("orrowin-bench-").FullName;
        }
    }
}
