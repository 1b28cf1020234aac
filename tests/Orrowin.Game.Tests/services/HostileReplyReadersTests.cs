/*
 * Checks that parsers of server, advertising, event and configuration text survive damaged input.
 * Readers() pairs each parser with a reply it accepts and the one exception type it may throw, or
 * null if it may throw none. The theory reads the reply intact, then runs the parser over seeded
 * mutations from HostileReplies. The last test checks the mutations themselves, since the theory
 * would prove little if they left the replies harmless.
 */
using System.Reflection;
using Orrowin.Game.Tests.Driver;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.platform.ads;
using Orrowin.save.storage.cloud;
using Orrowin.services.datapolicy;
using Orrowin.services.server;
using Orrowin.shell;

namespace Orrowin.Game.Tests.services;

/// <summary>
/// Every reader of outside text, fed real replies turned hostile: it answers with its documented answer (a failed
/// result, none, or the one exception its contract names), never with another exception.
/// </summary>
public sealed class HostileReplyReadersTests
{
    /// <summary>
    /// Seeds 0 to 11 for each kind of mutation. They are fixed, so a failing case comes back on the
    /// next run.
    /// </summary>
    private const int k_seeds = 12;

    /// <summary>A reader: its name, a reply it reads as it stands, the call, and the exception its contract names (or none).</summary>
    public static TheoryData<string, string, Action<string>, Type?> Readers() => new()
    {
        { "ad server init", """{"ok":true,"error":""}""", t => AdServerClient.ParseInit(t), null },
        { "ad server load", """{"fill":true,"adId":"ad-1","seconds":30,"closeAfter":5,"reward":"before","rewardDelay":0,"auctionId":"au-7","adNetwork":"house"}""",
            t => AdServerClient.ParseLoad(t), null },
        { "command reply", """{"success":"1","userId":"player-1","token":"abc","coins":120}""", t => Cmd.ParseReply(t), typeof(FormatException) },
        { "long poll orders", """[{"Cmd":3,"DataInt":2,"DataStr":"gems","DataFloat":1.5},{"Cmd":7}]""", t => Cmd.ParseOrders(t), typeof(FormatException) },
        { "reward check records", """[{"id":"r1","msg":"Welcome back","cmd":"AddGems","data":"5"},{"id":"r2","msg":"","cmd":"EventItemReward","data":"{\"rewards\":[{\"id\":\"Stone_1\",\"num\":2}],\"eventId\":\"Frost_2\",\"unixTime\":1700000000}"}]""",
            t => ServerRewardMgr.ParseRecords(t), typeof(FormatException) },
        { "bonus list", """{"bouns":[{"id":"Gem_1","num":3},{"id":"Stone_2","num":1}],"Descript":"Thank you for waiting"}""", t => BonusItems.Parse(t), typeof(FormatException) },
        { "live event", """{"id":"Frost_2","ENDDATETIMESTAMP":1900000000,"name":"Frost","rewarddata":{"tiers":[{"tier":5,"rewardobjectid":"X"}]},"customparameters":{"LEVELNAME":"L","shopUnlockThreshold":40,"actionRewards":[{"Action":"Match","Multipliers":[{"CurrencyMultiplier":3}]}]}}""",
            t => QoLiveEventJson.TryParse(t, out _, out _), null },
        { "live event delivery list", "[\"{\\\"id\\\":\\\"Frost_2\\\",\\\"ENDDATETIMESTAMP\\\":1000}\",\"{\\\"id\\\":\\\"Old\\\"}\"]",
            t => QoEventManager.ReadDeliveryList(new Orrowin.Engine.Web.WebResult { Success = true, StatusCode = 200, Text = t, Headers = new Dictionary<string, string> { ["date"] = "Wed, 01 May 2024 12:00:00 GMT" } }, out _), null },
        { "timed event offer", """{"EventId":"Frost_2","LevelId":"Level_Frost","Items":[{"PrefabName":"Gem_1","Amount":3,"isInCamp":true},{"PrefabName":"EventCurrency","Amount":40,"isInEventLevel":true}]}""",
            t => QoTimedEventOfferManager.FromJson(t), null },
        { "remote config", """{"entries":{"AUTO_SAVE_INTERVAL":"120","EnableServerCmd":"false","welcome":"hello"}}""", t => DesktopCloudSdk.Entries(t), null },
        { "remote game settings", """{"AUTO_SAVE_INTERVAL":120,"EnableServerCmd":false}""", t => RemoteGameSettings.Parse(t), null },
        { "ad network list", NetworkList(), t => AdNetworkList.Parse(t), null },
        { "backup meta", """{"UnixDate":1700000000,"DragonPower":12,"Stars":30,"Tiled":4,"engineID":"install-1"}""", t => LocalBinaryDBMgr.MetaInfoSaveData.FromJson(t), typeof(InvalidDataException) },
    };

