using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.creatures;

/// <summary>
/// The player's own dragons: one record per dragon that has a home camp, kept in "_ownedMonsters" apart from
/// the level files and written lazily with the level's save. Boards recreate the dragons whose current level
/// they are; a dragon summoned into a level has that level as its current one until the level's end sends it
/// home, and a dragon inside a home stays off the board with its record.
/// </summary>
public static class OwnedMonsterManager
{
    public const string k_file = "_ownedMonsters";

    /// <summary>The owned dragons of one game's player.</summary>
    private sealed class State
    {
        public SaveData_OwnedMonsters? Data;
        public bool StoredFileProtected;
        public bool IsDirty;
    }

    private static State S => GameContext.Current.Get<State>();

    private static SaveData_OwnedMonsters? s_data { get => S.Data; set => S.Data = value; }

    /// <summary>
    /// The stored file did not read in full: the game plays with the dragons that did read, and the stored file
    /// is kept as it is (no save goes over it) for this run.
    /// </summary>
    public static bool StoredFileProtected { get => S.StoredFileProtected; private set => S.StoredFileProtected = value; }

    public static bool IsDirty { get => S.IsDirty; private set => S.IsDirty = value; }

    public static SaveData_OwnedMonsters? Data => s_data;

    /// <summary>
    /// Installs the loaded record, or an empty one for a new user. Entries it skipped leave the stored file
    /// protected for the run, unless they were kept aside elsewhere (<paramref name="skippedKeptAside"/>): then
    /// the dragons that read are saved as usual, at the next save, without them.
    /// </summary>
    public static void Init(SaveData_OwnedMonsters? data, bool skippedKeptAside = false)
    {
        if (s_data != null)
        {
            EngineLog.Warning("[OwnedMonsters] Initializing OwnedMonsters when we already have loaded owned monsters data!");
        }
        if (data == null)
        {
            EngineLog.Warning("[OwnedMonsters] Initialized OwnedMonsters with null data. This should only happen for a new user.");
            data = new SaveData_OwnedMonsters();
        }
        s_data = data;
        IsDirty = false;
        StoredFileProtected = data.SkippedEntries > 0 && !skippedKeptAside;
        if (data.SkippedEntries > 0 && skippedKeptAside)
        {
            GuiManager.ErrorMessage("[OwnedMonsters] " + data.SkippedEntries + " stored dragons could not be read; they are kept aside and the other dragons are saved as usual.");
            IsDirty = true;
        }
        else if (StoredFileProtected)
        {
            GuiManager.ErrorMessage("[OwnedMonsters] " + data.SkippedEntries + " stored dragons could not be read; the stored file is kept unchanged and not saved over in this run.");
        }
    }

    /// <summary>
    /// A stored file that exists but could not be read at all: nothing of it is installed over, it is reported,
    /// and the game starts with no owned dragons without ever saving that empty set over the file.
    /// </summary>
    public static void InitFromUnreadableStore()
    {
        GuiManager.ErrorMessage("[OwnedMonsters] The stored owned dragons could not be read; the file is kept unchanged and not saved over in this run.");
        s_data = new SaveData_OwnedMonsters();
        IsDirty = false;
        StoredFileProtected = true;
    }

    public static bool MonsterBelongsInOwnedList(Monster dragon) => !string.IsNullOrEmpty(dragon.m_homeLevelID);

    /// <summary>Objects the owned file keeps, so the level file leaves them out: owned dragons and what they carry.</summary>
    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool SavedInOwnedFile(objects.DrawnObject obj) =>
        (obj is Monster dragon && MonsterBelongsInOwnedList(dragon))
        || (obj.State == objects.MatchStateID.BeingCarried && obj.CarriedBy is Monster carrier && MonsterBelongsInOwnedList(carrier));

