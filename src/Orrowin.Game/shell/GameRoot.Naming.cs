using Orrowin.foundation.framework;
using Orrowin.ui.dialogs;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>Dragon naming: the naming dialog's template (the head picker hands its pick to the camp display itself).</summary>
    private static void InstallNamingHooks(GameContext context) => Modal_SetDragonName.Register();
}
