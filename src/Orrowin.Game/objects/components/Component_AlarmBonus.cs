using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.save.records;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

/// <summary>
/// An alarm-bonus object: it counts down from the moment it got its alarm clock (on the device's UTC clock,
/// so also while the game is closed), shows the time left on its meter and leaves the board when the time
/// is over. An object that gets no free clock shows no meter and never expires; the lifetime is the offer's.
/// </summary>
public sealed class Component_AlarmBonus : Component
{
    public const string k_meterTemplate = "WUI_InWorld_ProgressMeter_AlarmBonus";
    private static readonly Color s_fill = new(255, 210, 90);

    public DrawnObject? drawnObject;
    public QoAlarmClock? alarmClock;
    public long startingTime;
    private Component_ProgressMeter? _meter;
    private float _previousTimeRemaining = -1f;
    private bool m_started;

    public Component_ProgressMeter? Meter => _meter;

    public static Component_AlarmBonus? Of(DrawnObject obj) => obj.IsDestroyed ? null : obj.SceneObject.GetComponent<Component_AlarmBonus>();

    public static Component_AlarmBonus? GetOrAdd(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        Component_AlarmBonus? bonus = Of(obj);
        if (bonus == null)
        {
            bonus = obj.SceneObject.AddComponent(new Component_AlarmBonus { drawnObject = obj });
            if (obj.LoadedFromSave && obj.m_heldSaveParts is { m_exists_alarmBonus: true } saved)
            {
                bonus.InitFromSave(saved);
            }
        }
        return bonus;
    }

    public void Init(QoAlarmClock clock)
    {
        alarmClock = clock;
        clock.attachedDrawnObjectGuid = GuidText;
        startingTime = QoDate.UtcNow.Ticks;
        services.analytics.QoAnalyticsHelper.SendAlarmFunnelEvent("get", clock.id, GuidText);
    }

    public void InitFromSave(SaveData_DrawnObject record)
    {
        alarmClock = QoAlarmClockManager.GetAlarmClockWithId(record.m_alarmBonusId ?? "");
        if (alarmClock != null)
        {
            alarmClock.attachedDrawnObjectGuid = GuidText;
        }
        startingTime = record.m_alarmBonusStartingTime;
    }

    private string GuidText => drawnObject?.GUID.ToString(CultureInfo.InvariantCulture) ?? "";

    public bool isOnCell => drawnObject?.m_metaCell != null;

    /// <summary>The clock's timeout less the seconds since the object got it, at least 0.</summary>
    public float GetTimeRemaining()
    {
        if (alarmClock == null)
        {
            return 0f;
        }
        double since = (QoDate.UtcNow.Ticks - startingTime) / (double)TimeSpan.TicksPerSecond;
        return (float)Math.Max(0, alarmClock.timeout - since);
    }

    public void UpdateMeterProgress(float timeRemaining)
    {
        if (_meter == null || alarmClock == null)
        {
            return;
        }
        _meter.SetValue(timeRemaining / Math.Max(1, alarmClock.timeout));
        _meter.SetTexts(null, Timer.GetDisplayString(timeRemaining, false));
    }

    /// <summary>Writes the bonus into the object's record.</summary>
    public void Write(SaveData_DrawnObject record)
    {
        record.m_exists_alarmBonus = alarmClock != null;
        record.m_alarmBonusId = alarmClock?.id ?? "";
        record.m_alarmBonusStartingTime = startingTime;
    }

    protected override void Update()
    {
        if (drawnObject == null || drawnObject.IsDestroyed)
        {
            return;
        }
        if (!m_started)
        {
            m_started = true;
            // Only the offer's own alarm object takes an offer; the bought alarm clocks keep none.
            if (alarmClock == null && isOnCell && drawnObject.PrefabName == QoAlarmClockManager.k_alarmObject)
            {
                QoAlarmClock? next = QoAlarmClockManager.GetNextAlarmClock(HeldOnBoard);
                if (next != null)
                {
                    Init(next);
                }
            }
            if (alarmClock != null)
            {
                _meter = Component_ProgressMeter.AttachOver(drawnObject, k_meterTemplate, s_fill, -0.15f);
                UpdateMeterProgress(GetTimeRemaining());
            }
        }
        if (alarmClock != null && QoAlarmClockManager.purchasedAlarmIds.Contains(alarmClock.id))
        {
            // Its offer was bought while the object was not on show (a purchase delivered before the camp loaded:
            // the bought clock went to the bring-home rewards): the offer's object gives way as it does in the camp.
            _meter?.DetachProgressBar();
            _meter = null;
            drawnObject.DestroyDrawnObject(DeathReasonID.Replaced);
            return;
        }
        if (alarmClock == null || _meter == null)
        {
            return;
        }
        float t = GetTimeRemaining();
        if (t <= 0f)
        {
            _meter.DetachProgressBar();
            _meter = null;
            drawnObject.DestroyDrawnObject(DeathReasonID.LifeTimedOut);
            return;
        }
        if (MathF.Abs(t - _previousTimeRemaining) > 1f)
        {
            UpdateMeterProgress(t);
            _previousTimeRemaining = t;
        }
    }

    private bool HeldOnBoard(string clockId)
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.AlarmBonuses, out DrawnObjectList? list))
        {
            return false;
        }
        foreach (DrawnObject o in list)
        {
            if (!ReferenceEquals(o, drawnObject) && Of(o) is { alarmClock: { } clock } && clock.id == clockId)
            {
                return true;
            }
        }
        return false;
    }
}
