using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;
using ObjectAnim = Orrowin.objects.ObjectAnim;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.creatures.combat;

public enum ProjectileLauncherStateID { Off = 0, Reloading = 1, RoundChambered = 2 }

/// <summary>Plays a sound reference (a bundle's random clip, else its single clip) at a point or on a scene object.</summary>
public static class CreatureSounds
{
    public static void PlayAt(AudioClipBundleRef? sound, Vector3 at)
    {
        if (sound == null || !AudioManager.Exists)
        {
            return;
        }
        if (sound.IsBundle)
        {
            AudioManager.Instance!.PlayAt(sound.AudioBundleClip, BundlePlayTypeID.Random, at);
        }
        else
        {
            AudioManager.Instance!.PlayAt(sound.AudioClip, at);
        }
    }

    /// <summary>Starts the sound as a loop on the object; -1 without a sound.</summary>
    public static int LoopOn(AudioClipBundleRef? sound, SceneObject source)
    {
        if (sound == null || !AudioManager.Exists)
        {
            return -1;
        }
        return sound.IsBundle ? AudioManager.Instance!.LoopAt(sound.AudioBundleClip, source) : AudioManager.Instance!.LoopAt(sound.AudioClip, source);
    }

    public static void StopLoop(int loopId)
    {
        if (loopId >= 0 && AudioManager.Exists)
        {
            AudioManager.Instance!.StopLoop(loopId);
        }
    }
}

