namespace Orrowin.Engine.Rendering;

/// <summary>
/// The particle systems' own generator, xorshift32: small, allocation-free and the same on every machine, so
/// the same seed and the same frames give the same particles.
/// </summary>
internal struct ParticleRandom
{
    private uint m_state;

    /// <summary>Starts from a raw state (never zero: xorshift stays at zero for ever).</summary>
    public ParticleRandom(uint state) => m_state = state == 0 ? 1u : state;

    /// <summary>A generator spread out from a small seed by Knuth's multiplicative hash.</summary>
    public static ParticleRandom FromSeed(int seed) => new((uint)seed * 2654435761u | 1u);

    public uint NextUInt()
    {
        uint x = m_state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_state = x;
        return x;
    }

    /// <summary>0 (included) to 1 (excluded), from the top 24 bits.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);
}
