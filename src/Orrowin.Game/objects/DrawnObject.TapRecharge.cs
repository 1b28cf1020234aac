using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects.components;
using Orrowin.save.records;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects;

// Tap recharge: one tap back per period while the object is below its recharge maximum. The frame-time timer
// always runs; for a real-clock recharge the stamp on the timer service's clock decides when the tap is given,
// so that time spent with the game closed counts and a fast frame clock gives nothing early.
public partial class DrawnObject
{
    /// <summary>Frame-time countdown to the next recharged tap; made on first need.</summary>
    public Timer? m_tapRechargeTimer;

    /// <summary>Real-clock recharge: the Unix second on the timer service's clock at which the next tap is due; 0 = none.</summary>
    public long NextTapRechargeStamp;

    /// <summary>The real clock of the recharge: the timer service's UTC now in Unix seconds (the device clock before the services run).</summary>
    public static Func<long> RealNowSeconds { get => s_realNowSecondsHook.Value; set => s_realNowSecondsHook.Value = value; }
    private static readonly Hook<Func<long>> s_realNowSecondsHook = new("DrawnObject.RealNowSeconds");

    internal static long DefaultRealNowSeconds()
    {
        try
        {
            return QoServices.GetTimerService().UtcNow().ToUnixTime();
        }
        catch (Exception)
        {
            return QoDate.UtcNow.ToUnixTime();
        }
    }

    private OnTapBehaviorDefinition? RechargingBehavior => MatchDefinition?.TapBehavior is { RechargesTaps: > 0 } b ? b : null;

    /// <summary>The most taps a recharge gives back to: the row's recharge maximum, else the taps the object was given.</summary>
    public int TapRechargeMax => MatchDefinition?.TapRechargeMax is > 0 and var max ? max : m_startingTaps;

    public bool CanRecharge => m_tapsLeft < TapRechargeMax;

    /// <summary>Below the maximum with a recharge timer running.</summary>
    public bool InRecharging => CanRecharge && m_tapRechargeTimer != null;

    /// <summary>Starts giving taps back when the definition recharges taps and the object is below its maximum.</summary>
    public void TryRechargeTap()
    {
        if (RechargingBehavior != null && CanRecharge)
        {
            BeginRechargeTap();
        }
    }

    public void BeginRechargeTap()
    {
        OnTapBehaviorDefinition? behavior = RechargingBehavior;
        if (behavior == null)
        {
            return;
        }
        m_tapRechargeTimer ??= new Timer(behavior.RechargeTapEveryNSeconds, false);
        if (behavior.UseRealTime)
        {
            long candidate = RealNowSeconds() + (long)m_tapRechargeTimer.TimeLeft;
            NextTapRechargeStamp = Math.Max(candidate, NextTapRechargeStamp);
        }
        WakeTapRecharge();
    }

    /// <summary>Goes on with a recharge that has the cooldown (seconds) left.</summary>
    public void ContinueRechargeTap(float cooldown)
    {
        OnTapBehaviorDefinition? behavior = RechargingBehavior;
        if (behavior == null)
        {
            return;
        }
        m_tapRechargeTimer ??= new Timer(behavior.RechargeTapEveryNSeconds, false);
        m_tapRechargeTimer.AddTime(cooldown - m_tapRechargeTimer.TimeLeft);
        if (behavior.UseRealTime)
        {
            NextTapRechargeStamp = RealNowSeconds() + (long)m_tapRechargeTimer.TimeLeft;
        }
        WakeTapRecharge();
    }

    // The tap component counts the recharge down each frame, also while the object itself sleeps.
    private void WakeTapRecharge()
    {
        Component_OnTapBehavior.GetOrAdd(this);
        WakeUp();
    }

    /// <summary>The recharge's share of a frame: the timer counts down; when it ends and the tap is given it starts again.</summary>
    public void UpdateTapRecharge(float dt)
    {
        if (!InRecharging)
        {
            return;
        }
        OnTapBehaviorDefinition? behavior = RechargingBehavior;
        if (behavior == null || behavior.RechargeTapEveryNSeconds <= 0f)
        {
            return;
        }
        m_tapRechargeTimer!.Update(dt);
        if (m_tapRechargeTimer.Done && TryReplenishTap())
        {
            m_tapRechargeTimer.Reset();
            if (CanRecharge)
            {
                TryRechargeTap();
            }
        }
    }

