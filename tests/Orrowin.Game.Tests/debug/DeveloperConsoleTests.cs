/*
 * Drives the developer console on a headless host, with a fake input device and a UI module
 * standing in for keyboard, mouse and screen. The constructor puts a ConsoleTarget in the scene
 * and starts the console in debug mode. From there a test either hands a line straight to the
 * console through Run, or opens it and types through the device, where every step ends in a frame
 * so the console can react. What a line did is read back from the target's recorded calls and
 * values, and from the console's text, output, history and lists of found names.
 */
using System.Numerics;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;

namespace Orrowin.Game.Tests.debug;

/// <summary>A component for the console to call: overloads like the spawn command's, a flag, a vector, fields and a property.</summary>
public sealed class ConsoleTarget : Component
{
    /// <summary>
    /// Each method that records here adds its own tag and the values it received, so comparing the
    /// whole list checks the chosen overload, the converted arguments and the number of calls
    /// together.
    /// </summary>
    public readonly List<string> Calls = new();
    public int Count;
    public Vector2 Where;
    public float Speed { get; set; }

    public void Spawn(string name) => Calls.Add("1:" + (name ?? "<none>"));
    public void Spawn(string name, int count) => Calls.Add("2:" + name + "," + count);
    public void SetFlag(bool on) => Calls.Add("flag:" + on);
    public void Place(Vector2 at) => Calls.Add("at:" + at.X + "," + at.Y);
    public void SetSpeed(float speed) => Speed = speed;
    public string Describe() => "count " + Count;
    public void Fail() => throw new InvalidOperationException("the target broke");
}

/// <summary>The developer console on a 1280x720 screen: lines run, conversions, completion, history, keys and output.</summary>
public sealed class DeveloperConsoleTests : FoundationTestBase
{
    private readonly HeadlessInputDevice m_device = new();
    private readonly DeveloperConsole m_console;
    private readonly ConsoleTarget m_target;

    /// <summary>
    /// Debug mode must be on before StartIfDebug, which otherwise returns null. A transition time
    /// of 0 spares the tests the slide; the one that checks it sets its own time.
    /// </summary>
    public DeveloperConsoleTests()
    {
        m_host.AddModule(new InputModule(m_device));
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        GameDebugHelper.isDebugMode = true;
        m_target = new SceneObject(m_host, "Target").AddComponent<ConsoleTarget>();
        m_console = DeveloperConsole.StartIfDebug(m_host)!;
        m_console.transitionTime = 0f;
        m_console.AddAlias("go", "Target.ConsoleTarget.SetSpeed");
        Frame();
    }

    /// <summary>
    /// Skips the keyboard and the text field, so it works while the console is closed and runs no
    /// frame.
    /// </summary>
    private void Run(string line) => m_console.Execute(line);

    /// <summary>
    /// The key toggles, so a tap while the console is showing would close it; the check makes a
    /// repeated call harmless.
    /// </summary>
    private void Open()
    {
        if (!m_console.Showing)
        {
            m_device.Tap(KeyCode.BackQuote);
            Frame();
        }
    }

    /// <summary>
    /// The text goes to the focused field, so the console has to be open. The frame delivers it and
    /// brings the completion lists up to date before the test reads them.
    /// </summary>
    private void Type(string text)
    {
        m_device.Type(text);
        Frame();
    }

    private void Press(KeyCode key)
    {
        m_device.Tap(key);
        Frame();
    }

    /// <summary>
    /// For "Dragon_1 x" both overloads convert one word, since x is no int, and the tie goes to the
    /// one with a single parameter. For "Dragon_1 3" the second overload converts two words and
    /// wins; a surplus third word changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Dragon_1 3", "2:Dragon_1,3")]
    [InlineData("Dragon_1", "1:Dragon_1")]
    [InlineData("Dragon_1 x", "1:Dragon_1")]
    [InlineData("\"a b\"", "1:a b")]
    [InlineData("\"a b\" 4", "2:a b,4")]
    [InlineData("\"\"", "1:<none>")]
    [InlineData("Dragon_1 3 surplus", "2:Dragon_1,3")]
    public void The_overload_with_the_most_conversions_runs_and_a_tie_takes_the_fewer_parameters(string args, string call)
    {
        Run("Target.ConsoleTarget.Spawn " + args);
        Assert.Equal([call], m_target.Calls);
    }

