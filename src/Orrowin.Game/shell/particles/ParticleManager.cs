using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects.components;

namespace Orrowin.shell.particles;

/// <summary>
/// Looping particle effects attached to objects or points under a text key, so that the code that starts
/// a loop can stop exactly that loop later. The table is each game's own, emptied at its scene changes.
/// </summary>
public static class ParticleManager
{
    /// <summary>The looped effects of one game, and the template names it noted as missing.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, SceneObject> Attached = new(StringComparer.Ordinal);
        public readonly HashSet<string> Templateless = new(StringComparer.Ordinal);
        // The finished short effects of each template, switched off and waiting to be shown again.
        public readonly Dictionary<string, Stack<SceneObject>> Bursts = new(StringComparer.Ordinal);
    }

    /// <summary>Finished short effects kept for each template; any more are destroyed as they finish.</summary>
    public const int k_burstsKeptPerTemplate = 16;

    private static State S => GameContext.Current.Get<State>();

    private static Dictionary<string, SceneObject> s_attachedParticles => S.Attached;

    private static HashSet<string> s_templatelessEffects => S.Templateless;

    /// <summary>Makes an effect from its template name; tests put their own maker here.</summary>
    public static Func<string, SceneObject> CreateFromPrefab { get => s_createFromPrefabHook.Value; set => s_createFromPrefabHook.Value = value; }
    private static readonly Hook<Func<string, SceneObject>> s_createFromPrefabHook = new("ParticleManager.CreateFromPrefab");

    /// <summary>
    /// A new instance of the effect's template. Most effects build their particles in code on a plain object
    /// named after the template, so a name without a template gives that object, noted once per name.
    /// </summary>
    public static SceneObject FromTemplate(string name)
    {
        if (PrefabDB.PrefabExists(name) && PrefabDB.GetPrefab(name) is { } template)
        {
            return template.Instantiate();
        }
        HashSet<string> noted = s_templatelessEffects;
        lock (noted)
        {
            if (noted.Add(name))
            {
                EngineLog.Log("[effects] '" + name + "' has no template; its effect is built on a plain object");
            }
        }
        return new SceneObject(name);
    }

    /// <summary>
    /// A short effect of the template at a point that goes by itself after <paramref name="secondsToLive"/> (or
    /// when its particles are spent; a template that ends its effects itself keeps its own ending). Effects of a template that finished are shown again rather than built
    /// anew: one comes back exactly as the template makes it (its particles cleared, its generator started
    /// again from its seed, its placement and its timer as given), so a dragon that works or shoots all day
    /// builds each of its effects only as often as they overlap. The effect is the caller's to look at, not to
    /// keep: once it ends it may be shown again elsewhere.
    /// </summary>
    public static SceneObject SpawnBurst(string template, Vector3 position, float secondsToLive)
    {
        SceneObject? effect = null;
        if (S.Bursts.TryGetValue(template, out Stack<SceneObject>? kept))
        {
            while (kept.TryPop(out SceneObject? candidate))
            {
                if (!candidate.IsDestroyed && GameHost.HasCurrent && candidate.Host == GameHost.Current)
                {
                    effect = candidate;
                    break;
                }
            }
        }
        if (effect != null)
        {
            effect.GetComponent<Component_ParticleAutoKill>()!.Rearm();
            effect.Transform.Position = position;
            effect.SetActive(true);
            return effect;
        }
        effect = CreateFromPrefab(template);
        effect.Transform.Position = position;
        // A template's own ending holds; one without goes after the time given.
        Component_ParticleAutoKill autoKill = effect.GetComponent<Component_ParticleAutoKill>()
            ?? effect.AddComponent(new Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = secondsToLive });
        autoKill.KeepFor(template);
        // The template's pool is made with its first effect, at the most it keeps, so an effect that ends (in a
        // frame that makes nothing) goes back without making or growing it.
        if (!S.Bursts.ContainsKey(template))
        {
            S.Bursts[template] = new Stack<SceneObject>(k_burstsKeptPerTemplate);
        }
        return effect;
    }

    /// <summary>A finished short effect goes back to its template's pool, switched off; false when it is not kept.</summary>
    internal static bool TakeBack(string template, SceneObject effect)
    {
        if (effect.IsDestroyed || Game.IsChangingScenes || Game.IsShuttingDown)
        {
            return false;
        }
        Dictionary<string, Stack<SceneObject>> bursts = S.Bursts;
        if (!bursts.TryGetValue(template, out Stack<SceneObject>? kept))
        {
            kept = new Stack<SceneObject>();
            bursts[template] = kept;
        }
        if (kept.Count >= k_burstsKeptPerTemplate)
        {
            return false;
        }
        if (effect.Parent != null)
        {
            effect.SetParent(null, keepWorldPosition: false);
        }
        effect.SetActive(false);
        kept.Push(effect);
        return true;
    }

    /// <summary>Finished short effects of the template waiting to be shown again (tests).</summary>
    public static int KeptBursts(string template) => S.Bursts.TryGetValue(template, out Stack<SceneObject>? kept) ? kept.Count : 0;

    public static IReadOnlyDictionary<string, SceneObject> AttachedParticles => s_attachedParticles;

    public static string GetKey(string template, string uniqueId) => uniqueId + template;

    public static SceneObject AddLoopedParticlesTo(string template, SceneObject target, string uniqueId) =>
        AddLoopedParticlesTo(template, target, target.Transform.Position, uniqueId);

    public static SceneObject AddLoopedParticlesTo(string template, SceneObject target, Vector3 position, string uniqueId)
    {
        string key = GetKey(template, uniqueId);
        if (s_attachedParticles.TryGetValue(key, out SceneObject? existing) && !existing.IsDestroyed)
        {
            GuiManager.ErrorMessage("Trying to add duplicate particle system " + template + " to " + target.Name);
            return existing;
        }
        SceneObject effect = CreateFromPrefab(template);
        effect.Transform.Position = position;
        if (target.Parent != null)
        {
            effect.SetParent(target.Parent, keepWorldPosition: true);
        }
        s_attachedParticles[key] = effect;
        return effect;
    }

    public static SceneObject AddLoopedParticlesAt(string template, Vector3 position, string key)
    {
        if (s_attachedParticles.TryGetValue(key, out SceneObject? existing) && !existing.IsDestroyed)
        {
            GuiManager.ErrorMessage("Trying to add duplicate particle system " + template + " with key " + key);
            return existing;
        }
        SceneObject effect = CreateFromPrefab(template);
        effect.Transform.Position = position;
        s_attachedParticles[key] = effect;
        return effect;
    }

    public static void RemoveLoopedParticlesFrom(string template, string key, bool reportIfMissing)
    {
        if (s_attachedParticles.Remove(key, out SceneObject? effect))
        {
            effect.Destroy();
        }
        else if (reportIfMissing)
        {
            GuiManager.ErrorMessage("Trying to remove particle system " + template + " with key: " + key + ", but none was found.");
        }
    }

    public static void RemoveLoopedParticlesFrom(string template, SceneObject target, string uniqueId, bool reportIfMissing)
    {
        if (s_attachedParticles.Remove(GetKey(template, uniqueId), out SceneObject? effect))
        {
            effect.Destroy();
        }
        else if (reportIfMissing)
        {
            GuiManager.ErrorMessage("Trying to remove particle system " + template + " from " + target.Name + ", but none was found.");
        }
    }

    public static void SceneChangeCleanup()
    {
        s_attachedParticles.Clear();
        // The kept effects belonged to the scene that ends, which destroys them.
        S.Bursts.Clear();
    }
}

