using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.maps;
using Orrowin.save.records;

namespace Orrowin.board;

/// <summary>
/// Dead land over a cell: its dead level (a row of the tilesets' dead-level table), its health, and the healing
/// that eases the health down to its target over 0.75 s. When the health reaches 0 the land returns to life:
/// its level points are given and <see cref="Event_OnRevived"/> tells the cell.
/// </summary>
public sealed partial class Component_FilledWithDeath
{
    /// <summary>Every change of health eases over this many seconds.</summary>
    public const float k_secondsForHPChange = 0.75f;

    /// <summary>Revival points of a level the table does not know.</summary>
    public const int k_missingLevelRevivalPoints = 10;

    /// <summary>The table the tilesets filled; replaceable for tests.</summary>
    public static Func<DeadLevelRowTable?> Table { get => s_tableHook.Value; set => s_tableHook.Value = value; }
    private static readonly Hook<Func<DeadLevelRowTable?>> s_tableHook = new("Component_FilledWithDeath.Table");

    public Component_FilledWithDeath(Cell cell) => Cell = cell;

    public Cell Cell { get; }

    /// <summary>Raised once when the land returns to life.</summary>
    public event Action? Event_OnRevived;

    /// <summary>The current dead level, from 1; lowered as the land heals.</summary>
    public int DeadLevel = 1;

    /// <summary>The current health; eases down to <see cref="m_HP_Target"/>.</summary>
    public float HP = 1f;

    /// <summary>The health the land is easing towards.</summary>
    public float m_HP_Target = 1f;

    /// <summary>Health per second of the easing.</summary>
    public float m_HP_DeltaPerSec;

    /// <summary>Healing received beyond what the land needed.</summary>
    public float m_HPOverheal;

    /// <summary>Set once the land has returned to life; the cell is no longer dead.</summary>
    public bool Destroyed;

    /// <summary>The multiplier of the revival points from the last instant heal.</summary>
    public float LastHealMultiplier;

    public int InstantHealCount { get; private set; }

    /// <summary>True while healing is still owed.</summary>
    public bool NeedsMoreHealing => !Destroyed && m_HP_Target > 0f;

    /// <summary>The dead level the land was made dead at.</summary>
    public int m_startingDeadLevel;

    /// <summary>Health the land was made dead with, and the level points its healing is worth.</summary>
    public int m_maxHP = 1;
    public int m_revivalPoints;
    public float m_revivalPointsMultiplier = 1f;

    /// <summary>The table's row for a level, or none.</summary>
    public static DeadLevelRow? Row(int level) => Table()?.LowToHighDeadLevels.FirstOrDefault(r => r.Level == level);

    /// <summary>Makes the land dead at the level with the row's health; cells also get the row's revival points.</summary>
    public void InitDeadLevel(int level, bool giveRevivalScore = true)
    {
        DeadLevelRow? row = Row(level);
        int points = 0;
        if (giveRevivalScore)
        {
            if (row == null && Table() is { LowToHighDeadLevels.Count: > 0 })
            {
                GuiManager.ErrorMessage("找不到 等级为" + level + "的死地");
                level = 1;
                points = k_missingLevelRevivalPoints;
                row = Row(1);
            }
            else
            {
                points = row?.RevivalScore ?? 0;
            }
        }
        int hp = Math.Max(1, row?.DeadHP ?? 1);
        InitDeadLevel(level, hp, hp, points, 1f);
    }

    /// <summary>The full form: level, health, maximum health, revival points and their multiplier.</summary>
    public void InitDeadLevel(int level, float startingHP, int maxHP, int revivalPoints, float revivalPointsMultiplier)
    {
        DeadLevel = Math.Max(1, level);
        m_startingDeadLevel = DeadLevel;
        m_maxHP = Math.Max(1, maxHP);
        HP = m_HP_Target = startingHP;
        m_revivalPoints = Math.Max(0, revivalPoints);
        m_revivalPointsMultiplier = revivalPointsMultiplier;
    }

    /// <summary>Land worth a record: not returned to life, and a target that truncates to 1 or more.</summary>
    public bool DeadEnoughToSave => !Destroyed && (int)m_HP_Target != 0;

    public SaveData_DeathComponent GetSaveDataObject()
    {
        SaveData_DeathComponent record = IResetInstance<SaveData_DeathComponent>.Get();
        record.m_deadLevel = DeadLevel;
        record.m_HP_Target = (int)m_HP_Target;
        record.m_maxHP = m_maxHP;
        record.m_revivalPoints = m_revivalPoints;
        record.m_revivalPointsMultiplier = m_revivalPointsMultiplier;
        return record;
    }

