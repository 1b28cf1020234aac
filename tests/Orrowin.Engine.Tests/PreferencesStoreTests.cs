using Orrowin.Engine.Prefs;

namespace Orrowin.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_errors = new();

    private string FilePath => Path.Combine(m_folder, PreferencesStore.k_defaultFileName);

    private PreferencesStore Open() => PreferencesStore.InFolder(m_folder, m_errors.Add);

    /// <summary>Holds every background write just before its rename until <see cref="Release"/> is set.</summary>
    private sealed class HeldRename : IDisposable
    {
        public readonly ManualResetEventSlim Release = new();
        private readonly ManualResetEventSlim m_renaming = new();

        public HeldRename(Action? atRename = null) => PreferencesStore.BeforeRename = () =>
        {
            atRename?.Invoke();
            m_renaming.Set();
            Release.Wait(TimeSpan.FromSeconds(10));
        };

        public void WaitForRename() => Assert.True(m_renaming.Wait(TimeSpan.FromSeconds(10)), "the background save never ran");

        public void Dispose()
        {
            PreferencesStore.BeforeRename = null;
            Release.Set();
            m_renaming.Dispose();
            Release.Dispose();
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void Values_round_trip_with_their_types_kept_apart()
    {
        PreferencesStore a = Open();
        a.SetInt("count", 7);
        a.SetFloat("ratio", 0.1f);
        a.SetFloat("odd", float.NaN);
        a.SetFloat("tiny", float.Epsilon);
        a.SetString("name", "龙 \"quoted\"\n");
        a.SetString("number-like", "5");
        Assert.True(a.Save());

        PreferencesStore b = Open();
        Assert.Equal(7, b.GetInt("count"));
        Assert.Equal(0.1f, b.GetFloat("ratio"));
        Assert.True(float.IsNaN(b.GetFloat("odd")));
        Assert.Equal(float.Epsilon, b.GetFloat("tiny"));
        Assert.Equal("龙 \"quoted\"\n", b.GetString("name"));
        // Reading a key as another type gives the default: an int is not a float, a text is not an int.
        Assert.Equal(-1f, b.GetFloat("count", -1f));
        Assert.Equal(-1, b.GetInt("number-like", -1));
        Assert.Equal("none", b.GetString("count", "none"));
        Assert.Empty(m_errors);
    }

    [Fact]
    public async Task A_background_save_writes_off_the_calling_thread_and_a_later_save_waits_for_it_and_keeps_later_changes()
    {
        PreferencesStore a = Open();
        a.SetInt("count", 1);
        int caller = Environment.CurrentManagedThreadId;
        int? writer = null;
        using (var held = new HeldRename(() => writer ??= Environment.CurrentManagedThreadId))
        {
            a.SaveInBackground();
            held.WaitForRename();
            Assert.NotEqual(caller, writer);
            Assert.False(a.HasUnsavedChanges);

            // Changed while the write is under way: the quit's save waits for it, then writes the change.
            a.SetInt("count", 2);
            Task quit = Task.Run(() => a.Save());
            await Task.Delay(100);
            Assert.False(quit.IsCompleted);
            held.Release.Set();
            await quit;
            await a.BackgroundSave;
        }
        Assert.Equal(2, Open().GetInt("count"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(m_errors);
    }

    [Fact]
    public async Task A_store_opened_again_over_the_file_reads_what_the_background_saves_wrote()
    {
        // Saved in the background and opened again at once, as the next start of a game in the same process does.
        for (int i = 1; i <= 40; i++)
        {
            PreferencesStore run = Open();
            Assert.Equal(i - 1, run.GetInt("runs"));
            run.SetInt("runs", i);
            run.SaveInBackground();
        }

        // Opened while the write is held before its rename: another process meanwhile reads the old file whole,
        // the store of this process waits for the write and reads the new values.
        PreferencesStore a = Open();
        a.SetString("language", "fr");
        using (var held = new HeldRename())
        {
            a.SaveInBackground();
            held.WaitForRename();
            Assert.DoesNotContain("fr", File.ReadAllText(FilePath), StringComparison.Ordinal);
            Task<PreferencesStore> reopened = Task.Run(Open);
            await Task.Delay(100);
            Assert.False(reopened.IsCompleted);
            Assert.False(PreferencesStore.WaitForPendingWrites(TimeSpan.FromMilliseconds(10)));
            held.Release.Set();
            Assert.Equal(("fr", 40), ((await reopened).GetString("language"), (await reopened).GetInt("runs")));
            Assert.True(PreferencesStore.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        }
        Assert.Empty(m_errors);
    }

    [Fact]
    public void Delete_key_and_delete_all_persist()
    {
        PreferencesStore a = Open();
        a.SetInt("a", 1);
        a.SetInt("b", 2);
        a.Save();
        a.DeleteKey("a");
        a.Save();
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));
        a.DeleteAll();
        Assert.False(a.HasKey("b"));
        a.Save();
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_keeps_the_old_values()
    {
        PreferencesStore a = Open();
        a.SetInt("level", 3);
        a.Save();
        // What a crash leaves: a half-written temp file beside the good one.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"values\":{\"level\":{\"type\":\"int\",\"va");

        PreferencesStore b = Open();
        Assert.Equal(3, b.GetInt("level"));
        Assert.Empty(m_errors);
        b.SetInt("level", 4);
        Assert.True(b.Save());
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(4, Open().GetInt("level"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"values\":{\"k\":{\"type\":\"long\",\"value\":1}}}")]
    [InlineData("{\"values\":{\"k\":{\"type\":\"float\",\"value\":\"abc\"}}}")]
    public void A_corrupt_file_loads_empty_is_reported_and_kept_aside(string content)
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(FilePath, content);
        PreferencesStore store = Open();
        Assert.Empty(store.Keys);
        Assert.Single(m_errors);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        store.SetInt("k", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("k"));
    }

    [Fact]
    public void A_missing_file_is_empty_without_error_and_a_failed_save_keeps_changes_and_leaves_no_temporary_file()
    {
        PreferencesStore store = Open();
        Assert.Empty(store.Keys);
        Assert.Empty(m_errors);

        // The store's path is taken by a folder: the save fails, is reported, and the values stay unsaved.
        Directory.CreateDirectory(FilePath);
        store.SetInt("k", 1);
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(m_errors);
        Assert.Equal(1, store.GetInt("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_background_save_whose_report_throws_still_counts_as_finished_for_the_waits()
    {
        // A game's store saving as the game goes: its save fails and its reporter throws (the game is gone).
        var store = PreferencesStore.InFolder(m_folder, _ => throw new InvalidOperationException("no game"));
        Directory.CreateDirectory(FilePath);
        store.SetInt("k", 1);
        using (var held = new HeldRename())
        {
            store.SaveInBackground();
            held.WaitForRename();
            // The crash path and another game's clean-up wait on every store while that save is under way: told
            // the writes are over once it fails, not thrown at.
            _ = Task.Run(async () =>
            {
                await Task.Delay(100);
                held.Release.Set();
            });
            Assert.True(PreferencesStore.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        }
        Assert.True(store.BackgroundSave.IsFaulted);
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void Saves_from_several_threads_at_once_all_succeed_and_the_file_holds_the_last_values()
    {
        PreferencesStore store = Open();
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            store.SetInt("k" + (i % 4).ToString(System.Globalization.CultureInfo.InvariantCulture), i);
            Assert.True(store.Save());
        });
        Assert.Empty(m_errors);
        Assert.False(store.HasUnsavedChanges);
        PreferencesStore read = Open();
        Assert.Equal(store.Keys.Order().Select(k => store.GetInt(k)), read.Keys.Order().Select(k => read.GetInt(k)));
    }
}
