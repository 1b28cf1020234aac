/*
 * Checks particle bursts through the circles that the UI module draws for them. Sparks makes a
 * seeded widget covering the whole 800 x 600 screen, the tests burst it and run fixture frames of
 * 1/60 s, and Circles draws the UI into a fresh list and keeps the circles. Positions are judged
 * by the average centre of those circles, since single sparks fly in different directions.
 */
using System.Numerics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;

namespace Orrowin.Engine.Tests;

public sealed class UiParticlesTests : UiFixture
{
    private UiParticles Sparks(int max)
    {
        UiParticles sparks = Widget<UiParticles>(m_canvas, "sparks", 0, 0, 800, 600);
        sparks.MaxParticles = max;
        sparks.Seed = 3;
        return sparks;
    }

    private List<DrawCommand> Circles()
    {
        var list = new DrawList();
        m_ui.Draw(list);
        return list.Items.ToArray().Where(c => c.Kind == DrawKind.Circle).ToList();
    }

    [Fact]
    public void A_burst_flies_out_from_its_point_falls_and_is_gone_after_its_life()
    {
        UiParticles sparks = Sparks(64);
        sparks.Lifetime = 1f;
        sparks.Gravity = 500f;
        sparks.Burst(20, new Vector2(100f, -50f));
        Frame();
        List<DrawCommand> first = Circles();
        Assert.Equal(20, first.Count);
        // Drawn round the burst point (the widget's centre, 400 x 300, plus the offset), spread out, all round.
        Vector2 centre = first.Aggregate(Vector2.Zero, (s, c) => s + c.Dest.Center) / first.Count;
        // The burst point is (500, 250), and each range allows 60 pixels either way for the random
        // spread.
        Assert.InRange(centre.X, 440f, 560f);
        Assert.InRange(centre.Y, 190f, 310f);
        for (int i = 0; i < 20; i++)
        {
            Frame();
        }
        // Gravity pulls the cloud down the screen.
        Vector2 later = Circles().Aggregate(Vector2.Zero, (s, c) => s + c.Dest.Center) / sparks.AliveCount;
        Assert.True(later.Y > centre.Y);
        // With the 21 frames already run this makes 71, about 1.18 s, which is past the one-second
        // life.
        for (int i = 0; i < 50; i++)
        {
            Frame();
        }
        Assert.Equal(0, sparks.AliveCount);
        Assert.Empty(Circles());
    }

    [Fact]
    public void A_burst_into_a_full_pool_keeps_what_fits_and_the_same_seed_gives_the_same_sparks()
    {
        UiParticles sparks = Sparks(10);
        sparks.Burst(8, Vector2.Zero);
        sparks.Burst(8, Vector2.Zero);
        // The second burst finds room for two of its eight sparks, yet it still counts as a burst.
        Assert.Equal((10, 2), (sparks.AliveCount, sparks.BurstCount));

        UiParticles twin = Widget<UiParticles>(m_canvas, "twin", 0, 0, 800, 600);
        twin.MaxParticles = 10;
        twin.Seed = 3;
        twin.Burst(8, Vector2.Zero);
        twin.Burst(8, Vector2.Zero);
        Frame();
        List<DrawCommand> all = Circles();
        // The older widget's ten circles come first in the list and the twin's ten follow, so the
        // two halves are compared in order.
        Assert.Equal(all.Take(10).Select(c => c.Dest), all.Skip(10).Select(c => c.Dest));
    }
}
