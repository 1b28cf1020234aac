/*
 * Checks the personal-data exchange at three levels: whether a request counts as complete, whether
 * a reply answers its request and carries the right signature, and whether the client gets through
 * a whole delete call against an in-process server. Filled and With build requests, Reply builds a
 * signed answer that can be altered afterwards, and Delete runs the client until one of its
 * callbacks fires. The server and the client's reply check must hold the same secret for a delete
 * to succeed.
 */
using System.Net;
using System.Text;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.datapolicy.requests;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>The data-policy server's records, the reply check, and the game's client against the stand-in server.</summary>
public sealed class PersonalDataRequestTests : FoundationTestBase
{
    private const string k_secret = "s3cret-of-the-deployment";

    /// <summary>
    /// Sets the base fields and hands back the same object, so a request can be built inside a
    /// collection initializer. The type parameter keeps the concrete request type, which Reply's
    /// callers and the client's typed methods need. Fields of the derived type, such as Email, are
    /// left as the caller set them.
    /// </summary>
    private static T Filled<T>(T request) where T : GDPRUserRequest
    {
        request.AppID = "reraderi";
        request.AppVersion = "1.0.8";
        request.UserID = "user-7";
        request.Platform = "android";
        request.SDKVersion = "0.3.14";
        request.Language = "English";
        return request;
    }

    /// <summary>
    /// Applied after Filled, so a case can take away one base field that Filled has just set, for
    /// example Language = null on an otherwise complete delete request.
    /// </summary>
    private static T With<T>(T request, Action<T> change)
    {
        change(request);
        return request;
    }

