/*
 * Checks the pure text and comparison functions behind the cloud-save dialogs, with no game
 * running. Each test passes plain values or a small QoSaveMetaData and compares the finished
 * string or verdict, so a change of wording or rounding shows up here first.
 */
using Orrowin.save.storage.cloud;

namespace Orrowin.Game.Tests.save;

/// <summary>What the cloud-save dialogs read out: the last-save line, the most-progress marks and the version check.</summary>
public sealed class CloudSaveTextsTests
{
    /// <summary>
    /// A fixed present handed to LastSave, so the ages in the rows do not depend on the clock of
    /// the machine.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Units round down: 71 hours read as 2 days and 119 seconds as 1 minute. A running sync wins
    /// over any age, no date leaves the label bare, and a negative age is a sync dated after s_now.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Last saved: ")]
    [InlineData(true, 3600.0, "Saving now...")]
    [InlineData(false, 59 * 60.0, "Last saved: 59 minutes ago")]
    [InlineData(false, 60 * 60.0, "Last saved: 1 hour ago")]
    [InlineData(false, 119 * 60.0, "Last saved: 1 hour ago")]
    [InlineData(false, 5 * 3600.0, "Last saved: 5 hours ago")]
    [InlineData(false, 24 * 3600.0, "Last saved: 1 day ago")]
    [InlineData(false, (2 * 24 + 23) * 3600.0, "Last saved: 2 days ago")]
    [InlineData(false, 61.0, "Last saved: 1 minute ago")]
    [InlineData(false, 119.0, "Last saved: 1 minute ago")]
    [InlineData(false, 59.0, "Last saved: just now")]
    [InlineData(false, -90.0, "Last saved: just now")]
    [InlineData(false, -3 * 24 * 3600.0, "Last saved: just now")]
    public void The_last_save_line_counts_whole_days_hours_and_minutes_and_a_future_sync_is_just_now(bool syncing, double? secondsAgo, string expected) =>
        Assert.Equal(expected, CloudSaveTexts.LastSave(syncing, secondsAgo is { } s ? s_now.AddSeconds(-s) : null, s_now));

    /// <summary>
    /// A tie in one value is not a lead: with 120 stars on both sides, 500 against 400 power marks
    /// neither header.
    /// </summary>
    [Theory]
    [InlineData(120, 500, 100, 600, "Current game", "Cloud Save")]
    [InlineData(120, 500, 100, 400, "Current game (most progress)", "Cloud Save")]
    [InlineData(100, 400, 120, 500, "Current game", "Cloud Save (most progress)")]
    [InlineData(120, 500, 120, 400, "Current game", "Cloud Save")]
    [InlineData(100, 500, 100, 500, "Current game", "Cloud Save")]
    public void Only_a_side_ahead_in_both_stars_and_dragon_power_is_marked(int localStars, int localPower, int cloudStars, int cloudPower, string localHeader, string cloudHeader)
    {
        var local = new QoSaveMetaData { stars = localStars, dragonPower = localPower };
        var cloud = new QoSaveMetaData { stars = cloudStars, dragonPower = cloudPower };
        Assert.Equal((localHeader, cloudHeader), CloudSaveTexts.Headers(local, cloud));
    }

    /// <summary>
    /// Version parts compare as numbers, so 1.10.0 is newer than 1.2.0 although it sorts earlier as
    /// text. Equal versions load, and a two-part version can be compared with a three-part one.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.2.0", true)]
    [InlineData("1.2.0", "1.10.0", false)]
    [InlineData("1.2.0", "1.2.0", true)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("2.0", "10.0.0", false)]
    public void A_cloud_game_loads_unless_a_newer_app_version_saved_it(string app, string cloudVersion, bool compatible) =>
        Assert.Equal(compatible, CloudSaveTexts.IsCompatible(app, new QoSaveMetaData { appVersion = cloudVersion }));

    [Fact]
    public void The_save_found_texts_fill_their_placeholders()
    {
        // Day 4 and month 3 differ to pin the day-first order; 7:05 pins an hour without a leading
        // zero beside minutes with one.
        var date = new DateTime(2026, 3, 4, 7, 5, 0, DateTimeKind.Local);
        Assert.Equal("Saved on 04/03/2026 at 7:05", CloudSaveTexts.When(date));
        Assert.Equal("Stars: 120", CloudSaveTexts.Stars(120));
        Assert.Equal("Dragon Power: 4321", CloudSaveTexts.DragonPower(4321));
    }
}
