/*
 * Tests the debug panel in three layers. Registry tests add small containers with DebugOption
 * members and check order, text conversion and error reports. Tests of DebugOptions use a
 * temporary data folder and the PlayerPrefs store for pins, the override folder and remembered
 * values. The panel tests build a BarePanel, whose headless input and manual clock drive real
 * clicks frame by frame; it shares DebugOptionRegistry.Current with the panel.
 */
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.debug;

/// <summary>The panel's option registry (order, kinds, pins) and the panel's own options, without a game.</summary>
public sealed class DebugPanelTests : IDisposable
{
    private readonly OwnGame m_game = new();
    private readonly List<(EngineLogLevel Level, string Text)> m_log = new();
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-debugpanel-" + Guid.NewGuid().ToString("N"));

    public DebugPanelTests()
    {
        Directory.CreateDirectory(m_folder);
        // The clearing option deletes below this path, so it has to point at the test's folder
        // before any option runs.
        ExcelDatabase.PersistentDataPath = m_folder;
        EngineLog.WrittenInGame += OnLog;
    }

    public void Dispose()
    {
        // Unsubscribing comes first, so nothing is added to the list of a test that is over.
        EngineLog.WrittenInGame -= OnLog;
        Directory.Delete(m_folder, true);
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        lock (m_log)
        {
            m_log.Add((level, text));
        }
    }

    /// <summary>
    /// The declaration order differs on purpose from the order the panel must show, so an unsorted
    /// list cannot pass.
    /// </summary>
    private sealed class Mixed
    {
        public enum Pace { Slow, Fast }

        [DebugOption("测试Pain", "last category, declared first")] public void A() { }
        /// <summary>
        /// Has no Sort of its own and must land between the -10 and the 99 of its neighbours.
        /// </summary>
        [DebugOption("内购", "store default")] public bool Store { get; set; }
        [DebugOption("内购", "store late", Sort = 99)] public bool Late { get; set; }
        [DebugOption("内购", "store first", Sort = -10)] public string? Id { get; set; }
        [DebugOption("登录", "sign-in")] public void SignIn() { }
        [DebugOption("Made up", "unknown category")] public void Odd() { }
        [DebugOption("测试", "count")] public int Count { get; set; } = 3;
        [DebugOption("测试", "factor")] public float Factor { get; set; } = 0.5f;
        [DebugOption("测试", "pace")] public Pace Speed { get; set; }
        [DebugOption("测试", "shown")] public int Fixed => 7;
        /// <summary>
        /// Without the attribute a public method must not appear.
        /// </summary>
        public void NotAnOption() { }
        [DebugOption("测试", "throws")] public void Fails() => throw new InvalidOperationException("boom");
    }

    // Read by this one test (types are read once per process, and what is left out is named then).
    private sealed class Clash
    {
        /// <summary>
        /// Its name is already taken by Mixed.A, which was added first, so this one is left out and
        /// reported.
        /// </summary>
        [DebugOption("关卡", "same name")] public void A() { }
        [DebugOption("关卡", "own name")] public void B2() { }
        [DebugOption("测试", "takes a value")] public void WithParameter(int value) { }
        [DebugOption("测试", "not a kind")] public DateTime When { get; set; }
    }

