/*
 * Covers two sets of switches: the static DEBUG fields and properties, read and written by
 * reflection, and the GameDebugHelper flags that CompanionConfig fills from a file. For the file,
 * Begin registers the copy step and starts the read with a chosen clock and read function. The
 * answer is then posted to a list that stands for the main thread's queue, and RunAnswer runs it.
 * Edition shows the flags before and after, and Warnings shows what was logged on the way.
 */
using System.Reflection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.Game.Tests.debug;

/// <summary>The developer switches' defaults, and the companion configuration file that fills the edition's switches.</summary>
public sealed class DebugFlagsTests : IDisposable
{
    private readonly OwnGame m_game = new();
    private readonly List<(EngineLogLevel Level, string Text)> m_log = new();
    /// <summary>
    /// The random part gives each test its own folder, so tests running at the same time cannot
    /// meet each other's file.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-debugflags-" + Guid.NewGuid().ToString("N"));

    public DebugFlagsTests()
    {
        Directory.CreateDirectory(m_folder);
        EngineLog.WrittenInGame += OnLog;
    }

    public void Dispose()
    {
        // The handler is taken off before the folder goes, or the event would keep this finished
        // test alive and go on filling its list.
        EngineLog.WrittenInGame -= OnLog;
        Directory.Delete(m_folder, true);
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        // Lines can come from the thread that reads the file, so writing and reading the list
        // share this lock.
        lock (m_log)
        {
            m_log.Add((level, text));
        }
    }

    private string[] Warnings()
    {
        lock (m_log)
        {
            // Copies the texts while the lock is held, so callers can search them while logging
            // goes on.
            return [.. m_log.Where(l => l.Level == EngineLogLevel.Warning).Select(l => l.Text)];
        }
    }

    /// <summary>Every switch in declaration order with its start-up value.</summary>
    private static readonly (string Name, bool Default)[] s_debugDefaults =
    [
        ("SkipApplicationPauseEventInEditor", true),
        ("PrintDebugLogMessages", true),
        ("PrintInput", false),
        ("PrintMouseCoords", false),
        ("CheckErrors_ThisIsASlowOperation", false),
        ("LogRecipes", false),
        ("PrintClickedObjects", false),
        ("PrintObjectCreation", false),
        ("PrintLootTables", false),
        ("PrintNoMatchRecipeWarning", false),
        ("PrintHarvestableCount", false),
        ("CheckForMissingOrDupedKeys", false),
        ("PrintObjectDestruction", false),
        ("PrintMatchChains", false),
        ("PrintObjectCreationTimes", false),
        ("PrintCurrencyCapUpdates", false),
        ("PrintSaveLoadMessages", false),
        ("PrintSharedDeadMaterialCounts", false),
        ("ForceAllMonstersToRelax", false),
        ("ForceAllMonstersToSleep", false),
        ("EnemiesOff", false),
        ("Tips_AllowRepeats", false),
        ("UnlockAllLevels", false),
        ("AllowCrashIntoDataLoading", false),
        ("CameraBoundsUnlocked", false),
        ("CameraDebugCoordsEnabled", false),
        ("CameraDebugStateEnabled", false),
        ("DisableMatching", false),
        ("BypassAdTimeouts", false),
        ("PrintBackButtonStack", false),
        ("PrintGoalsOnLoad", false),
        ("TEST_ALWAYS_PROGRESSION_DUPE", false),
    ];

    /// <summary>
    /// DeclaredOnly keeps inherited members out of the comparison with the table.
    /// </summary>
    private const BindingFlags k_publicStatic = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Some switches are fields and some are properties. The property is tried only when no field
    /// has the name, because a boxed bool is never null. A name that is neither makes the test fail
    /// with an exception.
    /// </summary>
    private static bool Read(string name) => (bool)(typeof(DEBUG).GetField(name, k_publicStatic)?.GetValue(null)
        ?? typeof(DEBUG).GetProperty(name, k_publicStatic)!.GetValue(null)!);

    /// <summary>
    /// Takes the field first and the property otherwise, in the same order as Read, so both reach
    /// the same member.
    /// </summary>
    private static void Write(string name, bool value)
    {
        if (typeof(DEBUG).GetField(name, k_publicStatic) is { } field)
        {
            field.SetValue(null, value);
        }
        else
        {
            typeof(DEBUG).GetProperty(name, k_publicStatic)!.SetValue(null, value);
        }
    }

