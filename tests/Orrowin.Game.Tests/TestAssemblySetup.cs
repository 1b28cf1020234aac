using System.Runtime.CompilerServices;

namespace Orrowin.Game.Tests;

/// <summary>What every test of this assembly starts from, whichever tests ran before it in the process.</summary>
internal static class TestAssemblySetup
{
    /// <summary>
    /// The game's reports reach the engine log as in a development build, in either build configuration (the
    /// tests read them there); the tests of the release channel switch it off themselves. The engine log keeps
    /// off the console for the whole run: the tests read its lines from their listeners.
    /// </summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
        Orrowin.foundation.logging.EngineLog.WriteToConsole = false;
        // Many games run beside each other here, each with its workers, and a test waits on them with its
        // thread blocked: the pool starts with threads enough for all of them. A game's start-up asks the pool
        // for a maximum of one thread a core, which the runtime refuses below this minimum, so it stays.
        int threads = Environment.ProcessorCount * 8;
        ThreadPool.SetMinThreads(threads, threads);
    }

    /// <summary>
    /// The credential store every test boot gives its game: the owner-only file of the run's temporary data folder,
    /// never the OS key store of whoever runs the tests.
    /// </summary>
    internal static Orrowin.platform.ICredentialStore TemporaryCredentials(string? dataFolder) =>
        string.IsNullOrEmpty(dataFolder)
            ? new Orrowin.platform.CredentialStore.MemoryCredentialStore()
            : new Orrowin.platform.CredentialStore.FileCredentialStore(dataFolder);
}