    /// <summary>The testers' tally: each live dragon of the board with its power (its record brought up to date), then the sum, in the log.</summary>
    public static int QueryAllOwnedMonsterPower()
    {
        EngineLog.Log("=======================计算精灵之力========================================");
        int total = 0;
        foreach (Monster dragon in Monster.Monsters.ToArray())
        {
            if (dragon.IsDestroyed)
            {
                continue;
            }
            int power = dragon.MatchDefinition?.DragonPower ?? 0;
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[{0}]精灵之力:[{1}]", dragon.PrefabName, power));
            UpdateMonsterData(dragon);
            total += power;
        }
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "=======================精灵之力[{0}]========================================", total));
        return total;
    }

    public static void UpdateMonsterData(Monster dragon)
    {
        if (s_data == null)
        {
            EngineLog.Warning("[OwnedMonsters] 尝试在初始化完成之前UpdateMonsterData: " + dragon);
            return;
        }
        if (MonsterBelongsInOwnedList(dragon))
        {
            TryAddMonster(dragon.GetMonsterSaveRecord());
        }
        else
        {
            TryRemoveMonster(dragon);
        }
    }

    /// <summary>
    /// A dragon kept off the board (in a home, at work): its record is the one it carries, with its name; without
    /// a record only the name of a stored entry is brought up to date.
    /// </summary>
    public static void UpdateMonsterData(MonsterInfo info)
    {
        if (s_data == null)
        {
            EngineLog.Warning("[OwnedMonsters] 尝试在初始化完成之前UpdateMonsterData: " + info);
            return;
        }
        if (info.SaveData.Length > 0)
        {
            SaveData_DrawnObject? record = info.ReadRecord();
            if (record?.m_monsterData == null)
            {
                return;
            }
            record.m_monsterData.m_name = info.Name;
            info.SaveData = save.storage.QoSaveLoad.Serialize(record) ?? info.SaveData;
            TryAddMonster(record);
            return;
        }
        if (s_data.OwnedMonsters.TryGetValue(info.Guid, out SaveData_DrawnObject? stored) && stored.m_monsterData != null)
        {
            stored.m_monsterData.m_name = info.Name;
            IsDirty = true;
        }
    }

    /// <summary>Puts the dragon's record into the map under its guid (replacing an entry) and marks the file dirty.</summary>
    public static void TryAddMonster(SaveData_DrawnObject dragon)
    {
        if (s_data == null)
        {
            EngineLog.Warning("[OwnedMonsters]尝试在初始化完成之前添加精灵: " + dragon.m_prefabName);
            return;
        }
        if (s_data.OwnedMonsters.TryGetValue(dragon.m_guid, out SaveData_DrawnObject? old) && !ReferenceEquals(old, dragon))
        {
            // The entry replaced holds its dragon part alone, which its reset would drop: the next dragon record takes it.
            if (old.m_monsterData is { } part && !ReferenceEquals(part, dragon.m_monsterData))
            {
                old.m_monsterData = null;
                old.m_exists_monsterData = false;
                Monster.KeepSparePart(part);
            }
            if (old.m_objectLabelComponent is { } label && !ReferenceEquals(label, dragon.m_objectLabelComponent))
            {
                old.m_objectLabelComponent = null;
                old.m_exists_objectLabelComponent = false;
                Monster.KeepSpareLabel(label);
            }
            old.SetPrevention(false).Reset();
        }
        s_data.OwnedMonsters[dragon.m_guid] = dragon.SetPrevention(true);
        IsDirty = true;
    }

    public static void TryRemoveMonster(Monster dragon)
    {
        if (s_data == null)
        {
            EngineLog.Warning("[OwnedMonsters] Tried to remove monster before initializing: " + dragon.PrefabName);
            return;
        }
        if (s_data.OwnedMonsters.TryGetValue(dragon.GUID, out SaveData_DrawnObject? old))
        {
            s_data.OwnedMonsters.Remove(dragon.GUID);
            old.SetPrevention(false).Reset();
            IsDirty = true;
        }
    }

    /// <summary>The stored dragons whose current level is the given one, in the record's order.</summary>
    public static List<SaveData_DrawnObject> GetMonstersWithCurrentLevel(string levelId)
    {
        var result = new List<SaveData_DrawnObject>();
        if (s_data == null)
        {
            EngineLog.Warning("[OwnedMonsters] Tried to get monster before initializing: " + levelId);
            return result;
        }
        foreach (SaveData_DrawnObject dragon in s_data.OwnedMonsters.Values)
        {
            if (dragon.m_monsterData is { } part && part.m_currentLevelID == levelId)
            {
                result.Add(dragon);
            }
        }
        return result;
    }

    /// <summary>Every live dragon of the board refreshes its record.</summary>
    public static void UpdateAllOwnedMonsterDataFromCurrentLevel()
    {
        foreach (Monster dragon in Monster.Monsters)
        {
            if (!dragon.IsDestroyed)
            {
                UpdateMonsterData(dragon);
            }
        }
    }

    /// <summary>The lazy save with the level's save: the refreshed record is written when it changed.</summary>
    public static void SaveWithLevelIfDirty(save.storage.SyncType flush = save.storage.SyncType.Synchronous)
    {
        if (s_data == null)
        {
            return;
        }
        UpdateAllOwnedMonsterDataFromCurrentLevel();
        if (IsDirty)
        {
            save.storage.QoSaveLoad.SaveMonsters(flush);
        }
    }

    /// <summary>
    /// An owned dragon at home of the type (any type for RANDOM) for a summoning portal: the records are walked
    /// from a random start to the end, then from the first up to the start. Carriers only when allowed.
    /// </summary>
    public static SaveData_DrawnObject? GetMonsterOfTypeFromHomeArea(MonsterTypeID type, bool allowCarrying)
    {
        if (s_data == null)
        {
            EngineLog.Warning("[OwnedMonsters] Tried to get monster from home area before initializing: " + type);
            return null;
        }
        List<SaveData_DrawnObject> records = s_data.OwnedMonsters.Values.ToList();
        if (records.Count == 0)
        {
            return null;
        }
        int start = Math.Min(records.Count - 1, (int)(CreatureRandom.Next01() * records.Count));
        for (int i = start; i < records.Count; i++)
        {
            if (IsMonsterAtIndexOfTypeAndAtHome(i, type, records[i], allowCarrying))
            {
                return records[i];
            }
        }
        for (int i = 0; i <= start; i++)
        {
            if (IsMonsterAtIndexOfTypeAndAtHome(i, type, records[i], allowCarrying))
            {
                return records[i];
            }
        }
        return null;
    }

    public static bool IsMonsterAtIndexOfTypeAndAtHome(int index, MonsterTypeID type, SaveData_DrawnObject record, bool allowCarrying = true) =>
        record.m_monsterData is { IsAtHome: true } part
        // One already on this board (or held in one of its homes) is not at home to be summoned.
        && !objects.DrawnObject.GuidMap.ContainsKey(record.m_guid)
        && !dragons.DragonHoldings.InActiveMonsters.ContainsKey(record.m_guid)
        && (allowCarrying || !part.m_exists_carryObject)
        && record.Definition is MonsterDefinition def
        && (type == MonsterTypeID.RANDOM || def.MonsterType == type);

    public static int GetOwnedMonstersCount() => s_data?.OwnedMonsters.Count ?? 0;

    public static void SetDirty(bool dirty) => IsDirty = dirty;

    /// <summary>Something of a dragon changed; the record is written with the next save.</summary>
    public static void MarkDirty() => IsDirty = true;

    /// <summary>
    /// The installed record for saving; clears the dirty flag. None while the stored file is protected, so a
    /// partly read or unreadable store is never saved over.
    /// </summary>
    public static SaveData_OwnedMonsters? GetSaveData()
    {
        if (s_data == null)
        {
            EngineLog.Error("[OwnedMonsters] Tried to get save data from OwnedMonsters, but loaded monster data is null!");
        }
        IsDirty = false;
        if (StoredFileProtected)
        {
            EngineLog.Warning("[OwnedMonsters] The stored owned dragons did not read in full; they are not saved over.");
            return null;
        }
        return s_data;
    }
}