    private static string NetworkList()
    {
        using Stream stream = typeof(AdNetworkList).Assembly.GetManifestResourceStream("NetworkList")!;
        // A missing resource gives a null stream, which this constructor rejects. That happens
        // while Readers builds its rows, so it would break the data for every reader, not one row.
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void Each_reader_answers_hostile_replies_with_its_documented_answer(string reader, string reply, Action<string> read, Type? documented)
    {
        // Stands outside the try, so even the documented exception fails the test here: the
        // untouched reply has to be readable.
        read(reply); // the reply as it stands reads
        foreach (HostileReplies.Kind kind in HostileReplies.s_kinds)
        {
            for (int seed = 0; seed < k_seeds; seed++)
            {
                // A new Random for each case keeps a mutation independent of those before it; it
                // follows from the reply, the kind and the seed alone.
                string hostile = HostileReplies.Mutate(reply, kind, new Random(seed));
                // Returning normally is enough, whatever the value. The documented exception must
                // match by exact type: where FormatException is named, a derived
                // UriFormatException still fails. Where none is documented, any exception fails.
                // Assertion failures from xUnit pass through unchanged.
                try
                {
                    read(hostile);
                }
                catch (Exception ex) when (documented != null && ex.GetType() == documented)
                {
                }
                catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
                {
                    // The message carries the mutated text itself, so the failing input can be
                    // replayed without working out its seed.
                    Assert.Fail(reader + ", " + kind + ": " + ex.GetType().Name + " (" + ex.Message + ") for " + hostile);
                }
            }
        }
    }

    [Fact]
    public void The_mutations_are_what_they_say()
    {
        // Holds a text, a number, an object and an array, so the mutations have names, values and
        // nesting to work on.
        const string reply = """{"a":"text","n":5,"o":{"b":[1,2]}}""";
        // Looks for the six-character escape as written in the JSON, not for the surrogate
        // character itself.
        Assert.Contains("\"\\ud800", HostileReplies.Mutate(reply, HostileReplies.Kind.SurrogateName, new Random(1)));
        // The colon before the quote tells a damaged value from a damaged name.
        Assert.Contains(":\"\\ud800", HostileReplies.Mutate(reply, HostileReplies.Kind.SurrogateText, new Random(1)));
        // By default the parser accepts repeated names, so duplicates are forbidden here to make
        // the repeated member show as an exception.
        Assert.Throws<System.Text.Json.JsonException>(() => System.Text.Json.JsonDocument.Parse(HostileReplies.Mutate(reply, HostileReplies.Kind.RepeatedMember, new Random(1)),
            new System.Text.Json.JsonDocumentOptions { AllowDuplicateProperties = false }));
        // 1e400 lies beyond the range of double (about 1.8e308), and the 30-digit number beyond
        // that of long (about 9.2e18).
        Assert.Matches("1e400|123456789012345678901234567890", HostileReplies.Mutate(reply, HostileReplies.Kind.HugeNumber, new Random(1)));
        // 300 levels go well past the default depth limit of 64 in System.Text.Json.
        Assert.StartsWith(new string('[', 300), HostileReplies.Mutate(reply, HostileReplies.Kind.DeepNesting, new Random(1)));
        Assert.True(HostileReplies.Mutate(reply, HostileReplies.Kind.Truncated, new Random(1)).Length < reply.Length);
    }
}
