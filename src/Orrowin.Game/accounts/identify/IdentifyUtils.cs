using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.accounts.identify;

/// <summary>
/// The library's helpers: the birth date in an identity number, and whether the current hour is an evening hour
/// of a play day (a Friday, a weekend day or a public holiday, as the holiday lookup says; each day asked once).
/// </summary>
public static partial class Utils
{
    public const string k_holidayPath = "api/holiday/info/";
    public static readonly TimeSpan k_holidayTimeout = TimeSpan.FromSeconds(10);
    public const long k_maxHolidayReplyBytes = 16 * 1024;

    private static readonly ImmutableArray<int> s_daysInMonth = [31, 28, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31];

    private sealed class State
    {
        public readonly Dictionary<string, bool> HolidayCached = new(StringComparer.Ordinal);
        public Func<string, string>? AddressOf;
        public HttpMessageHandler? Handler;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>
    /// Where the identification and holiday servers are and how to reach them, for this game; by default the
    /// boot's addresses (or the settings) and the boot's transport.
    /// </summary>
    public static void UseServers(Func<string, string> addressOf, HttpMessageHandler? handler)
    {
        S.AddressOf = addressOf ?? throw new ArgumentNullException(nameof(addressOf));
        S.Handler = handler;
    }

    /// <summary>The client of a server setting: off when the address is empty, not a web address, or plain http off this machine.</summary>
    internal static WebRequests ClientOf(string setting)
    {
        State s = S;
        string address = s.AddressOf != null ? s.AddressOf(setting) : GameBoot.Options.AddressOf(setting);
        return new WebRequests(PeerClient.EndpointOf(WithSlash(address.Trim()), setting), null, s.AddressOf != null ? s.Handler : GameBoot.Options.HttpHandler);
    }

    /// <summary>Whether each day asked about is a play day ("year-month-day", no leading zeros); kept for the process.</summary>
    public static Dictionary<string, bool> HolidayCached => S.HolidayCached;

    [GeneratedRegex("^[0-9]{15}$")]
    private static partial Regex FifteenDigits();

    [GeneratedRegex("^[0-9]{17}[0-9X]$")]
    private static partial Regex EighteenCharacters();

    public static DateTime GetTime() => IdentifyMgr.GetTimeServices().GetNowTime();

    /// <summary>
    /// The birth date of a 15-digit number (a year of the 1900s) or of an 18-character one (17 digits and a digit or
    /// "X"), into <paramref name="result"/>'s birthday as "year.month.day"; false for any other text or an impossible date.
    /// </summary>
    public static bool GetBirthdayFromIDNum(string number, IdentifyResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        int year;
        int month;
        int day;
        if (FifteenDigits().IsMatch(number))
        {
            year = 1900 + Digits(number, 6, 2);
            month = Digits(number, 8, 2);
            day = Digits(number, 10, 2);
        }
        else if (EighteenCharacters().IsMatch(number))
        {
            year = Digits(number, 6, 4);
            month = Digits(number, 10, 2);
            day = Digits(number, 12, 2);
        }
        else
        {
            EngineLog.Warning("[" + IdentifyMgr.TAG + "]身份证正则表达式错误");
            return false;
        }
        if (!CheckYear(year, month, day))
        {
            EngineLog.Warning("[" + IdentifyMgr.TAG + "]身份证年份错误");
            return false;
        }
        result.Birthday = string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", year, month, day);
        return true;
    }

    private static int Digits(string text, int start, int count) => int.Parse(text.AsSpan(start, count), NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>A real date after 1850 (29 February only in leap years).</summary>
    public static bool CheckYear(int year, int month, int day)
    {
        if (year <= 1850 || year > 9999 || month < 1 || month > 12 || day < 1 || day > 31)
        {
            return false;
        }
        bool leap = (year % 4 == 0 && year % 100 != 0) || year % 400 == 0;
        int days = month == 2 && leap ? 29 : s_daysInMonth[month - 1];
        return day <= days;
    }

    /// <summary>The day text of the holiday lookup and its cache.</summary>
    public static string DayText(DateTime date) => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", date.Year, date.Month, date.Day);

    /// <summary>
    /// Outside the 20:00 hour: (true, 2). In it: the day decides — a play day (false, 1), another day (true, 1), a
    /// failed lookup (true, 0). The minutes are not used.
    /// </summary>
    public static void CheckTime(int minutes, Action<bool, int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        DateTime now = GetTime();
        if (now.Hour != 20)
        {
            callback(true, 2);
            return;
        }
        IsHoliday(DayText(now), (answered, playDay) =>
        {
            if (!answered)
            {
                callback(true, 0);
            }
            else
            {
                callback(!playDay, 1);
            }
        });
    }

    /// <summary>
    /// Whether a day is a play day (a weekend day, a public holiday or a Friday): (answered, play day). A day asked
    /// before answers at once; a failed lookup answers (false, false) and is not kept.
    /// </summary>
    public static void IsHoliday(string day, Action<bool, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(day);
        ArgumentNullException.ThrowIfNull(callback);
        if (HolidayCached.TryGetValue(day, out bool cached))
        {
            callback(true, cached);
            return;
        }
        EngineMainThreadDispatcher.Instance.Enqueue(LookUp(day, callback));
    }

    private static IEnumerator LookUp(string day, Action<bool, bool> callback)
    {
        WebRequests web = ClientOf(EditionSettings.HolidayServer);
        Task<WebResult> request = web.GetAsync(k_holidayPath + Uri.EscapeDataString(day), new WebRequestOptions(k_holidayTimeout, MaxReplyBytes: k_maxHolidayReplyBytes));
        yield return request;
        web.Dispose();
        WebResult result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure("holiday lookup failed");
        bool? playDay = result.Success && result.StatusCode == 200 ? ReadHoliday(result.Text) : null;
        if (playDay is not { } value)
        {
            IdentifyMgr.Log("holiday lookup of " + day + " failed: " + (result.Error ?? "unreadable answer"));
            callback(false, false);
            yield break;
        }
        HolidayCached.TryAdd(day, value);
        callback(true, HolidayCached[day]);
    }

    /// <summary>A play day from a holiday answer: `code` 0 and `type.type` 1 or 2 or `type.week` 5; none for another code or an unreadable answer.</summary>
    public static bool? ReadHoliday(string text)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out JsonElement code) || !code.TryGetInt32(out int c) || c != 0)
            {
                return null;
            }
            if (!root.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            int kind = type.TryGetProperty("type", out JsonElement k) && k.TryGetInt32(out int kv) ? kv : 0;
            int week = type.TryGetProperty("week", out JsonElement w) && w.TryGetInt32(out int wv) ? wv : 0;
            return kind is 1 or 2 || week == 5;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    internal static string WithSlash(string address) => address.Length == 0 || address.EndsWith('/') ? address : address + "/";
}
