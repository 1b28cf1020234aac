using System.Text.Json;
using System.Text.Json.Serialization;
using Orrowin.shell;

namespace Orrowin.save.records;

/// <summary>
/// The player's settings, the save file "_Settings": for now the sound and music switches. The record's
/// binary and key-value forms and its other settings come with the save records; until then its text
/// form is JSON, read leniently (unknown fields are ignored, missing ones keep their defaults).
/// </summary>
public sealed class SaveData_Settings
{
    [JsonPropertyName("m_soundOn")] public bool m_soundOn { get; set; } = true;
    [JsonPropertyName("m_musicOn")] public bool m_musicOn { get; set; } = true;

    /// <summary>The settings of the running game.</summary>
    public static SaveData_Settings GetSaveDataObject() => new()
    {
        m_soundOn = !AudioManager.Exists || AudioManager.Instance!.IsSoundOn,
        m_musicOn = !MusicManager.Exists || MusicManager.Instance!.IsMusicOn,
    };

    /// <summary>Applies the record to the static settings of the game. Sound and music are applied by the audio step.</summary>
    public void InitSettingsFromSaveData()
    {
    }

    /// <summary>
    /// Writes the sound and music switches into the two managers; the music playing already is muted or
    /// unmuted with it, so a player who switched the music off does not hear it on the next start.
    /// </summary>
    public void ApplyAudioSwitches()
    {
        if (AudioManager.Exists)
        {
            AudioManager.Instance!.IsSoundOn = m_soundOn;
        }
        if (MusicManager.Exists)
        {
            MusicManager.Instance!.MusicToggled(m_musicOn);
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The record of a stored text; a text that is not a settings record throws (the load step reports it).</summary>
    public static SaveData_Settings FromJson(string json) =>
        JsonSerializer.Deserialize<SaveData_Settings>(json) ?? throw new JsonException("the settings record is empty");
}
