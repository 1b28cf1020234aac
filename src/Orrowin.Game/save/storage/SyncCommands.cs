namespace Orrowin.save.storage;

/// <summary>A save file's name with its JSON text: the unit of store commands and listings.</summary>
public readonly record struct QoKeyValuePair(string key, string value);

/// <summary>The answer code of a store command.</summary>
public enum ReturnCode
{
    WaitingForResponse = 0,
    Success = 1,
    ERROR = 1000,
    TIMEOUT = 1001,
}

/// <summary>The engine's state: Error is final for the run.</summary>
public enum UpdateStatus
{
    Ok = 0,
    Error = 1,
}

/// <summary>A store reply's status.</summary>
public readonly record struct ResponseStatus(ReturnCode returnCode, string response);

/// <summary>A store reply's error: a short code ("SAVE_DENIED") and a message.</summary>
public readonly record struct ErrorStatus(string code, string message)
{
    public static readonly ErrorStatus None = new("", "");
}

/// <summary>A command for the store; the store answers every command exactly once.</summary>
public interface ISyncCommand
{
    SyncCommandType ActionID { get; }
}

/// <summary>Writes every file of <see cref="Data"/> whole.</summary>
public sealed class SaveServerAction : ISyncCommand
{
    public SaveServerAction(QoKeyValuePair[] data) => Data = data;

    public QoKeyValuePair[] Data { get; }

    public SyncCommandType ActionID => SyncCommandType.save;
}

public sealed class PatchServerAction : ISyncCommand
{
    public PatchServerAction(QoKeyValuePair[] data) => Data = data;

    public QoKeyValuePair[] Data { get; }

    public SyncCommandType ActionID => SyncCommandType.patch;
}

public sealed class UnsafePatchServerAction : ISyncCommand
{
    public UnsafePatchServerAction(QoKeyValuePair[] data) => Data = data;

    public QoKeyValuePair[] Data { get; }

    public SyncCommandType ActionID => SyncCommandType.unsafe_patch;
}

/// <summary>Deletes the rows of the files named by the keys of <see cref="Data"/>.</summary>
public sealed class ClearFileServerAction : ISyncCommand
{
    public ClearFileServerAction(QoKeyValuePair[] data) => Data = data;

    public QoKeyValuePair[] Data { get; }

    public SyncCommandType ActionID => SyncCommandType.clear_file;
}

/// <summary>Runs its items in index order ("0", "1", ...).</summary>
public sealed class SequenceServerAction : ISyncCommand
{
    public SequenceServerAction(Dictionary<string, ISyncCommand>? items) => Items = items;

    public Dictionary<string, ISyncCommand>? Items { get; }

    public SyncCommandType ActionID => SyncCommandType.sequence;
}

/// <summary>
/// Replaces every file: the rows not named go, the named ones are written, in one transaction. For the
/// flows that put a whole save in place of the local one (cloud and server restores).
/// </summary>
public sealed class ReplaceAllFilesServerAction : ISyncCommand
{
    public ReplaceAllFilesServerAction(QoKeyValuePair[] data) => Data = data;

    public QoKeyValuePair[] Data { get; }

    public SyncCommandType ActionID => SyncCommandType.save;
}
