using System.Text;
using System.Text.Json;
using Orrowin.liveops.events;

namespace Orrowin.Content;

/// <summary>
/// Compiles content/events/&lt;name&gt;.json, one live-event record each, into "events/&lt;name&gt;", checked with
/// the game's own reader and rules: every template it names is an object of the sheets, its level has a row
/// and a map, its figures are within the limits the game holds records to. Times are relative to the event's
/// start (the start itself is 0): the stand-in server stamps them when it serves the record, and the game's
/// novice event sets them when the player reaches its threshold. The novice event "InitalEvent" must be there.
/// </summary>
public sealed class EventCompiler
{
    public const string k_eventsFolder = "events/";
    public const string k_noviceEvent = "InitalEvent";

    private readonly IReadOnlyCollection<string> m_templates;
    private readonly IReadOnlyCollection<string> m_levels;
    private readonly Func<string, bool> m_hasMap;
    private readonly List<(string file, string text)> m_sources = new();
    private readonly List<ContentError> m_errors = new();

    /// <param name="templates">the object templates of the sheets</param>
    /// <param name="levels">the level ids of the level sheet</param>
    /// <param name="hasMap">whether a level id has a compiled map</param>
    public EventCompiler(IReadOnlyCollection<string> templates, IReadOnlyCollection<string> levels, Func<string, bool> hasMap)
    {
        m_templates = templates;
        m_levels = levels;
        m_hasMap = hasMap;
    }

    public IReadOnlyList<ContentError> Errors => m_errors;

    /// <summary>Output files by resource name ("events/&lt;name&gt;"); filled by <see cref="Compile"/>.</summary>
    public Dictionary<string, byte[]> Outputs { get; } = new(StringComparer.Ordinal);

    public void AddSource(string fileName, string text) => m_sources.Add((fileName, text));

    public bool Compile()
    {
        var catalog = new Catalog(this);
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        bool novice = false;
        foreach ((string file, string text) in m_sources)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!QoLiveEventRules.IsPlainId(name))
            {
                Error(file, $"the event file name \"{name}\" is not 1 to 64 letters, digits or '_'");
                continue;
            }
            QoLiveEventResponse record;
            try
            {
                record = QoLiveEventJson.Parse(text);
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                Error(file, "the event record cannot be read: " + e.Message);
                continue;
            }
            int before = m_errors.Count;
            foreach (string fault in QoLiveEventRules.Check(record, catalog))
            {
                Error(file, fault);
            }
            if (record.StartDateTimestamp != 0)
            {
                Error(file, "StartDateTimestamp: times are relative to the start, which is 0");
            }
            if (record.platformMinVersion is { } versions && !(versions.ContainsKey("android") && versions.ContainsKey(QoLiveEventResponse.k_platformKey)))
            {
                Error(file, "platformMinVersion: has an entry for \"android\" and \"" + QoLiveEventResponse.k_platformKey + "\" or is left out");
            }
            if (record.GetLocalization("title", "en").Length == 0)
            {
                Error(file, "Localizations.title: no English title");
            }
            if (record.ID != null && !ids.TryAdd(record.ID, file))
            {
                Error(file, $"ID: \"{record.ID}\" is also the ID of {ids[record.ID]}");
            }
            bool isNovice = record.ID == QoLiveEventResponse.k_noviceEventId;
            if (isNovice != (name == k_noviceEvent))
            {
                Error(file, $"only \"{k_noviceEvent}\" holds the novice event (ID \"{QoLiveEventResponse.k_noviceEventId}\")");
            }
            novice |= name == k_noviceEvent;
            if (m_errors.Count == before)
            {
                Outputs[k_eventsFolder + name] = Encoding.UTF8.GetBytes(QoLiveEventJson.Write(record));
            }
        }
        if (m_sources.Count > 0 && !novice)
        {
            Error(Path.GetDirectoryName(m_sources[0].file) ?? "", $"the novice event \"{k_noviceEvent}.json\" is missing");
        }
        if (m_errors.Count > 0)
        {
            Outputs.Clear();
        }
        return m_errors.Count == 0;
    }

    private void Error(string file, string message) => m_errors.Add(new ContentError(file, 1, 1, message));

    private sealed class Catalog(EventCompiler owner) : IEventRecordCatalog
    {
        public bool HasLevel(string levelId) => owner.m_levels.Contains(levelId) && owner.m_hasMap(levelId);

        public bool HasTemplate(string templateName) => owner.m_templates.Contains(templateName);
    }
}
