/*
 * Covers the tuning sheet, the small helpers of Globals and the weighted loading bar. A tuning
 * test supplies CSV text named _Data_Globals, calls Globals.Init and reads the static fields it
 * fills. The sheet must be in place before Init, because a second Init after a successful one
 * reads nothing. The loading tests report a fraction for single steps to LoadScript and compare
 * the total with the share of the weights.
 */
using Orrowin.data;
using Orrowin.shell;
using T = Orrowin.shell.GlobalTuning;

namespace Orrowin.Game.Tests.shell;

public sealed class GlobalsTuningTests : ShellTestBase
{
    /// <summary>
    /// Compares the key's text, so a test can name a currency as a plain string. First throws when
    /// no entry matches, which fails the test at once.
    /// </summary>
    private static int Storage(string currency) =>
        Globals.CurrencyBaseStorageAmounts.First(p => p.Key.ToString() == currency).Value;

    /// <summary>
    /// Builds the sheet from the rows Globals itself declares, so a test states only the cells it
    /// changes. The callback gets a row's name and default text: returning null leaves the row out,
    /// while an empty string writes an empty cell. Values are quoted so that a comma inside one
    /// does not split it.
    /// </summary>
    private static string FullSheet(Func<string, string, string?>? change = null)
    {
        var lines = new List<string> { "Variable,Value" };
        foreach (Globals.GlobalRow row in Globals.GlobalRows)
        {
            string? value = change == null ? row.DefaultText : change(row.Variable, row.DefaultText);
            if (value != null)
            {
                lines.Add("\"" + row.Variable + "\",\"" + value + "\"");
            }
        }
        return string.Join("\n", lines);
    }

    [Fact]
    public void Every_row_lands_in_its_field()
    {
        Sheet("_Data_Globals", FullSheet());
        Globals.Init();

        Assert.True(Globals.loaded);
        Assert.Empty(Globals.MissingGlobalRows);
        // A fixed count, so adding or removing a declared row has to be matched here.
        Assert.Equal(48, Globals.GlobalRows.Count);
        Assert.Equal(500, Storage("Emblems"));
        Assert.Equal(250, Storage("Life"));
        Assert.Equal(99, Storage("Booster_Bomb"));
        Assert.Equal(3, T.Monster.s_baseNumConcurrentHarvesters);
        Assert.Equal(1f, T.Level.s_speedBonusPointsMutliplierRange.Min);
        Assert.Equal(2f, T.Level.s_speedBonusPointsMutliplierRange.Max);
        // The rows are given in minutes and the fields hold seconds: 300 is 5 minutes and, on the
        // next line, 1200 is 20.
        Assert.Equal(300, T.Currencies.k_energyEveryNSeconds);
        Assert.Equal(1200, T.Currencies.k_lifeEveryNSeconds);
        Assert.False(Globals.DropBonusPoints_InHomeLevels);
        Assert.True(Globals.DropBonusPoints_InAwayLevels);
        Assert.Equal("EggChest_Crimson", T.LevelData.k_levelProgressReward3);
        Assert.Equal(3, T.LevelData.k_countRangePerNormalFreeItem.Max);
        Assert.Equal(5, T.Currencies.k_SwapperBundleSize);
        Assert.Equal("Inactivation_Cocoon", MatchObjectDefinition.InactivationMatchObjectDefKey);
        Assert.Equal(2f, Globals.k_minDragonPowerMultiplierToDropT2ProxyChest);
        Assert.Equal(new[] { 1, 3, 6, 11, 13 }, Enumerable.Range(0, 5).Select(T.LevelData.WinsNeededForProgressReward));
    }