    /// <summary>
    /// Failed means the type is supported but the word does not parse, as with "yes" for a bool.
    /// Skipped means no conversion was tried: the type is unsupported, or a vector has the wrong
    /// number of components. A bool also takes integers, with any tested non-zero value read as
    /// true.
    /// </summary>
    [Theory]
    [InlineData(typeof(bool), "true", DeveloperConsole.Conversion.Done, true)]
    [InlineData(typeof(bool), "FALSE", DeveloperConsole.Conversion.Done, false)]
    [InlineData(typeof(bool), "1", DeveloperConsole.Conversion.Done, true)]
    [InlineData(typeof(bool), "0", DeveloperConsole.Conversion.Done, false)]
    [InlineData(typeof(bool), "7", DeveloperConsole.Conversion.Done, true)]
    [InlineData(typeof(bool), "yes", DeveloperConsole.Conversion.Failed, null)]
    [InlineData(typeof(int), "12", DeveloperConsole.Conversion.Done, 12)]
    [InlineData(typeof(int), "1.5", DeveloperConsole.Conversion.Failed, null)]
    [InlineData(typeof(float), "1.5", DeveloperConsole.Conversion.Done, 1.5f)]
    [InlineData(typeof(Vector2), "1,2,3", DeveloperConsole.Conversion.Skipped, null)]
    [InlineData(typeof(Vector3), "1,x,3", DeveloperConsole.Conversion.Failed, null)]
    [InlineData(typeof(DateTime), "2020", DeveloperConsole.Conversion.Skipped, null)]
    public void Words_convert_by_the_parameter_type(Type type, string word, DeveloperConsole.Conversion expected, object? value)
    {
        Assert.Equal(expected, DeveloperConsole.Convert(type, word, withRect: false, out object? converted));
        Assert.Equal(value, converted);
    }

    [Fact]
    public void Vectors_read_each_component_and_a_wrong_length_leaves_the_parameter_empty()
    {
        Assert.Equal(DeveloperConsole.Conversion.Done, DeveloperConsole.Convert(typeof(Vector2), "1,2", false, out object? v));
        Assert.Equal(new Vector2(1f, 2f), v);
        // A Rect converts only when the caller asks for it with withRect; the same four numbers
        // are otherwise skipped.
        Assert.Equal(DeveloperConsole.Conversion.Skipped, DeveloperConsole.Convert(typeof(Rect), "1,2,3,4", withRect: false, out _));
        Assert.Equal(DeveloperConsole.Conversion.Done, DeveloperConsole.Convert(typeof(Rect), "1,2,3,4", withRect: true, out object? r));
        Assert.Equal(new Rect(1f, 2f, 3f, 4f), r);

        // An argument that is skipped or fails does not stop the call: the method still runs with
        // the type's default, here (0,0) and false.
        Run("Target.ConsoleTarget.Place 1,2,3");
        Run("Target.ConsoleTarget.SetFlag yes");
        Assert.Equal(["at:0,0", "flag:False"], m_target.Calls);
    }

    /// <summary>
    /// Setting a field needs its exact name as well, so "count 9" leaves Count at 0. Lines that
    /// match nothing print no error, clear the text and are kept in the history, even the empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("target.ConsoleTarget.Spawn a")]
    [InlineData("Target.consoletarget.Spawn a")]
    [InlineData("Target.ConsoleTarget.spawn a")]
    [InlineData("Target.ConsoleTarget")]
    [InlineData("Nobody.ConsoleTarget.Spawn a")]
    [InlineData("")]
    public void Names_are_exact_and_a_line_that_runs_nothing_still_goes_into_the_history(string line)
    {
        Run(line);
        Run("Target.ConsoleTarget.count 9");
        Assert.Empty(m_target.Calls);
        Assert.Equal(0, m_target.Count);
        Assert.Empty(m_console.Output);
        Assert.Equal([line, "Target.ConsoleTarget.count 9"], m_console.History);
        Assert.Equal("", m_console.ConsoleText);
    }

