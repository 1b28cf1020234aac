using System.Numerics;
using Orrowin.creatures.enemies;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.creatures.combat;

/// <summary>
/// The dragons' side of a fight, for the board it lives on: a dragon that is not resting or working away shoots
/// the nearest enemy within its reach, and one the player sent against an enemy shoots it wherever it is until
/// it dies. The shots are its launcher's; this only gives and takes away targets. A dragon's own attack action
/// (its walk into range) is the dragon decisions' business; this is the one place that aims their guns.
/// </summary>
public sealed class DragonCombat : Component
{
    /// <summary>How far a dragon sees an enemy when its definition gives no reach of its own.</summary>
    public const float k_defaultAttackInitiationRange = 4.5f;
    /// <summary>A target beyond this share of the reach is given up (so a target at the edge is not dropped and taken again).</summary>
    public const float k_loseTargetRangeFactor = 1.5f;

    private static readonly Dictionary<Monster, Enemy> s_orders = new();

    public static DragonCombat? Instance { get; private set; }

    /// <summary>Puts the combat on the scene of the board (once per scene).</summary>
    public static DragonCombat Install(GameHost host)
    {
        if (Instance is { IsDestroyed: false } existing)
        {
            return existing;
        }
        s_orders.Clear();
        return new SceneObject(host, "DragonCombat").AddComponent(new DragonCombat());
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
        s_orders.Clear();
    }

    public static float ReachOf(Monster dragon) =>
        dragon.MatchDefinition?.AttackInitiationRange is > 0f and var r ? r : k_defaultAttackInitiationRange;

    /// <summary>A dragon that may shoot now: on the board, not going to rest, not off to work.</summary>
    public static bool CanFight(Monster dragon) =>
        !dragon.IsDestroyed && dragon.MatchState is not (MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon)
        && dragon.MonsterState is not (MonsterStateID.Sleep or MonsterStateID.Relax or MonsterStateID.Farming or MonsterStateID.WaitFarming or MonsterStateID.Temp);

    protected override void Update()
    {
        if (Game.IsSimulationPaused || ObjectPlay.IsPaused())
        {
            return;
        }
        Step();
    }

    /// <summary>One aiming pass over the board's dragons.</summary>
    public static void Step()
    {
        foreach (Monster dragon in Monster.Monsters)
        {
            if (!CanFight(dragon))
            {
                Component_ProjectileLauncher.Existing(dragon)?.StopShooting();
                s_orders.Remove(dragon);
                continue;
            }
            Component_ProjectileLauncher? launcher = Component_ProjectileLauncher.For(dragon);
            if (launcher == null)
            {
                continue;
            }
            DropLostTargets(dragon, launcher);
            if (!launcher.HasTargets && NearestEnemyInReach(dragon) is { } enemy)
            {
                launcher.StartShootingAt(enemy);
            }
        }
    }

    private static void DropLostTargets(Monster dragon, Component_ProjectileLauncher launcher)
    {
        s_orders.TryGetValue(dragon, out Enemy? ordered);
        if (ordered != null && (ordered.IsDestroyed || ordered.Killed))
        {
            s_orders.Remove(dragon);
            ordered = null;
        }
        float lose = ReachOf(dragon) * k_loseTargetRangeFactor;
        for (int i = launcher.Targets.Count - 1; i >= 0; i--)
        {
            DrawnObject t = launcher.Targets[i];
            bool gone = t.IsDestroyed || t.Killed || (t is Enemy e && !e.IsAttackable && e.State != MatchStateID.BeingCarried);
            if (gone || (!ReferenceEquals(t, ordered) && Vector2.Distance(t.Position2D, dragon.Position2D) > lose))
            {
                launcher.StopShootingAt(t);
            }
        }
    }

    private static Enemy? NearestEnemyInReach(Monster dragon)
    {
        float reach = ReachOf(dragon);
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        foreach (Enemy e in Enemy.Enemies)
        {
            if (!e.IsAttackable)
            {
                continue;
            }
            float d = Vector2.Distance(e.Position2D, dragon.Position2D);
            if (d <= reach && d < bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The nearest dragon that can fight and is not already on an order shoots this enemy until it dies.</summary>
    public static bool TrySendAttackerToTarget(Enemy target)
    {
        Monster? best = null;
        float bestDistance = float.MaxValue;
        foreach (Monster dragon in Monster.Monsters)
        {
            if (!CanFight(dragon) || s_orders.ContainsKey(dragon) || dragon.MatchDefinition?.ProjectileDef_BasicAttack == null)
            {
                continue;
            }
            float d = Vector2.Distance(target.Position2D, dragon.Position2D);
            if (d < bestDistance)
            {
                best = dragon;
                bestDistance = d;
            }
        }
        if (best == null)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get("Script/Info_NoDragonsAvailable"), InfoTextColorID.Red, target);
            return false;
        }
        Order(best, target);
        return true;
    }

    /// <summary>Every dragon that can fight turns on this enemy.</summary>
    public static int TrySendAllAttackersToTarget(Enemy target)
    {
        int sent = 0;
        foreach (Monster dragon in Monster.Monsters)
        {
            if (CanFight(dragon) && dragon.MatchDefinition?.ProjectileDef_BasicAttack != null)
            {
                Order(dragon, target);
                sent++;
            }
        }
        if (sent == 0)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get("Script/Info_NoDragonsAvailable"), InfoTextColorID.Red, target);
        }
        return sent;
    }

    private static void Order(Monster dragon, Enemy target)
    {
        Component_ProjectileLauncher? launcher = Component_ProjectileLauncher.For(dragon);
        if (launcher == null)
        {
            return;
        }
        s_orders[dragon] = target;
        launcher.StopShooting();
        launcher.StartShootingAt(target);
    }

    public static Enemy? OrderOf(Monster dragon) => s_orders.TryGetValue(dragon, out Enemy? e) ? e : null;

    public static void ResetStatics()
    {
        s_orders.Clear();
        Instance = null;
    }
}
