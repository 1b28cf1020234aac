using System.Globalization;
using System.Text.Json;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.liveops.server;

// The customer-relationship (CRM) pieces of the parent company's offer service. They are kept with their
// names, keys and formats and have no effect: nothing registers the attribute store, nothing calls the offer
// requests, nothing builds or sends the service records, and the offer menu and its popup do nothing.

public interface ICRMAttributeManagementService : IService
{
    void LoadAttributes();
    void SetAttribute(string key, string value);
    void SaveAttributes();
}

/// <summary>
/// A text-to-text attribute store kept as one JSON object under "crm_attributes". Never registered with the
/// service locator (no effect); its persistency service comes from the locator when it is.
/// </summary>
public sealed class CRMAttributeManagementService : AbstractService, ICRMAttributeManagementService
{
    public const string CRM_ATTRIBUTES = "crm_attributes";

    [ServiceDependency(typeof(IPersistencyService))]
    private IPersistencyService? persistencyService;

    private Dictionary<string, string> attributes = new(StringComparer.Ordinal);

    public CRMAttributeManagementService(IPersistencyService? persistency = null) => persistencyService = persistency;

    public IReadOnlyDictionary<string, string> Attributes => attributes;

    public void Awake() => LoadAttributes();

    public void Start()
    {
    }

    public void Destroy()
    {
    }

    /// <summary>The stored map; an empty map when nothing is stored or the text is not such a map.</summary>
    public void LoadAttributes()
    {
        attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        string json = persistencyService?.GetString(CRM_ATTRIBUTES, "") ?? "";
        if (json.Length == 0)
        {
            return;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }
            foreach (JsonProperty entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String)
                {
                    attributes[entry.Name] = entry.Value.GetString() ?? "";
                }
            }
        }
        catch (JsonException)
        {
            EngineLog.Warning("[CRM] the stored attributes are unreadable; the store starts empty");
        }
    }

    public void SetAttribute(string key, string value)
    {
        attributes[key] = value;
        SaveAttributes();
    }

    public void SaveAttributes()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach ((string key, string value) in attributes)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        persistencyService?.SetString(CRM_ATTRIBUTES, System.Text.Encoding.UTF8.GetString(stream.ToArray()), true);
    }
}

/// <summary>Offer kinds and the premium land offer keys; read by nothing.</summary>
public static class CRMOfferConstants
{
    public const string DRAGON_POWER_OFFER = "dragon_power_offer";
    public const string LEVEL_OFFER = "level_offer";
    public const string LOYALTY_OFFER = "loyalty_offer";
    public const string WELCOME_BACK_OFFER = "welcome_back_offer";
    public const string CAMP_ENTRY_OFFER = "camp_entry_offer";

    private const string k_premiumLand = "crm_premium_land_offer_";

    public const string OFFER_PL_1_ONE = k_premiumLand + "1_one";
    public const string OFFER_PL_1_TWO = k_premiumLand + "1_two";
    public const string OFFER_PL_1_THREE = k_premiumLand + "1_three";
    public const string OFFER_PL_1_FOUR = k_premiumLand + "1_four";
    public const string OFFER_PL_2_ONE = k_premiumLand + "2_one";
    public const string OFFER_PL_2_TWO = k_premiumLand + "2_two";
    public const string OFFER_PL_2_THREE = k_premiumLand + "2_three";
    public const string OFFER_PL_3_ONE = k_premiumLand + "3_one";
    public const string OFFER_PL_3_TWO = k_premiumLand + "3_two";
    public const string OFFER_PL_3_THREE = k_premiumLand + "3_three";
    public const string OFFER_PL_3_FOUR = k_premiumLand + "3_four";
    public const string OFFER_PL_1AND2_ONE = k_premiumLand + "1and2_one";
    public const string OFFER_PL_1AND2_TWO = k_premiumLand + "1and2_two";
    public const string OFFER_PL_1AND2_THREE = k_premiumLand + "1and2_three";
    public const string OFFER_PL_1AND2_FOUR = k_premiumLand + "1and2_four";
    public const string OFFER_PL_1AND2_FIVE = k_premiumLand + "1and2_five";
    public const string OFFER_PL_2AND3_ONE = k_premiumLand + "2and3_one";
    public const string OFFER_PL_2AND3_TWO = k_premiumLand + "2and3_two";
    public const string OFFER_PL_2AND3_THREE = k_premiumLand + "2and3_three";
    public const string OFFER_PL_2AND3_FOUR = k_premiumLand + "2and3_four";
    public const string OFFER_PL_2AND3_FIVE = k_premiumLand + "2and3_five";

