namespace Orrowin.shell;

// What the last win left for the world map: the level just won, and the level won for the first time.
public sealed partial class Game
{
    public string LevelJustWon = "";
    public string LevelJustCompletedForFirstTime = "";
}
