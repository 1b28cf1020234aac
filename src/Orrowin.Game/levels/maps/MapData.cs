using System.Globalization;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.levels.maps;

/// <summary>
/// A level map read from its binary resource: six grids of tiles (Ground, Death, Entities, Fog, Keys,
/// WorkLand) indexed [x][y] with y = 0 the bottom row, the fog cells of this map by group, and, for the home
/// camp, the additive maps merged into it cell by cell with the fog groups each brought in.
/// </summary>
public sealed class MapData : IBoardMapLayers
{
    public const int k_NO_TILE = 0;
    public const string k_levelsFolder = "Levels/";
    /// <summary>The flip and rotation bits of the map editor's GIDs; the binary form carries none.</summary>
    public const uint k_flipBits = 0xF0000000;
    /// <summary>Failed placements of one layer written to the error log one by one; the rest are counted.</summary>
    private const int k_maxPlacementErrorLinesPerLayer = 16;
    /// <summary>The smallest tileset entry: first GID and a one-byte path.</summary>
    private const int k_minTilesetEntryBytes = 5;
    /// <summary>The smallest layer: a one-byte name, width, height, marker and GID count.</summary>
    private const int k_minLayerBytes = 14;

    /// <summary>The order in which the grids are registered in <see cref="Layers"/> and merged.</summary>
    public static readonly MapTileLayerID[] k_layerRegistrationOrder =
    {
        MapTileLayerID.Fog, MapTileLayerID.Entities, MapTileLayerID.Death, MapTileLayerID.Ground, MapTileLayerID.Keys, MapTileLayerID.WorkLand,
    };

    public readonly int Format = 1;
    public int m_widthInCells;
    public int m_heightInCells;
    public bool m_arraysInitialized;

    public TiledTile?[][]? Ground;
    public TiledTile?[][]? Death;
    public TiledTile?[][]? Entities;
    public TiledTile?[][]? Fog;
    public TiledTile?[][]? Keyholes;
    public TiledTile?[][]? WorkLands;

    public readonly UberDictionary<MapTileLayerID, TiledTile?[][]> Layers = new("Layers", nameof(MapData));

    /// <summary>Every cell of this map's own Fog layer that received a tile, by the tile's group, in reading order.</summary>
    public readonly Dictionary<FogGroupID, List<IntCoordinate2D>> fogDict = new();

    /// <summary>For each merged additive map (by resource name), the fog groups it brought in; null until maps are merged.</summary>
    public Dictionary<string, List<FogGroupID>>? _additiveMapFogGroupData;

    private readonly string m_resourceName;

    /// <summary>Reads one map resource's bytes, then merges the additive maps (full resource names) in list order.</summary>
    public MapData(byte[] data, string resourceName, IReadOnlyList<string>? additiveMaps = null)
    {
        m_resourceName = resourceName;
        Read(new MapBytesReader(data, resourceName));
        TryMergeAdditiveMapData(additiveMaps);
    }

    public string ResourceName => m_resourceName;

    /// <summary>
    /// Reads the map "Levels/" + level name. A missing resource or a malformed map fails with
    /// <see cref="MapFormatException"/> or <see cref="FileNotFoundException"/>; the caller reports it.
    /// </summary>
    public static MapData Load(string levelName, IReadOnlyList<string>? additiveMaps = null)
    {
        string resource = k_levelsFolder + levelName;
        return new MapData(ExcelDatabase.GetGameConf(resource), resource, additiveMaps);
    }

    /// <summary>As <see cref="Load"/>, but a map that cannot be read is reported and gives null.</summary>
    public static MapData? TryLoad(string levelName, IReadOnlyList<string>? additiveMaps = null)
    {
        try
        {
            return Load(levelName, additiveMaps);
        }
        catch (Exception e) when (e is MapFormatException or FileNotFoundException)
        {
            GuiManager.ErrorMessage(e, "Could not read the map " + k_levelsFolder + levelName);
            return null;
        }
    }