/// <summary>
/// The gun of a shooting object: it holds its targets and, while it has any, chambers a shot, waits the shot
/// time, fires at a random target, and reloads (with multishot, the bullets of a volley follow one another by
/// the multishot delay). Who is shot at and why is its users' business: they add and remove targets.
/// </summary>
public sealed class Component_ProjectileLauncher : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<Component_ProjectileLauncher, DrawnObject, DrawnObject>? OnFired;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private ProjectileDefinition? m_projectileDef;
    private DrawnObject? m_owner;
    private ProjectileLauncherStateID m_state = ProjectileLauncherStateID.Off;
    private readonly List<DrawnObject> m_targets = new();
    private Timer m_shotTimer = new();
    private Timer? m_multiBulletTimer;
    private int m_rapidFireBulletsLeft;
    private Timer m_reloadTimer = new();
    private DrawnObject? m_chamberedShot;
    private bool m_inMiddleOfMultiShot;

    /// <summary>Shots fired by any launcher (the tests and the benchmark count them).</summary>
    public static event Action<Component_ProjectileLauncher, DrawnObject, DrawnObject>? OnFired { add => F.OnFired += value; remove => F.OnFired -= value; }

    /// <summary>Shots fired since the launcher was made (tests and the debug panel read it).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The first of the targets, or none.</summary>
    public DrawnObject? Target => m_targets.Count > 0 ? m_targets[0] : null;

    public ProjectileLauncherStateID State => m_state;
    public IReadOnlyList<DrawnObject> Targets => m_targets;
    public DrawnObject? ChamberedShot => m_chamberedShot;
    public DrawnObject? Owner => m_owner;
    public ProjectileDefinition? Definition => m_projectileDef;
    public int BulletsLeftInVolley => m_rapidFireBulletsLeft;

    /// <summary>
    /// The launcher of a shooting object, made on a child of its node the first time it is asked for; none
    /// for an object whose definition names no basic-attack projectile.
    /// </summary>
    public static Component_ProjectileLauncher? For(DrawnObject owner)
    {
        if (owner.IsDestroyed || owner.MatchDefinition?.ProjectileDef_BasicAttack == null)
        {
            return null;
        }
        SceneObject node = owner.SceneObject;
        if (LauncherAmong(node.Children) is { } found)
        {
            return found;
        }
        var launcherObject = new SceneObject("ProjectileLauncher", node);
        launcherObject.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        Component_ProjectileLauncher launcher = launcherObject.AddComponent(new Component_ProjectileLauncher());
        launcher.Init(owner);
        return launcher;
    }

    /// <summary>A launcher for the owner on a child of the given node (a creature's own set-up makes it).</summary>
    public static Component_ProjectileLauncher Attach(DrawnObject owner, SceneObject node)
    {
        var launcherObject = new SceneObject("ProjectileLauncher", node);
        launcherObject.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        Component_ProjectileLauncher launcher = launcherObject.AddComponent(new Component_ProjectileLauncher());
        launcher.Init(owner);
        return launcher;
    }

    /// <summary>The launcher an object already has, without making one.</summary>
    public static Component_ProjectileLauncher? Existing(DrawnObject owner)
    {
        if (owner.IsDestroyed || owner.Root == null)
        {
            return null;
        }
        return LauncherAmong(owner.SceneObject.Children);
    }

    // Asked of every object as it is destroyed: an index walk, no enumerator.
    private static Component_ProjectileLauncher? LauncherAmong(IReadOnlyList<SceneObject> children)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<Component_ProjectileLauncher>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public void Init(DrawnObject owner)
    {
        m_owner = owner;
        m_projectileDef = owner.MatchDefinition?.ProjectileDef_BasicAttack;
        if (m_projectileDef == null)
        {
            // A kind that names no projectile does not shoot: the launcher stays off.
            return;
        }
        m_shotTimer = new Timer(m_projectileDef.SecondsToFireRange);
        m_reloadTimer = new Timer(m_projectileDef.SecondsToReload, false);
        if (m_projectileDef.HasMultishot)
        {
            m_multiBulletTimer = new Timer(m_projectileDef.MultishotDelay, false);
            m_rapidFireBulletsLeft = m_projectileDef.BulletsPerShot;
        }
    }

    public bool HasTargets => m_targets.Count > 0;

    public void StartShootingAt(DrawnObject target)
    {
        if (m_targets.Contains(target))
        {
            GuiManager.ErrorMessage("Trying to target something that's already a target: " + target);
            return;
        }
        m_targets.Add(target);
    }

    public bool IsShootingAt(DrawnObject target) => m_targets.Contains(target);

    public void StopShootingAt(DrawnObject target)
    {
        m_targets.Remove(target);
        CheckForNoTargets();
    }

    public void StopShooting()
    {
        m_targets.Clear();
        CheckForNoTargets();
    }

    private void CheckForNoTargets()
    {
        if (m_targets.Count > 0)
        {
            return;
        }
        m_state = ProjectileLauncherStateID.Off;
        if (m_chamberedShot != null)
        {
            if (!m_chamberedShot.IsDestroyed)
            {
                m_chamberedShot.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
            }
            m_chamberedShot = null;
        }
    }

    protected override void Update() => Step(Host.Time.DeltaTime);

    /// <summary>One frame of the reload–chamber–fire cycle.</summary>
    public void Step(float dt)
    {
        if (m_projectileDef == null || Game.IsSimulationPaused)
        {
            return;
        }
        switch (m_state)
        {
            case ProjectileLauncherStateID.Off:
                if (m_targets.Count > 0)
                {
                    ChamberShot();
                }
                break;
            case ProjectileLauncherStateID.Reloading:
                m_reloadTimer.Update(dt);
                if (!m_reloadTimer.Going)
                {
                    ChamberShot();
                    m_state = ProjectileLauncherStateID.RoundChambered;
                    if (m_projectileDef.HasMultishot)
                    {
                        m_inMiddleOfMultiShot = false;
                        m_rapidFireBulletsLeft = m_projectileDef.BulletsPerShot;
                    }
                }
                break;
            case ProjectileLauncherStateID.RoundChambered:
                HoldChamberedShot();
                Timer wait = m_inMiddleOfMultiShot && m_multiBulletTimer != null ? m_multiBulletTimer : m_shotTimer;
                wait.Update(dt);
                if (wait.Going)
                {
                    return;
                }
                Fire();
                if (m_state == ProjectileLauncherStateID.Off)
                {
                    return;
                }
                if (m_projectileDef.HasMultishot && m_rapidFireBulletsLeft > 1)
                {
                    m_rapidFireBulletsLeft--;
                    m_inMiddleOfMultiShot = true;
                    ChamberShot();
                    m_multiBulletTimer!.Reset();
                }
                else
                {
                    m_state = ProjectileLauncherStateID.Reloading;
                    m_reloadTimer.Reset();
                    m_shotTimer.Reset();
                }
                break;
            default:
                GuiManager.ErrorMessage("Unhandled state in ProjectileLauncher: " + m_state);
                break;
        }
    }

    private void HoldChamberedShot()
    {
        if (m_chamberedShot is { IsDestroyed: false, Root: { } root })
        {
            root.Transform.Position = Transform.Position;
        }
    }

    private void ChamberShot()
    {
        if (m_chamberedShot != null)
        {
            GuiManager.ErrorMessage("Trying to chamber a round in ProjectileLauncher when there was already one chambered.");
            m_state = ProjectileLauncherStateID.RoundChambered;
            return;
        }
        DrawnObject? shot = DrawnObject.Create(m_projectileDef!.PrefabName, CreateReason.BattleEffect);
        if (shot == null)
        {
            m_targets.Clear();
            CheckForNoTargets();
            return;
        }
        Component_Projectile projectile = shot.SceneObject.AddComponent(new Component_Projectile());
        projectile.Init(m_projectileDef);
        shot.MainInitialization();
        shot.SetRootPosition(Transform.Position.X, Transform.Position.Y, Transform.Position.Z);
        m_chamberedShot = shot;
        m_state = ProjectileLauncherStateID.RoundChambered;
        projectile.Chambered();
    }

    private void Fire()
    {
        if (m_targets.Count == 0)
        {
            CheckForNoTargets();
            return;
        }
        DrawnObject target = m_targets[Globals.RandomInt(0, m_targets.Count - 1)];
        if (target.IsDestroyed || target.Root == null || target.Root.IsDestroyed || target.Killed)
        {
            m_targets.Remove(target);
            CheckForNoTargets();
            return;
        }
        DrawnObject? shot = m_chamberedShot;
        m_chamberedShot = null;
        if (shot == null || shot.IsDestroyed)
        {
            return;
        }
        shot.SceneObject.GetComponent<Component_Projectile>()?.ShootAt(target);
        ShotsFired++;
        if (m_owner != null)
        {
            ObjectAnim.PlaySpawnedSomething(m_owner);
        }
        F.OnFired?.Invoke(this, shot, target);
    }

    protected override void OnDestroy()
    {
        m_targets.Clear();
        if (m_chamberedShot is { IsDestroyed: false } shot && !Game.IsChangingScenes)
        {
            shot.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        }
        m_chamberedShot = null;
    }
}

