/*
 * Converts live-event records between JSON text and QoLiveEventResponse objects, member by member
 * and without a serializer. Reading enters at Parse, or at TryParse which wraps it, and descends
 * through one Read method per record type down to small converters such as Str, Int and Enum,
 * which throw FormatException on a wrong kind. The readers carry the path of the current element
 * as text, extended by Join and List, so that an error can name its place. Writing enters at Write
 * and puts out the same members under their own names. A new record member therefore needs both a
 * case in its reader and a line in the writer, or it is lost on the way through the cached text.
 * The class keeps no state between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.levels;

namespace Orrowin.liveops.events;

/// <summary>
/// Reads and writes live-event records. Keys match in any letter case, unknown keys are skipped, a key that is
/// absent or null leaves its member at the default, enumerations come by name or by number, and integer map
/// keys as their decimal text. A value of the wrong kind is an error naming where it stands (no silent zero):
/// a record is either read whole or refused.
/// </summary>
public static class QoLiveEventJson
{
    /// <summary>The longest record text read (UTF-8 bytes); a longer body is refused before it is parsed.</summary>
    public const int k_maxRecordBytes = 1 << 20;

    /// <summary>
    /// Nesting limit handed to the parser. The deepest known part of a record, such as an entry in
    /// a gacha tier's item list, sits six levels down, so the rest is room for unknown keys.
    /// </summary>
    private const int k_maxDepth = 32;

    /// <summary>Parses a record; see the class summary. Runs no <see cref="QoLiveEventResponse.init"/>.</summary>
    /// <exception cref="JsonException">the text is not JSON</exception>
    /// <exception cref="FormatException">the JSON is not a record, or the text is too long</exception>
    public static QoLiveEventResponse Parse(string text)
    {
        // A null text raises ArgumentNullException, which TryParse does not catch; it answers for
        // null and empty texts before calling here.
        ArgumentNullException.ThrowIfNull(text);
        // UTF-8 needs at least one byte per char, so a text over the limit in chars is refused
        // without counting bytes. The second test catches the rest: 600,000 chars of three bytes
        // each pass the first test but make 1,800,000 bytes.
        if (text.Length > k_maxRecordBytes || Encoding.UTF8.GetByteCount(text) > k_maxRecordBytes)
        {
            throw new FormatException("the record is longer than " + k_maxRecordBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        }
        using JsonDocument doc = OutsideJson.Parse(text, k_maxDepth);
        // The whole record must be built before the method returns, because the document is
        // disposed then and its elements become unusable; the readers therefore keep strings and
        // numbers and no JsonElement. The empty path marks the root.
        return ReadResponse(doc.RootElement, "");
    }

    /// <summary><see cref="Parse"/> that answers instead of throwing: false with the reader's message.</summary>
    public static bool TryParse(string? text, out QoLiveEventResponse? record, out string error)
    {
        // Stays null on failure, since the assignment below happens only after Parse has returned;
        // a caller does not see a half-read record.
        record = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "the record is empty";
            return false;
        }
        try
        {
            record = Parse(text);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // These are the two exceptions Parse documents for bad input; another kind would point
            // to an error in the code and passes through to the caller.
            error = e.Message;
            return false;
        }
    }

    // --- reading ---

    private static QoLiveEventResponse ReadResponse(JsonElement e, string at)
    {
        // Reads the top level and hands nested sections to their own readers. It judges kinds
        // only; whether dates, tiers or names make sense is left to the rule check that
        // QoEventDefinition.TryCreate runs.
        Expect(e, JsonValueKind.Object, at);
        var r = new QoLiveEventResponse();
        // Members come in text order and simply assign, so when a key occurs twice, or in two
        // letter cases, the later non-null value wins.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonElement v = p.Value;
            // Skipping null here keeps the member's default. The other readers get the same rule
            // from Members.
            if (v.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            // Uses the key as the text spells it, not the lowered form, so that an error message
            // can be found again in the record.
            string path = Join(at, p.Name);
            // The invariant lowering matters: under Turkish rules "ID" would not become "id" and
            // the key would be skipped as unknown. The case labels must be all lower case, or they
            // can never match.
            switch (p.Name.ToLowerInvariant())
            {
                case "id": r.ID = Str(v, path); break;
                case "name": r.Name = Str(v, path); break;
                case "description": r.Description = Str(v, path); break;
                case "isactive": r.IsActive = Bool(v, path); break;
                case "platform": r.Platform = Str(v, path); break;
                case "appid": r.AppId = Str(v, path); break;
                case "mingamecodever": r.MinGameCodeVer = Int(v, path); break;
                case "minappversion": r.MinAppVersion = Str(v, path); break;
                // The three timestamps are read as 64-bit numbers, so seconds beyond 2147483647
                // are still accepted.
                case "teaserstartdatetimestamp": r.TeaserStartDateTimestamp = Long(v, path); break;
                case "startdatetimestamp": r.StartDateTimestamp = Long(v, path); break;
                case "enddatetimestamp": r.EndDateTimestamp = Long(v, path); break;
                case "rewarddata": r.RewardData = ReadRewards(v, path); break;
                case "gachadata": r.GachaData = ReadGacha(v, path); break;
                case "currencytoprefabnamedict": r.CurrencyToPrefabNameDict = IntKeyMap(v, path); break;
                case "externalresources": r.ExternalResources = StrMap(v, path); break;
                case "platformminversion": r.platformMinVersion = StrMap(v, path); break;
                case "localizations": r.Localizations = Localizations(v, path); break;
                // Taken as plain text: an object or array under this key is refused, not stored as
                // raw JSON.
                case "customdata": r.CustomData = Str(v, path); break;
                case "customparameters": r.CustomParameters = ReadCustom(v, path); break;
            }
        }
        return r;
    }

    /// <summary>
    /// An object without "tiers" passes here with Tiers at its default; QoEventDefinition's
    /// constructor is what refuses a null list.
    /// </summary>
    private static LiveEventRewardRO ReadRewards(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var r = new LiveEventRewardRO();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "id": r.ID = Str(p.Value, path); break;
                // Text order is kept and matters: QoEventDefinition numbers the tiers by position
                // and takes each width from the tier before, so thresholds 10, 30 and 60 give
                // widths 10, 20 and 30.
                case "tiers": r.Tiers = List(p.Value, path, ReadTier); break;
            }
        }
        return r;
    }

    /// <summary>
    /// Accepts any 32-bit threshold, negative ones included; this reader compares nothing with
    /// neighbouring tiers.
    /// </summary>
    private static LiveEventRewardTierRO ReadTier(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var t = new LiveEventRewardTierRO();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "tier": t.Tier = Int(p.Value, path); break;
                case "rewardobjectid": t.RewardObjectID = Str(p.Value, path); break;
            }
        }
        return t;
    }

    /// <summary>
    /// Only one key is known at this level, and the object under it is a map: its keys are data and
    /// not member names.
    /// </summary>
    private static LiveEventGachaRO ReadGacha(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var g = new LiveEventGachaRO();
        foreach (JsonProperty p in Members(e))
        {
            if (p.Name.Equals("GachaTierMap", StringComparison.OrdinalIgnoreCase))
            {
                string path = Join(at, p.Name);
                Expect(p.Value, JsonValueKind.Object, path);
                foreach (JsonProperty size in Members(p.Value))
                {
                    // The size name is stored as spelled, without lowering, and assignment through
                    // the indexer lets a repeated name replace the earlier tier where Add would
                    // throw.
                    g.GachaTierMap[size.Name] = ReadGachaTier(size.Value, Join(path, size.Name));
                }
            }
        }
        return g;
    }

    /// <summary>
    /// Minimum and maximum are read independently, so a pair in the wrong order is not noticed
    /// here.
    /// </summary>
    private static LiveEventGachaTierRO ReadGachaTier(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var t = new LiveEventGachaTierRO();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "prefabname": t.PrefabName = Str(p.Value, path); break;
                case "cost": t.Cost = Int(p.Value, path); break;
                case "minresource": t.MinResource = Int(p.Value, path); break;
                case "maxresource": t.MaxResource = Int(p.Value, path); break;
                case "minrewards": t.MinRewards = Int(p.Value, path); break;
                case "maxrewards": t.MaxRewards = Int(p.Value, path); break;
                case "items": t.Items = List(p.Value, path, ReadGachaEntry); break;
            }
        }
        return t;
    }

    /// <summary>
    /// Called through List for a tier's "items", so its path carries the position, as in
    /// GachaData.GachaTierMap.small.Items[0].Weight for a size named small.
    /// </summary>
    private static LiveEventGachaEntryRO ReadGachaEntry(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var g = new LiveEventGachaEntryRO();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "rewardid": g.RewardId = Str(p.Value, path); break;
                case "weight": g.Weight = Int(p.Value, path); break;
                case "quantity": g.Quantity = Int(p.Value, path); break;
            }
        }
        return g;
    }

    /// <summary>
    /// Reads the section QoEventDefinition cannot do without: its constructor refuses a record
    /// whose CustomParameters is null. An empty object is enough for this reader and leaves the
    /// defaults standing.
    /// </summary>
    private static QoEventCustomData ReadCustom(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var c = new QoEventCustomData();
        foreach (JsonProperty p in Members(e))
        {
            JsonElement v = p.Value;
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "levelname": c.levelName = Str(v, path); break;
                case "shopunlockthreshold": c.shopUnlockThreshold = Int(v, path); break;
                case "gachaunlockthreshold": c.gachaUnlockThreshold = Int(v, path); break;
                case "offernotificationthreshold": c.offerNotificationThreshold = Int(v, path); break;
                case "gachaprogressunlockthreshold": c.gachaProgressUnlockThreshold = Int(v, path); break;
                case "dragonpowerthreshold": c.dragonPowerThreshold = Int(v, path); break;
                case "eventatlasname": c.eventAtlasName = Str(v, path); break;
                // Members has already dropped null values, so the fallback here and in the next
                // three cases only satisfies the nullable return type of Str; an absent key keeps
                // the default of the class.
                case "eventresourceid": c.eventResourceId = Str(v, path) ?? ""; break;
                case "eventresourceiconspritename": c.eventResourceIconSpriteName = Str(v, path) ?? ""; break;
                case "eventtimedoffericonspritename": c.eventTimedOfferIconSpriteName = Str(v, path) ?? ""; break;
                case "eventbackdropspritename": c.eventBackdropSpriteName = Str(v, path) ?? ""; break;
                case "eventbackdropshade": c.eventBackdropShade = Str(v, path); break;
                case "offerkey": c.offerKey = Str(v, path); break;
                // Offer items and final mission rewards share ReadRewardItem, so a change to an
                // item's keys affects both lists.
                case "offeritems": c.offerItems = List(v, path, ReadRewardItem); break;
                case "actionrewards": c.actionRewards = List(v, path, ReadActionReward); break;
                case "finalmissionrewards": c.finalMissionRewards = List(v, path, ReadRewardItem); break;
                // The bundles are kept as an array, hence the conversion. A null entry is refused
                // by List before the lambda sees it.
                case "assetbundles": c.assetBundles = List(v, path, static (x, p2) => Str(x, p2) ?? "").ToArray(); break;
                case "sandboxserverurl": c.sandboxServerUrl = Str(v, path); break;
                case "productionserverurl": c.productionServerUrl = Str(v, path); break;
                case "eventtype": c.eventType = Enum<QoEventType>(v, path); break;
            }
        }
        return c;
    }

    /// <summary>
    /// An absent "action" leaves the enum at its default without an error, whereas a name the enum
    /// does not declare is refused.
    /// </summary>
    private static QoEventActionReward ReadActionReward(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var a = new QoEventActionReward();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "action": a.Action = Enum<GameActionTypeID>(p.Value, path); break;
                case "multipliers": a.Multipliers = List(p.Value, path, ReadMultiplier); break;
            }
        }
        return a;
    }

    /// <summary>
    /// The selecting members are optional: one that is absent keeps the default of the class, and
    /// this reader does not report the omission.
    /// </summary>
    private static QoeventActionRewardMultiplier ReadMultiplier(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var m = new QoeventActionRewardMultiplier();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "prefabname": m.PrefabName = Str(p.Value, path); break;
                case "category": m.Category = Enum<CategoryID>(p.Value, path); break;
                case "breedrarity": m.BreedRarity = Enum<RarityID>(p.Value, path); break;
                case "level": m.Level = Int(p.Value, path); break;
                case "actionstep": m.ActionStep = Int(p.Value, path); break;
                case "currencymultiplier": m.CurrencyMultiplier = Int(p.Value, path); break;
            }
        }
        return m;
    }

    private static QoEventRewardItem ReadRewardItem(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var i = new QoEventRewardItem();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            switch (p.Name.ToLowerInvariant())
            {
                case "prefabname": i.PrefabName = Str(p.Value, path); break;
                case "amount": i.Amount = Int(p.Value, path); break;
                case "showlevel": i.ShowLevel = Bool(p.Value, path); break;
                case "isunique": i.IsUnique = Bool(p.Value, path); break;
                // Any finite float is accepted; the range is applied on display, where the reward
                // entry clamps the scale to between 0.1 and 2.
                case "iconscale": i.IconScale = Float(p.Value, path); break;
                case "isincamp": i.isInCamp = Bool(p.Value, path); break;
                case "isineventlevel": i.isInEventLevel = Bool(p.Value, path); break;
            }
        }
        return i;
    }

    /// <summary>The members of an object whose values are not null (a null member stays at its default).</summary>
    private static IEnumerable<JsonProperty> Members(JsonElement e)
    {
        // Callers must check with Expect first: enumerating something that is not an object throws
        // InvalidOperationException, which TryParse does not turn into an answer. The iterator is
        // lazy, so that would surface in the caller's loop.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Null)
            {
                yield return p;
            }
        }
    }

    /// <summary>
    /// Reads an array by calling the given reader on its entries in order, with each entry's own
    /// path; one faulty entry refuses the whole list.
    /// </summary>
    private static List<T> List<T>(JsonElement e, string at, Func<JsonElement, string, T> read)
    {
        Expect(e, JsonValueKind.Array, at);
        var list = new List<T>(e.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // Positions count from zero, so the third tier is reported as RewardData.Tiers[2].
            string path = at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            // Unlike a null member, a null entry cannot be skipped quietly: the later entries
            // would move up, and a tier's position is its level.
            if (item.ValueKind == JsonValueKind.Null)
            {
                throw new FormatException(path + ": an empty entry");
            }
            list.Add(read(item, path));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Keys are data here and keep their letter case, so "Icon" and "icon" are two entries;
    /// QoEventDefinition asks for its picture roles by exact name.
    /// </summary>
    private static Dictionary<string, string> StrMap(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in Members(e))
        {
            // The null-forgiving mark holds because Members yields no null value and Str returns
            // null for nothing else.
            map[p.Name] = Str(p.Value, Join(at, p.Name))!;
        }
        return map;
    }

    private static Dictionary<int, string> IntKeyMap(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var map = new Dictionary<int, string>();
        foreach (JsonProperty p in Members(e))
        {
            string path = Join(at, p.Name);
            // A sign is allowed, but spaces, separators and fractions are not: "-5" and "+5" pass,
            // "1,000" and "2.5" are refused. Different spellings of one number, such as "5" and
            // "05", meet in one key and the later value wins.
            if (!int.TryParse(p.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int key))
            {
                throw new FormatException(path + ": the key is not a whole number");
            }
            map[key] = Str(p.Value, path)!;
        }
        // Kept in ascending order of amount whatever order the text gives: the gacha walks the entries from
        // the largest down.
        return map.OrderBy(static kv => kv.Key).ToDictionary(static kv => kv.Key, static kv => kv.Value);
    }

    /// <summary>
    /// The outer key names the text, such as "title", and the inner one the language. A language
    /// whose value is null is left out of the inner map, not stored as empty text.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Localizations(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        var map = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (JsonProperty p in Members(e))
        {
            map[p.Name] = StrMap(p.Value, Join(at, p.Name));
        }
        return map;
    }

    /// <summary>
    /// Called with Object or Array only, and the message knows just these two words; a further kind
    /// would need its own wording.
    /// </summary>
    private static void Expect(JsonElement e, JsonValueKind kind, string at)
    {
        if (e.ValueKind != kind)
        {
            throw new FormatException(Where(at) + ": expected " + (kind == JsonValueKind.Object ? "an object" : "an array") + ", found " + Kind(e));
        }
    }

    /// <summary>
    /// Converts nothing: a number where a text is due, such as 5 for a name, is an error and does
    /// not become "5".
    /// </summary>
    private static string? Str(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException(at + ": expected a text, found " + Kind(e)),
    };

    /// <summary>
    /// Accepts the two JSON literals alone, so neither 1 nor the text "true" passes.
    /// </summary>
    private static bool Bool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException(at + ": expected true or false, found " + Kind(e)),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It answers
    /// false for 2.5 and for 3000000000, so neither is rounded or wrapped.
    /// </summary>
    private static int Int(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new FormatException(at + ": expected a 32-bit whole number, found " + Kind(e));

    /// <summary>
    /// Same pattern as Int with the 64-bit range; a quoted number is refused here too.
    /// </summary>
    private static long Long(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v) ? v : throw new FormatException(at + ": expected a 64-bit whole number, found " + Kind(e));

    private static float Float(JsonElement e, string at)
    {
        // Reads a double first and checks its size, because casting too large a value would yield
        // infinity: 1e39 exceeds the float range of about 3.4e38 and is refused.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
        {
            return (float)d;
        }
        throw new FormatException(at + ": expected a number, found " + Kind(e));
    }

    private static T Enum<T>(JsonElement e, string at) where T : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
        {
            // The detour through object unboxes an int as T, which works for enums stored as int;
            // an enum based on byte would throw InvalidCastException here.
            T value = (T)(object)n;
            // A cast accepts any number, so this check is what refuses one the enum does not
            // declare. Such a number then falls through to the error at the end.
            if (System.Enum.IsDefined(value))
            {
                return value;
            }
        }
        else if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name && !char.IsAsciiDigit(name[0]) && name[0] != '-'
                 && System.Enum.TryParse(name, ignoreCase: true, out T parsed) && System.Enum.IsDefined(parsed))
        {
            // Enum.TryParse also understands numbers in text, so the condition above refuses names
            // starting with a digit or a minus sign: the number 2 may pass, the text "2" may not.
            // Letter case is ignored.
            return parsed;
        }
        throw new FormatException(at + ": " + Kind(e) + " is not a " + typeof(T).Name + " (a value name or its number)");
    }

    /// <summary>
    /// Describes the value found for the end of an error message. Quotes around texts keep the text
    /// "5" apart from the number 5, and long values are clipped.
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + Clip(e.GetString() ?? "") + "\"",
        JsonValueKind.Number => "the number " + Clip(e.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages short whatever the record holds: 40 chars pass unchanged, and of 41 the first
    /// 40 remain, followed by the ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// The root's path is empty, so a first key stands without a leading dot: "RewardData", then
    /// "RewardData.Tiers".
    /// </summary>
    private static string Join(string at, string key) => at.Length == 0 ? key : at + "." + key;

    /// <summary>
    /// Gives the empty root path a readable name. Expect alone needs it, since the value converters
    /// are called for members and entries and not for the root itself.
    /// </summary>
    private static string Where(string at) => at.Length == 0 ? "the record" : at;

    // --- writing ---

    /// <summary>The record as JSON with its member names (the cached copy's form); <see cref="Parse"/> reads it back whole.</summary>
    public static string Write(QoLiveEventResponse r)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes
        // into the stream, and the text taken at the end would be cut short without that.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            Opt(w, "ID", r.ID);
            Opt(w, "Name", r.Name);
            Opt(w, "Description", r.Description);
            // Flags and numbers are written even at their defaults, while null texts and sections
            // are left out and return as defaults on reading.
            w.WriteBoolean("IsActive", r.IsActive);
            Opt(w, "Platform", r.Platform);
            Opt(w, "AppId", r.AppId);
            w.WriteNumber("MinGameCodeVer", r.MinGameCodeVer);
            Opt(w, "MinAppVersion", r.MinAppVersion);
            w.WriteNumber("TeaserStartDateTimestamp", r.TeaserStartDateTimestamp);
            w.WriteNumber("StartDateTimestamp", r.StartDateTimestamp);
            w.WriteNumber("EndDateTimestamp", r.EndDateTimestamp);
            if (r.RewardData is { } rewards)
            {
                w.WriteStartObject("RewardData");
                Opt(w, "ID", rewards.ID);
                if (rewards.Tiers is { } tiers)
                {
                    w.WriteStartArray("Tiers");
                    // Keeps the list's order, on which the tier levels depend after reading back.
                    foreach (LiveEventRewardTierRO t in tiers)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("Tier", t.Tier);
                        Opt(w, "RewardObjectID", t.RewardObjectID);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            if (r.GachaData is { } gacha)
            {
                w.WriteStartObject("GachaData");
                // Written even when the map is empty, so a gacha section without tiers stays
                // distinct from a record with no gacha section.
                w.WriteStartObject("GachaTierMap");
                foreach ((string size, LiveEventGachaTierRO t) in gacha.GachaTierMap)
                {
                    w.WriteStartObject(size);
                    Opt(w, "PrefabName", t.PrefabName);
                    w.WriteNumber("Cost", t.Cost);
                    w.WriteNumber("MinResource", t.MinResource);
                    w.WriteNumber("MaxResource", t.MaxResource);
                    w.WriteNumber("MinRewards", t.MinRewards);
                    w.WriteNumber("MaxRewards", t.MaxRewards);
                    if (t.Items is { } items)
                    {
                        w.WriteStartArray("Items");
                        foreach (LiveEventGachaEntryRO i in items)
                        {
                            w.WriteStartObject();
                            Opt(w, "RewardId", i.RewardId);
                            w.WriteNumber("Weight", i.Weight);
                            w.WriteNumber("Quantity", i.Quantity);
                            w.WriteEndObject();
                        }
                        w.WriteEndArray();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            if (r.CurrencyToPrefabNameDict is { } currency)
            {
                w.WriteStartObject("CurrencyToPrefabNameDict");
                // Sorted by amount as IntKeyMap does on reading, so the text does not depend on
                // the order in which the map was filled.
                foreach ((int amount, string name) in currency.OrderBy(static kv => kv.Key))
                {
                    // JSON keys are texts, so the amount is written in the invariant form that
                    // IntKeyMap parses, with a plain minus sign where negative.
                    w.WriteString(amount.ToString(CultureInfo.InvariantCulture), name);
                }
                w.WriteEndObject();
            }
            Map(w, "ExternalResources", r.ExternalResources);
            Map(w, "platformMinVersion", r.platformMinVersion);
            if (r.Localizations is { } texts)
            {
                w.WriteStartObject("Localizations");
                foreach ((string key, Dictionary<string, string> byLang) in texts)
                {
                    // The inner maps go through the same helper as the flat ones, with the text's
                    // key as the property name, which is the shape Localizations expects.
                    Map(w, key, byLang);
                }
                w.WriteEndObject();
            }
            Opt(w, "CustomData", r.CustomData);
            if (r.CustomParameters is { } c)
            {
                WriteCustom(w, c);
            }
            w.WriteEndObject();
        }
        // GetBuffer avoids a copy but returns the whole internal array, which can be longer than
        // what was written, so the length must bound the decoding.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Writes the section together with its own property name, so it may only be called while the
    /// record's object is open. The names keep the members' mixed casing, which the reader ignores.
    /// </summary>
    private static void WriteCustom(Utf8JsonWriter w, QoEventCustomData c)
    {
        w.WriteStartObject("CustomParameters");
        Opt(w, "levelName", c.levelName);
        w.WriteNumber("shopUnlockThreshold", c.shopUnlockThreshold);
        w.WriteNumber("gachaUnlockThreshold", c.gachaUnlockThreshold);
        w.WriteNumber("offerNotificationThreshold", c.offerNotificationThreshold);
        w.WriteNumber("gachaProgressUnlockThreshold", c.gachaProgressUnlockThreshold);
        w.WriteNumber("dragonPowerThreshold", c.dragonPowerThreshold);
        Opt(w, "eventAtlasName", c.eventAtlasName);
        w.WriteString("eventResourceId", c.eventResourceId);
        w.WriteString("eventResourceIconSpriteName", c.eventResourceIconSpriteName);
        w.WriteString("eventTimedOfferIconSpriteName", c.eventTimedOfferIconSpriteName);
        w.WriteString("eventBackdropSpriteName", c.eventBackdropSpriteName);
        Opt(w, "eventBackdropShade", c.eventBackdropShade);
        Opt(w, "offerKey", c.offerKey);
        Items(w, "offerItems", c.offerItems);
        if (c.actionRewards is { } rules)
        {
            w.WriteStartArray("actionRewards");
            foreach (QoEventActionReward rule in rules)
            {
                w.WriteStartObject();
                // Enumerations go out by name, which the reader accepts and which still holds if a
                // value's number changes; renaming a value, however, makes older cached text
                // unreadable.
                w.WriteString("Action", rule.Action.ToString());
                if (rule.Multipliers is { } factors)
                {
                    w.WriteStartArray("Multipliers");
                    foreach (QoeventActionRewardMultiplier m in factors)
                    {
                        w.WriteStartObject();
                        Opt(w, "PrefabName", m.PrefabName);
                        w.WriteString("Category", m.Category.ToString());
                        w.WriteString("BreedRarity", m.BreedRarity.ToString());
                        w.WriteNumber("Level", m.Level);
                        w.WriteNumber("ActionStep", m.ActionStep);
                        w.WriteNumber("CurrencyMultiplier", m.CurrencyMultiplier);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        Items(w, "finalMissionRewards", c.finalMissionRewards);
        // Written even when empty, unlike the nullable lists around it, which are omitted when
        // null.
        w.WriteStartArray("assetBundles");
        foreach (string bundle in c.assetBundles)
        {
            w.WriteStringValue(bundle);
        }
        w.WriteEndArray();
        Opt(w, "sandboxServerUrl", c.sandboxServerUrl);
        Opt(w, "productionServerUrl", c.productionServerUrl);
        w.WriteString("eventType", c.eventType.ToString());
        w.WriteEndObject();
    }

    /// <summary>
    /// A null list leaves the key out and an empty one writes an empty array, so the two stay apart
    /// in the text.
    /// </summary>
    private static void Items(Utf8JsonWriter w, string name, List<QoEventRewardItem>? items)
    {
        if (items == null)
        {
            return;
        }
        w.WriteStartArray(name);
        foreach (QoEventRewardItem i in items)
        {
            w.WriteStartObject();
            Opt(w, "PrefabName", i.PrefabName);
            w.WriteNumber("Amount", i.Amount);
            w.WriteBoolean("ShowLevel", i.ShowLevel);
            w.WriteBoolean("IsUnique", i.IsUnique);
            // The JSON writer throws on NaN and infinity; a scale that came in through Float is
            // finite, so only one set in code could cause that.
            w.WriteNumber("IconScale", i.IconScale);
            w.WriteBoolean("isInCamp", i.isInCamp);
            w.WriteBoolean("isInEventLevel", i.isInEventLevel);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Keys are written as stored, matching StrMap, which keeps their letter case; a null map
    /// writes no property.
    /// </summary>
    private static void Map(Utf8JsonWriter w, string name, Dictionary<string, string>? map)
    {
        if (map == null)
        {
            return;
        }
        w.WriteStartObject(name);
        foreach ((string key, string value) in map)
        {
            w.WriteString(key, value);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Leaves out null but writes empty text, so that "not given" and "given as empty" remain
    /// different after a round trip.
    /// </summary>
    private static void Opt(Utf8JsonWriter w, string name, string? value)
    {
        if (value != null)
        {
            w.WriteString(name, value);
        }
    }
}
