namespace Orrowin.shell;

// Where the level being entered was opened from.
public sealed partial class Game
{
    /// <summary>The camp object the entered level was opened from; 0 from the world map.</summary>
    public static ulong OriginID;

    public static void ResetWorldMapFields() => OriginID = 0;
}
