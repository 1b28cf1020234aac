using System.Numerics;
using Orrowin.board;
using Orrowin.creatures.dragons;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.creatures.workers;

/// <summary>
/// The work of one camp work object: which work it carries, who is at it and until when. The running work is a
/// strict named timer of the timer service, so it goes on while the game is closed and counts server time; it
/// waits for confirmed server time before it starts. When it runs out the object's work-complete script runs
/// and the elf comes back out beside the object.
/// </summary>
public sealed class Component_ElfWorkerBar : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<Component_ElfWorkerBar, Monster?>? OnWorkExpired;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string prefabName = "WUI_InWorld_ProgressMeter_FarmLand";

    /// <summary>The timer service of the work; none while the services are not up (the bar then waits).</summary>
    public static Func<ITimerService?> Timers { get => s_timersHook.Value; set => s_timersHook.Value = value; }
    private static readonly Hook<Func<ITimerService?>> s_timersHook = new("Component_ElfWorkerBar.Timers");

    internal static ITimerService? DefaultTimers() =>
        ServiceLocator.Instance.HasService<ITimerService>() ? QoServices.GetTimerService() : null;

    /// <summary>The work of a bar ran out and its elf came back (bar, elf or none).</summary>
    public static event Action<Component_ElfWorkerBar, Monster?>? OnWorkExpired { add => F.OnWorkExpired += value; remove => F.OnWorkExpired -= value; }

    private DrawnObject? m_drawnObject;
    public string iconName = "";
    public ElfWorkManager.WorkStatus Status = ElfWorkManager.WorkStatus.None;
    public long endTime;
    public ulong monsterGuid;
    public string QuestID = "";
    public FogGroupID fogGroupID = FogGroupID.NONE;
    private WorkDefinition? _workDefinition;
    private SaveData_WorkerBar? m_unknownWork;
    public double timeRemaining;
    public double timeDuration;
    private TimerData? _timerData;
    private bool m_firstFrameDone;
    private bool m_listening;
    /// <summary>Whether the in-world bar shows: while the work runs on a started timer, unless the player tapped it away.</summary>
    public bool BarShown
    {
        get => m_barShown && !m_barTappedAway;
        private set
        {
            m_barShown = value;
            if (!value)
            {
                m_barTappedAway = false;
            }
        }
    }

    private bool m_barShown;
    private bool m_barTappedAway;
    private bool m_meterWanted;
    private static readonly Func<long, string> s_secondsText = static seconds => ElfWorkDialogs.Seconds(seconds);

    /// <summary>The shared work meter while it stands over this work object (time left and the speed-up button).</summary>
    public objects.components.Component_ProgressMeter? Meter => WorkObject is { IsDestroyed: false } obj
        && objects.components.Component_WUI_InWorld_Adapter.IsShownFor(prefabName, obj.SceneObject)
        ? objects.components.Component_WUI_InWorld_Adapter.Shown(prefabName)?.Meter : null;

    public WorkDefinition? Work => _workDefinition;
    public DrawnObject? WorkObject => m_drawnObject ??= SceneObject.GetComponent<DrawnObject>();

    public string TimerId => (WorkObject?.PrefabName ?? "") + "_" + (WorkObject?.GUID ?? 0) + "_WorkerBar";

    /// <summary>The bar of a work object, made when its definition names a work and it has none yet.</summary>
    public static Component_ElfWorkerBar? TryAttach(DrawnObject obj)
    {
        if (obj.IsDestroyed || obj.Root == null || obj.IsIcon)
        {
            return null;
        }
        bool fromSave = obj.LoadedFromSave && obj.m_heldSaveParts is { m_Exists_WorkBar: true, m_WorkBarData: not null };
        string workId = obj.MatchDefinition?.WorkID ?? "";
        if (workId.Length == 0 && !fromSave)
        {
            return null;
        }
        if (obj.SceneObject.GetComponent<Component_ElfWorkerBar>() is { } existing)
        {
            return existing;
        }
        Component_ElfWorkerBar bar = obj.SceneObject.AddComponent(new Component_ElfWorkerBar());
        bar.m_drawnObject = obj;
        if (obj.LoadedFromSave && obj.m_heldSaveParts is { m_Exists_WorkBar: true, m_WorkBarData: { } saved })
        {
            bar.InitFromSaveData(saved);
        }
        else if (WorkDefinition.WorkDefinitions.TryGetValue(workId, out WorkDefinition? work))
        {
            bar.SetData(work);
            if (work.OnTapNumRangeI != null && !obj.LoadedFromSave)
            {
                obj.SetTapsForWork(work.OnTapNumRangeI.Random);
            }
        }
        else
        {
            GuiManager.ErrorMessage("Work object " + obj + " names the work " + workId + ", which the work sheet does not have.");
        }
        return bar;
    }

    /// <summary>A bar bound to the work on an object that has none yet (a map object on work land); else nothing.</summary>
    public static Component_ElfWorkerBar? AttachForWork(DrawnObject obj, WorkDefinition work)
    {
        if (obj.IsDestroyed || obj.Root == null || obj.WorkBar != null)
        {
            return null;
        }
        Component_ElfWorkerBar bar = obj.SceneObject.AddComponent(new Component_ElfWorkerBar());
        bar.m_drawnObject = obj;
        bar.SetData(work);
        return bar;
    }

    public void SetData(WorkDefinition work)
    {
        _workDefinition = work;
        m_unknownWork = null;
        Status = ElfWorkManager.WorkStatus.None;
        iconName = work.ElfId;
        ResetOrderId();
    }

    public void ResetOrderId()
    {
        if (_workDefinition != null)
        {
            QuestID = _workDefinition.DrawOrderId();
        }
    }

    public bool CanFarm() => true;

    public void StartFarm() { }

    public void StopFarm() { }

    public void WaitMonster(ulong guid)
    {
        Status = ElfWorkManager.WorkStatus.Waiting;
        monsterGuid = guid;
    }

    public bool NeedNetwork => Timers()?.GetTimer(TimerId) is { Status: EnumTimerStatus.NeedServerTime };

    public bool IsStarted => Timers()?.GetTimer(TimerId) is { IsStarted: true };

    /// <summary>The share of the work still to go (0 to 1).</summary>
    public float PercentElapsed => _workDefinition is { WorkTime: > 0 } w ? (float)(timeRemaining / w.WorkTime) : 0f;

    // ---- Running ----

    protected override void Update()
    {
        if (!m_firstFrameDone)
        {
            m_firstFrameDone = true;
            FirstFrame();
        }
        if (Status == ElfWorkManager.WorkStatus.Working)
        {
            Follow();
        }
        UpdateMeter();
    }

    /// <summary>
    /// The shared work meter follows <see cref="BarShown"/>: a bar that comes to show takes the meter (from another
    /// plot too); a shown bar takes it back when it is free; a bar that stops showing gives it up.
    /// </summary>
    private void UpdateMeter()
    {
        bool show = BarShown && Status == ElfWorkManager.WorkStatus.Working && WorkObject is { IsDestroyed: false };
        bool cameToShow = show && !m_meterWanted;
        m_meterWanted = show;
        if (WorkObject is not { IsDestroyed: false } obj)
        {
            return;
        }
        bool over = objects.components.Component_WUI_InWorld_Adapter.IsShownFor(prefabName, obj.SceneObject);
        if (!show)
        {
            if (over)
            {
                objects.components.Component_WUI_InWorld_Adapter.Hide(prefabName);
            }
            return;
        }
        if (!over && (cameToShow || objects.components.Component_WUI_InWorld_Adapter.Shown(prefabName) == null))
        {
            ToggleMeter();
        }
    }

    private void ToggleMeter() => objects.components.Component_WUI_InWorld_Adapter.Toggle(prefabName, WorkObject!, (meter, _) => WriteMeter(meter), SpeedUp,
        shared: true, alwaysShowSpeedUp: true);

    private void WriteMeter(objects.components.Component_ProgressMeter meter)
    {
        meter.SetValue(PercentElapsed);
        if (timeRemaining >= 0)
        {
            string who = data.MatchObjectDefinition.Definitions.TryGetValue(iconName, out data.MatchObjectDefinition? elf) ? elf.Name : "";
            meter.SetTexts(who, null);
            meter.SetTimeSeconds((long)timeRemaining, s_secondsText);
        }
    }

    private void FirstFrame()
    {
        switch (Status)
        {
            case ElfWorkManager.WorkStatus.Working:
                // The area counts were forgotten with the last scene: a running work holds its area again.
                FarmAreaMgr.Instance.StartFarm(fogGroupID);
                if (DragonHoldings.InActiveMonsters.TryGetValue(monsterGuid, out MonsterInfo? info))
                {
                    iconName = info.Definition?.PrefabName ?? iconName;
                }
                else if (DrawnObject.GuidMap.TryGetValue(monsterGuid, out DrawnObject? onBoard) && onBoard is Monster elf)
                {
                    // Restored with the camp, the elf is back at its work, off the board.
                    iconName = elf.PrefabName;
                    DragonHoldings.TakeOffBoard(elf, MonsterStateID.Farming);
                }
                else
                {
                    EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "找不到工作中的精灵GUID:{0}", monsterGuid));
                }
                break;
            case ElfWorkManager.WorkStatus.Waiting:
                if (DrawnObject.GuidMap.TryGetValue(monsterGuid, out DrawnObject? walker) && walker is Monster { MonsterState: MonsterStateID.WaitFarming })
                {
                    break;
                }
                if (DragonHoldings.InActiveMonsters.TryGetValue(monsterGuid, out MonsterInfo? held) && held.State == MonsterStateID.Farming)
                {
                    StartWork(monsterGuid, held.Definition?.PrefabName ?? "");
                    break;
                }
                Status = ElfWorkManager.WorkStatus.None;
                break;
        }
    }

    /// <summary>The timed work: ends at now + the work's length on the timer service's server-adjusted clock.</summary>
    public void StartWork(ulong guid, string icon)
    {
        monsterGuid = guid;
        Status = ElfWorkManager.WorkStatus.Working;
        int length = _workDefinition?.WorkTime ?? 0;
        timeRemaining = timeDuration = length;
        DateTime now = Timers()?.UtcNow() ?? WallClock.UtcNow();
        endTime = new DateTimeOffset(now, TimeSpan.Zero).ToUnixTimeSeconds() + length;
        iconName = icon;
        _timerData = null;
        // The work object's constructible holds the work's elf, its order and its fog area while it runs.
        if (_workDefinition != null && WorkObject?.InitConstructibleInfo(_workDefinition) is { } site)
        {
            site.fogGroupID = fogGroupID;
        }
        Follow();
        if (!NeedNetwork)
        {
            BarShown = true;
        }
    }

    /// <summary>
    /// Keeps the bar with its timer: a missing timer is made from the saved end time (what is left of it, on the
    /// server-adjusted clock), a timer waiting for server time is waited for, and a run-out one ends the work.
    /// </summary>
    private void Follow()
    {
        ITimerService? timers = Timers();
        if (timers == null)
        {
            return;
        }
        TimerData? timer = timers.GetTimer(TimerId);
        if (timer == null)
        {
            timer = CreateTimer(timers);
            if (timer == null)
            {
                return;
            }
        }
        _timerData = timer;
        if (!m_listening && timer.Status != EnumTimerStatus.EXPIRED)
        {
            m_listening = true;
            if (!timers.HasListener(TimerId))
            {
                timers.AddListener(TimerId, OnTimerCallback);
            }
        }
        switch (timer.Status)
        {
            case EnumTimerStatus.NeedServerTime:
                BarShown = false;
                break;
            case EnumTimerStatus.STARTED:
                timeRemaining = timer.RemainingTime;
                timeDuration = timer.Duration;
                BarShown = true;
                if (timeRemaining <= 0 && !timers.IsRemoteTimeDirty())
                {
                    OnExpired(TimerId);
                }
                break;
            case EnumTimerStatus.EXPIRED:
                OnExpired(TimerId);
                break;
        }
    }

    private TimerData? CreateTimer(ITimerService timers)
    {
        try
        {
            DateTime now = timers.UtcNow();
            long left = endTime - new DateTimeOffset(now, TimeSpan.Zero).ToUnixTimeSeconds();
            if (endTime > 0 && left <= 0)
            {
                OnExpired(TimerId);
                return null;
            }
            double length = endTime > 0 ? left : _workDefinition?.WorkTime ?? 0;
            var timer = new TimerData(TimerId, now, length, true, false, true);
            timers.AddTimer(timer, true);
            return timer;
        }
        catch (Exception e)
        {
            EngineLog.Error("创建倒计时失败 " + WorkObject + " " + WorkObject?.PrefabName + " " + e);
            return null;
        }
    }

    private void OnTimerCallback(string timerId, double duration, double remaining, EnumTimerStatus status)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (status == EnumTimerStatus.STARTED)
        {
            timeRemaining = remaining;
            timeDuration = duration;
        }
        else if (status == EnumTimerStatus.EXPIRED)
        {
            OnExpired(timerId);
        }
    }

    /// <summary>The work ran out: the timer goes, the work-complete script runs, and the elf comes back out beside the object.</summary>
    public void OnExpired(string timerId)
    {
        if (Status != ElfWorkManager.WorkStatus.Working)
        {
            return;
        }
        m_listening = false;
        // The work is over: its constructible finishes and gives its fog area back. A work outside any fog area
        // (which the constructible does not count) or one started before the constructible was kept gives its
        // count back here.
        if (WorkObject?.Constructible is { IsBuilding: false } site)
        {
            site.FinishBuilding();
        }
        if (fogGroupID == FogGroupID.NONE || WorkObject?.Constructible is not { IsBuilding: false })
        {
            FarmAreaMgr.Instance.StopFarm(fogGroupID);
        }
        Timers()?.StopTimer(timerId);
        _timerData = null;
        timeRemaining = 0;
        BarShown = false;
        Status = ElfWorkManager.WorkStatus.Complete;
        TryCompleteWork();
        Monster? elf = null;
        if (DragonHoldings.InActiveMonsters.ContainsKey(monsterGuid))
        {
            Vector2 at = WorkObject?.Position2D ?? Vector2.Zero;
            elf = DragonHoldings.LetOut(monsterGuid, at + new Vector2(0.6f, -0.3f));
        }
        else
        {
            EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "探索完成,但是找不到对应的精灵:{0}", monsterGuid));
        }
        F.OnWorkExpired?.Invoke(this, elf);
    }

    /// <summary>Runs the work-complete script; done when it ran (a later tap retries otherwise).</summary>
    public void TryCompleteWork()
    {
        if (WorkObject is not { IsDestroyed: false } obj)
        {
            return;
        }
        obj.WorkCompleted();
        Status = ElfWorkManager.WorkStatus.None;
        ResetOrderId();
        // Ready for the next work.
        if (obj.Constructible is { IsBuilding: false } site)
        {
            site.ResetWorkDelay();
        }
    }

    /// <summary>
    /// Shortens the running work: type 1 by the value in seconds, type 2 by that share of the work's length; at
    /// most the time left. Answers the seconds taken off.
    /// </summary>
    public int Event_SpeedUpWork(int rewardValueType, float value, bool watchedVideo)
    {
        ITimerService? timers = Timers();
        TimerData? timer = timers?.GetTimer(TimerId);
        if (timer == null || _workDefinition == null)
        {
            return 0;
        }
        int seconds = rewardValueType switch
        {
            1 => (int)value,
            2 => (int)(_workDefinition.WorkTime * value),
            _ => 0,
        };
        int taken = seconds > 0 ? timer.SpeedUpValue(seconds) : 0;
        endTime -= taken;
        if (timer.Status == EnumTimerStatus.STARTED)
        {
            timeRemaining = timer.RemainingTime;
            timeDuration = timer.Duration;
        }
        else if (timer.Status == EnumTimerStatus.EXPIRED)
        {
            OnExpired(TimerId);
        }
        return taken;
    }

    public void ToggleBar()
    {
        if (Status == ElfWorkManager.WorkStatus.Working && m_barShown)
        {
            m_barTappedAway = !m_barTappedAway;
        }
    }

    /// <summary>The bar's speed-up button: the work dialog for this object.</summary>
    public void SpeedUp() => ElfWorkDialogs.ShowWorkDialog(this);

    // ---- Save ----

    public SaveData_WorkerBar GetSaveDataObject()
    {
        if (m_unknownWork != null)
        {
            return m_unknownWork;
        }
        return new SaveData_WorkerBar
        {
            m_WorkId = _workDefinition?.Id ?? "",
            m_QuestId = QuestID,
            m_WorkStatus = (int)Status,
            m_Working = Status == ElfWorkManager.WorkStatus.Working,
            m_EndTime = endTime,
            m_MonsterGuid = monsterGuid,
        };
    }

    /// <summary>
    /// Restores the bar. A work id the work sheet no longer has is reported; the object and its record stay as
    /// they are (the record is saved again unchanged) and the bar stays idle.
    /// </summary>
    public void InitFromSaveData(SaveData_WorkerBar data)
    {
        if (!WorkDefinition.WorkDefinitions.TryGetValue(data.m_WorkId ?? "", out WorkDefinition? work))
        {
            GuiManager.ErrorMessage("The work bar of " + WorkObject + " was saved with the work [" + data.m_WorkId + "], which the work sheet no longer has; the bar stays idle.");
            m_unknownWork = data;
            Status = ElfWorkManager.WorkStatus.None;
            return;
        }
        _workDefinition = work;
        m_unknownWork = null;
        QuestID = data.m_QuestId ?? "";
        endTime = data.m_EndTime;
        monsterGuid = data.m_MonsterGuid;
        Status = data.Status;
        iconName = work.ElfId;
    }

    protected override void OnDestroy()
    {
        Meter?.DetachProgressBar();
        if (m_listening)
        {
            Timers()?.RemoveListener(TimerId);
        }
    }
}
