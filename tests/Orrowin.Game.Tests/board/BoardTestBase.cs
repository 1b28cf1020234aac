using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

/// <summary>A definition with every flag settable.</summary>
public sealed class TestDefinition : IBoardObjectDefinition
{
    public TestDefinition(string prefabName, int width = 1, int height = 1)
    {
        PrefabName = prefabName;
        WidthInTiles = width;
        HeightInTiles = height;
    }

    public string PrefabName { get; }
    public int WidthInTiles { get; }
    public int HeightInTiles { get; }
    public bool RequiresCellPlacement { get; set; } = true;
    public bool KeepAtBirthPoint { get; set; }
    public bool CanDropFarOutOfBounds { get; set; }
    public bool CanNotDestruction { get; set; }
    public bool IsTrashType { get; set; }
    public bool IsBaseType { get; set; } = true;
    public bool Matchable { get; set; } = true;
    public bool HasChain { get; set; }
    public string EnglishChainName { get; set; } = "";
    public int ChainPosition { get; set; } = -1;
    public int MergeInputCategory { get; set; }
    public string? MergeSecondInputPrefabName { get; set; }
    public HashSet<int> Categories { get; } = new();
    public bool HasCategory(int category) => Categories.Contains(category);
    public bool IsFog { get; set; }
}

/// <summary>Map layers drawn as text, top row first: '.' ground, ' ' no ground; fog and keys given per position.</summary>
public sealed class TestMap : IBoardMapLayers
{
    private readonly bool[,] m_ground;
    private readonly FogGroupID?[,] m_fog;
    private readonly FogGroupID?[,] m_keys;

    public TestMap(int width, int height, bool ground = true)
    {
        Width = width;
        Height = height;
        m_ground = new bool[width, height];
        m_fog = new FogGroupID?[width, height];
        m_keys = new FogGroupID?[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                m_ground[x, y] = ground;
            }
        }
    }

    public static TestMap FromRows(params string[] rowsTopFirst)
    {
        int h = rowsTopFirst.Length, w = rowsTopFirst.Max(r => r.Length);
        var map = new TestMap(w, h, false);
        for (int row = 0; row < h; row++)
        {
            for (int x = 0; x < rowsTopFirst[row].Length; x++)
            {
                map.m_ground[x, h - 1 - row] = rowsTopFirst[row][x] != ' ';
            }
        }
        return map;
    }

    public int Width { get; }
    public int Height { get; }

    public TestMap Fog(int x, int y, FogGroupID group)
    {
        m_fog[x, y] = group;
        return this;
    }

    public TestMap NoGround(int x, int y)
    {
        m_ground[x, y] = false;
        return this;
    }

    public TestMap Key(int x, int y, FogGroupID group)
    {
        m_keys[x, y] = group;
        return this;
    }

    public string? GroundTileAt(int x, int y) => m_ground[x, y] ? "Cell_Grass" : null;
    public FogGroupID FogGroupAt(int x, int y) => m_fog[x, y] ?? FogGroupID.NONE;
    public bool HasFogTile(int x, int y) => m_fog[x, y].HasValue;
    public FogGroupID? KeysGroupAt(int x, int y) => m_keys[x, y];
}

/// <summary>A host with one board component and a record of the error channel.</summary>
public abstract class BoardTestBase : FoundationTestBase
{
    protected readonly Board m_board;

    protected BoardTestBase()
    {
        m_board = new SceneObject("Board").AddComponent<Board>();
    }

    protected string[] Errors => EngineLines(EngineLogLevel.Error);

    /// <summary>Whether a report starting with the text went through the error channel (reports carry a stack trace after the text).</summary>
    protected bool Reported(string text) => Errors.Any(e => e.StartsWith(text, StringComparison.Ordinal));

    protected int ReportCount(string text) => Errors.Count(e => e.StartsWith(text, StringComparison.Ordinal));

    /// <summary>A board of W × H with a cell at every position of ground not under fog, linked.</summary>
    protected Board Build(IBoardMapLayers map)
    {
        m_board.InitGrid(map.Width, map.Height);
        m_board.m_mapData = map;
        for (int x = 0; x < map.Width; x++)
        {
            for (int y = 0; y < map.Height; y++)
            {
                if (map.GroundTileAt(x, y) != null && (!map.HasFogTile(x, y) || map.FogGroupAt(x, y) == FogGroupID.NONE))
                {
                    m_board.CreateCell(x, y);
                }
            }
        }
        m_board.SetAllCellDirectionalLinks();
        return m_board;
    }

    protected Board Build(int width, int height) => Build(new TestMap(width, height));

    /// <summary>An object of the definition standing on the block with its lower-left cell at (x, y).</summary>
    protected DrawnObject Place(IBoardObjectDefinition def, int x, int y)
    {
        DrawnObject obj = DrawnObject.Create(def);
        MetaCell? meta = m_board.GetMetaCell(x, y, def.WidthInTiles, def.HeightInTiles, OOBErrorTypeID.ShowIfAnyOOB);
        Assert.NotNull(meta);
        obj.OccupyMetaCell(meta);
        obj.Position = new Vector3(meta!.Center, 0);
        return obj;
    }

    protected void FillAll(IBoardObjectDefinition def)
    {
        foreach (Cell cell in m_board.AllCells.ToList())
        {
            if (!cell.Occupied)
            {
                Place(def, cell.XIndex, cell.YIndex);
            }
        }
    }

    protected static Vector2 CenterOf(int x, int y) => Board.MapGridToWorld(x + 0.5f, y + 0.5f);
}
