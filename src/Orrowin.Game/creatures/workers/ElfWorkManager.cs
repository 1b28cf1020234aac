using System.Collections;
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures.dragons;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.creatures.workers;

/// <summary>
/// Starts and finishes elf work: sends the chosen elf to the work object, where it goes inside and leaves the
/// board while the work bar's timer runs; shortens the work for a price or an order's items.
/// </summary>
public static partial class ElfWorkManager
{
    public enum WorkStatus
    {
        None = 0,
        Working = 1,
        Complete = 2,
        Waiting = 3,
    }

    public const float k_arrivalRange = 0.45f;
    public const float k_goInsideSeconds = 0.5f;
    public const float k_relaxerStartDelaySeconds = 0.5f;
    /// <summary>A walk that has not arrived after this long is given up.</summary>
    public const float k_walkTimeoutSeconds = 60f;

    /// <summary>Sends the elf of the record to the work object; the walk runs over the next frames.</summary>
    public static void StartWork(DrawnObject target, MonsterInfo elfInfo)
    {
        if (target.SceneObject.GetComponent<Component_ElfWorkerBar>() is not { } bar)
        {
            return;
        }
        bar.WaitMonster(elfInfo.Guid);
        Monster? elf = DrawnObject.GuidMap.TryGetValue(elfInfo.Guid, out DrawnObject? o) ? o as Monster : null;
        if (elf == null && DragonHoldings.InActiveMonsters.TryGetValue(elfInfo.Guid, out MonsterInfo? held) && held.State == MonsterStateID.Relax)
        {
            elf = DragonHoldings.LetOut(held.Guid, target.Position2D + new Vector2(-1.2f, 0.4f));
        }
        if (elf == null)
        {
            bar.Status = WorkStatus.None;
            EngineLog.Log("无法找到对应精灵的DrawnObject!!");
            return;
        }
        if (elf.MonsterState != MonsterStateID.WaitFarming && !elf.SetToIdleIfInterruptible(true))
        {
            bar.Status = WorkStatus.None;
            EngineLog.Log("精灵未正常靠近工作的物品!!");
            return;
        }
        FarmAreaMgr.Instance.StartFarm(bar.fogGroupID);
        bar.Host.Routines.Start(WalkToWork(elf, target, bar), bar);
    }

    /// <summary>
    /// The elf reserves the work object and walks there (twelve times its walk speed, its own WaitFarming
    /// state); at the object it squashes inside and leaves the board for the length of the work.
    /// </summary>
    private static IEnumerator WalkToWork(Monster elf, DrawnObject target, Component_ElfWorkerBar bar)
    {
        // A walk restored from a save still holds its reservation; a new one takes it now.
        bool walking = elf.MonsterState == MonsterStateID.WaitFarming && ReferenceEquals(elf.ActionTarget, target);
        if (!walking && !elf.SetFarming(target))
        {
            Failed(bar);
            yield break;
        }
        float elapsed = 0f;
        while (!(elf.MonsterState == MonsterStateID.WaitFarming && elf.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.UsingObject))
        {
            if (elf.IsDestroyed || target.IsDestroyed || elf.MonsterState != MonsterStateID.WaitFarming || elapsed > k_walkTimeoutSeconds)
            {
                GiveUpWalk(elf);
                Failed(bar);
                yield break;
            }
            if (!Game.IsSimulationPaused)
            {
                elapsed += bar.Host.Time.DeltaTime;
            }
            yield return null;
        }
        MonsterAnim.PlayGoInside(elf, target);
        yield return Wait.Seconds(k_goInsideSeconds);
        if (elf.IsDestroyed || target.IsDestroyed)
        {
            GiveUpWalk(elf);
            Failed(bar);
            yield break;
        }
        elf.StopFarming();
        elf.StartFarming();
        string icon = elf.PrefabName;
        ulong guid = elf.GUID;
        DragonHoldings.TakeOffBoard(elf, MonsterStateID.Farming);
        bar.StartWork(guid, icon);
    }

    private static void GiveUpWalk(Monster elf)
    {
        if (!elf.IsDestroyed && elf.MonsterState == MonsterStateID.WaitFarming)
        {
            elf.StopFarming();
            elf.SetToIdle();
        }
    }

    private static void Failed(Component_ElfWorkerBar bar)
    {
        if (bar.Status == WorkStatus.Waiting)
        {
            bar.Status = WorkStatus.None;
            FarmAreaMgr.Instance.StopFarm(bar.fogGroupID);
        }
        EngineLog.Log("精灵未正常靠近工作的物品!!");
    }

    /// <summary>Pays the price when the wallet has it and takes the order's reward off the work; false and nothing charged otherwise.</summary>
    public static bool CompleteWorkWithResources(DrawnObject target, CurrencyID currency, int cost, OrderDefinition? order)
    {
        if (target.SceneObject.GetComponent<Component_ElfWorkerBar>() is not { Work: { } work } bar || !Currencies.CanAfford(currency, cost))
        {
            return false;
        }
        if (!Currencies.Charge(currency, cost, EnumEconSpendType.NONE))
        {
            return false;
        }
        bar.Event_SpeedUpWork(order?.rewardValueType ?? 0, order?.rewardValue ?? 0f, false);
        return true;
    }

    public static bool CompleteWorkWithOrder(DrawnObject target, IReadOnlyDictionary<string, int> goods, OrderDefinition? order) =>
        FarmAreaMgr.Instance.SubmitOrder(target, goods, order);

    /// <summary>An elf that can be sent: the one of the expected template when free, any free one when none is named.</summary>
    public static MonsterInfo? GetWorkMonsterByElfName(string elfId)
    {
        foreach (Monster m in Monster.Monsters)
        {
            if (!m.IsDestroyed && m.MonsterState is not (MonsterStateID.Sleep or MonsterStateID.Farming or MonsterStateID.Temp or MonsterStateID.WaitFarming)
                && (elfId.Length == 0 || m.PrefabName == elfId))
            {
                return new MonsterInfo { Guid = m.GUID, Name = m.FirstName, State = m.MonsterState, Definition = m.MonsterDef };
            }
        }
        foreach (MonsterInfo held in DragonHoldings.InActiveMonsters.Values)
        {
            if (held.State == MonsterStateID.Relax && (elfId.Length == 0 || held.Definition?.PrefabName == elfId))
            {
                return held;
            }
        }
        return null;
    }
}
