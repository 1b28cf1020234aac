// The runtime looks for this type, by this name and outside any namespace, in an assembly that the setting
// DOTNET_STARTUP_HOOKS names, and runs Initialize before the program's Main.
#pragma warning disable IDE0130

/// <summary>
/// The recording side of the start profile: loaded into a run of the game (see <see cref="Orrowin.StartProfile.Program"/>),
/// it notes every method the JIT compiles and writes them out when the process ends.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? output = Environment.GetEnvironmentVariable(Orrowin.StartProfile.Program.k_outputSetting);
        if (!string.IsNullOrEmpty(output))
        {
            Orrowin.StartProfile.JitRecorder.Start(output);
        }
    }
}
