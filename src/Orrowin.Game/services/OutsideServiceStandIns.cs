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
        /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
        private sealed class Fields
        {
            public Action<string, string>? CustomExceptionRecorded;
        }

        private static Fields F => GameContext.Current.Get<Fields>();

        public static void SetUserIdentifier(string userId) { }

        /// <summary>Raised for every custom exception (type name, message): the stand-in's record of what would be reported.</summary>
        public static event Action<string, string>? CustomExceptionRecorded { add => F.CustomExceptionRecorded += value; remove => F.CustomExceptionRecorded -= value; }

        public static void RecordCustomException(string typeName, string message, string stackTrace) =>
            F.CustomExceptionRecorded?.Invoke(typeName, message);
    }
}
