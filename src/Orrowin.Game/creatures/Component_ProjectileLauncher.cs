using Orrowin.data;
using Orrowin.Engine;
using Orrowin.objects;

namespace Orrowin.creatures;

/// <summary>
/// A creature's shooting at its target: after each reload it fires its bullets, and each one hits at once for
/// the projectile's damage. SEAM: the flying projectiles (travel time, hit effects, multishot delay) replace
/// the instant hit; the reload rhythm, the target handling and the damage stay.
/// </summary>
public sealed class Component_ProjectileLauncher : Component
{
    /// <summary>Reload when the creature's definition names no projectile.</summary>
    public const float k_defaultReloadSeconds = 2f;

    /// <summary>Damage of one hit when the creature's definition names no projectile.</summary>
    public const float k_defaultDamage = 1f;

    private DrawnObject? m_owner;
    private DrawnObject? m_target;
    private float m_timeToNextShot;

    /// <summary>Shots fired since the launcher was made (tests and the debug panel read it).</summary>
    public int ShotsFired { get; private set; }

    public DrawnObject? Target => m_target;

    public ProjectileDefinition? Definition => m_owner?.MatchDefinition?.ProjectileDef_BasicAttack;

    public static Component_ProjectileLauncher Attach(DrawnObject owner, SceneObject node)
    {
        Component_ProjectileLauncher launcher = node.AddComponent(new Component_ProjectileLauncher());
        launcher.m_owner = owner;
        return launcher;
    }

    /// <summary>Starts shooting at the target; the first shot comes after one firing pause.</summary>
    public void StartShootingAt(DrawnObject target)
    {
        m_target = target;
        m_timeToNextShot = FiringPause();
    }

    public void StopShooting() => m_target = null;

    private float FiringPause()
    {
        ProjectileDefinition? def = Definition;
        if (def == null)
        {
            return k_defaultReloadSeconds;
        }
        return Math.Max(0.05f, def.SecondsToReload + CreatureRandom.Range(def.SecondsToFireRange.Min, def.SecondsToFireRange.Max));
    }

    protected override void Update()
    {
        DrawnObject? target = m_target;
        if (target == null || m_owner == null || m_owner.IsDestroyed || shell.Game.IsSimulationPaused)
        {
            return;
        }
        if (target.IsDestroyed || target.Killed)
        {
            m_target = null;
            return;
        }
        m_timeToNextShot -= Host.Time.DeltaTime;
        if (m_timeToNextShot > 0f)
        {
            return;
        }
        m_timeToNextShot = FiringPause();
        Fire(target);
    }

    /// <summary>One volley: every bullet of the shot hits the target now.</summary>
    public void Fire(DrawnObject target)
    {
        ProjectileDefinition? def = Definition;
        int bullets = Math.Max(1, def?.BulletsPerShot ?? 1);
        float damage = def?.DamagePerHit ?? k_defaultDamage;
        ShotsFired++;
        for (int i = 0; i < bullets && !target.IsDestroyed && !target.Killed; i++)
        {
            target.DoDamage(damage);
        }
    }
}
