/*
 * These tests drive the static wallet in Currencies through new games, credits, charges, cap
 * changes, gem dialogs and the splitting of amounts into coin objects. The state is static, so the
 * constructor first sets the base storages, the gem setting and the purchase switch, and most
 * tests then call NewGame to get known balances before they change anything. The expected numbers
 * build on those balances, for example 200 gems and 30 stone, and on the caps copied from the base
 * storages. Side effects are read back from the log, the metrics, the level statistics, the popup
 * list and the captured analytics events.
 */
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.data;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.economy.wallet;

/// <summary>The wallet on the shipped base storages: new game, credits, charges, caps, affordability, logs and decompositions.</summary>
public sealed class WalletTests : DataTestBase
{
    public WalletTests()
    {
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Emblems] = 500;
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Stone] = 300;
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Premium] = 9999;
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Energy] = 60;
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Life] = 250;
        // This walks the enum by value, so it covers each member numbered from Booster_Shovel to
        // Booster_Swapper; a booster numbered outside that span would get no base storage here.
        for (CurrencyID c = CurrencyID.Booster_Shovel; c <= CurrencyID.Booster_Swapper; c++)
        {
            Globals.CurrencyBaseStorageAmounts[c] = 99;
        }
        // With no setting the starting gems fall back to the built-in 200 that the other tests
        // count on.
        Currencies.InitialGemSetting = static () => null;
        G.NoPurchaseModeOn = false;
    }

    /// <summary>
    /// Init comes first to set up the currency tables; passing null to ApplyOrStartNew means there
    /// is no saved game, so the starting amounts are given.
    /// </summary>
    private static void NewGame()
    {
        Currencies.Init();
        EconomyPlayerData.ApplyOrStartNew(null);
    }

    [Fact]
    public void A_new_game_starts_with_95_30_200_and_energy_8_above_its_cap_and_the_setting_replaces_200()
    {
        NewGame();
        Assert.Equal((95, 500), (Currencies.Emblems, Currencies.GetCap(CurrencyID.Emblems)));
        Assert.Equal((30, 300), (Currencies.Stone, Currencies.GetCap(CurrencyID.Stone)));
        Assert.Equal((200, 9999), (Currencies.Premium, Currencies.GetCap(CurrencyID.Premium)));
        // The starting energy is the cap of 60 plus 8, so a new game may hold more than a later
        // credit could reach.
        Assert.Equal((68, 60), (Currencies.Energy, Currencies.GetCap(CurrencyID.Energy)));
        Assert.Equal("Magic_Coin_1_Root", Currencies.CurrencyIconPrefabs[CurrencyID.Emblems]);
        // Energy above the cap takes nothing more.
        Assert.Equal(1, Currencies.Credit(CurrencyID.Energy, 1));
        Assert.Equal(68, Currencies.Energy);

        // The first game's balances are static and would carry over, so they are reset before the
        // second game starts with the setting of 350.
        EconomyDataLoad.ResetStaticFields();
        Currencies.InitialGemSetting = static () => 350;
        NewGame();
        Assert.Equal(350, Currencies.Premium);
    }

    /// <summary>
    /// The result of Credit is the part that did not fit: 490 + 25 = 515 against a cap of 500
    /// leaves 500 held and 15 returned. At the cap the whole 25 comes back, and the cap itself does
    /// not move.
    /// </summary>
    [Theory]
    [InlineData(500, 25, 500, 25)]
    [InlineData(490, 25, 500, 15)]
    [InlineData(100, 25, 125, 0)]
    public void A_coin_credit_fills_up_to_the_cap_and_gives_back_the_rest(int held, int credit, int after, int overflow)
    {
        NewGame();
        Currencies.Emblems = held;
        Assert.Equal(overflow, Currencies.Credit(CurrencyID.Emblems, credit));
        Assert.Equal(after, Currencies.Emblems);
        Assert.Equal(500, Currencies.GetCap(CurrencyID.Emblems));
    }

    [Fact]
    public void Gems_past_the_cap_raise_it_and_negative_or_too_large_changes_are_refused()
    {
        NewGame();
        // Gems differ from coins here: 200 + 10,000 = 10,200 passes the cap of 9,999, yet nothing
        // is returned and the cap rises to the new balance.
        Assert.Equal(0, Currencies.Credit(CurrencyID.Premium, 10_000));
        Assert.Equal((10_200, 10_200), (Currencies.Premium, Currencies.GetCap(CurrencyID.Premium)));

        Currencies.Stone = 20;
        // A refused charge takes nothing, not even the 20 that are there. The negative amounts
        // must be refused too, or a charge of -5 would add stone and a credit of -5 would remove
        // it.
        Assert.False(Currencies.Charge(CurrencyID.Stone, 30));
        Assert.False(Currencies.Charge(CurrencyID.Stone, -5));
        Assert.Equal(0, Currencies.Credit(CurrencyID.Stone, -5));
        Assert.Equal(20, Currencies.Stone);
        // Charging exactly the balance is allowed and ends at 0.
        Assert.True(Currencies.Charge(CurrencyID.Stone, 20));
        Assert.Equal(0, Currencies.Stone);

        // 64-bit arithmetic: a huge credit ends at int.MaxValue instead of wrapping.
        Currencies.Credit(CurrencyID.Premium, long.MaxValue / 2);
        Assert.Equal(int.MaxValue, Currencies.Premium);
        // A free gem charge goes through but is no spend: the most recent spend stays unset.
        Assert.True(Currencies.Charge(CurrencyID.Premium, 0));
        Assert.Equal((0, default), (InnerMetrics.GemsSpent, InnerMetrics.MostRecentSpend));
        Assert.True(Currencies.Charge(CurrencyID.Premium, 5));
        Assert.Equal(5, InnerMetrics.GemsSpent);
        Assert.NotEqual(default, InnerMetrics.MostRecentSpend);
    }

    [Fact]
    public void Storage_moves_the_cap_but_never_below_the_base_and_cuts_the_amount_only_with_the_flag()
    {
        NewGame();
        // The second argument is a change, not a new cap: 300 + 200 = 500, which leaves room for
        // the 450 set next.
        Currencies.UpdateCurrencyCap(CurrencyID.Stone, 200, false);
        Currencies.Stone = 450;
        // The cap falls to 400 but the 450 stone stays, because the flag is off.
        Currencies.UpdateCurrencyCap(CurrencyID.Stone, -100, false);
        Assert.Equal((450, 400), (Currencies.Stone, Currencies.GetCap(CurrencyID.Stone)));
        // With the flag on, 400 - 50 = 350 also cuts the stone from 450 to 350.
        Currencies.UpdateCurrencyCap(CurrencyID.Stone, -50, true);
        Assert.Equal((350, 350), (Currencies.Stone, Currencies.GetCap(CurrencyID.Stone)));
        // 350 - 1000 asks for -650; the cap stops at the base of 300, the stone follows it down,
        // and the report names the cap that was requested.
        Currencies.UpdateCurrencyCap(CurrencyID.Stone, -1000, true);
        Assert.Equal((300, 300), (Currencies.Stone, Currencies.GetCap(CurrencyID.Stone)));
        Assert.True(Reported("Trying to reduce currency cap below the base starting value: Stone. Request cap: -650"));
    }

    [Fact]
    public void Gems_are_never_affordable_while_purchases_are_off_and_the_child_dialog_stacks()
    {
        NewGame();
        // With 200 gems held, a price of 0 passes and 201 is one too many.
        Assert.True(Currencies.CanAfford(CurrencyID.Premium, 0));
        Assert.False(Currencies.CanAfford(CurrencyID.Premium, 201));

        // An ordinary dialog is queued first so that the test can show the gem dialog going in
        // front of it rather than behind.
        ModalDialogDefinition current = ModalGeneric1ButtonDefinition.Presets.Simple1Button("Other", "Other");
        PopupManager.Show(current, PopupAdditionMode.ENQUEUE);
        Currencies.ShowNotEnoughPremiumCurrency(true, false);
        var gems = Assert.IsType<ModalGeneric1ButtonDefinition>(PopupManager.ModalDialogs.First!.Value);
        Assert.Equal(ScriptLocalization.Script.Dialog_NotEnoughGems_Title, gems.HeaderText);
        Assert.Equal(ScriptLocalization.Script.Button_Hail, gems.ConfirmButtonLabel);
        bool? openedShop = null;
        Currencies.OpenGemPackScreen = (shop, _) => openedShop = shop;
        // Calling the callback by hand only opens the shop; it does not take the dialog off the
        // list, which is why gems still appears in the final order.
        gems.CloseCallback!();
        Assert.True(openedShop);

        G.NoPurchaseModeOn = true;
        // With purchases off even a gem price of 0 is refused, while coins are judged as before.
        Assert.False(Currencies.CanAfford(CurrencyID.Premium, 0));
        Assert.True(Currencies.CanAfford(CurrencyID.Emblems, 0));
        Currencies.ShowNotEnoughPremiumCurrency(false, false);
        var child = Assert.IsType<ModalGeneric1ButtonDefinition>(PopupManager.ModalDialogs.First!.Value);
        Assert.Equal(ScriptLocalization.Script.Dialog_CannotSpendGemsChild_Title, child.HeaderText);
        // The newest dialog is at the front and the older ones wait behind it in order.
        Assert.Equal([child, gems, current], PopupManager.ModalDialogs);
    }

    [Fact]
    public void Gem_credits_and_charges_write_their_currency_lines_and_count_the_level_statistics()
    {
        NewGame();
        var analytics = Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Register();
        // The definition and the pack are there for their names: PrefabName and EngineID reappear
        // in the log lines, and PrefabName also in the analytics event.
        var def = new MatchObjectDefinition { PrefabName = "Premium_1_Root" };
        var pack = new PremiumCurrencyPackDefinition { EngineID = "gems_small" };
        Currencies.Credit(CurrencyID.Premium, 5, EnumEconEarnType.IAP, null, pack, null, def);
        // The coin credit must leave no line in GemLog but still count in the level statistics.
        Currencies.Credit(CurrencyID.Emblems, 5, EnumEconEarnType.COLLECT);
        Assert.True(Currencies.Charge(CurrencyID.Premium, 3, EnumEconSpendType.DUPLICATE, def, 7, "n", "i"));
        // The closing figure of each line is the balance after the change: 200 + 5 = 205, then 205
        // - 3 = 202. The charge has no pack, so its line leaves that field out.
        Assert.Equal(
        [
            "<span class=\"credit\">获得金叶5</span> Reason:IAP,相关物品:Premium_1_Root,相关商品:gems_small,剩余:205",
            "<span class=\"charge\">花费金叶3</span> Reason:DUPLICATE,相关物品:Premium_1_Root,剩余:202",
        ], Currencies.GemLog);
        // Each statistic shows 1 after a credit of 5, so it counts credits and not amounts.
        Assert.Equal((1, 1), (LevelUtils.levelStats.gemsEarned, LevelUtils.levelStats.coinsEarned));
        var spend = Assert.Single(analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_econSpendEvent));
        // The event carries the spend type in lower case, and the 7 given to Charge arrives as
        // item_iid.
        Assert.Equal(("金叶", "duplicate", "Premium_1_Root", "7", "3"), (spend["currency"], spend["type"], spend["item_id"], spend["item_iid"], spend["amount"]));
    }

    [Fact]
    public void Amounts_decompose_greedily_and_a_value_of_0_or_a_strength_0_coin_is_skipped()
    {
        // The keys are deliberately out of order; the result must still go from the largest value
        // down: 235 = 2 × 100 + 3 × 10 + 5 × 1.
        var table = new Dictionary<int, string> { [1] = "One", [100] = "Hundred", [10] = "Ten" };
        Assert.Equal(["Hundred", "Hundred", "Ten", "Ten", "Ten", "One", "One", "One", "One", "One"], Currencies.GetCurrencyRewards(table, 235));
        // What is smaller than the smallest value is dropped: 5 yields nothing, and 15 with only a
        // 10 yields one piece and loses 5.
        Assert.Empty(Currencies.GetCurrencyRewards(new Dictionary<int, string> { [100] = "H", [10] = "T" }, 5));
        Assert.Equal(["T"], Currencies.GetCurrencyRewards(new Dictionary<int, string> { [0] = "Zero", [10] = "T" }, 15));
        Assert.True(Reported("GetCurrencyRewards() skipped the value 0 of Zero"));

        // Dust has strength 0 and could never reduce the remaining amount, so it has to be
        // skipped. The other two give 12 = 5 + 5 + 1 + 1.
        foreach ((string name, float strength) in new[] { ("Dust", 0f), ("Coin_5", 5f), ("Coin_1", 1f) })
        {
            MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition { PrefabName = name, Strength = strength, Categories = [CategoryID.Coins] };
        }
        Assert.Equal(["Coin_5", "Coin_5", "Coin_1", "Coin_1"], Currencies.DecomposeCurrency(CurrencyID.Emblems, 12));
        Assert.True(Reported("CreateCurrencyInCamp() skipped Dust"));
        // The same split feeds the rewards to bring home: 6 = 5 + 1. Energy has no such objects,
        // so the later call only reports.
        Currencies.CreateCurrencyInCamp(CurrencyID.Emblems, 6);
        Assert.Equal(["Coin_5", "Coin_1"], BringHomeRewards.Rewards.Select(r => r.PrefabName));
        Currencies.CreateCurrencyInCamp(CurrencyID.Energy, 6);
        Assert.True(Reported("Only Coins and Stone are supported by CreateCurrencyInCamp()"));
    }
}
