using System.Collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.shell;

/// <summary>
/// The data-load steps whose owner is not built yet call their owner's named loader, which reports here:
/// each loader once per run into <see cref="Reported"/>; the data load ends with one line that names them
/// all, and a loader that reports after that line gets a line of its own. When the owner is built its
/// loader does the work instead.
/// </summary>
public static class DataLoadSeam
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool s_summaryWritten;
        public readonly List<string> Reported = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>"owner: what" of every loader that reported in this run, in order.</summary>
    public static List<string> Reported => F.Reported;

    private static bool s_summaryWritten { get => F.s_summaryWritten; set => F.s_summaryWritten = value; }

    public static void NotBuilt(string owner, string what)
    {
        string key = owner + ": " + what;
        if (Reported.Contains(key))
        {
            return;
        }
        Reported.Add(key);
        if (s_summaryWritten)
        {
            EngineLog.Log("[load] not loaded, its owner is not built yet: " + key);
        }
    }

    /// <summary>The same, for a step's preparation routine.</summary>
    public static IEnumerator NotBuiltRoutine(string owner, string what)
    {
        NotBuilt(owner, what);
        yield break;
    }

    /// <summary>The one line of the data load's end: what it could not load because the owner is not built yet.</summary>
    public static void WriteSummary()
    {
        s_summaryWritten = true;
        if (Reported.Count > 0)
        {
            EngineLog.Log("[load] " + Reported.Count + " parts are not loaded, their owners are not built yet: " + string.Join("; ", Reported));
        }
    }
}
