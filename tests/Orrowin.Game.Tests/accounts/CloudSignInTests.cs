/*
 * Runs IdentityCloudAuth against an in-process FakeIdentityService, so sign-in, refresh, restore
 * and sign-out are checked without a real network. Start builds a service over the test's one
 * temporary folder, which is how a test plays a second launch of the game, and Stored reads the
 * record back from that folder. Work posted to the main thread waits in m_mainThread until Frame
 * runs it, so a test calls Frame both to count state changes and to clear earlier ones before the
 * step it checks. Revokes finish on their own after the call that caused them, so WaitFor polls
 * for them.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// The cloud sign-in over the identity service: who is signed in, what is stored where, refused tokens, refresh
/// with rotation, a restore without the network and sign-out.
/// </summary>
public sealed class CloudSignInTests : IDisposable
{
    private readonly OwnGame m_game = new();
    /// <summary>
    /// The service and the sign-in share this clock, so issue and expiry times agree, and a token
    /// ages only when a test advances it.
    /// </summary>
    private readonly FakeTimeProvider m_time = new(new DateTimeOffset(2026, 12, 29, 12, 0, 0, TimeSpan.Zero));
    private readonly FakeIdentityService m_service;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder and a stored record
    /// of its own.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-cloud-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Doubles as its own lock, because work can be posted from a thread other than the test's.
    /// </summary>
    private readonly List<Action> m_mainThread = new();
    /// <summary>The lines of this test's game.</summary>
    private readonly List<string> m_log = new();
    /// <summary>
    /// Every line of the process, whichever game wrote it, for the tokens that must show in none: a leak from work
    /// that lost its game is a leak all the same (the tokens are random, so no test beside this one writes them).
    /// </summary>
    private readonly List<string> m_everyLine = new();
    /// <summary>
    /// A test may start several services over one folder; all are kept here so that Dispose ends
    /// the earlier ones too.
    /// </summary>
    private readonly List<IdentityCloudAuth> m_made = new();
    /// <summary>
    /// Counts the changes of all the services together, which is why Frame returns a difference and
    /// not the total.
    /// </summary>
    private int m_changes;

    public CloudSignInTests()
    {
        // Built here because a field initialiser cannot read another instance field, and the
        // service needs m_time.
        m_service = new FakeIdentityService(m_time);
        EngineLog.WrittenInGame += OnLog;
        EngineLog.Written += OnAnyLog;
    }

    public void Dispose()
    {
        // The order matters: the log handlers go first, then the sign-ins, then the service they
        // send to, and last the folder they write to. The folder is missing when a test stored
        // nothing, hence the check.
        EngineLog.Written -= OnAnyLog;
        EngineLog.WrittenInGame -= OnLog;
        m_made.ForEach(a => a.Dispose());
        m_service.Dispose();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        lock (m_log)
        {
            m_log.Add(text);
        }
    }

    private void OnAnyLog(EngineLogLevel level, string text)
    {
        lock (m_everyLine)
        {
            m_everyLine.Add(text);
        }
    }

    private static string[] Copy(List<string> lines)
    {
        // Takes the same lock as the writers, so the list passed in must be the field itself.
        // Searching the live list could throw if a background revoke logged a line meanwhile.
        lock (lines)
        {
            return lines.ToArray();
        }
    }

    /// <summary>
    /// A new store on each call has no memory of an earlier one, so what it reads must have reached
    /// the folder.
    /// </summary>
    private CredentialSecretStore Secrets() => new(new CredentialStore.FileCredentialStore(m_folder));

    /// <summary>A start of the game: a new service over the stored secrets of the folder.</summary>
    private IdentityCloudAuth Start(string? address = FakeIdentityService.k_base)
    {
        // The fake service is the HTTP handler, so requests end in this process. The callback only
        // queues the work; nothing runs until Frame.
        var auth = new IdentityCloudAuth(new WebRequests(WebEndpoint.FromSetting(address), handler: m_service), Secrets(), a =>
        {
            lock (m_mainThread)
            {
                m_mainThread.Add(a);
            }
        }, m_time);
        // Attached after the constructor has restored a stored user. The change is still heard
        // because it is raised from posted work, which runs at the next Frame.
        auth.StateChanged += () => m_changes++;
        m_made.Add(auth);
        return auth;
    }

    /// <summary>The frame: what was posted to the main thread runs; the count of state changes it raised.</summary>
    private int Frame()
    {
        int before = m_changes;
        Action[] queued;
        // Copied and cleared under the lock but run after it, so an action that posts another does
        // not alter the list being walked; the new one waits for the next Frame.
        lock (m_mainThread)
        {
            queued = m_mainThread.ToArray();
            m_mainThread.Clear();
        }
        foreach (Action a in queued)
        {
            a();
        }
        return m_changes - before;
    }

    /// <summary>
    /// Null when no record is kept under the name, which the tests take as nobody signed in. Clone
    /// frees the element from the document it was parsed in.
    /// </summary>
    private JsonElement? Stored()
    {
        string? record = Secrets().Read(IdentityCloudAuth.k_secretName);
        return record == null ? null : JsonDocument.Parse(record).RootElement.Clone();
    }

    [Fact]
    public async Task Sign_up_and_sign_in_store_the_user_and_refresh_token_but_keep_the_id_token_in_memory()
    {
        IdentityCloudAuth auth = Start();

        CloudUser anonymous = await auth.SignInAnonymouslyAsync();
        Assert.Same(anonymous, auth.CurrentUser);
        // CurrentUser is already set when the awaited call returns, while the event waits for the
        // frame: one sign-in, one change.
        Assert.Equal(1, Frame());
        // Read now, because the next sign-in overwrites the record and this token could no longer
        // be looked up.
        string anonymousRefresh = Stored()!.Value.GetProperty("refreshToken").GetString()!;

        CloudUser google = await auth.SignInWithCredentialAsync(CloudCredential.Google("provider-id-token", "good-1"));
        Assert.Equal(1, Frame());
        Assert.NotEqual(anonymous.UserId, google.UserId);
        Assert.Equal(["google.com"], google.ProviderIds);
        Assert.Equal("Test user 1", google.DisplayName);
        // The credential goes as the wire's JSON body, every field named.
        using (JsonDocument body = JsonDocument.Parse(m_service.Paths("v1/signInWithIdp").Single()))
        {
            // The names are compared in order, so a field that is renamed, moved or left out when
            // unset fails here.
            Assert.Equal(["providerId", "idToken", "accessToken", "secret", "rawNonce"], body.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal("provider-id-token", body.RootElement.GetProperty("idToken").GetString());
        }

        JsonElement stored = Stored()!.Value;
        Assert.Equal(google.UserId, stored.GetProperty("uid").GetString());
        Assert.Equal("Test user 1", stored.GetProperty("displayName").GetString());
        Assert.False(stored.TryGetProperty("idToken", out _));
        // The anonymous session it replaced ends at the service.
        await WaitFor(() => !m_service.IsLive(anonymousRefresh), "the replaced sign-in revoked");

        // The same provider user signs in to the same uid.
        Assert.Equal(google.UserId, (await auth.SignInWithCredentialAsync(CloudCredential.Google("x", "good-1"))).UserId);
        string idToken = await auth.GetIdTokenAsync(false);
        Assert.DoesNotContain(idToken, File.ReadAllText(Path.Combine(m_folder, CredentialStore.k_folder, CredentialStore.k_fileName)));
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("audience")]
    [InlineData("issuer")]
    [InlineData("expired")]
    public async Task A_session_whose_id_token_does_not_validate_is_refused_and_nothing_is_stored(string spoil)
    {
        IdentityCloudAuth auth = Start();
        // Makes the service issue an ID token that is wrong in the one respect the case names.
        m_service.Spoil = spoil;

        CloudAuthException refused = await Assert.ThrowsAsync<CloudAuthException>(auth.SignInAnonymouslyAsync);

        Assert.Equal("INVALID_ID_TOKEN", refused.Code);
        Assert.Null(auth.CurrentUser);
        Assert.Equal(0, Frame());
        Assert.Null(Stored());
        // Not even an empty file is left, so the ID token has to be validated before anything is
        // written.
        Assert.False(File.Exists(Path.Combine(m_folder, CredentialStore.k_folder, CredentialStore.k_fileName)));
    }

    [Fact]
    public async Task A_refused_credential_answers_the_services_code_and_keeps_the_user_signed_in()
    {
        IdentityCloudAuth auth = Start();
        CloudUser user = await auth.SignInAnonymouslyAsync();
        // Uses up the change of the sign-in itself, so the zero below speaks only of the refused
        // attempt.
        Frame();

        CloudAuthException refused = await Assert.ThrowsAsync<CloudAuthException>(() => auth.SignInWithCredentialAsync(CloudCredential.Facebook("forged")));

        Assert.Equal("INVALID_IDP_RESPONSE", refused.Code);
        // Same and not Equal: the failed sign-in must leave the very user object that callers
        // already hold.
        Assert.Same(user, auth.CurrentUser);
        Assert.Equal(0, Frame());
        Assert.Equal(user.UserId, Stored()!.Value.GetProperty("uid").GetString());
    }

    [Fact]
    public async Task A_refresh_rotates_the_stored_refresh_token_and_two_callers_share_one_refresh()
    {
        IdentityCloudAuth auth = Start();
        CloudUser user = await auth.SignInAnonymouslyAsync();
        string first = await auth.GetIdTokenAsync(false);
        string firstRefresh = Stored()!.Value.GetProperty("refreshToken").GetString()!;
        // The token that came with the sign-in is still fresh, so asking for it sent no refresh.
        Assert.Empty(m_service.Paths("v1/token"));

        // With the clock standing still, the refreshed token could come out equal to the first
        // one, and the NotEqual below would fail.
        m_time.Advance(TimeSpan.FromSeconds(1));
        // Both calls start before either is awaited. They must share one request: each refresh
        // spends the refresh token, so a second request with the same one would look like reuse
        // and end the sign-in.
        Task<string>[] both = [auth.GetIdTokenAsync(true), auth.GetIdTokenAsync(true)];
        string[] tokens = await Task.WhenAll(both);

        Assert.Equal(tokens[0], tokens[1]);
        Assert.NotEqual(first, tokens[0]);
        Assert.Single(m_service.Paths("v1/token"));
        string secondRefresh = Stored()!.Value.GetProperty("refreshToken").GetString()!;
        Assert.NotEqual(firstRefresh, secondRefresh);
        Assert.True(m_service.IsLive(secondRefresh));

        // A fresh token is handed out as it is; one close to its expiry is refreshed first.
        Assert.Equal(tokens[0], await auth.GetIdTokenAsync(false));
        // The token was issued one second after the start; 56 minutes later it counts as close to
        // expiry, so even an unforced call refreshes. With the forced refresh above that makes two
        // token requests.
        m_time.Advance(TimeSpan.FromMinutes(56));
        Assert.NotEqual(tokens[0], await auth.GetIdTokenAsync(false));
        Assert.Equal(2, m_service.Paths("v1/token").Length);
        // A refresh replaces the tokens and leaves the user object alone.
        Assert.Same(user, auth.CurrentUser);

        // The service's new key (a restart): the keys are read again, the token is taken.
        m_service.NewSigningKey();
        await auth.GetIdTokenAsync(true);
        // One read for the first token and one after the key changed: the two refreshes between
        // them reused the keys already read.
        Assert.Equal(2, m_service.Paths("v1/keys").Length);
        Assert.DoesNotContain(Copy(m_everyLine), l => l.Contains(firstRefresh, StringComparison.Ordinal) || l.Contains(secondRefresh, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_revoked_refresh_token_signs_the_user_out_and_says_so()
    {
        IdentityCloudAuth auth = Start();
        await auth.SignInAnonymouslyAsync();
        Frame();
        // Taken so that the test can spend it at the service directly. The sign-in still holds
        // this copy and will present it after it has been rotated away.
        string refresh = Stored()!.Value.GetProperty("refreshToken").GetString()!;
        // Another device spent it: the service revokes the whole sign-in on its next use.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await new HttpClient(m_service, false).PostAsync(FakeIdentityService.k_base + "v1/token",
            new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", refresh)]))).StatusCode);

        CloudAuthException revoked = await Assert.ThrowsAsync<CloudAuthException>(() => auth.GetIdTokenAsync(true));

        Assert.Equal("TOKEN_REVOKED", revoked.Code);
        Assert.Null(auth.CurrentUser);
        Assert.Null(Stored());
        // The sign-out that the refusal causes is announced like any other, and once.
        Assert.Equal(1, Frame());
        Assert.Contains(Copy(m_log), l => l.Contains("refused the stored sign-in", StringComparison.Ordinal));
    }

    /// <summary>
    /// Status and code must both fit before a sign-in is dropped. TOKEN_REVOKED with 400 ends it,
    /// but the same body with 401 does not, nor does a 400 without a body or a 503. Otherwise a
    /// passing fault at the service would cost the player the stored sign-in.
    /// </summary>
    [Theory]
    [InlineData(400, "{\"error\":\"TOKEN_REVOKED\"}", true)]
    [InlineData(400, "{\"error\":\"USER_DISABLED\"}", true)]
    [InlineData(400, "", false)]
    [InlineData(400, "{\"error\":\"INVALID_GRANT_TYPE\"}", false)]
    [InlineData(401, "{\"error\":\"TOKEN_REVOKED\"}", false)]
    [InlineData(503, "", false)]
    public async Task Only_a_refusal_of_the_token_itself_ends_the_sign_in(int status, string body, bool signedOut)
    {
        IdentityCloudAuth auth = Start();
        CloudUser user = await auth.SignInAnonymouslyAsync();
        Frame();
        m_service.FailRefreshWith = ((System.Net.HttpStatusCode)status, body);

        await Assert.ThrowsAsync<CloudAuthException>(() => auth.GetIdTokenAsync(true));

        // User, record and event move together: either null, no record and one change, or the same
        // user, the record kept and no change.
        Assert.Equal(signedOut ? null : user, auth.CurrentUser);
        Assert.Equal(signedOut, Stored() == null);
        Assert.Equal(signedOut ? 1 : 0, Frame());
    }

    /// <summary>
    /// The sign-out's revoke and the held refresh race at the service: either the refresh spends the old token and
    /// its new one is revoked afterwards, or the revoke lands first and the service refuses the refresh. The caller
    /// hears the sign-out either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_sign_out_during_a_refresh_stays_signed_out_and_the_refreshs_new_token_is_revoked(bool revokeLandsFirst)
    {
        IdentityCloudAuth auth = Start();
        await auth.SignInAnonymouslyAsync();
        string oldRefresh = Stored()!.Value.GetProperty("refreshToken").GetString()!;
        Frame();
        // Holds the refresh at one of two points until the test releases it. HoldRefreshArrival
        // stops it while the old token is still live, so the revoke can win; HoldRefresh stops it
        // once the old token is spent but before the caller has an answer.
        var hold = new TaskCompletionSource();
        if (revokeLandsFirst)
        {
            m_service.HoldRefreshArrival = hold;
        }
        else
        {
            m_service.HoldRefresh = hold;
        }
        Task<string> refreshing = auth.GetIdTokenAsync(true);
        // The request is recorded before it is held, so from here on the sign-out surely falls
        // inside the refresh.
        await WaitFor(() => m_service.Paths("v1/token").Length == 1, "the refresh sent");
        if (!revokeLandsFirst)
        {
            await WaitFor(() => !m_service.IsLive(oldRefresh), "the old token spent by the refresh");
        }

        auth.SignOut();
        if (revokeLandsFirst)
        {
            // Without this wait the release could let the refresh through before the revoke, and
            // the case would test the other order by chance.
            await WaitFor(() => !m_service.IsLive(oldRefresh), "the sign-out's revoke taken");
        }
        hold.SetResult();

        // The caller hears SIGNED_OUT and not the service's own refusal, whichever request won.
        Assert.Equal("SIGNED_OUT", (await Assert.ThrowsAsync<CloudAuthException>(() => refreshing)).Code);
        Assert.Null(auth.CurrentUser);
        Assert.Null(Stored());
        // Only the sign-out is announced; the late end of the refresh adds no second change.
        Assert.Equal(1, Frame());
        await WaitFor(() => m_service.IssuedRefreshTokens().All(t => !m_service.IsLive(t)), "every sign-in ended at the service");
    }

    [Fact]
    public async Task A_start_restores_the_user_without_the_network_and_sign_out_forgets_it_even_when_the_service_is_down()
    {
        IdentityCloudAuth first = Start();
        CloudUser user = await first.SignInWithCredentialAsync(CloudCredential.Github("good-2"));
        string refresh = Stored()!.Value.GetProperty("refreshToken").GetString()!;
        // Compared after the restart to prove that restoring a user sends no request.
        int sent = m_service.Requests.Count;
        m_service.Down = true;
        Frame();

        IdentityCloudAuth restored = Start();

        Assert.Equal(user.UserId, restored.CurrentUser!.UserId);
        Assert.Equal(user.DisplayName, restored.CurrentUser.DisplayName);
        Assert.Equal(["github.com"], restored.CurrentUser.ProviderIds);
        Assert.Equal(sent, m_service.Requests.Count);
        // The restore is announced too, so a listener added after construction learns of the user.
        Assert.Equal(1, Frame());
        // Its ID token needs the service: a failure, and the user stays.
        await Assert.ThrowsAsync<CloudAuthException>(() => restored.GetIdTokenAsync(false));
        Assert.NotNull(restored.CurrentUser);

        restored.SignOut();
        Assert.Null(restored.CurrentUser);
        Assert.Equal(1, Frame());
        Assert.Null(Start().CurrentUser);
        // A start that finds no record raises no change.
        Assert.Equal(0, Frame());
        // It tried to end the sign-in at the service; down, the token is forgotten here all the same.
        await WaitFor(() => m_service.Paths("v1/revoke").Any(b => b.Contains(refresh, StringComparison.Ordinal)), "the revoke tried");

        // Up again: a sign-out revokes the refresh token at the service.
        m_service.Down = false;
        IdentityCloudAuth again = Start();
        await again.SignInAnonymouslyAsync();
        string live = Stored()!.Value.GetProperty("refreshToken").GetString()!;
        again.SignOut();
        await WaitFor(() => !m_service.IsLive(live), "the sign-out revoked");
    }

    /// <summary>
    /// Plain http is allowed only for a loopback address written as a number; the name localhost is
    /// refused, and so is http to another host. A missing or empty address switches the sign-in
    /// off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("http://203.0.113.5/identity/", false)]
    [InlineData("http://localhost:5080/identity/", false)]
    [InlineData("https://id.example/identity/", true)]
    [InlineData("http://127.0.0.1:5080/identity/", true)]
    [InlineData("http://[::1]:5080/identity/", true)]
    public async Task Without_an_allowed_address_every_sign_in_fails_at_once_and_nothing_leaves(string? address, bool allowed)
    {
        IdentityCloudAuth auth = Start(address);
        Assert.Equal(allowed, auth.IsEnabled);
        if (allowed)
        {
            return;
        }

        InvalidOperationException off = await Assert.ThrowsAsync<InvalidOperationException>(auth.SignInAnonymouslyAsync);
        await Assert.ThrowsAsync<InvalidOperationException>(() => auth.SignInWithCredentialAsync(CloudCredential.Github("good-1")));

        Assert.Contains("Cloud sign-in is off", off.Message, StringComparison.Ordinal);
        // The refusal comes before any request is built for sending, so no credential leaves.
        Assert.Empty(m_service.Requests);
        Assert.Null(auth.CurrentUser);
    }

    /// <summary>
    /// Polls in real time, not on the fake clock: 500 turns of 10 ms, so about five seconds at
    /// least before it gives up. The condition is read once more at the end, so one that comes true
    /// during the last delay still passes.
    /// </summary>
    private static async Task WaitFor(Func<bool> done, string what)
    {
        for (int i = 0; i < 500 && !done(); i++)
        {
            await Task.Delay(10);
        }
        Assert.True(done(), "waited for " + what);
    }
}
