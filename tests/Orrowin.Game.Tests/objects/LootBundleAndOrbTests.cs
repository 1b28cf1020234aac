/*
 * Checks what loot bundles hold and what the orbs that carry them show and drop. A bundle keeps
 * plain names in PrefabLoot and whole object records in InstanceLoot, and indexes run through the
 * names first and then the instances. Adding by name, merging and restoring from a save treat
 * held-only objects differently, so items have to be defined before a bundle is built from their
 * names. Orb tests also need the orb definition registered before an orb is created.
 */
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.objects;
using static Orrowin.Game.Tests.objects.TapTests;

namespace Orrowin.Game.Tests.objects;

/// <summary>Loot bundles (contents, rarest item, confirmations, sell value, save form, drops) and loot orbs (look, self-fill).</summary>
public sealed class LootBundleAndOrbTests : ObjectTestBase
{
    /// <summary>
    /// The orb looks expected below depend on rarity colours being on; with them off a Rare orb
    /// would have the first look instead of the third.
    /// </summary>
    public LootBundleAndOrbTests() => Orrowin.shell.Game.ShowOrbColor = true;

    public override void Dispose()
    {
        Orrowin.shell.Game.ShowOrbColor = true;
        base.Dispose();
    }

    /// <summary>
    /// Strength is what coins sell for and what a vault adds to the coin cap, so it stays 0 for
    /// items where neither matters.
    /// </summary>
    private static MatchObjectDefinition Item(string name, RarityID rarity, int level, float strength = 0f, params CategoryID[] categories)
    {
        MatchObjectDefinition def = Def(name);
        def.Rarity = new Rarity { Rareness = rarity };
        def.ItemLevel = level;
        def.Strength = strength;
        def.Categories = categories.ToList();
        return def;
    }

    /// <summary>
    /// AddLoot sorts each name as it is added: an item marked DisallowAsPrefabLoot becomes an
    /// instance, while other names, unknown ones included, stay names.
    /// </summary>
    private static LootBundle Bundle(params string[] names)
    {
        var bundle = new LootBundle();
        foreach (string name in names)
        {
            bundle.AddLoot(name);
        }
        return bundle;
    }

    [Fact]
    public void A_held_only_object_becomes_an_instance_by_name_but_stays_a_name_through_merge_and_returns_as_an_instance_from_a_save()
    {
        Item("Dragon", RarityID.Rare, 1).DisallowAsPrefabLoot = true;
        Item("Coin", RarityID.Common, 1);
        LootBundle bundle = Bundle("Coin", "Dragon");
        Assert.Equal(["Coin"], bundle.PrefabLoot);
        Assert.Equal("Dragon", Assert.Single(bundle.InstanceLoot).m_prefabName);

        var merged = new LootBundle();
        merged.Merge(Bundle("Coin"));
        var other = new LootBundle();
        // Going to the list directly skips the conversion AddLoot makes, so the held-only object
        // is still a plain name when it is merged.
        other.PrefabLoot.Add("Dragon");
        merged.Merge(other);
        Assert.Equal(["Coin", "Dragon"], merged.PrefabLoot);

        // Restoring from the save form does convert, so the same item now comes back as an
        // instance.
        var restored = new LootBundle(merged.GetSaveDataObject());
        Assert.Equal(["Coin"], restored.PrefabLoot);
        Assert.Equal(["Dragon"], restored.InstanceLoot.Select(i => i.m_prefabName));
        Assert.All(restored.InstanceLoot, i => Assert.True(i.m_retained));
        Assert.Equal(["Coin", "Dragon"], restored.GetAllItems());
    }

    /// <summary>
    /// In the first row b and c are both Rare and c wins on level 2 against 1, hence index 2. In
    /// the last row x has no definition and leaves a at index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, RarityID.Rare, 2)]
    [InlineData(new[] { "a", "c", "b" }, RarityID.Rare, 1)]
    [InlineData(new[] { "a", "x" }, RarityID.Common, 0)]
    public void The_rarest_item_wins_a_higher_level_breaks_a_tie_and_unknown_items_are_skipped(string[] names, RarityID rarity, int index)
    {
        Item("a", RarityID.Common, 3);
        Item("b", RarityID.Rare, 1);
        Item("c", RarityID.Rare, 2);
        Assert.Equal((rarity, index), Bundle(names).QueryHighestLvPrefabIndex());
    }