    [Fact]
    public void Options_come_in_category_order_then_sort_then_declaration_and_what_the_panel_cannot_show_is_left_out_and_named()
    {
        var registry = new DebugOptionRegistry();
        registry.AddContainer(new Mixed());
        registry.AddContainer(new Clash());

        // Sign-in comes first, then levels, tests, store and the test pins, with the unknown
        // category at the end. Within the store the Sort values give Id, Store, Late; within the
        // tests the declaration order stands.
        Assert.Equal(["SignIn", "B2", "Count", "Factor", "Speed", "Fixed", "Fails", "Id", "Store", "Late", "A", "Odd"], registry.Options.Select(o => o.Member));
        Assert.Equal([DebugOptionKind.Integer, DebugOptionKind.Float, DebugOptionKind.Enumeration],
            new[] { "Count", "Factor", "Speed" }.Select(m => registry.Find(m)!.Kind));
        Assert.True(registry.Find("Fixed")!.Info.ReadOnly);
        Assert.Same(registry.Find("A")!.Container, registry.Options.First(o => o.Member == "A").Container);
        // The first container to bring a name keeps it.
        Assert.IsType<Mixed>(registry.Find("A")!.Container);
        foreach (string left in new[] { "WithParameter", "When", "A" })
        {
            Assert.Contains(m_log, l => l.Level == EngineLogLevel.Error && l.Text.Contains(left, StringComparison.Ordinal));
        }
        // An unknown category is only a warning, because its option is still shown; the members
        // left out above are errors.
        Assert.Contains(m_log, l => l.Level == EngineLogLevel.Warning && l.Text.Contains("Made up", StringComparison.Ordinal));
    }

