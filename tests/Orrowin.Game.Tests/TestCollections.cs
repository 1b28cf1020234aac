// How the classes of this assembly share the process.
//
// Most of the game's tests reach process-wide state (the game's statics, the hubs, the engine log, the
// design data), so by default they run one after the other: every class without a collection of its own
// joins the assembly's one default collection, whose classes never run at the same time. The classes of the
// two named serial collections ("foundation static hubs", "DesignData") run after that, one at a time too.
// A new class therefore starts out serial, wherever it comes from.
//
// A class that touches no shared state at all (no static of the game or the engine, no engine log, no
// console, no host: pure parsing, formats, rules and the content tools) may leave the serial collection by
// naming a collection of its own, [Collection(RunsBeside.Others + nameof(TheClass))]; those run beside the
// default collection and beside each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Orrowin.Game.Tests;

/// <summary>The prefix of the collections of classes that touch no shared state and run beside the others.</summary>
public static class RunsBeside
{
    public const string Others = "runs beside the others: ";
}
