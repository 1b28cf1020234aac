using System.Text;

namespace Orrowin.save.records;

/// <summary>
/// The saved board: one record per existing cell and the fog record.
/// Binary form (format 1): int32 format, int32 cell count, the cell records, the fog map record (always
/// there; a board without fog writes a 0 × 0 grid, which the restore answers with the map's fog).
/// </summary>
public sealed partial class SaveData_Board : ISyncObject, IBinarySerialization, IResetAble
{
    public const int k_formatVersion = 1;

    public List<SaveData_Cell> m_cellsData = new();
    public SaveData_FogMap? m_fogMapData;
    public bool usePreExport;

    public SaveData_Board() { }

    public SaveData_Board(QoBinaryReader r) => Read(r);

    public SaveData_Board(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_cellsData.Count);
        foreach (SaveData_Cell cell in m_cellsData)
        {
            cell.Write(w);
        }
        (m_fogMapData ?? new SaveData_FogMap()).Write(w);
    }

    public void Read(QoBinaryReader r)
    {
        int version = RecordFormat.ReadFormat(r, k_formatVersion, "board");
        if (version < 1)
        {
            RecordFormat.ReportUnsupported(version, this);
            return;
        }
        int count = r.ReadCount("cell records", SaveData_Cell.k_minBinarySize);
        Reset();
        m_cellsData.Capacity = Math.Max(m_cellsData.Capacity, count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                SaveData_Cell cell = IResetInstance<SaveData_Cell>.Get();
                m_cellsData.Add(cell);
                cell.Read(r);
            }
            var fog = new SaveData_FogMap();
            fog.Read(r);
            m_fogMapData = fog;
        }
        catch
        {
            Reset();
            throw;
        }
    }

    /// <summary>
    /// Reads a whole board record; a truncated or malformed one fails with <see cref="QoBinaryFormatException"/>
    /// naming the board record and the offset, and nothing else escapes.
    /// </summary>
    public static SaveData_Board FromBytes(byte[] data)
    {
        using var reader = new QoBinaryReader(data, "board record");
        var board = new SaveData_Board();
        board.Read(reader);
        return board;
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var writer = new QoBinaryWriter(stream))
        {
            Write(writer);
        }
        return stream.ToArray();
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        if (!usePreExport)
        {
            data.SetValue(0, ExportCells());
        }
        if (m_fogMapData != null)
        {
            data.SetValue(QoSyncObject.Key(1), m_fogMapData.Export(), useRef: true);
        }
        return data;
    }

    private QoSyncObject ExportCells()
    {
        var cells = new QoSyncObject(m_cellsData.Count);
        foreach (SaveData_Cell cell in m_cellsData)
        {
            cells.SetValue(cell.GUID, cell.Export(), useRef: true);
        }
        return cells;
    }

    public void Import(QoSyncObject data)
    {
        Reset();
        if (data.TryGetSyncObject(0, out QoSyncObject cells, copy: false))
        {
            foreach (object? value in cells.Data.Values)
            {
                if (value is QoSyncObject.Map map)
                {
                    SaveData_Cell cell = IResetInstance<SaveData_Cell>.Get();
                    m_cellsData.Add(cell);
                    cell.Import(new QoSyncObject(map, deepCopy: false));
                }
                else
                {
                    foundation.logging.EngineLog.Error("QoSyncObject tried to get an invalid nested object! key=0 type=" + (value?.GetType().Name ?? "null") + " value=" + value);
                }
            }
        }
        // The binary form always holds a fog map (none is written as an empty one): so does the import.
        data.TryGetSyncObject(1, out QoSyncObject fog, copy: false);
        m_fogMapData = new SaveData_FogMap();
        m_fogMapData.Import(fog);
    }

    // The position sets of the distinct-cell check, kept between exports (each export takes one of its own).
    private static readonly System.Collections.Concurrent.ConcurrentBag<HashSet<long>> s_positionSets = new();

    /// <summary>
    /// Writes the text of the object <see cref="UseAwaitExport"/> gives (the fog map under key 1, then the cells
    /// under key 0), character for character, straight from the records: no key-value object per cell or fog column. False,
    /// with nothing written, when two cells share a position (the key-value export keeps the later one).
    /// </summary>
    public bool TryWriteJson(StringBuilder text)
    {
        HashSet<long> positions = s_positionSets.TryTake(out HashSet<long>? kept) ? kept : new HashSet<long>(m_cellsData.Count);
        try
        {
            positions.EnsureCapacity(m_cellsData.Count);
            foreach (SaveData_Cell cell in m_cellsData)
            {
                if (!positions.Add(((long)cell.m_xIndex << 32) | (uint)cell.m_yIndex))
                {
                    return false;
                }
            }
        }
        finally
        {
            positions.Clear();
            s_positionSets.Add(positions);
        }
        var w = new QoJsonWriter(text).BeginObject();
        if (m_fogMapData != null)
        {
            m_fogMapData.WriteJson(w.Key(1));
        }
        w.Key(0).BeginObject();
        foreach (SaveData_Cell cell in m_cellsData)
        {
            w.KeyOfCell(cell.m_xIndex, cell.m_yIndex);
            cell.WriteJson(w);
        }
        w.EndObject().EndObject();
        return true;
    }

    /// <summary>The export with the cells on worker jobs; the same object as <see cref="Export"/> (key 0 last).</summary>
    public async Task<QoSyncObject> UseAwaitExport(CancellationToken token, int threadNum)
    {
        usePreExport = false;
        if (m_cellsData == null)
        {
            return Export();
        }
        usePreExport = true;
        Task<QoSyncObject> cells = new MultiThreadArrayExporter<SaveData_Cell>(threadNum, m_cellsData).Export(SaveData_Cell.GetGuid);
        QoSyncObject data = Export();
        usePreExport = false;
        data.SetValue(QoSyncObject.Key(0), await cells.ConfigureAwait(false), useRef: true);
        return data;
    }

    /// <summary>Every cell record back to the cell pool; the list is emptied.</summary>
    public void Reset()
    {
        foreach (SaveData_Cell cell in m_cellsData)
        {
            cell.Reset();
        }
        m_cellsData.Clear();
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (SaveData_Cell cell in m_cellsData)
        {
            text.Append(cell).Append(',');
        }
        return text.Append(m_fogMapData).ToString();
    }
}
