using Orrowin.save.records;

namespace Orrowin.Game.Tests.save.records;

/// <summary>The pool of reset records (<see cref="IResetInstance{T}"/>), over a record type of its own so that no other test shares it.</summary>
public sealed class RecordPoolTests
{
    private sealed class Pooled : IResetInstance
    {
        public int Value;

        public void ResetInstance() => Value = 0;
    }

    [Fact]
    public void Records_come_out_last_given_back_first_one_at_a_time_or_many_at_once_and_new_ones_where_the_pool_runs_short()
    {
        IResetInstance<Pooled>.Clear();
        Pooled[] given = Enumerable.Range(1, 5).Select(i => new Pooled { Value = i }).ToArray();
        foreach (Pooled record in given)
        {
            IResetInstance<Pooled>.Return(record);
        }
        Assert.All(given, r => Assert.Equal(0, r.Value));

        Assert.Same(given[4], IResetInstance<Pooled>.Get());
        var taken = new List<Pooled> { given[4] };
        IResetInstance<Pooled>.TakeInto(taken, 6);

        // After what the list held: the pool's four from its top down, then two new ones; the pool is empty.
        Assert.Equal([given[4], given[3], given[2], given[1], given[0]], taken.Take(5));
        Assert.Equal(7, taken.Count);
        Assert.DoesNotContain(taken[5], given);
        Assert.NotSame(taken[5], taken[6]);
        Assert.Equal(0, IResetInstance<Pooled>.PooledCount);

        // The unused ones go back in the list's order, so the next take finds them in the order they were taken.
        IResetInstance<Pooled>.ReturnUnused(taken, 3);
        Assert.Equal(4, IResetInstance<Pooled>.PooledCount);
        var again = new List<Pooled>();
        IResetInstance<Pooled>.TakeInto(again, 4);
        Assert.Equal(taken.Skip(3).Reverse(), again);

        // Past its first room: the pool grows and loses none.
        IResetInstance<Pooled>.FillPool(300);
        IResetInstance<Pooled>.ReturnUnused(again, 0);
        Assert.Equal(304, IResetInstance<Pooled>.PooledCount);
        var all = new List<Pooled>();
        IResetInstance<Pooled>.TakeInto(all, 304);
        Assert.Equal(304, all.Distinct().Count());
        Assert.Equal(0, IResetInstance<Pooled>.PooledCount);
        IResetInstance<Pooled>.Clear();
    }
}
