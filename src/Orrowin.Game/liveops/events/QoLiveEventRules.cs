/*
 * Checks a live-event record field by field and cleans the markup out of its texts, as two
 * separate entry points. Check makes one error list and hands it to private helpers that append to
 * it, so a fault doesn't stop the later checks and one run reports them together. Each helper
 * takes the path of the value it looks at and extends it on the way down, for example to
 * RewardData.Tiers[2].RewardObjectID. The catalog travels along and may be null, which turns the
 * lookups off. StripMarkup edits the record in place, and Check doesn't look at the localized
 * texts.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Orrowin.liveops.events;

/// <summary>What a live-event record may name: the level rows and object templates the game has.</summary>
public interface IEventRecordCatalog
{
    /// <summary>
    /// Asked only for names that already passed IsPlainId.
    /// </summary>
    bool HasLevel(string levelId);

    /// <summary>
    /// Asked for non-empty names that had no other check, so an implementation must cope with odd
    /// characters and any length.
    /// </summary>
    bool HasTemplate(string templateName);
}

/// <summary>
/// The checks a live-event record passes before it may become the current event, shared by the game (every
/// record from outside) and the content tool (every record it ships). A record that fails any of them is
/// refused whole; nothing of it is installed.
/// </summary>
public static partial class QoLiveEventRules
{
    public const int k_minTiers = 3;
    public const int k_maxIdLength = 64;
    public const int k_maxQuantity = 999;
    public const int k_maxResource = 100_000;
    public const int k_maxRewardRolls = 50;
    /// <summary>
    /// Bounds both the Amount of a reward item and the CurrencyMultiplier of an action reward, so a
    /// change here moves both limits.
    /// </summary>
    public const int k_maxRewardAmount = 100_000;
    public const int k_maxCost = 100_000;

    /// <summary>The draw sizes of the event gacha.</summary>
    private static readonly ImmutableArray<string> s_gachaSizes = ["small", "medium", "large", "extra_large"];

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    /// <summary>Whether <paramref name="id"/> may name an event, a level or a stored key: letters, digits and '_', 1 to 64 of them.</summary>
    public static bool IsPlainId(string? id) => id != null && IdPattern().IsMatch(id);

    /// <summary>
    /// Every fault of the record, each as one line naming where it stands; empty when the record may be
    /// installed. Without a catalog, names of levels and templates are checked for their form only.
    /// </summary>
    public static List<string> Check(QoLiveEventResponse r, IEventRecordCatalog? catalog)
    {
        var errors = new List<string>();
        Id(errors, "ID", r.ID);
        Id(errors, "Name", r.Name);
        // A malformed name was already reported by Id above, so the lookup is skipped to avoid a
        // second fault for it. Passing the form check also makes the name short enough to quote
        // without Clip.
        if (r.Name != null && IsPlainId(r.Name) && catalog != null && !catalog.HasLevel(r.Name))
        {
            errors.Add("Name: no level row \"" + r.Name + "\"");
        }
        // The teaser may begin together with the event, but the event must last: times 100, 100,
        // 200 pass, while 100, 200, 200 fail because start equals end.
        if (!(r.TeaserStartDateTimestamp <= r.StartDateTimestamp && r.StartDateTimestamp < r.EndDateTimestamp))
        {
            errors.Add(F("times: the teaser ({0}) is after the start ({1}), or the start is not before the end ({2})",
                r.TeaserStartDateTimestamp, r.StartDateTimestamp, r.EndDateTimestamp));
        }
        if (r.MinGameCodeVer < 0)
        {
            errors.Add("MinGameCodeVer: below 0");
        }
        // Called even when RewardData is null, because rewards are required and the helper reports
        // their absence; the gacha and the currency map below are optional.
        CheckTiers(errors, r.RewardData, catalog);
        if (r.GachaData != null)
        {
            foreach ((string size, LiveEventGachaTierRO tier) in r.GachaData.GachaTierMap)
            {
                // The comparison is exact, so "Large" is refused. The tier under an unknown size
                // is still checked below, and a size that is absent from the map is no fault.
                if (s_gachaSizes.IndexOf(size) < 0)
                {
                    errors.Add("GachaData.GachaTierMap: \"" + Clip(size) + "\" is not a draw size (" + string.Join(", ", s_gachaSizes) + ")");
                }
                CheckGachaTier(errors, "GachaData.GachaTierMap." + size, tier, catalog);
            }
        }
        if (r.CurrencyToPrefabNameDict != null)
        {
            foreach ((int amount, string name) in r.CurrencyToPrefabNameDict)
            {
                string at = "CurrencyToPrefabNameDict." + amount.ToString(CultureInfo.InvariantCulture);
                if (amount <= 0)
                {
                    errors.Add(at + ": an amount of event points is above 0");
                }
                Template(errors, at, name, catalog);
            }
        }
        if (r.CustomParameters is not { } c)
        {
            errors.Add("CustomParameters: missing");
        }
        else
        {
            CheckCustom(errors, c, catalog);
        }
        return errors;
    }

    private static void CheckTiers(List<string> errors, LiveEventRewardRO? rewards, IEventRecordCatalog? catalog)
    {
        // One pattern covers a null RewardData and a null Tiers; the message then tells them
        // apart.
        if (rewards?.Tiers is not { } tiers)
        {
            errors.Add(rewards == null ? "RewardData: missing" : "RewardData.Tiers: missing");
            return;
        }
        // No return here: a list that is too short still has its tiers checked.
        if (tiers.Count < k_minTiers)
        {
            errors.Add(F("RewardData.Tiers: {0} tier(s); an event has at least {1}", tiers.Count, k_minTiers));
        }
        // Starting from 0 forces the first tier number to be 1 or more. Numbers must rise
        // strictly, but gaps are allowed.
        int previous = 0;
        for (int i = 0; i < tiers.Count; i++)
        {
            string at = F("RewardData.Tiers[{0}]", i);
            if (tiers[i].Tier <= previous)
            {
                errors.Add(F("{0}.Tier: {1} does not rise above {2}", at, tiers[i].Tier, previous));
            }
            // Keeps the highest number so far, not the last one. With tiers 1, 5, 3, 4 both 3 and
            // 4 are reported against 5; plain assignment would let 4 pass because it follows 3.
            previous = Math.Max(previous, tiers[i].Tier);
            Template(errors, at + ".RewardObjectID", tiers[i].RewardObjectID, catalog);
        }
    }

    private static void CheckGachaTier(List<string> errors, string at, LiveEventGachaTierRO t, IEventRecordCatalog? catalog)
    {
        Template(errors, at + ".PrefabName", t.PrefabName, catalog);
        if (t.Cost is < 0 or > k_maxCost)
        {
            errors.Add(F("{0}.Cost: {1} is not from 0 to {2}", at, t.Cost, k_maxCost));
        }
        // The three comparisons together hold both ends within 0 to k_maxResource. Equal ends pass
        // (50 to 50), reversed ends don't (60 to 50).
        if (t.MinResource < 0 || t.MinResource > t.MaxResource || t.MaxResource > k_maxResource)
        {
            errors.Add(F("{0}: the points {1} to {2} are not a range from 0 to {3}", at, t.MinResource, t.MaxResource, k_maxResource));
        }
        if (t.MinRewards < 0 || t.MinRewards > t.MaxRewards || t.MaxRewards > k_maxRewardRolls)
        {
            errors.Add(F("{0}: the item rolls {1} to {2} are not a range from 0 to {3}", at, t.MinRewards, t.MaxRewards, k_maxRewardRolls));
        }
        // A tier without an item list is accepted. This leaves the method, so a new check that
        // doesn't concern items belongs above it.
        if (t.Items == null)
        {
            return;
        }
        for (int i = 0; i < t.Items.Count; i++)
        {
            LiveEventGachaEntryRO item = t.Items[i];
            string itemAt = F("{0}.Items[{1}]", at, i);
            Template(errors, itemAt + ".RewardId", item.RewardId, catalog);
            if (item.Weight < 0)
            {
                errors.Add(F("{0}.Weight: {1} is below 0", itemAt, item.Weight));
            }
            if (item.Quantity is < 1 or > k_maxQuantity)
            {
                errors.Add(F("{0}.Quantity: {1} is not from 1 to {2}", itemAt, item.Quantity, k_maxQuantity));
            }
        }
    }

    private static void CheckCustom(List<string> errors, QoEventCustomData c, IEventRecordCatalog? catalog)
    {
        Id(errors, "CustomParameters.levelName", c.levelName);
        if (c.levelName != null && IsPlainId(c.levelName) && catalog != null && !catalog.HasLevel(c.levelName))
        {
            errors.Add("CustomParameters.levelName: no level row \"" + c.levelName + "\"");
        }
        // The offer key is optional, so null and empty both pass, unlike levelName, which Id
        // requires.
        if (c.offerKey != null && c.offerKey.Length > 0 && !IsPlainId(c.offerKey))
        {
            errors.Add("CustomParameters.offerKey: \"" + Clip(c.offerKey) + "\" is not 1 to 64 letters, digits or '_'");
        }
        RewardItems(errors, "CustomParameters.offerItems", c.offerItems, catalog);
        RewardItems(errors, "CustomParameters.finalMissionRewards", c.finalMissionRewards, catalog);
        if (c.actionRewards == null)
        {
            return;
        }
        for (int i = 0; i < c.actionRewards.Count; i++)
        {
            QoEventActionReward rule = c.actionRewards[i];
            string at = F("CustomParameters.actionRewards[{0}]", i);
            // A null list counts as length 0, so the body runs only when the list exists; the
            // null-forgiving operator below relies on that.
            for (int j = 0; j < (rule.Multipliers?.Count ?? 0); j++)
            {
                QoeventActionRewardMultiplier m = rule.Multipliers![j];
                string mAt = F("{0}.Multipliers[{1}]", at, j);
                // Null means no prefab is named and is accepted; an empty string still goes to
                // Template and is reported.
                if (m.PrefabName != null)
                {
                    Template(errors, mAt + ".PrefabName", m.PrefabName, catalog);
                }
                if (m.CurrencyMultiplier is < 0 or > k_maxRewardAmount)
                {
                    errors.Add(F("{0}.CurrencyMultiplier: {1} is not from 0 to {2}", mAt, m.CurrencyMultiplier, k_maxRewardAmount));
                }
            }
        }
    }

    private static void RewardItems(List<string> errors, string at, List<QoEventRewardItem>? items, IEventRecordCatalog? catalog)
    {
        for (int i = 0; i < (items?.Count ?? 0); i++)
        {
            QoEventRewardItem item = items![i];
            string itemAt = F("{0}[{1}]", at, i);
            // An item flagged as either currency needs no template, so its PrefabName isn't looked
            // at.
            if (!item.IsEventCurrency && !item.IsSoftCurrency)
            {
                Template(errors, itemAt + ".PrefabName", item.PrefabName, catalog);
            }
            if (item.Amount is < 1 or > k_maxRewardAmount)
            {
                errors.Add(F("{0}.Amount: {1} is not from 1 to {2}", itemAt, item.Amount, k_maxRewardAmount));
            }
            // The finite test is needed for NaN, which compares false with both limits and would
            // otherwise pass.
            if (!float.IsFinite(item.IconScale) || item.IconScale <= 0 || item.IconScale > 10)
            {
                errors.Add(F("{0}.IconScale: {1} is not above 0 and at most 10", itemAt, item.IconScale));
            }
        }
    }

    private static void Id(List<string> errors, string at, string? id)
    {
        // Null is reported as missing, while an empty string gets the malformed message with empty
        // quotes.
        if (!IsPlainId(id))
        {
            errors.Add(id == null ? at + ": missing" : at + ": \"" + Clip(id) + "\" is not 1 to 64 letters, digits or '_'");
        }
    }

    private static void Template(List<string> errors, string at, string? name, IEventRecordCatalog? catalog)
    {
        // Being non-empty is the whole form check for a template name; it isn't held to IsPlainId,
        // which is why the message below clips it.
        if (string.IsNullOrEmpty(name))
        {
            errors.Add(at + ": no template named");
        }
        else if (catalog != null && !catalog.HasTemplate(name))
        {
            errors.Add(at + ": no template \"" + Clip(name) + "\"");
        }
    }

    /// <summary>
    /// Drops markup from the event's texts, which are shown as they stand: colour codes ("[63020B]", "[-]"),
    /// tags ("&lt;b&gt;", "[b]"), control characters other than line breaks.
    /// </summary>
    public static void StripMarkup(QoLiveEventResponse r)
    {
        if (r.Localizations == null)
        {
            return;
        }
        foreach (Dictionary<string, string> byLang in r.Localizations.Values)
        {
            // Works on a copy of the keys, because the loop writes to the same dictionary.
            foreach (string lang in byLang.Keys.ToList())
            {
                byLang[lang] = PlainText(byLang[lang]);
            }
        }
    }

    /// <summary>
    /// Matches 6 or 8 hex digits, "-" or a listed tag name in square brackets, and angle tags with
    /// a letter right after "&lt;" or "&lt;/". So "[63020B]Hi[-]" becomes "Hi", while "[Level 5]"
    /// and "a &lt; b" stay.
    /// </summary>
    [GeneratedRegex(@"\[(?:[0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?|-|/?(?:b|i|u|s|c|url|sub|sup)(?:=[^\]]*)?)\]|</?[A-Za-z][^<>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex Markup();

    public static string PlainText(string text)
    {
        string stripped = Markup().Replace(text, "");
        var sb = new StringBuilder(stripped.Length);
        foreach (char ch in stripped)
        {
            // Tabs and carriage returns go too, so "a\r\nb" becomes "a\nb".
            if (!char.IsControl(ch) || ch == '\n')
            {
                sb.Append(ch);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Keeps long outside text from swelling an error line: 65 characters become the first 64 and
    /// an ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length <= 64 ? s : s[..64] + "…";

    /// <summary>
    /// Invariant culture makes messages read the same on every machine. Pass paths and record text
    /// as arguments, not inside the format, since a brace in them would be parsed as a placeholder.
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
