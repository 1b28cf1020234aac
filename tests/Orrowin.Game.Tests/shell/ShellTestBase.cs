extern alias content;

using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.Game.Tests.foundation;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>In-memory design sheets on top of the foundation's host (which resets every static of the game).</summary>
public abstract class ShellTestBase : FoundationTestBase
{
    protected readonly Dictionary<string, byte[]> m_sheets = new(StringComparer.Ordinal);

    /// <summary>Puts a sheet compiled from CSV text (header first) under a resource name.</summary>
    protected void Sheet(string resource, string csv)
    {
        var errors = new List<ContentError>();
        CsvSheet sheet = CsvSheet.Parse(resource, csv, errors);
        Assert.Empty(errors);
        m_sheets[resource] = SheetBinaryWriter.WriteSheet(sheet.Headers, sheet.Rows.Select(r => (r.Line, (IReadOnlyList<string>)r.Cells)).ToList());
        ExcelDatabase.SetBuiltInSource(name => m_sheets.TryGetValue(name, out byte[]? b) ? b : null);
    }

    protected bool Logged(string fragment) => m_engineLog.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));
}
