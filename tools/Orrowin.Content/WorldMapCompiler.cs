using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using Orrowin.levels.worldmap;

namespace Orrowin.Content;

/// <summary>
/// Compiles a world map, "WorldMap.tmx" into "Levels/WorldMap" (an event map "WorldMap_&lt;name&gt;.tmx" into
/// "Levels/WorldMap_&lt;name&gt;"): its object layers "Locations" (points with
/// "level" and optionally "challenge"), "Hidden" (points with "level": locations kept hidden until a tester
/// opens one), "Paths" (a polyline per unlock link, "from" and "to"), "Towers"
/// ("type", "level") and "Bounds" (one rectangle, the camera's), and its tile layer "Ground", the land grid:
/// each tile of the map's own tileset says "ground" = "land" or "water", an empty cell is water. It lints the
/// map against the level sheet: unknown or twice-placed levels, a child of a placed level without a marker, a
/// path that is no unlock link, an unknown tower type, a placed level without a map; and the land: a grid of
/// the wrong size, a tile that is neither land nor water, a marker or tower standing in the water.
/// </summary>
public sealed class WorldMapCompiler
{
    public const string k_fileName = "WorldMap";

    private readonly IReadOnlyDictionary<string, LevelLinkRow> m_levels;
    private readonly Func<string, bool> m_hasMap;
    private readonly List<ContentError> m_errors = new();

    /// <param name="levels">The level sheet's rows by id.</param>
    /// <param name="hasMap">Whether a level id has a compiled (linted) level map.</param>
    public WorldMapCompiler(IReadOnlyDictionary<string, LevelLinkRow> levels, Func<string, bool> hasMap)
    {
        m_levels = levels;
        m_hasMap = hasMap;
    }

    public IReadOnlyList<ContentError> Errors => m_errors;

    public byte[]? Output { get; private set; }

    /// <summary>The standard map "WorldMap.tmx" and the event maps "WorldMap_&lt;name&gt;.tmx" (the Christmas map "WorldMap_XMas").</summary>
    public static bool IsWorldMap(string filePath) =>
        Path.GetFileNameWithoutExtension(filePath) is { } name && (name == k_fileName || name.StartsWith(k_fileName + "_", StringComparison.Ordinal));

    /// <summary>The compiled map's resource: "Levels/WorldMap", or "Levels/WorldMap_&lt;name&gt;" for an event map.</summary>
    public static string ResourceNameOf(string filePath) => MapCompiler.k_levelsFolder + Path.GetFileNameWithoutExtension(filePath);

