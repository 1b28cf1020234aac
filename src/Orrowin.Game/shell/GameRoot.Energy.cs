using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.levels.worldmap;
using Orrowin.save.storage;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// Energy: the energy settings from the settings service, its interval through them, and the
    /// not-enough-energy offer of the level entry.
    /// </summary>
    private static void InstallEnergyHooks(GameContext context)
    {
        ChaliceTestManager.ReadSettings = static () => SettingsDb()?.GetString(ChaliceTestManager.k_settingsKey, "");
        GlobalTuning.Currencies.GetChaliceRefreshDurationInSeconds = ChaliceTestManager.GetChaliceRefreshDurationInSeconds;
        WorldMapManager.ShowNotEnoughEnergyDialog = Currencies.ShowNotEnoughEnergyDialog;
    }

    /// <summary>The settings service once the services run; none before (the game's own values hold).</summary>
    private static IPersistencyService? SettingsDb() =>
        ServiceLocator.Instance.HasService<IPersistencyService>() ? QoServices.GetDB() : null;
}
