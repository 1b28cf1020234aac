using Orrowin.data;

namespace Orrowin.levels.maps;

/// <summary>A map or tileset resource whose bytes cannot be read as one: cut short, or a count beyond reason.</summary>
public sealed class MapFormatException : Exception
{
    public MapFormatException(string message) : base(message) { }

    public MapFormatException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Limits on the counts of map and tileset resources. A count beyond them, or beyond the bytes that are
/// left, fails the read before anything is allocated for it.
/// </summary>
public static class MapLimits
{
    /// <summary>Tiles per row and rows per layer.</summary>
    public const int k_maxSide = 1024;
    /// <summary>Cells of one layer (width × height).</summary>
    public const int k_maxCells = 1 << 20;
    public const int k_maxTilesets = 256;
    public const int k_maxLayers = 64;
    /// <summary>Addressable tile positions of one tileset, and first GIDs of a map.</summary>
    public const int k_maxTileSlots = 1 << 24;
    public const int k_maxPropertiesPerTile = 256;
    /// <summary>Byte length of one text (names, paths, property values).</summary>
    public const int k_maxTextBytes = 4096;
}

/// <summary>
/// The reader of map and tileset resources: texts are held to <see cref="MapLimits.k_maxTextBytes"/>, and
/// every count a caller reads can be checked against the bytes left with <see cref="BoundedBytesReader.ReadCount"/>.
/// </summary>
internal sealed class MapBytesReader(byte[] data, string resourceName)
    : BoundedBytesReader(data, resourceName, MapLimits.k_maxTextBytes)
{
    protected override Exception Fault(string message) => new MapFormatException(message);
}
