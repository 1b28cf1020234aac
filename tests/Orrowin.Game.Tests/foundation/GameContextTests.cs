/*
 * Tests how GameContext.Current is chosen: by the host last made, made current or stepped, by a
 * context entered for a scope, and on threads started from either. State is held per type through
 * Get, so the private Counter acts as a marker: its value shows which context answered. The data
 * folder tests read the same choice through GameBoot.DataFolder. Contexts are left by disposing
 * what Enter returns, so nested scopes must close in reverse order.
 */
using Orrowin.Engine;
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.foundation;

public sealed class GameContextTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void EachHostHasItsOwnStateAndTheCurrentFollowsTheHost()
    {
        using var first = new GameHost();
        // Making a host also makes it current, so this 1 goes into the first host's state and the
        // second host starts at 0.
        GameContext.Current.Get<Counter>().Value = 1;
        using var second = new GameHost();
        Assert.Equal(0, GameContext.Current.Get<Counter>().Value);
        GameContext.Current.Get<Counter>().Value = 2;

        first.MakeCurrent();
        Assert.Equal(1, GameContext.Current.Get<Counter>().Value);
        Assert.Same(GameContext.OfHost(first), GameContext.Current);
        // Stepping a host makes it current, and it stays so after the step: the next read gives 2,
        // not the first host's 1.
        second.Step();
        Assert.Equal(2, GameContext.Current.Get<Counter>().Value);
    }

    [Fact]
    public void A_game_without_a_host_keeps_its_files_in_its_own_folder_also_on_the_threads_it_starts()
    {
        var first = new GameContext { DataFolder = Path.Combine(Path.GetTempPath(), "orrowin-first") };
        var second = new GameContext { DataFolder = Path.Combine(Path.GetTempPath(), "orrowin-second") };
        using (first.Enter())
        {
            Assert.Equal(first.DataFolder, Orrowin.shell.GameBoot.DataFolder);
            // A thread of its own: a pool thread may still have another test's host as its current one.
            string? onThread = null;
            var thread = new Thread(() => onThread = Orrowin.shell.GameBoot.DataFolder);
            thread.Start();
            // Join before the read makes sure the thread has written its result.
            thread.Join();
            Assert.Equal(first.DataFolder, onThread);
            using (second.Enter())
            {
                Assert.Equal(second.DataFolder, Orrowin.shell.GameBoot.DataFolder);
                Assert.StartsWith(second.DataFolder, Orrowin.services.LocalCrashLog.DefaultPath(), StringComparison.Ordinal);
            }
        }
        // A game that names no folder keeps its files in the platform's per-user one.
        using (new GameContext().Enter())
        {
            Assert.Equal(Orrowin.Engine.Platform.DeviceInfo.DefaultDataFolder(), Orrowin.shell.GameBoot.DataFolder);
        }
        // A host's own folder comes first.
        using var host = new GameHost();
        host.AddModule(new Orrowin.Engine.Platform.Application(host, new Orrowin.Engine.Platform.DeviceInfo(Path.Combine(Path.GetTempPath(), "orrowin-host"))));
        // Both folders are set on purpose: the Application module's must win over the context's.
        GameContext.OfHost(host).DataFolder = first.DataFolder;
        Assert.Equal(Path.Combine(Path.GetTempPath(), "orrowin-host"), Orrowin.shell.GameBoot.DataFolder);
    }

    [Fact]
    public void EnteringAndBindingCarryAGameToOtherCodeAndThreads()
    {
        using var host = new GameHost();
        GameContext game = GameContext.Current;
        game.Get<Counter>().Value = 7;

        var other = new GameContext();
        using (other.Enter())
        {
            Assert.Same(other, GameContext.Current);
            Assert.Equal(0, GameContext.Current.Get<Counter>().Value);
        }
        // Disposing the entered context puts back the one that was current before, here the
        // host's.
        Assert.Same(game, GameContext.Current);

        // Starts at -1, so a job that never ran differs from a fresh counter (0) and the host's
        // (7).
        int seen = -1;
        Thread worker = ThreadUtils.runOnThread(() => seen = GameContext.Current.Get<Counter>().Value);
        worker.Join();
        Assert.Equal(7, seen);
        // Bind ties the function to the context current now; the pool thread that calls it later
        // still reads 7.
        Func<int> bound = GameContext.Bind(() => GameContext.Current.Get<Counter>().Value);
        int pooled = -1;
        using var done = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            pooled = bound();
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(7, pooled);
    }

    [Fact]
    public void RenewPutsAFreshStateInPlaceAndResetDropsTheDetachedOne()
    {
        var context = new GameContext();
        Assert.False(context.Has<Counter>());
        context.Get<Counter>().Value = 3;
        Assert.True(context.Has<Counter>());
        // Renew replaces the state holding 3 and returns the new one, which the next Get also
        // finds.
        Assert.Equal(0, context.Renew<Counter>().Value);
        Assert.Equal(0, context.Get<Counter>().Value);

        var thread = new Thread(() =>
        {
            // The context above was not entered, so it plays no part here. The thread gets the
            // same context each time until Reset, and a different one after it.
            GameContext detached = GameContext.Current;
            Assert.Same(detached, GameContext.Current);
            GameContext.Reset();
            Assert.NotSame(detached, GameContext.Current);
        });
        thread.Start();
        thread.Join();
    }
}
