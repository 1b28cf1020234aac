/*
 * Tests GoogleAuth with a fake platform bridge and a fake cloud start, with the thread hand-over
 * as the central point. The bridge gives its callbacks on a worker thread; GoogleAuth passes them
 * to the delegate supplied by Make, which queues them in m_nextFrame. NextFrame then runs the
 * queue on the test's own thread, so an answer can be seen only after the test has stepped frames,
 * usually through Until. Most tests begin with Ready, because the platform is not asked until the
 * cloud start has ended, well or badly.
 */
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform;
using Orrowin.services;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The Google backend over the platform bridge: nothing asked before the cloud services are up, every answer on the main thread.</summary>
public sealed class GoogleAuthTests : FoundationTestBase
{
    /// <summary>The platform's classes: what was asked, and answers given on a worker thread as the platform gives them.</summary>
    private sealed class FakeBridge : IPublisherBridge
    {
        /// <summary>
        /// The calls in order, with the arguments of interest joined by colons, such as
        /// "LoginWithGoogle:False".
        /// </summary>
        public readonly List<string> Calls = new();
        public Action<IGoogleSignCallback> SignAnswer = c => c.onSuccess("g-user", "secret-token", 0);
        /// <summary>
        /// One answer shared by restore, delete and the native dialog. It is read on the worker
        /// when the answer is given, so a test sets it before making the call.
        /// </summary>
        public int IntAnswer;
        public Action<Action<string>> TokenAnswer = t => t("id-token");
        public (string, string, string, string, string)? DeleteTexts;

        private void Call(string name)
        {
            // A List does not support adds from several threads at once; the lock keeps the record
            // whole whichever thread calls the bridge.
            lock (Calls)
            {
                Calls.Add(name);
            }
        }

        /// <summary>
        /// Moves the answer to the thread pool. Without it the callbacks would already run on the
        /// test's thread and the main-thread checks would prove nothing.
        /// </summary>
        private static void OnWorker(Action answer) => Task.Run(answer);

        public string getUserId()
        {
            Call("getUserId");
            return "g-user";
        }

        public bool isAlreadySignIn()
        {
            Call("isAlreadySignIn");
            return true;
        }

        public void LoginWithGoogle(IGoogleSignCallback callback, bool silent)
        {
            Call("LoginWithGoogle:" + silent);
            OnWorker(() => SignAnswer(callback));
        }

        public void logoutGoogle() => Call("logoutGoogle");

        /// <summary>
        /// The argument order differs from RestoreDatabase, and the record keeps it:
        /// "BackupDatabase:ow_db.db:g-user" here against "RestoreDatabase:g-user:ow_db.db" there.
        /// </summary>
        public void BackupDatabase(string dbFile, string userId) => Call("BackupDatabase:" + dbFile + ":" + userId);

        public void RestoreDatabase(string userId, string dbFile, Action<int> result)
        {
            Call("RestoreDatabase:" + userId + ":" + dbFile);
            OnWorker(() => result(IntAnswer));
        }

        public void DeleteDatabase(string userId, Action<int> result, string title, string content, string ok, string cancel)
        {
            Call("DeleteDatabase:" + userId);
            DeleteTexts = (userId, title, content, ok, cancel);
            OnWorker(() => result(IntAnswer));
        }

        public void ShowNativeDialog(Action<int> result, string title, string content, string confirm, string cancel)
        {
            Call("ShowNativeDialog:" + title);
            OnWorker(() => result(IntAnswer));
        }

        public void getFirebaseToken(Action<string> token)
        {
            Call("getFirebaseToken");
            OnWorker(() => TokenAnswer(token));
        }

        public void toast(string text) => Call("toast");
        public string getAppVersion() => "1";
        public void printMemoryUsage() { }
        public void ShowCnPrivate() { }
        public void firebaseInitComplete() { }
        public void initUmeng(string channelVersion) { }
        public string getSDPath() => "";
        /// <summary>
        /// Only recorded: the callback is never answered, so a caller waiting on it would run into
        /// the timeout of Until.
        /// </summary>
        public void PureGoogleLogin(IGoogleSignCallback callback) => Call("PureGoogleLogin");
        public void FixForBlueStacks() { }
        public IPublisherDebugConfig getMergeConfigFromHelper(Action<bool> loaded) => throw new NotSupportedException();
        public void makeCrash() { }
        public string getDeviceId() => "";
        public string getLocaleIdentifier() => "";
        public string getDeviceIdOld() => "";
        public void toogleTestMode() { }
    }

    private sealed class FakeFirebase : IFirebase
    {
        /// <summary>
        /// With this option SetResult and SetException do not run the waiting code inline on the
        /// test's thread, so the end of the start-up also has to find its own way back through the
        /// queue.
        /// </summary>
        public readonly TaskCompletionSource<bool> Started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<string> UserIds = new();

