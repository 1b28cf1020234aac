using Orrowin.shell;

namespace Orrowin.save.storage;

/// <summary>The storage's part of the end of the data load.</summary>
public static class StorageDataLoad
{
    /// <summary>When the cloud-save manager is ready and not syncing, the pending files are uploaded.</summary>
    public static void CloudSavePending()
    {
        if (QoSaveLoad.cloudManager is { isReady: true, isSyncing: false })
        {
            QoSaveLoad.CloudSavePending();
        }
    }
}
