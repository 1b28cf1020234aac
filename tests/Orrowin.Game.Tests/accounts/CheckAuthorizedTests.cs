/*
 * Tests the authorization check by its result, the requests it sent and the error lines it logged.
 * Most tests put a recording handler in place of the network, which returns a fixed answer and
 * keeps each URL and Authorization header; the last one asks the in-process server. Init supplies
 * the app id for the query and is called before each check.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.accounts.providers;
using Orrowin.DevServer;
using Orrowin.Game.Tests.foundation;
using Orrowin.Game.Tests.save;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The authorization check: exactly "200" passes, four tries, the token only in the header.</summary>
public sealed class CheckAuthorizedTests : FoundationTestBase
{
    private const string k_server = "https://auth.example.test:9443/";

    /// <summary>
    /// Raw bytes keep the body exactly as written, so a trailing newline or leading space reaches
    /// the check.
    /// </summary>
    private static HttpResponseMessage Text(HttpStatusCode status, string body) =>
        new(status) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };

    private static Task<bool> Check(CheckAuthorized check, string token = "tok", string openId = "qq-user-1") =>
        check.CheckValid(token, openId, 0, CheckAuthorized.Platform.QQ);

    /// <summary>
    /// Keeps whole lines, so a test compares the code after the prefix as well as the number of
    /// failures.
    /// </summary>
    private string[] RequestErrors() => m_engineLog.Where(l => l.Text.StartsWith(CheckAuthorized.k_requestError, StringComparison.Ordinal)).Select(l => l.Text).ToArray();

    /// <summary>
    /// A non-empty body with status 200 is final after one request, right or wrong. An empty body
    /// or a 500 is tried again, up to four requests, and a 500 fails even when its text is "200".
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "200", true, 1)]
    [InlineData(HttpStatusCode.OK, "200\n", false, 1)]
    [InlineData(HttpStatusCode.OK, " 200", false, 1)]
    [InlineData(HttpStatusCode.OK, "401", false, 1)]
    [InlineData(HttpStatusCode.OK, "", false, 4)]
    [InlineData(HttpStatusCode.InternalServerError, "200", false, 4)]
    public async Task Only_the_text_200_passes_and_empty_answers_are_tried_four_times(HttpStatusCode status, string body, bool valid, int requests)
    {
        var http = new RecordingHandler(_ => Text(status, body));
        var check = new CheckAuthorized(k_server, http);
        check.Init("1");

        Assert.Equal(valid, await Check(check));
        Assert.Equal(requests, http.Requests.Count);
        string code = ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each failed try logs one line with its HTTP status, so an empty answer logs code 200
        // four times. A wrong text such as "401" is an answer, not a request error, and logs
        // nothing.
        Assert.Equal(Enumerable.Repeat(CheckAuthorized.k_requestError + code, requests == 4 ? 4 : 0), RequestErrors());
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://auth.example.test/")]
    public async Task An_off_or_clear_text_server_fails_at_once_with_code_0_four_times(string endPoint)
    {
        // Would pass any request, so a false result with nothing recorded shows that the check
        // refused before sending.
        var http = new RecordingHandler(_ => Text(HttpStatusCode.OK, "200"));
        var check = new CheckAuthorized(endPoint, http);
        check.Init("1");
        Assert.False(await Check(check));
        Assert.Empty(http.Requests);
        // Code 0 stands where no HTTP status was received; the four tries are still made and
        // logged.
        Assert.Equal(Enumerable.Repeat(CheckAuthorized.k_requestError + "0", 4), RequestErrors());
    }

    [Fact]
    public async Task Values_are_percent_encoded_and_the_token_goes_only_in_the_header()
    {
        var http = new RecordingHandler(_ => Text(HttpStatusCode.OK, "200"));
        var check = new CheckAuthorized(k_server, http);
        // The app id and open id contain & and =, which unencoded would split into extra query
        // parameters: "a&openid=b c" must arrive as "a%26openid%3Db%20c".
        check.Init("app&id=2");
        Assert.True(await check.CheckValid("t&k=1 x", "a&openid=b c", 3, CheckAuthorized.Platform.WX));
        (string url, string authorization) = Assert.Single(http.Requests);
        Assert.Equal(k_server + "check_authorized?appid=app%26id%3D2&openid=a%26openid%3Db%20c&platform=3&extra_platform=WX", url);
        // The header carries the token as it is, without percent encoding.
        Assert.Equal("Bearer t&k=1 x", authorization);
        Assert.DoesNotContain(m_engineLog, l => l.Text.Contains("t&k", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_stand_in_passes_a_token_issued_to_that_open_id_only()
    {
        using var server = new SaveStandInHost();
        // Knows a single pair: "tok" from "qq" belongs to "qq-user-1". Each refusal below changes
        // one value of the passing call.
        server.App.Services.GetRequiredService<SocialStandIn>().UserOfAccessToken = (provider, token) =>
            (provider, token) == ("qq", "tok") ? "qq-user-1" : null;
        var check = new CheckAuthorized(SaveStandInHost.k_address, server.Handler);
        check.Init("1");

        Assert.True(await Check(check));
        Assert.False(await Check(check, openId: "qq-user-2"));
        Assert.False(await Check(check, token: "other"));
        // Token and open id are those that passed; only the platform differs, and the lookup knows
        // the token for "qq" alone.
        Assert.False(await check.CheckValid("tok", "qq-user-1", 0, CheckAuthorized.Platform.WX));
    }
}