    public int Width => m_widthInCells;

    public int Height => m_heightInCells;

    /// <summary>The grid of a layer, or null when the map has none.</summary>
    public TiledTile?[][]? GridOf(MapTileLayerID layer) => Layers.TryGetValue(layer, out TiledTile?[][]? grid) ? grid : null;

    /// <summary>The tile of a layer at a position; null outside the map or where the layer has none.</summary>
    public TiledTile? TileAt(MapTileLayerID layer, int x, int y)
    {
        TiledTile?[][]? grid = GridOf(layer);
        if (grid == null || x < 0 || x >= grid.Length || y < 0 || y >= grid[x].Length)
        {
            return null;
        }
        return grid[x][y];
    }

    internal void Read(MapBytesReader reader)
    {
        reader.ReadInt32();
        int tilesetCount = reader.ReadCount("tileset count", QoLimits.k_maxMapTilesets, k_minTilesetEntryBytes);
        var table = new UberDictionary<TiledTileset, int>("TilesetToFirstGID", nameof(MapData), tilesetCount);
        for (int i = 0; i < tilesetCount; i++)
        {
            int entryAt = reader.Position;
            int firstGid = reader.ReadInt32();
            string path = reader.ReadString();
            string name = StripPathAndFileExtension(path);
            TiledTileset tileset = TilesetManager.Instance.GetTileset(name)
                ?? throw reader.Refuse(entryAt, $"the tileset \"{name}\" could not be loaded");
            if (table.ContainsKey(tileset))
            {
                throw reader.Refuse(entryAt, $"the tileset \"{name}\" is listed twice");
            }
            table.Add(tileset, firstGid);
        }
        TilesetManager.Instance.CalibrateGIDsForCurrentLevel(table);

        int layerCount = reader.ReadCount("layer count", QoLimits.k_maxMapLayers, k_minLayerBytes);
        for (int i = 0; i < layerCount; i++)
        {
            ReadLayer(reader);
        }
    }

    private void ReadLayer(MapBytesReader reader)
    {
        string layerName = reader.ReadString();
        MapTileLayerID layerId = layerName.Length == 0 ? MapTileLayerID.Ground : Globals.GetEnumValue<MapTileLayerID>(layerName);
        int at = reader.Position;
        int width = reader.ReadInt32();
        int height = reader.ReadInt32();
        if (width < 0 || height < 0 || width > QoLimits.k_maxMapSide || height > QoLimits.k_maxMapSide || (long)width * height > QoLimits.k_maxMapCells)
        {
            throw reader.Refuse(at, $"layer \"{layerName}\" has the size ({width}, {height}), "
                + $"outside 0 to {QoLimits.k_maxMapSide} a side and {QoLimits.k_maxMapCells} cells");
        }
        if (!m_arraysInitialized)
        {
            CreateGrids(width, height);
        }
        else if (width != m_widthInCells || height != m_heightInCells)
        {
            GuiManager.ErrorMessage("检测到地图层尺寸不符 .期望地图的所有层都有一致的尺寸,不符合的尺寸: (" + width + ", " + height + ") != ("
                + m_widthInCells + ", " + m_heightInCells + ")");
        }
        reader.ReadByte();
        int count = reader.ReadCount("GID count", int.MaxValue / 4, 4);

        TiledTile?[][]? grid = GridOf(layerId);
        int x = 0;
        int y = height - 1;
        int failed = 0;
        int flipped = 0;
        for (int i = 0; i < count; i++)
        {
            int gid = reader.ReadInt32();
            if (gid != k_NO_TILE)
            {
                if (((uint)gid & k_flipBits) != 0)
                {
                    flipped++;
                }
                else if (!Place(grid, layerId, gid, x, y))
                {
                    failed++;
                    if (failed <= k_maxPlacementErrorLinesPerLayer)
                    {
                        EngineLog.Error("加载地图" + layerName + "层[" + y + "," + x + "]错误 gid=" + gid);
                    }
                }
            }
            x++;
            if (x >= width)
            {
                y--;
                x = 0;
            }
        }
        if (failed > k_maxPlacementErrorLinesPerLayer)
        {
            EngineLog.Error($"{reader.ResourceName}: layer \"{layerName}\" has {failed - k_maxPlacementErrorLinesPerLayer} more GIDs outside the map.");
        }
        if (flipped > 0)
        {
            GuiManager.ErrorMessage($"{reader.ResourceName}: layer \"{layerName}\" has {flipped} flipped or rotated tiles; tiles are drawn unflipped only, so those cells stay empty.");
        }
    }

