using Orrowin.economy.store;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The platform store: the stand-in store's client, its products as the catalogue's prices, the purchase dialogs.</summary>
    private static void InstallStoreHooks(GameContext context)
    {
        // Billing: the store server of the settings (none: the store fails at once), its products, the one-button dialogs.
        Billing.PlatformStore = static () => new Orrowin.platform.StandInStore();
        Billing.RemoteStoreProducts = Billing.StoreProducts;
        Billing.ShowDialog = Billing.ShowOneButtonDialog;
    }
}
