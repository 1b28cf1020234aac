using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.audio;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.creatures.enemies;

/// <summary>
/// Brings a level's vadodads by its enemy scenario: a limited number in bursts (the normal spawns) and, when the
/// scenario has them, onslaught waves for as long as the level lasts. It never makes an enemy itself: it opens a
/// spawn portal at a spawn point, and the portal lets the enemy out a little later. How likely a spawn is follows
/// how much of the spawn points there were at the start is still standing. Saved with the level.
/// </summary>
public sealed class EnemyDirector : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public EnemyDirector? Instance;
        public Action<DrawnObject>? OnPortalOpened;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_NexusBaseName = "Nexus_Vadodad";
    public const float k_intervalVariationDuringOnslaughtWave = 3.0f;
    public const float k_rapidSpawnSeconds = 0.3f;
    public const int k_setUpFrame = 6;

    public static EnemyDirector? Instance { get => F.Instance; private set => F.Instance = value; }

    /// <summary>A portal was opened (the portal object); the tests and the heads-up listen.</summary>
    public static event Action<DrawnObject>? OnPortalOpened { add => F.OnPortalOpened += value; remove => F.OnPortalOpened -= value; }

    public EnemyScenarioDefinition? Scenario;
    private readonly Timer m_rapidSpawnTimer = new(k_rapidSpawnSeconds, false);
    private bool m_loadedFromSave;
    public EnemyDirectorSpawnStateID m_spawnState = EnemyDirectorSpawnStateID.LeadInToSpawnZone;
    public OnslaughtStateID m_onslaughtState = OnslaughtStateID.NoOnslaughts;
    public int m_initialSpawnPointItemLevelTotal;
    public float m_normalSpawnIntervalSeconds;
    public int m_numToSpawnThisInterval;
    public int m_totalSpawned_Normal;
    public int m_numSpawned_thisOnslaught;
    public int m_numSpawnedThisInterval;
    public Timer m_spawnTimer = new();
    public int m_onslaughtWave;
    public int m_numToSpawnThisOnslaught;
    public Timer m_onslaughtTimer = new();
    public RangeF m_onslaughtTimeRange = new(0f, 0f);
    public Timer m_onslaughtRapidSpawnTimer = new();
    private int m_firstFrameCount;

    /// <summary>Where the director finds its level; the game's current one unless a test gives its own.</summary>
    public Func<Level?> CurrentLevel = static () => Game.Instance?.CurrentLevel;

    public bool SetupComplete() => Scenario != null;

    /// <summary>
    /// Puts a director on the board's scene for a level that is played (the camp too: it removes itself there
    /// when the level has no scenario). A level being restored hands over its saved director.
    /// </summary>
    public static EnemyDirector Install(GameHost host, SaveData_EnemyDirector? saved)
    {
        EnemyDirector director = new SceneObject(host, "EnemyDirector").AddComponent(new EnemyDirector());
        if (saved != null)
        {
            director.InitFromSaveData(saved);
        }
        return director;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Update() => Step(Host.Time.DeltaTime);

    /// <summary>One frame: the set-up until it is done, then both spawners.</summary>
    public void Step(float dt)
    {
        if (Scenario == null)
        {
            TrySetUp();
            return;
        }
        if (Game.IsSimulationPaused || Orrowin.debug.DEBUG.EnemiesOff || CurrentLevel() is { m_state: LevelStateID.Complete })
        {
            return;
        }
        UpdateNormalSpawns(dt);
        if (Scenario.HasOnslaughts)
        {
            UpdateOnslaughts(dt);
        }
    }

    private void TrySetUp()
    {
        Level? level = CurrentLevel();
        if (level == null || level.m_state == LevelStateID.NONE)
        {
            return;
        }
        m_firstFrameCount++;
        if (m_firstFrameCount < k_setUpFrame)
        {
            return;
        }
        Scenario = level.Data.HasEnemyScenario && EnemyScenarioDefinition.Scenarios.TryGetValue(level.Data.EnemyScenarioID, out EnemyScenarioDefinition? s)
            ? s
            : null;
        if (Scenario == null)
        {
            if (level.Data.HasEnemyScenario)
            {
                GuiManager.ErrorMessage("Level " + level.ID + " names the enemy scenario " + level.Data.EnemyScenarioID + ", which the scenario sheet does not have.");
            }
            Host.Destroy(SceneObject);
            return;
        }
        if (m_loadedFromSave)
        {
            return;
        }
        m_initialSpawnPointItemLevelTotal = SpawnPointItemLevelSum();
        if (m_initialSpawnPointItemLevelTotal == 0)
        {
            GuiManager.ErrorMessage("EnemyDirector exists for this level, but there are no Vadodad Caves. (Maybe they're under clouds, in which case cool. Either way, this doesn't cause any problems, just making sure you meant to do it.");
        }
        if (Scenario.HasOnslaughts)
        {
            m_onslaughtRapidSpawnTimer = new Timer();
            RangeF between = Scenario.Onslaught_BetweenWaveTimeRange ?? new RangeF(0f, 0f);
            float good = level.Data.TimeTarget_Good;
            m_onslaughtTimeRange = new RangeF(between.Min * good, good * between.Max);
            m_onslaughtTimer = new Timer(between);
            SetupNextOnslaught();
        }
        RangeF spawnRange = Scenario.SpawnTimerRange ?? new RangeF(0f, 0f);
        m_normalSpawnIntervalSeconds = spawnRange.Random;
        m_spawnTimer = new Timer(spawnRange);
    }

    // ---- The spawn chance ----

    /// <summary>The sum of the item levels of the spawn points on the board now.</summary>
    public static int SpawnPointItemLevelSum()
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.VadodadSpawner, out DrawnObjectList? points))
        {
            return 0;
        }
        int sum = 0;
        foreach (DrawnObject o in points)
        {
            if (!o.IsDestroyed)
            {
                sum += o.MatchDefinition?.ItemLevel ?? 0;
            }
        }
        return sum;
    }

    public float SpawnChance()
    {
        if (m_initialSpawnPointItemLevelTotal == 0)
        {
            return 0f;
        }
        int now = SpawnPointItemLevelSum();
        return now == 0 ? 0f : now / (float)m_initialSpawnPointItemLevelTotal;
    }

    public bool TrySpawnAnEnemy()
    {
        if (!Globals.Chance(SpawnChance()))
        {
            return false;
        }
        SpawnAnEnemy();
        return true;
    }

    /// <summary>One spawn regardless of chance (the defeat sequence calls it over and over).</summary>
    public void ForceAnEnemy()
    {
        if (Scenario != null)
        {
            SpawnAnEnemy();
        }
    }

    public void ForceNextOnslaught() => m_onslaughtTimer.TimeTravelTo(0f);

    public void Cheat_SpawnNextEnemy()
    {
        m_spawnTimer.TimeTravelTo(0f);
        if (m_spawnState == EnemyDirectorSpawnStateID.FinishedNormalSpawns)
        {
            EngineLog.Log("Finished all " + (Scenario?.TotalEnemiesAllowed ?? 0) + "enemy spawns. Forcing an enemy.");
            ForceAnEnemy();
        }
        else if (m_spawnState == EnemyDirectorSpawnStateID.LeadInToSpawnZone)
        {
            m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
        }
    }

    // ---- Normal spawns ----

    private void UpdateNormalSpawns(float dt)
    {
        m_spawnTimer.Update(dt);
        switch (m_spawnState)
        {
            case EnemyDirectorSpawnStateID.FinishedNormalSpawns:
                break;
            case EnemyDirectorSpawnStateID.LeadInToSpawnZone:
                if (m_spawnTimer.Done)
                {
                    SetupNextNormalSpawnInterval();
                    m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
                }
                break;
            case EnemyDirectorSpawnStateID.InSpawnZone:
                if (m_spawnTimer.Going)
                {
                    return;
                }
                m_rapidSpawnTimer.Update(dt);
                if (m_rapidSpawnTimer.Going)
                {
                    return;
                }
                if (Enemy.GetNumLivingEnemies() > Scenario!.MaxConcurrentEnemies)
                {
                    SetupNextNormalSpawnInterval();
                    return;
                }
                if (TrySpawnAnEnemy())
                {
                    m_totalSpawned_Normal++;
                }
                m_numSpawnedThisInterval++;
                m_rapidSpawnTimer.Set(k_rapidSpawnSeconds);
                if (m_totalSpawned_Normal >= Scenario.TotalEnemiesAllowed)
                {
                    m_spawnState = EnemyDirectorSpawnStateID.FinishedNormalSpawns;
                }
                else if (m_numSpawnedThisInterval >= m_numToSpawnThisInterval)
                {
                    SetupNextNormalSpawnInterval();
                }
                break;
            default:
                GuiManager.ErrorMessage("Hey dude. You aren't handling a state in the EnemeyDirector Update: " + m_spawnState);
                break;
        }
    }

    private void SetupNextNormalSpawnInterval()
    {
        m_spawnTimer.Reset();
        m_numSpawnedThisInterval = 0;
        int planned = Scenario!.SpawnAtOnceRange?.Random ?? 1;
        m_numToSpawnThisInterval = Math.Min(planned, Scenario.TotalEnemiesAllowed - m_totalSpawned_Normal);
    }

    // ---- Onslaughts ----

    private void UpdateOnslaughts(float dt)
    {
        m_onslaughtTimer.Update(dt);
        switch (m_onslaughtState)
        {
            case OnslaughtStateID.NoOnslaughts:
                break;
            case OnslaughtStateID.BetweenWaves:
                if (!m_onslaughtTimer.Going)
                {
                    m_onslaughtState = OnslaughtStateID.Wave;
                }
                break;
            case OnslaughtStateID.Wave:
                m_onslaughtRapidSpawnTimer.Update(dt);
                if (m_onslaughtRapidSpawnTimer.Going)
                {
                    return;
                }
                TrySpawnAnEnemy();
                m_numSpawned_thisOnslaught++;
                m_onslaughtRapidSpawnTimer.Reset();
                if (m_numSpawned_thisOnslaught >= m_numToSpawnThisOnslaught)
                {
                    SetupNextOnslaught();
                }
                break;
            default:
                GuiManager.ErrorMessage("Hey bro. You aren't handling a state in the EnemeyDirector Update: " + m_onslaughtState);
                break;
        }
    }

    /// <summary>
    /// The next wave: n drawn, more for later waves by the scenario's multiplier, its attempts spread over the
    /// drawn duration. A drawn count of 0 would spread the wave over no attempts at all, so a wave has at least one.
    /// </summary>
    public void SetupNextOnslaught()
    {
        m_numSpawned_thisOnslaught = 0;
        m_onslaughtWave++;
        m_onslaughtState = OnslaughtStateID.BetweenWaves;
        m_onslaughtTimer.Reset();
        int n = Scenario!.Onslaught_NumEnemiesRange?.Random ?? 1;
        if (n < 1)
        {
            GuiManager.ErrorMessage("Enemy scenario " + Scenario.ID + " drew " + n + " enemies for onslaught wave " + m_onslaughtWave + "; the wave makes one attempt.");
            n = 1;
        }
        m_numToSpawnThisOnslaught = n + (int)(Scenario.Onslaught_WaveEnemyAdditiveMutliplier * (m_onslaughtWave - 1) * n);
        if (m_numToSpawnThisOnslaught < 1)
        {
            m_numToSpawnThisOnslaught = 1;
        }
        float d = Scenario.Onslaught_WaveDurationTimeRange?.Random ?? 0f;
        float each = d / m_numToSpawnThisOnslaught;
        float half = k_intervalVariationDuringOnslaughtWave / 2f;
        m_onslaughtRapidSpawnTimer = new Timer(new RangeF(Math.Max(0f, each - half), each + half));
    }

    // ---- Spawning ----

    /// <summary>Opens a portal at a random spawn point, else on the board's dead outer ring, else anywhere on the ring.</summary>
    public void SpawnAnEnemy()
    {
        string prefab = "";
        try
        {
            Board? board = Board.Exists ? Board.Instance : null;
            if (board == null)
            {
                return;
            }
            Vector2 at;
            if (DrawnObject.CategoryObjects.TryGetValue(CategoryID.VadodadSpawner, out DrawnObjectList? points) && points.Count > 0)
            {
                DrawnObject point = points[Globals.RandomInt(0, points.Count - 1)];
                at = point.m_metaCell?.Center ?? point.Position2D;
            }
            else
            {
                List<Cell> ring = board.OutterRingDeadCells is { Count: > 0 } dead ? dead : board.OutterRingCells;
                if (ring.Count == 0)
                {
                    return;
                }
                at = ring[Globals.RandomInt(0, ring.Count - 1)].Center;
            }
            int level = Scenario?.EnemyLevelsRange?.Random ?? 1;
            prefab = k_NexusBaseName + level + "_Root";
            DrawnObject? portal = DrawnObject.Create(prefab, CreateReason.SpawnEnemy);
            if (portal == null)
            {
                EngineLog.Error((Scenario?.ID ?? "") + "创建[" + prefab + "]失败,结果为null");
                return;
            }
            portal.SetRootPosition(at.X, at.Y, portal.Z - 0.5f);
            portal.MainInitialization();
            F.OnPortalOpened?.Invoke(portal);
        }
        catch (Exception e)
        {
            EngineLog.Error("SpawnAnEnemy error:" + e.Message + "\n" + e.StackTrace);
        }
    }

    // ---- Save ----

    public SaveData_EnemyDirector GetSaveDataObject() => new()
    {
        m_spawnState = m_spawnState,
        m_onslaughtState = m_onslaughtState,
        m_normalSpawnIntervalSeconds = m_normalSpawnIntervalSeconds,
        m_numToSpawnThisInterval = m_numToSpawnThisInterval,
        m_totalSpawned_Normal = m_totalSpawned_Normal,
        m_numSpawned_thisOnslaught = m_numSpawned_thisOnslaught,
        m_numSpawnedThisInterval = m_numSpawnedThisInterval,
        m_onslaughtWave = m_onslaughtWave,
        m_numToSpawnThisOnslaught = m_numToSpawnThisOnslaught,
        m_onslaughtTimeRange = m_onslaughtTimeRange.GetSaveDataObject(),
        m_spawnTimer = m_spawnTimer.GetSaveDataObject(),
        m_onslaughtTimer = m_onslaughtTimer.GetSaveDataObject(),
        m_onslaughtRapidSpawnTimer = m_onslaughtRapidSpawnTimer.GetSaveDataObject(),
        m_initialSpawnPointItemLevelTotal = m_initialSpawnPointItemLevelTotal,
    };

    public void InitFromSaveData(SaveData_EnemyDirector data)
    {
        m_spawnState = data.m_spawnState;
        m_onslaughtState = data.m_onslaughtState;
        m_normalSpawnIntervalSeconds = data.m_normalSpawnIntervalSeconds;
        m_numToSpawnThisInterval = data.m_numToSpawnThisInterval;
        m_totalSpawned_Normal = data.m_totalSpawned_Normal;
        m_numSpawned_thisOnslaught = data.m_numSpawned_thisOnslaught;
        m_numSpawnedThisInterval = data.m_numSpawnedThisInterval;
        m_onslaughtWave = data.m_onslaughtWave;
        m_numToSpawnThisOnslaught = data.m_numToSpawnThisOnslaught;
        if (data.m_onslaughtTimeRange != null)
        {
            m_onslaughtTimeRange = new RangeF(data.m_onslaughtTimeRange);
        }
        m_spawnTimer = data.m_spawnTimer != null ? new Timer(data.m_spawnTimer) : new Timer();
        m_onslaughtTimer = data.m_onslaughtTimer != null ? new Timer(data.m_onslaughtTimer) : new Timer();
        m_onslaughtRapidSpawnTimer = data.m_onslaughtRapidSpawnTimer != null ? new Timer(data.m_onslaughtRapidSpawnTimer) : new Timer();
        m_initialSpawnPointItemLevelTotal = data.m_initialSpawnPointItemLevelTotal;
        m_loadedFromSave = true;
    }
}

