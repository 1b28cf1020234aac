
using Orrowin.economy.store;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>Product delivery: the dialog after bought gems (the gem pack screen's own dialog replaces it).</summary>
    static partial void InstallDeliveryHooks()
    {
        ProductDeliverManager.ShowBoughtGemsDialog = ProductDeliverManager.DefaultBoughtGemsDialog;
    }
}
