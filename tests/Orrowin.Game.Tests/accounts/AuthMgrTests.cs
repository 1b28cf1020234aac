/*
 * Runs the AuthMgr singleton against a scripted sign-in backend, with time and frames moved by
 * hand. A test installs a backend or a factory, calls the manager, then advances the fake clock or
 * steps frames and looks at what its callbacks collected. The two are separate: the clock decides
 * when a token request times out, while answers and queued actions are delivered by a frame. The
 * save token tests add an HTTP handler that records token requests on their way to an in-process
 * server.
 */
using Microsoft.Extensions.Time.Testing;
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.Engine.Prefs;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.foundation;
using Orrowin.Game.Tests.save;
using Orrowin.save.storage;
using static Orrowin.accounts.AuthMgr;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The sign-in facade over a test backend: the user-id rule, the backend it attaches, the token request, the migration flag, the next-frame queue and the save token.</summary>
public sealed class AuthMgrTests : FoundationTestBase
{
    /// <summary>
    /// Stands still until a test advances it, so a ten-second time-out is reached exactly and
    /// without waiting.
    /// </summary>
    private readonly FakeTimeProvider m_real = new();
    /// <summary>
    /// A new name for each test instance, so preferences written by one case are not found by
    /// another.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-auth-" + Guid.NewGuid().ToString("N"));

    public AuthMgrTests()
    {
        // Set before the test body runs, so token deadlines follow m_real and the fallback user id
        // has a known device part.
        Mgr.RealTime = m_real;
        Mgr.DeviceUniqueIdentifier = "dev-1";
    }

