using System.Text;
using System.Text.Json;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;

namespace Orrowin.liveops.server;

/// <summary>
/// The item list of a make-up reward, shipped as design data ("Bonus/&lt;name&gt;", JSON with "bouns", the items
/// given, and "Descript", a description nothing reads), checked by the content tool with <see cref="BonusItemsRules"/>.
/// </summary>
public sealed class BonusItems
{
    public const string k_resourceFolder = "Bonus/";
    public const string k_desert = "EventDesertBonus";
    public const string k_halloween = "EventHalloweenBonus";
    public const string k_xmas = "EventXMasBonus";

    public List<ServerRewardMgr.RewardData> bouns { get; set; } = new();

    public string Descript { get; set; } = "";

    /// <summary>Reads a list's text.</summary>
    /// <exception cref="FormatException">the text is no such list</exception>
    public static BonusItems Parse(string text)
    {
        try
        {
            return OutsideJson.Deserialize(text, ServerRewardJsonContext.Default.BonusItems) ?? throw new FormatException("the list is null");
        }
        catch (JsonException ex)
        {
            throw new FormatException("the bonus list does not read: " + ex.Message, ex);
        }
    }

    /// <summary>The shipped list, or none (logged) when it is missing or does not read.</summary>
    public static BonusItems? Load(string name)
    {
        byte[]? bytes = ExcelDatabase.GetBuiltIn(k_resourceFolder + name);
        if (bytes == null)
        {
            EngineLog.Error("[ServerReward] the bonus list " + name + " is not shipped");
            return null;
        }
        try
        {
            return Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (FormatException ex)
        {
            EngineLog.Error("[ServerReward] the bonus list " + name + ": " + ex.Message);
            return null;
        }
    }
}
