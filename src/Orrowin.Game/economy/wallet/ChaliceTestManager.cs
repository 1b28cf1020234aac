using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.economy.wallet;

/// <summary>
/// Energy settings: the cap, the energy of a new game, the refill interval and the level costs, each from the
/// stored settings ("sttg/chalicedata") when they hold it, else the game's own value. Without stored settings
/// the cap is the base storage and a new player starts 8 above it. Settings that make no sense (a cap or an
/// interval of 0 or less, text that is no settings object) are reported and the game's values hold.
/// </summary>
public static class ChaliceTestManager
{
    public const int k_startAboveCap = 8;
    public const string k_settingsKey = OWConsts.SETTINGS__KEY__CHALICE_DATA;

    /// <summary>The parsed settings of one game, read once.</summary>
    private sealed class State
    {
        public ChaliceTestData? Cached;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The stored settings text (empty or none when absent). The start-up reads it from the settings service.</summary>
    public static Func<string?> ReadSettings { get => s_readSettingsHook.Value; set => s_readSettingsHook.Value = value; }
    private static readonly Hook<Func<string?>> s_readSettingsHook = new("ChaliceTestManager.ReadSettings");

    public static void ResetStaticFields()
    {
        GameContext.Current.Renew<State>();
    }

    /// <summary>The settings read from the store on first use, or none; an empty text is not cached.</summary>
    public static ChaliceTestData? GetChaliceData()
    {
        if (S.Cached != null)
        {
            return S.Cached;
        }
        string? text = ReadSettings();
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        S.Cached = Deserialize(text);
        return S.Cached;
    }

    public static bool HasChaliceData() => GetChaliceData() != null;

    private static int BaseCap => Globals.CurrencyBaseStorageAmounts.TryGetValue(CurrencyID.Energy, out int cap) ? cap : 0;

    public static int GetChaliceCap()
    {
        if (GetChaliceData()?.chaliceCap is { } cap)
        {
            if (cap > 0)
            {
                return cap;
            }
            GuiManager.ErrorMessage("[CHALICE] The stored energy cap " + cap + " is not above 0; the base energy storage " + BaseCap + " holds.");
        }
        return BaseCap;
    }

    public static int GetChaliceStartingCount()
    {
        if (GetChaliceData()?.startingChaliceCount is { } count)
        {
            if (count >= 0)
            {
                return count;
            }
            GuiManager.ErrorMessage("[CHALICE] The stored starting energy " + count + " is negative; the game's own start holds.");
        }
        return BaseCap + k_startAboveCap;
    }

    /// <summary>The stored interval, else <paramref name="defaultSeconds"/>; an interval of 0 or less is reported and the default holds.</summary>
    public static int GetChaliceRefreshDurationInSeconds(int defaultSeconds)
    {
        if (GetChaliceData()?.chaliceRefreshDurationSeconds is { } seconds)
        {
            if (seconds > 0)
            {
                return seconds;
            }
            GuiManager.ErrorMessage("[CHALICE] The stored energy interval " + seconds + " s is not above 0; " + defaultSeconds + " s holds.");
        }
        return defaultSeconds;
    }

    public static int GetChaliceCostForLevel(string levelId, int defaultCost) =>
        GetChaliceData()?.chaliceCostByLevelId is { } costs && costs.TryGetValue(levelId, out int cost) ? cost : defaultCost;

    /// <summary>Stores new settings (they take effect at the next start); anything but a JSON object is refused.</summary>
    public static void SetChaliceData(JsonNode? value)
    {
        if (value is not JsonObject obj)
        {
            EngineLog.Warning("[CHALICE] Invalid chalice data received from ab test");
            return;
        }
        ChaliceTestData? data;
        try
        {
            data = obj.Deserialize(ChaliceJsonContext.Default.ChaliceTestData);
        }
        catch (JsonException)
        {
            EngineLog.Warning("[CHALICE] Invalid chalice data received from ab test");
            return;
        }
        if (ServiceLocator.Instance.HasService<save.storage.IPersistencyService>())
        {
            QoServices.GetDB().SetString(k_settingsKey, data == null ? "" : Serialize(data), true);
        }
        S.Cached = null;
    }

    public static string Serialize(ChaliceTestData data)
    {
        try
        {
            return JsonSerializer.Serialize(data, ChaliceJsonContext.Default.ChaliceTestData);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            EngineLog.Error("[CHALICE] Exception while serializing chalice data: " + e);
            return "";
        }
    }

    /// <summary>The settings of a stored text; text that is not a settings object gives none (the defaults), reported.</summary>
    public static ChaliceTestData? Deserialize(string text)
    {
        try
        {
            return OutsideJson.Deserialize(text, ChaliceJsonContext.Default.ChaliceTestData);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            GuiManager.ErrorMessage("[CHALICE] Exception while deserialing chalice data: " + e.Message);
            return null;
        }
    }
}

/// <summary>The energy settings' JSON, generated at compile time; absent members are not written.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ChaliceTestData))]
internal sealed partial class ChaliceJsonContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
