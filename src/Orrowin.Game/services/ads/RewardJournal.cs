using Orrowin.save.records;

namespace Orrowin.services.ads;

/// <summary>
/// One paid video that is not yet known to be saved with its effect: kept in the save file "_RewardedVideos" from
/// the reward event until the effect and the entry's removal are written together. <see cref="Id"/> is the journal's
/// own number, <see cref="Show"/> the facade's show number, <see cref="Service"/> the ad service that paid,
/// <see cref="Level"/> the level that was loaded (empty on the world map), and the board object the video was for
/// (<see cref="DrawnObjectGuid"/> 0 and the cell -1/-1 when none).
/// </summary>
public sealed record RewardEntry(int Id, int Show, string Tag, string Service, string Level, ulong DrawnObjectGuid, int CellX, int CellY);

/// <summary>
/// Pays a journal entry left by an earlier run, once: true when the entry is done with (paid, or its target is gone
/// and that was reported), false to keep it for a later chance.
/// </summary>
public delegate bool RewardRedeemer(RewardEntry entry);

/// <summary>A reward callback of a shown video: the tag and the data the show was asked with.</summary>
public delegate void RewardCallback(string tag, object? data);

/// <summary>
/// The paid videos whose effect may not be saved yet, as kept in "_RewardedVideos": the journal's next number and
/// its entries by number. The facade adds an entry and commits the file at the reward event, takes it out just
/// before the reward callback runs (so the callback's own save writes its effect and the removal together), and at
/// the next start hands the entries left to their tags' redeemers.
/// </summary>
public sealed class RewardJournal
{
    private const string k_nextKey = "next";
    private const string k_entriesKey = "entries";

    private readonly List<RewardEntry> m_entries = new();
    private int m_nextId = 1;

    /// <summary>Whether the stored file may hold entries: from then on every save point writes the file, empty or not.</summary>
    private bool m_storedMayHoldEntries;

    /// <summary>The entries in the order they were added.</summary>
    public IReadOnlyList<RewardEntry> Entries => m_entries;

    /// <summary>Adds an entry under the journal's next number.</summary>
    public RewardEntry Add(int show, string tag, string service, string level, ulong drawnObjectGuid, int cellX, int cellY)
    {
        var entry = new RewardEntry(m_nextId++, show, tag, service, level, drawnObjectGuid, cellX, cellY);
        m_entries.Add(entry);
        m_storedMayHoldEntries = true;
        return entry;
    }

    /// <summary>Takes the entry out; false when the journal does not hold it.</summary>
    public bool Remove(RewardEntry entry) => m_entries.Remove(entry);

    /// <summary>Puts an entry taken out back in (its payment did not happen), in number order.</summary>
    public void Restore(RewardEntry entry)
    {
        if (m_entries.Contains(entry))
        {
            return;
        }
        int at = m_entries.FindIndex(e => e.Id > entry.Id);
        m_entries.Insert(at < 0 ? m_entries.Count : at, entry);
        m_nextId = Math.Max(m_nextId, entry.Id + 1);
        m_storedMayHoldEntries = true;
    }

    /// <summary>The file's object: the next number and every entry.</summary>
    public QoSyncObject Export()
    {
        var entries = new QoSyncObject.Map(m_entries.Count);
        foreach (RewardEntry e in m_entries)
        {
            entries[QoSyncObject.Key(e.Id)] = new QoSyncObject.Map
            {
                ["show"] = e.Show,
                ["tag"] = e.Tag,
                ["service"] = e.Service,
                ["level"] = e.Level,
                ["guid"] = e.DrawnObjectGuid,
                ["x"] = e.CellX,
                ["y"] = e.CellY,
            };
        }
        var data = new QoSyncObject();
        data.SetValue(k_nextKey, m_nextId);
        data.SetValue(k_entriesKey, entries);
        return data;
    }

    /// <summary>The text a save point writes: none while no entry was ever held (the file stays as it is).</summary>
    public string? TextToSave() => m_storedMayHoldEntries ? Export().WriteToJson() : null;

    /// <summary>
    /// The journal of a stored file (none or empty: an empty journal). Entries that cannot be read whole are left
    /// out and described in <paramref name="corrupt"/>, each with its stored text; the others are kept.
    /// </summary>
    public static RewardJournal Read(string? json, out List<string> corrupt)
    {
        corrupt = new List<string>();
        var journal = new RewardJournal();
        if (string.IsNullOrEmpty(json))
        {
            return journal;
        }
        journal.m_storedMayHoldEntries = true;
        if (!QoJsonText.TryRead(json, out object? root) || root is not QoSyncObject.Map map)
        {
            corrupt.Add("the journal is no JSON object: " + json);
            return journal;
        }
        if (map.TryGetValue(k_nextKey, out object? next) && AsInt(next) is int n && n > 0)
        {
            journal.m_nextId = n;
        }
        if (!map.TryGetValue(k_entriesKey, out object? entriesValue) || entriesValue is not QoSyncObject.Map entries)
        {
            if (entriesValue != null)
            {
                corrupt.Add("the journal's entries are no object: " + QoJsonText.WriteValue(entriesValue));
            }
            return journal;
        }
        foreach ((string key, object? value) in entries)
        {
            if (ReadEntry(key, value) is { } entry)
            {
                journal.m_entries.Add(entry);
                journal.m_nextId = Math.Max(journal.m_nextId, entry.Id + 1);
            }
            else
            {
                corrupt.Add("entry " + key + ": " + QoJsonText.WriteValue(value));
            }
        }
        journal.m_entries.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return journal;
    }

    private static RewardEntry? ReadEntry(string key, object? value)
    {
        if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) || id <= 0
            || value is not QoSyncObject.Map e)
        {
            return null;
        }
        if (AsInt(Field(e, "show")) is not int show || show < 0
            || Field(e, "tag") is not string { Length: > 0 } tag
            || Field(e, "service") is not string service
            || Field(e, "level") is not string level
            || AsULong(Field(e, "guid")) is not ulong guid
            || AsInt(Field(e, "x")) is not int x
            || AsInt(Field(e, "y")) is not int y)
        {
            return null;
        }
        return new RewardEntry(id, show, tag, service, level, guid, x, y);
    }

    private static object? Field(QoSyncObject.Map entry, string key) => entry.TryGetValue(key, out object? value) ? value : null;

    private static int? AsInt(object? value) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        _ => null,
    };

    private static ulong? AsULong(object? value) => value switch
    {
        ulong u => u,
        long l when l >= 0 => (ulong)l,
        int i when i >= 0 => (ulong)i,
        _ => null,
    };
}
