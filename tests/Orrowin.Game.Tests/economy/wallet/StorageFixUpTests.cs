/*
 * These tests pin how CurrencyStorage_FixUp.CheckStorage repairs a saved currency cap from the
 * storage buildings on the board. The constructor sets the base amounts and builds the board, each
 * test then puts storages on it and sets the saved cap, and the check runs last because it reads
 * all three.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.economy.wallet;

/// <summary>The storage check against the storage buildings standing on the board: base 500 coins, storages of 250 and 1000.</summary>
public sealed class StorageFixUpTests : ObjectTestBase
{
    private static MatchObjectDefinition Storage(string name, float strength, CategoryID category)
    {
        MatchObjectDefinition def = Def(name);
        def.Strength = strength;
        def.Categories = [category];
        return def;
    }

    public StorageFixUpTests()
    {
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Emblems] = 500;
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Stone] = 300;
        Build(4, 1);
    }

    /// <summary>
    /// The board allows 500 + 250 + 1000 = 1750 coins. A saved cap of 1000 rises to that, while
    /// 2000 is already higher and stays.
    /// </summary>
    [Theory]
    [InlineData(1000, 1750)]
    [InlineData(2000, 2000)]
    [InlineData(1750, 1750)]
    public void The_check_raises_the_coin_cap_to_the_base_and_the_storages_but_never_lowers_it(int saved, int after)
    {
        Put(Storage("CoinStorage_250", 250f, CategoryID.CoinStorage), 0, 0);
        // The fraction of 1000.9 must not reach the integer cap: the expected total is 1750, not
        // 1751.
        Put(Storage("CoinStorage_1000", 1000.9f, CategoryID.CoinStorage), 1, 0);
        Currencies.CurrencyCaps[CurrencyID.Emblems] = saved;
        Currencies.CurrencyCaps[CurrencyID.Stone] = 100;
        Currencies.Emblems = 90;

        CurrencyStorage_FixUp.CheckStorage();

        Assert.Equal((after, 90), (Currencies.GetCap(CurrencyID.Emblems), Currencies.Emblems));
        // No stone storage stands: the stone cap stays as saved, even below its base.
        Assert.Equal(100, Currencies.GetCap(CurrencyID.Stone));
    }

    [Fact]
    public void A_destroyed_storage_adds_nothing()
    {
        Put(Storage("CoinStorage_250", 250f, CategoryID.CoinStorage), 0, 0);
        DrawnObject gone = Put(Storage("CoinStorage_1000", 1000f, CategoryID.CoinStorage), 1, 0);
        gone.DestroyDrawnObject(DeathReasonID.Sold);
        Currencies.CurrencyCaps[CurrencyID.Emblems] = 500;

        CurrencyStorage_FixUp.CheckStorage();

        // Only the 250 storage still counts, so 500 + 250 = 750.
        Assert.Equal(750, Currencies.GetCap(CurrencyID.Emblems));
    }
}