    [Fact]
    public void A_missing_row_takes_its_default_is_reported_and_later_rows_still_apply()
    {
        // Two changes in one sheet show that a gap does not stop the reading: Stone falls back to
        // its default of 300, while the swapper cell still lands as 9 instead of the default 5.
        Sheet("_Data_Globals", FullSheet((name, d) => name switch
        {
            "Base Stone Storage" => null,
            "Swapper Bundle Size" => "9",
            _ => d,
        }));
        Globals.Init();

        Assert.True(Globals.loaded);
        Assert.Equal(new[] { "Base Stone Storage" }, Globals.MissingGlobalRows);
        Assert.Equal(300, Storage("Stone"));
        Assert.Equal(9, T.Currencies.k_SwapperBundleSize);
        Assert.True(Logged("Base Stone Storage"));
    }

    [Theory]
    [InlineData("Energy Every N Minutes", "abc", 0)]
    [InlineData("Life Every N Minutes", "", 1200)]
    public void Bad_and_empty_cells(string variable, string value, int seconds)
    {
        // A cell that does not convert reads 0; an empty value cell drops the row, which then takes its default.
        Sheet("_Data_Globals", FullSheet((name, d) => name == variable ? value : d));
        Globals.Init();
        // Any name not starting with "Energy" reads the life field, so a new data row for another
        // variable needs its own branch here.
        int actual = variable.StartsWith("Energy", StringComparison.Ordinal) ? T.Currencies.k_energyEveryNSeconds : T.Currencies.k_lifeEveryNSeconds;
        Assert.Equal(seconds, actual);
    }

    /// <summary>
    /// X and t count as true, but "yes" does not: an unrecognised word reads as false rather than
    /// raising an error.
    /// </summary>
    [Theory]
    [InlineData("X", true)]
    [InlineData("t", true)]
    [InlineData("yes", false)]
    public void Boolean_cells(string text, bool expected)
    {
        Sheet("_Data_Globals", FullSheet((name, d) => name == "DropBonusPoints_InHomeLevels" ? text : d));
        Globals.Init();
        Assert.Equal(expected, Globals.DropBonusPoints_InHomeLevels);
    }

    [Fact]
    public void Remote_energy_time_wins_and_a_second_init_reads_nothing()
    {
        // Must be set before Init, which asks this delegate for the energy time. Its 42 replaces
        // the 300 seconds that the sheet alone gives.
        T.Currencies.GetChaliceRefreshDurationInSeconds = _ => 42;
        Sheet("_Data_Globals", FullSheet());
        Globals.Init();
        Assert.Equal(42, T.Currencies.k_energyEveryNSeconds);

        // Applying this sheet would make the cost 77. The values are already loaded, so Init
        // leaves it at 2.
        Sheet("_Data_Globals", FullSheet((name, d) => name == "Premium Cost per Energy" ? "77" : d));
        Globals.Init();
        Assert.Equal(2, T.Currencies.k_energyCostInPremium);
    }

    [Fact]
    public void A_sheet_that_cannot_be_read_raises_and_leaves_it_unloaded()
    {
        // Only a differently named sheet is supplied, so the one Init wants is absent. The
        // exception type is left open; what counts is that loaded does not claim success.
        Sheet("_Data_Other", "A,B\n1,2");
        Assert.ThrowsAny<Exception>(Globals.Init);
        Assert.False(Globals.loaded);
    }
}

public sealed class GlobalsHelperTests : ShellTestBase
{
    /// <summary>
    /// In C# the remainder -3 % 2 is -1, so a check written as n % 2 == 1 would miss negative odd
    /// numbers. The row with -3 guards against that.
    /// </summary>
    [Theory]
    [InlineData(-3, true)]
    [InlineData(-2, false)]
    [InlineData(7, true)]
    [InlineData(0, false)]
    public void IsOdd_counts_negative_numbers(int n, bool odd)
    {
        Assert.Equal(odd, Globals.IsOdd(n));
        Assert.Equal(!odd, Globals.IsEven(n));
    }

