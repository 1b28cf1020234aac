namespace Orrowin.levels.maps;

/// <summary>The named layers of a level map. Maps name their layers by these member names.</summary>
public enum MapTileLayerID
{
    Ground = 0,
    Death = 1,
    Entities = 2,
    Fog = 3,
    Keys = 4,
    WorkLand = 5,
}
