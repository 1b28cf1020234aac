using Orrowin.data;
using Orrowin.economy;
using Orrowin.foundation.collections;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.levels;

/// <summary>
/// The loot that the wind blows across a level in waves: every wave brings a drawn number of items (at least
/// one), one after another with a drawn pause between them, then a longer pause until the next wave. Each item
/// comes from the level's wind loot table, enters from the left of the screen and drifts right until it is
/// picked up or blown past the board. The settings come from the level's row of the sheet "Wind Loot"; the
/// running state starts afresh with every level start and is not saved.
/// </summary>
public sealed class WindLoot
{
    public const string k_sheetLevelColumn = "Level ID";
    /// <summary>While every dragon of the camp sleeps, a wave comes after 6 to 120 s at most.</summary>
    public static readonly RangeF k_allAsleepWaveDelay = new(6f, 120f);

    public readonly LootTable m_loot;
    public readonly RangeF m_speed_Range;
    public readonly RangeF m_secondDelayBetweenSpawns_Range;
    public readonly RangeI m_countPerWave_Range;
    public readonly RangeF m_secondDelayBetweenWaves_Range;

    public int m_spawnsLeftThisWave;
    public Timer m_spawnTimer = new();
    public Timer m_waveTimer = new();
    public bool m_inWaveDelay;

    /// <summary>An item blew in (the tests and the debug log read it).</summary>
    public static event Action<DrawnObject>? OnBlownIn;

    public WindLoot(ExcelRow row)
    {
        m_loot = LootTable.GetLoot_CreateIfNecessary(row.Required("Wind Loot").cellData);
        m_speed_Range = row.Required("Wind Loot Speed Range").RangeF ?? new RangeF(1f, 1f);
        m_secondDelayBetweenSpawns_Range = row.Required("Wind Loot Spawn Delay Range Seconds").RangeF ?? new RangeF(1f, 1f);
        m_countPerWave_Range = row.Required("Wind Loot Count per Wave Range").RangeI ?? new RangeI(1, 1);
        m_secondDelayBetweenWaves_Range = row.Required("Wind Loot Wave Delay Range Seconds").RangeF ?? new RangeF(30f, 30f);
    }

    public WindLoot(LootTable loot, RangeF speed, RangeF spawnDelay, RangeI countPerWave, RangeF waveDelay)
    {
        m_loot = loot;
        m_speed_Range = speed;
        m_secondDelayBetweenSpawns_Range = spawnDelay;
        m_countPerWave_Range = countPerWave;
        m_secondDelayBetweenWaves_Range = waveDelay;
    }

    /// <summary>The level starts playing: the first wave is drawn and both timers are set.</summary>
    public void InitForNewLevel()
    {
        m_spawnsLeftThisWave = m_countPerWave_Range.Random;
        m_spawnTimer = new Timer(m_secondDelayBetweenSpawns_Range.Random, false);
        m_waveTimer = new Timer(m_secondDelayBetweenWaves_Range.Random, false);
        m_inWaveDelay = false;
    }

    /// <summary>One frame of a playing level.</summary>
    public void Update(float dt)
    {
        if (Game.IsSimulationPaused)
        {
            return;
        }
        if (m_inWaveDelay)
        {
            m_waveTimer.Update(dt);
            if (m_waveTimer.Done)
            {
                m_inWaveDelay = false;
                m_spawnsLeftThisWave = m_countPerWave_Range.Random;
            }
            return;
        }
        m_spawnTimer.Update(dt);
        if (m_spawnTimer.Done)
        {
            SpawnOne();
        }
    }

    private void SpawnOne()
    {
        m_spawnsLeftThisWave--;
        if (m_spawnsLeftThisWave > 0)
        {
            m_spawnTimer.Set(m_secondDelayBetweenSpawns_Range.Random);
        }
        else
        {
            m_inWaveDelay = true;
            m_waveTimer.Set(m_secondDelayBetweenWaves_Range.Random);
            if (ObjectPlay.IsInHomeArea() && creatures.Monster.AllMonstersAlseep)
            {
                m_waveTimer.Set(k_allAsleepWaveDelay.Random);
            }
        }
        DrawnObject? item = m_loot.Drop(CreateReason.WindCreate);
        if (item == null)
        {
            return;
        }
        item.MainInitialization();
        Component_WindCarried.Attach(item, m_speed_Range.Random);
        OnBlownIn?.Invoke(item);
    }

    /// <summary>The camp shows all its dragons asleep: a long wave pause is cut to 6 to 120 s.</summary>
    public void AllCampMonstersAsleep()
    {
        float cap = k_allAsleepWaveDelay.Random;
        if (m_inWaveDelay && m_waveTimer.TimeLeft > cap)
        {
            m_waveTimer.Set(cap);
        }
    }

    private static Dictionary<string, WindLoot>? s_byLevel;

    /// <summary>The wind loot of the level (read with the level rows); none for a level without a row.</summary>
    public static WindLoot? ForLevel(string levelId) => s_byLevel != null && s_byLevel.TryGetValue(levelId, out WindLoot? w) ? w : null;

    /// <summary>Reads the sheet, replacing what was read before.</summary>
    public static void Load() => s_byLevel = LoadSheet();

    public static void ResetStaticFields()
    {
        s_byLevel = null;
        OnBlownIn = null;
    }

    /// <summary>The wind loot of every level that has a row in the sheet, by level id.</summary>
    public static Dictionary<string, WindLoot> LoadSheet()
    {
        var byLevel = new Dictionary<string, WindLoot>(StringComparer.Ordinal);
        if (!ExcelTextDatabase.HasSheet(ExcelTextDatabase.kWindLoot))
        {
            return byLevel;
        }
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kWindLoot))
        {
            string level = row.Required(k_sheetLevelColumn).cellData;
            if (level.Length == 0 || !row.Required("Wind Loot").HasValue)
            {
                continue;
            }
            byLevel[level] = new WindLoot(row);
        }
        return byLevel;
    }
}
