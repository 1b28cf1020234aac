using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>
/// Live operations' part of the game's data load, one loader per step; each reports until the daily quests,
/// the live events and the dragon book replace its body.
/// </summary>
public static class LiveOpsDataLoad
{
    private const string k_owner = "live operations";

    /// <summary>Step 26: the daily-quest manager from the player record's quests (none for a new game).</summary>
    public static void CreateDailyQuestManager(bool fromRecord) =>
        DataLoadSeam.NotBuilt(k_owner, fromRecord ? "daily quests (from the player record)" : "daily quests (fresh)");

    /// <summary>Step 36: subscribe the event scoring and fetch the live events when no fetch was made yet.</summary>
    public static void LoadEvents()
    {
        QoEventManager.Init();
        DataLoadSeam.NotBuilt(k_owner, "live events");
    }

    /// <summary>Step 37: the dragon book with what the player found, and the dragon breeds (from the breeds sheet) into it.</summary>
    public static void LoadBreeds()
    {
        DragonBook.Init();
        dragonbook.GameData.breeds = dragonbook.DragonBreedLoader.Load();
    }

    /// <summary>After the data load: when no live event is defined and the last fetch failed, fetch again.</summary>
    public static void RefetchEventsAfterError() => DataLoadSeam.NotBuilt(k_owner, "live-event fetch after an error");
}