    [Fact]
    public void DEBUG_has_exactly_its_switches_in_order_with_their_defaults_and_reset_brings_every_one_back()
    {
        // Other public statics, such as the Reset method or members that are not bool, are left
        // out.
        List<MemberInfo> members = [.. typeof(DEBUG).GetFields(k_publicStatic).Where(f => f.FieldType == typeof(bool)),
            .. typeof(DEBUG).GetProperties(k_publicStatic).Where(p => p.PropertyType == typeof(bool))];
        string[] names = [.. s_debugDefaults.Select(d => d.Name)];
        // Both sides are sorted because the fields come before the properties here, which is not
        // the table's order. A switch missing from the table fails here, as does one missing from
        // the class.
        Assert.Equal(names.Order(StringComparer.Ordinal), members.Select(m => m.Name).Order(StringComparer.Ordinal));
        // Fields and properties each keep the table's order (declaration order within each kind).
        foreach (IEnumerable<MemberInfo> kind in new[] { members.OfType<FieldInfo>(), members.OfType<PropertyInfo>().Cast<MemberInfo>() })
        {
            // The metadata token rises in declaration order within one kind of member. It cannot
            // order fields against properties, so each kind is compared with its own part of the
            // table.
            string[] declared = [.. kind.OrderBy(m => m.MetadataToken).Select(m => m.Name)];
            Assert.Equal(names.Where(declared.Contains), declared);
        }

        Assert.Equal(s_debugDefaults, s_debugDefaults.Select(d => (d.Name, Read(d.Name))));
        // Every switch is turned to the opposite of its default, so Reset has to turn some on and
        // others off; setting all to false would not pass.
        foreach ((string name, bool value) in s_debugDefaults)
        {
            Write(name, !value);
        }
        // The values are read only after all the writes, so two switches sharing one value by
        // mistake would show up when their defaults differ.
        Assert.All(s_debugDefaults, d => Assert.Equal(!d.Default, Read(d.Name)));
        DEBUG.Reset();
        Assert.Equal(s_debugDefaults, s_debugDefaults.Select(d => (d.Name, Read(d.Name))));
    }

    [Fact]
    public void The_switches_an_owner_holds_are_the_owners()
    {
        // These three are set through DEBUG and read at the class that uses them, which proves
        // that both names reach one value.
        DEBUG.UnlockAllLevels = true;
        DEBUG.ForceAllMonstersToSleep = true;
        DEBUG.PrintMatchChains = true;
        Assert.True(Orrowin.levels.worldmap.WorldMapManager.DebugUnlockAllLevels);
        Assert.True(Orrowin.creatures.Monster.ForceAllMonstersToSleep);
        Assert.True(Orrowin.board.ChainMatchInfo.s_printMatchChains);
    }

    /// <summary>
    /// The order of the values matters, since the tests compare with plain tuples: debug, stuck
    /// test, event develop, skip initial event, review, engine ads off.
    /// </summary>
    private static (bool Debug, bool TestStuck, bool Develop, bool Skip, bool Review, bool NoEngineAds) Edition() =>
        (GameDebugHelper.isDebugMode, GameDebugHelper.TestStuck, GameDebugHelper.isEventDevelopMode, GameDebugHelper.skipInitialEvent,
            GameDebugHelper.IsInReview, GameDebugHelper.DisableEngineAds);

    /// <summary>Starts the configuration with the start-up's copy waiting; the main thread's queue is <paramref name="posted"/>.</summary>
    private static void Begin(string? file, List<Action> posted, TimeProvider time, Func<string, CancellationToken, Task<string>> read)
    {
        // The copy step must be registered before Begin, because without a file Begin answers
        // before it returns.
        CompanionConfig.Regist(Orrowin.shell.FirstSceneStartUp.CopyDebugFlags);
        CompanionConfig.Begin(file, a =>
        {
            // The post comes from the reading thread, hence the lock on the list.
            lock (posted)
            {
                posted.Add(a);
            }
        }, time, read);
    }

    /// <summary>Waits for the worker's one answer and runs it as the main thread would.</summary>
    private static void RunAnswer(List<Action> posted)
    {
        // Waits at most ten seconds of real time. If nothing arrives, the list is empty and
        // Assert.Single below fails instead of the test hanging.
        SpinWait.SpinUntil(() => { lock (posted) { return posted.Count > 0; } }, TimeSpan.FromSeconds(10));
        Action[] answers;
        lock (posted)
        {
            // The actions are taken out under the lock but run after it, so a thread that wants to
            // post is not held up by them.
            answers = [.. posted];
            posted.Clear();
        }
        // Assert.Single returns the only action, and the last pair of brackets calls it.
        Assert.Single(answers)();
    }

