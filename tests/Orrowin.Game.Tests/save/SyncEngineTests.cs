/*
 * Drives a sync engine over an in-memory store and checks which commands it sends, when it answers
 * and what game state it leaves. A test calls Start, which registers a TestSyncManager whose clock
 * reads m_now, and then queues batches with ApplyActionToGameState. It runs a frame, through Frame
 * or Step, before it looks at Commands and Rows. m_events gathers the connection warnings and
 * errors, stamped with the simulated time, so that the timing can be compared as plain text.
 */
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

public sealed class SyncEngineTests : SaveTestBase
{
    private double m_now;
    private readonly List<string> m_events = new();

    private TestSyncManager Start(bool answerLater = false)
    {
        // Clock is a closure over m_now, so it returns the current simulated time at each call; a
        // plain Frame() leaves that time where it is.
        var engine = new TestSyncManager { AnswerLater = answerLater, Clock = () => m_now };
        QoSyncManager.CreateInstance(engine, m_syncHost);
        QoSyncManager.OnConnectionWarningEvent += w => m_events.Add(m_now.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " warning " + w);
        QoSyncManager.OnConnectionErrorEvent += c => m_events.Add(m_now.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " " + c);
        return engine;
    }

    private void Step(double seconds)
    {
        // The time moves before the frame runs, so an event raised in that frame carries the new
        // time: the first Step(0.1) stamps 0.1, not 0.
        m_now += seconds;
        Frame(seconds);
    }

    private static QoSyncAction Save(SyncType type, string file, string json) => new(type, new SyncAction_ReplaceFile(file, new QoSyncObject(json), false));

    [Fact]
    public void A_store_that_answers_late_warns_times_out_reconnects_and_keeps_reminding()
    {
        TestSyncManager engine = Start(answerLater: true);
        Assert.False(engine.AwaitingReply);
        Assert.True(engine.ApplyActionToGameState(Save(SyncType.Asynchronous, "a", "{\"v\":1}")));
        Step(0.1);
        Assert.True(engine.AwaitingReply);
        // These 299 steps end at 30.0 s, so the next CNX_WAITING, due 5 s after 29.3, falls
        // outside the run.
        for (int i = 0; i < 299; i++)
        {
            Step(0.1);
        }
        // Pushed at 0.1 s: warning past 8 s, time-out past 11 s, CNX_TIMEOUT 3 s later, then CNX_WAITING at most every 5 s.
        Assert.Equal(new[] { "8.2 warning True", "11.2 warning False", "14.3 CNX_TIMEOUT", "19.3 CNX_WAITING", "24.3 CNX_WAITING", "29.3 CNX_WAITING" }, m_events);
        Assert.Equal(1, engine.Reconnects);

        // The unanswered command has not touched Rows, because the test store applies a command
        // only when it replies. Once connected the batch goes out a second time, hence two
        // commands for one save.
        engine.AnswerLater = false;
        engine.Connected = true;
        Step(0.1);
        Step(0.1);
        Assert.Equal("{\"v\":1}", engine.Rows["a"]);
        Assert.Equal(2, engine.Commands.Count);
        Assert.True(QoSyncManager.IsConnected);
        Assert.False(engine.AwaitingReply);
    }

