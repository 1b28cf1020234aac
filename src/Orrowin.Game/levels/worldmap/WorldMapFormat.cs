using System.Collections.Immutable;
using System.Numerics;
using System.Text;

namespace Orrowin.levels.worldmap;

/// <summary>A level marker of the world map: the level, its challenge version (empty when none) and where it stands.</summary>
public sealed record WorldMapNode(string Level, string Challenge, Vector2 Position);

/// <summary>The dots of one unlock link, from the level that unlocks to the level it unlocks, in world units.</summary>
public sealed record WorldMapPath(string From, string To, IReadOnlyList<Vector2> Points);

/// <summary>An enemy tower: its type ("camp", "levelrewards", "star", "zore") and the level whose first win fells it.</summary>
public sealed record WorldMapTower(string Type, string Level, Vector2 Position);

/// <summary>
/// The compiled world map "Levels/WorldMap": the camera bounds, the level markers, the unlock paths, the
/// towers and the land grid. The map editor's pixel coordinates become world units of 64 pixels, y pointing
/// up. Little-endian: format (int32), bounds (4 × float32: x, y, width, height), then three counted lists
/// (int32 count) of markers (level, challenge, x, y), paths (from, to, point count, points) and towers (type,
/// level, x, y); texts are an int32 byte count and UTF-8 bytes. Format 2 then has the land grid: columns and
/// rows (int32 each, 0 and 0 when the map has none), the cell size in world units (float32), and one byte per
/// cell row by row from the top left (1 land, 0 water). Cell (c, r) covers x from c to c + 1 cells and y from
/// -r - 1 to -r cells. A format 1 file has no grid.
/// </summary>
public sealed class WorldMapFormat
{
    public const int k_format = 3;
    public const int k_formatWithoutHidden = 2;
    public const int k_formatWithoutGround = 1;
    public const int k_maxGroundCells = 1 << 20;
    public const string k_resourceName = "Levels/WorldMap";
    public const float k_pixelsPerUnit = 64f;
    public const int k_maxCount = 4096;
    public const int k_maxTextBytes = 256;
    public static readonly ImmutableArray<string> s_towerTypes = ["camp", "levelrewards", "star", "zore"];

    /// <summary>The camera rectangle: x, y of its lower left corner, width, height.</summary>
    public Vector4 Bounds;
    public List<WorldMapNode> Nodes { get; } = new();
    public List<WorldMapPath> Paths { get; } = new();
    public List<WorldMapTower> Towers { get; } = new();

    /// <summary>Locations the map does not show or list until a tester opens one (the test level).</summary>
    public List<WorldMapNode> HiddenNodes { get; } = new();

    /// <summary>The land grid's size; 0 × 0 when the map has none (then all of it is land).</summary>
    public int GroundColumns { get; private set; }
    public int GroundRows { get; private set; }
    public float GroundCellSize { get; private set; } = 1f;
    private byte[] m_ground = [];

    public bool HasGround => GroundColumns > 0 && GroundRows > 0;

    /// <summary>Sets the land grid: <paramref name="land"/> row by row from the top left.</summary>
    public void SetGround(int columns, int rows, float cellSize, IReadOnlyList<bool> land)
    {
        if (columns < 0 || rows < 0 || (long)columns * rows > k_maxGroundCells || land.Count != columns * rows || !(cellSize > 0f))
        {
            throw new ArgumentException("a land grid of " + columns + " × " + rows + " cells needs that many cells and a positive cell size");
        }
        GroundColumns = columns;
        GroundRows = rows;
        GroundCellSize = cellSize;
        m_ground = new byte[land.Count];
        for (int i = 0; i < land.Count; i++)
        {
            m_ground[i] = land[i] ? (byte)1 : (byte)0;
        }
    }

    /// <summary>Whether a cell is land; outside the grid is water (a map without a grid is all land).</summary>
    public bool IsLand(int column, int row)
    {
        if (!HasGround)
        {
            return true;
        }
        return column >= 0 && row >= 0 && column < GroundColumns && row < GroundRows && m_ground[row * GroundColumns + column] != 0;
    }

    /// <summary>The cell under a world point.</summary>
    public (int Column, int Row) CellAt(Vector2 world) =>
        ((int)MathF.Floor(world.X / GroundCellSize), (int)MathF.Floor(-world.Y / GroundCellSize));

