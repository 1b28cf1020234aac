using System.Text;
using Orrowin.data;
using Orrowin.levels;

namespace Orrowin.liveops.events;

/// <summary>The event records shipped with the game ("events/&lt;name&gt;"), and what a record may name in this game.</summary>
public static class QoEventContent
{
    public const string k_resourceFolder = "events/";

    /// <summary>The novice event's resource.</summary>
    public const string k_initialEvent = "InitalEvent";

    /// <summary>The shipped record <paramref name="name"/>, read without <see cref="QoLiveEventResponse.init"/>; none when it is not shipped.</summary>
    /// <exception cref="FormatException">the shipped text is not a record (the content tool refuses such text)</exception>
    public static QoLiveEventResponse? ReadShipped(string name)
    {
        byte[]? bytes = QoLiveEventRules.IsPlainId(name) ? ExcelDatabase.GetBuiltIn(k_resourceFolder + name) : null;
        return bytes == null ? null : QoLiveEventJson.Parse(Encoding.UTF8.GetString(bytes));
    }

    /// <summary>The game's level rows and object templates, as loaded.</summary>
    public static IEventRecordCatalog Catalog { get; } = new GameCatalog();

    private sealed class GameCatalog : IEventRecordCatalog
    {
        public bool HasLevel(string levelId) => LevelDataManager.LevelData.ContainsKey(levelId);

        public bool HasTemplate(string templateName) => MatchObjectDefinition.Definitions.ContainsKey(templateName);
    }
}
