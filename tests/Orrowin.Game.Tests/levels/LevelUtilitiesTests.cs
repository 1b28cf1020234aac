/*
 * Drives WindLoot with a hand-fed clock, and checks the purple-star chance and the buy-time texts
 * as plain input-to-output tables. For the wind, one helper builds it with a recording drop hook
 * and the other steps it and watches its pause flag, so waves, pauses and items can be compared
 * without a running level.
 */
using Orrowin.economy.loot;
using Orrowin.foundation.collections;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.Game.Tests.levels;

/// <summary>The wind's waves of loot and the purple-star chances.</summary>
public sealed class LevelUtilitiesTests
{
    private static WindLoot Wind(int countMin, int countMax, float waveMin, float waveMax, bool asleep, List<int> drops)
    {
        // The fixed seed makes the random picks from the ranges repeat from run to run.
        Globals.Seed(7);
        var wind = new WindLoot(new LootTable(), new RangeF(1f, 2f), new RangeF(0.5f, 0.5f), new RangeI(countMin, countMax), new RangeF(waveMin, waveMax))
        {
            CampAllAsleep = () => asleep,
        };
        // The hook only records that an item was due and creates nothing, so the list's length is
        // the number of drops.
        wind.Drop = _ =>
        {
            drops.Add(drops.Count);
            return null;
        };
        wind.InitForNewLevel();
        return wind;
    }

    /// <summary>Runs the wind for a span of seconds in steps of a tenth, counting the waves begun (leaving the pause).</summary>
    private static int Run(WindLoot wind, float seconds, List<float>? pauses = null)
    {
        // Counting starts at 1 because the wind begins inside its first wave, not in a pause.
        int waves = 1;
        bool inDelay = false;
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            wind.Update(0.1f);
            // Only the step that enters a pause records it, so each pause is listed once, with its
            // full length rather than the time left.
            if (wind.m_inWaveDelay && !inDelay)
            {
                pauses?.Add(wind.m_waveTimer!.OriginalTime);
            }
            if (!wind.m_inWaveDelay && inDelay)
            {
                waves++;
            }
            inDelay = wind.m_inWaveDelay;
        }
        return waves;
    }

    /// <summary>
    /// A count of 0 still brings one item, the same as a count of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 3, 3)]
    public void Every_wave_brings_its_count_and_at_least_one_item(int countMin, int countMax, int perWave)
    {
        var drops = new List<int>();
        WindLoot wind = Wind(countMin, countMax, 2f, 2f, false, drops);
        int waves = Run(wind, 30f);
        // The lower bound keeps the check below from passing on a wind that hardly blew.
        Assert.InRange(waves, 5, 20);
        // The waves begun and completed each gave exactly their items.
        int completed = wind.m_inWaveDelay ? waves : waves - 1;
        // If the run stops mid-wave, the last wave may be partly delivered: 9 waves of 3 then
        // allow 24 to 27 items.
        Assert.InRange(drops.Count, completed * perWave, waves * perWave);
    }

    [Fact]
    public void A_sleeping_camp_waits_6_to_120_seconds_between_waves_whatever_the_sheet_says()
    {
        var pauses = new List<float>();
        WindLoot wind = Wind(1, 1, 600f, 900f, true, new List<int>());
        Run(wind, 2000f, pauses);
        // Pauses of 600 s or more would fit at most four times into 2000 s, so reaching ten
        // already shows the sheet's range was overridden.
        Assert.True(pauses.Count >= 10, pauses.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.All(pauses, p => Assert.InRange(p, 6f, 120f));

        // Falling asleep mid-pause cuts a long pause to at most 120 s; a short one stays.
        WindLoot awake = Wind(1, 1, 600f, 600f, false, new List<int>());
        // One step longer than the 0.5 s item spacing delivers the single item and puts the wind
        // into its 600 s pause.
        awake.Update(0.6f);
        Assert.True(awake.m_inWaveDelay);
        awake.AllCampMonstersAsleep();
        Assert.InRange(awake.m_waveTimer!.TimeLeft, 6f, 120f);
        // With 3 s left, under the sleeping minimum of 6, the second call must not lengthen the
        // pause.
        awake.m_waveTimer.Set(3f);
        awake.AllCampMonstersAsleep();
        Assert.Equal(3f, awake.m_waveTimer.TimeLeft);
    }

    /// <summary>
    /// The energy cost matters in some variants: variant 4 gives 0.007 at cost 0 and 1 but 0.05 at
    /// 9, and variant 6 goes from 0.18 at 6 to 0.21 at 20. Variants 0 and 7 share 0.05.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0.05f)]
    [InlineData(7, 3, 0.05f)]
    [InlineData(1, 3, 0.01f)]
    [InlineData(2, 3, 0.025f)]
    [InlineData(3, 3, 0.1f)]
    [InlineData(4, 0, 0.007f)]
    [InlineData(4, 1, 0.007f)]
    [InlineData(4, 9, 0.05f)]
    [InlineData(5, 3, 0.0425f)]
    [InlineData(6, 6, 0.18f)]
    [InlineData(6, 20, 0.21f)]
    public void The_purple_star_chance_follows_the_test_variant_and_the_energy_cost(int variant, int energyCost, float chance) =>
        Assert.Equal(chance, PurpleStarManager.ChanceFor(variant, energyCost));

    /// <summary>
    /// A part that is zero is left out: 30 s names no minutes and 120 s no seconds.
    /// </summary>
    [Theory]
    [InlineData(30f, "30 seconds")]
    [InlineData(60f, "1 minute")]
    [InlineData(90f, "1 minutes 30 seconds")]
    [InlineData(120f, "2 minutes")]
    [InlineData(150f, "2 minutes 30 seconds")]
    public void The_offer_of_more_time_names_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, Orrowin.levels.hud.Component_WUI_ModalBuyTime.TimeAddedText(seconds));

    /// <summary>
    /// At cost 0 the text carries the usual 50 in markup instead of a 0; a real cost is printed
    /// plainly, without the badge.
    /// </summary>
    [Theory]
    [InlineData(0, true, "[8a8f9a]50[-]")]
    [InlineData(100, false, "100")]
    public void The_free_offer_shows_its_badge_beside_the_usual_price_struck_out(int cost, bool badge, string text)
    {
        Assert.Equal(badge, Orrowin.levels.hud.Component_WUI_ModalBuyTime.ShowsFreeBadge(cost));
        Assert.Equal(text, Orrowin.levels.hud.Component_WUI_ModalBuyTime.GemCostText(cost));
    }
}
