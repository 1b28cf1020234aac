/*
 * Tests small helpers in three groups: parsing, JSON, XML and dates in HelpersTests, the named
 * data store in ContextTests, and the scene-bound Singleton and SceneAttachment in SceneHostTests.
 * All three classes take the host, the frame stepping and the engine log lines from
 * FoundationTestBase. Failures are mostly checked in two places, the value handed back and the
 * line logged. The scene tests depend on order: destroying an object or loading a scene shows only
 * after frames have run.
 */
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.shell;

namespace Orrowin.Game.Tests.foundation;

public sealed partial class HelpersTests : FoundationTestBase
{
    /// <summary>
    /// Reports reach the engine log only in a development build, and the tests here look for them
    /// there.
    /// </summary>
    public HelpersTests() => GuiManager.DevelopmentBuild = true;

    /// <summary>
    /// Names must match in case, but spaces around them are ignored and a number is accepted. An
    /// unknown name is reported, while empty and null give Fruit.A without a report.
    /// </summary>
    [Theory]
    [InlineData("B", Fruit.B, false)]
    [InlineData("1", Fruit.B, false)]
    [InlineData(" B ", Fruit.B, false)]
    [InlineData("b", Fruit.A, true)]
    [InlineData("", Fruit.A, false)]
    [InlineData(null, Fruit.A, false)]
    public void GetEnumValue_parses_or_reports_and_gives_zero(string? text, Fruit expected, bool reported)
    {
        Assert.Equal(expected, Globals.GetEnumValue<Fruit>(text));
        Assert.Equal(reported, EngineLines(EngineLogLevel.Error).Any(l => l.StartsWith("转换枚举值错误 From [")));
    }

    [Fact]
    public void GetEnumValue_of_a_non_enumeration_is_refused()
    {
        // A type that is no enumeration is a mistake in the calling code, so it throws instead of
        // logging and giving zero.
        var ex = Assert.Throws<NotSupportedException>(() => Globals.GetEnumValue<int>("x"));
        Assert.Equal("需要生成新的枚举类型 x", ex.Message);
        Assert.True(Globals.IsKindOf<Exception>(new IOException()));
        Assert.False(Globals.IsKindOf<IOException>(new Exception()));
    }

    internal sealed class Timer
    {
        /// <summary>
        /// Fields, not properties: System.Text.Json skips them by default, so the context below has
        /// to set IncludeFields.
        /// </summary>
        public string Name = "";
        public long End;
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Timer))]
    internal sealed partial class TimerJson : System.Text.Json.Serialization.JsonSerializerContext
    {
    }

    [Fact]
    public void QoJson_round_trips_and_logs_failures()
    {
        // The end time is beyond the range of a 32-bit integer, hence the long field.
        string? json = QoJson.Serialize(new Timer { Name = "t", End = 4102444800 }, TimerJson.Default);
        Assert.Equal("t", QoJson.Deserialize<Timer>(json, TimerJson.Default)!.Name);
        Assert.Null(QoJson.Deserialize<Timer>("{not json", TimerJson.Default));
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Exception while deserialing data: "));
        // A type the context does not carry is an error of the call, not a silent empty text.
        Assert.Null(QoJson.Serialize(new Timer()));
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Exception while serializing data: "));
    }

    [Fact]
    public void Xml_items_keep_children_in_document_order()
    {
        var root = new XmlDataItem();
        XmlDataItem first = root.AddChild("tile");
        first.Text = "one";
        root.AddChild("tile").Text = "two";
        first.Attributes["id"] = "12";
        // Children of the same name share one list, in the order they were added.
        Assert.Equal(2, root.DataItems["tile"].Count);
        Assert.Same(first, root.GetFirstElementWithName("tile"));
        // What is missing gives a neutral value and does not throw: empty text for an element, 0
        // for a number, null for a raw attribute.
        Assert.Equal("", root.GetTextFromFirstElementWithName("none"));
        Assert.Equal(12, first.AttributeInt32("id"));
        Assert.Equal(0, first.AttributeInt32("absent"));
        Assert.Null(first.Attribute("absent"));
        Assert.Same(root, first.Parent);
    }

    /// <summary>
    /// int.MinValue has a single bit set, the sign bit, and so counts as a power of two; 0 has no
    /// bit set and does not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(1024, true)]
    [InlineData(int.MinValue, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(6, false)]
    public void Power_of_two(int value, bool expected) => Assert.Equal(expected, value.isPowerOfTwo());

    [Fact]
    public void Unix_time_rounds_halves_to_even_and_goes_past_2038()
    {
        // 0.5 goes to 0 and 1.5 to 2. Rounding halves up would give 1 for the first, and cutting
        // the fraction would give 1 for the second.
        Assert.Equal(0, new DateTime(1970, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc).ToUnixTime());
        Assert.Equal(2, new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc).ToUnixTime());
        Assert.Equal(QoDate.Epoch, QoDate.FromUnixTime(0));
        long after2038 = 4102444800; // 2100-01-01
        Assert.Equal(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc), QoDate.FromUnixTime(after2038));
        Assert.Equal(after2038, QoDate.FromUnixTime(after2038).ToUnixTime());
        // UtcNow reads this replaceable clock, which makes the result a fixed number.
        QoDate.Clock = () => new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(1714521600, QoDate.UtcNow.ToUnixTime());
    }
}