    public static readonly IReadOnlyList<string> OFFER_PL_1 = [OFFER_PL_1_ONE, OFFER_PL_1_TWO, OFFER_PL_1_THREE, OFFER_PL_1_FOUR];
    public static readonly IReadOnlyList<string> OFFER_PL_2 = [OFFER_PL_2_ONE, OFFER_PL_2_TWO, OFFER_PL_2_THREE];
    public static readonly IReadOnlyList<string> OFFER_PL_3 = [OFFER_PL_3_ONE, OFFER_PL_3_TWO, OFFER_PL_3_THREE, OFFER_PL_3_FOUR];
    public static readonly IReadOnlyList<string> OFFER_PL_1AND2 = [OFFER_PL_1AND2_ONE, OFFER_PL_1AND2_TWO, OFFER_PL_1AND2_THREE, OFFER_PL_1AND2_FOUR, OFFER_PL_1AND2_FIVE];
    public static readonly IReadOnlyList<string> OFFER_PL_2AND3 = [OFFER_PL_2AND3_ONE, OFFER_PL_2AND3_TWO, OFFER_PL_2AND3_THREE, OFFER_PL_2AND3_FOUR, OFFER_PL_2AND3_FIVE];
}

/// <summary>
/// The offer requests of the offer service: each builds its request attributes and drops them; nothing is sent
/// and nothing calls them.
/// </summary>
public static class QoCRMOfferHelper
{
    public const string EXPERIMENT__DRAGON_POWER = "ow_dragon_power_offer";
    public const string EXPERIMENT__LEVEL_COMPLETE = "ow_level_complete_offer";
    public const string EXPERIMENT__LOYALTY = "ow_loyalty_offer";
    public const string EXPERIMENT__WELCOME_BACK = "ow_welcome_back_offer";
    public const string EXPERIMENT__CAMP_ENTRY = "ow_camp_entry_offer";

    public const string ATTRIBUTE_KEY__DRAGON_POWER = "request.custom.dragon_power";
    public const string ATTRIBUTE_KEY__IS_PAYER_USER = "request.custom.is_payer_user";
    public const string ATTRIBUTE_KEY__DOLLARS_SPENT = "request.custom.dollars_spent";
    public const string ATTRIBUTE_KEY__MOST_RECENT_SPEND = "request.custom.most_recent_spend";
    public const string ATTRIBUTE_KEY__NIMBREL_ID = "request.custom.nimbrel-id";
    public const string ATTRIBUTE_KEY__APP_VERSION = "request.client.appversion";
    public const string ATTRIBUTE_KEY__GEM_COUNT = "request.custom.gem_count";
    public const string ATTRIBUTE_KEY__USER_AGE = "request.custom.user_age";
    public const string ATTRIBUTE_KEY__DID_PURCHASE_PL1 = "request.custom.did_purchase_pl1";
    public const string ATTRIBUTE_KEY__DID_PURCHASE_PL2 = "request.custom.did_purchase_pl2";
    public const string ATTRIBUTE_KEY__DID_PURCHASE_PL3 = "request.custom.did_purchase_pl3";
    public const string ATTRIBUTE_KEY__COMPLETED_LEVEL = "request.custom.completed_level";
    public const string ATTRIBUTE_KEY__DAY_COUNT = "request.custom.day_count";
    public const string ATTRIBUTE_KEY__ABSENT_DAY_COUNT = "request.custom.absent_day_count";

