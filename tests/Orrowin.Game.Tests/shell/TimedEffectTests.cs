using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.levels;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

public sealed class TimedEffectTests : BootedGameTestBase
{
    private void EnterCamp(G game)
    {
        LevelDataManager.LevelData[Globals.k_homeLevelID] = new LevelData { IsAHomeArea = true };
        game.LoadLevel(Globals.k_homeLevelID);
        // The scene change waits for the save worker's flush: by the clock, not by a frame count.
        Assert.True(FramesUntil(() => G.GameState == GameStateID.InLevel, 60), "the camp entered");
        Assert.True(G.InAHomeArea);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Fireworks_play_at_least_one_then_the_rest_apart(int amount, int played)
    {
        Boot();
        Globals.PlayFireworksAt(amount, new Vector3(1f, 2f, 0f));
        Assert.Equal(1, Globals.FireworksPlayed);
        SceneObject first = m_host.FindAll<ParticleEmitter>().Single().SceneObject;
        Assert.Equal(new Vector3(1f, 2f, Globals.k_fireworkZ), first.Transform.Position);
        Frames(10); // 0.17 s: the next one is at least 0.2 s away
        Assert.Equal(1, Globals.FireworksPlayed);
        Run(1.0);
        Assert.Equal(played, Globals.FireworksPlayed);
        Run(2.0);
        Assert.Empty(m_host.FindAll<ParticleEmitter>()); // every burst removes itself when its sparks are gone
    }

    [Fact]
    public void Fireworks_stop_when_the_scene_changes()
    {
        G game = Boot();
        // The old scene stays until the save worker's flush is done, and the fireworks go on there meanwhile (frames
        // pass while the change waits): far more than those frames could hold, so the ones left show whether they stopped.
        Globals.PlayFireworks(1000);
        EnterCamp(game);
        int beforeTheChange = Globals.FireworksPlayed;
        Run(2.0);
        Assert.Equal(beforeTheChange, Globals.FireworksPlayed);
        Assert.InRange(beforeTheChange, 1, 999);
    }

    [Fact]
    public void The_dragon_power_text_waits_in_the_camp_and_only_with_the_overall_style()
    {
        G game = Boot();
        EnterCamp(game);
        var shown = new List<(Vector3 At, int Delta, double Time)>();
        Globals.CreateDragonPowerUpAtLocation = (at, delta) => shown.Add((at, delta, m_clock.Seconds));
        var owner = new SceneObject(m_host, "Nest");
        owner.Transform.Position = new Vector3(3f, 4f, 0f);

        // Another headline style: no text.
        Globals.DragonPowerHeadlineIsOverallDelta = () => false;
        Assert.Null(Globals.Specific_ThrowDragonPowerFloatingText(owner, 12));
        Globals.DragonPowerHeadlineIsOverallDelta = () => true;
        double start = m_clock.Seconds;
        Assert.NotNull(Globals.Specific_ThrowDragonPowerFloatingText(owner, 12));
        Run(1.9);
        Assert.Empty(shown);
        Run(0.2);
        var (at, delta, time) = Assert.Single(shown);
        Assert.Equal((new Vector3(3f, 4f, 0f), 12), (at, delta));
        Assert.InRange(time - start, 1.95, 2.1);

        // A creature waits 4 s; gone meanwhile, the text shows where it was asked for.
        Globals.IsCreatureObject = o => o.Name == "Dragon";
        var dragon = new SceneObject(m_host, "Dragon");
        dragon.Transform.Position = new Vector3(-1f, 0f, 0f);
        Globals.Specific_ThrowDragonPowerFloatingText(dragon, 5);
        Run(3.0);
        dragon.Transform.Position = new Vector3(9f, 9f, 0f);
        dragon.Destroy();
        Assert.Single(shown);
        Run(1.1);
        Assert.Equal((new Vector3(-1f, 0f, 0f), 5), (shown[1].At, shown[1].Delta));

        // Left for the world map before the wait ends: nothing shows.
        Globals.Specific_ThrowDragonPowerFloatingText(owner, 7);
        ToWorldMap();
        Run(3.0);
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void The_dragon_power_text_is_the_floating_text_and_the_plain_one_rises_and_goes()
    {
        Boot();
        Globals.CreateDragonPowerUpAtLocation(new Vector3(0f, 1f, 0f), 30);
        Assert.Single(m_host.FindAll<Orrowin.foundation.presentation.FloatingText>());

        Globals.PlainDragonPowerText(new Vector3(0f, 1f, 0f), 30);
        TextRenderer text = m_host.FindAll<TextRenderer>().Single(t => t.SceneObject.Name == "DragonPowerText");
        Assert.Equal("+30", text.Text);
        Run(0.8);
        Assert.True(text.SceneObject.Transform.Position.Y > 1.3f);
        Run(1.0);
        Assert.True(text.SceneObject.IsDestroyed);
    }
}
