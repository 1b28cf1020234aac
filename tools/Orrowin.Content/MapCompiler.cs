/*
 * Source texts come in through AddTileset and AddMap, which parse them into lists. Compile then
 * checks tilesets, maps and additive maps in that order, since maps are resolved against the
 * tilesets and additive maps against the grids of maps already checked. Problems go into one error
 * list shared with the parser instead of being thrown, so one run can report many, and a single
 * entry stops Compile from writing output. CheckMap turns each accepted layer into a grid of (GID,
 * line, column) with y counted up from the bottom row, which BoardOf and CheckAdditiveMaps read.
 * The static Write methods work from the parsed sources, not the grids, and check nothing
 * themselves.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orrowin.board;
using Orrowin.foundation.framework;
using Orrowin.levels.maps;

namespace Orrowin.Content;

/// <summary>
/// Compiles the map editor's sources, content/maps/*.tmx and *.tsx, into the game's binary forms: each map
/// "X.tmx" into "Levels/X", each tileset "T.tsx" into "Levels/T" plus its sheet "_Data_Tiles_&lt;id&gt;".
/// It checks what the game would otherwise take silently or reject at run time: layer names, sizes, GIDs,
/// templates of placed objects, tile properties, repeated dead levels, and additive maps against their base.
/// </summary>
public sealed class MapCompiler
{
    public const string k_levelsFolder = "Levels/";
    /// <summary>
    /// CheckTile refuses a GID with any of these top four bits set, so 0x80000005 is reported as
    /// flipped and is not looked up as tile 5.
    /// </summary>
    public const uint k_flipBits = 0xF0000000;
    public const string k_tileSheetPrefix = "_Data_Tiles_";
    /// <summary>The game refuses layers of more tiles per row or rows than this.</summary>
    public const int k_maxSide = QoLimits.k_maxMapSide;

    /// <summary>Properties that stay on the tile in the tileset's binary form.</summary>
    private static readonly HashSet<string> s_binaryProperties = new(StringComparer.Ordinal)
    {
        "prefab", "IsFiller", "cameraStart", "Fog", "KeyObject", "event", "x",
    };

    /// <summary>Properties that go to the tileset's sheet, in its column order.</summary>
    public static readonly string[] SheetColumns =
    {
        "Tile ID", "Dead Level", "Dead Saturation", "Dead Brightness", "Dead HP", "Revival Score", "WorkID",
    };

    /// <summary>
    /// A tile whose "Dead Level" is 1 or more must give all four a non-empty value; "WorkID" is not
    /// tied to the dead level.
    /// </summary>
    private static readonly string[] s_deadLevelColumns = { "Dead Saturation", "Dead Brightness", "Dead HP", "Revival Score" };

    /// <summary>"Base - Add PL2" and "Base_PlinthOnly" are merged into the map "Base".</summary>
    private static readonly Regex s_additiveName = new(@"^(?<base>.+?)( - Add .+|_PlinthOnly)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Only prefabs used on the Entities layer are looked up here; a Ground prefab has to be
    /// non-empty but is not compared with this list.
    /// </summary>
    private readonly IReadOnlyCollection<string> m_templates;
    /// <summary>
    /// The parser is handed this list too, so an error found while parsing stops the output just as
    /// a failed check does.
    /// </summary>
    private readonly List<ContentError> m_errors = new();
    /// <summary>
    /// The order of adding decides which of two clashing tilesets or dead levels counts as the
    /// first definition.
    /// </summary>
    private readonly List<TilesetSource> m_tilesets = new();
    private readonly List<MapSource> m_maps = new();

    /// <param name="templateNames">The object, dragon and enemy templates of the design sheets.</param>
    public MapCompiler(IReadOnlyCollection<string> templateNames) => m_templates = templateNames;

    public IReadOnlyList<ContentError> Errors => m_errors;

    /// <summary>Output files by resource name; filled by <see cref="Compile"/> when there are no errors.</summary>
    public Dictionary<string, byte[]> Outputs { get; } = new(StringComparer.Ordinal);

    /// <summary>Each map's board objects as the level starts, by map name (filled by <see cref="Compile"/>).</summary>
    public Dictionary<string, LevelBoard> Boards { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A text that yields no tileset is left out of the list, so a map that refers to it can get a
    /// second error, that its tileset is not one of the sources.
    /// </summary>
    public void AddTileset(string fileName, string text)
    {
        TilesetSource? tileset = TiledSources.ParseTileset(fileName, text, m_errors);
        if (tileset != null)
        {
            m_tilesets.Add(tileset);
        }
    }

    /// <summary>
    /// Nothing is compared with the tilesets yet, so maps and tilesets may be added in any order as
    /// long as both come before Compile.
    /// </summary>
    public void AddMap(string fileName, string text)
    {
        MapSource? map = TiledSources.ParseMap(fileName, text, m_errors);
        if (map != null)
        {
            m_maps.Add(map);
        }
    }

    /// <summary>
    /// Returns true only when the error list, parse errors included, is empty. Boards is filled
    /// during the checks, so it can have entries even when the result is false. The checks run over
    /// the whole lists at each call, so calling again after a failure would add the same errors
    /// once more.
    /// </summary>
    public bool Compile()
    {
        var byName = new Dictionary<string, TilesetSource>(StringComparer.Ordinal);
        var byId = new Dictionary<string, TilesetSource>(StringComparer.Ordinal);
        // Shared by all tilesets, so a dead level defined in one clashes with the same level in
        // another.
        var deadLevels = new Dictionary<int, (string file, int line)>();
        foreach (TilesetSource tileset in m_tilesets)
        {
            // Maps find a tileset by its name alone, so the first holder keeps the name and the
            // later one is skipped without further checks.
            if (!byName.TryAdd(tileset.Name, tileset))
            {
                m_errors.Add(new ContentError(tileset.FilePath, 1, 1, $"a second tileset named \"{tileset.Name}\" (first: {byName[tileset.Name].FilePath})"));
                continue;
            }
            // The id is part of the sheet's output name, so two tilesets with one id would write
            // to the same entry. The tile checks do not depend on the id and still run.
            if (!byId.TryAdd(tileset.Id, tileset))
            {
                m_errors.Add(new ContentError(tileset.FilePath, 1, 1, $"tileset id \"{tileset.Id}\" is used by {byId[tileset.Id].FilePath} too; each id names its own sheet"));
            }
            CheckTileset(tileset, deadLevels);
        }

        var grids = new Dictionary<string, Dictionary<MapTileLayerID, (uint gid, int line, int col)[,]>>(StringComparer.Ordinal);
        foreach (MapSource map in m_maps)
        {
            // CheckMap returns a dictionary even for a map it rejects, if an empty one, so
            // CheckAdditiveMaps can index this table by the name of any added map.
            grids[map.Name] = CheckMap(map, byName);
        }
        CheckAdditiveMaps(grids);

        if (m_errors.Count > 0)
        {
            return false;
        }
        foreach (TilesetSource tileset in m_tilesets)
        {
            Outputs[k_levelsFolder + tileset.Name] = WriteTileset(tileset);
            Outputs[k_tileSheetPrefix + tileset.Id] = WriteTileSheet(tileset);
        }
        foreach (MapSource map in m_maps)
        {
            Outputs[k_levelsFolder + map.Name] = WriteMap(map);
        }
        return true;
    }

    private void CheckTileset(TilesetSource tileset, Dictionary<int, (string file, int line)> deadLevels)
    {
        foreach (TileSource tile in tileset.Tiles.Values)
        {
            // Valid ids run from 0 to TileCount - 1, the same range in which CheckTile and TileOf
            // match a GID to a tileset.
            if (tile.Id < 0 || tile.Id >= tileset.TileCount)
            {
                m_errors.Add(new ContentError(tileset.FilePath, tile.Line, 1, $"tile {tile.Id} is outside the tileset's {tileset.TileCount} tiles, so no GID reaches it"));
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (TileProperty p in tile.Properties)
            {
                // These tests form one chain, so a property gets at most one error here and a
                // repeated one is not examined further.
                if (!seen.Add(p.Name))
                {
                    m_errors.Add(Error(tileset, p, $"tile {tile.Id} has the property \"{p.Name}\" twice"));
                }
                else if (!s_binaryProperties.Contains(p.Name) && Array.IndexOf(SheetColumns, p.Name) < 1)
                {
                    // "Tile ID" at index 0 of SheetColumns is filled in by WriteTileSheet from the
                    // tile's own id, so a property of that name counts as unknown; hence the test
                    // for an index below 1 and the Skip(1) in the message.
                    m_errors.Add(Error(tileset, p, $"unknown tile property \"{p.Name}\" (known: {string.Join(", ", s_binaryProperties.Concat(SheetColumns.Skip(1)))})"));
                }
                else if (p.Name is "Fog" or "KeyObject" && p.Value.Length > 0 && !FogGroupIDs.TryParse(p.Value, out _))
                {
                    // An empty value is let through: for BoardOf the mere presence of "Fog" marks
                    // a cell as fogged, whatever its text.
                    m_errors.Add(Error(tileset, p, $"\"{p.Value}\" is no fog group"));
                }
                else if (p.Name is "Dead Level" or "Dead HP" or "Revival Score" && p.Value.Length > 0 && !IsInt(p.Value))
                {
                    m_errors.Add(Error(tileset, p, $"property \"{p.Name}\": \"{p.Value}\" is not a whole number"));
                }
                else if (p.Name is "Dead Saturation" or "Dead Brightness" && p.Value.Length > 0 && !IsFloat(p.Value))
                {
                    m_errors.Add(Error(tileset, p, $"property \"{p.Name}\": \"{p.Value}\" is not a number"));
                }
            }
            // A tile without a level, or with one below 1 such as "0", defines no dead level and
            // needs no companion columns. Text that is not a number also ends here, having been
            // reported in the loop above.
            TileProperty? deadLevel = tile.Find("Dead Level");
            if (deadLevel == null || !int.TryParse(deadLevel.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1)
            {
                continue;
            }
            foreach (string column in s_deadLevelColumns)
            {
                // Only presence is tested, so "0" satisfies the rule and "" does not; whether the
                // text is a number was settled in the loop above.
                if (tile.Find(column) is not { Value.Length: > 0 })
                {
                    m_errors.Add(Error(tileset, deadLevel, $"tile {tile.Id} has dead level {level}, so it needs \"{column}\" too"));
                }
            }
            // The first definition keeps its file and line, so that the error for a later one can
            // point back to it.
            if (deadLevels.TryGetValue(level, out (string file, int line) first))
            {
                m_errors.Add(Error(tileset, deadLevel, $"dead level {level} is already defined at {first.file}({first.line}); each dead level has one definition"));
            }
            else
            {
                deadLevels[level] = (tileset.FilePath, deadLevel.Line);
            }
        }
    }

    /// <summary>
    /// The result holds only layers that passed the checks of name, repetition, size and GID count,
    /// so readers must allow for a missing layer. A layer that is present can still contain tiles
    /// that CheckTile reported.
    /// </summary>
    private Dictionary<MapTileLayerID, (uint gid, int line, int col)[,]> CheckMap(MapSource map, Dictionary<string, TilesetSource> tilesets)
    {
        var grids = new Dictionary<MapTileLayerID, (uint, int, int)[,]>();
        // This has to come first: it bounds the grids allocated below and rules out a zero width,
        // by which the cell arithmetic divides.
        if (map.Width < 1 || map.Height < 1 || map.Width > k_maxSide || map.Height > k_maxSide)
        {
            m_errors.Add(new ContentError(map.FilePath, 1, 1, $"the map size ({map.Width}, {map.Height}) is outside 1 to {k_maxSide} a side"));
            return grids;
        }
        // Like a bad size, too many tilesets or layers end the check at once, so the map gets no
        // grids and no entry in Boards.
        if (map.Tilesets.Count > QoLimits.k_maxMapTilesets || map.Layers.Count > QoLimits.k_maxMapLayers)
        {
            m_errors.Add(new ContentError(map.FilePath, 1, 1,
                $"the map lists {map.Tilesets.Count} tilesets and {map.Layers.Count} layers; the game reads at most {QoLimits.k_maxMapTilesets} and {QoLimits.k_maxMapLayers}"));
            return grids;
        }
        foreach ((_, string path, int pathLine, int pathCol) in map.Tilesets)
        {
            // The limit counts UTF-8 bytes, the encoding WriteMap uses, so "é" counts as two.
            // WriteMap's change of backslashes to slashes leaves the count as it is.
            if (Encoding.UTF8.GetByteCount(path) > QoLimits.k_maxMapTextBytes)
            {
                m_errors.Add(new ContentError(map.FilePath, pathLine, pathCol, $"a tileset path of more than {QoLimits.k_maxMapTextBytes} bytes"));
            }
        }
        foreach (LayerSource layer in map.Layers.Where(l => Encoding.UTF8.GetByteCount(l.Name) > QoLimits.k_maxMapTextBytes))
        {
            m_errors.Add(new ContentError(map.FilePath, layer.Line, layer.Column, $"a layer name of more than {QoLimits.k_maxMapTextBytes} bytes"));
        }
        // Only tilesets that were found, are new to this map and have a first GID of at least 1
        // get in. Tiles of a refused tileset are therefore reported again by CheckTile, as falling
        // in none.
        var used = new List<(int firstGid, TilesetSource tileset)>();
        foreach ((int firstGid, string source, int line, int col) in map.Tilesets)
        {
            // The folder plays no part in the lookup: "a/T.tsx" and "b\T.tsx" both give "T", so
            // the second is reported as a repeat.
            string name = StripPathAndFileExtension(source.Replace('\\', '/'));
            if (!tilesets.TryGetValue(name, out TilesetSource? tileset))
            {
                m_errors.Add(new ContentError(map.FilePath, line, col, $"the tileset \"{source}\" is not one of the tileset sources"));
                continue;
            }
            if (used.Any(u => u.tileset == tileset))
            {
                m_errors.Add(new ContentError(map.FilePath, line, col, $"the tileset \"{name}\" is listed twice"));
                continue;
            }
            if (firstGid < 1)
            {
                m_errors.Add(new ContentError(map.FilePath, line, col, $"firstgid {firstGid} is below 1"));
                continue;
            }
            used.Add((firstGid, tileset));
        }

        foreach (LayerSource layer in map.Layers)
        {
            // Enum.TryParse also accepts numbers, so a layer named "1" could pass as a defined
            // value; the test for a leading letter refuses it. Matching is case-sensitive, so
            // "ground" is unknown.
            if (!Enum.TryParse(layer.Name, ignoreCase: false, out MapTileLayerID id) || !Enum.IsDefined(id) || !char.IsLetter(layer.Name.FirstOrDefault()))
            {
                m_errors.Add(new ContentError(map.FilePath, layer.Line, layer.Column,
                    $"unknown layer name \"{layer.Name}\" (the game reads it as Ground; known: {string.Join(", ", Enum.GetNames<MapTileLayerID>())})"));
                continue;
            }
            if (grids.ContainsKey(id))
            {
                m_errors.Add(new ContentError(map.FilePath, layer.Line, layer.Column, $"a second {id} layer; each layer appears once"));
                continue;
            }
            if (layer.Width != map.Width || layer.Height != map.Height)
            {
                m_errors.Add(new ContentError(map.FilePath, layer.Line, layer.Column,
                    $"layer {id} has the size ({layer.Width}, {layer.Height}), but the map is ({map.Width}, {map.Height})"));
                continue;
            }
            // A 4 by 3 map needs exactly 12 GIDs, or the index arithmetic below would not match
            // the cells. The error points at the last GID, where the data ends, or at the layer
            // itself when it has none.
            if (layer.Gids.Count != map.Width * map.Height)
            {
                (int line, int col) = layer.Gids.Count > 0 ? layer.Positions[^1] : (layer.Line, layer.Column);
                m_errors.Add(new ContentError(map.FilePath, line, col,
                    $"layer {id} has {layer.Gids.Count} GIDs, but the map has {map.Width} × {map.Height} = {map.Width * map.Height} cells"));
                continue;
            }
            // New cells start with GID 0, which means empty, so skipped cells need no write and
            // ForEachTile passes over them.
            var grid = new (uint, int, int)[map.Width, map.Height];
            grids[id] = grid;
            for (int i = 0; i < layer.Gids.Count; i++)
            {
                uint gid = layer.Gids[i];
                (int line, int col) = layer.Positions[i];
                // GIDs are listed row by row from the top, while y counts up from the bottom. In a
                // 4 by 3 map, i = 5 gives x = 1 and y = 3 - 1 - 1 = 1; i = 0 gives (0, 2) and i =
                // 11 gives (3, 0).
                int x = i % map.Width;
                int y = map.Height - 1 - i / map.Width;
                if (gid == 0)
                {
                    continue;
                }
                // The source line and column travel with the GID, so that later checks on the grid
                // can still point into the map file.
                grid[x, y] = (gid, line, col);
                CheckTile(map, id, gid, line, col, used);
            }
        }
        // Must wait until all layers are read, because Ground or Fog may come after Entities in
        // the source.
        Boards[map.Name] = BoardOf(map, grids, used);
        return grids;
    }

    /// <summary>The objects of the Entities layer, each with whether a cell of land lies under it and fog over it.</summary>
    private static LevelBoard BoardOf(MapSource map, Dictionary<MapTileLayerID, (uint gid, int line, int col)[,]> grids, List<(int firstGid, TilesetSource tileset)> used)
    {
        var board = new LevelBoard(map.FilePath, new List<BoardPiece>());
        // Without an accepted Entities layer the map still gets a board, one with no pieces.
        if (!grids.TryGetValue(MapTileLayerID.Entities, out (uint gid, int line, int col)[,]? entities))
        {
            return board;
        }
        // A missing Ground or Fog layer leaves null, read below as no land or no fog. Accepted
        // layers all have the map's size, so a cell of Entities is a valid index into the other
        // two.
        grids.TryGetValue(MapTileLayerID.Ground, out (uint gid, int line, int col)[,]? ground);
        grids.TryGetValue(MapTileLayerID.Fog, out (uint gid, int line, int col)[,]? fog);
        ForEachTile(entities, (x, y, tile) =>
        {
            if (TileOf(tile.gid, used)?.Find("prefab")?.Value is { Length: > 0 } prefab)
            {
                bool onLand = ground != null && ground[x, y].gid != 0;
                // Land and fog are judged differently: for land a nonzero GID is enough, while fog
                // needs a tile that carries the "Fog" property.
                bool fogged = fog != null && TileOf(fog[x, y].gid, used)?.Find("Fog") != null;
                board.Pieces.Add(new BoardPiece(prefab, x, y, tile.line, tile.col, onLand, fogged));
            }
        });
        return board;
    }

    /// <summary>
    /// Finds the tile behind a GID through the first tileset whose range holds it. With first GID
    /// 101 and 50 tiles, GID 120 is local tile 19, and GID 151 (local 50) lies outside. The result
    /// is null for an empty cell, for a GID in no range and for a tile the tileset source does not
    /// list.
    /// </summary>
    private static TileSource? TileOf(uint gid, List<(int firstGid, TilesetSource tileset)> used)
    {
        foreach ((int firstGid, TilesetSource tileset) in used)
        {
            // Subtracting as long keeps the sign: GID 5 minus first GID 101 is -96 and is turned
            // down, where unsigned arithmetic would wrap to a large number.
            long local = (long)gid - firstGid;
            if (gid != 0 && local >= 0 && local < tileset.TileCount)
            {
                return tileset.Tiles.GetValueOrDefault((int)local);
            }
        }
        return null;
    }

    private void CheckTile(MapSource map, MapTileLayerID layer, uint gid, int line, int col, List<(int firstGid, TilesetSource tileset)> used)
    {
        // Tested before the ranges, because the high bits would push the GID past the tilesets and
        // the error would then blame a missing tileset.
        if ((gid & k_flipBits) != 0)
        {
            m_errors.Add(new ContentError(map.FilePath, line, col, $"layer {layer}: the tile is flipped or rotated (GID {gid}); the game draws tiles unflipped only"));
            return;
        }
        TilesetSource? owner = null;
        int local = 0;
        foreach ((int firstGid, TilesetSource tileset) in used)
        {
            long l = (long)gid - firstGid;
            if (l >= 0 && l < tileset.TileCount)
            {
                owner = tileset;
                local = (int)l;
                break;
            }
        }
        if (owner == null)
        {
            m_errors.Add(new ContentError(map.FilePath, line, col, $"layer {layer}: GID {gid} falls in none of the map's tilesets"));
            return;
        }
        if (!owner.Tiles.TryGetValue(local, out TileSource? tile) || tile.Properties.Count == 0)
        {
            m_errors.Add(new ContentError(map.FilePath, line, col, $"layer {layer}: tile {local} of tileset {owner.Name} has no properties, so the game ignores it"));
            return;
        }
        // A filler tile may stand on any layer without a prefab, so it leaves before the rules for
        // each layer.
        if (tile.Find("IsFiller") != null)
        {
            return;
        }
        string? prefab = tile.Find("prefab")?.Value;
        // The order of the cases matters: the template lookup is reached only once the prefab is
        // known to be neither null nor empty. Layers other than Ground and Entities make no demand
        // on the prefab.
        switch (layer)
        {
            case MapTileLayerID.Ground when string.IsNullOrEmpty(prefab):
                m_errors.Add(new ContentError(map.FilePath, line, col, $"Ground: tile {local} of tileset {owner.Name} has no \"prefab\", so it makes no cell"));
                break;
            case MapTileLayerID.Entities when string.IsNullOrEmpty(prefab):
                m_errors.Add(new ContentError(map.FilePath, line, col, $"Entities: tile {local} of tileset {owner.Name} names no template (\"prefab\")"));
                break;
            case MapTileLayerID.Entities when !m_templates.Contains(prefab!):
                m_errors.Add(new ContentError(map.FilePath, line, col,
                    $"Entities: the template \"{prefab}\" of tile {local} of tileset {owner.Name} is not in the object, dragon or enemy sheets"));
                break;
        }
    }

    /// <summary>An additive map must have its base's size and may not put a tile where the base or an earlier additive map has one.</summary>
    private void CheckAdditiveMaps(Dictionary<string, Dictionary<MapTileLayerID, (uint gid, int line, int col)[,]>> grids)
    {
        // Additive maps are grouped under their base, and a group whose base was not added is
        // passed over. Sorting by ordinal name fixes who comes first whatever the order of adding:
        // "Base - Add PL2" precedes "Base_PlinthOnly", because a space sorts before an underscore.
        foreach (IGrouping<string, MapSource> family in m_maps
            .Select(m => (map: m, match: s_additiveName.Match(m.Name)))
            .Where(t => t.match.Success && grids.ContainsKey(t.match.Groups["base"].Value))
            .OrderBy(t => t.map.Name, StringComparer.Ordinal)
            .GroupBy(t => t.match.Groups["base"].Value, t => t.map))
        {
            MapSource baseMap = m_maps.First(m => m.Name == family.Key);
            // Names the map that holds each cell. The layer is part of the key, so a Ground tile
            // and an Entities tile may share a cell.
            var taken = new Dictionary<(MapTileLayerID, int, int), string>();
            foreach ((MapTileLayerID id, (uint gid, int line, int col)[,] grid) in grids[baseMap.Name])
            {
                ForEachTile(grid, (x, y, _) => taken[(id, x, y)] = baseMap.Name);
            }
            foreach (MapSource additive in family)
            {
                // With another size, equal coordinates would not mean equal places, so the map is
                // skipped and claims no cells against later ones.
                if (additive.Width != baseMap.Width || additive.Height != baseMap.Height)
                {
                    m_errors.Add(new ContentError(additive.FilePath, 1, 1,
                        $"the additive map has the size ({additive.Width}, {additive.Height}), but its base {baseMap.Name} is ({baseMap.Width}, {baseMap.Height})"));
                    continue;
                }
                foreach ((MapTileLayerID id, (uint gid, int line, int col)[,] grid) in grids[additive.Name])
                {
                    ForEachTile(grid, (x, y, t) =>
                    {
                        // The first map to fill a cell keeps it, so a third map is told the real
                        // owner. The message turns y back into a row from the top: at height 3, y
                        // = 2 is shown as row 0.
                        if (taken.TryGetValue((id, x, y), out string? owner))
                        {
                            m_errors.Add(new ContentError(additive.FilePath, t.line, t.col,
                                $"layer {id}: the cell ({x},{additive.Height - 1 - y}) already has a tile in {owner}; the game would drop this one"));
                        }
                        else
                        {
                            taken[(id, x, y)] = additive.Name;
                        }
                    });
                }
            }
        }
    }

    /// <summary>
    /// Visits filled cells column by column from the left, each column from the bottom up; this is
    /// also the order of a board's pieces.
    /// </summary>
    private static void ForEachTile((uint gid, int line, int col)[,] grid, Action<int, int, (uint gid, int line, int col)> action)
    {
        for (int x = 0; x < grid.GetLength(0); x++)
        {
            for (int y = 0; y < grid.GetLength(1); y++)
            {
                if (grid[x, y].gid != 0)
                {
                    action(x, y, grid[x, y]);
                }
            }
        }
    }

    // --- binary forms ---

    /// <summary>Format 1, the tilesets (first GID, path), then each layer: name, width, height, marker 0, GID count, GIDs.</summary>
    public static byte[] WriteMap(MapSource map)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(1);
            writer.Write(map.Tilesets.Count);
            foreach ((int firstGid, string source, int _, int _) in map.Tilesets)
            {
                writer.Write(firstGid);
                writer.Write(source.Replace('\\', '/'));
            }
            writer.Write(map.Layers.Count);
            // GIDs are written in source order, top row first, not in the bottom-up order of the
            // grids. BinaryWriter puts the byte length before each string, so names need no
            // terminator.
            foreach (LayerSource layer in map.Layers)
            {
                writer.Write(layer.Name);
                writer.Write(layer.Width);
                writer.Write(layer.Height);
                writer.Write((byte)0);
                writer.Write(layer.Gids.Count);
                foreach (uint gid in layer.Gids)
                {
                    // The cast keeps all 32 bits even above int.MaxValue: 0x80000001 is written as
                    // -2147483647, the same four bytes.
                    writer.Write(unchecked((int)gid));
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>Format 1, id, tile slots, then the tiles with the properties of the binary form.</summary>
    public static byte[] WriteTileset(TilesetSource tileset)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(1);
            writer.Write(tileset.Id);
            writer.Write(tileset.TileCount);
            // Tiles with sheet properties only are left out here, so the count that follows can be
            // well below TileCount, which still covers every slot.
            var tiles = tileset.Tiles.Values.Where(t => t.Properties.Any(p => s_binaryProperties.Contains(p.Name))).ToList();
            writer.Write(tiles.Count);
            foreach (TileSource tile in tiles)
            {
                writer.Write(tile.Id);
                writer.Write(1);
                writer.Write(tile.Id);
                var properties = tile.Properties.Where(p => s_binaryProperties.Contains(p.Name)).ToList();
                writer.Write(properties.Count);
                foreach (TileProperty p in properties)
                {
                    writer.Write(p.Name);
                    writer.Write(p.Value);
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>The sheet "_Data_Tiles_&lt;id&gt;": one row per tile that has dead-land or work properties.</summary>
    public static byte[] WriteTileSheet(TilesetSource tileset)
    {
        var rows = new List<(int, IReadOnlyList<string>)>();
        foreach (TileSource tile in tileset.Tiles.Values)
        {
            // Index 0 is the id column, so only a property from index 1 on earns the tile a row.
            // One property is enough, and the columns it lacks become empty text.
            if (!tile.Properties.Any(p => Array.IndexOf(SheetColumns, p.Name) >= 1))
            {
                continue;
            }
            var cells = new string[SheetColumns.Length];
            cells[0] = tile.Id.ToString(CultureInfo.InvariantCulture);
            for (int c = 1; c < SheetColumns.Length; c++)
            {
                cells[c] = tile.Find(SheetColumns[c])?.Value ?? "";
            }
            rows.Add((tile.Line, cells));
        }
        // A tileset without such tiles still produces a sheet, built from the column names and no
        // rows.
        return SheetBinaryWriter.WriteSheet(SheetColumns, rows);
    }

    /// <summary>The file name without folder and extension, as the game names a map's tilesets.</summary>
    public static string StripPathAndFileExtension(string path)
    {
        // Only "/" separates folders, so callers must convert backslashes first, and only the last
        // extension goes: "../tiles/Grass.v2.tsx" gives "Grass.v2". A name without a dot is
        // returned whole.
        int slash = path.LastIndexOf('/');
        string file = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }

    private static ContentError Error(TilesetSource tileset, TileProperty p, string message) => new(tileset.FilePath, p.Line, p.Column, message);

    /// <summary>
    /// Accepts a sign and surrounding spaces, as in " -3 ", but not "1.5" or a number beyond the
    /// int range; the invariant culture makes the result the same on every machine.
    /// </summary>
    private static bool IsInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// The decimal sign is a point whatever the machine's language: "0.5" and "2e3" pass, "0,5"
    /// does not.
    /// </summary>
    private static bool IsFloat(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}

/// <summary>A level's board as its map lays it out.</summary>
public sealed record LevelBoard(string FilePath, List<BoardPiece> Pieces);

/// <summary>An object of a level's map: its cell, its place in the map source, and whether it stands on land and under fog.</summary>
public sealed record BoardPiece(string Prefab, int X, int Y, int Line, int Column, bool OnLand, bool Fogged);
