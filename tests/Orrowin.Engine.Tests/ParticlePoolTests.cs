using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Tests;

public sealed class ParticlePoolTests
{
    private static Particle At(float x, float life) => new() { Position = new Vector2(x, 0f), Velocity = new Vector2(10f, 0f), Life = life };

    [Fact]
    public void A_step_drops_the_dead_and_moves_every_survivor_once_even_the_ones_swapped_into_a_dead_slot()
    {
        var pool = new ParticlePool(8);
        // Short lives at the front and in the middle: their slots are refilled from the back during the step.
        float[] lives = [0.1f, 1f, 0.1f, 0.1f, 1f, 1f];
        for (int i = 0; i < lives.Length; i++)
        {
            Assert.True(pool.TryAdd(At(i, lives[i])));
        }

        pool.Step(0.5f, new Vector2(0f, -4f), keep: 0.5f);

        Particle[] alive = pool.Alive.ToArray();
        Assert.Equal(new float[] { 1f, 4f, 5f }, alive.Select(p => p.Position.X - 2.5f).Order().ToArray());
        Assert.All(alive, p =>
        {
            Assert.Equal(0.5f, p.Age);
            // Drag first (half the speed kept), then gravity's pull for the step, then the move.
            Assert.Equal(new Vector2(5f, -2f), p.Velocity);
            Assert.Equal(-1f, p.Position.Y);
        });
    }

    [Fact]
    public void A_full_pool_refuses_more_and_shrinking_it_drops_what_no_longer_fits()
    {
        var pool = new ParticlePool(3);
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(i => pool.TryAdd(At(i, 1f))).ToArray());
        Assert.True(pool.IsFull);

        pool.Capacity = 2;
        Assert.Equal((2, 2), (pool.Count, pool.Capacity));
        pool.Capacity = 0; // never below one
        Assert.Equal((1, 1), (pool.Count, pool.Capacity));
        pool.Clear();
        Assert.Equal(0, pool.Count);
        Assert.True(pool.TryAdd(At(0, 1f)));
    }
}
