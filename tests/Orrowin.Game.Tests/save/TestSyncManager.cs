/*
 * Plays the server side of the sync engine in memory, so that tests can see which commands were
 * sent and what they did to the rows. ExecuteSyncCommand records a command and either applies and
 * answers it at once or, with AnswerLater set, parks both steps until AnswerNow. LoadGameState
 * goes the other way and turns the rows into one batch for the game state.
 */
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

/// <summary>
/// An engine whose store is a dictionary of rows: it can be disconnected (loads fail, commands go
/// unanswered when <see cref="AnswerLater"/>) to show how the engine and the game behave then.
/// </summary>
public sealed class TestSyncManager : QoSyncManager
{
    public readonly Dictionary<string, string> Rows = new(StringComparer.Ordinal);
    public readonly List<ISyncCommand> Commands = new();
    /// <summary>
    /// Holds one reply only: a later command sent under AnswerLater replaces the one before it,
    /// which then is neither applied nor answered.
    /// </summary>
    private Action? m_pendingReply;

    /// <summary>
    /// Counts rows written, not commands, so one save with two pairs adds 2.
    /// </summary>
    public int WriteCount { get; private set; }
    public int Reconnects { get; private set; }

    /// <summary>Commands are answered only when <see cref="AnswerNow"/> is called.</summary>
    public bool AnswerLater { get; set; }

    public bool Connected
    {
        get => isConnected;
        set => isConnected = value;
    }

    public void AnswerNow()
    {
        Action? reply = m_pendingReply;
        // Cleared before the call, so a command sent from inside the reply can park its own reply
        // without it being wiped here.
        m_pendingReply = null;
        reply?.Invoke();
    }

    protected override void DoStart() { }

    /// <summary>
    /// Only counts the attempt; the connection stays down until a test sets Connected.
    /// </summary>
    protected override void DoReconnect() => Reconnects++;

    public override void ExecuteSyncCommand(ISyncCommand command, Action<ResponseStatus, ErrorStatus> reply)
    {
        Commands.Add(command);
        // Applying and answering belong together, so a command left unanswered has not changed
        // Rows either.
        void Run()
        {
            Apply(command);
            reply(new ResponseStatus(ReturnCode.Success, "ok"), ErrorStatus.None);
        }
        if (AnswerLater)
        {
            m_pendingReply = Run;
            return;
        }
        Run();
    }

    private void Apply(ISyncCommand command)
    {
        switch (command)
        {
            case SaveServerAction save:
                foreach (QoKeyValuePair pair in save.Data)
                {
                    Rows[pair.key] = pair.value;
                    WriteCount++;
                }
                break;
            case ClearFileServerAction clear:
                foreach (QoKeyValuePair pair in clear.Data)
                {
                    Rows.Remove(pair.key);
                }
                break;
            case SequenceServerAction sequence:
                // The keys are sorted as numbers, because as text "10" would run before "2" and a
                // clear could overtake a write.
                foreach (ISyncCommand item in sequence.Items!.OrderBy(i => int.Parse(i.Key, System.Globalization.CultureInfo.InvariantCulture)).Select(i => i.Value))
                {
                    Apply(item);
                }
                break;
        }
    }

    public override void LoadGameState(Action<bool> callback)
    {
        if (!isConnected)
        {
            callback(false);
            return;
        }
        // An offline batch changes the game state without being sent back to the store it was just
        // read from.
        var batch = new QoSyncAction(SyncType.Offline);
        foreach ((string file, string data) in Rows)
        {
            batch.Add(new SyncAction_ReplaceFile(file, new QoSyncObject(data), false));
        }
        // The game state refuses a batch without actions, so an empty store skips it and still
        // reports success.
        if (batch.Count > 0 && !ApplyActionToGameState(batch))
        {
            callback(false);
            return;
        }
        callback(true);
    }

    public override void QueryAllData() { }
}