    [Fact]
    public void Queued_batches_pack_into_as_few_commands_as_possible()
    {
        TestSyncManager engine = Start();
        engine.ApplyActionToGameState(Save(SyncType.Asynchronous, "a", "{\"v\":1}"));
        engine.ApplyActionToGameState(Save(SyncType.Asynchronous, "a", "{\"v\":2}"));
        engine.ApplyActionToGameState(Save(SyncType.Asynchronous, "b", "{\"v\":1}"));
        Frame();
        SaveServerAction save = Assert.IsType<SaveServerAction>(Assert.Single(engine.Commands));
        // The two writes to "a" collapse into the later one, and "b" follows in the same command.
        Assert.Equal(new[] { new QoKeyValuePair("a", "{\"v\":2}"), new QoKeyValuePair("b", "{\"v\":1}") }, save.Data);

        engine.ApplyActionToGameState(Save(SyncType.Asynchronous, "c", "{}"));
        engine.ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_ClearFile("a")));
        Frame();
        // A write and a clear in one frame travel as a sequence whose keys give the order; the
        // clear was queued second, so it is item "1". Commands[0] is still the save of the first
        // frame.
        SequenceServerAction sequence = Assert.IsType<SequenceServerAction>(engine.Commands[1]);
        Assert.Equal(new[] { "0", "1" }, sequence.Items!.Keys);
        Assert.IsType<ClearFileServerAction>(sequence.Items["1"]);
        Assert.False(engine.Rows.ContainsKey("a"));
        // The clear removes the row and the file's data, but the engine still lists the name.
        Assert.Contains("a", engine.GetFilenames());
        Assert.DoesNotContain(engine.GetAllSaveFile(), p => p.key == "a");
    }

    [Fact]
    public void Flushes_answer_at_once_when_nothing_waits_and_offline_batches_are_never_written()
    {
        TestSyncManager engine = Start();
        var answers = new List<bool>();
        engine.Flush(SyncType.Synchronous, answers.Add);
        engine.ApplyActionToGameState(Save(SyncType.Offline, "a", "{}"));
        engine.Flush(SyncType.Offline, answers.Add);
        engine.Flush(SyncType.Asynchronous, answers.Add);
        // Two of the three flushes answer inside their own call; the third needs a frame, even
        // though no command is sent.
        Assert.Equal(new[] { true, true }, answers);
        Frame();
        Assert.Equal(new[] { true, true, true }, answers);
        Assert.Empty(engine.Commands);
    }

    [Fact]
    public void Batches_are_executed_once_and_an_offline_batch_skips_what_is_refused()
    {
        TestSyncManager engine = Start();
        var batch = Save(SyncType.Asynchronous, "a", "{}");
        Assert.True(engine.ApplyActionToGameState(batch));
        // ApplyActionToGameState has already consumed this batch, so handing the same instance to
        // the game state again returns false and logs the refusal.
        Assert.False(engine.GameState.ConsumeAction(batch));
        Assert.Contains(m_engineLog, l => l.Text == "sync_exception=ALREADY_CONSUMED, message=Tried to execute a sync action that was already consumed!");
        Assert.False(engine.GameState.ConsumeAction(new QoSyncAction(SyncType.Asynchronous)));

        // The read comes first on purpose: asking for a missing file gives an empty object and
        // must not create the file.
        Assert.True(engine.GetGameState("missing").IsEmpty());
        Assert.False(engine.HasGameStateFile("missing"));
    }

    [Fact]
    public void Clearing_every_file_leaves_their_names_so_the_state_is_not_empty()
    {
        TestSyncManager engine = Start();
        engine.ApplyActionToGameState(Save(SyncType.Asynchronous, "a", "{\"v\":1}"));
        Assert.True(engine.ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_ClearFile("a"))));
        Assert.Equal(UpdateStatus.Ok, engine.Status);
        Assert.Equal(new[] { "a" }, engine.GetFilenames());
    }

    [Fact]
    public void Patches_merge_into_the_game_state_and_an_empty_patch_changes_nothing()
    {
        TestSyncManager engine = Start();
        engine.ApplyActionToGameState(Save(SyncType.Asynchronous, "a", "{\"x\":{\"y\":1},\"k\":2}"));
        engine.ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_PatchFile("a", new QoSyncObject("{\"x\":{\"z\":3}}"))));
        engine.ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_PatchFile("a", new QoSyncObject())));
        Assert.Equal("{\"x\":{\"y\":1,\"z\":3},\"k\":2}", engine.GetGameState("a").WriteToJson());
    }
}
