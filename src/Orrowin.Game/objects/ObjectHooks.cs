using Orrowin.board;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.objects;

/// <summary>
/// Wires the animation and motion helpers to the board and the game: pushes follow the board's grid, drag
/// glides stop at the board's wide bounds, burst flights wait while the simulation is paused. Installed the
/// first time any board object is made; installing again changes nothing.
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
}
