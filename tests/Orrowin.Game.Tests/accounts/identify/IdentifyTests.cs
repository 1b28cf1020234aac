/*
 * Drives the identification manager through its static setup and its callback-based check, with
 * the local check in some tests and an in-process HTTP server in others. Most tests call Manager
 * to install settings, account, clock and store, then Verify, which runs frames until the callback
 * has come. They then read the result, the in-memory store, the server's request log or the engine
 * log. Settings, services and server addresses are set through static calls, so they must be in
 * place before the check they are meant for. xUnit builds a new object for each test case, so the
 * store and clock start fresh.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orrowin.accounts.identify;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;

namespace Orrowin.Game.Tests.accounts.identify;

/// <summary>The real-name identification: birth dates in identity numbers, the local and server checks, the age kept on the device.</summary>
public sealed class IdentifyTests : FoundationTestBase
{
    private readonly MemoryDb m_db = new();
    /// <summary>
    /// Tests move this clock through Now, before the manager is made or while it is in use.
    /// </summary>
    private readonly FixedTime m_time = new(new DateTime(2026, 3, 7, 12, 0, 0));

    /// <summary>
    /// The flag goes into Offical, which chooses between the local check and the server check.
    /// Settings come first because GetInstance throws without them.
    /// </summary>
    private IdentifyMgr Manager(bool server, string account = "player-1")
    {
        IdentifyMgr.Init(new IdentifyUserSettings { Offical = server });
        IdentifyMgr.InitServices(new Account(account), null, m_time, m_db);
        // The id source returns a constant, so no id depends on the machine that runs the test.
        Request.SetGenerateId(new DefaultGenerateID(() => "device-1"));
        return IdentifyMgr.GetInstance();
    }

    /// <summary>
    /// Turns the callback of the check into a return value. The answer may come some frames later,
    /// so frames are run until it is there.
    /// </summary>
    private IdentifyResult Verify(IdentifyMgr mgr, string name, string number)
    {
        IdentifyResult? got = null;
        int calls = 0;
        mgr.Verify(name, number, r =>
        {
            got = r;
            calls++;
        });
        Assert.True(FramesUntil(() => got != null, 20), "the check answered");
        // Two more frames give a second callback time to arrive; without them the count below
        // could miss a double answer.
        Frames(2);
        Assert.Equal(1, calls);
        return got!;
    }

    /// <summary>
    /// In 18 characters the date is characters 7 to 14 (19850307); in 15 it is characters 7 to 12
    /// with 19 put before the year (850307 becomes 1985.3.7). The refused rows are a small x,
    /// lengths of 19 and 17, 29 February 1900 (not a leap year), the year 1850, month 13, 31 April,
    /// and digits that are not ASCII.
    /// </summary>
    [Theory]
    [InlineData("110101200003070014", "2000.3.7")]
    [InlineData("11010119850307001X", "1985.3.7")]
    [InlineData("110101850307001", "1985.3.7")]
    [InlineData("110101200002290011", "2000.2.29")]
    [InlineData("11010119850307001x", null)]
    [InlineData("1101011985030700123", null)]
    [InlineData("11010119850307001", null)]
    [InlineData("110101190002290011", null)]
    [InlineData("110101185003070011", null)]
    [InlineData("110101198513070011", null)]
    [InlineData("110101198504310011", null)]
    [InlineData("١١٠١٠١٢٠٠٠٠٣٠٧٠٠١٤", null)]
    public void The_birth_date_is_read_from_15_and_18_character_numbers_and_impossible_dates_are_refused(string number, string? birthday)
    {
        var result = new IdentifyResult();
        Assert.Equal(birthday != null, Utils.GetBirthdayFromIDNum(number, result));
        // A refused number must not leave a half-read date behind in the result.
        Assert.Equal(birthday ?? "", result.Birthday);
    }

    /// <summary>
    /// Code 1 refuses the name and code 2 the number. Rows with a bad name carry a readable number,
    /// and the row with a bad number carries a good name, so each code has a single cause.
    /// </summary>
    [Theory]
    [InlineData("张", "110101200003070014", false, "1")]
    [InlineData("张三四五六七八", "110101200003070014", false, "1")]
    [InlineData("张a", "110101200003070014", false, "1")]
    [InlineData("张三", "11010120000307001x", false, "2")]
    [InlineData("张三", "110101200003070014", true, "")]
    [InlineData("坏词", "110101200003070014", false, "1")]
    public void The_local_check_takes_two_to_six_chinese_characters_without_bad_words_and_a_readable_number(string name, string number, bool success, string error)
    {
        IdentifyMgr mgr = Manager(server: false);
        // Manager passes no bad-word service, so the services are set again with one. The manager
        // already exists here, so the check has to use the services of this later call.
        IdentifyMgr.InitServices(new Account("player-1"), new BadWords("坏"), m_time, m_db);

        IdentifyResult result = Verify(mgr, name, number);

        Assert.Equal((success, error), (result.Success, result.ErrorMsg));
        Assert.Equal(success, m_db.Values.ContainsKey(IdentifyMgr.BIRTHDAY_KEY));
        Assert.Equal(success, mgr.HasVerified());
    }

    private sealed class BadWords(string word) : IBadWordServices
    {
        public bool IsExistBadWords(string text) => text.Contains(word, StringComparison.Ordinal);
    }

    /// <summary>
    /// The birth date is 2000.3.7. On 1 January 2019 the years differ by 19, but the birthday of
    /// that year is still to come, so the age is 18.
    /// </summary>
    [Theory]
    [InlineData(2018, 3, 7, 18, true)]
    [InlineData(2018, 3, 6, 17, false)]
    [InlineData(2018, 2, 28, 17, false)]
    [InlineData(2019, 1, 1, 18, true)]
    public void A_player_is_an_adult_on_their_eighteenth_birthday(int year, int month, int day, int age, bool adult)
    {
        // One minute before midnight shows that only the date counts: on 6 March 2018 the player
        // is still 17 at 23:59.
        m_time.Now = new DateTime(year, month, day, 23, 59, 0);
        IdentifyMgr mgr = Manager(server: false);

        Assert.True(Verify(mgr, "张三", "110101200003070014").Success);

        Assert.Equal((age, adult), (mgr.Age(), mgr.IsMajority(false)));
        // The birth date is stored, not the age, with month and day unpadded.
        Assert.Equal("2000.3.7", m_db.Values[IdentifyMgr.BIRTHDAY_KEY]);
    }

    /// <summary>
    /// The clock stands one day before the birth date. The number itself is readable, so the
    /// failure comes from comparing it with today, and it shares code 2 with unreadable numbers.
    /// </summary>
    [Fact]
    public void A_birth_date_after_today_fails_with_2_and_nothing_is_kept()
    {
        m_time.Now = new DateTime(2000, 3, 6);
        IdentifyMgr mgr = Manager(server: false);

        IdentifyResult result = Verify(mgr, "张三", "110101200003070014");

        Assert.Equal((false, "2"), (result.Success, result.ErrorMsg));
        Assert.False(mgr.HasVerified());
        Assert.Empty(m_db.Values);
    }

    [Fact]
    public void The_kept_birth_date_makes_the_next_manager_verified_and_its_age_grows_with_the_clock_until_cleared()
    {
        // The date must be in the store before the manager is made, since no check is run in this
        // test.
        m_db.Values[IdentifyMgr.BIRTHDAY_KEY] = "2000.3.7";
        m_time.Now = new DateTime(2018, 3, 6);
        IdentifyMgr mgr = Manager(server: false);
        Assert.True(mgr.HasVerified());
        Assert.False(mgr.IsMajority(false));

        // The same manager is asked again with only the clock moved, so the age has to be worked
        // out on the call and not remembered.
        m_time.Now = new DateTime(2018, 3, 7);
        Assert.True(mgr.IsMajority(true));

        // Clearing must empty both the manager and the store; a key left behind would make the
        // next manager verified again.
        mgr.Clear();
        Assert.Equal((false, 0, ""), (mgr.HasVerified(), mgr.Age(), mgr.Birthday));
        Assert.False(m_db.Values.ContainsKey(IdentifyMgr.BIRTHDAY_KEY));
    }

    [Fact]
    public void The_manager_needs_its_settings_and_a_missing_settings_asset_is_logged()
    {
        // Without an argument, Init looks for a settings asset. None is registered yet, so it logs
        // an error and GetInstance throws; once one is added under k_settingsName the same call
        // works.
        IdentifyMgr.Init();
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.Contains("找不到IdentifyUserSettings文件", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(IdentifyMgr.GetInstance);

        IdentifyMgr.AddSettingsAsset(IdentifyMgr.k_settingsName, new IdentifyUserSettings { Offical = false });
        IdentifyMgr.Init();
        Assert.NotNull(IdentifyMgr.GetInstance());
    }

    /// <summary>
    /// The second row succeeds with Flush false, yet one flush of the store is still expected:
    /// saving follows success, not that flag. In the last row the error is a message text instead
    /// of a code.
    /// </summary>
    [Theory]
    [InlineData("张三", "110101200003070014", true, "", true)]
    [InlineData("李四", "11010119900307001X", true, "", false)]
    [InlineData("王五", "110101201503070011", false, "2", false)]
    [InlineData("赵六", "110101200003070014", false, "实名信息不匹配", false)]
    public void The_server_check_answers_by_its_status_and_the_birth_date_is_written_at_once(string name, string number, bool success, string error, bool flush)
    {
        using var server = new IdentifyStandInHost();
        server.Use();
        IdentifyMgr mgr = Manager(server: true);

        IdentifyResult result = Verify(mgr, name, number);

        Assert.Equal((success, error, flush), (result.Success, result.ErrorMsg, result.Flush));
        Assert.Equal(success ? 1 : 0, m_db.Flushes);
        string logged = Assert.Single(server.StandIn.RequestLog);
        // The account is filled to 32 characters by repeating its last one: player-1 has 8, so 24
        // more 1s follow. Comparing the whole line also shows that neither name nor number is in
        // the server's log.
        Assert.Equal("POST /app/IdentifyUser/check.lua ai=player-1" + new string('1', 32 - "player-1".Length), logged);
        // Neither the number nor the name is in any line of the game's log.
        Assert.DoesNotContain(m_engineLog.ToArray(), l => l.Text.Contains(number, StringComparison.Ordinal) || l.Text.Contains(name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Failures are made in three places: status and drop by the server's configuration, plain-http
    /// by the address, and the other three by a body written in front of the server.
    /// </summary>
    [Theory]
    [InlineData("status", "网络错误")]
    [InlineData("drop", "网络错误")]
    [InlineData("plain-http", "网络错误")]
    [InlineData("not-json", "内部错误")]
    [InlineData("null", "内部错误")]
    [InlineData("wrong-types", "内部错误")]
    public void No_answer_is_a_network_error_and_an_unreadable_one_an_internal_error(string kind, string error)
    {
        var config = new Dictionary<string, string?>();
        if (kind == "status")
        {
            config["RealName:FailWith"] = "503";
        }
        if (kind == "drop")
        {
            config["RealName:Drop"] = "true";
        }
        string body = kind switch { "not-json" => "<html>", "null" => "null", _ => "{\"success\":\"yes\",\"status\":0}" };
        // The hook runs before the app starts. For the three body kinds it answers without calling
        // next, so the request never reaches the identification server.
        using var server = new IdentifyStandInHost(config, app => app.Use(async (HttpContext ctx, RequestDelegate next) =>
        {
            if (kind is "not-json" or "null" or "wrong-types")
            {
                await ctx.Response.WriteAsync(body);
                return;
            }
            await next(ctx);
        }));
        // Plain http to another machine: the number never travels in clear, so nothing is sent.
        server.Use(kind == "plain-http" ? "http://identify.example.com/" : IdentifyStandInHost.k_address);
        IdentifyMgr mgr = Manager(server: true);

        IdentifyResult result = Verify(mgr, "张三", "110101200003070014");

        Assert.Equal((false, error), (result.Success, result.ErrorMsg));
        Assert.False(mgr.HasVerified());
        if (kind == "plain-http")
        {
            // This address uses the same in-process handler, so a request that had been sent would
            // appear in this log.
            Assert.Empty(server.StandIn.RequestLog);
            Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.Contains("without https", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(m_engineLog.ToArray(), l => l.Text.Contains("110101200003070014", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tick_and_the_clear_reach_the_server_for_the_account_and_the_clear_is_logged()
    {
        using var server = new IdentifyStandInHost();
        server.Use();
        IdentifyMgr mgr = Manager(server: true);
        Assert.True(Verify(mgr, "张三", "110101200003070014").Success);
        // The key is read back from the server, so the tick is counted under the id the server
        // itself uses.
        string account = Assert.Single(server.StandIn.Verified.Keys);

        mgr.Update();
        Assert.True(FramesUntil(() => server.StandIn.TicksOf(account) == 1));
        mgr.Clear();
        // The failure line goes on after these words, so matching the end of the line accepts only
        // a successful clear. The second clear finds no record and gives the longer line.
        Assert.True(FramesUntil(() => EngineLines(EngineLogLevel.Log).Any(l => l.EndsWith("实名数据后台清空", StringComparison.Ordinal))));
        Assert.Empty(server.StandIn.Verified);
        mgr.Clear();
        Assert.True(FramesUntil(() => EngineLines(EngineLogLevel.Log).Any(l => l.EndsWith("实名数据后台清空 失败:没有实名记录", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Manager always sets an account, so the setup is done by hand here. The check must still call
    /// back once, as Verify demands, instead of leaving the caller waiting.
    /// </summary>
    [Fact]
    public void A_server_check_before_its_account_is_set_fails_without_a_request()
    {
        IdentifyMgr.Init(new IdentifyUserSettings { Offical = true });
        IdentifyMgr.InitServices(null, null, m_time, m_db);
        using var server = new IdentifyStandInHost();
        server.Use();

        IdentifyResult result = Verify(IdentifyMgr.GetInstance(), "张三", "110101200003070014");

        Assert.False(result.Success);
        Assert.Empty(server.StandIn.RequestLog);
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.EndsWith("没有设置IUserInfo", StringComparison.Ordinal));
    }

    /// <summary>
    /// A short id repeats its last character up to 32, one of exactly 32 stays as it is, and one of
    /// 33 becomes 32 upper-case hexadecimal characters instead of being cut.
    /// </summary>
    [Theory]
    [InlineData("abc", "abcccccccccccccccccccccccccccccc")]
    [InlineData("0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdefX", "16237BE9932B44355DA906770EB84224")]
    public void Account_ids_are_made_32_characters_long(string id, string filled) =>
        Assert.Equal(filled, new DefaultGenerateID(() => "d").FillID(id));

    [Fact]
    public void The_default_clock_is_utc_plus_eight_hours()
    {
        // 20:30 UTC plus eight hours is 04:30 on the next day, so the date changes as well as the
        // hour.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 3, 6, 20, 30, 0, TimeSpan.Zero));
        Assert.Equal(new DateTime(2026, 3, 7, 4, 30, 0), new DefaultTimeServices(time).GetNowTime());
    }
}
