using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Ui;

/// <summary>
/// Sparks on the interface: bursts of round particles in canvas units around the widget's centre, that fly
/// out, fall with <see cref="Gravity"/> (positive is down the screen), slow with <see cref="Drag"/>, shrink
/// and fade over their life. With <see cref="Streaks"/> each spark also draws a short tail along its motion.
/// The pool is made once (<see cref="MaxParticles"/>); a burst into a full pool drops what does not fit, and
/// a steady frame allocates nothing. Random choices come from the widget's own generator (<see cref="Seed"/>).
/// </summary>
public sealed class UiParticles : UiWidget
{
    private readonly ParticlePool m_pool = new(128);
    private ParticleRandom m_rng = new(0x9E3779B9u);
    private static readonly Color[] s_defaultPalette = [new(255, 226, 120), new(255, 255, 255)];

    public UiParticles() => RaycastTarget = false;

    /// <summary>Canvas units per second squared, positive down the screen.</summary>
    public float Gravity { get; set; } = 260f;

    /// <summary>Share of the speed lost per second (0 keeps it).</summary>
    public float Drag { get; set; } = 1.2f;

    /// <summary>Seconds a spark lives, shortened at random by up to <see cref="LifetimeVariation"/> of it.</summary>
    public float Lifetime { get; set; } = 1f;
    public float LifetimeVariation { get; set; } = 0.35f;

    /// <summary>Canvas units per second at the burst, shortened at random by up to <see cref="SpeedVariation"/>.</summary>
    public float Speed { get; set; } = 320f;
    public float SpeedVariation { get; set; } = 0.5f;

    /// <summary>Diameter in canvas units at birth and at death.</summary>
    public float StartSize { get; set; } = 10f;
    public float EndSize { get; set; } = 2f;

    /// <summary>Sparks draw a tail this many seconds of their motion long (0: none).</summary>
    public float Streaks { get; set; }

    /// <summary>Colours a burst picks from at random.</summary>
    public Color[] Palette { get; set; } = s_defaultPalette;

    public int AliveCount => m_pool.Count;

    /// <summary>Bursts emitted since the widget was made (the developer's count, tests).</summary>
    public int BurstCount { get; private set; }

    public int MaxParticles
    {
        get => m_pool.Capacity;
        set => m_pool.Capacity = value;
    }

    public int Seed
    {
        set => m_rng = ParticleRandom.FromSeed(value);
    }

    /// <summary>
    /// <paramref name="count"/> sparks from a point (canvas units from the widget's centre), all round, or in a
    /// cone of <paramref name="spread"/> degrees around <paramref name="direction"/> (0 = right, 90 = up the screen).
    /// </summary>
    public void Burst(int count, Vector2 at, float direction = 90f, float spread = 360f)
    {
        BurstCount++;
        Color[] palette = Palette.Length > 0 ? Palette : s_defaultPalette;
        for (int i = 0; i < count && !m_pool.IsFull; i++)
        {
            float angle = (direction + (Next() - 0.5f) * spread) * MathF.PI / 180f;
            float speed = Speed * (1f - SpeedVariation * Next());
            m_pool.TryAdd(new Particle
            {
                Position = at,
                Velocity = new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * speed,
                Life = Math.Max(0.05f, Lifetime * (1f - LifetimeVariation * Next())),
                Size = 0.75f + 0.5f * Next(),
                Color = palette[(int)(Next() * palette.Length) % palette.Length],
            });
        }
    }

    /// <summary>Every spark gone at once.</summary>
    public void Clear() => m_pool.Clear();

    protected internal override void Update() => Step(Host.Time.DeltaTime);

    /// <summary>Moves the sparks on by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Step(float dt) => m_pool.Step(dt, new Vector2(0f, Gravity), Math.Max(0f, 1f - Drag * dt));

    internal override void Draw(DrawList list, UiModule ui)
    {
        if (m_pool.Count == 0 || EffectiveAlpha <= 0f)
        {
            return;
        }
        Vector2 centre = ScreenRect.Center;
        float scale = Scale;
        foreach (ref readonly Particle s in m_pool.Alive)
        {
            float t = s.Age / s.Life;
            float size = (StartSize + (EndSize - StartSize) * t) * s.Size * scale;
            // Full until half its life, then fading out.
            Color c = Fade(s.Color, EffectiveAlpha * Math.Clamp(2f - 2f * t, 0f, 1f));
            if (c.A == 0)
            {
                continue;
            }
            Vector2 at = centre + s.Position * scale;
            if (Streaks > 0f)
            {
                list.Line(at - s.Velocity * (Streaks * scale), at, c with { A = (byte)(c.A / 2) }, Math.Max(1f, size * 0.5f));
            }
            list.Circle(at, size * 0.5f, c);
        }
    }

    // The sparks have always read the low 24 bits of each draw (the world emitter the top ones); kept, so a
    // seed still gives the burst it gave before.
    private float Next() => (m_rng.NextUInt() & 0xFFFFFF) / (float)0x1000000;
}
