using System.Text.Json;
using Orrowin.Engine.Web;

namespace Orrowin.liveops.server;

/// <summary>
/// The checks of a make-up reward's item list as shipped (shared by the game and the content tool): one JSON
/// object whose "bouns" is a non-empty array of {"id": template, "num": 1 to 999} and whose "Descript" is a text.
/// </summary>
public static class BonusItemsRules
{
    public const int k_minNum = 1;
    public const int k_maxNum = 999;

    /// <summary>The lists the make-up rewards read, below "Bonus/".</summary>
    public static readonly string[] k_required = ["EventDesertBonus", "EventHalloweenBonus", "EventXMasBonus"];

    /// <summary>The faults of a list's text; none for a sound list.</summary>
    public static List<string> Check(string text, Func<string, bool> hasTemplate)
    {
        var faults = new List<string>();
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text, 4);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                faults.Add("the list is not one JSON object");
                return faults;
            }
            if (root.TryGetProperty("Descript", out JsonElement descript) && descript.ValueKind != JsonValueKind.String)
            {
                faults.Add("Descript: not a text");
            }
            if (!root.TryGetProperty("bouns", out JsonElement items) || items.ValueKind != JsonValueKind.Array || items.GetArrayLength() == 0)
            {
                faults.Add("bouns: the list gives nothing");
                return faults;
            }
            foreach (JsonElement item in items.EnumerateArray())
            {
                string id = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out JsonElement i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
                if (!hasTemplate(id))
                {
                    faults.Add("bouns: \"" + id + "\" is no object template");
                }
                if (!(item.ValueKind == JsonValueKind.Object && item.TryGetProperty("num", out JsonElement n) && n.TryGetInt32(out int num) && num is >= k_minNum and <= k_maxNum))
                {
                    faults.Add("bouns: the count of \"" + id + "\" is not 1 to 999");
                }
            }
        }
        catch (JsonException ex)
        {
            faults.Add("the list is not JSON: " + ex.Message);
        }
        return faults;
    }
}
