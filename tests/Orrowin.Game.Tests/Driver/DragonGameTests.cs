/*
 * Boots a whole game for each test, walks it from the world map into the camp, and watches the one
 * dragon there through frames and simulated seconds. One test leaves the dragon alone and follows
 * a harvest from decision to set-down seed; the other sends it by taps and measures its pace. Both
 * share the driver and the list of decisions, which a handler on a static event fills from the
 * moment the camp is entered.
 */
using Orrowin.creatures;
using Orrowin.objects;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The camp's dragon lives on its own through the whole game: it decides, harvests and carries.</summary>
public sealed class DragonGameTests : IDisposable
{
    private readonly GameDriver m_game = GameDriver.Start();
    private readonly List<DragonDecisionID> m_decisions = new();

    public DragonGameTests()
    {
        // Seeded before the camp is entered, so the dragon's random choices there repeat from run
        // to run.
        CreatureRandom.Seed(23);
        m_game.UntilWorldMap();
        m_game.ToCamp();
        Monster.OnDecision += Record;
        m_game.Frames(2);
    }

    public void Dispose()
    {
        // The event is static and outlives this instance: left subscribed, the handler would go on
        // recording into a finished test's list.
        Monster.OnDecision -= Record;
        m_game.Dispose();
    }

    private void Record(Monster m, DragonDecisionID d) => m_decisions.Add(d);

    [Fact]
    public void The_camp_dragon_waits_then_harvests_a_flower_and_sets_the_seed_down_by_like_ones()
    {
        Monster dragon = Assert.Single(Monster.Monsters);
        Assert.Equal(MonsterStateID.Idle, dragon.MonsterState);
        int seedsBefore = DrawnObject.GetObjectCountOfType(Orrowin.data.MatchObjectDefinition.Definitions["Dreamflower_1"]);

        // Nothing is decided before the shortest idle pause has passed.
        m_game.Seconds(2.3);
        Assert.Empty(m_decisions);

        m_game.Until(() => dragon.MonsterState == MonsterStateID.Harvest, "the dragon harvesting", 60 * 10);
        DrawnObject target = dragon.ActionTarget!;
        Assert.NotNull(target.MatchDefinition!.HarvestLoot);
        Assert.Contains(target.m_harvesters, h => ReferenceEquals(h, dragon));

        // On the way it turns (within a fifth of a second) to face the side it walks to, narrowing as it turns.
        Component_RotatesWithMovement facing = dragon.FlipController!;
        // Taken before any frames run, since the dragon's own X changes as it walks.
        bool walksRight = target.X > dragon.X;
        m_game.Frames(3);
        // A dragon already facing its target has no turn to make, so the angle is checked only
        // during one.
        if (facing.InTheMiddleOfAFlip)
        {
            Assert.InRange(facing.Angle, 1f, 179f);
        }
        m_game.Seconds(0.25);
        // With a near target the walk may already be over, and the facing is then left unchecked.
        if (dragon.BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.EnRoute)
        {
            Assert.Equal(walksRight ? Orrowin.objects.components.FacingDirectionID.Right : Orrowin.objects.components.FacingDirectionID.Left, facing.Facing);
            Assert.Equal(walksRight ? 180f : 0f, dragon.Renderer!.TurnDegrees);
        }

        // Its display size is its level's scale of the set in force; switching the set rescales it at once.
        MonsterScale scale = MonsterScale.Of(dragon)!;
        Assert.Equal(MonsterScale.definition.Levels[0].Scales[scale.level], dragon.Root!.Transform.LocalScale.X, 3);
        MonsterScale.SetLevel(1);
        Assert.Equal(MonsterScale.definition.Levels[1].Scales[scale.level], dragon.Root!.Transform.LocalScale.X, 3);
        // The level is set through a static call, so the first set is put back before the harvest
        // goes on.
        MonsterScale.SetLevel(0);

        // It walks there, fills its meter and comes away carrying what it harvested.
        m_game.Until(() => dragon.HarvestProgress > 0.5f, "the harvest half done", 60 * 20);
        m_game.Frame();
        Assert.InRange(dragon.GetProgressBar()!.Value, 0.5f, 1f);
        // It wobbles while it harvests.
        Assert.NotEqual(0f, dragon.Renderer!.SceneObject.Transform.LocalRotation);
        m_game.Until(() => dragon.MonsterState == MonsterStateID.DropItem, "the dragon carrying", 60 * 10);
        Assert.Empty(target.m_harvesters);
        m_game.Frame();
        Assert.Null(dragon.GetProgressBar());
        // Held in a local because CarryObject turns null at the set-down, and the object is
        // examined after that.
        DrawnObject carried = dragon.CarryObject!;
        Assert.Equal(MatchStateID.BeingCarried, carried.State);

        m_game.Until(() => dragon.CarryObject == null, "the seed set down", 60 * 20);
        Assert.Equal(MatchStateID.Idle, carried.State);
        Assert.NotNull(carried.m_metaCell);
        // The earlier count was of Dreamflower_1, so this also fails if the dragon carried some
        // other kind.
        Assert.Equal(seedsBefore + 1, DrawnObject.GetObjectCountOfType(carried.Definition));
        Assert.Contains(DragonDecisionID.Harvest, m_decisions);
    }

    /// <summary>
    /// The screen position is worked out afresh for the second tap, as the view or target may have
    /// shifted in the frames between.
    /// </summary>
    private void DoubleTap(DrawnObject target)
    {
        m_game.Tap(m_game.ScreenOf(target));
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(target));
        m_game.Frames(2);
    }

    [Fact]
    public void A_double_tapped_flower_gets_the_dragon_at_five_times_its_walk_speed_and_a_tired_dragon_is_not_sent()
    {
        Monster dragon = Assert.Single(Monster.Monsters);
        // The farthest available flower keeps the dragon walking throughout the measured frames.
        DrawnObject flower = DrawnObject.Harvestables.OrderByDescending(h => System.Numerics.Vector2.Distance(h.Position2D, dragon.Position2D))
            .First(h => h.Harvest_IsAvailable(AutonomyLevelID.UserDirected));

        dragon.m_workCapacityLeft = 0;
        DoubleTap(flower);
        Assert.NotEqual(MonsterStateID.Harvest, dragon.MonsterState);

        // A single unit of work left is enough to be sent; the zero above was refused.
        dragon.m_workCapacityLeft = 1;
        DoubleTap(flower);
        Assert.Equal(MonsterStateID.Harvest, dragon.MonsterState);
        Assert.Same(flower, dragon.ActionTarget);
        Assert.Equal(AutonomyLevelID.UserDirected, dragon.AutonomyLevel);
        System.Numerics.Vector2 from = dragon.Position2D;
        m_game.Frames(6);
        float walked = System.Numerics.Vector2.Distance(from, dragon.Position2D);
        float walk = ((Orrowin.data.MonsterDefinition)dragon.Definition).WalkSpeed;
        // Six frames at 60 a second should cover speed × 6 / 60; the bounds allow one frame less
        // or half a frame more. At walk speed 1 and multiplier 5 that is 0.5, accepted from about
        // 0.417 to 0.542.
        Assert.InRange(walked, walk * Monster.k_userDirectedMoveSpeedMultiplier * 5 / 60f, walk * Monster.k_userDirectedMoveSpeedMultiplier * 6.5f / 60f);
    }
}
