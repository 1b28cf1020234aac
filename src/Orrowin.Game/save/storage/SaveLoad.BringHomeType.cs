using Orrowin.foundation.framework;
namespace Orrowin.save.storage;

public static partial class SaveLoad
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int CurrentLevelRewardCount;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>How a stored object reaches the camp; saved as one byte.</summary>
    public enum BringHomeType : byte
    {
        None = 0,
        Level = 1,
        EventCurrencyReward = 2,
        EventFinalReward = 3,
        EventBringHomeItem = 4,
        Purchase = 5,
    }
}
