using System.Numerics;
using Orrowin.foundation.framework;

namespace Orrowin.board;

// The cell's side of dead land: wearing down by enemies, dying at a dead level, and coming back to life when
// its dead land is healed.
public sealed partial class Cell
{
    /// <summary>The board has no living cell left: the level is lost.</summary>
    public static Action<Board> s_allLandDead { get => s_allLandDeadHook.Value; set => s_allLandDeadHook.Value = value; }
    private static readonly Hook<Action<Board>> s_allLandDeadHook = new("Cell.s_allLandDead");

    public static void DefaultAllLandDead(Board board) => shell.Game.Instance?.Defeated();

    /// <summary>Every dead cell healed and no dead land left under fog: the goals are told.</summary>
    public static event Action<Board>? AllLandHealed
    {
        add => Land.AllLandHealed += value;
        remove => Land.AllLandHealed -= value;
    }

    /// <summary>A cell came back to life (the goals count a healed land cell).</summary>
    public static event Action<Cell>? LandCellHealed
    {
        add => Land.LandCellHealed += value;
        remove => Land.LandCellHealed -= value;
    }

    /// <summary>An enemy works on the cell: at 1.0 or more it dies at a random level from 1 to the highest given.</summary>
    public void AddDeadeningProgress(float percentTowardDead, int maxPossibleDeadLevel)
    {
        if (Dead)
        {
            return;
        }
        m_deadeningProgressPercent += percentTowardDead;
        if (m_deadeningProgressPercent >= 1f)
        {
            MakeDead(shell.Globals.RandomInt(1, Math.Max(1, maxPossibleDeadLevel)));
        }
        else
        {
            TryShowDeadeningMeter();
        }
    }

    public const float k_deadingMeterTimout = 3f;
    public const float k_deadeningMeterVerticalOffset = 0.4f;
    public const string k_deadeningMeterTemplate = "WUI_InWorld_ProgressMeter_DeadeningTile";
    public const string k_deadeningParticles = data.PrefabDB.kPrefabName_ParticlesTileDeadeningInProgress;
    public const int k_deadeningMeterWidth = 160;

    private static readonly Engine.Color s_deadeningFill = new(150, 86, 190);

    private DeadeningMeterView? _mDeadeningMeter;

    /// <summary>The bar of the deadening meter while it shows (an enemy wears the land down), or none.</summary>
    public objects.components.Component_ProgressMeter? DeadeningMeter => _mDeadeningMeter is { IsDestroyed: false } m ? m.Bar : null;

    /// <summary>The key of the cell's deadening particles.</summary>
    public string DeadeningParticlesKey => shell.particles.ParticleManager.GetKey(k_deadeningParticles, UniqueCellID);

    /// <summary>
    /// The land is being worn down: its meter (how far toward dead) and a haze over it show, and stay 3 s past the
    /// last touch. A meter that shows already only starts its 3 s again.
    /// </summary>
    public void TryShowDeadeningMeter()
    {
        if (_mDeadeningMeter is { IsDestroyed: false } shown)
        {
            shown.RestartTimeout();
            return;
        }
        _mDeadeningMeter = null;
        if (!Engine.GameHost.HasCurrent || m_board == null)
        {
            return;
        }
        var node = new Engine.SceneObject(Engine.GameHost.Current, k_deadeningMeterTemplate + "_" + UniqueCellID, Board.InWorldUIRoot);
        node.Transform.Position = new Vector3(Center.X, Center.Y + k_deadeningMeterVerticalOffset, -5f);
        objects.components.Component_ProgressMeter bar = objects.components.Component_ProgressMeter.Attach(node, Vector3.Zero, k_deadeningMeterWidth, false, s_deadeningFill);
        _mDeadeningMeter = node.AddComponent(new DeadeningMeterView(this, bar));
        shell.particles.ParticleManager.AddLoopedParticlesAt(k_deadeningParticles, new Vector3(Center, -0.5f), DeadeningParticlesKey);
    }

    /// <summary>The meter and the haze of the wearing go (the time-out ran out, or the land died).</summary>
    public void TryDestroyDeadeningMeter()
    {
        if (_mDeadeningMeter == null)
        {
            return;
        }
        if (!_mDeadeningMeter.IsDestroyed)
        {
            _mDeadeningMeter.Host.Destroy(_mDeadeningMeter.SceneObject);
        }
        _mDeadeningMeter = null;
        shell.particles.ParticleManager.RemoveLoopedParticlesFrom(k_deadeningParticles, DeadeningParticlesKey, true);
    }

    /// <summary>The deadening meter over a cell: follows the cell's progress and closes 3 s after the last touch.</summary>
    private sealed class DeadeningMeterView : Engine.Component
    {
        private readonly Cell m_cell;
        private float m_timeLeft = k_deadingMeterTimout;

