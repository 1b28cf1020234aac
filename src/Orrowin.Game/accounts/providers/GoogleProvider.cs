using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services;

namespace Orrowin.accounts.providers;

/// <summary>
/// The Google sign-in of the publisher's platform classes ("PureGoogleLogin"). Its answer may come on any
/// thread and is moved to the main thread before the result is touched.
/// </summary>
public sealed class GoogleProvider : IAuthProvider
{
    public const string k_failedPrefix = " Google Sign Failed ";

    private LogWriter? _logger;
    private IPublisherBridge? jo;
    private volatile bool _success;

    public void Init(LogWriter logger)
    {
        _logger = logger;
        jo = AndroidBridage.Ins();
        Task<bool> start;
        try
        {
            start = FirebaseWrapper.Ins.Impl.StartInitFirebaseTask();
        }
        catch (Exception ex)
        {
            start = Task.FromException<bool>(ex);
        }
        start.ContinueWith(t =>
        {
            _ = t.Exception;
            _success = true;
        }, TaskScheduler.Default);
    }

    /// <summary>The platform's Google user id once the cloud services have started, else "default".</summary>
    public string GetUserId() => _success && jo != null ? jo.getUserId() : AuthMgr.k_defaultUserId;

    public Task<AuthResult?> StartLogin()
    {
        var result = new AuthResult();
        var done = new TaskCompletionSource<AuthResult?>(TaskCreationOptions.RunContinuationsAsynchronously);
        EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
        (jo ?? AndroidBridage.Ins()).PureGoogleLogin(new Callback(dispatcher, (id, token) =>
        {
            _logger?.Debug("success");
            result.Result = ResultStatus.TOKEN;
            result.UserId = id;
            result.Token = token;
            done.TrySetResult(result);
        }, (message, status) =>
        {
            // A player who closed the Google page cancelled: that shows nothing, as a cancelled sign-in elsewhere.
            result.Result = status == k_statusCancelled ? ResultStatus.CANCELED : ResultStatus.FAILED;
            result.ErrorMsg = k_failedPrefix + message;
            done.TrySetResult(result);
        }));
        return done.Task;
    }

    /// <summary>The platform's failure status of a sign-in the player cancelled.</summary>
    public const int k_statusCancelled = 2;

    /// <summary>The platform's answer, handed to the main thread; of the failure's status only a cancel counts.</summary>
    private sealed class Callback(EngineMainThreadDispatcher dispatcher, Action<string, string> success, Action<string, int> failed) : IGoogleSignCallback
    {
        public void onSuccess(string id, string token, int status) => dispatcher.Enqueue(() => success(id ?? "", token ?? ""));

        public void onFailed(string msg, int status) => dispatcher.Enqueue(() => failed(msg ?? "", status));
    }
}
