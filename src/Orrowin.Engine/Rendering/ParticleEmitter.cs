using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// A small particle system for sparkles, puffs and dust. Particles live in world space (they stay where
/// they were emitted when the emitter moves), fly at <see cref="Speed"/> in a cone around
/// <see cref="Direction"/>, fall with <see cref="Gravity"/>, and blend colour and size from start to end
/// over their lifetime. Random choices come from the emitter's own generator seeded by <see cref="Seed"/>,
/// so the same seed and the same frames give the same particles.
/// </summary>
public class ParticleEmitter : Renderer
{
    private readonly ParticlePool m_pool = new(64);
    private float m_emitDebt;
    private ParticleRandom m_rng;
    private int m_seed = 1;
    private Rect m_bounds;

    public ParticleEmitter() => Reseed();

    /// <summary>Particles emitted per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>World units per second at emission.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>0..1: how much the speed of each particle may fall short of <see cref="Speed"/>.</summary>
    public float SpeedVariation { get; set; } = 0.3f;

    /// <summary>Direction of emission in degrees (0 = right, 90 = up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the emission cone in degrees (360 = all round).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Radius around the emitter where particles appear, in world units.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Acceleration in world units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Sprite drawn for each particle; null draws round dots.</summary>
    public string? Sprite { get; set; }

    /// <summary>Most particles alive at once; emission waits when the pool is full.</summary>
    public int MaxParticles
    {
        get => m_pool.Capacity;
        set => m_pool.Capacity = value;
    }

    /// <summary>Starts the generator again from this seed.</summary>
    public int Seed
    {
        get => m_seed;
        set
        {
            m_seed = value;
            Reseed();
        }
    }

    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public int AliveCount => m_pool.Count;

    public override Rect WorldBounds => m_bounds;

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        m_emitDebt = 0f;
        if (clear)
        {
            m_pool.Clear();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once (whether playing or not).</summary>
    public void Burst(int count)
    {
        for (int i = 0; i < count && !m_pool.IsFull; i++)
        {
            Spawn();
        }
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void Update() => Simulate(Host.Time.DeltaTime);

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages, moves and emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        m_pool.Step(dt, Gravity, keep: 1f);
        if (IsPlaying && Rate > 0f)
        {
            m_emitDebt += Rate * dt;
            while (m_emitDebt >= 1f)
            {
                m_emitDebt -= 1f;
                if (!m_pool.IsFull)
                {
                    Spawn();
                }
            }
        }
        UpdateBounds();
    }

    protected internal override void Draw(RenderContext context)
    {
        float ppu = context.PixelsPerUnit;
        string? sprite = Sprite == null ? null : context.ResolveSprite(Sprite);
        foreach (ref readonly Particle p in m_pool.Alive)
        {
            float t = p.Age / p.Life;
            Color c = Color.Lerp(StartColor, EndColor, t).Multiply(Color);
            float size = (StartSize + (EndSize - StartSize) * t) * ppu;
            Vector2 at = context.ToScreen(p.Position);
            if (sprite != null)
            {
                context.List.Sprite(sprite, Rect.FromCenter(at, new Vector2(size, size)), c);
            }
            else
            {
                context.List.Circle(at, size * 0.5f, c);
            }
        }
    }

    private void Spawn()
    {
        Vector3 origin = Transform.Position;
        float angle = (Direction + (NextFloat() - 0.5f) * Spread) * (MathF.PI / 180f);
        float speed = Speed * (1f - SpeedVariation * NextFloat());
        float ra = NextFloat() * MathF.PI * 2f, rr = EmitRadius * MathF.Sqrt(NextFloat());
        m_pool.TryAdd(new Particle
        {
            Position = new Vector2(origin.X + MathF.Cos(ra) * rr, origin.Y + MathF.Sin(ra) * rr),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = MathF.Max(0.01f, Lifetime),
            Size = 1f,
            Color = Color.White,
        });
    }

    private void UpdateBounds()
    {
        if (m_pool.Count == 0)
        {
            Vector3 o = Transform.Position;
            m_bounds = new Rect(o.X, o.Y, 0, 0);
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly Particle particle in m_pool.Alive)
        {
            Vector2 p = particle.Position;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        float pad = MathF.Max(StartSize, EndSize);
        m_bounds = new Rect(minX - pad, minY - pad, maxX - minX + 2 * pad, maxY - minY + 2 * pad);
    }

    private void Reseed() => m_rng = ParticleRandom.FromSeed(m_seed);

    private float NextFloat() => m_rng.NextFloat();
}
