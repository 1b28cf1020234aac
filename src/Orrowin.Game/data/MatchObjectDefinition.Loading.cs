using System.Collections;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.data;

public partial class MatchObjectDefinition
{
    public const float k_firstTimeDupeChanceBonus = 0.1f;
    public const int k_rowsToLoadPerFrame = 5000;

    /// <summary>
    /// The object tables one game's data load fills: each game reads its own rows into definitions of its own
    /// (their discovery state and tap marks are that game's), so a second game in the process starts empty.
    /// </summary>
    private sealed class Tables
    {
        public readonly UberDictionary<string, MatchObjectDefinition> Definitions = NewTable();
        public readonly Dictionary<string, List<MatchObjectDefinition>> CategoryObjects = new(StringComparer.Ordinal);
        public int MaxStartingHPFound = 1;

        /// <summary>The plain templates this game made for definitions, withdrawn again when the tables are reset.</summary>
        public readonly List<string> RegisteredTemplates = new();
    }

    private static Tables T => GameContext.Current.Get<Tables>();

    /// <summary>The game's object definitions by template name (dragons and enemies among them).</summary>
    public static UberDictionary<string, MatchObjectDefinition> Definitions => T.Definitions;

    /// <summary>The game's definitions by category text, in the order their rows were read.</summary>
    public static Dictionary<string, List<MatchObjectDefinition>> CategoryObjects => T.CategoryObjects;

    public static List<string> TapArrow_EverTappedList { get => F.TapArrow_EverTappedList; set => F.TapArrow_EverTappedList = value; }

    /// <summary>The highest starting hit points of the game's definitions (at least 1): the full width of a health meter.</summary>
    public static int s_maxStartingHPFound { get => T.MaxStartingHPFound; set => T.MaxStartingHPFound = value; }
    public static int currentLoadRow { get => F.currentLoadRow; set => F.currentLoadRow = value; }
    public static string InactivationMatchObjectDefKey { get => F.InactivationMatchObjectDefKey; set => F.InactivationMatchObjectDefKey = value; }
    public static MatchObjectDefinition? InactivationMatchObjectDefinition { get => F.InactivationMatchObjectDefinition; set => F.InactivationMatchObjectDefinition = value; }

    private static UberDictionary<string, MatchObjectDefinition> NewTable() => new("Definitions", "MatchObjectDefinition", 0);

    public static void ResetStaticFields()
    {
        ForgetReportedHookNames();
        foreach (string name in T.RegisteredTemplates)
        {
            PrefabDB.WithdrawResource(name);
        }
        GameContext context = GameContext.Current;
        context.Renew<Tables>();
        context.Renew<Fields>();
    }

    public static void CleanUpAfterLoad() => currentLoadRow = 0;

    /// <summary>
    /// Reads the object sheet, <paramref name="stepCount"/> rows a frame. A row that cannot be read is
    /// reported with its sheet row and skipped; the rows after it are still read.
    /// </summary>
    public static IEnumerator LoadMatchObjectDefs(int stepCount, SheetLoadCounts? counts = null)
    {
        IEnumerator<ExcelRow> rows = new ExcelTextDatabaseLoader(ExcelTextDatabase.kObjectDefine).GetEnumerator();
        int inFrame = 0;
        while (rows.MoveNext())
        {
            LoadRowGuarded(rows.Current, () => new MatchObjectDefinition(), counts);
            inFrame++;
            if (inFrame >= stepCount)
            {
                inFrame = 0;
                counts?.Frames.Add(stepCount);
                yield return null;
            }
        }
        rows.Dispose();
        InactivationMatchObjectDefinition = InactivationMatchObjectDefKey.Length > 0 && Definitions.TryGetValue(InactivationMatchObjectDefKey, out MatchObjectDefinition? d) ? d : null;
        LoadObjectSpawners();
    }

