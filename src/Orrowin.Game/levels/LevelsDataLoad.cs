using System.Collections;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>The levels' part of the game's data load.</summary>
public static class LevelsDataLoad
{
    private const string k_owner = "the levels";

    /// <summary>Step 13's preparation: the level rows, up to rows per frame.</summary>
    public static IEnumerator LoadLevelData(int rowsPerFrame) => LevelDataManager.LoadLevelData(rowsPerFrame);

    /// <summary>Step 23: the cinematics.</summary>
    public static void LoadCinematics() => DataLoadSeam.NotBuilt(k_owner, "cinematics");
}
