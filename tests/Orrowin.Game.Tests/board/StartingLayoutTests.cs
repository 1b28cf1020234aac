using Orrowin.board;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.board;

/// <summary>
/// The hand-placed starts of the camp and the small level: every object of the map stands on the board,
/// no three alike touch (nothing would merge by itself), and several chains offer a first merge: two
/// alike side by side and a third of them a short drag away.
/// </summary>
public sealed class StartingLayoutTests : BoardPlayTestBase
{
    private static readonly (int dx, int dy)[] s_sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    [Theory]
    [InlineData("Level_Home", true)]
    [InlineData("Level_Isles_1", false)]
    public void The_start_has_no_ready_made_group_and_offers_first_merges_in_several_chains(string level, bool camp)
    {
        UseOfferBundles();
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load(level, camp ? BoardScene.s_campAdditiveMaps : null));
        Assert.DoesNotContain(m_engineLog, l => l.Level >= Orrowin.foundation.logging.EngineLogLevel.Error);

        string? At(int x, int y) => board.CellAt(x, y)?.Occupant is { IsDestroyed: false } o && o.Definition.RequiresCellPlacement ? o.PrefabName : null;
        var offers = new HashSet<string>();
        foreach (Cell cell in board.AllCells)
        {
            int x = cell.m_xIndex, y = cell.m_yIndex;
            if (At(x, y) is not { } name)
            {
                continue;
            }
            List<(int, int)> group = Group(x, y, name, At);
            Assert.True(group.Count < 3, $"{level}: {group.Count} {name} touch at ({x}, {y}) and would merge at once");
            if (group.Count == 2)
            {
                // A third one within three steps of the pair, not part of it.
                bool thirdNear = board.AllCells.Any(c => At(c.m_xIndex, c.m_yIndex) == name && !group.Contains((c.m_xIndex, c.m_yIndex))
                    && group.Any(g => Math.Abs(g.Item1 - c.m_xIndex) + Math.Abs(g.Item2 - c.m_yIndex) <= 3));
                if (thirdNear)
                {
                    offers.Add(name);
                }
            }
        }
        Assert.True(offers.Count >= 4, $"{level}: first merges ready in {string.Join(", ", offers)}");
        Assert.Contains(board.AllCells, c => c.Dead);
    }

    private static List<(int, int)> Group(int x, int y, string name, Func<int, int, string?> at)
    {
        var group = new List<(int, int)>();
        var open = new Stack<(int, int)>();
        open.Push((x, y));
        while (open.Count > 0)
        {
            (int cx, int cy) = open.Pop();
            if (group.Contains((cx, cy)) || at(cx, cy) != name)
            {
                continue;
            }
            group.Add((cx, cy));
            foreach ((int dx, int dy) in s_sides)
            {
                open.Push((cx + dx, cy + dy));
            }
        }
        return group;
    }
}
