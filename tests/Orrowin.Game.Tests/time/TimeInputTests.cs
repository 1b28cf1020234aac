/*
 * Feeds damaged or extreme times to the places that read or compute them: the JSON timer list, the
 * binary timer and time-stamp records, and the date and timer arithmetic. The JSON reader skips a
 * bad entry and adds a line to a list of problems, while the binary records throw an exception
 * naming the record and the offset. Setters and date helpers clamp to a limit instead. Entries and
 * records are built from one known-good JSON text and one byte-writing helper, so a case differs
 * from a valid one in a single respect.
 */
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.time;

/// <summary>Stored and restored times that no clock can hold: refused on read, never a throw later.</summary>
public sealed class TimeInputTests : TimeTestBase
{
    /// <summary>
    /// Tests change its ID or Duration with a text replace, so those two parts must keep this exact
    /// spelling.
    /// </summary>
    private const string k_good = "{\"ID\":\"ok\",\"ActivationTime\":\"2024-05-01T08:30:12Z\",\"RemainingTime\":0.0,\"Duration\":30.0,\"Status\":1,\"RemoteSyncFlag\":false,\"TempFlag\":false,\"IsStrict\":false,\"IsStarted\":true,\"dirty\":false}";

    /// <summary>
    /// Each row holds a label, the entry and a word the report must contain. 1e308 is a finite
    /// double and fails the length limit, while 1e400 overflows to infinity and fails as not
    /// finite. The year 9999 row adds ten days (864000 s) to its last day. The doubled backslash
    /// puts a JSON escape for an unpaired surrogate into the text.
    /// </summary>
    public static TheoryData<string, string, string> BadTimerEntries() => new()
    {
        { "a null date", "{\"ID\":\"a\",\"ActivationTime\":null}", "ActivationTime" },
        { "a number for a date", "{\"ID\":\"a\",\"ActivationTime\":5}", "ActivationTime" },
        { "a text duration", "{\"ID\":\"a\",\"Duration\":\"30\"}", "Duration" },
        { "a number id", "{\"ID\":7}", "ID" },
        { "a text flag", "{\"ID\":\"a\",\"IsStrict\":\"yes\"}", "IsStrict" },
        { "a fractional status", "{\"ID\":\"a\",\"Status\":1.5}", "Status" },
        { "a duration of 1e308", "{\"ID\":\"a\",\"Duration\":1e308}", "longer than any timer" },
        { "a duration of 1e400", "{\"ID\":\"a\",\"Duration\":1e400}", "finite" },
        { "time left of 1e308", "{\"ID\":\"a\",\"RemainingTime\":1e308}", "longer than any timer" },
        { "an end beyond year 9999", "{\"ID\":\"a\",\"ActivationTime\":\"9999-12-31T00:00:00Z\",\"Duration\":864000.0}", "last date" },
        { "a lone surrogate for a date", "{\"ID\":\"a\",\"ActivationTime\":\"\\ud800\"}", "UTF-16" },
        { "a lone surrogate for an id", "{\"ID\":\"\\udc00x\"}", "UTF-16" },
    };

    [Theory]
    [MemberData(nameof(BadTimerEntries))]
    public void A_bad_entry_is_skipped_with_a_report_and_the_others_load(string _, string entry, string why)
    {
        var problems = new List<string>();
        // The bad entry sits between two good ones, so finding both, in order, shows that reading
        // went on after it.
        List<TimerData> timers = TimerJson.Read("[" + k_good + "," + entry + "," + k_good.Replace("\"ok\"", "\"ok2\"") + "]", problems);
        Assert.Equal(["ok", "ok2"], timers.Select(t => t.ID));
        Assert.Contains(why, Assert.Single(problems));
    }

