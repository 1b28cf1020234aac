namespace Orrowin.board;

/// <summary>
/// The layers of a level map that the board reads: Ground, Fog and Keys, each a W × H grid of tiles.
/// Seam: the level map (<c>MapData</c>) answers these once the level work brings it.
/// </summary>
public interface IBoardMapLayers
{
    int Width { get; }

    int Height { get; }

    /// <summary>The Ground tile's template name at the position, or null where the layer has no tile.</summary>
    string? GroundTileAt(int x, int y);

    /// <summary>The fog group of the Fog tile at the position; <see cref="FogGroupID.NONE"/> where there is none.</summary>
    FogGroupID FogGroupAt(int x, int y);

    /// <summary>Whether the Fog layer has a tile at the position at all.</summary>
    bool HasFogTile(int x, int y);

    /// <summary>The fog group of the Keys tile at the position; null where the layer has no tile.</summary>
    FogGroupID? KeysGroupAt(int x, int y);
}
