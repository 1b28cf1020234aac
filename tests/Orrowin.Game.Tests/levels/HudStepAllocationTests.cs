using Orrowin.Engine;
using Orrowin.Game.Tests.foundation;
using Orrowin.levels.hud;
using LevelState = Orrowin.levels.hud.QoChallengeLevelController.LevelState;

namespace Orrowin.Game.Tests.levels;

/// <summary>
/// What the display does now and then in play, on a stepped host: the challenge clock running out (its banner's frame
/// and second) and its sounds allocate nothing.
/// </summary>
public sealed class HudStepAllocationTests : FoundationTestBase
{
    [Fact]
    public void Time_running_out_shows_the_banner_for_a_second_and_allocates_nothing()
    {
        QoChallengeLevelController clock = new SceneObject(m_host, "Clock").AddComponent<QoChallengeLevelController>();
        clock.TimeUpBanner = new SceneObject(m_host, "TimeUpBanner");
        clock.TimeUpBanner.SetActive(false);
        clock.Init(300f);
        // A first time up runs the banner's code once, so the count is of the second alone.
        RunOut(clock);
        Frames(90);
        Assert.False(clock.HoldsTimeUpBanner);

        clock.TimeUpBanner.SetActive(false);
        clock.Init(300f);
        lock (m_engineLog)
        {
            m_engineLog.Capacity = m_engineLog.Count + 16;
        }
        // What the process's log listeners take for the banner's line (other games' in a whole run of the suite, which
        // keep lines they see): the frame it is written in is counted without it.
        long logBefore = GC.GetAllocatedBytesForCurrentThread();
        Orrowin.shell.Game.LogLine("[Game] Showing time up banner");
        long logged = GC.GetAllocatedBytesForCurrentThread() - logBefore;
        long before = GC.GetAllocatedBytesForCurrentThread();
        RunOut(clock);
        Frames(59);
        bool heldAtTheEnd = clock.HoldsTimeUpBanner;
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - logged);
        // Up in the frame the time ran out and through the 59 frames after it; its second is over in the 60th.
        Assert.True(heldAtTheEnd);
        Assert.False(clock.HoldsTimeUpBanner);
        Assert.Equal(LevelState.Finished, clock.levelState);
        Assert.Equal(3, EngineLines(Orrowin.foundation.logging.EngineLogLevel.Log).Count(l => l == "[Game] Showing time up banner"));
        // Outside a challenge area the banner is left up, as the game leaves it when the player has gone.
        Assert.True(clock.TimeUpBanner.ActiveSelf);
    }

    // The clock a frame from its end, then the frame it runs out in.
    private void RunOut(QoChallengeLevelController clock)
    {
        clock.timeLeftInSeconds = 0.01f;
        Frame();
        Assert.True(clock.HoldsTimeUpBanner);
        Assert.True(clock.TimeUpBanner!.ActiveSelf);
    }

    [Fact]
    public void The_sounds_played_keep_the_last_200_names_in_a_list_that_never_grows()
    {
        // The game's list, made with its first use, and a first sound (its look for the audio manager's first run).
        Assert.Empty(HudSound.Played);
        HudSound.Play("SFX_QuestProgressed");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 299; i++)
        {
            HudSound.Play(i % 2 == 0 ? "SFX_Challenge_OutOfTime" : "SFX_QuestProgressed");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(HudSound.k_playedKept, HudSound.Played.Count);
        // The 300 plays' last 200, oldest first.
        Assert.Equal(("SFX_QuestProgressed", "SFX_Challenge_OutOfTime"), (HudSound.Played[0], HudSound.Played[^1]));
    }
}
