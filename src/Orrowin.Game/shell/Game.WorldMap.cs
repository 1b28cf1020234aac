namespace Orrowin.shell;

// What a won level leaves for the world map, and where the entered level was opened from.
public sealed partial class Game
{
    /// <summary>The level of the last win, until the world map's arrival has shown its rewards.</summary>
    public static string m_levelJustWon = "";

    /// <summary>The level of the last first win, until the world map has revealed its children.</summary>
    public static string m_levelIDJustCompletedForFirstTime = "";

    /// <summary>The camp object the entered level was opened from; 0 from the world map.</summary>
    public static ulong OriginID;

    public static void ResetWorldMapFields()
    {
        m_levelJustWon = "";
        m_levelIDJustCompletedForFirstTime = "";
        OriginID = 0;
    }
}