    [Fact]
    public void An_instance_counts_after_the_names_and_only_a_higher_level_of_its_rarity_replaces_it()
    {
        Item("a", RarityID.Common, 3);
        Item("e1", RarityID.Epic, 2).DisallowAsPrefabLoot = true;
        Item("e2", RarityID.Epic, 2).DisallowAsPrefabLoot = true;
        Item("e3", RarityID.Epic, 4).DisallowAsPrefabLoot = true;
        // The two names take indexes 0 and 1, so e1 is 2 and e2 is 3. They tie on rarity and
        // level, and the earlier one stays.
        Assert.Equal((RarityID.Epic, 2), Bundle("a", "a", "e1", "e2").QueryHighestLvPrefabIndex());
        // e3 has level 4 against 2 and takes over at index 4.
        Assert.Equal((RarityID.Epic, 4), Bundle("a", "a", "e1", "e2", "e3").QueryHighestLvPrefabIndex());
        Assert.Equal("e3", Bundle("a", "a", "e1", "e2", "e3").GetPrefabAtIndex(4));
    }

    [Fact]
    public void Selling_asks_above_4_items_or_above_rare_and_coins_sell_for_their_whole_strength()
    {
        Item("Common", RarityID.Common, 1);
        Item("Epic", RarityID.Epic, 1);
        Item("Coin", RarityID.Common, 1, 12.7f, CategoryID.Coins);
        // Five Common items ask because of their number, four do not, and four ask again once one
        // of them is Epic.
        Assert.True(Bundle("Common", "Common", "Common", "Common", "Common").NeedSellConfirm());
        Assert.False(Bundle("Common", "Common", "Common", "Common").NeedSellConfirm());
        Assert.True(Bundle("Common", "Common", "Common", "Epic").NeedSellConfirm());
        Assert.Equal(12, Bundle("Coin").GetSellValueOfLoot());
        // Each coin is cut to 12 before adding, which gives 24; adding first would give 25.4. The
        // unknown name is worth nothing.
        Assert.Equal(24, Bundle("Coin", "Unknown", "Coin").GetSellValueOfLoot());
    }

    /// <summary>
    /// The look steps up at sums such as 3 and 5 and stays at the sixth for 20 and beyond. In these
    /// rows the high-level sound goes with sum 5 and above, not with 3.
    /// </summary>
    [Theory]
    [InlineData(0, "Loot_Orb_1_Root", false)]
    [InlineData(2, "Loot_Orb_1_Root", false)]
    [InlineData(3, "Loot_Orb_2_Root", false)]
    [InlineData(5, "Loot_Orb_3_Root", true)]
    [InlineData(20, "Loot_Orb_6_Root", true)]
    [InlineData(21, "Loot_Orb_6_Root", true)]
    public void The_item_level_sum_picks_the_orb_template_and_the_high_level_sound(int sum, string template, bool highSound)
    {
        Assert.Equal(template, LootOrb.GetDesiredOrbSpritePrefabName(sum, out bool sound));
        Assert.Equal(highSound, sound);
    }

    /// <summary>
    /// Premium and Event lie past the sixth look and are held at it, while NONE falls back to the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(RarityID.Rare, true, "Loot_Orb_3_Root")]
    [InlineData(RarityID.Rare, false, "Loot_Orb_1_Root")]
    [InlineData(RarityID.Premium, true, "Loot_Orb_6_Root")]
    [InlineData(RarityID.Event, true, "Loot_Orb_6_Root")]
    [InlineData(RarityID.NONE, true, "Loot_Orb_1_Root")]
    public void Orb_colours_follow_the_rarity_and_rarities_past_the_six_looks_take_the_last(RarityID rarity, bool colours, string look)
    {
        Assert.Equal(look, LootOrb.OrbLookFor(rarity, colours));
    }

    private MatchObjectDefinition OrbDefinition()
    {
        MatchObjectDefinition orb = Def(LootOrb.k_orbTemplate);
        orb.Categories = [CategoryID.LootOrbs];
        // A tap creates two Filler items and then ends the orb. An empty orb fills itself from
        // this same row, which is where its two Fillers come from.
        orb.TapBehavior = TapRow(("On Tap: Create", "Filler"), ("On Tap: Creation Count", "2"), ("On Tap: Die", "x"));
        orb.NumTaps = new RangeI(1, 1);
        // LootOrb.Create takes no definition from its caller, so this has to be set before any orb
        // is made.
        Orrowin.objects.DrawnObject.s_lootOrbDefinition = orb;
        return orb;
    }

