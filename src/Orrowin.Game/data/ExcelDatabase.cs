using System.Reflection;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.data;

/// <summary>
/// The one place where a data file's bytes are fetched by resource name: the built-in resources (the
/// sheets the content tool compiled into this assembly), or, when the debug option asks for it, a
/// replacement file in the "gameConf" folder under the persistent data folder.
/// </summary>
public static class ExcelDatabase
{
    public const string k_confFolderName = "gameConf";

    /// <summary>Where one game reads its data files from.</summary>
    private sealed class Sources
    {
        public string? PersistentDataPath;
        public string? ConfFileRoot;
        public Func<string, byte[]?>? BuiltInSource;
    }

    private static Sources S => GameContext.Current.Get<Sources>();

    /// <summary>
    /// Whether replacement files in "gameConf" are read: only in debug mode, and then as the debug options' switch
    /// (a preference) says. Outside debug mode the preference is not even read.
    /// </summary>
    public static bool ReadConfFilesFromPersistentDataPath =>
        Orrowin.debug.GameDebugHelper.isDebugMode && Orrowin.debug.DebugOptions.ReadsOverrideFiles;

    /// <summary>The application's persistent data folder; the platform layer sets it at start-up.</summary>
    public static string PersistentDataPath
    {
        get => S.PersistentDataPath ??= Path.Combine(AppContext.BaseDirectory, "userdata");
        set
        {
            Sources s = S;
            s.PersistentDataPath = value;
            s.ConfFileRoot = null;
        }
    }

    /// <summary>The override folder, fixed on first use.</summary>
    public static string confFileRoot => S.ConfFileRoot ??= PersistentDataPath + "/" + k_confFolderName;

    /// <summary>Replaces the built-in resources (tests feed sheets from memory); null restores them.</summary>
    public static void SetBuiltInSource(Func<string, byte[]?>? source) => S.BuiltInSource = source;

    public static void ResetStaticFields() => GameContext.Current.Renew<Sources>();

    /// <summary>The bytes of the data file of that name; a name with no file fails.</summary>
    public static byte[] GetGameConf(string name)
    {
        if (ReadConfFilesFromPersistentDataPath)
        {
            byte[]? overrideBytes = GetConfContentFromPersistentDataPath(name);
            if (overrideBytes != null)
            {
                return overrideBytes;
            }
        }
        return GetBuiltIn(name) ?? throw new FileNotFoundException("No built-in data file named \"" + name + "\".", name);
    }

    /// <summary>The built-in resource of that name, or null when there is none.</summary>
    public static byte[]? GetBuiltIn(string name)
    {
        if (S.BuiltInSource is { } source)
        {
            return source(name);
        }
        return ReadAssemblyResource(name);
    }

    /// <summary>The replacement of the built-in resources a test put in, or null when they are this assembly's.</summary>
    public static Func<string, byte[]?>? BuiltInSource => S.BuiltInSource;

    /// <summary>This assembly's resource of that name, or null (any thread: it reads no game's state).</summary>
    public static byte[]? ReadAssemblyResource(string name)
    {
        using Stream? stream = typeof(ExcelDatabase).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            return null;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Names of the built-in data files (for tools and diagnostics).</summary>
    public static IEnumerable<string> BuiltInNames() => typeof(ExcelDatabase).Assembly.GetManifestResourceNames();

    /// <summary>
    /// The override file's bytes, or null. Names come from data (sheet resource names, level names), so a
    /// rooted name, a ".." step or a path that leaves the override folder is refused and the built-in file is used.
    /// </summary>
    public static byte[]? GetConfContentFromPersistentDataPath(string name)
    {
        string path = confFileRoot + "/" + name;
        if (!IsSafeRelativeName(name) || !StaysUnder(confFileRoot, path))
        {
            EngineLog.Error("配置文件名不合法，将使用游戏内置的配置文件。\n文件名：" + name);
            return null;
        }
        string folder = Path.GetDirectoryName(path) ?? confFileRoot;
        string fileName = Path.GetFileName(path);
        string found = GetFilePathByFileName_WithoutExtension(folder, fileName);
        if (found.Length == 0)
        {
            EngineLog.Error("文件未找到，将使用游戏内置的配置文件。\n未找到的文件路径：" + path);
            return null;
        }
        try
        {
            EngineLog.Log("读取配置文件: " + path);
            return File.ReadAllBytes(found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(e.ToString());
            return null;
        }
    }

    /// <summary>The first file in the folder whose name without extension equals the name, or "".</summary>
    public static string GetFilePathByFileName_WithoutExtension(string folder, string fileName)
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                if (RemoveExtension(Path.GetFileName(file)) == fileName)
                {
                    return file;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error(e.ToString());
        }
        return "";
    }

    public static string RemoveExtension(string fileName)
    {
        int dot = fileName.LastIndexOf('.');
        return dot >= 0 ? fileName[..dot] : fileName;
    }

    private static bool IsSafeRelativeName(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\0'))
        {
            return false;
        }
        foreach (string step in name.Split('/', '\\'))
        {
            if (step == ".." || step.Length == 0)
            {
                return false;
            }
        }
        return true;
    }

    private static bool StaysUnder(string root, string path)
    {
        string fullRoot = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string fullPath = Path.GetFullPath(path);
        return fullPath.StartsWith(fullRoot, StringComparison.Ordinal);
    }
}
