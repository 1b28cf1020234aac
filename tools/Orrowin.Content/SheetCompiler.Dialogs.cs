namespace Orrowin.Content;

// The tip sheets: the pages of each tip follow the row that names it, and each tip is named once a sheet.
public sealed partial class SheetCompiler
{
    private readonly HashSet<string> m_cinematicIds = new(StringComparer.Ordinal);

    private void CollectCinematics()
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_cinematics))
        {
            int id = sheet.ColumnOf("Cinematics ID");
            foreach (CsvRow row in sheet.Rows)
            {
                if (id >= 0 && row.Get(id).Length > 0)
                {
                    m_cinematicIds.Add(row.Get(id));
                }
            }
        }
    }

    /// <summary>
    /// A further page (no dialog id) before any tip of its sheet has no tip to join, and a dialog id repeated in
    /// one sheet would lose the later tip: both are refused. Rows with an empty body are skipped as the game does.
    /// </summary>
    private void CheckDialogs()
    {
        foreach (string title in new[] { SheetSchemas.k_dialogs, SheetSchemas.k_dialogsLurio })
        {
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int id = sheet.ColumnOf("Dialog ID");
                int body = sheet.ColumnOf("Key - Body");
                if (id < 0 || body < 0)
                {
                    continue;
                }
                var seen = new Dictionary<string, int>(StringComparer.Ordinal);
                bool anyTip = false;
                foreach (CsvRow row in sheet.Rows)
                {
                    if (row.Cells.Count != sheet.Headers.Count || row.Get(body).Length == 0)
                    {
                        continue;
                    }
                    string tip = row.Get(id);
                    if (tip.Length == 0)
                    {
                        if (!anyTip)
                        {
                            m_errors.Add(new ContentError(sheet.FilePath, row.Line, id + 1, "a further page before any tip of the sheet: give the row a \"Dialog ID\""));
                        }
                        continue;
                    }
                    anyTip = true;
                    if (seen.TryGetValue(tip, out int first))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, id + 1, $"repeated Dialog ID \"{tip}\" (first at line {first})"));
                    }
                    else
                    {
                        seen[tip] = row.Line;
                    }
                }
            }
        }
    }
}
