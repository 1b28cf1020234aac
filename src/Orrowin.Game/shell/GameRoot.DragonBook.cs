using Orrowin.levels.hud;
using Orrowin.liveops.dragonbook;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The dragon book: the camp button's rule (a total dragon power of 5 in the home camp).</summary>
    static partial void InstallDragonBookHooks()
    {
        InLevel_UIEventHandler.DragonBookButtonVisible = static () => DragonBookPip.ShouldDragonBookButtonBeVisible;
    }
}
