/*
 * Holds OutsideJson to refusing bad text as a whole and to reading single members without
 * throwing. The refused texts go through Parse, ParseNode and TryParse alike: the first two must
 * throw a JsonException, the last must return null with an error. The other tests parse sound text
 * and check the depth limit and the element readers, which answer null or false when a member does
 * not fit.
 */
using System.Text.Json;
using Orrowin.Engine.Web;

namespace Orrowin.Engine.Tests;

public sealed class OutsideJsonTests
{
    public static TheoryData<string, string> Refused => new()
    {
        // what, the text
        { "a lone high surrogate as a member name", "{\"\\ud800\":1}" },
        { "a lone surrogate inside a member name", "{\"S\\ud800tars\":1}" },
        { "a lone low surrogate as a string", "{\"a\":\"\\udc00\"}" },
        { "a lone surrogate deep in an array", "{\"a\":[1,{\"b\":[\"ok\",\"\\ud800x\"]}]}" },
        { "a repeated member", "{\"ok\":true,\"ok\":false}" },
        { "a repeated member in a nested object", "{\"a\":{\"b\":1,\"b\":2}}" },
        { "nesting past the depth", new string('[', 80) + new string(']', 80) },
        { "truncated", "{\"a\":\"b" },
        { "not JSON", "<html>" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Text_the_readers_cannot_take_is_refused_whole_as_a_json_error(string what, string text)
    {
        var parse = Assert.ThrowsAny<JsonException>(() => OutsideJson.Parse(text).Dispose());
        Assert.False(string.IsNullOrEmpty(parse.Message), what);
        Assert.ThrowsAny<JsonException>(() => OutsideJson.ParseNode(text));
        Assert.Null(OutsideJson.TryParse(text, out string? error));
        Assert.NotNull(error);
    }

    [Fact]
    public void A_sound_document_reads_with_whole_pairs_and_the_depth_a_reader_asks_for()
    {
        using JsonDocument doc = OutsideJson.Parse("{\"name\":\"\\ud83d\\udc09 dragon\",\"n\":[1,2]}");
        Assert.Equal("\U0001F409 dragon", doc.RootElement.Text("name"));
        Assert.Equal("\U0001F409 dragon", OutsideJson.ParseNode("{\"name\":\"\\ud83d\\udc09 dragon\"}")!["name"]!.GetValue<string>());
        // Three objects nest here, one more than maxDepth allows; the two levels in the next text
        // just fit.
        Assert.ThrowsAny<JsonException>(() => OutsideJson.Parse("{\"a\":{\"b\":{}}}", maxDepth: 2));
        using JsonDocument shallow = OutsideJson.Parse("{\"a\":{}}", maxDepth: 2);
        Assert.Equal(JsonValueKind.Object, shallow.RootElement.GetProperty("a").ValueKind);
    }

    [Fact]
    public void Member_readers_answer_absent_for_another_kind_a_number_past_its_range_or_no_object()
    {
        using JsonDocument doc = OutsideJson.Parse("{\"s\":\"x\",\"n\":7,\"big\":1e400,\"huge\":99999999999999999999,\"f\":true,\"o\":{}}");
        // 1e400 exceeds the largest double, about 1.8e308, and the twenty nines exceed the largest
        // long, about 9.2e18. Both are valid JSON numbers, so parsing succeeds and only the typed
        // readers turn them away.
        JsonElement root = doc.RootElement;
        Assert.Equal(("x", 7, 7L, 7.0, true), (root.Text("s"), root.Int32("n"), root.Int64("n"), root.Number("n"), root.Flag("f")));
        Assert.Null(root.Text("n"));
        Assert.Null(root.Int32("s"));
        Assert.Null(root.Int64("huge"));
        Assert.Null(root.Number("big"));
        Assert.Null(root.Flag("s"));
        Assert.Null(root.Text("missing"));
        // The element asked is itself a number, where JsonElement.GetProperty would throw; the
        // reader answers null.
        Assert.Null(root.GetProperty("n").Text("s"));
        Assert.True(root.Member("o", JsonValueKind.Object, out _));
        Assert.False(root.Member("o", JsonValueKind.Array, out _));
        Assert.Null(root.GetProperty("o").AsText());
    }
}
