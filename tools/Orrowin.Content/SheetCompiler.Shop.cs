/*
 * Compares the shop catalogue with the level sheet in two passes. The first walks the catalogue,
 * gathers the tags in use and the key under which each limited row counts its sales, and reports
 * wrong tabs and shared keys. The second looks up each level's shop tags among the gathered ones,
 * so it can only start once the whole catalogue is read. Findings go to m_errors.
 */
using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>
    /// The item shop's catalogue as its tabs read it: a tagged row sits on one of the five tabs (1 to 5), limited rows
    /// count their sales apart (by save id for the newer rows, else by template), and every shop tag of a level
    /// sells something, so that no shop button opens an empty shop.
    /// </summary>
    private void CheckShopCatalogue()
    {
        var tags = new HashSet<string>(StringComparer.Ordinal);
        var limitKeys = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_catalogShop))
        {
            int id = sheet.ColumnOf("Save ID"), prefab = sheet.ColumnOf("Prefab"), tab = sheet.ColumnOf("TabIndex"), tag = sheet.ColumnOf("Tag");
            int items = sheet.ColumnOf("Items"), limit = sheet.ColumnOf("Purchase Limit");
            foreach (CsvRow row in sheet.Rows)
            {
                // A row without a prefab sells nothing, so its tags must not make a level's shop
                // count as filled.
                if (row.Get(prefab).Length == 0)
                {
                    continue;
                }
                string[] rowTags = row.Get(tag).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                tags.UnionWith(rowTags);
                // The tab of an untagged row is not checked, since no tag brings the row into a
                // shop.
                if (rowTags.Length > 0 && !(int.TryParse(row.Get(tab), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) && t is >= 1 and <= 5))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, tab + 1,
                        $"shop row \"{row.Get(id)}\" has tags but the tab \"{row.Get(tab)}\"; a shown row needs a tab from 1 to 5"));
                }
                // A limit that is empty, no integer or 0 leaves the row out of the sales count
                // check.
                if (int.TryParse(row.Get(limit), NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) && max > 0)
                {
                    // Two limited rows for the prefab "Rock" clash if neither has "Items" 1; with
                    // "Items" 1 and the save ids "r1" and "r2" they count apart. Both kinds of key
                    // share one dictionary.
                    string key = row.Get(items) == "1" ? row.Get(id) : row.Get(prefab);
                    if (limitKeys.TryGetValue(key, out int firstLine))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, limit + 1,
                            $"limited shop rows share the sales count \"{key}\" (first at line {firstLine}); give the row \"Items\" 1 and its own save id"));
                    }
                    else
                    {
                        limitKeys[key] = row.Line;
                    }
                }
            }
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
        {
            int level = sheet.ColumnOf("Level ID"), shopTags = sheet.ColumnOf("Shop Tags");
            if (shopTags < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                foreach (string t in row.Get(shopTags).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (!tags.Contains(t))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, shopTags + 1,
                            $"level \"{row.Get(level)}\" has the shop tag \"{t}\", which no row of the shop catalogue carries"));
                    }
                }
            }
        }
    }
}
