/*
 * Drives a started game into its camp and checks which action a dragon takes when it decides for
 * itself, and who may hold a harvest. The constructor swaps the static random source for a queue
 * that a test fills beforehand, and switches autonomy off through a static flag. A test then
 * arranges the camp, calls a decision method directly, and compares the returned ID with the state
 * and target the dragon was left with. The last two tests leave decisions aside and call the
 * reservation and harvest methods of one flower.
 */
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.objects;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The camp dragon's decision order and chances with a scripted random source, and the harvest reservations,
/// on the real camp.
/// </summary>
public sealed class DragonDecisionTests : IDisposable
{
    private readonly GameDriver m_game = GameDriver.Start();
    /// <summary>
    /// The random source set in the constructor reads this queue at each call, so draws added later
    /// count, in the order the decision asks for them.
    /// </summary>
    private readonly Queue<float> m_draws = new();

    /// <summary>
    /// xUnit builds a new instance for each test and table row, so each starts with its own game
    /// and an empty queue.
    /// </summary>
    public DragonDecisionTests()
    {
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(2);
        // Scripted draws first; a middling value once the script runs out.
        CreatureRandom.Next01 = () => m_draws.Count > 0 ? m_draws.Dequeue() : 0.5f;
        Monster.Cheat_AllAutonomyOn = false; // the table makes every decision itself
    }

    public void Dispose()
    {
        m_game.Dispose();
    }

    /// <summary>
    /// Looked up again on each read, and it fails unless exactly one dragon exists, so read it
    /// before creating others.
    /// </summary>
    private Monster Dragon => Assert.Single(Monster.Monsters);

    private DrawnObject Put(string prefab, System.Numerics.Vector2 near) =>
        DrawnObject.CreateInFreeCell(prefab, near, false, CreateReason.Default)!;

