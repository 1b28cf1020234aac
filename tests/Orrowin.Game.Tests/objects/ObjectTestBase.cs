using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Game.Tests.board;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.objects;

/// <summary>A board with design-data definitions made in code, a seeded random source and a record of the game actions.</summary>
public abstract class ObjectTestBase : BoardTestBase
{
    protected readonly List<(GameActionTypeID Type, DrawnObject? Target, int Count)> m_actions = new();

    protected ObjectTestBase()
    {
        DEBUG.Reset();
        Globals.Seed(7);
        GameActionHandler.OnAction += (type, target, count) => m_actions.Add((type, target, count));
    }

    /// <summary>A definition named <paramref name="name"/> that merges into <paramref name="mergesInto"/> (none: no recipe).</summary>
    protected static MatchObjectDefinition Def(string name, string? mergesInto = null, int size = 1)
    {
        var def = new MatchObjectDefinition
        {
            PrefabName = name,
            EnglishName = name,
            WidthInTiles = size,
            HeightInTiles = size,
            Draggable = true,
            Selectable = true,
        };
        if (mergesInto != null)
        {
            def.MatchRecipe = Recipe(name, mergesInto);
        }
        MatchObjectDefinition.Definitions.Add(name, def);
        return def;
    }

    protected static MatchRecipe Recipe(string input, string output, string chanceItem = "", float chance = 0f)
    {
        var headers = new List<string> { "Match Input Item", "Default Output", "Also Drop Default Even if Chance Drops", "Chance of a Chance Drop", "Merge Category", "Additional Input Item" };
        var values = new List<string> { input, output, "x", chance.ToString(System.Globalization.CultureInfo.InvariantCulture), "", "" };
        if (chanceItem.Length > 0)
        {
            headers.AddRange(["Chance Item 1", "Weight 1", "Drop Count 1"]);
            values.AddRange([chanceItem, "1", "1"]);
        }
        var index = headers.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i);
        var cells = values.Select((v, i) => new ExcelCell(v, headers[i])).ToArray();
        return new MatchRecipe(new ExcelRow(cells, index, "test recipes"));
    }

    /// <summary>An initialised object standing on the block with its lower-left cell at (x, y).</summary>
    protected DrawnObject Put(IBoardObjectDefinition def, int x, int y)
    {
        DrawnObject obj = Place(def, x, y);
        obj.MainInitialization();
        return obj;
    }

    protected void Frames(int count, float seconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            m_clock.Advance(seconds);
            m_host.Step();
        }
    }

    /// <summary>Runs frames until the condition holds (at most five seconds of play).</summary>
    protected void FramesUntil(Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++)
        {
            Frames(1);
        }
        Assert.True(done(), "the board did not settle");
    }

    protected static List<DrawnObject> Live(IBoardObjectDefinition def) => DrawnObject.GetObjectsOfType(def).ToList();

    protected int ActionCount(GameActionTypeID type) => m_actions.Count(a => a.Type == type);

    /// <summary>Drags the object along the cells given, one late frame per cell, and lets go at the last.</summary>
    protected void Drag(DrawnObject obj, params (int X, int Y)[] path)
    {
        var session = new ObjectDragSession(obj, obj.Position2D);
        foreach ((int x, int y) in path)
        {
            session.DragTo(m_board, CenterOf(x, y));
            Frames(1);
        }
        session.Release();
    }

    protected static Vector2 Cell(int x, int y) => CenterOf(x, y);
}
