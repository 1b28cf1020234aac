using Orrowin.save.records;

namespace Orrowin.save.storage;

// The entry into a level: its energy charge and the note of the level it bought are one write, so a run killed
// before the level first saves comes back into that level (charged once) or finds nothing charged. The note goes
// out of the store in the same batch that first writes the level's own file; from then on the level's save and
// the player record's "saved in level" say where the player is.
public static partial class QoSaveLoad
{
    public const string k_levelEntry = "_LevelEntry";
    private const string k_levelEntryLevel = "level";

    /// <summary>The level entered whose own file has not been written since; "" when no entry waits.</summary>
    public static string EnteredLevelId() => LoadObject(k_levelEntry)?.GetString(k_levelEntryLevel) ?? "";

    /// <summary>
    /// Writes the essential files (the player record with the charged wallet) and, for a level that saves, the
    /// note of its entry in one batch; <paramref name="written"/> tells whether the store took it.
    /// </summary>
    public static void SaveLevelEntry(string levelId, bool levelSaves, Action<bool> written)
    {
        var files = EssentialObjects().Select(e => (e.Key, e.Value)).ToList();
        if (levelSaves)
        {
            var note = new QoSyncObject();
            note.SetValue(k_levelEntryLevel, levelId);
            files.Add((k_levelEntry, note));
        }
        SaveFor(SaveUserId(), files, SyncType.Synchronous, written);
    }

    /// <summary>
    /// The entry's note goes when its level ends (won, lost or reset) before the level's first save: the energy
    /// bought that play, and nothing of it is left to resume, so the next start goes where a player's start goes.
    /// </summary>
    public static void ForgetLevelEntry(string levelId)
    {
        if (EnteredLevelId() == levelId && levelId.Length > 0)
        {
            SaveFor(SaveUserId(), [(k_levelEntry, new QoSyncObject())]);
        }
    }

    /// <summary>A batch that writes the entered level's own file takes the entry's note out with it.</summary>
    private static void ClearLevelEntryWith(QoSyncAction batch, IReadOnlyList<(string File, QoSyncObject Data)> files)
    {
        if (EnteredLevelId() is not { Length: > 0 } entered || files.Any(f => f.File == k_levelEntry) || !files.Any(f => f.File == entered))
        {
            return;
        }
        batch.Add(new SyncAction_ReplaceFile(k_levelEntry, new QoSyncObject(), false));
    }
}
