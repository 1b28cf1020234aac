using System.Collections;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.data;

/// <summary>
/// One design sheet being read row by row, plus what all sheets share: the map from sheet id to resource
/// names, the pools of cells and rows, and the registry of sheets read whole.
/// </summary>
public sealed class ExcelTextDatabase
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public List<ExcelCell> ExcelCellsPool = new();
        public List<ExcelRow> ExcelRowsPool = new();
        public readonly Dictionary<string, ExcelTextDatabase> ExcelInstance = new(StringComparer.Ordinal);
        public SheetPrefetch? Prefetch;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string Globals = "Globals";
    public const string Dialogs = "DataDialogs";
    public const string DialogsLURIO = "DataDialogsLurio";
    public const string kLootTable = "LootTable";
    public const string kCombos = "DataCombos";
    public const string kObjectDefine = "Data_ObjectDef";
    public const string kProjectiles = "Data_Projectiles";
    public const string kMonsterDefine = "Data_MonsterDefine";
    public const string kEnemyDefine = "Data_EnemyDefinitions";
    public const string kEnemyScenarios = "Data_EnemyScenarios";
    public const string kLevels = "DataLevels";
    public const string kCatalogBuild = "DataCatalogBuild";
    public const string kCatalogShop = "DataCatalogShop";
    public const string kGoals = "DataGoals";
    public const string kShout = "DataShouts";
    public const string kEggNestMap = "EggNestChestMap";
    public const string kDailyChests = "DailyChests";
    public const string kTimedShop = "DataTimedShop";
    public const string kSleepTime = "DataSleepingTime";
    public const string kCinematics = "DataCinematics";
    public const string kMonsterScaleDefine = "MonsterScaleDefine";
    public const string kObjectSpawners = "DataObjectSpawners";
    public const string kEggBankDropRates = "DataEggBankDropRates";
    public const string kEggBankContent = "DataEggBankEggContent";
    public const string kEggBankMystery = "DataEggBankMysteryItems";
    public const string kDailyQuests = "DataDailyQuests";
    public const string kBilling = "DataBilling";
    public const string kLootLists = "DataLootLists";
    public const string kLoot = "DataLoot";
    public const string kBreeds = "DataBreeds";
    public const string kCatalogGems = "DataCatalogDragonGems";
    public const string kCellFarm = "DataCell";
    public const string kWorkData = "DataWork";
    public const string kOrder = "DataOrder";
    public const string kCatalogServerOffers = "DataCatalogServerOffers";
    public const string kGift = "DataGift";

    public const string k_catalogSuffix = "_catalog";
    public const int k_rowsPerFrameOfLoadExcel = 1000;

    public static readonly IReadOnlyDictionary<string, string[]> ExcelMap = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [Globals] = new[] { "_Data_Globals" },
        [Dialogs] = new[] { "_Data_Dialogs" },
        [DialogsLURIO] = new[] { "_Data_Dialogs Lurio" },
        [kLootTable] = new[] { "_Data_Loot Tables", "_Data_Loot Tables - Event" },
        [kCombos] = new[] { "_Data_Combos" },
        [kObjectDefine] = new[] { "_Data_Object Definitions" },
        [kProjectiles] = new[] { "_Data_Projectiles" },
        [kMonsterDefine] = new[] { "_Data_Monster Definitions" },
        [kEnemyDefine] = new[] { "_Data_Enemy Definitions" },
        [kEnemyScenarios] = new[] { "_Data_Enemy Scenarios" },
        [kLevels] = new[] { "_Data_Levels" },
        [kCatalogBuild] = new[] { "_Data_Catalog - Build" },
        [kCatalogShop] = new[] { "_Data_Catalog - Shop" },
        [kGoals] = new[] { "_Data_Goals" },
        [kShout] = new[] { "_Data_Shouts" },
        [kEggNestMap] = new[] { "_Data_EggNestChestMap" },
        [kDailyChests] = new[] { "_Data_DailyChests" },
        [kTimedShop] = new[] { "_Data_Catalog - Timed Shop" },
        [kSleepTime] = new[] { "_Data_SleepingTime" },
        [kCinematics] = new[] { "_Data_Cinematics" },
        [kMonsterScaleDefine] = new[] { "_Data_MonsterScaleDefine" },
        [kObjectSpawners] = new[] { "_Data_Object Spawners" },
        [kEggBankDropRates] = new[] { "_Data_EggBankDropRates" },
        [kEggBankContent] = new[] { "_Data_EggBankEggContent" },
        [kEggBankMystery] = new[] { "_Data_EggBankMysteryItems" },
        [kDailyQuests] = new[] { "_Data_DailyQuests" },
        [kBilling] = new[] { "_Data_Billing" },
        [kLootLists] = new[] { "_Data_Loot Lists", "_Data_Loot Lists - Event" },
        [kLoot] = new[] { "_Data_Loot" },
        [kBreeds] = new[] { "_Data_Breeds" },
        [kCatalogGems] = new[] { "_Data_Catalog - Dragon Gems" },
        [kWorkData] = new[] { "_Data_Work" },
        [kOrder] = new[] { "_Data_Order" },
        [kCatalogServerOffers] = new[] { "_Data_Catalog - Server Offers" },
        [kGift] = new[] { "_Data_Gift" },
    };

    public static List<ExcelCell> ExcelCellsPool { get => F.ExcelCellsPool; set => F.ExcelCellsPool = value; }
    public static List<ExcelRow> ExcelRowsPool { get => F.ExcelRowsPool; set => F.ExcelRowsPool = value; }

    /// <summary>The sheets this game's data load read whole, by sheet id (each game reads its own sources).</summary>
    public static Dictionary<string, ExcelTextDatabase> ExcelInstance => F.ExcelInstance;

    /// <summary>The sheets decoded on a worker for this game's data load, until the load ends (<see cref="Clear"/>).</summary>
    public static SheetPrefetch? Prefetch { get => F.Prefetch; set => F.Prefetch = value; }

    public List<ExcelRow>? Rows;
    public List<string>? Headers;
    public int NumColumns = -1;
    public int m_parseLineIndex;
    public string m_debug_mostRecentLine = "";
    public string m_debug_mostRecentResourceFile = "";
    public int fileId;
    public List<string>? files;
    public int rowIndex;
    public int rowCnt;
    private SheetBytesReader? fileReader;
    private SheetPrefetch.Part? m_decoded;
    private int m_decodedRow;
    public int CreateStringCnt;
    public Dictionary<string, int> KeyIndexDict = new(StringComparer.Ordinal);

    /// <summary>Whether the game carries the sheet (a sheet that only some builds have is asked first).</summary>
    public static bool HasSheet(string sheetId) =>
        ExcelMap.TryGetValue(sheetId, out string[]? names) && names.Any(n => ExcelDatabase.GetBuiltIn(n) != null || ExcelDatabase.GetBuiltIn(n + k_catalogSuffix) != null);

    /// <summary>Sets the parts to read: the catalog expansion of the resource names.</summary>
    public void LoadForLineMode(IReadOnlyList<string> resourceNames)
    {
        files = ConvertFilesFromCatalog(resourceNames);
        fileId = 0;
    }

    /// <summary>
    /// Each name with a built-in "name_catalog" contributes its listed parts; when no name has a catalog
    /// the names themselves are the parts. A catalog is always built-in, never an override file.
    /// </summary>
    public static List<string> ConvertFilesFromCatalog(IReadOnlyList<string> resourceNames) => ConvertFilesFromCatalog(resourceNames, ExcelDatabase.GetBuiltIn);

    /// <summary>The same, with the catalogs read from <paramref name="builtIn"/> (a worker reads them with no game).</summary>
    internal static List<string> ConvertFilesFromCatalog(IReadOnlyList<string> resourceNames, Func<string, byte[]?> builtIn)
    {
        var result = new List<string>();
        foreach (string name in resourceNames)
        {
            byte[]? catalog = builtIn(name + k_catalogSuffix);
            if (catalog == null)
            {
                continue;
            }
            var reader = new SheetBytesReader(catalog, name + k_catalogSuffix);
            int count = reader.ReadCount("part count", QoLimits.k_maxCatalogParts, 1);
            for (int i = 0; i < count; i++)
            {
                result.Add(reader.ReadString());
            }
        }
        return result.Count == 0 ? new List<string>(resourceNames) : result;
    }

    public ExcelTextDatabase() { }

    public const string k_noNamesText = "Trying to load ExcelTextDatabase from a null or empty set of strings. No resource names were passed in to load!";
    public const int k_wholeSheetCellsPerFrame = 500;

    /// <summary>
    /// The whole-sheet mode: every part of the resource names is read at once into <see cref="Rows"/>, or over
    /// frames through <see cref="StartLoad"/> when <paramref name="loadNow"/> is false. A part that fails to parse
    /// is reported and reading stops there (in a debug build with <see cref="debug.DEBUG.AllowCrashIntoDataLoading"/>
    /// the failure is let through).
    /// </summary>
    public ExcelTextDatabase(IReadOnlyList<string>? resourceNames, bool loadNow = true)
    {
        Rows = new List<ExcelRow>();
        if (resourceNames == null || resourceNames.Count == 0)
        {
            GuiManager.ErrorMessage(k_noNamesText);
            files = new List<string>();
            return;
        }
        LoadForLineMode(resourceNames);
        if (loadNow)
        {
            IEnumerator routine = StartLoad(int.MaxValue, int.MaxValue);
            while (routine.MoveNext()) { }
        }
    }

    /// <summary>Nothing calls it; rows are read through the row enumeration.</summary>
    public void LoadAllRow() { }

    /// <summary>
    /// Reads the whole sheet into <see cref="Rows"/> over frames: a frame ends after <paramref name="rowsPerFrame"/>
    /// rows or once <paramref name="cellsPerFrame"/> text cells were read in it.
    /// </summary>
    public IEnumerator StartLoad(int rowsPerFrame = k_rowsPerFrameOfLoadExcel, int cellsPerFrame = k_wholeSheetCellsPerFrame)
    {
        Rows ??= new List<ExcelRow>();
        if (files == null)
        {
            yield break;
        }
        IEnumerator<ExcelRow> rows = LoadRowEnumerator();
        int inFrame = 0, cells = 0;
        while (true)
        {
            bool more;
            try
            {
                more = rows.MoveNext();
            }
            catch (Exception ex) when (ex is SheetFormatException or FormatException && !(CompanionConfigIsDebug && debug.DEBUG.AllowCrashIntoDataLoading))
            {
                string text = "加载Excel-Text Data 文件失败: \n" + m_debug_mostRecentResourceFile;
                if (CompanionConfigIsDebug)
                {
                    text += "\n最近的一行数据是: " + m_parseLineIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                GuiManager.ErrorMessage(text);
                yield break;
            }
            if (!more)
            {
                yield break;
            }
            Rows.Add(CopyOf(rows.Current));
            cells += rows.Current.Data?.Length ?? 0;
            if (++inFrame >= rowsPerFrame || cells >= cellsPerFrame)
            {
                inFrame = 0;
                cells = 0;
                yield return null;
            }
        }
    }

    private static bool CompanionConfigIsDebug => platform.CompanionConfig.IsDebugBuild;

    // Rows are pooled and recycled, so a whole-sheet list keeps its own copies.
    private static ExcelRow CopyOf(ExcelRow current)
    {
        var copy = new ExcelCell[current.Data!.Length];
        for (int c = 0; c < copy.Length; c++)
        {
            copy[c] = new ExcelCell().Copy(current.Data[c]);
        }
        return new ExcelRow(copy, current.headerDictionary!, current.m_resourceName) { SourceRow = current.SourceRow };
    }

    /// <summary>
    /// Hands out the sheet's rows part by part. The row handed out last goes back to the pools when the
    /// enumeration advances. A format fault ends the enumeration with a <see cref="SheetFormatException"/>;
    /// rows already handed out stay handed out.
    /// </summary>
    public IEnumerator<ExcelRow> LoadRowEnumerator()
    {
        if (files == null)
        {
            throw new InvalidOperationException("The sheet has been read already: its part list was dropped at the end of the first reading.");
        }
        while (LoadNextFile())
        {
            for (int i = 0; i < rowCnt; i++)
            {
                ExcelRow row = ParseNextRow();
                yield return row;
                ReleaseRow(row);
            }
            fileReader = null;
            m_decoded = null;
        }
        files = null;
    }

    /// <summary>Opens the next part that has rows; false when none is left.</summary>
    public bool LoadNextFile()
    {
        while (files != null && fileId < files.Count)
        {
            int index = fileId;
            fileId++;
            LoadExcelInfo(index);
            if (rowCnt > rowIndex)
            {
                return true;
            }
            fileReader = null;
            m_decoded = null;
        }
        return false;
    }

    public void LoadExcelInfo(int index)
    {
        string name = files![index];
        m_debug_mostRecentResourceFile = name;
        if (TakeDecoded(name) is { } decoded)
        {
            UseDecoded(decoded);
            return;
        }
        fileReader = new SheetBytesReader(ExcelDatabase.GetGameConf(name), name);
        ParseHeaders(fileReader);
        int at = fileReader.Position;
        rowCnt = fileReader.ReadCount("row count", QoLimits.k_maxSheetRows, k_minRowBytes);
        if ((long)rowCnt * NumColumns > QoLimits.k_maxSheetCells)
        {
            throw fileReader.Refuse(at, $"{rowCnt} rows of {NumColumns} columns are more than {QoLimits.k_maxSheetCells} cells");
        }
    }

    /// <summary>
    /// The part as the worker decoded it, when this game's load has it and it reads as its bytes would here: read
    /// from the same built-in source, no override file asked for, every row as wide as the sheet, and within the
    /// sheet's cell bound. Anything else is read from the bytes, which reports what is wrong as it always did.
    /// </summary>
    private SheetPrefetch.Part? TakeDecoded(string name)
    {
        if (F.Prefetch is not { } prefetch || !ReferenceEquals(prefetch.Source, ExcelDatabase.BuiltInSource)
            || ExcelDatabase.ReadConfFilesFromPersistentDataPath || prefetch.Take(name) is not { } part)
        {
            return null;
        }
        int columns = NumColumns < 0 ? part.Headers.Length : NumColumns;
        bool fits = part.Rows.Length == 0 || (part.Width == columns && (long)part.Rows.Length * columns <= QoLimits.k_maxSheetCells);
        return fits ? part : null;
    }

    /// <summary>A decoded part's header taken as <see cref="ParseHeaders"/> takes a read one, and its rows handed out next.</summary>
    private void UseDecoded(SheetPrefetch.Part part)
    {
        if (NumColumns < 0)
        {
            for (int i = 0; i < part.Headers.Length; i++)
            {
                KeyIndexDict.Add(part.Headers[i], i);
            }
            NumColumns = part.Headers.Length;
            Headers = new List<string>(part.Headers);
        }
        else
        {
            ReportHeaderMismatch(m_debug_mostRecentResourceFile, part.Headers);
        }
        m_decoded = part;
        m_decodedRow = 0;
        rowCnt = part.Rows.Length;
    }

    /// <summary>The next row of the decoded part, its cells from the pools as <see cref="ParseNextRow"/> makes them.</summary>
    private ExcelRow NextDecodedRow(SheetPrefetch.Part part)
    {
        SheetPrefetch.Row decoded = part.Rows[m_decodedRow++];
        m_debug_mostRecentLine = decoded.SourceRow.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cells = new ExcelCell[NumColumns];
        for (int c = 0; c < cells.Length; c++)
        {
            ExcelCell cell = ExcelCell_Pull();
            string? text = decoded.Cells[c];
            if (text == null)
            {
                cell.Reset("", 0);
            }
            else
            {
                cell.Reset(text, c);
            }
            cells[c] = cell;
        }
        CreateStringCnt += decoded.Texts;
        ExcelRow row = ExcelRow_Pull();
        row.Init(cells, KeyIndexDict, m_debug_mostRecentResourceFile);
        row.SourceRow = decoded.SourceRow;
        return row;
    }

    /// <summary>The smallest row: its source row number and its record count.</summary>
    internal const int k_minRowBytes = 8;

    /// <summary>The smallest cell record: its kind byte.</summary>
    internal const int k_minRecordBytes = 1;

    /// <summary>Reads a part's header. Only the first part's header map and column count are kept.</summary>
    internal void ParseHeaders(SheetBytesReader reader)
    {
        int count = reader.ReadCount("column count", QoLimits.k_maxSheetColumns, 1);
        bool first = NumColumns < 0;
        var map = first ? KeyIndexDict : new Dictionary<string, int>(StringComparer.Ordinal);
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            int at = reader.Position;
            string header = string.Intern(reader.ReadString());
            if (!map.TryAdd(header, i))
            {
                throw reader.Refuse(at, $"Repeated header text [{header}]");
            }
            texts[i] = header;
        }
        if (first)
        {
            NumColumns = count;
            Headers = new List<string>(texts);
        }
        else
        {
            ReportHeaderMismatch(reader.ResourceName, texts);
        }
    }

    /// <summary>
    /// A later part is read with the first part's header; where its own header differs, that is reported so a
    /// part exported from a changed spreadsheet is not misread without a trace.
    /// </summary>
    private void ReportHeaderMismatch(string resourceName, string[] found)
    {
        const string k_lead = "Trying append ExcelTextDB resource ";
        const string k_mid = " into the main ExcelTextDB, and found headers that were inconsistent. Headers need to be identical. ";
        if (found.Length != NumColumns)
        {
            GuiManager.ErrorMessage(k_lead + resourceName + k_mid + "Expected header count of:\n    " + NumColumns + "\n...but found header:\n    " + found.Length);
        }
        List<string> expected = Headers ?? new List<string>();
        for (int i = 0; i < Math.Min(found.Length, expected.Count); i++)
        {
            if (!string.Equals(expected[i], found[i], StringComparison.Ordinal))
            {
                GuiManager.ErrorMessage(k_lead + resourceName + k_mid + "Expected header:\n    " + expected[i] + "\n...but found header:\n    " + found[i]);
            }
        }
    }

    public ExcelRow ParseNextRow()
    {
        if (m_decoded is { } decoded)
        {
            return NextDecodedRow(decoded);
        }
        SheetBytesReader reader = fileReader!;
        int rowAt = reader.Position;
        int sourceRow = reader.ReadInt32();
        m_debug_mostRecentLine = sourceRow.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int records = reader.ReadCount("record count", int.MaxValue, k_minRecordBytes);
        var cells = new ExcelCell[NumColumns];
        int column = 0;
        try
        {
            for (int r = 0; r < records; r++)
            {
                int recordAt = reader.Position;
                byte kind = reader.ReadByte();
                switch (kind)
                {
                    case 0:
                        {
                            int n = reader.ReadInt32();
                            if (n > NumColumns - column)
                            {
                                throw TooManyCells(reader, recordAt, sourceRow);
                            }
                            for (int k = 0; k < n; k++)
                            {
                                ExcelCell empty = ExcelCell_Pull();
                                empty.Reset("", 0);
                                cells[column++] = empty;
                            }
                            break;
                        }
                    case 1:
                        {
                            string text = string.Intern(reader.ReadString());
                            if (column >= NumColumns)
                            {
                                throw TooManyCells(reader, recordAt, sourceRow);
                            }
                            ExcelCell cell = ExcelCell_Pull();
                            cell.Reset(text, column);
                            cells[column++] = cell;
                            CreateStringCnt++;
                            break;
                        }
                    case 2:
                        throw reader.Refuse(recordAt, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                            "转换excel表错误 当前行的数据[{0}]不应该出现m类型的数据", sourceRow));
                    default:
                        throw reader.Refuse(recordAt, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                            "转换excel表错误 当前行的数据[{0}]有未定义的格式{1}", sourceRow, kind));
                }
            }
            if (column != NumColumns)
            {
                throw reader.Refuse(rowAt, $"Row {sourceRow} describes {column} cells, but the sheet has {NumColumns} columns");
            }
        }
        catch
        {
            for (int i = 0; i < column; i++)
            {
                ExcelCell_Push(cells[i]);
            }
            throw;
        }
        ExcelRow row = ExcelRow_Pull();
        row.Init(cells, KeyIndexDict, m_debug_mostRecentResourceFile);
        row.SourceRow = sourceRow;
        return row;
    }

    private QoBinaryFormatException TooManyCells(SheetBytesReader reader, int at, int sourceRow) =>
        reader.Refuse(at, $"Row {sourceRow} describes more cells than the sheet's {NumColumns} columns");

    private static void ReleaseRow(ExcelRow row)
    {
        if (row.Data != null)
        {
            foreach (ExcelCell cell in row.Data)
            {
                ExcelCell_Push(cell);
            }
        }
        ExcelRow_Push(row);
    }

    // --- pools ---

    public static void InitExcelCell(int count)
    {
        ExcelCellsPool = new List<ExcelCell>(count);
        for (int i = 0; i < count; i++)
        {
            ExcelCellsPool.Add(new ExcelCell());
        }
    }

    public static void ExcelRow_Init(int count)
    {
        ExcelRowsPool = new List<ExcelRow>(count);
        for (int i = 0; i < count; i++)
        {
            ExcelRowsPool.Add(new ExcelRow());
        }
    }

    public static ExcelCell ExcelCell_Pull()
    {
        int last = ExcelCellsPool.Count - 1;
        if (last < 0)
        {
            EngineLog.Warning("ExcelCell初始化数组过小,考虑增加初始化时候的默认大小");
            return new ExcelCell();
        }
        ExcelCell cell = ExcelCellsPool[last];
        ExcelCellsPool.RemoveAt(last);
        return cell;
    }

    public static ExcelRow ExcelRow_Pull()
    {
        int last = ExcelRowsPool.Count - 1;
        if (last < 0)
        {
            EngineLog.Warning("ExcelRow初始化数组过小,考虑增加初始化时候的默认大小");
            return new ExcelRow();
        }
        ExcelRow row = ExcelRowsPool[last];
        ExcelRowsPool.RemoveAt(last);
        return row;
    }

    public static void ExcelCell_Push(ExcelCell cell)
    {
        cell.ColumnIndex = 0;
        cell.cellData = "";
        ExcelCellsPool.Add(cell);
    }

    public static void ExcelRow_Push(ExcelRow row)
    {
        row.Clear();
        ExcelRowsPool.Add(row);
    }

    /// <summary>After loading: keeps at most 10 spare cells (fewer when the pool holds fewer) and drops the decoded sheets.</summary>
    public static void Clear()
    {
        F.Prefetch = null;
        int keep = Math.Min(10, ExcelCellsPool.Count);
        var kept = ExcelCellsPool.GetRange(0, keep);
        ExcelCellsPool.Clear();
        ExcelCellsPool = kept;
    }

    /// <summary>Empties this game's pools and registry of whole sheets (a reload of the design data).</summary>
    public static void ResetStaticFields() => GameContext.Current.Renew<Fields>();

    // --- whole tables ---

    /// <summary>
    /// A two-column table: key text to a pooled copy of the value cell (the caller returns the cells with
    /// <see cref="ExcelCell_Push"/>). Rows with only one of the two cells are reported and skipped.
    /// </summary>
    public static UberDictionary<string, ExcelCell> GetTwoColumnDictionary(string keyHeader, string valueHeader, string sheetId)
    {
        var table = new UberDictionary<string, ExcelCell>("columnDictionary", "ExcelTextDatabase::GetTwoColumnDictionary()", 60);
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(sheetId))
        {
            ExcelCell key = row.Required(keyHeader);
            ExcelCell value = row.Required(valueHeader);
            if (key.HasValue && value.HasValue)
            {
                table.Add(key.cellData, ExcelCell_Pull().Copy(value));
            }
            else if (key.HasValue)
            {
                GuiManager.ErrorMessage("Herpaderp loading Global Variable [" + key.cellData + "]. The value cell in the data sheet is empty!");
            }
            else if (value.HasValue)
            {
                GuiManager.ErrorMessage("Herpaderp loading Global Variable. Variable name is empty, but value is set to [" + value.cellData + "]!");
            }
        }
        return table;
    }

    /// <summary>The registered sheet of the id, else the whole sheet read now from the id's resource names (not registered).</summary>
    public static ExcelTextDatabase GetExcel(string sheetId) =>
        ExcelInstance.TryGetValue(sheetId, out ExcelTextDatabase? db) ? db : new ExcelTextDatabase(ExcelMap.TryGetValue(sheetId, out string[]? names) ? names : null);

    public static void DeleteExcel(string sheetId) => ExcelInstance.Remove(sheetId);

    /// <summary>Registers the whole sheet, read over frames at 1,000 rows a frame.</summary>
    public static IEnumerator LoadExcel(string sheetId)
    {
        var db = new ExcelTextDatabase { Rows = new List<ExcelRow>() };
        db.LoadForLineMode(ExcelMap[sheetId]);
        IEnumerator<ExcelRow> rows = db.LoadRowEnumerator();
        while (true)
        {
            for (int i = 0; i < k_rowsPerFrameOfLoadExcel; i++)
            {
                if (!rows.MoveNext())
                {
                    ExcelInstance.Add(sheetId, db);
                    yield break;
                }
                db.Rows.Add(CopyOf(rows.Current));
            }
            yield return null;
        }
    }
}
