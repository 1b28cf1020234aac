using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.foundation.logging;

namespace Orrowin.services.datapolicy;

/// <summary>
/// A deletion of the player's data that the player confirmed, kept on disk until it is finished: written (and flushed)
/// before the request leaves, marked once the data-policy server confirmed it, and gone once the device is erased and
/// the server knows. A run killed in between finds it at its next start, before anything of the player is read:
/// <see cref="FinishAtStart"/> erases what the deletion erases and leaves the request to be sent again when the server
/// had not confirmed it. The file holds the user id the request is for, whether the server confirmed it and whether
/// the device is erased.
/// </summary>
public static class PendingDeletion
{
    public const string k_fileName = "datapolicy_deletion.json";

    /// <summary>The request as kept on disk.</summary>
    public sealed record Request(string UserId, bool Confirmed, bool Erased);

    private sealed class State
    {
        public bool FinishedAtStart;
    }

    /// <summary>Whether this game's start finished a deletion (the player is told once, when the data-policy dialogs are answered).</summary>
    public static bool FinishedAtStart
    {
        get => Orrowin.foundation.framework.GameContext.Current.Get<State>().FinishedAtStart;
        set => Orrowin.foundation.framework.GameContext.Current.Get<State>().FinishedAtStart = value;
    }

    private static string PathIn(string folder) => Path.Combine(folder, k_fileName);

    /// <summary>The request kept in the folder, or none (also when the file is not one this game wrote; it is then reported and dropped).</summary>
    public static Request? Read(string? folder)
    {
        if (folder == null || !File.Exists(PathIn(folder)))
        {
            return null;
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllText(PathIn(folder))) is JsonObject o
                && o["userId"] is JsonValue user && user.TryGetValue(out string? id)
                && o["confirmed"] is JsonValue c && c.TryGetValue(out bool confirmed)
                && o["erased"] is JsonValue e && e.TryGetValue(out bool erased))
            {
                return new Request(id ?? "", confirmed, erased);
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Warning("[GDPR] The kept deletion request could not be read (" + ex.Message + ")");
        }
        // The player asked for a deletion: a damaged record still counts as one that the server has not confirmed.
        return new Request("", false, false);
    }

    /// <summary>Writes the request through to the disk (a temporary file renamed over the old one).</summary>
    public static void Write(string? folder, Request request)
    {
        if (folder == null)
        {
            return;
        }
        var o = new JsonObject { ["userId"] = request.UserId, ["confirmed"] = request.Confirmed, ["erased"] = request.Erased };
        string path = PathIn(folder);
        string temp = path + ".tmp";
        Directory.CreateDirectory(folder);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(o.ToJsonString()));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The request is finished: nothing is left to do at a later start.</summary>
    public static void Clear(string? folder)
    {
        if (folder == null)
        {
            return;
        }
        TryDelete(PathIn(folder));
        TryDelete(PathIn(folder) + ".tmp");
    }

    /// <summary>
    /// At the start, before the log, the saves or the preferences are opened: a confirmed deletion whose erasure a kill
    /// cut short is finished now. The device is erased (the saves, their backups, the preferences and settings, the
    /// credentials, the queued analytics, the device id, the logs); a request the server had confirmed is done, one it
    /// had not is kept, marked erased, to be sent again (<see cref="GDPRClientService"/> sends it once it is up).
    /// Answers whether anything was erased.
    /// </summary>
    public static bool FinishAtStart(string? folder)
    {
        FinishedAtStart = false;
        if (Read(folder) is not { } request || request.Erased)
        {
            return false;
        }
        EraseDevice(folder!);
        if (request.Confirmed)
        {
            Clear(folder);
        }
        else
        {
            Write(folder, request with { Erased = true });
        }
        FinishedAtStart = true;
        return true;
    }

    /// <summary>What a deletion takes from the data folder, file by file (other files of the folder stay).</summary>
    public static void EraseDevice(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileName(file);
            if (IsPlayersFile(name))
            {
                TryDelete(file);
            }
        }
        foreach (string sub in new[] { Orrowin.save.storage.cloud.LocalBinaryDBMgr.k_rootFolder, Orrowin.platform.CredentialStore.k_folder })
        {
            string path = Path.Combine(folder, sub);
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Delete(path, recursive: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("[GDPR] " + sub + " could not be deleted: " + ex.Message);
            }
        }
    }

    /// <summary>The save store and its side files, the preferences, the device id, the queued analytics and the logs.</summary>
    private static bool IsPlayersFile(string name) =>
        name.StartsWith(Orrowin.save.storage.sqlite.QoSyncManagerSQLite.DB_NAME + ".", StringComparison.Ordinal)
        || name.StartsWith(Orrowin.Engine.Prefs.PreferencesStore.k_defaultFileName, StringComparison.Ordinal)
        || name.StartsWith(Orrowin.Engine.Platform.DeviceInfo.k_deviceIdFileName, StringComparison.Ordinal)
        || name.StartsWith(Orrowin.services.analytics.uplink.UplinkCore.k_eventsFile, StringComparison.Ordinal)
        || name.StartsWith(Orrowin.services.analytics.uplink.UplinkCore.k_eventsJournalFile, StringComparison.Ordinal)
        || Orrowin.services.analytics.maker.MakerAnalyticsFiles.s_names.Contains(name)
        || IsLogFile(name);

    /// <summary>The player's log, its earlier files and the crash log.</summary>
    public static bool IsLogFile(string name) =>
        name == Orrowin.foundation.logging.PlayerLog.k_fileName || name == "crash.log"
        || name.StartsWith(Orrowin.foundation.logging.PlayerLog.k_fileName + ".", StringComparison.Ordinal)
            && int.TryParse(name[(Orrowin.foundation.logging.PlayerLog.k_fileName.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[GDPR] " + Path.GetFileName(path) + " could not be deleted: " + ex.Message);
        }
    }
}
