using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.save.storage;

/// <summary>
/// The legacy form of the save: one "&lt;name&gt;.txt" per save file in the save folder, holding the record's
/// binary form. A save is written to "&lt;name&gt;_TEMP.txt" first and moved over the file; a load that finds
/// only the temporary copy takes it and moves it into place. Files whose name ends with "_BACKUP" are
/// counted but never loaded. Every file failure is logged and answered with false or none.
/// </summary>
public sealed class QoLocalSaveManager
{
    public const string EXTENSION = "txt";
    public const string SUFFIX_TEMP = "_TEMP";
    public const string SUFFIX_BACKUP = "_BACKUP";

    private readonly string m_folder;

    public QoLocalSaveManager(string saveFolder) => m_folder = saveFolder;

    public string GetSavePath() => m_folder;

    public string GetFilePath(string name) => Path.Combine(m_folder, name + "." + EXTENSION);

    public string GetTempPath(string name) => Path.Combine(m_folder, name + SUFFIX_TEMP + "." + EXTENSION);

    public bool HasBinaryFile(string name) => File.Exists(GetFilePath(name)) || File.Exists(GetTempPath(name));

    /// <summary>Writes the file through its temporary copy; false (logged) when the write or the move fails.</summary>
    public bool SaveBinaryData(byte[] bytes, string name)
    {
        if (!Directory.Exists(m_folder))
        {
            EngineLog.Log("[Local Save] Creating save folder.");
            Directory.CreateDirectory(m_folder);
        }
        string file = GetFilePath(name);
        string temp = GetTempPath(name);
        if (!File.Exists(file) && !File.Exists(temp))
        {
            EngineLog.Log("[Local Save] There is no save file or temp. Saving directly.");
            return Guard(() => File.WriteAllBytes(file, bytes), "[Local Save] Save operation failed for " + name + ".");
        }
        if (!Guard(() => { File.Delete(temp); WriteSynced(temp, bytes); }, "[Local Save] Save operation failed for " + name + "."))
        {
            return false;
        }
        // One rename: a kill leaves the old file or the new one, never neither.
        return Guard(() => File.Move(temp, file, overwrite: true), "[Local Save] Move operation failed for " + name + ".");
    }

    /// <summary>The file's bytes; else the temporary copy's, which is then moved into place; else none.</summary>
    public byte[]? LoadBinaryData(string name)
    {
        string file = GetFilePath(name);
        if (File.Exists(file) && Read(file) is { } bytes)
        {
            return bytes;
        }
        string temp = GetTempPath(name);
        if (!File.Exists(temp) || Read(temp) is not { } tempBytes)
        {
            return null;
        }
        Guard(() => File.Move(temp, file, overwrite: true), "[Local Save] Moving operation failed while loading for " + name + ".");
        return tempBytes;
    }

    public void DeleteBinaryFile(string name)
    {
        EngineLog.Log("[Local Save] Deleting " + name);
        Guard(() => File.Delete(GetFilePath(name)), "[Local Save] Delete operation failed for " + name + ".");
        Guard(() => File.Delete(GetTempPath(name)), "[Local Save] Delete operation failed for " + name + SUFFIX_TEMP + ".");
    }

    /// <summary>
    /// Deletes the save files of the folder (with their temporary and backup copies). The folder is the data
    /// folder itself, so only ".txt" files named as save files go: a fixed save name, a level ("Level_…") or a
    /// name ending in "_stats" or "_WorldMap".
    /// </summary>
    public void DeleteAllBinaryFiles()
    {
        EngineLog.Warning("[Local Save] Deleting all saves.");
        if (Directory.Exists(m_folder))
        {
            foreach (string path in SaveTextFiles().ToArray())
            {
                string name = NameOf(path);
                foreach (string suffix in new[] { SUFFIX_TEMP, SUFFIX_BACKUP })
                {
                    if (name.EndsWith(suffix, StringComparison.Ordinal))
                    {
                        name = name[..^suffix.Length];
                    }
                }
                bool saveName = name.StartsWith("Level_", StringComparison.Ordinal) || name.EndsWith("_stats", StringComparison.Ordinal)
                    || name.EndsWith("_WorldMap", StringComparison.Ordinal) || (name.Length > 0 && SaveFileTypes.GetDataType(name) is { } type && type != typeof(Orrowin.save.records.SaveData_Level));
                if (saveName)
                {
                    Guard(() => File.Delete(path), "[Local Save] Delete operation failed for " + Path.GetFileName(path) + ".");
                }
            }
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("delete_binary");
    }

    /// <summary>Every ".txt" file of the save folder, temporary and backup copies included; 0 without a folder.</summary>
    public int GetBinaryFileCount() => Directory.Exists(m_folder) ? SaveTextFiles().Count() : 0;

    /// <summary>The save files by name, then the names that have only a temporary copy.</summary>
    public List<string> LoadAllFilenames()
    {
        var names = new List<string>();
        if (!Directory.Exists(m_folder))
        {
            return names;
        }
        List<string> files = SaveTextFiles().ToList();
        names.AddRange(files.Where(f => !IsTemp(f) && !IsBackup(f)).Select(NameOf));
        foreach (string temp in files.Where(IsTemp))
        {
            string name = NameOf(temp)[..^SUFFIX_TEMP.Length];
            if (!names.Contains(name))
            {
                names.Add(name);
            }
        }
        return names;
    }

    /// <summary>
    /// The bytes of every save file by name; a temporary copy stands in for a missing file (reported as an
    /// orphan). A file that does not read is listed with no bytes. A missing folder throws.
    /// </summary>
    public OrderedDictionary<string, byte[]?> LoadAllBinaryData()
    {
        List<string> files = Directory.GetFiles(m_folder).Where(IsSaveText).Order(StringComparer.Ordinal).ToList();
        List<string> saves = files.Where(f => !IsTemp(f) && !IsBackup(f)).ToList();
        foreach (string temp in files.Where(IsTemp))
        {
            string name = NameOf(temp)[..^SUFFIX_TEMP.Length];
            if (!saves.Any(s => NameOf(s) == name))
            {
                GuiManager.ErrorMessage("Found temp file without save file: " + Path.GetFileName(temp));
                saves.Add(temp);
            }
        }
        var result = new OrderedDictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (string path in saves)
        {
            string name = NameOf(path);
            if (IsTemp(path))
            {
                name = name[..^SUFFIX_TEMP.Length];
            }
            result.TryAdd(name, Read(path));
        }
        return result;
    }

    private IEnumerable<string> SaveTextFiles() => Directory.EnumerateFiles(m_folder).Where(IsSaveText);

    private static bool IsSaveText(string path) => string.Equals(Path.GetExtension(path).ToLowerInvariant(), "." + EXTENSION, StringComparison.Ordinal);

    private static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    private static bool IsTemp(string path) => NameOf(path).EndsWith(SUFFIX_TEMP, StringComparison.Ordinal);

    private static bool IsBackup(string path) => NameOf(path).EndsWith(SUFFIX_BACKUP, StringComparison.Ordinal);

    private static byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(ex);
            return null;
        }
    }

    private static void WriteSynced(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static bool Guard(Action action, string error)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(ex);
            EngineLog.Error(error);
            return false;
        }
    }
}
