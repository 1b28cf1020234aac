using Orrowin.ui.dialogs;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>Dragon naming: the naming dialog's template (the head picker hands its pick to the camp display itself).</summary>
    static partial void InstallNamingHooks() => Modal_SetDragonName.Register();
}