    [Fact]
    public void A_null_date_no_longer_stops_the_service_and_loaded_timers_can_be_read()
    {
        // Must be stored before the service is booted, because the timers are loaded from these
        // preferences at that point.
        m_prefs.SetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA,
            "[{\"ID\":\"a\",\"ActivationTime\":null}," + k_good.Replace("\"Duration\":30.0", "\"Duration\":315360000.0") + "]");
        TimerService s = BootTimerService();
        Assert.Equal(["ok"], s.GetTimerIDList()!);
        Assert.NotNull(s.GetTimer("ok"));
    }

    [Fact]
    public void The_timer_writer_emits_only_json_and_setters_hold_values_the_reader_accepts()
    {
        // Neither value can be written as a JSON number, so the setters replace them at once:
        // infinity becomes the longest allowed duration and NaN becomes 0.
        var t = new TimerData("x", new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), double.PositiveInfinity, false) { RemainingTime = double.NaN };
        Assert.Equal(TimerData.k_maxSeconds, t.Duration);
        Assert.Equal(0, t.RemainingTime);
        string text = TimerJson.Write([t]);
        // Parse throws on text that is not strict JSON, so this line is a check in itself.
        using var _ = System.Text.Json.JsonDocument.Parse(text);
        Assert.DoesNotContain("Infinity", text);
        Assert.Equal("0.0", TimerJson.FormatNumber(double.NaN));

        var problems = new List<string>();
        TimerData back = Assert.Single(TimerJson.Read(text, problems));
        Assert.Empty(problems);
        Assert.Equal((t.Duration, t.ActivationTime), (back.Duration, back.ActivationTime));
    }

    [Fact]
    public void An_id_that_is_not_valid_text_is_stored_with_the_replacement_character_rather_than_failing_the_save()
    {
        // The ID ends in half of a surrogate pair, which has no UTF-8 form; it comes back as
        // U+FFFD and the rest of the ID is kept.
        string text = TimerJson.Write([new TimerData("egg\uD800", new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), 5, false)]);
        var problems = new List<string>();
        Assert.Equal("egg\uFFFD", Assert.Single(TimerJson.Read(text, problems)).ID);
    }

    /// <summary>
    /// Lays out a timer record: format at byte 0, time left at 4, length at 8 and the range flag at
    /// 12. With a range, its own format number follows at 13, then min and max. Without one, the
    /// real-time flag is at 13 and the end time at 14. The optional parts are written only when
    /// their flag is true.
    /// </summary>
    private static byte[] TimerBytes(int format, float left, float length, bool range, float min, float max, bool realTime, ulong end)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(format);
            w.Write(left);
            w.Write(length);
            w.Write(range);
            if (range)
            {
                w.Write(1);
                w.Write(min);
                w.Write(max);
            }
            w.Write(realTime);
            if (realTime)
            {
                w.Write(end);
            }
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The number in each row is the byte offset the exception must give, where the refused part
    /// begins: 8 for the length, 13 for the range as a whole, 14 for the end time. The last row
    /// changes byte 13, the low byte of the range's format number, from 1 to 2.
    /// </summary>
    public static TheoryData<string, byte[], long, string> BadTimerRecords() => new()
    {
        { "a newer format", TimerBytes(3, 1, 1, false, 0, 0, false, 0), 0, "format 3, newer" },
        { "a length of float.MaxValue", TimerBytes(2, 1, float.MaxValue, false, 0, 0, false, 0), 8, "length" },
        { "NaN time left", TimerBytes(2, float.NaN, 1, false, 0, 0, false, 0), 4, "time left" },
        { "an infinite range", TimerBytes(2, 1, 1, true, 0, float.PositiveInfinity, false, 0), 13, "range" },
        { "an end beyond any date", TimerBytes(2, 1, 1, false, 0, 0, true, ulong.MaxValue), 14, "end time" },
        { "a newer range format", TimerBytes(2, 1, 1, true, 0, 0, false, 0).Select((b, i) => i == 13 ? (byte)2 : b).ToArray(), 13, "format 2, newer" },
    };

    [Theory]
    [MemberData(nameof(BadTimerRecords))]
    public void A_timer_record_holding_a_time_no_clock_can_hold_is_refused(string _, byte[] bytes, long offset, string detail)
    {
        var e = Assert.Throws<QoBinaryFormatException>(() => new SaveData_Timer().Read(new QoBinaryReader(bytes, "timer")));
        Assert.Equal(("timer", offset), (e.RecordName, e.Offset));
        Assert.Contains(detail, e.Detail);
    }

    [Fact]
    public void Timer_and_stamp_records_read_their_hand_written_layouts()
    {
        var record = new SaveData_Timer();
        record.Read(new QoBinaryReader(TimerBytes(2, 3, 5, true, 2, 8, true, 1_700_000_000)));
        Assert.Equal((3f, 5f, 2f, 8f, true, 1_700_000_000ul),
            (record.m_timeLeft, record.m_originalTime, record.m_timeRange!.m_min, record.m_timeRange.m_max, record.m_isRealTime, record.m_endTime));

        // Format 1 stops after the range.
        var old = new SaveData_Timer();
        // The helper always writes a real-time flag, so its last byte is cut off to match format
        // 1, leaving 13 bytes. A reader that still expected the flag would run past the end.
        old.Read(new QoBinaryReader(TimerBytes(1, 3, 5, false, 0, 0, false, 0)[..^1]));
        Assert.False(old.m_isRealTime);

        // Format 1 followed by eight 0xFF bytes, a time no date can hold. The second stamp has a
        // small time of 1, so there it is the format number 2 that gets refused.
        byte[] stamp = [1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF];
        Assert.Throws<QoBinaryFormatException>(() => new SaveData_TimeStamp(new QoBinaryReader(stamp)));
        Assert.Throws<QoBinaryFormatException>(() => new SaveData_TimeStamp(new QoBinaryReader([2, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0])));
    }

    [Fact]
    public void Clocks_saturate_instead_of_throwing()
    {
        BootTimerService();
        var timer = new Orrowin.foundation.time.Timer(float.MaxValue, true);
        // The end would lie far past the last date, so it is held at k_maxUnixSeconds; the jump in
        // time below must not push it beyond that either.
        timer.Update(1f);
        Assert.Equal((ulong)QoDate.k_maxUnixSeconds, timer.endTime);
        timer.TimeTravelTo(float.MaxValue);
        Assert.True(timer.endTime <= (ulong)QoDate.k_maxUnixSeconds);

        // Plain DateTime.AddSeconds throws when the result leaves the date range; the saturating
        // version returns the nearest end, MaxValue or MinValue.
        Assert.Equal(DateTime.MaxValue, new DateTime(9999, 12, 31, 0, 0, 0, DateTimeKind.Utc).AddSecondsSaturated(1e308));
        Assert.Equal(DateTime.MinValue, QoDate.Epoch.AddSecondsSaturated(double.NegativeInfinity));
        Assert.Equal(DateTime.MaxValue, QoDate.FromUnixTime(long.MaxValue));
        // The limit for binary records and the one for JSON timers are separate constants that
        // must stay equal, or one format would accept a length the other refuses.
        Assert.Equal(QoLimits.k_maxTimerSeconds, TimerData.k_maxSeconds);
        Assert.Equal("0s", Orrowin.foundation.time.Timer.GetDisplayString(float.NaN, false));
        Assert.EndsWith("s", Orrowin.foundation.time.Timer.GetDisplayString(float.NegativeInfinity, false));
    }
}
