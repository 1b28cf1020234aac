using Orrowin.board;
using Orrowin.data;
using Orrowin.objects;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Merges made as a player makes them, for the whole-game tests.</summary>
internal static class DriverMerges
{
    /// <summary>
    /// Three of a template the board does not hold made with the tester's debug panel (the game booted with its debug
    /// gate), then merged as a player drags them, away from what the merge would merge on with. Returns what it made.
    /// </summary>
    public static DrawnObject SpawnAndMerge(this GameDriver game, string prefab)
    {
        game.SpawnWithDebugTools(prefab, 3);
        return game.MergeOnBoard(prefab, apart: true);
    }

    /// <summary>
    /// A merge of <paramref name="size"/> objects of the template lying on the living land, made as a player makes
    /// it: when a free cell touches groups of them that with one more make the merge, the nearest loose one is
    /// dragged there (or, when they already lie together, one of them lifted off the rest and set down beside it);
    /// otherwise (for a merge of three) a loose one is first brought beside another. Any tip that
    /// opens on the way is read. <paramref name="apart"/>: cells beside the chain's next kind (where what the merge makes
    /// would merge on) are taken last. Returns what the merge made where the last one was dropped.
    /// </summary>
    public static DrawnObject MergeOnBoard(this GameDriver game, string prefab, int size = 3, bool apart = false)
    {
        MatchObjectDefinition def = MatchObjectDefinition.Definitions[prefab];
        bool BesideTheNext(Cell target) => apart && game.Board.AllCells.Any(c => Touch(c, target)
            && c.Occupant?.MatchDefinition is { } d && d.EnglishChainName == def.EnglishChainName && d.ChainPosition == def.ChainPosition + 1);
        using GameDriver.Scope inGame = game.Enter();
        Board board = game.Board;
        for (int move = 0; move < 6; move++)
        {
            DriverWins.ReadTips(game);
            game.CollectThePoints();
            game.Until(() => board.AllCells.All(c => c.Occupant is not { } o || o.PrefabName != prefab || o.State == MatchStateID.Idle), "the " + prefab + " to settle", 60 * 10);
            List<Cell> alike = board.LivingCells.Where(c => c.Occupant is { State: MatchStateID.Idle } o && !o.IsDestroyed && o.PrefabName == prefab)
                .GroupBy(c => c.Occupant).Select(g => g.First()).ToList();
            Assert.True(alike.Count >= size, $"{alike.Count} {prefab} on the living land of {game.Game?.CurrentLevel?.Data.LevelID}, {size} wanted; on the board: "
                + string.Join(", ", board.AllCells.Where(c => c.Occupant?.PrefabName == prefab).Select(c => $"({c.m_xIndex}, {c.m_yIndex}) {c.Occupant!.State}{(c.Dead ? " dead" : "")}")));
            List<HashSet<Cell>> groups = GroupsOf(alike);
            List<Cell> free = board.EmptyLivingCells.Where(c => !c.IsKeyhole).OrderBy(BesideTheNext).ToList();
            foreach (Cell target in free)
            {
                List<HashSet<Cell>> touching = groups.Where(g => g.Any(c => Touch(c, target))).ToList();
                int joined = touching.Sum(g => g.Count);
                Cell? loose = alike.Where(c => !touching.Any(g => g.Contains(c))).OrderBy(c => Distance(c, target)).FirstOrDefault();
                if (joined >= size - 1 && joined < size + 1 && loose != null)
                {
                    return MergeByDrag(game, loose, target, prefab);
                }
            }
            // Enough of them side by side already (as the tester's spawning sets them down): one lifted off the
            // group and set down on a free cell beside the rest.
            foreach (Cell target in free)
            {
                foreach (Cell mover in alike.Where(c => groups.Any(g => g.Count >= size && g.Contains(c))).OrderBy(c => Distance(c, target)))
                {
                    int joined = GroupsOf(alike.Where(c => c != mover).ToList()).Where(g => g.Any(c => Touch(c, target))).Sum(g => g.Count);
                    if (joined >= size - 1 && joined < size + 1)
                    {
                        return MergeByDrag(game, mover, target, prefab);
                    }
                }
            }
            // No merge in one move: a loose one beside another, where it touches nothing else of its kind and the
            // pair it makes has a free cell beside it for the third; in a crowded corner with no such cell, one is
            // first taken out to open ground.
            Assert.Equal(3, size);
            (Cell from, Cell to, bool room) = alike.SelectMany(a => free.Where(f => Touch(f, a) && groups.Where(g => g.Any(c => Touch(c, f))).Sum(g => g.Count) == 1)
                    .Select(f => (from: alike.Where(o => o != a && !Touch(o, a)).OrderBy(o => Distance(o, f)).First(), to: f, room: free.Any(c => c != f && (Touch(c, a) || Touch(c, f))))))
                .OrderByDescending(t => t.room).ThenBy(t => Distance(t.from, t.to)).FirstOrDefault();
            if (!room)
            {
                (from, to) = free.Where(f => free.Count(c => Touch(c, f)) >= 2 && !alike.Any(a => Touch(a, f)))
                    .Select(f => (from: alike.OrderBy(a => Distance(a, f)).First(), to: f))
                    .OrderBy(t => Distance(t.from, t.to)).First();
            }
            Drag(game, from.Occupant!, to);
        }
        throw new InvalidOperationException("no merge of " + prefab + " found");
    }

