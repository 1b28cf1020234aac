using System.Reflection;
using System.Runtime.InteropServices;

namespace Orrowin.Engine.Platform;

/// <summary>
/// Facts about the machine and the application: memory, processors, language, platform name, a device id
/// that stays the same across runs, the per-user data folder and the application version.
/// </summary>
public sealed class DeviceInfo
{
    public const string k_appFolderName = "Orrowin";
    public const string k_deviceIdFileName = "device_id";

    private readonly Func<string, string?> m_environment;
    private readonly Action<string>? m_reportError;
    private string? m_deviceId;

    /// <param name="dataFolder">Per-user data folder; <see cref="DefaultDataFolder"/> when null.</param>
    /// <param name="appVersion">Application version text; the game's version (<see cref="Platform.AppVersion"/>) when null.</param>
    /// <param name="environment">Reads environment variables (tests pass their own); the process environment when null.</param>
    /// <param name="reportError">Where problems with the device id file go; stderr when null.</param>
    public DeviceInfo(string? dataFolder = null, string? appVersion = null, Func<string, string?>? environment = null, Action<string>? reportError = null)
    {
        DataFolder = Path.GetFullPath(dataFolder ?? DefaultDataFolder());
        AppVersion = appVersion ?? EntryVersion();
        m_environment = environment ?? Environment.GetEnvironmentVariable;
        m_reportError = reportError;
    }

