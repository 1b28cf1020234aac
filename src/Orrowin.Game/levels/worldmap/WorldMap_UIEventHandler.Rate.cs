using Orrowin.foundation.framework;

namespace Orrowin.levels.worldmap;

// The world map's request for the rating dialog, raised when the novice event's end-of-event offer is settled.
public sealed partial class WorldMap_UIEventHandler
{
    private sealed class RateState
    {
        public bool NeedShowRate;
    }

    /// <summary>
    /// Whether the world map should offer the rating dialog (the novice event ended). SEAM: the rating dialog
    /// is not in this edition yet; the flag is kept for the game's run until it reads and clears it.
    /// </summary>
    public static bool needShowRate
    {
        get => GameContext.Current.Get<RateState>().NeedShowRate;
        set => GameContext.Current.Get<RateState>().NeedShowRate = value;
    }
}
