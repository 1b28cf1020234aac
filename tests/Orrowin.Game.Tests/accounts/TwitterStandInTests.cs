using System.Net;
using System.Text.Json;
using Orrowin.DevServer;
using static Orrowin.Game.Tests.accounts.SignInStandInHost;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The Twitter stand-in: RFC 5849 signatures, the PIN flow, and the requests it refuses.</summary>
[Collection(RunsBeside.Others + nameof(TwitterStandInTests))]
public sealed class TwitterStandInTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and theory row, so tokens, used
    /// nonces and the clock are not shared between them.
    /// </summary>
    private readonly SignInStandInHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_signer_reproduces_the_base_string_and_the_signature_of_RFC_5849()
    {
        // Section 3.4.1.1: parameters from the header, the query and the form body, with repeated names,
        // escapes, an empty value and a name without "=".
        List<KeyValuePair<string, string>> header = OAuth1.ParseHeader(
            "OAuth realm=\"Example\", oauth_consumer_key=\"9djdj82h48djs9d2\", oauth_token=\"kkg2d1bg8f75shh5\", oauth_signature_method=\"HMAC-SHA1\", " +
            "oauth_timestamp=\"137131201\", oauth_nonce=\"7d8f3e4a\", oauth_signature=\"bYT5CMsGcbgUdFHObYMEfcx6bsw%3D\"")!;
        // Joins the parameters of query, body and header. Both values of the repeated name a3 must
        // survive, "2 q" sorted before "a", and the realm and the signature must drop out.
        List<KeyValuePair<string, string>> signed = OAuth1.SignedParameters("?b5=%3D%253D&a3=a&c%40=&a2=r%20b", "c2&a3=2+q", header);
        // Values are encoded twice on their way into the base string. b5 arrives as %3D%253D and
        // decodes to "=%3D"; it is encoded to %3D%253D and, as part of the whole parameter string,
        // again to %253D%25253D.
        Assert.Equal(
            "POST&http%3A%2F%2Fexample.com%2Frequest&a2%3Dr%2520b%26a3%3D2%2520q%26a3%3Da%26b5%3D%253D%25253D%26c%2540%3D%26c2%3D%26oauth_consumer_key%3D9djdj82h48djs9d2%26oauth_nonce%3D7d8f3e4a%26oauth_signature_method%3DHMAC-SHA1%26oauth_timestamp%3D137131201%26oauth_token%3Dkkg2d1bg8f75shh5",
            OAuth1.BaseString("POST", OAuth1.BaseUri("http", "example.com", 80, "/request"), signed));
        // Scheme and host become lower case and an empty path becomes "/". Port 8080 stays because
        // it is not the default for https, while port 80 was dropped for http above.
        Assert.Equal("https://www.example.net:8080/", OAuth1.BaseUri("HTTPS", "WWW.Example.NET", 8080, ""));

        // That example's secrets are not published; section 1.2's are, with its signature.
        List<KeyValuePair<string, string>> photos = OAuth1.SignedParameters("file=vacation.jpg&size=original", null, OAuth1.ParseHeader(
            "OAuth realm=\"Photos\", oauth_consumer_key=\"dpf43f3p2l4k3l03\", oauth_token=\"nnpp935s01sl7vtp\", oauth_signature_method=\"HMAC-SHA1\", " +
            "oauth_timestamp=\"137131202\", oauth_nonce=\"chapoH\", oauth_signature=\"MdpQcU8iPSUjWoN%2FUDMsK2sui9I%3D\"")!);
        // The signature is compared in its decoded form, with "/" where the header has %2F.
        Assert.Equal("MdpQcU8iPSUjWoN/UDMsK2sui9I=", OAuth1.Sign(OAuth1.BaseString("GET", "http://photos.example.net/photos", photos), "kd94hf93k423kf44", "pfkkdhi9sl3r4s00"));
        // Only letters, digits and "-", ".", "_", "~" stay as they are. A space becomes %20 and
        // not "+", and é is encoded as its two UTF-8 bytes.
        Assert.Equal("%21%28%29%2A%27%20~-._%C3%A9", OAuth1.Encode("!()*' ~-._é"));
    }

    /// <summary>
    /// Signed with the consumer pair alone, as there is no token yet. The secret is returned along
    /// with the token because Exchange has to sign with it.
    /// </summary>
    private (string Token, string Secret) RequestToken()
    {
        HttpResponseMessage reply = m_host.Twitter1(HttpMethod.Post, "twitter/oauth/request_token", [("oauth_callback", "oob")], new TwitterSigning());
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Dictionary<string, string> answer = OAuth1.ParseForm(Text(reply)).ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal("true", answer["oauth_callback_confirmed"]);
        return (answer["oauth_token"], answer["oauth_token_secret"]);
    }

    /// <summary>
    /// Approves as test user 2 unless told otherwise, which is why the flow test expects
    /// twitter-user-2.
    /// </summary>
    private string Pin(string requestToken, string link = "user-2")
    {
        HttpResponseMessage page = m_host.Get("twitter/oauth/authorize?oauth_token=" + Uri.EscapeDataString(requestToken));
        Dictionary<string, string> links = Links(Text(page));
        Assert.Equal(["user-1", "user-2", "user-3", "cancel"], links.Keys);
        string chosen = Text(m_host.Get(links[link]));
        // 15 is the length of the opening tag searched for, so "at" points to the first character
        // of the PIN.
        int at = chosen.IndexOf("<code id=\"pin\">", StringComparison.Ordinal) + 15;
        return chosen[at..chosen.IndexOf("</code>", at, StringComparison.Ordinal)];
    }

    private HttpResponseMessage Exchange((string Token, string Secret) request, string pin) =>
        m_host.Twitter1(HttpMethod.Post, "twitter/oauth/access_token", [("oauth_verifier", pin)], new TwitterSigning(request.Token, request.Secret));

    /// <summary>
    /// include_email gives the request a parameter outside the protocol's own, which a test can
    /// move out of the header or change after signing.
    /// </summary>
    private HttpResponseMessage Verify(TwitterSigning signing) =>
        m_host.Twitter1(HttpMethod.Get, "twitter/1.1/account/verify_credentials.json", [("include_email", "true")], signing);

    [Fact]
    public void The_pin_flow_gives_an_access_token_whose_user_the_identity_service_signs_in()
    {
        (string Token, string Secret) request = RequestToken();
        string pin = Pin(request.Token);
        Assert.Matches("^[0-9]{7}$", pin);

        HttpResponseMessage reply = Exchange(request, pin);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Dictionary<string, string> access = OAuth1.ParseForm(Text(reply)).ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(("twitter-user-2", "test_user_2"), (access["user_id"], access["screen_name"]));
        // The request token is spent.
        Assert.Equal(HttpStatusCode.Unauthorized, Exchange(request, pin).StatusCode);

        // From here on requests are signed with the access token and its own secret; the request
        // token's pair has served its purpose.
        JsonElement me = Json(Verify(new TwitterSigning(access["oauth_token"], access["oauth_token_secret"])));
        Assert.Equal(("twitter-user-2", "test_user_2"), (me.GetProperty("id_str").GetString(), me.GetProperty("screen_name").GetString()));
        // Own parameters only in the query or body, as other clients send them, sign as well.
        Assert.Equal(HttpStatusCode.OK, Verify(new TwitterSigning(access["oauth_token"], access["oauth_token_secret"], OwnParametersInHeader: false)).StatusCode);

        Assert.Equal("twitter-user-2", m_host.Twitter.UserOfAccess(access["oauth_token"], access["oauth_token_secret"]));
        // The access token alone is not enough: paired with the request token's secret it names no
        // user.
        Assert.Null(m_host.Twitter.UserOfAccess(access["oauth_token"], request.Secret));
        object credential = new { providerId = "twitter.com", accessToken = access["oauth_token"], secret = access["oauth_token_secret"] };
        string uid = m_host.SignIn(credential).Session!.Value.GetProperty("uid").GetString()!;
        // Signing in again with the same credential must lead to the same account, not to a new
        // one.
        Assert.Equal(uid, m_host.SignIn(credential).Session!.Value.GetProperty("uid").GetString());
        Assert.Equal("INVALID_IDP_RESPONSE", m_host.SignIn(new { providerId = "twitter.com", accessToken = access["oauth_token"], secret = "guess" }).Error);
    }

    /// <summary>
    /// The texts are both the row names and the keys that the test branches on. "no signature
    /// header" has no arm of its own and is handled by the default one, where a misspelt row would
    /// end up as well.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "timestamp 301 s behind", "timestamp 301 s ahead", "reused nonce", "other consumer secret", "unknown consumer key",
        "parameter changed after signing", "signed with the request token's secret", "no signature header", "wrong PIN", "cancelled request token",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_request_with_a_stale_timestamp_a_reused_nonce_or_a_signature_that_does_not_match_is_refused(string what)
    {
        (string Token, string Secret) request = RequestToken();
        string pin = Pin(request.Token);
        if (what == "wrong PIN")
        {
            // The guess must differ from the real PIN, so "0000001" is used in case the PIN
            // happens to be "0000000".
            Assert.Equal(HttpStatusCode.Unauthorized, Exchange(request, pin == "0000000" ? "0000001" : "0000000").StatusCode);
            // The request token is spent by the failed try.
            Assert.Equal(HttpStatusCode.Unauthorized, Exchange(request, pin).StatusCode);
            return;
        }
        if (what == "cancelled request token")
        {
            (string Token, string Secret) cancelled = RequestToken();
            Text(m_host.Get(Links(Text(m_host.Get("twitter/oauth/authorize?oauth_token=" + Uri.EscapeDataString(cancelled.Token))))["cancel"]));
            // The PIN is the one issued for the first request token, since the cancelled token's
            // page is only used to follow its cancel link.
            Assert.Equal(HttpStatusCode.Unauthorized, Exchange(cancelled, pin).StatusCode);
            return;
        }
        Dictionary<string, string> access = OAuth1.ParseForm(Text(Exchange(request, pin))).ToDictionary(p => p.Key, p => p.Value);
        // The accepted request that the rows below start from. The two checks at the edges of the
        // window also prove that it is valid, so a later 401 comes from the row's change.
        var good = new TwitterSigning(access["oauth_token"], access["oauth_token_secret"]);
        // Read once from the fake clock, which stands still here. The window can therefore be
        // tested to the second: 300 passes and 301 is refused, in both directions.
        long now = m_host.Time.GetUtcNow().ToUnixTimeSeconds();
        // The edges of the window still pass.
        Assert.Equal(HttpStatusCode.OK, Verify(good with { Timestamp = now - 300 }).StatusCode);
        Assert.Equal(HttpStatusCode.OK, Verify(good with { Timestamp = now + 300 }).StatusCode);

        // Each "with" copies the good signing and spoils one field. In the row with the changed
        // parameter, "true" is signed and "false" is sent; the header leaves the parameter out, so
        // the query holds its only copy.
        HttpResponseMessage reply = what switch
        {
            "timestamp 301 s behind" => Verify(good with { Timestamp = now - 301 }),
            "timestamp 301 s ahead" => Verify(good with { Timestamp = now + 301 }),
            "reused nonce" => Twice(() => Verify(good with { Nonce = "once" })),
            "other consumer secret" => Verify(good with { ConsumerSecret = m_host.Twitter.ConsumerSecret + "x" }),
            "unknown consumer key" => Verify(good with { ConsumerKey = "someone-else" }),
            "parameter changed after signing" => m_host.Twitter1(HttpMethod.Get, "twitter/1.1/account/verify_credentials.json", [("include_email", "true")],
                good with { OwnParametersInHeader = false }, sent: [("include_email", "false")]),
            "signed with the request token's secret" => Verify(good with { TokenSecret = request.Secret }),
            _ => m_host.Get("twitter/1.1/account/verify_credentials.json?include_email=true"),
        };
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
    }

    [Fact]
    public void Without_a_consumer_pair_every_signed_path_answers_401()
    {
        // A second host whose consumer pair is configured as empty; m_host keeps its normal pair
        // for the length check at the end.
        using var bare = new SignInStandInHost(new() { ["Twitter:ConsumerKey"] = "", ["Twitter:ConsumerSecret"] = "" });
        // The client signs with the same empty pair, so the two sides do not differ in their
        // values: the 401 must come from the pair being empty.
        HttpResponseMessage reply = bare.Twitter1(HttpMethod.Post, "twitter/oauth/request_token", [("oauth_callback", "oob")], new TwitterSigning(ConsumerKey: "", ConsumerSecret: ""));
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        // The shipped development pair has the form of Twitter's.
        Assert.Equal((21, 42), (m_host.Twitter.ConsumerKey.Length, m_host.Twitter.ConsumerSecret.Length));
    }

    private static HttpResponseMessage Twice(Func<HttpResponseMessage> send)
    {
        // The first use of the nonce has to succeed, otherwise the refusal of the second would not
        // show that repetition was the cause.
        Assert.Equal(HttpStatusCode.OK, send().StatusCode);
        return send();
    }
}
