namespace Orrowin.save.storage;

public static partial class SaveLoad
{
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
