using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects.components;

namespace Orrowin.ui.hud;

/// <summary>What a countdown meter does when its time is up.</summary>
public enum TimeDownEndStateID
{
    KillMeter = 0,
    ShowExpired = 1,
}

/// <summary>
/// The countdown on a timed object's meter: the time left as a countdown and the share of the duration as the
/// bar, written by the meter's owner on every update (<see cref="m_duration"/>, <see cref="m_secondsLeft"/>).
/// Once the time is below zero it either shows "expired" with the skull in place of the clock, or takes the
/// meter away; then it stops.
/// </summary>
public sealed class ProgressMeter_TimeDown : Component
{
    public const string k_clockSprite = "Icon_Clock";
    public const string k_skullSprite = "Icon_Skull";

    public SceneObject? m_sprite_clock;
    public SceneObject? m_sprite_skull;
    public Component_ProgressMeter? m_meter;
    public TimeDownEndStateID m_endState = TimeDownEndStateID.ShowExpired;
    public bool m_expired;
    public float m_duration;
    public float m_secondsLeft;

    /// <summary>The header over the countdown (a small bar shows it before the time in its one label).</summary>
    public string m_headerText = "";

    /// <summary>How many sections the countdown shows (3: "1h 2m 5s"; 2: "1h 3m").</summary>
    public int m_sections = 3;

    private static readonly Func<long, string> s_countdown = Countdown;
    private static readonly Func<long, string> s_countdownShort = static seconds => Countdown(seconds, 2);
    private long m_labelSeconds = long.MinValue;

    /// <summary>Adds the countdown, with its clock and skull, to the meter.</summary>
    public static ProgressMeter_TimeDown AddTo(Component_ProgressMeter meter, TimeDownEndStateID endState)
    {
        if (meter.SceneObject.GetComponent<ProgressMeter_TimeDown>() is { } existing)
        {
            existing.m_endState = endState;
            return existing;
        }
        var countdown = meter.SceneObject.AddComponent(new ProgressMeter_TimeDown { m_meter = meter, m_endState = endState });
        float left = -(meter.WidthPixels * Component_ProgressMeter.k_worldUnitsPerPixel) * 0.5f - 0.1f;
        countdown.m_sprite_clock = Icon(meter.SceneObject, "Sprite_Clock", k_clockSprite, left);
        countdown.m_sprite_skull = Icon(meter.SceneObject, "Sprite_Skull", k_skullSprite, left);
        countdown.m_sprite_skull.SetActive(false);
        return countdown;
    }

    private static SceneObject Icon(SceneObject parent, string name, string sprite, float x)
    {
        var node = new SceneObject(name, parent);
        node.Transform.LocalPosition = new Vector3(x, 0f, -0.05f);
        node.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(0.22f, 0.22f), SortingLayer = Component_ProgressMeter.k_layer, OrderInLayer = 4 });
        return node;
    }

    /// <summary>The countdown text of whole seconds, without leading zeros; -1 stands for exactly 0, which reads empty.</summary>
    public static string Countdown(long seconds) => Countdown(seconds, 3);

    public static string Countdown(long seconds, int sections) => seconds < 0 ? "" : foundation.time.Timer.GetDisplayString(seconds, false, sections);

    /// <summary>The bar's share: the time left over the duration, full when there is no duration.</summary>
    public static float Share(float secondsLeft, float duration) => duration == 0f ? 1f : secondsLeft / duration;

    protected override void Update() => Tick();

    /// <summary>One step of the countdown (run every frame until it has expired).</summary>
    public void Tick()
    {
        if (m_expired || m_meter is not { IsDestroyed: false } meter)
        {
            return;
        }
        if (m_secondsLeft < 0f)
        {
            m_expired = true;
            meter.SetValue(0f);
            if (m_endState == TimeDownEndStateID.ShowExpired)
            {
                string header = ScriptLocalization.Get("Script/Expired"), timer = ScriptLocalization.Get("Script/ContentsPerished");
                meter.SetTexts(header, timer);
                meter.SetLabel(header + "  " + timer);
                m_sprite_clock?.SetActive(false);
                m_sprite_skull?.SetActive(true);
            }
            else
            {
                meter.DetachProgressBar();
            }
            return;
        }
        // The countdown counts whole seconds as the timer text does; only exactly 0 (kept apart as -1) reads empty.
        long seconds = m_secondsLeft == 0f ? -1 : (long)m_secondsLeft;
        meter.SetTexts(m_headerText, null);
        meter.SetTimeSeconds(seconds, m_sections == 2 ? s_countdownShort : s_countdown);
        if (meter.LabelText != null && seconds != m_labelSeconds)
        {
            m_labelSeconds = seconds;
            string time = Countdown(seconds, m_sections);
            meter.SetLabel(m_headerText.Length == 0 ? time : time.Length == 0 ? m_headerText : m_headerText + "  " + time);
        }
        meter.SetValue(Share(m_secondsLeft, m_duration));
    }
}
