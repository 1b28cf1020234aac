using System.Collections;
using System.Globalization;
using Orrowin.debug;
using Orrowin.economy.loot;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.data;

/// <summary>One possible output of a merge: a template name or a loot table name, with how many times a
/// chosen chance output is made.</summary>
public sealed class MatchOutput
{
    public readonly string m_outputPrefabName;
    public LootTable? m_lootTableOutput;
    public readonly RangeI m_dropAmountRange;

    public MatchOutput(string outputPrefabName, RangeI dropAmountRange)
    {
        m_outputPrefabName = outputPrefabName;
        m_dropAmountRange = dropAmountRange;
    }

    public string GetOutputName() => m_outputPrefabName;

    /// <summary>The name itself when an object of that name exists, else one drop of the loot table of that name.</summary>
    public string? GetOutput()
    {
        // Asked on every call, before the cached loot table: a name that is both gives the template.
        if (PrefabDB.PrefabExists(m_outputPrefabName))
        {
            return m_outputPrefabName;
        }
        m_lootTableOutput ??= m_outputPrefabName.Length == 0 ? null : LootTable.GetLoot_CreateIfNecessary(m_outputPrefabName);
        if (m_lootTableOutput == null)
        {
            GuiManager.ErrorMessage("Croikey! There's a MatchOutput with no actual output defined!");
            return null;
        }
        return m_lootTableOutput.DropPrefab();
    }
}

/// <summary>What merging an object makes: a default output and up to four weighted chance outputs.</summary>
public sealed class MatchRecipe
{
    public const string k_sheetErrorPrefix = "加载配方表错误: Match Input Item = ";

    /// <summary>The recipes one game's data load read (dropped once its objects have theirs), and whether it has read them.</summary>
    private sealed class Tables
    {
        public UberDictionary<string, MatchRecipe>? MatchRecipes = NewTable();
        public bool IsLoaded;
    }

    private static Tables T => GameContext.Current.Get<Tables>();

    /// <summary>The game's recipes by input template name, until the data load has handed them to the objects.</summary>
    public static UberDictionary<string, MatchRecipe>? MatchRecipes => T.MatchRecipes;

    public static bool isLoaded => T.IsLoaded;

    public readonly string m_inputPrefabName;
    public readonly MatchOutput m_defaultOutput;
    public readonly bool m_defaultDropsEvenIfChanceDrops;
    public readonly float m_chanceOfAChanceDrop;
    public readonly WeightedList<MatchOutput>? m_additionalChanceOutputs;
    public readonly CategoryID m_inputCategory;
    public readonly string? m_second_input_ID;

    private static UberDictionary<string, MatchRecipe> NewTable() => new("MatchRecipes", "MatchRecipe", 0);

    public MatchRecipe(ExcelRow row)
    {
        m_inputPrefabName = row.Required("Match Input Item").cellData;
        m_defaultOutput = new MatchOutput(row.Required("Default Output").cellData, new RangeI(1, 1));
        m_defaultDropsEvenIfChanceDrops = row.Required("Also Drop Default Even if Chance Drops").Bool;
        m_chanceOfAChanceDrop = row.Required("Chance of a Chance Drop").Float;
        ExcelCell category = row.Required("Merge Category");
        if (category.HasValue)
        {
            m_inputCategory = Globals.GetEnumValue<CategoryID>(category.cellData);
        }
        ExcelCell second = row.Required("Additional Input Item");
        if (second.HasValue)
        {
            m_second_input_ID = second.cellData;
        }
        for (int n = 1; n <= 4; n++)
        {
            string nText = n.ToString(CultureInfo.InvariantCulture);
            // A sheet with fewer chance columns simply has fewer chance outputs.
            if (!row.HasColumn("Chance Item " + nText))
            {
                break;
            }
            ExcelCell item = row.Required("Chance Item " + nText);
            if (!item.HasValue)
            {
                break;
            }
            ExcelCell weightCell = row.Required("Weight " + nText);
            float weight = weightCell.HasValue
                ? float.Parse(weightCell.cellData, NumberStyles.Float, CultureInfo.InvariantCulture)
                : 1f;
            ExcelCell dropCell = row.Required("Drop Count " + nText);
            // A drop count that cannot be read is reported by the cell and counts as 1..1, so the merge
            // always has a count to draw.
            RangeI range = (dropCell.HasValue ? dropCell.RangeI : null) ?? new RangeI(1, 1);
            var output = new MatchOutput(item.cellData, range);
            m_additionalChanceOutputs ??= new WeightedList<MatchOutput>();
            m_additionalChanceOutputs.Add(output, weight);
            if (DEBUG.LogRecipes)
            {
                EngineLog.Log("-------Adding Recipe Output: [" + m_inputPrefabName + "] -> " + (int)(weight * 100) + "% chance of ["
                    + item.cellData + "] x " + range);
            }
        }
    }

    public bool HasInputCategory => m_inputCategory != CategoryID.NONE;

    /// <summary>The output names of one merge; never empty.</summary>
    public List<string?> GetPrefabsOfOutputs()
    {
        var outputs = new List<string?>(4);
        MatchOutput? chosen = null;
        if (m_additionalChanceOutputs != null && Globals.Chance(m_chanceOfAChanceDrop))
        {
            chosen = m_additionalChanceOutputs.GetRandomElementWeighted();
        }
        if (chosen == null || m_defaultDropsEvenIfChanceDrops)
        {
            outputs.Add(m_defaultOutput.GetOutput());
        }
        if (chosen != null)
        {
            int count = chosen.m_dropAmountRange.Random;
            for (int i = 0; i < count; i++)
            {
                outputs.Add(chosen.GetOutput());
            }
        }
        if (outputs.Count == 0)
        {
            GuiManager.ErrorMessage("Outputs list for matching [" + m_inputPrefabName + "] is empty! Returning default item.");
            outputs.Add(m_defaultOutput.GetOutput());
        }
        return outputs;
    }

    /// <summary>Reads "DataCombos", pausing one frame after every <paramref name="step"/> recipe rows.
    /// A bad row is logged and skipped; reading goes on.</summary>
    public static IEnumerator LoadRecipes(int step)
    {
        Tables tables = T;
        if (tables.IsLoaded)
        {
            yield break;
        }
        tables.IsLoaded = true;
        UberDictionary<string, MatchRecipe> recipes = tables.MatchRecipes ??= NewTable();
        int counted = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos))
        {
            string input = row["Match Input Item"]?.cellData ?? "";
            if (string.Equals(input, "", StringComparison.Ordinal))
            {
                continue;
            }
            try
            {
                var recipe = new MatchRecipe(row);
                recipes.Add(recipe.m_inputPrefabName, recipe);
            }
            catch (Exception e)
            {
                EngineLog.Error(k_sheetErrorPrefix + input);
                EngineLog.Exception(e);
            }
            counted++;
            if (counted >= step)
            {
                counted = 0;
                yield return null;
            }
        }
    }

    public static void LoadRecipes()
    {
        IEnumerator routine = LoadRecipes(int.MaxValue);
        while (routine.MoveNext())
        {
        }
    }

    public static void CleanUp()
    {
        Tables tables = T;
        tables.MatchRecipes?.Clear();
        tables.MatchRecipes = null;
    }

    public static void ResetStaticFields() => GameContext.Current.Renew<Tables>();
}
