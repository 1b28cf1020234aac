using System.Collections.Frozen;
using System.Text;
using Orrowin.board;
using Orrowin.foundation.presentation;

namespace Orrowin.save.records;

/// <summary>
/// The saved fog of a board: the grid of fog groups [x][y] and the unlocked additive maps and groups.
/// Binary form (format 3): int32 format, int32 width, int32 height, the member names of all grid entries
/// as a text list (x outer, y inner), int32 count + the unlocked map names, int32 count + the unlocked
/// group names. Format 1 ends after the grid, format 2 after the map names (the missing arrays stay absent).
/// A name that is no fog group keeps the grid: that position takes the map's group when the board is built
/// (<see cref="m_unreadablePositions"/>), so a renamed group neither clears nor re-fogs the player's land.
/// </summary>
public sealed class SaveData_FogMap : ISyncObject, IBinarySerialization
{
    public const int k_formatVersion = 3;

    /// <summary>The largest side a saved fog grid may have (the maps' own limit is far below).</summary>
    public const int k_maxSide = 4096;

    /// <summary>The name of every fog group, made once (the save writes them from worker jobs of every game).</summary>
    private static readonly FrozenDictionary<FogGroupID, string> fogIdStringMap =
        Enum.GetValues<FogGroupID>().Distinct().ToFrozenDictionary(static id => id, static id => id.ToString());

    public FogGroupID[][]? m_fogMap;
    public string[]? m_unlockedFogArea;
    public string[]? m_unlockedFogAreaGroup;

    /// <summary>
    /// Why the saved grid could not be taken (a count that disagrees with the size); null when it was read
    /// whole. The grid is then absent and the board falls back to the map's fog.
    /// </summary>
    public string? m_readProblem;

    /// <summary>Grid positions whose stored name was no fog group; the board gives them the map's group.</summary>
    public List<(int X, int Y)>? m_unreadablePositions;

    public static string GetFogGroupIdString(FogGroupID id)
    {
        return fogIdStringMap.TryGetValue(id, out string? name) ? name : id.ToString();
    }

