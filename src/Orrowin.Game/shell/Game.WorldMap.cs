namespace Orrowin.shell;

// Where the level being entered was opened from.
public sealed partial class Game
{
    /// <summary>The camp object the entered level was opened from; 0 from the world map.</summary>
    public static ulong OriginID { get => S.OriginID; set => S.OriginID = value; }

    /// <summary>
    /// An entry has named its origin (<see cref="OriginID"/>) for the next level load. A level resumed at start-up
    /// or reloaded without an entry keeps the origin of its save.
    /// </summary>
    public static bool SetOriginID { get => S.SetOriginID; set => S.SetOriginID = value; }

    /// <summary>Marks the origin of the next level entry.</summary>
    public static void MarkOrigin(ulong originId)
    {
        State s = S;
        s.OriginID = originId;
        s.SetOriginID = true;
    }

    /// <summary>The origin the new level takes: the one an entry marked (consumed here), else none.</summary>
    public static ulong? TakeMarkedOrigin()
    {
        State s = S;
        if (!s.SetOriginID)
        {
            return null;
        }
        s.SetOriginID = false;
        return s.OriginID;
    }

    public static void ResetWorldMapFields()
    {
        State s = S;
        s.OriginID = 0;
        s.SetOriginID = false;
    }
}