    /// <summary>
    /// Each row pairs a request with the expected result of Validate. The pairs differ in one field
    /// where possible: the show request fails without Email and passes with it, and the verify
    /// request needs both Email and EmailVerificationCode. The last two rows blank a base field of
    /// a request, which must fail whatever its own fields hold.
    /// </summary>
    public static TheoryData<GDPRUserRequest, bool> Requests => new()
    {
        { Filled(new DeletePersonalDataRequestRESTRequest()), true },
        { Filled(new GetUserDataRESTRequest()), true },
        { Filled(new ShowPersonalDataRequestRESTRequest()), false },
        { Filled(new ShowPersonalDataRequestRESTRequest { Email = "a@b.co" }), true },
        { Filled(new VerifyEmailForShowPersonalDataRESTRequest { Email = "a@b.co" }), false },
        { Filled(new VerifyEmailForShowPersonalDataRESTRequest { Email = "a@b.co", EmailVerificationCode = "1234" }), true },
        { Filled(new AcceptConsentRESTRequest()), false },
        { Filled(new DenyConsentRESTRequest { Locale = "de_DE" }), true },
        { Filled(new GetTextRESTRequest()), false },
        { With(Filled(new DeletePersonalDataRequestRESTRequest()), r => r.Language = null), false },
        { With(Filled(new AcceptToSRESTRequest()), r => r.UserID = ""), false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_is_complete_with_its_base_fields_language_and_own_fields(GDPRUserRequest request, bool valid) =>
        Assert.Equal(valid, request.Validate());

    /// <summary>
    /// Builds a reply that echoes the request's six fields, signs it with the given secret, and
    /// only then applies the change. A changed reply therefore carries the signature of its
    /// unchanged content. Status is set before signing but is no part of the signed text.
    /// </summary>
    private static DeletePersonalDataRequestRESTResponse Reply(GDPRUserRequest request, string secret, Action<Dictionary<string, object?>>? change = null, string status = "success")
    {
        var data = new Dictionary<string, object?>
        {
            ["appId"] = request.AppID,
            ["appVersion"] = request.AppVersion,
            ["language"] = request.Language,
            ["platform"] = request.Platform,
            ["sdkVersion"] = request.SDKVersion,
            ["userId"] = request.UserID,
        };
        var reply = new DeletePersonalDataRequestRESTResponse { ResponseTimestamp = 1_767_000_000, Status = status, userdata = data };
        reply.Header = GDPRReplyCheck.Sign(reply.CreateValidationString(secret), secret);
        // Must stay after the signing line: the cases need a reply whose user data was altered
        // once its header was already computed.
        change?.Invoke(data);
        return reply;
    }

    [Fact]
    public void The_validation_text_joins_the_user_data_the_stamp_and_the_secret_with_dashes()
    {
        DeletePersonalDataRequestRESTResponse reply = Reply(Filled(new DeletePersonalDataRequestRESTRequest()), k_secret);
        // The parts stand in alphabetical order of their field names, not in the order of Reply's
        // dictionary: appId, appVersion, language, platform, the timestamp, sdkVersion, userId,
        // and the secret last. The timestamp 1_767_000_000 is written as plain digits. A change of
        // order or separator changes the signature on both sides.
        Assert.Equal("reraderi-1.0.8-English-android-1767000000-0.3.14-user-7-" + k_secret, reply.CreateValidationString(k_secret));
    }

    /// <summary>
    /// A null problem means the reply is accepted. The expected texts also fix the order of the
    /// checks: a changed userId or a removed key leaves the signature stale too, yet the reported
    /// problem is the field or the structure, not the signature.
    /// </summary>
    public static TheoryData<string, string?> Replies => new()
    {
        { "genuine", null },
        { "signed with another secret", "the reply's signature does not match" },
        { "another user", "the reply's userId is not the request's" },
        { "a user-data key missing", "the reply lacks its status or user data" },
        { "no status", "the reply lacks its status or user data" },
        { "an error status", "the reply's status is an error" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_is_taken_only_when_it_answers_the_request_and_is_signed_with_the_shared_secret(string kind, string? problem)
    {
        DeletePersonalDataRequestRESTRequest request = Filled(new DeletePersonalDataRequestRESTRequest());
        // The strings must match the rows of Replies exactly, because a kind without its own arm
        // falls to the last one and builds the genuine reply.
        DeletePersonalDataRequestRESTResponse reply = kind switch
        {
            "signed with another secret" => Reply(request, "another"),
            // The user id changed after signing: the signature no longer covers it either.
            "another user" => Reply(request, k_secret, d => d["userId"] = "user-8"),
            "a user-data key missing" => Reply(request, k_secret, d => d.Remove("sdkVersion")),
            "no status" => Reply(request, k_secret, status: ""),
            "an error status" => Reply(request, k_secret, status: "error"),
            _ => Reply(request, k_secret),
        };
        Assert.Equal(problem, new GDPRReplyCheck(k_secret).Problem(request, reply));
    }

    [Fact]
    public void Without_a_secret_only_the_structure_is_checked_and_that_is_reported_once()
    {
        DeletePersonalDataRequestRESTRequest request = Filled(new DeletePersonalDataRequestRESTRequest());
        var check = new GDPRReplyCheck("");
        // Both calls use the same check object and a reply signed with a secret it was not given.
        // Neither is refused, and the single log record asserted at the end covers all three
        // calls, so the notice is not repeated per reply.
        Assert.Null(check.Problem(request, Reply(request, "whatever")));
        Assert.Null(check.Problem(request, Reply(request, "whatever")));
        // Leaving out the signature does not relax the field comparison: a reply for another user
        // is still refused.
        Assert.Equal("the reply's userId is not the request's", check.Problem(request, Reply(request, "", d => d["userId"] = "someone")));
        Assert.Single(m_logs.Records, r => r.message.Contains(GDPRReplyCheck.k_noSecretLine, StringComparison.Ordinal));
    }

    /// <summary>
    /// Sends one delete through a new client and returns whichever callback fired, with the other
    /// value null. The callbacks only store into locals; the loop advances frames until one is set,
    /// and the assertion fails the test if neither arrives. The client secret is a parameter so
    /// that it can differ from the server's.
    /// </summary>
    private (QoRESTBaseResponse? Reply, QoRESTErrorResponse? Error) Delete(HttpMessageHandler http, string clientSecret, DeletePersonalDataRequestRESTRequest request)
    {
        var web = new WebRequests(WebEndpoint.FromSetting(DataPolicyServerInProcess.k_dataPolicyAddress + "/"), m_host.MainThread, http);
        using var client = new GDPRClientAPIAdapter(web, new GDPRReplyCheck(clientSecret));
        QoRESTBaseResponse? reply = null;
        QoRESTErrorResponse? error = null;
        client.DeletePersonalDataRequest(request, (r, _) => reply = r, (e, _) => error = e);
        Assert.True(FramesUntil(() => reply != null || error != null));
        return (reply, error);
    }

    [Fact]
    public void The_stand_in_erases_what_it_holds_for_that_install_only_and_its_signed_answer_passes_the_games_check()
    {
        using var server = new DataPolicyServerInProcess(k_secret);
        var fields = new Dictionary<string, string> { ["email"] = "a@b.co" };
        server.DataPolicy.Hold("user-7", "/personal-data/show", fields);
        // A second user's record with the same path and fields shows that the erasure goes by user
        // id.
        server.DataPolicy.Hold("user-9", "/personal-data/show", fields);

        (QoRESTBaseResponse? reply, QoRESTErrorResponse? error) = Delete(server.Http, k_secret, Filled(new DeletePersonalDataRequestRESTRequest()));
        Assert.Null(error);
        Assert.Equal("user-7", Assert.IsType<DeletePersonalDataRequestRESTResponse>(reply).UserDataText("userId"));
        Assert.Empty(server.DataPolicy.HeldFor("user-7"));
        Assert.Single(server.DataPolicy.HeldFor("user-9"));

        // The same answer under another secret is refused, and so is the stand-in's error switch.
        Assert.NotNull(Delete(server.Http, "not the server's", Filled(new DeletePersonalDataRequestRESTRequest())).Error);
        // The record erased by the first delete is put back before the failing call, so that
        // finding it afterwards proves a failed request erases nothing.
        server.DataPolicy.FailWith = 500;
        server.DataPolicy.Hold("user-7", "/personal-data/show", fields);
        Assert.NotNull(Delete(server.Http, k_secret, Filled(new DeletePersonalDataRequestRESTRequest())).Error);
        Assert.Single(server.DataPolicy.HeldFor("user-7"));
    }

    [Fact]
    public async Task The_stand_in_checks_the_fields_of_each_request_and_serves_the_legal_pages()
    {
        using var server = new DataPolicyServerInProcess("");
        // This client posts directly, without the game's adapter, so the answers below come from
        // the server's own checks. disposeHandler: false keeps the client from disposing the
        // server's handler.
        using var http = new HttpClient(server.Http, disposeHandler: false) { BaseAddress = new Uri(DataPolicyServerInProcess.k_address) };
        // Email is left unset, so the server must answer 400, name the field, and record nothing
        // for the user.
        string show = Filled(new ShowPersonalDataRequestRESTRequest()).ToJson().ToJsonString();
        using HttpResponseMessage missing = await http.PostAsync("datapolicy/v2/personal-data/show", new StringContent(show, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, missing.StatusCode);
        Assert.Contains("missing field email", await missing.Content.ReadAsStringAsync());
        Assert.Empty(server.DataPolicy.HeldFor("user-7"));

        foreach ((string path, string heading) in new[] { ("legal/terms", "Terms of Service"), ("legal/privacy", "Privacy Policy") })
        {
            using HttpResponseMessage page = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("<h1>" + heading + "</h1>", await page.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public void Without_a_server_address_the_client_fails_at_once_and_sends_nothing()
    {
        using var client = new GDPRClientAPIAdapter(new WebRequests(WebEndpoint.Off), new GDPRReplyCheck(k_secret));
        QoRESTErrorResponse? error = null;
        // No frame is advanced before the assertions, so the error callback has to run inside this
        // call. The success callback fails the test if it is ever reached.
        client.DeletePersonalDataRequest(Filled(new DeletePersonalDataRequestRESTRequest()), (_, _) => Assert.Fail("no answer without a server"), (e, _) => error = e);
        Assert.False(client.IsEnabled);
        Assert.Equal("no data-policy server is set", error?.ErrorMessage);
    }
}
