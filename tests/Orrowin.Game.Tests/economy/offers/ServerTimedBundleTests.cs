/*
 * Drives the timed-bundle manager through its replaceable delegates, so that replies, packs, drops
 * and the review state are under the test's control. A test sets a JSON reply, lets RequestData
 * hand it to the manager and looks at the list the listeners hear; the delivery tests then buy or
 * deliver a bundle from that list. The Query delegate answers within the call, so a reply has been
 * validated and announced by the time RequestData returns.
 */
using System.Globalization;
using System.Text;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.save.storage;
using Bundle = Orrowin.economy.offers.ServerTimedBundleMgr.ServerBundleDefinition;

namespace Orrowin.Game.Tests.economy.offers;

/// <summary>
/// The server's timed-bundle list without a running game: what a reply lists after validation, delivery and its
/// marks, the bundle kept at purchase start, the bounded wait for an unlisted pack, and the request throttle.
/// </summary>
public sealed class ServerTimedBundleTests
{
    // The test's game flows with it: an entered one would stay the constructor's thread's after the test
    // went on and ended on other threads, and be the game of the next test that thread runs.
    private readonly OwnGame m_game = new();
    /// <summary>
    /// Holds the bought marks in memory; the manager reaches them through its Db delegate.
    /// </summary>
    private readonly PersistencyService m_db = new(new MemoryPreferences());
    private readonly List<(List<string> Names, CreateReason Reason)> m_orbs = new();
    /// <summary>
    /// The packs that PackOf can find; an id missing here gives null and so counts as an unknown
    /// pack.
    /// </summary>
    private readonly Dictionary<string, PremiumCurrencyPackDefinition> m_packs = new(StringComparer.Ordinal);
    private readonly ServerTimedBundleMgr m_mgr;
    /// <summary>
    /// Counts the calls that reach Query, which is how the throttle test tells a real query from a
    /// mere announcement.
    /// </summary>
    private int m_queries;
    /// <summary>
    /// The body the next query answers with; null is the answer of a failed request.
    /// </summary>
    private string? m_reply;

    public ServerTimedBundleTests()
    {
        // The initializer of m_game has run by now, so the manager is fetched after the test's own
        // game is set up.
        m_mgr = ServerTimedBundleMgr.GetInstance();
        m_mgr.Db = () => m_db;
        m_mgr.TemplateExists = static name => name is "Chest_Wood_3" or "Egg_Crimson" or "Energy_1";
        m_mgr.IsInReview = static () => false;
        m_mgr.InAHomeArea = static () => true;
        m_mgr.PackOf = id => m_packs.GetValueOrDefault(id);
        m_mgr.AllowedReward = static (pack, prefab) => prefab != "Chest_Wood_5";
        m_mgr.PictureAddressAllowed = static url => url.StartsWith("https://", StringComparison.Ordinal);
        m_mgr.DropOrb = (names, reason) => m_orbs.Add((names, reason));
        m_mgr.Query = callback =>
        {
            m_queries++;
            callback(m_reply);
        };
        // These two carry updatedWithRemote and timelimit_offer_9 below does not, which is enough
        // to keep a bundle for that pack off the list.
        foreach (string id in new[] { "timelimit_offer_1", "timelimit_offer_2" })
        {
            m_packs[id] = new PremiumCurrencyPackDefinition { EngineID = id, updatedWithRemote = true };
        }
        m_packs["timelimit_offer_9"] = new PremiumCurrencyPackDefinition { EngineID = "timelimit_offer_9" };
    }

    /// <summary>
    /// Counts from the manager's own clock, so a bundle with end -1 is already over when its reply
    /// is read.
    /// </summary>
    private static long Unix(double fromNow) => ServerTimedBundleMgr.Now().AddSeconds(fromNow).ToUnixTime();