    [Fact]
    public void Fields_and_properties_are_set_from_the_first_argument_and_printed_without_one()
    {
        Run("Target.ConsoleTarget.Count 5");
        Run("Target.ConsoleTarget.Speed 2.5");
        Run("Target.ConsoleTarget.Where 3,4");
        Assert.Equal((5, 2.5f, new Vector2(3f, 4f)), (m_target.Count, m_target.Speed, m_target.Where));

        // A value that does not convert leaves the field as it was and prints the full type name.
        // A vector of the wrong length counts as a failure here, whereas a method would be called
        // with a default.
        Run("Target.ConsoleTarget.Count x");
        Run("Target.ConsoleTarget.Where 3");
        // Reading ignores case, unlike setting: the lower-case name still prints 5.
        Run("Target.ConsoleTarget.count");
        Run("print Target.ConsoleTarget.Describe");
        // Without "print" in front the method runs but its result is not written, so this line
        // adds nothing to the output.
        Run("Target.ConsoleTarget.Describe");
        Assert.Equal(5, m_target.Count);
        Assert.Equal(
            [DeveloperConsole.k_failedToSet + "System.Int32", DeveloperConsole.k_failedToSet + "System.Numerics.Vector2", "5", "count 5"],
            m_console.Output);
    }

    [Fact]
    public void A_failing_member_keeps_the_line_out_of_the_history_and_logs_once_into_the_output()
    {
        // The text is set first because a line that throws must stay in the field, where it can be
        // corrected, while other lines clear it.
        m_console.ConsoleText = "Target.ConsoleTarget.Fail";
        Run(m_console.ConsoleText);
        Assert.Empty(m_console.History);
        Assert.Equal("Target.ConsoleTarget.Fail", m_console.ConsoleText);
        Assert.Single(m_console.Output, l => l == DeveloperConsole.k_logPrefix + "System.InvalidOperationException: the target broke");

        // Switching the console off and on must not leave it listening to the log twice, or the
        // next line would appear two times in the output.
        m_console.SceneObject.SetActive(false);
        m_console.SceneObject.SetActive(true);
        EngineLog.Log("one line");
        Assert.Single(m_console.Output, l => l == DeveloperConsole.k_logPrefix + "one line");
    }

    [Fact]
    public void An_alias_expands_the_line_and_the_history_keeps_what_was_typed()
    {
        // "go" stands for the SetSpeed path added in the constructor, so the line runs as
        // "Target.ConsoleTarget.SetSpeed 3".
        Open();
        Type("go 3");
        Press(KeyCode.Enter);
        Assert.Equal(3f, m_target.Speed);
        Assert.Equal(["go 3"], m_console.History);
        Assert.Equal(DeveloperConsole.k_defaultAliasValue, m_console.aliasList.Single(a => a.aliasName == "fast").aliasValue);
    }

    [Fact]
    public void The_history_walks_with_up_and_down_and_stops_at_its_ends()
    {
        Open();
        // Enter on an empty line stores "" as entry 0, so after "first" the index rests at 2, one
        // past the end. Up goes to 1, then 0, and stays there; Down goes to 1, then to 2 with an
        // empty line, and stays there.
        Press(KeyCode.Enter);
        Type("first");
        Press(KeyCode.Enter);
        Assert.Equal(["", "first"], m_console.History);

        Press(KeyCode.UpArrow);
        Assert.Equal("first", m_console.ConsoleText);
        Press(KeyCode.UpArrow);
        Press(KeyCode.UpArrow);
        Assert.Equal(("", 0), (m_console.ConsoleText, m_console.HistoryIndex));
        Press(KeyCode.DownArrow);
        Assert.Equal("first", m_console.ConsoleText);
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Assert.Equal(("", 2), (m_console.ConsoleText, m_console.HistoryIndex));
    }

    [Fact]
    public void One_key_release_or_button_request_is_one_toggle_and_the_console_slides_over_its_transition()
    {
        // With a transition of one second each frame of 0.25 moves the display amount by 0.25: two
        // frames open it to 0.5, one closing frame brings it to 0.25, and three more after the
        // next toggle reach 1.
        m_console.transitionTime = 1f;
        m_device.Tap(KeyCode.BackQuote);
        Frame(0.25);
        Frame(0.25);
        Assert.True(m_console.Showing);
        Assert.Equal(0.5f, m_console.DisplayAmount, 0.01f);
        Assert.Same(m_console.TextField, m_host.GetModule<UiModule>()!.Focused);

        // The static flag is a request that the console consumes: it toggles once and resets the
        // flag, so the next frame does not toggle again.
        DeveloperConsole.ShowConsoleButtonPressed = true;
        Frame(0.25);
        Assert.False(m_console.Showing);
        Assert.False(DeveloperConsole.ShowConsoleButtonPressed);
        Assert.Equal(0.25f, m_console.DisplayAmount, 0.01f);

        // A toggle while it closes opens it again; the typed back-quote never stays in the line.
        m_device.Tap(KeyCode.BackQuote).Type("`");
        Frame(0.25);
        Frame(0.25);
        Frame(0.25);
        Assert.Equal((true, 1f, ""), (m_console.Showing, m_console.DisplayAmount, m_console.ConsoleText));
        Type("`x`");
        Assert.Equal("x", m_console.ConsoleText);
        UiPanel background = m_host.FindAll<UiPanel>().Single(p => p.Name == DeveloperConsole.k_backgroundName);
        Frame();
        // Fully open, the panel covers the top half of the screen, 360 of 720, and leaves 5% of
        // the width, 64 of 1280, free on each side.
        Assert.Equal(new Rect(64f, 0f, 1152f, 360f), background.ScreenRect);
    }

