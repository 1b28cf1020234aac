using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.levels;

/// <summary>
/// The loot a level's wind carries across the board: waves of items from one loot table, an item every few
/// seconds within a wave and a longer pause between waves. In a camp where every dragon sleeps the pause is
/// held to 6 to 120 seconds, so a sleeping camp still sees something drift by. The running state is set up
/// again at every level start and is not saved. The settings come from the "Wind Loot" columns of the level's
/// row of the level sheet.
/// </summary>
public sealed class WindLoot
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<DrawnObject>? OnBlownIn;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public static readonly RangeF s_campAllAsleepWaveTimerRange = new(6f, 120f);

    /// <summary>An item blew in (the tests and the debug log read it).</summary>
    public static event Action<DrawnObject>? OnBlownIn { add => F.OnBlownIn += value; remove => F.OnBlownIn -= value; }

    public LootTable m_loot;
    public RangeF m_speed_Range;
    public RangeF m_secondDelayBetweenSpawns_Range;
    public RangeI m_countPerWave_Range;
    public RangeF m_secondDelayBetweenWaves_Range;
    public int m_spawnsLeftThisWave;
    public Timer? m_spawnTimer;
    public Timer? m_waveTimer;
    public bool m_inWaveDelay;

    /// <summary>Where a new item comes from; the level's board by default (tests give their own).</summary>
    public Func<LootTable, DrawnObject?> Drop = static loot => loot.Drop(CreateReason.WindCreate);

    /// <summary>Whether the level is a camp whose dragons all sleep (read at the end of each wave).</summary>
    public Func<bool> CampAllAsleep = DefaultCampAllAsleep;

    private bool m_wasAllAsleep;

    /// <summary>The settings of a sheet row with the "Wind Loot" columns (the level sheet's or the wind-loot sheet's).</summary>
    public WindLoot(ExcelRow row)
        : this(LootTable.GetLoot_CreateIfNecessary(Cell(row, "Wind Loot").cellData),
            Cell(row, "Wind Loot Speed Range").RangeF ?? new RangeF(1f, 1f),
            Cell(row, "Wind Loot Spawn Delay Range Seconds").RangeF ?? new RangeF(1f, 1f),
            Cell(row, "Wind Loot Count per Wave Range").RangeI ?? new RangeI(1, 1),
            Cell(row, "Wind Loot Wave Delay Range Seconds").RangeF ?? new RangeF(30f, 30f))
    {
    }

    private static ExcelCell Cell(ExcelRow row, string header) => LevelData.Cell(row, header);

    public WindLoot(LootTable loot, RangeF speed, RangeF spawnDelay, RangeI countPerWave, RangeF waveDelay)
    {
        m_loot = loot;
        m_speed_Range = speed;
        m_secondDelayBetweenSpawns_Range = spawnDelay;
        m_countPerWave_Range = countPerWave;
        m_secondDelayBetweenWaves_Range = waveDelay;
    }

    /// <summary>Items dropped since the level started (for the screen's read-outs and tests).</summary>
    public int Spawned { get; private set; }

    /// <summary>The first wave's count and fresh timers; no pause between waves yet.</summary>
    public void InitForNewLevel()
    {
        m_spawnsLeftThisWave = Globals.RandomInt(m_countPerWave_Range.Min, m_countPerWave_Range.Max);
        m_spawnTimer = new Timer(m_secondDelayBetweenSpawns_Range);
        m_waveTimer = new Timer(m_secondDelayBetweenWaves_Range);
        m_inWaveDelay = false;
        m_wasAllAsleep = false;
        Spawned = 0;
    }

    /// <summary>One frame of the playing level; nothing moves while the simulation is paused.</summary>
    public void Update(float dt)
    {
        if (m_spawnTimer == null || m_waveTimer == null || Game.IsSimulationPaused)
        {
            return;
        }
        bool asleep = CampAllAsleep();
        if (asleep && !m_wasAllAsleep)
        {
            AllCampMonstersAsleep();
        }
        m_wasAllAsleep = asleep;
        if (m_inWaveDelay)
        {
            m_waveTimer.Update(dt);
            if (m_waveTimer.Done)
            {
                m_inWaveDelay = false;
                m_spawnsLeftThisWave = Globals.RandomInt(m_countPerWave_Range.Min, m_countPerWave_Range.Max);
            }
            return;
        }
        m_spawnTimer.Update(dt);
        if (m_spawnTimer.Done)
        {
            SpawnOne();
        }
    }

    /// <summary>
    /// One item on the wind. The count drops first, so a wave always brings at least one item, even one whose
    /// drawn count is 0; the last of a wave starts the pause before the next.
    /// </summary>
    public void SpawnOne()
    {
        m_spawnsLeftThisWave--;
        if (m_spawnsLeftThisWave > 0)
        {
            m_spawnTimer!.Reset();
        }
        else
        {
            m_inWaveDelay = true;
            m_waveTimer!.Reset();
            if (CampAllAsleep())
            {
                m_waveTimer.Set(s_campAllAsleepWaveTimerRange.Random);
            }
        }
        if (Drop(m_loot) is { } item)
        {
            Spawned++;
            if (item.SceneObject != null)
            {
                item.MainInitialization();
                Component_WindCarried.Attach(item, m_speed_Range.Random);
            }
            F.OnBlownIn?.Invoke(item);
        }
    }

    /// <summary>Every dragon of the camp fell asleep: a long pause between waves is cut to at most 6 to 120 seconds.</summary>
    public void AllCampMonstersAsleep()
    {
        float capped = s_campAllAsleepWaveTimerRange.Random;
        if (m_inWaveDelay && m_waveTimer != null && m_waveTimer.TimeLeft > capped)
        {
            m_waveTimer.Set(capped);
        }
    }

    private static bool DefaultCampAllAsleep() =>
        Game.Instance?.CurrentLevel is { Data.IsAHomeArea: true } && creatures.Monster.AllMonstersAlseep;
}