    /// <summary>One bundle's JSON, with members replaced or left out (a null value leaves the member out).</summary>
    private static string B(string id = "Offer1", string iap = "timelimit_offer_1", string? rewards = null, double start = -60, double end = 3600,
        string? discount = "\"60%\"", string? png = null)
    {
        var parts = new List<string>
        {
            "\"Id\":\"" + id + "\"",
            "\"IapId\":\"" + iap + "\"",
            "\"StartTime\":" + Unix(start).ToString(CultureInfo.InvariantCulture),
            "\"EndTime\":" + Unix(end).ToString(CultureInfo.InvariantCulture),
            "\"RewardItems\":" + (rewards ?? "[{\"PrefabName\":\"Chest_Wood_3\",\"Amount\":3},{\"PrefabName\":\"Egg_Crimson\"}]"),
        };
        if (discount != null)
        {
            // The discount is raw JSON and brings its own quotes, while the picture address below
            // gets them here.
            parts.Add("\"DiscountOff\":" + discount);
        }
        if (png != null)
        {
            parts.Add("\"PngUrl\":\"" + png + "\"");
        }
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Feeds one reply through a full request and returns the list announced for it. Listeners of
    /// earlier calls stay registered, but each writes to its own captured variable and does not
    /// disturb the current result.
    /// </summary>
    private List<Bundle> Reply(string? text)
    {
        m_reply = text;
        List<Bundle>? heard = null;
        m_mgr.AddListener(list => heard = list.ToList());
        // Without this reset a second Reply in the same test would fall within the throttle and
        // hear the old list.
        m_mgr.LastRequestTime = 0;
        m_mgr.RequestData();
        Assert.NotNull(heard);
        return heard!;
    }

    public static TheoryData<string, string?, string> Replies()
    {
        // The 51 ids all differ, so the rule against duplicates drops none of them and the cap
        // alone cuts the list.
        string many = "[" + string.Join(",", Enumerable.Range(1, 51).Select(i => B("Offer" + i.ToString(CultureInfo.InvariantCulture)))) + "]";
        // Each of the 17 rewards is fine by itself; their number refuses the bundle.
        string rewards17 = "[" + string.Join(",", Enumerable.Repeat("{\"PrefabName\":\"Energy_1\"}", 17)) + "]";
        return new TheoryData<string, string?, string>
        {
            { "no reply (failed, non-200 or empty body)", null, "" },
            { "an empty body", "", "" },
            { "malformed", "[{\"Id\":\"Offer1\",", "" },
            { "no list", "{\"Id\":\"Offer1\"}", "" },
            { "a good bundle", "[" + B() + "]", "Offer1" },
            { "ended", "[" + B(end: -1) + "]", "" },
            { "a future start is kept", "[" + B(start: 600) + "]", "Offer1" },
            { "unknown pack", "[" + B(iap: "timelimit_offer_7") + "]", "" },
            { "a pack the store has not priced", "[" + B(iap: "timelimit_offer_9") + "]", "" },
            { "no server offer pack", "[" + B(iap: "gems_small") + "]", "" },
            { "off the pack's allow-list", "[" + B(rewards: "[{\"PrefabName\":\"Chest_Wood_5\"}]") + "]", "" },
            { "an id that is no plain name", "[" + B(id: "../Offer1") + "]", "" },
            { "amount 0", "[" + B(rewards: "[{\"PrefabName\":\"Energy_1\",\"Amount\":0}]") + "]", "" },
            { "amount 100", "[" + B(rewards: "[{\"PrefabName\":\"Energy_1\",\"Amount\":100}]") + "]", "" },
            { "17 rewards", "[" + B(rewards: rewards17) + "]", "" },
            { "listed twice", "[" + B() + "," + B() + "]", "Offer1" },
            { "a bad bundle beside a good one", "[" + B(id: "Bad", end: -5) + "," + B(id: "Good") + "]", "Good" },
            { "51 bundles: the first 50", many, string.Join(",", Enumerable.Range(1, 50).Select(i => "Offer" + i.ToString(CultureInfo.InvariantCulture))) },
        };
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_lists_only_the_bundles_that_keep_the_rules(string why, string? reply, string listed)
    {
        // Joining the ids checks their order as well as their presence.
        Assert.Equal(listed, string.Join(",", Reply(reply).Select(b => b.Id)));
        Assert.True(why.Length > 0);
    }

    [Fact]
    public void A_reply_over_256_KiB_counts_as_empty_and_a_bought_bundle_is_never_listed_again()
    {
        // Trailing blanks are legal in JSON, so the text itself would parse; its size,
        // k_maxReplyBytes plus the bundle, gets it refused.
        string big = "[" + B() + "]" + new string(' ', ServerTimedBundleMgr.k_maxReplyBytes);
        Assert.Empty(Reply(big));
        Assert.Contains(m_mgr.Reports, r => r.Contains("larger than", StringComparison.Ordinal));

        // The mark is written straight to the store, so the list has to consult what is saved and
        // not just what was delivered in this session.
        m_db.SetBool(ServerTimedBundleMgr.SERVER_TIMED_DB_PREFIX + "Offer1", true, true);
        Assert.Empty(Reply("[" + B() + "]"));
    }

    [Fact]
    public void A_bundle_reads_its_defaults_and_an_unloadable_template_keeps_it_listed_but_never_started()
    {
        Bundle plain = Assert.Single(Reply("[" + B(discount: null) + "]"));
        Assert.Equal("45", plain.DiscountOff);
        // "Amount" 3 gives three, none gives one.
        Assert.Equal(["Chest_Wood_3", "Chest_Wood_3", "Chest_Wood_3", "Egg_Crimson"], plain.RewardNames());
        Assert.True(plain.IsStart());

        Bundle later = Assert.Single(Reply("[" + B(start: 600) + "]"));
        Assert.False(later.IsStart());

        // The allow-list lets Dragon_Unknown through, but TemplateExists does not know it. That
        // clears valid, and IsStart stays false although the start time has passed.
        Bundle unknown = Assert.Single(Reply("[" + B(rewards: "[{\"PrefabName\":\"Dragon_Unknown\"}]") + "]"));
        Assert.False(unknown.valid);
        Assert.False(unknown.IsStart());

        // A picture address that is neither https nor the app server's: the sprite shows instead.
        Assert.Equal("", Assert.Single(Reply("[" + B(png: "http://elsewhere.example/p.png") + "]")).PngUrl);
        Assert.Equal("https://pictures.example/p.png", Assert.Single(Reply("[" + B(png: "https://pictures.example/p.png") + "]")).PngUrl);
    }

    [Fact]
    public void Only_a_delivery_that_gave_its_objects_marks_the_bundle_bought_and_in_review_nothing_is_marked()
    {
        Bundle bundle = Assert.Single(Reply("[" + B() + "]"));
        // The exception is caught inside DeliverBundle and comes back as false. A mark set before
        // the drop would cost the player a paid bundle.
        m_mgr.DropOrb = (_, _) => throw new InvalidOperationException("no board");
        Assert.False(m_mgr.DeliverBundle(bundle));
        Assert.False(m_mgr.WasBought("Offer1"));
        Assert.Single(m_mgr.serverBundleDefinitions);

        m_mgr.DropOrb = (names, reason) => m_orbs.Add((names, reason));
        // In review the objects are handed over, yet neither the mark nor the list changes.
        m_mgr.IsInReview = static () => true;
        Assert.True(m_mgr.DeliverBundle(bundle));
        Assert.False(m_mgr.WasBought("Offer1"));
        Assert.Single(m_mgr.serverBundleDefinitions);

        m_mgr.IsInReview = static () => false;
        Assert.True(m_mgr.DeliverBundle(bundle));
        Assert.True(m_mgr.WasBought("Offer1"));
        Assert.Empty(m_mgr.serverBundleDefinitions);
        // Two drops were recorded, the one in review and the last one; the throwing delegate
        // recorded none.
        Assert.All(m_orbs, o => Assert.Equal(CreateReason.BuyTimeLimitOffer, o.Reason));
        Assert.Equal(4, m_orbs[^1].Names.Count);
    }

    [Fact]
    public async Task A_paid_pack_gives_the_bundle_kept_when_its_purchase_started_even_after_it_ended_or_the_server_changed_it()
    {
        Bundle shown = Assert.Single(Reply("[" + B(end: 2) + "]"));
        // Must come before the replies below, which replace the listed bundle; what is kept here
        // has the rewards the player was shown.
        m_mgr.RememberPurchase(shown);
        // The server now lists other rewards for the pack, and then nothing (the bundle ended).
        Reply("[" + B(rewards: "[{\"PrefabName\":\"Energy_1\",\"Amount\":99}]") + "]");
        Reply("[]");

        // The call brings just the pack id, so the manager has to find the bundle through what was
        // kept for that id.
        Assert.True(await m_mgr.PurchaseAsync("timelimit_offer_1"));
        Assert.Equal(["Chest_Wood_3", "Chest_Wood_3", "Chest_Wood_3", "Egg_Crimson"], Assert.Single(m_orbs).Names);
        Assert.True(m_mgr.WasBought("Offer1"));

        // Away from the camp the objects wait among the bring-home rewards the delivery saves.
        m_mgr.InAHomeArea = static () => false;
        var bringHome = new List<string>();
        // The kept bundle answers for a second payment too, although the list is empty and Offer1
        // is marked bought.
        Assert.True(await m_mgr.PurchaseAsync("timelimit_offer_1", bringHome));
        Assert.Equal(4, bringHome.Count);
        Assert.Single(m_orbs);
    }

    [Fact]
    public async Task A_paid_pack_without_a_kept_bundle_waits_for_the_list_and_gives_up_after_the_limit()
    {
        // No bundle for this pack was kept or listed, so the wait runs out after 50 ms and nothing
        // is dropped.
        m_mgr.WaitLimit = TimeSpan.FromMilliseconds(50);
        Assert.False(await m_mgr.PurchaseAsync("timelimit_offer_2"));
        Assert.Empty(m_orbs);

        // The long limit keeps a slow machine from giving up before the reply below is fed in.
        m_mgr.WaitLimit = TimeSpan.FromSeconds(30);
        Task<bool> waiting = m_mgr.PurchaseAsync("timelimit_offer_2");
        // Checked before the reply, to prove that the task is pending and that the list is what
        // releases it.
        Assert.False(waiting.IsCompleted);
        Reply("[" + B(iap: "timelimit_offer_2") + "]");
        Assert.True(await waiting);
        Assert.Single(m_orbs);
    }

    [Fact]
    public void Requests_within_11_seconds_of_the_last_query_only_announce_the_list()
    {
        m_reply = "[" + B() + "]";
        int announced = 0;
        m_mgr.AddListener(_ => announced++);
        m_mgr.RequestData();
        m_mgr.RequestData();
        // The second request falls within the throttle: one query, two announcements.
        Assert.Equal((1, 2), (m_queries, announced));
        // Moves the last query back by the whole throttle instead of sleeping, so the next request
        // queries again.
        m_mgr.LastRequestTime -= ServerTimedBundleMgr.k_throttleSeconds;
        m_mgr.RequestData();
        Assert.Equal((2, 3), (m_queries, announced));
    }

    [Fact]
    public void The_kept_bundle_reads_back_as_it_was()
    {
        Bundle shown = Assert.Single(Reply("[" + B() + "]"));
        string text = ServerTimedBundleMgr.ToJson(shown);
        Assert.True(Encoding.UTF8.GetByteCount(text) < 4096);
        Bundle back = Assert.Single(m_mgr.Parse(text, new List<string>())!);
        Assert.Equal((shown.Id, shown.IapId, shown.DiscountOff, shown.EndTime), (back.Id, back.IapId, back.DiscountOff, back.EndTime));
        // Comparing the expanded names covers the amounts too, including the egg that had no
        // Amount in the reply.
        Assert.Equal(shown.RewardNames(), back.RewardNames());
    }
}
