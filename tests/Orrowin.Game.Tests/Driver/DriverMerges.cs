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

    /// <summary>
    /// Plays the level in progress to its win by merges only, as a player who reads the goal does: the objects of
    /// the goal's chain below it on the board, highest first, three of a kind brought together (the second beside
    /// the first, the third beside them) until the goal's object is made. Returns the merges made.
    /// </summary>
    public static int MergeToTheWin(this GameDriver game, int mergeLimit = 40)
    {
        Orrowin.levels.Level level = game.Read(() => game.Game!.CurrentLevel!);
        MatchObjectDefinition goal = MatchObjectDefinition.Definitions[level.Data.LevelCompletion_PrefabName];
        int merges = 0;
        while (level.State == Orrowin.levels.LevelStateID.Playing)
        {
            Assert.True(merges < mergeLimit, "no win after " + merges + " merges in " + level.ID);
            MakeAMergeOf(game, goal.EnglishChainName, goal.ChainPosition);
            merges++;
        }
        return merges;
    }

    /// <summary>One merge of three objects of a chain below a position on it (the highest kind there are three of), brought together by drags.</summary>
    public static void MakeAMergeOf(this GameDriver game, string chain, int below)
    {
        Cell[] three = game.Read(() => game.Board.AllCells
            .Where(c => c.Occupant is { IsDestroyed: false, Idle: true, Draggable: true, MatchDefinition: { } d } && d.EnglishChainName == chain && d.ChainPosition < below)
            .GroupBy(c => c.Occupant!.PrefabName)
            .Where(g => g.Count() >= 3)
            .OrderByDescending(g => g.First().Occupant!.MatchDefinition!.ChainPosition)
            .Select(g => g.Take(3).ToArray())
            .FirstOrDefault()) ?? throw new Xunit.Sdk.XunitException("no three of a kind of " + chain + " below " + below + " on the board");
        string kind = three[0].Occupant!.PrefabName;
        Cell second = Bring(game, three[1], three[0]);
        Bring(game, three[2], three[0], second);
        game.Until(() => game.Game!.CurrentLevel!.State != Orrowin.levels.LevelStateID.Playing
            || game.Board.AllCells.All(c => c.Occupant is null or { Idle: true }), "the merge of " + kind + " to settle", 300);
    }

    /// <summary>Drags the object of a cell to a free living cell beside any of the others; returns where it is then.</summary>
    private static Cell Bring(GameDriver game, Cell from, params Cell[] to)
    {
        if (to.Any(t => Touches(from, t)))
        {
            return from;
        }
        Board board = game.Board;
        HashSet<Cell> free = board.EmptyLivingCells.Where(c => !c.IsKeyhole).ToHashSet();
        Cell target = to.SelectMany(t => Around(board, t)).FirstOrDefault(free.Contains)
            ?? throw new Xunit.Sdk.XunitException("no free cell beside " + to[0].Occupant?.PrefabName);
        DrawnObject mover = from.Occupant!;
        System.Numerics.Vector2 mid = (mover.Position2D + Board.MapGridToWorld(target.m_xIndex + 0.5f, target.m_yIndex + 0.5f)) * 0.5f;
        CameraManager.Instance!.CenterAt(mid.X, mid.Y);
        game.Frames(2);
        game.DragTo(mover, target.m_xIndex, target.m_yIndex);
        game.Frames(2);
        return target;
    }

    private static bool Touches(Cell a, Cell b) => Math.Abs(a.m_xIndex - b.m_xIndex) + Math.Abs(a.m_yIndex - b.m_yIndex) == 1;

    private static IEnumerable<Cell> Around(Board board, Cell cell) =>
        new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }.Select(d => board.CellAt(cell.m_xIndex + d.Item1, cell.m_yIndex + d.Item2)).OfType<Cell>();
}
