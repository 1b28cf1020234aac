namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>The plinth gives the chests of the sheet "DailyChests" in turn: it needs at least one row with a "Step"
    /// (a sheet left out entirely is reported by the game's data load).</summary>
    private void CheckDailyChests()
    {
        List<CsvSheet> parts = PartsOf(SheetSchemas.k_dailyChests).ToList();
        if (parts.Count == 0)
        {
            // Not shipped: the game's data load reports the missing sheet itself.
            return;
        }
        foreach (CsvSheet sheet in parts)
        {
            int step = sheet.ColumnOf("Step");
            if (step >= 0 && sheet.Rows.Any(r => r.Get(step).Length > 0))
            {
                return;
            }
        }
        m_errors.Add(new ContentError(parts[0].FilePath, 1, 1, "the daily chest plinth has no chest to give: \"DailyChests\" needs at least one row with a \"Step\""));
    }
}