    public static void RequestCampEntryOffer() =>
        _ = addPayload(new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [ATTRIBUTE_KEY__DID_PURCHASE_PL1] = false,
            [ATTRIBUTE_KEY__DID_PURCHASE_PL2] = false,
            [ATTRIBUTE_KEY__DID_PURCHASE_PL3] = false,
        });

    public static void RequestLevelCompletedOffer(string completedLevel) =>
        _ = addPayload(new Dictionary<string, object>(StringComparer.Ordinal) { [ATTRIBUTE_KEY__COMPLETED_LEVEL] = completedLevel });

    public static void RequestLoyaltyOffer(string loginCount) =>
        _ = addPayload(new Dictionary<string, object>(StringComparer.Ordinal) { [ATTRIBUTE_KEY__DAY_COUNT] = loginCount });

    public static void RequestWelcomeBackOffer(string absentDayCount) =>
        _ = addPayload(new Dictionary<string, object>(StringComparer.Ordinal) { [ATTRIBUTE_KEY__ABSENT_DAY_COUNT] = absentDayCount });

    /// <summary>Adds the common attributes to a request's own.</summary>
    public static Dictionary<string, object> addPayload(Dictionary<string, object> attributes)
    {
        attributes[ATTRIBUTE_KEY__DRAGON_POWER] = DrawnObject.TotalDragonPower;
        attributes[ATTRIBUTE_KEY__IS_PAYER_USER] = isPayerUser();
        // No verified real-money spend is kept on this edition.
        attributes[ATTRIBUTE_KEY__DOLLARS_SPENT] = 0;
        attributes[ATTRIBUTE_KEY__MOST_RECENT_SPEND] = getMostRecentSpend();
        attributes[ATTRIBUTE_KEY__NIMBREL_ID] = UserId();
        attributes[ATTRIBUTE_KEY__APP_VERSION] = QoApp.ApplicationVersion;
        attributes[ATTRIBUTE_KEY__GEM_COUNT] = Currencies.GetCurrencyAmount(CurrencyID.Premium);
        // The first session's time is not kept on this edition: the age reads 0, as for a player without one.
        attributes[ATTRIBUTE_KEY__USER_AGE] = 0;
        return attributes;
    }

    private static string UserId()
    {
        try
        {
            return QoServices.GetUserService().GetUserID();
        }
        catch (Exception ex) when (ex is QoException or InvalidOperationException)
        {
            // The services are not up: no user yet.
            return "";
        }
    }

    public static bool isPayerUser()
    {
        bool payer = InnerMetrics.GemsPurchased >= 1 || InnerMetrics.NumPurchasesMade > 0;
        EngineLog.Log("[PravoCRMServiceForOffer] Is payer user: " + payer.ToString(CultureInfo.InvariantCulture));
        return payer;
    }

    /// <summary>Whole days since gems were last spent, or -1 when they never were.</summary>
    public static int getMostRecentSpend() =>
        InnerMetrics.MostRecentSpend == default ? -1 : getDaysPassed(TimeUtils.ToEpochSeconds(InnerMetrics.MostRecentSpend));

    /// <summary>Whole days (truncated) from a stored Unix time stamp to now.</summary>
    public static int getDaysPassed(long stamp) => (int)((TimeUtils.GetEpochTimestamp() - stamp) / 86_400);
}

/// <summary>The offer menu of the combined shop's CRM tab; both operations do nothing.</summary>
public sealed class Component_WUI_CRMOfferMenu : Component
{
    public void TriggerMenu(bool revealedFromShop)
    {
    }

    public void HideMenu()
    {
    }
}

/// <summary>One item of the offer menu: its icon, name, level, description and cost. Nothing calls <see cref="SetInfo"/>.</summary>
public sealed class Component_WUI_CRMOfferMenu_Item : Component
{
    public Component_WUI_DrawnObjectIcon? itemIcon;
    public UiLabel? m_itemName;
    public UiLabel? m_itemLevel;
    public UiLabel? m_itemDesc;
    public UiLabel? m_cost;
    public DrawnObject? m_itemDrawnObject;

    /// <summary>The description "&lt;display name&gt; x&lt;count&gt;"; the icon is left as it is until the menu has content.</summary>
    public void SetInfo(string itemTemplateName, int count)
    {
        string name = Orrowin.data.MatchObjectDefinition.Definitions.TryGetValue(itemTemplateName, out Orrowin.data.MatchObjectDefinition? definition)
            ? definition.Name
            : itemTemplateName;
        if (m_itemDesc != null)
        {
            m_itemDesc.Text = name + " x" + count.ToString(CultureInfo.InvariantCulture);
        }
        if (itemIcon != null)
        {
            itemIcon.Enabled = true;
        }
    }
}

/// <summary>The code-redeem popup of the offer service: a dialog component without behaviour.</summary>
public sealed class Modal_CRMCodeRedeemPopup : Component
{
}

/// <summary>A scene component whose start and per-frame update do nothing.</summary>
public sealed class CRMAttributeHelper : Component
{
}
