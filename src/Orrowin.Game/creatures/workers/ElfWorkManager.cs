using System.Collections;
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures.dragons;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;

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
    /// <summary>Following the dragon to work, the camera is zoomed out to at least this and leads in for a moment.</summary>
    public const float k_followZoom = 7f;
    public const float k_followZoomSeconds = 0.5f;
    public const float k_followLeadSeconds = 0.8f;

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
        var follow = new CameraFollow();
        bar.Host.Routines.Start(WalkToWork(elf, target, bar, follow), bar).Ended += _ => follow.Release();
    }

    /// <summary>The camera following a dragon on its way to work; released however the walk ends.</summary>
    private sealed class CameraFollow
    {
        public CameraManager? Camera;
        public float ZoomBefore;
        public bool Zoomed;

        public void Release()
        {
            if (Camera == null)
            {
                return;
            }
            CameraManager camera = Camera;
            Camera = null;
            CameraManager.Pause = false;
            if (camera.IsDestroyed)
            {
                return;
            }
            camera.ClearFollowTarget();
            if (Zoomed)
            {
                camera.TweenZoomTo(ZoomBefore, k_followZoomSeconds);
            }
        }
    }

    /// <summary>
    /// The elf reserves the work object and walks there (twelve times its walk speed, its own WaitFarming
    /// state); at the object it squashes inside and leaves the board for the length of the work.
    /// </summary>
    private static IEnumerator WalkToWork(Monster elf, DrawnObject target, Component_ElfWorkerBar bar, CameraFollow follow)
    {
        // A walk restored from a save still holds its reservation; a new one takes it now.
        bool walking = elf.MonsterState == MonsterStateID.WaitFarming && ReferenceEquals(elf.ActionTarget, target);
        if (!walking && !elf.SetFarming(target))
        {
            Failed(bar);
            yield break;
        }
        // With the camera-follow switch on, the camera (zoomed out to at least the follow zoom) goes with the dragon.
        if (Game.FarmEffect && CameraManager.Instance is { } camera)
        {
            follow.Camera = camera;
            follow.ZoomBefore = camera.Zoom;
            if (follow.ZoomBefore < k_followZoom)
            {
                follow.Zoomed = true;
                Task<bool> zoom = camera.TweenZoomTo(k_followZoom, k_followZoomSeconds);
                while (!zoom.IsCompleted)
                {
                    yield return null;
                }
                if (!zoom.Finished() || camera.IsDestroyed)
                {
                    follow.Camera = null;
                    GiveUpWalk(elf);
                    Failed(bar);
                    yield break;
                }
            }
            CameraManager.Pause = true;
            camera.SetFollowTarget(elf.SceneObject, false);
            yield return Wait.RealSeconds(k_followLeadSeconds);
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
        follow.Release();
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
    public static MonsterInfo? GetWorkMonsterByElfName(string elfId) => GetWorkMonstersByElfName(elfId, 1).FirstOrDefault();

    /// <summary>Every dragon free to be sent to a work asking for the template (any template when none is named): those on the board first, then the relaxers in homes.</summary>
    public static List<MonsterInfo> GetWorkMonstersByElfName(string elfId, int max = int.MaxValue)
    {
        var free = new List<MonsterInfo>();
        foreach (Monster m in Monster.Monsters)
        {
            if (free.Count < max && !m.IsDestroyed && m.MonsterState is not (MonsterStateID.Sleep or MonsterStateID.Farming or MonsterStateID.Temp or MonsterStateID.WaitFarming)
                && (elfId.Length == 0 || m.PrefabName == elfId))
            {
                free.Add(new MonsterInfo { Guid = m.GUID, Name = m.FirstName, State = m.MonsterState, Definition = m.MonsterDef });
            }
        }
        foreach (MonsterInfo held in DragonHoldings.InActiveMonsters.Values)
        {
            if (free.Count < max && held.State == MonsterStateID.Relax && (elfId.Length == 0 || held.Definition?.PrefabName == elfId))
            {
                free.Add(held);
            }
        }
        return free;
    }
}
