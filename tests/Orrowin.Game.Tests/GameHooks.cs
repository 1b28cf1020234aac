using System.Runtime.CompilerServices;

namespace Orrowin.Game.Tests;

/// <summary>
/// Plain unit tests run the game's code without its boot: the game's hooks are installed as the start-up
/// does, once, as this assembly loads (the statics sweep installs again whatever a reset took out).
/// </summary>
internal static class GameHooks
{
    [ModuleInitializer]
    internal static void Install() => Orrowin.shell.GameRoot.InstallServiceHooks();
}
