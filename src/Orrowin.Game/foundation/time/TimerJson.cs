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
    /// Reads the timers of a stored text. Entries that cannot be read are skipped and described in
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
                if (TryReadEntry(entry.RootElement, out TimerData? timer, out string? why))
                {
                    result.Add(timer!);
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
        try
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "ID": t.ID = p.Value.ValueKind == JsonValueKind.Null ? null! : p.Value.GetString()!; break;
                    case "ActivationTime": t.ActivationTime = ParseDate(p.Value.GetString()!); break;
                    case "RemainingTime": t.RemainingTime = p.Value.GetDouble(); break;
                    case "Duration": t.Duration = p.Value.GetDouble(); break;
                    case "Status": t.Status = (EnumTimerStatus)p.Value.GetInt32(); break;
                    case "RemoteSyncFlag": t.RemoteSyncFlag = p.Value.GetBoolean(); break;
                    case "TempFlag": t.TempFlag = p.Value.GetBoolean(); break;
                    case "IsStrict": t.IsStrict = p.Value.GetBoolean(); break;
                    case "IsStarted": t.IsStarted = p.Value.GetBoolean(); break;
                    case "dirty": t.dirty = p.Value.GetBoolean(); break;
                }
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            why = ex.Message;
            return false;
        }
        if (string.IsNullOrEmpty(t.ID))
        {
            why = "no id";
            return false;
        }
        timer = t;
        return true;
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

    /// <summary>Shortest round-trip form; a whole value keeps a decimal point and one zero (120.0).</summary>
    public static string FormatNumber(double value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }
}
