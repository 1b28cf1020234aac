using System.Collections;
using Orrowin.foundation.logging;

namespace Orrowin.shell;

/// <summary>
/// The data-load steps whose owner is not built yet call their owner's named loader, which reports here: once
/// per run and per loader, a log line that says what is not loaded, and the list of such loaders (the
/// start-up summary and the tests read it). When the owner is built its loader does the work instead.
/// </summary>
public static class DataLoadSeam
{
    /// <summary>"owner: what" of every loader that reported in this run, in order.</summary>
    public static readonly List<string> Reported = new();

    public static void NotBuilt(string owner, string what)
    {
        string key = owner + ": " + what;
        if (Reported.Contains(key))
        {
            return;
        }
        Reported.Add(key);
        EngineLog.Log("[load] " + what + ": " + owner + " is not built yet, so nothing of it is loaded");
    }

    /// <summary>The same, for a step's preparation routine.</summary>
    public static IEnumerator NotBuiltRoutine(string owner, string what)
    {
        NotBuilt(owner, what);
        yield break;
    }

    public static void ResetStaticFields() => Reported.Clear();
}