    [Fact]
    public void Completion_offers_objects_then_components_then_members_and_tab_takes_the_selection()
    {
        Open();
        Type("Targ");
        Assert.Equal(["Target"], m_console.FoundSceneObjectNames);
        Assert.Equal([DeveloperConsole.k_sceneObjectsTitle], m_console.ShownWindowTitles);
        // A click on an entry takes it, and the line keeps the keyboard.
        Vector2 entry = m_host.FindAll<UiButton>().Single(b => b.Name == "Target" && b.SceneObject.ActiveInHierarchy).ScreenRect.Center;
        // Press and release fall in different frames so that the UI sees a complete click on the
        // entry.
        m_device.Press(entry.X, entry.Y);
        Frame();
        m_device.Release();
        Frames(2);
        Assert.Equal("Target", m_console.ConsoleText);
        Assert.Same(m_console.TextField, m_host.GetModule<UiModule>()!.Focused);

        // In this mode the object list offers aliases in place of scene objects, so "g" finds
        // "go".
        m_console.onlyAcceptAliases = true;
        m_console.ConsoleText = "g";
        Frame();
        Assert.Equal(["go"], m_console.FoundSceneObjectNames);
        m_console.onlyAcceptAliases = false;
        m_console.ConsoleText = "Target";
        Frame();

        Type(".Con");
        Assert.Equal(["ConsoleTarget"], m_console.FoundComponentNames);
        Press(KeyCode.Tab);
        Assert.Equal("Target.ConsoleTarget", m_console.ConsoleText);

        Type(".s");
        // Matching ignores case and looks at the start of the name. Property accessors count as
        // methods, overloads share one entry, and the superset check leaves room for other members
        // that match.
        Assert.Superset(new HashSet<string> { "Spawn", "SetFlag", "SetSpeed", "set_Speed" }, m_console.FoundMethodNames.ToHashSet());
        Assert.Single(m_console.FoundMethodNames, n => n == "Spawn");
        Assert.DoesNotContain("Place", m_console.FoundMethodNames);
        Assert.Contains("Speed", m_console.FoundPropertyNames);
        Assert.Equal([DeveloperConsole.k_methodsTitle, DeveloperConsole.k_fieldsTitle], m_console.ShownWindowTitles);
        // Properties are listed in the fields window, so the right arrow has to move the selection
        // there before Tab can take Speed.
        Press(KeyCode.RightArrow);
        Press(KeyCode.Tab);
        Assert.Equal("Target.ConsoleTarget.Speed", m_console.ConsoleText);

        // Escape hides the lists until the line changes; "print " stays in front.
        m_console.ConsoleText = "print Target.ConsoleTarget.Desc";
        Frame();
        Press(KeyCode.Escape);
        Assert.Empty(m_console.ShownWindowTitles);
        Type("r");
        m_device.Tap(KeyCode.Tab);
        Frame();
        Assert.Equal("print Target.ConsoleTarget.Describe", m_console.ConsoleText);
    }

    [Fact]
    public void A_held_arrow_moves_the_selection_once_every_ten_frames()
    {
        for (int i = 0; i < 6; i++)
        {
            new SceneObject(m_host, "Target" + i);
        }
        // Objects created after the console started are added to its list of names by this call;
        // with "Target" itself, seven names then match.
        m_console.RefreshSceneObjectNames();
        Open();
        Type("Target");
        Assert.Equal(7, m_console.FoundSceneObjectNames.Count);
        m_device.KeyDown(KeyCode.DownArrow);
        // The first step comes soon after the key goes down and the others follow ten frames
        // apart, so 25 frames give three. The ten idle frames after the release let that wait run
        // out, so the next press counts at once.
        Frames(25);
        Assert.Equal(3, m_console.AutocompleteIndex);
        m_device.KeyUp(KeyCode.DownArrow);
        Frames(10);
        Press(KeyCode.DownArrow);
        Assert.Equal(4, m_console.AutocompleteIndex);
    }

