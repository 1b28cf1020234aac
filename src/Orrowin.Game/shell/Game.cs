namespace Orrowin.shell;

public enum GameStateID
{
    GameLoad = 0,
    LoadingLevel = 1,
    LoadingWorldMap = 2,
    LoadingFriendCamp = 3,
    WorldMap = 4,
    InLevel = 5,
    InFriendCamp = 6,
    Error = 7,
}

/// <summary>
/// The game's state queries. The shell brings the full top game object (data loading, scene switches,
/// the per-frame state machine) later; until then these are plain settable statics.
/// </summary>
public static partial class Game
{
    public static GameStateID GameState { get; set; } = GameStateID.GameLoad;

    public static bool IsLoaded { get; set; }

    public static bool HomeShowTotalScore { get; set; }

    public static bool InWorld => GameState == GameStateID.WorldMap;

    public static void Reset()
    {
        GameState = GameStateID.GameLoad;
        IsLoaded = false;
        HomeShowTotalScore = false;
    }
}
