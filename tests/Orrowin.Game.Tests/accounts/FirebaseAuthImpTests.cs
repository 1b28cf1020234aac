/*
 * Runs FirebaseAuthImp and its providers against in-memory fakes, which the constructor puts into
 * the static hooks the backend reads. A test sets how the fakes answer, brings the backend up with
 * Ready, then calls Login, which steps frames until the callback comes and checks that it came
 * once. A platform token comes from m_oauth or m_bridge, passes through a provider and reaches
 * FakeCloud as a CloudCredential, which is recorded there. FakeCloud then changes CurrentUser and
 * raises StateChanged, and the game event that follows is counted in m_statusChanges. Hooks and
 * outside answers have to be in place before the sign-in that uses them.
 */
using System.Reflection;
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform;
using Orrowin.services;
using Platform = Orrowin.accounts.AuthMgr.LoginPlatformId;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// The cloud sign-in backend and its providers over fakes of the cloud sign-in service, the OAuth sign-in,
/// the platform bridge and the cloud services' start.
/// </summary>
public sealed class FirebaseAuthImpTests : FoundationTestBase
{
    private readonly FakeCloud m_cloud = new();
    private readonly FakeServices m_services = new();
    private readonly FakeBridge m_bridge;
    /// <summary>
    /// Read by FakeOAuth at each sign-in, so a test may swap it at any point, even after Ready. The
    /// default answers FAILED instead of staying pending, so a test that reaches the OAuth step
    /// without setting it fails quickly.
    /// </summary>
    private Func<Task<OAuthSignInResult>> m_oauth = static () => Task.FromResult(new OAuthSignInResult(ResultStatus.FAILED, Error: "not set"));
    /// <summary>
    /// Counts the LOGIN_STATUS_CHANGED events since construction. xUnit builds a new instance for
    /// each test case, so the count starts at 0 each time.
    /// </summary>
    private int m_statusChanges;

    public FirebaseAuthImpTests()
    {
        // DispatchProxy generates a class that derives from FakeBridge and implements
        // IPublisherBridge. Holding it as FakeBridge gives the tests its settings and its call
        // count, and the cast on the AndroidBridage line turns the same object back into the
        // interface. FakeBridge must stay unsealed for this to work.
        m_bridge = DispatchProxy.Create<IPublisherBridge, FakeBridge>() as FakeBridge ?? throw new InvalidOperationException();
        CloudAuth.DefaultInstance = () => m_cloud;
        OAuthSignIn.Current = () => new FakeOAuth(this);
        AndroidBridage.Ins = () => (IPublisherBridge)(object)m_bridge;
        FirebaseWrapper.Ins.impl = m_services;
        GameEventMgr.Instance().AddEventListener(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, () => m_statusChanges++);
    }

    /// <summary>
    /// Returns a backend whose Init has answered true. The nullable flag tells "no answer yet" from
    /// "answered false". A CurrentUser set on m_cloud beforehand is taken up here, so such a test
    /// already has one status change when this returns.
    /// </summary>
    private FirebaseAuthImp Ready()
    {
        var auth = new FirebaseAuthImp();
        bool? inTime = null;
        auth.Init(ok => inTime = ok);
        Assert.True(FramesUntil(() => inTime != null), "Init answered");
        Assert.True(inTime);
        Assert.True(auth.IsReady);
        return auth;
    }

