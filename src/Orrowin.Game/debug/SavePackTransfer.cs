using System.Globalization;
using Orrowin.accounts;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.debug;

/// <summary>
/// The save pack to and from the file server: one request each, started from the main-thread dispatcher, with
/// the current user's sign-in token, answered once on the main thread. Nothing waits longer than
/// <see cref="k_timeout"/>; a request whose time ran out says so. Without a server or a token each fails at once
/// with its text. The server decides who may write into another user's folder (its testers); the header alone
/// gives nothing.
/// </summary>
public static class SavePackTransfer
{
    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(60);

    public const string k_defaultFileName = "ow_bin";

    /// <summary>The form's one part: "&lt;user&gt;/&lt;name&gt;.db".</summary>
    public static WebFile Part(string userId, string? fileName, byte[] compressed) =>
        new("data", userId + "/" + (string.IsNullOrEmpty(fileName) ? k_defaultFileName : fileName) + ".db", compressed, "multipart/form-data");

    /// <summary>
    /// Uploads a compressed pack under <paramref name="userId"/> (the current user when none), named
    /// <paramref name="fileName"/> ("ow_bin" when none); with <paramref name="isUserPath"/> the server is asked to
    /// write into that user's folder. The callback gets the server's answer text, or the error text.
    /// </summary>
    public static void Upload(byte[] compressed, Action<string> callback, string? userId, string? fileName, bool isUserPath)
    {
        EngineMainThreadDispatcher.Instance.Enqueue(() =>
        {
            string user = string.IsNullOrEmpty(userId) ? AuthMgr.Instance.GetUserId() : userId;
            var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["NoData"] = "False", ["userID"] = user };
            if (isUserPath)
            {
                headers["isUserPath"] = "True";
            }
            WebRequests server = SaveServers.SaveServer;
            void Answer(WebResult result)
            {
                if (!result.Success)
                {
                    string error = ErrorText(result);
                    EngineLog.Error(error);
                    callback(error);
                    return;
                }
                callback(result.Text);
            }
            SaveServers.WithToken(server, headers, k_timeout,
                options => server.PostMultipart(Logger.k_uploadBinPath, [], [Part(user, fileName, compressed)], Answer, options), Answer);
        });
    }

    /// <summary>
    /// Downloads the current user's pack. The callback gets the body of a 200 answer, or none with the error
    /// text (a 404 is "没有存档").
    /// </summary>
    public static void Download(Action<byte[]?, string?> callback)
    {
        EngineMainThreadDispatcher.Instance.Enqueue(() =>
        {
            var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["userID"] = AuthMgr.Instance.GetUserId() };
            WebRequests server = SaveServers.SaveServer;
            void Answer(WebResult result)
            {
                if (!result.Success)
                {
                    string error = ErrorText(result);
                    EngineLog.Error(error);
                    if (result.StatusCode == 404)
                    {
                        EngineLog.Error(SavePack.k_noSave);
                        callback(null, SavePack.k_noSave);
                        return;
                    }
                    callback(null, error);
                    return;
                }
                if (result.StatusCode != 200)
                {
                    callback(null, "download answered " + result.StatusCode.ToString(CultureInfo.InvariantCulture) + " without a save");
                    return;
                }
                callback(result.Bytes, null);
            }
            SaveServers.WithToken(server, headers, k_timeout, options => Logger.Download(server, options, Answer), Answer);
        });
    }

    /// <summary>What went wrong, as the tester reads it.</summary>
    public static string ErrorText(WebResult result) =>
        result.TimedOut ? "no answer within " + k_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s: " + result.Error
        : result.StatusCode > 0 ? "HTTP " + result.StatusCode.ToString(CultureInfo.InvariantCulture) + ": " + result.Error
        : result.Error ?? "error";
}