    [Fact]
    public void An_orb_from_a_bundle_shows_its_rare_item_and_an_empty_orb_fills_itself_before_its_first_frame()
    {
        OrbDefinition();
        Item("Filler", RarityID.Common, 1);
        Item("RareL2", RarityID.Rare, 2);
        Item("CommonL5", RarityID.Common, 5);
        Build(4, 4);

        LootBundle source = Bundle("CommonL5", "RareL2");
        DrawnObject orb = LootOrb.Create(source, CreateReason.Default)!;
        // The contents move into the orb instead of being shared, leaving the source bundle empty.
        Assert.Equal(0, source.Count);
        orb.SetRootPosition(Cell(0, 0));
        Frames(2);
        LootOrb look = orb.SceneObject.GetComponent<LootOrb>()!;
        // Rarity goes before level: the Rare item of level 2 at index 1 beats the Common one of
        // level 5.
        Assert.Equal((RarityID.Rare, 1), (look.Rarity, look.m_lootSpriteIndex));
        Assert.Equal("Loot_Orb_3_Root", orb.Renderer!.Sprite);
        Assert.Equal("RareL2", orb.LootOrbContentsSprite);
        Assert.Equal("2", orb.LootOrbCountText);
        Assert.Equal(["CommonL5", "RareL2"], orb.CustomLootBundle.GetAllItems());

        // Filled after its first frame: the look follows within the frame.
        int before = look.LookRefreshes;
        LootOrb.AddTreasure(orb, "Filler");
        Frames(1);
        // One added item causes exactly one refresh.
        Assert.Equal(before + 1, look.LookRefreshes);
        Assert.Equal("3", orb.LootOrbCountText);

        // Nothing is put into this orb, so all it holds after its first frames is its own doing.
        DrawnObject empty = LootOrb.Create(new LootBundle(), CreateReason.Default)!;
        empty.SetRootPosition(Cell(1, 1));
        Frames(2);
        Assert.Equal(["Filler", "Filler"], empty.CustomLootBundle.GetAllItems());
    }

    [Fact]
    public void An_unknown_item_heading_a_bundle_is_skipped_and_an_item_without_room_waits_its_turn()
    {
        OrbDefinition();
        MatchObjectDefinition rock = Item("Rock", RarityID.Common, 1);
        Build(3, 2);
        DrawnObject orb = LootOrb.Create(Bundle("Ghost", "Rock", "Rock"), CreateReason.Default)!;
        orb.SetRootPosition(Cell(0, 0));
        // Initialised by hand so that the orb is set up before its bundle is asked to drop
        // anything.
        orb.MainInitialization();
        Frames(1);
        DrawnObject? first = orb.CustomLootBundle.TryDrop_CheckFreeCells();
        Assert.Equal("Rock", first?.PrefabName);
        // The dropped rock is taken away again; what matters from here on is what is left in the
        // bundle.
        first!.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        // The unknown name heads the list and is met on every drop, yet it is reported once; the
        // count is checked again after the second try.
        Assert.Equal(1, ReportCount("A loot bundle holds Ghost, which is no object; it is kept and skipped."));
        Assert.Equal(["Ghost", "Rock"], orb.CustomLootBundle.PrefabLoot);

        // The board fills up: the last rock waits in the orb, the unknown name stays.
        FillAll(rock);
        // With no free cell nothing is created and the rock is not used up.
        Assert.Null(orb.CustomLootBundle.TryDrop_CheckFreeCells());
        Assert.Equal(["Ghost", "Rock"], orb.CustomLootBundle.PrefabLoot);
        Assert.Equal(1, ReportCount("A loot bundle holds Ghost"));
    }

    [Fact]
    public void A_table_drop_needs_room_and_a_radius_drop_lands_next_to_its_originator()
    {
        MatchObjectDefinition rock = Item("Rock", RarityID.Common, 1);
        MatchObjectDefinition spawner = Item("Spawner", RarityID.Common, 1);
        var table = new LootTable("Rock", "Rocks");
        LootTable.Register(table);
        Build(5, 5);
        DrawnObject origin = Put(spawner, 2, 2);

        DrawnObject? near = table.TryDropWithinRadius(origin, 1, false);
        Assert.NotNull(near);
        Assert.Equal("Rock", near!.PrefabName);
        // Radius 1 around cell (2, 2) is the block from 1 to 3 both ways. The spawner fills the
        // middle, so a match means one of the eight cells around it.
        bool ringOfOne = Enumerable.Range(1, 3).Any(x => Enumerable.Range(1, 3).Any(y => ReferenceEquals(m_board.CellAt(x, y)?.Occupant, near)));
        Assert.True(ringOfOne, "dropped at " + near.Position2D + " from " + origin.Position2D);

        DrawnObject? made = table.TryDrop_CheckFreeCells(origin, CreateReason.TapItemDrop);
        Assert.Equal(CreateReason.TapItemDrop, made!.CreatedWith);
        // Taken away at once, so that the board is then filled by FillAll alone.
        made.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        FillAll(rock);
        // On a full board both kinds of drop return null instead of placing the rock somewhere
        // farther off.
        Assert.Null(table.TryDrop_CheckFreeCells(origin, CreateReason.TapItemDrop));
        Assert.Null(table.TryDropWithinRadius(origin, 1, true));
    }

