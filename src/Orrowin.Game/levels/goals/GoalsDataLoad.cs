using System.Collections;

namespace Orrowin.levels.goals;

/// <summary>The goals' part of the game's data load.</summary>
public static class GoalsDataLoad
{
    /// <summary>Step 16's preparation: subscribe the goal handlers, then read the goals, rows per frame.</summary>
    public static IEnumerator InitAndLoadGoals(int rowsPerFrame)
    {
        GoalManager.Init();
        return GoalManager.LoadGoals(rowsPerFrame);
    }
}
