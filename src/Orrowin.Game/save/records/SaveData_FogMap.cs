using Orrowin.board;

namespace Orrowin.save.records;

/// <summary>
/// The saved fog of a board: the grid of fog groups [x][y] and the unlocked additive maps and groups.
/// SEAM: the save-record work gives it its binary and key-value forms (format 3: width, height, then the
/// member names column by column).
/// </summary>
public sealed class SaveData_FogMap
{
    public const int k_formatVersion = 3;

    public FogGroupID[][]? m_fogMap;
    public string[]? m_unlockedFogArea;
    public string[]? m_unlockedFogAreaGroup;
}
