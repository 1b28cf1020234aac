using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>
/// Live operations' part of the game's data load, one loader per step; the daily quests and the dragon breeds
/// report until they replace their bodies.
/// </summary>
public static class LiveOpsDataLoad
{
    private const string k_owner = "live operations";

    /// <summary>
    /// Step 26: the quest table into the game's daily-quest manager (made from the player record's quests, or new
    /// for a new game). A table that cannot be read is reported under the step's name.
    /// </summary>
    public static void CreateDailyQuestManager(bool fromRecord)
    {
        if (Game.Instance is not { } game)
        {
            return;
        }
        game.m_dailyQuestManager ??= new DailyQuestManager();
        game.m_dailyQuestManager.LoadQuestData();
        if (game.m_dailyQuestManager.allData.Count == 0)
        {
            Orrowin.foundation.logging.EngineLog.Warning("[DailyQuest] no quest rows " + (fromRecord ? "(from the player record)" : "(fresh)"));
        }
    }

    /// <summary>Step 36: subscribe the event scoring and fetch the live events when no fetch was made yet.</summary>
    public static void LoadEvents()
    {
        // The scoring listens once per game (a reload after a restore keeps its subscription).
        QoEventManager.Init();
        if (QoEventManager.ShouldTryLoadEvent())
        {
            QoEventManager.LoadEvent();
        }
    }

    /// <summary>Step 37: the dragon book with what the player found, and the dragon breeds (from the breeds sheet) into it.</summary>
    public static void LoadBreeds()
    {
        DragonBook.Init();
        dragonbook.GameData.breeds = dragonbook.DragonBreedLoader.Load();
    }

    /// <summary>
    /// After the data load, with the game services ready: when no live event is defined and no fetch was made
    /// yet, or the last one failed, fetch (again).
    /// </summary>
    public static void RefetchEventsAfterError()
    {
        if (QoEventManager.eventDefinition == null && (QoEventManager.ShouldTryLoadEvent() || QoEventManager.IsEventLoadedWithError()))
        {
            QoEventManager.LoadEvent();
        }
    }

    /// <summary>The camp or the world map finished loading: a new fetch when the current event is over or none is loaded.</summary>
    public static void FetchEventsOnArrival()
    {
        if (QoEventManager.ShouldTryFetchNewEvent())
        {
            QoEventManager.LoadEvent();
        }
    }
}