    /// <summary>Places one non-empty GID; false only when the position is outside the grids.</summary>
    private bool Place(TiledTile?[][]? grid, MapTileLayerID layerId, int gid, int x, int y)
    {
        if (grid != null && (x < 0 || x >= grid.Length || y < 0 || y >= grid[x].Length))
        {
            return false;
        }
        TiledTile? tile = TilesetManager.Instance.GetTile(gid);
        if (tile == null || tile.IsFiller)
        {
            return true;
        }
        if (grid == null)
        {
            // A layer id outside the six (a number in place of a name) has no grid.
            GuiManager.ErrorMessage("(MapData)尝试加载不支持的地块 layerID:" + layerId);
            return true;
        }
        grid[x][y] = tile;
        if (layerId == MapTileLayerID.Fog)
        {
            if (!fogDict.TryGetValue(tile.FogGroup, out List<IntCoordinate2D>? cells))
            {
                cells = new List<IntCoordinate2D>();
                fogDict.Add(tile.FogGroup, cells);
            }
            cells.Add(new IntCoordinate2D(x, y));
        }
        return true;
    }

    private void CreateGrids(int width, int height)
    {
        Ground = NewGrid(width, height);
        Death = NewGrid(width, height);
        Entities = NewGrid(width, height);
        Fog = NewGrid(width, height);
        Keyholes = NewGrid(width, height);
        WorkLands = NewGrid(width, height);
        Layers.Add(MapTileLayerID.Fog, Fog);
        Layers.Add(MapTileLayerID.Entities, Entities);
        Layers.Add(MapTileLayerID.Death, Death);
        Layers.Add(MapTileLayerID.Ground, Ground);
        Layers.Add(MapTileLayerID.Keys, Keyholes);
        Layers.Add(MapTileLayerID.WorkLand, WorkLands);
        m_widthInCells = width;
        m_heightInCells = height;
        m_arraysInitialized = true;
    }

    private static TiledTile?[][] NewGrid(int width, int height)
    {
        var grid = new TiledTile?[width][];
        for (int x = 0; x < width; x++)
        {
            grid[x] = new TiledTile?[height];
        }
        return grid;
    }

