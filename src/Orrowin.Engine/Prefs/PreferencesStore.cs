using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.Engine.Web;

namespace Orrowin.Engine.Prefs;

/// <summary>
/// The player-preferences store: small typed values (int, float, string) under text keys, kept in one
/// JSON file. Each value carries its type, so an int never reads back as a float or a string.
///
/// <see cref="Save"/> writes a temporary file beside the store, flushes it to disk and renames it over the
/// old file, so a crash at any point leaves either the old or the new values, never a torn file.
/// A missing file loads as empty; an unreadable one is reported, set aside as "*.corrupt" (so the
/// next save does not destroy what a person might still recover) and loads as empty.
///
/// The stores of one file in this process share its writes (<see cref="FileWrites"/>): saves of the file run one at
/// a time and in the order they were asked for, and a store opened over a file whose background save is still on
/// its way waits for it, so it reads the newest values (the next start of a game in the same process, a restart
/// after a crash). Another process sees the old file or the new one whole, through the rename.
/// </summary>
public sealed class PreferencesStore
{
    public const string k_defaultFileName = "prefs.json";
    private const int k_formatVersion = 1;

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>
    /// The writes of one file in this process, whichever store asks for them: one at a time (a worker's save and the
    /// main thread's share the temporary file), the background saves chained in the order they were asked for.
    /// </summary>
    private sealed class FileWrites
    {
        public readonly object SaveLock = new();
        public readonly object ChainLock = new();
        public Task Pending = Task.CompletedTask;
    }