    /// <summary>
    /// Gives one tap back: true when the tap was handled (also at the maximum). A real-clock recharge whose
    /// frame timer ended before the stamp is re-armed to the real time still to go, and gives nothing yet.
    /// </summary>
    public bool TryReplenishTap()
    {
        if (!CanRecharge)
        {
            return true;
        }
        long now = RealNowSeconds();
        if (RechargingBehavior is { UseRealTime: true } && now < NextTapRechargeStamp)
        {
            long toGo = NextTapRechargeStamp - now;
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "{0}:{1}重新设置倒计时", now, NextTapRechargeStamp) + toGo.ToString(CultureInfo.InvariantCulture));
            m_tapRechargeTimer?.AddTime(toGo - m_tapRechargeTimer.TimeLeft);
            return false;
        }
        m_tapsLeft++;
        TapsAmountChanged();
        TryAddTapArrow(false);
        RefreshShrinkScaleFromTapOrHarvest();
        return true;
    }

    /// <summary>
    /// The recharge of a loaded object. A real-clock stamp in the future goes on from there; one in the past
    /// gives one tap per whole period passed plus the one that was due, never past the maximum, and goes on
    /// with the rest of the running period. Without real time the saved timer goes on, cut to the current
    /// period. A period of 0 cannot recharge and is reported.
    /// </summary>
    public void LoadChargeTimeFromSave(SaveData_DrawnObject record, bool temporary)
    {
        OnTapBehaviorDefinition? behavior = RechargingBehavior;
        if (behavior == null)
        {
            return;
        }
        float period = behavior.RechargeTapEveryNSeconds;
        if (!(period > 0f) || !float.IsFinite(period))
        {
            GuiManager.ErrorMessage("Tap recharge of " + this + " has a period of " + period.ToString(CultureInfo.InvariantCulture) + " s; it does not recharge.");
            return;
        }
        long stamp = record.m_nextTapRechargeStamp;
        if (behavior.UseRealTime && stamp != 0)
        {
            long now = RealNowSeconds();
            if (stamp >= now)
            {
                ContinueRechargeTap(stamp - now);
                return;
            }
            long passed = now - stamp;
            long periods = (long)Math.Floor(passed / (double)period);
            long given = Math.Min(periods + 1L, int.MaxValue);
            int max = TapRechargeMax;
            m_tapsLeft = (int)Math.Min((long)m_tapsLeft + given, int.MaxValue);
            if (m_tapsLeft < max)
            {
                double intoPeriod = passed - periods * (double)period;
                ContinueRechargeTap((float)Math.Ceiling(period - intoPeriod));
            }
            else
            {
                m_tapsLeft = Math.Max(max, record.m_tapsLeft);
                m_tapRechargeTimer?.Reset();
            }
            TapsAmountChanged();
            return;
        }
        if (!behavior.UseRealTime && record.m_exists_tapRechargeTimer && record.m_tapRechargeTimer != null)
        {
            m_tapRechargeTimer = new Timer(record.m_tapRechargeTimer);
            if (!temporary)
            {
                m_tapRechargeTimer.SetOriginalTime(period);
            }
            if (CanRecharge)
            {
                WakeTapRecharge();
            }
            return;
        }
        TryRechargeTap();
    }

    /// <summary>Writes the recharge into the record: the real-clock stamp, else the frame-time timer when there is one.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void WriteRechargeTo(SaveData_DrawnObject record)
    {
        record.m_nextTapRechargeStamp = 0;
        record.m_exists_tapRechargeTimer = false;
        record.m_tapRechargeTimer = null;
        OnTapBehaviorDefinition? behavior = RechargingBehavior;
        if (behavior == null)
        {
            return;
        }
        if (behavior.UseRealTime)
        {
            record.m_nextTapRechargeStamp = InRecharging ? NextTapRechargeStamp : 0;
        }
        else if (m_tapRechargeTimer != null)
        {
            record.m_exists_tapRechargeTimer = true;
            record.m_tapRechargeTimer = m_tapRechargeTimer.GetSaveDataObject();
        }
    }

    /// <summary>The developer panel's line on the taps and the recharge.</summary>
    public string PrintChargeInfo()
    {
        string text = string.Format(CultureInfo.InvariantCulture, "剩余可点击次数:{0}/{1}", m_tapsLeft, TapRechargeMax);
        text += InRecharging
            ? " " + string.Format(CultureInfo.InvariantCulture, "剩余充能时间:{0}秒 ({1})", m_tapRechargeTimer!.TimeLeft, m_tapRechargeTimer.PercentLeft)
            : " 不在充能中";
        EngineLog.Log(text);
        return text;
    }
}
