/*
 * Runs the real engine ad network against a scripted HTTP handler and a fake video panel. A
 * request goes from the network through the ad server client to the handler, which keeps it and
 * sends back the reply set for its path; the outcome comes back to a listener as a line of text
 * while the test advances frames. The test itself decides when and how the panel ends, then checks
 * both what the listener heard and which events were reported to the server. Replies must be set
 * before the call that uses them, and a network must be initialised before it loads or shows. The
 * last test puts the ad service on top and follows the reward and the reload.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Orrowin.debug;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform.ads;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.services.ads.video;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The engine network over our ad server's wire, alone and under its ad service.</summary>
public sealed class EngineAdNetworkTests : FoundationTestBase
{
    /// <summary>The ad server: a reply per path, every request kept (path and body).</summary>
    private sealed class ScriptedServer : HttpMessageHandler
    {
        /// <summary>
        /// Keyed by the path after ads/. A request to a path with no entry throws in SendAsync, so
        /// a new route needs an entry here.
        /// </summary>
        public readonly Dictionary<string, string> Replies = new()
        {
            ["engine/init"] = """{"ok":true}""",
            ["engine/load"] = Fill(),
            ["engine/event"] = "{}",
        };

        public readonly List<(string Path, JsonElement Body)> Requests = new();

        /// <summary>
        /// The extra text lands just before the closing brace, so it must start with a comma to
        /// keep the JSON valid, as in ,"showFailure":"codec missing". The space after the last
        /// quote is there because a raw string cannot end in a quote right before its closing
        /// quotes.
        /// </summary>
        public static string Fill(string extra = "") =>
            """{"fill":true,"adId":"ad-1","seconds":15,"closeAfter":0,"reward":"before","auctionId":"a1","adNetwork":"engine" """ + extra + "}";

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // "/ads/engine/load" loses its slash and then the four characters of "ads/", which
            // leaves "engine/load", the form used as key in Replies.
            string path = request.RequestUri!.AbsolutePath.TrimStart('/')["ads/".Length..];
            string body = request.Content == null ? "{}" : await request.Content.ReadAsStringAsync(cancellationToken);
            // The code after an await may run on another thread than the test, so both the writer
            // and the readers of Requests take this lock.
            lock (Requests)
            {
                // Clone gives an element that does not depend on the lifetime of its JsonDocument.
                Requests.Add((path, JsonDocument.Parse(body).RootElement.Clone()));
            }
            // The status is 200 for each scripted reply, so a refusal has to be told in the body,
            // as with "ok":false.
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(Replies[path], Encoding.UTF8, "application/json") };
        }

        /// <summary>
        /// Copies the matches into a new list under the lock, so a test can walk the result while
        /// further requests arrive.
        /// </summary>
        public List<JsonElement> Of(string path)
        {
            lock (Requests)
            {
                return Requests.Where(r => r.Path == path).Select(r => r.Body).ToList();
            }
        }

        /// <summary>
        /// Joins the two fields with a colon, in order of arrival. An event with an empty detail
        /// reads "started:".
        /// </summary>
        public List<string> Events() => Of("engine/event").Select(e => e.GetProperty("event").GetString() + ":" + e.GetProperty("detail").GetString()).ToList();
    }

    /// <summary>The video panel as the network plays it: the request kept, the end given by the test.</summary>
    private sealed class Panel
    {
        /// <summary>
        /// Stays null until the network plays something, which is how tests prove that no video was
        /// started.
        /// </summary>
        public VideoPanelRequest? Request;
        public Action<VideoPanelEnd>? End;

        public VideoPanelHandle Play(VideoPanelRequest request, Action<VideoPanelEnd> ended)
        {
            Request = request;
            End = ended;
            return new VideoPanelHandle(ended);
        }
    }

    /// <summary>
    /// One list serves all three listener interfaces, so the order between start, load and show
    /// callbacks can be checked too. The message is kept for show failures alone; start and load
    /// failures are compared by error code.
    /// </summary>
    private sealed class Heard : IEngineAdsInitializationListener, IEngineAdsLoadListener, IEngineAdsShowListener
    {
        public readonly List<string> Lines = new();

        public void OnInitializationComplete() => Lines.Add("init ok");

        public void OnInitializationFailed(EngineAdsInitializationError error, string message) => Lines.Add("init failed " + error);

        public void OnAdLoaded(string placementId) => Lines.Add("loaded " + placementId);

        public void OnFailedToLoad(string placementId, EngineAdsLoadError error, string message) => Lines.Add("load failed " + error);

        public void OnShowFailure(string placementId, EngineAdsShowError error, string message) => Lines.Add("show failed " + error + " " + message);

        public void OnShowStart(string placementId) => Lines.Add("start");

        public void OnShowClick(string placementId) => Lines.Add("click");

        public void OnShowComplete(string placementId, EngineAdsShowCompletionState state) => Lines.Add("complete " + state);
    }

    private const string k_server = "http://127.0.0.1:5999/ads/";

    private readonly ScriptedServer m_server = new();
    private readonly Panel m_panel = new();
    private readonly Heard m_heard = new();

    /// <summary>
    /// An empty address switches the endpoint off. Networks made in one test share the same server,
    /// panel and listener, so their requests and lines add up in the same lists.
    /// </summary>
    private EngineAdNetwork Network(string server = k_server)
    {
        var web = new WebRequests(server.Length == 0 ? WebEndpoint.Off : WebEndpoint.FromSetting(server), m_host.MainThread, m_server);
        return new EngineAdNetwork(new AdServerClient(web, AdServerClient.k_engine, ownsWeb: true), player: m_panel.Play);
    }

    /// <summary>
    /// Child mode on, no consent given and personalisation off; the tests look for these values in
    /// the request bodies.
    /// </summary>
    private static AdPrivacy Child => new(true, AdPrivacy.k_none, false);

    /// <summary>
    /// Advances frames until the condition holds. Answers are delivered on the main thread's
    /// frames, so a plain check right after a call would come too early.
    /// </summary>
    private void Until(Func<bool> condition, string what) => Assert.True(FramesUntil(condition), "waited for " + what);

    private void UntilHeard(string line) => Until(() => m_heard.Lines.Contains(line), line);

    /// <summary>
    /// Sets the reply first, then waits for the start before asking for the load, since a load on a
    /// network that has not started fails. The lines "init ok" and "loaded ..." remain in the
    /// listener for the caller.
    /// </summary>
    private EngineAdNetwork Loaded(string fill)
    {
        m_server.Replies["engine/load"] = fill;
        EngineAdNetwork network = Network();
        network.Initialize("4400117", false, Child, m_heard);
        UntilHeard("init ok");
        network.Load(EngineAds.k_adUnitId, Child, m_heard);
        UntilHeard("loaded " + EngineAds.k_adUnitId);
        return network;
    }

    [Fact]
    public void Without_a_server_or_a_game_id_the_start_fails_at_once_and_nothing_leaves_the_machine()
    {
        EngineAdNetwork off = Network("");
        off.Initialize("4400117", false, Child, m_heard);
        Assert.Empty(m_heard.Lines); // never from inside the call
        Frames(2);
        Assert.Equal(["init failed INVALID_ARGUMENT"], m_heard.Lines);
        // This network has a server but no game id, and fails with the same error as the one
        // without a server.
        Network().Initialize("", false, Child, m_heard);
        // After its failed start the network refuses a load and a show itself, each with its own
        // error; these too are heard within the next two frames.
        off.Load(EngineAds.k_adUnitId, Child, m_heard);
        off.Show(EngineAds.k_adUnitId, m_heard);
        Frames(2);
        Assert.Equal(["init failed INVALID_ARGUMENT", "init failed INVALID_ARGUMENT", "load failed INITIALIZE_FAILED", "show failed NOT_INITIALIZED the network has not started"], m_heard.Lines);
        Assert.Empty(m_server.Requests);
    }

    [Fact]
    public void The_start_and_each_load_carry_the_game_id_child_mode_and_consent_and_a_refused_or_empty_reply_fails()
    {
        EngineAdNetwork network = Loaded(ScriptedServer.Fill());
        JsonElement init = Assert.Single(m_server.Of("engine/init"));
        Assert.Equal("4400117", init.GetProperty("gameId").GetString());
        Assert.False(init.GetProperty("testMode").GetBoolean());
        Assert.True(init.GetProperty("childMode").GetBoolean());
        JsonElement load = Assert.Single(m_server.Of("engine/load"));
        Assert.Equal(EngineAds.k_adUnitId, load.GetProperty("unit").GetString());
        Assert.True(load.GetProperty("childMode").GetBoolean());
        Assert.False(load.GetProperty("personalized").GetBoolean());

        // No fill is an ordinary answer and gives NO_FILL. A fill of zero seconds cannot be
        // played, so it counts as a broken reply and gives INTERNAL_ERROR.
        foreach ((string reply, string heard) in new[]
        {
            ("""{"fill":false}""", "load failed NO_FILL"),
            ("""{"fill":true,"adId":"x","seconds":0,"reward":"before"}""", "load failed INTERNAL_ERROR"),
        })
        {
            m_server.Replies["engine/load"] = reply;
            // Cleared so that the wait below is met by the answer to this load.
            m_heard.Lines.Clear();
            network.Load(EngineAds.k_adUnitId, Child, m_heard);
            UntilHeard(heard);
        }
        // The server answers with status 200 but ok false; the start must fail on the body alone.
        // A new network is used because the first has already started.
        m_server.Replies["engine/init"] = """{"ok":false,"error":"unknown game"}""";
        Network().Initialize("4400117", false, Child, m_heard);
        UntilHeard("init failed INTERNAL_ERROR");
    }

    /// <summary>
    /// Columns are the panel's end, the fill's reward value, the line heard and the event reported.
    /// The last row matters most: a video watched to its end still gives UNKNOWN when the fill's
    /// reward is "none", so nobody is paid for it.
    /// </summary>
    public static TheoryData<VideoPanelEnd, string, string, string> Ends => new()
    {
        { VideoPanelEnd.Completed, "before", "complete COMPLETED", "rewarded:COMPLETED" },
        { VideoPanelEnd.ClosedEarly, "before", "complete SKIPPED", "closed:SKIPPED" },
        { VideoPanelEnd.Interrupted, "before", "complete UNKNOWN", "closed:UNKNOWN" },
        { VideoPanelEnd.Completed, "none", "complete UNKNOWN", "closed:UNKNOWN" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_shown_ad_plays_its_fill_on_the_panel_and_ends_once_as_the_panel_ended(VideoPanelEnd end, string reward, string heard, string reported)
    {
        // Swaps the reward value inside the default fill; for the rows with "before" the text
        // stays as it was.
        EngineAdNetwork network = Loaded(ScriptedServer.Fill().Replace("\"before\"", "\"" + reward + "\"", StringComparison.Ordinal));
        network.Show(EngineAds.k_adUnitId, m_heard);
        // Show does not reach the panel from inside the call; the video starts in a later frame.
        Assert.Null(m_panel.Request);
        UntilHeard("start");
        Assert.Equal(15, m_panel.Request!.Seconds);
        Assert.True(network.IsShowing);

        // A second show while it plays is refused; the panel's end is heard once.
        network.Show(EngineAds.k_adUnitId, m_heard);
        UntilHeard("show failed ALREADY_SHOWING an ad is showing");
        m_panel.End!(end);
        // A second end, here a Completed, must change nothing. Otherwise a video closed early
        // could still be paid afterwards.
        m_panel.End(VideoPanelEnd.Completed);
        Assert.Single(m_heard.Lines, l => l.StartsWith("complete", StringComparison.Ordinal));
        Assert.Equal(heard, m_heard.Lines[^1]);
        Assert.False(network.IsShowing);
        // Two reports in all: the start with an empty detail, then the end. The refused second
        // show sent none.
        Until(() => m_server.Events().Count == 2, "the two event reports");
        Assert.Equal(["started:", reported], m_server.Events());
        Assert.All(m_server.Of("engine/event"), e => Assert.Equal("ad-1", e.GetProperty("adId").GetString()));

        // Watched and paid, the ad is used up; not watched, it is shown again.
        m_heard.Lines.Clear();
        // The same ad is asked for without a new load. After COMPLETED it is gone and the show
        // fails with NOT_READY; after SKIPPED or UNKNOWN it is still held and starts again. The
        // lines were cleared above, so the "start" waited for is the new one.
        network.Show(EngineAds.k_adUnitId, m_heard);
        if (heard == "complete COMPLETED")
        {
            UntilHeard("show failed NOT_READY no ad is loaded for " + EngineAds.k_adUnitId);
        }
        else
        {
            UntilHeard("start");
        }
    }

    [Fact]
    public void A_fill_that_fails_at_show_plays_nothing_and_reports_the_failure()
    {
        // The load itself succeeds; the failure text travels with the fill and takes effect at the
        // show.
        EngineAdNetwork network = Loaded(ScriptedServer.Fill(""","showFailure":"codec missing" """));
        network.Show(EngineAds.k_adUnitId, m_heard);
        UntilHeard("show failed VIDEO_PLAYER_ERROR codec missing");
        Assert.DoesNotContain("start", m_heard.Lines);
        Assert.Null(m_panel.Request);
        Until(() => m_server.Events().Count == 1, "the failure's report");
        // The one report is the failure with its text; no "started:" comes before it.
        Assert.Equal(["show_failed:codec missing"], m_server.Events());
    }

    [Fact]
    public void Under_its_ad_service_a_loaded_video_is_paid_once_when_watched_and_the_next_one_loads_at_once()
    {
        GameDebugHelper.isDebugMode = false;
        // Child mode has to be off here, since the service offers no video to a child player.
        PlayerPrefs.Store.SetInt("child_mode_on", 0);
        var ads = new EngineAds(Network(), "4400117");
        var events = new List<(AdEvent, int)>();
        ads.Awake();
        ads.Start();
        // The listeners are added before any frame has run, so the first loaded event is not
        // missed.
        foreach (AdEvent e in new[] { AdEvent.REWARDED_LOADED, AdEvent.REWARDED_REWARD_RECEIVED, AdEvent.REWARDED_DISMISSED })
        {
            ads.AddListener(e, (ev, data) => events.Add((ev, data!.ID)), false);
        }
        Until(() => ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO), "a loaded video");
        Assert.Equal([(AdEvent.REWARDED_LOADED, 0)], events);

        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 5);
        Until(ads.IsRewardedVideoPlaying, "the video playing");
        // The end is handled inside this call: the reward is checked next with no frame in
        // between. It carries 5, the number given to ShowRewardedVideo, while a loaded event
        // carries 0.
        m_panel.End!(VideoPanelEnd.Completed);
        Assert.Equal([(AdEvent.REWARDED_LOADED, 0), (AdEvent.REWARDED_REWARD_RECEIVED, 5)], events);
        // The next load is already under way when the end returns.
        Assert.Equal(AdsState.Loading, ads.State);
        Until(() => events.Count == 3, "the next video loaded");
        Assert.Equal((AdEvent.REWARDED_LOADED, 0), events[2]);
        // The first load and the reload. The third event above is a loaded one, so the dismissal
        // that was also listened for did not come.
        Assert.Equal(2, m_server.Of("engine/load").Count);
        ads.Destroy();
    }
}
