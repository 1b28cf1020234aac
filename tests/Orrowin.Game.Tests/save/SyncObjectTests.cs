/*
 * Pins down how QoSyncObject, a string-keyed map of values, is written to and read from JSON, and
 * how its getters, nested maps, patches, copies and baked text behave. Most expectations are exact
 * strings, so a change in digits, escapes or key order shows up as a failure. The class listens to
 * the engine log from constructor to Dispose and collects error lines in m_errors, because several
 * refusals are reported only there while the call itself returns an empty object. The later tests
 * cover the list helpers and the HasData checks built on top of the object.
 */
using Orrowin.foundation.logging;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save;

public sealed class SyncObjectTests : IDisposable
{
    // The error lines of this test's game: the tests beside it write to their own games.
    private readonly OwnGame m_game = new();
    /// <summary>
    /// Guarded by its own lock, since OnLog adds to it from whichever thread writes the log.
    /// </summary>
    private readonly List<string> m_errors = new();

    public SyncObjectTests() => EngineLog.WrittenInGame += OnLog;

    /// <summary>
    /// WrittenInGame is a static event: without this removal it would keep the finished test object
    /// alive and go on calling it.
    /// </summary>
    public void Dispose() => EngineLog.WrittenInGame -= OnLog;

    private void OnLog(EngineLogLevel level, string text)
    {
        if (level == EngineLogLevel.Error)
        {
            lock (m_errors)
            {
                m_errors.Add(text);
            }
        }
    }

    /// <summary>
    /// Returns a copy of the error texts collected so far, whichever thread wrote them, so a caller
    /// can search it while OnLog keeps adding.
    /// </summary>
    private List<string> ErrorsOnThisThread()
    {
        lock (m_errors)
        {
            return m_errors.ToList();
        }
    }

    /// <summary>
    /// Gives the JSON of a single value by wrapping it under key 0 and cutting the wrapper off. The
    /// prefix {"0": is 5 characters and the closing brace 1, so {"0":5} with 7 characters leaves 1
    /// character from position 5, the text 5.
    /// </summary>
    private static string Json(object? value)
    {
        var o = new QoSyncObject();
        o.SetValue(0, value);
        string text = o.WriteToJson();
        return text.Substring(5, text.Length - 6);
    }

    [Fact]
    public void The_mixed_object_is_written_byte_for_byte()
    {
        var o = new QoSyncObject();
        o.SetValue(0, 5);
        o.SetValue(1, true);
        o.SetValue(2, null);
        o.SetValue(3, 2.5f);
        Assert.Equal("{\"0\":5,\"1\":true,\"2\":null,\"3\":2.5}", o.WriteToJson());
    }