    /// <summary>
    /// The platform's per-user application data folder "Orrowin" (%LOCALAPPDATA% on Windows, ~/Library/Application
    /// Support on macOS, $XDG_DATA_HOME or ~/.local/share elsewhere). A game keeps its files in the folder its host
    /// was booted on (or its context's, with no host); this is only the default of a start that names none.
    /// </summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, k_appFolderName);
    }

    public string DataFolder { get; }
    public string AppVersion { get; }

    public int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Memory the process can use in megabytes: the machine's memory, or a container's limit.</summary>
    public int SystemMemoryMB => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public bool Is64Bit => Environment.Is64BitProcess;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceName => Environment.MachineName;

    public string DeviceModel => ReadDeviceModel() ?? "PC";

    /// <summary>"WindowsPlayer", "OSXPlayer" or "LinuxPlayer".</summary>
    public static string PlatformName =>
        System.OperatingSystem.IsWindows() ? "WindowsPlayer" :
        System.OperatingSystem.IsMacOS() ? "OSXPlayer" :
        System.OperatingSystem.IsLinux() ? "LinuxPlayer" : "Unknown";

    /// <summary>The language code of the user interface (two letters, "zh-Hans"/"zh-Hant" for Chinese), or "" when unknown.</summary>
    public string SystemLanguageCode => LanguageCode(ReadLocale());

    /// <summary>The user's language as the engine names it ("English", "ChineseSimplified", ...; "Unknown" when not known).</summary>
    public string SystemLanguage => LanguageName(SystemLanguageCode);

    /// <summary>
    /// An id of this installation, created on first use and kept in the data folder, so it stays the same
    /// across runs (and across a deletion of the preferences). If the file cannot be written the id holds
    /// for this run and the problem is reported.
    /// </summary>
    public string DeviceUniqueId => m_deviceId ??= LoadOrCreateDeviceId();

    /// <summary>
    /// The id to keep when the data folder has no device id file yet (32 hex digits, e.g. the id an earlier build
    /// used for this install); none, or anything else, makes a new one.
    /// </summary>
    public Func<string?>? FirstDeviceId { get; set; }

    private string LoadOrCreateDeviceId()
    {
        string path = Path.Combine(DataFolder, k_deviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out Guid existing))
                {
                    return existing.ToString("N");
                }
                Report($"The device id file '{path}' is unreadable; a new id is made.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"The device id file '{path}' could not be read ({ex.Message}); a new id is made.");
        }
        string id = FirstDeviceId?.Invoke() is { } first && Guid.TryParseExact(first, "N", out Guid kept) ? kept.ToString("N") : Guid.NewGuid().ToString("N");
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(DataFolder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
            }
            File.Move(temp, path, overwrite: true);
            // Written, the id outlives this process (a kill loses nothing the system has taken); its way onto the
            // disk, against a power cut, goes to a worker so a first start does not wait for the disk. A cut before
            // that leaves no file or an unreadable one, and the next start makes a new id either way.
            _ = Task.Run(() => SyncToDisk(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do about a folder that takes no writes.
            }
            Report($"The device id could not be stored in '{path}' ({ex.Message}); it holds for this run only.");
        }
        return id;
    }

    private static void SyncToDisk(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file went with its data folder, or takes no writes now: the id stays in the file the system holds.
        }
    }

    private string ReadLocale()
    {
        // POSIX order of precedence; LANGUAGE may list several, the first counts.
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            string? value = m_environment(name);
            if (!string.IsNullOrWhiteSpace(value) && value != "C" && value != "POSIX")
            {
                return value.Split(':')[0];
            }
        }
        if (System.OperatingSystem.IsWindows())
        {
            return System.Globalization.CultureInfo.InstalledUICulture.Name;
        }
        return "";
    }

    /// <summary>"zh_CN.UTF-8" → "zh-Hans", "pt_BR" → "pt", "en-US" → "en".</summary>
    public static string LanguageCode(string locale)
    {
        string l = locale.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        if (l.Length == 0)
        {
            return "";
        }
        string[] parts = l.Split('-');
        if (parts[0] == "zh")
        {
            bool traditional = parts.Skip(1).Any(static p => p is "tw" or "hk" or "mo" or "hant");
            return traditional ? "zh-Hant" : "zh-Hans";
        }
        return parts[0];
    }

    /// <summary>The engine's name of a language code.</summary>
    public static string LanguageName(string code) => code switch
    {
        "af" => "Afrikaans",
        "ar" => "Arabic",
        "eu" => "Basque",
        "be" => "Belarusian",
        "bg" => "Bulgarian",
        "ca" => "Catalan",
        "zh-Hans" => "ChineseSimplified",
        "zh-Hant" => "ChineseTraditional",
        "cs" => "Czech",
        "da" => "Danish",
        "nl" => "Dutch",
        "en" => "English",
        "et" => "Estonian",
        "fo" => "Faroese",
        "fi" => "Finnish",
        "fr" => "French",
        "de" => "German",
        "el" => "Greek",
        "he" => "Hebrew",
        "hu" => "Hungarian",
        "is" => "Icelandic",
        "id" => "Indonesian",
        "it" => "Italian",
        "ja" => "Japanese",
        "ko" => "Korean",
        "lv" => "Latvian",
        "lt" => "Lithuanian",
        "nb" or "nn" or "no" => "Norwegian",
        "pl" => "Polish",
        "pt" => "Portuguese",
        "ro" => "Romanian",
        "ru" => "Russian",
        "sr" or "hr" => "SerboCroatian",
        "sk" => "Slovak",
        "sl" => "Slovenian",
        "es" => "Spanish",
        "sv" => "Swedish",
        "th" => "Thai",
        "tr" => "Turkish",
        "uk" => "Ukrainian",
        "vi" => "Vietnamese",
        "hi" => "Hindi",
        _ => "Unknown",
    };

    private static string? ReadDeviceModel()
    {
        if (!System.OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            string path = "/sys/class/dmi/id/product_name";
            string? model = File.Exists(path) ? File.ReadAllText(path).Trim() : null;
            return string.IsNullOrEmpty(model) ? null : model;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string EntryVersion() => Orrowin.Engine.Platform.AppVersion.Text;

    private void Report(string message)
    {
        if (m_reportError != null)
        {
            m_reportError(message);
        }
        else
        {
            Console.Error.WriteLine($"[device] {message}");
        }
    }
}
