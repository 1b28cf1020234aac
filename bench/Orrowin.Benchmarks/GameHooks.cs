using System.Runtime.CompilerServices;

namespace Orrowin.Benchmarks;

/// <summary>
/// The benchmarks run the game's code without its boot: the game's hooks are installed as the start-up does,
/// once, as this assembly loads (in the runner and in every process it starts).
/// </summary>
internal static class GameHooks
{
    [ModuleInitializer]
    internal static void Install() => Orrowin.shell.GameRoot.InstallServiceHooks();
}
