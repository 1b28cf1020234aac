/*
 * Covers the play-time service, which keeps minutes per day and spending per month as JSON in the
 * store, and the evening check, which asks a holiday lookup over HTTP. A second service over the
 * same store shows what the first one saved. Advance moves only frame time, which drives the
 * minute ticker, while the day or month of an entry comes from m_time. Check wraps the callback of
 * Utils.CheckTime, whose lookup answers are held in the static Utils.HolidayCached.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orrowin.accounts.identify;
using Orrowin.Game.Tests.foundation;

namespace Orrowin.Game.Tests.accounts.identify;

/// <summary>Play minutes per day, spending per month, and the evening-hours check with its holiday lookup.</summary>
public sealed class PlayTimeTests : FoundationTestBase
{
    private readonly MemoryDb m_db = new();
    private readonly FixedTime m_time = new(new DateTime(2026, 3, 6, 10, 0, 0));

    private DefaultAntiAddictedService Service() => new(m_time, m_db);

    /// <summary>Real time passing in frames of a quarter second.</summary>
    private void Advance(double seconds)
    {
        // A quarter is exact in binary, so the count of frames is exact: 59.5 seconds are 238
        // frames.
        for (double t = 0; t < seconds; t += 0.25)
        {
            Frame(0.25);
        }
    }

    /// <summary>
    /// 59.5 seconds stay short of the first minute; 61 more make 120.5, so two minutes are counted.
    /// Listeners get the day's total, not the step. The one that throws must stop neither the other
    /// listener nor the saving.
    /// </summary>
    [Fact]
    public void The_ticker_adds_a_minute_every_real_minute_tells_the_listeners_and_saves_the_day()
    {
        DefaultAntiAddictedService service = Service();
        var heard = new List<int>();
        service.AddListener(heard.Add);
        service.AddListener(_ => throw new InvalidOperationException("a listener that fails"));

        service.StartGame();
        Advance(59.5);
        Assert.Empty(heard);
        Advance(61);

        Assert.Equal([1, 2], heard);
        Assert.Equal("{\"2026.3.6\":2}", m_db.Values[DefaultAntiAddictedService.ANTIADDICTED_TIME]);
        Assert.Equal(2, new DefaultAntiAddictedService(m_time, m_db).GetPlayedTime());
    }

    [Fact]
    public void Taking_off_minutes_keeps_at_least_0_and_a_day_without_minutes_stays_without_an_entry()
    {
        DefaultAntiAddictedService service = Service();
        var heard = new List<int>();
        service.AddListener(heard.Add);

        // With no entry for the day the listeners still hear 0, but no zero is written for it.
        // Later 3 minus 10 gives 0, not -7.
        service.MinusTime(5);
        Assert.Equal("{}", m_db.Values[DefaultAntiAddictedService.ANTIADDICTED_TIME]);
        service.AddTime(3);
        service.MinusTime(10);

        Assert.Equal([0, 3, 0], heard);
        Assert.Equal(0, service.GetPlayedTime());
        // This makes a new delegate, but delegates with the same target and method are equal, so
        // the one added above is found and removed.
        service.RemoveListener(heard.Add);
        service.Add1Minute();
        Assert.Equal(3, heard.Count);
    }

    /// <summary>
    /// Without a month the amount goes to the clock's month, 2026.3. For 2026.2, 12 minus 50 stops
    /// at 0. Reading April gives 0 and adds no entry.
    /// </summary>
    [Fact]
    public void Spending_goes_to_this_month_and_the_next_month_starts_at_0()
    {
        DefaultAntiAddictedService service = Service();
        service.AddCharge(30);
        service.AddCharge(12, "2026.2");
        service.MinusCharge(50, "2026.2");
        Assert.Equal(30, service.GetCharge());

        m_time.Now = new DateTime(2026, 4, 1);
        Assert.Equal(0, service.GetCharge());
        Assert.Equal("{\"2026.3\":30,\"2026.2\":0}", m_db.Values[DefaultAntiAddictedService.ANTIADDICTED_COST]);
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_the_service_starts_empty()
    {
        m_db.Values[DefaultAntiAddictedService.ANTIADDICTED_TIME] = "{\"2026.3.6\":";
        DefaultAntiAddictedService service = Service();
        // This minute is saved over the main key, so the broken text survives only under the key
        // with the suffix.
        service.Add1Minute();

        Assert.Equal("{\"2026.3.6\":", m_db.Values[DefaultAntiAddictedService.ANTIADDICTED_TIME + DefaultAntiAddictedService.k_unreadableSuffix]);
        Assert.Equal(1, service.GetPlayedTime());
    }

    [Fact]
    public void Listeners_added_from_many_threads_are_all_kept()
    {
        DefaultAntiAddictedService service = Service();
        int heard = 0;
        // An add that was not synchronised could lose listeners when threads overlap, and the
        // count would end below 200.
        Parallel.For(0, 200, _ => service.AddListener(_ => Interlocked.Increment(ref heard)));
        service.Add1Minute();
        Assert.Equal(200, heard);
    }

    /// <summary>
    /// Gives null when no answer comes, so the comparison in the test fails instead of the helper.
    /// </summary>
    private (bool, int)? Check()
    {
        (bool, int)? got = null;
        Utils.CheckTime(0, (restricted, reason) => got = (restricted, reason));
        FramesUntil(() => got != null, 20);
        return got;
    }

    /// <summary>
    /// The last column counts requests after two checks. Outside the hour from 20:00 to 20:59 the
    /// answer is reason 2 with no lookup. Inside it the first check asks once and the second uses
    /// the kept answer.
    /// </summary>
    [Theory]
    // 6 March 2026 is a Friday and a workday; 7 March a Saturday; 9 March a Monday; 1 January a public holiday (a Thursday).
    [InlineData(2026, 3, 6, 19, 59, true, 2, 0)]
    [InlineData(2026, 3, 6, 21, 0, true, 2, 0)]
    [InlineData(2026, 3, 6, 20, 30, false, 1, 1)]
    [InlineData(2026, 3, 7, 20, 0, false, 1, 1)]
    [InlineData(2026, 3, 9, 20, 59, true, 1, 1)]
    [InlineData(2026, 1, 1, 20, 15, false, 1, 1)]
    public void The_evening_hour_of_a_play_day_is_the_only_unrestricted_time(int y, int m, int d, int hour, int minute, bool restricted, int reason, int lookups)
    {
        using var server = new IdentifyStandInHost();
        server.Use();
        IdentifyMgr.InitServices(null, null, new FixedTime(new DateTime(y, m, d, hour, minute, 0)), m_db);

        Assert.Equal((restricted, reason), Check());
        Assert.Equal((restricted, reason), Check());

        Assert.Equal(lookups, server.StandIn.RequestLog.Count);
    }

    /// <summary>
    /// Saturday 7 March at 20:00 is unrestricted when the lookup works, so the restriction here
    /// comes from the failure alone. The code row has a well-formed type, so its non-zero code is
    /// what rejects it.
    /// </summary>
    [Theory]
    [InlineData("503")]
    [InlineData("code")]
    [InlineData("not-json")]
    public void A_failed_lookup_answers_restricted_for_want_of_an_answer_and_is_asked_again(string kind)
    {
        var config = new Dictionary<string, string?>();
        if (kind == "503")
        {
            config["Holiday:FailWith"] = "503";
        }
        using var server = new IdentifyStandInHost(config, app => app.Use(async (HttpContext ctx, RequestDelegate next) =>
        {
            if (kind is "code" or "not-json")
            {
                await ctx.Response.WriteAsync(kind == "code" ? "{\"code\":1,\"type\":{\"type\":1,\"week\":6}}" : "[");
                return;
            }
            await next(ctx);
        }));
        server.Use();
        IdentifyMgr.InitServices(null, null, new FixedTime(new DateTime(2026, 3, 7, 20, 0, 0)), m_db);

        Assert.Equal((true, 0), Check());
        Assert.Equal((true, 0), Check());
        // A failure must not be kept, or the second check would reuse it instead of asking again.
        Assert.Empty(Utils.HolidayCached);
    }
}
