using System.Text.Json;
using System.Text.Json.Serialization;
using Orrowin.shell;

namespace Orrowin.save.records;

/// <summary>
/// The player record, the save file "_playerData": for now the camp last played, the level the game was
/// left in, the world map, and the music choices. The record's binary and key-value forms and the rest of
/// the global state come with the save records; until then its text form is JSON, read leniently.
/// </summary>
public sealed class SaveData_PlayerData
{
    [JsonPropertyName("m_mostRecentHomeID")] public string m_mostRecentHomeID { get; set; } = "";
    [JsonPropertyName("m_exitedOnLevelID")] public string m_exitedOnLevelID { get; set; } = "";
    [JsonPropertyName("m_worldMapName")] public string m_worldMapName { get; set; } = "";
    [JsonPropertyName("m_MusicMutiple")] public int m_MusicMutiple { get; set; } = 1;
    [JsonPropertyName("m_HomeMusicIndex")] public int m_HomeMusicIndex { get; set; }

    // The wallet and shop fields, plain until the record's forms carry them (a record read without them
    // starts a new wallet).
    [JsonIgnore] public bool m_hasWallet;
    [JsonIgnore] public int m_cap_emblems;
    [JsonIgnore] public int m_cap_stone;
    [JsonIgnore] public int m_cap_premium;
    [JsonIgnore] public int m_cap_energy;
    [JsonIgnore] public int m_emblems;
    [JsonIgnore] public int m_stone;
    [JsonIgnore] public int m_premium;
    [JsonIgnore] public int m_energy;
    [JsonIgnore] public SaveData_TimeStamp? m_saveDataNextEnergyTimestamp;
    [JsonIgnore] public int eventCurrencyValue;
    [JsonIgnore] public Orrowin.economy.SaveData_Shop? m_shopSaveData;
    [JsonIgnore] public Orrowin.economy.SaveData_PermaCostIncs? m_permaCostIncs;
    [JsonIgnore] public bool ShowOrbNumber = true;
    [JsonIgnore] public bool ShowOrbColor = true;

    /// <summary>A new player record of the running game's state.</summary>
    public static SaveData_PlayerData GetSaveDataObject(Game game) => Orrowin.economy.EconomyPlayerData.FillWallet(new()
    {
        m_mostRecentHomeID = game.m_mostRecentHomeID,
        m_exitedOnLevelID = game.m_currentScene == SceneID.Scene_Level && game.CurrentLevel is { } level ? level.ID : "",
        m_worldMapName = Game.isLegacyWorld ? "" : Game.worldMapName,
        m_MusicMutiple = MusicManager.MusicMultiple,
        m_HomeMusicIndex = MusicManager.HomeMusicIndex,
    });

    /// <summary>Applies the record to the running game.</summary>
    public void InitGameWithLoadedPlayerData(Game game)
    {
        game.m_mostRecentHomeID = m_mostRecentHomeID ?? "";
        if (!string.IsNullOrEmpty(m_exitedOnLevelID))
        {
            game.GamePreviouslyExitedOnLevelID = m_exitedOnLevelID;
        }
        if (!string.IsNullOrEmpty(m_worldMapName))
        {
            Game.worldMapName = m_worldMapName;
        }
        MusicManager.MusicMultiple = m_MusicMutiple;
        MusicManager.HomeMusicIndex = Math.Max(0, m_HomeMusicIndex);
        Orrowin.economy.EconomyPlayerData.ApplyOrStartNew(this);
    }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The record of a stored text; a text that is not a player record throws (the load step reports it).</summary>
    public static SaveData_PlayerData FromJson(string json) =>
        JsonSerializer.Deserialize<SaveData_PlayerData>(json) ?? throw new JsonException("the player record is empty");
}