        public Task<bool> StartInitFirebaseTask() => Started.Task;

        public void SetUserId(string id) => UserIds.Add(id);

        public void Log(string text) { }

        public void LogException(Exception exception, string? text) { }
    }

    private readonly FakeBridge m_bridge = new();
    private readonly FakeFirebase m_firebase = new();
    /// <summary>
    /// Filled from worker threads and emptied on the test's thread, so each access takes the lock
    /// on it.
    /// </summary>
    private readonly List<Action> m_nextFrame = new();
    /// <summary>
    /// Taken while the test object is built, and compared with the thread on which each answer
    /// arrives.
    /// </summary>
    private readonly int m_mainThread = Environment.CurrentManagedThreadId;

    public GoogleAuthTests()
    {
        AndroidBridage.Ins = () => m_bridge;
    }

    private GoogleAuth Make() => new(a =>
    {
        lock (m_nextFrame)
        {
            m_nextFrame.Add(a);
        }
    }, () => m_firebase);

    /// <summary>The next frame of the sign-in manager: runs what was handed to it, on this thread.</summary>
    private void NextFrame()
    {
        Action[] due;
        lock (m_nextFrame)
        {
            due = m_nextFrame.ToArray();
            m_nextFrame.Clear();
        }
        foreach (Action a in due)
        {
            a();
        }
        Frame();
    }