public enum MassRemovalTypeID
{
    UNSET = 0,
    MiscParticles = 1,
    ChestParticles = 2,
    OrbFloatingAnim = 3,
}

/// <summary>
/// Caps costly decorative effects per scene: the 16th miscellaneous effect or orb floating animation
/// removes all of them, the 16th chest effect stays; from then until the scene changes each new one of
/// that kind goes as soon as it registers.
/// </summary>
public sealed class CriticalMassRemoval : Component
{
    public const int K_REMOVE_AT_COUNT = 15;

    /// <summary>The effects one game counts in its current scene, and the caps it hit there.</summary>
    private sealed class Counts
    {
        public readonly List<SceneObject> MiscParticles = new();
        public readonly List<SceneObject> ChestParticles = new();
        public readonly List<Component> OrbFloatingAnims = new();
        public bool MiscParticleLimitHit, ChestParticleLimitHit, OrbAnimLimitHit;
    }

    private static Counts S => GameContext.Current.Get<Counts>();

    public MassRemovalTypeID m_removalType;
    public SceneObject? m_objectToRemoveForOptimization;
    public Component? m_componentToRemoveForOptimization;

    public static int MiscCount => S.MiscParticles.Count;
    public static int ChestCount => S.ChestParticles.Count;

    /// <summary>The game's scene changed: nothing of its is counted, no cap is hit.</summary>
    public static void SceneChangeCleanup() => GameContext.Current.Renew<Counts>();

