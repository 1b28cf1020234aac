using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.dragonbook;
using Orrowin.liveops.events;

namespace Orrowin.Benchmarks;

/// <summary>
/// The event scoring runs for every game action raised anywhere. Outside a playable event level a batch of
/// 100,000 actions must cost tens of nanoseconds each and allocate nothing. Inside, the points of an action
/// come from the event's rules: here 20 rules of 5 factors each (the scored action's rule last, every factor
/// filtered by category, item level and breed rarity) against a breed table of 60 breeds, whose rarity is
/// looked up by id, not searched.
/// </summary>
[MemoryDiagnoser]
public class EventScoringBenchmarks
{
    private const int k_actions = 100_000;

    private GameContext m_game = null!;
    private GameContext m_noEvent = null!;
    private MatchObjectDefinition m_target = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_game = new GameContext();
        m_noEvent = new GameContext();
        using GameContext.Scope inGame = m_game.Enter();
        var breeds = new DragonBreed[60];
        for (int i = 0; i < breeds.Length; i++)
        {
            breeds[i] = new DragonBreed("Chain/Breed_" + i, "Harvester", (RarityID)(1 + (i % 8)), "", i);
        }
        GameData.breeds = breeds;
        QoLiveEventResponse record = new()
        {
            ID = "Bench_1",
            Name = "Level_Event_Frost",
            TeaserStartDateTimestamp = 1,
            StartDateTimestamp = 2,
            EndDateTimestamp = 3,
            RewardData = new LiveEventRewardRO("r", [new LiveEventRewardTierRO(10, "Chest_Wood_1"), new LiveEventRewardTierRO(30, "Chest_Wood_1"), new LiveEventRewardTierRO(60, "Chest_Wood_1")]),
            CustomParameters = new QoEventCustomData { levelName = "Level_Event_Frost", actionRewards = [] },
        };
        for (int r = 0; r < 20; r++)
        {
            var factors = new List<QoeventActionRewardMultiplier>();
            for (int m = 0; m < 5; m++)
            {
                factors.Add(new QoeventActionRewardMultiplier { Category = CategoryID.Dragons, Level = m, BreedRarity = (RarityID)(1 + (m % 8)), CurrencyMultiplier = 2 });
            }
            record.CustomParameters.actionRewards.Add(new QoEventActionReward { Action = r == 19 ? GameActionTypeID.Match : GameActionTypeID.Activate, Multipliers = factors });
        }
        QoEventManager.CurrentDefinition = new QoEventDefinition(record, static () => DateTime.UnixEpoch);
        QoEventManager.SetEventFetchStatus(QoEventManager.EventFetchStatus.Success);
        m_target = new MatchObjectDefinition { PrefabName = "Dragon_Breed_59_3", ItemLevel = 3, m_locKey_Chain = "Chain/Breed_59", Categories = [CategoryID.Dragons] };
    }

    /// <summary>Actions raised with no event defined (the first test ends the handler).</summary>
    [Benchmark(OperationsPerInvoke = k_actions)]
    public void OutsideTheEventLevel()
    {
        using GameContext.Scope inGame = m_noEvent.Enter();
        for (int i = 0; i < k_actions; i++)
        {
            QoEventManager.OnGameAction(GameActionTypeID.Match, null, 1);
        }
    }

    /// <summary>An event defined, the action raised outside its level: ended at the level test.</summary>
    [Benchmark(OperationsPerInvoke = k_actions)]
    public void WithAnEventOutsideItsLevel()
    {
        using GameContext.Scope inGame = m_game.Enter();
        for (int i = 0; i < k_actions; i++)
        {
            QoEventManager.OnGameAction(GameActionTypeID.Match, null, 1);
        }
    }

    /// <summary>The points of one action inside the event level: the rule found and its factors applied.</summary>
    [Benchmark(OperationsPerInvoke = k_actions)]
    public int InsideTheEventLevelPoints()
    {
        using GameContext.Scope inGame = m_game.Enter();
        int sum = 0;
        for (int i = 0; i < k_actions; i++)
        {
            sum += QoEventManager.GetActionRewardValue(GameActionTypeID.Match, m_target);
        }
        return sum;
    }
}
