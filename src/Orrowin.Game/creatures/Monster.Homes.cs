using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.creatures;

/// <summary>
/// A dragon held off the board inside a home: who it is, why it is in there, which home holds it and its
/// serialized record, from which it is recreated when it comes out.
/// </summary>
public sealed class MonsterInfo
{
    public ulong Guid;
    public string Name = "";
    public MonsterDefinition? Definition;
    public MonsterStateID State;
    public ulong HomeGuid;
    public byte[] SaveData = [];

    /// <summary>The held record read back; none when the bytes do not read.</summary>
    public SaveData_DrawnObject? ReadRecord() => SaveData.Length == 0 ? null : QoSaveLoad.Deserialize<SaveData_DrawnObject>(SaveData);
}

/// <summary>
/// The dragons' side of the homes: the dragons held inside them, taking a dragon off the board into a home
/// and its work capacity restored when it comes out. The dragons choose a home and walk in by their own
/// decisions; <see cref="SendIntoHome"/> puts one inside at once.
/// </summary>
public sealed partial class Monster
{
    /// <summary>The most dragons the board takes active before relaxers stay inside.</summary>
    public const int k_maxActiveMonstersBeforeRelaxersStay = 15;

    /// <summary>Dragons held inside homes, by guid.</summary>
    public static Dictionary<ulong, MonsterInfo> InActiveMonsters => Shared.InActiveMonsters;

    /// <summary>Filled by the homes while a board restores: held sleeper guid → its home's guid.</summary>
    public static Dictionary<ulong, ulong> LoadingSleeperToHomeGuidMap => Shared.LoadingSleeperToHomeGuidMap;

    /// <summary>Filled by the homes while a board restores: held relaxer guid → its home's guid.</summary>
    public static Dictionary<ulong, ulong> LoadingRelaxerToHomeGuidMap => F.LoadingRelaxerToHomeGuidMap;

    /// <summary>Dragons on the board plus those held in homes.</summary>
    public static int NumMonsters => Monsters.Count + InActiveMonsters.Count;

    /// <summary>The home this dragon is walking into or inside; none otherwise.</summary>
    public Component_MonsterHome? HomeCurrentlyInside;

    /// <summary>The work capacity the dragon started its current rest-to-rest cycle with.</summary>
    public int m_workCapacityInitial;

    public bool InAHome => MonsterState is MonsterStateID.Sleep or MonsterStateID.Relax;

    public static bool WouldBoardBeTooFullOfActiveMonstersWithNMore(int n) => Monsters.Count + n > k_maxActiveMonstersBeforeRelaxersStay;

    /// <summary>
    /// Remaining and initial work capacity become the definition's capacity plus the bonus. A dragon just
    /// recreated from its record keeps this over the saved value it would otherwise take at its first frame.
    /// </summary>
    public void RefreshWorkCapacity(int bonus)
    {
        int capacity = (MonsterDef?.WorkCapacity ?? 0) + bonus;
        m_workCapacityLeft = capacity;
        m_workCapacityInitial = capacity;
        if (m_heldSaveParts?.m_monsterData is { } saved)
        {
            saved.m_workCapacityLeft = capacity;
        }
        OwnedMonsterManager.MarkDirty();
    }

    /// <summary>Sends the dragon straight into the home (the walk there is the dragons' own work).</summary>
    public bool SendIntoHome(Component_MonsterHome home, HomeEnterReasonID reason) => home.EnterHome(this, reason, false);

    /// <summary>
    /// Takes the dragon off the board into a home: its record is kept as bytes in <see cref="InActiveMonsters"/>
    /// (and in the owned dragons' file) and its board object goes with the reason ToHouse. False, with the
    /// dragon left on the board, when its record cannot be written.
    /// </summary>
    public static bool SetActiveState(Monster dragon, bool active, MonsterStateID state, Component_MonsterHome home)
    {
        if (active)
        {
            GuiManager.ErrorMessage("SetActiveState: a dragon comes back through its home's exit, not here: " + dragon.PrefabName);
            return false;
        }
        dragon.StopHarvesting();
        if (dragon.CarryObject != null)
        {
            dragon.TryForceDropCarriedItem(false);
        }
        dragon.MonsterState = state;
        SaveData_DrawnObject record = dragon.GetMonsterSaveRecord();
        record.m_monsterData!.MonsterStatus = (int)state;
        // The bytes are written into the ones the dragon kept from its last nap when they have the same length.
        byte[]? bytes = QoSaveLoad.SerializeInto(record, dragon.m_keptNapBytes);
        if (bytes == null || bytes.Length == 0)
        {
            GiveBackRecord(record);
            GuiManager.ErrorMessage("精灵进屋失败: its record could not be written, it stays on the board: " + dragon.PrefabName + " " + dragon.GUID);
            dragon.SetToIdle();
            return false;
        }
        MonsterInfo info = dragon.m_keptNapInfo ?? new MonsterInfo();
        dragon.m_keptNapInfo = null;
        dragon.m_keptNapBytes = null;
        info.Guid = dragon.GUID;
        info.Name = dragon.FirstName;
        info.Definition = dragon.MonsterDef;
        info.State = state;
        info.HomeGuid = home.HomeGuid;
        info.SaveData = bytes;
        InActiveMonsters[dragon.GUID] = info;
        // The record the bytes were written from is the owned list's entry: it holds what reading the bytes back
        // would (the entry it replaces goes back to the record pool, its dragon part to the next dragon record).
        if (MonsterBelongsInOwnedList(dragon))
        {
            OwnedMonsterManager.TryAddMonster(record);
        }
        else
        {
            GiveBackRecord(record);
        }
        dragon.HomeCurrentlyInside = home;
        dragon.DestroyDrawnObject(DeathReasonID.ToHouse);
        // It comes back as a new object from its bytes: the parts it was set up from go back to the pool.
        dragon.ReleaseHeldParts();
        return true;
    }

