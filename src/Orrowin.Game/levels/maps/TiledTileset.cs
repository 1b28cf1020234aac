using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.levels.maps;

/// <summary>
/// One tileset: its tiles by local id, read from the binary resource "Levels/&lt;name&gt;" and overlaid by the
/// design sheet "_Data_Tiles_&lt;ID&gt;", which adds templates, dead-land levels and work ids.
/// </summary>
public sealed class TiledTileset
{
    public const string k_DataResourceFileName = "_Data_Tiles_";
    public const string k_levelsFolder = "Levels/";
    /// <summary>The smallest tile entry: local id, format, tile id and property count.</summary>
    private const int k_minTileEntryBytes = 16;
    /// <summary>The smallest property: two empty texts.</summary>
    private const int k_minPropertyBytes = 2;
    private const float k_deadLevelWorkTime = 60f;

    public string ID = "";
    public int NumTileSlots;
    public int Format = 1;
    public readonly UberDictionary<int, TiledTile> Tiles = new("Tiles", nameof(TiledTileset));

    public bool HasTile(int localId) => Tiles.ContainsKey(localId);

    /// <summary>The tile of a local id; a missing id is reported and gives null.</summary>
    public TiledTile? this[int localId]
    {
        get
        {
            if (Tiles.TryGetValue(localId, out TiledTile? tile))
            {
                return tile;
            }
            GuiManager.ErrorMessage("Trying to access tile ID [" + localId + "] that doesn't exist in the tileset: " + ID
                + "\nIs there a multi-tile object that doesn't have its additional cells set to IsFiller? They need an IsFiller property (mark 'x' in value)."
                + "\nOr maybe you deleted a tile from a tileset that this map is still trying to use.");
            return null;
        }
    }

    /// <summary>
    /// Reads "Levels/" + name and applies its sheet; a tileset that cannot be read is reported and gives null.
    /// Dead-land levels are registered only once the whole tileset has been read.
    /// </summary>
    public static TiledTileset? Load(string name, IDeadLevelTable deadLevels)
    {
        string resource = k_levelsFolder + name;
        try
        {
            byte[] bytes = ExcelDatabase.GetGameConf(resource);
            TiledTileset tileset = ReadBinary(bytes, resource);
            List<DeadLevelRow> pending = tileset.ApplySheet();
            tileset.RegisterDeadLevels(pending, deadLevels);
            return tileset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GuiManager.ErrorMessage(e, "Error trying to load TiledTileset file: \n" + resource);
            return null;
        }
    }

    /// <summary>The binary form: format, id, tile slots, then the tiles each under its local id.</summary>
    public static TiledTileset ReadBinary(byte[] bytes, string resourceName)
    {
        var reader = new MapBytesReader(bytes, resourceName);
        var tileset = new TiledTileset();
        reader.ReadInt32();
        tileset.ID = reader.ReadString();
        int at = reader.Position;
        tileset.NumTileSlots = reader.ReadInt32();
        if (tileset.NumTileSlots < 0 || tileset.NumTileSlots > QoLimits.k_maxTileSlots)
        {
            throw reader.Refuse(at, $"tile slot count {tileset.NumTileSlots} is outside 0 to {QoLimits.k_maxTileSlots}");
        }
        int count = reader.ReadCount("tile count", QoLimits.k_maxTileSlots, k_minTileEntryBytes);
        for (int i = 0; i < count; i++)
        {
            int localId = reader.ReadInt32();
            var tile = new TiledTile();
            reader.ReadInt32();
            tile.ID = reader.ReadInt32();
            int properties = reader.ReadCount("property count", QoLimits.k_maxPropertiesPerTile, k_minPropertyBytes);
            for (int p = 0; p < properties; p++)
            {
                string name = reader.ReadString();
                string value = reader.ReadString();
                tile.ApplyProperty(name, value);
            }
            if (!tileset.Tiles.TryAdd(localId, tile))
            {
                GuiManager.ErrorMessage($"{resourceName}: tile {localId} is listed twice; the later entry is used.");
                tileset.Tiles[localId] = tile;
            }
        }
        return tileset;
    }

    /// <summary>Applies the rows of "_Data_Tiles_" + ID; returns the dead-land levels the sheet defines.</summary>
    private List<DeadLevelRow> ApplySheet()
    {
        var pending = new List<DeadLevelRow>();
        foreach (ExcelRow row in ExcelTextDatabaseLoader.ForResources(k_DataResourceFileName + ID))
        {
            ExcelCell? idCell = row["Tile ID"];
            if (idCell == null || string.Equals(idCell.cellData, "", StringComparison.Ordinal))
            {
                continue;
            }
            int localId = idCell.Int32;
            if (!Tiles.TryGetValue(localId, out TiledTile? tile))
            {
                tile = new TiledTile();
                Tiles.Add(localId, tile);
            }
            if (tile.ID == TiledTile.k_TILE_ID_NOT_SET)
            {
                tile.ID = localId;
            }
            if (row.HasColumn("Prefab"))
            {
                if (!string.IsNullOrEmpty(tile.PrefabName))
                {
                    GuiManager.ErrorMessage("Prefab data set in both tileset XML and Spreadsheet data. It should only be set in one. Prefab: " + tile.PrefabName);
                }
                string prefab = row["Prefab"]!.cellData;
                if (prefab.Length > 0)
                {
                    tile.SetPrefab(prefab);
                }
            }
            if (row.HasColumn("Dead Level"))
            {
                tile.DeadLevelValue = row["Dead Level"]!.Int32;
                if (tile.DeadLevelValue >= 1)
                {
                    pending.Add(new DeadLevelRow(tile.DeadLevelValue, row.Required("Dead HP").Int32, row.Required("Dead Saturation").Float,
                        row.Required("Dead Brightness").Float, row.Required("Revival Score").Int32, null, null, k_deadLevelWorkTime));
                }
            }
            if (row.HasColumn("WorkID"))
            {
                tile.WorkID = row["WorkID"]!.cellData;
            }
        }
        return pending;
    }

    /// <summary>
    /// A level that another tileset (or an earlier row) already defined is skipped with a report: the table
    /// keeps its first definition and this tileset still loads.
    /// </summary>
    private void RegisterDeadLevels(List<DeadLevelRow> rows, IDeadLevelTable table)
    {
        foreach (DeadLevelRow row in rows)
        {
            if (table.HasDeadLevel(row.Level))
            {
                GuiManager.ErrorMessage("Dead level " + row.Level.ToString(CultureInfo.InvariantCulture) + " of tileset " + ID
                    + " is already defined by an earlier tileset sheet; this definition is skipped.");
                continue;
            }
            table.AddDeadLevel(row.Level, row.DeadHP, row.DeadSaturation, row.DeadBrightness, row.RevivalScore, row.ElfId, row.QuestId, row.WorkTime);
        }
    }
}
