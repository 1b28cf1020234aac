using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.levels;

/// <summary>The bar's own widgets over the progress meter: lock, state text, level name and stars.</summary>
public sealed class Component_LevelMeterUI : Component
{
    public SceneObject? Lock;
    public TextRenderer? StatueLabel;
    public TextRenderer? LevelName;
    public readonly List<TextRenderer> Stars = new();
    public SceneObject? StarContainer;

    public void SetLevelStar(int stars)
    {
        for (int i = 0; i < Stars.Count; i++)
        {
            Stars[i].Text = i < stars ? "\u2605" : "\u2606";
        }
    }

    /// <summary>The widgets under the bar's node, above the bar and its header.</summary>
    public static Component_LevelMeterUI Build(SceneObject bar)
    {
        var ui = bar.AddComponent(new Component_LevelMeterUI());
        ui.StatueLabel = Text(bar, "StatueLabel", new Vector3(0f, 0.42f, -0.05f), 0.13f, new Color(255, 230, 150));
        ui.LevelName = Text(bar, "LevelName", new Vector3(0f, 0.62f, -0.05f), 0.15f, Color.White);
        // The lock: a dark plate with a gold rim left of the bar, as the world map's lock marks.
        ui.Lock = new SceneObject("Lock", bar);
        ui.Lock.Transform.LocalPosition = new Vector3(-Component_ProgressMeter.k_objectMeterWidth * 0.5f - 0.16f, 0f, -0.05f);
        ui.Lock.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(0.2f, 0.18f), Color = new Color(60, 50, 70), OutlineColor = new Color(230, 210, 120), CornerRadius = 3f, SortingLayer = "Labels", OrderInLayer = 4 });
        ui.StarContainer = new SceneObject("StarContainer", bar);
        for (int i = 0; i < 3; i++)
        {
            ui.Stars.Add(Text(ui.StarContainer, "Star_" + i, new Vector3(-0.2f + 0.2f * i, 0.8f, -0.05f), 0.16f, new Color(255, 214, 80)));
        }
        return ui;
    }

    private static TextRenderer Text(SceneObject parent, string name, Vector3 at, float size, Color color)
    {
        var node = new SceneObject(name, parent);
        node.Transform.LocalPosition = at;
        return node.AddComponent(new TextRenderer { FontSize = size, Color = color, ShadowColor = new Color(0, 0, 0, 170), SortingLayer = "Labels", OrderInLayer = 4 });
    }
}

/// <summary>
/// A camp object that is a timed entrance to one level: a bar over it with the level's name, stars, a lock, a
/// state text and the time left; the bar's button opens the level's information (or, while locked, the dialog
/// to open it). The level comes from the object's loot group. When the time runs out the object leaves the
/// board, first dropping its extra loot when its level was completed through it.
/// </summary>
public sealed class Component_LevelMeter : Component
{
    public enum ItemLevelStaus { LOCKED = 0, NORMAL = 1, IN_PROGRESS = 2, COMPLETE = 3 }

    public const string k_barTemplate = "WUI_InWorld_ProgressMeter_Stage";
    public const string k_unknownName = "UNKNOWN";
    private static readonly Color s_fill = new(240, 190, 80);

    /// <summary>The timer service of the entrances; none while the services are not up.</summary>
    public static Func<ITimerService?> Timers { get => s_timersHook.Value; set => s_timersHook.Value = value; }
    private static readonly Hook<Func<ITimerService?>> s_timersHook = new("Component_LevelMeter.Timers");

    internal static ITimerService? DefaultTimers() =>
        ServiceLocator.Instance.HasService<ITimerService>() ? QoServices.GetTimerService() : null;

    public DrawnObject? m_drawnObject;
    public Component_ProgressMeter? m_progressMeter;
    public Component_LevelMeterUI? m_ui;
    public ItemLevelStaus currentStatus = ItemLevelStaus.LOCKED;
    public bool _visible;
    public string? MLevelID;
    public string MLevelName = k_unknownName;
    public double timeRemaining;
    public double timeDuration;
    private bool m_expiryDue;
    private bool m_ended;