/// <summary>
/// One shot in flight: it accelerates toward its target and, on reaching it, shows the hit effect and deals the
/// shot's damage. A shot whose target is gone, or that has flown for 60 s, dies without hitting.
/// </summary>
public sealed class Component_Projectile : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<DrawnObject, DrawnObject, float>? OnHit;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const float k_maxLifetimeSeconds = 60f;
    public const float k_acceleration = 100f;
    public const float k_launchVelocityRange = 0.2f;

    private DrawnObject? m_owner;
    private ProjectileDefinition? m_projectileDef;
    private DrawnObject? m_target;
    private bool m_targetSet;
    private readonly Timer m_maxLifetime = new(k_maxLifetimeSeconds, false);
    private Component_BurstToTarget? m_burstComponent;
    private int m_loopId = -1;

    /// <summary>A shot hit its target (shot, target, damage dealt).</summary>
    public static event Action<DrawnObject, DrawnObject, float>? OnHit { add => F.OnHit += value; remove => F.OnHit -= value; }

    public DrawnObject? Target => m_target;
    public bool Launched => m_targetSet;
    public float LifetimeLeft => m_maxLifetime.TimeLeft;

    public void Init(ProjectileDefinition definition)
    {
        m_projectileDef = definition;
        m_owner = SceneObject.GetComponent<DrawnObject>();
    }

    public void Chambered()
    {
        if (m_owner?.Root == null)
        {
            return;
        }
        CreatureSounds.PlayAt(m_projectileDef?._sfxChamberRef, m_owner.Position);
        m_loopId = CreatureSounds.LoopOn(m_projectileDef?._sfxInChamberLoopRef, m_owner.Root);
    }

    private static bool Gone(DrawnObject? o) => o == null || o.IsDestroyed || o.Root == null || o.Root.IsDestroyed;

    public void ShootAt(DrawnObject target)
    {
        if (m_owner == null)
        {
            return;
        }
        CreatureSounds.StopLoop(m_loopId);
        m_loopId = -1;
        if (Gone(target))
        {
            m_owner.DestroyDrawnObject(DeathReasonID.ReachedTarget);
            return;
        }
        m_target = target;
        m_burstComponent = m_owner.Root!.AddComponent(new Component_BurstToTarget());
        m_burstComponent.Init(target.Root, m_owner.Root!.Transform.Position, -k_launchVelocityRange, k_launchVelocityRange, k_acceleration,
            m_projectileDef?.MoveSpeed ?? Component_BurstToTarget.k_maxSpeed);
        m_targetSet = true;
        // The shot turns to face the way it flies.
        if (m_owner.SceneObject.GetComponent<Orrowin.objects.components.QoRotator>() == null)
        {
            m_owner.SceneObject.AddComponent(new Orrowin.objects.components.QoRotator());
        }
        CreatureSounds.PlayAt(m_projectileDef?._sfxShootRef, target.Position);
    }

    protected override void Update() => Step(Host.Time.DeltaTime);

    public void Step(float dt)
    {
        if (!m_targetSet || m_owner == null || m_owner.IsDestroyed || Game.IsSimulationPaused)
        {
            return;
        }
        if (Gone(m_target))
        {
            m_owner.DestroyDrawnObject(DeathReasonID.ReachedTarget);
            return;
        }
        m_owner.UpdateZ(true);
        m_maxLifetime.Update(dt);
        if (m_maxLifetime.Done)
        {
            m_owner.DestroyDrawnObject(DeathReasonID.ReachedTarget);
            return;
        }
        if (m_burstComponent != null && m_burstComponent.ReachedTarget())
        {
            Hit(m_target!);
        }
    }

    private void Hit(DrawnObject target)
    {
        if (m_projectileDef is { HitParticleEffectPrefabName.Length: > 0 } def)
        {
            ParticleManager.SpawnBurst(def.HitParticleEffectPrefabName, new Vector3(target.Position2D, target.Z - 0.5f), 1f);
        }
        float damage = m_projectileDef?.DamagePerHit ?? 0f;
        ObjectAnim.PlayHitBoundary(target);
        target.DoDamage(damage);
        CreatureSounds.PlayAt(m_projectileDef?._sfxHitTargetRef, target.Position);
        F.OnHit?.Invoke(m_owner!, target, damage);
        m_owner!.DestroyDrawnObject(DeathReasonID.ReachedTarget);
    }

    protected override void OnDestroy() => CreatureSounds.StopLoop(m_loopId);
}
