using Orrowin.debug;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.shell;

public static partial class Globals
{
    /// <summary>Writes a message to the engine log in development builds while debug messages are on.</summary>
    public static void LogEngineMessage(string message)
    {
        if (GuiManager.DevelopmentBuild && DEBUG.PrintDebugLogMessages)
        {
            EngineLog.Log(message);
        }
    }
}
