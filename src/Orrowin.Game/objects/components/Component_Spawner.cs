using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.objects.components;

/// <summary>
/// An object that gives off other objects on a timer: after each pulse (a random time of its range) it drops
/// so many items of its nearby loot within its radius, and spends a charge when all of them found room. A
/// pulse that finds no room for an item restarts the timer and keeps the charge.
/// </summary>
public sealed class Component_Spawner : Component
{
    public SpawnBehaviorDefinition? m_spawnDef;
    public DrawnObject? m_drawnObject;
    public float m_timeToNextSpawn;
    public float m_initialTimeToNextSpawn;
    private Component_ProgressMeter? m_progressMeter;
    private bool m_off;

    /// <summary>The spawner ran out of charges and stopped for good.</summary>
    public bool SwitchedOff => m_off;

    public bool InfiniteSpawns => m_spawnDef?.HasInfiniteSpawns ?? true;

    /// <summary>Adds the spawner of an object whose definition has one.</summary>
    public static Component_Spawner? TryAttach(DrawnObject obj)
    {
        if (obj.IsIcon || obj.MatchDefinition?.SpawnDefinition is not { } def || obj.SceneObject is not { } node)
        {
            return null;
        }
        Component_Spawner spawner = node.GetComponent<Component_Spawner>() ?? node.AddComponent(new Component_Spawner());
        spawner.Init(obj, def);
        return spawner;
    }

    public void Init(DrawnObject obj, SpawnBehaviorDefinition def)
    {
        m_drawnObject = obj;
        m_spawnDef = def;
        if (!obj.LoadedFromSave && !def.HasInfiniteSpawns)
        {
            obj.m_spawnChargesLeft = def.SpawnCycleCharges;
        }
        ResetSpawnTimer();
        TryAddProgressMeter();
    }

    public void ResetSpawnTimer()
    {
        RangeF? range = m_spawnDef?.SpawnPulseSecondsRange;
        m_initialTimeToNextSpawn = m_timeToNextSpawn = range == null ? 10f : creatures.CreatureRandom.Range(range.Min, range.Max);
    }

    public void TryAddProgressMeter()
    {
        if (m_spawnDef is not { ShowProgressBar: true } || m_drawnObject == null || !Game.InLevelOrHome)
        {
            return;
        }
        if (m_drawnObject.HasProgressMeter)
        {
            foundation.presentation.GuiManager.ErrorMessage("Trying to attach a Spawner Progress Meter to an object that already has a progress meter.");
            return;
        }
        m_progressMeter = m_drawnObject.AttachProgressBar(DrawnObject.k_emitMeterTemplate, false);
    }

    protected override void Update()
    {
        if (m_off || m_drawnObject == null || m_drawnObject.IsDestroyed || Game.IsSimulationPaused || ObjectPlay.IsScorePuzzleEventLevel())
        {
            return;
        }
        if (!InfiniteSpawns && m_drawnObject.m_spawnChargesLeft <= 0)
        {
            m_off = true;
            Enabled = false;
            return;
        }
        if (!m_drawnObject.CanSpawnObjectsRightNow)
        {
            return;
        }
        m_timeToNextSpawn -= Host.Time.DeltaTime;
        if (m_timeToNextSpawn <= 0f)
        {
            TrySpawn();
        }
        UpdateSpawnProgressMeter();
    }

    /// <summary>One pulse: every item must find room, or the pulse stops there without spending a charge.</summary>
    public void TrySpawn()
    {
        int n = m_spawnDef?.SpawnCountPerPulse.Random ?? 0;
        if (n > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (!SpawnSomething())
                {
                    ResetSpawnTimer();
                    return;
                }
            }
            if (m_drawnObject != null)
            {
                ObjectAnim.PlaySpawnedSomething(m_drawnObject);
                if (!InfiniteSpawns)
                {
                    m_drawnObject.m_spawnChargesLeft--;
                }
            }
        }
        ResetSpawnTimer();
    }

    public bool SpawnSomething()
    {
        if (m_spawnDef?._spawnNearby_LootTableRef.LootTable is not { } table || m_drawnObject == null)
        {
            return false;
        }
        DrawnObject? made = table.TryDropWithinRadius(m_drawnObject, m_spawnDef.SpawnRadius, !m_spawnDef.SuppressSpawnSwoop);
        if (made == null)
        {
            return false;
        }
        if (AudioManager.Exists)
        {
            AudioManager audio = AudioManager.Instance!;
            audio.PlayAt(m_spawnDef._sfxSpawnItemRef?.AudioClip ?? audio.SFX_ObjectGrowsOrMiscAppears, made.SceneObject);
        }
        return true;
    }

    public void UpdateSpawnProgressMeter()
    {
        if (m_progressMeter is { IsDestroyed: false } meter && m_initialTimeToNextSpawn > 0f)
        {
            meter.SetValue((m_initialTimeToNextSpawn - m_timeToNextSpawn) / m_initialTimeToNextSpawn);
        }
    }
}

/// <summary>
/// Loot that drifts across the board on the wind, from left of the screen to the right, and goes once it is
/// past the board's right edge by more than 0.35 of the board's width. It drifts only while it rests; a held
/// one still goes once past the edge.
/// </summary>
public sealed class Component_WindCarried : Component
{
    public static readonly System.Numerics.Vector2 k_WindDirection = new(1f, 0f);
    public const float k_killWhenThisFarPastBoardRatio = 0.35f;

    public DrawnObject? m_drawnObject;
    public float m_speed;

    public static Component_WindCarried Attach(DrawnObject obj, float speed)
    {
        Component_WindCarried wind = obj.SceneObject!.AddComponent(new Component_WindCarried());
        wind.Init(obj, speed);
        return wind;
    }

    public void Init(DrawnObject obj, float speed)
    {
        m_drawnObject = obj;
        m_speed = speed;
        // It enters from the left of what the camera shows, somewhere between 45 % and 75 % of the screen's height.
        Rect area = Globals.ScreenWorldRectByRatio(-0.3f, 0.45f, -0.1f, 0.75f);
        float h = obj.PositionTopCenter.Y - obj.Y;
        obj.SetRootPosition(creatures.CreatureRandom.Range(area.X, area.X + area.Width),
            creatures.CreatureRandom.Range(area.Y - h, area.Y + area.Height - h));
    }

    protected override void Update()
    {
        if (m_drawnObject is not { IsDestroyed: false } obj || Game.IsSimulationPaused)
        {
            return;
        }
        if (obj.State == MatchStateID.Idle)
        {
            obj.SetRootPosition(obj.Position2D + k_WindDirection * m_speed * Host.Time.DeltaTime);
        }
        CheckForDeath();
    }

    /// <summary>Past the board's right edge by more than 0.35 of its width, the object goes.</summary>
    public bool CheckForDeath()
    {
        if (m_drawnObject is not { IsDestroyed: false } obj || !board.Board.Exists)
        {
            return false;
        }
        Rect bounds = board.Board.Instance!.BoundsRect;
        if (obj.X <= bounds.X + bounds.Width + k_killWhenThisFarPastBoardRatio * bounds.Width)
        {
            return false;
        }
        obj.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        return true;
    }
}
