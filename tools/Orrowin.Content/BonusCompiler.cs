using System.Text;
using Orrowin.liveops.server;

namespace Orrowin.Content;

/// <summary>
/// Compiles content/bonus/&lt;name&gt;.json, the item lists of the make-up rewards, into "Bonus/&lt;name&gt;",
/// checked with the game's own rules: a non-empty "bouns" of object templates of the sheets, each 1 to 999 times.
/// The lists the make-up rewards read must all be there.
/// </summary>
public sealed class BonusCompiler
{
    public const string k_bonusFolder = "Bonus/";

    private readonly IReadOnlyCollection<string> m_templates;
    private readonly List<(string file, string text)> m_sources = new();
    private readonly List<ContentError> m_errors = new();

    public BonusCompiler(IReadOnlyCollection<string> templates) => m_templates = templates;

    public IReadOnlyList<ContentError> Errors => m_errors;

    /// <summary>Output files by resource name ("Bonus/&lt;name&gt;"); filled by <see cref="Compile"/>.</summary>
    public Dictionary<string, byte[]> Outputs { get; } = new(StringComparer.Ordinal);

    public void AddSource(string fileName, string text) => m_sources.Add((fileName, text));

    public bool Compile(string folder)
    {
        foreach ((string file, string text) in m_sources)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!ContentPaths.IsSingleSegment(name))
            {
                Error(file, $"the bonus file name \"{name}\" is not one plain segment");
                continue;
            }
            List<string> faults = BonusItemsRules.Check(text, m_templates.Contains);
            foreach (string fault in faults)
            {
                Error(file, fault);
            }
            if (faults.Count == 0)
            {
                Outputs[k_bonusFolder + name] = Encoding.UTF8.GetBytes(text);
            }
        }
        foreach (string required in BonusItemsRules.k_required)
        {
            if (!m_sources.Any(s => Path.GetFileNameWithoutExtension(s.file) == required))
            {
                Error(folder, $"the bonus list \"{required}.json\" is missing");
            }
        }
        if (m_errors.Count > 0)
        {
            Outputs.Clear();
        }
        return m_errors.Count == 0;
    }

    private void Error(string file, string message) => m_errors.Add(new ContentError(file, 1, 1, message));
}