public sealed class ContextTests : FoundationTestBase
{
    [Fact]
    public void Builder_fills_contexts_and_keeps_first_values_without_replace()
    {
        // Beginning the same context again reopens it without clearing it. The 9 is put without
        // replace, so the 2 already there stays.
        ContextBuilder.Create()
            .BeginContext("owsettingsctx")
            .PutData("sttg/iapvpolicy", 2, true)
            .PutData("sttg/iapitemfilterenabled", false, true)
            .PutData("sttg/rewardedenabled", true, true)
            .EndContext()
            .BeginContext("owsettingsctx")
            .PutData("sttg/iapvpolicy", 9)
            .EndContext();
        Context ctx = Context.GetInstance();
        Assert.Equal(2, ctx.GetData("owsettingsctx", "sttg/iapvpolicy"));
        Assert.Equal(false, ctx.GetData("owsettingsctx", "sttg/iapitemfilterenabled"));
        Assert.Null(ctx.GetData("owsettingsctx", "sttg/initialgemamount"));
        Assert.Null(ctx.GetData("owsettingsctx", ""));
        // Putting data does not create a context: without an earlier begin the value is dropped,
        // even with replace set.
        ctx.PutData("never-begun", "k", 1, true);
        Assert.Null(ctx.GetData("never-begun", "k"));
        Assert.False(ctx.HasContext("never-begun"));
        ctx.PutData("owsettingsctx", "sttg/iapvpolicy", 3, true);
        Assert.Equal(3, ctx.GetData("owsettingsctx", "sttg/iapvpolicy"));
        ctx.RemoveData("owsettingsctx", "sttg/iapvpolicy");
        Assert.False(ctx.ContainsData("owsettingsctx", "sttg/iapvpolicy"));
        // With replace the context starts again empty, so the values the builder left are gone as
        // well.
        ctx.CreateContext("owsettingsctx", replace: true);
        Assert.False(ctx.ContainsData("owsettingsctx", "sttg/rewardedenabled"));
    }
}

public sealed class SceneHostTests : FoundationTestBase
{
    private sealed class Board : Singleton<Board> { }

    [Fact]
    public void Singleton_finds_the_active_component_and_instance_logs_when_missing()
    {
        Assert.False(Board.Exists);
        // Asking Exists is silent. Instance logs each time it finds nothing, so the two reads
        // below give two lines.
        Assert.Empty(EngineLines(EngineLogLevel.Error));
        Assert.Null(Board.Instance);
        Assert.Null(Board.Instance);
        Assert.Equal(2, EngineLines(EngineLogLevel.Error).Count(l => l == "An instance of Board is needed in the scene, but there is none."));
        var obj = new SceneObject("board");
        Board board = obj.AddComponent<Board>();
        Assert.Same(board, Board.Instance);
        obj.Destroy();
        Frame();
        Assert.False(Board.Exists);
    }

