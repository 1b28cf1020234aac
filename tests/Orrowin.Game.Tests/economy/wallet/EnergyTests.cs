/*
 * Checks how energy refills with time, how stored settings override its values and how a refill is
 * paid for in gems, all through static members run on a clock the tests move. The constructor sets
 * the tuning, storage amounts and clock; NewGame then builds the player's state from them, so a
 * test that changes tuning does so before calling it. Timed tests next set the energy and the time
 * of the next unit, call UpdateEnergyFromAppointment and compare both values. Because the state is
 * static, the constructor sets its starting values again for each test.
 */
using Orrowin.economy;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.data;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.ui;
using G = Orrowin.shell.Game;
using T = Orrowin.shell.GlobalTuning;

namespace Orrowin.Game.Tests.economy.wallet;

/// <summary>Energy on a fake clock (cap 60, a unit every 300 s, 2 gems a unit), its settings and the refill for gems.</summary>
public sealed class EnergyTests : DataTestBase
{
    private static readonly DateTime k_now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Read by the clock function on each call, so assigning it moves the time that Currencies
    /// sees.
    /// </summary>
    private DateTime m_now = k_now;

    public EnergyTests()
    {
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Emblems] = 500;
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Stone] = 300;
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Premium] = 9999;
        // This base amount is the energy cap of 60 that the expected values below rely on, unless
        // stored settings replace it.
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Energy] = 60;
        T.Currencies.k_energyEveryNSeconds = 300;
        T.Currencies.k_energyCostInPremium = 2;
        Currencies.InitialGemSetting = static () => null;
        Currencies.UtcNow = () => m_now;
        // Static, and one refill case turns it on, so it is switched off again before each test.
        G.NoPurchaseModeOn = false;
    }

    private static long Now => Currencies.NowUnixSeconds();

    /// <summary>
    /// Null means there is no save to apply, so a new game begins. It overwrites the energy and the
    /// next unit's time, so tests set their own values after this call.
    /// </summary>
    private static void NewGame()
    {
        Currencies.Init();
        EconomyPlayerData.ApplyOrStartNew(null);
    }

    /// <summary>
    /// An appointment is the moment the next unit is due. At 700 s overdue, units fell due 700, 400
    /// and 100 s ago, which makes three, and the next comes 300 s after the last, in 200 s. When
    /// energy is full, the same steps move the appointment but credit nothing: 650 s overdue plus
    /// three intervals gives 250 s. An appointment further ahead than one interval is pulled back
    /// to 300 s.
    /// </summary>
    public static TheoryData<string, int, long, int, long> Appointments => new()
    {
        // case, energy before, next unit (seconds from now), energy after, next unit after (seconds from now)
        { "due in 1 s: nothing, the appointment stays", 20, 1, 20, 1 },
        { "due now: one unit, the next a full interval on", 20, 0, 21, 300 },
        { "700 s overdue: three units, the next in 200 s", 20, -700, 23, 200 },
        { "full and due: nothing, the appointment moves on", 60, -650, 60, 250 },
        { "above the cap and due: nothing, the appointment moves on", 68, 0, 68, 300 },
        { "30 days away: up to the cap only", 20, -30 * 86_400, 60, 300 },
        { "clock set back 2 h: nothing, the next unit at most one interval away", 20, 7_200 + 300, 20, 300 },
    };

    [Theory]
    [MemberData(nameof(Appointments))]
    public void The_refill_credits_whole_intervals_since_the_appointment_and_keeps_its_phase(string @case, int before, long nextFromNow, int after, long nextAfter)
    {
        NewGame();
        Currencies.Energy = before;
        Currencies.s_nextEnergyTime = (ulong)(Now + nextFromNow);

        Currencies.UpdateEnergyFromAppointment();

        // The unsigned time is cast to long before subtracting, since an appointment in the past
        // would otherwise wrap to a huge number. Comparing tuples lets the message name the case
        // and both actual values.
        Assert.True((after, nextAfter) == (Currencies.Energy, (long)Currencies.s_nextEnergyTime - Now), @case + ": " + Currencies.Energy + ", " + ((long)Currencies.s_nextEnergyTime - Now));
    }

    [Fact]
    public void Without_a_next_energy_time_nothing_is_credited_the_fault_is_reported_and_the_clock_starts()
    {
        NewGame();
        Currencies.Energy = 20;
        // Zero counts as "no time set". Taken as a real Unix time it would lie decades back and
        // fill energy to the cap.
        Currencies.s_nextEnergyTime = 0;

        Currencies.UpdateEnergyFromAppointment();

        Assert.Equal(20, Currencies.Energy);
        Assert.Equal(300, (long)Currencies.s_nextEnergyTime - Now);
        Assert.True(Reported("Trying to update energy based on time since last login, but s_nextEnergyTime is null. It should have been loaded."));
        // From then on the clock runs.
        m_now = m_now.AddSeconds(301);
        // The clock is now 301 s on, one second past the appointment set by the first call, so
        // exactly one unit is due.
        Currencies.UpdateEnergyFromAppointment();
        Assert.Equal(21, Currencies.Energy);
    }

    [Fact]
    public void A_new_game_starts_the_clock_one_interval_ahead_and_units_come_in_as_time_passes()
    {
        NewGame();
        Assert.Equal((68, 300L), (Currencies.Energy, (long)Currencies.s_nextEnergyTime - Now));
        // Starting energy of 68 is above the cap, where no unit would be credited. Spending 48
        // leaves 20, so all twelve units due in the next hour fit.
        Currencies.Charge(CurrencyID.Energy, 48, EnumEconSpendType.PLAY_LEVEL);
        m_now = m_now.AddSeconds(3_600);
        Currencies.UpdateEnergyFromAppointment();
        // 3,600 s from the new game: the unit at 300 s and 11 after it.
        Assert.Equal(32, Currencies.Energy);
        Assert.Equal(300L, (long)Currencies.s_nextEnergyTime - Now);
    }

    /// <summary>
    /// Each value falls back on its own: the cap to the base storage, the interval to the one
    /// passed in. A JSON null counts as absent. In the second case the start of 45 exceeds the cap
    /// of 40 and is kept, so the starting amount is not limited by the cap.
    /// </summary>
    public static TheoryData<string, string?, int, int, int, int, string?> Settings => new()
    {
        // case, stored settings, interval given, then cap, starting energy, interval, report
        { "no settings: the game's own values", null, 300, 60, 68, 300, null },
        { "settings replace each value they hold", "{\"chaliceCap\":40,\"startingChaliceCount\":45,\"chaliceRefreshDurationSeconds\":120}", 300, 40, 45, 120, null },
        { "absent members keep the game's values", "{\"chaliceCap\":null}", 300, 60, 68, 300, null },
        { "text that is no settings object: defaults", "{chaliceCap:", 300, 60, 68, 300, "[CHALICE] Exception while deserialing chalice data: " },
        { "a list is no settings object: defaults", "[1,2]", 300, 60, 68, 300, "[CHALICE] Exception while deserialing chalice data: " },
        { "an interval of 0 in the settings: the sheet's", "{\"chaliceRefreshDurationSeconds\":0}", 300, 60, 68, 300, "[CHALICE] The stored energy interval 0 s is not above 0" },
        { "a cap of 0 in the settings: the base storage", "{\"chaliceCap\":0}", 300, 60, 68, 300, "[CHALICE] The stored energy cap 0 is not above 0" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Stored_energy_settings_replace_the_cap_start_and_interval_and_bad_ones_leave_the_defaults(string @case, string? stored, int sheetInterval,
        int cap, int start, int interval, string? report)
    {
        ChaliceTestManager.ReadSettings = () => stored;
        Assert.True((cap, start, interval) == (ChaliceTestManager.GetChaliceCap(), ChaliceTestManager.GetChaliceStartingCount(),
            ChaliceTestManager.GetChaliceRefreshDurationInSeconds(sheetInterval)), @case);
        // The null check comes first, so Reported is called only for cases that name a message.
        Assert.Equal(report != null, report != null && Reported(report));
    }

    [Fact]
    public void A_level_cost_table_in_the_settings_prices_its_levels_and_leaves_the_others_at_their_own()
    {
        ChaliceTestManager.ReadSettings = static () => "{\"chaliceCostByLevelId\":{\"Level_Isles_1\":3}}";
        // The second argument is the level's own cost and is returned when the table has no entry:
        // 3 replaces 5 for the first level, while the second keeps 5.
        Assert.Equal((3, 5), (ChaliceTestManager.GetChaliceCostForLevel("Level_Isles_1", 5), ChaliceTestManager.GetChaliceCostForLevel("Level_Isles_2", 5)));
    }

    [Theory]
    [InlineData(0, 2, "The energy interval 0 s is not above 0; energy comes every 300 s.")]
    [InlineData(-5, 2, "The energy interval -5 s is not above 0")]
    [InlineData(300, 0, "The gem cost per energy 0 is not above 0; a unit costs 2 gems.")]
    public void An_interval_or_gem_cost_of_0_or_less_in_the_sheet_is_reported_and_the_defaults_hold(int interval, int cost, string report)
    {
        T.Currencies.k_energyEveryNSeconds = interval;
        T.Currencies.k_energyCostInPremium = cost;
        // Must follow the two assignments above: starting the game is what reads the tuning and
        // reports bad values.
        NewGame();
        Assert.True(Reported(report));
        Currencies.Energy = 57;
        Currencies.s_nextEnergyTime = (ulong)(Now - 700);
        Currencies.UpdateEnergyFromAppointment();
        // Shows that 300 s is in force: 700 s overdue gives three units, 57 to 60, and the next in
        // 200 s.
        Assert.Equal((60, 200L), (Currencies.Energy, (long)Currencies.s_nextEnergyTime - Now));
        // The refill above reached the cap, so energy is lowered again to leave three units
        // missing; at the default 2 gems each they cost 6.
        Currencies.Energy = 57;
        Assert.Equal(6, Currencies.CostToRefillEnergy());
    }

    [Fact]
    public void The_refill_charges_the_missing_units_in_gems_first_and_fills_to_the_cap()
    {
        NewGame();
        // Registered before the refill, so that the spend it sends is captured.
        var analytics = Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Register();
        Currencies.Energy = 57;
        Currencies.Premium = 200;
        Assert.Equal(6, Currencies.CostToRefillEnergy());

        Currencies.Event_EnergyRefillPurchaseRequested();

        // Three missing units at 2 gems cost 6, which takes 200 gems down to 194 and energy to
        // exactly 60.
        Assert.Equal((60, 194), (Currencies.Energy, Currencies.Premium));
        Assert.Contains(analytics.Spends(EnumEconSpendType.BUY_ENERGY), e => e["currency"] == "金叶" && e["amount"] == "6");
        Assert.Equal(0, Currencies.CostToRefillEnergy());
    }

    /// <summary>
    /// Two ways of being unable to pay: 5 gems are fewer than the 6 needed, and 200 would be enough
    /// but no-purchase mode forbids spending them.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(200, true)]
    public void A_refill_the_player_cannot_pay_changes_nothing_and_is_reported(int gems, bool noPurchaseMode)
    {
        NewGame();
        G.NoPurchaseModeOn = noPurchaseMode;
        Currencies.Energy = 57;
        Currencies.Premium = gems;

        // The handler checks affordability itself and does not rely on the dialog having done so;
        // on failure neither amount changes.
        Currencies.Event_EnergyRefillPurchaseRequested();

        Assert.Equal((57, gems), (Currencies.Energy, Currencies.Premium));
        Assert.True(Reported("Somehow confirmed a Chalice purchase when the player can't afford it. Cost: 6 Premium"));
    }

    [Fact]
    public void The_refill_and_not_enough_energy_offers_do_not_open_while_energy_is_full()
    {
        NewGame();
        Currencies.Energy = 60;
        Currencies.ShowRefillEnergyDialog();
        // Even when told that 5 units are needed, the offer stays shut, because energy is already
        // at the cap.
        Currencies.ShowNotEnoughEnergyDialog(5);
        Assert.Null(PopupManager.CurrentDefinition);
    }

    [Fact]
    public void Currency_information_shows_amount_and_cap_with_group_separators_and_the_bar_at_their_ratio()
    {
        Assert.Equal("12,345 / 20,000", Component_WUI_ModalCurrencyInfo.AmountText(12_345, 20_000));
        // 12,345 / 20,000 is 0.61725, within the tolerance of 0.001.
        Assert.Equal(0.617f, Component_WUI_ModalCurrencyInfo.BarValue(12_345, 20_000), 0.001f);
        // A cap of 0 gives an empty bar; dividing by it as a float would give infinity.
        Assert.Equal(0f, Component_WUI_ModalCurrencyInfo.BarValue(5, 0));
    }
}
