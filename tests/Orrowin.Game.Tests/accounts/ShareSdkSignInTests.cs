using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.DevServer;
using Orrowin.Engine;
using Orrowin.Game.Tests.foundation;
using Orrowin.Game.Tests.save;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.accounts;

/// <summary>Requests as they left, each answered by the given reply (or passed on to a server).</summary>
public sealed class RecordingHandler(Func<HttpRequestMessage, HttpResponseMessage>? reply = null, HttpMessageHandler? inner = null) : DelegatingHandler(inner ?? new HttpClientHandler())
{
    public readonly List<(string Url, string Authorization)> Requests = new();

    public bool Fail { get; set; }

    /// <summary>While set, requests wait for it (or for their cancel) once they are recorded.</summary>
    public TaskCompletionSource? Hold { get; set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (Requests)
        {
            Requests.Add((request.RequestUri!.AbsoluteUri, request.Headers.Authorization?.ToString() ?? ""));
        }
        if (Hold is { } hold)
        {
            await hold.Task.WaitAsync(cancellationToken);
        }
        if (Fail)
        {
            return new HttpResponseMessage(HttpStatusCode.InternalServerError) { Content = new ByteArrayContent([]) };
        }
        return reply != null ? reply(request) : await base.SendAsync(request, cancellationToken);
    }

    public int Count(string fragment)
    {
        lock (Requests)
        {
            return Requests.Count(r => r.Url.Contains(fragment, StringComparison.Ordinal));
        }
    }
}

/// <summary>The OAuth sign-in: the given results in turn.</summary>
public sealed class ScriptedOAuth : IOAuthSignIn
{
    public readonly Queue<OAuthSignInResult> Results = new();
    public readonly List<string> Providers = new();

    public Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel)
    {
        Providers.Add(provider);
        return Task.Run(() => Results.Dequeue());
    }
}

/// <summary>WeChat and QQ sign-in: the authorization kept only in the secret store, checked again at each start.</summary>
public sealed class ShareSdkSignInTests : FoundationTestBase
{
    private readonly SaveStandInHost m_server = new();
    private readonly RecordingHandler m_http;
    private readonly ScriptedOAuth m_oauth = new();
    private readonly MemorySecretStore m_secrets = new();
    private readonly WrittenPreferences m_prefs = new();
    /// <summary>The clock of the checks' time-outs: it moves only when a test moves it, however slowly the stand-in answers.</summary>
    private readonly FakeTimeProvider m_checkTime = new();

    /// <summary>Preferences that keep every text written to them.</summary>
    private sealed class WrittenPreferences : IPreferencesStore
    {
        private readonly MemoryPreferences m_inner = new();
        public readonly List<string> Written = new();

        public bool HasKey(string key) => m_inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => m_inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => m_inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => m_inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => m_inner.SetInt(key, value);
        public void SetFloat(string key, float value) => m_inner.SetFloat(key, value);

        public void SetString(string key, string? value)
        {
            Written.Add(key + "=" + value);
            m_inner.SetString(key, value);
        }

        public void DeleteKey(string key) => m_inner.DeleteKey(key);
        public void DeleteAll() => m_inner.DeleteAll();
        public bool Save() => m_inner.Save();
    }
    private readonly Dictionary<(string, string), string> m_issued = new();

    public ShareSdkSignInTests()
    {
        m_http = new RecordingHandler(inner: m_server.Handler);
        SecretStore.Current = () => m_secrets;
        OAuthSignIn.Current = () => m_oauth;
        m_server.App.Services.GetRequiredService<SocialStandIn>().UserOfAccessToken = (provider, token) =>
        {
            lock (m_issued)
            {
                return m_issued.GetValueOrDefault((provider, token));
            }
        };
    }

    public override void Dispose()
    {
        m_server.Dispose();
        base.Dispose();
    }

    private ShareSDKForIos Start(Func<CheckAuthorized>? check = null)
    {
        var obj = new SceneObject(m_host, "NoticeHelper");
        ShareSDKHelper helper = obj.AddComponent<ShareSDKHelper>();
        helper.ssdk.ClientValid = () => true;
        helper.Db = () => new PersistencyService(m_prefs);
        return new ShareSDKForIos(helper, check ?? (() => new CheckAuthorized(SaveStandInHost.k_address, m_http, m_checkTime)));
    }

    private void InitAndWait(ShareSDKForIos backend)
    {
        int answers = 0;
        backend.Init(ok =>
        {
            Assert.True(ok);
            answers++;
        });
        // The check goes to the stand-in, which answers on the thread pool: a loaded machine may take a while.
        Assert.True(FramesUntil(() => answers > 0, seconds: 60));
        Frames(3);
        Assert.Equal(1, answers);
    }

