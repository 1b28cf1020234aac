/*
 * Checks how many points an action earns under the current event.
 * QoEventManager.GetActionRewardValue finds the rule for the action in CurrentDefinition, drops
 * the factors whose filters don't fit the object or combo step, and combines the rest in list
 * order. WithRule makes an event with a single rule current, so a test has to enter a fresh
 * GameContext first and then set its breeds and its rule. F and Object build the two sides that
 * are matched against each other.
 */
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.dragonbook;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>The points rules of an event: which factors of an action's rule apply to an object, and how they combine.</summary>
public sealed class EventScoringRuleTests
{
    /// <summary>
    /// The defaults filter nothing, so F(2) fits any object and a case names just the filter it is
    /// about.
    /// </summary>
    private static QoeventActionRewardMultiplier F(int factor, string? prefab = null, int level = 0, CategoryID category = CategoryID.ANY,
        RarityID rarity = RarityID.NONE, int step = 0) =>
        new() { CurrencyMultiplier = factor, PrefabName = prefab, Level = level, Category = category, BreedRarity = rarity, ActionStep = step };

    /// <summary>A current event whose only rule scores <paramref name="action"/> with <paramref name="factors"/>.</summary>
    private static void WithRule(GameActionTypeID action, params QoeventActionRewardMultiplier[]? factors)
    {
        QoLiveEventResponse record = EventRecords.Record();
        record.CustomParameters!.actionRewards = [new QoEventActionReward { Action = action, Multipliers = factors?.ToList() }];
        // The clock stands at 2500, between the record's start at 2000 and its end at 3000, so the
        // event is live while points are counted.
        QoEventManager.CurrentDefinition = new QoEventDefinition(record, EventRecords.At(2500));
    }

    /// <summary>
    /// The chain key is what ties an object to a breed, and through it to a rarity; the default
    /// matches neither breed the test sets up.
    /// </summary>
    private static MatchObjectDefinition Object(string prefab = "Flower", int level = 1, string chain = "", params CategoryID[] categories) =>
        new() { PrefabName = prefab, ItemLevel = level, m_locKey_Chain = chain, Categories = categories.ToList() };

    /// <summary>
    /// Filters are tested on both sides, fitting and not fitting. For template X, F(2) gives 2 and
    /// F(5) multiplies it to 10; for Y the second factor is skipped and 2 stands. Where no factor
    /// fits, the result is 0, not 1.
    /// </summary>
    public static TheoryData<string, QoeventActionRewardMultiplier[], MatchObjectDefinition, int> Cases => new()
    {
        // The first matching factor sets the value, every further one multiplies it.
        { "plain factor only", [F(2), F(5, prefab: "X")], Object("Y"), 2 },
        { "the named template multiplies", [F(2), F(5, prefab: "X")], Object("X"), 10 },
        { "a named template alone", [F(5, prefab: "X")], Object("X"), 5 },
        { "item level 2 is not level 3", [F(4, level: 2)], Object(level: 3), 0 },
        { "item level 2", [F(4, level: 2)], Object(level: 2), 4 },
        { "level 0 matches any", [F(4, level: 0)], Object(level: 7), 4 },
        { "category held", [F(3, category: CategoryID.Eggs)], Object(categories: [CategoryID.Eggs, CategoryID.Dragons]), 3 },
        { "category not held", [F(3, category: CategoryID.Eggs)], Object(categories: [CategoryID.Dragons]), 0 },
        { "breed of that rarity", [F(1), F(2, rarity: RarityID.Rare)], Object(chain: "Chain/Azure"), 2 },
        { "breed of another rarity", [F(1), F(2, rarity: RarityID.Rare)], Object(chain: "Chain/Crimson"), 1 },
        { "no breed at all", [F(2, rarity: RarityID.Rare)], Object(chain: "Chain/Unknown"), 0 },
        // A zero factor sets 0; the next matching factor starts again from its own value.
        { "zero then a factor", [F(3), F(0), F(7)], Object(), 7 },
        { "zero last", [F(3), F(0)], Object(), 0 },
        { "no factors", [], Object(), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Points_per_unit_follow_the_factors_that_match_the_object(string what, QoeventActionRewardMultiplier[] factors, MatchObjectDefinition target, int expected)
    {
        using GameContext.Scope game = new GameContext().Enter();
        // Azure is Rare and Crimson is Common, so a Rare factor doubles the first and passes over
        // the second. "Chain/Unknown" has no row here and therefore no rarity to match.
        GameData.breeds = [new DragonBreed("Chain/Azure", "Defender", RarityID.Rare, "", 1), new DragonBreed("Chain/Crimson", "Harvester", RarityID.Common, "", 2)];
        WithRule(GameActionTypeID.Match, factors);
        // Assert.True is used so that the case's label appears when a row fails.
        Assert.True(expected == QoEventManager.GetActionRewardValue(GameActionTypeID.Match, target), what);
    }

    [Theory]
    [InlineData(4, 10)]
    [InlineData(5, 20)]
    [InlineData(3, 0)]
    public void A_combo_step_earns_the_factors_of_its_step(int step, int expected)
    {
        using GameContext.Scope game = new GameContext().Enter();
        WithRule(GameActionTypeID.MatchCombo, F(10, step: 4), F(20, step: 5));
        // Passing a step instead of an object selects the combo scoring. Step 3 has no factor of
        // its own and earns 0.
        Assert.Equal(expected, QoEventManager.GetActionRewardValue(GameActionTypeID.MatchCombo, step));
        // Step 0 applies to every step, and the object filters play no part in a combo.
        WithRule(GameActionTypeID.MatchCombo, F(2, step: 0, prefab: "Nothing"), F(10, step: 4));
        // At step 4 both factors apply, 2 times 10; at steps 3 and 5 just the general one does.
        Assert.Equal(step == 4 ? 20 : 2, QoEventManager.GetActionRewardValue(GameActionTypeID.MatchCombo, step));
    }

    [Fact]
    public void An_action_without_a_rule_or_without_an_event_earns_nothing()
    {
        using GameContext.Scope game = new GameContext().Enter();
        // This must come before the first WithRule, while the new context still has no current
        // event.
        Assert.Equal(0, QoEventManager.GetActionRewardValue(GameActionTypeID.Match, Object()));
        WithRule(GameActionTypeID.Match, F(5));
        Assert.Equal(0, QoEventManager.GetActionRewardValue(GameActionTypeID.Match5Groups, Object()));
        // A bare null is taken as the params array itself, so the rule exists but its Multipliers
        // list is null.
        WithRule(GameActionTypeID.Match, null);
        Assert.Equal(0, QoEventManager.GetActionRewardValue(GameActionTypeID.Match, Object()));
        // Factors that overflow stop at the largest count.
        WithRule(GameActionTypeID.Match, F(100_000), F(100_000));
        // 100,000 times 100,000 is 10,000,000,000, well past the int limit of 2,147,483,647; plain
        // int arithmetic would wrap to an unrelated number.
        Assert.Equal(int.MaxValue, QoEventManager.GetActionRewardValue(GameActionTypeID.Match, Object()));
    }
}
