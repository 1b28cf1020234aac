using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>The land goal types of the goal sheet and the store packs that buy their land.</summary>
    private static readonly Dictionary<string, string[]> s_landPacksOfGoal = new(StringComparer.Ordinal)
    {
        ["PremiumLand"] = ["premium_land"],
        ["PremiumLand2"] = ["premium_land_2a", "premium_land_2b", "premium_land_2c"],
        ["PremiumLand3"] = ["premium_land_3"],
        ["PremiumLand4"] = ["premium_land_4"],
        ["PremiumLand5"] = ["premium_land_5"],
        ["PremiumLand6"] = ["premium_land_6"],
        ["PremiumLand7"] = ["premium_land_7"],
    };

    /// <summary>
    /// Premium lands must be buyable once and only as lands: a land pack is a "One Time" pack limited to one purchase,
    /// a "premium_land_" pack names a land the game has (2a, 2b, 2c, 3, or 4 to 7), and every land goal of the goal
    /// sheet has a pack to buy its land with (else no player could ever clear that fog).
    /// </summary>
    private void CheckLandPacks()
    {
        var packs = new HashSet<string>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_catalogGems))
        {
            int id = sheet.ColumnOf("Engine ID");
            int type = sheet.ColumnOf("Type");
            int once = sheet.ColumnOf("Limite to One?");
            int days = sheet.ColumnOf("Subscription Days");
            if (id < 0 || type < 0 || once < 0 || days < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string pack = row.Get(id);
                packs.Add(pack);
                if (!pack.StartsWith("premium_land", StringComparison.Ordinal) || row.Get(days).Length > 0)
                {
                    continue;
                }
                if (row.Get(type) != "One Time" || row.Get(once).Length == 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, type + 1,
                        $"land pack \"{pack}\" must be a \"One Time\" pack limited to one purchase (a land is bought once)"));
                }
                string rest = pack.Length > "premium_land_".Length ? pack["premium_land_".Length..] : "";
                if (pack != "premium_land" && rest is not ("2a" or "2b" or "2c" or "3")
                    && !(int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index is >= 4 and <= 7))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, id + 1,
                        $"land pack \"{pack}\" names no land: after \"premium_land_\" come 2a, 2b, 2c, 3 or a number from 4 to 7"));
                }
            }
        }
        if (!PartsOf(SheetSchemas.k_catalogGems).Any())
        {
            // Sheets compiled without the store catalogue (a level's own set) sell nothing to check against.
            return;
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_goals))
        {
            int goal = sheet.ColumnOf("Goal ID");
            int objective = sheet.ColumnOf("Objective Type");
            if (goal < 0 || objective < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                if (s_landPacksOfGoal.TryGetValue(row.Get(objective), out string[]? buyers) && !buyers.Any(packs.Contains))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, objective + 1,
                        $"goal \"{row.Get(goal)}\" is a land no player can buy: the store packs have no \"{string.Join("\" or \"", buyers)}\""));
                }
            }
        }
    }
}
