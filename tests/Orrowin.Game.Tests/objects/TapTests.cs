using Orrowin.board;
using Orrowin.data;
using Orrowin.economy;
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
    private readonly MatchObjectDefinition m_rock;

    public TapTests()
    {
        PopupManager.ResetStatics();
        LootTable.ResetStaticFields();
        m_rock = Def("Rock");
    }

    public override void Dispose()
    {
        PopupManager.ResetStatics();
        DesignData.ResetStaticFields();
        base.Dispose();
    }

    private static Dictionary<string, MatchObjectDefinition> LoadStarterSet()
    {
        MatchObjectDefinition.ResetStaticFields();
        DesignData.LoadAllNow();
        return MatchObjectDefinition.Definitions.ToDictionary(p => p.Key, p => p.Value);
    }

    /// <summary>A tap behaviour read from a row with the given tap cells (every other tap column present and empty).</summary>
    internal static OnTapBehaviorDefinition TapRow(params (string Header, string Value)[] cells)
    {
        var all = new Dictionary<string, string>
        {
            ["Prefab"] = "Test", ["On Tap: Create"] = "", ["On Tap: Creation Count"] = "", ["OT: Bonus List"] = "", ["On Tap: Die"] = "",
            ["On Tap: Custom Script"] = "", ["On Tap: Particles"] = "", ["On Tap: Audio"] = "", ["On Tap: Recharge Every N Seconds"] = "",
        };
        foreach ((string header, string value) in cells)
        {
            all[header] = value;
        }
        List<string> headers = all.Keys.ToList();
        var index = headers.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i);
        return new OnTapBehaviorDefinition(new ExcelRow(headers.Select(h => new ExcelCell(all[h], h)).ToArray(), index, "test taps"));
    }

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
        LootTable.CurrentLevelLoot = () => ("Level_Home", "Home_");
        Build(6, 6);
        DrawnObject chest = Put(defs["Chest_Wood_1"], 2, 2);
        var camp = new HashSet<string>(LootTable.Find("Home_Chest")!.GetAllPossiblePrefabNames());
        int Dropped() => DrawnObject.GetAllDrawnObjects().Count(o => o != chest && !o.IsDestroyed && camp.Contains(o.PrefabName));
        int taps = chest.m_tapsLeft;
        Assert.InRange(taps, 1, 2);

        for (int i = 1; i <= taps; i++)
        {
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
        Assert.Equal(3, Live(essence).Count);
        Assert.Equal(0, plant.m_tapsLeft);
        Assert.Equal(3, ActionCount(GameActionTypeID.Activate));
        Assert.False(plant.IsDestroyed);
        Component_OnTapBehavior tap = plant.TapComponent!;
        Assert.True(tap.IsRecharging);

        // One tap comes back every 600 seconds of play, up to the row's recharge maximum.
        Frames(1795, 1f / 3f);
        Assert.Equal(0, plant.m_tapsLeft);
        Frames(10, 1f / 3f);
        Assert.Equal(1, plant.m_tapsLeft);
    }

    [Fact]
    public void A_chest_that_drops_into_an_orb_gathers_every_item_and_the_orb_lets_them_out_when_tapped()
    {
        var defs = LoadStarterSet();
        Build(6, 6);
        DrawnObject chest = Put(defs["Chest_Wood_4"], 0, 0);
        chest.Tapped();
        DrawnObject orb = DrawnObject.GetAllDrawnObjects().Single(o => o.HasCustomLoot);
        List<string> held = orb.CustomLootBundle.PrefabLoot.ToList();
        Assert.InRange(held.Count, 4, 6);
        var possible = LootTable.Find("Loot_Chest_Wood_4")!.GetAllPossiblePrefabNames();
        Assert.All(held, name => Assert.Contains(name, possible));
        Assert.Equal(CreateReason.TapItemDropUseOrb, orb.CreatedWith);
        int Loose() => DrawnObject.GetAllDrawnObjects().Count(o => o != chest && o != orb && !o.IsDestroyed && possible.Contains(o.PrefabName));
        Assert.Equal(0, Loose());

        orb.Tapped();
        Assert.Equal(held.Count, Loose());
        FramesUntil(() => orb.IsDestroyed);
    }

    [Fact]
    public void Loose_drops_on_a_full_board_overflow_into_one_orb()
    {
        MatchObjectDefinition chest = Tappable("Chest", 1, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "3"));
        Build(4, 2);
        DrawnObject tapped = Put(chest, 0, 0);
        FillAll(m_rock);
        int rocks = Live(m_rock).Count;

        tapped.Tapped();
        Assert.Equal(rocks, Live(m_rock).Count);
        DrawnObject orb = DrawnObject.GetAllDrawnObjects().Single(o => o.HasCustomLoot);
        Assert.Equal(new[] { "Rock", "Rock", "Rock" }, orb.CustomLootBundle.PrefabLoot);
    }

    [Fact]
    public void A_gem_locked_tap_at_home_asks_for_payment_first_and_taps_normally_in_a_level()
    {
        MatchObjectDefinition box = Tappable("Lockbox", 3, ("On Tap: Create", "Rock"), ("On Tap: Creation Count", "1"), ("On Tap: Gem Cost", "5"));
        Build(6, 6);
        var spent = new List<(CurrencyID, int, string)>();
        ObjectPlay.SpendCurrency = (c, n, type) => spent.Add((c, n, type));
        ObjectPlay.IsInHomeArea = static () => true;
        DrawnObject locked = Put(box, 0, 0);

        locked.Tapped();
        var ask = Assert.IsType<ModalConfirmPurchaseDefinition>(Assert.Single(PopupManager.ModalDialogs));
        Assert.Equal((CurrencyID.Premium, 5), (ask.CurrencyType, ask.Cost));
        Assert.Same(box, ask.FocalObjectDefinition);
        Assert.True(ask.ShowRaysForFocalObject);
        Assert.Equal(3, locked.m_tapsLeft);
        Assert.Empty(Live(m_rock));

        // Confirming without the gems charges nothing and unlocks nothing.
        ObjectPlay.CanAfford = static (_, _) => false;
        ask.ConfirmCallback!();
        Assert.True(Reported("Somehow confirmed a tap unlock payment when it wasn't affordable. Cost: 5 Premium"));
        Assert.Empty(spent);
        Assert.True(locked.OnTapRequiresPayment);

        ObjectPlay.CanAfford = static (_, _) => true;
        ask.ConfirmCallback!();
        Assert.Equal(new[] { (CurrencyID.Premium, 5, "unlock") }, spent);
        Assert.False(locked.OnTapRequiresPayment);
        locked.Tapped();
        Assert.Equal((2, 1), (locked.m_tapsLeft, Live(m_rock).Count));
        Assert.Single(PopupManager.ModalDialogs);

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

    [Fact]
    public void Shrinking_taps_scale_the_object_down_and_the_last_tap_drops_the_bonus_loot()
    {
        MatchObjectDefinition bush = Tappable("Bush", 4, ("On Tap: Shrink", "x"), ("On Tap: Audio", "Tap_Rustle"),
            ("OT: Bonus Loot", "Rock"), ("OT: Bonus Loot Count", "2"));
        Build(6, 6);
        DrawnObject obj = Put(bush, 2, 2);
        System.Numerics.Vector2 full = obj.m_restingScale;

        obj.Tapped();
        obj.Tapped();
        Assert.Equal(full * 0.75f, obj.m_restingScale);
        Assert.Empty(Live(m_rock));
        obj.Tapped();
        obj.Tapped();
        Assert.Equal(full * 0.5f, obj.m_restingScale);
        Assert.Equal(2, Live(m_rock).Count);
        Assert.All(Live(m_rock), r => Assert.Equal(CreateReason.TapBonusLoot, r.CreatedWith));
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
        Assert.Equal((0, 3, 2), (obj.m_tapsLeft, always, Live(m_rock).Count));

        Frames(66);
        Assert.Equal(1, obj.m_tapsLeft);
        Frames(60);
        Assert.Equal(2, obj.m_tapsLeft);
        Assert.False(obj.TapComponent!.IsRecharging);
        Frames(120);
        Assert.Equal(2, obj.m_tapsLeft);
    }

    [Fact]
    public void Definition_helpers_create_an_instance_and_place_one_in_a_free_meta_cell_only()
    {
        TweenModule tweens = m_host.GetModule<TweenModule>() ?? m_host.AddModule(new TweenModule());
        Build(13, 12);
        Assert.Null(m_rock.CreateInstance(CreateReason.DebugTools));
        Assert.True(Reported("Trying to instantiate an object definition [] with a null prefab"));
        PrefabDB.RegisterResource("Rock", (host, parent) => new SceneObject(host, "Rock", parent));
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
        DrawnObject placed = m_rock.CreateInMetaCell(meta, false, true)!;
        Assert.Same(placed, meta.Anchor!.Occupant);
        Assert.Equal(meta.Center, placed.Position2D);
        Assert.Equal(CreateReason.InMetaCell, placed.CreatedWith);
        Assert.True(placed.CreatedDuringFreshMapLoad);
        Assert.Equal(0, ActionCount(GameActionTypeID.Create));
        Assert.True(Anim.IsPlaying(placed.SceneObject, Anim.k_newObjectAppear));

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
        Assert.Equal(new[] { "created Rock", "destroyed " + obj.m_guid }, calls);

        MatchObjectDefinition broken = Def("Broken");
        broken.Event_CreatedFunction = _ => throw new InvalidOperationException("boom");
        DrawnObject survivor = Put(broken, 1, 1);
        Assert.True(survivor.IsInitialized);
        Assert.Contains(Errors, e => e.Contains("failed on Broken", StringComparison.Ordinal));
    }
}
