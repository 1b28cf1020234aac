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
        SaveData_Monster part = record.m_monsterData!;
        part.MonsterStatus = (int)state;
        byte[]? bytes = QoSaveLoad.Serialize(record);
        // The bytes (and the owned list's copy read from them) are what is kept: the record built for them goes
        // back to its pool, and its dragon part, which the pool's reset would drop, to the next nap's record.
        record.m_monsterData = null;
        record.m_exists_monsterData = false;
        record.Reset();
        KeepSparePart(part);
        if (bytes == null || bytes.Length == 0)
        {
            GuiManager.ErrorMessage("精灵进屋失败: its record could not be written, it stays on the board: " + dragon.PrefabName + " " + dragon.GUID);
            dragon.SetToIdle();
            return false;
        }
        InActiveMonsters[dragon.GUID] = new MonsterInfo
        {
            Guid = dragon.GUID,
            Name = dragon.FirstName,
            Definition = dragon.MonsterDef,
            State = state,
            HomeGuid = home.HomeGuid,
            SaveData = bytes,
        };
        if (MonsterBelongsInOwnedList(dragon) && OwnedRecordFrom(bytes) is { } owned)
        {
            OwnedMonsterManager.TryAddMonster(owned);
        }
        dragon.HomeCurrentlyInside = home;
        dragon.DestroyDrawnObject(DeathReasonID.ToHouse);
        return true;
    }

    private static bool MonsterBelongsInOwnedList(Monster dragon) => OwnedMonsterManager.MonsterBelongsInOwnedList(dragon);

    /// <summary>
    /// The owned list's copy of a dragon going in, read from its kept bytes into a record from the record pool (the
    /// entry it replaces goes back there), so a nap makes no record of its own; none when the bytes do not read (logged).
    /// </summary>
    private static SaveData_DrawnObject? OwnedRecordFrom(byte[] bytes)
    {
        SaveData_DrawnObject record = IResetInstance<SaveData_DrawnObject>.Get();
        try
        {
            using var reader = new QoBinaryReader(bytes, nameof(SaveData_DrawnObject));
            record.Read(reader);
            return record;
        }
        catch (Exception ex) when (ex is QoBinaryFormatException or InvalidDataException or EndOfStreamException or IOException or InvalidCastException or OverflowException or ArgumentException)
        {
            EngineLog.Exception(ex);
            record.Reset();
            return null;
        }
    }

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
