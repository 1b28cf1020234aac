/*
 * Checks the web sign-ins from request signing up to the registered providers. The signing tests
 * call OAuth1Signer and the form parser directly, while the sign-in tests first call Boot, which
 * installs the game on the test host with TwitterApiFake as its HTTP handler and PageBrowser as
 * its page. A typical Twitter test starts a flow, runs frames until the page opens, settles the
 * page or hands in a PIN, and runs frames until the task ends. The fake keeps the requests and
 * m_lines the log lines, which the tests read afterwards. The page must be open before it is
 * settled, because each opening replaces its task source.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform;
using Orrowin.shell;
using static Orrowin.Game.Tests.accounts.TwitterApiFake;

namespace Orrowin.Game.Tests.accounts;

/// <summary>OAuth 1.0a signing and the form parser, on the published examples and small fixtures.</summary>
public sealed class OAuth1SigningTests
{
    [Fact]
    public void Signing_reproduces_the_published_base_string_signatures_and_header()
    {
        // The example request of the signature base string: query "b5=%3D%253D&a3=a&c%40=&a2=r%20b", body "c2&a3=2+q".
        KeyValuePair<string, string>[] example =
        [
            new("b5", "=%3D"), new("a3", "a"), new("c@", ""), new("a2", "r b"), new("c2", ""), new("a3", "2 q"),
            new("oauth_consumer_key", "9dagj38o78pch4q4"), new("oauth_token", "kkg2d1bg8f75shh5"),
            new("oauth_signature_method", "HMAC-SHA1"), new("oauth_timestamp", "137131201"), new("oauth_nonce", "7d8f3e4a"),
        ];
        // Scheme and host are lowercased, port 80 is dropped, and the encoded pairs are sorted by
        // name and then value, so a3=2%20q comes before a3=a. The pairs are encoded twice: the
        // value "=%3D" becomes %3D%253D and then %253D%25253D.
        Assert.Equal(
            "POST&http%3A%2F%2Fexample.com%2Frequest&a2%3Dr%2520b%26a3%3D2%2520q%26a3%3Da%26b5%3D%253D%25253D%26c%2540%3D%26c2%3D%26oauth_consumer_key%3D9dagj38o78pch4q4"
            + "%26oauth_nonce%3D7d8f3e4a%26oauth_signature_method%3DHMAC-SHA1%26oauth_timestamp%3D137131201%26oauth_token%3Dkkg2d1bg8f75shh5",
            OAuth1Signer.SignatureBaseString("POST", "HTTP://Example.com:80/request", example));

        // The photo example: its base string and signature, then the same through the header, with the clock and nonce fixed.
        KeyValuePair<string, string>[] photos = [new("file", "vacation.jpg"), new("size", "original")];
        // The signature covers the request's own parameters together with the oauth_ ones. There
        // is no oauth_version here, whereas the header further down carries one, so the two
        // signatures differ by more than clock and nonce.
        KeyValuePair<string, string>[] photosSigned =
        [
            .. photos, new("oauth_consumer_key", "dpx95u4j0o4d8s18"), new("oauth_token", "nnpp935s01sl7vtp"), new("oauth_signature_method", "HMAC-SHA1"),
            new("oauth_timestamp", "137131202"), new("oauth_nonce", "chapoH"),
        ];
        Assert.Equal("MdpQcU8iPSUjWoN/UDMsK2sui9I=",
            OAuth1Signer.Signature(OAuth1Signer.SignatureBaseString("GET", "http://photos.example.net/photos", photosSigned), "kd94hf93k423kf44", "pfkkdhi9sl3r4s00"));

        // The signature depends on time and nonce, so both are fixed here; otherwise the expected
        // header could not be written down.
        var signer = new OAuth1Signer(new FakeTimeProvider(DateTimeOffset.FromUnixTimeSeconds(1191242096)), () => "kllo9940pd9333jh");
        // The realm comes first, then all parameters in name order with file and size among the
        // oauth_ ones, and the signature last. The signature is percent-encoded too: its "+", "/"
        // and "=" appear as %2B, %2F and %3D.
        Assert.Equal(
            "OAuth realm=\"Twitter API\",file=\"vacation.jpg\",oauth_consumer_key=\"dpx95u4j0o4d8s18\",oauth_nonce=\"kllo9940pd9333jh\","
            + "oauth_signature_method=\"HMAC-SHA1\",oauth_timestamp=\"1191242096\",oauth_token=\"nnpp935s01sl7vtp\",oauth_version=\"1.0\",size=\"original\","
            + "oauth_signature=\"tR3%2BTy81lMeYAr%2FFid0kMTYa%2FWM%3D\"",
            signer.AuthorizationHeader("GET", "http://photos.example.net/photos", photos, "dpx95u4j0o4d8s18", "kd94hf93k423kf44", "nnpp935s01sl7vtp", "pfkkdhi9sl3r4s00"));

        // No token: no oauth_token, and the key ends in "&".
        string bare = new OAuth1Signer().AuthorizationHeader("POST", "https://api.example.com/oauth/request_token", [new("oauth_callback", "oob")], "k", "s", null, null);
        Assert.DoesNotContain("oauth_token", bare);
        // A signer built without arguments makes its own nonce, so only its form can be checked.
        Assert.Matches("oauth_nonce=\"[0-9a-f]{32}\"", bare);
        Assert.StartsWith("OAuth realm=\"Twitter API\",oauth_callback=\"oob\",oauth_consumer_key=\"k\",", bare);
    }

    /// <summary>
    /// A space must become %20 and not "+". Other characters are encoded byte by byte from UTF-8: é
    /// gives two escapes and the snowman three. Any difference here would change the signature.
    /// </summary>
    [Theory]
    [InlineData("azAZ09-._~", "azAZ09-._~")]
    [InlineData("!*'() +/=&", "%21%2A%27%28%29%20%2B%2F%3D%26")]
    [InlineData("é☃", "%C3%A9%E2%98%83")]
    public void Percent_encoding_keeps_only_the_unreserved_characters(string text, string encoded) =>
        Assert.Equal(encoded, OAuth1Signer.PercentEncode(text));

    /// <summary>
    /// A null second argument means the input must be refused. One leading "?" or "#" is dropped,
    /// and "+" turns into a space before the escapes are decoded: "t%2Bk" gives "t+k" but "a+b"
    /// gives "a b". An empty input is an empty map, yet an empty piece between two "&amp;" is an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("?a=1", "a=1")]
    [InlineData("#oauth_verifier=x", "oauth_verifier=x")]
    [InlineData("oauth_token=t%2Bk&oauth_verifier=a+b", "oauth_token=t+k;oauth_verifier=a b")]
    [InlineData("", "")]
    [InlineData("?", "")]
    [InlineData("a", null)]
    [InlineData("a=1&a=2", null)]
    [InlineData("=1", null)]
    [InlineData("a=", null)]
    [InlineData("a=1&&b=2", null)]
    public void The_form_parser_takes_name_value_pieces_and_refuses_the_rest(string input, string? pairs)
    {
        if (pairs == null)
        {
            Assert.Throws<FormatException>(() => VellpaneTwitterAuthFlow.ParseFormUrlEncodedString(input));
            return;
        }
        Dictionary<string, string> map = VellpaneTwitterAuthFlow.ParseFormUrlEncodedString(input);
        // Joining the map also checks that the pairs come out in the order of the input.
        Assert.Equal(pairs, string.Join(";", map.Select(p => p.Key + "=" + p.Value)));
    }
}

/// <summary>The Twitter PIN flow against a fake of the API's routes, through the boot's transport; the GitHub page sign-in; the providers.</summary>
public sealed class WebSignInTests : FoundationTestBase
{
    /// <summary>
    /// Serves as the HTTP handler given to Boot. It records each request, and an entry in Answers
    /// replaces the reply of that route.
    /// </summary>
    private readonly TwitterApiFake m_api = new();
    private readonly PageBrowser m_browser = new();
    private readonly AllLinesLog m_lines = new();

    /// <summary>
    /// The plugin container is reached statically and outlives the test, so Dispose has to take
    /// this plugin out again or it would go on collecting lines of later tests.
    /// </summary>
    public WebSignInTests() => QoLogger.GetPluginContainer().AddPlugin(m_lines);

    public override void Dispose()
    {
        QoLogger.GetPluginContainer().RemovePlugin(m_lines);
        base.Dispose();
    }

    /// <summary>
    /// The key and secret can be passed as empty strings to boot a game that has no consumer pair.
    /// </summary>
    private void Boot(string key = k_key, string secret = k_secret)
    {
        GameBoot.Install(m_host, new GameBootOptions
        {
            AutoPlay = false,
            DataPolicy = Orrowin.services.datapolicy.DataPolicyAnswers.Accept,
            HttpHandler = m_api,
            ServerAddresses = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [EditionSettings.TwitterApi] = k_base,
                [EditionSettings.TwitterConsumerKey] = key,
                [EditionSettings.TwitterConsumerSecret] = secret,
            },
        });
        // The factory hands out the same browser for each flow, so Opened counts the pages of all
        // flows in a test.
        OAuthSignIn.Browser = () => m_browser;
        Frame();
    }

    /// <summary>The page the player sees: it stays open until the test closes it or lets it redirect.</summary>
    private sealed class PageBrowser : IAuthBrowser
    {
        public readonly List<(string Url, string Callback)> Opened = new();
        /// <summary>
        /// With asynchronous continuations, SetResult in a test does not run the flow inside that
        /// call; the test has to run frames before it sees the effect.
        /// </summary>
        public TaskCompletionSource<AuthBrowserResult> Page { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// The token of the latest opening only. A test that needs the token of an earlier page
        /// must copy it before the next page opens.
        /// </summary>
        public CancellationToken Cancel { get; private set; }

        /// <summary>
        /// A result set before this call would go to the previous source and be lost. The returned
        /// task does not react to the token, so a cancelled flow has to end without waiting for the
        /// page.
        /// </summary>
        public Task<AuthBrowserResult> StartAsync(string startUrl, string callbackUri, CancellationToken cancel)
        {
            Opened.Add((startUrl, callbackUri));
            Cancel = cancel;
            Page = new TaskCompletionSource<AuthBrowserResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            return Page.Task;
        }
    }

    /// <summary>Runs the call in a frame, as the game's own callers do: what it awaits continues on the main thread.</summary>
    private T OnMainThread<T>(Func<T> call) where T : class
    {
        // Stays null until Frame has run the queue; the return relies on one frame being enough
        // for the queued call. When T is a task, the task itself comes back, possibly still
        // running.
        T? value = null;
        m_host.MainThread.Enqueue(() => value = call());
        Frame();
        return value!;
    }

    /// <summary>
    /// Called straight from the test, so whatever the flow does before its first real wait is
    /// already done when the task is returned.
    /// </summary>
    private Task<AuthResult> StartTwitter()
    {
        var flow = new VellpaneTwitterAuthFlow();
        return flow.StartAuth();
    }

    /// <summary>
    /// Opened is not cleared between flows, so this only detects the first page; a second one is
    /// awaited by its count.
    /// </summary>
    private void UntilPageOpen() => Assert.True(FramesUntil(() => m_browser.Opened.Count > 0), "the authorization page opened");

    /// <summary>
    /// Runs frames until the end, so reading Result cannot block. Failed sign-ins also arrive here
    /// as a result, with their status and message.
    /// </summary>
    private AuthResult UntilDone(Task<AuthResult> task)
    {
        Assert.True(FramesUntil(() => task.IsCompleted), "the flow ended");
        return task.Result;
    }

    /// <summary>
    /// Runs no frames: the task must already have finished, which shows that the call under test
    /// needed no further waiting.
    /// </summary>
    private static T Completed<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    /// <summary>
    /// Searches both the logger's lines and the engine log, by substring, so a secret embedded in a
    /// longer line or address is found too.
    /// </summary>
    private void AssertNoSecretLogged()
    {
        string[] lines = [.. m_lines.Lines, .. m_engineLog.Select(l => l.Text)];
        foreach (string secret in s_secrets)
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The rows pair two accepted status codes, 200 and 201, with the two places a redirect may
    /// carry its values, the query and the fragment.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, '?')]
    [InlineData(HttpStatusCode.Created, '#')]
    public void A_redirect_with_the_verifier_signs_in_with_the_request_token_and_ends_with_the_access_pair(HttpStatusCode requestTokenStatus, char separator)
    {
        Boot();
        if (requestTokenStatus != HttpStatusCode.OK)
        {
            // The replacement changes the status but carries the fake's own request token and
            // secret, so the later signature checks still hold.
            m_api.Answers["oauth/request_token"] = (requestTokenStatus, "oauth_token=" + k_requestToken + "&oauth_token_secret=" + k_requestSecret + "&oauth_callback_confirmed=true");
        }
        // A pair of an earlier sign-in: the request-token step empties it, so the exchange is signed with the request token.
        Oauth.accessToken = "stale-token";
        Oauth.accessTokenSecret = "stale-secret";
        Task<AuthResult> task = StartTwitter();
        UntilPageOpen();
        Assert.Equal((k_base + "oauth/authorize?oauth_token=" + k_requestToken, VellpaneTwitterAuthFlow.k_oobCallback), m_browser.Opened.Single());
        m_browser.Page.SetResult(new AuthBrowserResult("fennarow://auth" + separator + "oauth_token=" + k_requestToken + "&oauth_verifier=" + k_pin));
        AuthResult result = UntilDone(task);

        Assert.Equal((ResultStatus.TOKEN, k_accessToken, k_accessSecret, ""), (result.Result, result.Token, result.TokenSecret, result.ErrorMsg));
        // Single also proves that the step was sent exactly once; the same goes for the exchange
        // below.
        TwitterApiFake.Seen request = m_api.Requests.Single(r => r.Path == "oauth/request_token");
        Assert.True(request.SignatureOk);
        Assert.Equal("oob", request.OAuth["oauth_callback"]);
        // The stale pair set above must not leak into this request, which is signed without a
        // token.
        Assert.False(request.OAuth.ContainsKey("oauth_token"));
        TwitterApiFake.Seen exchange = m_api.Requests.Single(r => r.Path == "oauth/access_token");
        Assert.True(exchange.SignatureOk);
        Assert.Equal(k_requestToken, exchange.OAuth["oauth_token"]);
        // The verifier travels twice, in the form body and among the signed OAuth parameters.
        Assert.Equal((k_pin, k_pin), (exchange.Form["oauth_verifier"], exchange.OAuth["oauth_verifier"]));
        Assert.Equal("tester", Client.screenName);

        // The account check afterwards is signed with the access pair; its answer changes nothing.
        Assert.True(FramesUntil(() => m_api.Count("1.1/account/verify_credentials.json") == 1));
        TwitterApiFake.Seen verify = m_api.Requests.Single(r => r.Path == "1.1/account/verify_credentials.json");
        Assert.Equal(("GET", "true", k_accessToken, true), (verify.Method, verify.Query["include_email"], verify.OAuth["oauth_token"], verify.SignatureOk));

        // Both logged addresses stop before their parameters, which hold the request token and the
        // verifier.
        Assert.Contains("Auth flow received callback url: fennarow://auth", m_lines.Lines);
        Assert.Contains("Starting auth flow with url: " + k_base + "oauth/authorize; Callback scheme: fennarow", m_lines.Lines);
        AssertNoSecretLogged();
    }

    [Fact]
    public void With_the_page_closed_a_PIN_typed_later_ends_the_flow_with_the_token_and_secret_only()
    {
        Boot();
        Task<AuthResult> task = StartTwitter();
        UntilPageOpen();
        // A null address means the page closed without a redirect. That does not fail the flow: it
        // logs that it waits for a PIN and stays pending.
        m_browser.Page.SetResult(new AuthBrowserResult(null, 3, "closed by the player"));
        Assert.True(FramesUntil(() => m_lines.Lines.Contains("等待输入pin")));
        // A few more frames show that the flow really keeps waiting and does not send an exchange
        // on its own.
        Frames(5);
        Assert.False(task.IsCompleted);
        Assert.Equal(0, m_api.Count("oauth/access_token"));

        // The blanks around the PIN must not spoil the exchange.
        VellpaneTwitterAuthFlow.Ins!.GenerateAccessTokenWithPin(" " + k_pin + " ");
        AuthResult result = UntilDone(task);
        Assert.Equal((ResultStatus.TOKEN, k_accessToken, k_accessSecret), (result.Result, result.Token, result.TokenSecret));
        Assert.Equal(("", "", "", ""), (result.IdToken, result.UserId, result.UserName, result.ErrorMsg));

        // A PIN after the end sends nothing.
        VellpaneTwitterAuthFlow.Ins!.GenerateAccessTokenWithPin(k_pin);
        Frames(5);
        Assert.Equal(1, m_api.Count("oauth/access_token"));
        AssertNoSecretLogged();
    }

    /// <summary>
    /// The error texts are compared whole, so "net work error" and "network error" are two
    /// different messages for two steps. A refused request gives its code followed by the body: 401
    /// with "denied" becomes "code = 401 denied", and 500 with an empty body becomes "code = 500"
    /// with no trailing blank.
    /// </summary>
    public static TheoryData<string, HttpStatusCode?, string, string?, string> Failures => new()
    {
        // route whose answer is replaced, its status (none: no answer), its body, the redirect (none: the page closes, then the PIN), the error.
        { "oauth/request_token", null, "", null, "net work error" },
        { "oauth/request_token", HttpStatusCode.Unauthorized, "denied", null, "code = 401 denied" },
        { "oauth/request_token", HttpStatusCode.OK, "oauth_token=x", null, "the request-token answer is not in the expected form" },
        { "oauth/access_token", null, "", null, "network error" },
        { "oauth/access_token", HttpStatusCode.InternalServerError, "", null, "code = 500" },
        { "oauth/access_token", HttpStatusCode.OK, "oauth_token=a&oauth_token_secret=b&user_id=1", null, "the access-token answer is not in the expected form" },
        { "", null, "", "fennarow://auth?oauth_token=" + k_requestToken, VellpaneTwitterAuthFlow.k_noVerifier },
        { "", null, "", "fennarow://auth?oauth_token=" + k_requestToken + "&oauth_verifier=1&oauth_verifier=2", "the callback address is not in the expected form: the name oauth_verifier repeats" },
        { "", null, "", "fennarow://auth#oauth_verifier", "the callback address is not in the expected form: a piece has no name, equals sign and value" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_step_or_an_answer_out_of_form_ends_the_flow_failed_with_its_reason(string route, HttpStatusCode? status, string body, string? redirect, string error)
    {
        Boot();
        // An empty route marks the rows that fail through their redirect; there the fake keeps its
        // normal answers.
        if (route.Length > 0)
        {
            m_api.Answers[route] = (status, body);
        }
        Task<AuthResult> task = StartTwitter();
        // A failed request-token step ends the flow before there is any address to open.
        bool pageExpected = route != "oauth/request_token";
        if (pageExpected)
        {
            UntilPageOpen();
            if (redirect != null)
            {
                m_browser.Page.SetResult(new AuthBrowserResult(redirect));
            }
            else
            {
                m_browser.Page.SetResult(new AuthBrowserResult(null, 1, "closed"));
                // No frame runs between closing the page and this call, so the flow must accept a
                // PIN that arrives before it has dealt with the closed page.
                VellpaneTwitterAuthFlow.Ins!.GenerateAccessTokenWithPin(k_pin);
            }
        }
        AuthResult result = UntilDone(task);
        Assert.Equal((ResultStatus.FAILED, error, "", ""), (result.Result, result.ErrorMsg, result.Token, result.TokenSecret));
        Assert.Equal(pageExpected, m_browser.Opened.Count == 1);
        // The exchange is sent only when a PIN was given. A bad redirect ends the flow before it,
        // as does a failed request-token step.
        Assert.Equal(redirect == null && pageExpected ? 1 : 0, m_api.Count("oauth/access_token"));
        if (pageExpected)
        {
            // The page of an ended flow is closed.
            Assert.True(m_browser.Cancel.IsCancellationRequested || m_browser.Page.Task.IsCompleted);
        }
        AssertNoSecretLogged();
    }

    [Theory]
    [InlineData("", k_secret)]
    [InlineData(k_key, "")]
    public void Without_the_consumer_pair_the_flow_fails_at_once_and_sends_nothing(string key, string secret)
    {
        Boot(key, secret);
        Task<AuthResult> task = StartTwitter();
        // No frame has run since the start, so the missing pair must be noticed before anything is
        // awaited.
        AuthResult result = Completed(task);
        Assert.Equal((ResultStatus.FAILED, VellpaneTwitterAuthFlow.k_noConsumerPair), (result.Result, result.ErrorMsg));
        // Gives a request or page that was wrongly queued the time to show up before the checks
        // for emptiness.
        Frames(10);
        Assert.Empty(m_api.Requests);
        Assert.Empty(m_browser.Opened);
    }

    [Fact]
    public void A_newer_flow_ends_the_waiting_one_failed_and_takes_the_PIN()
    {
        Boot();
        Task<AuthResult> first = StartTwitter();
        UntilPageOpen();
        // Copied now because the second page overwrites Cancel.
        CancellationToken firstPage = m_browser.Cancel;
        Assert.False(first.IsCompleted);
        // The newer flow starts through the provider, which shows that the replacement also works
        // across the two ways of starting one.
        Task<AuthResult?> second = OnMainThread(() => new TwitterProviderV1().StartLogin());
        AuthResult replaced = Completed(first);
        Assert.Equal((ResultStatus.FAILED, VellpaneTwitterAuthFlow.k_replaced), (replaced.Result, replaced.ErrorMsg));
        Assert.True(firstPage.IsCancellationRequested);

        Assert.True(FramesUntil(() => m_browser.Opened.Count == 2));
        // Ins now refers to the newer flow. Its page is not settled in this test, so the PIN is
        // accepted while the page is still open.
        VellpaneTwitterAuthFlow.Ins!.GenerateAccessTokenWithPin(k_pin);
        Assert.True(FramesUntil(() => second.IsCompleted));
        AuthResult signedIn = Completed(second)!;
        Assert.Equal((ResultStatus.TOKEN, k_accessToken), (signedIn.Result, signedIn.Token));
    }

    /// <summary>
    /// The accessToken column is both what the page answers and what the result must hold. A
    /// cancelled page comes out as FAILED with code 2, the other failures carry code 1, and a TOKEN
    /// answer with an empty access token counts as a failure.
    /// </summary>
    [Theory]
    [InlineData(ResultStatus.TOKEN, "gh-access-1", "", ResultStatus.TOKEN, "")]
    [InlineData(ResultStatus.FAILED, "", "server_error", ResultStatus.FAILED, "Error happened: 1 server_error")]
    [InlineData(ResultStatus.CANCELED, "", "", ResultStatus.FAILED, "Error happened: 2 the sign-in was cancelled")]
    [InlineData(ResultStatus.TOKEN, "", "", ResultStatus.FAILED, "Error happened: 1 no access token was given")]
    public void The_GitHub_page_sign_in_gives_the_access_token_alone_or_fails(ResultStatus answer, string accessToken, string error, ResultStatus status, string message)
    {
        Boot();
        // The id token and user id are filled in so that the later check for empty fields proves
        // they were dropped.
        var oauth = new OneAnswer(new OAuthSignInResult(answer, IdToken: "id-token", AccessToken: accessToken, UserId: "github-user-1", Error: error));
        OAuthSignIn.Current = () => oauth;
        Task<AuthResult?> login = OnMainThread(() => new GithubProvider().StartLogin());
        Assert.True(FramesUntil(() => login.IsCompleted));
        AuthResult result = Completed(login)!;
        Assert.Equal((status, accessToken, message), (result.Result, result.Token, result.ErrorMsg));
        Assert.Equal(("", "", ""), (result.TokenSecret, result.IdToken, result.UserId));
        Assert.Equal(OAuthSignIn.k_github, oauth.Provider);
        // The template's instance goes once the sign-in ended.
        Assert.Empty(m_host.FindAll<GithubAuthenticationController>());
        Assert.DoesNotContain(m_lines.Lines, l => l.Contains("gh-access-1", StringComparison.Ordinal));
    }

    private sealed class OneAnswer(OAuthSignInResult answer) : IOAuthSignIn
    {
        public string? Provider { get; private set; }

        public async Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel)
        {
            Provider = provider;
            // Yields once so that the answer is not ready when the call returns and the caller has
            // to continue after a real wait.
            await Task.Yield();
            return answer;
        }
    }

    [Fact]
    public void A_missing_template_or_controller_gives_no_result_and_says_so_once()
    {
        Boot();
        // Taking the templates away after the boot makes the providers' lookup fail, which must
        // give a null result at once and not an exception.
        PrefabDB.WithdrawResource(GithubAuthenticationController.k_templateName);
        PrefabDB.WithdrawResource(TwitterAuthenticationController.k_templateName);
        Assert.Null(Completed(new GithubProvider().StartLogin()));
        Assert.Null(Completed(new TwitterProvider().StartLogin()));
        // The whole line is compared and must occur exactly once. The two messages differ in a
        // blank before the last word.
        Assert.Single(m_lines.Lines, "没有找到Auth/GithubLogin预制体");
        Assert.Single(m_lines.Lines, "没有找到Auth/TwitterLogin 预制体");

        // This template exists but its object has no controller, so the lookup succeeds and the
        // next check, for the component, is the one that fails.
        PrefabDB.RegisterResource(GithubAuthenticationController.k_templateName, static (host, parent) => new SceneObject(host, "Empty", parent));
        Assert.Null(Completed(new GithubProvider().StartLogin()));
        Assert.Single(m_lines.Lines, "Auth/GithubLogin没有组件GithubAuthenticationController");
    }

    [Fact]
    public void The_web_sign_ins_register_GitHub_and_the_Twitter_PIN_flow_with_the_backends_logger()
    {
        var table = new Dictionary<AuthMgr.LoginPlatformId, IAuthProvider>();
        WebSignInProviders.Register(table, QoLogger.GetLogWriter("backend"));
        // The count rules out any further registration, and the type check below tells
        // TwitterProviderV1 apart from TwitterProvider.
        Assert.Equal(2, table.Count);
        Assert.IsType<GithubProvider>(table[AuthMgr.LoginPlatformId.Github]);
        Assert.IsType<TwitterProviderV1>(table[AuthMgr.LoginPlatformId.Twitter]);
    }
}
