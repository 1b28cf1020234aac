using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.foundation.collections;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.economy.loot;

/// <summary>The loot information texts (the feature is switched off in this edition; its texts are built from the drop data).</summary>
// Beside the chest room's run, which turns the switch on for a moment.
public sealed class LootInfoTextTests : Orrowin.Game.Tests.foundation.FoundationTestBase
{
    private static List<string> Lines(LootTable table)
    {
        var lines = new List<string>();
        Component_WUI_LootInfoButton.AddLootTable(table, lines, 1.0);
        return lines;
    }

    [Fact]
    public void A_tables_lines_give_each_entry_the_chance_no_earlier_one_dropped_and_the_default_the_rest()
    {
        var table = new LootTable("C", "T_Info");
        table.AddEntry("A", 0.5f);
        table.AddEntry("B", 0.5f);
        Assert.Equal(["50.0% A", "25.0% B", "25.0% C"], Lines(table));

        // A sub-table as the first entry at 0.2 passes its 20 % on to its own entries.
        var sub = new LootTable("Y", "T_Sub");
        sub.AddEntry("X", 0.5f);
        LootTable.Register(sub);
        var outer = new LootTable("Z", "T_Outer");
        outer.AddEntry("T_Sub", 0.2f);
        Assert.Equal(["10.0% X", "10.0% Y", "80.0% Z"], Lines(outer));

        // A chance above 1 is certain, as the roll takes it: nothing is left for the default.
        var over = new LootTable("D", "T_Over");
        over.AddEntry("E", 1.5f);
        Assert.Equal(["100.0% E", "0.0% D"], Lines(over));
    }

    [Theory]
    [InlineData(1, 1, "87.5%", "87.5%")]
    [InlineData(1, 3, "57.8%", "98.4%")]
    public void A_gacha_size_lists_each_items_chance_to_come_up_in_the_mean_number_of_draws(int w1, int w2, string p1, string p2)
    {
        var tier = new LiveEventGachaTierRO("Chest_Event_Small", 10, 5, 9, 2, 4, [new("A", w1, 1), new("B", w2, 1)]);
        string[] lines = Component_WUI_LootInfoButton.GetGachaLootInfo(tier).Split('\n');
        Assert.Equal(["Guaranteed:", "5-9 event points", "5 items, each with the chance below:", p1 + " A", p2 + " B"], lines);
    }

    [Fact]
    public void The_mystery_slot_lists_each_candidates_share_of_the_weights_and_the_switch_keeps_every_button_hidden()
    {
        List<TimedShopMenu_ItemDefinition> slot = TimedShopMenu_ItemDefinition.SlotMysteryMenuItemDefinitions;
        slot.Clear();
        slot.Add(new TimedShopMenu_ItemDefinition { PrefabId = "A", Weight = 1, SaleLimitRange = new RangeI(1, 1) });
        slot.Add(new TimedShopMenu_ItemDefinition { PrefabId = "B", Weight = 1, SaleLimitRange = new RangeI(2, 3) });
        slot.Add(new TimedShopMenu_ItemDefinition { PrefabId = "C", Weight = 2, SaleLimitRange = new RangeI(1, 1) });
        try
        {
            Assert.Equal("The mystery item is one of:\n25.0% A (1x)\n25.0% B (2-3x)\n50.0% C (1x)", Component_WUI_LootInfoButton.GetZoreMysteryItemLootInfo());
        }
        finally
        {
            slot.Clear();
        }
        foreach (LootInfoType type in Enum.GetValues<LootInfoType>())
        {
            Assert.False(Component_WUI_LootInfoButton.ShouldShow(type));
        }
    }
}
