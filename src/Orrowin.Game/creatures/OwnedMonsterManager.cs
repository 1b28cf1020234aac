using Orrowin.foundation.logging;
using Orrowin.save.records;

namespace Orrowin.creatures;

/// <summary>
/// The player's owned dragons as far as saving needs them: the installed "_ownedMonsters" record and its
/// dirty flag. SEAM: the creatures work brings the dragons themselves (refreshing each dragon's record from
/// the current level, summoning and sending them off the board).
/// </summary>
public static class OwnedMonsterManager
{
    private static SaveData_OwnedMonsters? s_data;

    public static bool IsDirty { get; private set; }

    public static SaveData_OwnedMonsters? Data => s_data;

    /// <summary>Installs the loaded record, or an empty one for a new user.</summary>
    public static void Init(SaveData_OwnedMonsters? data)
    {
        if (s_data != null)
        {
            EngineLog.Warning("[OwnedMonsters] Initialized OwnedMonsters again; the new data replaces the old.");
        }
        if (data == null)
        {
            EngineLog.Warning("[OwnedMonsters] Initialized OwnedMonsters with null data. This should only happen for a new user.");
            data = new SaveData_OwnedMonsters();
        }
        s_data = data;
        IsDirty = false;
    }

    /// <summary>Puts the dragon's record into the map under its guid (replacing an entry) and marks the file dirty.</summary>
    public static void TryAddMonster(SaveData_DrawnObject dragon)
    {
        s_data ??= new SaveData_OwnedMonsters();
        if (s_data.OwnedMonsters.TryGetValue(dragon.m_guid, out SaveData_DrawnObject? old) && !ReferenceEquals(old, dragon))
        {
            old.SetPrevention(false).Reset();
        }
        s_data.OwnedMonsters[dragon.m_guid] = dragon.SetPrevention(true);
        IsDirty = true;
    }

    /// <summary>The installed record for saving; clears the dirty flag.</summary>
    public static SaveData_OwnedMonsters? GetSaveData()
    {
        if (s_data == null)
        {
            EngineLog.Error("[OwnedMonsters] No owned dragons installed to save.");
        }
        IsDirty = false;
        return s_data;
    }

    /// <summary>Something of a dragon changed; the record is written with the next save.</summary>
    public static void MarkDirty() => IsDirty = true;

    public static void ResetStaticFields()
    {
        s_data = null;
        IsDirty = false;
    }
}
