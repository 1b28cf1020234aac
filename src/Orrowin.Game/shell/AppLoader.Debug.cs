using Orrowin.Engine;

namespace Orrowin.shell;

public sealed partial class AppLoader
{
    /// <summary>Opens the debug screen over the current scene (debug builds offer a control for it on the login screen).</summary>
    public static void LoadDebug(GameHost host) => Orrowin.debug.GameDebug.Create(host);
}
