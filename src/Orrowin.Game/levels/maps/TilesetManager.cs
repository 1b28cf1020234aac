using Orrowin.foundation.collections;
using Orrowin.foundation.framework;

namespace Orrowin.levels.maps;

/// <summary>
/// Every tileset loaded so far, cached by resource name for the whole run, and the first-GID table of the
/// map read last, through which GIDs resolve to tiles.
/// </summary>
public sealed class TilesetManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public TilesetManager? s_instance;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private static TilesetManager? s_instance { get => F.s_instance; set => F.s_instance = value; }

    public readonly UberDictionary<string, TiledTileset> Tilesets = new("Tilesets", nameof(TilesetManager));

    private readonly List<TiledTileset> m_loadOrder = new();
    private UberDictionary<TiledTileset, int> m_tilesetToFirstGIDMap = new("TilesetToFirstGID", nameof(TilesetManager));
    /// <summary>The current table's tilesets in loading order, with their first GIDs: the lookup walks this.</summary>
    private readonly List<(TiledTileset tileset, int firstGid)> m_lookupOrder = new();

    public static TilesetManager Instance => s_instance ??= new TilesetManager();

    /// <summary>Where tileset sheets register their dead-land levels.</summary>
    public IDeadLevelTable DeadLevels { get; set; } = new DeadLevelRowTable();

    /// <summary>The cached tileset of that name, else "Levels/" + name read and cached; null when it cannot be read.</summary>
    public TiledTileset? GetTileset(string name)
    {
        if (Tilesets.TryGetValue(name, out TiledTileset? cached))
        {
            return cached;
        }
        TiledTileset? loaded = TiledTileset.Load(name, DeadLevels);
        if (loaded != null)
        {
            Tilesets.Add(name, loaded);
            m_loadOrder.Add(loaded);
        }
        return loaded;
    }

    /// <summary>Makes the table of a map's tilesets and their first GIDs the current one.</summary>
    public void CalibrateGIDsForCurrentLevel(UberDictionary<TiledTileset, int> table)
    {
        m_tilesetToFirstGIDMap = table;
        m_lookupOrder.Clear();
        foreach (TiledTileset tileset in m_loadOrder)
        {
            if (table.TryGetValue(tileset, out int firstGid))
            {
                m_lookupOrder.Add((tileset, firstGid));
            }
        }
        // A tileset given by a caller that never went through the cache still resolves, after the cached ones.
        foreach (KeyValuePair<TiledTileset, int> entry in table)
        {
            if (!m_loadOrder.Contains(entry.Key))
            {
                m_lookupOrder.Add((entry.Key, entry.Value));
            }
        }
    }

    public IReadOnlyDictionary<TiledTileset, int> CurrentFirstGIDs => m_tilesetToFirstGIDMap;

    /// <summary>The tile of a GID of the current map, or null. GIDs with flip bits fall in no range.</summary>
    public TiledTile? GetTile(int gid)
    {
        foreach ((TiledTileset tileset, int first) in m_lookupOrder)
        {
            long local = (long)gid - first;
            if (local >= 0 && local < tileset.NumTileSlots && tileset.Tiles.TryGetValue((int)local, out TiledTile? tile))
            {
                return tile;
            }
        }
        return null;
    }

    public TiledTile? this[int gid] => GetTile(gid);
}