    [Theory]
    [InlineData("added")]
    [InlineData("enabled")]
    [InlineData("its object activated")]
    [InlineData("added inactive, then activated")]
    public void A_singleton_found_missing_is_found_once_one_comes_to_be_enabled(string how)
    {
        var obj = new SceneObject("board");
        // Sets up four ways of having no usable singleton: no component at all, a disabled one,
        // one on an object switched off later, and one added to an object already off. The order
        // of the steps below keeps the last two apart.
        Board? board = how switch
        {
            "enabled" => obj.AddComponent<Board>(),
            "its object activated" => obj.AddComponent<Board>(),
            _ => null,
        };
        if (how == "enabled")
        {
            board!.Enabled = false;
        }
        if (how is "its object activated" or "added inactive, then activated")
        {
            obj.SetActive(false);
        }
        if (how == "added inactive, then activated")
        {
            board = obj.AddComponent<Board>();
        }
        // Asked again and again while there is none (other objects made and destroyed meanwhile).
        for (int i = 0; i < 3; i++)
        {
            // A miss may not be remembered past the moment a component becomes usable, so several
            // are provoked first.
            Assert.False(Board.Exists);
            new SceneObject("other").Destroy();
            Frame();
        }

        switch (how)
        {
            case "added":
                board = obj.AddComponent<Board>();
                break;
            case "enabled":
                board!.Enabled = true;
                break;
            default:
                obj.SetActive(true);
                break;
        }
        // No frame runs in between: the component must be found as soon as it is enabled.
        Assert.Same(board, Board.Instance);
    }

    [Fact]
    public void Scene_attachment_survives_scene_changes_and_calls_listeners_from_a_copy()
    {
        m_host.Scenes.Register("Next", _ => { });
        int calls = 0;
        Action? self = null;
        // The listener removes itself while the listeners are being called, which would disturb a
        // loop over the live list. It is declared as null first so that the lambda can refer to
        // it.
        self = () =>
        {
            calls++;
            SceneAttachment.RemoveUpdateListener(self!);
        };
        SceneAttachment.AddUpdateListener(self);
        // Adding the same listener twice must count once; otherwise the copy walked in the first
        // frame would call it twice and the count would be 2.
        SceneAttachment.AddUpdateListener(self);
        var paused = new List<bool>();
        Action<bool> onPause = paused.Add;
        SceneAttachment.AddPauseListener(onPause);
        SceneAttachment.AddPauseListener(onPause);
        Frame();
        Frame();
        Assert.Equal(1, calls);
        m_host.SetPaused(true);
        Assert.Equal(new[] { true }, paused);

        SceneAttachment first = SceneAttachment.GetInstance()!;
        m_host.Scenes.LoadSceneAsync("Next");
        // The load is finished over the following frames, so the check has to wait for them.
        Frames(3);
        Assert.Same(first, SceneAttachment.GetInstance());
        Assert.Equal(SceneManager.k_persistentSceneName, first.SceneObject.Scene.Name);

        first.SceneObject.Destroy();
        Frame();
        // After its object is destroyed, the next request makes a new attachment.
        SceneAttachment second = SceneAttachment.GetInstance()!;
        Assert.NotSame(first, second);

        // Once the game is quitting no new attachment is made, so both calls below give null.
        Orrowin.services.server.Cmd.isQuit = true;
        second.SceneObject.Destroy();
        Frame();
        Assert.Null(SceneAttachment.GetInstance());
        Assert.Null(SceneAttachment.AttachRoutine(Routine()));
    }

    private static System.Collections.IEnumerator Routine()
    {
        yield return null;
    }
}