    /// <summary>
    /// Rows sit on both sides of each limit. With the dragon itself counted, 15 extras make 16
    /// active and allow the relax draw, while 14 make 15 and skip it. In the crowded camp 0.33
    /// relaxes; 0.34 does not, so the second draw, 0.3, goes to building. A build draw of 0.3
    /// builds and 0.31 harvests.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int, int, float[], DragonDecisionID> Cases => new()
    {
        // name, breakable in range, homes, a site to build, actions left, extra active dragons, draws, decision
        { "a breakable in range comes first, even when tired", true, true, true, 0, 20, [], DragonDecisionID.Attack },
        { "tired: to sleep in a home", false, true, true, 0, 0, [], DragonDecisionID.Sleep },
        { "tired without a home: filler", false, false, true, 0, 0, [], DragonDecisionID.Wander },
        { "crowded camp: relax at the chance", false, true, true, 1, 15, [0.33f], DragonDecisionID.Relax },
        { "crowded camp: past the chance builds", false, true, true, 1, 15, [0.34f, 0.3f], DragonDecisionID.Build },
        { "15 active: no relax draw", false, true, true, 1, 14, [0.3f], DragonDecisionID.Build },
        { "nothing to build: the draw is spent and it harvests", false, true, false, 1, 0, [0.3f], DragonDecisionID.Harvest },
        { "non-builder past the build chance harvests", false, true, true, 1, 0, [0.31f], DragonDecisionID.Harvest },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_decision_takes_the_first_branch_that_matches(string name, bool breakable, bool homes, bool site, int actions,
        int extraActive, float[] draws, DragonDecisionID expected)
    {
        // The name only labels the row in the test report.
        Assert.NotNull(name);
        Monster dragon = Dragon;
        if (breakable)
        {
            Put("Boulder_1", dragon.Position2D);
        }
        if (!homes)
        {
            // Loops over a copy, since destroying a hut can change the category's own collection
            // during the loop.
            foreach (DrawnObject hut in DrawnObject.CategoryObjects[CategoryID.MonsterHouse].ToArray())
            {
                hut.DestroyDrawnObject(DeathReasonID.Debug);
            }
        }
        DrawnObject? building = null;
        if (site)
        {
            building = Put("Stone_1_Root", dragon.Position2D);
            Orrowin.objects.components.Component_Constructible.GetOrAdd(building)!.Init(building.MatchDefinition!, 0f, 0f, 5f, 0);
        }
        dragon.m_workCapacityLeft = actions;
        // Adding the same dragon repeatedly raises the active count without creating others, which
        // would compete for targets and break the single-dragon lookup.
        for (int i = 0; i < extraActive; i++)
        {
            Monster.ActiveMonsters.Add(dragon);
        }
        foreach (float d in draws)
        {
            m_draws.Enqueue(d);
        }

        Assert.Equal(expected, dragon.ChooseAnAutonomousAction());
        // An empty queue proves that each scripted draw was used. Draws past the script return 0.5
        // and are not counted.
        Assert.Empty(m_draws);
        // Wander has no case here, so its rows check the returned ID alone.
        switch (expected)
        {
            case DragonDecisionID.Harvest:
                Assert.Equal(MonsterStateID.Harvest, dragon.MonsterState);
                Assert.Contains(dragon.ActionTarget!.m_harvesters, h => ReferenceEquals(h, dragon));
                break;
            case DragonDecisionID.Attack:
                Assert.Equal(MonsterStateID.Attack, dragon.MonsterState);
                Assert.Equal("Boulder_1", dragon.ActionTarget!.PrefabName);
                break;
            case DragonDecisionID.Sleep or DragonDecisionID.Relax:
                Assert.Contains(CategoryID.MonsterHouse, dragon.ActionTarget!.MatchDefinition!.Categories!);
                break;
            case DragonDecisionID.Build:
                Assert.Same(building, dragon.ActionTarget);
                Assert.Same(dragon, Orrowin.objects.components.Component_Constructible.Of(building)!.Builder);
                break;
        }
    }

    /// <summary>
    /// The limit itself still wanders: 0.2 does, 0.21 idles.
    /// </summary>
    [Theory]
    [InlineData(0.2f, DragonDecisionID.Wander)]
    [InlineData(0.21f, DragonDecisionID.Idle)]
    public void Over_dead_land_the_filler_wanders_only_at_its_chance(float draw, DragonDecisionID expected)
    {
        Monster dragon = Dragon;
        Cell dead = m_game.Board.DeadCells.First();
        // Half a cell is added to each index, so cell (4, 7) gives grid point (4.5, 7.5), away
        // from the cell's edges.
        dragon.SetRootPosition(Board.MapGridToWorld(dead.m_xIndex + 0.5f, dead.m_yIndex + 0.5f));
        Assert.True(dragon.IsOverDeadTile());
        m_draws.Enqueue(draw);

        Assert.Equal(expected, dragon.PickFillerAction());
        Assert.Equal(expected == DragonDecisionID.Wander ? MonsterStateID.Wander : MonsterStateID.Idle, dragon.MonsterState);
    }

    [Fact]
    public void A_dragons_first_decision_in_a_game_allocates_nothing()
    {
        // Every question of the decision asked, from an enemy in range to the harvest it settles on.
        Monster dragon = Dragon;
        dragon.m_workCapacityLeft = 1;
        // Queued before the measurement starts, because growing the queue allocates.
        m_draws.Enqueue(0.3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        DragonDecisionID decision = dragon.ChooseAnAutonomousAction();
        // The counter covers this thread only and is read before the assertion runs, so the
        // assertion's own allocations stay out of the difference.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(DragonDecisionID.Harvest, decision);
        Assert.Contains(dragon, dragon.ActionTarget!.m_harvesters);
    }

    [Fact]
    public void Harvesters_are_capped_and_a_player_order_only_takes_the_place_of_an_autonomous_dragon_that_lets_go()
    {
        Monster first = Assert.Single(Monster.Monsters);
        Monster second = (Monster)DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", first.Position2D, false, CreateReason.Default)!;
        Monster third = (Monster)DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", first.Position2D, false, CreateReason.Default)!;
        m_game.Frames(1);
        // A cap of one means a single harvester fills the flower, so the next request meets a full
        // list.
        DrawnObject flower = DrawnObject.Harvestables.First(h => h.MatchDefinition!.MaxConcurrentHarvesters == 1 && h.Harvest_IsAvailable(AutonomyLevelID.Autonomous));

        // Reserving comes first; the harvest is then started on the object already reserved.
        Assert.True(flower.TryReserveForHarvest(first, AutonomyLevelID.Autonomous));
        first.InitiateHarvestOnReservedObject(flower, AutonomyLevelID.Autonomous);
        // Another autonomous dragon is refused; a player's order pushes the autonomous one out.
        Assert.False(flower.TryReserveForHarvest(second, AutonomyLevelID.Autonomous));
        Assert.True(flower.TryReserveForHarvest(second, AutonomyLevelID.UserDirected));
        second.InitiateHarvestOnReservedObject(flower, AutonomyLevelID.UserDirected);
        Assert.Same(second, Assert.Single(flower.m_harvesters));
        Assert.Equal(MonsterStateID.Idle, first.MonsterState);
        // The displaced dragon must leave the users as well as the harvesters.
        Assert.DoesNotContain(flower.m_users!, u => ReferenceEquals(u, first));
        // A list full of player-directed dragons takes no one.
        Assert.False(flower.TryReserveForHarvest(third, AutonomyLevelID.UserDirected));

        // An autonomous harvester that cannot be interrupted keeps its place: nothing is reserved over the cap.
        second.SetToIdleIfInterruptible(true);
        Assert.Empty(flower.m_harvesters);
        Assert.True(flower.TryReserveForHarvest(first, AutonomyLevelID.Autonomous));
        first.InitiateHarvestOnReservedObject(flower, AutonomyLevelID.Autonomous);
        // Setting the state directly leaves the reservation in place, so the same kind of player
        // order that succeeded above now meets a harvester that will not let go.
        first.MonsterState = MonsterStateID.Sleep;
        Assert.False(flower.TryReserveForHarvest(third, AutonomyLevelID.UserDirected));
        Assert.Same(first, Assert.Single(flower.m_harvesters));
        Assert.Same(first, Assert.Single(flower.m_users!));
    }

    [Fact]
    public void A_harvested_flower_offers_no_harvest_until_its_pause_has_passed()
    {
        DrawnObject flower = DrawnObject.Harvestables.First(h => h.Harvest_IsAvailable(AutonomyLevelID.Autonomous));
        MatchObjectDefinition def = flower.MatchDefinition!;
        // Guards the check straight after the harvest, which needs a pause that is still running.
        Assert.True(def.HarvestTimeoutSeconds > 1f);

        DrawnObject? seed = flower.Harvest();
        Assert.NotNull(seed);
        Assert.False(flower.Harvest_IsAvailable(AutonomyLevelID.Autonomous));
        // Runs a tenth of a second past the pause; a 5 second pause would take 5.1.
        m_game.Seconds(def.HarvestTimeoutSeconds + 0.1);
        Assert.True(flower.Harvest_IsAvailable(AutonomyLevelID.Autonomous));
    }
}
