/*
 * Runs DesktopBridge against a real temporary folder, with a scripted dialog, Google sign-in and
 * cloud account in place of the desktop's own. Bridge() wires these in as delegates, so a test
 * steers the bridge by filling the answer queue or choosing a scripted ending before it calls.
 * Backup, restore and delete are judged by the files left on disk and by the code passed to the
 * callback. The Google and token tests wait on an event, because those answers may arrive from
 * another thread.
 */
using Orrowin.accounts.providers;
using Orrowin.foundation.framework;
using Orrowin.platform;
using Orrowin.services;

namespace Orrowin.Game.Tests.services;

/// <summary>The desktop's platform bridge: external storage in the data folder, its dialog answers, the companion configuration and the Google calls.</summary>
public sealed class DesktopBridgeTests : IDisposable
{
    private const string k_db = "ow_db.db";

    private readonly OwnGame m_game = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives every case
    /// its own folder and parallel runs cannot see each other's files.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-bridge-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Must be filled before the call that opens a dialog: Dequeue throws on an empty queue, so a
    /// dialog the test did not expect gets no answer.
    /// </summary>
    private readonly Queue<int> m_dialogAnswers = new();
    private readonly List<string> m_dialogs = new();

    public DesktopBridgeTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        Directory.Delete(m_folder, true);
    }

    /// <summary>
    /// Leaving out folder selects the temporary one, while an explicit null reaches the bridge
    /// unchanged and means no data folder. A missing signIn or cloud makes the factory itself null,
    /// not a factory that returns null.
    /// </summary>
    private DesktopBridge Bridge(string? folder = "", IOAuthSignIn? signIn = null, ICloudAuth? cloud = null) =>
        new(() => folder == "" ? m_folder : folder, (answer, title, content, ok, cancel) =>
        {
            // Recorded before answering, and answered inside the dialog call itself, so a test can
            // check the texts as soon as the bridge call returns.
            m_dialogs.Add(title + "|" + content + "|" + ok + "|" + cancel);
            answer(m_dialogAnswers.Dequeue());
        }, signIn == null ? null : () => signIn, cloud == null ? null : () => cloud);

    private string Live => Path.Combine(m_folder, k_db);

    private string Copy(string user) => Path.Combine(m_folder, DesktopBridge.k_externalFolder, user, k_db);

    /// <summary>
    /// The code starts as null so that a callback that has not run by the time RestoreDatabase
    /// returns fails here and is not mistaken for a result code.
    /// </summary>
    private static int Restore(DesktopBridge bridge, string user, string db = k_db)
    {
        int? code = null;
        bridge.RestoreDatabase(user, db, c => code = c);
        return Assert.NotNull(code);
    }

    [Fact]
    public void A_backup_goes_to_the_users_external_folder_and_restores_over_the_live_database()
    {
        DesktopBridge bridge = Bridge();
        // The expected path ends in a separator; the same folder without it would fail.
        Assert.Equal(Path.Combine(m_folder, "external") + Path.DirectorySeparatorChar, bridge.getSDPath());
        File.WriteAllBytes(Live, [1, 2, 3]);
        bridge.BackupDatabase(k_db, "user-1");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Copy("user-1")));

        // The live file now differs from the copy, so finding 1, 2, 3 again proves that the
        // restore really wrote it.
        File.WriteAllBytes(Live, [9]);
        Assert.Equal(DesktopBridge.k_restored, Restore(bridge, "user-1"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Live));
        // Another user has no copy; the live database stays as it is.
        Assert.Equal(DesktopBridge.k_nothingToRestore, Restore(bridge, "user-2"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Live));
        // The search is recursive, so neither the backup nor the restore may leave a .part file
        // beside the live database or in a user's folder.
        Assert.Empty(Directory.GetFiles(m_folder, "*.part", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("../escape", k_db)]
    [InlineData("user-1", "../ow_db.db")]
    [InlineData("", k_db)]
    [InlineData("user-1", "sub/ow_db.db")]
    public void Names_that_leave_the_external_folder_are_refused(string user, string db)
    {
        DesktopBridge bridge = Bridge();
        File.WriteAllBytes(Live, [1]);
        bridge.BackupDatabase(db, user);
        // A refused name answers k_restoreFailed, which keeps it apart from a valid name that
        // merely has no copy (k_nothingToRestore).
        Assert.Equal(DesktopBridge.k_restoreFailed, Restore(bridge, user, db));
        // BackupDatabase reports nothing, so its refusal shows in the files. User "../escape"
        // would resolve from external to m_folder/escape, which this recursive search still
        // covers, so a stray copy would appear next to Live.
        Assert.Equal([Live], Directory.GetFiles(m_folder, "*", SearchOption.AllDirectories));
        Assert.Equal([1], File.ReadAllBytes(Live));
    }

    [Fact]
    public void Without_a_data_folder_there_is_no_external_storage()
    {
        DesktopBridge bridge = Bridge(folder: null);
        Assert.Equal("", bridge.getSDPath());
        // Must return without throwing although there is nowhere to write; the restore then
        // reports a missing copy, not a failure.
        bridge.BackupDatabase(k_db, "user-1");
        Assert.Equal(DesktopBridge.k_nothingToRestore, Restore(bridge, "user-1"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void The_delete_asks_with_the_given_texts_and_deletes_only_on_confirm(int answer, bool deleted)
    {
        DesktopBridge bridge = Bridge();
        File.WriteAllBytes(Live, [1]);
        bridge.BackupDatabase(k_db, "user-1");
        m_dialogAnswers.Enqueue(answer);
        int? heard = null;
        bridge.DeleteDatabase("user-1", c => heard = c, "Title", "Sure?", "Yes", "No");

        Assert.Equal(["Title|Sure?|Yes|No"], m_dialogs);
        // The callback hears the dialog's raw answer (0, 1 or -1), not whether a file was deleted.
        Assert.Equal(answer, heard);
        // Answer 0 removes the user's copy, while 1 and -1 keep it. The live database survives all
        // three.
        Assert.Equal(!deleted, File.Exists(Copy("user-1")));
        Assert.True(File.Exists(Live));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void The_native_dialog_over_the_bridge_confirms_only_on_0(int answer, bool confirmed)
    {
        m_dialogAnswers.Enqueue(answer);
        var native = new NativeAndroid(() => Bridge());
        native.Init();
        var heard = new List<bool>();
        native.ShowDialog(heard.Add, "T", "C", "Ok", "Cancel");
        // Comparing the whole list checks two things: 0 maps to true and both 1 and -1 to false,
        // and the callback ran exactly once.
        Assert.Equal([confirmed], heard);
        Assert.False(native.IsTFVersion());
    }

    [Fact]
    public void A_configuration_without_flags_still_counts_as_loaded_and_a_late_wait_runs_at_once()
    {
        // The second argument runs its action inline and the last returns a finished task, so the
        // load can complete inside Begin and the next line needs no wait.
        CompanionConfig.Begin(null, a => a(), TimeProvider.System, (_, _) => Task.FromResult(""));
        Assert.True(CompanionConfig.ConfigLoaded);
        var loaded = new List<bool>();
        IPublisherDebugConfig config = Bridge().getMergeConfigFromHelper(loaded.Add);
        Assert.Equal([false], loaded);
        Assert.False(config.GetConfigField(CompanionConfig.k_isDebug));
    }

    /// <summary>
    /// The expected text is what Callback assembles: outcome, then id and token or message, then
    /// status. The same Google token gives id google-user-1 alone but cloud-uid once the cloud
    /// sign-in follows. Status is 0 for success, 2 for a cancel and 1 for an error or exception,
    /// whose message is passed on.
    /// </summary>
    public static TheoryData<string, bool, string> GoogleAnswers => new()
    {
        // how the Google page ended, whether the cloud sign-in follows, the callback's answer
        { "token", false, "ok google-user-1 id-token 0" },
        { "token", true, "ok cloud-uid id-token 0" },
        { "cancel", true, "failed canceled 2" },
        { "fail", false, "failed server_error 1" },
        { "throw", true, "failed no browser 1" },
    };

    [Theory]
    [MemberData(nameof(GoogleAnswers))]
    public void The_Google_calls_run_the_Google_sign_in_and_answer_the_callback(string ending, bool cloud, string expected)
    {
        var signIn = new ScriptedSignIn(ending);
        var auth = new RecordingCloud();
        DesktopBridge bridge = Bridge(signIn: signIn, cloud: auth);
        var callback = new Callback();
        if (cloud)
        {
            bridge.LoginWithGoogle(callback, false);
        }
        else
        {
            bridge.PureGoogleLogin(callback);
        }
        // The limit turns a callback that does not come into a failure instead of a hanging run.
        Assert.True(callback.Done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(expected, callback.Answer);
        Assert.Equal(["google"], signIn.Asked);
        // The cloud may see a credential only when the cloud route was taken and Google gave a
        // token; PureGoogleLogin leaves the user signed out of the cloud even on success.
        Assert.Equal(cloud && ending == "token" ? ["google.com id-token"] : [], auth.Credentials);
        Assert.Equal(cloud && ending == "token", bridge.isAlreadySignIn());
        Assert.Equal(cloud && ending == "token" ? "cloud-uid" : "", bridge.getUserId());
    }

    [Fact]
    public void The_cloud_token_is_the_signed_in_users_and_empty_without_one()
    {
        var auth = new RecordingCloud();
        DesktopBridge bridge = Bridge(cloud: auth);
        var tokens = new List<string>();
        bridge.getFirebaseToken(tokens.Add);
        auth.User = new CloudUser("cloud-uid", "Test", ["google.com"]);
        using var got = new ManualResetEventSlim();
        // The fake produces the token on a pool thread, hence the lock and the event. The token is
        // added before Set, so the check after Wait sees it.
        bridge.getFirebaseToken(t =>
        {
            lock (tokens)
            {
                tokens.Add(t);
            }
            got.Set();
        });
        Assert.True(got.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(["", "cloud-id-token"], tokens);
        bridge.logoutGoogle();
        Assert.False(bridge.isAlreadySignIn());
    }

    private sealed class Callback : IGoogleSignCallback
    {
        public readonly ManualResetEventSlim Done = new();
        public string Answer = "";

        public void onSuccess(string id, string token, int status)
        {
            // Stored before Done is set, so a thread released by the wait reads the finished
            // answer.
            Answer = "ok " + id + " " + token + " " + status;
            Done.Set();
        }

        public void onFailed(string msg, int status)
        {
            Answer = "failed " + msg + " " + status;
            Done.Set();
        }
    }

    private sealed class ScriptedSignIn(string ending) : IOAuthSignIn
    {
        public readonly List<string> Asked = new();

        public Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel)
        {
            Asked.Add(provider);
            // An ending other than the first three gives a faulted task, so the exception surfaces
            // when the bridge awaits the result, not from the call itself.
            return ending switch
            {
                "token" => Task.FromResult(new OAuthSignInResult(ResultStatus.TOKEN, IdToken: "id-token", AccessToken: "access", UserId: "google-user-1")),
                "cancel" => Task.FromResult(new OAuthSignInResult(ResultStatus.CANCELED)),
                "fail" => Task.FromResult(new OAuthSignInResult(ResultStatus.FAILED, Error: "server_error")),
                _ => Task.FromException<OAuthSignInResult>(new InvalidOperationException("no browser")),
            };
        }
    }

    private sealed class RecordingCloud : ICloudAuth
    {
        public readonly List<string> Credentials = new();

        public CloudUser? User;

        public CloudUser? CurrentUser => User;

        public event Action? StateChanged;

        public Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential)
        {
            Credentials.Add(credential.ProviderId + " " + credential.IdToken);
            User = new CloudUser("cloud-uid", "Test user 1", [credential.ProviderId]);
            // Raised after User is set, so a listener that reads CurrentUser finds the new
            // account.
            StateChanged?.Invoke();
            return Task.FromResult(User);
        }

        public Task<CloudUser> SignInAnonymouslyAsync() => throw new NotSupportedException();

        /// <summary>
        /// Raises no StateChanged, so the signed-out answer after a logout cannot depend on that
        /// event.
        /// </summary>
        public void SignOut() => User = null;

        public Task<string> GetIdTokenAsync(bool forceRefresh) => Task.Run(() => "cloud-id-token");
    }
}
