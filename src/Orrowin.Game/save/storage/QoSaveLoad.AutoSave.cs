using Orrowin.economy;
using Orrowin.levels;

namespace Orrowin.save.storage;

public static partial class QoSaveLoad
{
    /// <summary>Level autosaves written (for the log and tests).</summary>
    public static int LevelAutoSaves { get; private set; }

    /// <summary>
    /// The level's autosave: the player record, the level's record under its id (the camp's under the camp's)
    /// and its statistics. The first save of a level writes the same files.
    /// </summary>
    public static void AutoSaveLevel(Level level, bool firstSave)
    {
        LevelAutoSaves++;
        ShopSaveManager.SavePlayerData();
        string record = level.GetSaveDataObject();
        if (level.Data.IsAHomeArea)
        {
            SaveCamp(level.ID, record);
        }
        else
        {
            SaveLevel(level.ID, record);
        }
        level.SaveLevelStats();
    }
}
