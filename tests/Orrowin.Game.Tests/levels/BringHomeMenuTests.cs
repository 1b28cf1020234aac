/*
 * Checks how the bring-home menu is filled from a level row and the objects left on the board, and
 * how ticking entries reserves premium currency. The constructor turns each random choice into a
 * certainty by setting chances to 0 or 1 and count ranges to a single value, so the expected lists
 * are exact. Those settings and the currency amounts are static, so they are undone after use.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.objects;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.levels;

/// <summary>What the bring-home menu offers after a win, by stars, free limit, forced and standing objects; and how ticking reserves.</summary>
public sealed class BringHomeMenuTests : ObjectTestBase
{
    /// <summary>
    /// Both reward tiers name the same object, so the result does not depend on which tier is
    /// drawn.
    /// </summary>
    private readonly LevelData m_row = new() { LevelID = "L", FreeRewardEgg = "Egg_Test", FreeCoin1 = "Coin_Test", FreeReward_Chance1 = "Reward_Test", FreeReward_Chance2 = "Reward_Test" };

    public BringHomeMenuTests()
    {
        foreach (string name in new[] { "Egg_Test", "Coin_Test", "Reward_Test" })
        {
            Def(name).TakeHomeCost = 5;
        }
        m_row.FreeCoin_CountRange = new Orrowin.foundation.collections.RangeI(2, 2);
        GlobalTuning.LevelData.k_countRangePerNormalFreeItem = new Orrowin.foundation.collections.RangeI(1, 1);
        GlobalTuning.LevelData.k_chanceOfFreeEggChest = 0f;
        Globals.k_rareEggChance = 0f;
        Globals.k_pickAndChoose_BasicEggIsFreeChance = 1f;
        Globals.k_pickAndChoose_BasicEggIsFreeChance_VictoryChest = 1f;
        Globals.k_pickAndChoose_ChanceOfBasicEggIfNotFree = 0f;
        Globals.k_pickAndChoose_EliteNestChance = 0f;
        Globals.k_pickAndChoose_ExaltedNestChance = 0f;
    }

    /// <summary>
    /// Static tuning outlives the test instance, so values left here would change the odds for
    /// later tests.
    /// </summary>
    public override void Dispose()
    {
        GlobalTuning.ResetStaticFields();
        Globals.ResetTuning();
        base.Dispose();
    }

    /// <summary>
    /// Values come in pairs on either side of a step: 24 stars still give 3 entries and 25 give 4;
    /// 299 give 9 and 300 give 10. Even 0 stars allow 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(24, 3)]
    [InlineData(25, 4)]
    [InlineData(299, 9)]
    [InlineData(300, 10)]
    public void Stars_earned_set_how_many_entries_count(int stars, int allowed) =>
        Assert.Equal(allowed, Component_WUI_BringHomeMenu.GetNumPickAndChooseRewardsAllowed(stars));

    [Fact]
    public void No_free_loot_gives_no_free_egg_coins_or_rewards_but_keeps_free_forced_objects()
    {
        // Zero means no free loot at all, whereas -1 in the other tests means no limit. At 300
        // stars there is room for ten entries, so lack of room cannot explain the missing egg,
        // coins and rewards.
        m_row.MaxFreeLoot = 0;
        MatchObjectDefinition totem = Def("Totem_Test");
        totem.TakeHomeCost = 0;
        totem.CanTakeHome = true;
        totem.ForceIntoTakeHomeList = true;
        Build(4, 4);
        DrawnObject forced = Put(totem, 0, 0);

        List<Component_WUI_BringHomeMenuItem> items = Component_WUI_BringHomeMenu.AddAllMenuItems(m_row, [forced], 300);

        Assert.Equal(["Totem_Test free"], items.Select(i => i.ToString()));
        Assert.Same(forced, items[0].m_drawnObjectInstance);
    }

    [Fact]
    public void Without_a_free_limit_the_egg_coins_and_a_free_reward_are_all_free()
    {
        m_row.MaxFreeLoot = -1;
        List<Component_WUI_BringHomeMenuItem> items = Component_WUI_BringHomeMenu.AddAllMenuItems(m_row, [], 300);
        // The order is part of the check: egg, coins, then reward. Only the start is compared,
        // because further entries may follow while room remains.
        Assert.StartsWith("Egg_Test free, Coin_Test x2 free, Reward_Test free", string.Join(", ", items));
        Assert.All(items, i => Assert.True(i.m_free));
    }

    /// <summary>
    /// With the egg, coin and reward names emptied, only the five stones can enter. At 0 stars two
    /// of them do, each at its definition's cost of 3. Disabling creation loot empties the list.
    /// </summary>
    [Fact]
    public void Standing_objects_fill_only_the_room_left()
    {
        m_row.MaxFreeLoot = -1;
        m_row.FreeRewardEgg = "";
        m_row.FreeCoin1 = "";
        m_row.FreeReward_Chance1 = m_row.FreeReward_Chance2 = "";
        MatchObjectDefinition stone = Def("Stone_Test");
        stone.TakeHomeCost = 3;
        stone.CanTakeHome = true;
        Build(6, 2);
        var standing = Enumerable.Range(0, 5).Select(x => Put(stone, x, 0)).ToList();

        // 0 stars: two entries count, nothing else took room.
        List<Component_WUI_BringHomeMenuItem> items = Component_WUI_BringHomeMenu.AddAllMenuItems(m_row, standing, 0);
        Assert.Equal(2, items.Count);
        Assert.All(items, i => Assert.Contains(i.m_drawnObjectInstance!, standing));
        Assert.All(items, i => Assert.Equal(3, i.Cost));

        m_row.CreationLootDisabled = true;
        Assert.Empty(Component_WUI_BringHomeMenu.AddAllMenuItems(m_row, standing, 0));
    }

    /// <summary>
    /// An unknown egg name must cost only its own entry; the coins that come after it still appear.
    /// </summary>
    [Fact]
    public void A_missing_reward_definition_is_skipped_with_a_report()
    {
        m_row.MaxFreeLoot = -1;
        m_row.FreeRewardEgg = "No_Such_Egg";
        List<Component_WUI_BringHomeMenuItem> items = Component_WUI_BringHomeMenu.AddAllMenuItems(m_row, [], 300);
        Assert.DoesNotContain(items, i => i.m_drawnObjectDef.PrefabName == "No_Such_Egg");
        Assert.Contains(items, i => i.m_drawnObjectDef.PrefabName == "Coin_Test");
    }

    [Fact]
    public void Ticking_reserves_costs_within_the_gems_held_and_unticking_releases_them()
    {
        // Eight gems against two entries at 5 each: ticking the first leaves 3 unreserved, so the
        // second cannot be ticked until the first is released.
        Currencies.CurrencyAmounts[CurrencyID.Premium] = 8;
        var a = new Component_WUI_BringHomeMenuItem { m_drawnObjectDef = MatchObjectDefinition.Definitions["Egg_Test"] };
        var b = new Component_WUI_BringHomeMenuItem { m_drawnObjectDef = MatchObjectDefinition.Definitions["Coin_Test"] };
        var free = new Component_WUI_BringHomeMenuItem { m_drawnObjectDef = MatchObjectDefinition.Definitions["Reward_Test"], m_free = true };
        Component_WUI_BringHomeMenu.WUI_MenuItems.AddRange([a, b, free]);

        Component_WUI_BringHomeMenu.Press(a);
        Assert.True(a.m_selected);
        Assert.False(Component_WUI_BringHomeMenu.CanTick(b));
        Component_WUI_BringHomeMenu.Press(free);
        // The free entry adds nothing to the 5 reserved, and the balance stays at 8 because
        // ticking reserves without spending.
        Assert.Equal(5, Component_WUI_BringHomeMenu.ReservedCost(CurrencyID.Premium));
        Assert.Equal(8, Currencies.Premium);

        Component_WUI_BringHomeMenu.Press(a);
        Assert.Equal(0, Component_WUI_BringHomeMenu.ReservedCost(CurrencyID.Premium));
        Assert.True(Component_WUI_BringHomeMenu.CanTick(b));
        // The free entry is still ticked, so one selection remains after the paid one is released.
        Assert.Equal(1, Component_WUI_BringHomeMenu.s_numSelected);
        Currencies.CurrencyAmounts.Remove(CurrencyID.Premium);
    }
}