        public DeadeningMeterView(Cell cell, objects.components.Component_ProgressMeter bar)
        {
            m_cell = cell;
            Bar = bar;
            bar.SetValue(cell.m_deadeningProgressPercent);
        }

        public objects.components.Component_ProgressMeter Bar { get; }

        public void RestartTimeout() => m_timeLeft = k_deadingMeterTimout;

        protected override void Update()
        {
            Bar.SetValue(m_cell.m_deadeningProgressPercent);
            m_timeLeft -= Host.Time.DeltaTime;
            if (m_timeLeft <= 0f)
            {
                m_cell.TryDestroyDeadeningMeter();
            }
        }
    }

    /// <summary>Dies at the level (capped at the highest the table knows); the progress starts again from 0 for the next life.</summary>
    public void MakeDead(int deadLevel)
    {
        if (m_board == null || Dead)
        {
            return;
        }
        int max = Component_FilledWithDeath.Table()?.MaxDeadLevel ?? 0;
        if (max > 0 && deadLevel > max)
        {
            foundation.presentation.GuiManager.ErrorMessage("Trying to make cell dead in MakeDead() with dead level ( " + deadLevel
                + " that is higher than the maximum dead level of " + max);
            deadLevel = max;
        }
        Component_FilledWithDeath death = m_board.AddDeathComponentToCell(this);
        death.InitDeadLevel(deadLevel);
        m_deadeningProgressPercent = 0f;
        // What stands here dies with the land (its overlay; taps no longer reach it).
        m_occupant?.TryAddDeathComponents();
        PlayDeathEffects();
        TryDestroyDeadeningMeter();
        m_board.TryAddLevelDyingVFX();
        if (IsLockedKeyhole)
        {
            KeyObjectSilhoutte?.MakeDead();
        }
        m_board.RaiseDeadLandChanged(this);
        if (m_board.LivingCells.Count == 0)
        {
            s_allLandDead(m_board);
        }
    }

    public const string k_tileDeadenedParticles = data.PrefabDB.kPrefabName_ParticlesTileDeadened;
    public const float k_tileDeadenedParticlesLifetime = 1.5f;

    /// <summary>The land dies with a sound, a small camera shake and a puff of dark dust on the cell.</summary>
    private void PlayDeathEffects()
    {
        if (!Engine.GameHost.HasCurrent)
        {
            return;
        }
        var at = new System.Numerics.Vector3(Center, -0.5f);
        if (shell.audio.AudioManager.Instance is { } audio)
        {
            audio.PlayAt(audio.SFX_TileKilled, at);
        }
        foundation.presentation.Tween.ShakeCamera_LandKilled();
        Engine.SceneObject dust = shell.particles.ParticleManager.CreateFromPrefab(k_tileDeadenedParticles);
        dust.Transform.Position = at;
        if (dust.GetComponent<Engine.Rendering.ParticleEmitter>() == null)
        {
            Engine.Rendering.ParticleEmitter puff = dust.AddComponent(new Engine.Rendering.ParticleEmitter
            {
                Rate = 0f,
                Lifetime = 0.9f,
                Speed = 0.5f,
                Direction = 90f,
                Spread = 160f,
                EmitRadius = 0.3f,
                StartSize = 0.2f,
                EndSize = 0.45f,
                StartColor = new Engine.Color(86, 58, 104, 200),
                SortingLayer = "Effects",
                PlayOnEnable = false,
            });
            puff.Burst(10);
        }
        dust.AddComponent(new shell.particles.Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = k_tileDeadenedParticlesLifetime });
    }

    /// <summary>The dead land was healed: the cell rejoins the living cells and the goals hear of it.</summary>
    public void CellReturnedToLife()
    {
        Board? board = m_board;
        if (board == null)
        {
            return;
        }
        board.TryRemoveLevelDyingVFX();
        board.DeadCells.Remove(this);
        board.OutterRingDeadCells.Remove(this);
        if (!board.LivingCells.Contains(this))
        {
            board.LivingCells.Add(this);
        }
        m_deathComponent = null;
        if (m_occupant == null && !board.EmptyLivingCells.Contains(this))
        {
            board.EmptyLivingCells.Add(this);
        }
        if (board.DeadCells.Count == 0 && !CloudDungeon.IsThereAnyCellWithFogAndDead(board, board.m_levelMap))
        {
            Land.AllLandHealed?.Invoke(board);
        }
        Land.LandCellHealed?.Invoke(this);
        // What stands here lives again once no dead cell is left under it.
        m_occupant?.TryRemoveDeathComponents();
        if (IsLockedKeyhole)
        {
            KeyObjectSilhoutte?.MakeAlive();
        }
        levels.GameActionHandler.RegisterAction(levels.GameActionTypeID.HealLandCell, m_occupant, 1);
        board.RaiseDeadLandChanged(this);
    }
}
