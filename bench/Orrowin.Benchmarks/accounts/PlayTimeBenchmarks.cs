using BenchmarkDotNet.Attributes;
using Orrowin.accounts.identify;
using Orrowin.save.storage;

namespace Orrowin.Benchmarks.accounts;

/// <summary>
/// One play-time tick (a minute added, the listeners told, both records written and the store flushed) after a
/// year of day entries and a year of month entries; the setup prints the size of the saved day record.
/// </summary>
[MemoryDiagnoser]
public class PlayTimeBenchmarks
{
    private sealed class FixedTime(DateTime now) : ITimeServices
    {
        public DateTime GetNowTime() => now;
    }

    private DefaultAntiAddictedService m_service = null!;
    private MemoryPreferences m_store = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_store = new MemoryPreferences();
        var db = new DefaultDBServices(m_store);
        var start = new DateTime(2025, 3, 7);
        var days = new Dictionary<string, int>(StringComparer.Ordinal);
        var months = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int d = 0; d < 365; d++)
        {
            DateTime day = start.AddDays(d);
            days[DefaultAntiAddictedService.DayKey(day)] = 90 + d % 200;
            months[DefaultAntiAddictedService.MonthKey(day)] = 648;
        }
        db.SetString(DefaultAntiAddictedService.ANTIADDICTED_TIME, DefaultAntiAddictedService.ToJson(days), false);
        db.SetString(DefaultAntiAddictedService.ANTIADDICTED_COST, DefaultAntiAddictedService.ToJson(months), false);
        m_service = new DefaultAntiAddictedService(new FixedTime(start.AddDays(365).AddHours(20)), db);
        m_service.AddListener(static _ => { });
        m_service.Add1Minute();
        Console.WriteLine("// play-time record after a year: " + m_store.GetString(DefaultAntiAddictedService.ANTIADDICTED_TIME).Length
            + " characters of days, " + m_store.GetString(DefaultAntiAddictedService.ANTIADDICTED_COST).Length + " of months");
    }

    [Benchmark]
    public void TickAfterAYear() => m_service.Add1Minute();
}
