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
            m_dailyQuestManager = Orrowin.liveops.DailyQuestManager.FromSaveData(null);
            S.NewGameDataApplied?.Invoke(this);
            return false;
        }
        SaveData_PlayerData loaded = SaveData_PlayerData.FromJson(record);
        loaded.InitGameWithLoadedPlayerData(this);
        m_dailyQuestManager = Orrowin.liveops.DailyQuestManager.FromSaveData(loaded.m_dailyQuestData);
        Orrowin.economy.EconomyPlayerData.MarkApplied();
        S.PlayerRecordLoaded?.Invoke(this, record);
        return true;
    }

    /// <summary>Applies a stored settings record to the game's settings (sound and music wait for the audio step).</summary>
    public void ApplySettingsRecord(string record)
    {
        SaveData_Settings.FromJson(record).InitSettingsFromSaveData();
        S.SettingsRecordLoaded?.Invoke(this, record);
    }

    /// <summary>The player, settings, metrics, egg-bank and purchase-history records join the essential files of every save point.</summary>
    private void RegisterEssentialRecords()
    {
        QoSaveLoad.RegisterEssentialRecord(QoSaveLoad.k_playerData, () => Instance == this && Orrowin.economy.EconomyPlayerData.Applied ? SaveData_PlayerData.GetSaveDataObject(this) : null);
        QoSaveLoad.RegisterEssentialRecord(QoSaveLoad.k_settings, () => Instance == this ? SaveData_Settings.GetSaveDataObject() : null);
        QoSaveLoad.RegisterEssentialRecord(SaveData_InnerMetrics.k_saveFileName,
            () => Instance == this && Orrowin.economy.wallet.InnerMetrics.Loaded ? Orrowin.economy.wallet.InnerMetrics.GetSaveDataObject() : null);
        QoSaveLoad.RegisterEssentialRecord(SaveData_EggBank.k_fileName, () => Instance == this && Orrowin.economy.EconomyDataLoad.EggBankLoaded ? SaveData_EggBank.GetSaveDataObject() : null);
        QoSaveLoad.RegisterEssentialRecord(SaveData_PurchaseHistory.k_fileName, () => Instance == this && Orrowin.economy.EconomyDataLoad.PurchaseHistoryLoaded ? SaveData_PurchaseHistory.GetSaveDataObject() : null);
    }

    /// <summary>The player record's text now; its pooled gift packs go back once it is exported.</summary>
    public string PlayerRecordText()
    {
        SaveData_PlayerData record = SaveData_PlayerData.GetSaveDataObject(this);
        string json = record.ToJson();
        record.Reset();
        return json;
    }

    /// <summary>
    /// Saves a grant and the consumption of its source as one batch: the player record (the wallet), the egg bank
    /// and the current level's record (which no longer holds the spent object). Nothing is written while the
    /// records are not loaded yet or the level does not save.
    /// </summary>
    public static void SaveGrantWithBoard()
    {
        if (Instance is not { } game || !Orrowin.economy.EconomyPlayerData.Applied)
        {
            return;
        }
        var files = new List<(string File, Orrowin.save.records.QoSyncObject Data)>(3)
        {
            (QoSaveLoad.k_playerData, new Orrowin.save.records.QoSyncObject(game.PlayerRecordText())),
        };
        if (Orrowin.economy.EconomyDataLoad.EggBankLoaded)
        {
            files.Add((SaveData_EggBank.k_fileName, new Orrowin.save.records.QoSyncObject(SaveData_EggBank.GetSaveDataObject().ToJson())));
        }
        if (game.CurrentLevel is { Data.Saves: true, Board: not null } level)
        {
            files.Add((level.ID, new Orrowin.save.records.QoSyncObject(level.GetSaveDataObject())));
        }
        QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), files);
    }
}
