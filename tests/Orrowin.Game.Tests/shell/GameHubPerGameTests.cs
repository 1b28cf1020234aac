/*
 * Checks that the static members of the game hub, and GameLoader.Instance, belong to whichever
 * GameHost is current. The test fills the hub under a first host, creates a second one and finds
 * default values there, then switches back with MakeCurrent and finds the first values again.
 * Order matters throughout: a newly constructed host becomes the current one, so a static read or
 * write goes to the host made or selected last.
 */
using Orrowin.Engine;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

public sealed class GameHubPerGameTests
{
    [Fact]
    public void Two_games_each_see_only_their_own_game_hub_through_the_static_names()
    {
        using var first = new GameHost();
        G.GameState = GameStateID.InLevel;
        G.IsChangingScenes = true;
        G.CampAutonomyOn = false;
        G.CrackAll = true;
        G.BigPadUI = true;
        G.worldMapName = "XMas";
        G.MarkOrigin(42);
        G.StepOverrides[17] = static () => { };
        int firstCleanups = 0;
        G.SceneChangeCleanupActions += () => firstCleanups++;
        GameLoader firstLoader = new SceneObject(first, "Loader").AddComponent<GameLoader>();

        using var second = new GameHost();
        Assert.Equal(GameStateID.GameLoad, G.GameState);
        Assert.False(G.IsChangingScenes);
        Assert.True(G.CampAutonomyOn);
        Assert.False(G.CrackAll);
        // PadScale follows BigPadUI: 0.5 with the flag at its default here, 0.75 under the first
        // host, which set it.
        Assert.Equal(0.5f, G.PadScale);
        Assert.True(G.isLegacyWorld);
        Assert.Null(G.TakeMarkedOrigin());
        Assert.Empty(G.StepOverrides);
        Assert.Null(GameLoader.Instance);
        int secondCleanups = 0;
        G.SceneChangeCleanupActions += () => secondCleanups++;
        G.IsChangingScenes = true;
        new G().SceneChangeCleanup();
        // Cleanup under the second host must not run the first host's action, hence (0, 1) here
        // and (1, 1) after the switch back.
        Assert.Equal((0, 1), (firstCleanups, secondCleanups));
        Assert.False(G.IsChangingScenes);

        first.MakeCurrent();
        Assert.Equal(GameStateID.InLevel, G.GameState);
        Assert.True(G.IsChangingScenes);
        Assert.False(G.CampAutonomyOn);
        Assert.True(G.CrackAll);
        Assert.Equal(0.75f, G.PadScale);
        Assert.Equal("XMas", G.worldMapName);
        Assert.Equal(42UL, G.TakeMarkedOrigin());
        Assert.Contains(17, G.StepOverrides.Keys);
        Assert.Same(firstLoader, GameLoader.Instance);
        new G().SceneChangeCleanup();
        Assert.Equal((1, 1), (firstCleanups, secondCleanups));

        // A screen that goes empties only its own game's slot.
        second.MakeCurrent();
        GameLoader secondLoader = new SceneObject(second, "Loader").AddComponent<GameLoader>();
        firstLoader.SceneObject.Destroy();
        // Stepping the first host also makes it current, so the null below is its own emptied
        // slot, and the second must be selected again before its loader can be read.
        first.Step();
        Assert.Null(GameLoader.Instance);
        second.MakeCurrent();
        Assert.Same(secondLoader, GameLoader.Instance);
    }
}
