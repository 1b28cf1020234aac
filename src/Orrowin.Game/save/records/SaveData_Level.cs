namespace Orrowin.save.records;

/// <summary>
/// The saved level as far as the board reads it while it is built.
/// SEAM: the level's record brings its objects, goals and camera with the levels work; the board reads
/// only its own record here, and the saved objects through <c>Board.SavedEntitiesLoader</c>.
/// </summary>
public sealed class SaveData_Level
{
    /// <summary>The level record being loaded while its board builds; none for a fresh level.</summary>
    public static SaveData_Level? CurrentLoadedData;

    public SaveData_Board? m_boardData;

    public static void ResetStatics() => CurrentLoadedData = null;
}