    /// <summary>
    /// Merges the listed additive maps (full resource names) in list order; empty names are skipped. An
    /// additive map that cannot be read is reported and left out; the base map stays as it is.
    /// </summary>
    public void TryMergeAdditiveMapData(IReadOnlyList<string>? additiveMaps)
    {
        if (additiveMaps == null)
        {
            return;
        }
        _additiveMapFogGroupData = new Dictionary<string, List<FogGroupID>>(additiveMaps.Count, StringComparer.Ordinal);
        foreach (string name in additiveMaps)
        {
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }
            MapData additive;
            try
            {
                additive = new MapData(ExcelDatabase.GetGameConf(name), name);
            }
            catch (Exception e) when (e is MapFormatException or FileNotFoundException)
            {
                GuiManager.ErrorMessage(e, "加载附加地图失败:" + name + ". The additive map is left out.");
                continue;
            }
            AdditiveMergeFrom(additive, name);
        }
    }

    /// <summary>
    /// Merges one map read on its own into this one, layer by layer: a cell this map already holds in that
    /// layer is kept and the conflict reported; fog groups the additive map brings in are listed under its name.
    /// </summary>
    public void AdditiveMergeFrom(MapData additive, string name)
    {
        if (additive.m_widthInCells != m_widthInCells || additive.m_heightInCells != m_heightInCells)
        {
            GuiManager.ErrorMessage("加载附加地图失败:" + name + ". 尺寸 + (" + additive.m_widthInCells + ", " + additive.m_heightInCells
                + ") 和原始地图不符合 + (" + m_widthInCells + ", " + m_heightInCells + ")");
        }
        _additiveMapFogGroupData ??= new Dictionary<string, List<FogGroupID>>(StringComparer.Ordinal);
        foreach (MapTileLayerID layer in k_layerRegistrationOrder)
        {
            TiledTile?[][]? source = additive.GridOf(layer);
            if (source == null)
            {
                continue;
            }
            List<FogGroupID>? broughtIn = null;
            if (layer == MapTileLayerID.Fog)
            {
                broughtIn = new List<FogGroupID>();
                _additiveMapFogGroupData[name] = broughtIn;
            }
            TiledTile?[][]? target = GridOf(layer);
            if (target == null)
            {
                continue;
            }
            // Walks this map's size; cells beyond a smaller additive map have no additive tile.
            int width = Math.Min(m_widthInCells, additive.m_widthInCells);
            int height = Math.Min(m_heightInCells, additive.m_heightInCells);
            for (int x = 0; x < width; x++)
            {
                for (int y = 0; y < height; y++)
                {
                    TiledTile? tile = source[x][y];
                    if (tile == null)
                    {
                        continue;
                    }
                    if (target[x][y] != null)
                    {
                        GuiManager.ErrorMessage("附加地图 " + name + " 和目标地图冲突, layer:" + layer + " 坐标 (" + GetPositionInMap(x, y) + ")");
                        continue;
                    }
                    target[x][y] = tile;
                    if (broughtIn != null && tile.FogGroup != FogGroupID.NONE && !broughtIn.Contains(tile.FogGroup))
                    {
                        broughtIn.Add(tile.FogGroup);
                    }
                }
            }
        }
    }

    /// <summary>The fog groups the additive map of that name (without folder) brought in; null when there is no entry.</summary>
    public List<FogGroupID>? QueryFogGroupsByMapName(string mapName)
    {
        if (_additiveMapFogGroupData == null)
        {
            return null;
        }
        return _additiveMapFogGroupData.TryGetValue(k_levelsFolder + mapName, out List<FogGroupID>? groups) ? groups : null;
    }

    /// <summary>"column,row" with the row counted from the top, as the map editor shows it.</summary>
    public string GetPositionInMap(int x, int y) =>
        x.ToString(CultureInfo.InvariantCulture) + "," + (m_heightInCells - 1 - y).ToString(CultureInfo.InvariantCulture);

    public void Clear()
    {
        Ground = Death = Entities = Fog = Keyholes = WorkLands = null;
        _additiveMapFogGroupData?.Clear();
        fogDict.Clear();
        Layers.Clear();
    }

    /// <summary>The file name without folder and extension: the text after the last "/", cut before the last ".".</summary>
    public static string StripPathAndFileExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        string file = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }

    // --- the board's view of the layers ---

    public string? GroundTileAt(int x, int y) => TileAt(MapTileLayerID.Ground, x, y)?.PrefabName;

    public FogGroupID FogGroupAt(int x, int y) => TileAt(MapTileLayerID.Fog, x, y)?.FogGroup ?? FogGroupID.NONE;

    public bool HasFogTile(int x, int y) => TileAt(MapTileLayerID.Fog, x, y) != null;

    public FogGroupID? KeysGroupAt(int x, int y) => TileAt(MapTileLayerID.Keys, x, y)?.FogGroup;
}