    private (bool, bool) SignIn(ShareSDKForIos backend, AuthMgr.LoginPlatformId platform)
    {
        (bool, bool)? answer = null;
        backend.Login((ok, cancelled) => answer = (ok, cancelled), platform);
        Assert.True(FramesUntil(() => answer != null));
        return answer!.Value;
    }

    private string StoredPlatform() => new PersistencyService(m_prefs).GetString(ShareSDKHelper.k_platformKey, "<none>");

    [Theory]
    [InlineData(AuthMgr.LoginPlatformId.QQ, "qq", "QQ", "QQ")]
    [InlineData(AuthMgr.LoginPlatformId.Wechat, "wechat", "WX", "Wechat")]
    [InlineData(AuthMgr.LoginPlatformId.Default, "wechat", "WX", "Wechat")]
    public void A_sign_in_is_checked_at_the_next_start_and_forgotten_when_the_server_refuses_it(
        AuthMgr.LoginPlatformId platform, string provider, string extraPlatform, string secondType)
    {
        string user = provider + "-user-1";
        m_oauth.Results.Enqueue(new OAuthSignInResult(ResultStatus.TOKEN, AccessToken: "tok-" + provider, UserId: user));
        m_issued[(provider, "tok-" + provider)] = user;

        ShareSDKForIos first = Start();
        InitAndWait(first);
        Assert.Equal((true, false), SignIn(first, platform));
        Assert.Equal([provider], m_oauth.Providers);
        Assert.Equal((true, user, secondType, "ShareSDK"), (first.IsLogin(), first.GetUserId(), first.SecondType(), first.AuthType()));
        Assert.Equal(provider, StoredPlatform());
        // The token is kept only in the secret store.
        Assert.NotEmpty(m_prefs.Written);
        Assert.DoesNotContain(m_prefs.Written, w => w.Contains("tok-", StringComparison.Ordinal));
        Assert.Equal("tok-" + provider, first.GetPureToken(first.Helper.currentPlatformType));

        ShareSDKForIos second = Start();
        InitAndWait(second);
        Assert.Equal((true, user, secondType), (second.IsLogin(), second.GetUserId(), second.SecondType()));
        (string url, string authorization) = Assert.Single(m_http.Requests);
        Assert.Contains("extra_platform=" + extraPlatform, url, StringComparison.Ordinal);
        Assert.Contains("openid=" + user, url, StringComparison.Ordinal);
        Assert.DoesNotContain("tok-", url, StringComparison.Ordinal);
        Assert.Equal("Bearer tok-" + provider, authorization);

        m_issued.Clear();
        ShareSDKForIos third = Start();
        InitAndWait(third);
        Assert.False(third.IsLogin());
        Assert.Contains(m_engineLog, l => l.Text == ShareSDKForIos.k_clearLogin);
        Assert.Equal("", StoredPlatform());
        Assert.Null(m_secrets.Read(ShareSDK.RecordName(third.Helper.currentPlatformType)));
    }

    /// <summary>
    /// The stand-in's answer and the try's time-out race: an answer in time is the check's one request; a try whose
    /// time ran out first is made again, and the answer to that one keeps the player signed in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_check_whose_time_runs_out_before_the_answer_is_tried_again(bool answerInTime)
    {
        m_secrets.Write(ShareSDK.RecordName(PlatformType.QQ), "{\"token\":\"tok\",\"userID\":\"qq-user-1\"}");
        new PersistencyService(m_prefs).SetString(ShareSDKHelper.k_platformKey, "qq", true);
        m_issued[("qq", "tok")] = "qq-user-1";
        var hold = new TaskCompletionSource();
        m_http.Hold = hold;
        ShareSDKForIos backend = Start();
        int answers = 0;
        backend.Init(_ => answers++);
        Assert.True(FramesUntil(() => m_http.Count("check_authorized") == 1));

        if (!answerInTime)
        {
            m_checkTime.Advance(Request.k_timeout);
            Assert.True(FramesUntil(() => m_http.Count("check_authorized") == 2));
        }
        hold.SetResult();
        Assert.True(FramesUntil(() => answers > 0));
        m_checkTime.Advance(Request.k_timeout);
        Frames(3);

        Assert.Equal((1, true, "qq-user-1"), (answers, backend.IsLogin(), backend.GetUserId()));
        Assert.Equal(answerInTime ? 1 : 2, m_http.Count("check_authorized"));
    }

    [Fact]
    public void A_start_without_an_authorization_asks_nothing_and_one_without_a_token_is_cleared()
    {
        InitAndWait(Start());
        Assert.Empty(m_http.Requests);

        m_secrets.Write(ShareSDK.RecordName(PlatformType.WeChat), "{\"openID\":\"wechat-user-1\"}");
        ShareSDKForIos backend = Start();
        InitAndWait(backend);
        Assert.False(backend.IsLogin());
        Assert.Empty(m_http.Requests);
        Assert.Contains(m_engineLog, l => l.Text == ShareSDKForIos.k_clearLogin);
        Assert.Null(m_secrets.Read(ShareSDK.RecordName(PlatformType.WeChat)));
    }