    public string TimerId => (m_drawnObject?.PrefabName ?? "") + "_" + (m_drawnObject?.GUID ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static Component_LevelMeter? Of(DrawnObject? obj) => obj == null || obj.IsDestroyed ? null : obj.SceneObject.GetComponent<Component_LevelMeter>();

    /// <summary>The object becomes a level entrance: restored from its saved part, then set up.</summary>
    public static Component_LevelMeter? Become(DrawnObject obj)
    {
        if (obj.IsDestroyed || obj.IsIcon)
        {
            return null;
        }
        if (Of(obj) is { } existing)
        {
            return existing;
        }
        var meter = obj.SceneObject.AddComponent(new Component_LevelMeter { m_drawnObject = obj });
        if (obj.LoadedFromSave && obj.m_heldSaveParts?.MLevelItem is { } saved)
        {
            meter.InitFromSaveData(saved);
        }
        meter.SetUp();
        obj.OnDrawnObjDestroyed += _ => { meter.StopTimer(); Timers()?.RemoveTimer(meter.TimerId); };
        return meter;
    }

    private void SetUp()
    {
        StartOrResumeTimer();
        if (currentStatus == ItemLevelStaus.LOCKED && string.IsNullOrEmpty(MLevelID))
        {
            ChooseLevel();
        }
        EnsureBar();
    }

    /// <summary>
    /// The bar over the object, attached once the board's in-world interface is there (the first frame of the
    /// object on a running board), shown by the stored flag.
    /// </summary>
    private void EnsureBar()
    {
        if (m_progressMeter == null && m_drawnObject is { IsDestroyed: false } obj && Board.Exists && Board.InWorldUIRootIfAny != null)
        {
            m_progressMeter = Component_ProgressMeter.AttachOver(obj, k_barTemplate, s_fill);
            m_progressMeter.AddSpeedUpButton(OnClick);
            m_ui = Component_LevelMeterUI.Build(m_progressMeter.SceneObject);
            m_progressMeter.SceneObject.SetActive(_visible);
            RefreshStatus();
        }
    }

    /// <summary>The level of the object's loot group: the first key of the first table of one draw.</summary>
    private void ChooseLevel()
    {
        MatchObjectDefinition? def = m_drawnObject?.MatchDefinition;
        string groupId = def?.AdsLootID ?? "";
        if (!LootAdsDefinition.Definitions.TryGetValue(groupId, out LootAdsDefinition? group))
        {
            EngineLog.Error("不存在该 掉落组ID " + groupId + " 道具:" + m_drawnObject?.PrefabName);
            return;
        }
        if (group.Prob() is { Count: > 0 } roll && roll[0].Count > 0)
        {
            MLevelID = roll[0].GetAt(0).Key;
            if (LevelDataManager.LevelData.GetValueOrDefault(MLevelID) is { EverCompleted: true })
            {
                currentStatus = ItemLevelStaus.NORMAL;
            }
        }
    }

    // ---- timer ----

    private void StartOrResumeTimer()
    {
        ITimerService? timers = Timers();
        if (timers == null || m_drawnObject == null)
        {
            return;
        }
        string id = TimerId;
        TimerData? timer = timers.GetTimer(id);
        if (timer != null)
        {
            timeRemaining = timer.RemainingTime;
            timeDuration = timer.Duration;
            if (timer.Status == EnumTimerStatus.EXPIRED || timer.IsComplete(timers.UtcNow()))
            {
                // Ran out while the game was closed: ended as soon as the object is on the board.
                m_expiryDue = true;
            }
            else if (!timers.HasListener(id))
            {
                timers.AddListener(id, OnTimer);
            }
            return;
        }
        if (m_drawnObject.MatchDefinition?.ExtraTime is not { } range)
        {
            return;
        }
        try
        {
            var data = new TimerData(id, timers.UtcNow(), range.Random, true);
            timers.AddTimer(data, true);
            timeRemaining = timeDuration = data.Duration;
            timers.AddListener(id, OnTimer);
        }
        catch (Exception e)
        {
            EngineLog.Error("创建倒计时失败 " + m_drawnObject + " " + m_drawnObject.MatchDefinition + " " + range + " " + e);
        }
    }

    private void OnTimer(string timerId, double duration, double remaining, EnumTimerStatus status)
    {
        if (IsDestroyed || m_ended)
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
            m_expiryDue = true;
        }
    }

    public void StopTimer()
    {
        ITimerService? timers = Timers();
        if (timers == null || m_drawnObject == null)
        {
            return;
        }
        timers.RemoveListener(TimerId);
        timers.StopTimer(TimerId);
    }

    protected override void Update()
    {
        EnsureBar();
        if (m_expiryDue && !m_ended)
        {
            m_expiryDue = false;
            HandleExpiry();
            return;
        }
        if (m_progressMeter != null && _visible)
        {
            m_progressMeter.SetValue(timeDuration > 0 ? (float)(timeRemaining / timeDuration) : 0f);
            m_progressMeter.SetTexts(null, timeDuration > 0 ? Timer.GetDisplayString((float)timeRemaining, false, 2) : "");
        }
    }

