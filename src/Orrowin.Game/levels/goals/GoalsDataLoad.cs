using System.Collections;
using Orrowin.shell;

namespace Orrowin.levels.goals;

/// <summary>The goals' part of the game's data load; it reports until the goal manager replaces its body.</summary>
public static class GoalsDataLoad
{
    /// <summary>Step 16's preparation: subscribe the goal handlers, then read the goals, rows per frame.</summary>
    public static IEnumerator InitAndLoadGoals(int rowsPerFrame) => DataLoadSeam.NotBuiltRoutine("the goals", "goal handlers and goals (" + rowsPerFrame + " rows a frame)");
}
