namespace Orrowin.shell;

public sealed partial class Game
{
    /// <summary>The id of the camp object through which the next level is entered; 0 from the world map.</summary>
    public ulong LevelOriginId;
}
