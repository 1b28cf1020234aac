using System.Collections;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>The levels' part of the game's data load.</summary>
public static class LevelsDataLoad
{

    /// <summary>Step 13's preparation: the level rows, up to rows per frame.</summary>
    public static IEnumerator LoadLevelData(int rowsPerFrame)
    {
        IEnumerator rows = LevelDataManager.LoadLevelData(rowsPerFrame);
        while (rows.MoveNext())
        {
            yield return rows.Current;
        }
    }

    /// <summary>Step 23: the rows of the cinematics sheet.</summary>
    public static void LoadCinematics() => hud.CinematicsDefinitions.Load();
}
