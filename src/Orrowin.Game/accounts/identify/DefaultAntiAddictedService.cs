using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;

namespace Orrowin.accounts.identify;

/// <summary>The play-time records of a player: minutes played today, and listeners told of them.</summary>
public interface IAntiAddictedServices
{
    void StartGame();

    void AddListener(Action<int> listener);

    void RemoveListener(Action<int> listener);

    int GetPlayedTime();
}

/// <summary>
/// Minutes played per day ("year.month.day") and money spent per month ("year.month"), kept as JSON objects under
/// "anti_addicted_time" and "anti_addicted_cost" and saved after every change; days and months are never removed.
/// It records and reports; it enforces no limit. Dates come from the library's time service.
/// </summary>
public sealed class DefaultAntiAddictedService : IAntiAddictedServices
{
    public const string ANTIADDICTED_TIME = "anti_addicted_time";
    public const string ANTIADDICTED_COST = "anti_addicted_cost";
    /// <summary>Where a stored record that could not be read is kept, so that the next save does not lose it.</summary>
    public const string k_unreadableSuffix = "_unreadable";
    public const double k_tickSeconds = 60;

    private readonly ITimeServices m_time;
    private readonly IDBServices m_db;
    private readonly Dictionary<string, int> playedTime;
    private readonly Dictionary<string, int> chargeMonthly;
    private Action<int>? callback;

    public DefaultAntiAddictedService(ITimeServices? time = null, IDBServices? db = null)
    {
        m_time = time ?? IdentifyMgr.GetTimeServices();
        m_db = db ?? IdentifyMgr.GetDBServices();
        playedTime = Load(ANTIADDICTED_TIME);
        chargeMonthly = Load(ANTIADDICTED_COST);
    }

    public static string DayKey(DateTime date) => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", date.Year, date.Month, date.Day);

    public static string MonthKey(DateTime date) => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", date.Year, date.Month);

    private string Today => DayKey(m_time.GetNowTime());

    private string ThisMonth => MonthKey(m_time.GetNowTime());

    /// <summary>Starts a ticker that adds a minute every 60 s of real time, for as long as the game runs. Call it once.</summary>
    public void StartGame() => EngineMainThreadDispatcher.Instance.Enqueue(Ticker());

    private IEnumerator Ticker()
    {
        while (true)
        {
            yield return Wait.RealSeconds(k_tickSeconds);
            Add1Minute();
        }
    }

    public void Add1Minute()
    {
        string today = Today;
        playedTime[today] = Sum(playedTime.GetValueOrDefault(today), 1);
        Tell(playedTime[today]);
        Save();
    }

    public void AddTime(int minutes)
    {
        string today = Today;
        playedTime[today] = Math.Max(0, Sum(playedTime.GetValueOrDefault(today), minutes));
        Save();
        Tell(playedTime[today]);
    }

    /// <summary>Takes minutes off today, keeping at least 0; a day without an entry stays without one.</summary>
    public void MinusTime(int minutes)
    {
        string today = Today;
        if (playedTime.TryGetValue(today, out int played))
        {
            playedTime[today] = Math.Max(0, Sum(played, -minutes));
        }
        Save();
        Tell(playedTime.GetValueOrDefault(today));
    }

    public int GetPlayedTime() => playedTime.GetValueOrDefault(Today);

    public void AddCharge(int amount) => AddCharge(amount, ThisMonth);

    public void AddCharge(int amount, string month)
    {
        chargeMonthly[month] = Math.Max(0, Sum(chargeMonthly.GetValueOrDefault(month), amount));
        Save();
    }

    public void MinusCharge(int amount) => MinusCharge(amount, ThisMonth);

    public void MinusCharge(int amount, string month)
    {
        if (chargeMonthly.TryGetValue(month, out int spent))
        {
            chargeMonthly[month] = Math.Max(0, Sum(spent, -amount));
        }
        Save();
    }

    public int GetCharge() => chargeMonthly.GetValueOrDefault(ThisMonth);

    /// <summary>Adds a listener; safe from any thread.</summary>
    public void AddListener(Action<int> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Action<int>? seen = Volatile.Read(ref callback);
        while (true)
        {
            Action<int>? was = Interlocked.CompareExchange(ref callback, (Action<int>)Delegate.Combine(seen, listener), seen);
            if (ReferenceEquals(was, seen))
            {
                return;
            }
            seen = was;
        }
    }

    /// <summary>Removes a listener; safe from any thread.</summary>
    public void RemoveListener(Action<int> listener)
    {
        Action<int>? seen = Volatile.Read(ref callback);
        while (true)
        {
            Action<int>? was = Interlocked.CompareExchange(ref callback, (Action<int>?)Delegate.Remove(seen, listener), seen);
            if (ReferenceEquals(was, seen))
            {
                return;
            }
            seen = was;
        }
    }

    /// <summary>Each listener gets today's minutes; one that throws is logged and the others still hear.</summary>
    private void Tell(int minutes)
    {
        if (Volatile.Read(ref callback) is not { } listeners)
        {
            return;
        }
        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<int>)listener)(minutes);
            }
            catch (Exception ex)
            {
                IdentifyMgr.LogError("a play-time listener failed: " + ex.Message);
            }
        }
    }

    /// <summary>Both records, then one flush of the store.</summary>
    private void Save()
    {
        m_db.SetString(ANTIADDICTED_TIME, ToJson(playedTime), false);
        m_db.SetString(ANTIADDICTED_COST, ToJson(chargeMonthly), false);
        m_db.PersistData();
    }

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private Dictionary<string, int> Load(string key)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        string text = m_db.GetString(key, "");
        if (text.Length == 0)
        {
            return map;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }
            foreach (JsonProperty entry in doc.RootElement.EnumerateObject())
            {
                map[entry.Name] = entry.Value.GetInt32();
            }
            return map;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            IdentifyMgr.LogError("the stored " + key + " is unreadable (" + ex.Message + "); it is kept under " + key + k_unreadableSuffix + " and the record starts empty");
            m_db.SetString(key + k_unreadableSuffix, text, true);
            map.Clear();
            return map;
        }
    }

    public static string ToJson(Dictionary<string, int> map)
    {
        var buffer = new ArrayBufferWriter<byte>(map.Count * 20 + 2);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach ((string key, int value) in map)
            {
                writer.WriteNumber(key, value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
