using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Orrowin.foundation.time;

/// <summary>
/// The stored text of the named timers: a compact JSON array of one object per timer with the members
/// "ID", "ActivationTime", "RemainingTime", "Duration", "Status", "RemoteSyncFlag", "TempFlag", "IsStrict",
/// "IsStarted" and "dirty", in that order. Reading goes entry by entry, so one damaged entry costs only itself.
/// </summary>
public static class TimerJson
{
    public static string Write(IEnumerable<TimerData> timers)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (TimerData t in timers)
            {
                w.WriteStartObject();
                w.WriteString("ID", t.ID);
                w.WriteString("ActivationTime", FormatDate(t.ActivationTime));
                w.WritePropertyName("RemainingTime");
                w.WriteRawValue(FormatNumber(t.RemainingTime), skipInputValidation: true);
                w.WritePropertyName("Duration");
                w.WriteRawValue(FormatNumber(t.Duration), skipInputValidation: true);
                w.WriteNumber("Status", (int)t.Status);
                w.WriteBoolean("RemoteSyncFlag", t.RemoteSyncFlag);
                w.WriteBoolean("TempFlag", t.TempFlag);
                w.WriteBoolean("IsStrict", t.IsStrict);
                w.WriteBoolean("IsStarted", t.IsStarted);
                w.WriteBoolean("dirty", t.dirty);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads the timers of a stored text. Entries that cannot be read (whatever fails in one) are skipped and described in
    /// <paramref name="problems"/>; when the text breaks off, the entries before the break are kept.
    /// </summary>
    public static List<TimerData> Read(string text, List<string> problems)
    {
        var result = new List<TimerData>();
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                problems.Add("the stored timers are not a JSON array");
                return result;
            }
            int index = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                using JsonDocument entry = JsonDocument.ParseValue(ref reader);
                TimerData? timer;
                string? why;
                try
                {
                    TryReadEntry(entry.RootElement, out timer, out why);
                }
                catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException)
                {
                    // A text the reader can parse but not turn into a string (a lone surrogate such as "\ud800") and the like.
                    timer = null;
                    why = ex.Message;
                }
                if (timer != null)
                {
                    result.Add(timer);
                }
                else
                {
                    problems.Add("entry " + index + ": " + why);
                }
                index++;
            }
        }
        catch (JsonException ex)
        {
            problems.Add("the stored timers break off: " + ex.Message);
        }
        return result;
    }

    /// <summary>
    /// One stored timer. A member of the wrong kind, a time that is not a finite number of seconds within the
    /// longest timer, and an activation time whose end no clock can show make the entry unreadable; an absent
    /// member keeps the default of a timer built with no id, a zero time and no flags.
    /// </summary>
    private static bool TryReadEntry(JsonElement e, out TimerData? timer, out string? why)
    {
        timer = null;
        why = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return false;
        }
        var t = new TimerData(null!, default, 0, false, false, false);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "ID":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        t.ID = v.GetString()!;
                    }
                    else if (v.ValueKind != JsonValueKind.Null)
                    {
                        why = "\"ID\" is not a string";
                    }
                    break;
                case "ActivationTime":
                    if (v.ValueKind != JsonValueKind.String || !TryParseDate(v.GetString()!, out DateTime at))
                    {
                        why = "\"ActivationTime\" is not a date";
                    }
                    else
                    {
                        t.ActivationTime = at;
                    }
                    break;
                case "RemainingTime":
                    if (TrySeconds(v, "RemainingTime", out double left, ref why))
                    {
                        t.RemainingTime = left;
                    }
                    break;
                case "Duration":
                    if (TrySeconds(v, "Duration", out double duration, ref why))
                    {
                        t.Duration = duration;
                    }
                    break;
                case "Status":
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int status))
                    {
                        t.Status = (EnumTimerStatus)status;
                    }
                    else
                    {
                        why = "\"Status\" is not a whole number";
                    }
                    break;
                case "RemoteSyncFlag": t.RemoteSyncFlag = Flag(v, p.Name, t.RemoteSyncFlag, ref why); break;
                case "TempFlag": t.TempFlag = Flag(v, p.Name, t.TempFlag, ref why); break;
                case "IsStrict": t.IsStrict = Flag(v, p.Name, t.IsStrict, ref why); break;
                case "IsStarted": t.IsStarted = Flag(v, p.Name, t.IsStarted, ref why); break;
                case "dirty": t.dirty = Flag(v, p.Name, t.dirty, ref why); break;
            }
            if (why != null)
            {
                return false;
            }
        }
        if (string.IsNullOrEmpty(t.ID))
        {
            why = "no id";
            return false;
        }
        if (t.ActivationTime.Ticks > DateTime.MaxValue.Ticks - (long)(Math.Truncate(t.Duration) * TimeSpan.TicksPerSecond))
        {
            why = "the timer would end after the last date a clock can show";
            return false;
        }
        timer = t;
        return true;
    }

    private static bool TrySeconds(JsonElement v, string name, out double seconds, ref string? why)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out seconds) || !double.IsFinite(seconds))
        {
            seconds = 0;
            why = "\"" + name + "\" is not a finite number";
            return false;
        }
        if (seconds > TimerData.k_maxSeconds)
        {
            why = "\"" + name + "\" of " + FormatNumber(seconds) + " s is longer than any timer";
            return false;
        }
        return true;
    }

    private static bool Flag(JsonElement v, string name, bool current, ref string? why)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }
        why = "\"" + name + "\" is not true or false";
        return current;
    }

    /// <summary>yyyy-MM-ddTHH:mm:ss, the fraction of the second without trailing zeros (none when zero), then Z.</summary>
    public static string FormatDate(DateTime date)
    {
        DateTime utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : date;
        string text = utc.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
        long fraction = utc.Ticks % TimeSpan.TicksPerSecond;
        if (fraction != 0)
        {
            text += "." + fraction.ToString("0000000", CultureInfo.InvariantCulture).TrimEnd('0');
        }
        return text + "Z";
    }

    public static DateTime ParseDate(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    public static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date);

    /// <summary>
    /// Shortest round-trip form; a whole value keeps a decimal point and one zero (120.0). Always a JSON number:
    /// a value that is not finite (which the timer setters never store) is written as 0.0.
    /// </summary>
    public static string FormatNumber(double value)
    {
        if (!double.IsFinite(value))
        {
            return "0.0";
        }
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }
}
