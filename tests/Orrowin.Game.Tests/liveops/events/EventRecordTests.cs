/*
 * Checks the path of a live-event record from JSON text to a definition the game can use.
 * QoLiveEventJson turns text into a QoLiveEventResponse or refuses it with the place of the fault,
 * TryInit settles the minimum app version for the platform, and QoEventDefinition.TryCreate
 * applies the event's rules and looks names up in a catalog. The tests of those rules start from
 * one sound minimal record and spoil a single part of it, so the error they look for can come from
 * that part alone. That works as long as the minimal record and the small catalog agree with one
 * another.
 */
using System.Text.Json;
using Orrowin.data;
using Orrowin.levels;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

public sealed class EventRecordTests
{
    /// <summary>
    /// Sound against s_catalog: the level and the rewards A, B and C are known there, the times
    /// rise from 1000 through 2000 to 3000, and the three thresholds rise too. The time cases below
    /// are chosen against these numbers, so changing them here can turn a faulty case into a valid
    /// one.
    /// </summary>
    private const string k_minimal = """
        {"ID":"Spring_1","Name":"Level_Isles_1","TeaserStartDateTimestamp":1000,"StartDateTimestamp":2000,"EndDateTimestamp":3000,
         "RewardData":{"Tiers":[{"Tier":10,"RewardObjectID":"A"},{"Tier":30,"RewardObjectID":"B"},{"Tier":60,"RewardObjectID":"C"}]},
         "CustomParameters":{"levelName":"Level_Isles_1"}}
        """;

