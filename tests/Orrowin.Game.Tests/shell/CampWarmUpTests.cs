using Orrowin.Engine;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The start's warm-up of the camp's component types on a worker, which has no game.</summary>
public sealed class CampWarmUpTests
{
    [Fact]
    public async Task Every_component_type_is_initialised_on_a_thread_without_a_game()
    {
        int components = CampWarmUp.Assemblies.SelectMany(a => a.GetTypes())
            .Count(t => !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t));

        // A class constructor that fails without a game (a hook read, say) is counted out.
        int warmed = await Task.Run(CampWarmUp.Run);

        Assert.True(components > 100, "the component types are found: " + components);
        Assert.Equal(components, warmed);
    }
}
