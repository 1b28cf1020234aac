namespace Orrowin.save.records;

/// <summary>A record whose key-value export can run on worker threads (large levels, the owned dragons); a cancelled token gives none.</summary>
public interface IAwaitExporter
{
    Task<QoSyncObject?> UseAwaitExport(CancellationToken token, int threadNum);
}

public sealed partial class SaveData_Level : IAwaitExporter
{
}