    protected override void Start()
    {
        Counts counts = S;
        switch (m_removalType)
        {
            case MassRemovalTypeID.MiscParticles:
                RegisterObject(counts.MiscParticles, ref counts.MiscParticleLimitHit, removeAll: true);
                break;
            case MassRemovalTypeID.ChestParticles:
                RegisterObject(counts.ChestParticles, ref counts.ChestParticleLimitHit, removeAll: false);
                break;
            case MassRemovalTypeID.OrbFloatingAnim:
                RegisterComponent(counts);
                break;
            default:
                GuiManager.ErrorMessage("Found a CriticalMassRemoval component on " + Name + " without having a removal type set on it.");
                break;
        }
    }

    private void RegisterObject(List<SceneObject> list, ref bool limitHit, bool removeAll)
    {
        if (m_objectToRemoveForOptimization == null)
        {
            GuiManager.ErrorMessage("Needed m_objectToRemoveForOptimization to be set for the CriticalMassRemoval component on " + Name);
            Destroy();
            return;
        }
        if (limitHit)
        {
            m_objectToRemoveForOptimization.Destroy();
            return;
        }
        list.Add(m_objectToRemoveForOptimization);
        if (list.Count > K_REMOVE_AT_COUNT)
        {
            limitHit = true;
            if (removeAll)
            {
                foreach (SceneObject o in list)
                {
                    o.Destroy();
                }
                list.Clear();
            }
        }
    }

    private void RegisterComponent(Counts counts)
    {
        if (m_componentToRemoveForOptimization == null)
        {
            GuiManager.ErrorMessage("Needed m_componentToRemoveForOptimization to be set for the CriticalMassRemoval component on " + Name);
            Destroy();
            return;
        }
        if (counts.OrbAnimLimitHit)
        {
            m_componentToRemoveForOptimization.Destroy();
            return;
        }
        counts.OrbFloatingAnims.Add(m_componentToRemoveForOptimization);
        if (counts.OrbFloatingAnims.Count > K_REMOVE_AT_COUNT)
        {
            counts.OrbAnimLimitHit = true;
            foreach (Component c in counts.OrbFloatingAnims)
            {
                c.Destroy();
            }
            counts.OrbFloatingAnims.Clear();
        }
    }
}

/// <summary>
/// Destroys a finished effect: when none of its particle systems is alive, or after its timeout. An
/// effect marked <see cref="m_RemoveImmediatelyInUI"/> is not wanted in the interface at all: when it
/// turns out to stand under the widget kit's interface root it goes at once.
/// </summary>
public sealed class Component_ParticleAutoKill : Component
{
    public bool m_useTimeout;
    public float m_timeToLive = 10f;
    public bool m_RemoveImmediatelyInUI;
    // Room for an effect's usual emitters from the start: Start lists them in the frame after the one that made
    // the effect, which makes nothing else.
    private readonly List<ParticleEmitter> m_particleSystems = new(4);
    private bool m_checkedForInUIYet;
    private bool m_started;
    // A short effect shown again after it ends (ParticleManager.SpawnBurst): its template, and its placement as made.
    private string? m_keptFor;
    private float m_restRotation;
    private Vector2 m_restScale = Vector2.One;
    private bool m_armedTimeout;
    private float m_armedTimeToLive;

    protected override void Start()
    {
        m_started = true;
        SceneObject.GetComponentsInChildren(m_particleSystems, includeInactive: true);
    }

    /// <summary>The effect goes back to the template's pool when it ends, rather than being destroyed.</summary>
    internal void KeepFor(string template)
    {
        m_keptFor = template;
        m_restRotation = SceneObject.Transform.LocalRotation;
        m_restScale = SceneObject.Transform.LocalScale;
        m_armedTimeout = m_useTimeout;
        m_armedTimeToLive = m_timeToLive;
    }

    /// <summary>
    /// A kept effect about to be shown again, still switched off: as its template made it (its particles gone,
    /// its generators back at their seeds, so it plays the same particles as a new one once it is switched on).
    /// </summary>
    internal void Rearm()
    {
        m_useTimeout = m_armedTimeout;
        m_timeToLive = m_armedTimeToLive;
        m_checkedForInUIYet = false;
        SceneObject.Transform.LocalRotation = m_restRotation;
        SceneObject.Transform.LocalScale = m_restScale;
        foreach (ParticleEmitter p in m_particleSystems)
        {
            p.Stop(clear: true);
            p.Seed = p.Seed;
        }
    }