    /// <summary>The names of the grid, column by column.</summary>
    public List<string> GetStringListOfFogMapIDs()
    {
        FogGroupID[][] grid = m_fogMap ?? Array.Empty<FogGroupID[]>();
        int width = grid.Length;
        int height = width == 0 ? 0 : grid[0].Length;
        var names = new List<string>(width * height);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                names.Add(y < grid[x].Length ? GetFogGroupIdString(grid[x][y]) : nameof(FogGroupID.NONE));
            }
        }
        return names;
    }

    public void Write(QoBinaryWriter w)
    {
        FogGroupID[][] grid = m_fogMap ?? Array.Empty<FogGroupID[]>();
        int width = grid.Length;
        int height = width == 0 ? 0 : grid[0].Length;
        w.Write(k_formatVersion);
        w.Write(width);
        w.Write(height);
        w.WriteList(GetStringListOfFogMapIDs());
        w.WriteArray(m_unlockedFogArea ?? Array.Empty<string>());
        w.WriteArray(m_unlockedFogAreaGroup ?? Array.Empty<string>());
    }

    public void Read(QoBinaryReader r)
    {
        m_fogMap = null;
        m_unlockedFogArea = null;
        m_unlockedFogAreaGroup = null;
        m_readProblem = null;
        m_unreadablePositions = null;
        int version = RecordFormat.ReadFormat(r, k_formatVersion, "fog map");
        if (version < 1)
        {
            return;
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
        else if (width > 0)
        {
            CreateFogMapFromIDList(names, width, height);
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

    /// <summary>Builds the grid from names column by column (index x × h + y to [x][y]).</summary>
    public void CreateFogMapFromIDList(List<string> names, int width, int height)
    {
        var grid = new FogGroupID[width][];
        var unreadable = new UnreadableNames();
        for (int x = 0; x < width; x++)
        {
            grid[x] = new FogGroupID[height];
            for (int y = 0; y < height; y++)
            {
                string name = names[x * height + y];
                if (name.Length > 0 && !FogGroupIDs.TryParse(name, out grid[x][y]))
                {
                    unreadable.Add(x, y, name);
                }
            }
        }
        m_fogMap = grid;
        m_unreadablePositions = unreadable.Finish();
    }

    /// <summary>Collects the positions with unreadable names; one report per record.</summary>
    private sealed class UnreadableNames
    {
        private List<(int X, int Y)>? m_positions;
        private string? m_first;

        public void Add(int x, int y, string? name)
        {
            m_positions ??= new List<(int X, int Y)>();
            m_positions.Add((x, y));
            m_first ??= "Failed to import FogGroupID[" + x + "][" + y + "] : " + name;
        }

        public List<(int X, int Y)>? Finish()
        {
            if (m_positions != null)
            {
                string more = m_positions.Count > 1 ? " (and " + (m_positions.Count - 1) + " more; those positions keep the map's fog)" : " (that position keeps the map's fog)";
                GuiManager.ErrorMessage(m_first + more);
            }
            return m_positions;
        }
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(3);
        if (m_fogMap != null)
        {
            var columns = new QoSyncObject(m_fogMap.Length);
            for (int x = 0; x < m_fogMap.Length; x++)
            {
                FogGroupID[]? column = m_fogMap[x];
                if (column == null)
                {
                    continue;
                }
                var rows = new QoSyncObject(column.Length);
                for (int y = 0; y < column.Length; y++)
                {
                    rows.SetValue(y, GetFogGroupIdString(column[y]));
                }
                columns.SetValue(QoSyncObject.Key(x), rows, useRef: true);
            }
            data.SetValue(QoSyncObject.Key(0), columns, useRef: true);
        }
        if (m_unlockedFogArea != null)
        {
            data.SetValue(1, QoSyncUtils.SerializeArray(m_unlockedFogArea));
        }
        if (m_unlockedFogAreaGroup != null)
        {
            data.SetValue(2, QoSyncUtils.SerializeArray(m_unlockedFogAreaGroup));
        }
        return data;
    }

    /// <summary>The text of the object <see cref="Export"/> gives, character for character, without building it.</summary>
    public void WriteJson(QoJsonWriter w)
    {
        w.BeginObject();
        if (m_fogMap != null)
        {
            w.Key(0).BeginObject();
            for (int x = 0; x < m_fogMap.Length; x++)
            {
                FogGroupID[]? column = m_fogMap[x];
                if (column == null)
                {
                    continue;
                }
                w.Key(x).BeginObject();
                for (int y = 0; y < column.Length; y++)
                {
                    w.Key(y).Value(GetFogGroupIdString(column[y]));
                }
                w.EndObject();
            }
            w.EndObject();
        }
        if (m_unlockedFogArea != null)
        {
            WriteTexts(w.Key(1), m_unlockedFogArea);
        }
        if (m_unlockedFogAreaGroup != null)
        {
            WriteTexts(w.Key(2), m_unlockedFogAreaGroup);
        }
        w.EndObject();
    }

    /// <summary>A list as <see cref="QoSyncUtils.SerializeArray{T}"/> gives it: one entry per text, keyed by index.</summary>
    private static void WriteTexts(QoJsonWriter w, string[] texts)
    {
        w.BeginObject();
        for (int i = 0; i < texts.Length; i++)
        {
            w.Key(i).Value(texts[i]);
        }
        w.EndObject();
    }

    public void Import(QoSyncObject data)
    {
        m_fogMap = null;
        m_readProblem = null;
        m_unreadablePositions = null;
        if (data.ContainsKey(0))
        {
            QoSyncObject columns = data.GetSyncObject(0);
            int width = columns.GetCount();
            var grid = new FogGroupID[width][];
            var unreadable = new UnreadableNames();
            if (width > k_maxSide)
            {
                throw new InvalidDataException("fog map of " + width + " columns, more than " + k_maxSide);
            }
            int firstHeight = -1;
            for (int x = 0; x < width; x++)
            {
                QoSyncObject rows = columns.GetSyncObject(x);
                int height = rows.GetCount();
                if (firstHeight >= 0 && height != firstHeight || height > k_maxSide)
                {
                    // The binary form holds one height for every column: a ragged grid cannot be written as it is.
                    throw new InvalidDataException("fog map column " + x + " of " + height + " rows where the first has " + firstHeight);
                }
                firstHeight = height;
                grid[x] = new FogGroupID[height];
                for (int y = 0; y < height; y++)
                {
                    string? name = rows.GetValue(y) as string;
                    if (name == null || !FogGroupIDs.TryParse(name, out grid[x][y]))
                    {
                        unreadable.Add(x, y, name);
                    }
                }
            }
            // An empty grid is written as a width of 0, which reads as no grid.
            m_fogMap = width > 0 ? grid : null;
            m_unreadablePositions = unreadable.Finish();
        }
        m_unlockedFogArea = ToTexts(QoSyncUtils.TryDeserializeArray<string>(data, 1));
        m_unlockedFogAreaGroup = ToTexts(QoSyncUtils.TryDeserializeArray<string>(data, 2));
    }

    private static string[] ToTexts(string?[] values) => Array.ConvertAll(values, v => v ?? "");

    public string GetFogStr()
    {
        var text = new StringBuilder();
        foreach (string name in GetStringListOfFogMapIDs())
        {
            text.Append(name);
        }
        return text.ToString();
    }

    public override string ToString() => GetFogStr();
}
