/*
 * Tests where GuiManager's reports end up: in the engine log for a development build, in the crash
 * log for a release build. The constructor puts a LocalCrashLog with its own temporary file and a
 * fixed clock behind FirebaseWrapper, and CrashLog reads that file back. Each routing test sets
 * DevelopmentBuild before it reports, since that flag chooses the path. The remaining tests check
 * how DevMessage builds its text and how a number label moves towards its target.
 */
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.services;

namespace Orrowin.Game.Tests.foundation;

public sealed class GuiManagerTests : FoundationTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fresh name gives each test a
    /// folder to itself.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "orrowin-crash-" + Guid.NewGuid().ToString("N"));
    private readonly string m_path;

    public GuiManagerTests()
    {
        m_path = Path.Combine(m_dir, "crash.log");
        // The clock is fixed so that the time stamp in the log can be compared as text.
        FirebaseWrapper.Ins.impl = new LocalCrashLog(m_path, () => new DateTime(2024, 5, 1, 11, 0, 0, DateTimeKind.Utc));
    }

    public override void Dispose()
    {
        base.Dispose();
        // A test that logs nothing may leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, true);
        }
    }

    /// <summary>
    /// A missing file reads as empty text, so "nothing was reported" needs no case of its own.
    /// </summary>
    private string CrashLog() => File.Exists(m_path) ? File.ReadAllText(m_path) : "";

    [Fact]
    public void Development_build_writes_reports_to_the_engine_log()
    {
        GuiManager.DevelopmentBuild = true;
        GuiManager.ErrorMessage("text report");
        GuiManager.ErrorMessage(new InvalidOperationException("bad state"));
        GuiManager.ErrorMessage(new FormatException("bad cell"), "while reading");
        GuiManager.Message("note");

        // Four entries in the order of the calls. The exception given with a text is split: its
        // text comes here, the exception itself under the Exception level. A plain Message is
        // logged as an error too.
        string[] errors = EngineLines(EngineLogLevel.Error);
        Assert.StartsWith("text report", errors[0]);
        Assert.StartsWith("text report   at ", errors[0]); // trace appended directly
        Assert.StartsWith("bad state", errors[1]);
        Assert.Equal("while reading", errors[2]);
        Assert.Equal("note", errors[3]);
        Assert.Contains(EngineLines(EngineLogLevel.Exception), l => l.Contains("bad cell"));
        Assert.Empty(GuiManager.MessageQueue);
        Assert.Equal("", CrashLog());
    }

    [Fact]
    public void Release_build_sends_reports_to_the_crash_log_including_a_lone_exception()
    {
        GuiManager.DevelopmentBuild = false;
        GuiManager.ErrorMessage("text report");
        GuiManager.ErrorMessage(new InvalidOperationException("lone exception"));
        GuiManager.ErrorMessage(new FormatException("bad cell"), "while reading");
        GuiManager.Message("note");
        // The false keeps this report out of the crash log; the plain Message above stays out as
        // well.
        GuiManager.ErrorMessage("quiet", false);

        string log = CrashLog();
        Assert.Contains("[2024-05-01 11:00:00Z][log] text report", log);
        Assert.Contains("lone exception", log);
        Assert.Contains("while reading", log);
        Assert.Contains("bad cell", log);
        Assert.DoesNotContain("note", log);
        Assert.DoesNotContain("quiet", log);
        Assert.Empty(GuiManager.MessageQueue);
    }

    [Fact]
    public void Dev_message_texts()
    {
        var ex = new Exception("boom");
        Assert.Equal("m", new DevMessage("m").m_message);
        // With no text the exception's message stands alone; with one, type and message come
        // first, then a blank line and the text.
        Assert.Equal("boom", new DevMessage(ex, "", false).m_message);
        Assert.Equal("Exception: boom\n\nm", new DevMessage(ex, "m", false).m_message);
        Assert.StartsWith("m", new DevMessage("m", true).m_message);
        Assert.True(new DevMessage("m", true).m_message.Length > 1);
        Assert.Equal(new DevMessage("a"), new DevMessage("a"));
    }

    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// From 1,000 to 1,100 the step is 100 / 25 = 4. For 1,010 it would be 10 / 25 = 0, so the
    /// minimum of 1 applies. A label already at its target gives false and is not rewritten.
    /// </summary>
    [Theory]
    [InlineData("1,000", 1000UL, false, "1,000")]
    [InlineData("1,000", 1100UL, true, "1,004")]
    [InlineData("1,000", 1010UL, true, "1,001")]
    [InlineData("100", 0UL, true, "96")]
    public void Number_tick_up_moves_a_25th_of_the_distance_at_least_one(string text, ulong target, bool changed, string after)
    {
        var label = new Label { Text = text };
        Assert.Equal(changed, GuiManager.UpdateUINumberIncrementally(label, target, "Points"));
        Assert.Equal(after, label.Text);
    }

    [Fact]
    public void Number_tick_down_with_fewer_steps_and_a_bad_label_is_reported()
    {
        var label = new Label { Text = "100" };
        var seen = new List<string>();
        while (GuiManager.UpdateUINumberIncrementally(label, 0, "Points", decreaseStepsForNegativeDeltas: true))
        {
            seen.Add(label.Text);
        }
        // Each step is half the value rounded down, but at least 1: 25 - 12 = 13, 13 - 6 = 7, and
        // 1 - 1 = 0. At 0 the call returns false, which ends the loop.
        Assert.Equal(new[] { "50", "25", "13", "7", "4", "2", "1", "0" }, seen);
        GuiManager.DevelopmentBuild = true;
        var bad = new Label { Text = "abc" };
        Assert.False(GuiManager.UpdateUINumberIncrementally(bad, 5, "Points"));
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Error trying to convert Points number label to an int: abc"));
    }
}
