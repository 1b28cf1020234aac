using Orrowin.board;
using Orrowin.data;
using Orrowin.objects;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Merges made as a player makes them, for the whole-game tests.</summary>
internal static class DriverMerges
{
    /// <summary>Three of a template on a free row of the board in view, the last one cell apart, dragged next to the others: they merge.</summary>
    public static DrawnObject MergeThreeInView(this GameDriver game, string prefab)
    {
        Board board = game.Board;
        HashSet<Cell> free = board.EmptyLivingCells.Where(c => !c.IsKeyhole).ToHashSet();
        Cell? At(int x, int y) => board.CellAt(x, y) is { } c && free.Contains(c) ? c : null;
        Cell start = free.OrderBy(c => System.Numerics.Vector2.Distance(game.ScreenOfCell(c.m_xIndex, c.m_yIndex), game.Camera.ViewportSize * 0.5f))
            .First(c => Enumerable.Range(1, 3).All(i => At(c.m_xIndex + i, c.m_yIndex) != null));
        int x = start.m_xIndex, y = start.m_yIndex;
        MatchObjectDefinition def = MatchObjectDefinition.Definitions[prefab];
        DrawnObject? last = null;
        foreach (int i in new[] { 0, 1, 3 })
        {
            last = def.CreateInMetaCell(board.GetMetaCell(x + i, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
        }
        game.Frames(3);
        CameraManager.Instance!.CenterAt(last!.X, last.Y);
        game.Frames(2);
        game.DragTo(last, x + 2, y);
        game.Until(() => board.CellAt(x + 2, y)?.Occupant is { } made && made.PrefabName != prefab && made.State == MatchStateID.Idle, "the merge of " + prefab);
        return board.CellAt(x + 2, y)!.Occupant!;
    }
}
