using Orrowin.board;

namespace Orrowin.save.records;

/// <summary>
/// The saved fog of a board: the grid of fog groups [x][y] and the unlocked additive maps and groups.
/// Binary form (format 3): int32 format, int32 width, int32 height, the member names of all grid entries
/// as a text list (x outer, y inner), int32 count + the unlocked map names, int32 count + the unlocked
/// group names. Format 1 ends after the grid, format 2 after the map names (the missing arrays stay absent).
/// </summary>
public sealed class SaveData_FogMap
{
    public const int k_formatVersion = 3;

    /// <summary>The largest side a saved fog grid may have (the maps' own limit is far below).</summary>
    public const int k_maxSide = 4096;

    public FogGroupID[][]? m_fogMap;
    public string[]? m_unlockedFogArea;
    public string[]? m_unlockedFogAreaGroup;

    /// <summary>
    /// Why the saved grid could not be taken (an unknown group name, a count that disagrees with the size);
    /// null when it was read whole. The grid is then absent and the board falls back to the map's fog.
    /// </summary>
    public string? m_readProblem;

    public void Write(QoBinaryWriter w)
    {
        FogGroupID[][] grid = m_fogMap ?? Array.Empty<FogGroupID[]>();
        int width = grid.Length;
        int height = width == 0 ? 0 : grid[0].Length;
        w.Write(k_formatVersion);
        w.Write(width);
        w.Write(height);
        var names = new List<string>(width * height);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                names.Add(y < grid[x].Length ? grid[x][y].ToString() : nameof(FogGroupID.NONE));
            }
        }
        w.WriteList(names);
        w.WriteArray(m_unlockedFogArea ?? Array.Empty<string>());
        w.WriteArray(m_unlockedFogAreaGroup ?? Array.Empty<string>());
    }

    public void Read(QoBinaryReader r)
    {
        m_fogMap = null;
        m_unlockedFogArea = null;
        m_unlockedFogAreaGroup = null;
        m_readProblem = null;
        int version = r.ReadInt32();
        if (version < 1 || version > k_formatVersion)
        {
            throw r.Refuse(r.Position - 4, "Fog map record of unknown format " + version);
        }
        int width = r.ReadInt32();
        int height = r.ReadInt32();
        if (width < 0 || height < 0 || width > k_maxSide || height > k_maxSide)
        {
            throw r.Refuse(r.Position - 8, "Fog map record of impossible size (" + width + ", " + height + ")");
        }
        List<string> names = r.ReadList();
        if (names.Count != width * height)
        {
            m_readProblem = names.Count + " fog entries for a grid of " + width + " x " + height;
        }
        else
        {
            var grid = new FogGroupID[width][];
            for (int x = 0; x < width && m_readProblem == null; x++)
            {
                grid[x] = new FogGroupID[height];
                for (int y = 0; y < height; y++)
                {
                    string name = names[x * height + y];
                    if (!FogGroupIDs.TryParse(name, out grid[x][y]))
                    {
                        m_readProblem = "unknown fog group \"" + name + "\" at (" + x + ", " + y + ")";
                        break;
                    }
                }
            }
            if (m_readProblem == null)
            {
                m_fogMap = grid;
            }
        }
        if (version < 2)
        {
            return;
        }
        m_unlockedFogArea = r.ReadArray("unlocked fog maps");
        if (version < 3)
        {
            return;
        }
        m_unlockedFogAreaGroup = r.ReadArray("unlocked fog groups");
    }
}
