using Orrowin.board;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.levels.hud;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The level display's joins: the wallet's shop recount and a tapped fog area's goal panel go to the display
    /// of the current scene. With no display the recount does nothing and the fog's request is only logged.
    /// </summary>
    private static void InstallLevelDisplayHooks(GameContext context)
    {
        Currencies.ShopPipsRefresh = static () => InLevel_UIEventHandler.Current?.RefreshUberShop();
        Component_FogArea.InfoPanelRequested = InLevel_UIEventHandler.FogInfoPanelRequested;
    }
}
