using System.Text;
using Orrowin.data;
using Orrowin.foundation.logging;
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
    /// <exception cref="System.Text.Json.JsonException">the shipped text is not JSON</exception>
    public static QoLiveEventResponse? ReadShipped(string name)
    {
        byte[]? bytes = QoLiveEventRules.IsPlainId(name) ? ExcelDatabase.GetBuiltIn(k_resourceFolder + name) : null;
        return bytes == null ? null : QoLiveEventJson.Parse(Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// The shipped record "events/" + <paramref name="eventID"/>, parsed; none, with a log line, when there is
    /// no such record or its text cannot be read.
    /// </summary>
    public static QoLiveEventResponse? GetLocalEvent(string eventID)
    {
        try
        {
            QoLiveEventResponse? record = ReadShipped(eventID);
            if (record == null)
            {
                EngineLog.Warning("未找到活动配置文件->" + eventID);
            }
            return record;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            EngineLog.Error("未找到活动配置文件->" + eventID + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The game's level rows and object templates, as loaded.</summary>
    public static IEventRecordCatalog Catalog { get; } = new GameCatalog();

    private sealed class GameCatalog : IEventRecordCatalog
    {
        public bool HasLevel(string levelId) => LevelDataManager.LevelData.ContainsKey(levelId);

        public bool HasTemplate(string templateName) => MatchObjectDefinition.Definitions.ContainsKey(templateName);
    }
}