    /// <summary>
    /// Signs in and returns the one answer, failing if none or several come. The thread check
    /// matters for answers that start elsewhere, such as the Google case that calls back from its
    /// own thread: the backend has to bring them to the calling thread first.
    /// </summary>
    private (bool Success, bool Cancelled) Login(FirebaseAuthImp auth, Platform platform)
    {
        var answers = new List<(bool, bool)>();
        int mainThread = Environment.CurrentManagedThreadId;
        auth.Login((s, c) =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            answers.Add((s, c));
        }, platform);
        Assert.True(FramesUntil(() => answers.Count > 0), "the sign-in answered");
        // Five more frames after the first answer give a wrongly repeated callback time to arrive,
        // so that Assert.Single can catch it.
        Frames(5);
        return Assert.Single(answers);
    }

    private static readonly CloudUser s_restored = new("uid-restored", "Restored", ["google.com"]);

    [Fact]
    public void Before_the_cloud_services_start_it_is_signed_out_and_a_sign_in_fails_at_once_and_any_end_of_the_start_makes_it_ready()
    {
        // The start stays pending until the test ends it, which freezes the backend in its "not
        // started" state for as long as the checks need.
        var start = new TaskCompletionSource<bool>();
        m_services.Start = start.Task;
        // Set before Init so that the checks below show the user is ignored while the start is
        // pending, and not merely absent.
        m_cloud.CurrentUser = s_restored;
        var auth = new FirebaseAuthImp();
        bool? inTime = null;
        auth.Init(ok => inTime = ok);
        Frames(3);

        var answers = new List<(bool, bool)>();
        auth.Login((s, c) => answers.Add((s, c)), Platform.Google);
        string? token = null;
        auth.AsyncToken(t => token = t);

        // No frame is stepped between the calls and these checks, so both callbacks must have run
        // inside Login and AsyncToken themselves. The pair (false, false) means failed but not
        // cancelled.
        Assert.Equal(new[] { (false, false) }, answers);
        Assert.Equal("", token);
        Assert.False(auth.IsLogin());
        Assert.Equal(AuthMgr.k_defaultUserId, auth.GetUserId());
        // The refused sign-in must stop before the provider: the bridge was not asked at all.
        Assert.Equal(0, m_bridge.GoogleCalls);
        // Providers are registered without waiting for the start, and the comparison also fixes
        // their order. SupportPlatform is narrower: of the five registered platforms it offers
        // Google alone.
        Assert.Equal(new[] { Platform.Facebook, Platform.Google, Platform.Anonymously, Platform.Github, Platform.Twitter }, auth.Providers.Keys);
        Assert.Equal(new[] { Platform.Google }, auth.SupportPlatform());
        Assert.Equal("firebase", auth.AuthType());
        Assert.Equal(0, m_statusChanges);

        // The services report a failed start: the backend is ready all the same and takes up the restored user.
        start.SetResult(false);
        Assert.True(FramesUntil(() => inTime != null));
        // Init answers true although the start gave false: its argument says that the start ended,
        // not that it succeeded.
        Assert.True(inTime);
        Assert.True(auth.IsLogin());
        Assert.Equal(1, m_statusChanges);
    }

    [Fact]
    public void A_restored_user_and_a_sign_out_each_tell_the_game_once()
    {
        m_cloud.CurrentUser = s_restored;
        FirebaseAuthImp auth = Ready();
        Assert.Equal(1, m_statusChanges);
        Assert.Equal("uid-restored", auth.GetUserId());
        Assert.True(auth.IsLogin());

        // The service telling of the same user again, even as a fresh object, is no change.
        m_cloud.CurrentUser = new CloudUser("uid-restored", "Restored", ["google.com"]);
        // Raise fires the event without changing anything else. The new object has the same uid as
        // the user already taken up, so the count must stay at 1.
        m_cloud.Raise();
        Assert.Equal(1, m_statusChanges);

        // Logout reaches FakeCloud.SignOut, which clears CurrentUser and raises the event: the
        // second change. The log line still names the uid that was signed in before.
        auth.Logout();
        Assert.Equal(2, m_statusChanges);
        Assert.Equal(AuthMgr.k_defaultUserId, auth.GetUserId());
        Assert.False(auth.IsLogin());
        Assert.Contains("Signed out uid-restored", EngineLines(EngineLogLevel.Log));
        // The user is still null here, as it was when SignOut raised the event, so this repeat
        // must not be counted.
        m_cloud.Raise();
        Assert.Equal(2, m_statusChanges);
    }

    /// <summary>
    /// The data is static while the fakes belong to one test instance, so each row carries an
    /// action that receives the instance and sets its fakes. A null credential means that nothing
    /// may reach the cloud. A null error line leaves the error log unchecked; it does not demand an
    /// empty one.
    /// </summary>
    public static TheoryData<string, Platform, Action<FirebaseAuthImpTests>, bool, bool, string?, string?> SignIns => new()
    {
        // case, platform, how the outside answers, success, cancelled, credential's provider id, engine error line
        { "anonymous", Platform.Anonymously, static _ => { }, true, false, null, null },
        { "anonymous failing", Platform.Anonymously, static t => t.m_cloud.Anonymous = () => Task.FromException<CloudUser>(new InvalidOperationException("offline")), false, false, null, "错误 offline" },
        { "facebook token", Platform.Facebook, static t => t.m_oauth = static () => Task.FromResult(new OAuthSignInResult(ResultStatus.TOKEN, AccessToken: "fb-access", UserId: "facebook-user-1")), true, false, CloudCredential.k_facebook, null },
        { "facebook closed", Platform.Facebook, static t => t.m_oauth = static () => Task.FromResult(new OAuthSignInResult(ResultStatus.CANCELED)), false, true, null, "错误 " },
        { "facebook refused by the cloud", Platform.Facebook, static t =>
            {
                // The OAuth step succeeds and only the cloud refuses, so this row expects a
                // failure together with a recorded credential: FakeCloud adds it to the list
                // before it answers.
                t.m_oauth = static () => Task.FromResult(new OAuthSignInResult(ResultStatus.TOKEN, AccessToken: "fb-access", UserId: "facebook-user-1"));
                t.m_cloud.WithCredential = static _ => Task.FromException<CloudUser>(new InvalidOperationException("INVALID_IDP_RESPONSE"));
            }, false, false, CloudCredential.k_facebook, "错误 INVALID_IDP_RESPONSE" },
        { "google token from a plug-in thread", Platform.Google, static t => t.m_bridge.Google = static cb => new Thread(() => cb.onSuccess("g-1", "google-id-token", 0)).Start(), true, false, CloudCredential.k_google, null },
        { "google failing", Platform.Google, static t => t.m_bridge.Google = static cb => cb.onFailed("denied", 12501), false, false, null, "错误  Google Sign Failed denied" },
        { "google plug-in throwing", Platform.Google, static t => t.m_bridge.Google = static _ => throw new InvalidOperationException("no activity"), false, false, null, "错误 no activity" },
        { "no provider", Platform.Default, static _ => { }, false, false, null, null },
    };

    /// <summary>
    /// Runs each row through the same path. The three outcomes are (true, false) for success,
    /// (false, true) for a cancel and (false, false) for a failure; a closed Facebook page, for
    /// instance, gives (false, true).
    /// </summary>
    [Theory]
    [MemberData(nameof(SignIns))]
    public void A_sign_in_answers_once_with_success_and_cancelled(string what, Platform platform, Action<FirebaseAuthImpTests> outside,
        bool success, bool cancelled, string? credential, string? error)
    {
        outside(this);
        FirebaseAuthImp auth = Ready();

        (bool Success, bool Cancelled) answer = Login(auth, platform);

        Assert.True((success, cancelled) == answer, what + ": " + answer);
        // SingleOrDefault throws when there is more than one credential, so this also proves that
        // one sign-in sends at most one. With none sent, the null matches the row's null.
        Assert.Equal(credential, m_cloud.Credentials.SingleOrDefault()?.ProviderId);
        string[] errors = EngineLines(EngineLogLevel.Error);
        if (error != null)
        {
            // Compared by prefix, as the logged line may carry more text after the message.
            Assert.Contains(errors, l => l.StartsWith(error, StringComparison.Ordinal));
        }
        Assert.Equal(success, auth.IsLogin());
        // Each row starts signed out, so a success is exactly one change, while a failure or a
        // cancel must leave the game untold.
        Assert.Equal(success ? 1 : 0, m_statusChanges);
    }

    [Fact]
    public void Tokens_reach_the_cloud_as_the_platforms_credentials_and_an_unknown_platforms_token_fails()
    {
        FirebaseAuthImp auth = Ready();
        m_bridge.Google = static cb => cb.onSuccess("g-1", "google-id-token", 0);
        Assert.Equal((true, false), Login(auth, Platform.Google));
        Assert.Equal(CloudCredential.Google("google-id-token", null), m_cloud.Credentials.Single());

        // Kept in a variable because StubProvider hands out this same instance and the backend
        // writes its error text into it, which the test reads further down.
        var token = new AuthResult { Result = ResultStatus.TOKEN, Token = "qq-token" };
        auth.Register(Platform.QQ, new StubProvider(token));
        Assert.Equal((false, false), Login(auth, Platform.QQ));
        // Still only the Google credential from above: a QQ token has no cloud credential to be
        // turned into, so the sign-in fails before the cloud is asked.
        Assert.Single(m_cloud.Credentials);
        Assert.Equal(FirebaseAuthImp.k_noCredential + "QQ", token.ErrorMsg);
        Assert.Contains("错误 " + FirebaseAuthImp.k_noCredential + "QQ", EngineLines(EngineLogLevel.Error));
    }

    /// <summary>
    /// Puts the real OAuthCodeSignIn in place of FakeOAuth, with the provider's routes and the
    /// browser faked, so the whole code exchange runs before the token reaches the cloud.
    /// </summary>
    [Fact]
    public void Facebook_signs_in_through_the_code_sign_in_and_a_closed_page_is_a_cancel()
    {
        using var provider = new OAuthRoutesFake();
        var browser = new Orrowin.Game.Tests.Driver.ConsentPageBrowser(provider);
        var settings = new Dictionary<string, string>
        {
            [Orrowin.foundation.config.EditionSettings.SigninProviders] = OAuthRoutesFake.k_base + "oauth/",
            [Orrowin.foundation.config.EditionSettings.FacebookAppId] = OAuthRoutesFake.k_clientId,
        };
        // Replaces the hook set by the constructor. A setting missing from the dictionary reads as
        // an empty string. The factory returns the one browser object each time, so changing its
        // Choice later steers the next sign-in.
        OAuthSignIn.Current = () => new OAuthCodeSignIn(name => settings.GetValueOrDefault(name) ?? "", provider, () => browser);
        FirebaseAuthImp auth = Ready();

        Assert.Equal((true, false), Login(auth, Platform.Facebook));
        CloudCredential credential = Assert.Single(m_cloud.Credentials);
        Assert.Equal(CloudCredential.k_facebook, credential.ProviderId);
        Assert.StartsWith("facebook-access-", credential.AccessToken);

        auth.Logout();
        browser.Choice = Orrowin.Game.Tests.Driver.ConsentPageBrowser.k_close;
        Assert.Equal((false, true), Login(auth, Platform.Facebook));
        // Still one credential, the one from the first sign-in: the closed page ended the second
        // before anything was sent to the cloud.
        Assert.Single(m_cloud.Credentials);
        Assert.Equal(2, m_statusChanges); // the sign-in and the sign-out
    }

    [Fact]
    public void A_migration_sign_in_answers_on_the_main_thread_with_its_status()
    {
        FirebaseAuthImp auth = Ready();
        var statuses = new List<AuthMgr.MigrateStatus>();
        auth.LoginForMigrate((s, message) => statuses.Add(s), Platform.Anonymously);
        // Set only after the anonymous request was made, which is harmless because that path does
        // not use the OAuth step. It serves the Facebook request below.
        m_oauth = static () => Task.FromResult(new OAuthSignInResult(ResultStatus.CANCELED));
        Assert.True(FramesUntil(() => statuses.Count == 1));
        auth.LoginForMigrate((s, message) => statuses.Add(s), Platform.Facebook);
        Assert.True(FramesUntil(() => statuses.Count == 2));
        // A migration has no separate answer for a cancel: the closed sign-in comes back as
        // LoginFailed, where Login would report it through its cancelled flag.
        Assert.Equal(new[] { AuthMgr.MigrateStatus.Success, AuthMgr.MigrateStatus.LoginFailed }, statuses);
    }

    [Fact]
    public void The_token_is_a_forced_refresh_and_every_failure_answers_empty()
    {
        FirebaseAuthImp auth = Ready();
        // Returns null when no answer came within the wait. The wait's result is not checked here,
        // but a null then fails the caller's comparison, even against an empty string.
        string? Token()
        {
            string? got = null;
            auth.AsyncToken(t => got = t);
            FramesUntil(() => got != null);
            return got;
        }
        Assert.Equal("", Token()); // nobody signed in
        Assert.Equal((true, false), Login(auth, Platform.Anonymously));

        // The fake's answer depends on the refresh flag, so getting "fresh-token" proves that the
        // backend asked with true; an unforced request would show up as "cached-token".
        m_cloud.IdToken = static refresh => Task.FromResult(refresh ? "fresh-token" : "cached-token");
        Assert.Equal("fresh-token", Token());
        m_cloud.IdToken = static _ => Task.FromException<string>(new InvalidOperationException("expired"));
        Assert.Equal("", Token());
        // Unlike the faulted task above, this throws during the call itself, before a task exists.
        // Both ways must end in an empty token.
        m_cloud.IdToken = static _ => throw new InvalidOperationException("no session");
        Assert.Equal("", Token());
        // Four requests were made and three answered empty, yet just one exception may be
        // reported, under the token failure text.
        Assert.Equal(FirebaseAuthImp.k_tokenFailed, Assert.Single(m_services.Reported).Text);
    }

    [Fact]
    public void The_anonymous_provider_succeeds_with_no_token_and_fails_at_once_when_the_sign_in_cannot_start()
    {
        var provider = new AnonymouslyProvider();
        provider.Init(QoLogger.GetLogWriter<FirebaseAuthImpTests>());
        AuthResult result = Finished(provider.StartLogin());
        Assert.Equal(ResultStatus.SUCCESS, result.Result);
        // The cloud has already signed the player in by this point, so the provider answers
        // SUCCESS and not TOKEN, and leaves the token fields empty.
        Assert.Equal(("", "", ""), (result.Token, result.IdToken, result.TokenSecret));

        // Throws before any task exists. The provider has to turn that into a finished FAILED
        // result instead of letting it escape from StartLogin.
        m_cloud.Anonymous = static () => throw new InvalidOperationException("no service");
        Task<AuthResult?> failed = provider.StartLogin();
        Assert.True(failed.IsCompleted); // at once, with no frame
        AuthResult refused = Finished(failed);
        Assert.Equal((ResultStatus.FAILED, "no service"), (refused.Result, refused.ErrorMsg));
        Assert.Single(m_services.Reported);

        // Task.FromCanceled demands a token that is already cancelled, hence the true. A cancelled
        // task must give CANCELED, apart from the FAILED of an exception.
        m_cloud.Anonymous = static () => Task.FromCanceled<CloudUser>(new CancellationToken(true));
        Assert.Equal(ResultStatus.CANCELED, Finished(provider.StartLogin()).Result);
    }

    /// <summary>The result once the provider's answer came (frames stepped meanwhile).</summary>
    private AuthResult Finished(Task<AuthResult?> login)
    {
        Assert.True(FramesUntil(() => login.IsCompleted), "the provider answered");
        // The task is complete here, so this does not block, and it rethrows a provider's own
        // exception without an AggregateException around it.
        return login.GetAwaiter().GetResult()!;
    }

    [Fact]
    public void The_backend_of_an_empty_or_firebase_setting_is_the_cloud_sign_in()
    {
        Assert.IsType<FirebaseAuthImp>(SignInBackends.Create(""));
        Assert.IsType<FirebaseAuthImp>(SignInBackends.Create(SignInBackends.k_firebase));
        // An unknown name gives null instead of falling back to the cloud sign-in, so a caller has
        // to handle that case.
        Assert.Null(SignInBackends.Create("abc"));
    }

    private sealed class StubProvider(AuthResult result) : IAuthProvider
    {
        public void Init(LogWriter logger)
        {
        }

        public Task<AuthResult?> StartLogin() => Task.FromResult<AuthResult?>(result);
    }

    private sealed class FakeOAuth(FirebaseAuthImpTests test) : IOAuthSignIn
    {
        public Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel)
        {
            // Fails the test if a provider other than Facebook takes the OAuth path.
            Assert.Equal(OAuthSignIn.k_facebook, provider);
            return test.m_oauth();
        }
    }

    /// <summary>The cloud sign-in service: signs in whoever asks unless told otherwise; raises its event on every change.</summary>
    private sealed class FakeCloud : ICloudAuth
    {
        public CloudUser? CurrentUser { get; set; }

        public event Action? StateChanged;

        public List<CloudCredential> Credentials { get; } = new();

        public Func<CloudCredential, Task<CloudUser>>? WithCredential { get; set; }

        public Func<Task<CloudUser>>? Anonymous { get; set; }

        public Func<bool, Task<string>> IdToken { get; set; } = static _ => Task.FromResult("token");

        public void Raise() => StateChanged?.Invoke();

        /// <summary>
        /// CurrentUser is set before the event is raised, so a listener that reads it during the
        /// event sees the new user. SignOut keeps the same order.
        /// </summary>
        private CloudUser SignedIn(CloudUser user)
        {
            CurrentUser = user;
            Raise();
            return user;
        }

        public async Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential)
        {
            // Recorded before the outcome is known, so refused sign-ins are listed too.
            Credentials.Add(credential);
            CloudUser user = WithCredential != null ? await WithCredential(credential) : new CloudUser("uid-" + credential.ProviderId, "Player", [credential.ProviderId]);
            return SignedIn(user);
        }

        // A service that cannot start the sign-in throws here, before any task exists.
        public Task<CloudUser> SignInAnonymouslyAsync() => Anonymously(Anonymous?.Invoke());

        /// <summary>
        /// A null pending task means that the test set no answer, and the default anonymous user
        /// signs in. When the task fails or is cancelled, the await throws before SignedIn, so
        /// CurrentUser and the event stay untouched.
        /// </summary>
        private async Task<CloudUser> Anonymously(Task<CloudUser>? pending) =>
            SignedIn(pending != null ? await pending : new CloudUser("uid-anonymous", "", []));

        public void SignOut()
        {
            CurrentUser = null;
            Raise();
        }

        public Task<string> GetIdTokenAsync(bool forceRefresh) => IdToken(forceRefresh);
    }

    private sealed class FakeServices : IFirebase
    {
        /// <summary>
        /// Already finished by default, so Ready needs no help; a test that wants the time before
        /// the start puts a pending task here.
        /// </summary>
        public Task<bool> Start { get; set; } = Task.FromResult(true);

        public List<(Exception Error, string? Text)> Reported { get; } = new();

        public Task<bool> StartInitFirebaseTask() => Start;

        public void Log(string text)
        {
        }

        public void LogException(Exception exception, string? text) => Reported.Add((exception, text));
    }

    /// <summary>The platform bridge: only the Google sign-in answers.</summary>
    public class FakeBridge : DispatchProxy
    {
        public Action<IGoogleSignCallback> Google { get; set; } = static cb => cb.onFailed("not set", 0);

        public int GoogleCalls { get; private set; }

        /// <summary>
        /// Receives every call made through the interface. Only PureGoogleLogin is answered, on the
        /// calling thread unless the test's action moves it; any other member throws, so an
        /// unexpected use of the bridge shows at once.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod?.Name == nameof(IPublisherBridge.PureGoogleLogin))
            {
                GoogleCalls++;
                Google((IGoogleSignCallback)args![0]!);
                return null;
            }
            throw new NotSupportedException(targetMethod?.Name);
        }
    }
}