    /// <summary>The effect is over: a kept one goes back to its pool, any other is destroyed.</summary>
    private void End()
    {
        if (m_keptFor != null && m_started && ParticleManager.TakeBack(m_keptFor, SceneObject))
        {
            return;
        }
        SceneObject.Destroy();
    }

    protected override void Update()
    {
        if (m_RemoveImmediatelyInUI && !m_checkedForInUIYet)
        {
            m_checkedForInUIYet = true;
            SceneObject top = SceneObject;
            while (top.Parent != null)
            {
                top = top.Parent;
            }
            if (top.GetComponent<UiCanvas>() != null)
            {
                SceneObject.Destroy();
                return;
            }
        }
        if (m_particleSystems.Count > 0)
        {
            bool alive = false;
            foreach (ParticleEmitter p in m_particleSystems)
            {
                if (!p.IsDestroyed && (p.IsPlaying || p.AliveCount > 0))
                {
                    alive = true;
                    break;
                }
            }
            if (!alive)
            {
                End();
                return;
            }
        }
        if (m_useTimeout)
        {
            if (m_timeToLive < 0f)
            {
                End();
                return;
            }
            m_timeToLive -= Host.Time.DeltaTime;
        }
    }
}

/// <summary>Shows optional effects only while the player's object-effects setting is on and the land is alive.</summary>
public sealed class Component_EffectController : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool EffectEnabled = true;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>The player's object-effects setting.</summary>
    public static bool EffectEnabled { get => F.EffectEnabled; set => F.EffectEnabled = value; }

    /// <summary>Whether the object stands on dead land (the dead-land component tells it).</summary>
    public static Func<SceneObject, bool> HasDeadLand { get => s_hasDeadLandHook.Value; set => s_hasDeadLandHook.Value = value; }
    private static readonly Hook<Func<SceneObject, bool>> s_hasDeadLandHook = new("Component_EffectController.HasDeadLand");

    public readonly List<SceneObject> EffectObject = new();
    private bool effectStarted;
    private float m_nextCheck;

    public static void OpenEffect() => EffectEnabled = true;
    public static void CloseEffect() => EffectEnabled = false;

    public void SetEnabled(bool value)
    {
        if (value == effectStarted)
        {
            return;
        }
        foreach (SceneObject o in EffectObject)
        {
            o.SetActive(value);
        }
        effectStarted = value;
    }

    protected override void Start()
    {
        if (HasDeadLand(SceneObject))
        {
            SetEnabled(true);
        }
    }

    protected override void Update()
    {
        m_nextCheck -= Host.Time.DeltaTime;
        if (m_nextCheck > 0f)
        {
            return;
        }
        m_nextCheck = 1f;
        SetEnabled(!HasDeadLand(SceneObject) && EffectEnabled);
    }
}

/// <summary>Puts every particle system of an effect (inactive ones too) in a drawing layer, once, when it first runs.</summary>
public sealed class Component_ParticleSortingLayer : Component
{
    public string m_sortingLayerName = "Default";
    public int m_orderInLayer;

    protected override void Start()
    {
        var systems = new List<ParticleEmitter>();
        SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        foreach (ParticleEmitter p in systems)
        {
            p.SortingLayer = m_sortingLayerName;
            p.OrderInLayer += m_orderInLayer;
        }
    }
}

/// <summary>
/// Stops the effect's particle system (no new particles; the live ones finish) as soon as the board
/// object it belongs to is gone or dying. The owner is the first board object at the root of the
/// effect's hierarchy or below it.
/// </summary>
public sealed class Component_ParticleStopDeath : Component
{
    /// <summary>Whether a board object is dying (the board object sets it to its own dying test).</summary>
    public static Func<IAnimatedObject, bool> IsOwnerDying { get => s_isOwnerDyingHook.Value; set => s_isOwnerDyingHook.Value = value; }
    private static readonly Hook<Func<IAnimatedObject, bool>> s_isOwnerDyingHook = new("Component_ParticleStopDeath.IsOwnerDying");

    private IAnimatedObject? owner;
    private bool m_stopped;

    public bool Stopped => m_stopped;

    protected override void Start()
    {
        SceneObject top = SceneObject;
        while (top.Parent != null)
        {
            top = top.Parent;
        }
        owner = top.GetComponentInChildren<IAnimatedObject>(includeInactive: true);
    }

    protected override void Update()
    {
        if (m_stopped)
        {
            return;
        }
        if (owner == null || owner.IsDestroyed || IsOwnerDying(owner))
        {
            SceneObject.GetComponent<ParticleEmitter>()?.Stop();
            m_stopped = true;
        }
    }
}