    public override void Dispose()
    {
        base.Dispose();
        // Only the migration test stores anything here; in the others the folder was not made and
        // Directory.Delete would throw.
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, true);
        }
    }

    private static AuthMgr Mgr => AuthMgr.Instance;

    [Theory]
    [InlineData(false, null, "defaultdev-1")]
    [InlineData(true, "", "defaultdev-1")]
    [InlineData(true, "default", "defaultdev-1")]
    [InlineData(true, "abc", "abc")]
    public void The_user_id_is_the_backends_unless_it_has_none_then_default_and_the_device(bool init, string? backendId, string expected)
    {
        // Without init no backend is installed, and the manager must still answer. The fallback is
        // "default" followed by the device id, so "dev-1" gives "defaultdev-1"; "abc" comes back
        // unchanged.
        if (init)
        {
            new TestSignInBackend(backendId).Install();
        }
        Assert.Equal(expected, Mgr.GetUserId());
    }

    [Fact]
    public void Init_attaches_the_builds_own_backend_each_call_a_new_one_and_without_one_the_default_user_system()
    {
        var asked = new List<string>();
        var first = new TestSignInBackend("a");
        SignInBackends.Create = name =>
        {
            asked.Add(name);
            // The name is added before the count is read, so the first call sees 1 and gets the
            // backend, and the second sees 2 and gets null.
            return asked.Count == 1 ? first : null;
        };
        bool? ready = null;
        Mgr.Init(r => ready = r);
        // No frame is stepped after Init: the backend is attached and the ready callback has run
        // by the time it returns.
        Assert.Same(first, Mgr.Backend);
        Assert.True(ready);
        Assert.Equal("a", Mgr.GetUserId());

        Mgr.Init(_ => { });
        Assert.IsType<DefaultAuth>(Mgr.Backend);
        Assert.Equal(["", ""], asked);
        // The second Init replaced this backend without initialising it again.
        Assert.Equal(1, first.InitCalls);
        Assert.False(Mgr.IsLogin());
        Assert.Equal("defaultdev-1", Mgr.GetUserId());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_backend_silent_for_ten_real_seconds_gives_the_time_out_and_its_late_token_is_dropped(float timeScale)
    {
        Action<string>? backend = null;
        // The backend only stores the callback, so it stays silent until the test calls it.
        new TestSignInBackend("u") { TokenAnswer = a => backend = a }.Install();
        // A scale of 0 stops game time. Both rows must time out alike, which holds only if the
        // deadline is measured on the real clock.
        m_host.Time.TimeScale = timeScale;
        var heard = new List<string>();
        Mgr.AsyncToken(heard.Add);

        // 9.9 s is still inside the limit even after three frames; 0.1 s more makes exactly 10 s,
        // and the next frame reports the time-out.
        m_real.Advance(TimeSpan.FromSeconds(9.9));
        Frames(3);
        Assert.Empty(heard);
        m_real.Advance(TimeSpan.FromSeconds(0.1));
        Frame();
        Assert.Equal([k_tokenTimeout], heard);

        // The request has already been answered by the time-out, so this token must not reach the
        // caller, even with frames left to deliver it.
        backend!("late");
        Frames(2);
        Assert.Equal([k_tokenTimeout], heard);
    }

    [Fact]
    public void A_token_from_another_thread_is_heard_once_at_the_next_frame_on_the_main_thread_and_the_time_out_then_does_nothing()
    {
        Action<string>? backend = null;
        new TestSignInBackend("u") { TokenAnswer = a => backend = a }.Install();
        int main = Environment.CurrentManagedThreadId;
        var heard = new List<(string Token, int Thread)>();
        Mgr.AsyncToken(t => heard.Add((t, Environment.CurrentManagedThreadId)));

        var worker = new Thread(() => backend!("tok"));
        worker.Start();
        // The answer has certainly been given once the thread is joined, so the empty list shows
        // that it waits for a frame and is not merely late.
        worker.Join();
        Assert.Empty(heard);
        Frame();
        Assert.Equal([("tok", main)], heard);
        // Both a second answer and a passed deadline come after the request is finished; neither
        // may add to the one token heard.
        backend!("again");
        m_real.Advance(TimeSpan.FromSeconds(11));
        Frames(2);
        Assert.Single(heard);
    }

    [Theory]
    [InlineData(MigrateStatus.Success, false, false)]
    [InlineData(MigrateStatus.LoginFailed, false, false)]
    [InlineData(MigrateStatus.WaitUserConfirm, true, false)]
    [InlineData(MigrateStatus.Success, false, true)]
    [InlineData(MigrateStatus.WaitUserConfirm, true, true)]
    public void The_migration_flag_is_set_for_the_sign_in_saved_at_once_and_kept_across_a_restart_only_while_the_player_must_confirm(MigrateStatus status, bool kept, bool fromWorker)
    {
        // Must come before the sign-in, so that the flag is written to this folder, where the test
        // reads it back from disk.
        PlayerPrefs.UseDeviceStore(m_folder);
        var backend = new TestSignInBackend { MigrateAnswer = status, MigrateFromWorker = fromWorker }.Install();
        int main = Environment.CurrentManagedThreadId;
        var heard = new List<(MigrateStatus, string)>();
        Mgr.LoginForMigrate((s, m) =>
        {
            Assert.Equal(main, Environment.CurrentManagedThreadId);
            heard.Add((s, m));
        }, LoginPlatformId.Google);
        // An answer from a worker waits for the next frame; one given on the main thread is heard
        // before LoginForMigrate returns.
        if (fromWorker)
        {
            Assert.Empty(heard);
            Frame();
        }

        // The flag is checked at two moments: as the backend saw it during the sign-in, and below
        // as the answer left it.
        Assert.True(backend.SawMigrating);
        Assert.Equal([(status, "")], heard);
        Assert.Equal(kept, InMigrate);
        // What the next start finds: the preferences file as it is on disk now.
        Assert.Equal(kept ? 1 : 0, EnginePreferences.InFolder(m_folder).GetInt(k_isMigrateKey));
        if (kept)
        {
            // Taking over the local data ends the wait for confirmation, so the flag goes.
            Mgr.MigrateFromLocal("ow_db");
            Assert.False(InMigrate);
        }
    }

    [Fact]
    public void Actions_added_from_eight_threads_each_run_once_on_the_main_thread_in_the_order_each_thread_added_them()
    {
        AuthMgr mgr = Mgr;
        const int threads = 8, each = 1000;
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int N)>();
        bool offMain = false;
        // Holds all eight threads until the last has started, so that their adds really overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                // The loop variable is shared by all the lambdas of the loop; without this copy a
                // late action would record a later number.
                int n = i;
                mgr.AddNextFrame(() =>
                {
                    // Neither the flag nor the list is locked: that works only because the actions
                    // run one at a time on the main thread, which the flag itself checks.
                    offMain |= Environment.CurrentManagedThreadId != main;
                    seen.Add((t, n));
                });
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Frames take the queue while the threads still add: nothing added between a take and an add is lost.
        while (workers.Any(w => w.IsAlive))
        {
            Frame();
        }
        workers.ForEach(w => w.Join());
        // A thread may add its last actions after the loop's final frame took the queue; this
        // frame runs them.
        Frame();

        Assert.False(offMain);
        Assert.Equal(threads * each, seen.Count);
        foreach (IGrouping<int, (int Thread, int N)> one in seen.GroupBy(s => s.Thread))
        {
            // GroupBy keeps the order within a group, so this compares each thread's 0 to 999 as
            // run. The order between threads is left open.
            Assert.Equal(Enumerable.Range(0, each), one.Select(s => s.N));
        }
    }

    [Fact]
    public void An_action_that_throws_is_reported_and_the_actions_after_it_still_run_in_order()
    {
        var ran = new List<int>();
        Mgr.AddNextFrame(() => ran.Add(1));
        Mgr.AddNextFrame(() => throw new InvalidOperationException("broken"));
        Mgr.AddNextFrame(() => ran.Add(3));
        // Adding runs nothing, not even on the main thread.
        Assert.Empty(ran);
        Frame();
        Assert.Equal([1, 3], ran);
        Assert.Contains(m_engineLog, l => l.Text.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_component_removes_itself_and_the_first_keeps_running_the_queue_across_scenes()
    {
        AuthMgr mgr = Mgr;
        AuthMgrUpdater first = Assert.Single(m_host.FindAll<AuthMgrUpdater>());
        Assert.Equal(k_objectName, first.Name);
        // Has the same object name as the first, and is gone after one frame.
        AuthMgrUpdater second = new SceneObject(m_host, k_objectName).AddComponent<AuthMgrUpdater>();
        Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Assert.Single(m_host.FindAll<AuthMgrUpdater>()));

        m_host.Scenes.Register("other", _ => { });
        m_host.Scenes.LoadSceneAsync("other");
        // Gives the asynchronous load frames to finish. The first component must outlive the scene
        // change, or nobody would take the queue and runs would stay 0.
        Frames(3);
        int runs = 0;
        mgr.AddNextFrame(() => runs++);
        Frame();
        Assert.Equal(1, runs);
        Assert.False(first.IsDestroyed);
    }

    /// <summary>Counts the save server's token requests and keeps their bodies.</summary>
    private sealed class TokenRequests(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        public List<string> Bodies { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            if (request.RequestUri!.AbsolutePath == "/auth/token")
            {
                // Reading the content as a string buffers it, so the inner handler can still read
                // the same body afterwards.
                string body = await request.Content!.ReadAsStringAsync(cancel);
                // SendAsync can continue on a pool thread, so the list is locked while it grows.
                lock (Bodies)
                {
                    Bodies.Add(body);
                }
            }
            return await base.SendAsync(request, cancel);
        }
    }

    /// <summary>
    /// Steps frames until the callback has run. The nullable tuple keeps "no answer yet" apart from
    /// an answer whose parts are null.
    /// </summary>
    private (string? Token, string? Error) ServerToken(WebRequests web)
    {
        (string?, string?)? answer = null;
        Mgr.GetServerToken(web, (t, e) => answer = (t, e));
        Assert.True(FramesUntil(() => answer != null), "no answer");
        return answer!.Value;
    }

    [Fact]
    public void The_save_token_is_asked_with_the_sign_in_token_once_per_user_and_a_new_user_asks_again()
    {
        using var server = new SaveStandInHost();
        var requests = new TokenRequests(server.Handler);
        using var web = new WebRequests(WebEndpoint.FromSetting(SaveStandInHost.k_address), m_host.MainThread, requests);
        TestSignInBackend backend = new TestSignInBackend("alice").Install();

        // Comparing with a newly issued token works because the server issues equal tokens for the
        // same user.
        Assert.Equal((server.Saves.Tokens.Issue("alice"), null), ServerToken(web));
        Assert.Equal((server.Saves.Tokens.Issue("alice"), null), ServerToken(web));
        // Two calls but one request: the second was answered from the token already held.
        Assert.Equal(["id_token=" + TestSignInBackend.TokenOf("alice")], requests.Bodies);

        backend.UserId = "bob";
        Assert.Equal((server.Saves.Tokens.Issue("bob"), null), ServerToken(web));
        backend.UserId = "alice";
        Assert.Equal(server.Saves.Tokens.Issue("alice"), ServerToken(web).Token);
        // One request each for alice, bob and alice again: only the latest user's token is held,
        // so going back asks anew.
        Assert.Equal(3, requests.Bodies.Count);
    }

    [Theory]
    [InlineData("signed out", "nobody is signed in")]
    [InlineData("silent", "did not come in time")]
    [InlineData("refused", "403")]
    public void Without_a_sign_in_token_nothing_is_asked_and_a_refused_one_gets_no_save_token(string backendCase, string error)
    {
        using var server = new SaveStandInHost();
        var requests = new TokenRequests(server.Handler);
        using var web = new WebRequests(WebEndpoint.FromSetting(SaveStandInHost.k_address), m_host.MainThread, requests);
        var backend = new TestSignInBackend(backendCase == "signed out" ? null : "alice");
        if (backendCase == "silent")
        {
            // Lets the ten seconds pass inside the request and never answers, so the time-out is
            // already due when frames are stepped.
            backend.TokenAnswer = _ => m_real.Advance(TimeSpan.FromSeconds(10));
        }
        else if (backendCase == "refused")
        {
            // Answers in time, but with a token the server rejects, so this is the one case that
            // reaches it.
            backend.TokenAnswer = a => a("forged");
        }
        backend.Install();

        (string? token, string? message) = ServerToken(web);
        Assert.Null(token);
        Assert.Contains(error, message, StringComparison.Ordinal);
        Assert.Equal(backendCase == "refused" ? 1 : 0, requests.Bodies.Count);
    }
}