    private string WriteFile(string text)
    {
        string file = Path.Combine(m_folder, CompanionConfig.k_fileName);
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void A_file_sets_its_flags_once_it_answers_on_the_main_thread()
    {
        // The stuck flag is written as false to show that a value in the file counts, not just the
        // presence of its key. The unknown key "extra" must pass without a warning.
        string file = WriteFile("""{ "isDebug": true, "testStuck": false, "testDevelop": true, "skipInitialEvent": true, "IsInReview": true, "IsDisableEngineAds": true, "InvalidDBFile": true, "extra": 5 }""");
        var posted = new List<Action>();
        Begin(file, posted, TimeProvider.System, File.ReadAllTextAsync);
        // Even if the read has finished by now, no flag may change until the posted answer runs.
        Assert.False(CompanionConfig.ConfigLoaded);
        Assert.Equal((false, false, false, false, false, false), Edition());

        RunAnswer(posted);

        Assert.True(CompanionConfig.ConfigLoaded);
        Assert.Equal((true, false, true, true, true, true), Edition());
        // This flag has its own getter and is not part of the Edition tuple.
        Assert.True(CompanionConfig.GetInvalidDB());
        Assert.Empty(Warnings());
        // Once answered, a late action runs at once and is not kept for a second run.
        int runs = 0;
        CompanionConfig.Regist(() => runs++);
        // If the late action had been kept, this call would run it again and the count would be 2.
        CompanionConfig.CheckStart();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void No_file_answers_at_once_with_every_flag_off_and_keeps_a_switch_the_command_line_set()
    {
        // The two switches behave differently when the copy runs: skipInitialEvent stays true,
        // whereas isDebugMode is overwritten with false.
        GameDebugHelper.skipInitialEvent = true;
        GameDebugHelper.isDebugMode = true;
        var posted = new List<Action>();
        // The path is given but no file exists there. The read function throws so that a call to
        // it would not go unnoticed.
        Begin(Path.Combine(m_folder, CompanionConfig.k_fileName), posted, TimeProvider.System, (_, _) => throw new InvalidOperationException("read"));

        Assert.True(CompanionConfig.ConfigLoaded);
        Assert.Empty(posted);
        Assert.Equal((false, false, false, true, false, false), Edition());
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The cases fail at three stages: text that does not parse, JSON whose root is an array, and
    /// an object with values of the wrong type. In the last case one warning lists both keys, and
    /// the number 1 does not count as true.
    /// </summary>
    [Theory]
    [InlineData("isDebug: true", "not JSON")]
    [InlineData("[true]", "no JSON object")]
    [InlineData("""{ "isDebug": "yes", "skipInitialEvent": 1 }""", "isDebug, skipInitialEvent")]
    public void A_bad_file_leaves_every_flag_off_and_says_why(string text, string reported)
    {
        string file = WriteFile(text);
        var posted = new List<Action>();
        Begin(file, posted, TimeProvider.System, File.ReadAllTextAsync);
        RunAnswer(posted);

        Assert.True(CompanionConfig.ConfigLoaded);
        Assert.Equal((false, false, false, false, false, false), Edition());
        Assert.Contains(Warnings(), w => w.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_file_leaves_every_flag_off_and_says_so()
    {
        string file = WriteFile("{}");
        var posted = new List<Action>();
        // The file exists, so the read is tried and its failure arrives as a failed task. The
        // answer still has to be posted, or start-up would wait for it.
        Begin(file, posted, TimeProvider.System, (_, _) => Task.FromException<string>(new IOException("locked")));
        RunAnswer(posted);

        Assert.True(CompanionConfig.ConfigLoaded);
        Assert.Contains(Warnings(), w => w.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_does_not_answer_in_three_seconds_gives_the_defaults_and_its_late_answer_is_dropped()
    {
        string file = WriteFile("""{ "isDebug": true }""");
        // This clock moves only by Advance, so the three seconds pass without real waiting.
        var time = new FakeTimeProvider();
        // Asynchronous continuations keep the late answer from being processed inside SetResult on
        // the test's own thread.
        var slow = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var posted = new List<Action>();
        Begin(file, posted, time, (_, _) => slow.Task);

        time.Advance(CompanionConfig.k_answerTimeout - TimeSpan.FromMilliseconds(1));
        // A short real pause gives the worker time to post by mistake; without it the empty list
        // would prove little.
        Thread.Sleep(50);
        lock (posted)
        {
            Assert.Empty(posted);
        }
        // The last millisecond completes the timeout, so the limit itself already counts as no
        // answer.
        time.Advance(TimeSpan.FromMilliseconds(1));
        RunAnswer(posted);
        Assert.True(CompanionConfig.ConfigLoaded);
        Assert.Equal((false, false, false, false, false, false), Edition());
        Assert.Contains(Warnings(), w => w.Contains("no answer", StringComparison.Ordinal));

        // The late text would turn debug mode on, so the flag staying off shows that it was
        // dropped.
        slow.SetResult("""{ "isDebug": true }""");
        Thread.Sleep(50);
        lock (posted)
        {
            Assert.Empty(posted);
        }
        Assert.False(GameDebugHelper.isDebugMode);
    }

    [Fact]
    public void Only_a_development_build_reads_the_file_or_may_crash()
    {
        // A path needs both a development build and a folder. If either is missing the result is
        // null, which means no file is read.
        Assert.Equal(Path.Combine(m_folder, CompanionConfig.k_fileName), CompanionConfig.FileToRead(m_folder, debugBuild: true));
        Assert.Null(CompanionConfig.FileToRead(m_folder, debugBuild: false));
        Assert.Null(CompanionConfig.FileToRead(null, debugBuild: true));
        Assert.True(CompanionConfig.CrashAllowed(debugBuild: true));
        Assert.False(CompanionConfig.CrashAllowed(debugBuild: false));
    }
}
