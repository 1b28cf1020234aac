using System.Reflection;
using Orrowin.Engine.Platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The one place that puts every static of the game back to its first-run state, as a new process would
/// find it. Every public or internal parameterless static <c>ResetStaticFields</c>, <c>ResetStatics</c> or <c>Reset</c>
/// of the game library runs, so a reset added to any class later is picked up without touching this file;
/// then the hubs whose order matters, by hand; then the few fields without a reset. The hooks need no reset:
/// they are the game's context's, and the sweep starts with a new context.
/// </summary>
public static class GameStatics
{
    private static readonly string[] s_resetNames = ["ResetStaticFields", "ResetStatics", "Reset"];

    private static readonly Lazy<MethodInfo[]> s_resets = new(FindResets);

    /// <summary>The data folder every test run uses in place of the player's own (set once per test process).</summary>
    public static string RunDataFolder { get; } = Path.Combine(Path.GetTempPath(), "orrowin-tests-" + Environment.ProcessId);

    /// <summary>Every reset the sweep runs, by "Type.Method" (for diagnostics).</summary>
    public static IEnumerable<string> ResetNames => s_resets.Value.Select(m => m.DeclaringType!.FullName + "." + m.Name);

    public static void ResetAll()
    {
        // A new game for the code that runs with no host: a new detached context, born with every hook as the
        // composition root installs it (a host's game gets its own with the host).
        Orrowin.foundation.framework.GameContext.Reset();
        foreach (MethodInfo reset in s_resets.Value)
        {
            reset.Invoke(null, null);
        }
        // The tests read the game's reports off the engine log, where a development build sends them; they run
        // so in either build configuration, and the tests of the release channel switch it off themselves.
        Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
        // Its draws come from the driver's fixed seed, so a test plays the same each time.
        Orrowin.shell.Globals.Seed(GameDriver.k_seed);
        // State without a reset of its own.
        Orrowin.foundation.framework.GameContext.Current.DataFolder ??= RunDataFolder;
    }

    private static MethodInfo[] FindResets()
    {
        Assembly game = typeof(Orrowin.shell.Game).Assembly;
        return game.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => (m.IsPublic || m.IsAssembly) && s_resetNames.Contains(m.Name) && m.GetParameters().Length == 0 && m.ReturnType == typeof(void))
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(m => m.Name, StringComparer.Ordinal)
            .ToArray();
    }
}
