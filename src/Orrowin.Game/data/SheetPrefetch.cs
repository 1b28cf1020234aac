using Orrowin.foundation.framework;

namespace Orrowin.data;

/// <summary>
/// The design sheets the data load reads, decoded on a worker before the load asks for them: each part's bytes
/// fetched, its header and cell texts read out of the binary layout and interned, part after part in the order the
/// load reads them. Nothing here touches a game's state: the load still makes its cells and rows from the pools
/// and hands them out as it did (<see cref="ExcelTextDatabase.LoadExcelInfo"/> takes a decoded part in place of its
/// bytes). A part the worker has not begun when the load reaches it is read by the load itself; one the worker is
/// decoding is waited for. A part the worker could not decode (no such resource, a fault in its layout, a read that
/// threw) is read by the load from its bytes again, so its failure is reported by the step that reads it, as
/// before. The decoded parts are dropped with the load's pools at the end of the load.
/// </summary>
public sealed class SheetPrefetch
{
    /// <summary>The sheets the 38 data-load steps read, in their order.</summary>
    public static readonly IReadOnlyList<string> k_loadSheets = new System.Collections.ObjectModel.ReadOnlyCollection<string>(
    [
        ExcelTextDatabase.Globals, ExcelTextDatabase.Dialogs, ExcelTextDatabase.DialogsLURIO, ExcelTextDatabase.kOrder,
        ExcelTextDatabase.kWorkData, ExcelTextDatabase.kLootTable, ExcelTextDatabase.kLootLists, ExcelTextDatabase.kLoot,
        ExcelTextDatabase.kCombos, ExcelTextDatabase.kProjectiles, ExcelTextDatabase.kObjectDefine, ExcelTextDatabase.kObjectSpawners,
        ExcelTextDatabase.kMonsterDefine, ExcelTextDatabase.kEnemyDefine, ExcelTextDatabase.kEnemyScenarios, ExcelTextDatabase.kLevels,
        ExcelTextDatabase.kCatalogBuild, ExcelTextDatabase.kCatalogShop, ExcelTextDatabase.kGoals, ExcelTextDatabase.kShout,
        ExcelTextDatabase.kMonsterScaleDefine, ExcelTextDatabase.kEggNestMap, ExcelTextDatabase.kDailyChests, ExcelTextDatabase.kTimedShop,
        ExcelTextDatabase.kSleepTime, ExcelTextDatabase.kCinematics, ExcelTextDatabase.kEggBankDropRates, ExcelTextDatabase.kEggBankContent,
        ExcelTextDatabase.kEggBankMystery, ExcelTextDatabase.kCatalogGems, ExcelTextDatabase.kGift, ExcelTextDatabase.kDailyQuests,
        ExcelTextDatabase.kBreeds,
    ]);

    /// <summary>One row: its source row number and its cells in column order, null for an empty cell.</summary>
    internal readonly record struct Row(int SourceRow, string?[] Cells, int Texts);

    /// <summary>One decoded part: its header texts and rows; <see cref="Width"/> is every row's cell count, or -1 when they differ.</summary>
    internal sealed class Part(string[] headers, Row[] rows, int width)
    {
        public readonly string[] Headers = headers;
        public readonly Row[] Rows = rows;
        public readonly int Width = width;
    }

    private const int k_waiting = 0;
    private const int k_decoding = 1;
    private const int k_done = 2;
    private const int k_leftToTheLoad = 3;

    private sealed class Slot
    {
        public int State;
        public Part? Part;
    }

    private readonly Dictionary<string, Slot> m_slots = new(StringComparer.Ordinal);
    private readonly List<string> m_order = new();
    private readonly Func<string, byte[]?> m_read;
    private readonly object m_gate = new();

    private SheetPrefetch(Func<string, byte[]?>? source, Func<string, byte[]?> read)
    {
        Source = source;
        m_read = read;
    }

    /// <summary>The built-in source the parts were read from (null: this assembly's resources); another source is read by the load.</summary>
    public Func<string, byte[]?>? Source { get; }

    /// <summary>
    /// Starts decoding the parts of <paramref name="sheetIds"/> and of the resources <paramref name="resourceNames"/>
    /// on a worker, read from the built-in <paramref name="source"/> (null: this assembly's resources);
    /// <paramref name="read"/> fetches a part's bytes in its place (tests).
    /// </summary>
    public static SheetPrefetch Begin(IEnumerable<string> sheetIds, IEnumerable<string> resourceNames, Func<string, byte[]?>? source, Func<string, byte[]?>? read = null)
    {
        Func<string, byte[]?> builtIn = source ?? ExcelDatabase.ReadAssemblyResource;
        var prefetch = new SheetPrefetch(source, read ?? builtIn);
        // The catalogs are small: the part lists are made here, so the load finds every part's slot from the start.
        foreach (string id in sheetIds)
        {
            if (ExcelTextDatabase.ExcelMap.TryGetValue(id, out string[]? names))
            {
                prefetch.AddParts(names, builtIn);
            }
        }
        prefetch.AddParts(resourceNames.ToArray(), builtIn);
        ThreadPool.UnsafeQueueUserWorkItem(static p => p.DecodeAll(), prefetch, preferLocal: false);
        return prefetch;
    }

