using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.save.storage;

// The save front's state of one game: what it saved, what it waits on, its managers and its counters.
public static partial class QoSaveLoad
{
    /// <summary>The save front of one game.</summary>
    private sealed class State
    {
        public readonly List<(string User, string File)> RecentSaves = new();
        public readonly List<(string File, Func<string?> Record)> EssentialFiles = new();
        public readonly List<(string File, Func<IBinarySerialization?> Record)> SaveAccessors = new();
        public readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
        public readonly Dictionary<string, long> LastSaveOf = new(StringComparer.Ordinal);

        public QoLocalSaveManager? LocalManager;
        public QoCloudSaveManager? CloudManager;
        public Action<bool>? SaveFlushed;
        public bool NeedLogSaveResult;
        public bool AskServerAfterFlush = true;
        public int RestoreGeneration;
        public int RecordsBeingBuilt;

        public string[] LastAutoSaveFiles = [];
        public bool LastAutoSaveWasAsync;
        public bool AsyncSaveRunning;
        public long SaveCounter;
        public string? SavesUserId;
        public int AsyncSavesSkipped;
        public int AsyncSavesCancelled;
        public Task RecordsGivenBack = Task.CompletedTask;
        // The kept text of the records that write their text straight (ITextExport), taken out while a save uses it.
        public System.Text.StringBuilder? ExportText;
    }

    private static State S => GameContext.Current.Get<State>();
}

public static partial class SaveLoad
{
    /// <summary>The save switches of one game.</summary>
    private sealed class SaveSwitches
    {
        public bool SaveDisabled;
        public bool GameRecompiledSaveDisabled;
    }

    private static SaveSwitches Switches => GameContext.Current.Get<SaveSwitches>();

    /// <summary>While set, nothing of this game is saved (the front's saves and clears write nothing).</summary>
    public static bool SAVE_DISABLED { get => Switches.SaveDisabled; set => Switches.SaveDisabled = value; }

    public static bool GameRecompiled_SAVE_DISABLED { get => Switches.GameRecompiledSaveDisabled; set => Switches.GameRecompiledSaveDisabled = value; }
}
