using System.Diagnostics;

namespace Orrowin.StartProfile;

/// <summary>
/// Records which methods a run of the game executes, as the profile the published build compiles ahead of time
/// (src/Orrowin.Desktop/Properties/PublishProfiles/start.mibc): <c>Orrowin.StartProfile OUT.mibc PROGRAM ARGS…</c>
/// starts PROGRAM (the game's Release build) with its ahead-of-time code switched off and this assembly as its
/// start-up hook, which notes every method the JIT compiles and writes them to OUT.mibc when the game exits.
/// </summary>
public static class Program
{
    /// <summary>The setting that tells the hook in the game's process where to write.</summary>
    public const string k_outputSetting = "ORROWIN_START_PROFILE";

    /// <summary>The JIT's summary of what it compiled, which also holds the methods compiled before the hook ran.</summary>
    public const string k_summarySetting = "DOTNET_JitStdOutFile";

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Orrowin.StartProfile OUT.mibc PROGRAM [ARGS...]");
            return 2;
        }
        var start = new ProcessStartInfo(args[1]) { UseShellExecute = false };
        foreach (string argument in args.Skip(2))
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment[k_outputSetting] = Path.GetFullPath(args[0]);
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(Program).Assembly.Location;
        // Every method the run executes goes through the JIT, the framework's too.
        start.Environment["DOTNET_ReadyToRun"] = "0";
        string summary = Path.GetTempFileName();
        start.Environment[k_summarySetting] = summary;
        start.Environment["DOTNET_JitDisasmSummary"] = "1";
        try
        {
            using Process game = Process.Start(start)!;
            game.WaitForExit();
            return game.ExitCode;
        }
        finally
        {
            File.Delete(summary);
        }
    }
}