    public bool Compile(string filePath, string text)
    {
        XElement? root = TiledSources.Load(filePath, text, m_errors);
        if (root == null)
        {
            return false;
        }
        var map = new WorldMapFormat();
        var placed = new Dictionary<string, XElement>(StringComparer.Ordinal);
        bool bounds = false;
        foreach (XElement group in root.Elements("objectgroup"))
        {
            string layer = (string?)group.Attribute("name") ?? "";
            foreach (XElement obj in group.Elements("object"))
            {
                Vector2 at = WorldMapFormat.ToWorld(Float(obj, "x"), Float(obj, "y"));
                switch (layer)
                {
                    case "Hidden":
                        {
                            // A location the map keeps hidden until a tester opens it; its level is no link of the path.
                            string level = Property(obj, "level");
                            LintPlaced(filePath, obj, level, "the hidden location's level", placed);
                            map.HiddenNodes.Add(new WorldMapNode(level, "", at));
                            break;
                        }
                    case "Locations":
                        {
                            string level = Property(obj, "level");
                            string challenge = Property(obj, "challenge");
                            if (level.Length == 0)
                            {
                                m_errors.Add(TiledSources.At(filePath, obj, "a location without a \"level\""));
                                break;
                            }
                            foreach (string id in new[] { level, challenge }.Where(s => s.Length > 0))
                            {
                                LintPlaced(filePath, obj, id, "the location's level", placed);
                            }
                            map.Nodes.Add(new WorldMapNode(level, challenge, at));
                            break;
                        }
                    case "Paths":
                        {
                            string from = Property(obj, "from");
                            string to = Property(obj, "to");
                            if (!m_levels.TryGetValue(from, out LevelLinkRow? row) || !row.Unlocks.Contains(to, StringComparer.Ordinal))
                            {
                                m_errors.Add(TiledSources.At(filePath, obj, $"the path from \"{from}\" to \"{to}\" is no \"Level Unlocks\" link"));
                            }
                            string points = (string?)obj.Element("polyline")?.Attribute("points") ?? "";
                            var list = new List<Vector2>();
                            foreach (string pair in points.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                            {
                                string[] xy = pair.Split(',');
                                if (xy.Length == 2 && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
                                    && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float py))
                                {
                                    list.Add(WorldMapFormat.ToWorld(Float(obj, "x") + px, Float(obj, "y") + py));
                                }
                            }
                            if (list.Count < 2)
                            {
                                m_errors.Add(TiledSources.At(filePath, obj, "a path needs a polyline of at least two points"));
                            }
                            map.Paths.Add(new WorldMapPath(from, to, list));
                            break;
                        }
                    case "Towers":
                        {
                            string type = Property(obj, "type");
                            string level = Property(obj, "level");
                            if (WorldMapFormat.s_towerTypes.IndexOf(type) < 0)
                            {
                                m_errors.Add(TiledSources.At(filePath, obj, $"the tower type \"{type}\" is none of {string.Join(", ", WorldMapFormat.s_towerTypes)}"));
                            }
                            if (!m_levels.ContainsKey(level))
                            {
                                m_errors.Add(TiledSources.At(filePath, obj, $"the tower's level \"{level}\" is not in the level sheet"));
                            }
                            map.Towers.Add(new WorldMapTower(type, level, at));
                            break;
                        }
                    case "Bounds":
                        {
                            Vector2 far = WorldMapFormat.ToWorld(Float(obj, "x") + Float(obj, "width"), Float(obj, "y") + Float(obj, "height"));
                            map.Bounds = new Vector4(at.X, far.Y, far.X - at.X, at.Y - far.Y);
                            bounds = map.Bounds.Z > 0f && map.Bounds.W > 0f;
                            break;
                        }
                    default:
                        m_errors.Add(TiledSources.At(filePath, group, $"the object layer \"{layer}\" is none of Locations, Hidden, Paths, Towers, Bounds"));
                        goto nextGroup;
                }
            }
        nextGroup:;
        }
        ReadGround(filePath, root, map);
        if (!bounds)
        {
            m_errors.Add(TiledSources.At(filePath, root, "the world map needs a \"Bounds\" rectangle with a size"));
        }
        foreach ((string id, XElement at) in placed)
        {
            foreach (string child in m_levels[id].Unlocks)
            {
                if (m_levels.ContainsKey(child) && !placed.ContainsKey(child))
                {
                    m_errors.Add(TiledSources.At(filePath, at, $"\"{child}\", unlocked by the placed level \"{id}\", has no location"));
                }
            }
        }
        if (m_errors.Count > 0)
        {
            return false;
        }
        Output = map.Write();
        return true;
    }

    /// <summary>A level placed by a marker: in the level sheet, placed once, with a level map.</summary>
    private void LintPlaced(string filePath, XElement obj, string id, string what, Dictionary<string, XElement> placed)
    {
        if (!m_levels.ContainsKey(id))
        {
            m_errors.Add(TiledSources.At(filePath, obj, $"{what} \"{id}\" is not in the level sheet"));
        }
        else if (!placed.TryAdd(id, obj))
        {
            m_errors.Add(TiledSources.At(filePath, obj, $"the level \"{id}\" is placed twice (first at line {TiledSources.LineOf(placed[id]).line})"));
        }
        else if (!m_hasMap(id))
        {
            m_errors.Add(TiledSources.At(filePath, obj, $"the placed level \"{id}\" has no level map"));
        }
    }