    /// <summary>The entrance ends: a completed one drops its extra loot first; the timer stops before the object dies.</summary>
    public void HandleExpiry()
    {
        if (m_ended || m_drawnObject is not { IsDestroyed: false } obj)
        {
            return;
        }
        m_ended = true;
        MatchObjectDefinition? def = obj.MatchDefinition;
        bool reward = currentStatus == ItemLevelStaus.COMPLETE && !string.IsNullOrEmpty(def?.ExtraLootID);
        if (reward && LootAdsDefinition.Definitions.TryGetValue(def!.ExtraLootID, out LootAdsDefinition? group))
        {
            foreach (string name in group.RollNames())
            {
                DrawnObject.CreateAtPointAndSwoopToFreeCell(name, obj.Position2D, CreateReason.Default);
            }
        }
        else if (reward)
        {
            EngineLog.Error("不存在该 掉落组ID " + def!.ExtraLootID + " 道具:" + obj.PrefabName);
        }
        StopTimer();
        ITimerService? timers = Timers();
        timers?.RemoveTimer(TimerId);
        obj.TrySetToSetToDying(reward ? DeathReasonID.ReachedTarget : DeathReasonID.LifeTimedOut);
    }

    // ---- taps ----

    /// <summary>The object's tap: shows or hides the bar.</summary>
    public void Click()
    {
        EnsureBar();
        _visible = !_visible;
        m_progressMeter?.SceneObject.SetActive(_visible);
    }

    /// <summary>The bar's button: the level's information, the unlock dialog while locked, the end when complete.</summary>
    public void OnClick()
    {
        switch (currentStatus)
        {
            case ItemLevelStaus.NORMAL:
            case ItemLevelStaus.IN_PROGRESS:
                if (!string.IsNullOrEmpty(MLevelID))
                {
                    PopupManager.Show(new LevelInfoDefinition(MLevelID, m_drawnObject?.GUID ?? 0, 0), PopupAdditionMode.STACK);
                }
                break;
            case ItemLevelStaus.COMPLETE:
                HandleExpiry();
                break;
            case ItemLevelStaus.LOCKED:
                if (m_drawnObject?.MatchDefinition is not { } def)
                {
                    return;
                }
                m_drawnObject.Deselect();
                PopupManager.Show(new BringHomeFromEventDefinition(def, null, BringHomeFromEventDefinition.WaysToPay(def), UnlockLevel, Vector2.Zero,
                    BringHomeFromEventDefinition.PanelType.OpenItem)
                { Source = m_drawnObject }, PopupAdditionMode.STACK);
                break;
        }
    }

    public void UnlockLevel()
    {
        currentStatus = ItemLevelStaus.NORMAL;
        RefreshStatus();
    }

    public void SaveStatus() { }

    public void RefreshStatus()
    {
        if (m_ui == null)
        {
            return;
        }
        bool locked = currentStatus == ItemLevelStaus.LOCKED;
        m_ui.Lock?.SetActive(locked);
        m_ui.StarContainer?.SetActive(!locked);
        if (m_ui.StatueLabel != null)
        {
            m_ui.StatueLabel.Text = ScriptLocalization.Get("Script/HomeStageLabel_" + ((int)currentStatus + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (locked)
        {
            if (m_ui.LevelName != null)
            {
                m_ui.LevelName.Text = "";
            }
            return;
        }
        if (LevelDataManager.LevelData.GetValueOrDefault(MLevelID ?? "") is not { } row)
        {
            if (m_ui.LevelName != null)
            {
                m_ui.LevelName.Text = "Unknown";
            }
            return;
        }
        MLevelName = ShowLevelPanelBtn.MapName(row);
        if (m_ui.LevelName != null)
        {
            m_ui.LevelName.Text = MLevelName;
        }
        m_ui.SetLevelStar(row.CombinedStarTotal);
    }

    /// <summary>Text of the state label (the tests and the debug tools read it).</summary>
    public string StateText => m_ui?.StatueLabel?.Text ?? "";

    public string LevelNameText => m_ui?.LevelName?.Text ?? "";

    // ---- save ----

    public void InitFromSaveData(SaveData_LevelItem record)
    {
        currentStatus = (ItemLevelStaus)Math.Clamp(record.MStatus, 0, 3);
        _visible = record.MVisible;
        MLevelID = string.IsNullOrEmpty(record.MLevelID) ? null : record.MLevelID;
        if (currentStatus is ItemLevelStaus.NORMAL or ItemLevelStaus.IN_PROGRESS && MLevelID != null)
        {
            currentStatus = WorldMapManager.LevelSaveFileExists(MLevelID) ? ItemLevelStaus.IN_PROGRESS : ItemLevelStaus.NORMAL;
        }
    }

    public SaveData_LevelItem GetSaveDataObject() => new()
    {
        MStatus = (int)currentStatus,
        MVisible = _visible,
        MLevelID = MLevelID ?? "",
    };

    protected override void OnDestroy()
    {
        m_progressMeter?.DetachProgressBar();
        m_progressMeter = null;
    }
}