    [Theory]
    [InlineData(-3, -1)]
    [InlineData(-2, 2)]
    [InlineData(0, 3)]
    public void RandomInt_is_uniform_over_the_whole_range(int min, int max)
    {
        // A fixed seed makes the draws repeatable, so the ten per cent tolerance below cannot fail
        // by chance on some runs only.
        Globals.Seed(99);
        var counts = new Dictionary<int, int>();
        const int draws = 40000;
        for (int i = 0; i < draws; i++)
        {
            int v = Globals.RandomInt(min, max);
            Assert.InRange(v, min, max);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        // Both ends belong to the range: -2 to 2 has 5 values, so each should come up about 8000
        // times, and 7200 to 8800 is accepted.
        int n = max - min + 1;
        Assert.Equal(n, counts.Count);
        foreach (int c in counts.Values)
        {
            Assert.InRange(c, draws / n * 0.9, draws / n * 1.1);
        }
        Assert.Equal(1, Globals.RandomInt(1, 1));
    }

    /// <summary>
    /// The result has n digits after the point, cut or padded with zeros as needed: "7" with 3
    /// gives "7.000". With 0 the point itself stays, so "2.5" gives "2.".
    /// </summary>
    [Theory]
    [InlineData("3.14159", 2, "3.14")]
    [InlineData("7", 3, "7.000")]
    [InlineData("2.5", 0, "2.")]
    public void TruncateFloatString(string text, int n, string expected) => Assert.Equal(expected, Globals.TruncateFloatString(text, n));

    [Fact]
    public void Text_and_math_helpers()
    {
        Assert.Equal("Level_07", Globals.StripPathAndFileExtension("Levels/Level_07.bytes"));
        Assert.Equal("1,234,567", Globals.FormatWithCommas(1234567));
        // Digits are dropped toward zero. Rounding would give 2.8 here, and rounding down would
        // give -2.8 on the next line.
        Assert.Equal(2.7f, Globals.Truncate(2.789f, 1), 4);
        Assert.Equal(-2.7f, Globals.Truncate(-2.789f, 1), 4);
        Assert.Equal(-0.28179, Globals.IntegerNoise(0), 4);
        // At a whole number there is nothing to blend between neighbours, so the smooth noise must
        // equal the integer noise.
        Assert.Equal(Globals.IntegerNoise(3), Globals.CoherentNoise(3), 10);
        Assert.Equal("", Globals.GetRepeatedCharacterString('a', 0));
        Assert.True(Globals.IsFloatNearZero(0.000000001f));
        // The span is 2 days and 5 hours; the part day is not counted.
        Assert.Equal(2, Globals.DaysAgo(new DateTime(2024, 1, 1), new DateTime(2024, 1, 3, 5, 0, 0)));
    }
}

public sealed class LoadScriptTests : ShellTestBase
{
    [Fact]
    public void Weights_add_up_to_47_and_the_unreported_steps_leave_43_of_47()
    {
        LoadScript.IncLoadProgress(LoadScriptID.ABTest, 0f);
        Assert.Equal(47f, LoadScript.TotalLoadWeight, 3);
        Assert.Equal(40, LoadScript.Scripts!.Count);
        foreach (LoadScriptID id in Enum.GetValues<LoadScriptID>())
        {
            // NONE is no step to report, and the steps left out with it account for the missing
            // weight: 47 - 43 = 4. The bar therefore stops at about 0.915.
            if (id is not (LoadScriptID.NONE or LoadScriptID.LocText or LoadScriptID.TomeTips or LoadScriptID.AssetMap or LoadScriptID.AssetBundles))
            {
                LoadScript.IncLoadProgress(id, 1f);
            }
        }
        Assert.Equal(43f / 47f, LoadScript.GetTotalLoadProgress(), 4);
        // Reporting a finished step once more must not add its weight a second time.
        LoadScript.IncLoadProgress(LoadScriptID.MatchObjectDefinitions, 1f);
        Assert.Equal(43f / 47f, LoadScript.GetTotalLoadProgress(), 4);
    }

    [Fact]
    public void The_weight_of_a_step_moves_the_bar_by_its_share()
    {
        LoadScript.IncLoadProgress(LoadScriptID.MatchObjectDefinitions, 0.5f);
        // Half of this step moves the bar by 3 of 47, so its full weight is 6.
        Assert.Equal(3f / 47f, LoadScript.GetTotalLoadProgress(), 4);
    }
}