    /// <summary>The "Ground" tile layer as the land grid; a map without one has none (all land).</summary>
    private void ReadGround(string filePath, XElement root, WorldMapFormat map)
    {
        XElement? layer = root.Elements("layer").FirstOrDefault(l => (string?)l.Attribute("name") == "Ground");
        if (layer == null)
        {
            return;
        }
        // The kinds of the map's own tiles by global id.
        var kinds = new Dictionary<int, string>();
        foreach (XElement tileset in root.Elements("tileset"))
        {
            int first = (int)Float(tileset, "firstgid");
            foreach (XElement tile in tileset.Elements("tile"))
            {
                kinds[first + (int)Float(tile, "id")] = Property(tile, "ground");
            }
        }
        int columns = (int)Float(layer, "width"), rows = (int)Float(layer, "height");
        int mapColumns = (int)Float(root, "width"), mapRows = (int)Float(root, "height");
        float tileSize = Float(root, "tilewidth");
        if (columns != mapColumns || rows != mapRows || columns <= 0 || rows <= 0 || tileSize <= 0f || Float(root, "tileheight") != tileSize)
        {
            m_errors.Add(TiledSources.At(filePath, layer, $"the \"Ground\" layer must be the map's size ({mapColumns} × {mapRows}) of square tiles, not {columns} × {rows}"));
            return;
        }
        string data = (string?)layer.Element("data") ?? "";
        string encoding = (string?)layer.Element("data")?.Attribute("encoding") ?? "";
        string[] cells = data.Split([',', '\n', '\r', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (encoding != "csv" || cells.Length != columns * rows)
        {
            m_errors.Add(TiledSources.At(filePath, layer, $"the \"Ground\" layer needs {columns * rows} cells in csv, not {cells.Length}"));
            return;
        }
        var land = new bool[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            if (!uint.TryParse(cells[i], NumberStyles.None, CultureInfo.InvariantCulture, out uint gid))
            {
                m_errors.Add(TiledSources.At(filePath, layer, $"the \"Ground\" cell {i % columns}, {i / columns} is \"{cells[i]}\", not a tile"));
                return;
            }
            // The top bits are the editor's flips.
            int id = (int)(gid & 0x0FFFFFFF);
            string kind = id == 0 ? "water" : kinds.GetValueOrDefault(id, "");
            if (kind is not ("land" or "water"))
            {
                m_errors.Add(TiledSources.At(filePath, layer, $"the \"Ground\" tile {id} at cell {i % columns}, {i / columns} has no \"ground\" of land or water"));
                return;
            }
            land[i] = kind == "land";
        }
        map.SetGround(columns, rows, tileSize / WorldMapFormat.k_pixelsPerUnit, land);
        foreach (WorldMapNode node in map.Nodes)
        {
            if (!map.IsLandAt(node.Position))
            {
                m_errors.Add(TiledSources.At(filePath, layer, $"the location of \"{node.Level}\" stands in the water at cell {map.CellAt(node.Position).Column}, {map.CellAt(node.Position).Row}"));
            }
        }
        foreach (WorldMapTower tower in map.Towers)
        {
            if (!map.IsLandAt(tower.Position))
            {
                m_errors.Add(TiledSources.At(filePath, layer, $"the {tower.Type} tower of \"{tower.Level}\" stands in the water at cell {map.CellAt(tower.Position).Column}, {map.CellAt(tower.Position).Row}"));
            }
        }
    }

    private static float Float(XElement obj, string attribute) =>
        float.TryParse((string?)obj.Attribute(attribute), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    private static string Property(XElement obj, string name) =>
        obj.Element("properties")?.Elements("property").FirstOrDefault(p => (string?)p.Attribute("name") == name) is { } p
            ? ((string?)p.Attribute("value") ?? p.Value).Trim()
            : "";
}
