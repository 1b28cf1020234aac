using Orrowin.save.records;

namespace Orrowin.save.storage;

public static partial class QoSaveLoad
{
    /// <summary>Writes the settings record, save file "_Settings" (the settings dialog does at every close).</summary>
    public static void SaveSettings(SaveData_Settings settings)
    {
        Orrowin.foundation.logging.EngineLog.Log(k_savingSettingsLine);
        Save(settings, k_settings);
    }

    public const string k_savingSettingsLine = "[Save] Saving settings.";
}
