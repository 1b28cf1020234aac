/*
 * Checks what a tap on a board object does, from the loot it drops to the count of taps left. Many
 * tests make a definition with Tappable, whose tap columns come from TapRow, then build a board,
 * put the object on it, call Tapped and count live objects, taps and reported errors. Two tests
 * load the game's own design data through LoadStarterSet instead. Hooks on ObjectPlay, such as
 * SpendCurrency and IsInHomeArea, take the place of the game around the board and must be set
 * before the tap that reads them. Definitions and hooks are static, so their state outlives a
 * single object.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.collections;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.ui;
using Anim = Orrowin.objects.components.ObjectAnim;

namespace Orrowin.Game.Tests.objects;

/// <summary>Taps on board objects: the starter chests and plants, gem-locked taps, intercept hooks, shrink, bonus loot and recharge.</summary>
public sealed class TapTests : ObjectTestBase
{
    /// <summary>
    /// A plain object that other definitions name as their drop. xUnit makes a new instance of the
    /// class for each test case, so the constructor defines it afresh every time.
    /// </summary>
    private readonly MatchObjectDefinition m_rock;

    public TapTests()
    {
        m_rock = Def("Rock");
    }

    /// <summary>
    /// Design data is reset here even for tests that never loaded it, so that the starter set of
    /// one test cannot reach the next through the static tables.
    /// </summary>
    public override void Dispose()
    {
        DesignData.ResetStaticFields();
        base.Dispose();
    }

    /// <summary>
    /// Resets the definitions before the load, so the starter set does not mix with what the
    /// constructor has defined. The result is a copy of the dictionary, which keeps its entries if
    /// the static one changes later.
    /// </summary>
    private static Dictionary<string, MatchObjectDefinition> LoadStarterSet()
    {
        MatchObjectDefinition.ResetStaticFields();
        DesignData.LoadAllNow();
        return MatchObjectDefinition.Definitions.ToDictionary(p => p.Key, p => p.Value);
    }

    /// <summary>A tap behaviour read from a row with the given tap cells (every other tap column present and empty).</summary>
    internal static OnTapBehaviorDefinition TapRow(params (string Header, string Value)[] cells)
    {
        // Starts with empty cells for the usual tap columns, so a test names just the ones it
        // cares about.
        var all = new Dictionary<string, string>
        {
            ["Prefab"] = "Test",
            ["On Tap: Create"] = "",
            ["On Tap: Creation Count"] = "",
            ["OT: Bonus List"] = "",
            ["On Tap: Die"] = "",
            ["On Tap: Custom Script"] = "",
            ["On Tap: Particles"] = "",
            ["On Tap: Audio"] = "",
            ["On Tap: Recharge Every N Seconds"] = "",
        };
        // A given cell replaces the empty default or adds a new column: "On Tap: Gem Cost" is not
        // in the defaults and becomes an extra one. If a header is given twice, the last value
        // stands.
        foreach ((string header, string value) in cells)
        {
            all[header] = value;
        }
        // The cells and the index are both made from this one list, so each header's index is the
        // position of its own cell. Building them from separate enumerations would risk a
        // mismatch.
        List<string> headers = all.Keys.ToList();
        var index = headers.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i);
        return new OnTapBehaviorDefinition(new ExcelRow(headers.Select(h => new ExcelCell(all[h], h)).ToArray(), index, "test taps"));
    }

    /// <summary>
    /// Joins a definition with a tap row. Both ends of the range are the same number, so the rolled
    /// tap count is certain: 3 gives a range of 3 to 3, while 0 gives 0 to 0 and marks the taps as
    /// endless.
    /// </summary>
    private MatchObjectDefinition Tappable(string name, int taps, params (string Header, string Value)[] cells)
    {
        MatchObjectDefinition def = Def(name);
        def.TapBehavior = TapRow(cells);
        def.NumTaps = new RangeI(taps, taps);
        def.InfiniteTaps = taps < 1;
        return def;
    }

    [Fact]
    public void A_starter_chest_drops_its_level_loot_on_every_tap_and_dies_with_the_last()
    {
        var defs = LoadStarterSet();
        // Loot is drawn by level, so the test has to say which level it is in before the chest is
        // tapped. The "Home_" prefix matches the Home_Chest table whose names are collected below.
        LootTable.CurrentLevelLoot = () => ("Level_Home", "Home_");
        Build(6, 6);
        DrawnObject chest = Put(defs["Chest_Wood_1"], 2, 2);
        var camp = new HashSet<string>(LootTable.Find("Home_Chest")!.GetAllPossiblePrefabNames());
        // Counts live objects whose prefab the table could have given. The chest itself is left
        // out, and destroyed objects do not count.
        int Dropped() => DrawnObject.GetAllDrawnObjects().Count(o => o != chest && !o.IsDestroyed && camp.Contains(o.PrefabName));
        // The number of taps is rolled, so the loop follows the chest's own count instead of a
        // fixed one.
        int taps = chest.m_tapsLeft;
        Assert.InRange(taps, 1, 2);

        for (int i = 1; i <= taps; i++)
        {
            // Loot from earlier taps still lies on the board, so each tap is judged by the
            // difference and not by the total.
            int before = Dropped();
            chest.Tapped();
            Assert.InRange(Dropped() - before, 1, 3);
            Assert.Equal(taps - i, chest.m_tapsLeft);
        }
        Assert.Equal(taps, ActionCount(GameActionTypeID.Activate));
        Assert.Equal(MatchStateID.Dying, chest.State);
        Assert.True(defs["Chest_Wood_1"].EverTapped);
        Assert.Contains("Chest_Wood_1", MatchObjectDefinition.TapArrow_EverTappedList);

        // A dying chest takes no more taps.
        int coins = Dropped();
        chest.Tapped();
        Assert.Equal(coins, Dropped());
        // Dying takes some frames: the state changes with the last tap, but the object is
        // destroyed later.
        FramesUntil(() => chest.IsDestroyed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_starter_life_plant_gives_essence_until_its_taps_are_used_then_recharges()
    {
        var defs = LoadStarterSet();
        Build(6, 6);
        DrawnObject plant = Put(defs["Dreamflower_1"], 2, 2);
        MatchObjectDefinition essence = defs["Life_Particle_1_Root"];
        Assert.Equal(3, plant.m_tapsLeft);
        for (int i = 0; i < 4; i++)
        {
            plant.Tapped();
        }
        // Four taps were made against three available. The fourth finds none left, so it gives no
        // essence and is not counted as an activation.
        Assert.Equal(3, Live(essence).Count);
        Assert.Equal(0, plant.m_tapsLeft);
        Assert.Equal(3, ActionCount(GameActionTypeID.Activate));
        Assert.False(plant.IsDestroyed);
        Component_OnTapBehavior tap = plant.TapComponent!;
        Assert.True(tap.IsRecharging);

        // One tap comes back every 600 seconds of play, up to the row's recharge maximum.
        Frames(1795, 1f / 3f);
        // 1795 frames of a third of a second are about 598.3 seconds, just short of the 600. The
        // ten frames that follow bring it to about 601.7, and the tap is back.
        Assert.Equal(0, plant.m_tapsLeft);
        Frames(10, 1f / 3f);
        Assert.Equal(1, plant.m_tapsLeft);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    public void Drops_into_orbs_pack_one_to_five_items_each_with_all_bonus_loot_in_the_last_orb(int count)
    {
        MatchObjectDefinition chest = Tappable("OrbChest", 1, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", count + ""),
            ("On Tap: Use Loot Orb", "x"), ("OT: Bonus Loot", "Bonus"), ("OT: Bonus Loot Count", "2"));
        MatchObjectDefinition bonus = Def("Bonus");
        Build(8, 8);
        DrawnObject tapped = Put(chest, 0, 0);
        tapped.Tapped();
        // Orbs are recognised by the custom loot they carry, so a row with a count of 0 gives an
        // empty list here and the checks over the list pass with nothing to look at.
        List<DrawnObject> orbs = DrawnObject.GetAllDrawnObjects().Where(o => o.HasCustomLoot).ToList();
        Assert.Equal(count, orbs.Sum(o => o.CustomLootBundle.PrefabLoot.Count(n => n == "Rock")));
        Assert.All(orbs, o => Assert.InRange(o.CustomLootBundle.PrefabLoot.Count(n => n == "Rock"), 1, 5));
        // With 7 rocks and at most 5 to an orb there are at least two orbs, so this really looks
        // at one that must be free of bonus loot.
        Assert.All(orbs.SkipLast(1), o => Assert.DoesNotContain("Bonus", o.CustomLootBundle.PrefabLoot));
        // With a count of 0 there is no last orb to hold the bonus, so the two bonus items are not
        // dropped either.
        Assert.Equal(count > 0 ? 2 : 0, orbs.Sum(o => o.CustomLootBundle.PrefabLoot.Count(n => n == "Bonus")));
        Assert.Empty(Live(m_rock));

        // Without rocks there is no orb, and taking the first one would throw.
        if (count > 0)
        {
            DrawnObject orb = orbs[0];
            // Read before the tap, because opening the orb puts its contents on the board. Rocks
            // and bonus items together must then equal this number, since the first orb may hold
            // either kind.
            int held = orb.CustomLootBundle.Count;
            orb.Tapped();
            Assert.Equal(held, Live(m_rock).Count + Live(bonus).Count);
            FramesUntil(() => orb.IsDestroyed);
        }
    }

    [Fact]
    public void Taps_left_icons_show_one_per_tap_up_to_the_slots_and_reuse_hidden_icons()
    {
        MatchObjectDefinition chest = Tappable("IconChest", 5, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "1"));
        Build(3, 3);
        DrawnObject tapped = Put(chest, 0, 0);
        // The icons are read after a frame has run, here and after every change of the tap count
        // below.
        Frames(1);
        TapsLeft_Visualizer icons = tapped.TapsLeftVisualizer!;
        Assert.Equal("Rock", icons.IconPrefab);
        Assert.Equal((3, 3), (icons.SlotCount, icons.ShownCount));
        // The slots stand side by side over the object, centred on it, a slot's spacing apart, each icon in its slot.
        List<System.Numerics.Vector3> at = icons.SceneObject.Children.Select(c => c.Transform.Position - tapped.SceneObject.Transform.Position).OrderBy(p => p.X).ToList();
        // Five taps are left but there are three slots, so three icons is the upper limit.
        Assert.Equal(3, at.Count);
        Assert.All(at, p => Assert.Equal(TapsLeft_Visualizer.k_slotHeight, p.Y, 4));
        Assert.Equal([-TapsLeft_Visualizer.k_slotSpacing, 0f, TapsLeft_Visualizer.k_slotSpacing], at.Select(p => MathF.Round(p.X, 4)));
        Assert.All(icons.SceneObject.Children, slot => Assert.Single(slot.Children));

        // The order matters: going from 2 back to 3 shows an icon that was hidden, 0 hides them
        // all, -1 must count as none, and 1 brings one back after all were hidden.
        foreach ((int taps, int shown) in new[] { (2, 2), (3, 3), (0, 0), (-1, 0), (1, 1) })
        {
            tapped.m_tapsLeft = taps;
            Frames(1);
            Assert.Equal(shown, icons.ShownCount);
        }
        // Icons are made once per slot and then only shown and hidden.
        Assert.Equal(3, icons.CreatedCount);
        // Endless taps or a single tap get no icons.
        Assert.Null(Put(Tappable("Endless", 0, ("On Tap: Create", "Rock")), 2, 2).TapsLeftVisualizer);
    }

    /// <summary>A chest on a 4 x 2 board with that many empty cells beside it (a drop needs 3 empty cells).</summary>
    private DrawnObject ChestWithEmptyCells(MatchObjectDefinition chest, int room)
    {
        // The board has 8 cells and the chest takes one, so 7 less the wanted room are filled with
        // rocks. A room of 3 means 4 rocks.
        Build(4, 2);
        DrawnObject tapped = Put(chest, 0, 0);
        int placed = 0;
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 2; y++)
            {
                // The chest's cell is tested first, so the counter does not move for it. Cells
                // fill column by column, which leaves the free ones at the far end: for a room of
                // 3 these are (2, 1), (3, 0) and (3, 1).
                if ((x, y) != (0, 0) && placed++ < 7 - room)
                {
                    Put(m_rock, x, y);
                }
            }
        }
        return tapped;
    }

    [Fact]
    public void A_full_board_stops_the_tap_gives_it_back_and_the_rest_drops_at_the_next_tap_also_after_a_save()
    {
        MatchObjectDefinition chest = Tappable("Chest", 2, ("On Tap: Create", "Coin"), ("On Tap: Creation Count", "3"), ("On Tap: Die", "x"),
            ("OT: Bonus Loot", "Bonus"), ("OT: Bonus Loot Count", "1"));
        MatchObjectDefinition coin = Def("Coin");
        MatchObjectDefinition bonus = Def("Bonus");
        var tips = new List<string>();
        // Collects the tips in a list, so the test can check both their text and how often one was
        // shown.
        ObjectPlay.ShowGameTip = tips.Add;
        DrawnObject tapped = ChestWithEmptyCells(chest, 3);

        tapped.Tapped();
        Component_OnTapBehavior tap = tapped.TapComponent!;
        // The first coin finds 3 empty cells and lands. That leaves 2, fewer than a drop needs, so
        // the tap stops with 2 of its 3 coins still owed.
        Assert.Equal((1, false, 2), (Live(coin).Count, tap.m_tapBehaviorSuccess, tap.m_lootLeftToDrop));
        // The unfinished tap is handed back, and neither the bonus loot nor the activation comes
        // until the drop is complete.
        Assert.Equal(2, tapped.m_tapsLeft);
        Assert.Equal(new[] { Component_OnTapBehavior.k_landFullTip }, tips);
        Assert.Empty(Live(bonus));
        Assert.Equal(0, ActionCount(GameActionTypeID.Activate));

        // The stopped tap travels in the save and comes back with the object.
        Orrowin.save.records.SaveData_DrawnObject record = tapped.GetSaveDataObject();
        Assert.Equal((false, 2), (record.TapBehaviorSuccess, record.TapLootLeftToDrop));
        tapped.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        // One of the four rocks and the first coin stay, so with the chest loaded again 5 cells
        // are empty. The two owed coins and the bonus then find 5, 4 and 3 empty cells, just
        // enough for the last.
        foreach (DrawnObject rock in Live(m_rock).Take(3))
        {
            rock.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        }
        DrawnObject restored = DrawnObject.LoadFromSave_Entity(record)!;
        Assert.Equal((false, 2), (restored.TapComponent!.m_tapBehaviorSuccess, restored.TapComponent.m_lootLeftToDrop));

        // The next tap drops exactly the two left, no new roll, then its bonus.
        restored.Tapped();
        // One coin from before the save and the two owed ones make three. A new roll would have
        // added three and given four.
        Assert.Equal((3, 1), (Live(coin).Count, Live(bonus).Count));
        Assert.True(restored.TapComponent!.m_tapBehaviorSuccess);
        Assert.Equal(1, ActionCount(GameActionTypeID.Activate));
        // The whole drop has cost one tap of the two, although the chest was tapped twice, so this
        // "On Tap: Die" chest still lives.
        Assert.Equal(1, restored.m_tapsLeft);
        Assert.True(restored.GetSaveDataObject().TapBehaviorSuccess);
    }

    [Fact]
    public void A_refunded_last_tap_leaves_a_DieOnTap_object_alive_and_endless_taps_stop_silently()
    {
        MatchObjectDefinition chest = Tappable("Chest", 1, ("On Tap: Create", "Coin"), ("On Tap: Creation Count", "1"), ("On Tap: Die", "x"));
        Def("Coin");
        var tips = new List<string>();
        ObjectPlay.ShowGameTip = tips.Add;
        // Two empty cells are already below the three a drop needs, so the tap stops before its
        // first coin.
        DrawnObject last = ChestWithEmptyCells(chest, 2);
        last.Tapped();
        // Death on tap depends on the last tap being used up. Since the tap came back, the chest
        // must not start dying.
        Assert.Equal(1, last.m_tapsLeft);
        Assert.NotEqual(MatchStateID.Dying, last.State);
        Assert.False(last.TapComponent!.m_tapBehaviorSuccess);
        Assert.Single(tips);

        MatchObjectDefinition well = Tappable("Well", 0, ("On Tap: Create", "Coin"), ("On Tap: Creation Count", "1"));
        DrawnObject endless = ChestWithEmptyCells(well, 2);
        endless.Tapped();
        Assert.False(endless.TapComponent!.m_tapBehaviorSuccess);
        // The list still holds just the first chest's tip. With endless taps there is nothing to
        // give back, and the stop shows no message.
        Assert.Single(tips);
    }

    [Fact]
    public void A_roll_that_gives_nothing_ends_the_tap_without_a_refund_and_is_reported_once()
    {
        // A table without entries can roll nothing, which is a different case from a full board.
        LootTable.Register(new LootTable { m_name = "Loot_Empty" });
        MatchObjectDefinition chest = Tappable("Chest", 2, ("On Tap: Create", "Loot_Empty"), ("On Tap: Creation Count", "3"));
        Build(6, 6);
        DrawnObject tapped = Put(chest, 0, 0);
        tapped.Tapped();
        tapped.Tapped();
        Assert.Equal(0, tapped.m_tapsLeft);
        // An empty roll counts as a finished tap, so it is spent. Had it been treated like a full
        // board, the tap would be returned and the object could be tapped for ever.
        Assert.True(tapped.TapComponent!.m_tapBehaviorSuccess);
        // Two taps with a creation count of 3 ask the table again and again, yet the report must
        // appear once.
        Assert.Equal(1, ReportCount("Loot table [Loot_Empty] rolled no object"));
    }

    [Fact]
    public void A_mistyped_tap_script_name_is_reported()
    {
        OnTapBehaviorDefinition row = TapRow(("On Tap: Custom Script", "OpenChestLidd"));
        // The name is looked up while the row is read. A name without a matching method leaves the
        // hook null and reports it, so the mistake shows before anyone taps.
        Assert.Null(row.Event_CustomTapFunction);
        Assert.True(Reported("Tap script [OpenChestLidd] of column \"On Tap: Custom Script\" is no public parameterless method"));
    }

    [Fact]
    public void A_gem_locked_tap_at_home_asks_for_payment_first_and_taps_normally_in_a_level()
    {
        MatchObjectDefinition box = Tappable("Lockbox", 3, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "1"), ("On Tap: Gem Cost", "5"));
        Build(6, 6);
        var spent = new List<(CurrencyID, int, string)>();
        // Payments are recorded instead of made, so the test can tell a charge from a mere
        // question.
        ObjectPlay.SpendCurrency = (c, n, type) => spent.Add((c, n, type));
        ObjectPlay.IsInHomeArea = static () => true;
        DrawnObject locked = Put(box, 0, 0);

        locked.Tapped();
        var ask = Assert.IsType<ModalConfirmPurchaseDefinition>(Assert.Single(PopupManager.ModalDialogs));
        Assert.Equal((CurrencyID.Premium, 5), (ask.CurrencyType, ask.Cost));
        Assert.Same(box, ask.FocalObjectDefinition);
        Assert.True(ask.ShowRaysForFocalObject);
        // The first tap opens the dialog and does nothing else: no tap is used and no rock drops
        // until the payment is made.
        Assert.Equal(3, locked.m_tapsLeft);
        Assert.Empty(Live(m_rock));

        // Confirming without the gems charges nothing and unlocks nothing.
        ObjectPlay.CanAfford = static (_, _) => false;
        // The callback checks the price again for itself, since the dialog may have been open
        // while the gems went elsewhere.
        ask.ConfirmCallback!();
        Assert.True(Reported("Somehow confirmed a tap unlock payment when it wasn't affordable. Cost: 5 Premium"));
        Assert.Empty(spent);
        Assert.True(locked.OnTapRequiresPayment);

        ObjectPlay.CanAfford = static (_, _) => true;
        // The same dialog is confirmed a second time. The refused attempt left the object locked,
        // so this one can still charge and unlock it.
        ask.ConfirmCallback!();
        Assert.Equal(new[] { (CurrencyID.Premium, 5, "unlock") }, spent);
        Assert.False(locked.OnTapRequiresPayment);
        locked.Tapped();
        Assert.Equal((2, 1), (locked.m_tapsLeft, Live(m_rock).Count));
        // Still the one dialog from the first tap, so the paid object did not ask again.
        Assert.Single(PopupManager.ModalDialogs);

        // The new box has never been paid for, and its first tap counts all the same: the gem lock
        // holds in the home area and not in a level.
        ObjectPlay.IsInHomeArea = static () => false;
        DrawnObject inLevel = Put(box, 3, 3);
        inLevel.Tapped();
        Assert.Equal(2, inLevel.m_tapsLeft);
        Assert.Single(PopupManager.ModalDialogs);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_intercept_hook_runs_before_the_tap_and_a_true_answer_ends_it(bool handled, int rocks)
    {
        MatchObjectDefinition gate = Tappable("Gate", 2, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "1"));
        var seen = new List<DrawnObject>();
        // The hook's answer decides: true means it has dealt with the tap and no loot or
        // activation follows, false lets the normal tap run.
        gate.InterceptTapFunc = o =>
        {
            seen.Add(o);
            return handled;
        };
        Build(4, 4);
        DrawnObject obj = Put(gate, 0, 0);
        obj.Tapped();
        Assert.Equal(new[] { obj }, seen);
        Assert.Equal(rocks, Live(m_rock).Count);
        Assert.Equal(rocks, ActionCount(GameActionTypeID.Activate));
    }

    [Theory]
    [InlineData(MatchStateID.Idle, 1)]
    [InlineData(MatchStateID.ReservedForMatch, 1)]
    [InlineData(MatchStateID.ReservedForMatchRecheck, 1)]
    [InlineData(MatchStateID.Matching, 1)]
    [InlineData(MatchStateID.Keyhole, 1)]
    [InlineData(MatchStateID.Frozen, 1)]
    [InlineData(MatchStateID.BeingCarried, 0)]
    [InlineData(MatchStateID.FlyingToUI, 0)]
    [InlineData(MatchStateID.Dying, 0)]
    [InlineData(MatchStateID.Icon, 0)]
    [InlineData(MatchStateID.DrawOnly, 0)]
    public void A_tap_counts_in_every_state_but_carried_flying_dying_and_pictures(MatchStateID state, int rocks)
    {
        MatchObjectDefinition bush = Tappable("Bush", 2, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "1"));
        Build(4, 4);
        DrawnObject obj = Put(bush, 0, 0);
        // The state is set directly after placing, so the tap meets it without the moves that
        // would lead there in play.
        obj.SetMatchState(state);
        obj.Tapped();
        // A tap that counts gives one rock and leaves 1 of 2 taps. An ignored one gives none and
        // leaves both.
        Assert.Equal((rocks, 2 - rocks), (Live(m_rock).Count, obj.m_tapsLeft));
    }

    [Fact]
    public void Shrinking_taps_scale_the_object_down_and_every_finished_tap_drops_the_bonus_loot()
    {
        MatchObjectDefinition bush = Tappable("Bush", 4, ("On Tap: Shrink", "x"), ("On Tap: Audio", "Tap_Rustle"),
            ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "1"),
            ("OT: Bonus Loot", "Rock"), ("OT: Bonus Loot Count", "2"));
        Build(6, 6);
        DrawnObject obj = Put(bush, 2, 2);
        System.Numerics.Vector2 full = obj.m_restingScale;

        obj.Tapped();
        obj.Tapped();
        // Two of the four taps take away a quarter of the size and all four take away half, so the
        // object ends at half its size and not at nothing.
        Assert.Equal(full * 0.75f, obj.m_restingScale);
        // Each tap gives one rock from the main drop and two from the bonus: 6 after two taps, 12
        // after four. Of those 12, 8 carry the bonus reason.
        Assert.Equal(6, Live(m_rock).Count);
        obj.Tapped();
        obj.Tapped();
        Assert.Equal(full * 0.5f, obj.m_restingScale);
        Assert.Equal(12, Live(m_rock).Count);
        Assert.Equal(8, Live(m_rock).Count(r => r.CreatedWith == CreateReason.TapBonusLoot));
        // The row has no "On Tap: Die", so using up the taps does not remove the object.
        Assert.NotEqual(MatchStateID.Dying, obj.State);
    }

    [Fact]
    public void Recharge_gives_taps_back_up_to_the_starting_taps_and_the_always_script_runs_without_taps()
    {
        MatchObjectDefinition well = Tappable("Well", 2, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "1"),
            ("On Tap: Recharge Every N Seconds", "1"));
        int always = 0;
        well.TapBehavior!.Event_CustomTapFunctionAlways = _ => always++;
        Build(6, 6);
        DrawnObject obj = Put(well, 2, 2);
        obj.Tapped();
        obj.Tapped();
        obj.Tapped();
        // The third tap finds no taps left. It drops nothing, but the always script runs for it
        // too, hence 3 calls against 2 rocks.
        Assert.Equal((0, 3, 2), (obj.m_tapsLeft, always, Live(m_rock).Count));

        // Covers the first one-second wait with a few frames to spare. The 60 frames after it are
        // enough for the second tap.
        Frames(66);
        Assert.Equal(1, obj.m_tapsLeft);
        Frames(60);
        Assert.Equal(2, obj.m_tapsLeft);
        Assert.False(obj.TapComponent!.IsRecharging);
        // Two more waiting times pass with the taps full, and the count must not rise above the
        // starting 2.
        Frames(120);
        Assert.Equal(2, obj.m_tapsLeft);
    }

    [Fact]
    public void Definition_helpers_create_an_instance_and_place_one_in_a_free_meta_cell_only()
    {
        TweenModule tweens = m_host.GetModule<TweenModule>() ?? m_host.AddModule(new TweenModule());
        // 13 by 12 makes 156 cells, just over the 150 from which a level load leaves out the
        // appear animation.
        Build(13, 12);
        Assert.Null(m_rock.CreateInstance(CreateReason.DebugTools));
        Assert.True(Reported("Trying to instantiate an object definition [] with a null prefab"));
        PrefabDB.RegisterResource("Rock", (host, parent) => new SceneObject(host, "Rock", parent));
        // The prefab registry is static, so the entry is withdrawn even if a check fails.
        // Otherwise later tests would find a Rock prefab.
        try
        {
            DrawnObject made = m_rock.CreateInstance(CreateReason.DebugTools)!;
            Assert.Equal(CreateReason.DebugTools, made.CreatedWith);
            Assert.Null(made.m_metaCell);
        }
        finally
        {
            PrefabDB.WithdrawResource("Rock");
        }

        MetaCell meta = m_board.GetMetaCell(1, 1, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
        // The last argument marks a fresh map load: the object is flagged so and no Create action
        // is counted. The later call leaves it out and its object is counted.
        DrawnObject placed = m_rock.CreateInMetaCell(meta, false, true)!;
        Assert.Same(placed, meta.Anchor!.Occupant);
        Assert.Equal(meta.Center, placed.Position2D);
        Assert.Equal(CreateReason.InMetaCell, placed.CreatedWith);
        Assert.True(placed.CreatedDuringFreshMapLoad);
        Assert.Equal(0, ActionCount(GameActionTypeID.Create));
        Assert.True(Anim.IsPlaying(placed.SceneObject, Anim.k_newObjectAppear));

        // An occupied cell refuses a second object. The call returns null and reports who stands
        // there.
        Assert.Null(m_rock.CreateInMetaCell(meta));
        Assert.True(Reported("Trying to create a prefab ( ) in a cell at (" + meta.Center.X.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains(Errors, e => e.Contains("that is occupied by " + placed.Root!.Name + "!", StringComparison.Ordinal));

        // A level load of a board of more than 150 cells plays no appear animation.
        DrawnObject loaded = m_rock.CreateInMetaCell(m_board.GetMetaCell(5, 5, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true)!;
        Assert.False(Anim.IsPlaying(loaded.SceneObject, Anim.k_newObjectAppear));
        Assert.Equal(1, ActionCount(GameActionTypeID.Create));
    }

    [Fact]
    public void Script_hooks_get_the_object_on_creation_and_destruction_and_a_failing_hook_is_reported()
    {
        var calls = new List<string>();
        m_rock.Event_CreatedFunction = o => calls.Add("created " + o.PrefabName);
        m_rock.Event_DestroyedFunction = o => calls.Add("destroyed " + o.m_guid);
        Build(4, 4);
        DrawnObject obj = Put(m_rock, 0, 0);
        obj.DestroyDrawnObject(DeathReasonID.Debug);
        // The guid is still readable after the destruction, and the list proves both that each
        // hook ran once and that they ran in order.
        Assert.Equal(new[] { "created Rock", "destroyed " + obj.m_guid }, calls);

        MatchObjectDefinition broken = Def("Broken");
        broken.Event_CreatedFunction = _ => throw new InvalidOperationException("boom");
        DrawnObject survivor = Put(broken, 1, 1);
        // An exception from a hook is caught and logged, so one bad script does not stop the
        // object from being set up.
        Assert.True(survivor.IsInitialized);
        Assert.Contains(Errors, e => e.Contains("failed on Broken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_event_currency_pick_up_pays_one_coin_in_a_home_area_whatever_its_worth_and_nothing_without_an_event(bool home, int paid)
    {
        MatchObjectDefinition token = Tappable("EventToken", 0, ("On Tap: Custom Script", nameof(Component_OnTapBehavior.CustomCall_EventCurrencyTapped)));
        // A worth of 50 would show at once if the payment followed the object's strength instead
        // of being one.
        token.Strength = 50f;
        ObjectPlay.IsInHomeArea = () => home;
        Build(4, 4);
        DrawnObject obj = Put(token, 1, 1);
        Currencies.DEBUG_CheatCapTo(CurrencyID.Emblems, Currencies.Emblems + 100);
        // Read after the cap is raised, so the difference below comes from the tap alone. Without
        // the higher cap a full purse could hide the payment.
        int before = Currencies.Emblems;

        obj.Tapped();

        Assert.Equal(before + paid, Currencies.Emblems);
        // The flight to the UI belongs to a paid pick-up. Unpaid, the object stays idle on the
        // board.
        Assert.Equal(home ? MatchStateID.FlyingToUI : MatchStateID.Idle, obj.State);
    }
}
