using System.Collections;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>
/// The levels' part of the game's data load. The level rows the game knows today come from the maps and
/// the built-in rows (the camp, the small level); the level sheet's reader replaces this body.
/// </summary>
public static class LevelsDataLoad
{
    private const string k_owner = "the levels";

    /// <summary>Step 13's preparation: the level rows, up to rows per frame.</summary>
    public static IEnumerator LoadLevelData(int rowsPerFrame) => DataLoadSeam.NotBuiltRoutine(k_owner, "level sheet (" + rowsPerFrame + " rows a frame)");

    /// <summary>Step 23: the cinematics.</summary>
    public static void LoadCinematics() => DataLoadSeam.NotBuilt(k_owner, "cinematics");
}