    private void AddParts(IReadOnlyList<string> names, Func<string, byte[]?> builtIn)
    {
        List<string> parts;
        try
        {
            parts = ExcelTextDatabase.ConvertFilesFromCatalog(names, builtIn);
        }
        catch (Exception)
        {
            // A catalog that cannot be read is read, and reported, by the load.
            return;
        }
        foreach (string part in parts)
        {
            if (m_slots.TryAdd(part, new Slot()))
            {
                m_order.Add(part);
            }
        }
    }

    /// <summary>How many parts there are to decode (tests).</summary>
    public int PartCount => m_slots.Count;

    /// <summary>How many decoded parts were handed to the load (tests).</summary>
    public int Served => Volatile.Read(ref m_served);

    private int m_served;

    /// <summary>Whether the worker has decoded every part it could (tests).</summary>
    public bool Finished
    {
        get
        {
            lock (m_gate)
            {
                return m_slots.Values.All(s => s.State is k_done or k_leftToTheLoad);
            }
        }
    }

    private void DecodeAll()
    {
        foreach (string name in m_order)
        {
            Slot slot = m_slots[name];
            if (Interlocked.CompareExchange(ref slot.State, k_decoding, k_waiting) != k_waiting)
            {
                continue;
            }
            Part? part;
            try
            {
                part = m_read(name) is { } bytes ? Decode(bytes, name) : null;
            }
            catch (Exception)
            {
                part = null;
            }
            lock (m_gate)
            {
                slot.Part = part;
                slot.State = k_done;
                Monitor.PulseAll(m_gate);
            }
        }
    }

    /// <summary>
    /// The decoded part of that name, or null when the load reads it itself: not one of these parts, not begun by
    /// the worker yet (it is then left to the load), or not decodable. A part being decoded is waited for.
    /// </summary>
    internal Part? Take(string name)
    {
        if (!m_slots.TryGetValue(name, out Slot? slot))
        {
            return null;
        }
        if (Interlocked.CompareExchange(ref slot.State, k_leftToTheLoad, k_waiting) == k_waiting)
        {
            return null;
        }
        lock (m_gate)
        {
            // The worker is on this very part: it is done within the time the load would take to read it.
            while (slot.State == k_decoding)
            {
                Monitor.Wait(m_gate);
            }
            if (slot.Part != null)
            {
                m_served++;
            }
            return slot.Part;
        }
    }

    /// <summary>
    /// Reads a part's header and rows as <see cref="ExcelTextDatabase"/> does, without its pools; null at the first
    /// thing it would refuse (the load then reads the part itself, and refuses it there).
    /// </summary>
    internal static Part? Decode(byte[] bytes, string name)
    {
        var reader = new SheetBytesReader(bytes, name);
        int count = reader.ReadCount("column count", QoLimits.k_maxSheetColumns, 1);
        var headers = new string[count];
        var seen = new HashSet<string>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            headers[i] = string.Intern(reader.ReadString());
            if (!seen.Add(headers[i]))
            {
                return null;
            }
        }
        int rowCount = reader.ReadCount("row count", QoLimits.k_maxSheetRows, ExcelTextDatabase.k_minRowBytes);
        var rows = new Row[rowCount];
        int width = rowCount == 0 ? count : -2;
        var cells = new List<string?>(count);
        for (int r = 0; r < rowCount; r++)
        {
            int sourceRow = reader.ReadInt32();
            int records = reader.ReadCount("record count", int.MaxValue, ExcelTextDatabase.k_minRecordBytes);
            cells.Clear();
            int texts = 0;
            for (int k = 0; k < records; k++)
            {
                switch (reader.ReadByte())
                {
                    case 0:
                        int empties = reader.ReadInt32();
                        if (empties > QoLimits.k_maxSheetColumns - cells.Count)
                        {
                            return null;
                        }
                        for (int e = 0; e < empties; e++)
                        {
                            cells.Add(null);
                        }
                        break;
                    case 1:
                        cells.Add(string.Intern(reader.ReadString()));
                        texts++;
                        if (cells.Count > QoLimits.k_maxSheetColumns)
                        {
                            return null;
                        }
                        break;
                    default:
                        return null;
                }
            }
            width = width == -2 || width == cells.Count ? cells.Count : -1;
            rows[r] = new Row(sourceRow, cells.ToArray(), texts);
        }
        return new Part(headers, rows, width);
    }
}
