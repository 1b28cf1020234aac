using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.creatures.dragons;

/// <summary>
/// The dragons held off the board. Taking one off records it and removes its object (death reason ToHouse, so it
/// stays an owned dragon and keeps its share of the camp's dragon power); letting it out rebuilds the object from
/// the record, marked as coming from a house so that its power is not counted a second time.
/// </summary>
public static class DragonHoldings
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<Monster>? OnLetOut;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>The held dragons by guid: the homes' and the work's together.</summary>
    public static Dictionary<ulong, MonsterInfo> InActiveMonsters => Monster.InActiveMonsters;

    /// <summary>Raised when a dragon was let out again (the tests and the dragon book listen).</summary>
    public static event Action<Monster>? OnLetOut { add => F.OnLetOut += value; remove => F.OnLetOut -= value; }

    /// <summary>Takes the dragon off the board into a record with the state it is held in.</summary>
    public static MonsterInfo TakeOffBoard(Monster dragon, MonsterStateID state, ulong houseId = 0)
    {
        dragon.MonsterState = state;
        SaveData_DrawnObject record = dragon.GetMonsterSaveRecord();
        var info = new MonsterInfo
        {
            Guid = dragon.GUID,
            Name = dragon.FirstName,
            State = state,
            Definition = dragon.MonsterDef,
            HomeGuid = houseId,
            SaveData = QoSaveLoad.Serialize(record) ?? [],
        };
        OwnedMonsterManager.TryAddMonster(record);
        InActiveMonsters[info.Guid] = info;
        dragon.DestroyDrawnObject(DeathReasonID.ToHouse);
        return info;
    }

    /// <summary>
    /// Rebuilds a held dragon at a point and lets it go: idle, initialised like a loaded dragon, not counted again
    /// in the camp's dragon power. None (reported) when the guid is not held or its record cannot be read.
    /// </summary>
    public static Monster? LetOut(ulong guid, Vector2 at)
    {
        if (!InActiveMonsters.Remove(guid, out MonsterInfo? info))
        {
            return null;
        }
        SaveData_DrawnObject? record = info.ReadRecord();
        if (record == null || info.Definition == null)
        {
            EngineLog.Error("A held dragon's record could not be read: " + info);
            return null;
        }
        record.m_exists_position = true;
        record.m_position = new Vector3(at, record.m_position.Z);
        if (DrawnObject.LoadFromSave_Entity(record, true, fromHouse: true) is not Monster dragon)
        {
            EngineLog.Error("A held dragon could not be rebuilt from its record: " + info.Guid);
            return null;
        }
        dragon.MonsterState = MonsterStateID.Idle;
        dragon.MarkActive();
        objects.ObjectAnim.PlayNewObjectAppear(dragon);
        OwnedMonsterManager.MarkDirty();
        F.OnLetOut?.Invoke(dragon);
        return dragon;
    }
}
