/*
 * Turns the text of tileset and map XML into plain source objects that keep line and column
 * numbers, so that an error can point at the place it concerns. ParseTileset and ParseMap both
 * begin with Load, which checks and parses the document, then read attributes through Int; a map's
 * layers go on through ParseLayer to ReadCsv. Faults in the content are added to the caller's
 * error list instead of being thrown. A null result means no object could be built, but an object
 * can also come back alongside new errors, so a caller has to look at both. WorldMapCompiler walks
 * its XML itself and borrows only Load, LineOf and At.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Orrowin.foundation.framework;

namespace Orrowin.Content;

/// <summary>One property of a tile as the map editor wrote it, with where it stands.</summary>
public sealed record TileProperty(string Name, string Value, int Line, int Column);

/// <summary>One tile of a tileset source that carries properties.</summary>
public sealed class TileSource
{
    /// <summary>
    /// The id local to the tileset, as the file writes it, not a map's global id.
    /// </summary>
    public required int Id { get; init; }
    public required int Line { get; init; }
    /// <summary>
    /// In file order, with repeated names kept; Find then answers with the first of them.
    /// </summary>
    public List<TileProperty> Properties { get; } = new();

    /// <summary>
    /// Compares names exactly, case included, and gives null when the tile lacks the property.
    /// </summary>
    public TileProperty? Find(string name) => Properties.FirstOrDefault(p => p.Name == name);
}

/// <summary>A tileset source (.tsx): its name, tile count and the tiles with properties.</summary>
public sealed class TilesetSource
{
    public required string FilePath { get; init; }
    /// <summary>The resource name: the file name without extension.</summary>
    public required string Name { get; init; }
    /// <summary>The tileset's id, which names its sheet "_Data_Tiles_&lt;Id&gt;".</summary>
    public required string Id { get; init; }
    /// <summary>
    /// Taken from "tilecount", or worked out from the image size when that gives no number;
    /// ParseTileset lets through only 0 to QoLimits.k_maxTileSlots.
    /// </summary>
    public required int TileCount { get; init; }
    /// <summary>
    /// Keyed by tile id, so enumeration runs in ascending id whatever the file order. A
    /// &lt;tile&gt; element without properties gets an entry too, with an empty list.
    /// </summary>
    public SortedDictionary<int, TileSource> Tiles { get; } = new();
}

/// <summary>A tile layer of a map source, with its GIDs and where each stands in the file.</summary>
public sealed class LayerSource
{
    public required string Name { get; init; }
    public required int Line { get; init; }
    public required int Column { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>
    /// The raw numbers in file order, with any flip bits still set. A token that is no number adds
    /// nothing, so after an error the count can fall short of the cells written.
    /// </summary>
    public List<uint> Gids { get; } = new();
    /// <summary>
    /// Runs parallel to Gids: entry i is where Gids[i] starts. Add to both or neither, or errors
    /// will point at the wrong cell.
    /// </summary>
    public List<(int line, int col)> Positions { get; } = new();
}

/// <summary>A map source (.tmx): its size, tileset references and tile layers in file order.</summary>
public sealed class MapSource
{
    public required string FilePath { get; init; }
    public required string Name { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>
    /// The source is the attribute's text as written, not resolved against the map's folder.
    /// </summary>
    public List<(int firstGid, string source, int line, int col)> Tilesets { get; } = new();
    public List<LayerSource> Layers { get; } = new();
}

/// <summary>Reads the map editor's XML files (TMX maps with CSV layer data, TSX tilesets), reporting faults with their place.</summary>
public static class TiledSources
{
    /// <summary>
    /// A wrong root, a bad name or a slot count out of range ends the parse with null. Faults in
    /// single tiles and properties are only reported, and reading goes on so that one run shows as
    /// many as it can.
    /// </summary>
    public static TilesetSource? ParseTileset(string filePath, string text, List<ContentError> errors)
    {
        XElement? root = Load(filePath, text, errors);
        if (root == null)
        {
            return null;
        }
        if (root.Name.LocalName != "tileset")
        {
            errors.Add(At(filePath, root, $"the root element is <{root.Name.LocalName}>, not <tileset>"));
            return null;
        }
        string stem = Path.GetFileNameWithoutExtension(filePath);
        XAttribute? nameAttribute = root.Attribute("name");
        // A missing or empty "name" falls back to the file name, so the id is empty only if the
        // file name is too.
        string tilesetId = nameAttribute is { Value.Length: > 0 } ? nameAttribute.Value : stem;
        if (!ContentPaths.IsSingleSegment(tilesetId))
        {
            // The cast gives both sides of ?? a common type; the error points at the attribute
            // when there is one, else at the root.
            errors.Add(At(filePath, (XObject?)nameAttribute ?? root, $"bad tileset name \"{tilesetId}\": it names the sheet \"_Data_Tiles_{tilesetId}\", so it must be one plain file name"));
            return null;
        }
        // The stem needs its own check because it becomes Name, while the check above saw only the
        // "name" attribute whenever that was filled.
        if (!ContentPaths.IsSingleSegment(stem))
        {
            errors.Add(At(filePath, root, $"bad tileset file name \"{stem}\""));
            return null;
        }
        // Int gives null for a missing and for an unreadable "tilecount", so both fall back to the
        // image; the unreadable one has also been reported by then.
        int tileCount = Int(filePath, root, "tilecount", errors, required: false) ?? SlotsFromImage(filePath, root, errors);
        if (tileCount < 0 || tileCount > QoLimits.k_maxTileSlots)
        {
            errors.Add(At(filePath, (XObject?)root.Attribute("tilecount") ?? root, $"the tileset has {tileCount} tile slots; the game reads 0 to {QoLimits.k_maxTileSlots}"));
            return null;
        }
        var tileset = new TilesetSource
        {
            FilePath = filePath,
            Name = stem,
            Id = tilesetId,
            TileCount = tileCount,
        };
        foreach (XElement tile in root.Elements("tile"))
        {
            int? id = Int(filePath, tile, "id", errors, required: true);
            if (id == null)
            {
                continue;
            }
            var source = new TileSource { Id = id.Value, Line = LineOf(tile).line };
            // Take(1) reads only the first <properties> block of a tile.
            foreach (XElement property in tile.Elements("properties").Take(1).Elements("property"))
            {
                (int line, int col) = LineOf(property);
                string propertyName = (string?)property.Attribute("name") ?? "";
                // Without a "value" attribute the element's own text is the value, which is how
                // the editor stores text of several lines.
                string propertyValue = (string?)property.Attribute("value") ?? property.Value;
                // The limit counts UTF-8 bytes, not characters: "é" takes two.
                if (Encoding.UTF8.GetByteCount(propertyName) > QoLimits.k_maxMapTextBytes || Encoding.UTF8.GetByteCount(propertyValue) > QoLimits.k_maxMapTextBytes)
                {
                    errors.Add(new ContentError(filePath, line, col, $"a property text of more than {QoLimits.k_maxMapTextBytes} bytes, which the game refuses"));
                    // A refused property is left out of the list, so it does not count towards the
                    // limit per tile below.
                    continue;
                }
                source.Properties.Add(new TileProperty(propertyName, propertyValue, line, col));
            }
            if (source.Properties.Count > QoLimits.k_maxPropertiesPerTile)
            {
                errors.Add(At(filePath, tile, $"tile {source.Id} has {source.Properties.Count} properties; the game reads at most {QoLimits.k_maxPropertiesPerTile}"));
            }
            // On a repeated id the first definition stays and the later one is dropped with an
            // error.
            if (!tileset.Tiles.TryAdd(source.Id, source))
            {
                errors.Add(At(filePath, tile, $"tile {source.Id} is defined twice"));
            }
        }
        return tileset;
    }

    public static MapSource? ParseMap(string filePath, string text, List<ContentError> errors)
    {
        XElement? root = Load(filePath, text, errors);
        if (root == null)
        {
            return null;
        }
        if (root.Name.LocalName != "map")
        {
            errors.Add(At(filePath, root, $"the root element is <{root.Name.LocalName}>, not <map>"));
            return null;
        }
        if ((string?)root.Attribute("infinite") == "1")
        {
            errors.Add(At(filePath, root, "infinite maps are not supported: the game's maps have a fixed size"));
            return null;
        }
        // Both sizes are read before either is tested, so a map lacking both gets both errors at
        // once.
        int? width = Int(filePath, root, "width", errors, required: true);
        int? height = Int(filePath, root, "height", errors, required: true);
        if (width == null || height == null)
        {
            return null;
        }
        var map = new MapSource { FilePath = filePath, Name = Path.GetFileNameWithoutExtension(filePath), Width = width.Value, Height = height.Value };
        foreach (XElement child in root.Elements())
        {
            switch (child.Name.LocalName)
            {
                case "tileset":
                    {
                        int? firstGid = Int(filePath, child, "firstgid", errors, required: true);
                        string? source = (string?)child.Attribute("source");
                        if (source == null)
                        {
                            errors.Add(At(filePath, child, "tilesets must be external .tsx files (the map names each by its file)"));
                            // Goes on to the next child of the root, not just out of the switch;
                            // "firstgid" was read before this, so its fault is reported as well.
                            continue;
                        }
                        // A null here has already been reported by Int, so the reference is left
                        // out without a second error.
                        if (firstGid != null)
                        {
                            (int line, int col) = LineOf(child);
                            map.Tilesets.Add((firstGid.Value, source, line, col));
                        }
                        break;
                    }
                case "layer":
                    ParseLayer(filePath, child, map, errors);
                    break;
                // These carry nothing the map source keeps, so they pass without an error; any
                // element not named in this switch is reported below.
                case "properties":
                case "editorsettings":
                    break;
                default:
                    errors.Add(At(filePath, child, $"<{child.Name.LocalName}> is not compiled: the game's maps hold tile layers only"));
                    break;
            }
        }
        return map;
    }

    private static void ParseLayer(string filePath, XElement element, MapSource map, List<ContentError> errors)
    {
        (int line, int col) = LineOf(element);
        int? width = Int(filePath, element, "width", errors, required: true);
        int? height = Int(filePath, element, "height", errors, required: true);
        XElement? data = element.Element("data");
        if (width == null || height == null)
        {
            return;
        }
        if (data == null)
        {
            errors.Add(At(filePath, element, "the layer has no <data>"));
            return;
        }
        // Child elements inside <data> mean the cells are not plain text (the format can hold them
        // as <tile> or <chunk> elements), so they are refused even when the encoding says csv.
        if ((string?)data.Attribute("encoding") != "csv" || data.Attribute("compression") != null || data.Elements().Any())
        {
            errors.Add(At(filePath, data, "layer data must be CSV-encoded without compression (encoding=\"csv\")"));
            return;
        }
        var layer = new LayerSource { Name = (string?)element.Attribute("name") ?? "", Line = line, Column = col, Width = width.Value, Height = height.Value };
        // A comment inside the data splits it into several text nodes. Each is read from its own
        // position, which keeps the cell positions right after the split.
        foreach (XText textNode in data.Nodes().OfType<XText>())
        {
            (int tl, int tc) = LineOf(textNode);
            ReadCsv(filePath, textNode.Value, tl, tc, layer, errors);
        }
        // The layer is kept even if some cells were bad; their errors are already in the list.
        map.Layers.Add(layer);
    }

    private static void ReadCsv(string filePath, string text, int line, int col, LayerSource layer, List<ContentError> errors)
    {
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                line++;
                col = 1;
                i++;
                continue;
            }
            // Commas and white space both only separate, so the comma and newline that end a row
            // make no empty token between them.
            if (c == ',' || char.IsWhiteSpace(c))
            {
                col++;
                i++;
                continue;
            }
            int start = i;
            int startCol = col;
            while (i < text.Length && text[i] != ',' && !char.IsWhiteSpace(text[i]))
            {
                i++;
                col++;
            }
            string token = text[start..i];
            // Unsigned, because flip flags sit in the top bits: 2147483649 is tile 1 with the
            // highest bit set and would overflow an int. NumberStyles.None refuses signs.
            if (!uint.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out uint gid))
            {
                errors.Add(new ContentError(filePath, line, startCol, $"\"{token}\" is not a tile GID"));
                // The index already stands behind the token, so the loop moves on.
                continue;
            }
            layer.Gids.Add(gid);
            layer.Positions.Add((line, startCol));
        }
    }

    private static int SlotsFromImage(string filePath, XElement root, List<ContentError> errors)
    {
        int tileWidth = Int(filePath, root, "tilewidth", errors, required: false) ?? 0;
        int tileHeight = Int(filePath, root, "tileheight", errors, required: false) ?? 0;
        XElement? image = root.Element("image");
        // The size test also guards the divisions below against zero.
        if (image == null || tileWidth <= 0 || tileHeight <= 0)
        {
            errors.Add(At(filePath, root, "the tileset needs a \"tilecount\" (or an image and a tile size)"));
            return 0;
        }
        int width = Int(filePath, image, "width", errors, required: true) ?? 0;
        int height = Int(filePath, image, "height", errors, required: true) ?? 0;
        // Whole rows times whole columns: an image of 250 × 128 with tiles of 64 × 32 gives 4 rows
        // of 3, so 12 slots, and the 58 pixels left over on the right count for nothing.
        // Regrouping the divisions would change the result.
        return height / tileHeight * (width / tileWidth);
    }

    /// <summary>
    /// Prohibit makes the reader throw an XmlException at a document type declaration, which Load
    /// turns into an error. Zero for MaxCharactersFromEntities means no limit, so it is the ban on
    /// declarations that keeps custom entities out.
    /// </summary>
    private static readonly XmlReaderSettings s_xml = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
    };

    /// <summary>
    /// Parses a source document. A document type declaration is refused, and so is nesting deeper than
    /// <see cref="QoLimits.k_maxXmlDepth"/>, which no map or tileset needs: both are found in one streaming pass
    /// before the tree is built.
    /// </summary>
    internal static XElement? Load(string filePath, string text, List<ContentError> errors)
    {
        try
        {
            using (var scan = XmlReader.Create(new StringReader(text), s_xml))
            {
                while (scan.Read())
                {
                    // Depth is 0 at the root element and counts ancestors, text nodes included, so
                    // a node with exactly k_maxXmlDepth ancestors still passes.
                    if (scan.Depth > QoLimits.k_maxXmlDepth)
                    {
                        var info = (IXmlLineInfo)scan;
                        errors.Add(new ContentError(filePath, Math.Max(1, info.LineNumber), Math.Max(1, info.LinePosition),
                            $"the document nests deeper than {QoLimits.k_maxXmlDepth} elements"));
                        return null;
                    }
                }
            }
            // The scan has used up its forward-only reader, so the tree needs a fresh one over the
            // same text. Without SetLineInfo, LineOf would answer (1, 1) for each node.
            using var reader = XmlReader.Create(new StringReader(text), s_xml);
            return XDocument.Load(reader, LoadOptions.SetLineInfo).Root;
        }
        catch (XmlException e)
        {
            // The exception may carry no position and then gives 0, while places here count from
            // 1.
            errors.Add(new ContentError(filePath, Math.Max(1, e.LineNumber), Math.Max(1, e.LinePosition), "not well-formed XML: " + e.Message));
            return null;
        }
    }

    /// <summary>
    /// Null means missing or unreadable. The required flag only decides whether a missing attribute
    /// is reported; an unreadable one, such as "12.5" or a number too large for an int, is reported
    /// either way. Negative numbers pass, so callers check ranges themselves.
    /// </summary>
    private static int? Int(string filePath, XElement element, string attribute, List<ContentError> errors, bool required)
    {
        XAttribute? a = element.Attribute(attribute);
        if (a == null)
        {
            if (required)
            {
                errors.Add(At(filePath, element, $"<{element.Name.LocalName}> needs the attribute \"{attribute}\""));
            }
            return null;
        }
        if (!int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            (int line, int col) = LineOf(a);
            errors.Add(new ContentError(filePath, line, col, $"\"{attribute}\" is \"{a.Value}\", not a whole number"));
            return null;
        }
        return value;
    }

    /// <summary>
    /// Falls back to (1, 1), the start of the file, for a node without line information.
    /// </summary>
    internal static (int line, int col) LineOf(XObject node)
    {
        var info = (IXmlLineInfo)node;
        return info.HasLineInfo() ? (info.LineNumber, info.LinePosition) : (1, 1);
    }

    internal static ContentError At(string filePath, XObject node, string message)
    {
        (int line, int col) = LineOf(node);
        return new ContentError(filePath, line, col, message);
    }
}
