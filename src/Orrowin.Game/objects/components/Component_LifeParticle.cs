using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.objects.components;

/// <summary>
/// A life particle's flight: it picks the weakest enemy or one of the three nearest dead cells that still need
/// healing (a coin flip decides which it tries first), bursts toward it and on arrival damages the enemy or heals
/// the cell by its strength. With nothing to fly to, its strength becomes level points where it is.
/// </summary>
public sealed class Component_LifeParticle : Component
{
    public const int k_numTargetsToChooseFrom = 3;
    public const string k_hitEnemyParticles = "ParticleRoot_LifeParticleHitEnemy";

    /// <summary>The enemy with the least life on the board (the board scene points it at the enemies); none by default.</summary>
    public static Func<DrawnObject?> EnemyWithLeastLife { get => s_enemyWithLeastLifeHook.Value; set => s_enemyWithLeastLifeHook.Value = value; }
    private static readonly Hook<Func<DrawnObject?>> s_enemyWithLeastLifeHook = new("Component_LifeParticle.EnemyWithLeastLife");

    /// <summary>Whether an enemy is killed already (killed enemies are no target), set with <see cref="EnemyWithLeastLife"/>.</summary>
    public static Func<DrawnObject, bool> IsKilled { get => s_isKilledHook.Value; set => s_isKilledHook.Value = value; }
    private static readonly Hook<Func<DrawnObject, bool>> s_isKilledHook = new("Component_LifeParticle.IsKilled");

    public DrawnObject? m_drawnObject;
    public DrawnObject? m_targetEnemy;
    public Cell? m_targetTile;
    public bool m_die;

    private Vector2 m_velocity;
    private bool m_started;

    /// <summary>Every life particle created on a board gets its flight.</summary>
    public static void AttachTo(DrawnObject obj)
    {
        if (obj.IsDestroyed || obj.SceneObject.GetComponent<Component_LifeParticle>() != null)
        {
            return;
        }
        obj.SceneObject.AddComponent(new Component_LifeParticle { m_drawnObject = obj });
    }

    public bool HasValidEnemy => m_targetEnemy is { IsDestroyed: false, Killed: false } enemy && !enemy.IsDying && !IsKilled(enemy) || ClearEnemy();

    public bool HasValidTile => m_targetTile?.DeathComponent is { Destroyed: false, m_HP_Target: > 0f };

    public bool HasValidTarget => HasValidEnemy || HasValidTile;

    private bool ClearEnemy()
    {
        m_targetEnemy = null;
        return false;
    }

    /// <summary>The point the particle flies to: the valid enemy first, else the valid cell.</summary>
    public Vector2? TargetPoint => HasValidEnemy ? m_targetEnemy!.Position2D : HasValidTile ? m_targetTile!.Center : null;

    public float Strength => m_drawnObject == null ? 0f : PickupComponent.StrengthOf(m_drawnObject);

    protected override void Update()
    {
        DrawnObject? obj = m_drawnObject;
        if (obj == null || m_die || obj.IsDestroyed || Game.IsSimulationPaused)
        {
            return;
        }
        // A particle let out of an orb glides to its spot first; the flight starts once it rests.
        if (obj.MatchState != MatchStateID.Idle)
        {
            return;
        }
        if (!m_started)
        {
            m_started = true;
            m_velocity = new Vector2(Globals.Random(Component_BurstToTarget.k_burstVelocityComponentRange.X, Component_BurstToTarget.k_burstVelocityComponentRange.Y),
                Globals.Random(Component_BurstToTarget.k_burstVelocityComponentRange.X, Component_BurstToTarget.k_burstVelocityComponentRange.Y));
        }
        if (!HasValidTarget && !ChooseTarget())
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        Vector2 target = TargetPoint!.Value;
        if (Arrived(obj, target, dt))
        {
            Hit(obj);
            return;
        }
        Fly(obj, target, dt);
    }

    /// <summary>The coin flip between the weakest enemy and a near dead cell; nothing anywhere drops the points.</summary>
    public bool ChooseTarget()
    {
        if (Globals.CoinFlip())
        {
            m_targetEnemy = EnemyWithLeastLife();
            if (!HasValidEnemy)
            {
                ChooseTile();
            }
        }
        else
        {
            ChooseTile();
            if (!HasValidTile)
            {
                m_targetEnemy = EnemyWithLeastLife();
            }
        }
        if (HasValidTarget)
        {
            return true;
        }
        DropPoints();
        SetToDie();
        return false;
    }

