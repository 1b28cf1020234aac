using Orrowin.Engine;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The start's warm-up of the camp's component types on a worker, which has no game.</summary>
public sealed class CampWarmUpTests
{
    [Fact]
    public async Task Every_component_type_and_the_types_of_its_fields_are_initialised_on_a_thread_without_a_game()
    {
        int components = CampWarmUp.Assemblies.SelectMany(a => a.GetTypes())
            .Count(t => !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t));
        var failed = new List<Type>();

        // A class constructor that needs a host on its thread (a scene object made, say) fails on a worker and is listed.
        int warmed = await Task.Run(() => CampWarmUp.Run(failed));

        Assert.Empty(failed);
        Assert.True(components > 100, "the component types are found: " + components);
        Assert.True(warmed > components, "the types of the components' fields are warmed too: " + warmed + " for " + components + " components");
    }
}