    /// <summary>
    /// The threshold is the telling case: its default is 70, so a null read as zero would show.
    /// Name has null as its default and can't tell the two apart. The unknown keys hold an array
    /// and an object, so the reader has to step over whole nested values, not just plain ones.
    /// </summary>
    [Fact]
    public void Keys_match_in_any_case_and_nulls_keep_defaults()
    {
        QoLiveEventResponse r = QoLiveEventJson.Parse("""
            {"id":"Frost_2","ENDDATETIMESTAMP":99,"name":null,"rewarddata":{"tiers":[{"tier":5,"rewardobjectid":"X"}]},
             "customparameters":{"LEVELNAME":"L","shopUnlockThreshold":null,"Unknown":[1,2]}, "Extra":{"a":1}}
            """);
        Assert.Equal("Frost_2", r.ID);
        Assert.Equal(99, r.EndDateTimestamp);
        Assert.Null(r.Name);
        Assert.Equal(5, r.RewardData!.Tiers![0].Tier);
        Assert.Equal("X", r.RewardData.Tiers[0].RewardObjectID);
        Assert.Equal("L", r.CustomParameters!.levelName);
        Assert.Equal(70, r.CustomParameters.shopUnlockThreshold);
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults()
    {
        QoLiveEventResponse r = QoLiveEventJson.Parse("""
            {"CustomParameters":{"actionRewards":[{"Action":"Match","Multipliers":[{"CurrencyMultiplier":3}]}],
             "finalMissionRewards":[{"PrefabName":"EventCurrency"}]}}
            """);
        QoEventCustomData c = r.CustomParameters!;
        // Several of these defaults are not zero, so they must be set by the type itself and
        // survive a parse that never meets their keys.
        Assert.Equal((70, 0, 2, 0, 25, QoEventType.Grinding), (c.shopUnlockThreshold, c.gachaUnlockThreshold, c.offerNotificationThreshold,
            c.gachaProgressUnlockThreshold, c.dragonPowerThreshold, c.eventType));
        Assert.Empty(c.assetBundles);
        Assert.Equal("", c.eventResourceId);
        QoeventActionRewardMultiplier m = c.actionRewards![0].Multipliers![0];
        // These are the values that filter nothing out: a factor that names no category, rarity,
        // level, step or template applies to whatever is scored.
        Assert.Equal((CategoryID.ANY, RarityID.NONE, 0, 0, (string?)null), (m.Category, m.BreedRarity, m.Level, m.ActionStep, m.PrefabName));
        QoEventRewardItem item = c.finalMissionRewards![0];
        // The JSON gives just the prefab name, so the currency flags are worked out from it:
        // "EventCurrency" makes the first true and leaves the second false.
        Assert.Equal((1, 1.0f, true, false), (item.Amount, item.IconScale, item.IsEventCurrency, item.IsSoftCurrency));
        Assert.Null(r.RewardData);
        Assert.Null(r.GachaData);
        // The record has no localizations at all, and the lookup still answers with empty text
        // instead of throwing.
        Assert.Equal("", r.GetLocalization("title", "en"));
    }

    /// <summary>
    /// Both spellings have to land on the same member: 18 and "dragons" are both Dragons, 3 is Rare
    /// and 22 is Match5Groups. Names match in any case, as "matchcombo" shows, so renumbering a
    /// member changes what existing records mean.
    /// </summary>
    [Fact]
    public void Enumerations_read_by_name_or_number()
    {
        QoLiveEventResponse r = QoLiveEventJson.Parse("""
            {"CustomParameters":{"eventType":2,"actionRewards":[
              {"Action":22,"Multipliers":[{"Category":"dragons","BreedRarity":3}]},
              {"Action":"matchcombo","Multipliers":[{"Category":18,"BreedRarity":"Epic"}]}]}}
            """);
        List<QoEventActionReward> rules = r.CustomParameters!.actionRewards!;
        Assert.Equal(QoEventType.MergeCombo, r.CustomParameters.eventType);
        Assert.Equal([GameActionTypeID.Match5Groups, GameActionTypeID.MatchCombo], rules.Select(x => x.Action));
        Assert.Equal([CategoryID.Dragons, CategoryID.Dragons], rules.Select(x => x.Multipliers![0].Category));
        Assert.Equal([RarityID.Rare, RarityID.Epic], rules.Select(x => x.Multipliers![0].BreedRarity));
    }

    /// <summary>
    /// The second argument is the path the error must begin with, including list indexes and
    /// dictionary keys. Nothing is converted to fit: a quoted number is no timestamp, 1.5 is no
    /// whole tier, and 4294967296 is 2 to the power 32, one more than 32 bits hold. An enumeration
    /// refuses an unknown name, the undefined number 99 and a number in quotes. A fault at the root
    /// has no path, so it is called "the record".
    /// </summary>
    [Theory]
    [InlineData("""{"ID":5}""", "ID")]
    [InlineData("""{"StartDateTimestamp":"2000"}""", "StartDateTimestamp")]
    [InlineData("""{"RewardData":{"Tiers":[{"Tier":1.5}]}}""", "RewardData.Tiers[0].Tier")]
    [InlineData("""{"RewardData":{"Tiers":[null]}}""", "RewardData.Tiers[0]")]
    [InlineData("""{"RewardData":{"Tiers":{}}}""", "RewardData.Tiers")]
    [InlineData("""{"MinGameCodeVer":4294967296}""", "MinGameCodeVer")]
    [InlineData("""{"CustomParameters":{"actionRewards":[{"Action":"Fly"}]}}""", "CustomParameters.actionRewards[0].Action")]
    [InlineData("""{"CustomParameters":{"actionRewards":[{"Action":99}]}}""", "CustomParameters.actionRewards[0].Action")]
    [InlineData("""{"CustomParameters":{"eventType":"7"}}""", "CustomParameters.eventType")]
    [InlineData("""{"CurrencyToPrefabNameDict":{"five":"Orb"}}""", "CurrencyToPrefabNameDict.five")]
    [InlineData("""[1,2]""", "the record")]
    public void Values_of_the_wrong_kind_refuse_the_record_and_say_where(string json, string where)
    {
        Assert.False(QoLiveEventJson.TryParse(json, out QoLiveEventResponse? record, out string error));
        Assert.Null(record);
        // The colon closes the path, so an error that stops at a parent or goes on to a deeper
        // member does not pass.
        Assert.StartsWith(where + ":", error);
    }

    [Fact]
    public void Bad_json_empty_text_and_an_oversized_body_are_refused()
    {
        // ThrowsAny accepts subclasses, which is needed because System.Text.Json reports broken
        // text with a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => QoLiveEventJson.Parse("{\"ID\":"));
        Assert.False(QoLiveEventJson.TryParse("", out _, out _));
        // 2 << 20 is 2,097,152 characters inside otherwise valid JSON, so the length is the one
        // reason to refuse it.
        string huge = "{\"CustomData\":\"" + new string('x', 2 << 20) + "\"}";
        FormatException e = Assert.Throws<FormatException>(() => QoLiveEventJson.Parse(huge));
        Assert.Contains("longer than", e.Message);
    }

    /// <summary>
    /// TryInit replaces MinAppVersion with the platform's entry from platformMinVersion, which in
    /// this build is the "ios" one. A map without that entry is an error, while a record without a
    /// map has nothing to choose from and keeps its own version.
    /// </summary>
    [Fact]
    public void Init_takes_the_desktop_platform_entry_and_a_missing_entry_is_an_error()
    {
        QoLiveEventResponse r = QoLiveEventJson.Parse("""{"MinAppVersion":"1.0","platformMinVersion":{"android":"2.0","ios":"3.1"}}""");
        Assert.True(r.TryInit(out _));
        Assert.Equal("3.1", r.MinAppVersion);

        QoLiveEventResponse androidOnly = QoLiveEventJson.Parse("""{"MinAppVersion":"1.0","platformMinVersion":{"android":"2.0"}}""");
        Assert.False(androidOnly.TryInit(out string error));
        // The prefix is compared as literal text, so translating or rewording the message breaks
        // this check.
        Assert.StartsWith("初始化活动时失败:", error);
        // A failed init leaves the version as it was parsed; the android value is not used as a
        // fallback.
        Assert.Equal("1.0", androidOnly.MinAppVersion);

        QoLiveEventResponse none = QoLiveEventJson.Parse("""{"MinAppVersion":"1.0"}""");
        Assert.True(none.TryInit(out _));
        Assert.Equal("1.0", none.MinAppVersion);
    }

    [Fact]
    public void The_written_copy_reads_back_whole()
    {
        // The values are picked to strain the writer: a negative time, an end time beyond 32 bits,
        // quotes inside a text, currency keys out of order and a fractional scale.
        QoLiveEventResponse r = QoLiveEventJson.Parse("""
            {"ID":"Frost_1","Name":"N","MinGameCodeVer":7,"TeaserStartDateTimestamp":-5,"StartDateTimestamp":1,"EndDateTimestamp":9000000000,
             "RewardData":{"ID":"r","Tiers":[{"Tier":10,"RewardObjectID":"A"}]},
             "GachaData":{"GachaTierMap":{"small":{"PrefabName":"C","Cost":0,"MinResource":1,"MaxResource":2,"MinRewards":0,"MaxRewards":3,
               "Items":[{"RewardId":"I","Weight":4,"Quantity":2}]}}},
             "CurrencyToPrefabNameDict":{"25":"P25","1":"P1"},"ExternalResources":{"teaser":"/t.png"},
             "Localizations":{"title":{"en":"Frost \"Fest\"","de":"Frostfest"}},
             "CustomParameters":{"levelName":"L","eventType":"Merge5","offerItems":[{"PrefabName":"SoftCurrency","Amount":50,"IconScale":1.5,"isInCamp":true}],
               "actionRewards":[{"Action":"Match","Multipliers":[{"PrefabName":"Orb","Category":"Dragons","BreedRarity":"Rare","Level":2,"ActionStep":4,"CurrencyMultiplier":10}]}],
               "assetBundles":["b1"]}}
            """);
        string once = QoLiveEventJson.Write(r);
        QoLiveEventResponse back = QoLiveEventJson.Parse(once);
        // Comparing the two texts covers the record without member-by-member equality. A member
        // that Write dropped would be missing from both texts, though, which is why values of the
        // copy are also checked below.
        Assert.Equal(once, QoLiveEventJson.Write(back));
        // The keys come out in numeric order although the JSON lists 25 before 1.
        Assert.Equal([1, 25], r.CurrencyToPrefabNameDict!.Keys);
        Assert.Equal("Frost \"Fest\"", back.GetLocalization("title", "en"));
        Assert.Equal(1.5f, back.CustomParameters!.offerItems![0].IconScale);
        Assert.Equal(RarityID.Rare, back.CustomParameters.actionRewards![0].Multipliers![0].BreedRarity);
        Assert.Equal(4, back.GachaData!.GachaTierMap["small"].Items![0].Weight);
    }

    /// <summary>
    /// One list of names serves both lookups. A level must also begin with "Level_", so a template
    /// such as "A" is never taken for a level.
    /// </summary>
    private sealed class Catalog(params string[] names) : IEventRecordCatalog
    {
        public bool HasLevel(string levelId) => levelId.StartsWith("Level_", StringComparison.Ordinal) && names.Contains(levelId);

        public bool HasTemplate(string templateName) => names.Contains(templateName);
    }

    private static readonly Catalog s_catalog = new("Level_Isles_1", "A", "B", "C", "Orb", "Chest");

    /// <summary>
    /// Each row holds a label, a RewardData object and the text its error must contain. Indexes
    /// count from zero: in the falling row 20 follows 30, so the fault is reported at Tiers[2]. Two
    /// tiers are too few, while the three of the minimal record pass.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "two tiers", """{"Tiers":[{"Tier":10,"RewardObjectID":"A"},{"Tier":30,"RewardObjectID":"B"}]}""", "RewardData.Tiers: 2 tier(s)" },
        { "falling thresholds", """{"Tiers":[{"Tier":10,"RewardObjectID":"A"},{"Tier":30,"RewardObjectID":"B"},{"Tier":20,"RewardObjectID":"C"}]}""", "RewardData.Tiers[2].Tier" },
        { "a zero threshold", """{"Tiers":[{"Tier":0,"RewardObjectID":"A"},{"Tier":30,"RewardObjectID":"B"},{"Tier":40,"RewardObjectID":"C"}]}""", "RewardData.Tiers[0].Tier" },
        { "an unknown reward", """{"Tiers":[{"Tier":10,"RewardObjectID":"A"},{"Tier":30,"RewardObjectID":"B"},{"Tier":40,"RewardObjectID":"Z"}]}""", "RewardData.Tiers[2].RewardObjectID: no template" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Tier_faults_refuse_the_record(string _, string rewardData, string fault)
    {
        QoLiveEventResponse r = QoLiveEventJson.Parse(k_minimal);
        // The fragment goes through the parser, which accepts these rows because their kinds are
        // right; the refusal has to come from the rules in TryCreate.
        r.RewardData = QoLiveEventJson.Parse("{\"RewardData\":" + rewardData + "}").RewardData;
        Assert.False(QoEventDefinition.TryCreate(r, s_catalog, out QoEventDefinition? def, out string error));
        Assert.Null(def);
        Assert.StartsWith("Failed to parse event data from server: ", error);
        Assert.Contains(fault, error);
    }

    /// <summary>
    /// Each case replaces or adds one top-level key. A teaser at 2001 comes after the start at
    /// 2000, and an end at 2000 leaves the event no length, so both are refused. The currency key
    /// "0" is a whole number and gets past the parser, unlike "five" above, but the rules turn it
    /// down. The draw cases cover a negative weight or cost, a range whose minimum exceeds its
    /// maximum, and amounts that are too large.
    /// </summary>
    [Theory]
    [InlineData("ID", "\"XMas:a:b\"", "ID: \"XMas:a:b\"")]
    [InlineData("ID", "\"\"", "ID: \"\"")]
    [InlineData("Name", "\"Level_Gone\"", "Name: no level row")]
    [InlineData("Name", "\"../Level_Isles_1\"", "Name: \"../Level_Isles_1\"")]
    [InlineData("TeaserStartDateTimestamp", "2001", "times:")]
    [InlineData("EndDateTimestamp", "2000", "times:")]
    [InlineData("CustomParameters", """{"levelName":"Level_Nowhere"}""", "CustomParameters.levelName: no level row")]
    [InlineData("CurrencyToPrefabNameDict", """{"0":"Orb"}""", "CurrencyToPrefabNameDict.0")]
    [InlineData("GachaData", """{"GachaTierMap":{"small":{"PrefabName":"Chest","Items":[{"RewardId":"A","Weight":1,"Quantity":1000000}]}}}""", "Items[0].Quantity")]
    [InlineData("GachaData", """{"GachaTierMap":{"small":{"PrefabName":"Chest","Items":[{"RewardId":"A","Weight":-1,"Quantity":1}]}}}""", "Items[0].Weight")]
    [InlineData("GachaData", """{"GachaTierMap":{"small":{"PrefabName":"Chest","MinResource":5,"MaxResource":4}}}""", "the points 5 to 4")]
    [InlineData("GachaData", """{"GachaTierMap":{"small":{"PrefabName":"Chest","MaxResource":100001}}}""", "the points 0 to 100001")]
    [InlineData("GachaData", """{"GachaTierMap":{"small":{"PrefabName":"Chest","MaxRewards":51}}}""", "the item rolls 0 to 51")]
    [InlineData("GachaData", """{"GachaTierMap":{"small":{"PrefabName":"Chest","Cost":-1}}}""", "Cost: -1")]
    [InlineData("GachaData", """{"GachaTierMap":{"huge":{"PrefabName":"Chest"}}}""", "\"huge\" is not a draw size")]
    public void Record_faults_refuse_the_record(string key, string value, string fault)
    {
        // The key given once, in place of the minimal record's own (a member given twice is no record at all).
        var record = System.Text.Json.Nodes.JsonNode.Parse(k_minimal)!.AsObject();
        // The indexer overwrites a key that exists and adds one that doesn't, so GachaData, which
        // the minimal record lacks, takes the same route as ID.
        record[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
        QoLiveEventResponse r = QoLiveEventJson.Parse(record.ToJsonString());
        Assert.False(QoEventDefinition.TryCreate(r, s_catalog, out _, out string error));
        Assert.Contains(fault, error);
    }

    [Fact]
    public void A_record_without_rewards_or_parameters_is_refused_with_the_fetch_line()
    {
        QoLiveEventResponse noRewards = QoLiveEventJson.Parse(k_minimal);
        noRewards.RewardData = null;
        // With a null catalog no names are looked up, so a missing part is the one thing left to
        // report, and the whole message can be compared.
        Assert.False(QoEventDefinition.TryCreate(noRewards, null, out _, out string error));
        Assert.Equal("Failed to parse event data from server: RewardData: missing", error);
        QoLiveEventResponse noCustom = QoLiveEventJson.Parse(k_minimal);
        noCustom.CustomParameters = null;
        Assert.False(QoEventDefinition.TryCreate(noCustom, null, out _, out error));
        Assert.Contains("CustomParameters: missing", error);
    }

    [Fact]
    public void A_sound_record_builds_with_its_texts_stripped_of_markup()
    {
        QoLiveEventResponse r = QoLiveEventJson.Parse(k_minimal);
        // Four kinds of clutter in one text: a bracketed colour code, its closing [-],
        // angle-bracket tags and a control character. The words and the space between them must
        // remain.
        r.Localizations = new() { ["title"] = new() { ["en"] = "[63020B]Frost[-] <b>Fest</b>\u0007" } };
        Assert.True(QoEventDefinition.TryCreate(r, s_catalog, out QoEventDefinition? def, out string error), error);
        Assert.Equal("Frost Fest", def!.liveEventResponse.GetLocalization("title", "en"));
        // After the definition is built, the record also passes the rules on its own, with no
        // catalog to consult.
        Assert.Empty(QoLiveEventRules.Check(r, null));
    }
}
