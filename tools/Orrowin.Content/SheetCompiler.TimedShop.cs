/*
 * Checks each timed shop row by itself and then the sheet as a whole. While going through the
 * rows, CheckTimedShop remembers what has been offered and which tiers have a drawable row; after
 * the last sheet it reports the tiers left without one. A row is not dropped after its first
 * error, so it can add several to m_errors.
 */
using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>
    /// These are the accepted spellings and also the tiers that each need a drawable row, so a tier
    /// added here is at once demanded of the sheet.
    /// </summary>
    private static readonly string[] k_timedShopTiers = { "1", "2", "3", "Mystery" };

    /// <summary>
    /// The timed shop's rows must be sellable: a tier of "1", "2", "3" or "Mystery", a weight above 0, a sale limit of
    /// at least 1 (a range's upper bound not below its lower one), no negative price or step, each object or loot
    /// table once in the sheet; and every tier needs a row that is drawable from the start (no discovery needed),
    /// or its slot of the offer stays empty.
    /// </summary>
    private void CheckTimedShop()
    {
        var drawableTiers = new HashSet<string>(StringComparer.Ordinal);
        var offered = new Dictionary<string, string>(StringComparer.Ordinal);
        CsvSheet? first = null;
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_catalogTimedShop))
        {
            // Set before the column check, so that a sheet lacking a column still leads to the
            // tier errors at the end.
            first ??= sheet;
            int id = sheet.ColumnOf("Timed Shop ID");
            int what = sheet.ColumnOf("Loot or Prefab ID");
            int tier = sheet.ColumnOf("Price Tier");
            int weight = sheet.ColumnOf("Weight");
            int range = sheet.ColumnOf("Sale Limit Range");
            int cost = sheet.ColumnOf("Base Cost");
            int step = sheet.ColumnOf("Cost Increment");
            int discovery = sheet.ColumnOf("Required Discovery");
            if (id < 0 || what < 0 || tier < 0 || weight < 0 || range < 0 || cost < 0 || step < 0 || discovery < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string key = row.Get(id);
                if (key.Length == 0)
                {
                    continue;
                }
                void Error(int column, string message) => m_errors.Add(new ContentError(sheet.FilePath, row.Line, column + 1, $"timed shop row \"{key}\" {message}"));
                string t = row.Get(tier);
                if (Array.IndexOf(k_timedShopTiers, t) < 0)
                {
                    Error(tier, $"is in no tier: \"Price Tier\" is \"1\", \"2\", \"3\" or \"Mystery\" (it is \"{t}\")");
                }
                // Kept for later, because a row without a valid weight cannot make its tier
                // drawable either.
                bool positive = int.TryParse(row.Get(weight), NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w > 0;
                if (!positive)
                {
                    Error(weight, $"is never drawn: \"Weight\" must be above 0 (it is \"{row.Get(weight)}\")");
                }
                string[] bounds = row.Get(range).Split(',');
                // "3" splits into one piece, so both indexes read it and min equals max. "2,5"
                // passes, "0,5" fails on the lower bound and "5,2" on the order.
                if (bounds.Length is 1 or 2
                    && int.TryParse(bounds[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
                    && int.TryParse(bounds[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max)
                    && (min < 1 || max < min))
                {
                    Error(range, $"sells nothing: \"Sale Limit Range\" \"{row.Get(range)}\" must be at least 1, its upper bound not below its lower one");
                }
                foreach (int column in new[] { cost, step })
                {
                    if (int.TryParse(row.Get(column), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v < 0)
                    {
                        Error(column, $"has a negative \"{sheet.Headers[column]}\" ({v})");
                    }
                }
                string thing = row.Get(what);
                // The id of the first row stays stored, so a third row with the same thing also
                // names the first.
                if (offered.TryGetValue(thing, out string? earlier))
                {
                    Error(what, $"offers \"{thing}\" again: the game keeps only the first row, \"{earlier}\"");
                }
                else
                {
                    offered[thing] = key;
                }
                // A row of tier "2" with weight 10 and a required discovery does not count for its
                // tier.
                if (positive && row.Get(discovery).Length == 0)
                {
                    drawableTiers.Add(t);
                }
            }
        }
        // Without a timed shop sheet no tier is demanded.
        if (first == null)
        {
            return;
        }
        foreach (string t in k_timedShopTiers.Where(t => !drawableTiers.Contains(t)))
        {
            // A missing tier belongs to no row, so the error points to the start of the first
            // sheet.
            m_errors.Add(new ContentError(first.FilePath, 1, 1,
                $"the timed shop's tier \"{t}\" has no row drawable from the start (a weight above 0 and no \"Required Discovery\"): its slot of the offer would stay empty"));
        }
    }
}
