/*
 * Checks the small helpers of the framework one by one: hashing and packing of text, character
 * checks, epoch time, languages and enums, REST records, conversions, app facts and game
 * statistics. The tests share no state with each other. Those that replace the clock or set the
 * app version do so in the game the base class has entered, and the version test also enters a
 * second game to show that the two are kept apart.
 */
using System.Buffers.Binary;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;

namespace Orrowin.Game.Tests.foundation;

public sealed class FrameworkUtilsTests : FoundationTestBase
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5_is_32_lower_case_digits_of_the_utf8_bytes(string text, string expected) =>
        Assert.Equal(expected, MD5Tool.CalculateMD5Hash(text));

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("Drachenei – 龍の卵 – яйцо дракона 🐉")]
    public void Gzip_packing_round_trips_and_leads_with_the_byte_count(string text)
    {
        string packed = StringUtils.CompressGZIP(text);
        byte[] raw = Convert.FromBase64String(packed);
        // The first four bytes hold the length of the unpacked UTF-8 text, low byte first, not its
        // character count: a Cyrillic letter counts 2 and the dragon 4.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadInt32LittleEndian(raw));
        Assert.Equal(text, StringUtils.DecompressGZIP(packed));
    }

    [Fact]
    public void Gzip_unpacking_stops_at_the_stored_length_and_refuses_bad_input()
    {
        string packed = StringUtils.CompressGZIP("abcdef");
        byte[] raw = Convert.FromBase64String(packed);
        // Overwrites just the stored length and leaves the packed data as it is, so the results
        // below come from the length alone.
        BinaryPrimitives.WriteInt32LittleEndian(raw, 3);
        Assert.Equal("abc", StringUtils.DecompressGZIP(Convert.ToBase64String(raw)));
        // A length beyond the data is no error: reading ends with the stream and returns the six
        // characters there are.
        BinaryPrimitives.WriteInt32LittleEndian(raw, 100);
        Assert.Equal("abcdef", StringUtils.DecompressGZIP(Convert.ToBase64String(raw)));

        Assert.Throws<FormatException>(() => StringUtils.DecompressGZIP("not base64!"));
        // Two bytes cannot hold the four-byte length.
        Assert.Throws<InvalidDataException>(() => StringUtils.DecompressGZIP(Convert.ToBase64String([1, 2])));
        BinaryPrimitives.WriteInt32LittleEndian(raw, -1);
        Assert.Throws<InvalidDataException>(() => StringUtils.DecompressGZIP(Convert.ToBase64String(raw)));
    }

    /// <summary>
    /// Only ASCII letters and digits pass, and empty text fails every check. The row with the line
    /// break matters because a pattern ending in $ would accept a trailing one.
    /// </summary>
    [Theory]
    [InlineData("abcXYZ", true, true, true)]
    [InlineData("abc123", false, true, true)]
    [InlineData("abc_123", false, false, true)]
    [InlineData("", false, false, false)]
    [InlineData("abc\n", false, false, false)]
    [InlineData("äbc", false, false, false)]
    [InlineData("a b", false, false, false)]
    public void Text_checks(string text, bool alpha, bool alphaNumeric, bool withUnderscore)
    {
        Assert.Equal(alpha, StringUtils.IsAlpha(text));
        Assert.Equal(alphaNumeric, StringUtils.IsAlphaNumeric(text));
        Assert.Equal(withUnderscore, StringUtils.IsAlphaNumericWithUnderscore(text));
    }

    [Fact]
    public void Epoch_seconds_round_down_and_read_the_device_clock()
    {
        // Half a second before the epoch is -0.5, which rounds down to -1; cutting off the
        // fraction would give 0.
        Assert.Equal(-1, TimeUtils.ToEpochSeconds(new DateTime(1969, 12, 31, 23, 59, 59, 500, DateTimeKind.Utc)));
        Assert.Equal(0, TimeUtils.ToEpochSeconds(new DateTime(1970, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc)));
        // This value is past the largest 32-bit integer, so the seconds must be carried as a long.
        Assert.Equal(4_102_444_800L, TimeUtils.ToEpochSeconds(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeUtils.FromEpochSeconds(4_102_444_800L));
        var now = new DateTime(2024, 5, 1, 8, 30, 12, 750, DateTimeKind.Utc);
        // The readings below all follow this clock: epoch values drop the 750 milliseconds, while
        // the current date keeps them.
        QoDate.Clock = () => now;
        Assert.Equal(1_714_552_212L, TimeUtils.GetEpochTimestamp());
        Assert.Equal(TimeUtils.GetEpochTimestamp(), TimeUtils.GetTime());
        Assert.Equal(now, TimeUtils.GetCurrentDate());
        Assert.Equal(1_714_552_212L, new QoRESTBaseRequest().RequestTimestamp);
    }

    [Fact]
    public void Language_names_and_system_languages()
    {
        // The list is in order of the enum's numbers, so renumbering the languages breaks it; 0, 2
        // and 9 all read as English.
        Assert.Equal(
            ["English", "Deutsch", "English", "Español", "Français", "Italiano", "Português (BR)", "русский язык", "Türkçe", "English"],
            Enumerable.Range(0, 10).Select(i => ((Language)i).GetName()));
        Assert.Equal(Language.FR, LanguageExtensions.ToLanguage("French"));
        Assert.Equal(Language.PT_BR, LanguageExtensions.ToLanguage("Portuguese"));
        Assert.Equal(Language.EN, LanguageExtensions.ToLanguage("Spanish"));
        Assert.Equal(Language.EN, LanguageExtensions.ToLanguage(null));
    }

    [Fact]
    public void Enum_names_parse_ignoring_case_and_an_unknown_name_raises()
    {
        Assert.Equal("PT_BR", CommonUtils.EnumToString(Language.PT_BR));
        Assert.Equal("pt_br", CommonUtils.EnumToString(Language.PT_BR, lowerCase: true));
        Assert.Null(CommonUtils.EnumToString(null));
        Assert.Equal(Language.RU, CommonUtils.ParseEnum<Language>("ru"));
        Assert.Throws<ArgumentException>(() => CommonUtils.ParseEnum<Language>("xx"));
        // Enum.Parse would take "5" as a number, so ParseEnum has to turn numeric text away
        // itself.
        Assert.Throws<ArgumentException>(() => CommonUtils.ParseEnum<Language>("5"));
    }

    [Fact]
    public void Rest_records_validate_without_failing()
    {
        var request = new QoRESTBaseRequest("app", "1.2", "user", "android", "");
        // The empty SDK version is what fails; filling it in below is enough to pass. Validation
        // answers false instead of throwing.
        Assert.False(request.Validate());
        request.SDKVersion = "3";
        Assert.True(request.Validate());
        Assert.False(new QoRESTBaseResponse().Validate());
        Assert.True(new QoRESTBaseResponse(null, "ok").Validate());
        // The two records differ only in the code: -1 is refused, while 0 is valid.
        Assert.False(new QoRESTErrorResponse(null, "error", -1, "bad", null).Validate());
        Assert.True(new QoRESTErrorResponse(null, "error", 0, "bad", null).Validate());
        Assert.Null(new QoRESTErrorResponse().CreateValidationString("secret"));

        // An empty body gets a stock message; a body with text, as in the HTML case below, becomes
        // the message itself.
        QoRESTErrorResponse parse = QoRESTUtils.CreateGenericResponseParseError("");
        Assert.Equal(("error", 10000, "Cannot parse error response"), (parse.Status, parse.ErrorCode, parse.ErrorMessage));
        Assert.Null(parse.Header);
        Assert.Equal("<html>", QoRESTUtils.CreateGenericResponseParseError("<html>").ErrorMessage);
        Assert.Equal(
            "<color=#ff8c00ff>Calling Gdpr service [POST] \"https://x.test/a\"</color>\n\t--EndpointURL: https://x.test/a\n\t--RequestData: {}\n\t--SDKVersion: 3",
            QoRESTUtils.CreateCallLogString("Gdpr", "POST", "/a", "https://x.test/a", "{}", "3"));
    }

    [Fact]
    public void Conversions_and_shuffles()
    {
        // Items that are not of the wanted type, null among them, are left out, and the rest keep
        // their order.
        Assert.Equal([1, 3], new object?[] { 1, "two", 3, null }.As<int>());
        // Null and a wrong type raise different exceptions, so callers can tell them apart.
        Assert.Equal("Can't convert!", Assert.Throws<NullReferenceException>(() => ((object?)null).ConvertTo<int>()).Message);
        Assert.Throws<InvalidCastException>(() => ((object)"x").ConvertTo<int>());

        int[] values = Enumerable.Range(0, 50).ToArray();
        // The fixed seed makes the order repeatable. Sorting afterwards shows that no value was
        // lost or doubled, and the next check that the order did change.
        values.Shuffle(new Random(7));
        Assert.Equal(Enumerable.Range(0, 50), values.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), values);
        Array.Empty<int>().Shuffle();

        // The derived class carries no tag of its own; the value comes from its base class. A
        // class without the attribute gives null.
        Assert.Equal("b", typeof(Derived).GetAttributeValue<TagAttribute, string>(t => t.Name));
        Assert.Null(typeof(FrameworkUtilsTests).GetAttributeValue<TagAttribute, string>(t => t.Name));
    }

    [Fact]
    public void App_facts()
    {
        Assert.Equal(1, AppSettings.buildNumber);
        AppSettings.applicationIconBadgeNumber = 5;
        // Setting the badge number has no effect here: it still reads 0.
        Assert.Equal(0, AppSettings.applicationIconBadgeNumber);
        Assert.Equal("zh_CN", AppSettings.CurrentLocale);
        Assert.False(string.IsNullOrEmpty(AppSettings.version));
        AppSettings.version = "2.5.1";
        Assert.Equal(new PackageInfo("com.orrowin.game", "2.5.1", 1, 0), AppSettings.GetPackageInfo());
        // Another game of the process reads its own version: the assembly's, until its start-up sets one.
        using (new GameContext().Enter())
        {
            Assert.NotEqual("2.5.1", AppSettings.version);
        }
        // Leaving the other game's scope brings back the version set in this one.
        Assert.Equal("2.5.1", AppSettings.version);
    }

    [Fact]
    public void Game_statistics_tell_their_listeners_in_order()
    {
        var stats = new GameStatsService();
        var calls = new List<string>();
        stats.TrackStat(GameStatsService.k_homeTotalStar, (k, v) => calls.Add("a:" + k + "=" + v));
        stats.TrackStat(GameStatsService.k_homeTotalStar, (k, v) => calls.Add("b:" + v));
        // An empty name and a null listener are both ignored, so neither shows up in the calls
        // below.
        stats.TrackStat("", (_, _) => calls.Add("never"));
        stats.TrackStat("other", null!);

        // A statistic not yet present counts from 0, so adding 3 and then 2 reports 3 and 5, each
        // to both listeners in the order they were added.
        stats.Increment(GameStatsService.k_homeTotalStar, 3);
        stats.Increment(GameStatsService.k_homeTotalStar, 2);
        stats.Update("", 1);
        Assert.Equal(["a:hometotalstar=3", "b:3", "a:hometotalstar=5", "b:5"], calls);
        Assert.Equal(5, stats.Get(GameStatsService.k_homeTotalStar));

        stats.Update("name", "Zore");
        // The stored value is text, and adding to it raises an exception instead of replacing it.
        Assert.Throws<InvalidCastException>(() => stats.Increment("name", 1));
        // This listener adds another to the list being walked, which raises an exception; unlike
        // the event dispatcher, the statistics do not put it off to the next call.
        stats.TrackStat("grow", (k, _) => stats.TrackStat(k, (_, _) => { }));
        Assert.Throws<InvalidOperationException>(() => stats.Update("grow", 1));
    }

    /// <summary>
    /// Inherited must stay true, or the lookup on the derived class would find nothing.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    private sealed class TagAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    [Tag("b")]
    private class Base;

    private sealed class Derived : Base;
}
