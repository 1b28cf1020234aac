using System.Numerics;
using Orrowin.creatures;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.objects.components;

/// <summary>
/// The small panel over the focused dragon home: the wake button brings every sleeper of that home out,
/// the send-to-sleep button sends every dragon that is not asleep to bed.
/// </summary>
public sealed class Component_DragonSleepControl : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<string, int, int>? OnManualWakeOrSleep;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>Over the home's roof, clear of it.</summary>
    public static readonly Vector3 PositionOffset = new(0f, 0.6f, -1f);

    /// <summary>
    /// How far each button's middle stands from the roof's middle: the two flank the season's hat (about -0.07 to
    /// 0.19 of a cell) instead of lying under it, and stay low enough not to go under the heads-up display.
    /// </summary>
    public const float k_buttonSpread = 0.4f;

    public WorldButton? ButtonWake;
    public WorldButton? ButtonForceSleeping;
    private Component_MonsterHome? _target;

    /// <summary>Analytics of the manual wake and sleep: (type, dragons, slept seconds).</summary>
    public static event Action<string, int, int>? OnManualWakeOrSleep { add => F.OnManualWakeOrSleep += value; remove => F.OnManualWakeOrSleep -= value; }

    public static Component_DragonSleepControl Create(Component_MonsterHome home)
    {
        SceneObject? parent = board.Board.Exists ? board.Board.InWorldUIRoot : null;
        var node = parent != null ? new SceneObject("DragonSleepControl", parent) : new SceneObject("DragonSleepControl");
        var control = node.AddComponent(new Component_DragonSleepControl());
        control.AttachTo(home);
        // Signs rather than words, as on the world's other small plates: a sun wakes the home, "Zz" sends everyone to bed.
        control.ButtonWake = WorldButton.Create(node, "ButtonWake", new Vector2(-k_buttonSpread, 0f), new Vector2(0.38f, 0.24f), "☀", control.OnWake);
        control.ButtonForceSleeping = WorldButton.Create(node, "ButtonForceSleeping", new Vector2(k_buttonSpread, 0f), new Vector2(0.38f, 0.24f), "Zz", control.OnForceSleeping);
        control.Place();
        return control;
    }

    public void AttachTo(Component_MonsterHome home) => _target = home;

    protected override void LateUpdate()
    {
        if (_target is not { IsDestroyed: false } || _target.m_drawnObject is not { IsDestroyed: false })
        {
            SceneObject.Host.Destroy(SceneObject);
            return;
        }
        Place();
        if (ButtonWake != null)
        {
            ButtonWake.Interactable = _target.SleepersGUID.Count > 0 || _target.RelaxersGUID.Count > 0;
        }
        if (ButtonForceSleeping != null)
        {
            ButtonForceSleeping.Interactable = AnyNonSleeper();
        }
    }

    private void Place()
    {
        if (_target?.m_drawnObject?.Root is { IsDestroyed: false } root)
        {
            Vector3 at = root.Transform.Position;
            SceneObject.Transform.Position = new Vector3(at.X + PositionOffset.X, at.Y + PositionOffset.Y, PositionOffset.Z - 5f);
        }
    }

    private static bool AnyNonSleeper()
    {
        foreach (Monster m in Monster.Monsters)
        {
            if (m.MonsterState != MonsterStateID.Sleep)
            {
                return true;
            }
        }
        return false;
    }

    public static List<Monster> GetNonSleepers() => Monster.Monsters.FindAll(static m => m.MonsterState != MonsterStateID.Sleep);

    public void OnWake()
    {
        if (_target?.m_drawnObject == null)
        {
            return;
        }
        Monster.StopDragonsHeadingInto(_target.m_drawnObject);
        int n = _target.WakeAllSleepers();
        int slept = _target.sleepAppointmentFinishTime != null ? (int)_target.SleepSeconds - _target.sleepAppointmentFinishTime.SecondsLeft() : 0;
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayAtGui(audio.SFX_ForceDragonsWakeUp, SceneObject.Transform.Position);
        }
        EngineLog.Log("wake_dragons type=wake total_dragons=" + n + " duration=" + slept);
        F.OnManualWakeOrSleep?.Invoke("wake", n, slept);
        services.analytics.QoAnalyticsHelper.SendManualWakeEvent(n, slept);
    }

    public void OnForceSleeping()
    {
        List<Monster> awake = GetNonSleepers();
        foreach (Monster m in awake)
        {
            Monster.ForceSleep(m);
        }
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayAtGui(audio.SFX_ForceDragonsGoToSleep, SceneObject.Transform.Position);
        }
        EngineLog.Log("wake_dragons type=sleep total_dragons=" + awake.Count);
        F.OnManualWakeOrSleep?.Invoke("sleep", awake.Count, 0);
        services.analytics.QoAnalyticsHelper.SendManualSleepEvent(awake.Count);
    }
}
