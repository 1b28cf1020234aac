namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The store and the shops: the platform store and its provider, product delivery, the gem pack screen with the
    /// purchase dialogs, the combined shop with the item shop, the timed shop with the build menu, and energy with
    /// the small currency dialogs. Each group has its own file.
    /// </summary>
    private static void InstallStoreAndShopHooks()
    {
        InstallStoreHooks();
        InstallDeliveryHooks();
        InstallGemScreenHooks();
        InstallShopScreenHooks();
        InstallTimedShopAndBuildHooks();
        InstallEnergyHooks();
    }

    static partial void InstallStoreHooks();

    static partial void InstallDeliveryHooks();

    static partial void InstallGemScreenHooks();

    static partial void InstallShopScreenHooks();

    static partial void InstallTimedShopAndBuildHooks();

    static partial void InstallEnergyHooks();
}
