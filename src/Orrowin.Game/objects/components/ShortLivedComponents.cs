using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.liveops;

namespace Orrowin.objects.components;

/// <summary>Destroys its scene object once it has run for its seconds to live (game time, frame by frame).</summary>
public sealed class Component_AutoKillTimer : Component
{
    public const float k_defaultSecondsToLive = 10f;

    public float SecondsLeftToLive = k_defaultSecondsToLive;

    public void Init(float secondsToLive) => SecondsLeftToLive = secondsToLive;

    /// <summary>Gives the scene object a timer of the seconds (or resets the one it has).</summary>
    public static Component_AutoKillTimer AddTo(SceneObject node, float secondsToLive)
    {
        Component_AutoKillTimer timer = node.GetComponent<Component_AutoKillTimer>() ?? node.AddComponent(new Component_AutoKillTimer());
        timer.Init(secondsToLive);
        return timer;
    }

    protected override void Update()
    {
        SecondsLeftToLive -= Host.Time.DeltaTime;
        if (SecondsLeftToLive <= 0f && !SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }
}

/// <summary>A retired life-time component: old templates may still carry it; it only says so.</summary>
public sealed class Component_LifeAppointment : Component
{
    public const string k_deprecatedText = "Component_LifeAppointment is deprecated and does nothing; object: ";

    protected override void Awake() => EngineLog.Error(k_deprecatedText + SceneObject.Name);
}

/// <summary>Carried by the object alarm bonuses merge into: from its making on, the dragons sleep half as long.</summary>
public sealed class Component_AlarmBonus_Merged : Component
{
    /// <summary>The template that carries it.</summary>
    public const string k_templateName = "Alarm_Bonus_Merged";

    protected override void Awake() => QoAlarmClockManager.OnAlarmsMerge();

    /// <summary>Gives the object the component (once).</summary>
    public static void AddTo(DrawnObject obj)
    {
        if (!obj.IsDestroyed && !obj.IsIcon && obj.SceneObject.GetComponent<Component_AlarmBonus_Merged>() == null)
        {
            obj.SceneObject.AddComponent(new Component_AlarmBonus_Merged());
        }
    }
}

/// <summary>
/// The one-shot effects of the board's features (a paid speed-up, the temple's upgrade glow, the healer's
/// pulse): the effect's template, or a burst of sparkles built on its plain object, removed by an auto-kill
/// timer once it has played.
/// </summary>
public static class FeatureEffects
{
    public static SceneObject Play(string template, System.Numerics.Vector2 at, Engine.Color colour, int count = 14, float seconds = 2f, float speed = 1.4f)
    {
        SceneObject effect = shell.particles.ParticleManager.CreateFromPrefab(template);
        effect.Transform.Position = new System.Numerics.Vector3(at, -1f);
        var emitters = new List<Engine.Rendering.ParticleEmitter>();
        effect.GetComponentsInChildren(emitters, includeInactive: true);
        if (emitters.Count == 0)
        {
            var burst = effect.AddComponent(new Engine.Rendering.ParticleEmitter
            {
                Sprite = "Sparkle",
                Rate = 0f,
                Lifetime = Math.Min(1.2f, seconds),
                Speed = speed,
                StartSize = 0.2f,
                EndSize = 0.03f,
                StartColor = colour,
                EndColor = colour.WithAlpha(0f),
                SortingLayer = "Effects",
                OrderInLayer = 40,
                PlayOnEnable = false,
            });
            burst.Burst(count);
        }
        Component_AutoKillTimer.AddTo(effect, seconds);
        return effect;
    }
}