    /// <summary>The object of the cell dragged to the target, where it makes the merge: returns what the merge made.</summary>
    private static DrawnObject MergeByDrag(GameDriver game, Cell from, Cell target, string prefab)
    {
        Drag(game, from.Occupant!, target);
        // A merge that sets off the win (its output merging on into the goal's object) ends the level instead.
        game.Until(() => (target.Occupant is { } made && made.PrefabName != prefab && made.State == MatchStateID.Idle)
            || game.Game?.CurrentLevel is { State: not Orrowin.levels.LevelStateID.Playing }, "the merge of " + prefab);
        return target.Occupant!;
    }

    /// <summary>
    /// Every points pick-up and fallen star lying on the board tapped, as a player collects what merges, wells and
    /// goals drop before the next move (a pick-up left lying takes the free cell a merge needs).
    /// </summary>
    public static void CollectThePoints(this GameDriver game)
    {
        foreach (DrawnObject points in DrawnObject.GuidMap.Values
            .Where(o => (o.PrefabName == "Points_1_Root" || o.PrefabName.StartsWith("Fallen_Star_", StringComparison.Ordinal)) && !o.IsDestroyed).ToList())
        {
            CameraManager.Instance!.CenterAt(points.X, points.Y);
            game.Frames(2);
            game.Tap(game.ScreenOf(points));
            game.Frames(10);
        }
    }

    private static List<HashSet<Cell>> GroupsOf(List<Cell> cells)
    {
        var groups = new List<HashSet<Cell>>();
        foreach (Cell cell in cells)
        {
            List<HashSet<Cell>> touching = groups.Where(g => g.Any(c => Touch(c, cell))).ToList();
            var merged = new HashSet<Cell> { cell };
            foreach (HashSet<Cell> g in touching)
            {
                merged.UnionWith(g);
                groups.Remove(g);
            }
            groups.Add(merged);
        }
        return groups;
    }

    private static bool Touch(Cell a, Cell b) => Math.Abs(a.m_xIndex - b.m_xIndex) + Math.Abs(a.m_yIndex - b.m_yIndex) == 1;

    private static int Distance(Cell a, Cell b) => Math.Abs(a.m_xIndex - b.m_xIndex) + Math.Abs(a.m_yIndex - b.m_yIndex);

    /// <summary>The camera brought over the way, then the object dragged to the cell.</summary>
    private static void Drag(GameDriver game, DrawnObject obj, Cell to)
    {
        System.Numerics.Vector2 end = Board.MapGridToWorld(to.m_xIndex + 0.5f, to.m_yIndex + 0.5f);
        CameraManager.Instance!.CenterAt((obj.X + end.X) / 2f, (obj.Y + end.Y) / 2f);
        game.Frames(2);
        game.DragTo(obj, to.m_xIndex, to.m_yIndex);
        game.Frames(3);
    }

    /// <summary>
    /// Plays the level in progress to its win by merges only, as a player who reads the goal does: of the goal's
    /// chain below it on the living land, the highest kind there are three of is merged (five at once where three
    /// would leave two over, for the bonus object), until the goal's object is made. <paramref name="beforeEachMerge"/>
    /// is what the player sees to first (enemies to fight, say); <paramref name="whenNoMerge"/> is the player's other
    /// move when no three are there (true: a move was made, look again). Returns the merges made.
    /// </summary>
    public static int MergeToTheWin(this GameDriver game, int mergeLimit = 20, Action? beforeEachMerge = null, Func<bool>? whenNoMerge = null)
    {
        using GameDriver.Scope inGame = game.Enter();
        Orrowin.levels.Level level = game.Game!.CurrentLevel!;
        MatchObjectDefinition goal = MatchObjectDefinition.Definitions[level.Data.LevelCompletion_PrefabName];
        int merges = 0;
        while (level.State == Orrowin.levels.LevelStateID.Playing)
        {
            Assert.True(merges < mergeLimit, "no win after " + merges + " merges in " + level.ID);
            DriverWins.ReadTips(game);
            beforeEachMerge?.Invoke();
            if (level.State != Orrowin.levels.LevelStateID.Playing)
            {
                break;
            }
            (string prefab, int count) = game.Board.LivingCells
                .Select(c => c.Occupant).OfType<DrawnObject>()
                .Where(o => !o.IsDestroyed && o.Draggable && o.MatchDefinition is { } d && d.EnglishChainName == goal.EnglishChainName && d.ChainPosition < goal.ChainPosition)
                .Distinct()
                .GroupBy(o => o.PrefabName)
                .Where(g => g.Count() >= 3)
                .OrderByDescending(g => g.First().MatchDefinition!.ChainPosition)
                .Select(g => (g.Key, g.Count()))
                .FirstOrDefault();
            if (prefab == null && whenNoMerge != null && whenNoMerge())
            {
                continue;
            }
            Assert.True(prefab != null, "no three of a kind of " + goal.EnglishChainName + " below " + goal.PrefabName + " on the living land of " + level.ID + " after "
                + merges + " merges; on the board: " + string.Join(", ", game.Board.AllCells.Where(c => c.Occupant?.MatchDefinition?.EnglishChainName == goal.EnglishChainName)
                    .Select(c => $"({c.m_xIndex}, {c.m_yIndex}) {c.Occupant!.PrefabName}{(c.Dead ? " dead" : "")}").Distinct()));
            // Five where three would leave two over: the bonus object of five makes up for them.
            game.MergeOnBoard(prefab, count % 3 == 2 ? 5 : 3);
            merges++;
            game.Until(() => level.State != Orrowin.levels.LevelStateID.Playing
                || game.Board.AllCells.All(c => c.Occupant is not { MatchDefinition: { } d } o || d.EnglishChainName != goal.EnglishChainName || o.Idle),
                "the merge of " + prefab + " to settle", 300);
        }
        return merges;
    }
}