    /// <summary>
    /// Several of these texts would pass a plain .NET parse: "NaN" as a float, and "1" as an enum
    /// value. The long number exceeds the int limit of 2147483647, and "1,5" must not be read as
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("Count", "x")]
    [InlineData("Count", "1.5")]
    [InlineData("Count", "99999999999")]
    [InlineData("Factor", "1,5")]
    [InlineData("Factor", "NaN")]
    [InlineData("Speed", "Medium")]
    [InlineData("Speed", "1")]
    public void A_text_that_is_not_of_the_fields_kind_throws_a_format_error_and_leaves_the_field(string member, string text)
    {
        var registry = new DebugOptionRegistry();
        registry.AddContainer(new Mixed());
        DebugOption option = registry.Find(member)!;
        string before = option.ReadText();

        Assert.Throws<FormatException>(() => option.Write(text));
        // The old text must remain, so the value is parsed completely before the property is set.
        Assert.Equal(before, option.ReadText());
    }

    [Fact]
    public void Fields_read_and_write_in_invariant_form_and_a_button_failure_comes_out_as_itself()
    {
        var registry = new DebugOptionRegistry();
        var mixed = new Mixed();
        registry.AddContainer(mixed);
        // Spaces around a number are accepted, and the exponent form 2.5e-1 gives 0.25.
        registry.Find("Count")!.Write(" -12 ");
        registry.Find("Factor")!.Write("2.5e-1");
        registry.Find("Speed")!.Write("Fast");
        registry.Find("Store")!.Write("true");

        Assert.Equal((-12, 0.25f, Mixed.Pace.Fast, true), (mixed.Count, mixed.Factor, mixed.Speed, mixed.Store));
        // A bool reads back as "True" although "true" was written, and a null string reads as
        // empty text.
        Assert.Equal(["-12", "0.25", "Fast", "True", "", "7"], new[] { "Count", "Factor", "Speed", "Store", "Id", "Fixed" }.Select(m => registry.Find(m)!.ReadText()));
        Assert.Throws<InvalidOperationException>(() => registry.Find("Fixed")!.Write("1"));
        // The option is called by reflection, which would normally wrap the failure. Press must
        // let the button's own exception through.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => registry.Find("Fails")!.Press()).Message);
    }

    [Fact]
    public void Pins_are_saved_in_panel_order_and_loaded_again_skipping_names_that_are_gone_and_a_damaged_list_pins_nothing()
    {
        // Puts the panel's own options into the current registry, so the names pinned below exist.
        DebugOptions.OnStartup();
        DebugOptionRegistry registry = DebugOptionRegistry.Current;
        // Nothing saved: loading does nothing.
        DebugOptions.LoadedSavedPainInfo();
        Assert.Empty(registry.Pinned);

        // Pinned in the reverse of the panel's order, so the saved text shows that saving sorts
        // them.
        registry.Pin("SavePainObject");
        registry.Pin("IsReadConfFilesFromPersistentDataPath");
        Assert.False(registry.Pin("NoSuchOption"));
        DebugOptions.SavePainInfo();
        Assert.Equal("[\"IsReadConfFilesFromPersistentDataPath\",\"SavePainObject\"]", PlayerPrefs.Store.GetString(DebugOptions.k_pinnedListKey));

        // Both pins are removed so that whatever is pinned after loading can only come from the
        // stored text.
        registry.Unpin("SavePainObject");
        registry.Unpin("IsReadConfFilesFromPersistentDataPath");
        // One good name, one that no longer exists and one number: the good one must survive its
        // bad neighbours.
        PlayerPrefs.Store.SetString(DebugOptions.k_pinnedListKey, "[\"SavePainObject\",\"GoneOption\",7]");
        DebugOptions.LoadedSavedPainInfo();
        Assert.Equal(["SavePainObject"], registry.Pinned);
        Assert.Contains(m_log, l => l.Text.Contains("GoneOption", StringComparison.Ordinal));

        registry.Unpin("SavePainObject");
        // Valid JSON, but an object and not an array, so the whole list is refused even though it
        // contains a known name.
        PlayerPrefs.Store.SetString(DebugOptions.k_pinnedListKey, "{\"SavePainObject\": 1}");
        DebugOptions.LoadedSavedPainInfo();
        Assert.Empty(registry.Pinned);
        Assert.Contains(m_log, l => l.Level == EngineLogLevel.Error && l.Text.Contains(DebugOptions.k_pinnedListKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_the_override_folder_twice_deletes_it_then_says_there_is_nothing_to_clear()
    {
        DebugOptions options = DebugOptions.OnStartup();
        string conf = Path.Combine(m_folder, ExcelDatabase.k_confFolderName);
        Directory.CreateDirectory(Path.Combine(conf, "Levels"));
        // A file in a subfolder means that only a recursive delete can succeed.
        File.WriteAllBytes(Path.Combine(conf, "Levels", "Level_1.bin"), [1]);

        options.ClearConfFilesInPersistentDataPath();
        Assert.False(Directory.Exists(conf));
        Assert.Contains(m_log, l => l.Text == DebugOptions.k_confFilesCleared);
        // The second call finds no folder and must report that instead of throwing.
        options.ClearConfFilesInPersistentDataPath();
        Assert.Contains(m_log, l => l.Text == DebugOptions.k_noConfFiles);
    }

    /// <summary>
    /// The comparison is exact, so "true" in lower case counts as off. With debug mode off the
    /// stored "True" has no effect on reading.
    /// </summary>
    [Theory]
    [InlineData(false, "True", false)]
    [InlineData(true, "True", true)]
    [InlineData(true, "true", false)]
    [InlineData(true, "", false)]
    public void The_override_switch_is_the_preference_text_True_and_only_counts_in_debug_mode(bool debugMode, string stored, bool reads)
    {
        GameDebugHelper.isDebugMode = debugMode;
        PlayerPrefs.Store.SetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, stored);

        Assert.Equal(reads, ExcelDatabase.ReadConfFilesFromPersistentDataPath);
        // The option shows the stored choice whatever the debug mode is, so in the first row it is
        // on while reading is off.
        Assert.Equal(stored == "True", DebugOptions.OnStartup().IsReadConfFilesFromPersistentDataPath);
    }

    [Fact]
    public void PlayerInit_reads_the_remembered_tool_values_with_their_defaults()
    {
        DebugOptions.PlayerInit();
        // With nothing stored, the power value falls back to 2000 and the event to 0.
        Assert.Equal((2000, 0), DebugOptions.RememberedToolValues);
        PlayerPrefs.Store.SetInt(DebugOptions.EDITOR_POWER_KEY, 55);
        PlayerPrefs.Store.SetInt(DebugOptions.EDITOR_DEV_EVENT_KEY, 3);
        // The values are read only by this call, so it has to run again after the store changes.
        DebugOptions.PlayerInit();
        Assert.Equal((55, 3), DebugOptions.RememberedToolValues);
    }

    /// <summary>
    /// The two categories let the tests compare positions, and Taps and Coins show whether a click
    /// reached its option.
    /// </summary>
    private sealed class Board
    {
        public int Taps;
        [DebugOption("资源", "coins")] public int Coins { get; set; } = 5;
        [DebugOption("资源", "add coins")] public void AddCoins() => Coins += 10;
        [DebugOption("资源", "fails")] public void Fails() => throw new InvalidOperationException("boom");
        [DebugOption("关卡", "tap")] public void Tap() => Taps++;
    }

    /// <summary>A panel on a bare host (the widget kit and input, no game) over the board container.</summary>
    private sealed class BarePanel : IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly GameHost Host;
        public readonly Orrowin.Engine.Input.HeadlessInputDevice Device = new();
        public readonly DebugPanel Panel;
        public readonly Board Options = new();

        private readonly Action<EngineLogLevel, string>? m_log;

        /// <summary>A panel on a host of its own, whose game (the host's) writes its lines to <paramref name="log"/>.</summary>
        public BarePanel(Action<EngineLogLevel, string>? log = null)
        {
            // The host must exist before the log handler is added, so that the handler hears the
            // lines of the host's game.
            Host = new GameHost(Clock);
            m_log = log;
            EngineLog.WrittenInGame += m_log;
            Host.AddModule(new Orrowin.Engine.Input.InputModule(Device));
            Host.AddModule(new Orrowin.Engine.Ui.UiModule(new System.Numerics.Vector2(1280, 720)));
            // Added before the panel is created, so the panel finds these options when it builds
            // its rows.
            DebugOptionRegistry.Current.AddContainer(Options);
            Panel = DebugPanel.Create(Host);
            // One frame runs here so the new widgets have been through an update before a test
            // uses them.
            Frame();
        }

        public void Frame()
        {
            // Time moves only through this clock, one sixtieth of a second a step.
            Clock.Advance(1.0 / 60);
            Host.Step();
        }

        public void Key(Orrowin.Engine.Input.KeyCode key)
        {
            // The tap is only queued on the device; the frame delivers it to the panel.
            Device.Tap(key);
            Frame();
        }

        /// <summary>
        /// Finds hidden widgets too, which is what lets Shows return false. A missing or repeated
        /// name throws.
        /// </summary>
        public Orrowin.Engine.Ui.UiWidget Named(string name) =>
            Host.FindAll<Orrowin.Engine.Ui.UiWidget>().Single(w => w.SceneObject.Name == name);

        public bool Shows(string name) => Named(name).SceneObject.ActiveInHierarchy;

        /// <summary>
        /// Y grows downwards, so a smaller value means higher on the screen.
        /// </summary>
        public float Top(string name) => Named(name).ScreenRect.Y;

        /// <summary>
        /// The press and the release each get a frame of their own, so the widgets see both. The
        /// position is read at the moment of the call, because rows move when a category opens or a
        /// pin changes.
        /// </summary>
        public void Click(string name)
        {
            System.Numerics.Vector2 at = Named(name).ScreenRect.Center;
            Device.Press(at.X, at.Y);
            Frame();
            Device.Release();
            Frame();
        }

        public void Dispose()
        {
            // The handler is removed while the host still exists, the reverse of the constructor's
            // order.
            EngineLog.WrittenInGame -= m_log;
            Host.Dispose();
        }
    }

    [Fact]
    public void F1_works_once_the_trigger_is_enabled_and_the_open_panel_owns_the_widget_input()
    {
        using var bare = new BarePanel();
        bare.Key(Orrowin.Engine.Input.KeyCode.F1);
        // Until TriggerEnabled is set, the key does nothing.
        Assert.False(bare.Panel.Visible);

        bare.Panel.TriggerEnabled = true;
        var seen = new List<bool>();
        bare.Panel.VisibilityChanged += seen.Add;
        bare.Key(Orrowin.Engine.Input.KeyCode.F1);
        Assert.True(bare.Panel.Visible);
        // While open, the panel holds the input owner, and closing must give it back, or other
        // widgets would stay without input.
        Assert.NotNull(bare.Host.GetModule<Orrowin.Engine.Ui.UiModule>()!.InputOwner);
        bare.Key(Orrowin.Engine.Input.KeyCode.F1);
        Assert.False(bare.Panel.Visible);
        Assert.Null(bare.Host.GetModule<Orrowin.Engine.Ui.UiModule>()!.InputOwner);
        // One event for each change, and none for the key press that was ignored.
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Categories_open_by_their_headers_and_a_pinned_option_moves_on_top_until_unpinned()
    {
        using var bare = new BarePanel();
        bare.Panel.Open();
        bare.Frame();
        // All categories start closed, and the pinned header is hidden while nothing is pinned.
        Assert.False(bare.Shows("DebugOption/Coins"));
        Assert.False(bare.Shows(DebugPanel.k_pinnedHeader));
        Assert.True(bare.Top("DebugCategory/资源") < bare.Top("DebugCategory/关卡"));

        bare.Click("DebugCategory/资源");
        Assert.True(bare.Shows("DebugOption/Coins"));
        Assert.True(bare.Top("DebugCategory/资源") < bare.Top("DebugOption/Coins"));
        // The open category's rows push the next header down, so its last option still lies above
        // that header.
        Assert.True(bare.Top("DebugOption/Fails") < bare.Top("DebugCategory/关卡"));

        // The closed category's option pinned: it shows above every category, under the pinned header.
        bare.Click("DebugCategory/资源");
        // The levels category has to be open here, since a hidden pin button has no place to
        // click.
        bare.Click("DebugCategory/关卡");
        bare.Click("DebugPin/Tap");
        Assert.Equal(["Tap"], DebugOptionRegistry.Current.Pinned);
        Assert.True(bare.Shows(DebugPanel.k_pinnedHeader));
        Assert.True(bare.Top(DebugPanel.k_pinnedHeader) < bare.Top("DebugOption/Tap"));
        Assert.True(bare.Top("DebugOption/Tap") < bare.Top("DebugCategory/资源"));
        // A pinned row must still work as a button and not just be shown.
        bare.Click("DebugOption/Tap");
        Assert.Equal(1, bare.Options.Taps);

        bare.Click("DebugPin/Tap");
        Assert.Empty(DebugOptionRegistry.Current.Pinned);
        Assert.False(bare.Shows(DebugPanel.k_pinnedHeader));
        // After unpinning, the row returns below its own header, which is still open.
        Assert.True(bare.Top("DebugCategory/关卡") < bare.Top("DebugOption/Tap"));
    }

    [Fact]
    public void A_press_shows_the_fields_it_changed_and_a_failing_button_is_logged_with_its_option_and_the_panel_goes_on()
    {
        using var bare = new BarePanel(OnLog);
        bare.Panel.Open();
        // Opening by code takes effect in the layout with the next frame, so a frame must pass
        // before the first click.
        bare.Panel.SetExpanded("资源", true);
        bare.Frame();
        Assert.Equal("5", bare.Panel.TextOf("Coins"));

        bare.Click("DebugOption/AddCoins");
        // The press changed the property behind the panel's back, so the field's text must be read
        // again afterwards: 5 plus 10 gives 15.
        Assert.Equal("15", bare.Panel.TextOf("Coins"));
        bare.Click("DebugOption/Fails");
        Assert.Contains(m_log, l => l.Level == EngineLogLevel.Error && l.Text.Contains("Fails", StringComparison.Ordinal) && l.Text.Contains("boom", StringComparison.Ordinal));
        bare.Click("DebugOption/AddCoins");
        // Coins go from 15 to 25, which proves that the failed button in between stopped neither
        // the input nor the refresh.
        Assert.Equal((25, "25"), (bare.Options.Coins, bare.Panel.TextOf("Coins")));
    }
}
