namespace Orrowin.services.analytics.lintrove;

/// <summary>The publisher's analytics library's entry: user init and payment reports of the game's one client.</summary>
public static class LintroveAnalytics
{
    /// <summary>Registers the device with the publisher's server (no result callback).</summary>
    public static void Init(int appId, string channel) => SDKAnalytics.Instance.Init(appId, channel, null);

    /// <summary>Binds a login user id (nothing calls it in this edition).</summary>
    public static void SetUserId(string id) => SDKAnalytics.Instance.SetUserId(id);

    /// <summary>Reports a delivered purchase: order id, item name, price in cents and currency.</summary>
    public static void Pay(string orderId, string itemName, int price, string currency) => SDKAnalytics.Instance.Pay(orderId, itemName, price, currency);
}
