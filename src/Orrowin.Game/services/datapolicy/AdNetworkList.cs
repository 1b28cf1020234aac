using System.Text.Json;
using Orrowin.Engine.Web;

namespace Orrowin.services.datapolicy;

/// <summary>
/// The ad networks the game declares to the consent dialog: the game's own list and the partners' lists. The
/// game's text resource "NetworkList" holds one; the consent answer stores the text it was given with, so a
/// later version whose list differs asks again.
/// </summary>
public sealed class AdNetworkList
{
    public const string k_resourceName = "NetworkList";

    private static readonly string[] s_partnerNetworkList =
    [
        "adcolony", "admob", "aerserv", "applovin", "baidu", "chartboost", "conversant", "doubleclick", "fyber", "inmobi",
        "ironsource", "mopub", "oath", "salesforce", "smaato", "tapjoy", "engine", "vungle", "yeahmobi",
    ];

    private static readonly string[] s_mopubPartnerNetworkList =
    [
        "adcolony", "applovin", "chartboost", "conversant", "facebook", "flurry", "ironsource", "lifestreet", "mobfox",
        "mobilecore", "onemobile", "tapjoy", "engine", "vungle",
    ];

    public List<string> localNetworkList = new();
    public List<string> partnerNetworkList = new();
    public List<string> mopubPartnerNetworkList = new();

    public AdNetworkList() { }

    /// <summary>The game's own list with the two fixed partner lists.</summary>
    public AdNetworkList(IEnumerable<string> localNetworks)
    {
        localNetworkList = localNetworks.ToList();
        partnerNetworkList = s_partnerNetworkList.ToList();
        mopubPartnerNetworkList = s_mopubPartnerNetworkList.ToList();
    }

    /// <summary>The text of the game's resource "NetworkList", or none when the build carries none.</summary>
    public static string? LoadResource()
    {
        using Stream? stream = typeof(AdNetworkList).Assembly.GetManifestResourceStream(k_resourceName);
        if (stream == null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads a list from its JSON text; a text that is no such record reads as an empty list.</summary>
    public static AdNetworkList Parse(string? json)
    {
        var list = new AdNetworkList();
        if (string.IsNullOrWhiteSpace(json))
        {
            return list;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(json, 8);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return list;
            }
            list.localNetworkList = Strings(doc.RootElement, "localNetworkList");
            list.partnerNetworkList = Strings(doc.RootElement, "partnerNetworkList");
            list.mopubPartnerNetworkList = Strings(doc.RootElement, "mopubPartnerNetworkList");
        }
        catch (JsonException)
        {
            // A damaged stored text compares as an empty list: the consent is asked again rather than assumed.
        }
        return list;
    }

    private static List<string> Strings(JsonElement root, string name)
    {
        var result = new List<string>();
        if (root.TryGetProperty(name, out JsonElement array) && array.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in array.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String)
                {
                    result.Add(item.GetString()!);
                }
            }
        }
        return result;
    }

    /// <summary>Same number of own networks and every one of this list's in the other's (order and partners aside).</summary>
    public override bool Equals(object? obj) =>
        obj is AdNetworkList other && other.localNetworkList.Count == localNetworkList.Count && localNetworkList.All(other.localNetworkList.Contains);

    public override int GetHashCode() => localNetworkList.Count;
}