    public static void LoadMatchObjectDefs()
    {
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kObjectDefine))
        {
            LoadRowGuarded(row, () => new MatchObjectDefinition(), null);
        }
        LoadObjectSpawners();
    }

    /// <summary>
    /// The objects that spawn loot around themselves on a timer: a row of the sheet "Object Spawners" per object
    /// (the object sheet parts share one fixed set of columns, so the spawn columns live beside them).
    /// </summary>
    public static void LoadObjectSpawners()
    {
        if (!ExcelTextDatabase.HasSheet(ExcelTextDatabase.kObjectSpawners))
        {
            return;
        }
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kObjectSpawners))
        {
            string prefab = row.Required("Prefab").cellData;
            if (prefab.Length == 0)
            {
                continue;
            }
            if (!Definitions.TryGetValue(prefab, out MatchObjectDefinition? def) || def == null)
            {
                GuiManager.ErrorMessage("Object Spawners: no object " + prefab);
                continue;
            }
            def.SpawnDefinition = new SpawnBehaviorDefinition(row);
        }
    }

    public static void LoadBaseDataFromExcelRow(ExcelRow row)
    {
        var definition = new MatchObjectDefinition();
        definition.LoadRowBaseData(row);
        AddDefinitionToDictionary(definition);
    }

    /// <summary>Reads one row into a new definition and registers it; a failing row is reported and skipped.</summary>
    internal static T? LoadRowGuarded<T>(ExcelRow row, Func<T> create, SheetLoadCounts? counts, Action<T, ExcelRow>? extra = null)
        where T : MatchObjectDefinition
    {
        string prefab = row["Prefab"]?.cellData ?? "";
        if (prefab.Length == 0)
        {
            return null;
        }
        try
        {
            T definition = create();
            definition.LoadRowBaseData(row);
            extra?.Invoke(definition, row);
            if (AddDefinitionToDictionary(definition))
            {
                counts?.Count();
                return definition;
            }
            counts?.Skip();
        }
        catch (Exception e)
        {
            counts?.Skip();
            GuiManager.ErrorMessage(e, "Skipped row " + row.SourceRow + " [" + prefab + "] of " + row.m_resourceName + ": " + e.Message);
        }
        return null;
    }

    /// <summary>
    /// Registers the definition under its template name. A name already present is reported and the new
    /// definition dropped; only a registered definition joins its chain and its categories.
    /// </summary>
    public static bool AddDefinitionToDictionary(MatchObjectDefinition definition)
    {
        Tables tables = T;
        if (tables.Definitions.ContainsKey(definition.PrefabName))
        {
            GuiManager.ErrorMessage("ERROR: Found two Match Object Definitions with the same Prefab Name! --> [" + definition.PrefabName + "]");
            // The templates are each game's: the definition kept has its template in this game too.
            RegisterTemplate(tables, definition.PrefabName);
            return false;
        }
        tables.Definitions.Add(definition.PrefabName, definition);
        definition.JoinChainAndCategories(tables);
        RegisterTemplate(tables, definition.PrefabName);
        return true;
    }

    /// <summary>
    /// Every definition has its object template: board objects are built from their definitions, so the
    /// template of a name that has no template of its own is a plain object of that name. A template
    /// registered before (one with art or parts of its own) is kept.
    /// </summary>
    private static void RegisterTemplate(Tables tables, string name)
    {
        if (PrefabDB.HasResource(name))
        {
            return;
        }
        PrefabDB.RegisterResource(name, (host, parent) => new SceneObject(host, name, parent));
        tables.RegisteredTemplates.Add(name);
    }

    private void JoinChainAndCategories(Tables tables)
    {
        if (HasChain)
        {
            ChainObj = DiscoveryChain.AddToChain(this);
        }
        if (m_categoryTexts == null)
        {
            return;
        }
        foreach (string text in m_categoryTexts)
        {
            if (!tables.CategoryObjects.TryGetValue(text, out List<MatchObjectDefinition>? list))
            {
                list = new List<MatchObjectDefinition>();
                tables.CategoryObjects[text] = list;
            }
            list.Add(this);
        }
    }
}

/// <summary>What one sheet's reading did: definitions made, rows skipped, rows read per frame.</summary>
public sealed class SheetLoadCounts
{
    public int Loaded;
    public int Skipped;
    public readonly List<int> Frames = new();

    public void Count() => Loaded++;

    public void Skip() => Skipped++;
}
