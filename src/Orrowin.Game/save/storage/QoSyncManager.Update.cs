/*
 * Moves queued save batches to the store and decides what happens when the store is slow, fails or
 * stays silent. UpdateTask yields DoNextUpdate, which takes batches from pendingSnapshots, has
 * them packed into commands and hands those over; the store answers through OnReply. The answer
 * travels in the fields returnCode and errorStatus, not in a return value, so returnCode has to be
 * reset before a command goes out. A failed write sets updateStatus to Error, which ends
 * UpdateTask, while a time-out leaves that status alone and leads to a reconnect and a second try.
 */
using System.Collections;
using System.Globalization;
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.services.analytics;

namespace Orrowin.save.storage;

// The writing side of the engine: packing queued batches into store commands, the flush routine with its
// time-outs and reconnects, and the update routine that runs every frame.
public abstract partial class QoSyncManager
{
    /// <summary>A save, patch, unsafe-patch or clear command holding the files of <paramref name="patch"/>; none for any other kind.</summary>
    public static ISyncCommand? CreateServerAction(SyncCommandType kind, OrderedDictionary<string, QoSyncObject> patch)
    {
        // A sequence has no case here and gives null like Undefined does; the packing method
        // treats null as a failure of the whole pack.
        switch (kind)
        {
            case SyncCommandType.save:
                return new SaveServerAction(SerializePatchToKeyValuePairs(patch));
            case SyncCommandType.patch:
                return new PatchServerAction(SerializePatchToKeyValuePairs(patch));
            case SyncCommandType.unsafe_patch:
                return new UnsafePatchServerAction(SerializePatchToKeyValuePairs(patch));
            case SyncCommandType.clear_file:
                return new ClearFileServerAction(SerializePatchToKeyValuePairs(patch));
            default:
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[QoSyncManager] Unhandled server action type: {0}", kind));
                return null;
        }
    }

    /// <summary>One pair per file in the map's order: the name and the object's JSON text.</summary>
    public static QoKeyValuePair[] SerializePatchToKeyValuePairs(OrderedDictionary<string, QoSyncObject> patch)
    {
        var pairs = new QoKeyValuePair[patch.Count];
        int i = 0;
        foreach ((string file, QoSyncObject obj) in patch)
        {
            // The object becomes text at this point, so the command keeps these values even if the
            // object is changed or cleared afterwards.
            pairs[i++] = new QoKeyValuePair(file, obj.WriteToJson());
        }
        return pairs;
    }

    /// <summary>A sequence whose items are the commands under their decimal indices.</summary>
    public static SequenceServerAction CreateSequenceServerAction(IReadOnlyList<ISyncCommand> commands)
    {
        var items = new Dictionary<string, ISyncCommand>(commands.Count, StringComparer.Ordinal);
        for (int i = 0; i < commands.Count; i++)
        {
            items[QoSyncObject.Key(i)] = commands[i];
        }
        return new SequenceServerAction(items);
    }

