extern alias content;

using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.Game.Tests.data;

/// <summary>
/// A game of the test's own with empty design tables, in-memory sheets and the error lines that game writes
/// while the test runs. The tables a test fills are its game's: no other test, before or beside, sees them.
/// </summary>
public abstract class DataTestBase : IDisposable
{
    protected readonly Dictionary<string, byte[]> m_files = new(StringComparer.Ordinal);
    protected readonly List<string> m_errors = new();
    /// <summary>The test's own game: objects made from design data without booting the game get the hooks the start-up installs.</summary>
    protected readonly OwnGame m_game = new();

    protected DataTestBase()
    {
        Globals.Seed(12345);
        // The tests read the reports off the engine log, where a development build sends them, in either configuration.
        Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
        EngineLog.WrittenInGame += OnLog;
    }

    public void Dispose()
    {
        EngineLog.WrittenInGame -= OnLog;
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        if (level is EngineLogLevel.Error or EngineLogLevel.Exception)
        {
            lock (m_errors)
            {
                m_errors.Add(text);
            }
        }
    }

    protected bool Reported(string fragment) => m_errors.Any(e => e.Contains(fragment, StringComparison.Ordinal));

    protected void UseMemorySheets() => ExcelDatabase.SetBuiltInSource(name => m_files.TryGetValue(name, out byte[]? b) ? b : null);

    /// <summary>Puts a sheet compiled from CSV text (header first) under a resource name.</summary>
    protected void Sheet(string resource, string csv)
    {
        var errors = new List<ContentError>();
        CsvSheet sheet = CsvSheet.Parse(resource, csv, errors);
        Assert.Empty(errors);
        m_files[resource] = SheetBinaryWriter.WriteSheet(sheet.Headers,
            sheet.Rows.Select(r => (r.Line, (IReadOnlyList<string>)r.Cells)).ToList());
        UseMemorySheets();
    }
}
