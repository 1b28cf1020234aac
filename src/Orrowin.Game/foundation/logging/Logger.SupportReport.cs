using System.Text;
using Orrowin.save.storage.cloud;
using Orrowin.services;

namespace Orrowin.foundation.logging;

public static partial class Logger
{
    public const string k_noReportServer = "no report server is set";

    /// <summary>
    /// Reports an exception like <see cref="UploadException(string, Exception, bool, Action?)"/> and tells how
    /// the tool server's upload went: none when it took the report, else the error text (also when no tool
    /// server is set: nothing was sent). Answers once, on the main thread.
    /// </summary>
    public static void UploadException(string fileName, Exception exception, bool attachSave, Action<string?> reported)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(reported);
        FirebaseWrapper.Ins.Impl.LogException(exception, attachSave ? fileName + " (save requested)" : fileName);
        if (!SaveServers.ToolServer.IsEnabled)
        {
            reported(k_noReportServer);
            return;
        }
        string text = exception.Message + "\r\n" + exception.StackTrace;
        bool answered = false;
        UploadFunction(fileName, Encoding.UTF8.GetBytes(text), attachSave, error =>
        {
            if (!answered)
            {
                answered = true;
                reported(error);
            }
        });
    }
}
