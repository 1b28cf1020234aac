/*
 * Compares the running version with the last one stored and, when they differ, runs at most one
 * data migrator before the change is recorded. Track is the entry point: it has Init load the
 * migrators, parses the stored record, builds the next one, and saves it unless RunMigrator
 * reports false. An unsaved change leaves the stored record as it was, so the next Track meets the
 * same change again. The state belongs to the current game context, while version, build, clock
 * and first-install answer come through replaceable hooks.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.save.storage;

namespace Orrowin.shell;

/// <summary>
/// The numeric value goes into the stored history through VersionChangeRecord.Action, so
/// renumbering a member would change the meaning of records already saved.
/// </summary>
public enum EnumAction
{
    INSTALL = 0,
    UPDATE = 1,
}

public sealed class VersionChangeRecord
{
    public int Index { get; set; }
    public int Action { get; set; }
    /// <summary>
    /// Unix seconds as invariant decimal text, not a formatted date; NewRecord fills it from
    /// UnixNow.
    /// </summary>
    public string Timestamp { get; set; } = "";
    public string FromVersion { get; set; } = QoAppVersionTracker.EMPTY_VERSION;
    public int FromBuildNumber { get; set; }
    public string ToVersion { get; set; } = "";
    public int ToBuildNumber { get; set; }

    public string ToLogString() => JsonSerializer.Serialize(this, Orrowin.foundation.collections.GameJsonContext.Default.VersionChangeRecord);
}

public sealed class VersionTrackData
{
    /// <summary>
    /// Grows by one record per stored change and is not trimmed here; the records are in the order
    /// they were added.
    /// </summary>
    public List<VersionChangeRecord> VersionChangeHistory { get; set; } = new();
    public string LastTrackedVersion { get; set; } = "";
    public int LastTrackedBuildNumber { get; set; }
    /// <summary>
    /// Index of the newest record, matched against VersionChangeRecord.Index and not a position in
    /// the list. Numbering starts at 1, so 0 means that nothing has been recorded.
    /// </summary>
    public int CurrentIndex { get; set; }

    public string ToLogString() => JsonSerializer.Serialize(this, Orrowin.foundation.collections.GameJsonContext.Default.VersionTrackData);
}

/// <summary>
/// RunMigrator calls Backup, Migrate and Destroy in that order, with Rollback in between only when
/// Migrate throws. The instance stays in the map after Destroy.
/// </summary>
public interface IVersionChangeMigrator
{
    string FromVersion();
    string ToVersion();
    /// <summary>
    /// Must equal the from version, an underscore and the to version, because RunMigrator builds
    /// its lookup key that way; a migrator with any other key is not found.
    /// </summary>
    string MigratorKey();
    void Backup();
    /// <summary>
    /// Returning false and throwing both count as a failed migration and keep the version change
    /// from being stored, but only a throw leads to Rollback.
    /// </summary>
    bool Migrate();
    void Rollback();
    void Destroy();
}

public abstract class AbstractVersionChangeMigrator : IVersionChangeMigrator
{
    protected readonly string fromVersion;
    protected readonly string toVersion;

    protected AbstractVersionChangeMigrator(string fromVersion, string toVersion)
    {
        this.fromVersion = fromVersion;
        this.toVersion = toVersion;
    }

    public virtual string FromVersion() => fromVersion;
    public virtual string ToVersion() => toVersion;
    public virtual string MigratorKey() => fromVersion + "_" + toVersion;
    public abstract void Backup();
    public abstract bool Migrate();
    public abstract void Rollback();
    public abstract void Destroy();
}

public sealed class EmptyVersionChangeMigrator : AbstractVersionChangeMigrator
{
    public EmptyVersionChangeMigrator(string fromVersion, string toVersion) : base(fromVersion, toVersion) { }

    public override void Backup() { }
    /// <summary>
    /// True lets the version change be stored, just as when no migrator exists for the pair.
    /// </summary>
    public override bool Migrate() => true;
    public override void Rollback() { }
    public override void Destroy() { }
}

/// <summary>
/// The history of the application versions this installation ran, kept in the settings store, and the
/// data migrator of each exact version pair. A stored record that does not parse counts as no record; a
/// version change is stored only once its migration has run through (a failed one runs again next start).
/// </summary>
public static class QoAppVersionTracker
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public VersionTrackData? TrackData;
        public IPersistencyService? s_db;
        public bool s_initialized;
        /// <summary>
        /// Ordinal comparison makes the version pair match character by character, so "1.2_1.3"
        /// does not serve a change from "1.2.0" to "1.3.0".
        /// </summary>
        public readonly Dictionary<string, IVersionChangeMigrator> MigratorMap = new(StringComparer.Ordinal);
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>
    /// Key of the serialized history in the settings store. Under another key the existing history
    /// would not be found, and Track would start again from EMPTY_VERSION.
    /// </summary>
    public const string k_trackDataKey = "sttg/coreapp/versiontrackdata";
    /// <summary>
    /// Key of the migrator list in the core context, not in the settings store.
    /// </summary>
    public const string k_migratorMapKey = "versionchangemigratormap";
    /// <summary>
    /// Stands for "no earlier version known". It has to be non-empty, since RunMigrator skips empty
    /// versions; this way a migrator keyed "0.0.0_1.4.0" can serve an installation without a
    /// record.
    /// </summary>
    public const string EMPTY_VERSION = "0.0.0";
    public const int EMPTY_BUILD_NUMBER = 0;

    private static bool s_initialized { get => F.s_initialized; set => F.s_initialized = value; }
    private static IPersistencyService? s_db { get => F.s_db; set => F.s_db = value; }
    private static Dictionary<string, IVersionChangeMigrator> s_migratorMap => F.MigratorMap;
    private static LogWriter Log => QoLogger.GetLogWriter(typeof(QoAppVersionTracker));

    /// <summary>The application's version text and build; the core context by default.</summary>
    public static Func<string> CurrentVersion { get => s_currentVersionHook.Value; set => s_currentVersionHook.Value = value; }
    private static readonly Hook<Func<string>> s_currentVersionHook = new("QoAppVersionTracker.CurrentVersion");
    public static Func<int> CurrentBuildNumber { get => s_currentBuildNumberHook.Value; set => s_currentBuildNumberHook.Value = value; }
    private static readonly Hook<Func<int>> s_currentBuildNumberHook = new("QoAppVersionTracker.CurrentBuildNumber");

    /// <summary>Whether the install user id was made in this run, as the user service says; without one, "not new".</summary>
    public static Func<bool> IsFirstInstall { get => s_isFirstInstallHook.Value; set => s_isFirstInstallHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isFirstInstallHook = new("QoAppVersionTracker.IsFirstInstall");

    /// <summary>
    /// HasService is asked first, so the user service is fetched only when it is registered.
    /// </summary>
    internal static bool DefaultIsFirstInstall() =>
        ServiceLocator.Instance.HasService<Orrowin.accounts.IUserService>() && QoServices.GetUserService().IsFirstInstall();

    /// <summary>Unix seconds of the device's UTC clock.</summary>
    public static Func<long> UnixNow { get => s_unixNowHook.Value; set => s_unixNowHook.Value = value; }
    private static readonly Hook<Func<long>> s_unixNowHook = new("QoAppVersionTracker.UnixNow");

    public static VersionTrackData? TrackData { get => F.TrackData; set => F.TrackData = value; }

    public static bool Initialized => s_initialized;

    /// <summary>
    /// Runs once per game context; later calls return at once. Setting the flag last means that an
    /// exception on the way leaves Init to be run again.
    /// </summary>
    public static void Init()
    {
        if (s_initialized)
        {
            return;
        }
        s_db = QoServices.GetDB();
        // Drops whatever AddMigrator registered earlier, so direct registrations have to come
        // after Init.
        s_migratorMap.Clear();
        if (Context.GetInstance().GetData(QoApp.k_coreContext, k_migratorMapKey) is IEnumerable<IVersionChangeMigrator> list)
        {
            foreach (IVersionChangeMigrator? m in list)
            {
                if (m != null)
                {
                    // On a duplicate key the later migrator in the list replaces the earlier one.
                    s_migratorMap[m.MigratorKey()] = m;
                }
            }
        }
        s_initialized = true;
    }

    /// <summary>Registers a migrator directly (tests and the migrator list of the core context).</summary>
    public static void AddMigrator(IVersionChangeMigrator migrator) => s_migratorMap[migrator.MigratorKey()] = migrator;

    public static void Track()
    {
        Init();
        IPersistencyService db = s_db!;
        string version = CurrentVersion();
        int build = CurrentBuildNumber();
        VersionTrackData? stored = Parse(db.GetString(k_trackDataKey, ""));
        if (stored == null)
        {
            Log.Info("No tracking data found, creating a new one.");
            // With no record, a new user counts as INSTALL and an existing one as UPDATE from
            // 0.0.0, for example a player whose stored history could not be parsed.
            var record = NewRecord(IsFirstInstall() ? EnumAction.INSTALL : EnumAction.UPDATE, EMPTY_VERSION, EMPTY_BUILD_NUMBER, version, build, 1);
            var data = new VersionTrackData();
            // An install is stored without looking for a migrator, even if one is registered for
            // 0.0.0.
            if (record.Action == (int)EnumAction.INSTALL)
            {
                Store(db, data, record);
                return;
            }
            // Null (no migrator) and true both pass; only false blocks the store.
            if (RunMigrator(record.FromVersion, record.ToVersion) != false)
            {
                Store(db, data, record);
            }
            else
            {
                // Memory gets an empty history while the store stays untouched, so the next Track
                // again finds no record.
                TrackData = data;
            }
            return;
        }
        TrackData = stored;
        // Only the version text is compared; a new build number under the same version adds no
        // record.
        if (stored.LastTrackedVersion == version)
        {
            Log.Info("Version change is not detected, skipping tracking action [lastTracked:" + stored.LastTrackedVersion + "(" + stored.LastTrackedBuildNumber
                + ")| current:" + version + "(" + build + ")]");
            return;
        }
        // The new record starts where the current one ended. With CurrentIndex 3 and a record
        // ending at 1.2.0, running 1.3.0 gives record 4 and migrator key "1.2.0_1.3.0". Steps are
        // not chained: a jump from 1.1.0 to 1.3.0 needs its own migrator. If no record has that
        // index, the change starts from 0.0.0.
        VersionChangeRecord? last = stored.VersionChangeHistory.Find(r => r.Index == stored.CurrentIndex);
        VersionChangeRecord next = NewRecord(EnumAction.UPDATE, last?.ToVersion ?? EMPTY_VERSION, last?.ToBuildNumber ?? EMPTY_BUILD_NUMBER, version, build, stored.CurrentIndex + 1);
        if (RunMigrator(next.FromVersion, next.ToVersion) != false)
        {
            Store(db, stored, next);
        }
    }

    private static VersionTrackData? Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        try
        {
            return OutsideJson.Deserialize(text, Orrowin.foundation.collections.GameJsonContext.Default.VersionTrackData);
        }
        catch (JsonException ex)
        {
            Log.Critical("Stored version tracking data does not parse, starting a new history: " + ex.Message);
            return null;
        }
    }

    private static VersionChangeRecord NewRecord(EnumAction action, string from, int fromBuild, string to, int toBuild, int index) => new()
    {
        Index = index,
        Action = (int)action,
        Timestamp = UnixNow().ToString(CultureInfo.InvariantCulture),
        FromVersion = from,
        FromBuildNumber = fromBuild,
        ToVersion = to,
        ToBuildNumber = toBuild,
    };

    private static void Store(IPersistencyService db, VersionTrackData data, VersionChangeRecord record)
    {
        // The record and the three summary fields must change together: Track compares
        // LastTrackedVersion and finds the latest record by CurrentIndex.
        data.VersionChangeHistory.Add(record);
        data.CurrentIndex = record.Index;
        data.LastTrackedVersion = record.ToVersion;
        data.LastTrackedBuildNumber = record.ToBuildNumber;
        db.SetString(k_trackDataKey, JsonSerializer.Serialize(data, Orrowin.foundation.collections.GameJsonContext.Default.VersionTrackData), true);
        TrackData = data;
        Log.Info("Version change tracked: " + record.ToLogString());
    }

    /// <summary>
    /// Runs the migrator of the version pair: null when there is none (nothing to do), else whether its
    /// migration succeeded. Exceptions are logged and contained.
    /// </summary>
    public static bool? RunMigrator(string from, string to)
    {
        if (string.IsNullOrEmpty(from) || string.IsNullOrEmpty(to))
        {
            return null;
        }
        Log.Info("Trying to run migrator from \"" + from + "\" to \"" + to);
        string key = from + "_" + to;
        if (!s_migratorMap.TryGetValue(key, out IVersionChangeMigrator? m) || m == null)
        {
            Log.Info("Cannot find migrator from \"" + from + "\" to \"" + to + ", so skipping it.");
            return null;
        }
        string tail = from + "\" to \"" + to + "\" [" + m.GetType().Name + "]";
        // Each prefix ends with an opening quote, which this closes after the key, as in: key
        // "1.2.0_1.3.0"!!!
        string Fail(string prefix, Exception ex) => prefix + key + "\"!!! [" + m.GetType().Name + "]\n\tException: " + ex;
        Log.Info("Running BACKUP operation for migrator from \"" + tail);
        try
        {
            m.Backup();
        }
        catch (Exception ex)
        {
            Log.Critical(Fail("An exception occured during migrator backup execution with key \"", ex));
        }
        bool result;
        Log.Info("Running MIGRATE operation for migrator from \"" + tail);
        try
        {
            result = m.Migrate();
        }
        catch (Exception ex)
        {
            Log.Critical(Fail("An exception occured during migrator MIGRATE execution with key \"", ex));
            // The result is settled before Rollback runs, so an exception there is logged and the
            // migration still counts as failed.
            result = false;
            Log.Info("Running ROLLBACK operation for migrator from \"" + tail);
            try
            {
                m.Rollback();
            }
            catch (Exception rex)
            {
                Log.Critical(Fail("An exception occured during migrator ROLLBACK execution with key \"", rex));
            }
        }
        Log.Info("Execution completed for migrator from \"" + tail);
        Log.Info("Running DESTROY operation for migrator from \"" + tail);
        // Reached after success and failure alike. An exception here leaves the result alone, so a
        // migration that succeeded is still recorded.
        try
        {
            m.Destroy();
        }
        catch (Exception ex)
        {
            Log.Critical(Fail("An exception occured during migrator DESTROY execution with key \"", ex));
        }
        return result;
    }
}
