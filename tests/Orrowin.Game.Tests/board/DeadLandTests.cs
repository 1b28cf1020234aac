/*
 * Exercises Component_FilledWithDeath, the state a dead cell carries, and the Cell and Board
 * changes that go with it. Most tests build a board, kill a cell, hit it with healing and then
 * step time through Update, because a hit only sets the target and Update moves the health towards
 * it. The numbers rest on a three-level table that the constructor installs in a static member and
 * Dispose takes out again. The later tests check the static calculations for meter width, spare
 * healing and particle targets.
 */
using Orrowin.board;
using Orrowin.levels.maps;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

/// <summary>Dead land: health easing, the dead level following the health, revival points, and the cell dying and coming back.</summary>
public sealed class DeadLandTests : BoardTestBase
{
    private readonly DeadLevelRowTable m_table = new();

    public DeadLandTests()
    {
        // A cell that dies takes its health and revival points from the row of its level: level 3
        // starts with 9 health and 30 points.
        m_table.AddDeadLevel(1, 3, 0.6f, 0.85f, 10, null, null, 60);
        m_table.AddDeadLevel(2, 6, 0.45f, 0.75f, 20, null, null, 60);
        m_table.AddDeadLevel(3, 9, 0.3f, 0.65f, 30, null, null, 60);
        Component_FilledWithDeath.Table = () => m_table;
    }

