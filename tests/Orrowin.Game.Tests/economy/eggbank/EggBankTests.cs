/*
 * Exercises the egg bank's rules through its static managers: filling and opening the bank, its
 * price, the random drops and egg contents, the decision cards and loading from a save. The
 * managers keep their state between calls, so the constructor resets it before each test, and a
 * test then adds the definitions, rows or settings it needs before it draws. Def registers
 * objects, Switch sets or removes the bank's setting, and Tally repeats a draw and counts the
 * results. Random behaviour is checked by frequency, so the bands must stay wide enough for the
 * number of draws.
 */
using System.Text.Json;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.eggbank;
using Orrowin.economy.shops;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.data;
using Orrowin.shell;

namespace Orrowin.Game.Tests.economy.eggbank;

/// <summary>The egg bank's model: the cap, the price, the drop counts, the egg contents, the decision cards and the mystery egg.</summary>
public sealed class EggBankTests : DataTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this reset runs
    /// before each of them. The settings context is opened and closed with nothing put in it, which
    /// gives Switch a context to write to.
    /// </summary>
    public EggBankTests()
    {
        EconomyDataLoad.ResetStaticFields();
        ContextBuilder.Create().BeginContext(OWConsts.SETTINGS__CONTEXT_KEY).EndContext();
    }

    /// <summary>
    /// Registers an object under its name, which is how the bank recognises it, and under a
    /// category if one is given, so that a content row can name the whole group. Registering the
    /// same name twice replaces the definition but adds a second entry to the category list, which
    /// would skew the even draws.
    /// </summary>
    private static MatchObjectDefinition Def(string name, string? category = null)
    {
        var def = new MatchObjectDefinition { PrefabName = name };
        MatchObjectDefinition.Definitions[name] = def;
        if (category != null)
        {
            if (!MatchObjectDefinition.CategoryObjects.TryGetValue(category, out List<MatchObjectDefinition>? list))
            {
                list = new List<MatchObjectDefinition>();
                MatchObjectDefinition.CategoryObjects[category] = list;
            }
            list.Add(def);
        }
        return def;
    }

    /// <summary>
    /// Null takes the setting away altogether, which is a different case from a variant that is
    /// present but disabled. Other values are stored as they are, so a test can pass a ready
    /// variant or raw JSON.
    /// </summary>
    private static void Switch(object? value)
    {
        if (value == null)
        {
            Context.GetInstance().RemoveData(OWConsts.SETTINGS__CONTEXT_KEY, OWConsts.AB_TEST_KEY__EGG_BANK);
        }
        else
        {
            Context.GetInstance().PutData(OWConsts.SETTINGS__CONTEXT_KEY, OWConsts.AB_TEST_KEY__EGG_BANK, value, true);
        }
    }

    /// <summary>
    /// A null draw is counted as "(none)", since a dictionary key cannot be null. A result that was
    /// never drawn has no entry, so a caller that indexes the tally directly also demands that the
    /// result came up at least once.
    /// </summary>
    private static Dictionary<string, int> Tally(int draws, Func<string?> draw)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < draws; i++)
        {
            string key = draw() ?? "(none)";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    [Fact]
    public void The_sixth_egg_goes_in_the_seventh_is_refused_and_the_mystery_egg_waits_for_a_full_bank()
    {
        int raised = 0;
        QoEggBankManager.Updated += () => raised++;
        var remaining = new List<int> { QoEggBankManager.GetRemainingEggCountForMysteryEgg() };
        // The flag is true for i = 0, 2 and 4 only, and three events are expected from six eggs:
        // an egg added with false goes in without raising Updated.
        for (int i = 0; i < 6; i++)
        {
            Assert.True(QoEggBankManager.AddEgg(i % 2 == 0));
            remaining.Add(QoEggBankManager.GetRemainingEggCountForMysteryEgg());
        }
        Assert.Equal([6, 5, 4, 3, 2, 1, 0], remaining);
        Assert.Equal(3, raised);
        Assert.False(QoEggBankManager.AddEgg(true));
        Assert.Equal(6, QoEggBankManager.GetCollectedEggsCount());
        Assert.Null(QoEggBankManager.GetEggAt(6));
        Assert.True(QoEggBankManager.HasUnopenedEggs() && QoEggBankManager.CanGetMysteryEgg());

        // Cleared so that the count below belongs to OpenBank alone, which empties the bank and
        // raises Updated once.
        raised = 0;
        QoRoyalEggBankContents full = QoEggBankManager.OpenBank();
        Assert.True(full.rewardMysteryEgg);
        Assert.Equal(Enumerable.Repeat(QoEggBankItemDefinition.InitialEgg, 6), full.prefabs);
        Assert.Equal((0, 1), (QoEggBankManager.GetCollectedEggsCount(), raised));
        // One egg short of the cap, so the second opening must come without the mystery egg.
        for (int i = 0; i < 5; i++)
        {
            QoEggBankManager.AddEgg(false);
        }
        Assert.False(QoEggBankManager.OpenBank().rewardMysteryEgg);
    }

    [Theory]
    [InlineData(false, 10, 4, 40)]
    [InlineData(true, 10, 4, 10)]
    [InlineData(true, 10, 0, 10)]
    [InlineData(false, 25, 6, 150)]
    public void The_bank_costs_its_value_flat_or_per_egg(bool flat, int value, int eggs, int cost)
    {
        // Flat pricing ignores the number of eggs and charges 10 even for an empty bank; otherwise
        // the value is multiplied, as in 25 x 6 = 150.
        Switch(new QoEggBankVariant { isEnabled = true, pricing = new QoEggBankVariant.Pricing { isFlat = flat, value = value } });
        for (int i = 0; i < eggs; i++)
        {
            QoEggBankManager.AddEgg(false);
        }
        Assert.Equal(cost, QoEggBankManager.GetCost());
    }

    [Fact]
    public void The_switch_is_off_without_a_value_and_the_settings_files_json_switches_it_or_is_reported_and_left_off()
    {
        Switch(null);
        Assert.False(QoEggBankManager.IsFeatureActive());
        Assert.Equal(0, QoEggBankManager.GetCost());

        // Clone gives an element that does not depend on the lifetime of its JsonDocument, as the
        // context holds on to it after this statement.
        Switch(JsonDocument.Parse("""{ "isEnabled": true, "pricing": { "isFlat": true, "value": 10 } }""").RootElement.Clone());
        Assert.True(QoEggBankManager.IsFeatureActive());
        Assert.Equal(10, QoEggBankManager.GetCost());

        Switch(JsonDocument.Parse("""[1, 2]""").RootElement.Clone());
        Assert.False(QoEggBankManager.IsFeatureActive());
        Assert.True(Reported("owsettingsctx.egg_bank\" is not a QoEggBankVariant"));
    }

    [Theory]
    [InlineData(new[] { 0.6f, 0.1f }, new[] { 1, 2 }, 0.3f, false)]
    [InlineData(new[] { 0.5f, 0.5f }, new[] { 1, 2 }, 0f, false)]
    [InlineData(new[] { 0.7f, 0.5f }, new[] { 1, 2 }, 0f, true)]
    public void An_event_drops_each_count_by_its_chance_and_none_by_what_is_left(float[] chances, int[] counts, float none, bool warns)
    {
        var warnings = new List<string>();
        void OnLog(Orrowin.foundation.logging.EngineLogLevel level, string text)
        {
            if (level == Orrowin.foundation.logging.EngineLogLevel.Warning)
            {
                warnings.Add(text);
            }
        }
        // The log event is static, so the handler has to come off again in the finally block, or
        // it would go on collecting during later tests.
        Orrowin.foundation.logging.EngineLog.WrittenInGame += OnLog;
        try
        {
            for (int i = 0; i < chances.Length; i++)
            {
                QoEggBankItemDropManager.AddDropRow("Daily Chest", chances[i], counts[i]);
            }
            Dictionary<string, int> tally = Tally(10000, () => QoEggBankItemDropManager.GetSpawnedEggCount(QoEggBankItemDropEvent.DailyChest).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // With chances 0.6 and 0.1 the remaining 0.3 means no egg, so about 3000 of 10000
            // draws give 0. The margin of 0.02 is at least four standard deviations here, which
            // keeps chance failures rare.
            Assert.InRange(tally.GetValueOrDefault("0") / 10000f, none - 0.02f, none + 0.02f);
            // When the chances add up to more than 1, as 0.7 + 0.5 does, the share of each count
            // is left unchecked; only the warning and the absence of empty draws are.
            if (chances.Sum() <= 1f)
            {
                Assert.InRange(tally["1"] / 10000f, chances[0] - 0.02f, chances[0] + 0.02f);
            }
            Assert.Equal(warns, warnings.Any(w => w.Contains("Check drop egg chances for event DailyChest. It appears to be more then 100% in total", StringComparison.Ordinal)));
            Assert.All(QoEggBankItemDropManager.TrySpawnEggBankItems(QoEggBankItemDropEvent.DailyChest), n => Assert.Equal(QoEggBankItemDefinition.InitialEgg, n));
        }
        finally
        {
            Orrowin.foundation.logging.EngineLog.WrittenInGame -= OnLog;
        }
    }

    [Fact]
    public void An_event_slot_or_category_with_nothing_gives_nothing_and_is_reported_once()
    {
        // "Feast" matches no event, so the row is dropped and the table stays empty for the
        // lookups that follow.
        QoEggBankItemDropManager.AddDropRow("Feast", 1f, 1);
        Assert.Empty(QoEggBankItemDropManager.DropChances);
        Assert.Empty(QoEggBankItemDropManager.TrySpawnEggBankItems(QoEggBankItemDropEvent.Zore));
        Assert.Empty(QoEggBankItemDropManager.TrySpawnEggBankItems(QoEggBankItemDropEvent.Zore));
        Assert.Single(m_errors, e => e.Contains("no row for the event Zore", StringComparison.Ordinal));

        Assert.Null(QoEggBankItemDropManager.GetEggContent(EggContentSlot.Unopened));
        // Asking for another slot in between shows that the report is remembered for Unopened even
        // after a different slot was looked up.
        Assert.Null(QoDecisionEggManager.GetEgg(EggContentSlot.Decision1));
        Assert.Null(QoEggBankItemDropManager.GetEggContent(EggContentSlot.Unopened));
        Assert.Single(m_errors, e => e.Contains("no row for the slot Unopened", StringComparison.Ordinal));

        // The row itself is accepted with an unknown name; the failure only shows when its content
        // is resolved, and both values of the flag share one report.
        QoEggBankItemDropManager.AddContentRow(EggContentSlot.Unopened, "NoSuchThings", SpecialSelector.None, 1f);
        QoEggBankEggContentData row = QoEggBankItemDropManager.GetEggContent(EggContentSlot.Unopened)!;
        Assert.Null(QoEggBankItemDropManager.ResolveContent(row, false));
        Assert.Null(QoEggBankItemDropManager.ResolveContent(row, true));
        Assert.Single(m_errors, e => e.Contains("\"NoSuchThings\" names no object", StringComparison.Ordinal));
        Assert.Null(QoEggBankItemDropManager.GetRandomMysteryEggLoot());
    }

    [Fact]
    public void A_decision_slot_of_only_decision_eggs_keeps_one_after_ten_draws_and_two_slots_of_one_category_differ()
    {
        Def(QoEggBankItemDefinition.DecisionEgg);
        QoEggBankItemDropManager.AddContentRow(EggContentSlot.Decision1, QoEggBankItemDefinition.DecisionEgg, SpecialSelector.None, 1f);
        Assert.Equal(QoEggBankItemDefinition.DecisionEgg, QoDecisionEggManager.GetEgg(EggContentSlot.Decision1));

        Def("Gem_A", "Gems");
        Def("Gem_B", "Gems");
        QoEggBankItemDropManager.AddContentRow(EggContentSlot.Decision2, "Gems", SpecialSelector.None, 1f);
        QoEggBankItemDropManager.AddContentRow(EggContentSlot.Decision3, "Gems", SpecialSelector.None, 1f);
        // Two independent draws from two gems would match half the time, so 50 passes without a
        // match cannot be luck. The reset makes each pass draw afresh, because a slot otherwise
        // keeps its candidate; the content rows belong to the other manager and stay.
        for (int i = 0; i < 50; i++)
        {
            QoDecisionEggManager.ResetStaticFields();
            string? second = QoDecisionEggManager.GetEgg(EggContentSlot.Decision2);
            string? third = QoDecisionEggManager.GetEgg(EggContentSlot.Decision3);
            Assert.NotEqual(second, third);
            // Asked again, a slot keeps its candidate.
            Assert.Equal(second, QoDecisionEggManager.GetEgg(EggContentSlot.Decision2));
        }
    }

    [Fact]
    public void Weighted_cards_follow_the_purchase_counts_three_to_one_and_are_even_without_purchases()
    {
        Def("Dragon_A", "Pets");
        Def("Dragon_B", "Pets");
        Def("Dragon_C", "Pets");
        var weighted = new QoEggBankEggContentData("Pets", SpecialSelector.PurchasedWeighted, 1f);
        var unweighted = new QoEggBankEggContentData("Pets", SpecialSelector.Purchased, 1f);

        // With no purchases each of the three dragons is expected 2000 times in 6000 draws.
        Dictionary<string, int> even = Tally(6000, () => QoEggBankItemDropManager.ResolveContent(weighted, true));
        Assert.All(new[] { "Dragon_A", "Dragon_B", "Dragon_C" }, n => Assert.InRange(even[n], 1800, 2200));

        PurchaseHistoryManager.InitFromSaveData(new Dictionary<string, int> { ["Dragon_A"] = 3, ["Dragon_B"] = 1 });
        // Counts of 3 and 1 should give about 6000 and 2000 of the 8000 draws, and a dragon with
        // no purchases must not appear at all.
        Dictionary<string, int> byCount = Tally(8000, () => QoEggBankItemDropManager.ResolveContent(weighted, true));
        Assert.False(byCount.ContainsKey("Dragon_C"));
        Assert.InRange(byCount["Dragon_A"] / (double)byCount["Dragon_B"], 2.6, 3.4);
        // Purchased without weighting asks only whether something was bought, so 3 and 1 count the
        // same and the ratio is near 1.
        Dictionary<string, int> once = Tally(8000, () => QoEggBankItemDropManager.ResolveContent(unweighted, true));
        Assert.InRange(once["Dragon_A"] / (double)once["Dragon_B"], 0.85, 1.15);
        // An unopened egg does not weigh by purchases.
        Assert.True(Tally(3000, () => QoEggBankItemDropManager.ResolveContent(weighted, false)).ContainsKey("Dragon_C"));
    }

    [Fact]
    public void A_submitted_choice_opens_the_decision_egg_and_forgets_the_cards_while_closing_keeps_them()
    {
        Def("Gem_A", "Gems");
        Def("Gem_B", "Gems");
        Def("Gem_C", "Gems");
        foreach (EggContentSlot slot in new[] { EggContentSlot.Decision1, EggContentSlot.Decision2, EggContentSlot.Decision3 })
        {
            QoEggBankItemDropManager.AddContentRow(slot, "Gems", SpecialSelector.None, 1f);
        }
        QoEggBankManager.AddEgg(false);
        QoEggBankItemDefinition egg = QoEggBankManager.GetEggAt(0)!;
        QoEggBankManager.Open(egg, QoEggBankItemDefinition.DecisionEgg);
        Assert.True(QoEggBankManager.HasDecisionEggs());
        // Submit writes the chosen card into this egg, so it has to be set before the choice is
        // submitted.
        QoDecisionEggManager.ProcessedEgg = egg;
        string?[] cards = [QoDecisionEggManager.GetEgg(EggContentSlot.Decision1), QoDecisionEggManager.GetEgg(EggContentSlot.Decision2), QoDecisionEggManager.GetEgg(EggContentSlot.Decision3)];
        // Three slots share a category of exactly three gems, so distinct cards use up the whole
        // category.
        Assert.Equal(3, cards.Distinct().Count());
        // Nothing is selected yet, so there is no choice to submit.
        Assert.False(QoDecisionEggManager.Submit());

        int selections = 0;
        QoDecisionEggManager.Updated += () => selections++;
        QoDecisionEggManager.Select(EggContentSlot.Decision2);
        // Selecting the slot that is already selected raises no second event, and the count still
        // stands at 1 after Submit, which raises none either.
        QoDecisionEggManager.Select(EggContentSlot.Decision2);
        Assert.Equal(1, selections);
        Assert.Equal(cards[1], QoDecisionEggManager.GetEgg(EggContentSlot.Decision2));
        Assert.True(QoDecisionEggManager.Submit());
        Assert.Equal((cards[1], EggContentSlot.None, 1), (egg.Name, QoDecisionEggManager.SelectedSlot, selections));
        Assert.False(QoEggBankManager.HasDecisionEggs());
    }

    [Fact]
    public void The_mystery_egg_rolls_a_row_by_weight_with_a_count_from_its_range()
    {
        QoEggBankItemDropManager.MysteryEggLoots.Add(new QoEggBankMysteryEggLootData("m1", "Coin", 1, new Orrowin.foundation.collections.RangeI(2, 4)));
        // With a single row in the table only the count can vary, and both ends of the range 2 to
        // 4 must turn up.
        Dictionary<string, int> counts = Tally(600, () => QoEggBankItemDropManager.GetRandomMysteryEggLoot()!.count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(["2", "3", "4"], counts.Keys.Order());
        QoEggBankItemDropManager.MysteryEggLoots.Add(new QoEggBankMysteryEggLootData("m2", "Stone", 3, new Orrowin.foundation.collections.RangeI(1, 1)));
        // Weights 1 and 3 should give about 1000 Coin and 3000 Stone in 4000 draws.
        Dictionary<string, int> rows = Tally(4000, () => QoEggBankItemDropManager.GetRandomMysteryEggLoot()!.prefabId);
        Assert.InRange(rows["Stone"] / (double)rows["Coin"], 2.6, 3.4);
    }

    [Fact]
    public void A_saved_bank_keeps_its_first_six_known_names_in_order()
    {
        Def(QoEggBankItemDefinition.InitialEgg);
        Def("Gem_A");
        // The list is cut to six names before unknown ones are left out, so Lost_Thing uses up a
        // place: of eight names six are considered and five eggs remain. Changing that order would
        // let a sixth egg in.
        QoEggBankManager.LoadEggsFromSaveData(["Gem_A", "Lost_Thing", "JeweledEggNormal", "Gem_A", "Gem_A", "Gem_A", "Gem_A", "Gem_A"]);
        Assert.Equal(["Gem_A", "JeweledEggNormal", "Gem_A", "Gem_A", "Gem_A"], QoEggBankManager.CollectedEggs.Select(e => e.Name));
        Assert.True(Reported("Tried to load more than MaxEggs from save data, count=8"));
        Assert.True(Reported("Egg with no object definition left out: Lost_Thing"));
    }
}