    /// <summary>A record built for a nap that nothing keeps: to the record pool, its dragon and label parts to the next dragon record.</summary>
    private static void GiveBackRecord(SaveData_DrawnObject record)
    {
        (SaveData_Monster? part, SaveData_ObjectLabelComponent? label) = (record.m_monsterData, record.m_objectLabelComponent);
        record.m_monsterData = null;
        record.m_exists_monsterData = false;
        record.m_objectLabelComponent = null;
        record.m_exists_objectLabelComponent = false;
        record.Reset();
        if (part != null)
        {
            KeepSparePart(part);
        }
        if (label != null)
        {
            KeepSpareLabel(label);
        }
    }

    /// <summary>
    /// What a dragon back from its home keeps of its held entry for its next nap: the entry itself (it is the same
    /// dragon's, so whoever still holds it finds that dragon) and its bytes, taken off the entry so nothing reads them
    /// while they wait to be written over.
    /// </summary>
    internal void KeepForNextNap(MonsterInfo info)
    {
        m_keptNapBytes = info.SaveData.Length > 0 ? info.SaveData : null;
        info.SaveData = [];
        m_keptNapInfo = info;
    }

    // The held entry and its bytes from the dragon's last nap, for its next (see KeepForNextNap).
    private MonsterInfo? m_keptNapInfo;
    private byte[]? m_keptNapBytes;

    private static bool MonsterBelongsInOwnedList(Monster dragon) => OwnedMonsterManager.MonsterBelongsInOwnedList(dragon);

    /// <summary>A held dragon from a saved record (a board restoring a home's occupants); its power counts again.</summary>
    public static bool HoldFromRecord(SaveData_DrawnObject record, MonsterStateID state, ulong homeGuid)
    {
        byte[]? bytes = QoSaveLoad.Serialize(record);
        if (bytes == null || bytes.Length == 0)
        {
            return false;
        }
        var def = record.Definition as MonsterDefinition;
        InActiveMonsters[record.m_guid] = new MonsterInfo
        {
            Guid = record.m_guid,
            Name = record.m_monsterData?.m_name ?? "",
            Definition = def,
            State = state,
            HomeGuid = homeGuid,
            SaveData = bytes,
        };
        if (def != null)
        {
            AddDragonPower(def.DragonPower);
        }
        return true;
    }

    /// <summary>Sets every dragon walking into the home back to idle (the wake button).</summary>
    public static void StopDragonsHeadingInto(DrawnObject homeObject)
    {
        foreach (Monster m in Monsters.ToArray())
        {
            if (m.InAHome && ReferenceEquals(m.ActionTarget, homeObject))
            {
                m.SetToIdle();
            }
        }
    }

    /// <summary>
    /// Sends the dragon to bed: one on the board goes into the home with the least sleep left; one relaxing
    /// inside a home moves to its sleepers.
    /// </summary>
    public static bool ForceSleep(Monster dragon)
    {
        Component_MonsterHome? best = null;
        float bestLeft = float.MaxValue;
        foreach (Component_MonsterHome home in Component_MonsterHome.GetAllMonsterHomes() ?? [])
        {
            float left = home.GetSleepSecondsLeftForAllOccupants();
            if (left < bestLeft)
            {
                best = home;
                bestLeft = left;
            }
        }
        if (best == null)
        {
            EngineLog.Warning("ForceSleep: no home on the board for " + dragon.PrefabName);
            return false;
        }
        dragon.SetToIdleIfInterruptible(true);
        return best.EnterHome(dragon, HomeEnterReasonID.Sleep, false);
    }

    public static void ResetHomeStatics()
    {
        InActiveMonsters.Clear();
        LoadingSleeperToHomeGuidMap.Clear();
        LoadingRelaxerToHomeGuidMap.Clear();
    }
}
