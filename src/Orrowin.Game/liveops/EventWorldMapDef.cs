namespace Orrowin.liveops;

public static partial class EventWorldMapMgr
{
    /// <summary>One event world map's open window as the publisher's query gives it: the map, and its start and end in Unix seconds.</summary>
    public sealed class EventWorldMapDef
    {
        public string worldMap = "";
        public long startTime;
        public long endTime;
    }
}
