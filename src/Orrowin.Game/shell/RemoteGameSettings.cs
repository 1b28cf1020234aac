using System.Text.Json;
using System.Text.Json.Serialization;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage;

namespace Orrowin.shell;

/// <summary>The publisher's remote game settings; a key missing from the reply keeps its default.</summary>
public sealed class RemoteGameSettings
{
    public const int k_minAutoSaveInterval = 10;
    public const int k_maxAutoSaveInterval = 600;
    public const int k_defaultAutoSaveInterval = 60;

    public int AUTO_SAVE_INTERVAL { get; set; } = k_defaultAutoSaveInterval;
    public bool Upload_Ads_Log { get; set; } = true;
    public bool UPDATE_OPTIMISATION { get; set; } = true;
    public bool AUTO_SAVE_OPTIMISATION { get; set; } = true;
    public bool EnableServerCmd { get; set; } = true;

    /// <summary>An autosave interval inside 10 to 600 seconds, else the default of 60.</summary>
    public static int CheckedAutoSaveInterval(int seconds) =>
        seconds is >= k_minAutoSaveInterval and <= k_maxAutoSaveInterval ? seconds : k_defaultAutoSaveInterval;

    /// <summary>The reply's record, or none when the body is "null", empty, not an object or of the wrong types.</summary>
    public static RemoteGameSettings? Parse(string? body)
    {
        if (string.IsNullOrWhiteSpace(body) || body == "null")
        {
            return null;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            return doc.RootElement.Deserialize(Orrowin.foundation.collections.GameJsonContext.Default.RemoteGameSettings);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The remote settings query of the game object and its retry schedule.</summary>
public static class RemoteSettingsQuery
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool s_tweenOptimisedUpdate = true;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_path = "app/queryGameConfig";

    /// <summary>The tween engine's optimised-update switch.</summary>
    public static bool s_tweenOptimisedUpdate { get => F.s_tweenOptimisedUpdate; set => F.s_tweenOptimisedUpdate = value; }

    /// <summary>
    /// One query: on a good reply the four stored settings are written and persisted. Any failure keeps
    /// the stored values and forces the tween switch on. Never throws.
    /// </summary>
    public static async Task<bool> updateRemoteApplicationSettings(Orrowin.Engine.Web.WebRequests? web)
    {
        bool success = false;
        try
        {
            if (web != null)
            {
                Orrowin.Engine.Web.WebResult result = await web.GetAsync(k_path,
                    new Orrowin.Engine.Web.WebRequestOptions(Utils.k_queryTimeout, MaxReplyBytes: Utils.k_maxQueryReplyBytes));
                RemoteGameSettings? settings = result.Success ? RemoteGameSettings.Parse(result.Text) : null;
                if (settings != null)
                {
                    s_tweenOptimisedUpdate = settings.UPDATE_OPTIMISATION;
                    IPersistencyService db = QoServices.GetDB();
                    int interval = RemoteGameSettings.CheckedAutoSaveInterval(settings.AUTO_SAVE_INTERVAL);
                    if (interval != settings.AUTO_SAVE_INTERVAL)
                    {
                        EngineLog.Warning("[Game] remote autoSaveInterval " + settings.AUTO_SAVE_INTERVAL + " is outside 10..600 s, using " + interval);
                    }
                    db.SetBool("autoSaveOptimisation", settings.AUTO_SAVE_OPTIMISATION);
                    db.SetBool("uploadAdsLog", settings.Upload_Ads_Log);
                    // The command channel's long poll reads this switch (Game.enableServerCmd, loaded from it at start).
                    db.SetBool(Orrowin.foundation.config.OWConsts.ENABLE_SERVER_CMD, settings.EnableServerCmd);
                    // The last write persists the service.
                    db.SetInt("autoSaveInterval", interval, true);
                    // The game reads the stored values once, when its data have loaded; an answer after that applies at once.
                    if (Game.Instance is { m_gameDataLoaded: true } loaded)
                    {
                        Orrowin.levels.Level.autoSaveInterval = interval;
                        loaded.autoSaveOptimize = settings.AUTO_SAVE_OPTIMISATION;
                        loaded.enableServerCmd = settings.EnableServerCmd;
                    }
                    success = true;
                }
            }
        }
        catch (HttpRequestException)
        {
        }
        catch (Exception ex)
        {
            EngineLog.Log("[Game] remote settings query failed: " + ex.Message);
        }
        if (!success)
        {
            s_tweenOptimisedUpdate = true;
        }
        return success;
    }

    /// <summary>The next retry wait: the current one doubled, kept within 1 to 64 seconds.</summary>
    public static float NextRetryWait(float current) => Math.Clamp(current * 2f, 1f, 64f);

    /// <summary>
    /// Doubles the wait, and after it queries again when the back-end is authenticated, else retries.
    /// </summary>
    public static void TryUpdateRemoteApplicationSettings(Orrowin.Engine.Web.WebRequests? web)
    {
        Game.updateRemoteWaitSecondsAfterError = NextRetryWait(Game.updateRemoteWaitSecondsAfterError);
        _ = RetryAfter(web, Game.updateRemoteWaitSecondsAfterError);
    }

    private static async Task RetryAfter(Orrowin.Engine.Web.WebRequests? web, float seconds)
    {
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        if (QoServices.GetGameBackendService().IsAvailable)
        {
            await updateRemoteApplicationSettings(web);
        }
        else
        {
            TryUpdateRemoteApplicationSettings(web);
        }
    }
}
