using Orrowin.creatures;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.save.storage;

/// <summary>Why the game asks for a save: every way into a save of the current scene goes through <see cref="QoSaveLoad.RequestSave"/>.</summary>
public enum SaveReason
{
    /// <summary>The level's autosave timer ran out.</summary>
    AutoSaveTimer,

    /// <summary>The scene changes: a board is left for the world map, the camp or another level.</summary>
    LeavingScene,

    /// <summary>The game shuts down.</summary>
    Quit,

    /// <summary>The application goes to the background.</summary>
    Pause,

    /// <summary>The previous account's progress is written before another account takes over.</summary>
    ChangeUser,

    /// <summary>The settings' cloud save: the scene is saved before every file goes up.</summary>
    CloudSave,

    /// <summary>A challenge's bought time: the level is saved with its new clock.</summary>
    ChallengeTimeBought,
}

// The one way in to a save of the current scene, and the guard that keeps a save from starting while a
// record is still being taken from the live game.
public static partial class QoSaveLoad
{
    /// <summary>
    /// Saves what the reason asks for: the autosave timer takes the level's autosave, a bought challenge time
    /// the level alone, every other reason the current scene with the player's data.
    /// </summary>
    public static void RequestSave(SaveReason reason, Level? level = null)
    {
        switch (reason)
        {
            case SaveReason.AutoSaveTimer:
                level?.AutoSave();
                return;
            case SaveReason.ChallengeTimeBought:
                if (level is { Data.Saves: true })
                {
                    SaveDragonsBeforeRecord(level);
                    SaveLevel(level.ID, level.GetSaveDataObject());
                }
                return;
            default:
                Game.Instance?.SaveCurrentSceneAndPlayerData();
                return;
        }
    }

    /// <summary>
    /// The live dragons of the level refresh the owned-dragons record, and a changed record is saved now,
    /// before the level's record is taken (a save never starts while one is being built); its flush is the
    /// level's save's (an autosave's by the save worker).
    /// </summary>
    public static void SaveDragonsBeforeRecord(Level level, SyncType flush = SyncType.Synchronous)
    {
        if (level.Board is { IsDestroyed: false })
        {
            OwnedMonsterManager.SaveWithLevelIfDirty(flush);
        }
    }

    /// <summary>Marks records being taken from the live game until disposed: a save started meanwhile is refused.</summary>
    public static RecordBuilding BuildingRecords()
    {
        S.RecordsBeingBuilt++;
        return new RecordBuilding();
    }

    /// <summary>Whether a record is being taken from the live game now.</summary>
    public static bool BuildingARecord => S.RecordsBeingBuilt > 0;

    public readonly struct RecordBuilding : IDisposable
    {
        public void Dispose()
        {
            State s = S;
            s.RecordsBeingBuilt = Math.Max(0, s.RecordsBeingBuilt - 1);
        }
    }

    /// <summary>A save started while a record is taken would write a half-taken game: it is a fault of the caller.</summary>
    private static void RefuseWhileBuildingRecords(State s, string file)
    {
        if (s.RecordsBeingBuilt > 0)
        {
            EngineLog.Error("[Save] A save of " + file + " started while a record was being built; it is refused.");
            throw new InvalidOperationException("A save of '" + file + "' started while a save record was being built.");
        }
    }
}
