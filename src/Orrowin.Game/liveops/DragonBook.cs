using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>
/// What the dragon book remembers of the player: the breeds discovered (owned at some time; drawn in the book
/// from then on, also once none of them is left) and the ones whose page was opened (a breed discovered since
/// shows as new until its page has been open). Kept in the save file "DragonBook", written by the book whenever
/// a breed becomes seen or discovered; read with the game's data and again whenever the game reloads from a
/// replaced save (a cloud load, a restore). A stored book that does not read is kept as it is and not saved
/// over in the run. Ids are breed ids (the chain keys of the breed table).
/// </summary>
public static class DragonBook
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public SaveData_DragonBook s_record = new();
        public bool s_storedUnreadable;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private static SaveData_DragonBook s_record { get => F.s_record; set => F.s_record = value; }
    private static bool s_storedUnreadable { get => F.s_storedUnreadable; set => F.s_storedUnreadable = value; }

    /// <summary>The breeds discovered, in the order found.</summary>
    public static IReadOnlyList<string> Discovered => s_record.discoveredBreeds;

    /// <summary>The breeds whose page was opened.</summary>
    public static IReadOnlyList<string> Seen => s_record.seenBreeds;

    /// <summary>The stored book did not read; nothing is saved over it in this run.</summary>
    public static bool StoredFileProtected => s_storedUnreadable;

    /// <summary>Whether a record was stored (else the book makes its first one when it opens).</summary>
    public static bool HasStoredRecord => s_storedUnreadable || QoSaveLoad.LoadObject(SaveData_DragonBook.k_fileName) != null;

    /// <summary>A copy of the record held.</summary>
    public static SaveData_DragonBook Record => new() { seenBreeds = [.. s_record.seenBreeds], discoveredBreeds = [.. s_record.discoveredBreeds] };

    /// <summary>The data-load step: the stored book, read again whenever the game reloads.</summary>
    public static void Init()
    {
        Load();
        if (Game.Instance is { } game)
        {
            game.reloadActions -= Load;
            game.reloadActions += Load;
        }
    }

    /// <summary>The stored book in place of the one held (an empty one when none is stored).</summary>
    public static void Load()
    {
        s_record = new SaveData_DragonBook();
        s_storedUnreadable = false;
        if (QoSaveLoad.LoadObject(SaveData_DragonBook.k_fileName) is not { } stored)
        {
            return;
        }
        try
        {
            s_record.Import(stored);
        }
        catch (SaveRecordImportException e)
        {
            GuiManager.ErrorMessage(e, "[DragonBook] The stored dragon book could not be read; it is kept unchanged and not saved over in this run.");
            s_record = new SaveData_DragonBook();
            s_storedUnreadable = true;
        }
    }

    public static bool IsDiscovered(string kind) => s_record.discoveredBreeds.Contains(kind);

    public static bool IsSeen(string kind) => s_record.seenBreeds.Contains(kind);

    /// <summary>Remembers the kinds as discovered; the book is saved when one is new to it.</summary>
    public static void Discover(IEnumerable<string> kinds)
    {
        if (AddAll(s_record.discoveredBreeds, kinds))
        {
            Save();
        }
    }

    /// <summary>
    /// A breed met in play (its dragon came onto the board): remembered as discovered. Before the book has a
    /// stored record its first one is made now, as opening the book would make it, so that nothing it would have
    /// known is lost.
    /// </summary>
    public static void DiscoverInPlay(string kind)
    {
        if (kind.Length == 0 || s_record.discoveredBreeds.Contains(kind) || !dragonbook.GameData.IsBreed(kind))
        {
            return;
        }
        if (!HasStoredRecord)
        {
            SaveData_DragonBook first = dragonbook.DragonBookBuilder.FirstRecord();
            s_record = new SaveData_DragonBook { seenBreeds = [.. first.seenBreeds], discoveredBreeds = [.. first.discoveredBreeds] };
        }
        AddAll(s_record.discoveredBreeds, [kind]);
        Save();
    }

    /// <summary>Remembers the kinds as seen in the book (and discovered); saved when anything is new.</summary>
    public static void MarkSeen(IEnumerable<string> kinds)
    {
        var list = kinds.ToList();
        bool changed = AddAll(s_record.discoveredBreeds, list);
        changed |= AddAll(s_record.seenBreeds, list);
        if (changed)
        {
            Save();
        }
    }

    /// <summary>Holds and saves <paramref name="record"/> (a copy) as the book's record.</summary>
    public static void Store(SaveData_DragonBook record)
    {
        s_record = new SaveData_DragonBook { seenBreeds = [.. record.seenBreeds], discoveredBreeds = [.. record.discoveredBreeds] };
        Save();
    }

    private static bool AddAll(List<string> to, IEnumerable<string> kinds)
    {
        bool changed = false;
        foreach (string kind in kinds)
        {
            if (kind.Length > 0 && !to.Contains(kind))
            {
                to.Add(kind);
                changed = true;
            }
        }
        return changed;
    }

    // A discovery is nothing the player is told was saved: the record goes into the game state now and the
    // save worker writes it (a board being built finds new breeds, and no frame waits on the disk for them).
    private static void Save()
    {
        if (!s_storedUnreadable)
        {
            QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), [(SaveData_DragonBook.k_fileName, s_record.Export())], SyncType.Asynchronous);
        }
    }
}