    [Fact]
    public void With_only_field_names_found_the_arrows_walk_the_history()
    {
        Open();
        Type("one");
        Press(KeyCode.Enter);
        // Only a field starts with "Cou". Its window is shown, but ShowingAutocomplete stays
        // false, so the arrows are free to walk the history.
        Type("Target.ConsoleTarget.Cou");
        Assert.Equal(["Count"], m_console.FoundFieldNames);
        Assert.False(m_console.ShowingAutocomplete);
        Assert.Equal([DeveloperConsole.k_fieldsTitle], m_console.ShownWindowTitles);
        Press(KeyCode.UpArrow);
        Assert.Equal("one", m_console.ConsoleText);
    }

    [Fact]
    public void The_output_follows_its_end_and_draws_only_the_lines_in_view()
    {
        Open();
        for (int i = 0; i < 10_000; i++)
        {
            m_console.PrintToConsole("line " + i);
        }
        Frame();
        UiTextLines lines = m_console.OutputLines;
        Assert.InRange(lines.DrawnCount, 15, 17);
        // To its last line (the console also copies the log's lines of no game, which code beside this test may write).
        Assert.InRange(m_console.Output.Count, 10_000, 10_100);
        // The first drawn index plus the number drawn equals the line count only when the view has
        // scrolled to the very end.
        Assert.Equal(m_console.Output.Count, lines.FirstDrawn + lines.DrawnCount);

        // Scrolled up, new lines leave the view where it is.
        m_host.FindAll<UiScrollView>().Single(s => s.Name == DeveloperConsole.k_outputName).ScrollPosition = Vector2.Zero;
        m_console.PrintToConsole("later");
        Frame();
        Assert.Equal(0, lines.FirstDrawn);
    }

    [Fact]
    public void The_console_demo_puts_a_capsule_to_call_and_its_alias_in_the_scene_and_a_second_press_takes_them_away()
    {
        DebugOptions options = DebugOptions.OnStartup();
        options.ExampleScene();
        Frame();
        ExampleObject capsule = m_host.FindFirst<ExampleObject>()!;
        Assert.Equal((DebugOptions.k_exampleCapsuleName, "Red"), (capsule.Name, capsule.GetCurrentMaterial()));

        Run("Capsule.ExampleObject.SetMaterial Green");
        // Gold is not among the capsule's materials: Green stays in place, and the log names the
        // ones that can be chosen.
        Run("Capsule.ExampleObject.SetMaterial Gold");
        Run(DebugOptions.k_fastCubeAlias);
        Run("print Capsule.ExampleObject.GetCurrentMaterial");
        Assert.Equal((200f, true), (capsule.rotateSpeed, capsule.rotate));
        Assert.Equal("Green", m_console.Output[^1]);
        Assert.Contains(m_engineLog, l => l.Text.Contains("Gold", StringComparison.Ordinal) && l.Text.Contains("Red, Green, Blue", StringComparison.Ordinal));
        float angle = capsule.Angle;
        Frame(0.1);
        // At a rotate speed of 200 a frame of 0.1 seconds turns the capsule by 20.
        Assert.Equal(angle + 20f, capsule.Angle, 0.01f);

        options.ExampleScene();
        Frame();
        Assert.Null(m_host.FindFirst<ExampleObject>());
        Assert.Null(m_host.FindFirst<ExampleScene>());

        new SceneObject(m_host, "Bare").AddComponent(new ExampleObject { StartRotating = static () => false });
        Frame();
        Assert.Contains(m_engineLog, l => l.Text == "ExampleObject has no materials set");
    }

    [Fact]
    public void Outside_debug_mode_there_is_no_console()
    {
        // The constructor has already started a console in debug mode, so the flag is cleared here
        // and only the result of a new start is checked.
        GameDebugHelper.isDebugMode = false;
        Assert.Null(DeveloperConsole.StartIfDebug(m_host));
    }
}
