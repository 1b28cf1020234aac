/*
 * Checks the shell's settings records and bookkeeping rules by direct calls, without booting the
 * game or stepping frames: remote settings, retry waits, the Android back stack, context defaults
 * and version tracking. Much of the state under test is static, so a test sets the hooks it needs,
 * calls the code and reads the statics again. The version tracker tests first register an
 * in-memory persistency service, because the tracker keeps its data there under one key. They then
 * call Track repeatedly while changing the version, the build or the migrator's behaviour in
 * between.
 */
using Orrowin.foundation.framework;
using Orrowin.levels;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.input;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

public sealed class ShellRecordsTests : ShellTestBase
{
    /// <summary>
    /// Returns the same service it registers, so a test can both plant stored text for the tracker
    /// and read what the tracker wrote. It has to be called before the tracker is used.
    /// </summary>
    private PersistencyService RegisterDb()
    {
        var db = new PersistencyService(new MemoryPreferences());
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IPersistencyService), db) });
        return db;
    }

    /// <summary>
    /// A body that is null, empty, an array or has a value of the wrong type gives no settings at
    /// all; the 0 in those rows is not read. An empty object is valid and takes the default
    /// interval of 60.
    /// </summary>
    [Theory]
    [InlineData("null", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("[1,2]", false, 0)]
    [InlineData("{\"AUTO_SAVE_INTERVAL\":\"x\"}", false, 0)]
    [InlineData("{}", true, 60)]
    [InlineData("{\"AUTO_SAVE_INTERVAL\":120,\"EnableServerCmd\":false}", true, 120)]
    public void Remote_settings_parse(string body, bool parses, int interval)
    {
        RemoteGameSettings? s = RemoteGameSettings.Parse(body);
        Assert.Equal(parses, s != null);
        if (s != null)
        {
            Assert.Equal(interval, s.AUTO_SAVE_INTERVAL);
        }
    }

    /// <summary>
    /// A value out of range is replaced by 60, not moved to the nearest limit: 5 gives 60, not 10.
    /// The rows put the lower limit between 6 and 10 and the upper one at 600 or above.
    /// </summary>
    [Theory]
    [InlineData(5, 60)]
    [InlineData(10, 10)]
    [InlineData(600, 600)]
    [InlineData(-1, 60)]
    [InlineData(100000, 60)]
    public void Autosave_interval_is_range_checked(int given, int used) => Assert.Equal(used, RemoteGameSettings.CheckedAutoSaveInterval(given));

    [Fact]
    public void Retry_waits_double_up_to_64_seconds()
    {
        float wait = 1f;
        var waits = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            // Each result is fed back in, starting from 1: the sixth call gives 64, and the
            // seventh shows that the wait stays there.
            wait = RemoteSettingsQuery.NextRetryWait(wait);
            waits.Add(wait);
        }
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, waits);
    }

    [Fact]
    public void Back_stack_keeps_one_entry_per_place_and_forgets_a_finished_level()
    {
        AndroidBackPathItem.AddWorldMap();
        AndroidBackPathItem.AddWorldMap();
        AndroidBackPathItem.AddLevel("A");
        AndroidBackPathItem.AddLevel("A");
        // Four calls leave two entries, because adding the place that is already last does not add
        // it again.
        Assert.Equal(2, AndroidBackPathItem.BackButtonStack.Count);
        Assert.True(AndroidBackPathItem.IsLastItemLevelId("A"));

        AndroidBackPathItem.AddWorldMap();
        AndroidBackPathItem.LevelJustWonOrLost("A");
        Assert.True(AndroidBackPathItem.IsLastItemWorldMap());
        Assert.DoesNotContain(AndroidBackPathItem.BackButtonStack, e => e.TargetLevelID == "A");

        // A deeper entry of the finished level goes too; the other level's entry stays.
        AndroidBackPathItem.AddLevel("A");
        AndroidBackPathItem.AddWorldMap();
        AndroidBackPathItem.AddLevel("B");
        AndroidBackPathItem.AddWorldMap();
        // The world map added last goes as well: with B and then the world map added after A,
        // finishing A leaves B as the last item.
        AndroidBackPathItem.LevelJustWonOrLost("A");
        Assert.DoesNotContain(AndroidBackPathItem.BackButtonStack, e => e.TargetLevelID == "A");
        Assert.True(AndroidBackPathItem.IsLastItemLevelId("B"));
    }

    [Fact]
    public void Back_press_re_enters_the_level_and_keeps_the_entry_when_entry_is_refused()
    {
        var entered = new List<string>();
        // The lambda below captures this variable, so changing it later changes the answer without
        // installing the hook again.
        bool allow = false;
        AndroidBackPathItem.TryEnterLevelAndChargeProperEnergyCost = id =>
        {
            entered.Add(id);
            return allow;
        };
        AndroidBackPathItem.AddLevel("A");
        AndroidBackPathItem.AndroidBackButtonPressed();
        Assert.Equal(new[] { "A" }, entered);
        Assert.True(AndroidBackPathItem.IsLastItemLevelId("A"));
        allow = true;
        AndroidBackPathItem.AndroidBackButtonPressed();
        // An accepted entry uses up the stack item, unlike the refused press before it.
        Assert.Empty(AndroidBackPathItem.BackButtonStack);

        // With a back button handler showing, the press must not reach the stack. The count of two
        // below is the refused and the accepted attempt for A; B is never tried.
        G.NumAndroidBackButtonHandlersShowing = 1;
        AndroidBackPathItem.AddLevel("B");
        AndroidBackPathItem.AndroidBackButtonPressed();
        Assert.Equal(2, entered.Count);
    }

    [Fact]
    public void Contexts_keep_existing_values_except_the_three_settings()
    {
        // Both values are planted before Initialize, which is what lets the test tell a kept value
        // from an overwritten one.
        ContextBuilder.Create().BeginContext("AnalyticsService").PutData("ApplicationId", "mine");
        ContextBuilder.Create().BeginContext(ContextInitializer.k_settingsContext).PutData("sttg/iapvpolicy", 7);
        ContextInitializer.Initialize();
        Context ctx = Context.GetInstance();
        Assert.Equal("mine", ctx.GetData("AnalyticsService", "ApplicationId"));
        // The planted 7 is replaced by 2, whereas "mine" in the other context is kept and the
        // missing BufferType is filled in.
        Assert.Equal(2, ctx.GetData(ContextInitializer.k_settingsContext, "sttg/iapvpolicy"));
        Assert.Equal(false, ctx.GetData(ContextInitializer.k_settingsContext, "sttg/iapitemfilterenabled"));
        Assert.Equal(BufferType.ASYNC, ctx.GetData("AnalyticsService", "BufferType"));
    }

    /// <summary>
    /// Records the order in which the tracker calls the migration steps, and can be switched
    /// between failing and succeeding while it stays registered.
    /// </summary>
    private sealed class Migrator : AbstractVersionChangeMigrator
    {
        public readonly List<string> Calls = new();
        public bool Throw;

        public Migrator(string from, string to) : base(from, to) { }

        public override void Backup() => Calls.Add("backup");

        public override bool Migrate()
        {
            Calls.Add("migrate");
            // The call is recorded before the throw, so a failed attempt still appears in the
            // list.
            return Throw ? throw new InvalidOperationException("boom") : true;
        }

        public override void Rollback() => Calls.Add("rollback");
        public override void Destroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Version_tracker_records_install_then_updates_and_ignores_a_build_change()
    {
        PersistencyService db = RegisterDb();
        // The hooks below capture these locals, so assigning to them later acts as installing
        // another version or build.
        string version = "1.2";
        int build = 5;
        QoAppVersionTracker.CurrentVersion = () => version;
        QoAppVersionTracker.CurrentBuildNumber = () => build;
        QoAppVersionTracker.IsFirstInstall = () => true;
        QoAppVersionTracker.Track();
        VersionChangeRecord first = Assert.Single(QoAppVersionTracker.TrackData!.VersionChangeHistory);
        Assert.Equal((int)EnumAction.INSTALL, first.Action);
        // With nothing tracked before, the first record starts from "0.0.0".
        Assert.Equal("0.0.0", first.FromVersion);

        build = 6;
        QoAppVersionTracker.Track();
        Assert.Single(QoAppVersionTracker.TrackData!.VersionChangeHistory);

        version = "1.3";
        QoAppVersionTracker.Track();
        VersionTrackData data = QoAppVersionTracker.TrackData!;
        // The index is 2 after two records, while the newest record is element 1 of the list.
        Assert.Equal(2, data.CurrentIndex);
        Assert.Equal("1.2", data.VersionChangeHistory[1].FromVersion);
        // The record names build 5, not 6: the change of build alone was ignored, so the
        // comparison still starts from the build recorded at install.
        Assert.Equal(5, data.VersionChangeHistory[1].FromBuildNumber);
        Assert.Contains("\"LastTrackedVersion\":\"1.3\"", db.GetString(QoAppVersionTracker.k_trackDataKey, ""), StringComparison.Ordinal);
    }

    [Fact]
    public void Version_tracker_treats_bad_json_as_absent_and_records_only_after_a_good_migration()
    {
        PersistencyService db = RegisterDb();
        db.SetString(QoAppVersionTracker.k_trackDataKey, "{not json", true);
        QoAppVersionTracker.CurrentVersion = () => "2.0";
        QoAppVersionTracker.CurrentBuildNumber = () => 1;
        // Unreadable stored data counts as absent, so the change runs from "0.0.0" to "2.0", and
        // the migrator must be given just that pair to be chosen.
        var migrator = new Migrator("0.0.0", "2.0") { Throw = true };
        QoAppVersionTracker.Init();
        QoAppVersionTracker.AddMigrator(migrator);

        QoAppVersionTracker.Track();
        Assert.Equal(new[] { "backup", "migrate", "rollback", "destroy" }, migrator.Calls);
        // The stored text is untouched after the failed migration, so the next Track sees the same
        // version change and tries again.
        Assert.Equal("{not json", db.GetString(QoAppVersionTracker.k_trackDataKey, ""));

        migrator.Throw = false;
        QoAppVersionTracker.Track();
        VersionChangeRecord record = Assert.Single(QoAppVersionTracker.TrackData!.VersionChangeHistory);
        // IsFirstInstall is not set to true in this test, so the record is an update although
        // there was no usable earlier data.
        Assert.Equal((int)EnumAction.UPDATE, record.Action);
        Assert.StartsWith("{\"VersionChangeHistory\"", db.GetString(QoAppVersionTracker.k_trackDataKey, ""), StringComparison.Ordinal);
    }
}
