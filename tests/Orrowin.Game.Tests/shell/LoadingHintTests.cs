/*
 * Steps the game loader through time and checks when its loading text changes. Loader builds a
 * seeded loader, RunFor advances it frame by frame and collects new texts in m_shown, and the
 * tests compare those with the loader's hint table. Localize hands each key back unchanged, so a
 * shown text can be looked up in that table directly.
 */
using Orrowin.Engine;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The game loader's hint line: a new hint every 3.2 s of real time once the services are up.</summary>
public sealed class LoadingHintTests : ShellTestBase
{
    private readonly List<string> m_shown = new();

    private GameLoader Loader()
    {
        Globals.Seed(7);
        GameLoader.Localize = key => key;
        GameLoader loader = new SceneObject(m_host, "GameLoader").AddComponent<GameLoader>();
        Frame(0);
        return loader;
    }

    private void RunFor(GameLoader loader, double seconds, double dt = 0.1)
    {
        // The small allowance stops rounding in the summed steps from adding a frame: 3.1 s at 0.1
        // s runs 31 frames, not 32.
        for (double t = 0; t < seconds - 1e-9; t += dt)
        {
            string before = loader.LoadingText;
            Frame(dt);
            if (loader.LoadingText != before || (loader.LoadingText.Length > 0 && m_shown.Count == 0))
            {
                m_shown.Add(loader.LoadingText);
            }
        }
    }

    [Fact]
    public void A_hint_comes_every_3_2_seconds_from_the_hint_terms()
    {
        GameLoader loader = Loader();
        RunFor(loader, 3.1);
        Assert.Empty(m_shown);
        // 3.1 s and 0.2 s make 3.3 s, just past the first period.
        RunFor(loader, 0.2);
        Assert.Single(m_shown);
        Assert.Contains(m_shown[0], GameLoader.s_loadingTexts);
        string first = loader.LoadingText;
        // Now at 6.3 s, still short of two periods (6.4 s), so the text must hold.
        RunFor(loader, 3.0);
        Assert.Equal(first, loader.LoadingText);
        RunFor(loader, 3.2 * 5);
        Assert.All(m_shown, text => Assert.Contains(text, GameLoader.s_loadingTexts));
        Assert.True(m_shown.Count >= 2, "the hint should have changed within six more periods");
    }

    [Fact]
    public void No_hint_rotates_while_the_services_are_down_or_an_override_is_set()
    {
        GameLoader.ServicesReady = static () => false;
        GameLoader loader = Loader();
        RunFor(loader, 10);
        Assert.Equal("", loader.LoadingText);

        GameLoader.ServicesReady = static () => true;
        loader.SetLoadingTextOverride("Loading the camp");
        RunFor(loader, 10);
        Assert.Equal("Loading the camp", loader.LoadingText);
    }
}
