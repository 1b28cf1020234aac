using Orrowin.economy.store;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>Product delivery: the dialog after bought gems (the gem pack screen's own dialog replaces it).</summary>
    private static void InstallDeliveryHooks(GameContext context)
    {
        ProductDeliverManager.ShowBoughtGemsDialog = ProductDeliverManager.DefaultBoughtGemsDialog;
    }
}