    /// <summary>
    /// The table lookup and the loss handler are static and would carry over into later tests, so
    /// both are put back before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        Component_FilledWithDeath.Table = static () => TilesetManager.Instance.DeadLevels as DeadLevelRowTable;
        Cell.s_allLandDead = Cell.DefaultAllLandDead;
        base.Dispose();
    }

    private Component_FilledWithDeath DeadAt(int x, int level)
    {
        Cell cell = m_board.CellAt(x, 0)!;
        cell.MakeDead(level);
        return cell.DeathComponent!;
    }

    [Fact]
    public void A_hit_eases_the_health_over_three_quarters_of_a_second_and_a_second_hit_eases_on_from_where_it_is()
    {
        Build(3, 1);
        Component_FilledWithDeath death = DeadAt(0, 3);
        death.InitDeadLevel(3, 10f, 10, 30, 1f);
        death.HitByLifeParticle(4f);
        Assert.Equal(6f, death.m_HP_Target);
        death.Update(0.3f);
        // After 0.3 of 0.75 seconds the health has covered 1.6 of the 4 points and stands at 8.4.
        Assert.Equal(10f - 4f * 0.3f / 0.75f, death.HP, 4);
        float now = death.HP;
        death.HitByLifeParticle(4f);
        Assert.Equal(2f, death.m_HP_Target);
        // The second hit starts a full 0.75 seconds again from 8.4 down to 2, which is 6.4 / 0.75
        // or about 8.53 per second.
        Assert.Equal((now - 2f) / 0.75f, death.m_HP_DeltaPerSec, 4);
        death.Update(0.75f);
        Assert.Equal(2f, death.HP);
        Assert.False(death.Destroyed);

        // Only a hit that leaves the land under a point from life counts as land healed by hearts.
        Assert.Equal(0, Orrowin.levels.LevelUtils.levelStats.noOfTilesHealedByHearts);

        // Overheal: what a particle gives beyond the need is kept.
        death.HitByLifeParticle(5f);
        // The target was already 2, so a hit of 5 uses 2 and keeps 3.
        Assert.Equal((0f, 3f), (death.m_HP_Target, death.m_HPOverheal));
        Assert.Equal(1, Orrowin.levels.LevelUtils.levelStats.noOfTilesHealedByHearts);
    }

    [Fact]
    public void The_dead_level_follows_the_health_down_the_table()
    {
        Build(1, 1);
        Component_FilledWithDeath death = DeadAt(0, 3);
        Assert.Equal((9f, 9, 30), (death.HP, death.m_maxHP, death.m_revivalPoints));
        var walk = new List<(float, int)>();
        foreach (float hit in new[] { 1f, 2f, 4f })
        {
            death.HitByLifeParticle(hit);
            // One second is longer than the easing, so each hit has landed in full before the
            // level is read.
            death.Update(1f);
            walk.Add((death.HP, death.DeadLevel));
        }
        // Health equal to level 2's own 6 already reads as level 1, and 2, which is below level
        // 1's own 3, still does.
        Assert.Equal([(8f, 2), (6f, 1), (2f, 1)], walk);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.4f, 0.5f, false)]
    public void Deadening_progress_kills_the_cell_at_one(float first, float second, bool dies)
    {
        Build(2, 1);
        Cell cell = m_board.CellAt(0, 0)!;
        cell.AddDeadeningProgress(first, 2);
        cell.AddDeadeningProgress(second, 2);
        Assert.Equal(dies, cell.Dead);
        // Reaching 1 kills the cell and sets its progress back to 0, while 0.4 + 0.5 leaves 0.9 on
        // a living cell.
        Assert.Equal(dies ? 0f : 0.9f, cell.m_deadeningProgressPercent, 4);
    }

    [Fact]
    public void A_healed_cell_comes_back_to_life_and_the_last_living_cell_dying_loses_the_board()
    {
        Build(2, 1);
        var lost = new List<Board>();
        Cell.s_allLandDead = lost.Add;
        var healed = new List<Board>();
        Cell.AllLandHealed += healed.Add;
        Component_FilledWithDeath first = DeadAt(0, 2);
        Assert.Empty(lost);
        DeadAt(1, 1);
        Assert.Equal([m_board], lost);

        first.HitByInfiniteHeal();
        first.Update(0.5f);
        Assert.True(m_board.CellAt(0, 0)!.Dead);
        // The steps now add up to 0.8 seconds, past the 0.75 that a hit takes to ease.
        first.Update(0.3f);
        // Healed, it waits while its meter closes.
        Assert.True(m_board.CellAt(0, 0)!.Dead);
        first.Update(0.8f);
        Cell back = m_board.CellAt(0, 0)!;
        Assert.False(back.Dead);
        Assert.Contains(back, m_board.LivingCells);
        Assert.Contains(back, m_board.EmptyLivingCells);
        Assert.DoesNotContain(back, m_board.DeadCells);
        // The other cell is still dead, so the land as a whole does not count as healed.
        Assert.Empty(healed);

        // Revived, it starts its next life untouched: one small touch does not kill it.
        back.AddDeadeningProgress(0.5f, 1);
        // A half kills only on top of another half, so progress from the earlier life must not
        // have been kept.
        Assert.False(back.Dead);

        m_board.CellAt(1, 0)!.DeathComponent!.InstantHeal(0.05f);
        // The row for level 1 grants 10 points, but an instant heal leaves none to give.
        Assert.Equal(0, m_board.CellAt(1, 0)!.DeathComponent!.RevivalPointsToGive);
        m_board.CellAt(1, 0)!.DeathComponent!.Update(0f);
        Assert.Equal([m_board], healed);
        Cell.AllLandHealed -= healed.Add;
    }

    [Fact]
    public void What_stands_on_a_cell_dies_with_it_and_lives_again_when_the_cell_comes_back()
    {
        Build(2, 1);
        DrawnObject plant = Place(new TestDefinition("Plant_1"), 0, 0);
        Component_FilledWithDeath death = DeadAt(0, 1);
        Assert.True(plant.Dead);

        death.HitByInfiniteHeal();
        // The limit of four steps lets the test fail instead of looping forever if the cell never
        // comes back.
        for (int i = 0; i < 4 && m_board.CellAt(0, 0)!.Dead; i++)
        {
            death.Update(0.8f);
        }
        Assert.False(m_board.CellAt(0, 0)!.Dead);
        Assert.False(plant.Dead);
    }

    /// <summary>
    /// The widths fit a fixed third plus two thirds scaled by level: 100 + 200 * 3 / 5 = 220. A
    /// highest level of 0 gives the full width, with no division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 220)]
    [InlineData(5, 5, 300)]
    [InlineData(1, 5, 140)]
    [InlineData(3, 0, 300)]
    public void The_meter_grows_with_the_starting_level_over_the_highest_healable_level(int level, int highest, int width) =>
        Assert.Equal(width, Component_FilledWithDeath.MeterWidth(300, level, highest));

    [Fact]
    public void Immune_levels_do_not_count_towards_the_highest_healable_level_and_immune_land_shows_its_text_not_a_meter()
    {
        m_table.AddDeadLevel(49, 1000, 0.1f, 0.4f, 0, null, null, 60);
        m_table.AddDeadLevel(1000, 1000, 0.1f, 0.4f, 0, null, null, 60);
        Assert.Equal(3, Component_FilledWithDeath.HighestHealableLevel());
        Build(2, 1);
        Component_FilledWithDeath immune = DeadAt(0, 49);
        Assert.True(immune.IsImmune);
        immune.HitByLifeParticle(5f);
        // Immune land shows its immune-land text in place of a meter.
        Assert.True(immune.ShowsImmuneText);
        Assert.Null(immune.Bar);
    }

    [Fact]
    public void Spare_healing_leaves_as_the_largest_particles_that_fit_and_with_no_budget_left_as_one_dynamic_particle()
    {
        (string, float)[] ladder = [("Life_1", 1f), ("Life_5", 5f), ("Life_25", 25f)];

        // The second argument is the particle budget. Within 40, an amount of 100 leaves as four
        // of 25, and 32 as 25 + 5 + 1 + 1.
        var plan = Component_FilledWithDeath.PlanLifeParticles(100f, 40, ladder);
        Assert.Equal(Enumerable.Repeat(("Life_25", 25f, false), 4), plan);
        Assert.Equal([("Life_25", 25f, false), ("Life_5", 5f, false), ("Life_1", 1f, false), ("Life_1", 1f, false)],
            Component_FilledWithDeath.PlanLifeParticles(32f, 40, ladder));

        // With room for one particle, the largest step of the ladder would carry only 25, so the
        // whole 100 goes into a dynamic one.
        var dynamic = Assert.Single(Component_FilledWithDeath.PlanLifeParticles(100f, 1, ladder));
        Assert.Equal((Orrowin.data.PrefabDB.kPrefabName_DynamicLifeParticle, 100f, true), dynamic);
        Assert.Equal(5.5f, Component_FilledWithDeath.DynamicParticleScale(100f), 4);
        // Less than the smallest particle is not passed on.
        Assert.Empty(Component_FilledWithDeath.PlanLifeParticles(0.5f, 40, ladder));
    }

    [Fact]
    public void A_life_particle_prefers_near_and_shallow_dead_cells_by_weight()
    {
        Build(4, 1);
        Cell[] cells = [m_board.CellAt(1, 0)!, m_board.CellAt(2, 0)!, m_board.CellAt(3, 0)!];
        foreach (Cell c in cells)
        {
            c.MakeDead(1);
        }
        System.Numerics.Vector2 from = m_board.CellAt(0, 0)!.Center;
        float step = System.Numerics.Vector2.Distance(from, cells[0].Center);
        Dictionary<Cell, float> w = Orrowin.objects.components.Component_LifeParticle.TileWeights(from, cells);
        // The weight is the farthest distance less the cell's own, plus 1. At one, two and three
        // steps away this gives 2 steps + 1, 1 step + 1, and 1, so even the farthest cell keeps
        // some weight.
        Assert.Equal([2 * step + 1, step + 1, 1f], cells.Select(c => w[c]), new FloatClose());

        cells[0].DeathComponent!.DeadLevel = 2;
        w = Orrowin.objects.components.Component_LifeParticle.TileWeights(from, cells);
        // At level 2 the nearest cell's weight falls to a quarter; the others do not change.
        Assert.Equal([(2 * step + 1) / 4f, step + 1, 1f], cells.Select(c => w[c]), new FloatClose());
    }

    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Floats within the tolerance count as equal and equal values must share a hash, so a
        /// constant is returned.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
