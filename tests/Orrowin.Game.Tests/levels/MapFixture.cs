/*
 * Supplies level tests with resources in two ways. MapTestBase writes tileset and map bytes by
 * hand into m_files, next to in-memory sheets, so a test states exactly the tiles it needs; they
 * must be in place before the test asks the game to load them. It also collects the errors its own
 * game logs, which tests query through ErrorCount and Reported. RepoContent instead finds the
 * repository's content folder and compiles its real sheets, maps and world maps into one
 * dictionary of bytes by resource name.
 */
extern alias content;

using System.Text;
using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.data;
using Orrowin.levels.maps;

namespace Orrowin.Game.Tests.levels;

/// <summary>Hand-built map and tileset resources in memory, a clean tileset cache and the error lines of each test.</summary>
public abstract class MapTestBase : DataTestBase, IDisposable
{
    /// <summary>Error lines this test's game writes: other test classes run in parallel and log to their own games.</summary>
    protected readonly List<string> m_ownErrors = new();

    protected MapTestBase()
    {
        GuiManager.DevelopmentBuild = true;
        UseMemorySheets();
        EngineLog.WrittenInGame += OnOwnLog;
    }

    /// <summary>
    /// Listing IDisposable again on this class sends interface calls here instead of to the base
    /// class, so the base clean-up has to be called by hand. The plain Dispose() is the inherited
    /// method, since an explicit implementation cannot be called by its name, so this does not
    /// recurse. The handler leaves first: errors logged during the base clean-up are not collected.
    /// </summary>
    void IDisposable.Dispose()
    {
        EngineLog.WrittenInGame -= OnOwnLog;
        Dispose();
    }

    private void OnOwnLog(EngineLogLevel level, string text)
    {
        if (level is EngineLogLevel.Error or EngineLogLevel.Exception)
        {
            m_ownErrors.Add(text);
        }
    }

    /// <summary>
    /// Counts log lines, not hits: a line that holds the fragment twice counts once. Case matters.
    /// </summary>
    protected int ErrorCount(string fragment) => m_ownErrors.Count(e => e.Contains(fragment, StringComparison.Ordinal));

    protected new bool Reported(string fragment) => ErrorCount(fragment) > 0;

    /// <summary>
    /// The tileset "Levels/" + name with its (empty unless given) sheet. Tiles: local id → properties.
    /// </summary>
    protected void Tileset(string name, int slots, Dictionary<int, (string, string)[]> tiles, string? sheetCsv = null)
    {
        // Putting the same name again replaces the earlier bytes, so a test can repair a resource
        // and load it once more.
        m_files["Levels/" + name] = TilesetBytes(name, slots, tiles);
        Sheet("_Data_Tiles_" + name, sheetCsv ?? "Tile ID\n");
    }

