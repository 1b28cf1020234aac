/*
 * Plays a rewarded video in the running game, stops the game at a chosen moment, and checks what
 * the next start pays from the stored journal. StartInCamp boots into the home level with two
 * redeemers registered through the boot options, then swaps in the scripted ad service. The
 * redeemers add to a list held by the test object, so its count runs on across kills and shows a
 * reward paid twice. Journal state is checked in two places: the save file through Stored, and the
 * running game's memory through QoAds.Journal.
 */
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>
/// The paid-video journal across kills: an entry is committed before the callback, a run stopped before the effect's
/// save pays it once at the next start (after the data load, or when its level loads), and an unreadable entry is
/// reported without costing the others.
/// </summary>
public sealed class RewardJournalTests : RealContentGameTestBase
{
    private const string k_afterLoadTag = "test_video";
    private const string k_atLevelTag = "test_board";

    /// <summary>
    /// With PayAtOnce the reward and the close fire inside the show call, so the callback has run
    /// by the time game.Do returns.
    /// </summary>
    private readonly ScriptedAds m_ads = new() { PayAtOnce = true };
    private readonly List<RewardEntry> m_redeemed = new();
    /// <summary>
    /// Makes the level redeemer answer false, which leaves its entry in the journal.
    /// </summary>
    private bool m_keepAtLevel;