    /// <summary>
    /// Packs batches (queue order, then action order) into as few commands as possible: consecutive actions
    /// of one kind share a command; saves of one file replace each other, patches merge. None on failure.
    /// </summary>
    public static List<ISyncCommand>? GeneratePackedServerActionListFromSnapshotList(IReadOnlyList<QoSyncAction> batches)
    {
        var commands = new List<ISyncCommand>();
        var run = new OrderedDictionary<string, QoSyncObject>(StringComparer.Ordinal);
        // No accepted action has this kind, so the first action always opens a new run. If the
        // batches hold no action at all it stays Undefined, and the final CreateServerAction
        // returns null: empty input is a failure, not an empty list.
        SyncCommandType runKind = SyncCommandType.Undefined;
        foreach (QoSyncAction batch in batches)
        {
            foreach (SyncAction action in batch.Actions)
            {
                SyncCommandType kind = action.ServerActionType;
                if (kind == SyncCommandType.Undefined)
                {
                    EngineLog.Error("[QoSyncManager] Tried to apply an undefined action type!");
                    return null;
                }
                // A change of kind closes the run, which keeps the order between kinds. Save A,
                // save A, patch B, save A gives three commands: a save with the second A, a patch
                // with B, and a save with the last A. Merging the outer saves would move one of
                // them across the patch.
                if (kind == SyncCommandType.sequence || kind != runKind)
                {
                    // The run is empty before the first action, and also when its actions carried
                    // empty patches; neither case produces a command.
                    if (run.Count > 0)
                    {
                        ISyncCommand? command = CreateServerAction(runKind, run);
                        if (command == null)
                        {
                            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[QoSyncManager] Failed to generate server action from sync action: ActionID={0}", runKind));
                            return null;
                        }
                        commands.Add(command);
                    }
                    run = new OrderedDictionary<string, QoSyncObject>(StringComparer.Ordinal);
                    runKind = kind;
                }
                if (action.Patch == null)
                {
                    EngineLog.Error("[QoSyncManager] Failed to generate packed server action list!");
                    return null;
                }
                foreach ((string file, QoSyncObject obj) in action.Patch)
                {
                    if (kind == SyncCommandType.save || kind == SyncCommandType.clear_file)
                    {
                        // The last object for a file wins. This is the batch's own object, not a
                        // copy.
                        run[file] = obj;
                        continue;
                    }
                    if (!run.TryGetValue(file, out QoSyncObject? merged))
                    {
                        // Patches accumulate in an object made here, so merging a later patch does
                        // not write into the patch object of an earlier batch.
                        merged = new QoSyncObject();
                    }
                    merged.ApplyPatch(obj);
                    run[file] = merged;
                }
            }
        }
        // Runs are otherwise closed only by the next action's kind, so the last one has to be
        // closed after the loop.
        ISyncCommand? last = CreateServerAction(runKind, run);
        // This must come after the command is created, because the command's JSON text is read
        // from these same objects.
        foreach (QoSyncObject obj in run.Values)
        {
            obj.ClearBackedData();
        }
        if (last == null)
        {
            string message = string.Format(CultureInfo.InvariantCulture, "[QoSyncManager] Failed to generate server action from sync action: ActionID={0}", runKind);
            SaveCrashReports.Record("CREATE_FAILED", message);
            EngineLog.Error(message);
            return null;
        }
        commands.Add(last);
        return commands;
    }