    [Fact]
    public void A_coin_storage_raises_the_coin_cap_while_it_stands_and_its_loss_never_sinks_it_below_the_base()
    {
        var storage = Orrowin.shell.Globals.CurrencyBaseStorageAmounts;
        // The base amounts are shared settings, so the old value is kept here and put back in the
        // last line.
        int kept = storage.TryGetValue(CurrencyID.Emblems, out int b) ? b : 0;
        storage[CurrencyID.Emblems] = 500;
        // Init comes after the base is set, so that the cap starts from 500.
        Currencies.Init();
        MatchObjectDefinition vault = Item("Vault", RarityID.Common, 1, 200f, CategoryID.CoinStorage);
        Build(3, 3);
        DrawnObject first = Put(vault, 0, 0);
        CustomCalls.Created_CurrencyStorage(first);
        // The base of 500 plus the vault's strength of 200.
        Assert.Equal(700, Currencies.GetCap(CurrencyID.Emblems));
        Currencies.Emblems = 650;
        CustomCalls.Destroyed_CurrencyStorage(first);
        // Losing the vault lowers the cap but takes no coins away: the 650 held stay, above the
        // new cap.
        Assert.Equal((500, 650), (Currencies.GetCap(CurrencyID.Emblems), Currencies.Emblems));
        // A second loss of the same vault asks for 500 - 200 = 300, which is refused and reported,
        // and the cap stays at the base.
        CustomCalls.Destroyed_CurrencyStorage(first);
        Assert.Equal(500, Currencies.GetCap(CurrencyID.Emblems));
        Assert.True(Reported("Trying to reduce currency cap below the base starting value: Emblems. Request cap: 300"));
        Currencies.ResetStaticFields();
        storage[CurrencyID.Emblems] = kept;
    }

    [Fact]
    public void A_bundle_goes_through_its_binary_record_with_names_instances_and_a_currency_remainder()
    {
        Item("Coin", RarityID.Common, 1);
        Item("Dragon", RarityID.Rare, 1).DisallowAsPrefabLoot = true;
        Build(3, 3);
        DrawnObject overflow = Put(Item("Overflow", RarityID.Common, 1), 1, 1);
        // The remainder is kept in a table beside the object and not in it, so it survives only if
        // the record carries it along.
        Orrowin.shell.Globals.s_remainderInfo.AddOrUpdate(overflow, new Orrowin.shell.Globals.RemainderInfo(12f, "x12"));
        LootBundle bundle = Bundle("Coin", "Dragon");
        bundle.AddLoot(SaveData_DrawnObjectSeam.FromInstance(overflow));

        using var stream = new MemoryStream();
        // The writer is closed before the bytes are read, so that all it has written is in the
        // stream; ToArray works on a memory stream even after it is closed.
        using (var w = new Orrowin.save.records.QoBinaryWriter(stream))
        {
            bundle.GetSaveDataObject().Write(w);
        }
        var read = new Orrowin.save.records.SaveData_LootBundle();
        read.Read(new Orrowin.save.records.QoBinaryReader(stream.ToArray()));
        var back = new LootBundle(read);
        Assert.Equal(["Coin", "Dragon", "Overflow"], back.GetAllItems());
        // Index 1, because Dragon became the first instance when it was added by name.
        DrawnObject remade = back.InstanceLoot[1].LoadFromSave_Entity()!;
        Assert.Equal("Overflow", remade.PrefabName);
        // The remade object is a new one, so its remainder must have been entered again under it
        // as the key.
        Assert.True(Orrowin.shell.Globals.s_remainderInfo.TryGetValue(remade, out Orrowin.shell.Globals.RemainderInfo? info));
        Assert.Equal("x12", info!.Label);
    }

    [Fact]
    public void An_orb_made_from_an_object_holds_its_record_where_the_object_stood()
    {
        OrbDefinition();
        MatchObjectDefinition statue = Item("Statue", RarityID.Epic, 3);
        Build(3, 3);
        DrawnObject held = Put(statue, 1, 1);
        DrawnObject orb = LootOrb.CreateFromInstance(held);
        Assert.Equal(held.Position2D, orb.Position2D);
        // The record still points at the very object it was made from, not at a copy.
        Assert.Same(held, Assert.Single(orb.CustomLootBundle.InstanceLoot).m_object);
        Frames(1);
        Assert.Equal("Loot_Orb_4_Root", orb.Renderer!.Sprite);
        // A single item is well within four, so it is the Epic rarity that asks for the
        // confirmation.
        Assert.True(orb.CustomLootBundle.NeedSellConfirm());
    }
}
