/*
 * Starts an anonymous cloud sign-in and hands its outcome back as one AuthResult through a task.
 * StartLogin returns while the sign-in still runs; a callback on the engine thread fills the
 * result, then completes the task. Cancellation and sign-in errors become result values, not a
 * faulted task.
 */
using System.Globalization;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services;

namespace Orrowin.accounts.providers;

/// <summary>The cloud service's anonymous sign-in: the player is then signed in to it (SUCCESS), with no token.</summary>
public sealed class AnonymouslyProvider : IAuthProvider
{
    private LogWriter? _logger;

    public void Init(LogWriter logger) => _logger = logger;

    public Task<AuthResult?> StartLogin()
    {
        var result = new AuthResult();
        // Awaiting code is not resumed inline within TrySetResult, so it cannot hold up the
        // engine-thread callback.
        var done = new TaskCompletionSource<AuthResult?>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            CloudAuth.DefaultInstance().SignInAnonymouslyAsync().ContinueWithOnEngineThread(t =>
            {
                if (t.IsCanceled)
                {
                    EngineLog.Error("SignInAnonymouslyAsync was canceled.");
                    result.Result = ResultStatus.CANCELED;
                }
                else if (t.IsFaulted)
                {
                    // GetBaseException unwraps the task's AggregateException to reach the
                    // underlying message.
                    string text = t.Exception!.GetBaseException().Message;
                    EngineLog.Error("SignInAnonymouslyAsync encountered an error: " + text);
                    result.Result = ResultStatus.FAILED;
                    result.ErrorMsg = text;
                }
                else
                {
                    // Success sets no status: the caller gets the one AuthResult starts with.
                    _logger?.Debug(string.Format(CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})", t.Finished().DisplayName, t.Finished().UserId));
                }
                done.TrySetResult(result);
            });
        }
        catch (Exception ex)
        {
            // Reached when starting the sign-in throws at once; later failures arrive through the
            // callback.
            FirebaseWrapper.Ins.Impl.LogException(ex, null);
            result.Result = ResultStatus.FAILED;
            result.ErrorMsg = ex.Message;
            done.TrySetResult(result);
        }
        return done.Task;
    }
}