    /// <summary>Takes the saved level and healing; a record with impossible values is clamped into range.</summary>
    public void InitFromSave(SaveData_DeathComponent record)
    {
        int maxHP = Math.Max(1, record.m_maxHP);
        InitDeadLevel(Math.Max(1, record.m_deadLevel), Math.Clamp(record.m_HP_Target, 1, maxHP), maxHP, Math.Max(0, record.m_revivalPoints),
            float.IsFinite(record.m_revivalPointsMultiplier) ? record.m_revivalPointsMultiplier : 1f);
    }

    public const string k_lifeParticleHitParticles = "ParticleRoot_LifeParticleHit";
    public const string k_tileRestoredParticles = "ParticleRoot_TileRestored";
    public const int k_maxLifeParticlesBeforeDynamicParticle = 40;

    /// <summary>A life particle's healing: the target drops by its strength (what is left over is overheal) and the health eases after it.</summary>
    public void HitByLifeParticle(float strength) => HitByLifeParticle(strength, 1);

    /// <summary>The same, with the hit effect of a particle of the item level (stronger particles burst brighter).</summary>
    public void HitByLifeParticle(float strength, int particleItemLevel)
    {
        if (!Destroyed && m_HP_Target - strength != HP)
        {
            DropHitParticles(particleItemLevel);
        }
        HitByLifeParticleTarget(strength);
    }

    private void DropHitParticles(int itemLevel)
    {
        if (!Engine.GameHost.HasCurrent)
        {
            return;
        }
        Engine.SceneObject fx = shell.particles.ParticleManager.CreateFromPrefab(k_lifeParticleHitParticles);
        fx.Transform.Position = new System.Numerics.Vector3(Cell.Center, -0.5f);
        if (fx.GetComponent<Engine.Rendering.ParticleEmitter>() is { } emitter)
        {
            emitter.Rate += emitter.Rate * (2 * itemLevel - 2);
        }
    }

    private void HitByLifeParticleTarget(float strength)
    {
        if (Destroyed)
        {
            return;
        }
        m_HP_Target -= strength;
        // A hit that leaves the land less than one point from life counts as land healed by hearts.
        if (m_HP_Target < 1f)
        {
            Orrowin.levels.LevelUtils.levelStats.noOfTilesHealedByHearts++;
        }
        if (m_HP_Target < 0f)
        {
            m_HPOverheal += -m_HP_Target;
            m_HP_Target = 0f;
        }
        if (m_HP_Target != HP)
        {
            m_HP_DeltaPerSec = (HP - m_HP_Target) / k_secondsForHPChange;
            TryShowMeter();
        }
    }

    /// <summary>A full heal: the target becomes 0 and the health eases down to it.</summary>
    public void HitByInfiniteHeal()
    {
        if (Destroyed)
        {
            return;
        }
        m_HP_Target = 0f;
        if (HP != 0f)
        {
            m_HP_DeltaPerSec = HP / k_secondsForHPChange;
            if (!IsImmune)
            {
                TryShowMeter();
            }
        }
    }

    /// <summary>Health 0 at once; the land returns to life at its next update, its points times the multiplier.</summary>
    public void InstantHeal(float pointsMultiplier)
    {
        if (Destroyed)
        {
            return;
        }
        HP = 0f;
        m_HP_Target = 0f;
        m_revivalPointsMultiplier = pointsMultiplier;
        StartMeterTimeout(k_METER_TIMEOUT_HEAL_SEQUENCE);
        LastHealMultiplier = pointsMultiplier;
        InstantHealCount++;
    }

    /// <summary>One frame: the health eases to its target, the dead level follows the health, and health 0 returns the land to life.</summary>
    public void Update(float dt)
    {
        if (Destroyed)
        {
            return;
        }
        if (HP != 0f && HP > m_HP_Target)
        {
            HP -= m_HP_DeltaPerSec * dt;
            if (HP <= m_HP_Target)
            {
                HP = m_HP_Target;
                StartMeterTimeout(k_METER_TIMEOUT_HEAL_SEQUENCE);
            }
            ChooseCurrentDeadLevel();
        }
        if (m_meter != null)
        {
            UpdateMeter(dt);
        }
        if (HP <= 0f && !isShowingInfoPopup)
        {
            ReturnToLife();
        }
    }