    /// <summary>Steps next frames until the condition holds (the platform answers on a worker).</summary>
    private void Until(Func<bool> condition)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "timed out");
            NextFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Works once per test: m_firebase is shared by the instance, and a second SetResult on its
    /// Started source would throw.
    /// </summary>
    private GoogleAuth Ready()
    {
        GoogleAuth auth = Make();
        bool? inited = null;
        auth.Init(ok => inited = ok);
        m_firebase.Started.SetResult(true);
        Until(() => inited != null);
        Assert.True(inited);
        Assert.True(auth.IsReady);
        return auth;
    }

    [Fact]
    public void Before_the_cloud_services_are_up_nothing_is_asked_and_a_second_init_fails()
    {
        GoogleAuth auth = Make();
        auth.Init(_ => { });

        Assert.False(auth.IsLogin());
        Assert.Equal(AuthMgr.k_defaultUserId, auth.GetUserId());
        Assert.Empty(m_bridge.Calls);

        bool? second = null;
        auth.Init(ok => second = ok);
        // No frame was stepped, so the refusal is given inside the second Init call, while the
        // first one is still waiting for the start-up.
        Assert.False(second);
        Assert.Contains(m_engineLog, l => l.Text == GoogleAuth.k_alreadyInited);

        // The start-up ended (even as a failure): from the next frame the platform is asked.
        m_firebase.Started.SetException(new InvalidOperationException("no services"));
        Until(() => auth.IsReady);
        Assert.True(auth.IsLogin());
        Assert.Equal("g-user", auth.GetUserId());
    }

    /// <summary>
    /// Both sign-in statuses count as signed in: 0 is Success and 1 is WaitUserConfirm. Of the
    /// failures, -1 swaps the platform's text for a translated term, while another code such as 5
    /// passes the text through unchanged.
    /// </summary>
    public static TheoryData<bool, int, string, AuthMgr.MigrateStatus, string> MigrationAnswers => new()
    {
        // signed in, platform status, platform text → status, message ("@" a term)
        { true, 0, "g-user", AuthMgr.MigrateStatus.Success, "" },
        { true, 1, "g-user", AuthMgr.MigrateStatus.WaitUserConfirm, "" },
        { false, -1, "denied", AuthMgr.MigrateStatus.LoginFailed, "@Script/SaveNoPermission" },
        { false, 5, "network down", AuthMgr.MigrateStatus.LoginFailed, "network down" },
    };

    [Theory]
    [MemberData(nameof(MigrationAnswers))]
    public void A_migration_sign_in_takes_the_platform_status_and_answers_on_the_main_thread(
        bool signedIn, int status, string text, AuthMgr.MigrateStatus expected, string message)
    {
        GoogleAuth auth = Ready();
        m_bridge.SignAnswer = c =>
        {
            if (signedIn)
            {
                c.onSuccess(text, "secret-token", status);
            }
            else
            {
                c.onFailed(text, status);
            }
        };
        (AuthMgr.MigrateStatus Status, string Text, int Thread)? answer = null;
        auth.LoginForMigrate((s, t) => answer = (s, t, Environment.CurrentManagedThreadId), AuthMgr.LoginPlatformId.Google);
        Until(() => answer != null);

        Assert.Equal(expected, answer!.Value.Status);
        Assert.Equal(message.StartsWith('@') ? ScriptLocalization.Get(message[1..]) : message, answer.Value.Text);
        Assert.Equal(m_mainThread, answer.Value.Thread);
        // The user id is set once on either successful status, so also while the player still has
        // to confirm, and not at all on a failure.
        Assert.Equal(signedIn ? ["g-user"] : [], m_firebase.UserIds);
        Assert.Contains("LoginWithGoogle:False", m_bridge.Calls);
    }

    [Fact]
    public void A_sign_in_answers_success_with_the_crash_log_user_or_failure_with_the_message()
    {
        GoogleAuth auth = Ready();
        (bool, bool)? answer = null;
        // Facebook is asked for, yet the Google bridge answers and the sign-in succeeds: this
        // backend does not refuse another platform's id.
        auth.Login((ok, cancelled) => answer = (ok, cancelled), AuthMgr.LoginPlatformId.Facebook);
        Until(() => answer != null);
        Assert.Equal((true, false), answer);
        Assert.Equal(["g-user"], m_firebase.UserIds);

        m_bridge.SignAnswer = c => c.onFailed("boom", 2);
        answer = null;
        auth.Login((ok, cancelled) => answer = (ok, cancelled), AuthMgr.LoginPlatformId.Google);
        Until(() => answer != null);
        Assert.Equal((false, false), answer);
        Assert.Contains(m_engineLog, l => l.Text == " Google Sign Failed boom");
        // The first sign-in was given "secret-token" by the bridge; this guards against the token
        // being written to the log.
        Assert.DoesNotContain(m_engineLog, l => l.Text.Contains("secret-token", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void Delete_and_dialog_are_true_only_for_the_answer_0_and_come_on_the_main_thread(int platformAnswer, bool confirmed)
    {
        GoogleAuth auth = Ready();
        m_bridge.IntAnswer = platformAnswer;
        var answers = new List<(string, bool, int)>();
        auth.DeleteSdCardDb(ok => answers.Add(("delete", ok, Environment.CurrentManagedThreadId)));
        auth.ShowNativeDialog(ok => answers.Add(("dialog", ok, Environment.CurrentManagedThreadId)), "T", "C", "OK", "Cancel");
        // A marker that none of the rows uses as an answer, so the wait below can tell when the
        // real code has arrived.
        int restore = -99;
        auth.MigrateFromSdCard("ow_db", code => restore = code);

        // Answered on a worker, run only at the next frame of the main thread.
        Thread.Sleep(50);
        Assert.Empty(answers);
        Until(() => answers.Count == 2 && restore != -99);
        Assert.All(answers, a => Assert.Equal((confirmed, m_mainThread), (a.Item2, a.Item3)));
        // Restore hands on the platform's number unchanged, so -1 stays -1, while delete and
        // dialog reduce it to whether it was 0.
        Assert.Equal(platformAnswer, restore);
        Assert.Equal(("g-user", ScriptLocalization.Get("Dialogs/Warned_Title"), ScriptLocalization.Get("Script/SaveDeleteConfirm"),
            ScriptLocalization.Get("Script/Button_Okay"), ScriptLocalization.Get("Script/Button_Cancel")), m_bridge.DeleteTexts);
        Assert.Contains("RestoreDatabase:g-user:ow_db.db", m_bridge.Calls);
    }

    [Fact]
    public void Only_the_move_of_a_local_save_backs_up_through_the_platform()
    {
        GoogleAuth auth = Ready();
        auth.BackupDatabase("ow_db");
        // BackupDatabase must leave the platform alone; only MigrateFromLocal reaches it, adding
        // ".db" to the name and the signed-in user's id.
        Assert.DoesNotContain(m_bridge.Calls, c => c.StartsWith("BackupDatabase", StringComparison.Ordinal));
        auth.MigrateFromLocal("ow_db");
        Assert.Contains("BackupDatabase:ow_db.db:g-user", m_bridge.Calls);
        Assert.Equal([AuthMgr.LoginPlatformId.Google], auth.SupportPlatform());
        Assert.Equal(("firebase", ""), (auth.AuthType(), auth.SecondType()));
    }

    [Fact]
    public void A_token_request_is_kept_until_its_answer_which_comes_on_the_main_thread()
    {
        GoogleAuth auth = Ready();
        (string, int)? token = null;
        auth.AsyncToken(t => token = (t, Environment.CurrentManagedThreadId));
        Until(() => token != null);
        Assert.Equal(("id-token", m_mainThread), token);
        Assert.Equal(0, auth.PendingTokenRequests);

        // The platform now takes the request and never answers, so the request has to stay counted
        // as pending and its callback must not run.
        m_bridge.TokenAnswer = _ => { };
        auth.AsyncToken(_ => Assert.Fail("no answer was given"));
        Frames(3);
        Assert.Equal(1, auth.PendingTokenRequests);
    }
}
