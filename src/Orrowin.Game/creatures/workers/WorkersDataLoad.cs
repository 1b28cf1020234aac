using Orrowin.shell;

namespace Orrowin.creatures.workers;

/// <summary>The workers' part of the game's data load; it reports until the worker feature replaces its body.</summary>
public static class WorkersDataLoad
{
    /// <summary>Step 4, before the currencies: the order and work definitions.</summary>
    public static void LoadOrdersAndWork() => DataLoadSeam.NotBuilt("the worker feature", "order and work definitions");
}