    /// <summary>
    /// The flush routine: takes the queued batches (all of them with a callback, else the oldest), packs
    /// them, and hands the commands to the store one by one. Synchronous: every reply must have come by the
    /// time the store returns. Otherwise it waits, warns after 8 s, times out after 11 s, reconnects and
    /// hands the same command over again.
    /// </summary>
    public IEnumerator DoNextUpdate(SyncType syncType, Action<bool>? callback)
    {
        // The queue is left untouched here, and the callback still gets true although nothing was
        // written.
        if (syncType == SyncType.Offline)
        {
            EngineLog.Warning("QoSyncManager updated with syncType=Offline -- was this intentional?");
            callback?.Invoke(true);
            yield break;
        }
        if (pendingSnapshots.Count == 0)
        {
            callback?.Invoke(true);
            yield break;
        }
        var batches = new List<QoSyncAction>(pendingSnapshots.Count);
        // The callback's presence sets how much is taken: with three batches queued, a call with a
        // callback takes all three, one without takes the oldest and leaves two. The batches leave
        // the queue before they are written, and the failure exits below do not put them back.
        do
        {
            batches.Add(pendingSnapshots.Dequeue());
        }
        while (callback != null && pendingSnapshots.Count > 0);

        List<ISyncCommand>? commands = GeneratePackedServerActionListFromSnapshotList(batches);
        if (commands == null || commands.Count == 0)
        {
            EngineLog.Error("[QoSyncManager] Snapshots in the queue generated an empty server action list. Something went horribly wrong.");
            ThrowInternalError("INVALID_SNAPSHOT", "Failed to generate server actions from the snapshot queue.");
            callback?.Invoke(false);
            yield break;
        }
        // After this the list holds exactly one command, so the loop below repeats only to send
        // that command again after a time-out.
        if (commands.Count > 1)
        {
            commands = new List<ISyncCommand> { CreateSequenceServerAction(commands) };
        }

        int index = 0;
        while (index < commands.Count)
        {
            ISyncCommand command = commands[index];
            double pushTime = Now;
            bool warned = false;
            // Reset before the hand-over, because a store may call OnReply inside the call;
            // resetting afterwards would erase that answer and leave the routine waiting.
            returnCode = ReturnCode.WaitingForResponse;
            returnResponse = "";
            if (syncType == SyncType.Synchronous)
            {
                ExecuteSyncCommand(command, OnReply);
            }
            else
            {
                ExecuteSyncCommandLater(command, OnReply);
            }

            if (syncType == SyncType.Synchronous)
            {
                if (returnCode == ReturnCode.Success)
                {
                    index++;
                    continue;
                }
                updateStatus = UpdateStatus.Error;
                // Still waiting means OnReply never ran, so the error has to be made here. For a
                // refused command OnReply has already stored the store's own error.
                if (returnCode == ReturnCode.WaitingForResponse)
                {
                    errorStatus = new ErrorStatus("NO_RESPONSE", "The store did not answer a synchronous " + command.ActionID + " command.");
                }
                callback?.Invoke(false);
                yield break;
            }

            AwaitingReply = true;
            // If the store answered during the hand-over, this loop is skipped and no frame is
            // given up.
            while (returnCode == ReturnCode.WaitingForResponse)
            {
                double waited = Now - pushTime;
                if (!warned && waited > CONNECTION_TIMEOUT_WARNING)
                {
                    EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, " !!! Server connection timeout warning !!! -- {0}", waited));
                    warned = true;
                    RaiseConnectionWarning(true);
                }
                // The warning check runs first in the same pass, so a single long frame that jumps
                // from 7 s to 12 s both warns and times out.
                if (warned && waited > CONNECTION_TIMEOUT_ERROR)
                {
                    returnCode = ReturnCode.TIMEOUT;
                    errorStatus = new ErrorStatus("TIMEOUT", string.Format(CultureInfo.InvariantCulture, "Timed out waiting for response to action: {0}", command.ActionID));
                    break;
                }
                yield return null;
            }
            AwaitingReply = false;
            // Takes back the warning raised above, whether the wait ended in an answer or a
            // time-out.
            if (warned)
            {
                RaiseConnectionWarning(false);
            }
            if (returnCode == ReturnCode.Success)
            {
                index++;
                continue;
            }
            // An answered failure is final and is not retried; only a time-out goes on to the
            // reconnect.
            if (returnCode != ReturnCode.TIMEOUT)
            {
                updateStatus = UpdateStatus.Error;
                callback?.Invoke(false);
                yield break;
            }