    /// <summary>
    /// The slot count is written as given and not compared with the tile ids, so the two may
    /// disagree. Tile 5 with the property IsFiller is written as 5, 1, 5, 1, "IsFiller", "".
    /// </summary>
    protected static byte[] TilesetBytes(string id, int slots, Dictionary<int, (string, string)[]> tiles)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(1);
            w.Write(id);
            w.Write(slots);
            w.Write(tiles.Count);
            foreach ((int localId, (string, string)[] props) in tiles)
            {
                w.Write(localId);
                w.Write(1);
                w.Write(localId);
                w.Write(props.Length);
                foreach ((string n, string v) in props)
                {
                    w.Write(n);
                    w.Write(v);
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>A map resource: tilesets (first GID, path), then layers (name, width, height, GIDs row by row from the top).</summary>
    protected static byte[] MapBytes((int firstGid, string path)[] tilesets, params (string name, int w, int h, int[] gids)[] layers)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(1);
            w.Write(tilesets.Length);
            foreach ((int first, string path) in tilesets)
            {
                w.Write(first);
                w.Write(path);
            }
            w.Write(layers.Length);
            foreach ((string name, int width, int height, int[] gids) in layers)
            {
                w.Write(name);
                w.Write(width);
                w.Write(height);
                w.Write((byte)0);
                // The count comes from the array, not from width × height, so a caller must pass
                // matching sizes to get a well-formed layer.
                w.Write(gids.Length);
                foreach (int g in gids)
                {
                    w.Write(g);
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>The standard test tileset "T": tiles 1 to 4 ground "G1".."G4", 5 a filler, 6 fog NONE, 7 fog G, 8 fog H; 10 slots.</summary>
    protected void StandardTileset()
    {
        Tileset("T", 10, new Dictionary<int, (string, string)[]>
        {
            [1] = new[] { ("prefab", "G1") },
            [2] = new[] { ("prefab", "G2") },
            [3] = new[] { ("prefab", "G3") },
            [4] = new[] { ("prefab", "G4") },
            [5] = new[] { ("IsFiller", "") },
            [6] = new[] { ("Fog", "") },
            [7] = new[] { ("Fog", "G") },
            [8] = new[] { ("Fog", "H") },
        });
    }

    /// <summary>
    /// With a first GID of 0 a cell's GID equals the tile's local id: GID 3 is tile 3, ground "G3".
    /// </summary>
    protected static readonly (int, string)[] k_T = { (0, "tilesets/T.tsx") };

    protected void PutMap(string resource, byte[] bytes) => m_files[resource] = bytes;
}

/// <summary>The repository's content folder, found from the test binaries.</summary>
internal static class RepoContent
{
    /// <summary>
    /// Climbs from the binaries until a folder holds content/maps. GetDirectoryName gives null
    /// above the root, which ends the loop and leads to the exception. The named subfolder itself
    /// is not checked.
    /// </summary>
    public static string Folder(string name)
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "maps")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return Path.Combine(dir ?? throw new DirectoryNotFoundException("content/maps not found above " + AppContext.BaseDirectory), "content", name);
    }

    /// <summary>Compiles the real sheets and maps; fails the test with the error lines when they do not compile.</summary>
    public static Dictionary<string, byte[]> CompileAll()
    {
        // The sheets compile first because the map compiler takes their template names and the
        // world map compiler their level links.
        var sheets = new SheetCompiler();
        foreach (string file in Directory.GetFiles(Folder("sheets"), "*.csv").OrderBy(f => f, StringComparer.Ordinal))
        {
            sheets.AddSource(file, File.ReadAllText(file));
        }
        Assert.True(sheets.Compile(), string.Join("\n", sheets.Errors));
        var maps = new MapCompiler(sheets.TemplateNames);
        foreach (string file in Directory.GetFiles(Folder("maps"), "*.tsx"))
        {
            maps.AddTileset(file, File.ReadAllText(file));
        }
        var worldMaps = new List<string>();
        foreach (string file in Directory.GetFiles(Folder("maps"), "*.tmx"))
        {
            // World maps wait until the level maps are compiled: their compiler looks up in
            // maps.Outputs whether a placed level has a map.
            if (WorldMapCompiler.IsWorldMap(file))
            {
                worldMaps.Add(file);
                continue;
            }
            maps.AddMap(file, File.ReadAllText(file));
        }
        Assert.True(maps.Compile(), string.Join("\n", maps.Errors));
        foreach (string worldMap in worldMaps)
        {
            var world = new WorldMapCompiler(sheets.LevelLinks, id => maps.Outputs.ContainsKey(MapCompiler.k_levelsFolder + id));
            Assert.True(world.Compile(worldMap, File.ReadAllText(worldMap)), string.Join("\n", world.Errors));
            maps.Outputs[WorldMapCompiler.ResourceNameOf(worldMap)] = world.Output!;
        }
        var all = new Dictionary<string, byte[]>(sheets.Outputs, StringComparer.Ordinal);
        foreach ((string k, byte[] v) in maps.Outputs)
        {
            // A map resource replaces a sheet resource of the same name.
            all[k] = v;
        }
        return all;
    }
}
