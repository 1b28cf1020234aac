using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.shell;

/// <summary>
/// The player and settings records between the store and the running game: applied by the data load and
/// by a reload from save, written with the essential files at every save point.
/// </summary>
public sealed partial class Game
{
    /// <summary>
    /// Applies a stored player record (true), or the new-game data when there is none (false). A record that
    /// cannot be read throws, so the data-load step reports it under its own name.
    /// </summary>
    public bool ApplyPlayerRecord(string? record)
    {
        if (record == null)
        {
            Orrowin.economy.EconomyDataLoad.SetNewGameData();
            NewGameDataApplied?.Invoke(this);
            return false;
        }
        SaveData_PlayerData.FromJson(record).InitGameWithLoadedPlayerData(this);
        PlayerRecordLoaded?.Invoke(this, record);
        return true;
    }

    /// <summary>Applies a stored settings record to the game's settings (sound and music wait for the audio step).</summary>
    public void ApplySettingsRecord(string record)
    {
        SaveData_Settings.FromJson(record).InitSettingsFromSaveData();
        SettingsRecordLoaded?.Invoke(this, record);
    }

    /// <summary>The player and settings records join the essential files of every save point.</summary>
    private void RegisterEssentialRecords()
    {
        // Held until the player-data step has applied the stored record: a save before it would write the
        // fresh defaults (a wallet of zeros among them) over the stored one.
        QoSaveLoad.RegisterEssentialFile(QoSaveLoad.k_playerData,
            () => Instance == this && Orrowin.economy.EconomyPlayerData.Applied ? SaveData_PlayerData.GetSaveDataObject(this).ToJson() : null);
        QoSaveLoad.RegisterEssentialFile(QoSaveLoad.k_settings, () => Instance == this ? SaveData_Settings.GetSaveDataObject().ToJson() : null);
    }
}
