using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.shell;

public sealed partial class AppLoader
{
    /// <summary>Opens the debug screen over the current scene (debug builds offer a control for it on the login screen).</summary>
    public static void LoadDebug(GameHost host)
    {
        _ = host;
        EngineLog.Warning("[debug] the debug screen is not in this build yet");
    }
}