/// <summary>
/// The behaviour of a spawn portal: a short while after it opened it lets its enemy out at its own place, once.
/// Saved with its object (which enemy, and whether it is out).
/// </summary>
public sealed class EnemySpawnNexus : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<DrawnObject, Enemy>? OnEnemyOut;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public static readonly RangeF k_spawnDelayRange = new(2f, 4f);
    /// <summary>How long the open portal stays after its enemy is out, before it closes.</summary>
    public const float k_closeAfterSeconds = 1.5f;

    public string m_enemyPrefabName = "";
    private DrawnObject? m_owner;
    private readonly Timer m_spawnDelay = new(k_spawnDelayRange);
    public bool m_spawned;

    /// <summary>The enemy a portal let out (portal, enemy).</summary>
    public static event Action<DrawnObject, Enemy>? OnEnemyOut { add => F.OnEnemyOut += value; remove => F.OnEnemyOut -= value; }

    public float SpawnDelayLeft => m_spawnDelay.TimeLeft;

    /// <summary>The portal behaviour of an object, made when its template is a portal's and it has none yet.</summary>
    public static EnemySpawnNexus? For(DrawnObject portal)
    {
        if (portal.IsDestroyed || portal.Root == null)
        {
            return null;
        }
        EnemySpawnNexus? nexus = portal.SceneObject.GetComponent<EnemySpawnNexus>();
        if (nexus == null && portal.PrefabName.StartsWith(EnemyDirector.k_NexusBaseName, StringComparison.Ordinal))
        {
            nexus = portal.SceneObject.AddComponent(new EnemySpawnNexus());
            if (portal.m_heldSaveParts is { m_exists_enemyNexus: true, m_enemyNexus: { } saved })
            {
                nexus.InitFromSaveData(saved);
            }
            else if (portal.LoadedFromSave && !portal.IsInactivation)
            {
                // The portal stays: a save without its portal part (the design data changed) starts one afresh.
                GuiManager.ErrorMessage("The saved portal " + portal + " has no portal record; it starts a fresh one from its definition.");
            }
        }
        return nexus;
    }

    public void InitVadodadType_NoPositionChange(string enemyPrefabName)
    {
        m_owner = SceneObject.GetComponent<DrawnObject>();
        if (m_enemyPrefabName.Length == 0)
        {
            m_enemyPrefabName = enemyPrefabName;
        }
    }

    protected override void Update() => Step(Host.Time.DeltaTime);

    private float m_closeIn = k_closeAfterSeconds;

    public void Step(float dt)
    {
        if (Game.IsSimulationPaused)
        {
            return;
        }
        if (m_spawned)
        {
            // Its work done, the portal closes (a restored one that had let its enemy out closes at once).
            m_closeIn -= dt;
            if (m_closeIn <= 0f && SceneObject.GetComponent<DrawnObject>() is { IsDestroyed: false } portal)
            {
                portal.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
            }
            return;
        }
        m_spawnDelay.Update(dt);
        if (!m_spawnDelay.Going)
        {
            BringOut();
            m_spawned = true;
        }
    }

    private readonly AudioClipBundleRef m_appear = new("SFX_Bundle_EnemyAppear");
    private readonly AudioClipBundleRef m_laugh = new("SFX_Bundle_EnemyLaugh");

    private void BringOut()
    {
        m_owner ??= SceneObject.GetComponent<DrawnObject>();
        if (m_owner == null || m_enemyPrefabName.Length == 0)
        {
            return;
        }
        DrawnObject? made = DrawnObject.Create(m_enemyPrefabName, CreateReason.SpawnEnemy);
        if (made is not Enemy enemy)
        {
            made?.DestroyDrawnObject_Immediate(DeathReasonID.Error);
            GuiManager.ErrorMessage("Spawn portal " + m_owner + " could not bring out the enemy " + m_enemyPrefabName + ".");
            return;
        }
        enemy.SetRootPosition(m_owner.X, m_owner.Y);
        enemy.SpawnInit();
        if (AudioManager.Exists)
        {
            AudioManager.Instance!.PlayAt_ItemLevelBased(m_appear.AudioBundleClip, BundlePlayTypeID.Random, m_owner.Position, enemy.MatchDefinition?.ItemLevel ?? 1);
        }
        if (Globals.Chance(0.25f))
        {
            combat.CreatureSounds.PlayAt(m_laugh, m_owner.Position);
        }
        ObjectAnim.PlayNewEnemyAppear(enemy);
        F.OnEnemyOut?.Invoke(m_owner, enemy);
    }

    public SaveData_EnemyNexus GetSaveDataObject() => new() { m_enemyPrefabName = m_enemyPrefabName, m_spawned = m_spawned };

    public void InitFromSaveData(SaveData_EnemyNexus data)
    {
        m_owner = SceneObject.GetComponent<DrawnObject>();
        m_enemyPrefabName = data.m_enemyPrefabName ?? "";
        m_spawned = data.m_spawned;
        if (m_spawned)
        {
            m_closeIn = 0f;
        }
    }
}
