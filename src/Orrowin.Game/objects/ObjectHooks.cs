using Orrowin.board;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.objects;

/// <summary>
/// Wires the animation and motion helpers to the board and the game: pushes follow the board's grid, drag
/// glides stop at the board's wide bounds, burst flights wait while the simulation is paused, and the dragon
/// power text follows the objects' headline style. The game's start-up installs it with the other hooks
/// (<see cref="GameWiring.Install"/>); code that makes board objects without booting the game calls
/// <see cref="Install"/> itself. Installing again changes nothing; <see cref="Reset"/> puts the defaults back.
/// </summary>
public static class ObjectHooks
{
    public static void Install()
    {
        Orrowin.objects.components.ObjectAnim.MapGridToWorld = Board.MapGridToWorld;
        Component_DragMomentum.InWideBounds_WorldSpace = static p => !Board.Exists || Board.Instance!.InWideBounds_WorldSpace(p);
        Component_BurstToTarget.IsSimulationPaused = static () => Game.IsSimulationPaused;
        Globals.DragonPowerHeadlineIsOverallDelta = static () => DrawnObject.DragonPowerHeadlineStyle == DragonPowerHeadlineStyleID.OverallDelta;
    }

    /// <summary>The helpers' own defaults, as before <see cref="Install"/>: no grid, no bounds, never paused, no headline.</summary>
    public static void Reset()
    {
        Orrowin.objects.components.ObjectAnim.MapGridToWorld = static g => g;
        Component_DragMomentum.InWideBounds_WorldSpace = null;
        Component_BurstToTarget.IsSimulationPaused = static () => false;
        Globals.DragonPowerHeadlineIsOverallDelta = static () => false;
    }
}
