using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.services
{
    /// <summary>The push-notification services of the platform.</summary>
    public static class PushNotificationService
    {
        /// <summary>A new stand-alone push-notification service; nothing is ever pushed on the desktop.</summary>
        public static IPushNotification GetPlatformService() => new PushNotificationServiceMock();
    }

    /// <summary>The push service of every platform of this edition: it only logs a registration and never has permission.</summary>
    public sealed class PushNotificationServiceMock : IPushNotification
    {
        public const string k_registerLine = "[PushService] [Mock] Registering for push notification";

        public void Register() => EngineLog.Log(k_registerLine);

        public bool IsRegistered() => false;

        public bool IsAvailable() => false;

        public bool HasPermission() => false;

        public string? GetToken() => null;

        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    /// <summary>
    /// The push controller of the OneSignal service as the scene names it. Nothing connects it to a push
    /// service; a notification handed to it is only logged.
    /// </summary>
    public sealed class CrossPlatformPushNotificationController : Orrowin.Engine.Component
    {
        public string _IOSOneSignalId = "";
        public string _AndroidOneSignalId = "";
        public string _GoogleProjectNumber = "";

        public void HandleNotification(string message, IReadOnlyDictionary<string, object>? additionalData, bool isActive) =>
            EngineLog.Log("Handle push notification from One Signal");
    }

    /// <summary>The crash reporter's user; nothing is recorded in this system.</summary>
    public static class Crashlytics
    {
        public static void SetUserIdentifier(string userId) { }

        /// <summary>Raised for every custom exception (type name, message): the stand-in's record of what would be reported.</summary>
        public static event Action<string, string>? CustomExceptionRecorded;

        public static void RecordCustomException(string typeName, string message, string stackTrace) =>
            CustomExceptionRecorded?.Invoke(typeName, message);

        public static void Reset() => CustomExceptionRecorded = null;
    }
}

namespace Orrowin.services.ads
{
    /// <summary>The mediation SDK's ad service; on the desktop it shows no ads.</summary>
    public sealed class IronSourceAds : IAdvertising, IHasOPDependency<analytics.IAnalyticsService>
    {
        public void RegisterProvider(analytics.IAnalyticsService provider) { }
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    /// <summary>The engine's own ad network as ad service; on the desktop it shows no ads.</summary>
    public sealed class EngineAds : IAdvertising, IHasOPDependency<analytics.IAnalyticsService>
    {
        public void RegisterProvider(analytics.IAnalyticsService provider) { }
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }
}

namespace Orrowin.services.analytics
{
    /// <summary>The event builders of the analytics events; this system sends nothing, the events are logged.</summary>
    public static partial class QoAnalyticsHelper
    {
        public static event Action<string, int>? LoadEventSent;

        public static void SendLoadEvent(string type, int step)
        {
            EngineLog.Log("[analytics] load " + type + " " + step);
            LoadEventSent?.Invoke(type, step);
        }

        public static event Action<string>? SaveEventSent;

        public const string k_noPurchaseModeEvent = "disable_purchase_state";

        /// <summary>
        /// The state of the no-purchase mode ("disable_purchase_state": "state" "enabled" or "disabled"): once per
        /// installation, and whenever the parental gate switches it. Kept on the capture sink beside the store's events.
        /// </summary>
        public static void SendNoPurchaseModeEvent(bool noPurchaseModeOn)
        {
            string state = noPurchaseModeOn ? "enabled" : "disabled";
            EngineLog.Log("[analytics] " + k_noPurchaseModeEvent + " " + state);
            PurchaseEventCapture.Capture(k_noPurchaseModeEvent, new Dictionary<string, object> { ["state"] = state });
        }

        /// <summary>The device's description, sent once per installation.</summary>
        public static void SendDeviceInfoEvent() =>
            EngineLog.Log("[analytics] device_info " + System.Runtime.InteropServices.RuntimeInformation.OSDescription + ", " + Environment.ProcessorCount + " processors");

        public static void SendSaveEvent(string type)
        {
            EngineLog.Log("[analytics] save " + type);
            SaveEventSent?.Invoke(type);
        }

        public static event Action<string, string, string, double>? TimedBundleEventSent;

        /// <summary>A timed offer on the board was seen or ran out (offer type, action, chest id, seconds left).</summary>
        public static void SendTimedBundleEvent(string offerType, string action, string chestId, double secondsLeft)
        {
            EngineLog.Log("[analytics] timed_bundle " + offerType + " " + action + " " + chestId + " "
                + secondsLeft.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            TimedBundleEventSent?.Invoke(offerType, action, chestId, secondsLeft);
        }

        /// <summary>A gameplay event went out: its name and parameters (the analytics service gets it when one is enabled).</summary>
        public static event Action<string, IReadOnlyDictionary<string, object>>? GameplayEventSent;

        /// <summary>A tutorial tip's page was shown: the level (or "World Map"), the tip and its page number.</summary>
        public static void SendTutorialEvent(string level, string tipId, int page) =>
            SendGameplay("tutorial", new Dictionary<string, object> { ["level"] = level, ["tip"] = tipId, ["page"] = page });

        /// <summary>A level was lost or reset: the level and the reason ("失败" lost, "重置" reset).</summary>
        public static void SendMissionFailedEvent(string levelId, string reason) =>
            SendGameplay("mission_failed", new Dictionary<string, object> { ["level"] = levelId, ["reason"] = reason });

        /// <summary>A level was entered (state 1) or otherwise changed its mission state.</summary>
        public static void SendMissionEvent(string levelId, int state) =>
            SendGameplay("mission", new Dictionary<string, object> { ["level"] = levelId, ["state"] = state });

        /// <summary>An egg chest or nest vault was unlocked, sold or destroyed ("unlock", "sell", "destroy").</summary>
        public static void SendChestEvent(string action, string levelId, string prefabName, ulong objectId) =>
            SendGameplay("chest", new Dictionary<string, object> { ["action"] = action, ["level"] = levelId, ["item"] = prefabName, ["id"] = objectId });

        /// <summary>An object was trashed (sold for nothing).</summary>
        public static void SendDestroyItemEvent(string levelId, string prefabName, ulong objectId) =>
            SendGameplay("destroy_item", new Dictionary<string, object> { ["level"] = levelId, ["item"] = prefabName, ["id"] = objectId });

        // ---- live events ----

        /// <summary>
        /// A step of a store screen's funnel ("store_funnel": the store type "shop", "egg_shop", "build_shop" or "iap",
        /// the step "storeOpen", "itemClicked", "fail" or "success", the item, its id and the screen "map" or "in_game").
        /// </summary>
        public static void SendStoreFunnelEvent(string storeType, string step, string item, long itemId, string screen) =>
            SendGameplay("store_funnel", new Dictionary<string, object>
            {
                ["store_type"] = storeType,
                ["step"] = step,
                ["item"] = item,
                ["item_id"] = itemId,
                ["screen"] = screen,
            });

        /// <summary>A step of the daily quest ("daily_quest": "quest_id", "step").</summary>
        public static void SendDailyQuestEvent(string questId, string step) =>
            SendGameplay("daily_quest", new Dictionary<string, object> { ["quest_id"] = questId, ["step"] = step });

        /// <summary>A step of the event funnel ("event_funnel": "event_name", "step").</summary>
        public static void SendEventFunnelEvent(string eventName, string step) =>
            SendGameplay("event_funnel", new Dictionary<string, object> { ["event_name"] = eventName, ["step"] = step });

        /// <summary>Event points earned by a game action ("modular_event_score").</summary>
        public static void SendEventScoreEvent(string eventName, string type, string itemId, int amount, int score) =>
            SendGameplay("modular_event_score", new Dictionary<string, object>
            {
                ["event_name"] = eventName,
                ["type"] = type,
                ["item_id"] = itemId,
                ["amount"] = amount,
                ["score"] = score,
            });

        /// <summary>A reward tier reached ("event_reward": "event_name", "tier_id" and the reward's item fields).</summary>
        public static void SendEventRewardEvent(string eventName, string tierId, Orrowin.data.MatchObjectDefinition reward) =>
            SendGameplay("event_reward", new Dictionary<string, object>
            {
                ["event_name"] = eventName,
                ["tier_id"] = tierId,
                ["item_id"] = reward.PrefabName,
                ["item_level"] = reward.ItemLevel,
            });

        private static void SendGameplay(string name, Dictionary<string, object> parameters)
        {
            EngineLog.Log("[analytics] " + name + " " + string.Join(" ", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));
            Orrowin.services.server.FirebaseMgr.LogEvent(name, parameters);
            GameplayEventSent?.Invoke(name, parameters);
        }

        public static void Reset()
        {
            LoadEventSent = null;
            SaveEventSent = null;
            TimedBundleEventSent = null;
            GameplayEventSent = null;
        }
    }
}
