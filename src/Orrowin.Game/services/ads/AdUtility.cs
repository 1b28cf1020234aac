using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// Ad analytics: an ad request goes to the analytics service as "ad_request" with its type, unit, network and the
/// network's own unit id, then every extra parameter set. Without a provider nothing is sent. No part of the game
/// makes one; it is kept for the networks that report through it.
/// </summary>
public sealed class AdUtility
{
    public const string k_adRequestEvent = "ad_request";

    private IAnalyticsService? m_provider;
    private Dictionary<string, string> m_extraParameters = new(StringComparer.Ordinal);

    public void RegisterProvider(IAnalyticsService provider) => m_provider = provider;

    /// <summary>The parameters added to every event after its own (a copy is kept).</summary>
    public void SetExtraAnalyticParameters(Dictionary<string, string> parameters) => m_extraParameters = new Dictionary<string, string>(parameters, StringComparer.Ordinal);

    /// <summary>Sends one ad request: "type", "ad_unit_id", "network_type" (empty when none), "mp_adUnitID" when the network data has one, then the extras.</summary>
    public void TrackAdEvent(string type, string adUnitId, string? networkType, IReadOnlyDictionary<string, object?>? networkData)
    {
        if (m_provider == null)
        {
            return;
        }
        var data = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["type"] = type,
            ["ad_unit_id"] = adUnitId,
            ["network_type"] = networkType ?? "",
        };
        if (networkData != null && networkData.TryGetValue("adUnitID", out object? unit) && unit != null)
        {
            data["mp_adUnitID"] = Convert.ToString(unit, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        foreach (KeyValuePair<string, string> extra in m_extraParameters)
        {
            data[extra.Key] = extra.Value;
        }
        m_provider.TrackEvent(k_adRequestEvent, data);
    }
}

/// <summary>The pointer handler of a native ad's view: this edition shows no native ads, and a press does nothing.</summary>
public sealed class NativeAdClickHandler : Orrowin.Engine.Component
{
    public void OnPointerDown()
    {
    }
}

/// <summary>The Android ad adapter's place; this edition has nothing in it.</summary>
public sealed class DummyAndroidAdAdapter
{
}