    /// <summary>The highest row whose health is below the current health; none found keeps the level.</summary>
    public void ChooseCurrentDeadLevel()
    {
        IReadOnlyList<DeadLevelRow>? rows = Table()?.LowToHighDeadLevels;
        if (rows == null)
        {
            return;
        }
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i].DeadHP < HP)
            {
                DeadLevel = rows[i].Level;
                return;
            }
        }
    }

    /// <summary>The revival points this land gives: multiplier times points, truncated.</summary>
    public int RevivalPointsToGive => (int)(m_revivalPointsMultiplier * m_revivalPoints);

    private void ReturnToLife()
    {
        TryDestroyMeter();
        Destroyed = true;
        int points = RevivalPointsToGive;
        if (points > 0 && shell.Game.Instance?.CurrentLevel is { } level)
        {
            level.UpdatePointsCount(points);
        }
        if (Engine.GameHost.HasCurrent)
        {
            Engine.SceneObject fx = shell.particles.ParticleManager.CreateFromPrefab(k_tileRestoredParticles);
            fx.Transform.Position = new System.Numerics.Vector3(Cell.Center, -0.5f);
        }
        CreateLifeParticlesIfOverhealed();
        Event_OnRevived?.Invoke();
    }

    /// <summary>Life particles on the board now (their number limits how many more are let out).</summary>
    public static Func<int> LifeParticlesOnBoard { get => s_lifeParticlesOnBoardHook.Value; set => s_lifeParticlesOnBoardHook.Value = value; }
    private static readonly Hook<Func<int>> s_lifeParticlesOnBoardHook = new("Component_FilledWithDeath.LifeParticlesOnBoard");

    /// <summary>
    /// The particles that carry an overheal on: the largest particle that fits, again and again, while the budget
    /// lasts; with a budget of one the rest goes into one dynamic particle (its strength is the whole rest).
    /// </summary>
    public static List<(string Template, float Strength, bool Dynamic)> PlanLifeParticles(float overheal, int budget, IReadOnlyList<(string Template, float Strength)> ladder)
    {
        var plan = new List<(string, float, bool)>();
        while (overheal > 0f)
        {
            if (budget <= 1)
            {
                plan.Add((PrefabDB.kPrefabName_DynamicLifeParticle, overheal, true));
                break;
            }
            int chosen = -1;
            for (int i = 0; i < ladder.Count; i++)
            {
                if (ladder[i].Strength > overheal)
                {
                    break;
                }
                chosen = i;
            }
            if (chosen < 0)
            {
                break;
            }
            budget--;
            plan.Add((ladder[chosen].Template, ladder[chosen].Strength, false));
            overheal -= ladder[chosen].Strength;
        }
        return plan;
    }

    /// <summary>The scale of a dynamic particle of the strength: log10(strength) + 1 + 2.5 times its resting scale.</summary>
    public static float DynamicParticleScale(float strength) => MathF.Log10(strength) + 1f + 2.5f;

    /// <summary>Spare healing leaves the revived land as new life particles (not on the world map).</summary>
    private void CreateLifeParticlesIfOverhealed()
    {
        if (m_HPOverheal <= 0f || !Engine.GameHost.HasCurrent || !Board.Exists || shell.Game.GameState == shell.GameStateID.WorldMap
            || (shell.Game.GameState != shell.GameStateID.InLevel && Board.Instance!.HasDeadCells))
        {
            return;
        }
        int budget = Math.Max(1, k_maxLifeParticlesBeforeDynamicParticle - LifeParticlesOnBoard());
        var ladder = new List<(string, float)>();
        foreach (string name in PrefabDB.kPrefabNames_LifeParticles)
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
            {
                ladder.Add((name, def.Strength));
            }
        }
        foreach ((string template, float strength, bool dynamic) in PlanLifeParticles(m_HPOverheal, budget, ladder))
        {
            if (objects.DrawnObject.Create(template, objects.CreateReason.Particle) is not { } particle)
            {
                continue;
            }
            if (dynamic)
            {
                shell.Globals.s_remainderInfo.AddOrUpdate(particle, new shell.Globals.RemainderInfo(strength, shell.Globals.RemainderLabel(strength)));
                particle.ScaleRestingScale(DynamicParticleScale(strength));
            }
            particle.SetRootPosition(Cell.Center);
            particle.MainInitialization();
            objects.components.Component_LifeParticle.AttachTo(particle);
        }
        m_HPOverheal = 0f;
    }
}