    public bool IsLandAt(Vector2 world)
    {
        (int c, int r) = CellAt(world);
        return IsLand(c, r);
    }

    /// <summary>A map editor point (pixels, y down) in world units (y up).</summary>
    public static Vector2 ToWorld(float px, float py) => new(px / k_pixelsPerUnit, -py / k_pixelsPerUnit);

    public byte[] Write()
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(k_format);
            w.Write(Bounds.X);
            w.Write(Bounds.Y);
            w.Write(Bounds.Z);
            w.Write(Bounds.W);
            w.Write(Nodes.Count);
            foreach (WorldMapNode n in Nodes)
            {
                Node(w, n);
            }
            w.Write(Paths.Count);
            foreach (WorldMapPath p in Paths)
            {
                Text(w, p.From);
                Text(w, p.To);
                w.Write(p.Points.Count);
                foreach (Vector2 point in p.Points)
                {
                    w.Write(point.X);
                    w.Write(point.Y);
                }
            }
            w.Write(Towers.Count);
            foreach (WorldMapTower t in Towers)
            {
                Text(w, t.Type);
                Text(w, t.Level);
                w.Write(t.Position.X);
                w.Write(t.Position.Y);
            }
            w.Write(GroundColumns);
            w.Write(GroundRows);
            w.Write(GroundCellSize);
            w.Write(m_ground);
            w.Write(HiddenNodes.Count);
            foreach (WorldMapNode n in HiddenNodes)
            {
                Node(w, n);
            }
        }
        return stream.ToArray();
    }

    /// <summary>Reads a compiled map; a truncated or foreign file fails with <see cref="InvalidDataException"/>.</summary>
    public static WorldMapFormat Read(byte[] data)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
            int format = r.ReadInt32();
            if (format != k_format && format != k_formatWithoutHidden && format != k_formatWithoutGround)
            {
                throw new InvalidDataException("world map format " + format + ", expected " + k_format);
            }
            var map = new WorldMapFormat { Bounds = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()) };
            int nodes = Count(r);
            for (int i = 0; i < nodes; i++)
            {
                map.Nodes.Add(Node(r));
            }
            int paths = Count(r);
            for (int i = 0; i < paths; i++)
            {
                string from = Text(r);
                string to = Text(r);
                int n = Count(r);
                var points = new Vector2[n];
                for (int k = 0; k < n; k++)
                {
                    points[k] = new Vector2(r.ReadSingle(), r.ReadSingle());
                }
                map.Paths.Add(new WorldMapPath(from, to, points));
            }
            int towers = Count(r);
            for (int i = 0; i < towers; i++)
            {
                map.Towers.Add(new WorldMapTower(Text(r), Text(r), new Vector2(r.ReadSingle(), r.ReadSingle())));
            }
            if (format >= k_formatWithoutHidden)
            {
                int columns = r.ReadInt32(), rows = r.ReadInt32();
                float cell = r.ReadSingle();
                if (columns < 0 || rows < 0 || (long)columns * rows > k_maxGroundCells || !(cell > 0f) || float.IsInfinity(cell))
                {
                    throw new InvalidDataException("a world map land grid of " + columns + " × " + rows + " cells of " + cell);
                }
                byte[] cells = r.ReadBytes(columns * rows);
                if (cells.Length != columns * rows)
                {
                    throw new EndOfStreamException();
                }
                map.SetGround(columns, rows, cell, Array.ConvertAll(cells, b => b != 0));
            }
            if (format >= k_format)
            {
                int hidden = Count(r);
                for (int i = 0; i < hidden; i++)
                {
                    map.HiddenNodes.Add(Node(r));
                }
            }
            return map;
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the world map ends early", e);
        }
    }

    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > k_maxCount)
        {
            throw new InvalidDataException("a world map list of " + n + " entries");
        }
        return n;
    }

    private static void Node(BinaryWriter w, WorldMapNode n)
    {
        Text(w, n.Level);
        Text(w, n.Challenge);
        w.Write(n.Position.X);
        w.Write(n.Position.Y);
    }

    private static WorldMapNode Node(BinaryReader r) => new(Text(r), Text(r), new Vector2(r.ReadSingle(), r.ReadSingle()));

    private static void Text(BinaryWriter w, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static string Text(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > k_maxTextBytes)
        {
            throw new InvalidDataException("a world map text of " + n + " bytes");
        }
        return Encoding.UTF8.GetString(r.ReadBytes(n));
    }
}