            // Cleared before DoReconnect, so a store that reconnects within the call can set it to
            // true and skip both waits.
            isConnected = false;
            disconnectionTime = Now;
            DoReconnect();
            while (!isConnected && Now - disconnectionTime <= CONNECTION_TIMEOUT_AUTO_RECONNECT)
            {
                yield return null;
            }
            if (!isConnected)
            {
                RaiseConnectionError("CNX_TIMEOUT");
                disconnectionTime = Now;
                // This wait has no upper limit. With a time-out at 100 s, "CNX_TIMEOUT" is raised
                // just after 103 s, then "CNX_WAITING" just after 108 s and about every 5 s until
                // the connection is back.
                while (!isConnected)
                {
                    RethrowConnectionError();
                    yield return null;
                }
            }
            // The index was not advanced, so the next pass sends the same command with a fresh
            // push time and warning flag.
            EngineLog.Warning("[QoSyncManager] Trying to sync last action again...");
        }
        callback?.Invoke(returnCode == ReturnCode.Success);
    }

    private void OnReply(ResponseStatus response, ErrorStatus error)
    {
        returnCode = response.returnCode;
        returnResponse = response.response;
        // A success leaves errorStatus as it was, so an earlier time-out entry can remain there
        // while the engine runs on.
        if (response.returnCode != ReturnCode.Success)
        {
            errorStatus = error;
        }
    }

    /// <summary>Raises "CNX_WAITING" again once more than 5 s have passed since the last time.</summary>
    public void RethrowConnectionError()
    {
        if (Now - disconnectionTime <= CONNECTION_TIMEOUT_RETHROW)
        {
            return;
        }
        EngineLog.Error("!!! Re-throw connection error event!");
        RaiseConnectionError("CNX_WAITING");
        // Restarting the time here turns the check into an interval, so callers may call this
        // every frame.
        disconnectionTime = Now;
    }

    /// <summary>The update routine: one pass per frame answering flush requests and writing what is pending; shuts down on the error status.</summary>
    public IEnumerator UpdateTask()
    {
        EngineLog.Warning("[QoSyncManager] Starting update task...");
        // An engine already in error when the routine first runs ends here without Shutdown, so no
        // error event is raised from this exit.
        if (updateStatus == UpdateStatus.Error)
        {
            SaveCrashReports.Record("SYNC_BREAK", "broke out of the update task: " + updateStatus);
            EngineLog.Error("[QoSyncManager] Broke out of the update task: " + updateStatus);
            yield break;
        }
        while (true)
        {
            // Catches errors set between frames, such as by ThrowInternalError, as well as a
            // failed write at the end of the previous pass.
            if (updateStatus == UpdateStatus.Error)
            {
                Shutdown();
                yield break;
            }
            if (flushRequests.Count > 0)
            {
                // One request is answered per pass. Its write also covers batches queued after the
                // request was made.
                Action<bool> request = flushRequests.Dequeue();
                if (pendingSnapshots.Count > 0)
                {
                    // The callback ignores its result and is passed so that the whole queue is
                    // taken; the outcome is read from updateStatus afterwards.
                    yield return DoNextUpdate(SyncType.Asynchronous, static _ => { });
                    if (updateStatus == UpdateStatus.Error)
                    {
                        request(false);
                        Shutdown();
                        yield break;
                    }
                }
                request(true);
                yield return null;
                continue;
            }
            if (pendingSnapshots.Count == 0)
            {
                // Without this yield an idle engine would spin in the loop and never give the
                // frame back.
                yield return null;
                continue;
            }
            // Everything pending goes in one pass, so one store transaction holds it.
            yield return DoNextUpdate(SyncType.Asynchronous, static _ => { });
        }
    }

    private void Shutdown()
    {
        string text = string.Format(CultureInfo.InvariantCulture, "QoSyncManager shutdown: status={0}, code={1}, message={2}", updateStatus, errorStatus.code, errorStatus.message);
        SaveCrashReports.Record("SYNC_SHUTDOWN", text);
        QoAnalyticsHelper.SendSaveEvent(errorStatus.code);
        // The status logged here is the last reply code, while the crash report above carries the
        // engine's status, so the two texts can differ.
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[QoSyncManager] exited with an error! This is a catastrophic failure: status={0}, code={1}, message={2}",
            returnCode, errorStatus.code, errorStatus.message));
        // Listeners get one of two events: a connection error if the last code is a time-out,
        // otherwise a sync error with the stored code and message.
        if (returnCode == ReturnCode.TIMEOUT)
        {
            RaiseConnectionError("CNX_GIVEUP");
        }
        else
        {
            RaiseSyncError(errorStatus.code, errorStatus.message);
        }
        isConnected = false;
    }
}
