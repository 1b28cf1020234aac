namespace Orrowin.save.records;

/// <summary>
/// The saved board: one record per existing cell and the fog record.
/// Binary form (format 1): int32 format, int32 cell count, the cell records, bool fog record present (+ the record).
/// </summary>
public sealed class SaveData_Board
{
    public const int k_formatVersion = 1;

    public List<SaveData_Cell> m_cellsData = new();
    public SaveData_FogMap? m_fogMapData;
    public bool usePreExport;

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_cellsData.Count);
        foreach (SaveData_Cell cell in m_cellsData)
        {
            cell.Write(w);
        }
        w.Write(m_fogMapData != null);
        m_fogMapData?.Write(w);
    }

    public void Read(QoBinaryReader r)
    {
        int version = r.ReadInt32();
        if (version < 1 || version > k_formatVersion)
        {
            throw r.Refuse(r.Position - 4, "Board record of unknown format " + version);
        }
        int count = r.ReadCount("cell records", SaveData_Cell.k_minBinarySize);
        m_cellsData = new List<SaveData_Cell>(count);
        for (int i = 0; i < count; i++)
        {
            var cell = new SaveData_Cell();
            cell.Read(r);
            m_cellsData.Add(cell);
        }
        m_fogMapData = null;
        if (r.ReadBoolean())
        {
            m_fogMapData = new SaveData_FogMap();
            m_fogMapData.Read(r);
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
}
