/*
 * Checks how gift offers get their ids, how sheet rows become pack definitions and how a bought
 * pack is delivered. GiftPackMgr hands out offers and tracks the pending one for a pack id, while
 * GiftPackDefinition holds the rows it delivers by. Both keep state that one step leaves for the
 * next, so the order of statements inside a test matters.
 */
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.economy.offers;

/// <summary>The gift offers without a running game: their ids, the restored records, the sheet's rows, and delivery.</summary>
public sealed class GiftPackTests
{
    // The test's game flows with it: an entered one would stay the constructor's thread's if the test ended
    // on another thread, and be the game of the next test that thread runs.
    private readonly OwnGame m_game = new();

    /// <summary>
    /// Builds a sheet row from values given in header order. A seventh value would fail on
    /// headers[i].
    /// </summary>
    private static ExcelRow Row(params string[] values)
    {
        string[] headers = ["Id", "IapId", "DiscountOff", "Prafabs", "Amounts", "InCamp"];
        var index = headers.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i);
        return new ExcelRow(values.Select((v, i) => new ExcelCell(v, headers[i])).ToArray(), index, "test gifts");
    }

    [Fact]
    public void Offers_count_up_from_1_and_skip_the_ids_restored_from_the_save()
    {
        // Tuple elements are evaluated left to right, so the first call must return 1 and the
        // second 2.
        Assert.Equal((1L, 2L), (GiftPackMgr.GetNextGiftItem("ItemLimit_A").uid, GiftPackMgr.GetNextGiftItem("ItemLimit_A").uid));

        using (new GameContext().Enter())
        {
            // Ids 1 and 2 are both taken, one by an open offer and one by a purchased one, so the
            // next free id is 3.
            var restored = new List<SaveData_GiftPack> { new() { GiftId = "ItemLimit_A", GiftUID = 1 }, new() { GiftId = "ItemLimit_A", GiftUID = 2, purchased = true } };
            GiftPackMgr.InitFromSaveData([new SaveData_GiftMetaInfo { GiftId = "ItemLimit_A", buyer = 2 }], restored);
            Assert.Equal(3, GiftPackMgr.GetNextGiftItem("ItemLimit_A").uid);
            Assert.True(GiftPackMgr.GetGiftInfo(2).hasPurchased);
            // The saved buyer value 2 comes back as the pack's uid, and drawing offer 3 without
            // registering it leaves that value alone.
            Assert.Equal(2, GiftPackMgr.GiftMetaInfos["ItemLimit_A"].uid);
            // The largest id but one is followed by 1.
            GiftPackMgr.GUID = long.MaxValue - 1;
            // After the wrap the count passes over 1 and 2 from the save and 3 handed out above,
            // so the second id is 4.
            Assert.Equal((long.MaxValue - 1, 4L), (GiftPackMgr.GetNextGiftPackId(), GiftPackMgr.GetNextGiftPackId()));
        }
    }

    [Fact]
    public void A_gift_object_without_a_life_timer_offers_1200_seconds()
    {
        Assert.Equal(1200, new Component_GiftPack().SecondsLeft());
    }

    [Fact]
    public void A_bought_pack_drops_each_content_by_its_amount_with_or_without_a_pending_offer_and_ends_only_the_pending_one()
    {
        Assert.NotNull(GiftPackDefinition.Load(Row("ItemLimit_T", "timelimit_offer_1", "70", "Chest_Wood_3, Egg_Crimson", "2,0", "1,0")));
        GiftPackDefinition def = GiftPackDefinition.GiftPackDefinitionMap["ItemLimit_T"];
        Assert.Equal([true, false], def.Incamps);
        Assert.Equal(["Chest_Wood_3", "Egg_Crimson"], def.Items.Select(i => i.PrefabName));

        // No offer pending (a purchase completed after a restart): the contents still come.
        var away = new List<string>();
        Assert.True(GiftPackMgr.PurchaseComplete("ItemLimit_T", away));
        // Amounts 2 and 0 give two chests and no egg.
        Assert.Equal(["Chest_Wood_3", "Chest_Wood_3"], away);

        GiftPackMgr.GiftItem first = GiftPackMgr.GetNextGiftItem("ItemLimit_T"), second = GiftPackMgr.GetNextGiftItem("ItemLimit_T");
        int ended = 0;
        // The two handlers add 1 and 100, so the sum tells which offers ended: 1 means the second
        // alone, and once.
        second.Success += () => ended++;
        first.Success += () => ended += 100;
        GiftPackMgr.RegisterGiftItem("ItemLimit_T", first.uid);
        // Registering the second offer replaces the first as the pending one, and the purchase
        // below then sets the uid back to 0.
        GiftPackMgr.RegisterGiftItem("ItemLimit_T", second.uid);
        Assert.True(GiftPackMgr.PurchaseComplete("ItemLimit_T", new List<string>()));
        Assert.Equal((1, true, false, 0L), (ended, second.hasPurchased, first.hasPurchased, GiftPackMgr.GiftMetaInfos["ItemLimit_T"].uid));

        // A pack without a definition is not delivered: the order stays for later.
        Assert.False(GiftPackMgr.PurchaseComplete("ItemLimit_Nowhere", new List<string>()));
    }

    [Fact]
    public void A_repeated_id_or_lists_of_unequal_length_leave_the_row_out_reported_and_the_rest_are_read()
    {
        Assert.NotNull(GiftPackDefinition.Load(Row("ItemLimit_A", "timelimit_offer_1", "70", "Energy_1", "1", "1")));
        // The first row of an id wins, so the map still holds Energy_1 from the row above.
        Assert.Null(GiftPackDefinition.Load(Row("ItemLimit_A", "timelimit_offer_1", "50", "Egg_Crimson", "2", "1")));
        Assert.Null(GiftPackDefinition.Load(Row("ItemLimit_B", "timelimit_offer_1", "70", "Energy_1,Egg_Crimson", "1", "1,1")));
        // An amount that is not a number refuses the row as well.
        Assert.Null(GiftPackDefinition.Load(Row("ItemLimit_C", "timelimit_offer_1", "70", "Energy_1", "one", "1")));
        Assert.NotNull(GiftPackDefinition.Load(Row("ItemLimit_D", "timelimit_offer_1", "70", "Energy_1", "3", "0")));
        Assert.Equal(["ItemLimit_A", "ItemLimit_D"], GiftPackDefinition.GiftPackDefinitionMap.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("Energy_1", GiftPackDefinition.GiftPackDefinitionMap["ItemLimit_A"].Prefabs.Single());
        // Each refused row leaves one report in reading order, so index 1 belongs to ItemLimit_B
        // with its two prefabs and one amount.
        Assert.Equal(3, GiftPackDefinition.Reports.Count);
        Assert.Contains("unequal length", GiftPackDefinition.Reports[1], StringComparison.Ordinal);
    }
}
