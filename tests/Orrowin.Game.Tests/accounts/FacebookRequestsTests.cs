/*
 * Drives the Facebook login, the Graph requests and the picture cache against a server hosted in
 * the test process. The answers of the OAuth step are scripted in m_oauth, and m_http wraps the
 * server's handler so that requests can be counted, inspected or made to fail. SignIn has to run
 * before a request that needs a token; Await turns a pair of success and failure callbacks into
 * one result by stepping frames until one has run.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.accounts.providers;
using Orrowin.DevServer;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.foundation;
using Orrowin.Game.Tests.save;
using Orrowin.liveops.server;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The Facebook requests over the stand-in's Graph API with the token of the last Facebook sign-in, and the picture cache.</summary>
public sealed class FacebookRequestsTests : FoundationTestBase
{
    private const string k_token = "fb-access-1";
    private const string k_user = "facebook-user-1";

    private readonly SaveStandInHost m_server = new();
    private readonly RecordingHandler m_http;
    private readonly ScriptedOAuth m_oauth = new();
    private readonly MemorySecretStore m_secrets = new();
    private readonly WebRequests m_graph;
    private readonly FacebookSdk m_sdk;

    public FacebookRequestsTests()
    {
        m_http = new RecordingHandler(inner: m_server.Handler);
        // The server knows this one pair of provider and token; another token belongs to nobody.
        m_server.App.Services.GetRequiredService<SocialStandIn>().UserOfAccessToken = (provider, token) =>
            (provider, token) == ("facebook", k_token) ? k_user : null;
        // Answers are handed to the host's main thread, so they arrive only while the test steps
        // frames.
        m_graph = new WebRequests(new WebEndpoint(new Uri(SaveStandInHost.k_address + "graph/")), m_host.MainThread, m_http);
        m_sdk = new FacebookSdk(m_graph, () => m_secrets, () => m_oauth);
    }

    public override void Dispose()
    {
        // The client goes before the server it sends to.
        m_graph.Dispose();
        m_server.Dispose();
        base.Dispose();
    }

    /// <summary>Steps frames until one of the callbacks ran; its value, or the failure's text.</summary>
    private (T? Value, string? Error) Await<T>(Action<Action<T>, Action<string>> start)
    {
        (T? Value, string? Error)? result = null;
        int calls = 0;
        start(v =>
        {
            calls++;
            result = (v, null);
        }, e =>
        {
            calls++;
            result = (default, e);
        });
        Assert.True(FramesUntil(() => result != null), "no callback ran");
        // Two more frames give a second callback the chance to show itself. A request must end in
        // exactly one callback, success or failure.
        Frames(2);
        Assert.Equal(1, calls);
        return result!.Value;
    }

    private void SignIn()
    {
        // Queued before the login starts, since the login takes its OAuth answer from this queue.
        m_oauth.Results.Enqueue(new OAuthSignInResult(ResultStatus.TOKEN, AccessToken: k_token, UserId: k_user));
        (bool ok, string? error) = Await<bool>((s, f) => _ = new LoginWithReadPermissions(["public_profile"], () => s(true), f, m_sdk));
        Assert.True(ok, error);
    }

    [Fact]
    public void After_a_login_the_profile_permissions_and_scores_are_read_with_the_kept_token()
    {
        SignIn();
        Assert.Equal([OAuthSignIn.k_facebook], m_oauth.Providers);
        // The token is written to the secret store, not only held by the SDK.
        Assert.Contains(k_token, m_secrets.Read(FacebookSdk.k_recordName), StringComparison.Ordinal);

        FBUser me = Await<FBUser>((s, f) => new GetMe(s, f).Send(m_sdk)).Value!;
        Assert.Equal((k_user, "Test user 1"), (me.Id, me.Name));
        Assert.Contains("\"id\"", me.RawData, StringComparison.Ordinal);
        Assert.True(me.IsSelf(m_sdk));

        Assert.Equal(["public_profile"], Await<string[]>((s, f) => new Permissions(s, f).Send(m_sdk)).Value!);
        Assert.Empty(Await<Dictionary<string, long>>((s, f) => new GetScores(s, f).Send(m_sdk)).Value!);

        // Scores are posted only after Init, so without this line SetScore would call neither
        // callback and Await would fail.
        m_sdk.Init();
        Assert.Null(Await<bool>((s, f) => _ = new SetScore(-42, () => s(true), f, m_sdk)).Error);
        // A negative score comes back unchanged, under the id of the user the token belongs to.
        Assert.Equal(new Dictionary<string, long> { [k_user] = -42 }, Await<Dictionary<string, long>>((s, f) => new GetScores(s, f).Send(m_sdk)).Value);

        // The token travels in the Authorization header of each request and in no URL; the false
        // in the pair stands for the URL check.
        Assert.All(m_http.Requests, r => Assert.Equal(("Bearer " + k_token, false), (r.Authorization, r.Url.Contains(k_token, StringComparison.Ordinal))));
    }

    /// <summary>
    /// The third row reports TOKEN without an access token, which counts as a failed login just
    /// like a cancelled one.
    /// </summary>
    [Theory]
    [InlineData(ResultStatus.CANCELED, "")]
    [InlineData(ResultStatus.FAILED, "access_denied")]
    [InlineData(ResultStatus.TOKEN, "")]
    public void A_login_that_leaves_nobody_logged_in_fails(ResultStatus status, string error)
    {
        m_oauth.Results.Enqueue(new OAuthSignInResult(status, Error: error));
        (bool ok, string? failure) = Await<bool>((s, f) => _ = new LoginWithPublishPermissions(["publish_actions"], () => s(true), f, m_sdk));
        Assert.False(ok);
        Assert.NotNull(failure);
        Assert.False(m_sdk.IsLoggedIn);
    }

    [Fact]
    public void Before_init_a_score_is_silent_and_without_a_sign_in_a_read_fails_at_once()
    {
        SignIn();
        int answers = 0;
        // Init has not run, so neither callback is called and no request is sent. The ten frames
        // leave time for a late answer to show.
        _ = new SetScore(10, () => answers++, _ => answers++, m_sdk);
        Frames(10);
        Assert.Equal(0, answers);
        Assert.Equal(0, m_http.Count("scores"));

        m_sdk.LogOut();
        string? error = null;
        new GetMe(_ => Assert.Fail("no user without a sign-in"), e => error = e).Send(m_sdk);
        // No frame is stepped after Send, so the failure callback must run inside the call itself.
        Assert.Equal(FacebookSdk.k_notLoggedIn, error);
        Assert.Equal(0, m_http.Count("/me"));
    }

    /// <summary>
    /// Valid JSON is not enough: the score has to be a whole number and not a string or 1.5, each
    /// entry needs its user, and no user may appear twice, as in the entry with scores 1 and 2.
    /// </summary>
    public static TheoryData<string> BrokenScores => new()
    {
        "[]",
        "{}",
        "{\"data\":{}}",
        "{\"data\":[{\"score\":3}]}",
        "{\"data\":[{\"user\":{\"id\":\"a\"},\"score\":\"3\"}]}",
        "{\"data\":[{\"user\":{\"id\":\"a\"},\"score\":1.5}]}",
        "{\"data\":[{\"user\":{\"id\":\"a\"},\"score\":1},{\"user\":{\"id\":\"a\"},\"score\":2}]}",
        "not json",
    };

    [Theory]
    [MemberData(nameof(BrokenScores))]
    public void An_answer_of_another_form_ends_in_the_failure_callback_only(string answer)
    {
        // Callback is called directly, without a request, so the three outcomes are in the list as
        // soon as the calls return.
        var calls = new List<string>();
        var graph = new FacebookGraphResult(null, answer, []);
        new GetScores(_ => calls.Add("scores"), _ => calls.Add("failed")).Callback(graph);
        new Permissions(_ => calls.Add("permissions"), _ => calls.Add("failed")).Callback(graph);
        new GetMe(_ => calls.Add("me"), _ => calls.Add("failed")).Callback(graph);
        Assert.Equal(["failed", "failed", "failed"], calls);
    }

    [Fact]
    public void A_picture_is_cached_for_an_hour_a_failed_download_keeps_the_entry_and_a_placeholder_is_refused()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var pictures = new PictureImplementation(clock, m_sdk);
        string picturePath = k_user + "/picture";

        PictureTexture first = Await<PictureTexture>((s, f) => pictures.GetPicture(k_user, s, f)).Value!;
        Assert.Equal((200, 200), (first.Width, first.Height));
        Assert.Equal(1, m_http.Count(picturePath));

        // One second short of the hour the same texture is handed over during the call, and no
        // request is sent.
        clock.Advance(TimeSpan.FromSeconds(3599));
        PictureTexture? cached = null;
        pictures.GetPicture(k_user, t => cached = t, e => Assert.Fail(e));
        Assert.Same(first, cached);
        Assert.Equal(1, m_http.Count(picturePath));

        // At 3600 seconds exactly the entry is out of date, so the next call goes to the server,
        // here one that fails.
        clock.Advance(TimeSpan.FromSeconds(1));
        m_http.Fail = true;
        Assert.NotNull(Await<PictureTexture>((s, f) => pictures.GetPicture(k_user, s, f)).Error);
        Assert.Equal(2, m_http.Count(picturePath));
        // The old texture survives the failed download, so a view still showing it keeps its
        // picture.
        Assert.False(first.IsReleased);

        m_http.Fail = false;
        PictureTexture again = Await<PictureTexture>((s, f) => pictures.GetPicture(k_user, s, f)).Value!;
        Assert.NotSame(first, again);
        // A successful download releases the texture it replaces, so a caller must not go on using
        // the old one.
        Assert.True(first.IsReleased);
        Assert.Equal(3, m_http.Count(picturePath));

        // An unknown id gives the 8 × 8 placeholder: a failure, never cached.
        for (int i = 1; i <= 2; i++)
        {
            Assert.NotNull(Await<PictureTexture>((s, f) => pictures.GetPicture("someone", s, f)).Error);
            // The count rises with each try, 1 and then 2, which shows that the refused picture
            // was not kept.
            Assert.Equal(i, m_http.Count("someone/picture"));
        }

        pictures.WarmupCache(["facebook-user-2"]);
        // The warm-up takes no callback, so the cache itself is polled until the picture is there.
        Assert.True(FramesUntil(() => pictures.GetCached("facebook-user-2") != null));
        Assert.Equal(1, m_http.Count("facebook-user-2/picture"));
    }
}