    /// <summary>One of the three nearest dead cells that need healing, nearer and less deeply dead ones preferred.</summary>
    public void ChooseTile()
    {
        if (m_drawnObject == null || !Board.Exists)
        {
            return;
        }
        Vector2 at = m_drawnObject.Position2D;
        List<Cell>? cells = Board.Instance!.GetDeadCellsClosestTo(at, k_numTargetsToChooseFrom, DeadCellSearchID.NeedsHealing);
        if (cells == null || cells.Count == 0)
        {
            return;
        }
        Dictionary<Cell, float> weights = TileWeights(at, cells);
        m_targetTile = Globals.RandomElementWeighted(weights) ?? m_targetTile;
    }

    /// <summary>Weight dmax + 1 − d of each cell, divided by the square of its dead level when that is 1 or more.</summary>
    public static Dictionary<Cell, float> TileWeights(Vector2 from, IReadOnlyList<Cell> cells)
    {
        float dmax = 0f;
        foreach (Cell c in cells)
        {
            dmax = MathF.Max(dmax, Vector2.Distance(from, c.Center));
        }
        var weights = new Dictionary<Cell, float>(cells.Count);
        foreach (Cell c in cells)
        {
            float w = dmax + 1f - Vector2.Distance(from, c.Center);
            int level = c.DeathComponent?.DeadLevel ?? 0;
            if (level >= 1)
            {
                w /= level * level;
            }
            weights[c] = w;
        }
        return weights;
    }

    private bool Arrived(DrawnObject obj, Vector2 target, float dt)
    {
        Vector2 p = obj.Position2D;
        if (Vector2.Distance(p, target) < m_velocity.Length() * dt + Component_BurstToTarget.k_hitTargetTolerance)
        {
            return true;
        }
        return HasValidEnemy ? obj.Intersects(m_targetEnemy!) : m_targetTile!.ContainsPoint(p);
    }

    private void Fly(DrawnObject obj, Vector2 target, float dt)
    {
        Vector2 to = target - obj.Position2D;
        float len = to.Length();
        if (len > 0f)
        {
            m_velocity += to / len * Component_BurstToTarget.k_accel * dt;
        }
        float speed = m_velocity.Length();
        if (speed > Component_BurstToTarget.k_maxSpeed)
        {
            m_velocity *= Component_BurstToTarget.k_maxSpeed / speed;
        }
        obj.SetRootPosition(obj.Position2D + m_velocity * dt);
    }

    private void Hit(DrawnObject obj)
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayAt(AudioBundle.GetClip(audio.SFX_Bundle_LifeParticleHit, BundlePlayTypeID.Random), new Vector3(obj.Position2D, 0f), 1f);
        }
        if (HasValidEnemy)
        {
            DrawnObject enemy = m_targetEnemy!;
            SceneObject fx = ParticleManager.CreateFromPrefab(k_hitEnemyParticles);
            fx.Transform.Position = new Vector3(enemy.DrawnPosition2D, enemy.Z - 0.5f);
            ObjectAnim.PlayObjectHitByProjectile(enemy);
            enemy.DoDamage(Strength);
        }
        else if (HasValidTile)
        {
            m_targetTile!.DeathComponent!.HitByLifeParticle(Strength, obj.MatchDefinition?.ItemLevel ?? 1);
        }
        else
        {
            return;
        }
        SetToDie();
    }

    /// <summary>The strength as level points, shown over the particle.</summary>
    public void DropPoints()
    {
        if (m_drawnObject == null)
        {
            return;
        }
        int points = (int)Strength;
        FloatingText.CreateObjectMatchedPointsText(points, FloatingTextManager.PointsAmountPrefabs[0], m_drawnObject);
        Game.Instance?.CurrentLevel?.UpdatePointsCount(points);
    }

    private void SetToDie()
    {
        m_die = true;
        if (m_drawnObject is { IsDestroyed: false } obj && !obj.TrySetToSetToDying(DeathReasonID.ReachedTarget, true))
        {
            GuiManager.ErrorMessage("Tried to set a life particle to dying, but it was not allowed by DrawnObject.");
            obj.DestroyDrawnObject(DeathReasonID.ReachedTarget);
        }
    }
}
