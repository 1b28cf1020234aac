namespace Orrowin.save.storage.cloud;

/// <summary>
/// The per-user binary backup as the repair reads it.
/// SEAM: the local backup brings the files and their meta data; until then <see cref="ReadDataFromBin"/>
/// finds no backup (tests hand it a pack).
/// </summary>
public static class LocalBinaryDBMgr
{
    /// <summary>The user's backup (the LZ4 form of the binary pack), or none.</summary>
    public static Func<string, byte[]?> ReadDataFromBin = static _ => null;

    public static void ResetStaticFields() => ReadDataFromBin = static _ => null;
}
