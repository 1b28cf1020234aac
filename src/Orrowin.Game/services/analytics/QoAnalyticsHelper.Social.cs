namespace Orrowin.services.analytics;

/// <summary>The events of the interface, tutorials, cloud saves and the social features.</summary>
public static partial class QoAnalyticsHelper
{
    public const string k_uiEvent = "ui";
    public const string k_tutorialFunnelEvent = "tutorial_funnel";
    public const string k_cloudFunnelEvent = "fb_cloud_funnel";

    /// <summary>A button or toggle pressed: the button goes under "type", the screen under "screen".</summary>
    public static void SendUIEvent(string activeScreen, string buttonName) =>
        SendPairCommon(k_uiEvent, EVENT_DATA_KEY__TYPE, buttonName, EVENT_DATA_KEY__SCREEN, activeScreen);

    /// <summary>A tutorial tip's page shown (level or "World Map", the tip, the page number).</summary>
    public static void SendTutorialEvent(string level, string item, int step)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__LEVEL] = level, [EVENT_DATA_KEY__ITEM] = item, [EVENT_DATA_KEY__STEP] = Num(step) };
        addCommonFields(map);
        Send(sink, k_tutorialFunnelEvent, map);
    }

    /// <summary>A step of the cloud-save funnel; "details" only when given.</summary>
    public static void SendCloudSaveEvent(string type, string screen, string? details = null)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__TYPE] = type, [EVENT_DATA_KEY__SCREEN] = screen };
        if (details != null)
        {
            map.Add(EVENT_DATA_KEY__DETAILS, details);
        }
        addCommonFields(map);
        Send(sink, k_cloudFunnelEvent, map);
    }

    public static void SendProfileEvent(string name) => SendOneCommon(EVENT_NAME__PROFILE, EVENT_DATA_KEY__NAME, name);

    /// <summary>Friends invited: the ids joined with ", " (none without a list).</summary>
    public static void SendFriendInviteEvent(string type, IReadOnlyList<string>? ids) =>
        SendPairCommon(EVENT_NAME__FRIENDS_INVITE, EVENT_DATA_KEY__TYPE, type, EVENT_DATA_KEY__FB_ID, ids == null ? null! : string.Join(", ", ids));

    public static void SendFriendsEvent(string type, string serviceId, string friendType)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__TYPE] = type,
            [EVENT_DATA_KEY__NIMBREL_ID] = serviceId,
            [EVENT_DATA_KEY__FRIEND_TYPE] = friendType,
        };
        addCommonFields(map);
        Send(sink, EVENT_NAME__FRIENDS, map);
    }

    public static void SendNicknameEvent(string nickname) => SendOneCommon(EVENT_NAME__EVENT_NICKNAME, EVENT_DATA_KEY__NICKNAME, nickname);

    /// <summary>The social profile's data; empty or none sends nothing at all.</summary>
    public static void SendFacebookProfileEvent(string? profileData)
    {
        if (string.IsNullOrEmpty(profileData))
        {
            return;
        }
        SendOneCommon(EVENT_NAME__FACEBOOK_PROFILE, EVENT_DATA_KEY__FACEBOOK_PROFILE, profileData);
    }

    public static void SendCloudMigrateEvent(string deviceId, string socialId) =>
        SendPairCommon(EVENT_NAME__CLOUD_MIGRATE, "device_id", deviceId, "facebook_id", socialId);
}
