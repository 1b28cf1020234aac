using Orrowin.foundation.logging;
using Orrowin.save.storage;

namespace Orrowin.foundation.framework;

// The two queries of the login scene: whether a notice is on, and whether this version is in review.
public static partial class Utils
{
    public const string k_commandNoticeEnabled = "noticeEnabled";
    public const string k_commandIsReview = "IsReview";
    public const string k_reviewCompletePrefix = "ReviewComplete_";

    /// <summary>"noticeEnabled": the reply split at every ":" (empty parts kept), none when empty or missing.</summary>
    public static void CheckNoticeStatus(Action<string[]?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Run(k_commandNoticeEnabled, CheckNoticeEnabled(k_commandNoticeEnabled, reply => callback(string.IsNullOrEmpty(reply) ? null : reply.Split(':'))));
    }

    /// <summary>
    /// "IsReview": true while this version is in review. Once the server said "false" the answer is kept and
    /// nothing more is asked; "true" marks the game in review; any other or no reply counts as in review.
    /// </summary>
    public static void CheckInReview(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        IPersistencyService? db = QoServices.isReady ? QoServices.GetDB() : null;
        string key = k_reviewCompletePrefix + Orrowin.shell.QoApp.ApplicationVersion;
        if (db != null && db.GetBool(key, false))
        {
            EngineLog.Log("通过审核不需要请求");
            callback(false);
            return;
        }
        Run(k_commandIsReview, CheckNoticeEnabled(k_commandIsReview, reply =>
        {
            switch (reply)
            {
                case "false":
                    db?.SetBool(key, true, true);
                    callback(false);
                    break;
                case "true":
                    _isInReview = true;
                    callback(true);
                    break;
                default:
                    callback(true);
                    break;
            }
        }));
    }

    private static void Run(string command, System.Collections.IEnumerator query)
    {
        if (SceneAttachment.AttachRoutine(query) == null)
        {
            EngineLog.Warning("[" + command + "] no routine host while quitting; the query is not sent");
        }
    }
}
