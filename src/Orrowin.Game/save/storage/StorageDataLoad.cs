using Orrowin.shell;

namespace Orrowin.save.storage;

/// <summary>The storage's part of the end of the data load; it reports until the cloud save replaces its body.</summary>
public static class StorageDataLoad
{
    /// <summary>When the cloud-save manager is ready and not syncing, the pending files are uploaded.</summary>
    public static void CloudSavePending() => DataLoadSeam.NotBuilt("the cloud save", "pending cloud uploads");
}