    /// <summary>
    /// Seven digits are used when they read back to the same float, otherwise nine. 12345678 would
    /// become 1.234568E+07 with seven, so nine give the plain number, while 100000000 survives
    /// seven digits and keeps its exponent form. 16777217 has no float of its own and is already
    /// 16777216 before it is written.
    /// </summary>
    [Theory]
    [InlineData(3f, "3")]
    [InlineData(-1f, "-1")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(12345678f, "12345678")]
    [InlineData(100000000f, "1E+08")]
    [InlineData(1.5E+20f, "1.5E+20")]
    [InlineData(0.1f, "0.1")]
    [InlineData(16777217f, "16777216")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Floats_take_7_then_9_digits(float value, string expected) => Assert.Equal(expected, Json(value));

    /// <summary>
    /// The same rule with 15 and 17 digits: 0.1 survives 15, but a third cut to 0.333333333333333
    /// reads back as another double, so it takes 17.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1.0 / 3.0, "0.33333333333333331")]
    [InlineData(2.56, "2.56")]
    [InlineData(1e-7, "1E-07")]
    [InlineData(double.NaN, "NaN")]
    public void Doubles_take_15_then_17_digits(double value, string expected) => Assert.Equal(expected, Json(value));

    [Fact]
    public void Texts_escape_controls_quotes_and_everything_outside_ascii()
    {
        Assert.Equal("\"\\u00e9\"", Json("é"));
        Assert.Equal(8, Json("é").Length);
        Assert.Equal("\"a\\\"b\\\\c/\\b\\f\\n\\r\\t\\u0001\\u007f\\u4e2d\"", Json("a\"b\\c/\b\f\n\r\t\u0001\u007f中"));
        // A char is written as a one-letter text, not as its number.
        Assert.Equal("\"x\"", Json('x'));
        Assert.Equal("18446744073709551615", Json(ulong.MaxValue));
        Assert.Equal("-9223372036854775808", Json(long.MinValue));
    }

    [Fact]
    public void What_the_writer_makes_reads_back_with_the_kinds_of_a_json_read()
    {
        var o = new QoSyncObject();
        o.SetValue("f", 3f);
        o.SetValue("small", 0.00001f);
        o.SetValue("nan", float.NaN);
        o.SetValue("inf", float.PositiveInfinity);
        o.SetValue("ninf", float.NegativeInfinity);
        o.SetValue("t", "é\"\\\n中");
        var nested = new QoSyncObject();
        nested.SetValue("x", 1.5f);
        o.SetValue("n", nested);

        var back = new QoSyncObject(o.WriteToJson());
        // The float 3 is written as 3, without a fraction, so it comes back as a long; the typed
        // getters still convert it.
        Assert.Equal(3L, back.GetValue("f"));
        Assert.Equal(3f, back.GetFloat("f"));
        Assert.Equal(3, back.GetInt("f"));
        Assert.IsType<double>(back.GetValue("small"));
        // NaN is written bare but read as null. The key remains, and GetFloat turns the null into
        // 0.
        Assert.Null(back.GetValue("nan"));
        Assert.True(back.ContainsKey("nan"));
        Assert.Equal(0f, back.GetFloat("nan"));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("inf"));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("ninf"));
        Assert.Equal("é\"\\\n中", back.GetString("t"));
        Assert.Equal(1.5f, back.GetSyncObject("n").GetFloat("x"));
        // Writing the read object again gives the same text but for that one value, so the key
        // order and the infinities survive.
        Assert.Equal(o.WriteToJson().Replace("NaN", "null"), back.WriteToJson());
        Assert.Empty(ErrorsOnThisThread());
    }

    /// <summary>
    /// The rows show, in turn: spaces are skipped and the last of two equal keys wins; \/ becomes a
    /// bare slash and hex digits come out in lower case; an integer too large for 64 bits becomes
    /// 0; lists may hold lists and objects.
    /// </summary>
    [Theory]
    [InlineData(" { \"a\" : [ 1 , 2.0 , \"x\" , null ] , \"a\" : 7 } ", "{\"a\":7}")]
    [InlineData("{\"k\":\"\\u00E9\\/\"}", "{\"k\":\"\\u00e9/\"}")]
    [InlineData("{\"big\":99999999999999999999}", "{\"big\":0}")]
    [InlineData("{\"l\":[1,[2],{}]}", "{\"l\":[1,[2],{}]}")]
    public void The_reader_is_lenient_where_the_form_says(string json, string written) =>
        Assert.Equal(written, new QoSyncObject(json).WriteToJson());

    /// <summary>
    /// "[1,2]" and "5" are valid JSON but not objects, and "{"a":1} x" has text after the object;
    /// they are refused like the broken ones.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":tru}")]
    [InlineData("{\"a\":\"\\q\"}")]
    [InlineData("{\"a\":1} x")]
    [InlineData("")]
    [InlineData("5")]
    public void Malformed_text_or_no_object_is_logged_and_leaves_an_empty_object(string json)
    {
        var o = new QoSyncObject();
        // The entry put in beforehand shows that a failed read also discards what the object held.
        o.SetValue(0, 1);
        o.ReadFromJson(json);
        Assert.True(o.IsEmpty());
        Assert.Contains(ErrorsOnThisThread(), e => e.StartsWith("[QoSyncObject] Failed to read from json: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A stack overflow ends a .NET process and cannot be caught, so the reader has to stop at a
    /// depth of its own. 100,000 levels give an empty object, while 200 levels must still be read.
    /// </summary>
    [Fact]
    public void Hostile_nesting_is_refused_instead_of_blowing_the_stack()
    {
        string deep = string.Concat(Enumerable.Repeat("{\"a\":", 100_000)) + "1" + new string('}', 100_000);
        Assert.True(new QoSyncObject(deep).IsEmpty());
        string ok = string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200);
        Assert.False(new QoSyncObject(ok).IsEmpty());
    }

    [Fact]
    public void Getters_convert_as_the_form_says()
    {
        var o = new QoSyncObject("{\"i\":1,\"f\":5.5,\"g\":4.5,\"t\":\"12\",\"b\":true,\"s\":\"abc\",\"n\":null,\"big\":4294967296,\"u\":\"18446744073709551615\"}");
        // GetBool accepts only a real boolean, null or a missing key here; a number throws,
        // whereas GetValue<bool> further down converts the same 1 to true.
        Assert.Throws<InvalidCastException>(() => o.GetBool("i"));
        Assert.False(o.GetBool("missing"));
        Assert.False(o.GetBool("n"));
        Assert.True(o.GetBool("b"));
        // GetLong does not round a fraction but gives 0, while GetInt rounds halves to the even
        // neighbour: 5.5 becomes 6 and 4.5 becomes 4.
        Assert.Equal(0, o.GetLong("f"));
        Assert.Equal(6, o.GetInt("f"));
        Assert.Equal(4, o.GetInt("g"));
        Assert.Equal(12, o.GetInt("t"));
        Assert.Equal(1, o.GetInt("b"));
        Assert.Equal(0, o.GetInt("missing"));
        Assert.Throws<InvalidCastException>(() => o.GetInt("s"));
        // 4294967296 is 2 to the power 32, beyond an int, so this throws instead of wrapping to 0.
        Assert.Throws<InvalidCastException>(() => o.GetInt("big"));
        Assert.Equal(4294967296L, o.GetLong("big"));
        Assert.Equal(ulong.MaxValue, o.GetULong("u"));
        // The same true gives 1 through GetInt but 0 through GetULong.
        Assert.Equal(0UL, o.GetULong("b"));
        Assert.Equal("True", o.GetString("b"));
        Assert.Equal("5.5", o.GetString("f"));
        Assert.Null(o.GetString("n"));
        Assert.Equal(12f, o.GetFloat("t"));
        Assert.Equal((byte)1, o.GetValue<byte>("i"));
        Assert.True(o.GetValue<bool>("i"));
        Assert.Equal(0, o.GetValue<int>("missing"));
        // A null that is present differs from a missing key: GetValue<int> throws for "n" but
        // returns 0 for "missing".
        Assert.Throws<InvalidCastException>(() => o.GetValue<int>("n"));
        Assert.Throws<InvalidCastException>(() => o.GetValue<byte>("big"));
        Assert.Equal("abc", o.GetValue<string>("s"));
        Assert.Equal(12UL, o.GetValue<ulong>("t"));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(99, "99")]
    [InlineData(100, "100")]
    [InlineData(-1, "-1")]
    public void Integer_keys_are_their_decimal_texts(int key, string text) => Assert.Equal(text, QoSyncObject.Key(key));

    [Fact]
    public void Nested_objects_shared_copied_or_refused()
    {
        var o = new QoSyncObject("{\"a\":{\"x\":1},\"b\":5}");
        // Without the copy argument the nested object shares its entries with the parent, so a
        // write through it shows in the parent; with true it is detached.
        QoSyncObject shared = o.GetSyncObject("a");
        shared.SetValue("y", 2);
        Assert.Equal(2, o.GetSyncObject("a").GetInt("y"));
        QoSyncObject copy = o.GetSyncObject("a", true);
        copy.SetValue("z", 3);
        Assert.False(o.GetSyncObject("a").ContainsKey("z"));

        Assert.True(o.GetSyncObject("b").IsEmpty());
        Assert.Contains("QoSyncObject tried to get an invalid nested object! key=b type=Int64 value=5", ErrorsOnThisThread());
        // TryGetSyncObject reports whether the key exists, not whether its value is a map: "b"
        // holds 5 and gives true with an empty object. Only the missing "c" gives false, and
        // asking does not add it.
        Assert.True(o.TryGetSyncObject("b", out QoSyncObject notMap));
        Assert.True(notMap.IsEmpty());
        Assert.False(o.TryGetSyncObject("c", out _));
        Assert.False(o.ContainsKey("c"));
    }

    /// <summary>
    /// The value comes first and the keys of the path after it. The second call reuses levels 1 and
    /// 2, so 8 lands beside 7, and a call without a path changes nothing.
    /// </summary>
    [Fact]
    public void Insert_value_walks_a_path_creating_levels()
    {
        var o = new QoSyncObject();
        o.InsertValue(7, 1, 2, 3);
        o.InsertValue(8, 1, 2, 4);
        o.InsertValue(9);
        Assert.Equal("{\"1\":{\"2\":{\"3\":7,\"4\":8}}}", o.WriteToJson());
    }

    [Fact]
    public void Patches_merge_nested_maps_and_keep_other_keys()
    {
        var target = new QoSyncObject("{\"a\":{\"y\":2},\"b\":3}");
        var patch = new QoSyncObject("{\"a\":{\"x\":1}}");
        target.ApplyPatch(patch);
        Assert.Equal("{\"a\":{\"y\":2,\"x\":1},\"b\":3}", target.WriteToJson());

        // A number in the way of a nested patch is replaced by the patch's map, and the mismatch
        // is logged as an error.
        var onNumber = new QoSyncObject("{\"a\":5}");
        onNumber.ApplyPatch(patch);
        Assert.Equal("{\"a\":{\"x\":1}}", onNumber.WriteToJson());
        Assert.Contains(ErrorsOnThisThread(), e => e.StartsWith("QoSyncObject tried to get an invalid nested object! key=a", StringComparison.Ordinal));

        // The patch's own map is copied, never shared into the target.
        patch.GetSyncObject("a").SetValue("x", 99);
        Assert.Equal(1, target.GetSyncObject("a").GetInt("x"));
    }

    [Fact]
    public void An_empty_patch_changes_nothing()
    {
        var target = new QoSyncObject("{\"a\":1}");
        target.ApplyPatch(new QoSyncObject());
        Assert.Equal("{\"a\":1}", target.WriteToJson());
    }

    [Fact]
    public async Task A_baked_text_is_reused_only_while_nothing_changed()
    {
        var target = new QoSyncObject("{\"a\":1,\"b\":2}");
        Assert.True(await target.BakJson());
        Assert.Equal("{\"a\":1,\"b\":2}", target.BakedJson);
        Assert.False(target.IsBaking);

        // A patch that brings a baked text of its own must not make the row lose the other keys.
        var patch = new QoSyncObject("{\"a\":5}");
        await patch.BakJson();
        target.ApplyPatch(patch);
        Assert.Equal("{\"a\":5,\"b\":2}", target.WriteToJson());

        await target.BakJson();
        // A change after baking must make the baked text stale; if it were still used, "c" would
        // be missing from the output.
        target.SetValue("c", 3);
        Assert.Equal("{\"a\":5,\"b\":2,\"c\":3}", target.WriteToJson());

        // A whole copy carries the text along with the entries it was made from.
        await target.BakJson();
        var whole = new QoSyncObject(target);
        Assert.Equal(target.BakedJson, whole.BakedJson);
    }

    [Fact]
    public void Deep_copy_copies_maps_and_keeps_order()
    {
        var source = new QoSyncObject("{\"z\":1,\"a\":{\"q\":{\"r\":2}}}");
        var copy = new QoSyncObject(source);
        // The change is made two levels down, since a copy of the top map alone would still share
        // "q" with the source.
        copy.GetSyncObject("a").GetSyncObject("q").SetValue("r", 3);
        Assert.Equal("{\"z\":1,\"a\":{\"q\":{\"r\":2}}}", source.WriteToJson());
        Assert.Equal(new[] { "z", "a" }, copy.GetKeys());
    }

    [Fact]
    public void Lists_are_objects_keyed_by_index()
    {
        Assert.Equal("{\"0\":7,\"1\":9}", QoSyncUtils.SerializeList(new List<int> { 7, 9 }).WriteToJson());
        Assert.Equal("{}", QoSyncUtils.SerializeList<int>(null).WriteToJson());
        var holder = new QoSyncObject("{\"3\":{\"0\":5,\"2\":8}}");
        // The number of entries sets the length, and indexes count from 0. The keys "0" and "2"
        // make two elements, so index 1 is missing and gives 0, while the 8 under "2" is not
        // reached.
        Assert.Equal(new[] { 5, 0 }, QoSyncUtils.TryDeserializeList<int>(holder, 3));
        Assert.Empty(QoSyncUtils.TryDeserializeArray<int>(holder, 4));
        // The same rule with texts: the gap at index 1 becomes null and "b" under "5" is left out.
        Assert.Equal(new[] { "a", null }, QoSyncUtils.TryDeserializeList<string>(new QoSyncObject("{\"0\":{\"0\":\"a\",\"5\":\"b\"}}"), 0));
        List<SyncData_Vector3> points = QoSyncUtils.TryDeserializeSyncObjectList<SyncData_Vector3>(new QoSyncObject("{\"0\":{\"0\":{\"x\":1},\"2\":{}}}"), 0);
        Assert.Equal(2, points.Count);
        Assert.Equal(1f, points[0].ToVector3().X);
        // For records, the gap at index 1 yields an empty record rather than null.
        Assert.True(points[1].IsEmpty());
    }

    [Fact]
    public void Unordered_lists_skip_values_that_are_no_map()
    {
        var o = new QoSyncObject("{\"a\":{\"x\":1},\"b\":2,\"c\":{\"y\":3}}");
        // "a" and "c" are taken whatever their keys; "b" is skipped, with an error line that does
        // not name the key.
        Assert.Equal(2, o.GetUnorderedList<SyncData_Vector3>().Count);
        Assert.Contains("QoSyncObject tried to get an invalid nested object!", ErrorsOnThisThread());
    }

    /// <summary>
    /// An empty map or a plain number does not count as progress. The level file needs an entry
    /// inside its map "2", the monsters file one inside its map "0", and that entry may itself be
    /// empty.
    /// </summary>
    [Fact]
    public void Progress_tests_of_the_protected_files()
    {
        Assert.False(SyncData_Level.HasData(new QoSyncObject("{\"2\":{}}")));
        Assert.True(SyncData_Level.HasData(new QoSyncObject("{\"2\":{\"17\":{}}}")));
        Assert.False(SyncData_OwnedMonsters.HasData(new QoSyncObject("{\"0\":5}")));
        Assert.True(SyncData_OwnedMonsters.HasData(new QoSyncObject("{\"0\":{\"1\":{}}}")));
    }

    /// <summary>
    /// Each row holds a label, one use of the object and the JSON expected afterwards. The object
    /// starts with entries "0" and "2", so a use that ignored the unread text would lose them from
    /// the result.
    /// </summary>
    public static TheoryData<string, Action<QoSyncObject>, string> UnreadTextUses => new()
    {
        { "the packed command drops its baked text", o => o.ClearBackedData(), "{\"0\":1,\"2\":{\"7\":{\"0\":\"7\"}}}" },
        { "a new entry", o => o.SetValue(5, "n"), "{\"0\":1,\"2\":{\"7\":{\"0\":\"7\"}},\"5\":\"n\"}" },
        { "a patch", o => o.ApplyPatch(new QoSyncObject("{\"2\":{\"8\":{}}}")), "{\"0\":1,\"2\":{\"7\":{\"0\":\"7\"},\"8\":{}}}" },
        { "a copy", o => o.Copy(new QoSyncObject(new QoSyncObject(o))), "{\"0\":1,\"2\":{\"7\":{\"0\":\"7\"}}}" },
    };

    /// <summary>An object known by its text alone (a large export) behaves as the object the text describes.</summary>
    [Theory]
    [MemberData(nameof(UnreadTextUses))]
    public void An_object_made_from_its_text_alone_keeps_its_entries_through_every_use(string _, Action<QoSyncObject> use, string json)
    {
        const string k_text = "{\"0\":1,\"2\":{\"7\":{\"0\":\"7\"}}}";
        QoSyncObject camp = QoSyncObject.FromJsonText(k_text, ["2"]);
        Assert.False(camp.IsEmpty());
        Assert.True(SyncData_Level.HasData(camp));
        // Checked after IsEmpty and HasData, so it also shows that neither question forces the
        // text to be read.
        Assert.True(camp.IsUnreadText);
        use(camp);
        Assert.Equal(json, camp.WriteToJson());
        // Both ways of writing must agree after the use, whether or not it made the object read
        // its text.
        Assert.Equal(json, camp.GenericJson());
        Assert.True(SyncData_Level.HasData(camp));
    }
}