    [Fact]
    public void A_check_that_breaks_still_answers_true_signed_out_and_keeps_the_authorization()
    {
        string record = "{\"token\":\"tok\",\"userID\":\"qq-user-1\"}";
        m_secrets.Write(ShareSDK.RecordName(PlatformType.QQ), record);
        new PersistencyService(m_prefs).SetString(ShareSDKHelper.k_platformKey, "qq", true);
        ShareSDKForIos backend = Start(() => throw new InvalidOperationException("no check client"));
        InitAndWait(backend);
        Assert.False(backend.IsLogin());
        Assert.Equal(record, m_secrets.Read(ShareSDK.RecordName(PlatformType.QQ)));
    }

    [Fact]
    public void Authorization_answers_cancel_fail_and_a_success_without_a_table_reading_the_kept_record()
    {
        ShareSDKForIos backend = Start();
        ShareSDKHelper helper = backend.Helper;
        m_oauth.Results.Enqueue(new OAuthSignInResult(ResultStatus.CANCELED));
        Assert.Equal((false, true), SignIn(backend, AuthMgr.LoginPlatformId.QQ));
        m_oauth.Results.Enqueue(new OAuthSignInResult(ResultStatus.FAILED, Error: "server_error"));
        Assert.Equal((false, false), SignIn(backend, AuthMgr.LoginPlatformId.QQ));
        Assert.Contains(m_engineLog, l => l.Text == "[SHARE_SDK]fail! throwable stack = ; error msg = server_error");
        Assert.False(backend.IsLogin());
        Assert.Equal("<none>", StoredPlatform());

        // A success whose table is empty: the id comes from the record kept on the device.
        m_secrets.Write(ShareSDK.RecordName(PlatformType.QQ), "{\"token\":\"t\",\"userID\":\"qq-user-3\"}");
        (bool, bool)? answer = null;
        helper.Authorize(PlatformType.QQ, (ok, c) => answer = (ok, c));
        Assert.Equal((true, false), answer);
        Assert.Equal("qq-user-3", helper.userId);

        // A record without an open id leaves none.
        m_secrets.Write(ShareSDK.RecordName(PlatformType.QQ), "{\"token\":\"t\"}");
        helper.ssdk.authHandler!(7, ResponseState.Success, PlatformType.QQ, new());
        Assert.Equal("qq", StoredPlatform());
        Assert.Equal(PlatformType.QQ, helper.currentPlatformType);
        Assert.Null(helper.userId);
    }

    [Fact]
    public void The_selected_backend_takes_the_social_helper_of_the_one_notice_manager()
    {
        var backend = Assert.IsType<ShareSDKForIos>(PluginSignInBackends.Create(SignInBackends.k_shareSdk));
        Orrowin.liveops.NoticeHelper notices = Orrowin.liveops.NoticeHelper.Instance!;
        Assert.Same(notices.SceneObject.GetComponent<ShareSDKHelper>(), backend.Helper);
        Assert.Same(backend.Helper, new ShareSDKForIos().Helper);

        // A second notice manager leaves.
        new SceneObject(m_host, "Another").AddComponent<Orrowin.liveops.NoticeHelper>();
        Frames(2);
        Assert.Same(notices, Orrowin.liveops.NoticeHelper.Instance);
        Assert.Single(m_host.FindAll<Orrowin.liveops.NoticeHelper>(), n => !n.IsDestroyed);
        Assert.IsType<GoogleAuth>(PluginSignInBackends.Create(SignInBackends.k_google));
        Assert.Null(PluginSignInBackends.Create("abc"));
    }

    [Fact]
    public void What_the_backend_does_not_offer_answers_at_once()
    {
        ShareSDKForIos backend = Start();
        var answers = new List<object>();
        backend.MigrateFromSdCard("ow_db", code => answers.Add(code));
        backend.DeleteSdCardDb(ok => answers.Add(ok));
        backend.ShowNativeDialog(ok => answers.Add(ok), "t", "c", "ok", "cancel");
        Assert.Equal([2, false, false], answers);
        Assert.Equal([AuthMgr.LoginPlatformId.QQ, AuthMgr.LoginPlatformId.Wechat], backend.SupportPlatform());

        m_oauth.Results.Enqueue(new OAuthSignInResult(ResultStatus.FAILED, Error: "x"));
        (AuthMgr.MigrateStatus, string)? migrate = null;
        backend.LoginForMigrate((s, t) => migrate = (s, t), AuthMgr.LoginPlatformId.Wechat);
        Assert.True(FramesUntil(() => migrate != null));
        Assert.Equal((AuthMgr.MigrateStatus.LoginFailed, "loginFailed"), migrate);
        string? token = null;
        backend.AsyncToken(t => token = t);
        Assert.Equal("", token);
    }
}