    private GameDriver StartInCamp()
    {
        // The redeemers go in through the boot options because a start itself redeems waiting
        // entries; registering them once the level is up would be too late.
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, SkipInitialEvent = true, AfterHooks = _ => RegisterRedeemers() });
        game.UntilInLevel();
        game.Do(() => QoAds.ReplaceService(m_ads));
        return game;
    }

    // The redeemers save their effect and the removal together, as the game's own do.
    private void RegisterRedeemers()
    {
        QoAds.RegisterRedeemer(k_afterLoadTag, e =>
        {
            m_redeemed.Add(e);
            QoSaveLoad.SaveEssentials();
            return true;
        }, atLevelLoad: false);
        QoAds.RegisterRedeemer(k_atLevelTag, e =>
        {
            // The entry is noted before the refusal, so a refused attempt counts in m_redeemed as
            // well.
            m_redeemed.Add(e);
            if (m_keepAtLevel)
            {
                return false;
            }
            QoSaveLoad.SaveEssentials();
            return true;
        }, atLevelLoad: true);
    }

    /// <summary>
    /// Parses the journal from the save file, not from memory, so it shows what a kill would leave
    /// behind.
    /// </summary>
    private static IReadOnlyList<RewardEntry> Stored() => RewardJournal.Read(QoSaveLoad.Load(QoAds.k_journalFile), out _).Entries;

    [Theory]
    [InlineData("before the reward", 0)]
    [InlineData("after the reward", 1)]
    [InlineData("after the effect's save", 0)]
    public void A_kill_pays_a_committed_reward_once_at_the_next_start(string stop, int paidAtNextStart)
    {
        GameDriver game = StartInCamp();
        bool saveEffect = stop == "after the effect's save";
        (int Stored, int InMemory)? atCallback = null;
        // Without PayAtOnce the show starts but no reward arrives, so the callback does not run
        // and nothing is journaled.
        m_ads.PayAtOnce = stop != "before the reward";
        game.Do(() => QoAds.ShowRewardedVideo(k_afterLoadTag, null, (_, _) =>
        {
            // Committed before the callback; taken out of the journal the callback's own save writes.
            atCallback = (Stored().Count, QoAds.Journal.Entries.Count);
            if (saveEffect)
            {
                // This save writes the journal already without the entry: one stored at the
                // callback, none after it, so the next start pays nothing.
                QoSaveLoad.SaveEssentials();
            }
        }));
        if (m_ads.PayAtOnce)
        {
            Assert.Equal((1, 0), atCallback);
        }
        if (stop == "after the reward")
        {
            RewardEntry entry = Assert.Single(game.Read(Stored));
            // The show was given null data, so the entry carries guid 0 and cell -1, -1 in place
            // of an object.
            Assert.Equal((1, k_afterLoadTag, nameof(ScriptedAds), Globals.k_homeLevelID, 0ul, -1, -1),
                (entry.Show, entry.Tag, entry.Service, entry.Level, entry.DrawnObjectGuid, entry.CellX, entry.CellY));
        }
        else
        {
            Assert.Empty(game.Read(Stored));
        }

        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal(paidAtNextStart, m_redeemed.Count);
        Assert.Empty(game.Read(Stored));

        // A second kill shows that the redeemer's save also removed the entry; otherwise the count
        // would grow here.
        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal(paidAtNextStart, m_redeemed.Count);
    }

    [Fact]
    public void A_reward_whose_callback_fails_stays_in_the_journal_for_the_next_start()
    {
        GameDriver game = StartInCamp();
        game.Do(() => QoAds.ShowRewardedVideo(k_afterLoadTag, null, (_, _) => throw new InvalidOperationException("the effect failed")));
        Assert.Single(game.Read(() => QoAds.Journal.Entries));
        // An ordinary save after the failure must write the entry out again, not drop it.
        game.Do(() => QoSaveLoad.SaveEssentials());

        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal(1, Assert.Single(m_redeemed).Show);
        Assert.Empty(game.Read(Stored));
    }

    [Fact]
    public void An_object_s_reward_is_redeemed_when_its_level_loads_and_kept_until_its_redeemer_is_done()
    {
        GameDriver game = StartInCamp();
        // The object needs a cell so that the entry has real coordinates; they are read now
        // because the kill ends the run that holds this object.
        DrawnObject target = game.Read(() => DrawnObject.GuidMap.Values.First(o => o.m_metaCell != null && !o.SceneObject.IsDestroyed));
        (ulong Guid, int X, int Y) expected = game.Read(() => (target.GUID, target.m_metaCell!.m_xCellIndexLowerLeft, target.m_metaCell.m_yCellIndexLowerLeft));
        game.Do(() => QoAds.ShowRewardedVideo(k_atLevelTag, target, (_, _) => { }));

        // Not at the data load: at the camp's load, which may keep it for a later chance.
        m_keepAtLevel = true;
        game.KillAndRestart();
        game.UntilInLevel();
        RewardEntry first = Assert.Single(m_redeemed);
        Assert.Equal((k_atLevelTag, Globals.k_homeLevelID, expected.Guid, expected.X, expected.Y), (first.Tag, first.Level, first.DrawnObjectGuid, first.CellX, first.CellY));
        Assert.Single(game.Read(() => QoAds.Journal.Entries));

        m_keepAtLevel = false;
        // The world map loads no level, so the count stays at 1. Returning to camp loads it again
        // and brings the count to 2: one refusal, one payment.
        game.ToWorldMap();
        Assert.Single(m_redeemed);
        game.ToCamp();
        Assert.Equal(2, m_redeemed.Count);
        Assert.Empty(game.Read(Stored));

        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal(2, m_redeemed.Count);
    }

    [Fact]
    public void An_unreadable_entry_is_reported_and_the_others_are_redeemed()
    {
        GameDriver game = StartInCamp();
        const string journal = "{\"next\":4,\"entries\":{"
            + "\"1\":{\"show\":1,\"tag\":\"test_video\",\"service\":\"LocalVideoAds\",\"level\":\"\",\"guid\":0,\"x\":-1,\"y\":-1},"
            + "\"2\":{\"show\":\"two\",\"tag\":\"test_video\"},"
            + "\"3\":{\"show\":3,\"tag\":\"test_video\",\"service\":\"LocalVideoAds\",\"level\":\"\",\"guid\":0,\"x\":-1,\"y\":-1}}}";
        // Written straight to the file, past the journal in memory, so the kill must follow before
        // a save of the running game replaces it. Entry 2 has text where its show number belongs.
        game.Do(() => QoSaveLoad.SaveFor(QoSaveLoad.CurrentUserId(), QoAds.k_journalFile, journal));

        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal([1, 3], m_redeemed.Select(e => e.Show));
        Assert.Contains(game.Log, l => l.Text.Contains("unreadable journal record dropped: entry 2", StringComparison.Ordinal));
        Assert.Empty(game.Read(Stored));
    }
}