    private static readonly ConcurrentDictionary<string, FileWrites> s_fileWrites =
        new(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    private readonly Dictionary<string, Entry> m_values = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    private readonly FileWrites m_writes;
    private readonly Action<string>? m_reportError;
    private bool m_dirty;
    private Task m_background = Task.CompletedTask;
    private int m_backgroundQueued;

    /// <param name="filePath">The store's file; its folder is created on the first save.</param>
    /// <param name="reportError">Where load and save problems go (the host's error channel); stderr when null.</param>
    public PreferencesStore(string filePath, Action<string>? reportError = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        m_reportError = reportError;
        m_writes = s_fileWrites.GetOrAdd(FilePath, static _ => new FileWrites());
        // A background save of this file by an earlier store is waited for: the file then holds its newest values.
        WaitFor(PendingWrite(m_writes), Timeout.InfiniteTimeSpan);
        Load();
    }

    /// <summary>A store in <c>prefs.json</c> of the given data folder.</summary>
    public static PreferencesStore InFolder(string dataFolder, Action<string>? reportError = null) =>
        new(Path.Combine(dataFolder, k_defaultFileName), reportError);

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (m_lock)
            {
                return m_dirty;
            }
        }
    }

    /// <summary>The last load or save problem, or null.</summary>
    public string? LastError { get; private set; }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (m_lock)
            {
                return m_values.Keys.ToArray();
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            return m_values.ContainsKey(key);
        }
    }

    /// <summary>The int under <paramref name="key"/>; the default when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out Entry e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out Entry e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out Entry e) ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores a text; null stores the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            if (m_values.Remove(key))
            {
                m_dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            if (m_values.Count > 0)
            {
                m_values.Clear();
            }
            m_dirty = true;
        }
    }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the real one.</summary>
    public static Action? BeforeRename { get; set; }

    /// <summary>
    /// Writes the values to disk if anything changed; false (and a report) when the write failed, keeping the
    /// changes for the next try. Safe from any thread: saves run one at a time.
    /// </summary>
    public bool Save()
    {
        lock (m_writes.SaveLock)
        {
            return SaveNow();
        }
    }

    private bool SaveNow()
    {
        byte[] bytes;
        lock (m_lock)
        {
            if (!m_dirty)
            {
                return true;
            }
            bytes = Serialize();
            // Cleared before the write: a change made by another thread meanwhile marks it again.
            m_dirty = false;
        }
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (m_lock)
            {
                m_dirty = true;
            }
            DeleteTemp();
            Report($"The preferences could not be saved to '{FilePath}': {ex.Message}");
            return false;
        }
    }

    /// <summary>A half-written temporary file is no use to anyone: it goes, so a failed save leaves only the old store.</summary>
    private void DeleteTemp()
    {
        try
        {
            File.Delete(TempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"The temporary file '{TempPath}' of a failed save could not be removed: {ex.Message}");
        }
    }

    /// <summary>
    /// Saves on a worker if anything changed and returns at once: the write and its flush to the disk stay off
    /// the caller's frame. Requests made while one waits to start share it; a failure is reported as with
    /// <see cref="Save"/> and keeps the changes for the next save. A later <see cref="Save"/> (the quit's) waits
    /// for a save under way and writes whatever is still unsaved.
    /// </summary>
    public void SaveInBackground()
    {
        if (!HasUnsavedChanges || Interlocked.Exchange(ref m_backgroundQueued, 1) == 1)
        {
            return;
        }
        lock (m_writes.ChainLock)
        {
            m_background = m_writes.Pending = m_writes.Pending.ContinueWith(_ =>
            {
                Volatile.Write(ref m_backgroundQueued, 0);
                try
                {
                    Save();
                }
                catch (Exception ex)
                {
                    // The chain goes on for the saves behind this one; the changes stay for the next save.
                    Report($"The preferences could not be saved to '{FilePath}': {ex.Message}");
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>The last background save this store asked for; done once it and those before it have written.</summary>
    public Task BackgroundSave => m_background;

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for every background save of every store of this process (the crash
    /// path, before the process ends); true when all of them have finished.
    /// </summary>
    public static bool WaitForPendingWrites(TimeSpan timeout)
    {
        Task[] pending = s_fileWrites.Values.Select(PendingWrite).Where(static t => !t.IsCompleted).ToArray();
        return pending.Length == 0 || WaitFor(Task.WhenAll(pending), timeout);
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the background saves of the stores whose files lie in
    /// <paramref name="folder"/> (one game's data folder, beside other games of the process); true when all of
    /// them have finished.
    /// </summary>
    public static bool WaitForPendingWritesIn(string folder, TimeSpan timeout)
    {
        string prefix = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        Task[] pending = s_fileWrites
            .Where(e => Path.GetFullPath(e.Key).StartsWith(prefix, StringComparison.Ordinal))
            .Select(static e => PendingWrite(e.Value)).Where(static t => !t.IsCompleted).ToArray();
        return pending.Length == 0 || WaitFor(Task.WhenAll(pending), timeout);
    }

    private static Task PendingWrite(FileWrites writes)
    {
        lock (writes.ChainLock)
        {
            return writes.Pending;
        }
    }

    private static bool WaitFor(Task task, TimeSpan timeout)
    {
        if (task.IsCompleted)
        {
            return true;
        }
        try
        {
#pragma warning disable RS0030 // an open of a file whose save is under way, and the crash path: the newest values or none
            return task.Wait(timeout);
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
            // A write that failed is over too (its store reported it): the caller, the crash path among them, is
            // told only whether the writes have finished.
            return true;
        }
    }

    /// <summary>Saves when the host quits.</summary>
    public void SaveOnQuit(GameHost host) => host.Quitting += () => Save();

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            return m_values.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            if (m_values.TryGetValue(key, out Entry old) && old == entry)
            {
                return;
            }
            m_values[key] = entry;
            m_dirty = true;
        }
    }

    // {"version":1,"values":{"key":{"type":"int","value":5},"k2":{"type":"float","value":"0.1"},...}}
    // Floats are written as invariant text in their shortest round-trip form, which also keeps NaN and infinities.
    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", k_formatVersion);
            w.WriteStartObject("values");
            foreach ((string key, Entry e) in m_values.OrderBy(static p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        w.WriteString("value", e.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        // A temporary file left by a crash before its rename is an unfinished save: the real file holds the last good values.
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException or DecoderFallbackException)
        {
            m_values.Clear();
            string kept = SetAside();
            Report($"The preferences file '{FilePath}' is unreadable ({ex.Message}); starting with empty preferences{kept}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_values.Clear();
            Report($"The preferences file '{FilePath}' could not be read ({ex.Message}); starting with empty preferences.");
        }
    }

    private void Parse(byte[] bytes)
    {
        using JsonDocument doc = OutsideJson.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("no \"values\" object");
        }
        foreach (JsonProperty p in values.EnumerateObject())
        {
            JsonElement item = p.Value;
            string type = item.GetProperty("type").GetString() ?? "";
            JsonElement value = item.GetProperty("value");
            m_values[p.Name] = type switch
            {
                "int" => new Entry(Kind.Int, value.GetInt32(), 0f, null),
                "float" => new Entry(Kind.Float, 0, float.Parse(value.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture), null),
                "string" => new Entry(Kind.String, 0, 0f, value.GetString() ?? ""),
                _ => throw new FormatException($"unknown value type '{type}' of key '{p.Name}'"),
            };
        }
    }

    private string SetAside()
    {
        try
        {
            string aside = FilePath + ".corrupt";
            File.Move(FilePath, aside, overwrite: true);
            return $" (the file was kept as '{aside}')";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private void Report(string message)
    {
        LastError = message;
        if (m_reportError != null)
        {
            m_reportError(message);
        }
        else
        {
            Console.Error.WriteLine($"[prefs] {message}");
        }
    }
}
