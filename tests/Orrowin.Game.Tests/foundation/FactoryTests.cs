/*
 * Checks the singleton factory, the static container that holds factories by name, and the thread
 * helper. The container is shared by the process, so it is emptied after each test.
 */
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.foundation;

public sealed class FactoryTests : IDisposable
{
    public void Dispose() => FactoryContainer.Clear();

    private sealed class Single(string key) : ISingletonInstance
    {
        public string GetSingletonKey() => key;
    }

    private sealed class Init : IFactoryInitalizer<ISingletonInstance>
    {
        /// <summary>
        /// The repeated "a" makes three entries but two keys, which is why the count after Init is
        /// 2.
        /// </summary>
        public IEnumerable<ISingletonInstance> GetAllData() => new[] { new Single("a"), new Single("b"), new Single("a") };
    }

    [Fact]
    public void Factories_register_and_keep_first_values()
    {
        var factory = new SingletonFactory(new Init());
        // Added before Init, so it is not taken in.
        factory.Add("early", new Single("x"));
        Assert.Equal(0, factory.Count);
        Assert.True(factory.Init(true));
        Assert.Equal(2, factory.Count);
        ISingletonInstance first = factory.Get("a")!;
        factory.Add("a", new Single("a"));
        Assert.Same(first, factory.Get("a"));

        Assert.True(FactoryContainer.Register("s", factory));
        // The name is taken and overriding is off, so the call returns false and the factory
        // stays.
        Assert.False(FactoryContainer.Register("s", factory, overrideExisting: false));
        Assert.False(FactoryContainer.Register("", factory));
        Assert.Same(factory, FactoryContainer.Get("s"));
        Assert.Same(factory, FactoryContainer.Remove("s"));
        Assert.Equal(0, FactoryContainer.Size());
    }

    [Fact]
    public void RunOnThread_runs_the_action_on_its_own_thread()
    {
        int id = -1;
        // Join waits for the thread to end, so the id is written before it is read below.
        ThreadUtils.runOnThread(() => id = Environment.CurrentManagedThreadId).Join();
        Assert.NotEqual(Environment.CurrentManagedThreadId, id);
    }
}
