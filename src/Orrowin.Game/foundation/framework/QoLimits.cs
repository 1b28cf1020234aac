namespace Orrowin.foundation.framework;

/// <summary>
/// Every limit that stored, shipped or downloaded bytes are held to, in one place. The readers refuse a
/// count, length or size beyond these before they allocate anything for it, and the content tool refuses
/// the same sources the game would refuse, so nothing it writes fails to load. The figures are what the
/// game really holds, with room.
/// This file has no dependencies: the content tool compiles it in as it stands.
/// </summary>
public static class QoLimits
{
    // --- 7-bit length prefixes (sheets, maps, tilesets and save records alike) ---

    /// <summary>A length prefix takes at most this many bytes.</summary>
    public const int k_maxLengthPrefixBytes = 5;

    // --- design sheets ---

    /// <summary>Columns of one sheet; the widest sheets hold a little over a hundred.</summary>
    public const int k_maxSheetColumns = 1024;
    /// <summary>Data rows of one sheet part.</summary>
    public const int k_maxSheetRows = 200_000;
    /// <summary>Cells of one sheet part (rows × columns): every row makes a cell per column.</summary>
    public const int k_maxSheetCells = 4_000_000;
    /// <summary>Byte length of one header or cell text.</summary>
    public const int k_maxSheetTextBytes = 1 << 20;
    /// <summary>Parts a sheet's catalog may list.</summary>
    public const int k_maxCatalogParts = 1024;

    // --- level maps and tilesets ---

    /// <summary>Tiles per row and rows per layer.</summary>
    public const int k_maxMapSide = 1024;
    /// <summary>Cells of one layer (width × height).</summary>
    public const int k_maxMapCells = 1 << 20;
    public const int k_maxMapTilesets = 256;
    public const int k_maxMapLayers = 64;
    /// <summary>Addressable tile positions of one tileset, and first GIDs of a map.</summary>
    public const int k_maxTileSlots = 1 << 24;
    public const int k_maxPropertiesPerTile = 256;
    /// <summary>Byte length of one map or tileset text (names, paths, property values).</summary>
    public const int k_maxMapTextBytes = 4096;
    /// <summary>Nesting depth of a map or tileset source document.</summary>
    public const int k_maxXmlDepth = 64;

    // --- save records ---

    /// <summary>Byte length of one text in a save record (names, ids, small JSON values).</summary>
    public const int k_maxRecordTextBytes = 1 << 20;
    /// <summary>Items of one list or array in a save record.</summary>
    public const int k_maxRecordListItems = 1 << 20;

    // --- times ---

    /// <summary>
    /// The longest duration a countdown or named timer may hold: ten years. Anything longer is damage, and
    /// the clocks cannot add it to a date near the year 9999.
    /// </summary>
    public const double k_maxTimerSeconds = 10.0 * 366 * 24 * 3600;

    // --- unpacking ---

    /// <summary>Term data from the term update: the whole localization table of one language.</summary>
    public const int k_maxTermDataBytes = 8 * 1024 * 1024;
    /// <summary>One save file or the binary pack of all save files, unpacked.</summary>
    public const int k_maxSaveBytes = 64 * 1024 * 1024;
    /// <summary>The binary backup of every save file, unpacked.</summary>
    public const int k_maxBackupBytes = 64 * 1024 * 1024;
    /// <summary>A text packed with the gzip text form (cloud texts of the game back end).</summary>
    public const int k_maxPackedTextBytes = 64 * 1024 * 1024;
    /// <summary>An LZ4 block cannot expand its input by more than this factor.</summary>
    public const int k_maxLz4Ratio = 255;

    // --- bundles ---

    /// <summary>Size of one bundle archive as downloaded.</summary>
    public const long k_maxBundleDownloadBytes = 1L << 30;
    /// <summary>Total unpacked size of one downloaded bundle.</summary>
    public const long k_maxBundleBytes = 512L * 1024 * 1024;
    /// <summary>Entries of one downloaded bundle archive.</summary>
    public const int k_maxBundleEntries = 10_000;
}
