using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// One particle of a <see cref="ParticlePool"/>. <see cref="Size"/> (a factor on the owner's size curve) and
/// <see cref="Color"/> are for owners that vary them per particle; the others leave them alone.
/// </summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public Color Color;
}

/// <summary>
/// The fixed pool behind the world emitter and the interface sparks: made once at its capacity, filled from
/// the front, and kept packed by swap-removing the dead, so a steady frame allocates nothing. Order inside the
/// pool carries no meaning.
/// </summary>
internal sealed class ParticlePool
{
    private Particle[] m_items;
    private int m_alive;

    public ParticlePool(int capacity) => m_items = new Particle[Math.Max(1, capacity)];

    /// <summary>Most particles alive at once (at least one); shrinking drops the ones past the end.</summary>
    public int Capacity
    {
        get => m_items.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == m_items.Length)
            {
                return;
            }
            Array.Resize(ref m_items, n);
            m_alive = Math.Min(m_alive, n);
        }
    }

    public int Count => m_alive;
    public bool IsFull => m_alive >= m_items.Length;

    /// <summary>The living particles, to read or change in place.</summary>
    public Span<Particle> Alive => m_items.AsSpan(0, m_alive);

    /// <summary>Adds a particle; false (and nothing added) when the pool is full.</summary>
    public bool TryAdd(in Particle particle)
    {
        if (m_alive >= m_items.Length)
        {
            return false;
        }
        m_items[m_alive++] = particle;
        return true;
    }

    public void Clear() => m_alive = 0;

    /// <summary>
    /// Ages every particle by <paramref name="dt"/> seconds and drops those past their life; the rest keep
    /// <paramref name="keep"/> of their velocity (1: no drag), gain <paramref name="gravity"/> times dt, and
    /// move by the new velocity.
    /// </summary>
    public void Step(float dt, Vector2 gravity, float keep)
    {
        Vector2 pull = gravity * dt;
        for (int i = 0; i < m_alive;)
        {
            ref Particle p = ref m_items[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last one takes this slot and is stepped on the next turn of the loop.
                m_items[i] = m_items[--m_alive];
                continue;
            }
            p.Velocity = p.Velocity * keep + pull;
            p.Position += p.Velocity * dt;
            i++;
        }
    }
}
